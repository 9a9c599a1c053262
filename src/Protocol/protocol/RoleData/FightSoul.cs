namespace cs;

/// <summary>One fight soul of the role with its grade.</summary>
[ProtoMessage]
public partial class FightSoul
{
    [ProtoField(1)] private uint _SoulID;
    [ProtoField(2)] private uint _SoulGrade;
}

/// <summary>One soul-dan kind of a mount with its count.</summary>
[ProtoMessage]
public partial class SoulDanData
{
    [ProtoField(1)] private uint _SoulDanID;
    [ProtoField(2)] private uint _SoulDanNum;
}

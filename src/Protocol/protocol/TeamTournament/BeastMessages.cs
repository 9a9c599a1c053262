namespace cs;

// The tournament's beasts: the formation, the choice of one beast, and the push of every player's beast.

/// <summary>One player's beast; the role id must be set before the record is written.</summary>
[ProtoMessage]
public partial class HuaShanCompetTeamBeast
{
    [ProtoField(1, Required = true)] private MyUint64? _PlayerRoleID;
    [ProtoField(2)] private uint _BeastID;
}

[ProtoMessage]
public partial class CSHuaShanBeastFormationReq
{
    [ProtoField(1)] private int _Option;
    [ProtoField(2)] private List<uint>? _BeastIDList;
}

[ProtoMessage]
public partial class CSHuaShanBeastFormationRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<uint>? _BeastIDList;
}

[ProtoMessage]
public partial class CSHuaShanChooseBeastReq
{
    [ProtoField(1)] private uint _BeastID;
}

[ProtoMessage]
public partial class CSHuaShanChooseBeastRes
{
    [ProtoField(1)] private int _RetCode;
}

[ProtoMessage]
public partial class CSHuaShanCompetTeamBeastNotify
{
    [ProtoField(1)] private List<HuaShanCompetTeamBeast>? _BeastList;
}

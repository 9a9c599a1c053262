namespace cs;

// Goods that monsters drop in a level and players pick up.

public enum Enum_Drop_Type
{
    Enum_Drop_Nomal = 1,
}

/// <summary>One dropped goods item, the monster that dropped it and, once known, where it lies.</summary>
[ProtoMessage]
public partial class DropGoodInfo
{
    [ProtoField(1)] private uint _GoodID;
    [ProtoField(2)] private uint _GoodNum;
    [ProtoField(3)] private uint _MonsterID;
    [ProtoField(4)] private Triple? _Pos;
}

/// <summary>The goods of one drop kind.</summary>
[ProtoMessage]
public partial class DropGoodInfoList
{
    // 0 after construction and Clear although it names no member; a decode without field 1 keeps the value,
    // and any value read passes through unchecked.
    [ProtoField(1, Default = 0, NoDecodeReset = true)] private Enum_Drop_Type _DropType;
    [ProtoField(2)] private List<DropGoodInfo>? _DropGoodList;
}

/// <summary>An item line with a status. Unrelated to the drop-team table's record of the same name.</summary>
[ProtoMessage]
public partial class DropTeam
{
    [ProtoField(1)] private uint _ItemID;
    [ProtoField(2)] private uint _ItemNum;
    [ProtoField(3)] private uint _DropTeamStatus;
}

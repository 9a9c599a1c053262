namespace cs;

// A team dungeon's dice, the end of the dice animation, dropped goods and picking them up.

/// <summary>The dice results. Players and their counts are two separate lists whose lengths are not checked
/// against each other.</summary>
[ProtoMessage]
public partial class CSMultiLevelDiceResultNotify
{
    [ProtoField(1)] private List<MyUint64>? _PlayerID;
    [ProtoField(2)] private List<uint>? _PlayerDiceCount;
    [ProtoField(3)] private uint _BossDiceCount;
}

[ProtoMessage]
public partial class CSMultiLevelAnimationEndReq
{
}

[ProtoMessage]
public partial class CSMultiLevelAnimationEndRes
{
    [ProtoField(1)] private int _RetCode;
}

/// <summary>Dropped goods: a list of items, not of drop lists, despite its name.</summary>
[ProtoMessage]
public partial class CSMultiLevelDropGoodsNotify
{
    [ProtoField(1)] private List<DropGoodInfo>? _DropGoodInfoList;
    [ProtoField(2)] private int _RetCode;
}

[ProtoMessage]
public partial class CSMultiLevelPickUpGoodsReq
{
    [ProtoField(1)] private List<DropGoodInfo>? _PickUpInfoList;
}

[ProtoMessage]
public partial class CSMultiLevelPickUpGoodsRes
{
    [ProtoField(1)] private int _RetCode;
}

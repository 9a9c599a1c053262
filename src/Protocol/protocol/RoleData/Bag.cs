namespace cs;

/// <summary>A role's bag. Plain lists: an item says where it lies through its <see cref="ItemBaseInfo"/>.</summary>
[ProtoMessage]
public partial class PlayerBagData
{
    [ProtoField(1, Required = true)] private BagInfo? _BagInfo;
    [ProtoField(2)] private List<Equip>? _EquipList;
    [ProtoField(3)] private List<Good>? _GoodList;
    [ProtoField(4)] private List<SelectGoods>? _TmpBagList;
}

/// <summary>The sizes of the role's bags, one entry per bag kind.</summary>
[ProtoMessage]
public partial class BagInfo
{
    [ProtoField(1)] private List<BagPair>? _stBagList;
}

[ProtoMessage]
public partial class BagPair
{
    [ProtoField(1)] private uint _Type;
    [ProtoField(2)] private uint _IdleSize;
    [ProtoField(3)] private uint _MaxSize;
}

/// <summary>One stack of goods (anything but equipment).</summary>
[ProtoMessage]
public partial class Good
{
    [ProtoField(1)] private ItemBaseInfo? _stBaseInfo;
    [ProtoField(2)] private uint _Count;
    [ProtoField(3)] private uint _GoodType;
    [ProtoField(4)] private uint _LearnFlag;
    [ProtoField(5)] private uint _DayHaveUseTimes;
}

/// <summary>One entry of the temporary bag.</summary>
[ProtoMessage]
public partial class SelectGoods
{
    [ProtoField(1)] private uint _ItemNo;
    [ProtoField(2)] private uint _Num;
}

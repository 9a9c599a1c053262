namespace cs;

/// <summary>Equipment slot kinds. There is no 0; other values on the wire are kept as they are.</summary>
public enum EnmEquipTypeID
{
    ENM_EQUIP_TYPE_WEAPON = 1,
    ENM_EQUIP_TYPE_NIPPER = 2,
    ENM_EQUIP_TYPE_MITER = 3,
    ENM_EQUIP_TYPE_SHOULDER = 4,
    ENM_EQUIP_TYPE_JACKET = 5,
    ENM_EQUIP_TYPE_BOOT = 6,
    ENM_EQUIP_TYPE_SHOES = 7,
    ENM_EQUIP_TYPE_NECKLACE = 8,
    ENM_EQUIP_TYPE_RING = 9,
    ENM_EQUIP_TYPE_BRACELET = 10,
    ENM_EQUIP_TYPE_BELT = 11,
}

/// <summary>The common part of every bag item: where it lies, what it is, which one it is, its times.</summary>
[ProtoMessage]
public partial class ItemBaseInfo
{
    [ProtoField(1)] private uint _BagType;
    [ProtoField(2)] private uint _SlotID;
    [ProtoField(3)] private MyUint64? _ItemGID;
    [ProtoField(4)] private uint _ItemNo;
    [ProtoField(5)] private uint _GetTime;
    [ProtoField(6)] private uint _ExpiredTime;
    [ProtoField(7)] private uint _Bind;
    [ProtoField(8)] private uint _CumulativeEndTime;
    [ProtoField(9)] private uint _BuffLastUseTm;
}

/// <summary>One equipment item. Numbers 3, 4, 7, 8 and 10 to 14 are unused.</summary>
[ProtoMessage]
public partial class Equip
{
    [ProtoField(1)] private EquipAttr? _stEquipAttr;
    [ProtoField(2)] private ItemBaseInfo? _stBaseInfo;
    // An item that does not name its slot kind is a weapon.
    [ProtoField(5, Default = EnmEquipTypeID.ENM_EQUIP_TYPE_WEAPON)] private EnmEquipTypeID _EquipTypeID;
    [ProtoField(6)] private int _WeaponID;
    [ProtoField(9)] private uint _Lock;
    [ProtoField(15)] private uint _IsSuitItem;
    [ProtoField(16)] private SuitItemInfo? _stSuitItemAttar;
}

[ProtoMessage]
public partial class ItemData
{
    [ProtoField(1)] private uint _ItemId;
    [ProtoField(2)] private uint _ItemNum;
}

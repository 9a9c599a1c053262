namespace cs;

/// <summary>The attributes of one equipment item.</summary>
[ProtoMessage]
public partial class EquipAttr
{
    [ProtoField(1)] private List<AttrPair>? _stAttrPair;
}

/// <summary>The equipment slots of a role, one entry a slot.</summary>
[ProtoMessage]
public partial class NewEquipmentData
{
    [ProtoField(1)] private List<SingleEquipmentSuitInfo>? _EquipmentInfo;
}

/// <summary>One equipment slot with the item worn in it and the suit it belongs to.</summary>
[ProtoMessage]
public partial class SingleEquipmentSuitInfo
{
    [ProtoField(1)] private uint _EquipSlotID;
    [ProtoField(2)] private uint _EquipID;
    [ProtoField(3)] private uint _WashLevel;
    [ProtoField(4)] private uint _SuitID;
    [ProtoField(5)] private uint _EquipmentStar;
    [ProtoField(6)] private uint _EquipOrderID;
    [ProtoField(7)] private uint _SuitType;
}

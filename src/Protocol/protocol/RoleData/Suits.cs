namespace cs;

/// <summary>The role's suit state as a tree carried in lists: rebirth level, then equipment position, then suit
/// type. Keys are neither looked up nor kept unique.</summary>
[ProtoMessage]
public partial class SuitData
{
    [ProtoField(1)] private List<SuitRebirthData>? _SuitRebirthInfo;
}

[ProtoMessage]
public partial class SuitRebirthData
{
    [ProtoField(1)] private uint _RebirthID;
    [ProtoField(2)] private List<SuitPosData>? _SuitPosInfo;
    [ProtoField(3)] private uint _Type;
}

[ProtoMessage]
public partial class SuitPosData
{
    [ProtoField(1)] private uint _PosID;
    [ProtoField(2)] private List<SuitTypeData>? _SuitTypeInfo;
    [ProtoField(3)] private uint _Level;
}

[ProtoMessage]
public partial class SuitTypeData
{
    [ProtoField(1)] private uint _Type;
    [ProtoField(2)] private uint _SuitEquipID;
}

/// <summary>The suit properties of one equipment item, with the attributes of its quenching.</summary>
[ProtoMessage]
public partial class SuitItemInfo
{
    [ProtoField(1)] private uint _SuitItemID;
    [ProtoField(2)] private uint _SuitID;
    [ProtoField(3)] private uint _Position;
    [ProtoField(4)] private uint _Rate;
    [ProtoField(5)] private uint _Quality;
    [ProtoField(6)] private uint _BuffID;
    [ProtoField(7)] private EquipAttr? _QuenchingFlag;
}

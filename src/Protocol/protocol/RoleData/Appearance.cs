namespace cs;

/// <summary>The visible outfit and server data of a role in view.</summary>
[ProtoMessage]
public partial class ViewOtherInfo
{
    [ProtoField(1)] private uint _uiClothseID;
    [ProtoField(2)] private uint _uiWeaponID;
    [ProtoField(3)] private List<SingleOutWardInfo>? _OutWardInfo;
    [ProtoField(4)] private RideInfo? _RideInfo;
    [ProtoField(5)] private uint _PickState;
    [ProtoField(6)] private uint _CurServerID;
    [ProtoField(7)] private uint _SelfServerID;
    [ProtoField(8)] private uint _SrcServerID;
    [ProtoField(9)] private uint _WingModelID;
    [ProtoField(10)] private uint _FairyModelID;
    [ProtoField(11)] private PokemonInfo? _PokemonInfo;
    [ProtoField(12)] private int _Division;
    [ProtoField(13)] private uint _NowOutWardWeaponID;
    [ProtoField(14)] private HaloData? _HaloData;
    [ProtoField(15)] private int _IsBigBattleZone;
    [ProtoField(16)] private List<uint>? _GuardianPet;
    [ProtoField(17)] private NewHaloData? _NewHaloData;
}

/// <summary>Another role's whole appearance. Its role id is a plain 64-bit number here.</summary>
[ProtoMessage]
public partial class ApperanceInfo
{
    [ProtoField(1)] private ulong _RoleID;
    [ProtoField(2)] private ViewOtherInfo? _OutWardInfo;
    [ProtoField(3)] private uint _FaceID;
    [ProtoField(4)] private uint _ModelID;
    [ProtoField(5)] private PinchData? _PinchData;
    [ProtoField(6)] private uint _ChangeCareersTimes;
    [ProtoField(7)] private string? _RoleName;
    [ProtoField(8)] private uint _RoleLevel;
    [ProtoField(9)] private uint _RoleClass;
}

/// <summary>One attached item: an equipment piece or a goods item.</summary>
[ProtoMessage]
public partial class Appendix
{
    [ProtoField(1)] private Equip? _EquipAppendix;
    [ProtoField(2)] private Good? _GoodAppendix;
    // Declared default: every decode starts it again from 0.
    [ProtoField(3, Default = 0)] private int _PositionStrengLevel;
    [ProtoField(4)] private uint _RingID;
}

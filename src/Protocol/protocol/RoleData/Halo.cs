namespace cs;

/// <summary>The halo operations of the protocol (there is no 2); no record here holds one.</summary>
public enum EnmHaloType
{
    ENM_HALO_ACTION_UNLOCK = 0,
    ENM_HALO_ACTION_DRESS = 1,
    ENM_HALO_ACTION_USER = 3,
    ENM_HALO_ACTION_SELECT = 4,
}

/// <summary>The role's own halos.</summary>
[ProtoMessage]
public partial class HaloInfo
{
    [ProtoField(1)] private int _HaloWearID;
    [ProtoField(2)] private uint _isHide;
    [ProtoField(3)] private uint _HaloNum;
    [ProtoField(4)] private List<HaloOneDatas>? _HaloDatas;
}

/// <summary>One owned halo with its shape as three values; number 6 is unused.</summary>
[ProtoMessage]
public partial class HaloOneDatas
{
    [ProtoField(1)] private uint _HaloID;
    [ProtoField(2)] private uint _HaloStep;
    [ProtoField(3)] private uint _Skylang;
    [ProtoField(4)] private uint _Territory;
    [ProtoField(5)] private uint _Human;
    [ProtoField(7)] private uint _IsLimit;
    [ProtoField(8)] private uint _LimitTime;
}

/// <summary>One halo of another player.</summary>
[ProtoMessage]
public partial class HaloData
{
    [ProtoField(1)] private uint _ID;
    [ProtoField(2)] private uint _IsHide;
    [ProtoField(3)] private HaloDrawShape? _haloDrawShape;
}

[ProtoMessage]
public partial class HaloDrawShape
{
    [ProtoField(1)] private uint _HaloDSSkylang;
    [ProtoField(2)] private uint _HaloDSTerritory;
    [ProtoField(3)] private uint _HaloDSHuman;
}

/// <summary>The painted halo: an id with its painted parts.</summary>
[ProtoMessage]
public partial class NewHaloData
{
    [ProtoField(1)] private uint _ID;
    [ProtoField(2)] private List<NewHaloPaintShape>? _NewHaloPaintShape;
}

/// <summary>One painted part: a position and the appearance at it.</summary>
[ProtoMessage]
public partial class NewHaloPaintShape
{
    [ProtoField(1)] private uint _NewHaloPSPos;
    [ProtoField(2)] private uint _NewHaloPSAppear;
}

namespace cs;

/// <summary>The outward part kinds that <see cref="SingleOutWardInfo.OutWardPartType"/> names; the field is a
/// plain number and keeps any value (there is no 7).</summary>
public enum EnmOutWardPartType
{
    ENM_OUTWARD_CLOTH = 1,
    ENM_OUTWARD_WEAPON = 2,
    ENM_OUTWARD_FACE = 3,
    ENM_OUTWARD_HAIR = 4,
    ENM_OUTWARD_FOOTPRINT = 5,
    ENM_OUTWARD_TITLEFRAME = 6,
    ENM_OUTWARD_WAISTID = 8,
    ENM_OUTWARD_DIVISION = 9,
    ENM_OUTWARD_SOUL_TAIL = 10,
    ENM_OUTWARD_WEAPONLEVEL = 99,
    ENM_OUTWARD_SUIT = 100,
}

/// <summary>One outward part worn.</summary>
[ProtoMessage]
public partial class SingleOutWardInfo
{
    [ProtoField(1)] private uint _OutWardPartType;
    [ProtoField(2)] private uint _OutWardID;
    [ProtoField(3)] private uint _OutWardDyeID;
    [ProtoField(4)] private List<uint>? _UserColor;
}

/// <summary>One avatar system of the role.</summary>
[ProtoMessage]
public partial class AvatarSystem
{
    [ProtoField(1)] private uint _AvatarID;
    [ProtoField(2)] private uint _Weapon;
    [ProtoField(3)] private List<uint>? _SkillID;
}

[ProtoMessage]
public partial class WingSystemInfo
{
    [ProtoField(1)] private uint _WingType;
    [ProtoField(2)] private uint _WingID;
    [ProtoField(3)] private uint _DressWingLevel;
}

/// <summary>One visible order value.</summary>
[ProtoMessage]
public partial class ShiHunViewData
{
    [ProtoField(1)] private uint _Order;
}

namespace cs;

/// <summary>The ride actions that <see cref="RideInfo.ActionType"/> names; the field is a plain int.</summary>
public enum EnmRideActionType
{
    ENM_RIDE_ACTION_TYPE_INIT = 0,
    ENM_RIDE_ACTION_TYPE_UP = 1,
    ENM_RIDE_ACTION_TYPE_DOWN = 2,
    ENM_RIDE_ACTION_TYPE_REFRESH = 3,
    ENM_RIDE_ACTION_TYPE_UP_OTHER_DOUBLE_RIDE = 4,
    ENM_RIDE_ACTION_TYPE_DOWN_OTHER_DOUBLE_RIDE = 5,
}

/// <summary>The mount a role rides and its last ride action.</summary>
[ProtoMessage]
public partial class RideInfo
{
    [ProtoField(1)] private uint _RideID;
    [ProtoField(2)] private int _ActionType;
}

/// <summary>A role's mount collection with the mount now ridden.</summary>
[ProtoMessage]
public partial class NewMountData
{
    [ProtoField(1)] private uint _NowRideMountID;
    [ProtoField(2)] private List<AcquireMountData>? _AcquireMountList;
}

/// <summary>One owned mount.</summary>
[ProtoMessage]
public partial class AcquireMountData
{
    [ProtoField(1)] private uint _MountID;
    [ProtoField(2)] private uint _IsSystem;
    [ProtoField(3)] private uint _Level;
    [ProtoField(4)] private uint _Star;
    [ProtoField(5)] private uint _ExpNum;
    [ProtoField(6)] private List<SoulDanData>? _SoulDanList;
    [ProtoField(7)] private List<MountSkillData>? _MountSkillList;
    [ProtoField(8)] private uint _IsLimit;
    [ProtoField(9)] private uint _LimitTime;
    [ProtoField(10)] private uint _Order;
}

/// <summary>One skill slot of a mount.</summary>
[ProtoMessage]
public partial class MountSkillData
{
    [ProtoField(1)] private uint _SkillIndex;
    [ProtoField(2)] private uint _SkillLevel;
    [ProtoField(3)] private uint _ID;
}

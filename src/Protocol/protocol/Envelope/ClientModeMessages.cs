/*
 * Declares the message bodies for client mode reports, function-open queries and two server pushes
 * as numbered fields without logic; on the wire the numbers identify the values, so renumbering a
 * field breaks the other side.
 */
namespace cs;

[ProtoMessage]
public partial class CSFunctionSwitchFromClientReq
{
    [ProtoField(1)] private string? _LevelID;
    [ProtoField(2)] private int _ActionType;
    [ProtoField(3)] private int _SetAction;
}

[ProtoMessage]
public partial class CSGetFunctionIsOpenReq
{
    [ProtoField(1)] private List<uint>? _FunctionID;
}

/// <summary>The two lists come as the server sends them, without pairing or length check.</summary>
[ProtoMessage]
public partial class CSGetFunctionIsOpenRes
{
    /// <summary>
    /// Three ids with two flags still decode, so a reader that walks both lists by one index must
    /// check both counts.
    /// </summary>
    [ProtoField(1)] private List<uint>? _FunctionID;
    [ProtoField(2)] private List<bool>? _IsOpen;
}

[ProtoMessage]
public partial class CSLockButtonFromClientReq
{
    [ProtoField(1)] private int _ActionType;
    [ProtoField(2)] private string? _LevelID;
    [ProtoField(3)] private int _TargetType;
    [ProtoField(4)] private string? _MonsterID;
    [ProtoField(5)] private int _ViewType;
    /// <summary>
    /// Not zigzag, so in protobuf's varint form a negative value such as -1 takes ten bytes.
    /// </summary>
    [ProtoField(6)] private int _CameraYaw;
    [ProtoField(7)] private int _CameraPitch;
    [ProtoField(8)] private int _CameraDistance;
}

[ProtoMessage]
public partial class CSManualModeFromClientReq
{
    [ProtoField(1)] private string? _LevelID;
    [ProtoField(2)] private int _AtkNum;
    [ProtoField(3)] private int _RollNum;
    [ProtoField(4)] private int _SkillNum;
    [ProtoField(5)] private int _MoveNum;
}

[ProtoMessage]
public partial class CSChgCityTimeOutNotify
{
}

/// <summary>Where the city host is; there is no field 1.</summary>
[ProtoMessage]
public partial class CSCityHostNotify
{
    /// <summary>
    /// May be absent, but an address that is present needs its Ip, which TconndAddr marks required.
    /// </summary>
    [ProtoField(2)] private TconndAddr? _Addr;
}

namespace cs;

public enum EnmWorldLoadType
{
    ENM_WORLD_LOAD_TYPE_IDLE = 0,
    ENM_WORLD_LOAD_TYPE_MIDDLE = 1,
    ENM_WORLD_LOAD_TYPE_BUSY = 2,
    ENM_WORLD_LOAD_TYPE_OFFLINE = 3,
}

/// <summary>One network address: server text and TCP port.</summary>
[ProtoMessage]
public partial class TconndAddr
{
    [ProtoField(1, Required = true)] private string? _Ip;
    [ProtoField(2)] private int _Port;
}

[ProtoMessage]
public partial class ZoneInfo
{
    [ProtoField(1)] private int _ZoneIndex;
    [ProtoField(2, Required = true)] private string? _ZoneName;
}

/// <summary>One game world with its addresses.</summary>
[ProtoMessage]
public partial class GameWorld
{
    [ProtoField(1, Required = true)] private string? _WorldName;
    [ProtoField(2)] private int _WorldID;
    // No declared default: a decode leaves it unless field 3 arrives; Clear puts it back to idle.
    [ProtoField(3, NoDecodeReset = true)] private EnmWorldLoadType _LoadType;
    [ProtoField(4)] private List<TconndAddr>? _AddrList;
    [ProtoField(5)] private int _RoleCount;
    [ProtoField(6)] private int _ZoneOpenTime;
    [ProtoField(7)] private int _ZoneIndex;
}

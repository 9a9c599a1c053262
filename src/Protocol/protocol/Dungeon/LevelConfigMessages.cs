namespace cs;

// Before and around entering a single-player level: its set-up, asked for or pushed, and the standing of a list
// of levels. The push carries the answer's fields without its code, one number lower each, so the same level
// event travels under key 1A in the answer and 12 in the push.

[ProtoMessage]
public partial class CSLevelConfigReq
{
    [ProtoField(1)] private uint _LevelID;
}

[ProtoMessage]
public partial class CSLevelConfigRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private uint _LevelID;
    [ProtoField(3)] private LevelEvent? _Event;
    [ProtoField(4)] private SingleLevelConfig? _SingleLevelConfig;
    [ProtoField(5)] private MyUint64? _RoomID;
}

[ProtoMessage]
public partial class CSLevelConfigNotify
{
    [ProtoField(1)] private uint _LevelID;
    [ProtoField(2)] private LevelEvent? _Event;
    [ProtoField(3)] private SingleLevelConfig? _SingleLevelConfig;
    [ProtoField(4)] private MyUint64? _RoomID;
}

/// <summary>The standing of a list of levels. Neither this nor its answer has a command id of its own in the
/// catalogue; the scripts and the server agree on it.</summary>
[ProtoMessage]
public partial class CSLevelInfoReq
{
    [ProtoField(1)] private List<uint>? _LevelIDList;
}

[ProtoMessage]
public partial class CSLevelInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<LevelInfo>? _LevelInfoList;
}

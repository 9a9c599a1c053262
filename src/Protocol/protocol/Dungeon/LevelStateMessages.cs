namespace cs;

// While inside a level: its state with end time, victory and team settlement, the time left, the count-down
// before leaving, the quick-rescue buff and the actors of a boss victory.

public enum EnmLevelState
{
    ENM_LEVEL_STATE_NOT_START = 0,
    ENM_LEVEL_STATE_HOSTAGE = 1,
    ENM_LEVEL_STATE_BOX_DIE = 2,
    ENM_LEVEL_STATE_BOSS = 3,
    ENM_LEVEL_STATE_CLEARACCOUNT = 4,
    ENM_LEVEL_STATE_END = 5,
    ENM_LEVEL_STATE_READY = 6,
    ENM_LEVEL_STATE_START = 7,
    ENM_LEVEL_WAIT_GO_NEXT = 8,
    ENM_LEVEL_AFTER_CLEAR_FIRE = 9,
}

/// <summary>The level's state (EnmLevelState); a team dungeon's settlement may ride along.</summary>
[ProtoMessage]
public partial class CSLevelStateNotify
{
    [ProtoField(1)] private uint _LevelID;
    [ProtoField(2)] private int _LevelState;
    [ProtoField(3)] private ClearAccountData? _ClearData;
    [ProtoField(4)] private uint _StateEndTm;
    [ProtoField(5)] private bool _IsVictory;
}

[ProtoMessage]
public partial class CSLevelTimeLimitNotify
{
    [ProtoField(1)] private int _RemainSec;
}

[ProtoMessage]
public partial class CSLevelExitCountDownNotify
{
    [ProtoField(1)] private int _RemainSec;
}

/// <summary>The quick-rescue buff. Its seconds are unsigned, unlike the two pushes above.</summary>
[ProtoMessage]
public partial class CSLevelQuickRescueBuffStateNotify
{
    [ProtoField(1)] private int _bStart;
    [ProtoField(2)] private uint _RemainSec;
}

[ProtoMessage]
public partial class CSBossVictoryNotify
{
    [ProtoField(1)] private List<MyUint64>? _ActorID;
}

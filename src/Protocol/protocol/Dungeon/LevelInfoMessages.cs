namespace cs;

// A role's counters per level: clearance and entry counts of one level group, the special-award state of a
// level, the records of an entry purchase and the battle-level push. Three different records share the short
// name LevelInfo: the top-level one here, and those nested in the level-group answer and the knight-challenge
// answer.

/// <summary>Result codes of level operations; the declaration order is not the order of the values.</summary>
public enum EnmLevelRetCode
{
    EnmSysError = -1,
    EnmOK = 0,
    EnmUnSatisfiedEntryCondition = 140001,
    EnmOPFailed = 140002,
    EntryNumWorkOut = 140006,
    EnmGradeUnSatisfied = 140007,
    EnmTimeOut = 140008,
    EnmTeamState = 140013,
    EnmLevelNotEnough = 140024,
    EnmLevelWrong = 140025,
    EnmLevelAccounted = 140026,
    EnmFightLevelEnterNumIsFull = 120068,
    EnmNeedPassBefore = 120067,
    EnmNotFightLevel = 120070,
    ENM_RET_CODE_PARM_ERR = 2,
    ENM_RET_CODE_FIGHT_NUM_LESS = 280016,
    ENM_JH_TEAM_NUM_MAX = 430003,
    ENM_JH_MATCH_FAILED = 430002,
    ENM_JH_TEAM_NUM_MIN = 430011,
    ENM_LEVEL_NOT_OPEN_TIME = 120209,
    ENM_TREASURE_MAP_MAX_PICK = 620017,
}

[ProtoMessage]
public partial class CSQueryLevelInfoReq
{
    [ProtoField(1)] private uint _GroupID;
}

/// <summary>The counters of a level group. Its group id is an int here and a uint in the request.</summary>
[ProtoMessage]
public partial class CSQueryLevelInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private int _GroupID;
    [ProtoField(3)] private List<LevelInfo>? _LevlInfoList;

    /// <summary>The counters of one level.</summary>
    [ProtoMessage]
    public partial class LevelInfo
    {
        [ProtoField(1)] private uint _LevelID;
        [ProtoField(2)] private uint _TotalClearanceNum;
        [ProtoField(3)] private uint _DailyEntryNum;
        [ProtoField(4)] private uint _CurBuyedEntryNum;
    }
}

/// <summary>The special-award state of one level. The flag is a plain uint on the wire; any value passes.</summary>
[ProtoMessage]
public partial class LevelInfo
{
    [ProtoField(1)] private uint _LevelID;
    [ProtoField(2)] private uint _IsGetSpecialAward;
}

public partial class CSBuyLevelEnterNumReq
{
    /// <summary>One level and how many entries to buy: one unless said otherwise.</summary>
    [ProtoMessage]
    public partial class BuyLevelInfo
    {
        [ProtoField(1)] private uint _uLevelID;
        // Set back to 1 by every decode and by Clear, so a reused element never re-sends an earlier count.
        [ProtoField(2, Default = 1u)] private uint _uBuyEnterNum;
    }
}

public partial class CSBuyLevelEnterNumRes
{
    /// <summary>One level's entry total after a purchase; no declared default.</summary>
    [ProtoMessage]
    public partial class BuyLevelInfo
    {
        [ProtoField(1)] private uint _uLevelID;
        [ProtoField(2)] private uint _uTotalEnterNum;
    }
}

/// <summary>The server's push of a battle level; the name has no CS prefix.</summary>
[ProtoMessage]
public partial class SendBattleLevelNotify
{
    [ProtoField(1)] private int _Level;
}

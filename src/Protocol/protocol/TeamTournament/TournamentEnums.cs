namespace cs;

// The tournament's code sets. No field is declared with them: the codes travel as plain numbers, and which field
// carries which set is the server's to fix.

/// <summary>Where a player stands towards an arena (the ArenaPosStateType fields).</summary>
public enum EnmHuaShanArenaPosStateType
{
    ENM_HUA_SHAN_ARENA_POS_STATE_TYPE_DEFAULT = 0,
    ENM_HUA_SHAN_ARENA_POS_STATE_TYPE_ON = 1,
    ENM_HUA_SHAN_ARENA_POS_STATE_TYPE_LEAVE = 2,
}

/// <summary>A fight's outcome.</summary>
public enum EnmHuaShanCompitResult
{
    ENM_HUA_SHAN_COMPET_RESULT_NULL = 0,
    ENM_HUA_SHAN_COMPET_RESULT_WIN = 1,
    ENM_HUA_SHAN_COMPET_RESULT_FAILED = 2,
    ENM_HUA_SHAN_COMPET_RESULT_DRAW = 3,
}

/// <summary>The stages of the final.</summary>
public enum EnmHuaShanCompetFinalStateType
{
    ENM_HUA_SHAN_COMPET_FINAL_STATE_PREPARE = 0,
    ENM_HUA_SHAN_COMPET_FINAL_STATE_PRE_FIGHT = 1,
    ENM_HUA_SHAN_COMPET_FINAL_STATE_FIGHT = 2,
    ENM_HUA_SHAN_COMPET_FINAL_STATE_FIGHT_END = 3,
    ENM_HUA_SHAN_COMPET_FINAL_STATE_REWARD = 4,
}

/// <summary>The activity states of the cross-server tournament.</summary>
public enum EnmAcrossHuaShanActStateType
{
    ENM_ACROSS_HUA_SHAN_ACT_STATE_TYPE_DEFAULT = 0,
    ENM_ACROSS_HUA_SHAN_ACT_STATE_TYPE_WAIT_FIGHT = 1,
    ENM_ACROSS_HUA_SHAN_ACT_STATE_TYPE_FINGHTING = 2,
    ENM_ACROSS_HUA_SHAN_ACT_STATE_TYPE_FIGHT_END = 3,
}

namespace cs;

// A player's part in the tournament: joining, the activity push, watching, the final's guess and the monster
// collection. The join reply's code is unsigned, the other replies' codes are signed: the two are written and
// read differently.

[ProtoMessage]
public partial class CSJoinHuaShanReq
{
}

[ProtoMessage]
public partial class CSJoinHuaShanRes
{
    [ProtoField(1)] private uint _RetCode;
}

/// <summary>The activity a join names; its id is its own, not the join reply's plus one.</summary>
[ProtoMessage]
public partial class CSJoinHuaShanNotify
{
    [ProtoField(1)] private uint _ActiveID;
}

/// <summary>The player to watch must be set before the request is sent.</summary>
[ProtoMessage]
public partial class CSHuaShanCompetWatchReq
{
    [ProtoField(1, Required = true)] private MyUint64? _WatchPlayer;
    [ProtoField(2)] private bool _bIsWatch;
}

[ProtoMessage]
public partial class CSHuaShanCompetWatchRes
{
    [ProtoField(1)] private int _RetCode;
}

/// <summary>The final's sub-state and the guessed teams' ids in the player's order.</summary>
[ProtoMessage]
public partial class CSHuaShanFinalGuessReq
{
    [ProtoField(1)] private uint _SubState;
    [ProtoField(2)] private List<MyUint64>? _ChallengeTeamIDList;
}

[ProtoMessage]
public partial class CSHuaShanFinalGuessRes
{
    [ProtoField(1)] private int _RetCode;
}

[ProtoMessage]
public partial class CSHuaShanDiscussSwordCollectMonsterReq
{
}

[ProtoMessage]
public partial class CSHuaShanDiscussSwordCollectMonsterRes
{
    [ProtoField(1)] private int _RetCode;
}

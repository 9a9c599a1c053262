namespace cs;

// The endless level of successive waves: its base information, a finished run with its score, ranking, rewards
// and the next run's set-up, and its award.

[ProtoMessage]
public partial class CSLevelGetEndlessBaseInfoReq
{
    [ProtoField(1)] private uint _LevelID;
}

/// <summary>Numbers 2 and 6 are unused.</summary>
[ProtoMessage]
public partial class CSLevelGetEndlessBaseInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(3)] private uint _RemainderBattleNum;
    [ProtoField(4)] private uint _HistoryMaxWaveNum;
    [ProtoField(5)] private uint _CurBattleWaveNum;
    [ProtoField(7)] private bool _IsOpenTime;
    [ProtoField(8)] private uint _CurRank;
}

[ProtoMessage]
public partial class CSEndlessFinishedReq
{
    [ProtoField(1)] private List<KilledMonsterInfo>? _KilledMonsterInfoList;
    [ProtoField(2)] private int _PauseTime;
}

[ProtoMessage]
public partial class CSEndlessFinishedRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private bool _IsSuccess;
    [ProtoField(3)] private ScoreInfo? _CurScoreInfo;
    [ProtoField(4)] private uint _CurRanking;
    [ProtoField(5)] private List<RewardInfo>? _CurRewardInfoList;
    [ProtoField(6)] private bool _IsBossWave;
    [ProtoField(7)] private SingleEndlessLevelConfig? _NextEndlessLevelInfo;
}

[ProtoMessage]
public partial class CSEndlessLevelAwardReq
{
}

[ProtoMessage]
public partial class CSEndlessLevelAwardRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private uint _GoldNum;
}

namespace cs;

// A team dungeon's settlement push, which may also ride whole inside the level-state push, and closing its page.

[ProtoMessage]
public partial class CSMultiLevelClearAccountNotify
{
    [ProtoField(1)] private ClearAccountInfo? _ClearAccountInfo;
    [ProtoField(2)] private List<GoodJobData>? _GoodJob;
    [ProtoField(3)] private int _Mark;
    [ProtoField(4)] private int _PassTime;
    [ProtoField(5)] private int _FightMark;
    [ProtoField(6)] private int _BossNum;
    [ProtoField(7)] private int _KillBossNum;
    [ProtoField(8)] private List<TeamMemberInfo>? _TeamMemberInfoList;
    [ProtoField(9)] private int _RewardType;
}

[ProtoMessage]
public partial class CSMultiLevelCloseAccountPageReq
{
}

[ProtoMessage]
public partial class CSMultiLevelCloseAccountPageRes
{
    [ProtoField(1)] private int _RetCode;
}

namespace cs;

// The whole fight information (request, reply) and the three pushes that refresh teams, tallies and state.
// The state push carries seven of the reply's fields under other numbers: the two never share keys.

[ProtoMessage]
public partial class CSAllHuaShanComptFightInfoReq
{
}

/// <summary>Both teams and both tallies are required; the watched player is the only field numbered 16 or
/// more, so its key takes two bytes.</summary>
[ProtoMessage]
public partial class CSAllHuaShanComptFightInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2, Required = true)] private HuaShanComptFightTeamInfo? _TeamInfo;
    [ProtoField(3, Required = true)] private HuaShanComptFightTeamInfo? _TargetTeamInfo;
    [ProtoField(4, Required = true)] private RefreshShanComptFightInfo? _RefreshInfo;
    [ProtoField(5, Required = true)] private RefreshShanComptFightInfo? _TargetRefreshInfo;
    [ProtoField(6)] private int _LevelState;
    [ProtoField(7)] private uint _StateEndTm;
    [ProtoField(8)] private int _FightResult;
    [ProtoField(9)] private int _SubState;
    [ProtoField(10)] private List<HuaShanComptFightTeamInfo>? _TeamInfoList;
    [ProtoField(11)] private List<RefreshShanComptFightInfo>? _RefreshInfoList;
    [ProtoField(12)] private List<HuaShanTeamResultInfo>? _TeamResultList;
    // Codes of EnmHuaShanArenaPosStateType, carried as a plain int.
    [ProtoField(13)] private int _ArenaPosStateType;
    [ProtoField(14)] private int _WatchSate;
    [ProtoField(15)] private List<HuaShanArenaInfo>? _ArenaInfoList;
    [ProtoField(16)] private MyUint64? _WatchTarget;
}

[ProtoMessage]
public partial class CSAllHuaShanComptFightInfoNotify
{
    [ProtoField(1, Required = true)] private HuaShanComptFightTeamInfo? _TeamInfo;
    [ProtoField(2, Required = true)] private HuaShanComptFightTeamInfo? _TargetTeamInfo;
    [ProtoField(3)] private List<HuaShanComptFightTeamInfo>? _TeamInfoList;
}

[ProtoMessage]
public partial class CSRefreshShanComptFightInfoNotify
{
    [ProtoField(1, Required = true)] private RefreshShanComptFightInfo? _RefreshInfo;
    [ProtoField(2, Required = true)] private RefreshShanComptFightInfo? _TargetRefreshInfo;
    [ProtoField(3)] private List<RefreshShanComptFightInfo>? _RefreshInfoList;
}

[ProtoMessage]
public partial class CSHuaShanComptStateNotify
{
    [ProtoField(1)] private int _LevelState;
    [ProtoField(2)] private uint _StateEndTm;
    [ProtoField(3)] private int _FightResult;
    [ProtoField(4)] private int _SubState;
    [ProtoField(5)] private List<HuaShanTeamResultInfo>? _TeamResultList;
    [ProtoField(6)] private int _ArenaPosStateType;
    [ProtoField(7)] private List<HuaShanArenaInfo>? _ArenaInfoList;
}

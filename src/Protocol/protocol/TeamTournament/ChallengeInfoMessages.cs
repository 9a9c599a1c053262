namespace cs;

// The challenge information push, the challenge-team ranking and the member query.

/// <summary>The current competition, the team's results and the cross-server counters. The team's results are
/// required.</summary>
[ProtoMessage]
public partial class CSChallengeInfoNotify
{
    [ProtoField(1)] private int _CurCompetitionNum;
    [ProtoField(2)] private int _CurLeftTime;
    [ProtoField(3, Required = true)] private TeamCompetitionInfo? _TeamInfo;
    [ProtoField(4)] private uint _CrossFightState;
    [ProtoField(5)] private uint _CrossFightCount;
    [ProtoField(6)] private uint _CrossFightNum;
    [ProtoField(7)] private uint _CrossGroupFightCount;
    [ProtoField(8)] private uint _CrossGroupFightNum;

    /// <summary>A challenge team's competition results.</summary>
    [ProtoMessage]
    public partial class TeamCompetitionInfo
    {
        [ProtoField(1)] private int _CompetitionNum;
        [ProtoField(2)] private int _WinNum;
        [ProtoField(3)] private int _DrawNum;
        [ProtoField(4)] private int _LostNum;
        [ProtoField(5)] private int _MatchNum;
        [ProtoField(6)] private uint _CrossGroupFightRank;
        [ProtoField(7)] private ulong _TotalScore;
    }
}

[ProtoMessage]
public partial class CSChallengeTeamRankReq
{
}

[ProtoMessage]
public partial class CSChallengeTeamRankRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private List<ChallengeTeamRankInfo>? _ChallengeTeamRank;
}

/// <summary>The ranking pushed without a request: the list is field 1 here.</summary>
[ProtoMessage]
public partial class CSChallengeTeamRankNotify
{
    [ProtoField(1)] private List<ChallengeTeamRankInfo>? _ChallengeTeamRank;
}

[ProtoMessage]
public partial class CSGetChallengeTeamMemberInfoReq
{
}

/// <summary>The members' list bears the name of its element type.</summary>
[ProtoMessage]
public partial class CSGetChallengeTeamMemberInfoRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private List<ChallengeTeamMemberInfo>? _ChallengeTeamMemberInfo;
}

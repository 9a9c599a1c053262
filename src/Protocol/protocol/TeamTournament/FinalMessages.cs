namespace cs;

// The final's rankings and its champion. Both replies name their list ChampionTeam but hold different records:
// ranked teams in the one, the champion's members in the other.

[ProtoMessage]
public partial class CSHuaShanFinalRankingsReq
{
}

[ProtoMessage]
public partial class CSHuaShanFinalRankingsRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private List<ChallengeTeamRankInfo>? _ChampionTeam;
}

[ProtoMessage]
public partial class CSHuaShanChampionReq
{
    [ProtoField(1)] private uint _ActType;
}

/// <summary>The champion's members and team name; the empty name is written unless it is set to null.</summary>
[ProtoMessage]
public partial class CSHuaShanChampionRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private List<ChallengeTeamMemberInfo>? _ChampionTeam;
    [ProtoField(3)] private string? _ChallengeTeamName;
}

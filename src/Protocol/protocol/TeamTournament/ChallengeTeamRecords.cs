namespace cs;

// The challenge-team records that the tournament, cross-server and ranking messages embed. None has a required
// field; the names are written whenever they are not null, the empty name included.

/// <summary>One role of a challenge team. The role id stays absent until it is set or decoded; the other
/// numbers are the server's.</summary>
[ProtoMessage]
public partial class ChallengeTeamMemberInfo
{
    [ProtoField(1)] private MyUint64? _RoleID;
    [ProtoField(2)] private uint _RoleGrade;
    [ProtoField(3)] private uint _RoleFight;
    [ProtoField(4)] private uint _TitleID;
    [ProtoField(5)] private uint _MemberSex;
    [ProtoField(6)] private uint _MonID;
    [ProtoField(7)] private string? _RoleName;
    [ProtoField(8)] private uint _Weapon;
    [ProtoField(9)] private int _IconID;
    [ProtoField(10)] private string? _FactionName;
}

/// <summary>A challenge team with its standing and its state in the cross-server tournament.</summary>
[ProtoMessage]
public partial class ChallengeTeamInfo
{
    [ProtoField(1)] private string? _ChallengeTeamName;
    [ProtoField(2)] private uint _FinishNum;
    [ProtoField(3)] private ulong _TotalScore;
    [ProtoField(4)] private uint _TodayFinishNum;
    [ProtoField(5)] private uint _Rank;
    [ProtoField(6)] private MyUint64? _ChallengeTeamID;
    [ProtoField(7)] private uint _ChallengeTeamNum;
    [ProtoField(8)] private uint _CrossFightTeamState;
    [ProtoField(9)] private bool _CanEnterAcross;
    [ProtoField(10)] private bool _IsEnterAcrossFinal;
    [ProtoField(11)] private uint _AcrossHuaShanResult;
}

/// <summary>One line of the challenge-team ranking with the team's members.</summary>
[ProtoMessage]
public partial class ChallengeTeamRankInfo
{
    [ProtoField(1)] private uint _Rank;
    [ProtoField(2)] private string? _ChallengeTeamName;
    [ProtoField(3)] private uint _WinNum;
    [ProtoField(4)] private uint _FightTime;
    [ProtoField(5)] private ulong _Score;
    [ProtoField(6)] private List<ChallengeTeamMemberInfo>? _ChallengeTeamMember;
}

namespace cs;

/// <summary>One line of a ranking. Which of the nested records the server fills depends on the kind of ranking;
/// each stays absent until it is decoded or set, and Clear keeps it (cleared) once it is there.</summary>
[ProtoMessage]
public partial class RankInfo
{
    [ProtoField(1)] private uint _Ranking;
    [ProtoField(2)] private ScoreInfo? _ScoreInfo;
    [ProtoField(3)] private RoleBriefInfo? _RoleBrief;
    [ProtoField(4)] private FactionBriefInfo? _FactionBrief;
    [ProtoField(5)] private uint _RankValue;
    [ProtoField(6)] private ChallengeTeamInfo? _ChallengeTeam;
    [ProtoField(7)] private HomeLand? _HomeLandInfo;
    [ProtoField(8)] private Affection? _AffectionInfo;
    [ProtoField(9)] private uint _WarOfRoyalCityRank;
    [ProtoField(10)] private List<RingInfo>? _RingInfoData;
    // Numbers 11 and 12 are unused: their keys are skipped.
    [ProtoField(13)] private FirstViewInfo? _CoupleFirstViewData;

    /// <summary>A role as a ranking shows it; also the two partners of a couple.</summary>
    [ProtoMessage]
    public partial class RoleBriefInfo
    {
        [ProtoField(1)] private MyUint64? _RoleID;
        [ProtoField(2)] private string? _RoleName;
        [ProtoField(3)] private uint _ModelID;
        [ProtoField(4)] private uint _Grade;
        [ProtoField(5)] private uint _WeaponID;
        [ProtoField(6)] private string? _FactionName;
        [ProtoField(7)] private int _Fighting;
        [ProtoField(8)] private int _HonorTitle;
        [ProtoField(9)] private int _Vip;
        [ProtoField(10)] private int _Sex;
        [ProtoField(11)] private string? _CpName;
    }

    /// <summary>A faction as a ranking shows it. A new one has no id and cannot be written until it gets one.</summary>
    [ProtoMessage]
    public partial class FactionBriefInfo
    {
        [ProtoField(1, Required = true)] private MyUint64? _FactionID;
        [ProtoField(2, Required = true)] private string? _Name;
        [ProtoField(3, Required = true)] private string? _LeaderName;
        [ProtoField(4)] private int _Grade;
        [ProtoField(5)] private int _LeaderVip;
        [ProtoField(6)] private MyUint64? _LeaderID;
    }

    /// <summary>A challenge team as the ranking shows it; not the tournament's record of the same short name.</summary>
    [ProtoMessage]
    public partial class ChallengeTeamInfo
    {
        [ProtoField(1, Required = true)] private string? _ChallengeTeamName;
        [ProtoField(2)] private uint _WinNum;
        [ProtoField(3)] private uint _FightTime;
        [ProtoField(4)] private ulong _Score;
        [ProtoField(5)] private List<ChallengeTeamMemberInfo>? _ChallengeTeamMember;
        [ProtoField(6)] private MyUint64? _ChallengeTeamID;
    }

    /// <summary>A couple of the affection ranking.</summary>
    [ProtoMessage]
    public partial class Affection
    {
        [ProtoField(1)] private RoleBriefInfo? _Husband;
        [ProtoField(2)] private RoleBriefInfo? _Wife;
    }

    /// <summary>A couple of the home ranking; the same layout as <see cref="Affection"/>.</summary>
    [ProtoMessage]
    public partial class HomeLand
    {
        [ProtoField(1)] private RoleBriefInfo? _Husband;
        [ProtoField(2)] private RoleBriefInfo? _Wife;
    }

    /// <summary>One ring of a season.</summary>
    [ProtoMessage]
    public partial class RingInfo
    {
        [ProtoField(1)] private uint _SeasonID;
        [ProtoField(2)] private uint _RingID;
        [ProtoField(3)] private uint _RingLevel;
    }

    /// <summary>A couple's face and appearance. The property keeps the protocol's spelling.</summary>
    [ProtoMessage]
    public partial class FirstViewInfo
    {
        [ProtoField(1)] private PinchData? _PrinchData;
        [ProtoField(2)] private ViewOtherInfo? _ViewInfo;
    }
}

namespace cs;

// The records of one running tournament fight, carried only inside the fight information and state messages.

/// <summary>One team of a fight: members, beasts, name, id and arenas. Name and id are required, so a team
/// record is only written once the server's id is set.</summary>
[ProtoMessage]
public partial class HuaShanComptFightTeamInfo
{
    [ProtoField(1)] private List<ChallengeTeamMemberInfo>? _TeamMemberList;
    [ProtoField(2)] private List<uint>? _BeatsList;
    [ProtoField(3, Required = true)] private string? _ChallengeTeamName;
    [ProtoField(4, Required = true)] private MyUint64? _ChallengeTeamID;
    [ProtoField(5)] private List<uint>? _ArenaIDList;
}

/// <summary>One team's running tally: the dead players and beasts, damage, result and kills.</summary>
[ProtoMessage]
public partial class RefreshShanComptFightInfo
{
    [ProtoField(1)] private List<MyUint64>? _DiePlayerList;
    [ProtoField(2)] private List<MyUint64>? _DieBeastList;
    [ProtoField(3)] private ulong _TotalDamage;
    [ProtoField(4)] private int _FightResult;
    [ProtoField(5)] private MyUint64? _ChallengeTeamID;
    [ProtoField(6)] private uint _KillBeastNum;
}

/// <summary>One arena and whether it has no target left.</summary>
[ProtoMessage]
public partial class HuaShanArenaInfo
{
    [ProtoField(1)] private uint _ArenaID;
    [ProtoField(2)] private bool _NoTargetFlag;
}

/// <summary>One team's current fight state.</summary>
[ProtoMessage]
public partial class HuaShanTeamResultInfo
{
    [ProtoField(1, Required = true)] private MyUint64? _ChallengeTeamID;
    [ProtoField(2)] private int _CurrFightState;
}

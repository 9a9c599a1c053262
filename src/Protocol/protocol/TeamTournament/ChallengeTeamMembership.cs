namespace cs;

// Joining and leaving a challenge team, quitting one, and the player's own team data.

/// <summary>A role joined the team. Every field is required.</summary>
[ProtoMessage]
public partial class CSJoinChallengeTeamNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _TargetRoleID;
    [ProtoField(2, Required = true)] private string? _TeamName;
    [ProtoField(3, Required = true)] private string? _TargetRoleName;
}

/// <summary>The player asks to quit its own team.</summary>
[ProtoMessage]
public partial class CSQuitChallengeTeamReq
{
}

[ProtoMessage]
public partial class CSQuitChallengeTeamRes
{
    [ProtoField(1)] private uint _RetCode;
}

/// <summary>A role left the team; the same layout as the join push.</summary>
[ProtoMessage]
public partial class CSLeaveChallengeTeamNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _TargetRoleID;
    [ProtoField(2, Required = true)] private string? _TeamName;
    [ProtoField(3, Required = true)] private string? _TargetRoleName;
}

/// <summary>The player asks for its own team's data.</summary>
[ProtoMessage]
public partial class CSSelectChallengeTeamDataReq
{
}

/// <summary>The team record is optional: a reply without it is whole, and a cleared one keeps a held record.</summary>
[ProtoMessage]
public partial class CSSelectChallengeTeamDataRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private ChallengeTeamInfo? _ChallengeTeamInfo;
    [ProtoField(3)] private uint _CrossFightState;
}

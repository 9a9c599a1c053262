namespace cs;

// Creating a challenge team, calling players in, the call-in push and the answer to it.

/// <summary>The new team's name; nothing checks its length or characters here, the server decides.</summary>
[ProtoMessage]
public partial class CSCreateChallengeTeamReq
{
    [ProtoField(1, Required = true)] private string? _TeamName;
}

[ProtoMessage]
public partial class CSCreateChallengeTeamRes
{
    [ProtoField(1)] private uint _RetCode;
}

/// <summary>Names nobody: the server chooses whom it calls.</summary>
[ProtoMessage]
public partial class CSCallInChallengeTeamReq
{
}

[ProtoMessage]
public partial class CSCallInChallengeTeamRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private List<string>? _RoleName;
}

/// <summary>Every field is required. Unlike the join and leave pushes it carries the team's id as field 2, so
/// its names sit one number higher.</summary>
[ProtoMessage]
public partial class CSCallInChallengeTeamNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _TargetRoleID;
    [ProtoField(2, Required = true)] private MyUint64? _ChallengeTeamID;
    [ProtoField(3, Required = true)] private string? _TeamName;
    [ProtoField(4, Required = true)] private string? _TargetRoleName;
}

/// <summary>The answer to a call-in, naming the team by the id its push carried.</summary>
[ProtoMessage]
public partial class CSIsAgreeJoinChallengeTeamReq
{
    [ProtoField(1)] private uint _IsAgree;
    [ProtoField(2, Required = true)] private MyUint64? _ChallengeTeamID;
}

[ProtoMessage]
public partial class CSIsAgreeJoinChallengeTeamRes
{
    [ProtoField(1)] private uint _RetCode;
}

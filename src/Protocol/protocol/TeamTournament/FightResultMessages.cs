namespace cs;

// The fights' results: per team, per member.

/// <summary>One player's kills and damage; the role id must be set before the record is written.</summary>
[ProtoMessage]
public partial class HuaShanPlayerFightResult
{
    [ProtoField(1, Required = true)] private MyUint64? _RoleID;
    [ProtoField(2)] private uint _KillNum;
    [ProtoField(3)] private ulong _Damage;
}

/// <summary>One challenge team's result with one line per member.</summary>
[ProtoMessage]
public partial class HuaShanTeamFightResult
{
    [ProtoField(1, Required = true)] private MyUint64? _ChallengeTeamID;
    [ProtoField(2)] private List<HuaShanPlayerFightResult>? _MemberFightInfoList;
}

[ProtoMessage]
public partial class CSGetHuaShanFightResultReq
{
}

[ProtoMessage]
public partial class CSGetHuaShanFightResultRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<HuaShanTeamFightResult>? _TeamFightResultList;
}

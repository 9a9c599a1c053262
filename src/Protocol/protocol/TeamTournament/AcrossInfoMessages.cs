namespace cs;

// The cross-server tournament's groups: the reply holds groups, a group its turns, a turn its teams. Each level
// keeps its own element pool.

[ProtoMessage]
public partial class CSGetAcrossHuaShanInfoReq
{
}

[ProtoMessage]
public partial class CSGetAcrossHuaShanInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<AcrossHuaShanGropInfo>? _GroupInfoList;
    [ProtoField(3)] private uint _GroupID;
}

/// <summary>One group: its turn number and its turns.</summary>
[ProtoMessage]
public partial class AcrossHuaShanGropInfo
{
    [ProtoField(1)] private uint _Turn;
    [ProtoField(2)] private List<AcrossHuaShanGropTurnInfo>? _TurnInfoList;
}

/// <summary>One turn: the teams that meet in it.</summary>
[ProtoMessage]
public partial class AcrossHuaShanGropTurnInfo
{
    [ProtoField(1)] private List<ChallengeTeamInfo>? _TeamPair;
}

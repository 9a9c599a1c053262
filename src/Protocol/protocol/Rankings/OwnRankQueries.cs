namespace cs;

/// <summary>Asks for the role's own line, and with <see cref="IsQueryNear"/> for the lines around it.</summary>
[ProtoMessage]
public partial class CSQueryCurRoleRankReq
{
    [ProtoField(1)] private bool _IsQueryNear;
}

/// <summary>The role's own line and the lines near it.</summary>
[ProtoMessage]
public partial class CSQueryCurRoleRankRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private RankInfo? _CurPlayerRankInfo;
    [ProtoField(3)] private List<RankInfo>? _NearRankInfoList;
}

/// <summary>Asks for a stretch of one ranking among the player's friends; the stretch as in the full query.</summary>
[ProtoMessage]
public partial class CSQueryFriendRankReq
{
    [ProtoField(1, NoDecodeReset = true)] private int _RankType;
    [ProtoField(2, Default = 1u)] private uint _StartNum;
    [ProtoField(3, Default = 10u)] private uint _QueryNum;
}

[ProtoMessage]
public partial class CSQueryFriendRankRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2, NoDecodeReset = true)] private int _RankType;
    [ProtoField(3)] private List<RankInfo>? _RankInfoList;
}

/// <summary>Asks for the worlds of the union ranking; no fields.</summary>
[ProtoMessage]
public partial class CSQueryUnionRankWorldIDInfoReq
{
}

[ProtoMessage]
public partial class CSQueryUnionRankWorldIDInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<uint>? _WorldID;
}

namespace cs;

/// <summary>Asks for a stretch of one ranking. The stretch's start and size have declared defaults; the kind,
/// the union flag and the world stay as they were when a decoded body leaves them out.</summary>
[ProtoMessage]
public partial class CSQueryRankInfoReq
{
    [ProtoField(1, NoDecodeReset = true)] private int _RankType;
    [ProtoField(2, Default = 1u)] private uint _StartNum;
    [ProtoField(3, Default = 10u)] private uint _QueryNum;
    [ProtoField(4)] private uint _IsUnionsvr;
    [ProtoField(5)] private uint _WorldID;
}

/// <summary>The lines of the stretch asked for and the size of the whole ranking.</summary>
[ProtoMessage]
public partial class CSQueryRankInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2, NoDecodeReset = true)] private int _RankType;
    [ProtoField(3)] private List<RankInfo>? _RankInfoList;
    [ProtoField(4)] private int _TotalRankNum;
}

/// <summary>Asks which rankings are empty; no fields.</summary>
[ProtoMessage]
public partial class CSQueryEmptyRankReq
{
}

/// <summary>The kinds of ranking that are empty.</summary>
[ProtoMessage]
public partial class CSQueryEmptyRankRes
{
    [ProtoField(1)] private List<int>? _RankType;
}

namespace cs;

// The end of a single-player level: the settlement, leaving, continuing the battle and praising another player.

/// <summary>What the client picked up, grouped by drop kind, and killed, per monster kind.</summary>
[ProtoMessage]
public partial class CSClearAccountReq
{
    [ProtoField(1)] private List<DropGoodInfoList>? _PickUpGoodInfoList;
    [ProtoField(2)] private List<KilledMonsterInfo>? _KilledMonsterInfoList;
    [ProtoField(3)] private int _PauseTime;
    [ProtoField(4)] private int _IsCanSpecialAward;
    [ProtoField(5)] private int _QianJiScore;
}

[ProtoMessage]
public partial class CSClearAccountRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private bool _IsVictory;
    [ProtoField(3)] private ClearAccountInfo? _ClearAccountInfo;
    [ProtoField(4)] private uint _TaskID;
}

[ProtoMessage]
public partial class CSQuitLevelReq
{
    [ProtoField(1)] private uint _IsSuccess;
}

/// <summary>Travels as 2045, not as the request's id plus one.</summary>
[ProtoMessage]
public partial class CSQuitLevelRes
{
    [ProtoField(1)] private int _RetCode;
}

[ProtoMessage]
public partial class CSLevelContinueBatteReq
{
}

[ProtoMessage]
public partial class CSLevelContinueBatteRes
{
    [ProtoField(1)] private int _RetCode;
}

/// <summary>The player to praise must be set before the request is written.</summary>
[ProtoMessage]
public partial class CSLevelGoodJobReq
{
    [ProtoField(1, Required = true)] private MyUint64? _RoleID;
}

[ProtoMessage]
public partial class CSLevelGoodJobRes
{
    [ProtoField(1)] private int _RetCode;
}

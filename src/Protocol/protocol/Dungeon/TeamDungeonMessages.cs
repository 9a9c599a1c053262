namespace cs;

// Team dungeons (multi levels): the start push, mark updates, an actor at full blood, and leaving.

public enum MultiLevelUpdateMarkReason
{
    EnmUpdateReasonFriend = 1,
    EnmUpdateReasonFaction = 2,
    EnmUpdateReasonInviteFaction = 3,
}

/// <summary>The start of a team dungeon: the players and NPCs in it, appearing NPCs, dropped goods, an extra
/// parameter and skills.</summary>
[ProtoMessage]
public partial class CSMultiLevelStartNotify
{
    [ProtoField(1)] private List<HeroEnterViewInfo>? _HeroInfo;
    [ProtoField(2)] private List<NpcEnterViewInfo>? _NpcInfo;
    [ProtoField(3)] private List<uint>? _AppearNpcList;
    [ProtoField(4)] private List<uint>? _DropGoodsIDList;
    [ProtoField(5)] private ExParameter? _ExParm;
    [ProtoField(6)] private List<uint>? _SkillID;
}

/// <summary>A mark update; the reason is a plain int that usually holds a MultiLevelUpdateMarkReason.</summary>
[ProtoMessage]
public partial class CSMultiLevelUpdateMarkReq
{
    [ProtoField(1)] private int _Reason;
    [ProtoField(2)] private MyUint64? _OtherRoleID;
}

[ProtoMessage]
public partial class CSMultiLevelUpdateMarkRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private int _IncreaseMark;
}

[ProtoMessage]
public partial class CSMultiLevelActorFullBloodNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _ActorID;
}

[ProtoMessage]
public partial class CSLeaveMultiLevelReq
{
    [ProtoField(1)] private int _IsActive;
}

[ProtoMessage]
public partial class CSLeaveMultiLevelRes
{
    [ProtoField(1)] private int _RetCode;
}

namespace cs;

// What the server tells about an actor at the moment it enters view. The records travel inside the view, detail
// and multiplayer start messages; the scripts act on them. Fields 16 to 20 of the player record have two-byte
// keys.

/// <summary>Another player character entering view, with its pet, fighting beasts and face data.</summary>
[ProtoMessage]
public partial class HeroEnterViewInfo
{
    [ProtoField(1, Required = true)] private MyUint64? _RoleID;
    [ProtoField(2, Required = true)] private Triple? _Direct;
    [ProtoField(3, Required = true)] private Triple? _Pos;
    [ProtoField(4)] private uint _Speed;
    [ProtoField(5, Required = true)] private string? _RoleName;
    [ProtoField(6)] private List<AttrData>? _AttrList;
    [ProtoField(7, Required = true)] private ViewOtherInfo? _OtherView;
    [ProtoField(8)] private List<SingleBuffInfo>? _Buff;
    [ProtoField(9)] private MyUint64? _FactionID;
    [ProtoField(10)] private MyUint64? _TeamID;
    [ProtoField(11)] private int _PetID;
    [ProtoField(12)] private Triple? _PetDirect;
    [ProtoField(13)] private Triple? _PetPos;
    [ProtoField(14)] private string? _PetName;
    [ProtoField(15)] private int _PetLevel;
    [ProtoField(16)] private List<FightBeastEnterViewInfo>? _FightBeastInfo;
    [ProtoField(17)] private PinchData? _PinchInfo;
    [ProtoField(18)] private uint _IsHangupPlayer;
    [ProtoField(19)] private uint _ChangeCareersTimes;
    [ProtoField(20)] private ShiHunViewData? _ShiHunViewData;
}

/// <summary>An NPC or monster entering view: its type, place, master and summoner, buffs and birth data.</summary>
[ProtoMessage]
public partial class NpcEnterViewInfo
{
    [ProtoField(1, Required = true)] private MyUint64? _ActorID;
    [ProtoField(2)] private uint _NpcID;
    [ProtoField(3, Required = true)] private Triple? _Direct;
    [ProtoField(4, Required = true)] private Triple? _Pos;
    [ProtoField(5)] private uint _Speed;
    [ProtoField(6)] private List<AttrData>? _AttrList;
    [ProtoField(7)] private Triple? _Scale;
    [ProtoField(8)] private MyUint64? _MasterID;
    [ProtoField(9)] private MyUint64? _DoSkillUserID;
    [ProtoField(10)] private List<SingleBuffInfo>? _Buff;
    [ProtoField(11)] private bool _IsBirth;
    [ProtoField(12)] private uint _CanPickTm;
    [ProtoField(13)] private MyUint64? _FactionID;
    [ProtoField(14)] private string? _FactionName;
}

/// <summary>A fighting beast entering view. Unlike the other two records only its id is required.</summary>
[ProtoMessage]
public partial class FightBeastEnterViewInfo
{
    [ProtoField(1, Required = true)] private MyUint64? _ActorID;
    [ProtoField(2)] private uint _BeastID;
    [ProtoField(3)] private Triple? _Direct;
    [ProtoField(4)] private Triple? _Pos;
    [ProtoField(5)] private uint _Speed;
    [ProtoField(6)] private List<AttrData>? _AttrList;
    [ProtoField(7)] private Triple? _Scale;
    [ProtoField(8)] private List<SingleBuffInfo>? _Buff;
    [ProtoField(9)] private uint _Star;
    [ProtoField(10)] private MyUint64? _TargetUID;
    [ProtoField(11)] private bool _IsSpiritBeast;
    [ProtoField(12)] private uint _Order;
}

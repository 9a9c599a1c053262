namespace cs;

// Attribute and HP pushes. No compiled handler reads them: each reaches the scripts' socket function with its raw
// body, and the scripts decode it with these classes and set the actor's values through the actor data's keyed
// setters. HP is signed in the battle-value push and unsigned in the NPC HP push.

/// <summary>An actor's attributes, outward view and names changed; one <c>RoleAttr</c> entry per attribute id
/// (<see cref="ActorAttrEnum"/>). Clear keeps the nested records, zeroed.</summary>
[ProtoMessage]
public partial class CSActorAttrChangeNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _ActorID;
    [ProtoField(2)] private List<AttrData>? _RoleAttr;
    [ProtoField(3)] private ViewOtherInfo? _OtherView;
    [ProtoField(4)] private MyUint64? _FactionID;
    [ProtoField(5)] private uint _DanceType;
    [ProtoField(6)] private FightBeastEnterViewInfo? _FightBeastInfo;
    [ProtoField(7)] private string? _RoleName;
    [ProtoField(8)] private ShiHunViewData? _ShiHunViewData;
}

/// <summary>The fast-changing battle values of one actor.</summary>
[ProtoMessage]
public partial class CSSimpleAttrChangeNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _ActorID;
    [ProtoField(2)] private long _CurrHp;
    [ProtoField(3)] private int _Speed;
    [ProtoField(4)] private int _Anger;
    [ProtoField(5)] private long _HpAbsorb;
    [ProtoField(6)] private long _MaxHp;
    [ProtoField(7)] private long _DivineShield;
    [ProtoField(8)] private long _MaxDivineShield;
}

/// <summary>A player's attributes are to be refreshed.</summary>
[ProtoMessage]
public partial class CSRefreshPlayerAttrNotify
{
    [ProtoField(1)] private MyUint64? _ActorID;
}

/// <summary>An NPC's hit points.</summary>
[ProtoMessage]
public partial class CSNpcHPSyncNotify
{
    [ProtoField(1)] private MyUint64? _NpcInstID;
    [ProtoField(2)] private ulong _CurHP;
    [ProtoField(3)] private ulong _MaxHP;
}

namespace cs;

// The buff pushes of one actor (the actor as a two-halves id), the hero's whole buff list, and the scripts' buff
// query, whose reply names the actor as a plain 64-bit number. Only the hero's whole list has a compiled
// handler; the rest reach the scripts. The record itself, SingleBuffInfo, is shared with the view records.

/// <summary>Buffs added to one actor; <c>ClearAll</c> is the scripts' flag.</summary>
[ProtoMessage]
public partial class CSSkillAddBuffNotify
{
    [ProtoField(1)] private MyUint64? _ActorID;
    [ProtoField(2)] private List<SingleBuffInfo>? _BuffInfo;
    [ProtoField(3)] private uint _ClearAll;
}

/// <summary>Buff ids removed from one actor, one key per id when written; a packed run is read as well.</summary>
[ProtoMessage]
public partial class CSSkillDelBuffNotify
{
    [ProtoField(1)] private MyUint64? _ActorID;
    [ProtoField(2)] private List<uint>? _BuffInfo;
}

/// <summary>New layer counts, remaining times and levels for buffs of one actor.</summary>
[ProtoMessage]
public partial class CSRefreshBuffLayerNotify
{
    [ProtoField(1)] private MyUint64? _ActorID;
    [ProtoField(2)] private List<SingleBuffInfo>? _BuffInfo;
}

/// <summary>Every buff the local hero has; it replaces the hero's buffs, so an empty list leaves none.</summary>
[ProtoMessage]
public partial class CSSkillAllBuffInfoNotify
{
    [ProtoField(1)] private List<SingleBuffInfo>? _BuffInfo;
}

/// <summary>The scripts' buff query; it has no fields.</summary>
[ProtoMessage]
public partial class CSGetBuffReq
{
}

/// <summary>The buffs of one actor, named here by a plain 64-bit id.</summary>
[ProtoMessage]
public partial class CSGetBuffRes
{
    [ProtoField(1)] private ulong _ActorID;
    [ProtoField(2)] private List<SingleBuffInfo>? _BuffInfo;
}

namespace cs;

// Actors coming into and going out of the client's view, and an actor escaping to another place. All three are
// server pushes that only the scripts read.

/// <summary>Players (each with its fighting beasts) and non-player actors entering view. All players go out
/// before all non-player actors.</summary>
[ProtoMessage]
public partial class CSActorEnterViewNotify
{
    [ProtoField(1)] private List<HeroEnterViewInfo>? _HeroInfo;
    [ProtoField(2)] private List<NpcEnterViewInfo>? _NpcInfo;
    [ProtoField(3)] private int _FullViewFlag;
}

/// <summary>The ids of players and non-player actors leaving view.</summary>
[ProtoMessage]
public partial class CSActorLeaveViewNotify
{
    [ProtoField(1)] private List<LeaveInfo>? _HeroList;
    [ProtoField(2)] private List<LeaveInfo>? _NpcList;

    /// <summary>One actor leaving view; an element without an id makes the whole notification unwritable.</summary>
    [ProtoMessage]
    public partial class LeaveInfo
    {
        [ProtoField(1, Required = true)] private MyUint64? _ActorID;
    }
}

/// <summary>An actor escapes to a new position.</summary>
[ProtoMessage]
public partial class CSActorEscapeNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _ActorID;
    [ProtoField(2, Required = true)] private Triple? _ToPos;
}

namespace cs;

// How the other actors in view move. The multiplayer level system keeps one path and one stop notification for
// its whole life and clears each before it decodes into it; the plain move notification reaches only the scripts.

/// <summary>The kinds of actor that the <c>ActorType</c> fields name; those fields travel as plain numbers and
/// take any value.</summary>
public enum EnmActorType
{
    ENM_ACTOR_TYPE_INIT = 0,
    ENM_ACTOR_TYPE_HERO = 1,
    ENM_ACTOR_TYPE_NPC = 2,
}

/// <summary>An actor's new position and direction, with its pet and its fighting beasts.</summary>
[ProtoMessage]
public partial class CSActorMoveNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _ActorID;
    [ProtoField(2, Required = true)] private Triple? _Direct;
    [ProtoField(3, Required = true)] private Triple? _Pos;
    [ProtoField(4)] private int _ActorType;
    [ProtoField(5)] private Triple? _PetDir;
    [ProtoField(6)] private Triple? _PetPos;
    [ProtoField(7)] private List<CSFightBeastPosInfo>? _BeastPosList;
    [ProtoField(8)] private uint _IsRobotPet;
}

/// <summary>An actor walks, or runs while it chases a target, along a path. <c>Speed</c> is the move speed
/// × 10000.</summary>
[ProtoMessage]
public partial class CSActorMovePathNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _ActorID;
    [ProtoField(2)] private int _Speed;
    [ProtoField(3, Required = true)] private Triple? _Pos;
    [ProtoField(4)] private List<Triple>? _PathList;
    [ProtoField(5)] private MyUint64? _TargetActorID;
}

/// <summary>An actor stops at a position, facing a direction.</summary>
[ProtoMessage]
public partial class CSStopMoveNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _ActorID;
    [ProtoField(2, Required = true)] private Triple? _Pos;
    [ProtoField(3)] private int _ActorType;
    [ProtoField(4, Required = true)] private Triple? _Toward;
    [ProtoField(5)] private MyUint64? _TargetActorID;
}

/// <summary>One fighting beast's position. The id is a plain 64-bit number here, and the speed is × 1000. In the
/// client's reports the direction's <c>y</c> may carry a move state (see <see cref="ReportDirection"/>).</summary>
[ProtoMessage]
public partial class CSFightBeastPosInfo
{
    [ProtoField(1)] private ulong _ActorID;
    [ProtoField(2)] private Triple? _BeastDir;
    [ProtoField(3)] private Triple? _BeastPos;
    [ProtoField(4)] private uint _BeastSpeed;
}

namespace cs;

// The scripts' requests about the hero's own position. The running position reports are other messages.

[ProtoMessage]
public partial class CSHeroMoveReq
{
    [ProtoField(1, Required = true)] private Triple? _Direct;
    [ProtoField(2, Required = true)] private Triple? _Pos;
}

[ProtoMessage]
public partial class CSHeroMoveRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private Triple? _Pos;
}

/// <summary>Synchronises an actor's position; <c>Type</c> is the kind of synchronisation the scripts ask for.</summary>
[ProtoMessage]
public partial class CSSynPositionReq
{
    [ProtoField(1, Required = true)] private MyUint64? _ActorID;
    [ProtoField(2, Required = true)] private Triple? _Pos;
    [ProtoField(3)] private int _ActorType;
    [ProtoField(4)] private int _Type;
}

[ProtoMessage]
public partial class CSSynPositionRes
{
    [ProtoField(1)] private int _RetCode;
}

/// <summary>The map (and room) the client believes it is in; the server sends no answer.</summary>
[ProtoMessage]
public partial class CSCheckSelfLocReq
{
    [ProtoField(1)] private uint _MapID;
    [ProtoField(2)] private MyUint64? _RoomID;
}

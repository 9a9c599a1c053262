namespace cs;

// Moving the character without walking: jumps through jump points, placement inside the scene, and moving into an
// NPC's area. The scripts send the requests and read the answers and the push.

[ProtoMessage]
public partial class CSJumpSceneReq
{
    [ProtoField(1)] private uint _JumpPoint;
    [ProtoField(2)] private MyUint64? _NpcActorID;
}

/// <summary>The positions before and after the jump.</summary>
[ProtoMessage]
public partial class CSJumpSceneRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private Triple? _BeforePos;
    [ProtoField(3)] private Triple? _AfterPos;
}

/// <summary>Puts an actor at a new position in the current scene.</summary>
[ProtoMessage]
public partial class CSJumpPosInSceneNotify
{
    [ProtoField(1, Required = true)] private Triple? _Pos;
    [ProtoField(2)] private Triple? _Rotation;
    [ProtoField(3)] private MyUint64? _ActorID;
}

[ProtoMessage]
public partial class CSMoveIntoNpcAreaReq
{
    [ProtoField(1)] private int _IntoOpt;
    [ProtoField(2)] private MyUint64? _NpcID;
}

/// <summary>The result code of this answer is spelled in lower case.</summary>
[ProtoMessage]
public partial class CSMoveIntoNpcAreaRes
{
    [ProtoField(1)] private int _retcode;
}

namespace cs;

// A death or revive through a buff, a revive location, and the light-body jump along a level's jump points.
// Only the jump request is built by compiled code; the pushes reach the scripts alone, and the jump reply is
// never decoded (its handler looks only at the command id). The push is spelt without the "g" of the request.

/// <summary>An actor dies or revives through the effect of buff <c>BuffID</c>; the scripts read
/// <c>DieRevive</c>.</summary>
[ProtoMessage]
public partial class CSActorDieReviveEffectNotify
{
    [ProtoField(1)] private ulong _ActorID;
    [ProtoField(2)] private int _DieRevive;
    [ProtoField(3)] private int _BuffID;
}

/// <summary>One revive location. No other message carries it.</summary>
[ProtoMessage]
public partial class ReviveLocID
{
    [ProtoField(1)] private int _LocID;
}

/// <summary>The hero starts (<c>Option</c> 0) or ends (1) the jump of jump point <c>QingkungID</c>.</summary>
[ProtoMessage]
public partial class CSQingkungReq
{
    [ProtoField(1)] private uint _QingkungID;
    [ProtoField(2)] private uint _Option;
}

/// <summary>The reply to a jump request; the client does not read it.</summary>
[ProtoMessage]
public partial class CSQingkungRes
{
    [ProtoField(1)] private int _RetCode;
}

/// <summary>Another actor makes the jump of jump point <c>QingkungID</c>.</summary>
[ProtoMessage]
public partial class CSQinkungNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _ActorID;
    [ProtoField(2)] private uint _QingkungID;
}

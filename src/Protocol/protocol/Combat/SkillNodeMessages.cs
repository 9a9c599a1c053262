namespace cs;

// What happens inside a skill after its start: the client's hit-node reports and end-of-move positions (sent
// without waiting for a reply) and the server's direct control of positions and of non-player casts.
// A message owns its positions: a sender copies a position into the message's own record rather than handing
// it a record that someone else keeps, since Clear zeroes the records in place.

/// <summary>One hit node of a skill reached its targets: one entry per actor hit, in hit-list order, and the
/// positions of the monsters it summons. <c>Order</c> is the node's order within the skill; <c>Generation</c>
/// the caster's current split-missile generation.</summary>
[ProtoMessage]
public partial class CSSkillCastReq
{
    [ProtoField(1)] private ulong _CasterID;
    [ProtoField(2)] private Triple? _Pos;
    [ProtoField(3)] private uint _SkillID;
    [ProtoField(4)] private int _Order;
    [ProtoField(5)] private List<CSSkillCastTargetInfo>? _LstTargetInfo;
    [ProtoField(6)] private List<Triple>? _SummonNpcPosID;
    [ProtoField(7)] private uint _Generation;
    [ProtoField(8)] private uint _MapID;
}

/// <summary>One actor a hit node reached. <c>TargetPos</c> is the server position the pre-execution predicts,
/// absent when it does not apply; <c>Direction</c> the side of the target's directional shield the attack comes
/// from, 0 without one.</summary>
[ProtoMessage]
public partial class CSSkillCastTargetInfo
{
    [ProtoField(1)] private ulong _ActorID;
    [ProtoField(2)] private Triple? _TargetPos;
    [ProtoField(3)] private int _Direction;
}

/// <summary>The reply the command table names for a node report; the client never waits for it or reads it.</summary>
[ProtoMessage]
public partial class CSSkillCastRes
{
    [ProtoField(1)] private int _iRetCode;
    [ProtoField(2)] private uint _SkillID;
}

/// <summary>An actor's position and facing when a displacement or common skill ends. <c>Dir</c> carries the
/// forward vector × 100 in x and z, and the unscaled move state (4, skill finish) in y.</summary>
[ProtoMessage]
public partial class CSSkillHeroPosReq
{
    [ProtoField(1)] private ulong _ActorID;
    [ProtoField(2)] private Triple? _Dir;
    [ProtoField(3)] private Triple? _Pos;
    [ProtoField(4)] private uint _MapID;
}

/// <summary>The server places an actor at <c>Pos</c> facing <c>Dir</c> (the facing first, as in the report).</summary>
[ProtoMessage]
public partial class CSSkillHeroPosNotify
{
    [ProtoField(1)] private ulong _ActorID;
    [ProtoField(2)] private Triple? _Dir;
    [ProtoField(3)] private Triple? _Pos;
}

/// <summary>The server makes a non-player actor face <c>DirPos</c> and cast <c>uiSkillID</c> from
/// <c>CurrPos</c>; skill 0 means no cast.</summary>
[ProtoMessage]
public partial class CSSkillContralNpcNotify
{
    [ProtoField(1)] private ulong _ActorID;
    [ProtoField(2)] private uint _uiSkillID;
    [ProtoField(3)] private Triple? _DirPos;
    [ProtoField(4)] private int _ComboBit;
    [ProtoField(5)] private Triple? _CurrPos;
}

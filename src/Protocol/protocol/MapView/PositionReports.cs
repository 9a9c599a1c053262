namespace cs;

// The client's position reports. No answer comes back. Each sender holds one report, refills it before every
// send and fills its direction records through ReportDirection.

/// <summary>The hero's place with its pet and its fighting beasts. <c>ViewNotify</c> and <c>MapID</c> are
/// written on every encoding, the beasts between them.</summary>
[ProtoMessage]
public partial class CSReportHeroLocation
{
    [ProtoField(1, Required = true)] private Triple? _Direct;
    [ProtoField(2, Required = true)] private Triple? _Pos;
    [ProtoField(3)] private Triple? _PetDir;
    [ProtoField(4)] private Triple? _PetPos;
    [ProtoField(5)] private int _ViewNotify;
    [ProtoField(6)] private List<CSFightBeastPosInfo>? _BeastPosList;
    [ProtoField(7)] private uint _MapID;
}

/// <summary>The fighting beasts that this client moves for another player.</summary>
[ProtoMessage]
public partial class CSMultyBeastPosReport
{
    [ProtoField(1)] private List<BeastPosInfo>? _PosInfoList;
    [ProtoField(2)] private MyUint64? _MasterID;

    /// <summary>One beast; its id is a two-half id here, unlike the plain number of the hero report's beasts.</summary>
    [ProtoMessage]
    public partial class BeastPosInfo
    {
        [ProtoField(1)] private MyUint64? _ActorID;
        [ProtoField(2)] private Triple? _Pos;
        [ProtoField(3)] private Triple? _Dir;
    }
}

/// <summary>An AI player and its beast.</summary>
[ProtoMessage]
public partial class CSAIPlayerAndFightBeastReport
{
    [ProtoField(1, Required = true)] private MyUint64? _RoleID;
    [ProtoField(2, Required = true)] private Triple? _Direct;
    [ProtoField(3, Required = true)] private Triple? _Pos;
    [ProtoField(4)] private Triple? _BeastDir;
    [ProtoField(5)] private Triple? _BeastPos;
}

/// <summary>A fighting beast's place as the protocol knows it; no message of the client carries it.</summary>
[ProtoMessage]
public partial class AIFightBeastInfo
{
    [ProtoField(1)] private Triple? _Pos;
    [ProtoField(2)] private Triple? _Rotate;
    [ProtoField(3)] private MyUint64? _ActorID;
}

/// <summary>
/// Fills the direction records of the position reports: x, y and z are the direction × 100, truncated toward
/// zero, except that while the hero's vertical movement is off the server reads a move state from <c>y</c>
/// (the movement code's numbering: -1 none, 0 auto, 1 stop, 2 begin, 3 continue, 4 skill finish, 5 hit fly,
/// 6 beast move, 7 player and beast move, 8 direction only). The hero's transform polling writes the plain
/// direction; the scenario's one-off report writes state 1 whatever the vertical movement.
/// </summary>
public static class ReportDirection
{
    /// <summary>The direction × 100 in all three components, into <paramref name="target"/> or a new record
    /// when there is none; the record filled is returned, so a sender can make its field present this way.</summary>
    public static Triple Fill(Triple? target, Vector3 direction)
    {
        target ??= new Triple();
        Centi.Write(direction, target);
        return target;
    }

    /// <summary>As <see cref="Fill(Triple?, Vector3)"/>, then <paramref name="moveState"/> in <c>y</c> unless
    /// vertical movement is on (<paramref name="yMove"/>), in which case <c>y</c> keeps the direction's.</summary>
    public static Triple Fill(Triple? target, Vector3 direction, int moveState, bool yMove)
    {
        var filled = Fill(target, direction);
        if (!yMove) filled.y = moveState;
        return filled;
    }
}

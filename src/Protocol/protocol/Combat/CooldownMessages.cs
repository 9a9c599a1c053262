namespace cs;

// Cooldown cuts and ends, and two control-state pushes that name no actor (the scripts read those). The hero's
// input skill controller keeps one cut push; the networked level keeps one cooldown-end push.

/// <summary>One skill's cooldown cut in milliseconds; both numbers are signed.</summary>
[ProtoMessage]
public partial class SkillCD
{
    [ProtoField(1)] private int _SkillID;
    [ProtoField(2)] private int _ReduceCD;
}

/// <summary>Cuts of several skills' cooldowns on one actor, in order; the actor (a plain 64-bit id) comes after
/// every cut.</summary>
[ProtoMessage]
public partial class CSReduceSkillCDNotify
{
    [ProtoField(1)] private List<SkillCD>? _ReduceCDData;
    [ProtoField(2)] private ulong _ActorID;
}

/// <summary>The cooldown of the hero's skill <c>SkillID</c> ends.</summary>
[ProtoMessage]
public partial class CSkillClearCDNotify
{
    [ProtoField(1)] private uint _SkillID;
}

/// <summary>A control-state value for the scripts.</summary>
[ProtoMessage]
public partial class CSActorControlStateNotify
{
    [ProtoField(1)] private uint _isControl;
}

/// <summary>A skill and a cooldown value for the scripts.</summary>
[ProtoMessage]
public partial class CSActorUnControlSkillNotify
{
    [ProtoField(1)] private uint _SkillID;
    [ProtoField(2)] private uint _SkillCD;
}

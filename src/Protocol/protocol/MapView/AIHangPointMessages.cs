namespace cs;

// AI hang points: AI-driven actors given by id, configuration and skills, which the server adds, removes or clears
// and the client asks to change. Only the scripts use them.

/// <summary>The operation of a hang-point notification; there is no 0.</summary>
public enum EnmAIPointOperate
{
    ENM_ADD_AI = 1,
    ENM_REMOVE_AI = 2,
    ENM_ALL_CLEAR = 3,
}

[ProtoMessage]
public partial class CSChangeAIHangPointReq
{
    [ProtoField(1)] private uint _RemoveNum;
}

[ProtoMessage]
public partial class CSChangeAIHangPointRes
{
    [ProtoField(1)] private uint _RetCode;
}

/// <summary>Points to add or remove, or all cleared; <c>OperateType</c> is an <see cref="EnmAIPointOperate"/>.</summary>
[ProtoMessage]
public partial class CSModifyAIHangPointNotify
{
    [ProtoField(1)] private uint _OperateType;
    [ProtoField(2)] private List<PointInfo>? _PointList;
}

/// <summary>One AI-driven actor with its skills.</summary>
[ProtoMessage]
public partial class PointInfo
{
    [ProtoField(1)] private MyUint64? _ActorID;
    [ProtoField(2)] private List<BeastSkillInfo>? _SkillInfo;
    [ProtoField(3)] private uint _ConfigID;
}

/// <summary>One skill of a hang point (the protocol's record, not the beast actor's class of that name).</summary>
[ProtoMessage]
public partial class BeastSkillInfo
{
    [ProtoField(1)] private uint _SkillID;
    [ProtoField(2)] private uint _SkillLevel;
    [ProtoField(3)] private uint _SkillType;
    [ProtoField(4)] private uint _SkillCD;
}

namespace cs;

// The start of a skill cast. The skill system keeps one request and one reply for every cast; the networked
// level keeps a small pool of cast pushes and one AI-player push. Actor ids here are plain 64-bit numbers, 0 for
// the local hero in what the client sends.

/// <summary>The client starts an active skill on one of its actors. <c>Target</c> holds the single id
/// <c>ActorID</c> (0 included) while the caster may not move in PvP. <c>AngerBit</c> is always 0 from the
/// client.</summary>
[ProtoMessage]
public partial class CSDoSkillReq
{
    [ProtoField(1)] private ulong _CasterID;
    [ProtoField(2)] private uint _SkillID;
    [ProtoField(3)] private Triple? _CurPos;
    [ProtoField(4)] private Triple? _Dir;
    [ProtoField(5)] private int _AngerBit;
    [ProtoField(6)] private ulong _ActorID;
    [ProtoField(7)] private List<ulong>? _Target;
    [ProtoField(8)] private uint _MapID;
}

/// <summary>The reply to a cast request; of its attributes the client acts on current MP (key 38).</summary>
[ProtoMessage]
public partial class CSDoSkillRes
{
    [ProtoField(1)] private int _iRetCode;
    [ProtoField(2)] private uint _SkillID;
    [ProtoField(3)] private List<AttrData>? _AttrList;
}

/// <summary>Some actor starts a skill. The skill comes before the caster here, the other way round from the
/// request, and the attributes sit between the facing and <c>AngerBit</c>. A non-empty <c>Target</c> marks a PvP
/// no-move cast; <c>TrueSkillFlag</c> holds the skill's variant values.</summary>
[ProtoMessage]
public partial class CSDoSkillNotify
{
    [ProtoField(1)] private uint _SkillID;
    [ProtoField(2)] private ulong _CasterID;
    [ProtoField(3)] private Triple? _CurPos;
    [ProtoField(4)] private Triple? _Dir;
    [ProtoField(5)] private List<AttrData>? _AttrList;
    [ProtoField(6)] private int _AngerBit;
    [ProtoField(7)] private ulong _ActorID;
    [ProtoField(8)] private List<ulong>? _Target;
    [ProtoField(9)] private List<uint>? _TrueSkillFlag;
}

/// <summary>The server makes an AI player turn towards <c>DirPos</c> and cast the first of <c>SkillID</c>; an
/// empty list carries no cast.</summary>
[ProtoMessage]
public partial class CSAiPlayerDoSkillNotify
{
    [ProtoField(1)] private ulong _ActorID;
    [ProtoField(2)] private uint _AngerFlag;
    [ProtoField(3)] private List<uint>? _SkillID;
    [ProtoField(4)] private Triple? _DirPos;
}

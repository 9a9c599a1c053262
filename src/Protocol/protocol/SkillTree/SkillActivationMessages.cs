namespace cs;

// Activating a skill group, its talent or an extension, upgrading a talent, resetting and exchanging skill
// points. No field here has a declared default: a decode keeps whatever the body does not mention.

/// <summary>The group id is unsigned here and signed in the talent and extension requests.</summary>
[ProtoMessage]
public partial class CSActiveSkillReq
{
    [ProtoField(1)] private uint _GroupID;
}

[ProtoMessage]
public partial class CSActiveSkillRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _SkillData;
}

[ProtoMessage]
public partial class CSActiveSkillTalentReq
{
    [ProtoField(1)] private int _GroupID;
}

[ProtoMessage]
public partial class CSActiveSkillTalentRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _SkillData;
}

/// <summary><c>Upanishad</c> names the extension, as listed in <see cref="PBSkillData.Upanishad"/>.</summary>
[ProtoMessage]
public partial class CSActiveSkillExtendReq
{
    [ProtoField(1)] private int _GroupID;
    [ProtoField(2)] private int _Upanishad;
}

[ProtoMessage]
public partial class CSActiveSkillExtendRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _SkillData;
}

[ProtoMessage]
public partial class CSUpGradeSkillTalentReq
{
    [ProtoField(1)] private int _GroupID;
}

[ProtoMessage]
public partial class CSUpGradeSkillTalentRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _SkillData;
}

[ProtoMessage]
public partial class CSSkillPointResetReq
{
}

/// <summary>The reset reply names its record <c>ProjectData</c>, the other activation replies <c>SkillData</c>.</summary>
[ProtoMessage]
public partial class CSSkillPointResetRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
}

/// <summary>Asks for <c>PointsNum</c> skill points by exchange.</summary>
[ProtoMessage]
public partial class CSExchangeSkillPointsReq
{
    [ProtoField(1)] private int _PointsNum;
}

/// <summary>The three point counters after the exchange, under the names of the skill state's fields 9 to 11.</summary>
[ProtoMessage]
public partial class CSExchangeSkillPointsRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private uint _TotalSkillPoints;
    [ProtoField(3)] private uint _SurplusSkillPoints;
    [ProtoField(4)] private uint _ExchangeSkillPoints;
}

namespace cs;

// The skill window, the skill and cooldown queries, and the pushes of a changed skill state. The scripts send
// and read them; the requests carry no fields.

[ProtoMessage]
public partial class CSOpenSkillWindowReq
{
}

[ProtoMessage]
public partial class CSOpenSkillWindowRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private int _WeaponID;
}

[ProtoMessage]
public partial class CSGetSkillInfoReq
{
}

[ProtoMessage]
public partial class CSGetSkillInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _SkillData;
}

[ProtoMessage]
public partial class CSClientGetSkillInfoReq
{
}

/// <summary>The cooldowns of the role's skills. Unlike the other skill replies its result code is unsigned.</summary>
[ProtoMessage]
public partial class CSClientGetSkillInfoRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private List<SkillCDInfo>? _SkillListInfo;
}

/// <summary>Pushed when a level-up added a skill button; there is no field 1.</summary>
[ProtoMessage]
public partial class CSLevelUpAddButtonNotify
{
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
}

/// <summary>Pushed when a game master set the role's weapon; there is no field 1.</summary>
[ProtoMessage]
public partial class CSGMSetWeaponNotify
{
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
}

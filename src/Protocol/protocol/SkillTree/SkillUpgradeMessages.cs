namespace cs;

// Raising one skill, all skills or the skills with one key, promoting a skill and breaking its limit. The
// signedness of each id and result code is the server's layout and differs from message to message.

/// <summary>The auto level-up switch and the project start again from 0 at every decode.</summary>
[ProtoMessage]
public partial class CSSkillUpReq
{
    [ProtoField(1)] private uint _SkillID;
    [ProtoField(2, Default = 0)] private int _AutoLevelUp;
    [ProtoField(3, Default = 0u)] private uint _ProjectID;
    [ProtoField(4)] private uint _CostBook;
    [ProtoField(5)] private uint _GroupID;
}

[ProtoMessage]
public partial class CSSkillUpRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
    [ProtoField(3)] private uint _NextSkillID;
    [ProtoField(4)] private SkillRoleInfo? _SkillData;
}

[ProtoMessage]
public partial class CSSkillUpAllReq
{
}

/// <summary>The skill state after raising every skill, with one entry per skill group whose level changed.</summary>
[ProtoMessage]
public partial class CSSkillUpAllRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _SkillData;
    [ProtoField(3)] private List<CSSkillUpgradeInfo>? _Upgrade;
}

[ProtoMessage]
public partial class CSOneKeyUpdateSkillReq
{
}

[ProtoMessage]
public partial class CSOneKeyUpdateSkillRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
}

[ProtoMessage]
public partial class CSSkillPromoteReq
{
    [ProtoField(1)] private uint _SkillID;
}

[ProtoMessage]
public partial class CSSkillPromoteRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
}

/// <summary>The skill id is signed here, unsigned in the other upgrade requests.</summary>
[ProtoMessage]
public partial class CSSkillBreakReq
{
    [ProtoField(1)] private int _SkillID;
}

[ProtoMessage]
public partial class CSSkillBreakRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
}

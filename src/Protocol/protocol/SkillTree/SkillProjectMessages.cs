namespace cs;

// Requests on whole skill projects: switch to another, cover the default one, apply the recommended layout,
// rename one.

/// <summary>The project starts again from 0 at every decode.</summary>
[ProtoMessage]
public partial class CSSwapSkillProjectReq
{
    [ProtoField(1, Default = 0u)] private uint _ProjectID;
}

/// <summary>The only project reply with two records; the server fills either.</summary>
[ProtoMessage]
public partial class CSSwapSkillProjectRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
    [ProtoField(3)] private SkillRoleInfo? _SkillData;
}

/// <summary>The project starts again from 0 at every decode.</summary>
[ProtoMessage]
public partial class CSCoverDefaultProjectReq
{
    [ProtoField(1, Default = 0u)] private uint _ProjectID;
}

[ProtoMessage]
public partial class CSCoverDefaultProjectRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
}

/// <summary>Unlike the other project requests, a decode that does not mention the project keeps it.</summary>
[ProtoMessage]
public partial class CSUseRecommendSkillProjectReq
{
    [ProtoField(1)] private uint _ProjectID;
}

/// <summary>Its result code is signed, unlike the other project replies.</summary>
[ProtoMessage]
public partial class CSUseRecommendSkillProjectRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
}

/// <summary>The project starts again from 0 at every decode; the name is kept unless the body carries one. A
/// new or cleared request sends an empty name; set it to null to leave it out. Nothing checks the name's
/// length or characters: the server decides which names it takes.</summary>
[ProtoMessage]
public partial class CSSkillProjectChangeNameReq
{
    [ProtoField(1, Default = 0u)] private uint _ProjectID;
    [ProtoField(2)] private string? _Name;
}

[ProtoMessage]
public partial class CSSkillProjectChangeNameRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
}

namespace cs;

// Putting a skill on a button slot of a skill project, taking it off, and swapping two slots. The slot, button
// and project numbers travel as plain unsigned integers; nothing checks their range.

/// <summary>The button slots of a skill project.</summary>
public enum EnmSkillButtonSlot
{
    SKILL_BUTTON_SLOT_0 = 0,
    SKILL_BUTTON_SLOT_1 = 1,
    SKILL_BUTTON_SLOT_2 = 2,
    SKILL_BUTTON_SLOT_3 = 3,
    SKILL_BUTTON_SLOT_4 = 4,
    SKILL_BUTTON_SLOT_5 = 5,
}

/// <summary>The skill buttons of the battle screen.</summary>
public enum EnmSkillButton
{
    SKILL_BUTTON_0 = 0,
    SKILL_BUTTON_1 = 1,
    SKILL_BUTTON_2 = 2,
    SKILL_BUTTON_3 = 3,
    SKILL_BUTTON_4 = 4,
}

/// <summary>The skill projects (loadouts) of a role.</summary>
public enum EnmSkillProject
{
    SKILL_PROJECT_0 = 0,
    SKILL_PROJECT_1 = 1,
    SKILL_PROJECT_2 = 2,
    SKILL_PROJECT_3 = 3,
    SKILL_PROJECT_4 = 4,
    SKILL_PROJECT_5 = 5,
}

/// <summary>The project starts again from 0 at every decode.</summary>
[ProtoMessage]
public partial class CSEquipSkillSlotReq
{
    [ProtoField(1)] private uint _ButtonID;
    [ProtoField(2)] private uint _SkillID;
    [ProtoField(3, Default = 0u)] private uint _ProjectID;
    [ProtoField(4)] private uint _GroupID;
}

/// <summary>The skill state after the change, one record named for the project and one for the skills; the
/// server fills either.</summary>
[ProtoMessage]
public partial class CSEquipSkillSlotRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
    [ProtoField(3)] private SkillRoleInfo? _SkillData;
}

/// <summary>The project starts again from 0 at every decode.</summary>
[ProtoMessage]
public partial class CSUninstallSkillSlotReq
{
    [ProtoField(1)] private uint _ButtonID;
    [ProtoField(2, Default = 0u)] private uint _ProjectID;
}

[ProtoMessage]
public partial class CSUninstallSkillSlotRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
}

/// <summary>Moves the skill of <c>SrcSlot</c> to <c>DesSlot</c>; the project starts again from 0 at every decode.</summary>
[ProtoMessage]
public partial class CSRequiredButtonSlotSwap
{
    [ProtoField(1)] private uint _SrcSlot;
    [ProtoField(2)] private uint _DesSlot;
    [ProtoField(3, Default = 0u)] private uint _ProjectID;
}

/// <summary>Its result code is signed, unlike the two other slot replies.</summary>
[ProtoMessage]
public partial class CSResponseButtonSlotSwap
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private SkillRoleInfo? _ProjectData;
}

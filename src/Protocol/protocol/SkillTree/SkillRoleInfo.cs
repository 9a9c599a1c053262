namespace cs;

/// <summary>A role's whole skill state: the payload of most skill replies and pushes, and field 5 of the role
/// record. The project fields (3 to 6) start again from their defaults at every decode; the other numbers keep
/// their value when a decode does not mention them. Reuse an instance with Clear, or its lists grow.</summary>
[ProtoMessage]
public partial class SkillRoleInfo
{
    [ProtoField(1)] private List<PBSkillData>? _SkillData;
    [ProtoField(2)] private List<uint>? _ButtonSkillID;
    [ProtoField(3, Default = 0u)] private uint _LastSkillPoint;
    // A number, not a flag.
    [ProtoField(4, Default = 0u)] private uint _IsRecommendation;
    [ProtoField(5, Default = 0u)] private uint _ProjectID;
    // Written whenever it is not null, the empty name included.
    [ProtoField(6, Default = "")] private string? _ProjectName;
    [ProtoField(7)] private List<uint>? _normalSkillID;
    [ProtoField(8)] private List<PBPassiveSkillPoint>? _PassiveSkillPointData;
    [ProtoField(9)] private uint _TotalSkillPoints;
    [ProtoField(10)] private uint _SurplusSkillPoints;
    [ProtoField(11)] private uint _ExchangeSkillPoints;
    [ProtoField(12)] private List<PBSkillData>? _PassiveSkillData;
    [ProtoField(13)] private uint _DodgeID;
    [ProtoField(14)] private uint _NormalID;
    [ProtoField(15)] private List<ButtonProject>? _Project;
}

/// <summary>One skill of a role. The skill logic builds its own with only the id and the level set.</summary>
[ProtoMessage]
public partial class PBSkillData
{
    [ProtoField(1)] private uint _SkillID;
    [ProtoField(2)] private uint _SkillLevel;
    [ProtoField(3)] private uint _SkillTopLimit;
    [ProtoField(4)] private uint _SkillType;
    [ProtoField(5)] private bool _Learned;
    [ProtoField(6)] private uint _ReBirth;
    [ProtoField(7)] private bool _TrueFlag;
    [ProtoField(8)] private uint _GroupID;
    [ProtoField(9)] private List<uint>? _Upanishad;
}

/// <summary>The unspent points of one passive type. It has no numbers 1 and 2, and the server's layout writes
/// the type (4) before the points (3).</summary>
[ProtoMessage]
public partial class PBPassiveSkillPoint
{
    [ProtoField(4)] private uint _PassiveType;
    [ProtoField(3, WriteAfter = 4)] private uint _LastSkillPoint;
}

/// <summary>One button project: its skill groups in slot order.</summary>
[ProtoMessage]
public partial class ButtonProject
{
    [ProtoField(1)] private uint _ProjectID;
    [ProtoField(2)] private List<uint>? _GroupID;
}

/// <summary>The cooldown state of one skill; the server picks the unit of the time left.</summary>
[ProtoMessage]
public partial class SkillCDInfo
{
    [ProtoField(1)] private uint _SkillIndex;
    [ProtoField(2)] private uint _SkillID;
    [ProtoField(3)] private uint _SkillLeftCount;
    [ProtoField(4)] private ulong _SkillLeftCD;
}

/// <summary>One level change of a skill group; the three numbers are signed.</summary>
[ProtoMessage]
public partial class CSSkillUpgradeInfo
{
    [ProtoField(1)] private int _GroupID;
    [ProtoField(2)] private int _OldLevel;
    [ProtoField(3)] private int _NewLevel;
}

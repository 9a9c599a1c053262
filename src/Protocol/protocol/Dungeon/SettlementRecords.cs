namespace cs;

// The end of a level and its counts: what the client killed, what the server grants, the team settlement's
// praised players and members, an endless run's score and rewards, monster deaths, experience per monster kind
// and the fight snapshot of one combatant.

/// <summary>The settlement result of a level, with up to three rewards, each created when first decoded or
/// set.</summary>
[ProtoMessage]
public partial class ClearAccountInfo
{
    [ProtoField(1)] private uint _RoleGrade;
    [ProtoField(2)] private uint _CurGetExp;
    [ProtoField(3)] private RewardInfo? _ExtraRewardInfo;
    [ProtoField(4)] private List<DropGoodInfo>? _PickUpGoodsList;
    [ProtoField(5)] private RewardInfo? _SpecialRewardInfo;
    [ProtoField(6)] private RewardInfo? _QianJiAward;

    [ProtoMessage]
    public partial class RewardInfo
    {
        [ProtoField(1)] private uint _Exp;
        [ProtoField(2)] private uint _Gold;
        [ProtoField(3)] private List<DropGoodInfo>? _GoodsList;
    }
}

public partial class CSLevelStateNotify
{
    /// <summary>A whole team-dungeon settlement push riding inside the level-state push.</summary>
    [ProtoMessage]
    public partial class ClearAccountData
    {
        [ProtoField(1)] private CSMultiLevelClearAccountNotify? _ClearNotify;
    }
}

/// <summary>One praised player of a team dungeon's settlement. A new record has no role id; its name is the empty
/// text, which may be written.</summary>
[ProtoMessage]
public partial class GoodJobData
{
    [ProtoField(1, Required = true)] private MyUint64? _RoleID;
    [ProtoField(2)] private uint _WeaponID;
    [ProtoField(3)] private uint _Level;
    [ProtoField(4, Required = true)] private string? _RoleName;
}

public partial class CSMultiLevelClearAccountNotify
{
    /// <summary>One member of a team dungeon's settlement.</summary>
    [ProtoMessage]
    public partial class TeamMemberInfo
    {
        [ProtoField(1, Required = true)] private MyUint64? _RoleID;
        [ProtoField(2)] private MyUint64? _FaticonID;
        [ProtoField(3)] private int _IntimacyGrad;
        [ProtoField(4)] private int _IntimacyMark;
    }
}

/// <summary>How many monsters of one kind the client killed.</summary>
[ProtoMessage]
public partial class KilledMonsterInfo
{
    [ProtoField(1)] private uint _MonsterID;
    [ProtoField(2)] private uint _MonsterNum;
    // Back to false at every decode, so a reused record never reports an earlier scene monster; Clear resets it
    // too, so a reused request never re-sends it either.
    [ProtoField(3, Default = false)] private bool _IsSceneMonster;
}

/// <summary>The score of an endless run; also the score of a ranking line.</summary>
[ProtoMessage]
public partial class ScoreInfo
{
    [ProtoField(1)] private uint _WaveNum;
    [ProtoField(2)] private uint _CostTimeIns;
    [ProtoField(3)] private uint _Fighting;
    [ProtoField(4)] private uint _CopperNum;
    [ProtoField(5)] private ulong _Score;
}

public partial class CSEndlessFinishedRes
{
    /// <summary>One rewarded goods line of an endless run.</summary>
    [ProtoMessage]
    public partial class RewardInfo
    {
        [ProtoField(1)] private uint _GoodsID;
        [ProtoField(2)] private uint _GoodsNum;
    }
}

/// <summary>One monster death reported with a monster refresh. The position is three plain ints, not a zigzag
/// Triple, so a negative coordinate takes ten bytes.</summary>
[ProtoMessage]
public partial class NpcDieLog
{
    [ProtoField(1)] private int _iMonsterId;
    [ProtoField(2)] private int _iType;
    [ProtoField(3)] private uint _uTime;
    [ProtoField(4)] private int _iMapId;
    [ProtoField(5)] private int _iPosX;
    [ProtoField(6)] private int _iPosY;
    [ProtoField(7)] private int _iPosZ;
    [ProtoField(8)] private int _iReason;
}

/// <summary>The experience value of one monster kind in a level's set-up.</summary>
[ProtoMessage]
public partial class MonsterExpInfo
{
    [ProtoField(1)] private uint _MonsterID;
    [ProtoField(2)] private uint _DropExpValue;
}

/// <summary>The fight snapshot of one team mate, enemy or robot: identity, weapon and level, appearance,
/// equipment, skills, attributes and the skills its AI uses.</summary>
[ProtoMessage]
public partial class PlayerFightInfo
{
    [ProtoField(1, Required = true)] private MyUint64? _RoleID;
    [ProtoField(2, Required = true)] private string? _RoleName;
    [ProtoField(3)] private uint _Weapon;
    [ProtoField(4)] private uint _Level;
    [ProtoField(5)] private ViewOtherInfo? _viewInfo;
    [ProtoField(6)] private List<Equip>? _EquipList;
    [ProtoField(7)] private SkillRoleInfo? _SkillData;
    [ProtoField(8)] private List<AttrData>? _AttrList;
    [ProtoField(9)] private SkillRoleInfo? _AISkillInfo;
}

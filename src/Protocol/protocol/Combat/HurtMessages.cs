namespace cs;

// The results of hits: one entry per actor with its attribute changes, the hurt type to show, the buffs the hit
// puts on it and how it reacts. The server pushes them; offline, the damage formula builds the same skill-effect
// record locally. Every owner keeps one instance per message and decodes into it after Clear; the element
// pools fill as entries arrive, so a new message builds none of the nested records ahead.

/// <summary>The hurt type to show (<c>CSHurtInfo.iEffectType</c>); the protocol has no 2. Critical hits are
/// 14 to 18, with a blocked critical hit 13 to 18.</summary>
public enum EnumHpHurtType
{
    ENUM_HURT_NORMAL = 1,
    ENUM_HURT_CURE = 3,
    ENUM_HURT_DODGE = 4,
    ENUM_PHY_HURT_CRITICALHIT = 5,
    ENUM_ELEM_HURT_CRITICALHIT = 6,
    ENM_THE_GREAT_SPIRIT = 7,
    ENM_WIND_AND_WAVES = 8,
    ENM_UNARMED_COUNTER_MOVE = 9,
    ENM_LIFE_AND_GROWTH_IN_NATURE = 10,
    NUM_WALK_WITH_DAINTY_STEPS = 11,
    ENUM_HURT_BLOCK = 12,
    ENUM_HURT_CRIT_BLOCK = 13,
    ENUM_HURT_CRITICALHIT = 14,
    ENUM_HURT_CRITICALHIT2 = 15,
    ENUM_HURT_CRITICALHIT3 = 16,
    ENUM_HURT_CRITICALHIT4 = 17,
    ENUM_HURT_CRITICALHIT5 = 18,
    ENUM_HURT_CRITICALKILL = 19,
    ENUM_HURT_NEW_ARTIFACT_ATTACK = 100,
    ENUM_HURT_NEW_ARTIFACT_SHIELD = 103,
}

/// <summary>The caster's relation to the actor it hit (<c>CSHurtInfo.RelationType</c>), tested in the order
/// self, enemy, friend.</summary>
public enum EnumCampType
{
    CAMP_NULL = 0,
    CAMP_NEUTRAL = 1,
    CAMP_ENEMY = 2,
    CAMP_FRIEND = 3,
    CAMP_SELF = 4,
}

/// <summary>The attribute ids that mean more than "set this attribute" in a hurt or a cast reply; every other id
/// is simply set on the actor's data.</summary>
public enum ActorAttrEnum
{
    /// <summary>In a hurt, the change of current HP (negative hurts, positive heals).</summary>
    U_ACTOR_BASE_CURR_HP_ATTR = 37,
    /// <summary>Current MP; the cast reply's entry under this key is what the cast cost.</summary>
    U_ACTOR_BASE_CURR_MP_ATTR = 38,
    /// <summary>A monster's new super-armour value.</summary>
    U_NPC_BATI_VALUE = 42,
    U_PLAYER_HURT_ABSORB_VALUE = 108,
    /// <summary>The divine shield's new current value, kept as 64 bits.</summary>
    U_PLAYER_DIVINE_SHIELD_CUR_HP = 719,
}

/// <summary>The result of one effect entry (<c>OrderID</c>, 1-based) of one skill cast: one entry per actor hit,
/// in the order the targets were processed. <c>KillNum</c> is only passed on to the scripts.</summary>
[ProtoMessage]
public partial class CSSkillEffectNotify
{
    [ProtoField(1)] private ulong _CasterID;
    [ProtoField(2)] private uint _SkillID;
    [ProtoField(3)] private uint _OrderID;
    [ProtoField(4)] private List<CSHurtInfo>? _HurtLst;
    [ProtoField(5)] private uint _KillNum;
}

/// <summary>The result of a hit for one actor. <c>SkillPos</c> (world units × 100) is where its hit reaction
/// comes from, the zero vector when absent; a <c>ResitanceBit</c> above 0 means it resists the reaction.
/// <c>AbsorbBit</c> and <c>CurDivineShield</c> are carried, never read.</summary>
[ProtoMessage]
public partial class CSHurtInfo
{
    [ProtoField(1)] private ulong _ActorID;
    [ProtoField(2)] private int _iEffectType;
    [ProtoField(3)] private List<CSHurt>? _HurtValue;
    [ProtoField(4)] private List<SingleBuffInfo>? _BuffInfoLst;
    [ProtoField(5)] private Triple? _SkillPos;
    [ProtoField(6)] private int _ResitanceBit;
    [ProtoField(7)] private int _AbsorbBit;
    [ProtoField(8)] private int _RelationType;
    [ProtoField(9)] private ulong _CurHp;
    [ProtoField(10)] private string? _DebugInfo;
    [ProtoField(11)] private long _CurDivineShield;
}

/// <summary>Attribute changes of one actor and its HP after them.</summary>
[ProtoMessage]
public partial class CSHurtValueInfo
{
    [ProtoField(1)] private ulong _ActorID;
    [ProtoField(2)] private List<CSHurt>? _HurtValue;
    [ProtoField(3)] private ulong _CurHp;
}

/// <summary>Attribute changes caused by a skill effect, one entry per actor (the list is field 2 here).</summary>
[ProtoMessage]
public partial class CSSkillEffectAttrNotify
{
    [ProtoField(1)] private ulong _CasterID;
    [ProtoField(2)] private List<CSHurtValueInfo>? _HurtLst;
}

/// <summary>One damage-over-time tick on one actor: the actor first, the effect's owner last.</summary>
[ProtoMessage]
public partial class CSDotaEffectNotify
{
    [ProtoField(1)] private ulong _ActorID;
    [ProtoField(2)] private List<CSHurt>? _HurtValue;
    [ProtoField(3)] private ulong _CasterID;
}

/// <summary>Hurts caused by buffs, one entry per actor (the list is field 2 here).</summary>
[ProtoMessage]
public partial class CSBufferEffectNotify
{
    [ProtoField(1)] private ulong _CasterID;
    [ProtoField(2)] private List<CSHurtInfo>? _HurtLst;
}

using NS_DataCenter;

namespace dataconfig;

/// <summary>The rules that the player data and the attribute components read from the attribute tables.</summary>
public static class AttributeRules
{
    /// <summary>Rates are in ten-thousandths.</summary>
    public const double RateScale = 10000.0;

    /// <summary>
    /// The attributes (ids of <c>cs.EnumPlayerExtraAttr</c>) whose base value a role row sets, with the column that
    /// holds it; health sets both the current and the largest value.
    /// </summary>
    public static readonly IReadOnlyList<(int attr, Func<RoleBaseAttr, uint> column)> BaseColumns = new (int, Func<RoleBaseAttr, uint>)[]
    {
        (250, r => r.strength), // ENUM_STRENGTH
        (251, r => r.Endurance), // ENUM_ENDURANCE
        (252, r => r.Quality), // ENUM_QUALITY
        (253, r => r.Dexterity), // ENUM_DEXTERITY
        (254, r => r.Shenfa), // ENUM_SHENFA
        (256, r => r.Hp), // ENUM_CUR_HP
        (255, r => r.Hp), // ENUM_MAX_HP
        (257, r => r.HpSpeed), // ENUM_HP_RECOVERY
        (258, r => r.OutAttack), // ENUM_OUT_ATT
        (259, r => r.OutDefence), // ENUM_OUT_DEF
        (260, r => r.InterAttack), // ENUM_INNER_ATT
        (261, r => r.InterDefence), // ENUM_INNER_DEF
        (262, r => r.FireAttack), // ENUM_FIRE_ATT
        (263, r => r.FireDefence), // ENUM_FIRE_DEF
        (264, r => r.WaterAttack), // ENUM_WATER_ATT
        (265, r => r.WaterDefence), // ENUM_WATER_DEF
        (266, r => r.EarthAttack), // ENUM_EARTH_ATT
        (267, r => r.EarthDefence), // ENUM_EARTH_DEF
        (268, r => r.WoodAttack), // ENUM_WOOD_ATT
        (269, r => r.WoodDefence), // ENUM_WOOD_DEF
        (270, r => r.AllDefence), // ENUM_ALL_DEF
        (271, r => r.IgnoreAllDef), // ENUM_IGNORE_ALL_DEF
        (272, r => r.CritRate), // ENUM_CRIT_RATE
        (273, r => r.AntiCritRate), // ENUM_ANTI_CRIT_RATE
        (274, r => r.CritHurt), // ENUM_CRIT_HP
        (275, r => r.AntiCritHurt), // ENUM_ANTI_CRIT_HP
        (276, r => r.HitRate), // ENUM_HIT_RATE
        (277, r => r.Dodge), // ENUM_DODGE
        (523, r => r.Block), // ENUM_BLOCK
        (528, r => r.AntiBlock), // ENUM_PUNCTURE
        (533, r => r.BlockHurtRate), // ENUM_BLOCK_REDUCE
        (536, r => r.DefBlockHurtRate), // ENUM_BLOCK_IGNORE
        (545, r => r.HolyAttack), // ENUM_HOLY_ATTACT
        (549, r => r.HolyDefence), // ENUM_HOLY_DEFENCE
        (278, r => r.HurtToHp), // ENUM_ADD_HP
        (441, r => r.DefAddHP), // ENUM_DEF_ADD_HP
        (419, r => r.AttrEffectRate), // ENUM_ATTR_EFFECT_RATE
        (420, r => r.DefAttrEffectRate), // ENUM_DEF_ATTR_EFFECT_RATE
        (421, r => r.ErtigoRate), // ENUM_ERTIGO_RATE
        (422, r => r.DefErtigoRate), // ENUM_DEF_ERTIGO_RATE
        (423, r => r.FixedBodyRate), // ENUM_FIXED_BODY_RATE
        (424, r => r.DefFixedBodyRate), // ENUM_DEF_FIXED_BODY_RATE
        (425, r => r.SlowRate), // ENUM_SLOW_RATE
        (426, r => r.DefSlowRate), // ENUM_DEF_SLOW_RATE
        (427, r => r.SlientRate), // ENUM_SILENT_RATE
        (428, r => r.DefSlientRate), // ENUM_DEF_SILENT_RATE
        (429, r => r.AttrEffectTm), // ENUM_ATTR_EFFECT_TM
        (430, r => r.DefAttrEffectTm), // ENUM_DEF_ATTR_EFFECT_TM
        (431, r => r.ErtigoTm), // ENUM_ERTIGO_TM
        (432, r => r.DefErtigoTm), // ENUM_DEF_ERTIGO_TM
        (433, r => r.FixedBodyTm), // ENUM_FIXED_BODY_TM
        (434, r => r.DefFixedBodyTm), // ENUM_DEF_FIXED_BODY_TM
        (435, r => r.SlowTm), // ENUM_SLOW_TM
        (436, r => r.DefSlowTm), // ENUM_DEF_SLOW_TM
        (437, r => r.SilentTm), // ENUM_SILENT_TM
        (438, r => r.DefSilentTm), // ENUM_DEF_SILENT_TM
        (439, r => r.DefNegativeEffectRate), // ENUM_DEF_NEGATIVE_EFFECT_RATE
        (440, r => r.DefNegativeEffectTm), // ENUM_DEF_NEGATIVE_EFFECT_TM
        (390, r => r.AllDefToFireDefRate), // ENUM_ALL_DEF_FIRE_DEF_RATE
        (391, r => r.AllDefToWaterDefRate), // ENUM_ALL_DEF_WATER_DEF_RATE
        (392, r => r.AllDefToEarthDefRate), // ENUM_ALL_DEF_EARTH_DEF_RATE
        (393, r => r.AllDefToWoodDefRate), // ENUM_ALL_DEF_WOOD_DEF_RATE
    };

    /// <summary>The base values that a role row sets, in the order of <see cref="BaseColumns"/>; none without a row.</summary>
    public static List<(int attr, uint value)> BaseValues(RoleBaseAttr row)
    {
        var result = new List<(int, uint)>(BaseColumns.Count);
        if (row.Invalid()) return result;
        foreach (var (attr, column) in BaseColumns) result.Add((attr, column(row)));
        return result;
    }

    /// <summary>
    /// The base value of a conversion component: the source attribute's final value x rate / 10000 x (the target's
    /// own value without buffs + 10000) / 10000.
    /// </summary>
    public static double ConvertedBase(double sourceFinal, uint rate, double targetOwn)
        => sourceFinal * rate / RateScale * (targetOwn + RateScale) / RateScale;

    /// <summary>The hits of one skill that an extra effect reaches: all of them, or those of the listed orders.</summary>
    public readonly record struct ExtraEffectHits(uint SkillID, bool AllHits, UInt32Array AttackPoints);

    /// <summary>
    /// Where an extra effect of equipment applies: every hit of each skill of its <c>IDSet</c> when
    /// <c>Condition</c> names a set of type 1, otherwise the listed hits of <c>SkillID</c>; nothing without a row.
    /// </summary>
    public static List<ExtraEffectHits> Hits(ExtraEffectConf conf)
    {
        var result = new List<ExtraEffectHits>();
        if (conf.Invalid()) return result;
        if (conf.Condition != 0)
        {
            var set = ResBinData.Instance.GetIDSetByID(conf.Condition);
            if (!set.Invalid() && set.type == 1)
            {
                var skills = set.set;
                for (int i = 0; i < skills.Count; i++) result.Add(new ExtraEffectHits(skills[i], true, default));
                return result;
            }
        }
        result.Add(new ExtraEffectHits(conf.SkillID, false, conf.AttackPoind));
        return result;
    }
}

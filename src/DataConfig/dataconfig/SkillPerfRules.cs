using NS_DataCenter;
using NS_SkillSys;

namespace dataconfig;

/// <summary>The rules that the hit calculation and the passive skills read from the performance tables.</summary>
public static class SkillPerfRules
{
    /// <summary>Attribute id that stands for the owner's level in a formula.</summary>
    public const uint OwnerLevelKey = 658;

    /// <summary>The priority of an entry's performance state; 10000 without a row.</summary>
    public static uint Priority(SkillPerfConfig cfg) => cfg.Invalid() ? SkillRules.MissingPriority : cfg.nStatePriID;

    /// <summary>
    /// The stage of an entry (0 main, 1 before, 2 after); any other value is refused, and outside release builds
    /// logged.
    /// </summary>
    public static bool TryStage(SkillPerfConfig cfg, out uint stage)
    {
        stage = cfg.EffectLevelType;
        if (stage <= 2) return true;
        if (!ConfigTableHost.Current.IsReleaseVer) Engine.Debug.LogError("perf config error:" + cfg.nID);
        return false;
    }

    /// <summary>The order of a component: its type, moved down by 10000 before the main stage and up after it.</summary>
    public static long SortKey(SkillPerfConfig cfg) => cfg.EffectLevelType switch
    {
        1 => (long)cfg.sType - 10000,
        2 => (long)cfg.sType + 10000,
        _ => cfg.sType,
    };

    /// <summary>The parameters of a component at a level: (<c>nKey</c>, <c>nParam</c> + step value), in order.</summary>
    public static List<(uint key, int value)> Params(SkillPerfConfig cfg, int level)
    {
        var result = new List<(uint, int)>();
        var list = cfg.paramList;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            result.Add((p.nKey, p.nParam + StepHelper.Instance.GetStepVal((uint)p.nStepID, level)));
        }
        return result;
    }

    /// <summary>The passive values at a skill level: (<c>nParamID</c>, <c>nParamNum</c> + step value), in order.</summary>
    public static List<(uint key, int value)> PassiveValues(PassiveSkillConfig cfg, int level)
    {
        var result = new List<(uint, int)>();
        var list = cfg.paramList;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            result.Add((p.nParamID, p.nParamNum + StepHelper.Instance.GetStepVal((uint)p.nStepID, level)));
        }
        return result;
    }

    /// <summary>Whether an entry applies to a skill: it is listed, or the list is empty.</summary>
    public static bool AppliesToSkill(SkillPerfConfig cfg, uint skillID)
    {
        var skills = cfg.skillIDList;
        if (skills.Count == 0) return true;
        for (int i = 0; i < skills.Count; i++)
            if (skills[i] == skillID) return true;
        return false;
    }

    /// <summary>Whether the target's HP percentage lies in [low, high]; a list not of two entries sets no bound.</summary>
    public static bool HpInRange(SkillPerfConfig cfg, float hpPercent)
    {
        var range = cfg.targetHPCondition;
        if (range.Count != 2) return true;
        return hpPercent >= range[0] && hpPercent <= range[1];
    }

    /// <summary>Whether the target carries a buff group of the <c>condition</c> set; no set sets no condition.</summary>
    public static bool TargetCondition(SkillPerfConfig cfg, Func<uint, bool> targetHasGroup)
    {
        var set = ResBinData.Instance.GetIDSetByID(cfg.condition);
        if (set.Invalid()) return true;
        return AnyOf(set.set, targetHasGroup);
    }

    /// <summary>Whether the caster carries a group of <c>selfBuffCon</c>; an empty list sets no condition.</summary>
    public static bool CasterCondition(SkillPerfConfig cfg, Func<uint, bool> casterHasGroup)
    {
        var groups = cfg.selfBuffCon;
        return groups.Count == 0 || AnyOf(groups, casterHasGroup);
    }

    static bool AnyOf(UInt32Array ids, Func<uint, bool> has)
    {
        for (int i = 0; i < ids.Count; i++)
            if (has(ids[i])) return true;
        return false;
    }

    /// <summary>
    /// The hit-count rate: 1 without hits or a list; else the base rate plus the rate per hit short of the count,
    /// in ten-thousandths.
    /// </summary>
    public static float HitCountRate(SkillPerfConfig cfg, int hitCount)
    {
        var hits = cfg.hitsList;
        if (hitCount <= 0 || hits.Count == 0) return 1f;
        long rate = hits[0];
        // a row without the count and step has no extra rate for fewer hits
        if (hits.Count >= 3 && hitCount < hits[1]) rate += (hits[1] - hitCount) * (long)hits[2];
        return rate / 10000f;
    }

    /// <summary>
    /// A formula's value: each term's coefficient (ten-thousandths), times the owner's level for key 658 or the
    /// attribute of the actor its <c>target</c> names (1 owner, 2 first divine beast, 3 master actor; others give
    /// 0). A missing row gives 0.
    /// </summary>
    public static float FormulaValue(SkillPerfKeyAttr row, int ownerLevel, Func<uint, uint, float> attribute)
    {
        if (row.Invalid()) return 0f;
        float sum = 0f;
        var terms = row.keyIDArray;
        for (int i = 0; i < terms.Count; i++)
        {
            var t = terms[i];
            float coef = t.coef / 10000f;
            if (t.keyID == 0) sum += coef;
            else if (t.keyID == OwnerLevelKey) sum += coef * ownerLevel;
            else if (t.target is 1 or 2 or 3) sum += coef * attribute(t.target, t.keyID);
        }
        return sum;
    }
}

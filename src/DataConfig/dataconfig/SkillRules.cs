using NS_DataCenter;
using NS_SkillSys;

namespace dataconfig;

/// <summary>
/// A skill's variant rows, switched on by the server's flags: built from the highest flag index down, so the first
/// variant that sets a value wins every override; the skill's own columns answer when none does.
/// </summary>
public readonly struct SkillVariants
{
    static readonly List<SkillConfigExtend> s_none = new();
    readonly List<SkillConfigExtend>? _items;

    public SkillConfig Skill { get; }
    /// <summary>The variants in override order; a skill cast without flags (most casts) makes no list.</summary>
    public IReadOnlyList<SkillConfigExtend> Items => _items ?? s_none;

    public SkillVariants(SkillConfig skill, IReadOnlyList<int>? flags)
    {
        Skill = skill;
        _items = null;
        if (skill.Invalid() || flags == null) return;
        var ids = skill.TrueSkillEffectID1;
        for (int i = flags.Count - 1; i >= 0; i--)
        {
            if (flags[i] != 1 || i >= ids.Count) continue;
            var variant = ResBinData.Instance.GetSkillConfigExtendByID(ids[i]);
            if (!variant.Invalid()) (_items ??= new()).Add(variant);
        }
    }

    /// <summary>Cast length in seconds.</summary>
    public float ActionTime
    {
        get
        {
            var items = Items;
            for (int i = 0; i < items.Count; i++)
                if (items[i].nActionTime != 0) return items[i].nActionTime * 0.001f;
            return Skill.nActionTime * 0.001f;
        }
    }

    /// <summary>Cooldown in seconds.</summary>
    public float CDTime
    {
        get
        {
            var items = Items;
            for (int i = 0; i < items.Count; i++)
                if (items[i].uCDTime != 0) return items[i].uCDTime * 0.001f;
            return Skill.uCDTime * 0.001f;
        }
    }

    /// <summary>Charges by skill level.</summary>
    public UInt32Array ChargeList
    {
        get
        {
            var items = Items;
            for (int i = 0; i < items.Count; i++)
            {
                var list = items[i].uCDCumulativeNumber;
                if (list.Count != 0) return list;
            }
            return Skill.uCDCumulativeNumber;
        }
    }

    /// <summary>Most charges at a skill level.</summary>
    public int MaxCharges(int level) => SkillRules.MaxCharges(ChargeList, level);

    /// <summary>
    /// The id that keys the cache of parsed action files (<see cref="ActionFile"/>'s), without reading the skill's
    /// own file name: a row's text is decoded on each read, and a cast of a cached skill needs only the key.
    /// </summary>
    public uint ActionFileKey
    {
        get
        {
            var items = Items;
            for (int i = 0; i < items.Count; i++)
                if (items[i].szSkillFileName.Length != 0) return items[i].SkillExtendID;
            return Skill.nSkillID;
        }
    }

    /// <summary>The action file, and the id that keys the cache of parsed action files (a variant's own id).</summary>
    public (string file, uint cacheKey) ActionFile
    {
        get
        {
            var items = Items;
            for (int i = 0; i < items.Count; i++)
            {
                var file = items[i].szSkillFileName;
                if (file.Length != 0) return (file, items[i].SkillExtendID);
            }
            return (Skill.szSkillFileName, Skill.nSkillID);
        }
    }

    /// <summary>The monsters that the hit of an order (from 1) summons: the skill's, then each variant's.</summary>
    public List<uint> Summons(int order)
    {
        var result = new List<uint>();
        if (order < 1) return result;
        var hits = Skill.EffectIDArray;
        if (hits.Count >= order) Add(hits[order - 1].NpcID);
        var items = Items;
        for (int i = 0; i < items.Count; i++)
        {
            var own = items[i].EffectIDArray;
            if (own.Count >= order) Add(own[order - 1].NpcID);
        }
        return result;

        void Add(uint npc)
        {
            if (npc != 0) result.Add(npc);
        }
    }

    /// <summary>Seconds the skill is shown: its cast length plus <c>exShowTime</c>; 0 without a row.</summary>
    public float ShowTime => Skill.Invalid() ? 0f : ActionTime + Skill.exShowTime * 0.001f;
}

/// <summary>The result of a cast redirected by a buff the caster carries.</summary>
public readonly record struct SkillRedirect(uint SkillID, uint Level, uint SourceSkillID, uint RemoveBuffID)
{
    public bool Redirected => SourceSkillID != 0;
}

/// <summary>The small rules that the skill runtime reads from the skill tables.</summary>
public static class SkillRules
{
    /// <summary>Priority of a missing row (skills, performance states and buffs alike).</summary>
    public const uint MissingPriority = 10000;

    public static uint Priority(SkillConfig cfg) => cfg.Invalid() ? MissingPriority : cfg.priority;

    /// <summary>
    /// Charges at a level: the entry level-1, the last one past the list; one charge for an empty list or a level
    /// of 0 or below.
    /// </summary>
    public static int MaxCharges(UInt32Array charges, int level)
    {
        int count = charges.Count;
        if (count == 0 || level <= 0) return 1;
        return (int)charges[Math.Min(level, count) - 1];
    }

    /// <summary>The charges left when the most charges shrink below them.</summary>
    public static int CutCharges(int current, int max) => Math.Min(current, max);

    /// <summary>
    /// The cast a request becomes: the first buff of <c>lightCountingBuff</c> that the caster has turns it into the
    /// <c>jumpToSkillID</c> of the same index at level 1, and names that buff for removal when
    /// <c>isDeleteBuff</c> holds 1 there. Lists of different lengths never redirect.
    /// </summary>
    public static SkillRedirect Redirect(uint skillID, uint level, Func<uint, bool> casterHasBuff)
    {
        var cfg = ResBinData.Instance.GetSkillXlsData(skillID);
        if (!cfg.Invalid())
        {
            var buffs = cfg.lightCountingBuff;
            var jumps = cfg.jumpToSkillID;
            int count = buffs.Count;
            if (count != 0 && count == jumps.Count)
            {
                for (int i = 0; i < count; i++)
                {
                    uint buff = buffs[i];
                    if (!casterHasBuff(buff)) continue;
                    var delete = cfg.isDeleteBuff;
                    uint remove = delete.Count == count && delete[i] == 1 ? buff : 0;
                    return new SkillRedirect(jumps[i], 1, skillID, remove);
                }
            }
        }
        return new SkillRedirect(skillID, level, 0, 0);
    }

    /// <summary>The step part of a cast's cost; 1 without a skill row.</summary>
    public static int ConsumeStep(SkillConfig cfg, int level)
        => cfg.Invalid() ? 1 : StepHelper.Instance.GetStepVal(cfg.ConsumeStepID, level);

    /// <summary>The cost of a cast at a level; 0 without a skill row.</summary>
    public static int ConsumeValue(SkillConfig cfg, int level)
        => cfg.Invalid() ? 0 : (int)cfg.ConsumeVal + ConsumeStep(cfg, level);

    /// <summary>The target lock: lock type (0 none), inner and outer distance in units, angle in degrees.</summary>
    public static (uint mode, float inner, float outer, float angle) Lock(SkillConfig cfg)
    {
        if (cfg.Invalid() || cfg.isLockTarget == 0) return (0, 0, 0, 0);
        float inner = cfg.lockInnerDist == 0 ? 5f : cfg.lockInnerDist * 0.01f;
        float outer = cfg.lockOutDist == 0 ? 5f : cfg.lockOutDist * 0.01f;
        float angle = cfg.lockAngle == 0 ? 160f : cfg.lockAngle;
        return (cfg.isLockTarget, inner, outer, angle);
    }

    /// <summary>The no-move test for a qualifying target at a distance in units; off when the column is 0.</summary>
    public static bool IsNotMove(SkillConfig cfg, float distance)
        => !cfg.Invalid() && cfg.pvpNotMoveDis != 0 && distance < cfg.pvpNotMoveDis * 0.01f;

    /// <summary>Whether a camp's effect list of a hit names a hurting performance entry (types 211 and 212).</summary>
    public static bool IsHurtHit(UInt32Array effectIDs)
    {
        for (int i = 0; i < effectIDs.Count; i++)
        {
            var perf = ResBinData.Instance.GetSkillPerfInfo(effectIDs[i]);
            if (!perf.Invalid() && perf.sType is 211 or 212) return true;
        }
        return false;
    }

    /// <summary>Whether the actor's level allows a skill: no upgrade rows, or at least the first row's <c>playerLv</c>.</summary>
    public static bool LevelAllows(uint skillID, uint actorLevel)
    {
        var rows = ResBinData.Instance.GetSkillupGradeInfos(skillID);
        return rows.Count == 0 || actorLevel >= rows[0].playerLv;
    }
}

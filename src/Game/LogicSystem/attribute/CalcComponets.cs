using dataconfig;
using NS_Actor;
using NS_DataCenter;
using NS_SkillSys;

/// <summary>
/// One calculation component of a hit: built from a performance row at the skill level, it changes the hit's value
/// (negative hurts, positive heals) when its turn comes. Parameters are read by key: the row's base value plus the
/// step value at the level, or, for a row resolved by formula, the formula's value over the caster's attributes.
/// </summary>
public abstract class CalcComponet
{
    public SkillPerfConfig m_cfg = SkillPerfConfig.DummyObj;
    public int m_level;
    IActor? m_formulaOwner;
    readonly Func<uint, uint, float> m_formulaAttr;

    protected CalcComponet() => m_formulaAttr = FormulaAttr;

    /// <summary>Whether the component deals damage (the hit, block and crit draws are made for it).</summary>
    public virtual bool IsHurt => false;

    public void Init(SkillPerfConfig cfg, int level)
    {
        m_cfg = cfg;
        m_level = level;
    }

    public void Clear()
    {
        m_cfg = SkillPerfConfig.DummyObj;
        m_level = 0;
        m_formulaOwner = null;
    }

    /// <summary>The parameter under <paramref name="key"/>; <paramref name="fallback"/> when the row has none.</summary>
    public double GetParam(uint key, double fallback, IActor? owner)
    {
        var list = m_cfg.paramList;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.nKey != key) continue;
            if (m_cfg.nParamIsSkillPerfKeyAttrID != 1) return p.nParam + StepHelper.Instance.GetStepVal((uint)p.nStepID, m_level);
            m_formulaOwner = owner;
            var row = ResBinData.Instance.GetSkillPerfKeyAttrBinData(unchecked((uint)p.nParam));
            double v = SkillPerfRules.FormulaValue(row, (int)(owner?.GetActorData()?.level ?? 0), m_formulaAttr);
            m_formulaOwner = null;
            return v;
        }
        return fallback;
    }

    // a formula term's attribute: the owner's own (target 1), its first divine beast's (2) or its master's (3)
    float FormulaAttr(uint target, uint key)
    {
        var owner = m_formulaOwner;
        if (target == 2) return (float)NS_Monster.ShenshouSys.GetFirstBeastAttrValue(owner, key);
        if (target == 3 && owner is NS_Monster.IMonster m && m.GetMasterID() != 0) owner = LevelActorMgr.Instance.GetActor(m.GetMasterID());
        return target is 1 or 3 ? (float)(owner?.AttributeCalcCtrl?.GetFinalVal(key) ?? 0) : 0f;
    }

    public abstract void CalcValue(CalcCtrl ctrl, ref double value);
}

/// <summary>
/// The skill hurt (type 211): the outer and inner hurt terms of the caster's attack against the target's defence,
/// scaled by the parameter 1 coefficient (ten-thousandths, 10000 without one) plus the parameter 2 fixed part;
/// then the hit-count rate, the split-missile rate, the professional restraint, the crit and the block. A row whose
/// <c>Target</c> is 1 feeds the target's absorption instead and deals nothing.
/// </summary>
public sealed partial class Calc211Componet : CalcComponet
{
    public const uint KeyCoef = 1, KeyFixed = 2;

    public override bool IsHurt => true;

    public override void CalcValue(CalcCtrl ctrl, ref double value)
    {
        var c = ctrl.m_caster!;
        var h = ctrl.m_target!;
        double coef = GetParam(KeyCoef, AttributeComponet.CoefRateInverse, c);
        double d = CalcCtrl.HurtTerm(ctrl.CasterVal(258), CalcCtrl.Final(h, 259), ctrl.CasterVal(281), ctrl.CasterVal(282), coef)
            + CalcCtrl.HurtTerm(ctrl.CasterVal(260), CalcCtrl.Final(h, 261), ctrl.CasterVal(285), ctrl.CasterVal(286), coef)
            + GetParam(KeyFixed, 0, c);
        d *= SkillPerfRules.HitCountRate(m_cfg, ctrl.m_struct.HitCount);
        d *= c.skillCtrl?.m_curSplitMissileHurtRate ?? 1f;
        d *= 1 + (Framework.GameKernel.GetProfessionalRestraint()?.GetRestraintVal(c, h) ?? 0f);
        d *= HonorRate(c, h);
        d *= ctrl.m_critRate * ctrl.m_blockRate;
        double v = -d;
        if (m_cfg.Target == 1)
        {
            long absorbed = (long)v;
            h.hpAbsorbCtrl?.CanAbsorbHP(ref absorbed);
            return;
        }
        if (v < 0) h.damageCorrectCtrl?.CorrectAfer211(c, ctrl.m_skill, ctrl.m_hurtType, ctrl.m_struct, ref v);
        value += v;
    }
}

public sealed partial class Calc211Componet
{
    /// <summary>The integer attribute that holds an actor's honour id.</summary>
    public const uint HonorAttr = 76;
    /// <summary>What one honour level of difference adds to (or takes from) a hit between players.</summary>
    public const double HonorLevelStep = 0.01;

    /// <summary>
    /// Between two players, 1 + (attacker's honour level − defender's) × 1 %, never below 0; 1 for any other hit.
    /// An honour id of 0, or one without a row, is level 0.
    /// </summary>
    public static double HonorRate(IActor caster, IActor target)
    {
        if (!caster.IsPlayer || !target.IsPlayer) return 1;
        double a = OutwardRules.HonorLevel(HonorID(caster)), d = OutwardRules.HonorLevel(HonorID(target));
        return Math.Max(0, 1 + (a - d) * HonorLevelStep);
    }

    static uint HonorID(IActor actor) => unchecked((uint)(actor.GetActorData()?.GetIntValue(HonorAttr) ?? 0));
}

/// <summary>A fixed hurt (type 212): parameter 1 times the hit-count rate, past defence, crit and block.</summary>
public sealed class Calc212Componet : CalcComponet
{
    public override bool IsHurt => true;

    public override void CalcValue(CalcCtrl ctrl, ref double value)
        => value -= GetParam(1, 0, ctrl.m_caster) * SkillPerfRules.HitCountRate(m_cfg, ctrl.m_struct.HitCount);
}

/// <summary>A cure (type 213): the caster's final value of attribute parameter 1 times parameter 2 (ten-thousandths), plus parameter 3.</summary>
public sealed class Calc213Componet : CalcComponet
{
    public override void CalcValue(CalcCtrl ctrl, ref double value)
    {
        var c = ctrl.m_caster!;
        uint attr = (uint)Math.Max(0, GetParam(1, 0, c));
        value += ctrl.CasterVal(attr) * GetParam(2, 0, c) * AttributeComponet.CoefRate + GetParam(3, 0, c);
    }
}

/// <summary>An extra super-armour cost (type 214): parameter 1 more taken from a monster's super armour.</summary>
public sealed class Calc214Componet : CalcComponet
{
    public override void CalcValue(CalcCtrl ctrl, ref double value) => ctrl.m_extraBati += (int)GetParam(1, 0, ctrl.m_caster);
}

/// <summary>Makes the calculation components by performance type, reusing returned ones; unknown types make none.</summary>
public sealed class CalcComponetBuilder
{
    static CalcComponetBuilder? s_instance;
    public static CalcComponetBuilder Instance => s_instance ??= new CalcComponetBuilder();

    internal static void ResetForTests() => s_instance = null;

    readonly Dictionary<uint, Stack<CalcComponet>> m_pools = new();

    public CalcComponet? Build(SkillPerfConfig cfg, int level)
    {
        if (cfg.Invalid()) return null;
        CalcComponet? comp = null;
        if (m_pools.TryGetValue(cfg.sType, out var pool) && pool.Count > 0) comp = pool.Pop();
        comp ??= cfg.sType switch
        {
            211 => new Calc211Componet(),
            212 => new Calc212Componet(),
            213 => new Calc213Componet(),
            214 => new Calc214Componet(),
            _ => null,
        };
        comp?.Init(cfg, level);
        return comp;
    }

    /// <summary>One piece of each formula type in its pool, made before the fight's first hit needs it.</summary>
    public void MakeAhead()
    {
        for (uint type = 211; type <= 214; type++)
        {
            if (!m_pools.TryGetValue(type, out var pool)) m_pools[type] = pool = new Stack<CalcComponet>();
            if (pool.Count > 0) continue;
            pool.Push(type switch
            {
                211 => new Calc211Componet(),
                212 => new Calc212Componet(),
                213 => new Calc213Componet(),
                _ => new Calc214Componet(),
            });
        }
    }

    public void Recover(CalcComponet comp)
    {
        uint type = comp.m_cfg.sType;
        comp.Clear();
        if (!m_pools.TryGetValue(type, out var pool)) m_pools[type] = pool = new Stack<CalcComponet>();
        if (!pool.Contains(comp)) pool.Push(comp);
    }
}

/// <summary>
/// The buffs a skill hit hands out, in three lists by the camp of the actor that takes them (1 self, 2 friend,
/// 3 enemy); the records come from its own pool and carry only the buff id and level.
/// </summary>
public sealed class ActiveSkill2Calc
{
    public readonly List<cs.SingleBuffInfo> m_selfBuffs = new(BuffsAhead), m_friendBuffs = new(BuffsAhead), m_enemyBuffs = new(BuffsAhead);
    readonly Stack<cs.SingleBuffInfo> m_pool = new(BuffsAhead);
    const int BuffsAhead = 4;

    /// <summary>Fills the record pool to a hit's usual buffs, before the fight's first hit that hands one out.</summary>
    public void MakeAhead()
    {
        while (m_pool.Count < BuffsAhead) m_pool.Push(new cs.SingleBuffInfo());
    }

    public List<cs.SingleBuffInfo>? GetBuffList(int e) => e switch
    {
        1 => m_selfBuffs,
        2 => m_friendBuffs,
        3 => m_enemyBuffs,
        _ => null,
    };

    /// <summary>A buff performance id joins the list of <paramref name="e"/> at level <paramref name="lvl"/>; any other id does nothing.</summary>
    public void AddCalcComp2LevelUpDlg(int lvl, uint perfID, int e)
    {
        var list = GetBuffList(e);
        if (list == null || !CalcCenter.BeBuffPerfConfig(perfID)) return;
        var info = m_pool.Count > 0 ? m_pool.Pop() : new cs.SingleBuffInfo();
        info.uiBuffID = perfID;
        info.uiBuffLevel = unchecked((uint)lvl);
        list.Add(info);
    }

    public void Clear()
    {
        Clear(m_selfBuffs);
        Clear(m_friendBuffs);
        Clear(m_enemyBuffs);
    }

    void Clear(List<cs.SingleBuffInfo> list)
    {
        foreach (var info in list)
        {
            info.Clear();
            m_pool.Push(info);
        }
        list.Clear();
    }
}

/// <summary>What buffs add to attributes, for previews: each buff's parameters and over-time terms at its level.</summary>
public sealed class BuffAttrComponent
{
    public readonly AttributeComponet m_values = new();

    public void CalcBuffData(cs.SingleBuffInfo buffInfo)
    {
        var row = ResBinData.Instance.GetBuffBinData(buffInfo.uiBuffID);
        if (row.Invalid()) return;
        int level = unchecked((int)buffInfo.uiBuffLevel);
        var ps = row.paramList;
        for (int i = 0; i < ps.Count; i++)
            if (ps[i].key != 0) m_values.Add(ps[i].key, ps[i].value + StepHelper.Instance.GetStepVal(ps[i].stepid, level));
        var dots = row.dotEffect;
        for (int i = 0; i < dots.Count; i++)
            if (dots[i].paramkey != 0) m_values.Add(dots[i].paramkey, dots[i].paramvalue + StepHelper.Instance.GetStepVal(dots[i].stepid, level));
    }

    public void Clear() => m_values.Clear();
}

/// <summary>The buff ids of an active skill's previews.</summary>
public sealed class ActiveSkillAttrCalc
{
    public readonly List<uint> m_buffIDs = new();

    public void InitBuffList(List<cs.SingleBuffInfo>? list)
    {
        m_buffIDs.Clear();
        if (list == null) return;
        foreach (var info in list) m_buffIDs.Add(info.uiBuffID);
    }
}

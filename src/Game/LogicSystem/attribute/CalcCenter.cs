using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;
using NS_SkillSys;
using Zorv;

/// <summary>What one skill hit shares with the corrections it passes through: the hit count, the order and the crit draw.</summary>
public struct CalcDamageStruct
{
    public int HitCount;
    public int PropertyOrder;
    public double CritWeightRandom;

    public CalcDamageStruct(int hitCount, int propertyOrder, double critWeightRandom)
    {
        HitCount = hitCount;
        PropertyOrder = propertyOrder;
        CritWeightRandom = critWeightRandom;
    }
}

/// <summary>
/// The formula of one skill hit on one target (docs/damage-formula.md): the components of the skill entry's
/// performance rows for the target's camp, the hit, block and crit draws, and the buffs the entry hands out.
/// One instance serves one calculation at a time; <see cref="CalcCenter"/> keeps a few for nested ones.
/// </summary>
public sealed class CalcCtrl
{
    public const int eNone = 0, eSelf = 1, eFriend = 2, eEnemy = 3;
    public const int HURT_NORMAL = 1, HURT_DODGE = 4, HURT_BLOCK = 12, HURT_CRIT_BLOCK = 13;

    public IActor? m_caster, m_target;
    public SkillInfo? m_skill;
    public CalcDamageStruct m_struct;
    /// <summary>The hurt type to show (1 normal, 4 miss, 12 block, 13 blocked crit, 14 to 18 crit levels 1 to 5).</summary>
    public int m_hurtType;
    public int m_critLevel;
    public bool m_blocked;
    public double m_critRate = 1, m_blockRate = 1;
    public int m_extraBati;
    public double m_value;
    public readonly ActiveSkill2Calc m_buffs = new();
    // room for a hit's usual formula pieces, taken with the calculator
    readonly List<CalcComponet> m_comps = new(4);
    readonly List<long> m_keys = new(4);

    readonly Func<uint, bool> m_targetHasGroup, m_casterHasGroup;
    readonly Dictionary<uint, double> m_passiveSum = new();
    readonly List<(uint id, double value)> m_passiveSaved = new();
    AttrCalcCtrl? m_passiveCalc;
    // global ids: crit weights (no crit, levels 1-5), base crit hurt by level, crit rate bounds, minimum hit, base block reduction
    static readonly uint[] s_critWeightIDs = { 316, 317, 318, 319, 320, 321 };
    static readonly uint[] s_critBaseIDs = { 165, 354, 356, 358, 360 };
    const uint MaxCritRateID = 326, MinCritRateID = 327, MinHitRateID = 332, BaseBlockID = 353;

    public CalcCtrl()
    {
        m_targetHasGroup = g => m_target?.BuffCtrl?.IsHadBuff(g) == true;
        m_casterHasGroup = g => m_caster?.BuffCtrl?.IsHadBuff(g) == true;
    }

    public static double Final(IActor? actor, uint id) => actor?.AttributeCalcCtrl?.GetFinalVal(id) ?? 0;

    static double Global(uint id, double fallback)
    {
        var row = ResBinData.Instance.GetGlobalConfig(id);
        return row.Invalid() ? fallback : row.GlobalValue;
    }

    /// <summary>
    /// The hurt term: (1 + hurtCoef × 0.0001) × coef × 0.0001 × (atk² / (atk + def) + skillVal); 0 when attack and
    /// defence sum to 0. The square is taken in single precision.
    /// </summary>
    public static double HurtTerm(double atk, double def, double skillVal, double hurtCoef, double coef)
    {
        double sum = atk + def;
        if (sum == 0) return 0;
        double sq = MathF.Pow((float)atk, 2);
        return (1 + AttributeComponet.CoefRate * hurtCoef) * AttributeComponet.CoefRate * coef * (sq / sum + skillVal);
    }

    /// <summary>The camp of the target for the caster's entry: enemy, else friend, else the caster itself, else none.</summary>
    public static int CalcType(IActor caster, IActor target)
    {
        if (caster.IsEnemy(target)) return eEnemy;
        if (caster.IsFriend(target)) return eFriend;
        return ReferenceEquals(caster, target) ? eSelf : eNone;
    }

    /// <summary>
    /// The crit level (0 none, 1 to 5) of a draw in [0, 10000): the draw picks among the weights of no crit (global
    /// 316, 10000 without it, plus the target's anti-crit 273) and of the five levels (globals 317 to 321, level 1
    /// plus the caster's crit rate 272); negative weights count as 0.
    /// </summary>
    public static int CritLevel(IActor caster, IActor target, double draw) => CritLevel(Final(caster, 272), Final(target, 273), draw);

    static int CritLevel(double critRate, double antiCrit, double draw)
    {
        double none = Math.Max(0, Global(s_critWeightIDs[0], AttributeComponet.CoefRateInverse) + antiCrit);
        double total = none;
        Span<double> w = stackalloc double[5];
        for (int k = 0; k < 5; k++)
        {
            w[k] = Math.Max(0, Global(s_critWeightIDs[k + 1], 0) + (k == 0 ? critRate : 0));
            total += w[k];
        }
        if (total <= none || total <= 0) return 0;
        double x = draw * AttributeComponet.CoefRate * total;
        if (x < none) return 0;
        double acc = none;
        for (int k = 0; k < 5; k++)
        {
            acc += w[k];
            if (x < acc) return k + 1;
        }
        for (int k = 4; k >= 0; k--)
            if (w[k] > 0) return k + 1;
        return 0;
    }

    /// <summary>
    /// Computes the hit into this instance: <see cref="m_value"/> (negative hurts), the hurt type, the buffs of the
    /// target's camp and the extra super-armour cost. An order outside the skill's entries gives nothing. While it
    /// runs, the caster's active-skill source also holds the values of its passive skills that the hit's skill
    /// conditions.
    /// </summary>
    public void Calc(IActor caster, IActor target, SkillInfo skill, uint order, CalcDamageStruct calcStruct, System.Random random)
    {
        Reset();
        m_caster = caster;
        m_target = target;
        m_skill = skill;
        m_struct = calcStruct;
        m_hurtType = HURT_NORMAL;
        AddSkillPassives(caster, skill.GetID());
        try
        {
            CalcEntry(caster, target, skill, order, random);
        }
        finally
        {
            RemoveSkillPassives();
        }
    }

    void CalcEntry(IActor caster, IActor target, SkillInfo skill, uint order, System.Random random)
    {
        var cfg = skill.m_xlsData;
        if (cfg.Invalid() || order < 1 || order > cfg.EffectIDArray.Count) return;
        var entry = cfg.EffectIDArray[(int)order - 1];
        int e = CalcType(caster, target);
        var ids = e switch { eEnemy => entry.EnemyEffectID, eFriend => entry.FriendEffectID, eSelf => entry.SelfEffectID, _ => default };
        int level = skill.GetSkillLevel();
        bool hurts = false;
        for (int i = 0; i < ids.Count; i++)
        {
            uint id = ids[i];
            if (CalcCenter.BeBuffPerfConfig(id))
            {
                m_buffs.AddCalcComp2LevelUpDlg(level, id, e);
                continue;
            }
            var perf = ResBinData.Instance.GetSkillPerfInfo(id);
            if (perf.Invalid() || !SkillPerfRules.TryStage(perf, out _) || !Applies(perf, skill, target)) continue;
            var comp = CalcComponetBuilder.Instance.Build(perf, level);
            if (comp == null) continue;
            Insert(comp, SkillPerfRules.SortKey(perf));
            hurts |= comp.IsHurt;
        }
        if (hurts && e == eEnemy && !Draw(caster, target, skill, random)) return;
        double value = 0;
        for (int i = 0; i < m_comps.Count; i++) m_comps[i].CalcValue(this, ref value);
        if (!double.IsFinite(value))
        {
            ReleaseLogger.LogError("Attribute", 2, "Admin", "skill {0} order {1}: the hit value is not a number; it counts as 0", skill.GetID(), order);
            value = 0;
        }
        m_value = value;
        RecycleComps();
    }

    /// <summary>A caster's attribute in this hit: its final value plus its active-skill source.</summary>
    public double CasterVal(uint id) => Final(m_caster, id) + (m_caster?.AttributeCalcCtrl?.GetActiveSkillVal(id) ?? 0);

    // the passive skills filed under the hit's skill (the caster's map of them) count while the hit is computed, and
    // the values they changed are put back after it; a hit computed inside another of the same caster (a shared
    // damage) finds them already there and adds them no second time
    void AddSkillPassives(IActor caster, uint skillID)
    {
        m_passiveCalc = null;
        var list = caster.passMapActiveSkillCtrl?.GetPassiveSkillListByActiveID(skillID);
        var calc = caster.AttributeCalcCtrl;
        if (list == null || list.Count == 0 || calc == null || calc.m_holdsSkillPassives) return;
        m_passiveSum.Clear();
        for (int i = 0; i < list.Count; i++) list[i].GetSkillExtraCtrl().GetPassiveSkillValue(m_passiveSum);
        m_passiveSaved.Clear();
        foreach (var (id, v) in m_passiveSum)
        {
            double old = calc.GetActiveSkillVal(id);
            m_passiveSaved.Add((id, old));
            calc.SetSourceVal(EAttrSource.ActiveSkill, id, old + v);
        }
        calc.m_holdsSkillPassives = true;
        m_passiveCalc = calc;
    }

    void RemoveSkillPassives()
    {
        var calc = m_passiveCalc;
        m_passiveCalc = null;
        if (calc == null) return;
        for (int i = m_passiveSaved.Count - 1; i >= 0; i--) calc.SetSourceVal(EAttrSource.ActiveSkill, m_passiveSaved[i].id, m_passiveSaved[i].value);
        m_passiveSaved.Clear();
        calc.m_holdsSkillPassives = false;
    }

    // buff groups of the conditions are read from the actors' buff managers
    bool Applies(SkillPerfConfig perf, SkillInfo skill, IActor target)
    {
        var data = target.GetActorData();
        long max = data?.MaxHP ?? 0;
        float hpPercent = max > 0 ? (float)(data!.Hp * 100.0 / max) : 100f;
        return SkillPerfRules.AppliesToSkill(perf, skill.GetID()) && SkillPerfRules.HpInRange(perf, hpPercent)
            && SkillPerfRules.TargetCondition(perf, m_targetHasGroup) && SkillPerfRules.CasterCondition(perf, m_casterHasGroup);
    }

    // the hit, block and crit of a hurting entry on an enemy; false on a miss (nothing lands)
    bool Draw(IActor caster, IActor target, SkillInfo skill, System.Random random)
    {
        double minHit = Global(MinHitRateID, 0) * AttributeComponet.CoefRate;
        double hit = Math.Clamp(1 + (CasterVal(276) - Final(target, 277)) * AttributeComponet.CoefRate, Math.Min(minHit, 1), 1);
        if (random.NextDouble() >= hit)
        {
            m_hurtType = HURT_DODGE;
            m_buffs.Clear();
            RecycleComps();
            return false;
        }
        double block = Math.Clamp((Final(target, 523) - CasterVal(528)) * AttributeComponet.CoefRate, 0, 1);
        m_blocked = block > 0 && random.NextDouble() < block;
        if (m_blocked)
            m_blockRate = 1 - Math.Clamp((Global(BaseBlockID, 0) + Final(target, 533) - CasterVal(536)) * AttributeComponet.CoefRate, 0, 1);
        m_critLevel = CritLevel(CasterVal(272), Final(target, 273), m_struct.CritWeightRandom);
        if (m_critLevel == 0 && skill.IsAllDamageCrit()) m_critLevel = 1;
        if (m_critLevel > 0)
        {
            double extra = (CasterVal(274) - Final(target, 275) + Global(s_critBaseIDs[m_critLevel - 1], 0)) * AttributeComponet.CoefRate;
            double max = Global(MaxCritRateID, 0), min = Global(MinCritRateID, 0);
            if (max > 0) extra = Math.Min(extra, max * AttributeComponet.CoefRate);
            if (min > 0) extra = Math.Max(extra, min * AttributeComponet.CoefRate);
            m_critRate = 1 + Math.Max(0, extra);
        }
        m_hurtType = m_critLevel > 0 ? (m_blocked ? HURT_CRIT_BLOCK : HURT_CRIT_BLOCK + m_critLevel) : m_blocked ? HURT_BLOCK : HURT_NORMAL;
        return true;
    }

    // stable by the sort key: equal keys keep the order of the entry
    void Insert(CalcComponet comp, long key)
    {
        int at = m_keys.Count;
        while (at > 0 && m_keys[at - 1] > key) at--;
        m_keys.Insert(at, key);
        m_comps.Insert(at, comp);
    }

    void RecycleComps()
    {
        for (int i = 0; i < m_comps.Count; i++) CalcComponetBuilder.Instance.Recover(m_comps[i]);
        m_comps.Clear();
        m_keys.Clear();
    }

    public void Reset()
    {
        RecycleComps();
        m_buffs.Clear();
        m_caster = m_target = null;
        m_skill = null;
        m_struct = default;
        m_hurtType = m_critLevel = m_extraBati = 0;
        m_blocked = false;
        m_critRate = m_blockRate = 1;
        m_value = 0;
    }
}

/// <summary>
/// The damage centre: the offline hit (the local hit record built and handed to the level), the offline cost of a
/// cast, one hit's damage for the buffs that need it, and the damage pipeline's corrections.
/// </summary>
public sealed class CalcCenter
{
    public const uint eCritHitCaster = 2209, eCritHitTarget = 2210, eSkillHitRecord = 2214;
    public const uint eOwnerHurt = 2202, eCastSkillBeforeCalc = 2204, eCastSkillLaterCalc = 2205, eSkillStrike = 2215;

    static CalcCenter? s_instance;
    public static CalcCenter Instance => s_instance ??= new CalcCenter();

    internal static void ResetForTests()
    {
        s_instance = null;
        SkillOf = DefaultSkillOf;
        CalcComponetBuilder.ResetForTests();
    }

    /// <summary>The skill the caster owns under an id; the skill controller answers.</summary>
    public static Func<IActor, uint, SkillInfo?> SkillOf = DefaultSkillOf;

    static SkillInfo? DefaultSkillOf(IActor caster, uint id) => caster.skillCtrl?.GetKnownSkill(id);

    /// <summary>The draws of the formula (hit, block, crit weight); tests seed it.</summary>
    public System.Random Random { get; set; } = new();

    /// <summary>The last target met: its id, HP and running super armour (attributes 37 and 42).</summary>
    public struct HurtCache
    {
        public ulong actorID;
        public long hp;
        public int bati;
    }

    public HurtCache m_hurtCache;
    cs.CSSkillEffectNotify? m_msg;
    readonly Stack<CalcCtrl> m_ctrls = new();

    public void Initialize()
    {
        m_msg ??= new cs.CSSkillEffectNotify();
        m_hurtCache = default;
    }

    /// <summary>The local hit record, with a hurt list.</summary>
    public cs.CSSkillEffectNotify CreateMsg()
    {
        var msg = m_msg ??= new cs.CSSkillEffectNotify();
        msg.HurtLst ??= new List<cs.CSHurtInfo>();
        return msg;
    }

    public void RecoveryMsg(cs.CSSkillEffectNotify msg) => msg.Clear();

    /// <summary>
    /// Tops the hit record's pool of hurt entries up to <paramref name="targets"/> while a scene loads, each with
    /// its pool of values (HP and super armour) and room in its lists, instead of made at the fight's first hit
    /// that reaches so many. Only the pools are touched: a record being written keeps its entries.
    /// </summary>
    public void PrepareHitRecord(int targets)
    {
        var msg = CreateMsg();
        var lst = msg.HurtLst!;
        if (lst.Capacity < targets) lst.Capacity = targets;
        for (int have = msg.HurtLstCacheList.Count + lst.Count; have < targets; have++)
        {
            var hurt = new cs.CSHurtInfo();
            hurt.HurtValue ??= new List<cs.CSHurt>();
            hurt.HurtValue.Capacity = ValuesPerHurt;
            for (int i = 0; i < ValuesPerHurt; i++) hurt.ReturnHurtValueElement(new cs.CSHurt());
            (hurt.BuffInfoLst ??= new List<cs.SingleBuffInfo>()).Capacity = ValuesPerHurt;
            for (int i = 0; i < ValuesPerHurt; i++) hurt.ReturnBuffInfoLstElement(new cs.SingleBuffInfo());
            msg.ReturnHurtLstElement(hurt);
        }
        // the calculator a hit takes, with its group tests and formula pieces, and the hit's id and target lists,
        // instead of made at the fight's first hit
        if (m_ctrls.Count == 0) m_ctrls.Push(new CalcCtrl());
        m_ctrls.Peek().m_buffs.MakeAhead();
        CalcComponetBuilder.Instance.MakeAhead();
        if (s_idLists.Count == 0) s_idLists.Push(new List<ulong>(targets + 1));
        if (s_struckLists.Count == 0) s_struckLists.Push(new List<(IActor target, int type, bool hurt)>(targets));
        // the strike's box, lent to each strike in turn
        if (s_strikeBoxes.Count == 0) s_strikeBoxes.Push(new SkillStrikeStruct());
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(CalcCtrl).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(AttrCalcCtrl).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SkillPerfConfig).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(BuffConfig).TypeHandle);
    }

    // a hurt entry's values: the HP change and the super armour, with room for a shield's
    const int ValuesPerHurt = 4;

    /// <summary>A crit weight draw, uniform in [0, 10000).</summary>
    public double CritWeightRandom() => Random.NextDouble() * AttributeComponet.CoefRateInverse;

    /// <summary>An offline cast spends its cost as mana.</summary>
    public void CastComsume(SkillInfo info, IActor caster)
    {
        int cost = info.GetUseConsumeVal();
        if (cost > 0) caster.CastMp(1, cost);
    }

    /// <summary>Whether a performance id of a skill entry names a buff: no performance row, and a buff row.</summary>
    public static bool BeBuffPerfConfig(uint perfID)
        => ResBinData.Instance.GetSkillPerfInfo(perfID).Invalid() && !ResBinData.Instance.GetBuffBinData(perfID).Invalid();

    CalcCtrl TakeCtrl() => m_ctrls.Count > 0 ? m_ctrls.Pop() : new CalcCtrl();

    void GiveCtrl(CalcCtrl ctrl)
    {
        ctrl.Reset();
        m_ctrls.Push(ctrl);
    }

    /// <summary>The signed HP change of one skill hit of the caster on the target (negative hurts, 0 no effect).</summary>
    public double CalcDamage(IActor caster, IActor target, SkillInfo skillInfo, CalcDamageStruct calcStruct)
    {
        var ctrl = TakeCtrl();
        ctrl.Calc(caster, target, skillInfo, (uint)Math.Max(0, calcStruct.PropertyOrder), calcStruct, Random);
        double v = ctrl.m_value;
        GiveCtrl(ctrl);
        return v;
    }

    public double CalcDamage(IActor caster, IActor target, SkillInfo skillInfo, CalcDamageStruct calcStruct, double critWeightRandom)
    {
        calcStruct.CritWeightRandom = critWeightRandom;
        return CalcDamage(caster, target, skillInfo, calcStruct);
    }

    /// <summary>Outside server-run levels, the hit actor's corrections before its HP changes.</summary>
    public void CalcValueBeforeDamage(IActor? caster, IActor hit, ref long value)
    {
        if (ActorHooks.Current.IsInMultiPlayerLevel) return;
        hit.damageCorrectCtrl?.CorrecBeforeDamage(caster, ref value);
    }

    /// <summary>Finishes an over-time value: the hit actor's correction after a tick.</summary>
    public void CalcValueAfterDot(IActor? caster, IActor hit, Vector3 startPos, ref double value)
        => hit.damageCorrectCtrl?.CorrectAferDot(caster, startPos, ref value);

    /// <summary>
    /// The offline hit: builds the local hit record of entry <paramref name="order"/> (1-based) of the skill on the
    /// targets, hands it to the level and to the caster (message 2214), then clears it. False, and nothing built,
    /// for a missing caster, a skill it does not own, an invalid row or an order outside the entries.
    /// </summary>
    public bool CalcValue(IActor? caster, List<IActor> lstActor, uint skillid, uint order)
    {
        if (caster == null) return false;
        var skill = SkillOf(caster, skillid);
        if (skill == null) return false;
        var cfg = skill.m_xlsData;
        int length = cfg.Invalid() ? 0 : cfg.EffectIDArray.Count;
        if (cfg.Invalid() || order < 1 || order > length)
        {
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                Debug.LogWarning("skill config error  id:" + skillid + " order:" + (order - 1) + "config EffectArrayNum :" + length);
            return false;
        }
        // the caster and the targets, as the events of this hit name them; the handlers copy what they keep, and a
        // trigger may run a hit of its own inside, so each hit takes lists of its own from the pool
        var ids = s_idLists.Count > 0 ? s_idLists.Pop() : new List<ulong>();
        var struck = s_struckLists.Count > 0 ? s_struckLists.Pop() : new List<(IActor target, int type, bool hurt)>();
        try
        {
            return CalcValue(caster, lstActor, skillid, order, skill, cfg, ids, struck);
        }
        finally
        {
            ids.Clear();
            struck.Clear();
            s_idLists.Push(ids);
            s_struckLists.Push(struck);
        }
    }

    static readonly Stack<List<ulong>> s_idLists = new();
    static readonly Stack<List<(IActor target, int type, bool hurt)>> s_struckLists = new();
    static readonly Stack<object> s_strikeBoxes = new();

    // the strike's values in a lent box: the handlers read them during the message, and a nested hit lends another
    static void SendStrike(IActor to, uint messageId, int type, uint skillid, ulong other)
    {
        var box = s_strikeBoxes.Count > 0 ? s_strikeBoxes.Pop() : new SkillStrikeStruct();
        System.Runtime.CompilerServices.Unsafe.Unbox<SkillStrikeStruct>(box) = SkillStrikeStruct.Creator(type, skillid, other);
        try
        {
            to.SendMessage(messageId, StateVar.CreateStateVar(box), null);
        }
        finally
        {
            s_strikeBoxes.Push(box);
        }
    }

    static bool HurtsHp(cs.CSHurtInfo hurt)
    {
        var values = hurt.HurtValue;
        if (values == null) return false;
        for (int i = 0; i < values.Count; i++)
            if (values[i].key == IActor.U_ACTOR_BASE_CURR_HP_ATTR && values[i].value < 0) return true;
        return false;
    }

    bool CalcValue(IActor caster, List<IActor> lstActor, uint skillid, uint order, SkillInfo skill, SkillConfig cfg, List<ulong> ids, List<(IActor target, int type, bool hurt)> struck)
    {
        ids.Add(caster.GetID());
        for (int i = 0; i < lstActor.Count; i++)
            if (lstActor[i] != null) ids.Add(lstActor[i].GetID());
        // before anything is built: a trigger's action may run a hit of its own
        if (skill.IsActiveSkill() && HurtsAny(caster, lstActor, skill, order))
            caster.SendMessage(eCastSkillBeforeCalc, StateVar.CreateStateVar(unchecked((int)skillid)), ids);
        var msg = m_msg ??= new cs.CSSkillEffectNotify();
        msg.Clear();
        msg = CreateMsg();
        msg.CasterID = caster.GetID();
        msg.SkillID = skillid;
        msg.OrderID = order;
        // a summoned monster's buffs take its summon skill's level
        bool summoned = caster is NS_Monster.IMonster m && m.GetMasterID() != 0;
        uint summonLevel = summoned ? ((NS_Monster.IMonster)caster).GetSummonSkillLevel() : 0;
        var ctrl = TakeCtrl();
        var calcStruct = new CalcDamageStruct(lstActor.Count, (int)order, 0);
        for (int i = 0; i < lstActor.Count; i++)
        {
            var target = lstActor[i];
            if (target == null) continue;
            var hurt = msg.GetFreeHurtLstElement();
            hurt.Clear();
            hurt.ActorID = target.GetID();
            calcStruct.CritWeightRandom = CritWeightRandom();
            ctrl.Calc(caster, target, skill, order, calcStruct, Random);
            AddBuffs(hurt, ctrl.m_buffs.GetBuffList(CalcCtrl.CalcType(caster, target)), summoned, summonLevel);
            double v = ctrl.m_value;
            int type = v > 0 ? IActor.ENUM_HURT_CURE : ctrl.m_hurtType;
            if (v != 0 || type == CalcCtrl.HURT_DODGE)
            {
                AddHurt(hurt, IActor.U_ACTOR_BASE_CURR_HP_ATTR, Trunc32(v > 0 ? v + 0.0001 : v - 0.0001));
                hurt.iEffectType = type;
            }
            if (target is NS_Monster.IMonster) AddHurt(hurt, IActor.U_NPC_BATI_VALUE, SpendBati(target, ctrl.m_extraBati + cfg.nBatiExpend));
            hurt.RelationType = (int)(ReferenceEquals(caster, target) ? cs.EnumCampType.CAMP_SELF
                : caster.IsEnemy(target) ? cs.EnumCampType.CAMP_ENEMY
                : caster.IsFriend(target) ? cs.EnumCampType.CAMP_FRIEND : cs.EnumCampType.CAMP_NULL);
            hurt.ResitanceBit = ResistsHitSkill(caster, target, skill, order, hurt.RelationType) ? 1 : 0;
            (msg.HurtLst ??= new List<cs.CSHurtInfo>()).Add(hurt);
            struck.Add((target, hurt.iEffectType, HurtsHp(hurt)));
            if (hurt.iEffectType is >= CalcCtrl.HURT_CRIT_BLOCK and <= 18)
            {
                caster.SendMessage(eCritHitCaster);
                target.SendMessage(eCritHitTarget);
            }
        }
        GiveCtrl(ctrl);
        Framework.GameKernel.GetLevelSys()?.ReceiveHitSkill(msg);
        caster.SendMessage(eSkillHitRecord, StateVar.CreateStateVar((object)msg), null);
        RecoveryMsg(msg);
        // the per-target events carry their own values, so they go out once the shared record is done with
        ulong casterID = caster.GetID();
        for (int i = 0; i < struck.Count; i++)
        {
            var (target, type, hurt) = struck[i];
            SendStrike(caster, eCastSkillLaterCalc, type, skillid, target.GetID());
            // a miss strikes nothing
            if (type != CalcCtrl.HURT_DODGE) SendStrike(target, eSkillStrike, type, skillid, casterID);
            if (hurt) target.SendMessage(eOwnerHurt, StateVar.CreateStateVar(unchecked((int)skillid)), ids);
        }
        return true;
    }

    // whether the entry of the order hurts the camp of some target (enemy, friend or the caster itself)
    static bool HurtsAny(IActor caster, List<IActor> targets, SkillInfo skill, uint order)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t == null) continue;
            int camp = CalcCtrl.CalcType(caster, t);
            if (camp != CalcCtrl.eNone && skill.IsHurtSkill(camp, (int)order - 1)) return true;
        }
        return false;
    }

    // a derating target may be immune to the priority of the hit skill a player's (or a player's summon's) hit starts
    static bool ResistsHitSkill(IActor caster, IActor target, SkillInfo skill, uint order, int relation)
    {
        var derate = target.derateCtrl;
        if (derate == null) return false;
        bool playerSide = caster.IsPlayer
            || caster is NS_Monster.IMonster m && m.GetMasterID() != 0 && LevelActorMgr.Instance.GetActor(m.GetMasterID())?.IsPlayer == true;
        if (!playerSide) return false;
        uint hitSkill = skill.GetConfigData?.GetPropertyHitSkillID((int)order, relation, false) ?? 0;
        return derate.IsImmuneHitSkillID(SkillRules.Priority(ResBinData.Instance.GetSkillXlsData(hitSkill)));
    }

    static void AddBuffs(cs.CSHurtInfo hurt, List<cs.SingleBuffInfo>? buffs, bool summoned, uint summonLevel)
    {
        if (buffs == null) return;
        for (int i = 0; i < buffs.Count; i++)
        {
            var copy = hurt.GetFreeBuffInfoLstElement();
            copy.Clear();
            copy.uiBuffID = buffs[i].uiBuffID;
            copy.uiBuffLevel = summoned ? summonLevel : buffs[i].uiBuffLevel;
            (hurt.BuffInfoLst ??= new List<cs.SingleBuffInfo>()).Add(copy);
        }
    }

    static void AddHurt(cs.CSHurtInfo hurt, int key, long value)
    {
        var h = hurt.GetFreeHurtValueElement();
        h.Clear();
        h.key = key;
        h.value = value;
        (hurt.HurtValue ??= new List<cs.CSHurt>()).Add(h);
    }

    static int Trunc32(double v) => (int)Math.Clamp(Math.Truncate(v), int.MinValue, int.MaxValue);

    // the running super armour of the last target, reloaded when the target changes; never below 0
    long SpendBati(IActor target, long cost)
    {
        ulong id = target.GetID();
        if (m_hurtCache.actorID != id || id == 0)
        {
            var data = target.GetActorData();
            m_hurtCache = new HurtCache { actorID = id, hp = data?.Hp ?? 0, bati = data?.GetIntValue(IActor.U_NPC_BATI_VALUE) ?? 0 };
        }
        long left = Math.Max(0, m_hurtCache.bati - cost);
        m_hurtCache.bati = (int)left;
        return left;
    }
}

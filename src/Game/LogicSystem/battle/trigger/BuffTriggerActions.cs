/*
 * Carries out what a buff trigger does once it fires: damage, heals, summons, buff and layer
 * changes, cooldown cuts. BuffTAFactory picks a class by type number, stores the trigger logic and
 * three parameter lists in it, then calls Init_Impl, which turns the lists into ready values where
 * a class needs that. Each firing hands a target list to OnTriggerStart_Impl; owner, caster and
 * buff are looked up through the logic at that moment, and null targets are passed over. Ratios in
 * the lists are in ten-thousandths, so 10000 is the whole. Damage takes a loss as a negative
 * amount.
 */
using dataconfig;
using NS_DataCenter;
using NS_Actor;
using NS_Monster;

namespace NS_SkillSys
{
    /// <summary>Makes the action of a trigger row by its type; an unknown type gives the base, which does nothing.</summary>
    public sealed class BuffTAFactory
    {
        /// <summary>
        /// CreateByType matches raw numbers, not these names, so a type named here but missing from
        /// its switch still gets the base action.
        /// </summary>
        public enum BuffTriggerActionType
        {
            ENUM_BTA_TYPE_NONE = 0,
            ENUM_BTA_TYPE_DO_HURT = 101,
            ENUM_BTA_TYPE_ADDITION_HURT = 111,
            ENUM_BTA_TYPE_SUMMER_MONSTER = 200,
            ENUM_BTA_TYPE_ADD_BUFF = 210,
            ENUM_BTA_TYPE_DEL_BUFF = 211,
            ENUM_BTA_TYPE_ADD_BUFF_BY_SUPERPOSITION = 212,
            ENUM_BTA_TYPE_MODIFY_LAYER = 216,
            ENUM_BTA_TYPE_REFRESH_TRIGGER_CD = 219,
            ENUM_BTA_TYPE_REFRESH_CD = 220,
            ENUM_BTA_TYPE_REDUCE_CD = 221,
            ENUM_BTA_TYPE_ADD_BUFF_BY_ENEMY_NUM = 222,
            ENUM_BTA_TYPE_ADD_BUFF_BY_FRIEND_NUM = 223,
            ENUM_BTA_TYPE_ADD_CUR_HP_BY_KRY = 230,
            ENUM_BTA_TYPE_MINUS_PERCENTAGE_HP = 232,
        }

        static BuffTAFactory? s_instance;
        /// <summary>
        /// Made on first use. CreateByType keeps nothing in the factory, so one instance serves all
        /// trigger rows.
        /// </summary>
        public static BuffTAFactory Instance => s_instance ??= new BuffTAFactory();

        public BuffTriggeredAction CreateByType(BuffTriggerLogic logic, uint type, List<int> params1, List<int> params2, List<int> params3)
        {
            BuffTriggeredAction a = type switch
            {
                101 => new BuffTADoHurt(),
                111 => new BuffTAAdditionHurt(),
                200 => new BuffTASummonMonster(),
                210 => new BuffTAAddBuff(),
                211 => new BuffTADelBuff(),
                212 => new BuffTAAddBuffBySuperposition(),
                216 => new BUFFTAModifyBuffLayer(),
                219 => new BuffTARefreshTriggerCD(),
                220 => new BuffTARefreshCDOrAddBuff(),
                221 => new BuffTAReduceCD(),
                222 => new BuffTAAddBuffByEnemyNum(),
                223 => new BuffTAAddBuffByFriendNum(),
                230 => new BuffTAAddCurHpByKey(),
                232 => new BuffTAMinusPercentHP(),
                _ => new BuffTriggeredAction(),
            };
            // The type is set before Init_Impl because BuffTARefreshTriggerCD writes it into its
            // log line there. An unknown number is kept as well, on the base action.
            a.m_type = (BuffTriggerActionType)type;
            // Must come before Init_Impl, which reads the logic and the lists stored here.
            a.Store(logic, params1, params2, params3);
            a.Init_Impl();
            return a;
        }
    }

    /// <summary>What the actions share: the buff's caster and level, adding and removing buffs, the hero test.</summary>
    public abstract class BuffTriggeredActionBase : BuffTriggeredAction
    {
        /// <summary>
        /// Looked up anew at each read and null when the logic is absent, so callers copy it to a
        /// local and test that.
        /// </summary>
        protected IActor? Owner => m_triggerLogic?.GetOwner();
        protected IActor? Caster => m_triggerLogic?.BuffCaster();
        protected BuffSkillProperty? Buff => m_triggerLogic?.GetBuffParent();
        /// <summary>
        /// Falls back to level 1 when the trigger has no parent buff.
        /// </summary>
        protected uint BuffLevel => (uint)(Buff?.BuffLevel ?? 1);

        /// <summary>
        /// The shared way to give a buff, always with the buff's caster as its source. An id of 0
        /// or less is skipped, so a table can hold 0 as a step that gives nothing.
        /// </summary>
        protected void AddBuff(IActor target, int buffID, uint level)
        {
            if (buffID > 0) target.AddBuffOrPerf((uint)buffID, Caster, level, true, 1);
        }

        /// <summary>
        /// True when the actor is a hero, when its master is one, or when the actor it belongs to
        /// is one. The deep flag only affects the master lookup. A null actor gives false, so
        /// callers can pass an absent caster.
        /// </summary>
        protected static bool InvolvesHero(IActor? actor, bool deep)
        {
            if (actor == null) return false;
            if (actor.m_IsHero) return true;
            var registry = LevelActorMgr.Instance;
            return registry.GetMasterActor(actor, deep)?.m_IsHero == true || registry.GetBelongActor(actor)?.m_IsHero == true;
        }

        /// <summary>
        /// Gives 0 when any link is missing, for example when the actor is not using a skill;
        /// Damage then gets 0 as the skill id.
        /// </summary>
        protected static uint ActiveSkillID(IActor? actor) => actor?.skillCtrl?.CurCommonSkill?.GetID() ?? 0;

        /// <summary>
        /// Names the parent buff's id so that the faulty table row can be found; the id is 0 when
        /// there is no logic.
        /// </summary>
        protected void LogConfigError()
            => ReleaseLogger.LogError("Buff", 2, "Admin", "BuffId:" + (m_triggerLogic?.GetBuffParentId() ?? 0) + BuffTriggerCondition.ConfigError);
    }

    /// <summary>
    /// Deals a fixed amount to each target. The amount is worked out once in Init_Impl, so later
    /// changes to the caster's attributes do not alter it.
    /// </summary>
    public sealed class BuffTADoHurt : BuffTriggeredActionBase
    {
        public long m_hurtVal;

        /// <summary>
        /// Pairs attribute ids in m_params2 with ratios in m_params3, up to the shorter list. An
        /// attribute of 2000 with ratio 15000 adds 2000 * 15000 / 10000 = 3000. The division is per
        /// term, so each term drops its own fraction. Without a caster the amount stays 0.
        /// </summary>
        public override void Init_Impl()
        {
            m_hurtVal = 0;
            var calc = Caster?.AttributeCalcCtrl;
            if (calc == null) return;
            for (int i = 0; i < m_params2.Count && i < m_params3.Count; i++)
                m_hurtVal += (long)calc.GetFinalVal(unchecked((uint)m_params2[i])) * m_params3[i] / 10000;
            // The sign is turned because Damage takes a loss as negative: the 3000 above is stored
            // as -3000.
            m_hurtVal = -m_hurtVal;
        }

        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            var caster = Caster;
            uint skill = ActiveSkillID(caster);
            for (int i = 0; i < targetList.Count; i++)
            {
                var t = targetList[i];
                if (t == null) continue;
                t.Damage(1, m_hurtVal, caster, skill, InvolvesHero(caster, true) || InvolvesHero(t, true), true, null, false);
            }
        }
    }

    /// <summary>
    /// Adds a share of the normal skill damage on top of a hit. The damage is calculated anew for
    /// each target from the skill the owner is using, so without such a skill nothing happens.
    /// </summary>
    public sealed class BuffTAAdditionHurt : BuffTriggeredActionBase
    {
        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            var caster = Caster;
            // A caster with a master strikes as that master, so the master's attributes enter the
            // calculation and the damage is credited to it; otherwise the caster itself is used.
            var attacker = LevelActorMgr.Instance.GetMasterActor(caster, true) ?? caster;
            if (attacker == null) return;
            // Both the ratio m_params1[0] and the flat part m_params2[0] are read below, so both
            // lists need an entry. The error is logged in non-release builds only.
            if (m_params1.Count == 0 || m_params2.Count == 0)
            {
                if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                    ReleaseLogger.LogError("Buff", 2, "Admin", "策划配表异常 !!!!!!!!!  m_params1.Count:" + m_params1.Count + "  m_params2.Count:" + m_params2.Count);
                return;
            }
            var skill = Owner?.skillCtrl?.CurCommonSkill;
            if (skill == null) return;
            // Drawn once before the loop, so all targets of one firing share the same critical
            // roll.
            double crit = CalcCenter.Instance.CritWeightRandom();
            for (int i = 0; i < targetList.Count; i++)
            {
                var t = targetList[i];
                if (t == null) continue;
                double result = CalcCenter.Instance.CalcDamage(attacker, t, skill, new CalcDamageStruct(targetList.Count, skill.curOrder, crit));
                if (result == 0) return;
                // Scales the result, then subtracts the flat part, which deepens a negative
                // result: -1000 with ratio 5000 and flat part 200 gives -500 - 200 = -700.
                long amount = (long)(result * m_params1[0] / 10000 - m_params2[0]);
                t.Damage(1, amount, attacker, 0, InvolvesHero(attacker, true) || InvolvesHero(t, false), true, null, false);
            }
        }
    }

    /// <summary>
    /// Summons one actor per id in m_params1, so an id listed twice is summoned twice. The targets
    /// passed in are not used; the place comes from the owner or from its skill's target.
    /// </summary>
    public sealed class BuffTASummonMonster : BuffTriggeredActionBase
    {
        /// <summary>
        /// True only when m_params2 starts with 1: the summons then appear at the skill target's
        /// position instead of the owner's.
        /// </summary>
        public bool m_IsNeedTarget;

        public override void Init_Impl() => m_IsNeedTarget = m_params2.Count > 0 && m_params2[0] == 1;
        public override void UnInit_Impl() => m_IsNeedTarget = false;

        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            var owner = Owner;
            if (owner == null || m_params1.Count == 0) return;
            var pos = owner.GetPosition();
            var skill = owner.skillCtrl?.CurCommonSkill;
            if (skill != null && m_IsNeedTarget && owner.targetCtrl != null)
            {
                // The target is looked up by the skill in use. If no actor has that id, the
                // owner's position taken above stays in force.
                ulong id = owner.targetCtrl.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, skill.GetID());
                if (LevelActorMgr.Instance.GetActor(id) is { } target) pos = target.GetPosition();
            }
            var facing = owner.GetDir();
            for (int i = 0; i < m_params1.Count; i++)
            {
                var made = SummonMonsterMgr.Instance.CreateSummonActor(owner, unchecked((uint)m_params1[i]), pos, facing);
                // Skill id and level can only be passed on when the summon has a game object and
                // the owner is using a skill. Otherwise the summon stays in the world without
                // them.
                if (made?.m_gameObject == null || skill == null) continue;
                made.SetSummonSkillID(skill.GetID(), NS_Monster.IMonster.MeanOf(skill.MeanValue));
                made.SetSummonSkillLevel((uint)skill.GetSkillLevel());
            }
        }
    }

    /// <summary>
    /// Gives each target all buffs of m_params2, at the level of the buff that carries this
    /// trigger.
    /// </summary>
    public sealed class BuffTAAddBuff : BuffTriggeredActionBase
    {
        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            uint level = BuffLevel;
            for (int i = 0; i < targetList.Count; i++)
            {
                if (targetList[i] == null) continue;
                for (int k = 0; k < m_params2.Count; k++) AddBuff(targetList[i], m_params2[k], level);
            }
        }
    }

    /// <summary>
    /// Takes all buffs of m_params2 off each target. The ids go out as unsigned, the form
    /// RemoveBuffOrPerf takes.
    /// </summary>
    public sealed class BuffTADelBuff : BuffTriggeredActionBase
    {
        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            for (int i = 0; i < targetList.Count; i++)
            {
                if (targetList[i] == null) continue;
                for (int k = 0; k < m_params2.Count; k++) targetList[i].RemoveBuffOrPerf(unchecked((uint)m_params2[k]));
            }
        }
    }

    /// <summary>
    /// Picks one buff from m_params2 by a layer count and gives it to the targets: the first entry
    /// for one layer, the second for two, and so on.
    /// </summary>
    public sealed class BuffTAAddBuffBySuperposition : BuffTriggeredActionBase
    {
        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            // The layers are counted on the trigger's own buff unless m_params1 names another one
            // that the owner carries. If the owner does not carry it, the trigger's own buff still
            // counts.
            var reference = Buff;
            if (m_params1.Count > 0 && Owner?.BuffCtrl is { } buffs)
            {
                // the one with the most layers; the first of equals
                BuffSkillProperty? best = null;
                var list = buffs.m_lstBuffProperty;
                for (int i = 0; i < list.Count; i++)
                    if (list[i].BuffID == unchecked((uint)m_params1[0]) && (best == null || list[i].CurLayer > best.CurLayer)) best = list[i];
                if (best != null) reference = best;
            }
            if (reference == null) return;
            // Layers beyond the list use its last entry: with three entries, 2 layers pick index 1
            // and 5 layers pick index 2. No layers or an empty list give 0, which the next line
            // rejects before the index is used.
            int n = (int)Math.Min(m_params2.Count, reference.CurLayer);
            if (n < 1) return;
            int buff = m_params2[n - 1];
            if (buff < 1) return;
            // Taken from the buff whose layers were counted, which need not be the one that
            // carries this trigger.
            uint level = (uint)reference.BuffLevel;
            for (int i = 0; i < targetList.Count; i++)
                if (targetList[i] != null) AddBuff(targetList[i], buff, level);
        }
    }

    /// <summary>
    /// Changes the layers of buffs on the targets; m_params2 holds the buff ids and m_params3 the
    /// change for each at the same index.
    /// </summary>
    public sealed class BUFFTAModifyBuffLayer : BuffTriggeredActionBase
    {
        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            if (targetList.Count == 0) return;
            // Ids and changes are read by one index, so lists of unequal length are refused as a
            // whole rather than applied in part.
            if (m_params2.Count == 0 || m_params2.Count != m_params3.Count)
            {
                LogConfigError();
                return;
            }
            // Kept at 1 or above, also when there is no buff or its level is 0.
            int level = Math.Max(1, Buff?.m_buffLvl ?? 1);
            var caster = Caster;
            for (int i = 0; i < m_params2.Count; i++)
                for (int k = 0; k < targetList.Count; k++)
                    targetList[k]?.BuffCtrl?.MofidyBuffLayerForClient(unchecked((uint)m_params2[i]), m_params3[i], caster, level, null);
        }
    }

    /// <summary>
    /// Shortens the condition cooldown of the owner's triggers listed in m_params2, by a share of
    /// the cooldown (m_params1), a fixed time (m_params3), or both. It works on the owner's buffs
    /// and ignores the target list.
    /// </summary>
    public sealed class BuffTARefreshTriggerCD : BuffTriggeredActionBase
    {
        /// <summary>
        /// Share of the cooldown as a fraction. The starting -1 means no share is configured, so
        /// only the fixed times count.
        /// </summary>
        public float reduceVal = -1f;
        public List<int> buffTriggerLogicList = new();
        public readonly List<float> buffTriggerLogicReduceTimeList = new();

        public override void Init_Impl()
        {
            if (m_params1.Count > 0) reduceVal = m_params1[0] * 0.0001f;
            // This is the same list object as m_params2, not a copy, so a change to one shows in
            // the other.
            buffTriggerLogicList = m_params2;
            // Emptied first so that a second Init_Impl does not append the times again and shift
            // nothing into the wrong index.
            buffTriggerLogicReduceTimeList.Clear();
            for (int i = 0; i < m_params3.Count; i++) buffTriggerLogicReduceTimeList.Add(m_params3[i] * 0.001f);
            // Unequal lengths are only logged. The action still runs, and triggers without a time
            // of their own get 0 from the fixed part.
            if (m_params3.Count > 0 && m_params3.Count != m_params2.Count && !BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                ReleaseLogger.LogError("Buff", 2, "Admin", "Buff逻辑ID:" + (int)m_type + "配置参数长度异常!  logicParams2.Count:" + m_params2.Count
                    + " logicParams3.Count:" + m_params3.Count);
        }

        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            var buffs = Owner?.BuffCtrl?.m_lstBuffProperty;
            if (buffs == null) return;
            for (int i = 0; i < buffs.Count; i++)
            {
                var logics = buffs[i].TriggerLogics;
                for (int k = 0; k < logics.Count; k++)
                {
                    var logic = logics[k];
                    // Gives the place of the first match, which also selects the fixed time. If an
                    // id is listed twice, the time of its first entry is used.
                    int at = buffTriggerLogicList.IndexOf(unchecked((int)logic.m_configID));
                    if (at < 0 || !(logic.GetConditionCD() > 0)) continue;
                    // Both parts are added: a condition cooldown of 10 with a share of 0.5 and a
                    // fixed time of 2000 ms gives 5 + 2 = 7.
                    float reduce = (reduceVal > 0 ? reduceVal * logic.GetConditionCD() : 0f)
                        + (at < buffTriggerLogicReduceTimeList.Count ? buffTriggerLogicReduceTimeList[at] : 0f);
                    logic.ResetConditionCD(reduce);
                }
            }
        }
    }

    /// <summary>
    /// Picks one of the owner's equipped skills that m_params2 lists. If that skill is cooling down
    /// or in use its cooldown is reset; otherwise the owner gets the buff paired with it in
    /// m_params3.
    /// </summary>
    public sealed class BuffTARefreshCDOrAddBuff : BuffTriggeredActionBase
    {
        /// <summary>
        /// Runs in step with m_skillIndex: entry k holds a skill id here and that id's place in
        /// m_params2 there. Both must be cleared and filled together.
        /// </summary>
        public readonly List<int> m_equipSkillIDList = new();
        public readonly List<int> m_skillIndex = new();
        /// <summary>
        /// The delegate is kept so that UnInit_Impl removes the very one that was added.
        /// </summary>
        Callback? m_onSkillsChange;
        bool m_listening;

        public override void Init_Impl()
        {
            InitSkillData();
            // A hero's skills can change during play, so its lists are rebuilt on that message.
            // For other owners they are read once here.
            if (Owner is { m_IsHero: true })
            {
                Messenger.AddListener(NS_Player.PlayerData.MSG_HERO_SKILL_CONFIGDATA_CHANGE, m_onSkillsChange ??= InitSkillData);
                m_listening = true;
            }
        }

        public override void UnInit_Impl()
        {
            // The flag limits removal to a listener that was really added, and makes a second call
            // harmless.
            if (m_listening && m_onSkillsChange != null) Messenger.RemoveListener(NS_Player.PlayerData.MSG_HERO_SKILL_CONFIGDATA_CHANGE, m_onSkillsChange);
            m_listening = false;
        }

        /// <summary>
        /// Rebuilds both lists from scratch, since it runs at start and again on each skill change.
        /// A hero's skills come from UI slots 1 to 4, a monster's from its base attribute row;
        /// other owners leave the lists empty.
        /// </summary>
        public void InitSkillData()
        {
            m_equipSkillIDList.Clear();
            m_skillIndex.Clear();
            var owner = Owner;
            if (owner == null) return;
            if (owner.m_IsHero && owner.skillCtrl is SkillInputCtrl input)
            {
                for (int slot = 1; slot <= 4; slot++) Take(input.GetUISkillByIndex(slot));
            }
            else if (owner.m_IsMonster && owner.GetActorData() is MonsterData data && !data.m_MonsterBaseAttr.Invalid())
            {
                var list = data.m_MonsterBaseAttr.skilllist;
                for (int i = 0; i < list.Count; i++) Take(unchecked((int)list[i]));
            }
        }

        /// <summary>
        /// Keeps an equipped skill only if m_params2 lists it. With m_params2 {11, 12, 13}, skill
        /// 13 is stored with index 2, so its buff is m_params3[2]; skill 14 is dropped.
        /// </summary>
        void Take(int id)
        {
            int at = m_params2.IndexOf(id);
            if (at < 0) return;
            m_equipSkillIDList.Add(id);
            m_skillIndex.Add(at);
        }

        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            var owner = Owner;
            if (owner == null || m_equipSkillIDList.Count == 0) return;
            int k = Pick(m_equipSkillIDList.Count);
            // The unsigned comparison rejects a negative pick as well as one past the end.
            if ((uint)k >= (uint)m_equipSkillIDList.Count) return;
            int id = m_equipSkillIDList[k];
            var skill = owner.skillCtrl?.GetKnownSkill(unchecked((uint)id));
            if (skill != null && (skill.IsInCD() || skill.m_bSkilling))
            {
                // A player's skill control resets the cooldown by id itself; other controls have
                // it reset on the skill object.
                if (owner.skillCtrl is SkillInputCtrl input) input.ResetCDBySkillID(id);
                else skill.ResetCD();
                return;
            }
            // Reached when the skill is ready or not known to the owner. A skill without an entry
            // in m_params3 gives no buff.
            if (m_skillIndex[k] < m_params3.Count) AddBuff(owner, m_params3[m_skillIndex[k]], BuffLevel);
        }
    }

    /// <summary>
    /// Shortens the cooldown of the skills in m_params2 on each target, by a fixed time from
    /// m_params3 plus a share from m_params1[0]. For heroes and beasts that belong to one, the cuts
    /// are also reported to Lua.
    /// </summary>
    public sealed class BuffTAReduceCD : BuffTriggeredActionBase
    {
        public const string MSG_SKILL_REDUCE_CD = "MSG_SKILL_REDUCE_CD";
        /// <summary>
        /// Cuts made on the current target, by skill id; emptied and reused for each target.
        /// </summary>
        readonly Dictionary<uint, float> m_reduced = new();

        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            int percent = m_params1.Count > 0 ? m_params1[0] : 0;
            var registry = LevelActorMgr.Instance;
            for (int i = 0; i < targetList.Count; i++)
            {
                var t = targetList[i];
                var skills = t?.skillCtrl;
                if (t == null || skills == null) continue;
                bool belongs = t.m_IsBeast && registry.IsBelongHero(t);
                bool heroSide = t.m_IsHero || belongs;
                m_reduced.Clear();
                for (int j = 0; j < m_params2.Count; j++)
                {
                    uint id = unchecked((uint)m_params2[j]);
                    var skill = skills.GetKnownSkill(id);
                    if (skill == null) continue;
                    // whole seconds, the remainder dropped, as the server counts it: 1500 ms is 1 s
                    float reduce = (j < m_params3.Count ? m_params3[j] : 0) / 1000;
                    // The share is of the skill's full cooldown: 3000 on a cooldown of 10 adds 3,
                    // so together with a fixed 1500 ms the cut is 1 + 3 = 4 seconds.
                    if (percent > 0) reduce += skill.GetCD() * percent / 10000f;
                    // Done for every known skill on any target; the steps below concern the hero
                    // side only.
                    skill.m_resetCDTime -= reduce;
                    if (!heroSide) continue;
                    if (skills is SkillInputCtrl input)
                    {
                        // A skill that sits in no slot has had its time lowered above, but is
                        // neither cut through the input control nor reported.
                        if (input.CheckSkillIndexByID(unchecked((int)id)) == -1) continue;
                        input.ReduceCommonSkillCD(id, reduce);
                    }
                    else if (belongs) skill.ReduceSkillCD(reduce);
                    else continue;
                    m_reduced[id] = reduce;
                }
                // One message per target with all its cuts. A copy is sent because m_reduced is
                // cleared for the next target.
                if (heroSide && m_reduced.Count > 0)
                    LuaNotifier.Instance.dispatchCmd(MSG_SKILL_REDUCE_CD, new Dictionary<uint, float>(m_reduced));
            }
        }
    }

    /// <summary>The buff of a ladder by how many chosen actors stand around the owner, the others of the ladder taken off.</summary>
    public abstract class BuffTAAddBuffByNum : BuffTriggeredActionBase
    {
        /// <summary>
        /// Decides whether an actor counts. It is asked only about living actors within the radius,
        /// other than the owner.
        /// </summary>
        protected abstract bool Counts(IActor owner, IActor actor);

        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            var owner = Owner;
            if (owner == null || m_params1.Count == 0 || m_params2.Count == 0) return;
            // whole metres, the remainder dropped, as the server counts it: 550 cm is 5 m
            long radius = m_params1[0] / 100;
            // Squared so that distances can be compared without a root. The test is strict, so an
            // actor exactly on the radius does not count.
            float r2 = radius * radius;
            var at = owner.GetPosition();
            var list = LevelActorMgr.Instance.GetActorList();
            int count = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i];
                if (ReferenceEquals(a, owner) || a.IsDied || !(TriggerMath.SqrDistNoY(at, a.GetPosition()) < r2)) continue;
                if (Counts(owner, a)) count++;
            }
            // Leaves before the removals below, so with nobody counted the targets' buffs are not
            // touched.
            if (count == 0) return;
            // The count picks the step: with three entries, 2 actors give index 1 and 7 actors
            // give the last, index 2.
            int buff = m_params2[Math.Min(count, m_params2.Count) - 1];
            uint level = BuffLevel;
            for (int i = 0; i < targetList.Count; i++)
            {
                var t = targetList[i];
                if (t == null) continue;
                // The other steps come off before the new one goes on, so a target does not carry
                // two at once. The chosen buff itself is not removed first.
                for (int k = 0; k < m_params2.Count; k++)
                    if (m_params2[k] != buff) t.RemoveBuffOrPerf(unchecked((uint)m_params2[k]));
                AddBuff(t, buff, level);
            }
        }
    }

    public sealed class BuffTAAddBuffByEnemyNum : BuffTAAddBuffByNum
    {
        protected override bool Counts(IActor owner, IActor a)
        {
            // A monster with a master is not counted, whatever the code below.
            if (a is IMonster m && m.GetMasterID() != 0) return false;
            // Without m_params3 the code is 4, which counts any enemy. Codes 1 to 4 narrow down
            // enemies, 5 and 6 count friends, and other codes count nobody.
            int code = m_params3.Count > 0 ? m_params3[0] : 4;
            return code switch
            {
                1 => owner.IsEnemy(a) && a.m_IsHero,
                2 => owner.IsEnemy(a) && (a.m_IsHero || a.m_IsBeast),
                3 => owner.IsEnemy(a) && a.m_IsMonster,
                4 => owner.IsEnemy(a),
                5 => owner.IsFriend(a) && a.m_IsHero,
                6 => owner.IsFriend(a) && (a.m_IsHero || a.m_IsBeast),
                _ => false,
            };
        }
    }

    public sealed class BuffTAAddBuffByFriendNum : BuffTAAddBuffByNum
    {
        /// <summary>
        /// Monsters and beasts are left out even when friendly; m_params3 plays no part here.
        /// </summary>
        protected override bool Counts(IActor owner, IActor a) => !a.m_IsMonster && !a.m_IsBeast && owner.IsFriend(a);
    }

    /// <summary>
    /// Heals the targets by a sum of the owner's attributes, scaled by the caster's healing bonus
    /// and limited by a budget that lasts until Init_Impl runs again.
    /// </summary>
    public sealed class BuffTAAddCurHpByKey : BuffTriggeredActionBase
    {
        public const uint HealUpKey = 659, HealDownKey = 660;
        /// <summary>
        /// The healing budget: -1 means no limit, a positive value is the limit, and 0 means spent
        /// or never set, which stops the action.
        /// </summary>
        public int SurplusHp;

        public override void Init_Impl()
        {
            SurplusHp = 0;
            if (m_params1.Count == 0) return;
            long max = Owner?.GetActorData()?.MaxHP ?? 0;
            // A ratio of 0 stands for no limit. Otherwise it is a share of the owner's maximum HP:
            // 3000 of 50000 gives 15000. The clamp keeps the long result within int.
            SurplusHp = m_params1[0] == 0 ? -1 : (int)Math.Clamp((long)m_params1[0] * max / 10000, int.MinValue, int.MaxValue);
        }

        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            var owner = Owner;
            if (owner == null || (SurplusHp <= 0 && SurplusHp != -1)) return;
            // Stays 1 without a caster. A raise of 2000 and a reduction of 500 give 1 + 1500 *
            // 0.0001 = 1.15.
            double factor = 1;
            if (Caster?.AttributeCalcCtrl is { } cc)
                factor = 1 + (cc.GetActiveValAndTotleVal(HealUpKey) - cc.GetActiveValAndTotleVal(HealDownKey)) * 0.0001;
            var calc = owner.AttributeCalcCtrl;
            for (int i = 0; i < targetList.Count; i++)
            {
                var t = targetList[i];
                // a budget spent on an earlier target of this firing leaves nothing for the rest
                if (t == null || (SurplusHp <= 0 && SurplusHp != -1)) continue;
                // the factor applies at each term to what has been summed so far, as the server sums it
                double sum = 0;
                // With factor 1.1 and terms of 100 and 200 the sum goes to 110, then to 1.1 * (110
                // + 200) = 341. Earlier terms are multiplied again, so the order of the pairs
                // matters.
                for (int j = 0; j < m_params2.Count && j < m_params3.Count; j++)
                    sum = factor * (sum + (calc?.GetFinalVal(unchecked((uint)m_params2[j])) ?? 0) * m_params3[j] / 10000);
                // a heal within the budget leaves it whole; the first one above it is cut to it and spends it all
                if (SurplusHp > 0 && sum > SurplusHp)
                {
                    sum = SurplusHp;
                    SurplusHp = 0;
                }
                // The amount is passed without a sign change, as a heal, and its fraction is
                // dropped.
                t.Damage(3, (long)sum, owner, 0, true, true, null, false);
            }
        }
    }

    /// <summary>
    /// Takes a share of maximum HP plus a flat amount from each target, with an optional floor that
    /// the loss cannot go below.
    /// </summary>
    public sealed class BuffTAMinusPercentHP : BuffTriggeredActionBase
    {
        public int m_minusHP;
        public float m_hurtRatio;
        public int m_hurtVal;
        /// <summary>
        /// HP to be left to the target. Values under 1 switch the floor off, so the loss may then
        /// be deadly.
        /// </summary>
        public int m_surplusHp;

        public override void Init_Impl()
        {
            if (m_params1.Count > 0) m_hurtRatio = m_params1[0] / 10000f;
            if (m_params2.Count > 0) m_hurtVal = m_params2[0];
            if (m_params3.Count > 0) m_surplusHp = m_params3[0];
        }

        public override void OnTriggerStart_Impl(List<IActor> targetList)
        {
            if (m_params1.Count == 0) return;
            var owner = Owner;
            for (int i = 0; i < targetList.Count; i++)
            {
                var data = targetList[i]?.GetActorData();
                if (data == null) continue;
                // A ratio of 0.1 on 5000 maximum HP with a flat 100 gives 600.
                long loss = (long)(m_hurtRatio * data.MaxHP) + m_hurtVal;
                // Only a loss that would bring HP to 0 or less is cut: with 500 HP, a loss of 600
                // and a floor of 1 it becomes 499. A target already at or under the floor gets 0
                // or less and is skipped below.
                if (data.Hp - loss <= 0 && m_surplusHp >= 1) loss = data.Hp - m_surplusHp;
                if (loss > 0) targetList[i].Damage(1, -loss, owner, 0, false, true, null, false);
            }
        }
    }
}

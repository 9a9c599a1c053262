/*
 * Runs one buff trigger, from its config row to the effect on the chosen actors. Init builds a
 * condition, an action and the target filters; Update and SendMessage then go only to the
 * condition. When the condition's OnTriggerStart runs, it calls back into BuffTriggerLogic, at
 * once or after a delay, which collects actors from the filters, hands them to the action and may
 * flag the buff for deletion. Skill-based filters read the ids kept in m_skillTargets, so these
 * must be set before the firing that needs them. UnInit cuts the links, after which a pending
 * delayed firing calls nobody.
 */
using System.Collections;
using dataconfig;
using NS_DataCenter;
using Engine;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>Payload of a struck target or a later-calculation event: damage type, skill and the other actor.</summary>
    public struct SkillStrikeStruct
    {
        public int _nDamageType;
        public uint _nSkillId;
        public ulong _casterId;

        public static SkillStrikeStruct Creator(int damageType, uint skillId, ulong casterId)
            => new() { _nDamageType = damageType, _nSkillId = skillId, _casterId = casterId };
    }

    /// <summary>Payload of the attacker's do-hurt event: the attacker and the caster behind it.</summary>
    public struct DoHurtStruct
    {
        public ulong _attkerId;
        public ulong _casterId;

        public static DoHurtStruct Creator(ulong attackerId, ulong casterId) => new() { _attkerId = attackerId, _casterId = casterId };
    }

    public delegate void TriggerDelegate();

    /// <summary>
    /// One trigger of a buff: when its condition fires on a battle event of the buff's owner, its filters pick the
    /// actors and its action treats them. Only buffs the client simulates carry triggers.
    /// </summary>
    public sealed class BuffTriggerLogic
    {
        public uint m_configID;
        public int m_lv;
        public IActor? m_owner;
        public BuffSkillProperty? m_buffParent;
        public BuffTriggerCfg m_config = BuffTriggerCfg.DummyObj;
        public BuffTriggerCondition? m_triggerCondition;
        public BuffTriggeredAction? m_triggeredAction;
        public readonly List<BuffTriggerTargetFilter> m_triggerTargetFilterList = new();
        public readonly List<IActor> m_targetActorList = new();
        public readonly List<ulong> m_skillTargets = new();
        readonly TriggerDelegate m_onTrigger;

        BuffTriggerLogic() => m_onTrigger = OnTriggerStart;

        public static BuffTriggerLogic Create(uint configID, int level, IActor? owner, BuffSkillProperty? ownerBuff)
            => new() { m_configID = configID, m_lv = level, m_owner = owner, m_buffParent = ownerBuff };

        public void Init()
        {
            var row = ResBinData.Instance.GetBuffTriggerConfigByTwoKey(m_configID, unchecked((uint)m_lv));
            m_config = row;
            bool ok = !row.Invalid();
            // An invalid row still gets a condition and an action, made with type 0, zeros and
            // empty lists, but no filters, so the calls below need no special case.
            m_triggerCondition = BuffTCFactory.Instance.CreateByType(this, ok ? row.triggerCondition : 0,
                ok ? ToList(row.triggerParams1) : new(), ok ? ToList(row.triggerParams2) : new(), ok ? ToList(row.triggerParams3) : new(),
                ok ? row.probability : 0, ok ? row.cdTime : 0, ok ? row.triggerDelay : 0, ok ? ToList(row.conditionTarget) : new());
            m_triggerCondition.AddTriggerCB(m_onTrigger);
            m_triggeredAction = BuffTAFactory.Instance.CreateByType(this, ok ? row.triggerLogicID : 0,
                ok ? ToList(row.logicParams1) : new(), ok ? ToList(row.logicParams2) : new(), ok ? ToList(row.logicParams3) : new());
            if (ok)
            {
                var types = row.triggerTarget;
                // These five lists are built once and handed to every filter of the row, so a
                // filter that changed one would change it for the others.
                List<int> p1 = ToList(row.targetParams1), p2 = ToList(row.targetParams2), p3 = ToList(row.targetParams3),
                    p4 = ToList(row.targetParams4), p5 = ToList(row.targetParams5);
                for (int i = 0; i < types.Count; i++)
                    m_triggerTargetFilterList.Add(BuffTTFFactory.Instance.CreateByType(this, types[i], p1, p2, p3, p4, p5));
            }
            // Comes last because a condition may fire from Start_Impl: by now its callback, the
            // action and the filters are in place, and an earlier start could find them missing.
            m_triggerCondition.Start_Impl();
        }

        public void UnInit()
        {
            if (m_triggerCondition != null)
            {
                // The condition goes first, which drops its callback, so it can no longer fire
                // into an action that is being torn down.
                m_triggerCondition.UnInit();
                m_triggerCondition = null;
            }
            if (m_triggeredAction != null)
            {
                m_triggeredAction.UnInit();
                m_triggeredAction = null;
            }
            for (int i = 0; i < m_triggerTargetFilterList.Count; i++) m_triggerTargetFilterList[i].UnInit();
        }

        public void Update(float timeNow) => m_triggerCondition?.Update(timeNow);

        public void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList) => m_triggerCondition?.SendMessage(messageID, param, paramList);

        /// <summary>The condition fired: the filters pick the targets, the action treats them, and a self-ending row ends the buff.</summary>
        public void OnTriggerStart()
        {
            var buff = m_buffParent;
            // Tested when the callback comes, not when the condition fired, so a delayed firing is
            // dropped if the buff became due for deletion during the wait.
            if (buff == null || buff.ShouldDelSelf()) return;
            if (m_triggeredAction != null)
            {
                GenerateTarget();
                m_triggeredAction.OnTriggerStart(m_targetActorList);
            }
            // Follows the action, so the action runs before this firing flags the buff. The row's
            // delSelf counts even when the filters found nobody and the action got an empty list.
            if (!m_config.Invalid() && m_config.delSelf == 1) buff.SetDelFlag();
        }

        public void GenerateTarget()
        {
            m_targetActorList.Clear();
            // AddRange copies a result before the next filter overwrites the shared list. Order
            // follows the row's filter types, and an actor picked by two filters appears twice.
            for (int i = 0; i < m_triggerTargetFilterList.Count; i++)
                m_targetActorList.AddRange(m_triggerTargetFilterList[i].GetTargetList());
        }

        public IActor? GetOwner() => m_owner;
        public int GetLevel() => m_lv;
        public BuffSkillProperty? GetBuffParent() => m_buffParent;
        public List<ulong> GetSkillTargetList() => m_skillTargets;
        public uint GetBuffParentId() => m_buffParent?.BuffID ?? 0;
        public uint GetID() => m_config.Invalid() ? 0 : m_config.ID;
        /// <summary>
        /// The configured cooldown in seconds, not the time left; 0 while there is no condition.
        /// </summary>
        public float GetConditionCD() => m_triggerCondition?.GetCD() ?? 0f;

        /// <summary>
        /// False only when no condition exists; true does not tell whether a cooldown was running.
        /// </summary>
        public bool ResetConditionCD(float reduce)
        {
            if (m_triggerCondition == null) return false;
            m_triggerCondition.ResetCD(reduce);
            return true;
        }

        /// <summary>
        /// Copies the ids, so the caller may reuse its list; null leaves no targets. Do not pass
        /// the list from GetSkillTargetList, since it is cleared before it is read.
        /// </summary>
        public void SetSkillTargets(List<ulong>? list)
        {
            m_skillTargets.Clear();
            if (list != null) m_skillTargets.AddRange(list);
        }

        public void ClearSkillTargets() => m_skillTargets.Clear();

        public void ResetData() { }

        /// <summary>The buff's caster: the actor that added it, looked up by id when the reference is gone.</summary>
        public IActor? BuffCaster()
        {
            var buff = m_buffParent;
            if (buff == null) return null;
            return buff.m_caster ?? (buff.CasterID != 0 ? LevelActorMgr.Instance.GetActor(buff.CasterID) : null);
        }

        /// <summary>
        /// Builds a new list, so changing it does not reach the config row the array came from.
        /// </summary>
        internal static List<int> ToList(Int32Array a)
        {
            var list = new List<int>(a.Count);
            for (int i = 0; i < a.Count; i++) list.Add(a[i]);
            return list;
        }

        internal static List<uint> ToList(UInt32Array a)
        {
            var list = new List<uint>(a.Count);
            for (int i = 0; i < a.Count; i++) list.Add(a[i]);
            return list;
        }
    }

    /// <summary>The base of every trigger condition: cooldown, probability, the first firing's delay and the relation test.</summary>
    public class BuffTriggerCondition
    {
        /// <summary>
        /// So far from any clock value that the cooldown test passes at once. Taking a few seconds
        /// off changes nothing, as float rounding absorbs them, so ResetCD leaves an unfired
        /// trigger ready.
        /// </summary>
        public const float NeverFired = float.MaxValue;
        public const string ConfigError = " 参数配置错误 , 请联系相关策划及时修改配置信息!!!!!!!";

        /// <summary>The chance draw, uniform over 0..9999 (tests fix it).</summary>
        public static Func<int> Draw = () => Engine.Random.Range(0, BuffRules.ChanceScale);

        public BuffTCFactory.BuffTriggerConditionType m_type;
        public TriggerDelegate? m_onTriggerStart;
        public BuffTriggerLogic? m_triggerLogic;
        public List<int> m_params1 = new(), m_params2 = new(), m_params3 = new();
        public uint m_probability;
        public float m_cdTime;
        public float m_triggerDelay;
        public List<uint> m_conditionTarget = new();
        public float m_lastTime = NeverFired;

        /// <summary>
        /// Cooldown stamps and tests both read this clock, not the timeNow passed to Update, so the
        /// two stay comparable.
        /// </summary>
        protected static float Now => Time.time;

        public virtual void Init_Impl() { }
        public virtual void UnInit_Impl() { }
        public virtual void Start_Impl() { }
        public virtual void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList) { }
        public virtual void Update(float timeNow) { }

        public void Init(BuffTriggerLogic logic, List<int> params1, List<int> params2, List<int> params3, uint probability, uint cdTime,
            int triggerDelay, List<uint> conditionTarget)
        {
            Store(logic, params1, params2, params3, probability, cdTime, triggerDelay, conditionTarget);
            Init_Impl();
        }

        internal void Store(BuffTriggerLogic logic, List<int> params1, List<int> params2, List<int> params3, uint probability, uint cdTime,
            int triggerDelay, List<uint> conditionTarget)
        {
            m_triggerLogic = logic;
            m_params1 = params1;
            m_params2 = params2;
            m_params3 = params3;
            m_probability = probability;
            // Milliseconds to seconds: 1500 becomes 1.5.
            m_cdTime = cdTime / 1000f;
            m_triggerDelay = triggerDelay / 1000f;
            m_conditionTarget = conditionTarget;
        }

        public void UnInit()
        {
            UnInit_Impl();
            // A DelayStart still waiting reads this field when it wakes, so null here silences it.
            m_onTriggerStart = null;
            m_triggerLogic = null;
            m_params1 = new();
            m_params2 = new();
            m_params3 = new();
        }

        public float GetCD() => m_cdTime;

        /// <summary>
        /// Moves the last firing back in time: fired at 100 with a cooldown of 10, a reduce of 4
        /// gives 96, so the trigger is ready at 106 instead of 110. A negative reduce clears the
        /// cooldown, and 0 changes nothing.
        /// </summary>
        public void ResetCD(float reduce)
        {
            if (reduce < 0) m_lastTime = NeverFired;
            else m_lastTime -= reduce;
        }

        /// <summary>The cooldown has passed and the probability holds; the draw is made whenever the cooldown passes.</summary>
        public bool CheckCanHappen()
        {
            // The absolute value lets NeverFired pass, since Now minus it is hugely negative. With
            // a cooldown of 1.5 and a firing at 10, the test holds from 11.5 on. m_lastTime stays
            // untouched here, so a failed draw starts no cooldown and the next check draws again.
            if (!(Math.Abs(Now - m_lastTime) >= m_cdTime)) return false;
            return BuffRules.ChanceHolds(m_probability, Draw());
        }

        /// <summary>Whether some actor after the first of the list stands in one of the configured relations to the buff's caster.</summary>
        public bool CheckConditionTarget(List<ulong>? idList)
        {
            // With no relation configured, or no actor after the first, there is nothing to
            // restrict and the test passes.
            if (idList == null || idList.Count < 2 || m_conditionTarget.Count == 0) return true;
            var logic = m_triggerLogic;
            var caster = logic?.BuffCaster();
            var owner = logic?.GetOwner();
            var registry = LevelActorMgr.Instance;
            var first = registry.GetActor(idList[0]);
            for (int i = 1; i < idList.Count; i++)
            {
                var actor = registry.GetActor(idList[i]);
                // Ids without an actor are skipped, so if that is true of all the later ids the
                // result is false, unlike for a list that is too short.
                if (actor == null) continue;
                for (int k = 0; k < m_conditionTarget.Count; k++)
                {
                    // One hit is enough: with ids 7, 9, 12 and relation 1, the test holds if the
                    // caster is an enemy of 9 or of 12. SELF and BUFF_ADDER do not look at the
                    // actor at i, yet are reached only if one exists.
                    bool holds = m_conditionTarget[k] switch
                    {
                        (uint)BuffTriggerConditionTarget.ENUM_BTC_TARGET_ENEMY => caster != null && caster.IsEnemy(actor),
                        (uint)BuffTriggerConditionTarget.ENUM_BTC_TARGET_FRIEND => caster != null && caster.IsFriend(actor),
                        (uint)BuffTriggerConditionTarget.ENUM_BTC_TARGET_SELF => caster != null && ReferenceEquals(caster, owner),
                        (uint)BuffTriggerConditionTarget.ENUM_BTC_TARGET_BUFF_ADDER => caster != null && ReferenceEquals(caster, first),
                        _ => true,
                    };
                    if (holds) return true;
                }
            }
            return false;
        }

        /// <summary>Fires: the cooldown runs from now; the first firing of a delayed trigger waits its delay.</summary>
        public void OnTriggerStart()
        {
            // Stamped at firing, not when the delayed callback comes: with a delay of 2 and a
            // cooldown of 5, firing at 10 calls back at 12 and the cooldown ends at 15. Neither
            // cooldown nor chance is tested here, so a caller that wants them must ask
            // CheckCanHappen first.
            m_lastTime = Now;
            if (m_triggerDelay > 0)
            {
                float delay = m_triggerDelay;
                // Zeroed before the wait begins, so a second firing during the wait goes through
                // at once and reaches the trigger ahead of the first.
                m_triggerDelay = 0;
                KernelHooks.Routines.StartMonoCoroutine(DelayStart(delay));
                return;
            }
            m_onTriggerStart?.Invoke();
        }

        IEnumerator DelayStart(float delay)
        {
            yield return new WaitForSeconds(delay);
            m_onTriggerStart?.Invoke();
        }

        public void AddTriggerCB(TriggerDelegate? cb)
        {
            if (cb != null) m_onTriggerStart += cb;
        }

        public void RemoveTriggerCB(TriggerDelegate? cb)
        {
            if (cb != null) m_onTriggerStart -= cb;
        }

        /// <summary>Logs the row's configuration error under the owning buff's id.</summary>
        protected void LogConfigError()
            => ReleaseLogger.LogError("Buff", 2, "Admin", "BuffId:" + (m_triggerLogic?.GetBuffParentId() ?? 0) + ConfigError);

        /// <summary>Whether the value is in the list; an empty list takes any value.</summary>
        protected static bool InOrEmpty(List<int> list, int value) => list.Count == 0 || list.Contains(value);

        /// <summary>The target-kind code: 0 any, 1 a player, 2 a player or a beast, 3 a monster.</summary>
        protected static bool IsKind(IActor? actor, int code) => code switch
        {
            0 => true,
            1 => actor != null && actor.IsPlayer,
            2 => actor != null && (actor.IsPlayer || actor.m_IsBeast),
            3 => actor != null && actor.m_IsMonster,
            _ => false,
        };
    }

    /// <summary>
    /// Codes of the row's conditionTarget, matched in CheckConditionTarget; NONE has no case there,
    /// so it falls to the default and holds.
    /// </summary>
    public enum BuffTriggerConditionTarget
    {
        ENUM_BTC_TARGET_NONE = 0,
        ENUM_BTC_TARGET_ENEMY = 1,
        ENUM_BTC_TARGET_FRIEND = 2,
        ENUM_BTC_TARGET_SELF = 3,
        ENUM_BTC_TARGET_BUFF_ADDER = 4,
    }

    /// <summary>The base of every trigger action: stores its parameters and does nothing.</summary>
    public class BuffTriggeredAction
    {
        /// <summary>A uniform index below n (tests fix it).</summary>
        public static Func<int, int> Pick = n => Engine.Random.Range(0, n);

        public BuffTAFactory.BuffTriggerActionType m_type;
        public BuffTriggerLogic? m_triggerLogic;
        public List<int> m_params1 = new(), m_params2 = new(), m_params3 = new();

        public virtual void Init_Impl() { }
        public virtual void UnInit_Impl() { }
        /// <summary>
        /// The trigger passes its own list and refills it at the next firing, so an action that
        /// needs the actors later must copy them.
        /// </summary>
        public virtual void OnTriggerStart_Impl(List<IActor> targetList) { }

        public void Init(BuffTriggerLogic logic, List<int> params1, List<int> params2, List<int> params3)
        {
            Store(logic, params1, params2, params3);
            Init_Impl();
        }

        internal void Store(BuffTriggerLogic logic, List<int> params1, List<int> params2, List<int> params3)
        {
            m_triggerLogic = logic;
            m_params1 = params1;
            m_params2 = params2;
            m_params3 = params3;
        }

        public void UnInit()
        {
            // The hook runs first, while m_triggerLogic and the parameters can still be used. The
            // lists are then replaced rather than cleared, which leaves the caller's lists intact.
            UnInit_Impl();
            m_triggerLogic = null;
            m_params1 = new();
            m_params2 = new();
            m_params3 = new();
        }

        public void OnTriggerStart(List<IActor> targetList) => OnTriggerStart_Impl(targetList);
    }

    /// <summary>The base of every target filter: stores the row's parameter lists and yields nobody.</summary>
    public class BuffTriggerTargetFilter
    {
        /// <summary>The one result list of every filter; the caller copies it before the next filter runs.</summary>
        protected static readonly List<IActor> s_tmpActorList = new();

        public BuffTriggerLogic? m_triggerLogic;
        public List<int> m_params1 = new(), m_params2 = new(), m_params3 = new(), m_params4 = new(), m_params5 = new();

        public virtual void Init_Impl() { }

        public virtual List<IActor> GetTargetList_Impl()
        {
            // Needed even with nothing to add: the shared list still holds the previous filter's
            // actors, and returning it as it is would add them again.
            s_tmpActorList.Clear();
            return s_tmpActorList;
        }

        public void Init(BuffTriggerLogic logic, List<int> p1, List<int> p2, List<int> p3, List<int> p4, List<int> p5)
        {
            Store(logic, p1, p2, p3, p4, p5);
            Init_Impl();
        }

        internal void Store(BuffTriggerLogic logic, List<int> p1, List<int> p2, List<int> p3, List<int> p4, List<int> p5)
        {
            m_triggerLogic = logic;
            m_params1 = p1;
            m_params2 = p2;
            m_params3 = p3;
            m_params4 = p4;
            m_params5 = p5;
        }

        /// <summary>
        /// Cuts only the link to the trigger and keeps the parameters. A filter that asks the
        /// trigger for its actors then finds nobody; one working from a value saved in Init_Impl
        /// still can.
        /// </summary>
        public void UnInit() => m_triggerLogic = null;

        public List<IActor> GetTargetList() => GetTargetList_Impl();
    }
}

/*
 * Decides when a buff's trigger fires. BuffTCFactory picks a condition by type number, stores the
 * trigger logic, parameter lists and timing values in it, then calls Init_Impl. From then on a
 * condition is driven by SendMessage for battle events, by Update for timed checks, or by
 * Start_Impl for a single check at the start. It matches the event or interval, asks
 * CheckCanHappen where the gate applies, tests its parameters and calls OnTriggerStart.
 * TriggerMath holds the distance, HP and skill kind tests they share with the actions.
 */
using dataconfig;
using NS_DataCenter;
using NS_Actor;
using NS_Battle;
using NS_Monster;

namespace NS_SkillSys
{
    /// <summary>Makes the condition of a trigger row by its type; an unknown type gives the base, which never fires.</summary>
    public sealed class BuffTCFactory
    {
        /// <summary>
        /// The condition classes set these values in their constructors, while CreateByType matches
        /// raw numbers, so the two must agree for each class.
        /// </summary>
        public enum BuffTriggerConditionType
        {
            ENUM_BTC_TYPE_NONE = 0,
            ENUM_BTC_TYPE_ADD_BUFF = 1,
            ENUM_BTC_TYPE_REMOVE_BUFF = 2,
            ENUM_BTC_TYPE_BY_TIMER = 3,
            ENUM_BTC_TYPE_PRE_DEATH = 4,
            ENUM_BTC_TYPE_CHECK_TARGET = 5,
            ENUM_BTC_TYPE_LAYER_CHANGE = 6,
            ENUM_BTC_TYPE_CHECK_BUFF = 7,
            ENUM_BTC_TYPE_HURT = 10,
            ENUM_BTC_TYPE_BE_CRIT = 12,
            ENUM_BTC_TYPE_SKILL_STRIKE = 13,
            ENUM_BTC_TYPE_DO_SKILL = 30,
            ENUM_BTC_TYPE_CAST_SKILL_BEFORE_CALC = 32,
            ENUM_BTC_TYPE_SKILL_HIT = 33,
            ENUM_BTC_TYPE_CRIT = 34,
            ENUM_BTC_TYPE_KILL = 35,
            ENUM_BTC_TYPE_HIT_TARGET_COUNT = 37,
            ENUM_BTC_TYPE_DO_HURT = 39,
            ENUM_BTC_TYPE_SKILLHIT_LATER = 40,
            ENUM_BTC_TYPE_IS_EXIST_CAMP = 50,
            ENUM_BTC_TYPE_HP_CHANGE = 101,
            ENUM_BTC_TYPE_HP_RANGE_CHANGE = 102,
            ENUM_BTC_TYPE_DO_SKILL_BY_HP_RANGE = 103,
            ENUM_BTC_TYPE_MOVE = 201,
            ENUM_BTC_TYPE_TARGET_LAYER = 304,
        }

        static BuffTCFactory? s_instance;
        /// <summary>
        /// Made on first use; the factory keeps nothing about the conditions it creates.
        /// </summary>
        public static BuffTCFactory Instance => s_instance ??= new BuffTCFactory();

        public BuffTriggerCondition CreateByType(BuffTriggerLogic logic, uint type, List<int> params1, List<int> params2, List<int> params3,
            uint probability, uint cdTime, int triggerDelay, List<uint> conditionTarget)
        {
            BuffTriggerCondition c = type switch
            {
                1 => new BuffTCAddBuff(),
                2 => new BuffTCRemoveBuff(),
                3 => new BuffTCTimer(),
                4 => new BuffTCPreDeath(),
                5 => new BUffTCIntervalCheckTarget(),
                6 => new BuffTCLayerChange(),
                7 => new BUffTCIntervalCheckBuff(),
                10 => new BuffTCHurt(),
                12 => new BuffTCBeCrit(),
                13 => new BuffTCSkillStrike(),
                30 => new BuffTCDoSkill(),
                32 => new BuffTCCastSkillBeforeCalc(),
                33 => new BuffTCSkillHit(),
                34 => new BuffTCCrit(),
                35 => new BuffTCKill(),
                37 => new BuffTCHitTargetCount(),
                39 => new BuffTCDoHurt(),
                40 => new BuffTCSkillHitLater(),
                50 => new BuffTCIsExistCamp(),
                101 => new BuffTCHPChange(),
                102 => new BuffTCHPRangeChange(),
                103 => new BuffTCDoSkillByHPRange(),
                201 => new BuffTCMove(),
                304 => new BuffTCTargetLayer(),
                _ => new BuffTriggerCondition(),
            };
            // Must precede Init_Impl, which reads the stored lists and in BuffTCAddBuff raises the
            // stored cooldown; the other way round, Store would overwrite that.
            c.Store(logic, params1, params2, params3, probability, cdTime, triggerDelay, conditionTarget);
            c.Init_Impl();
            return c;
        }
    }

    /// <summary>A condition on one event id that fires after the gate alone.</summary>
    public abstract class BuffTCOnEvent : BuffTriggerCondition
    {
        /// <summary>
        /// The one event id a subclass listens for. Whatever is sent along with the event is not
        /// looked at.
        /// </summary>
        protected abstract uint EventID { get; }

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID == EventID && CheckCanHappen()) OnTriggerStart();
        }
    }

    public sealed class BuffTCPreDeath : BuffTCOnEvent
    {
        public BuffTCPreDeath() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_PRE_DEATH;
        protected override uint EventID => NewBuffManager.eMsgBeforeDeath;
    }

    public sealed class BuffTCBeCrit : BuffTCOnEvent
    {
        public BuffTCBeCrit() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_BE_CRIT;
        protected override uint EventID => NewBuffManager.eBeCritEvent;
    }

    public sealed class BuffTCCrit : BuffTCOnEvent
    {
        public BuffTCCrit() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_CRIT;
        protected override uint EventID => NewBuffManager.eCritEvent;
    }

    public sealed class BuffTCMove : BuffTCOnEvent
    {
        public BuffTCMove() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_MOVE;
        protected override uint EventID => NewBuffManager.eMoveEvent;
    }

    /// <summary>
    /// Fires when a buff is added, filtered by buff id in m_params2 and by the buff's nature in
    /// m_params1.
    /// </summary>
    public sealed class BuffTCAddBuff : BuffTriggerCondition
    {
        /// <summary>
        /// The least cooldown, in the unit of m_cdTime, that this condition runs with.
        /// </summary>
        public const float DEFULTMINCD = 0.5f;

        public BuffTCAddBuff() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_ADD_BUFF;

        /// <summary>
        /// Raises a short cooldown and keeps a longer one: 0.2 becomes 0.5, 3 stays 3.
        /// </summary>
        public override void Init_Impl() => m_cdTime = Math.Max(m_cdTime, DEFULTMINCD);

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != NewBuffManager.eMsgBuffAdd || !CheckCanHappen()) return;
            // The id of the added buff, or 0 when the event carries no value.
            int id = param?.interger ?? 0;
            if (!InOrEmpty(m_params2, id)) return;
            // The nature filter takes a single value. An empty list accepts any nature, one entry
            // must match, and a longer list does not fire.
            if (m_params1.Count > 1) return;
            if (m_params1.Count == 1)
            {
                var row = ResBinData.Instance.GetBuffBinData(unchecked((uint)id));
                // A buff without a valid table row has no nature to compare, so it fails the
                // filter.
                if (row.Invalid() || unchecked((int)row.buffNature) != m_params1[0]) return;
            }
            OnTriggerStart();
        }
    }

    public sealed class BuffTCRemoveBuff : BuffTriggerCondition
    {
        public BuffTCRemoveBuff() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_REMOVE_BUFF;

        // neither cooldown nor probability applies to a removal
        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID == NewBuffManager.eMsgBuffRemove && InOrEmpty(m_params2, param?.interger ?? 0)) OnTriggerStart();
        }
    }

    /// <summary>
    /// Fires at a fixed interval given in milliseconds by m_params1[0], provided the gate is open
    /// when the interval ends.
    /// </summary>
    public sealed class BuffTCTimer : BuffTriggerCondition
    {
        public float m_timeGap;
        /// <summary>
        /// Time of the last tick. Init_Impl and UnInit_Impl put it back to NeverFired, so an
        /// interval from an earlier use does not carry over.
        /// </summary>
        public float m_tickTime = NeverFired;

        public BuffTCTimer() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_BY_TIMER;

        public override void Init_Impl()
        {
            m_tickTime = NeverFired;
            // Without an interval the error is logged once here, and Update tests the same list
            // and stays idle. An entry of 1500 becomes 1.5 seconds.
            if (m_params1.Count == 0) LogConfigError();
            else m_timeGap = m_params1[0] * 0.001f;
        }

        public override void UnInit_Impl() => m_tickTime = NeverFired;

        public override void Update(float timeNow)
        {
            // The absolute difference lets a clock that was set back end the interval too. Written
            // as a negated comparison, it also refuses a time that is not a number.
            if (m_params1.Count == 0 || !(Math.Abs(timeNow - m_tickTime) >= m_timeGap)) return;
            // Noted before the gate is asked, so a refusal costs a whole interval rather than
            // being retried on the next update. The next interval counts from this update, not
            // from when it was due.
            m_tickTime = timeNow;
            if (CheckCanHappen()) OnTriggerStart();
        }
    }

    /// <summary>The interval conditions' shared ticking and relation test (on the owner, not the caster).</summary>
    public abstract class BuffTCInterval : BuffTriggerCondition
    {
        /// <summary>
        /// False until Init_Impl has found enough parameters, and again after UnInit_Impl; Update
        /// does nothing meanwhile.
        /// </summary>
        public bool configCorrect;
        public float m_timeGap;
        public float m_tickTime = NeverFired;
        /// <summary>
        /// The squared radius, ready to compare with SqrDistNoY. An entry of 500 becomes 5, stored
        /// as 25.
        /// </summary>
        public float range;
        /// <summary>
        /// The relation code that Related reads; 1, an enemy of the owner, applies when m_params3
        /// is empty.
        /// </summary>
        public int relationParam = 1;

        /// <summary>
        /// How many entries of m_params2 the subclass reads. Init_Impl checks it, so Holds can
        /// index them without testing again.
        /// </summary>
        protected abstract int NeedP2 { get; }

        public override void Init_Impl()
        {
            m_tickTime = NeverFired;
            // m_params1 must hold both interval and radius. If anything is missing the error is
            // logged once and the other fields keep their values.
            configCorrect = m_params1.Count >= 2 && m_params2.Count >= NeedP2;
            if (!configCorrect)
            {
                LogConfigError();
                return;
            }
            m_timeGap = m_params1[0] * 0.001f;
            float r = m_params1[1] * 0.01f;
            range = r * r;
            if (m_params3.Count > 0) relationParam = m_params3[0];
        }

        public override void UnInit_Impl()
        {
            m_tickTime = NeverFired;
            configCorrect = false;
        }

        /// <summary>
        /// Ticks as BuffTCTimer does, and asks the gate before Holds so that the actor list is not
        /// walked when the condition could not fire anyway.
        /// </summary>
        public override void Update(float timeNow)
        {
            if (!configCorrect || !(Math.Abs(timeNow - m_tickTime) >= m_timeGap)) return;
            m_tickTime = timeNow;
            if (CheckCanHappen() && Holds()) OnTriggerStart();
        }

        /// <summary>
        /// The subclass's own test of the surroundings, run only at the end of an interval and with
        /// the gate open.
        /// </summary>
        protected abstract bool Holds();

        /// <summary>
        /// Codes 1 and 2 ask for an enemy or a friend, 3 for anyone but the owner, and 4 for an
        /// enemy player. An unknown code matches nobody, so the condition then sees no related
        /// actor.
        /// </summary>
        protected bool Related(IActor owner, IActor actor) => relationParam switch
        {
            1 => owner.IsEnemy(actor),
            2 => owner.IsFriend(actor),
            3 => owner.GetID() != actor.GetID(),
            4 => actor.IsPlayer && owner.IsEnemy(actor),
            _ => false,
        };
    }

    /// <summary>
    /// Fires when the number of related actors within the radius lies between m_params2[0] and
    /// m_params2[1].
    /// </summary>
    public sealed class BUffTCIntervalCheckTarget : BuffTCInterval
    {
        public BUffTCIntervalCheckTarget() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_CHECK_TARGET;
        protected override int NeedP2 => 2;

        protected override bool Holds()
        {
            var owner = m_triggerLogic?.GetOwner();
            if (owner == null) return false;
            var list = LevelActorMgr.Instance.GetActorList();
            var at = owner.GetPosition();
            int count = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i];
                // The owner and monsters that have a master are left out of the count.
                if (ReferenceEquals(a, owner) || (a is IMonster m && m.GetMasterID() != 0)) continue;
                if (TriggerMath.SqrDistNoY(at, a.GetPosition()) < range && Related(owner, a)) count++;
            }
            // Both bounds are included: {2, 4} holds for 2, 3 and 4 actors. With {0, 0} it holds
            // when nobody related is near.
            return m_params2[0] <= count && count <= m_params2[1];
        }
    }

    /// <summary>
    /// Fires when at least one related actor within the radius carries the buff m_params2[0].
    /// </summary>
    public sealed class BUffTCIntervalCheckBuff : BuffTCInterval
    {
        public uint _targetBuff;

        public BUffTCIntervalCheckBuff() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_CHECK_BUFF;
        protected override int NeedP2 => 1;

        public override void Init_Impl()
        {
            base.Init_Impl();
            // The base call comes first because it decides configCorrect; only then is m_params2
            // known to have an entry.
            if (configCorrect) _targetBuff = unchecked((uint)m_params2[0]);
        }

        protected override bool Holds()
        {
            var owner = m_triggerLogic?.GetOwner();
            if (owner == null) return false;
            var list = LevelActorMgr.Instance.GetActorList();
            var at = owner.GetPosition();
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i];
                if (ReferenceEquals(a, owner)) continue;
                // The first match settles it, so the search stops there. Monsters with a master
                // are examined too, unlike in BUffTCIntervalCheckTarget.
                if (TriggerMath.SqrDistNoY(at, a.GetPosition()) < range && a.BuffCtrl != null && a.BuffCtrl.IsHadBuff(_targetBuff) && Related(owner, a))
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Fires when a buff's layers change, for the buffs in m_params2.
    /// </summary>
    public sealed class BuffTCLayerChange : BuffTriggerCondition
    {
        public BuffTCLayerChange() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_LAYER_CHANGE;

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != BuffSkillProperty.eMsgLayerChange || !CheckCanHappen()) return;
            // The event carries the buff id first and its layer count second; a shorter list
            // cannot be judged.
            if (paramList == null || paramList.Count < 2) return;
            ulong id = paramList[0];
            // The trigger's own buff falling to 0 layers does not count as a change. Another buff
            // falling to 0 does.
            if (paramList[1] == 0 && id == (m_triggerLogic?.GetBuffParentId() ?? 0)) return;
            if (!InOrEmpty(m_params2, unchecked((int)id))) return;
            OnTriggerStart();
        }
    }

    /// <summary>
    /// Fires when the owner is hurt, if the actors sent with the event also pass the condition
    /// target check.
    /// </summary>
    public sealed class BuffTCHurt : BuffTriggerCondition
    {
        public BuffTCHurt() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_HURT;

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID == NewBuffManager.eOwnerHurtEvent && CheckCanHappen() && CheckConditionTarget(paramList)) OnTriggerStart();
        }
    }

    /// <summary>
    /// Fires on a skill strike, filtered by damage type, skill id and the kind of the actor behind
    /// _casterId. A filter with no entries is left out.
    /// </summary>
    public sealed class BuffTCSkillStrike : BuffTriggerCondition
    {
        public BuffTCSkillStrike() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_SKILL_STRIKE;

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != NewBuffManager.eSkillStrikeEvent || !CheckCanHappen()) return;
            if (param?.objVar is not SkillStrikeStruct s) return;
            if (m_params1.Count > 0 && m_params1[0] != 0 && m_params1[0] != s._nDamageType) return;
            // A 0 in the first place switches the skill filter off, even when other ids follow it.
            // The damage type above treats 0 in the same way.
            if (m_params2.Count > 0 && m_params2[0] != 0 && !m_params2.Contains(unchecked((int)s._nSkillId))) return;
            if (m_params3.Count > 0 && !IsKind(LevelActorMgr.Instance.GetActor(s._casterId), m_params3[0])) return;
            OnTriggerStart();
        }
    }

    /// <summary>
    /// Fires when a skill is used, filtered by skill id in m_params2 and by skill kind in
    /// m_params1.
    /// </summary>
    public sealed class BuffTCDoSkill : BuffTriggerCondition
    {
        public BuffTCDoSkill() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_DO_SKILL;

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != NewBuffManager.eDoSkillEvent || !CheckCanHappen()) return;
            int skill = param?.interger ?? 0;
            if (!InOrEmpty(m_params2, skill)) return;
            // The kind is read from the skills the owner knows, so with a kind configured, a skill
            // unknown to the owner does not fire.
            if (m_params1.Count > 0 && !TriggerMath.OwnerSkillHasKind(m_triggerLogic?.GetOwner(), unchecked((uint)skill), m_params1[0])) return;
            OnTriggerStart();
        }
    }

    /// <summary>
    /// Fires before a skill's effect is calculated and makes the skill's targets available to the
    /// logic while it does.
    /// </summary>
    public sealed class BuffTCCastSkillBeforeCalc : BuffTriggerCondition
    {
        public BuffTCCastSkillBeforeCalc() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_CAST_SKILL_BEFORE_CALC;

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != NewBuffManager.eCastSkillBeforeCalcEvent || !CheckCanHappen()) return;
            if (!InOrEmpty(m_params2, param?.interger ?? 0) || !CheckConditionTarget(paramList)) return;
            // Held in a local so that the targets are set and cleared on the same logic, whatever
            // happens to the field during the firing.
            var logic = m_triggerLogic;
            // Set before the firing so that it can use them, and cleared right after so that a
            // later firing from another event does not meet them.
            logic?.SetSkillTargets(paramList);
            OnTriggerStart();
            logic?.ClearSkillTargets();
        }
    }

    /// <summary>
    /// Fires when a skill's hit record contains at least one actor that passes all filters, and
    /// hands those actors on as skill targets.
    /// </summary>
    public sealed class BuffTCSkillHit : BuffTriggerCondition
    {
        /// <summary>
        /// Reused between events. The owner's id is first, followed by the actors that passed.
        /// </summary>
        readonly List<ulong> m_hit = new();

        public BuffTCSkillHit() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_SKILL_HIT;

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != CalcCenter.eSkillHitRecord || !CheckCanHappen()) return;
            if (param?.objVar is not cs.CSSkillEffectNotify record) return;
            var logic = m_triggerLogic;
            var owner = logic?.GetOwner();
            if (logic == null || owner == null) return;
            m_hit.Clear();
            // The owner takes the first place, so one entry means that nobody was hit. The same
            // layout is why BuffTCHitTargetCount expects one id more than its count.
            m_hit.Add(owner.GetID());
            var hurts = record.HurtLst;
            if (hurts != null)
            {
                for (int i = 0; i < hurts.Count; i++)
                {
                    var h = hurts[i];
                    var actor = h == null ? null : LevelActorMgr.Instance.GetActor(h.ActorID);
                    // Records whose actor can no longer be found are passed over and do not count
                    // as hits.
                    if (actor == null) continue;
                    if (m_params1.Count > 0 && m_params1[0] != 0 && m_params1[0] != h!.iEffectType) continue;
                    if (m_params2.Count > 0 && m_params2[0] != 0 && !m_params2.Contains(unchecked((int)record.SkillID))) continue;
                    // Both entries are read below: the kind of the skill and the kind of the actor
                    // hit. With fewer, each record that gets this far logs the error and is passed
                    // over.
                    if (m_params3.Count < 2)
                    {
                        LogConfigError();
                        continue;
                    }
                    if (!TriggerMath.OwnerSkillHasKind(owner, record.SkillID, m_params3[0]) || !IsKind(actor, m_params3[1])) continue;
                    // An actor with two matching records is added twice.
                    m_hit.Add(actor.GetID());
                }
            }
            if (m_hit.Count <= 1) return;
            logic.SetSkillTargets(m_hit);
            OnTriggerStart();
        }
    }

    /// <summary>
    /// Fires when an actor is killed, filtered by the kind of the victim and by the skill that last
    /// affected it.
    /// </summary>
    public sealed class BuffTCKill : BuffTriggerCondition
    {
        public BuffTCKill() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_KILL;

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != NewBuffManager.eKillEvent || !CheckCanHappen()) return;
            var killed = LevelActorMgr.Instance.GetActor(param?.ulVar ?? 0);
            // The victim is known only by its id, so it must still be in the actor registry;
            // otherwise its kind and last skill could not be read.
            if (killed == null) return;
            // Code 4 is handled here and accepts any victim that is not a player. The other codes
            // go to IsKind.
            if (m_params1.Count > 0 && !(m_params1[0] == 4 ? !killed.IsPlayer : IsKind(killed, m_params1[0]))) return;
            // As elsewhere, a leading 0 accepts any skill.
            if (m_params2.Count > 0 && m_params2[0] != 0 && !m_params2.Contains(unchecked((int)killed.lastAffectSkillId))) return;
            OnTriggerStart();
        }
    }

    /// <summary>
    /// Fires before a skill's effect is calculated when the skill has exactly the configured number
    /// of targets.
    /// </summary>
    public sealed class BuffTCHitTargetCount : BuffTriggerCondition
    {
        public BuffTCHitTargetCount() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_HIT_TARGET_COUNT;

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != NewBuffManager.eCastSkillBeforeCalcEvent || !CheckCanHappen()) return;
            if (!InOrEmpty(m_params2, param?.interger ?? 0)) return;
            // The list holds one id besides the targets, so a configured 3 needs 4 entries. A
            // missing list counts as 0 entries.
            if (m_params1.Count > 0 && (paramList?.Count ?? 0) != m_params1[0] + 1) return;
            var logic = m_triggerLogic;
            // Set and cleared around the firing for the same reason as in
            // BuffTCCastSkillBeforeCalc.
            logic?.SetSkillTargets(paramList);
            OnTriggerStart();
            logic?.ClearSkillTargets();
        }
    }

    /// <summary>
    /// Fires when damage is dealt and one of the actors involved carries a given buff. Each pair
    /// holds the buff id in m_params1 and whose buffs to look at in m_params2.
    /// </summary>
    public sealed class BuffTCDoHurt : BuffTriggerCondition
    {
        public BuffTCDoHurt() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_DO_HURT;

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != NewBuffManager.eDoHurtEvent || !CheckCanHappen()) return;
            if (param?.objVar is not DoHurtStruct s || m_params1.Count == 0 || m_params2.Count == 0) return;
            // the pairs go as far as both lists do
            int n = Math.Min(m_params1.Count, m_params2.Count);
            for (int i = 0; i < n; i++)
            {
                // Code 1 looks at the actor of _casterId and 3 at that of _attkerId; other codes
                // give 0 and skip the pair. With {501, 502} and {1, 3} it is enough that the first
                // carries 501 or the second carries 502.
                ulong id = m_params2[i] switch { 1 => s._casterId, 3 => s._attkerId, _ => 0 };
                if (id == 0) continue;
                var actor = LevelActorMgr.Instance.GetActor(id);
                if (actor?.BuffCtrl != null && actor.BuffCtrl.IsHadBuff(unchecked((uint)m_params1[i])))
                {
                    // Returns after the first match, so one event fires at most once however many
                    // pairs hold.
                    OnTriggerStart();
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Fires after a skill's effect is calculated, filtered by skill id, skill kind, damage type
    /// and actor kind.
    /// </summary>
    public sealed class BuffTCSkillHitLater : BuffTriggerCondition
    {
        public BuffTCSkillHitLater() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_SKILLHIT_LATER;

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != NewBuffManager.eCastSkillLaterCalcEvent || !CheckCanHappen()) return;
            if (param?.objVar is not SkillStrikeStruct s) return;
            if (!InOrEmpty(m_params2, unchecked((int)s._nSkillId))) return;
            if (m_params3.Count > 0)
            {
                // The kind comes from the skill table, so unlike in BuffTCDoSkill the owner need
                // not know the skill. A skill with no kinds listed passes.
                var kinds = ResBinData.Instance.GetSkillXlsData(s._nSkillId).SkillKind;
                if (kinds.Count > 0 && !TriggerMath.Contains(kinds, m_params3[0])) return;
            }
            if (m_params1.Count > 0 && m_params1[0] != 0 && m_params1[0] != s._nDamageType) return;
            // The actor is looked up only when a kind is asked for; a missing or 0 second entry
            // accepts anyone.
            if (m_params3.Count >= 2 && m_params3[1] != 0)
            {
                var target = LevelActorMgr.Instance.GetActor(s._casterId);
                if (target == null)
                {
                    ReleaseLogger.LogError("Buff", 2, "Admin", "受击者获取异常!!!!");
                    return;
                }
                if (!IsKind(target, m_params3[1])) return;
            }
            OnTriggerStart();
        }
    }

    /// <summary>
    /// Fires when a skill's numbered step includes an actor in the required camp relation to the
    /// owner.
    /// </summary>
    public sealed class BuffTCIsExistCamp : BuffTriggerCondition
    {
        public BuffTCIsExistCamp() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_IS_EXIST_CAMP;

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != NewBuffManager.eDoSkillCurNumber || !CheckCanHappen()) return;
            if (param?.objVar is not TwoIntStruct s || m_params1.Count == 0 || m_params3.Count == 0) return;
            // An empty m_params2 blocks the condition here, whereas in the other skill conditions
            // it lets any skill through.
            if (m_params2.Count == 0 || !m_params2.Contains(s.Param1)) return;
            // The number must be at least 1 and equal to m_params3[0], unless that is 0, which
            // accepts any such number.
            if (s.Param2 < 1 || (m_params3[0] != 0 && s.Param2 != m_params3[0])) return;
            var owner = m_triggerLogic?.GetOwner();
            if (paramList == null || owner == null) return;
            for (int i = 0; i < paramList.Count; i++)
            {
                var actor = LevelActorMgr.Instance.GetActor(paramList[i]);
                // One suitable actor is enough. The method returns after it, so a skill with
                // several fires once.
                if (actor != null && CampRelation.Instance.IsTarget(unchecked((uint)m_params1[0]), owner, actor))
                {
                    OnTriggerStart();
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Divides the HP ratio into bands of equal width and fires when HP moves into another band,
    /// rather than on each change.
    /// </summary>
    public sealed class BuffTCHPChange : BuffTriggerCondition
    {
        /// <summary>
        /// The band of the last firing. It starts at 0 and returns there in UnInit_Impl, so the
        /// first event with a ratio above 0 fires once the gate allows it.
        /// </summary>
        public int curRadio;

        public BuffTCHPChange() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_HP_CHANGE;

        public override void UnInit_Impl() => curRadio = 0;

        // a band of 0 width (p1[0] 0) never fires
        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != NewBuffManager.eChangeHPEvent || m_params1.Count == 0 || m_params1[0] <= 0 || !CheckCanHappen()) return;
            // A width of 1000 makes bands of 0.1: a ratio of 0.95 is in band 10, 0.85 in band 9,
            // and 0.88 in band 9 again, which does not fire.
            double band = Math.Ceiling((param?.floating ?? 0f) / (m_params1[0] * 0.0001));
            // A tiny width can give a value beyond int, so it is held at the limits before the
            // cast.
            int b = band >= int.MaxValue ? int.MaxValue : band <= int.MinValue ? int.MinValue : (int)band;
            if (b == curRadio) return;
            // Updated only once the gate has let the event through, so a change that was refused
            // still counts as new at the next event.
            curRadio = b;
            OnTriggerStart();
        }
    }

    /// <summary>
    /// Fires on each HP change that leaves the ratio within the configured range, not only on
    /// entering it.
    /// </summary>
    public sealed class BuffTCHPRangeChange : BuffTriggerCondition
    {
        public float _minHpRatio, _maxHpRatio;

        public BuffTCHPRangeChange() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_HP_RANGE_CHANGE;

        public override void Init_Impl()
        {
            // The bounds stay 0 when the list is too short; SendMessage tests the length again and
            // does not fire.
            if (m_params1.Count < 2) return;
            _minHpRatio = m_params1[0] * 0.0001f;
            _maxHpRatio = m_params1[1] * 0.0001f;
        }

        public override void UnInit_Impl() => _minHpRatio = _maxHpRatio = 0f;

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != NewBuffManager.eChangeHPEvent || m_params1.Count < 2 || !CheckCanHappen()) return;
            float r = param?.floating ?? 0f;
            // The lower bound is excluded and the upper one included, so two ranges that meet at
            // one value do not both take it.
            if (_minHpRatio < r && r <= _maxHpRatio) OnTriggerStart();
        }
    }

    /// <summary>
    /// Checks the owner's HP range once, when the trigger starts, instead of waiting for an event.
    /// </summary>
    public sealed class BuffTCDoSkillByHPRange : BuffTriggerCondition
    {
        public BuffTCDoSkillByHPRange() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_DO_SKILL_BY_HP_RANGE;

        public override void Start_Impl()
        {
            if (m_params1.Count < 2 || !CheckCanHappen()) return;
            // An owner that is missing or has no data gives 0, which a lower bound of 0 excludes.
            double r = TriggerMath.HpRatio(m_triggerLogic?.GetOwner());
            if (m_params1[0] * 0.0001 < r && r <= m_params1[1] * 0.0001) OnTriggerStart();
        }
    }

    /// <summary>
    /// Fires when the buff m_params2[0] reaches exactly the number of layers in m_params1[0].
    /// </summary>
    public sealed class BuffTCTargetLayer : BuffTriggerCondition
    {
        public bool configCorrect;
        /// <summary>
        /// Held as ulong because they are compared with the ulong entries of the event's list.
        /// </summary>
        public ulong targetLayer, targetBuffId;

        public BuffTCTargetLayer() => m_type = BuffTCFactory.BuffTriggerConditionType.ENUM_BTC_TYPE_TARGET_LAYER;

        public override void Init_Impl()
        {
            configCorrect = m_params1.Count > 0 && m_params2.Count > 0;
            if (!configCorrect)
            {
                LogConfigError();
                return;
            }
            targetLayer = unchecked((ulong)m_params1[0]);
            targetBuffId = unchecked((ulong)m_params2[0]);
        }

        public override void SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID != BuffSkillProperty.eMsgLayerChange || !configCorrect || !CheckCanHappen()) return;
            // The layers must be equal, so a jump past the number does not fire. The order is buff
            // id, then layers, as in BuffTCLayerChange.
            if (paramList == null || paramList.Count < 2 || paramList[0] != targetBuffId || paramList[1] != targetLayer) return;
            OnTriggerStart();
        }
    }

    /// <summary>Small reads the conditions, actions and filters share.</summary>
    public static class TriggerMath
    {
        /// <summary>
        /// Ignores height, so actors above one another count as close. The result stays squared:
        /// offsets of 3 and 4 give 25, to be compared with a squared radius.
        /// </summary>
        public static float SqrDistNoY(Vector3 a, Vector3 b)
        {
            float dx = a.X - b.X, dz = a.Z - b.Z;
            return dx * dx + dz * dz;
        }

        /// <summary>Current over maximum HP; 0 when the maximum is 0.</summary>
        public static double HpRatio(IActor? actor)
        {
            var data = actor?.GetActorData();
            if (data == null || data.MaxHP <= 0) return 0;
            // The cast comes before the division, since dividing the whole numbers first would
            // give 0 for any HP below the maximum.
            return (double)data.Hp / data.MaxHP;
        }

        public static bool Contains(UInt32Array list, int value)
        {
            // Without this test the cast would turn a negative number into a large unsigned one,
            // which could match an entry.
            if (value < 0) return false;
            for (int i = 0; i < list.Count; i++)
                if (list[i] == (uint)value) return true;
            return false;
        }

        /// <summary>Whether the owner knows the skill and its kind list holds the kind.</summary>
        public static bool OwnerSkillHasKind(IActor? owner, uint skillID, int kind)
        {
            // A missing owner, a skill the owner does not know and a skill without a valid table
            // row all give false.
            var skill = owner?.skillCtrl?.GetKnownSkill(skillID);
            return skill != null && !skill.m_xlsData.Invalid() && Contains(skill.m_xlsData.SkillKind, kind);
        }
    }
}

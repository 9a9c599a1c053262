/*
 * Keeps the live buffs of one actor and decides which may join, how they combine and when they
 * leave. AddNewBuff filters a request, lets a live buff absorb it or builds a new one; Update
 * ticks the list, recovers finished buffs and picks the action buff; RecoverProperty takes a buff
 * out. Changes are reported through TriggerEvent, which sends at once or marks the next Update.
 * Ending a buff may end others, so walks over the list that remove entries run backwards and check
 * the index again, or stop after one removal.
 */
using dataconfig;
using Engine;
using NS_Battle;
using NS_DataCenter;
using NS_Monster;
using NS_SkillSys;

namespace NS_Battle
{
    /// <summary>The live buffs of one actor as the scripts read them: parallel lists, refilled on every change.</summary>
    public sealed class BuffInfoList
    {
        // the room of an actor's first buffs, made with its manager rather than at the first buff's notice
        internal const int Kept = 4;
        public NS_Actor.IActor? actor;
        /// <summary>
        /// Index i means the same buff in all four lists; GetBuffInfoList adds to them together.
        /// </summary>
        public readonly List<uint> buffIdList = new(Kept);
        public readonly List<int> buffLevelList = new(Kept);
        public readonly List<float> listLeftTime = new(Kept);
        public readonly List<uint> buffSuperpositionList = new(Kept);

        public int Count => buffIdList.Count;

        public void Clear()
        {
            actor = null;
            buffIdList.Clear();
            buffLevelList.Clear();
            listLeftTime.Clear();
            buffSuperpositionList.Clear();
        }
    }

    /// <summary>A buff that shortens skill cooldowns, as the buff manager's registry holds it.</summary>
    public interface IBuffReduceCD
    {
        /// <summary>The seconds it cuts from the skill's cooldown of <paramref name="curCd"/> seconds.</summary>
        float GetReduceCD(uint skillID, UInt32Array skillKinds, float curCd);
    }
}

namespace NS_Actor
{
    /// <summary>
    /// The actor's buffs: admits new ones by the mutex, level, chance, immunity and derating rules, stacks and refreshes
    /// them, ticks them every frame, removes them, takes the server's records, hands battle events to their triggers,
    /// keeps the buff whose skill drives the actor, and tells the scripts of every change.
    /// </summary>
    public class NewBuffManager : BaseComponent
    {
        /// <summary>
        /// SendMessage passes the whole range 2202 to 2217 to the triggers, which takes in
        /// eMsgBuffAdd and eMsgBuffRemove. A new id inside that range would reach them too.
        /// </summary>
        public const uint eMsgDeath = 2002, eMsgBeforeDeath = 2003, eMsgIdle = 2201, eMsgBuffAdd = 2207, eMsgBuffRemove = 2208;
        // the battle events the buffs' triggers listen to
        public const uint eOwnerHurtEvent = 2202, eDoSkillEvent = 2203, eCastSkillBeforeCalcEvent = 2204, eCastSkillLaterCalcEvent = 2205,
            eChangeHPEvent = 2206, eCritEvent = 2209, eBeCritEvent = 2210, eKillEvent = 2211, eMoveEvent = 2212, eDoSkillCurNumber = 2213,
            eSkillHitEvent = 2214, eSkillStrikeEvent = 2215, eDoHurtEvent = 2216, eBuffLayerChange = 2217;
        public const uint ChangeBodyAtom = (uint)eSkillPro.eSkillPro_ChangeBody, TauntAtom = (uint)eSkillPro.eSkillPro_BuffBeTaunted;
        /// <summary>
        /// Config id of a monster whose buffs BuffChangeEvent reports even when it is not a boss.
        /// </summary>
        const uint AlwaysReportMonster = 260104;

        // the buffs in order; only the manager changes the list (adding one wakes the dozing update)
        readonly List<BuffSkillProperty> m_buffs = new(BuffInfoList.Kept);
        public IReadOnlyList<BuffSkillProperty> m_lstBuffProperty => m_buffs;
        /// <summary>
        /// The buff whose skill drives the actor, or null. While it is null and the model is
        /// visible, Update looks for one.
        /// </summary>
        public BuffSkillProperty? m_curActBuff;
        bool m_deathToDo, m_sendEvent;

        /// <summary>A death to finish on the next update (setting it wakes the update).</summary>
        public bool m_bDeathNeedToDo
        {
            get => m_deathToDo;
            set
            {
                m_deathToDo = value;
                if (value) Wake();
            }
        }

        /// <summary>A change to report on the next update (setting it wakes the update).</summary>
        public bool m_bNeedSendEvent
        {
            get => m_sendEvent;
            set
            {
                m_sendEvent = value;
                if (value) Wake();
            }
        }
        public readonly List<IBuffReduceCD> m_listReDuceCd = new();
        public readonly BuffInfoList buffInfoList = new();
        /// <summary>
        /// Work lists of RefreshCurActStatePri, reused to spare allocations and left empty after
        /// its search.
        /// </summary>
        readonly List<BuffSkillProperty> m_lstPriCalc = new(BuffInfoList.Kept);
        readonly List<BuffSkillProperty> m_lstPriCalcAssist = new();
        readonly List<uint> m_idScratch = new();
        /// <summary>
        /// The count at the last comparison in Update, which notices by it that buffs have come or
        /// gone.
        /// </summary>
        int m_lastCount;
        static readonly Comparison<BuffSkillProperty> s_compare = CompareOrder;

        /// <summary>The chance draw, uniform over 0..9999 (tests fix it).</summary>
        public static Func<int> Draw = () => Engine.Random.Range(0, BuffRules.ChanceScale);

        static readonly Dictionary<uint, int> s_logic2Atom = new();

        public NewBuffManager() : base(ComponentType.COMP_BUFF_CTRL) => InitChange();

        /// <summary>Buff logic type to atom type, filled once.</summary>
        public static void InitChange()
        {
            // The table is static, so the first manager fills it for all. Logics may share an
            // atom, as 0 and 1 share 1211.
            if (s_logic2Atom.Count > 0) return;
            (uint, int)[] pairs =
            {
                (0, 1211), (133, 1201), (121, 1202), (123, 1205), (124, 1206), (125, 1207), (111, 1204), (103, 1216), (141, 1209),
                (199, 1208), (122, 1203), (142, 1210), (144, 1219), (1, 1211), (2, 1212), (5, 1213), (6, 1208), (145, 1214),
                (146, 1215), (161, 1217), (171, 1218), (120, 1220), (181, 1221), (182, 1222), (3, 1223), (191, 1224), (2306, 1225),
                (1301, 1301), (1346, 1346), (210, 1226), (220, 1228), (200, 1227), (230, 1229), (250, 1230), (260, 1231), (147, 1232),
                (2307, 1233), (192, 1234), (193, 1235), (2400, 2400), (300, 1347),
            };
            foreach (var (logic, atom) in pairs) s_logic2Atom[logic] = atom;
        }

        /// <summary>The atom type of a buff logic; 0 for a logic without one.</summary>
        public static int AtomOf(uint logic) => s_logic2Atom.GetValueOrDefault(logic);

        static float Now => Time.time;

        // ---- life cycle ----

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.BuffCtrl = this;
        }

        public override void Uninitialize()
        {
            // The buffs end before the base class is torn down, since their ending works on the
            // actor.
            Clear();
            ReleaseNotice();
            m_bNeedSendEvent = false;
            // Cleared only while the actor still points to this manager, so another one set since
            // then stays in place.
            if (m_actor != null && ReferenceEquals(m_actor.BuffCtrl, this)) m_actor.BuffCtrl = null;
            base.Uninitialize();
        }

        public override void OnDisable() => Clear();

        /// <summary>Ends every buff, last first, without events.</summary>
        public void Clear()
        {
            for (int i = m_buffs.Count - 1; i >= 0; i--)
                if (i < m_buffs.Count) RecoverProperty(m_buffs[i], false);
            m_curActBuff = null;
            // With the count at 0 the next Update sees no difference, so a caller who wants the
            // change reported calls TriggerEvent itself, as RemoveAllBuff does.
            m_lastCount = 0;
        }

        public override void Update()
        {
            // Comes before the ticks, so buffs that death clears do not tick once more.
            if (m_bDeathNeedToDo) DoDeath();
            float now = Now;
            for (int i = m_buffs.Count - 1; i >= 0; i--)
            {
                // An update or ending in an earlier step may have removed several buffs, which can
                // leave this index past the end.
                if (i >= m_buffs.Count) continue;
                var buff = m_buffs[i];
                buff.Update(now);
                if (buff.IsFinish()) RecoverProperty(buff, true);
            }
            var owner = m_actor;
            // the model's visibility is asked only when there is a state to choose (most actors carry no buff)
            if (owner != null && m_curActBuff == null && m_buffs.Count > 0 && !owner.IsModelHide()) RefreshCurActStatePri();
            // If one of 3 buffs ran out above, 2 differs from 3 and TriggerEvent marks a report,
            // which the next block sends in this same update. An add and a removal together leave
            // the count equal and go unnoticed here, so the methods that add records report for
            // themselves.
            if (m_buffs.Count != m_lastCount)
            {
                m_lastCount = m_buffs.Count;
                TriggerEvent(false, null);
            }
            if (m_bNeedSendEvent)
            {
                // Cleared before the dispatch, so a change made by a handler sets it again and is
                // sent on the next update.
                m_bNeedSendEvent = false;
                LuaNotifier.Instance.dispatchCmd("MSG_BUFF_CHANGE", owner, GetBuffInfoList());
            }
            // with no buff, no count to report, no death or event waiting, the next updates would do nothing: the
            // walk passes the manager by until a buff is added or one of the marks is set
            if (m_buffs.Count == 0 && m_lastCount == 0 && !m_deathToDo && !m_sendEvent) Doze();
        }

        // ---- adding ----

        /// <summary>Adds a buff; <paramref name="bSingle"/> marks one the client simulates, else it comes from a server record.</summary>
        public BuffSkillProperty? AddNewBuff(uint id, IActor? caster, int level, bool bSingle, uint layer)
        {
            var owner = m_actor;
            if (owner == null) return null;
            var row = ResBinData.Instance.GetBuffBinData(id);
            if (!IsCanAddBuff(row, caster, level, bSingle)) return null;
            // For a server buff already present only the layers change here; AddOne then sets the
            // remaining time on the returned buff.
            if (!bSingle && GetBuffPropert(id) is { } kept)
            {
                kept.SetLayer(layer);
                return kept;
            }
            // An absorbed buff is still announced. The result is null when a buff of another id in
            // the same mutex group did the absorbing.
            if (bSingle && CheckMutexRule(row, caster, level, layer))
            {
                SendBuffMessage(eMsgBuffAdd, id);
                return GetBuffPropert(id);
            }
            // The type test also catches a null result, so a logic for which no buff object can be
            // made ends here.
            if (SkillProperty.CreateSkillPropertyByType(AtomOf(row.nBuffLogicID)) is not BuffSkillProperty buff)
            {
                // the triggers still hear of the attempt
                SendBuffMessage(eMsgBuffAdd, id);
                return null;
            }
            buff.ActorOwner = owner;
            buff.HitCaster = caster;
            buff.m_buffLvl = level;
            buff.BuffCfg = row;
            buff.SrvAdd = !bSingle;
            // Owner, level, row and SrvAdd have to be in place by now, because the duration is
            // worked out from them.
            buff.Reset();
            // Displaced buffs go before the new one joins the list, so neither removal walk can
            // meet the new buff itself.
            RejectBuffByIdSet(row);
            RemovelowerLevelBuff(row);
            // Stands after the reset, which puts the count back to 1, and before the first update,
            // so the buff starts with its layers.
            buff.SetLayer(layer);
            buff.Update(Now);
            // Joins the list after its first update; until then lookups and event walks do not
            // find it.
            m_buffs.Add(buff);
            Wake();
            // A new buff takes over from the current action buff if PriorityRule lets it pass.
            // With no current one, the choice is left to Update.
            if (m_curActBuff != null && PriorityRule.IsCheckPass(m_curActBuff.GetPri, buff.GetPri))
            {
                // While the model is hidden no buff is made current; Update chooses again once it
                // shows.
                if (owner.IsModelHide()) m_curActBuff = null;
                else
                {
                    m_curActBuff = buff;
                    buff.CastBuffSkill();
                }
            }
            SendBuffMessage(eMsgBuffAdd, id);
            return buff;
        }

        void SendBuffMessage(uint msg, uint id) => m_actor?.SendMessage(msg, StateVar.CreateStateVar(unchecked((int)id)), null);

        /// <summary>
        /// The logics of IsControlBuff without 124, so a buff of that logic is not put to the
        /// derating test.
        /// </summary>
        static bool IsCanDerateDurValue(BuffConfig row) => row.nBuffLogicID is 103 or 111 or 121 or 122 or 123;

        public bool IsCanAddBuff(BuffConfig row, IActor? caster, int level, bool bSingle)
        {
            var owner = m_actor;
            if (owner == null || owner.IsDied || row.Invalid()) return false;
            // The chance is drawn for simulated buffs alone; a server record is taken without a
            // draw.
            if (bSingle && !CheckChance(row, caster, level)) return false;
            if (owner.monsterSpecialTypeCfgCtrl != null && owner.monsterSpecialTypeCfgCtrl.IsImmuneControlBuff(row.nBuffID)) return false;
            for (int i = 0; i < m_buffs.Count; i++)
            {
                var live = m_buffs[i].BuffCfg;
                if (live.Invalid()) continue;
                // Within a mutex group a higher live level refuses a lower one, so a live 3 keeps
                // out a 2. Equal levels pass here and, for simulated buffs, are settled by
                // CheckMutexRule.
                if (live.mutexID == row.mutexID && live.mutexLevel > row.mutexLevel) return false;
                // A live buff's id set keeps out the ids it lists. RejectBuffByIdSet is the other
                // half, where the new buff's set removes live ones.
                if (live.IDSet != 0 && InIdSet(live.IDSet, row.nBuffID)) return false;
            }
            var derate = owner.derateCtrl;
            if (derate != null && IsCanDerateDurValue(row) && !derate.IsCanAddBuff(row))
            {
                if (owner.actorEffectCtrl != null) LuaNotifier.Instance.dispatchCmd("MSG_PLAYER_IMMUNE_HURT", owner);
                return false;
            }
            return owner.immuneCtrl == null || owner.immuneCtrl.IsCanAddBuff2Immune(row);
        }

        static bool InIdSet(uint setID, uint buffID)
        {
            var set = ResBinData.Instance.GetIDSetByID(setID);
            if (set.Invalid()) return false;
            var ids = set.set;
            for (int i = 0; i < ids.Count; i++)
                if (ids[i] == buffID) return true;
            return false;
        }

        /// <summary>The buff's chance (its rate plus the level's steps, adjusted by the rate type's attributes) against a draw.</summary>
        public bool CheckChance(BuffConfig row, IActor? caster, int level)
        {
            // Rate type 0 passes without drawing a number.
            if (row.buffRateType == 0) return true;
            double value = BuffRules.BaseChance(row, level);
            var o = m_actor?.AttributeCalcCtrl;
            var c = caster?.AttributeCalcCtrl;
            if (row.buffRateType == 10 && o != null) value = AttrMath.CalcChanceNegative(value, o.GetFinalVal(439));
            else if (row.buffRateType is >= 11 and <= 14 && o != null && c != null)
            {
                // Pairs as in GetFinalTime: type 11 reads the caster's 421 and the owner's 422,
                // type 13 reads 425 and 426.
                uint k = (row.buffRateType - 11) * 2;
                value = AttrMath.CalcChanceNormal(value, c.GetFinalVal(421 + k), o.GetFinalVal(422 + k));
            }
            // NaN counts as a chance of 0.
            long chance = double.IsNaN(value) ? 0 : (long)Math.Clamp(value, long.MinValue, long.MaxValue);
            return BuffRules.ChanceHolds(chance, Draw());
        }

        /// <summary>Whether a simulated buff is absorbed by one already there, by the row's mutex type.</summary>
        public bool CheckMutexRule(BuffConfig row, IActor? caster, int level, uint layer)
        {
            var existing = GetBuffPropert(row.nBuffID);
            switch (row.mutexType)
            {
                // Type 0 does not stack: the same id, or a group member of equal or higher level,
                // absorbs the new buff and stays unchanged. A lower one lets it in, and
                // RemovelowerLevelBuff then takes the lower one out.
                case 0:
                    if (existing != null) return true;
                    for (int i = 0; i < m_buffs.Count; i++)
                    {
                        var live = m_buffs[i].BuffCfg;
                        if (!live.Invalid() && live.mutexID == row.mutexID && live.mutexLevel >= row.mutexLevel) return true;
                    }
                    return false;
                case 1:
                    if (existing == null) return false;
                    // Type 1 adds the new duration to what is left: 3 s left and a 5 s buff make 8
                    // s.
                    existing.SetBuffLeftTime(existing.GetLeftTime() + FinalSeconds(row, level, caster));
                    return true;
                case 2:
                    if (existing == null) return false;
                    // Type 2 adds layers and leaves the remaining time alone.
                    existing.AddLayer(layer);
                    return true;
                case 4:
                    if (existing == null) return false;
                    existing.AddLayer(layer);
                    // Type 4 adds layers and starts the time again: with 3 s left, a 5 s buff
                    // leaves 5 s.
                    existing.SetBuffLeftTime(FinalSeconds(row, level, caster));
                    return true;
                default:
                    // Any other type keeps the buff already there as it is and drops the new one.
                    return existing != null;
            }
        }

        float FinalSeconds(BuffConfig row, int level, IActor? caster) => BuffSkillProperty.GetFinalTime(row, level, m_actor, caster) * 0.001f;

        void RejectBuffByIdSet(BuffConfig row)
        {
            if (row.IDSet == 0) return;
            var set = ResBinData.Instance.GetIDSetByID(row.IDSet);
            if (set.Invalid()) return;
            for (int i = m_buffs.Count - 1; i >= 0; i--)
            {
                if (i >= m_buffs.Count) continue;
                var buff = m_buffs[i];
                if (InIdSet(row.IDSet, buff.BuffID)) RecoverProperty(buff, true);
            }
        }

        void RemovelowerLevelBuff(BuffConfig row)
        {
            for (int i = 0; i < m_buffs.Count; i++)
            {
                var live = m_buffs[i].BuffCfg;
                if (live.Invalid() || live.mutexID != row.mutexID || live.mutexLevel >= row.mutexLevel) continue;
                // One removal at most: the return right after it ends the walk before the changed
                // list is read again.
                RecoverProperty(m_buffs[i], true);
                return;
            }
        }

        /// <summary>Adds the records last first; a server record's buff gets the record's remaining time.</summary>
        public void AddBuffInfo(List<cs.SingleBuffInfo>? records, IActor? caster, bool bSingle)
        {
            if (records == null) return;
            for (int i = records.Count - 1; i >= 0; i--)
            {
                var r = records[i];
                if (r == null) continue;
                AddOne(r.uiBuffID, r.uiLastTime, r.uiBuffLevel, caster, bSingle, r.uiBuffLayer);
            }
            // One sort and one report serve the whole batch.
            TriggerEvent(true, null);
        }

        void AddOne(uint id, uint lastTime, uint level, IActor? caster, bool bSingle, uint layer)
        {
            if (caster != null)
            {
                var row = ResBinData.Instance.GetBuffBinData(id);
                // A row with synchro 1 is taken only from the hero or from a beast that belongs to
                // the hero. Without a caster this test is left out.
                if (!row.Invalid() && row.synchro == 1 && !caster.m_IsHero && !(caster.m_IsBeast && LevelActorMgr.Instance.IsBelongHero(caster))) return;
            }
            var buff = AddNewBuff(id, caster, (int)level, bSingle, layer);
            // Replaces the duration from the reset by the record's time in milliseconds. This also
            // refreshes a buff that AddNewBuff found already present.
            if (buff != null && !bSingle) buff.SetBuffLeftTime(lastTime * 0.001f);
        }

        public virtual void AddSingleBuffInfo(uint id, uint lastTime, uint level, IActor? caster, bool bSingle, uint layer)
        {
            AddOne(id, lastTime, level, caster, bSingle, layer);
            TriggerEvent(true, null);
        }

        /// <summary>Adds a buff the client simulates.</summary>
        public virtual void AddClientBuffInfo(uint id, IActor? caster, uint level, uint layer)
        {
            AddNewBuff(id, caster, (int)level, true, layer);
            TriggerEvent(true, null);
        }

        /// <summary>The server's whole list replaces the buffs: an empty list leaves none.</summary>
        public void RefreshSrvAllBuff(List<cs.SingleBuffInfo>? records)
        {
            Clear();
            // Null becomes an empty list because AddBuffInfo returns on null before its report,
            // and the scripts would not hear that the buffs are gone.
            AddBuffInfo(records ?? s_empty, null, false);
        }

        static readonly List<cs.SingleBuffInfo> s_empty = new();

        public virtual void RefreshBuffFormServer(uint id, uint time, uint level, uint layer, IActor? caster)
        {
            var buff = GetBuffPropert(id);
            if (buff == null)
            {
                AddSingleBuffInfo(id, time, level, caster, false, layer);
                return;
            }
            // A live buff takes layers and time from the server and keeps its level and caster. A
            // layer count of 0 is ignored by SetLayer.
            buff.SetLayer(layer);
            buff.SetBuffLeftTime(time * 0.001f);
            TriggerEvent(true, null);
        }

        public void UpdateBuffByID(uint id, IActor? actor)
        {
            // Removed first, so that the add does not find it and merely stack on it or refresh
            // it.
            RemoveBuff(id);
            AddNewBuff(id, actor, 1, true, 1);
            TriggerEvent(true, actor);
        }

        public void MofidyBuffLayerForClient(uint id, int delta, IActor? caster, int level, BuffSkillProperty? buff)
        {
            if (delta >= 1)
            {
                AddNewBuff(id, caster, level, true, (uint)delta);
                TriggerEvent(true, caster);
                return;
            }
            buff ??= GetBuffPropert(id);
            if (buff == null) return;
            // Negated as a long, so int.MinValue does not overflow; a delta of -3 takes off 3
            // layers. A delta of 0 takes off none but is still reported.
            bool ended = ReduceLayerFunc(buff, (uint)-(long)delta);
            TriggerEvent(ended, caster);
        }

        /// <summary>Takes layers off; true when that ends the buff.</summary>
        public bool ReduceLayerFunc(BuffSkillProperty buff, uint n)
        {
            // With 3 layers, taking 3 or more ends the buff and taking 2 leaves 1. The test is
            // needed because SetLayer ignores a count of 0.
            if (n >= buff.CurLayer)
            {
                RecoverProperty(buff, true);
                return true;
            }
            buff.ReduceLayer(n);
            return false;
        }

        // ---- removing ----

        public void RecoverProperty(BuffSkillProperty buff, bool sendEvent)
        {
            if (ReferenceEquals(buff, m_curActBuff)) m_curActBuff = null;
            uint id = buff.BuffID;
            // Sent while the buff is still running and in the list, so a listener can look it up
            // by its id.
            if (sendEvent) SendBuffMessage(eMsgBuffRemove, id);
            buff.ForceFinish();
            // by reference: the list's Remove makes the type's equality comparer at its first use
            int at = IndexOf(buff);
            // The place is looked up after ForceFinish, since ending a buff can change the list.
            // If the buff is no longer there, going on would recover it a second time.
            if (at < 0) return;
            m_buffs.RemoveAt(at);
            SkillProperty.RecoveryProperty(buff);
        }

        int IndexOf(BuffSkillProperty buff)
        {
            for (int i = 0; i < m_buffs.Count; i++)
                if (ReferenceEquals(m_buffs[i], buff)) return i;
            return -1;
        }

        public bool RemoveBuff(uint id)
        {
            // Takes off a single buff, the last one in the list with this id.
            for (int i = m_buffs.Count - 1; i >= 0; i--)
            {
                if (m_buffs[i].BuffID != id) continue;
                RecoverProperty(m_buffs[i], true);
                return true;
            }
            return false;
        }

        public void RemoveBatchBuff(List<uint>? ids)
        {
            if (ids == null) return;
            // Ids without a live buff are passed over, and one report follows for the whole batch
            // even if nothing was removed.
            for (int i = 0; i < ids.Count; i++) RemoveBuff(ids[i]);
            TriggerEvent(true, null);
        }

        public virtual void RemoveBuffForClient(uint id)
        {
            if (RemoveBuff(id)) TriggerEvent(true, null);
        }

        public void RemoveChangeBodyBuff()
        {
            // Sends no message and no report of its own; the next Update sees the smaller count
            // and reports it.
            for (int i = m_buffs.Count - 1; i >= 0; i--)
                if (i < m_buffs.Count && (uint)m_buffs[i].SkillPropertyType == ChangeBodyAtom) RecoverProperty(m_buffs[i], false);
        }

        public void RemoveAll(Predicate<BuffSkillProperty> match)
        {
            m_idScratch.Clear();
            for (int i = 0; i < m_buffs.Count; i++)
                if (match(m_buffs[i])) m_idScratch.Add(m_buffs[i].BuffID);
            if (m_idScratch.Count == 0) return;
            // The ids are gathered before anything is removed, so match sees an unchanged list.
            // They are copied because a removal that leads back into RemoveAll would clear the
            // scratch list.
            var ids = new List<uint>(m_idScratch);
            RemoveBatchBuff(ids);
        }

        public void RemoveAllBuff()
        {
            Clear();
            TriggerEvent(true, null);
        }

        // ---- questions ----

        public List<BuffSkillProperty> FindAll(Predicate<BuffSkillProperty> match) => m_buffs.FindAll(match);

        public bool IsHadBuff(uint id) => GetBuffPropert(id) != null;

        public bool IsHadBuffGrp(IReadOnlyList<uint>? ids)
        {
            if (ids == null) return false;
            for (int i = 0; i < ids.Count; i++)
                if (IsHadBuff(ids[i])) return true;
            return false;
        }

        public BuffSkillProperty? GetBuffPropert(uint id)
        {
            for (int i = 0; i < m_buffs.Count; i++)
                if (m_buffs[i].BuffID == id) return m_buffs[i];
            return null;
        }

        /// <summary>
        /// A missing buff gives -1 here, while GetLeftTimeByBuffLogicID gives 0 for one.
        /// </summary>
        public float GetLeftTimeByBuffID(uint id) => GetBuffPropert(id)?.GetLeftTime() ?? -1f;

        public float GetLeftTimeByBuffLogicID(uint logic)
        {
            for (int i = 0; i < m_buffs.Count; i++)
                if (!m_buffs[i].BuffCfg.Invalid() && m_buffs[i].BuffCfg.nBuffLogicID == logic) return m_buffs[i].GetLeftTime();
            return 0f;
        }

        /// <summary>The change notice's list and its columns shown to the scripts ahead and kept there: the notice of
        /// the actor's first buff then finds their handles made.</summary>
        public void PrepareNotice() => HoldNotice(true);

        void ReleaseNotice() => HoldNotice(false);

        void HoldNotice(bool hold)
        {
            var info = buffInfoList;
            var notifier = LuaNotifier.Instance;
            // One list of objects serves both directions, so ReleaseNotice lets go of exactly what
            // PrepareNotice holds.
            Keep(notifier, info, hold);
            Keep(notifier, info.buffIdList, hold);
            Keep(notifier, info.buffLevelList, hold);
            Keep(notifier, info.listLeftTime, hold);
            Keep(notifier, info.buffSuperpositionList, hold);
        }

        static void Keep(LuaNotifier notifier, object o, bool hold)
        {
            if (hold) notifier.Hold(o);
            else notifier.Release(o);
        }

        public BuffInfoList GetBuffInfoList()
        {
            var info = buffInfoList;
            // The same object is refilled for each notice, so a reader who keeps it sees it
            // change. The remaining times are those of this moment.
            info.Clear();
            info.actor = m_actor;
            for (int i = 0; i < m_buffs.Count; i++)
            {
                var b = m_buffs[i];
                info.buffIdList.Add(b.BuffID);
                info.buffLevelList.Add(b.BuffLevel);
                info.listLeftTime.Add(b.GetLeftTime());
                info.buffSuperpositionList.Add(b.CurLayer);
            }
            return info;
        }

        public IActor? GetTauntCaster()
        {
            // With several taunts the first in list order decides.
            for (int i = 0; i < m_buffs.Count; i++)
                if ((uint)m_buffs[i].SkillPropertyType == TauntAtom) return LevelActorMgr.Instance.GetActor(m_buffs[i].CasterID);
            return null;
        }

        /// <summary>Whether the buff's logic is a control (prison, coma, fear, blind, sleep, silence).</summary>
        public virtual bool IsControlBuff(uint buffID)
        {
            var row = ResBinData.Instance.GetBuffBinData(buffID);
            return !row.Invalid() && row.nBuffLogicID is 103 or 111 or 121 or 122 or 123 or 124;
        }

        // ---- the reduce-cooldown registry ----

        public void AddBuffReduceCD(IBuffReduceCD buff) => m_listReDuceCd.Add(buff);
        public void RemoveBuffReduceCD(IBuffReduceCD buff) => m_listReDuceCd.Remove(buff);
        public bool IsNeedCalc() => m_listReDuceCd.Count > 0;

        public float GetReduceCD(uint skillID, UInt32Array kinds, float cd)
        {
            float cut = 0f;
            // Each registered buff is given the full cooldown and not what earlier cuts left, so
            // their order does not matter: 10 s with cuts of 3 and 2 leaves 5.
            for (int i = 0; i < m_listReDuceCd.Count; i++) cut += m_listReDuceCd[i].GetReduceCD(skillID, kinds, cd);
            // Cuts beyond the cooldown stop at 0, and negative cuts cannot lengthen it. The upper
            // bound is at least 0 because Math.Clamp throws when the lower bound exceeds the
            // upper.
            return Math.Clamp(cd - cut, 0f, Math.Max(cd, 0f));
        }

        // ---- events ----

        public virtual void SendMessage(uint id, StateVar? param, List<ulong>? ids)
        {
            switch (id)
            {
                case eMsgDeath:
                    // Death is only marked here, and DoDeath runs at the next Update. The return
                    // also keeps this message from the triggers.
                    m_bDeathNeedToDo = true;
                    return;
                case eMsgIdle:
                    // When the actor falls back to idle the action buff casts its skill again, and
                    // so keeps driving the actor until it finishes.
                    if (m_curActBuff != null && !m_curActBuff.IsFinish()) m_curActBuff.CastBuffSkill();
                    return;
            }
            if (id == eMsgBeforeDeath || (id >= 2202 && id <= 2217))
            {
                for (int i = 0; i < m_buffs.Count; i++) m_buffs[i].SendMessage2Trigger(id, param, ids);
                // Runs after the triggers have heard the message, while the change-body buffs were
                // still live.
                if (id == eMsgBeforeDeath) DoBeforeDeath();
            }
        }

        void DoBeforeDeath()
        {
            for (int i = m_buffs.Count - 1; i >= 0; i--)
            {
                if (i >= m_buffs.Count) continue;
                var b = m_buffs[i];
                // Of the buffs marked clearWhenDie, those that change the body go already before
                // death; the others wait for DoDeath.
                if (!b.BuffCfg.Invalid() && b.BuffCfg.clearWhenDie == 1 && (uint)b.SkillPropertyType == ChangeBodyAtom) RecoverProperty(b, false);
            }
        }

        void DoDeath()
        {
            m_bDeathNeedToDo = false;
            bool any = false;
            for (int i = m_buffs.Count - 1; i >= 0; i--)
            {
                if (i >= m_buffs.Count) continue;
                var b = m_buffs[i];
                if (b.BuffCfg.Invalid() || b.BuffCfg.clearWhenDie != 1) continue;
                RecoverProperty(b, false);
                any = true;
            }
            // No sort is needed, since removals keep the order. Update calls this method first, so
            // the report goes out in the same pass.
            if (any) TriggerEvent(false, null);
        }

        /// <summary>A change: reported now with a caster, else on the next update. Other players' buffs are not reported.</summary>
        public void TriggerEvent(bool sort, IActor? caster)
        {
            var owner = m_actor;
            if (owner == null || (owner.IsPlayer && !owner.m_IsHero)) return;
            BuffChangeEvent(sort, caster);
        }

        void BuffChangeEvent(bool sort, IActor? caster)
        {
            var owner = m_actor!;
            // Ordinary monsters leave here, so their lists are neither sorted nor reported.
            if (owner is IMonster m && !m.IsBoss() && owner.GetConfigID() != AlwaysReportMonster) return;
            if (sort && m_buffs.Count > 1) MathCalc.MergeInsertionSort(m_buffs, 0, m_buffs.Count - 1, s_compare);
            if (caster != null)
            {
                // The notice below carries the full list, so a report still waiting is no longer
                // needed.
                m_bNeedSendEvent = false;
                LuaNotifier.Instance.dispatchCmd("MSG_BUFF_CHANGE", owner, GetBuffInfoList(), caster);
            }
            else m_bNeedSendEvent = true;
        }

        /// <summary>
        /// A row with a duration starts at -10000, which puts it behind those without one; each
        /// step of buffNature takes off 10 more. Nature 1 gives -10 without a duration and -10010
        /// with one, so the first of these leads.
        /// </summary>
        static int OrderKey(BuffSkillProperty b)
            => b.BuffCfg.Invalid() ? 0 : (b.BuffCfg.nLastTime != 0 ? -10000 : 0) - 10 * unchecked((int)b.BuffCfg.buffNature);

        /// <summary>The larger key first; equal keys by start time, the earlier first.</summary>
        public static int CompareOrder(BuffSkillProperty a, BuffSkillProperty b)
        {
            int ka = OrderKey(a), kb = OrderKey(b);
            if (ka != kb) return ka > kb ? -1 : 1;
            return a.BuffStartTime.CompareTo(b.BuffStartTime);
        }

        // ---- the action buff ----

        public void RefreshCurActStatePri()
        {
            if (m_curActBuff != null || m_buffs.Count == 0) return;
            var candidates = m_lstPriCalc;
            var assist = m_lstPriCalcAssist;
            candidates.Clear();
            candidates.AddRange(m_buffs);
            BuffSkillProperty? current = null;
            // Each round drops the first candidate and keeps those that PriorityRule lets pass
            // over it, so the loop must end. If only C passes over A among A, B and C, the second
            // round holds C alone and C becomes current.
            while (candidates.Count > 0)
            {
                current = candidates[0];
                assist.Clear();
                for (int i = 1; i < candidates.Count; i++)
                    if (PriorityRule.IsCheckPass(current.GetPri, candidates[i].GetPri)) assist.Add(candidates[i]);
                candidates.Clear();
                candidates.AddRange(assist);
            }
            // Leaves no reference in the work lists to buffs that may be recovered later.
            assist.Clear();
            m_curActBuff = current;
            current?.CastBuffSkill();
        }

        /// <summary>
        /// Without an action buff any priority passes.
        /// </summary>
        public bool CheckActionStatePri(uint p) => m_curActBuff == null || PriorityRule.IsCheckPass(m_curActBuff.GetPri, p);

        public static uint GetBuffConfigPriByID(uint id) => BuffRules.Priority(ResBinData.Instance.GetBuffBinData(id));
    }
}

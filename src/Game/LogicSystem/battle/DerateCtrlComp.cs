/*
 * Turns one actor's control states and slowdowns into a derate value from 0 to 1, which its query
 * methods use to shorten, weaken or refuse effects. Skill-state events and
 * RefreshSpeedTickChangeState add or remove pooled records, held by kind and key, and at most one
 * of them runs at a time. Update builds the value in one-second steps while a record runs;
 * otherwise it waits out the hold, then decays. Initialize has to come first, as it loads the
 * tuning values, zeroes the derate and subscribes to the events.
 */
using dataconfig;
using Engine;
using NS_DataCenter;

namespace NS_Battle
{
    public enum DerateTickType { NONE_TYPE = 0, CTRL_TYPE = 1, SPEED_TYPE = 2 }

    /// <summary>One running build-up source of the derate value: its kind, its key and the derate it adds a second.</summary>
    public sealed class TickChangeDerateValue
    {
        public DerateTickType mTickType;
        public ulong mChildTickType;
        public float addValueInterval;

        /// <summary>
        /// One pool serves all components, so a record handed back by one actor can next be used by
        /// another.
        /// </summary>
        static readonly Utility.SelfObjectPool<TickChangeDerateValue> mTickChangePool = new(600);

        public static TickChangeDerateValue Get(DerateTickType tickType, float interval, ulong childType)
        {
            var r = mTickChangePool.CreateObject<TickChangeDerateValue>();
            r.Reset(tickType, interval, childType);
            return r;
        }

        /// <summary>
        /// Overwrites all three fields, so nothing from a record's previous use survives.
        /// </summary>
        public void Reset(DerateTickType tickType, float interval, ulong childType)
        {
            mTickType = tickType;
            addValueInterval = interval;
            mChildTickType = childType;
        }

        /// <summary>
        /// The caller must let go of its own references too, since a recovered record can be handed
        /// out again with other contents.
        /// </summary>
        public static void Recovery(TickChangeDerateValue record) => mTickChangePool.RecoverObject(record);

        /// <summary>
        /// Kind plus key identify a source; the rate is left out, so records with different rates
        /// can still match.
        /// </summary>
        public bool Compare(TickChangeDerateValue other) => other.mTickType == mTickType && other.mChildTickType == mChildTickType;
    }
}

namespace NS_Actor
{
    using NS_Battle;

    /// <summary>
    /// Control resistance: while the actor stands under control or is slowed a derate value builds up (capped at 1),
    /// holds for a while once nothing builds it, then decays. The value shortens control buffs, weakens speed changes
    /// and makes the actor immune to hit reactions of some priorities.
    /// </summary>
    public class DerateCtrlComp : BaseComponent
    {
        public const uint ENUM_MOVE_SPEED_CORRECTION = 395;

        public float mFalloffSpeed;
        public float mImmuneDurationTime;
        public float mAdditionInCtrl;
        public float mSpeedCutRatio;
        public float mDerateCtrlRatio;
        public float mImmuneLowValue;
        public readonly Dictionary<uint, float> mDictImmuneShifting = new();
        public readonly Dictionary<uint, float> mDictShiftingGetDerateValue = new();
        float derateValue;
        /// <summary>
        /// Seconds run but not yet paid out as derate; they carry over when a faster record takes
        /// over.
        /// </summary>
        public float mInCtrlTimeCount;
        public float mImmuneTimeCount;
        public float mImmuneStartTime;
        public bool mIsImmuneStartTime;
        /// <summary>
        /// Number of held records over all kinds. It must change together with the dictionaries,
        /// because removal pays out unfinished time only when it is 1.
        /// </summary>
        public int mTickClockCount;
        Dictionary<DerateTickType, Dictionary<ulong, TickChangeDerateValue>> mDictAllInCtrlTick = new();
        public TickChangeDerateValue? mCurRunningTickChange;
        readonly Callback<IActor?, EnumActorState, bool> m_onSkillStateChange;

        public DerateCtrlComp() : base(ComponentType.COMP_DERATE_CTRL) => m_onSkillStateChange = OnSkillStateChange;

        public float CurDerateValue
        {
            get => derateValue;
            set
            {
                // Reaching 1 starts the hold, and each further write at or above 1 restarts it:
                // 0.95 + 0.1 is stored as 1 and held from now. A peak of 0.9 starts no hold.
                derateValue = value;
                if (value >= 1f)
                {
                    derateValue = 1f;
                    mImmuneStartTime = Time.time;
                    mIsImmuneStartTime = true;
                }
                else if (value < 0f) derateValue = 0f;
            }
        }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            InitConfigValue();
            // a pooled component starts clean for its new actor
            derateValue = 0f;
            actor.derateCtrl = this;
            RegisterEvent();
        }

        public override void Uninitialize()
        {
            UnRegisterEvent();
            Reset();
            // Cleared only while it still points here, so another component that has taken the
            // slot stays attached.
            if (m_actor != null && ReferenceEquals(m_actor.derateCtrl, this)) m_actor.derateCtrl = null;
            base.Uninitialize();
        }

        void RegisterEvent() => Messenger.AddListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, m_onSkillStateChange);
        void UnRegisterEvent() => Messenger.RemoveListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, m_onSkillStateChange);

        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public void InitConfigValue()
        {
            mFalloffSpeed = GetGlobalValue(75) / 10000f;
            // whole seconds: the milliseconds' remainder is dropped
            mImmuneDurationTime = GetGlobalValue(81) / 1000u;
            mAdditionInCtrl = GetGlobalValue(72) / 10000f;
            mSpeedCutRatio = GetGlobalValue(74) / 10000f;
            mDerateCtrlRatio = GetGlobalValue(69) / 10000f;
            // Left unscaled because IsCanAddBuff compares it with a derated nLastTime; a result
            // equal to it is refused.
            mImmuneLowValue = GetGlobalValue(76);
            // Both tables are keyed by hit priority: the first holds the derate needed for
            // immunity, the second the derate a hit adds.
            Pairs(70, mDictImmuneShifting);
            Pairs(73, mDictShiftingGetDerateValue);
        }

        /// <summary>A global constant as stored (unscaled); 0 without its row.</summary>
        public static uint GetGlobalValue(uint key)
        {
            var row = ResBinData.Instance.GetGlobalConfig(key);
            return row.Invalid() ? 0 : row.GlobalValue;
        }

        /// <summary>A global constant's number list as stored (unscaled); empty without its row.</summary>
        public static UInt32Array GetGlobalValueArray(uint key)
        {
            var row = ResBinData.Instance.GetGlobalConfig(key);
            return row.Invalid() ? default : row.GlobalArry;
        }

        static void Pairs(uint id, Dictionary<uint, float> into)
        {
            into.Clear();
            var a = GetGlobalValueArray(id);
            if (a.Count % 2 != 0)
                ReleaseLogger.LogError("Battle", 2, "Admin", "global array {0} has an unpaired last entry", id);
            // Keys stay as stored and values are ten-thousandths: [3, 5000, 4, 10000] gives 3 →
            // 0.5 and 4 → 1. An unpaired last entry is skipped, and a repeated key keeps its last
            // value.
            for (int i = 0; i + 1 < a.Count; i += 2) into[a[i]] = a[i + 1] / 10000f;
        }

        /// <summary>
        /// With a ratio of 0.005, full derate gives 1 - 100 * 0.005 * 1 = 0.5 and half derate 0.75.
        /// A ratio of 0.01 brings the factor to 0 at full derate.
        /// </summary>
        float Factor => 1f - 100f * mDerateCtrlRatio * derateValue;

        /// <summary>
        /// The cast drops the fraction: a factor of 0.75 turns 1001 into 750.
        /// </summary>
        public int GetFinalValue(int orgValue) => (int)(Factor * orgValue);

        /// <summary>Whether a control buff still lasts longer than the shortest applied once derated.</summary>
        public bool IsCanAddBuff(BuffConfig config) => (long)(Factor * config.nLastTime) > mImmuneLowValue;

        /// <summary>
        /// A priority without an entry gets no immunity; reaching the threshold exactly is enough.
        /// </summary>
        public bool IsImmuneHitSkillID(uint priority)
            => mDictImmuneShifting.TryGetValue(priority, out var threshold) && derateValue >= threshold;

        /// <summary>
        /// Adds through the property, so a hit can fill the value to 1 and start the hold. A
        /// priority without an entry changes nothing.
        /// </summary>
        public void TryAddValue(int priority)
        {
            if (mDictShiftingGetDerateValue.TryGetValue(unchecked((uint)priority), out var add)) CurDerateValue = derateValue + add;
        }

        public static bool IsAddDerateValueState(EnumActorState state)
            => state is EnumActorState.eFear or EnumActorState.eBlind or EnumActorState.eComa or EnumActorState.eSleep
                or EnumActorState.ePrison or EnumActorState.eBlowingFly or EnumActorState.eAdsorb;

        void OnSkillStateChange(IActor? actor, EnumActorState state, bool on)
        {
            // The listener is not registered for a particular actor, so events of other actors
            // have to be dropped here.
            if (actor == null || !ReferenceEquals(actor, m_actor) || !IsAddDerateValueState(state)) return;
            // One bit per state gives overlapping states separate records, so ending one leaves
            // the other held. This needs state values below 64, as the shift count wraps there.
            ulong key = 1UL << (int)state;
            if (on) AddTickChangeClass(DerateTickType.CTRL_TYPE, mAdditionInCtrl, key);
            else RemoveTickChangeClass(DerateTickType.CTRL_TYPE, key);
        }

        public void RefreshSpeedTickChangeState()
        {
            // A missing actor or calculator reads as 0 and so counts as not slowed.
            double t = m_actor?.AttributeCalcCtrl?.GetTotleVal(ENUM_MOVE_SPEED_CORRECTION) ?? 0;
            if (t >= 0)
            {
                RemoveTickChangeClass(DerateTickType.SPEED_TYPE, 0);
                return;
            }
            // A correction of -3000 with a cut ratio of 0.5 gives -3000 * -0.5 * 0.0001 = 0.15
            // derate a second.
            float rate = (float)(t * -mSpeedCutRatio * 0.0001);
            if (rate > 0) AddTickChangeClass(DerateTickType.SPEED_TYPE, rate, 0);
        }

        public void AddTickChangeClass(DerateTickType tickType, float interval, ulong childType)
        {
            if (!mDictAllInCtrlTick.TryGetValue(tickType, out var inner))
            {
                inner = new Dictionary<ulong, TickChangeDerateValue>();
                mDictAllInCtrlTick[tickType] = inner;
            }
            if (inner.TryGetValue(childType, out var kept))
            {
                // A source already held just takes the new rate; the count and the choice of
                // running record stay as they are.
                kept.addValueInterval = interval;
                return;
            }
            var record = TickChangeDerateValue.Get(tickType, interval, childType);
            inner[childType] = record;
            mTickClockCount++;
            // Rates do not add up: one record runs alone, and a newcomer replaces it only when
            // strictly faster. Against a running 0.1, 0.2 takes over and another 0.1 does not.
            if (mCurRunningTickChange == null || record.addValueInterval > mCurRunningTickChange.addValueInterval) mCurRunningTickChange = record;
        }

        public void RemoveTickChangeClass(DerateTickType tickType, ulong childType)
        {
            if (!mDictAllInCtrlTick.TryGetValue(tickType, out var inner) || !inner.TryGetValue(childType, out var record)) return;
            if (ReferenceEquals(record, mCurRunningTickChange))
            {
                if (mTickClockCount == 1)
                {
                    // The last record pays for its unfinished time, so a control of 0.4 s at rate
                    // 0.1 still adds 0.1. This must precede Recovery, as it reads the record's
                    // rate.
                    CurDerateValue = derateValue + Remainder(record, ref mInCtrlTimeCount);
                    mInCtrlTimeCount = 0;
                }
                // no record runs afterwards, even with others still held: the next one added starts again
                mCurRunningTickChange = null;
            }
            inner.Remove(childType);
            mTickClockCount--;
            TickChangeDerateValue.Recovery(record);
        }

        // whole seconds each add one interval, a fraction left over one more
        static float Remainder(TickChangeDerateValue record, ref float count)
        {
            // For a count of 2.3 at rate 0.1 the loop adds 0.2 and the fraction another 0.1,
            // leaving about 0.3 in count. A count of 0 adds nothing.
            float sum = 0f;
            while (count >= 1f)
            {
                count -= 1f;
                sum += record.addValueInterval;
            }
            if (count > 0f) sum += record.addValueInterval;
            return sum;
        }

        public float GetTimeCountRemainder()
        {
            if (mCurRunningTickChange == null) return 0f;
            // A copy is counted down, so asking does not use up the running time.
            float count = mInCtrlTimeCount;
            return Remainder(mCurRunningTickChange, ref count);
        }

        public override void Update()
        {
            base.Update();
            float dt = Time.deltaTime;
            if (mCurRunningTickChange != null)
            {
                mInCtrlTimeCount += dt;
                if (mInCtrlTimeCount > 1f)
                {
                    // Keeps the surplus for later frames. One step at most is paid per frame: a
                    // count of 2.5 pays once and leaves 1.5, which pays again next frame.
                    mInCtrlTimeCount -= 1f;
                    CurDerateValue = derateValue + mCurRunningTickChange.addValueInterval;
                }
                // Hold expiry and decay are not processed while a record runs.
                return;
            }
            if (mIsImmuneStartTime)
            {
                if (Time.time >= mImmuneStartTime + mImmuneDurationTime)
                {
                    mIsImmuneStartTime = false;
                    // Starting from zero puts the first decay step more than a second after the
                    // hold ends.
                    mImmuneTimeCount = 0f;
                    mImmuneStartTime = 0f;
                }
                return;
            }
            if (derateValue != 0f)
            {
                mImmuneTimeCount += dt;
                if (mImmuneTimeCount > 1f)
                {
                    mImmuneTimeCount -= 1f;
                    // The property stops at exactly 0, which ends the decay: 0.05 - 0.1 becomes 0.
                    CurDerateValue = derateValue - mFalloffSpeed;
                }
            }
        }

        /// <summary>Drops every build-up record and the timers; the derate value stays (death keeps it, then it decays).</summary>
        public override void Reset()
        {
            mTickClockCount = 0;
            mInCtrlTimeCount = mImmuneTimeCount = mImmuneStartTime = 0f;
            mIsImmuneStartTime = false;
            // Records go back to the pool before the dictionaries holding them are replaced.
            foreach (var inner in mDictAllInCtrlTick.Values)
                foreach (var r in inner.Values) TickChangeDerateValue.Recovery(r);
            mDictAllInCtrlTick = new();
            mCurRunningTickChange = null;
        }
    }
}

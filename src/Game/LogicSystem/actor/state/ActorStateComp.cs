/*
 * Keeps an actor's control states as bits and answers what they permit: moving, attacking,
 * turning, riding, resting. A write goes through SetBitMaskState, which records the hold for its
 * source, rebuilds the combined bit in mulActorStates from the remaining holds, then runs the hero
 * report, event and mount steps against the updated words. The questions test that combined set
 * against static masks, so they never look at sources. Initialize has to run before states can be
 * stored; after Uninitialize writes store nothing and reads find no state on. The fight state is a
 * separate word without sources.
 */
namespace NS_Actor
{
    /// <summary>The control states of an actor; the value is also the bit number.</summary>
    public enum EnumActorState
    {
        /// <summary>
        /// The numbers run to 50 with 32 left out, so they fit the first 64-bit word, which is the
        /// only one the masks cover. eNone is an ordinary bit 0: setting it makes IsNoneState
        /// answer false.
        /// </summary>
        eNone = 0, eFear = 1, eBlind = 2, eComa = 3, eSleep = 4, eHitBack = 5, eDrag = 6, eDash2Actor = 7, ePrison = 8,
        eAvoidHurt = 9, eGod = 10, eDeath = 11, eBaTi = 12, eWalkLocker = 13, eHide = 14, ePvpNotMove = 15, eAutoMove = 16,
        eRush = 17, eImpact = 18, eHitFly = 19, eSkillMoveLock = 20, eGangTi = 21, eSilent = 22, eBeTaunted = 23,
        eBlowingFly = 24, eEffectRevive = 25, eBeAttachSpiritBeast = 26, eTakeBack = 27, eImmune = 28, eAccRun = 29,
        eStopFrame = 30, eAdsorb = 31, eDodge = 33, eReadyFight = 34, eGather = 35, eChangeBody = 36, eTrainPlay = 37,
        eHaveARest = 38, eDance = 39, ePrincessHug = 40, eBePrincessHug = 41, eInteractSit = 42, eMIRequestor = 43,
        eMIResponder = 44, eMagicStone = 45, eSwim = 46, eFurnitureInteract = 47, eSpa = 48, eUpperLowerBodyMove = 49,
        eUnSelect = 50,
    }

    /// <summary>
    /// Bit numbers within m_uFightState; eMax is the bound SetFightState checks and is not
    /// storable.
    /// </summary>
    public enum eFightState
    {
        eIdle = 0,
        eAutoFight = 1,
        eMax = 2,
    }

    /// <summary>
    /// The single authority on an actor's control states. Each state is held per source: the plain
    /// <see cref="SetBitMaskState(EnumActorState, bool)"/> is one source (setting twice is still one hold), a buff or
    /// skill passes itself as its own source, and a state is on while any source holds it. Every switch raises
    /// "MSG_SKILL_STATE_CHANGE" (to the scripts, then the bus) where the actor's kind asks for it.
    /// </summary>
    public class ActorStateComp : BaseComponent
    {
        /// <summary>
        /// Bits in one ulong word: a state number divided by it gives the word, the remainder gives
        /// the bit.
        /// </summary>
        public const int DEFULTLENGTH = 64;
        public const string MSG_SKILL_STATE_CHANGE = "MSG_SKILL_STATE_CHANGE";

        /// <summary>The states on, by any source; null after <see cref="Uninitialize"/>.</summary>
        public ulong[]? mulActorStates;
        /// <summary>
        /// One bit per eFightState value. No sources are counted here, so the last write wins.
        /// </summary>
        public ulong m_uFightState;
        /// <summary>
        /// Whether m_bForbinMove has been worked out for the present actor; Reset lowers it so that
        /// a reused component looks the answer up again.
        /// </summary>
        public bool m_bInitType;
        public bool m_bForbinMove;

        // the plain source, then one pair of words per other source (kept in place, reused)
        ulong m_plain0, m_plain1;
        /// <summary>
        /// A holder stays listed only while one of its words is non-zero; Hold releases it once
        /// both are empty.
        /// </summary>
        readonly List<Holder> m_holders = new();
        // holders of sources that let go, reused for the next source
        readonly List<Holder> m_freeHolders = new();

        /// <summary>
        /// One source's holds: W0 covers state numbers 0 to 63, W1 covers 64 to 127.
        /// </summary>
        sealed class Holder
        {
            public object Source = null!;
            public ulong W0, W1;
        }

        /// <summary>
        /// Builds a mask for the first word, for example eBlowingFly (24) and eAdsorb (31) give
        /// 0x81000000. States must be below 64, because C# wraps the shift count and 64 would set
        /// bit 0.
        /// </summary>
        static ulong Bits(params EnumActorState[] states)
        {
            ulong m = 0;
            foreach (var s in states) m |= 1UL << (int)s;
            return m;
        }

        /// <summary>
        /// Used in two ways: switching one of these on takes the actor off its mount, and the
        /// hero's ride button is enabled again only while none of them is held.
        /// </summary>
        static readonly ulong GetOffMask = Bits(EnumActorState.eFear, EnumActorState.eBlind, EnumActorState.eComa, EnumActorState.eSleep,
            EnumActorState.eHitBack, EnumActorState.eDrag, EnumActorState.eDash2Actor, EnumActorState.ePrison, EnumActorState.eDeath,
            EnumActorState.eRush, EnumActorState.eImpact, EnumActorState.eHitFly, EnumActorState.eBeTaunted, EnumActorState.eBlowingFly,
            EnumActorState.eStopFrame, EnumActorState.eAdsorb, EnumActorState.eDodge, EnumActorState.eGather, EnumActorState.eChangeBody,
            EnumActorState.eTrainPlay, EnumActorState.eHaveARest, EnumActorState.ePrincessHug, EnumActorState.eBePrincessHug,
            EnumActorState.eInteractSit, EnumActorState.eMIRequestor, EnumActorState.eMIResponder, EnumActorState.eMagicStone,
            EnumActorState.eFurnitureInteract, EnumActorState.eSpa);
        /// <summary>
        /// The states whose writes raise the event for actors other than the hero; the hero raises
        /// it for every state.
        /// </summary>
        static readonly ulong EventMask = Bits(EnumActorState.eBeTaunted, EnumActorState.eReadyFight, EnumActorState.eChangeBody,
            EnumActorState.eTrainPlay, EnumActorState.eMagicStone, EnumActorState.eSwim, EnumActorState.eSpa);
        /// <summary>
        /// Static fields are initialised in textual order, so a mask used inside another must be
        /// declared above it; moved below UnCtrlMask, this one would be merged as 0.
        /// </summary>
        static readonly ulong FloatingMask = Bits(EnumActorState.eBlowingFly, EnumActorState.eAdsorb);
        /// <summary>
        /// Also merged into RideBlock, MultiBlock and RestBlock, so a state added here blocks
        /// riding, multi-interaction and resting too.
        /// </summary>
        static readonly ulong UnCtrlMask = Bits(EnumActorState.eFear, EnumActorState.eBlind, EnumActorState.eComa, EnumActorState.eSleep,
            EnumActorState.eHitBack, EnumActorState.eDrag, EnumActorState.eDash2Actor, EnumActorState.ePrison, EnumActorState.eRush,
            EnumActorState.eImpact, EnumActorState.eHitFly) | FloatingMask;
        static readonly ulong ReqMask = Bits(EnumActorState.ePrincessHug, EnumActorState.eMIRequestor);
        static readonly ulong ResMask = Bits(EnumActorState.eBePrincessHug, EnumActorState.eMIResponder);
        static readonly ulong RideBlock = Bits(EnumActorState.eDeath, EnumActorState.eBeTaunted, EnumActorState.eStopFrame, EnumActorState.eDodge,
            EnumActorState.eReadyFight, EnumActorState.eChangeBody, EnumActorState.eTrainPlay, EnumActorState.eInteractSit,
            EnumActorState.eMagicStone, EnumActorState.eFurnitureInteract, EnumActorState.eSpa) | ReqMask | ResMask | UnCtrlMask;
        /// <summary>
        /// eGod does not lift these: a state listed here stops attacks even while eGod is held.
        /// </summary>
        static readonly ulong AttackBlock = Bits(EnumActorState.eFear, EnumActorState.eBlind, EnumActorState.eComa, EnumActorState.eSleep,
            EnumActorState.eSilent, EnumActorState.eHitBack, EnumActorState.eBlowingFly, EnumActorState.eEffectRevive, EnumActorState.eRush,
            EnumActorState.eStopFrame, EnumActorState.eAdsorb);
        /// <summary>
        /// Checked without regard to eGod, unlike AmoralBlock, so eHitBack still stops movement
        /// under eGod.
        /// </summary>
        static readonly ulong MoveBlock = Bits(EnumActorState.eHitBack, EnumActorState.eWalkLocker, EnumActorState.eDodge,
            EnumActorState.eTrainPlay, EnumActorState.eBlowingFly, EnumActorState.eAdsorb);
        /// <summary>
        /// Ignored while eGod is held; see IsAmoralCoreCanMove.
        /// </summary>
        static readonly ulong AmoralBlock = Bits(EnumActorState.eBlind, EnumActorState.eComa, EnumActorState.eFear, EnumActorState.eSleep,
            EnumActorState.ePrison, EnumActorState.eBlowingFly, EnumActorState.eStopFrame, EnumActorState.eAdsorb);
        /// <summary>
        /// Extra blocks for AI movement only; IsCanActiveMove does not consult them.
        /// </summary>
        static readonly ulong AIMoveBlock = Bits(EnumActorState.eSkillMoveLock, EnumActorState.eRush, EnumActorState.eEffectRevive);
        static readonly ulong JumpMapBlock = Bits(EnumActorState.eDodge, EnumActorState.eTrainPlay);
        static readonly ulong MultiBlock = Bits(EnumActorState.eDeath, EnumActorState.eStopFrame, EnumActorState.eDodge, EnumActorState.eReadyFight,
            EnumActorState.eGather, EnumActorState.eChangeBody, EnumActorState.eTrainPlay, EnumActorState.eHaveARest, EnumActorState.eDance,
            EnumActorState.eMagicStone) | UnCtrlMask | ReqMask | ResMask;
        /// <summary>
        /// Ignored while eGod is held, which is why IsStateCanDir tests eDeath and eTrainPlay
        /// separately beforehand.
        /// </summary>
        static readonly ulong DirBlock = Bits(EnumActorState.eBlind, EnumActorState.eComa, EnumActorState.eFear, EnumActorState.eSleep,
            EnumActorState.eHitBack, EnumActorState.eBeTaunted, EnumActorState.eBlowingFly, EnumActorState.eStopFrame, EnumActorState.eAdsorb);
        static readonly ulong RestBlock = Bits(EnumActorState.eDeath, EnumActorState.eWalkLocker, EnumActorState.eAutoMove, EnumActorState.eSilent,
            EnumActorState.eBeTaunted, EnumActorState.eStopFrame, EnumActorState.eDodge, EnumActorState.eGather, EnumActorState.eChangeBody,
            EnumActorState.eTrainPlay, EnumActorState.eHaveARest, EnumActorState.eDance, EnumActorState.eMagicStone,
            EnumActorState.eFurnitureInteract) | UnCtrlMask | ReqMask | ResMask;
        static readonly ulong RelaxBlock = Bits(EnumActorState.eInteractSit, EnumActorState.eSwim, EnumActorState.eSpa);

        public ActorStateComp() : base(ComponentType.COMP_STATE_CTRL) { }

        /// <summary>
        /// Links itself to the actor, then Reset supplies a fresh word array, since Uninitialize
        /// leaves none behind.
        /// </summary>
        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.actorStateCtrl = this;
            Reset();
        }

        /// <summary>
        /// Empties the words, the plain source and the holders together, because the combined bits
        /// must match the holds. It raises no event, and the array is reused when it already has
        /// two words.
        /// </summary>
        public override void Reset()
        {
            if (mulActorStates is { Length: 2 }) Array.Clear(mulActorStates);
            else mulActorStates = new ulong[2];
            m_plain0 = m_plain1 = 0;
            m_heroReportDelayed = false;
            ReleaseAll();
            m_bInitType = false;
            m_bForbinMove = false;
        }

        public override void Uninitialize()
        {
            Reset();
            // The link is cleared only if it still points here, so a component that has since
            // taken its place on the actor stays linked. It is done before the base teardown,
            // while m_actor can still be read.
            if (m_actor != null && ReferenceEquals(m_actor.actorStateCtrl, this)) m_actor.actorStateCtrl = null;
            base.Uninitialize();
            // after the pool's reset: a component off its actor holds no state set
            mulActorStates = null;
            m_bInitType = m_bForbinMove = false;
        }

        // ---- fight state ----

        public void SetFightState(eFightState e, bool on)
        {
            // Values outside the enum are ignored rather than shifted; eAutoFight (1) becomes bit
            // value 2.
            if (e >= eFightState.eMax || e < 0) return;
            if (on) m_uFightState |= 1UL << (int)e;
            else m_uFightState &= ~(1UL << (int)e);
        }

        public bool IsAutoFight() => (m_uFightState & (1UL << (int)eFightState.eAutoFight)) != 0;

        // ---- reading ----

        public static int GetLength(EnumActorState e) => (int)e / DEFULTLENGTH;

        /// <summary>
        /// With GetLength this locates a state: 50 is word 0, bit 50, and 70 would be word 1, bit
        /// 6.
        /// </summary>
        public static int GetIndex(EnumActorState e) => (int)e % DEFULTLENGTH;

        /// <summary>Whether any source holds the state; numbers outside the set read false.</summary>
        public bool GetBitMaskState(EnumActorState e)
        {
            var words = mulActorStates;
            int w = GetLength(e);
            // The sign needs its own test: integer division truncates toward zero, so -1 / 64
            // gives word 0 and would pass the length check.
            if (words == null || e < 0 || w >= words.Length) return false;
            return (words[w] & (1UL << GetIndex(e))) != 0;
        }

        /// <summary>As <see cref="GetBitMaskState"/>, but immunity also counts as super armour.</summary>
        public bool IsBitMaskState(EnumActorState e)
            => GetBitMaskState(e) || (e == EnumActorState.eBaTi && GetBitMaskState(EnumActorState.eImmune));

        /// <summary>
        /// A component without words counts as having no state.
        /// </summary>
        public bool IsNoneState()
        {
            var words = mulActorStates;
            if (words == null) return true;
            for (int i = 0; i < words.Length; i++)
                if (words[i] != 0) return false;
            return true;
        }

        /// <summary>
        /// Reads 0 when there are no words, so after Uninitialize the mask-only permission
        /// questions answer yes.
        /// </summary>
        ulong W0 => mulActorStates is { Length: > 0 } w ? w[0] : 0;

        bool Any(ulong mask) => (W0 & mask) != 0;

        // ---- writing ----

        /// <summary>The plain source: one hold per state however often it is set.</summary>
        public void SetBitMaskState(EnumActorState e, bool on) => SetBitMaskState(e, on, null);

        /// <summary>
        /// Holds or releases a state for <paramref name="source"/> (null: the plain source), then the hero's report
        /// cadence, the state event and the mount step run, also for a number outside the set.
        /// </summary>
        public void SetBitMaskState(EnumActorState e, bool on, object? source)
        {
            var words = mulActorStates;
            int w = GetLength(e);
            if (words != null && e >= 0 && w < words.Length)
            {
                ulong bit = 1UL << GetIndex(e);
                // The hold is changed first and the combined bit is then recomputed from the
                // holders. If the plain source and a buff both hold eComa, the plain release
                // leaves the bit on until the buff lets go as well.
                Hold(source, w, bit, on);
                words[w] = (words[w] & ~bit) | (Held(w, bit) ? bit : 0);
            }
            // These steps come after the words are updated, because the hero and mount steps read
            // the combined state, as may the event's receivers.
            HeroDispose(e);
            // The event carries the on value as written, and goes out even when the write changes
            // nothing in the combined set.
            if (IsNeedSendEvent(e, on)) SendEvent(e, on);
            ExcuteRideState(e, on);
        }

        /// <summary>
        /// Changes only the given source's own bits; the caller must refresh the combined word
        /// afterwards.
        /// </summary>
        void Hold(object? source, int w, ulong bit, bool on)
        {
            if (source == null)
            {
                // The plain source has fixed words instead of a holder, so it needs no look-up and
                // is never released.
                if (w == 0) m_plain0 = on ? m_plain0 | bit : m_plain0 & ~bit;
                else m_plain1 = on ? m_plain1 | bit : m_plain1 & ~bit;
                return;
            }
            // Sources are matched by reference, so a release must pass the very object that took
            // the hold; an equal but different instance counts as another source.
            Holder? h = null;
            for (int i = 0; i < m_holders.Count; i++)
                if (ReferenceEquals(m_holders[i].Source, source)) h = m_holders[i];
            if (h == null)
            {
                // A release from a source that holds nothing must not create an empty holder.
                if (!on) return;
                if (m_freeHolders.Count > 0)
                {
                    // Taken from the end so nothing shifts. Its words are already zero, since
                    // holders are freed only when empty, so no stale bits pass to the new source.
                    h = m_freeHolders[^1];
                    m_freeHolders.RemoveAt(m_freeHolders.Count - 1);
                }
                else h = new Holder();
                h.Source = source;
                m_holders.Add(h);
            }
            if (w == 0) h.W0 = on ? h.W0 | bit : h.W0 & ~bit;
            else h.W1 = on ? h.W1 | bit : h.W1 & ~bit;
            // A source holding eFear and eComa has W0 = 2 + 8 = 10; releasing eFear leaves 8 and
            // keeps the holder, releasing eComa leaves 0 and frees it.
            if (h.W0 == 0 && h.W1 == 0) Release(h);
        }

        /// <summary>
        /// Both words must be zero on entry, because Hold reuses the holder without clearing it.
        /// Dropping Source keeps the free list from holding a finished buff or skill in memory.
        /// </summary>
        void Release(Holder h)
        {
            m_holders.Remove(h);
            h.Source = null!;
            m_freeHolders.Add(h);
        }

        void ReleaseAll()
        {
            // Walks backwards because Release removes the entry from the list being walked.
            for (int i = m_holders.Count - 1; i >= 0; i--)
            {
                var h = m_holders[i];
                h.W0 = h.W1 = 0;
                Release(h);
            }
        }

        /// <summary>
        /// Decides whether a combined bit stays on: one holder is enough, the plain source being
        /// asked first.
        /// </summary>
        bool Held(int w, ulong bit)
        {
            if (((w == 0 ? m_plain0 : m_plain1) & bit) != 0) return true;
            for (int i = 0; i < m_holders.Count; i++)
                if (((w == 0 ? m_holders[i].W0 : m_holders[i].W1) & bit) != 0) return true;
            return false;
        }

        /// <summary>Every state off for every source; no event, no hero or mount step.</summary>
        public void ClearBitMaskState()
        {
            // The words are absent only when the component is uninitialised, and Uninitialize has
            // already released the holds.
            if (mulActorStates == null) return;
            Array.Clear(mulActorStates);
            m_plain0 = m_plain1 = 0;
            ReleaseAll();
        }

        public bool IsNeedSendEvent(EnumActorState e, bool on)
        {
            if (m_actor != null && m_actor.m_IsHero) return true;
            // The range test comes before the shift because a count of 64 would wrap and test bit
            // 0.
            return e >= 0 && (int)e < 64 && (EventMask & (1UL << (int)e)) != 0;
        }

        public void SendEvent(EnumActorState e, bool on)
        {
            LuaNotifier.Instance.dispatchCmd(MSG_SKILL_STATE_CHANGE, m_actor, (int)e, on);
            Messenger.Broadcast<IActor?, EnumActorState, bool>(MSG_SKILL_STATE_CHANGE, m_actor, e, on);
        }

        // the hero's position reports slow down while it is knocked back or flying
        // whether this component holds a delay request on the hero's position reports
        bool m_heroReportDelayed;

        void HeroDispose(EnumActorState e)
        {
            var actor = m_actor;
            if (actor == null || !actor.m_IsHero || (e != EnumActorState.eHitBack && e != EnumActorState.eHitFly)) return;
            var sync = actor.heroTransSyncComp;
            // Leaves the flag untouched, so a later write can still make the request once the sync
            // component exists.
            if (sync == null) return;
            // one delay request while knocked about, given back when neither state holds: overlapping or repeated
            // writes must not leave requests behind that keep the slow rate after the hero has landed
            bool knocked = GetBitMaskState(EnumActorState.eHitBack) || GetBitMaskState(EnumActorState.eHitFly);
            // Acts only on a change: eHitBack on asks for the delay, eHitFly on and eHitBack off
            // change nothing, and eHitFly off restores the normal rate once.
            if (knocked == m_heroReportDelayed) return;
            m_heroReportDelayed = knocked;
            if (knocked) sync.DelayUpdatePos2SrvFrequecy();
            else sync.NormalUpdatePos2SrvFrequecy(false);
        }

        /// <summary>
        /// Only switching on counts; releasing such a state never dismounts.
        /// </summary>
        public bool IsGetOffRideState(EnumActorState e, bool on) => on && e >= 0 && (int)e < 64 && (GetOffMask & (1UL << (int)e)) != 0;

        public bool IsMultiInteractionState(EnumActorState e)
            => e is EnumActorState.ePrincessHug or EnumActorState.eBePrincessHug or EnumActorState.eMIRequestor or EnumActorState.eMIResponder;

        void ExcuteRideState(EnumActorState e, bool on)
        {
            var actor = m_actor;
            if (actor == null) return;
            var data = actor.GetActorData();
            if (IsGetOffRideState(e, on))
            {
                // Either sign of being mounted is enough, a mount object or a rider id in the
                // data; an actor flagged m_IsRider is left as it is.
                if (!actor.m_IsRider && (actor.rideActor != null || (data != null && data.m_riderID != 0)))
                {
                    // Sent before the rider id is cleared and the actor dismounts, so the scripts
                    // are told while the mount data is still in place.
                    if (actor.m_IsHero) LuaNotifier.Instance.dispatchCmd("MSG_GET_OFF_RIDE_NEED_SEND_SER", actor);
                    if (data != null) data.m_riderID = 0;
                    actor.GetOffRide(true);
                }
                // Sent even when the hero was not mounted, since the state also prevents mounting.
                if (actor.m_IsHero && !actor.m_IsRider) LuaNotifier.Instance.dispatchCmd("MSG_RIDE_BTN_DISABLE");
                // Other writes go on to the enable check below: releases, and also switching on a
                // state outside GetOffMask.
                return;
            }
            // the button comes back only once no blocking state is held by anyone
            if (actor.m_IsHero && !actor.m_IsRider && actor.rideActor == null && (data == null || data.m_riderID == 0) && !Any(GetOffMask))
                LuaNotifier.Instance.dispatchCmd("MSG_RIDE_BTN_ENABLE");
        }

        // ---- questions ----

        public bool IsCommonFloatingState() => Any(FloatingMask);
        public bool IsCommonUnCtrlState() => Any(UnCtrlMask);
        public bool IsReqMultiInteraction() => Any(ReqMask);
        public bool IsResMultiInteraction() => Any(ResMask);
        public bool IsInMultiInteraction() => Any(ReqMask | ResMask);
        public bool IsStateCanRide() => !Any(RideBlock);
        public bool IsStateCanAttack() => !Any(AttackBlock);
        public bool IsCanAttack() => !Any(AttackBlock);
        public bool IsStateCanMove() => !Any(MoveBlock);
        /// <summary>
        /// eGod overrides the block: with eComa and eGod both held the answer is yes.
        /// </summary>
        public bool IsAmoralCoreCanMove() => GetBitMaskState(EnumActorState.eGod) || !Any(AmoralBlock);
        /// <summary>
        /// Death is tested outside the eGod exception, so eGod does not let a dead actor move.
        /// </summary>
        public bool IsBuffStateCanMove() => !GetBitMaskState(EnumActorState.eDeath) && IsAmoralCoreCanMove();

        public bool IsCanActiveMove()
        {
            if (!IsStateCanMove() || !IsBuffStateCanMove()) return false;
            if (GetBitMaskState(EnumActorState.eBeTaunted) || GetBitMaskState(EnumActorState.eBePrincessHug)) return false;
            var behaviour = m_actor?.behaviourCtrl;
            // An actor without a behaviour controller may move; IsStateCanActiveDir answers no in
            // the same case.
            return behaviour == null || behaviour.IsCanMove();
        }

        /// <summary>
        /// Leaves out the taunt and behaviour controller tests of IsCanActiveMove, so a taunted
        /// actor can still be moved by its AI.
        /// </summary>
        public bool IsAICanMove() => IsStateCanMove() && IsBuffStateCanMove() && !Any(AIMoveBlock);
        public bool IsStateCanJumpMap() => !Any(JumpMapBlock);
        public bool IsStateCanMultiInteraction() => !Any(MultiBlock);

        public bool IsStateCanDir()
        {
            // Tested ahead of eGod so that it cannot lift them.
            if (GetBitMaskState(EnumActorState.eDeath) || GetBitMaskState(EnumActorState.eTrainPlay)) return false;
            if (GetBitMaskState(EnumActorState.eGod)) return true;
            return !Any(DirBlock);
        }

        public bool IsStateCanActiveDir()
        {
            // The taunt is asked again because IsStateCanDir returns early under eGod, before
            // DirBlock would have caught it.
            if (!IsStateCanDir() || GetBitMaskState(EnumActorState.eBeTaunted)) return false;
            var behaviour = m_actor?.behaviourCtrl;
            return behaviour != null && behaviour.IsCanDir();
        }

        public bool IsStateCanRest() => !Any(RestBlock);
        public bool IsForceMoveStateNotNeedTip() => GetBitMaskState(EnumActorState.eDodge);
        public bool IsPassiveMoveState() => GetBitMaskState(EnumActorState.eBlind) || GetBitMaskState(EnumActorState.eFear);
        public bool InStateCanPlayRelaxAct() => !Any(RelaxBlock);

        /// <summary>
        /// Looked up on the first call and kept until Reset, so the actor's data should be in place
        /// before this is asked.
        /// </summary>
        public bool IsForbinMoveType()
        {
            if (!m_bInitType) InitForbinMove();
            return m_bForbinMove;
        }

        void InitForbinMove()
        {
            // Raised before the early returns, so a missing actor, a non-monster or a missing row
            // is remembered as "may move" and not looked up again.
            m_bInitType = true;
            var actor = m_actor;
            if (actor == null || !actor.m_IsMonster || actor.GetActorData() is not { } data) return;
            var row = NS_DataCenter.ResBinData.Instance.GetMonsterAttrByID(data.GetConfigID());
            if (row.Invalid()) return;
            // Only these row types forbid movement: type 7 gives true, type 8 gives false.
            m_bForbinMove = row.type is 6 or 7 or 11 or 14 or 17 or 22;
        }
    }
}

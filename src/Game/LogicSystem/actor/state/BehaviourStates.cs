/*
 * Holds the idle and rest behaviours, the flag-and-row form of two-person interactions, and the
 * timed steps from which the spa is built. Idle and rest answer events by calling the owner's
 * ChangeState themselves and returning null. The interaction bases turn Excute and Exit into
 * Excute_impl and Exit_impl, where the concrete sides raise or clear an actor flag and, in the
 * common pair, fetch or drop the configuration row. A spa SubState is driven by Enter, then Update
 * until it returns true, then Exit, which resets its clock for the next use.
 */
using dataconfig;

namespace NS_Actor
{
    /// <summary>Idle: a hurt (unless auto-moving) or a cast puts the actor ready to fight.</summary>
    public class IdleStateBase : BehaviourStateBase
    {
        public IdleStateBase() : base(enumBehaviourType.eIdle) { }

        public override BehaviourStateBase? Event(BehaviourEvent e)
        {
            // Without an actor or state controller this counts as not auto-moving, so a hurt still
            // leads to eReadyFight. A cast does so even during auto-move.
            bool autoMove = Actor?.actorStateCtrl?.IsBitMaskState(EnumActorState.eAutoMove) ?? false;
            if ((e == BehaviourEvent.eSkillHurt && !autoMove) || e == BehaviourEvent.eCastSkill)
                Owner?.ChangeState(enumBehaviourType.eReadyFight);
            return null;
        }
    }

    /// <summary>Resting: weapons away until a hurt, a cast or a move; another blocking state ends the rest.</summary>
    public class RestState : BehaviourStateBase
    {
        /// <summary>
        /// Kept as one delegate for the life of the state, so that AddListener and RemoveListener
        /// are given the same instance.
        /// </summary>
        readonly Callback<IActor?, EnumActorState, bool> m_onStateChange;
        bool m_listening;

        public RestState() : base(enumBehaviourType.eRest) => m_onStateChange = OnSkillStateChange;

        public bool IsNeedSendCmd() => Actor != null && Actor.m_IsHero;

        public override void BeforeExcute()
        {
            if (!IsNeedSendCmd()) return;
            LuaNotifier.Instance.dispatchCmd("MSG_STOP_AUTO_MOVE");
            // Entering rest while already resting runs BeforeExcute again without an Exit between;
            // the flag prevents a second registration.
            if (!m_listening)
            {
                Messenger.AddListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, m_onStateChange);
                m_listening = true;
            }
        }

        public override void Excute()
        {
            var actor = Actor;
            if (actor == null) return;
            actor.actorStateCtrl?.SetBitMaskState(EnumActorState.eHaveARest, true);
            // The navigation stop is for players only, although mounts can rest too.
            if (actor.IsPlayer) actor.moveByNavmeshComp?.Stop(true);
            actor.HaveARest();
            actor.AvatarDataCtrl?.SetWeaponVisible(false);
            if (IsNeedSendCmd()) LuaNotifier.Instance.dispatchCmd("MSG_START_REST");
        }

        /// <summary>
        /// The event is used up by the change to idle and is not passed on to it: a hurt while
        /// resting ends in idle, and it takes a further hurt or cast to reach eReadyFight.
        /// </summary>
        public override BehaviourStateBase? Event(BehaviourEvent e)
        {
            if (e is BehaviourEvent.eSkillHurt or BehaviourEvent.eCastSkill or BehaviourEvent.eMove) Owner?.ChangeState(enumBehaviourType.eIdle);
            return null;
        }

        public override void Exit()
        {
            var actor = Actor;
            if (actor == null) return;
            var state = actor.actorStateCtrl;
            // Cleared before the IsNoneState test below, because the rest flag would otherwise
            // count as an active state and the player would not be put back into its stand.
            state?.SetBitMaskState(EnumActorState.eHaveARest, false);
            if ((state == null || state.IsNoneState()) && actor is NS_Player.IPlayer player && actor.skillCtrl != null) player.NoTransitionStand();
            actor.AvatarDataCtrl?.SetWeaponVisible(true);
            if (IsNeedSendCmd())
            {
                LuaNotifier.Instance.dispatchCmd("MSG_END_REST");
                StopListening();
            }
        }

        void StopListening()
        {
            if (!m_listening) return;
            Messenger.RemoveListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, m_onStateChange);
            m_listening = false;
        }

        void OnSkillStateChange(IActor? actor, EnumActorState state, bool on)
        {
            // Reacts only to a state being switched on for this very actor. eHaveARest is left out
            // because Excute raises it after the listener is registered, and the rest would
            // otherwise end itself on entry.
            if (actor == null || !ReferenceEquals(actor, Actor) || state == EnumActorState.eHaveARest || !on) return;
            Exit();
        }
    }

    /// <summary>Base of both sides of a two-person interaction: entry and exit run their own steps.</summary>
    public abstract class interactionBaseState : BehaviourStateBase
    {
        public int m_enmDIType;

        protected interactionBaseState(enumBehaviourType type) : base(type) { }

        /// <summary>
        /// Derived sides override the _impl methods, not these two, so a step common to both sides
        /// can be added here in one place.
        /// </summary>
        public override void Excute() => Excute_impl();
        public override void Exit() => Exit_impl();
        protected virtual void Excute_impl() { }
        protected virtual void Exit_impl() { }

        /// <summary>The double-action row of the interaction type the actor shows (attribute 119).</summary>
        protected static DoubleAction RowOf(IActor? actor)
        {
            // A missing actor or missing data asks for row 0. The unchecked cast lets a negative
            // value wrap instead of throwing: -1 becomes 4294967295.
            int type = actor?.GetActorData()?.GetIntValue(U_PLAYER_SHOW_TYPE) ?? 0;
            return NS_DataCenter.ResBinData.Instance.GetDoubleActionCfgByID(unchecked((uint)type));
        }

        public const uint U_PLAYER_SHOW_TYPE = 119;

        protected void Flag(EnumActorState state, bool on) => Actor?.actorStateCtrl?.SetBitMaskState(state, on);
    }

    /// <summary>Base of the asking side of a two-person interaction.</summary>
    public abstract class requestorBaseState : interactionBaseState
    {
        protected requestorBaseState(enumBehaviourType type) : base(type) { }
    }

    /// <summary>Base of the answering side of a two-person interaction.</summary>
    public abstract class responderBaseState : interactionBaseState
    {
        protected responderBaseState(enumBehaviourType type) : base(type) { }
    }

    /// <summary>The common asking side: keeps the interaction's double-action row while current.</summary>
    public class RequestorCommonState : requestorBaseState
    {
        public static DoubleAction s_cfg;

        public RequestorCommonState() : base(enumBehaviourType.eMIRequestor) { }

        public static DoubleAction GetCfg() => s_cfg;

        protected override void Excute_impl()
        {
            // The row is fetched before the flag goes up, and Exit_impl lowers the flag before
            // dropping the row, so code that reacts to the flag finds the row in place.
            s_cfg = RowOf(Actor);
            Flag(EnumActorState.eMIRequestor, true);
        }

        protected override void Exit_impl()
        {
            Flag(EnumActorState.eMIRequestor, false);
            s_cfg = default;
        }
    }

    /// <summary>The common answering side.</summary>
    public class ResponderCommonState : responderBaseState
    {
        public static DoubleAction s_cfg;

        public ResponderCommonState() : base(enumBehaviourType.eMIResponder) { }

        public static DoubleAction GetCfg() => s_cfg;

        protected override void Excute_impl()
        {
            // Same order as on the asking side: row first, then flag, and the reverse on exit.
            s_cfg = RowOf(Actor);
            Flag(EnumActorState.eMIResponder, true);
        }

        protected override void Exit_impl()
        {
            Flag(EnumActorState.eMIResponder, false);
            s_cfg = default;
        }
    }

    /// <summary>Being carried in a princess hug.</summary>
    public class BePrincessHugState : responderBaseState
    {
        public const int ENM_PRINCESS_HUG_TYPE = 1;
        public static DoubleAction s_cfg;
        static bool s_loaded;

        public BePrincessHugState() : base(enumBehaviourType.eBePrincessHug) => m_enmDIType = ENM_PRINCESS_HUG_TYPE;

        public static DoubleAction GetCfg()
        {
            if (!s_loaded)
            {
                s_cfg = NS_DataCenter.ResBinData.Instance.GetDoubleActionCfgByID(ENM_PRINCESS_HUG_TYPE);
                // Only a valid row counts as loaded, so a lookup made before the table is ready is
                // tried again on the next call instead of caching the failure.
                s_loaded = !s_cfg.Invalid();
            }
            return s_cfg;
        }

        protected override void Excute_impl() => Flag(EnumActorState.eBePrincessHug, true);

        protected override void Exit_impl() => Flag(EnumActorState.eBePrincessHug, false);
    }

    public partial class SpaStateBase
    {
        /// <summary>One timed step of the spa: an action skill cast locally, over once its time has passed.</summary>
        public class SubState
        {
            public BehaviourStateComp? mOwner;
            /// <summary>
            /// mLastTime is the time already spent in the step and mStateTime its full length, in
            /// the unit of the dt given to Update.
            /// </summary>
            public float mLastTime, mStateTime;
            public uint mActionId;

            public SubState(uint actionId, float stateTime, BehaviourStateComp? owner)
            {
                mActionId = actionId;
                mStateTime = stateTime;
                mOwner = owner;
            }

            public bool IsNeedSendCmd() => mOwner?.m_actor is { m_IsHero: true };

            public virtual void Enter() => DoAction(mActionId);

            /// <summary>
            /// Adds dt first and then compares: with mStateTime 2 and dt 0.5 the fourth call
            /// returns true, and with mStateTime 0 the first one does. It only reports the end; the
            /// caller has to run Exit.
            /// </summary>
            public virtual bool Update(float dt)
            {
                mLastTime += dt;
                return mLastTime >= mStateTime;
            }

            /// <summary>
            /// Enter does not touch the clock, so a step used again without this reset would start
            /// with its old time and end early. The brk argument makes no difference here.
            /// </summary>
            public virtual void Exit(bool brk) => mLastTime = 0f;

            /// <summary>
            /// Without an owner, actor or skill controller nothing is cast, yet the step's time
            /// still runs, so the sequence does not get stuck.
            /// </summary>
            public void DoAction(uint id) => mOwner?.m_actor?.skillCtrl?.CastActiveSkillNotSendSrv(id, true, false, null);
        }

        /// <summary>A spa step that also puts the weapons away.</summary>
        public class SpaAction : SubState
        {
            public SpaAction(uint actionId, float stateTime, BehaviourStateComp? owner) : base(actionId, stateTime, owner) { }

            public override void Enter()
            {
                // The cast goes first, so the hiding below has the last word on the weapons within
                // Enter.
                base.Enter();
                mOwner?.m_actor?.AvatarDataCtrl?.SetWeaponVisible(false);
            }
        }
    }
}

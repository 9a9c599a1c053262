/*
 * Drives swimming, sitting and hot-spring behaviour for an actor, each marked by a control-state
 * flag that entry sets and Exit clears. BeforeExcute loads what later steps read: the stop
 * cross-fade, the seat's exit mark or the timed spa step. Run and Stand then turn movement into
 * swim skills or the sit motion, while the spa advances by elapsed time in Update_Impl. The seat
 * and the spa end by asking Owner for the idle state, from Event or, for a seated hero, from a
 * control-state message.
 */
using Engine;
using NS_SkillSys;

namespace NS_Actor
{
    /// <summary>The shared steps of the states that a hero leaves when any other control state comes on.</summary>
    public abstract class ListeningState : BehaviourStateBase
    {
        /// <summary>
        /// Kept in a field so that adding and removing the listener use the same delegate instance.
        /// </summary>
        readonly Callback<IActor?, EnumActorState, bool> m_onStateChange;
        /// <summary>
        /// True from AddListener until RemoveListener, so repeated entries register once and a
        /// repeated StopListening does nothing.
        /// </summary>
        bool m_listening;

        protected ListeningState(enumBehaviourType type) : base(type) => m_onStateChange = OnSkillStateChange;

        public bool IsNeedSendCmd() => Actor != null && Actor.m_IsHero;

        /// <summary>The control state this behaviour holds itself; any other coming on ends it.</summary>
        protected abstract EnumActorState OwnFlag { get; }

        /// <summary>For the hero: the scripts stop auto-moving and the state starts listening to control states.</summary>
        protected void StopAutoMoveAndListen()
        {
            if (!IsNeedSendCmd()) return;
            LuaNotifier.Instance.dispatchCmd("MSG_STOP_AUTO_MOVE");
            // The stop command above goes out on every call for the hero, but the handler is
            // registered only once; a second registration would run it twice per message.
            if (m_listening) return;
            Messenger.AddListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, m_onStateChange);
            m_listening = true;
        }

        protected void StopListening()
        {
            if (!m_listening) return;
            Messenger.RemoveListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, m_onStateChange);
            m_listening = false;
        }

        void OnSkillStateChange(IActor? actor, EnumActorState state, bool on)
        {
            // Messages about other actors, flags being cleared and this state's own flag are
            // ignored; without the OwnFlag test, a message about Flag(true) would end the state
            // that had just begun.
            if (actor == null || !ReferenceEquals(actor, Actor) || state == OwnFlag || !on) return;
            // Only the current state may react, otherwise a message heard late would push
            // whichever state has replaced this one to idle.
            if (Owner == null || !ReferenceEquals(Owner.m_curState, this)) return;
            OnOtherStateOn();
        }

        /// <summary>
        /// Overridden where going idle is not enough: the seat also resets the skill and starts the
        /// actor running.
        /// </summary>
        protected virtual void OnOtherStateOn() => Owner?.ChangeState(enumBehaviourType.eIdle);

        /// <summary>A hurt, a cast or a move ends the state.</summary>
        public override BehaviourStateBase? Event(BehaviourEvent e)
        {
            if (e is BehaviourEvent.eSkillHurt or BehaviourEvent.eCastSkill or BehaviourEvent.eMove) Owner?.ChangeState(enumBehaviourType.eIdle);
            return null;
        }

        protected void Flag(bool on) => Actor?.actorStateCtrl?.SetBitMaskState(OwnFlag, on);

        /// <summary>
        /// Stops navmesh movement for players only; for any other actor, or with no actor, it does
        /// nothing.
        /// </summary>
        protected void StopNavigation()
        {
            if (Actor is { IsPlayer: true } a) a.moveByNavmeshComp?.Stop(true);
        }
    }

    /// <summary>Swimming: the movement skills become swim skills and the body pitches with the vertical move.</summary>
    public class SwimState : BehaviourStateBase
    {
        public const uint eSwimRun = 20100, eSwimStand = 20101, eSwimStopRun = 20102, eRideMove = 19977, eRideGoStop = 19979;
        public const uint TurnSpeedOutOfWater = 292, TurnSpeedInWater = 293;

        /// <summary>
        /// The configured cross-fade in full. Stand scales from this value and not from the
        /// property, so repeated stops do not shrink the result further.
        /// </summary>
        public float crossfadeTime;
        public ActionSkillProperty? stopSwimProperty;

        public SwimState() : base(enumBehaviourType.eSwim) { }

        /// <summary>
        /// Finds the action property of the stop skill; with several, the last one is kept. If the
        /// skill or its configuration is missing, earlier values stay, and a null property makes
        /// Stand skip the scaling.
        /// </summary>
        public override void BeforeExcute()
        {
            if (Actor?.skillCtrl?.GetSkillInCtrlByID(eSwimStopRun, null) is not SkillInfo { m_configData: { } conf }) return;
            foreach (var p in conf.m_lstSkillProperty)
            {
                if (p.SkillPropertyType != eSkillPro.eSkillPro_Action || p is not ActionSkillProperty action) continue;
                // the kept property's cross-fade is scaled on each stop: read the configured one only from a new property
                if (!ReferenceEquals(action, stopSwimProperty)) crossfadeTime = action.crossFadeTime;
                stopSwimProperty = action;
            }
        }

        public override void Excute()
        {
            var actor = Actor;
            if (actor == null) return;
            actor.actorStateCtrl?.SetBitMaskState(EnumActorState.eSwim, true);
            actor.AvatarDataCtrl?.SetWeaponVisible(false);
            actor.skillCtrl?.ChangeCurSkill2Idle();
            // The turn rate belongs to the shared MoveCtrl, so only the hero may change it; Exit
            // puts the out-of-water rate back.
            if (actor.m_IsHero) MoveCtrl.Instance.AngleSpeed = TurnSpeed(TurnSpeedInWater);
        }

        public override bool Run()
        {
            var actor = Actor;
            if (actor == null) return false;
            // A hero whose JiggleDir.Y is exactly 1 is only levelled: no swim skill is cast, yet
            // the call still counts as handled.
            if (actor.m_IsHero && MoveCtrl.Instance.JiggleDir.Y == 1f)
            {
                LevelBody(actor);
                return true;
            }
            // Casting only when another skill is current keeps repeated Run calls from restarting
            // the swim skill. A missing skillCtrl reads as skill 0 and so goes on to the cast.
            if ((actor.skillCtrl?.GetCurCommonSkillID() ?? 0) != eSwimRun)
            {
                actor.CastSkill(eSwimRun);
                actor.rideActor?.CastSkill(eRideMove);
            }
            return true;
        }

        public override bool Walk() => Run();

        public override bool Stand()
        {
            var actor = Actor;
            if (actor == null) return false;
            // The body returns to level on standing, except while the hero's seabed move control
            // is pressed, when the pitch is kept.
            if (!(actor.m_IsHero && SeabedMoveCtrl.Instance.BeSeabedMovePress())) LevelBody(actor);
            uint cur = actor.skillCtrl?.GetCurCommonSkillID() ?? 0;
            // Already standing or stopping: casting again would restart the stop skill on each
            // Stand call.
            if (cur is eSwimStand or eSwimStopRun) return true;
            // Must precede the cast so that the skill starts with the scaled time. With a
            // configured 0.2 and a pitch of 315, the share is 0.5 and the cross-fade 0.1. A
            // levelled body gives the full 0.2.
            if (stopSwimProperty != null && actor.m_transform != null)
                stopSwimProperty.crossFadeTime = crossfadeTime * GetAnglePercent(actor.m_transform.localEulerAngles.X);
            actor.CastSkill(eSwimStopRun);
            actor.rideActor?.CastSkill(eRideGoStop);
            return true;
        }

        /// <summary>The share of the stop cross-fade for a body pitch: none pointing straight up (−90), all when level.</summary>
        public static float GetAnglePercent(float localX)
        {
            // Brings the angle into -180 to 180, as Euler angles may be given as 0 to 360: 270
            // becomes -90 and 315 becomes -45.
            float x = localX % 360f;
            if (x > 180f) x -= 360f;
            else if (x <= -180f) x += 360f;
            // Distance from straight up, capped at 90 degrees: -90 gives 0, -45 gives 45 / 90 =
            // 0.5, and level or any downward pitch up to 90 gives 1.
            float p = MathF.Abs(-90f - x);
            return p >= 90f ? 1f : p / 90f;
        }

        public override void Exit()
        {
            var actor = Actor;
            if (actor == null) return;
            actor.actorStateCtrl?.SetBitMaskState(EnumActorState.eSwim, false);
            if (actor.m_IsHero) MoveCtrl.Instance.AngleSpeed = TurnSpeed(TurnSpeedOutOfWater);
        }

        /// <summary>
        /// Clears the pitch only; yaw and roll are written back unchanged, so the heading is kept.
        /// </summary>
        static void LevelBody(IActor actor)
        {
            var t = actor.m_transform;
            if (t == null) return;
            var e = t.localEulerAngles;
            t.localEulerAngles = new Vector3(0f, e.Y, e.Z);
        }

        static float TurnSpeed(uint id) => NS_DataCenter.ResBinData.Instance.GetGlobalConfig(id).GlobalValue;
    }

    /// <summary>Seated on an interactive seat: the sit motion holds until a hurt, a cast, a move or another control state.</summary>
    public class InteractSitState : ListeningState
    {
        public const string SitMotion = "hudong_sit";

        /// <summary>
        /// Set by Exit and cleared by BeforeExcute. While set, Sit refuses, so a Run or Stand call
        /// made during or after Exit cannot start the sit motion again.
        /// </summary>
        public bool m_willExit;

        public InteractSitState() : base(enumBehaviourType.eInteractSit) { }

        protected override EnumActorState OwnFlag => EnumActorState.eInteractSit;

        public override void BeforeExcute()
        {
            m_willExit = false;
            StopAutoMoveAndListen();
        }

        public override void Excute()
        {
            Debug.LogWarning("InteractSitState Excute");
            var actor = Actor;
            if (actor == null) return;
            Flag(true);
            StopNavigation();
            actor.PlayAction(SitMotion, 0f, 0, -1f);
            actor.AvatarDataCtrl?.SetWeaponVisible(false);
        }

        /// <summary>
        /// Replays the sit motion in answer to movement calls; false tells the caller that the seat
        /// did not handle the call.
        /// </summary>
        bool Sit()
        {
            if (m_willExit || Actor == null) return false;
            Actor.PlayAction(SitMotion, 0f, 0, -1f);
            return true;
        }

        public override bool Run() => Sit();
        public override bool Stand() => Sit();
        public override bool NoTransitionStand() => Sit();
        public override bool CanMove() => false;

        protected override void OnOtherStateOn()
        {
            // The actor is read before the state change, so the steps after it work on the same
            // actor whatever the change does to this state.
            var actor = Actor;
            Owner?.ChangeState(enumBehaviourType.eIdle);
            actor?.skillCtrl?.ChangeCurSkill2Idle();
            actor?.Run();
        }

        public override void Exit()
        {
            Debug.LogWarning("InteractSitState Exite");
            // Comes first, before the skill reset below, so that Sit already refuses if that reset
            // leads back to Stand or Run.
            m_willExit = true;
            var actor = Actor;
            if (actor == null) return;
            Flag(false);
            actor.skillCtrl?.ChangeCurSkill2Idle();
            actor.AvatarDataCtrl?.SetWeaponVisible(true);
            if (!IsNeedSendCmd()) return;
            LuaNotifier.Instance.dispatchCmd("MSG_END_HD_SIT");
            StopListening();
        }
    }

    /// <summary>The hot spring: timed spa actions, one after another, until a hurt, a cast or a move.</summary>
    public partial class SpaStateBase : BehaviourStateBase
    {
        public const uint SpaSkillBase = 20020;

        public float actionTime = 5f;
        public SubState? mCurState;

        public SpaStateBase() : base(enumBehaviourType.eSpa) { }

        /// <summary>Spa actions 1 to 12 are skills 20021 to 20032; any other number is no skill.</summary>
        public static uint GetSpaSkillID(int action) => action is >= 1 and <= 12 ? SpaSkillBase + (uint)action : 0;

        /// <summary>
        /// Entry values are the duration, then the action number. With fewer than two, no new step
        /// starts, and a state without a step goes idle at the next update.
        /// </summary>
        public override void BeforeExcute()
        {
            var owner = Owner;
            var actor = Actor;
            if (owner == null || actor == null) return;
            var state = actor.actorStateCtrl;
            if (state != null && !state.IsBitMaskState(EnumActorState.eSpa)) state.SetBitMaskState(EnumActorState.eSpa, true);
            var vars = owner.LstVar;
            if (vars.Count < 2) return;
            float duration = vars[0].floating;
            // A negative duration means the default actionTime; 0 is kept and ends the step on its
            // first update. Values (-1, 3) give skill 20023 for 5 seconds.
            var next = new SpaAction(GetSpaSkillID(vars[1].interger), duration < 0f ? actionTime : duration, owner);
            if (mCurState != null && !ReferenceEquals(mCurState, next)) mCurState.Exit(false);
            mCurState = next;
            next.Enter();
            // Cleared once read, so the next entry cannot take these values for its own.
            vars.Clear();
        }

        public override void Update_Impl(float deltaTime)
        {
            if (mCurState == null)
            {
                Owner?.ChangeState(enumBehaviourType.eIdle);
                return;
            }
            // When the step's time is up, a step with action id 0 and the default time follows,
            // and another after that, so the spa does not end by time.
            if (!mCurState.Update(deltaTime)) return;
            mCurState.Exit(false);
            mCurState = new SpaAction(0, actionTime, Owner);
            mCurState.Enter();
        }

        public override BehaviourStateBase? Event(BehaviourEvent e)
        {
            // The eBaTi flag keeps the actor in the spa through all three events; with no actor or
            // no state control, the flag counts as absent.
            if (e is BehaviourEvent.eSkillHurt or BehaviourEvent.eCastSkill or BehaviourEvent.eMove
                && Actor?.actorStateCtrl?.IsBitMaskState(EnumActorState.eBaTi) != true)
                Owner?.ChangeState(enumBehaviourType.eIdle);
            return null;
        }

        public override void Exit()
        {
            mCurState?.Exit(true);
            mCurState = null;
            var actor = Actor;
            if (actor == null) return;
            if (actor is NS_Player.IPlayer player) player.RefreshExterior(true, false, null);
            actor.actorStateCtrl?.SetBitMaskState(EnumActorState.eSpa, false);
            if (actor.skillCtrl != null && actor is NS_Player.IPlayer p) p.NoTransitionStand();
        }

        /// <summary>One timed step of the spa: an action skill cast locally, over once its time has passed.</summary>
        public class SubState
        {
            public BehaviourStateComp? mOwner;
            /// <summary>
            /// mLastTime is the time passed so far and mStateTime the limit, in the unit of the
            /// update's delta.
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

            public virtual bool Update(float dt)
            {
                mLastTime += dt;
                return mLastTime >= mStateTime;
            }

            /// <summary>
            /// The base step only resets its clock and ignores brk, which is true when the whole
            /// spa ends and false when one step gives way to another.
            /// </summary>
            public virtual void Exit(bool brk) => mLastTime = 0f;

            public void DoAction(uint id) => mOwner?.m_actor?.skillCtrl?.CastActiveSkillNotSendSrv(id, false, false, null);
        }

        /// <summary>A spa step that also puts the weapons away.</summary>
        public class SpaAction : SubState
        {
            public SpaAction(uint actionId, float stateTime, BehaviourStateComp? owner) : base(actionId, stateTime, owner) { }

            public override void Enter()
            {
                base.Enter();
                mOwner?.m_actor?.AvatarDataCtrl?.SetWeaponVisible(false);
            }
        }
    }
}

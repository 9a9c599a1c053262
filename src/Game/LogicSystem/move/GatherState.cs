/*
 * Runs life skills as a chain of timed steps inside one behaviour state. BeforeExcute reads the
 * request from the owner's variables, GetSubState turns its kind into a SubState, and Update_Impl
 * ticks that step; when it is over, its Exit names the next kind, and eNone ends the chain. The
 * state's own Exit breaks off a running step, clears the gather flag and may put a player back to
 * standing. The nested step classes share the casting and script messages of SubState and add the
 * hidden weapon, the rod or the random bite.
 */
using Engine;
using NS_Player;

namespace NS_Actor
{
    /// <summary>
    /// The numbers arrive as plain integers in the owner's variables and go out to the scripts, so
    /// existing values must keep their meaning.
    /// </summary>
    public enum eGatherState
    {
        eNone = 0, ePick = 1, eTakeFlag = 2, eFishEnter = 3, eFishWait = 4, eFishGet = 5, eFishStand = 6, eFishEnd = 7,
        eTakeAction = 8, eSeabedCollect = 9, eDrink = 10, eDrunk = 11, eFlushWater = 12,
    }

    /// <summary>
    /// Life skills (picking, fishing, gestures, drinking, ...) as one behaviour state running a chain of timed
    /// sub-states; each casts its action locally, may put the weapon away, and tells the scripts when it starts and ends.
    /// </summary>
    public class GatherStateBase : BehaviourStateBase
    {
        public const uint ePickSkill = 19976, eFishRoll = 19972, eFishWaitSkill = 19973, eFishiGet = 19974, eFishStandSkill = 19975;
        public const uint eTakeActionBase = 20004, eSeabedCollectSkill = 20103, eDrinkSkill = 20201, eDrunkSkill = 20202, eFlushWaterSkill = 20203;
        public const uint eHallPlayerMove = 19969, ePlayerMove = 19998;
        /// <summary>The stand after a catch lasts until the scripts end it.</summary>
        public const float EndlessStand = 2147483648f;

        /// <summary>
        /// Seconds used when a request brings a negative duration, and for steps reached through
        /// the chain.
        /// </summary>
        public float pickTime = 5f;
        public float fishEnterTime = 1.267f;
        public float fishGetTime = 1.8f;
        public float fishWaitTime = 20f;
        public float actionTime = 5f;
        public float seabedCollectTime = 5f;
        public float DrinkTime = 5f;
        public float FlushWaterTime = 5f;
        public float DrunkTime = 5f;
        public SubState? mCurState;

        /// <summary>Draws the bite of the fishing wait; its own generator, so the shared one is left alone.</summary>
        public System.Random BiteRandom = new(Engine.Random.SeedFor("GatherState.BiteRandom"));

        public GatherStateBase() : base(enumBehaviourType.eGather) { }

        /// <summary>Action numbers 1 to 10 are skills 20005 to 20014; any other is no skill.</summary>
        public static uint GetTakeActionSkill(int action) => action is >= 1 and <= 10 ? eTakeActionBase + (uint)action : 0;

        /// <summary>
        /// The variables are 0 the duration, 1 the kind and 2 the action number for eTakeAction.
        /// With fewer than two, no step is chosen and a running one goes on. They are cleared only
        /// after GetSubState has read them, so that a later request does not meet old ones.
        /// </summary>
        public override void BeforeExcute()
        {
            var owner = Owner;
            if (owner == null) return;
            var vars = owner.LstVar;
            float duration = vars.Count >= 1 ? vars[0].floating : -1f;
            var flags = Actor?.actorStateCtrl;
            if (flags != null && !flags.IsBitMaskState(EnumActorState.eGather)) flags.SetBitMaskState(EnumActorState.eGather, true);
            if (vars.Count >= 2)
            {
                var next = GetSubState((eGatherState)vars[1].interger, duration);
                // A request for the kind already running is dropped: the new step is never
                // entered, and the old one keeps its elapsed time.
                if (mCurState != null && next != null && mCurState.GetState() == next.GetState())
                {
                    vars.Clear();
                    return;
                }
                // The old step leaves first; otherwise its Exit could show the weapon that the new
                // step's Enter had just hidden.
                mCurState?.Exit(false);
                // An unknown kind leaves null here, and the next Update_Impl then changes to idle.
                mCurState = next;
                next?.Enter();
            }
            vars.Clear();
        }

        /// <summary>The sub-state of a kind with its duration (a negative one: the kind's default); none for an unknown kind.</summary>
        public SubState? GetSubState(eGatherState state, float duration)
        {
            var owner = Owner;
            float d(float fallback) => duration < 0f ? fallback : duration;
            switch (state)
            {
                case eGatherState.ePick: return new HiddenWeaponState(state, ePickSkill, d(pickTime), eGatherState.eNone, owner);
                case eGatherState.eTakeFlag: return new HiddenWeaponState(state, 0, d(fishGetTime), eGatherState.eNone, owner);
                case eGatherState.eFishEnter: return new FishEnterState(d(fishEnterTime), owner);
                case eGatherState.eFishWait: return new FishWaitState(d(fishWaitTime), owner, BiteRandom);
                case eGatherState.eFishGet: return new SubState(state, eFishiGet, d(fishGetTime), eGatherState.eFishStand, owner);
                // Follows itself, so a stand given 3 s is entered again with the endless default
                // when they are over. Leaving it takes a new request or an event.
                case eGatherState.eFishStand: return new SubState(state, eFishStandSkill, d(EndlessStand), eGatherState.eFishStand, owner);
                case eGatherState.eFishEnd: return new SubState(state, eFishiGet, d(fishGetTime), eGatherState.eNone, owner);
                case eGatherState.eTakeAction:
                    {
                        var vars = owner?.LstVar;
                        uint skill = vars is { Count: >= 3 } ? GetTakeActionSkill(vars[2].interger) : 0;
                        return new HiddenWeaponState(state, skill, d(actionTime), eGatherState.eNone, owner);
                    }
                case eGatherState.eSeabedCollect: return new HiddenWeaponState(state, eSeabedCollectSkill, d(seabedCollectTime), eGatherState.eNone, owner);
                case eGatherState.eDrink: return new HiddenWeaponState(state, eDrinkSkill, d(DrinkTime), eGatherState.eNone, owner);
                case eGatherState.eDrunk: return new HiddenWeaponState(state, eDrunkSkill, d(DrunkTime), eGatherState.eNone, owner);
                case eGatherState.eFlushWater: return new HiddenWeaponState(state, eFlushWaterSkill, d(FlushWaterTime), eGatherState.eNone, owner);
                default: return null;
            }
        }

        public override void Update_Impl(float deltaTime)
        {
            if (mCurState == null)
            {
                Owner?.ChangeState(enumBehaviourType.eIdle);
                return;
            }
            if (!mCurState.Update(deltaTime)) return;
            // The next step gets -1 and so its default time: a cast of 1.267 s leads to the wait,
            // then a catch of 1.8 s, then the stand. eNone yields null, and the following update
            // changes to idle.
            var next = GetSubState(mCurState.Exit(false), -1f);
            mCurState = next;
            next?.Enter();
        }

        public override void Exit()
        {
            // True tells the scripts that the gathering was broken off; the returned next step is
            // ignored. After a chain that ran out mCurState is already null, and no second exit
            // message is sent.
            mCurState?.Exit(true);
            mCurState = null;
            var actor = Actor;
            if (actor == null) return;
            // the weapon model comes back after the rod
            if (actor is IPlayer player) player.RefreshExterior(true, true, null);
            actor.actorStateCtrl?.SetBitMaskState(EnumActorState.eGather, false);
            var skills = actor.skillCtrl;
            if (skills == null) return;
            uint common = skills.GetCurCommonSkillID();
            // A move skill that is already playing is left alone; forcing the stand would cut it
            // off.
            if (common is eHallPlayerMove or ePlayerMove) return;
            if (actor is IPlayer p) p.NoTransitionStand();
        }

        public override BehaviourStateBase? Event(BehaviourEvent e)
        {
            switch (e)
            {
                case BehaviourEvent.eSkillHurt:
                    // With the eBaTi flag set a hit does not end the gathering; casting, moving
                    // and dying end it regardless.
                    if (Actor?.actorStateCtrl?.IsBitMaskState(EnumActorState.eBaTi) == true) break;
                    Owner?.ChangeState(enumBehaviourType.eIdle);
                    break;
                case BehaviourEvent.eCastSkill:
                case BehaviourEvent.eMove:
                case BehaviourEvent.eDie:
                    Owner?.ChangeState(enumBehaviourType.eIdle);
                    break;
            }
            return null;
        }

        /// <summary>One timed step: casts its action locally on entry, over once its time has passed.</summary>
        public class SubState
        {
            public eGatherState mState;
            public BehaviourStateComp? mOwner;
            /// <summary>
            /// mLastTime counts the seconds passed in the step, mStateTime is how long it is to
            /// last.
            /// </summary>
            public float mLastTime, mStateTime;
            public uint mActionId;
            readonly eGatherState m_next;

            public SubState(eGatherState state, uint actionId, float stateTime, eGatherState next, BehaviourStateComp? owner)
            {
                mState = state;
                mActionId = actionId;
                mStateTime = stateTime;
                m_next = next;
                mOwner = owner;
            }

            public eGatherState GetState() => mState;

            public bool IsNeedSendCmd() => mOwner?.m_actor is { m_IsHero: true };

            public void DoAction(uint id) => mOwner?.m_actor?.skillCtrl?.CastActiveSkillNotSendSrv(id, false, false, null);

            public virtual void Enter()
            {
                DoAction(mActionId);
                if (IsNeedSendCmd()) LuaNotifier.Instance.dispatchCmd("MSG_GATHER_STATE_ENTER", (int)mState);
            }

            public virtual bool Update(float dt)
            {
                mLastTime += dt;
                // Equality ends the step, so a duration of 0 is over on the first update.
                return mStateTime <= mLastTime;
            }

            /// <summary>Leaves the step (<paramref name="bBreak"/>: the whole gathering ends); the step to go to.</summary>
            public virtual eGatherState Exit(bool bBreak)
            {
                if (IsNeedSendCmd()) LuaNotifier.Instance.dispatchCmd("MSG_GATHER_STATE_EXIT", (int)mState, bBreak);
                mLastTime = 0f;
                return m_next;
            }
        }

        /// <summary>A step that puts the weapon away for its time.</summary>
        public class HiddenWeaponState : SubState
        {
            public HiddenWeaponState(eGatherState state, uint actionId, float stateTime, eGatherState next, BehaviourStateComp? owner)
                : base(state, actionId, stateTime, next, owner) { }

            public override void Enter()
            {
                base.Enter();
                mOwner?.m_actor?.AvatarDataCtrl?.SetWeaponVisible(false);
            }

            public override eGatherState Exit(bool bBreak)
            {
                var next = base.Exit(bBreak);
                mOwner?.m_actor?.AvatarDataCtrl?.SetWeaponVisible(true);
                return next;
            }
        }

        /// <summary>The cast: the rod goes into the weapon slot.</summary>
        public class FishEnterState : SubState
        {
            public const string rodFileName = "Prefabs/Actor/Player/part/wm301_fishing_yugan";

            public FishEnterState(float stateTime, BehaviourStateComp? owner)
                : base(eGatherState.eFishEnter, eFishRoll, stateTime, eGatherState.eFishWait, owner) { }

            public override void Enter()
            {
                base.Enter();
                var actor = mOwner?.m_actor;
                if (actor?.AvatarDataCtrl is not { } avatar) return;
                uint weaponType = unchecked((uint)(actor.GetActorData()?.GetIntValue(ActorData.U_ACTOR_WEAPON_TYPE) ?? 0));
                // No step puts the weapon back: the later fishing steps leave this slot alone, and
                // the state's Exit restores it through RefreshExterior.
                avatar.ChangePart(ChangeEquipEnum.Hand_R, rodFileName, false, weaponType, false);
            }
        }

        /// <summary>The wait for a bite: never within 5 s, always by 16 s, in between with a chance of 0.03 t + 0.05 each frame.</summary>
        public class FishWaitState : SubState
        {
            public const float NoBiteBefore = 5f, BiteBy = 16f;
            readonly System.Random m_random;

            public FishWaitState(float stateTime, BehaviourStateComp? owner, System.Random random)
                : base(eGatherState.eFishWait, eFishWaitSkill, stateTime, eGatherState.eFishGet, owner) => m_random = random;

            /// <summary>
            /// Replaces the plain time test, so mStateTime has no say in when this step ends. The
            /// chance is drawn anew on each update past 5 s, 0.35 at t = 10 for instance, so more
            /// updates per second tend to bring the bite sooner.
            /// </summary>
            public override bool Update(float dt)
            {
                mLastTime += dt;
                float t = mLastTime;
                // Returns before the draw, so the first 5 s use up no random numbers.
                if (t <= NoBiteBefore) return false;
                float v = (float)m_random.NextDouble();
                return t >= BiteBy || v <= 0.03f * t + 0.05f;
            }
        }
    }
}

/*
 * Carries an actor through the landing points of one jump point, leap after leap, and hands it to
 * idle at the end. Excute reads the points, moves the actor to its start, switches off what runs
 * against the leap and calls TakeOffNow; Update_Impl then places the actor by elapsed time and
 * calls TakeOffNow again for the next point. m_curIndex and StateType tell Update_Impl whether a
 * leap is running: an index of -1 or eFinish leads to idle. Exit undoes what Excute switched, so
 * the two must be changed together.
 */
using dataconfig;
using Engine;
using NS_DataCenter;

namespace NS_Actor
{
    /// <summary>
    /// The light-foot leap through a jump point's aim points: one leap skill per point, the actor carried in a
    /// straight line after a short take-off, the following camera lifted in an arc, the fight UI and the shadow hidden,
    /// position reports paused until the last landing.
    /// </summary>
    public class DodgeStateBase : BehaviourStateBase
    {
        public const uint ShortLeapSkill = 19966, LongLeapSkill = 19967;
        public const float LongFrom = 15f;
        public const float TakeOff = 0.1f;
        public const string MSG_SWICH_SHOW_HIDE_FIGHT_UI = "MSG_SWICH_SHOW_HIDE_FIGHT_UI";
        public const string MSG_DODGE_STATE = "MSG_DODGE_STATE";

        public float m_nxt_jump_time;
        public float m_fSrcCameraHight;
        public InertiaCamera? m_camera;
        public Vector3 m_startPos, m_targetPos;
        public int m_curIndex = -1;
        public float m_eclipseTime;
        public readonly List<Vector3> m_lstPoint = new();
        public uint mLastSkillId;
        public bool m_bShort = true;
        public uint m_curDodgeSkillID;

        public DodgeStateBase() : base(enumBehaviourType.eDodge) { }

        public uint GetDodgeSkillID() => m_curDodgeSkillID;
        public float GetTakeOffTime() => TakeOff;
        /// <summary>
        /// Flight begins after TakeOff, so a short leap lands at 0.1 + 0.9 = 1.0 s and a long one
        /// at 0.1 + 1.55 = 1.65 s. The next jump times of 1.1 and 1.75 leave 0.1 s on the ground; a
        /// longer flight without a later next jump would be cut off before the target.
        /// </summary>
        public float GetFlightTime() => m_bShort ? 0.9f : 1.55f;
        public float GetForceChangeTime() => m_bShort ? 1.0f : 1.65f;
        public float GetNextJumpTime() => m_bShort ? 1.1f : 1.75f;
        public float GetCameraHight() => m_bShort ? 1.5f : 5f;

        /// <summary>Short under 15 units start to target, long from 15 on.</summary>
        public void UpdateDodgeSkillID()
        {
            m_bShort = Vector3.DistanceSquared(m_startPos, m_targetPos) < LongFrom * LongFrom;
            m_curDodgeSkillID = m_bShort ? ShortLeapSkill : LongLeapSkill;
        }

        public override void Excute()
        {
            base.Excute();
            var actor = Actor;
            // Reset before the early returns below: with the index at -1 the next Update_Impl goes
            // to idle, so an unknown point or an empty list ends the state without a leap.
            m_curIndex = -1;
            mLastSkillId = 0;
            m_lstPoint.Clear();
            if (actor == null) return;
            var vars = Owner!.LstVar;
            var point = vars.Count > 0 ? ResBinData.Instance.GetLevelJumpPointID(unchecked((uint)vars[0].interger)) : LevelJumpPoint.DummyObj;
            if (!point.Invalid()) m_lstPoint.AddRange(JumpPointRules.LandingPoints(point));
            if (m_lstPoint.Count == 0) return;
            // Must come before TakeOffNow, which takes the actor's position as the start of the
            // first leap.
            actor.SetPosition(JumpPointRules.StartFrom(actor.GetPosition(), JumpPointRules.Position(point)));

            m_fSrcCameraHight = 0f;
            m_camera = null;
            // m_camera is set only for the hero under an InertiaCamera; in other cases it stays
            // null, which keeps Update_Impl and Exit from touching the camera.
            if (actor.m_IsHero && ThirdPersonCameraHall.GetThirdPersonCamera()?.GetCurCamera() is InertiaCamera inertia)
            {
                inertia.ForceFollow = true;
                m_fSrcCameraHight = inertia.m_followObjHalfHeight;
                m_camera = inertia;
            }
            actor.AvatarDataCtrl?.SetShadowVisible(false);
            actor.actorStateCtrl?.SetBitMaskState(EnumActorState.eDodge, true);
            Notify(actor, false);
            if (actor.heroTransSyncComp is { } sync)
            {
                sync.Enable = false;
                var cc = actor.GetCharacterCtrl();
                if (cc != null) cc.enabled = false;
            }
            StateType = enumBState.eStart;
            m_curIndex = 0;
            mLastSkillId = 0;
            TakeOffNow(actor);
        }

        void TakeOffNow(IActor actor)
        {
            m_eclipseTime = 0f;
            m_startPos = actor.GetPosition();
            m_targetPos = m_lstPoint[m_curIndex];
            UpdateDodgeSkillID();
            // Without a skill controller mLastSkillId stays 0, and the end of the dodge then waits
            // for no skill.
            if (actor.skillCtrl is { } skills)
            {
                skills.CastActiveSkillNotSendSrv(m_curDodgeSkillID, false, false, null);
                mLastSkillId = m_curDodgeSkillID;
            }
            m_nxt_jump_time = GetNextJumpTime();
        }

        public override void Update_Impl(float deltaTime)
        {
            var actor = Actor;
            if (actor == null) return;
            if (m_curIndex < 0 || StateType == enumBState.eFinish)
            {
                // the last leap plays out before the actor is given back (a dodge that never leapt has none to wait for)
                if (mLastSkillId != 0 && actor.skillCtrl?.GetCurCommonSkillID() == mLastSkillId) return;
                Owner?.ChangeState(enumBehaviourType.eIdle);
                return;
            }
            m_eclipseTime += deltaTime;
            // Negative during take-off and capped at 1 after landing. For a short leap 0.55 s
            // gives p = 0.5 and the camera's peak of +1.5; at 1.0 s p is 1 and the added height is
            // back to 0.
            float p = MathF.Min((m_eclipseTime - TakeOff) / GetFlightTime(), 1f);
            if (m_camera != null && p > 0f)
                m_camera.m_followObjHalfHeight = m_fSrcCameraHight + GetCameraHight() * 2f * (p <= 0.5f ? p : 1f - p);
            actor.SetPosition(m_startPos + (m_targetPos - m_startPos) * Math.Clamp(p, 0f, 1f));
            actor.LookAt(m_targetPos.X, m_targetPos.Y, m_targetPos.Z);
            // The position is set first, with p capped, so even one long frame puts the actor on
            // the target before TakeOffNow reads it as the next start.
            if (m_eclipseTime < m_nxt_jump_time) return;
            m_curIndex++;
            if (m_curIndex < m_lstPoint.Count) TakeOffNow(actor);
            else StateType = enumBState.eFinish;
        }

        public override BehaviourStateBase? Event(BehaviourEvent e)
        {
            if (e == BehaviourEvent.eIdle) Owner?.ChangeState(enumBehaviourType.eIdle);
            return base.Event(e);
        }

        public override void Exit()
        {
            var actor = Actor;
            if (actor != null && actor.m_IsHero && m_camera != null)
            {
                m_camera.ForceFollow = false;
                m_camera.m_followObjHalfHeight = m_fSrcCameraHight;
            }
            m_camera = null;
            StateType = enumBState.eNone;
            if (actor == null) return;
            actor.actorStateCtrl?.SetBitMaskState(EnumActorState.eDodge, false);
            base.Exit();
            actor.skillCtrl?.ChangeCurSkill2Idle();
            DodgeHelper.Instance.SendExitDodgeMsg(1, actor);
            if (actor.heroTransSyncComp is { } sync)
            {
                sync.Enable = true;
                var cc = actor.GetCharacterCtrl();
                if (cc != null) cc.enabled = true;
            }
            Notify(actor, true);
            // Comes after the sync component is enabled again and reports the place and direction
            // reached while it was paused.
            if (actor.m_IsHero && actor.heroTransSyncComp is { } hero) hero.ForceUpdatePosDir(actor.GetPosition(), actor.GetDir());
            actor.AvatarDataCtrl?.SetShadowVisible(true);
        }

        /// <summary>
        /// The hero's fight UI is switched through both the script notifier and Messenger. Another
        /// actor has its moving path cleared at the start instead, so no earlier path is left while
        /// the leap sets the position. The dodge message goes out for both.
        /// </summary>
        static void Notify(IActor actor, bool on)
        {
            if (actor.m_IsHero)
            {
                LuaNotifier.Instance.dispatchCmd(MSG_SWICH_SHOW_HIDE_FIGHT_UI, on);
                Messenger.Broadcast(MSG_SWICH_SHOW_HIDE_FIGHT_UI, on);
            }
            else if (!on)
            {
                actor.playerTransSyncComp?.ClearMovingPath();
            }
            LuaNotifier.Instance.dispatchCmd(MSG_DODGE_STATE, actor, on);
        }
    }
}

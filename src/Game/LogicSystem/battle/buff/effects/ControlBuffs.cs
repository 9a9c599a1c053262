/*
 * Buff effects that put their owner into a control state, hide it, make it wander, mute its
 * movement reports or freeze its animation. Init switches an effect on and NeedExcuteIfQuit undoes
 * it, so whatever one of them changes has to be matched in the other. Fear and blindness each own
 * a BuffRandomPos, which they start in Init, drive from Update_impl and, in fear's case, close
 * with a last position report. Lurking and the frame stop also work over time: their updates
 * compare a clock with the start time kept in Init.
 */
using Engine;
using NS_Actor;

namespace NS_SkillSys
{
    // The effects that only hold a control state: each holds its state for itself, so the end of one of two buffs of
    // the same kind leaves the state on for the other.

    public class BuffComa : BuffSkillProperty
    {
        /// <summary>
        /// Without an owner the base start is skipped too, so no effect is shown and no state is
        /// held. The same guard stands in the quit, which keeps the two calls paired.
        /// </summary>
        public override void Init() { if (ActorOwner == null) return; base.Init(); HoldState(EnumActorState.eComa, true); }
        /// <summary>
        /// Must release the same state that Init held; a different enum value here would leave the
        /// owner in a coma after the buff ended.
        /// </summary>
        public override void NeedExcuteIfQuit() { if (ActorOwner == null) return; base.NeedExcuteIfQuit(); HoldState(EnumActorState.eComa, false); }
    }

    public class BuffSleep : BuffSkillProperty
    {
        public override void Init() { if (ActorOwner == null) return; base.Init(); HoldState(EnumActorState.eSleep, true); }
        public override void NeedExcuteIfQuit() { if (ActorOwner == null) return; base.NeedExcuteIfQuit(); HoldState(EnumActorState.eSleep, false); }
    }

    public class BuffSilent : BuffSkillProperty
    {
        public override void Init() { if (ActorOwner == null) return; base.Init(); HoldState(EnumActorState.eSilent, true); }
        public override void NeedExcuteIfQuit() { if (ActorOwner == null) return; base.NeedExcuteIfQuit(); HoldState(EnumActorState.eSilent, false); }
    }

    public class BuffPrison : BuffSkillProperty
    {
        public override void Init() { if (ActorOwner == null) return; base.Init(); HoldState(EnumActorState.ePrison, true); }
        public override void NeedExcuteIfQuit() { if (ActorOwner == null) return; base.NeedExcuteIfQuit(); HoldState(EnumActorState.ePrison, false); }
    }

    public class BuffBeTaunted : BuffSkillProperty
    {
        /// <summary>
        /// There is no owner guard in this class or in the plain state buffs below it, so the base
        /// start runs even when ActorOwner is null.
        /// </summary>
        public override void Init() { base.Init(); HoldState(EnumActorState.eBeTaunted, true); }
        public override void NeedExcuteIfQuit() { base.NeedExcuteIfQuit(); HoldState(EnumActorState.eBeTaunted, false); }
    }

    public class BuffGod : BuffSkillProperty
    {
        public override void Init() { base.Init(); HoldState(EnumActorState.eGod, true); }
        public override void NeedExcuteIfQuit() { base.NeedExcuteIfQuit(); HoldState(EnumActorState.eGod, false); }
    }

    public class BuffBaTi : BuffSkillProperty
    {
        public override void Init() { base.Init(); HoldState(EnumActorState.eBaTi, true); }
        public override void NeedExcuteIfQuit() { base.NeedExcuteIfQuit(); HoldState(EnumActorState.eBaTi, false); }
    }

    public class BuffGangTi : BuffSkillProperty
    {
        public override void Init() { base.Init(); HoldState(EnumActorState.eGangTi, true); }
        public override void NeedExcuteIfQuit() { base.NeedExcuteIfQuit(); HoldState(EnumActorState.eGangTi, false); }
    }

    public class BuffMagicStone : BuffSkillProperty
    {
        public override void Init() { base.Init(); HoldState(EnumActorState.eMagicStone, true); }
        public override void NeedExcuteIfQuit() { base.NeedExcuteIfQuit(); HoldState(EnumActorState.eMagicStone, false); }
    }

    public class BuffAvoidHurt : BuffSkillProperty
    {
        public override void Init() { base.Init(); HoldState(EnumActorState.eAvoidHurt, true); }
        public override void NeedExcuteIfQuit() { base.NeedExcuteIfQuit(); HoldState(EnumActorState.eAvoidHurt, false); }
    }

    /// <summary>Shows the buff's effects and nothing else.</summary>
    public class BuffEmpty : BuffSkillProperty
    {
        /// <summary>
        /// The base Init is not called, so the effects are started by hand here.
        /// </summary>
        public override void Init()
        {
            PlayEffect();
            PlayUIEffect();
        }

        /// <summary>
        /// Mirrors Init: as the base start was skipped, the base quit is skipped too and only the
        /// effects are stopped.
        /// </summary>
        public override void NeedExcuteIfQuit() => StopEffect();
    }

    /// <summary>The owner can no longer be chosen as a target and is hidden while the buff lasts.</summary>
    public class BuffUnSelect : BuffSkillProperty
    {
        /// <summary>
        /// One reason number shared by every BuffUnSelect, used for hiding and for showing; the two
        /// calls must pass the same one to cancel out.
        /// </summary>
        public const int HideTypeBuffUnSelect = 5;

        public override void Init()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            base.Init();
            // The state and the visibility are separate: the state is held per buff, the hiding
            // once per kind, which is why only the hiding needs AnotherRunning at the end.
            HoldState(EnumActorState.eUnSelect, true);
            owner.AvatarDataCtrl?.SetVisible(false, false, HideTypeBuffUnSelect, false, false);
        }

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            base.NeedExcuteIfQuit();
            HoldState(EnumActorState.eUnSelect, false);
            // the hide reason is one per kind: it stays while another unselect buff runs
            if (!AnotherRunning(owner)) owner.AvatarDataCtrl?.SetVisible(true, false, HideTypeBuffUnSelect, false, false);
        }

        /// <summary>
        /// Looks through the owner's buffs for a different BuffUnSelect that is in the Start state.
        /// With buffs A and B running, A's end finds B and the owner stays hidden; B's end finds
        /// none and shows it. The comparison is by reference, so this buff does not count itself
        /// even if it is still listed as started. A missing list counts as no other buff.
        /// </summary>
        bool AnotherRunning(IActor owner)
        {
            var list = owner.BuffCtrl?.m_lstBuffProperty;
            if (list == null) return false;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is BuffUnSelect other && !ReferenceEquals(other, this) && other.PropertyState == ePropertyState.ePropertyState_Start) return true;
            return false;
        }
    }

    /// <summary>Walks a feared or blinded actor about: a new random heading at most every half second.</summary>
    public class BuffRandomPos
    {
        /// <summary>
        /// Interval is in seconds. Gravity is used as a constant fall speed in units per second,
        /// not as an acceleration, so no vertical speed has to be stored.
        /// </summary>
        public const float Interval = 0.5f, Gravity = -9.8f;

        public IActor? m_owner;
        /// <summary>
        /// Holds the time of the last change of heading, not a length of time; Init overwrites the
        /// initial value with 0.
        /// </summary>
        public float m_fInterVal = 0.5f;
        public Vector3 m_dir;
        public Vector3 m_detlaPos;
        /// <summary>
        /// Starts at -1 so that Update can tell its first call from the later ones.
        /// </summary>
        public int m_nCount;
        public bool m_bIsSrvAdd;

        public void Init(IActor? owner, bool srvAdd)
        {
            m_owner = owner;
            // With 0 here, a heading is chosen at the first active update whose time is past 0.5,
            // so the walk does not begin with a wait.
            m_fInterVal = 0f;
            m_nCount = -1;
            m_bIsSrvAdd = srvAdd;
            m_dir = Vector3.Zero;
            m_detlaPos = Vector3.Zero;
        }

        /// <summary>Not under super armour; otherwise only for the hero or a buff this client made.</summary>
        public bool IsNeedUpdate()
        {
            var owner = m_owner;
            // A missing state controller counts as no super armour. The test is repeated at each
            // update, so armour gained in mid-walk pauses the walk and losing it resumes it.
            if (owner == null || (owner.actorStateCtrl?.IsBitMaskState(EnumActorState.eBaTi) ?? false)) return false;
            return owner.m_IsHero || !m_bIsSrvAdd;
        }

        public void Update(float timeNow)
        {
            var owner = m_owner;
            if (owner == null) return;
            // the first update after the start only arms the walk
            if (m_nCount++ < 0) return;
            // While this returns, the heading and its time stay as they were; after a pause longer
            // than Interval the next active update picks a new heading at once.
            if (!IsNeedUpdate()) return;
            if (timeNow - m_fInterVal > Interval)
            {
                m_fInterVal = timeNow;
                NewDirection(owner);
                // The report goes out before this update's step, so it carries the new facing with
                // the position at which the turn was made.
                owner.heroTransSyncComp?.ReqPosReport(owner.GetDir(), owner.GetPosition());
            }
            float speed = owner.CurSpeed, dt = Time.deltaTime;
            // With heading (1, 0, 0), speed 4 and a frame of 0.02 s the step is (0.08, -0.196, 0).
            // The step uses the frame time, not the gap between calls, so the walk has full speed
            // only when Update runs once a frame.
            m_detlaPos = new Vector3(m_dir.X * speed * dt, m_dir.Y * speed * dt + dt * Gravity, m_dir.Z * speed * dt);
            owner.AddDetlaPostion(m_detlaPos.X, m_detlaPos.Y, m_detlaPos.Z, false);
        }

        void NewDirection(IActor owner)
        {
            // The vertical part is 0, so the actor turns on the level and looks at a point close
            // to itself.
            var offset = new Vector3(Engine.Random.Range(-0.99f, 0.99f), 0f, Engine.Random.Range(-0.99f, 0.99f));
            var pos = owner.GetPosition() + offset;
            owner.LookAt(pos.X, pos.Y, pos.Z);
            // Normalising makes the pace independent of how long the random offset was. A zero
            // offset has no direction and would divide by zero, so the heading becomes zero and
            // only the fall is left until the next change.
            m_dir = offset.LengthSquared() > 0f ? Vector3.Normalize(offset) : Vector3.Zero;
        }

        /// <summary>
        /// Sends the position where the walk stopped, so the last stretch since the previous report
        /// is not lost.
        /// </summary>
        public void Exit()
        {
            var owner = m_owner;
            owner?.heroTransSyncComp?.ReqPosReport(owner.GetDir(), owner.GetPosition());
        }
    }

    /// <summary>The owner cannot act and wanders at random.</summary>
    public class BuffFear : BuffSkillProperty
    {
        /// <summary>
        /// Kept for the buff's whole life; a renewed Init resets its fields, so it need not be
        /// replaced.
        /// </summary>
        public readonly BuffRandomPos m_randomPos = new();

        public override void Init()
        {
            if (ActorOwner == null) return;
            base.Init();
            m_randomPos.Init(ActorOwner, SrvAdd);
            HoldState(EnumActorState.eFear, true);
        }

        /// <summary>
        /// The base result is dropped and true is returned, whatever the base answers.
        /// </summary>
        public override bool Update_impl(float timeNow)
        {
            base.Update_impl(timeNow);
            m_randomPos.Update(timeNow);
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            if (ActorOwner == null) return;
            // The last report is sent first, before the base quit and while the fear state is
            // still held.
            m_randomPos.Exit();
            base.NeedExcuteIfQuit();
            HoldState(EnumActorState.eFear, false);
        }
    }

    /// <summary>The owner cannot act, wanders at random and, for a buff this client made, moves at another speed.</summary>
    public class BuffBlind : BuffSkillProperty
    {
        public readonly BuffRandomPos m_randomPos = new();
        /// <summary>
        /// The parameter key that is handled as a speed correction in InitBuffAttr; other keys are
        /// added as configured.
        /// </summary>
        public uint m_key = DerateCtrlComp.ENUM_MOVE_SPEED_CORRECTION;
        /// <summary>
        /// The speed amount applied by this buff; a value other than 0 tells the quit that the
        /// speed must be refreshed.
        /// </summary>
        public int m_speedValue;

        public override void Init()
        {
            m_speedValue = 0;
            base.Init();
            if (ActorOwner == null) return;
            m_randomPos.Init(ActorOwner, SrvAdd);
            HoldState(EnumActorState.eBlind, true);
            // Attributes are added only for a buff made on this client, and the quit tests the
            // same flag, so the two stay balanced.
            if (!SrvAdd) InitBuffAttr();
        }

        /// <summary>
        /// Replaces the base version without calling it. Each parameter is written to the buff's
        /// own values and, if the owner has a calculator, to the owner's attributes.
        /// </summary>
        public override void InitBuffAttr()
        {
            var owner = ActorOwner;
            if (owner == null || BuffCfg.Invalid()) return;
            // the buff's own values and speed correction are kept also on an owner without attributes
            var calc = owner.AttributeCalcCtrl;
            var list = BuffCfg.paramList;
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                int value = p.value;
                // The adjusted amount replaces the configured one before it is stored, so the quit
                // takes back exactly what was applied.
                if (p.key == m_key && owner.derateCtrl != null) value = owner.derateCtrl.GetFinalValue(value);
                AddBuffVal(p.key, value);
                if (calc != null) AddBuffSource(calc, p.key, value);
                if (p.key == m_key)
                {
                    m_speedValue = value;
                    owner.derateCtrl?.RefreshSpeedTickChangeState();
                }
            }
        }

        public override bool Update_impl(float timeNow)
        {
            base.Update_impl(timeNow);
            m_randomPos.Update(timeNow);
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            // Read before the base quit, so the clean-up below works on the owner as it was at
            // that moment.
            var owner = ActorOwner;
            base.NeedExcuteIfQuit();
            if (owner == null) return;
            HoldState(EnumActorState.eBlind, false);
            // every amount the start added is taken back, not only the speed correction
            if (!SrvAdd && owner.AttributeCalcCtrl is { } calc && !BuffCfg.Invalid())
            {
                var list = BuffCfg.paramList;
                for (int i = 0; i < list.Count; i++)
                {
                    uint key = list[i].key;
                    // The amount comes from the buff's own values, which the base quit above must
                    // therefore leave in place. Setting the entry to 0 afterwards means that a key
                    // listed twice is taken back only once.
                    AddBuffSource(calc, key, -GetBuffVal(key));
                    GetBuffDictVal()[key] = 0;
                }
                // Comes after the loop, when the correction is already gone from the attributes.
                if (m_speedValue != 0) owner.derateCtrl?.RefreshSpeedTickChangeState();
            }
            m_speedValue = 0;
        }
    }

    /// <summary>The owner lurks; near the lurk's end the hero stops reporting its movement to the server.</summary>
    public class BuffLurking : BuffSkillProperty
    {
        public const string MSG_BUFF_LURKING = "MSG_BUFF_LURKING";

        /// <summary>
        /// True only if this buff turned the reports off, so that its end does not turn on what
        /// something else had stopped.
        /// </summary>
        public bool m_IsStopSync;
        /// <summary>
        /// How many seconds before the end the reports stop; 0 means never, and IsNeedUpdate then
        /// asks for no updates.
        /// </summary>
        public float StopSynPosTimer;
        public float m_ActionTimer;
        public float m_StartTime;

        public override void Init()
        {
            m_IsStopSync = false;
            StopSynPosTimer = 0f;
            base.Init();
            m_StartTime = Time.realtimeSinceStartup;
            m_ActionTimer = BuffCfg.Invalid() ? 0f : BuffCfg.nLastTime * 0.001f;
            if (!BuffCfg.Invalid() && BuffCfg.paramList.Count >= 1) StopSynPosTimer = P(0) * 0.001f;
            // Sent even when there is no owner, so a listener has to accept null.
            Messenger.Broadcast<IActor?>(MSG_BUFF_LURKING, ActorOwner);
        }

        public override bool IsNeedUpdate(float sqrDistNoY) => StopSynPosTimer > 0f;

        public override bool Update_impl(float timeNow)
        {
            float now = Time.realtimeSinceStartup;
            var move = MoveCtrl.Instance;
            // With a duration of 5000 ms and a first parameter of 1000, the window opens just
            // after 4 s and closes at 5 s. Once the reports are off, GetSrvMsgActive blocks a
            // second pass.
            if (now - m_StartTime > m_ActionTimer - StopSynPosTimer && now <= m_StartTime + m_ActionTimer && move.GetSrvMsgActive())
            {
                m_IsStopSync = true;
                move.SetSrvMsgActive(false);
            }
            return base.Update_impl(timeNow);
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            if (m_IsStopSync) MoveCtrl.Instance.SetSrvMsgActive(true);
            m_IsStopSync = false;
        }
    }

    /// <summary>Freezes the owner's animation for a while: the hit-stop of a heavy blow.</summary>
    public class BuffStopFrame : BuffSkillProperty
    {
        public const uint ePause = 5001, eContinue = 5002;

        public float m_pauseTime;
        public float m_fPauseFrameStart;
        /// <summary>
        /// True from the freeze until the thaw; PlayFrame relies on it to act only once.
        /// </summary>
        public bool BAninatorFrame;
        public Animator? m_targetAnimator;

        public override void Init()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            m_pauseTime = 0f;
            BAninatorFrame = false;
            m_targetAnimator = null;
            base.Init();
            if (!HasParams(1)) return;
            m_pauseTime = P(0) * 0.001f;
            var animator = owner.GetAnimator();
            // With no pause time or no animator the buff still runs, but nothing is frozen and the
            // flag stays false, so PlayFrame has nothing to undo.
            if (m_pauseTime <= 0f || animator == null) return;
            m_fPauseFrameStart = Time.time;
            BAninatorFrame = true;
            // Remembered so that the thaw reaches the animator that was frozen, even if the owner
            // has another one by then.
            m_targetAnimator = animator;
            animator.speed = 0f;
            owner.SendMessage(ePause, StateVar.CreateStateVar(unchecked((int)OwnerSkillID)), null);
            HoldState(EnumActorState.eStopFrame, true);
            owner.matOperationCtrl?.StartFreeze();
        }

        public override bool Update_impl(float timeNow)
        {
            PlayFrame(false);
            return true;
        }

        /// <summary>Lets the animation run again once the pause is over, or at once when forced.</summary>
        public void PlayFrame(bool force)
        {
            var owner = ActorOwner;
            var animator = m_targetAnimator;
            if (!BAninatorFrame || owner == null || animator == null) return;
            // With a pause of 200 ms begun at 10.0 s, the thaw comes at the first update after
            // 10.2 s; force skips the wait.
            if (!(Time.time - m_fPauseFrameStart > m_pauseTime || force)) return;
            animator.speed = 1f;
            // Both fields are cleared before the message is sent, so a handler that leads back
            // into PlayFrame finds nothing to do.
            m_targetAnimator = null;
            BAninatorFrame = false;
            owner.SendMessage(eContinue, StateVar.CreateStateVar(unchecked((int)OwnerSkillID)), null);
            HoldState(EnumActorState.eStopFrame, false);
            owner.matOperationCtrl?.StopFreeze();
        }

        public override void NeedExcuteIfQuit()
        {
            if (ActorOwner == null) return;
            base.NeedExcuteIfQuit();
            // Forced, because a buff that ends before its pause is over would otherwise leave the
            // owner frozen.
            PlayFrame(true);
            m_targetAnimator = null;
        }
    }
}

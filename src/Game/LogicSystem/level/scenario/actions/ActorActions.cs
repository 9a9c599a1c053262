/*
 * Provides the scenario steps that move, animate, show, hide, summon or remove actors, mostly the
 * step's OwnerActor. Steps built on InstantAction put their one effect in Work, while those built
 * on BaseAction override Start and decide themselves when to call Finish. Walking and animation
 * steps stay open across frames: Start prepares them and Update checks m_type before doing more.
 * An owner, or a part of it, may be missing at any step, so each lookup is guarded and a missing
 * one usually means no effect.
 */
using Engine;
using cs;
using NS_Actor;
using NS_Level;

namespace Scenario
{
    /// <summary>Walks the owner along a path on the navigation mesh by itself, frame by frame, without an agent.</summary>
    public class HeroMoveToAction : BaseAction
    {
        /// <summary>
        /// Must be set before Start, which computes the path once; a later change does not bend the
        /// walk.
        /// </summary>
        public Vector3 TargetPos;
        public bool IsBlock = true;
        public Vector3 m_curPos, m_dir;
        public NavMeshPath m_navMeshPath = new();
        public int m_index;
        /// <summary>
        /// The path's corners as read in Start, so Update does not ask the path for them each
        /// frame. m_index is the corner being walked to.
        /// </summary>
        Vector3[] _corners = Array.Empty<Vector3>();

        public override void Debug()
        {
            base.Debug();
            if (DebugLines) ReleaseLogger.Log("Scenario", 3, "Admin", "pos:" + TargetPos);
        }

        public override void Start()
        {
            base.Start();
            var owner = OwnerActor;
            if (owner == null) return;
            NavMesh.CalculatePath(owner.GetPosition(), TargetPos, NavMesh.AllAreas, m_navMeshPath);
            _corners = m_navMeshPath.corners;
            if (!IsBlock)
            {
                Finish();
                return;
            }
            // An empty corner list means no route was found; finishing here keeps a blocking step
            // from holding up the queue.
            if (_corners.Length == 0)
            {
                DevLog("HeroMoveToAction: no path to " + TargetPos);
                Finish();
                return;
            }
            m_index = 0;
        }

        /// <summary>
        /// Moves the owner by at most one step towards the current corner and passes at most one
        /// corner per frame. The step ends on the frame after the last corner is reached, when
        /// m_index equals the corner count.
        /// </summary>
        public override void Update(float timeNow)
        {
            var owner = OwnerActor;
            if (m_type == enumAction.Finish || owner?.m_transform == null) return;
            // Only the hero is asked whether it may move; a hero that may not ends the walk where
            // it stands, short of the target.
            if (owner.m_IsHero && !owner.IsCanMove())
            {
                DevLog("HeroMoveToAction: the hero cannot move");
                Finish();
                return;
            }
            if (m_index >= _corners.Length)
            {
                Finish();
                return;
            }
            var pos = owner.GetPosition();
            m_curPos = pos;
            var c = _corners[m_index];
            // Height is left out, so the direction stays level and a corner above or below the
            // owner does not slow the walk.
            var d = new Vector3(c.X - pos.X, 0f, c.Z - pos.Z);
            // An owner exactly over the corner gives a zero vector, which has no direction to
            // normalize; the zero direction gives a zero step and the corner is then counted as
            // reached.
            m_dir = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
            owner.SetDir(m_dir, true);
            var step = m_dir * (owner.CurSpeed * Time.deltaTime);
            // A step longer than the distance left would overshoot and swing back, so it lands on
            // the corner instead. At speed 5 and a frame of 0.1 s the step is 0.5; with 0.3 left,
            // 0.25 > 0.09 and the corner is taken.
            m_curPos = step.LengthSquared() > FlatSqr(pos, c) ? c : pos + step;
            // The limit is a squared distance, so a corner counts as reached within 0.1 units on
            // the ground plane. The test comes before AdjustPosition, so that adjustment cannot
            // affect it.
            if (FlatSqr(m_curPos, c) < 0.01f) m_index++;
            m_curPos = Utility_GameObject.AdjustPosition(m_curPos, 10f);
            owner.SetPosition(m_curPos);
        }

        /// <summary>
        /// Squared distance on the ground plane, without a root; compare it only with squared
        /// lengths.
        /// </summary>
        static float FlatSqr(Vector3 a, Vector3 b)
        {
            float x = b.X - a.X, z = b.Z - a.Z;
            return x * x + z * z;
        }
    }

    /// <summary>Lets the owner's navigation agent walk to the target.</summary>
    public class MoveToAction : BaseAction
    {
        public bool IsBlock = true;
        public Vector3 m_targetPos;
        /// <summary>
        /// Whether the agent was enabled before this step; Update puts it back on arrival.
        /// </summary>
        public bool m_bOldState;
        public NavMeshAgent? m_navMeshAgent;

        public Vector3 TargetPos { set => m_targetPos = value; }

        public override void Start()
        {
            base.Start();
            var owner = OwnerActor;
            if (owner == null)
            {
                DevLog("MoveToAction not actor");
                Finish();
                return;
            }
            m_navMeshAgent = owner.m_gameObject?.GetComponent<NavMeshAgent>();
            if (m_navMeshAgent == null)
            {
                // without an agent nothing walks: the action stays current until the scripts clear the queue
                DevLog("MoveToAction not navMeshAgent");
                return;
            }
            // The old state must be read before the next line overwrites it, and the agent must be
            // enabled before it is given a destination.
            m_bOldState = m_navMeshAgent.enabled;
            m_navMeshAgent.enabled = true;
            m_navMeshAgent.SetDestination(Utility_GameObject.AdjustPosition(m_targetPos, 10f));
            // A non-blocking move ends the step while the agent goes on walking, which is why the
            // agent is left enabled here.
            if (!IsBlock) Finish();
        }

        public override void Update(float timeNow)
        {
            // Once the step has left the Start state this does nothing, so the agent's old state
            // is put back once, on arrival.
            if (m_type != enumAction.Start || m_navMeshAgent == null || !CheckArriveTargetPos()) return;
            Finish();
            m_navMeshAgent.enabled = m_bOldState;
        }

        /// <summary>
        /// While a path is pending the remaining distance says nothing yet, so that counts as not
        /// arrived. A partial or invalid path also gives false, even where the agent has come to
        /// rest. With a stopping distance of 0.5, a remaining distance of 0.4 is an arrival.
        /// </summary>
        public bool CheckArriveTargetPos()
        {
            var a = m_navMeshAgent;
            if (a == null || !a.enabled || a.pathPending || a.pathStatus != NavMeshPathStatus.PathComplete) return false;
            return a.remainingDistance <= a.stoppingDistance;
        }
    }

    /// <summary>Plays a named animation state, retrying each frame until the animation controller is there (at most 5 s).</summary>
    public class PlayAction : BaseAction
    {
        const float GiveUp = 5f;
        public string ActionName = "";
        /// <summary>
        /// Called once by Done, both when the animation starts and when the wait is given up, so it
        /// is no proof that anything played. It is not called when Start finds no owner.
        /// </summary>
        public Action? StartAction;
        public float _actionStartTime;

        public override void Debug()
        {
            base.Debug();
            if (DebugLines) ReleaseLogger.Log("Scenario", 3, "Admin", "ActionName:" + ActionName);
        }

        public override void Start()
        {
            base.Start();
            _actionStartTime = Time.time;
            if (OwnerActor == null)
            {
                Finish();
                return;
            }
            if (TryPlay()) Done();
        }

        public override void Update(float timeNow)
        {
            if (m_type != enumAction.Start) return;
            // The time limit is tested first, so a frame past it ends the step without another
            // try: started at 12.0, a frame at 17.1 gives up. The clock is Time.time, as in Start,
            // and not the timeNow argument.
            if (Time.time - _actionStartTime > GiveUp || TryPlay()) Done();
        }

        /// <summary>
        /// False means nothing was played and the call can be repeated; true means the play request
        /// was handed to the owner, not that the animation has ended.
        /// </summary>
        bool TryPlay()
        {
            var owner = OwnerActor;
            var animator = owner?.GetAnimator();
            if (owner == null || animator == null || animator.runtimeAnimatorController == null) return false;
            owner.ScenarioPlayAction(ActionName ?? "", 0f, -1, 0f);
            return true;
        }

        void Done()
        {
            // The field is cleared before the call, so a callback that leads back here cannot run
            // twice. Finish comes after it, so the callback still sees the step unfinished.
            var cb = StartAction;
            StartAction = null;
            cb?.Invoke();
            Finish();
        }
    }

    /// <summary>
    /// Switches the owner's animator and plays a state once the switch reports back. With an avatar
    /// present, Finish is called only from that callback, so the step lasts as long as the change
    /// does.
    /// </summary>
    public class ChangeAnimatorAndPlayAction : BaseAction
    {
        public string statePath = "";
        public string actionName = "";

        public override void Start()
        {
            base.Start();
            var avatar = OwnerActor?.AvatarDataCtrl;
            if (avatar == null)
            {
                Finish();
                return;
            }
            avatar.ChangeAnimator(statePath ?? "", _ =>
            {
                // The owner is read again rather than captured, because it may be gone by the time
                // the callback runs.
                OwnerActor?.PlayAction(actionName ?? "", 0f, -1, 0f);
                OwnerActor?.skillCtrl?.ForbinState(false);
                Finish();
            });
        }
    }

    /// <summary>
    /// Asks the owner's skill control to cast and finishes in the same call, so the next step does
    /// not wait for the skill to end.
    /// </summary>
    public class SkillAction : BaseAction
    {
        public int SkillID;

        public override void Debug()
        {
            base.Debug();
            if (DebugLines) ReleaseLogger.Log("Scenario", 3, "Admin", "SkillID:" + SkillID);
        }

        public override void Start()
        {
            base.Start();
            var ctrl = OwnerActor?.skillCtrl;
            if (ctrl == null)
            {
                // nothing can cast it: the action stays current until the scripts clear the queue
                DevLog("SkillAction: no skill control for skill " + SkillID);
                return;
            }
            ctrl.CastActiveSkillNotSendSrv(unchecked((uint)SkillID), false, false, null);
            Finish();
        }
    }

    public class SetPositionAction : InstantAction
    {
        public Vector3 Pos;

        public override void Debug()
        {
            base.Debug();
            if (DebugLines) ReleaseLogger.Log("Scenario", 3, "Admin", "pos:" + Pos);
        }

        protected override void Work() => OwnerActor?.SetPosition(Pos);
    }

    /// <summary>
    /// Dir holds Euler angles, not a direction vector, and they are set relative to the owner's
    /// parent.
    /// </summary>
    public class RotationAction : InstantAction
    {
        public Vector3 Dir;
        protected override void Work()
        {
            if (OwnerActor?.m_transform is { } t) t.localEulerAngles = Dir;
        }
    }

    public class SetModelScaleAction : InstantAction
    {
        public Vector3 scale;

        public override void Debug()
        {
            base.Debug();
            if (DebugFalg) ReleaseLogger.Log("Scenario", 3, "Admin", "Scale:" + scale);
        }

        protected override void Work() => OwnerActor?.SetModelScale(scale);
    }

    public class RecoveryModelScaleAction : InstantAction
    {
        protected override void Work() => OwnerActor?.RecoveryModelScale();
    }

    /// <summary>
    /// Rebuilds a player's exterior and passes true to ForbinState, where
    /// ChangeAnimatorAndPlayAction passes false. Owners that are not players are left alone.
    /// </summary>
    public class RecoveryAnimator : InstantAction
    {
        public bool isBattle = true;
        protected override void Work()
        {
            if (OwnerActor is not NS_Player.IPlayer player) return;
            player.RefreshExterior(isBattle, true, null);
            player.skillCtrl?.ForbinState(true);
        }
    }

    public class SetBattleWeaponAction : InstantAction
    {
        public bool isForceBattleWeapon;
        protected override void Work() => OwnerActor?.AvatarDataCtrl?.SetAlwayBattleWeapon(isForceBattleWeapon);
    }

    public class SetWeaponVisibleAction : InstantAction
    {
        public bool isVisiable;
        protected override void Work() => OwnerActor?.AvatarDataCtrl?.SetWeaponVisible(isVisiable);
    }

    public class SwitchHideShowShawdon : InstantAction
    {
        public bool ShowShadow;
        protected override void Work() => OwnerActor?.AvatarDataCtrl?.SetShadowVisible(ShowShadow);
    }

    public class ShowHideHeroModel : InstantAction
    {
        public bool isShow, isCompelVisible;
        public int nHideType;
        /// <summary>
        /// A step may name another script function, which then receives the same three arguments in
        /// the same order: isShow, isCompelVisible, nHideType.
        /// </summary>
        public string funcName = "data_center.SetLuaHeroVisible";
        protected override void Work() => ScenarioLua.Call(funcName, isShow, isCompelVisible, nHideType);
    }

    /// <summary>
    /// Touches only monsters with this config id, while HideShowLvlsysMtrModelAction takes in all
    /// monsters and also beasts.
    /// </summary>
    public class HideShowMonsterConfigAction : InstantAction
    {
        public bool BShow;
        public int config;
        protected override void Work() => MonsterVisibility.Set(BShow, a => a.m_IsMonster && a.GetConfigID() == config);
    }

    public class HideShowLvlsysMtrModelAction : InstantAction
    {
        public bool BShow;
        protected override void Work() => MonsterVisibility.Set(BShow, a => a.m_IsMonster || a.m_IsBeast);
    }

    static class MonsterVisibility
    {
        /// <summary>
        /// Goes once over the level's actor list as it stands, skipping empty slots and actors
        /// without avatar data. An actor that joins later keeps its own visibility until a step
        /// runs again.
        /// </summary>
        public static void Set(bool show, Func<IActor, bool> which)
        {
            var list = LevelActorMgr.Instance.GetActorList();
            for (int i = 0; i < list.Count; i++)
                if (list[i] is { } a && which(a)) a.AvatarDataCtrl?.SetVisible(show, false, HideType.Scenario, false, false);
        }
    }

    /// <summary>
    /// Works on the monster given in the field and not on OwnerActor, so with no monster set the
    /// step does nothing; SetDropIndex follows the same rule.
    /// </summary>
    public class SetMonsterLightActive : InstantAction
    {
        public NS_Monster.IMonster? monster;
        public bool activeState;
        protected override void Work() => monster?.SetNormalLigthActive(activeState);
    }

    public class SetDropIndex : InstantAction
    {
        public NS_Monster.Monster? monster;
        public int dropIndex;
        protected override void Work() => monster?.SetItemDropIdx(dropIndex);
    }

    public class StartAI : InstantAction
    {
        protected override void Work()
        {
            // The pattern fails for a missing owner as well as a dead one, so neither gets its AI
            // started.
            if (OwnerActor is { IsDied: false } owner) Framework.GameKernel.GetAISystem()?.StartAI(owner);
        }
    }

    public class StopAI : InstantAction
    {
        protected override void Work()
        {
            // This pauses the AI, whereas SummonNpc calls StopAI on the actor it creates. A dead
            // owner is not filtered out here.
            if (OwnerActor != null) Framework.GameKernel.GetAISystem()?.PauseAI(OwnerActor);
        }
    }

    public class SummonNpc : InstantAction
    {
        public int roleId;

        protected override void Work()
        {
            // Creation can fail and give null, which ends the step. The new npc is not kept in a
            // field, so later steps have to find it some other way.
            var npc = LevelObjectMgr.Instance.CreateMontserObject(roleId, Vector3.Zero, new Vector3(0, 0, 1), Vector3.One, false, 0, false);
            if (npc == null) return;
            npc.SetItemDropIdx(-1);
            npc.AddComponent(BaseComponentFactory.New_ScenarioActionComp());
            Framework.GameKernel.GetAISystem()?.StopAI(npc);
        }
    }

    public class DestroyActorAction : InstantAction
    {
        public bool BShowTip;

        protected override void Work()
        {
            var owner = OwnerActor;
            if (owner == null) return;
            // The agent is switched off before the death call, so it no longer steers the body
            // while the owner dies.
            if (owner.m_gameObject?.GetComponent<NavMeshAgent>() is { } agent) agent.enabled = false;
            owner.ForceDeath(BShowTip, owner.GetID(), 0, false, 0);
        }
    }

    /// <summary>
    /// Destroys only the scene object; ForceDeath is not called, so the actor does not go through
    /// the death that DestroyActorAction gives it.
    /// </summary>
    public class DestroyActorObjectAction : InstantAction
    {
        public bool BShowTip;
        protected override void Work()
        {
            if (OwnerActor?.m_gameObject is { } go) Engine.Object.Destroy(go);
        }
    }

    /// <summary>
    /// Start ends the step at once and leaves the body alone; the swap happens when ChangeBody is
    /// called on this object.
    /// </summary>
    public class ChangeHero : BaseAction
    {
        public int roleId;

        public override void Start()
        {
            base.Start();
            Finish();
        }

        public IActor? GetHero() => OwnerActor;

        /// <summary>Swaps the owner's body for the hero model of <see cref="roleId"/>, keeping the owner's data.</summary>
        public void ChangeBody()
        {
            var owner = OwnerActor;
            var data = owner?.GetActorData();
            if (owner == null || data == null) return;
            // The new body is made before the old one is touched, so a failed creation leaves the
            // owner as it was.
            var go = ActorFactory.CreateHero(roleId, "");
            if (go == null) return;
            // The position is carried over here, before the old object goes; the rotation is not.
            go.transform.position = owner.GetPosition();
            if (owner.m_gameObject is { } old)
            {
                // the old driver goes at once: its deferred end would let go of the movement controller set up below
                if (old.GetComponent<PlayerCtrl>() is { } oldCtrl) Engine.Object.DestroyImmediate(oldCtrl);
                Engine.Object.Destroy(old);
            }
            // what was found on the old object is looked up again on the new one
            owner.m_ActorObjectData = null;
            owner.m_mocTrigger = null;
            owner.m_characterCtrl = null;
            owner.m_Animator = null;
            // The model may already carry a driver, and a second one on the same object would
            // compete with it, so one is added only when none is found.
            var ctrl = go.GetComponent<PlayerCtrl>() ?? go.AddComponent<PlayerCtrl>();
            // The owner must have its new object before the calls below, which set up avatar,
            // movement and skills from the owner. The id and data stay the same; only the object
            // and role change.
            owner.SetObject(data.GetID(), go, roleId, data);
            ctrl.m_actorOwner = owner;
            owner.AvatarDataCtrl?.Initialize(owner);
            owner.mocTrigger?.Reset();
            MoveCtrl.Instance.Init(owner);
            owner.skillCtrl?.Initialize(owner);
            if (owner is NS_Player.IPlayer player) player.RefreshExterior(true, true, null);
            // The camera would otherwise keep following the destroyed body.
            if (ThirdPersonCameraHall.mainCamera != null) ThirdPersonCameraHall.GetThirdPersonCamera()?.SetFollowObject(go);
        }
    }

    public class RideOperateAction : InstantAction
    {
        public bool isRideOn;
        protected override void Work() => ScenarioLua.Call("RideNetOperate.RequestGetOnRide", isRideOn);
    }

    /// <summary>Tells the server where the hero, its pet and its beasts stand after a scripted move.</summary>
    public class UpdateServerHeroPos : InstantAction
    {
        protected override void Work()
        {
            var owner = OwnerActor;
            if (owner == null) return;
            // a fresh report each time: a pet gone since the last run must not be reported again
            var r = new CSReportHeroLocation();
            r.Pos = ReportDirection.Fill(r.Pos, owner.GetPosition());
            r.Direct = ReportDirection.Fill(r.Direct, owner.GetDir());
            // Overwrites the y that Fill took from the owner's direction, so it has to stay after
            // that call.
            r.Direct.y = 1;
            r.MapID = PositionReports.SceneId;
            PositionReports.FillPetAndBeasts(r, MoveCtrl.Instance.yMove);
            PositionReports.Send(r);
            // Runs after the send, so the report goes out whatever this check finds.
            PositionReports.CheckIsAboveNavMesh(owner.GetPosition());
        }
    }
}

using Engine;
using Framework;

/// <summary>Run once when a forced move ends.</summary>
public delegate void OnMoveComplete();

/// <summary>One node of a server-given path: a place and the speed to walk it at.</summary>
public struct MoveByNavmeshDatas
{
    public Vector3 Pos;
    public float CurSpeed;

    public static MoveByNavmeshDatas Creator(Vector3 pos, float speed) => new() { Pos = pos, CurSpeed = speed };
}

namespace NS_Actor
{
    /// <summary>
    /// Moves an actor the local player does not steer (other players, followers) along the places the server
    /// sends: each place becomes a node of a queue, walked at the actor's speed (faster while nodes pile up), with
    /// gradual turning, the run and stand actions, and the last direction faced on arrival. A place whose kind
    /// (carried in the direction's y) says "predicted" waits in a one-node cache for the next one.
    /// </summary>
    public class MoveByNavmeshComp : BaseComponent
    {
        public const float DELAY_STAND_GLAP = 0.15f;
        const float NodeReached = 0.25f, LastNodeReached = 0.01f, Arrived = 0.01f, SameDir = 0.01f, SkipSlack = 0.1f;
        const float ForceNearSqr = 0.2f, GroundRayUp = 50f, GroundRayLength = 100f;
        // a predicted place left alone in the cache is walked to after two report intervals without news

        public MOCTrigger? mocTrigger;
        public NavMeshAgent? m_navMeshAgent;
        public readonly List<Vector3> m_lstPos = new();
        public bool m_bEnabled;
        public OnMoveComplete? m_onMoveComplete;
        public int m_currNodeIndex;
        public Vector3 m_dir, m_curPos, m_targetPos, m_targetDir;
        public bool m_bNeedModifyDir;
        public bool m_bIsMoving;
        public float m_delayStandTime = -1f;
        public float m_prognosisTimer = 0.1f;
        public Vector3 m_forceSrcPos, m_forceDstPos;
        public float m_forceBeginTime = -1f;
        public float m_lerpTime = 0.1f;
        public float m_angleSpeed;
        public Vector3 m_cachePos, m_cacheDir;
        public bool m_isCache;
        public float m_cacheWaitTimer;
        public bool m_bEnabledRotate;
        public float m_forceRotateBeginTime = -1f;
        public float m_lerpRotateTime = 0.1f;
        public Vector3 m_forceSrcDir, m_forceDstDir;
        public IActor? m_lockActor;
        public Vector3 m_lockActorPos;
        public float m_lockActorDelayTime = -1f;
        public float m_lockActorDelayTimeRecovery = 0.1f;
        public bool m_upperLowerDataInit, m_isUpperLowerMove, m_upperLowerOpen;
        public int m_upperLowerLayer = 2;
        public float m_upperLowerWeight = 0.5f, m_upperLowerOpenSpeed = 9f, m_upperLowerCloseSpeed = 5f;
        public float m_upperLowerMoveSpeedCoe = 0.6f, m_upperLowerAxisChangeTime = 0.2f, m_upperLowerAxisDeltaTime = 0.02f;
        public string m_upperLowerXAxisName = "xAxis", m_upperLowerYAxisName = "yAxis";
        public float m_faccTime = -1f, m_fAccSpeed = -30f;
        public bool m_bBeginAcc;
        bool m_layerOpen;

        public MoveByNavmeshComp() : base(ComponentType.COMP_MOVE_BY_MAVMESH) { }

        static bool YMove => MoveCtrl.Instance.yMove;

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.moveByNavmeshComp = this;
            var go = actor.m_gameObject;
            if (go != null)
            {
                var body = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
                body.isKinematic = true;
                body.useGravity = false;
                var agent = go.GetComponent<NavMeshAgent>() ?? go.AddComponent<NavMeshAgent>();
                agent.radius = 0.1f;
                agent.autoBraking = true;
                agent.autoRepath = true;
                agent.angularSpeed = 720f;
                agent.acceleration = actor.m_IsHero ? 200f : 30f;
                agent.obstacleAvoidanceType = ObstacleAvoidanceType.LowQualityObstacleAvoidance;
                agent.stoppingDistance = 0.05f;
                agent.enabled = false;
                m_navMeshAgent = agent;
            }
            mocTrigger = actor.mocTrigger;
            mocTrigger?.Reset();
            m_angleSpeed = NS_DataCenter.ResBinData.Instance.GetGlobalConfig(MoveCtrl.GlobalTurnSpeed).GlobalValue;
            m_upperLowerDataInit = false;
        }

        public override void Uninitialize()
        {
            Reset();
            if (m_actor != null && ReferenceEquals(m_actor.moveByNavmeshComp, this)) m_actor.moveByNavmeshComp = null;
            base.Uninitialize();
            m_navMeshAgent = null;
        }

        public override void Reset()
        {
            Stop(true);
            mocTrigger?.Reset();
        }

        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        // ---- interface ----

        public bool MoveTo(Vector3 pos, Vector3 dir)
        {
            if (!m_bEnabled) return false;
            bool queued = ReadyMove(pos, dir);
            return queued && m_bEnabled;
        }

        public void Enable(bool b)
        {
            m_bEnabled = b;
            if (!b) Stop(true);
        }

        public bool IsEnabled => m_bEnabled;
        public bool MoveByCache => m_bEnabled;
        public bool IsMoving => m_bIsMoving;

        public void SetStopDistance(float d)
        {
            if (m_navMeshAgent != null) m_navMeshAgent.stoppingDistance = d;
        }

        public void SetCallback(OnMoveComplete? onStart, OnMoveComplete? onComplete) => m_onMoveComplete = onComplete;

        public void SetLockActor(IActor? actor)
        {
            InitUpperLowerData();
            if (!m_upperLowerOpen) return;
            if (actor != null)
            {
                m_lockActor = actor;
                m_lockActorPos = actor.GetPosition();
                m_lockActorDelayTime = -1f;
            }
            else if (m_lockActor != null) m_lockActorDelayTime = 0f;
        }

        public bool ImmediatelyMove2Target() => ForceMove2Target(true);

        public void SetForceMoveTarget(Vector3 pos, float lerpTime)
        {
            m_forceSrcPos = m_actor?.GetPosition() ?? pos;
            m_forceDstPos = pos;
            m_forceBeginTime = Time.time;
            m_lerpTime = lerpTime;
        }

        public void SetForceRotateTarget(Vector3 dir, float lerpTime)
        {
            m_forceSrcDir = m_actor?.GetDir() ?? dir;
            m_forceDstDir = dir;
            m_forceRotateBeginTime = Time.time;
            m_lerpRotateTime = lerpTime;
            m_bEnabledRotate = true;
        }

        public void StopRotate()
        {
            m_bEnabledRotate = false;
            m_forceRotateBeginTime = -1f;
        }

        public void DisableUpperLower()
        {
            m_upperLowerOpen = false;
            m_isUpperLowerMove = false;
            CloseLayer();
        }

        public void Stop(bool needDelayStand)
        {
            m_bEnabled = false;
            if (m_bIsMoving)
            {
                if (m_navMeshAgent != null) m_navMeshAgent.enabled = false;
                m_bNeedModifyDir = false;
                if (needDelayStand) m_delayStandTime = Time.time;
            }
            m_lstPos.Clear();
            m_currNodeIndex = 0;
            m_bIsMoving = false;
            m_forceBeginTime = -1f;
            m_isCache = false;
            m_cacheWaitTimer = 0f;
            m_onMoveComplete = null;
        }

        // ---- arrivals ----

        /// <summary>The kind of a server place, carried in its direction's y.</summary>
        public static int KindOf(Vector3 dir) => (int)(dir.Y * 100f + 0.1f);

        float GetDist(Vector3 a, Vector3 b) => YMove ? Vector3.DistanceSquared(a, b) : UtilTool.GetSqrDistNoYAxis(a, b);

        public bool ReadyMove(Vector3 pos, Vector3 dir)
        {
            var actor = m_actor;
            if (actor == null) return false;
            int kind = KindOf(dir);
            if (!YMove)
            {
                pos = ModifyPos(pos, dir, kind);
                if (GameSetting.Instance.GetValue(ENUM_SETTING_KEYS.ENUM_MOVE_DEBUG_ISOPEN, false)) DrawTest.Instance.AddDrawPoint(pos, false);
            }
            var here = actor.GetPosition();
            if (GetDist(here, pos) < Arrived && UtilTool.GetSqrDistNoYAxis(actor.GetDir(), dir) < SameDir)
                return m_forceBeginTime >= 0f;
            if (m_isCache)
            {
                Enqueue(m_cachePos);
                m_isCache = false;
            }
            else if (kind == 2)
            {
                m_cachePos = pos;
                m_cacheDir = dir;
                m_isCache = true;
                m_cacheWaitTimer = 0f;
                return true;
            }
            m_targetDir = dir;
            m_bNeedModifyDir = true;
            if (kind == 8) SetForceRotateTarget(dir, 0.1f);
            else
            {
                Enqueue(pos);
                m_targetPos = pos;
            }
            return true;
        }

        void Enqueue(Vector3 pos) => m_lstPos.Add(pos);

        Vector3 ModifyPos(Vector3 pos, Vector3 dir, int kind)
        {
            var actor = m_actor!;
            switch (kind)
            {
                case 2:
                    return Predict(pos, dir);
                case 3:
                    if (m_lstPos.Count > m_currNodeIndex) m_lstPos[^1] = pos;
                    return Predict(pos, dir);
                case 4:
                case 5:
                    if (UtilTool.GetSqrDistNoYAxis(pos, actor.GetPosition()) > ForceNearSqr)
                    {
                        SetForceMoveTarget(pos, 0.1f);
                        return pos;
                    }
                    return actor.GetPosition();
                case 8:
                    return m_lstPos.Count > m_currNodeIndex ? m_lstPos[^1] : actor.GetPosition();
                default:
                    return pos;
            }
        }

        // ahead by the prognosis time at the current speed, then onto the walkable ground under it
        Vector3 Predict(Vector3 pos, Vector3 dir)
        {
            var actor = m_actor!;
            float step = actor.CurSpeed * m_prognosisTimer;
            pos.X += dir.X * step;
            pos.Z += dir.Z * step;
            float height = actor.GetPosition().Y;
            var origin = new Vector3(pos.X, height + GroundRayUp, pos.Z);
            pos.Y = Physics.Raycast(origin, -Vector3.UnitY, out var hit, GroundRayLength, LAYER_VAL.WalkMesh_land) ? hit.point.Y : height;
            return pos;
        }

        // ---- per frame ----

        public override void Update() => UpdateExt(Time.time);

        public void UpdateExt(float now)
        {
            float dt = Time.deltaTime;
            if (m_forceBeginTime >= 0f) ForceMove2Target(false);
            else if (m_bEnabled) UpdatePos(dt);
            if (m_forceRotateBeginTime >= 0f) UpdateDir(false);
            if (!m_bIsMoving && m_delayStandTime >= 0f && now - m_delayStandTime > DELAY_STAND_GLAP)
            {
                m_actor?.Stand();
                m_delayStandTime = -1f;
            }
            if (m_lockActorDelayTime >= 0f)
            {
                m_lockActorDelayTime += dt;
                if (m_lockActorDelayTime > m_lockActorDelayTimeRecovery)
                {
                    m_lockActor = null;
                    m_lockActorPos = Vector3.Zero;
                    m_lockActorDelayTime = -1f;
                }
            }
            bool upperLowerState = m_actor?.actorStateCtrl?.GetBitMaskState(EnumActorState.eUpperLowerBodyMove) ?? false;
            if (!(upperLowerState && m_bIsMoving)) CloseLayer();
        }

        bool MayWalk()
        {
            var actor = m_actor!;
            if (actor.actorStateCtrl?.IsPassiveMoveState() ?? false) return true;
            var skills = actor.skillCtrl;
            return skills == null || skills.IsCurMoveSkill() || skills.IsCanCastByPriority(actor.GetMoveSkill() as NS_SkillSys.SkillInfo);
        }

        public float GetSpeed()
        {
            float speed = m_actor?.CurSpeed ?? 0f;
            int left = m_lstPos.Count - m_currNodeIndex;
            if (left >= 3) speed += speed * 0.1f * left;
            return speed;
        }

        void UpdatePos(float dt)
        {
            var actor = m_actor;
            if (actor == null || !MayWalk() || m_currNodeIndex >= m_lstPos.Count) return;
            var here = actor.GetPosition();
            var node = m_lstPos[m_currNodeIndex];
            if (GetDist(node, m_targetPos) > GetDist(here, m_targetPos) + SkipSlack)
            {
                m_currNodeIndex++;
                m_bNeedModifyDir = true;
                return;
            }
            m_isUpperLowerMove = IsUpperLowerMove();
            float speed = GetSpeed();
            if (m_isUpperLowerMove) speed *= m_upperLowerMoveSpeedCoe;
            if (!m_bIsMoving)
            {
                m_bIsMoving = true;
                m_delayStandTime = -1f;
                if (!m_isUpperLowerMove) actor.Run();
            }
            m_dir = Flat(node - here);
            m_curPos = GetNextPos(here, speed * dt);

            if (m_isUpperLowerMove) FaceLockActor(actor);
            else if (m_bNeedModifyDir && m_dir != Vector3.Zero)
            {
                // one turn per node; the walk's end turns to the last direction
                m_bNeedModifyDir = false;
                float t = Math.Clamp(m_angleSpeed / 90f * dt, 0f, 1f);
                var facing = Vector3.Lerp(actor.GetDir(), m_dir, t);
                if (facing.LengthSquared() > 1e-12f) actor.SetDir(facing, true);
            }

            if (m_currNodeIndex < m_lstPos.Count)
            {
                bool last = m_currNodeIndex == m_lstPos.Count - 1;
                if (m_dir == Vector3.Zero || GetDist(m_curPos, m_lstPos[m_currNodeIndex]) < (last ? LastNodeReached : NodeReached))
                {
                    m_currNodeIndex++;
                    m_bNeedModifyDir = true;
                }
            }
            if (!m_isUpperLowerMove && actor.skillCtrl != null && !actor.skillCtrl.IsCurMoveSkill()) actor.Run();
            actor.SetPosition(m_curPos);

            if (GetDist(m_curPos, m_targetPos) < Arrived)
            {
                m_currNodeIndex = 0;
                var dir = m_targetDir;
                bool upperLower = m_isUpperLowerMove;
                Stop(true);
                if (!upperLower) SetForceRotateTarget(dir, 0.1f);
                m_targetDir = Vector3.Zero;
            }
        }

        Vector3 Flat(Vector3 v)
        {
            if (!YMove) v.Y = 0f;
            return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
        }

        // the step carries on past reached nodes; it ends on the last one
        Vector3 GetNextPos(Vector3 from, float step)
        {
            var cur = from;
            while (m_currNodeIndex < m_lstPos.Count)
            {
                var node = m_lstPos[m_currNodeIndex];
                var to = node - cur;
                float rise = to.Y;
                if (!YMove) to.Y = 0f;
                float len = to.Length();
                if (len > step)
                {
                    float f = step / len;
                    var seg = cur;
                    cur = seg + to * f;
                    // on the ground the height follows the segment's slope
                    if (!YMove) cur.Y = seg.Y + rise * f;
                    return cur;
                }
                cur = node;
                step -= len;
                if (m_currNodeIndex == m_lstPos.Count - 1) return cur;
                m_currNodeIndex++;
                m_bNeedModifyDir = true;
                m_dir = Flat(m_lstPos[m_currNodeIndex] - cur);
            }
            return cur;
        }

        /// <summary>A forced move's step; immediately, or past its time, it ends on the target, runs the callback once and stops.</summary>
        public bool ForceMove2Target(bool immediately)
        {
            var actor = m_actor;
            if (m_forceBeginTime < 0f || actor == null) return false;
            float t = immediately || m_lerpTime <= 0f ? 1f : (Time.time - m_forceBeginTime) / m_lerpTime;
            if (t < 1f)
            {
                actor.SetPosition(Vector3.Lerp(m_forceSrcPos, m_forceDstPos, Math.Clamp(t, 0f, 1f)));
                return true;
            }
            actor.SetPosition(m_forceDstPos);
            var done = m_onMoveComplete;
            Stop(true);
            done?.Invoke();
            return true;
        }

        public void UpdateDir(bool immediately)
        {
            var actor = m_actor;
            if (m_forceRotateBeginTime < 0f || actor == null) return;
            float t = immediately || m_lerpRotateTime <= 0f ? 1f : (Time.time - m_forceRotateBeginTime) / m_lerpRotateTime;
            if (t >= 1f)
            {
                actor.SetDir(m_forceDstDir, true);
                StopRotate();
                return;
            }
            var facing = Vector3.Lerp(m_forceSrcDir, m_forceDstDir, t);
            if (facing.LengthSquared() > 1e-12f) actor.SetDir(facing, true);
        }

        // ---- upper and lower body ----

        void InitUpperLowerData()
        {
            if (m_upperLowerDataInit || m_actor == null) return;
            m_upperLowerDataInit = true;
            uint weaponType = unchecked((uint)(m_actor.GetActorData()?.GetIntValue(ActorData.U_ACTOR_WEAPON_TYPE) ?? 0));
            var s = dataconfig.ActionRules.UpperLowerFor(weaponType, true, m_actor.m_IsHero, NS_DataCenter.ResBinData.Instance);
            m_upperLowerOpen = s.Open;
            m_upperLowerLayer = s.Layer;
            m_upperLowerWeight = s.Weight;
            m_upperLowerOpenSpeed = s.WeightOpenSpeed;
            m_upperLowerCloseSpeed = s.WeightCloseSpeed;
            m_upperLowerMoveSpeedCoe = s.MoveSpeedCoe;
            m_upperLowerAxisChangeTime = s.AxisChangeTime;
            m_upperLowerXAxisName = s.XAxisName;
            m_upperLowerYAxisName = s.YAxisName;
        }

        bool IsUpperLowerMove()
        {
            var state = m_actor?.actorStateCtrl;
            if (state == null || !state.GetBitMaskState(EnumActorState.eUpperLowerBodyMove)) return false;
            InitUpperLowerData();
            return m_upperLowerOpen;
        }

        void FaceLockActor(IActor actor)
        {
            var at = m_lockActor != null && !m_lockActor.IsDied ? m_lockActor.GetPosition() : m_lockActorPos;
            var here = actor.GetPosition();
            var look = m_lockActor != null || m_lockActorPos != Vector3.Zero ? Flat(at - here) : m_dir;
            if (look == Vector3.Zero) look = m_dir;
            actor.SetDir(look, true);
            if (!m_layerOpen)
            {
                actor.SetLayerWeight(m_upperLowerLayer, m_upperLowerWeight, m_upperLowerOpenSpeed);
                actor.SetFloatParameter("IsMove", 1f, 0f, 0f);
                m_layerOpen = true;
            }
            UpperLowerBlend.Of(look, m_dir, out float x, out float y);
            actor.SetFloatParameter(m_upperLowerXAxisName, x, m_upperLowerAxisChangeTime, m_upperLowerAxisDeltaTime);
            actor.SetFloatParameter(m_upperLowerYAxisName, y, m_upperLowerAxisChangeTime, m_upperLowerAxisDeltaTime);
        }

        void CloseLayer()
        {
            if (!m_layerOpen || m_actor == null) return;
            m_layerOpen = false;
            m_actor.SetLayerWeight(m_upperLowerLayer, 0f, m_upperLowerCloseSpeed);
            m_actor.SetFloatParameter("IsMove", 0f, 0f, 0f);
            m_actor.SetFloatParameter(m_upperLowerXAxisName, 0f, m_upperLowerAxisChangeTime, m_upperLowerAxisDeltaTime);
            m_actor.SetFloatParameter(m_upperLowerYAxisName, 0f, m_upperLowerAxisChangeTime, m_upperLowerAxisDeltaTime);
        }
    }
}

/// <summary>The blend of the legs against the upper body: y the cosine of the angle between look and move, x its sine signed by the turn's side.</summary>
public static class UpperLowerBlend
{
    public static void Of(Vector3 look, Vector3 move, out float x, out float y)
    {
        float s = Vector3.Cross(look, move).Y;
        float a = MathF.Acos(Math.Clamp(Vector3.Dot(look, move), -1f, 1f));
        x = s > 0f ? MathF.Sin(a) : s < 0f ? -MathF.Sin(a) : 0f;
        y = MathF.Cos(a);
    }
}

using cs;
using Engine;

namespace NS_Actor
{
    /// <summary>
    /// Moves a server-driven actor (monsters, NPCs) along the path the server sends: node by node at the server's
    /// speed, catching up when it lags behind the server's place, each step snapped onto the navigation mesh,
    /// stopping on arrival or on the stop message.
    /// </summary>
    public class MonsterNavMoveComp : BaseComponent
    {
        // room for a chase's path made with the movement (kept in its pool), not at its first move
        public readonly List<Vector3> m_path = new(16);
        public float m_speed;
        public int m_currNodeIdx;
        public bool m_bStop;
        public bool mIsRun = true;
        public Vector3 m_dir, m_curPos, m_targetPos, m_targetDir, m_detlaPos;
        public bool m_bNeedChange;
        public const float ACCEL_SPEED_RADIO = 0.1f;
        public float m_fAccel_speed_radio = ACCEL_SPEED_RADIO;
        public OnMoveComplete? m_onMoveComplete;
        public bool m_doSkillDir;
        public const float MIN_DIST = 0.01f;
        public const int STOP_FRAME = 2;
        public float m_lerpBegin = -1f;
        public float m_lastTime = 0.1f;
        public int lastNode;
        public float diff;
        public float angle;
        public Vector3 vector1, vector2;
        public bool m_bExtraAcc;
        public float m_accBegin;
        public NavMeshAgent? m_navMeshAgent;
        public readonly List<Vector3> vecPathList = new();

        const float TeleportSqr = 30f, CatchUpSqr = 0.25f, ArriveSqr = 0.015f, CatchUpShare = 0.3f, CatchUpFade = 20f;
        const float GroundUp = 100f, GroundDown = 100f, GroundSample = 10f;

        public MonsterNavMoveComp() : base(ComponentType.COMP_MONSTER_PATH_MOVE) { }

        protected MonsterNavMoveComp(ComponentType type) : base(type) { }

        public float Speed { get => m_speed; set => m_speed = value; }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.monsterNavMoveComp = this;
            var go = actor.m_gameObject;
            if (go != null)
            {
                if (!actor.IsPlayer)
                {
                    var body = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
                    body.isKinematic = true;
                    body.useGravity = false;
                }
                m_navMeshAgent = go.GetComponent<NavMeshAgent>();
                if (m_navMeshAgent != null)
                {
                    m_navMeshAgent.radius = 0.1f;
                    m_navMeshAgent.autoBraking = true;
                    m_navMeshAgent.autoRepath = true;
                    m_navMeshAgent.obstacleAvoidanceType = ObstacleAvoidanceType.LowQualityObstacleAvoidance;
                    m_navMeshAgent.speed = m_speed;
                }
            }
            actor.mocTrigger?.InitCtrl();
        }

        public override void Uninitialize()
        {
            Reset();
            if (m_actor != null && ReferenceEquals(m_actor.monsterNavMoveComp, this)) m_actor.monsterNavMoveComp = null;
            base.Uninitialize();
        }

        public override void ReimportRes()
        {
            base.ReimportRes();
            if (m_bStop || m_path.Count == 0) return;
            StartAction();
        }

        public override void OnEnable() => base.OnEnable();

        public override void OnDisable()
        {
            base.OnDisable();
            if (m_navMeshAgent != null) m_navMeshAgent.enabled = false;
            Stop();
            Reset();
        }

        public override void Reset()
        {
            base.Reset();
            m_lerpBegin = -1f;
            m_bStop = false;
            mIsRun = true;
            m_bNeedChange = false;
            m_currNodeIdx = 0;
            m_path.Clear();
            m_actor?.Stand();
        }

        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        void StartAction()
        {
            if (mIsRun) m_actor?.Run();
            else m_actor?.Walk();
        }

        static Vector3 Ground(Vector3 p) => Utility_GameObject.ModifyPosByNavAndPhysics(p, GroundUp, GroundDown, GroundSample);

        // ---- orders from the server ----

        public void MoveByPathList(Triple? srvPos, List<Triple>? path, bool isRun)
        {
            vecPathList.Clear();
            if (path != null)
                for (int i = 0; i < path.Count; i++) vecPathList.Add(UtilTool.TripleToVector3(path[i]));
            MoveByVectorPathList(UtilTool.TripleToVector3(srvPos), vecPathList, isRun);
        }

        public void MoveByVectorPathList(Vector3 srvPos, List<Vector3> path, bool isRun)
        {
            if (m_navMeshAgent != null) m_navMeshAgent.enabled = false;
            if (path.Count == 0) return;
            lastNode = 0;
            diff = 0f;
            m_lerpBegin = -1f;
            m_bStop = false;
            m_bExtraAcc = false;
            m_path.Clear();
            m_currNodeIdx = 0;
            for (int i = 0; i < path.Count; i++) m_path.Add(Ground(path[i]));
            mIsRun = isRun;
            StartAction();
            m_targetPos = m_path[^1];
            m_bNeedChange = true;
            m_fAccel_speed_radio = ACCEL_SPEED_RADIO;
            var actor = m_actor;
            if (actor == null) return;
            diff = UtilTool.GetSqrDistNoYAxis(actor.GetPosition(), srvPos);
            if (diff > TeleportSqr) actor.SetPosition(srvPos);
            else if (diff > CatchUpSqr)
            {
                m_accBegin = Time.time;
                m_bExtraAcc = true;
            }
        }

        public void NpcStop2Pos(Triple? pos, Vector3 dir)
        {
            if (pos == null)
            {
                if (!PositionReports.IsRelease) Debug.LogError("npc停止位置错了");
                return;
            }
            NpcStop2Pos(UtilTool.TripleToVector3(pos), dir);
        }

        public void NpcStop2Pos(Vector3 pos, Vector3 dir)
        {
            m_path.Clear();
            m_currNodeIdx = 0;
            m_targetDir = dir;
            m_targetPos = Ground(pos);
            m_actor?.SetPosition(m_targetPos);
        }

        public void SetForceTargetPos(Vector3 pos, Vector3 dir)
        {
            m_doSkillDir = true;
            m_lerpBegin = Time.time;
            m_lastTime = 0.1f;
            m_targetPos = pos;
            m_targetDir = dir;
            m_path.Clear();
            m_currNodeIdx = 0;
        }

        public void SetMoveCompleteCallBack(OnMoveComplete? cb) => m_onMoveComplete = cb;

        public bool CheckTargetPosOutDist(Vector3 pos)
            => m_actor != null && UtilTool.GetSqrDistNoYAxis(m_actor.GetPosition(), pos) > MIN_DIST;

        public bool NotNeedUpdate(Vector3 pos)
        {
            if (m_actor == null) return false;
            m_actor.SetPosition(pos);
            return true;
        }

        public void Stop()
        {
            m_actor?.Stand();
            m_bNeedChange = false;
            m_bExtraAcc = false;
            m_bStop = true;
            mIsRun = true;
            m_lerpBegin = -1f;
        }

        // ---- per frame ----

        public override void Update()
        {
            var actor = m_actor;
            var state = actor?.actorStateCtrl;
            if (actor == null || state == null) return;
            UpdatePos();
            if (!state.IsPassiveMoveState() && !m_bStop && !actor.IsCanMove()) Stop();
        }

        /// <summary>The actor may walk this frame: whether to go on, with <see cref="m_bNeedChange"/> kept.</summary>
        protected bool BeginStep()
        {
            var actor = m_actor!;
            bool passive = actor.actorStateCtrl?.IsPassiveMoveState() ?? false;
            if (!passive && !actor.IsCanMove())
            {
                m_bNeedChange = true;
                return false;
            }
            if (!passive && !actor.IsInMove()) m_bNeedChange = true;
            if (m_currNodeIdx >= m_path.Count) return false;
            if (m_bNeedChange)
            {
                m_bNeedChange = false;
                StartAction();
            }
            return true;
        }

        protected float StepSpeed()
        {
            float speed = m_speed;
            lastNode = m_currNodeIdx;
            if (m_bExtraAcc)
                speed += MathF.Max(0f, m_actor!.CurSpeed * CatchUpShare - (Time.time - m_accBegin) * CatchUpFade);
            return speed;
        }

        /// <summary>The step towards the current node, never past it; the next node once it is reached.</summary>
        protected void StepTowardsNode(Vector3 here, float speed)
        {
            var node = m_path[m_currNodeIdx];
            m_detlaPos = m_dir * (speed * Time.deltaTime);
            var toNode = node - here;
            m_curPos = m_detlaPos.LengthSquared() < toNode.LengthSquared() ? here + m_detlaPos : node;
            if (UtilTool.GetSqrDistNoYAxis(m_curPos, node) < MIN_DIST || m_dir == Vector3.Zero)
            {
                m_currNodeIdx++;
                m_bNeedChange = true;
            }
            if (Utility_GameObject.IsAboveNavMesh(m_curPos, out var onMesh)) m_curPos = onMesh;
        }

        protected void CheckArriveDst()
        {
            if (UtilTool.GetSqrDistNoYAxis(m_curPos, m_targetPos) < ArriveSqr) Stop();
        }

        protected static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

        public virtual void UpdatePos()
        {
            var actor = m_actor;
            if (actor == null) return;
            if (m_lerpBegin >= 0f)
            {
                UpdateStop2Pos();
                return;
            }
            if (!BeginStep()) return;
            float speed = StepSpeed();
            var here = actor.GetPosition();
            m_dir = Normalized(m_path[m_currNodeIdx] - here);
            actor.SetDir(m_dir, true);
            StepTowardsNode(here, speed);
            actor.SetPosition(m_curPos);
            CheckArriveDst();
        }

        public void UpdateStop2Pos()
        {
            var actor = m_actor;
            if (actor == null) return;
            float elapsed = Time.time - m_lerpBegin;
            if (elapsed < m_lastTime)
            {
                m_curPos = Vector3.Lerp(actor.GetPosition(), m_targetPos, Math.Clamp(elapsed / m_lastTime, 0f, 1f));
                actor.Run();
                actor.SetPosition(m_curPos);
                return;
            }
            Stop();
            actor.SetPosition(m_targetPos);
            if (m_doSkillDir) actor.SetDir(m_targetDir, true);
            m_doSkillDir = false;
            var done = m_onMoveComplete;
            m_onMoveComplete = null;
            m_lerpBegin = -1f;
            done?.Invoke();
        }
    }

    /// <summary>As the navigation movement, but the actor turns gradually towards the step it really took.</summary>
    public class MonsterNavForwardMoveComp : MonsterNavMoveComp
    {
        public Vector3 _targetDir;
        public float _angleSpeed = 360f;

        public MonsterNavForwardMoveComp() : base(ComponentType.COMP_MONSTER_PATH_FORWARDMOVE) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.monsterNavForwardMoveComp = this;
        }

        public override void Uninitialize()
        {
            if (m_actor != null && ReferenceEquals(m_actor.monsterNavForwardMoveComp, this)) m_actor.monsterNavForwardMoveComp = null;
            base.Uninitialize();
        }

        public override void UpdatePos()
        {
            var actor = m_actor;
            if (actor == null) return;
            if (m_lerpBegin >= 0f)
            {
                UpdateStop2Pos();
                return;
            }
            if (!BeginStep()) return;
            float speed = StepSpeed();
            var here = actor.GetPosition();
            m_dir = Normalized(m_path[m_currNodeIdx] - here);
            StepTowardsNode(here, speed);
            var taken = m_curPos - here;
            _targetDir = Normalized(taken);
            if (taken.Length() > MIN_DIST) LerpDir(Time.deltaTime);
            actor.SetPosition(m_curPos);
            CheckArriveDst();
        }

        void LerpDir(float dt)
        {
            var tr = m_actor?.m_transform;
            if (tr == null) return;
            var forward = tr.forward;
            float a = Vec3.Angle(forward, _targetDir);
            float turn = _angleSpeed * dt;
            tr.forward = a <= turn ? _targetDir : Vector3.Lerp(forward, _targetDir, Math.Clamp(turn / a, 0f, 1f));
        }
    }
}

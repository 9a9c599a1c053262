using System.Collections;
using System.Text;
using Engine;
using NS_Actor;

/// <summary>
/// The actor's position applicator, on its logic object or its child "MOC": displacements handed to it within a
/// frame are summed and applied through the character controller (the hero) or the navigation agent (every other
/// actor), with floating, dead and hit-stopped actors handled apart.
/// </summary>
public class MOCTrigger : MonoBehaviour
{
    public const float DEBUGMINDISTANCE = 1f, DEBUGMAXDISTANCE = 7f;
    /// <summary>How long an obstacle gives way before the agent takes over (the two may not be on together).</summary>
    public const float ObstacleHandOver = 0.07f;
    /// <summary>Units per second a dead actor with no ground below sinks.</summary>
    public const float SinkSpeed = 0.98f;

    public Transform? m_tartgetTransform;
    public bool IsResReady;
    bool m_judgeCollison;
    public CharacterController? mController;
    public NavMeshAgent? mNavMeshAgent;
    public Transform? mNavMeshAgentTR;
    public NavMeshObstacle? m_NavObstacle;
    public Coroutine? m_corWait;
    public IActor? mOwnerAcotr;
    public bool mIsHero;
    public bool mIsCheckBrokenScreen, mCanBrokenScreen;
    public Vector3 m_detaPos;
    public readonly List<string> debugInfos = new();
    readonly WaitForSeconds wait = new(ObstacleHandOver);

    /// <summary>Whether the controller's hits against the sea's bounds are told to the scripts. The hits are heard
    /// only meanwhile: otherwise the object has no receiver and a move makes no hit objects.</summary>
    public bool JudgeCollision
    {
        get => m_judgeCollison;
        set
        {
            m_judgeCollison = value;
            var ear = GetComponent<SeaBoundingHits>();
            if (value) (ear ?? gameObject.AddComponent<SeaBoundingHits>()).Trigger = this;
            else if (ear != null) DestroyImmediate(ear);
        }
    }

    void Start() => InitCtrl();

    void Update() => UpdatePos(m_detaPos, false);

    /// <summary>Finds the object's own agent, obstacle and controller once; forgets the displacement and the broken-screen flags.</summary>
    public void InitCtrl()
    {
        // the factory points the trigger at the logic object, which carries the agent and the controller
        if (m_tartgetTransform == null) m_tartgetTransform = transform;
        var host = m_tartgetTransform.gameObject;
        if (mNavMeshAgent == null)
        {
            mNavMeshAgent = host.GetComponent<NavMeshAgent>();
            mNavMeshAgentTR = mNavMeshAgent == null ? null : mNavMeshAgent.transform;
        }
        if (m_NavObstacle == null) m_NavObstacle = host.GetComponent<NavMeshObstacle>();
        if (mController == null) mController = host.GetComponent<CharacterController>();
        m_detaPos = Vector3.Zero;
        mIsCheckBrokenScreen = mCanBrokenScreen = false;
    }

    /// <summary>The owner is the actor of the actor-data link on this object or its logic parent.</summary>
    public void Init()
    {
        var link = GetComponentInParent<ActorObjectData>(true);
        if (link != null && link.m_actor != null) mOwnerAcotr = link.m_actor;
    }

    /// <summary>For a reused object: agent and obstacle off, the pending hand-over cancelled, nothing accumulated.</summary>
    public void Reset()
    {
        InitCtrl();
        if (mNavMeshAgent != null) mNavMeshAgent.enabled = false;
        if (m_NavObstacle != null) m_NavObstacle.enabled = false;
        if (m_corWait != null)
        {
            StopCoroutine(m_corWait);
            m_corWait = null;
        }
        m_detaPos = Vector3.Zero;
        mIsCheckBrokenScreen = mCanBrokenScreen = false;
    }

    public void AddDetaPos(float dx, float dy, float dz) => AddDetaPos(new Vector3(dx, dy, dz));

    public void AddDetaPos(Vector3 d)
    {
        var owner = mOwnerAcotr;
        if (owner == null || Dead(owner)) return;
        var agent = mNavMeshAgent;
        if (owner.m_IsHero || agent == null || agent.enabled || IsFloating())
        {
            m_detaPos += d;
            UpdatePos(m_detaPos, false);
            return;
        }
        if (m_corWait != null) return;
        if (m_NavObstacle != null && m_NavObstacle.enabled)
        {
            m_NavObstacle.enabled = false;
            m_corWait = StartCoroutine(HandOver(d));
            return;
        }
        m_detaPos += d;
        agent.enabled = true;
        UpdatePos(m_detaPos, false);
    }

    IEnumerator HandOver(Vector3 d)
    {
        yield return wait;
        m_corWait = null;
        if (m_NavObstacle != null && m_NavObstacle.enabled) yield break;
        m_detaPos += d;
        if (mNavMeshAgent != null) mNavMeshAgent.enabled = true;
    }

    public void TryAddDetaPos(float dx, float dy, float dz) => TryAddDetaPos(new Vector3(dx, dy, dz));

    /// <summary>Applies d at once without summing it, while the owner lives and no obstacle stands.</summary>
    public void TryAddDetaPos(Vector3 d)
    {
        var owner = mOwnerAcotr;
        if (owner == null || Dead(owner)) return;
        if (m_NavObstacle != null && m_NavObstacle.enabled) return;
        UpdatePos(d, true);
    }

    public void ClearDeltaPos()
    {
        m_detaPos = Vector3.Zero;
        if (!IsRelease) debugInfos.Clear();
    }

    public void UpdatePos(Vector3 d, bool beTry)
    {
        if (mIsHero)
        {
            if (mController == null || !mController.enabled) return;
            if (beTry) TryUpdatePos_Controller(d);
            else UpdatePos_Controller();
            return;
        }
        var agent = mNavMeshAgent;
        if (agent == null) return;
        if (beTry) agent.enabled = true;
        if (!agent.isActiveAndEnabled) return;
        if (mController != null)
        {
            Destroy(mController);
            mController = null;
        }
        if (m_NavObstacle == null || !m_NavObstacle.enabled) UpdatePos_NavMeshAgent(d, beTry);
    }

    public void UpdatePos_Controller()
    {
        var c = mController;
        if (c == null || !c.enabled) return;
        if (!CheckCanControllerMove(m_detaPos))
        {
            // a fall that moves nothing on the ground (the standing hero's gravity) is not kept to land all at once
            // with the next step; in hit-stop the displacement waits as it is
            if (!InState(EnumActorState.eStopFrame)) m_detaPos = Vector3.Zero;
            return;
        }
        if (IsBlowingFly(m_detaPos)) return;
        var p0 = Target.position;
        c.Move(m_detaPos);
        KeepOnWalkable(p0);
        SnapIfAirborne(c, p0, m_detaPos);
        m_detaPos = Vector3.Zero;
    }

    public void TryUpdatePos_Controller(Vector3 d)
    {
        var c = mController;
        if (c == null || !c.enabled || !CheckCanControllerMove(d, m_detaPos + d)) return;
        if (IsBlowingFly(d)) return;
        var p0 = Target.position;
        c.Move(d);
        KeepOnWalkable(p0);
        SnapIfAirborne(c, p0, d);
    }

    /// <summary>A hero that stood on the walkable ground stays on it: a move past the navigation mesh's edge ends at
    /// the nearest walkable point (so that a move along or into an edge slides along it). A hero off the mesh, a
    /// level without one and free vertical movement are left as they are.</summary>
    void KeepOnWalkable(Vector3 from)
    {
        if (MoveCtrl.Instance.yMove) return;
        var to = Target.position;
        var kept = WalkableStep(from, to);
        if (kept != to) Target.position = kept;
    }

    /// <summary>Where a move from <paramref name="from"/> to <paramref name="to"/> may end on the walkable ground
    /// (its height is the move's own).</summary>
    internal static Vector3 WalkableStep(Vector3 from, Vector3 to)
    {
        if (!OnWalkable(from) || OnWalkable(to)) return to;
        var near = Utility_GameObject.AdjustPosition(to, OnMeshHeight + Vector3.Distance(from, to));
        // nothing walkable within reach (the ground found again is not where the move ended): it stays where it started
        return near == to ? new Vector3(from.X, to.Y, from.Z) : new Vector3(near.X, to.Y, near.Z);
    }

    /// <summary>How far above or below the mesh a position still stands on it, and the rounding allowed beside it.</summary>
    const float OnMeshHeight = 2f, OnMeshSlack = 1e-3f;

    static bool OnWalkable(Vector3 p)
    {
        if (!NavMesh.SamplePosition(p, out var hit, OnMeshHeight, NavMesh.AllAreas)) return false;
        float dx = hit.position.X - p.X, dz = hit.position.Z - p.Z;
        return dx * dx + dz * dz <= OnMeshSlack * OnMeshSlack;
    }

    void SnapIfAirborne(CharacterController c, Vector3 p0, Vector3 d)
    {
        if (c.isGrounded || MoveCtrl.Instance.yMove) return;
        Debug.LogWarning(string.Format("Hero Move Error lastPos:{0},curPos:{1},detaPos:{2}", p0, Target.position, d));
        Target.position = Utility_GameObject.AdjustPosition(Target.position, float.PositiveInfinity);
    }

    public bool CheckCanControllerMove(Vector3 d) => CheckCanControllerMove(d, d);

    // the floating test of a trial move looks at what would be summed, the move itself at d
    bool CheckCanControllerMove(Vector3 d, Vector3 floatingTest)
    {
        const float eps = float.Epsilon;
        bool h = MathF.Abs(d.X) > eps || MathF.Abs(d.Z) > eps;
        if (InState(EnumActorState.eStopFrame)) return false;
        bool v = MathF.Abs(d.Y) > eps;
        if (MoveCtrl.Instance.yMove) return h || v;
        if (IsFloating()) return h || MathF.Abs(floatingTest.Y) > eps;
        return h;
    }

    /// <summary>A floating actor moves freely but never below the ground within 10 units.</summary>
    public bool IsBlowingFly(Vector3 d)
    {
        if (!IsFloating()) return false;
        var p = Target.position;
        float g = Utility_GameObject.AdjustPosition(p, 10f).Y;
        Target.position = new Vector3(p.X + d.X, MathF.Max(p.Y + d.Y, g), p.Z + d.Z);
        m_detaPos = Vector3.Zero;
        return true;
    }

    public void UpdatePos_NavMeshAgent(Vector3 d, bool beTry)
    {
        var agent = mNavMeshAgent;
        if (agent == null || d.LengthSquared() <= Mathf.Epsilon) return;
        var e = beTry ? d + m_detaPos : d;
        if (IsBlowingFly(e)) return;
        // hit-stop keeps what was summed for later
        if (InState(EnumActorState.eStopFrame)) return;
        if (MoveAfterDie(e)) return;
        if (agent.isActiveAndEnabled && agent.isOnNavMesh)
        {
            var cur = Target.position;
            var target = Utility_GameObject.AdjustPosition(cur + d, 10f);
            agent.Move(target - cur);
        }
        if (!beTry) m_detaPos = Vector3.Zero;
    }

    /// <summary>A dead actor free to move lands on the walkable ground under it, or sinks slowly without one.</summary>
    public bool MoveAfterDie(Vector3 d)
    {
        var owner = mOwnerAcotr;
        if (owner == null || !Dead(owner)) return false;
        if (owner.actorStateCtrl != null && owner.actorStateCtrl.IsForbinMoveType()) return false;
        ResetBrokenScreenState();
        if (mCanBrokenScreen)
        {
            BrokenScreenEffct.Instance.Update();
            return true;
        }
        var p = Target.position;
        var probe = p + d + new Vector3(0f, 2f, 0f);
        Target.position = Physics.Raycast(probe, -Vector3.UnitY, out var hit, 100f, LAYER_VAL.WalkMesh_land)
            ? hit.point
            : p + d + new Vector3(0f, -SinkSpeed * Time.deltaTime, 0f);
        m_detaPos = Vector3.Zero;
        return true;
    }

    /// <summary>
    /// Once per death: a die-fly thrown by a killing blow whose skill breaks the screen (the skill of the last damage
    /// the actor took) starts the effect when the body flies towards the hall camera.
    /// </summary>
    public void ResetBrokenScreenState()
    {
        if (mIsCheckBrokenScreen) return;
        mIsCheckBrokenScreen = true;
        var owner = mOwnerAcotr;
        if (owner?.skillCtrl == null || owner.skillCtrl.GetCurCommonSkillID() != owner.GetDieFlySkillId()) return;
        var effect = BrokenScreenEffct.Instance;
        var cam = ThirdPersonCameraHall.mainCamera;
        if (effect.IsFlyingProcess || cam == null || owner.lastAffectSkillId == 0) return;
        var skill = NS_DataCenter.ResBinData.Instance.GetSkillXlsData(owner.lastAffectSkillId);
        if (skill.Invalid() || !skill.isBrokenScreen) return;
        StartIfTowardsCamera(effect, cam);
    }

    // the body's back turned to the camera's view: it flies into the lens
    bool StartIfTowardsCamera(BrokenScreenEffct effect, Camera cam)
    {
        var body = Target;
        var camTr = cam.transform;
        if (Vector3.Angle(-body.forward, -(camTr.forward + camTr.up)) >= effect.mTriggerAngle) return false;
        mCanBrokenScreen = true;
        effect.Start(body);
        return true;
    }

    /// <summary>The dice of the monster check: an integer in [0, 100).</summary>
    internal static Func<int> BrokenScreenRoll { get; set; } = () => Engine.Random.Range(0, 100);

    /// <summary>A dying monster's chance (percent) of the broken-screen effect; true when it started.</summary>
    public bool CheckBrokenScreenStateByMonster(int probability)
    {
        var owner = mOwnerAcotr;
        if (owner == null || !owner.m_IsMonster || mIsCheckBrokenScreen) return false;
        var effect = BrokenScreenEffct.Instance;
        var cam = ThirdPersonCameraHall.mainCamera;
        if (BrokenScreenRoll() >= probability || effect.IsFlyingProcess || cam == null) return false;
        // only a throw that starts the effect marks the death checked: otherwise the die-fly may still start it
        if (!StartIfTowardsCamera(effect, cam)) return false;
        mIsCheckBrokenScreen = true;
        return true;
    }

    public void ChangeResReadyState()
    {
        if (IsResReady) mOwnerAcotr?.RefreshSelf(true);
    }

    internal void HeardHit(ControllerColliderHit hit)
    {
        if (!enabled || !m_judgeCollison || !hit.gameObject.CompareTag("SeaBounding")) return;
        var euler = Quaternion.LookRotation(hit.normal).eulerAngles;
        LuaNotifier.Instance.dispatchCmd("MSG_ON_COLLISION_SEA_BOUNDING", hit.point, euler);
    }

    /// <summary>A report of a long displacement, for the long-move check; empty for short ones.</summary>
    public string Record(Vector3 curDelta, Vector3 delta)
    {
        var sum = curDelta + delta;
        if (MathF.Sqrt(sum.X * sum.X + sum.Z * sum.Z) <= DEBUGMINDISTANCE) return "";
        var o = mOwnerAcotr;
        var sb = new StringBuilder();
        sb.Append("CurDetaPos:").Append(curDelta).Append('\n');
        sb.Append("DetaPos:").Append(delta).Append('\n');
        sb.Append("SelfName:").Append(name).Append('\n');
        sb.Append("SelfPos:").Append(Target.position).Append('\n');
        sb.Append("Actor Die State:").Append(o != null && Dead(o)).Append('\n');
        sb.Append("MoveAfterDie():").Append(o != null && Dead(o) && !(o.actorStateCtrl?.IsForbinMoveType() ?? false)).Append('\n');
        sb.Append("IsBlowingFly():").Append(IsFloating()).Append('\n');
        sb.Append("mNavMeshAgent:").Append(mNavMeshAgent == null ? "is null" : mNavMeshAgent.enabled.ToString()).Append('\n');
        sb.Append("Lua Stack Info:").Append(LuaClient.Instance?.LuaTraceback() ?? "").Append('\n');
        sb.Append(Environment.StackTrace);
        return sb.ToString();
    }

    /// <summary>Logs the gathered reports of a monster thrown further than the limit; always answers false.</summary>
    public bool CheckDebug(Vector3 d)
    {
        var o = mOwnerAcotr;
        if (o == null || !o.m_IsMonster || MathF.Sqrt(d.X * d.X + d.Z * d.Z) <= DEBUGMAXDISTANCE) return false;
        for (int i = 0; i < debugInfos.Count; i++) Debug.LogError("Index :" + i + "\n" + debugInfos[i]);
        return false;
    }

    static bool Dead(IActor a) => a.actorStateCtrl?.IsBitMaskState(EnumActorState.eDeath) ?? false;

    Transform Target => m_tartgetTransform != null ? m_tartgetTransform : transform;

    bool IsFloating() => mOwnerAcotr?.actorStateCtrl?.IsCommonFloatingState() ?? false;

    bool InState(EnumActorState s) => mOwnerAcotr?.actorStateCtrl?.IsBitMaskState(s) ?? false;

    static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;
}

/// <summary>Hears the controller's hits for its trigger while the trigger judges collisions.</summary>
public sealed class SeaBoundingHits : MonoBehaviour
{
    public MOCTrigger? Trigger;

    void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (Trigger != null) Trigger.HeardHit(hit);
    }
}

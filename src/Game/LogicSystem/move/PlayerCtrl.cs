using Engine;
using NS_Actor;

/// <summary>
/// The hero's per-frame driver on its logic object: it binds the movement controller to the hero, runs it once
/// a frame, and gives the terrain shaders' water ripple ("_BufferWave") the hero's place and size.
/// </summary>
public class PlayerCtrl : MonoBehaviour
{
    public const string BufferWave = "_BufferWave";

    public IActor? m_actorOwner;
    public bool m_bEnabled = true;
    public bool m_bShowDraw = true;
    public bool m_bShowLine;
    public bool m_bShortCuts;
    public static Vector4[] waypoints = new Vector4[1];
    public Vector3 offset;
    public float strength = 0.5f;
    public float strengthMax = 2.5f;
    public List<Renderer>? rd;
    public Transform? target;
    public float ratio = 0.5f;
    public LineRenderer? m_testRender;
    public NS_SkillSys.SkillInputCtrl? m_skillCtrl;
    public float m_testSpeed = 5.2f;

    public void Init(IActor owner)
    {
        m_actorOwner = owner;
        MoveCtrl.Instance.Init(owner);
        // the ripple's global with the hero: its name's id and its place among the globals are made now, not at the
        // hero's first frame in the fight (no shader reads it before then)
        Shader.SetGlobalVectorArray(BufferWave, waypoints);
        // the desktop's stick: one for the game run, made with the first hero
        if (JiggleControl.Instance == null)
        {
            var stick = new GameObject("JiggleControl");
            Engine.Object.DontDestroyOnLoad(stick);
            stick.AddComponent<JiggleControl>();
        }
    }

    public void SetEnable(bool b) => m_bEnabled = b;

    public MoveCtrl GetMoveCtrl() => MoveCtrl.Instance;

    public bool ShowLine { get => m_bShowLine; set => m_bShowLine = value; }

    void Start()
    {
        if (GetComponent<CharacterController>() != null) target = transform;
        if (target != null && rd == null) rd = new List<Renderer>(GetComponentsInChildren<Renderer>(true));
    }

    void OnDestroy() => MoveCtrl.Instance.DeInit();

    void Update() => Frame();

    /// <summary>The frame: the movement controller, then the ripple value to the shaders.</summary>
    internal void Frame()
    {
        if (!m_bEnabled) return;
        MoveCtrl.Instance.Update(Time.deltaTime);
        waypoints[0] = Ripple();
        Shader.SetGlobalVectorArray(BufferWave, waypoints);
    }

    /// <summary>Diagnostics: a line 0.1 wide from the object 5 units along its forward direction, while shown.</summary>
    public void RenderLine()
    {
        if (!m_bShowLine) return;
        if (m_testRender == null) m_testRender = GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        m_testRender.startWidth = m_testRender.endWidth = 0.1f;
        m_testRender.positionCount = 2;
        var p = transform.position;
        m_testRender.SetPosition(0, p);
        m_testRender.SetPosition(1, p + transform.forward * 5f);
    }

    /// <summary>Diagnostics: the arrow keys cast the normal skill (up) and the interface skills 1, 2, 3 (left, right,
    /// down); the hero runs at the test speed.</summary>
    public void Test()
    {
        var skills = m_skillCtrl;
        if (skills != null)
        {
            if (Input.GetKeyDown(KeyCode.UpArrow)) Cast(skills, skills.GetNormalSkillID());
            if (Input.GetKeyDown(KeyCode.LeftArrow)) Cast(skills, skills.GetUISkillByIndex(1));
            if (Input.GetKeyDown(KeyCode.RightArrow)) Cast(skills, skills.GetUISkillByIndex(2));
            if (Input.GetKeyDown(KeyCode.DownArrow)) Cast(skills, skills.GetUISkillByIndex(3));
        }
        if (m_actorOwner != null) m_actorOwner.CurSpeed = m_testSpeed;
    }

    // an empty button answers -1 and an empty chain 0: nothing to cast
    static void Cast(NS_SkillSys.SkillInputCtrl skills, long id)
    {
        if (id > 0) skills.CastSkill(unchecked((uint)id), true, null);
    }

    /// <summary>The ripple: the skinned meshes' bounds around the target, its strength by their size within the limits.</summary>
    internal Vector4 Ripple()
    {
        if (target == null || rd == null) return Vector4.Zero;
        var bounds = new Bounds(target.position, Vector3.Zero);
        for (int i = 0; i < rd.Count; i++)
            if (rd[i] is SkinnedMeshRenderer r && r != null) bounds.Encapsulate(r.bounds);
        float s = Math.Clamp(Math.Max(bounds.size.Length() * strength, strength), float.MinValue, strengthMax);
        var c = bounds.center + offset;
        return new Vector4(c.X, c.Y, c.Z, s * ratio);
    }
}

/// <summary>Moves another player by a direction and a speed the scripts set, its move and stop skills as its animation.</summary>
public class OtherPlayerMoveCtrl : MonoBehaviour
{
    public IActor? m_actorOwner;
    public MOCTrigger? m_moc;
    public Camera? m_camera;
    public Vector3 m_vec3Dir;
    public float m_moveSpeed = 5f;
    public bool m_bIsMoving;
    public bool m_bEnableAnimation;

    public bool IsMoving => m_bIsMoving;
    public bool EnableAnimation { get => m_bEnableAnimation; set => m_bEnableAnimation = value; }

    public void Init(IActor owner)
    {
        m_actorOwner = owner;
        owner.mocTrigger?.Init();
    }

    public Vector3 moveDir
    {
        get => m_vec3Dir;
        set
        {
            m_vec3Dir = value;
            m_actorOwner?.SetDir(value, true);
        }
    }

    public float moveSpeed
    {
        get => m_actorOwner?.CurSpeed ?? m_moveSpeed;
        set
        {
            m_moveSpeed = value;
            if (m_actorOwner != null) m_actorOwner.CurSpeed = value;
        }
    }

    public void Move()
    {
        if (m_bIsMoving || m_actorOwner == null) return;
        var skills = m_actorOwner.skillCtrl;
        if (m_bEnableAnimation && skills != null && skills.IsCanCastByPriority(m_actorOwner.GetMoveSkill() as NS_SkillSys.SkillInfo))
            CastOf(m_actorOwner.GetMoveSkill());
        m_bIsMoving = true;
    }

    public void Stop()
    {
        if (!m_bIsMoving || m_actorOwner == null) return;
        var skills = m_actorOwner.skillCtrl;
        if (m_bEnableAnimation && skills != null && skills.IsCanCastByPriority(m_actorOwner.GetStopMoveSkill() as NS_SkillSys.SkillInfo))
            CastOf(m_actorOwner.GetStopMoveSkill());
        m_bIsMoving = false;
    }

    void CastOf(object? skill)
    {
        if (skill is NS_SkillSys.SkillInfo info) m_actorOwner!.CastSkill(info.GetID());
    }

    static bool Zero(float v) => v >= -1e-6f && v < 1e-6f;

    public void ProcessMove(float delta)
    {
        m_moc ??= m_actorOwner?.mocTrigger;
        if (m_moc != null && m_moc.enabled)
        {
            m_bIsMoving = false;
            return;
        }
        var d = Vector3.Zero;
        if ((Zero(m_vec3Dir.X) && Zero(m_vec3Dir.Y) && Zero(m_vec3Dir.Z)) || Zero(moveSpeed)) Stop();
        else
        {
            d = m_vec3Dir * (moveSpeed * delta);
            Move();
        }
        if (d != Vector3.Zero) m_actorOwner?.AddDetlaPostion(d.X, d.Y, d.Z, false);
    }
}

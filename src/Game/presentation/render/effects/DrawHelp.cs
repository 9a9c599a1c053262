using Engine;

/// <summary>
/// The ground warnings of attacks: ready-made sector, circle and rectangle shapes from the resources, made once
/// per shape kind and reused once hidden, placed, turned and sized through their property blocks. Callers keep a
/// shape's hash code to update, attach, show, hide or release it; a shape may hide itself after a time.
/// </summary>
public class DrawHelp : MonoBehaviour
{
    static DrawHelp? ms_instance;
    static GameObject? m_root;

    /// <summary>Read when a shape object is newly made: a new one is handed out only while this is set.</summary>
    public bool m_bShow = true;

    public readonly Dictionary<int, GameObject> mGoDictCache = new();
    public readonly Dictionary<int, MeshRenderer> mMeshRenderDictCache = new();
    public readonly Dictionary<int, float> mTimerList = new();
    readonly List<int> tmpList = new();

    public static readonly Vector3 m_rectAngle = new(-90f, 90f, 0f);
    public const string m_warningRecPb = "skill_early_warning_rec";
    public const string m_warningSecPb = "skill_early_warning_sec";
    public const string m_warningSphPb = "skill_early_warning_sph";
    public const string m_warningRecPb_new = "skill_early_warning_rec_new";
    const string ShapeFolder = "Prefabs/effect/scene/";

    static readonly int s_angle = Shader.PropertyToID("_Angle");
    static readonly int s_baseTint = Shader.PropertyToID("_BaseTint");
    static readonly int s_progressTint = Shader.PropertyToID("_ProgressTint");
    static readonly int s_radius = Shader.PropertyToID("_Radius");
    static readonly int s_rectSize = Shader.PropertyToID("_RectSize");

    /// <summary>The one instance, on an object "DrawHelp" kept across scene loads, made on first use.</summary>
    public static DrawHelp Instance
    {
        get
        {
            if (ms_instance == null)
            {
                m_root = new GameObject("DrawHelp");
                ms_instance = m_root.AddComponent<DrawHelp>();
                DontDestroyOnLoad(m_root);
            }
            return ms_instance;
        }
    }

    /// <summary>Puts another drawer in the one instance's place (tests watch what the atoms ask).</summary>
    internal static void UseInstance(DrawHelp? drawer) => ms_instance = drawer;

    /// <summary>Hides every shape whose time has passed.</summary>
    public void Update()
    {
        if (mTimerList.Count == 0) return;
        float now = Time.realtimeSinceStartup;
        tmpList.Clear();
        foreach (var (key, expiry) in mTimerList)
            if (expiry < now) tmpList.Add(key);
        foreach (var key in tmpList)
        {
            DisableObject(key);
            mTimerList.Remove(key);
        }
    }

    /// <summary>A sector (angle up to 359) or a circle laid at <paramref name="center"/>, facing <paramref name="dir"/>; its hash code, 0 without a shape.</summary>
    public virtual int DrawRingObject(int angle, Vector3 dir, Vector3 center, float inRadius, float outRadius, Color clr, float duration)
    {
        bool sector = angle <= 359;
        var go = GetObject(RingShape(angle));
        if (go == null) return 0;
        go.SetActive(true);
        int key = go.GetHashCode();
        // a later draw decides the shape's life: its own expiry or none
        mTimerList.Remove(key);
        DrawRingMesh(go, mMeshRenderDictCache.GetValueOrDefault(key), angle, dir, center, sector ? outRadius : inRadius, outRadius, clr);
        if (duration != -1f) mTimerList[key] = Time.realtimeSinceStartup + duration;
        return key;
    }

    /// <summary>A rectangle laid at <paramref name="center"/> (raised 0.2), facing <paramref name="forward"/>; its hash code, 0 without a shape.</summary>
    public virtual int DrawRectObject(Vector3 forward, Vector3 right, float witdh, float hight, Vector3 center, Color clr)
    {
        var go = GetObject(RectShape());
        if (go == null) return 0;
        go.SetActive(true);
        int key = go.GetHashCode();
        mTimerList.Remove(key);
        DrawRectMesh(go, mMeshRenderDictCache.GetValueOrDefault(key), forward, witdh, hight, center + new Vector3(0f, 0.2f, 0f), clr);
        return key;
    }

    public void DrawRingMesh(GameObject go, MeshRenderer? mr, int angle, Vector3 dir, Vector3 center, float inRadius, float outRadius, Color clr)
    {
        var t = go.transform;
        t.position = center;
        Face(t, dir);
        t.localEulerAngles += m_rectAngle;
        if (mr == null) return;
        var pb = RenderUtilTool.ComPropertyBlock;
        mr.GetPropertyBlock(pb);
        pb.SetFloat(s_angle, angle);
        pb.SetColor(s_baseTint, clr);
        pb.SetVector(s_radius, new Vector4(outRadius, inRadius, 0f, 0f));
        mr.SetPropertyBlock(pb);
    }

    public void DrawRectMesh(GameObject go, MeshRenderer? mr, Vector3 forward, float witdh, float hight, Vector3 center, Color clr)
    {
        var t = go.transform;
        t.position = center;
        Face(t, forward);
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.X + m_rectAngle.X, e.Y - m_rectAngle.Y, e.Z + m_rectAngle.Z);
        if (mr == null) return;
        var pb = RenderUtilTool.ComPropertyBlock;
        mr.GetPropertyBlock(pb);
        pb.SetColor(s_baseTint, clr);
        pb.SetColor(s_progressTint, clr);
        pb.SetVector(s_rectSize, new Vector4(hight, witdh, 0f, 0f));
        mr.SetPropertyBlock(pb);
    }

    static MaterialPropertyBlock? s_shapeBlock;

    // the values a shape's block may hold: its placing and a caller's ratio
    static MaterialPropertyBlock ShapeBlock()
    {
        var b = new MaterialPropertyBlock();
        b.SetFloat(s_angle, 0f);
        b.SetColor(s_baseTint, Color.clear);
        b.SetColor(s_progressTint, Color.clear);
        b.SetVector(s_radius, Vector4.Zero);
        b.SetVector(s_rectSize, Vector4.Zero);
        b.SetFloat(NS_SkillSys.SkillDrawProperty.mMaterialEffectName, 0f);
        return b;
    }

    static void Face(Transform t, Vector3 dir)
    {
        if (dir.LengthSquared() > 0f) t.rotation = Quaternion.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>Sets one float of a shape's property block (the callers' progress, for one).</summary>
    public virtual void SetDrawObjectRatio(int hashCode, string materalName, float ratio)
    {
        if (!mMeshRenderDictCache.TryGetValue(hashCode, out var mr) || mr == null) return;
        var pb = RenderUtilTool.ComPropertyBlock;
        mr.GetPropertyBlock(pb);
        pb.SetFloat(materalName, ratio);
        mr.SetPropertyBlock(pb);
    }

    public virtual void SetActive(int hashCode, bool isEnable)
    {
        // a pending expiry stays: a shape paused and shown again still hides itself on time
        if (!mGoDictCache.TryGetValue(hashCode, out var go) || go == null) return;
        go.SetActive(isEnable);
    }

    /// <summary>Attaches a shape to another object (the top level for none), keeping its local position, and cancels its expiry.</summary>
    public void SetGoParent(int hashCode, Transform? parent)
    {
        if (!mGoDictCache.TryGetValue(hashCode, out var go) || go == null) return;
        var t = go.transform;
        var local = t.localPosition;
        t.SetParent(parent, true);
        t.localPosition = local;
        mTimerList.Remove(hashCode);
    }

    /// <summary>Hides a shape and puts it back under the root, free for the next request of its kind.</summary>
    public virtual void DisableObject(int hashCode)
    {
        if (!mGoDictCache.TryGetValue(hashCode, out var go) || go == null) return;
        mTimerList.Remove(hashCode);
        go.SetActive(false);
        go.transform.SetParent(RootTransform, true);
    }

    static Transform RootTransform => (m_root != null ? m_root : Instance.gameObject).transform;

    /// <summary>A hidden shape of that kind, or a new one (handed out only while <see cref="m_bShow"/> is set).</summary>
    public GameObject? GetObject(string pbName)
    {
        var free = CheckObjectAndGet(pbName);
        if (free != null) return free;
        var go = MakeObject(pbName);
        if (go == null || m_bShow) return go;
        go.SetActive(false);
        return null;
    }

    GameObject? MakeObject(string pbName)
    {
        GameObject? template = null;
        Zorv.ResourceSys.ResourceManager.Instance?.LoadSync(ShapeFolder + pbName, out template);
        if (template == null) return null;
        var go = Instantiate(template);
        go.name = pbName;
        var mr = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        if (go.GetComponent<MeshFilter>() == null) go.AddComponent<MeshFilter>();
        int key = go.GetHashCode();
        mGoDictCache[key] = go;
        mMeshRenderDictCache[key] = mr;
        mr.PreparePropertyBlock(s_shapeBlock ??= ShapeBlock());
        go.transform.SetParent(RootTransform, true);
        return go;
    }

    /// <summary>Makes hidden shapes of that kind ahead until there are <paramref name="count"/> of it (a level's skill
    /// walk, for the warnings its monsters may show at once), so that the fight's warnings take them rather than
    /// making their own.</summary>
    public void Prepare(string pbName, int count)
    {
        CheckObjectAndGet(pbName);
        int have = 0;
        foreach (var (_, go) in mGoDictCache)
            if (go != null && go.name == pbName) have++;
        if (have >= count) return;
        mGoDictCache.EnsureCapacity(mGoDictCache.Count + count - have);
        mMeshRenderDictCache.EnsureCapacity(mMeshRenderDictCache.Count + count - have);
        mTimerList.EnsureCapacity(mGoDictCache.Count + count - have);
        for (; have < count; have++)
        {
            if (MakeObject(pbName) is not { } go) return;
            go.SetActive(false);
        }
    }

    /// <summary>The shape kind of a sector (angle up to 359) or circle warning.</summary>
    public static string RingShape(int angle) => angle <= 359 ? m_warningSecPb : m_warningSphPb;

    /// <summary>The shape kind of a rectangle warning.</summary>
    public static string RectShape() => Application.version == "3.1.9" ? m_warningRecPb : m_warningRecPb_new;

    /// <summary>The first hidden cached shape of that kind; shapes destroyed elsewhere leave the cache on the way.</summary>
    public GameObject? CheckObjectAndGet(string pbName)
    {
        GameObject? found = null;
        tmpList.Clear();
        foreach (var (key, go) in mGoDictCache)
        {
            if (go == null)
            {
                tmpList.Add(key);
                continue;
            }
            if (found == null && !go.activeSelf && go.name == pbName) found = go;
        }
        foreach (var key in tmpList)
        {
            mGoDictCache.Remove(key);
            mMeshRenderDictCache.Remove(key);
            mTimerList.Remove(key);
        }
        return found;
    }

    void OnDestroy()
    {
        if (ms_instance == this)
        {
            ms_instance = null;
            m_root = null;
        }
    }
}

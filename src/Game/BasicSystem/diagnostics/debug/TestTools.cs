/*
 * Collects debugging aids for a running game: switches for lights, cameras and patch checks, timed
 * ground markers, a run that opens picture files, and a component that rebinds a head mesh. The
 * switches in TestScript look objects up by name or tag when called, and some keep what they
 * found. DrawTest is a lazily made singleton that moves markers between a used and an unused list;
 * they expire through its Update, which runs once Init has hooked it to the kernel's UpdateEvent.
 * StartLoadUselessRes fills a static file array before the kernel runs StartLoadPic over it as a
 * coroutine.
 */
using System.Collections;
using System.Text;
using Engine;

namespace NS_Test
{
    /// <summary>
    /// Switches for trying scene, lighting and camera settings on a device, called by the scripts.
    /// </summary>
    public sealed class TestScript
    {
        static TestScript? s_instance;

        public static TestScript Instance => s_instance ??= new TestScript();

        Bloom? m_bloom;
        /// <summary>
        /// The children of "Scene/light" in child order, filled by the first VisibleLight call that
        /// finds the group and reused after that.
        /// </summary>
        Transform[]? lightGrp;
        GameObject? gky, sc;
        public readonly Dictionary<string, int> maxdict = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> mcurdict = new(StringComparer.Ordinal);
        public readonly List<string> mlst = new();

        /// <summary>The text <see cref="testAtlas"/> composed last (nothing else reads it).</summary>
        public string LastAtlasText { get; private set; } = "";


        public void HideBloom(bool val)
        {
            if (m_bloom == null && PostProcessLayer.instance?.GetComponent<Volume>() is { profile: { } p } && p.TryGet<Bloom>(out var b)) m_bloom = b;
            if (m_bloom != null) Debug.LogWarning("BloomBloom");
        }

        /// <summary>
        /// One number drives three switches. With four lights, 2 turns on the first two and leaves
        /// the skybox off, while 4 turns on all four and the skybox. At -1 no light is on but
        /// "Scene" stays active; at -2 "Scene" itself goes off. The found objects are held, so a
        /// later call can turn them on again without a new search.
        /// </summary>
        public void VisibleLight(int val)
        {
            if (lightGrp == null && GameObject.Find("Scene/light") is { } lights)
            {
                var t = lights.transform;
                lightGrp = new Transform[t.childCount];
                for (int i = 0; i < t.childCount; i++) lightGrp[i] = t.GetChild(i);
            }
            if (lightGrp != null)
                for (int i = 0; i < lightGrp.Length; i++)
                    if (lightGrp[i] != null) lightGrp[i].gameObject.SetActive(i < val);
            gky ??= GameObject.Find("Scene/ENV01_Skybox");
            gky?.SetActive(val > 3);
            sc ??= GameObject.Find("Scene");
            sc?.SetActive(val >= -1);
        }

        /// <summary>
        /// Despite the name, this caps the shader LOD for the whole program, so subshaders with a
        /// higher LOD number are passed over on other objects too.
        /// </summary>
        public void Tree(int val)
        {
            Shader.globalMaximumLOD = val;
        }

        /// <summary>
        /// Counts the loaded game objects by name, and only when there are more than 10000 of them.
        /// maxdict gets the count per name, while mlst gets one entry per object: two objects named
        /// "a" give maxdict["a"] = 2 and two "a" entries in the list.
        /// </summary>
        public void waterSet(int val)
        {
            // A filled dictionary means the count was taken; going on would add the same objects
            // to it a second time.
            if (maxdict.Count > 0) return;
            var all = Engine.Object.FindObjectsOfTypeAll(typeof(GameObject));
            if (all.Length <= 10000) return;
            foreach (var o in all)
            {
                mlst.Add(o.name);
                maxdict[o.name] = maxdict.GetValueOrDefault(o.name) + 1;
            }
            mlst.Sort(StringComparer.Ordinal);
        }

        /// <summary>
        /// Writes one "material texture" line per widget under the named node, inactive ones
        /// included, and a second line with the texture name for a UITexture. A missing material or
        /// texture adds no text, so a widget with neither gives a line holding a single blank. When
        /// the node is not found, LastAtlasText keeps its earlier value.
        /// </summary>
        public void testAtlas(string name)
        {
            var go = GameObject.Find("uiroot_vq/Camera/" + name);
            if (go == null) return;
            var sb = new StringBuilder();
            foreach (var w in go.GetComponentsInChildren<UIWidget>(true))
            {
                sb.Append(w.material?.name).Append(' ').Append(w.mainTexture?.name).Append('\n');
                if (w is UITexture t) sb.Append(t.mainTexture?.name).Append('\n');
            }
            LastAtlasText = sb.ToString();
        }

        public void testSetCamerStreamingController(float smpb)
        {
            foreach (var go in CameraObjects())
            {
                // An object without a controller gets one first, so the bias is applied to each
                // object that CameraObjects returns.
                var c = go.GetComponent<StreamingController>() ?? go.AddComponent<StreamingController>();
                c.streamingMipmapBias = smpb;
            }
        }

        /// <summary>
        /// Switches things off rather than removing them: Walk logs each component's type and
        /// disables a CameraBrain, and post-processing is turned off on the main camera only.
        /// CameraObjects may return none, one or two objects, hence the count checks before
        /// indexing.
        /// </summary>
        public void testRemoveCamerPostComponents()
        {
            var objs = CameraObjects();
            if (objs.Count > 0) Walk(objs[0]);
            if (Camera.main is { } cam) cam.GetUniversalAdditionalCameraData().renderPostProcessing = false;
            if (objs.Count > 1) Walk(objs[1]);

            static void Walk(GameObject go)
            {
                foreach (var c in go.GetComponents<Component>())
                {
                    Debug.Log("================>" + c.GetType().Name);
                    if (c is CameraBrain brain) brain.enabled = false;
                }
            }
        }

        // the object tagged "MainCamera", then the hall camera controller's, each once
        static List<GameObject> CameraObjects()
        {
            var list = new List<GameObject>();
            if (GameObject.FindWithTag("MainCamera") is { } main) list.Add(main);
            if (ThirdPersonCameraHall.GetThirdPersonCamera() is { } hall && !list.Contains(hall.gameObject)) list.Add(hall.gameObject);
            return list;
        }

        public void testCheckBsdiffFiles()
        {
            Debug.Log("================> testCheckBsdiffFiles");
            Framework.BsPatchManager.CheckBsdiffFiles();
        }

        public void testCheckBsdiffFilesWithThread()
        {
            Debug.Log("================> testCheckBsdiffFilesWithThread");
            Framework.BsPatchManager.CheckBsdiffFilesWithThread();
        }
    }
}

/// <summary>
/// Short-lived ground markers where the movement code reported (a tile, the hero's own reports) or corrected (a
/// disc) a position; each shows for <see cref="TimeDispear"/> seconds and goes back to its own pool.
/// </summary>
public sealed class DrawTest
{
    public sealed class DrawData
    {
        /// <summary>
        /// Picks the shape, cube when true and sphere when false, and is also the key by which
        /// CreateObject finds a pooled marker. It must keep matching the shape of go.
        /// </summary>
        public bool IsSelf;
        public float StartTime;
        public GameObject? go;
    }

    static DrawTest? s_instance;

    /// <summary>
    /// Update reads this every frame, so a change also applies to markers already on show.
    /// </summary>
    public float TimeDispear = 3f;
    /// <summary>
    /// True only while Update is subscribed. Init may be skipped when the instance is made, because
    /// the setting is off, or give up for lack of a kernel; the add methods therefore test this
    /// flag and try again, without subscribing twice.
    /// </summary>
    bool m_Init;
    readonly List<DrawData> m_lstUsedObj = new();
    readonly List<DrawData> m_lstUnUsedObj = new();
    /// <summary>
    /// The tiny height flattens the cube into a tile and the sphere into a disc.
    /// </summary>
    static readonly Vector3 MarkerScale = new(0.3f, 0.001f, 0.3f);

    public static DrawTest Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            s_instance = new DrawTest();
            if (Framework.GameSetting.Instance.GetValue(Framework.ENUM_SETTING_KEYS.ENUM_MOVE_DEBUG_ISOPEN, false)) s_instance.Init();
            return s_instance;
        }
    }

    public IReadOnlyList<DrawData> Visible => m_lstUsedObj;
    public IReadOnlyList<DrawData> Pooled => m_lstUnUsedObj;

    void Init()
    {
        if (Framework.GameKernel.Current is not { } kernel) return;
        m_Init = true;
        kernel.UpdateEvent += Update;
    }

    void UnInit()
    {
        m_Init = false;
        if (Framework.GameKernel.Current is { } kernel) kernel.UpdateEvent -= Update;
    }

    DrawData CreateObject(bool isSelf)
    {
        int at = m_lstUnUsedObj.FindIndex(d => d.IsSelf == isSelf);
        DrawData dd;
        if (at >= 0)
        {
            dd = m_lstUnUsedObj[at];
            m_lstUnUsedObj.RemoveAt(at);
        }
        else dd = new DrawData();
        // True for a new entry, and also for a pooled one whose object was destroyed while it
        // waited.
        if (dd.go == null)
        {
            dd.IsSelf = isSelf;
            dd.go = GameObject.CreatePrimitive(isSelf ? PrimitiveType.Cube : PrimitiveType.Sphere);
            dd.go.name = isSelf ? "DrawTest_Self" : "DrawTest_Nav";
            // a marker shows where; it blocks nothing
            if (dd.go.GetComponent<Collider>() is { } col) Engine.Object.Destroy(col);
        }
        dd.go.SetActive(true);
        return dd;
    }

    public void AddDrawPoint(Vector3 pos, bool isSelf)
    {
        if (!m_Init) Init();
        var dd = CreateObject(isSelf);
        dd.StartTime = Time.time;
        dd.go!.transform.position = pos;
        dd.go.transform.localScale = MarkerScale;
        m_lstUsedObj.Add(dd);
    }

    /// <summary>
    /// Replaces what is shown: markers of both kinds go back to the pool first, so the new spheres
    /// can reuse the old ones.
    /// </summary>
    public void AddDrawPointList(List<cs.Triple> lstPos)
    {
        if (!m_Init) Init();
        // Recover adds to the unused list and leaves the used list alone, which is what allows
        // this loop to walk it; the Clear after it completes the move.
        foreach (var dd in m_lstUsedObj) Recover(dd);
        m_lstUsedObj.Clear();
        foreach (var p in lstPos)
        {
            var pos = Utility_GameObject.ModifyPosByNavAndPhysics(UtilTool.TripleToVector3(p), 100f, 100f, 10f);
            AddDrawPoint(pos, false);
        }
    }

    public void Clear()
    {
        m_lstUsedObj.Clear();
        m_lstUnUsedObj.Clear();
    }

    /// <summary>
    /// Hides the marker and pools it. The caller must take it out of the used list itself, or the
    /// same entry would sit in both.
    /// </summary>
    void Recover(DrawData dd)
    {
        dd.go?.SetActive(false);
        m_lstUnUsedObj.Add(dd);
    }

    /// <summary>Once per frame: markers past their time are hidden and pooled; markers whose object went are dropped.</summary>
    internal void Update()
    {
        float now = Time.time;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = m_lstUsedObj.Count - 1; i >= 0; i--)
        {
            var dd = m_lstUsedObj[i];
            if (dd.go == null)
            {
                m_lstUsedObj.RemoveAt(i);
                continue;
            }
            // A marker started at 10 with a time of 3 still shows at 13 and is pooled on the first
            // frame after that.
            if (dd.StartTime + TimeDispear >= now) continue;
            m_lstUsedObj.RemoveAt(i);
            Recover(dd);
        }
    }

    /// <summary>
    /// The handler must come off before the reference is dropped, or the kernel would go on calling
    /// the old instance's Update.
    /// </summary>
    internal static void ResetForTests()
    {
        s_instance?.UnInit();
        s_instance = null;
    }
}

/// <summary>
/// Opens, in the review environment only, a few dozen of the unused pictures under "UselessRes" in the streaming
/// folder, ten per frame (kept as the system has it: nothing else is done with them).
/// </summary>
public static class LoadUselessRes
{
    public static string path => Application.streamingAssetsPath + "/UselessRes";
    static FileInfo[] picFileInfos = Array.Empty<FileInfo>();
    static FileStream? fileStream;

    /// <summary>The review-environment check (the version update's); tests set it.</summary>
    public static Func<bool> IsReviewEnvironment = () => Framework.AssetUpdateManager.IsIosCheckEnv();

    /// <summary>How many files the last run opened.</summary>
    public static int Opened { get; private set; }

    /// <summary>
    /// Opened is reset only once there is something to open, so an early return leaves the count of
    /// the previous run.
    /// </summary>
    public static void StartLoadUselessRes()
    {
        if (!IsReviewEnvironment()) return;
        var dir = new DirectoryInfo(path);
        if (!dir.Exists) return;
        picFileInfos = dir.GetFiles("*.png", SearchOption.AllDirectories);
        if (picFileInfos.Length == 0) return;
        Opened = 0;
        Framework.GameKernel.StartMonoCoroutine(StartLoadPic());
    }

    internal static IEnumerator StartLoadPic()
    {
        // The upper bound is exclusive, so the draw is 50 to 79, then capped to keep the index
        // inside the array: with 20 files, n is 20.
        int n = Math.Min(UnityRandom(50, 80), picFileInfos.Length);
        for (int i = 0; i < n; i++)
        {
            try
            {
                fileStream = picFileInfos[i].OpenRead();
                Opened++;
            }
            catch (IOException e)
            {
                Debug.LogWarning("LoadUselessRes: " + e.Message);
            }
            finally
            {
                // Closes each file before the next is opened. After a failed open the field is
                // still null from the previous round, so nothing is disposed.
                fileStream?.Dispose();
                fileStream = null;
            }
            // Waits after the 10th, 20th and so on. It stands outside the try because C# forbids
            // yield return in a try block that has a catch.
            if ((i + 1) % 10 == 0) yield return new WaitForEndOfFrame();
        }
    }

    static int UnityRandom(int min, int maxExclusive) => Engine.Random.Range(min, maxExclusive);
}

/// <summary>An empty component kept for scenes that carry it.</summary>
public sealed class LoadTest : MonoBehaviour { }

/// <summary>
/// Re-binds the head mesh of its object onto the face rig of the scene's "pf_face_1120", once when it starts (an
/// art test of shared head meshes).
/// </summary>
public sealed class someTest : MonoBehaviour
{
    void Start()
    {
        Debug.Log("someTest===============================");
        var reference = GameObject.Find("pf_face_1120");
        var refRenderer = UnGfx.FindNode(reference, "pf_head_1120_mesh")?.GetComponent<SkinnedMeshRenderer>();
        if (reference == null || refRenderer == null) return;
        // one slot per reference bone, so that the mesh's bone indices still name the same bones; a bone this rig
        // lacks stays empty
        var bones = new Transform?[refRenderer.bones.Length];
        for (int i = 0; i < bones.Length; i++)
            if (refRenderer.bones[i] is { } b) bones[i] = UnGfx.FindNode(transform, b.name);
        var refHead = UnGfx.FindNode(reference, "B_head");
        var ownHead = UnGfx.FindNode(transform, "B_head");
        if (refHead != null && ownHead != null)
        {
            var a = refHead.GetComponentsInChildren<Transform>();
            var b = ownHead.GetComponentsInChildren<Transform>();
            // Bones are paired by position in the two hierarchies, not by name, so both rigs need
            // the same child order. Each array starts with B_head itself, which is skipped so that
            // the head stays where its own body holds it.
            for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
                if (a[i].name != "B_head") b[i].localPosition = a[i].localPosition;
        }
        var mesh = UnGfx.FindNode(transform, "pf_head_1120_mesh");
        if (mesh == null) return;
        // Destroy would act only at the end of the frame, and the old renderer would still be on
        // the object when the new one is added.
        if (mesh.GetComponent<SkinnedMeshRenderer>() is { } old) DestroyImmediate(old);
        var smr = mesh.gameObject.AddComponent<SkinnedMeshRenderer>();
        // Mesh and materials are shared with the reference, not copied, so a change to these
        // assets shows on both faces.
        smr.sharedMesh = refRenderer.sharedMesh;
        smr.sharedMaterials = refRenderer.sharedMaterials;
        smr.bones = bones!;
        smr.rootBone = ownHead;
    }
}

/*
 * Turns school rows into scene objects, and separately eases the hall camera to a pond and back.
 * CreateByID builds a group object with a SplineController and a FishGroupController, plus a path
 * root of its own, and copies the row's values onto them; the controller's Start then takes the
 * follower's points and instantiates the fish. AddFishToGroup adds fish to a built school.
 * FishSystem keeps schools by id, loaded models by path and the load handles, which
 * ClearFishGroups and ClearData give up in different ways. FishHelper stands alone: EnterFish and
 * FinishFish set a target that its Update moves to.
 */
using dataconfig;
using Engine;
using Framework;
using NS_DataCenter;

/// <summary>
/// Builds the schools of fish of ponds and the seabed from their rows: per school a group object with a path
/// follower and its controller, the path's root and points, and the fish along it. The scripts drive it.
/// </summary>
public sealed class FishSystem
{
    public const string RootName = "FishSystem";
    public const string InnerKeyword = "_SHOW_INNER_EFFECT";

    static FishSystem? s_instance;

    public static FishSystem Instance => s_instance ??= new FishSystem();

    public readonly Dictionary<int, FishGroupController> fishGroups = new();
    /// <summary>
    /// Models by path, so schools that share a model load it once; resList holds the handles that
    /// ClearData must unload.
    /// </summary>
    readonly Dictionary<string, GameObject> m_models = new(StringComparer.Ordinal);
    public readonly List<uint> resList = new();
    public int curQualityLevel;
    public GameObject? FishRoot;
    public Zorv.ResourceSys.ResourceManager? resMgr;

    /// <summary>Loads a fish model at once: its handle and the model (tests hand one over).</summary>
    internal static Func<string, (uint uid, GameObject? model)> LoadModel { get; set; } = DefaultLoad;

    static (uint, GameObject?) DefaultLoad(string path)
    {
        var res = Instance.resMgr ??= Zorv.ResourceSys.ResourceManager.Instance;
        if (res == null) return (0, null);
        uint uid = res.LoadSync<GameObject>(path, out var model);
        return (uid, model);
    }

    /// <summary>Builds (or builds again) school <paramref name="id"/> with the count of pond level <paramref name="level"/>.</summary>
    public FishGroupController? CreateByID(int id, bool showEffect, int level)
    {
        resMgr ??= Zorv.ResourceSys.ResourceManager.Instance;
        // A kept reference whose engine object tests false is replaced too, first by a scene
        // object of that name, else by a new one.
        if (FishRoot == null || !FishRoot) FishRoot = GameObject.Find(RootName) ?? new GameObject(RootName);
        curQualityLevel = GameKernel.GetDataCenter()?.GetLuaQualityLevel() ?? 0;
        var row = ResBinData.Instance.GetFishGroupConfigByID(unchecked((uint)id));
        // Both rows are checked before the old school is destroyed, so a missing row returns null
        // and leaves a running school as it was.
        if (row.Invalid())
        {
            ReleaseLogger.LogError("Move", 1, "Admin", "Fish school {0}: no such row", id);
            return null;
        }
        var fish = ResBinData.Instance.GetFishConfigByID(row.FishID);
        if (fish.Invalid())
        {
            ReleaseLogger.LogError("Move", 1, "Admin", "Fish school {0}: no fish row {1}", id, row.FishID);
            return null;
        }
        // a school built again replaces the old one in the scene as well
        if (fishGroups.TryGetValue(id, out var old)) DestroyGroup(old);

        var go = new GameObject("fishgroup_" + id);
        go.transform.SetParent(FishRoot.transform, false);
        // The controller's Start reads the model, the count and the follower's points, so it has
        // to run after the values below are set. CreateFishGroup cannot be called from here
        // instead, as the controller has no points before Start.
        var ctrl = go.AddComponent<FishGroupController>();
        var follower = go.AddComponent<SplineController>();
        fishGroups[id] = ctrl;

        // The path root hangs beside the group, not under it: the points do not move with the
        // group, and DestroyGroup has to destroy the root separately.
        var root = new GameObject("root_" + id);
        root.transform.SetParent(FishRoot.transform, false);
        root.transform.localPosition = FishRules.Root(row);
        var path = FishRules.Path(row);
        for (int i = 0; i < path.Count; i++)
        {
            var point = new GameObject("point_" + i);
            point.transform.SetParent(root.transform, false);
            point.transform.localPosition = path[i];
        }
        follower.SplineRoot = root;
        follower.Duration = row.Duration;
        follower.smooth = row.Smooth != 0;
        follower.OrientationMode = FishRules.TurnsByNodes(row) ? eOrientationMode.NODE : eOrientationMode.TANGENT;
        follower.WrapMode = FishRules.RunsOnce(row) ? eWrapMode.ONCE : eWrapMode.LOOP;
        follower.AutoStart = FishRules.AutoStart(row);
        follower.AutoClose = FishRules.AutoClose(row);
        follower.enabled = true;

        ctrl.fishGroupID = id;
        ctrl.fishTypeID = unchecked((int)row.FishID);
        // May be null; the school then still exists, but CreateFishGroup logs an error and makes
        // no fish.
        ctrl.fishModel = Model(fish.Path);
        ctrl.pathRoot = root;
        ctrl.fishNum = LevelCount(row, level, id);
        ctrl.enermyTags.Clear();
        for (int i = 0; i < fish.EnemyTags.Count; i++) ctrl.enermyTags.Add(fish.EnemyTags[i]);
        ctrl.fishTag = fish.FishTag;
        ctrl.delayMove = row.DelayMove;
        ctrl.fullPathway = FishRules.IsFullPath(row);
        ctrl.createRange = unchecked((int)row.CreateRange);
        ctrl.offsetRange = FishRules.Offset(row);
        ctrl.mat_ShakeSpeedRange = row.ShakeSpeedRange / 100f;
        ctrl.mat_ShakeFrequenceRange = row.ShakeFrequencyRange / 100f;
        ctrl.changeStateDistance = row.ChangeStateDistance;
        ctrl.escapeSpeed = row.EscapeSpeed;
        ctrl.escapeTime = row.EscapeTime;
        ctrl.gatherSpeed = row.GatherSpeed;
        ctrl.gatherAddSpeed = FishRules.GatherSpeedGrowth(row);
        ctrl.gatherTurnAroundTime = row.GatherTurnAroundTime;
        ctrl.followSpeed = row.FollowSpeed;
        ctrl.followTime = row.FollowTime;
        ctrl.isShowEffect = showEffect;
        return ctrl;
    }

    /// <summary>The count of a pond level; a level the row does not list counts none.</summary>
    static int LevelCount(FishGroup row, int level, int id)
    {
        // With three counts in the row, levels 0 to 2 are valid; level 3 logs an error and gives
        // 0, and a count of 0 makes CreateFishGroup return at once.
        if (level >= 0 && level < row.FishNum.Count) return FishRules.FishCount(row, level);
        ReleaseLogger.LogError("Move", 1, "Admin", "Fish school {0}: no count for pond level {1}", id, level);
        return 0;
    }

    GameObject? Model(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (m_models.TryGetValue(path, out var known) && known) return known;
        var (uid, model) = LoadModel(path);
        // Recorded before the model is checked, so a handle that came without a model is still
        // unloaded by ClearData.
        if (uid != 0) resList.Add(uid);
        if (model == null)
        {
            ReleaseLogger.LogError("Move", 1, "Admin", "Fish model {0} not loaded", path);
            return null;
        }
        m_models[path] = model;
        return model;
    }

    /// <summary>A pond grown to <paramref name="level"/> gets the fish the new level counts beyond the last one.</summary>
    public void AddFishToGroup(int id, int level)
    {
        // Growing needs a built school whose Start has run, since CreateFishGroup draws on the
        // points taken there. Level 0 or an absent school goes to the full build at the bottom,
        // with the inner effect off and the count of level 0; a school already there is replaced
        // by it.
        if (level != 0 && fishGroups.TryGetValue(id, out var group) && group)
        {
            var row = ResBinData.Instance.GetFishGroupConfigByID(unchecked((uint)id));
            if (row.Invalid() || level >= row.FishNum.Count) return;
            int more = FishRules.FishToAdd(row, level);
            if (more > 0) group.CreateFishGroup(more);
            return;
        }
        CreateByID(id, false, 0);
    }

    public void SetFIshInnerEffectEnable(bool on)
    {
        if (on) Shader.EnableKeyword(InnerKeyword);
        else Shader.DisableKeyword(InnerKeyword);
    }

    public void SetFIshInnerEffect(int id, bool on)
    {
        if (fishGroups.TryGetValue(id, out var group) && group) group.SetInnerEffect(on);
    }

    /// <summary>
    /// Takes the schools out of the scene but keeps the loaded models and their handles, so the
    /// next CreateByID can reuse them.
    /// </summary>
    public void ClearFishGroups()
    {
        foreach (var group in fishGroups.Values) DestroyGroup(group);
        fishGroups.Clear();
        AnimationInstancingMgr.Instance.Clear();
    }

    static void DestroyGroup(FishGroupController group)
    {
        if (group == null || !group) return;
        foreach (var f in group.fishs)
            if (f != null && f) Engine.Object.Destroy(f.gameObject);
        group.fishs.Clear();
        group.renders.Clear();
        if (group.pathRoot != null && group.pathRoot) Engine.Object.Destroy(group.pathRoot);
        Engine.Object.Destroy(group.gameObject);
    }

    /// <summary>
    /// Gives back the loaded models and forgets the schools without destroying their objects.
    /// ClearFishGroups finds schools only while they are listed, so it has to run first where they
    /// are to leave the scene.
    /// </summary>
    public void ClearData()
    {
        var res = resMgr ?? Zorv.ResourceSys.ResourceManager.Instance;
        for (int i = 0; i < resList.Count; i++)
        {
            // Unload takes the handle by ref, and a list element cannot be passed that way, hence
            // the local.
            uint uid = resList[i];
            res?.Unload(ref uid);
        }
        // emptied: a second clear would otherwise release these handles again and take references others hold
        resList.Clear();
        fishGroups.Clear();
        m_models.Clear();
        FishRoot = null;
        AnimationInstancingMgr.Instance.Clear();
    }

    internal static void ResetForTests() => s_instance = null;
}

/// <summary>One school: it starts its path follower and makes its fish along the path's timed points.</summary>
public class FishGroupController : MonoBehaviour
{
    /// <summary>
    /// The ending of the model's name decides how the inner effect is set: through property blocks
    /// on the renderers for the first, through AnimationInstancingMgr for the second. The random
    /// sway is given to the first kind only, and a name with neither ending gets nothing.
    /// </summary>
    public const string GpuInstanced = "_gpu_ins", AnimInstanced = "_anim_ins";

    public GameObject? fishModel;
    public GameObject? pathRoot;
    public int fishGroupID;
    public int fishTypeID;
    public readonly List<int> enermyTags = new();
    public string fishTag = "";
    public int fishNum = 10;
    public bool fullPathway = true;
    public int createRange;
    public Vector3 offsetRange;
    public float mat_ShakeSpeedRange = 0.5f;
    public float mat_ShakeFrequenceRange = 3f;
    public float delayMove;
    public readonly List<FishBehavior> fishs = new();
    public float changeStateDistance = 7f;
    public float escapeSpeed = 7f;
    public float escapeTime = 10f;
    public float gatherSpeed = 5f;
    public float gatherAddSpeed = 0.003f;
    public float gatherTurnAroundTime = 2f;
    public float followSpeed = 5f;
    public float followTime = 10f;
    public bool isShowEffect;
    public readonly List<Renderer> renders = new();
    public MaterialPropertyBlock? prop;
    public List<SplineNode> poslist = new();

    void Start()
    {
        var follower = GetComponent<SplineController>();
        if (follower != null)
        {
            follower.enabled = true;
            poslist = follower.posList;
        }
        prop = new MaterialPropertyBlock();
        CreateFishGroup(fishNum);
    }

    string ModelName => fishModel != null ? fishModel.name : "";

    /// <summary>Where fish may start: the first points / range when the school keeps to part of the path, else all but the last.</summary>
    public int SpawnSlots()
    {
        // Eight points on a full path give 7 slots, the last point left out; a single point still
        // gives 1.
        int points = poslist.Count;
        if (fullPathway) return Math.Max(points - 1, 1);
        // The range is capped at the number of points and written back to the field: 20 over 8
        // points becomes 8. Zero is passed on unchanged.
        if (createRange != 0) createRange = Math.Min(createRange, points);
        // at least one slot: a school without points still starts on the first
        return Math.Max(FishRules.StartPointCount(unchecked((uint)createRange), points), 1);
    }

    /// <summary>Makes <paramref name="n"/> fish at random start points of the path, each spread by the offset range.</summary>
    public void CreateFishGroup(int n)
    {
        if (n <= 0) return;
        if (fishModel == null || poslist.Count == 0)
        {
            ReleaseLogger.LogError("Move", 1, "Admin", "Fish school {0}: {1}", fishGroupID, fishModel == null ? "no model" : "no path points");
            return;
        }
        int slots = SpawnSlots();
        bool gpu = ModelName.EndsWith(GpuInstanced, StringComparison.Ordinal);
        for (int i = 0; i < n; i++)
        {
            var go = (GameObject)Engine.Object.Instantiate(fishModel);
            var fish = go.AddComponent<FishBehavior>();
            var offset = new Vector3(Spread(offsetRange.X), Spread(offsetRange.Y), Spread(offsetRange.Z));
            // SpawnSlots gives at least 1, and the Min holds the index to the last point should
            // there be more slots than points.
            var point = poslist[Math.Min(Engine.Random.Range(0, slots), poslist.Count - 1)];
            go.transform.SetParent(transform, false);
            // The offset is added to the place and also stored on the fish, and the time below is
            // that of the same point, so the fish's place and its time on the path agree from the
            // start.
            go.transform.localPosition = point.pos + offset;
            fish.mCurrentTime = point.Time;
            fish.offset = offset;
            fish.isfullpath = fullPathway;
            fish.fishGroupID = fishGroupID;
            fish.fishTypeID = fishTypeID;
            fish.enermyTags = enermyTags;
            fish.fishTag = fishTag;
            fish.fishgroup = this;
            fish.delay = delayMove;
            fish.changeStateDistance = changeStateDistance;
            fish.escapeSpeed = escapeSpeed;
            fish.escapeTime = escapeTime;
            fish.gatherSpeed = gatherSpeed;
            fish.gatherAddSpeed = gatherAddSpeed;
            fish.gatherTurnAroundTime = gatherTurnAroundTime;
            fish.followSpeed = followSpeed;
            fish.followTime = followTime;
            fishs.Add(fish);
            if (gpu) ShakeMaterial(go);
        }
        // One call per batch with the first fish of the school, made after the loop so that a new
        // school already has one.
        if (ModelName.EndsWith(AnimInstanced, StringComparison.Ordinal) && fishs.Count > 0)
            AnimationInstancingMgr.Instance.SetInnerEffectState(fishs[0].gameObject, isShowEffect);
    }

    static float Spread(float range) => Engine.Random.Range(-range, range);

    // each fish sways at its own speed and frequency around its material's, through its own property values
    void ShakeMaterial(GameObject fish)
    {
        var r = fish.GetComponentInChildren<Renderer>(true);
        if (r == null) return;
        renders.Add(r);
        // The values sit on the renderer, so the shared material stays as it is. With a _Speed of
        // 2 and a range of 0.5 a fish gets 1.5 to 2.5; a missing material counts as 0.
        var block = new MaterialPropertyBlock();
        var mat = r.sharedMaterial;
        float speed = mat?.GetFloat("_Speed") ?? 0f, freq = mat?.GetFloat("_Frequence") ?? 0f;
        block.SetFloat("_Speed", Engine.Random.Range(speed - mat_ShakeSpeedRange, speed + mat_ShakeSpeedRange));
        block.SetFloat("_Frequence", Engine.Random.Range(freq - mat_ShakeFrequenceRange, freq + mat_ShakeFrequenceRange));
        block.SetFloat("_IsShowInner", isShowEffect ? 1f : 0f);
        r.SetPropertyBlock(block);
    }

    public void SetInnerEffect(bool on)
    {
        isShowEffect = on;
        if (ModelName.EndsWith(GpuInstanced, StringComparison.Ordinal))
        {
            foreach (var r in renders)
            {
                if (r == null || !r) continue;
                var block = new MaterialPropertyBlock();
                // The present block is read first, so the speed and frequency drawn in
                // ShakeMaterial survive; setting a fresh block alone would drop them.
                r.GetPropertyBlock(block);
                block.SetFloat("_IsShowInner", on ? 1f : 0f);
                r.SetPropertyBlock(block);
            }
        }
        else if (ModelName.EndsWith(AnimInstanced, StringComparison.Ordinal) && fishs.Count > 0)
        {
            AnimationInstancingMgr.Instance.SetInnerEffectState(fishs[0].gameObject, on);
        }
    }
}

/// <summary>Moves the hall camera toward the pond while the hero fishes, and back after.</summary>
public class FishHelper : MonoBehaviour
{
    public float CamHeight = 7f;
    public float AddDis = 9f;
    public float MoveTime = 1f;
    public bool isMove, isInFish;
    public Vector3 initialHight = new(7.8f, 8.9f, -7f);
    public Vector3 startHight, finishHight;
    public float m_time;
    public ThirdPersonCameraHall? m_cmrWrap;

    void Start() => m_cmrWrap = ThirdPersonCameraHall.GetThirdPersonCamera();

    BaseCamera? Current => m_cmrWrap != null && m_cmrWrap ? m_cmrWrap.GetCurCamera() : null;

    public void EnterFish(Vector3 hero, Vector3 pond)
    {
        if (isInFish) return;
        var cam = Current;
        // Returns before isInFish is set, so a later call can try again once there is a camera.
        if (cam == null) return;
        isInFish = true;
        initialHight = startHight = cam.CameraHight;
        var d = new Vector3(pond.X - hero.X, 0f, pond.Z - hero.Z);
        // Hero and pond at the same spot give zero here, as normalising a zero vector would yield
        // NaN.
        var n = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        // With the hero at (0, 0, 0) and the pond at (3, 0, 4), n is (0.6, 0, 0.8) and the target
        // is (8.4, 7, 11.2): the way to the pond, 9 units further, at the fixed height.
        finishHight = new Vector3(d.X + n.X * AddDis, CamHeight, d.Z + n.Z * AddDis);
        m_time = 0f;
        isMove = true;
    }

    public void FinishFish()
    {
        if (!isInFish) return;
        var cam = Current;
        if (cam == null) return;
        isInFish = false;
        // Starts from the present height, so leaving midway through the entry move causes no jump.
        startHight = cam.CameraHight;
        finishHight = initialHight;
        m_time = 0f;
        isMove = true;
    }

    void Update()
    {
        if (!isMove) return;
        // Tested before time is added, so a frame with the full fraction of 1 has run before the
        // move stops. A MoveTime of 0 stops here, ahead of the division, and the camera stays
        // where it is.
        if (m_time >= MoveTime)
        {
            isMove = false;
            return;
        }
        m_time += Time.deltaTime;
        var cam = Current;
        if (cam != null) cam.CameraHight = startHight + (finishHight - startHight) * Math.Clamp(m_time / MoveTime, 0f, 1f);
    }

    void OnDestroy()
    {
        isMove = false;
        var cam = Current;
        if (cam != null) cam.CameraHight = initialHight;
    }
}

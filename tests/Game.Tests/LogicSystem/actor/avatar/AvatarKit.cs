/*
 * Builds the world the avatar tests run in and keeps count of what the avatar code takes and gives
 * back. AvatarKit creates an actor world, installs a small set of tables in it and makes a
 * CountingAssets the current asset provider; Dispose undoes this. A test registers factories by
 * path in CountingAssets, runs avatar code, completes the waiting requests when it chooses and
 * then compares the lists of taken and returned items. Player assembles an actor whose ids match
 * the table rows, on a skeleton made of named nodes. The provider, the table store and the layer
 * names are static, so only one kit can be in use at a time.
 */
using Engine;
using Game.Tests.BasicSystem.config;
using NS_Actor;
using NS_DataCenter;
using Tools.SampleTables;

namespace Game.Tests.LogicSystem.actor.avatar;

/// <summary>
/// The avatar's assets counted: each part object handed out and each one given back, each material handle and each
/// unload, each effect reference taken and returned. Asynchronous requests wait until the test completes them.
/// </summary>
public sealed class CountingAssets : IAvatarAssets
{
    /// <summary>
    /// These map a path to a factory, so each request gets an object of its own. A path without an
    /// entry acts as a missing asset and yields null.
    /// </summary>
    public readonly Dictionary<string, Func<GameObject>> Parts = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Func<Material>> Materials = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Func<GameObject>> Effects = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths that HasAsset reports as present. It is separate from the factories, so registering a
    /// part does not make it known here.
    /// </summary>
    public readonly HashSet<string> Known = new(StringComparer.Ordinal);
    /// <summary>
    /// Requests that have been made but not answered, oldest first. A test may complete parts in a
    /// chosen order by index, while loads and effects are completed from the front.
    /// </summary>
    public readonly List<(string path, Action<GameObject?> done)> PendingParts = new();
    public readonly List<(string path, uint id, Action<uint, Engine.Object?> done)> PendingLoads = new();
    public readonly List<(string path, Action<GameObject?> done)> PendingEffects = new();
    /// <summary>
    /// Paths in the order of the calls, with duplicates kept, because the balance checks depend on
    /// how often each one appears.
    /// </summary>
    public readonly List<string> Given = new(), Returned = new(), Loaded = new(), EffectsTaken = new(), EffectsReturned = new();
    public readonly List<uint> Handles = new(), Unloaded = new();
    /// <summary>
    /// When true, a part's callback runs inside GetPartAsync, before it returns. Set it to false to
    /// hold requests until CompletePart, for instance to change clothes while a part is still on
    /// its way.
    /// </summary>
    public bool PartsAsyncAtOnce = true;
    /// <summary>
    /// Shared by asynchronous and synchronous loads, so a handle is not given out twice. It starts
    /// well above 0, which LoadSync returns for no asset.
    /// </summary>
    uint _next = 100;

    GameObject? Make(string path)
    {
        // A missing part is not recorded as given, so AssertBalanced expects no return for it.
        if (!Parts.TryGetValue(path, out var make)) return null;
        Given.Add(path);
        return make();
    }

    public GameObject? GetPartSync(string path) => Make(path);

    public void GetPartAsync(string path, Action<GameObject?> done)
    {
        if (PartsAsyncAtOnce) done(Make(path));
        else PendingParts.Add((path, done));
    }

    /// <summary>
    /// Later entries move down after a removal: with two waiting, index 1 and then index 0
    /// completes them in reverse. The entry is removed before the callback, which may itself
    /// request another part. The object is made here, so it counts as given on delivery, not on
    /// request.
    /// </summary>
    public void CompletePart(int index)
    {
        var (path, done) = PendingParts[index];
        PendingParts.RemoveAt(index);
        done(Make(path));
    }

    /// <summary>
    /// Records the path alone; the object is neither checked nor destroyed, and a null object
    /// counts as a return too.
    /// </summary>
    public void ReturnPart(string path, GameObject? obj) => Returned.Add(path);

    public void CleanUnusedParts() { }

    /// <summary>
    /// The caller receives its handle first, and the callback comes later from CompleteLoads with
    /// the same handle. An asset of another type than T reaches the callback as null.
    /// </summary>
    public uint LoadAsync<T>(string path, Action<uint, T?> done) where T : Engine.Object
    {
        uint id = _next++;
        Loaded.Add(path);
        Handles.Add(id);
        PendingLoads.Add((path, id, (i, o) => done(i, o as T)));
        return id;
    }

    /// <summary>Completes the waiting loads in order (materials by path, controllers as empty ones).</summary>
    public void CompleteLoads(int count = int.MaxValue)
    {
        // CompleteLoads(1) answers just the oldest request, while the default runs until the list
        // is empty, including loads that a callback adds on the way.
        while (count-- > 0 && PendingLoads.Count > 0)
        {
            var (path, id, done) = PendingLoads[0];
            // Removed before the callback runs, so a load requested from inside it joins the end
            // of a consistent list.
            PendingLoads.RemoveAt(0);
            // The "ctrl" prefix matches the controller names in the profession rows, such as
            // ctrl_fight. Any other path without a material factory completes with null, so the
            // failure path is exercised as well.
            Engine.Object? asset = Materials.TryGetValue(path, out var m) ? m() : path.StartsWith("ctrl", StringComparison.Ordinal) ? new AnimatorController { name = path } : null;
            done(id, asset);
        }
    }

    public T? LoadSync<T>(string path) where T : Engine.Object => null;

    /// <summary>Clips load at once, each with a handle of its own; nothing else loads so.</summary>
    public uint LoadSync<T>(string path, out T? asset) where T : Engine.Object
    {
        // The made clip is one second long and named by its path, so a test can tell which one is
        // playing. For other types the result is null with handle 0, and nothing is recorded.
        asset = typeof(T) == typeof(AnimationClip) ? new AnimationClip { name = path, length = 1f } as T : null;
        if (asset == null) return 0;
        uint id = _next++;
        Loaded.Add(path);
        Handles.Add(id);
        return id;
    }

    /// <summary>
    /// Does not cancel a waiting load: one unloaded early still arrives at CompleteLoads, as a late
    /// answer would.
    /// </summary>
    public void Unload(uint id) => Unloaded.Add(id);

    public void GetEffectAsync(string path, Action<GameObject?> done)
    {
        // Counted when requested, unlike a part, so an effect that is dropped before it arrives
        // still has to be returned.
        EffectsTaken.Add(path);
        PendingEffects.Add((path, done));
    }

    public void CompleteEffects()
    {
        // Requests are answered in the order they were made, with null for an unregistered path.
        // Iterating over a copy lets a callback touch the list without breaking the loop.
        foreach (var (path, done) in PendingEffects.ToArray()) done(Effects.TryGetValue(path, out var make) ? make() : null);
        PendingEffects.Clear();
    }

    public void ReturnEffect(string path, GameObject? obj) => EffectsReturned.Add(path);

    public void CleanUnusedEffects() { }

    /// <summary>
    /// The type is ignored; presence in Known decides.
    /// </summary>
    public bool HasAsset(string path, Type type) => Known.Contains(path);

    /// <summary>Every object handed out was given back, once each.</summary>
    public void AssertBalanced()
    {
        // Sorting makes the comparison independent of order but not of number: a path given twice
        // must come back twice.
        Xunit.Assert.Equal(Given.Order(StringComparer.Ordinal), Returned.Order(StringComparer.Ordinal));
        Xunit.Assert.Empty(PendingLoads);
        // Fails if a handle was unloaded more than once. Handles that are still held do not fail
        // it.
        Xunit.Assert.Equal(Unloaded.Count, Unloaded.Distinct().Count());
    }
}

/// <summary>
/// An avatar world: an actor world, the appearance tables of a sample role (model 100000, weapon type 1), counting
/// assets, and a player whose model is a small skeleton built in code with the initial parts "body", "hair" and "face".
/// </summary>
public sealed class AvatarKit : IDisposable
{
    public readonly ActorKit Actors;
    public readonly CountingAssets Assets = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the provider that was
    /// current before the kit replaced it.
    /// </summary>
    readonly IAvatarAssets _before = AvatarAssets.Current;

    public static readonly string[] SkeletonBones = { "Bip001 Pelvis", "Bip001 Spine1", "Bip001 Head" };

    public AvatarKit()
    {
        // The actor world comes first because the tables are rooted in its engine's data
        // directory.
        Actors = new ActorKit();
        InstallTables(Actors.Engine.DataDir, Tables);
        AvatarAssets.Current = Assets;
        LayerMask.SetLayerName(8, "Hero");
        LayerMask.SetLayerName(9, "OtherPlayer");
    }

    /// <summary>A fresh table store holding these tables only.</summary>
    public static void InstallTables(string dataDir, IEnumerable<SampleTable> tables)
    {
        // The old tables are released before the new host is set, so no row of an earlier test
        // survives into this store.
        ReleaseTables();
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = new[] { dataDir }, SystemMemorySize = 4096 };
        foreach (var t in tables) Load(t);
    }

    public static void ReleaseTables()
    {
        // Drops the loaded tables and their static state, then sets a plain host, so that nothing
        // keeps pointing at a test's data directory.
        GDataModule.Release();
        GData.ResetForTests();
        ResBinData.ResetForTests();
        ConfigTableHost.Current = new LocalConfigTableHost();
    }

    public static void Load(SampleTable table)
    {
        // The rows take the route of real data: rendered as source text, compiled to bytes and
        // parsed by the game's own reader. A row that does not parse fails here, not later as a
        // missing lookup. Other loaded tables stay in place.
        var bytes = TableKit.Compile(SampleSources.Render(table));
        Xunit.Assert.True(GData.ParseConfigData(table.Name, false, bytes, bytes.Length));
    }

    static string[] R(params string[] cells) => cells;

    /// <summary>The appearance rows of the tests: the paths they quote are built from these.</summary>
    public static readonly SampleTable[] Tables =
    {
        new("dataconfig_systemequip", "Equipment: a role body, an adapting sword, a body whose model is \"null\", the default cloth and weapon.",
            R("ID=11000101", "Name=default cloth", "Model=body01", "RoleType=[1]"),
            R("ID=11000201", "Name=second cloth", "Model=body02", "RoleType=[1]"),
            R("ID=11000301", "Name=broken cloth", "Model=null", "RoleType=[1]"),
            R("ID=11000001", "Name=sword", "Model=_sword01", "RoleType=[0]"),
            R("ID=11013191", "Name=default weapon", "Model=_sword00", "RoleType=[0]")),
        new("dataconfig_occupmodule", "Weapon-type texts of model names, at the weapon type's index.",
            R("id=6", "paramList=[{0,\"\"},{0,\"jian\"},{0,\"qiang\"}]")),
        new("dataconfig_professionstate", "Weapon type 1 on model 100000: on the back in town, in the right hand in battle.",
            R("id=1", "modeID=100000", "fightState=ctrl_fight", "UIState=ctrl_ui", "CityWeaponPoint=3", "FightWeaponPoint=1",
              "WeaponScale=[100,100,100]", "BackPosOffset=[0,10,0]"),
            R("id=2", "modeID=100000", "fightState=ctrl_spear", "UIState=ctrl_ui", "CityWeaponPoint=3", "FightWeaponPoint=11")),
        new("dataconfig_fashionconfig", "Outward items: a cloth with two dyes, a hair and a waist.",
            R("OutWardID=40001", "OutWardType=1", "DyeID=[501,502]"),
            R("OutWardID=40002", "OutWardType=4"),
            R("OutWardID=40003", "OutWardType=4"),
            R("OutWardID=40004", "OutWardType=8")),
        new("dataconfig_fashionprofession", "The models of the outward items for model 100000.",
            R("OutWardID=40001", "RoleType=1", "Gender=100000", "ModelFile=pfb_pm_body03"),
            R("OutWardID=40002", "RoleType=0", "Gender=100000", "ModelFile=pfb_pm_hair02"),
            R("OutWardID=40003", "RoleType=0", "Gender=100000", "ModelFile=pfb_pm_hair03"),
            R("OutWardID=40004", "RoleType=0", "Gender=100000", "ModelFile=pfb_pm_waist01", "ModelFile_New=pfb_pm_waist01_new")),
        new("dataconfig_outwarddye", "Dyes: material numbers 3 and 12.",
            R("DyeID=501", "MatIndex=3"),
            R("DyeID=502", "MatIndex=12")),
        new("dataconfig_modeleffect", "Model effects: two rows of one id (the first only at quality 9), a priority pair, a timed one, boss targets.",
            R("id=1", "effectType=1", "targetType=[2]", "isBati=[0]", "visibleTarget=1", "priorityLevel=2", "qualityID=[9]"),
            R("id=1", "effectType=1", "targetType=[2]", "isBati=[0]", "visibleTarget=1", "priorityLevel=2", "qualityID=[0]"),
            R("id=2", "effectType=1", "targetType=[2]", "isBati=[0]", "visibleTarget=1", "priorityLevel=1", "qualityID=[0]"),
            R("id=3", "effectType=1", "targetType=[2]", "isBati=[0]", "visibleTarget=1", "priorityLevel=3", "qualityID=[0]"),
            R("id=4", "effectType=2", "targetType=[2]", "isBati=[0]", "visibleTarget=1", "priorityLevel=2", "qualityID=[0]",
              "uncoveredTime=300", "delayedStartTime=200"),
            R("id=5", "effectType=3", "targetType=[2]", "isBati=[1]", "visibleTarget=0", "priorityLevel=2", "qualityID=[0]"),
            R("id=6", "effectType=4", "targetType=[0]", "isBati=[0]", "visibleTarget=1", "priorityLevel=2", "qualityID=[0]",
              "effectTime=1000", "delayedStartTime=500", "shakeRange=[100,100]", "shake=1")),
        new("dataconfig_bodymoduleoffset", "A tail on the head's top point, a metre up.",
            R("ModuleID=7", "ResID=9001", "PointID=3", "OffsetLocation=[0,1,0]", "DirectionRotation=[0,90,0]")),
        new("dataconfig_resconfig", "The tail's model.",
            R("ResID=9001", "szResName=tail", "szResFile=tails/t1", "Scale=100")),
    };

    // ---- the skeleton and the parts ----

    static Transform Node(Transform parent, string name)
    {
        // With false as the second argument the node keeps its local values, so it sits exactly on
        // its parent.
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    /// <summary>"zhongxin" with pelvis, spine, head (and "E_top"), the hands, the back point; returns the root.</summary>
    public static Transform Skeleton(Transform parent)
    {
        var root = Node(parent, "zhongxin");
        var pelvis = Node(root, "Bip001 Pelvis");
        var spine = Node(pelvis, "Bip001 Spine1");
        var head = Node(spine, "Bip001 Head");
        Node(head, "E_top");
        // The hands and the back point hang directly on the spine, with no arm bones between.
        // Lookups that go by name still work, but a full path from a real model would not.
        Node(spine, "hand_R");
        Node(spine, "hand_L");
        Node(spine, "back_R001");
        return root;
    }

    /// <summary>
    /// No shader is needed, as tests tell materials apart by name. The cast picks the constructor
    /// that takes a shader.
    /// </summary>
    public static Material Mat(string name) => new((Shader?)null) { name = name };

    /// <summary>A skinned part named <paramref name="name"/> under <paramref name="parent"/>, bound to bones of <paramref name="root"/>.</summary>
    public static SkinnedMeshRenderer Skinned(Transform parent, string name, Transform root, string[] bones, params string[] mats)
    {
        var r = Node(parent, name).gameObject.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = new Mesh { name = name + "_mesh" };
        // Bones are looked up by name below the given root, so a part is bound to its own skeleton
        // until the avatar code rebinds it. An unknown name leaves a null entry instead of
        // throwing.
        r.bones = bones.Select(b => (Transform?)Find(root, b)).ToArray();
        r.sharedMaterials = mats.Select(m => (Material?)Mat(m)).ToArray();
        return r;
    }

    public static Transform? Find(Transform t, string name)
    {
        // Searches depth first, starting with the node itself, and returns the first match, or
        // null when there is none.
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } f) return f;
        return null;
    }

    /// <summary>A part asset: its own copy of the skeleton and one skinned mesh.</summary>
    public static GameObject Part(string objName, string meshName, string[]? bones = null, params string[] mats)
    {
        var go = new GameObject(objName);
        var root = Skeleton(go.transform);
        // Without arguments the mesh is bound to all of SkeletonBones and gets one material named
        // after it: "body" gets "body_mat".
        Skinned(go.transform, meshName, root, bones ?? SkeletonBones, mats.Length == 0 ? new[] { meshName + "_mat" } : mats);
        return go;
    }

    /// <summary>A weapon asset: a mesh with the hang point "E_weapon".</summary>
    public static GameObject Weapon(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh { name = name };
        go.AddComponent<MeshRenderer>().sharedMaterial = Mat(name);
        Node(go.transform, "E_weapon");
        return go;
    }

    /// <summary>A player with the core and appearance components, its model loaded and its resources ready.</summary>
    public TestPlayer Player(bool hero = false, ulong id = 7)
    {
        var p = new TestPlayer();
        var logic = new GameObject("player" + id) { tag = hero ? "Player" : "Untagged" };
        p.gameObject = logic;
        p.Data.Initialize(id, 100000, hero);
        // Model 100000 and weapon type 1 are the keys of the first profession row and of the
        // outward item models. With other values those lookups would find no rows.
        p.Data.SetIntValue(ActorData.U_ACTOR_BASE_MODE_ID_ATTR, 100000);
        p.Data.SetIntValue(ActorData.U_ACTOR_WEAPON_TYPE, 1);
        var model = new GameObject("model");
        model.transform.SetParent(logic.transform, false);
        var root = Skeleton(model.transform);
        // The body uses all three bones, while hair and face use the head alone, so their bone
        // lists differ in length when parts are swapped.
        Skinned(model.transform, "body", root, SkeletonBones, "body_mat");
        Skinned(model.transform, "hair", root, new[] { "Bip001 Head" }, "hair_mat");
        Skinned(model.transform, "face", root, new[] { "Bip001 Head" }, "face_mat");
        model.AddComponent<Animator>();
        // The model is set directly instead of being loaded, and this must happen before the
        // refresh below.
        p.m_modelObj = model;
        p.AddComponent(BaseComponentFactory.New_ActorStateComp());
        p.AddComponent(BaseComponentFactory.New_SkillCtrl());
        p.AddComponent(BaseComponentFactory.New_WeaponComp());
        p.AddComponent(BaseComponentFactory.New_ModelEffectCfgComp());
        p.AddComponent(BaseComponentFactory.New_AvatarData());
        // Comes last, as it works on the model and the components added above. Shake and tail
        // components are not included, so a test that needs them adds them to the returned player.
        p.RefreshSelf(true);
        return p;
    }

    public void Dispose()
    {
        // The provider, layer names and tables are put back before the actor world is disposed,
        // because the table store still refers to that world's data directory.
        AvatarAssets.Current = _before;
        LayerMask.SetLayerName(8, "");
        LayerMask.SetLayerName(9, "");
        ReleaseTables();
        Actors.Dispose();
    }
}

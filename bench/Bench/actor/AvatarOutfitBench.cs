/*
 * Measures dressing one actor in five parts and toggling the visibility of a crowd, each beside
 * similar work done directly on engine objects. Setup installs the prepared parts through the
 * static AvatarAssets.Current, then builds the dressed actor, the crowd and a separate model for
 * the baseline from the same helpers. Those helpers keep bone names and order alike, so a part's
 * mesh can be bound to another skeleton by name. Outfit and HideAndShowCrowd go through the avatar
 * controller, while the two baselines touch renderers and transforms themselves.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;

namespace Bench.actor;

/// <summary>
/// A full outfit (body, hair, face, waist, weapon) put on an actor with a 100-bone skeleton, and a hide and show of
/// 100 actors. The baselines do the bare engine work by hand: the same three meshes re-targeted by bone name
/// (<see cref="SkinnedMeshRenderer.RemapBones"/>) with the two objects parented, and the renderers switched off and on.
/// </summary>
[MemoryDiagnoser]
public class AvatarOutfitBench
{
    const int Bones = 100, Crowd = 100;
    const string BodyPath = "body", HairPath = "hair", FacePath = "face", WaistPath = "waist", WeaponPath = "weapon";

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    /// <summary>Hands out the same prepared part objects every time; nothing is loaded.</summary>
    sealed class PreparedParts : BenchAssets
    {
        public readonly Dictionary<string, GameObject> Parts = new(StringComparer.Ordinal);
        /// <summary>
        /// An unregistered path gives null instead of throwing. The inherited GetPartAsync calls
        /// this override too, so both routes hand out the same instance.
        /// </summary>
        public override GameObject? GetPartSync(string path) => Parts.GetValueOrDefault(path);
    }

    EngineHost _host = null!;
    readonly PreparedParts _parts = new();
    BenchActor _actor = null!;
    readonly List<BenchActor> _crowd = new();
    readonly List<Renderer> _crowdRenderers = new();
    SkinnedMeshRenderer[] _byHandTargets = Array.Empty<SkinnedMeshRenderer>();
    SkinnedMeshRenderer[] _byHandSources = Array.Empty<SkinnedMeshRenderer>();
    Transform _byHandRoot = null!;
    GameObject _byHandWaist = null!, _byHandWeapon = null!;
    Transform _byHandPelvis = null!, _byHandHand = null!;

    /// <summary>
    /// Builds one unbranched chain of 100 transforms: the root, the four named bones, then b4 to
    /// b98. Each bone is the parent of the next, so the lookup paths in Setup depend on the order
    /// of the names.
    /// </summary>
    static Transform Skeleton(Transform parent)
    {
        var root = new GameObject("zhongxin").transform;
        root.SetParent(parent, false);
        string[] named = { "Bip001 Pelvis", "Bip001 Spine1", "Bip001 Head", "hand_R" };
        var at = root;
        for (int i = 0; i < Bones - 1; i++)
        {
            var b = new GameObject(i < named.Length ? named[i] : "b" + i).transform;
            b.SetParent(at, false);
            at = b;
        }
        return root;
    }

    /// <summary>
    /// Parents come before their children, so index 0 is the root and the slice [..10] holds the
    /// root, the four named bones and b4 to b8.
    /// </summary>
    static Transform[] All(Transform root) => root.GetComponentsInChildren<Transform>(true);

    static SkinnedMeshRenderer Skinned(Transform parent, string name, Transform[] bones)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = new Mesh { name = name };
        r.bones = bones;
        r.sharedMaterial = new Material((Shader?)null) { name = name };
        return r;
    }

    static GameObject Model(Transform logic)
    {
        var model = new GameObject("model");
        model.transform.SetParent(logic, false);
        var bones = All(Skeleton(model.transform));
        // ByHand pairs targets with sources by index, so body, hair, face must stay in this order.
        Skinned(model.transform, "body", bones);
        Skinned(model.transform, "hair", bones[..10]);
        Skinned(model.transform, "face", bones[..10]);
        return model;
    }

    /// <summary>
    /// The part carries a full 100-bone skeleton of its own even when its renderer binds only the
    /// first ten. A bone count above 100 would make the slice throw.
    /// </summary>
    static GameObject Part(string name, int bones)
    {
        var go = new GameObject(name);
        var all = All(Skeleton(go.transform));
        Skinned(go.transform, name, all[..bones]);
        return go;
    }

    static BenchActor Actor(string name)
    {
        var a = new BenchActor();
        var logic = new GameObject(name);
        a.gameObject = logic;
        a.GetActorData()!.SetIntValue(ActorData.U_ACTOR_BASE_MODE_ID_ATTR, 100000);
        // The game object, base id and model are set before the components are added, so
        // RefreshSelf runs on an actor that has them all.
        a.m_modelObj = Model(logic.transform);
        a.AddComponent(BaseComponentFactory.New_WeaponComp());
        a.AddComponent(BaseComponentFactory.New_AvatarData());
        a.RefreshSelf(true);
        return a;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        // The pool is static, so it is emptied to keep out components left by an earlier bench in
        // the same process.
        BaseComponent.dictPool.Clear();
        AvatarAssets.Current = _parts;
        _parts.Parts[BodyPath] = Part("body02", Bones);
        _parts.Parts[HairPath] = Part("hair_long", 10);
        _parts.Parts[FacePath] = Part("face02", 10);
        _parts.Parts[WaistPath] = Part("waist01", 10);
        var weapon = new GameObject("weapon01");
        weapon.AddComponent<MeshFilter>().sharedMesh = new Mesh { name = "weapon01" };
        weapon.AddComponent<MeshRenderer>();
        new GameObject("E_weapon").transform.SetParent(weapon.transform, false);
        _parts.Parts[WeaponPath] = weapon;
        _actor = Actor("dressed");
        for (int i = 0; i < Crowd; i++)
        {
            var a = Actor("crowd" + i);
            _crowd.Add(a);
            // The models alone bring three renderers per actor, 300 for the crowd.
            _crowdRenderers.AddRange(a.m_modelObj!.GetComponentsInChildren<Renderer>(true));
        }

        var byHand = new GameObject("byHand");
        var model = Model(byHand.transform);
        _byHandRoot = model.transform;
        _byHandTargets = model.GetComponentsInChildren<SkinnedMeshRenderer>();
        // Same order as the targets: body, hair, face. Only the body binds all 100 bones; the
        // other two bind ten.
        _byHandSources = new[] { "body02", "hair_long", "face02" }.Select(n => Part(n, n == "body02" ? Bones : 10).GetComponentInChildren<SkinnedMeshRenderer>()!).ToArray();
        _byHandWaist = Part("waist01", 10);
        _byHandWeapon = new GameObject("weapon01");
        _byHandPelvis = _byHandRoot.Find("zhongxin/Bip001 Pelvis")!;
        // This path resolves only because Skeleton nests the named bones inside each other instead
        // of making them siblings.
        _byHandHand = _byHandPelvis.Find("Bip001 Spine1/Bip001 Head/hand_R")!;
        // One run of each outfit method here keeps first-call costs out of the measured runs.
        Outfit();
        ByHand();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _actor.RemoveAllComponents();
        foreach (var a in _crowd) a.RemoveAllComponents();
        _crowd.Clear();
        // The asset source is static, so a fresh one replaces the bench's parts before anything
        // else in the process uses it.
        AvatarAssets.Current = new CachedAvatarAssets();
        _host.Dispose();
    }

    /// <summary>Body, hair and face swapped into the initial renderers, the waist hung, the weapon in the right hand.</summary>
    [Benchmark]
    public void Outfit()
    {
        var avatar = _actor.AvatarDataCtrl!;
        avatar.ChangePart(ChangeEquipEnum.Body, BodyPath, true, 1, true);
        avatar.ChangePart(ChangeEquipEnum.Hair, HairPath, true, 1, true);
        avatar.ChangePart(ChangeEquipEnum.Face, FacePath, true, 1, true);
        avatar.ChangePart(ChangeEquipEnum.Waist, WaistPath, true, 1, true);
        avatar.ChangePart(ChangeEquipEnum.Hand_R, WeaponPath, true, 1, true);
    }

    [Benchmark(Baseline = true)]
    public void ByHand()
    {
        for (int i = 0; i < 3; i++)
        {
            var t = _byHandTargets[i];
            var s = _byHandSources[i];
            t.sharedMesh = s.sharedMesh;
            // The source's bones go in first because RemapBones works on the renderer's current
            // array, swapping each for the bone of that name under this model. Without the remap
            // the mesh would follow the part's own skeleton.
            t.bones = s.bones;
            t.RemapBones(_byHandRoot);
            t.sharedMaterials = s.sharedMaterials;
        }
        _byHandWaist.transform.SetParent(_byHandPelvis, false);
        _byHandWeapon.transform.SetParent(_byHandHand, false);
    }

    /// <summary>Each of 100 actors hidden by one reason and shown again.</summary>
    [Benchmark]
    public void HideAndShowCrowd()
    {
        foreach (var a in _crowd)
        {
            var avatar = a.AvatarDataCtrl!;
            // Hiding and showing use the same reason, so the second call undoes the first and each
            // run starts with a visible crowd.
            avatar.SetVisible(false, false, HideType.Scenario, false, false);
            avatar.SetVisible(true, false, HideType.Scenario, false, false);
        }
    }

    [Benchmark]
    public void RenderersOffAndOnByHand()
    {
        foreach (var r in _crowdRenderers) r.enabled = false;
        foreach (var r in _crowdRenderers) r.enabled = true;
    }
}

using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using Tools.SampleTables;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.LogicSystem.actor.builder;

/// <summary>
/// Actor assets by path: the content folder's prefabs (path + ".prefab") or assets a test makes. Sync loads answer at
/// once, async ones wait until the test completes them; a UID is given for each asset found and every release of
/// one is counted.
/// </summary>
public sealed class CountingResources(ContentFolder cf) : IActorResources, IResourceUnloader
{
    uint _next = 1;
    public readonly Dictionary<string, GameObject?> Made = new(StringComparer.Ordinal);
    public readonly Dictionary<uint, string> Given = new();
    public readonly List<uint> Released = new();
    public readonly List<string> Asked = new();
    public readonly List<(string path, Action<uint, GameObject?> done)> Pending = new();
    public bool Ready = true;

    GameObject? Find(string path)
    {
        if (Made.TryGetValue(path, out var made)) return made;
        var file = cf.FullPath(path + ".prefab");
        return file != null && File.Exists(file) ? cf.Load<GameObject>(path + ".prefab") : null;
    }

    uint Give(string path, GameObject? asset)
    {
        Asked.Add(path);
        if (asset == null) return 0;
        uint id = _next++;
        Given[id] = path;
        return id;
    }

    public uint LoadSync(string path, out GameObject? asset)
    {
        asset = Find(path);
        return Give(path, asset);
    }

    public uint LoadAsync(string path, Action<uint, GameObject?> done)
    {
        Asked.Add(path);
        Pending.Add((path, done));
        return 0;
    }

    public uint LoadAsyncImportant(string path, Action<uint, GameObject?> done) => LoadAsync(path, done);

    public bool AllResReady => Ready;

    /// <summary>Answers the waiting load at that place.</summary>
    public void Complete(int index = 0)
    {
        var (path, done) = Pending[index];
        Pending.RemoveAt(index);
        var asset = Find(path);
        Asked.RemoveAt(Asked.LastIndexOf(path));
        done(Give(path, asset), asset);
    }

    public void Unload(ref uint resUID)
    {
        Released.Add(resUID);
        resUID = 0;
    }

    /// <summary>Every UID given was released exactly once, and nothing else was.</summary>
    public void AssertAllReleasedOnce()
    {
        Assert.Equal(Given.Keys.OrderBy(x => x), Released.OrderBy(x => x));
    }

    public int Held => Given.Count - Released.Distinct().Count(Given.ContainsKey);
}

/// <summary>A builder of plain test actors, on the steps the base gives.</summary>
public sealed class TestBuilder(string tag = "OtherPlayer", string layer = "OtherPlayer", int fake = -1) : BaseBuilder(tag, layer, fake), ActorFactory.IActorBuilder
{
    public IActor? CreateActor(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
        => CreateActorSync(guid, roleConfigID, actorData, tag, layer);

    public void CreateActorAsync(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
        => asyncCB?.Invoke(null, CreateActorSync(guid, roleConfigID, actorData, tag, layer));

    public IActor? CreateActorSync(ulong guid, int roleConfigID, ActorData? actorData, string? tag, int layer)
    {
        var a = new TestActor();
        CreateActorObjSync(a, actorData, guid, roleConfigID, out var go, true, tag, layer);
        return go == null ? null : a;
    }

    public GameObject? CreateActorObjAsync(int roleConfigID, Action<GameObject?>? asyncCB) => CreateActorObjAsync_Impl(roleConfigID, asyncCB);

    public GameObject? CreateActorObjSync(int roleConfigID) => CreateActorObjSync_Impl(roleConfigID);

    public void CreateModelAsync(IActor actor, int roleConfigID, Action<GameObject?, IActor?>? asyncCB) => asyncCB?.Invoke(CreateModelSync_Impl(actor, roleConfigID), actor);

    public void ReleaseActor(IActor actor) => actor.ClearData();
}

/// <summary>
/// An actor world with the sample hero's tables and content, the counting resources in place of the resource
/// manager, and the layers the builders name.
/// </summary>
public sealed class BuilderKit : IDisposable
{
    public readonly ActorKit Actors;
    public readonly ContentFolder Content;
    public readonly CountingResources Res;
    readonly IActorResources _resBefore = BuilderHelper.Resources;
    readonly IResourceUnloader _unloadBefore = CacheHooks.Unloader;

    static readonly string[] s_tables = { "dataconfig_heroproperty", "dataconfig_resconfig" };

    public BuilderKit(string script = "", IRenderBackend? backend = null, string[]? moreTables = null)
    {
        Actors = backend == null ? new ActorKit(script) : new ActorKit(script, backend, 320, 240);
        ComponentTypes.RegisterAssembly(typeof(MOCTrigger).Assembly);
        Content = ContentFolder.Mount(RepoPaths.Content);
        AvatarKit.InstallTables(Actors.Engine.DataDir, SampleRows.Tables.Where(t => s_tables.Contains(t.Name) || (moreTables?.Contains(t.Name) ?? false)));
        Res = new CountingResources(Content);
        BuilderHelper.Resources = Res;
        CacheHooks.Unloader = Res;
        BuilderHelper.Reset();
        Zorv.GameKernelPools.Manager = new Zorv_Pool.pool_manager();
        LayerMask.SetLayerName(8, "Hero");
        LayerMask.SetLayerName(9, "OtherPlayer");
        LayerMask.SetLayerName(10, "WalkMesh_land");
        LAYER_VAL.Refresh();
    }

    public TestEngine Engine => Actors.Engine;

    public void Dispose()
    {
        BuilderHelper.Reset();
        BuilderHelper.Resources = _resBefore;
        CacheHooks.Unloader = _unloadBefore;
        for (int i = 8; i <= 10; i++) LayerMask.SetLayerName(i, "");
        LAYER_VAL.Refresh();
        AvatarKit.ReleaseTables();
        Actors.Dispose();
    }
}

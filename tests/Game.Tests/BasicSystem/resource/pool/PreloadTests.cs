/*
 * Drives the preload code with a recording loader in place of a real one, so tests can see which
 * paths were requested, with which type, and which UIDs were released. Table rows loaded through
 * the kit supply the asset lists. Synchronous loads return a UID at once, while asynchronous ones
 * queue their callback until a test calls Frame, which lets progress be read between loads.
 * PreloadManager is reached through static members, so the constructor resets it before installing
 * the loader and Dispose resets it again.
 */
using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.resource.pool;

/// <summary>Records loads; asynchronous ones complete one per frame, in order, when the test steps a frame.</summary>
sealed class FrameLoader : IPreloadLoader
{
    public readonly List<(string path, Type type)> Sync = new(), Async = new();
    public readonly List<uint> Unloaded = new();
    readonly Queue<Action> _pending = new();
    /// <summary>
    /// Starts at 1 because 0 means no resource. An empty path does not advance it, so loading "a",
    /// "" and "c" yields 1, 0 and 2.
    /// </summary>
    uint _next = 1;

    /// <summary>What a synchronous load of a path hands back besides its UID.</summary>
    public readonly Dictionary<string, Engine.Object> Assets = new();

    /// <summary>
    /// Records the request even when the path is empty, so a test can see that the call was made.
    /// The asset comes out null unless the test put one in Assets for that path.
    /// </summary>
    public uint LoadSync(string path, Type type, out Engine.Object? asset)
    {
        Sync.Add((path, type));
        asset = Assets.GetValueOrDefault(path);
        return path == "" ? 0u : _next++;
    }

    public void LoadAsync(string path, Type type, Action onDone)
    {
        Async.Add((path, type));
        _pending.Enqueue(onDone);
    }

    /// <summary>
    /// Zeroes the caller's variable, so releasing through the same variable twice records the UID
    /// only once.
    /// </summary>
    public void Unload(ref uint resUID)
    {
        if (resUID != 0) Unloaded.Add(resUID);
        resUID = 0;
    }

    /// <summary>
    /// Runs at most one callback, oldest request first, and does nothing once the queue is empty.
    /// </summary>
    public void Frame()
    {
        if (_pending.Count > 0) _pending.Dequeue()();
    }
}

public sealed class PreloadTests : IDisposable
{
    readonly TableKit _kit = new();
    readonly FrameLoader _loader = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the kit and loader are fresh, but
    /// the manager's static state has to be reset by hand.
    /// </summary>
    public PreloadTests()
    {
        PreloadManager.ResetForTests();
        PreloadManager.Loader = _loader;
    }

    public void Dispose()
    {
        PreloadManager.ResetForTests();
        _kit.Dispose();
    }

    [Fact]
    public void EntriesNameTheirAssetType()
    {
        // The word after the first bar picks the type and anything after a second bar is ignored.
        // An unknown, empty or missing word falls back to GameObject. Audio is the exception: it
        // keeps its type but gives back an empty path.
        var cases = new (string entry, string path, Type type)[]
        {
            ("ui/a|t2d", "ui/a", typeof(Texture2D)),
            ("m/b|mat|extra", "m/b", typeof(Material)),
            ("c/anim|anim", "c/anim", typeof(AnimationClip)),
            ("c/ctl|animator", "c/ctl", typeof(RuntimeAnimatorController)),
            ("bt/x|ebt", "bt/x", typeof(TextAsset)),
            ("p/word|nope", "p/word", typeof(GameObject)),
            ("p/bar|", "p/bar", typeof(GameObject)),
            ("p/bare", "p/bare", typeof(GameObject)),
            ("s/music|audio", "", typeof(AudioClip)),
        };
        foreach (var (entry, path, type) in cases)
        {
            PreloadManager.ProcessPreloadAssetURI(entry, out var p, out var t);
            Assert.Equal((path, type), (p, t));
        }
        // The error still names s/music, although the returned path is empty.
        Assert.Contains(_kit.Engine.Log.Errors, l => l.Contains("不再支持预加载 Audio类型资源 ,请对应策划及时修改配置 !!  assetPath:s/music"));
    }

    [Fact]
    public void AScenesListsAreLoadedAndReleasedWhenTheNextSceneLoads()
    {
        _kit.LoadRows(typeof(LevelConfig), "id=7 assetPathIdList=[20,21]");
        _kit.LoadRows(typeof(LevelUISet), "assetPathListId=20 assetPathList=[\"a|t2d\",\"b|audio\"]", "assetPathListId=21 assetPathList=[\"c\"]");
        var m = PreloadManager.Instance;
        m.PreloadSyncAssets(7);
        Assert.Equal(new[] { ("a", typeof(Texture2D)), ("", typeof(AudioClip)), ("c", typeof(GameObject)) }, _loader.Sync);
        // The refused audio entry keeps its place with UID 0, so the UIDs line up with the three
        // entries.
        Assert.Equal(new uint[] { 1, 0, 2 }, m.PreloadedResUIDs);
        m.UnloadPreloadedAssets(7);
        // FrameLoader.Unload ignores 0, so this list shows only real UIDs whether or not the
        // manager passes the 0 on.
        Assert.Equal(new uint[] { 1, 2 }, _loader.Unloaded);
        // A repeated release must add nothing, which holds only if the first one left no UIDs
        // behind.
        m.UnloadPreloadedAssets(7);
        Assert.Equal(2, _loader.Unloaded.Count);
        // a scene without a level row loads nothing
        m.PreloadSyncAssets(8);
        Assert.Equal(3, _loader.Sync.Count);
    }

    [Fact]
    public void TheStartUpListProgressesOverFramesToComplete()
    {
        _kit.LoadRows(typeof(LevelUISet), "assetPathListId=14 assetPathList=[\"ui/a|t2d\",\"ui/b\",\"ui/c|mat\"]");
        var action = new BlockPreloadAction();
        action.Start();
        Assert.Equal(new[] { ("ui/a", typeof(Texture2D)), ("ui/b", typeof(GameObject)), ("ui/c", typeof(Material)) }, _loader.Async);
        Assert.Null(action.resBinData);
        var seen = new List<float>();
        // The cap of 10 frames turns stalled progress into a failed assertion instead of an
        // endless loop. Each turn reads progress before finishing one load, so the readings are 0,
        // 1/3 and 2/3, and the loop ends before 1 is recorded.
        for (int frame = 0; frame < 10 && action.GetProgress().PreloadPercent < 1f; frame++)
        {
            seen.Add(action.GetProgress().PreloadPercent);
            _loader.Frame();
            _kit.Engine.Step();
        }
        Assert.Equal(new[] { 0f, 1f / 3, 2f / 3 }, seen);
        Assert.Equal(1f, action.GetProgress().PreloadPercent);
        Assert.Equal(3, action.GetProgress().Index);
    }

    [Fact]
    public void WithNothingToLoadTheStartUpListIsCompleteAndTheResidentListsStayAtNothing()
    {
        // the start-up step waits on its list; nobody waits on the resident lists, whose record only counts
        var block = new BlockPreloadAction();
        block.Start();
        Assert.Equal(1f, block.GetProgress().PreloadPercent);
        var resident = new PreloadAction();
        resident.Start();
        Assert.Equal((0, 0, 0f), (resident.GetProgress().TotalCount, resident.GetProgress().Index, resident.GetProgress().PreloadPercent));
        Assert.Empty(_loader.Async);
    }

    [Fact]
    public void TheResidentListsLoadInTheirTypes()
    {
        // These entries carry no type word, so the type must come from the list's id: 5 gives
        // Texture2D and 12 gives TextAsset, for example. List 14 belongs to the start-up action
        // and must not show up among the requests.
        _kit.LoadRows(typeof(LevelUISet),
            "assetPathListId=1 assetPathList=[\"go\"]", "assetPathListId=4 assetPathList=[\"ctl\"]",
            "assetPathListId=5 assetPathList=[\"tex\",\"tex2\"]", "assetPathListId=8 assetPathList=[\"snd\"]",
            "assetPathListId=9 assetPathList=[\"clip\"]", "assetPathListId=12 assetPathList=[\"tree\"]",
            "assetPathListId=14 assetPathList=[\"notresident\"]");
        var action = new PreloadAction();
        action.Start();
        Assert.Equal(new[]
        {
            ("go", typeof(GameObject)), ("ctl", typeof(RuntimeAnimatorController)), ("tex", typeof(Texture2D)),
            ("tex2", typeof(Texture2D)), ("snd", typeof(AudioClip)), ("clip", typeof(AnimationClip)), ("tree", typeof(TextAsset)),
        }, _loader.Async);
        Assert.Equal(7, action.GetProgress().TotalCount);
        // The engine is not stepped here: the seven callbacks alone bring the progress to 1.
        for (int i = 0; i < 7; i++) _loader.Frame();
        Assert.Equal(1f, action.GetProgress().PreloadPercent);
    }
}

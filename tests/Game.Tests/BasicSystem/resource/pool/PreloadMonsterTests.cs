/*
 * Checks how monsters and scene objects are preloaded for a scene, and that the scene root is
 * found. PreLoadSyncAllAsset either queues the monsters, for UpdateMonsterLoading to make over
 * later frames, or asks the host to make them at once; hardware level and scene decide which.
 * RecordingPreloadHost writes down the requests as text, so tests compare whole lines in order.
 * The manager, hooks and hardware level are shared static state, set up in the constructor and
 * reset in Dispose. A queue is worked off only after StartToLoadMonster or
 * LoadAssetsAfterLoadingScene.
 */
using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.resource.pool;

/// <summary>The scene manager and the preloaders as scene preloading sees them: what was asked, in order.</summary>
sealed class RecordingPreloadHost : IScenePreloadHost
{
    public uint mSceneId { get; set; }
    public uint mTaskNeedPreloadSceneId { get; set; }
    public readonly List<string> Calls = new();

    static string Dict(Dictionary<int, int> d) => "{" + string.Join(",", d.Select(p => p.Key + ":" + p.Value)) + "}";

    // the callback hears one name per monster kind, as a preloader reporting each kind it has made
    public void PreCreateObject(Dictionary<int, int> extraPreloadDict, bool isSrvContorl, Callback<string>? callback, float multiple)
    {
        // The " cb" ending shows that a callback was passed, which lets tests tell requests with
        // progress reports from those without.
        Calls.Add($"objects {Dict(extraPreloadDict)} srv={isSrvContorl} x{multiple:0.0}" + (callback == null ? "" : " cb"));
        foreach (var id in extraPreloadDict.Keys) callback?.Invoke("m" + id);
    }

    public void PreCreateSingleObject(int actorId) => Calls.Add("one " + actorId);

    public void PreLoadSkill(Dictionary<int, int> dictMonster, bool isSrvControl) => Calls.Add($"skills {Dict(dictMonster)} srv={isSrvControl}");

    public void PreLoadSingleSkill(int monsterID) => Calls.Add("skill " + monsterID);
}

/// <summary>
/// Serves level data from memory; a name that was not added gives null.
/// </summary>
sealed class LevelFiles : NS_DataCenter.ILevelDataReader
{
    public readonly Dictionary<string, NS_DataCenter.LevelDataRoles> Files = new();

    public NS_DataCenter.LevelDataRoles? CreateLevelObjectWithFile(string levelDataName) => Files.GetValueOrDefault(levelDataName);
}

public sealed class PreloadMonsterTests : IDisposable
{
    const int A = 201001, B = 201002, C = 201003, T = 201005;
    const uint Single = 7, Multi = 8, Task = 9, Empty = 10, Special = PreloadManager.NoSpreadSceneId;

    readonly TableKit _kit = new();
    readonly FrameLoader _loader = new();
    readonly RecordingPreloadHost _host = new() { mSceneId = Single };
    readonly LevelFiles _levels = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the manager is already held here when
    /// the constructor resets it.
    /// </summary>
    readonly PreloadManager _m = PreloadManager.Instance;

    public PreloadMonsterTests()
    {
        PreloadManager.ResetForTests();
        PreloadManager.Loader = _loader;
        PreloadHooks.Host = _host;
        // Medium is the level at which the single-player scene takes the queue. The high and low
        // cases further down take the other road.
        HardwareManager.Instance.TestLevel = (int)HardwareLevel.MEDIUM;
        NS_DataCenter.WorldTableHooks.LevelData = _levels;
        // a single-player scene with a preload row, a multi-player one and the task scene worked out from their
        // level data (the task scene's own row is not read), a scene with nothing, and the special scene
        _kit.LoadRows(typeof(LevelConfig),
            $"id={Single} MapType=2 levelDataName=single", $"id={Multi} MapType=1 levelDataName=multi",
            $"id={Task} MapType=2 levelDataName=task", $"id={Empty} MapType=2", $"id={Special} MapType=2 levelDataName=single");
        // The task scene's row asks for nine of A while its level data holds one T. A result of
        // 201005:1 therefore shows which source was used.
        _kit.LoadRows(typeof(PreLoadMonster),
            $"levelID={Single} MonsterList=[{{{A},3,false}},{{{B},1,false}}]", $"levelID={Special} MonsterList=[{{{A},3,false}},{{{B},1,false}}]",
            $"levelID={Task} MonsterList=[{{{A},9,false}}]");
        // The same id twice in a flock must be added up to one entry with count 2.
        _levels.Files["multi"] = Level(C, C);
        _levels.Files["task"] = Level(T);
    }

    /// <summary>
    /// Builds one flock whose MonsterCount matches the array length, so the two cannot drift apart
    /// in a test.
    /// </summary>
    static NS_DataCenter.LevelDataRoles Level(params int[] flock) => new()
    {
        LevelFlockCount = 1,
        Flock = new[] { new NS_DataCenter.LevelFlockRoles { MonsterCount = flock.Length, Monster_ = flock } },
    };

    /// <summary>
    /// The settings undone here are static and would otherwise carry over into tests of other
    /// classes.
    /// </summary>
    public void Dispose()
    {
        PreloadManager.ResetForTests();
        KernelHooks.Reset();
        HardwareManager.ResetForTests();
        NS_DataCenter.WorldTableHooks.Reset();
        NS_Level.LevelPrefabData.Clear();
        _kit.Dispose();
    }

    string Queue() => string.Join(" ", _m.preloadMonsterList.Select(r => $"({r.monsterID},{r.monsterNum})"));

    /// <summary>Runs frames and gives the frame numbers at which something was made, with what was made.</summary>
    List<string> Frames(int count)
    {
        var made = new List<string>();
        for (int frame = 1; frame <= count; frame++)
        {
            // Frame numbers start at 1 in each call, while the manager keeps its own count between
            // calls. A second "7:" after Frames(7) is thus the 14th frame of the run.
            int before = _host.Calls.Count;
            _m.UpdateMonsterLoading();
            if (_host.Calls.Count > before) made.Add(frame + ": " + string.Join(", ", _host.Calls.Skip(before)));
        }
        return made;
    }

    [Fact]
    public void TheQueueMakesOneInstanceEverySeventhFrameLessWhatTheLevelMade()
    {
        // These rows replace the ones from the constructor, leaving a single kind in the queue,
        // and the 1 returned below is the number of kinds, not of monsters.
        _kit.LoadRows(typeof(PreLoadMonster), $"levelID={Single} MonsterList=[{{{A},3,false}}]");
        Assert.Equal(1, _m.PreLoadSyncAllAsset(Single));
        Assert.Empty(_host.Calls);
        Assert.Equal("(201001,3)", Queue());

        _m.LoadAssetsAfterLoadingScene();
        // Reports one A made by the level itself. At the first turn the record drops from 3 to 2
        // for it, then to 1 for the one made, which is the (201001,1) checked below.
        _m.ModifyPreloadNum(A);
        Assert.Equal(new[] { "7: one 201001, skill 201001" }, Frames(7));
        Assert.Equal("(201001,1)", Queue());
        Assert.Equal(new[] { "7: one 201001, skill 201001" }, Frames(7));
        Assert.Equal("", Queue());
        // An empty queue does not end the loading at once. The next turn, seven frames on, finds
        // nothing left, switches it off and empties the counts.
        Assert.True(_m.isLoadingMonster);
        Assert.Empty(Frames(7));
        Assert.False(_m.isLoadingMonster);
        Assert.Empty(_m.alreadyCreateMonstersDict);
    }

    [Fact]
    public void ARecordTheLevelHasMadeInFullIsDroppedWithoutMaking()
    {
        _m.PreLoadSyncAllAsset(Single);
        _m.StartToLoadMonster();
        _m.ModifyPreloadNum(B);
        // A's three are made one per interval; B's one, made by the level, is dropped at its turn
        Assert.Equal(new[] { "7: one 201001, skill 201001", "14: one 201001, skill 201001", "21: one 201001, skill 201001" }, Frames(28));
        Assert.Equal("", Queue());
        // Turn 28 was spent on dropping B, so the loading is still on and ends only at turn 35.
        Assert.True(_m.isLoadingMonster);
        Frames(7);
        Assert.False(_m.isLoadingMonster);
    }

    [Fact]
    public void StoppingEmptiesTheQueueAndCountsAndLaterCountsAreNotKept()
    {
        _m.PreLoadSyncAllAsset(Single);
        _m.StartToLoadMonster();
        _m.ModifyPreloadNum(A);
        // Stops in the middle of an interval on purpose: three frames of waiting and one reported
        // count are there to be thrown away.
        Frames(3);
        _m.StopToLoadMonster();
        Assert.False(_m.isLoadingMonster);
        Assert.Equal("", Queue());
        Assert.Empty(_m.alreadyCreateMonstersDict);

        // With the loading off, a reported count is ignored and leaves no entry behind.
        _m.ModifyPreloadNum(A);
        Assert.Empty(_m.alreadyCreateMonstersDict);
        Assert.Empty(Frames(20));

        // the next scene's queue starts counting afresh: its 7th frame makes the first, and the count made while
        // the creation was off does not reduce it
        _m.PreLoadSyncAllAsset(Single);
        _m.StartToLoadMonster();
        // Had the three earlier frames been kept, the first monster would come at frame 4. Had the
        // ignored count been kept, A would stand at 1 below and not at 2.
        Assert.Equal(new[] { "7: one 201001, skill 201001" }, Frames(7));
        Assert.Equal("(201001,2) (201002,1)", Queue());
    }

    /// <summary>
    /// The columns are the reason shown on failure, the hardware level, the scene, the number of
    /// kinds returned and the host requests in order.
    /// </summary>
    public static TheoryData<string, int, uint, int, string[]> AtOnceCases => new()
    {
        { "a high-grade device", (int)HardwareLevel.HIGH, Single, 2, new[] { "objects {201001:3,201002:1} srv=False x1.0", "skills {201001:3,201002:1} srv=False" } },
        { "a low-grade device", (int)HardwareLevel.LOW, Single, 2, new[] { "objects {201001:3,201002:1} srv=False x1.0", "skills {201001:3,201002:1} srv=False" } },
        { "the special scene", (int)HardwareLevel.MEDIUM, Special, 2, new[] { "objects {201001:3,201002:1} srv=False x1.0", "skills {201001:3,201002:1} srv=False" } },
        // no preload row: the level data's monsters, under the server's control
        { "a multi-player map", (int)HardwareLevel.MEDIUM, Multi, 1, new[] { "objects {201003:2} srv=True x1.0", "skills {201003:2} srv=True" } },
        { "a scene with no monsters", (int)HardwareLevel.HIGH, Empty, 0, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(AtOnceCases))]
    public void OutsideTheSpeedUpCaseMonstersArePreCreatedAtOnce(string why, int hardware, uint scene, int kinds, string[] calls)
    {
        HardwareManager.Instance.TestLevel = hardware;
        _host.mSceneId = scene;
        Assert.False(_m.ShouldSpeedUpPVELoading(scene), why);
        Assert.Equal(kinds, _m.PreLoadSyncAllAsset(scene));
        Assert.Equal(calls, _host.Calls);
        // Monsters made at once must not be queued too, or they would be made a second time.
        Assert.Equal("", Queue());
    }

    [Fact]
    public void TheTaskScenesMonstersArePreCreatedTwiceOverOnBothRoads()
    {
        _host.mTaskNeedPreloadSceneId = Task;
        // the speed-up road: the scene's own are queued, the task scene's made at once with the scene's flag
        Assert.Equal(3, _m.PreLoadSyncAllAsset(Single, _ => { }));
        Assert.Equal(new[] { "objects {201005:1} srv=False x2.0 cb", "skills {201005:1} srv=False" }, _host.Calls);
        // The 3 returned above adds the two kinds queued here to the one kind of the task scene
        // that was made at once.
        Assert.Equal("(201001,3) (201002,1)", Queue());

        _host.Calls.Clear();
        HardwareManager.Instance.TestLevel = (int)HardwareLevel.HIGH;
        _host.mSceneId = Multi;
        // The task scene is single-player, yet its requests carry srv=True here: the flag comes
        // from the scene being loaded. One kind from each scene gives 2.
        Assert.Equal(2, _m.PreLoadSyncAllAsset(Multi));
        Assert.Equal(new[]
        {
            "objects {201003:2} srv=True x1.0", "skills {201003:2} srv=True",
            "objects {201005:1} srv=True x2.0", "skills {201005:1} srv=True",
        }, _host.Calls);
    }

    [Fact]
    public void TheProgressRecordCountsEveryKindReported()
    {
        _host.mTaskNeedPreloadSceneId = Task;
        // the caller's record already expects two of its own, one of them done
        var result = new PreloadResult { TotalCount = 2, Index = 1 };
        var held = result;
        _m.PreloadSyncAndAsyncAssets(Single, ref result);
        // The record passed by ref is added to in place and not exchanged, so a caller's other
        // reference to it sees the progress.
        Assert.Same(held, result);
        // made at once even where the scene preload would queue them
        Assert.Equal(new[]
        {
            "objects {201001:3,201002:1} srv=False x1.0 cb", "skills {201001:3,201002:1} srv=False",
            "objects {201005:1} srv=False x2.0 cb", "skills {201005:1} srv=False",
        }, _host.Calls);
        Assert.Equal("", Queue());
        // Total is the caller's 2 plus two scene kinds plus one task kind, so 5. Index is 1 plus
        // three callbacks, so 4, and 4 / 5 gives 0.8. The name is that of the last kind reported.
        Assert.Equal((5, 4, 0.8f, "m201005"), (result.TotalCount, result.Index, result.PreloadPercent, result.name));
    }

    [Fact]
    public void TheScenesObjectsArePlacedOnceEachUnderTheirNames()
    {
        var tree = new GameObject("tree");
        var rock = new GameObject("rock");
        _loader.Assets["env/tree"] = tree;
        _loader.Assets["env/rock"] = rock;
        // The text holds the scene name, a $ and then paths each closed by a semicolon. No asset
        // is registered for env/gone, to cover a path that loads nothing.
        NS_Level.LevelPrefabData.FromBytes("s1$env/tree;env/rock;env/gone;"u8.ToArray());
        _m.PreloadSceneAsset("s1");
        // A scene without an entry asks the loader for nothing, so the list below holds only the
        // three paths of s1.
        _m.PreloadSceneAsset("unknown");

        Assert.Equal(new[] { ("env/tree", typeof(GameObject)), ("env/rock", typeof(GameObject)), ("env/gone", typeof(GameObject)) }, _loader.Sync);
        var names = Engine.Object.FindObjectsOfType<Transform>().Select(t => t.gameObject.name).ToList();
        // The template itself is in the scene under the same name, so two means the template and
        // one placed copy.
        Assert.Equal(2, names.Count(n => n == "tree"));
        Assert.Equal(2, names.Count(n => n == "rock"));
        Assert.DoesNotContain(names, n => n.Contains("(Clone)") || n.Contains("gone"));
        // The path that gave no asset still received a UID, so it is kept and later unloaded with
        // the other two.
        Assert.Equal(new uint[] { 1, 2, 3 }, _m.PreloadedResUIDs);
        _m.UnloadPreloadedAssets(0);
        Assert.Equal(new uint[] { 1, 2, 3 }, _loader.Unloaded);
    }

    [Fact]
    public void TheRootNodeIsTheSceneRootNamedRoot()
    {
        var nested = new GameObject("Holder");
        new GameObject("Root").transform.SetParent(nested.transform, false);
        // A Root lying below another object does not count; only one at the top of the scene is
        // found, and until then the result is null.
        Assert.Null(PreloadManager.GetRootNode());
        var root = new GameObject("Root");
        Assert.Same(root, PreloadManager.GetRootNode());
        // The static root member gives the same object as the lookup.
        Assert.Same(root, PreloadManager.root);
    }
}

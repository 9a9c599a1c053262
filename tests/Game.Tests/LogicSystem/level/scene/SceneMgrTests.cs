/*
 * Steps whole scene loads frame by frame and checks their order, progress, events and the scenes
 * left behind. The constructor loads table rows, registers small scenes built in code, and
 * subscribes to the load messages; a Lua client supplies the script functions a load calls. Tests
 * start a load through SceneMgr, from C# or Lua, then call UntilLoaded and compare the recorded
 * lists. SceneMgr and the tables are shared static state, so Dispose resets them, and
 * AlongsideTables sets the rows for additive loading.
 */
using dataconfig;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.config;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.dataconfig;
using Xunit;

namespace Game.Tests.LogicSystem.level.scene;

/// <summary>Scene loads stepped frame by frame: the steps, their progress and events, additive visits and the groups.</summary>
public sealed class SceneMgrTests : IDisposable
{
    /// <summary>
    /// Each step is 0.1 s, so the 0.6 s chapter wait takes about six frames.
    /// </summary>
    readonly TestEngine _e = new(0.1f);
    readonly TableKit _kit;
    readonly MemoryLuaClient _lua;
    /// <summary>
    /// Scenes actually built, in order. A scene that is only shown again adds nothing, which tells
    /// a toggle from a real load.
    /// </summary>
    readonly List<string> _built = new();
    /// <summary>
    /// Named events and progress values share this list, so their order relative to each other can
    /// be checked.
    /// </summary>
    readonly List<string> _events = new();
    readonly List<int> _progress = new();

    public SceneMgrTests()
    {
        KernelKit.Reset();
        _kit = new TableKit(_e);
        _kit.LoadRows(typeof(LevelConfig), "id=1001 sceneName=lv_a name=A", "id=1002 sceneName=lv_b name=B", "id=1003 sceneName=lv_c name=C");
        var scenes = _e.Scenes();
        foreach (var name in new[] { "se_else_loading", "lv_a", "lv_b", "lv_c" })
            scenes.Add(name, () => Build(name));
        Messenger.AddListener<string>(MSG_DEFINE.MSG_SCENE_LOAD_START, s => _events.Add("start " + s));
        Messenger.AddListener<string>(MSG_DEFINE.MSG_SCENE_LOAD_LOADINGSCENE_COMPLETE, s => _events.Add("loading " + s));
        Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_PRE, () => _events.Add("pre"));
        Messenger.AddListener<int>(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, v =>
        {
            _progress.Add(v);
            // Progress is also kept as text among the events; tests remove it again by dropping
            // the entries that parse as a number.
            _events.Add(v.ToString());
        });
        Messenger.AddListener<string>(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, s => _events.Add("complete " + s));
        Messenger.AddListener(MSG_DEFINE.MSG_HIDE_LEVEL_LOADING_COMPLETE, () => _events.Add("hide"));
        // The scripts a load calls. Setting "chapter" changes the wait of the chapter card, and
        // the three collection names set how many warm-up steps the progress shows.
        _lua = MemoryLuaClient.Start(("Main", """
            notices = {}
            Notifier = { dispatchCmdForCSharp = function(name, a, b) notices[#notices + 1] = name .. ' ' .. tostring(a) .. ' ' .. tostring(b) end }
            chapter = 0
            show_chapter_info_mgr = { OnLevelLoading = function(id) return chapter end }
            shader_libs = {
              GetSVNameByHardwareLv = function(q, t) return 'sv' end,
              GetSVCNameList = function() return { '_1', '_2', '_3' } end,
            }
            function Main() end
            """));
        // single loads keep only resident objects
        Engine.Object.DontDestroyOnLoad(_lua.gameObject);
    }

    public void Dispose()
    {
        _lua.Destroy();
        KernelKit.Reset();
        // the quality level goes back to the data center's, not a fixed one that later classes would read
        QualitySettingMgr.Reset();
        _kit.Dispose();
        _e.Dispose();
    }

    static SceneMgr Mgr => SceneMgr.Instance;

    // each level scene: a root of its own, and static groups under "/Root" in the first
    void Build(string name)
    {
        _built.Add(name);
        new GameObject(name + "_root");
        // Just lv_a gets the static groups; the other scenes show that a load also works without a
        // "/Root".
        if (name != "lv_a") return;
        var root = new GameObject("Root");
        var scene = new GameObject("Scene_1");
        scene.transform.SetParent(root.transform, false);
        foreach (var g in new[] { "Other", "Level_1", "Level_2" }) new GameObject(g).transform.SetParent(scene.transform, false);
    }

    /// <summary>
    /// The messages are pumped after every step, so listeners hear a frame's broadcasts before the
    /// next frame begins.
    /// </summary>
    void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            _e.Step();
            Messenger.Update();
        }
    }

    /// <summary>
    /// Gives a load at most 100 frames, ten seconds of engine time, so one that hangs fails with a
    /// message. The extra Messenger.Update hands out what the last frame left queued.
    /// </summary>
    void UntilLoaded(int max = 100)
    {
        for (int i = 0; i < max && Mgr.IsLoading; i++) Frames();
        Messenger.Update();
        Assert.False(Mgr.IsLoading, "the load did not finish");
    }

    string Notices() => string.Join("|", ((NLua.LuaTable)_lua.State["notices"]).Values.Cast<object>().Select(o => o.ToString()));

    void Lua(string code) => _lua.State.DoString(code);

    /// <summary>
    /// Takes the scene's name from the object's name and searches that scene's roots.
    /// GameObject.Find would miss roots that are switched off, and those are the ones the additive
    /// tests look for.
    /// </summary>
    static GameObject? Root(string name) => SceneManager.GetSceneByName(name.Replace("_root", "")).GetRootGameObjects().FirstOrDefault(r => r.name == name);

    [Fact]
    public void A_load_with_the_loading_screen_runs_every_step_and_reports_its_progress_in_order()
    {
        // The last argument asks for no asset step, yet 70 is expected below: with the loading
        // screen the preload runs anyway.
        Lua("SceneMgr.Instance:LoadScene(0, 1001, true, 0, false)");
        Assert.True(Mgr.IsLoading);
        Assert.Equal("lv_a", Mgr.CurrentScene);
        UntilLoaded();
        Assert.Equal(new[] { "se_else_loading", "lv_a" }, _built);
        Assert.Equal("lv_a", SceneManager.GetActiveScene().name);
        // The end of the loading screen is announced by this separate call, not by the load
        // itself; without it "hide" would be missing below.
        Lua("SceneMgr.Instance:InitSceneComplete()");
        Messenger.Update();

        // the scene switch: 30, 40, 40 to 59 while loading, 65; the level step's 0; the preload's 70; three
        // collections warmed in steps of 3 up to 88; the block preload's 95; the closing 100
        Assert.Equal(new[] { 30, 40 }, _progress.Take(2));
        int loaded = _progress.IndexOf(65);
        // How many values fall between 40 and 65 depends on how long the scene takes, so they are
        // checked by range and not one by one.
        Assert.All(_progress.Skip(2).Take(loaded - 2), v => Assert.InRange(v, 40, 59));
        // Three collections with two steps of 3 each take 70 up to 88.
        Assert.Equal(new[] { 65, 0, 70, 73, 76, 79, 82, 85, 88, 95, 100 }, _progress.Skip(loaded));
        // Leaves the named events by dropping the entries that are progress numbers.
        var named = _events.Where(e => !int.TryParse(e, out _)).ToList();
        Assert.Equal(new[] { "start 1001", "loading lv_a", "pre", "complete A", "hide" }, named);
        // the load ends after the level step has the scene and the preload has run
        Assert.True(_events.IndexOf("complete A") > _events.IndexOf("95"));
        Assert.Equal("MSG_SCENE_LOAD_START 0 1001|MSG_SCENE_LOAD_COMPLETE 0 1001|MSG_HIDE_LEVEL_LOADING_COMPLETE nil nil", Notices());
        Assert.Equal(1001u, Mgr.GetSceneData("lv_a")!.levelID);

        // the shader warm-up and the block preload run once per client run
        _progress.Clear();
        Lua("SceneMgr.Instance:LoadScene(1001, 1002, true, 0, false)");
        UntilLoaded();
        // Nothing between 70 and 100 may appear the second time, as that range belongs to the
        // shader warm-up and the block preload.
        Assert.DoesNotContain(_progress, v => v is > 70 and < 100);
        Assert.Equal("A", Mgr.LastSceneName);
        Assert.Equal("B", Mgr.CurrentSceneName);
    }

    [Fact]
    public void The_first_scene_load_makes_the_resident_time_cost_object_that_later_loads_keep()
    {
        Assert.Null(GameObject.Find(TimeCostLog.ObjectName));
        Lua("SceneMgr.Instance:LoadScene(0, 1001, true, 0, true)");
        UntilLoaded();
        var made = GameObject.Find(TimeCostLog.ObjectName);
        Assert.NotNull(made);
        Lua("SceneMgr.Instance:LoadScene(1001, 1002, true, 0, true)");
        UntilLoaded();
        // The level scene was replaced in between, so finding the same object proves that it
        // survives a single load.
        Assert.Same(made, GameObject.Find(TimeCostLog.ObjectName));
        Assert.Empty(made!.GetComponent<TimeCostLog>()!.scnRecord);
    }

    /// <summary>
    /// Each row gives the asset flag and the named events expected with it. No "loading" event
    /// appears, since the loading scene is skipped.
    /// </summary>
    public static TheoryData<bool, string[]> NoScreenCases => new()
    {
        // only the level step; the load finishes once the switch has the scene
        { false, new[] { "start 1001", "complete A" } },
        // with the asset preload after it
        { true, new[] { "start 1001", "pre", "complete A" } },
    };

    [Theory]
    [MemberData(nameof(NoScreenCases))]
    public void A_load_without_the_loading_screen_runs_the_level_step_and_the_asset_step_when_asked(bool isLoadAsset, string[] named)
    {
        Mgr.LoadScene(0, 1001, false, 0, isLoadAsset);
        Messenger.Update();
        Assert.True(Mgr.IsLoading);
        UntilLoaded();
        Assert.Equal(new[] { "lv_a" }, _built);
        Assert.Equal(named, _events.Where(e => !int.TryParse(e, out _)));
        Assert.Equal(isLoadAsset, _progress.Contains(70));
        // The value just before the level step's 0 must be the 65 that ends the scene switch, so
        // the steps run one after the other.
        Assert.Equal(65, _progress[_progress.IndexOf(0) - 1]);
    }

    [Fact]
    public void A_second_load_while_one_runs_stops_the_first_and_only_the_second_completes()
    {
        Mgr.LoadScene(0, 1001, true, 0, false);
        // One frame gets the first load under way, so the second has something running to stop.
        Frames();
        Assert.True(Mgr.IsLoading);
        Mgr.LoadScene(1001, 1002, false, 0, false);
        UntilLoaded();
        // Ten more frames give a leftover of the first load the chance to show itself before the
        // checks.
        Frames(10);
        Assert.DoesNotContain("lv_a", _built);
        Assert.Equal("lv_b", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "complete B" }, _events.Where(e => e.StartsWith("complete", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_chapter_card_waits_as_long_as_the_scripts_say_and_a_time_of_0_skips_the_wait()
    {
        foreach (var (seconds, waited) in new[] { (0.0, false), (0.6, true) })
        {
            _events.Clear();
            // The invariant culture writes "0.6"; a decimal comma would make Lua read 0 and drop
            // the rest.
            Lua("chapter = " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var times = new List<(string, float)>();
            Callback<string> onLoading = _ => times.Add(("loading", Time.time));
            Callback<int> onProgress = v =>
            {
                // 30 is the first progress value of the scene switch, so its time marks the end of
                // the wait.
                if (v == 30) times.Add(("switch", Time.time));
            };
            Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_LOADINGSCENE_COMPLETE, onLoading);
            Messenger.AddListener(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, onProgress);
            Mgr.LoadScene(0, 1001, true, 0, false);
            UntilLoaded();
            Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_LOADINGSCENE_COMPLETE, onLoading);
            Messenger.RemoveListener(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, onProgress);
            Assert.Equal(2, times.Count);
            float gap = times[1].Item2 - times[0].Item2;
            // The small tolerance allows for rounding in the summed frame times. Without a wait
            // both marks must fall in the same frame, so the gap is exactly 0.
            if (waited) Assert.True(gap >= 0.6f - 1e-4f, "waited " + gap);
            else Assert.Equal(0f, gap);
        }
    }

    // 1001 and 1002 may stay beside each other and 1002 lets 1003 stay; the device keeps two scenes
    void AlongsideTables()
    {
        // ListId names the levels that may be loaded beside the row's own level. Priority decides
        // which scene goes first when there are too many.
        _kit.LoadRows(typeof(DyLoading), "LevelId=1001 ListId=[1002] Priority=1", "LevelId=1002 ListId=[1001,1003] Priority=4");
        _kit.LoadRows(typeof(QualitySetting), "quality=1 DeviceGradeLevel=[1] DynamicLoading=2");
        // Fixes the quality level at 1, so the row above with its scene count applies whatever
        // machine runs the test.
        QualitySettingMgr.CurrentLevel = () => 1;
    }

    [Fact]
    public void The_scene_mode_follows_the_dynamic_loading_rows_and_the_devices_scene_count()
    {
        AlongsideTables();
        // (from, to, scenes counted by the caller, additive)
        foreach (var (from, to, count, additive) in new[] { (1001u, 1002u, 0, true), (1001u, 1003u, 0, false), (5u, 1001u, 0, false), (1002u, 1001u, 1, true) })
            Assert.Equal(additive, Mgr.GetSceneMode(from, to, count).Mode == LoadSceneMode.Additive);
        _kit.LoadRows(typeof(QualitySetting), "quality=1 DeviceGradeLevel=[1] DynamicLoading=1");
        // With a scene count of 1, a caller's count of 0 gives a single load and a count of 1 an
        // additive one, for the same pair of levels.
        Assert.Equal(LoadSceneMode.Single, Mgr.GetSceneMode(1001, 1002, 0).Mode);
        Assert.Equal(LoadSceneMode.Additive, Mgr.GetSceneMode(1001, 1002, 1).Mode);
    }

    [Fact]
    public void Additive_visits_keep_two_scenes_toggle_the_roots_of_a_loaded_one_and_unload_the_lowest_priority_for_a_third()
    {
        AlongsideTables();
        Mgr.LoadScene(0, 1001, false, 0, false);
        UntilLoaded();
        // d = 2 with one scene loaded: the next listed level comes beside it, nothing is unloaded
        Mgr.LoadScene(1001, 1002, false, 0, false);
        UntilLoaded();
        Assert.True(SceneManager.GetSceneByName("lv_a").isLoaded);
        Assert.Equal("lv_b", SceneManager.GetActiveScene().name);
        // The scene left behind stays loaded, but its roots are switched off.
        Assert.False(Root("lv_a_root")!.activeSelf);

        // back to the scene still loaded: roots toggled, nothing built, the asset step passes at once
        _progress.Clear();
        Mgr.LoadScene(1002, 1001, false, 0, true);
        UntilLoaded();
        Assert.True(Mgr.IsLoadedScene);
        Assert.Equal(new[] { "lv_a", "lv_b" }, _built);
        Assert.True(Root("lv_a_root")!.activeSelf);
        Assert.False(Root("lv_b_root")!.activeSelf);
        Assert.Equal("lv_a", SceneManager.GetActiveScene().name);
        // The asset step was asked for, but a scene that is still loaded needs no preload, so 70
        // never comes.
        Assert.DoesNotContain(70, _progress);

        // d = 2 with two loaded: the one of lowest priority (1001's scene) goes before the third comes
        Mgr.LoadScene(1001, 1002, false, 0, false);
        UntilLoaded();
        Mgr.LoadScene(1002, 1003, false, 0, false);
        UntilLoaded();
        // Priorities are 1 for lv_a and 4 for lv_b, so lv_a goes. lv_b stays because its row lists
        // 1003.
        Assert.False(SceneManager.GetSceneByName("lv_a").isLoaded);
        Assert.True(SceneManager.GetSceneByName("lv_b").isLoaded);
        Assert.Equal("lv_c", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_scene_to_unload_is_the_loaded_level_of_lowest_priority_wherever_it_stands()
    {
        AlongsideTables();
        Mgr.LoadScene(0, 1001, false, 0, false);
        UntilLoaded();
        Mgr.LoadScene(1001, 1002, false, 0, false);
        UntilLoaded();
        Assert.Equal("lv_a", Mgr.GetUnloadScene().name);
        // Swapping the priorities must swap the answer although the scenes stand in the same
        // order, so position alone does not decide.
        _kit.LoadRows(typeof(DyLoading), "LevelId=1001 Priority=4", "LevelId=1002 Priority=1");
        Assert.Equal("lv_b", Mgr.GetUnloadScene().name);
        // the largest priority never counts as lower: the first scene, not the one with that row
        _kit.LoadRows(typeof(DyLoading), "LevelId=1002 Priority=4294967295");
        // Makes sure the first scene is not lv_b; otherwise the next check would pass whichever
        // way the scene was chosen.
        Assert.NotEqual("lv_b", SceneManager.GetSceneAt(0).name);
        Assert.Equal(SceneManager.GetSceneAt(0).name, Mgr.GetUnloadScene().name);
    }

    [Fact]
    public void The_static_groups_of_a_loaded_scene_follow_the_quality_level()
    {
        Mgr.LoadScene(0, 1001, false, 0, false);
        UntilLoaded();
        var scene = GameObject.Find("Root")!.transform.GetChild(0);
        // Reads the groups by child index, in the order Build adds them: Other, Level_1, Level_2.
        bool[] Shown() => Enumerable.Range(0, 3).Select(i => scene.GetChild(i).gameObject.activeSelf).ToArray();
        // built at device level 2: "Other" and level 1 show, level 2 does not
        Assert.Equal(new[] { true, true, false }, Shown());
        // (quality, Other, level 1, level 2); levels below 2 count as 1
        var data = new NS_DataCenter.DataCenter();
        int last = 2;
        foreach (var (quality, shown) in new[] { (3, new[] { true, true, true }), (1, new[] { true, false, false }), (0, new[] { true, false, false }), (2, new[] { true, true, false }) })
        {
            // the data service's quality change reaches the groups
            data.QualitySettingChange(last, quality);
            last = quality;
            Assert.Equal(shown, Shown());
        }
        // a single load of another scene drops the groups
        Mgr.LoadScene(1001, 1002, false, 0, false);
        UntilLoaded();
        // The entry of the replaced scene must be gone, while lv_b has one although it holds no
        // groups.
        Assert.Null(Mgr.CombineOf("lv_a"));
        Assert.NotNull(Mgr.CombineOf("lv_b"));
    }

    [Fact]
    public void The_special_loading_screen_keeps_the_scripts_hide_event_unless_the_previous_level_is_listed()
    {
        _kit.LoadRows(typeof(LevelConfig), "id=1001 sceneName=lv_a name=A isSpecialLoading=1");
        // Lists 7 as a previous level for which the scripts are still told, so coming from 5 stays
        // silent and coming from 7 does not.
        _kit.LoadRows(typeof(GlobalConfig), "id=1180009 GlobalArry=[7]");
        // (previous level, the scripts hear the end of the loading screen)
        foreach (var (from, told) in new[] { (5u, false), (7u, true) })
        {
            // The script function looks up "notices" on every call, so a fresh table is enough to
            // start the next round empty.
            Lua("notices = {}");
            _events.Clear();
            Mgr.LoadScene(from, 1001, false, 0, false);
            UntilLoaded();
            Mgr.InitSceneComplete();
            Assert.Equal(told, Notices().Contains("MSG_HIDE_LEVEL_LOADING_COMPLETE"));
            // The C# side hears the event in both rounds; the special screen keeps it from the
            // scripts alone.
            Assert.Contains("hide", _events);
        }
    }

    [Fact]
    public void Names_from_the_scripts_are_scene_names_only_and_a_replacement_scene_serves_every_load()
    {
        foreach (var bad in new[] { "../x", "a/b", "/etc", "c:\\d" })
        {
            Mgr.replaceSceneName = bad;
            // A refused name leaves the property empty instead of keeping the bad value, and
            // ShowSceneInUI creates no scene data for it.
            Assert.Equal("", Mgr.replaceSceneName);
            Mgr.ShowSceneInUI(bad, 1002);
            Assert.Null(Mgr.GetSceneData(bad));
        }
        Assert.Contains(_e.Log.Errors, m => m.Contains("not a plain scene name: ../x"));
        Lua("SceneMgr.Instance.replaceSceneName = 'lv_b'");
        Mgr.LoadScene(0, 1001, false, 0, false);
        UntilLoaded();
        // Level 1001 normally loads lv_a. The replacement changes only the scene: its data is
        // filed under lv_b but keeps level id 1001.
        Assert.Equal("lv_b", Mgr.CurrentScene);
        Assert.Equal(new[] { "lv_b" }, _built);
        Assert.Equal(1001u, Mgr.GetSceneData("lv_b")!.levelID);
    }

    [Fact]
    public void A_level_without_a_row_still_runs_the_chain_with_empty_names()
    {
        Mgr.LoadScene(0, 4242, false, 0, false);
        UntilLoaded();
        Assert.True(Mgr.SceneConfig.Invalid());
        Assert.Equal("", Mgr.CurrentScene);
        // The trailing space is what remains of "complete " plus an empty scene name; the event
        // must come even so, since listeners wait for it.
        Assert.Contains("complete ", _events);
        Assert.Empty(_built);
    }
}

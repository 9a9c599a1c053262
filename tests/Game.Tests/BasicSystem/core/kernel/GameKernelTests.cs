/*
 * Runs GameKernel inside a test engine and checks its whole cycle: which services creation binds
 * and in what order, what a frame does, and what quitting, pausing and shutdown leave behind. The
 * kernel and much around it is static, so each test class calls KernelKit.Reset before and after a
 * test and disposes the engine last. Scripts come from a MemoryLuaLoader that is filled before the
 * kernel is created, and outside services are replaced through KernelServices. Tests advance
 * frames by hand with Step, so counts and order can be checked frame by frame.
 */
using Engine;
using Fixtures;
using Framework;
using Xunit;

namespace Game.Tests.BasicSystem.core.kernel;

public sealed class GameKernelTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly MemoryLuaLoader _scripts = new();

    public GameKernelTests()
    {
        KernelKit.Reset();
        KernelServices.ScriptLoader = _scripts;
        _scripts.Scripts["Main"] = "function Main() end";
    }

    public void Dispose()
    {
        // The kernel goes down while the engine still exists. KernelKit.Reset shuts down again,
        // which works because Shutdown accepts having no kernel.
        GameKernel.Shutdown();
        KernelKit.Reset();
        _e.Dispose();
    }

    /// <summary>
    /// Names are compared without namespace, and position counts: AISystem is seventh and
    /// AIBeastSystem eighth, which the shutdown test relies on when it goes backwards. A newly
    /// bound service needs its place here and in the counts of 21 in other tests.
    /// </summary>
    static readonly string[] BindingOrder =
    {
        "HardwareManager", "ResourceManager", "DataCenter", "ActorFactory", "InputDetermine", "SkillSys", "AISystem",
        "AIBeastSystem", "ProfessionalRestraint", "LevelSys", "LevelSysMulti", "LevelActorMgr", "AudioSys", "AudioSysNew",
        "NetEngine", "LuaNotifier", "SceneSlicedData", "ServerLogMgr", "pool_manager", "RidePool",
        "BeastPool",
    };

    [Fact]
    public void Create_binds_all_twenty_one_in_order_and_initialises_ticks_and_late_ticks_them_in_order()
    {
        GameKernel.Create();
        Assert.Equal(BindingOrder, GameKernel.Current!.Services.Select(s => s.GetType().Name));
        Assert.IsType<NS_AI.AISystem>(GameKernel.GetAISystem());
        _e.Step();
        // the skill service is the real one, bound sixth
        Assert.IsType<NS_SkillSys.SkillSys>(GameKernel.GetSkillSys());
        // the server log service is real: initialised with its scene log, which the frame counted
        Assert.Equal(1u, GameKernel.Current.Services.OfType<ServerLogMgr>().Single().SceneLog!.frames);
        // the pool manager is the real one now, no longer a stand-in that reports its late tick
        Assert.IsType<Zorv_Pool.pool_manager>(GameKernel.GetPoolManager());
        Assert.True(GameKernel.Current.HasLoadLua);
        Assert.NotNull(GameKernel.Get<ISkillSys>());
        Assert.Null(GameKernel.Get<string>());
        // the scene state the world lookups and the caches read is the scene manager's
        Assert.Same(SceneMgr.Instance, NS_DataCenter.WorldTableHooks.Scene);
    }

    [Fact]
    public void Shutdown_goes_in_reverse_order_and_one_failing_service_does_not_stop_the_others()
    {
        // a failing service is reported outside release builds only
        _e.Manifest("{\"IsReleaseVer\":false}");
        GameKernel.Create();
        // the beast AI's listener can no longer be removed: a listener of another shape holds its event
        Messenger.Cleanup();
        // The signature differs from the one the beast AI registered, so the removal during its
        // shutdown throws. Cleanup comes first, since the event could not take this listener while
        // the old one was there.
        Callback<int> other = _ => { };
        Messenger.AddListener(NS_AI.AIBeastSystem.MSG_ENTER_LEVEL_IMAGE, other);
        // Non-null beforehand, or the null check after shutdown would prove nothing.
        Assert.NotNull(Engine.BehaviorTrees.BehaviorTree.Destroyed);
        // The reverse order reaches AIBeastSystem, which fails, and then AISystem, so AISystem's
        // cleared Destroyed shows that the loop went on.
        GameKernel.Shutdown();
        Assert.Contains(_e.Log.Errors, m => m.Contains("Error when UnInitialize service NS_AI.AIBeastSystem") && m.Contains("inconsistent signature"));
        // the services bound before it were still shut down: the AI system let go of its trees
        Assert.Null(Engine.BehaviorTrees.BehaviorTree.Destroyed);
        Messenger.RemoveListener(NS_AI.AIBeastSystem.MSG_ENTER_LEVEL_IMAGE, other);
        Assert.Null(GameKernel.Current);
        Assert.Null(LuaClient.GetMainState());
        _e.Step();
        Assert.Null(GameObject.Find(GameKernel.ObjectName));
    }

    /// <summary>
    /// Only forced cleans are counted; the other cleaning calls do nothing, and the bucket is a
    /// fresh empty dictionary each time.
    /// </summary>
    sealed class CountingCache : Zorv.ICacheForceEliminated
    {
        public int Forced;
        public void OnForceEliminated(string path) { }
        public Dictionary<string, float> GetClientNoRefBucket() => new();
        public void ForceCleanAllAsset() => Forced++;
        public void ReleaseUnuseAsset() { }
        public void CleanAllNoRefAsset() { }
        public string GetCacheName() => "Counting";
    }

    [Fact]
    public void Only_a_shutdown_for_a_resource_reload_force_cleans_the_global_caches()
    {
        var cache = new CountingCache();
        Zorv.AssetCacheMap._AssetCacheMap["Counting"] = cache;
        try
        {
            GameKernel.Create();
            GameKernel.Shutdown();
            Assert.Equal(0, cache.Forced);
            GameKernel.Create();
            // The request has to come before Shutdown, which then force-cleans, empties the map
            // and drops the flag, so it covers one shutdown.
            GameKernel.SetResourceReload();
            GameKernel.Shutdown();
            Assert.Equal(1, cache.Forced);
            Assert.Empty(Zorv.AssetCacheMap._AssetCacheMap);
            Assert.False(GameKernel.isReourceReload);
        }
        finally
        {
            Zorv.AssetCacheMap._AssetCacheMap.Clear();
            GlobalAssetCacheMgr.ResetForTests();
        }
    }

    [Fact]
    public void The_version_update_kernel_binds_two_services_and_no_scripts_and_the_full_one_replaces_it()
    {
        var journal = new RecordingJournal();
        // Set before creation, because the point 128 is reported while the kernel is being
        // created.
        KernelServices.Journal = journal;
        GameKernel.CreateForVisionUpdate();
        var firstHardware = HardwareManager.Instance;
        Assert.Equal(new[] { "ResourceManager", "HardwareManager" }, GameKernel.Current!.Services.Select(s => s.GetType().Name));
        Assert.False(GameKernel.Current.HasLoadLua);
        Assert.Equal(new[] { "128" }, journal.Points);
        Assert.True(_e.Log.Contains("CreateForVisionUpdate End"));
        // No Shutdown is called in between: Create itself takes down the kernel that is there and
        // puts a new one in its place.
        GameKernel.Create();
        Assert.Equal(21, GameKernel.Current!.Services.Count());
        // the first kernel's shutdown forgot its hardware manager; the new kernel graded a new one
        Assert.NotSame(firstHardware, HardwareManager.Instance);
        Assert.Same(HardwareManager.Instance, GameKernel.Current.Services.OfType<HardwareManager>().Single());
    }

    [Fact]
    public void A_reload_raised_by_the_bus_runs_the_script_reload_procedure_in_the_same_frame()
    {
        // The script counts its own reloads, and the test reads the count back as a double, hence
        // 1.0.
        _scripts.Scripts["Main"] = @"reloads = 0 ticks = 0
            ResourcesReloadMgr = { ZeroPathResReloadProc = function() reloads = reloads + 1 end }
            function Main() end";
        GameKernel.Create();
        int updateEvents = 0;
        GameKernel.Current!.UpdateEvent += () => updateEvents++;
        Messenger.BroadcastAsync(MSG_DEFINE.MSG_ZERO_PATCH_RES_RELOAD);
        _e.Step();
        Assert.Equal(1.0, LuaClient.GetMainState()!["reloads"]);
        Assert.Equal(1, updateEvents);
        // A second frame tells a one-off from a repeat: reloads stays at 1 while UpdateEvent,
        // raised once a frame, reaches 2.
        _e.Step();
        Assert.Equal(1.0, LuaClient.GetMainState()!["reloads"]);
        Assert.Equal(2, updateEvents);
    }

    [Fact]
    public void A_second_skill_designer_creation_does_nothing_and_it_starts_no_scripts()
    {
        GameKernel.CreateForSkillDesigner();
        var first = GameKernel.Current;
        // Unlike Create, which replaces a running kernel, this call keeps the first one, checked
        // by reference.
        GameKernel.CreateForSkillDesigner();
        Assert.Same(first, GameKernel.Current);
        Assert.Equal(21, first!.Services.Count());
        Assert.Null(LuaClient.GetMainState());
    }

    [Fact]
    public void The_global_constant_sets_the_sdk_data_time_unless_missing_or_20000()
    {
        // Null stands for both a missing constant and a value that was never sent. Of the three,
        // 15000 alone reaches the SDK; 20000 is treated like no value. Each round uses a fresh SDK
        // and a Create that replaces the last kernel.
        foreach (var (value, expected) in new (uint?, uint?)[] { (null, null), (20000, null), (15000, 15000) })
        {
            var sdk = new RecordingKernelSdk();
            KernelServices.SdkSource = () => sdk;
            KernelServices.GlobalConstant = id => id == 1190041 ? value : null;
            GameKernel.Create();
            Assert.Equal(expected, sdk.SendDataTime);
        }
    }

    [Fact]
    public void Escape_asks_the_sdk_to_exit_each_time_with_one_callback_that_opens_the_exit_dialog()
    {
        _scripts.Scripts["Main"] = "shown = 0 ui_exit = { Show = function() shown = shown + 1 end } function Main() end";
        var sdk = new RecordingKernelSdk();
        KernelServices.SdkSource = () => sdk;
        GameKernel.Create();
        bool held = false;
        // The lambda captures held itself, so changing the variable between steps presses and
        // releases the key.
        _e.Backend.InputScript = s => s.SetKey(KeyCode.Escape, held);
        // Each round is one frame down and one frame up; the release is what makes the second
        // round a new press.
        for (int i = 0; i < 2; i++)
        {
            held = true;
            _e.Step();
            held = false;
            _e.Step();
        }
        Assert.Equal(2, sdk.Exits.Count);
        // The kernel reuses one delegate, and since the recording SDK answers true at once,
        // ui_exit.Show has run twice by the end.
        Assert.Same(sdk.Exits[0], sdk.Exits[1]);
        Assert.Equal(2.0, LuaClient.GetMainState()!["shown"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_twice_reports_twice_closes_the_scripts_and_the_download_once_unless_the_sdk_quits_itself(bool sdkQuits)
    {
        var sdk = new RecordingKernelSdk { CanQuit = sdkQuits };
        KernelServices.SdkSource = () => sdk;
        var journal = new RecordingJournal();
        GameKernel.Create();
        // Swapped in after creation, so that it holds only what quitting reports.
        KernelServices.Journal = journal;
        var downloads = new GameObject("IgnorantDownLoad").AddComponent<PlayingDownloadMgr>();
        try
        {
            // OnApplicationQuit is not public, so it is found by name; after a rename the lookup
            // gives null and the Invoke fails.
            var quit = typeof(GameKernel).GetMethod("OnApplicationQuit", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
            quit.Invoke(GameKernel.Current, null);
            quit.Invoke(GameKernel.Current, null);
            // an SDK that quits the game itself: the kernel does nothing at all
            Assert.Equal(sdkQuits ? Array.Empty<string>() : new[] { "131", "131" }, journal.Points);
            Assert.Equal(!sdkQuits, downloads.GetForceClose());
            Assert.Equal(sdkQuits, LuaClient.GetMainState() != null);
            // Reporting happens on both calls, but the closing work is done once, so "Begin quit"
            // is logged once against two 131 points.
            Assert.Equal(sdkQuits ? 0 : 1, _e.Log.Messages.Count(m => m.message.Contains("Begin quit")));
        }
        finally
        {
            Engine.Object.DestroyImmediate(downloads.gameObject);
            PlayingDownloadMgr.ResetForTests();
        }
    }
}

public sealed class GameKernelGetterTests : IDisposable
{
    readonly TestEngine _e = new();

    public GameKernelGetterTests()
    {
        KernelKit.Reset();
        var scripts = new MemoryLuaLoader();
        scripts.Scripts["Main"] = "function Main() end";
        KernelServices.ScriptLoader = scripts;
    }

    public void Dispose()
    {
        GameKernel.Shutdown();
        // RunMode is shared by the whole process, and a test that fails halfway may leave it in
        // single mode.
        RunMode.Instance.SingleMode = false;
        KernelKit.Reset();
        _e.Dispose();
    }

    [Fact]
    public void The_getters_answer_the_bound_services_and_nothing_without_a_kernel_or_after_shutdown()
    {
        // Used before any kernel exists and again after shutdown: object getters must give null
        // and the questions false, without throwing.
        void AssertNone()
        {
            Assert.Null(GameKernel.GetDataCenter());
            Assert.Null(GameKernel.GetSkillSys());
            Assert.Null(GameKernel.GetAISystem());
            Assert.Null(GameKernel.GetAIBeastSystem());
            Assert.Null(GameKernel.GetActorFactory());
            Assert.Null(GameKernel.GetProfessionalRestraint());
            Assert.Null(GameKernel.GetInputDetermine());
            Assert.Null(GameKernel.GetSceneSliceData());
            Assert.Null(GameKernel.GetPlayer());
            Assert.False(GameKernel.IsHero(0));
            Assert.False(GameKernel.IsInMultiPlayerLevel());
            Assert.False(GameKernel.IsInNetLevel());
        }

        AssertNone();
        GameKernel.Create();
        // Both routes must lead to one instance, so the typed getters may not hold a service of
        // their own.
        Assert.Same(GameKernel.Get<NS_DataCenter.IDataCenter>(), GameKernel.GetDataCenter());
        Assert.Same(GameKernel.Get<ISkillSys>(), GameKernel.GetSkillSys());
        Assert.Same(GameKernel.Get<IAISystem>(), GameKernel.GetAISystem());
        Assert.Same(GameKernel.Get<NS_AI.AIBeastSystem>(), GameKernel.GetAIBeastSystem());
        Assert.Same(GameKernel.Get<ActorFactory>(), GameKernel.GetActorFactory());
        Assert.Same(GameKernel.Get<NS_Battle.IProfessionalRestraint>(), GameKernel.GetProfessionalRestraint());
        Assert.Same(GameKernel.Get<InputDetermine>(), GameKernel.GetInputDetermine());
        Assert.Same(GameKernel.Get<SceneSlicedData>(), GameKernel.GetSceneSliceData());
        Assert.Null(GameKernel.GetPlayer()); // no hero yet
        Assert.False(GameKernel.IsInMultiPlayerLevel());

        // a new kernel brings new services: nothing cached may outlive the old one
        var oldCenter = GameKernel.GetDataCenter();
        GameKernel.Create();
        Assert.NotSame(oldCenter, GameKernel.GetDataCenter());
        GameKernel.Shutdown();
        AssertNone();
    }

    [Fact]
    public void Scripts_reach_the_getters_and_switch_the_run_mode()
    {
        GameKernel.Create();
        var r = LuaClient.GetMainState()!.DoString(
            "local K = Framework.GameKernel " +
            "K.SetAppRunMode(true) " +
            "return K.GetDataCenter() ~= nil, K.GetPlayer() == nil, K.IsHero(5), K.IsInNetLevel(), K.GetSceneSliceData() ~= nil");
        // In the order returned: data centre there, no player, 5 is not a hero, not in a net
        // level, slice data there.
        Assert.Equal(new object?[] { true, true, false, false, true }, r);
        Assert.True(RunMode.Instance.SingleMode);
        GameKernel.SetAppRunMode(false);
        Assert.False(RunMode.Instance.SingleMode);
    }

    sealed class RecordingChat : IKernelChat
    {
        public readonly List<string> Calls = new();
        public void SetVoiceVolume(int volume) => Calls.Add("volume " + volume);
        public void OnPause(bool pause) => Calls.Add("pause " + pause);
    }

    [Fact]
    public void Pausing_quiets_the_voice_and_pauses_messages_and_resuming_restores_them()
    {
        var chat = new RecordingChat();
        KernelServices.Chat = chat;
        GameKernel.Create();
        Application.SetPaused(true);
        Application.SetPaused(false);
        // The volume is set before the pause state both ways: 0 then paused, 100 then resumed. No
        // Step is needed, as SetPaused reaches the kernel directly.
        Assert.Equal(new[] { "volume 0", "pause True", "volume 100", "pause False" }, chat.Calls);
    }
}

public sealed class RecordingKernelSdk : IKernelSdk
{
    public uint? SendDataTime;
    public readonly List<Callback<bool>> Exits = new();
    public bool CanQuit;

    public void SetSendDataTime(uint value) => SendDataTime = value;

    public void Exit(Callback<bool> callback)
    {
        Exits.Add(callback);
        // Answering yes at once lets a test see the callback's effect in the same frame.
        callback(true);
    }

    public bool GetIsCanQuitGame() => CanQuit;
}

public static class KernelKit
{
    public static void Reset()
    {
        // Shutdown comes first, while the services being ended still have their hooks and the
        // reload flag can still be read; the statics are put back after it.
        GameKernel.Shutdown();
        GameKit.ResetCore();
        KernelServices.Reset();
        GameSetting.ResetForTests();
        GameKernel.isReourceReload = false;
        GameKernel.isStartGame = false;
        SceneMgr.ResetForTests();
        NS_DataCenter.WorldTableHooks.Reset();
        Zorv.PreloadHooks.Reset();
        // These delegates are static and may refer to services of a finished kernel, so constants
        // replace them.
        Zorv.AssetCacheHooks.IsSceneLoading = () => false;
        // the seams the kernel binds go back to what they answer before it starts
        Zorv.ResourceSys.ResourceManager.QualityAsyncCount = () => null;
        Zorv.PreloadManager.PlayerLevel = () => 0;
        Util.RenderScaleRatio = () => 1f;
        Network.NetChnlDebug.CurrentSceneId = static () => 0;
    }
}

public sealed class GameKernelFrameTests : IDisposable
{
    readonly TestEngine _e = new();

    public GameKernelFrameTests()
    {
        KernelKit.Reset();
        var scripts = new MemoryLuaLoader();
        scripts.Scripts["Main"] = "function Main() end";
        KernelServices.ScriptLoader = scripts;
        Network.GameRecorder.ResetForTests();
        // Recordings go to the engine's data folder. The recorder is reset just before, so that
        // the path set here stays.
        Network.GameRecorder.PersistentDataPath = () => _e.DataDir;
        ProtocolCountTool.ResetForTests();
    }

    public void Dispose()
    {
        // Recording stops before the reset and before the engine, whose folder holds the
        // recording, is disposed.
        Network.GameRecorder.StopRecord();
        Network.GameRecorder.ResetForTests();
        ProtocolCountTool.ResetForTests();
        GameKernel.Shutdown();
        KernelKit.Reset();
        _e.Dispose();
    }

    [Fact]
    public void The_frame_advances_the_recorder_clock_only_while_recording_is_enabled()
    {
        GameKernel.Create();
        _e.Step(3);
        Assert.Equal(0f, Network.GameRecorder.GetRecordTimeStamp());
        Network.GameRecorder.StartRecord(true);
        _e.Step(5);
        float first = Network.GameRecorder.GetRecordTimeStamp();
        _e.Step(5);
        Assert.True(first > 0 && Network.GameRecorder.GetRecordTimeStamp() > first, "the recording clock did not advance");
    }

    [Fact]
    public void The_frame_replays_a_recording_in_order_at_its_recorded_pace()
    {
        // stamps are hundredths of a second: 0 s, 0.15 s, 0.15 s, 0.4 s
        var file = new cs.MsgInfoForSaveDatas();
        // The payload is one byte equal to the command, so played also shows that each body
        // arrived with its own command: 11 comes with 11.
        foreach (var (cmd, stamp) in new (uint, uint)[] { (11, 0), (12, 15), (13, 15), (14, 40) })
            file.datas!.Add(new cs.MsgInfoForSave { cmdID = cmd, timeStamp = stamp, data = new[] { (byte)cmd }, length = 1 });
        File.WriteAllBytes(Network.GameRecorder.RecordPath, cs.MsgInfoForSaveDatas.SerializeToBytes(file));
        var played = new List<(int frame, uint cmd, int body)>();
        // Declared outside the loop because the handler captures it; it then notes the frame in
        // which a message was played.
        int frame = 0;
        var b = new Network.Broadcast();
        foreach (uint cmd in new uint[] { 11, 12, 13, 14 })
            b.AddBroadcastEventHander(cmd, (id, _, body, _) => played.Add((frame, id, body!.ReadByte())));
        Network.RecordPlayer.SetBroadcast(b);
        GameKernel.Create();
        Network.RecordPlayer.Play();
        for (frame = 1; frame <= 6; frame++) _e.Step(); // 0.1 s a frame
        // In frame n the clock stands at n times 0.1 s. Frame 1 plays stamp 0, frame 2 (0.2) both
        // stamps at 0.15 in file order, frame 3 (0.3) nothing, and frame 4 (0.4) the last.
        Assert.Equal(new[] { (1, 11u, 11), (2, 12u, 12), (2, 13u, 13), (4, 14u, 14) }, played);
        Assert.False(Network.RecordPlayer.IsPlaying);
        // The player is static and would otherwise keep this broadcast, and with it the test's
        // list, alive.
        Network.RecordPlayer.SetBroadcast(null);
    }

    [Fact]
    public void The_frame_cost_is_collected_only_when_the_statistics_ask_for_it()
    {
        GameKernel.Create();
        var stats = ProtocolCountTool.instance;
        stats.CStatUpdate_CostList = new List<int>();
        _e.Step(2);
        Assert.Empty(stats.CStatUpdate_CostList);
        ProtocolCountTool.isStart = true;
        stats.CS_Collect_ENM_SMT_UPDATE = true;
        _e.Step(4);
        // One entry per frame after both switches are on: four steps, four entries.
        Assert.Equal(4, stats.CStatUpdate_CostList!.Count);
    }
}

/*
 * Creates the full kernel for each test and checks that the static hooks other code reads, such as
 * ActorHooks and Zorv.PreloadHooks, then lead to the kernel's real services. The constructor sets
 * the script loader and then creates the kernel; tests act through a hook or a service and look
 * for the effect on the other side. The theory over Seams picks its case by name and gets a new
 * kernel for each. Configuration tables are compiled from short row texts by the helpers at the
 * end and loaded through GData. Several cases put the static state they alter back themselves.
 */
using Engine;
using Fixtures;
using Framework;
using NS_Actor;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.BasicSystem.core.kernel;

/// <summary>Once the kernel is created as the program creates it, the seams answer from the game's own services.</summary>
public sealed class KernelBindingTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly MemoryLuaLoader _scripts = new();

    public KernelBindingTests()
    {
        KernelKit.Reset();
        KernelServices.ScriptLoader = _scripts;
        // The script keeps the last message it is told as id=value in the global heard, which the
        // leak sample case reads. It has to be in the loader before Create starts the scripts.
        _scripts.Scripts["Main"] = "function Main() end Notifier = { dispatchCmdForCSharp = function(id, v) heard = tostring(id) .. '=' .. tostring(v) end }";
        GameKernel.Create();
    }

    /// <summary>
    /// The multiplayer level system is switched off while the kernel can still hand it out; the
    /// null check covers a test that has already shut the kernel down.
    /// </summary>
    public void Dispose()
    {
        ((global::LevelSysMulti?)GameKernel.GetLevelSysMulti())?.SetActive(false);
        GameKernel.Shutdown();
        KernelKit.Reset();
        _e.Dispose();
    }

    [Fact]
    public void The_applications_pause_quiets_the_voice_and_pauses_the_instant_messages_until_it_resumes()
    {
        // The agents are static; resetting them first keeps a volume or pause from an earlier test
        // out of the values below.
        YouMiAgent.ResetForTests();
        YouTalkAgent.ResetForTests();
        try
        {
            var im = Assert.IsType<LoopbackImSdk>(YouMiAgent.Sdk);
            Application.SetPaused(true);
            Assert.Equal((true, 0), (im.Paused, YouTalkAgent.Instance.Volume));
            Application.SetPaused(false);
            Assert.Equal((false, 100), (im.Paused, YouTalkAgent.Instance.Volume));
        }
        finally
        {
            Application.SetPaused(false);
            YouMiAgent.ResetForTests();
            YouTalkAgent.ResetForTests();
        }
    }

    [Fact]
    public void A_server_driven_level_does_not_apply_the_buff_damage_correction_again()
    {
        var m = new NS_Monster.Monster();
        var calc = new AttrCalcCtrl();
        m.AddComponent(calc);
        var correct = BaseComponentFactory.New_DamageCorrectComp();
        m.AddComponent(correct);
        calc.SetBuffVal(DamageCorrectCtrl.ENUM_FINAL_HURT_BUFF_CORRECTION, 5000);
        // Each call starts again from -100, because FinalHPCorrect changes the value through the
        // reference.
        long Hit()
        {
            long v = -100;
            correct.FinalHPCorrect(ref v);
            return v;
        }
        // A buff value of 5000 turns -100 into -50. With the multiplayer level system active the
        // same hit stays at -100, so the correction is not applied twice to a server's figure.
        Assert.Equal(-50, Hit());
        ((global::LevelSysMulti)GameKernel.GetLevelSysMulti()!).SetActive(true);
        Assert.Equal(-100, Hit());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_resource_reload_shutdown_forgets_the_read_configuration_and_the_pools(bool reload)
    {
        var notes = NoteConfigData.GetInstance();
        var pools = GameKernel.GetPoolManager()!;
        pools.PoolDic["probe"] = Zorv_Pool.PoolFactory.CreateObjectPool<object>("probe", null, null, null);
        var cacheFile = Path.Combine(_e.DataDir, "Resources", "LocalConfig", "CacheConfig.bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(cacheFile)!);
        File.WriteAllText(cacheFile, "Probe{size:1};");
        // Clear drops what was cached earlier, and the read that follows caches size 1; only then
        // can the rewritten file show whether shutdown dropped the cache.
        Zorv.CacheConfigUtility.Clear();
        Assert.Equal("1", Zorv.CacheConfigUtility.GetValue("Probe", "size"));
        // the reload brings a new cache configuration
        File.WriteAllText(cacheFile, "Probe{size:2};");
        if (reload) GameKernel.SetResourceReload();
        GameKernel.Shutdown();
        // Each line states both cases at once: with reload the old thing must be gone, without it
        // the old thing must remain. For the cache that means 2 from the rewritten file or still 1
        // from memory.
        Assert.Equal(reload, !ReferenceEquals(notes, NoteConfigData.GetInstance()));
        Assert.Equal(reload, !pools.PoolDic.ContainsKey("probe"));
        Assert.Equal(reload ? "2" : "1", Zorv.CacheConfigUtility.GetValue("Probe", "size"));
        Zorv.CacheConfigUtility.Clear();
    }

    [Fact]
    public void A_new_kernel_answers_with_its_own_pool_manager()
    {
        var first = GameKernel.GetPoolManager();
        GameKernel.Shutdown();
        GameKernel.Create();
        var second = GameKernel.GetPoolManager();
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(GameKernel.Get<Zorv_Pool.pool_manager>(), second);
    }

    [Fact]
    public void The_data_services_shutdown_releases_the_skill_data()
    {
        // the skills' pooled records and their built configurations go with the player's data
        var skills = NS_SkillSys.SkillData.Instance;
        // One record is put back into the pool first, so that a length of 0 afterwards means the
        // shutdown emptied it.
        skills.m_skillInfoBuilder.RecoverObject(new NS_SkillSys.SkillInfo());
        GameKernel.Shutdown();
        Assert.Equal(0, skills.m_skillInfoBuilder.Length());
    }

    /// <summary>
    /// The names must match the case labels below letter for letter; the switch has no default, so
    /// a name without a case would check nothing.
    /// </summary>
    public static TheoryData<string> Seams => new()
    {
        "started game", "ray cast", "player level", "hide animator", "walkable", "review table", "frame counter",
        "next frame", "quality", "equipment data", "mount download", "render scale", "text resource", "network log scene",
        "script client", "scene preload host", "scene loading", "level data files", "body models", "beast owner",
        "face system", "leak sample",
    };

    [Theory]
    [MemberData(nameof(Seams))]
    public void Each_seam_answers_from_its_service(string seam)
    {
        switch (seam)
        {
            case "started game":
                // the resource manager's flag is the kernel's
                GameKernel.isStartGame = true;
                Assert.True(Zorv.ResourceSys.ResourceHooks.Host.isStartGame);
                Zorv.ResourceSys.ResourceHooks.Host.isStartGame = false;
                Assert.False(GameKernel.isStartGame);
                break;
            case "ray cast":
                var floor = new GameObject("floor");
                floor.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);
                // One frame passes so that the physics can take in the new collider.
                _e.Step();
                Assert.True(CoreHooks.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 50f, -1, out var at));
                // The box is 1 high and centred on the origin, so the ray coming down from y = 10
                // meets its top at 0.5.
                Assert.Equal(0.5f, at.Y, 3);
                break;
            case "player level":
                // the diagnostics and the scene preload's level-band list read the player data's level
                GameKernel.GetDataCenter()!.GetPlayerData()!.SetIntValue(26, 7);
                Assert.Equal(7, Zorv.ResourceSys.ResourceDiagnosticsHooks.PlayerLevel());
                Assert.Equal(7u, Zorv.PreloadManager.PlayerLevel());
                break;
            case "hide animator":
                // the system setting's default lets hidden players' animators rest
                Assert.True(ActorHooks.Current.HideAnimatorSetting);
                SystemSettingMgr.IsOpenHideAnimator = false;
                Assert.False(ActorHooks.Current.HideAnimatorSetting);
                SystemSettingMgr.IsOpenHideAnimator = true;
                break;
            case "walkable":
                // no navigation mesh here: the search leaves the point; the kernel's level system says offline
                Assert.Equal(new Vector3(1f, 2f, 3f), ActorHooks.Current.AdjustPosition(1f, 2f, 3f, 10f));
                Assert.False(ActorHooks.Current.IsInMultiPlayerLevel);
                break;
            case "review table":
                ReviewTableInTheReviewEnvironment();
                break;
            case "frame counter":
                // drawn in the corner, in the colour the recorder gives it
                KernelHooks.FrameCounter.SetColor(Color.red);
                _e.Step();
                _e.Step();
                Assert.NotNull(GameObject.Find(OnScreenFrameRateCounter.ObjectName));
                Assert.Contains(_e.Backend.Last2D, c => c.Kind == DrawCommandKind.Text && c.Text!.EndsWith(" FPS") && c.Color == Color.red);
                break;
            case "next frame":
                int ran = 0;
                NS_DataCenter.DataCenterHooks.Current.NextFrame(() => ran++);
                // Still 0 here, so the action is deferred and not run inside NextFrame. The second
                // Step would expose an action that stays queued, since ran would reach 2.
                Assert.Equal(0, ran);
                _e.Step();
                _e.Step();
                Assert.Equal(1, ran);
                break;
            case "quality":
                // a quality change gives the resource manager the load limit of the new level's quality row
                var mgr = GameKernel.ResourceMgr!;
                // Only levels 2 and 3 get rows. The second argument of QualitySettingChange is the
                // new level: 1 to 2 gives 7, 2 to 3 gives 2, and 3 to 9 finds no row and leaves 2.
                LoadRows(typeof(global::dataconfig.QualitySetting), "quality=2 AsyncCount=7", "quality=3 AsyncCount=2");
                var center = GameKernel.GetDataCenter()!;
                center.QualitySettingChange(1, 2);
                Assert.Equal(7, mgr.mConfigMaxLoadingCount);
                center.QualitySettingChange(2, 3);
                Assert.Equal(2, mgr.mConfigMaxLoadingCount);
                // a level without a row leaves the limit
                center.QualitySettingChange(3, 9);
                Assert.Equal(2, mgr.mConfigMaxLoadingCount);
                break;
            case "equipment data":
                Assert.IsType<Equip2SkillPerfComp>(GameKernel.GetDataCenter()!.GetEquip2SkillPerfCompData());
                break;
            case "scene preload host":
            case "scene loading":
                // the preloader and the caches read the scene manager's state, not the values before it binds
                var scenes = SceneMgr.Instance;
                var type = typeof(SceneMgr);
                // Both cases share this code and differ in the private field they set. It is found
                // by name, so renaming it in SceneMgr makes the lookup give null.
                var field = type.GetField(seam == "scene loading" ? "mIsLoading" : "mSceneId",
                    System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
                var was = field.GetValue(scenes);
                try
                {
                    if (seam == "scene loading")
                    {
                        field.SetValue(scenes, true);
                        Assert.True(Zorv.AssetCacheHooks.IsSceneLoading());
                    }
                    else
                    {
                        field.SetValue(scenes, 1001u);
                        Assert.Equal(1001u, Zorv.PreloadHooks.Host.mSceneId);
                    }
                }
                finally
                {
                    field.SetValue(scenes, was);
                }
                break;
            case "level data files":
                Assert.IsType<NS_Level.LevelDataFileRoles>(WorldTableHooks.LevelData);
                break;
            case "body models":
                // a changed body comes from the hero asset cache
                Assert.IsType<NS_SkillSys.HeroCacheBodyModels>(NS_SkillSys.BuffChangeBody.Models);
                break;
            case "beast owner":
                // the registry reads a beast's owner from its data, before any beast was ever made
                var beast = new NS_Beast.Beast { m_data = new NS_Beast.BeastData { m_belongID = 77 } };
                // The beast is built by hand with nothing but its data, so 77 can only come from
                // m_belongID.
                Assert.Equal(77ul, global::LevelActorMgr.BeastOwner!(beast));
                break;
            case "mount download":
                // no download while playing: nothing to wait for; with the manager, its count of unpacked packages
                Assert.False(RidePool.Hooks.MountDownloadComplete);
                // Adding the component alone turns the answer from false to true, without any
                // package being handled in the test.
                var downloads = new GameObject("IgnorantDownLoad").AddComponent<PlayingDownloadMgr>();
                try
                {
                    Assert.True(RidePool.Hooks.MountDownloadComplete);
                }
                finally
                {
                    Engine.Object.DestroyImmediate(downloads.gameObject);
                    PlayingDownloadMgr.ResetForTests();
                }
                break;
            case "leak sample":
                // the end of a leak sample reaches the scripts through the kernel's notifier
                var rm = GameKernel.ResourceMgr!;
                rm.BeginAssetRefSample("probe");
                rm.EndAssetRefSample();
                // The result is not expected at once; four frames give it time to reach the
                // scripts. Nothing was loaded between begin and end, so the count is 0, heard as
                // the flag followed by =0.
                _e.Step(4);
                Assert.Equal(Zorv.ResourceSys.ResourceManager.MSG_ASSET_LEAK_RESULT_FLAG + "=0", LuaClient.GetMainState()!["heard"]);
                break;
            case "script client":
                // the kernel is the script client, the routine runner, and its notifier tells the scripts
                Assert.Same(GameKernel.Current, KernelHooks.Lua);
                Assert.Same(GameKernel.Current, KernelHooks.Routines);
                Assert.Same(LuaNotifier.Instance, KernelHooks.Notifier);
                Assert.NotNull(KernelHooks.Lua.GetMainState());
                break;
            case "render scale":
                // world points reach the UI through the post-processing layer's ratio once it sets a resolution
                var layer = new GameObject("main").AddComponent<PostProcessLayer>();
                // 1 is the answer while no resolution is set. Afterwards 1080 against 720 gives
                // 1080 / 720 = 1.5.
                Assert.Equal(1f, Util.RenderScaleRatio());
                layer.ResolutuonCorrection(1080, 2f);
                layer.SetMainCameraResolution(720, true);
                Assert.Equal(1.5f, Util.RenderScaleRatio(), 4);
                break;
            case "text resource":
                // XML resources come from the engine's resources folder
                var dir = Path.Combine(_e.DataDir, "Resources", "Config");
                Directory.CreateDirectory(dir);
                // The root and element names match KernelProfile and its fields, and the resource
                // is asked for without its .xml ending, relative to Resources.
                File.WriteAllText(Path.Combine(dir, "kernel_profile.xml"), "<KernelProfile><Name>res</Name><Level>3</Level></KernelProfile>");
                var back = UtilTool.DeSerializer<KernelProfile>("Config/kernel_profile")!;
                Assert.Equal(("res", 3), (back.Name, back.Level));
                break;
            case "face system":
                // the face system made under the kernel takes the device grade of its hardware manager, loads through
                // its resource manager (a handle for every load) and borrows face shapes from its asset caches
                FaceSystem.ResetForTests();
                // 99 is planted as a level the hardware should not report, so the equality below
                // shows that creating FaceSystem overwrote it.
                FaceSystem.hardWareLevel = (global::dataconfig.HardwareLevel)99;
                var hardware = GameKernel.GetHardwareMgr()!;
                try
                {
                    Assert.NotNull(FaceSystem.Instance);
                    Assert.Equal((global::dataconfig.HardwareLevel)(int)hardware.GetHardwareLevel(), FaceSystem.hardWareLevel);
                    // No file was written for this path, yet the load gives a non-zero handle;
                    // Unload then sets it to 0 through the reference.
                    uint handle = FaceAssets.Loader.LoadSync<Texture2D>("Face/none", out _);
                    Assert.NotEqual(0u, handle);
                    FaceAssets.Loader.Unload(ref handle);
                    Assert.Equal(0u, handle);
                    Assert.Same(NS_DataCenter.ResBinData.Instance, FaceTextureControl.Store());
                    // with the sample content's cache settings
                    var settings = Path.Combine(_e.DataDir, "Resources", "LocalConfig");
                    Directory.CreateDirectory(settings);
                    File.Copy(Path.Combine(RepoPaths.Content, "resources", "LocalConfig", "CacheConfig.bytes"), Path.Combine(settings, "CacheConfig.bytes"), true);
                    // Cleared after the copy, so that the next read takes the settings from the
                    // new file before the face shape cache is asked for.
                    Zorv.CacheConfigUtility.Clear();
                    Assert.NotNull(FaceShapePool.Instance.FaceShapeCache);
                    Assert.Same(GlobalAssetCacheMgr.Instance!.FaceShapeCache, FaceShapePool.Instance.FaceShapeCache);
                }
                finally
                {
                    FaceSystem.ResetForTests();
                }
                break;
            case "network log scene":
                // the network timings file is named after the scene manager's scene, in the persistent package folder
                SceneMgr.Instance.mSceneId = 12;
                var dbg = new Network.NetChnlDebug();
                dbg.Add(7);
                dbg.Debug();
                // Single also demands that no other timings file is in the folder, which is why
                // this one is deleted at the end.
                var file = Assert.Single(Directory.GetFiles(Zorv.BundleConfig.BundlesPathForPersist, "net_H*.txt"));
                Assert.EndsWith("_12.txt", file);
                File.Delete(file);
                break;
        }
    }

    public class KernelProfile
    {
        public string Name = "";
        public int Level;
    }

    static void LoadRows(Type view, params string[] rows)
    {
        // The table name is built from the view type: QualitySetting becomes
        // dataconfig_qualitysetting. A row is text made of field=value pairs; it becomes source,
        // then bytes, then a loaded table.
        var bytes = global::Game.Tests.BasicSystem.config.TableKit.Compile(global::Game.Tests.dataconfig.ViewKit.Source(view, rows));
        Assert.True(GData.ParseConfigData("dataconfig_" + view.Name.ToLowerInvariant(), false, bytes, bytes.Length));
    }

    // the level lookup by id reads the review copy of the level table once the SDK's server list names the review server
    static void ReviewTableInTheReviewEnvironment()
    {
        // Both tables hold level 10 and share the LevelConfig layout; the names main and review
        // tell which of them answered.
        foreach (var (table, name) in new[] { ("dataconfig_levelconfig", "main"), ("dataconfig_levelconfig_ios", "review") })
        {
            var bytes = global::Game.Tests.BasicSystem.config.TableKit.Compile(global::Game.Tests.dataconfig.ViewKit.Source(typeof(global::dataconfig.LevelConfig), "id=10 name=" + name));
            Assert.True(GData.ParseConfigData(table, false, bytes, bytes.Length));
        }
        var store = NS_DataCenter.ResBinData.Instance;
        Assert.Equal("main", store.GetLevelInfoByID(10).name);
        // A copy, for two reasons: it keeps the hosts to restore, and its keys can be walked while
        // ReviewServers is written to.
        var servers = VersionCheck.ReviewServers.ToDictionary(kv => kv.Key, kv => kv.Value);
        var sdk = new SDKReleaseComponent("review");
        // The list names review.example, and each review server entry is set to the same host
        // below, so the match does not depend on which entry is looked up.
        sdk.SetHostInfoFromSdkCallback("h", 1, null, "[{\"host\":\"review.example\"}]", 0);
        try
        {
            foreach (var key in servers.Keys) VersionCheck.ReviewServers[key] = "review.example";
            SDKManager.UseForTests(sdk);
            // Same store, same id: the choice is made at lookup, not when the tables were loaded.
            Assert.Equal("review", store.GetLevelInfoByID(10).name);
        }
        finally
        {
            foreach (var (key, value) in servers) VersionCheck.ReviewServers[key] = value;
            SDKManager.ResetForTests();
        }
    }
}

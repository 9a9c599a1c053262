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
        _scripts.Scripts["Main"] = "function Main() end";
        GameKernel.Create();
    }

    public void Dispose()
    {
        ((global::LevelSysMulti?)GameKernel.GetLevelSysMulti())?.SetActive(false);
        GameKernel.Shutdown();
        KernelKit.Reset();
        _e.Dispose();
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
        long Hit()
        {
            long v = -100;
            correct.FinalHPCorrect(ref v);
            return v;
        }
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
        if (reload) GameKernel.SetResourceReload();
        GameKernel.Shutdown();
        Assert.Equal(reload, !ReferenceEquals(notes, NoteConfigData.GetInstance()));
        Assert.Equal(reload, !pools.PoolDic.ContainsKey("probe"));
    }

    public static TheoryData<string> Seams => new()
    {
        "started game", "ray cast", "player level", "hide animator", "walkable", "review table", "frame counter",
        "next frame", "quality", "equipment data", "mount download", "body models",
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
                _e.Step();
                Assert.True(CoreHooks.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 50f, -1, out var at));
                Assert.Equal(0.5f, at.Y, 3);
                break;
            case "player level":
                GameKernel.GetDataCenter()!.GetPlayerData()!.SetIntValue(26, 7);
                Assert.Equal(7, Zorv.ResourceSys.ResourceDiagnosticsHooks.PlayerLevel());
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
                Assert.Equal(0, ran);
                _e.Step();
                _e.Step();
                Assert.Equal(1, ran);
                break;
            case "quality":
                // a quality change lets the resource manager take its load limit from the quality row
                var mgr = GameKernel.ResourceMgr!;
                var before = Zorv.ResourceSys.ResourceManager.QualityAsyncCount;
                Zorv.ResourceSys.ResourceManager.QualityAsyncCount = () => 7;
                try
                {
                    GameKernel.GetDataCenter()!.QualitySettingChange(1, 2);
                    Assert.Equal(7, mgr.mConfigMaxLoadingCount);
                }
                finally
                {
                    Zorv.ResourceSys.ResourceManager.QualityAsyncCount = before;
                }
                break;
            case "equipment data":
                Assert.IsType<Equip2SkillPerfComp>(GameKernel.GetDataCenter()!.GetEquip2SkillPerfCompData());
                break;
            case "body models":
                // a changed body comes from the hero asset cache
                Assert.IsType<NS_SkillSys.HeroCacheBodyModels>(NS_SkillSys.BuffChangeBody.Models);
                break;
            case "mount download":
                // no download while playing: nothing to wait for; with the manager, its count of unpacked packages
                Assert.False(RidePool.Hooks.MountDownloadComplete);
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
        }
    }

    // the level lookup by id reads the review copy of the level table once the SDK's server list names the review server
    static void ReviewTableInTheReviewEnvironment()
    {
        foreach (var (table, name) in new[] { ("dataconfig_levelconfig", "main"), ("dataconfig_levelconfig_ios", "review") })
        {
            var bytes = global::Game.Tests.BasicSystem.config.TableKit.Compile(global::Game.Tests.dataconfig.ViewKit.Source(typeof(global::dataconfig.LevelConfig), "id=10 name=" + name));
            Assert.True(GData.ParseConfigData(table, false, bytes, bytes.Length));
        }
        var store = NS_DataCenter.ResBinData.Instance;
        Assert.Equal("main", store.GetLevelInfoByID(10).name);
        var servers = VersionCheck.ReviewServers.ToDictionary(kv => kv.Key, kv => kv.Value);
        var sdk = new SDKReleaseComponent("review");
        sdk.SetHostInfoFromSdkCallback("h", 1, null, "[{\"host\":\"review.example\"}]", 0);
        try
        {
            foreach (var key in servers.Keys) VersionCheck.ReviewServers[key] = "review.example";
            SDKManager.UseForTests(sdk);
            Assert.Equal("review", store.GetLevelInfoByID(10).name);
        }
        finally
        {
            foreach (var (key, value) in servers) VersionCheck.ReviewServers[key] = value;
            SDKManager.ResetForTests();
        }
    }
}

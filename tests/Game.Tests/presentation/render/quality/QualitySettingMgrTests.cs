using dataconfig;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Xunit;

namespace Game.Tests.presentation.render.quality;

public sealed class QualitySettingMgrTests : IDisposable
{
    readonly TableKit _kit = new();
    readonly HardwareManager _hw = new();
    int _quality;

    public QualitySettingMgrTests()
    {
        GameKit.ResetCore();
        QualitySettingMgr.Reset();
        SystemInfo.ResetDeviceFacts();
        QualitySettingMgr.Hardware = () => _hw;
        QualitySettingMgr.CurrentLevel = () => _quality;
        _kit.LoadRows(typeof(QualitySetting),
            "quality=2 DeviceGradeLevel=[1,2] selfBehitEffect_num=5 RadialBlur=1",
            "quality=2 DeviceGradeLevel=[3] selfBehitEffect_num=6 WaterWave=1 DownloadSleepTime=9",
            "quality=4 DeviceGradeLevel=[1,2] selfBehitEffect_num=7");
        _kit.LoadRows(typeof(DeviceGrade), "DeviceName=Pixel7 Level=3 quality=4", "DeviceName=Mi9 Level=1 quality=1");
    }

    public void Dispose()
    {
        KernelHooks.Reset();
        _hw.UnInitialize();
        HardwareInfo.Reset();
        QualitySettingMgr.Reset();
        SystemInfo.ResetDeviceFacts();
        _kit.Dispose();
    }

    public static TheoryData<int, int, uint?> RowCases => new()
    {
        { 2, 3, 6u },   // the row listing the device level, not the first
        { 2, 1, 5u },
        { 4, 3, 7u },   // no row lists 3: the quality's first row
        { 9, 3, null }, // a quality without rows
        { 2, 6, 5u },   // a failed rating counts as low
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void The_record_is_the_quality_row_for_the_device_level(int quality, int level, uint? hits)
    {
        _hw.TestLevel = level;
        var row = QualitySettingMgr.GetQualitySetInfo(quality);
        Assert.Equal(hits, row.Invalid() ? null : row.selfBehitEffect_num);
        _quality = quality;
        Assert.Equal(hits ?? 3u, QualitySettingMgr.GetSelfHitEffectMaxNum());
    }

    [Fact]
    public void The_current_record_answers_the_switches_and_an_invalid_one_gives_the_defaults()
    {
        _hw.TestLevel = 3;
        _quality = 2;
        Assert.Equal((false, true, 9u), (QualitySettingMgr.CheckRadialBlur(), QualitySettingMgr.CheckWaterWave(), QualitySettingMgr.GetDownloadSleepTime()));
        _hw.TestLevel = 1;
        Assert.Equal((true, false), (QualitySettingMgr.CheckRadialBlur(), QualitySettingMgr.CheckWaterWave()));
        _quality = 7;
        Assert.Equal((false, 3u, 3u, 20u), (QualitySettingMgr.CheckRadialBlur(), QualitySettingMgr.GetSelfHitEffectMaxNum(),
            QualitySettingMgr.GetOtherHitEffectMaxNum(), QualitySettingMgr.GetDownloadSleepTime()));
        // without a hardware manager the device level is 1
        QualitySettingMgr.Hardware = () => null;
        Assert.Equal(5u, QualitySettingMgr.GetQualitySetInfo(2).selfBehitEffect_num);
    }

    [Theory]
    [InlineData("PIXEL7", 4)]
    [InlineData("mi9", 1)]
    [InlineData("Unlisted", 0)]
    public void The_device_row_matches_the_model_in_any_letter_case(string model, int quality)
    {
        HardwareInfo.sModel = model;
        Assert.Equal(quality, QualitySettingMgr.GetHardwareDefaultQuality());
    }

    [Fact]
    public void Resolutions_are_capped_by_the_device_or_the_screen_and_refresh_reapplies()
    {
        using var phone = new TestEngine(width: 1600, height: 900, platform: RuntimePlatform.Android);
        Screen.SetResolution(1600, 900, false);
        QualitySettingMgr.SetResolution(1080, true, false);
        Assert.Equal((900, 900), (QualitySettingMgr.curResolution, Screen.height));

        _hw.maxResolution = 720;
        QualitySettingMgr.SetResolution(1080, true, true);
        Assert.Equal((720, 720), (QualitySettingMgr.curResolution, Screen.height));
        Assert.Equal(1280, Screen.width);
        Screen.SetResolution(1600, 900, false);
        QualitySettingMgr.RefreshResolution();
        Assert.Equal(720, Screen.height);

        // nothing chosen yet: the screen height under the device cap
        QualitySettingMgr.curResolution = 0;
        Screen.SetResolution(1600, 900, false);
        QualitySettingMgr.RefreshResolution();
        Assert.Equal(720, QualitySettingMgr.curResolution);
    }

    [Fact]
    public void A_desktop_window_is_not_made_full_screen_by_the_render_height()
    {
        using var desktop = new TestEngine(width: 1280, height: 720);
        _hw.maxResolution = 1080;
        QualitySettingMgr.RefreshResolution();
        QualitySettingMgr.SetResolution(540, true, true);
        QualitySettingMgr.RefreshResolution();
        Assert.Equal((1280, 720, false), (Screen.width, Screen.height, Screen.fullScreen));
    }

    [Fact]
    public void The_desktop_window_stays_usable_and_is_stored()
    {
        QualitySettingMgr.SetResolutionForPC(100, 50, false);
        Assert.Equal((QualitySettingMgr.MinWindowWidth, QualitySettingMgr.MinWindowHeight), (Screen.width, Screen.height));
        QualitySettingMgr.SetResolutionForPC(800, 600, true);
        Assert.Equal((800, 600, "True"), (PlayerPrefs.GetInt("widthKey"), PlayerPrefs.GetInt("heightKey"), PlayerPrefs.GetString("fullScreenKey")));
        QualitySettingMgr.SetResolutionForPC(640, 480, false);
        Assert.Equal("False", PlayerPrefs.GetString("fullScreenKey"));
    }

    public static TheoryData<int, int, Engine.ThreadPriority, int> UploadCases => new()
    {
        { 1, 2048, Engine.ThreadPriority.Normal, 12 },
        { 2, 1025, Engine.ThreadPriority.High, 12 },
        { 3, 1024, Engine.ThreadPriority.BelowNormal, 6 },
        { 0, 512, Engine.ThreadPriority.BelowNormal, 6 },
    };

    [Theory]
    [MemberData(nameof(UploadCases))]
    public void Upload_settings_follow_the_priority_code_and_the_memory(int priority, int memoryMB, Engine.ThreadPriority expected, int buffer)
    {
        SystemInfo.systemMemorySize = memoryMB;
        QualitySettingMgr.SetAUP(17, 99, priority, false);
        Assert.True(QualitySettingMgr.hadInit);
        Assert.Equal((17, buffer, expected, false), (QualitySettings.asyncUploadTimeSlice, QualitySettings.asyncUploadBufferSize,
            QualitySettings.backgroundLoadingPriority, QualitySettings.asyncUploadPersistentBuffer));
    }

    [Fact]
    public void The_scripts_reach_the_settings()
    {
        _hw.TestLevel = 3;
        _quality = 2;
        SystemInfo.systemMemorySize = 8192;
        using var lua = new NLua.Lua();
        LuaBinder.Bind(lua);
        lua.DoString("""
            QualitySettingMgr.loadingTimeSlice = 40
            QualitySettingMgr.SetLoadingAUP()
            loading = QualitySettingMgr.loadingTimeSlice
            water = QualitySettingMgr.CheckWaterWave()
            hits = QualitySettingMgr.GetSelfHitEffectMaxNum()
            QualitySettingMgr.OpenSRPBatch(false)
            """);
        Assert.Equal((40, Engine.ThreadPriority.Normal), (QualitySettings.asyncUploadTimeSlice, QualitySettings.backgroundLoadingPriority));
        Assert.Equal(40L, Convert.ToInt64(lua["loading"]));
        Assert.Equal(true, lua["water"]);
        Assert.Equal(6L, Convert.ToInt64(lua["hits"]));
        Assert.False(GraphicsSettings.renderPipelineAsset.useSRPBatcher);
        QualitySettingMgr.SetNormalAUP();
        Assert.Equal((4, Engine.ThreadPriority.BelowNormal), (QualitySettings.asyncUploadTimeSlice, QualitySettings.backgroundLoadingPriority));
    }
}

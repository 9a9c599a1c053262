using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Xunit;

namespace Game.Tests.presentation.render.quality;

/// <summary>Performance grades over the engine's quality levels, the weighted rating, the settings switches.</summary>
public sealed class DeviceQualityTests : IDisposable
{
    readonly TableKit _kit = new();

    public DeviceQualityTests()
    {
        GameKit.ResetCore();
        DeviceQuality.Reset();
        QualitySettings.ResetLevels();
        HardwareInfo.Reset();
    }

    public void Dispose()
    {
        DeviceQuality.Reset();
        SystemSettingMgr.Reset();
        QualitySettings.ResetLevels();
        HardwareInfo.Reset();
        KernelHooks.Reset();
        SystemInfo.ResetDeviceFacts();
        SetGraphics(8, true, 1, 0, 8192);
        _kit.Dispose();
    }

    static void SetGraphics(int targets, bool instancing, int stencil, int graphicsMemory, int maxTexture)
    {
        SystemInfo.supportedRenderTargetCount = targets;
        SystemInfo.supportsInstancing = instancing;
        SystemInfo.supportsStencil = stencil;
        SystemInfo.graphicsMemorySize = graphicsMemory;
        SystemInfo.maxTextureSize = maxTexture;
    }

    public static TheoryData<int, int, int, bool, int, int, DeviceQuality.Performance> DetectionCases => new()
    {
        // memory MB, processors, render targets, instancing, stencil, graphics memory MB
        { 2048, 8, 1, false, 1, 256, DeviceQuality.Performance.Good },
        { 2049, 8, 1, false, 1, 256, DeviceQuality.Performance.Beautiful },
        { 4096, 4, 1, false, 1, 256, DeviceQuality.Performance.Good },
        { 1024, 8, 1, false, 1, 256, DeviceQuality.Performance.Simple },
        { 512, 8, 1, false, 1, 256, DeviceQuality.Performance.Fast },
        { 4096, 8, 1, false, 1, 127, DeviceQuality.Performance.Fast },
        { 4096, 8, 1, false, 0, 256, DeviceQuality.Performance.Fastest },
        // several targets or instancing decide before anything else
        { 256, 1, 4, false, 0, 0, DeviceQuality.Performance.Beautiful },
        { 256, 1, 1, true, 0, 0, DeviceQuality.Performance.Beautiful },
    };

    [Theory]
    [MemberData(nameof(DetectionCases))]
    public void The_level_is_detected_from_the_graphics_capabilities(int memory, int cpus, int targets, bool instancing, int stencil,
        int graphicsMemory, DeviceQuality.Performance expected)
    {
        SystemInfo.systemMemorySize = memory;
        SystemInfo.processorCount = cpus;
        SetGraphics(targets, instancing, stencil, graphicsMemory, 4096);
        Assert.Equal(expected, DeviceQuality.GetDetectedPerformanceLevel());
    }

    [Fact]
    public void Setting_a_grade_switches_the_engine_level_and_turns_sync_and_multisampling_off()
    {
        DeviceQuality.SetPerformanceLevel(DeviceQuality.Performance.Auto);
        Assert.Equal((3, 1), (QualitySettings.GetQualityLevel(), QualitySettings.vSyncCount));

        DeviceQuality.Initialize(DeviceQuality.Performance.Simple);
        Assert.Equal((2, 0, 0), (QualitySettings.GetQualityLevel(), QualitySettings.vSyncCount, QualitySettings.antiAliasing));
        Assert.Equal(DeviceQuality.Performance.Simple, DeviceQuality.PerformanceGrade);

        // a set grade follows the steps; at the top the level stays
        DeviceQuality.IncreaseLevel();
        Assert.Equal(DeviceQuality.Performance.Good, DeviceQuality.PerformanceGrade);
        for (int i = 0; i < 4; i++) DeviceQuality.IncreaseLevel();
        Assert.Equal((5, DeviceQuality.Performance.Fantastic), (DeviceQuality.GetQualityLevel(), DeviceQuality.PerformanceGrade));
        DeviceQuality.DecreaseLevel();
        Assert.Equal(DeviceQuality.Performance.Beautiful, DeviceQuality.GetPerformanceLevel());
    }

    [Fact]
    public void Automatic_detection_acts_once_and_leaves_the_grade_automatic()
    {
        SetGraphics(1, false, 0, 0, 4096);
        DeviceQuality.Initialize(DeviceQuality.Performance.Auto);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        SetGraphics(8, true, 1, 0, 4096);
        DeviceQuality.Initialize(DeviceQuality.Performance.Auto);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(DeviceQuality.Performance.Auto, DeviceQuality.PerformanceGrade);
        // an automatic grade does not follow the steps
        DeviceQuality.IncreaseLevel();
        Assert.Equal(DeviceQuality.Performance.Auto, DeviceQuality.PerformanceGrade);
    }

    [Fact]
    public void A_level_beyond_the_grades_reads_as_automatic_and_is_logged()
    {
        // development builds log it
        _kit.Engine.Manifest("{\"IsReleaseVer\":false}");
        QualitySettings.names = new[] { "a", "b", "c", "d", "e", "f", "g", "h" };
        QualitySettings.SetQualityLevel(7);
        Assert.Equal(DeviceQuality.Performance.Auto, DeviceQuality.GetPerformanceLevel());
        Assert.Contains(_kit.Engine.Log.Errors, m => m.Contains("Error level in QualitySettings7"));
    }

    [Theory]
    [InlineData(1_000_001, true)]
    [InlineData(1_000_000, false)]
    [InlineData(0, true)]
    public void Play_is_recommended_above_the_memory_threshold_and_when_the_memory_is_unknown(long memory, bool recommended)
    {
        HardwareInfo.sMemoryTotal = (int)memory;
        Assert.Equal(recommended, DeviceQuality.RecommendPlayByRam());
        DeviceQuality.RecommendPlayByRam();
        int warnings = _kit.Engine.Log.Messages.Count(m => m.message.Contains("memory total could not be read"));
        Assert.Equal(memory == 0 ? 1 : 0, warnings);
    }

    public static TheoryData<int, int, string, int, HardwareLevel> ScoreCases => new()
    {
        // 2.4 GHz 80 x 0.3, 8 cores 90 x 0.2, 6000 memory 70 x 0.3, version 10 (1000) 60 x 0.2
        { 2_400_000, 8, "10", 75, HardwareLevel.HIGHHIGH },
        // six cores match no band (−1) and an empty version scores 0: neither adds
        { 2_400_000, 6, "", 45, HardwareLevel.LOW },
        { 2_400_000, 6, "beta", 45, HardwareLevel.LOW },
        // a version given as a whole hundred-based number is rated as it is
        { 2_400_000, 8, "1200", 75, HardwareLevel.HIGHHIGH },
        // 3.0 GHz is just outside its band
        { 3_000_000, 8, "10", 51, HardwareLevel.HIGH },
    };

    [Theory]
    [MemberData(nameof(ScoreCases))]
    public void The_weighted_score_adds_the_weighted_scores_above_zero(int freq, int cores, string os, int score, HardwareLevel level)
    {
        _kit.LoadRows(typeof(CPUGrade), "ID=1 Min=200 Max=300 Value=80");
        _kit.LoadRows(typeof(CPUCoreGrade), "ID=1 Min=8 Max=8 Value=90");
        _kit.LoadRows(typeof(MemoryGrade), "ID=1 Min=4000 Max=8000 Value=70");
        _kit.LoadRows(typeof(OSGrade), "ID=1 Min=1000 Max=1400 Value=60");
        // weights in percent; a second row for a parameter and ids outside 1..5 count for nothing
        _kit.LoadRows(typeof(WeightValue), "ID=1 Weight=30", "ID=2 Weight=20", "ID=3 Weight=30", "ID=4 Weight=20", "ID=1 Weight=90", "ID=7 Weight=100");
        // overlapping bands: the last that holds the score wins
        _kit.LoadRows(typeof(AndroidGrade), "ID=1 Min=0 Max=50 Value=1", "ID=2 Min=50 Max=100 Value=3", "ID=3 Min=60 Max=100 Value=5");
        (HardwareInfo.sMaxCoreFreq, HardwareInfo.sCoreNumbers, HardwareInfo.sMemoryTotal, HardwareInfo.sOsVersionStr) = (freq, cores, 6_000_000, os);
        var rating = new AndroidRating();
        rating.InitHardwareData();
        Assert.Equal((score, level), (rating.GetHardwareScore(), rating.GetHardwareLevel()));
    }

    [Fact]
    public void A_score_no_band_holds_is_a_failed_rating()
    {
        (HardwareInfo.sMaxCoreFreq, HardwareInfo.sOsVersionStr) = (2_000_000, "9");
        var rating = new AndroidRating();
        rating.InitHardwareData();
        Assert.Equal((0, HardwareLevel.FIALED), (rating.GetHardwareScore(), rating.GetHardwareLevel()));
    }

    [Fact]
    public void Score_bands_are_tried_in_table_order_even_when_two_rows_give_one_level()
    {
        _kit.LoadRows(typeof(CPUCoreGrade), "Min=8 Max=8 Value=37");
        _kit.LoadRows(typeof(WeightValue), "ID=2 Weight=100");
        // the third row repeats the first row's level after a row of another level: it is the last that holds 37
        _kit.LoadRows(typeof(AndroidGrade), "Min=0 Max=100 Value=1", "Min=0 Max=100 Value=2", "Min=30 Max=40 Value=1");
        HardwareInfo.sCoreNumbers = 8;
        var rating = new AndroidRating();
        rating.InitHardwareData();
        Assert.Equal((37, HardwareLevel.LOW), (rating.GetHardwareScore(), rating.GetHardwareLevel()));
    }

    [Fact]
    public void The_weighted_rating_sums_weighted_scores_and_the_last_matching_band_decides()
    {
        _kit.LoadRows(typeof(CPUGrade), "Min=200 Max=250 Value=30");
        _kit.LoadRows(typeof(CPUCoreGrade), "Min=8 Max=8 Value=40");
        _kit.LoadRows(typeof(MemoryGrade), "Min=2000 Max=4000 Value=20");
        _kit.LoadRows(typeof(OSGrade), "Min=1000 Max=2000 Value=50");
        _kit.LoadRows(typeof(WeightValue), "ID=1 Weight=50", "ID=2 Weight=25", "ID=3 Weight=10", "ID=4 Weight=20", "ID=7 Weight=100");
        _kit.LoadRows(typeof(AndroidGrade), "Min=0 Max=40 Value=2", "Min=30 Max=50 Value=3", "Min=60 Max=90 Value=5");
        HardwareInfo.sMaxCoreFreq = 2_400_000;
        (HardwareInfo.sMaxCoreFreq, HardwareInfo.sCoreNumbers, HardwareInfo.sMemoryTotal, HardwareInfo.sOsVersionStr) = (2_400_000, 8, 3_000_000, "10");
        try
        {
            var rating = new AndroidRating();
            // construction grades by memory alone
            Assert.Equal(HardwareLevel.LOW, rating.GetHardwareLevel());
            rating.InitHardwareData();
            // 30·0.5 + 40·0.25 + 20·0.1 + 50·0.2 = 37: in both of the first two bands, the later one wins
            Assert.Equal(37, rating.GetHardwareScore());
            Assert.Equal(HardwareLevel.HIGH, rating.GetHardwareLevel());
            Assert.Equal(new[] { 30f, 40f, 20f, 50f }, rating.mParameters.Select(p => p.GetScore()));
            Assert.Equal(3, rating.mLevelToValues.Count);

            (HardwareInfo.sMaxCoreFreq, HardwareInfo.sCoreNumbers, HardwareInfo.sMemoryTotal, HardwareInfo.sOsVersionStr) = (2_400_000, 3, 3_000_000, "10.1.2");
            rating.InitHardwareData();
            Assert.Equal((17, HardwareLevel.MEDIUM), (rating.GetHardwareScore(), rating.GetHardwareLevel()));
        }
        finally
        {
            HardwareInfo.Reset();
        }
    }

    [Fact]
    public void The_scripts_set_the_switches_and_the_shader_level_and_step_the_quality()
    {
        using var lua = new NLua.Lua();
        LuaBinder.Bind(lua);
        lua.DoString("""
            SystemSettingMgr.IsCloseShakeCamera = true
            SystemSettingMgr.IsOpenCameraEnv = false
            SystemSettingMgr.HideAnimatorRepairFlag = false
            UnGfx.SetShaderLod(300)
            DeviceQuality.DecreaseLevel()
            level = DeviceQuality.GetQualityLevel()
            play = DeviceQuality.IsRecommendPlay()
            """);
        try
        {
            Assert.True(SystemSettingMgr.IsCloseShakeCamera);
            Assert.False(SystemSettingMgr.IsOpenCameraEnv);
            Assert.True(SystemSettingMgr.IsOpenHideAnimator);
            Assert.False(SystemSettingMgr.HideAnimatorRepairFlag);
            Assert.Equal(300, Shader.globalMaximumLOD);
            Assert.Equal((2.0, true), (Convert.ToDouble(lua["level"]), (bool)lua["play"]));
        }
        finally
        {
            Shader.globalMaximumLOD = int.MaxValue;
        }
    }
}

/*
 * Checks how HardwareManager grades the device, limits the resolution, passes on low memory
 * warnings and serves the Lua scripts. The constructor loads small device and processor tables and
 * drops the shared manager. The first use of Instance then builds and grades a new one, so a test
 * must set the HardwareInfo fields or screen height before it. Time moves only when a test steps
 * the table kit's engine.
 */
using dataconfig;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.BasicSystem.config;
using Game.Tests.BasicSystem.net;
using Game.Tests.dataconfig;
using Framework;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Device;

public sealed class HardwareManagerTests : IDisposable
{
    readonly TableKit _kit = new();

    // the table kit's engine, stepped in tenths of a second
    TestEngine E => _kit.Engine;
    /// <summary>
    /// Records the commands sent towards the scripts, so that the warnings passed on can be
    /// counted.
    /// </summary>
    readonly RecordingNotifier _notifier = new();

    public HardwareManagerTests()
    {
        KernelKit.Reset();
        HardwareManager.ResetForTests();
        HardwareInfo.Reset();
        KernelHooks.Notifier = _notifier;
        // The Pixel7 row grades HIGH and the Qualcomm row HIGHHIGH, while the value 6 in either
        // table stands for a failed rating and comes out as LOW.
        _kit.LoadRows(typeof(DeviceGrade), "DeviceName=Pixel7 Level=3 quality=4", "DeviceName=Broken Level=6");
        _kit.LoadRows(typeof(CpuModel), "Brand=Qualcomm Model=SM8550 Value=5", "Brand=Bad Model=Six Value=6");
    }

    public void Dispose()
    {
        HardwareManager.ResetForTests();
        HardwareInfo.Reset();
        // The height is static and the resolution test changes it, so the value is put back for
        // later tests.
        GameAppInstaller.originalScreenHeight = 1080;
        KernelHooks.Reset();
        KernelKit.Reset();
        _kit.Dispose();
    }

    // model, processor, memory; the level and which rating produced it
    public static TheoryData<string, string, int, HardwareLevel, Type> Grades => new()
    {
        { "PIXEL7", "Bad,Six", 1, HardwareLevel.HIGH, typeof(DeviceRating) },        // a listed device: the processor is not asked
        { "Other", "Unknown", 3_500_000, HardwareLevel.MEDIUM, typeof(AndroidRating) },
        { "Other", "Unknown", 3_499_999, HardwareLevel.LOW, typeof(AndroidRating) },
        { "Other", "Qualcomm,SM8550", 8_000_000, HardwareLevel.HIGHHIGH, typeof(AndroidRating) },
        { "Other", "Qualcomm SM8550", 8_000_000, HardwareLevel.MEDIUM, typeof(AndroidRating) }, // a space is not the comma
        { "Other", "Bad,Six", 8_000_000, HardwareLevel.LOW, typeof(AndroidRating) }, // a failed processor rating is low
        { "Broken", "Qualcomm,SM8550", 8_000_000, HardwareLevel.LOW, typeof(DeviceRating) }, // a listed failed row stays low
    };

    /// <summary>
    /// An unlisted processor is graded by memory: 3,500,000 gives MEDIUM and one less gives LOW.
    /// PIXEL7 finds the Pixel7 row, so case does not matter in the device name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grades))]
    public void The_device_is_graded_by_its_row_else_by_its_processor(string model, string cpu, int memory, HardwareLevel level, Type rating)
    {
        HardwareInfo.sModel = model;
        HardwareInfo.sCpuString = cpu;
        HardwareInfo.sMemoryTotal = memory;
        var hw = HardwareManager.Instance;
        Assert.Equal((level, (float)level, cpu), (hw.mLevel, hw.GetHardwareLevel(), hw.GetHardwareCPU()));
        Assert.IsType(rating, hw.Rating);
        Assert.NotNull(hw.mAutoQul);
        Assert.True(E.Log.Contains("[关键日志，勿删]Hardware mLevel = " + level));
    }

    /// <summary>
    /// 7 is out of range and is stored as 0, which means no test level, so the graded level shows
    /// through. 6 is accepted although the tables treat it as a failure.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(0, 0)]
    [InlineData(6, 6)]
    [InlineData(4, 4)]
    public void A_test_level_is_one_of_the_levels_or_none(int set, int stored)
    {
        var hw = HardwareManager.Instance;
        hw.TestLevel = set;
        Assert.Equal(stored, hw.TestLevel);
        Assert.Equal(stored == 0 ? (float)hw.mLevel : stored, hw.GetHardwareLevel());
    }

    /// <summary>
    /// The width is the height times 16/9 with the fraction cut off: 1000 gives 1777.7 and so 1777.
    /// The scene limit stays at 1080 for both heights.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1000, 1777)]
    public void The_resolution_limits_follow_the_start_up_screen_height(int height, int width)
    {
        GameAppInstaller.originalScreenHeight = height;
        var hw = HardwareManager.Instance;
        Assert.Equal((height, width, 1080), (hw.GetMaxResolution(), hw.GetMaxResolutionWidth(), hw.GetMaxSceneResolution()));
    }

    [Fact]
    public void Low_memory_warnings_reach_the_scripts_at_most_once_in_thirty_seconds()
    {
        // Touching Instance creates the manager that listens; without it the first broadcast would
        // reach nobody.
        _ = HardwareManager.Instance;
        Messenger.Broadcast("MSG_LOW_MEMORY_WARNING");          // 0 s
        E.Step(100);
        Application.RaiseLowMemory();                           // 10 s: dropped
        // 210 steps of a tenth bring the clock to 31 s. The warning dropped at 10 s must not
        // restart the wait, or this one, only 21 s later, would be dropped as well.
        E.Step(210);
        Messenger.Broadcast("MSG_LOW_MEMORY_WARNING");          // 31 s
        Assert.Equal(new[] { "MSG_LOW_MEMORY_WARNING", "MSG_LOW_MEMORY_WARNING" }, _notifier.Commands);
        // after the shutdown nobody listens, and the next use grades a new manager
        var first = HardwareManager.Instance;
        first.UnInitialize();
        Assert.Null(first.mAutoQul);
        // Another 40 s puts the next warning past the thirty second limit, so its silence can only
        // come from the missing listener.
        E.Step(400);
        Application.RaiseLowMemory();
        Assert.Equal(2, _notifier.Commands.Count);
        Assert.NotSame(first, HardwareManager.Instance);
    }

    [Fact]
    public void A_simulated_old_device_gets_no_quality_adjuster()
    {
        // Built by hand because Instance hands out a manager that is already initialised, and the
        // simulation has to be switched on before Initialize decides on the adjuster.
        var hw = new HardwareManager();
        Assert.True(hw.SetSimulateBelowIphone6());
        hw.Initialize();
        Assert.Null(hw.mAutoQul);
        Assert.True(hw.IsIOSAndBelowIphone6());
        hw.UnInitialize();
    }

    [Fact]
    public void The_scripts_read_the_level_and_the_device_and_set_the_test_level()
    {
        HardwareInfo.sModel = "Pixel7";
        HardwareInfo.sCpuString = "SM";
        HardwareInfo.sBatteryValue = 55;
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        // The test level 2 set by the script overrides the grade that the Pixel7 row would give.
        // Lua numbers come back as doubles, hence 2.0 and 55.0 in the expected values.
        var got = lua.State.DoString("""
            local hw = HardwareManager.Instance
            hw.TestLevel = 2
            return hw:GetHardwareLevel(), hw.CPUName, hw:GetDeviceName(), hw:GetBatteryPower(), hw:GetIsNotchScreen(), PhoneInfo.getDevice()
            """);
        lua.Destroy();
        Assert.Equal(new object[] { 2.0, "SM", "Pixel7", 55.0, false, "window" }, got);
    }
}

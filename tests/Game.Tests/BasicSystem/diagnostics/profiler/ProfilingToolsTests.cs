/*
 * Exercises the diagnostic helpers: the stopwatch, battery and memory readers, the frame rate text
 * and the Lua bindings to them. The helpers keep static state, so it is reset both before and
 * after each test. The battery and memory readers are pointed at files written under the engine's
 * data directory, which makes their figures independent of the machine. Most results are checked
 * through return values, the rest through the lines captured in the engine's log.
 */
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.profiler;

public sealed class ProfilingToolsTests : IDisposable
{
    readonly TestEngine _e = new(1f / 60f);

    public ProfilingToolsTests()
    {
        ProfileDebugTool.ResetForTests();
        LuaProfiler.Clear();
        Meminfo.ResetForTests();
    }

    public void Dispose()
    {
        ProfileDebugTool.ResetForTests();
        LuaProfiler.Clear();
        Meminfo.ResetForTests();
        Power.ResetForTests();
        _e.Dispose();
    }

    [Fact]
    public void A_stopwatch_logs_the_time_and_frames_between_its_two_calls_then_starts_again()
    {
        ProfileDebugTool.LogTime("");
        ProfileDebugTool.LogTime("load");
        // The frame delta of 1/60 s makes these 30 frames last half a second, the 500 ms expected
        // below.
        _e.Step(30);                           // 30 frames of 1/60 s
        ProfileDebugTool.LogTime("load");
        // This third call opens a new interval instead of closing one, so the log still holds a
        // single line.
        ProfileDebugTool.LogTime("load");
        var line = Assert.Single(_e.Log.Messages).message;
        // The alternatives allow for float error in the elapsed time, which may come out just
        // under or over 500.
        Assert.Matches(@"^<color=#FF0000> load 时间 = (500|499\.9\d*|500\.0\d*)毫秒  上一帧 = 0 当前帧 = 30  frameCount相差 = 30 </color>$", line);
    }

    /// <summary>
    /// The switch lies exactly at 10000: 9999 is returned as it is, while 10000 is divided by 1000
    /// and gives 10.
    /// </summary>
    [Theory]
    [InlineData(450f, 450f)]
    [InlineData(9999f, 9999f)]
    [InlineData(10000f, 10f)]
    [InlineData(450000f, 450f)]
    public void Readings_from_ten_thousand_up_are_micro_units(float reading, float ma) => Assert.Equal(ma, Power.ToMA(reading));

    /// <summary>
    /// In the first case 3000000 micro-units are 3000 mAh, and 3000 / 0.75 gives 4000. In the
    /// second, 3000 is below the micro-unit threshold and is used unscaled, so 3000 / 0.5 gives
    /// 6000.
    /// </summary>
    [Theory]
    [InlineData(3000000f, 75f, 4000)]
    [InlineData(3000f, 50f, 6000)]
    [InlineData(3000000f, 0f, 0)]  // no level: unknown, not an infinite quotient
    public void The_full_capacity_is_the_charge_held_over_the_level_left(float counter, float percent, int mah) =>
        Assert.Equal(mah, Power.Capacity(counter, percent));

    [Fact]
    public void The_battery_is_read_from_the_power_supply_list_and_a_machine_without_one_reads_zero()
    {
        string root = Path.Combine(_e.DataDir, "power_supply");
        Directory.CreateDirectory(Path.Combine(root, "AC"));
        // A supply of type Mains must not be taken for a battery, so a list holding only this one
        // reads as no battery.
        File.WriteAllText(Path.Combine(root, "AC", "type"), "Mains\n");
        Power.ResetForTests(root);
        Assert.Equal((false, 0, 0f, 0f), (Power.hasBattery, Power.capacity, Power.voltage, Power.electricity));

        string bat = Path.Combine(root, "BAT0");
        Directory.CreateDirectory(bat);
        File.WriteAllText(Path.Combine(bat, "type"), "Battery\n");
        File.WriteAllText(Path.Combine(bat, "charge_now"), "3000000\n");
        File.WriteAllText(Path.Combine(bat, "capacity"), "75\n");
        File.WriteAllText(Path.Combine(bat, "voltage_now"), "12000000\n");
        File.WriteAllText(Path.Combine(bat, "current_now"), "450000\n");
        // The reset is repeated after the battery files exist, so that the next readings come from
        // the new contents of the list.
        Power.ResetForTests(root);
        // The capacity is 3000 mAh / 0.75 = 4000, the voltage 12000000 / 1000000 = 12 and the
        // current 450000 / 1000 = 450.
        Assert.Equal((true, 4000, 12f, 450f), (Power.hasBattery, Power.capacity, Power.voltage, Power.electricity));
    }

    [Fact]
    public void The_memory_table_takes_each_field_by_its_exact_name()
    {
        string table = Path.Combine(_e.DataDir, "meminfo");
        // Several names contain another one, such as Inactive and Active(anon) around Active, or
        // SwapCached around Cached. Matching by prefix or substring would mix up their values,
        // which is why each has its own number. The last line has no colon and must not stop the
        // read.
        File.WriteAllText(table, "MemTotal:  4000 kB\nMemFree: 1024 kB\nActive:  100 kB\nInactive:   200 kB\nActive(anon):  300 kB\n" +
            "Inactive(anon): 400 kB\nCached: 7 kB\nSwapCached: 8 kB\nSwapTotal: 9 kB\nSwapFree: 10 kB\nHugePages_Total: 0\nbroken line\n");
        Meminfo.TablePath = table;
        Assert.True(Meminfo.GetMemInfo());
        var m = Meminfo.minf;
        Assert.Equal((4000, 1024, 100, 200, 7, 8, 9, 10), (m.memtotal, m.memfree, m.active, m.inactive, m.cached, m.swapcached, m.swaptotal, m.swapfree));

        // the table is held open and read from its start each time: a table written again reads anew
        File.WriteAllText(table, "MemTotal: 4000 kB\nMemFree: 12 kB\n");
        Assert.True(Meminfo.GetMemInfo());
        Assert.Equal((4000, 12), (Meminfo.minf.memtotal, Meminfo.minf.memfree));
        // Free memory goes back to 1024 kB so that each point recorded below prints as 1M.
        File.WriteAllText(table, "MemTotal:  4000 kB\nMemFree: 1024 kB\n");
        Assert.True(Meminfo.GetMemInfo());

        Meminfo.AddMemPointInfo("city");
        Meminfo.AddMemPointInfo("dungeon");
        Meminfo.PrintAllMemPoints();
        Assert.Equal("city: 1M\ndungeon: 1M\n", _e.Log.Messages.Last().message);

        Meminfo.TablePath = table + ".missing";
        Assert.False(Meminfo.GetMemInfo());
        // A failed read leaves the previous figures in place.
        Assert.Equal(1024, Meminfo.minf.memfree);
    }

    [Fact]
    public void The_frame_read_out_shows_the_last_frame_time_and_rate()
    {
        Assert.Equal("16.7 ms (60 fps)", FPSDisplay.Format(1f / 60f));
        // A frame time of zero must give a rate of 0, since dividing by it would give infinity.
        Assert.Equal("0.0 ms (0 fps)", FPSDisplay.Format(0f));

        var go = new Engine.GameObject("fps");
        var text = go.AddComponent<Engine.Text>();
        go.AddComponent<FPSDisplay>();
        _e.Step(3);
        Assert.Equal("16.7 ms (60 fps)", text.text);

        // a fast frame whose time reads the same to the tenth still shows its own rate
        foreach (var delta in new[] { 0.0005f, 0.000504f })
        {
            // Both times print as 0.5 ms, but their rates are about 2000 and 1984 fps, so a text
            // refreshed only when the rounded time changes would keep the old rate.
            _e.Clock.FrameDelta = delta;
            _e.Step();
            Assert.Equal(FPSDisplay.Format(delta), text.text);
        }
    }

    [Fact]
    public void The_scripts_reach_the_stopwatch_the_samples_and_the_package_queries()
    {
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        int from = _e.Log.Messages.Count;  // the client's own start and end lines carry a time stamp
        try
        {
            // GetID hands out a new number on each call, even for a name it has seen, hence 0 and
            // then 1. Clear forgets both, so beginning sample 0 afterwards raises an error that
            // pcall turns into false. LogTime is called once and therefore only starts its
            // interval without logging.
            var got = lua.State.DoString("""
                local a = LuaProfiler.GetID('tick')
                local b = LuaProfiler.GetID('tick')
                LuaProfiler.BeginSample(b)
                LuaProfiler.EndSample()
                LuaProfiler.Clear()
                local ok = pcall(function() LuaProfiler.BeginSample(0) end)
                ProfileDebugTool.LogTime('k')
                ProfileDebugTool.QueryAssetsWhereAB('UI/MainPanel')
                ProfileDebugTool.QueryAllAssetsInAB('')
                ProfileDebugTool.PrintAllUnloadBundlesCount()
                return a, b, ok, LuaProfiler.GetMonoUsedSizeLong() > 0, LuaProfiler.GetAllocatedMemoryForGraphicsDriver()
                """);
            Assert.Equal(new object[] { 0L, 1L, false, true, 0L }, got);
        }
        finally
        {
            lua.Destroy();
        }
        // The first query logs the path as given, then in lower case once the lookup has failed.
        // The time-stamped client lines are filtered out by their "[20" prefix.
        Assert.Equal(new[]
        {
            "开始查询指定资源属于那个AB. QueryAssetsWhereAB(UI/MainPanel) ",
            "查询指定资源属于那个AB. QueryAssetsWhereAB(ui/mainpanel) 查询失败！没有找到对应的AB",
            "开始查询指定AB中的所有资源名字 QueryAllAssetsInAB（） ",
            "查询失败！",
            "PrintAllUnloadBundles() allAssetBundles.AllCount = 0",
        }, _e.Log.Messages.Skip(from).Select(m => m.message).Where(m => !m.StartsWith("[20", StringComparison.Ordinal)));
    }
}

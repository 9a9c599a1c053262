using dataconfig;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Xunit;

namespace Game.Tests.presentation.render.quality;

/// <summary>A script state whose quality settings record the calls made to them.</summary>
sealed class RecordingLua : ILuaClient, IDisposable
{
    public readonly NLua.Lua State = new();

    public RecordingLua()
    {
        State.DoString("""
            calls = {}
            quality_setting = {
              UpQualityLevel = function() calls[#calls + 1] = "up" end,
              ReduceQualityLevel = function() calls[#calls + 1] = "down" end,
            }
            """);
    }

    public string Calls => (string)State.DoString("return table.concat(calls, ',')")[0];

    public object? GetMainState() => State;
    public ILuaFunction? GetOnSocketFunc() => null;
    public ILuaFunction? GetOnSocketSocialFunc() => null;
    public void CallFunction(string name, object a1, object a2, object a3, object a4, bool logMissing) { }
    public void Dispose() => State.Dispose();
}

public sealed class AutoQualityLevelTests : IDisposable
{
    readonly TableKit _kit = new();
    readonly RecordingLua _lua = new();
    readonly AutoQualityLevel _auto = new();
    float _now;

    public AutoQualityLevelTests()
    {
        GameKit.ResetCore();
        KernelHooks.Lua = _lua;
        _auto.Now = () => _now;
    }

    public void Dispose()
    {
        _auto.UnInit();
        KernelHooks.Reset();
        _lua.Dispose();
        _kit.Dispose();
    }

    /// <summary>Measurements one second apart, the first ones slow.</summary>
    void Feed(int count, int slow, int slowFps, int fastFps)
    {
        for (int i = 0; i < count; i++)
        {
            _now += 1;
            _auto.UpdateFps(i < slow ? slowFps : fastFps);
        }
    }

    [Theory]
    [InlineData(25, "down")] // 83 % below 22
    [InlineData(24, "")]     // 80 % is not more than 80 %
    public void A_medium_device_lowers_when_more_than_the_share_is_slow(int slow, string calls)
    {
        _auto.Init(HardwareLevel.MEDIUM);
        Assert.Equal((22, 25), (_auto.DownThreshold, _auto.UpThreshold));
        Feed(30, slow, 21, 22);
        Assert.Equal(calls, _lua.Calls);
    }

    [Fact]
    public void A_window_after_one_that_lowered_counts_only_its_own_measurements()
    {
        _auto.Init(HardwareLevel.MEDIUM);
        Feed(30, 30, 10, 22);
        Assert.Equal("down", _lua.Calls);
        // 5 of 30 slow, each the first of its window: the window that lowered is not counted again
        Feed(30, 5, 10, 22);
        Assert.Equal("down", _lua.Calls);
        Feed(30, 25, 10, 22);
        Assert.Equal("down,down", _lua.Calls);
    }

    [Fact]
    public void A_raise_skips_the_lower_check_and_an_unraised_window_still_lets_it_run()
    {
        _auto.Init(HardwareLevel.MEDIUM);
        _auto.UpCheckTime = 30;
        Feed(30, 0, 0, 60);
        Assert.Equal("up", _lua.Calls);

        // both windows end on the same measurement: the raise wins and the lower window goes on
        _auto.UpCheckTime = 30;
        _auto.ResetData();
        Feed(29, 0, 0, 60);
        _auto.UpCheckTime = 29;
        _auto.DownCheckTime = 29;
        Feed(1, 0, 0, 60);
        Assert.Equal("up,up", _lua.Calls);

        // a raise window that ends without raising is reset, and the lower check still runs
        _auto.ResetData();
        _auto.UpCheckTime = 30;
        _auto.DownCheckTime = 30;
        Feed(30, 30, 10, 0);
        Assert.Equal("up,up,down", _lua.Calls);
    }

    [Fact]
    public void A_scene_load_ignores_measurements_and_restarts_both_windows()
    {
        _auto.Init(HardwareLevel.MEDIUM);
        Feed(20, 20, 10, 0);
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_START, "1001");
        Feed(60, 60, 10, 0);
        Assert.Equal("", _lua.Calls);
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, "town");
        Feed(29, 29, 10, 0);
        Assert.Equal("", _lua.Calls);
        Feed(1, 1, 10, 0);
        Assert.Equal("down", _lua.Calls);

        // stopped: nothing is heard any more
        _auto.UnInit();
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_START, "1002");
        Feed(60, 60, 10, 0);
        Assert.Equal("down", _lua.Calls);
    }

    [Fact]
    public void Global_rows_override_the_thresholds_and_ratios()
    {
        _kit.LoadRows(typeof(GlobalConfig), "id=1308 GlobalValue=70", "id=1301 GlobalValue=30", "id=1305 GlobalValue=40");
        _auto.Init(HardwareLevel.MEDIUM);
        Assert.Equal((0.7f, 0.95f, 30, 40), (_auto.DownRatio, _auto.UpRatio, _auto.DownThreshold, _auto.UpThreshold));
        Feed(30, 22, 29, 35); // 73 % below 30
        Assert.Equal("down", _lua.Calls);
    }

    [Fact]
    public void The_hardware_manager_runs_it_fed_by_the_frame_counter_and_the_scripts_switch_it()
    {
        var hw = new HardwareManager { TestLevel = 2 };
        hw.Initialize();
        var auto = hw.mAutoQul!;
        auto.Now = () => _now;
        auto.ResetData();
        // a frame every 0.1 s at 10 frames per second for 30 s
        for (int i = 0; i < 300; i++)
        {
            _now += 0.1f;
            KernelHooks.FrameCounter.Tick(0.1f);
        }
        Assert.Equal("down", _lua.Calls);

        using var lua = new NLua.Lua();
        LuaBinder.Bind(lua);
        lua["hw"] = hw;
        lua.DoString("hw:EnableAutoQualityLv(false) hw:SetAutoQualityLvDownTime(5)");
        Assert.Equal(5f, auto.DownCheckTime);
        for (int i = 0; i < 300; i++) { _now += 0.1f; KernelHooks.FrameCounter.Tick(0.1f); }
        Assert.Equal("down", _lua.Calls);

        hw.UnInitialize();
        Assert.Null(hw.mAutoQul);
        Assert.Null(KernelHooks.FrameCounter.callback);
    }

    [Fact]
    public void A_missing_or_failing_script_function_or_state_is_no_call()
    {
        using var e = new Fixtures.TestEngine();
        _lua.State.DoString("quality_setting = nil");
        _auto.Init(HardwareLevel.LOW);
        Feed(30, 30, 1, 0);
        _lua.State.DoString("quality_setting = { ReduceQualityLevel = function() error('boom') end }");
        Feed(30, 30, 1, 0);
        Assert.Contains(e.Log.Errors, m => m.Contains("quality_setting.ReduceQualityLevel failed"));
        KernelHooks.Reset();
        Feed(30, 30, 1, 0);
        Assert.True(_auto.Inited);
    }
}

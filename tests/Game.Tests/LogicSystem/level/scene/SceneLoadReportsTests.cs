/*
 * Checks when the scene log sends its loading time and frame rate, and which step names the jump
 * profiler keeps. Lua functions stand in for the server log and append each report to a list,
 * which Calls joins into one string. The scene log is driven by broadcasts and by its own Update,
 * one counted frame per call, while the engine's steps move the clock.
 */
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.LogicSystem.level.scene;

/// <summary>The scene log within one second of a load's end, and the jump profiler's names from the scripts.</summary>
public sealed class SceneLoadReportsTests : IDisposable
{
    /// <summary>
    /// Four steps make one second, which the step counts below rely on.
    /// </summary>
    readonly TestEngine _e = new(0.25f);
    readonly MemoryLuaClient _lua;
    readonly SceneLog _log = new();

    public SceneLoadReportsTests()
    {
        KernelKit.Reset();
        _lua = MemoryLuaClient.Start(("Main", """
            calls = {}
            send_log_to_server = {
              SendSceneFPS = function(...) calls[#calls + 1] = 'fps ' .. table.concat({...}, ' ') end,
              SendSceneLoadingTime = function(...) calls[#calls + 1] = 'load ' .. table.concat({...}, ' ') end,
            }
            """));
        _log.Init();
    }

    public void Dispose()
    {
        // The log is detached before the Lua client it reports to is destroyed.
        _log.UnInit();
        _lua.Destroy();
        KernelKit.Reset();
        _e.Dispose();
    }

    string Calls() => (string)_lua.State.DoString("return table.concat(calls, '|')")[0];

    [Fact]
    public void Within_the_second_after_a_load_neither_a_quality_change_nor_the_next_load_reports_a_rate_and_the_frames_keep_counting()
    {
        _e.Step(4);                                                        // 1 s
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_START, "7");
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, "seven");  // same second: a time of 0
        _log.Update();
        _log.Update();
        Messenger.Broadcast(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, 1, 2);
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_START, "8");
        // Just the loading time was sent: the quality change and the next load both fell within
        // the second and gave no rate.
        Assert.Equal("load 0 7 0", Calls());
        Assert.Equal(2u, _log.frames);
        _e.Step(8);                                                        // 2 s on: 4 frames over 2 s
        _log.Update();
        _log.Update();
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_START, "9");
        // The two frames kept from before and the two new ones make four over two seconds, a rate
        // of 2. Sending it sets the counter back to 0.
        Assert.Equal("load 0 7 0|fps 8 2 2", Calls());
        Assert.Equal(0u, _log.frames);
    }

    [Fact]
    public void The_jump_profiler_keeps_its_twelve_step_names_unless_the_scripts_give_others()
    {
        _lua.State.DoString("""
            p = SceneJumpProfile.Instance
            p:SetSubNames(nil)
            p:DebugTime('start')
            p:SetTimePoint(3)
            """);
        Assert.Equal(SceneJumpProfile.DefaultSubNames, SceneJumpProfile.Instance.subNames);
        // An empty list is treated like nil: the twelve default names stay.
        SceneJumpProfile.Instance.SetSubNames(new List<string>());
        Assert.Equal(12, SceneJumpProfile.Instance.subNames.Count);
        SceneJumpProfile.Instance.SetSubNames(new List<string> { "one" });
        Assert.Equal(new[] { "one" }, SceneJumpProfile.Instance.subNames);
        // The profiler is a singleton that outlives the test, so the default names are put back
        // for later ones.
        SceneJumpProfile.Instance.SetSubNames(new List<string>(SceneJumpProfile.DefaultSubNames));
    }
}

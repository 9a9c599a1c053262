/*
 * Checks that a log manager turns scene and quality messages into calls on a Lua table. The
 * constructor starts an in-memory script client whose `send_log_to_server` functions append one
 * text per call to `calls`, and `Calls` joins them for comparison. Time moves only through
 * `_e.Step`, at 0.5 s a frame, while frames are counted only through `_mgr.Update`, so each test
 * sets the two separately.
 */
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.log;

public sealed class ServerLogMgrTests : IDisposable
{
    readonly TestEngine _e = new(0.5f);
    readonly MemoryLuaClient _lua;
    readonly ServerLogMgr _mgr = new();

    public ServerLogMgrTests()
    {
        KernelKit.Reset();
        _lua = MemoryLuaClient.Start(("Main", """
            calls = {}
            send_log_to_server = {
              SendSceneFPS = function(...) calls[#calls + 1] = 'fps ' .. table.concat({...}, ' ') end,
              SendSceneLoadingTime = function(...) calls[#calls + 1] = 'load ' .. table.concat({...}, ' ') end,
            }
            """));
    }

    public void Dispose()
    {
        // The second test has already shut the manager down by this point, so UnInitialize has to
        // tolerate a repeated call.
        _mgr.UnInitialize();
        _lua.Destroy();
        KernelKit.Reset();
        _e.Dispose();
    }

    string Calls() => (string)_lua.State.DoString("return table.concat(calls, '|')")[0];

    [Fact]
    public void The_scene_log_reports_load_times_and_frame_rates_to_the_scripts()
    {
        _mgr.Initialize();
        _mgr.Update();
        _mgr.Update();
        _e.Step(2);                                                  // 1 s
        Messenger.Broadcast(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, 1, 2); // before any scene: 2 frames since start-up
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_START, "1001");  // nothing entered yet: no rate
        _e.Step(4);                                                  // the load takes 2 s
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, "main");
        for (int i = 0; i < 8; i++) _mgr.Update();                   // 10 frames counted, 4 s in the scene
        _e.Step(8);
        Messenger.Broadcast(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, 2, 3);
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_START, "1002");
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, "next");
        // The first rate is 2 updates over 1 s, which gives 2. A rate sent for a quality change
        // ends with the old and new setting, while one sent as a load starts stops after the kind,
        // here 2. The last load takes 0 s because no step separates its two messages.
        Assert.Equal("fps 0 2 1 1 2|load 0 1001 2|fps 1001 2 1 2 3|fps 1001 2 2|load 1001 1002 0", Calls());
        Assert.Equal(0u, _mgr.SceneLog!.frames);
    }

    [Fact]
    public void Updates_before_the_initialisation_and_after_the_shutdown_do_nothing()
    {
        _mgr.Update();
        Assert.Null(_mgr.SceneLog);
        _mgr.Initialize();
        // The reference is kept because the manager drops its own at shutdown, and the old log
        // must still be readable to show that nothing reached it afterwards.
        var log = _mgr.SceneLog!;
        _mgr.Update();
        _mgr.UnInitialize();
        _mgr.Update();
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, "main");
        Assert.Equal((1u, 0u), (log.frames, log.enterSceneTime));
        Assert.Null(_mgr.SceneLog);
        Assert.Equal("", Calls());
    }
}

/*
 * Checks that DebugExpand.LogLuaTraceBack logs the message, a line feed and, once scripts run, the
 * Lua stack of the caller, at the level its state selects. Both the constructor and Dispose reset
 * the shared core, so no test inherits another's scripts. Last reads the newest log entry, so it
 * has to be read right after the call under test.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.debug;

public sealed class DebugExpandTests : IDisposable
{
    readonly TestEngine _e = new();

    public DebugExpandTests() => GameKit.ResetCore();

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    (LogType type, string message) Last => _e.Log.Messages[^1];

    [Theory]
    [InlineData(3, LogType.Error)]
    [InlineData(2, LogType.Warning)]
    [InlineData(1, LogType.Log)]
    [InlineData(0, LogType.Log)]
    public void Without_scripts_the_line_is_the_message_and_a_line_feed(int state, LogType want)
    {
        DebugExpand.LogLuaTraceBack("no anim", (DebugExpand.LogState)state);
        Assert.Equal((want, "no anim\n"), Last);
        DebugExpand.LogLuaTraceBack(null, DebugExpand.LogState.Debug);
        Assert.Equal("\n", Last.message);
    }

    [Fact]
    public void A_script_caller_gets_exactly_the_trace_back_of_that_moment()
    {
        var lua = MemoryLuaClient.Start(("Main", @"
function probe()
  expected = debug.traceback()
  DebugExpand.LogLuaTraceBack(12, DebugExpand.LogState.Warning)
end
function Main() end"));
        lua.State.DoString("probe()");
        var expected = (string)lua.State["expected"];
        Assert.Contains("probe", expected);
        Assert.Equal(LogType.Warning, Last.type);
        // the same stack seen from the line that logs, under the binding layer's own frame; nothing added
        Assert.StartsWith("12\nstack traceback:\n\t[C]:", Last.message);
        Assert.EndsWith(expected["stack traceback:".Length..].Replace("Main.lua:3:", "Main.lua:4:"), Last.message);
    }
}

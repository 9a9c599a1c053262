using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.log;

public sealed class CLogTestTests : IDisposable
{
    readonly TestEngine _e = new();

    public CLogTestTests() => GameKit.ResetCore();

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    [Fact]
    public void Scripts_time_the_log_calls_and_each_writes_one_result_line()
    {
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        lua.State.DoString("""
            local t = Assets.Vo_Scripts.CLogTest.GetInstance()
            same = t == Assets.Vo_Scripts.CLogTest.GetInstance()
            t:CReleaseLoggerLogStr(0)
            t:CDevLoggerLogStr(1000)
            t:CReleaseLoggerErrorObj(3)
            t:CReleaseLoggerWarningParams(2)
            t:CDebuggerLogError(1)
            """);
        Assert.Equal(true, lua.State["same"]);
        var lines = _e.Log.Messages.Select(m => m.message).Where(m => m.Contains("--耗时--")).ToList();
        Assert.Equal("CReleaseLoggerLogStr--耗时--0ms--运行次数--0", lines[0]);
        Assert.Equal("CDevLoggerLog--耗时--0ms--运行次数--1000", lines[1]);
        // the misspelt prefix stays; the calls themselves were made
        Assert.Matches(@"^C_eleaseLoggerErrorObj--耗时--\d+ms--运行次数--3$", lines[2]);
        Assert.Equal(3, _e.Log.Errors.Count(e => e.Contains("测试接口性能") && e.Contains("[Tool]") && !e.Contains("[Lua]")));
        Assert.Equal(2, _e.Log.Messages.Count(m => m.type == LogType.Warning && m.message.Contains("测试接口性能") && !m.message.Contains("[Lua]")));
        Assert.Matches(@"^CDebuggerLogError--耗时--\d+ms--运行次数--1$", lines[4]);
        Assert.Equal(5, lines.Count);
    }

    sealed class RecordingSink : ILogSink
    {
        public readonly List<(string text, LogType type)> Lines = new();

        public void Log(string str, string stack, LogType type) => Lines.Add((str, type));
    }

    [Fact]
    public void The_binding_layer_benchmarks_log_through_the_binding_layer()
    {
        var sink = new RecordingSink();
        var (savedSink, savedSwitch) = (ScriptLogBridge.Sink, ScriptLogBridge.DebugLogOutput);
        try
        {
            // with its debug-log switch off the binding layer hands its lines to the file logger's sink
            ScriptLogBridge.Sink = sink;
            ScriptLogBridge.DebugLogOutput = false;
            var t = Assets.Vo_Scripts.CLogTest.GetInstance();
            t.CDebuggerLog(2);
            t.CDebuggerLogWarning(1);
            t.CDebuggerLogError(1);
            Assert.Equal([LogType.Log, LogType.Log, LogType.Warning, LogType.Error], sink.Lines.Select(l => l.type));
            Assert.All(sink.Lines, l => Assert.Contains("[Lua][Tool][Debug]", l.text));
            Assert.DoesNotContain(_e.Log.Messages, m => m.message.Contains("[Lua][Tool][Debug]"));
        }
        finally
        {
            (ScriptLogBridge.Sink, ScriptLogBridge.DebugLogOutput) = (savedSink, savedSwitch);
        }
    }
}

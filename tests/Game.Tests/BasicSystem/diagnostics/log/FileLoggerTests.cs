using System.Text;
using Engine;
using Fixtures;
using Xunit;
using EngineDebug = Engine.Debug;

namespace Game.Tests.BasicSystem.diagnostics.log;

public sealed class FileLoggerTests : IDisposable
{
    readonly TestEngine _e;
    Logger? _logger;

    public FileLoggerTests()
    {
        GameKit.ResetCore();
        LogModule.ResetForTests();
        _e = new TestEngine();
        _e.Manifest("{}");
    }

    public void Dispose()
    {
        _logger?.Destroy();
        _e.Dispose();
        GameKit.ResetCore();
        LogModule.ResetForTests();
    }

    sealed class Console : IConsoleSink
    {
        public readonly List<string> Got = new();
        public void Log(string str) => Got.Add("L:" + str);
        public void LogWarning(string str) => Got.Add("W:" + str);
        public void LogError(string str) => Got.Add("E:" + str);
        public void Show(bool flag) { }
    }

    string LogPath => Path.Combine(_e.DataDir, "Debug.Log");

    Logger StartLogger()
    {
        _logger = new Logger();
        _logger.Start();
        return _logger;
    }

    string[] FileLines() => File.ReadAllText(LogPath, Encoding.UTF8).Split('\n');

    [Theory]
    [InlineData(4L * 1024 * 1024, true)]
    [InlineData(4L * 1024 * 1024 + 1, false)]
    [InlineData(0L, true)]
    public void FileOverFourMiBStartsAgainEmptyElseItIsAppended(long size, bool appended)
    {
        var bytes = new byte[size];
        Array.Fill(bytes, (byte)'x');
        File.WriteAllBytes(LogPath, bytes);
        StartLogger();
        _logger!.Destroy();
        var after = File.ReadAllBytes(LogPath);
        if (appended) Assert.Equal(bytes, after.Take((int)size));
        else
        {
            Assert.True(after.Length < 1000);
            Assert.DoesNotContain((byte)'x', after);
            Assert.Single(Directory.GetFiles(_e.DataDir, "Debug.Log*"));
        }
        // a file that starts empty begins with the byte-order mark
        bool startsEmpty = size == 0 || !appended;
        Assert.Equal(startsEmpty, after.AsSpan((int)(appended ? size : 0)).StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
        Assert.Contains("[启动][Key][Admin] :IsRelease: False", Encoding.UTF8.GetString(after));
    }

    [Fact]
    public void MessagesBeforeTheConsoleAreReplayedInOrderBeforeTheFirstAfterIt()
    {
        var log = StartLogger();
        EngineDebug.Log("one");
        EngineDebug.LogWarning("two");
        EngineDebug.LogError("three");
        var console = new Console();
        log.cmd = console;
        Assert.Empty(console.Got);
        EngineDebug.Log("four");
        Assert.Equal(new[] { "L:one", "W:two", "E:three", "L:four" }, console.Got.Where(g => !g.Contains("IsRelease")));
        Assert.StartsWith("L:[", console.Got[0]);
    }

    [Fact]
    public void ErrorStacksReachFileAndConsoleOnlyOnceTheConsoleExists()
    {
        var log = StartLogger();
        log.Log("early error", "early stack", LogType.Error);
        var console = new Console();
        log.cmd = console;
        log.Log("late error", "late stack", LogType.Error);
        log.Log("plain", "ignored stack", LogType.Log);
        log.Log("warned", "warn stack", LogType.Warning);
        log.Log("asserted", "assert stack", LogType.Assert);
        var lines = FileLines();
        Assert.Contains("early error", lines);
        Assert.DoesNotContain("early stack", lines);
        Assert.Equal(new[] { "late error", "late stack", "plain", "warned", "warn stack", "asserted", "assert stack" },
            lines.SkipWhile(l => l != "late error").Where(l => l.Length > 0));
        Assert.Equal(new[] { "E:late error", "E:late stack", "L:plain", "W:warned", "W:warn stack", "W:asserted", "W:assert stack" },
            console.Got.SkipWhile(g => g != "E:late error"));
    }

    [Fact]
    public void WarningStacksAreLeftOutOfReleaseBuilds()
    {
        _e.Manifest("{\"IsReleaseVer\":true}");
        var log = StartLogger();
        log.cmd = new Console();
        log.Log("warned", "warn stack", LogType.Warning);
        log.Log("failed", "error stack", LogType.Error);
        Assert.Equal(new[] { "warned", "failed", "error stack" }, FileLines().SkipWhile(l => l != "warned").Where(l => l.Length > 0));
    }

    [Fact]
    public void ScriptStackReplacesTheEngineStackAndIsUsedOnce()
    {
        var log = StartLogger();
        log.cmd = new Console();
        var seen = new List<string>();
        log.OnLogCallBack += (s, stack, t) => seen.Add(s + "|" + stack);
        ScriptLogBridge.PendingStack = "lua stack";
        log.Log("e1", "cs stack", LogType.Error);
        log.Log("e2", "cs stack", LogType.Error);
        Assert.Equal(new[] { "e1|lua stack", "e2|cs stack" }, seen);
        Assert.Equal("", ScriptLogBridge.PendingStack);
    }

    [Fact]
    public void StoredSaveLogFalseStopsTheFileAfterTheVariablesLoad()
    {
        File.WriteAllText(Path.Combine(_e.DataDir, "CVar.xml"),
            "<?xml version=\"1.0\"?><CVarConfig><cvars><CVarInfo><name>saveLog</name><type>Bool</type><Bool>false</Bool></CVarInfo></cvars></CVarConfig>");
        StartLogger();
        CVarTable.Start();
        ReleaseLogger.Log("M", 1, "A", "after");
        _e.Step();
        var text = File.ReadAllText(LogPath);
        Assert.Contains("IsRelease: False", text);
        Assert.DoesNotContain("after", text);
        var v = CVarTable.GetWatchVar("saveLog")!;
        Assert.Equal((CVarType.Bool, false, false), (v.Type, v.Bool, v.rom));
    }

    [Fact]
    public void WorkerLinesReachTheFileOnTheMainThreadAtTheNextFrame()
    {
        StartLogger();
        ReleaseLogger.Log("M", 1, "A", "main");
        var t = new Thread(() => ReleaseLogger.Log("M", 1, "A", "worker"));
        t.Start();
        t.Join();
        var text = File.ReadAllText(LogPath);
        Assert.Contains("[M][Key][A] :main\n\n", text);
        // the engine hands worker lines to its main-thread log at the next frame
        Assert.DoesNotContain("worker", text);
        _e.Step();
        Assert.Contains("[M][Key][A] :worker\n\n", File.ReadAllText(LogPath));
    }

    // a script's line each second, a packet's bytes from the network's threads: the file keeps them, the console's
    // view and the engine's echo on the terminal do not get them, and the line after them is an ordinary one again
    [Fact]
    public void DetailLinesReachTheFileAloneFromAScriptAndFromAWorker()
    {
        var log = StartLogger();
        var console = new Console();
        log.cmd = console;
        var client = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        var terminal = new StringWriter();
        var before = System.Console.Out;
        System.Console.SetOut(terminal);
        bool echo = EngineDebug.echoToConsole;
        EngineDebug.echoToConsole = true;
        try
        {
            client.State.DoString("ReleaseLogger.LogDetail('Lua', 3, 'Sample', 'playthrough: hero at (1.00, 0.00, 2.00)')");
            var t = new Thread(() => EngineDebug.LogDetail("PackData send:cmdid=5"));
            t.Start();
            t.Join();
            _e.Step();
            EngineDebug.Log("ordinary");
        }
        finally
        {
            EngineDebug.echoToConsole = echo;
            System.Console.SetOut(before);
            client.Destroy();
        }
        var text = File.ReadAllText(LogPath);
        Assert.Contains("[Lua][Location][Sample] :playthrough: hero at (1.00, 0.00, 2.00)", text);
        Assert.Contains("PackData send:cmdid=5", text);
        Assert.DoesNotContain(console.Got, g => g.Contains("hero at") || g.Contains("PackData"));
        Assert.Contains("L:ordinary", console.Got);
        Assert.DoesNotContain("hero at", terminal.ToString());
        Assert.DoesNotContain("PackData", terminal.ToString());
        Assert.Contains("ordinary", terminal.ToString());
    }

    [Fact]
    public void UnopenableFileLeavesConsoleAndCallbackWorking()
    {
        Directory.CreateDirectory(LogPath);
        var log = StartLogger();
        var console = new Console();
        log.cmd = console;
        EngineDebug.Log("still here");
        Assert.Contains("L:still here", console.Got);
        Assert.Contains(_e.Log.Errors, m => m.Contains($"The log file '{LogPath}' cannot be written"));
    }

    [Fact]
    public void TheCacheForTheConsoleKeepsTheNewestMessagesAndSaysHowManyWentFirst()
    {
        var log = StartLogger();
        for (int i = 0; i < Logger.CacheLimit * 3; i++) EngineDebug.Log("m" + i);
        Assert.True(log.logList.Count <= Logger.CacheLimit);
        var console = new Console();
        log.cmd = console;
        EngineDebug.Log("last");
        Assert.StartsWith("W:(", console.Got[0]);
        Assert.Contains("earlier messages were not kept", console.Got[0]);
        Assert.Equal(new[] { "L:m" + (Logger.CacheLimit * 3 - 1), "L:last" }, console.Got.TakeLast(2));
        Assert.Equal(console.Got.Count - 2, console.Got.Skip(1).Count(g => g.StartsWith("L:m")));
    }

    [Fact]
    public void DestroyDetachesTheLogger()
    {
        var log = StartLogger();
        Assert.Same(log, Logger.Instance);
        Assert.Same(log, ScriptLogBridge.Sink);
        log.Destroy();
        _logger = null;
        EngineDebug.Log("after destroy");
        Assert.Null(Logger.Instance);
        Assert.Null(ScriptLogBridge.Sink);
        Assert.DoesNotContain("after destroy", File.ReadAllText(LogPath));
    }

    [Fact]
    public void HistoryKeepsTheLastSixteen()
    {
        var log = new Logger();
        for (int i = 0; i < 20; i++) log.AddToHistory("h" + i);
        var sb = new StringBuilder();
        log.GetHistory(sb);
        Assert.Equal(string.Concat(Enumerable.Range(4, 16).Select(i => "h" + i + "\n")), sb.ToString());
    }

    [Fact]
    public void TraceModulesWriteOnlyWhileSwitchedOn()
    {
        LogModule.Instance.Trace(LogModuleCode.ResourceSys, "load a");
        Assert.DoesNotContain(_e.Log.Messages, m => m.message.Contains("load a"));
        LogModule.Instance.SetLogModuleStatus(LogModuleCode.ResourceSys, true);
        LogModule.Instance.Trace(LogModuleCode.ResourceSys, "load a");
        var line = Assert.Single(_e.Log.Messages, m => m.message.Contains("load a"));
        Assert.Matches(@"^\[.+\] \[ResourceSys\]: load a\. \n ", line.message);
        LogModule.Instance.SetLogModuleStatus(5, true);
        LogModule.Instance.Trace(LogModuleCode.GDataLog, "table", null);
        Assert.Contains(_e.Log.Messages, m => m.message.Contains("[GDataLog]: table."));
        LogModule.Instance.Trace((LogModuleCode)9, "x");
        Assert.Contains(_e.Log.Errors, m => m == "Trace with inlalid LogModuleCode: 9");
    }
}

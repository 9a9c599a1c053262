using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.log;

public sealed class LoggerTests : IDisposable
{
    static readonly DateTime Moment = new(2024, 3, 5, 9, 5, 3, 7);
    const string Stamp = "[20240305 09:05:03.7]";

    public LoggerTests()
    {
        LoggerCommonFunc.Now = () => Moment;
        StandardLogger.useDevLog = false;
        StandardLogger.useReleaseLog = true;
    }

    public void Dispose()
    {
        LoggerCommonFunc.Now = static () => DateTime.Now;
        StandardLogger.useDevLog = false;
        StandardLogger.useReleaseLog = true;
    }

    public static TheoryData<int, string> Levels => new()
    {
        { 0, "Other" }, { 1, "Key" }, { 2, "Exception" }, { 3, "Location" }, { 4, "Debug" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void CompiledLineCarriesStampSideModuleLevelAuthor(int level, string name)
    {
        Assert.Equal($"{Stamp}[CS][Net][{name}][Admin] :hello\n", LoggerCommonFunc.GetFormatStr("Net", level, "Admin", "hello"));
    }

    [Fact]
    public void LayoutsOfBothSides()
    {
        var cases = new (string got, string want)[]
        {
            (LoggerCommonFunc.GetFormatStr("Net", 4, "Admin", "m", true), $"<color=#800080>{Stamp}[CS][Net][Debug][Admin]</color> :m\n"),
            (LoggerCommonFunc.GetFormatStr("Net", 4, "Admin", "m", false), $"{Stamp}[CS][Net][Debug][Admin] :m\n"),
            (LoggerCommonFunc.GetFormatStr("[UI]", "[Debug]", "[Admin]", "m"), $"{Stamp}[Lua][UI][Debug][Admin] :m\n"),
            (LoggerCommonFunc.GetFormatStr("[UI]", "[Debug]", "[Admin]", "m", "tb"), $"{Stamp}[Lua][UI][Debug][Admin] :m\ntb\n"),
            (LoggerCommonFunc.GetFormatStr("[UI]", "[Debug]", "[Admin]", "m", "tb", true), $"<color=#800080>{Stamp}[Lua][UI][Debug][Admin]</color> :m\ntb\n"),
            (LoggerCommonFunc.GetFormatStr("[UI]", "[Debug]", "[Admin]", "m", "tb", false), $"{Stamp}[Lua][UI][Debug][Admin] :m\ntb\n"),
        };
        foreach (var (got, want) in cases) Assert.Equal(want, got);
    }

    // a line's message past the bound keeps its start and says what it left out; a character is never split
    [Fact]
    public void A_message_past_the_bound_keeps_its_start_and_says_how_much_is_left_out()
    {
        const int max = LoggerCommonFunc.MaxMessageChars;
        var exact = new string('x', max);
        var big = new string('x', 100_000);
        var split = new string('x', max - 1) + "😀" + "yy";
        var cases = new (string got, string want)[]
        {
            (LoggerCommonFunc.GetFormatStr("Net", 1, "Admin", exact), $"{Stamp}[CS][Net][Key][Admin] :{exact}\n"),
            (LoggerCommonFunc.GetFormatStr("Net", 1, "Admin", big), $"{Stamp}[CS][Net][Key][Admin] :{exact} … ({100_000 - max} more characters)\n"),
            (LoggerCommonFunc.GetFormatStr("Net", 1, "Admin", split), $"{Stamp}[CS][Net][Key][Admin] :{split[..(max - 1)]} … (4 more characters)\n"),
            (LoggerCommonFunc.GetFormatStr("[UI]", "[Debug]", "[Admin]", big, "tb"), $"{Stamp}[Lua][UI][Debug][Admin] :{exact} … ({100_000 - max} more characters)\ntb\n"),
        };
        foreach (var (got, want) in cases) Assert.Equal(want, got);
    }

    [Fact]
    public void StampFieldsAreTwoDigitsButMillisecondsUnpadded()
    {
        LoggerCommonFunc.Now = () => new DateTime(2025, 12, 31, 23, 59, 58, 450);
        Assert.StartsWith("[20251231 23:59:58.450][CS]", LoggerCommonFunc.GetFormatStr("a", 0, "b", "c"));
        LoggerCommonFunc.Now = () => new DateTime(2025, 1, 2, 0, 0, 0, 0);
        Assert.StartsWith("[20250102 00:00:00.0][CS]", LoggerCommonFunc.GetFormatStr("a", 0, "b", "c"));
    }

    [Fact]
    public void BadArgumentsRaiseAndLeaveTheFormatterUsable()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LoggerCommonFunc.GetFormatStr("a", 5, "b", "c"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LoggerCommonFunc.GetFormatStr("a", -1, "b", "c"));
        Assert.Throws<ArgumentNullException>(() => LoggerCommonFunc.GetFormatStr(null!, 1, "b", "c"));
        Assert.Throws<ArgumentNullException>(() => LoggerCommonFunc.GetFormatStr("a", 1, null!, "c"));
        Assert.Throws<ArgumentNullException>(() => ReleaseLogger.Log("a", 1, "b", (object)null!));
        Assert.Equal($"{Stamp}[CS][a][Key][b] :c\n", LoggerCommonFunc.GetFormatStr("a", 1, "b", "c"));
    }

    [Fact]
    public void EntryPointsWriteWithTheirSeverityOnlyWhileSwitchedOn()
    {
        using var e = new TestEngine();
        ReleaseLogger.Log("M", 1, "A", "info");
        ReleaseLogger.LogWarning("M", 1, "A", "warn {0}", 7);
        ReleaseLogger.LogError("M", 1, "A", (object)42);
        LuaReleaseLogger.LogError("[M]", "[1]", "[A]", "lua");
        DevLogger.Log("M", 1, "A", "dev off", true);
        LuaDevLogger.Log("[M]", "[1]", "[A]", "dev off", "tb", false);
        StandardLogger.useDevLog = true;
        DevLogger.Log("M", 1, "A", "dev on", true);
        DevLogger.LogWarning("M", 1, "A", "dev warn");
        StandardLogger.useReleaseLog = false;
        ReleaseLogger.LogError("M", 1, "A", "silent");
        LuaReleaseLogger.Log("[M]", "[1]", "[A]", "silent");

        var got = e.Log.Messages.Select(m => (m.type, m.message)).ToArray();
        Assert.Equal(new[]
        {
            (LogType.Log, $"{Stamp}[CS][M][Key][A] :info\n"),
            (LogType.Warning, $"{Stamp}[CS][M][Key][A] :warn 7\n"),
            (LogType.Error, $"{Stamp}[CS][M][Key][A] :42\n"),
            (LogType.Error, $"{Stamp}[Lua][M][1][A] :lua\n"),
            (LogType.Log, $"<color=#800080>{Stamp}[CS][M][Key][A]</color> :dev on\n"),
            (LogType.Warning, $"{Stamp}[CS][M][Key][A] :dev warn\n"),
        }, got);
    }

    [Fact]
    public void LinesFromManyThreadsStayWhole()
    {
        LoggerCommonFunc.Now = static () => DateTime.Now;
        var lines = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 500; i++) lines.Add(LoggerCommonFunc.GetFormatStr("T" + t, 1, "A", new string((char)('a' + t), 40)));
        });
        foreach (var l in lines)
            Assert.Matches(@"^\[\d{8} \d\d:\d\d:\d\d\.\d{1,3}\]\[CS\]\[T(\d)\]\[Key\]\[A\] :([a-h])\2{39}\n$", l);
        Assert.All(lines, l => Assert.Equal(l[l.IndexOf("[T", StringComparison.Ordinal) + 2] - '0', l[^2] - 'a'));
    }
    // a line's pooled string goes on to the next line of its length: what the engine's receivers kept stays
    [Fact]
    public void Lines_of_one_length_keep_their_texts_once_their_pooled_string_serves_the_next()
    {
        using var e = new TestEngine();
        int n = 7;
        ReleaseLogger.Log("M", 1, "A", "line a");
        ReleaseLogger.Log("M", 1, "A", $"line {n}");
        ReleaseLogger.LogWarning("M", 1, "A", $"line {'c'}");
        ReleaseLogger.LogError("M", 1, "A", $"li{"ne"} {n + 1,1}");
        LuaReleaseLogger.Log("[M]", "[1]", "[A]", "line d");
        StandardLogger.useReleaseLog = false;
        ReleaseLogger.LogError("M", 1, "A", $"line {n}");

        Assert.Equal(new[]
        {
            (LogType.Log, $"{Stamp}[CS][M][Key][A] :line a\n"),
            (LogType.Log, $"{Stamp}[CS][M][Key][A] :line 7\n"),
            (LogType.Warning, $"{Stamp}[CS][M][Key][A] :line c\n"),
            (LogType.Error, $"{Stamp}[CS][M][Key][A] :line 8\n"),
            (LogType.Log, $"{Stamp}[Lua][M][1][A] :line d\n"),
        }, e.Log.Messages.Select(m => (m.type, m.message)).ToArray());
    }

    // the engine's own messages go untagged, at their own lengths: the short ones take strings the formatter made
    // ahead, each reading as its text, a second of one length among them
    [Fact]
    public void Short_engine_messages_read_as_their_texts_from_the_strings_made_ahead()
    {
        using var e = new TestEngine();
        Assert.NotEmpty(LoggerCommonFunc.GetFormatStr("M", 1, "A", "start"));
        var path = "Sound/scene/sample_victory";
        int id = 3;
        var texts = new[] { "x", "y", $"old AudioSys PlayAudio----->{path}", $"old AudioSys PlayAudio----->{path[..^1]}!", $"id {id}" };
        foreach (var t in texts) Debug.Log($"{t}");
        Assert.Equal(texts, e.Log.Messages.Select(m => m.message).ToArray());
    }

    [Fact]
    public void Two_threads_logging_at_once_give_a_keeping_receiver_whole_lines()
    {
        using var e = new TestEngine();
        var start = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            var module = "T" + t;
            var message = new string((char)('a' + t), 40);
            start.SignalAndWait();
            for (int i = 0; i < 2000; i++) ReleaseLogger.Log(module, 1, "A", message);
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        var lines = e.Log.Messages.Select(m => m.message).ToArray();
        Assert.Equal(4000, lines.Length);
        foreach (var l in lines)
            Assert.Matches(@"^\[20240305 09:05:03\.7\]\[CS\]\[T([01])\]\[Key\]\[A\] :([ab])\2{39}\n$", l);
        Assert.All(lines, l => Assert.Equal(l[l.IndexOf("[T", StringComparison.Ordinal) + 2] - '0', l[^2] - 'a'));
        Assert.Equal(2000, lines.Count(l => l.Contains("[T0]", StringComparison.Ordinal)));
    }
}

using Engine;
using Fixtures;
using Game.Tests;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.log;

public sealed class BaseLoggerInfoTests : IDisposable
{
    public BaseLoggerInfoTests() => BaseLoggerInfo.enable = false;

    public void Dispose() => BaseLoggerInfo.enable = false;

    [Fact]
    public void FrameRateIsSampledEveryHalfSecondWhileEnabled()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var info = new GameObject("overlay").AddComponent<BaseLoggerInfo>();
        e.Step(10);
        Assert.Equal("FPS: 0.00FPS", info.DisplayFPS());
        BaseLoggerInfo.SetBaseLoggerInfoToggle(true);
        e.Step(7);
        Assert.Equal("FPS: 10.00FPS", info.DisplayFPS());
        Assert.Equal("Run Platform: LINUX", info.DisplayPlatform());
    }

    [Fact]
    public void While_enabled_the_overlay_draws_the_platform_the_rate_and_the_memory_table()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        string table = Path.Combine(e.DataDir, "meminfo");
        File.WriteAllText(table, "MemTotal: 4000 kB\nMemFree: 1000 kB\nSwapFree: 7 kB\n");
        Meminfo.ResetForTests();
        Meminfo.TablePath = table;
        try
        {
            var overlay = new GameObject("overlay").AddComponent<BaseLoggerInfo>();
            e.Step(2);
            Assert.DoesNotContain(e.Backend.Last2D, c => c.Kind == DrawCommandKind.Text);
            BaseLoggerInfo.SetBaseLoggerInfoToggle(true);
            e.Step(7);
            var texts = e.Backend.Last2D.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToArray();
            Assert.StartsWith("FPS: ", texts[1]);
            Assert.Equal(new[]
            {
                "Run Platform: LINUX", texts[1], "memtotal: 4000 kb", "memfree: 1000 kb", "active: 0 kb", "inactive: 0 kb",
                "cached: 0 kb", "swapcached: 0 kb", "swaptotal: 0 kb", "swapfree: 7 kb",
            }, texts);
            Assert.Equal(28f + 2 * 18f + 280f, e.Backend.Last2D.Single(c => c.Text == "swapfree: 7 kb").Rect.y);
            // no line lies on another, and all lie under the frame counter's (4 to 24 from the top)
            var rects = e.Backend.Last2D.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Rect).ToArray();
            Assert.All(rects, r => Assert.True(r.y >= 24f, $"a line at {r.y}"));
            for (int i = 0; i < rects.Length; i++)
                for (int j = i + 1; j < rects.Length; j++)
                    Assert.False(rects[i].y < rects[j].y + rects[j].height && rects[j].y < rects[i].y + rects[i].height
                                 && rects[i].x < rects[j].x + rects[j].width && rects[j].x < rects[i].x + rects[i].width, $"{texts[i]} on {texts[j]}");

            // the labels are written into held buffers: a figure read again shorter shows whole and nothing after
            // it, and the rate reads as the script-visible text says it
            File.WriteAllText(table, "MemTotal: 4000 kB\nMemFree: 9 kB\nSwapFree: 7 kB\n");
            e.Step(6);
            texts = e.Backend.Last2D.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToArray();
            Assert.Equal("memfree: 9 kb", texts[3]);
            Assert.Equal(overlay.DisplayFPS(), texts[1]);
        }
        finally
        {
            Meminfo.ResetForTests();
        }
    }

    sealed class RecordingSink : ILogSink
    {
        public readonly List<string> Lines = new();

        public void Log(string str, string stack, LogType type) => Lines.Add(str);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_unreadable_memory_table_is_told_to_the_binding_layers_debug_log_outside_release_builds(bool release, bool told)
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        e.Manifest(release ? "{\"IsReleaseVer\":true}" : "{\"IsReleaseVer\":false}");
        var sink = new RecordingSink();
        var (savedSink, savedSwitch) = (ScriptLogBridge.Sink, ScriptLogBridge.DebugLogOutput);
        Meminfo.ResetForTests();
        Meminfo.TablePath = Path.Combine(e.DataDir, "no-meminfo");
        try
        {
            ScriptLogBridge.Sink = sink;
            ScriptLogBridge.DebugLogOutput = false;
            new GameObject("overlay").AddComponent<BaseLoggerInfo>();
            e.Step(2);
            Assert.Equal(told, sink.Lines.Contains("Could not get Memory Info"));
            Assert.DoesNotContain(e.Log.Messages, m => m.message.Contains("Could not get Memory Info"));
        }
        finally
        {
            (ScriptLogBridge.Sink, ScriptLogBridge.DebugLogOutput) = (savedSink, savedSwitch);
            Meminfo.ResetForTests();
        }
    }

    [Fact]
    public void The_scripts_switch_the_overlay_on()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        GameKit.ResetCore();
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            new GameObject("overlay").AddComponent<BaseLoggerInfo>();
            e.Step(2);
            lua.State.DoString("BaseLoggerInfo.SetBaseLoggerInfoToggle(true)");
            e.Step(2);
            Assert.True(BaseLoggerInfo.enable);
            Assert.Contains(e.Backend.Last2D, c => c.Kind == DrawCommandKind.Text && c.Text == "Run Platform: LINUX");
        }
        finally
        {
            lua.Destroy();
            GameKit.ResetCore();
        }
    }
}

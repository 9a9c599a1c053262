using Engine;
using Fixtures;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.console;

/// <summary>The console window from its built-in layout, driven by scripted keys as a developer would.</summary>
public sealed class UIConsoleTests : IDisposable
{
    readonly TestEngine _e = new(width: 1280, height: 720);
    readonly ConsoleMgr _m;

    public UIConsoleTests() => _m = StartConsole(_e);

    /// <summary>The console over a fresh core, with the UI root it shows in.</summary>
    internal static ConsoleMgr StartConsole(TestEngine e)
    {
        GameKit.ResetCore();
        e.Manifest("{}");
        CVarTable.Start();
        ComponentTypes.RegisterAssembly(typeof(UIConsole).Assembly);
        e.InstallResources();
        Framework.GameAppInstaller.CreateUIRoot();
        return new ConsoleMgr();
    }

    public void Dispose()
    {
        _m.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    void Frame(Action<InputState>? keys = null)
    {
        _e.Backend.InputScript = keys;
        _e.Step();
        _m.Update();
    }

    /// <summary>A key held for one frame (scripted keys stay held until let go).</summary>
    void Press(KeyCode key)
    {
        Frame(s => s.SetKey(key, true));
        Frame(s => s.SetKey(key, false));
    }

    void Type(string line)
    {
        Frame(s => s.AddText(line));
        Press(KeyCode.Return);
        Frame();
    }

    UIEndlessLabel View => _m.console!.fastLabel!;

    /// <summary>The rows on screen, top to bottom, with their colours.</summary>
    List<(string text, Color color)> Shown()
    {
        var panel = View.panel!;
        var clip = panel.finalClipRegion;
        float top = clip.Y + clip.W / 2, bottom = clip.Y - clip.W / 2;
        return View.labels
            .Select(l => (l, y: panel.transform.InverseTransformPoint(l.transform.position).Y))
            .Where(r => r.l.gameObject.activeInHierarchy && r.y < top && r.y > bottom && r.l.text != UnGfx.Space)
            .OrderByDescending(r => r.y)
            .Select(r => (r.l.text, r.l.color))
            .ToList();
    }

    [Fact]
    public void The_console_key_opens_the_window_and_typed_lines_show_their_answers_at_the_end()
    {
        Frame();
        Press(KeyCode.BackQuote);
        var view = Assert.IsType<UIConsole>(_m.console);
        Assert.True(view.input!.isSelected);
        Assert.Equal(-347f, view.transform.localPosition.X);

        Type("/?");
        var shown = Shown();
        Assert.Contains((">>> /?", Color.green), shown);
        Assert.Contains(("= showdev", Color.green), shown);
        Assert.Equal(("= End Of Command List", Color.green), shown[^1]);
        Assert.Equal("/?", view.input.value); // the line stays, selected, for the next one
        Assert.True(view.input.isSelected);

        Type("sys");
        Assert.Contains(Shown(), r => r.text.StartsWith("= Platform: ", StringComparison.Ordinal) && r.color == Color.green);
        Assert.StartsWith("= Net reachability: ", Shown()[^1].text);

        Type("nosuch");
        Assert.Equal([(">>> nosuch", Color.green), ("* *** Unknown Command: nosuch ***", Color.yellow)], Shown().TakeLast(2));

        Type("close");
        Assert.Null(_m.console);
        Frame();
        Assert.False(view);
    }

    [Fact]
    public void Up_and_down_walk_the_typed_lines_clamped_at_both_ends_and_again_after_a_reopen()
    {
        Frame();
        Press(KeyCode.BackQuote);
        var view = _m.console!;
        Type("sys");
        Type("/?");
        Type("nosuch");
        Assert.Equal("nosuch", view.input!.value);
        var seen = new List<string>();
        foreach (var key in new[] { KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow })
        {
            Press(key);
            seen.Add(view.input.value);
        }
        Assert.Equal(["/?", "sys", "sys", "/?", "nosuch", "nosuch"], seen);

        // a fetched line runs as typed and becomes the newest entry; the walk starts from it the next time
        Press(KeyCode.UpArrow);
        Press(KeyCode.UpArrow);
        Press(KeyCode.Return);
        Frame();
        Assert.Equal(["sys", "/?", "nosuch", "sys"], _m.history);
        Press(KeyCode.UpArrow);
        Assert.Equal("nosuch", view.input.value);

        // a fetched line is there to be edited: typing goes on after it
        Type("x");
        Assert.Equal("nosuchx", _m.history[^1]);
        Type("close");
        Frame();
        Press(KeyCode.BackQuote);
        var again = _m.console!;
        Assert.Equal("close", again.input!.value);
        Press(KeyCode.UpArrow);
        Assert.Equal("nosuchx", again.input.value);
    }

    [Fact]
    public void Scrolled_away_the_view_stays_put_and_scrolling_to_the_end_brings_it_back()
    {
        for (var i = 0; i < 600; i++) _m.Log("line " + i);
        Frame();
        Press(KeyCode.BackQuote);
        Frame();
        Assert.Equal("line 599", Shown()[^1].text);
        View.scrollView!.MoveRelative(new Vector3(0, -20 * View.ItemSize, 0));
        var before = Shown();
        Assert.Equal("line 579", before[^1].text);
        // lines that reach the data do not move the view
        _m.textdata!.PushText("newer");
        Frame();
        Assert.Equal(before, Shown());
        // scrolling to the end brings the view back down to the newest lines
        View.ScrollToEnd();
        Frame();
        Assert.Contains(Shown(), r => r.text == "line 599");
    }

    /// <summary>Lines that reach an open window one to three at a time, each batch placed in a frame of its own,
    /// keep the newest line in view: the follow step's position reset measures the rows (not a drag area where
    /// the log began), and the clip stays with the content when the reset recycles rows.</summary>
    [Fact]
    public void Lines_arriving_across_frames_keep_the_newest_in_view()
    {
        for (var i = 0; i < 200; i++) _m.Log("line " + i);
        Frame();
        Press(KeyCode.BackQuote);
        Frame();
        Assert.Equal("line 199", Shown()[^1].text);
        for (var i = 0; i < 40; i++)
        {
            for (var k = 0; k <= i % 3; k++) _m.Log($"more {i}.{k}");
            Frame();
            Assert.Equal($"more {i}.{i % 3}", Shown()[^1].text);
        }
    }

    [Theory]
    [InlineData(10, 32)]
    [InlineData(40, 64)]
    [InlineData(64, 64)]
    [InlineData(65, 128)]
    public void The_watch_page_lists_every_variable_in_a_store_sized_to_a_power_of_two(int vars, int capacity)
    {
        Press(KeyCode.BackQuote);
        var view = _m.console!;
        for (var i = 0; CVarTable.GetWatchVarCount() < vars; i++) CVar.GetSafeCvar("v" + i, i);
        view.OnWatch(null);
        Assert.Equal((capacity, "Console"), (view.varDatas!.maxListCount, view.watchTitle!.text));
        Frame();
        Assert.Same(view.varDatas, View.LabelData);
        Assert.Equal(vars, view.varDatas.Tail);
        // a submitted "set" shows the new value at once; leaving the page shows the console text again
        view.input!.value = "set v0 7";
        view.OnEnter(null);
        Frame();
        Assert.Contains("v0: 7", Enumerable.Range(0, vars).Select(i => view.varDatas.GetParagraph(i).text));
        view.OnWatch(null);
        Assert.Same(_m.textdata, View.LabelData);
        Assert.Equal("WatchVars", view.watchTitle.text);
    }

    [Theory]
    [InlineData(1920, 1080, -347)]
    [InlineData(1280, 720, -347)]
    [InlineData(1024, 768, -205)]
    [InlineData(800, 0, 221)]
    public void The_window_moves_left_by_the_screen_shape(int w, int h, int x) => Assert.Equal(x, UIConsole.WindowX(w, h));

    [Theory]
    [InlineData(KeyCode.BackQuote, "`")]
    [InlineData(KeyCode.Escape, "")]
    public void While_the_console_has_the_keys_they_walk_nothing_and_the_console_key_or_escape_closes_it(KeyCode close, string typed)
    {
        new GameObject("stick").AddComponent<JiggleControl>();
        int moves = 0;
        void Moved(MovingJoystick _) => moves++;
        JiggleControl.On_JoystickMove += Moved;
        try
        {
            Press(KeyCode.BackQuote);
            var view = _m.console!;
            Frame(s => { s.SetKey(KeyCode.D, true); s.AddText("d"); });
            Frame(s => s.AddText("ddd"));
            Frame(s => s.SetKey(KeyCode.D, false));
            Assert.Equal(0, moves);
            Assert.Equal("dddd", view.input!.value);

            // the key's press closes the window (the character it types goes nowhere), and it stays closed
            Frame(s => { s.SetKey(close, true); s.AddText(typed); });
            Frame(s => s.SetKey(close, false));
            Assert.Null(_m.console);
            Frame();
            Assert.Null(_m.console);
            Assert.False(view);

            // closed, the keys walk again
            Frame(s => s.SetKey(KeyCode.D, true));
            Frame(s => s.SetKey(KeyCode.D, false));
            Assert.True(moves > 0);
        }
        finally
        {
            JiggleControl.On_JoystickMove -= Moved;
        }
    }

    [Fact]
    public void Enter_with_an_empty_line_only_scrolls_and_close_reports_once()
    {
        Press(KeyCode.BackQuote);
        var view = _m.console!;
        var pending = _m.textdata!.textList.Count + _m.textdata.Tail;
        view.input!.value = "";
        view.OnEnter(null);
        Assert.Equal(pending, _m.textdata.textList.Count + _m.textdata.Tail);
        var closed = 0;
        view.OnUIClosed += () => closed++;
        view.Close();
        view.Close();
        Assert.Equal(1, closed);
        Assert.Null(_m.console);
    }
}

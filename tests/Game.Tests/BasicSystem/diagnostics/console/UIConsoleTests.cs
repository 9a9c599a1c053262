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

    public UIConsoleTests()
    {
        GameKit.ResetCore();
        _e.Manifest("{}");
        CVarTable.Start();
        ComponentTypes.RegisterAssembly(typeof(UIConsole).Assembly);
        _e.InstallResources();
        Framework.GameAppInstaller.CreateUIRoot();
        _m = new ConsoleMgr();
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
}

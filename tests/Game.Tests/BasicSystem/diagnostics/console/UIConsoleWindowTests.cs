using Engine;
using Fixtures;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.console;

/// <summary>The console window drawn in a window over a frame's other layers: nothing shows over it or through it.</summary>
public sealed class UIConsoleWindowTests : IDisposable
{
    readonly TestEngine _e;
    readonly ConsoleMgr _m;

    public UIConsoleWindowTests()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        _e = new TestEngine(width: 1280, height: 720, backend: new RaylibBackend());
        _m = UIConsoleTests.StartConsole(_e);
    }

    public void Dispose()
    {
        _m.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    /// <summary>A corner label of the frame's overlays, as the frame counter and the caption are drawn.</summary>
    sealed class CornerMark : MonoBehaviour
    {
        void OnGUI()
        {
            Graphics2D.DrawRect(new Rect(0, 0, 240, 40), Color.magenta);
            Graphics2D.DrawRect(new Rect(0, 660, 240, 60), Color.magenta);
        }
    }

    void Frame()
    {
        _e.Step();
        _m.Update();
    }

    [Fact]
    public void The_open_console_covers_the_overlays_and_the_panels_under_it()
    {
        new GameObject("corner").AddComponent<CornerMark>();
        // a head-up panel above the console's depth in the UI root, under the console's text
        var root = UIRoot.list[0].gameObject;
        var hud = new GameObject("hud") { layer = 5 };
        hud.transform.SetParent(root.transform, false);
        hud.AddComponent<UIPanel>().depth = 31000;
        var bar = new GameObject("bar") { layer = 5 };
        bar.transform.SetParent(hud.transform, false);
        bar.transform.localPosition = new Vector3(-400, 0, 0);
        var tex = bar.AddComponent<UITexture>();
        tex.mainTexture = Texture2D.whiteTexture;
        tex.color = Color.magenta;
        tex.width = 200;
        tex.height = 200;

        Frame();
        static bool Magenta(Color32 c) => c.r > 200 && c.b > 200 && c.g < 60;
        // rows bottom first
        var before = WindowShot.Take(_e).GetPixels32();
        Assert.True(Magenta(before[(720 - 20) * 1280 + 100]) && Magenta(before[360 * 1280 + 240]), "the marks are drawn while the console is shut");

        _m.Show(true);
        Assert.NotNull(_m.console);
        Frame();
        var shot = WindowShot.Take(_e, "console-over-everything").GetPixels32();
        // the console's window is the left 586 pixels, the whole height: none of the marks shows in it, over or through
        int seen = 0;
        for (int y = 0; y < 720; y += 2)
            for (int x = 0; x < 580; x += 2)
                if (Magenta(shot[y * 1280 + x]) || (shot[y * 1280 + x] is var c && c.r > c.g + 12 && c.b > c.g + 12)) seen++;
        Assert.True(seen == 0, $"{seen} points of the marks show in the console's window");
        Assert.Empty(_e.Log.Errors);
    }
}

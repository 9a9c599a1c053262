using Xunit;

namespace Client.Tests;

/// <summary>
/// The window on screens of several sizes: where it fits it keeps its own size, in the middle of the screen; on a
/// screen smaller than it (a small laptop's) it is made as large as fits, of the same shape, so that its edges and
/// the controls drawn there stay in sight.
/// </summary>
public sealed class SmallScreenTests
{
    [Theory]
    [InlineData(1024, 600, 1024, 576, 0, 12)]
    [InlineData(1280, 800, 1280, 720, 0, 40)]
    [InlineData(800, 1000, 800, 450, 0, 275)]
    public void The_window_fits_its_screen(int screenW, int screenH, int w, int h, int x, int y)
    {
        using var display = new OwnDisplay(screenW, screenH);
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--frames", "40000", "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        run.WaitFor("First frame drawn", 120);
        var win = display.Xdotool($"search --sync --pid {run.Id}").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(win), run.Describe());
        var shape = display.Xdotool("getwindowgeometry --shell " + win).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal((w, h, x, y), (int.Parse(shape["WIDTH"]), int.Parse(shape["HEIGHT"]), int.Parse(shape["X"]), int.Parse(shape["Y"])));
        // the game reads the window's own size
        run.WaitFor($"currentPhoneHeight={h}", 60);
        Assert.Contains($"currentPhoneWidth={w}", run.Stdout);
        bool fitted = w != 1280;
        Assert.Equal(fitted, run.Stdout.Contains($"The screen is {screenW}x{screenH}: the window opens at {w}x{h}"));
    }
}

using System.Diagnostics;
using Xunit;

namespace Client.Tests;

/// <summary>
/// The window on screens of several sizes: where it fits it keeps its own size, in the middle of the screen; on a
/// screen smaller than it (a small laptop's) it is made as large as fits, of the same shape, so that its edges and
/// the controls drawn there stay in sight.
/// </summary>
public sealed class SmallScreenTests
{
    static string Xdotool(string display, string args)
    {
        var info = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output.Trim();
    }

    [Theory]
    [InlineData(1024, 600, 1024, 576, 0, 12)]
    [InlineData(1280, 800, 1280, 720, 0, 40)]
    [InlineData(800, 1000, 800, 450, 0, 275)]
    public void The_window_fits_its_screen(int screenW, int screenH, int w, int h, int x, int y)
    {
        int n = Enumerable.Range(340, 40).First(i => !File.Exists($"/tmp/.X{i}-lock") && !File.Exists($"/tmp/.X11-unix/X{i}"));
        using var server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 {screenW}x{screenH}x24 -nolisten tcp")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        try
        {
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            Assert.True(File.Exists($"/tmp/.X11-unix/X{n}"), "Xvfb did not start");
            using var s = new Scratch();
            using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--frames", "40000", "--data", s.Path("data")],
                new Dictionary<string, string?> { ["DISPLAY"] = $":{n}" });
            run.WaitFor("First frame drawn", 120);
            var win = Xdotool($":{n}", $"search --sync --pid {run.Id}").Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(win), run.Describe());
            var shape = Xdotool($":{n}", "getwindowgeometry --shell " + win).Split('\n')
                .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
            Assert.Equal((w, h, x, y), (int.Parse(shape["WIDTH"]), int.Parse(shape["HEIGHT"]), int.Parse(shape["X"]), int.Parse(shape["Y"])));
            // the game reads the window's own size
            run.WaitFor($"currentPhoneHeight={h}", 60);
            Assert.Contains($"currentPhoneWidth={w}", run.Stdout);
            bool fitted = w != 1280;
            Assert.Equal(fitted, run.Stdout.Contains($"The screen is {screenW}x{screenH}: the window opens at {w}x{h}"));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            // a killed server leaves its lock and socket behind
            File.Delete($"/tmp/.X{n}-lock");
            File.Delete($"/tmp/.X11-unix/X{n}");
        }
    }
}

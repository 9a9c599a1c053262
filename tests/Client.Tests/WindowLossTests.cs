using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>
/// The window taken away under the running program: destroyed outright (as some window managers and a desktop's
/// logout do), or with its whole display (the server ended), it is a close like the close button's, so the quit
/// step runs and the run ends with exit code 0.
/// </summary>
public sealed class WindowLossTests
{
    [Fact]
    public void A_destroyed_window_ends_the_run_through_its_quit_step_with_exit_code_0()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--frames", "40000", "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        run.WaitFor("First frame drawn", 120);
        // this run's own window, whatever else the display shows
        var win = OwnDisplay.Xdotool(null, $"search --sync --pid {run.Id}").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(win), run.Describe());
        // a few frames drawn on it first
        Thread.Sleep(1500);
        OwnDisplay.Xdotool(null, "windowclose " + win);
        Assert.Equal(0, run.Exit(60));
        var log = File.ReadAllText(s.Path("data/Debug.Log"));
        Assert.Contains("the window is gone; quitting", log);
        Assert.Contains("Begin quit", log);
        Assert.DoesNotContain("X Error of failed request", run.Stderr);
    }

    [Fact]
    public void A_display_that_ends_under_the_program_ends_the_run_through_its_quit_step_with_exit_code_0()
    {
        // a display server of this test's own, ended while the program draws on it
        using var display = new OwnDisplay();
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--frames", "40000", "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        run.WaitFor("First frame drawn", 120);
        Thread.Sleep(1500);
        display.Kill();
        Assert.Equal(0, run.Exit(60));
        var log = File.ReadAllText(s.Path("data/Debug.Log"));
        Assert.Contains("The connection to the X display broke: the window is gone; quitting", log);
        Assert.Contains("Begin quit", log);
    }
}

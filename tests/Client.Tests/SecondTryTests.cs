using System.Diagnostics;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>
/// The default run played with the keys in a window: the role made, the level left to the wolves until the hero falls,
/// then "try again" with Enter. The level loads afresh and the second try must play as the first: the hero is staged
/// in the scene loaded again (not in the one it lost, which goes away with its ground and camera), stands on that
/// scene's ground, and its swings kill the wolves around it.
/// </summary>
[Collection(SecondTryTests.Keys)]
public sealed class SecondTryTests
{
    /// <summary>The keys go to the focused window: no other test's window opens while this one plays.</summary>
    public const string Keys = "keys to the focused window";

    static string Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, UseShellExecute = false })!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output.Trim();
    }

    static string s_window = "";

    // a key held across a few frames, as a person presses it, on the program's window
    static void Press(string key)
    {
        if (s_window.Length > 0) Xdotool("windowfocus --sync " + s_window);
        Xdotool("keydown " + key);
        Thread.Sleep(150);
        Xdotool("keyup " + key);
    }

    // a press a loaded machine may miss (a frame that reads no key) is pressed again until the run answers it
    static void PressUntil(ProgramRun run, string key, string answer, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        do
        {
            Press(key);
            for (int i = 0; i < 20 && !run.Stdout.Contains(answer, StringComparison.Ordinal); i++) Thread.Sleep(50);
        }
        while (!run.Stdout.Contains(answer, StringComparison.Ordinal) && DateTime.UtcNow < until);
        run.WaitFor(answer, 1);
    }

    static int After(string log, string text, int from)
    {
        int i = log.IndexOf(text, from, StringComparison.Ordinal);
        return i < 0 ? -1 : i;
    }

    static string Line(string log, int at)
    {
        int end = log.IndexOf('\n', at);
        return end < 0 ? log[at..] : log[at..end];
    }

    [Fact]
    public void A_level_lost_and_tried_again_stages_the_hero_on_the_scene_loaded_afresh_where_its_swings_kill()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--frames", "40000", "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        Xdotool("keyup j Return");
        run.WaitFor("playthrough: step 1 done", 120);
        var win = Xdotool("search --sync --name ^Client$").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(win), run.Describe());
        s_window = win;
        Xdotool($"mousemove --window {win} 640 700");
        Thread.Sleep(500);
        PressUntil(run, "Return", "creator: board rebuilt", 30);
        // the creator's page takes its keys once it stands drawn, the pointer off its sliders and board
        Thread.Sleep(4000);
        Xdotool($"mousemove --window {win} 640 700");
        PressUntil(run, "Return", "playthrough: step 3 done", 45);
        run.WaitFor("playthrough: step 4 done", 120);
        // nothing fights the wolves: the hero falls and the defeat panel takes Enter
        run.WaitFor("defeat panel shown", 150);
        Thread.Sleep(500);
        PressUntil(run, "Return", "playthrough: trying the level again (try 2)", 15);
        int retry = run.Stdout.IndexOf("playthrough: trying the level again (try 2)", StringComparison.Ordinal);
        var until = DateTime.UtcNow.AddSeconds(60);
        while (After(run.Stdout, "playthrough: step 4 done", retry) < 0 && DateTime.UtcNow < until) Thread.Sleep(20);
        // the swings start with the wolves of the first wave about the hero, as in a first try
        until = DateTime.UtcNow.AddSeconds(30);
        while (After(run.Stdout, "killed (1 so far)", retry) < 0 && DateTime.UtcNow < until)
        {
            Press("j");
            Thread.Sleep(250);
        }
        var log = run.Stdout;
        // the lost level's monsters went with it: the registry holds as many at the second entry as at the first
        const string entered = "level: entered level 1001, active true, monsters registered ";
        int first = After(log, entered, 0), second = After(log, entered, retry);
        Assert.True(first > 0 && second > 0, run.Describe());
        Assert.Equal(Line(log, first), Line(log, second));
        int loaded = After(log, "level: scene loaded", retry), staged = After(log, "playthrough: step 4 done", retry);
        Assert.True(loaded > 0 && staged > loaded, $"the second try staged the hero before its scene loaded afresh\n{run.Describe()}");
        Assert.True(After(log, "killed (1 so far)", retry) > 0, $"no swing of the second try killed a wolf\n{run.Describe()}");
        // the hero's controller finds the ground under it: it is never put back as one that walked off
        Assert.DoesNotContain("Hero Move Error", run.Stdout + run.Stderr);
    }
}

[CollectionDefinition(SecondTryTests.Keys, DisableParallelization = true)]
public sealed class KeysCollection;

using System.Diagnostics;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>
/// The default run played with the keys in a window: the role made, the level left to the wolves until the hero falls,
/// then "try again" with Enter, three times. The level loads afresh and each try must play as the first: the wolves
/// of the lost try stop alive, the hero is staged in the scene loaded again (not in the one it lost, which goes away
/// with its ground and camera), stands upright on that scene's ground, and its swings kill the wolves around it.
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

    static int Count(string log, string text)
    {
        int n = 0;
        for (int i = log.IndexOf(text, StringComparison.Ordinal); i >= 0; i = log.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    static void Until(Func<bool> done, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until) Thread.Sleep(50);
    }

    // the hero's posture lines of the log file (one a second) between two places of it
    static List<string> Postures(string file, int from, int to)
    {
        var found = new List<string>();
        const string mark = "playthrough: hero at (";
        for (int i = file.IndexOf(mark, from, StringComparison.Ordinal); i >= 0 && (to < 0 || i < to); i = file.IndexOf(mark, i + 1, StringComparison.Ordinal))
            found.Add(Line(file, i));
        return found;
    }

    const int Tries = 3;

    [Fact]
    public void A_level_lost_and_tried_again_three_times_plays_each_try_as_new_with_the_hero_upright_and_the_wolves_alive_at_each_defeat()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--frames", "60000", "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        string File() => System.IO.File.ReadAllText(s.Path("data/Debug.Log"));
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
        for (int t = 1; t <= Tries; t++)
        {
            // nothing fights the wolves: the hero falls and the defeat panel takes Enter
            Until(() => Count(run.Stdout, "defeat panel shown") >= t, 150);
            Assert.True(Count(run.Stdout, "defeat panel shown") >= t, $"try {t}: no defeat\n{run.Describe()}");
            Thread.Sleep(1500);
            // the wolves stopped standing and alive: none posted its death as the hero fell
            var file = File();
            int fell = -1;
            for (int k = 0; k < t; k++) fell = file.IndexOf("playthrough: step 5: the hero fell", fell + 1, StringComparison.Ordinal);
            int panel = file.IndexOf("defeat panel shown", fell, StringComparison.Ordinal);
            Assert.True(fell > 0 && panel > fell, $"try {t}: the fall and the panel are not in the log file");
            Assert.DoesNotContain("Play_Sample_Death", file[fell..panel]);
            Assert.Matches(@"halted: [1-9][0-9]* monsters stand alive", file[fell..panel]);
            // the fallen hero lies
            Assert.Contains(Postures(file, fell, -1), l => l.Contains(", fallen: ", StringComparison.Ordinal));
            string again = $"playthrough: trying the level again (try {t + 1})";
            PressUntil(run, "Return", again, 15);
            int retry = run.Stdout.IndexOf(again, StringComparison.Ordinal);
            Until(() => After(run.Stdout, "playthrough: step 4 done", retry) >= 0, 60);
            Assert.True(After(run.Stdout, "playthrough: step 4 done", retry) >= 0, $"try {t + 1} did not start\n{run.Describe()}");
            // stood up, it stands upright through the try's first seconds
            Thread.Sleep(4000);
            file = File();
            int from = file.IndexOf(again, StringComparison.Ordinal);
            var standing = Postures(file, from, file.IndexOf("playthrough: step 5: the hero fell", from, StringComparison.Ordinal));
            Assert.True(standing.Count >= 2, $"try {t + 1}: too few posture lines\n{string.Join('\n', standing)}");
            Assert.All(standing, l => Assert.Contains(", upright: ", l));
        }
        // the last try's swings start with the wolves of the first wave about the hero, as in a first try
        int last = run.Stdout.IndexOf($"playthrough: trying the level again (try {Tries + 1})", StringComparison.Ordinal);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (After(run.Stdout, "killed (1 so far)", last) < 0 && DateTime.UtcNow < until)
        {
            Press("j");
            Thread.Sleep(250);
        }
        var log = run.Stdout;
        // the lost level's monsters went with it: the registry holds as many at each entry as at the first
        const string entered = "level: entered level 1001, active true, monsters registered ";
        int first = After(log, entered, 0), lastEntry = After(log, entered, last);
        Assert.True(first > 0 && lastEntry > 0, run.Describe());
        Assert.Equal(Line(log, first), Line(log, lastEntry));
        int loaded = After(log, "level: scene loaded", last), staged = After(log, "playthrough: step 4 done", last);
        Assert.True(loaded > 0 && staged > loaded, $"the last try staged the hero before its scene loaded afresh\n{run.Describe()}");
        Assert.True(After(log, "killed (1 so far)", last) > 0, $"no swing of the last try killed a wolf\n{run.Describe()}");
        // each entry is a new one: nothing of the last grows (a button's list longer than its places), and no error
        // line reaches the terminal
        var terminal = run.Stdout + run.Stderr;
        Assert.DoesNotContain("Common init out of range", terminal);
        Assert.DoesNotContain(terminal.Split('\n'), l => l.StartsWith("Error: ", StringComparison.Ordinal));
        // the hero's controller finds the ground under it: it is never put back as one that walked off
        Assert.DoesNotContain("Hero Move Error", terminal);
    }
}

[CollectionDefinition(SecondTryTests.Keys, DisableParallelization = true)]
public sealed class KeysCollection;

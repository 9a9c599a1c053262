using System.Globalization;
using System.Text.RegularExpressions;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>The camera sample pages run headless; their logs carry what the cameras did.</summary>
public sealed class CameraPagesTests
{
    /// <summary>The page's log up to the line it reports last for the test, however long the start-up took.</summary>
    static string Run(string page, string until)
    {
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", page, "--headless", "--frames", ProgramRun.FrameGuard, "--data", s.Path("data")]);
        Assert.True(run.EndAfter(until) == 0, run.Describe());
        Assert.DoesNotContain("Lua error", run.Stdout);
        return run.Stdout;
    }

    [Fact]
    public void The_cameras_page_culls_monsters_past_200_plays_the_clip_round_the_hero_and_eases_back()
    {
        var log = Run("cameras", ", StaticPos -> StaticLine");
        Assert.Contains("cameras: Monster at 150: depth 150.0, the Monster layer culls at 200, drawn True", log);
        Assert.Contains("cameras: Monster at 250: depth 250.0, the Monster layer culls at 200, drawn False", log);
        // the clip moves the main camera round the hero (who stands near z 2.5): it leaves the fixed camera's place
        var clip = Regex.Matches(log, @"the clip camera at \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\), brain on MainCamera").ToList();
        Assert.True(clip.Count >= 3, log);
        Assert.Contains(clip, m => Math.Abs(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)) > 3f);
        // back on the fixed camera the brain blends instead of cutting
        Assert.Matches(@"back from the clip, blending True at 0\.[1-9]", log);
    }

    [Fact]
    public void The_fight_page_locks_with_the_foe_beside_the_hero_and_hands_the_accelerated_run_to_the_fast_run_model()
    {
        var log = Run("fightcamera", "fight frame 299:");
        // the lock's camera stands behind the hero on the line to the foe, which stays within the 20-degree cone
        var lockView = Regex.Match(log, @"fight: the lock view shows the foe ([\d.]+) m from the hero, ([\d.]+) degrees off the line of sight");
        Assert.True(lockView.Success, log);
        Assert.InRange(float.Parse(lockView.Groups[1].Value, CultureInfo.InvariantCulture), 2.5f, 3.5f);
        Assert.InRange(float.Parse(lockView.Groups[2].Value, CultureInfo.InvariantCulture), 0f, 20.1f);
        // the start screen's warm tint and radial blur are the start page's own
        Assert.DoesNotContain("camera tint", log);
        Assert.Contains("fight: accelerated run; the fast run is open, playing, running (state 1, host this camera), fight state True", log);
        Assert.Matches(@"fight frame 29\d: model FastRun, .* fov 6[5-9]\.", log);
    }
}

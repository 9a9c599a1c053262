using Engine;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>
/// The run without a person (what run.sh does without a display): the play-through plays alone into the sample
/// level, and the screenshot is the frame its script names, the hero on the ground amid the first wave, however
/// long the road there took.
/// </summary>
public sealed class AutoplayScreenshotTests
{
    [Fact]
    public void The_script_times_the_screenshot_in_the_level_amid_the_first_wave_and_the_run_ends_there()
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        using var game = new Tools.Loopback.GameServer(0);
        using var s = new Scratch();
        var shot = s.Path("shot.png");
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--autoplay", "--gateway", game.GatewayUrl, "--screenshot", shot, "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        Assert.True(run.Exit(150) == 0, run.Describe());
        var log = run.Stdout;
        // the level's road, in order: loaded, entered, its first trigger, its wave born, then the script's word
        int at = 0;
        foreach (var line in new[] { "level: scene loaded", "LevelSys.Enter 1001", "level: trigger placed: group 1, flock 0",
                     "level: wave: group 1, flock 0", "level: monster born", "level: monster born", "level: monster born",
                     "Screenshot asked by the script: the hero at", "Screenshot saved to " + shot })
        {
            int i = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(i >= 0, $"no \"{line}\" after the line before it\n{run.Describe()}");
            at = i + line.Length;
        }
        Assert.DoesNotContain("did not reach its screenshot's moment", log);
        // the run ended with the picture, not with the fight
        Assert.DoesNotContain("playthrough: step 5 done", log);

        var px = new RaylibImageCodec().Decode(File.ReadAllBytes(shot), out int w, out int h);
        Assert.True(px != null && w == 1280 && h == 720, $"the screenshot is a 1280 by 720 picture ({w}x{h})");
        // the wave's green figures stand on the olive ground (whose green is far weaker)
        int green = px!.Count(c => c.g > c.r + 60 && c.g > c.b + 60);
        Assert.True(green > 3000, $"the monsters' green pixels: {green}");
    }
}

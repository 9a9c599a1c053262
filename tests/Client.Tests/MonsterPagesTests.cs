using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>The sample monsters acting in the sample level's scene: the AI page in a window, the level page headless.</summary>
public sealed class MonsterPagesTests
{
    [Fact]
    public void The_ai_page_monster_runs_up_to_the_hero_faces_it_and_bites_photographed_mid_bite()
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", "ai", "--frames", ProgramRun.FrameGuard, "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        // the run lasts until the page has photographed the bite, however long the start-up took
        Assert.True(run.EndAfter("ai: photo ai_bite.png") == 0, run.Describe());
        Assert.Contains("ai: hero 10001 and monster", run.Stdout);
        Assert.Contains("6.0 m apart; the monster's tree started", run.Stdout);
        Assert.Contains("ai: photo ai_bite.png", run.Stdout);
        // it bit within reach, facing the hero (who stands 6 m behind the monster's start, along -z)
        var bite = Regex.Match(run.Stdout, @"ai: bite 1 at frame \d+: ([0-9.]+) m from the hero, facing \((-?[0-9.]+), (-?[0-9.]+)\)");
        Assert.True(bite.Success, run.Describe());
        float F(int g) => float.Parse(bite.Groups[g].Value, CultureInfo.InvariantCulture);
        Assert.InRange(F(1), 1.4f, 2.1f);
        Assert.True(F(3) < -0.95f, $"facing ({F(2)}, {F(3)})");

        var path = Path.Combine(s.Path("data"), "photo", "ai_bite.png");
        var px = new RaylibImageCodec().Decode(File.ReadAllBytes(path), out int w, out int h);
        Assert.True(px != null && w == 1280 && h == 720, $"the photo is a 1280 by 720 picture ({w}x{h})");
        Color32 At(int x, int yFromTop) => px![(h - 1 - yFromTop) * w + x];
        int Count(int x0, int x1, int y0, int y1, Func<Color32, bool> what)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (what(At(x, y))) n++;
            return n;
        }
        // the grey wolf beyond the hero's right shoulder (the hero stands a step left of the birth point); the bite's
        // red fan on the ground right of the hero's feet
        int monster = Count(440, 570, 420, 570, c => c.r > 50 && Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) < 12);
        Assert.True(monster > 1000, $"the wolf's grey pixels: {monster}");
        // (the fan tints the stone floor red as it fills, and the bare floor is too blue to count; the hero's own red
        // is darker in green). A loaded machine can take the photo as the fill begins: a few hundred pixels are the fan
        int fan = Count(540, 680, 620, 690, c => c.r > 100 && c.r > c.g && c.g > 60 && c.b < 80);
        Assert.True(fan > 500, $"the warning fan's pixels: {fan}");
    }

    [Fact]
    public void The_level_page_places_door_scene_monster_and_volume_the_done_event_opens_the_door_the_wave_bites_and_a_monster_goes_to_the_pool_and_back()
    {
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", "level", "--headless", "--frames", ProgramRun.FrameGuard, "--data", s.Path("data")]);
        // the run lasts until the page's second report of the nearest monster, however long the start-up took
        Assert.True(run.EndAfter("level: frame 240: the nearest monster") == 0, run.Describe());
        var o = run.Stdout;
        int At(string line)
        {
            int i = o.IndexOf(line, StringComparison.Ordinal);
            Assert.True(i >= 0, line + "\n" + run.Describe());
            return i;
        }
        // the scene monster is born with the level's objects, before the level is entered
        Assert.True(At("level: monster born: 200002") < At("level: entered level 1001, active true"), run.Describe());
        int placed = At("level: trigger placed: group 1, flock 0, pass 0");
        int wave = At("level: wave: group 1, flock 0");
        At("level: trigger done: group 1, flock 0, pass 0");
        // the door hears the done event on the bus, the page's log line comes after
        int opened = At("scene block Door(Clone) opened");
        Assert.True(placed < wave && wave < opened, run.Describe());
        // the wave's monsters are foes: they reach the hero and bite it
        Assert.Matches(@"level: hero bitten at frame \d+: hp \d+ of \d+", o);
        // and stand off at their reach, not inside the hero
        var near = Regex.Matches(o, @"level: frame \d+: the nearest monster ([0-9.]+) m from the hero");
        Assert.True(near.Count > 0, run.Describe());
        Assert.InRange(float.Parse(near[^1].Groups[1].Value, CultureInfo.InvariantCulture), 0.5f, 2.2f);
        Assert.DoesNotContain("状态机", o);

        // a monster goes to the pool and back: parked and unregistered, then the same object taken again, whole, the
        // scripts told it is ready before it is born, registered again; and parked once more
        int made = At("level: pool trip: monster ");
        int parked = At(" parked, registered false");
        var back = Regex.Match(o, @"level: pool trip: monster \d+ taken back from the pool, the same object true, hp (\d+) of (\d+), registered true, told ([A-Z_, ]+)");
        Assert.True(back.Success, run.Describe());
        Assert.True(long.Parse(back.Groups[1].Value) > 0 && back.Groups[1].Value == back.Groups[2].Value, back.Value);
        var told = back.Groups[3].Value.Split(", ");
        Assert.True(Array.IndexOf(told, "MSG_ACTOR_RES_COMPLETE") is >= 0 and var ready && ready < Array.IndexOf(told, "MSG_MONSTER_BORN"), back.Value);
        Assert.True(made < parked && parked < back.Index && back.Index < At(" parked again"), run.Describe());
    }
}

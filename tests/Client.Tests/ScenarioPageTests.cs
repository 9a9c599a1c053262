using Engine;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>The sample scenario on the hero in the sample level, photographed before, during the subtitle, under the fade and after.</summary>
public sealed class ScenarioPageTests
{
    [Fact]
    public void The_scenario_hides_the_ui_walks_the_hero_to_the_mark_shows_its_subtitle_and_fade_and_brings_the_ui_back()
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        using var s = new Scratch();
        // the run lasts until the page has photographed the scenario's end, however long the start-up took
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", "scenario", "--frames", ProgramRun.FrameGuard, "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        Assert.True(run.EndAfter("scenario: photo scenario_after.png", 150) == 0, run.Describe());
        foreach (var line in new[] { "scenario: queue built on the hero", "scenario: started, UI hidden", "scenario: subtitle shown: The hero reached the marked point.",
                     "scenario: subtitle hidden", "scenario: fade 0.0 to 1.0 in 0.5 s", "scenario: ended, UI back", "queue empty true", "scenario: photo scenario_after.png" })
            Assert.True(run.Stdout.Contains(line, StringComparison.Ordinal), line + "\n" + run.Describe());
        // the walk: the hero stands on the marked point (2.5, -3.5) when the subtitle shows
        var at = System.Text.RegularExpressions.Regex.Match(run.Stdout, @"hero at \((-?[0-9.]+), (-?[0-9.]+)\) when the subtitle shows");
        Assert.True(at.Success, run.Describe());
        float hx = float.Parse(at.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        float hz = float.Parse(at.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(MathF.Abs(hx - 2.5f) < 0.2f && MathF.Abs(hz + 3.5f) < 0.2f, $"the hero at ({hx}, {hz}) when the subtitle shows");

        (Color32[] px, int w, int h) Read(string name)
        {
            var path = Path.Combine(s.Path("data"), "photo", name);
            var px = new RaylibImageCodec().Decode(File.ReadAllBytes(path), out int w, out int h);
            Assert.True(px != null && w == 1280 && h == 720, $"{name} is a 1280 by 720 picture ({w}x{h})");
            return (px!, w, h);
        }
        static Color32 At((Color32[] px, int w, int h) p, int x, int yFromTop) => p.px[(p.h - 1 - yFromTop) * p.w + x];
        // white pixels in a box: the sample screen's title letters across the middle, the subtitle's near the bottom
        static int White((Color32[] px, int w, int h) p, int x0, int x1, int y0, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (At(p, x, y) is var c && c.r > 230 && c.g > 230 && c.b > 230) n++;
            return n;
        }
        static int Title((Color32[] px, int w, int h) p) => White(p, 460, 820, 295, 335);
        static int Subtitle((Color32[] px, int w, int h) p) => White(p, 260, 900, 620, 660);

        var before = Read("scenario_before.png");
        var during = Read("scenario_subtitle.png");
        var fade = Read("scenario_fade.png");
        var after = Read("scenario_after.png");
        Assert.True(Title(before) > 300, $"the UI before: {Title(before)} title pixels");
        Assert.True(Title(during) < 50, $"the UI hidden during the subtitle: {Title(during)} title pixels");
        Assert.True(Subtitle(during) > 300, $"the subtitle: {Subtitle(during)} pixels");
        Assert.True(Subtitle(before) < 50 && Subtitle(after) < 50, "no subtitle before or after");
        // the ground under the band is darkened while the subtitle shows
        var band = At(during, 100, 610);
        Assert.True(band.g < 90, $"the subtitle band: {band}");
        foreach (var (x, y) in new[] { (100, 100), (640, 360), (1200, 650) })
        {
            var c = At(fade, x, y);
            Assert.True(c.r < 10 && c.g < 10 && c.b < 10, $"the fade covers ({x}, {y}): {c}");
        }
        Assert.True(Title(after) > 300, $"the UI back after: {Title(after)} title pixels");
        // the marked point, a yellow disc on the ground to the right
        var mark = At(before, 945, 570);
        Assert.True(mark.r > 200 && mark.g > 170 && mark.b < 80, $"the marked point: {mark}");
    }
}

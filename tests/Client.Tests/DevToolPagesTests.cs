using Engine;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>The developer tool pages in a window: the debug panel's FOV row narrowing the view, the guide editor's preview.</summary>
public sealed class DevToolPagesTests
{
    static (Color32[] px, int w, int h, string stdout) Shot(Scratch s, string page, int frames)
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        var shot = s.Path($"{page}_{frames}.png");
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", page, "--frames", frames.ToString(), "--screenshot", shot, "--data", s.Path("data" + frames)],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        Assert.True(run.Exit() == 0, run.Describe());
        var px = new RaylibImageCodec().Decode(File.ReadAllBytes(shot), out int w, out int h);
        Assert.True(px != null && w == 1280 && h == 720, run.Describe());
        return (px!, w, h, run.Stdout);
    }

    static Color32 At(Color32[] px, int w, int h, int x, int yFromTop) => px[(h - 1 - yFromTop) * w + x];

    [Fact]
    public void Moving_the_debug_panels_FOV_slider_narrows_the_3D_view()
    {
        using var s = new Scratch();
        var before = Shot(s, "debugpanel", 75);
        var after = Shot(s, "debugpanel", 150);
        Assert.Contains("debugpanel: camera page true, rows 20", before.stdout);
        Assert.Contains("debugpanel: FOV slider at 0.25:   15.000", after.stdout);
        // the view between the page (left) and the menu (right) changes
        int changed = 0;
        for (int y = 60; y < 660; y++)
        {
            for (int x = 580; x < 1120; x++)
            {
                Color32 a = At(before.px, 1280, 720, x, y), b = At(after.px, 1280, 720, x, y);
                if (Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))) > 24) changed++;
            }
        }
        Assert.True(changed > 540 * 600 / 5, $"{changed} pixels of the view changed");
    }

    [Fact]
    public void The_guide_editor_previews_a_focus_marker_with_its_finger_and_a_tips_bubble()
    {
        using var s = new Scratch();
        // the page types "22" 30 frames after the editor opens and mirrors it 210 frames later: the shot falls
        // between them however long the start-up takes on a loaded machine
        var (px, w, h, stdout) = Shot(s, "guideeditor", 160);
        Assert.Contains("guideeditor: guide type 22", stdout);
        int yellow = 0, skin = 0, green = 0;
        for (int y = 100; y < 480; y++)
            for (int x = 280; x < 640; x++)
            {
                var c = At(px, w, h, x, y);
                if (c.r > 230 && c.g > 190 && c.g < 235 && c.b < 80) yellow++;
                else if (c.r > 230 && c.g > 180 && c.g < 220 && c.b > 140 && c.b < 190) skin++;
                else if (c.g > 160 && c.r < 120 && c.b < 130 && c.g - c.r > 60) green++;
            }
        Assert.True(yellow > 1500, $"{yellow} pixels of the focus frame");
        Assert.True(skin > 1000, $"{skin} pixels of the finger");
        Assert.True(green > 10000, $"{green} pixels of the bubble's second background");
    }
}

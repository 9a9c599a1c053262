using Engine;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>The developer tool pages in a window: the debug panel's FOV row narrowing the view, the guide editor's preview.</summary>
public sealed class DevToolPagesTests
{
    /// <summary>A run of the page until it reports the photo of the moment `last`, with its stdout and its photos by name.</summary>
    static (string stdout, Func<string, (Color32[] px, int w, int h)> photo) Page(Scratch s, string page, string last)
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        var data = s.Path("data");
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", page, "--frames", ProgramRun.FrameGuard, "--data", data],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        Assert.True(run.EndAfter($"{page}: photo {page}_{last}.png") == 0, run.Describe());
        var stdout = run.Stdout;
        var photos = new Dictionary<string, (Color32[] px, int w, int h)>();
        foreach (var file in Directory.Exists(Path.Combine(data, "photo")) ? Directory.GetFiles(Path.Combine(data, "photo")) : [])
            photos[Path.GetFileName(file)] = run.Photo(data, Path.GetFileName(file));
        return (stdout, name => photos.TryGetValue(name, out var p) ? p : throw new Xunit.Sdk.XunitException($"no photo {name}\n{stdout}"));
    }

    static Color32 At(Color32[] px, int w, int h, int x, int yFromTop) => px[(h - 1 - yFromTop) * w + x];

    [Fact]
    public void Moving_the_debug_panels_FOV_slider_narrows_the_3D_view()
    {
        using var s = new Scratch();
        // photographed at the page's frame 60 (the camera page open) and 130 (40 after the slider moved)
        var (stdout, photo) = Page(s, "debugpanel", "fov");
        Assert.Contains("debugpanel: camera page true, rows 20", stdout);
        Assert.Contains("debugpanel: FOV slider at 0.25:   15.000", stdout);
        var before = photo("debugpanel_menu.png");
        var after = photo("debugpanel_fov.png");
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
        // the page types "22" 30 frames after the editor opens and mirrors it 210 frames later; its photo "type2"
        // falls between them by the page's own frames
        var (stdout, photo) = Page(s, "guideeditor", "type2");
        Assert.Contains("guideeditor: guide type 22", stdout);
        var (px, w, h) = photo("guideeditor_type2.png");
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

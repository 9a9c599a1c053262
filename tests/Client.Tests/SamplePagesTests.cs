using Engine;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>Sample pages of the program in a window, checked on their screenshot.</summary>
public sealed class SamplePagesTests
{
    [Fact]
    public void A_page_without_a_per_frame_beat_of_its_own_runs_without_script_errors()
    {
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--headless", "--sample", "lists", "--frames", "90", "--data", s.Path("data")]);
        Assert.True(run.Exit() == 0, run.Describe());
        Assert.DoesNotContain("Lua error", run.Stdout + run.Stderr);
    }

    [Fact]
    public void The_creator_page_shows_the_board_of_the_hue_its_script_picked()
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        using var s = new Scratch();
        // the page's photo "before" at its frame 30, the board built as the page opened
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", "creator", "--frames", ProgramRun.FrameGuard, "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        Assert.True(run.EndAfter("creator: photo creator_before.png") == 0, run.Describe());
        Assert.Contains("creator: board rebuilt for the ring point (-94, -34)", run.Stdout);
        var (pixels, w, h) = run.Photo(s.Path("data"), "creator_before.png");
        // the board (256 units square, pixel for pixel its picture, its centre 150 right of and 200 below the
        // window's) at 1280 by 720: the ring's point at 200 degrees is a sky blue, so the board's top right is that
        // hue and its top left white; rows are bottom first
        Color32 At(int x, int yFromTop) => pixels[(h - 1 - yFromTop) * w + x];
        var hue = At(900, 450);
        Assert.True(hue.b > 230 && hue.g is > 140 and < 200 && hue.r < 30, $"the board's pure colour: {hue}");
        var white = At(667, 437);
        Assert.True(white.r > 230 && white.g > 230 && white.b > 230, $"the board's white corner: {white}");
        var black = At(790, 684);
        Assert.True(black.r < 20 && black.g < 20 && black.b < 20, $"the board's black bottom: {black}");
        // the picks are marked (a white ring with a dark rim): on the ring at the logged point, 94 left of and 34
        // below its centre (490, 560), and on the board at its top right corner (918, 432), the colour chosen
        static bool Marked(Color32 c) => c.r > 225 && c.g > 225 && c.b > 225;
        foreach (var (x, y) in new[] { (396 + 7, 594), (396 - 7, 594), (396, 594 - 7) })
            Assert.True(Marked(At(x, y)), $"the ring's marker at ({x}, {y}): {At(x, y)}");
        // the head stays clear of the page's title (440 to 840 across, 288 to 338 down) and its hint line (90 to
        // 1190, 362 to 400): no skin there
        static bool Skin(Color32 c) => c.r > 150 && c.g > 110 && c.b > 80 && c.r > c.b + 20;
        foreach (var (x0, y0, x1, y1) in new[] { (440, 288, 840, 338), (90, 362, 1190, 400) })
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                    Assert.False(Skin(At(x, y)), $"the head over the page's lines at ({x}, {y}): {At(x, y)}");
        var ringHue = At(396 + 14, 594);
        Assert.True(ringHue.b > 200 && ringHue.r < 80, $"the ring beside its marker is the hue of the board: {ringHue}");
        Assert.True(Marked(At(917 - 7, 433)) && Marked(At(917, 433 + 7)), $"the board's marker at its top right: {At(917 - 7, 433)}, {At(917, 433 + 7)}");
    }

    [Fact]
    public void The_services_page_chats_plays_a_voice_message_and_shows_the_loopback_avatar_cut_square()
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        using var server = new Tools.Loopback.GameServer(0);
        using var s = new Scratch();
        // the page's photo at its frame 300, by when the loopback service has answered everything
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", "services", "--frames", ProgramRun.FrameGuard, "--data", s.Path("data"),
            "--server", "127.0.0.1:" + server.Port, "--gateway", server.GatewayUrl],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        Assert.True(run.EndAfter("services: photo services_services.png") == 0, run.Describe());
        foreach (var line in new[] { "chat: logged in as sample_player", "chat: joined sample_room", "chat: echo \"hello from the sample\"",
                     "voice: played to PLAYCOMPLETION_CALLBACK", "avatar: cut to a circle's square" })
            Assert.Contains("services: " + line, run.Stdout);
        Assert.Equal(1, server.Online.AvatarRequests);
        var (pixels, w, h) = run.Photo(s.Path("data"), "services_services.png");
        // the avatar frame (220 units square, 300 left of and 20 below the window's centre): the round face in the
        // middle, the picture's blue middle at the edges; its red sides were cut away
        Color32 At(int x, int yFromTop) => pixels[(h - 1 - yFromTop) * w + x];
        var face = At(340, 330);
        Assert.True(face.r > 220 && face.g > 170 && face.b < 130, $"the face: {face}");
        var edge = At(236, 290);
        Assert.True(edge.b > 90 && edge.r < 60, $"the picture's middle at the square's edge: {edge}");
    }

    [Fact]
    public void The_meter_page_shows_the_totals_of_its_scripted_fight_and_appends_them_to_the_meter_file()
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        using var s = new Scratch();
        // the meter's folder lies under the documents folder (else the persistent folder), here inside the scratch;
        // the page's photo at its frame 200, after the fight's last hit
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", "meter", "--frames", ProgramRun.FrameGuard, "--data", s.Path("data")],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY"), ["HOME"] = s.Path("home"),
            });
        Assert.True(run.EndAfter("meter: photo meter_meter.png") == 0, run.Describe());
        const string line = "meter: hero dealt 660 in 4 hits (min 90, avg 165, max 300), took 40; foe took 660";
        Assert.Contains(line + " (appended to SampleMeter.txt)", run.Stdout);
        var file = Assert.Single(Directory.GetFiles(s.Dir, "SampleMeter.txt", SearchOption.AllDirectories));
        Assert.Equal("DamageStatisticsLog", Path.GetFileName(Path.GetDirectoryName(file)));
        Assert.Equal(line + "\n", File.ReadAllText(file));
        var (pixels, w, h) = run.Photo(s.Path("data"), "meter_meter.png");
        // the status line's green letters, 20 units below the window's centre
        int green = 0;
        for (int y = 360; y < 400; y++)
            for (int x = 200; x < 1080; x++)
            {
                var p = pixels[(h - 1 - y) * w + x];
                if (p.g > 180 && p.r < 190 && p.b < 190 && p.g > p.r + 40) green++;
            }
        Assert.True(green > 200, $"the meter's line in green letters ({green} pixels)");
    }

    [Theory]
    // page, the page frames of the foe's two places, how far the hit pushes it back
    [InlineData("skills", 60, 110, 1.5f)]
    [InlineData("missiles", 60, 149, 1f)]
    public void The_skill_pages_hits_push_the_sample_monster_straight_back_from_the_hero(string page, int before, int after, float push)
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", page, "--frames", ProgramRun.FrameGuard, "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        // the run lasts until the page has logged the foe's second place, however long the start-up took
        Assert.True(run.EndAfter($"{page}: page frame {after}, foe at") == 0, run.Describe());
        Vector2 At(int frame)
        {
            var m = System.Text.RegularExpressions.Regex.Match(run.Stdout, $@"{page}: page frame {frame}, foe at \((-?[0-9.]+), (-?[0-9.]+)\)");
            Assert.True(m.Success, $"the foe's place at page frame {frame}\n" + run.Describe());
            return new Vector2(float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        var from = At(before);
        var moved = At(after) - from;
        Assert.Equal(push, moved.Length(), 1);
        // straight back: along the line from the hero (the page's hero stands at -0.5, -2.6)
        var away = Vector2.Normalize(from - new Vector2(-0.5f, -2.6f));
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), away) > 0.99f, $"pushed {moved}, away from the hero {away}");
    }
}

/// <summary>The sample level's scene loaded from its script through the scene manager behind the loading screen.</summary>
public sealed class LoadingPageTests
{
    [Fact]
    public void The_loading_page_shows_picture_hint_and_growing_bars_then_the_level_scene_once_the_panel_closed()
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        using var s = new Scratch();
        // the level is photographed by the page 30 of its frames after it was declared built, however long the load took
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", "loading", "--frames", ProgramRun.FrameGuard, "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        Assert.True(run.EndAfter("loading: photo loading_level.png") == 0, run.Describe());
        foreach (var line in new[] { "EnterLoadingScene：se_else_loading", "loading: photo loading_early.png at ", "loading: photo loading_late.png at 95%",
                     "loading: level built at frame", "current scene arena", "loading: panel open false", "loading: photo loading_level.png" })
            Assert.True(run.Stdout.Contains(line, StringComparison.Ordinal), line + "\n" + run.Describe());

        static (Color32[] px, int w, int h) Read(string path)
        {
            var px = new RaylibImageCodec().Decode(File.ReadAllBytes(path), out int w, out int h);
            Assert.True(px != null && w == 1280 && h == 720, $"{path} is a 1280 by 720 picture ({w}x{h})");
            return (px!, w, h);
        }
        static Color32 At((Color32[] px, int w, int h) p, int x, int yFromTop) => p.px[(p.h - 1 - yFromTop) * p.w + x];
        static bool Fill(Color32 c) => c.r > 200 && c.g > 150 && c.b < 120;

        var early = Read(Path.Combine(s.Path("data"), "photo", "loading_early.png"));
        var late = Read(Path.Combine(s.Path("data"), "photo", "loading_late.png"));
        // the bar (1000 wide from x 140, 40 above the bottom): both filled at its start, only the late one near its end
        Assert.True(Fill(At(early, 160, 680)) && Fill(At(late, 160, 680)), $"the bar's start: {At(early, 160, 680)} / {At(late, 160, 680)}");
        Assert.False(Fill(At(early, 1000, 680)), $"the early bar's end: {At(early, 1000, 680)}");
        Assert.True(Fill(At(late, 1000, 680)), $"the late bar's end: {At(late, 1000, 680)}");
        // the sample picture's light band across the middle, and the hint's light text below it
        var band = At(early, 640, 360);
        Assert.True(band.b > 150 && band.r < 90, $"the picture's band: {band}");
        int bright = 0;
        for (int x = 380; x < 900; x++)
            for (int y = 600; y < 628; y++)
                if (At(early, x, y) is var c && c.r > 200 && c.g > 200) bright++;
        Assert.True(bright > 100, $"the hint's text pixels: {bright}");
        // after the panel closed: the level's arena, its warm stone floor
        var loaded = Read(Path.Combine(s.Path("data"), "photo", "loading_level.png"));
        var ground = At(loaded, 640, 600);
        Assert.True(ground.r > ground.b + 10 && ground.r > 80, $"the ground: {ground}");
    }
}

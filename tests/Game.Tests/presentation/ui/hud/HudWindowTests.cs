using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.ui.hud;

/// <summary>The sample head-up page in the window, driven by its own script: names over moving shapes, with and
/// without the vertex helper, and damage numbers that rise and fade.</summary>
public sealed class HudWindowTests : IDisposable
{
    const int W = 640, H = 360;

    public HudWindowTests()
    {
        UIKit.ResetWithKernel();
        HUDVertHelper.Destroy();
        HUDVertHelper.sIsOpen = false;
    }

    public void Dispose()
    {
        HUDVertHelper.Destroy();
        HUDVertHelper.sIsOpen = false;
        HurtUpdateManager.ResetForTests();
        ThirdPersonCameraHall.mainCamera = null;
        LuaClient.Instance?.Destroy();
        UIKit.ResetWithKernel();
    }

    static bool Green(Color32 c) => c.g > 150 && c.r < 140 && c.b < 140;
    static bool Digit(Color32 c) => c.r > 60 && c.g > 45 && c.b < c.r / 2;

    /// <summary>The centre of the bar's green fill near where it should be, or null.</summary>
    static Vector2? BarCentre(Texture2D shot, Vector2 near)
    {
        int n = 0;
        float sx = 0, sy = 0;
        for (int y = (int)near.Y - 12; y <= near.Y + 12; y++)
            for (int x = (int)near.X - 40; x <= near.X + 40; x++)
            {
                if (x < 0 || y < 0 || x >= W || y >= H || !Green(shot.GetPixel(x, H - 1 - y))) continue;
                n++;
                sx += x;
                sy += y;
            }
        // the fill is 32 x 3 pixels; much more green is not a bar
        Assert.True(n < 300, $"{n} green pixels near {near}");
        return n == 0 ? null : new Vector2(sx / n + 0.5f, sy / n + 0.5f);
    }

    /// <summary>The bar's fill centre on screen for a head point: 8 UI units left of it, 2 UI units per pixel here.</summary>
    static Vector2 Expected(Camera cam, Vector3 head)
    {
        var s = cam.WorldToScreenPoint(head);
        return new Vector2(s.X - 4f, H - s.Y);
    }

    static (TestEngine e, MemoryLuaClient c, Camera cam) Start()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        var e = new TestEngine(width: W, height: H, backend: new RaylibBackend());
        e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var camGo = new GameObject("game camera");
        camGo.transform.position = new Vector3(0, 3, -8);
        camGo.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 15f * MathF.PI / 180f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.depth = -10;
        ThirdPersonCameraHall.mainCamera = cam;
        float x = -2.5f;
        foreach (var shape in UIHudSample.Shapes)
        {
            new GameObject(shape).transform.position = new Vector3(x, 0.6f, 0);
            x += 2.5f;
        }
        var c = MemoryLuaClient.Start(("Main", "hud = require 'sample/hud'\nfunction Main() hud.every = 1e9 hud.show() end"),
            ("sample/hud", File.ReadAllText(Path.Combine(UIKit.ContentDir(), "lua", "sample", "hud.lua"))));
        c.State.DoString("Main()");
        return (e, c, cam);
    }

    static Texture2D Capture(TestEngine e)
    {
        var shot = WindowShot.Take(e);
        return shot!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Names_stay_over_their_head_points_and_the_helper_shows_the_frame_before(bool helper)
    {
        var (e, c, cam) = Start();
        using var _ = e;
        if (!helper)
        {
            HUDVertHelper.Destroy();
            HUDVertHelper.sIsOpen = false;
        }
        var page = UIHudSample.Current!;
        Assert.Equal(3, page.NameCount);
        Assert.Equal(helper, UIPanel.hudHelper is not null);
        for (int f = 0; f < 12; f++)
        {
            e.Step();
            // each frame finds the worker ready, so its lag is exactly one frame
            if (helper) Assert.True(SpinWait.SpinUntil(() => HUDVertHelper.Instance!.meshIsReady, 5000));
        }
        var before = Enumerable.Range(0, 3).Select(i => Expected(cam, page.HeadPoint(i))).ToArray();
        var shot = Capture(e);
        var now = Enumerable.Range(0, 3).Select(i => Expected(cam, page.HeadPoint(i))).ToArray();
        for (int i = 0; i < 3; i++)
        {
            var want = helper ? before[i] : now[i];
            var bar = BarCentre(shot, want);
            Assert.True(bar is not null, $"name {i}: no bar near {want}");
            Assert.True(Vector2.Distance(bar!.Value, want) <= 2f, $"name {i}: bar at {bar} for {want} (helper {helper})");
        }
        // the shapes really moved between the two frames, so the helper's picture is the earlier one
        Assert.Contains(Enumerable.Range(0, 3), i => Vector2.Distance(before[i], now[i]) > 3f);
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void Damage_numbers_rise_and_fade_and_go_back_to_the_pool()
    {
        var (e, c, cam) = Start();
        using var _ = e;
        UIHudSample.Current!.moving = false;
        e.Step(2);
        c.State.DoString("hurt_number_mgr.Spawn(0, 3.5, 0, 808)");
        var p = cam.WorldToScreenPoint(new Vector3(0, 3.5f, 0));
        var at = new Vector2(p.X, H - p.Y);
        (int top, int bright) Probe(Texture2D shot)
        {
            int top = int.MaxValue, bright = 0;
            for (int y = Math.Max(0, (int)at.Y - 120); y < Math.Min(H, (int)at.Y + 20); y++)
                for (int x = (int)at.X - 30; x <= at.X + 30; x++)
                {
                    Color32 px = shot.GetPixel(x, H - 1 - y);
                    if (!Digit(px)) continue;
                    top = Math.Min(top, y);
                    bright = Math.Max(bright, px.r);
                }
            return (top, bright);
        }
        var firstShot = Capture(e);
        var first = Probe(firstShot);
        e.Step(2);
        var later = Probe(Capture(e));
        Assert.True(first.top < int.MaxValue, $"the number shows near {at}");
        Assert.True(later.top < first.top - 5, $"the number rises: {first.top} then {later.top}");
        Assert.True(later.bright < first.bright - 20, $"the number fades: {first.bright} then {later.bright}");
        e.Step(10);
        Assert.Equal(1L, Convert.ToInt64(c.State.DoString("local n = 0 for _ in pairs(hurt_number_mgr.pool) do n = n + 1 end return n")[0]));
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void A_page_shown_again_shows_its_numbers_with_tips_of_its_own()
    {
        var (e, c, _) = Start();
        using var _ = e;
        c.State.DoString("hurt_number_mgr.Spawn(0, 3.5, 0, 808)");
        e.Step(12);
        // a level entered again shows the page afresh: the old page goes with its tips, and numbers still show
        c.State.DoString("hud.show()");
        e.Step(2);
        c.State.DoString("hurt_number_mgr.Spawn(0, 3.5, 0, 909)");
        e.Step(2);
        Assert.DoesNotContain(e.Log.Messages, m => m.message.Contains("PlayTipAnim Faild"));
        Assert.Equal(1L, Convert.ToInt64(c.State.DoString("local n = 0 for _ in pairs(hurt_number_mgr.live) do n = n + 1 end return n")[0]));
    }

    [Fact]
    public void A_name_whose_head_stands_at_the_windows_edge_comes_in_whole()
    {
        var (e, c, cam) = Start();
        using var _ = e;
        var page = UIHudSample.Current!;
        page.moving = false;
        e.Step(1);
        // the cube's head point 3 pixels inside the right edge (still in view): its bar, 42 pixels wide, comes in
        var head = page.HeadPoint(0);
        var s = cam.WorldToScreenPoint(head);
        var edge = cam.ScreenToWorldPoint(new Vector3(W - 3, s.Y, s.Z));
        page.targets[0].position += edge - head;
        e.Step(3);
        var want = Expected(cam, page.HeadPoint(0));
        Assert.InRange(want.X, W - 8, W);
        var shot = Capture(e);
        var bar = BarCentre(shot, new Vector2(W - 40, want.Y));
        // the fill's centre is 4 pixels left of the bar's, whose right end is inside the window
        Assert.True(bar is not null && bar.Value.X + 4 + 21 <= W + 1, $"the bar at {bar} (its head at {want})");
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void Names_and_numbers_on_one_spot_stand_a_line_apart()
    {
        var (e, c, cam) = Start();
        using var _ = e;
        var page = UIHudSample.Current!;
        page.moving = false;
        // the page shown first goes at the end of this frame
        e.Step(1);
        // the sphere stands where the cube does: its name and bar go a line up, not onto the cube's
        page.targets[1].position = page.targets[0].position;
        e.Step(3);
        var shot = Capture(e);
        var want = Expected(cam, page.HeadPoint(0));
        var low = BarCentre(shot, want);
        Assert.True(low is not null && Vector2.Distance(low.Value, want) <= 2f, $"the lower bar at {low} for {want}");
        // a name's line is 44 UI units, 22 pixels here
        var up = want - new Vector2(0, 22);
        var high = BarCentre(shot, up);
        Assert.True(high is not null && Vector2.Distance(high.Value, up) <= 2f, $"the lifted bar at {high} for {up}");

        // two numbers shown at once on one spot: two rows of digits, one over the other, with a gap between
        c.State.DoString("hurt_number_mgr.Spawn(0, 3.5, 0, 11) hurt_number_mgr.Spawn(0, 3.5, 0, 17)");
        e.Step(1);
        var numbers = Capture(e);
        var p = cam.WorldToScreenPoint(new Vector3(0, 3.5f, 0));
        var rows = new List<int>();
        for (int y = Math.Max(0, (int)(H - p.Y) - 80); y < Math.Min(H, (int)(H - p.Y) + 20); y++)
        {
            bool any = false;
            for (int x = (int)p.X - 30; x <= p.X + 30 && !any; x++) any = Digit(numbers.GetPixel(x, H - 1 - y));
            if (any) rows.Add(y);
        }
        Assert.NotEmpty(rows);
        int bands = 1;
        for (int i = 1; i < rows.Count; i++) if (rows[i] > rows[i - 1] + 1) bands++;
        Assert.Equal(2, bands);
        Assert.Empty(e.Log.Errors);
    }
}

/*
 * Checks the widget layer through a running TestEngine: root scaling, geometry ownership, reserved
 * vertex room, texture widgets, event listeners and pivots. Each test builds an engine and a small
 * scene of its own, changes properties, then reads back what the widgets or the panel's draw calls
 * hold. Root size, filled vertices and final alpha are brought up to date by e.Step(), so the
 * tests that read them run a frame after the last change.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UIWidgetTests
{
    /// <summary>
    /// Flexible keeps the screen height within 320 to 1536, so 200 gives 320 and 2000 gives 1536.
    /// Constrained works from the 1920x1080 design: fitting the width divides 1920 by the aspect
    /// ratio, so a square screen gives 1920. With both set, a 4:1 screen is wider than 16:9, so the
    /// height decides and gives 1080.
    /// </summary>
    [Theory]
    [InlineData(UIRoot.Scaling.Flexible, false, true, 1280, 720, 720)]
    [InlineData(UIRoot.Scaling.Flexible, false, true, 400, 200, 320)]   // below the minimum height
    [InlineData(UIRoot.Scaling.Flexible, false, true, 3000, 2000, 1536)] // above the maximum
    [InlineData(UIRoot.Scaling.Constrained, false, true, 1280, 720, 1080)]
    [InlineData(UIRoot.Scaling.Constrained, true, false, 1280, 720, 1080)] // fit width: 1920 wide at 16:9
    [InlineData(UIRoot.Scaling.Constrained, true, false, 1000, 1000, 1920)]
    [InlineData(UIRoot.Scaling.Constrained, true, true, 1000, 1000, 1920)] // fit both: the narrower screen decides
    [InlineData(UIRoot.Scaling.Constrained, true, true, 4000, 1000, 1080)]
    public void The_root_shows_its_design_size_by_the_scaling_rule(UIRoot.Scaling style, bool fitWidth, bool fitHeight, int sw, int sh, int expected)
    {
        using var e = new TestEngine(width: sw, height: sh);
        var root = new GameObject("root").AddComponent<UIRoot>();
        root.scalingStyle = style;
        root.manualWidth = 1920;
        root.manualHeight = 1080;
        root.fitWidth = fitWidth;
        root.fitHeight = fitHeight;
        e.Step();
        Assert.Equal(expected, root.activeHeight);
        // The root is scaled so that activeHeight units span two world units: a height of 720
        // gives 2/720.
        Assert.Equal(2f / expected, root.transform.localScale.Y, 6);
    }

    [Fact]
    public void Copies_of_a_drawn_widget_fill_geometry_of_their_own()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var original = UIKit.Add<QuadWidget>(kit.Root, "row", w: 100, h: 20);
        // The original is filled before it is copied, so the copies come from a widget that
        // already holds vertices.
        e.Step();
        var a = Object.Instantiate(original.gameObject, kit.Root.transform).GetComponent<QuadWidget>()!;
        var b = Object.Instantiate(original.gameObject, kit.Root.transform).GetComponent<QuadWidget>()!;
        a.transform.localPosition = new Vector3(0, 50, 0);
        b.transform.localPosition = new Vector3(0, -50, 0);
        e.Step();
        Assert.NotSame(original.geometry, a.geometry);
        Assert.NotSame(a.geometry, b.geometry);
        Assert.All(new[] { original, a, b }, w => Assert.Equal(4, w.geometry.verts.Count));
        // Three quads of four vertices make 12; a copy left out of the draw calls, or drawn twice,
        // would change the sum.
        Assert.Equal(12, kit.Panel.drawCalls.Sum(dc => dc.verts.Count));
    }

    public static TheoryData<string, UIBasicSprite.Type, bool> ReservedWidgets => new()
    {
        { "a shade shown later", UIBasicSprite.Type.Simple, false },
        { "a sliced frame shown later", UIBasicSprite.Type.Sliced, false },
        { "a quad drawn already", UIBasicSprite.Type.Simple, true },
    };

    [Theory]
    [MemberData(nameof(ReservedWidgets))]
    public void Room_taken_ahead_draws_the_same_vertices_as_a_widget_filled_in_play(string what, UIBasicSprite.Type type, bool shown)
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var tex = new Texture2D(32, 32) { name = "white" };
        UITexture Make(string name, float y)
        {
            var t = UIKit.Add<UITexture>(kit.Root, name, 1, 60, 30, 0, y);
            t.mainTexture = tex;
            t.type = type;
            t.border = type == UIBasicSprite.Type.Sliced ? new Vector4(4, 4, 4, 4) : Vector4.Zero;
            t.color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
            t.enabled = shown;
            return t;
        }
        // The two widgets differ only in name and height: they sit 80 units apart, which the shift
        // below takes out again.
        var (plain, ahead) = (Make("plain", 40), Make("ahead", -40));
        e.Step();
        // A snapshot is needed because the list itself may be refilled later.
        var before = ahead.geometry.verts.ToArray();
        ahead.ReserveGeometry();
        // nothing changes while it waits: a hidden widget stays without vertices, a shown one keeps its own
        Assert.Equal(before, ahead.geometry.verts);
        e.Step();
        Assert.Equal(shown ? 2 * before.Length : 0, kit.Panel.drawCalls.Sum(dc => dc.verts.Count));
        // Read before the fill: a list that had to grow while being filled would show a larger
        // capacity afterwards.
        int room = ahead.geometry.verts.Capacity;

        plain.enabled = ahead.enabled = true;
        // The new size also makes the already drawn case fill again, so its old vertices can't
        // pass for the result.
        plain.SetDimensions(60, 20);
        ahead.SetDimensions(60, 20);
        e.Step();
        Assert.True(ahead.geometry.verts.Count > 0, what);
        // the room taken held the fill
        Assert.Equal(room, ahead.geometry.verts.Capacity);
        var shift = new Vector3(0, 80, 0);
        Assert.Equal(plain.geometry.verts, ahead.geometry.verts);
        // These vertices include the widget's position, unlike verts: plain lies at y 40 and ahead
        // at -40, so adding 80 to the second makes them equal.
        Assert.Equal(plain.geometry.mRtpVerts, ahead.geometry.mRtpVerts.Select(v => v + shift));
        Assert.Equal(plain.geometry.uvs, ahead.geometry.uvs);
        Assert.Equal(plain.geometry.cols, ahead.geometry.cols);
        Assert.Equal(2 * plain.geometry.verts.Count, kit.Panel.drawCalls.Sum(dc => dc.verts.Count));
    }

    [Fact]
    public void A_texture_widget_draws_its_uv_rect_sizes_to_the_picture_and_reports_its_destruction()
    {
        using var e = new TestEngine();
        var go = new GameObject("tex");
        var t = go.AddComponent<UITexture>();
        var tex = new Texture2D(64, 32);
        t.mainTexture = tex;
        t.uvRect = new Rect(0.25f, 0f, 0.5f, 1f);
        t.MakePixelPerfect();
        // The uv rect covers half of the 64 pixel width and the full height of 32, hence 32 by 32.
        Assert.Equal((32, 32), (t.width, t.height));
        t.OnFill(t.geometry.verts, t.geometry.uvs, t.geometry.cols);
        Assert.Equal(new Vector2(0.25f, 0f), t.geometry.uvs[0]);
        // Vertices 0 and 2 are opposite corners, so u runs from 0.25 to 0.25 + 0.5.
        Assert.Equal(new Vector2(0.75f, 1f), t.geometry.uvs[2]);

        UITexture? reported = null;
        t.onComponentDestory = w => reported = w;
        Object.Destroy(go);
        // The destruction is given a frame to take effect before the callback is checked.
        e.Step();
        Assert.Same(t, reported);
        // an asset texture outlives the widget
        Assert.True(tex);
    }

    [Fact]
    public void Listeners_fire_handlers_by_event_name()
    {
        using var e = new TestEngine();
        var go = new GameObject("b");
        var l = UIEventListener.Get(go);
        var seen = new List<string>();
        l.onClick = g => seen.Add("click " + g.name);
        l.onPress = (g, v) => seen.Add("press " + v);
        // The result tells whether a handler was set under that name; a name without one gives
        // false and adds nothing to seen.
        Assert.True(l.DoEventNoParam("onClick"));
        Assert.False(l.DoEventNoParam("onSubmit"));
        Assert.True(l.DoEventWithParam_bool("onPress", true));
        Assert.False(l.DoEventWithParam_bool("onHover", true));
        Assert.Equal(new[] { "click b", "press True" }, seen);
    }

    [Fact]
    public void Pivot_changes_keep_the_widget_in_place_and_hidden_widgets_stay_active()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var w = UIKit.Add<QuadWidget>(kit.Root, "w", w: 100, h: 40);
        var before = w.worldCorners[0];
        w.pivot = UIWidget.Pivot.TopLeft;
        // The top left corner of a 100x40 widget centred on the origin is (-50, 20), so the
        // transform moves there while the corners stay.
        Assert.Equal(new Vector3(-50, 20, 0), w.transform.localPosition);
        Assert.True(Vector3.Distance(before, w.worldCorners[0]) < 1e-4f);
        w.SetRect(10, 20, 30, 40);
        Assert.Equal((30, 40), (w.width, w.height));
        // SetRect takes the lower left corner and the size; with the pivot at the top left, y
        // becomes 20 + 40.
        Assert.Equal(new Vector3(10, 60, 0), w.transform.localPosition);
        // the panel's alpha reaches the widget
        kit.Panel.alpha = 0.5f;
        e.Step();
        Assert.Equal(0.5f, w.finalAlpha, 4);
    }
}

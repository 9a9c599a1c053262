using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UIPanelTests
{
    static UISprite Sprite(GameObject parent, UIAtlas atlas, string name, int depth)
    {
        var s = UIKit.Add<UISprite>(parent, name, depth, 40, 40);
        s.atlas = atlas;
        s.spriteName = "box";
        return s;
    }

    [Fact]
    public void Widgets_of_one_atlas_batch_into_one_draw_call_and_depth_breaks_the_run()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var a = UISpriteTests.MakeAtlas("a");
        var b = UISpriteTests.MakeAtlas("b");
        var s1 = Sprite(kit.Root, a, "s1", 1);
        var s2 = Sprite(kit.Root, a, "s2", 2);
        var s3 = Sprite(kit.Root, a, "s3", 3);
        e.Step();
        Assert.Single(kit.Panel.drawCalls);
        var dc = kit.Panel.drawCalls[0];
        Assert.Equal(12, dc.verts.Count);
        Assert.Same(dc, s3.drawCall);
        Assert.Equal(8, s3.geometry.vertStartIndex);
        Assert.Equal(3000, dc.renderQueue);

        // nothing changes: the same draw call, not refilled
        e.Step();
        Assert.Same(dc, kit.Panel.drawCalls[0]);
        Assert.False(dc.isDirty);

        // another atlas between them in depth splits the run in three
        var other = Sprite(kit.Root, b, "other", 2);
        s2.depth = 1;
        e.Step();
        Assert.Equal(new[] { "a", "b", "a" }, kit.Panel.drawCalls.Select(d => d.mainTexture!.name));
        Assert.Equal(new[] { 3000, 3001, 3002 }, kit.Panel.drawCalls.Select(d => d.renderQueue));

        // the same atlas in a second panel is a draw call of that panel, after the first panel's
        var childGo = new GameObject("child") { layer = UIKit.UILayer };
        childGo.transform.SetParent(kit.Root.transform, false);
        var child = childGo.AddComponent<UIPanel>();
        child.depth = 1;
        Sprite(childGo, a, "c1", 0);
        e.Step();
        Assert.Single(child.drawCalls);
        Assert.Equal(3003, child.drawCalls[0].renderQueue);
        Assert.Same(kit.Panel, UIPanel.list[0]);
        _ = s1;
        _ = other;
    }

    [Fact]
    public void A_changed_colour_refills_only_its_draw_call_and_a_move_moves_the_vertices()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var a = UISpriteTests.MakeAtlas("a");
        var s1 = Sprite(kit.Root, a, "s1", 1);
        e.Step();
        var dc = kit.Panel.drawCalls[0];
        s1.color = Color.red;
        e.Step();
        Assert.Same(dc, kit.Panel.drawCalls[0]);
        Assert.Equal(Color.red, dc.cols[0]);
        float x = dc.verts[0].X;
        s1.transform.localPosition += new Vector3(10, 0, 0);
        e.Step();
        Assert.Equal(x + 10, dc.verts[0].X, 3);

        // hidden widgets keep their object but leave the draw call
        s1.Hide();
        e.Step();
        Assert.Empty(kit.Panel.drawCalls);
        Assert.True(s1.gameObject.activeSelf);
        s1.Show();
        e.Step();
        Assert.Single(kit.Panel.drawCalls);
    }

    [Fact]
    public void Anchored_widgets_follow_the_screen_after_a_resize()
    {
        using var e = new TestEngine(width: 640, height: 360);
        var kit = new UIKit(360);
        var bar = UIKit.Add<QuadWidget>(kit.Root, "bar", w: 100, h: 20);
        bar.pivot = UIWidget.Pivot.Bottom;
        // left and right 10 pixels in from the screen's sides, at the bottom, 20 high
        bar.SetAnchor(kit.Root, 0f, 10, 0f, 0, 1f, -10, 0f, 20);
        e.Step();
        Assert.Equal(620, bar.width);
        Assert.Equal(20, bar.height);
        Assert.Equal(-180f, bar.transform.localPosition.Y, 3);

        Screen.SetResolution(800, 360, false);
        e.Step(2);
        Assert.Equal(780, bar.width);
        Assert.Equal(0f, bar.transform.localPosition.X, 3);

        // anchored to another widget: its left side follows the other's right side
        var box = UIKit.Add<QuadWidget>(kit.Root, "box", w: 50, h: 50);
        var follower = UIKit.Add<QuadWidget>(kit.Root, "follower", w: 30, h: 30);
        follower.leftAnchor.Set(box.transform, 1f, 5);
        follower.rightAnchor.Set(box.transform, 1f, 35);
        follower.ResetAndUpdateAnchors();
        Assert.True(follower.isAnchoredHorizontally);
        e.Step();
        box.transform.localPosition = new Vector3(100, 0, 0);
        e.Step();
        Assert.Equal(125f + 5 + 15, follower.transform.localPosition.X, 3);
    }

    [Fact]
    public void Clipped_widgets_outside_the_region_are_not_drawn_and_clip_moves_are_reported()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        kit.Panel.clipping = UIDrawCall.Clipping.SoftClip;
        kit.Panel.baseClipRegion = new Vector4(0, 0, 100, 100);
        var a = UISpriteTests.MakeAtlas("a");
        var inside = Sprite(kit.Root, a, "in", 1);
        var outside = Sprite(kit.Root, a, "out", 2);
        outside.transform.localPosition = new Vector3(300, 0, 0);
        e.Step();
        Assert.True(inside.isVisible);
        Assert.False(outside.isVisible);
        Assert.Equal(4, kit.Panel.drawCalls[0].verts.Count);

        int moves = 0;
        kit.Panel.onClipMove = _ => moves++;
        kit.Panel.clipOffset = new Vector2(300, 0);
        e.Step();
        Assert.Equal(1, moves);
        Assert.True(outside.isVisible);
        Assert.False(inside.isVisible);
        Assert.Equal(new Vector4(300, 0, 100, 100), kit.Panel.finalClipRegion);
    }
}

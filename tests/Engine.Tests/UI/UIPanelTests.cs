using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UIPanelTests
{
    internal static UISprite Sprite(GameObject parent, UIAtlas atlas, string name, int depth)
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
        // an automatic panel leaves a gap of 10 after its draw calls
        Assert.Equal(3013, child.drawCalls[0].renderQueue);
        Assert.Same(kit.Panel, UIPanel.list[0]);
        _ = s1;
        _ = other;
    }

    [Fact]
    public void A_rebuilt_panel_takes_its_draw_calls_back_in_their_order_with_their_buffers()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var a = UISpriteTests.MakeAtlas("a");
        var b = UISpriteTests.MakeAtlas("b");
        // runs of three, one and two widgets: buffers of three sizes
        for (int i = 0; i < 3; i++) Sprite(kit.Root, a, "a" + i, i);
        Sprite(kit.Root, b, "b", 3);
        Sprite(kit.Root, a, "c0", 4);
        var last = Sprite(kit.Root, a, "c1", 5);
        e.Step();
        var before = kit.Panel.drawCalls.ToArray();
        var buffers = before.Select(d => d.verts.Capacity).ToArray();
        Assert.Equal(new[] { 12, 4, 8 }, before.Select(d => d.verts.Count));

        // a depth change that keeps the runs rebuilds the panel: each run is the draw call it was, its buffers unchanged
        last.depth = 9;
        e.Step();
        Assert.Equal(before, kit.Panel.drawCalls);
        Assert.Equal(buffers, kit.Panel.drawCalls.Select(d => d.verts.Capacity));
        Assert.Equal(new[] { 12, 4, 8 }, kit.Panel.drawCalls.Select(d => d.verts.Count));
    }

    [Fact]
    public void A_run_that_outgrew_its_draw_call_takes_a_spare_with_room_for_it()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var a = UISpriteTests.MakeAtlas("a");
        var b = UISpriteTests.MakeAtlas("b");
        // a run of one, then a run of three
        Sprite(kit.Root, b, "b0", 0);
        var big = Enumerable.Range(1, 3).Select(i => Sprite(kit.Root, a, "a" + i, i)).ToList();
        e.Step();
        var (small, roomy) = (kit.Panel.drawCalls[0], kit.Panel.drawCalls[1]);
        Assert.Equal((4, 12), (small.verts.Capacity, roomy.verts.Capacity));

        // the first run grows to three and the second goes: the grown run takes the roomy spare, as it is
        foreach (var s in big) s.Hide();
        Sprite(kit.Root, b, "b1", 4);
        Sprite(kit.Root, b, "b2", 5);
        e.Step();
        Assert.Same(roomy, Assert.Single(kit.Panel.drawCalls));
        Assert.Equal((12, 12), (roomy.verts.Count, roomy.verts.Capacity));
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
        // and what the 2D layer was handed follows
        var drawn = e.Backend.Last2D.Single(c => c.Kind == DrawCommandKind.Triangles).Triangles!;
        Assert.Equal((Color32)Color.red, drawn.Colors[0]);
        float x = dc.verts[0].X;
        s1.transform.localPosition += new Vector3(10, 0, 0);
        e.Step();
        Assert.Equal(x + 10, dc.verts[0].X, 3);

        // vertex positions written into the draw call's mesh (the head-up helper's road) are what is drawn
        var mesh = dc.mesh;
        Assert.Equal(4, mesh.vertexCount);
        var mv = mesh.vertices;
        mv[0] += new Vector3(7, 0, 0);
        mesh.vertices = mv;
        e.Step();
        Assert.Equal(x + 17, dc.verts[0].X, 3);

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
    public void The_draw_calls_mesh_follows_its_buffers_as_they_grow_change_and_shrink()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var a = UISpriteTests.MakeAtlas("a");
        var sprites = new List<UISprite> { Sprite(kit.Root, a, "s0", 1) };
        e.Step();
        var dc = kit.Panel.drawCalls[0];
        var mesh = dc.mesh;
        void Same()
        {
            Assert.Equal(dc.verts, mesh.vertices);
            Assert.Equal(dc.uvs, mesh.uv);
            Assert.Equal(dc.uvs2, mesh.uv2);
            Assert.Equal(dc.cols, mesh.colors);
            var tris = new List<int>();
            for (int v = 0; v < dc.verts.Count; v += 4) tris.AddRange([v, v + 1, v + 2, v + 2, v + 3, v]);
            Assert.Equal(tris, mesh.triangles);
        }
        Same();
        // grown to three quads, then one changed in place, then shrunk to two and grown again
        sprites.Add(Sprite(kit.Root, a, "s1", 2));
        sprites.Add(Sprite(kit.Root, a, "s2", 3));
        e.Step();
        Assert.Same(dc, kit.Panel.drawCalls[0]);
        Same();
        sprites[1].color = Color.red;
        sprites[2].transform.localPosition += new Vector3(5, 3, 0);
        e.Step();
        Same();
        Assert.Equal(Color.red, mesh.colors[4]);
        sprites[0].Hide();
        e.Step();
        Same();
        Assert.Equal(8, mesh.vertexCount);
        // the head-up helper's road on the shrunk mesh: positions of its count are written in place and drawn, the
        // rest of the mesh kept
        var moved = dc.verts.Select(v => v + new Vector3(3, 0, 0)).ToArray();
        mesh.SetVertices(moved);
        Assert.Equal(8, mesh.vertexCount);
        e.Step();
        Assert.Equal(moved, dc.verts);
        Same();
        sprites[0].Show();
        sprites.Add(Sprite(kit.Root, a, "s3", 4));
        e.Step();
        Same();
        Assert.Equal(16, mesh.vertexCount);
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

        // a texture mask spans the clip region: the sprite's corners (40 wide in a 100 region) map into it
        var maskTex = new Texture2D(4, 4);
        kit.Panel.clipping = UIDrawCall.Clipping.TextureMask;
        kit.Panel.clipTexture = maskTex;
        e.Step();
        var drawn = e.Backend.Last2D.Single(c => c.Kind == DrawCommandKind.Triangles).Triangles!;
        Assert.Same(maskTex, drawn.Mask);
        Assert.True(Vector2.Distance(new Vector2(0.3f, 0.3f), drawn.Uvs2![0]) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(0.7f, 0.7f), drawn.Uvs2[2]) < 1e-5f);
    }
}

public class UIPanelPassTests
{
    sealed class FakeHelper : IUIHudVertHelper
    {
        public readonly List<string> Calls = new();
        public readonly HashSet<UIPanel> Tracked = new();
        public bool isOpen => true;
        public bool meshIsReady { get; set; } = true;
        public bool ExistPanel(UIPanel panel) => Tracked.Contains(panel);
        public void ApplyVert2Mesh(UIPanel panel) => Calls.Add("apply");
        public void PrepareForNewPanel(UIPanel panel)
        {
            Calls.Add("prepare");
            Tracked.Add(panel);
        }
        public void CheckToAddNeedUpdateVertsPanel(UIPanel panel) => Calls.Add("check");
        public void AddWaitToRemovePanel(UIPanel panel)
        {
            Calls.Add("remove");
            Tracked.Remove(panel);
        }
        public void RemovePanelCompletely(UIPanel panel) => Calls.Add("complete");
        public bool HasDirtyDrawCall(UIPanel panel) => panel.drawCalls.Any(d => d.isDirty);
        public void Run()
        {
            Calls.Add("run");
            meshIsReady = true;
        }
    }

    sealed class FakeEffect : IUIPanelEffect
    {
        public int Renderers = 2;
        public bool Hidden;
        public int UpdateUIEffect() => Renderers;
        public void Hide() => Hidden = true;
        public void Show() => Hidden = false;
    }

    [Fact]
    public void Head_up_panels_are_refilled_only_on_content_changes_and_otherwise_handed_to_the_helper()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var hudRoot = new GameObject("Hud3DRoot") { layer = UIKit.UILayer };
        var hudGo = new GameObject("names") { layer = UIKit.UILayer };
        hudGo.transform.SetParent(hudRoot.transform, false);
        var hud = hudGo.AddComponent<UIPanel>();
        var w = UIKit.Add<QuadWidget>(hudGo, "w");
        var helper = new FakeHelper();
        UIPanel.hudHelper = helper;
        try
        {
            Assert.True(hud.IsHudPanel);
            Assert.False(kit.Panel.IsHudPanel);
            e.Step();
            // the first frame is a full refill (the panel was new), then the helper forgets it
            Assert.Single(hud.drawCalls);
            helper.Calls.Clear();
            e.Step();
            Assert.Equal(new[] { "prepare", "check", "run" }, helper.Calls);
            helper.Calls.Clear();
            e.Step();
            Assert.Equal(new[] { "apply", "check", "run" }, helper.Calls);

            // a content change: full refill this frame, and the helper drops the panel
            helper.Calls.Clear();
            w.color = Color.red;
            e.Step();
            Assert.Equal(new[] { "remove", "run" }, helper.Calls);
            Assert.Equal(Color.red, hud.drawCalls[0].cols[0]);

            // a busy worker: the panel is skipped this frame
            helper.Calls.Clear();
            helper.meshIsReady = false;
            w.color = Color.blue;
            e.Step();
            Assert.Equal(Color.red, hud.drawCalls[0].cols[0]);
            // and the worker is still woken: the helper itself refuses a wake-up while its pass runs
            Assert.Equal(new[] { "run" }, helper.Calls);
        }
        finally
        {
            UIPanel.hudHelper = null;
        }
    }

    // a panel left out of a pass (stepped, or a head-up panel while its worker is busy) still holds its queues: the
    // panel after it draws above it in every frame, not only in the frames the first is updated
    [Fact]
    public void A_panel_left_out_of_a_pass_keeps_its_queues_and_the_next_panel_stays_above_it()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var a = UISpriteTests.MakeAtlas("a");
        var b = UISpriteTests.MakeAtlas("b");
        kit.Panel.updateMode = UIPanel.UpdateMode.Step;
        kit.Panel.nextFrame = 3;
        UIPanelTests.Sprite(kit.Root, a, "s1", 1);
        UIPanelTests.Sprite(kit.Root, b, "s2", 2);
        var nextGo = new GameObject("next") { layer = UIKit.UILayer };
        nextGo.transform.SetParent(kit.Root.transform, false);
        var next = nextGo.AddComponent<UIPanel>();
        next.depth = 5;
        UIPanelTests.Sprite(nextGo, a, "n1", 0);
        var seen = new HashSet<int>();
        for (int i = 0; i < 6; i++)
        {
            e.Step();
            if (kit.Panel.drawCalls.Count == 0) continue;
            seen.Add(Time.frameCount % 3);
            Assert.Equal(new[] { 3000, 3001 }, kit.Panel.drawCalls.Select(d => d.renderQueue));
            Assert.Equal(3012, next.drawCalls[0].renderQueue);
        }
        // the stepped panel was both updated and left out among those frames
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Effects_reserve_queues_and_fast_hide_stops_drawing_without_refills()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        UIKit.Add<QuadWidget>(kit.Root, "a");
        var fx = new FakeEffect();
        kit.Panel.AddUIEffect(fx);
        kit.Panel.AddUIEffect(fx);
        Assert.Single(kit.Panel.container);
        var nextGo = new GameObject("next") { layer = UIKit.UILayer };
        nextGo.transform.SetParent(kit.Root.transform, false);
        var next = nextGo.AddComponent<UIPanel>();
        next.depth = 5;
        UIKit.Add<QuadWidget>(nextGo, "b");
        e.Step();
        // 3000 for the first panel's draw call, then 1 + 2 effect renderers + 10
        Assert.Equal(3013, next.drawCalls[0].renderQueue);

        int before = e.Backend.Last2D.Count(c => c.Kind == DrawCommandKind.Triangles);
        Assert.Equal(2, before);
        kit.Panel.FastHide();
        Assert.True(fx.Hidden);
        e.Step();
        Assert.Equal(1, e.Backend.Last2D.Count(c => c.Kind == DrawCommandKind.Triangles));
        kit.Panel.FastShow();
        e.Step();
        Assert.Equal(2, e.Backend.Last2D.Count(c => c.Kind == DrawCommandKind.Triangles));
        Assert.False(fx.Hidden);
        kit.Panel.RemoveUIEffect(fx);
        Assert.Empty(kit.Panel.container);
    }

    [Fact]
    public void A_dynamic_widget_gets_a_draw_call_of_its_own_and_sprite_animation_flips_through_the_prefix()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var kit = new UIKit(360);
        var atlas = UISpriteTests.MakeAtlas();
        foreach (var n in new[] { "run_2", "run_1", "idle" })
        {
            var sp = new UISpriteData { name = n };
            sp.SetRect(0, 0, 8, 8);
            atlas.spriteList.Add(sp);
        }
        atlas.MarkSpriteListAsChanged();
        var a = UIKit.Add<UISprite>(kit.Root, "a", 1);
        a.atlas = atlas;
        var b = UIKit.Add<UISprite>(kit.Root, "b", 2);
        b.atlas = atlas;
        b.batchMode = UIBatchMode.Dynamic;
        var anim = a.gameObject.AddComponent<UISpriteAnimation>();
        anim.namePrefix = "run_";
        anim.framesPerSecond = 10;
        anim.snap = false;
        e.Step();
        Assert.Equal(2, kit.Panel.drawCalls.Count);
        Assert.Equal(2, anim.frames);
        e.Step(2);
        Assert.StartsWith("run_", a.spriteName);
        anim.ResetToBeginning();
        Assert.Equal("run_1", a.spriteName);
        anim.Pause();
        Assert.False(anim.isPlaying);
    }
    [Fact]
    public void A_dynamic_widget_moves_its_draw_call_without_refilling_it_and_a_normal_one_refills_its_batch()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var kit = new UIKit(360);
        var normal = UIKit.Add<UITexture>(kit.Root, "normal", 1, 20, 20, x: -50);
        normal.mainTexture = Texture2D.whiteTexture;
        var alone = UIKit.Add<UITexture>(kit.Root, "alone", 2, 20, 20, x: 50);
        alone.mainTexture = Texture2D.whiteTexture;
        alone.batchMode = UIBatchMode.Dynamic;
        e.Step();
        var dc = alone.drawCall!;
        Assert.NotSame(normal.drawCall, dc);
        // its geometry is in its own space: a 20-pixel square about its centre
        Assert.All(dc.verts, v => Assert.True(MathF.Abs(v.X) <= 10f && MathF.Abs(v.Y) <= 10f, v.ToString()));
        var before = dc.verts.ToArray();
        var shown = dc.Screen2D.Positions[..dc.Screen2D.Count].ToArray();
        var normalBefore = normal.drawCall!.verts.ToArray();

        alone.transform.localPosition += new Vector3(30, 0, 0);
        normal.transform.localPosition += new Vector3(30, 0, 0);
        e.Step();
        Assert.Same(dc, alone.drawCall);
        Assert.Equal(before, dc.verts);
        Assert.Equal(alone.transform.localToWorldMatrix, dc.localToWorld);
        Assert.NotEqual(normalBefore, normal.drawCall!.verts);
        // on screen it moved right by the same 30 UI pixels as its batched neighbour
        var moved = dc.Screen2D.Positions[..dc.Screen2D.Count];
        float dx = moved[0].X - shown[0].X;
        Assert.True(dx > 1f, $"moved {dx}");
        Assert.All(Enumerable.Range(0, moved.Length), i => Assert.Equal(shown[i].Y, moved[i].Y, 3));

        // back to normal batching: the widget joins its neighbour's draw call, in the panel's space again
        alone.batchMode = UIBatchMode.Normal;
        e.Step();
        Assert.Same(normal.drawCall, alone.drawCall);
        Assert.Equal(4, alone.drawCall!.verts.Count(v => v.X is >= 70f and <= 90f));
    }
}

public class UIPanelReserveTests
{
    // what a panel's draw calls hold and draw: per draw call its texture, buffers, mesh and the screen geometry drawn
    static List<string> Snapshot(UIPanel panel)
    {
        var shot = new List<string>();
        foreach (var dc in panel.drawCalls)
        {
            var g = dc.Screen2D;
            shot.Add(string.Join(" | ",
                dc.mainTexture?.name,
                string.Join(";", dc.verts), string.Join(";", dc.uvs), string.Join(";", dc.cols), string.Join(";", dc.uvs2),
                string.Join(";", dc.mesh.vertices), string.Join(";", dc.mesh.uv), string.Join(";", dc.mesh.colors),
                string.Join(";", dc.mesh.triangles),
                string.Join(";", g.Positions.Take(g.Count)), string.Join(";", g.Uvs.Take(g.Count)), g.Count));
        }
        return shot;
    }

    // a page of two atlases interleaved in depth, one sprite switched off and one hidden until later
    static (List<string> first, List<string> later, bool tookReserved) Play(bool reserve)
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var a = UISpriteTests.MakeAtlas("a");
        var b = UISpriteTests.MakeAtlas("b");
        UIPanelTests.Sprite(kit.Root, a, "a1", 1);
        UIPanelTests.Sprite(kit.Root, a, "a2", 2);
        var off = UIPanelTests.Sprite(kit.Root, b, "b3", 3);
        off.enabled = false;
        var hidden = UIPanelTests.Sprite(kit.Root, a, "a4", 4);
        hidden.Hide();
        var tex = UIKit.Add<UITexture>(kit.Root, "t5", 5, 30, 10, 20, 20);
        tex.mainTexture = Texture2D.whiteTexture;
        tex.ReserveGeometry();
        int made = 0;
        if (reserve)
        {
            var before = new HashSet<UIDrawCall>(UIDrawCall.activeList);
            kit.Panel.ReserveDrawCalls();
            made = UIDrawCall.SpareCount;
            // made ahead, they are spares: nothing is drawn until the fill takes them
            Assert.Equal(before, UIDrawCall.activeList.ToHashSet());
        }
        e.Step();
        var first = Snapshot(kit.Panel);
        off.enabled = true;
        hidden.Show();
        e.Step();
        var later = Snapshot(kit.Panel);
        // the draw calls made ahead were for every widget shown: the fills took them and made none
        bool kept = made > 0 && kit.Panel.drawCalls.Count + UIDrawCall.SpareCount == made;
        return (first, later, kept);
    }

    [Fact]
    public void Draw_calls_made_ahead_hold_and_draw_what_the_first_fills_make()
    {
        var plain = Play(reserve: false);
        var ahead = Play(reserve: true);
        Assert.NotEmpty(plain.first);
        Assert.Equal(plain.first, ahead.first);
        Assert.Equal(plain.later, ahead.later);
        Assert.True(ahead.tookReserved);
    }

    [Fact]
    public void Spares_made_ahead_for_a_page_are_left_to_it_by_a_page_that_fills_first()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var a = UISpriteTests.MakeAtlas("a");
        var b = UISpriteTests.MakeAtlas("b");
        for (int i = 0; i < 3; i++) UIPanelTests.Sprite(kit.Root, i % 2 == 0 ? a : b, "s" + i, i);
        // a second page over the first, made ahead after it, filled before it (the panels fill in depth order)
        var otherGo = new GameObject("other") { layer = UIKit.UILayer };
        otherGo.transform.SetParent(kit.Root.transform, false);
        var other = otherGo.AddComponent<UIPanel>();
        other.depth = -1;
        for (int i = 0; i < 2; i++) UIPanelTests.Sprite(otherGo, b, "o" + i, i * 2).SetDimensions(40 + 10 * i, 40);
        kit.Panel.ReserveDrawCalls();
        other.ReserveDrawCalls();
        int made = UIDrawCall.SpareCount;
        e.Step();
        Assert.Equal(3, kit.Panel.drawCalls.Count);
        Assert.Single(other.drawCalls);
        // each page took the draw calls made for it: none was made in the fill
        Assert.Equal(made, kit.Panel.drawCalls.Count + other.drawCalls.Count + UIDrawCall.SpareCount);
    }

    [Fact]
    public void A_rebuilt_run_takes_back_its_own_draw_call_before_a_smaller_spare_another_page_gave_back()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var a = UISpriteTests.MakeAtlas("a");
        var mine = Enumerable.Range(0, 3).Select(i => UIPanelTests.Sprite(kit.Root, a, "a" + i, i)).ToList();
        var otherGo = new GameObject("other") { layer = UIKit.UILayer };
        otherGo.transform.SetParent(kit.Root.transform, false);
        var other = otherGo.AddComponent<UIPanel>();
        var theirs = Enumerable.Range(0, 2).Select(i => UIPanelTests.Sprite(otherGo, a, "o" + i, i)).ToList();
        e.Step();
        var own = Assert.Single(kit.Panel.drawCalls);
        var spare = Assert.Single(other.drawCalls);
        Assert.Equal((12, 8), (own.verts.Capacity, spare.verts.Capacity));
        // the other page empties: its draw call, of the same batch and just the size, is a spare
        foreach (var s in theirs) s.Hide();
        e.Step();
        Assert.Empty(other.drawCalls);

        // a run of two rebuilt: its own draw call (the lists its run filled) comes back, not the smaller spare
        mine[2].Hide();
        mine[1].depth = 7;
        e.Step();
        Assert.Same(own, Assert.Single(kit.Panel.drawCalls));
        Assert.Equal(8, own.verts.Count);
    }

    [Fact]
    public void A_run_of_labels_takes_a_spare_made_with_room_for_its_texts_before_a_smaller_one_another_page_gave_back()
    {
        using var e = new TestEngine(width: 320, height: 240);
        var kit = new UIKit(240);
        var font = new Font(FontLocator.Find("DejaVuSansMono.ttf") ?? throw new InvalidOperationException("DejaVu Sans Mono is not installed"));
        // another page, filled before this one, shows a run of sprites
        var otherGo = new GameObject("other") { layer = UIKit.UILayer };
        otherGo.transform.SetParent(kit.Root.transform, false);
        var other = otherGo.AddComponent<UIPanel>();
        other.depth = -1;
        var atlas = UISpriteTests.MakeAtlas("a");
        var sprites = Enumerable.Range(0, 16).Select(i => UIPanelTests.Sprite(otherGo, atlas, "o" + i, i)).ToList();
        e.Step();
        var given = Assert.Single(other.drawCalls);

        // this page's labels are made ahead with their longest texts and first shown with short ones, in the frame
        // the other page empties: its draw call is then a spare with room for the run's vertices and a command list
        // for one draw
        var labels = Enumerable.Range(0, 6).Select(i =>
        {
            var l = UIKit.Add<UILabel>(kit.Root, "l" + i, 1, 200, 20, 0, 100 - 30 * i);
            l.trueTypeFont = font;
            l.fontSize = 12;
            l.text = "0123456789 0123456789";
            return l;
        }).ToList();
        kit.Panel.ReserveDrawCalls();
        foreach (var l in labels) l.text = "7";
        foreach (var s in sprites) s.Hide();
        var room = UIDrawCall.Spares.Concat(UIDrawCall.activeList).ToDictionary(d => d, d => d.List.Capacity);
        e.Step();

        var run = Assert.Single(kit.Panel.drawCalls);
        Assert.True(given.verts.Capacity >= run.verts.Count, "the other page's spare holds the run's vertices");
        Assert.True(run.List.Commands.Count > room[given], "the run draws more commands than the other page's spare holds");
        // the run drew into the room it was given: its command list did not grow in play
        Assert.Equal(room[run], run.List.Capacity);
    }
}

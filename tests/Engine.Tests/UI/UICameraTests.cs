/*
 * Tests how UICamera picks the widget under a point and turns mouse, touch, scroll and key input
 * into events on it. Most tests install an InputScript that reads captured locals, change those
 * locals, step a frame, and compare the ordered strings gathered by an EventLog on the widget.
 * Several clear the log between phases, so each expected list covers one phase. UICamera holds
 * static state, so tests that add a global handler or turn on touch processing undo it in a
 * finally block.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UICameraTests
{
    // screen 640 x 360, design height 360: one UI unit is one pixel, the origin at the screen's centre
    static Vector2 Screen(float uiX, float uiY) => new(320 + uiX, 180 + uiY);

    [Fact]
    public void Root_scales_so_the_screen_height_shows_the_design_height()
    {
        using var e = new TestEngine(width: 640, height: 360);
        var kit = new UIKit(720);
        e.Step();
        Assert.Equal(720, kit.UIRoot.activeHeight);
        // The design height of 720 units spans 2 world units, giving a scale of 2 / 720. The
        // screen has 360 pixels, so one pixel stands for 720 / 360 = 2 units.
        Assert.Equal(2f / 720, kit.Root.transform.localScale.X, 6);
        Assert.Equal(2f, kit.UIRoot.pixelSizeAdjustment, 4);
        Assert.Same(kit.UIRoot, UIRoot.list[0]);
        Assert.Same(kit.Events, UICamera.list[0]);
    }

    [Fact]
    public void The_hit_is_the_deepest_widget_and_clipped_parts_do_not_count()
    {
        using var e = new TestEngine(width: 640, height: 360);
        var kit = new UIKit(360);
        var back = UIKit.Add<QuadWidget>(kit.Root, "back", depth: 1, w: 200, h: 200);
        // Front covers x 15 to 65 and back covers -100 to 100, so they overlap at 40 while -50
        // belongs to back alone.
        var front = UIKit.Add<QuadWidget>(kit.Root, "front", depth: 5, w: 50, h: 50, x: 40);
        UIKit.Collide(back);
        UIKit.Collide(front);
        // a clipped panel whose child reaches out of the clip region
        var clipGo = new GameObject("clip") { layer = UIKit.UILayer };
        clipGo.transform.SetParent(kit.Root.transform, false);
        clipGo.transform.localPosition = new Vector3(-200, 0, 0);
        var clip = clipGo.AddComponent<UIPanel>();
        clip.depth = 10;
        clip.clipping = UIDrawCall.Clipping.SoftClip;
        // The region is relative to the panel at x -200, so it shows -220 to -180. The child is
        // 100 wide and reaches from -250 to -150, which puts -235 on the child but outside the
        // region.
        clip.baseClipRegion = new Vector4(0, 0, 40, 40);
        var inner = UIKit.Add<QuadWidget>(clipGo, "inner", depth: 0, w: 100, h: 100);
        UIKit.Collide(inner);
        e.Step();

        var cases = new (Vector2 at, string? hit)[]
        {
            (Screen(40, 0), "front"),   // both: the higher depth wins
            (Screen(-50, 0), "back"),   // back alone
            (Screen(-200, 0), "inner"), // inside the clip region
            (Screen(-235, 0), null),    // the child is there, but clipped away
            (Screen(250, 0), null),
        };
        foreach (var (at, hit) in cases)
        {
            UICamera.Raycast(new Vector3(at.X, at.Y, 0));
            // An empty spot leaves hoveredObject null, so the expected name is null as well.
            Assert.Equal(hit, UICamera.hoveredObject?.name);
        }
        UICamera.Raycast(new Vector3(Screen(40, 0), 0));
        Assert.Same(front.GetComponent<UIBoxCollider>(), UICamera.lastHit.collider);
        // The hit point is in world space; dividing by the root's scale turns it back into UI
        // units.
        Assert.Equal(40f, UICamera.lastHit.point.X / kit.Root.transform.localScale.X, 2);
        // the flat box faces the camera, which looks along +z
        Assert.Equal(-1f, UICamera.lastHit.normal.Z, 4);

        // a point on the seam of two touching boxes hits one of them
        var upper = UIKit.Add<QuadWidget>(kit.Root, "upper", w: 180, h: 50, x: 200, y: -25);
        var lower = UIKit.Add<QuadWidget>(kit.Root, "lower", w: 180, h: 50, x: 200, y: -75);
        UIKit.Collide(upper);
        UIKit.Collide(lower);
        UICamera.Raycast(new Vector3(Screen(200, -50), 0));
        Assert.Contains(UICamera.hoveredObject?.name, new[] { "upper", "lower" });

        // panel depth ranks before widget depth
        Assert.True(inner.raycastDepth > front.raycastDepth);
    }

    [Fact]
    public void Mouse_press_release_click_double_click_and_drag_reach_the_widget_and_the_listener()
    {
        using var e = new TestEngine(width: 640, height: 360);
        var kit = new UIKit(360);
        var button = UIKit.Add<QuadWidget>(kit.Root, "button", w: 100, h: 60);
        UIKit.Collide(button);
        var log = button.gameObject.AddComponent<EventLog>();
        int clicks = 0;
        UIEventListener.Get(button.gameObject).onClick = _ => clicks++;
        // Get returns the listener already on the object, so repeated calls do not lose the
        // handler set above.
        Assert.Same(UIEventListener.Get(button.gameObject), button.GetComponent<UIEventListener>());

        var pos = Screen(0, 0);
        bool down = false;
        e.Backend.InputScript = s =>
        {
            s.SetMousePosition(pos);
            s.SetKey(KeyCode.Mouse0, down);
        };
        e.Step();
        Assert.Equal(new[] { "hover True" }, log.Events);
        Assert.True(UICamera.isOverUI);

        down = true;
        e.Step();
        down = false;
        e.Step();
        // The order is part of the contract: selection follows the press, and the click comes
        // after the release.
        Assert.Equal(new[] { "hover True", "press True", "select True", "press False", "click" }, log.Events);
        Assert.Equal(1, clicks);

        // a second click soon after is a double click
        log.Events.Clear();
        down = true;
        e.Step();
        down = false;
        e.Step();
        // The widget is still selected from the first click, so no second "select True" appears.
        // The double click comes in addition to the ordinary click.
        Assert.Equal(new[] { "press True", "press False", "click", "double" }, log.Events);

        // pressing and moving past the threshold drags, and the release is no click
        log.Events.Clear();
        // Puts two seconds between the double click and the next press, so the two are not taken
        // together.
        e.Clock.Advance(2f);
        down = true;
        e.Step();
        pos = Screen(10, 0);
        e.Step();
        pos = Screen(12, 3);
        e.Step();
        down = false;
        e.Step();
        // Each drag carries the movement since the previous frame: 10,0 first, then (12,3) minus
        // (10,0) = 2,3. The drag ends before the release is reported, and no click follows.
        Assert.Equal(new[] { "press True", "dragstart", "drag 10,0", "drag 2,3", "dragend", "press False" }, log.Events);
        Assert.Equal(2, clicks);

        // leaving the widget ends the hover
        log.Events.Clear();
        // The button reaches x 50 and y 30, so this point is clear of it and of any other widget.
        pos = Screen(300, 170);
        e.Step();
        Assert.Equal(new[] { "hover False" }, log.Events);
        Assert.False(UICamera.isOverUI);
    }

    [Fact]
    public void Resting_shows_the_tooltip_scrolling_reaches_the_hovered_object_and_keys_the_selected_one()
    {
        using var e = new TestEngine(width: 640, height: 360, frameDelta: 0.1f);
        var kit = new UIKit(360);
        var w = UIKit.Add<QuadWidget>(kit.Root, "w");
        UIKit.Collide(w);
        var log = w.gameObject.AddComponent<EventLog>();
        var scroll = Vector2.Zero;
        var keys = new List<KeyCode>();
        bool down = false;
        e.Backend.InputScript = s =>
        {
            s.SetMousePosition(Screen(0, 0));
            s.SetKey(KeyCode.Mouse0, down);
            if (scroll != Vector2.Zero) s.AddScroll(scroll);
            foreach (var k in new[] { KeyCode.Escape, KeyCode.Return }) s.SetKey(k, keys.Contains(k));
        };
        // Twelve frames of 0.1 seconds rest the pointer for about 1.2 seconds, long enough for the
        // tooltip to follow the hover.
        e.Step(12);
        Assert.Equal(new[] { "hover True", "tooltip True" }, log.Events);

        log.Events.Clear();
        // Scrolling is held for a single frame and then zeroed; otherwise the script would add it
        // again on the following steps.
        scroll = new Vector2(0, 1);
        e.Step();
        scroll = Vector2.Zero;
        Assert.Equal(new[] { "scroll 1" }, log.Events);

        // keys go to the selected object (selected by a press)
        down = true;
        e.Step();
        down = false;
        e.Step();
        Assert.Same(w.gameObject, UICamera.selectedObject);
        log.Events.Clear();
        keys.Add(KeyCode.Escape);
        e.Step();
        // Escape is let go in the same frame in which Return goes down.
        keys.Clear();
        keys.Add(KeyCode.Return);
        e.Step();
        keys.Clear();
        // Return produces a submit before its key event, while Escape gives the key event alone.
        Assert.Equal(new[] { "key Escape", "submit", "key Return" }, log.Events);
    }

    [Fact]
    public void A_failing_global_handler_is_logged_and_the_next_click_still_arrives()
    {
        using var e = new TestEngine(width: 640, height: 360);
        var kit = new UIKit(360);
        var w = UIKit.Add<QuadWidget>(kit.Root, "w");
        UIKit.Collide(w);
        var log = w.gameObject.AddComponent<EventLog>();
        UICamera.VoidDelegate fail = _ => throw new InvalidOperationException("handler broke");
        // This handler is attached to the static event, so it runs for clicks on any object until
        // it is removed below.
        UICamera.onClick += fail;
        try
        {
            bool down = false;
            e.Backend.InputScript = s =>
            {
                s.SetMousePosition(Screen(0, 0));
                s.SetKey(KeyCode.Mouse0, down);
            };
            for (int i = 0; i < 2; i++)
            {
                e.Clock.Advance(1);
                down = true;
                e.Step();
                down = false;
                e.Step();
            }
            // The widget's own log gets both clicks although the global handler throws each time,
            // and no press is left registered afterwards.
            Assert.Equal(2, log.Events.Count(x => x == "click"));
            Assert.Contains(e.Log.Errors, m => m.Contains("handler broke"));
            Assert.Equal(0, UICamera.touchCount);
        }
        finally
        {
            UICamera.onClick -= fail;
        }
    }

    [Fact]
    public void Touches_come_through_when_the_platform_delivers_them_and_layers_outside_the_mask_are_ignored()
    {
        using var e = new TestEngine(width: 640, height: 360);
        var kit = new UIKit(360);
        var a = UIKit.Add<QuadWidget>(kit.Root, "a", w: 100, h: 100);
        UIKit.Collide(a);
        var log = a.gameObject.AddComponent<EventLog>();
        UICamera.processTouches = true;
        try
        {
            var phase = TouchPhase.Began;
            // The lambda reads phase when a frame is stepped, so changing the variable is enough
            // to end the touch. The expected events hold no hover, unlike those of the mouse.
            e.Backend.InputScript = s => s.SetTouches(new[] { new Touch { fingerId = 3, position = Screen(0, 0), phase = phase } });
            e.Step();
            Assert.Equal(1, UICamera.touchCount);
            phase = TouchPhase.Ended;
            e.Step();
            Assert.Equal(new[] { "press True", "select True", "press False", "click" }, log.Events);
            Assert.Equal(0, UICamera.touchCount);

            // the object moves to a layer the UI camera does not take events from
            a.gameObject.layer = 0;
            e.Backend.InputScript = null;
            Assert.False(UICamera.Raycast(new Vector3(Screen(0, 0), 0)));
        }
        finally
        {
            UICamera.processTouches = false;
        }
    }
    [Fact]
    public void Touches_the_program_simulates_stand_for_one_frame_of_the_devices()
    {
        using var e = new TestEngine(width: 640, height: 360);
        var kit = new UIKit(360);
        var a = UIKit.Add<QuadWidget>(kit.Root, "a", w: 100, h: 100);
        UIKit.Collide(a);
        var log = a.gameObject.AddComponent<EventLog>();
        UICamera.processTouches = true;
        try
        {
            // Simulated touches are queued before the step that consumes them. Each call lasts one
            // frame, so the third step, with no call before it, sees a touch count of 0.
            Input.SimulateTouches(new Touch { fingerId = 0, position = Screen(0, 0), phase = TouchPhase.Began });
            e.Step();
            Assert.Equal(1, Input.touchCount);
            Input.SimulateTouches(new Touch { fingerId = 0, position = Screen(0, 0), phase = TouchPhase.Ended });
            e.Step();
            Assert.Equal(new[] { "press True", "select True", "press False", "click" }, log.Events);
            e.Step();
            Assert.Equal(0, Input.touchCount);
        }
        finally
        {
            UICamera.processTouches = false;
        }
    }
}

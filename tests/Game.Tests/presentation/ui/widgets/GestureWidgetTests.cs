/*
 * Drives the voice button, swipe area and two drag widgets with a scripted pointer and checks what
 * their callbacks or Lua commands report. The test engine advances 0.1 s a frame, so hold times
 * are given as frame counts. A test builds a widget with a collider under the shared root, steps
 * the engine once, then presses, moves and releases. Voice wraps that sequence for the voice
 * button and returns the events with times relative to the press.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.lists;
using Xunit;

namespace Game.Tests.presentation.ui.widgets;

/// <summary>The gesture widgets under a scripted mouse, frames of 0.1 s.</summary>
public sealed class GestureWidgetTests : IDisposable
{
    readonly TestEngine _e = new(0.1f);
    readonly GameObject _root = ListKit.Root();

    public void Dispose()
    {
        // Just one test here starts a Lua client, hence the null check; it is destroyed while the
        // engine still exists.
        LuaClient.Instance?.Destroy();
        _e.Dispose();
    }

    // press at the centre, hold for some frames, move by (dx, dy) in five steps, hold again, release
    (List<string> told, UIVoiceSlipUp voice) Voice(float threshold, int holdFrames, float dx, int afterFrames, bool collider = true)
    {
        var go = WidgetKit.Collided(_root, "voice", 100, 100);
        go.GetComponent<UIBoxCollider>()!.enabled = collider;
        var told = new List<string>();
        // The last argument, 60, is the slide distance: with steps of 16 the first report comes at
        // 64, not at 48.
        var v = UIVoiceSlipUp.Get(go, threshold, 60);
        v.onClick = _ => told.Add($"click@{Time.time:0.0}");
        v.onLongPress = (_, on) => told.Add($"long {on}@{Time.time:0.0}");
        v.onUpSliping = (_, d) => told.Add($"slide {d.X:0}@{Time.time:0.0}");
        v.onUpSlipCallback = _ => told.Add($"slid@{Time.time:0.0}");
        _e.Step();
        var p = new ListKit.Pointer(_e);
        float t0 = Time.time;
        p.Press(0, 0);
        // The press already counts as the first held frame, so one less is added here.
        p.MoveTo(0, 0, holdFrames - 1);
        // One step a frame; a dx of 0 skips the loop, so a plain hold gets no extra frames.
        for (int i = 1; i <= 5 && dx != 0; i++) p.MoveTo(dx * i / 5, 0);
        if (afterFrames > 0) p.MoveTo(dx, 0, afterFrames);
        p.Release();
        // times relative to the press (the pointer's second frame)
        for (int i = 0; i < told.Count; i++)
        {
            var at = told[i].Split('@');
            // The press takes two frames of 0.1 s after t0, so 0.2 is taken off to make the press
            // time zero.
            told[i] = $"{at[0]}@{float.Parse(at[1], System.Globalization.CultureInfo.InvariantCulture) - t0 - 0.2f:0.0}";
        }
        return (told, v);
    }

    /// <summary>
    /// In the slide case the hold covers 0.0 to 0.5, which triggers the long press. The moves reach
    /// 16, 32, 48, 64 and 80 at 0.6 to 1.0, and the slide is told once, at 64. Two more frames put
    /// the release at 1.3, where "slid" takes the place of "long False".
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2, 0f, 0, "click@0.2")]
    [InlineData(0.5f, 8, 0f, 0, "long True@0.5|long False@0.8")]
    [InlineData(0.5f, 6, 80f, 2, "long True@0.5|slide 64@0.9|slid@1.3")]
    [InlineData(0f, 3, 0f, 0, "long True@0.0|long False@0.3")]
    public void The_voice_button_tells_a_tap_a_long_press_or_a_slide(float threshold, int holdFrames, float dx, int afterFrames, string expected)
    {
        var (told, v) = Voice(threshold, holdFrames, dx, afterFrames);
        Assert.Equal(expected, string.Join('|', told));
        // The release must clear both flags, or the next press would start in the old state.
        Assert.False(v.isLong || v.isSling);
    }

    [Fact]
    public void The_voice_button_without_an_enabled_collider_reacts_to_nothing()
    {
        // A threshold of 0 reports a long press on the first frame, so an empty list shows that
        // the disabled collider blocked it.
        var (told, _) = Voice(0f, 3, 0f, 0, collider: false);
        Assert.Empty(told);
    }

    /// <summary>
    /// The larger axis decides the direction. Six frames are too long for a swipe, and a downward
    /// one has no callback, so both report nothing.
    /// </summary>
    [Theory]
    [InlineData(60f, -10f, 2, "right")]
    [InlineData(-60f, 10f, 2, "left")]
    [InlineData(60f, -10f, 6, "")]
    [InlineData(-10f, 30f, 2, "up")]
    [InlineData(0f, -30f, 2, "")]
    public void A_short_swipe_is_told_by_its_direction(float dx, float dy, int frames, string expected)
    {
        var go = WidgetKit.Collided(_root, "area", 300, 200);
        var f = UIFingerDragDirection.GetEx(go);
        var told = new List<string>();
        f.onRightDirCallback = (_, _) => told.Add("right");
        f.onLeftDirCallback = (_, _) => told.Add("left");
        f.onUpDirCallback = (_, _) => told.Add("up");
        _e.Step();
        var p = new ListKit.Pointer(_e);
        p.Press(0, 0);
        // The pointer waits halfway, so the frame count changes the duration of the swipe but not
        // its length.
        p.MoveTo(dx / 2, dy / 2, frames - 1);
        p.MoveTo(dx, dy);
        p.Release();
        Assert.Equal(expected, string.Join(',', told));
    }

    /// <summary>
    /// The expected values follow x = -5 * cos(yaw) and z = -5 * sin(yaw): at 90 degrees x is 0 and
    /// z is -5.
    /// </summary>
    [Theory]
    [InlineData(0f, -5f, 0f)]
    [InlineData(90f, 0f, -5f)]
    [InlineData(180f, 5f, 0f)]
    [InlineData(270f, 0f, 5f)]
    [InlineData(360f, -5f, 0f)]
    public void The_tilt_and_roll_follow_the_yaw(float yaw, float x, float z)
    {
        var e = SpinWithMouseFor2DCamera.CountEuler(yaw, 5f).eulerAngles;
        // Angles are read back from 0 to 360, so a tilt of -5 arrives as 355 and is folded back.
        static float Signed(float a) => a > 180f ? a - 360f : a;
        Assert.Equal(x, Signed(e.X), 2);
        Assert.Equal(z, Signed(e.Z), 2);
        Assert.Equal(yaw % 360f, e.Y % 360f, 2);
    }

    [Fact]
    public void A_drag_turns_the_target_and_an_item_reports_its_drag_amount()
    {
        var lua = WidgetKit.Start();
        var spinGo = WidgetKit.Collided(_root, "spin", 100, 100, -100, 0);
        var target = new GameObject("model");
        target.transform.localRotation = Quaternion.Euler(0, 270, 0);
        var spin = spinGo.AddComponent<SpinWithMouseFor2DCamera>();
        spin.target = target.transform;
        var itemGo = WidgetKit.Collided(_root, "item", 100, 100, 100, 0);
        var item = itemGo.AddComponent<SpinWithMouseForItem>();
        _e.Step();

        var p = new ListKit.Pointer(_e);
        p.Press(-100, 0);
        p.MoveTo(-95, 0); // past the mouse's drag threshold
        // Read after the threshold has been passed, so the difference covers just the 10 pixels
        // that follow.
        float before = target.transform.localRotation.eulerAngles.Y;
        p.MoveTo(-85, 0); // 10 pixels to the right: -5 degrees
        Assert.Equal(before - 5f, target.transform.localRotation.eulerAngles.Y, 1);
        p.Release();

        p.Press(100, 0);
        p.MoveTo(103, 0);
        p.MoveTo(107, 1);
        p.Release();
        var cmds = lua.Commands();
        Assert.Equal("MSG_ON_DRAG_START", cmds[0]);
        Assert.StartsWith("MSG_REFRESH_DRAG_WINDOW", cmds[1]);
        // The amount is measured from the press at (100, 0) to the last point (107, 1), not from
        // the previous move.
        Assert.StartsWith("MSG_GET_DRAG_AMOUNT <7, 1>", cmds[^1]);
        // The amount starts again from zero once the drag has ended.
        Assert.Equal(Vector2.Zero, item.DragAmount);
    }
}

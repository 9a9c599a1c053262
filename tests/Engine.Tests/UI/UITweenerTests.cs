/*
 * Tests UITweener's easing, timing, finishing and direction, and then what each concrete tween
 * applies to its target. Two ways of driving a tween are used: Sample sets a factor at once
 * without the clock, while Step advances the engine by the frameDelta given to TestEngine, so
 * elapsed time is steps times delta. Most timing tests use MakeX, whose x runs from 0 to 100, so
 * the value reads as a percentage of the eased factor. FinishReceiver records the finish message
 * that is sent by method name.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UITweenerTests
{
    /// <summary>
    /// The duration stays at its default, under which a step of 0.1 moves the factor by 0.1.
    /// </summary>
    static TweenPosition MakeX(GameObject go)
    {
        var tw = go.AddComponent<TweenPosition>();
        tw.from = Vector3.Zero;
        tw.to = new Vector3(100, 0, 0);
        return tw;
    }

    [Fact]
    public void Each_easing_gives_its_value_and_the_bounce_arcs_meet_without_a_jump()
    {
        using var e = new TestEngine();
        var go = new GameObject("t");
        var tw = MakeX(go);
        tw.enabled = false;
        // At 0.5 EaseIn gives 1 - sin(45°) = 0.29289, and steeper curves square that to 0.08579.
        // EaseOut mirrors it: 0.70711, and steeper 1 - 0.08579 = 0.91421. EaseInOut at 0.25 gives
        // 0.25 - 1 / (2π) = 0.09085. The two bounces at 0.5 add up to 1.
        var cases = new (UITweener.Method method, bool steeper, float factor, float expected)[]
        {
            (UITweener.Method.Linear, false, 0.5f, 0.5f),
            (UITweener.Method.Linear, false, 1.7f, 1f), // clamped
            (UITweener.Method.EaseIn, false, 0.5f, 0.29289322f),
            (UITweener.Method.EaseIn, true, 0.5f, 0.08578644f),
            (UITweener.Method.EaseOut, false, 0.5f, 0.70710678f),
            (UITweener.Method.EaseOut, true, 0.5f, 0.91421356f),
            (UITweener.Method.EaseInOut, false, 0.25f, 0.09084506f),
            (UITweener.Method.EaseInOut, true, 0.25f, 0.01650565f),
            (UITweener.Method.EaseInOut, false, 0.5f, 0.5f),
            (UITweener.Method.BounceIn, false, 0.5f, 0.76562462f),
            (UITweener.Method.BounceOut, false, 0.5f, 0.23437538f),
            (UITweener.Method.BounceOut, false, 0f, 0f),
        };
        foreach (var (method, steeper, factor, expected) in cases)
        {
            tw.method = method;
            tw.steeperCurves = steeper;
            tw.Sample(factor, false);
            // The value is a hundred times the factor, so this tolerance allows an error of
            // 0.00001 in the factor.
            Assert.True(MathF.Abs(tw.value.X - expected * 100f) < 1e-3f, $"{method} steeper={steeper} at {factor}: {tw.value.X / 100f}");
        }
        // Two inputs a ten-millionth apart, next to where two arcs meet, must both give 1 to five
        // decimals.
        Assert.Equal(1f, UITweener.BounceLogic(0.363636f), 5);
        Assert.Equal(1f, UITweener.BounceLogic(0.3636361f), 5);

        // the curve shapes the eased factor: a flat curve holds the tween at its value
        tw.method = UITweener.Method.Linear;
        tw.animationCurve = new AnimationCurve(new Keyframe(0, 0.25f), new Keyframe(1, 0.25f));
        tw.Sample(0.9f, false);
        // The curve returns 0.25 for any factor, so sampling at 0.9 still gives 25.
        Assert.Equal(25f, tw.value.X, 3);
    }

    [Fact]
    public void Once_waits_its_delay_moves_with_the_clock_and_notifies_one_shot_entries_once()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var go = new GameObject("t");
        var tw = MakeX(go);
        tw.delay = 0.3f;
        int every = 0, once = 0;
        tw.AddOnFinished(() => every++);
        tw.onFinished.Add(new EventDelegate(() => once++) { oneShot = true });
        UITweener? seen = null;
        // UITweener.current holds the finishing tween only while the callbacks run, so it has to
        // be captured inside one; after the steps it is null again.
        tw.AddOnFinished(() => seen = UITweener.current);
        var receiver = new GameObject("receiver").AddComponent<FinishReceiver>();
        tw.eventReceiver = receiver.gameObject;
        // The receiver's method is looked up by this string, so it must match the method name in
        // FinishReceiver.
        tw.callWhenFinished = "Done";

        // the first step fixes the start time; nothing moves until the delay has passed
        e.Step(3);
        Assert.Equal(0f, tw.value.X, 3);
        Assert.Equal(0f, tw.tweenFactor, 4);
        // With the start fixed by the first step and a delay of 0.3, the fourth step is the first
        // to move the tween. Steps four to eight add 0.1 each and reach 0.5.
        e.Step(5);
        Assert.Equal(0.5f, tw.tweenFactor, 4);
        Assert.Equal(50f, tw.value.X, 2);
        // More steps than the remaining 0.5 needs, so the tween is sure to have finished and
        // switched itself off.
        e.Step(6);
        Assert.False(tw.enabled);
        Assert.Equal(100f, tw.value.X, 3);
        Assert.Equal((1, 1), (every, once));
        Assert.Same(tw, seen);
        Assert.Null(UITweener.current);
        Assert.Equal(new UITweener[] { tw }, receiver.Finished);

        // played again: the ordinary entry runs again, the one-shot entry does not; switching on waits the delay again
        tw.ResetToBeginning();
        tw.PlayForward();
        // The same 3 + 5 + 6 steps as the first run, because the delay counts again.
        e.Step(14);
        Assert.Equal((2, 1), (every, once));
    }

    [Fact]
    public void Loop_and_ping_pong_wrap_and_reverse_and_zero_duration_finishes_in_one_step()
    {
        using var e = new TestEngine(frameDelta: 0.25f);
        var loop = MakeX(new GameObject("loop"));
        loop.style = UITweener.Style.Loop;
        var pp = MakeX(new GameObject("pp"));
        pp.style = UITweener.Style.PingPong;
        e.Step(1); // start step + first update: 0.25
        Assert.Equal(0.25f, loop.tweenFactor, 4);
        e.Step(4); // 1.25
        // The factor has run to 1.25. Loop keeps the fraction, 0.25, while ping-pong reflects the
        // excess to 1 - 0.25 = 0.75 and turns its direction to -1, so the next step takes it down
        // to 0.5.
        Assert.Equal(0.25f, loop.tweenFactor, 4);
        Assert.Equal(0.75f, pp.tweenFactor, 4);
        Assert.Equal(-1, pp.direction);
        e.Step(1);
        Assert.Equal(0.5f, pp.tweenFactor, 4);

        // a loop played in reverse stays at 0 once it gets there
        loop.tweenFactor = 0.25f;
        loop.PlayReverse();
        // Three steps would take off 0.75 from a factor of 0.25. The value is held at 0 instead of
        // wrapping to the end, and the tween stays enabled.
        e.Step(3);
        Assert.True(loop.enabled);
        Assert.Equal(0f, loop.value.X, 4);

        var zero = MakeX(new GameObject("zero"));
        zero.duration = 0f;
        // A zero duration gets a finite rate of 1000. One step is then enough to reach the end
        // value, call the callback and switch the tween off.
        Assert.Equal(1000f, zero.amountPerDelta);
        int done = 0;
        zero.AddOnFinished(() => done++);
        e.Step(1);
        Assert.Equal(1, done);
        Assert.False(zero.enabled);
        Assert.Equal(100f, zero.value.X, 3);
    }

    [Fact]
    public void Play_reverse_on_a_fresh_tween_finishes_at_the_start_and_toggle_turns_the_direction()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var go = new GameObject("t");
        var tw = MakeX(go);
        tw.enabled = false;
        // This frame passes with the tween switched off, so its factor is still 0 when it is
        // played in reverse.
        e.Step();
        int done = 0;
        tw.AddOnFinished(() => done++);
        tw.PlayReverse();
        Assert.Equal(-1, tw.direction);
        // PlayReverse sets the direction but does not finish by itself, even though the tween
        // already stands at the start; the callback comes with the next step.
        Assert.Equal(0, done);
        e.Step();
        Assert.Equal(1, done);
        Assert.Equal(0f, tw.tweenFactor);
        Assert.False(tw.enabled);

        tw.tweenFactor = 0.5f;
        // Toggle turns the -1 left by PlayReverse into 1 and switches the finished tween on again.
        tw.Toggle();
        Assert.Equal(1, tw.direction);
        Assert.True(tw.enabled);
    }

    [Fact]
    public void Begin_restarts_an_ungrouped_tween_adds_one_beside_a_grouped_tween_and_zero_duration_jumps()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var go = new GameObject("t");
        var grouped = go.AddComponent<TweenPosition>();
        // Begin does not take over a tween with a group other than 0, so this one must survive
        // beside the new one. A second Begin then reuses the ungrouped tween instead of adding a
        // third.
        grouped.tweenGroup = 2;
        grouped.enabled = false;
        var tw = TweenPosition.Begin(go, 0.5f, new Vector3(10, 20, 0))!;
        Assert.NotSame(grouped, tw);
        Assert.Equal(2, go.GetComponents<TweenPosition>().Length);
        Assert.Same(tw, TweenPosition.Begin(go, 0.5f, new Vector3(10, 20, 0)));

        // With a duration of 0 the position is set inside Begin and the tween comes back disabled;
        // no step is needed.
        var at = TweenPosition.Begin(go, 0f, new Vector3(7, 8, 0))!;
        Assert.False(at.enabled);
        Assert.Equal(new Vector3(7, 8, 0), go.transform.localPosition);

        // The last argument makes the tween write the world position instead of the local one.
        var ws = TweenPosition.Begin(go, 0f, new Vector3(1, 2, 3), true)!;
        Assert.True(ws.worldSpace);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.position);
    }

    [Fact]
    public void Each_concrete_tween_applies_the_mid_value_and_position_moves_anchored_rectangles_through_their_anchors()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var kit = new UIKit(360);
        var w = UIKit.Add<QuadWidget>(kit.Root, "w", w: 100, h: 50);
        var camGo = new GameObject("cam3d");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40;
        e.Step();

        // Each Begin takes the current value as its start, so the samples lie between that and the
        // target: scale 1 to 3 gives 2, alpha 1 to 0 at a quarter gives 0.75, width 100 to 200
        // gives 150, height 50 to 150 gives 100 and field of view 40 to 60 gives 50.
        TweenScale.Begin(w.gameObject, 1f, new Vector3(3, 3, 3))!.Sample(0.5f, false);
        Assert.Equal(new Vector3(2, 2, 2), w.transform.localScale);
        TweenAlpha.Begin(w.gameObject, 1f, 0f)!.Sample(0.25f, false);
        Assert.Equal(0.75f, w.alpha, 4);
        var tc = TweenColor.Begin(w.gameObject, 1f, Color.black)!;
        tc.Sample(0.5f, false);
        Assert.Equal(0.5f, w.color.r, 4);
        TweenWidth.Begin(w, 1f, 200)!.Sample(0.5f, false);
        Assert.Equal(150, w.width);
        TweenHeight.Begin(w, 1f, 150)!.Sample(0.5f, false);
        Assert.Equal(100, w.height);
        var rot = TweenRotation.Begin(w.gameObject, 1f, Rotation.Euler(0, 0, 90))!;
        rot.Sample(0.5f, false);
        Assert.Equal(45f, Rotation.ToEuler(w.transform.localRotation).Z, 2);
        TweenFOV.Begin(camGo, 1f, 60f)!.Sample(0.5f, false);
        Assert.Equal(50f, cam.fieldOfView, 3);

        // an anchored widget moves by changing its anchors, so that they keep it there
        var anchored = UIKit.Add<QuadWidget>(kit.Root, "anchored", w: 40, h: 40);
        // Left and bottom lie 20 before the root's middle and right and top 20 after it, which
        // fits the 40 x 40 size and centres the widget.
        anchored.SetAnchor(kit.Root, 0.5f, -20, 0.5f, -20, 0.5f, 20, 0.5f, 20);
        e.Step();
        TweenPosition.Begin(anchored.gameObject, 0f, new Vector3(30, 10, 0));
        // The move of (30, 10) is added to the offsets: left -20 + 30 = 10, right 20 + 30 = 50 and
        // bottom -20 + 10 = -10. A bare change of position would be undone when the anchors are
        // next applied, which the step below checks.
        Assert.Equal(10, anchored.leftAnchor.absolute);
        Assert.Equal(50, anchored.rightAnchor.absolute);
        Assert.Equal(-10, anchored.bottomAnchor.absolute);
        e.Step();
        Assert.Equal(30f, anchored.transform.localPosition.X, 3);
        Assert.Equal(10f, anchored.transform.localPosition.Y, 3);
    }
}

/// <summary>
/// Keeps the tweens in the order their messages arrive, so a test can check both who sent them and
/// how often.
/// </summary>
public class FinishReceiver : MonoBehaviour
{
    public readonly List<UITweener> Finished = new();

    /// <summary>
    /// Called by name through callWhenFinished, with the finishing tween as its argument; renaming
    /// it without changing that string would leave the list empty.
    /// </summary>
    void Done(UITweener t) => Finished.Add(t);
}

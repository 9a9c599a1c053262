/*
 * Checks the easing curves, the tween player and the timer against a test engine that advances
 * time by a fixed frame length. Tweens and timers run in two ways: by a routine on an owner, which
 * e.Step drives, or by hand, where the test calls update itself after each step. Callbacks append
 * to lists or raise counters, and the asserts read these to see when and how often something was
 * reported. Frame lengths and durations are chosen together, so changing one shifts the expected
 * counts.
 */
using Engine;
using Fixtures;
using Nedra;
using Timer = Nedra.Timer;
using Xunit;

namespace Game.Tests.presentation.ui.layered;

public class TweenTimerTests
{
    /// <summary>
    /// Each row holds a curve name and its values at 0, 0.25, 0.5 and 1 over the range 0 to 1. For
    /// example, easeOutCubic at 0.25 is 1 − 0.75³ = 0.578125. easeOutExpo ends at 1 − 2⁻¹⁰, not at
    /// 1, and elastic overshoots 1 on its way.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Easings => new()
    {
        { "linear", 0f, 0.25f, 0.5f, 1f },
        { "easeInQuad", 0f, 0.0625f, 0.25f, 1f },
        { "easeOutCubic", 0f, 0.578125f, 0.875f, 1f },
        { "easeInOutCubic", 0f, 0.0625f, 0.5f, 1f },
        { "easeOutQuart", 0f, 0.68359375f, 0.9375f, 1f },
        { "easeInSine", 0f, 0.07612047f, 0.29289323f, 1f },
        { "easeOutExpo", 0f, 0.8232233f, 0.96875f, 0.99902344f },
        { "bounce", 0f, 0.47265625f, 0.765625f, 1f },
        { "elastic", 0f, 0.9116117f, 1.015625f, 1f },
    };

    [Theory]
    [MemberData(nameof(Easings))]
    public void Easing_curves_at_quarter_points(string name, float at0, float at25, float at50, float at100)
    {
        // Curves are looked up by name, so renaming one in iTweenSimple breaks its row only at run
        // time. The null target in Invoke requires them to be static.
        var f = typeof(iTweenSimple).GetMethod(name)!;
        float Ease(float v) => (float)f.Invoke(null, [0f, 1f, v])!;
        Assert.Equal(at0, Ease(0f), 4);
        Assert.Equal(at25, Ease(0.25f), 4);
        Assert.Equal(at50, Ease(0.5f), 4);
        Assert.Equal(at100, Ease(1f), 4);
        // the curves scale with the range
        Assert.Equal(10f + 10f * at50, (float)f.Invoke(null, [10f, 20f, 0.5f])!, 3);
    }

    [Fact]
    public void A_zero_duration_completes_at_once_and_a_negative_one_on_the_second_tick()
    {
        using var e = new TestEngine(0.1f);
        var seen = new List<float>();
        var finished = new List<bool>();
        var player = new iTweenSimplePlayer();
        // With a zero duration the end value and the completion arrive inside Play itself, without
        // an owner or a frame, and even though the loop type is loop.
        player.Play(null, 0f, 0f, iTweenSimple.LoopType.loop, seen.Add, null, finished.Add);
        Assert.Equal([1f], seen);
        Assert.Equal([true], finished);
        Assert.False(player.IsPlaying);

        seen.Clear();
        finished.Clear();
        // A negative duration is held as 0. The constructor reports nothing; the first update
        // reports 0, the second reports 1 and completes, and a third adds nothing.
        var t = new iTweenSimple(-1f, seen.Add, () => finished.Add(true));
        Assert.Equal(0f, t.time);
        Assert.Empty(seen);
        e.Step();
        t.update();
        Assert.Equal([0f], seen);
        e.Step();
        t.update();
        t.update();
        Assert.Equal([0f, 1f], seen);
        Assert.Equal([true], finished);
    }

    [Fact]
    public void Ping_pong_turns_on_exactly_one_and_zero_and_never_completes()
    {
        using var e = new TestEngine(0.1f);
        var seen = new List<float>();
        int restarts = 0, completes = 0;
        var t = new iTweenSimple(0.25f, iTweenSimple.LoopType.pingPong, seen.Add, () => restarts++, () => completes++);
        for (int i = 0; i < 12; i++)
        {
            e.Step();
            t.update();
        }
        Assert.Equal(0, completes);
        Assert.True(restarts >= 2);
        // Keeps only reports of exactly 0 or 1 that differ from the one before, so a repeated end
        // value counts once. The i > 0 test drops the opening report and guards seen[i - 1].
        var turns = seen.Where((v, i) => i > 0 && (v == 1f || v == 0f) && seen[i - 1] != v).Take(3).ToArray();
        Assert.Equal([1f, 0f, 1f], turns);
        Assert.All(seen, v => Assert.InRange(v, -0.5f, 1.5f));
    }

    [Fact]
    public void Stop_reports_an_unfinished_play_and_a_delay_is_waited_for()
    {
        using var e = new TestEngine(0.1f);
        var host = new GameObject("host").AddComponent<iTweenSimpleBehaviour>();
        var finished = new List<bool>();
        var seen = new List<float>();
        host.Play(0.25f, 1f, seen.Add, finished.Add);
        // Two frames make 0.2 s, still inside the delay of 0.25 s; three more bring the play to
        // 0.5 s.
        e.Step(2);
        Assert.Empty(seen);
        e.Step(3);
        Assert.NotEmpty(seen);
        // a new duration keeps the reached percentage
        var reached = host.tweener.tweener.percentage;
        host.AnimationTime = 4f;
        // Running time is rescaled to the new duration, so the animation does not jump when the
        // duration changes in mid-play.
        Assert.Equal(reached * 4f, host.tweener.tweener.runningTime, 4);
        host.Stop();
        Assert.Equal([false], finished);

        // a routine-driven play ends by itself with true
        finished.Clear();
        var p = new iTweenSimplePlayer(host, 0.3f, null, finished.Add);
        e.Step(6);
        Assert.Equal([true], finished);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void A_new_play_replaces_the_routine_of_the_last_one_on_any_owner()
    {
        using var e = new TestEngine(0.1f);
        var a = new GameObject("a").AddComponent<iTweenSimpleBehaviour>();
        var b = new GameObject("b").AddComponent<iTweenSimpleBehaviour>();
        var seen = new List<float>();
        var tween = new iTweenSimplePlayer();
        tween.Play(a, 0f, 10f, true, seen.Add, null);
        e.Step(2);
        tween.Play(b, 0f, 10f, true, seen.Add, null);
        // This frame lets the handover from a to b settle before counting. If the routine on a
        // survived, the three frames below would give six reports instead of three.
        e.Step();
        seen.Clear();
        e.Step(3);
        // one routine ticks it: one report a frame
        Assert.Equal(3, seen.Count);
        // The false flag starts the play without a routine, and the earlier routine on b must end
        // too, so nothing is reported until someone calls update.
        tween.Play(b, 0f, 10f, false, seen.Add, null);
        seen.Clear();
        e.Step(3);
        Assert.Empty(seen);

        int fired = 0;
        var timer = new Timer();
        timer.Play(a, 0.25f, true, () => fired++);
        // Playing without an owner drops the routine on a. Five frames pass both due times, yet
        // only the manual Update fires, and just once.
        timer.Play(null, 0.25f, () => fired++);
        e.Step(5);
        Assert.Equal(0, fired);
        timer.Update();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_re_armed_manual_timer_keeps_its_period()
    {
        using var e = new TestEngine(0.125f);
        var fires = new List<float>();
        var t = new Timer();
        t.Play(null, 0.3f, () =>
        {
            fires.Add(Time.time);
            t.Reset();
        });
        // Frames of 0.125 s reach the hundredth due time, 30 s, at step 240; one more step leaves
        // room for rounding.
        for (int i = 0; i < 241; i++)
        {
            e.Step();
            t.Update();
        }
        Assert.Equal(100, fires.Count);
        // Fire k is due at 0.3 × (k + 1) and may be late by one frame at most. The first comes at
        // 0.375. Were Reset to count from that moment, lateness would add up to a period of 0.375
        // and only 80 fires.
        for (int k = 0; k < fires.Count; k++) Assert.InRange(fires[k] - 0.3f * (k + 1), -1e-3f, 0.125f + 1e-3f);
    }

    [Fact]
    public void Timers_fire_once_stop_and_re_arm_by_routine()
    {
        using var e = new TestEngine(0.1f);
        var host = new GameObject("host").AddComponent<TimerBehaviour>();
        int fired = 0;
        var zero = new Timer();
        zero.Play(null, -1f, () => fired++);
        e.Step();
        zero.Update();
        zero.Update();
        Assert.Equal(1, fired);

        var stopped = new Timer();
        stopped.Play(null, 0.5f, () => fired++);
        stopped.Stop();
        e.Step(10);
        stopped.Update();
        Assert.Equal(1, fired);
        // Stop holds the timer back without ending it: nothing fires after a full second, but
        // IsPlaying stays true.
        Assert.True(stopped.IsPlaying);

        var times = new List<float>();
        // Declared first so that the callback can capture it. The callback must not run inside the
        // constructor, where the variable is still null.
        Timer? routine = null;
        routine = new Timer(host, 0.3f, () =>
        {
            times.Add(Time.time);
            if (times.Count < 3) routine!.Reset();
        });
        e.Step(20);
        Assert.Equal(3, times.Count);
        // A period of 0.3 s on frames of 0.1 s takes three or four frames, depending on rounding.
        Assert.InRange(times[1] - times[0], 0.29f, 0.41f);

        int ticks = 0;
        host.Play(0.2f, () => ticks++);
        host.Stop();
        // Stop disables the behaviour, so the next Play has to enable it again for the tick below
        // to arrive.
        Assert.False(host.enabled);
        e.Step(5);
        Assert.Equal(0, ticks);
        host.Play(0.2f, () => ticks++);
        e.Step(5);
        Assert.Equal(1, ticks);
    }
}

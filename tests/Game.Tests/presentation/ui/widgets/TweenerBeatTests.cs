/*
 * Checks that the fixed-step and late-update tweens produce the same positions as the toolkit's
 * TweenPosition. One engine runs at 0.1 s a frame with one fixed step in it, so the three kinds
 * can be compared frame by frame. Make builds a tween of a chosen kind and hides its type behind
 * the delegates of a Probe, which the main test reads after each step. The other tests cover
 * finish callbacks and Begin, including its zero-duration case and anchored widgets.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui.widgets;

/// <summary>The toolkit's position tween and its fixed-step and late copies on one clock: the same values, frame by frame.</summary>
public sealed class TweenerBeatTests : IDisposable
{
    readonly TestEngine _e = new(0.1f);

    public TweenerBeatTests()
    {
        Time.fixedDeltaTime = 0.1f; // one fixed step a frame
    }

    public void Dispose() => _e.Dispose();

    // a tween of one of the three kinds from x = 0 to x = 1; the reading is the eased factor
    sealed class Probe
    {
        /// <summary>
        /// The target moves from 0 to 1 along x, so its position equals the eased factor and no
        /// scaling is needed.
        /// </summary>
        public required Func<float> X;
        public required Action Reverse;
        public required Func<bool> Enabled;
        public required Func<float> Factor;
    }

    /// <summary>
    /// Kind 0 is the toolkit tween, 1 the fixed-step one and any other value the late one. Style
    /// and method arrive as integers because the three classes have enums of their own; the casts
    /// rely on these using the same numbers.
    /// </summary>
    static Probe Make(int kind, int style, int method, float duration, bool steeper = false)
    {
        var go = new GameObject("t" + kind);
        switch (kind)
        {
            case 0:
            {
                var t = go.AddComponent<TweenPosition>();
                (t.from, t.to, t.style, t.method, t.duration, t.steeperCurves) = (Vector3.Zero, Vector3.UnitX, (UITweener.Style)style, (UITweener.Method)method, duration, steeper);
                return new Probe { X = () => go.transform.localPosition.X, Reverse = t.PlayReverse, Enabled = () => t.enabled, Factor = () => t.tweenFactor };
            }
            case 1:
            {
                var t = go.AddComponent<TweenPositionFU>();
                (t.from, t.to, t.style, t.method, t.duration, t.steeperCurves) = (Vector3.Zero, Vector3.UnitX, (UITweenerFU.Style)style, (UITweenerFU.Method)method, duration, steeper);
                return new Probe { X = () => go.transform.localPosition.X, Reverse = t.PlayReverse, Enabled = () => t.enabled, Factor = () => t.tweenFactor };
            }
            default:
            {
                var t = go.AddComponent<TweenPositionLU>();
                (t.from, t.to, t.style, t.method, t.duration, t.steeperCurves) = (Vector3.Zero, Vector3.UnitX, (UITweenerLU.Style)style, (UITweenerLU.Method)method, duration, steeper);
                return new Probe { X = () => go.transform.localPosition.X, Reverse = t.PlayReverse, Enabled = () => t.enabled, Factor = () => t.tweenFactor };
            }
        }
    }

    // style: 0 once, 1 loop, 2 ping-pong; method: 0 linear, 2 ease out, 3 ease in-out, 5 bounce out; ping-pong at
    // 1.25 goes on at 0.75, backwards
    [Theory]
    [InlineData(0, 0, false, 0.4f, "0.25 0.5 0.75 1 1", false)]
    [InlineData(1, 0, false, 0.4f, "0.25 0.5 0.75 1 0.25 0.5", true)]
    [InlineData(2, 0, false, 0.4f, "0.25 0.5 0.75 1 0.75 0.5 0.25 0 0.25", true)]
    [InlineData(0, 2, false, 0.4f, "0.3827 0.7071 0.9239 1 1", false)]
    [InlineData(0, 3, false, 0.5f, "0.0486 0.3065 0.6935 0.9514 1 1", false)]
    [InlineData(0, 5, false, 0.4f, "0.0273 0.2344 0.5273 1 1", false)]
    [InlineData(0, 0, true, 0.4f, "0 0", false)]
    [InlineData(1, 0, true, 0.4f, "0 0 0", true)]
    [InlineData(0, 0, false, 0f, "1", false)]
    public void The_three_beats_give_the_toolkit_tweens_values(int style, int method, bool reverse, float duration, string expected, bool running)
    {
        // With a duration of 0.4 s a frame adds 0.25. A loop goes from 1 to 1.25 and continues at
        // 0.25. Ease out gives sin(0.25 * 90 degrees) = 0.3827 on the first frame. Playing in
        // reverse from the start stays at 0: a single run then switches itself off, while a loop
        // keeps running.
        var tweens = Enumerable.Range(0, 3).Select(k => Make(k, style, method, duration)).ToArray();
        if (reverse)
            foreach (var t in tweens) t.Reverse();
        var seen = new List<string>[3] { new(), new(), new() };
        int frames = expected.Split(' ').Length;
        // Runs one frame more than there are expected values, to make up for a first frame that
        // may show no movement.
        for (int f = 0; f < frames + 1; f++)
        {
            _e.Step();
            // Rounded to four decimals and written in the invariant culture, so the values match
            // the expected text whatever the machine's settings.
            for (int k = 0; k < 3; k++) seen[k].Add(MathF.Round(tweens[k].X(), 4).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // the step that fixes the start time may fall in a frame of its own: the sequences start with the first move
        for (int k = 0; k < 3 && !reverse; k++)
            if (seen[k][0] == "0") seen[k].RemoveAt(0);
        // Sequences that did not lose a leading zero are one entry too long, so they are cut to
        // the same length before comparing.
        for (int k = 0; k < 3; k++) seen[k] = seen[k].Take(frames).ToList();
        // The toolkit tween is checked against the numbers first and then serves as the reference
        // for the other two.
        Assert.Equal(expected, string.Join(' ', seen[0]));
        Assert.Equal(seen[0], seen[1]);
        Assert.Equal(seen[0], seen[2]);
        Assert.All(tweens, t => Assert.Equal(running, t.Enabled()));
    }

    [Fact]
    public void Finishing_runs_one_shot_entries_once_and_ordinary_ones_at_every_finish()
    {
        var go = new GameObject("t");
        var t = go.AddComponent<TweenPositionLU>();
        t.duration = 0.2f;
        int plain = 0, once = 0;
        t.AddOnFinished(() => plain++);
        t.AddOnFinished(new EventDelegate(() => once++) { oneShot = true });
        // The tween needs two frames of 0.1 s; four leave room for a start frame and for the
        // finish to be handled.
        _e.Step(4);
        Assert.False(t.enabled);
        // Rewinds before playing again; otherwise the tween would already stand at its end.
        t.ResetToBeginning();
        t.PlayForward();
        _e.Step(4);
        // The ordinary entry ran at both finishes, while the one-shot entry was dropped after the
        // first.
        Assert.Equal((2, 1), (plain, once));
        // The static reference to the running tween must not outlast its callbacks.
        Assert.Null(UITweenerLU.current);
    }

    [Fact]
    public void Begin_adds_a_second_tween_beside_a_grouped_one_and_a_zero_duration_lands_at_once()
    {
        var go = new GameObject("t");
        var grouped = go.AddComponent<TweenPositionFU>();
        // Begin does not reuse a tween that belongs to another group, so moving this one to group
        // 2 makes it add a second component.
        grouped.tweenGroup = 2;
        var t = TweenPositionFU.Begin(go, 0f, new Vector3(5, 6, 0))!;
        Assert.NotSame(grouped, t);
        // No engine step has run yet: a zero duration applies the end position inside Begin and
        // leaves the tween disabled.
        Assert.Equal(new Vector3(5, 6, 0), go.transform.localPosition);
        Assert.False(t.enabled);
        // A zero duration cannot be divided by, so the rate is the fixed value 1000, which
        // completes the tween in one update.
        Assert.Equal(1000f, t.amountPerDelta);

        // an anchored rectangle moves through its anchors
        var root = Game.Tests.presentation.ui.lists.ListKit.Root();
        var w = Game.Tests.presentation.ui.lists.ListKit.Widget(root, "w", 100, 40);
        w.SetAnchor(root);
        var lu = TweenPositionLU.Begin(w.gameObject, 0f, new Vector3(30, 20, 0))!;
        Assert.Equal(new Vector3(30, 20, 0), w.transform.localPosition);
        // The position was reached by shifting the anchor offsets, so the widget stays anchored
        // and a later layout pass has no old position to restore.
        Assert.True(w.isAnchored);
        Assert.False(lu.enabled);
    }
}

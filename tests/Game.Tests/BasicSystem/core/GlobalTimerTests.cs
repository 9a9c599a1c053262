/*
 * Pins when GlobalTimer fires, completes, frees and reuses its timers, and what it reports. Each
 * test sets timers whose callbacks write letters into a shared journal, runs frames and compares
 * the journal text, where a bar opens each frame. An engine step must come before the timer's
 * Update, since the step moves the game time that the timer measures. The reporting tests also
 * read the captured log, which stays empty under a release manifest.
 */
using Engine;
using Fixtures;
using Framework;
using Xunit;

namespace Game.Tests.BasicSystem.core;

public sealed class GlobalTimerTests : IDisposable
{
    readonly TestEngine _e;
    readonly GlobalTimer _timer;
    readonly List<string> _journal = new();

    public GlobalTimerTests()
    {
        GameKit.ResetCore();
        // Frames last 0.1 s, and most intervals fall between two frame times, such as 0.15 or
        // 0.25, so rounding cannot shift a fire by a frame.
        _e = new TestEngine(frameDelta: 0.1f);
        // An empty manifest is not a release build, so the timer's reports are logged.
        _e.Manifest("{}");
        _timer = new GlobalTimer();
    }

    public void Dispose()
    {
        _e.Dispose();
        GameKit.ResetCore();
    }

    // One frame as the kernel runs it: the engine frame, then the timer tick.
    void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            _e.Step();
            // Added before Update, so letters after a bar belong to that frame and two bars in a
            // row mean a frame without a fire.
            _journal.Add("|");
            _timer.Update();
        }
    }

    string Journal => string.Join("", _journal);

    /// <summary>
    /// Callbacks are methods of an instance because delegates made separately from the same
    /// instance and method compare equal. That lets a test name a timer again by writing a.Fire
    /// anew, while two instances stay distinct.
    /// </summary>
    sealed class Named
    {
        readonly List<string> _j;
        readonly string _n;
        public Named(List<string> j, string n) { _j = j; _n = n; }
        public void Fire(float dt) => _j.Add(_n);
        public void FireWithDelta(float dt) => _j.Add($"{_n}{dt:0.0}");
        public void Done() => _j.Add(_n + "!");
    }

    [Fact]
    public void RepeatCountEndsWithCompletionInTheFrameOfTheLastFire()
    {
        var a = new Named(_journal, "a");
        _timer.SetTimer(0.15f, a.Fire, 3, a.Done);
        Frame(8);
        // fires at 0.2, 0.4, 0.6; the completion runs right after the third fire
        Assert.Equal("||a||a||aa!||", Journal);
        // The finished timer has left the count without a RemoveTimer call.
        Assert.Equal(0, _timer.Count);
        Assert.False(_timer.IsRunning);
        // the same callback may start a new timer afterwards
        _timer.SetTimer(0.15f, a.Fire, 1, a.Done);
        Assert.Equal(1, _timer.Count);
    }

    [Fact]
    public void ATimerSetAgainOnAFreedRecordCountsAndMeasuresFromItsOwnStart()
    {
        var a = new Named(_journal, "a");
        _timer.SetTimer(0.15f, a.Fire, 2, a.Done);
        Frame(6);
        Assert.Equal("||a||aa!||", Journal);
        // set again at 0.6 on the record the first one freed: its two fires come 0.3 s after its own start, not at once
        // from the old count or from the old timer's last fire at 0.4
        _journal.Clear();
        _timer.SetTimer(0.25f, a.Fire, 2, a.Done);
        Frame(7);
        Assert.Equal("|||a|||aa!|", Journal);
        Assert.Equal(0, _timer.Count);
    }

    [Fact]
    public void FiresAtMostOncePerFrameAndMeasuresFromTheLastFire()
    {
        var a = new Named(_journal, "a");
        _timer.SetTimer(0.05f, a.FireWithDelta);
        // Six intervals of 0.05 s fit in this frame, yet the timer fires once and is handed the
        // whole 0.3 s since its last fire.
        _e.Clock.FrameDelta = 0.3f;
        Frame(2);
        Assert.Equal("|a0.3|a0.3", Journal);
    }

    [Fact]
    public void TimeScaleZeroStopsTimersAndResumeFiresOnceWithTheWholeElapsedTime()
    {
        var a = new Named(_journal, "a");
        var z = new Named(_journal, "z");
        _timer.SetTimer(0.25f, a.FireWithDelta);
        _timer.SetTimer(0f, z.Fire);
        Frame(2);
        // Time stops with 0.2 s gone for a, so the five frozen frames add nothing and the first
        // frame after them brings it to 0.3, past its 0.25.
        Time.timeScale = 0f;
        Frame(5);
        Time.timeScale = 1f;
        Frame(1);
        // z (interval 0) fires in each frame where game time moved; a waits for its 0.3 s
        Assert.Equal("|z|z|||||" + "|a0.3z", Journal);
    }

    [Fact]
    public void ACallbackRemovingItselfStopsTheVisitForThisFrame()
    {
        var b = new Named(_journal, "b");
        var c = new Named(_journal, "c");
        // Declared before it is assigned because the lambda refers to the variable in order to
        // remove itself.
        TimerHandler? self = null;
        self = dt => { _journal.Add("a"); _timer.RemoveTimer(self!); };
        _timer.SetTimer(0.05f, self);
        _timer.SetTimer(0.05f, b.Fire);
        _timer.SetTimer(0.05f, c.Fire);
        Frame(2);
        // b and c were due in the first frame too, but the removal ended that visit, so they fire
        // a frame late.
        Assert.Equal("|a|bc", Journal);
    }

    [Fact]
    public void FreedSlotIsReusedLastFreedFirst()
    {
        var a = new Named(_journal, "a");
        var b = new Named(_journal, "b");
        var c = new Named(_journal, "c");
        var d = new Named(_journal, "d");
        _timer.SetTimer(0.05f, a.Fire);
        _timer.SetTimer(0.05f, b.Fire);
        _timer.SetTimer(0.05f, c.Fire);
        Frame();
        // A newly made delegate finds the timer, as lookup goes by delegate equality and not by
        // reference.
        _timer.RemoveTimer(new TimerHandler(b.Fire));
        _timer.SetTimer(0.05f, d.Fire);
        Frame();
        // d took the middle slot that b left, so it fires between a and c; appended at the end it
        // would have given acd.
        Assert.Equal("|abc|adc", Journal);
    }

    [Fact]
    public void DuplicatesMissingCallbacksAndTheFiftyFirstTimerAreReportedInDevelopmentBuilds()
    {
        var a = new Named(_journal, "a");
        _timer.SetTimer(0.5f, a.Fire);
        Frame(3);
        // Setting a callback that is already listed is refused with a warning and does not change
        // the running timer.
        _timer.SetTimer(0.05f, new TimerHandler(a.Fire));
        _timer.SetTimer(1f, null!);
        // Removing a callback that was never set does nothing.
        _timer.RemoveTimer(new Named(_journal, "unknown").Fire);
        Frame(3);
        // the first timer kept its interval and start: it fires at 0.6, not every frame
        Assert.Equal("||||||a", Journal);
        Assert.Contains("Create TimerData Fail!!! TimerHandler is already in Timer List", _e.Log.Messages.Single(m => m.type == LogType.Warning).message);
        Assert.Contains(_e.Log.Errors, m => m.Contains("Create TimerData Fail!!! can not settimer without TimerHandler"));

        var many = Enumerable.Range(0, 50).Select(i => new Named(_journal, "n" + i)).ToList();
        // With a still running, 49 more make 50, which passes without a report. The next makes 51:
        // it is reported but still added, so the limit warns and does not refuse.
        foreach (var n in many.Take(49)) _timer.SetTimer(1f, n.Fire);
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("too many timer"));
        _timer.SetTimer(1f, many[49].Fire);
        Assert.Equal(51, _timer.Count);
        Assert.Contains(_e.Log.Errors, m => m.EndsWith(":too many timer: 51\n"));
    }

    [Fact]
    public void ReleaseBuildsLogNothing()
    {
        _e.Manifest("{\"IsReleaseVer\":true}");
        var a = new Named(_journal, "a");
        _timer.SetTimer(1f, a.Fire);
        _timer.SetTimer(1f, a.Fire);
        _timer.SetTimer(1f, null!);
        // Together with a this makes 61 timers, well past the count that is reported in
        // development builds, and the duplicate and the null callback above are silent too.
        for (int i = 0; i < 60; i++) _timer.SetTimer(1f, new Named(_journal, "n" + i).Fire);
        Assert.Empty(_e.Log.Messages);
    }

    [Fact]
    public void AFailingCallbackLeavesUpdateAndTheRestWaitForTheNextFrame()
    {
        var b = new Named(_journal, "b");
        _timer.SetTimer(0.05f, _ => { _journal.Add("x"); throw new InvalidOperationException(); });
        _timer.SetTimer(0.05f, b.Fire, 1, b.Done);
        _e.Step();
        Assert.Throws<InvalidOperationException>(() => _timer.Update());
        Assert.Equal("x", Journal);
        _e.Step();
        // The throwing timer stays listed ahead of b, so it is due again and cuts the second frame
        // short as well; b, although due both times, does not get to fire.
        Assert.Throws<InvalidOperationException>(() => _timer.Update());
        Assert.Equal("xx", Journal);
    }

    [Fact]
    public void CompletionThatRestartsItsOwnTimerKeepsTheNewOne()
    {
        var a = new Named(_journal, "a");
        TimerCompleteHandler? done = null;
        done = () =>
        {
            _journal.Add("!");
            // Runs inside the completion of the timer being removed. Whatever the timer clears
            // after the completion must not take the new one with it, and the journal shows that
            // the new one waits for the next frame.
            _timer.RemoveTimer(a.Fire);
            _timer.SetTimer(0.05f, a.Fire);
        };
        _timer.SetTimer(0.05f, a.Fire, 1, done);
        Frame(2);
        Assert.Equal("|a!|a", Journal);
        Assert.Equal(1, _timer.Count);
    }
}

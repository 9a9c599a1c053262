/*
 * Checks on which frame and in what order coroutines resume, nest, stop and fail, and how
 * coroutine handles made ahead and timed Invoke calls behave. Each run has its own TestEngine,
 * whose frames pass only through Step, and nearly all the tests drive a Host whose routines write
 * tagged lines with the frame number into its Log. A routine runs to its first yield inside
 * StartCoroutine, so its opening lines exist before any Step, and the next Step still carries that
 * same frame number. Host also writes a "late" line each frame, which the assertions filter out
 * unless they test the order within a frame.
 */
using System.Collections;
using Fixtures;
using Xunit;

namespace Engine.Tests.Core;

public class CoroutineTests
{
    sealed class Host : MonoBehaviour
    {
        public readonly List<string> Log = new();
        public int Frame => Time.frameCount;

        public IEnumerator Wait(YieldInstruction? wait, string tag)
        {
            Log.Add($"{tag}:start@{Frame}");
            yield return wait;
            Log.Add($"{tag}:end@{Frame}");
        }

        /// <summary>
        /// Logs nothing before its yield, so while the wait holds the log has no line of this
        /// routine at all.
        /// </summary>
        public IEnumerator Custom(CustomYieldInstruction wait, string tag)
        {
            yield return wait;
            Log.Add($"{tag}:end@{Frame}");
        }

        /// <summary>
        /// Passing the same object as both arguments tests that a wait can be used again; passing
        /// two tests that a new wait can be yielded at the moment another ends.
        /// </summary>
        public IEnumerator CustomTwice(CustomYieldInstruction first, CustomYieldInstruction second, string tag)
        {
            yield return first;
            Log.Add($"{tag}:first@{Frame}");
            yield return second;
            Log.Add($"{tag}:end@{Frame}");
        }

        /// <summary>
        /// Inner is started as a coroutine of its own and its handle is yielded, unlike Steps,
        /// which yields the bare enumerator.
        /// </summary>
        public IEnumerator Outer()
        {
            Log.Add("outer:start");
            yield return StartCoroutine(Inner());
            Log.Add($"outer:end@{Frame}");
        }

        IEnumerator Inner()
        {
            yield return null;
            yield return null;
            Log.Add($"inner:end@{Frame}");
        }

        // a routine that runs others inside it, yielding them as they are: each runs to its end in turn, a frame a
        // yield, and the outer one goes on after it
        public IEnumerator Steps(string tag, int depth, bool failDeepest)
        {
            Log.Add($"{tag}{depth}:start@{Frame}");
            yield return null;
            if (depth > 0)
            {
                yield return Steps(tag + "a", depth - 1, failDeepest);
                yield return Steps(tag + "b", depth - 1, false);
            }
            else if (failDeepest) throw new InvalidOperationException("stepped wrong");
            Log.Add($"{tag}{depth}:end@{Frame}");
        }

        /// <summary>
        /// Ticks once inside StartCoroutine and once per frame after that, so two steps give three
        /// ticks. It has no end of its own and must be stopped from outside.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add($"tick@{Frame}");
                yield return null;
            }
        }

        void LateUpdate() => Log.Add($"late@{Frame}");
    }

    /// <summary>
    /// The step and the clear leave the host past its first frame with an empty log, so a test sees
    /// only the lines it causes itself.
    /// </summary>
    static Host Make(TestEngine e)
    {
        var h = new GameObject("h").AddComponent<Host>();
        e.Step();
        h.Log.Clear();
        return h;
    }

    /// <summary>
    /// Each row is the kind, the time scale and the number of steps until the end line. A 0.25 s
    /// wait takes 3 steps of 0.1 s, but 5 at half speed, where a step adds 0.05 s; real time
    /// ignores the scale and stays at 3. Yielded twice, the second wait starts at 0.3 s and runs to
    /// 0.55 s, so it ends on step 6.
    /// </summary>
    public static IEnumerable<object[]> Waits() => new[]
    {
        // frame delta 0.1 s: the wait ends on the first frame whose time has passed it
        new object[] { "null", 1f, 1 },
        new object[] { "seconds", 1f, 3 },
        new object[] { "seconds at half speed", 0.5f, 5 },
        new object[] { "realtime at half speed", 0.5f, 3 },
        // one wait object yielded again waits its whole time again
        new object[] { "realtime yielded twice", 0.5f, 6 },
        new object[] { "fixed update", 1f, 1 },
    };

    /// <summary>
    /// The realtime kinds do not come through here: the test handles them first, because they are
    /// CustomYieldInstruction objects and need the Custom routines.
    /// </summary>
    static YieldInstruction? Make(string kind) => kind switch
    {
        "null" => null,
        "seconds" or "seconds at half speed" => new WaitForSeconds(0.25f),
        "fixed update" => new WaitForFixedUpdate(),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_end_on_the_expected_frame(string kind, float timeScale, int frames)
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var h = Make(e);
        Time.timeScale = timeScale;
        var realtime = new WaitForSecondsRealtime(0.25f);
        if (kind == "realtime yielded twice") h.StartCoroutine(h.CustomTwice(realtime, realtime, kind));
        else if (kind.StartsWith("realtime")) h.StartCoroutine(h.Custom(realtime, kind));
        else h.StartCoroutine(h.Wait(Make(kind), kind));
        // Stopping one step short and then taking the last one pins the exact frame, failing on a
        // wait that ends early as well as on one that ends late. For a count of 1 this steps zero
        // frames.
        e.Step(frames - 1);
        Assert.DoesNotContain(h.Log, l => l.StartsWith($"{kind}:end"));
        e.Step();
        Assert.Contains(h.Log, l => l.StartsWith($"{kind}:end"));
    }

    [Fact]
    public void WaitUntil_WaitWhile_and_end_of_frame()
    {
        using var e = new TestEngine();
        var h = Make(e);
        bool flag = false;
        h.StartCoroutine(h.Custom(new WaitUntil(() => flag), "until"));
        h.StartCoroutine(h.Custom(new WaitWhile(() => !flag), "while"));
        e.Step(3);
        // The Custom routines are silent until their wait ends, so any line that is not a "late"
        // one would mean a wait ended while the flag was still false.
        Assert.DoesNotContain(h.Log, l => !l.StartsWith("late"));
        flag = true;
        e.Step();
        Assert.Contains(h.Log, l => l.StartsWith("until:end"));
        Assert.Contains(h.Log, l => l.StartsWith("while:end"));

        h.Log.Clear();
        // Read between steps, this is the number of the frame the coming Step will run, so the
        // start, late and end lines are all expected to carry it.
        int f = Time.frameCount;
        h.StartCoroutine(h.Wait(new WaitForEndOfFrame(), "eof"));
        e.Step();
        // the end of the frame comes after the late update of the same frame
        Assert.Equal(new[] { "eof:start@" + f, "late@" + f, "eof:end@" + f }, h.Log);
    }

    /// <summary>
    /// Three conditions are released one at a time, with steps between, to show that ending one
    /// polled wait neither drops, ends nor repeats the others.
    /// </summary>
    [Fact]
    public void Polled_waits_kept_across_frames_and_a_wait_yielded_while_they_are_polled()
    {
        using var e = new TestEngine();
        var h = Make(e);
        bool a = false, b = false, c = false;
        h.StartCoroutine(h.CustomTwice(new WaitUntil(() => a), new WaitUntil(() => b), "twice"));
        h.StartCoroutine(h.Custom(new WaitUntil(() => c), "long"));
        e.Step(2);
        Assert.DoesNotContain(h.Log, l => !l.StartsWith("late"));
        // the first wait ends and the routine yields its second one during the same pass
        a = true;
        e.Step();
        Assert.Single(h.Log, l => l.StartsWith("twice:first"));
        Assert.DoesNotContain(h.Log, l => l.StartsWith("twice:end") || l.StartsWith("long:end"));
        e.Step(2);
        Assert.DoesNotContain(h.Log, l => l.StartsWith("twice:end") || l.StartsWith("long:end"));
        b = true;
        e.Step();
        Assert.Single(h.Log, l => l.StartsWith("twice:end"));
        Assert.DoesNotContain(h.Log, l => l.StartsWith("long:end"));
        c = true;
        e.Step();
        Assert.Single(h.Log, l => l.StartsWith("long:end"));
    }

    [Fact]
    public void Nested_routines_and_stopping()
    {
        using var e = new TestEngine();
        var h = Make(e);
        int f = Time.frameCount;
        h.StartCoroutine(h.Outer());
        e.Step(3);
        // Inner needs two resumes, on frames f and f + 1, and Outer goes on in the very frame
        // Inner ends. The third step shows that nothing more is logged.
        Assert.Equal(new[] { "outer:start", $"inner:end@{f + 1}", $"outer:end@{f + 1}" }, h.Log.Where(l => !l.StartsWith("late")));

        h.Log.Clear();
        var c = h.StartCoroutine(h.Forever());
        e.Step(2);
        h.StopCoroutine(c);
        e.Step(2);
        // One tick comes from the start and two from the steps before the stop; the two steps
        // after it must add none.
        Assert.Equal(3, h.Log.Count(l => l.StartsWith("tick")));

        // a disabled object's routines stop
        h.Log.Clear();
        h.StartCoroutine(h.Forever());
        h.gameObject.SetActive(false);
        e.Step(2);
        // The single tick is the one written inside StartCoroutine, before the object was switched
        // off.
        Assert.Single(h.Log, l => l.StartsWith("tick"));
    }

    /// <summary>
    /// A name is the path of tags plus the remaining depth: "rab0" is the second child of the first
    /// child of "r", at depth 0. Only the first-child path passes failDeepest on, so raa0 throws on
    /// frame 2, before its end line, and no later line may follow.
    /// </summary>
    public static TheoryData<bool, string[]> NestedRuns => new()
    {
        // the frames count from the one it was started in, whose step resumes it once; the deepest first-run routine
        // failing ends the whole routine
        { false, new[] { "r2:start@0", "ra1:start@0", "raa0:start@1", "raa0:end@2", "rab0:start@2", "rab0:end@3", "ra1:end@3",
            "rb1:start@3", "rba0:start@4", "rba0:end@5", "rbb0:start@5", "rbb0:end@6", "rb1:end@6", "r2:end@6" } },
        { true, new[] { "r2:start@0", "ra1:start@0", "raa0:start@1" } },
    };

    [Theory]
    [MemberData(nameof(NestedRuns))]
    public void Routines_yielded_inside_a_routine_run_in_turn_within_it(bool failDeepest, string[] expected)
    {
        using var e = new TestEngine();
        var h = Make(e);
        int f = Time.frameCount;
        var c = h.StartCoroutine(h.Steps("r", 2, failDeepest));
        // The whole run takes seven steps, frames 0 to 6, so ten leave room to catch lines that
        // come too late.
        e.Step(10);
        // Turns the absolute frame after the '@' into one relative to the start, so the expected
        // lines do not depend on how many frames ran before.
        Assert.Equal(expected, h.Log.Where(l => !l.StartsWith("late")).Select(l => l[..(l.IndexOf('@') + 1)] + (int.Parse(l[(l.IndexOf('@') + 1)..]) - f)));
        // The handle must read as done after a failure too, not just after a normal end.
        Assert.True(c.isDone);
    }

    // a routine started on a handle made ahead runs as one started on a new handle: the same steps on the same
    // frames, the same waits, and stops by its handle, its routine or its method's name
    public static TheoryData<string> AheadRuns => new()
    {
        "next frame", "seconds", "nested and waiting for another", "stopped by its handle", "stopped by its routine",
        "stopped by its method's name", "failing", "ending at once",
    };

    /// <summary>
    /// The yield break makes this an iterator that ends on its first resume, so its coroutine is
    /// finished before StartCoroutine returns.
    /// </summary>
    static IEnumerator Once() { yield break; }

    [Theory]
    [MemberData(nameof(AheadRuns))]
    public void A_routine_on_a_handle_made_ahead_runs_as_on_a_new_one(string kind)
    {
        (string[] log, bool done) Run(bool ahead)
        {
            // The engine is disposed when the run returns, so the fresh and the ahead run share no
            // host or log.
            using var e = new TestEngine(frameDelta: 0.1f);
            var h = Make(e);
            if (ahead) h.MakeCoroutinesAhead(3);
            int f = Time.frameCount;
            Coroutine? c = null;
            IEnumerator? routine = null;
            switch (kind)
            {
                case "next frame": c = h.StartCoroutine(h.Wait(null, "w")); break;
                case "seconds": c = h.StartCoroutine(h.Wait(new WaitForSeconds(0.25f), "w")); break;
                // Two routines run side by side here, but the handle kept, and so the done flag
                // compared, is that of Steps.
                case "nested and waiting for another": c = h.StartCoroutine(h.Steps("r", 1, false)); h.StartCoroutine(h.Outer()); break;
                case "stopped by its handle":
                case "stopped by its method's name": c = kind.EndsWith("name") ? h.StartCoroutine("Forever") : h.StartCoroutine(h.Forever()); break;
                case "stopped by its routine": c = h.StartCoroutine(routine = h.Forever()); break;
                case "failing": c = h.StartCoroutine(h.Steps("r", 0, true)); break;
                case "ending at once": c = h.StartCoroutine(Once()); break;
            }
            // the run took its handles from those made ahead
            if (ahead) Assert.True(h.CoroutinesAhead < 3);
            e.Step(2);
            if (kind == "stopped by its handle") h.StopCoroutine(c);
            // The routine is set for just one kind, so this stop and the two around it each act on
            // their own kind and the other runs pass through untouched.
            if (routine != null) h.StopCoroutine(routine);
            if (kind.EndsWith("name")) h.StopCoroutine("Forever");
            e.Step(6);
            // "outer:start" carries no frame number and would fail to parse, so lines without an
            // '@' are kept as they are.
            var log = h.Log.Where(l => !l.StartsWith("late")).Select(l => l.Contains('@') ? l[..(l.IndexOf('@') + 1)] + (int.Parse(l[(l.IndexOf('@') + 1)..]) - f) : l);
            return (log.ToArray(), c!.isDone);
        }

        var fresh = Run(false);
        var ahead = Run(true);
        Assert.Equal(fresh.log, ahead.log);
        Assert.Equal(fresh.done, ahead.done);
        // Equality alone would also hold if both runs were stuck, so the handle must be done as
        // well.
        Assert.True(ahead.done);
    }

    [Fact]
    public void Handles_made_ahead_are_each_handed_out_once_and_kept_to_their_limit()
    {
        using var e = new TestEngine();
        var h = Make(e);
        h.MakeCoroutinesAhead(2);
        Assert.Equal(2, h.CoroutinesAhead);
        var first = h.StartCoroutine(Once());
        Assert.True(first.isDone);
        var second = h.StartCoroutine(h.Forever());
        // a finished handle is not taken again: whoever keeps it still sees it done
        Assert.NotSame(first, second);
        Assert.True(first.isDone);
        Assert.False(second.isDone);
        var third = h.StartCoroutine(h.Forever());
        // Three starts against two handles made ahead: the store runs down to zero and a further
        // start still gets a handle.
        Assert.Equal(0, h.CoroutinesAhead);
        Assert.NotSame(second, third);
        h.StopCoroutine(second);
        Assert.True(second.isDone);
        Assert.False(third.isDone);

        // Asks for ten more than the limit while the store is empty, so the count must stop at the
        // limit.
        h.MakeCoroutinesAhead(MonoBehaviour.CoroutinesAheadLimit + 10);
        Assert.Equal(MonoBehaviour.CoroutinesAheadLimit, h.CoroutinesAhead);
        // another behaviour's starts take none of them
        var other = new GameObject("o").AddComponent<Host>();
        e.Step();
        other.StartCoroutine(other.Forever());
        Assert.Equal(MonoBehaviour.CoroutinesAheadLimit, h.CoroutinesAhead);
    }

    /// <summary>
    /// Lets a test decide when the operation completes by giving it a public way to call Complete.
    /// </summary>
    sealed class ManualOp : AsyncOperation
    {
        public void Finish() => Complete();
    }

    [Fact]
    public void Async_operations_are_waits()
    {
        using var e = new TestEngine();
        var h = Make(e);
        var op = new ManualOp();
        int completed = 0;
        op.completed += _ => completed++;
        h.StartCoroutine(h.Wait(op, "op"));
        e.Step(2);
        Assert.DoesNotContain(h.Log, l => l.StartsWith("op:end"));
        // Completing happens between steps; the waiting routine writes its end line by the
        // following step, and the completed event must have fired exactly once.
        op.Finish();
        e.Step();
        Assert.Contains(h.Log, l => l.StartsWith("op:end"));
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The methods are private and are reached by the name given to Invoke. One decimal in the time
    /// hides the small error of adding up float frame deltas.
    /// </summary>
    sealed class Invoker : MonoBehaviour
    {
        public readonly List<string> Log = new();
        void A() => Log.Add($"A@{Time.time:0.0}");
        void B() => Log.Add($"B@{Time.time:0.0}");
        void Tick() => Log.Add($"T@{Time.time:0.0}");
    }

    [Fact]
    public void Invoke_and_InvokeRepeating_run_in_time_order_and_cancel()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var h = new GameObject("i").AddComponent<Invoker>();
        // same due time: the order of scheduling
        h.Invoke("B", 0.2f);
        h.Invoke("A", 0.2f);
        h.InvokeRepeating("Tick", 0.1f, 0.2f);
        // Five steps reach 0.5 s, which gives ticks at 0.1, 0.3 and 0.5. The next would be due at
        // 0.7, inside the three steps after the cancel, so a cancel that did nothing would show in
        // the log.
        e.Step(5);
        h.CancelInvoke("Tick");
        e.Step(3);
        Assert.Equal(new[] { "T@0.1", "B@0.2", "A@0.2", "T@0.3", "T@0.5" }, h.Log);
        Assert.False(h.IsInvoking("Tick"));
    }
}

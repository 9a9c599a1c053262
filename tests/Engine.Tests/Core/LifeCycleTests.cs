/*
 * Runs behaviours through creation, frames, switching and destruction, and compares the hooks that
 * were called with the expected order. Recording behaviours append strings such as "p.OnEnable" to
 * a static Calls list; a test makes its objects under a TestEngine, clears the list, acts,
 * advances frames with Step and compares what was gathered. The clear has to come just before the
 * part under test, since making an object already records Awake and OnEnable. Later classes check
 * hooks declared in generic bases, and the rules that AddComponent keeps about required, single
 * and made-ahead components.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Core;

public class LifeCycleTests
{
    /// <summary>
    /// Static, so that the private hooks of Recorder can reach it, and therefore it outlives a
    /// test: entries of an earlier test stay until Clear. Tests of one xUnit class do not run in
    /// parallel, and LifeCycleOrderTests has its own list.
    /// </summary>
    static readonly List<string> Calls = new();

    sealed class Recorder : MonoBehaviour
    {
        string Tag => gameObject.name;
        void Awake() => Calls.Add($"{Tag}.Awake");
        void OnEnable() => Calls.Add($"{Tag}.OnEnable");
        void Start() => Calls.Add($"{Tag}.Start");
        void Update() => Calls.Add($"{Tag}.Update");
        void LateUpdate() => Calls.Add($"{Tag}.LateUpdate");
        void OnDisable() => Calls.Add($"{Tag}.OnDisable");
        void OnDestroy() => Calls.Add($"{Tag}.OnDestroy");
    }

    /// <summary>
    /// Switches the object off and parents it before the component is added, because AddComponent
    /// runs Awake and OnEnable at once on an active object. Added the other way round, the hooks
    /// would run before the object had its final state.
    /// </summary>
    static Recorder Make(string tag, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(tag);
        if (!active) go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void Awake_enable_start_update_late_then_destroy_at_end_of_frame()
    {
        using var e = new TestEngine();
        Calls.Clear();
        var r = Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Calls);
        Calls.Clear();
        e.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Calls);
        Calls.Clear();
        // Destroy only schedules the end: the object is still alive after the call, gets the next
        // frame's Update and LateUpdate, and receives OnDisable and OnDestroy after them.
        Object.Destroy(r.gameObject);
        Assert.True(r.gameObject.IsAlive());
        e.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Calls);
        Assert.True(r.gameObject == null);
        // r is still a non-null C# reference here; the check goes through the conversion to bool,
        // which gives false for a destroyed object.
        Assert.False(r);
    }
}

public class LifeCycleOrderTests
{
    static readonly List<string> Calls = new();

    public sealed class Rec : MonoBehaviour
    {
        void Awake() => Calls.Add($"{name}.Awake");
        void OnEnable() => Calls.Add($"{name}.OnEnable");
        void Start() => Calls.Add($"{name}.Start");
        void Update() => Calls.Add($"{name}.Update");
        void LateUpdate() => Calls.Add($"{name}.LateUpdate");
        void OnDisable() => Calls.Add($"{name}.OnDisable");
        void OnDestroy() => Calls.Add($"{name}.OnDestroy");
    }

    static Rec Make(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go.AddComponent<Rec>();
    }

    /// <summary>
    /// Each row holds a label, a change made to parent p and child c between two frames, and the
    /// hooks expected from it, without the Update and LateUpdate calls that the test filters out.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        yield return Case("SetActive(false) disables the object and its children, children after the parent",
            (p, c) => p.gameObject.SetActive(false),
            "p.OnDisable", "c.OnDisable");
        yield return Case("SetActive(true) after false enables again without a second Awake or Start",
            (p, c) => { p.gameObject.SetActive(false); p.gameObject.SetActive(true); },
            "p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable");
        yield return Case("disabling a behaviour calls OnDisable on it alone",
            (p, c) => p.enabled = false,
            "p.OnDisable");
        yield return Case("destroying the parent takes the children at the end of the frame",
            (p, c) => Object.Destroy(p.gameObject),
            "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy");
        // The parent is left alone, so the frame that follows adds nothing but its updates, which
        // are filtered out.
        yield return Case("DestroyImmediate runs at once",
            (p, c) => Object.DestroyImmediate(c.gameObject),
            "c.OnDisable", "c.OnDestroy");
    }

    static object[] Case(string name, Action<Rec, Rec> act, params string[] expected) => new object[] { name, act, expected };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Changes_between_frames(string name, Action<Rec, Rec> act, string[] expected)
    {
        // One frame runs before the list is cleared, so Awake, OnEnable and Start are already
        // over. A Start or Awake found afterwards would mean that the change itself caused it.
        using var e = new TestEngine();
        var p = Make("p");
        var c = Make("c", p.transform);
        e.Step();
        Calls.Clear();
        act(p, c);
        // the destroy cases complete at the end of the next frame; updates of that frame are filtered out
        e.Step();
        // "LateUpdate" ends with "Update" too, so the one test on the ending drops both per-frame
        // hooks.
        Assert.Equal(expected, Calls.Where(x => !x.EndsWith("Update")).ToArray());
        // The name only labels the row; this is its one use, and xUnit's analyzers flag a theory
        // parameter that nothing reads.
        Assert.NotNull(name);
    }

    /// <summary>
    /// Starts a second immediate destruction from inside the first one's OnDestroy. It records
    /// itself before doing so, which puts its own entry ahead of everything the nested destruction
    /// records.
    /// </summary>
    sealed class DestroysAnother : MonoBehaviour
    {
        public GameObject? Other;
        void OnDisable() => Calls.Add($"{name}.OnDisable");
        void OnDestroy()
        {
            Calls.Add($"{name}.OnDestroy");
            if (Other != null) Object.DestroyImmediate(Other);
        }
    }

    [Fact]
    public void A_destruction_inside_an_OnDestroy_runs_whole_and_the_outer_one_goes_on_over_its_own_tree()
    {
        using var e = new TestEngine();
        var p = new GameObject("p").AddComponent<DestroysAnother>();
        var c = Make("c", p.transform);
        var x = Make("x");
        var y = Make("y", x.transform);
        Make("z", y.transform);
        p.Other = x.gameObject;
        e.Step();
        Calls.Clear();
        Object.DestroyImmediate(p.gameObject);
        // The outer call disables p and c, then p.OnDestroy runs the whole destruction of x, y and
        // z before it returns, and the outer walk resumes with c. If the nested call disturbed the
        // outer one's list, c.OnDestroy would be missing or out of place.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "x.OnDisable", "y.OnDisable", "z.OnDisable",
            "x.OnDestroy", "y.OnDestroy", "z.OnDestroy", "c.OnDestroy" }, Calls);
        Assert.True(new Object[] { p, c, x, y }.All(o => o == null));

        // a second round finds the lists given back empty
        var q = Make("q");
        Make("r", q.transform);
        e.Step();
        Calls.Clear();
        Object.DestroyImmediate(q.gameObject);
        Assert.Equal(new[] { "q.OnDisable", "r.OnDisable", "q.OnDestroy", "r.OnDestroy" }, Calls);
    }

    /// <summary>
    /// Records the object's name before calling OnTick, so a behaviour that switches another one
    /// from its callback is itself already in the frame's record.
    /// </summary>
    sealed class Ticker : MonoBehaviour
    {
        public Action? OnTick;
        void Update()
        {
            Calls.Add(gameObject.name);
            OnTick?.Invoke();
        }
    }

    /// <summary>
    /// Each string is the order of Update calls in one frame, in a round of two frames. In "inside
    /// a pass", b is switched off and on while a updates, so the first frame reads "a c" and the
    /// second "a b c", with b back between its neighbours and not at the end.
    /// </summary>
    public static TheoryData<string, string[]> Toggles => new()
    {
        // b off and on again: between frames, with a frame between, and inside a's update (b waits for the next pass)
        { "between", new[] { "a b c", "a b c" } },
        { "a frame off", new[] { "a c", "a b c" } },
        { "inside a pass", new[] { "a c", "a b c" } },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_behaviour_enabled_again_keeps_its_place_and_runs_once_a_frame(string when, string[] frames)
    {
        using var e = new TestEngine();
        // ToArray matters: Select is lazy, and without it each pass over t would make new objects.
        var t = new[] { "a", "b", "c" }.Select(n => new GameObject(n).AddComponent<Ticker>()).ToArray();
        e.Step();
        // twice over, so that an entry brought back is brought back again
        for (int round = 0; round < 2; round++)
        {
            var got = new List<string>();
            switch (when)
            {
                case "between":
                    t[1].enabled = false;
                    t[1].enabled = true;
                    break;
                case "a frame off":
                    t[1].enabled = false;
                    break;
                default:
                    // The callback clears itself after its first run, so b is toggled in the first
                    // frame of the round only. It is set again in the next round.
                    t[0].OnTick = () => { t[1].enabled = false; t[1].enabled = true; t[0].OnTick = null; };
                    break;
            }
            foreach (var _ in frames)
            {
                Calls.Clear();
                e.Step();
                got.Add(string.Join(" ", Calls));
                // Brings b back for the second frame of the "a frame off" case. In the other two
                // cases b is already enabled and the assignment changes nothing.
                t[1].enabled = true;
            }
            Assert.Equal(frames, got);
        }
    }

    sealed class Fixed : MonoBehaviour
    {
        void Start() => Calls.Add($"{gameObject.name}.Start");
        void FixedUpdate() => Calls.Add($"{gameObject.name}.FixedUpdate");
    }

    [Fact]
    public void Fixed_steps_before_the_starts_call_only_started_behaviours_and_the_waiting_ones_join_later()
    {
        // the fixed steps run before the frame's starts, so several new behaviours wait in the list together
        using var e = new TestEngine(frameDelta: 0.02f);
        Calls.Clear();
        foreach (var name in new[] { "a", "b", "c" }) new GameObject(name).AddComponent<Fixed>();
        // The first frame only starts the three, since its fixed steps come too early for them;
        // the second frame's fixed steps then reach all three in the order they were added.
        // Take(6) cuts off whatever further fixed steps recorded.
        e.Step();
        e.Step();
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start", "a.FixedUpdate", "b.FixedUpdate", "c.FixedUpdate" }, Calls.Take(6));
    }

    [Fact]
    public void Inactive_objects_wait_for_activation_and_objects_made_in_update_start_next_frame()
    {
        using var e = new TestEngine();
        Calls.Clear();
        var go = new GameObject("p");
        // Switched off before the component is added, so AddComponent records nothing; Awake and
        // OnEnable then run inside SetActive(true), and Start waits for the next frame.
        go.SetActive(false);
        go.AddComponent<Rec>();
        Assert.Empty(Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        Calls.Clear();
        e.Step();
        Assert.Equal(new[] { "p.Start", "p.Update", "p.LateUpdate" }, Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_for_its_time()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var r = Make("d");
        // With frames of 0.1 s, two steps reach 0.2 s, short of the 0.25 s delay, and four reach
        // 0.4 s, past it. The checks keep clear of the exact frame in which the object goes.
        Object.Destroy(r.gameObject, 0.25f);
        e.Step(2);
        Assert.True(r.gameObject.IsAlive());
        e.Step(2);
        Assert.False(r.gameObject.IsAlive());
        Assert.True(r == null);
    }

    [Fact]
    public void Kept_objects_survive_a_single_scene_load()
    {
        using var e = new TestEngine();
        e.Scenes().Add("a", () => new GameObject("in-a")).Add("b", () => new GameObject("in-b"));
        SceneManager.LoadScene("a");
        // Made while scene "a" is loaded, so without DontDestroyOnLoad it would leave with that
        // scene. The call moves it to a scene of its own, named "DontDestroyOnLoad", as the last
        // check shows.
        var kept = new GameObject("kept");
        Object.DontDestroyOnLoad(kept);
        // Taken before the second load, because afterwards Find could no longer be used to reach
        // the object and ask whether it is alive.
        var gone = GameObject.Find("in-a");
        SceneManager.LoadScene("b");
        e.Step();
        Assert.True(kept.IsAlive());
        Assert.False(gone!.IsAlive());
        Assert.NotNull(GameObject.Find("in-b"));
        Assert.Equal("DontDestroyOnLoad", kept.scene.name);
    }
}

public class PerFrameHookShapeTests
{
    // hooks declared in a generic base (code shared between instantiations) and overridden below it
    public class Stepper<T> : MonoBehaviour where T : class
    {
        public readonly List<string> Seen = new();
        protected virtual void Update() => Seen.Add("update:" + typeof(T).Name);
        /// <summary>
        /// Private and declared on the base, so reflection over OfString that does not walk up to
        /// the base types would miss it. The recorded type name tells which type argument the call
        /// ran with.
        /// </summary>
        void LateUpdate() => Seen.Add("late:" + typeof(T).Name);
        protected virtual void FixedUpdate() => Seen.Add("fixed:" + typeof(T).Name);
    }

    public sealed class OfString : Stepper<string> { }

    public sealed class Overriding : Stepper<object>
    {
        /// <summary>
        /// Replaces the base hook, so the record must hold "override" where "update:Object" would
        /// stand if the base method were called without virtual dispatch.
        /// </summary>
        protected override void Update() => Seen.Add("override");
    }

    [Fact]
    public void Each_behaviour_runs_its_own_class_methods_with_its_type_arguments()
    {
        using var e = new TestEngine();
        var go = new GameObject("g");
        var s = go.AddComponent<OfString>();
        var o = go.AddComponent<Overriding>();
        // Two frames are needed, because a frame's fixed steps run before its starts and a new
        // behaviour joins them only later. Fixed entries are filtered out of the order checks, as
        // their number depends on the time step.
        e.Step();
        e.Step();
        Assert.Equal(new[] { "update:String", "late:String" }, s.Seen.Where(x => !x.StartsWith("fixed")).Take(2));
        Assert.Contains("fixed:String", s.Seen);
        Assert.Equal(new[] { "override", "late:Object" }, o.Seen.Where(x => !x.StartsWith("fixed")).Take(2));
        Assert.Contains("fixed:Object", o.Seen);
    }
}

public class ComponentRulesTests
{
    sealed class Needed : MonoBehaviour { }
    sealed class AlsoNeeded : MonoBehaviour { }

    [RequireComponent(typeof(Needed))]
    [RequireComponent(typeof(AlsoNeeded), typeof(Rigidbody))]
    sealed class Needy : MonoBehaviour { }

    [DisallowMultipleComponent]
    class OnlyOne : MonoBehaviour { }

    // the rule is inherited, as the attribute is
    sealed class DerivedOnlyOne : OnlyOne { }

    sealed class Many : MonoBehaviour { }

    // for the made-ahead test alone: no other test adds it
    sealed class Spare : MonoBehaviour
    {
        public int awoken, enabledTimes;
        public bool changed;
        void Awake() => awoken++;
        void OnEnable() => enabledTimes++;
    }

    /// <summary>
    /// Needy may be added twice, but the components it requires stay single: the second add finds
    /// them already on the object. A kept count of 1 means that the second add returns the first
    /// instance instead of making another.
    /// </summary>
    public static TheoryData<Type, Type[], int> Rules => new()
    {
        // type added twice, the components it brings along, how many of the type the object ends with
        { typeof(Needy), new[] { typeof(Needed), typeof(AlsoNeeded), typeof(Rigidbody) }, 2 },
        { typeof(OnlyOne), Type.EmptyTypes, 1 },
        { typeof(DerivedOnlyOne), Type.EmptyTypes, 1 },
        { typeof(Rigidbody), Type.EmptyTypes, 1 },
        { typeof(Many), Type.EmptyTypes, 2 },
    };

    // the type's attributes are read once: a later object of the type and a later add answer as the first did
    [Theory]
    [MemberData(nameof(Rules))]
    public void A_component_types_rules_hold_for_every_object_it_is_added_to(Type type, Type[] brought, int kept)
    {
        using var e = new TestEngine();
        // The second round uses a fresh object, so rules remembered from the first round have to
        // give the same answers there.
        for (int round = 0; round < 2; round++)
        {
            var go = new GameObject("g" + round);
            var first = go.AddComponent(type);
            var second = go.AddComponent(type);
            if (kept == 1) Assert.Same(first, second);
            Assert.Equal(kept, go.GetComponents(type).Length);
            foreach (var b in brought) Assert.Single(go.GetComponents(b));
        }
    }

    // a component made ahead is taken by the next add of its type, on whatever object, and starts there as a new
    // one; once none waits, an add makes its own; the wait is bounded
    [Fact]
    public void Components_made_ahead_are_taken_by_later_adds_as_new_ones()
    {
        using var e = new TestEngine();
        // Two are made ahead for three adds, so the first two take the waiting ones and the third
        // has to make its own. The loop below then expects no difference between them.
        GameObject.MakeAhead<Spare>(2);
        Assert.Equal(2, GameObject.MadeAheadCount<Spare>());
        var first = new GameObject("a").AddComponent<Spare>();
        var second = new GameObject("b").AddComponent<Spare>();
        Assert.Equal(0, GameObject.MadeAheadCount<Spare>());
        var third = new GameObject("c").AddComponent<Spare>();
        foreach (var (c, name) in new[] { (first, "a"), (second, "b"), (third, "c") })
        {
            Assert.Equal(name, c.gameObject.name);
            // Exactly one Awake and one OnEnable: making a component ahead must not run its hooks,
            // and taking it must run them once.
            Assert.Equal((1, 1, false), (c.awoken, c.enabledTimes, c.changed));
            Assert.Same(c, c.gameObject.GetComponent<Spare>());
        }
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        // Marks the component before it is destroyed, so that a later add handing out the same
        // instance would show changed as true.
        first.changed = true;
        Object.DestroyImmediate(first);
        // a removed one is not handed out again
        Assert.False(new GameObject("d").AddComponent<Spare>().changed);

        // None is waiting at this point, so asking for five more than the limit ends exactly at
        // the limit.
        GameObject.MakeAhead<Spare>(GameObject.MadeAheadLimit + 5);
        Assert.Equal(GameObject.MadeAheadLimit, GameObject.MadeAheadCount<Spare>());
        // A new GameObject already has its transform, and a request to make one ahead leaves the
        // count at 0.
        GameObject.MakeAhead<Transform>(1);
        Assert.Equal(0, GameObject.MadeAheadCount<Transform>());
    }
}

using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>The update pass calls the methods it was made for directly and the ones that joined later through
/// their pointers, in one execution order either way, until it is made again for them.</summary>
public class HookPassTests
{
    static readonly List<string> Calls = new();

    public sealed class P : MonoBehaviour
    {
        void Update() => Calls.Add(name);
    }

    public sealed class Q : MonoBehaviour
    {
        public bool Fail;

        void Update()
        {
            Calls.Add(name);
            if (Fail) throw new InvalidOperationException("q fails");
        }
    }

    public class R : MonoBehaviour
    {
        protected virtual void Update() => Calls.Add(name);
    }

    public sealed class RR : R
    {
        protected override void Update() => Calls.Add(name + "!");
    }

    // readies the passes for a type from inside its own Update, as a level's load does from the scripts' update
    public sealed class Preparer : MonoBehaviour
    {
        public Type[]? Types;
        public GameObject? Tree;

        void Update()
        {
            foreach (var t in Types ?? Type.EmptyTypes) PrepareFrameCalls(t);
            Types = null;
            if (Tree is not null) PrepareFrameCalls(Tree);
            Tree = null;
        }
    }

    static T Make<T>(string name) where T : MonoBehaviour => new GameObject(name).AddComponent<T>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Types_prepared_ahead_are_called_directly_from_their_first_pass_with_no_loop_made_then(bool duringAPass)
    {
        using var e = new TestEngine();
        var updates = World.Current.Updates;
        Make<P>("p1");
        var prep = Make<Preparer>("prep");
        e.Step();
        Type[] types = { typeof(Q), typeof(RR), typeof(R) };
        if (duringAPass) prep.Types = types;
        else
            foreach (var t in types) MonoBehaviour.PrepareFrameCalls(t);
        e.Step();
        int builds = updates.Builds;

        Make<Q>("q1").Fail = true;
        Make<P>("p2");
        Make<RR>("rr1");
        Make<R>("r1");
        int errors = e.Log.Errors.Count();
        Calls.Clear();
        e.Step(2);
        // the same calls in the same order as through their pointers, the failing one logged and passed over
        string[] order = { "p1", "q1", "p2", "rr1!", "r1" };
        Assert.Equal(order.Concat(order), Calls);
        Assert.Equal(2, e.Log.Errors.Count() - errors);
        Assert.Equal(updates.Count, updates.DirectEntries);
        Assert.Equal(builds, updates.Builds);
    }

    [Fact]
    public void Types_joining_later_run_in_order_through_their_pointers_until_the_pass_is_made_again()
    {
        using var e = new TestEngine();
        var updates = World.Current.Updates;
        Make<P>("p1");
        var p = Make<P>("p2");
        e.Step();
        Assert.Equal(2, updates.DirectEntries);

        // new types between and after the known one
        Make<Q>("q1").Fail = true;
        Make<P>("p3");
        Make<R>("r1");
        Make<RR>("rr1");
        Make<Q>("q2");
        string[] order = { "p1", "p2", "q1", "p3", "r1", "rr1!", "q2" };
        foreach (int frames in new[] { 1, HookList.RebuildAfter })
        {
            int errors = e.Log.Errors.Count();
            Calls.Clear();
            e.Step(frames);
            // the failing call is logged and the pass goes on after it, on either road
            Assert.Equal(Enumerable.Range(0, frames).SelectMany(_ => order), Calls);
            Assert.Equal(frames, e.Log.Errors.Count() - errors);
        }
        Assert.Equal(7, updates.DirectEntries);

        // one removed and one brought back keep their places
        p.enabled = false;
        Calls.Clear();
        e.Step();
        Assert.Equal(order.Where(n => n != "p2"), Calls);
        p.enabled = true;
        Calls.Clear();
        e.Step();
        Assert.Equal(order, Calls);
    }

    // a pool's parked copies, their calls made ahead (from a pass, as a level's load does from the scripts' update,
    // or outside one) or not: they join when they are taken, in the same order, and not before
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Copies_whose_calls_were_made_ahead_join_when_taken_in_the_order_of_the_others(bool ahead, bool duringAPass)
    {
        using var e = new TestEngine();
        var updates = World.Current.Updates;
        Make<P>("p0");
        var prep = Make<Preparer>("prep");
        var pool = new GameObject("pool");
        pool.SetActive(false);
        var copies = new[] { "c1", "c2", "c3", "c4" }.Select(n =>
        {
            var go = new GameObject(n);
            go.transform.SetParent(pool.transform, false);
            return go.AddComponent<P>();
        }).ToArray();
        copies[3].gameObject.AddComponent<Q>();
        if (ahead && duringAPass) prep.Tree = pool;
        else if (ahead) MonoBehaviour.PrepareFrameCalls(pool);
        e.Step();
        var made = copies.Select(c => c.m_UpdateEntry).ToArray();
        Assert.All(made, m => Assert.True(ahead ? m is { Alive: false } : m is null));

        // one destroyed in the pool never joins; the others are taken out of order
        Engine.Object.DestroyImmediate(copies[2].gameObject);
        Calls.Clear();
        e.Step();
        Assert.Equal(new[] { "p0" }, Calls);
        var live = new GameObject("live");
        foreach (int i in new[] { 3, 1, 0 }) copies[i].transform.SetParent(live.transform, false);
        Calls.Clear();
        e.Step(2);
        string[] order = { "p0", "c1", "c2", "c4", "c4" };
        Assert.Equal(order.Concat(order), Calls);
        if (ahead)
            foreach (int i in new[] { 0, 1, 3 }) Assert.Same(made[i], copies[i].m_UpdateEntry);

        // switched off and on again, a taken copy keeps its place
        copies[1].enabled = false;
        e.Step();
        copies[1].enabled = true;
        Calls.Clear();
        e.Step();
        Assert.Equal(order, Calls);
        Assert.Equal(6, updates.Count);
    }

    // a pool's copies switched off as each is made (a tip parked at once, never through a pass), many more than the
    // passes' lists hold: readied with their tree, their room is taken then, and all of them switched on at once
    // later (a wide blow's numbers) grow nothing; they join in the order they were made
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Copies_switched_off_as_made_take_their_room_when_readied_and_all_switched_on_at_once_grow_nothing(bool readied)
    {
        using var e = new TestEngine();
        var pool = new GameObject("pool");
        var copies = Enumerable.Range(0, 40).Select(i =>
        {
            var go = new GameObject("t" + i);
            go.transform.SetParent(pool.transform, false);
            var p = go.AddComponent<P>();
            p.enabled = false;
            return p;
        }).ToArray();
        e.Step();
        if (readied) MonoBehaviour.PrepareFrameCalls(pool);
        // a second time changes nothing
        if (readied) MonoBehaviour.PrepareFrameCalls(pool);
        Calls.Clear();
        Calls.EnsureCapacity(copies.Length);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in copies) c.enabled = true;
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        if (readied) Assert.Equal(0, made);
        else Assert.True(made > 0);
        e.Step();
        Assert.Equal(copies.Select(c => c.name), Calls);
        Assert.Equal(copies.Length, World.Current.Updates.Count);
        // switched off again and destroyed, they give their room back: nothing is left waiting in the list
        foreach (var c in copies) c.enabled = false;
        if (readied) MonoBehaviour.PrepareFrameCalls(pool);
        Engine.Object.DestroyImmediate(pool);
        Calls.Clear();
        e.Step();
        Assert.Empty(Calls);
        Assert.Equal(0, World.Current.Updates.Count);
    }

    // a behaviour bringing a crowd in its update, and one later in the same pass switching off one after it
    public sealed class Crowd : MonoBehaviour
    {
        public int Bring;

        void Update()
        {
            for (; Bring > 0; Bring--) Make<P>("crowd");
        }
    }

    public sealed class Switcher : MonoBehaviour
    {
        public Behaviour? Off;

        void Update()
        {
            if (Off is not null) Off.enabled = false;
            Off = null;
        }
    }

    [Fact]
    public void A_crowd_joining_during_a_pass_leaves_the_pass_its_lists_so_one_switched_off_after_it_is_not_called()
    {
        using var e = new TestEngine();
        var crowd = Make<Crowd>("crowd maker");
        var switcher = Make<Switcher>("switcher");
        var last = Make<P>("last");
        e.Step();
        crowd.Bring = 100;
        switcher.Off = last;
        Calls.Clear();
        e.Step();
        Assert.Empty(Calls);
        e.Step();
        Assert.Equal(Enumerable.Repeat("crowd", 100), Calls.Where(c => c == "crowd"));
        Assert.DoesNotContain("last", Calls);
    }
}

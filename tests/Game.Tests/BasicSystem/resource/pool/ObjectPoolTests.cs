/*
 * Checks the life of pooled plain objects: creation, reuse, limits, stocking, culling, retirement,
 * clearing and debug counts. A pool keeps one list of instances that are out and one of idle ones;
 * Spawn and Despawn move instances between them, while timed work happens only in LateUpdate.
 * Tests drive that work through Frame, which advances the engine before ticking the pool. Item
 * records the hooks called on it, so a test can tell a created, reused or destroyed instance
 * apart. The last tests go through pool_manager, which finds pools by name.
 */
using Xunit;
using Zorv_Pool;

namespace Game.Tests.BasicSystem.resource.pool;

public class ObjectPoolTests
{
    /// <summary>
    /// Takes part in all four pool hooks and notes them in call order, so the list reads as the
    /// history of one instance.
    /// </summary>
    public sealed class Item : IPoolInstance, IPoolSpawn, IPoolDespawn, IPoolDestroy
    {
        public readonly List<string> Calls = new();
        public void PoolInstance() => Calls.Add("instance");
        public void PoolSpawn() => Calls.Add("spawn");
        public void PoolDespawn() => Calls.Add("despawn");
        public void PoolDestroy() => Calls.Add("destroy");
    }

    // equal to every other: the pool must take back the very instance it is given
    public sealed class Same
    {
        public override bool Equals(object? obj) => obj is Same;
        /// <summary>
        /// Equal objects must share a hash code, so a constant is returned to match the Equals
        /// above.
        /// </summary>
        public override int GetHashCode() => 1;
    }

    static readonly LimitSetter LimitTwo = (ref bool on, ref int amount) => { on = true; amount = 2; };
    /// <summary>
    /// Culling starts above 10 idle instances, removes at most 5 in a pass and waits 5 seconds
    /// before a pass.
    /// </summary>
    static readonly CullSetter CullOn = (ref bool on, ref int threshold, ref int perPass, ref float delay) => { on = true; threshold = 10; perPass = 5; delay = 5f; };
    static readonly PreSetter PreFive = (ref bool on, ref int num, ref int perFrame, ref float delay) => { on = true; num = 5; perFrame = 5; delay = 0f; };
    /// <summary>
    /// Only the switch and the due time are set. The interval is read as the pool passes it in, and
    /// the remainder keeps the pool's own value.
    /// </summary>
    static readonly DeadSetter DeadOn = (ref bool on, ref float time, ref float interval, ref int remain) => { on = true; time = Engine.Time.time + interval; };

    /// <summary>
    /// The engine steps first so that the pool sees the new time in its LateUpdate. With the order
    /// turned round, delays would be judged one frame late.
    /// </summary>
    static void Frame(Fixtures.TestEngine e, PoolParent<Item> pool, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            e.Step();
            pool.LateUpdate();
        }
    }

    static (int spawned, int idle) Counts<T>(PoolParent<T> p) where T : class => (p.SpawnedCount, p.DespawnedCount);

    [Fact]
    public void Spawn_and_despawn_reuse_the_last_given_back_with_hooks()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new ObjectPool<Item>("t");
        var a = pool.Spawn();
        var b = pool.Spawn();
        Assert.Equal(new[] { "instance", "spawn" }, a.Calls);
        Assert.Equal((2, 0), Counts(pool));

        Assert.True(pool.Despawn(a));
        Assert.True(pool.Despawn(b));
        Assert.Equal((0, 2), Counts(pool));
        // Returns are reused last in, first out: b came back after a, so b goes out first and a
        // stays idle.
        Assert.Same(b, pool.Spawn());
        Assert.Equal(new[] { "instance", "spawn", "despawn", "spawn" }, b.Calls);
        Assert.Equal((1, 1), Counts(pool));
    }

    [Fact]
    public void An_instance_given_back_twice_is_idle_once_and_two_spawns_never_share_it()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new ObjectPool<Item>("t");
        var a = pool.Spawn();
        Assert.True(pool.Despawn(a));
        // The second return is refused with a log line and no hook. Were it accepted, the idle
        // list would hold a twice and the two spawns below would hand the same object to two
        // users.
        Assert.False(pool.Despawn(a));
        Assert.Equal((0, 1), Counts(pool));
        Assert.True(e.Log.Contains("Pool_t (Item): an idle instance was given back again; the second return is refused"));
        Assert.Same(a, pool.Spawn());
        Assert.NotSame(a, pool.Spawn());
        Assert.Equal(new[] { "instance", "spawn", "despawn", "spawn" }, a.Calls);
    }

    [Fact]
    public void A_limited_pool_hands_out_extras_and_destroys_what_comes_back_at_the_limit()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new ObjectPool<Item>("t", LimitTwo);
        var a = pool.Spawn();
        var b = pool.Spawn();
        var c = pool.Spawn();
        Assert.Equal((2, 0), Counts(pool));
        // An extra made at the limit is created but not tracked, so it hears "instance" and no
        // "spawn".
        Assert.Equal(new[] { "instance" }, c.Calls);

        Assert.True(pool.Despawn(a));
        Assert.True(pool.Despawn(b));
        // With a and b both back, the pool already holds its two. The extra is destroyed, and
        // false tells the caller that it was not taken in.
        Assert.False(pool.Despawn(c));
        Assert.Equal("destroy", c.Calls[^1]);
        Assert.Equal((0, 2), Counts(pool));
    }

    [Fact]
    public void At_the_limit_again_after_the_returns_the_idle_ones_are_handed_out_before_an_extra()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new ObjectPool<Item>("t", LimitTwo);
        var a = pool.Spawn();
        var b = pool.Spawn();
        var extra = pool.Spawn();
        // the extra first: the two out still fill the limit
        Assert.False(pool.Despawn(extra));
        Assert.True(pool.Despawn(a));
        Assert.True(pool.Despawn(b));
        Assert.Equal((0, 2), Counts(pool));

        // the limit counts the instances out, not the idle ones waiting
        Assert.Same(b, pool.Spawn());
        Assert.Same(a, pool.Spawn());
        // Both idle instances are out again, which fills the limit of two, so this third request
        // has to make a new extra.
        var second = pool.Spawn();
        Assert.NotSame(extra, second);
        Assert.Equal(new[] { "instance" }, second.Calls);
        Assert.Equal((2, 0), Counts(pool));
        Assert.Equal(new[] { "instance", "spawn", "despawn", "spawn" }, a.Calls);
    }

    [Fact]
    public void Returns_are_matched_by_identity()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new ObjectPool<Same>("t");
        var a = pool.Spawn();
        var b = pool.Spawn();
        // a and b are equal but not the same object. A search by Equals could take a off the
        // spawned list in place of b, which the two checks below would show.
        pool.Despawn(b);
        Assert.Same(a, pool.GetSpawnList.First!.Value);
        Assert.Same(b, pool.GetDespawnList.First!.Value);
    }

    [Fact]
    public void Pre_creation_fills_the_idle_list_then_finishes()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new ObjectPool<Item>("t", preSetter: PreFive);
        Assert.False(pool.isPreCreated);
        Frame(e, pool);
        Assert.Equal((0, 5), Counts(pool));
        // The first tick makes all five but does not yet report completion. The flag turns true on
        // the next tick, which adds nothing.
        Assert.False(pool.isPreCreated);
        Frame(e, pool);
        Assert.True(pool.isPreCreated);
        Assert.Equal((0, 5), Counts(pool));
    }

    // stocking tops the pool up to a count of instances in all, out ones included, never past its limit: new, distinct
    // instances that heard of nothing but their making
    [Theory]
    [InlineData(false, 0, 5, 0, 5)]
    [InlineData(false, 2, 5, 2, 3)]
    [InlineData(false, 6, 5, 6, 0)]
    [InlineData(true, 0, 5, 0, 2)]
    [InlineData(true, 1, 5, 1, 1)]
    public void Stocking_tops_the_pool_up_to_a_count_within_its_limit(bool limited, int outNow, int count, int spawned, int idle)
    {
        using var e = new Fixtures.TestEngine();
        var pool = new ObjectPool<Item>("t", limited ? LimitTwo : null);
        var taken = Enumerable.Range(0, outNow).Select(_ => pool.Spawn()).ToList();
        pool.Stock(count);
        // The count is a total, not an amount to add, so repeating the call changes nothing.
        // Example: limit 2, one out, count 5 gives room for one more, so 1 out and 1 idle.
        pool.Stock(count);
        Assert.Equal((spawned, idle), Counts(pool));
        var stocked = pool.GetDespawnList.ToList();
        // Leaving out the taken instances and any doubles must still give the full idle count,
        // which proves that the stocked ones are new and distinct.
        Assert.Equal(idle, stocked.Except(taken).Distinct().Count());
        Assert.All(stocked, i => Assert.Equal(new[] { "instance" }, i.Calls));
    }

    [Fact]
    public void A_cull_waits_its_delay_then_trims_to_the_threshold()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new ObjectPool<Item>("t", cullSetter: CullOn);
        var items = Enumerable.Range(0, 14).Select(_ => pool.Spawn()).ToList();
        // Fourteen idle against a threshold of 10 leaves 4 to remove. That is below the 5 allowed
        // per pass, so one pass is enough.
        foreach (var i in items) pool.Despawn(i);

        Frame(e, pool);
        Assert.True(pool.isCullActive);
        // The first tick only starts the wait. After 50 frames in all the idle count is still 14;
        // two frames later the 5-second delay is over and it is 10.
        Frame(e, pool, 49);
        Assert.Equal(14, pool.DespawnedCount);
        Frame(e, pool, 2);
        Assert.Equal(10, pool.DespawnedCount);
        Assert.False(pool.isCullActive);
        // More frames than one delay pass here, and the count holds at 10 because the threshold
        // itself is not above the threshold.
        Frame(e, pool, 60);
        Assert.Equal(10, pool.DespawnedCount);
        Assert.Equal(4, items.Count(i => i.Calls[^1] == "destroy"));
    }

    [Fact]
    public void An_unused_pool_retires_down_to_its_remainder_and_wakes_on_spawn()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new ObjectPool<Item>("t");
        pool.SetDead(DeadOn);
        var items = Enumerable.Range(0, 12).Select(_ => pool.Spawn()).ToList();
        foreach (var i in items) pool.Despawn(i);

        // The due time lies one interval ahead of the SetDead call; it has not come after 1199
        // frames and has after 1201.
        Frame(e, pool, 1199);
        Assert.False(pool.bDead);
        Assert.Equal(12, pool.DespawnedCount);
        Frame(e, pool, 2);
        Assert.True(pool.bDead);
        // The tick that marks the pool dead destroys nothing. The following ticks remove up to
        // five each, 12 to 7 to 2, and the last removes just one, as one instance is kept.
        Assert.Equal(12, pool.DespawnedCount);
        Frame(e, pool);
        Assert.Equal(7, pool.DespawnedCount);
        Frame(e, pool);
        Assert.Equal(2, pool.DespawnedCount);
        Frame(e, pool);
        Assert.Equal(1, pool.DespawnedCount);
        Assert.False(pool.isCullActive);

        // Spawn hands out the one that was kept, which gives 1 out and 0 idle, and clears the dead
        // flag.
        pool.Spawn();
        Assert.False(pool.bDead);
        Assert.Equal((1, 0), Counts(pool));
    }

    [Fact]
    public void Clearing_destroys_everything_and_runs_each_callback_once()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new ObjectPool<Item>("t");
        var a = pool.Spawn();
        var b = pool.Spawn();
        pool.Despawn(b);
        int calls = 0;
        pool.AddPoolClearCB(() => calls++);

        pool.ClearAll();
        // The callback was used up by the first clear, so a second one must not run it again.
        pool.ClearAll();
        Assert.Equal(1, calls);
        Assert.Equal((0, 0), Counts(pool));
        // a was still out when the pool was cleared: clearing destroys instances in use as well as
        // idle ones.
        Assert.Equal("destroy", a.Calls[^1]);
        Assert.Equal("destroy", b.Calls[^1]);

        pool.Spawn();
        pool.Despawn(pool.Spawn());
        // Only idle instances go here, and the return value is their number. The pool works on
        // after ClearAll, with one of the two new instances still out.
        Assert.Equal(1, pool.ClearDespawnObjects());
        Assert.Equal((1, 0), Counts(pool));
    }

    [Fact]
    public void Debug_mode_counts_and_reports()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new ObjectPool<Item>("t", LimitTwo) { IsDebug = true };
        var a = pool.Spawn();
        pool.Spawn();
        var extra = pool.Spawn();
        pool.Despawn(a);
        pool.Despawn(extra);
        // Three requests against a limit of two: all three count as spawns and as creations, but
        // the limit counts once, although the extra was also returned at the limit. The report
        // below shows one despawn, since the extra's return is not counted as one.
        Assert.Equal(3, pool.Debug!.SpawnTimes);
        Assert.Equal(1, pool.Debug.LimitTimes);
        Assert.Equal(3, pool.Debug.CreateTimes);
        pool.DebugLog();
        Assert.True(e.Log.Contains("pool Pool_t, type Item debug信息.\nSpawn次数:3\t\t\tDespawn次数:1"));
        Assert.True(e.Log.Contains("Cull次数:0\t\t\t\tCull数量:0"));
        pool.ClearAll();
        // Clearing also switches debug off and drops the counters, so they have to be read before
        // it.
        Assert.False(pool.IsDebug);
        Assert.Null(pool.Debug);
    }

    [Fact]
    public void The_manager_makes_a_pool_once_and_keeps_kinds_apart()
    {
        using var e = new Fixtures.TestEngine();
        var manager = new pool_manager();
        int setterCalls = 0;
        LimitSetter counting = (ref bool on, ref int amount) => { setterCalls++; on = true; amount = 3; };
        var pool = manager.GetObjectPool<Item>("K", counting);
        // The name is known, so the existing pool comes back and the new setter is not run: the
        // limit stays at 3 and the setter count at 1.
        Assert.Same(pool, manager.GetObjectPool<Item>("K", LimitTwo));
        Assert.Equal(1, setterCalls);
        Assert.Equal(3, pool!.limitAmount);
        // The same name asked for with another item type gives null, because the pool found holds
        // a different type.
        Assert.Null(manager.GetObjectPool<Same>("K"));

        // An unknown name is ignored. Removing a known one also clears it, so the item still out
        // is destroyed below.
        manager.RemovePool("missing");
        var item = pool.Spawn();
        manager.RemovePool("K");
        Assert.Equal("destroy", item.Calls[^1]);
        Assert.Empty(manager.PoolDic);

        int cleared = 0;
        manager.GetObjectPool<Item>("A")!.AddPoolClearCB(() => cleared++);
        manager.GetObjectPool<Same>("B");
        manager.ClearAllPool();
        Assert.Equal(1, cleared);
        Assert.Empty(manager.PoolDic);
    }

    [Fact]
    public void The_manager_ticks_every_pool_and_debug_tags_turn_debug_on()
    {
        using var e = new Fixtures.TestEngine();
        var manager = new pool_manager();
        var pool = manager.GetObjectPool<Item>("pre", preSetter: PreFive)!;
        e.Step();
        manager.LateUpdate();
        Assert.Equal(5, pool.DespawnedCount);

        pool_manager.AddDebugPool("dbg");
        Assert.True(pool_manager.IsDebugPool("dbg"));
        // A debug tag takes effect only when the build manifest is not a release one, so the
        // expected value is read from the manifest.
        Assert.Equal(!BuildManifestUtility.GetBuildManifest().IsReleaseVer, manager.GetObjectPool<Item>("dbg")!.IsDebug);
    }
}

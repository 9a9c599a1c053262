/*
 * Checks pools of game objects and the gather pools that group named member pools under one
 * parent. A gather pool passes Spawn and Despawn to the member with the given name, and hands its
 * limit setting, debug switch and clearing down to its members. The tests call the pools directly,
 * except the last, where pool_manager registers a group and ticks it through LateUpdate. Engine
 * objects need a TestEngine first, and checks on destroyed objects come after a Step.
 */
using System.Numerics;
using Engine;
using Xunit;
using Zorv.ResourceSys;
using Zorv_Pool;

namespace Game.Tests.BasicSystem.resource.pool;

public class GatherPoolTests
{
    /// <summary>
    /// Records the UIDs handed to it and sets the caller's variable to 0 through the ref. That zero
    /// is what the clearing test later reads back from the member's ResUID.
    /// </summary>
    sealed class Unloads : IResourceUnloader
    {
        public readonly List<uint> Uids = new();
        public void Unload(ref uint resUID) { Uids.Add(resUID); resUID = 0; }
    }

    /// <summary>
    /// The setter writes through its ref parameters, so the pool's own limit settings change when
    /// it is run.
    /// </summary>
    static readonly LimitSetter LimitTen = (ref bool on, ref int amount) => { on = true; amount = 10; };

    [Fact]
    public void Scene_object_instances_are_numbered_and_parked_under_the_holder()
    {
        using var e = new Fixtures.TestEngine();
        var template = new GameObject("hero");
        var pool = new InstancePool<GameObject>("hero", template);
        Assert.Equal("Pool_hero", pool.m_parent!.gameObject.name);
        // The one-argument constructor puts -10000 in all three coordinates, which keeps the
        // holder far away from the scene.
        Assert.Equal(new Vector3(-10000f), pool.m_parent.position);

        var a = pool.Spawn();
        pool.Spawn();
        var c = pool.Spawn();
        // The number at the end of the name follows the order of creation: the third Spawn gives
        // 003, and the first instance still carries 001.
        Assert.EndsWith("003", c.name);
        Assert.EndsWith("001", a.name);
        Assert.True(c.activeSelf);
        Assert.Same(pool.m_parent, c.transform.parent);
        Assert.Equal(Vector3.Zero, c.transform.localPosition);
        Assert.Equal(Vector3.One, c.transform.localScale);

        Assert.True(pool.Despawn(c));
        Assert.False(c.activeSelf);
        Assert.Same(pool.m_parent, c.transform.parent);
        // The parked instance is handed out again, so no fourth one is made.
        Assert.Same(c, pool.Spawn());
        Assert.False(pool.Despawn(null!));
        Assert.True(e.Log.Contains("InstancePool Pool_hero-GameObject can not despawn the null instance!"));
    }

    [Fact]
    public void At_the_limit_an_instance_pool_hands_out_untracked_copies_and_refuses_to_track_more()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new InstancePool<GameObject>("m", new GameObject("m"), null, LimitTen);
        for (int i = 0; i < 10; i++) pool.Spawn();
        // The eleventh Spawn still returns an object, but the counts stay at 10 out and 0 idle
        // because the pool does not track it.
        var extra = pool.Spawn();
        Assert.NotNull(extra);
        Assert.Equal((10, 0), (pool.SpawnedCount, pool.DespawnedCount));

        // a total above the limit makes no tracked copy
        pool.limitAmount = 9;
        // With 10 tracked and the limit lowered to 9, SpawnNew returns null and logs, where Spawn
        // would hand out an untracked copy. The total stays 10, as lowering the limit removes
        // nothing.
        Assert.Null(pool.SpawnNew());
        Assert.Equal(10, pool.totalCount);
        Assert.True(e.Log.Contains("InstancePool Pool_m (GameObject): LIMIT REACHED! Not creating new instances! (Returning null)"));
    }

    [Fact]
    public void A_missing_template_is_reported_and_yields_nothing()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new InstancePool<GameObject>("x", null);
        // A pool may be built without a template; the lack shows only at Spawn, which logs two
        // lines, returns null and leaves the total at 0.
        Assert.Null(pool.Spawn());
        Assert.True(e.Log.Contains("InstancePool Pool_x : The _asset is null! Please Check it!"));
        Assert.True(e.Log.Contains("InstancePool Pool_x : The instance is null!"));
        Assert.Equal(0, pool.totalCount);
    }

    [Fact]
    public void A_name_added_twice_keeps_the_first_member()
    {
        using var e = new Fixtures.TestEngine();
        var group = new GatherInstancePool<GameObject>("g", LimitTen);
        var first = group.AddPool("p", new GameObject("one"), 7);
        // The second call hands back the existing member and drops its own template and UID, hence
        // "one" and 7 below, not "two" and 9.
        var again = group.AddPool("p", new GameObject("two"), 9);
        Assert.Same(first, again);
        Assert.Equal(7u, first.ResUID);
        Assert.Equal("one", first._asset!.name);
        Assert.True(first.bLimit);
        Assert.Same(group.Parent, first.m_parent!.parent);
        Assert.True(e.Log.Contains("GatherInstancePool g: Exist the same pool name of p"));

        // Set under a taken name is refused as well: it logs its own text and the indexer still
        // gives the first pool.
        group.Set("p", new InstancePool<GameObject>("q", null));
        Assert.True(e.Log.Contains("GatherPool : The pool name p is exist!"));
        Assert.Same(first, group["p"]);
    }

    [Fact]
    public void Despawn_under_an_unknown_name_destroys_instances_but_lets_wrappers_go()
    {
        using var e = new Fixtures.TestEngine();
        var instances = new GatherInstancePool<GameObject>("g");
        var stray = new GameObject("stray");
        // No member is called "none", so there is no pool to take the object and it is destroyed.
        // Its end is checked only after the Step further down.
        instances.Despawn(stray, "none");
        Assert.Null(instances.Spawn(""));
        Assert.True(e.Log.Contains("GatherInstancePool.Spawn -> The key IsNullOrEmpty"));

        var objects = new GatherObjectPool<ObjectPoolTests.Item>("o");
        var item = new ObjectPoolTests.Item();
        objects.Despawn(item, "none");
        objects.Despawn(item, "");
        Assert.True(e.Log.Contains("GatherObjectPool : The parameter pool 'name' is null!"));
        Assert.Null(objects.Spawn("none"));
        e.Step();
        Assert.False(stray.IsAlive());
        // Plain objects given back under an unknown or empty name are just let go: no hook is
        // called, not even the destroy one.
        Assert.Empty(item.Calls);
    }

    [Fact]
    public void Debug_mode_reaches_current_and_later_members_and_reports_ten()
    {
        using var e = new Fixtures.TestEngine();
        var group = new GatherObjectPool<ObjectPoolTests.Item>("o");
        var early = group.AddPool("a");
        group.IsDebug = true;
        Assert.True(early.IsDebug);
        for (int i = 0; i < 11; i++) Assert.True(group.AddPool("m" + i).IsDebug);

        // Twelve members exist by now, "a" and m0 to m10, yet one report covers only ten. Lines
        // logged earlier are counted first and subtracted.
        int before = e.Log.Messages.Count(m => m.message.StartsWith("pool Pool_"));
        group.DebugLog();
        Assert.Equal(10, e.Log.Messages.Count(m => m.message.StartsWith("pool Pool_")) - before);
    }

    [Fact]
    public void Clearing_a_gather_instance_pool_releases_everything_once()
    {
        using var e = new Fixtures.TestEngine();
        var unloads = new Unloads();
        // The unloader is static and shared beyond this test, so the finally block has to reset it
        // even when a check fails.
        CacheHooks.Unloader = unloads;
        try
        {
            var group = new GatherInstancePool<GameObject>("g");
            var owned = group.AddPool("a", new GameObject("a"), 5);
            // UID 0 stands for no resource, so clearing this member unloads nothing and the
            // recorded list holds 5 alone.
            group.AddPool("b", new GameObject("b"), 0);
            var ins = group.Spawn("a");
            group.Despawn(group.Spawn("b"), "b");
            var holder = group.Parent!.gameObject;
            var memberHolder = owned.m_parent!.gameObject;
            int calls = 0;
            group.AddOnPoolClearCB(() => calls++);

            group.ClearAll();
            // The second clear finds nothing left: the callback count stays at 1 and UID 5 is not
            // handed over again.
            group.ClearAll();
            e.Step();
            Assert.Equal(1, calls);
            Assert.Equal(new uint[] { 5 }, unloads.Uids);
            Assert.Equal(0u, owned.ResUID);
            Assert.Empty(group.PoolDic);
            Assert.Null(group.Parent);
            Assert.False(holder.IsAlive());
            Assert.False(memberHolder.IsAlive());
            Assert.False(ins.IsAlive());
        }
        finally { CacheHooks.Reset(); }
    }

    [Fact]
    public void The_manager_registers_gather_pools_and_ticks_their_members()
    {
        using var e = new Fixtures.TestEngine();
        var manager = new pool_manager();
        // Five instances are wanted and five may be made per frame without delay, so a single tick
        // of the manager fills the member.
        PreSetter pre = (ref bool on, ref int num, ref int perFrame, ref float delay) => { on = true; num = 5; perFrame = 5; };
        var group = manager.GetGatherInstancePool<GameObject>("LogicPlayer", preSetter: pre)!;
        Assert.Same(group, manager.GetGatherInstancePool<GameObject>("LogicPlayer"));
        // The name already belongs to a pool of another kind, so the request gives null and does
        // not replace it.
        Assert.Null(manager.GetGatherObjectPool<ObjectPoolTests.Item>("LogicPlayer"));
        var member = group.AddPool("hero", new GameObject("hero"), 0);
        e.Step();
        manager.LateUpdate();
        Assert.Equal(5, member.DespawnedCount);
        // The manager holds the group, not the member. Clearing idle objects through the group
        // must therefore reach down to "hero" and return its five.
        Assert.Equal(5, manager.PoolDic.Values.Sum(p => p.ClearDespawnObjects()));

        var template = new GameObject("solo");
        // Without a name given, the pool is registered under the name of its template, "solo".
        Assert.Same(manager.GetInstancePool(template), manager.PoolDic["solo"]);
    }
}

/*
 * Follows wrapped assets through ObjectCache: a get loads the asset and hands out an Effect
 * holding it, and Return gives the wrapper back. Once a path has no users, its bucket waits in a
 * TTL cache, and eviction or clean-up from there destroys the wrappers and releases the load.
 * LoadWorld supplies the bundles and the frames in which asynchronous loads finish, and its Count
 * shows how many references a bundle has. The cache depends on static state, which the constructor
 * sets up and Dispose puts back around each test.
 */
using Engine;
using Game.Tests.BasicSystem.resource.loading;
using Xunit;
using Zorv;
using Zorv_Pool;

namespace Game.Tests.BasicSystem.resource.cache;

public class ObjectCacheTests : IDisposable
{
    /// <summary>
    /// Records how often it was returned and whether the pool destroyed it, so that a test can
    /// follow the wrapper's life from outside.
    /// </summary>
    public sealed class Effect : ObjectCache<Effect, TextAsset>.ITOjectCache, IPoolDestroy
    {
        public TextAsset? Instance;
        public int Returned;
        public bool Destroyed;
        public void AssignAsset(TextAsset? o) => Instance = o;
        public bool HasAssign() => Instance != null;
        public void ReturnCache() => Returned++;
        public void PoolDestroy() => Destroyed = true;
    }

    readonly LoadWorld w = new();
    /// <summary>
    /// Four places, with 30 s to live normally and 5 s while the hero is ready to fight.
    /// </summary>
    readonly LRUCacheWithTTL<string, ObjectCache<Effect, TextAsset>.Bucket> ttl = new("Fx", 4, 30f, 5f);
    readonly ObjectCache<Effect, TextAsset> cache;

    public ObjectCacheTests()
    {
        // The pool manager and the cache map are static, so they are reset before the cache is
        // built; entries left by an earlier test would otherwise reach this one.
        GameKernelPools.Manager = new pool_manager();
        ObjectCacheMap._ObjectCacheMap.Clear();
        cache = new ObjectCache<Effect, TextAsset>(ttl, new GatherObjectPool<Effect>("SkillEffect"), "SkillEffectCache", false, 5f);
    }

    public void Dispose()
    {
        // The hook is static as well: left at true, it would shorten the time to live in later
        // tests.
        AssetCacheHooks.IsHeroReadyFight = () => false;
        ObjectCacheMap._ObjectCacheMap.Clear();
        w.Dispose();
    }

    [Fact]
    public void A_returned_wrapper_comes_back_with_its_instance()
    {
        var first = cache.GetSync("A")!;
        Assert.Equal("text A", first.Instance!.text);
        Assert.True(cache.Return("A", first));
        Assert.Equal(1, first.Returned);
        Assert.Contains("A", cache.GetClientNoRefBucket().Keys);

        var again = cache.GetSync("A")!;
        Assert.Same(first, again);
        Assert.Same(first.Instance, again.Instance);
        Assert.Empty(cache.GetClientNoRefBucket());
        // Still one reference: the second get reused the waiting wrapper and took no new handle on
        // the bundle.
        Assert.Equal(1, w.Count("a.ab"));

        // Returning under a path that was never requested is refused and logged; a null wrapper is
        // refused too.
        Assert.False(cache.Return("B", again));
        Assert.True(w.E.Log.Contains("No ref info exists for path B. May caused by unpaired Get-Return calls"));
        Assert.False(cache.Return("A", null));
    }

    [Fact]
    public void Waiters_get_the_asset_and_count_no_reference_before_the_load_ends()
    {
        var heard = new List<Effect?>();
        var a = cache.GetAsync("A", heard.Add, isReturn: true)!;
        var b = cache.GetAsync("A", heard.Add, isReturn: false)!;
        Assert.True(cache.CheckBucketAssetLoading("A"));
        Assert.Empty(heard);
        Assert.Null(a.Instance);
        w.E.Step(3);
        Assert.Equal(new[] { a, b }, heard);
        Assert.Same(a.Instance, b.Instance);
        Assert.Equal("text A", b.Instance!.text);

        // Each waiter owes one Return. After both, the count must be back at zero, which puts the
        // path among the unreferenced buckets without a count warning.
        Assert.True(cache.Return("A", a));
        Assert.True(cache.Return("A", b));
        Assert.DoesNotContain(w.E.Log.Messages, m => m.message.Contains("Wrong ref count"));
        Assert.Contains("A", cache.GetClientNoRefBucket().Keys);
    }

    [Fact]
    public void A_failed_load_gives_back_its_bundles_and_a_synchronous_get_over_a_pending_one_keeps_one_handle()
    {
        // "M" needs d.ab, which opens, while its own bundle is missing
        var heard = new List<Effect?>();
        var m = cache.GetAsync("M", heard.Add)!;
        Assert.Equal(1, w.Count("d.ab"));
        w.E.Step(3);
        Assert.Equal(new[] { m }, heard);
        Assert.Null(m.Instance);
        // The count reads -1 once a bundle is no longer open, so the failed load has given d.ab
        // back. The waiter was still called, with a wrapper that holds no asset.
        Assert.Equal(-1, w.Count("d.ab"));
        // the next request loads again
        cache.GetAsync("M", heard.Add);
        Assert.Equal(1, w.Count("d.ab"));
        w.E.Step(3);
        Assert.Equal(-1, w.Count("d.ab"));

        var waiting = cache.GetAsync("A", heard.Add)!;
        // Overtakes the pending load of the same path. The counts must stay at 1 both now and
        // after the pending load ends; an extra handle would keep packages open past the final
        // clean-up.
        var sync = cache.GetSync("A")!;
        Assert.Equal("text A", sync.Instance!.text);
        Assert.Equal((1, 1), (w.Count("a.ab"), w.Count("d.ab")));
        w.E.Step(3);
        Assert.Equal("text A", waiting.Instance!.text);
        Assert.Equal((1, 1), (w.Count("a.ab"), w.Count("d.ab")));

        cache.Return("A", waiting);
        cache.Return("A", sync);
        cache.ForceCleanAllAsset();
        Assert.Empty(LoadWorld.OpenPackages());
    }

    [Fact]
    public void A_clean_up_destroys_wrappers_and_releases_loads()
    {
        var a = cache.GetSync("A")!;
        cache.Return("A", a);
        var b = cache.GetSync("B")!;
        // Only a was returned, so only its wrapper and bundle go; b is in use and keeps its
        // bundle.
        cache.ReleaseUnuseAsset();
        Assert.True(a.Destroyed);
        Assert.Equal(-1, w.Count("a.ab"));
        Assert.Equal(1, w.Count("b.ab"));
        Assert.Equal("text A", cache.GetSync("A")!.Instance!.text);
        Assert.Equal("text B", b.Instance!.text);

        int cleared = 0;
        cache.AddPoolClearCB(() => cleared++);
        // The forced clean-up also takes wrappers that are still handed out, such as b.
        cache.ForceCleanAllAsset();
        Assert.Equal(1, cleared);
        Assert.True(b.Destroyed);
        Assert.Empty(LoadWorld.OpenPackages());
    }

    [Fact]
    public void A_new_replacement_cache_hands_its_evictions_back()
    {
        // The object cache has to listen to the replacement's evictions as it did to the first
        // cache's; otherwise A's wrapper would not be destroyed and its bundle would stay open.
        cache.ResetcacheStrategy(new LRUCacheWithTTL<string, ObjectCache<Effect, TextAsset>.Bucket>("Fx2", 1, 30f, 5f));
        var a = cache.GetSync("A")!;
        cache.Return("A", a);
        var b = cache.GetSync("B")!;
        cache.Return("B", b);
        // one place only: A leaves for B, and its wrapper and load go with it
        Assert.True(a.Destroyed);
        Assert.Equal(-1, w.Count("a.ab"));
        Assert.False(b.Destroyed);
    }

    [Fact]
    public void While_the_hero_is_ready_to_fight_a_released_bucket_gets_the_combat_time()
    {
        AssetCacheHooks.IsHeroReadyFight = () => true;
        var a = cache.GetSync("A")!;
        cache.Return("A", a);
        Assert.True(ttl.TryGetNoUpdate("A", out _));
        // the combat time (5 s) runs out long before the plain one (30 s)
        w.E.Step(80);
        // Sweeps by hand at the current clock, so the check does not rest on a frame having swept
        // this cache.
        ttl.LateUpdate();
        Assert.False(ttl.TryGetNoUpdate("A", out _));
        Assert.True(a.Destroyed);
    }
}

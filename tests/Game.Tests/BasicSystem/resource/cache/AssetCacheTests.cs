/*
 * Checks how AssetCache counts references, shares loads and gives bundles back, using text assets
 * and one instantiating cache for prefabs. Tests request assets through GetSync or GetAsync,
 * advance pending loads with w.E.Step, and hand them back with Return. They then compare the
 * cache's two views, buckets in use and buckets without references, with the open count LoadWorld
 * reports per bundle, where -1 shows up once a bundle has been given up. AssetCacheMap and the
 * pool manager are static, so the constructor sets them up before the cache is created and Dispose
 * clears the map again.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.resource.loading;
using Xunit;
using Zorv;
using Zorv.ResourceSys;
using Zorv_Pool;

namespace Game.Tests.BasicSystem.resource.cache;

public class AssetCacheTests : IDisposable
{
    readonly LoadWorld w = new();
    readonly AssetCache<TextAsset> cache;

    public AssetCacheTests()
    {
        Zorv_Pool.pool_manager m = new();
        GameKernelPools.Manager = m;
        // A leftover "Text" entry would make the new cache register under a suffixed key, so the
        // map is emptied before the cache is constructed.
        AssetCacheMap._AssetCacheMap.Clear();
        cache = new AssetCache<TextAsset>("Text", new LRUKCache<string, AssetCache<TextAsset>.Bucket>("Text", 2, 4, 4, 60f), false, null, 0);
    }

    public void Dispose()
    {
        AssetCacheMap._AssetCacheMap.Clear();
        w.Dispose();
    }

    [Fact]
    public void Gets_share_one_load_and_a_released_bucket_comes_back_without_loading()
    {
        var a1 = cache.GetSync("A");
        var a2 = cache.GetSync("A");
        Assert.Same(a1, a2);
        Assert.Equal("text A", a1!.text);
        // References and bundle holds are counted apart: two gets give a RefCount of 2, while a.ab
        // was opened only once.
        Assert.Equal(2, cache.GetClientRefBucket()["A"].RefCount);
        Assert.Equal(1, w.Count("a.ab"));

        Assert.True(cache.Return("A", a1));
        Assert.True(cache.Return("A", a2));
        Assert.Empty(cache.GetClientRefBucket());
        Assert.True(cache.GetClientNoRefBucket()["A"] >= 0);

        // The same object comes back and the a.ab count stays at 1, so the bucket moved back into
        // use without touching the bundle.
        Assert.Same(a1, cache.GetSync("A"));
        Assert.Equal(1, w.Count("a.ab"));
        Assert.Empty(cache.GetClientNoRefBucket());
        // "B" was never requested, so there is no bucket to return to and the call reports false.
        Assert.False(cache.Return("B", a1));
    }

    [Fact]
    public void Releasing_unused_assets_unloads_them_and_keeps_those_in_use()
    {
        var a = cache.GetSync("A");
        var b = cache.GetSync("B");
        cache.Return("A", a);
        // Only "A" has dropped to zero references here. "B" is still held, so its bundle stays
        // open and its bucket keeps the same asset.
        cache.ReleaseUnuseAsset();
        Assert.Empty(cache.GetClientNoRefBucket());
        Assert.Equal(-1, w.Count("a.ab"));
        Assert.Equal(1, w.Count("b.ab"));
        Assert.Same(b, cache.GetClientRefBucket()["B"].Asset);
    }

    [Fact]
    public void A_released_asset_is_loaded_again_and_the_next_release_takes_only_the_unused_one()
    {
        cache.Return("A", cache.GetSync("A"));
        cache.ReleaseUnuseAsset();
        Assert.Equal(-1, w.Count("a.ab"));

        var b = cache.GetSync("B");
        Assert.Equal("text B", b!.text);
        Assert.True(cache.Return("B", b));
        // Only "B" is listed, which shows that the "A" released earlier left no entry behind among
        // the unused buckets.
        Assert.Equal(new[] { "B" }, cache.GetClientNoRefBucket().Keys);

        var a = cache.GetSync("A");
        Assert.Equal("text A", a!.text);
        Assert.Equal(1, w.Count("a.ab"));
        Assert.Equal(1, cache.GetClientRefBucket()["A"].RefCount);
        Assert.Same(a, cache.GetClientRefBucket()["A"].Asset);

        // the next release takes only the unused one
        cache.ReleaseUnuseAsset();
        Assert.Equal(-1, w.Count("b.ab"));
        Assert.Equal(1, w.Count("a.ab"));
        Assert.Equal(new[] { "A" }, cache.GetClientRefBucket().Keys);
    }

    [Fact]
    public void A_path_never_yields_another_paths_asset_after_a_clean_up()
    {
        // The failed "M" load and the clean-up come first, so that a bucket given up by them could
        // be reused for "A" or "B". Each path must still yield its own text, and "M" must still
        // yield null.
        var heard = new List<string?>();
        cache.GetAsync("M", t => heard.Add(t?.text));
        w.E.Step(3);
        Assert.Equal(new string?[] { null }, heard);

        cache.ReleaseUnuseAsset();
        Assert.Equal("text A", cache.GetSync("A")!.text);
        Assert.Equal("text B", cache.GetSync("B")!.text);
        Assert.Null(cache.GetSync("M"));
        Assert.Equal("text A", cache.GetClientRefBucket()["A"].Asset!.text);
    }

    // "M" needs d.ab, which opens, while its own bundle is missing
    [Fact]
    public void A_failed_asynchronous_load_gives_back_its_bundles_at_once_and_is_tried_again()
    {
        var heard = new List<string?>();
        cache.GetAsync("M", t => heard.Add(t?.text));
        // A null text interpolates as nothing, so a failed load is heard here as "second " with no
        // text after it.
        cache.GetAsync("M", t => heard.Add("second " + t?.text));
        Assert.Equal(1, w.Count("d.ab"));
        w.E.Step(3);
        Assert.Equal(new string?[] { null, "second " }, heard);
        Assert.Equal(-1, w.Count("d.ab"));
        Assert.Empty(cache.GetClientRefBucket());
        // The failure removed the bucket, so there is no reference to give back even though two
        // callers were answered.
        Assert.False(cache.Return("M"));

        // a later request loads again instead of answering from a dead bucket
        cache.GetAsync("M", t => heard.Add("third " + t?.text));
        Assert.Equal(1, w.Count("d.ab"));
        w.E.Step(3);
        Assert.Equal("third ", heard[^1]);
        Assert.Empty(LoadWorld.OpenPackages());
    }

    // a synchronous get over a pending asynchronous one keeps one handle: the extra one goes back at once
    [Fact]
    public void A_synchronous_get_over_a_pending_load_gives_back_the_extra_handle()
    {
        var heard = new List<string?>();
        cache.GetAsync("A", t => heard.Add(t?.text));
        var sync = cache.GetSync("A");
        Assert.Equal("text A", sync!.text);
        // Checked before any step: both routes asked for the bundles, yet each count is already 1,
        // so the surplus hold did not wait for the pending load to finish.
        Assert.Equal((1, 1), (w.Count("a.ab"), w.Count("d.ab")));
        w.E.Step(3);
        Assert.Equal(new[] { "text A" }, heard);
        Assert.Same(sync, cache.GetClientRefBucket()["A"].Asset);
        // One reference belongs to the synchronous get and one to the callback answered during the
        // steps, which is why two returns are needed below.
        Assert.Equal(2, cache.GetClientRefBucket()["A"].RefCount);

        // with d.ab already open a failed load of "M" ends inside the call, and still gives its hold back
        cache.GetAsync("M", t => heard.Add("M " + t?.text));
        // No step runs between the request and this check, so the callback must have been called
        // inside GetAsync.
        Assert.Equal("M ", heard[^1]);
        Assert.Null(cache.GetSync("M"));
        Assert.DoesNotContain("M", cache.GetClientRefBucket().Keys);
        // The remaining hold on d.ab is the one "A" has; neither failed try of "M" added to it.
        Assert.Equal(1, w.Count("d.ab"));
        Assert.Equal("M ", heard[^1]);

        cache.Return("A", sync);
        cache.Return("A", sync);
        cache.ForceCleanAllAsset();
        Assert.Empty(LoadWorld.OpenPackages());
    }

    [Fact]
    public void Waiting_requests_share_one_load_and_count_their_references_when_it_ends()
    {
        var heard = new List<string?>();
        cache.GetAsync("A", t => heard.Add(t?.text));
        cache.GetAsync("A", t => heard.Add("second " + t?.text));
        cache.GetAsync("A", null);
        Assert.Equal(1, w.Count("a.ab"));
        // References are not taken while the load is pending; they are added when the callbacks
        // are answered.
        Assert.Equal(0, cache.GetClientRefBucket()["A"].RefCount);
        w.E.Step(3);
        Assert.Equal(new[] { "text A", "second text A" }, heard);
        // Three requests were made but only two had a callback. The one with null is logged and
        // takes no reference, since nobody receives the asset to return it.
        Assert.Equal(2, cache.GetClientRefBucket()["A"].RefCount);
        Assert.True(w.E.Log.Contains("您看是不是可以传个回调进来!"));
    }

    [Fact]
    public void A_force_clean_answers_waiting_callers_and_runs_the_clear_callback_once()
    {
        var heard = new List<string?>();
        cache.GetSync("B");
        cache.GetAsync("A", t => heard.Add(t?.text ?? "none"));
        int cleared = 0;
        cache.AddOnCacheClearCB(() => cleared++);
        cache.ForceCleanAllAsset();
        // Stepping on after the clean shows that the abandoned load does not answer the caller a
        // second time.
        w.E.Step(3);
        Assert.Equal(new[] { "none" }, heard);
        Assert.Equal(1, cleared);
        Assert.Empty(cache.GetClientRefBucket());
        // "B" was never returned, so a force clean unloads even assets that still have references.
        Assert.Equal(-1, w.Count("b.ab"));
    }

    [Fact]
    public void A_second_cache_of_one_tag_registers_under_another_key()
    {
        var again = new AssetCache<TextAsset>("Text", new LRUKCache<string, AssetCache<TextAsset>.Bucket>("Text", 2, 4, 4, 60f), false, null, 0);
        Assert.Equal("Text", again.Tag);
        Assert.Equal(2, AssetCacheMap._AssetCacheMap.Count);
        // The tag stays "Text" on the second cache; only the map key gets a suffix, so both caches
        // remain registered.
        Assert.Contains(AssetCacheMap._AssetCacheMap.Keys, k => k.StartsWith("Text_"));
    }

    [Fact]
    public void An_instantiating_cache_spawns_and_despawns_through_the_paths_pool()
    {
        w.WriteBundle("p.ab", "p", b => b.AddFile("t/p.prefab", """{ "name": "Guard" }"""));
        w.WriteMap((PathManager.ComposeAssetMapName("P", typeof(GameObject)), "t/p.prefab", new[] { "p.ab" }));
        var group = new GatherInstancePool<GameObject>("Scene");
        var scene = new AssetCache<GameObject>("SceneCache", new LRUKCache<string, AssetCache<GameObject>.Bucket>("SceneCache", 2, 4, 4, 60f), true, group, 0);

        var a = scene.GetSync("P")!;
        var b = scene.GetSync("P")!;
        Assert.NotSame(a, b);
        Assert.True(a.activeSelf && b.activeSelf);
        Assert.Equal(1, w.Count("p.ab"));
        var bucket = scene.GetClientRefBucket()["P"];
        Assert.Equal(2, bucket.RefCount);
        Assert.Same(group["P"], bucket.Pool);
        // The bucket keeps the loaded prefab itself, while callers receive separate instances from
        // the pool. Both instances share the single hold on p.ab.
        Assert.NotSame(bucket.Asset, a);

        // a returned instance waits switched off in the pool and is the next one handed out
        Assert.True(scene.Return("P", a));
        Assert.False(a.activeSelf);
        Assert.Same(bucket.Pool!.m_parent, a.transform.parent);
        Assert.Equal((1, 1), (bucket.Pool.SpawnedCount, bucket.Pool.DespawnedCount));
        Assert.Same(a, scene.GetSync("P"));
        // The total is still 2, so the get reused the waiting instance instead of creating a
        // third.
        Assert.Equal(2, bucket.Pool.totalCount);
        // An instantiating cache needs to be told which instance comes back. Without one the call
        // returns false, and both real returns below still succeed.
        Assert.False(scene.Return("P"));

        Assert.True(scene.Return("P", a));
        Assert.True(scene.Return("P", b));
        Assert.Empty(scene.GetClientRefBucket());
        Assert.True(scene.GetClientNoRefBucket()["P"] >= 0);

        // giving the bucket up destroys the path's pool with its instances and releases the load
        scene.ReleaseUnuseAsset();
        // The step lets the destruction of the instances take effect before they are checked.
        w.E.Step();
        Assert.Null(group["P"]);
        // The variables still hold references, so this relies on GameObject's own equality, by
        // which a destroyed object equals null.
        Assert.True(a == null && b == null);
        Assert.Equal(-1, w.Count("p.ab"));
    }
}

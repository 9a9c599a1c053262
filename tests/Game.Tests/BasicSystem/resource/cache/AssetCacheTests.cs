using Engine;
using Game.Tests.BasicSystem.resource.loading;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.resource.cache;

public class AssetCacheTests : IDisposable
{
    readonly LoadWorld w = new();
    readonly AssetCache<TextAsset> cache;

    public AssetCacheTests()
    {
        Zorv_Pool.pool_manager m = new();
        GameKernelPools.Manager = m;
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
        Assert.Equal(2, cache.GetClientRefBucket()["A"].RefCount);
        Assert.Equal(1, w.Count("a.ab"));

        Assert.True(cache.Return("A", a1));
        Assert.True(cache.Return("A", a2));
        Assert.Empty(cache.GetClientRefBucket());
        Assert.True(cache.GetClientNoRefBucket()["A"] >= 0);

        Assert.Same(a1, cache.GetSync("A"));
        Assert.Equal(1, w.Count("a.ab"));
        Assert.Empty(cache.GetClientNoRefBucket());
        Assert.False(cache.Return("B", a1));
    }

    [Fact]
    public void Releasing_unused_assets_unloads_them_and_keeps_those_in_use()
    {
        var a = cache.GetSync("A");
        var b = cache.GetSync("B");
        cache.Return("A", a);
        cache.ReleaseUnuseAsset();
        Assert.Empty(cache.GetClientNoRefBucket());
        Assert.Equal(-1, w.Count("a.ab"));
        Assert.Equal(1, w.Count("b.ab"));
        Assert.Same(b, cache.GetClientRefBucket()["B"].Asset);
    }

    [Fact]
    public void A_path_never_yields_another_paths_asset_after_a_clean_up()
    {
        var heard = new List<string?>();
        cache.GetAsync("M", t => heard.Add(t?.text));
        w.E.Step(3);
        Assert.Equal(new string?[] { null }, heard);
        Assert.Contains("M", cache.GetClientRefBucket().Keys);

        cache.ReleaseUnuseAsset();
        Assert.Equal("text A", cache.GetSync("A")!.text);
        Assert.Equal("text B", cache.GetSync("B")!.text);
        Assert.Null(cache.GetSync("M"));
        Assert.Equal("text A", cache.GetClientRefBucket()["A"].Asset!.text);
    }

    [Fact]
    public void Waiting_requests_share_one_load_and_count_their_references_when_it_ends()
    {
        var heard = new List<string?>();
        cache.GetAsync("A", t => heard.Add(t?.text));
        cache.GetAsync("A", t => heard.Add("second " + t?.text));
        cache.GetAsync("A", null);
        Assert.Equal(1, w.Count("a.ab"));
        Assert.Equal(0, cache.GetClientRefBucket()["A"].RefCount);
        w.E.Step(3);
        Assert.Equal(new[] { "text A", "second text A" }, heard);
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
        w.E.Step(3);
        Assert.Equal(new[] { "none" }, heard);
        Assert.Equal(1, cleared);
        Assert.Empty(cache.GetClientRefBucket());
        Assert.Equal(-1, w.Count("b.ab"));
    }

    [Fact]
    public void A_second_cache_of_one_tag_registers_under_another_key()
    {
        var again = new AssetCache<TextAsset>("Text", new LRUKCache<string, AssetCache<TextAsset>.Bucket>("Text", 2, 4, 4, 60f), false, null, 0);
        Assert.Equal("Text", again.Tag);
        Assert.Equal(2, AssetCacheMap._AssetCacheMap.Count);
        Assert.Contains(AssetCacheMap._AssetCacheMap.Keys, k => k.StartsWith("Text_"));
    }
}

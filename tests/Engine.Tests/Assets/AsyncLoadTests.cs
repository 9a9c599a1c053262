using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Assets;

public class AsyncLoadTests
{
    static string Write(TestEngine e, string name) => ContentKit.WritePackage(Path.Combine(e.DataDir, "p"), name, w => w
        .AddFile("a.txt", $"{name}-a").AddFile("b.txt", $"{name}-b"));

    [Fact]
    public void Completions_arrive_on_the_main_thread_in_subscription_order()
    {
        using var e = new TestEngine();
        int main = Environment.CurrentManagedThreadId;
        var calls = new List<string>();
        var r1 = AssetBundle.LoadFromFileAsync(Write(e, "one"));
        var r2 = AssetBundle.LoadFromFileAsync(Write(e, "two"));
        r2.completed += _ => calls.Add("two.first");
        r1.completed += _ => calls.Add("one.first");
        r1.completed += _ => calls.Add($"one.second@{(Environment.CurrentManagedThreadId == main ? "main" : "worker")}");
        Assert.False(r1.isDone);
        Assert.Empty(calls);
        e.Step();
        // requests complete in the order they were made, each request's handlers in subscription order
        Assert.Equal(new[] { "one.first", "one.second@main", "two.first" }, calls);
        Assert.Equal(1f, r1.progress);

        var bundle = r1.assetBundle!;
        var a = bundle.LoadAssetAsync<TextAsset>("a");
        var b = bundle.LoadAssetAsync<TextAsset>("b");
        calls.Clear();
        b.completed += op => calls.Add("b:" + ((AssetBundleRequest)op).asset!.name);
        a.completed += op => calls.Add("a:" + ((AssetBundleRequest)op).asset!.name);
        e.Step();
        Assert.Equal(new[] { "a:a", "b:b" }, calls);
        // a handler added after completion runs at once
        a.completed += _ => calls.Add("late");
        Assert.Equal("late", calls[^1]);
    }

    [Fact]
    public void Reading_a_result_early_completes_now_and_the_event_still_comes_once_later()
    {
        using var e = new TestEngine();
        var req = AssetBundle.LoadFromFileAsync(Write(e, "early"));
        int raised = 0;
        req.completed += _ => raised++;
        var bundle = req.assetBundle;
        Assert.NotNull(bundle);
        Assert.True(req.isDone);
        Assert.Equal(0, raised);
        e.Step();
        Assert.Equal(1, raised);
        e.Step();
        Assert.Equal(1, raised);

        var load = bundle!.LoadAssetAsync<TextAsset>("b");
        int loaded = 0;
        load.completed += _ => loaded++;
        Assert.Equal("early-b", ((TextAsset)load.asset!).text);
        Assert.Equal(0, loaded);
        e.Step();
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void Failed_async_loads_complete_with_nothing()
    {
        using var e = new TestEngine();
        var bundle = AssetBundle.LoadFromFile(Write(e, "f"))!;
        var missing = bundle.LoadAssetAsync<TextAsset>("zzz");
        var wrongType = bundle.LoadAssetAsync<Material>("a");
        bool done = false;
        wrongType.completed += _ => done = true;
        e.Step();
        Assert.True(done);
        Assert.Null(missing.asset);
        Assert.Null(wrongType.asset);
        Assert.Empty(wrongType.allAssets);
    }

    [Fact]
    public void Async_open_of_a_damaged_file_and_unload_during_a_load_end_with_nothing()
    {
        using var e = new TestEngine();
        var bad = Path.Combine(e.DataDir, "bad");
        File.WriteAllBytes(bad, new byte[64]);
        var req = AssetBundle.LoadFromFileAsync(bad);
        e.Step();
        Assert.True(req.isDone);
        Assert.Null(req.assetBundle);
        Assert.Contains(e.Log.Errors, m => m.Contains(bad) && m.Contains("bad magic"));

        var bundle = AssetBundle.LoadFromFile(Write(e, "gone"))!;
        var load = bundle.LoadAssetAsync<TextAsset>("a");
        bundle.Unload(false);
        e.Step();
        Assert.True(load.isDone);
        Assert.Null(load.asset);
    }
}

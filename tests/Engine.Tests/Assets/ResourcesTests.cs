/*
 * Checks Resources against real files that Write puts in the Resources folder of a TestEngine's
 * data directory. Each test starts its own engine, writes its files and then asks for them by path
 * without the extension. The first test covers lookups and misses, the second the life of a loaded
 * asset: async load, sweep of unheld assets, explicit unload.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Assets;

public class ResourcesTests
{
    static void Write(TestEngine e, string relative, string text)
    {
        var p = Path.Combine(e.DataDir, "Resources", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    [Fact]
    public void Loads_by_path_without_extension_and_answers_null_when_missing()
    {
        using var e = new TestEngine();
        Write(e, "RootUIPrefab/uiroot_vq.prefab", """{ "name": "uiroot_vq", "children": [ { "name": "Camera" } ] }""");
        Write(e, "cacert.txt", "CERT");
        Write(e, "Mats/red.mat", """{ "color": [1, 0, 0] }""");
        var root = Resources.Load<GameObject>("RootUIPrefab/uiroot_vq")!;
        Assert.NotNull(root.transform.Find("Camera"));
        // A loaded prefab is an asset and not part of the scene, so a scene search by name must
        // not find it.
        Assert.Null(GameObject.Find("uiroot_vq"));
        Assert.Same(root, Resources.Load("RootUIPrefab/uiroot_vq"));
        Assert.Equal("CERT", Resources.Load<TextAsset>("cacert")!.text);
        // The file exists but holds text, so asking for it as another type gives null rather than
        // a failed cast.
        Assert.Null(Resources.Load<Material>("cacert"));
        Assert.Null(Resources.Load("RootUIPrefab/none"));
        Assert.Null(Resources.Load("../outside"));
        Assert.Single(Resources.LoadAll<Material>("Mats"));
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void Async_loads_and_unloading_unused_assets()
    {
        using var e = new TestEngine();
        Write(e, "Texts/a.txt", "A");
        var req = Resources.LoadAsync<TextAsset>("Texts/a");
        bool done = false;
        req.completed += _ => done = true;
        e.Step();
        Assert.True(done);
        var kept = (TextAsset)req.asset!;
        var weak = MakeUnheld(e);
        var op = Resources.UnloadUnusedAssets();
        e.Step(3);
        Assert.True(op.isDone);
        // what is still held stays loaded (same object); what nothing held is gone
        Assert.Same(kept, Resources.Load<TextAsset>("Texts/a"));
        Assert.False(weak.TryGetTarget(out _));

        Resources.UnloadAsset(kept);
        Assert.False(kept);
        Assert.NotSame(kept, Resources.Load<TextAsset>("Texts/a"));
    }

    /// <summary>
    /// Loading in a method of its own leaves no strong reference in a local of the calling test,
    /// which could keep the asset alive through the sweep.
    /// </summary>
    static WeakReference<TextAsset> MakeUnheld(TestEngine e)
    {
        Write(e, "Texts/b.txt", "B");
        return new WeakReference<TextAsset>(Resources.Load<TextAsset>("Texts/b")!);
    }
}

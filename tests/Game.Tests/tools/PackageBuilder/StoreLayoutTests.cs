using Engine;
using Game.Tests.BasicSystem.resource;
using PackageBuilder;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.tools.PackageBuilder;

/// <summary>The content build's store layout is what the resource manager reads: heads, manifests, keys.</summary>
public class StoreLayoutTests
{
    [Fact]
    public void Built_bundles_and_manifests_load_through_the_resource_manager()
    {
        using var f = new StoreFixture();
        var content = Path.Combine(f.E.DataDir, "content");
        f.Write(Path.Combine(content, "texts", "Hello.txt"), "hello");
        f.Write(Path.Combine(content, "data", "b.txt"), "b");
        f.Write(Path.Combine(content, "more", "c.txt"), "c");
        var plans = new List<ContentBuild.PackagePlan>
        {
            new("texts", new[] { "texts/" }, false, Array.Empty<string>(), true),
            new("data", new[] { "data/" }, false, new[] { "texts" }, true),
            new("ui/more", new[] { "more/" }, false, new[] { "data" }, true),
        };
        var output = Path.Combine(f.E.DataDir, "out");
        // the store layout goes where the store looks first: the persistent bundle folder here
        var result = new ContentBuild(content, output).Run("AssetBundles", plans, f.Persist);
        Assert.Equal(4 + 5, result.Written);
        Assert.Equal(new byte[5], File.ReadAllBytes(f.Persist + "ui.more.ab").Take(5));

        var rm = ResourceManager.Instance!;
        Assert.Equal("ui.more.ab", rm.GetAbNameByAssetName("more/c", typeof(TextAsset)));
        var needs = new List<string>();
        rm.GetDependAbByAssetName("more/c.textasset", needs);
        Assert.Equal(new[] { "ui.more.ab", "data.ab", "texts.ab" }, needs);
        Assert.Equal("texts/Hello.txt", rm.GetAbAssetPathByAssetName("texts/hello.textasset"));

        var bundle = EncryptAssetBundleLoadHelper.LoadFromFile(f.Persist + rm.GetAbNameByAssetName("texts/Hello", typeof(TextAsset)));
        Assert.Equal("hello", bundle!.LoadAsset<TextAsset>(rm.GetAbAssetPathByAssetName("texts/hello.textasset"))!.text);

        var mainFest = cs.AllAssetbundleInfo.Deserialize(File.ReadAllBytes(f.Persist + "MainFest.ab"));
        Assert.Equal(new[] { "texts.ab", "data.ab", "ui.more.ab" }, mainFest.allname);
        Assert.Equal(new[] { "data.ab", "ui.more.ab" }, mainFest.datas!.Select(d => d.bundleName));
        Assert.Equal(new[] { 1 }, mainFest.datas![1].dep);

        // an unchanged build leaves every file alone
        Assert.Equal(0, new ContentBuild(content, output).Run("AssetBundles", plans, f.Persist).Written);
    }

    [Fact]
    public void Scene_keys_follow_the_store_form()
    {
        Assert.Equal("vo_scenes/buildlevels/first.sceneasset", StoreLayout.AssetKey(new Engine.PackageEntry("scenes/First.scene", "SceneAsset", "json", 0, 0, 0, 0, 0)));
        Assert.Equal("prefabs/hero.gameobject", StoreLayout.AssetKey(new Engine.PackageEntry("prefabs/Hero.prefab", "GameObject", "json", 0, 0, 0, 0, 0)));
    }
}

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

    [Fact]
    public void Behaviour_trees_ship_in_their_binary_form_and_a_tree_with_an_unknown_task_stops_the_build()
    {
        using var f = new StoreFixture();
        var content = Path.Combine(f.E.DataDir, "content");
        var json = File.ReadAllText(Path.Combine(Fixtures.RepoPaths.Root, "content", "behaviourtree", "actor", "monster_chase.json"));
        f.Write(Path.Combine(content, "behaviourtree", "actor", "monster_chase.json"), json);
        var plans = new List<ContentBuild.PackagePlan> { new("behaviourtree", new[] { "behaviourtree/" }, false, Array.Empty<string>(), true) };
        new ContentBuild(content, Path.Combine(f.E.DataDir, "out")).Run("AssetBundles", plans, f.Persist);

        // the tree cache's path finds it; the bytes are the binary form of the same tree
        var rm = ResourceManager.Instance!;
        uint uid = rm.LoadSync("BehaviourTree/Actor/monster_chase", typeof(TextAsset), out var asset);
        var bytes = (asset as TextAsset)?.bytes;
        rm.Unload(ref uid);
        Assert.NotNull(bytes);
        Assert.True(Engine.BehaviorTrees.TreeBinary.IsBinary(bytes!));
        var fromJson = Engine.BehaviorTrees.TreeAsset.Parse("json", json);
        var shipped = Engine.BehaviorTrees.TreeAsset.Parse("shipped", bytes!);
        Assert.Equal(fromJson.TaskCount, shipped.TaskCount);
        Assert.Equal(fromJson.VariableNames, shipped.VariableNames);

        f.Write(Path.Combine(content, "behaviourtree", "actor", "broken.json"), """{"root":{"type":"NoSuchTask"}}""");
        var e = Assert.Throws<BuildException>(() => new ContentBuild(content, Path.Combine(f.E.DataDir, "out2")).Run("AssetBundles", plans, null));
        Assert.Contains("behaviourtree/actor/broken.json", e.Message);
    }
}

/*
 * Checks the manifest that lists packages, their hashes and their dependencies, first in memory
 * and then written as JSON into a package of its own and read back. Make turns name and dependency
 * pairs into a manifest, and the tests compare query results with lists worked out by hand. The
 * round trip also follows a loader's real path: read the manifest, load the dependencies in the
 * order it gives, then load the package that needs them.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Assets;

public class ManifestTests
{
    /// <summary>
    /// The hash is computed from the bundle name alone, so a test can work out the expected hash
    /// again without keeping it.
    /// </summary>
    static AssetBundleManifest Make(params (string name, string[] deps)[] bundles)
        => new(bundles.Select(b => new AssetBundleManifest.BundleInfo(b.name, Hash128.Compute(b.name), 0, b.deps)));

    [Fact]
    public void Dependencies_come_dependencies_first_each_once()
    {
        using var e = new TestEngine();
        // ui needs common and fonts; common needs base; fonts needs base too; a cycle back to ui is ignored
        var m = Make(("ui", new[] { "common", "fonts" }), ("common", new[] { "base" }), ("fonts", new[] { "base" }), ("base", new[] { "ui" }), ("lone", Array.Empty<string>()));
        Assert.Equal(new[] { "common", "fonts" }, m.GetDirectDependencies("ui"));
        // Depth first, a bundle follows what it needs: ui enters common, common enters base, base
        // finds ui already visited, so base, common, then fonts are added. The bundle asked about
        // is left out even though the cycle reaches it.
        Assert.Equal(new[] { "base", "common", "fonts" }, m.GetAllDependencies("ui"));
        Assert.Empty(m.GetAllDependencies("lone"));
        Assert.Empty(m.GetAllDependencies("unknown"));
        Assert.Empty(m.GetDirectDependencies("unknown"));
        Assert.Equal(new[] { "ui", "common", "fonts", "base", "lone" }, m.GetAllAssetBundles());
        Assert.Equal(Hash128.Compute("fonts"), m.GetAssetBundleHash("fonts"));
        Assert.False(m.GetAssetBundleHash("unknown").isValid);
    }

    [Fact]
    public void The_manifest_round_trips_through_its_package_and_dependencies_load_in_order()
    {
        using var e = new TestEngine();
        var dir = Path.Combine(e.DataDir, "build");
        ContentKit.WritePackage(dir, "base", w => w.AddFile("textures/dot.png", ContentKit.Png(1, 1, new Color32(1, 2, 3, 255))));
        ContentKit.WritePackage(dir, "mats", w => w.AddFile("materials/dot.mat", """{ "mainTexture": "textures/dot.png" }"""));
        ContentKit.WritePackage(dir, "prefabs", w => w.AddFile("prefabs/q.prefab", """{ "components": [ { "component": "MeshRenderer", "sharedMaterial": "materials/dot.mat" } ] }"""));
        var built = Make(("prefabs", new[] { "mats" }), ("mats", new[] { "base" }), ("base", Array.Empty<string>()));
        ContentKit.WritePackage(dir, "build", w => w.Add("AssetBundleManifest", "AssetBundleManifest", "json", System.Text.Encoding.UTF8.GetBytes(built.ToJson())));

        var manifest = AssetBundle.LoadFromFile(Path.Combine(dir, "build"))!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(new[] { "base", "mats" }, manifest.GetAllDependencies("prefabs"));
        Assert.Equal(Hash128.Compute("mats"), manifest.GetAssetBundleHash("mats"));
        // The list leaves out prefabs itself, which is loaded last. Its material and that
        // material's texture sit in two other packages, so both must be open before the prefab
        // resolves its paths.
        foreach (var d in manifest.GetAllDependencies("prefabs")) AssetBundle.LoadFromFile(Path.Combine(dir, d));
        var q = AssetBundle.LoadFromFile(Path.Combine(dir, "prefabs"))!.LoadAsset<GameObject>("q")!;
        var tex = q.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture as Texture2D;
        Assert.Equal(new Color32(1, 2, 3, 255), tex!.GetPixels32()[0]);
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void Hash128_text_form_round_trips()
    {
        var h = Hash128.Compute("x");
        // 16 bytes at two hex digits each give 32 characters.
        Assert.Equal(32, h.ToString().Length);
        Assert.Equal(h, Hash128.Parse(h.ToString()));
        Assert.False(Hash128.Parse("not hex").isValid);
    }
}

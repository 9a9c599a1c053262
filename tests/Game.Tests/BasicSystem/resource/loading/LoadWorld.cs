using Engine;
using Fixtures;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.loading;

/// <summary>
/// A small store for the loading tests: asset "A" in a.ab and "B" in b.ab both need d.ab, "D" lives in d.ab,
/// "M" is in m.ab which the store does not have, and the scene "town" is in town.ab. Bundle files carry the 5-byte head.
/// </summary>
public sealed class LoadWorld : IDisposable
{
    public readonly StoreFixture F;
    public TestEngine E => F.E;

    public LoadWorld(IRenderBackend? backend = null, int width = 640, int height = 360)
    {
        F = new StoreFixture(backend: backend, width: width, height: height);
        WriteBundle("a.ab", "a", w => w.AddFile("t/a.txt", "text A"));
        WriteBundle("b.ab", "b", w => w.AddFile("t/b.txt", "text B"));
        WriteBundle("d.ab", "d", w => w.AddFile("t/d.txt", "text D"));
        WriteBundle("town.ab", "scenes/town", w => w.AddFile("scenes/town.scene", """{ "objects": [ { "name": "TownRoot" } ] }"""), scenes: true);
        // an application package without bundles: every bundle comes from the persistent folder
        F.Package(("assets/readme.txt", "none"));
        Directory.CreateDirectory(F.Persist);
        WriteMap();
    }

    /// <summary>Writes the asset map: the entries above and <paramref name="extra"/> (before the manager first reads it).</summary>
    public void WriteMap(params (string key, string path, string[] bundles)[] extra)
        => File.WriteAllBytes(F.Persist + "Assets2BundleMapping.ab", AssetMapTests.MapBytes(new[]
        {
            (Key("A"), "t/a.txt", new[] { "a.ab", "d.ab" }),
            (Key("B"), "t/b.txt", new[] { "b.ab", "d.ab" }),
            (Key("D"), "t/d.txt", new[] { "d.ab" }),
            (Key("M"), "t/m.txt", new[] { "m.ab", "d.ab" }),
            (PathManager.ComposeAssetMapName("town", typeof(SceneAsset)), "scenes/town.scene", new[] { "town.ab" }),
        }.Concat(extra).ToArray()));

    public static string Key(string asset) => PathManager.ComposeAssetMapName(asset, typeof(TextAsset));

    public void WriteBundle(string file, string package, Action<PackageWriter> fill, bool scenes = false)
    {
        F.Records.Updated.Add(file);
        F.WriteBytes(F.Persist + file, new byte[5].Concat(ContentKit.Package(package, fill, scenes)).ToArray());
    }

    ResourceManager? _rm;
    public ResourceManager Rm => _rm ??= ResourceManager.Instance!;

    /// <summary>The record's count, or -1 when the bundle has no record.</summary>
    public int Count(string ab) => Rm.GetAbInfoDataByAbName(ab)?.RefCount ?? -1;

    /// <summary>Whether the engine holds the package of that internal name open.</summary>
    public static bool Open(string package) => AssetBundle.GetAllLoadedAssetBundles().Any(b => b.name == package);

    public static string[] OpenPackages() => AssetBundle.GetAllLoadedAssetBundles().Select(b => b.name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose() => F.Dispose();
}

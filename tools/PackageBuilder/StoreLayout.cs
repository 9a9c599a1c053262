using cs;
using Engine;

namespace PackageBuilder;

/// <summary>
/// Writes the built packages again in the resource store's layout, for the client's resource manager: each
/// package as "&lt;name with '/' as '.'&gt;.ab" behind a 5-byte head (zeros; the loader skips it unread), and the
/// manifests "Assets2BundleMapping.ab" (every asset's map key, its name inside its bundle, its bundles holder
/// first) and "MainFest.ab" (every bundle and its direct dependencies), both encoded by the game's own records.
/// Asset keys are the lower-case content path without extension, ".", the lower-case type short name; scenes
/// are "vo_scenes/buildlevels/&lt;scene&gt;.sceneasset".
/// </summary>
public static class StoreLayout
{
    public const int HeadLength = 5;
    public const string AssetMapName = "Assets2BundleMapping.ab";
    public const string MainFestName = "MainFest.ab";

    public sealed record Bundle(string Package, IReadOnlyList<PackageEntry> Entries, IReadOnlyList<string> Dependencies, byte[] Bytes);

    public static string BundleName(string package) => package.Replace('/', '.') + ".ab";

    public static string AssetKey(PackageEntry e)
    {
        var path = e.Name.Replace('\\', '/');
        var stem = Path.ChangeExtension(path, null) ?? path;
        if (e.Type == "SceneAsset") return ("vo_scenes/buildlevels/" + Path.GetFileName(stem) + ".sceneasset").ToLowerInvariant();
        return (stem + "." + e.Type).ToLowerInvariant();
    }

    /// <summary>Writes the store files into <paramref name="folder"/>; (written, unchanged) counts.</summary>
    public static (int written, int unchanged) Write(string folder, IReadOnlyList<Bundle> bundles, Func<string, byte[], bool> writeIfChanged)
    {
        int written = 0, unchanged = 0;
        void Put(string name, byte[] bytes)
        {
            if (writeIfChanged(Path.Combine(folder, name), bytes)) written++;
            else unchanged++;
        }

        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var byPackage = bundles.ToDictionary(b => b.Package, StringComparer.Ordinal);
        var map = new AllAssetBundleInfo();
        var mainFest = new AllAssetbundleInfo();
        foreach (var b in bundles)
        {
            index[b.Package] = index.Count;
            map.allBundleName!.Add(BundleName(b.Package));
            mainFest.allname!.Add(BundleName(b.Package));
        }
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in bundles)
        {
            var head = new byte[HeadLength + b.Bytes.Length];
            b.Bytes.CopyTo(head, HeadLength);
            Put(BundleName(b.Package), head);

            if (b.Dependencies.Count > 0)
            {
                var dep = new AssetbundleDep { bundleName = BundleName(b.Package) };
                foreach (var d in b.Dependencies) dep.dep!.Add(index[d]);
                mainFest.datas!.Add(dep);
            }
            var needs = AllDependencies(b.Package, byPackage);
            foreach (var e in b.Entries)
            {
                var key = AssetKey(e);
                if (!keys.Add(key)) throw new BuildException($"{e.Name}: its asset key '{key}' is taken by another asset");
                var entry = new Asset2ABMap { assetName = key, assetPath = e.Name };
                entry.dep!.Add(index[b.Package]);
                foreach (var n in needs) entry.dep.Add(index[n]);
                map.datas!.Add(entry);
            }
        }
        Put(AssetMapName, AllAssetBundleInfo.SerializeToBytes(map));
        Put(MainFestName, AllAssetbundleInfo.SerializeToBytes(mainFest));
        return (written, unchanged);
    }

    // every bundle a package needs, nearest first, each once
    static List<string> AllDependencies(string package, Dictionary<string, Bundle> byPackage)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { package };
        var queue = new Queue<string>(byPackage[package].Dependencies);
        while (queue.Count > 0)
        {
            var d = queue.Dequeue();
            if (!seen.Add(d)) continue;
            order.Add(d);
            foreach (var next in byPackage[d].Dependencies) queue.Enqueue(next);
        }
        return order;
    }
}

/*
 * Tests the reference-counted model in which each bundle name can have an explicit record, counted
 * per load, and an implicit one that lives as long as its asset. RefWorld adds r.ab and a
 * dependency manifest to a LoadWorld, tells the manager where files are, and loads the index.
 * SyncLoadAssets then walks that index and counts each bundle once per path,
 * DecreaseRefRecursively walks it back, and UnloadUnusedAssets sweeps implicit records whose asset
 * is gone. The tests compare explicit counts, the table of open bundles and the engine's own list
 * of packages, so a leak in one of them shows.
 */
using cs;
using Engine;
using Fixtures;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.loading;

/// <summary>
/// The reference model over the load store: "r.ab" needs a.ab and b.ab, both need d.ab, so d.ab is reached along
/// two paths; "m.ab" (no file) needs d.ab. Each bundle's asset is its first entry.
/// </summary>
public sealed class RefWorld : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the basic bundles and the persistent folder
    /// exist when r.ab and the manifest are written.
    /// </summary>
    public readonly LoadWorld W = new();
    public ResourceManager Rm => W.Rm;

    /// <summary>
    /// The order matters: files first, then the path function, then LoadManifest, which reads
    /// MainFest.ab into the index. A test that changes the manifest later has to call LoadManifest
    /// again.
    /// </summary>
    public RefWorld()
    {
        W.WriteBundle("r.ab", "r", p => p.AddFile("t/r.txt", "text R"));
        File.WriteAllBytes(W.F.Persist + "MainFest.ab", ManifestBytes(
            ("r.ab", new[] { "a.ab", "b.ab" }), ("a.ab", new[] { "d.ab" }), ("b.ab", new[] { "d.ab" }),
            ("d.ab", Array.Empty<string>()), ("m.ab", new[] { "d.ab" })));
        // Answers null for a name without a file, which is how m.ab becomes a bundle that is
        // listed but cannot be found.
        Rm.SetABFullPathFunc(n => File.Exists(W.F.Persist + n) ? W.F.Persist + n : null);
        Rm.LoadManifest();
    }

    /// <summary>
    /// Dependencies are stored as positions in the name list, so the names are all added before the
    /// first position is looked up. In the manifest of RefWorld r.ab is 0, a.ab 1, b.ab 2 and d.ab
    /// 3, so r.ab gets 1 and 2, and a.ab gets 3. A dependency has to be listed as an entry itself;
    /// otherwise IndexOf stores -1.
    /// </summary>
    public static byte[] ManifestBytes(params (string bundle, string[] deps)[] entries)
    {
        var info = new AllAssetbundleInfo();
        foreach (var (b, _) in entries) info.allname!.Add(b);
        foreach (var (b, deps) in entries)
        {
            var d = new AssetbundleDep { bundleName = b };
            foreach (var dep in deps) d.dep!.Add(info.allname!.IndexOf(dep));
            info.datas!.Add(d);
        }
        return AllAssetbundleInfo.SerializeToBytes(info);
    }

    /// <summary>The explicit count of a name, or -1 without an explicit record.</summary>
    public int Exp(string name) => Rm.GetExplicitRef(name)?.RefCount ?? -1;

    /// <summary>
    /// The order is r.ab, a.ab, b.ab, d.ab, with -1 for each name that has no explicit record.
    /// </summary>
    public (int, int, int, int) Counts() => (Exp("r.ab"), Exp("a.ab"), Exp("b.ab"), Exp("d.ab"));

    /// <summary>
    /// Prefers the explicit record and falls back to the implicit one; both point to the same kind
    /// of bundle entry. The name must have a record with a bundle, or the lookup throws.
    /// </summary>
    public ResourceManager.BundleInfo Info(string name)
    {
        var r = (ResourceManager.IAssetRef?)Rm.GetExplicitRef(name) ?? Rm.GetImplicitRef(name);
        return Rm.m_bundleInfoMap[r!.Bundle!];
    }

    public void Dispose() => W.Dispose();
}

public class RefRecordTests
{
    [Fact]
    public void Index_lists_direct_dependencies_and_who_is_depended_on()
    {
        using var w = new RefWorld();
        Assert.True(w.Rm.isUseNewMainFest);
        Assert.Equal(new[] { "a.ab", "b.ab" }, w.Rm.GetDepInfo("r.ab"));
        Assert.Empty(w.Rm.GetDepInfo("d.ab"));
        // An unknown name answers an empty list, the same as a bundle without dependencies, so
        // callers can loop without a null check.
        Assert.Empty(w.Rm.GetDepInfo("nothing.ab"));
        Assert.True(w.Rm.AssetBundleHadBeDepend("d.ab"));
        Assert.False(w.Rm.AssetBundleHadBeDepend("r.ab"));
        Assert.False(w.Rm.AssetBundleHadBeDepend("nothing.ab"));
        Assert.Equal(5, w.Rm.GetAllABs().Count);
        // Compares references, not text: the index holds interned strings. It also shows that the
        // names keep the order of the manifest.
        Assert.Same(w.Rm.GetAllABs()[0], string.Intern("r.ab"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_its_manifest_file_the_index_comes_from_the_engine_manifest(bool started)
    {
        using var w = new RefWorld();
        try
        {
            // neither file anywhere: the index is emptied and the failure reported
            File.Delete(w.W.F.Persist + "MainFest.ab");
            // Host is static and would carry this value into later tests, so the finally block
            // sets it back even when an assertion fails.
            ResourceHooks.Host.isStartGame = true;
            w.Rm.LoadManifest();
            Assert.Empty(w.Rm.GetDepInfo("r.ab"));
            Assert.True(w.W.E.Log.Contains("ResourceManager Init failed!! load Manifest failed!!"));

            // The same dependencies as in MainFest.ab, but as the engine's own manifest, written
            // to a package named after the platform. The index built from it must give the same
            // answers.
            var built = new AssetBundleManifest(new AssetBundleManifest.BundleInfo[]
            {
                new("r.ab", Hash128.Compute("r.ab"), 0, new[] { "a.ab", "b.ab" }),
                new("a.ab", Hash128.Compute("a.ab"), 0, new[] { "d.ab" }),
                new("b.ab", Hash128.Compute("b.ab"), 0, new[] { "d.ab" }),
                new("d.ab", Hash128.Compute("d.ab"), 0, Array.Empty<string>()),
            });
            var platform = Zorv.BundleConfig.BundlePlatformStr;
            File.WriteAllBytes(w.W.F.Persist + platform + ".ab", ContentKit.Package(platform,
                p => p.Add("AssetBundleManifest", "AssetBundleManifest", "json", System.Text.Encoding.UTF8.GetBytes(built.ToJson()))));
            ResourceHooks.Host.isStartGame = started;
            w.Rm.LoadManifest();
            Assert.Equal(new[] { "a.ab", "b.ab" }, w.Rm.GetDepInfo("r.ab"));
            Assert.Equal(new[] { "d.ab" }, w.Rm.GetDepInfo("a.ab"));
            Assert.Empty(w.Rm.GetDepInfo("d.ab"));
            // before the game starts the manifest itself is kept and asked; after, it is read into the index and closed
            Assert.Equal(!started, w.Rm.Manifest != null);
            // In both cases the package that carried the manifest is closed again after reading.
            Assert.DoesNotContain(LoadWorld.OpenPackages(), n => n == platform);
        }
        finally
        {
            ResourceHooks.Host.isStartGame = false;
        }
    }

    [Fact]
    public void A_damaged_or_out_of_range_manifest_keeps_what_it_can()
    {
        using var w = new RefWorld();
        // a dependency index past the name list drops that entry only
        var bad = new AllAssetbundleInfo();
        // x.ab is position 0 and y.ab position 1. The 7 points past the two names and is dropped,
        // leaving x.ab without dependencies, while the 0 of y.ab still leads to x.ab.
        bad.allname!.AddRange(new[] { "x.ab", "y.ab" });
        bad.datas!.Add(new AssetbundleDep { bundleName = "x.ab", dep = new List<int> { 7 } });
        bad.datas!.Add(new AssetbundleDep { bundleName = "y.ab", dep = new List<int> { 0 } });
        File.WriteAllBytes(w.W.F.Persist + "MainFest.ab", AllAssetbundleInfo.SerializeToBytes(bad));
        ResourceHooks.Host.isStartGame = true;
        w.Rm.LoadManifest();
        Assert.Empty(w.Rm.GetDepInfo("x.ab"));
        Assert.Equal(new[] { "x.ab" }, w.Rm.GetDepInfo("y.ab"));
        Assert.True(w.W.E.Log.Contains("names a dependency outside the bundle list"));

        // These bytes cannot be read as a manifest. Unlike a missing file, which empties the
        // index, a damaged one leaves the previous index in use, so y.ab still answers x.ab.
        File.WriteAllBytes(w.W.F.Persist + "MainFest.ab", new byte[] { 0x0a, 0xff, 0xff });
        w.Rm.LoadManifest();
        Assert.Equal(new[] { "x.ab" }, w.Rm.GetDepInfo("y.ab"));
        Assert.True(w.W.E.Log.Contains("MainFest.ab is damaged"));

        // a circle (x needs y needs z needs x) and a bundle that needs itself: the closing links are dropped, the
        // rest kept, so that a load along them ends
        File.WriteAllBytes(w.W.F.Persist + "MainFest.ab", RefWorld.ManifestBytes(
            ("x.ab", new[] { "y.ab" }), ("y.ab", new[] { "z.ab", "d.ab" }), ("z.ab", new[] { "x.ab", "d.ab" }),
            ("s.ab", new[] { "s.ab", "d.ab" }), ("d.ab", Array.Empty<string>())));
        // Following x.ab to y.ab to z.ab, the link back to x.ab is the one that closes the circle,
        // so z.ab loses it and keeps d.ab. In the same way s.ab loses itself and keeps d.ab.
        w.Rm.LoadManifest();
        Assert.Equal(new[] { "y.ab" }, w.Rm.GetDepInfo("x.ab"));
        Assert.Equal(new[] { "z.ab", "d.ab" }, w.Rm.GetDepInfo("y.ab"));
        Assert.Equal(new[] { "d.ab" }, w.Rm.GetDepInfo("z.ab"));
        Assert.Equal(new[] { "d.ab" }, w.Rm.GetDepInfo("s.ab"));
        Assert.True(w.W.E.Log.Contains("MainFest.ab: z.ab depends on x.ab, which depends on it again; that link is not used"));
        Assert.True(w.W.E.Log.Contains("MainFest.ab: s.ab depends on s.ab"));
        // None of these circular bundles has a file, so null is the expected answer. What counts
        // is that the call returns instead of following the circle for ever.
        Assert.Null(w.Rm.SyncLoadAssets("x.ab", true));
    }

    [Fact]
    public void Shared_dependency_is_counted_once_per_path_and_released_the_same_way()
    {
        using var w = new RefWorld();
        // The walk counts r.ab, then a.ab with d.ab below it, then b.ab with d.ab again, which
        // gives 1, 1, 1 and 2.
        var r = w.Rm.SyncLoadAssets("r.ab", true);
        Assert.Equal("text R", ((TextAsset)r!).text);
        Assert.Equal((1, 1, 1, 2), w.Counts());
        // the bundle counts are records, not the sum of their counts
        Assert.Equal(1, w.Info("d.ab").ExplicitRefCout);
        Assert.Equal(new[] { "a", "b", "d", "r" }, LoadWorld.OpenPackages());

        // The asset is already there and the same object comes back, yet the whole tree is counted
        // once more, so each load needs its own release.
        Assert.Same(r, w.Rm.SyncLoadAssets("r.ab", true));
        Assert.Equal((2, 2, 2, 4), w.Counts());

        // One recursive release takes back exactly what one load added, including both paths to
        // d.ab. After the second one the records are gone and the bundles are closed, without a
        // "Logic Error" in the log.
        w.Rm.GetExplicitRef("r.ab")!.DecreaseRefRecursively("");
        Assert.Equal((1, 1, 1, 2), w.Counts());
        w.Rm.GetExplicitRef("r.ab")!.DecreaseRefRecursively("");
        Assert.Equal((-1, -1, -1, -1), w.Counts());
        Assert.Empty(w.Rm.m_bundleInfoMap);
        Assert.Empty(LoadWorld.OpenPackages());
        Assert.DoesNotContain(w.W.E.Log.Messages, m => m.message.Contains("Logic Error"));
    }

    [Fact]
    public void An_implicit_record_is_counted_only_when_asked_explicitly_and_keeps_its_bundle_until_the_sweep()
    {
        using var w = new RefWorld();
        // With false the load makes an implicit record, so the asset is there but the explicit
        // count stays -1.
        var d = w.Rm.SyncLoadAssets("d.ab", false);
        Assert.NotNull(d);
        Assert.Equal(-1, w.Exp("d.ab"));
        // This lookup finds the implicit record and must not create an explicit one on the way,
        // which the next line confirms.
        Assert.Same(d, w.Rm.CheckExitsRef("d.ab", false, true)!.Asset);
        Assert.Equal(-1, w.Exp("d.ab"));

        Assert.Same(d, w.Rm.SyncLoadAssets("d.ab", true));
        Assert.Equal(1, w.Exp("d.ab"));
        // The bundle now has both kinds of record, so releasing the explicit one alone does not
        // close it.
        Assert.True(w.Info("d.ab").ImplicitRefered);

        // the last explicit record goes, the bundle stays: an implicit record was made for it
        w.Rm.GetExplicitRef("d.ab")!.DecreaseRef("", true);
        Assert.Equal(-1, w.Exp("d.ab"));
        Assert.True(LoadWorld.Open("d"));
        // The asset is still alive, so this sweep has to leave the bundle open. The sweep after
        // DestroyImmediate is the one that may close it.
        w.Rm.UnloadUnusedAssets();
        Assert.True(LoadWorld.Open("d"));

        // once its asset is freed the sweep closes it
        Engine.Object.DestroyImmediate(d!);
        w.Rm.UnloadUnusedAssets();
        Assert.False(LoadWorld.Open("d"));
        Assert.Empty(w.Rm.GetImpDic());
        Assert.Empty(w.Rm.m_bundleInfoMap);
    }

    /// <summary>
    /// Runs the same case through both entry points of Util, the plain unload and the full memory
    /// clean-up, since each must reach the manager's own sweep.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cores_memory_clean_up_sweeps_through_the_resource_manager(bool collect)
    {
        using var w = new RefWorld();
        // an implicit record keeps the package open after its last explicit one goes
        var d = w.Rm.SyncLoadAssets("d.ab", false);
        w.Rm.SyncLoadAssets("d.ab", true);
        w.Rm.GetExplicitRef("d.ab")!.DecreaseRef("", true);
        Engine.Object.DestroyImmediate(d!);
        // Checks the starting point: destroying the asset does not close the package by itself, so
        // the close seen later comes from the sweep.
        Assert.True(LoadWorld.Open("d"));
        if (collect) Util.ClearMemory();
        else Util.UnloadUnuseAssets();
        // the manager's own sweep closed the package whose asset is gone
        Assert.False(LoadWorld.Open("d"));
        Assert.Empty(w.Rm.m_bundleInfoMap);
    }

    [Fact]
    public void A_sweep_without_bundle_values_touches_nothing()
    {
        using var w = new RefWorld();
        // Loads through the asset map, whose bundles are held by UIDs and not by explicit or
        // implicit reference records. The sweep that follows must not take such a bundle for
        // unused and close it.
        var d = w.W.Rm.LoadSyncImplicitly<TextAsset>("D");
        w.Rm.OnGlobalUnLoadAssetsDone();
        Assert.True(LoadWorld.Open("d"));
        Assert.NotNull(d);
    }

    [Fact]
    public void A_failed_target_rolls_back_what_the_load_counted()
    {
        using var w = new RefWorld();
        // With this flag set, a bundle that cannot be found is reported with the message checked
        // at the end of the test.
        w.Rm.AllResReady = true;
        Assert.Null(w.Rm.SyncLoadAssets("m.ab", true));
        // m.ab fails, so the count its load put on d.ab must be taken back and the package closed.
        // A UID-based LoadSync behaves differently: there d.ab stays held until the UID is
        // unloaded.
        Assert.Equal(-1, w.Exp("d.ab"));
        Assert.Empty(LoadWorld.OpenPackages());
        Assert.True(w.W.E.Log.Contains("All ab downloaded but m.ab cannot be found!"));
    }

    [Fact]
    public void A_negative_count_is_reported_once_and_the_record_stays()
    {
        using var w = new RefWorld();
        w.Rm.SyncLoadAssets("d.ab", true);
        var rec = w.Rm.GetExplicitRef("d.ab")!;
        // With false the record stays in the table at zero, whereas a release with true, as in the
        // implicit record test, removes it with its last count.
        rec.DecreaseRef("", false);
        Assert.Equal(0, rec.RefCount);
        rec.DecreaseRef("", false);
        // The second release would bring the count to -1. That is logged once, and the same record
        // object stays registered.
        Assert.Single(w.W.E.Log.Messages, m => m.message.Contains("Explicit Ref : d.ab got invalid reference count: -1"));
        Assert.Same(rec, w.Rm.GetExplicitRef("d.ab"));
    }

    [Fact]
    public void Reverting_a_freed_asset_takes_it_again_or_releases_the_record()
    {
        using var w = new RefWorld();
        var d = w.Rm.SyncLoadAssets("d.ab", true);
        // Brings the count to 2, so the test can tell a reload that keeps the count from one that
        // starts again at 1.
        w.Rm.SyncLoadAssets("d.ab", true);
        uint uid = 9;
        // Binds the UID to the bundle name by hand, since SyncLoadAssets does not take one.
        w.Rm.m_clientRef[uid] = "d.ab";
        Engine.Object.DestroyImmediate(d!);
        // The asset is gone but its bundle is still open, so the asset is loaded from it again and
        // the record keeps both counts.
        Assert.True(w.Rm.RevertInvaildExplicitaAeest("d.ab", ref uid));
        Assert.Equal(2, w.Exp("d.ab"));
        Assert.NotNull(w.Rm.GetExplicitRef("d.ab")!.Asset);

        // the bundle gives nothing any more: the record is released as often as it was counted, and its bundle closes
        var bundle = w.Rm.GetExplicitRef("d.ab")!.Bundle!;
        // Closes the bundle behind the manager's back and destroys its objects, so the record is
        // left with a dead asset and a bundle that can give no new one.
        bundle.Unload(true);
        Assert.False(w.Rm.RevertInvaildExplicitaAeest("d.ab", ref uid));
        Assert.Equal(-1, w.Exp("d.ab"));
        Assert.False(w.Rm.m_clientRef.ContainsKey(uid));
        Assert.Empty(w.Rm.m_bundleInfoMap);
        // No record is left by now, and the call answers false instead of failing.
        Assert.False(w.Rm.RevertInvaildExplicitaAeest("d.ab", ref uid));
    }

    [Fact]
    public void The_script_tables_are_read_only_views_of_the_live_tables()
    {
        using var w = new RefWorld();
        // Taken while the table is empty and not fetched again: the entry seen after the load
        // shows that it is a live view and not a copy.
        var exp = w.Rm.GetExpDic();
        Assert.Empty(exp);
        w.Rm.SyncLoadAssets("d.ab", true);
        Assert.Single(exp);
        // A caller must not be able to cast the view back to the dictionary and change the counts'
        // table past the manager.
        Assert.IsNotType<Dictionary<string, ResourceManager.ExplicitRef>>(exp);
    }
}

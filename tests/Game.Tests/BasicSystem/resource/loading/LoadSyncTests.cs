/*
 * Exercises the map-based side of the resource manager: LoadSync with a UID per load, implicit
 * loads, scene bundles, full shutdown, the unused-asset sweep and direct streaming textures. Each
 * test builds its own LoadWorld, which writes small bundles and an asset map to disk and creates
 * the manager on first use of Rm. A load looks up the asset's key in the map, opens the listed
 * bundles and counts them under the returned UID; Unload with that UID gives the counts back. The
 * tests follow this through Count, where -1 means no record, and through the packages the engine
 * holds open.
 */
using Engine;
using Fixtures;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.loading;

/// <summary>Synchronous loads through the bundle records, releases, and scene bundles.</summary>
public class LoadSyncTests
{
    /// <summary>
    /// The map entry of "A" lists a.ab and d.ab, so each load adds one to both: 2 and 2 after two
    /// loads, 1 and 1 after the first Unload. The second Unload takes them to zero, which removes
    /// the records, and Count then answers -1.
    /// </summary>
    [Fact]
    public void Loading_twice_opens_each_bundle_once_and_releasing_both_closes_them()
    {
        using var w = new LoadWorld();
        var u1 = w.Rm.LoadSync("A", typeof(TextAsset), out var a1);
        var u2 = w.Rm.LoadSync<TextAsset>("A", out var a2);
        Assert.Equal("text A", ((TextAsset)a1!).text);
        Assert.Same(a1, a2);
        Assert.NotEqual(u1, u2);
        Assert.Equal((2, 2), (w.Count("a.ab"), w.Count("d.ab")));
        Assert.Equal(LoadWorld.Key("A"), w.Rm.GetAssetNameByResId(u1));

        w.Rm.Unload(ref u1);
        Assert.Equal(0u, u1);
        // The first Unload set u1 to 0, so this repeated call must change nothing. If it released
        // again, the counts below would be gone and u2 would lose its bundles.
        w.Rm.Unload(ref u1);
        Assert.Equal((1, 1), (w.Count("a.ab"), w.Count("d.ab")));
        Assert.True(LoadWorld.Open("a"));
        w.Rm.Unload(ref u2);
        Assert.Equal((-1, -1), (w.Count("a.ab"), w.Count("d.ab")));
        Assert.Empty(LoadWorld.OpenPackages());
        // the asset stays usable for whoever still has it; a new load opens the bundles again
        Assert.Equal("text A", ((TextAsset)a1).text);
        var u3 = w.Rm.LoadSync("A", typeof(TextAsset), out var again);
        Assert.Equal("text A", ((TextAsset)again!).text);
        // UIDs 1 and 2 were given to the first two loads, and released numbers are not handed out
        // again, so the third load gets 3.
        Assert.Equal(3u, u3);
    }

    // a bundle that only the application package holds loads through the records like any other
    [Fact]
    public void A_bundle_only_in_the_application_package_loads_in_both_ways()
    {
        using var w = new LoadWorld();
        // Has to run before w.Rm is first touched, because the manager is created there and reads
        // the map. WriteMap rewrites the whole file, so the standard entries stay beside "P".
        w.WriteMap((LoadWorld.Key("P"), "t/p.txt", new[] { "p.ab", "d.ab" }));
        w.F.PackageBytes(("assets/AssetBundles/Android/p.ab", new byte[5].Concat(ContentKit.Package("p", pw => pw.AddFile("t/p.txt", "text P"))).ToArray()));
        // Rules out the plain streaming folder as the source, so a successful load below must have
        // read p.ab from the application package. d.ab still comes from the persistent folder.
        Assert.False(File.Exists(Zorv.BundleConfig.BundlesPathForStreaming + "p.ab"));

        var u1 = w.Rm.LoadSync("P", typeof(TextAsset), out var p1);
        Assert.Equal("text P", ((TextAsset)p1!).text);
        string? heard = null;
        var u2 = w.Rm.LoadAsync<TextAsset>("P", (_, t) => heard = t?.text);
        // The callback runs while the engine is stepped. By then both loads hold the same two
        // bundles, hence the counts of 2 although one load was synchronous and the other was not.
        w.E.Step(2);
        Assert.Equal("text P", heard);
        Assert.Equal((2, 2), (w.Count("p.ab"), w.Count("d.ab")));
        w.Rm.Unload(ref u1);
        w.Rm.Unload(ref u2);
        Assert.Empty(LoadWorld.OpenPackages());
    }

    [Fact]
    public void Failures_answer_a_UID_without_an_asset()
    {
        using var w = new LoadWorld();
        // An empty path is the one failure here that answers 0 instead of a UID, so there is
        // nothing to release afterwards.
        Assert.Equal(0u, w.Rm.LoadSync("", typeof(TextAsset), out _));
        Assert.True(w.E.Log.Contains("Load Resource with empty path!!"));

        // not in the map: a UID, nothing bound
        var none = w.Rm.LoadSync("nothing", typeof(TextAsset), out var n);
        Assert.Null(n);
        Assert.Equal("", w.Rm.GetAssetNameByResId(none));
        Assert.True(w.E.Log.Contains("找不到mainAssetName=" + LoadWorld.Key("nothing") + "依赖的ab"));

        // the holder's file is missing: the dependency still opens, no record for the holder
        var m = w.Rm.LoadSync("M", typeof(TextAsset), out var ma);
        Assert.Null(ma);
        // "M" lists m.ab and d.ab. The UID keeps its hold on d.ab even though the caller got no
        // asset, so a failed load must be unloaded too, or d.ab stays open.
        Assert.Equal((-1, 1), (w.Count("m.ab"), w.Count("d.ab")));
        w.Rm.Unload(ref m);
        Assert.Empty(LoadWorld.OpenPackages());

        // a type that does not fit: the UID is bound all the same
        var t = w.Rm.LoadSync<Texture2D>("A", out var tex);
        Assert.Null(tex);
        // This UID has no name bound to it, just like the UID of the asset that is missing from
        // the map.
        Assert.Equal("", w.Rm.GetAssetNameByResId(t));
        var g = w.Rm.LoadSync("A", typeof(TextAsset), out _);
        var wrong = w.Rm.LoadSync<Material>("A", out var mat);
        Assert.Null(mat);
        // The failed load with another type must not disturb the binding of g, which was loaded
        // with the fitting type.
        Assert.Equal(LoadWorld.Key("A"), w.Rm.GetAssetNameByResId(g));
    }

    [Fact]
    public void A_bundle_that_failed_to_open_is_opened_from_the_file_on_the_next_load()
    {
        using var w = new LoadWorld();
        var file = w.F.Persist + "a.ab";
        var bytes = File.ReadAllBytes(file);
        // Three bytes are shorter than the 5-byte head that the bundle files carry, so a.ab cannot
        // be opened.
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        // Opens d.ab on its own first, so the failing load of "A" meets a dependency that is
        // already open and counted.
        var d = w.Rm.LoadSync("D", typeof(TextAsset), out _);
        var bad = w.Rm.LoadSync("A", typeof(TextAsset), out var none);
        Assert.Null(none);
        File.WriteAllBytes(file, bytes);
        // The same manager must read the repaired file now; a remembered failure would make this
        // load answer null as well.
        var good = w.Rm.LoadSync("A", typeof(TextAsset), out var a);
        Assert.Equal("text A", ((TextAsset)a!).text);
        // The failed load's UID is released like the others. The packages are checked for being
        // closed after all three UIDs have been given back.
        w.Rm.Unload(ref bad);
        w.Rm.Unload(ref good);
        w.Rm.Unload(ref d);
        Assert.Empty(LoadWorld.OpenPackages());
    }

    [Fact]
    public void Implicit_loads_use_a_UID_that_keeps_its_bundles_until_the_map_is_reloaded()
    {
        using var w = new LoadWorld();
        Assert.Equal("text D", w.Rm.LoadSyncImplicitly<TextAsset>("D")!.text);
        Assert.NotNull(w.Rm.LoadSyncImplicitly("D", typeof(TextAsset)));
        // The two implicit loads took UIDs 1 and 2, so the next one issued is 3. Their callers
        // never see those UIDs and cannot unload them, which is why d.ab keeps a count of 2 until
        // the map is reloaded.
        Assert.Equal(3u, w.Rm.IssueUID("x"));
        Assert.Equal(2, w.Count("d.ab"));
        w.Rm.LoadAssetMapAB();
        Assert.Empty(LoadWorld.OpenPackages());
        Assert.Equal(-1, w.Count("d.ab"));
    }

    [Fact]
    public void Scene_bundles_open_and_close_with_their_scenes()
    {
        using var w = new LoadWorld();
        w.Rm.LoadScene("town");
        Assert.True(LoadWorld.Open("scenes/town"));
        Assert.True(SceneManager.CanLoad("town"));
        SceneManager.LoadScene("town");
        Assert.NotNull(GameObject.Find("TownRoot"));
        // m_sceneABMap goes from scene name to the UID that holds its bundles. It is read before
        // UnloadScene, which removes the entry.
        var uid = w.Rm.m_sceneABMap["town"];
        Assert.Equal(PathManager.ComposeAssetMapName("town", typeof(SceneAsset)), w.Rm.GetAssetNameByResId(uid));

        w.Rm.UnloadScene("town");
        Assert.Empty(w.Rm.m_sceneABMap);
        Assert.Equal("", w.Rm.GetAssetNameByResId(uid));
        Assert.False(LoadWorld.Open("scenes/town"));
        Assert.False(SceneManager.CanLoad("town"));
        // The scene has no entry any more, so this second call must pass without effect.
        w.Rm.UnloadScene("town");

        // the loaded scene itself stays; a scene without a bundle is reported and can be released
        Assert.NotNull(GameObject.Find("TownRoot"));
        w.Rm.LoadScene("village");
        Assert.True(w.E.Log.Contains("ResourceManager Asset Warning: Load Scene AssetBundle failed! Path: village, AssetBundleName: village"));
        w.Rm.UnloadScene("village");
        Assert.Empty(w.Rm.m_sceneABMap);
    }

    [Fact]
    public void Loading_a_scene_again_gives_the_older_hold_back()
    {
        using var w = new LoadWorld();
        w.Rm.LoadScene("town");
        w.Rm.LoadScene("town");
        // The map has room for one UID per scene name. The second load takes a new hold and
        // releases the older one, so the count is 1, not 2, and a single UnloadScene closes the
        // bundle.
        Assert.Equal(1, w.Count("town.ab"));
        w.Rm.UnloadScene("town");
        Assert.Empty(LoadWorld.OpenPackages());
    }

    [Fact]
    public void UnLoadAllAB_closes_everything_with_its_objects_and_ends_the_service()
    {
        using var w = new LoadWorld();
        var u = w.Rm.LoadSync("A", typeof(TextAsset), out var a);
        // Left unfinished on purpose: the engine is not stepped before the shutdown, so
        // UnLoadAllAB meets a request that is still running.
        w.Rm.LoadAsync<TextAsset>("B", null);
        var old = w.Rm;
        old.UnLoadAllAB();
        Assert.Empty(LoadWorld.OpenPackages());
        // The C# reference is not null; the engine object's own truth test reports that the object
        // behind it was destroyed.
        Assert.True(!a);
        Assert.Equal("", old.GetAssetNameByResId(u));
        // w.Rm still returns the old manager because LoadWorld caches it, so the new one is taken
        // from Instance. Its UIDs start at 1 again.
        var next = ResourceManager.Instance!;
        Assert.NotSame(old, next);
        Assert.Equal(1u, next.IssueUID("x"));
        // Gives the abandoned load of "B" the chance to go on; it must not open b.ab or d.ab after
        // the shutdown.
        w.E.Step(2);
        Assert.Empty(LoadWorld.OpenPackages());
    }

    [Fact]
    public void ClearUnuseAssets_starts_one_sweep_at_a_time_and_the_scene_hooks_retune_the_limits()
    {
        using var w = new LoadWorld();
        var rm = w.Rm;
        rm.ClearUnuseAssets();
        // The running sweep is kept in a private field, so it is read by reflection. Renaming that
        // field breaks this test at run time, not at compile time.
        var first = typeof(ResourceManager).GetField("_asynOper", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var op = first.GetValue(rm);
        rm.ClearUnuseAssets();
        // The same operation object shows that the second call did not start another sweep while
        // the first was pending.
        Assert.Same(op, first.GetValue(rm));
        Assert.NotNull(rm.UnloadUnusedAssets());

        Messenger.Broadcast("MSG_SCENE_LOAD_PRE");
        Assert.Equal((500, false), (rm.mMaxRequest, rm.isLimitAsyncComplete));
        // Between the two scene messages the configured value is just stored: the limit stays at
        // 500 and becomes 7 with MSG_SCENE_LOAD_COMPLETE.
        rm.mConfigMaxLoadingCount = 7;
        Assert.Equal(500, rm.mMaxRequest);
        Messenger.Broadcast("MSG_SCENE_LOAD_COMPLETE", "town");
        Assert.Equal((7, true), (rm.mMaxRequest, rm.isLimitAsyncComplete));
    }

    [Fact]
    public void A_streaming_texture_is_read_within_the_call_and_paths_out_of_the_folder_are_refused()
    {
        using var w = new LoadWorld();
        var file = Path.Combine(Application.streamingAssetsPath, "pics/dot.png");
        // Width and height differ so that swapped dimensions would show.
        w.F.WriteBytes(file, Fixtures.ContentKit.Png(3, 2, new Color32(255, 0, 0, 255)));
        var tex = w.Rm.SyncLoadTexture2dInStreamingAsset("pics/dot.png");
        Assert.Equal((3, 2), (tex!.width, tex.height));
        Assert.Null(w.Rm.SyncLoadTexture2dInStreamingAsset("../secret.png"));
        Assert.Null(w.Rm.SyncLoadTexture2dInStreamingAsset("pics/none.png"));
        Assert.True(w.E.Log.Contains("error : file:///" + Application.streamingAssetsPath + "/pics/none.png"));
    }
}

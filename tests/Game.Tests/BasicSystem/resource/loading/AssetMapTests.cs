/*
 * Exercises how ResourceManager turns an asset name and type into a bundle name, path and
 * dependency list. The tests build maps as bytes, mostly through MapBytes, place them in the
 * folders of a StoreFixture, and then query ResourceManager. Each test creates its fixture before
 * it touches ResourceManager, and the map file has to be on disk before the first lookup, because
 * most lookups follow without an explicit LoadAssetMapAB. The later tests cover the choice between
 * several copies of a map and the separate dependency index, which links bundle records held in
 * m_refCountDic.
 */
using cs;
using Engine;
using Fixtures;
using Xunit;
using Zorv;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.loading;

/// <summary>The asset map read from "Assets2BundleMapping.ab": keys, holders, dependencies, look-up order, damage.</summary>
public class AssetMapTests
{
    /// <summary>Writes a map file; each entry is (key, holder bundle, further bundles...).</summary>
    public static byte[] MapBytes(params (string key, string holder)[] entries)
        => MapBytes(entries.Select(e => (e.key, e.key + ".path", new[] { e.holder })).ToArray());

    /// <summary>
    /// Bundle names are stored once in allBundleName, and each entry refers to them by index in
    /// dep. Entries with bundles {ui.ab, common.ab} and then {hero.ab, common.ab} give the name
    /// list ui.ab, common.ab, hero.ab and the dep lists 0,1 and 2,1. The order of bundles is kept,
    /// so the first one given is the holder.
    /// </summary>
    public static byte[] MapBytes(params (string key, string path, string[] bundles)[] entries)
    {
        var info = new AllAssetBundleInfo();
        foreach (var (key, path, bundles) in entries)
        {
            var m = new Asset2ABMap { assetName = key, assetPath = path };
            foreach (var b in bundles)
            {
                // A linear search is enough for a handful of names; -1 means the name is new and
                // takes the next free index, which is the count before the Add.
                int i = info.allBundleName!.IndexOf(b);
                if (i < 0)
                {
                    i = info.allBundleName.Count;
                    info.allBundleName.Add(b);
                }
                m.dep!.Add(i);
            }
            info.datas!.Add(m);
        }
        return AllAssetBundleInfo.SerializeToBytes(info);
    }

    /// <summary>
    /// The folder must end with a separator, since the file name is appended by plain
    /// concatenation.
    /// </summary>
    internal static void WriteMap(string folder, params (string key, string holder)[] entries)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(folder + "Assets2BundleMapping.ab", MapBytes(entries));
    }

    [Fact]
    public void Keys_carry_the_type_short_name_and_lookups_follow_the_entry()
    {
        using var f = new StoreFixture();
        Directory.CreateDirectory(f.Persist);
        // The entries include a repeated key and one without bundles, so duplicate and empty input
        // pass through the same load as ordinary ones.
        File.WriteAllBytes(f.Persist + "Assets2BundleMapping.ab", MapBytes(
            ("ui/icon.texture2d", "Icon", new[] { "ui.ab", "common.ab", "fonts.ab" }),
            ("hero.gameobject", "Hero", new[] { "hero.ab", "common.ab" }),
            ("hero.gameobject", "Other", new[] { "other.ab" }),
            ("empty.gameobject", "Empty", Array.Empty<string>())));
        var rm = ResourceManager.Instance!;
        // The key is built from the lower-cased name and the lower-cased type name: "UI/Icon" with
        // Texture2D becomes "ui/icon.texture2d". The result is the first bundle of that entry.
        Assert.Equal("ui.ab", rm.GetAbNameByAssetName("UI/Icon", typeof(Texture2D)));
        // The type is part of the key, so the same name asked for as a GameObject finds no entry
        // and gives an empty string, not null.
        Assert.Equal("", rm.GetAbNameByAssetName("UI/Icon", typeof(GameObject)));
        // Two entries share this key and the first one wins, for the bundle here and for the path
        // in the next check.
        Assert.Equal("hero.ab", rm.GetAbNameByAssetName("Hero", typeof(GameObject)));
        Assert.Equal("Hero", rm.GetAbAssetPathByAssetName("hero.gameobject"));
        // The list starts with an element to show that the dependencies are appended and the
        // caller's content stays. The holder bundle comes first among them.
        var list = new List<string> { "kept" };
        rm.GetDependAbByAssetName("ui/icon.texture2d", list);
        Assert.Equal(new[] { "kept", "ui.ab", "common.ab", "fonts.ab" }, list);
        // an entry without bundles still has its path
        Assert.Equal("", rm.GetAbNameByAssetName("Empty", typeof(GameObject)));
        Assert.Equal("Empty", rm.GetAbAssetPathByAssetName("empty.gameobject"));
        list.Clear();
        rm.GetDependAbByAssetName("empty.gameobject", list);
        // An entry without bundles and a key that is not in the map both leave the list untouched.
        rm.GetDependAbByAssetName("none", list);
        Assert.Empty(list);
        Assert.Equal("", rm.GetAbNameByAssetName("", typeof(GameObject)));
        // the store's own queries reach the same map
        Assert.Equal("ui.ab", StoreHooks.AssetMap.GetAbNameByAssetName("UI/Icon", typeof(Texture2D)));

        // Reading the same file again gives the same answers, including the first-wins choice for
        // the repeated key. After the unload, name look-ups return an empty string while the
        // dependency record is null.
        rm.LoadAssetMapAB();
        Assert.Equal("hero.ab", rm.GetAbNameByAssetName("Hero", typeof(GameObject)));
        rm.UnLoadAssetMapAB();
        Assert.Equal("", rm.GetAbNameByAssetName("UI/Icon", typeof(Texture2D)));
        Assert.Null(rm.GetAssetDepInfoByAssetName("hero.gameobject"));
    }

    [Fact]
    public void Names_that_lead_out_and_indices_outside_the_list_are_never_used()
    {
        using var f = new StoreFixture();
        // The object is filled by hand because MapBytes can only produce indices that fit its
        // list. The list has two names, so 0 and 1 are in range while 9 and -1 are not.
        var info = new AllAssetBundleInfo();
        info.allBundleName!.AddRange(new[] { "../../x.ab", "good.ab" });
        foreach (var (key, i) in new[] { ("a.gameobject", 0), ("b.gameobject", 9), ("c.gameobject", -1), ("d.gameobject", 1) })
        {
            var m = new Asset2ABMap { assetName = key, assetPath = key };
            m.dep!.Add(i);
            info.datas!.Add(m);
        }
        f.WriteBytes(f.Persist + "Assets2BundleMapping.ab", AllAssetBundleInfo.SerializeToBytes(info));
        var rm = ResourceManager.Instance!;
        // Index 0 is in range, but its name contains a path and is skipped, so the entry behaves
        // as if it had no bundle. Entry d shows that one bad name does not shift or discard the
        // others.
        Assert.Equal("", rm.GetAbNameByAssetName("a", typeof(GameObject)));
        Assert.Equal("", rm.GetAbNameByAssetName("b", typeof(GameObject)));
        Assert.Equal("", rm.GetAbNameByAssetName("c", typeof(GameObject)));
        Assert.Equal("good.ab", rm.GetAbNameByAssetName("d", typeof(GameObject)));
        Assert.True(f.E.Log.Contains("not a plain file name is skipped: ../../x.ab"));
        // The two indices counted are 9 and -1; index 0 is reported separately through its name.
        Assert.True(f.E.Log.Contains("2 bundle indices lie outside its list of 2 bundle names"));
    }

    [Fact]
    public void A_damaged_map_is_reported_and_the_map_read_before_stays()
    {
        using var f = new StoreFixture();
        AssetMapTests.WriteMap(f.Persist, ("a.gameobject", "a.ab"));
        // The instance has to be taken while the good map is on disk, because the next write
        // replaces that file with the damaged one.
        var rm = ResourceManager.Instance!;
        // The damaged map names b.ab instead of a.ab, so an entry taken from a partial read would
        // show up in the look-up below.
        var bytes = MapBytes(("a.gameobject", "b.ab"));
        f.WriteBytes(f.Persist + "Assets2BundleMapping.ab", bytes.Take(bytes.Length - 3).ToArray());
        rm.LoadAssetMapAB();
        Assert.Equal("a.ab", rm.GetAbNameByAssetName("a", typeof(GameObject)));
        Assert.Contains(f.E.Log.Errors, m => m.StartsWith("Assets2BundleMapping.ab is damaged and was not read", StringComparison.Ordinal));
    }

    /// <summary>
    /// With the first package unpacked, the urgent folder is used only if its version is the
    /// highest, otherwise the persistent one. With it not unpacked, the urgent folder comes first
    /// even at the lower version 0.9.0, then the package. The last row has neither, and the result
    /// is null although a persistent copy exists.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, "urgent")]
    [InlineData(true, true, false, true, "persist")]
    [InlineData(false, true, true, true, "persist")]
    [InlineData(false, false, true, true, "urgent")]
    [InlineData(false, false, false, true, "package")]
    [InlineData(true, false, false, false, null)]
    public void Manifests_come_from_the_first_place_that_holds_them(bool urgentHighest, bool unzipped, bool inUrgent, bool inPackage, string? expected)
    {
        using var f = new StoreFixture();
        // The package always carries version 1.0.0, which the urgent version 1.0.1 or 0.9.0 is
        // compared with. Each copy of the map names its own place as the bundle, so the names read
        // back tell which copy was opened.
        var entries = new List<(string, byte[])> { ("assets/AssetBundles/Android/version.bytes", System.Text.Encoding.UTF8.GetBytes(StoreFixture.Version("1.0.0"))) };
        if (inPackage) entries.Add(("assets/AssetBundles/Android/Assets2BundleMapping.ab", MapBytes(("a.gameobject", "package"))));
        f.PackageBytes(entries.ToArray());
        f.Write(f.Urgent + "version.bytes", StoreFixture.Version(urgentHighest ? "1.0.1" : "0.9.0"));
        if (inUrgent) f.WriteBytes(f.Urgent + "Assets2BundleMapping.ab", MapBytes(("a.gameobject", "urgent")));
        // the persistent copy is always there: with the first package not unpacked it is skipped all the same
        f.WriteBytes(f.Persist + "Assets2BundleMapping.ab", MapBytes(("a.gameobject", "persist")));
        BundleConfig.SetUnzipFirstPackageOnGameStart(unzipped);
        using var s = ResourceManager.GetFileStream("Assets2BundleMapping.ab");
        if (expected == null)
        {
            Assert.Null(s);
            Assert.True(f.E.Log.Contains("AssetBundles/Android/Assets2BundleMapping.ab没打开"));
            return;
        }
        string[]? names = null;
        Dictionary<string, AssetDepInfo>? map = null;
        // The stream is parsed into local variables, so the check looks at this one copy and not
        // at the map the manager holds.
        ResourceManager.InitAssetMapDic(s!, ref names, ref map);
        Assert.Equal(new[] { expected }, names);
    }

    [Fact]
    public void The_dependency_index_links_records_and_a_map_load_flushes_them_keeping_assets()
    {
        using var f = new StoreFixture();
        WriteMap(f.Persist, ("hero.gameobject", "m"));
        var rm = ResourceManager.Instance!;
        var idx = new AllAsset2ABDepInfo();
        var entry = new Asset2ABDepMap { assetName = "hero.gameobject" };
        // Indices refer to the name array passed to InitAsset2ABDepIndex: main 0 is "m",
        // dependencies 1 and 2 are "d" and "gone".
        var pair = new ABDepIndexMap { mainABIndex = 0 };
        pair.depABIndex!.AddRange(new[] { 1, 2 });
        entry.depIndex!.Add(pair);
        // A pair without dependencies and, below, an entry without pairs are both dropped, which
        // is why one key with one pair remains.
        entry.depIndex.Add(new ABDepIndexMap { mainABIndex = 1 });
        idx.abDepMap!.Add(entry);
        idx.abDepMap.Add(new Asset2ABDepMap { assetName = "lone.gameobject" });
        Dictionary<string, List<Asset2ABDepInInfo>>? deps = null;
        ResourceManager.InitAsset2ABDepIndex(new MemoryStream(AllAsset2ABDepInfo.SerializeToBytes(idx)), new[] { "m", "d", "gone" }, ref deps);
        var list = Assert.Single(deps!).Value;
        Assert.Equal("m", Assert.Single(list).mainAB);
        Assert.Equal(new[] { "d", "gone" }, list[0].depABs);
        rm.m_asset2ABDepDic = deps!;

        // Builds a real bundle in memory holding one text file, so that closing it can be observed
        // later.
        AssetBundle Open(string n) => AssetBundle.LoadFromMemory(ContentKit.Package(n, w => w.AddFile("t/" + n + ".txt", n)))!;
        var m = new ABInfoData();
        m.Init("m", Open("m"));
        var d = new ABInfoData();
        d.Init("d", Open("d"));
        rm.m_refCountDic["m"] = m;
        rm.m_refCountDic["d"] = d;
        // Linking goes from the dependency back to its main bundle: d gets m in MainABInfoList.
        // "gone" has no record in m_refCountDic and is passed over.
        rm.BuildABDepWithAssetName("hero.gameobject");
        Assert.Same(m, Assert.Single(d.MainABInfoList));
        Assert.Same(m, rm.GetAbInfoDataByAssetName("Hero", typeof(GameObject)));
        Assert.Null(rm.GetAbInfoDataByAssetName("", typeof(GameObject)));

        // The asset is taken out before the reload, which then empties the table and closes both
        // bundles. The asset must still count as alive afterwards, so the bundles are closed
        // without destroying what was loaded from them.
        var asset = d.Bundle!.LoadAsset("t/d.txt");
        rm.LoadAssetMapAB();
        Assert.Empty(rm.m_refCountDic);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.name is "m" or "d");
        Assert.True(asset);
    }
}

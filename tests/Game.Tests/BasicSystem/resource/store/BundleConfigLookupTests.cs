/*
 * Checks which copy of a bundle or configuration file BundleConfig picks when several places hold
 * one. Arrange lays out a package, an urgent patch folder, a persistent folder and a sub-package
 * folder, and the tests then ask GetBundleUrlForLoad, LoadConfigFile or GetBundleHadExit for the
 * name. The bundle and configuration order tests share the table s_order, so both kinds of file
 * are held to one order. Further tests cover what moves the choice: the Updated records, the asset
 * list (Records.Md5), developer mode, enciphered copies, refused paths and a damaged urgent
 * record.
 */
using Engine;
using Xunit;
using Zorv;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.store;

/// <summary>Which copy of a bundle or configuration file wins: urgent patch, persistent, sub-package, packaged.</summary>
public class BundleConfigLookupTests
{
    /// <summary>
    /// The values are single bits, so a row can list several places as present; the expected field
    /// names one place or None. The lower-cased names equal the texts Arrange writes into the
    /// copies, which the configuration test relies on.
    /// </summary>
    [Flags]
    enum Where { None = 0, Urgent = 1, Persist = 2, Sub = 4, Package = 8 }

    /// <summary>
    /// With the urgent patch highest, its copy comes first. Otherwise the order is persistent,
    /// sub-package, urgent, package, so an older urgent copy still beats the packaged one. With
    /// unzipped false and a lower urgent patch the packaged copy wins although the other three
    /// exist. A highest patch without a copy of the file falls through to the next place, as in the
    /// row that expects Persist.
    /// </summary>
    static readonly (bool urgentHighest, bool unzipped, Where present, Where expected)[] s_order =
    {
        (true, true, Where.Urgent | Where.Persist | Where.Sub | Where.Package, Where.Urgent),
        (false, true, Where.Urgent | Where.Persist | Where.Sub | Where.Package, Where.Persist),
        (false, true, Where.Urgent | Where.Sub | Where.Package, Where.Sub),
        (false, true, Where.Urgent | Where.Package, Where.Urgent),
        (false, true, Where.Package, Where.Package),
        (true, true, Where.Persist | Where.Package, Where.Persist),
        (true, true, Where.Sub, Where.Sub),
        (true, false, Where.Urgent | Where.Persist | Where.Sub | Where.Package, Where.Urgent),
        (false, false, Where.Urgent | Where.Persist | Where.Sub | Where.Package, Where.Package),
        (false, true, Where.None, Where.None),
    };

    /// <summary>
    /// Writes a copy into the places named in present, with the place's name as its content, and
    /// returns the fixture for the caller to dispose. A packaged bundle becomes an entry of the
    /// package, while a packaged configuration file is a loose file under Resources.
    /// </summary>
    static StoreFixture Arrange(bool urgentHighest, bool unzipped, Where present, string file, bool bundle)
    {
        var f = new StoreFixture();
        var entries = new List<(string, string)> { ("assets/AssetBundles/Android/version.bytes", StoreFixture.Version("1.0.0")) };
        if (bundle && present.HasFlag(Where.Package)) entries.Add(("assets/AssetBundles/Android/" + file, "package"));
        f.Package(entries.ToArray());
        if (!bundle && present.HasFlag(Where.Package)) f.Write(Path.Combine(f.E.DataDir, "Resources", file), "package");
        // Written even when no urgent copy is present, so that the rank of the patch and the
        // presence of the file vary separately. Against the packaged 1.0.0, 1.0.1 ranks higher and
        // 0.9.0 lower.
        f.Write(f.Urgent + "version.bytes", StoreFixture.Version(urgentHighest ? "1.0.1" : "0.9.0"));
        if (present.HasFlag(Where.Urgent)) f.Write(f.Urgent + file, "urgent");
        if (present.HasFlag(Where.Persist)) f.Write(f.Persist + file, "persist");
        // The sub-package record is there in all cases, so a file missing from pack1 also tests a
        // record that points at nothing.
        f.Records.SubDirs[file] = "pack1/";
        if (present.HasFlag(Where.Sub)) f.Write(f.Persist + "pack1/" + file, "sub");
        // False takes effect because the package built above has no NoZeroPatchVersion.txt; with
        // that entry the flag would stay true.
        BundleConfig.SetUnzipFirstPackageOnGameStart(unzipped);
        return f;
    }

    [Fact]
    public void Bundles_are_taken_in_the_store_order()
    {
        foreach (var (urgentHighest, unzipped, present, expected) in s_order)
        {
            using var f = Arrange(urgentHighest, unzipped, present, "ui.ab", bundle: true);
            // no asset list: the persistent folders are looked at for packaged bundles too
            f.Records.Md5 = false;
            var want = expected switch
            {
                Where.Urgent => f.Urgent + "ui.ab",
                Where.Persist => f.Persist + "ui.ab",
                Where.Sub => f.Persist + "pack1/ui.ab",
                Where.Package => f.E.StreamingDir() + "/AssetBundles/Android/ui.ab",
                _ => null,
            };
            // The message names the row, since a failure inside the loop would not otherwise tell
            // which one it was.
            Assert.True(want == BundleConfig.GetBundleUrlForLoad("ui.ab"), $"{urgentHighest} {unzipped} {present}: expected {expected}");
        }
    }

    [Fact]
    public void Configuration_files_are_taken_in_the_store_order()
    {
        foreach (var (urgentHighest, unzipped, present, expected) in s_order)
        {
            using var f = Arrange(urgentHighest, unzipped, present, "LocalConfig/Test.bytes", bundle: false);
            // Without this record a downloaded configuration file does not count outside developer
            // mode, and the packaged copy would answer.
            f.Records.Updated.Add("LocalConfig/Test.bytes");
            var bytes = BundleConfig.LoadConfigFile("LocalConfig/Test", "bytes");
            var got = bytes == null ? "none" : System.Text.Encoding.UTF8.GetString(bytes);
            Assert.True(got == (expected == Where.None ? "none" : expected.ToString().ToLowerInvariant()), $"{urgentHighest} {unzipped} {present}: expected {expected}, got {got}");
            if (expected == Where.None) Assert.True(f.E.Log.Contains("can find config:LocalConfig/Test"));
        }
    }

    /// <summary>
    /// All three copies exist and differ in HostUrl. Until the name is in Updated the packaged one
    /// answers, even where the urgent patch is highest; after that the store order decides.
    /// </summary>
    [Theory]
    [InlineData(true, "urgent")]
    [InlineData(false, "persist")]
    public void The_project_configuration_is_read_through_the_store_lookup(bool urgentHighest, string expected)
    {
        using var f = Arrange(urgentHighest, true, Where.None, "LocalConfig/ProjectConfig.bytes", bundle: false);
        foreach (var (root, where) in new[] { (f.Urgent, "urgent"), (f.Persist, "persist"), (Path.Combine(f.E.DataDir, "Resources") + "/", "package") })
            f.Write(root + "LocalConfig/ProjectConfig.bytes", "{\"HostUrl\":\"" + where + "\"}");
        Assert.Equal("package", ProjectConfigUtility.GetProjectConfigWithoutSDK()!.HostUrl);
        f.Records.Updated.Add("LocalConfig/ProjectConfig.bytes");
        Assert.Equal(expected, ProjectConfigUtility.GetProjectConfigWithoutSDK()!.HostUrl);
    }

    /// <summary>
    /// The file itself is in the persistent folder in all three rows. Either the Updated record or
    /// a persistent version record with hadGm makes it count; with neither, the packaged copy wins.
    /// </summary>
    [Theory]
    [InlineData(false, false, "package")]
    [InlineData(true, false, "persist")]
    [InlineData(false, true, "persist")]
    public void Downloaded_configuration_counts_only_when_updated_or_in_developer_mode(bool updated, bool gm, string expected)
    {
        using var f = Arrange(false, true, Where.Persist | Where.Package, "LocalConfig/Test.bytes", bundle: false);
        if (updated) f.Records.Updated.Add("LocalConfig/Test.bytes");
        if (gm) f.Write(f.Persist + "version.bytes", StoreFixture.Version("1.0.0", hadGm: "true"));
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(BundleConfig.LoadConfigFile("LocalConfig/Test", "bytes")!));
    }

    [Fact]
    public void Developer_mode_counts_only_outside_release_builds()
    {
        foreach (var release in new[] { false, true })
        {
            // The packaged record asks for developer mode in both rounds, so the build kind alone
            // decides the result.
            using var f = new StoreFixture(release);
            f.Package(("assets/AssetBundles/Android/version.bytes", StoreFixture.Version("1.0.0", hadGm: "true")));
            Assert.Equal(!release, BundleConfig.Instance.hadOpenGm);
        }
    }

    [Fact]
    public void A_persistent_bundle_found_missing_stays_missing_unless_it_is_marked_updated()
    {
        // with the urgent patch highest and no copy, the persistent place is the answer to check
        using var f = Arrange(true, true, Where.None, "ui.ab", bundle: true);
        Assert.Null(BundleConfig.GetBundleUrlForLoad("ui.ab"));
        f.Write(f.Persist + "ui.ab", "persist");
        // The file exists by now, yet the earlier miss is still the answer: a lookup does not
        // notice a file that simply appears. Code that adds a bundle must also record it as
        // updated.
        Assert.Null(BundleConfig.GetBundleUrlForLoad("ui.ab"));

        f.Records.Updated.Add("ui.ab");
        Assert.Equal(f.Persist + "ui.ab", BundleConfig.GetBundleUrlForLoad("ui.ab"));
    }

    /// <summary>
    /// Leaves Records.Md5 as the fixture sets it, unlike the order test. The persistent copy is
    /// therefore passed over, though the same two places with Md5 false would give the persistent
    /// one.
    /// </summary>
    [Fact]
    public void A_packaged_bundle_with_an_asset_list_skips_the_persistent_folders()
    {
        using var f = Arrange(false, true, Where.Persist | Where.Package, "ui.ab", bundle: true);
        Assert.Equal(f.E.StreamingDir() + "/AssetBundles/Android/ui.ab", BundleConfig.GetBundleUrlForLoad("ui.ab"));
    }

    /// <summary>
    /// The first row has both an enciphered persistent copy and a packaged bundle, and the
    /// enciphered one wins. The returned path keeps its ".ecp" ending.
    /// </summary>
    [Theory]
    [InlineData(true, true, "ecp")]
    [InlineData(false, true, "package")]
    [InlineData(false, false, "none")]
    public void Enciphered_copies_stand_in_for_a_missing_plain_one(bool ecp, bool packaged, string expected)
    {
        using var f = Arrange(false, true, packaged ? Where.Package : Where.None, "ui.ab", bundle: true);
        f.Records.Md5 = false;
        BundleConfig.BundleEncryptKey = 7;
        if (ecp) f.Write(f.Persist + "ui.ab.ecp", "ecp");
        var want = expected switch
        {
            "ecp" => f.Persist + "ui.ab.ecp",
            "package" => f.E.StreamingDir() + "/AssetBundles/Android/ui.ab",
            _ => null,
        };
        Assert.Equal(want, BundleConfig.GetBundleUrlForLoad("ui.ab"));
    }

    [Fact]
    public void Names_that_lead_out_of_the_store_are_refused()
    {
        using var f = Arrange(false, true, Where.None, "ui.ab", bundle: true);
        f.Records.Md5 = false;
        var outside = Path.Combine(f.E.DataDir, "outside");
        f.Write(Path.Combine(outside, "secret.bytes"), "secret");
        Directory.CreateDirectory(f.Persist);
        Directory.CreateSymbolicLink(f.Persist + "link", outside);
        // Marked updated so that a null answer for the link comes from the refusal and not from a
        // missing record. The name has no dots in it: it is the link's target that lies outside.
        f.Records.Updated.Add("link/secret.bytes");
        f.Records.SubDirs["evil.ab"] = "../../outside/";
        f.Write(Path.Combine(outside, "evil.ab"), "evil");

        Assert.Null(BundleConfig.GetBundleUrlForLoad("../outside/secret.bytes"));
        Assert.Null(BundleConfig.GetBundleUrlForLoad("/etc/passwd"));
        Assert.Null(BundleConfig.GetBundlePathInPersistentPath("../../x"));
        Assert.Null(BundleConfig.LoadConfigFile("../outside/secret", "bytes"));
        Assert.Null(BundleConfig.LoadConfigFile("link/secret", "bytes"));
        // Either null or a path inside is accepted for the bad sub-folder record. The fallback to
        // f.Persist is needed because Path.GetFullPath throws on null.
        Assert.NotEqual(Path.Combine(outside, "evil.ab"), Path.GetFullPath(BundleConfig.GetBundlePathInPersistentPath("evil.ab") ?? f.Persist));
        Assert.Contains(f.E.Log.Errors, m => m.Contains("Refused a path outside its folder"));
    }

    [Fact]
    public void A_damaged_urgent_record_leaves_the_urgent_patch_out_of_the_look_ups()
    {
        using var f = Arrange(false, true, Where.Urgent | Where.Persist, "LocalConfig/Test.bytes", bundle: false);
        f.Write(f.Urgent + "version.bytes", "{ broken");
        f.Records.Updated.Add("LocalConfig/Test.bytes");

        // Asked directly, the comparison passes the read error to its caller. The lookup below
        // logs the error instead and goes on to the persistent copy.
        Assert.ThrowsAny<Exception>(() => BundleConfig.IsUrgentVerHighest(true));
        Assert.Equal("persist", System.Text.Encoding.UTF8.GetString(BundleConfig.LoadConfigFile("LocalConfig/Test", "bytes")!));
        Assert.Contains(f.E.Log.Errors, m => m.Contains("urgent patch's version record is unreadable"));
    }

    sealed class Map : IAssetMapLookup
    {
        /// <summary>
        /// Knows one asset, whatever its type; null stands for a name that no bundle holds.
        /// </summary>
        public string? GetAbNameByAssetName(string assetName, Type type) => assetName == "hero" ? "hero.ab" : null;
    }

    [Fact]
    public void Bundle_existence_follows_the_records_the_folders_and_the_package()
    {
        using var f = Arrange(false, true, Where.None, "hero.ab", bundle: true);
        StoreHooks.AssetMap = new Map();
        Assert.False(BundleConfig.GetBundleHadExit("", typeof(GameObject)));
        Assert.False(BundleConfig.GetBundleHadExit("nobody", typeof(GameObject)));
        Assert.False(BundleConfig.GetBundleHadExit("hero", typeof(GameObject)));

        // No hero.ab is written to disk, so the record alone is enough for a yes. It is cleared
        // afterwards so that the next yes can come from the package.
        f.Records.Updated.Add("hero.ab");
        Assert.True(BundleConfig.GetBundleHadExit("hero", typeof(GameObject)));
        f.Records.Updated.Clear();

        f.Package(("assets/AssetBundles/Android/version.bytes", StoreFixture.Version("1.0.0")), ("assets/AssetBundles/Android/hero.ab", "x"));
        Assert.True(BundleConfig.GetBundleHadExit("hero", typeof(GameObject)));

        // without the asset list only the persistent copy counts
        f.Records.Md5 = false;
        Assert.False(BundleConfig.GetBundleHadExit("hero", typeof(GameObject)));
    }
}

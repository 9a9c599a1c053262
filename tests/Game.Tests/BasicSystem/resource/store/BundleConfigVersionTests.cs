/*
 * Checks how BundleConfig reads, compares and chooses version records, and the folder and bundle
 * names derived from the platform and asset type. The version tests write records with Rec into
 * the package, the urgent folder and the persistent folder, then read them through GetCurrentVerNo
 * or IsUrgentVerHighest. Both of these keep their answer until called with true, so a test that
 * changes a file must force the next read to see it. Damaged records, staged patches and the
 * first-package flags are covered as well.
 */
using Engine;
using Framework;
using Xunit;
using Zorv;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.store;

public class BundleConfigVersionTests
{
    /// <summary>
    /// Parts compare as numbers, so 1.10.0 is above 1.9.0. A missing part ranks below zero, which
    /// puts 1.2 under 1.2.0 and 0.0 under 0.0.0.0. CompareVersion is true when the first version is
    /// strictly older, so equal versions give false.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.2.0", "1.2", 1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("1.10.0", "1.9.0", 1)]
    [InlineData("1.2.3.4", "1.2.3", 1)]
    [InlineData("0.0", "0.0.0.0", -1)]
    [InlineData("2147483647.0", "1.0", 1)]
    public void Versions_compare_part_by_part(string a, string b, int sign)
    {
        Assert.Equal(sign, Math.Sign(VersionNumber.Compare(a, b)));
        Assert.Equal(sign < 0, BundleConfig.CompareVersion(a, b));
    }

    /// <summary>
    /// Assert.Throws accepts exactly FormatException, so null must not surface as an
    /// ArgumentNullException, nor 2147483648, one above the largest int, as an OverflowException.
    /// Signs, blanks and empty parts are refused too.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.a")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("-1.2")]
    [InlineData("1. 2")]
    [InlineData("1..2")]
    [InlineData("1.2147483648")]
    public void Anything_but_two_to_four_numbers_is_a_format_error(string? text)
        => Assert.Throws<FormatException>(() => VersionNumber.Compare(text, "1.0"));

    /// <summary>
    /// A rise in the third part alone is not big, and neither is a step back. Going from 1.2 to 1.3
    /// gives false although the second part rises, because these versions have just two parts.
    /// Unreadable or empty text gives false here, where VersionNumber.Compare would throw.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.3", false)]
    [InlineData("1.9.0", "1.10.0", true)]
    [InlineData("1.2.7", "1.3.0", true)]
    [InlineData("1.3.0", "1.2.9", false)]
    [InlineData("1.3.0", "1.3.9", false)]
    [InlineData("", "1.3.0", false)]
    [InlineData("1.x.0", "1.3.0", false)]
    public void A_big_update_raises_the_second_part(string oldVer, string newVer, bool big)
        => Assert.Equal(big, BundleConfig.CheckIsBigVersionUpdate(oldVer, newVer));

    // packaged, urgent, persistent, overlay, first sub-package name → the record that wins and its version
    public static TheoryData<string, string?, string?, bool, string, string, string> Winners => new()
    {
        { "1.0.0", null, null, false, "", "P", "1.0.0" },
        { "1.0.0", "1.0.0", null, false, "", "P", "1.0.0" },
        { "1.0.0", "1.0.1", null, false, "", "U", "1.0.1" },
        { "1.0.0", "1.0.1", "1.0.1", false, "", "R", "1.0.1" },
        { "1.0.0", "1.0.1", "1.0.0", false, "", "U", "1.0.1" },
        { "1.0.0", null, "0.9", false, "", "P", "1.0.0" },
        { "1.2", null, "1.2.0", false, "", "R", "1.2.0" },
        { "1.0.0", "0.9.0", "0.8.0", true, "", "U", "0.9.0" },
        { "1.0.0", null, "0.8.0", true, "", "R", "0.8.0" },
        { "1.0.0", null, null, true, "1.0.5_p1", "P", "1.0.5" },
        { "1.0.0", null, null, true, "", "P", "1.0.0" },
    };

    /// <summary>
    /// Puts a letter in SvnNum in place of the 7, so a test can tell which place a record came from
    /// even when the version numbers are equal: P packaged, U urgent, R persistent.
    /// </summary>
    static string Rec(string num, string svn) => StoreFixture.Version(num).Replace("\"SvnNum\":\"7\"", "\"SvnNum\":\"" + svn + "\"");

    /// <summary>
    /// Without overlay the highest version wins. On a tie the packaged record beats the urgent one,
    /// and the persistent record beats the urgent one. With overlay a downloaded record wins even
    /// when lower: urgent 0.9.0 is taken over packaged 1.0.0. If nothing is downloaded, the
    /// packaged record stays but takes its number from the first sub-package name, so "1.0.5_p1"
    /// gives 1.0.5, while an empty name leaves 1.0.0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Winners))]
    public void The_current_version_is_chosen_from_the_three_places(string packaged, string? urgent, string? persist, bool overlay, string firstPackage, string winner, string version)
    {
        using var f = new StoreFixture();
        f.Package(("assets/AssetBundles/Android/version.bytes", Rec(packaged, "P")));
        if (urgent != null) f.Write(f.Urgent + "version.bytes", Rec(urgent, "U"));
        if (persist != null) f.Write(f.Persist + "version.bytes", Rec(persist, "R"));
        // Must be set before the read below, which takes the overlay version from it.
        BundleConfig.Instance.OverlayFirstPackageName = firstPackage;

        var cur = BundleConfig.GetCurrentVerNo(true, overlay);
        Assert.Equal((winner, version), (cur!.SvnNum, cur.VersionNum));
        // The chosen record is also handed to Records as the same object, not as an equal copy.
        Assert.Same(cur, f.Records.Current);
        Assert.True(f.E.Log.Contains("curVerInfo  :OsType= Android VersionNum = " + version));
    }

    [Fact]
    public void The_current_version_is_kept_until_a_forced_read()
    {
        using var f = new StoreFixture();
        f.Package(("assets/AssetBundles/Android/version.bytes", Rec("1.0.0", "P")));
        var first = BundleConfig.GetCurrentVerNo(false, false);
        f.Write(f.Persist + "version.bytes", Rec("2.0.0", "R"));
        // Version 2.0.0 is already on disk, but an unforced call returns the very object it gave
        // before.
        Assert.Same(first, BundleConfig.GetCurrentVerNo(false, false));
        Assert.Equal("2.0.0", BundleConfig.GetCurrentVerNo(true, false)!.VersionNum);
    }

    [Fact]
    public void Missing_or_damaged_version_files_are_logged_set_aside_and_keep_what_was_current()
    {
        using var f = new StoreFixture();
        f.Package(("assets/other.txt", "x"));
        // With no record in any of the three places the answer is null and an error is logged,
        // rather than an exception.
        Assert.Null(BundleConfig.GetCurrentVerNo(true, false));
        Assert.Contains(f.E.Log.Errors, m => m == "本地版本文件不存在，AssetBundles/Android/version.bytes");

        f.Package(("assets/AssetBundles/Android/version.bytes", Rec("1.0.0", "P")));
        // a damaged persistent record is told, kept aside and no longer read: the packaged one counts
        foreach (var damaged in new[] { "{ not json", Rec("1.0.x", "R"), "\u0000\u00ff" + Rec("9.0.0", "R")[..20] })
        {
            // The three kinds are text that is not JSON, a well-formed record whose version number
            // cannot be read, and junk followed by the first 20 characters of a record. The
            // persistent file is written again in each round because the read before moved it to
            // ".damaged".
            f.Write(f.Persist + "version.bytes", damaged);
            Assert.Equal("P", BundleConfig.GetCurrentVerNo(true, false)!.SvnNum);
            Assert.False(File.Exists(f.Persist + "version.bytes"));
            Assert.Equal(damaged, File.ReadAllText(f.Persist + "version.bytes.damaged"));
        }
        Assert.Equal(3, f.E.Log.Errors.Count(m => m.Contains("The version record version.bytes is damaged", StringComparison.Ordinal)));
        // Falling back to the packaged record counts as success, so the general failure message
        // must not appear.
        Assert.DoesNotContain("FileUtils: get current version fail !", f.E.Log.Errors);
    }

    /// <summary>
    /// The staged patches belong to 1.0.3, the version whose record is lost. Once the packaged
    /// 1.0.0 is current again they no longer fit it, so reading the damaged record must also remove
    /// the patch files and both lists that name them.
    /// </summary>
    [Theory]
    [InlineData("cut in half")]
    [InlineData("random bytes")]
    public void A_damaged_version_record_leaves_no_patch_of_its_version_unapplied(string damage)
    {
        using var f = new StoreFixture();
        f.Package(("assets/AssetBundles/Android/version.bytes", Rec("1.0.0", "P")));
        var whole = Rec("1.0.3", "R");
        // The random case draws 300 byte values with a fixed seed, so a failure can be repeated.
        // Latin1 turns each byte into one character, which lets the junk pass through the
        // text-based Write.
        f.Write(f.Persist + "version.bytes", damage == "cut in half" ? whole[..(whole.Length / 2)] : System.Text.Encoding.Latin1.GetString(new System.Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300)));
        // patches staged with that version: one waiting in the remainder, one just unpacked
        f.Write(f.Persist + "diffs/hero.ab.diff", "patch");
        f.Write(f.Persist + "diffs/late.ab.diff", "patch");
        f.Write(f.Persist + "bsdiff/remain.txt", "diffs/late.ab.diff|00|11\n");
        f.Write(f.Persist + "bsdiffconfig.txt", "diffs/hero.ab.diff|00|11\n");

        Assert.Equal("P", BundleConfig.GetCurrentVerNo(true, false)!.SvnNum);
        Assert.Contains(f.E.Log.Errors, m => m.Contains("The version record version.bytes is damaged", StringComparison.Ordinal));
        // Searches below the persistent folder too, since the patches lie in its diffs subfolder.
        Assert.Empty(Directory.GetFiles(f.Persist, "*.diff", SearchOption.AllDirectories));
        Assert.False(File.Exists(f.Persist + "bsdiffconfig.txt"));
        Assert.False(File.Exists(f.Persist + "bsdiff/remain.txt"));
        // With the lists gone, the patch manager finds no work and returns its default result.
        Assert.Equal(default, BsPatchManager.CheckBsdiffFiles());
    }

    /// <summary>
    /// A tie is enough: at 1.0.0 against 1.0.0 the urgent patch counts as highest, although the
    /// current record is then the packaged one. With no urgent record the answer is false.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0", true)]
    [InlineData("1.0.0", "1.0.1", true)]
    [InlineData("1.0.1", "1.0.0", false)]
    [InlineData("1.0.0", null, false)]
    public void The_urgent_patch_is_highest_when_at_least_the_current_version(string packaged, string? urgent, bool highest)
    {
        using var f = new StoreFixture();
        f.Package(("assets/AssetBundles/Android/version.bytes", Rec(packaged, "P")));
        if (urgent != null) f.Write(f.Urgent + "version.bytes", Rec(urgent, "U"));
        Assert.Equal(highest, BundleConfig.IsUrgentVerHighest(false));
        Assert.True(f.E.Log.Contains("紧急补丁版本号是否是最高版本号IsUrgentVerHighest = " + highest));

        // cached until forced
        f.Write(f.Urgent + "version.bytes", Rec("9.0.0", "U"));
        Assert.Equal(highest, BundleConfig.IsUrgentVerHighest(false));
        // The forced read sees the 9.0.0 written above, which outranks the current version in all
        // four rows.
        Assert.True(BundleConfig.IsUrgentVerHighest(true));
    }

    [Fact]
    public void Without_a_packaged_version_the_urgent_patch_is_not_the_highest()
    {
        using var f = new StoreFixture();
        f.Package(("assets/other.txt", "x"));
        f.Write(f.Urgent + "version.bytes", Rec("1.0.0", "U"));
        // There is nothing to compare with, so the answer is false with a logged error, although
        // an urgent record exists.
        Assert.False(BundleConfig.IsUrgentVerHighest(true));
        Assert.Contains(f.E.Log.Errors, m => m.Contains("no current version to compare the urgent patch with"));
    }

    [Fact]
    public void Apk_version_and_the_first_sub_package_version()
    {
        using var f = new StoreFixture();
        f.Package(("assets/a.txt", "x"));
        Assert.Equal("0.0.0.0", BundleConfig.LocalApkVersion);
        f.Write(f.Persist + "ApkVersion.bytes", Rec("3.1.0", "A"));
        Assert.Equal("3.1.0", BundleConfig.LocalApkVersion);
        f.Write(f.Persist + "ApkVersion.bytes", "garbage");
        Assert.Equal("0.0.0.0", BundleConfig.LocalApkVersion);

        // The version is the part of the name before the underscore, or the whole name when there
        // is none. An empty name gives null, not an empty string.
        foreach (var (name, version) in new[] { ("1.0.5_p1", "1.0.5"), ("1.0.5", "1.0.5"), ("", null) })
        {
            BundleConfig.Instance.OverlayFirstPackageName = name;
            Assert.Equal(version, BundleConfig.GetOverlayFirstPackageVersion());
        }
    }

    [Fact]
    public void First_package_flags_follow_the_zero_patch_mode()
    {
        // The modes need separate fixtures, because the mode depends on whether the package holds
        // NoZeroPatchVersion.txt. The first fixture is disposed before the second one sets up the
        // shared BundleConfig state again.
        using (var f = new StoreFixture())
        {
            f.Package(("assets/a.txt", "x"));
            Assert.True(BundleConfig.Instance.IsZeroPatchVersion);
            BundleConfig.SetUnzipFirstPackageOnGameStart(false);
            Assert.False(BundleConfig.HasUnzipFirstPackageOnGameStart());

            BundleConfig.SetIsFirstPackageHasPatch(true);
            // The repeated call changes nothing and so must not log a second time; Assert.Single
            // below counts on that.
            BundleConfig.SetIsFirstPackageHasPatch(true);
            Assert.True(BundleConfig.IsFirstPackageHasPatch());
            Assert.Single(f.E.Log.Messages, m => m.message == "First package has patch status :False to True");
        }
        using (var f = new StoreFixture())
        {
            f.Package(("assets/NoZeroPatchVersion.txt", ""));
            Assert.False(BundleConfig.Instance.IsZeroPatchVersion);
            Assert.True(f.E.Log.Contains("文件NoZeroPatchVersion.txt是否存在bExist =True instance.IsZeroPatchVersion = False"));
            // Outside zero-patch mode a request for false is ignored and logged, and the flag
            // stays true.
            BundleConfig.SetUnzipFirstPackageOnGameStart(false);
            Assert.True(BundleConfig.HasUnzipFirstPackageOnGameStart());
            Assert.True(f.E.Log.Contains("保持bHasUnzipFirstPackageOnGameStart=True"));
        }
    }

    /// <summary>
    /// The platform name is the last part of the packaged directory and also names the persistent
    /// folder. The urgent folder lies inside the persistent one, while the backup folder is its
    /// neighbour, as in "Android/" and "AndroidBackup/". The bundle folders end in a slash and the
    /// two Lua paths do not, which matters to code that appends a file name.
    /// </summary>
    [Theory]
    [InlineData(TargetPlatform.Android, "AssetBundles/Android", "Android")]
    [InlineData(TargetPlatform.Win, "AssetBundles/Win", "Win")]
    [InlineData(TargetPlatform.iPhone, "AssetBundles/iPhone", "iPhone")]
    public void Folders_follow_the_platform(TargetPlatform platform, string directory, string name)
    {
        using var f = new StoreFixture(platform: platform);
        var data = Application.persistentDataPath;
        Assert.Equal(platform, BundleConfig.BundlePlatform);
        Assert.Equal(directory, BundleConfig.AssetBundleDirectory);
        Assert.Equal(Application.streamingAssetsPath + "/" + directory + "/", BundleConfig.BundlesPathForStreaming);
        Assert.Equal(data + "/" + name + "/", BundleConfig.BundlesPathForPersist);
        Assert.Equal(data + "/" + name + "/UrgentPatch/", BundleConfig.BundlesUrgentPathForPersist);
        Assert.Equal(data + "/" + name + "Backup/", BundleConfig.BackupBundlePath);
        Assert.Equal(data + "/" + name + "/Lua", BundleConfig.ConfusedLuaResPath());
        Assert.Equal(data + "/" + name + "/UrgentPatch/Lua", BundleConfig.ConfuseLuaResUrgentPath());
        Assert.Equal(data + "/AppVersionRecord.txt", BundleConfig.strAppVersionRecordPath);
        Assert.Equal(Application.streamingAssetsPath + "/GameResource.zip", BundleConfig.GameResourceZipStreamingPath);
        Assert.Equal(name, BundleConfig.soundWwisePlatfromStr);

        // Puts the record under this platform's directory alone, so reading 4.0.0 shows that the
        // version lookup follows the platform as well.
        f.Package(("assets/" + directory + "/version.bytes", StoreFixture.Version("4.0.0")));
        Assert.Equal("4.0.0", BundleConfig.GetCurrentVerNo(true, false)!.VersionNum);
    }

    /// <summary>
    /// Names are lower-cased, slashes become dots, blanks become underscores, and a type suffix and
    /// ".ab" follow: "Art/Hero/Run Ctrl" turns into "art.hero.run_ctrl.rac.ab". Scenes keep their
    /// slashes. The Vo_Atlases and Vo_Fonts folders set the suffix in place of the type, and
    /// shaders share one bundle whatever their path. A run of four dots shrinks to two, not to one.
    /// </summary>
    [Theory]
    [InlineData("Art/Hero/Run Ctrl", typeof(AnimatorController), "art.hero.run_ctrl.rac.ab")]
    [InlineData("Scenes/Town", typeof(SceneAsset), "scenes/town.scene.ab")]
    [InlineData("Vo_Atlases/Main", typeof(Texture2D), "vo_atlases.main.atlas.ab")]
    [InlineData("Vo_Fonts/Main", typeof(TextAsset), "vo_fonts.main.font.ab")]
    [InlineData("Any/Path", typeof(Shader), "shaderbundle.ab")]
    [InlineData("Any/Path", typeof(ShaderVariantCollection), "shaderbundle.ab")]
    [InlineData("A....B", typeof(Texture2D), "a..b.texture2d.ab")]
    [InlineData("Ui\\Icons/Big Sword", typeof(Texture2D), "ui.icons.big_sword.texture2d.ab")]
    [InlineData("Prefabs/Hero", typeof(Engine.Object), "prefabs.hero.gameobject.ab")]
    public void Runtime_bundle_names(string uri, Type type, string expected)
    {
        using var f = new StoreFixture();
        Assert.Equal(expected, BundleConfig.EditorAssetURI2RuntimeAssetName(uri, type));
    }

    [Fact]
    public void Asset_map_names_and_type_suffixes()
    {
        using var f = new StoreFixture();
        // Unlike bundle names, asset map names keep the slash. A scene given by its bare name gets
        // the build-levels folder put in front.
        Assert.Equal("vo_scenes/buildlevels/town.sceneasset", PathManager.ComposeAssetMapName("Town", typeof(SceneAsset)));
        Assert.Equal("ui/icon.texture2d", PathManager.ComposeAssetMapName("UI/Icon", typeof(Texture2D)));
        // GetStrByType keeps the capitals; the lower-casing seen in the finished names happens
        // when they are put together.
        Assert.Equal("GameObject", BundleConfig.GetStrByType(typeof(Engine.Object)));
        Assert.Equal("GameObject", BundleConfig.GetStrByType(typeof(GameObject)));
        Assert.Equal("rac", BundleConfig.GetStrByType(typeof(RuntimeAnimatorController)));
        Assert.Equal("Material", BundleConfig.GetStrByType(typeof(Material)));
        // A name that already ends in ".ab" comes back unchanged, with no second ending.
        Assert.Equal("ui.ab", PathManager.ComposeAbName("ui.ab"));
    }
}

/*
 * Runs BundleConfig against real files in a store fixture: the record of installed app versions,
 * the check of sub-package unpacking, and the removal of downloaded bundles. Arrange sets up the
 * fixture and a replaceable version source, and each test disposes the fixture. Tests write files,
 * call BundleConfig, then check its answer, the log and the disk. Folder deletion runs on a worker
 * thread, so those tests must call WaitForBackupDeletion before looking at the folders.
 */
using Engine;
using Xunit;
using Zorv;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.store;

public class BundleConfigInstallTests
{
    sealed class Version : IAppVersionSource
    {
        /// <summary>
        /// Can be changed so that a test can play an app update in the middle of a run.
        /// </summary>
        public string Name = "1.0.0";
        public string GetAppVersionName() => Name;
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The version source is also
    /// installed in a static hook, so changing v.Name affects the next BundleConfig call.
    /// </summary>
    static (StoreFixture f, Version v) Arrange()
    {
        var f = new StoreFixture();
        f.Package(("assets/a.txt", "x"));
        var v = new Version();
        StoreHooks.AppVersion = v;
        return (f, v);
    }

    [Fact]
    public void The_installed_versions_record_gets_each_new_version_once()
    {
        var (f, v) = Arrange();
        using var _ = f;
        var record = BundleConfig.strAppVersionRecordPath;
        BundleConfig.CheckAppVersion();
        Assert.Equal("1.0.0\n", File.ReadAllText(record));
        Assert.True(f.E.Log.Contains("写入版本号 1.0.0"));
        // The version is already recorded, so this call adds no line. After the change to 1.1.0
        // the next call appends one, giving two lines from three calls.
        BundleConfig.CheckAppVersion();
        v.Name = "1.1.0";
        BundleConfig.CheckAppVersion();
        Assert.Equal("1.0.0\n1.1.0\n", File.ReadAllText(record));
        Assert.True(f.E.Log.Contains("写入版本号 1.1.0" + record));
        Assert.True(BundleConfig.IsAppbyCoverInstallation());
    }

    [Fact]
    public void Reading_the_installed_versions_record()
    {
        var (f, _) = Arrange();
        using var __ = f;
        var record = BundleConfig.strAppVersionRecordPath;

        Assert.False(BundleConfig.CheckAppVerHasInstalled(out var hasOld, ""));
        Assert.False(hasOld);
        Assert.False(BundleConfig.IsAppbyCoverInstallation());

        // hasOld tells only that a record file exists, so an empty file already makes it true
        // while the method still returns false.
        File.WriteAllText(record, "");
        Assert.False(BundleConfig.CheckAppVerHasInstalled(out hasOld, ""));
        Assert.True(hasOld);

        File.WriteAllText(record, "0.9.0\n1.0.0\n");
        Assert.True(BundleConfig.CheckAppVerHasInstalled(out hasOld, ""));
        // OldAppVersion takes the last line of the record, not the first.
        Assert.Equal("1.0.0", BundleConfig.Instance.OldAppVersion);
        Assert.False(BundleConfig.CheckAppVerHasInstalled(out hasOld, "1.2.0"));
    }

    [Theory]
    [InlineData("cut in half")]
    [InlineData("random bytes")]
    public void A_damaged_installed_versions_record_is_told_kept_aside_and_written_again(string damage)
    {
        var (f, _) = Arrange();
        using var __ = f;
        var record = BundleConfig.strAppVersionRecordPath;
        // The first case ends without a newline, like a write that was interrupted. The second
        // draws 300 bytes with a fixed seed, so each run sees the same data.
        byte[] damaged = damage == "cut in half" ? "0.9.0\n1."u8.ToArray() : new System.Random(2).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300);
        File.WriteAllBytes(record, damaged);

        // Reading is enough to detect the damage, log it and copy the exact bytes to the .damaged
        // file.
        Assert.False(BundleConfig.IsAppbyCoverInstallation());
        Assert.Contains(f.E.Log.Errors, m => m.Contains("The update record AppVersionRecord.txt is damaged", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(record + ".damaged"));
        Assert.False(BundleConfig.CheckAppVerHasInstalled(out var hasOld, ""));
        Assert.True(hasOld);
        BundleConfig.CheckAppVersion();
        // Complete lines survive the repair: 0.9.0 is kept, while the unfinished "1." is dropped
        // before 1.0.0 is added. Nothing is kept from the random bytes.
        Assert.Equal(damage == "cut in half" ? "0.9.0\n1.0.0\n" : "1.0.0\n", File.ReadAllText(record));
        Assert.True(BundleConfig.CheckAppVerHasInstalled(out _, ""));
        // The damage is reported once, although the record was read several times afterwards.
        Assert.Single(f.E.Log.Errors, m => m.Contains("is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_at_the_older_place_is_moved()
    {
        var (f, _) = Arrange();
        using var __ = f;
        var old = f.Persist + "AppVersionRecord.txt";
        f.Write(old, "0.8.0\n");
        Assert.False(BundleConfig.IsAppbyCoverInstallation());
        Assert.False(BundleConfig.CheckAppVerHasInstalled(out var hasOld, "1.0.0"));
        Assert.True(hasOld);
        Assert.Equal("0.8.0", BundleConfig.Instance.OldAppVersion);
        // The old file must be gone once its content is at the current path, so only one record
        // remains.
        Assert.False(File.Exists(old));
        Assert.Equal("0.8.0\n", File.ReadAllText(BundleConfig.strAppVersionRecordPath));
        Assert.True(f.E.Log.Contains("delete " + old + " and copy to " + BundleConfig.strAppVersionRecordPath));
    }

    /// <summary>
    /// Names two sub-packages, so the unpacking record needs two lines to count as complete.
    /// </summary>
    const string Config = "{\"status\":0,\"message\":\"\",\"data\":{\"resource_list\":{\"subPackageList\":[{\"name\":\"1.0.5_p1.zip\"},{\"name\":\"1.0.5_p2.zip\"}],\"md5FileList\":[],\"hasPatch\":0},\"domain\":\"\"}}";

    /// <summary>
    /// Each row stops the check at a different point: no config, unreadable config, a config
    /// without data, no record, too few lines, all done, and an empty package list. The last one is
    /// not complete, although zero lines match zero packages.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, "没有找到分包json文件")]
    [InlineData("{ broken", "a\nb\n", false, "如果json读取为空")]
    [InlineData("{\"status\":1}", "a\nb\n", false, "如果json读取为空")]
    [InlineData(Config, null, false, "没有找到分包解压进度记录文件")]
    [InlineData(Config, "a\n", false, "分包未解压完成")]
    [InlineData(Config, "a\nb\n", true, "分包解压完毕： 2   2")]
    [InlineData("{\"status\":0,\"data\":{\"resource_list\":{\"subPackageList\":[]}}}", "", false, "分包列表为空")]
    public void Play_while_download_sub_packages(string? config, string? unzipRecord, bool complete, string said)
    {
        var (f, _) = Arrange();
        using var __ = f;
        // Null leaves the file out altogether, which is a different case from writing an empty
        // one.
        if (config != null) f.Write(f.Persist + "SubPackageConfig.json", config);
        if (unzipRecord != null) f.Write(f.Persist + "UnZipFileRecord.txt", unzipRecord);
        Assert.Equal(complete, BundleConfig.CheckPlayingDownLoadZipComplete());
        Assert.True(f.E.Log.Contains("OverlayPatchlog--" + said));
        // The name is the first package without its .zip ending, and it stays empty unless the
        // check succeeds.
        Assert.Equal(complete ? "1.0.5_p1" : "", BundleConfig.Instance.OverlayFirstPackageName);
    }

    [Fact]
    public void Discarding_downloads_renames_the_folder_deletes_it_on_a_worker_and_wipes_the_settings()
    {
        var (f, _) = Arrange();
        using var __ = f;
        f.Write(f.Persist + "deep/er/x.ab", "x");
        f.Write(f.Persist + "version.bytes", "v");
        PlayerPrefs.SetInt("PDFirstPackageUnziped", 1);

        BundleConfig.DeleteBundlesPathForPersist();
        // The folder is renamed first and then deleted on a worker, so the checks below would race
        // with that thread without this wait.
        Assert.True(BundleConfig.WaitForBackupDeletion(10000));
        Assert.False(Directory.Exists(f.Persist));
        Assert.False(Directory.Exists(BundleConfig.BackupBundlePath));
        Assert.False(PlayerPrefs.HasKey("PDFirstPackageUnziped"));
        Assert.True(f.E.Log.Contains("Rename complete"));
        Assert.True(f.E.Log.Contains("启动线程删除文件夹" + BundleConfig.BackupBundlePath));
    }

    [Fact]
    public void A_backup_folder_left_over_is_deleted_and_the_downloads_stay()
    {
        var (f, _) = Arrange();
        using var __ = f;
        f.Write(f.Persist + "x.ab", "x");
        // An existing backup folder prevents the rename. The call then only deletes that leftover,
        // and x.ab stays where it is.
        f.Write(BundleConfig.BackupBundlePath + "old/y.ab", "y");
        BundleConfig.DeleteBundlesPathForPersist();
        Assert.True(BundleConfig.WaitForBackupDeletion(10000));
        Assert.True(File.Exists(f.Persist + "x.ab"));
        Assert.False(Directory.Exists(BundleConfig.BackupBundlePath));
        Assert.True(f.E.Log.Contains("exist,no need rename"));
    }

    [Fact]
    public void A_new_deletion_stops_the_running_one_and_finishes_the_work()
    {
        var (f, _) = Arrange();
        using var __ = f;
        // Spreads 200 files over ten folders, for example file 13 in d3, to give the first
        // deletion enough work that the second call may find it still running.
        for (int i = 0; i < 200; i++) f.Write(BundleConfig.BackupBundlePath + $"d{i % 10}/f{i}.ab", "x");
        var outside = Path.Combine(f.E.DataDir, "keep");
        f.Write(Path.Combine(outside, "kept.txt"), "kept");
        // On Windows, creating a symbolic link needs a special privilege or developer mode.
        Directory.CreateSymbolicLink(BundleConfig.BackupBundlePath + "link", outside);

        BundleConfig.DeleteBackupBundleDircectory();
        // The second call must take over the whole job: if it merely stopped the first, part of
        // the folder could remain.
        BundleConfig.DeleteBackupBundleDircectory();
        Assert.True(BundleConfig.WaitForBackupDeletion(10000));
        Assert.False(Directory.Exists(BundleConfig.BackupBundlePath));
        // a link in the backup folder is removed, never followed
        Assert.True(File.Exists(Path.Combine(outside, "kept.txt")));
    }
}

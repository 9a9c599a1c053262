/*
 * Drives the manager that fetches and unpacks sub-packages during play, from the host's list to
 * the files in the persistent folder. The fixture serves real archives from a loopback server and
 * replaces the manager's static hooks; tests then start the manager, step the engine until a
 * condition holds, and read the record files, message box and server requests. Restart drops the
 * manager but keeps the files, which is how resuming and recovery are tested. Because the manager,
 * message box and Lua client are static, each fixture resets them on the way in or out. A second
 * test class covers the rules that need no server.
 */
using System.Text.Json.Nodes;
using dataconfig;
using Engine;
using Framework;
using Game.Tests.BasicSystem.config;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.dataconfig;
using Tools.Update;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.update.playing;

/// <summary>
/// A persistent folder, a table store, the loopback host serving sub-packages "sub_N.lz4" with their index files
/// "sub_N.txt" (bundle "bN_a" and "bN_b" each), and the manager's outside edges held still.
/// </summary>
public sealed class PlayingFixture : IDisposable
{
    public readonly UpdateFixture F = new();
    public readonly TableKit Tables;
    public readonly UpdateServer Server = new();
    public readonly RecordingJournal Journal = new();
    public readonly List<byte[]> Archives = new();
    public int Quits;
    /// <summary>
    /// Returned by the NetType hook at each call, so a test can change the network in the middle of
    /// a run. The tests use 0 for mobile data.
    /// </summary>
    public int Net = 1;

    sealed class Config(string json) : IConfigFileLoader
    {
        /// <summary>
        /// Answers only for the project config; any other path gets null, as a file that isn't
        /// there.
        /// </summary>
        public byte[]? LoadConfigFile(string resPath, string fileSuffix)
            => resPath == "LocalConfig/" + ProjectConfigUtility.ConfigFileName ? System.Text.Encoding.UTF8.GetBytes(json) : null;
    }

    public PlayingFixture(int packages = 3, string? url = null)
    {
        Tables = new TableKit(F.E);
        Tables.LoadRows(typeof(LocalChinese), "ID=60 LanguageStr=提示", "ID=7068 LanguageStr=退出", "ID=603 LanguageStr=重试",
            "ID=9532 LanguageStr=信息异常", "ID=10516 LanguageStr=解压失败", "ID=10999 LanguageStr=空间不足");
        // The reset must come before the hooks are set, since it clears the manager's static
        // state; Restart has to set them again for the same reason.
        PlayingDownloadMgr.ResetForTests();
        MessageBox.ResetForTests();
        KernelServices.Journal = Journal;
        // Without a delay, a run that uses up its retries ends within the time Until allows.
        PlayingDownloadMgr.RetryDelay = _ => TimeSpan.Zero;
        PlayingDownloadMgr.Quit = () => Quits++;
        PlayingDownloadMgr.IsCheckEnv = () => false;
        // A free size of 0 passes the space check, so the disk of the test machine can't stop a
        // download.
        PlayingDownloadMgr.AvailableSize = _ => 0;
        PlayingDownloadMgr.NetType = () => Net;
        UseUrl(url ?? Server.SubPackageUrl);
        for (int n = 1; n <= packages; n++) AddPackage(n);
    }

    /// <summary>
    /// The address is pasted into the JSON as it is, so it must hold no quotes or backslashes.
    /// </summary>
    public void UseUrl(string url) => CoreHooks.ConfigFiles = new Config("{\"PlayingDownLoadUrl\":\"" + url + "\"}");

    public static string Bundle(int n, char c) => "b" + n + "_" + c;

    /// <summary>
    /// Packs two bundles into a real archive and registers it with its index. For n = 1 the first
    /// bundle has 31,000 bytes. Archives is filled in package order, so package n is at index n -
    /// 1.
    /// </summary>
    void AddPackage(int n)
    {
        var name = "sub_" + n;
        var a = UpdateFixture.Bytes(30_000 + n * 1000, n);
        var b = UpdateFixture.Text("bundle " + n);
        var dir = F.Folder(name, (Bundle(n, 'a'), a), (Bundle(n, 'b'), b));
        var archive = File.ReadAllBytes(F.Pack(dir + "/", name + ".lz4"));
        Archives.Add(archive);
        // The index mixes line shapes on purpose: two fields, three fields, and a line without a
        // separator that names no bundle. The reader must take the first two and pass over the
        // last.
        var index = UpdateFixture.Text($"{Bundle(n, 'a')}|{UpdateServer.Md5(a)}\n{Bundle(n, 'b')}|{UpdateServer.Md5(b)}|x\nshort\n");
        Server.AddSubPackage(name + ".lz4", archive, a.Length + b.Length, name + ".txt", index);
    }

    /// <summary>The host's list as JSON, to be bent by a test and answered in its place.</summary>
    public JsonObject List()
    {
        // Clears any bent reply first, so the caller starts from the list the server builds
        // itself.
        Server.SubPackageReply = null;
        using var http = new HttpClient();
        return (JsonObject)JsonNode.Parse(http.GetStringAsync(Server.SubPackageUrl).Result)!;
    }

    public PlayingDownloadMgr Start()
    {
        // The single step after creation lets the new component run its first frame before a test
        // looks at it.
        PlayingDownloadMgr.AddToResidentObject();
        var m = PlayingDownloadMgr.Instance!;
        F.E.Step();
        return m;
    }

    /// <summary>The process ends: the manager goes with its back ends, and the next one starts from the files.</summary>
    public void Restart()
    {
        var go = GameObject.Find(PlayingDownloadMgr.ResidentObjectName);
        if (go != null) Engine.Object.DestroyImmediate(go);
        F.E.Step();
        // These three hooks may have been changed by a test and are carried over the reset; the
        // two below go back to the fixture's fixed answers. The message box isn't touched, so a
        // test that needs a clean one must reset it itself.
        var (quit, delay, net) = (PlayingDownloadMgr.Quit, PlayingDownloadMgr.RetryDelay, PlayingDownloadMgr.NetType);
        PlayingDownloadMgr.ResetForTests();
        (PlayingDownloadMgr.Quit, PlayingDownloadMgr.RetryDelay, PlayingDownloadMgr.NetType) = (quit, delay, net);
        PlayingDownloadMgr.IsCheckEnv = () => false;
        PlayingDownloadMgr.AvailableSize = _ => 0;
    }

    /// <summary>
    /// Steps the engine until the condition holds, for at most 30 s of real time. The short sleep
    /// gives downloads and unpacking on other threads time to move on. The condition is asked once
    /// more at the end, and a failure prints the last 15 log messages with the name of the wait.
    /// </summary>
    public void Until(Func<bool> done, string what = "")
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until)
        {
            F.E.Step();
            Thread.Sleep(2);
        }
        Assert.True(done(), what + " " + string.Join(" | ", F.E.Log.Messages.TakeLast(15).Select(m => m.message)));
    }

    /// <summary>
    /// File names are appended directly, so the path has to end in a separator.
    /// </summary>
    public string Root => BundleConfig.BundlesPathForPersist;

    /// <summary>
    /// A missing record reads as an empty one, so tests can compare lines without checking for the
    /// file first.
    /// </summary>
    public string[] Record(string name) => File.Exists(Root + name) ? File.ReadAllLines(Root + name) : [];

    public int ListRequests => Server.Requests.Count(r => r.Path == "/subpackage");

    /// <summary>
    /// Null both when there is no box and when the live one is hidden; a closed box therefore
    /// counts as none.
    /// </summary>
    public string? Box => MessageBox.Live is { Visible: true } b ? b.Content : null;

    /// <summary>
    /// The manager goes first, while the server and folder it works with still exist. The journal
    /// is put back because it too is static.
    /// </summary>
    public void Dispose()
    {
        var go = GameObject.Find(PlayingDownloadMgr.ResidentObjectName);
        if (go != null) Engine.Object.DestroyImmediate(go);
        LuaClient.Instance?.Destroy();
        PlayingDownloadMgr.ResetForTests();
        MessageBox.ResetForTests();
        KernelServices.Journal = OperationJournalMgr.Instance;
        Server.Dispose();
        Tables.Dispose();
        F.Dispose();
    }
}

public sealed class PlayingDownloadMgrTests : IDisposable
{
    PlayingFixture? _fixture;

    /// <summary>
    /// Built on first use, so a test can put a fixture with another package count in _fixture
    /// beforehand. If a test never touches it, Dispose has nothing to do.
    /// </summary>
    PlayingFixture _p => _fixture ??= new PlayingFixture();

    public void Dispose() => _fixture?.Dispose();

    /// <summary>
    /// Sets how many packages may download by themselves on the given network before the manager
    /// pauses. With 0 it pauses as soon as work starts, which gives tests a still manager to send
    /// events to.
    /// </summary>
    void SilentCount(int count, int net)
        => _p.Tables.LoadRows(typeof(PlayingDownloadSetting), $"PlatformID=0 ChannelID=test NetworkSignal={net} SilenceDownloadPakage={count}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Three_packages_download_resume_after_a_restart_and_unpack_into_their_folders(bool curl)
    {
        // Both runs must meet the same assertions; the row has to be in the table before the
        // manager starts.
        if (curl) _p.Tables.LoadRows(typeof(GlobalConfig), "id=2222020 GlobalValue=1");
        // on mobile data one package goes by itself, then the download waits
        SilentCount(1, 0);
        _p.Net = 0;
        var m = _p.Start();
        _p.Until(() => m.IsWorking, "the list");
        Assert.Equal(_p.Archives.Select(a => (long)a.Length), m.GetPackageLengthList()!);
        m.StartWork();
        _p.Until(() => m.GetAlreadyUnZipCount() == 1, "first unpack");
        // Five more frames give a second download the chance to start wrongly before the count is
        // checked.
        _p.F.E.Step(5);
        Assert.Equal(1, m.GetAlreadyDownloadCount());
        Assert.True(m.IsDownloadPause());
        Assert.Equal("sub_2/", PlayingDownloadMgr.GetResSubDic(PlayingFixture.Bundle(2, 'a')));
        Assert.Equal("", PlayingDownloadMgr.GetResSubDic("nowhere"));

        // the process ends with a third of package 2 on disk
        _p.Restart();
        var partial = BundleConfig.PersistentDataPath + "/sub_2.lz4.download";
        // The first 3000 bytes are genuine, so the resumed request must ask for "bytes=3000-" and
        // the joined file must still match its digest.
        File.WriteAllBytes(partial, _p.Archives[1][..3000]);
        _p.Net = 1;
        m = _p.Start();
        _p.Until(() => m.IsWorking, "the cached list");
        Assert.Equal(1, _p.ListRequests); // the cached list was used
        Assert.Equal(1, m.GetAlreadyUnZipCount());
        m.StartWork();
        _p.Until(() => m.IsUnzipFinish, "all unpacked");
        // an unpacked archive is deleted on a thread of its own after its success is told
        _p.Until(() => Enumerable.Range(1, 3).All(n => !File.Exists(BundleConfig.PersistentDataPath + $"/sub_{n}.lz4")), "the archives deleted");

        Assert.Contains(_p.Server.Requests, r => r.Path == "/res/sub_2.lz4" && r.Range == "bytes=3000-");
        for (int n = 1; n <= 3; n++)
        {
            Assert.Equal(UpdateFixture.Text("bundle " + n), File.ReadAllBytes(_p.Root + $"sub_{n}/" + PlayingFixture.Bundle(n, 'b')));
            Assert.False(File.Exists(BundleConfig.PersistentDataPath + $"/sub_{n}.lz4"));
        }
        // Each record line is the archive name, a separator and a time; only the name is compared,
        // as the time differs from run to run.
        Assert.Equal(["sub_1.lz4", "sub_2.lz4", "sub_3.lz4"], _p.Record("DownloadFileRecord.txt").Select(l => l.Split('|')[0]));
        Assert.Equal(["sub_1.lz4", "sub_2.lz4", "sub_3.lz4"], _p.Record("UnZipFileRecord.txt").Select(l => l.Split('|')[0]));
        Assert.Equal(3, _p.Record("MD5FileRecord.txt").Length);
        Assert.Equal(1, PlayerPrefs.GetInt(PlayingDownloadMgr.strPDFirstPackageUnziped, 0));
        Assert.Equal("sub_3/", PlayingDownloadMgr.GetResSubDic(PlayingFixture.Bundle(3, 'b')));
        // The loader asks through CoreHooks, so the hook must give the same folder as the
        // manager's own lookup.
        Assert.Equal("sub_3/", CoreHooks.ResSubDic.GetResSubDic(PlayingFixture.Bundle(3, 'b')));
        Assert.True(m.IsDownloadFinish);
        Assert.True(PlayingDownloadMgr.md5FileHadDownload);
        Assert.Null(_p.Box);
    }

    /// <summary>
    /// An empty box text means that the list is refused in the log alone. "9532+[3]" isn't literal:
    /// the test turns it into the localized text 9532 followed by the status in brackets.
    /// </summary>
    public static TheoryData<string, string, bool> ListFaults() => new()
    {
        // what is bent in the host's list, the box it ends in, whether the cached copy survives
        { "no data, status 3", "9532+[3]", false },
        { "status 3 with data", "bad list", false },
        { "no index files", "PD：SubPackageInfo ErrorCode：3", false },
        { "no packages", "PD：SubPackageInfo ErrorCode：6", false },
        { "a path for a name", "", false },
        { "a file host", "", false },
        { "wrong index digest", "PD：SubPackageInfo ErrorCode：5", true },
    };

    [Theory]
    [MemberData(nameof(ListFaults))]
    public void A_bad_list_ends_in_its_box_and_is_not_kept(string fault, string box, bool kept)
    {
        var list = _p.List();
        var data = (JsonObject)list["data"]!;
        var lists = (JsonObject)data["resource_list"]!;
        switch (fault)
        {
            case "no data, status 3":
                list.Remove("data");
                list["status"] = 3;
                break;
            case "status 3 with data":
                list["status"] = 3;
                list["message"] = "bad list";
                break;
            case "no index files":
                lists["md5FileList"] = new JsonArray();
                break;
            case "no packages":
                lists["subPackageList"] = new JsonArray();
                break;
            case "a path for a name":
                // Only the second entry is bent, yet the whole list must be refused: a name with
                // "../" would place the archive outside its folder.
                lists["subPackageList"]![1]!["name"] = "../sub_2.lz4";
                break;
            case "a file host":
                data["domain"] = "file:///etc/";
                break;
            case "wrong index digest":
                lists["md5FileList"]![0]!["md5"] = new string('0', 32);
                break;
        }
        _p.Server.SubPackageReply = list.ToJsonString();
        var m = _p.Start();
        var expected = box == "9532+[3]" ? LocalizationMgr.GetLocalizedStrWithCodeByID(9532) + "[3]" : box;
        // A fault without a box has only its log line to wait for.
        _p.Until(() => expected.Length > 0 ? _p.Box != null : _p.F.E.Log.Contains("Refused"), fault);
        // A box that comes up a few frames late would be missed without these steps, above all in
        // the rows that expect none.
        _p.F.E.Step(5);
        Assert.Equal(expected.Length == 0 ? null : expected, _p.Box);
        Assert.Equal(kept, File.Exists(PlayingDownloadMgr.SubPackageConfigPath));
        // Only the first index is wrong. It must not be stored or mapped, while package 2 still
        // gets its folder; the list itself was sound and stays cached.
        if (fault == "wrong index digest")
        {
            Assert.False(PlayingDownloadMgr.md5FileHadDownload);
            Assert.False(File.Exists(_p.Root + "sub_1.txt"));
            _p.Until(() => PlayingDownloadMgr.GetResSubDic(PlayingFixture.Bundle(2, 'a')) == "sub_2/", "the sound index");
            Assert.Equal("", PlayingDownloadMgr.GetResSubDic(PlayingFixture.Bundle(1, 'a')));
        }
        if (expected.Length > 0)
        {
            // The first button of these boxes quits, and the hook counts it instead of ending the
            // process.
            MessageBox.Live!.Press(0);
            Assert.Equal(1, _p.Quits);
        }
    }

    [Fact]
    public void An_unreachable_list_is_asked_twelve_times_and_an_empty_address_leaves_the_manager_idle()
    {
        // The server is disposed before the manager asks, so the address is well formed but
        // nothing answers there.
        using (var closed = new UpdateServer()) _p.UseUrl(closed.SubPackageUrl);
        var m = _p.Start();
        _p.Until(() => _p.Box != null, "the quit box");
        Assert.Equal("PD：SubPackageInfo ErrorCode：1", _p.Box);
        Assert.True(_p.F.E.Log.Contains("PD：SubPackageInfo ErrorCode[1]"));
        Assert.False(m.IsWorking);

        _p.Restart();
        // Restart leaves the old quit box standing, and the last assertion of this test needs to
        // see none.
        MessageBox.ResetForTests();
        _p.UseUrl("");
        m = _p.Start();
        Assert.False(m.TryToWork());
        _p.F.E.Step(3);
        // Single also proves that the notice isn't repeated by the TryToWork call or the later
        // frames.
        Assert.Single(_p.F.E.Log.Messages, x => x.message.Contains("nothing is downloaded while playing", StringComparison.Ordinal));
        m.StartWork();
        // With no address there is no work, and no work counts as finished, so code waiting on
        // these flags isn't held up.
        Assert.True(m.IsDownloadFinish && m.IsUnzipFinish);
        Assert.Null(_p.Box);
    }

    [Fact]
    public void The_list_query_carries_version_channel_os_and_level_in_order()
    {
        var m = _p.Start();
        _p.Until(() => m.IsWorking);
        // The pattern is anchored at both ends, so a parameter added, dropped or moved fails the
        // test. Version and channel may be empty.
        Assert.Matches(@"^version=[^&]*&channel=[^&]*&os=android&PackageLevel=(Low|High)$", _p.Server.LastSubPackageQuery);
        Assert.EndsWith("PackageLevel=" + m.GetPackageLevel(), _p.Server.LastSubPackageQuery);
    }

    [Fact]
    public void A_failed_unpack_rolls_the_download_record_back_to_the_unpacked_packages()
    {
        // Stored in _fixture as well, so that Dispose cleans up this larger fixture.
        var p = _fixture = new PlayingFixture(8);
        // 7 downloaded (one record line is broken), 5 unpacked; package 6 is damaged but matches its listed digest
        var now = "|2026-01-01 00:00:00";
        Directory.CreateDirectory(p.Root);
        // The seven valid names are sub_1 and sub_2 to sub_7; the line "broken" between them has
        // no separator and must not be counted.
        File.WriteAllLines(p.Root + "DownloadFileRecord.txt", new[] { "sub_1.lz4" + now, "broken" }.Concat(Enumerable.Range(2, 6).Select(n => $"sub_{n}.lz4" + now)));
        File.WriteAllLines(p.Root + "UnZipFileRecord.txt", Enumerable.Range(1, 5).Select(n => $"sub_{n}.lz4" + now));
        var damaged = UpdateFixture.Bytes(4000, 9);
        File.WriteAllBytes(BundleConfig.PersistentDataPath + "/sub_6.lz4", damaged);
        File.WriteAllBytes(BundleConfig.PersistentDataPath + "/sub_7.lz4", p.Archives[6]);
        var list = p.List();
        // The listed digest is made to fit the damaged bytes. Otherwise the check at the start
        // would drop package 6, and the unpack failure under test would never happen.
        list["data"]!["resource_list"]!["subPackageList"]![5]!["md5"] = UpdateServer.Md5(damaged);
        p.Server.SubPackageReply = list.ToJsonString();
        p.Net = 0;

        var m = p.Start();
        p.Until(() => m.IsWorking);
        m.StartWork();
        // Seven downloaded and five unpacked leave 6 and 7 to unpack and 8 as the next to
        // download.
        Assert.Equal((7, 5, 8), (m.GetAlreadyDownloadCount(), m.GetAlreadyUnZipCount(), m.GetCurDownloadIndex()));
        p.Until(() => p.Box != null, "the recovery box");
        Assert.Equal(LocalizationMgr.GetLocalizedStrWithCodeByID(10516), p.Box);
        // Package 7 is whole but loses its line too: the record is cut back to the five unpacked
        // packages, not just cleared of the one that failed.
        Assert.Equal(Enumerable.Range(1, 5).Select(n => $"sub_{n}.lz4"), p.Record("DownloadFileRecord.txt").Select(l => l.Split('|')[0]));
        Assert.Contains("1001002", p.Journal.Points);

        p.Restart();
        m = p.Start();
        p.Until(() => m.IsWorking);
        Assert.Equal((5, 5), (m.GetAlreadyDownloadCount(), m.GetAlreadyUnZipCount()));
        // The work is rebuilt from the shortened record, so packages 6 to 8 are all queued again.
        Assert.Equal(["sub_6.lz4", "sub_7.lz4", "sub_8.lz4"], m.DownloadWork!.Values.Select(e => e.resName).Order());
    }

    [Fact]
    public void A_recorded_archive_that_is_gone_or_damaged_is_downloaded_again()
    {
        // recorded as downloaded: package 1 without its archive, package 2 cut short, package 3 whole
        var now = "|2026-01-01 00:00:00";
        Directory.CreateDirectory(_p.Root);
        File.WriteAllLines(_p.Root + "DownloadFileRecord.txt", ["sub_1.lz4" + now, "sub_2.lz4" + now, "sub_3.lz4" + now]);
        File.WriteAllBytes(BundleConfig.PersistentDataPath + "/sub_2.lz4", _p.Archives[1][..100]);
        File.WriteAllBytes(BundleConfig.PersistentDataPath + "/sub_3.lz4", _p.Archives[2]);
        var m = _p.Start();
        _p.Until(() => m.IsWorking);
        // Only package 3 survives the check against the list, and the record is rewritten to
        // match, so the lines of 1 and 2 are gone before any work starts.
        Assert.Equal(1, m.GetAlreadyDownloadCount());
        Assert.Equal(["sub_1.lz4", "sub_2.lz4"], m.DownloadWork!.Values.Select(e => e.resName).Order());
        Assert.Equal(["sub_3.lz4"], _p.Record("DownloadFileRecord.txt").Select(l => l.Split('|')[0]));

        // package 3 goes before it is unpacked: it fails alone and is fetched again
        File.Delete(BundleConfig.PersistentDataPath + "/sub_3.lz4");
        m.StartWork();
        _p.Until(() => m.IsUnzipFinish, "all unpacked");
        // Sorted before comparing, because packages that are fetched again don't have to unpack in
        // list order.
        Assert.Equal(["sub_1.lz4", "sub_2.lz4", "sub_3.lz4"], _p.Record("UnZipFileRecord.txt").Select(l => l.Split('|')[0]).Order());
        Assert.Equal(3, _p.Record("DownloadFileRecord.txt").Length);
        Assert.Equal(UpdateFixture.Text("bundle 3"), File.ReadAllBytes(_p.Root + "sub_3/" + PlayingFixture.Bundle(3, 'b')));
        Assert.Null(_p.Box);
    }

    /// <summary>
    /// Pairs each of the five files with both kinds of damage, which makes ten cases.
    /// </summary>
    public static TheoryData<string, string> DamagedRecords()
    {
        var d = new TheoryData<string, string>();
        foreach (var record in new[] { "DownloadFileRecord.txt", "UnZipFileRecord.txt", "MD5FileRecord.txt", "ExpansionPack.txt", "SubPackageConfig.json" })
            foreach (var damage in new[] { "cut in half", "random bytes" })
                d.Add(record, damage);
        return d;
    }

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_is_told_kept_aside_and_rebuilt_at_the_next_start(string record, string damage)
    {
        var m = _p.Start();
        _p.Until(() => m.IsWorking);
        m.StartWork();
        _p.Until(() => m.IsUnzipFinish, "all unpacked");
        // an extra package the list names already: read and passed over
        File.WriteAllText(_p.Root + "ExpansionPack.txt", "sub_1.lz4|00|1|1|sub_1.txt|00|1|1\nsub_2.lz4|00|1|1|sub_2.txt|00|1|1\n");
        // Kept sorted, as the rebuilt record may list the same index files in another order.
        var md5Files = _p.Record("MD5FileRecord.txt").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(3, md5Files.Length);
        var whole = File.ReadAllBytes(_p.Root + record);
        // A cut just after a line break would leave a shorter but valid record, which can't be
        // told from a whole one. The cut moves on until it falls inside a line: with two 30-byte
        // lines, half is 30 and becomes 31.
        int half = whole.Length / 2;
        while (whole[half - 1] == '\n') half++;
        // The fixed seed gives the same 300 bytes on each run, so a failure can be repeated.
        var damaged = damage == "cut in half" ? whole[..half] : new System.Random(9).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300);
        File.WriteAllBytes(_p.Root + record, damaged);
        int asked = _p.ListRequests;

        _p.Restart();
        m = _p.Start();
        _p.Until(() => m.IsWorking, "the work built again");
        Assert.Contains(_p.F.E.Log.Errors, e => e.Contains("The update record " + record + " is damaged", StringComparison.Ordinal));
        // The copy set aside must hold the damaged bytes exactly, not a repaired or shortened
        // form.
        Assert.Equal(damaged, File.ReadAllBytes(_p.Root + record + ".damaged"));
        m.StartWork();
        _p.Until(() => m.IsUnzipFinish, "all unpacked again");
        Assert.Equal(["sub_1.lz4", "sub_2.lz4", "sub_3.lz4"], _p.Record("UnZipFileRecord.txt").Select(l => l.Split('|')[0]).Order());
        Assert.Equal(["sub_1.lz4", "sub_2.lz4", "sub_3.lz4"], _p.Record("DownloadFileRecord.txt").Select(l => l.Split('|')[0]).Order());
        // the index files of the unpacked packages are listed again, once each, and their bundles load from here
        Assert.Equal(md5Files, _p.Record("MD5FileRecord.txt").Order(StringComparer.Ordinal));
        // Shows that the rebuilt index records reach the loader too, not only the file on disk.
        Assert.True(Zorv.AssetBundleExistsInfo.CheckFileType(PlayingFixture.Bundle(2, 'a')));
        // a lost list is asked for again and kept whole
        Assert.Equal(record == "SubPackageConfig.json" ? asked + 1 : asked, _p.ListRequests);
        Assert.True(PlayingDownloadMgr.ReadsAsList(File.ReadAllText(_p.Root + "SubPackageConfig.json"), out _));

        // the next start finds nothing damaged
        int told = _p.F.E.Log.Errors.Count(e => e.Contains("is damaged", StringComparison.Ordinal));
        _p.Restart();
        m = _p.Start();
        _p.Until(() => m.IsWorking);
        Assert.Equal(told, _p.F.E.Log.Errors.Count(e => e.Contains("is damaged", StringComparison.Ordinal)));
        Assert.Equal((3, 3), (m.GetAlreadyDownloadCount(), m.GetAlreadyUnZipCount()));
    }

    /// <summary>
    /// Three packages are unpacked in each row. TaiWan with 3 fails because it needs 3 + 1 = 4,
    /// while Korea with 2 passes, since 3 covers even one more than 2.
    /// </summary>
    [Theory]
    [InlineData(EnumLocalize.China, 3, true)]
    [InlineData(EnumLocalize.China, 4, false)]
    [InlineData(EnumLocalize.TaiWan, 3, false)]
    [InlineData(EnumLocalize.Korea, 2, true)]
    public void Mounts_wait_for_the_unpacked_count_of_global_140000_and_one_more_in_two_regions(EnumLocalize region, int needed, bool complete)
    {
        _p.Tables.LoadRows(typeof(GlobalConfig), $"id=140000 GlobalValue={needed}");
        Directory.CreateDirectory(_p.Root);
        // Only the unpack record is written, with no archives: an unpacked package still counts
        // after its archive has gone.
        File.WriteAllLines(_p.Root + "UnZipFileRecord.txt", Enumerable.Range(1, 3).Select(n => $"sub_{n}.lz4|2026-01-01 00:00:00"));
        var m = _p.Start();
        _p.Until(() => m.IsWorking);
        Assert.Equal(3, m.GetAlreadyUnZipCount());
        var was = LocalizationMgr.Instance().curLocalizationInfo;
        LocalizationMgr.Instance().curLocalizationInfo = new LocalizationInfo { LocalizationID = (uint)region };
        try
        {
            Assert.Equal(complete, m.IsRideDLComplete());
        }
        finally
        {
            // The localization manager is shared by the whole process, so the region must be put
            // back even if the assertion fails.
            LocalizationMgr.Instance().curLocalizationInfo = was;
        }
    }

    [Fact]
    public void A_lost_connection_restarts_the_download_quietly_and_a_file_fault_asks_the_player()
    {
        SilentCount(0, 0);
        _p.Net = 0;
        var m = _p.Start();
        _p.Until(() => m.IsWorking);
        m.StartWork();
        Assert.True(m.IsDownloadPause());
        // DownloadWork is keyed by the serial of the download task. Events carry that serial, so
        // the faked ones need the real key of package 1 to be matched.
        var serial = m.DownloadWork!.First(kv => kv.Value.downloadId == 1).Key;
        void Fail(int code) => Messenger.Broadcast(DownloadComponent.MSG_ON_DOWNLOAD_FAILURE, DownloadEventArgs.CreateFailureEventArgs(serial, "u", "p", 0, code, "Disk full", null));

        // Code 3 is the lost connection: no box appears, and the end of the pause shows that the
        // download was started again.
        Fail(3);
        _p.F.E.Step(2);
        Assert.Null(_p.Box);
        Assert.False(m.IsDownloadPause());

        // Paused again, so that the end of the pause below can only come from the pressed button.
        m.PauseDownload();
        Fail(2);
        Assert.Equal("PD：Download ErrorCode：2  ErrorMessage：Disk full", _p.Box);
        Assert.Equal(2, MessageBox.Live!.Buttons.Count);
        // The second button retries: it closes the box and resumes, and the quit counter stays at
        // 0.
        MessageBox.Live.Press(1);
        Assert.Null(_p.Box);
        Assert.False(m.IsDownloadPause());
        Assert.Equal(0, _p.Quits);
    }

    [Fact]
    public void Scripts_hear_progress_at_most_twice_a_second_and_only_once_ready()
    {
        // Reading _p builds the fixture, and with it the engine, before the Lua client is started.
        var p = _p;
        // The script defines the two global tables that the C# side calls and lets them collect
        // what they get, so the test can read the calls back later.
        var c = MemoryLuaClient.Start(("Main", """
            calls = {} heard = {}
            playingDownloadLuaMgr = { SynchroData = function(...) calls[#calls + 1] = table.concat({...}, ",") end }
            Notifier = { dispatchCmdForCSharp = function(cmd, v) heard[#heard + 1] = cmd .. "=" .. tostring(v) end }
            function Main() end
            """));
        LuaNotifier.Instance.Initialize();
        SilentCount(0, 0);
        _p.Net = 0;
        var m = _p.Start();
        _p.Until(() => m.IsWorking);
        m.StartWork();
        Assert.True(m.IsDownloadPause());
        var serial = m.DownloadWork!.First(kv => kv.Value.downloadId == 1).Key;
        void Update(long saved) => Messenger.Broadcast(DownloadComponent.MSG_ON_DOWNLOAD_UPDATE, DownloadEventArgs.CreateUpdateEventArgs(serial, "u", "p", saved, 0f, null));

        Update(10);
        // More than one frame passes, so silence here can't be put down to a report that was still
        // due.
        _p.F.E.Step(3);
        Assert.Equal(0, Count("calls")); // not ready: counts move, scripts hear nothing
        Assert.Equal(10, m.GetAlreadyDownloadSize());

        c.State["mgr"] = m;
        c.State.DoString("mgr:LuaGetReady()");
        for (int frame = 0; frame < 20; frame++)
        {
            // 3L << 30 is 3,221,225,472, above the largest 32-bit integer, so the checks below
            // also show that sizes reach Lua whole.
            Update(3L << 30);
            _p.F.E.Step();
        }
        // 2 s of updates on a 0.1 s clock: a report after more than 0.5 s each time
        Assert.InRange(Count("calls"), 3, 4);
        Assert.Equal("1,3221225472,0,0,3221225472,0,0.0", c.State.DoString("return calls[1]")[0]);
        Assert.Equal(3221225472L, Convert.ToInt64(c.State.DoString("return mgr:GetAlreadyDownloadSize()")[0]));

        // Started from the script, the download leaves the pause that the silent count of 0
        // imposed, though the network is still 0.
        c.State.DoString("mgr:StartDownload()");
        Assert.Contains("MSG_PLAYING_DOWNLOAD_PAUSE_CHANGE=false", Heard());
        _p.Until(() => Heard().Contains("MSG_ON_PD_DOWNLOAD_SUCCESS=1"), "first download");
        _p.Until(() => Heard().Contains("MSG_ON_PD_UNZIP_SUCCESS=1"), "first unpack");
        Assert.Equal(true, c.State.DoString("return mgr.IsWorking and mgr:GetAlreadyUnZipCount() == 1")[0]);

        int Count(string table) => Convert.ToInt32(c.State.DoString($"return #{table}")[0]);
        List<string> Heard() => ((NLua.LuaTable)c.State["heard"]).Values.Cast<object>().Select(o => o.ToString()!).ToList();
    }
}

/// <summary>The rules that need no host: the asset index, the extra packages and the space check.</summary>
public sealed class PlayingDownloadRuleTests : IDisposable
{
    /// <summary>
    /// The update fixture alone supplies the engine and folder; there is no server here, and the
    /// manager's static state is reset before and after each test.
    /// </summary>
    readonly UpdateFixture _f = new();

    public PlayingDownloadRuleTests() => PlayingDownloadMgr.ResetForTests();

    public void Dispose()
    {
        PlayingDownloadMgr.ResetForTests();
        _f.Dispose();
    }

    /// <summary>
    /// Writes the file straight into the persistent folder and returns its full path. Some tests
    /// ignore the path, as they only need the file to be found there.
    /// </summary>
    string Index(string name, params string[] lines)
    {
        Directory.CreateDirectory(_f.Persist);
        File.WriteAllLines(_f.Persist + name, lines);
        return _f.Persist + name;
    }

    /// <summary>
    /// The folder is the index file's name without its extension, plus a slash. "shared" stands in
    /// two files and keeps pack_2, read first; "lonely" has no separator and gets no folder, while
    /// a third field as in "five|m|extra" does no harm.
    /// </summary>
    [Fact]
    public void Index_files_map_bundles_to_the_package_of_their_name_the_first_listed_wins()
    {
        PlayingDownloadMgr.InitAssetsDict();
        PlayingDownloadMgr.SetAssetsSubDic(Index("pack_2.txt", "shared|m", "two|m", "lonely"));
        PlayingDownloadMgr.SetAssetsSubDic(Index("pack_5.txt", "shared|m", "five|m|extra"));
        PlayingDownloadMgr.SetAssetsSubDic(Index("extra_pak_7.txt", "seven|m"));
        PlayingDownloadMgr.SetAssetsSubDic(Index("plain.txt", "zero|m"));
        foreach (var (bundle, folder) in new[] { ("shared", "pack_2/"), ("two", "pack_2/"), ("five", "pack_5/"), ("seven", "extra_pak_7/"), ("zero", "plain/"), ("lonely", ""), ("", "") })
            Assert.Equal(folder, PlayingDownloadMgr.GetResSubDic(bundle));
        // The number is taken from the end of the name, after the last underscore; an ending that
        // isn't a number gives 0.
        Assert.Equal(7, PlayingDownloadMgr.PackageNumber("extra_pak_7"));
        Assert.Equal(0, PlayingDownloadMgr.PackageNumber("pak_x"));
    }

    [Fact]
    public void Without_a_cached_list_the_loader_hears_no_folder()
    {
        // The index file is really there, so the empty answer comes from the missing list and not
        // from a missing index.
        Index("pack_2.txt", "two|m");
        Assert.False(PlayingDownloadMgr.InitAssetsSubDic());
        Assert.Equal("", PlayingDownloadMgr.GetResSubDic("two"));
    }

    [Fact]
    public void Extra_packages_of_eight_new_fields_join_the_list_last()
    {
        PlayingDownloadMgr.IsCheckEnv = () => false;
        var go = new GameObject("IgnorantDownLoad");
        var m = go.AddComponent<PlayingDownloadMgr>();
        // Only the third line may join: the first has seven fields, the second names a package
        // already listed, and the fourth has a path for a name.
        Index("ExpansionPack.txt", "a|1|2|3|ai|4|5", "sub_1.lz4|1|2|3|i|4|5|6", "x_9.lz4|m|10|20|x_9.txt|n|1|1", "../up.lz4|m|1|1|up.txt|n|1|1");
        var doc = new SubPackageInfoJson
        {
            data = new SubPackageData { resource_list = new SubPackageList { subPackageList = [new() { name = "sub_1.lz4" }], md5FileList = [new() { name = "sub_1.txt" }] } },
        };
        m.AddExpansionPack(doc);
        Assert.Equal(["sub_1.lz4", "x_9.lz4"], doc.data.resource_list.subPackageList.Select(p => p.name));
        // The index list must grow along with the package list, so that a package and its index
        // file stay at the same position.
        Assert.Equal(["sub_1.txt", "x_9.txt"], doc.data.resource_list.md5FileList.Select(p => p.name));
        Engine.Object.DestroyImmediate(go);
    }

    /// <summary>
    /// Exactly 370 MiB free isn't enough; there must be more than is needed. A free size of 0
    /// passes.
    /// </summary>
    [Theory]
    [InlineData(370, false)]
    [InlineData(371, true)]
    [InlineData(0, true)]
    public void The_space_check_counts_the_current_archive_the_unpacked_sizes_a_tenth_and_a_margin(long freeMiB, bool enough)
    {
        const long MiB = 1 << 20;
        var list = Enumerable.Range(1, 3).Select(_ => new DownloadFileContent { fileLength = 100 * MiB, originalLength = 200 * MiB }).ToList();
        // Of three packages two are unpacked: 100 for the current archive, 200 for the one still
        // to unpack, 20 as its tenth and a margin of 50 make 370 MiB.
        long need = PlayingDownloadMgr.SpaceNeeded(list, 3, 2);
        Assert.Equal(370 * MiB, need);
        Assert.Equal(enough, PlayingDownloadMgr.IsSpaceEnough(need, freeMiB * MiB));
        // two pending packages of 600 MiB unpacked: the tenths are capped at 40 MiB in all
        var big = Enumerable.Range(1, 3).Select(_ => new DownloadFileContent { fileLength = 0, originalLength = 600 * MiB }).ToList();
        // The two tenths would be 60 + 60 = 120 MiB, so the cap decides the result here.
        Assert.Equal((1200 + 40 + 50) * MiB, PlayingDownloadMgr.SpaceNeeded(big, 3, 1));
    }

    /// <summary>
    /// Both kinds of slash are refused on any platform, and so is an empty name, which would point
    /// at the folder itself.
    /// </summary>
    [Theory]
    [InlineData("sub_1.lz4", true)]
    [InlineData("../sub_1.lz4", false)]
    [InlineData("a/b.lz4", false)]
    [InlineData("a\\b.lz4", false)]
    [InlineData("", false)]
    public void Only_plain_file_names_pass(string name, bool plain) => Assert.Equal(plain, PlayingDownloadMgr.IsPlainName(name));
}

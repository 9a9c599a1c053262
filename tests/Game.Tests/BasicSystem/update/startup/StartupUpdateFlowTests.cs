/*
 * Drives the start-up update end to end against a local update server: version check, download,
 * MD5 check, unpacking, binary patching and kernel start. The constructor builds a fresh world of
 * package, patch, SDK and script loader on top of static state that it first resets. A test then
 * sets a fault or a reply and shows the update screen, mostly through Run, which steps frames
 * until the kernel is up or a message box is visible. Results are read from the journal, the
 * server's request list, the persistent folder and two counters for quits and restarts. Dispose
 * resets the same statics, so the tests depend on not running side by side.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.BasicSystem.resource;
using Game.Tests.BasicSystem.resource.store;
using Game.Tests.presentation.ui.core;
using Tools.Update;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.update.startup;

/// <summary>An SDK whose patches lie on the update host and whose restarts are counted.</summary>
public sealed class PatchHostSdk(string resUrl) : SDKBaseComponent("rec")
{
    public int Restarts;

    /// <summary>
    /// The setter passes the text to the inherited mServerListCnt; the review environment test uses
    /// it to put a server list in place after start-up.
    /// </summary>
    public string ServerList { set => mServerListCnt = value; }

    public override string GetResUrl() => resUrl;

    public override void RestartApp() => Restarts++;

    /// <summary>
    /// Asks SystemInfo, whose availableBytesOverride the storage tests set: 10 gives the case of
    /// too little room, 0 the case of storage that cannot be read.
    /// </summary>
    public override long GetSDCardAvailSize() => Engine.SystemInfo.GetAvailableBytes(Engine.Application.persistentDataPath);
}

/// <summary>The start-up update from the update screen to the kernel, against the loopback update host.</summary>
public sealed class StartupUpdateFlowTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly UpdateServer _server = new();
    readonly RecordingJournal _journal = new();
    readonly PatchHostSdk _sdk;
    /// <summary>
    /// Raised by the delegate put into AssetUpdateManager.Quit, so a quit shows up as a number and
    /// the test process lives on.
    /// </summary>
    int _quits;
    /// <summary>
    /// The same name is the key for server faults, the last part of the request path
    /// "/res/patch_1_0_1.zip" and the file name looked for in the download folder.
    /// </summary>
    const string Name = "patch_1_0_1.zip";

    /// <summary>
    /// Answers for the project configuration alone, whatever suffix is asked for, and returns null
    /// for other paths.
    /// </summary>
    sealed class Config(string json) : IConfigFileLoader
    {
        public byte[]? LoadConfigFile(string resPath, string fileSuffix)
            => resPath == "LocalConfig/" + ProjectConfigUtility.ConfigFileName ? System.Text.Encoding.UTF8.GetBytes(json) : null;
    }

    public StartupUpdateFlowTests()
    {
        // Must come before the assignments below, because Reset also puts back the default SDK
        // factory and would undo them. The engine, server and journal already exist here, as field
        // initialisers run before the constructor body.
        Reset();
        _sdk = new PatchHostSdk(_server.ResourceUrl);
        _e.InstallResources();
        _e.Manifest("{\"SDKTag\":\"rec\"}");
        // Returns the one instance for whatever tag is asked, so the Restarts a test reads belongs
        // to the SDK the program uses. It is set before InitEnv so that the environment is set up
        // with this factory in place.
        SDKFactory.CreateReleaseComponent = _ => _sdk;
        SDKManager.InitEnv();
        KernelServices.Journal = _journal;
        var scripts = new MemoryLuaLoader();
        scripts.Scripts["Main"] = "function Main() end";
        KernelServices.ScriptLoader = scripts;
        AssetUpdateManager.Quit = () => _quits++;
        // the packaged version record and the file the patch's diff rewrites
        var apk = Path.Combine(_e.DataDir, "base.apk");
        // The path is fixed here, and WriteApk writes its package to the same "base.apk"; the two
        // must stay equal.
        ResourcesPath.ResetForTests(apk);
        WriteApk(null);
        CoreHooks.ConfigFiles = new Config("{\"VersionCheckUrl\":\"" + _server.VersionUrl + "\"}");
        // the patch: a newer version record, a script and a binary diff of the packaged note
        var patch = Path.Combine(_e.DataDir, "work", "patch") + "/";
        var newNote = UpdateFixture.Text("patched note");
        Directory.CreateDirectory(patch + "Lua");
        Directory.CreateDirectory(patch + "bsdiff");
        // Replace returns the text unchanged when it finds no match, so this relies on
        // StoreFixture.Version writing exactly "SvnNum":"7" with no spaces. The record then
        // differs from the packaged one in version and in SvnNum.
        File.WriteAllText(patch + "version.bytes", StoreFixture.Version("1.0.1").Replace("\"SvnNum\":\"7\"", "\"SvnNum\":\"8\""));
        File.WriteAllText(patch + "Lua/patched.lua", "return 1");
        File.WriteAllBytes(patch + "bsdiff/note.diff", BsDiffWriter.Make(OldNote, newNote));
        // One line per diff: its path in the patch, the MD5 of the file before patching and the
        // MD5 after. The second sum is how a note that is already new can be told from one still
        // to be patched.
        File.WriteAllText(patch + "bsdiffconfig.txt", $"bsdiff/note.diff|{UpdateServer.Md5(OldNote)}|{UpdateServer.Md5(newNote)}\n");
        // The package lies beside the patch folder and not inside it, so it does not become part
        // of its own contents.
        var package = Path.Combine(_e.DataDir, "work", Name);
        Assert.True(LZ4Helper.CompressDirectory(patch, null, package, false));
        _server.AddPatch(Name, "1.0.1", File.ReadAllBytes(package));
        GameAppInstaller.CreateUIRoot();
        // KernelUp reads GameKernel.Current without a null check, so this kernel has to exist
        // before a test steps its first frame.
        GameKernel.CreateForVisionUpdate();
    }

    /// <summary>
    /// Built anew on each read, but with equal bytes: the packaged file, the base of the diff and
    /// the first MD5 in bsdiffconfig.txt all have to describe the same content.
    /// </summary>
    static byte[] OldNote => UpdateFixture.Text("packaged note");

    /// <summary>The application package: the version record, the note the patch rewrites and, when given, the resource archive.</summary>
    void WriteApk(byte[]? archive)
    {
        var zip = new ZipFixture()
            .Add("assets/AssetBundles/Android/version.bytes", StoreFixture.Version("1.0.0"))
            .Add("assets/AssetBundles/Android/note", OldNote)
            .Add("assets/NoZeroPatchVersion.txt", "x");
        // Without the archive the entry is missing altogether, and the start takes the path that
        // logs a failed unpack and still goes on.
        if (archive != null) zip.Add("assets/" + BundleConfig.GameResourceZipName, archive);
        File.WriteAllBytes(Path.Combine(_e.DataDir, "base.apk"), zip.ToBytes());
        // Some tests write the package a second time after the constructor did, so the loader is
        // released once the new file is in place.
        StreamingAssetLoad.Release();
    }

    /// <summary>A resource archive of the version record "1.0.0" and a note.</summary>
    byte[] Archive()
    {
        // The closing slash matters, since the file names below are appended to this string
        // directly.
        var dir = Path.Combine(_e.DataDir, "work", "first") + "/";
        Directory.CreateDirectory(dir);
        File.WriteAllText(dir + "ApkVersion.bytes", "{\"VersionNum\":\"1.0.0\"}");
        File.WriteAllText(dir + "firstnote", "shipped");
        var file = Path.Combine(_e.DataDir, "work", "GameResource.zip");
        Assert.True(LZ4Helper.CompressDirectory(dir, null, file, false));
        return File.ReadAllBytes(file);
    }

    /// <summary>
    /// Runs before and after each test, because these values are static and outlive the test
    /// object. A new static that the update changes needs its reset here, or one test's state
    /// reaches the next.
    /// </summary>
    static void Reset()
    {
        KernelKit.Reset();
        SDKManager.ResetForTests();
        StartupServices.Reset();
        GameAppInstaller.ResetForTests();
        UpdateSys.ResetForTests();
        UIKit.Reset();
        // Android matches the "assets/AssetBundles/Android/" entries that WriteApk puts into the
        // package.
        ResourceKit.Reset(TargetPlatform.Android);
        AssetUpdateRecord.ResetForTests();
        AssetBundleExistsInfo.ResetForTests();
        PlayingDownloadLog.ResetForTests();
        UpdateHooks.Reset();
        UpdateRecordsService.ResetForTests();
        ThreadDownLoad.ResetForTests();
        // a device fact another test set (a small memory would refuse play)
        HardwareInfo.Reset();
        SDKFactory.CreateReleaseComponent = tag => new SDKBaseComponent(tag ?? "");
    }

    /// <summary>
    /// The Lua client goes while the services it was started with are still set; Reset then clears
    /// them. The server and the engine, which the steps above may still need, are disposed last.
    /// </summary>
    public void Dispose()
    {
        SystemInfo.availableBytesOverride = null;
        LuaClient.Instance?.Destroy();
        Reset();
        ResourcesPath.ResetForTests(null);
        _server.Dispose();
        _e.Dispose();
    }

    /// <summary>
    /// Used as a plain prefix, as in Persist + "note", so the path has to end with a separator.
    /// </summary>
    string Persist => BundleConfig.BundlesPathForPersist;

    /// <summary>
    /// Tells the small kernel made for the update from the started one by its number of services.
    /// CreateForVisionUpdate has to leave at most two, or Run would stop before its first frame.
    /// </summary>
    bool KernelUp => GameKernel.Current!.Services.Count() > 2;

    /// <summary>Shows the update screen and steps frames (the download and unpack run on threads) until the kernel or a box.</summary>
    void Run()
    {
        // Reaching the 20 second limit raises nothing here: the loop just ends, and the caller's
        // assertion on KernelUp or on the box reports it. A box that is absent or hidden keeps the
        // loop going.
        UpdateSys.Instance.ShowUpdateUI();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && !KernelUp && MessageBox.Live is not { Visible: true })
        {
            _e.Step();
            Thread.Sleep(2);
        }
        _e.Step(2);
    }

    [Fact]
    public void The_shown_screen_plays_its_video_background_until_the_kernel_takes_over()
    {
        UpdateSys.Instance.ShowUpdateUI();
        var screen = UpdateSys.Instance.Screen!;
        Assert.Same(screen.transform.Find("root"), AssetUpdateCG.Background!.transform.parent);
        Assert.False(screen.transform.Find("background")!.gameObject.activeSelf);
        Assert.NotNull(AssetUpdateCG.MediaPlayer);
        // The screen is taken down directly, with no frame stepped, so this checks the clean-up in
        // Destroy apart from the kernel start.
        UpdateSys.Instance.Destroy();
        Assert.Null(AssetUpdateCG.Background);
        Assert.Null(AssetUpdateCG.MediaPlayer);
    }

    [Fact]
    public void A_patch_is_downloaded_checked_unpacked_and_patched_and_then_the_kernel_starts_once()
    {
        Run();
        Assert.True(KernelUp);
        // The filter drops other journal points, so they may lie between these six, but each of
        // the six has to occur exactly once and in this order.
        Assert.Equal(new[] { "6", "7", "8", "9", "10", "11" }, _journal.Points.Where(p => p is "6" or "7" or "8" or "9" or "10" or "11"));
        Assert.Equal(1, _journal.Points.Count(p => p == "11"));
        Assert.Equal("1.0.1", VersionInfoData.CurrentVersionNum);
        Assert.Equal("patched note", File.ReadAllText(Persist + "note"));
        Assert.True(File.Exists(Persist + "Lua/patched.lua"));
        Assert.Contains("Lua/patched.lua", File.ReadAllLines(AssetUpdateRecord.Instance.RecordPath));
        // GetFiles throws when the folder is missing, so this asks for a download folder that
        // exists and is empty.
        Assert.Empty(Directory.GetFiles(Path.Combine(_e.DataDir, "patch")));
        Assert.Null(GameObject.Find("version_update_ui"));
        Assert.Equal((0, 0), (_quits, _sdk.Restarts));
        Assert.Single(_server.Requests, r => r.Path == "/res/" + Name);
    }

    // a damaged version record reads as the packaged version: the patch comes and unpacks again, and its diff,
    // finding the note new already, goes rather than stays behind unapplied
    [Fact]
    public void A_damaged_version_record_brings_the_patch_again_and_leaves_no_diff_behind()
    {
        Run();
        Assert.True(KernelUp);
        // Cut off after the colon, so it is not valid JSON.
        File.WriteAllText(Persist + "version.bytes", "{\"VersionNum\":");
        LuaClient.Instance?.Destroy();
        // A new update kernel brings KernelUp back to false. With the started one still current,
        // the second Run would end at once and test nothing.
        GameKernel.CreateForVisionUpdate();
        Run();
        Assert.True(KernelUp);
        Assert.Equal(2, _server.Requests.Count(r => r.Path == "/res/" + Name));
        Assert.Contains(_e.Log.Errors, m => m.Contains("The version record version.bytes is damaged", StringComparison.Ordinal));
        // The colon before "note" is the full-width character; an ASCII colon would not match the
        // logged text.
        Assert.True(_e.Log.Contains("local ab file is new and md5 is right,skip,file：note"));
        Assert.Equal("patched note", File.ReadAllText(Persist + "note"));
        Assert.False(File.Exists(Persist + "bsdiff/note.diff"));
        Assert.False(File.Exists(Persist + "bsdiffconfig.txt"));
        Assert.Equal("1.0.1", VersionInfoData.CurrentVersionNum);
    }

    /// <summary>
    /// A row sets either a package fault or a version reply. "404x99" refuses far more often than
    /// the eleven tries made before the box appears, so no try succeeds.
    /// </summary>
    public static TheoryData<string, string?, string?, string, int> Failures => new()
    {
        // case, fault of the package, version reply, journal error, buttons of the box
        { "404 after the automatic restarts", "404x99", null, "3000004", 2 },
        { "wrong MD5", "md5", null, "3000006", 1 },
        { "bad JSON", null, "not json", "3000003", 1 },
        { "an unknown status", null, "{\"status\":7,\"message\":\"closed\"}", "3000003", 1 },
        { "a null entry in the patch list", null, "{\"status\":0,\"data\":{\"type\":\"res\",\"res_list\":[null]}}", "3000003", 1 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_stops_in_the_box_with_its_journal_error_and_leaves_no_package(string name, string? fault, string? reply, string error, int buttons)
    {
        if (fault != null) _server.Faults[Name] = FileFault.Parse(fault);
        // Null leaves the server to its own answer, which offers the patch added in the
        // constructor; the fault rows need that to reach the download.
        _server.VersionReply = reply;
        Run();
        Assert.False(KernelUp, name);
        Assert.Contains(error, _journal.Points);
        Assert.Equal(buttons, MessageBox.Live!.Buttons.Count);
        Assert.False(File.Exists(Path.Combine(_e.DataDir, "patch", "patch_1_0_1.zip")));
        Assert.False(File.Exists(Persist + "note"));
        if (reply == "{\"status\":7,\"message\":\"closed\"}") Assert.Equal("closed", MessageBox.Live.Content);
        // Holds for the three rows with a bad version reply. The MD5 row also has a single button,
        // but its fault keeps it out of the quit check.
        if (buttons == 1 && fault == null)
        {
            MessageBox.Live.Press(0);
            Assert.Equal(1, _quits);
        }
    }

    // the box's retry after the automatic restarts ran out gets all its restarts again, not one failure
    [Fact]
    public void The_retry_after_the_automatic_restarts_ran_out_restarts_as_often_again()
    {
        // eleven answers spend the first try and its ten restarts; four more fail after the retry
        _server.Faults[Name] = FileFault.Parse("404x15");
        Run();
        Assert.False(KernelUp);
        Assert.Equal(11, _server.Requests.Count(r => r.Path == "/res/" + Name));
        var box = MessageBox.Live!;
        Assert.Equal(2, box.Buttons.Count);
        box.Press(1);
        // A second box ends the wait too, so a retry that gives up early fails at once, with the
        // text of that box as the message.
        WaitFrames(() => KernelUp || MessageBox.Live is { Visible: true });
        Assert.True(KernelUp, MessageBox.Live?.Content);
        // Eleven requests before the box, four more refused after the retry, and one that
        // succeeds: 11 + 4 + 1 = 16. A retry with a single try would have stopped at 12.
        Assert.Equal(16, _server.Requests.Count(r => r.Path == "/res/" + Name));
        Assert.Equal("patched note", File.ReadAllText(Persist + "note"));
    }

    [Fact]
    public void Too_little_memory_refuses_play_in_a_box_that_quits_before_any_version_check()
    {
        HardwareInfo.sMemoryTotal = 1_000_000;
        Run();
        Assert.False(KernelUp);
        var box = MessageBox.Live!;
        Assert.Equal("设备内存不足，无法运行游戏", box.Content);
        Assert.Single(box.Buttons);
        // With no request to "/version", the refusal is shown to come before the server is asked
        // at all.
        Assert.DoesNotContain(_server.Requests, r => r.Path == "/version");
        box.Press(0);
        Assert.Equal(1, _quits);
    }

    [Fact]
    public void Nothing_to_update_starts_the_kernel_without_a_download_and_a_new_program_asks_first()
    {
        // Status -1 means there is nothing to update: journal point 8 stays out and no package is
        // requested. The question about a new program is covered by the next test.
        _server.VersionReply = "{\"status\":-1}";
        Run();
        Assert.True(KernelUp);
        Assert.DoesNotContain("8", _journal.Points);
        Assert.DoesNotContain(_server.Requests, r => r.Path.StartsWith("/res/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_program_shows_its_question_with_cancel_and_confirm()
    {
        // Type "bin" announces a whole new program, where "res" announces resource patches.
        _server.VersionReply = "{\"status\":0,\"data\":{\"type\":\"bin\",\"bin_url\":\"ftp://host/app\"}}";
        Run();
        Assert.False(KernelUp);
        var box = MessageBox.Live!;
        Assert.Equal(2, box.Buttons.Count);
        box.Press(1);
        // the address is no http(s) address: it is not opened, and the program quits
        Assert.Equal(1, _quits);
        Assert.True(_e.Log.Contains("not an http(s) address"));
    }

    /// <summary>
    /// Tests the condition before stepping, so no frame passes when it already holds. After 10
    /// seconds it returns without an error, and the caller has to assert the result itself.
    /// </summary>
    void WaitFrames(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            _e.Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void The_scripts_check_again_in_game_and_are_called_once_when_nothing_is_to_do()
    {
        _server.VersionReply = "{\"status\":-1}";
        Run();
        var lua = LuaClient.GetMainState()!;
        lua.DoString("""
            calls = 0
            function onVersion() calls = calls + 1 end
            checker = Framework.CheckVersionManager.Create("onVersion")
            """);
        // Taken before the next frame is stepped; the check started by Create is expected to reach
        // the server after this point, which gives asked + 1 below.
        int asked = _server.Requests.Count(r => r.Path == "/version");
        // Lua numbers arrive as boxed doubles, and the cast must name exactly that type: unboxing
        // to int would throw.
        WaitFrames(() => (double)lua["calls"] == 1);
        Assert.Equal(1.0, lua["calls"]);
        Assert.Equal(asked + 1, _server.Requests.Count(r => r.Path == "/version"));
        // the function is dropped after its one call: a second check calls nothing
        lua.DoString("checker:CheckVersion()");
        WaitFrames(() => _server.Requests.Count(r => r.Path == "/version") == asked + 2);
        // The server has noted the request before the program has handled the reply. These frames
        // give an unwanted second call time to show.
        _e.Step(5);
        Assert.Equal(1.0, lua["calls"]);
        // a new patch asks for a restart through the SDK
        _server.VersionReply = null;
        lua.DoString("checker:CheckVersion()");
        WaitFrames(() => MessageBox.Live is { Visible: true });
        Assert.Equal("发现新的资源版本，请重新启动游戏", MessageBox.Live!.Content);
        MessageBox.Live.Press(0);
        Assert.Equal(1, _sdk.Restarts);
    }

    [Fact]
    public void In_the_review_environment_the_in_game_check_still_asks_and_then_only_calls_the_scripts()
    {
        _server.VersionReply = "{\"status\":-1}";
        Run();
        // The copy supplies the keys for the loop and the values that the finally block puts back,
        // since the table is static and a failed assertion must not leave it changed.
        var saved = new Dictionary<string, string>(VersionCheck.ReviewServers);
        try
        {
            // Each key gets the same host, so the test does not depend on which entry the program
            // looks up. The server list then names that host with a port, which makes the
            // environment count as review.
            foreach (var key in saved.Keys) VersionCheck.ReviewServers[key] = "review.example";
            _sdk.ServerList = "[\"review.example:9000\"]";
            // an answer that would otherwise ask for a restart
            _server.VersionReply = null;
            var lua = LuaClient.GetMainState()!;
            lua.DoString("""
                calls = 0
                function onVersion() calls = calls + 1 end
                Framework.CheckVersionManager.Create("onVersion")
                """);
            int asked = _server.Requests.Count(r => r.Path == "/version");
            WaitFrames(() => (double)lua["calls"] == 1);
            _e.Step(5);
            Assert.Equal(1.0, lua["calls"]);
            Assert.Equal(asked + 1, _server.Requests.Count(r => r.Path == "/version"));
            Assert.Equal(0, _sdk.Restarts);
            Assert.False(MessageBox.Live is { Visible: true });
        }
        finally
        {
            foreach (var (key, value) in saved) VersionCheck.ReviewServers[key] = value;
        }
    }

    [Fact]
    public void Short_storage_waits_for_a_retry_and_unreadable_storage_lets_the_update_go_on()
    {
        // The package has no resource archive here, so the shortage is met at the patch, with
        // error 3000001. With an archive it is met earlier, as 3000005.
        SystemInfo.availableBytesOverride = 10;
        Run();
        Assert.False(KernelUp);
        Assert.Contains("3000001", _journal.Points);
        var box = MessageBox.Live!;
        Assert.Equal("重试", box.Buttons.Single().caption);
        // the storage cannot be read now: reported, and the update goes on to the kernel
        SystemInfo.availableBytesOverride = 0;
        box.Press(0);
        WaitFrames(() => KernelUp);
        Assert.True(KernelUp);
        Assert.Contains("3000007", _journal.Points);
        Assert.True(_e.Log.Contains("Cannot get access to the sd card"));
    }

    /// <summary>
    /// Holds the outcome of the last unpack as one sentence; the next start reads it to decide
    /// whether to unpack again.
    /// </summary>
    string DecompressLog => Path.Combine(Application.persistentDataPath, AssetUpdateManager.DecompressLogName);

    // what the persistent folder holds before the start (the unpack log, the unpacked version record): unpacked?
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("Game resource decompress success!", "1.0.0", false)]
    [InlineData("Game resource decompress success!", "0.9.0", true)] // the program is newer than what was unpacked
    [InlineData("Game resource decompress success!", null, true)] // no record reads "0.0.0.0"
    [InlineData("Game resource decompress fail!", "1.0.0", true)]
    public void The_shipped_resources_are_unpacked_once_per_program_version(string? log, string? unpackedVersion, bool unpacks)
    {
        WriteApk(Archive());
        if (log != null) File.WriteAllText(DecompressLog, log);
        if (unpackedVersion != null)
        {
            Directory.CreateDirectory(Persist);
            File.WriteAllText(Persist + "ApkVersion.bytes", "{\"VersionNum\":\"" + unpackedVersion + "\"}");
        }
        _server.VersionReply = "{\"status\":-1}";
        Run();
        Assert.True(KernelUp);
        // "firstnote" exists in the archive alone, so its presence proves the unpack. For the row
        // with success and "1.0.0" the folder holds just the record written above, and the file
        // stays absent.
        Assert.Equal(unpacks, File.Exists(Persist + "firstnote"));
        if (!unpacks) return;
        Assert.Equal("shipped", File.ReadAllText(Persist + "firstnote"));
        Assert.Equal("1.0.0", BundleConfig.LocalApkVersion);
        Assert.Equal("Game resource decompress success!", File.ReadAllText(DecompressLog));
        // the copy taken out of the application package is gone
        Assert.Empty(Directory.GetFiles(Application.persistentDataPath, "*.unpack"));
    }

    [Fact]
    public void Short_storage_for_the_shipped_resources_asks_until_a_retry_finds_room()
    {
        WriteApk(Archive());
        _server.VersionReply = "{\"status\":-1}";
        SystemInfo.availableBytesOverride = 10;
        Run();
        Assert.False(KernelUp);
        Assert.Contains("3000005", _journal.Points);
        var box = MessageBox.Live!;
        Assert.StartsWith("存储空间不足，解压资源需要", box.Content);
        // The room for the shipped resources is checked before the version is asked for.
        Assert.DoesNotContain(_server.Requests, r => r.Path == "/version");
        // still short: asked again
        box.Press(0);
        _e.Step(3);
        Assert.Equal(2, _journal.Points.Count(p => p == "3000005"));
        SystemInfo.availableBytesOverride = null;
        // Live is read again because the repeated question may be a different box from the one
        // held in the local variable.
        MessageBox.Live!.Press(0);
        WaitFrames(() => KernelUp);
        Assert.True(KernelUp);
        Assert.True(File.Exists(Persist + "firstnote"));
    }

    [Fact]
    public void A_program_without_a_resource_archive_goes_on_and_tries_again_next_time()
    {
        _server.VersionReply = "{\"status\":-1}";
        Run();
        Assert.True(KernelUp);
        // A failure text makes the next start unpack again even if the version matches, as the
        // last row of the theory above shows.
        Assert.Equal("Game resource decompress fail!", File.ReadAllText(DecompressLog));
        Assert.True(_e.Log.Contains("ships no resource archive"));
    }

    // the region: whether the speed line shows, once a second, during a download of about three seconds
    [Theory]
    [InlineData(EnumLocalize.Vietnam, true)]
    [InlineData(EnumLocalize.China, false)]
    public void The_download_speed_shows_once_a_second_in_the_region_that_shows_it(EnumLocalize region, bool shown)
    {
        LocalizationMgr.Instance().curLocalizationInfo = new LocalizationInfo { LocalizationID = (uint)region };
        int size = (int)new FileInfo(Path.Combine(_e.DataDir, "work", Name)).Length;
        // A third of the size per second makes the download last about three seconds: 3000 bytes
        // give "rate@1000". Max keeps the rate above zero for a package of fewer than three bytes.
        _server.Faults[Name] = FileFault.Parse("rate@" + Math.Max(1, size / 3));
        UpdateSys.Instance.ShowUpdateUI();
        var label = UpdateSys.Instance.Screen!.transform.Find("root/update/lab_speed")!.GetComponent<UILabel>()!;
        var seen = new List<string>();
        var at = new List<float>();
        var until = DateTime.UtcNow.AddSeconds(20);
        // Has the same end conditions as Run, but is written out here because the label must be
        // read after each frame.
        while (DateTime.UtcNow < until && !KernelUp && MessageBox.Live is not { Visible: true })
        {
            _e.Step();
            // Records changes of a text that is not empty; the count test comes first because
            // seen[^1] throws on an empty list. Two updates with equal text count as one.
            if (label.text.Length > 0 && (seen.Count == 0 || seen[^1] != label.text))
            {
                seen.Add(label.text);
                at.Add(Time.realtimeSinceStartup);
            }
            Thread.Sleep(2);
        }
        Assert.True(KernelUp);
        Assert.Equal(shown, seen.Count > 0);
        if (!shown) return;
        // With fewer than two entries the loop below would compare nothing and pass without
        // checking the interval.
        Assert.True(seen.Count >= 2, "the speed line changed " + seen.Count + " times");
        // no change within a second of the last (on the program's clock)
        for (int i = 1; i < at.Count; i++) Assert.True(at[i] - at[i - 1] >= 0.999f, $"changes {at[i - 1]} and {at[i]}");
        // Two amounts in KB, then the speed in KB or MB per second, each with two decimals, such
        // as "1.25KB/3.75KB 1.25KB/s".
        Assert.All(seen, t => Assert.Matches(@"^\d+\.\d\dKB/\d+\.\d\dKB \d+\.\d\d[KM]B/s$", t));
        Assert.Contains(seen, t => !t.EndsWith(" 0.00KB/s", StringComparison.Ordinal));
    }
}

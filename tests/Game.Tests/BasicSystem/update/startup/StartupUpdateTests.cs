/*
 * Exercises the patch download, the version request, the message box and the warning tip against
 * real collaborators: a loopback update host and a test engine. A download test writes any partial
 * and validator files first, queues a DownLoadFile on a ThreadDownLoad component, then polls the
 * record's isDownFinished and failed flags until a deadline. It then compares the bytes on disk
 * and the requests the host recorded. The downloader and the UI keep static state, so setup and
 * Dispose reset it around each test. The version tests build a query, post it and parse the answer
 * without a component.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.presentation.ui.core;
using Tools.Update;
using Xunit;

namespace Game.Tests.BasicSystem.update.startup;

/// <summary>The threaded patch download against the loopback update host, one row per fault.</summary>
public sealed class PatchDownloadTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly UpdateServer _server = new();
    /// <summary>
    /// The length fixes the numbers in the rows: a fault at 0.5 leaves 20000 bytes, so the resume
    /// has to ask "bytes=20000-". Partials made with seed 9 differ from this content, so any of
    /// their bytes left in the result fails the final comparison.
    /// </summary>
    readonly byte[] _file = UpdateFixture.Bytes(40_000, 7);
    const string Name = "patch_1_0_1.zip";

    public PatchDownloadTests()
    {
        ThreadDownLoad.ResetForTests();
        _server.AddPatch(Name, "1.0.1", _file);
    }

    public void Dispose()
    {
        // The downloader's static state is cleared while the host and the engine still exist, and
        // only then are those two disposed.
        ThreadDownLoad.ResetForTests();
        _server.Dispose();
        _e.Dispose();
    }

    /// <summary>
    /// The last column is also a count: one entry for each request, in order, with "-" for a
    /// request that carried no Range header. In the wrong-start row the second request asks for
    /// byte 3000 again, which shows that the refused answer added nothing to the partial.
    /// </summary>
    public static TheoryData<string, string?, int, bool, string[]> Cases => new()
    {
        // case, fault, partial bytes (-1 none; -2 longer than the file; -3 the whole file; -4 its first 3000, -5 and -6 the
        // same beside a validator of random bytes or cut in half), ends complete, the Range headers asked
        { "normal", null, -1, true, ["-"] },
        { "stall resumed", "stall@0.5", -1, true, ["-", "bytes=20000-"] },
        { "truncation resumed", "truncate@0.5", -1, true, ["-", "bytes=20000-"] },
        { "range ignored: written from 0", "norange", 3000, true, ["bytes=3000-"] },
        { "206 from the wrong byte refused, then resumed", "wrongstart@1000", -4, true, ["bytes=3000-", "bytes=3000-"] },
        { "longer partial deleted", null, -2, true, ["-"] },
        { "whole partial completes without a request", null, -3, true, [] },
        { "changed file comes back whole", "change@0.5", -1, true, ["-", "bytes=20000-"] },
        { "404 fails every time", "404x9", -1, false, ["-", "-", "-"] },
        { "partial whose validator is damaged starts again", null, -5, true, ["-"] },
        { "partial whose validator is cut in half starts again", null, -6, true, ["-"] },
    };

    /// <summary>
    /// Lays out the partial and validator for the row, then queues the same record up to three
    /// times, as long as it isn't finished. The outcome is read from the final file, the leftovers
    /// beside it and the host's request list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_download_resumes_or_fails_as_the_host_answers(string name, string? fault, int partial, bool complete, string[] ranges)
    {
        if (fault != null) _server.Faults[Name] = FileFault.Parse(fault);
        var told = new System.Collections.Concurrent.ConcurrentQueue<string>();
        _server.Log = told.Enqueue;
        var dir = Path.Combine(_e.DataDir, "patch");
        Directory.CreateDirectory(dir);
        var df = new DownLoadFile { remoteFile = _server.ResourceUrl + "/" + Name, localFile = dir + "/" + Name, totalSize = _file.Length, md5 = UpdateServer.Md5(_file) };
        if (partial == -2) File.WriteAllBytes(df.PartialFile, UpdateFixture.Bytes(_file.Length + 10, 9));
        else if (partial == -3) File.WriteAllBytes(df.PartialFile, _file);
        else if (partial is -4 or -5 or -6) File.WriteAllBytes(df.PartialFile, partial == -4 ? _file[..3000] : UpdateFixture.Bytes(3000, 9));
        // Two kinds of damage: 60 bytes drawn from all 256 values with a fixed seed, so each run
        // writes the same ones, and a tag whose opening quote is never closed.
        byte[]? damagedValidator = partial switch
        {
            -5 => new System.Random(4).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 60),
            -6 => System.Text.Encoding.ASCII.GetBytes("\"5f3a9c"),
            _ => null,
        };
        // The positive case is the 3000-byte row. Its bytes are not the file's first 3000, so the
        // download passes only if the host's whole answer overwrites them instead of being
        // appended.
        if (damagedValidator != null) File.WriteAllBytes(df.ValidatorFile, damagedValidator);
        else if (partial > 0) File.WriteAllBytes(df.PartialFile, UpdateFixture.Bytes(partial, 9));
        var go = new GameObject("dl");
        var dl = go.AddComponent<ThreadDownLoad>();
        // One frame gets the worker going; the clock and timeout below are then set before any
        // record is queued, so the first read already runs under them.
        _e.Step();
        // a stall is told by the test's clock, moved on while no byte comes: a minute of it, and no real wait
        var clock = new DrivenClock();
        dl.Clock = clock;
        // Measured on the driven clock: four moves of 15 s make up the 60 s, so a stall is noticed
        // after a few polls.
        dl.readTimeoutMs = 60_000;
        bool stalls = fault?.StartsWith("stall") == true;
        ThreadDownLoad.BeingAssetUpdate = true;
        int calls = 0;
        // Three attempts bound the row that never succeeds, which is why the 404 case expects
        // exactly three requests. A finished record leaves the loop early.
        for (int attempt = 0; attempt < 3 && !df.isDownFinished; attempt++)
        {
            // The flag has to be cleared before queueing again, or the wait below would end at
            // once on the previous attempt's failure.
            df.failed = false;
            dl.AddEvent(df, _ => Interlocked.Increment(ref calls));
            // This limit is real time, apart from the driven clock, so a download that hangs ends
            // in a failed assertion and not in an endless loop.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!df.isDownFinished && !df.failed && DateTime.UtcNow < until)
            {
                Thread.Sleep(5);
                // the host holds the first answer at its half: from there on, each look moves the clock 15 s
                if (stalls && attempt == 0 && df.downSize == _file.Length / 2) clock.Advance(TimeSpan.FromSeconds(15));
            }
        }
        Assert.True(complete == df.isDownFinished, name);
        if (complete)
        {
            Assert.Equal(_file, File.ReadAllBytes(df.localFile));
            Assert.False(File.Exists(df.PartialFile));
            Assert.False(File.Exists(df.ValidatorFile));
            // A partial that is already whole brings no bytes from the host, so that row may
            // finish without its callback having run.
            Assert.True(calls > 0 || partial == -3);
        }
        else Assert.False(File.Exists(df.localFile));
        // A damaged validator is reported as an error and kept under a ".damaged" name with its
        // bytes unchanged, while the download itself still completes from byte 0.
        if (damagedValidator != null)
        {
            Assert.Contains(_e.Log.Errors, m => m.Contains("The update record " + Name + ".download.etag is damaged", StringComparison.Ordinal));
            Assert.Equal(damagedValidator, File.ReadAllBytes(df.ValidatorFile + ".damaged"));
        }
        var asked = _server.Requests.Where(r => r.Path == "/res/" + Name).ToList();
        Assert.Equal(ranges, asked.Select(r => r.Range ?? "-").ToArray());
        // a stalled answer never ends, so the host says when it holds one (a watcher waits on that line)
        Assert.Equal(stalls, told.Contains($"stalled {Name} after {_file.Length / 2} bytes"));
        if (fault?.StartsWith("change") == true)
        {
            // the resume named the first answer's validator, which no longer matched: the whole file came back
            Assert.NotNull(asked[1].IfRange);
            Assert.Equal(200, asked[1].Status);
        }
        Engine.Object.DestroyImmediate(go);
    }

    /// <summary>
    /// The record is queued before the first frame, so the worker finds it, or the emptied queue,
    /// when it starts. Whichever way a case ends, there must be no request, no callback and no
    /// local file.
    /// </summary>
    [Theory]
    [InlineData("finished record")]
    [InlineData("missing folder")]
    [InlineData("address that is no http")]
    [InlineData("cleared before the worker ran")]
    public void A_record_that_cannot_or_need_not_start_asks_the_host_nothing(string name)
    {
        var dir = Path.Combine(_e.DataDir, "patch");
        if (name != "missing folder") Directory.CreateDirectory(dir);
        var remote = name == "address that is no http" ? "ftp://127.0.0.1/" + Name : _server.ResourceUrl + "/" + Name;
        var df = new DownLoadFile { remoteFile = remote, localFile = dir + "/" + Name, totalSize = _file.Length, isDownFinished = name == "finished record" };
        var go = new GameObject("dl");
        var dl = go.AddComponent<ThreadDownLoad>();
        ThreadDownLoad.BeingAssetUpdate = true;
        int calls = 0;
        dl.AddEvent(df, _ => Interlocked.Increment(ref calls));
        if (name.StartsWith("cleared", StringComparison.Ordinal)) dl.ClearEvent();
        // the worker starts at the first frame
        _e.Step();
        var until = DateTime.UtcNow.AddSeconds(5);
        // Each case shows its end differently: the finished record by a log line, the two bad
        // starts by the failed flag. The cleared record leaves no sign, so there is nothing to
        // wait for.
        bool Settled() => name switch
        {
            "finished record" => _e.Log.Contains("--httpDownFile-->"),
            "cleared before the worker ran" => true,
            _ => df.failed,
        };
        while (!Settled() && DateTime.UtcNow < until) Thread.Sleep(5);
        // The asserts below are about things that must not happen, so a late request or callback
        // gets a moment to appear first.
        Thread.Sleep(100);
        Assert.True(Settled(), name);
        Assert.Empty(_server.Requests);
        Assert.Equal(0, calls);
        Assert.False(File.Exists(df.localFile));
        // The finished record logs the same tag, but not as an error; only the two cases that
        // cannot start may put it among the errors.
        bool startFailed = name is "missing folder" or "address that is no http";
        Assert.Equal(startFailed, _e.Log.Errors.Any(m => m.Contains("--httpDownFile-->", StringComparison.Ordinal)));
        Engine.Object.DestroyImmediate(go);
    }

    /// <summary>
    /// A trickle keeps a plain read timeout from firing, so a separate speed limit has to end it.
    /// With each read counted as four seconds, a read would need to bring 400 bytes to hold 100
    /// bytes a second.
    /// </summary>
    [Fact]
    public void A_host_that_sends_a_byte_now_and_then_fails_below_the_low_speed_and_is_resumed()
    {
        var dir = Path.Combine(_e.DataDir, "patch");
        Directory.CreateDirectory(dir);
        var df = new DownLoadFile { remoteFile = _server.ResourceUrl + "/" + Name, localFile = dir + "/" + Name, totalSize = _file.Length, md5 = UpdateServer.Md5(_file) };
        _server.Faults[Name] = FileFault.Parse("rate@20");
        var go = new GameObject("dl");
        var dl = go.AddComponent<ThreadDownLoad>();
        _e.Step();
        var clock = new DrivenClock();
        dl.Clock = clock;
        ThreadDownLoad.BeingAssetUpdate = true;
        // each read that brings bytes is taken as four seconds after the one before, on the download's own thread right
        // after it, so that the read watch is wound again from the new time: moved from this thread instead, a look
        // late on a busy machine saw two reads at once and moved the clock past the watch wound between them
        dl.AddEvent(df, _ => clock.Advance(TimeSpan.FromSeconds(4)));
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!df.failed && !df.isDownFinished && DateTime.UtcNow < until) Thread.Sleep(2);
        Assert.True(df.failed, "the slow answer neither failed nor finished; " + df.downSize + " bytes came");
        Assert.True(_e.Log.Contains("below 100 bytes a second"));
        // The length is taken before the retry, because the resume must start at exactly this byte
        // and the partial grows from there.
        long kept = new FileInfo(df.PartialFile).Length;
        // a few bytes, far from the whole file: the slow spell ended it, not the end of the file
        Assert.InRange(kept, 1, 200);

        // the host is well again: the flow's next try resumes where the partial ends
        _server.Faults.Clear();
        df.failed = false;
        dl.AddEvent(df, _ => { });
        until = DateTime.UtcNow.AddSeconds(10);
        while (!df.isDownFinished && !df.failed && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(df.isDownFinished);
        Assert.Equal(_file, File.ReadAllBytes(df.localFile));
        // The second request starts where the slow answer left off, so the few bytes it brought
        // were kept and not fetched again.
        Assert.Equal(["-", "bytes=" + kept + "-"], _server.Requests.Where(r => r.Path == "/res/" + Name).Select(r => r.Range ?? "-"));
        Engine.Object.DestroyImmediate(go);
    }

    /// <summary>
    /// The partial of 40050 bytes is below the expected 40100, so it is not dropped as too long,
    /// yet it lies past the host's 40000 and the range is answered with 416. The whole file that
    /// follows is 100 bytes short of the expected size, so the record fails.
    /// </summary>
    [Fact]
    public void A_416_restarts_from_the_first_byte_and_a_short_whole_file_fails()
    {
        // the host's file is shorter than the partial the client holds for a longer package
        var dir = Path.Combine(_e.DataDir, "patch");
        Directory.CreateDirectory(dir);
        var df = new DownLoadFile { remoteFile = _server.ResourceUrl + "/" + Name, localFile = dir + "/" + Name, totalSize = _file.Length + 100, md5 = "" };
        File.WriteAllBytes(df.PartialFile, UpdateFixture.Bytes(_file.Length + 50, 3));
        var go = new GameObject("dl");
        var dl = go.AddComponent<ThreadDownLoad>();
        _e.Step();
        ThreadDownLoad.BeingAssetUpdate = true;
        dl.AddEvent(df, _ => { });
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!df.isDownFinished && !df.failed && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(df.failed);
        // Both requests come from the single AddEvent: after the 416 the worker asks again without
        // a range on its own, with no new attempt from the caller.
        Assert.Equal(new[] { (416, "bytes=" + (_file.Length + 50) + "-"), (200, "-") }, _server.Requests.Select(r => (r.Status, r.Range ?? "-")));
        Assert.False(File.Exists(df.localFile));
        Engine.Object.DestroyImmediate(go);
    }
}

/// <summary>The signed version request as the host checks it, and the reading of its answers.</summary>
public sealed class VersionRequestTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly UpdateServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _e.Dispose();
    }

    static Zorv.VersionInfo Info(string v) => new() { OsType = "android", VersionNum = v, ChannelNum = "test", SvnNum = "1" };

    /// <summary>
    /// Posts three queries in turn: a valid one for 1.0.0 that is offered the patch, the same one
    /// with a value altered after signing, and a freshly signed one already at the patch's version.
    /// </summary>
    [Fact]
    public void The_host_takes_the_signed_query_and_refuses_a_changed_one()
    {
        _server.AddPatch("patch_1_0_1.zip", "1.0.1", new byte[] { 1, 2, 3 });
        var query = VersionCheck.BuildQuery(Info("1.0.0"));
        var (text, isError) = VersionCheck.Post(_server.VersionUrl, query);
        Assert.False(isError);
        var reply = VersionCheck.Parse(text, out _)!;
        Assert.Equal((0, "res"), (reply.status, reply.data!.type));
        var p = reply.data.res_list!.Single();
        Assert.Equal(("1.0.1", "patch_1_0_1.zip", 3), (p.ver, p.res_name, p.size));
        // Null means the list is acceptable; otherwise the result is a text giving the reason.
        Assert.Null(VersionCheck.CheckPatchList(reply.data.res_list!));
        // The whole sorted key set is compared, so a parameter added to or dropped from the query
        // fails here too.
        Assert.Equal(new[] { "bin_ver", "channel_id", "game_id", "hardware_lv", "os", "request_ver", "sign", "timestamp" }, _server.LastQuery.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(("30", "test", "1.0.0"), (_server.LastQuery["game_id"], _server.LastQuery["channel_id"], _server.LastQuery["request_ver"]));
        // one changed value breaks the signature
        var forged = VersionCheck.Parse(VersionCheck.Post(_server.VersionUrl, query.Replace("request_ver=1.0.0", "request_ver=0.9.0")).text, out _)!;
        Assert.Equal(1001, forged.status);
        // at the patch's version there is nothing to do
        var none = VersionCheck.Parse(VersionCheck.Post(_server.VersionUrl, VersionCheck.BuildQuery(Info("1.0.1"))).text, out _)!;
        Assert.Equal(-1, none.status);
    }

    /// <summary>
    /// The expected nulls come through the null-conditional reads: text that is no JSON yields no
    /// reply, and the status -1 answer yields a reply without data.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":-1}", false, -1, null)]
    [InlineData("{\"status\":0,\"data\":{\"type\":\"bin\",\"bin_url\":\"https://example.invalid/app\"}}", false, 0, "bin")]
    [InlineData("not json", true, null, null)]
    public void Answers_are_read_or_called_unreadable(string text, bool unreadable, int? status, string? type)
    {
        var reply = VersionCheck.Parse(text, out var bad);
        Assert.Equal(unreadable, bad);
        Assert.Equal(status, reply?.status);
        Assert.Equal(type, reply?.data?.type);
    }

    /// <summary>
    /// The third value is a fragment looked for in the refusal, or null for an accepted entry. The
    /// refused names cover a step to the parent folder, a rooted path and a backslash.
    /// </summary>
    [Theory]
    [InlineData("1.0.1", "patch.zip", null)]
    [InlineData("1.x", "patch.zip", "dotted")]
    [InlineData("1.0.1", "../patch.zip", "relative")]
    [InlineData("1.0.1", "/etc/patch.zip", "relative")]
    [InlineData("1.0.1", "a\\b.zip", "relative")]
    public void A_patch_list_needs_dotted_versions_and_relative_names(string ver, string name, string? why)
    {
        var r = VersionCheck.CheckPatchList([new PatchPackage { ver = ver, res_name = name, size = 1, md5 = new string('a', 32) }]);
        if (why == null) Assert.Null(r);
        else Assert.Contains(why, r);
    }

    [Theory]
    [InlineData("https://host/p.zip", true, true)]
    [InlineData("http://127.0.0.1:9/p.zip", true, true)]
    [InlineData("http://host/p.zip", true, false)]
    [InlineData("http://host/p.zip", false, true)]
    [InlineData("file:///etc/passwd", false, false)]
    public void Release_builds_take_plain_http_only_to_this_machine(string url, bool release, bool open)
        => Assert.Equal(open, VersionCheck.MayOpen(url, release));
}

/// <summary>The shared message box with one and with three buttons.</summary>
public sealed class UpdateMessageBoxTests : IDisposable
{
    readonly TestEngine _e = new();

    /// <summary>
    /// Static UI state from an earlier test is cleared first, and the resources are installed
    /// before the UI root is created.
    /// </summary>
    public UpdateMessageBoxTests()
    {
        UIKit.Reset();
        GameAppInstaller.ResetForTests();
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
    }

    public void Dispose()
    {
        GameAppInstaller.ResetForTests();
        UIKit.Reset();
        _e.Dispose();
    }

    /// <summary>
    /// The template has three button nodes whatever the count; with one event their active states
    /// must read true, false, false. Each action records its own index, so crossed or repeated
    /// handlers show up in the pressed list.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_shown_button_runs_its_own_action_and_the_rest_are_hidden(int count)
    {
        var box = MessageBox.Shared();
        var pressed = new List<int>();
        box.ShowMessageBox("t", "c", Enumerable.Range(0, count).Select(i => new ButtonEvent("b" + i, () => pressed.Add(i))).ToArray());
        var screen = box.Screen!;
        var buttons = Enumerable.Range(0, 3).Select(i => screen.transform.Find("buttons/btn_" + i)!).ToArray();
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < count), buttons.Select(b => b.gameObject.activeSelf));
        for (int i = 0; i < count; i++)
        {
            Assert.Equal("b" + i, buttons[i].Find("lb")!.GetComponent<UILabel>()!.text);
            // The click handlers are run directly, without any pointer input.
            EventDelegate.Execute(buttons[i].GetComponent<UIButton>()!.onClick);
        }
        Assert.Equal(Enumerable.Range(0, count), pressed);
        Assert.Same(box, MessageBox.Shared());
        MessageBox.DestroyMessageBox();
        Assert.Null(MessageBox.Live);
    }

    [Fact]
    public void A_second_tip_replaces_the_first_and_the_kernel_destroys_it()
    {
        WarningTipManager.ShowTip();
        var first = WarningTipManager.Tip;
        WarningTipManager.ShowTip();
        Assert.NotNull(WarningTipManager.Tip);
        Assert.NotSame(first, WarningTipManager.Tip);
        // A destroyed engine object compares equal to null although the C# reference remains, so
        // this holds once the first tip has been destroyed.
        Assert.False(first != null && first);
        WarningTipManager.DestroyUI();
        Assert.Null(WarningTipManager.Tip);
    }
}

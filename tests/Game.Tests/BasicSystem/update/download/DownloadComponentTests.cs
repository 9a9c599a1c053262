using Engine;
using Fixtures;
using Framework;
using Tools.Update;
using Xunit;

namespace Game.Tests.BasicSystem.update.download;

/// <summary>
/// Every back end against the loopback update host, one row per fault: the component's two agents (1, 2) over
/// plain HTTP and the curl downloader (3) over TLS checked against a test authority.
/// </summary>
public sealed class DownloadComponentTests : IDisposable
{
    // short frames of fake time: a stall is noticed after 2 s of fake time without waiting that long; the curl
    // handle's low-speed rule runs on a clock of its own that moves only once the host has gone silent
    readonly TestEngine _e = new(frameDelta: 0.02f);
    readonly UpdateServer _plain = new();
    readonly UpdateServer _tls = new(tls: TestCa.ServerCertificate);
    readonly IDisposable _trust;
    readonly byte[] _file = UpdateFixture.Bytes(10_000, 7);
    const string Name = "res_a.bin";

    public DownloadComponentTests()
    {
        _plain.AddPatch(Name, "1", _file);
        _tls.AddPatch(Name, "1", _file);
        _trust = TestCa.Trust(_e.DataDir);
    }

    public void Dispose()
    {
        _trust.Dispose();
        _plain.Dispose();
        _tls.Dispose();
        _e.Dispose();
    }

    UpdateServer Host(int backEnd) => backEnd == 3 ? _tls : _plain;

    string Target(string name) => Path.Combine(_e.DataDir, "dl", name);

    /// <summary>One back end and what it published on the bus (records are reused, so each is copied).</summary>
    sealed class Run : IDisposable
    {
        public readonly List<(string kind, int serial, long saved, int code)> Events = new();
        public readonly Dictionary<int, bool> Finished = new();
        public GameObject Go = null!;
        public DownloadComponent? C;
        public CurlDownloader? Curl;
        public long Clock;
        public int StallsPassed;
        readonly List<(string, Callback<DownloadEventArgs>)> _listeners = new();

        public void Listen(string name, Callback<DownloadEventArgs> cb)
        {
            Messenger.AddListener(name, cb);
            _listeners.Add((name, cb));
        }

        public int Add(string url, string path, string? md5, long length)
            => C != null ? C.AddDownloadTask(url, path, md5, length) : Curl!.AddDownloadTask(url, path, md5, length);

        public void Go_() => (C != null ? (Action)C.StartDownload : Curl!.StartDownload)();

        public void Dispose()
        {
            foreach (var (n, cb) in _listeners) Messenger.RemoveListener(n, cb);
            Curl?.Dispose();
            Engine.Object.DestroyImmediate(Go);
        }
    }

    Run Start(int backEnd)
    {
        var r = new Run { Go = new GameObject("downloads") };
        if (backEnd == 3)
        {
            r.Curl = new CurlDownloader(r.Go);
            var easy = r.Curl.CurrentEasy!;
            // every transfer failure reaches the caller as the component's do; a stall trips a one-second low-speed rule
            easy.maxRetryCount = 0;
            easy.lowSpeedTimeout = 1;
            easy.lowSpeedClock = () => Interlocked.Read(ref r.Clock);
        }
        else
        {
            r.C = r.Go.AddComponent<DownloadComponent>();
            r.C.Timeout = 2f;
            r.C.CreateDownloadAgent(backEnd);
        }
        r.Listen(DownloadComponent.MSG_ON_DOWNLOAD_START, e => r.Events.Add(("start", e.SerialId, e.SavedLength, 0)));
        r.Listen(DownloadComponent.MSG_ON_DOWNLOAD_UPDATE, e => r.Events.Add(("update", e.SerialId, e.SavedLength, 0)));
        r.Listen(DownloadComponent.MSG_ON_DOWNLOAD_SUCCESS, e =>
        {
            r.Events.Add(("success", e.SerialId, e.SavedLength, 0));
            r.Finished[e.SerialId] = true;
            r.Go_();
        });
        r.Listen(DownloadComponent.MSG_ON_DOWNLOAD_FAILURE, e =>
        {
            r.Events.Add(("failure", e.SerialId, e.SavedLength, e.ErrorCode));
            // as the background downloader does: go on after a failed request or a time-out, give up on a bad file
            if (e.ErrorCode is 1 or 3 && r.Events.Count(x => x.kind == "failure") < 3) r.Go_();
            else r.Finished[e.SerialId] = false;
        });
        return r;
    }

    void Drive(Run r, UpdateServer host, int tasks)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (r.Finished.Count < tasks && DateTime.UtcNow < until)
        {
            // once the low-speed rule has counted all the host sent before going silent, a second and a bit of silence
            // passes at once (moved earlier, the rule would take the last bytes for a fast second and wait for ever)
            var stalls = host.Stalls;
            if (r.Curl != null && stalls.Count > r.StallsPassed && r.Curl.CurrentEasy!.lowSpeedCheckedLength >= stalls[r.StallsPassed].Sent)
            {
                Interlocked.Add(ref r.Clock, 1100);
                r.StallsPassed++;
            }
            _e.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(tasks, r.Finished.Count);
    }

    public static TheoryData<int, string, string?, int, bool, bool, string[], int[]> Cases()
    {
        var rows = new TheoryData<int, string, string?, int, bool, bool, string[], int[]>();
        foreach (var backEnd in new[] { 1, 2, 3 })
        {
            // back end, case, fault, partial (>0 bytes of the file, -n n other bytes), length known, md5 right, Range headers asked, failure codes
            rows.Add(backEnd, "partial resumed", null, 3000, true, true, ["bytes=3000-"], []);
            rows.Add(backEnd, "range ignored: written from 0", "norange", -3000, true, true, ["bytes=3000-"], []);
            // a 206 from another byte than asked is refused before a byte is written; the next request is answered right
            rows.Add(backEnd, "206 from the wrong byte refused, then resumed", "wrongstart@0", 3000, true, true, ["bytes=3000-", "bytes=3000-"], [1]);
            rows.Add(backEnd, "longer partial deleted", null, -10_010, true, true, ["-"], []);
            rows.Add(backEnd, "whole partial, length unknown: 416 completes it", null, 10_000, false, true, ["bytes=10000-"], []);
            rows.Add(backEnd, "longer partial, length unknown: 416 restarts from 0", null, -10_050, false, true, ["bytes=10050-", "-"], []);
            rows.Add(backEnd, "changed file comes back whole", "change@0.5", 0, true, true, ["-", "bytes=5000-"], [1]);
            rows.Add(backEnd, "truncation resumed", "truncate@0.5", 0, true, true, ["-", "bytes=5000-"], [1]);
            rows.Add(backEnd, "truncated twice, resumed from each cut", "truncate@+0.3x2", 0, true, true, ["-", "bytes=3000-", "bytes=6000-"], [1, 1]);
            rows.Add(backEnd, "stall times out and resumes", "stall@0.5", 0, true, true, ["-", "bytes=5000-"], [3]);
            rows.Add(backEnd, "404 fails without a file", "404x9", 0, true, true, ["-", "-", "-"], [1, 1, 1]);
            // the curl handle fetches a file that fails its check again from byte 0, three times, before it reports
            rows.Add(backEnd, "wrong md5 fails and leaves the target empty", null, 0, true, false, backEnd == 3 ? ["-", "-", "-", "-"] : ["-"], [4]);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_task_resumes_or_fails_as_the_host_answers(int backEnd, string name, string? fault, int partial, bool lengthKnown, bool md5Right, string[] ranges, int[] codes)
    {
        var host = Host(backEnd);
        if (fault != null) host.Faults[Name] = FileFault.Parse(fault);
        var target = Target(Name);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (partial > 0) File.WriteAllBytes(target + ".download", _file[..partial]);
        else if (partial < 0) File.WriteAllBytes(target + ".download", UpdateFixture.Bytes(-partial, 9));
        using var r = Start(backEnd);
        int serial = r.Add(host.ResourceUrl + "/" + Name, target, md5Right ? UpdateServer.Md5(_file) : new string('0', 32), lengthKnown ? _file.Length : 0);
        r.Go_();
        Drive(r, host, 1);

        bool ok = r.Finished[serial];
        Assert.True(ok == (codes.Length == 0 || codes[^1] is 1 or 3 && codes.Length < 3), name);
        Assert.Equal(codes, r.Events.Where(x => x.kind == "failure").Select(x => x.code).ToArray());
        Assert.All(r.Events, x => Assert.Equal(serial, x.serial));
        var asked = host.Requests.Where(q => q.Path == "/res/" + Name).ToList();
        Assert.Equal(ranges, asked.Select(q => q.Range ?? "-").ToArray());
        if (partial == 3000) Assert.Equal(3000L, r.Events.First(x => x.kind == "start").saved);
        if (fault?.StartsWith("change") == true) Assert.Equal(200, asked[1].Status);
        Assert.False(File.Exists(target + ".download"));
        if (ok) Assert.Equal(_file, File.ReadAllBytes(target));
        else Assert.False(File.Exists(target));
        // what is saved of the file grows with each report of the last request, to the whole file on success (a host
        // that answers the whole file in place of a range starts it again from 0; the curl handle may do so itself)
        if (backEnd == 3) return;
        int lastStart = r.Events.FindLastIndex(x => x.kind == "start");
        var saved = r.Events.Skip(lastStart).Where(x => x.kind == "update").Select(x => x.saved).ToList();
        Assert.Equal(saved.OrderBy(x => x), saved);
        if (ok && r.Events.Any(x => x.kind == "update")) Assert.Equal(_file.Length, r.Events.Last(x => x.kind == "update").saved);
        if (ok) Assert.Equal(_file.Length, r.Events.Last(x => x.kind == "success").saved);
    }

    // the component's agents count the wait in frames of fake time: no block for the task's whole time-out, and no sooner
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_task_without_a_block_for_its_time_out_fails_with_code_3_and_not_before(int backEnd)
    {
        _plain.Faults[Name] = FileFault.Parse("stall@0");
        using var r = Start(backEnd);
        r.C!.Timeout = 10f;
        r.Add(_plain.ResourceUrl + "/" + Name, Target(Name), UpdateServer.Md5(_file), _file.Length);
        r.Go_();
        // the wait counts from the frame the task is under way (the threaded agent's writer thread starts it, so the
        // frames until then wait for it in real time); each later frame adds its 0.02 s to the wait
        var until = DateTime.UtcNow.AddSeconds(10);
        while (r.C!.Manager.Agent?.CurTask?.Status != DownloadTaskStatus.Doing && DateTime.UtcNow < until)
        {
            _e.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(DownloadTaskStatus.Doing, r.C!.Manager.Agent?.CurTask?.Status);
        for (int frame = 1; frame < 495; frame++) _e.Step();
        Assert.DoesNotContain(r.Events, x => x.kind == "failure");
        for (int frame = 0; frame < 10; frame++) _e.Step();
        Assert.Equal(3, r.Events.First(x => x.kind == "failure").code);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Three_files_each_under_its_own_fault_arrive_checked_in_order(int backEnd)
    {
        var host = Host(backEnd);
        var files = new[] { ("a.bin", "truncate@0.4"), ("b.bin", "stall@0.3"), ("c.bin", "norange") };
        Directory.CreateDirectory(Path.GetDirectoryName(Target("a"))!);
        using var r = Start(backEnd);
        if (r.Curl != null)
        {
            // the handle's own transfer retries carry it through, resuming from the partial
            r.Curl.CurrentEasy!.maxRetryCount = 5;
            r.Curl.CurrentEasy.retryInterval = 50;
        }
        var serials = new List<int>();
        foreach (var (name, fault) in files)
        {
            var bytes = UpdateFixture.Bytes(300_000, name[0]);
            host.AddPatch(name, "1", bytes);
            host.Faults[name] = FileFault.Parse(fault);
            if (fault == "norange") File.WriteAllBytes(Target(name) + ".download", new byte[1000]);
            serials.Add(r.Add(host.ResourceUrl + "/" + name, Target(name), UpdateServer.Md5(bytes), bytes.Length));
        }
        r.Go_();
        Drive(r, host, 3);
        Assert.All(serials, s => Assert.True(r.Finished[s]));
        Assert.Equal(serials, r.Events.Where(x => x.kind == "success").Select(x => x.serial));
        foreach (var (name, _) in files) Assert.Equal(UpdateFixture.Bytes(300_000, name[0]), File.ReadAllBytes(Target(name)));
        if (r.Curl != null) Assert.Equal(["-", "bytes=120000-"], host.Requests.Where(q => q.Path == "/res/a.bin").Select(q => q.Range ?? "-"));
    }
}

public sealed class DownloadHelperTests : IDisposable
{
    readonly TestEngine _e = new(frameDelta: 0.02f);
    readonly UpdateServer _server = new();

    public DownloadHelperTests() => _server.AddPatch("f.bin", "1", UpdateFixture.Bytes(1000, 3));

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        _server.Dispose();
        _e.Dispose();
    }

    [Fact]
    public void A_helper_without_all_handlers_sends_nothing_and_a_ranged_one_names_both_ends()
    {
        var helper = new GameObject("h").AddComponent<DownloadHelper>();
        var url = _server.ResourceUrl + "/f.bin";
        helper.Download(url, null);
        Assert.True(_e.Log.Contains("Download agent helper handler is invalid."));
        helper.Reset(); // no request: nothing to release
        Assert.False(helper.IsResetting);

        var blocks = new List<long>();
        long completed = -1;
        helper.DownloadAgentHelperUpdateBytes += (_, e) => blocks.Add(e.Length);
        helper.DownloadAgentHelperComplete += (_, e) => completed = e.Length;
        helper.DownloadAgentHelperError += (_, _) => { };
        helper.Download(url, 0, 99, null);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (completed < 0 && DateTime.UtcNow < until)
        {
            _e.Step();
            Thread.Sleep(2);
        }
        Assert.Equal("bytes=0-99", _server.Requests.Single(r => r.Path == "/res/f.bin").Range);
        Assert.Equal(completed, blocks.Sum());
    }

    [Fact]
    public void Scripts_queue_a_download_and_hear_it_finish()
    {
        var c = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        var go = new GameObject("downloads");
        var component = go.AddComponent<DownloadComponent>();
        var target = Path.Combine(_e.DataDir, "dl", "f.bin");
        c.State["dl"] = component;
        var r = c.State.DoString($"""
            dl:CreateDownloadAgent(1)
            dl.Timeout = 5
            local id = dl:AddDownloadTask("{_server.ResourceUrl}/f.bin", "{target}", "{UpdateServer.Md5(UpdateFixture.Bytes(1000, 3))}", 1000)
            dl:StartDownload()
            return id, dl.Paused, dl:AddDownloadTask("", "{target}")
            """);
        Assert.True(Convert.ToInt32(r[0]) > 0);
        Assert.Equal(false, r[1]);
        Assert.True(Convert.ToInt64(r[2]) > Convert.ToInt64(r[0]));
        DownloadEventArgs? done = null;
        component.Manager.DownloadSuccess += (_, e) => done = e;
        var until = DateTime.UtcNow.AddSeconds(10);
        while (done == null && DateTime.UtcNow < until)
        {
            _e.Step();
            Thread.Sleep(2);
        }
        Assert.NotNull(done);
        Assert.Equal(UpdateFixture.Bytes(1000, 3), File.ReadAllBytes(target));
        Engine.Object.DestroyImmediate(go);
    }

    // agent; whether the address is left empty; the path ("in" the data folder, empty, or leading out of it); the
    // failure heard (code, text) and after how many seconds
    public static TheoryData<int, bool, string, int, string, float> EmptyTasks => new()
    {
        { 1, true, "in", 3, "Timeout", 2f },
        { 2, true, "in", 3, "Timeout", 2f },
        { 1, false, "", 1, "Download Path is invalid.", 0.1f },
        { 2, false, "", 1, "Download Path is invalid.", 0.1f },
        { 1, false, "../f.bin", 1, "Download Path is invalid.", 0.1f },
        { 2, false, "outside", 1, "Download Path is invalid.", 0.1f },
    };

    [Theory]
    [MemberData(nameof(EmptyTasks))]
    public void A_script_task_without_an_address_is_queued_and_times_out_and_one_without_a_path_or_leading_out_fails_at_once(int agent, bool noAddress, string where, int code, string text, float after)
    {
        var c = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        var go = new GameObject("downloads");
        var component = go.AddComponent<DownloadComponent>();
        var target = Path.Combine(_e.DataDir, "dl", "f.bin");
        c.State["dl"] = component;
        // a file beside the data folder, named by its full path
        var outside = Path.Combine(Path.GetDirectoryName(_e.DataDir)!, Path.GetFileName(_e.DataDir) + "-out", "f.bin");
        string url = noAddress ? "" : _server.ResourceUrl + "/f.bin";
        string path = where switch { "in" => target, "outside" => outside, _ => where };
        (int serial, int code, string? text, float at)? failed = null;
        float started = Time.realtimeSinceStartup;
        component.Manager.DownloadFailure += (_, e) => failed ??= (e.SerialId, e.ErrorCode, e.ErrorMessage, Time.realtimeSinceStartup - started);
        var r = c.State.DoString($"""
            dl:CreateDownloadAgent({agent})
            dl.Timeout = 2
            local id = dl:AddDownloadTask("{url}", "{path}")
            dl:StartDownload()
            return id
            """);
        int id = Convert.ToInt32(r[0]);
        Assert.True(id > 0);
        Assert.True(_e.Log.Contains(noAddress ? "Download Url is invalid." : "Download Path is invalid."));
        if (where is not ("in" or "")) Assert.True(_e.Log.Contains("Refused a path outside its folder"));
        for (int i = 0; i < 400 && failed == null; i++)
        {
            _e.Step();
            Thread.Sleep(1);
        }
        Assert.NotNull(failed);
        Assert.Equal((id, code, text), (failed.Value.serial, failed.Value.code, failed.Value.text));
        Assert.InRange(failed.Value.at, after - 0.1f, after + 0.2f);
        Assert.True(component.Paused);
        Assert.Empty(_server.Requests);
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(outside) || File.Exists(Path.GetFullPath("../f.bin")) || Directory.Exists(Path.GetDirectoryName(outside)));
        Engine.Object.DestroyImmediate(go);
    }
}

using Engine;
using Fixtures;
using Framework;
using Tools.Update;
using Xunit;

namespace Game.Tests.BasicSystem.update.download;

/// <summary>Both agents of the download component against the loopback update host, one row per fault.</summary>
public sealed class DownloadComponentTests : IDisposable
{
    // short frames of fake time: a stall is noticed after 2 s of fake time without waiting that long
    readonly TestEngine _e = new(frameDelta: 0.02f);
    readonly UpdateServer _server = new();
    readonly byte[] _file = UpdateFixture.Bytes(10_000, 7);
    const string Name = "res_a.bin";

    public DownloadComponentTests() => _server.AddPatch(Name, "1", _file);

    public void Dispose()
    {
        _server.Dispose();
        _e.Dispose();
    }

    string Target(string name) => Path.Combine(_e.DataDir, "dl", name);

    sealed class Run
    {
        public readonly List<(string kind, int serial, long saved, int code)> Events = new();
        public readonly Dictionary<int, bool> Finished = new();
        public DownloadComponent C = null!;
    }

    Run Start(int agent)
    {
        var r = new Run();
        var go = new GameObject("downloads");
        r.C = go.AddComponent<DownloadComponent>();
        r.C.Timeout = 2f;
        r.C.CreateDownloadAgent(agent);
        var m = r.C.Manager;
        m.DownloadStart += (_, e) => r.Events.Add(("start", e.SerialId, e.SavedLength, 0));
        m.DownloadSuccess += (_, e) =>
        {
            r.Events.Add(("success", e.SerialId, e.SavedLength, 0));
            r.Finished[e.SerialId] = true;
        };
        m.DownloadFailure += (_, e) =>
        {
            r.Events.Add(("failure", e.SerialId, e.SavedLength, e.ErrorCode));
            // as the background downloader does: go on after a failed request or a time-out, give up on a bad file
            if (e.ErrorCode is 1 or 3 && r.Events.Count(x => x.kind == "failure") < 3) r.C.StartDownload();
            else r.Finished[e.SerialId] = false;
        };
        r.C.StartDownload();
        return r;
    }

    void Drive(Run r, int tasks)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (r.Finished.Count < tasks && DateTime.UtcNow < until)
        {
            _e.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(tasks, r.Finished.Count);
    }

    public static TheoryData<int, string, string?, int, bool, bool, string[], int[]> Cases()
    {
        var rows = new TheoryData<int, string, string?, int, bool, bool, string[], int[]>();
        foreach (var agent in new[] { 1, 2 })
        {
            // agent, case, fault, partial (>0 bytes of the file, -n n other bytes), length known, md5 right, Range headers asked, failure codes
            rows.Add(agent, "partial resumed", null, 3000, true, true, ["bytes=3000-"], []);
            rows.Add(agent, "range ignored: written from 0", "norange", -3000, true, true, ["bytes=3000-"], []);
            rows.Add(agent, "longer partial deleted", null, -10_010, true, true, ["-"], []);
            rows.Add(agent, "whole partial, length unknown: 416 completes it", null, 10_000, false, true, ["bytes=10000-"], []);
            rows.Add(agent, "longer partial, length unknown: 416 restarts from 0", null, -10_050, false, true, ["bytes=10050-", "-"], []);
            rows.Add(agent, "changed file comes back whole", "change@0.5", 0, true, true, ["-", "bytes=5000-"], [1]);
            rows.Add(agent, "truncation resumed", "truncate@0.5", 0, true, true, ["-", "bytes=5000-"], [1]);
            rows.Add(agent, "stall times out and resumes", "stall@0.5", 0, true, true, ["-", "bytes=5000-"], [3]);
            rows.Add(agent, "404 fails without a file", "404x9", 0, true, true, ["-", "-", "-"], [1, 1, 1]);
            rows.Add(agent, "wrong md5 fails and leaves the target empty", null, 0, true, false, ["-"], [4]);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_task_resumes_or_fails_as_the_host_answers(int agent, string name, string? fault, int partial, bool lengthKnown, bool md5Right, string[] ranges, int[] codes)
    {
        if (fault != null) _server.Faults[Name] = FileFault.Parse(fault);
        var target = Target(Name);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (partial > 0) File.WriteAllBytes(target + ".download", _file[..partial]);
        else if (partial < 0) File.WriteAllBytes(target + ".download", UpdateFixture.Bytes(-partial, 9));
        var r = Start(agent);
        int serial = r.C.AddDownloadTask(_server.ResourceUrl + "/" + Name, target, md5Right ? UpdateServer.Md5(_file) : new string('0', 32), lengthKnown ? _file.Length : 0);
        Drive(r, 1);

        bool ok = r.Finished[serial];
        Assert.True(ok == (codes.Length == 0 || codes[^1] is 1 or 3 && codes.Length < 3), name);
        Assert.Equal(codes, r.Events.Where(x => x.kind == "failure").Select(x => x.code).ToArray());
        Assert.All(r.Events, x => Assert.Equal(serial, x.serial));
        var asked = _server.Requests.Where(q => q.Path == "/res/" + Name).ToList();
        Assert.Equal(ranges, asked.Select(q => q.Range ?? "-").ToArray());
        if (partial == 3000) Assert.Equal(3000L, r.Events.First(x => x.kind == "start").saved);
        if (fault?.StartsWith("change") == true) Assert.Equal(200, asked[1].Status);
        Assert.False(File.Exists(target + ".download"));
        if (ok) Assert.Equal(_file, File.ReadAllBytes(target));
        else Assert.False(File.Exists(target));
        Engine.Object.DestroyImmediate(r.C.gameObject);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Three_files_each_under_its_own_fault_arrive_checked_in_order(int agent)
    {
        var files = new[] { ("a.bin", "truncate@0.4"), ("b.bin", "stall@0.3"), ("c.bin", "norange") };
        Directory.CreateDirectory(Path.GetDirectoryName(Target("a"))!);
        var r = Start(agent);
        var serials = new List<int>();
        foreach (var (name, fault) in files)
        {
            var bytes = UpdateFixture.Bytes(300_000, name[0]);
            _server.AddPatch(name, "1", bytes);
            _server.Faults[name] = FileFault.Parse(fault);
            if (fault == "norange") File.WriteAllBytes(Target(name) + ".download", new byte[1000]);
            serials.Add(r.C.AddDownloadTask(_server.ResourceUrl + "/" + name, Target(name), UpdateServer.Md5(bytes), bytes.Length));
        }
        Drive(r, 3);
        Assert.All(serials, s => Assert.True(r.Finished[s]));
        Assert.Equal(serials, r.Events.Where(x => x.kind == "success").Select(x => x.serial));
        foreach (var (name, _) in files) Assert.Equal(UpdateFixture.Bytes(300_000, name[0]), File.ReadAllBytes(Target(name)));
        Engine.Object.DestroyImmediate(r.C.gameObject);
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
        Assert.Equal(-1L, Convert.ToInt64(r[2]));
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
}

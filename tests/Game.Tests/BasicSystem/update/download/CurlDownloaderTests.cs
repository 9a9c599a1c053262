/*
 * Runs a CurlDownloader, and in some tests bare CurlEasy handles or a CurlSpeedRecord, against
 * local hosts that serve patches, redirects and faults. Listeners on the Messenger copy what the
 * downloader publishes into _events, which the assertions read by kind and serial. The transfer
 * works on its own thread, so a test queues a task, calls StartDownload and then steps frames
 * through Until or Frames for the results to arrive. Each further queued task gets its own
 * StartDownload once the one before has ended. The constructor and Dispose surround every test, so
 * no listener, host or trust setting is carried into the next.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Tools.Update;
using Xunit;

namespace Game.Tests.BasicSystem.update.download;

/// <summary>The curl downloader over the update host's TLS: redirects, pause, speed limit, event order, disposal, scripts.</summary>
public sealed class CurlDownloaderTests : IDisposable
{
    readonly TestEngine _e = new(frameDelta: 0.02f);
    readonly UpdateServer _tls = new(tls: TestCa.ServerCertificate);
    readonly UpdateServer _plain = new();
    readonly IDisposable _trust;
    readonly GameObject _go = new("downloads");
    readonly CurlDownloader _d;
    readonly List<(string kind, int serial, long saved, int code, string msg)> _events = new();
    /// <summary>
    /// Keeps the very delegates that were registered, since Dispose has to hand the same ones back
    /// to RemoveListener.
    /// </summary>
    readonly List<(string, Callback<DownloadEventArgs>)> _listeners = new();

    public CurlDownloaderTests()
    {
        _trust = TestCa.Trust(_e.DataDir);
        _d = new CurlDownloader(_go);
        // The handle is there as soon as the downloader is built, so retry settings can be changed
        // before any task is queued.
        _d.CurrentEasy!.retryInterval = 50;
        foreach (var (name, kind) in new[]
                 {
                     (DownloadComponent.MSG_ON_DOWNLOAD_START, "start"), (DownloadComponent.MSG_ON_DOWNLOAD_UPDATE, "update"),
                     (DownloadComponent.MSG_ON_DOWNLOAD_SUCCESS, "success"), (DownloadComponent.MSG_ON_DOWNLOAD_FAILURE, "failure"),
                 })
        {
            // Copies the values out instead of keeping e, because the event records are reused. A
            // missing message becomes an empty string, so tests can search it without a null
            // check.
            Callback<DownloadEventArgs> cb = e => _events.Add((kind, e.SerialId, e.SavedLength, e.ErrorCode, e.ErrorMessage ?? ""));
            Messenger.AddListener(name, cb);
            _listeners.Add((name, cb));
        }
    }

    public void Dispose()
    {
        // The listeners go first, so nothing published during the teardown reaches them. The
        // downloader goes before the hosts and the engine it works with.
        foreach (var (n, cb) in _listeners) Messenger.RemoveListener(n, cb);
        // One test has already disposed the downloader by now, so its Dispose must bear a second
        // call.
        _d.Dispose();
        Engine.Object.DestroyImmediate(_go);
        LuaClient.Instance?.Destroy();
        _trust.Dispose();
        _tls.Dispose();
        _plain.Dispose();
        _e.Dispose();
    }

    /// <summary>
    /// No test here creates the dl folder; those that read a finished file rely on the download
    /// having made it.
    /// </summary>
    string Target(string name) => Path.Combine(_e.DataDir, "dl", name);

    /// <summary>
    /// Counts over the whole test and never falls back, so the second task's end is awaited as
    /// Ended == 2.
    /// </summary>
    int Ended => _events.Count(x => x.kind is "success" or "failure");

    /// <summary>
    /// Steps frames in real time until the condition holds. The condition is checked before the
    /// first frame and once more after the loop, so it must be free of side effects; one that
    /// already holds costs no frame.
    /// </summary>
    void Until(Func<bool> done, int seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until)
        {
            _e.Step();
            Thread.Sleep(2);
        }
        Assert.True(done(), "timed out; events: " + string.Join(", ", _events));
    }

    /// <summary>Real time passing with frames, so that whatever the transfer thread does reaches the main thread.</summary>
    void Frames(int ms)
    {
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < until)
        {
            _e.Step();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_redirect_is_followed_on_the_same_scheme_and_refused_from_https_to_http()
    {
        var bytes = UpdateFixture.Bytes(20_000, 4);
        _tls.AddPatch("f.bin", "1", bytes);
        // The plain host holds the same file, so the second task can't fail merely because the
        // redirect's goal is missing.
        _plain.AddPatch("f.bin", "1", bytes);
        _tls.Redirects["moved.bin"] = _tls.ResourceUrl + "/f.bin";
        _tls.Redirects["down.bin"] = _plain.ResourceUrl + "/f.bin";

        int moved = _d.AddDownloadTask(_tls.ResourceUrl + "/moved.bin", Target("moved.bin"), UpdateServer.Md5(bytes), bytes.Length);
        _d.StartDownload();
        Until(() => Ended == 1);
        Assert.True(_events[^1].kind == "success" && _events[^1].serial == moved, string.Join(", ", _events) + string.Join("\n", _e.Log.Messages));
        Assert.Equal(bytes, File.ReadAllBytes(Target("moved.bin")));

        int down = _d.AddDownloadTask(_tls.ResourceUrl + "/down.bin", Target("down.bin"), UpdateServer.Md5(bytes), bytes.Length);
        _d.StartDownload();
        Until(() => Ended == 2);
        var end = _events[^1];
        Assert.Equal(("failure", down, 1), (end.kind, end.serial, end.code));
        Assert.Contains("refused", end.msg);
        // The refusal comes before any request is sent to the plain host, not after its answer.
        Assert.Empty(_plain.Requests);
        Assert.False(File.Exists(Target("down.bin")));
        Assert.False(File.Exists(Target("down.bin") + ".download"));
        // the failed task waits first in line for the caller's next start
        Assert.Equal(1, _d.QueueCount);
    }

    [Fact]
    public void A_speed_limit_slows_the_running_transfer_pause_stops_progress_and_both_let_go()
    {
        var bytes = UpdateFixture.Bytes(1_200_000, 5);
        _tls.AddPatch("slow.bin", "1", bytes);
        // 1,200,000 bytes at 400,000 a second last about three seconds, so the transfer is still
        // under way when the limit is set.
        _tls.Faults["slow.bin"] = FileFault.Parse("rate@400000");
        _d.AddDownloadTask(_tls.ResourceUrl + "/slow.bin", Target("slow.bin"), UpdateServer.Md5(bytes), bytes.Length);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _d.StartDownload();
        // Waits for the first progress, so that the limit meets a running transfer and not one
        // about to start.
        Until(() => _events.Any(x => x.kind == "update"));
        _d.SetMaxSpeed(50_000);
        Frames(2000);
        // at the host's 400 KB/s two seconds would bring 800 KB; at the limit about 100 KB past the first block
        long saved = _events.Last(x => x.kind == "update").saved;
        // The bound follows the real time since the start, so a slow machine widens it: at 2.1 s
        // it is 255,000 bytes, still far below the unlimited amount.
        Assert.InRange(saved, 1, 50_000 * clock.Elapsed.TotalSeconds + 150_000);

        _d.Pause(true);
        Assert.True(_d.IsPaused());
        Frames(100); // what the thread did before the pause arrives
        int updates = _events.Count(x => x.kind == "update");
        Frames(400);
        Assert.Equal(updates, _events.Count(x => x.kind == "update"));

        // Zero lifts the limit. With about 100 KB saved, the other 1.1 MB would take some 22 s at
        // 50 KB/s, longer than Until waits.
        _d.SetMaxSpeed(0);
        _d.StartDownload(); // un-pauses; the running task goes on
        Assert.False(_d.IsPaused());
        Until(() => Ended == 1);
        Assert.Equal("success", _events[^1].kind);
        Assert.Equal(bytes, File.ReadAllBytes(Target("slow.bin")));
        Assert.True(_d.GetDownloadSpeed() > 0);
    }

    [Fact]
    public void Three_tasks_run_one_at_a_time_in_order_and_nothing_is_heard_after_dispose()
    {
        Assert.Equal(-1, _d.AddDownloadTask(_tls.ResourceUrl + "/x", "", null, 0));
        Assert.True(_e.Log.Contains("Download Path is invalid."));
        // An empty address is turned down with -1 just as an empty path is, and neither uses a
        // place in the queue.
        Assert.Equal(-1, _d.AddDownloadTask("", Target("x"), null, 0));
        var serials = new List<int>();
        foreach (var n in new[] { "a", "b", "c" })
        {
            // The letter's character code seeds the bytes, so each file has its own content and
            // md5, and a mix-up between tasks would fail the check.
            var bytes = UpdateFixture.Bytes(50_000, n[0]);
            _tls.AddPatch(n, "1", bytes);
            serials.Add(_d.AddDownloadTask(_tls.ResourceUrl + "/" + n, Target(n), UpdateServer.Md5(bytes), bytes.Length));
        }
        Assert.Equal(serials.Order(), serials);
        _d.StartDownload();
        _d.StartDownload(); // while one runs: only un-pauses
        // No frame has been stepped yet: the start event is published inside StartDownload itself.
        // That is also why the call on the empty queue below can be checked without waiting.
        Assert.Single(_events, x => x.kind == "start");
        Until(() => Ended == 1);
        _d.StartDownload();
        Until(() => Ended == 2);
        _d.StartDownload();
        Until(() => Ended == 3);
        _d.StartDownload(); // an empty queue starts nothing
        var order = _events.Where(x => x.kind != "update").Select(x => (x.kind, x.serial)).ToArray();
        // Flattens to start a, success a, start b, success b and so on. Updates are left out
        // because their number depends on timing.
        Assert.Equal(serials.SelectMany(s => new[] { ("start", s), ("success", s) }), order);
        Assert.All(_events.Where(x => x.kind == "update"), u => Assert.Contains(u.serial, serials));

        var big = UpdateFixture.Bytes(2_000_000, 8);
        _tls.AddPatch("big", "1", big);
        // At 200,000 bytes a second the file needs about ten seconds, so Dispose cuts into a
        // running transfer.
        _tls.Faults["big"] = FileFault.Parse("rate@200000");
        _d.AddDownloadTask(_tls.ResourceUrl + "/big", Target("big"), null, big.Length);
        _d.StartDownload();
        // Serials rise with each task, so a serial above the last of the three can only be the big
        // file's.
        Until(() => _events.Any(x => x.kind == "update" && x.serial > serials[^1]));
        int heard = _events.Count;
        _d.Dispose();
        Assert.Null(CurlMultiUpdater.Instance);
        Frames(300);
        Assert.Equal(heard, _events.Count);
        Assert.Equal(-1, _d.AddDownloadTask(_tls.ResourceUrl + "/a", Target("a2"), null, 0));
        Assert.False(File.Exists(Target("big")));
    }

    [Fact]
    public void Scripts_hear_a_curl_download_end()
    {
        MemoryLuaClient.Start(("Main", """
            heard = {}
            Notifier = { dispatchCmdForCSharp = function(cmd, e) heard[#heard + 1] = cmd .. ":" .. tostring(e.SerialId) .. ":" .. tostring(e.ErrorCode) end }
            function Main() end
            """));
        LuaNotifier.Instance.Initialize();
        var bytes = UpdateFixture.Bytes(10_000, 2);
        _tls.AddPatch("s.bin", "1", bytes);
        // The md5 does not match the bytes, so the transfer itself succeeds and the task fails at
        // the check, with code 4.
        int serial = _d.AddDownloadTask(_tls.ResourceUrl + "/s.bin", Target("s.bin"), new string('0', 32), bytes.Length);
        _d.StartDownload();
        Until(() => Ended == 1);
        var heard = LuaClient.GetMainState()!.DoString("return table.concat(heard, ',')")[0] as string;
        // Only the two ends of the list are compared, since a varying number of updates may lie
        // between them.
        Assert.StartsWith($"MSG_DOWNLOAD_TASK_START:{serial}:0", heard);
        Assert.EndsWith($"MSG_DOWNLOAD_TASK_FAILURE:{serial}:4", heard);
        Assert.Equal("md5 verification failed.", _events[^1].msg);
        // started again from byte 0 three times after the first failed check
        Assert.Equal(3, _e.Log.Messages.Count(m => m.message.StartsWith("[CurlEasy::StartCompleteTask] retCode == 4")));
    }

    [Fact]
    public async Task The_handle_alone_fetches_to_memory_and_refuses_a_second_run()
    {
        using var easy = new CurlEasy { uri = new Uri(_tls.GatewayUrl) };
        Assert.Equal(0, await easy.PerformAsync());
        Assert.Equal(200, easy.status);
        Assert.Contains("resource_url", easy.inText);
        Assert.Equal("application/json", easy.GetResponseHeader("CONTENT-TYPE"));
        Assert.Equal("a%20b%2Fc", easy.Escape("a b/c"));
        Assert.Equal("a b/c", easy.Unescape("a%20b%2Fc"));

        // 400,000 bytes at 200,000 a second keep the first run busy for about two seconds, long
        // enough to try a second one.
        _tls.AddPatch("slow", "1", new byte[400_000]);
        _tls.Faults["slow"] = FileFault.Parse("rate@200000");
        easy.uri = new Uri(_tls.ResourceUrl + "/slow");
        var running = easy.PerformAsync();
        Until(() => easy.running, 5);
        // The refused call returns -1 at once and leaves the first run alone, which still ends
        // with 0 and all its bytes.
        Assert.Equal(-1, easy.Perform());
        Assert.Equal(0, await running);
        Assert.Equal(400_000, easy.inData!.Length);
    }

    [Fact]
    public void An_answer_to_memory_without_end_fails_at_the_memory_bound()
    {
        using var host = new EndlessHost();
        using var easy = new CurlEasy { uri = new Uri(host.Url("/notice")), retryInterval = 10 };
        Assert.NotEqual(0, easy.Perform());
        Assert.Null(easy.inData);
        Assert.True(host.Ended(30000, out long sent));
        // The host's count can run ahead of what the client has taken in, because sent bytes wait
        // in socket buffers; hence twice the bound.
        Assert.True(sent < 2 * CurlEasy.MaxMemoryBody, $"the client read {sent} bytes");
        Assert.Contains(_e.Log.Messages, m => m.message.Contains($"The answer is longer than {CurlEasy.MaxMemoryBody} bytes"));
    }

    [Fact]
    public void A_handle_run_again_after_a_slow_spell_counts_its_slowness_from_the_new_run()
    {
        // The handle reads this variable through the lambda, so time moves only where the test
        // assigns it and stands still during Perform.
        long clock = 0;
        using var easy = new CurlEasy
        {
            uri = new Uri(_tls.GatewayUrl),
            lowSpeedClock = () => clock,
            lowSpeedLimit = 100,
            lowSpeedTimeout = 1,
        };
        Assert.Equal(0, easy.Perform());
        Assert.True(easy.recievedDataLength > 0);
        // the answer counted at 0.6 s of the rule's clock, then nothing more: slow from there, tripping after a second
        clock = 600;
        Assert.False(easy.LowSpeedExpired());
        clock = 1200;
        Assert.False(easy.LowSpeedExpired());
        clock = 1800;
        // 1800 - 600 = 1200 ms without new bytes, past the one second allowed; at 1200 it was only
        // 600 ms.
        Assert.True(easy.LowSpeedExpired());
        // a second run of the same handle counts from its own start: its answer is fast, and its slowness starts anew
        clock = 5000;
        Assert.Equal(0, easy.Perform());
        clock = 5100;
        Assert.False(easy.LowSpeedExpired());
        clock = 5700;
        Assert.False(easy.LowSpeedExpired());
        clock = 6200;
        // The new spell counts from the look at 5100: 600 ms at 5700 is still allowed, 1100 ms at
        // 6200 is not.
        Assert.True(easy.LowSpeedExpired());
        // a third run whose very first look is slow counts its slowness from its own start, not from the spell before
        easy.lowSpeedLimit = 10_000_000;
        clock = 9000;
        Assert.Equal(0, easy.Perform());
        clock = 9500;
        Assert.False(easy.LowSpeedExpired());
        clock = 10_100;
        Assert.True(easy.LowSpeedExpired());
    }

    [Fact]
    public async Task An_answer_with_two_different_lengths_is_refused_as_a_task_and_in_memory()
    {
        var bytes = UpdateFixture.Bytes(20_000, 5);
        _plain.AddPatch("two.bin", "1", bytes);
        // The x99 repeats the fault for more requests than the test makes, so the retry and the
        // in-memory handle below meet it too.
        _plain.Faults["two.bin"] = FileFault.Parse("twolengthsx99");
        _d.CurrentEasy!.maxRetryCount = 1;
        int serial = _d.AddDownloadTask(_plain.ResourceUrl + "/two.bin", Target("two.bin"), UpdateServer.Md5(bytes), bytes.Length);
        _d.StartDownload();
        Until(() => Ended == 1);
        var end = _events[^1];
        Assert.Equal(("failure", serial), (end.kind, end.serial));
        Assert.Contains("Content-Length", end.msg);
        Assert.False(File.Exists(Target("two.bin")));

        using var easy = new CurlEasy { uri = new Uri(_plain.ResourceUrl + "/two.bin") };
        Assert.NotEqual(0, await easy.PerformAsync());
        Assert.Null(easy.inData);
        // the same file with one length comes whole
        _plain.Faults.Clear();
        using var again = new CurlEasy { uri = new Uri(_plain.ResourceUrl + "/two.bin") };
        Assert.Equal(0, await again.PerformAsync());
        Assert.Equal(bytes, again.inData);
    }

    [Fact]
    public void Speed_is_zero_within_the_first_second_and_then_that_second_s_rate()
    {
        // Milliseconds, moved by hand through the lambda.
        int now = 1000;
        var s = new CurlSpeedRecord { Ticks = () => now };
        s.Reset();
        s.CalculateSpeed(3000);
        now += 500;
        s.CalculateSpeed(3000);
        Assert.Equal((0.0, 0.0), (s.Speed, s.AverageSpeed));
        now += 1000;
        s.CalculateSpeed(2000);
        // The three amounts add up to 8000 bytes over 1500 ms. The divisor is the elapsed time
        // plus one, so the rate is 8,000,000 / 1501, about 5329.8 bytes a second.
        Assert.Equal(8000 * 1000.0 / 1501, s.Speed, 6);
        Assert.Equal(s.Speed, s.AverageSpeed);
        now += 2000;
        s.CalculateSpeed(0);
        Assert.Equal(0.0, s.Speed);
        // The average is the mean of the measured rates, (5329.8 + 0) / 2 = 2664.9, not all bytes
        // over all time, which would give about 2286.
        Assert.Equal(8000 * 1000.0 / 1501 / 2, s.AverageSpeed, 6);
    }
}

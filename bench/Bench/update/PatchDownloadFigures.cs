/*
 * Print serves one block of random bytes from a local server and fetches it by several routes in
 * turn, deleting its temporary folder at the end even when a route throws. Reference sets the
 * yardstick without an engine, and Download polls the file record of the start-up downloader.
 * Component and Curl pass their add and start calls to Frames, which steps the engine until a
 * success or failure callback has set a flag. Each engine route makes its own host and disposes of
 * it on leaving, and the routes run one after another.
 */
using System.Diagnostics;
using Engine;
using Framework;
using Tools.Update;

namespace Bench.Update;

/// <summary>
/// A 64 MiB patch over loopback from the update host: the start-up download (its worker thread, with the engine's
/// frames stepped and the flow's per-frame progress read on the main thread) beside a plain HttpClient copy of the
/// same file. Prints MB/s, bytes allocated per MiB and the worst main-thread frame.
/// </summary>
public static class PatchDownloadFigures
{
    /// <summary>
    /// 64 &lt;&lt; 20 is 67,108,864 bytes. Print divides allocations by a literal 64 to get bytes
    /// per MiB, so the two must change together.
    /// </summary>
    const int Size = 64 << 20;

    public static void Print()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bench-patch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var bytes = new byte[Size];
        new System.Random(5).NextBytes(bytes);
        using var server = new UpdateServer();
        server.AddPatch("patch_9_0.zip", "9.0", bytes);
        var url = server.ResourceUrl + "/patch_9_0.zip";
        try
        {
            for (int round = 0; round < 3; round++)
            {
                var (refSeconds, refAlloc) = Reference(url, Path.Combine(dir, "ref.bin"));
                var (seconds, alloc, worst) = Download(url, dir);
                // The continue also skips the component and curl routes, which therefore run in
                // rounds 1 and 2 only.
                if (round == 0) continue; // warm-up
                // 64 MiB in 0.5 s reads as 128 MB/s, with 1,048,576 bytes to the MB; 6,400 bytes
                // allocated read as 100 B per MiB.
                Console.WriteLine($"HttpClient copy (reference): {Size / 1048576.0 / refSeconds:0} MB/s, {refAlloc / 64.0:0} B per MiB");
                Console.WriteLine($"start-up download (ThreadDownLoad): {Size / 1048576.0 / seconds:0} MB/s, {alloc / 64.0:0} B per MiB, worst main-thread frame {worst:0.00} ms");
                foreach (var agent in new[] { 1, 2 })
                {
                    var (s, a, w, mean) = Component(url, dir, UpdateServer.Md5(bytes), agent);
                    Console.WriteLine($"download component, agent {agent}: {Size / 1048576.0 / s:0} MB/s, {a / 64.0:0} B per MiB, main thread {mean:0.00} ms per frame (worst {w:0.00} ms)");
                }
                if (CurlDownloader.IsAvailable)
                {
                    var (cs, ca, cw, cmean) = Curl(url, dir, UpdateServer.Md5(bytes));
                    Console.WriteLine($"curl downloader: {Size / 1048576.0 / cs:0} MB/s, {ca / 64.0:0} B per MiB, main thread {cmean:0.00} ms per frame (worst {cw:0.00} ms)");
                }
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static (double seconds, long alloc) Reference(string url, string file)
    {
        using var client = new HttpClient();
        // The counter covers the whole process, so allocations on worker threads are included;
        // passing true asks for a precise figure.
        long before = GC.GetTotalAllocatedBytes(true);
        var watch = Stopwatch.StartNew();
        // Both using blocks end before the watch stops, so flushing and closing the file is part
        // of the measured time.
        using (var body = client.GetStreamAsync(url).GetAwaiter().GetResult())
        using (var fs = new FileStream(file, FileMode.Create))
            body.CopyTo(fs, 64 * 1024);
        watch.Stop();
        return (watch.Elapsed.TotalSeconds, GC.GetTotalAllocatedBytes(true) - before);
    }

    /// <summary>The background download back end: one task through the component and the given agent, checked by MD5.</summary>
    static (double seconds, long alloc, double worstMs, double meanMs) Component(string url, string dir, string md5, int agent)
    {
        using var host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = dir });
        var go = new GameObject("downloads");
        var c = go.AddComponent<DownloadComponent>();
        host.Step(1);
        c.CreateDownloadAgent(agent);
        var target = Path.Combine(dir, "component.bin");
        // The target has the same name on each call, so a file left by the previous agent count or
        // round is removed before the task is queued.
        if (File.Exists(target)) File.Delete(target);
        bool done = false, failed = false;
        c.Manager.DownloadSuccess += (_, _) => done = true;
        c.Manager.DownloadFailure += (_, _) => failed = true;
        // One task is queued whatever the agent count. The lambdas let Frames run the add and the
        // start inside its timed span; a failure only ends the loop, and is thrown once the scene
        // object is destroyed.
        var run = Frames(host, () => c.AddDownloadTask(url, target, md5, Size), c.StartDownload, () => done || failed);
        Engine.Object.DestroyImmediate(go);
        if (failed) throw new InvalidOperationException("the download failed");
        return run;
    }

    /// <summary>Steps frames until the download ends: its time, bytes allocated, worst and mean main-thread frame.</summary>
    static (double seconds, long alloc, double worstMs, double meanMs) Frames(EngineHost host, Func<int> add, Action start, Func<bool> ended)
    {
        long before = GC.GetTotalAllocatedBytes(true);
        var watch = Stopwatch.StartNew();
        double worst = 0, total = 0;
        int frames = 0;
        add();
        start();
        // There is no time limit: the loop leaves only when ended returns true, so callers must
        // make it do so for failure as well as success.
        while (!ended())
        {
            var frame = Stopwatch.StartNew();
            host.Step(1);
            double ms = frame.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, ms);
            total += ms;
            frames++;
            // The pause lies outside the frame's own reading but inside the total seconds, so it
            // affects MB/s and not the frame times.
            Thread.Sleep(1);
        }
        watch.Stop();
        // Max avoids dividing by zero when the download ended before a first frame, giving a mean
        // of 0; otherwise 30 ms over 60 frames gives 0.5 ms.
        return (watch.Elapsed.TotalSeconds, GC.GetTotalAllocatedBytes(true) - before, worst, total / Math.Max(1, frames));
    }

    /// <summary>The libcurl back end: one task through the downloader's transfer thread, checked by MD5.</summary>
    static (double seconds, long alloc, double worstMs, double meanMs) Curl(string url, string dir, string md5)
    {
        using var host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = dir });
        var go = new GameObject("curl");
        var d = new CurlDownloader(go);
        host.Step(1);
        var target = Path.Combine(dir, "curl.bin");
        if (File.Exists(target)) File.Delete(target);
        bool done = false, failed = false;
        // The delegates are kept in variables so that the same instances can be removed below. The
        // messenger is used statically, so its listeners are not tied to this call's host.
        Callback<DownloadEventArgs> ok = _ => done = true, bad = _ => failed = true;
        Messenger.AddListener(DownloadComponent.MSG_ON_DOWNLOAD_SUCCESS, ok);
        Messenger.AddListener(DownloadComponent.MSG_ON_DOWNLOAD_FAILURE, bad);
        var run = Frames(host, () => d.AddDownloadTask(url, target, md5, Size), d.StartDownload, () => done || failed);
        Messenger.RemoveListener(DownloadComponent.MSG_ON_DOWNLOAD_SUCCESS, ok);
        Messenger.RemoveListener(DownloadComponent.MSG_ON_DOWNLOAD_FAILURE, bad);
        d.Dispose();
        Engine.Object.DestroyImmediate(go);
        if (failed) throw new InvalidOperationException("the curl download failed");
        return run;
    }

    static (double seconds, long alloc, double worstMs) Download(string url, string dir)
    {
        using var host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = dir });
        var go = new GameObject("dl");
        var dl = go.AddComponent<ThreadDownLoad>();
        host.Step(1);
        dl.bufferbytes = 64 * 1024;
        ThreadDownLoad.BeingAssetUpdate = true;
        var df = new DownLoadFile { remoteFile = url, localFile = Path.Combine(dir, "patch_9_0.zip"), totalSize = Size };
        if (File.Exists(df.localFile)) File.Delete(df.localFile);
        long before = GC.GetTotalAllocatedBytes(true);
        var watch = Stopwatch.StartNew();
        double worst = 0;
        long shown = 0;
        dl.AddEvent(df, _ => { });
        // The end is found by polling the record's two flags, as the callback given to AddEvent
        // does nothing. Either flag ends the loop, and failure is sorted out after the clean-up.
        while (!df.isDownFinished && !df.failed)
        {
            var frame = Stopwatch.StartNew();
            host.Step(1);
            // The progress is read before the frame's time is taken, so its cost counts towards
            // the worst frame.
            shown = df.DoneBytes;
            worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
            Thread.Sleep(1);
        }
        watch.Stop();
        long alloc = GC.GetTotalAllocatedBytes(true) - before;
        Engine.Object.DestroyImmediate(go);
        if (df.failed || shown < 0) throw new InvalidOperationException("the download failed");
        return (watch.Elapsed.TotalSeconds, alloc, worst);
    }
}

/*
 * Print packs random files into archives, publishes them on a local server, then in each round
 * times a plain copy and a full run of the background download manager. Run sets the manager's
 * static hooks, waits for it to report that it is working, starts it and steps the engine until
 * everything is unpacked. Only frames where downloading and unpacking overlap enter the per-frame
 * figures, while the seconds cover the whole run. The manager's state is static, so it is reset
 * both before and after each run.
 */
using System.Diagnostics;
using Engine;
using Framework;
using Tools.Update;

namespace Bench.Update;

/// <summary>
/// The download while playing over loopback: three 16 MiB sub-packages downloaded and unpacked in the background
/// with the engine's frames stepped, beside a plain HttpClient copy of the same archives. Prints the main thread's
/// time and bytes per frame while a download and an unpack run, and the whole run's MB/s.
/// </summary>
public static class PlayingDownloadFigures
{
    /// <summary>
    /// 16 &lt;&lt; 20 is 16,777,216 bytes of content per package; the literal 16 in Print's message
    /// is this size in MiB and must follow it.
    /// </summary>
    const int Size = 16 << 20;
    const int Packages = 3;

    sealed class Config(string url) : IConfigFileLoader
    {
        /// <summary>
        /// Only the project configuration's path gets an answer, and other paths get null. The
        /// address is put into the JSON unescaped, so it must hold no quotes or backslashes.
        /// </summary>
        public byte[]? LoadConfigFile(string resPath, string fileSuffix)
            => resPath == "LocalConfig/" + ProjectConfigUtility.ConfigFileName ? System.Text.Encoding.UTF8.GetBytes("{\"PlayingDownLoadUrl\":\"" + url + "\"}") : null;
    }

    public static void Print()
    {
        var work = Path.Combine(Path.GetTempPath(), "bench-playing-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        using var server = new UpdateServer();
        try
        {
            for (int n = 1; n <= Packages; n++)
            {
                // The trailing slash is needed because the blob's path is made below by plain
                // concatenation.
                var dir = Path.Combine(work, "src", "sub_" + n) + "/";
                Directory.CreateDirectory(dir);
                var bytes = new byte[Size];
                new System.Random(n).NextBytes(bytes);
                File.WriteAllBytes(dir + "blob_" + n, bytes);
                var package = Path.Combine(work, "sub_" + n + ".lz4");
                if (!LZ4Helper.CompressDirectory(dir, null, package, false)) throw new IOException("cannot pack");
                // The size passed is that of the unpacked content, not of the archive. The list
                // holds one line per file, its name and the MD5 of its unpacked bytes parted by a
                // bar.
                server.AddSubPackage("sub_" + n + ".lz4", File.ReadAllBytes(package), Size, "sub_" + n + ".txt", System.Text.Encoding.UTF8.GetBytes("blob_" + n + "|" + UpdateServer.Md5(bytes) + "\n"));
            }
            for (int round = 0; round < 3; round++)
            {
                var (refSeconds, refBytes) = Reference(server, work);
                var r = Run(server, Path.Combine(work, "data"));
                if (round == 0) continue; // warm-up
                Console.WriteLine($"HttpClient copy of the archives (reference): {refBytes / 1048576.0 / refSeconds:0} MB/s");
                // Three packages unpacked in 2 s read as 48 / 2 = 24 MB/s. This rate counts
                // unpacked content, while the reference above counts the archives' own bytes.
                Console.WriteLine($"download while playing, {Packages} x 16 MiB: {Packages * 16 / r.seconds:0} MB/s downloaded and unpacked; " +
                    $"frames with a download and an unpack running: {r.overlapFrames}, main thread {r.meanMs:0.000} ms per frame (worst {r.worstMs:0.00} ms), {r.bytesPerFrame:0} B per frame (median {r.medianBytes} B)");
            }
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    static (double seconds, long bytes) Reference(UpdateServer server, string work)
    {
        using var client = new HttpClient();
        long total = 0;
        var watch = Stopwatch.StartNew();
        for (int n = 1; n <= Packages; n++)
        {
            using var body = client.GetStreamAsync(server.ResourceUrl + "/sub_" + n + ".lz4").GetAwaiter().GetResult();
            // The file is closed at the end of each pass, so the next package can overwrite it
            // under the same name.
            using var fs = new FileStream(Path.Combine(work, "ref.bin"), FileMode.Create);
            body.CopyTo(fs, 64 * 1024);
            total += fs.Length;
        }
        return (watch.Elapsed.TotalSeconds, total);
    }

    static (double seconds, int overlapFrames, double meanMs, double worstMs, double bytesPerFrame, long medianBytes) Run(UpdateServer server, string data)
    {
        // every round starts from an empty persistent folder
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        using var host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = data });
        CoreHooks.ConfigFiles = new Config(server.SubPackageUrl);
        PlayingDownloadMgr.ResetForTests();
        PlayingDownloadMgr.IsCheckEnv = () => false;
        PlayingDownloadMgr.AvailableSize = _ => 0;
        PlayingDownloadMgr.NetType = () => 1;
        PlayingDownloadMgr.AddToResidentObject();
        var m = PlayingDownloadMgr.Instance!;
        // The clock starts before the wait for IsWorking, so the manager's preparation is part of
        // the reported seconds.
        var watch = Stopwatch.StartNew();
        while (!m.IsWorking)
        {
            host.Step(1);
            Thread.Sleep(1);
        }
        m.StartWork();
        int overlap = 0;
        double total = 0, worst = 0;
        long bytes = 0;
        var perFrame = new List<long>();
        // Each frame is classed before it is stepped: with two packages downloaded, one unpacked
        // and the third still loading, it counts as an overlap.
        while (!m.IsUnzipFinish)
        {
            // a frame counts when a package is being unpacked while a later one downloads
            bool both = m.GetAlreadyDownloadCount() > m.GetAlreadyUnZipCount() && !m.IsDownloadFinish;
            // a time stamp, not a Stopwatch object: the measurement allocates nothing of its own
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(1);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // This counter covers only the calling thread, so worker allocations stay out; it is
            // read before perFrame.Add, so the list's growth is not counted in the frame.
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (both)
            {
                overlap++;
                total += ms;
                worst = Math.Max(worst, ms);
                bytes += after - before;
                perFrame.Add(after - before);
            }
            Thread.Sleep(1);
        }
        watch.Stop();
        Engine.Object.DestroyImmediate(GameObject.Find(PlayingDownloadMgr.ResidentObjectName));
        PlayingDownloadMgr.ResetForTests();
        perFrame.Sort();
        // For an even count this takes the upper of the two middle values, so index 2 of 4; with
        // no overlapping frame it is 0.
        long median = perFrame.Count == 0 ? 0 : perFrame[perFrame.Count / 2];
        return (watch.Elapsed.TotalSeconds, overlap, total / Math.Max(1, overlap), worst, bytes / (double)Math.Max(1, overlap), median);
    }
}

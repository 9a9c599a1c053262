/*
 * Measures how much a big asset load disturbs the frame loop and prints the figures to the
 * console. Run writes a package to a temporary folder, starts a headless engine host, and takes
 * the longest idle frame as the yardstick. Each of three rounds then loads the entry through a
 * request polled between engine steps, unloads it, and loads it again synchronously from a freshly
 * opened bundle. Steps and the synchronous load are timed by the same helper, so the figures
 * compare directly.
 */
using System.Diagnostics;
using Engine;

namespace Bench.resource;

/// <summary>
/// An asynchronous load of one 64 MiB package entry (a stored, checked binary asset) while frames go on: the
/// longest frame during the load against a frame with nothing loading, and the same entry loaded synchronously
/// (the stall a frame would take without the worker).
/// </summary>
public sealed class AsyncEntryLoadBench
{
    const int Size = 64 << 20;

    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bench-async-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "big");
        var data = new byte[Size];
        new System.Random(3).NextBytes(data);
        new PackageWriter("big").Add("big.bytes", "TextAsset", "bytes", data, compress: false).WriteFile(path);
        data = null;
        using var host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(dir, "data") });
        try
        {
            // Untimed steps first, so that start-up work and first-call compilation do not inflate
            // the idle maximum.
            for (int i = 0; i < 30; i++) host.Step();
            double idle = 0;
            for (int i = 0; i < 60; i++) idle = Math.Max(idle, Timed(host.Step));
            for (int round = 0; round < 3; round++)
            {
                var bundle = AssetBundle.LoadFromFile(path)!;
                var req = bundle.LoadAssetAsync<TextAsset>("big");
                double longest = 0;
                int frames = 0;
                var progress = new List<float>();
                var watch = Stopwatch.StartNew();
                while (!req.isDone)
                {
                    longest = Math.Max(longest, Timed(host.Step));
                    frames++;
                    // Stores a value just when it differs from the last one: readings 0, 0, 0.5, 1
                    // count as three progress values.
                    if (progress.Count == 0 || progress[^1] != req.progress) progress.Add(req.progress);
                    // Leaves the worker some time between frames. The pause is outside Timed, so
                    // it adds to the total time but not to the longest frame.
                    Thread.Sleep(1);
                }
                watch.Stop();
                // Unloads the bundle with its assets, so that the synchronous load below cannot
                // reuse the asset just loaded.
                bundle.Unload(true);
                var sync = AssetBundle.LoadFromFile(path)!;
                double stall = Timed(() => sync.LoadAsset<TextAsset>("big"));
                sync.Unload(true);
                Console.WriteLine($"64 MiB entry: async over {frames} frames ({watch.Elapsed.TotalMilliseconds:0} ms), longest frame {longest:0.##} ms (idle frame {idle:0.##} ms), {progress.Count} progress values; synchronous load {stall:0.#} ms");
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static double Timed(Action a)
    {
        long t = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }
}

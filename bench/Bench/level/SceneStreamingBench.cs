/*
 * Measures two engine workloads, each against a plain reference. SceneStreamingBench times itself
 * with a Stopwatch: Run writes a leaf file, swaps in an in-memory asset source, then in each round
 * calls Area three times and Reference once and prints the figures. The tree and the loader are
 * static singletons that keep state between calls, so the order of the Area calls decides which
 * case each one measures. FishFrameBench is run by BenchmarkDotNet: Setup builds the fish and the
 * follower once, and each benchmark then advances its own state from call to call.
 */
using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using SceneLoad;

namespace Bench.level;

/// <summary>
/// Streaming a leaf of 1,000 placements of one asset: the worst loader frame and the bytes allocated, once with new
/// copies (five made per frame) and once with parked copies (all taken back at the area change). The reference is
/// the engine's own instancing of the same 1,000 copies, five a frame, with the same placement.
/// </summary>
public static class SceneStreamingBench
{
    const int Placements = 1000;

    /// <summary>
    /// Answers each path with the same template, so no disk loading enters the timings.
    /// </summary>
    sealed class Assets : ILeafAssets
    {
        public GameObject? Template;

        public uint LoadSync(string path, out GameObject? asset)
        {
            asset = Template;
            return 1;
        }

        public uint LoadAsync(string path, Action<uint, GameObject?> done)
        {
            // The callback runs before the id is returned, so a load is complete by the time
            // LoadAsync returns.
            done(1, Template);
            return 1;
        }

        public void Unload(ref uint resId) => resId = 0;
    }

    public static void Run()
    {
        Engine.Debug.echoToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "bench-stream-" + Environment.ProcessId);
        using var host = new EngineHost(new EngineOptions
        {
            Headless = true, Clock = new TestClock(1f / 30f), Random = 1, PersistentDataPath = dir, ResourcesPath = Path.Combine(dir, "Resources"),
        });
        var template = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        template.name = "rock";
        template.SetActive(false);
        LeafObjLoader.Assets = new Assets { Template = template };
        var text = new StringBuilder("#0!");
        // 1,000 placements fit a 32 by 32 grid (1,024 cells), so no two share a spot: i = 999
        // lands at x 7, z 31.
        for (int i = 0; i < Placements; i++)
            text.Append(new GOInfo { scale = Vector3.One, Rotation = Quaternion.Identity, Position = new Vector3(i % 32, 0, i / 32 % 32), Name = "rock" }.ToStr());
        // A second section with a single object, so the move away from the first leaf has little
        // to load itself.
        text.Append("#2!").Append(new GOInfo { scale = Vector3.One, Rotation = Quaternion.Identity, Position = new Vector3(70, 0, 5), Name = "far" }.ToStr());
        var file = Path.Combine(dir, "Resources", "LevelAssets", "bench");
        Directory.CreateDirectory(file);
        File.WriteAllText(Path.Combine(file, "bench.bytes"), text.ToString());

        for (int round = 0; round < 3; round++)
        {
            // Clearing and loading again comes before the first Area call, which has to find no
            // parked copies from the round before.
            QTree.Instance.ClearData(0);
            QTree.Instance.RevPosFromLua(100, 0, 100);
            QTree.Instance.TempInitTestData("bench");
            var (newWorst, newTotal, newBytes) = Area(host, 16f);   // leaf 0: 1,000 new copies
            Area(host, 80f);                                         // leaf 2: leaf 0 parked
            var (parkWorst, parkTotal, parkBytes) = Area(host, 16f); // leaf 0 again: parked copies back
            var (refWorst, refTotal, refBytes) = Reference(template);
            Console.WriteLine($"round {round}: new copies worst frame {newWorst:F3} ms, all {newTotal:F1} ms, {newBytes / 1024.0:F0} KB | parked worst {parkWorst:F3} ms, all {parkTotal:F1} ms, {parkBytes / 1024.0:F0} KB | reference (engine instancing) worst {refWorst:F3} ms, all {refTotal:F1} ms, {refBytes / 1024.0:F0} KB");
        }
        QTree.Instance.ClearData(0);
        try
        {
            // An IOException only leaves the temporary folder behind; other exceptions still
            // propagate.
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    // an area change at x, then loader frames until it is finished: the worst frame (the area check included)
    static (double worst, double total, long bytes) Area(EngineHost host, float x)
    {
        // At 1/30 s a frame this passes about 1.03 s of test clock, before measuring starts and so
        // outside the figures.
        host.Step(31);
        var loader = LeafObjLoader.Instance;
        // Counts this thread only; allocations made on other threads do not show.
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        QTree.Instance.update(0f, x, 0f, 16f);
        // The area check seeds both figures, so with nothing queued worst and total are equal.
        double worst = sw.Elapsed.TotalMilliseconds, total = worst;
        // Ends only once the queue is empty, so loader.update has to keep draining it.
        while (loader.needInstanceGO.Count > 0)
        {
            sw.Restart();
            loader.update();
            double ms = sw.Elapsed.TotalMilliseconds;
            total += ms;
            worst = Math.Max(worst, ms);
        }
        return (worst, total, GC.GetAllocatedBytesForCurrentThread() - b0);
    }

    static (double worst, double total, long bytes) Reference(GameObject template)
    {
        // Sized and allocated before the byte count starts, so the list itself is not charged to
        // the reference.
        var copies = new List<GameObject>(Placements);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        double worst = 0, total = 0;
        // Placements must stay a multiple of five: the inner loop always makes five, so 1,002
        // would produce 1,005 copies.
        for (int i = 0; i < Placements; i += 5)
        {
            sw.Restart();
            for (int k = i; k < i + 5; k++)
            {
                var go = Engine.Object.Instantiate(template, null, false);
                go.transform.rotation = Quaternion.Identity;
                go.transform.localPosition = new Vector3(k % 32, 0, k / 32 % 32);
                go.transform.localScale = Vector3.One;
                copies.Add(go);
            }
            double ms = sw.Elapsed.TotalMilliseconds;
            total += ms;
            worst = Math.Max(worst, ms);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        // Destroyed after the time and bytes are taken, so that clean-up is not measured.
        foreach (var c in copies) Engine.Object.Destroy(c);
        return (worst, total, bytes);
    }
}

/// <summary>
/// 200 fish swimming their school's path for a frame (a third fleeing a hero in range). The reference: 200 samples
/// of the engine's path follower at the same times.
/// </summary>
[MemoryDiagnoser]
public class FishFrameBench
{
    const int Fish = 200;

    EngineHost _host = null!;
    readonly List<FishBehavior> _fish = new();
    SplineController _follower = null!;
    float _t;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 30f), Random = 1 });
        var hero = new GameObject("hero") { tag = "Player" };
        hero.transform.position = new Vector3(0, 0, 0);
        // Nine nodes on a circle of radius 10, 0.8 rad apart: the last is at 6.4 rad, just past a
        // full turn, at 12 s. One list is assigned to all the fish.
        var nodes = Enumerable.Range(0, 9).Select(i => new SplineInterpolator.Node
        {
            Point = new Vector3(10 * MathF.Cos(i * 0.8f), 0, 10 * MathF.Sin(i * 0.8f)),
            Rot = Quaternion.Identity,
            Time = i * 1.5f,
            EaseIO = new Vector2(0, 1),
        }).ToList();
        for (int i = 0; i < Fish; i++)
        {
            var f = new GameObject("fish" + i).AddComponent<FishBehavior>();
            // Disabled because FishFrame calls Step by hand.
            f.enabled = false;
            f.nodes = nodes;
            f.moveMode = "Loop";
            f.isRotate = true;
            f.isfullpath = true;
            // Indices 0, 3, ... 198 match, giving 67 small fish out of 200.
            f.fishTag = i % 3 == 0 ? FishBehavior.SmallFish : "Carp";
            f.offset = new Vector3(i % 7 * 0.1f, 0, i % 5 * 0.1f);
            // Starts are spread from 0 to 7.2 s. Offsets repeat every 35 fish and starts every 9,
            // so no two of the 200 share both.
            f.mCurrentTime = i % 9 * 0.9f;
            _fish.Add(f);
        }
        var root = new GameObject("path");
        for (int i = 0; i < 9; i++) new GameObject("p" + i).transform.SetParent(root.transform, false);
        _follower = new GameObject("school").AddComponent<SplineController>();
        _follower.SplineRoot = root;
        _follower.AutoStart = false;
        _host.Step();
        // Two seconds of movement before measuring, so the first measured frame is not the fish's
        // first.
        for (int i = 0; i < 60; i++) FishFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FishFrame()
    {
        for (int i = 0; i < _fish.Count; i++) _fish[i].Step(1f / 30f);
    }

    [Benchmark(Baseline = true)]
    public float FollowerSamples()
    {
        float sum = 0f;
        // Wraps below 10 s; with the largest shift of 1.99 s a sample time stays under the fish
        // path's 12 s.
        _t = (_t + 1f / 30f) % 10f;
        for (int i = 0; i < Fish; i++)
        {
            _follower.Sample(_t + i * 0.01f, out var p, out _);
            sum += p.X;
        }
        // Returning the sum keeps the JIT from dropping the samples as unused work.
        return sum;
    }
}

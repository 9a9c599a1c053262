using Engine;

namespace Bench.Core;

/// <summary>
/// The built program's start screen in process, as the program starts it (the start-up sequence, the first
/// scene, the update, the kernel and the scripts), headless on a 60 Hz game clock: the main thread's bytes per
/// frame once the screen has settled, beside the engine's frame on an empty scene in the same run. A sample page
/// (the program's --sample NAME) or the play-through playing itself (--autoplay) may be measured in its place.
/// </summary>
public static class StartScreenFigures
{
    /// <param name="page">a sample page's name, "autoplay" for the play-through, null for the start screen</param>
    /// <param name="settle">frames run before the measure: the scripts' start, the page's first moments, the
    /// unanswered connection given up and the first-use work of what shows later (40 s)</param>
    /// <param name="probes">script snippets measured on the settled page, bytes a run each (what a page's script
    /// calls, one member at a time)</param>
    public static void Print(string? page = null, bool trace = false, int settle = 2400, bool stacks = false,
        string[]? probes = null)
    {
        var program = BenchWorld.ProgramFolder;
        if (!File.Exists(Path.Combine(program, "base.apk")))
        {
            Console.WriteLine("the program is not built: dotnet build src/Client -c Release");
            return;
        }
        var data = Directory.CreateTempSubdirectory("start-screen-");
        try
        {
            Engine.Debug.echoToConsole = false;
            using var host = new EngineHost(new EngineOptions
            {
                Headless = true,
                Clock = new TestClock(1f / 60f),
                Title = "Client",
                ProductName = "Client",
                PersistentDataPath = data.FullName,
                StreamingAssetsPath = Path.Combine(program, "StreamingAssets"),
                ResourcesPath = Path.Combine(program, "Resources"),
                DataPath = program,
            });
            string[] args = page switch
            {
                null => ["--headless"],
                "autoplay" => ["--headless", "--autoplay"],
                _ => ["--headless", "--sample", page],
            };
            var options = Client.ClientOptions.Parse(args, out var bad);
            if (options == null)
            {
                Console.WriteLine(bad);
                return;
            }
            if (!Client.Startup.Begin(options, out var error))
            {
                Console.WriteLine(error);
                return;
            }
            Client.FirstScene.Load(LoadSceneMode.Additive);
            for (int i = 0; i < settle; i++) host.Step();
            bool started = LuaClient.Instance != null;
            var (ms, bytes) = Frames(host, 1200);
            string name = page == null ? "start screen" : page == "autoplay" ? "the play-through" : "sample page " + page;
            Console.WriteLine($"{name} ({(started ? "scripts running" : "the scripts did not start")}): {ms:0.###} ms, {bytes:0.##} bytes per frame");
            foreach (var code in probes ?? [])
            {
                var l = LuaClient.GetMainState()!.State;
                if (l.LoadString("return function() " + code + " end") != KeraLua.LuaStatus.OK)
                {
                    Console.WriteLine($"[{code}]: {l.ToString(-1, false)}");
                    l.Pop(1);
                    continue;
                }
                l.Call(0, 1);
                var run = LuaCallback.From(l, -1, "probe")!;
                l.Pop(1);
                // warmed as long as measured (the binding's list of objects grows to what the script's collector
                // leaves alive), then measured with whatever that collector does meanwhile
                for (int i = 0; i < 10000; i++) run.Call();
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 10000; i++) run.Call();
                Console.WriteLine($"[{code}]: {(GC.GetAllocatedBytesForCurrentThread() - before) / 10000.0:0.##} B a run");
                run.Release();
            }
            if (trace)
            {
                // the call sites and the frames first: the type trace's own start allocates on this thread
                var frames = new long[6000];
                var where = new List<string>();
                var sites = Bench.diagnostics.FrameAllocations.Begin();
                var counted = sites.Counted();
                for (int i = 0; i < frames.Length; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    frames[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (frames[i] > 0 && where.Count < 12)
                    {
                        // which sites the frame's bytes went to (the rest: between the wrapped calls)
                        var now = sites.Counted();
                        where.Add($"  frame {i}, {frames[i]} B: " + string.Join(", ", now.Where(p => p.Value != counted.GetValueOrDefault(p.Key))
                            .Select(p => $"{p.Key.Trim()} {p.Value - counted.GetValueOrDefault(p.Key)} B")));
                        counted = now;
                    }
                }
                Console.WriteLine($"what 6000 more frames allocate, by call site:\n{sites.Report(6000)}");
                int allocating = frames.Count(b => b > 0);
                Console.WriteLine($"{allocating} of them allocate; the first (frame after the measure's start: bytes): " +
                    string.Join(" ", frames.Select((b, i) => (b, i)).Where(f => f.b > 0).Take(24).Select(f => $"{f.i}: {f.b}")) +
                    "\n" + string.Join("\n", where));
                using var t = new Bench.diagnostics.AllocationTrace();
                for (int i = 0; i < 6000; i++) host.Step();
                Console.WriteLine($"and by type, over 6000 frames more (one sample about every 100 KB):\n{t.Report()}");
            }
            if (stacks)
            {
                Bench.diagnostics.AllocationStacks.Begin();
                for (int i = 0; i < 6000; i++) host.Step();
                Console.WriteLine($"6000 more frames, {Bench.diagnostics.AllocationStacks.End()}");
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
        using (var empty = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = data.FullName + "-empty" }))
        {
            for (int i = 0; i < 300; i++) empty.Step();
            var (ms, bytes) = Frames(empty, 1200);
            Console.WriteLine($"the engine's frame on an empty scene: {ms:0.###} ms, {bytes:0.##} bytes per frame");
        }
        if (Directory.Exists(data.FullName + "-empty")) Directory.Delete(data.FullName + "-empty", recursive: true);
    }

    static (double ms, double bytes) Frames(EngineHost host, int frames)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds / frames, bytes / (double)frames);
    }
}

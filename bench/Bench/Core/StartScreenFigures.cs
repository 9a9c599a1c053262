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
        string[]? probes = null, (int from, int to)? stackFrames = null)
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
            // FIGHT_WINDOW=1: in a raylib window (a display is needed), as the shipped program draws
            bool window = Environment.GetEnvironmentVariable("FIGHT_WINDOW") == "1";
            using var host = new EngineHost(new EngineOptions
            {
                Headless = !window,
                Backend = window ? new Engine.RaylibBackend() : null,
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
                "autoplay" => window ? ["--autoplay"] : ["--headless", "--autoplay"],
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
            if (page == "autoplay")
            {
                // the play-through's fight: from its first living monster to the waves' end
                Fight(host, trace, stacks, stackFrames);
                goto empty;
            }
            for (int i = 0; i < settle; i++) host.Step();
            bool started = LuaClient.Instance != null;
            var (ms, bytes) = Frames(host, 1200);
            string name = page == null ? "start screen" : "sample page " + page;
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
        empty:
        using (var empty = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = data.FullName + "-empty" }))
        {
            for (int i = 0; i < 300; i++) empty.Step();
            var (ms, bytes) = Frames(empty, 1200);
            Console.WriteLine($"the engine's frame on an empty scene: {ms:0.###} ms, {bytes:0.##} bytes per frame");
        }
        if (Directory.Exists(data.FullName + "-empty")) Directory.Delete(data.FullName + "-empty", recursive: true);
    }

    static int Alive() => Framework.GameKernel.GetLevelSys()?.GetAllAliveMonster()?.Count ?? 0;

    static bool FightOver() => Framework.GameKernel.GetLevelSys() is NS_Level.LevelSys sys && sys.IsAllBatchOver() && Alive() == 0;

    /// <summary>The play-through's fight: the frames from the first living monster (the hero staged, the first
    /// wave in) to the last wave's end, each measured; the first 120 warm the fight's first-use work (the first
    /// death's sound, the first damage numbers) and are told apart.</summary>
    static void Fight(EngineHost host, bool traced, bool stacks, (int from, int to)? stackFrames)
    {
        int settled = 0;
        while (Alive() == 0 && settled < 9000)
        {
            host.Step();
            settled++;
        }
        if (Alive() == 0)
        {
            Console.WriteLine($"the play-through's fight did not start in {settled} frames");
            return;
        }
        // room for the longest fight, so that the list's growth does not fall in the stacks' stretch
        var frames = new List<long>(30000);
        var where = new List<string>();
        // the counted frames that allocate, the first 80 of them
        var counting = new List<string>();
        var sites = traced ? Bench.diagnostics.FrameAllocations.Begin() : null;
        var counted = sites?.Counted();
        // FIGHT_LOG=off: the fight with its log lines off (the compiled code's and the scripts'), to tell their bytes apart
        if (Environment.GetEnvironmentVariable("FIGHT_LOG") == "off")
        {
            StandardLogger.useReleaseLog = false;
            Engine.Debug.enabled = false;
        }
        // FIGHT_SLOW_MS=N: every frame of the fight takes at least N ms of the wall clock (a wait before its step,
        // outside its count), as on a loaded machine, while its game time still moves 1/60 s: what the other
        // threads (the network's, the audio's, the photo writer's) bring in that time lands in one frame
        int slowMs = Environment.GetEnvironmentVariable("FIGHT_SLOW_MS") is { } slow ? int.Parse(slow) : 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        const int warm = 120;
        // the bytes over the whole fight, between its frames too: every thread's (the photo writer's, the audio's among
        // them) and the main thread's
        long allThreads = GC.GetTotalAllocatedBytes(precise: true), mainThread = GC.GetAllocatedBytesForCurrentThread();
        while (!FightOver() && frames.Count < 30000)
        {
            // the stacks' stretch is the one the figure counts: after the warm frames
            if (stacks && frames.Count == (stackFrames?.from ?? warm))
            {
                if (Environment.GetEnvironmentVariable("STACKS_SETTLE") is { } settle) Thread.Sleep(int.Parse(settle));
                Bench.diagnostics.AllocationStacks.Begin();
            }
            if (slowMs > 0) Thread.Sleep(slowMs);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long stepped = GC.GetAllocatedBytesForCurrentThread();
            long b = stepped - before;
            frames.Add(b);
            if (stacks && stackFrames is { } only && frames.Count == only.to + 1) Console.WriteLine($"frames {only.from}-{only.to} of the fight, {Bench.diagnostics.AllocationStacks.End()}");
            if (sites != null && b > 0)
            {
                // every allocating frame moves the mark, so that a listed frame shows its own bytes alone
                var now = sites.Counted();
                if (where.Count < 24 || frames.Count > warm && counting.Count < 80)
                {
                    string line = $"  frame {frames.Count - 1}, {b} B: " + string.Join(", ", now.Where(p => p.Value != counted!.GetValueOrDefault(p.Key))
                        .Select(p => $"{p.Key.Trim()} {p.Value - counted!.GetValueOrDefault(p.Key)} B"));
                    if (where.Count < 24) where.Add(line);
                    if (frames.Count > warm) counting.Add(line);
                }
                counted = now;
            }
            sites?.Outside(stepped);
        }
        allThreads = GC.GetTotalAllocatedBytes(precise: true) - allThreads;
        mainThread = GC.GetAllocatedBytesForCurrentThread() - mainThread;
        if (stacks && stackFrames is null) Console.WriteLine($"the fight's frames, {Bench.diagnostics.AllocationStacks.End()}");
        double ms = watch.Elapsed.TotalMilliseconds / Math.Max(1, frames.Count);
        var after = frames.Skip(warm).ToList();
        double mean = after.Count == 0 ? 0 : after.Sum() / (double)after.Count;
        Console.WriteLine($"the play-through's fight (from frame {settled}, {frames.Count} frames, {(FightOver() ? "won" : "not over")}): {ms:0.###} ms a frame; " +
            $"{frames.Take(warm).Sum()} B in its first {warm} frames, then {mean:0.##} B a frame over {after.Count} frames, {after.Count(b => b > 0)} of which allocate");
        var firsts = frames.Take(warm).Select((b, i) => (b, i)).Where(f => f.b > 0).Select(f => $"{f.i}: {f.b}");
        Console.WriteLine($"  the first {warm} frames that allocate (frame: bytes): {string.Join(", ", firsts)}");
        Console.WriteLine($"  every thread over the fight: {allThreads} B, the main thread's {mainThread} B");
        if (after.Count > 0)
        {
            // the steady frame apart from the first uses (a skill's first cast, the first damage numbers, a wave's birth)
            var sorted = after.OrderBy(b => b).ToList();
            var big = after.Where(b => b > 4096).ToList();
            Console.WriteLine($"  median frame {sorted[sorted.Count / 2]} B, 90th percentile {sorted[sorted.Count * 9 / 10]} B; " +
                $"{big.Count} frames over 4 KB hold {big.Sum()} B ({(after.Sum() == 0 ? 0 : big.Sum() * 100.0 / after.Sum()):0.#} %); the rest {(after.Count - big.Count == 0 ? 0 : (after.Sum() - big.Sum()) / (double)(after.Count - big.Count)):0.##} B a frame");
        }
        if (sites != null)
        {
            Console.WriteLine($"by call site over the fight:\n{sites.Report(frames.Count)}");
            Console.WriteLine("the first allocating frames (from the fight's start):\n" + string.Join("\n", where));
            Console.WriteLine($"the counted frames that allocate (after the first {warm}; the first 80):\n" + string.Join("\n", counting));
        }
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

using Engine;

namespace Bench.Core;

/// <summary>
/// The built program's start screen in process, as the program starts it (the start-up sequence, the first
/// scene, the update, the kernel and the scripts), headless on a 60 Hz game clock: the main thread's bytes per
/// frame once the screen has settled, beside the engine's frame on an empty scene in the same run.
/// </summary>
public static class StartScreenFigures
{
    public static void Print(bool trace = false)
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
            var options = Client.ClientOptions.Parse(["--headless"], out _)!;
            if (!Client.Startup.Begin(options, out var error))
            {
                Console.WriteLine(error);
                return;
            }
            Client.FirstScene.Load(LoadSceneMode.Additive);
            // the screen settles: the scripts start, the photo at their 60th frame, the unanswered connection given up
            for (int i = 0; i < 900; i++) host.Step();
            bool started = LuaClient.Instance != null;
            var (ms, bytes) = Frames(host, 1200);
            Console.WriteLine($"start screen ({(started ? "scripts running" : "the scripts did not start")}): {ms:0.###} ms, {bytes:0.##} bytes per frame");
            if (trace)
            {
                var sites = Bench.diagnostics.FrameAllocations.Begin();
                using var t = new Bench.diagnostics.AllocationTrace();
                for (int i = 0; i < 6000; i++) host.Step();
                Console.WriteLine($"what 6000 more frames allocate, by call site:\n{sites.Report(6000)}\nand by type (one sample about every 100 KB):\n{t.Report()}");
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

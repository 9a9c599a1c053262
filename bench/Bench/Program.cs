using BenchmarkDotNet.Running;
using Bench.Core;

// dotnet run -c Release --project bench/Bench -- --filter '*'
// dotnet run -c Release --project bench/Bench -- --alloc   (bytes allocated per frame after warm-up, quick)
// dotnet run -c Release --project bench/Bench -- --alloc skinned   (the same for 200 animated skinned actors)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "skinned")
{
    var actors = new Bench.Skinning.SkinnedActorsBench();
    actors.Setup();
    const int frames = 600;
    var watch = System.Diagnostics.Stopwatch.StartNew();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) actors.Frame();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    watch.Stop();
    actors.Cleanup();
    Console.WriteLine($"frame of 200 skinned actors x 30 bones: {watch.Elapsed.TotalMilliseconds / frames:0.###} ms, {bytes / (double)frames:0.##} bytes per frame");
    return;
}
if (args.Length == 1 && args[0] == "--alloc")
{
    var frame = new FrameLoopBench();
    frame.Setup();
    const int frames = 2_000;
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) frame.Frame();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    frame.Cleanup();
    Console.WriteLine($"frame of 10,000 objects x 3 behaviours: {bytes / (double)frames:0.##} bytes per frame");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;

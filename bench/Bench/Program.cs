using BenchmarkDotNet.Running;
using Bench.Core;
using Bench.UI;

// dotnet run -c Release --project bench/Bench -- --filter '*'
// dotnet run -c Release --project bench/Bench -- --alloc   (bytes allocated per frame after warm-up, quick)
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

    var ui = new UIPanelBench();
    ui.Setup();
    before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) ui.NothingChanged();
    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    ui.Cleanup();
    Console.WriteLine($"UI panel of 1,000 widgets, nothing changed: {bytes / (double)frames:0.##} bytes per frame");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;

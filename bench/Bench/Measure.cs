namespace Bench;

/// <summary>The quick reports' measure: a call run <c>calls</c> times, its time in microseconds and the bytes it
/// allocated on this thread, each per call.</summary>
public static class PerCall
{
    public static (double us, double bytes) Measure(int calls, Action call)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var w = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) call();
        w.Stop();
        return (w.Elapsed.TotalMilliseconds * 1000 / calls, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls);
    }
}

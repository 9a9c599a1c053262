using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;

namespace Bench.diagnostics;

/// <summary>
/// Allocations with their stacks. The runtime reports its object samples (a share of each type's objects, so the
/// bytes here are a floor; the stacks say which lines make them) only to an event session that was on from the
/// process's start, so a measure runs in two steps: the bench runs under the runtime's
/// start-up session (<see cref="Variables"/>) and marks the frames it measures (<see cref="Begin"/>, <see cref="End"/>:
/// the thread and the times, printed); <c>--alloc-stacks FILE THREAD FROM TO</c> then reads the session's file for
/// that thread and stretch, by stack.
/// </summary>
public static class AllocationStacks
{
    const long Gc = 0x1, Loader = 0x8, Jit = 0x10, Types = 0x80000, SampledHigh = 0x200000, TypeNames = 0x1000000;

    /// <summary>The environment that starts the session, writing to <paramref name="file"/>.</summary>
    public static string Variables(string file) =>
        $"DOTNET_EnableEventPipe=1 DOTNET_EventPipeOutputPath={file} DOTNET_EventPipeConfig=Microsoft-Windows-DotNETRuntime:0x{Gc | Loader | Jit | Types | SampledHigh | TypeNames:x}:5";

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int gettid();

    static long s_from;

    /// <summary>Marks the start of the measured frames on this thread.</summary>
    public static void Begin() => s_from = DateTime.UtcNow.Ticks;

    /// <summary>The mark's end: the line that <c>--alloc-stacks</c> takes.</summary>
    public static string End() =>
        Environment.GetEnvironmentVariable("DOTNET_EventPipeOutputPath") is { } file
            ? $"stacks: --alloc-stacks {file} {gettid()} {s_from} {DateTime.UtcNow.Ticks}"
            : $"stacks: run again under {Variables("FILE.nettrace")}, then --alloc-stacks FILE.nettrace {gettid()} {s_from} {DateTime.UtcNow.Ticks}";

    /// <summary>The allocations of <paramref name="thread"/> between the two times (UTC ticks) by stack, most bytes
    /// first: the type, its count and bytes, and the top <paramref name="depth"/> frames.</summary>
    public static string Report(string file, int thread, long from, long to, int top = 20, int depth = 40)
    {
        var byStack = new Dictionary<string, (int count, long bytes)>(StringComparer.Ordinal);
        var types = new Dictionary<ulong, string>();
        int all = 0;
        var etlx = Path.ChangeExtension(file, ".etlx");
        using (var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(file, etlx)))
        {
            var source = log.Events.GetSource();
            source.Clr.TypeBulkType += d =>
            {
                for (int i = 0; i < d.Count; i++) types[d.Values(i).TypeID] = d.Values(i).TypeName;
            };
            source.Clr.GCSampledObjectAllocation += d =>
            {
                all++;
                long at = d.TimeStamp.ToUniversalTime().Ticks;
                if (d.ThreadID != thread || at < from || at > to) return;
                var frames = new List<string>();
                for (var s = d.CallStack(); s != null && frames.Count < depth; s = s.Caller)
                {
                    string m = s.CodeAddress.FullMethodName;
                    frames.Add(string.IsNullOrEmpty(m) ? "?" : m);
                }
                string type = types.TryGetValue(d.TypeID, out var t) ? t : $"type {d.TypeID:x}";
                string key = type + "\n      " + string.Join("\n      ", frames);
                var (n, b) = byStack.GetValueOrDefault(key);
                byStack[key] = (n + (int)d.ObjectCountForTypeSample, b + d.TotalSizeForTypeSample);
            };
            source.Process();
        }
        File.Delete(etlx);
        return $"  ({all} allocation samples in the file; {byStack.Values.Sum(v => v.bytes)} B in the stretch)\n" + string.Join("\n", byStack.OrderByDescending(p => p.Value.bytes).Take(top)
            .Select(p => $"  {p.Value.bytes,8} B in {p.Value.count,5}  {p.Key}"));
    }
}

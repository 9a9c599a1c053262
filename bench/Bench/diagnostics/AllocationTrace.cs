using System.Diagnostics.Tracing;

namespace Bench.diagnostics;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) counted by the type allocated, while it is
/// alive: where the quick figures show bytes per frame, this says which objects they are.
/// </summary>
public sealed class AllocationTrace : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly Dictionary<string, (int samples, long bytes)> _byType = new(StringComparer.Ordinal);
    bool _on;

    public AllocationTrace() => _on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        string type = "?";
        long amount = 0;
        for (int i = 0; i < e.PayloadNames!.Count; i++)
        {
            if (e.PayloadNames[i] == "TypeName") type = e.Payload[i] as string ?? "?";
            else if (e.PayloadNames[i] == "AllocationAmount64") amount = Convert.ToInt64(e.Payload[i]);
            else if (e.PayloadNames[i] == "AllocationAmount" && amount == 0) amount = Convert.ToInt64(e.Payload[i]);
        }
        lock (_byType)
        {
            var (n, b) = _byType.GetValueOrDefault(type);
            _byType[type] = (n + 1, b + amount);
        }
    }

    /// <summary>The sampled types, most sampled first.</summary>
    public string Report(int top = 20)
    {
        // the runtime hands its events over on a thread of its own, a little later
        Thread.Sleep(1500);
        _on = false;
        lock (_byType)
            return string.Join("\n", _byType.OrderByDescending(p => p.Value.samples).Take(top)
                .Select(p => $"  {p.Value.samples,5} samples  {p.Key}"));
    }
}

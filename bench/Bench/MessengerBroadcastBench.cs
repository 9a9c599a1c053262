/*
 * Ten sinks subscribe to one event name in Setup, and the benchmarks raise it directly or through
 * the queue; the messenger is static, so it is reset before and after.
 */
using BenchmarkDotNet.Attributes;

/// <summary>Raising an event with two arguments to ten handlers; must allocate nothing.</summary>
[MemoryDiagnoser]
public class MessengerBroadcastBench
{
    const string Name = "MSG_BENCH_TWO_ARGS";
    readonly Sink[] _sinks = Enumerable.Range(0, 10).Select(_ => new Sink()).ToArray();

    sealed class Sink
    {
        public long Sum;
        /// <summary>
        /// Adds 7 + 2 = 9 per event, since the cast drops the fraction of 2.5.
        /// </summary>
        public void On(int a, float b) => Sum += a + (long)b;
    }

    [GlobalSetup]
    public void Setup()
    {
        Messenger.ResetForTests();
        foreach (var s in _sinks) Messenger.AddListener<int, float>(Name, s.On);
    }

    [GlobalCleanup]
    public void Cleanup() => Messenger.ResetForTests();

    [Benchmark]
    public void Broadcast() => Messenger.Broadcast(Name, 7, 2.5f);

    [Benchmark]
    public void BroadcastAsyncAndUpdate()
    {
        Messenger.BroadcastAsync(Name, 7, 2.5f);
        Messenger.Update();
    }
}

using BenchmarkDotNet.Attributes;
using NS_Actor;

namespace Bench.actor;

/// <summary>
/// 50 monsters taken from the preloaded lists and handed back, beside 50 spawned through the monster builder and
/// released, from the same loaded assets. Divide by 50 for one spawn; the allocation column is per 50 after warm-up.
/// The report adds the worst frame while the lists fill, one copy a frame.
/// </summary>
[MemoryDiagnoser]
public class PreloadSpawnBench
{
    const int Count = 50, Id = 200002;

    readonly MonsterSpawnBench _builder = new();
    readonly NS_Monster.Monster?[] _taken = new NS_Monster.Monster?[Count];

    [GlobalSetup]
    public void Setup()
    {
        _builder.Setup();
        MonsterPreload.Instance.CleanObjectPool();
        for (int i = 0; i < Count; i++) MonsterPreload.Instance.PreCreateSingleObject(Id);
        TakeAndReturn50();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MonsterPreload.Instance.CleanObjectPool();
        _builder.Cleanup();
    }

    [Benchmark]
    public void TakeAndReturn50()
    {
        var pool = MonsterPreload.Instance;
        for (int i = 0; i < Count; i++)
        {
            var m = pool.PopIObjectInPool(Id)!;
            m.EnableAllComponents();
            m.m_bInActorPool = false;
            _taken[i] = m;
        }
        for (int i = 0; i < Count; i++) pool.PushIObjectInPool(_taken[i]!);
    }

    [Benchmark(Baseline = true)]
    public void Spawn50() => _builder.Spawn50();

    /// <summary>Time per spawn and bytes per 50 after warm-up for both, and the worst frame of filling the lists one copy a frame.</summary>
    public static string Report()
    {
        var b = new PreloadSpawnBench();
        b.Setup();
        MonsterPreload.Instance.CleanObjectPool();
        double worst = 0;
        for (int i = 0; i < Count; i++)
        {
            var w = System.Diagnostics.Stopwatch.StartNew();
            MonsterPreload.Instance.PreCreateSingleObject(Id);
            w.Stop();
            worst = Math.Max(worst, w.Elapsed.TotalMilliseconds);
        }
        const int rounds = 200;
        (double us, double bytes) Measure(Action round)
        {
            round();
            var (us, bytes) = PerCall.Measure(rounds, round);
            return (us / Count, bytes);
        }
        var taken = Measure(b.TakeAndReturn50);
        var spawned = Measure(b.Spawn50);
        b.Cleanup();
        return $"50 monsters taken from the preloaded lists and handed back: {taken.us:0.##} us per spawn, {taken.bytes / 1024:0.#} KB per 50 "
            + $"(builder spawns: {spawned.us:0.#} us, {spawned.bytes / 1024:0.#} KB per 50); worst frame filling the lists one copy a frame: {worst:0.##} ms";
    }
}

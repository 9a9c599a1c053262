using BenchmarkDotNet.Attributes;
using Zorv_Pool;

namespace Bench.Resource;

/// <summary>
/// 50 pooled instances spawned and given back per frame for 1,000 frames; the figure is per spawn-and-despawn.
/// Goal: 0 bytes allocated after warm-up (list nodes are recycled).
/// </summary>
[MemoryDiagnoser]
public class PoolSpawnBench
{
    const int PerFrame = 50;
    const int Frames = 1_000;

    sealed class Item { }

    ObjectPool<Item> _pool = null!;
    readonly Item[] _out = new Item[PerFrame];

    [GlobalSetup]
    public void Setup()
    {
        _pool = new ObjectPool<Item>("bench");
        Frame();
    }

    void Frame()
    {
        for (int i = 0; i < PerFrame; i++) _out[i] = _pool.Spawn();
        for (int i = 0; i < PerFrame; i++) _pool.Despawn(_out[i]);
    }

    [Benchmark(OperationsPerInvoke = PerFrame * Frames)]
    public void SpawnDespawn()
    {
        for (int f = 0; f < Frames; f++) Frame();
    }
}

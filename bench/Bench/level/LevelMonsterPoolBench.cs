using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_Level;

namespace Bench.level;

/// <summary>
/// The level registry's frame while a wave comes and goes: 10 sample monsters made through the level object manager
/// from the monster pool, registered, ticked with the registry's frame and parked again; beside the same 10 built new
/// by the monster builder each time, registered, ticked and released. Per frame of 10; bytes goal 0 when pooled.
/// </summary>
[MemoryDiagnoser]
public class LevelMonsterPoolBench
{
    const int Count = 10, Id = 200002;

    BenchWorld _world = null!;
    readonly NS_Monster.IMonster?[] _made = new NS_Monster.IMonster?[Count];
    Func<int> _quality = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.Monsters();
        // a level runs at a quality level of the sample table (the shadow rules read its row)
        _world.LoadTables(new[] { "dataconfig_qualitysetting" });
        _quality = QualitySettingMgr.CurrentLevel;
        QualitySettingMgr.CurrentLevel = () => 2;
        MonsterPreload.Instance.CleanObjectPool();
        for (int i = 0; i < Count; i++) MonsterPreload.Instance.PreCreateSingleObject(Id);
        for (int i = 0; i < 20; i++)
        {
            Pooled();
            New();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MonsterPreload.Instance.CleanObjectPool();
        LevelActorMgr.Instance.UnInitialize();
        QualitySettingMgr.CurrentLevel = _quality;
        _world.Dispose();
    }

    [Benchmark]
    public void Pooled()
    {
        var mgr = LevelObjectMgr.Instance;
        for (int i = 0; i < Count; i++)
            _made[i] = mgr.CreateMontserObject(Id, new Vector3(i, 0f, 0f), Vector3.Zero, Vector3.One, true, (ulong)(1000 + i), false);
        LevelActorMgr.Instance.Update();
        for (int i = 0; i < Count; i++)
            if (_made[i] is { } m) mgr.DestroyMonster(m);
        _world.Step();
    }

    [Benchmark(Baseline = true)]
    public void New()
    {
        var reg = LevelActorMgr.Instance;
        for (int i = 0; i < Count; i++)
        {
            var m = MonsterBuilder.Instance.CreateMonsterSync((ulong)(2000 + i), Id, null);
            m?.SetPosition(new Vector3(i, 0f, 0f));
            if (m != null) reg.AddActor(m, m.GetID());
            _made[i] = m;
        }
        reg.Update();
        for (int i = 0; i < Count; i++)
            if (_made[i] is NS_Monster.Monster m)
            {
                reg.RemoveActor(m);
                m.ClearData();
            }
        _world.Step();
    }

    /// <summary>Time and bytes per frame of 10, pooled and new, after warm-up.</summary>
    public static string Report()
    {
        var b = new LevelMonsterPoolBench();
        b.Setup();
        const int frames = 300;
        (double us, double bytes) Measure(Action frame) => PerCall.Measure(frames, frame);
        var pooled = Measure(b.Pooled);
        var fresh = Measure(b.New);
        b.Cleanup();
        return $"10 wave monsters made, ticked by the registry and parked: from the pool {pooled.us:0.#} us, {pooled.bytes:0.##} bytes per frame; "
            + $"built new and released {fresh.us:0.#} us, {fresh.bytes / 1024:0.#} KB per frame";
    }
}

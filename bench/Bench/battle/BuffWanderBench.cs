/*
 * Times a frame of buff updates on many wandering actors against a hand-written random walk of as
 * many transforms. Setup loads the buff rows through DamageBench.Load, so it needs the sample
 * tables that method looks for, then gives each actor its components and buffs. Both benchmarks
 * step the same engine host, so each carries that cost and moves the clock on for the other.
 * Static registries and pools are cleared before use, and Cleanup clears the registry again before
 * disposing the host.
 */
using BenchmarkDotNet.Attributes;
using Bench.attribute;
using dataconfig;
using Engine;
using NS_Actor;
using NS_Battle;
using NS_DataCenter;
using NS_SkillSys;

namespace Bench.battle;

/// <summary>
/// One frame of 200 actors, each carrying a fear or a blind (half and half) that walks it about and 10 attribute
/// buffs; the game clock runs at 30 frames a second, so the walks turn every half second. The goal is no bytes. The
/// reference: the same 200 random walks by hand (a new heading every half second, a step along it), each turning its
/// transform to face the heading.
/// </summary>
[MemoryDiagnoser]
public class BuffWanderBench
{
    const int Actors = 200, AttrBuffs = 10;

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new NS_Player.PlayerData { m_bIsInSafeArea = false };
        public override ActorData? GetActorData() => _data;
        public override bool IsPlayer => true;
    }

    EngineHost _host = null!;
    readonly List<BenchActor> _actors = new();
    /// <summary>
    /// Runs parallel to _dirs: the same index is one walker's transform and its current heading.
    /// </summary>
    readonly Transform[] _walkers = new Transform[Actors];
    readonly Vector3[] _dirs = new Vector3[Actors];
    float _lastTurn;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 30f), Random = 1, PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        DamageBench.Load("dataconfig_globalconfig", "id=2 GlobalValue=1");
        // Each row has its own mutexID; the doubled braces print single ones, so i = 3 yields
        // paramList=[{258,3,0},{259,3,0}].
        var rows = Enumerable.Range(1, AttrBuffs).Select(i => $"nBuffID={i} nBuffLogicID=1 buffRate=10000 nLastTime=100000000 mutexID={i} paramList=[{{258,{i},0}},{{259,{i},0}}]").ToList();
        rows.Add("nBuffID=100 nBuffLogicID=121 buffRate=10000 nLastTime=100000000 mutexID=100");
        rows.Add("nBuffID=101 nBuffLogicID=122 buffRate=10000 nLastTime=100000000 mutexID=101 paramList=[{395,-2000,0}]");
        DamageBench.Load("dataconfig_buffconfig", rows.ToArray());
        // The registry is static, so entries left by an earlier bench in the process go before the
        // factories are registered again.
        SkillProperty.ClearRegistry();
        SkillProperty.RegisterFactory();
        BaseComponent.dictPool.Clear();
        for (int i = 0; i < Actors; i++)
        {
            var a = new BenchActor { gameObject = new GameObject("a" + i) };
            a.GetActorData()!.SetID((ulong)(i + 1));
            a.AddComponent(BaseComponentFactory.New_ActorStateComp());
            a.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
            a.AddComponent(BaseComponentFactory.New_SpeedComp());
            a.AddComponent(BaseComponentFactory.New_NewBuffManager());
            a.SetPosition(new Vector3(i % 20, 0f, i / 20));
            // BuffCtrl is used without a null check, so the buff manager has to be added first.
            // The ids 1 to 10 match the rows built above.
            for (uint b = 1; b <= AttrBuffs; b++) a.BuffCtrl!.AddNewBuff(b, null, 1, true, 1);
            // Even actors get buff 100 and odd ones 101, which brings each to 11 buffs.
            a.BuffCtrl!.AddNewBuff(i % 2 == 0 ? 100u : 101u, null, 1, true, 1);
            _actors.Add(a);
            _walkers[i] = new GameObject("w" + i).transform;
            _walkers[i].position = new Vector3(i % 20, 0f, i / 20);
        }
        // Each round steps the host twice, so 60 rounds cover 120 frames or 4 seconds of game
        // time: enough for several turns before measuring.
        for (int i = 0; i < 60; i++)
        {
            BuffFrame();
            ByHand();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SkillProperty.ClearRegistry();
        _host.Dispose();
    }

    /// <summary>That the walks turn: the first actor's facing.</summary>
    public Vector3 Facing => _actors[0].GetDir();

    [Benchmark(Description = "buff frame, 200 wandering actors x 11 buffs")]
    public int BuffFrame()
    {
        _host.Step();
        int n = 0;
        for (int i = 0; i < _actors.Count; i++)
        {
            var buffs = _actors[i].BuffCtrl!;
            buffs.Update();
            // With all buffs still running the total is 200 × 11 = 2200.
            n += buffs.m_lstBuffProperty.Count;
        }
        return n;
    }

    [Benchmark(Baseline = true, Description = "200 random walks by hand")]
    public float ByHand()
    {
        _host.Step();
        float now = Time.time, dt = Time.deltaTime;
        // Decided once per frame for the whole group, so all walkers turn together; until the
        // first turn their headings are zero and they stand still.
        bool turn = now - _lastTurn > 0.5f;
        if (turn) _lastTurn = now;
        float sum = 0;
        for (int i = 0; i < _walkers.Length; i++)
        {
            var t = _walkers[i];
            if (turn)
            {
                var offset = new Vector3(Engine.Random.Range(-0.99f, 0.99f), 0f, Engine.Random.Range(-0.99f, 0.99f));
                t.LookAt(t.position + offset);
                // Unit length makes the speed independent of how long the random offset was.
                _dirs[i] = Vector3.Normalize(offset);
            }
            // 4 units a second, about 0.133 units in a frame of 1/30 second.
            var step = _dirs[i] * 4f * dt;
            t.position += step;
            sum += step.X;
        }
        return sum;
    }
}

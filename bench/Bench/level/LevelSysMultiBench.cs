using BenchmarkDotNet.Attributes;
using cs;
using Network;
using NS_Actor;

namespace Bench.level;

/// <summary>
/// The server-driven level's hot paths. A frame of the skill-cast budget with 100 waiting casts of registered
/// casters at different distances (sorted, three played, the rest handed back to the pool), beside the same 100
/// distances sorted by a plain comparison over a list; and a skill-effect push of 10 hurts taken by the handler
/// (decoded into its held message and applied to registered targets), beside the decode alone into a held
/// message. Both should allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class LevelSysMultiBench
{
    const int Casts = 100, Hurts = 10, FirstTarget = 500;

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    readonly LevelSysMulti _sys = new();
    readonly List<float> _distances = new(Casts);
    readonly CSSkillEffectNotify _held = new();
    readonly Comparison<float> _farFirst = static (a, b) => b.CompareTo(a);
    MemoryStream _effect = null!;
    float _sink;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        var registry = LevelActorMgr.Instance;
        registry.UnInitialize();
        LevelActorMgr.HeroId = () => 1UL;
        void Add(ulong id, float dist)
        {
            var a = new BenchActor { m_IsHero = id == 1, SqrDist2HeroNoY = dist };
            a.GetActorData()!.m_ulGID = id;
            a.GetActorData()!.MaxHp = 100_000;
            a.GetActorData()!.Hp = 100_000;
            registry.AddActor(a, id);
        }
        Add(1, 0f);
        // distances that do not arrive in order, as casters around the hero
        for (int i = 0; i < Casts; i++) Add((ulong)(i + 2), (i * 37 % Casts) * 1.5f);
        for (int i = 0; i < Hurts; i++) Add((ulong)(FirstTarget + i), 4f);

        var effect = new CSSkillEffectNotify { CasterID = 2, SkillID = 30101, OrderID = 1, KillNum = 0 };
        for (int i = 0; i < Hurts; i++)
            effect.HurtLst!.Add(new CSHurtInfo
            {
                ActorID = (ulong)(FirstTarget + i),
                iEffectType = 1,
                HurtValue = [new CSHurt { key = 37, value = -100 }],
                SkillPos = new Triple { x = 100, y = 0, z = 200 },
                CurHp = 99_900,
            });
        _effect = new MemoryStream(CSSkillEffectNotify.SerializeToBytes(effect));
        // warm: the pool holds every cast, the held messages their records
        PlayWaitingCasts();
        HitPush();
        DecodeOnly();
    }

    [GlobalCleanup]
    public void Cleanup() => LevelActorMgr.Instance.UnInitialize();

    [Benchmark]
    public int PlayWaitingCasts()
    {
        for (int i = 0; i < Casts; i++)
        {
            var n = _sys.GetDoSkillNtf();
            n.Clear();
            n.CasterID = (ulong)(i + 2);
            n.SkillID = 30101;
            _sys.curDoSkillList.Add(n);
        }
        _sys.PlayDoSkillByFrame();
        int left = _sys.curDoSkillList.Count;
        _sys.ClearDoSkillList();
        return left;
    }

    [Benchmark(Baseline = true)]
    public void SortPlainDistances()
    {
        _distances.Clear();
        for (int i = 0; i < Casts; i++) _distances.Add((i * 37 % Casts) * 1.5f);
        _distances.Sort(_farFirst);
        _sink = _distances[^1];
    }

    [Benchmark]
    public void HitPush()
    {
        _effect.Position = 0;
        _sys.OnReceiveHitSkill(2145, CMsgResult.NoError, _effect, null);
    }

    [Benchmark]
    public int DecodeOnly()
    {
        _effect.Position = 0;
        _held.Clear();
        return CSSkillEffectNotify.Deserialize(_effect, _held).HurtLst!.Count;
    }

    /// <summary>Time and bytes per call of each path after warm-up, for a quick figure without the harness.</summary>
    public static void Print()
    {
        var b = new LevelSysMultiBench();
        b.Setup();
        foreach (var (name, run) in new (string, Action)[]
                 {
                     ("cast budget frame, 100 waiting casts", () => b.PlayWaitingCasts()), ("plain sort of the 100 distances", b.SortPlainDistances),
                     ("skill-effect push of 10 hurts through its handler", b.HitPush), ("the same push decoded alone", () => b.DecodeOnly()),
                 })
        {
            const int rounds = 5000;
            for (int i = 0; i < 200; i++) run();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < rounds; i++) run();
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{name}: {watch.Elapsed.TotalMilliseconds * 1000 / rounds:0.##} us, {bytes / (double)rounds:0.##} bytes per call");
        }
        b.Cleanup();
    }
}

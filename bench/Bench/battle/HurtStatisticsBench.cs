using BenchmarkDotNet.Attributes;
using NS_Actor;

namespace Bench.battle;

/// <summary>
/// The damage meter's <c>Statictis</c> for every hit of 100 actors × 50 skills × 20 targets (100,000 values) on a
/// tree already holding every node: the goal is no bytes once the nodes exist. The reference: the same values
/// summed into one dictionary keyed by (caster, skill, target), as the plainest meter would keep them.
/// </summary>
[MemoryDiagnoser]
public class HurtStatisticsBench
{
    const int Actors = 100, Skills = 50, Targets = 20;

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    BenchActor[] _actors = null!;
    HurtStatisticsMgr _meter = null!;
    readonly Dictionary<(ulong, uint, ulong), long> _plain = new();

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        LevelActorMgr.Instance.UnInitialize();
        _actors = new BenchActor[Actors];
        for (int i = 0; i < Actors; i++)
        {
            _actors[i] = new BenchActor();
            _actors[i].GetActorData()!.SetID((ulong)(i + 1));
        }
        _meter = new HurtStatisticsMgr(Path.GetTempPath()) { IsActive = true };
        // every node made once
        Meter();
        Plain();
    }

    [Benchmark]
    public void Meter()
    {
        for (int a = 0; a < Actors; a++)
            for (uint s = 0; s < Skills; s++)
                for (int t = 1; t <= Targets; t++)
                    _meter.Statictis(_actors[(a + t) % Actors], _actors[a], 1000 + s, (int)(s % 3) + 1, 100 + t);
    }

    [Benchmark(Baseline = true)]
    public void Plain()
    {
        for (int a = 0; a < Actors; a++)
            for (uint s = 0; s < Skills; s++)
                for (int t = 1; t <= Targets; t++)
                {
                    var key = (_actors[a].GetID(), 1000 + s, _actors[(a + t) % Actors].GetID());
                    _plain[key] = _plain.GetValueOrDefault(key) + 100 + t;
                }
    }
}

using BenchmarkDotNet.Attributes;
using NS_Actor;

namespace Bench.level;

/// <summary>
/// The level registry's frame: 300 registered actors ticked with their distance to the hero and 100 damage reports
/// (a third each of monsters, beasts and players, some twice) flushed to the scripts as one notice per kind; it must
/// allocate nothing when steady. The baseline: the same walk over a plain dictionary of the actors with the distance
/// computed, and the reports gathered into a hash set per kind and cleared.
/// </summary>
[MemoryDiagnoser]
public class LevelActorMgrBench
{
    const int Actors = 300, Reports = 100;

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    readonly LevelActorMgr _mgr = LevelActorMgr.Instance;
    readonly List<IActor> _actors = new();
    readonly Dictionary<ulong, IActor> _plain = new();
    readonly HashSet<ulong>[] _plainReports = { new(), new(), new() };
    float _sink;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _mgr.UnInitialize();
        LevelActorMgr.HeroId = () => 1UL;
        for (int i = 0; i < Actors; i++)
        {
            var a = new BenchActor { m_IsHero = i == 0 };
            a.GetActorData()!.m_ulGID = (ulong)(i + 1);
            _actors.Add(a);
            _mgr.AddActor(a, (ulong)(i + 1));
            _plain[(ulong)(i + 1)] = a;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _mgr.UnInitialize();

    [Benchmark]
    public void RegistryFrame()
    {
        for (int i = 0; i < Reports; i++)
        {
            var a = _actors[(i * 7) % Actors];
            switch (i % 3)
            {
                case 0: _mgr.AddHurtMonster2Lst(a); break;
                case 1: _mgr.AddHurtBeast2Lst(a); break;
                default: _mgr.AddHurtActor2Lst(a); break;
            }
        }
        _mgr.Update();
    }

    [Benchmark(Baseline = true)]
    public void PlainDictionaryWalk()
    {
        var heroPos = _plain[1].GetPosition();
        float sum = 0f;
        foreach (var a in _plain.Values) sum += UtilTool.GetSqrDistNoYAxis(heroPos, a.GetPosition());
        for (int i = 0; i < Reports; i++) _plainReports[i % 3].Add(_actors[(i * 7) % Actors].GetID());
        foreach (var set in _plainReports) set.Clear();
        _sink = sum;
    }
}

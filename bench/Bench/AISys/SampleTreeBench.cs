using BenchmarkDotNet.Attributes;
using Engine;
using Engine.BehaviorTrees;
using NS_Actor;
using NS_AI;

namespace Bench.AISys;

/// <summary>
/// 200 sample monsters (built by the monster builder from the sample rows) ticking the shipped sample tree, one frame
/// of the engine and the level registry each, with the sample hero among them: the dozen near it chase it, the rest
/// look round for a foe every half second. The baseline is a plain loop that makes the same looks (every monster,
/// twice a second, the nearest foe among all registered actors) with no tree. Bytes per frame: goal 0.
/// </summary>
[MemoryDiagnoser]
public class SampleTreeBench
{
    const int Monsters = 200, Id = 200002;

    sealed class Hero : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    BenchWorld _world = null!;
    readonly AISystem _ai = new();
    readonly List<IActor> _monsters = new();
    Hero _hero = null!;
    int _frame;
    int _sink;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.Monsters();
        _world.UseSampleTrees();
        _ai.Initialize();
        _hero = new Hero { m_IsHero = true };
        _hero.SetObject(1, new GameObject("hero"), 100000, _hero.GetActorData()!);
        _hero.GetActorData()!.mGroupCampID = 1;
        // an actor without its state component counts as dead, and nobody chases the dead
        _hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        LevelActorMgr.Instance.AddActor(_hero, 1UL);
        LevelActorMgr.HeroId = () => 1UL;
        _hero.SetPosition(new Vector3(0f, 0f, 0f));
        for (int i = 0; i < Monsters; i++)
        {
            var m = MonsterBuilder.Instance.CreateMonsterSync((ulong)(100 + i), Id, null)
                ?? throw new InvalidOperationException("the bench monster was not built");
            m.m_gameObject!.SetActive(true);
            // a grid of 20 by 10, 4 m apart, round the hero
            m.SetPosition(new Vector3((i % 20 - 9.5f) * 4f, 0f, (i / 20 - 4.5f) * 4f));
            LevelActorMgr.Instance.AddActor(m, m.GetID());
            if (!_ai.CreateAI(Id, m.m_gameObject, false)) throw new InvalidOperationException("no tree for the bench monster");
            _ai.StartAI(m);
            _monsters.Add(m);
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ai.UnInitialize();
        _world.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _world.Step();
        LevelActorMgr.Instance.Update();
    }

    [Benchmark(Baseline = true)]
    public void PlainLooks()
    {
        // each monster looks every 30th frame, a fifteenth of them each frame
        var all = LevelActorMgr.Instance.GetActorList();
        _frame++;
        int found = 0;
        for (int i = _frame % 30; i < _monsters.Count; i += 30)
        {
            var self = _monsters[i];
            var here = self.GetPosition();
            IActor? best = null;
            float bestSqr = 64f;
            for (int j = 0; j < all.Count; j++)
            {
                var other = all[j];
                if (ReferenceEquals(other, self) || AICommon.CommonFilter(other) || !self.IsEnemy(other)) continue;
                float d = UtilTool.GetSqrDistNoYAxis(here, other.GetPosition());
                if (d > bestSqr) continue;
                best = other;
                bestSqr = d;
            }
            if (best != null) found++;
        }
        _sink = found;
    }

    /// <summary>Time and bytes per frame after warm-up, beside the plain looks.</summary>
    public static string Report()
    {
        var b = new SampleTreeBench();
        b.Setup();
        const int frames = 600;
        (double us, double bytes) Measure(Action frame) => PerCall.Measure(frames, frame);
        var tree = Measure(b.Frame);
        var plain = Measure(b.PlainLooks);
        int chasing = 0;
        foreach (var m in b._monsters)
            if (UtilTool.GetSqrDistNoYAxis(m.GetPosition(), b._hero.GetPosition()) < 2.1f * 2.1f) chasing++;
        b.Cleanup();
        return $"200 sample monsters ticking the sample tree: {tree.us:0.#} us, {tree.bytes:0.##} bytes per frame ({chasing} beside the hero after {frames + 120} frames); "
            + $"the plain looks: {plain.us:0.#} us, {plain.bytes:0.##} bytes per frame";
    }
}

/*
 * Times how a hurt event passes through many buff triggers, and how a target filter picks actors
 * in a circle, each beside a hand-written counterpart. Setup fills the shared LevelActorMgr with a
 * grid of actors, makes the first one the owner, and builds the trigger logics and plain records
 * in equal number. Both trigger paths take their chance numbers from the static
 * BuffTriggerCondition.Draw, which Setup replaces with a fixed sequence and Cleanup puts back.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_SkillSys;

namespace Bench.battle;

/// <summary>
/// The trigger road: one hurt event (2202) through 20 buffs × 3 trigger logics whose hurt conditions pass the
/// cooldown and draw but hold back on chance; and a circle filter over 500 live actors (the 20 farthest of those within
/// 10 m). The goal is no bytes. References: the same 60 cooldown-and-draw tests over plain records, and the same circle
/// by a plain distance list sorted by the runtime's sort.
/// </summary>
[MemoryDiagnoser]
public class BuffTriggerBench
{
    const int Buffs = 20, Logics = 3, Actors = 500;

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;

        public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
        {
            gameObject = go;
            // Initialises the actor's own data object; the actorData argument is not used, and
            // GetActorData returns this one.
            _data.Initialize(gID, configID, false);
            InitComponents();
            return go;
        }
    }

    struct PlainRecord
    {
        public float lastTime, cd;
        public uint probability;
    }

    EngineHost _host = null!;
    readonly List<List<BuffTriggerLogic>> _buffs = new();
    readonly List<ulong> _ids = new() { 2, 1 };
    BuffTriggerTargetFilter _circle = null!;
    readonly PlainRecord[] _plain = new PlainRecord[Buffs * Logics];
    readonly List<(IActor actor, float d)> _plainCircle = new();
    readonly List<IActor> _plainOut = new();
    IActor _owner = null!;
    int _draw;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        LevelActorMgr.Instance.UnInitialize();
        BaseComponent.dictPool.Clear();
        // A repeatable stand for chance: 7919, 5838, 3757 and so on. As 7919 shares no factor with
        // 10000, all 10000 values come up before the sequence repeats.
        BuffTriggerCondition.Draw = () => _draw = (_draw + 7919) % 10000;
        for (int i = 0; i < Actors; i++)
        {
            var a = new BenchActor();
            a.SetObject((ulong)(i + 1), new GameObject("a" + i) { tag = "Monster" }, 100000, new ActorData());
            a.AddComponent(BaseComponentFactory.New_ActorStateComp());
            a.m_IsMonster = true;
            // Only the actor with id 1 is in camp 1, so the others can count as its enemies in
            // PlainCircle.
            a.GetActorData()!.mGroupCampID = i == 0 ? 1u : 2u;
            // A grid of 25 by 20 with 1 unit between neighbours: x runs from -12 to 12, z from -10
            // to 9. The owner stands in the corner (-12, -10), with 85 other actors nearer than 10
            // units.
            a.gameObject!.transform.position = new Vector3(i % 25 - 12, 0, i / 25 - 10);
            LevelActorMgr.Instance.AddActor(a, (ulong)(i + 1));
        }
        _owner = LevelActorMgr.Instance.GetActor(1)!;
        for (int b = 0; b < Buffs; b++)
        {
            var list = new List<BuffTriggerLogic>();
            for (int l = 0; l < Logics; l++)
            {
                var logic = BuffTriggerLogic.Create(1, 1, _owner, null);
                logic.m_triggerCondition = BuffTCFactory.Instance.CreateByType(logic, 10, new(), new(), new(), 0, 0, 0, new());
                list.Add(logic);
                // The extreme lastTime makes the gap to now huge, so the cooldown test with cd 0
                // passes and each record goes on to draw.
                _plain[b * Logics + l] = new PlainRecord { lastTime = float.MaxValue, cd = 0, probability = 0 };
            }
            _buffs.Add(list);
        }
        var cl = BuffTriggerLogic.Create(2, 1, _owner, null);
        _circle = BuffTTFFactory.Instance.CreateByType(cl, 7, new() { 1000 }, new() { 1 }, new() { 20 }, new() { -1 }, new());
        // One run of each benchmark grows lists and pools before measuring starts, so first-time
        // allocations are not counted.
        HurtEvent();
        Circle();
        PlainEvent();
        PlainCircle();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Draw is static and outlives this bench; the random draw must return, or later users in
        // the process would get the fixed sequence.
        BuffTriggerCondition.Draw = () => Engine.Random.Range(0, global::dataconfig.BuffRules.ChanceScale);
        LevelActorMgr.Instance.UnInitialize();
        _host.Dispose();
    }

    [Benchmark]
    public void HurtEvent()
    {
        for (int b = 0; b < _buffs.Count; b++)
        {
            var list = _buffs[b];
            for (int l = 0; l < list.Count; l++) list[l].SendMessage(NewBuffManager.eOwnerHurtEvent, null, _ids);
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainEvent()
    {
        float now = Time.time;
        for (int i = 0; i < _plain.Length; i++)
        {
            ref var r = ref _plain[i];
            // Written as a negated >= so that a NaN difference counts as still cooling down.
            if (!(Math.Abs(now - r.lastTime) >= r.cd)) continue;
            // A number is drawn even when the chance then fails, and the cooldown restarts only
            // when it holds.
            if (global::dataconfig.BuffRules.ChanceHolds(r.probability, BuffTriggerCondition.Draw())) r.lastTime = now;
        }
    }

    [Benchmark]
    public int Circle() => _circle.GetTargetList().Count;

    /// <summary>
    /// Swapped operands put the farthest first; keeping the delegate in a static field avoids
    /// making one per sort.
    /// </summary>
    static readonly Comparison<(IActor actor, float d)> s_far = (a, b) => b.d.CompareTo(a.d);

    [Benchmark]
    public int PlainCircle()
    {
        _plainCircle.Clear();
        _plainOut.Clear();
        var at = _owner.GetPosition();
        var list = LevelActorMgr.Instance.GetActorList();
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a.IsDied || ReferenceEquals(a, _owner) || !_owner.IsEnemy(a)) continue;
            // Flat distance, height left out, kept squared to spare a root: the limit of 100 below
            // stands for 10 units, and exactly 10 is outside.
            float dx = a.GetPosition().X - at.X, dz = a.GetPosition().Z - at.Z, d = dx * dx + dz * dz;
            if (d < 100f) _plainCircle.Add((a, d));
        }
        _plainCircle.Sort(s_far);
        for (int i = 0; i < _plainCircle.Count && i < 20; i++) _plainOut.Add(_plainCircle[i].actor);
        return _plainOut.Count;
    }
}

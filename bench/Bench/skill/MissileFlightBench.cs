/*
 * Setup does all the preparation, and the benchmark methods then only advance what it left behind.
 * Fill builds one missile manager per owner, and Shown and Bare tick those two; Plain moves an
 * array of positions as the baseline; PreloadFrame refills the preloader and lets it drain into
 * the NoTargets stub. State carries over between calls, so positions keep moving and the stub's
 * count keeps growing. The static effect counter affects how a manager is filled, which makes the
 * order inside Setup matter.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_SkillSys;
using EnumEfType = NewEffectManager.EnumEfType;

namespace Bench.skill;

/// <summary>
/// 1,000 live missiles in the missile manager, each homing on a point ahead of its owner for 1,000 s: one manager
/// frame with a visual object each (the hero's, so always given one) and with none (another actor's over the effect
/// budget), beside a plain loop stepping 1,000 positions towards their end points. Then the preloader's frame that
/// drains 200 waiting missile names (the creation itself is the cache's and left out). Goal: 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class MissileFlightBench
{
    const int Count = 1000, Names = 200;

    sealed class NoTargets : ISkillPreloadTargets
    {
        /// <summary>
        /// A missile request adds its count and the other requests add one; the sum is not reset,
        /// so PreloadFrame returns a running total.
        /// </summary>
        public int Made;
        public void PreCreateEffect(string path, EnumEfType efType) => Made++;
        public void PreCreateMissile(string name, int count) => Made += count;
        public void PreCreateChain(string name) => Made++;
        public void PreCreateMonsters(Dictionary<int, int> monsters) => Made++;
    }

    EngineHost _host = null!;
    MissileMgr _shown = null!, _bare = null!;
    readonly SkillPreLoad _pre = new();
    readonly NoTargets _made = new();
    readonly string[] _names = new string[Names];
    readonly Vector3[] _pos = new Vector3[Count], _end = new Vector3[Count];

    static MissileBaseDataStruct Record()
    {
        var r = new MissileBaseDataStruct();
        r.Reset();
        r.durationTime = 1000f;
        r.initSpeed = 1f;
        r.endOffset = new Vector3(0f, 0f, 500f);
        r.turnTime = 0f;
        return r;
    }

    MissileMgr Fill(IActor owner)
    {
        var mgr = new GameObject("missiles " + owner.GetID()).AddComponent<MissileMgr>();
        var r = Record();
        for (int i = 0; i < Count; i++) mgr.CreateMissile("fx/bench_orb", r, owner, null);
        // Three ticks pass before the manager is handed back, so creation and these first frames
        // stay out of the measured calls.
        for (int i = 0; i < 3; i++) mgr.Tick();
        return mgr;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        var data = Path.Combine(Path.GetTempPath(), "bench-missiles-" + Environment.ProcessId);
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = data, ResourcesPath = Path.Combine(data, "Resources") });
        var hero = new FarEffectAtomsBench.BenchActor { m_IsHero = true };
        hero.SetObject(1, new GameObject("hero"), 100000, new ActorData());
        var other = new FarEffectAtomsBench.BenchActor();
        other.SetObject(2, new GameObject("other"), 200001, new ActorData());
        _shown = Fill(hero);
        // The hero's manager is filled before the count is raised to its limit and the other
        // actor's after it; swapping these steps would change which fill meets a spent budget.
        NewEffectManager.EffectNum = NewEffectManager.EffectLimit;
        _bare = Fill(other);
        for (int i = 0; i < Count; i++) _end[i] = new Vector3(i, 0f, 500f);
        _pre.Targets = _made;
        for (int i = 0; i < Names; i++) _names[i] = "fx/missile_" + i;
        PreloadFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The counter is static and would otherwise stay at its limit after the host is gone.
        NewEffectManager.EffectNum = 0;
        _host.Dispose();
    }

    [Benchmark(Description = "1,000 missiles with visuals: one manager frame")]
    public int Shown()
    {
        _shown.Tick();
        return _shown.m_allMissiles.Count;
    }

    [Benchmark(Description = "1,000 missiles without visuals: one manager frame")]
    public int Bare()
    {
        _bare.Tick();
        return _bare.m_allMissiles.Count;
    }

    [Benchmark(Baseline = true, Description = "1,000 plain positions stepped towards their ends")]
    public float Plain()
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++)
        {
            var to = _end[i] - _pos[i];
            float d = to.Length();
            // A step is at most 1/60 and stops at the end point: from the origin to (0, 0, 500)
            // takes about 30,000 calls. After arrival d is 0, and the zero branch avoids dividing
            // by it.
            _pos[i] += d > 0f ? to / d * MathF.Min(d, 1f / 60f) : Vector3.Zero;
            sum += _pos[i].Z;
        }
        return sum;
    }

    [Benchmark(Description = "preloader frame draining 200 missile names")]
    public int PreloadFrame()
    {
        for (int i = 0; i < Names; i++)
        {
            // The names were built in Setup, so no string is made here, and the indexer below
            // overwrites an existing entry where Add would throw on a repeated key.
            _pre.mNeedLoadMissile.Add(_names[i]);
            _pre.dictMissile[_names[i]] = 1;
        }
        _pre.Update();
        return _made.Made;
    }
}

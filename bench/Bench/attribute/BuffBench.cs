/*
 * Measures the buff update, the over-time formulas and the camp test, with cheap loops of matching
 * size as baselines. Setup fills the config tables and static registries first, then builds two
 * separate groups: 200 actors carrying buffs and 500 actors used only for camp pairs. The first
 * two buff actors also serve as caster and target for the formulas. Each benchmark returns its
 * count or sum, so the JIT cannot drop the work as unused.
 */
using BenchmarkDotNet.Attributes;
using dataconfig;
using NS_Actor;
using NS_Battle;
using NS_DataCenter;
using NS_SkillSys;

namespace Bench.attribute;

/// <summary>
/// The buff frame of 200 actors with 10 buffs each, one tick of two over-time formulas over 500 buffs, and the camp
/// test of 500 × 500 actor pairs with team, foe and enemy lists of 50 ids; each must allocate nothing. The baselines:
/// a plain list walk of the buffs' end times, the same formulas' arithmetic by hand, and a bare group-camp compare.
/// </summary>
[MemoryDiagnoser]
public class BuffBench
{
    const int Actors = 200, BuffsEach = 10, Ticks = 500, Pairs = 500;

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new NS_Player.PlayerData { m_bIsInSafeArea = false };
        public override ActorData? GetActorData() => _data;
        public override bool IsPlayer => true;
    }

    /// <summary>
    /// Adds nothing to the base class; Setup registers it with the skill property registry under
    /// 1211.
    /// </summary>
    sealed class LongBuff : BuffSkillProperty { }

    readonly List<BenchActor> _actors = new();
    readonly List<BenchActor> _campActors = new();
    readonly float[] _ends = new float[Actors * BuffsEach];
    BenchActor _caster = null!, _hit = null!;
    BuffConfig _dot201, _dot204;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        DamageBench.Load("dataconfig_globalconfig", "id=2 GlobalValue=1");
        // Ten rows with ids 1 to 10, each with its own mutexID and a very long nLastTime. Rows 100
        // and 101 below are never added to an actor; only their configs are read, for the formula
        // ticks.
        var rows = Enumerable.Range(1, BuffsEach).Select(i => $"nBuffID={i} nLastTime=100000000 mutexID={i}").ToList();
        rows.Add("nBuffID=100 ndotLogicID=201 dotTime=1000 nLastTime=3000");
        rows.Add("nBuffID=101 ndotLogicID=204 dotTime=1000 nLastTime=3000 dotEffect=[{0,-100,0}]");
        DamageBench.Load("dataconfig_buffconfig", rows.ToArray());
        _dot201 = ResBinData.Instance.GetBuffBinData(100);
        _dot204 = ResBinData.Instance.GetBuffBinData(101);
        SkillProperty.ClearRegistry();
        SkillProperty.AddFactory(1211, new SkillPropertyFactory<LongBuff>());
        BaseComponent.dictPool.Clear();
        for (int i = 0; i < Actors; i++)
        {
            var a = new BenchActor();
            a.GetActorData()!.SetID((ulong)(i + 1));
            a.AddComponent(BaseComponentFactory.New_ActorStateComp());
            a.AddComponent(BaseComponentFactory.New_NewBuffManager());
            for (uint b = 1; b <= BuffsEach; b++) a.BuffCtrl!.AddNewBuff(b, null, 1, false, 1);
            // The first update happens here, outside the measured frames.
            a.BuffCtrl!.Update();
            _actors.Add(a);
        }
        _caster = _actors[0];
        _hit = _actors[1];
        _caster.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        _hit.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        // FormulaByHand repeats these numbers as constants: 1000 here and 800 on the target give
        // 1000 * 1000 / 1800. Change them together.
        _caster.AttributeCalcCtrl!.SetSourceVal(EAttrSource.Base, 258, 1000);
        _caster.AttributeCalcCtrl!.SetSourceVal(EAttrSource.Base, 369, 10000);
        _hit.AttributeCalcCtrl!.SetSourceVal(EAttrSource.Base, 259, 800);
        var center = new DataCenter();
        for (int i = 0; i < 50; i++)
        {
            // The listed ids start at 10000, 20000 and 30000, while the camp actors use 5000 to
            // 5499, so no actor is in a list.
            center.AddTeamList(10000 + i);
            center.AddFoemanList(20000 + i);
            center.AddEnemyListData(30000 + i);
        }
        CampRelation.Instance.DataCenterCache = center;
        for (int i = 0; i < Pairs; i++)
        {
            var a = new BenchActor { m_IsHero = i == 0 };
            var d = a.GetActorData()!;
            d.SetID((ulong)(5000 + i));
            // The three remainders mix modes, camps and factions, and the mix repeats every 60
            // actors. Actor 7, for example, gets mode 3, camp 1 and faction 2. Only actor 0 is the
            // hero.
            d.mPKMode = (uint)(i % 4);
            d.mGroupCampID = (uint)(i % 3);
            d.m_FactionID = (ulong)(i % 5);
            _campActors.Add(a);
        }
        for (int i = 0; i < _ends.Length; i++) _ends[i] = 1e8f;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The camp relation and the property registry outlive this instance, so both are cleared
        // for whatever runs next.
        CampRelation.Instance.UnInitialize();
        SkillProperty.ClearRegistry();
    }

    [Benchmark(Description = "buff frame, 200 actors x 10 buffs")]
    public int BuffFrame()
    {
        int n = 0;
        for (int i = 0; i < _actors.Count; i++)
        {
            var buffs = _actors[i].BuffCtrl!;
            buffs.Update();
            n += buffs.m_lstBuffProperty.Count;
        }
        return n;
    }

    [Benchmark(Baseline = true, Description = "end-time walk, 2000 buffs")]
    public int EndTimeWalk()
    {
        float now = Engine.Time.time;
        int n = 0;
        for (int i = 0; i < _ends.Length; i++)
            if (_ends[i] > now) n++;
        return n;
    }

    /// <summary>
    /// Even ticks use the config of formula 201 and odd ticks that of 204, 250 of each.
    /// </summary>
    [Benchmark(Description = "500 ticks, formulas 201 and 204")]
    public double FormulaTicks()
    {
        double sum = 0;
        var c = BuffCalcCenter.Instance;
        for (int i = 0; i < Ticks; i++)
            sum += c.CalcValue(_caster, _hit, default, (i & 1) == 0 ? _dot201 : _dot204, 1);
        return sum;
    }

    [Benchmark(Description = "500 ticks by hand")]
    public double FormulaByHand()
    {
        double sum = 0;
        for (int i = 0; i < Ticks; i++)
            sum += (i & 1) == 0 ? -(1000.0 * 1000.0 / 1800.0) : -100;
        // An even tick adds about -555.56 and an odd one -100, so 500 ticks sum to about -163,889.
        return sum;
    }

    /// <summary>
    /// Tests ordered pairs, 250,000 calls in all: both directions count, and so does each actor
    /// against itself.
    /// </summary>
    [Benchmark(Description = "IsTarget, 500 x 500 pairs")]
    public int CampPairs()
    {
        int n = 0;
        var rel = CampRelation.Instance;
        for (int i = 0; i < _campActors.Count; i++)
            for (int j = 0; j < _campActors.Count; j++)
                if (rel.IsTarget(1, _campActors[i], _campActors[j])) n++;
        return n;
    }

    /// <summary>
    /// Camps 0, 1 and 2 hold 167, 167 and 166 actors, so 83,334 ordered pairs match and the count
    /// is 166,666.
    /// </summary>
    [Benchmark(Description = "group-camp compare, 500 x 500 pairs")]
    public int CampCompare()
    {
        int n = 0;
        for (int i = 0; i < _campActors.Count; i++)
            for (int j = 0; j < _campActors.Count; j++)
                if (_campActors[i].GetActorData()!.mGroupCampID != _campActors[j].GetActorData()!.mGroupCampID) n++;
        return n;
    }
}

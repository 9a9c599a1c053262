using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_DataCenter;
using NS_SkillSys;

namespace Bench.skill;

/// <summary>
/// Target choice and bolts: among 500 live actors, 20 circle scope atoms of 5 m starting in one frame (each picks,
/// filters and sorts its targets and sends its hit through an offline skill service: the local hit message and the
/// local server's record), beside the same 20 owners testing
/// the 500 squared horizontal distances straight; and the chain-lightning manager's frame over 50 groups of 4 bolts
/// (each bolt placed between its pair and subdivided), beside the same 200 bolts stepped straight. Goal: 0 B.
/// </summary>
[MemoryDiagnoser]
public class ScopeChainBench
{
    const int Actors = 500, Scopes = 20, Groups = 50, PerGroup = 4;

    EngineHost _host = null!;
    string _data = "";
    readonly List<IActor> _actors = new();
    readonly List<SkillScopeBaseProperty> _scopes = new();
    readonly List<UVChainLightning4Zorv> _bolts = new();
    ChainLightningMgr _mgr = null!;
    SkillSys _sys = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = SkillBenchWorld.Open("bench-scope-", out _data);
        attribute.DamageBench.Load("dataconfig_skillconfig", "nSkillID=500 uType=1 uTargetType=1 nActionTime=1000");
        _host.Step(1);

        var rng = Engine.Random.Create(11);
        for (ulong id = 1; id <= Actors; id++)
        {
            var a = new BenchActor();
            var go = new GameObject("actor" + id);
            go.transform.position = new Vector3(rng.Range(-30f, 30f), 0f, rng.Range(-30f, 30f));
            a.SetObject(id, go, 100000, new ActorData());
            a.Camp(id <= Scopes ? 1u : 2u);
            a.m_IsMonster = id > Scopes;
            a.AddComponent(BaseComponentFactory.New_ActorStateComp());
            a.AddComponent(BaseComponentFactory.New_TargetComp());
            LevelActorMgr.Instance.AddActor(a, id);
            _actors.Add(a);
        }
        var row = ResBinData.Instance.GetSkillXlsData(500);
        var doc = new System.Xml.XmlDocument();
        doc.LoadXml("<Atom type=\"150\" startTime=\"0\" finishTime=\"1\" order=\"1\" outRadius=\"5\" inRadius=\"0\" />");
        for (int i = 0; i < Scopes; i++)
        {
            var scope = (SkillScopeBaseProperty)SkillProperty.CreateSkillPropertyByType(150)!;
            scope.Load(doc.DocumentElement!);
            scope.ActorOwner = _actors[i];
            scope.SkillCfg = row;
            _scopes.Add(scope);
        }

        // offline, so each scope's hit goes to the local hit message and the local server's record
        _sys = new SkillSys();
        _sys.Initialize();
        _mgr = ChainLightningMgr.Instance;
        for (int g = 0; g < Groups; g++)
        {
            var ids = new List<ulong>();
            var segments = new List<ChainLightning>();
            for (int k = 0; k <= PerGroup; k++) ids.Add((ulong)(Scopes + 1 + g * (PerGroup + 1) + k));
            for (int k = 0; k < PerGroup; k++)
            {
                var go = new GameObject("bolt");
                go.AddComponent<LineRenderer>();
                var bolt = go.AddComponent<UVChainLightning4Zorv>();
                bolt.detail = 0.04f;
                bolt.displacement = 0.9f;
                var seg = new ChainLightning { gameObject = go };
                seg.Init(global::dataconfig.EffectConfig.DummyObj);
                segments.Add(seg);
                _bolts.Add(bolt);
            }
            ulong id = (ulong)(g + 1);
            _mgr.m_CLTargetGroupList[id] = ids;
            _mgr.m_CLList[id] = segments;
            _mgr.m_CLFinishTime[id] = float.MaxValue;
        }
        for (int i = 0; i < 10; i++)
        {
            ScopesStart();
            ChainFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _mgr.ClearAll();
        _sys.UnInitialize();
        LevelActorMgr.Instance.UnInitialize();
        SkillProperty.ClearRegistry();
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark(Description = "20 circle scopes start among 500 actors")]
    public int ScopesStart()
    {
        int n = 0;
        foreach (var s in _scopes)
        {
            s.m_state = ePropertyState.ePropertyState_None;
            s.Start();
            // the atom gives its lists back at the end of its start; reading them here would take fresh ones
            n += s.IsNoneState() ? 0 : 1;
            s.ForceFinish();
        }
        return n;
    }

    [Benchmark(Description = "the same 20 x 500 distances tested straight")]
    public int ScopesBare()
    {
        int n = 0;
        foreach (var s in _scopes)
        {
            var o = s.ActorOwner!.GetPosition();
            foreach (var a in _actors)
            {
                var p = a.GetPosition();
                float dx = p.X - o.X, dz = p.Z - o.Z;
                if (dx * dx + dz * dz <= 25f) n++;
            }
        }
        return n;
    }

    [Benchmark(Description = "chain manager frame, 50 groups x 4 bolts")]
    public int ChainFrame()
    {
        _mgr.UpdateGroups();
        foreach (var b in _bolts) b.Step();
        return _mgr.m_CLList.Count;
    }

    [Benchmark(Description = "the same 200 bolts stepped straight")]
    public int ChainBare()
    {
        foreach (var b in _bolts) b.Step();
        return _bolts.Count;
    }
}

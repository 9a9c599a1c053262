using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_DataCenter;
using Zorv_Pool;

namespace Bench.actor;

/// <summary>
/// The builders' per-frame work: 50 player logic objects taken from the logic-player pool and returned (beside the
/// pool's bare spawn and despawn), and one frame of the position applicator for 150 agents (beside the agents'
/// own moves). <see cref="FillReport"/> gives the worst frame of filling the pool five objects a frame.
/// Goal: no bytes allocated per frame once the pool is warm.
/// </summary>
[MemoryDiagnoser]
public class ActorFactoryBench
{
    const int Taken = 50, Agents = 150;
    const string Path = "bench/logic";

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    /// <summary>The one logic asset, handed out at once.</summary>
    sealed class OneAsset(GameObject asset) : IActorResources
    {
        public uint LoadSync(string path, out GameObject? a)
        {
            a = asset;
            return 0;
        }

        public uint LoadAsync(string path, Action<uint, GameObject?> done)
        {
            done(0, asset);
            return 0;
        }

        public uint LoadAsyncImportant(string path, Action<uint, GameObject?> done) => LoadAsync(path, done);
        public bool AllResReady => true;
    }

    static readonly PreSetter s_fiveAFrame = (ref bool on, ref int num, ref int perFrame, ref float delay) =>
    {
        on = true;
        num = Taken;
        perFrame = 5;
        delay = -1f;
    };

    EngineHost _host = null!;
    GameObject _asset = null!;
    GatherInstancePool<GameObject> _pool = null!;
    readonly GameObject[] _held = new GameObject[Taken];
    readonly List<MOCTrigger> _mocs = new();
    readonly List<NavMeshAgent> _bareAgents = new();
    int _frame;

    static GameObject LogicAsset()
    {
        var go = new GameObject("logic");
        var moc = new GameObject("MOC");
        moc.transform.SetParent(go.transform, false);
        moc.AddComponent<MOCTrigger>();
        go.AddComponent<CapsuleCollider>();
        go.SetActive(false);
        return go;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bench-data") });
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        ResBinData.ResetForTests();
        BaseComponent.dictPool.Clear();
        _asset = LogicAsset();
        BuilderHelper.Resources = new OneAsset(_asset);
        BuilderHelper.Reset();
        Zorv.GameKernelPools.Manager = new pool_manager();
        _pool = BuilderHelper.LogicPlayerPool!;
        _pool.AddPool(Path, _asset, 0);
        // warm: the pool holds the 50 the bench takes
        TakeAndReturn50();

        var floor = new NavMeshData(new[] { new Vector3(-100, 0, -100), new Vector3(-100, 0, 100), new Vector3(100, 0, 100), new Vector3(100, 0, -100) }, new[] { new[] { 0, 1, 2, 3 } });
        NavMesh.AddNavMeshData(floor);
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("agent" + i) { tag = "Monster" };
            go.transform.position = new Vector3(i % 15 * 4 - 30, 0, i / 15 * 4 - 20);
            go.AddComponent<MOCTrigger>();
            go.AddComponent<NavMeshAgent>().enabled = false;
            var a = new BenchActor();
            a.gameObject = go;
            a.AddComponent(BaseComponentFactory.New_ActorStateComp());
            var link = go.AddComponent<ActorObjectData>();
            link.Init(a);
            var moc = go.GetComponent<MOCTrigger>()!;
            moc.Init();
            moc.InitCtrl();
            _mocs.Add(moc);

            var bare = new GameObject("bare" + i);
            bare.transform.position = go.transform.position + new Vector3(0, 0, 40);
            _bareAgents.Add(bare.AddComponent<NavMeshAgent>());
        }
        _host.Step();
        ApplicatorFrame();
        AgentMoveByHand();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _pool.ClearAll();
        NavMesh.RemoveAllNavMeshData();
        BuilderHelper.Reset();
        BuilderHelper.Resources = new ManagedActorResources();
        GData.Release();
        _host.Dispose();
    }

    /// <summary>50 player logic objects taken (old models cleared, renamed, parented) and given back.</summary>
    [Benchmark]
    public void TakeAndReturn50()
    {
        for (int i = 0; i < Taken; i++) _held[i] = BuilderHelper.GetPlayerLogicObject(Path, "")!;
        for (int i = 0; i < Taken; i++) BuilderHelper.RecoverLogicObject(Path, _held[i]);
    }

    [Benchmark(Baseline = true)]
    public void PoolSpawnDespawn50()
    {
        for (int i = 0; i < Taken; i++) _held[i] = _pool.Spawn(Path);
        for (int i = 0; i < Taken; i++) _pool.Despawn(_held[i], Path);
    }

    /// <summary>Each of 150 actors hands its applicator a step, applied through its agent.</summary>
    [Benchmark]
    public void ApplicatorFrame()
    {
        float dx = (_frame++ & 1) == 0 ? 0.05f : -0.05f;
        for (int i = 0; i < _mocs.Count; i++) _mocs[i].AddDetaPos(dx, 0f, 0f);
    }

    [Benchmark]
    public void AgentMoveByHand()
    {
        var d = new Vector3((_frame++ & 1) == 0 ? 0.05f : -0.05f, 0f, 0f);
        for (int i = 0; i < _bareAgents.Count; i++) _bareAgents[i].Move(d);
    }

    /// <summary>
    /// Fills ten fresh sub-pools of 50, five objects a frame: the worst frame and the bytes of one frame (after the
    /// first pool, the warm-up).
    /// </summary>
    public static string FillReport()
    {
        var b = new ActorFactoryBench();
        b.Setup();
        double worst = 0;
        long bytes = 0;
        int frames = 0;
        for (int p = 0; p < 11; p++)
        {
            var name = "fill" + p;
            var sub = b._pool.AddPool(name, b._asset, 0, null, null, s_fiveAFrame);
            while (sub.totalCount < Taken)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var w = Stopwatch.StartNew();
                sub.LateUpdate();
                w.Stop();
                if (p == 0) continue;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                worst = Math.Max(worst, w.Elapsed.TotalMilliseconds);
                frames++;
            }
            b._pool.DestroyPool(name);
            b._host.Step();
        }
        b.Cleanup();
        return $"logic-player pool filled 5 a frame (10 pools of 50): worst frame {worst:0.###} ms, {bytes / (double)frames:0} bytes per frame (the 5 clones)";
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bench.Navigation;
using cs;
using Engine;
using NS_Actor;

namespace Bench.move;

/// <summary>
/// One frame of 50 other players following announced places and 100 server-driven monsters walking their paths,
/// each step snapped onto a 1,000-polygon navigation mesh; beside it the same steps and snaps written by hand.
/// Both should allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class RemoteMovementBench
{
    const int Followers = 50, Monsters = 100;

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new() { runSpeed = 4f };
        public override ActorData? GetActorData() => _data;
    }

    EngineHost _host = null!;
    readonly List<MoveByNavmeshComp> _followers = new();
    readonly List<MonsterNavMoveComp> _monsters = new();
    readonly List<Vector3> _path = new();
    readonly Vector3[] _handPos = new Vector3[Followers + Monsters];
    int _frame;

    static BenchActor Actor(string name, Vector3 at)
    {
        var a = new BenchActor { gameObject = new GameObject(name) };
        a.AddComponent(BaseComponentFactory.New_ActorStateComp());
        a.AddComponent(BaseComponentFactory.New_SpeedComp());
        a.SetPosition(at);
        return a;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 30f), Random = 1 });
        NavMesh.AddNavMeshData(BenchMesh.Floor());
        BaseComponent.dictPool.Clear();
        for (int i = 0; i < Followers; i++)
            _followers.Add((MoveByNavmeshComp)Actor("p" + i, new Vector3(1.5f, 0f, 0.5f + i * 0.6f)).AddComponent(BaseComponentFactory.New_MoveByNavmeshComp()));
        for (int i = 0; i < Monsters; i++)
        {
            var nav = (MonsterNavMoveComp)Actor("m" + i, new Vector3(4.5f, 0f, 0.5f + i * 0.3f)).AddComponent(BaseComponentFactory.New_MonsterNavMoveComp());
            nav.Speed = 3f;
            _monsters.Add(nav);
        }
        for (int i = 0; i < _handPos.Length; i++) _handPos[i] = new Vector3(1.5f + i % 3, 0f, 0.5f + i * 0.2f);
        for (int i = 0; i < 200; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => NavMesh.RemoveAllNavMeshData();

    /// <summary>Where the first follower and the first monster stand (that they do move).</summary>
    public string Where => $"{_followers[0].GetActor()!.GetPosition()} {_monsters[0].GetActor()!.GetPosition()}";

    // back and forth along x: a new place for an idle follower, a new two-node path for a stopped monster
    void Feed()
    {
        _frame++;
        float far = (_frame / 60) % 2 == 0 ? 6.5f : 1.5f;
        for (int i = 0; i < _followers.Count; i++)
        {
            var f = _followers[i];
            if (f.IsEnabled) continue;
            var at = f.GetActor()!.GetPosition();
            f.Enable(true);
            f.MoveTo(new Vector3(far, 0f, at.Z), new Vector3(1f, 0.01f, 0f));
        }
        for (int i = 0; i < _monsters.Count; i++)
        {
            var m = _monsters[i];
            if (!m.m_bStop && m.m_path.Count > 0) continue;
            var at = m.GetActor()!.GetPosition();
            _path.Clear();
            _path.Add(new Vector3(far + 2f, 0f, at.Z));
            _path.Add(new Vector3(far + 2f, 0f, at.Z + 0.2f));
            m.MoveByVectorPathList(at, _path, true);
        }
    }

    void Frame()
    {
        _host.Step();
        Feed();
        for (int i = 0; i < _followers.Count; i++) _followers[i].Update();
        for (int i = 0; i < _monsters.Count; i++) _monsters[i].Update();
    }

    [Benchmark]
    public void FollowersAndMonsters() => Frame();

    /// <summary>The same number of steps towards a target, each snapped onto the mesh, with nothing else.</summary>
    [Benchmark(Baseline = true)]
    public void ByHand()
    {
        _host.Step();
        float dt = Time.deltaTime;
        float far = (++_frame / 60) % 2 == 0 ? 6.5f : 1.5f;
        for (int i = 0; i < _handPos.Length; i++)
        {
            var p = _handPos[i];
            var next = Vec3.MoveTowards(p, new Vector3(far, 0f, p.Z), 4f * dt);
            if (NavMesh.SamplePosition(next, out var hit, 10f, NavMesh.AllAreas)) next = hit.position;
            _handPos[i] = next;
        }
    }
}

/// <summary>The hero's stick report into a pooled stream, beside serialising the same report into a new array.</summary>
[MemoryDiagnoser]
public class PositionReportBench
{
    readonly MoveMsgSync _sync = new();
    readonly CSReportHeroLocation _same = new()
    {
        Direct = new Triple { x = 60, y = 3, z = 80 }, Pos = new Triple { x = 123, y = 50, z = -200 },
        PetDir = new Triple(), PetPos = new Triple(), MapID = 7,
    };
    EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 30f), Random = 1 });
        NavMesh.AddNavMeshData(BenchMesh.Floor());
        // nowhere to send: the stream goes straight back to its pool
        PositionReports.Channel = () => null;
        PositionReports.Hero = () => null;
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => NavMesh.RemoveAllNavMeshData();

    [Benchmark]
    public void PooledReport() => _sync.SyncPos2Srv(new Vector3(1.239f, 0.5f, -2.001f), new Vector3(0.6f, 0f, 0.8f), MoveState.eContinue);

    [Benchmark(Baseline = true)]
    public byte[] NewArrayReport() => CSReportHeroLocation.SerializeToBytes(_same);
}

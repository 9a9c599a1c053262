/*
 * Measures the per-frame cost of moving 120 actors through skill displacement atoms, against
 * pushing the same actors directly. Setup opens an engine world, lays down a flat navigation mesh,
 * and pairs each actor with one atom, either a knock-back or a rush. Frame then drives the atoms
 * itself with a shared, slowly growing elapsed time, with no skill object in between. Durations
 * are huge and speeds tiny, so the motions are still under way however often a frame is repeated.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_SkillSys;

namespace Bench.skill;

/// <summary>
/// Displacement atoms in a fight: a frame of 100 struck targets under the file knock-back (each step taken from its
/// interpolated point through the actor's mover) and 20 casters rushing (the wall ray, the ground ray and the step),
/// beside the same 120 actors handed a fixed step through their movers straight. Goal: 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class HitMoveBench
{
    const int Targets = 100, Rushes = 20;

    EngineHost _host = null!;
    string _data = "";
    readonly List<IActor> _actors = new();
    readonly List<SkillProperty> _atoms = new();
    float _elapsed = 0.02f;

    /// <summary>
    /// Builds an actor with what the movers use. The trigger goes on the object before the actor
    /// takes it, because a.mocTrigger is used below without a null check. The agent is disabled so
    /// that it does not steer the object itself.
    /// </summary>
    static IActor Make(ulong id, Vector3 at)
    {
        var go = new GameObject("actor" + id);
        go.transform.position = at;
        go.AddComponent<MOCTrigger>();
        go.AddComponent<NavMeshAgent>().enabled = false;
        BuilderHelper.InitLogicObjComp(go, false, 0, 0.5f);
        var a = new BenchActor();
        a.SetObject(id, go, 100000, new ActorData());
        a.AddComponent(BaseComponentFactory.New_ActorStateComp());
        a.mocTrigger!.InitCtrl();
        a.mocTrigger.mOwnerAcotr = a;
        LevelActorMgr.Instance.AddActor(a, id);
        return a;
    }

    /// <summary>
    /// Sets the original and the working times together, as no skill owns these atoms to work one
    /// out from the other.
    /// </summary>
    static void Window(SkillProperty atom, float finish)
    {
        atom.m_fOrigStartTime = atom.m_fStartTime = 0f;
        atom.m_fOrigFinishTime = atom.m_fFinishTime = finish;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = SkillBenchWorld.Open("bench-hitmove-", out _data);
        NavMesh.RemoveAllNavMeshData();
        // A flat square of 400 by 400 at height 0; actors start within 50 of the centre, so they
        // stay far from its edge.
        NavMesh.AddNavMeshData(new NavMeshData(new[] { new Vector3(-200, 0, -200), new Vector3(-200, 0, 200), new Vector3(200, 0, 200), new Vector3(200, 0, -200) }, new[] { new[] { 0, 1, 2, 3 } }));
        _host.Step(1);
        var rng = Engine.Random.Create(5);
        for (int i = 0; i < Targets + Rushes; i++)
        {
            var a = Make((ulong)(i + 1), new Vector3(rng.Range(-50f, 50f), 0f, rng.Range(-50f, 50f)));
            SkillProperty atom;
            // Indices 0 to 99 become knock-backs and 100 to 119 rushes.
            if (i < Targets)
            {
                var back = (HitBackSkillProperty)SkillProperty.CreateSkillPropertyByType((int)eSkillPro.eSkillPro_SkillPerfHitBack)!;
                back.m_fDist = 2f;
                back.m_fDurationTime = 1000f;
                back.m_CanHitDist = true;
                back.m_startPos = a.GetPosition();
                // The end point lies 2 units behind the actor, matching m_fDist.
                back.m_targetPos = back.m_startPos - a.GetDir() * 2f;
                back.m_nCount = 1;
                atom = back;
            }
            else
            {
                var rush = (RushSkillProperty)SkillProperty.CreateSkillPropertyByType((int)eSkillPro.eSkillPro_RushAct)!;
                // At this speed even the full 1000 seconds would cover just 1 unit, so casters
                // hardly leave their starting points.
                rush.m_fRushSpeed = 0.001f;
                rush.m_fRushTime = 1000f;
                rush.m_fAttckRushTime = 0f;
                atom = rush;
            }
            Window(atom, 1000f);
            atom.ActorOwner = a;
            if (atom is RushSkillProperty r)
            {
                r.Init();
                // Written again after Init, so that the long duration holds whatever Init leaves
                // in the field.
                r.m_fRushTime = 1000f;
            }
            _actors.Add(a);
            _atoms.Add(atom);
        }
        // Warms up both paths, so first-use allocations fall outside the measured frames.
        for (int i = 0; i < 10; i++)
        {
            Frame();
            Bare();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NavMesh.RemoveAllNavMeshData();
        LevelActorMgr.Instance.UnInitialize();
        SkillProperty.ClearRegistry();
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark(Description = "100 knock-backs and 20 rushes, one frame")]
    public int Frame()
    {
        // a slow clock: the motions stay inside their windows however long the run
        _elapsed += 1e-6f;
        // The argument is the total elapsed time, not the step since the last frame.
        for (int i = 0; i < _atoms.Count; i++) _atoms[i].Update_impl(_elapsed);
        return _atoms.Count;
    }

    [Benchmark(Baseline = true, Description = "the same 120 movers handed a step straight")]
    public int Bare()
    {
        for (int i = 0; i < _actors.Count; i++) _actors[i].AddDetlaPostion(0f, -0.001f, 0f, true);
        return _actors.Count;
    }
}

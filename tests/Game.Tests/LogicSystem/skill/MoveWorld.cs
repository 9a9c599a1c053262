using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.move;
using NS_Actor;
using NS_Monster;
using NS_SkillSys;

namespace Game.Tests.LogicSystem.skill;

/// <summary>
/// A skill world with ground to move on: the 20 × 20 walkable square from (-10, 0, -10), the game's layers named,
/// monsters that walk by their agent (200002 may be pushed, 200003 may not), walls on "Collider_SE", and skills
/// written from action-data text.
/// </summary>
public sealed class MoveWorld : IDisposable
{
    public readonly SkillKit Kit;
    readonly Fixtures.TestEngine _engine;
    readonly List<string> _rows = new();

    /// <summary>On an engine stepping <paramref name="frameDelta"/> seconds a frame.</summary>
    public MoveWorld(float frameDelta = 0.1f)
    {
        _engine = new Fixtures.TestEngine(frameDelta);
        Kit = new SkillKit(_engine);
        GameLayers.Apply();
        NavMesh.RemoveAllNavMeshData();
        NavMesh.AddNavMeshData(MOCTriggerTests.Floor());
        Kit.Tables.LoadRows(typeof(MonsterProperty), "id=200002 type=1 radius=50 SpecialType=1", "id=200003 type=1 radius=50 SpecialType=2");
        Kit.Tables.LoadRows(typeof(MonsterSpecialType), "id=1 HitDist=0", "id=2 HitDist=1");
    }

    /// <summary>A monster on the ground at a position, facing a direction, moved through its agent.</summary>
    public Monster Monster(ulong id, Vector3 at, Vector3 facing, int config = 200002) => MakeMonster(id, at, facing, config);

    /// <summary>A monster of a configured kind on whatever ground and tables the caller has.</summary>
    public static Monster MakeMonster(ulong id, Vector3 at, Vector3 facing, int config)
    {
        var go = new GameObject("monster" + id) { tag = "Monster" };
        go.transform.position = at;
        go.transform.rotation = Quat.LookRotation(facing);
        go.AddComponent<MOCTrigger>();
        go.AddComponent<NavMeshAgent>().enabled = false;
        BuilderHelper.InitLogicObjComp(go, false, 0, 0.5f);
        go.AddComponent<ActorObjectData>();
        var m = new Monster();
        m.SetObject(id, go, config, new MonsterData());
        go.GetComponent<ActorObjectData>()!.m_actor = m;
        m.mocTrigger!.InitCtrl();
        m.mocTrigger.mOwnerAcotr = m;
        LevelActorMgr.Instance.AddActor(m, id);
        m.SqrDist2HeroNoY = 0f;
        return m;
    }

    /// <summary>A wall on "Collider_SE" whose near face crosses z = <paramref name="z"/>, facing +z.</summary>
    public static GameObject Wall(float z)
    {
        var g = new GameObject("wall") { layer = LayerMask.NameToLayer("Collider_SE") };
        g.transform.position = new Vector3(0f, 0f, z - 0.1f);
        g.AddComponent<BoxCollider>().size = new Vector3(20f, 4f, 0.2f);
        return g;
    }

    /// <summary>A skill of one second from its action-data text (the atoms inside the root element).</summary>
    public void Skill(uint id, string atoms, uint type = 2, string columns = "")
    {
        var doc = SkillConfData.ParseXml("<Skill coolTime=\"0\" inputBreak=\"0\" changeTime=\"1\" inputEndTime=\"1\">" + atoms + "</Skill>", "test")!;
        var data = new SkillConfData();
        data.Load(doc);
        Kit.Resource(SkillConfData.BinFolder + "s" + id + ".bytes", data.ToBin());
        _rows.Add($"nSkillID={id} szSkillFileName=s{id} uType={type} nActionTime=1000 {columns}".TrimEnd());
        Kit.Tables.LoadRows(typeof(SkillConfig), _rows.ToArray());
    }

    /// <summary>The skill made on its owner and entered; the caller steps it with <see cref="Run"/>.</summary>
    public SkillInfo Cast(uint id, IActor owner, IActor? caster)
    {
        var info = SkillData.Instance.CreateSkillInfo(id, owner, caster, null)!;
        info.Enter(owner);
        return info;
    }

    /// <summary>Steps the engine and the skill a number of frames.</summary>
    public void Run(SkillInfo info, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Kit.Engine.Step();
            info.NewUpdate(Time.time);
        }
    }

    /// <summary>Runs the skill to its end and quits it.</summary>
    public void RunOut(SkillInfo info)
    {
        for (int i = 0; i < 100 && !info.IsOutTime(Time.time); i++) Run(info, 1);
        info.Exit();
    }

    public void Dispose()
    {
        NavMesh.RemoveAllNavMeshData();
        Kit.Dispose();
        _engine.Dispose();
    }
}

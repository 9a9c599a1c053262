using dataconfig;
using Game.Tests.dataconfig;
using Engine;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.hit;

/// <summary>Chain-lightning groups on a test clock, the segment pool, and the bolt's points.</summary>
public sealed class ChainLightningTests : IDisposable
{
    const string Path = "fx/bolt";
    readonly SkillKit _kit = new();

    public ChainLightningTests()
    {
        ChainLightningFactory.ResetForTests();
        _kit.Tables.LoadRows(typeof(EffectConfig),
            $"id=2 effectName={Path} lastTime=1500 hangPointOffset=[0,100,0] hangPointOffset2=[0,50,0] isFollow=true",
            $"id=3 effectName={Path} lastTime=1000 isFollow=false");
        UVChainLightning.Rng = Engine.Random.Create(3);
    }

    public void Dispose()
    {
        if (ChainLightningMgr.Exists) Engine.Object.DestroyImmediate(ChainLightningMgr.Instance.gameObject);
        ChainLightningFactory.ResetForTests();
        _kit.Dispose();
    }

    static ChainLightning Segment(uint resUID = 0)
    {
        var go = new GameObject("bolt");
        go.AddComponent<LineRenderer>();
        go.AddComponent<UVChainLightning4Zorv>();
        var seg = new ChainLightning { gameObject = go, resPath = Path, resUID = resUID };
        seg.Init(EffectConfig.DummyObj);
        return seg;
    }

    // idle segments waiting under the path, so groups never load
    static void Park(int count)
    {
        for (int i = 0; i < count; i++) ChainLightningFactory.Instance.RecoveryChain(Segment());
    }

    static int Idle => ChainLightningFactory.Instance.m_CL_pool.TryGetValue(Path, out var l) ? l.Count : 0;

    static bool Running(ChainLightning s) => s.m_UVCLComp!.m_runing;

    [Fact]
    public void A_group_needs_two_actors_joins_each_pair_and_ends_after_the_row_s_time()
    {
        Park(4);
        var a = _kit.Actor(1, new Vector3(0, 0, 0));
        _kit.Actor(2, new Vector3(2, 0, 0));
        _kit.Actor(3, new Vector3(2, 0, 3));
        var mgr = ChainLightningMgr.Instance;
        Assert.Equal(0ul, mgr.CreateChainGroup(2, new List<ulong> { 1 }, a, 0f));
        ulong id = mgr.CreateChainGroup(2, new List<ulong> { 1, 2, 3 }, a, 0f);
        Assert.Equal((1ul, 2, 2), (id, mgr.m_CLList[id].Count, Idle));
        Assert.Equal(Time.time + 1.5f, mgr.m_CLFinishTime[id], 4);

        _kit.Engine.Step();
        var segs = mgr.m_CLList[id];
        // the first pair from the first offset, later ends at the second offset
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(2, 0.5f, 0)), (segs[0].m_UVCLComp!.startPos, segs[0].m_UVCLComp!.endPos));
        Assert.Equal((new Vector3(2, 0.5f, 0), new Vector3(2, 0.5f, 3)), (segs[1].m_UVCLComp!.startPos, segs[1].m_UVCLComp!.endPos));

        // the middle actor leaves: the chain stops from that pair on, and draws again when it is back
        var middle = LevelActorMgr.Instance.GetActor(2)!;
        LevelActorMgr.Instance.RemoveActor(2);
        _kit.Engine.Step();
        Assert.Equal((false, false), (Running(segs[0]), Running(segs[1])));
        LevelActorMgr.Instance.AddActor(middle, 2);
        _kit.Engine.Step();
        Assert.Equal((true, true), (Running(segs[0]), Running(segs[1])));

        // 1.5 s after the start the group is gone and its segments wait again
        _kit.Engine.Step(13);
        Assert.False(mgr.m_CLList.ContainsKey(id));
        Assert.Equal(4, Idle);
    }

    [Fact]
    public void A_cleared_group_ends_at_the_next_frame_and_a_still_one_keeps_its_first_ends()
    {
        Park(2);
        var a = _kit.Actor(1, new Vector3(0, 0, 0));
        var b = _kit.Actor(2, new Vector3(1, 0, 0));
        var mgr = ChainLightningMgr.Instance;
        ulong still = mgr.CreateChainGroup(3, new List<ulong> { 1, 2 }, a, 5f);
        ulong cleared = mgr.CreateChainGroup(2, new List<ulong> { 2, 1 }, b, 5f);
        _kit.Engine.Step();
        var seg = mgr.m_CLList[still][0];
        b.gameObject!.transform.position = new Vector3(4, 0, 0);
        mgr.ClearChainGroup(cleared);
        _kit.Engine.Step();
        Assert.Equal(new Vector3(1, 0, 0), seg.m_UVCLComp!.endPos);
        Assert.False(mgr.m_CLList.ContainsKey(cleared));
        Assert.True(mgr.m_CLList.ContainsKey(still));

        // a scene load returns every segment
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_START, "7");
        Assert.Empty(mgr.m_CLList);
        Assert.Equal(2, Idle);
    }

    [Fact]
    public void The_seventeenth_idle_segment_of_a_path_is_destroyed_and_its_resource_released()
    {
        Park(16);
        var extra = Segment(resUID: 99);
        ChainLightningFactory.Instance.RecoveryChain(extra);
        _kit.Engine.Step();
        Assert.Equal((16, 0u), (Idle, extra.resUID));
        Assert.True(extra.gameObject == null || !extra.gameObject);
        // a parked segment waits far away, stopped
        var parked = ChainLightningFactory.Instance.m_CL_pool[Path][0];
        Assert.Equal((UtilTool.VECTOR3_FARAWAY, false), (parked.m_transform!.position, Running(parked)));
    }

    [Fact]
    public void A_bolt_subdivides_within_its_budget_and_draws_straight_only_when_it_has_no_length()
    {
        var go = new GameObject("bolt");
        var line = go.AddComponent<LineRenderer>();
        var bolt = go.AddComponent<UVChainLightning4Zorv>();
        bolt.detail = 0.01f;
        bolt.displacement = 1f;
        bolt.endPos = new Vector3(4, 0, 0);
        bolt.Step();
        // ten tests at most: at most ten points and the end
        Assert.InRange(bolt.Points.Count, 3, 11);
        Assert.Equal((Vector3.Zero, new Vector3(4, 0, 0)), (bolt.Points[0], bolt.Points[^1]));
        Assert.Equal(bolt.Points.Count, line.positionCount);
        Assert.All(bolt.Points, p => Assert.InRange(p.Y, -1f, 1f));
        Assert.Contains(bolt.Points, p => p.Y != 0f);

        // with the reference length taken at 4, a bolt of half that length is calmer; one of no length is straight
        bolt.fixbyDis = true;
        bolt.RecordDis();
        bolt.endPos = new Vector3(2, 0, 0);
        bolt.Step();
        Assert.All(bolt.Points, p => Assert.InRange(p.Y, -0.5f, 0.5f));
        bolt.endPos = Vector3.Zero;
        bolt.Step();
        Assert.All(bolt.Points, p => Assert.Equal(Vector3.Zero, p));
        // a reference taken with no length (a segment binds before its ends are set) leaves the bolt jagged in full
        bolt.RecordDis();
        bolt.endPos = new Vector3(3, 0, 0);
        bolt.Step();
        Assert.All(bolt.Points, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        Assert.Contains(bolt.Points, p => p.Y != 0f);
    }
}

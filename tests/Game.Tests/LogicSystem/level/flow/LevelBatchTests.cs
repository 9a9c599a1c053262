using dataconfig;
using NS_DataCenter;
using Engine;
using NS_Level;
using NS_Monster;
using Xunit;
using static Game.Tests.LogicSystem.level.flow.LevelFlowKit;

namespace Game.Tests.LogicSystem.level.flow;

public sealed class LevelBatchTests : IDisposable
{
    readonly LevelFlowKit _k = new();
    readonly LevelBatchMgr _mgr = new();
    readonly GameObject _heroBody;

    public LevelBatchTests()
    {
        _heroBody = new GameObject("HeroBody") { tag = "Player" };
        _heroBody.AddComponent<BoxCollider>();
    }

    public void Dispose()
    {
        _mgr.Uninitialize();
        _k.Dispose();
    }

    static LevelConfig Row => ResBinData.Instance.GetLevelInfoByID(Level);

    void Begin(params LevelFlock[] flocks)
    {
        _mgr.Initialize(_k.Data(flocks), Row);
        _mgr.Start();
    }

    // the hero walks into the group's current volume; the wave spawns over the next frames
    void Walk(int group, int flock)
    {
        var go = LevelObjectMgr.Instance.GetBatchControlObject(flock, group);
        Assert.NotNull(go);
        go!.GetComponent<LevelMonsterFlockTrigger>()!.Fire(_heroBody.GetComponent<BoxCollider>());
        Assert.False(go.activeSelf);
        _k.Step(12);
    }

    List<IMonster> Alive(int group) => _mgr.GetLevelBatchByGroupID(group)!.m_listAliveMonsterGO;

    void Tick() => _mgr.onTimer_Update(1f);

    [Fact]
    public void A_flock_of_two_passes_fires_twice_with_drop_indices_a_hundred_apart_at_half_left()
    {
        Begin(Flock(1, TriggerBirth.MONSTER_DIE_LEFT, 0.5f, TriggerType.TWO, -1, Wolf, Wolf, Wolf, Wolf));
        var batch = _mgr.GetLevelBatchByGroupID(1)!;
        Assert.Contains("MSG_LEVEL_CREATE_NEXT_TRIGGER 1 0 0 obj", _k.Kit.Actors.Notices);
        Walk(1, 0);
        Assert.Contains("MSG_LEVEL_TRIGGER_DONE 1 0 0", _k.Kit.Actors.Notices);
        var first = Alive(1).ToList();
        Assert.Equal(new[] { 1_000_000, 1_000_001, 1_000_002, 1_000_003 }, first.Select(m => ((Monster)m).m_itemDropIdx));
        Kill(first[0]);
        Tick();
        Assert.Equal(0, batch.m_nTriggerCount);
        Kill(first[1]);
        Tick();
        Assert.Equal((0, 1), (batch.mm_btch, batch.m_nTriggerCount));
        Walk(1, 0);
        Assert.Equal(new[] { 1_000_100, 1_000_101, 1_000_102, 1_000_103 }, Alive(1).Skip(2).Select(m => ((Monster)m).m_itemDropIdx));
        Assert.False(_mgr.IsAllBatchOver());
        foreach (var m in Alive(1).ToList()) Kill(m);
        Tick();
        Assert.True(_mgr.IsAllBatchOver());
    }

    [Fact]
    public void A_whole_flock_rule_waits_for_every_enemy_but_not_for_breakables_or_friends_and_the_group_then_ends()
    {
        Begin(Flock(1, TriggerBirth.MONSTER_DIE_LEFT, 1f, TriggerType.ONCE, 1, Wolf, Wolf, Smash, Friend),
              Flock(1, TriggerBirth.MONSTER_DIE_LEFT, 1f, TriggerType.ONCE, -1, Wolf));
        var batch = _mgr.GetLevelBatchByGroupID(1)!;
        Walk(1, 0);
        Assert.Equal(4, Alive(1).Count);
        Kill(Alive(1)[0]);
        Tick();
        Assert.Equal(0, batch.mm_btch);
        Kill(Alive(1)[0]);
        Tick();
        Assert.Equal(1, batch.mm_btch);
        Walk(1, 1);
        Kill(Alive(1).Single(m => m.GetConfigID() == Wolf));
        Tick();
        // the crate and the friend still stand
        Assert.Equal(2, Alive(1).Count);
        Assert.True(_mgr.IsAllBatchOver());
    }

    [Fact]
    public void At_the_levels_limit_a_fired_trigger_spawns_nothing_but_counts_as_fired()
    {
        Begin(Flock(1, TriggerBirth.MONSTER_DIE_LEFT, 1f, TriggerType.ONCE, -1, Enumerable.Repeat(Wolf, 10).ToArray()),
              Flock(2, TriggerBirth.CONTROL_BY_SCRIPTS, 0, TriggerType.ONCE, -1, Wolf));
        Walk(1, 0);
        Assert.Equal(10, _mgr.GetAliveMonsterCount());
        _k.Engine.Manifest("{\"IsReleaseVer\":false}");
        _mgr.CreateBatchObjects(2, 0, 0, true);
        _k.Step(3);
        Assert.Empty(Alive(2));
        Assert.True(_mgr.GetLevelBatchByGroupID(2)!.m_bCurTriggerHasOccur);
        Assert.True(_k.Engine.Log.Contains("allow max monster:10"));
    }

    [Fact]
    public void Below_the_levels_limit_a_capped_batch_adds_only_the_room_left()
    {
        Begin(Flock(1, TriggerBirth.MONSTER_DIE_LEFT, 1f, TriggerType.ONCE, -1, Enumerable.Repeat(Wolf, 7).ToArray()),
              Flock(2, TriggerBirth.CONTROL_BY_SCRIPTS, 0, TriggerType.ONCE, -1, Enumerable.Repeat(Wolf, 5).ToArray()));
        Walk(1, 0);
        Assert.Equal(7, _mgr.GetAliveMonsterCount());
        _k.Engine.Manifest("{\"IsReleaseVer\":false}");
        _mgr.CreateBatchObjects(2, 0, 0, true);
        _k.Step(12);
        // the level's cap is 10: three of the five come
        Assert.Equal(3, Alive(2).Count);
        Assert.False(_k.Engine.Log.Contains("allow max monster:"));
    }

    [Fact]
    public void Triggers_fired_while_paused_are_created_on_resume_in_firing_order()
    {
        Begin(Flock(1, TriggerBirth.CONTROL_BY_SCRIPTS, 0, TriggerType.ONCE, -1, Wolf),
              Flock(2, TriggerBirth.CONTROL_BY_SCRIPTS, 0, TriggerType.ONCE, -1, Wolf));
        _mgr.Pause();
        _k.Kit.Actors.ClearNotices();
        Messenger.Broadcast(LevelBatchMgr.MSG_LEVEL_TRIGGER_DONE, 2, 0, 0);
        Messenger.Broadcast(LevelBatchMgr.MSG_LEVEL_TRIGGER_DONE, 1, 0, 0);
        _k.Step(3);
        Assert.Equal(0, _mgr.GetAliveMonsterCount());
        _mgr.Resume();
        _k.Step(3);
        Assert.Equal(new[] { "MSG_LEVEL_CREATE_BATCH 2 0", "MSG_LEVEL_CREATE_BATCH 1 0" },
            _k.Kit.Actors.Notices.Where(n => n.StartsWith("MSG_LEVEL_CREATE_BATCH")));
        Assert.Equal(2, _mgr.GetAliveMonsterCount());
    }

    // how long after the hero walked into the flock's volume the next flock's volume was placed
    float SecondsToNextVolume(int group, int flock, int next)
    {
        var go = LevelObjectMgr.Instance.GetBatchControlObject(flock, group)!;
        float fired = Time.time;
        go.GetComponent<LevelMonsterFlockTrigger>()!.Fire(_heroBody.GetComponent<BoxCollider>());
        for (int i = 0; i < 120; i++)
        {
            _k.Step();
            if (LevelObjectMgr.Instance.GetBatchControlObject(next, group) != null) return Time.time - fired;
        }
        return float.PositiveInfinity;
    }

    // a timed rule places the next volume its time after the wave was released, each time; each wave's monsters
    // list under their own flock, which lists none before its wave
    [Fact]
    public void A_timed_rule_places_each_next_volume_after_its_time_and_each_wave_lists_under_its_flock()
    {
        Begin(Flock(1, TriggerBirth.MONSTER_ELAPSE_SEC, 0.5f, TriggerType.ONCE, 1, Wolf, Wolf),
              Flock(1, TriggerBirth.MONSTER_ELAPSE_SEC, 0.25f, TriggerType.ONCE, 2, Wolf, Wolf, Wolf),
              Flock(1, TriggerBirth.MONSTER_DIE_LEFT, 1f, TriggerType.ONCE, -1, Wolf));
        var batch = _mgr.GetLevelBatchByGroupID(1)!;
        // the waves' routines run on handles made with the level: a spawn and a delayed next volume a pass
        int ahead = SceneRoutines.MadeAhead;
        Assert.True(ahead >= 6);
        // the hero stands away from the volumes: only the test walks it in
        _heroBody.transform.position = new Vector3(500f, 0f, 500f);
        for (int f = 0; f < 3; f++) Assert.Null(batch.GetMonstersByBatchIdx(f));
        // the rule's time and a hundredth, to the frame
        _k.Step();
        float frame = Time.deltaTime;
        Assert.InRange(SecondsToNextVolume(1, 0, 1), 0.51f - 1e-4f, 0.51f + frame + 1e-4f);
        Assert.Equal(2, batch.GetMonstersByBatchIdx(0)!.Count);
        Assert.Null(batch.GetMonstersByBatchIdx(1));
        Assert.InRange(SecondsToNextVolume(1, 1, 2), 0.26f - 1e-4f, 0.26f + frame + 1e-4f);
        _k.Step(12);
        Assert.Equal(new[] { 2, 3 }, new[] { batch.GetMonstersByBatchIdx(0)!.Count, batch.GetMonstersByBatchIdx(1)!.Count });
        Assert.Equal(5, Alive(1).Count);
        Assert.Equal(5, Alive(1).Select(m => m.GetID()).Distinct().Count());
        Assert.Null(batch.GetMonstersByBatchIdx(2));
        Walk(1, 2);
        Assert.Single(batch.GetMonstersByBatchIdx(2)!);
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 2 }, Alive(1).Select(m => batch.GetFlockIdxByMonsterID(m.GetID())).OrderBy(i => i));
        // three spawns and two delayed volumes took theirs
        Assert.Equal(ahead - 5, SceneRoutines.MadeAhead);
    }

    // the scripts hear of each volume placed with its placing: a copy of their own each time, which the next pass
    // or another flock's volume leaves as it was
    [Fact]
    public void The_scripts_keep_each_placed_volumes_own_placing()
    {
        _k.Kit.Actors.Lua.State.DoString("""
            placings = {}
            local tell = Notifier.dispatchCmdForCSharp
            Notifier.dispatchCmdForCSharp = function(cmd, ...)
              if cmd == 'MSG_LEVEL_CREATE_NEXT_TRIGGER' then
                local _, flock, pass, placing = ...
                placings[#placings + 1] = { flock, pass, placing }
              end
              tell(cmd, ...)
            end
            function seen()
              local out = {}
              for _, p in ipairs(placings) do
                out[#out + 1] = string.format('%d %d %g %g', p[1], p[2], p[3].Position.x, p[3].Scale.z)
              end
              return table.concat(out, ', ')
            end
            """);
        // the notifier looks the scripts' function up again
        LuaNotifier.Instance.UnInitialize();
        LuaNotifier.Instance.Initialize();
        var near = Flock(1, TriggerBirth.CONTROL_BY_SCRIPTS, 0, TriggerType.TWO, 1, Wolf);
        var far = Flock(1, TriggerBirth.CONTROL_BY_SCRIPTS, 0, TriggerType.ONCE, -1, Wolf);
        near.Trigger.normalAttr.Set(1, 0, 0, 0, 0, 1, 2, 2, 2);
        far.Trigger.normalAttr.Set(5, 0, 0, 0, 0, 1, 3, 3, 3);
        Begin(near, far);
        var batch = _mgr.GetLevelBatchByGroupID(1)!;
        Assert.True(batch.CreateNextTrigger(true));
        Assert.True(batch.CreateNextTrigger(true));
        Assert.Equal("0 0 1 2, 0 1 1 2, 1 0 5 3", _k.Kit.Actors.Lua.State.GetFunction("seen").Call()[0]);
        Assert.Contains("MSG_LEVEL_CREATE_NEXT_TRIGGER 1 1 0 obj", _k.Kit.Actors.Notices);
    }

    public static TheoryData<int, int> Overlaps => new()
    {
        // frames between the two flocks' release (their spawns run at once or one after the other), and the count
        // the group keeps: that of the wave whose spawn ended last
        { 0, 3 }, { 1, 2 }, { 12, 2 },
    };

    // two flocks of a group released close together spawn each its own monsters, a pause apart, each counted to its
    // own wave; a group's later wave spawns as the first did
    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Flocks_released_together_spawn_each_its_own_wave(int apart, int lastCount)
    {
        Begin(Flock(1, TriggerBirth.CONTROL_BY_SCRIPTS, 0, TriggerType.TWO, -1, Wolf, Wolf, Wolf),
              Flock(1, TriggerBirth.CONTROL_BY_SCRIPTS, 0, TriggerType.ONCE, -1, Wolf, Wolf));
        var batch = _mgr.GetLevelBatchByGroupID(1)!;
        _heroBody.transform.position = new Vector3(500f, 0f, 500f);
        batch.CreateBatchObjects(0, int.MaxValue, batch.m_nTriggerCount);
        Assert.Single(batch.GetMonstersByBatchIdx(0)!);
        _k.Step(apart);
        batch.CreateBatchObjects(1, int.MaxValue, batch.m_nTriggerCount);
        _k.Step(12);
        Assert.Equal((3, 2), (batch.GetMonstersByBatchIdx(0)!.Count, batch.GetMonstersByBatchIdx(1)!.Count));
        Assert.Equal(lastCount, batch.m_curBatchMonsterCount);
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, batch.GetMonstersByBatchIdx(0)!.Concat(batch.GetMonstersByBatchIdx(1)!)
            .Select(m => batch.GetMonsterIdxInFlockByMonsterID(m.GetID())));
        Assert.False(batch.m_listAllMonsterLoadingStateDict[0] || batch.m_listAllMonsterLoadingStateDict[1]);

        batch.CreateBatchObjects(0, 2, batch.m_nTriggerCount);
        _k.Step(12);
        Assert.Equal((5, 2), (batch.GetMonstersByBatchIdx(0)!.Count, batch.m_curBatchMonsterCount));
        Assert.Equal(7, Alive(1).Select(m => m.GetID()).Distinct().Count());
    }

    // what a placed volume is, whatever made it: the scene sees the same object either way
    static string Placed(GameObject go)
    {
        var t = go.transform;
        var box = go.GetComponent<BoxCollider>()!;
        var body = go.GetComponent<Rigidbody>()!;
        var f = go.GetComponent<LevelMonsterFlockTrigger>()!;
        static string V(Vector3 v) => FormattableString.Invariant($"{v.X + 0f:0.###} {v.Y + 0f:0.###} {v.Z + 0f:0.###}");
        return string.Join(" | ", go.name, go.activeInHierarchy, t.parent?.name, V(t.position), V(t.forward), V(t.lossyScale), go.layer,
            V(box.size), box.isTrigger, body.useGravity, body.mass, body.isKinematic, body.drag,
            f.nGroupID, f.nFlockID, f.triggerType, f.controledByScript, f.bInter, go.GetComponents<Component>().Length);
    }

    public static TheoryData<bool> MadeWithTheLevel => new() { true, false };

    // a volume made with the level is placed as one made then would be: where its record says, under the flocks'
    // root, awake and announced once; a flock's second pass after its stock is spent gets a new one, alike
    [Theory]
    [MemberData(nameof(MadeWithTheLevel))]
    public void A_volume_made_with_the_level_is_placed_as_a_new_one_is(bool stocked)
    {
        const int group = 7;
        var record = Flock(group, TriggerBirth.CONTROL_BY_SCRIPTS, 0, TriggerType.TWO, -1, Wolf).Trigger;
        record.normalAttr.Set(3, 0, -2, 1, 0, 0, 6, 2, 5);
        var mgr = LevelObjectMgr.Instance;
        if (stocked) mgr.StockBatchTriggers(0, group, 1);
        var ready = new List<string>();
        Callback<int, int> heard = (g, f) => ready.Add(g + " " + f);
        Messenger.AddListener(LevelMonsterFlockTrigger.MSG_LEVEL_TRIGGER_READY, heard);
        try
        {
            var waiting = mgr.MonsterPoolRoot.GetComponentsInChildren<LevelMonsterFlockTrigger>(true).Select(x => x.gameObject).ToList();
            Assert.Equal(stocked ? 1 : 0, waiting.Count);
            Assert.Null(mgr.GetBatchControlObject(0, group));
            mgr.CreateBatchTriggerObject(record, 0, group, 0);
            var first = mgr.GetBatchControlObject(0, group)!;
            if (stocked) Assert.Same(waiting[0], first);
            Assert.Equal("MonsterGroupTrigger_7_0 | True | SceneFlocksRoot | 3 0 -2 | 1 0 0 | 1 1 1 | "
                + $"{first.layer} | 6 2 5 | True | False | 1 | False | 0 | 7 | 0 | HERO | True | False | 4", Placed(first));
            string seen = Placed(first);
            Assert.Equal(0, first.GetComponent<LevelMonsterFlockTrigger>()!.nTriggerCount);
            Assert.Equal(NS_Actor.BuilderHelper.LayerOf(LevelObjectMgr.TriggerLayer), first.layer);
            first.GetComponent<LevelMonsterFlockTrigger>()!.Fire(_heroBody.GetComponent<BoxCollider>());
            Assert.False(first.activeSelf);

            mgr.CreateBatchTriggerObject(record, 0, group, 1);
            var second = mgr.GetBatchControlObject(0, group)!;
            Assert.NotSame(first, second);
            Assert.Equal(seen, Placed(second));
            Assert.Equal(1, second.GetComponent<LevelMonsterFlockTrigger>()!.nTriggerCount);

            // placed by position alone, it stands at the scene's root as a new one does
            if (stocked) mgr.StockBatchTriggers(1, group, 1);
            var bare = mgr.CreateBatchTriggerObject(new Vector3(1, 0, 1), new Vector3(0, 0, 1), new Vector3(2, 2, 2), 1, group, 0, TriggerPlayerType.TOWER);
            Assert.Null(bare.transform.parent);
            Assert.Equal("1 0 1 | 0 0 1 | 2 2 2", string.Join(" | ", Placed(bare).Split(" | ")[3], Placed(bare).Split(" | ")[4], Placed(bare).Split(" | ")[7]));
            Assert.Equal(new[] { "7 0", "7 0", "7 1" }, ready);
        }
        finally
        {
            Messenger.RemoveListener(LevelMonsterFlockTrigger.MSG_LEVEL_TRIGGER_READY, heard);
        }
    }

    [Fact]
    public void A_level_without_flocks_is_over_at_once_and_drop_indices_skip_endless_flocks()
    {
        Begin();
        Assert.True(_mgr.IsAllBatchOver());
        _mgr.Uninitialize();
        _mgr.Initialize(_k.Data(Flock(3, TriggerBirth.CONTROL_BY_SCRIPTS, 0, TriggerType.TWO, 1, Wolf),
            Flock(3, TriggerBirth.CONTROL_BY_SCRIPTS, 0, TriggerType.INFINITE, -1, Wolf)), Row);
        var map = new Dictionary<int, int>();
        _mgr.GetAllMonsterItemDropIdx(map);
        Assert.Equal(new[] { 3_000_000, 3_000_100 }, map.Keys.OrderBy(k => k));
    }
}

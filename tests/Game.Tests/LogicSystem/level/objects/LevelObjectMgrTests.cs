/*
 * Tests LevelObjectMgr, which creates a level's actors, parks and reuses them, and looks after its
 * triggers, doors and breakable cargo. The constructor puts in the kit's factory and the
 * ParkingPools defined below; tests about copies made ahead swap in PreloadPools. Loads stay
 * pending until Finish completes them, so a test can look at a monster both before and after its
 * model is there. Events are seen through two channels, the C# Messenger bus recorded in _bus and
 * the script notices recorded by the kit. The manager and its hooks are static, so Dispose and the
 * finally blocks put them back.
 */
using Xunit;
using Engine;
using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.actor.monster;
using NS_Actor;
using NS_Beast;
using NS_Level;
using NS_Monster;

namespace Game.Tests.LogicSystem.level.objects;

public sealed class LevelObjectMgrTests : IDisposable
{
    readonly MonsterKit _kit = new();
    readonly List<string> _bus = new();
    /// <summary>
    /// Kept in fields so that Dispose can hand RemoveListener the same delegates that were added; a
    /// new lambda would not be equal to them.
    /// </summary>
    readonly Callback<IActor> _born, _ready;

    public LevelObjectMgrTests()
    {
        // The reset comes first, so the factory and the pools are set on a fresh state and are not
        // wiped by it.
        LevelObjectMgr.ResetForTests();
        LevelObjectMgr.FactoryOverride = _kit.Factory;
        LevelObjectMgr.Pools = new ParkingPools();
        _born = a => _bus.Add("bus MSG_MONSTER_BORN");
        _ready = a => _bus.Add("bus MSG_ACTOR_RES_COMPLETE");
        Messenger.AddListener(LevelObjectMgr.MSG_MONSTER_BORN, _born);
        Messenger.AddListener(LevelObjectMgr.MSG_ACTOR_RES_COMPLETE, _ready);
    }

    public void Dispose()
    {
        Messenger.RemoveListener(LevelObjectMgr.MSG_MONSTER_BORN, _born);
        Messenger.RemoveListener(LevelObjectMgr.MSG_ACTOR_RES_COMPLETE, _ready);
        LevelObjectMgr.FactoryOverride = null;
        LevelObjectMgr.ResetForTests();
        _kit.Dispose();
    }

    static LevelObjectMgr Mgr => LevelObjectMgr.Instance;

    /// <summary>
    /// The count is read again after each completion, so loads queued by a finishing load are
    /// completed as well.
    /// </summary>
    void Finish()
    {
        while (_kit.Res.Pending.Count > 0) _kit.Res.Complete();
    }

    [Fact]
    public void A_new_monster_is_announced_on_the_bus_at_once_and_to_the_scripts_when_ready_then_pooled_and_reused()
    {
        var m = Mgr.CreateMontserObject(MonsterKit.Sample, new Vector3(1, 0, 2), Vector3.Zero, Vector3.One, true, 0, false)!;
        // Nothing is loaded yet at this point: the bus hears of the birth straight away, while the
        // notice to the scripts is checked after Finish.
        Assert.Equal(new[] { "bus MSG_MONSTER_BORN" }, _bus);
        Assert.Same(m, LevelActorMgr.Instance.GetActor(m.GetID()));
        Finish();
        Assert.Contains("MSG_MONSTER_BORN obj", _kit.Actors.Notices);

        Mgr.DestroyMonster(m);
        Assert.Null(LevelActorMgr.Instance.GetActor(m.GetID()));
        // A parked monster is out of the registry, hangs under the pool's root and is moved far
        // away.
        Assert.Same(Mgr.MonsterPoolRootGO!.transform, m.m_transform!.parent);
        Assert.Equal(UtilTool.VECTOR3_FARAWAY, m.GetPosition());

        _bus.Clear();
        _kit.Actors.ClearNotices();
        var again = Mgr.CreateMontserObject(MonsterKit.Sample, new Vector3(4, 0, 4), Vector3.Zero, Vector3.One, true, 99, false);
        Assert.Same(m, again);
        Assert.Equal(99UL, again!.GetID());
        // reused: the scripts hear of the birth before the bus does
        Assert.Contains("MSG_MONSTER_BORN obj", _kit.Actors.Notices);
        // No Finish is needed on reuse because the model is already there; the resource event
        // therefore comes inside the creation call, ahead of the birth.
        Assert.Equal(new[] { "bus MSG_ACTOR_RES_COMPLETE", "bus MSG_MONSTER_BORN" }, _bus);
        Assert.Same(again, LevelActorMgr.Instance.GetActor(99UL));
        // taken again, it is in the fight: a hit lowers its hit points
        Assert.False(again.m_bInActorPool);
        // Known hit points make the hit easy to follow: 40 - 15 = 25. A monster still marked as
        // pooled would not be a fair target for this check.
        var data = again.GetActorData()!;
        data.MaxHp = 40;
        data.Hp = 40;
        Assert.True(again.Damage(1, -15, null, 0, false, true, null, false));
        Assert.Equal(25, data.Hp);
    }

    public static TheoryData<string, bool, long, long> PoolRoundTrips => new()
    {
        // how it went before it was parked: made under the server's control (no tree) or with its tree; the
        // maximum a script gave it (0: left alone) and the hit points it was left with
        { "killed", false, 0, 0 },
        { "killed after a script changed its maximum", false, 40, 0 },
        { "hurt after a script changed its maximum", false, 40, 25 },
        { "made without a tree", true, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PoolRoundTrips))]
    public void A_monster_taken_from_the_pool_comes_back_with_full_hit_points_and_a_tree(string how, bool madeUnderServer, long max, long hp)
    {
        // The fake tree source holds no files but records what it is asked for, which is how the
        // tree's path is checked at the end.
        var ai = new NS_AI.AISystem();
        ai.Initialize();
        var trees = new Game.Tests.LogicSystem.AISys.FakeTrees();
        NS_AI.BehaviorCacheMgr.Instance.Clear();
        NS_AI.BehaviorCacheMgr.Instance.Source = trees;
        LevelObjectMgr.AIOverride = ai;
        try
        {
            var m = Mgr.CreateMontserObject(MonsterKit.Sample, Vector3.Zero, Vector3.Zero, Vector3.One, madeUnderServer, 0, false)!;
            Finish();
            var data = m.GetActorData()!;
            long full = data.MaxHP;
            // The script's maximum is 40, so the monster's own must be higher; otherwise a maximum
            // not restored would go unnoticed.
            Assert.True(full > 40, how);
            if (max != 0) data.MaxHP = max;
            data.Hp = hp;
            Mgr.DestroyMonster(m);

            // Taken under the client's control (false), whatever the first creation used, so the
            // monster needs a tree even if it was first made without one.
            var again = Mgr.CreateMontserObject(MonsterKit.Sample, new Vector3(1, 0, 1), Vector3.Zero, Vector3.One, false, 0, false)!;
            Assert.Same(m, again);
            Assert.Equal((full, full), (data.MaxHP, data.Hp));
            var tree = again.m_gameObject!.GetComponent<Engine.BehaviorTrees.BehaviorTree>();
            // The source has no such file, so a tree that is still loading is accepted as well as
            // a loaded one.
            Assert.True(tree is { HasTree: true } or { IsLoading: true }, how + ": no behaviour tree on the monster taken again");
            Assert.Contains("BehaviourTree/Actor/monster_chase", trees.Asked);
        }
        finally
        {
            LevelObjectMgr.AIOverride = null;
            ai.UnInitialize();
            NS_AI.BehaviorCacheMgr.Instance.Source = new NS_AI.ResourceTreeSource();
        }
    }

    /// <summary>
    /// The four ways a parked copy is taken. The two scenario ways make the same call but for the
    /// last argument, which asks for a tree or refuses it.
    /// </summary>
    public enum Spawn { Wave, ScenarioWithAI, Server, ScenarioWithoutAI }

    public static TheoryData<Spawn, bool, bool> SpawnsOfCopiesMadeAhead => new()
    {
        // how a copy made with the level's load (counted as the server's) is taken, and whether it keeps the tree
        // made for it then; or a copy parked before the load's fill without a tree, which the fill gives one
        { Spawn.Wave, true, false },
        { Spawn.ScenarioWithAI, true, false },
        { Spawn.Server, false, false },
        { Spawn.ScenarioWithoutAI, false, false },
        { Spawn.Wave, true, true },
        { Spawn.Server, false, true },
    };

    // the level's spawns drive their monsters from the client: the tree they give is the one made with the copy, not
    // a new one; a spawn that wants none finds none, as before the copies had one
    [Theory]
    [MemberData(nameof(SpawnsOfCopiesMadeAhead))]
    public void A_copy_made_with_the_levels_load_is_spawned_with_its_tree_made_then_or_without_one(Spawn spawn, bool keeps, bool parkedBefore)
    {
        var ai = new NS_AI.AISystem();
        ai.Initialize();
        var trees = new Game.Tests.LogicSystem.AISys.FakeTrees();
        // A real tree body is supplied here, because the test needs the copy's tree to be loaded
        // and not merely asked for.
        trees.Files["BehaviourTree/Actor/monster_chase"] = Game.Tests.LogicSystem.AISys.FakeTrees.SampleTree;
        NS_AI.BehaviorCacheMgr.Instance.Clear();
        NS_AI.BehaviorCacheMgr.Instance.Source = trees;
        LevelObjectMgr.AIOverride = ai;
        // Set on the preload as well as on the manager: the copies and their trees are made by the
        // preload, and the spawn goes through the manager.
        ObjectPreload<Monster>.AIOverride = ai;
        MonsterPreload.Reset();
        // ParkingPools only logs a pre-creation, so the pools that really make copies are needed.
        LevelObjectMgr.Pools = new PreloadPools();
        try
        {
            if (parkedBefore) MonsterPreload.Instance.PreCreateSingleObject(MonsterKit.Sample);
            Mgr.AddPreloadInfo(new Dictionary<int, int> { [MonsterKit.Sample] = 1 });
            var parked = MonsterPreload.Instance.dictObjectList[MonsterKit.Sample];
            // A request for one copy parks two, and the copy parked earlier is not counted towards
            // it: 1 + 2 = 3.
            Assert.Equal(parkedBefore ? 3 : 2, parked.Count);
            var copy = parked[0];
            var made = copy.m_gameObject!.GetComponent<Engine.BehaviorTrees.BehaviorTree>();
            // The tree is loaded but switched off, so it doesn't run while the copy is parked.
            Assert.True(made is { HasTree: true, enabled: false });
            Assert.NotNull(NS_AI.BehaviorCacheMgr.Instance.FindBB(made));
            // The number of tree requests so far; a kept tree must leave it unchanged, which tells
            // reuse from loading the same path again.
            int asked = trees.Asked.Count;

            IMonster? m = spawn switch
            {
                Spawn.Wave => Mgr.CreateMonster(MonsterKit.Sample, Vector3.One, Vector3.Zero, Vector3.One, null),
                Spawn.ScenarioWithAI => Mgr.CreateScenarioMonster(MonsterKit.Sample, Vector3.One, Vector3.Zero, Vector3.One, 0, false, true),
                Spawn.Server => Mgr.CreateMontserObject(MonsterKit.Sample, Vector3.One, Vector3.Zero, Vector3.One, true, 0, false),
                _ => Mgr.CreateScenarioMonster(MonsterKit.Sample, Vector3.One, Vector3.Zero, Vector3.One, 0, false, false),
            };
            Assert.Same(copy, m);
            var tree = m!.m_gameObject!.GetComponent<Engine.BehaviorTrees.BehaviorTree>();
            if (keeps)
            {
                Assert.Same(made, tree);
                Assert.Equal(asked, trees.Asked.Count);
            }
            else
            {
                Assert.Null(tree);
                // The tree's entry in the behaviour cache has to go together with the component,
                // or the cache would go on holding data for a tree that no longer exists.
                Assert.Null(NS_AI.BehaviorCacheMgr.Instance.FindBB(made));
            }

            // parked after its death and taken again by a wave, it has a tree whichever way it came first
            m.GetActorData()!.Hp = 0;
            Mgr.DestroyMonster(m);
            // A spare copy is parked too, and the pool hands out from the front; moving this
            // monster to index 0 makes the next wave take it.
            parked.Remove((Monster)m);
            parked.Insert(0, (Monster)m);
            var again = Mgr.CreateMonster(MonsterKit.Sample, Vector3.One, Vector3.Zero, Vector3.One, null);
            Assert.Same(m, again);
            var kept = again!.m_gameObject!.GetComponent<Engine.BehaviorTrees.BehaviorTree>();
            Assert.NotNull(kept);
            // A tree kept by the first spawn must also last through the second parking, as the
            // very same component.
            if (keeps) Assert.Same(made, kept);
        }
        finally
        {
            // The parked copies are cleared before the AI system they were made with is shut down.
            MonsterPreload.Instance.CleanObjectPool();
            MonsterPreload.Reset();
            ObjectPreload<Monster>.AIOverride = null;
            LevelObjectMgr.AIOverride = null;
            ai.UnInitialize();
            NS_AI.BehaviorCacheMgr.Instance.Source = new NS_AI.ResourceTreeSource();
        }
    }

    // the copies a level's load makes come before the hero: a wave taking one gives it the values of the hero's level
    // (the sample wolf: 400 hit points and attack 30 at level 0, 500 and 40 at level 1)
    [Fact]
    public void A_copy_made_before_the_hero_exists_fights_at_the_heros_level_when_a_wave_takes_it()
    {
        // The preload is a singleton, so copies left by another test are dropped before the list
        // is read by index.
        MonsterPreload.Reset();
        LevelObjectMgr.Pools = new PreloadPools();
        var hero = new Game.Tests.LogicSystem.actor.TestPlayer();
        try
        {
            Mgr.AddPreloadInfo(new Dictionary<int, int> { [MonsterKit.Sample] = 1 });
            var copy = MonsterPreload.Instance.dictObjectList[MonsterKit.Sample][0];
            // No hero is registered yet, so the copy has the level 0 values.
            Assert.Equal((400L, 30), (copy.GetActorData()!.MaxHP, copy.GetActorData()!.GetIntValue(10)));

            hero.Data.level = 1;
            hero.SetID(1);
            LevelActorMgr.Instance.AddActor(hero, 1);
            // Registering the hero is not enough: the manager learns which actor he is through
            // this hook.
            LevelActorMgr.HeroId = () => 1;
            var m = Mgr.CreateMonster(MonsterKit.Sample, Vector3.One, Vector3.Zero, Vector3.One, null);
            Assert.Same(copy, m);
            var data = m!.GetActorData()!;
            // Level, maximum, hit points and attack all move to the hero's level. The hit points
            // are 500 and not 400, so the copy is filled up again after its maximum is raised.
            Assert.Equal((1u, 500L, 500L, 40), (data.level, data.MaxHP, data.Hp, data.GetIntValue(10)));
        }
        finally
        {
            // The hook is static and would otherwise go on naming a hero that later tests don't
            // have.
            LevelActorMgr.HeroId = () => null;
            MonsterPreload.Instance.CleanObjectPool();
            MonsterPreload.Reset();
        }
    }

    [Fact]
    public void A_monster_the_scripts_own_is_unregistered_but_not_pooled()
    {
        var m = Mgr.CreateMontserObject(MonsterKit.Sample, Vector3.Zero, Vector3.Zero, Vector3.One, true, 0, false)!;
        Finish();
        // Marks the model as belonging to the scripts. DestroyMonster then tells them that the
        // monster is out and leaves it to them, so nothing is parked.
        m.SetActorResDelegate(true);
        Mgr.DestroyMonster(m);
        Assert.Null(LevelActorMgr.Instance.GetActor(m.GetID()));
        Assert.Contains("MSG_MONSTER_RES_OUT obj", _kit.Actors.Notices);
        Assert.Equal(0, ((ParkingPools)LevelObjectMgr.Pools).ParkedCount(MonsterKit.Sample));
    }

    [Fact]
    public void The_async_creation_calls_back_once_with_the_monster()
    {
        var got = new List<IMonster?>();
        Mgr.CreateMontserObjectAsync(MonsterKit.Sample, Vector3.Zero, Vector3.Zero, Vector3.One, got.Add, true, 0, false);
        // The callback must wait for the load; called inside the creation it would already be in
        // the list here.
        Assert.Empty(got);
        Finish();
        Assert.Single(got);
        Assert.NotNull(got[0]);
        Assert.Same(got[0], LevelActorMgr.Instance.GetActor(got[0]!.GetID()));
    }

    /// <summary>
    /// A role whose load fails still calls back, once and with null, so a wave waiting for its
    /// monsters is not left hanging.
    /// </summary>
    [Theory]
    [InlineData(MonsterKit.Sample, true)]
    [InlineData(MonsterKit.Missing, false)]
    public void The_level_async_creation_calls_back_once_placed_under_the_parent_or_with_none(int role, bool loads)
    {
        var parent = new GameObject("wave");
        var got = new List<IMonster?>();
        Mgr.CreateMonsterAsync(role, new Vector3(1, 0, 1), Vector3.Zero, Vector3.One, parent, got.Add);
        Finish();
        var m = Assert.Single(got);
        Assert.Equal(loads, m != null);
        if (m != null) Assert.Same(parent.transform, m.m_transform!.parent);
    }

    [Fact]
    public void A_role_in_its_revival_cooldown_is_refused_by_the_wave_creation_and_only_warned_about_by_the_async_one()
    {
        Mgr.m_LevelBatchDataCenter!.SetCDMonsterInfo(MonsterKit.Sample, 30);
        string warning = "monster in CD: " + MonsterKit.Sample;
        // Counts exact matches in the whole log, so the number grows over the test: 1 after the
        // refused wave, 2 after the async call.
        int Warned() => _kit.Engine.Log.Messages.Count(m => m.type == LogType.Warning && m.message == warning);

        Assert.Null(Mgr.CreateMonster(MonsterKit.Sample, Vector3.Zero, Vector3.Zero, Vector3.One, null));
        Assert.Equal(1, Warned());
        Assert.Empty(LevelActorMgr.Instance.GetMonsterList());

        var got = new List<IMonster?>();
        // The async way logs the same warning but goes on to create and register the monster.
        Mgr.CreateMonsterAsync(MonsterKit.Sample, Vector3.Zero, Vector3.Zero, Vector3.One, null, got.Add);
        Finish();
        Assert.Equal(2, Warned());
        Assert.NotNull(Assert.Single(got));
        Assert.Same(got[0], Assert.Single(LevelActorMgr.Instance.GetMonsterList()));
    }

    /// <summary>
    /// Each row starts at height 3 above a floor at 0: type 1 drops to 0, types 9 and 14 stay at 3.
    /// The amplify is a percentage, so 150 gives a scale of 1.5, while 0 means unchanged and not a
    /// size of zero.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f, 1f, true)]
    [InlineData(9, 0, 3f, 1f, true)]
    [InlineData(14, 0, 3f, 1f, true)]
    [InlineData(7, 0, 0f, 1f, false)]
    [InlineData(1, 150, 0f, 1.5f, true)]
    public void A_monster_stands_on_the_mesh_unless_its_type_floats_takes_its_amplify_and_type_7_has_no_birth(int type, int amplify, float y, float size, bool born)
    {
        var monsters = Tools.SampleTables.SampleRows.Tables.First(x => x.Name == "dataconfig_monsterproperty");
        // The extra row is appended to the sample rows because the loaded table takes the place of
        // the current one, and the other monsters must stay in it.
        AvatarKit.Load(new Tools.SampleTables.SampleTable(monsters.Name, monsters.About, monsters.Rows.Concat(new[]
        {
            new[] { "id=200040", "name=placed", $"type={type}", "resID=2002", "fightAttrID=200002", $"PrefabAmplify={amplify}" },
        }).ToArray()));
        NavMesh.AddNavMeshData(Game.Tests.LogicSystem.move.MOCTriggerTests.Floor());
        try
        {
            // Recording has to begin before the creation, as the birth skill is cast on the way
            // and would be missed afterwards.
            _kit.Actors.RecordSkills();
            var m = Mgr.CreateMontserObject(200040, new Vector3(1, 3, 2), Vector3.Zero, Vector3.One, true, 0, true)!;
            Finish();
            Assert.Equal(y, m.GetPosition().Y, 3);
            Assert.Equal(Vector3.One * size, m.m_transform!.localScale);
            // The space after the skill number keeps a longer number with the same first digits
            // from matching.
            Assert.Equal(born, _kit.Actors.Asked.Any(a => a.StartsWith($"SkillCtrl CastSkill {NS_Monster.Monster.eBornSkill} ", StringComparison.Ordinal)));
        }
        finally
        {
            // The mesh is global; left in place it would pull down monsters made by later tests.
            NavMesh.RemoveAllNavMeshData();
        }
    }

    [Fact]
    public void Cleaning_removes_two_levels_under_the_flocks_root_and_one_under_the_others()
    {
        GameObject Child(GameObject parent, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            return go;
        }
        var wave = Child(Mgr.m_SceneFlocksRoot!, "wave");
        var waveChild = Child(wave, "wavePart");
        var fixedObj = Child(Mgr.m_SceneConnaturalRoot!, "block");
        var fixedChild = Child(fixedObj, "blockPart");
        Mgr.CleanAllObject();
        // Destroyed objects go at the end of a frame, so one step is needed before they can be
        // found gone.
        _kit.Engine.Step();
        // The variables still hold references; the engine's own == is what reports a destroyed
        // object as null.
        Assert.True(wave == null && waveChild == null && fixedObj == null);
        Assert.Equal(0, Mgr.m_SceneFlocksRoot!.transform.childCount);
        Assert.Equal(0, Mgr.m_SceneConnaturalRoot!.transform.childCount);
    }

    [Fact]
    public void A_group_trigger_volume_is_named_group_first_and_sized_by_the_scale()
    {
        var record = new LevelTrigger { Birth = TriggerBirth.CONTROL_BY_SCRIPTS, TrigPlayerType = TriggerPlayerType.TOWER };
        // The last three numbers, 4, 2 and 6, are the scale. They end up as the collider's size,
        // and the transform keeps a scale of one.
        record.normalAttr.Set(1, 0, 2, 0, 0, 1, 4, 2, 6);
        Mgr.CreateBatchTriggerObject(record, 3, 7, 2);
        var go = Mgr.GetBatchControlObject(3, 7)!;
        // The arguments are flock 3 and group 7, but the name puts the group first: 7_3. The
        // lookup takes them flock first again.
        Assert.Equal("MonsterGroupTrigger_7_3", go.name);
        Assert.Equal(new Vector3(4, 2, 6), go.GetComponent<BoxCollider>()!.size);
        Assert.Equal(Vector3.One, go.transform.localScale);
        var t = go.GetComponent<LevelMonsterFlockTrigger>()!;
        Assert.Equal((3, 7, 2, TriggerPlayerType.TOWER, true), (t.nFlockID, t.nGroupID, t.nTriggerCount, t.triggerType, t.controledByScript));
        Assert.Same(Mgr.m_SceneFlocksRoot!.transform, go.transform.parent);
    }

    /// <summary>
    /// Sets are stored under the object's name, two dashes and a running number. InitFragileCargo
    /// makes set 0 for the tagged objects, and handing a set out moves the index for that name on.
    /// </summary>
    [Fact]
    public void Fragile_cargo_sets_are_asked_for_one_at_a_time_and_handed_out_in_turn()
    {
        var crate = GameObject.CreatePrimitive(PrimitiveType.Cube);
        crate.name = "Crate";
        crate.tag = LevelObjectMgr.FragileCargoTag;
        Mgr.InitFragileCargo();
        Assert.True(Mgr.FragileCargoPool.ContainsKey("Crate--0"));
        Assert.Single(Mgr.FragileCargoPool);
        Assert.NotNull(Mgr.GetFragileCargo("Crate"));
        // Set 0 has been handed out and the next one has not arrived, so the answer is null
        // instead of a used set.
        Assert.Null(Mgr.GetFragileCargo("Crate"));
        Assert.Null(Mgr.GetFragileCargo("Unknown"));

        Mgr.AddFragileCargo(new[] { new GameObject("p1") }, "Crate--1");
        Mgr.AddFragileCargo(new[] { new GameObject("p2") }, "Crate--2");
        Mgr.FragileCargoIndex["Crate"] = 0;
        // Four calls over three sets wrap round: 0, 1, 2 and 0 again. ToList matters, since a lazy
        // query would take further sets each time it was read.
        var sets = Enumerable.Range(0, 4).Select(_ => Mgr.GetFragileCargo("Crate")).ToList();
        Assert.Same(sets[0], sets[3]);
        Assert.Equal(3, sets.Take(3).Distinct().Count());

        // a duplicate set: the first stays, the parking place moves on, the new pieces are destroyed
        var x = Mgr.defualtPos.X;
        var dup = new[] { new GameObject("dup") };
        Mgr.AddFragileCargo(dup, "Crate--0");
        Assert.Equal(x - 10f, Mgr.defualtPos.X);
        Assert.Same(sets[0], Mgr.FragileCargoPool["Crate--0"]);
        // The rejected pieces are destroyed at the end of the frame, hence the step before
        // looking.
        _kit.Engine.Step();
        Assert.True(dup[0] == null);
    }

    /// <summary>
    /// A door's index joins the event's two numbers as the first times 100 plus the second: 2 and 3
    /// give 203. Enabled answers to the ready event and Triggered to the done event, so a Triggered
    /// door ignores ready. The forced event opens a door with no condition at all.
    /// </summary>
    [Theory]
    [InlineData(SceneBlockTrigger.Triggered, 203, SceneBlockTrigger.None, 0, "ready", false)]
    [InlineData(SceneBlockTrigger.Triggered, 203, SceneBlockTrigger.None, 0, "done", true)]
    [InlineData(SceneBlockTrigger.Enabled, 203, SceneBlockTrigger.Enabled, 203, "ready", true)]
    [InlineData(SceneBlockTrigger.None, 0, SceneBlockTrigger.None, 0, "force", true)]
    public void A_door_opens_on_its_flock_event(SceneBlockTrigger open, int openIndex, SceneBlockTrigger close, int closeIndex, string ev, bool opened)
    {
        var door = new GameObject("door");
        var p = door.AddComponent<LevelSceneBlockProcess>();
        p.m_blockAttr = new LevelSceneBlockAttr { open = open, openFlockIndex = openIndex, close = close, closeFlockIndex = closeIndex };
        switch (ev)
        {
            case "ready": Messenger.Broadcast(LevelSceneBlockProcess.MSG_LEVEL_TRIGGER_READY, 2, 3); break;
            case "done": Messenger.Broadcast(LevelSceneBlockProcess.MSG_LEVEL_TRIGGER_DONE, 2, 3, 0); break;
            default: Messenger.Broadcast(LevelSceneBlockProcess.MSG_FORCE_HIDE_LEVEL_SCENE_BLOCK); break;
        }
        // An open door is one whose object has been made inactive.
        Assert.Equal(!opened, door.activeSelf);
        Engine.Object.DestroyImmediate(door);
    }

    /// <summary>Hands out the actor it is given, on a bare object.</summary>
    sealed class HandOut(Func<IActor> make) : ActorFactory.IActorBuilder
    {
        /// <summary>
        /// The guid, the data and the callback are left unused: the actor comes back bare, so the
        /// components found on it later were added by the manager.
        /// </summary>
        public IActor? CreateActor(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
            => CreateActorSync(guid, roleConfigID, actorData, tag, layer);
        /// <summary>
        /// Calls back before returning, so a test using this builder has nothing to wait for.
        /// </summary>
        public void CreateActorAsync(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
            => asyncCB?.Invoke(null, CreateActorSync(guid, roleConfigID, actorData, tag, layer));
        public IActor? CreateActorSync(ulong guid, int roleConfigID, ActorData? actorData, string? tag, int layer)
        {
            var a = make();
            a.gameObject = new GameObject("made" + roleConfigID);
            return a;
        }
        public GameObject? CreateActorObjAsync(int roleConfigID, Action<GameObject?>? asyncCB) => null;
        public GameObject? CreateActorObjSync(int roleConfigID) => null;
        public void CreateModelAsync(IActor actor, int roleConfigID, Action<GameObject?, IActor?>? asyncCB) { }
        public void ReleaseActor(IActor actor) { }
    }

    public static TheoryData<string, string> KindOrders => new()
    {
        // the hero: skill input, collision trigger, scenario actions (no data service here, so no attribute
        // calculation between them), then the shared player components
        { "hero", "SkillInputCtrl CollisionTriggerComp ScenarioActionComp ActorStateComp FootEffectCtrl ActorEffectCtrl NewBuffManager PlayerLodComponent AvatarData MaterialsOperationComp ModelEffectCfgComp ActorAnimComp" },
        // another player: its skill controller, then the shared player components
        { "player", "SkillCtrl ActorStateComp FootEffectCtrl ActorEffectCtrl NewBuffManager PlayerLodComponent AvatarData MaterialsOperationComp ModelEffectCfgComp ActorAnimComp" },
        // a ride: no foot effects and no level of detail
        { "ride", "SkillCtrl ActorStateComp ActorEffectCtrl NewBuffManager AvatarData MaterialsOperationComp ModelEffectCfgComp ActorAnimComp" },
    };

    [Theory]
    [MemberData(nameof(KindOrders))]
    public void Each_kind_gets_its_components_in_their_order(string kind, string expected)
    {
        IActor? made;
        if (kind == "hero")
        {
            var hero = Mgr.CreateHero(100000, NS_Player.PlayerData.Get());
            // its controller behaviour sits on the object, bound to the player
            Assert.Same(hero, hero!.m_gameObject!.GetComponent<PlayerCtrl>()!.m_actorOwner);
            made = hero;
        }
        else if (kind == "player")
        {
            // The hero above goes through the kit's own builder, while players and rides get a
            // bare actor, which leaves just what the manager adds.
            _kit.Factory.SetBuilder(ActorFactory.ActorType.TYPE_PLAYER, new HandOut(() => new Game.Tests.LogicSystem.actor.TestPlayer()));
            made = Mgr.CreatePlayer(7UL, 100000, null, true);
        }
        else
        {
            _kit.Factory.SetBuilder(ActorFactory.ActorType.TYPE_RIDER, new HandOut(() => new NS_Player.Rider()));
            made = Mgr.CreateRide(1u, null, "Default");
        }
        Assert.NotNull(made);
        // Joined into one string, the check covers order as well as presence: a component missing,
        // swapped or added at the end breaks the match.
        var names = string.Join(" ", made!.m_components.Select(c => c.GetType().Name));
        // the kind's own components come last, after whatever its builder added
        Assert.EndsWith(expected, names);
    }

    [Fact]
    public void A_monster_entering_a_safe_area_is_told_without_an_actor_then_called_back()
    {
        var m = _kit.Make(MonsterKit.Sample, 31);
        var area = new GameObject("safe");
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var detector = area.AddComponent<CollisionDetector>();
        IActor? called = null;
        detector.SetCallBack(a => called = a);
        _kit.Actors.ClearNotices();
        // The message stands in for the physics contact and runs at once, so no engine step is
        // needed. A monster without a collider is given one.
        area.SendMessage("OnTriggerEnter", m.m_gameObject!.GetComponentInChildren<Collider>() ?? m.m_gameObject.AddComponent<BoxCollider>());
        // The scripts are told with nil in the actor's place, while the C# callback receives the
        // monster itself.
        Assert.Contains("MSG_ENTER_SAFE_AREA nil", _kit.Actors.Notices);
        Assert.Same(m, called);
    }
}

/// <summary>
/// Parked actors by role id, parked the way the pools park them (master id
/// cleared, re-parented through the object manager, components off, listed once); pre-creation is only logged.
/// </summary>
public sealed class ParkingPools : ILevelObjectPools
{
    /// <summary>
    /// Keyed by role id, with the actor parked last at the end of its list and taken first. An
    /// actor is in a list only while it is parked.
    /// </summary>
    readonly Dictionary<int, List<IMonster>> m_monsters = new();
    readonly Dictionary<int, List<IBeast>> m_beasts = new();

    public IMonster? PopMonster(int roleId) => Pop(m_monsters, roleId);

    public void PushMonster(IMonster monster)
    {
        // The master is cleared before parking, so a summoned monster doesn't come back on its
        // former master's side.
        monster.SetMasterID(0);
        Park(m_monsters, monster);
    }

    public void CleanMonsterPool() => Clean(m_monsters);

    public void PreCreateMonsters(Dictionary<int, int> monsters, bool isSrvControl, Callback<string>? callback, float multiple, bool clientTrees)
        => ReleaseLogger.Log("LevelObjectMgr", 4, "Admin", "Stand-in pools: pre-create {0} monster kinds", monsters.Count);

    public IBeast? PopBeast(int roleId, IActor? owner) => Pop(m_beasts, roleId);

    public void PushBeast(IBeast beast, IActor? owner) => Park(m_beasts, beast);

    public void CleanBeastPool(bool force) => Clean(m_beasts);

    /// <summary>How many actors of the role are parked.</summary>
    public int ParkedCount(int roleId) => (m_monsters.TryGetValue(roleId, out var m) ? m.Count : 0) + (m_beasts.TryGetValue(roleId, out var b) ? b.Count : 0);

    /// <summary>
    /// Gives null for a role never parked or used up, which tells the manager to build a new actor.
    /// The pooled mark is left on, so whoever takes the actor has to clear it.
    /// </summary>
    static T? Pop<T>(Dictionary<int, List<T>> pool, int roleId) where T : IActor
    {
        if (!pool.TryGetValue(roleId, out var list) || list.Count == 0) return null;
        var a = list[^1];
        list.RemoveAt(list.Count - 1);
        return a;
    }

    static void Park<T>(Dictionary<int, List<T>> pool, T actor) where T : IActor
    {
        // Without an object there is nothing to hang under the pool's root or to reuse, so the
        // actor is cleared and not listed.
        if (actor.m_gameObject == null)
        {
            actor.ClearData();
            return;
        }
        LevelObjectMgr.Instance.PushIObjectParent(actor);
        actor.DisableAllComponents();
        actor.m_bInActorPool = true;
        // The key is the actor's config id, which must equal the role id passed to Pop for the
        // actor to be found again.
        int role = actor.GetConfigID();
        if (!pool.TryGetValue(role, out var list)) pool[role] = list = new List<T>();
        // A second parking of the same actor is ignored; listed twice, it could be handed out to
        // two owners at once.
        if (!list.Contains(actor)) list.Add(actor);
    }

    static void Clean<T>(Dictionary<int, List<T>> pool) where T : IActor
    {
        foreach (var list in pool.Values)
            foreach (var a in list) a.ClearData();
        // Emptied after the loops, because changing the dictionary while it is being enumerated
        // would throw.
        pool.Clear();
    }
}

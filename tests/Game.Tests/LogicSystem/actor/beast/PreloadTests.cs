using Game.Tests.LogicSystem.actor.monster;
using NS_Actor;
using NS_Beast;
using NS_Monster;
using Xunit;
using Zorv;

namespace Game.Tests.LogicSystem.actor.beast;

/// <summary>Monsters and beasts made ahead from the sample assets, taken, handed back and cleaned.</summary>
public sealed class PreloadTests : IDisposable
{
    const int SampleMonster = MonsterKit.Sample, SampleBeast = 600001, FallbackBeast = 600076;
    readonly MonsterKit _kit = new();

    public PreloadTests()
    {
        MonsterPreload.Reset();
        BeastPreload.Reset();
        PreloadHooks.Reset();
    }

    public void Dispose()
    {
        MonsterPreload.Instance.CleanObjectPool();
        BeastPreload.Instance.CleanObjectPool(true);
        MonsterPreload.Reset();
        BeastPreload.Reset();
        PreloadHooks.Reset();
        MonsterPreload.LevelActive = null;
        ModelLodMgr.Instance.OpenLogic = true;
        BeastBuilder.Reset();
        _kit.Dispose();
    }

    [Theory]
    [InlineData(true, 40, 15)]
    [InlineData(false, 3, 6)]
    [InlineData(true, 4, 4)]
    public void The_server_side_is_capped_and_the_client_side_doubled(bool srv, int asked, int made)
    {
        MonsterPreload.Instance.SyncPreCreateObject(new Dictionary<int, int> { [SampleMonster] = asked }, srv);
        Assert.Equal(made, MonsterPreload.Instance.Count(SampleMonster));
    }

    [Fact]
    public void The_preload_host_makes_the_monsters_disabled_under_the_pool_root_and_names_each_kind()
    {
        var heard = new List<string>();
        PreloadHooks.Host.PreCreateObject(new Dictionary<int, int>(), false, heard.Add, 1f);
        PreloadHooks.Host.PreCreateObject(new Dictionary<int, int> { [SampleMonster] = 3 }, false, heard.Add, 1f);
        Assert.Equal(new[] { "No Object PreCreate", SampleMonster.ToString() }, heard);
        Assert.Equal(6, MonsterPreload.Instance.Count(SampleMonster));
        var m = MonsterPreload.Instance.PopIObjectInPool(SampleMonster)!;
        Assert.True(m.m_bInActorPool);
        Assert.Equal(SampleMonster.ToString(), m.m_gameObject!.name);
        Assert.Same(RidePool.Hooks.MonsterPoolRoot, m.m_transform!.parent);
        Assert.NotNull(m.actorObjectData!.ModelRootGo);
        Assert.Equal(SampleMonster, m.GetConfigID());
        // each copy has its own id
        var ids = MonsterPreload.Instance.dictObjectList[SampleMonster].Select(x => x.GetID()).Append(m.GetID()).ToList();
        Assert.Equal(ids.Count, new HashSet<ulong>(ids).Count);
    }

    [Fact]
    public void A_monster_made_ahead_finds_its_bones_as_a_new_one_does()
    {
        // its damage numbers and hang points are placed by its bones: a copy not marked ready showed them at the origin
        MonsterPreload.Instance.SyncPreCreateObject(new Dictionary<int, int> { [SampleMonster] = 1 }, false);
        var copy = MonsterPreload.Instance.PopIObjectInPool(SampleMonster)!;
        Assert.True(copy.m_isResReady);
        var bone = copy.m_gameObject!.GetComponentsInChildren<Engine.Transform>(true).First(t => t.name == "Bip001 Spine1");
        var spine = copy.AvatarDataCtrl!.GetSpinePos();
        Assert.Equal(bone.position, spine);
        Assert.Equal(spine, copy.GetDamageShowPos());
    }

    // what a monster's first action and first move would make is made with it while the level loads: its first
    // action plays through the driver made then, and its first move takes a navigation movement from the pool
    [Fact]
    public void A_monster_made_ahead_acts_and_moves_first_with_what_was_made_for_it()
    {
        int stocked = BaseComponent.PoolCount(ComponentType.COMP_MONSTER_PATH_MOVE);
        int bodies = Engine.GameObject.MadeAheadCount<Engine.Rigidbody>();
        var dissolves = MaterialsOperationBuilder.Instance.m_factory[(int)MaterialOperation.Disslove].m_bulder;
        int ready = dissolves.Length();
        MonsterPreload.Instance.SyncPreCreateObject(new Dictionary<int, int> { [SampleMonster] = 1 }, false);
        Assert.Equal(Math.Min(50, stocked + 2), BaseComponent.PoolCount(ComponentType.COMP_MONSTER_PATH_MOVE));
        // and the body that movement puts on it
        Assert.Equal(Math.Min(Engine.GameObject.MadeAheadLimit, bodies + 2), Engine.GameObject.MadeAheadCount<Engine.Rigidbody>());
        bodies = Engine.GameObject.MadeAheadCount<Engine.Rigidbody>();
        // its body's dissolve waits in its pool too
        Assert.Equal(Math.Min(dissolves.Threshold, ready + 2), dissolves.Length());
        var dissolve = MaterialsOperationBuilder.Instance.CreateComp(MaterialOperation.Disslove);
        Assert.IsType<MaterialsOperationDissolve>(dissolve);
        MaterialsOperationBuilder.Instance.RecoverComp(dissolve);
        var copy = MonsterPreload.Instance.PopIObjectInPool(SampleMonster)!;
        var animator = copy.GetAnimator()!;
        var driver = copy.runtimeAnimator!;
        Assert.True(driver.m_IsInit);
        Assert.Same(driver.OverrideAnimator, animator.runtimeAnimatorController);
        Assert.True(copy.PlayAction("Stand", 0f, 0, 0f));
        Assert.Same(driver, copy.runtimeAnimator);
        Assert.Same(driver.OverrideAnimator, animator.runtimeAnimatorController);
        var mover = BaseComponentFactory.New_MonsterNavMoveComp();
        Assert.Equal(Math.Min(50, stocked + 2) - 1, BaseComponent.PoolCount(ComponentType.COMP_MONSTER_PATH_MOVE));
        Assert.Null(copy.m_gameObject!.GetComponent<Engine.Rigidbody>());
        copy.AddComponent(mover);
        Assert.Same(mover, copy.monsterNavMoveComp);
        Assert.True(copy.m_gameObject.GetComponent<Engine.Rigidbody>() is { isKinematic: true, useGravity: false });
        Assert.Equal(bodies - 1, Engine.GameObject.MadeAheadCount<Engine.Rigidbody>());
    }

    // its death's material copies are made with it but kept aside: it draws with the shared materials, and the copies
    // its dissolve takes hold what the shared materials hold then
    [Fact]
    public void A_monster_made_ahead_shares_its_materials_until_its_dissolve_takes_copies_as_they_stand_then()
    {
        MonsterPreload.Instance.SyncPreCreateObject(new Dictionary<int, int> { [SampleMonster] = 2 }, false);
        var dying = MonsterPreload.Instance.PopIObjectInPool(SampleMonster)!;
        var other = MonsterPreload.Instance.PopIObjectInPool(SampleMonster)!;
        var body = dying.AvatarDataCtrl!.LstSMRenderer.OfType<Engine.Renderer>().ToList();
        var otherBody = other.AvatarDataCtrl!.LstSMRenderer.OfType<Engine.Renderer>().ToList();
        Assert.NotEmpty(body);
        var shared = body.Select(r => r.sharedMaterial!).ToList();
        Assert.Equal(shared, otherBody.Select(r => r.sharedMaterial));
        foreach (var m in shared) m.SetFloat("_Changed", 3f);

        dying.matOperationCtrl!.StartDissolve();
        for (int i = 0; i < body.Count; i++)
        {
            var own = body[i].sharedMaterial!;
            Assert.NotSame(shared[i], own);
            Assert.Equal(shared[i].name + " (Instance)", own.name);
            Assert.Equal(3f, own.GetFloat("_Changed"));
            Assert.True(own.IsKeywordEnabled(MaterialsOperationBase.deadKeyWordsStr));
            Assert.False(shared[i].IsKeywordEnabled(MaterialsOperationBase.deadKeyWordsStr));
            Assert.Same(shared[i], otherBody[i].sharedMaterial);
        }
    }

    [Fact]
    public void Taking_and_handing_back_round_trips_and_lists_an_actor_once()
    {
        var pool = MonsterPreload.Instance;
        Assert.Null(pool.PopIObjectInPool(SampleMonster));
        PreloadHooks.Host.PreCreateSingleObject(SampleMonster);
        var m = pool.PopIObjectInPool(SampleMonster)!;
        Assert.Equal(0, pool.Count(SampleMonster));
        m.SetMasterID(5);
        pool.PushIObjectInPool(m);
        pool.PushIObjectInPool(m);
        Assert.Equal(1, pool.Count(SampleMonster));
        Assert.Equal(0UL, m.GetMasterID());
        Assert.Same(m, pool.PopIObjectInPool(SampleMonster));
    }

    [Fact]
    public void A_monster_is_dropped_only_in_an_active_level_that_marks_it_and_uses_it_no_more()
    {
        Tools.SampleTables.SampleTable Row(bool delete) => new("dataconfig_preloadmonster", "level 5 preloads the sample monster",
            new[] { new[] { "levelID=5", $"MonsterList=[{{{SampleMonster},2,{(delete ? "true" : "false")}}}]" } });
        var pool = MonsterPreload.Instance;
        foreach (var (active, delete, kept) in new[] { (false, true, true), (true, false, true), (true, true, false) })
        {
            avatar.AvatarKit.Load(Row(delete));
            pool.InitProloadObjectInfo(5);
            MonsterPreload.LevelActive = () => active;
            pool.SyncPreCreateObject(new Dictionary<int, int> { [SampleMonster] = 1 }, false);
            var m = pool.PopIObjectInPool(SampleMonster)!;
            pool.PushIObjectInPool(m);
            Assert.True(kept == pool.Count(SampleMonster) > 0, $"active {active} delete {delete}");
            pool.CleanObjectPool();
        }
    }

    [Fact]
    public void The_hero_keeps_its_beasts_for_the_newest_resource_id_only()
    {
        var hero = new TestPlayer { m_IsHero = true };
        var pool = BeastPreload.Instance;
        pool.SyncPreCreateObject(new Dictionary<int, int> { [SampleBeast] = 1, [FallbackBeast] = 1 }, true);
        var first = pool.PopIObjectInPool(SampleBeast, null)!;
        var second = pool.PopIObjectInPool(FallbackBeast, null)!;
        Assert.Equal(new[] { SampleBeast, FallbackBeast }, new[] { first.GetConfigID(), second.GetConfigID() });
        pool.PushIObjectInPool(first, hero);
        pool.PushIObjectInPool(second, hero);
        Assert.Equal(new[] { 6076 }, pool.m_CacheQueue);
        pool.CleanObjectPool(false);
        Assert.Equal((0, 1), (pool.HeroCount(6001), pool.HeroCount(6076)));
        Assert.Same(second, pool.PopIObjectInPool(FallbackBeast, hero));
        pool.PushIObjectInPool(second, hero);
        pool.CleanObjectPool(true);
        Assert.Equal(0, pool.HeroCount(6076));
        Assert.Empty(pool.m_CacheQueue);
    }

    [Fact]
    public void The_hero_borrows_a_common_beast_only_with_the_detail_logic_off_and_takes_it_off_the_list()
    {
        var hero = new TestPlayer { m_IsHero = true };
        var pool = BeastPreload.Instance;
        pool.SyncPreCreateObject(new Dictionary<int, int> { [SampleBeast] = 2 }, true);
        Assert.Null(pool.PopIObjectInPool(SampleBeast, hero));
        ModelLodMgr.Instance.OpenLogic = false;
        var lent = pool.PopIObjectInPool(SampleBeast, hero)!;
        Assert.Equal(1, pool.Count(6001));
        Assert.DoesNotContain(lent, pool.dictObjectList[6001]);
    }

    /// <summary>The level's beast creation on the kit's factory.</summary>
    sealed class KitLevel(ActorFactory factory) : IRidePoolHooks
    {
        public IActor? CreateRide(ActorObjectData owner, uint rideId, string layerName) => null;
        public bool MountDownloadComplete => true;
        public IBeast? CreateBeast(IActor? owner, int beastId) => factory.CreateActorSyncByType(6, 0, beastId, null, null, -1) as IBeast;
    }

    [Fact]
    public void The_beast_pool_parks_a_beast_and_lends_it_again_on_its_owner()
    {
        var owner = _kit.Make(SampleMonster, 3);
        var pool = new BeastPool();
        var before = RidePool.Hooks;
        RidePool.Hooks = new KitLevel(_kit.Factory);
        try
        {
        // the beast id names what is made and what is lent; the config id argument does not
        var made = (Beast)pool.GetBeast(owner, owner.actorObjectData, SampleBeast, 0)!;
        Assert.Equal(SampleBeast, made.GetConfigID());
        Assert.Same(owner.m_transform, made.m_transform!.parent);
        pool.RecoveryBeast(owner, made);
        Assert.Same(BeastPool.BeastPoolRoot, made.m_transform.parent);
        Assert.Equal(1, pool.ParkedCount(SampleBeast));
        var other = (Beast)pool.GetBeast(owner, owner.actorObjectData, FallbackBeast, SampleBeast)!;
        Assert.NotSame(made, other);
        Assert.Equal((FallbackBeast, 1), (other.GetConfigID(), pool.ParkedCount(SampleBeast)));
        Assert.Same(made, pool.GetBeast(owner, owner.actorObjectData, SampleBeast, 0));
        Assert.Equal(owner.m_gameObject!.tag, made.m_gameObject!.tag);
        pool.RecoveryBeast(owner, made);
        pool.RecoveryBeast(owner, other);
        pool.ClearPool();
        Assert.Equal(0, pool.ParkedCount(SampleBeast));
        Assert.Null(made.m_gameObject);
        }
        finally
        {
            RidePool.Hooks = before;
        }
    }
}

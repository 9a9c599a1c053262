using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor;

public sealed class ComponentTests : IDisposable
{
    readonly ActorKit _kit = new();
    static readonly List<string> s_log = new();

    /// <summary>Records every life-cycle call with its name; updates only within its distance.</summary>
    sealed class Fake : BaseComponent
    {
        public string Name = "";
        public float Range = float.MaxValue;

        public Fake() : base((ComponentType)100) { }
        public Fake(ComponentType type) : base(type) { }

        public override void Initialize(IActor actor) { base.Initialize(actor); s_log.Add("init " + Name); }
        public override void Update() => s_log.Add("update " + Name);
        public override void Reset() => s_log.Add("reset " + Name);
        public override void OnEnable() => s_log.Add("enable " + Name);
        public override void OnDisable() => s_log.Add("disable " + Name);
        public override void ReimportRes() => s_log.Add("reimport " + Name);
        public override void Uninitialize() { s_log.Add("uninit " + Name); base.Uninitialize(); }
        public override bool IsNeedUpdate(float sqrDistNoY) => sqrDistNoY < Range;
    }

    sealed class Other : BaseComponent
    {
        public Other() : base((ComponentType)101) { }
        public override void Update() => s_log.Add("update other");
        public override void Reset() => s_log.Add("reset other");
        public override void OnEnable() => s_log.Add("enable other");
        public override void OnDisable() => s_log.Add("disable other");
    }

    /// <summary>Has no update of its own; asked whether it needs one, it says so in the log.</summary>
    sealed class Quiet : BaseComponent
    {
        public Quiet() : base((ComponentType)102) { }
        public override bool IsNeedUpdate(float sqrDistNoY)
        {
            s_log.Add("asked quiet");
            return true;
        }
    }

    public ComponentTests() => s_log.Clear();

    public void Dispose() => _kit.Dispose();

    static Fake Pooled(string name) => Named(BaseComponent.NewComponent<Fake>((ComponentType)100, 2), name);

    static Fake Named(Fake f, string name)
    {
        f.Name = name;
        return f;
    }

    [Fact]
    public void Components_update_in_adding_order_within_their_range_and_reset_and_switch_last_first()
    {
        var a = new TestActor();
        a.AddComponent(new Fake { Name = "near", Range = 100 });
        a.AddComponent(new Other());
        s_log.Clear();

        a.UpdateComponents(50);
        a.UpdateComponents(500);
        Assert.Equal(new[] { "update near", "update other", "update other" }, s_log);
        // a watched actor counts as beside the hero
        a.m_IsHeroWatch = true;
        s_log.Clear();
        a.UpdateComponents(500);
        Assert.Equal(0f, a.SqrDist2HeroNoY);
        Assert.Equal(new[] { "update near", "update other" }, s_log);

        s_log.Clear();
        a.Reset();
        a.EnableAllComponents();
        a.DisableAllComponents();
        Assert.Equal(new[] { "reset other", "reset near", "enable other", "enable near", "disable other", "disable near" }, s_log);
        Assert.False(a.m_IsHeroWatch);
    }

    [Fact]
    public void A_component_put_in_another_ones_slot_or_added_during_the_walk_is_updated_and_a_kind_without_an_update_is_passed_by()
    {
        var a = new TestActor();
        a.AddComponent(new Quiet());
        a.AddComponent(new Fake { Name = "a" });
        a.UpdateComponents(1);
        s_log.Clear();
        // the list is the actor's own: a slot may be filled from outside, keeping the count
        a.m_components[1] = new Fake { Name = "b" };
        a.UpdateComponents(1);
        a.m_components[0] = new Fake { Name = "c" };
        a.m_components.Add(new Quiet());
        a.UpdateComponents(1);
        Assert.Equal(new[] { "update b", "update c", "update b" }, s_log);
    }

    /// <summary>Logs its updates; with nothing to do it dozes, and <see cref="Rouse"/> wakes it.</summary>
    sealed class Drowsy : BaseComponent
    {
        public bool Idle;

        public Drowsy() : base((ComponentType)103) { }

        public override void Update()
        {
            if (Idle)
            {
                Doze();
                return;
            }
            s_log.Add("update drowsy");
        }

        public void Rouse()
        {
            Idle = false;
            Wake();
        }
    }

    [Theory]
    [InlineData("woken")]
    [InlineData("the list changed")]
    public void A_dozing_component_is_passed_by_until_it_is_woken_or_the_list_changes(string how)
    {
        var a = new TestActor();
        var drowsy = (Drowsy)a.AddComponent(new Drowsy { Idle = true });
        a.AddComponent(new Fake { Name = "after" });
        s_log.Clear();
        a.UpdateComponents(1);
        // awake again without a word: the walk does not read it to find out
        drowsy.Idle = false;
        a.UpdateComponents(1);
        Assert.Equal(new[] { "update after", "update after" }, s_log);
        if (how == "woken") drowsy.Rouse();
        else a.m_components.Add(new Quiet());
        s_log.Clear();
        a.UpdateComponents(1);
        Assert.Equal(new[] { "update drowsy", "update after" }, s_log);
    }

    /// <summary>Runs its action on the actor's list when it updates.</summary>
    sealed class Meddler : BaseComponent
    {
        public string Name = "";
        public Action<List<BaseComponent>>? OnUpdate;

        public Meddler(int type) : base((ComponentType)type) { }

        public override void Update()
        {
            s_log.Add("update " + Name);
            var act = OnUpdate;
            OnUpdate = null;
            act?.Invoke(m_actor!.m_components);
        }
    }

    // an update that changes the list: the walk goes on at the next slot of the list as it now stands, so an added
    // component updates in the same walk and the one moved into a removed component's slot waits for the next
    [Theory]
    [InlineData("adds", "update a,update b,update c,update added|update a,update b,update c,update added")]
    [InlineData("removes itself", "update a,update c|update b,update c")]
    [InlineData("fills the next slot", "update a,update put|update a,update put")]
    [InlineData("clears the list", "update a|")]
    public void An_update_that_changes_the_list_goes_on_with_the_list_as_it_now_stands(string change, string expected)
    {
        var a = new TestActor();
        var first = new Meddler(103) { Name = "a" };
        a.AddComponent(new Quiet());
        a.AddComponent(first);
        a.AddComponent(new Meddler(104) { Name = "b" });
        a.AddComponent(new Meddler(105) { Name = "c" });
        a.UpdateComponents(1);
        first.OnUpdate = change switch
        {
            "adds" => l => l.Add(new Meddler(106) { Name = "added", m_actor = a }),
            "removes itself" => l => l.Remove(first),
            "fills the next slot" => l => l[2] = new Meddler(107) { Name = "put", m_actor = a },
            _ => l => l.Clear(),
        };
        if (change == "fills the next slot") a.m_components.RemoveAt(3);
        var seen = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            s_log.Clear();
            a.UpdateComponents(1);
            seen.Add(string.Join(",", s_log));
        }
        Assert.Equal(expected, string.Join("|", seen));
    }

    sealed class TestPet : NS_Pet.IPet
    {
    }

    [Fact]
    public void A_mount_updates_with_its_rider_and_a_cleared_pet_leaves_its_owner()
    {
        var rider = new TestActor();
        var mount = new TestActor();
        mount.AddComponent(new Fake { Name = "mount" });
        rider.rideActor = mount;
        rider.m_IsHeroWatch = true;
        s_log.Clear();
        rider.UpdateComponents(70);
        Assert.Equal(new[] { "update mount" }, s_log);
        Assert.Equal(70f, mount.SqrDist2HeroNoY);

        var hero = new TestPlayer { m_IsHero = true };
        hero.Data.SetID(5);
        LevelActorMgr.Instance.AddActor(hero, 5);
        var pet = new TestPet { OwnerID = 5 };
        hero.Pet = pet;
        pet.ClearData();
        Assert.Null(hero.m_pet);
        Assert.Equal("default", pet.PetName);
    }

    [Fact]
    public void A_second_component_of_a_type_reinitialises_the_first_and_the_newcomer_goes_back_to_its_pool()
    {
        var a = new TestActor();
        var first = a.AddComponent(Pooled("first"));
        var second = Pooled("second");
        Assert.Same(first, a.AddComponent(second));
        Assert.Single(a.m_components);
        Assert.Equal(new[] { "init first", "init first", "reset second" }, s_log);
        Assert.Equal(1, BaseComponent.PoolCount((ComponentType)100));
        Assert.Same(second, Pooled("again"));
    }

    [Fact]
    public void Removing_a_type_removes_every_one_and_returns_each_to_its_pool_once()
    {
        var a = new TestActor();
        var x = Pooled("x");
        var y = Pooled("y");
        a.m_components.Add(x);
        a.m_components.Add(new Other());
        a.m_components.Add(y);
        a.RemoveComponent((ComponentType)100);
        Assert.Single(a.m_components);
        Assert.Equal(new[] { "uninit y", "reset y", "uninit x", "reset x" }, s_log);
        Assert.Equal(2, BaseComponent.PoolCount((ComponentType)100));
        // returning one already pooled does not pool it twice; a full pool drops the rest
        x.Uninitialize();
        Named(new Fake((ComponentType)100), "extra").Uninitialize();
        Assert.Equal(2, BaseComponent.PoolCount((ComponentType)100));
    }

    [Fact]
    public void The_heros_global_components_keep_their_state_and_stay_out_of_the_pools()
    {
        var hero = _kit.Actor("Player");
        Assert.True(hero.m_IsHero);
        var skills = (SkillCtrl)hero.AddComponent(BaseComponentFactory.New_SkillCtrl());
        var attr = (AttrCalcCtrl)hero.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        skills.CurSplitMissileHurtRate = 0.5f;
        var state = (ActorStateComp)hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        hero.RemoveAllComponents();
        Assert.Empty(hero.m_components);
        Assert.Equal(0, BaseComponent.PoolCount(ComponentType.COMP_SKILL_CTRL));
        Assert.Equal(0, BaseComponent.PoolCount(ComponentType.COMP_ATTR_CALC_CTRL));
        Assert.Equal(0.5f, skills.CurSplitMissileHurtRate);
        Assert.Null(skills.m_actor);
        Assert.Null(attr.m_actor);
        Assert.Null(hero.skillCtrl);
        // ordinary components are pooled; the health absorb is asked of the pool of 23 but marks itself 46, so it
        // is never given back and the next one is new
        Assert.Equal(1, BaseComponent.PoolCount(ComponentType.COMP_STATE_CTRL));
        Assert.Null(state.mulActorStates);
        Assert.True(BaseComponent.dictPool.ContainsKey(ComponentType.COMP_HP_ABSORB));
        Assert.Equal(0, BaseComponent.PoolCount(ComponentType.COMP_HP_ABSORB));
        Assert.False(BaseComponent.dictPool.ContainsKey(ComponentType.COMP_HP_ABSORB_CTRL));
    }

    [Fact]
    public void Pools_keep_at_most_their_limit_and_precreation_runs_once()
    {
        var taken = Enumerable.Range(0, 22).Select(_ => BaseComponentFactory.New_AttrCalcCtrl()).ToList();
        foreach (var c in taken) c.Uninitialize();
        Assert.Equal(20, BaseComponent.PoolCount(ComponentType.COMP_ATTR_CALC_CTRL));

        BaseComponentFactory.PreCreateComp();
        var states = BaseComponent.PoolCount(ComponentType.COMP_STATE_CTRL);
        BaseComponentFactory.New_ActorStateComp();
        BaseComponentFactory.PreCreateComp();
        Assert.Equal(25, states);
        Assert.Equal(24, BaseComponent.PoolCount(ComponentType.COMP_STATE_CTRL));
        for (var t = ComponentType.COMP_SKILL_DECISION_MOVE_CTRL; t <= ComponentType.COMP_MOVE_BY_MAVMESH; t++)
            Assert.True(BaseComponent.PoolCount(t) >= 24, t.ToString());
    }

    [Theory]
    [InlineData(BaseComponentFactory.ActorType4Comp.HALL_PLAYER, 18)]
    [InlineData(BaseComponentFactory.ActorType4Comp.FIGHT_PLAYER, 21)]
    [InlineData(BaseComponentFactory.ActorType4Comp.ROBOT, 21)]
    public void The_player_kinds_get_their_sets_after_the_base_set_and_every_one_links_itself(BaseComponentFactory.ActorType4Comp kind, int count)
    {
        var a = _kit.Actor();
        Assert.Equal(new[] { ComponentType.COMP_SPEED_CTRL, ComponentType.COMP_HP_ABSORB_CTRL, ComponentType.COMP_IMMUNE, ComponentType.COMP_DAMAGE_CORRECT },
            a.m_components.Select(c => c.m_type));
        BaseComponentFactory.AddComp2Actor(a, kind);
        Assert.Equal(4 + count, a.m_components.Count);
        Assert.Equal(ComponentType.COMP_PLAYER_TRANS_SYNC, a.m_components[4].m_type);
        Assert.NotNull(a.actorStateCtrl);
        Assert.NotNull(a.targetCtrl);
        Assert.NotNull(a.AvatarDataCtrl);
        Assert.NotNull(a.lodComp);
        a.RemoveAllComponents();
        Assert.Null(a.actorStateCtrl);
        Assert.Null(a.AvatarDataCtrl);
        Assert.Null(a.speedCtrl);
        BaseComponentFactory.AddComp2Actor(null, kind);
        BaseComponentFactory.AddComp2Actor(a, (BaseComponentFactory.ActorType4Comp)9);
        Assert.Empty(a.m_components);
    }

    [Fact]
    public void Refreshing_with_resources_reimports_in_order_and_tells_the_scripts_and_the_bus()
    {
        var a = new TestActor();
        a.AddComponent(new Fake { Name = "a" });
        a.AddComponent(new Fake((ComponentType)102) { Name = "b" });
        IActor? heard = null;
        Callback<IActor> onComplete = x => heard = x;
        Messenger.AddListener(IActor.MSG_ACTOR_RES_COMPLETE, onComplete);
        s_log.Clear();
        a.RefreshSelf(false);
        Assert.Empty(s_log);
        Assert.Empty(_kit.Notices);
        a.RefreshSelf(true);
        Assert.Equal(new[] { "reimport a", "reimport b" }, s_log);
        Assert.True(a.m_isResReady);
        Assert.Same(a, heard);
        Assert.Equal(new[] { "MSG_ACTOR_RES_COMPLETE obj" }, _kit.Notices);
        Messenger.RemoveListener(IActor.MSG_ACTOR_RES_COMPLETE, onComplete);
    }
}

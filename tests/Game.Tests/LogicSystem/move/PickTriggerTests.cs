using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using Game.Tests.BasicSystem.config;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>Gathering points: the trigger a pick monster gets, its pick counts and times, contacts, the cool-down and the float.</summary>
public sealed class PickTriggerTests : IDisposable
{
    readonly ActorKit _kit = new("""

        allowed = true
        pick_monster_mgr = { CheckCollectCondition = function(id) asked = id; return allowed end }
        """);
    readonly TableKit _tables;

    public PickTriggerTests()
    {
        _tables = new TableKit(_kit.Engine);
        _tables.LoadRows(typeof(MonsterProperty),
            "id=1 type=12 triggerRadius=1500 PickedNum=[1] PickedTime=[4]",
            "id=2 type=12 PickedNum=[2,4] PickedTime=[1,3]",
            "id=3 type=12 PickedNum=[] PickedTime=[]",
            "id=4 type=12 PickedNum=[1,2,3] PickedTime=[1,2,3]");
    }

    public void Dispose() => _kit.Dispose();

    sealed class PickMonster : TestActor
    {
        public int Deaths;
        public override void ForceDeath(bool showTip, ulong casterId, uint skillID, bool deathAway, uint orderId) => Deaths++;
    }

    PickMonster Monster(int config)
    {
        var m = new PickMonster();
        m.SetObject(50, new GameObject("pick") { tag = "Monster" }, config, new ActorData());
        m.AddComponent(BaseComponentFactory.New_ActorStateComp());
        m.AddComponent(BaseComponentFactory.New_CompPickTrigger());
        _kit.ClearNotices();
        return m;
    }

    [Theory]
    [InlineData(1, 1, 1, 4f, 4f)]
    [InlineData(2, 2, 4, 1f, 3f)]
    [InlineData(3, CollectionTrigger.Endless, CollectionTrigger.Endless, 2f, 2f)]
    [InlineData(4, CollectionTrigger.Endless, CollectionTrigger.Endless, 2f, 2f)]
    public void Picks_and_pick_times_come_from_one_value_a_range_or_the_defaults(int config, int minPicks, int maxPicks, float minTime, float maxTime)
    {
        var trigger = Monster(config).collectCtrl!.CollTrigger!;
        Assert.InRange(trigger.collectNumber, minPicks, maxPicks);
        Assert.InRange(trigger.PickTime, minTime, maxTime);
        Assert.Equal(12, trigger.MonsterType);
    }

    [Fact]
    public void The_trigger_takes_the_monsters_radius_in_metres_and_kinematic_body_and_the_last_pick_kills_it()
    {
        var m = Monster(1);
        var trigger = m.collectCtrl!.m_trigger!;
        Assert.Same(m, trigger.Monster);
        Assert.Equal(1.5f, trigger.Radius);
        Assert.Equal((1.5f, true), (trigger.Collider!.radius, trigger.Collider.isTrigger));
        var body = m.m_gameObject!.GetComponent<Rigidbody>()!;
        Assert.Equal((true, false), (body.isKinematic, body.useGravity));
        trigger.Collected();
        Assert.Equal(new[] { "MSG_PICK_MONSTER_DEATH obj" }, _kit.Notices);
        Assert.Equal(1, m.Deaths);

        // the component's end destroys the trigger, which says the hero left
        m.RemoveAllComponents();
        _kit.Engine.Step();
        Assert.Null(m.collectCtrl);
        Assert.Null(m.m_gameObject.GetComponent<CollectionTrigger>());
        Assert.Contains("MSG_EXIT_PICK_TRIGGER obj", _kit.Notices);
    }

    [Fact]
    public void An_actor_that_is_no_monster_is_refused_with_a_log_line()
    {
        var trigger = new GameObject("t").AddComponent<CollectionTrigger>();
        trigger.Initialize(_kit.Actor());
        Assert.Null(trigger.Monster);
        Assert.Null(trigger.Collider);
        Assert.Contains(_kit.Engine.Log.Errors, e => e.Contains("is not a monster"));
    }

    [Fact]
    public void The_hero_coming_staying_and_leaving_is_told_once_each_and_a_revival_offers_the_pick_again()
    {
        var trigger = Monster(1).collectCtrl!.CollTrigger!;
        var hero = _kit.Actor("Player");
        var go = hero.m_gameObject!;
        go.AddComponent<ActorObjectData>().Init(hero);
        go.AddComponent<CharacterController>();
        _kit.Engine.Step(3);
        Assert.Equal(new[] { "MSG_ENTER_PICK_TRIGGER obj", "MSG_ENTER_PICK_TRIGGER obj" }, _kit.Notices);
        trigger.MonsterRelive();
        _kit.Engine.Step(2);
        Assert.Equal(3, _kit.Notices.Count);
        go.transform.position = new Vector3(10, 0, 0);
        _kit.Engine.Step(2);
        Assert.Equal("MSG_EXIT_PICK_TRIGGER obj", _kit.Notices[^1]);
    }

    [Fact]
    public void A_cool_down_ahead_hides_the_effect_and_counts_down_a_past_one_changes_nothing()
    {
        var m = Monster(1);
        m.m_isResReady = true;
        var trigger = m.collectCtrl!.CollTrigger!;
        var effect = new GameObject("eff");
        effect.transform.SetParent(m.m_gameObject!.transform, false);
        var leaf = new GameObject("zhongxin");
        leaf.transform.SetParent(effect.transform, false);
        new GameObject("Particle System").transform.SetParent(leaf.transform, false);

        Network.NetEngine.srvtimestamp = 1000;
        trigger.NextPickCDTime = 990;
        Assert.True(trigger.PickCDOK);
        Assert.Equal(0u, trigger.LeftCDTime);

        Messenger.Broadcast(CollectionTrigger.MSG_GATHER_Refresh_STAT);
        Assert.True(effect.activeSelf);
        Assert.Equal(50L, Convert.ToInt64(_kit.Lua.State["asked"]));

        trigger.NextPickCDTime = 1003;
        Assert.False(trigger.PickCDOK);
        Assert.False(effect.activeSelf);
        _kit.Engine.Step(2);
        Assert.InRange(trigger.LeftCDTime, 1u, 3u);
        _kit.Engine.Step(40);
        Assert.True(trigger.PickCDOK);
        Assert.Equal((0u, 0u), (trigger.LeftCDTime, trigger.NextPickCDTime));
        Assert.True(effect.activeSelf);

        // the scripts forbid the pick: the effect goes
        _kit.Lua.State.DoString("allowed = false");
        Messenger.Broadcast(CollectionTrigger.MSG_GATHER_Refresh_STAT);
        Assert.False(effect.activeSelf);
    }

    [Fact]
    public void The_float_shows_near_the_point_while_fishing_once_its_model_is_there()
    {
        var m = Monster(1);
        var trigger = m.collectCtrl!.CollTrigger!;
        trigger.EnterFish();
        Assert.Null(trigger.FishFloat);
        var mode = new GameObject("ef_sence_diaoyu_mode(Clone)");
        mode.transform.SetParent(m.m_gameObject!.transform, false);
        var bob = new GameObject("m913_yupiao@fishing_float");
        bob.transform.SetParent(mode.transform, false);
        bob.SetActive(false);
        trigger.EnterFish();
        Assert.True(bob.activeSelf);
        var p = bob.transform.localPosition;
        Assert.True(MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Z) <= 0.5f && p.Y == 0f);
        trigger.ExitFish();
        Assert.False(bob.activeSelf);
    }
}

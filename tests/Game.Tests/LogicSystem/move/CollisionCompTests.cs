/*
 * Checks three pieces of body contact: the hero's manager that blocks nearby players during a
 * skill, the monster's trigger switch, and the trigger that reports touched enemies. Actors come
 * from the shared kit or from small test classes, get their components through
 * BaseComponentFactory, and are driven by direct calls with no physics step. Results are read from
 * the components and from the capsule colliders they control.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>The body-contact trigger and the body blocking between the hero and the players near it.</summary>
public sealed class CollisionCompTests : IDisposable
{
    readonly ActorKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_skill_blocks_the_players_within_20_units_that_have_a_body_until_another_skill_or_a_clear()
    {
        var hero = _kit.Actor("Player", 1);
        var mgr = (HeroPvpCollisionMgrComp)hero.AddComponent(BaseComponentFactory.New_HeroPvpCollisionMgrComp());
        LevelActorMgr.Instance.AddActor(hero, 1);
        // Builds another player at x and registers it with the level, where the manager looks for
        // candidates. The game object is assigned first because the transform used after it comes
        // from there. Without a body the player has no playerCollisionCtrl.
        TestPlayer Player(ulong id, float x, bool body)
        {
            var p = new TestPlayer();
            p.gameObject = new GameObject("p" + id) { tag = "OtherPlayer" };
            ((ActorData)p.Data).SetID(id);
            p.m_transform!.position = new Vector3(x, 0f, 0f);
            if (body) p.AddComponent(BaseComponentFactory.New_PlayerCollisionWithHeroComp());
            LevelActorMgr.Instance.AddActor(p, id);
            return p;
        }
        // 19 and 21 stand on either side of the 20 unit limit; the third is well within it but has
        // no body to block with.
        var near = Player(2, 19f, true);
        var far = Player(3, 21f, true);
        var bodiless = Player(4, 5f, false);
        mgr.CastSkill(100);
        Assert.Equal(new IActor[] { near }, mgr.m_lstCollision);
        Assert.True(near.playerCollisionCtrl!.m_bBlock);
        Assert.True(near.m_gameObject!.GetComponent<CapsuleCollider>()!.enabled);
        Assert.False(far.playerCollisionCtrl!.m_bBlock);
        Assert.Null(bodiless.playerCollisionCtrl);

        // The two swap roles, so the next cast must both release the old player and block the new
        // one. Moving alone changes nothing, as the list is rebuilt on a cast.
        far.m_transform!.position = new Vector3(10f, 0f, 0f);
        near.m_transform!.position = new Vector3(30f, 0f, 0f);
        mgr.CastSkill(200);
        Assert.Equal(new IActor[] { far }, mgr.m_lstCollision);
        Assert.False(near.playerCollisionCtrl.m_bBlock);
        mgr.ClearConllision();
        Assert.Empty(mgr.m_lstCollision);
        Assert.False(far.m_gameObject!.GetComponent<CapsuleCollider>()!.enabled);
    }

    [Fact]
    public void The_monster_switch_sets_its_capsule_to_the_trigger_flag_and_does_nothing_without_one()
    {
        var m = _kit.Actor();
        var sw = (MonsterConllisionWithPlayer)m.AddComponent(BaseComponentFactory.New_MonsterConllisionWithPlayer());
        // Adding the component also sets the actor's own reference to it.
        Assert.Same(sw, m.monsterConllisionCtrl);
        sw.m_isTrigger = true;
        sw.EnableTrigger(); // no capsule yet
        // the capsule given after the components is found when asked
        var capsule = m.m_gameObject!.AddComponent<CapsuleCollider>();
        Assert.False(capsule.isTrigger);
        // The flag reaches the capsule only through this call, and it is copied both ways: true
        // sets the trigger and false takes it off again.
        sw.EnableTrigger();
        Assert.True(capsule.isTrigger);
        sw.m_isTrigger = false;
        sw.EnableTrigger();
        Assert.False(capsule.isTrigger);
    }

    // (toucher, bus broadcast on) -> what the owner's detector reports: message to the owner, callback, bus
    [Theory]
    [InlineData(100ul, false, "message 100,callback 100")]
    [InlineData(100ul, true, "message 100,callback 100,bus 100")]
    [InlineData(9ul, true, "")]
    [InlineData(1ul, true, "")]
    public void The_contact_trigger_reports_enemies_only_while_on(ulong toucher, bool bus, string reported)
    {
        // The three channels write to one list, so the joined text also checks their order:
        // message, callback, bus.
        var got = new List<string>();
        // Kept in a variable so that the finally block can remove this same delegate from the
        // static bus.
        Callback<IActor, ulong> onBus = (_, id) => got.Add("bus " + id);
        Messenger.AddListener(SkillCollisionDetector.MSG_SKILL_ACTOR_CONLLISION_OBJ, onBus);
        try
        {
            var a = new MessageActor(got);
            a.SetObject(1, new GameObject("owner"), 100000, new ActorData());
            var trigger = (CollisionTriggerComp)a.AddComponent(BaseComponentFactory.New_CollisionTriggerComp());
            var other = toucher == 1 ? a : _kit.Actor(id: toucher);
            // ids from 100 up stand in another group camp: enemies of the owner
            a.Data.mGroupCampID = 1;
            other.GetActorData()!.mGroupCampID = toucher >= 100 ? 2u : 1u;
            // The same touch before enabling must report nothing, which shows that the later
            // reports depend on the switch.
            trigger.OnTouch(other);
            Assert.Empty(got);
            trigger.SetEnable(true);
            var detector = trigger.Detector!;
            Assert.True(a.m_gameObject!.GetComponent<CapsuleCollider>()!.isTrigger);
            Assert.Equal(0.5f, a.m_gameObject.GetComponent<CapsuleCollider>()!.radius);
            detector.SetCallBack(id => got.Add("callback " + id));
            detector.BSendMessageEvent = bus;
            trigger.OnTouch(other);
            Assert.Equal(reported, string.Join(",", got));
            // Turning it off disables the capsule but does not remove it, so it can still be read
            // here.
            trigger.SetEnable(false);
            Assert.False(a.m_gameObject.GetComponent<CapsuleCollider>()!.enabled);
            detector.Clear();
            Assert.Equal(0u, detector.EventValue);
        }
        finally
        {
            Messenger.RemoveListener(SkillCollisionDetector.MSG_SKILL_ACTOR_CONLLISION_OBJ, onBus);
        }
    }

    /// <summary>
    /// Notes the skill contact message and then passes each message on to the base, so normal
    /// handling still runs. The parameter is read only for that one message and must not be null
    /// there.
    /// </summary>
    sealed class MessageActor(List<string> got) : TestActor
    {
        public override bool SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID == CollisionTriggerComp.SkillCollisionEvent) got.Add("message " + param!.ulVar);
            return base.SendMessage(messageID, param, paramList);
        }
    }
}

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
        var near = Player(2, 19f, true);
        var far = Player(3, 21f, true);
        var bodiless = Player(4, 5f, false);
        mgr.CastSkill(100);
        Assert.Equal(new IActor[] { near }, mgr.m_lstCollision);
        Assert.True(near.playerCollisionCtrl!.m_bBlock);
        Assert.True(near.m_gameObject!.GetComponent<CapsuleCollider>()!.enabled);
        Assert.False(far.playerCollisionCtrl!.m_bBlock);
        Assert.Null(bodiless.playerCollisionCtrl);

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
    public void The_contact_trigger_tells_the_running_skill_of_the_actor_touched_only_while_on()
    {
        var a = _kit.Actor("Player", 1);
        a.AddComponent(BaseComponentFactory.New_SkillCtrl());
        var trigger = (CollisionTriggerComp)a.AddComponent(BaseComponentFactory.New_CollisionTriggerComp());
        var other = _kit.Actor(id: 9);
        trigger.OnTouch(other);
        Assert.DoesNotContain("SkillCtrl ReceiveMessage 2001", _kit.Asked);
        trigger.SetEnable(true);
        Assert.True(a.m_gameObject!.GetComponent<CapsuleCollider>()!.isTrigger);
        trigger.OnTouch(a);
        Assert.DoesNotContain("SkillCtrl ReceiveMessage 2001", _kit.Asked);
        trigger.OnTouch(other);
        Assert.Contains("SkillCtrl ReceiveMessage 2001", _kit.Asked);
        trigger.SetEnable(false);
        Assert.False(a.m_gameObject.GetComponent<CapsuleCollider>()!.enabled);
    }
}

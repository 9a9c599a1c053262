/*
 * Drives ActorFactory through its numeric actor types, here 1 for the hero, 2 for another player
 * and 4 for a mount, and checks what each builder yields. The hero's model is there when the call
 * returns, while the models of the other two wait as pending loads that the test finishes by hand
 * with Complete. This lets a test release or reuse an actor between request and arrival. xUnit
 * makes a new instance for each case, so kit and factory are fresh each time.
 */
using Engine;
using NS_Actor;
using NS_Player;
using Xunit;

namespace Game.Tests.LogicSystem.actor.builder;

/// <summary>The hero, player and mount builders as the factory reaches them.</summary>
public sealed class PlayerBuilderTests : IDisposable
{
    /// <summary>
    /// Ride is also the model that a mount with an unknown id falls back to, as the mount test
    /// shows with id 123456.
    /// </summary>
    const int Hero = 100000, Ride = 510017;
    readonly BuilderKit _kit = new(moreTables: new[] { "dataconfig_rideres" });
    readonly ActorFactory _factory = new();

    public PlayerBuilderTests() => _factory.Initialize();

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hero_gets_its_components_in_order_its_driver_and_its_model_only_when_asked(bool createModel)
    {
        var calls = new List<(GameObject?, IActor?)>();
        // No load is completed by hand in this test, so everything below must already hold when
        // the call returns.
        var hero = (Player)_factory.CreateActorByType(1, 42, Hero, PlayerData.Get(), (m, a) => calls.Add((m, a)), createModel, null, -1)!;
        Assert.True(hero.m_IsHero);
        Assert.Equal("Player", hero.m_gameObject!.tag);
        Assert.Equal(8, hero.m_gameObject.layer);
        Assert.True(hero.GetCharacterCtrl()!.enabled);
        Assert.Equal("actors/100000", hero.LogicResPath);
        Assert.Same(hero, hero.m_gameObject.GetComponent<PlayerCtrl>()!.m_actorOwner);
        // Joining the names into one string checks order, missing entries and extra entries in a
        // single comparison.
        Assert.Equal(string.Join(" ", new[]
        {
            "SpeedComp", "HpAbsorbCtrl", "ImmuneCtrl", "DamageCorrectCtrl", "BehaviourStateComp", "ReviveCtrl",
            "SkillInputCtrl", "CollisionTriggerComp", "ScenarioActionComp", "ActorStateComp", "ActorEffectCtrl", "FootEffectCtrl",
            "NewBuffManager", "weaponComp", "PlayerLodComponent", "AvatarData", "ShadowQuad", "MaterialsOperationComp", "ScaleComp",
            "TargetComp", "ModelEffectCfgComp", "ActorAnimComp", "PlayerAndBeastTransSyncComp", "MultiBeastTransReqComp", "ActorTailComp",
        }), string.Join(" ", hero.m_components.Select(c => c.GetType().Name)));
        Assert.Equal(createModel, hero.m_modelObj != null);
        // The callback comes exactly once in both cases; without a model it still carries the
        // actor, with null in place of the model.
        var only = Assert.Single(calls);
        Assert.Same(hero, only.Item2);
        Assert.Same(hero.m_modelObj, only.Item1);
        Assert.Equal(42ul, hero.GetID());
        Assert.Equal(Hero, hero.GetConfigID());
    }

    [Fact]
    public void A_player_reused_before_its_model_arrives_never_receives_it_and_the_model_is_given_back()
    {
        var heard = new List<string>();
        // The text records whether a model came and for which id. A null model with a null actor
        // formats as "False " with nothing after the space.
        var first = (Player)_factory.CreateActorByType(2, 5, Hero, null, (m, a) => heard.Add($"{m != null} {a?.GetID()}"), true, null, -1)!;
        Assert.False(first.m_IsHero);
        Assert.Equal(9, first.m_gameObject!.layer);
        Assert.Single(_kit.Res.Pending);
        // Released while its load is still pending; the pool then hands the same object out again
        // under id 6.
        _factory.ReleaseActorByType(2, first);
        var second = (Player)_factory.CreateActorByType(2, 6, Hero, null, (m, a) => heard.Add($"{m != null} {a?.GetID()}"), true, null, -1)!;
        Assert.Same(first, second);
        // Finishes the older load, made for id 5. The reused object must not take it: the first
        // callback hears nulls and the asset is released.
        _kit.Res.Complete(0);
        Assert.Null(second.m_modelObj);
        Assert.Equal(new[] { "False " }, heard);
        Assert.Single(_kit.Res.Released);
        // The load for id 6 has moved to index 0 once the older one is gone, and this one is
        // accepted.
        _kit.Res.Complete(0);
        Assert.NotNull(second.m_modelObj);
        Assert.Equal(new[] { "False ", "True 6" }, heard);
        Assert.All(second.m_modelObj!.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(ShadowCastingMode.Off, r.shadowCastingMode));
    }

    [Fact]
    public void A_mount_stands_in_the_default_model_for_one_missing_and_fails_once_when_that_is_missing_too()
    {
        var sub = (Rider)_factory.CreateActorByType(4, 0, 123456, null, null, false, null, -1)!;
        Assert.True(sub.fakeModel);
        Assert.Equal(Ride, sub.realModelID);
        Assert.True(sub.m_IsRider);
        Assert.Equal("saddle", sub.bindTransform!.name);

        // With the default model made unavailable as well, the fallback has nothing left, so the
        // call returns null and the callback hears one pair of nulls.
        _kit.Res.Made["actors/510017"] = null;
        var calls = new List<(GameObject?, IActor?)>();
        Assert.Null(_factory.CreateActorByType(4, 0, 123456, null, (m, a) => calls.Add((m, a)), true, null, -1));
        Assert.Equal(new (GameObject?, IActor?)[] { (null, null) }, calls);
    }

    [Fact]
    public void A_mount_s_model_arrives_in_the_background_and_a_second_one_is_given_back()
    {
        var calls = 0;
        var r = (Rider)_factory.CreateActorByType(4, 0, Ride, null, (m, a) => calls++, true, null, -1)!;
        Assert.False(r.fakeModel);
        // Asks for the model again while the first load is pending, so two loads race for one
        // mount. The second has no callback, which keeps the count at 1.
        _factory.CreateModelAsyncByType(4, r, Ride, null);
        _kit.Res.Complete(0);
        Assert.NotNull(r.m_modelObj);
        Assert.True(r.m_isResReady);
        // The mount already has its model, so this late one is released and only one model object
        // hangs below the mount.
        _kit.Res.Complete(0);
        Assert.Equal(1, calls);
        Assert.Single(_kit.Res.Released);
        Assert.Single(r.m_gameObject!.GetComponentsInChildren<Zorv.ResourceSys.LuaDestroyBundle>(true), m => m.gameObject.name.Contains("_mode"));
    }
}

using Engine;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor.builder;

/// <summary>The actor factory: dispatch by kind, the no-builder road, the scene-object and hero helpers.</summary>
public sealed class ActorFactoryTests : IDisposable
{
    readonly BuilderKit _kit = new();

    public void Dispose() => _kit.Dispose();

    static readonly (string op, Action<ActorFactory> call)[] s_ops =
    {
        ("CreateActorByType", f => Assert.Null(f.CreateActorByType(0, 1, 100000, null, null, true, null, -1))),
        ("CreateActorByType", f => f.CreateActorAsyncByType(0, 1, 100000, null, null, true, null, -1)),
        ("CreateActorSyncByType", f => Assert.Null(f.CreateActorSyncByType(0, 1, 100000, null, null, -1))),
        ("CreateActorObjAsyncByType", f => Assert.Null(f.CreateActorObjAsyncByType(0, 100000, null))),
        ("CreateActorObjSyncByType", f => Assert.Null(f.CreateActorObjSyncByType(0, 100000))),
        ("CreateModelAsyncByType", f => f.CreateModelAsyncByType(0, new TestActor(), 100000, null)),
        ("ReleaseActorByType", f => f.ReleaseActorByType(0, new TestActor())),
    };

    [Fact]
    public void A_kind_without_a_builder_answers_null_with_its_warning_outside_release_builds_only()
    {
        var f = new ActorFactory();
        f.Initialize();
        foreach (var release in new[] { false, true })
        {
            _kit.Engine.Manifest(release ? "{\"IsReleaseVer\":true}" : "{\"IsReleaseVer\":false}");
            foreach (var (op, call) in s_ops)
            {
                int before = _kit.Engine.Log.Messages.Count;
                call(f);
                var warned = _kit.Engine.Log.Messages.Skip(before).Where(m => m.type == LogType.Warning).Select(m => m.message).ToList();
                if (release) Assert.Empty(warned);
                else Assert.Equal(new[] { op + ". no builder. type == TYPE_NONE" }, warned);
            }
        }
    }

    [Fact]
    public void Requests_go_to_the_kind_s_builder_and_the_scripts_reach_them()
    {
        _kit.Engine.Manifest("{\"IsReleaseVer\":false}");
        var f = new ActorFactory();
        f.Initialize();
        f.SetBuilder(ActorFactory.ActorType.TYPE_PLAYER, new TestBuilder());
        _kit.Actors.Lua.State["factory"] = f;
        _kit.Actors.Lua.State.DoString("""
            local t = ActorFactory.ActorType
            made = factory:CreateActorSyncByType4Lua(2, -2, 100000, nil)
            none = factory:CreateActorSyncByType4Lua(0, 3, 100000, nil)
            id = ActorFactory.GetLevelObjectId('scene/obj_123.prefab')
            """);
        var made = Assert.IsAssignableFrom<IActor>(_kit.Actors.Lua.State["made"]);
        Assert.Null(_kit.Actors.Lua.State["none"]);
        Assert.True(_kit.Engine.Log.Contains("CreateActorSyncByType. no builder. type == TYPE_NONE"));
        Assert.Equal(123.0, Convert.ToDouble(_kit.Actors.Lua.State["id"]));
        Assert.Equal(ulong.MaxValue - 1, made.GetID());
        Assert.Equal("OtherPlayer", made.m_gameObject!.tag);
        f.ReleaseActorByType(2, made);
        Engine.Object.Destroy(made.m_gameObject);
        _kit.Engine.Step();
        _kit.Res.AssertAllReleasedOnce();
    }

    [Theory]
    [InlineData("scene/furniture/obj_123.prefab", 123u)]
    [InlineData("obj_123", 123u)]
    [InlineData("scene/obj_.prefab", 0u)]
    [InlineData("scene/obj_abc.prefab", 0u)]
    [InlineData("scene/obj.prefab", 0u)]
    [InlineData("_7", 0u)]
    [InlineData("", 0u)]
    [InlineData("a/b_4294967296.x", 0u)]
    public void GetLevelObjectId_reads_the_number_after_the_file_name_s_last_underscore(string path, uint id)
        => Assert.Equal(id, ActorFactory.GetLevelObjectId(path));

    [Fact]
    public void CreateLogicGO_marks_a_named_clone_for_release_and_gives_an_unnamed_one_s_UID_back_at_once()
    {
        var named = ActorFactory.CreateLogicGO("actors/100000", "named")!;
        Assert.Equal("named", named.name);
        Assert.NotNull(named.GetComponent<Zorv.ResourceSys.LuaDestroyBundle>());
        var bare = ActorFactory.CreateLogicGO("actors/100000", "")!;
        Assert.Null(bare.GetComponent<Zorv.ResourceSys.LuaDestroyBundle>());
        Assert.Single(_kit.Res.Released);
        _kit.Engine.Manifest("{\"IsReleaseVer\":false}");
        Assert.Null(ActorFactory.CreateLogicGO("actors/none", "x"));
        Assert.True(_kit.Engine.Log.Contains("asset [actors/none] is not an Actor"));
        Engine.Object.Destroy(named);
        _kit.Engine.Step();
        _kit.Res.AssertAllReleasedOnce();
    }

    [Fact]
    public void CreateHero_makes_the_sample_hero_s_objects_on_the_hero_layer_with_the_trigger_marked_as_the_hero_s()
    {
        var f = new ActorFactory();
        f.Initialize();
        var hero = ActorFactory.CreateHero(100000, "hero")!;
        Assert.Equal("Player", hero.tag);
        Assert.Equal(8, hero.layer);
        var moc = Utility_GameObject.GetMOCTrigger(hero)!;
        Assert.True(moc.mIsHero);
        Assert.Equal(8, moc.gameObject.layer);
        Assert.Same(hero.transform, moc.m_tartgetTransform);
        var agent = hero.GetComponent<NavMeshAgent>()!;
        Assert.False(agent.enabled);
        var model = hero.transform.Find("100000_mode(Clone)")!;
        Assert.Equal(8, model.gameObject.layer);
        Assert.Same(hero, model.GetComponentInChildren<AmoralCore>(true)!.attachActorObjectGo);
        Assert.NotNull(hero.GetComponent<ActorObjectData>());
        Assert.Equal(new[] { "actors/100000", "actors/100000_mode" }, _kit.Res.Given.Values);
        Engine.Object.Destroy(hero);
        _kit.Engine.Step();
        _kit.Res.AssertAllReleasedOnce();
    }

    [Fact]
    public void A_scenario_body_change_gives_the_new_body_the_player_control_and_a_reset_trigger()
    {
        var f = new ActorFactory();
        f.Initialize();
        var hero = NS_Player.Player.Get();
        var old = new GameObject("old") { tag = "Player" };
        old.AddComponent<PlayerCtrl>();
        hero.SetObject(5, old, 100000, NS_Player.PlayerData.Get());
        var action = new Scenario.ChangeHero { roleId = 100000, OwnerActor = hero };
        action.ChangeBody();
        var body = hero.m_gameObject!;
        Assert.NotSame(old, body);
        Assert.Same(hero, body.GetComponent<PlayerCtrl>()!.m_actorOwner);
        Assert.Null(old.GetComponent<PlayerCtrl>());
        var moc = Utility_GameObject.GetMOCTrigger(body)!;
        Assert.Same(hero, moc.mOwnerAcotr);
        // reset at once (before its own start): it holds the new body's agent, switched off
        Assert.Same(body.GetComponent<NavMeshAgent>(), moc.mNavMeshAgent);
        Assert.False(moc.mNavMeshAgent!.enabled);
        hero.ClearObject();
        _kit.Engine.Step();
    }

    [Fact]
    public void A_non_hero_trigger_s_controller_becomes_a_trigger_capsule()
    {
        var go = new GameObject("npc") { tag = "Npc" };
        var model = new GameObject("npc_mode");
        model.transform.SetParent(go.transform, false);
        model.AddComponent<Animator>();
        var moc = go.AddComponent<MOCTrigger>();
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.7f;
        ActorFactory.InitActorComponient(go, false);
        _kit.Engine.Step();
        Assert.Null(go.GetComponent<CharacterController>());
        var capsule = go.GetComponent<CapsuleCollider>()!;
        Assert.True(capsule.isTrigger);
        Assert.Equal(0.7f, capsule.radius);
        Assert.False(moc.mIsHero);
        Assert.NotNull(model.GetComponent<AmoralCore>());
    }
}

using Engine;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor.builder;

/// <summary>The builder base and helper: logic objects, models, colliders, the player logic pool, every UID released once.</summary>
public sealed class BuilderTests : IDisposable
{
    const int Hero = 100000;
    readonly BuilderKit _kit = new();

    public void Dispose() => _kit.Dispose();

    void Frame() => _kit.Engine.Step();

    [Fact]
    public void A_synchronous_actor_holds_its_logic_UID_on_the_link_and_its_model_UID_on_the_model_each_released_once()
    {
        var b = new TestBuilder();
        var a = new TestActor();
        Assert.False(b.CreateActorObjSync(a, null, 7, Hero, out var logic, true, null, -1));
        Assert.NotNull(logic);
        Assert.Same(logic, a.m_gameObject);
        Assert.Equal("OtherPlayer", logic!.tag);
        Assert.Equal(9, logic.layer);
        var link = logic.GetComponent<ActorObjectData>()!;
        Assert.Same(a, link.m_actor);
        Assert.Equal("actors/100000", _kit.Res.Given[link.resUID]);

        var model = b.CreateModelSync_Impl(a, Hero);
        Assert.NotNull(model);
        Assert.Same(model, a.m_modelObj);
        Assert.Same(logic.transform, model!.transform.parent);
        Assert.True(a.m_isResReady);
        Assert.Equal(9, model.layer);
        // the model's animator is tied to the logic object's trigger
        var core = model.GetComponentInChildren<AmoralCore>(true)!;
        Assert.Same(logic, core.attachActorObjectGo);
        Assert.Same(Utility_GameObject.GetMOCTrigger(logic), core.m_moc);

        Engine.Object.Destroy(logic);
        Frame();
        _kit.Res.AssertAllReleasedOnce();
    }

    // (hero, on a mount, lod path from the scripts) -> the model asset asked
    [Theory]
    [InlineData(false, false, false, "actors/100000_mode")]
    [InlineData(true, false, false, "actors/100000_mode_g")]
    [InlineData(true, true, false, "actors/100000_mode")]
    [InlineData(false, true, true, "actors/100000_mode_lod1")]
    public void The_model_path_takes_the_high_detail_asset_for_the_hero_on_foot_and_the_lod_variant_for_others(bool hero, bool mounted, bool lod, string asked)
    {
        if (lod)
            _kit.Actors.Lua.State.DoString("model_lod_mgr = { GetActorLodPath = function(p, level) return p .. '_lod1' end }");
        _kit.Res.Made["actors/100000_mode_lod1"] = _kit.Content.Load<GameObject>("actors/100000_mode.prefab");
        var b = new TestBuilder(hero ? "Player" : "OtherPlayer", hero ? "Hero" : "OtherPlayer");
        var a = new TestActor();
        b.CreateActorObjSync(a, null, 0, Hero, out var logic, true, null, -1);
        a.m_IsHero = hero;
        a.m_IsRider = mounted;
        if (lod) a.AddComponent(BaseComponentFactory.New_RiderLOD());
        _kit.Res.Asked.Clear();
        Assert.NotNull(b.CreateModelSync_Impl(a, Hero));
        Assert.Equal(new[] { asked }, _kit.Res.Asked);
        Engine.Object.Destroy(logic!);
        Frame();
        _kit.Res.AssertAllReleasedOnce();
    }

    [Fact]
    public void Failures_answer_null_and_log_the_reason()
    {
        // the script-side lines are written outside release builds only
        _kit.Engine.Manifest("{\"IsReleaseVer\":false}");
        var b = new TestBuilder();
        var a = new TestActor();
        Assert.False(b.CreateActorObjSync(a, null, 0, 123, out var none, true, null, -1));
        Assert.Null(none);
        Assert.True(_kit.Engine.Log.Contains("Cannot find ResConfig for Actor ID:123"));
        Assert.True(_kit.Engine.Log.Contains("Create Actor failed! Cannot find prefab path for config id123"));
        Assert.Null(b.CreateModelSync_Impl(a, Hero));
        Assert.True(_kit.Engine.Log.Contains("CreateModelSync failed! iactor does not have LogicObj"));
        Assert.Null(b.CreateActorObjSync_Impl(123));
        Assert.True(_kit.Engine.Log.Contains("CreateActorObjSync go is null, roleConfigID:123"));
        GameObject? heard = new GameObject("sentinel");
        int calls = 0;
        Assert.Null(b.CreateActorObjAsync_Impl(123, m => { heard = m; calls++; }));
        Assert.Equal(1, calls);
        Assert.Null(heard);
        Assert.Empty(_kit.Res.Given);
    }

    [Fact]
    public void A_substitute_stands_in_only_while_resources_are_still_downloading()
    {
        var b = new TestBuilder("Beast", "OtherPlayer", fake: Hero);
        _kit.Res.Ready = false;
        var a = new TestActor();
        Assert.True(b.CreateActorObjSync(a, null, 0, 555, out var logic, true, null, -1));
        Assert.NotNull(logic);
        Assert.Equal(Hero, a.Data.GetConfigID());
        Assert.Equal("actors/100000", b.m_fakeConfigPath);
        _kit.Res.Ready = true;
        Assert.False(b.CreateActorObjSync(new TestActor(), null, 0, 555, out var none, true, null, -1));
        Assert.Null(none);
        Engine.Object.Destroy(logic!);
        Frame();
        _kit.Res.AssertAllReleasedOnce();
    }

    // bare logic objects with an asynchronous model: arrival, arrival after the object went, no model at all
    [Theory]
    [InlineData("arrives")]
    [InlineData("logic destroyed first")]
    [InlineData("no model")]
    public void A_bare_object_s_late_or_missing_model_is_given_back_and_the_callback_runs_at_most_once(string road)
    {
        if (road == "no model") _kit.Res.Made["actors/100000_mode"] = null;
        var b = new TestBuilder();
        var heard = new List<GameObject?>();
        var logic = b.CreateActorObjAsync_Impl(Hero, m => heard.Add(m));
        Assert.NotNull(logic);
        Assert.Empty(heard);
        Assert.Single(_kit.Res.Pending);
        if (road == "logic destroyed first")
        {
            Engine.Object.Destroy(logic!);
            Frame();
        }
        _kit.Res.Complete();
        switch (road)
        {
            case "arrives":
                var model = Assert.Single(heard);
                Assert.Same(logic!.transform, model!.transform.parent);
                Assert.Equal(logic.layer, model.layer);
                break;
            case "logic destroyed first":
                Assert.Empty(heard);
                break;
            default:
                Assert.Equal(new GameObject?[] { null }, heard);
                break;
        }
        if (logic != null) Engine.Object.Destroy(logic);
        Frame();
        _kit.Res.AssertAllReleasedOnce();
    }

    [Fact]
    public void A_bare_object_with_its_model_at_once_releases_the_model_UID_once()
    {
        var logic = new TestBuilder().CreateActorObjSync_Impl(Hero);
        Assert.NotNull(logic);
        Assert.NotNull(logic!.transform.Find("100000_mode(Clone)"));
        Assert.Equal(2, _kit.Res.Given.Count);
        Engine.Object.Destroy(logic);
        Frame();
        _kit.Res.AssertAllReleasedOnce();
    }

    // (hero, capsule on the logic object, controller on the trigger, radius) -> what the logic object moves and collides by
    [Theory]
    [InlineData(true, true, false, 0f, "controller r0.3 h1.9")]
    [InlineData(true, false, false, 0f, "controller r0.5 h2")]
    [InlineData(false, false, true, 0f, "trigger r0.45 h1.5")]
    [InlineData(false, false, true, 0.8f, "trigger r0.8 h1.5")]
    [InlineData(false, false, false, 0f, "capsule off r0")]
    [InlineData(false, false, false, 0.4f, "capsule on r0.4")]
    public void The_collider_set_up_gives_the_hero_a_controller_and_others_a_capsule(bool hero, bool capsule, bool controller, float radius, string expected)
    {
        var go = new GameObject("logic") { tag = "Monster" };
        if (capsule)
        {
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.3f;
            c.height = 1.9f;
        }
        var mocGo = new GameObject("MOC");
        mocGo.transform.SetParent(go.transform, false);
        var moc = mocGo.AddComponent<MOCTrigger>();
        if (controller)
        {
            var cc = mocGo.AddComponent<CharacterController>();
            cc.radius = 0.45f;
            cc.height = 1.5f;
        }
        BuilderHelper.InitLogicObjComp(go, hero, 0, radius);
        Assert.Same(go.transform, moc.m_tartgetTransform);
        Assert.Equal("Monster", mocGo.tag);
        Assert.Equal(hero, moc.mIsHero);
        Assert.Null(go.GetComponent<Zorv.ResourceSys.LuaDestroyBundle>());
        Frame();
        string got;
        if (go.GetComponent<CharacterController>() is { } ctrl)
        {
            Assert.Null(go.GetComponent<CapsuleCollider>());
            Assert.True(ctrl.enabled);
            got = $"controller r{ctrl.radius:0.##} h{ctrl.height:0.##}";
        }
        else
        {
            Assert.Null(mocGo.GetComponent<CharacterController>());
            var c = go.GetComponent<CapsuleCollider>()!;
            got = c.isTrigger ? $"trigger r{c.radius:0.##} h{c.height:0.##}" : $"capsule {(c.enabled ? "on" : "off")} r{c.radius:0.##}";
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void The_player_logic_pool_hands_out_objects_without_old_models_and_refuses_UI_objects()
    {
        var a = BuilderHelper.GetPlayerLogicObject("actors/100000", "hero");
        Assert.NotNull(a);
        // the pool's objects made ahead are there with it, the first taken among them, before any frame
        var sub = BuilderHelper.LogicPlayerPool!["actors/100000"]!;
        Assert.Equal((5, 1), (sub.totalCount, sub.SpawnedCount));
        Assert.Equal("hero", a!.name);
        Assert.True(a.activeSelf);
        Assert.Same(BuilderHelper.PlayerParent, a.transform.parent);
        // an earlier model and a child that only looks alike
        new GameObject("100000_mode_g(Clone)").transform.SetParent(a.transform, false);
        new GameObject("weapon_model").transform.SetParent(a.transform, false);
        BuilderHelper.RecoverLogicObject("actors/100000", a);
        Assert.False(a.activeSelf);
        var again = BuilderHelper.GetPlayerLogicObject("actors/100000", "");
        Assert.Same(a, again);
        Assert.Null(a.transform.Find("100000_mode_g(Clone)"));
        Assert.NotNull(a.transform.Find("weapon_model"));
        Assert.NotNull(a.transform.Find("MOC"));

        a.layer = LayerMask.NameToLayer("UI");
        BuilderHelper.RecoverLogicObject("actors/100000", a);
        Assert.True(_kit.Engine.Log.Contains("Logic Error : obj's layer is UI! Please check it!, obj's name:hero"));
        Assert.True(a.activeSelf);
        BuilderHelper.RecoverLogicObject("", a);
        Assert.True(_kit.Engine.Log.Contains("Logic Error : path is null! Please check it!"));
        Assert.Null(BuilderHelper.GetPlayerLogicObject("actors/none", "x"));

        // the pool holds the asset's UID (one per hero row with a logic asset: the sample hero's, and the pillar
        // that stands in for the swordsman's model) until it is cleared
        Assert.Equal(new[] { "actors/100000", "prefabs/pillar" }, _kit.Res.Given.Values.Order(StringComparer.Ordinal));
        Engine.Object.Destroy(a);
        BuilderHelper.LogicPlayerPool!.ClearAll();
        Frame();
        _kit.Res.AssertAllReleasedOnce();
    }
}

/*
 * Checks how the level-of-detail components and ModelLodMgr consult the Lua table model_lod_mgr. A
 * stub of that table logs its calls and answers from the globals level and suffix, so a test
 * changes the answer by setting a global and then triggers a refresh. Calls reads and empties the
 * log, which shows what was asked since the last look. The player's own Calls list shows
 * separately whether a refresh led to a model reload.
 */
using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor.lod;

/// <summary>The level of detail asked of the scripts' "model_lod_mgr".</summary>
public sealed class ModelLodTests
{
    // records every call as "name arg arg" and answers with the globals level and suffix
    const string Module = """

        level = 1
        suffix = "_lod1"
        calls = {}
        local function note(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
          calls[#calls + 1] = table.concat(parts, ' ')
        end
        model_lod_mgr = {
          GetPlayerLodLevel = function(isHero, feature) note('player', isHero, feature) return level end,
          GetCommonLodLevel = function(kind, isUi, isHero) note('common', kind, isUi, isHero) return level end,
          GetActorLodPath = function(path, lv) note('actor', path, lv) return path .. suffix end,
          GetCommonLodPath = function(path, kind, isUi, isHero) note('weapon', path, kind, isUi, isHero) return path .. suffix end,
        }
        """;

    /// <summary>
    /// Returns the calls logged since the previous read and empties the log, so a test must read it
    /// once to discard earlier calls before it counts new ones.
    /// </summary>
    static List<string> Calls(ActorKit kit)
    {
        var list = new List<string>();
        var t = (NLua.LuaTable)kit.Lua.State["calls"];
        // Lua lists start at 1, and the first missing entry is not a string, which ends the loop.
        for (long i = 1; t[i] is string s; i++) list.Add(s);
        // The stub looks up the global on each call, so it writes into this new table from now on.
        kit.Lua.State.DoString("calls = {}");
        return list;
    }

    [Fact]
    public void Without_the_module_every_level_is_3_and_every_path_unchanged()
    {
        // The kit is made without the stub module, so these answers are the C# side's own
        // defaults.
        using var kit = new ActorKit();
        var p = new TestPlayer();
        p.AddComponent(BaseComponentFactory.New_PlayerLOD());
        Assert.Equal(3u, p.lodComp!.CurTargetLodLevel);
        Assert.Equal("parts/body", p.lodComp.GetPlayerLodPath("parts/body", false));
        Assert.Equal("parts/sword", p.lodComp.GetPlayerLodPath("parts/sword", true));
        var m = kit.Actor();
        m.AddComponent(BaseComponentFactory.New_MonsterLOD());
        Assert.Equal("wolf", m.lodComp!.GetModelLodPath("wolf"));
        Assert.Empty(kit.Engine.Log.Errors);
    }

    [Theory]
    [InlineData(ComponentType.COMP_LOD_PLAYER, "player true false")]
    [InlineData(ComponentType.COMP_LOD_RIDER, "common 2002 false true")]
    [InlineData(ComponentType.COMP_LOD_BEAST, "common 2003 false true")]
    [InlineData(ComponentType.COMP_LOD_MONSTER, "common 2008 false false")]
    public void Each_kind_asks_its_level_with_its_arguments(ComponentType kind, string asked)
    {
        using var kit = new ActorKit(Module);
        var a = kind == ComponentType.COMP_LOD_PLAYER ? new TestPlayer() : (IActor)kit.Actor();
        // Must be set before the component is added, because adding it already asks for the level.
        // The monster row still expects false as its last argument, so that kind does not pass the
        // flag on.
        a.m_IsHero = true;
        a.modelType = kind == ComponentType.COMP_LOD_RIDER ? ModelType.HeroRider : ModelType.HeroBeast;
        a.AddComponent(kind switch
        {
            ComponentType.COMP_LOD_PLAYER => BaseComponentFactory.New_PlayerLOD(),
            ComponentType.COMP_LOD_RIDER => BaseComponentFactory.New_RiderLOD(),
            ComponentType.COMP_LOD_BEAST => BaseComponentFactory.New_BeastLOD(),
            _ => BaseComponentFactory.New_MonsterLOD(),
        });
        // Adding the component asks exactly once; a second question would make the list longer and
        // fail here.
        Assert.Equal(new[] { asked }, Calls(kit));
        Assert.Equal(1u, a.lodComp!.CurTargetLodLevel);
        // players keep their model path; the others take the scripts' variant and remember it
        string model = a.lodComp.GetModelLodPath("m/x");
        Assert.Equal(a.IsPlayer ? "m/x" : "m/x_lod1", model);
        // For a player nothing is remembered, so the real path stays empty even after a path was
        // requested.
        Assert.Equal(a.IsPlayer ? "" : "m/x_lod1", a.lodComp.GetRealModelPath());
        a.RemoveComponent(kind);
        Assert.Null(a.lodComp);
    }

    [Fact]
    public void A_player_reloads_only_on_a_new_level_and_never_for_a_quality_change_in_the_feature_camera()
    {
        using var kit = new ActorKit(Module);
        AvatarKit.InstallTables(kit.Engine.DataDir, SampleRows.Tables.Where(t => t.Name == "dataconfig_qualitysetting"));
        try
        {
            var p = new TestPlayer { m_IsHero = true };
            // The player is registered under id 1 and HeroId answers 1, which lets the manager
            // find it as the hero when a message arrives.
            LevelActorMgr.Instance.AddActor(p, 1);
            LevelActorMgr.HeroId = () => 1;
            p.AddComponent(BaseComponentFactory.New_PlayerLOD());
            var lod = p.lodComp!;
            Assert.Equal("parts/body_lod1", lod.GetPlayerLodPath("parts/body", false));
            Assert.Equal("parts/sword_lod1", lod.GetPlayerLodPath("parts/sword", true));
            // Discards the questions asked by the setup and the two path requests, so the next
            // count starts at zero.
            Calls(kit);

            // the same level: asked, nothing reloaded
            ModelLodMgr.Instance.RefreshLodByActor(p);
            Assert.Single(Calls(kit));
            Assert.Empty(p.Calls);

            // The stub's answer changes before the two ignored messages, so a refresh wrongly
            // caused by either would show up as a question in the log.
            kit.Lua.State.DoString("level = 2");
            Messenger.Broadcast(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, 1, 1); // unchanged quality
            Messenger.Broadcast(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, 1, 99); // unknown quality
            Assert.Empty(Calls(kit));
            // The two numbers are the old and the new quality. Going from 1 to 2 is a real change:
            // the level is asked, differs from the current 1, and the model reloads.
            Messenger.Broadcast(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, 1, 2);
            Assert.Equal(new[] { "RefreshModelByLod" }, p.Calls);
            Assert.Equal(2u, lod.CurTargetLodLevel);
            Assert.Equal(new[] { "player true false" }, Calls(kit));

            // in the close-up camera a quality change refreshes nothing; leaving it refreshes the hero
            kit.Lua.State.DoString("level = 3");
            // Entering the camera asks again with the feature argument true; the answer 3 differs
            // from 2, so this is the second reload.
            Messenger.Broadcast(MSG_DEFINE.MSG_ENTER_FEARTURE_CAMERA);
            Assert.Equal(new[] { "player true true" }, Calls(kit));
            Assert.Equal(2, p.Calls.Count);
            kit.Lua.State.DoString("level = 1");
            // The scripts would now answer 1, yet nothing is asked until the camera is left. That
            // exit brings the third reload.
            Messenger.Broadcast(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, 2, 3);
            Assert.Empty(Calls(kit));
            Messenger.Broadcast(MSG_DEFINE.MSG_OUT_FEARTURE_CAMERA);
            Assert.Equal(new[] { "player true false" }, Calls(kit));
            Assert.Equal(1u, lod.CurTargetLodLevel);

            // the show-action attribute 16 keeps the model as it is
            p.Data.SetIntValue(PlayerLodComponent.U_PLAYER_SHOW_ACTION, 16);
            kit.Lua.State.DoString("level = 2");
            Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, "first");
            Assert.Equal(2u, lod.CurTargetLodLevel);
            // The new level is recorded, but the count stays at the three earlier reloads: quality
            // change, camera entered, camera left.
            Assert.Equal(3, p.Calls.Count);
        }
        finally
        {
            // The installed table is shared state, so it is released even when an assertion fails.
            AvatarKit.ReleaseTables();
        }
    }

    [Fact]
    public void The_scripts_reach_the_bridge_and_a_path_that_is_not_an_asset_name_is_refused()
    {
        using var kit = new ActorKit(Module);
        // the ride pool's two clears, on an empty pool
        kit.Lua.State.DoString("NS_Actor.ModelLodMgr.Instance:ClearRidePoolByCount(4) NS_Actor.ModelLodMgr.Instance:ClearAllRidePool()");
        Assert.Empty(kit.Engine.Log.Errors);
        // The scripts now answer "m/x/../../etc". The bridge rejects that, returns the path it was
        // given and logs an error.
        kit.Lua.State.DoString("suffix = '/../../etc'");
        Assert.Equal("m/x", ModelLodMgr.Instance.GetActorLodPath("m/x", 1));
        Assert.Contains(kit.Engine.Log.Errors, e => e.Contains("not an asset name", StringComparison.Ordinal));
    }
}

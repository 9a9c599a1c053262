/*
 * Calls the factory's creators for scene objects, UI models, divine beasts and NPCs, mostly from
 * Lua, and also checks two small beast helpers directly. Lua callbacks write their arguments into
 * a list called heard, and the test finishes pending loads by hand with Complete, so it can tell
 * what is answered at once from what waits for a load. The follower helper is checked by stepping
 * frames, the moon rule by a clock that the test sets.
 */
using Engine;
using NS_Actor;
using NS_Monster;
using Xunit;

namespace Game.Tests.LogicSystem.actor.monster;

/// <summary>The factory's non-combat creators as the scripts call them, the UI divine beast and the small beast helpers.</summary>
public sealed class CreatorTests : IDisposable
{
    /// <summary>
    /// Heard joins its arguments into one line and writes engine objects as 'obj', since their own
    /// text would not be a stable value to compare.
    /// </summary>
    readonly MonsterKit _kit = new("""

        heard = {}
        function Heard(...)
          local parts = {}
          for i = 1, select('#', ...) do
            local v = select(i, ...)
            parts[#parts + 1] = type(v) == 'userdata' and 'obj' or tostring(v)
          end
          heard[#heard + 1] = table.concat(parts, ' ')
        end
        """);

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Unlike a log that is emptied on reading, this list keeps growing, so later assertions repeat
    /// the earlier entries.
    /// </summary>
    List<string> Heard()
    {
        var list = new List<string>();
        var t = (NLua.LuaTable)_kit.Actors.Lua.State["heard"];
        for (long i = 1; t[i] is string s; i++) list.Add(s);
        return list;
    }

    /// <summary>
    /// Publishes the factory instance under a global name first, because the scripts call its
    /// instance methods as factory:Name; the static creators are reached through the type name.
    /// </summary>
    void Run(string lua)
    {
        _kit.Actors.Lua.State["factory"] = _kit.Factory;
        _kit.Actors.Lua.State.DoString(lua);
    }

    [Fact]
    public void Scene_objects_answer_the_script_with_the_role_and_model_or_the_role_alone_when_unknown()
    {
        Run("""
            known = ActorFactory.CreateSceneObjsAsync(200002, 'block', function(role, model) Heard(role, model) end)
            unknown = ActorFactory.CreateSceneObjsAsync(123, 'none', function(...) Heard(...) end)
            """);
        // The unknown id is answered during the call itself with the role alone, although it was
        // requested second; the known one still waits for its load.
        Assert.Equal(new[] { "123" }, Heard());
        Assert.Null(_kit.Actors.Lua.State["unknown"]);
        Assert.Equal("block", ((GameObject)_kit.Actors.Lua.State["known"]).name);
        _kit.Res.Complete();
        Assert.Equal(new[] { "123", "200002 obj" }, Heard());
    }

    [Fact]
    public void An_unknown_ui_model_shows_the_default_divine_beast_on_layer_ui_and_its_script_hears_once()
    {
        // Three cases in one script: an unknown path built at once, the same path built in the
        // background, and a path that leads outside and is refused with nil.
        Run("""
            now = factory:CreateUIModel('actors/nothing', 'ui')
            later = factory:CreateUIModelAsyn('actors/nothing', 'ui2', function(go) Heard(go.name) end)
            refused = factory:CreateUIModel('../outside', 'ui3')
            """);
        var now = (GameObject)_kit.Actors.Lua.State["now"];
        Assert.Equal("ui", now.name);
        // The child's name shows that model 510017 stands in for the unknown path.
        Assert.Contains(now.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("510017_mode", StringComparison.Ordinal));
        Assert.All(now.GetComponentsInChildren<Transform>(true), t => Assert.Equal(LayerMask.NameToLayer("UI"), t.gameObject.layer));
        Assert.NotNull(now.GetComponent<UIEffect>());
        Assert.Null(_kit.Actors.Lua.State["refused"]);
        Assert.Contains(_kit.Engine.Log.Messages, m => m.message.EndsWith("找不到神兽资源，加载默认神兽", StringComparison.Ordinal));

        // One completion is not enough here: the callback is heard only after the second, and only
        // once.
        _kit.Res.Complete();
        Assert.Empty(Heard());
        _kit.Res.Complete();
        Assert.Equal(new[] { "ui2" }, Heard());
    }

    [Fact]
    public void A_superseded_divine_beast_request_builds_nothing_and_gives_its_load_back()
    {
        // Both requests are made before any load finishes, so the second one replaces the first
        // while that is still waiting.
        Run("""
            first = factory:CreateUIShenshouAsyn('actors/510017', 'a', 200002, function(a) Heard('first') end)
            second = factory:CreateUIShenshouAsyn('actors/200002', 'b', 200002, function(a) Heard('second', a:GetConfigID()) end)
            """);
        var first = (UIShenshou)_kit.Actors.Lua.State["first"];
        // Taken before the stale load finishes; a lower count afterwards proves that the load was
        // given back.
        int held = _kit.Res.Held;
        // Finishes the load of the replaced request: no object is built and its callback stays
        // silent.
        _kit.Res.Complete(0);
        Assert.Null(first.m_gameObject);
        Assert.Empty(Heard());
        Assert.True(_kit.Res.Held < held);
        _kit.Res.Complete(0);
        Assert.Equal(new[] { "second 200002" }, Heard());
        var second = (UIShenshou)_kit.Actors.Lua.State["second"];
        Assert.Equal(LayerMask.NameToLayer("UI"), second.m_gameObject!.layer);
        Assert.NotNull(second.m_modelObj);
        // the model is built from the path's own model asset once the logic object is set up
        Assert.Single(second.m_gameObject.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("200002_mode", StringComparison.Ordinal));
        Assert.Equal(new[] { "SpeedComp", "HpAbsorbCtrl", "ImmuneCtrl", "DamageCorrectCtrl", "AttrCalcCtrl" }, second.m_components.Select(c => c.GetType().Name));
        _kit.Made.Add(second);
    }

    [Fact]
    public void The_ui_divine_beast_reads_every_attribute_from_250_to_2010()
    {
        var beast = _kit.Factory.CreateUIShenshou("actors/nothing", "ui", MonsterKit.Sample)!;
        var attrs = (Dictionary<uint, double>)beast.GetAttrs()!;
        // Both ends are included, which makes 2010 - 250 + 1 = 1761 keys; sorting removes any
        // dependence on dictionary order.
        Assert.Equal(Enumerable.Range(250, 2010 - 250 + 1).Select(i => (uint)i), attrs.Keys.OrderBy(k => k));
        Assert.NotNull(UIShenshou.GetChildByName(beast.m_transform, "MOC"));
        _kit.Made.Add(beast);
    }

    [Fact]
    public void Npcs_are_built_on_their_layer_and_their_model_links_to_the_actor()
    {
        // The first call returns the finished object directly; the second delivers object, role id
        // and model to its callback after the load completes.
        Run("""
            npc = ActorFactory.CreateNpc(900002, 'chief')
            ActorFactory.CreateNpcAsync(900002, 'chief2', function(go, role, model) Heard(go.name, role, model.name) end)
            """);
        var npc = (GameObject)_kit.Actors.Lua.State["npc"];
        Assert.Equal("chief", npc.name);
        _kit.Res.Complete();
        // The engine adds "(Clone)" to the name of an instantiated object, so the model's name
        // also shows that it is an instance.
        Assert.Equal(new[] { "chief2 900002 900002_mode(Clone)" }, Heard());
    }

    [Fact]
    public void The_spirit_follower_copies_its_targets_after_the_frame_s_updates()
    {
        // The beast is created before the mover. If it copied during Update it could run first and
        // lag one frame behind, so equality after a single step shows that the copy comes later.
        var beast = new GameObject("beast").AddComponent<SpiritBeastSync>();
        var lead = new GameObject("lead");
        var mover = lead.AddComponent<Mover>();
        beast.SetFollowData(lead.transform, true);
        beast.SetForWardData(lead.transform, true);
        _kit.Engine.Step();
        Assert.Equal(lead.transform.position, beast.transform.position);
        // Compared with a tolerance, since directions derived from rotations carry rounding
        // errors.
        Assert.True(Vector3.Distance(lead.transform.forward, beast.transform.forward) < 1e-4f);
        // The leader moves on by 1 in the next frame while the beast stays behind, so the
        // positions must differ.
        beast.StopFollow();
        _kit.Engine.Step();
        Assert.NotEqual(lead.transform.position, beast.transform.position);
    }

    /// <summary>
    /// Changes both position and direction in each frame, so an outdated copy of either can be
    /// detected.
    /// </summary>
    sealed class Mover : MonoBehaviour
    {
        void Update()
        {
            transform.position += new Vector3(1, 0, 0);
            transform.Rotate(0, 30, 0);
        }
    }

    [Fact]
    public void The_moon_rule_plays_an_idle_action_every_4_s_of_idle_states_and_resets_on_others()
    {
        float now = 0;
        // The clock is a lambda over the local variable now, so assigning to it moves time; the
        // fixed seed makes the random choices repeatable.
        var rule = new MoonActionRule(() => now, Engine.Random.Create(7));
        // Idle state 3 at time 0 starts the wait, which ends at 0 + 4 = 4.
        rule.Update(null, 3);
        Assert.Equal(4f, rule.m_finishTime);
        // At 3 the wait is not over, so changing to another idle state leaves the end time alone.
        now = 3f;
        rule.Update(null, 1);
        Assert.Equal(4f, rule.m_finishTime);
        // Reaching the end time exactly is enough: the next wait ends at 4 + 4 = 8.
        now = 4f;
        rule.Update(null, 2);
        Assert.Equal(8f, rule.m_finishTime);
        // State 4 is not idle, so the end time drops to 0 and the state is remembered.
        rule.Update(null, 4);
        Assert.Equal(0f, rule.m_finishTime);
        Assert.Equal(4, rule.m_lastState);
        // After the reset an idle state starts a new wait from the current time, 5 + 4 = 9, not
        // from the old end time of 8.
        now = 5f;
        rule.Update(null, 1);
        Assert.Equal(9f, rule.m_finishTime);
        Assert.True(MoonActionRule.IsIdleState(2));
        Assert.False(MoonActionRule.IsIdleState(0));
    }
}

/*
 * Runs scenario actions together with Lua: queues built by scripts, actions written as Lua tables,
 * and the screen functions that actions call from C#. A prelude replaces the Lua modules with
 * recorders that add one line per call to a global list, which the tests read and empty between
 * steps. The hero is a Lua global too, so scripts and C# tests work on the same queue. Time passes
 * only by stepping the engine and then updating that queue, at 0.1 s a frame.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Scenario;
using Xunit;

namespace Game.Tests.LogicSystem.level.scenario;

/// <summary>Scenarios as the scripts build them: the actions made and queued from Lua, and what they ask of the scripts.</summary>
public sealed class ScenarioScriptTests : IDisposable
{
    // every screen and manager function the actions call, each writing "name arg ..." into calls
    const string Screens = """

        calls = {}
        local function rec(name)
          return function(...)
            local parts = { name }
            for i = 1, select('#', ...) do parts[#parts + 1] = show((select(i, ...))) end
            calls[#calls + 1] = table.concat(parts, ' ')
          end
        end
        local function module(name, fns)
          local m = {}
          for _, f in ipairs(fns) do m[f] = rec(name .. '.' .. f) end
          _G[name] = m
        end
        module('scenario_screen', { 'Show' })
        module('scenario_screen_nkd', { 'Show' })
        module('scenario_subtitle', { 'Show', 'Hide' })
        module('boss_name_ui', { 'Show', 'Close' })
        module('scenario_mgr', { 'StartScenarioHandler', 'EndScenarioHandler' })
        module('CGManager', { 'Play', 'HideAll' })
        module('scenario_mgr_copy', { 'start_scenario', 'start_scenario_once' })
        function scenario_mgr_copy.GetSCEState() return 3 end
        """;

    /// <summary>
    /// The prelude goes into the kit's Lua state at construction, so the recorders exist before any
    /// action can call them.
    /// </summary>
    readonly ActorKit _kit = new(Screens);
    readonly TestActor _hero;

    public ScenarioScriptTests()
    {
        _hero = _kit.Actor("Player", 1);
        _hero.m_isResReady = true;
        _hero.AddComponent(BaseComponentFactory.New_ScenarioActionComp());
        _kit.Lua.State["hero"] = _hero;
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Takes the recorded calls and starts a new list, so each use returns what was called since
    /// the last one. Lua arrays begin at 1, and the first nil ends the loop.
    /// </summary>
    List<string> Calls()
    {
        var list = new List<string>();
        var t = (NLua.LuaTable)_kit.Lua.State["calls"];
        for (long i = 1; t[i] is string s; i++) list.Add(s);
        _kit.Lua.State.DoString("calls = {}");
        return list;
    }

    /// <summary>
    /// The engine steps first, so that the queue's update sees the new time; the other way round,
    /// durations would appear a frame longer.
    /// </summary>
    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _kit.Engine.Step();
            _hero.ScenarioCtrl!.Update();
        }
    }

    [Fact]
    public void A_script_built_queue_hides_the_ui_shows_a_subtitle_for_its_time_fades_and_restores()
    {
        _kit.Lua.State.DoString("""
            local q = hero.ScenarioCtrl
            q:AddAction(Scenario.HideAllUI())
            local s = Scenario.ShowSubtitle()
            s.text = 'hello'
            s.DurationTime = 0.25
            q:AddAction(s)
            q:AddAction(Scenario.ScreenAlphaAction())
            q:AddAction(Scenario.RecoveryAllUI())
            """);
        // Hiding the UI takes the first frame, and the subtitle starts in the second.
        Frames(2);
        Assert.Equal(new[] { "scenario_mgr.StartScenarioHandler", "scenario_subtitle.Show hello" }, Calls());
        // 0.1 s frames: shown for strictly more than its 0.25 s
        Frames(2);
        Assert.Empty(Calls());
        // The subtitle has been up for 0.1 and 0.2 s in the two silent frames; this third one
        // reaches 0.3 s, the first time beyond 0.25.
        Frames(1);
        Assert.Equal(new[] { "scenario_subtitle.Hide" }, Calls());
        // One frame for the fade and one for the restore: the fade action does not hold the queue
        // for its 1 s.
        Frames(2);
        // the fade's defaults: 0 to 1 in 1 s, not kept, through the screen without the key
        Assert.Equal(new[] { "scenario_screen_nkd.Show 0.0 1.0 1.0 false obj", "scenario_mgr.EndScenarioHandler" }, Calls());
        Assert.True(_hero.ScenarioCtrl!.IsEmpty());
    }

    [Fact]
    public void A_lua_class_action_runs_through_its_instance_and_finishes_through_Class()
    {
        MemoryLuaClientScripts("steps/wave_step", """
            wave_step = {}
            function wave_step.Create(args)
              local o = { n = args.n, seen = {} }
              function o.Init(self, actor) o.seen[#o.seen + 1] = 'init' end
              function o.Start(self) o.seen[#o.seen + 1] = 'start' end
              function o.Update(self, t)
                o.seen[#o.seen + 1] = 'update'
                if #o.seen >= o.n then o.Class:Finish() end
              end
              function o.Finish(self) o.seen[#o.seen + 1] = 'finish' end
              last = o
              return o
            end
            """);
        // The script name is given with a backslash here but was registered with a forward slash,
        // so the action has to accept both. luaTable is what reaches Create as args.
        _kit.Lua.State.DoString("""
            local a = Scenario.ScenarioaLuaBase()
            a.fullLuaFileName = 'steps\\wave_step'
            a.luaTable = { n = 4 }
            hero.ScenarioCtrl:AddAction(a)
            """);
        Frames(3);
        // Init, start and the first update fill three entries in the first frame. The update of
        // the second frame makes four, which reaches n, so the step finishes itself and the third
        // frame adds nothing.
        Assert.Equal("init start update update finish", string.Join(" ", Seen()));
        Assert.True(_hero.ScenarioCtrl!.m_curAction == null || _hero.ScenarioCtrl.m_curAction.m_type == enumAction.Finish);

        MemoryLuaClientScripts("steps/empty_step", "empty_step = { Create = function() return nil end }");
        var bad = new ScenarioaLuaBase { fullLuaFileName = "steps/empty_step" };
        // Create returned nil, so Init throws at once and does not leave an action without an
        // instance. The message is compared in full.
        var e = Assert.Throws<NLua.Exceptions.LuaException>(() => bad.Init(_hero));
        Assert.Equal("empty_step does not have a New function !", e.Message);
    }

    void MemoryLuaClientScripts(string name, string text) => Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Scripts.Scripts[name] = text;

    /// <summary>
    /// An iterator, so the Lua chunk runs when the result is enumerated; it reads the instance that
    /// Create left in the global last.
    /// </summary>
    IEnumerable<string> Seen()
    {
        var t = (NLua.LuaTable)_kit.Lua.State.DoString("return last.seen")[0];
        for (long i = 1; t[i] is string s; i++) yield return s;
    }

    [Fact]
    public void A_trigger_fires_once_whatever_it_is_told_and_an_empty_one_is_spent_silently()
    {
        var go = new GameObject("trigger");
        var once = go.AddComponent<ScenarioTrigger>();
        once.scenarioId = "s1";
        // The flag chooses which script function is called, not how often: the second trigger
        // leaves it off and still calls just once for two Fire calls.
        once.onlyPlayOnce = true;
        once.Fire();
        once.Fire();
        var again = go.AddComponent<ScenarioTrigger>();
        again.scenarioId = "s2";
        again.Fire();
        again.Fire();
        var empty = go.AddComponent<ScenarioTrigger>();
        empty.Fire();
        // Without a scenario id nothing is called, yet the trigger counts as used, so an id set
        // later would not make it fire.
        Assert.True(empty._hasTriggered);
        Assert.Equal(new[] { "scenario_mgr_copy.start_scenario_once s1", "scenario_mgr_copy.start_scenario s2" }, Calls());
        // The 3 comes from GetSCEState in the prelude, which shows that the state is asked from
        // the script.
        Assert.Equal(3, ScenarioUtil.GetScenarioState());
    }

    /// <summary>
    /// Type 0 tells all three parts, 1 and 2 one each, and 3 nobody. The C# broadcast goes with the
    /// fight UI event, so it is heard for 0 and 1 but not for 2.
    /// </summary>
    [Theory]
    [InlineData(0, "MSG_SWICH_SHOW_HIDE_FIGHT_UI true|MSG_SWICH_SHOW_HIDE_MAIN_UI true|MSG_AUTOEQUIP_SHOW_STATE true", true)]
    [InlineData(1, "MSG_SWICH_SHOW_HIDE_FIGHT_UI true", true)]
    [InlineData(2, "MSG_SWICH_SHOW_HIDE_MAIN_UI true", false)]
    [InlineData(3, "", false)]
    public void The_fight_ui_switch_tells_the_parts_its_type_names(int type, string events, bool broadcast)
    {
        bool heard = false;
        Callback<bool> h = _ => heard = true;
        Messenger.AddListener(SwitchHideShowFightUI.MSG_SWICH_SHOW_HIDE_FIGHT_UI, h);
        _kit.ClearNotices();
        var a = new SwitchHideShowFightUI { ShowUI = true, _Type = type };
        a.Init(_hero);
        a.Start();
        Assert.Equal(enumAction.Finish, a.m_type);
        Assert.Equal(events, string.Join("|", _kit.Notices));
        Assert.Equal(broadcast, heard);
        // The messenger is static, so the handler has to be removed or it would hear the
        // broadcasts of later rows.
        Messenger.RemoveListener(SwitchHideShowFightUI.MSG_SWICH_SHOW_HIDE_FIGHT_UI, h);
    }

    [Fact]
    public void A_movie_waits_for_the_finish_of_its_own_context_and_without_a_player_holds_the_queue()
    {
        var cg = new PlayCGAction { fileName = "op.mp4", showSkipBtn = true };
        cg.Init(_hero);
        cg.Start();
        Assert.Equal(new[] { "CGManager.Play op.mp4 nil 1920 1080 nil nil 1 true" }, Calls());
        // The finish carries a number, and 2 belongs to another movie. Only 1, the value that was
        // passed to Play, ends the action and hides the player.
        _kit.Lua.State.DoString("Lua2csMessenger.BroadcastObject('MSG_ON_CG_FINISH', 2)");
        Assert.Equal(enumAction.Start, cg.m_type);
        _kit.Lua.State.DoString("Lua2csMessenger.BroadcastObject('MSG_ON_CG_FINISH', 1)");
        Assert.Equal(enumAction.Finish, cg.m_type);
        Assert.Equal(new[] { "CGManager.HideAll" }, Calls());

        var empty = new PlayCGAction();
        // With no file name there is nothing to wait for, so it finishes in Start, even without an
        // Init.
        empty.Start();
        Assert.Equal(enumAction.Finish, empty.m_type);
        // With the player module gone, the movie cannot start. The action remains current and the
        // delay behind it waits.
        _kit.Lua.State.DoString("CGManager = nil");
        var none = new PlayCGAction { fileName = "op.mp4" };
        _hero.ScenarioCtrl!.AddAction(none);
        _hero.ScenarioCtrl.AddAction(new DelayAction());
        Frames(3);
        Assert.Equal(enumAction.Start, none.m_type);
        Assert.Same(none, _hero.ScenarioCtrl.m_curAction);
        _kit.Lua.State.DoString("Lua2csMessenger.BroadcastObject('MSG_ON_CG_FINISH', 1)");
        Assert.Equal(enumAction.Start, none.m_type); // it never listened
    }

    [Fact]
    public void The_boss_name_closes_at_once_for_minus_one_and_stays_its_seconds_for_three()
    {
        actor.avatar.AvatarKit.Load(new Tools.SampleTables.SampleTable("dataconfig_monsterproperty", "A boss with its title.",
            new[] { "id=200101", "name=Wolf King", "bossInfo=7" }));
        // -1 is a request to close: the action calls Close, shows nothing and is finished on
        // return from Start.
        var close = new ShowBossName { BossId = 200101, showTime = -1 };
        close.Init(_hero);
        close.Start();
        Assert.Equal(enumAction.Finish, close.m_type);
        Assert.Equal(new[] { "boss_name_ui.Close" }, Calls());

        var show = new ShowBossName { BossId = 200101, showTime = 3 };
        _hero.ScenarioCtrl!.AddAction(show);
        Frames(1);
        Assert.Equal(new[] { "boss_name_ui.Show Wolf King 7 3.0" }, Calls());
        // The name appeared in the first frame, so 29 more make 2.9 s and the action still runs.
        // The two frames after that bring it to 3.1 s, past its 3.
        Frames(29);
        Assert.Equal(enumAction.Start, show.m_type);
        Frames(2);
        Assert.Equal(enumAction.Finish, show.m_type);
    }
}

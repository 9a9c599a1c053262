/*
 * Pins down the order in which the scenario queue starts, updates, parks and stops its actions.
 * Probe actions write each call into one shared journal; a helper clears it, runs a single engine
 * step and queue update, and returns what was written. A test therefore reads as a list of frames,
 * and the exact sequence within a frame is part of the contract. Two further tests cover the base
 * action's states and compare the action classes with the Lua bindings.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Scenario;
using Xunit;

namespace Game.Tests.LogicSystem.level.scenario;

/// <summary>A step that writes what the runner does with it into a shared journal.</summary>
sealed class ProbeAction : BaseAction
{
    public readonly string Name;
    public readonly bool Instant;
    public readonly List<string> Journal;

    public ProbeAction(string name, bool instant, List<string> journal)
    {
        Name = name;
        Instant = instant;
        Journal = journal;
    }

    /// <summary>What the step does inside its start, after writing it down.</summary>
    public Action? OnStart;

    /// <summary>
    /// The base call comes first so that the action is already started when OnStart runs, and
    /// Finish comes last so that it is not overwritten by the start. OnStart may change the queue
    /// that is just starting this action.
    /// </summary>
    public override void Start()
    {
        base.Start();
        Journal.Add(Name + " start");
        OnStart?.Invoke();
        if (Instant) Finish();
    }

    /// <summary>
    /// Neither this nor Stop calls the base, so a probe that is not instant runs until the test
    /// finishes it by hand.
    /// </summary>
    public override void Update(float timeNow) => Journal.Add(Name + " update");

    public override void Stop() => Journal.Add(Name + " stop");
}

/// <summary>The scenario queue: frame steps, parked actions, clearing, and the component's life.</summary>
public sealed class ScenarioRunnerTests : IDisposable
{
    readonly ActorKit _kit = new();
    readonly List<string> _journal = new();
    readonly TestActor _hero;
    readonly ScenarioActionComp _queue;

    public ScenarioRunnerTests()
    {
        _hero = _kit.Actor("Player", 1);
        _hero.m_isResReady = true;
        _queue = (ScenarioActionComp)_hero.AddComponent(BaseComponentFactory.New_ScenarioActionComp());
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Both flags are set before the action is queued, so the queue sees their final values
    /// whenever it looks at them.
    /// </summary>
    ProbeAction Add(string name, bool instant = true, bool next = false, bool res = false)
    {
        var a = new ProbeAction(name, instant, _journal) { BNxt = next, DependRes = res };
        _queue.AddAction(a);
        return a;
    }

    /// <summary>
    /// Returns a copy, because the journal is cleared at the next frame and an earlier result would
    /// otherwise change under the test.
    /// </summary>
    List<string> Frame()
    {
        _journal.Clear();
        _kit.Engine.Step();
        _queue.Update();
        return new List<string>(_journal);
    }

    [Fact]
    public void The_component_is_the_actors_scenario_control_until_it_goes()
    {
        Assert.Same(_queue, _hero.ScenarioCtrl);
        Assert.Equal(ComponentType.COMP_SCENARIO_CTRL, _queue.m_type);
        Assert.True(_queue.IsNeedUpdate(1e9f));
        var pause = new PauseAction { tag = "t" };
        _queue.AddAction(pause);
        // The pause listens from its start on, so it has to be started by a frame before the
        // removal of the component can be seen to take its listener away.
        Frame();
        _hero.RemoveComponent(ComponentType.COMP_SCENARIO_CTRL);
        Assert.Null(_hero.ScenarioCtrl);
        // the cleared wait no longer listens
        Messenger.Broadcast(PauseAction.MSG_RESUME_SCENARIO_ACTION, "t");
        Assert.Equal(enumAction.Start, pause.m_type);
    }

    public static TheoryData<bool, string[][]> Chains => new()
    {
        // with BNxt: three instant actions in one frame
        { true, new[] { new[] { "a start", "b start", "c start" }, Array.Empty<string>() } },
        // without: one a frame, each updated in the frame it started
        { false, new[] { new[] { "a start", "a update" }, new[] { "b start", "b update" }, new[] { "c start", "c update" }, Array.Empty<string>() } },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Instant_actions_run_one_a_frame_or_chained_in_one(bool next, string[][] frames)
    {
        // All three are queued before the first frame, so any spreading over frames comes from
        // BNxt alone. The empty last row checks that nothing runs after the third action.
        foreach (var n in new[] { "a", "b", "c" }) Add(n, next: next);
        foreach (var expected in frames) Assert.Equal(expected, Frame());
    }

    [Fact]
    public void A_running_action_is_updated_each_frame_and_IsEmpty_holds_while_the_last_runs()
    {
        var a = Add("a", instant: false);
        Assert.False(_queue.IsEmpty());
        Assert.Equal(new[] { "a start", "a update" }, Frame());
        // IsEmpty speaks of the waiting actions and not of the current one: it is already true
        // while the last action still runs. Code that needs to know whether a scenario is over has
        // to look at m_curAction as well.
        Assert.True(_queue.IsEmpty());
        Assert.Equal(new[] { "a update" }, Frame());
        // Finished from outside between two frames, the action gets no further update; the next
        // frame just drops it as current.
        a.Finish();
        Assert.Empty(Frame());
        Assert.Null(_queue.m_curAction);
    }

    [Fact]
    public void An_action_needing_resources_is_parked_and_started_only_by_its_own_actors_event()
    {
        _hero.m_isResReady = false;
        var parked = Add("p", instant: false, res: true);
        Add("b", instant: false);
        // the next one starts in the same frame
        Assert.Equal(new[] { "b start", "b update" }, Frame());
        // Parking sets BNxt on the action, although it was queued without it, and that lets b
        // start in the same frame.
        Assert.True(parked.BNxt);
        // b is the current action by now, so it is the parked one that keeps the queue from being
        // empty.
        Assert.False(_queue.IsEmpty());
        Messenger.Broadcast<IActor>(ScenarioActionComp.MSG_ACTOR_RES_COMPLETE, _kit.Actor("Untagged", 2));
        Assert.Equal(enumAction.None, parked.m_type);
        _journal.Clear();
        // The start happens inside the broadcast, without a frame in between. The event of the
        // other actor above left the action untouched.
        Messenger.Broadcast<IActor>(ScenarioActionComp.MSG_ACTOR_RES_COMPLETE, _hero);
        Assert.Equal(new[] { "p start" }, _journal);
        // The action is held in m_tmpAction and not in m_curAction, so it gets no update from the
        // queue while b keeps running.
        Assert.Same(parked, _queue.m_tmpAction);
        Assert.True(_queue.IsEmpty());
        // it never becomes current
        Assert.Equal(new[] { "b update" }, Frame());
    }

    [Fact]
    public void ClearAction_stops_the_current_action_only_and_empties_the_queue()
    {
        Add("a", instant: false);
        Add("b");
        Frame();
        _journal.Clear();
        _queue.ClearAction();
        // b was waiting and never started, so it is dropped without a Stop; an action must not
        // count on Stop unless it was started.
        Assert.Equal(new[] { "a stop" }, _journal);
        Assert.True(_queue.IsEmpty());
        Assert.Null(_queue.m_curAction);
        Assert.Empty(Frame());
    }

    /// <summary>
    /// Each row gives the BNxt flag of the clearing step and the journals of two frames. "old"
    /// appears in none of them, because it is cleared before its turn.
    /// </summary>
    public static TheoryData<bool, string[], string[]> ClearedFromStart => new()
    {
        // chained: the new queue's first step starts in the same frame
        { true, new[] { "skip start", "skip stop", "b start", "b update" }, new[] { "b update" } },
        // not chained: the step that cleared gets its update in its own frame, the new queue starts in the next
        { false, new[] { "skip start", "skip stop", "skip update" }, new[] { "b start", "b update" } },
    };

    [Theory]
    [MemberData(nameof(ClearedFromStart))]
    public void A_step_that_clears_the_queue_in_its_start_hands_over_to_the_queue_built_there(bool next, string[] first, string[] second)
    {
        var skip = Add("skip", instant: false, next: next);
        Add("old");
        // The clear runs while the queue is still inside the start of this very step, so "skip
        // stop" comes right after "skip start". b is added to the emptied queue and must survive
        // the rest of the frame.
        skip.OnStart = () =>
        {
            _queue.ClearAction();
            Add("b", instant: false);
        };
        Assert.Equal(first, Frame());
        Assert.Equal(second, Frame());
    }

    [Fact]
    public void A_queue_built_again_after_a_clear_runs_from_its_first_action_and_an_action_parked_before_stays_gone()
    {
        _hero.m_isResReady = false;
        Add("parked", instant: false, res: true);
        Add("a", instant: false);
        // This frame parks the first action and makes a current, so the clear below has to deal
        // with both places.
        Frame();
        _queue.ClearAction();
        _hero.m_isResReady = true;
        Add("b", instant: false);
        Add("c");
        Assert.Equal(new[] { "b start", "b update" }, Frame());
        _journal.Clear();
        // Had the clear left the parked action waiting for resources, this event would start it
        // now and the journal would not be empty.
        Messenger.Broadcast<IActor>(ScenarioActionComp.MSG_ACTOR_RES_COMPLETE, _hero);
        Assert.Empty(_journal);
        ((ProbeAction)_queue.m_curAction!).Finish();
        Assert.Equal(new[] { "c start", "c update" }, Frame());
        Assert.True(_queue.IsEmpty());
    }

    [Fact]
    public void Base_actions_follow_their_states_and_name_themselves_on_start()
    {
        var d = new DelayAction();
        Assert.Equal("", d.strActionName);
        d.Init(_hero);
        Assert.Equal(enumAction.None, d.ActionType);
        Assert.Same(_hero, d.OwnerActor);
        d.Start();
        // The name is the full type name, namespace included, and stays empty until Start fills it
        // in.
        Assert.Equal("Scenario.DelayAction", d.strActionName);
        Assert.Equal(enumAction.Start, d.ActionType);
    }

    [Fact]
    public void Every_action_class_but_the_compiled_only_one_is_registered_for_the_scripts()
    {
        // Only public, concrete subclasses in the assembly of BaseAction count, so the probe in
        // this test assembly needs no binding.
        var actions = typeof(BaseAction).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(BaseAction)) && !t.IsAbstract && t.IsPublic)
            .Select(t => t.FullName!).ToHashSet();
        // Checked before it is removed, so that the exception cannot outlive the class it is made
        // for.
        Assert.Contains("Scenario.MofifyMatUVOffset", actions);
        actions.Remove("Scenario.MofifyMatUVOffset");
        var bound = LuaBindList.Classes.Select(c => c.Type).Where(t => t.IsSubclassOf(typeof(BaseAction))).Select(t => t.FullName!).ToHashSet();
        // Comparing in both directions catches a new action without a binding as well as a bound
        // type that the filter above does not accept.
        Assert.Empty(actions.Except(bound));
        Assert.Empty(bound.Except(actions));
    }
}

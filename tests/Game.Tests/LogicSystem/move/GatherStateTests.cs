/*
 * Tests the gathering state, which runs one timed sub-state at a time and tells the scripts about
 * each enter and exit. The Enter helper queues the values the state reads and then changes to
 * eGather; after that the tests push time in through Update_Impl, without engine frames. When a
 * sub-state's time is up, the next in its chain starts or mCurState becomes null, and the update
 * after that takes the player to idle. Events such as hurts, casts or death can end it earlier.
 */
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.actor.state;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>The gathering state: its timed chain of sub-states, what they cast and tell the scripts, and how it ends.</summary>
public sealed class GatherStateTests : IDisposable
{
    readonly PairKit _pair = new();
    readonly PosePlayer _hero;
    readonly BehaviourStateComp _b;
    readonly GatherStateBase _gather;

    public GatherStateTests()
    {
        _hero = _pair.Player(1, PairKit.ModelA, hero: true);
        _b = _hero.behaviourCtrl!;
        _gather = (GatherStateBase)_b.m_lstState.Single(s => s is GatherStateBase);
        // A fixed seed makes the random wait for the bite the same on each run.
        _gather.BiteRandom = new Random(7);
    }

    public void Dispose() => _pair.Dispose();

    List<string> Asked => _pair.Kit.Asked;

    List<string> Told => _pair.Kit.Notices.Where(n => n.StartsWith("MSG_GATHER", StringComparison.Ordinal)).ToList();

    void Enter(eGatherState state, float duration = -1f, int? action = null)
    {
        // The order is what the state relies on: duration, kind, then an optional action number. A
        // duration of -1 asks for the kind's default time. The values must be queued before the
        // state change, since entering reads them.
        _b.AddVar(StateVar.CreateStateVar(duration), StateVar.CreateStateVar((int)state), action is { } n ? StateVar.CreateStateVar(n) : null);
        _b.ChangeState(enumBehaviourType.eGather);
    }

    /// <summary>
    /// A finished chain has no sub-state and counts as eNone, so RunUntilChange also stops at the
    /// end of a chain.
    /// </summary>
    eGatherState Current => _gather.mCurState?.GetState() ?? eGatherState.eNone;

    /// <summary>Updates in steps of <paramref name="dt"/> until the sub-state changes; the time it took.</summary>
    float RunUntilChange(float dt, float limit = 100f)
    {
        var start = Current;
        float t = 0f;
        // The limit keeps an endless sub-state from hanging the test. The time returned includes
        // the step that made the change, so it can exceed the real duration by up to dt.
        while (Current == start && t < limit)
        {
            _gather.Update_Impl(dt);
            t += dt;
        }
        return t;
    }

    [Fact]
    public void Fishing_runs_cast_wait_catch_and_an_endless_stand_until_the_scripts_end_it()
    {
        Enter(eGatherState.eFishEnter);
        Assert.True(_hero.actorStateCtrl!.IsBitMaskState(EnumActorState.eGather));
        Assert.Contains("SkillCtrl CastActiveSkillNotSendSrv 19972", Asked);
        Assert.Equal(new[] { "MSG_GATHER_STATE_ENTER 3" }, Told);

        // Steps of a millisecond, because the cast's 1.267 s would be lost in steps of 0.1 s.
        Assert.Equal(1.267f, RunUntilChange(0.001f), 2);
        Assert.Equal(eGatherState.eFishWait, Current);
        Assert.Equal(new[] { "MSG_GATHER_STATE_ENTER 3", "MSG_GATHER_STATE_EXIT 3 false", "MSG_GATHER_STATE_ENTER 4" }, Told);

        float bite = RunUntilChange(0.1f);
        // The bounds sit half a step above 5 and 16, which leaves room for rounding in the summed
        // 0.1 s steps.
        Assert.InRange(bite, 5.05f, 16.05f);
        Assert.Equal(eGatherState.eFishGet, Current);
        Assert.Equal(1.8f, RunUntilChange(0.1f), 3);
        Assert.Equal(eGatherState.eFishStand, Current);
        Assert.Contains("SkillCtrl CastActiveSkillNotSendSrv 19975", Asked);
        // Even 100000 s is far below the stand's default of 2147483648 s, so it lasts until the
        // scripts change it.
        _gather.Update_Impl(100000f);
        Assert.Equal(eGatherState.eFishStand, Current);

        // the scripts switch to the end; after it the state goes idle on the next frame
        _pair.Kit.ClearNotices();
        Enter(eGatherState.eFishEnd);
        Assert.Equal(new[] { "MSG_GATHER_STATE_EXIT 6 false", "MSG_GATHER_STATE_ENTER 7" }, Told);
        RunUntilChange(0.1f);
        // The end has run out but the player is still in the gathering state; going idle takes one
        // more update.
        Assert.Null(_gather.mCurState);
        _gather.Update_Impl(0.1f);
        Assert.Equal(enumBehaviourType.eIdle, _b.GetCurrentState());
        Assert.False(_hero.actorStateCtrl.IsBitMaskState(EnumActorState.eGather));
        Assert.Contains("NoTransitionStand", _hero.Calls);
    }

    [Fact]
    public void The_bite_never_comes_within_five_seconds_and_always_by_sixteen()
    {
        var rng = new Random(1);
        for (int run = 0; run < 50; run++)
        {
            // The sub-state's own 20 s are longer than the latest bite at 16 s, so what ends the
            // wait here is the bite and not the timeout.
            var wait = new GatherStateBase.FishWaitState(20f, null, rng);
            // Starts at one step, because the loop's first update has already passed 0.25 s when
            // it returns.
            float t = 0.25f;
            while (!wait.Update(0.25f)) t += 0.25f;
            Assert.InRange(t, 5.25f, 16f);
        }
    }

    [Fact]
    public void Entering_the_running_sub_state_again_keeps_it_and_a_zero_duration_ends_on_the_first_update()
    {
        Enter(eGatherState.ePick);
        Assert.False(_hero.weaponCtrl!.m_showWeapon);
        _gather.Update_Impl(2f);
        var running = _gather.mCurState;
        // The same kind again, now with 1 s: the running sub-state keeps its 2 s elapsed and its 5
        // s length, so a repeated request neither restarts nor shortens it.
        Enter(eGatherState.ePick, 1f);
        Assert.Same(running, _gather.mCurState);
        Assert.Equal(2f, running!.mLastTime);
        Assert.Equal(5f, running.mStateTime);

        // Zero is a real duration and is not replaced by the default as -1 is. The weapon stays
        // hidden until the first update ends the sub-state and shows it again.
        Enter(eGatherState.eDrink, 0f);
        Assert.False(_hero.weaponCtrl.m_showWeapon);
        _gather.Update_Impl(0.01f);
        Assert.Null(_gather.mCurState);
        Assert.True(_hero.weaponCtrl.m_showWeapon);
    }

    [Fact]
    public void Without_its_two_values_the_state_only_sets_its_flag_and_goes_idle_next_frame()
    {
        // One value is too few, as the kind is missing, so no sub-state starts.
        _b.AddVar(StateVar.CreateStateVar(3f));
        _b.ChangeState(enumBehaviourType.eGather);
        Assert.True(_hero.actorStateCtrl!.IsBitMaskState(EnumActorState.eGather));
        Assert.Null(_gather.mCurState);
        _gather.Update_Impl(0.1f);
        Assert.Equal(enumBehaviourType.eIdle, _b.GetCurrentState());
    }

    [Theory]
    [InlineData(BehaviourEvent.eSkillHurt, false, enumBehaviourType.eIdle)]
    [InlineData(BehaviourEvent.eSkillHurt, true, enumBehaviourType.eGather)]
    [InlineData(BehaviourEvent.eCastSkill, true, enumBehaviourType.eIdle)]
    [InlineData(BehaviourEvent.eMove, true, enumBehaviourType.eIdle)]
    [InlineData(BehaviourEvent.eDie, true, enumBehaviourType.eIdle)]
    [InlineData(BehaviourEvent.eIdle, false, enumBehaviourType.eGather)]
    public void Hurts_end_gathering_unless_under_super_armour_and_casts_moves_and_death_always_do(BehaviourEvent e, bool baTi, enumBehaviourType after)
    {
        Enter(eGatherState.eSeabedCollect);
        // Sets the super armour flag, which shields gathering from hurts alone: the cast, move and
        // death cases end it with the flag set.
        _hero.actorStateCtrl!.SetBitMaskState(EnumActorState.eBaTi, baTi);
        _pair.Kit.ClearNotices();
        _b.Event(e);
        Assert.Equal(after, _b.GetCurrentState());
        // The flag after the kind is true for an interruption; a change along the chain reports
        // false.
        if (after == enumBehaviourType.eIdle) Assert.Contains("MSG_GATHER_STATE_EXIT 9 true", Told);
    }

    [Theory]
    [InlineData(GatherStateBase.eHallPlayerMove, false)]
    [InlineData(GatherStateBase.ePlayerMove, false)]
    [InlineData(20000u, true)]
    public void Leaving_stands_the_player_at_once_unless_it_is_already_moving(uint common, bool stands)
    {
        Enter(eGatherState.eFlushWater);
        ((RecordingSkillCtrl)_hero.skillCtrl!).curCommonSkillID = common;
        // Cleared after entering, so the list holds what leaving alone does.
        _hero.Calls.Clear();
        _b.ChangeState(enumBehaviourType.eIdle);
        Assert.Equal(stands, _hero.Calls.Contains("NoTransitionStand"));
    }

    [Theory]
    [InlineData(eGatherState.ePick, null, 19976u, 5f)]
    [InlineData(eGatherState.eTakeFlag, null, 0u, 1.8f)]
    [InlineData(eGatherState.eTakeAction, 1, 20005u, 5f)]
    [InlineData(eGatherState.eTakeAction, 10, 20014u, 5f)]
    [InlineData(eGatherState.eTakeAction, 11, 0u, 5f)]
    [InlineData(eGatherState.eTakeAction, null, 0u, 5f)]
    [InlineData(eGatherState.eFishStand, null, 19975u, 2147483648f)]
    [InlineData(eGatherState.eDrunk, null, 20202u, 5f)]
    public void Each_kind_casts_its_skill_for_its_default_time(eGatherState state, int? action, uint skill, float seconds)
    {
        Enter(state, -1f, action);
        // For eTakeAction the skill is 20004 plus the action: 1 gives 20005 and 10 gives 20014.
        // Action 11 or none at all gives 0, yet the sub-state still runs for its 5 s.
        Assert.Equal((skill, seconds), (_gather.mCurState!.mActionId, _gather.mCurState.mStateTime));
        // A number that is no known kind gives no sub-state rather than an exception.
        Assert.Null(_gather.GetSubState((eGatherState)40, 1f));
    }

    [Fact]
    public void The_scripts_steer_gathering_through_the_behaviour_component()
    {
        // Lua sets the fields by name on a blank value, including Interger as it is spelt. The
        // three values again go duration, kind, action: action 3 gives 20004 + 3 = 20007, and 2.5
        // s replaces the default 5.
        _pair.Kit.Lua.State.DoString("""
            local b = LevelActorMgr.Instance:GetActor(1).behaviourCtrl
            local function var(field, v) local s = NS_Actor.StateVar.CreateStateVar(0); s[field] = v; return s end
            b:AddVar(var('Float', 2.5), var('Interger', 8), var('Interger', 3))
            vars = b.LstVar.Count
            b:ChangeState(NS_Actor.enumBehaviourType.eGather)
            """);
        Assert.Equal(3L, Convert.ToInt64(_pair.Kit.Lua.State["vars"]));
        Assert.Equal((20007u, 2.5f), (_gather.mCurState!.mActionId, _gather.mCurState.mStateTime));
    }
}

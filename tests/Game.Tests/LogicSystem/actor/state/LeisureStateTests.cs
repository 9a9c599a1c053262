/*
 * Drives the behaviour state machine of a hero, and in one test of a second player, through
 * swimming, sitting, the spa, furniture use and the fight stance. A test enters a state with
 * ChangeState, acts on it with Event, Stand, Run or an update, and then reads the actor's state
 * bits and the recorded logs: skill calls in Asked, player calls in Calls, script messages in
 * Notices. The logs grow until they are cleared, so a test clears them just before the step it
 * wants to see alone. The move controllers are singletons, which is why Dispose resets them.
 */
using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.actor.state;

/// <summary>Swimming, sitting, the spa, furniture use and the fight stance on a hero and a second player.</summary>
public sealed class LeisureStateTests : IDisposable
{
    readonly PairKit _pair = new();
    readonly PosePlayer _hero;
    readonly BehaviourStateComp _b;
    readonly ActorStateComp _s;

    public LeisureStateTests()
    {
        // The tests read these values back: 120 is the turn speed while swimming, 300 the one set
        // again on leaving the water, and 3 the length of the fight stance.
        _pair.Tables.LoadRows(typeof(GlobalConfig), "id=292 GlobalValue=300", "id=293 GlobalValue=120", "id=300101 GlobalValue=3");
        // The two rows give each furniture user a skill of its own, 20500 and 20600. There is no
        // row 9, which the missing-row case relies on.
        _pair.Tables.LoadRows(typeof(RolePlay), "ID=7 Type=1 Param=20500", "ID=8 Type=2 Param=20600");
        _hero = _pair.Player(1, PairKit.ModelA, hero: true);
        _b = _hero.behaviourCtrl!;
        _s = _hero.actorStateCtrl!;
    }

    public void Dispose()
    {
        // The swim test sets the move type to Rising. A failed assert there would skip its own
        // reset, and the singleton would carry the value into the next test.
        SeabedMoveCtrl.Instance.MoveType = SeabedMove.None;
        MoveCtrl.Instance.OnSeabedMoveEnd();
        _pair.Dispose();
    }

    List<string> Asked => _pair.Kit.Asked;

    /// <summary>
    /// At -45 degrees the share is 1 - 45/90 = 0.5, and at -90, upright, it is 0. 270 is the same
    /// pitch written as a positive angle, so it must give 0 too; -135 lies 45 degrees past upright
    /// and gives 0.5 again. A positive pitch, as in the 45 case, counts as level.
    /// </summary>
    [Theory]
    [InlineData(-90f, 0f)]
    [InlineData(270f, 0f)]
    [InlineData(-45f, 0.5f)]
    [InlineData(-135f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(45f, 1f)]
    public void The_stop_cross_fade_share_follows_the_body_pitch(float x, float share)
        => Assert.Equal(share, SwimState.GetAnglePercent(x), 4);

    [Fact]
    public void Swimming_swaps_the_move_skills_levels_the_body_going_straight_up_and_turns_as_in_water()
    {
        // The test needs the very instance the hero runs, since it sets the stop property and the
        // fade time on it further down.
        var swim = (SwimState)_b.m_lstState.Single(s => s is SwimState);
        _b.ChangeState(enumBehaviourType.eSwim);
        Assert.True(_s.IsBitMaskState(EnumActorState.eSwim));
        Assert.False(_hero.weaponCtrl!.m_showWeapon);
        Assert.Contains("SkillCtrl ChangeCurSkill2Idle", Asked);
        Assert.Equal(120f, MoveCtrl.Instance.AngleSpeed);

        var t = _hero.m_transform!;
        t.localEulerAngles = new Vector3(-60f, 30f, 0f);
        // With yMove set and the way leading straight up, Run has to level the pitch of -60, keep
        // the heading of 30 and cast no swim skill.
        MoveCtrl.Instance.yMove = true;
        MoveCtrl.Instance.OnSeabedMoveByFindWay(Vector3.UnitY);
        Asked.Clear();
        Assert.True(_b.Run());
        Assert.Equal(0f, t.localEulerAngles.X, 3);
        Assert.Equal(30f, t.localEulerAngles.Y, 3);
        Assert.DoesNotContain(Asked, a => a.StartsWith("SkillCtrl CastSkill", StringComparison.Ordinal));

        MoveCtrl.Instance.OnSeabedMoveEnd();
        Assert.True(_b.Walk());
        Assert.Contains("SkillCtrl CastSkill 20100 1", Asked);
        Asked.Clear();
        ((RecordingSkillCtrl)_hero.skillCtrl!).curCommonSkillID = SwimState.eSwimRun;
        // The run skill is already the current one, so Run succeeds without casting it a second
        // time.
        Assert.True(_b.Run());
        Assert.Empty(Asked);

        // standing while rising keeps the pitch and shortens the stop by it; a level body gets the whole cross-fade
        swim.stopSwimProperty = new ActionSkillProperty();
        swim.crossfadeTime = 0.4f;
        ((RecordingSkillCtrl)_hero.skillCtrl!).curCommonSkillID = 0;
        t.localEulerAngles = new Vector3(-45f, 0f, 0f);
        SeabedMoveCtrl.Instance.MoveType = SeabedMove.Rising;
        // The rising body keeps its pitch of -45, a share of 0.5, so the stop fades for 0.4 * 0.5
        // = 0.2.
        Assert.True(_b.Stand());
        Assert.Equal(0.2f, swim.stopSwimProperty.crossFadeTime, 4);
        Assert.Contains("SkillCtrl CastSkill 20102 1", Asked);
        SeabedMoveCtrl.Instance.MoveType = SeabedMove.None;
        // The pitch is still -45 when this call starts. No longer rising, Stand levels the body
        // and the fade is the full 0.4.
        Assert.True(_b.Stand());
        Assert.Equal(0.4f, swim.stopSwimProperty.crossFadeTime, 4);
        Assert.Equal(0f, t.localEulerAngles.X, 3);
        Asked.Clear();
        ((RecordingSkillCtrl)_hero.skillCtrl!).curCommonSkillID = SwimState.eSwimStopRun;
        // As with Run, a stop skill that is already current is not cast again.
        Assert.True(_b.Stand());
        Assert.Empty(Asked);

        _b.ChangeState(enumBehaviourType.eIdle);
        Assert.False(_s.IsBitMaskState(EnumActorState.eSwim));
        Assert.Equal(300f, MoveCtrl.Instance.AngleSpeed);
    }

    [Fact]
    public void The_seat_holds_the_sit_motion_until_another_control_state_or_a_move()
    {
        _b.ChangeState(enumBehaviourType.eInteractSit);
        Assert.True(_s.IsBitMaskState(EnumActorState.eInteractSit));
        Assert.Contains("Play " + InteractSitState.SitMotion, _hero.Calls);
        Assert.Contains("MSG_STOP_AUTO_MOVE", _pair.Kit.Notices);
        Assert.False(_b.IsCanMove());
        _hero.Calls.Clear();
        // Standing on the seat plays the sit motion again and nothing else, hence the comparison
        // with the whole list.
        Assert.True(_b.Stand());
        Assert.Equal(new[] { "Play " + InteractSitState.SitMotion }, _hero.Calls);

        // a stun ends the sit at once: idle, skills to idle, and the hero runs on
        _hero.Calls.Clear();
        // Setting the bit is enough: the sit state listens to state changes, so neither an event
        // nor an update is needed.
        _s.SetBitMaskState(EnumActorState.eFear, true);
        Assert.Equal(enumBehaviourType.eIdle, _b.GetCurrentState());
        Assert.False(_s.IsBitMaskState(EnumActorState.eInteractSit));
        Assert.Contains("Run", _hero.Calls);
        Assert.Contains("MSG_END_HD_SIT", _pair.Kit.Notices);
        Assert.True(_hero.weaponCtrl!.m_showWeapon);

        // no longer listening once left
        _s.SetBitMaskState(EnumActorState.eFear, false);
        _b.ChangeState(enumBehaviourType.eRest);
        _hero.Calls.Clear();
        _s.SetBitMaskState(EnumActorState.eFear, true);
        Assert.DoesNotContain("Run", _hero.Calls);

        _s.SetBitMaskState(EnumActorState.eFear, false);
        _b.ChangeState(enumBehaviourType.eInteractSit);
        _b.Event(BehaviourEvent.eMove);
        Assert.Equal(enumBehaviourType.eIdle, _b.GetCurrentState());
    }

    /// <summary>
    /// Actions 1 to 12 map to 20020 plus the number, so 12 gives 20032. The cases just outside that
    /// range, and -1, give 0, which means no skill.
    /// </summary>
    [Theory]
    [InlineData(0, 0u)]
    [InlineData(1, 20021u)]
    [InlineData(12, 20032u)]
    [InlineData(13, 0u)]
    [InlineData(-1, 0u)]
    public void Spa_action_numbers_map_to_their_skills(int action, uint skill) => Assert.Equal(skill, SpaStateBase.GetSpaSkillID(action));

    [Fact]
    public void The_spa_runs_its_actions_for_their_time_then_restarts_the_default_one_until_left()
    {
        var spa = (SpaStateBase)_b.m_lstState.Single(s => s is SpaStateBase);
        // The duration comes first and the action second, and both must be queued before the
        // change of state. Entering the spa uses them up, so LstVar is empty afterwards.
        _b.AddVar(StateVar.CreateStateVar(2f), StateVar.CreateStateVar(3));
        _b.ChangeState(enumBehaviourType.eSpa);
        Assert.True(_s.IsBitMaskState(EnumActorState.eSpa));
        Assert.Contains("SkillCtrl CastActiveSkillNotSendSrv 20023", Asked);
        Assert.False(_hero.weaponCtrl!.m_showWeapon);
        Assert.Empty(_b.LstVar);

        Asked.Clear();
        spa.Update_Impl(1.5f);
        Assert.Empty(Asked);
        // 1.5 + 0.6 = 2.1 passes the 2 seconds asked for, so the action ends and the default one,
        // with skill 0, starts with the state's own actionTime.
        spa.Update_Impl(0.6f);
        Assert.Equal(new[] { "SkillCtrl CastActiveSkillNotSendSrv 0" }, Asked);
        Assert.Equal(spa.actionTime, spa.mCurState!.mStateTime);

        // a negative duration takes the default; a hit under super armour keeps the spa
        _b.AddVar(StateVar.CreateStateVar(-1f), StateVar.CreateStateVar(5));
        _b.ChangeState(enumBehaviourType.eSpa);
        // Changing to the spa while in it starts it anew. The 5 seconds are the default duration;
        // action 5 shows only in the skill 20025.
        Assert.Equal((20025u, 5f), (spa.mCurState!.mActionId, spa.mCurState.mStateTime));
        _s.SetBitMaskState(EnumActorState.eBaTi, true);
        _b.Event(BehaviourEvent.eSkillHurt);
        Assert.Equal(enumBehaviourType.eSpa, _b.GetCurrentState());
        _s.SetBitMaskState(EnumActorState.eBaTi, false);
        _hero.Calls.Clear();
        _b.Event(BehaviourEvent.eSkillHurt);
        Assert.Equal(enumBehaviourType.eIdle, _b.GetCurrentState());
        Assert.False(_s.IsBitMaskState(EnumActorState.eSpa));
        Assert.Null(spa.mCurState);
        Assert.Contains("NoTransitionStand", _hero.Calls);

        // without its two values the spa only sets its flag, and with no action it goes back to idle
        _b.ChangeState(enumBehaviourType.eSpa);
        Assert.True(_s.IsBitMaskState(EnumActorState.eSpa));
        spa.Update_Impl(0.1f);
        Assert.Equal(enumBehaviourType.eIdle, _b.GetCurrentState());
    }

    [Fact]
    public void Each_furniture_user_keeps_its_own_row_casts_its_skill_and_tells_the_scripts()
    {
        var other = _pair.Player(2, PairKit.ModelB, hero: false);
        _hero.Data.SetIntValue(FurnitureInteractState.U_PLAYER_HOME_FURNITURE_USE_ACTION, 7);
        other.Data.SetIntValue(FurnitureInteractState.U_PLAYER_HOME_FURNITURE_USE_ACTION, 8);
        _b.ChangeState(enumBehaviourType.eFurnitureInteract);
        other.behaviourCtrl!.ChangeState(enumBehaviourType.eFurnitureInteract);
        var mine = (FurnitureInteractState)_b.m_curState!;
        var theirs = (FurnitureInteractState)other.behaviourCtrl.m_curState!;
        // The row has to belong to the state instance. If the two users shared it, the second to
        // enter would overwrite the first one's 7 with 8.
        Assert.Equal((7u, 8u), (mine.s_cfg.ID, theirs.s_cfg.ID));
        Assert.True(_s.IsBitMaskState(EnumActorState.eFurnitureInteract));
        Assert.Single(Asked, a => a == "SkillCtrl CastActiveSkillNotSendSrv 20500");
        Assert.DoesNotContain("SkillCtrl CastActiveSkillNotSendSrv 20600", Asked);
        Assert.Contains("MSG_FURNITURE_EXECUTE_INTERACTION obj 7", _pair.Kit.Notices);
        Assert.True(_b.Stand());
        Assert.Equal(2, Asked.Count(a => a == "SkillCtrl CastActiveSkillNotSendSrv 20500"));

        _s.SetBitMaskState(EnumActorState.eFear, true);
        Assert.Equal(enumBehaviourType.eIdle, _b.GetCurrentState());
        Assert.Contains("MSG_FURNITURE_EXIT_INTERACTION obj 7", _pair.Kit.Notices);
        // Leaving clears only the leaver's row; the other player is still using the furniture with
        // row 8.
        Assert.True(mine.s_cfg.Invalid());
        Assert.Equal(8u, theirs.s_cfg.ID);

        // a missing row is warned about, casts nothing and is not reported
        _s.SetBitMaskState(EnumActorState.eFear, false);
        // The messages of the first use are still in the log and would fail the check at the end.
        _pair.Kit.ClearNotices();
        _hero.Data.SetIntValue(FurnitureInteractState.U_PLAYER_HOME_FURNITURE_USE_ACTION, 9);
        _b.ChangeState(enumBehaviourType.eFurnitureInteract);
        Assert.Contains(_pair.Kit.Engine.Log.Messages, m => m.type == LogType.Warning && m.message.Contains(ActionRules.RolePlayMissing + "9"));
        _b.Event(BehaviourEvent.eMove);
        Assert.DoesNotContain(_pair.Kit.Notices, n => n.StartsWith("MSG_FURNITURE", StringComparison.Ordinal));
    }

    [Fact]
    public void Hits_keep_the_fight_stance_and_the_first_longer_pause_ends_it()
    {
        var ready = (ReadyFightState)_b.m_lstState.Single(s => s is ReadyFightState);
        Assert.Equal(3f, ready.LAST_TIME);
        _b.ChangeState(enumBehaviourType.eReadyFight);
        Assert.True(_s.IsBitMaskState(EnumActorState.eReadyFight));
        // Four pauses of 25 steps make 100, far over the limit, yet the stance holds because each
        // hurt or cast starts the time again.
        for (int i = 0; i < 4; i++)
        {
            _pair.Kit.Engine.Step(25);
            _b.Update();
            _b.Event(i % 2 == 0 ? BehaviourEvent.eSkillHurt : BehaviourEvent.eCastSkill);
            Assert.Equal(enumBehaviourType.eReadyFight, _b.GetCurrentState());
        }
        // The end falls between 29 and 31 steps after the last event, so for 3 seconds a step is
        // about 0.1 seconds.
        _pair.Kit.Engine.Step(29);
        _b.Update();
        Assert.Equal(enumBehaviourType.eReadyFight, _b.GetCurrentState());
        _pair.Kit.Engine.Step(2);
        _b.Update();
        Assert.Equal(enumBehaviourType.eIdle, _b.GetCurrentState());
        Assert.False(_s.IsBitMaskState(EnumActorState.eReadyFight));
    }

    [Fact]
    public void Without_its_global_row_the_stance_lasts_five_seconds()
    {
        // Loading the table again replaces the rows from the constructor, so row 300101 is gone
        // and the fallback of 5 shows.
        _pair.Tables.LoadRows(typeof(GlobalConfig), "id=1 GlobalValue=1");
        Assert.Equal(5f, new ReadyFightState().LAST_TIME);
    }
}

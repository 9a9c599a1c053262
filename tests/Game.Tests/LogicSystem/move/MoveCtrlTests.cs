using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>The movement controller: the stick to a direction, turning, the displacement, permissions, locks, models and speeds.</summary>
public sealed class MoveCtrlTests : IDisposable
{
    readonly ActorKit _kit = new();
    readonly ReportChannel _reports = new();
    readonly MoveCtrl _ctrl = MoveCtrl.Instance;
    readonly TestActor _hero;

    public MoveCtrlTests()
    {
        _hero = _kit.Actor("Player", 1);
        _hero.AddComponent(BaseComponentFactory.New_SkillCtrl());
        _hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        _hero.AddComponent(BaseComponentFactory.New_BehaviourStateComp());
        _hero.GetActorData()!.runSpeed = 5.2f;
        _ctrl.Init(_hero);
        // frames of 0.1 s, so that the frame time is known; past the first 0.1 s, so that a move report may go out
        _kit.Engine.Step(2);
        SeabedMoveCtrl.Instance.MoveType = SeabedMove.None;
    }

    public void Dispose()
    {
        _ctrl.DeInit();
        _reports.Dispose();
        ThirdPersonCameraHall.mainCamera = null;
        SeabedMoveCtrl.Instance.MoveType = SeabedMove.None;
        _kit.Dispose();
    }

    static MovingJoystick Stick(float x, float y) => new() { joystickAxis = new Vector2(x, y) };

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "Stand")]
    public void Only_a_player_input_skill_control_stands_the_hero_when_the_stick_is_released(bool playerInput, string calls)
    {
        var hero = new TestPlayer();
        hero.SetObject(2, new GameObject("hero") { tag = "Player" }, 100000, hero.Data);
        hero.AddComponent(playerInput ? BaseComponentFactory.New_SkillInputCtrl() : BaseComponentFactory.New_SkillCtrl());
        hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        hero.AddComponent(BaseComponentFactory.New_BehaviourStateComp());
        _ctrl.Init(hero);
        Assert.Equal(playerInput, _ctrl.Data.GetSkillCtrl() != null);
        hero.Calls.Clear();
        _ctrl.OnJoystickMove(Stick(1f, 0f));
        _ctrl.OnJoystickMoveEnd(Stick(0f, 0f));
        Assert.Equal(calls, string.Join("|", hero.Calls.Where(c => c is "Run" or "Stand")));
    }

    // (camera yaw or none, stick) -> the stick's direction in the world
    [Theory]
    [InlineData(null, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(null, 0.3f, -0.4f, 0.3f, 0f, -0.4f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, -1f)]
    public void The_stick_turns_into_a_level_world_direction_through_the_camera(float? yaw, float x, float y, float wx, float wy, float wz)
    {
        if (yaw is { } deg)
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.transform.rotation = Quaternion.Euler(30f, deg, 0f);
            ThirdPersonCameraHall.mainCamera = cam;
        }
        _ctrl.OnJoystickMove(Stick(x, y));
        var dir = _ctrl.JiggleDir;
        if (yaw != null) dir = Vector3.Normalize(dir);
        Near(new Vector3(wx, wy, wz), dir);
        Assert.True(_ctrl.JiggleInput);
    }

    [Fact]
    public void A_stick_inside_the_dead_zone_changes_nothing_and_sends_nothing()
    {
        _ctrl.OnJoystickMove(Stick(1e-6f, 0f));
        Assert.Equal(Vector3.Zero, _ctrl.JiggleDir);
        Assert.False(_ctrl.JiggleInput);
        Assert.Empty(_reports.Sent);
    }

    [Fact]
    public void Turning_takes_the_angle_speed_s_fraction_of_a_frame_and_the_frame_s_step_follows_the_move_direction_and_gravity()
    {
        var d = _ctrl.Data;
        d.m_angleSpeed = 45f;
        d.m_curDir = Vector3.UnitZ;
        _ctrl.OnJoystickMove(Stick(1f, 0f));
        // t = 45 / 90 × 0.1
        Near(Vector3.Normalize(new Vector3(0.05f, 0f, 0.95f)), d.m_curDir);
        Near(Vector3.UnitX, d.m_moveDir);
        Assert.Single(_reports.Heroes);

        _ctrl.UpdateMoveState(0.1f);
        Near(new Vector3(0.52f, -2f, 0f), d.m_curPos);
        _ctrl.OnJoystickMoveEnd(Stick(0f, 0f));
        _ctrl.UpdateMoveState(0.1f);
        Near(new Vector3(0f, -2f, 0f), d.m_curPos);
        Assert.Equal((int)MoveState.eStop, _reports.Heroes[^1].Direct!.y);
        _ctrl.yMove = true;
        _ctrl.UpdateMoveState(0.1f);
        Near(Vector3.Zero, d.m_curPos);
    }

    // (model, move lock, direction lock, taunted) -> may move, may turn
    [Theory]
    [InlineData(IMoveModelType.Normal, false, false, false, true, true)]
    [InlineData(IMoveModelType.Normal, true, false, false, false, true)]
    [InlineData(IMoveModelType.Normal, false, true, false, true, false)]
    [InlineData(IMoveModelType.Normal, false, false, true, false, false)]
    [InlineData(IMoveModelType.UpperLowerBody, true, true, false, true, true)]
    [InlineData(IMoveModelType.UpperLowerBody, false, false, true, false, false)]
    public void Permissions_follow_the_skills_locks_in_the_normal_model_and_only_the_states_in_the_upper_lower_model(
        IMoveModelType model, bool moveLock, bool dirLock, bool taunted, bool canMove, bool canTurn)
    {
        _ctrl.ChangeModelByType(model);
        _ctrl.MoveLock = moveLock;
        _ctrl.DirLock = dirLock;
        _hero.actorStateCtrl!.SetBitMaskState(EnumActorState.eBeTaunted, taunted);
        Assert.Equal(canMove, _ctrl.IsCanMove);
        Assert.Equal(canTurn, _ctrl.IsCanChangeDir);
    }

    [Fact]
    public void A_lock_holds_stick_moves_until_its_end_and_a_negative_one_until_cleared()
    {
        float now = Time.time;
        _ctrl.StartLock(0.25f);
        _ctrl.OnJoystickMove(Stick(1f, 0f));
        Assert.Equal(Vector3.Zero, _ctrl.Data.m_moveDir);
        Assert.Empty(_reports.Sent);
        Assert.True(_ctrl.IsInnerLock(now + 0.2f));
        Assert.False(_ctrl.IsInnerLock(now + 0.25f));
        Assert.False(_ctrl.IsLock);
        _ctrl.OnJoystickMove(Stick(1f, 0f));
        Assert.Single(_reports.Heroes);

        _ctrl.StartLock(-1f);
        Assert.True(_ctrl.IsInnerLock(now + 1e6f));
        Messenger.Broadcast<IActor, bool>(MoveCtrl.MSG_PLAYER_BUFF_EFFECTREVIVE, _hero, false);
        Assert.False(_ctrl.IsLock);
    }

    [Fact]
    public void The_upper_lower_model_comes_with_a_stick_while_both_flags_hold_and_leaves_on_release_without_the_skill_s_flag()
    {
        _ctrl.Data.UpperLowerOpen = true;
        _ctrl.OnJoystickMove(Stick(1f, 0f));
        Assert.Equal(IMoveModelType.Normal, _ctrl.CurModel!.Type);
        _ctrl.UpperLowerBodyMove = true;
        _ctrl.OnJoystickMove(Stick(1f, 0f));
        Assert.Equal(IMoveModelType.UpperLowerBody, _ctrl.CurModel!.Type);
        _ctrl.OnJoystickMoveEnd(Stick(0f, 0f));
        Assert.Equal(IMoveModelType.UpperLowerBody, _ctrl.CurModel!.Type);
        _ctrl.UpperLowerBodyMove = false;
        Assert.Equal(IMoveModelType.Normal, _ctrl.CurModel!.Type);
        _ctrl.OnJoystickMove(Stick(1f, 0f));
        _ctrl.UpdateMoveState(0.1f);
        Near(new Vector3(0.52f, -2f, 0f), _ctrl.Data.m_curPos);
    }

    [Fact]
    public void The_underwater_buttons_hold_one_direction_and_give_the_stick_its_vertical_part()
    {
        var seabed = SeabedMoveCtrl.Instance;
        Assert.Equal(new Vector3(3f, 5f, 4f), seabed.AdjustMoveDir(new Vector3(3f, 5f, 4f)));
        var up = new GameObject("up").AddComponent<SeabedVercitalMoveUI>();
        var down = new GameObject("down").AddComponent<SeabedVercitalMoveUI>();
        down.m_moveDir = SeabedVercitalMoveUI.MoveDir.Down;
        _kit.Engine.Step();
        up.ProcessPress(true);
        Assert.Equal(SeabedMove.Rising, seabed.MoveType);
        Assert.True(seabed.BeSeabedMovePress());
        Assert.Equal(new Vector3(0.6f, 1f, 0.8f), seabed.AdjustMoveDir(new Vector3(3f, 5f, 4f)));
        down.ProcessPress(true);
        Assert.Equal(SeabedMove.Diving, seabed.MoveType);
        Assert.Equal(-1f, seabed.AdjustMoveDir(new Vector3(3f, 5f, 4f)).Y);
        // a held button moves the hero each frame: the first move is reported, the release ends it
        _kit.Engine.Step();
        Assert.Equal((int)MoveState.eBegin, _reports.Heroes.Single().Direct!.y);
        up.ProcessUnPress();
        Assert.Equal(SeabedMove.None, seabed.MoveType);
        down.ProcessUnPress();
        _kit.Engine.Step(2);
        Assert.Equal((int)MoveState.eStop, _reports.Heroes[^1].Direct!.y);
    }

    // (calculator, level running, riding, beast, in a fight) -> run speed, walk speed; base 5 and 3, the mount's walk 6;
    // the calculator adds 10 % and one unit a second
    [Theory]
    [InlineData(false, true, false, false, false, 5f, 3f)]
    [InlineData(true, false, false, false, false, 5f, 4.3f)]
    [InlineData(true, true, false, false, false, 6.5f, 4.3f)]
    [InlineData(false, false, true, false, false, 5f, 6f)]
    [InlineData(true, false, true, false, false, 5f, 7.6f)]
    [InlineData(false, false, false, true, false, 2f, 3f)]
    [InlineData(false, false, false, true, true, 5f, 3f)]
    [InlineData(true, true, false, true, true, 6.5f, 4.3f)]
    [InlineData(true, true, false, true, false, 2f, 4.3f)]
    public void Speeds_come_from_the_record_corrected_by_the_calculator_and_a_beast_out_of_a_fight_stands(
        bool calc, bool level, bool riding, bool beast, bool fighting, float run, float walk)
    {
        var a = new TestActor { m_IsBeast = beast };
        a.SetObject(2, new GameObject("a"), 100000, new ActorData());
        a.GetActorData()!.runSpeed = 5f;
        a.GetActorData()!.walkSpeed = 3f;
        if (calc)
        {
            a.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
            a.AttributeCalcCtrl!.SetBuffVal(SpeedComp.ENUM_MOVE_SPEED_CORRECTION, 1000);
            a.AttributeCalcCtrl.SetBuffVal(SpeedComp.ENUM_MOVE_SPEED_CORRECT_VALUE, 10000);
        }
        if (riding)
        {
            var mount = _kit.Actor();
            mount.GetActorData()!.walkSpeed = 6f;
            a.rideActor = mount;
        }
        if (beast)
        {
            var b = (BeastSpeedComp)a.speedCtrl!;
            b.StandSpeed = 2f;
            b.ChangeFightState(fighting);
        }
        // the kernel's own level system, running or not
        Framework.GameKernel.CreateForSkillDesigner();
        try
        {
            ((NS_Level.LevelSys)Framework.GameKernel.GetLevelSys()!).m_isActive = level;
            Assert.Equal(run, a.CurSpeed, 4);
            Assert.Equal(walk, a.WalkSpeed, 4);
            a.CurSpeed = 7f;
            Assert.Equal(beast && !fighting ? 5f : 7f, a.GetActorData()!.runSpeed, 4);
        }
        finally { Framework.GameKernel.Shutdown(); }

        a.RemoveComponent(beast ? ComponentType.COMP_BEASTSPEED_CTRL : ComponentType.COMP_SPEED_CTRL);
        Assert.Null(a.speedCtrl);
        Assert.Equal(5.2f, a.CurSpeed);
        Assert.Equal(4f, a.WalkSpeed);
    }

    [Fact]
    public void The_corrected_speed_adds_the_rate_and_the_value_in_ten_thousandths()
    {
        Assert.Equal(5f, AttrMath.CalcSpeedVal(5f, 396, 395, null));
        Assert.Equal(5f, AttrMath.CalcSpeedVal(5f, 396, 395, new AttrCalcCtrl()));
    }
}

using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>A player kind whose move and stop skills exist and whose animation parameters are recorded.</summary>
public sealed class AnimatedPlayer : TestPlayer
{
    public readonly SkillInfo MoveSkill = new(), StopSkill = new();
    public readonly Dictionary<string, float> Floats = new();

    public override object? GetMoveSkill() => MoveSkill;
    public override object? GetStopMoveSkill() => StopSkill;

    public override bool SetFloatParameter(string name, float value, float dampTime, float deltaTime)
    {
        Floats[name] = value;
        return true;
    }
}

/// <summary>The other-player mover Lua drives by a direction and a speed, and the upper/lower-body blend of the hero.</summary>
public sealed class OtherPlayerMoveTests : IDisposable
{
    readonly ActorKit _kit = new();

    public OtherPlayerMoveTests()
    {
        _kit.RecordSkills();
        _kit.Engine.Step();
    }

    public void Dispose()
    {
        MoveCtrl.Instance.DeInit();
        _kit.Dispose();
    }

    AnimatedPlayer Player(string tag = "Untagged")
    {
        var p = new AnimatedPlayer { gameObject = new GameObject("p") { tag = tag } };
        p.AddComponent(BaseComponentFactory.New_SkillCtrl());
        p.AddComponent(BaseComponentFactory.New_ActorStateComp());
        p.AddComponent(BaseComponentFactory.New_BehaviourStateComp());
        return p;
    }

    int Casts => _kit.Asked.Count(a => a.StartsWith("SkillCtrl CastSkill", StringComparison.Ordinal));

    [Fact]
    public void Move_twice_casts_the_move_skill_once_and_stop_while_standing_casts_nothing()
    {
        var p = Player();
        var mover = p.m_gameObject!.AddComponent<OtherPlayerMoveCtrl>();
        mover.Init(p);
        mover.EnableAnimation = true;
        mover.Stop();
        Assert.Equal(0, Casts);
        mover.Move();
        mover.Move();
        Assert.Equal((1, true), (Casts, mover.IsMoving));
        mover.Stop();
        mover.Stop();
        Assert.Equal((2, false), (Casts, mover.IsMoving));

        // without animation only the flag changes
        mover.EnableAnimation = false;
        mover.Move();
        Assert.Equal((2, true), (Casts, mover.IsMoving));
    }

    [Fact]
    public void A_step_moves_by_direction_times_speed_and_a_zero_direction_stops()
    {
        var p = Player();
        var go = p.m_gameObject!;
        go.AddComponent<MOCTrigger>().enabled = false;
        go.AddComponent<CharacterController>();
        var mover = go.AddComponent<OtherPlayerMoveCtrl>();
        mover.Init(p);
        // the builder links the object to its actor; this bare object is linked by hand
        p.mocTrigger!.mOwnerAcotr = p;
        mover.moveDir = Vector3.UnitX;
        mover.ProcessMove(0.1f);
        // no speed component: the actor's speed 5.2
        Assert.True(mover.IsMoving);
        Assert.Equal(new Vector3(0.52f, 0f, 0f), p.mocTrigger!.m_detaPos);
        mover.moveDir = Vector3.Zero;
        mover.ProcessMove(0.1f);
        Assert.False(mover.IsMoving);
    }

    // the stick's world direction, with the upper body locked on an actor at +x -> the two blend parameters
    [Theory]
    [InlineData(0f, 1f, -1f, 0f)]
    [InlineData(0f, -1f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f, -1f)]
    public void The_legs_blend_against_the_upper_body_by_the_angle_between_stick_and_lock(float sx, float sz, float x, float y)
    {
        var hero = Player("Player");
        var ctrl = MoveCtrl.Instance;
        ctrl.Init(hero);
        ctrl.Data.UpperLowerOpen = true;
        ctrl.UpperLowerBodyMove = true;
        var target = _kit.Actor(id: 9);
        target.AddComponent(BaseComponentFactory.New_ActorStateComp());
        target.SetPosition(new Vector3(5f, 0f, 0f));
        ctrl.ForceDir(Vector3.UnitX, target);

        ctrl.OnJoystickMove(new MovingJoystick { joystickAxis = new Vector2(sx, sz) });

        Assert.Equal(IMoveModelType.UpperLowerBody, ctrl.CurModel!.Type);
        Assert.Equal(x, hero.Floats["xAxis"], 4);
        Assert.Equal(y, hero.Floats["yAxis"], 4);
        Assert.True(Vector3.Distance(Vector3.UnitX, hero.GetDir()) < 1e-4f, $"facing {hero.GetDir()}");
    }

    [Fact]
    public void Scripts_lock_and_turn_the_controller_set_speeds_and_drive_the_other_player_mover()
    {
        var hero = Player("Player");
        hero.AddComponent(BaseComponentFactory.New_SpeedComp());
        MoveCtrl.Instance.Init(hero);
        LevelActorMgr.Instance.AddActor(hero, 1);
        var beast = new TestBeast { gameObject = new GameObject("b") };
        beast.AddComponent(BaseComponentFactory.New_BeastSpeedComp());
        LevelActorMgr.Instance.AddActor(beast, 2);
        var other = Player();
        var mover = other.m_gameObject!.AddComponent<OtherPlayerMoveCtrl>();
        mover.Init(other);
        _kit.Lua.State["mover"] = mover;
        _kit.Lua.State.DoString("""
            local V = System.Numerics.Vector3
            local m = MoveCtrl.Instance
            m.MoveLock = true
            m.AngleSpeed = 360
            m:StartLock(-1)
            locked = m.IsLock
            m:ClearLock()
            m:ChangeModelByType(IMoveModelType.UpperLowerBody)
            m:SetSyncFrequency(0.3)
            local hero = LevelActorMgr.Instance:GetActor(1)
            hero.speedCtrl:SetSpeed(6)
            heroSpeed = hero.speedCtrl:GetSpeed()
            local beast = LevelActorMgr.Instance:GetActor(2)
            beast.speedCtrl.StandSpeed = 1.5
            beast.speedCtrl:ChangeFightState(false)
            beastSpeed = beast.speedCtrl:GetSpeed()
            mover.EnableAnimation = true
            mover.moveDir = V(0, 0, -1)
            mover:Move()
            moving = mover.IsMoving
            """);
        var ctrl = MoveCtrl.Instance;
        Assert.Equal((true, 360f, false, IMoveModelType.UpperLowerBody, 0.3f), (ctrl.MoveLock, ctrl.AngleSpeed, ctrl.IsLock, ctrl.CurModel!.Type, ctrl.Data.MoveSyncCtrl!.m_syncFrequency));
        Assert.Equal(true, _kit.Lua.State["locked"]);
        Assert.Equal(6.0, Convert.ToDouble(_kit.Lua.State["heroSpeed"]), 4);
        Assert.Equal(1.5, Convert.ToDouble(_kit.Lua.State["beastSpeed"]), 4);
        Assert.Equal(true, _kit.Lua.State["moving"]);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, other.GetDir()) < 1e-4f);
    }
}

using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Framework;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>The world camera's moves of its own: fight framing, swing back, attack-target swing and the distance revert.</summary>
public sealed class WorldCameraAutoTests
{
    static (FullView3DCamera world, GameObject hero) World()
    {
        var hero = new GameObject("hero");
        var hall = CameraKit.Driver(enumCamera.FullView3D, hero);
        var w = (FullView3DCamera)hall.GetCurCamera()!;
        w.StopSlideToTarDistance();
        return (w, hero);
    }

    /// <summary>Places the camera at a yaw (the root moves on the next frame) with nothing steering.</summary>
    static void Place(CameraKit kit, FullView3DCamera w, float yaw)
    {
        w.yawAngle = w.targetYawAngle = yaw;
        w.ResetSmoothTarget();
        w.isAutoMoving = false;
        kit.Engine.Step();
    }

    [Theory]
    // pitch, distance before → whether the fight framing steers the pitch, slides the distance
    [InlineData(10f, 8f, true, true)]
    [InlineData(25f, 15f, false, false)] // already higher and farther: nothing moves
    public void Getting_ready_to_fight_pulls_the_camera_out_and_up_but_never_in_or_down(float pitch, float dis, bool steers, bool slides)
    {
        using var kit = new CameraKit();
        var (w, _) = World();
        (w.isFarAwayOnFighting, w.fightRePitchAngle, w.theFastDistance) = (true, 20f, 14f);
        w.pitchAngle = w.targetPitchAngle = pitch;
        w.SetDistance(dis, false);
        w.StopSlideToTarDistance();
        w.OnSkillStateChange(new TestActor { m_IsHero = true }, EnumActorState.eReadyFight, true);
        Assert.Equal(steers, !w.isStopSmoothTarAngle);
        Assert.Equal(slides, !w.isStopSlideToTarDistance);
        Assert.True(w.thirdTemp!.isFightState);
    }

    [Fact]
    public void The_swing_back_opens_a_first_window_after_its_delay_then_short_windows_at_the_heartbeat()
    {
        using var kit = new CameraKit(frameDelta: 0.1f);
        var (w, _) = World();
        Place(kit, w, 40f);
        w.pitchAngle = w.targetPitchAngle = 35f;
        w.aiMovePlayerAngleBack = true;
        w.AutoMovePlayerBack();
        var opened = new List<int>();
        for (int frame = 1; frame <= 40; frame++)
        {
            uint before = w.autoMoveChecknum;
            kit.Engine.Step();
            if (w.autoMoveChecknum != before) opened.Add(frame);
            if (frame == 4)
            {
                // the first window: behind the hero (heading 0), lowered to the configured pitch
                Assert.Equal((-90f, 20f), (w.targetYawAngle, w.targetPitchAngle));
            }
        }
        // 0.2 s of delay, then a window every 1.5 s (one frame of the step that opens it)
        Assert.Equal(new[] { 4, 20, 36 }, opened);
        w.StopAutoMovePlayerBack();
        kit.Engine.Step(20);
        Assert.Equal(3u, w.autoMoveChecknum);
    }

    [Theory]
    // yaw off behind the hero, pitch and yaw rules on → whether a later window steers, and to which yaw
    [InlineData(50f, true, -45f)]
    [InlineData(-50f, true, -135f)]
    [InlineData(40f, false, 0f)]
    public void Later_windows_bring_the_camera_to_the_edge_of_the_cone_behind_the_hero(float off, bool steers, float yaw)
    {
        using var kit = new CameraKit(frameDelta: 0.1f);
        var (w, _) = World();
        Place(kit, w, -90f + off);
        w.aiMovePlayerAngleBack = w.isAutoMoving = true;
        (w.autoMoveChecknum, w.autoMoveTargetLeftTime, w.autoMoveTargetCheckTime) = (2, 0.2f, 1f);
        w.AutoMoveTargetBack();
        Assert.Equal(steers, !w.isStopAutoMoveToTagAngle);
        if (steers) Assert.Equal(yaw, w.targetYawAngle, 2);

        // with no pitch and no yaw rule the later windows do nothing, and take no time off
        w.ResetSmoothTarget();
        (w.autoMoveRePitchAngle, w.isAutoMoveReYawAngle, w.autoMoveTargetLeftTime) = (0f, false, 0.2f);
        w.AutoMoveTargetBack();
        Assert.True(w.isStopAutoMoveToTagAngle);
        Assert.Equal(0.2f, w.autoMoveTargetLeftTime);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(80f, false)]
    public void An_attack_target_far_out_of_view_swings_the_camera_so_it_comes_in_beside_the_hero(float angle, bool swings)
    {
        using var kit = new CameraKit(frameDelta: 0.1f);
        var (w, _) = World();
        Place(kit, w, 180f); // the camera on -x, looking along +x
        var foe = new TestActor();
        foe.SetObject(9, new GameObject("foe"), 1, new ActorData());
        foe.m_transform!.position = 5f * new Vector3(MathF.Cos(angle * Mathf.Deg2Rad), 0, MathF.Sin(angle * Mathf.Deg2Rad));
        w.EnterAttackTargetCamera(foe);
        Assert.Equal(swings, !w.isStopAttackToTagAngle);
        // the far side of the hero is 280; of its two candidates 235 is nearer the current 180
        if (swings) Assert.Equal(235f, w.targetYawAngle, 2);
    }

    /// <summary>Global rows: the attack delay 0.5 s, the revert delay 1 s, the slide rate 1.5, and a pitch 60 / distance 30 pair for the no-swing rule.</summary>
    static TableKit Globals(CameraKit kit)
    {
        var tables = new TableKit(kit.Engine);
        tables.Load("dataconfig_globalconfig", "id:uint32\tGlobalValue:uint32\tGlobalArry:uint32[]\tTime:string[]\n"
            + "9\t0\t[60,3000]\t[]\n1603050\t1000\t[]\t[]\n1603051\t150\t[]\t[]\n1603055\t500\t[]\t[]\n");
        ConfigUtils.UnloadCfg();
        return tables;
    }

    static ActorStateComp AutoFight()
    {
        var comp = new ActorStateComp();
        comp.SetFightState(eFightState.eAutoFight, true);
        return comp;
    }

    static void Tick(CameraKit kit, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            kit.Engine.Step();
            GlobalTimer.Instance.Update();
        }
    }

    [Fact]
    public void Only_the_last_attack_target_within_the_delay_is_decided_a_full_delay_after_it_came()
    {
        using var kit = new CameraKit(frameDelta: 0.1f);
        using var tables = Globals(kit);
        var (w, _) = World();
        Place(kit, w, 180f);
        w.noAttackCameraParam = ConfigUtils.GetGlobalConfig(9).GlobalArry;
        w.heroComp = AutoFight();
        var foe = new TestActor();
        foe.SetObject(66, new GameObject("foe"), 1, new ActorData());
        foe.m_transform!.position = new Vector3(-5, 0, 1);
        LevelActorMgr.Instance.AddActor(foe, 66);
        try
        {
            w.OnAttackTargetChange(55, false);
            Tick(kit, 3);
            w.OnAttackTargetChange(66, false);
            Tick(kit, 3);
            w.OnAttackTargetChange(66, false); // the pending target again: the delay goes on
            Tick(kit, 1);
            Assert.Equal(66ul, w._targetActorID);
            Assert.True(w.isStopAttackToTagAngle);
            Tick(kit, 2);
            Assert.Equal(0ul, w._targetActorID);
            Assert.False(w.isStopAttackToTagAngle);

            // out of auto fight nothing is taken
            w.heroComp = new ActorStateComp();
            w.OnAttackTargetChange(66, false);
            Assert.Equal(0ul, w._targetActorID);
        }
        finally
        {
            LevelActorMgr.Instance.RemoveActor(66);
        }
    }

    [Fact]
    public void Very_close_in_auto_fight_the_camera_slides_back_to_the_preset_after_the_delay_unless_handled()
    {
        using var kit = new CameraKit(frameDelta: 0.1f);
        using var tables = Globals(kit);
        var (w, _) = World();
        w.camseraSC = new CameraSceneCfg { config = new cameraConfig { distanceArray = new uint[] { 12, 12, 12, 12 } } };
        w.heroComp = AutoFight();
        w.SetDistance(4f, false);
        Assert.True(w.beStartTimer);
        Tick(kit, 5);
        w.SetIsFreshZoom(true); // the player takes the camera: the timer goes
        Assert.False(w.beStartTimer);
        w.SetIsFreshZoom(false); // handling ends still close: a new full delay
        Assert.True(w.beStartTimer);
        w.StopFingeProtectedTimer();
        Tick(kit, 9);
        Assert.True(w.isStopSlideToTarDistance);
        Tick(kit, 3);
        Assert.False(w.beStartTimer);
        Assert.Equal((false, 12f, 12f), (w.isStopSlideToTarDistance, w.targetDistance, w.distanceDefault));
    }
}

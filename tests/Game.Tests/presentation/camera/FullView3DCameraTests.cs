/*
 * Drives the world camera through a CameraKit driver and checks which model holds the camera,
 * where a pose switch lands, what the modes, presets and settings record write to it, and when the
 * hero's layer is hidden. Tests that need just the camera take it from World(), which also swaps
 * in recording models; tests of hall calls take the hall from CameraKit.Driver and cast its
 * current camera. The second class steps whole engine frames with scripted wheel input, because
 * the glide under test begins on the frame after the wheel stops. Some tests write static state
 * such as the shared scene settings and the culling mask, so they set what they depend on before
 * acting.
 */
using Engine;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>The world camera's model arbitration, pose switch with its per-level memory, and temporary field of view.</summary>
public sealed class FullView3DCameraTests : IDisposable
{
    /// <summary>A model that records whether it was exited or only marked not running.</summary>
    sealed class Model : ICameraModel
    {
        /// <summary>
        /// Tells an exit from a pause: both leave m_IsRunning false, but a paused model keeps a
        /// count of 0.
        /// </summary>
        public int Exits;

        public Model(ICameraModelType type) => m_cameraModelType = type;

        public override void ExitModel()
        {
            Exits++;
            // The real exit still has to run, since the tests also read the running flag it leaves
            // behind.
            base.ExitModel();
        }
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no kit or hero is shared
    /// between rows. Field initialisers run in textual order, which puts the kit in place before
    /// the hero is created.
    /// </summary>
    readonly CameraKit _kit = new(frameDelta: 0.1f);
    readonly GameObject _hero = new("hero");

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Takes the current camera from a fresh driver and replaces its FastRun, EnemyLock and Skill
    /// models. Normal is not replaced, so a cast to Model holds for those three types alone. Each
    /// model is initialised with the camera before it goes into the dictionary, as the camera may
    /// run it from then on.
    /// </summary>
    FullView3DCamera World()
    {
        var hall = CameraKit.Driver(enumCamera.FullView3D, _hero);
        var w = (FullView3DCamera)hall.GetCurCamera()!;
        foreach (var type in new[] { ICameraModelType.FastRun, ICameraModelType.EnemyLock, ICameraModelType.Skill })
        {
            var m = new Model(type);
            m.Initialize(w);
            w.m_additionalModelDic![type] = m;
        }
        return w;
    }

    /// <summary>
    /// The columns are the running model, the requested one, whether the request is accepted, the
    /// type that holds the camera afterwards, and how often the running model was exited. EnemyLock
    /// over FastRun is accepted and exits FastRun once, while Skill over EnemyLock is accepted with
    /// 0 exits. Asking for the type that already runs is refused.
    /// </summary>
    [Theory]
    [InlineData(ICameraModelType.Normal, ICameraModelType.FastRun, true, ICameraModelType.FastRun, 0)]
    [InlineData(ICameraModelType.FastRun, ICameraModelType.EnemyLock, true, ICameraModelType.EnemyLock, 1)]
    [InlineData(ICameraModelType.EnemyLock, ICameraModelType.FastRun, false, ICameraModelType.EnemyLock, 0)]
    [InlineData(ICameraModelType.EnemyLock, ICameraModelType.EnemyLock, false, ICameraModelType.EnemyLock, 0)]
    [InlineData(ICameraModelType.EnemyLock, ICameraModelType.Skill, true, ICameraModelType.Skill, 0)] // the lock is kept, only paused
    [InlineData(ICameraModelType.Skill, ICameraModelType.EnemyLock, false, ICameraModelType.Skill, 0)]
    [InlineData(ICameraModelType.Skill, ICameraModelType.Normal, true, ICameraModelType.Normal, 1)]
    public void The_higher_model_takes_the_camera_and_normal_gives_it_back(
        ICameraModelType running, ICameraModelType requested, bool accepted, ICameraModelType after, int exitsOfRunning)
    {
        var w = World();
        // The camera begins in Normal, so that row needs no setup. For the others the setup
        // request must itself succeed, or the row would start from the wrong model.
        if (running != ICameraModelType.Normal) Assert.True(w.TryRunAdditionalModel(running));
        // Null for Normal, which has no recording model; the exit checks at the end are then
        // skipped.
        var first = running != ICameraModelType.Normal ? (Model)w.m_additionalModelDic![running] : null;

        Assert.Equal(accepted, w.TryRunAdditionalModel(requested));
        Assert.Equal(after, w.m_curModelType);
        // The type and the model object have to change together, so the current model is compared
        // by reference with the one looked up for that type.
        Assert.Same(w.TryGetAdditionModel(after), w.m_curModel);
        if (first == null) return;
        Assert.Equal(exitsOfRunning, first.Exits);
        // A refused request leaves the first model running. An accepted one stops it, whether it
        // was exited (FastRun under EnemyLock) or just paused (EnemyLock under Skill).
        Assert.Equal(!accepted, first.m_IsRunning);
    }

    [Fact]
    public void Leaving_the_world_camera_exits_the_running_model_and_drops_them_all()
    {
        var w = World();
        w.TryRunAdditionalModel(ICameraModelType.FastRun);
        // The model is fetched before UnInitialize, because the dictionary that holds it is null
        // afterwards.
        var fast = (Model)w.m_additionalModelDic![ICameraModelType.FastRun];
        w.UnInitialize();
        Assert.Equal(1, fast.Exits);
        Assert.Null(w.m_additionalModelDic);
        Assert.Equal(ICameraModelType.Normal, w.m_curModelType);
        Assert.False(w.GetCanChangeCameraPreMode());
    }

    /// <summary>
    /// The camera starts at pitch 20 and distance 11, so a row that expects 20 and 11 expects no
    /// immediate move. With smooth 0 the asked 30 and 8 apply at once, unless the level remembers
    /// 40 and 12, which replace them. A remembered 80 and 50 falls outside the limits and the asked
    /// pose is used.
    /// </summary>
    [Theory]
    // smooth, pitch, yaw, distance, remembered (pitch, distance) or none → pitch, distance and whether it moved at once
    [InlineData(0, 30f, 0f, 8f, null, null, 30f, 8f, true)]
    [InlineData(0, 0f, 0f, 0f, null, null, 20f, 11f, true)] // zeros keep the current pose
    [InlineData(0, 30f, 0f, 8f, 40f, 12f, 40f, 12f, true)] // the level's memory wins inside the limits
    [InlineData(0, 30f, 0f, 8f, 80f, 50f, 30f, 8f, true)] // ... and is ignored outside them
    [InlineData(1, 30f, 0f, 8f, null, null, 20f, 11f, false)] // smooth: steers there
    [InlineData(2, 30f, 0f, 8f, null, null, 20f, 11f, false)] // no movement at all
    public void A_switch_moves_to_the_pose_at_once_or_smoothly_and_always_keeps_the_distance_as_chosen(
        int smooth, float pitch, float yaw, float dis, float? keptPitch, float? keptDis, float pitchAfter, float disAfter, bool atOnce)
    {
        var w = World();
        // Remembered poses are keyed by level type, so this must match the key written on the next
        // line for the memory to be found.
        w.levelType = 3;
        // Remembered pitch and distance come as a pair in the rows, so testing the pitch alone is
        // enough before reading the distance.
        if (keptPitch != null) w.tsDic[3] = new FingerBaseCamera.CameraTsParam(keptPitch.Value, keptDis!.Value, 0f);
        w.CameraSwitchExcute(smooth, pitch, yaw, dis, 3.5f, false);
        Assert.Equal(pitchAfter, w.pitchAngle);
        Assert.Equal(disAfter, w.distance);
        Assert.Equal(atOnce, w.isStopTiggerInitCameraMove);
        // The default distance is set in every smooth mode, even where the camera does not move. A
        // remembered distance within the maximum wins (12), an asked 0 keeps 11, and otherwise the
        // asked value counts: with smooth 2 the camera stays at 11 while the default becomes 8.
        float wanted = keptDis is { } k && k <= w.maxDistance ? k : dis == 0f ? 11f : dis;
        Assert.Equal(wanted, w.distanceDefault);
        // Steering shows in the target pitch, which is already 30 while the actual pitch is still
        // 20, and in the cleared stop flag that lets the distance slide.
        if (smooth == 1) Assert.Equal((30f, false), (w.targetPitchAngle, w.isStopSlideToTarDistance));
    }

    /// <summary>
    /// A yaw argument of 1 is a marker and not an angle. Yaw -90 is behind an unturned hero, so a
    /// hero turned by 30 degrees gives -90 - 30 = -120.
    /// </summary>
    [Fact]
    public void Yaw_one_means_behind_the_hero_when_the_settings_let_the_yaw_change()
    {
        var w = World();
        _hero.transform.rotation = Quat.Euler(0f, 30f, 0f);
        w.camseraSC = new CameraSceneCfg { config = new cameraConfig { needChange = true } };
        w.CameraSwitchExcute(0, 25f, 1f, 9f, 3.5f, false);
        Assert.Equal(-120f, w.yawAngle, 3);
        // With needChange off the asked yaw of 60 is ignored and the angle stays at -120 from the
        // switch before, while the same call may still set pitch and distance.
        w.camseraSC.config.needChange = false;
        w.CameraSwitchExcute(0, 25f, 60f, 9f, 3.5f, false);
        Assert.Equal(-120f, w.yawAngle, 3);
    }

    [Fact]
    public void A_temporary_field_of_view_is_given_back_unless_someone_else_changed_it()
    {
        var w = World();
        var cam = w.m_camera!;
        w.SetTempFieldOfView(70f);
        // A second temporary value must not overwrite the saved one: realFov stays at the 60 from
        // before the first call and does not become 70.
        w.SetTempFieldOfView(75f);
        Assert.Equal((75f, 60f, 60f), (cam.fieldOfView, w.realFov, w.GetRealFieldOfView()));
        w.SetOverTempFieldOfView();
        Assert.Equal(60f, cam.fieldOfView);
        Assert.False(w.isTempFov);

        w.SetTempFieldOfView(70f);
        // The camera now shows 50 and not the temporary 70, which counts as a change by someone
        // else. The next temporary value is not applied, and ending it leaves 50 instead of
        // bringing back the saved 60.
        cam.fieldOfView = 50f;
        w.SetTempFieldOfView(75f);
        Assert.Equal(50f, cam.fieldOfView);
        w.SetOverTempFieldOfView();
        Assert.Equal(50f, cam.fieldOfView);
        // The bookkeeping is cleared even though nothing was given back, so a later temporary
        // value starts from a clean record.
        Assert.Equal((false, 0f, 0f), (w.isTempFov, w.tempFov, w.realFov));
    }

    [Fact]
    public void The_modes_set_their_permissions_and_the_custom_view_keeps_its_pitch()
    {
        var w = World();
        // Set before the mode change because the custom view takes over the current pitch, both as
        // its own stored pitch and as the steering target. The target yaw goes to 0 at the same
        // time.
        w.pitchAngle = 33f;
        w.ChangeCameraMode(CameraMode.CameraCustom2_5D, true);
        Assert.Equal((CameraMode.CameraCustom2_5D, false, true), (w.currCameraType, w.isCanPitchAngle, w.isXmove));
        Assert.Equal((33f, 33f, 0f, 3f), (w.r2_5DpitchAngle, w.targetPitchAngle, w.targetYawAngle, w.moveSpeedSmooth));
        // Going back to the 3D mode must return the pitch and zoom permissions, as the custom view
        // has taken pitch away.
        w.ChangeCameraMode(CameraMode.Camera3D, false);
        Assert.Equal((CameraMode.Camera3D, true, true, true), (w.currCameraType, w.isCanPitchAngle, w.isCanFingerZoom, w.isYmove));
    }

    /// <summary>
    /// Gives a new record on each call, so a test may change it without touching another. The
    /// arrays are indexed by preset number: preset 1 has pitch 20 and distance 6. A last pitch of 0
    /// leaves the fourth preset unconfigured. The fixation deviations are in hundredths, so 120
    /// reaches the camera as 1.2 and -150 as -1.5.
    /// </summary>
    static cameraConfig Settings() => new()
    {
        fov = 55, fovLock = 40, fixationPointDeviation = 120, fixationPointDeviationLock = -150,
        pitchAngleLock = 35, yawAngleLock = 50, distanceLock = 9,
        pitchAngleArray = new[] { 10, 20, 30, 0 }, yawAngleArray = new[] { 0, 0, 0, 0 }, distanceArray = new uint[] { 5, 6, 7, 8 },
    };

    /// <summary>
    /// In the last row preset 1 is asked, but a pitch of 40 at index 3 makes the camera take preset
    /// 3 with its distance of 8.
    /// </summary>
    [Theory]
    // asked preset, configured pitch of preset 3 → pitch, distance and preset taken
    [InlineData(1, 0, 20f, 6f, 1u)]
    [InlineData(2, 0, 30f, 7f, 2u)]
    [InlineData(1, 40, 40f, 8f, 3u)] // a configured fourth preset wins whatever is asked
    public void A_preset_steers_to_the_settings_pitch_and_distance_keeping_the_yaw(int asked, int pitch3, float pitch, float dis, uint taken)
    {
        var hall = CameraKit.Driver(enumCamera.FullView3D, _hero);
        var w = (FullView3DCamera)hall.GetCurCamera()!;
        (w.minDistance, w.maxDistance, w.targetYawAngle) = (1f, 30f, -70f);
        // The preset is read from the shared scene settings, so the record has to be in place
        // there before ChangePreCamera is called.
        var cfg = Settings();
        cfg.pitchAngleArray![3] = pitch3;
        CameraSceneCfg.getCameraSceneCfg().config = cfg;
        hall.ChangePreCamera((uint)asked, true);
        // The yaw target stays at -70 although the settings hold 0 for each preset, so a zero
        // there does not turn the camera.
        Assert.Equal((taken, pitch, -70f, 3f), (w.currPreIndex, w.targetPitchAngle, w.targetYawAngle, w.moveSpeedSmooth));
        Assert.Equal(dis, w.GetTargetDistance());
        Assert.Equal(55f, w.m_camera!.fieldOfView);
        Assert.Equal(1.2f, w.lookPointOffsetValue, 4);
    }

    [Fact]
    public void The_locked_view_turns_off_every_gesture_and_moves_to_the_lock_pose_with_its_own_field_of_view()
    {
        var hall = CameraKit.Driver(enumCamera.FullView3D, _hero);
        var w = (FullView3DCamera)hall.GetCurCamera()!;
        (w.minDistance, w.maxDistance) = (1f, 30f);
        // Must come before the mode change, which reads the lock pose, the lock field of view and
        // the lock offset from this shared record.
        CameraSceneCfg.getCameraSceneCfg().config = Settings();
        hall.Change2DAnd3DCamera(CameraMode.CameraLock2_5D, true);
        Assert.Equal((CameraMode.CameraLock2_5D, false, false, false, false, false),
            (w.currCameraType, w.isCanPitchAngle, w.isCanFingerZoom, w.isCanFingerMove, w.isXmove, w.isYmove));
        // Pitch 35, yaw 50 and distance 9 are the lock values of the record. The steering speed is
        // 6 here, against 3 for a preset or the custom view.
        Assert.Equal((35f, 50f, 6f, 9f), (w.targetPitchAngle, w.targetYawAngle, w.moveSpeedSmooth, w.GetTargetDistance()));
        Assert.Equal(40f, w.m_camera!.fieldOfView);
        Assert.Equal(-1.5f, w.lookPointOffsetValue, 4);

        // Leaving the lock has to undo both halves: the gestures come back, and the field of view
        // and look offset return to the unlocked 55 and 1.2.
        hall.Change2DAnd3DCamera(CameraMode.Camera3D, true);
        Assert.Equal((CameraMode.Camera3D, true, true), (w.currCameraType, w.isCanPitchAngle, w.isCanFingerMove));
        Assert.Equal(55f, w.m_camera!.fieldOfView);
        Assert.Equal(1.2f, w.lookPointOffsetValue, 4);
    }

    /// <summary>
    /// Both rows load the same record. The mode decides just which field of view and look offset
    /// are taken: 55 and 1.2 unlocked, 40 and -1.5 locked.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_record_lands_on_the_camera_scaled_as_stored(bool locked)
    {
        var w = World();
        // The mode is set before the settings are loaded, since InitCommonCameraConfig picks
        // between the two pairs by the current mode.
        if (locked) w.ChangeCameraMode(CameraMode.CameraLock2_5D, false);
        // The record's lock pitch is set to 0 below, and a zero keeps what the camera already has,
        // so 12 must survive the load.
        w.pitchAngleLock2_5d = 12f;
        var cfg = Settings();
        (cfg.pitchAngleLock, cfg.minPitchAngle, cfg.maxPitchAngle, cfg.minDistance, cfg.maxDistance) = (0, -10, 70, 2, 16);
        (cfg.autoMoveDelay, cfg.autoMoveHeartbeat, cfg.autoMoveSpeed, cfg.AutoFocusSpeed, cfg.noAutoFocusDistance) = (300u, 2500u, 1800u, 900u, 450u);
        (cfg.battleToDistance, cfg.autoMoveRePitchAngle, cfg.isAutoMoveReYawAngle, cfg.isUseFeature, cfg.isNeedTs) = (13u, -5, 0u, 2u, 4u);
        (cfg.countDown, cfg.zoomSpeed, cfg.autoFocusHorizontalAngle) = (3.5f, 0.4f, 60u);
        w.camseraSC = new CameraSceneCfg { config = cfg };
        w.InitCommonCameraConfig();
        Assert.Equal(locked ? 40f : 55f, w.m_camera!.fieldOfView);
        Assert.Equal(locked ? -1.5f : 1.2f, w.lookPointOffsetValue, 4);
        Assert.Equal((9f, 12f, -10f, 70f), (w.distanceLock2_5d, w.pitchAngleLock2_5d, w.minPitchAngle, w.maxPitchAngle));
        // These four are stored in thousandths: 300 becomes 0.3 and 2500 becomes 2.5. The division
        // is not exact in floats, hence the comparer.
        Assert.Equal((0.3f, 2.5f, 1.8f, 0.9f), (w.autoMoveTargetEnterDelay, w.autoMoveTargetSpace, w.autoMoveTargetSpeed, w.attackAngleSpeed), new Near());
        // This distance is stored in hundredths, unlike the four values above: 450 becomes 4.5.
        Assert.Equal(4.5f, w.noAttackDistance, 4);
        Assert.Equal((13f, -5f, false), (w.theFastDistance, w.autoMoveRePitchAngle, w.isAutoMoveReYawAngle));
        // The relative distance is derived from the limits: 16 - 2 = 14.
        Assert.Equal((2f, 16f, 14f), (w.minDistance, w.maxDistance, w.relativeDistance));
        // An isUseFeature of 2 gives false, so the flag is not a plain test for non-zero. The
        // isNeedTs value of 4 arrives as the level type, which is the key of the remembered poses.
        Assert.Equal((false, 4u, 3.5f, 0.4f, 60u), (w.isUseFeature, w.levelType, w.superposition, w.zoomSpeed, w.attackhorizontalAngle));
    }

    /// <summary>
    /// Compares four floats at once within 0.0001, so that scaled settings can be checked as one
    /// tuple.
    /// </summary>
    sealed class Near : IEqualityComparer<(float, float, float, float)>
    {
        static bool Eq(float a, float b) => Math.Abs(a - b) < 1e-4f;
        public bool Equals((float, float, float, float) a, (float, float, float, float) b)
            => Eq(a.Item1, b.Item1) && Eq(a.Item2, b.Item2) && Eq(a.Item3, b.Item3) && Eq(a.Item4, b.Item4);
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode((float, float, float, float) v) => 0;
    }

    [Fact]
    public void Coming_very_close_hides_the_hero_layer_and_moving_off_or_leaving_the_camera_shows_it_again()
    {
        // The layer names must be registered before NameToLayer looks up the hero layer, or the
        // bit tested below would not be the hero's.
        GameLayers.Apply();
        // This mask is static, so it is cleared before the test and again at its end to keep one
        // run from affecting the next.
        Util.originCullingMask = 0;
        var hall = CameraKit.Driver(enumCamera.FullView3D, _hero);
        var w = (FullView3DCamera)hall.GetCurCamera()!;
        var cam = ThirdPersonCameraHall.mainCamera!;
        int bit = 1 << LayerMask.NameToLayer("Hero");
        (w.minDistance, w.maxDistance, w.hideHeroDistance) = (0.5f, 30f, 2f);

        // The hide distance is 2, so 1.5 takes the hero's bit out of the mask and 5 puts it back.
        w.SetDistance(1.5f, false);
        Assert.Equal((0, true), (cam.cullingMask & bit, w.isHideHeroLayer));
        w.SetDistance(5f, false);
        Assert.Equal((bit, false), (cam.cullingMask & bit, w.isHideHeroLayer));

        // Hides the layer again so that the camera is left while it is hidden; without a restore
        // on leaving, the hero would stay invisible for the next camera.
        w.SetDistance(1f, false);
        hall.ChangeCamera(enumCamera.Inertial);
        Assert.Equal((bit, false), (cam.cullingMask & bit, w.isHideHeroLayer));

        // a layer someone else hid is neither claimed nor shown again
        hall.ChangeCamera(enumCamera.FullView3D);
        // The bit is cleared from outside before the camera comes close. The camera then leaves
        // its own flag false, and moving off to 5 does not show a layer it did not hide.
        cam.cullingMask &= ~bit;
        w.SetDistance(1f, false);
        w.SetDistance(5f, false);
        Assert.Equal((0, false), (cam.cullingMask & bit, w.isHideHeroLayer));
        Util.originCullingMask = 0;
    }
}

/// <summary>The glide after a pinch, driven through the driver's own input as a player's wheel turns it.</summary>
public sealed class PinchGlideTests
{
    /// <summary>
    /// The glide is measured from the distance at the moment the pinch ends. After a forward notch
    /// the world camera's target is that distance minus 1, and the role camera's is that distance
    /// minus 0.2.
    /// </summary>
    [Theory]
    // one wheel notch forward pinches in, back pinches out; the world camera glides 1 on, the role camera 0.2
    [InlineData(enumCamera.FullView3D, 1f, -1f)]
    [InlineData(enumCamera.FullView3D, -1f, 1f)]
    [InlineData(enumCamera.CreateRole, 1f, -0.2f)]
    [InlineData(enumCamera.CreateRole, -1f, 0.2f)]
    public void When_the_pinch_ends_the_camera_glides_on_in_its_direction(enumCamera kind, float notch, float glide)
    {
        using var kit = new CameraKit();
        var hall = CameraKit.Driver(kind, new GameObject("hero"));
        var cam = (FingerBaseCamera)hall.GetCurCamera()!;
        (cam.minDistance, cam.maxDistance) = (1f, 30f);
        cam.SetDistance(10f, false);
        var input = hall.GetComponent<CameraInputHelp>()!;
        // The test listens on the same input component as the camera; on another one the finish
        // event below would say nothing about this camera.
        Assert.Same(input, cam.cameraInput);
        // read after the camera's own handler, before its per-frame steering moves anything
        (float distance, float target)? atEnd = null;
        // Handlers run in the order they were added, so this one sees the target the camera has
        // just set. The values are copied here because the steering changes the distance later in
        // the frame.
        input.zoomMoveFinish += (_, _) => atEnd = (cam.distance, cam.GetTargetDistance());
        float wheel = 0f;
        kit.Engine.Backend.InputScript = s =>
        {
            s.SetMousePosition(new Vector2(300, 200));
            if (wheel != 0f) s.AddScroll(new Vector2(0, wheel));
            // Clears the notch after it has been sent, so it lasts a single frame and the
            // following frame reads as the end of the pinch.
            wheel = 0f;
        };
        // One frame without scrolling first, so the notch arrives at an input that is already
        // running.
        kit.Engine.Step();
        wheel = notch;
        kit.Engine.Step();
        // The frame with the notch just zooms. The end is reported on the next frame, when no
        // scroll arrives.
        Assert.Null(atEnd);
        Assert.NotEqual(10f, cam.distance); // the notch zoomed
        kit.Engine.Step();
        Assert.NotNull(atEnd);
        Assert.Equal(atEnd.Value.distance + glide, atEnd.Value.target, 4);
    }
}

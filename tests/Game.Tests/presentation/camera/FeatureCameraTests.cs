/*
 * Drives the camera hall through entering and leaving the hero's close-up, and checks the special
 * rules of the role-creation and spa cameras. The first fixture builds a hero, hands it to the
 * data centre through replaced hooks and starts the game kernel, because the close-up needs a
 * current hero to follow. Its tests then call the hall or pinch the world camera, step the engine
 * and look at which camera is current, what pose it took over and which commands reached the
 * scripts. The second fixture needs only the camera kit and works on the cameras directly.
 */
using Engine;
using Framework;
using Game.Tests.LogicSystem.actor;
using Game.Tests.presentation.ui.widgets;
using NS_Actor;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>The close-up on the hero: entered from the world camera, refused while fighting or dead, left on a fight.</summary>
public sealed class FeatureCameraTests : IDisposable
{
    sealed class HeroData : NS_Player.IPlayerData { }

    /// <summary>The data service's hooks with a hero of our own.</summary>
    sealed class HeroHooks(NS_Player.IPlayer hero) : IDataCenterHooks
    {
        /// <summary>
        /// Only the player data is supplied, since CreateHero needs it; every other data type gets
        /// null.
        /// </summary>
        public object? CreateData(VLDataType type, IDataCenter parent) => type == VLDataType.PLAYER_DATA ? new HeroData() : null;
        public void UninitializeComponent(VLDataType type, object component) { }
        public void UnInitializeSkillPreLoad() { }
        public void UnInitializeSkillData() { }
        /// <summary>
        /// Hands back the fixture's hero whatever id is asked for, so the data centre's hero and
        /// the one the tests inspect are the same object.
        /// </summary>
        public NS_Player.IPlayer? CreateHeroActor(ulong gid, int configId, NS_Player.IPlayerData data) => hero;
        public void AddLevelActor(IActor actor, ulong id) { }
        public void ClearLevel() { }
        public void QualityChanged(int last, int current) { }
        public void ApplyTextureStreaming(int? textureLimit, int? budgetMB) { }
        /// <summary>
        /// Runs the action at once, so nothing is left waiting for a frame that a test may not
        /// step.
        /// </summary>
        public void NextFrame(Action action) => action();
        public void ResetSceneMaterials() { }
        public IEnumerable<Light> DirectionalLights() => Array.Empty<Light>();
    }

    readonly CameraKit _kit = new();
    /// <summary>
    /// Remembers the hooks in force before the constructor replaces them, so Dispose can put them
    /// back.
    /// </summary>
    readonly IDataCenterHooks _hooks = DataCenterHooks.Current;
    readonly TestPlayer _hero = new() { m_IsHero = true };

    /// <summary>
    /// The order matters: the hero is complete before the hooks hand it out, and the hooks are in
    /// place before the kernel is created and asked for its hero.
    /// </summary>
    public FeatureCameraTests()
    {
        var go = new GameObject("hero") { tag = "Player" }; // the hero's tag: the actor reads its hero flag from it
        go.AddComponent<ActorObjectData>();
        _hero.SetObject(5, go, 100000, _hero.Data);
        _hero.gameObject = go;
        // The state component holds the fighting and dead flags. The "dead" case below sets its
        // bit through actorStateCtrl.
        _hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        DataCenterHooks.Current = new HeroHooks(_hero);
        GameKernel.CreateForSkillDesigner();
        GameKernel.GetDataCenter()!.CreateHero();
    }

    /// <summary>
    /// Tears down in reverse: scripts first, then the kernel, then the replaced hooks, and the
    /// engine kit last, while the objects the others use still exist.
    /// </summary>
    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        GameKernel.Shutdown();
        DataCenterHooks.Current = _hooks;
        _kit.Dispose();
    }

    [Fact]
    public void The_close_up_starts_where_the_world_camera_stands_and_tells_the_scripts_before_the_bus()
    {
        var lua = WidgetKit.Start();
        var hall = CameraKit.Driver(enumCamera.FullView3D);
        var world = (FullView3DCamera)hall.GetCurCamera()!;
        world.distance = 4f;
        var heard = new List<string>();
        // Copies the script commands at the moment the bus message arrives. Finding both commands
        // already in the text proves that the scripts were told first; checking the two lists
        // afterwards could not show the order.
        Callback onEnter = () => heard.Add("bus after " + string.Join(",", lua.Commands()));
        Messenger.AddListener(ThirdPersonCameraHall.MSG_ENTER_FEARTURE_CAMERA, onEnter);
        hall.EnterFeartureCamera();
        Messenger.RemoveListener(ThirdPersonCameraHall.MSG_ENTER_FEARTURE_CAMERA, onEnter);

        var close = Assert.IsType<FeaturePersonCamera>(hall.GetCurCamera());
        Assert.True(hall.IsEnterFeatureCamera);
        Assert.Same(_hero.GetObject(), close.GetFollowObject());
        // The yaw is carried over from the world camera; the pitch starts at 20 and is then
        // steered to the target of 0.
        Assert.Equal((20f, world.yawAngle), (close.pitchAngle, close.yawAngle));
        Assert.False(close.isStopSmoothTarAngle); // swinging to the hero's front
        Assert.Equal(0f, close.targetPitchAngle);
        Assert.Equal(new[] { "bus after MSG_SWITCH_FEATURECAMERA true,MSG_ENTER_FEARTURE_CAMERA" }, heard);
        Assert.NotNull(_hero.GetObject()!.GetComponent<FaceCamera>());
        Assert.NotNull(_hero.GetObject()!.GetComponent<FaceExpressionComponent>());

        // a fight ends it: back to the world camera, which takes the close-up's pose
        close.distance = 5f;
        hall.currCameraType = CameraMode.Camera2_5D;
        hall.ChangeIsFightState(_hero, EnumActorState.eReadyFight, true);
        Assert.Same(world, hall.GetCurCamera());
        Assert.False(hall.IsEnterFeatureCamera);
        Assert.Equal(CameraMode.Camera2_5D, world.currCameraType);
        Assert.Equal(5f, world.distance);
        // The expression component stays on the hero and is only switched off, so a later entry
        // can use it again.
        Assert.False(_hero.GetObject()!.GetComponent<FaceExpressionComponent>()!.enabled);
        Assert.Equal("MSG_OUT_FEARTURE_CAMERA", lua.Commands()[^1]);
    }

    [Fact]
    public void The_close_up_left_and_entered_again_starts_over_from_the_world_camera()
    {
        var lua = WidgetKit.Start();
        var hall = CameraKit.Driver(enumCamera.FullView3D);
        var world = (FullView3DCamera)hall.GetCurCamera()!;
        var hero = _hero.GetObject()!;
        // Two rounds with yaw 30 and then 70, so a pose left over from the first close-up would be
        // noticed in the second.
        for (int round = 0; round < 2; round++)
        {
            // the second time the world camera stands where the first close-up left it
            world.yawAngle = 30f + 40f * round;
            var pose = (world.pitchAngle, world.yawAngle);
            hall.EnterFeartureCamera();
            var close = Assert.IsType<FeaturePersonCamera>(hall.GetCurCamera());
            Assert.True(hall.IsEnterFeatureCamera);
            Assert.Equal(pose, (close.pitchAngle, close.yawAngle));
            Assert.False(close.isStopSmoothTarAngle);
            // the face camera's progress is cleared again (the close-up before sent it to rest)
            Assert.False(hero.GetComponent<FaceCamera>()!.isRest);
            // Lets the close-up run for a while, so that leaving it has moved state to hand back
            // and the next entry really has to start over.
            _kit.Engine.Step(30);
            hall.OutFeartureCamera();
            Assert.Same(world, hall.GetCurCamera());
            Assert.False(hall.IsEnterFeatureCamera);
            Assert.True(hero.GetComponent<FaceCamera>()!.isRest);
        }
        Assert.Equal(2, lua.Commands().Count(c => c == "MSG_ENTER_FEARTURE_CAMERA"));
        Assert.Equal(2, lua.Commands().Count(c => c == "MSG_OUT_FEARTURE_CAMERA"));
    }

    [Theory]
    [InlineData("fighting")]
    [InlineData("dead")]
    [InlineData("another kind")]
    [InlineData("forbidden")]
    public void The_close_up_is_refused(string why)
    {
        var hall = CameraKit.Driver(enumCamera.FullView3D);
        switch (why)
        {
            case "fighting": hall.ChangeIsFightState(_hero, EnumActorState.eReadyFight, true); break;
            case "dead": _hero.actorStateCtrl!.SetBitMaskState(EnumActorState.eDeath, true); break;
            case "another kind": hall.ChangeCamera(enumCamera.Inertial); break;
            // The default branch serves the "forbidden" case by switching the feature off through
            // the hall.
            default: hall.IsCanUseFeatureCamera(2, false); break;
        }
        // Read after the switch, because "another kind" replaces the current camera and the
        // refusal must leave that new one in place.
        var before = hall.GetCurCamera();
        hall.EnterFeartureCamera();
        Assert.Same(before, hall.GetCurCamera());
        Assert.False(hall.IsEnterFeatureCamera);
    }

    [Fact]
    public void Pinching_in_at_the_closest_distance_hands_over_once_more_than_the_superposition_has_built_up()
    {
        var hall = CameraKit.Driver(enumCamera.FullView3D);
        var world = (FullView3DCamera)hall.GetCurCamera()!;
        // Pinching in only builds toward the close-up at the closest distance, so the world camera
        // is put there first.
        world.distance = world.minDistance;
        int steps = 0;
        // The limit of 20 keeps a broken hand-over from looping forever; the count of 5 below then
        // fails instead.
        while (hall.GetCurCamera() == world && steps < 20)
        {
            world.FreshZoom(1f, ZoomTouchState.INTING);
            steps++;
            if (hall.GetCurCamera() == world) Assert.Equal(world.minDistance, world.distance);
        }
        // the first step arms, each further one adds 0.65: 0, 0.65, 1.3, 1.95 stay within 2, the fifth passes it
        Assert.Equal(5, steps);
        Assert.IsType<FeaturePersonCamera>(hall.GetCurCamera());

        // a pinch out disarms
        hall.OutFeartureCamera();
        hall.GetCurCamera();
        world.FreshZoom(1f, ZoomTouchState.INTING);
        world.FreshZoom(1f, ZoomTouchState.INTING);
        // Pinching out clears both the armed flag and the sum, so a later pinch in has to start
        // from the beginning.
        world.FreshZoom(1f, ZoomTouchState.OUTING);
        Assert.Equal((false, 0f), (world.isEnterFeature, world.sp));
    }

    [Fact]
    public void The_close_up_narrows_to_ten_degrees_and_pinching_out_to_the_far_limit_widens_back_and_leaves_once()
    {
        var lua = WidgetKit.Start();
        var hall = CameraKit.Driver(enumCamera.FullView3D);
        var world = (FullView3DCamera)hall.GetCurCamera()!;
        hall.EnterFeartureCamera();
        var close = Assert.IsType<FeaturePersonCamera>(hall.GetCurCamera());
        var cam = close.m_camera!;
        _kit.Engine.Step(30);
        // The narrowing glides toward 10 degrees, so after 30 frames it is only required to be
        // within one degree.
        Assert.True(Math.Abs(cam.fieldOfView - 10f) <= 1f);
        Assert.Equal(new[] { "MSG_SWITCH_FEATURECAMERA true" }, lua.Commands().Where(c => c.StartsWith("MSG_SWITCH", StringComparison.Ordinal)));

        // Starting at the far limit makes the first pinch out ask to leave. The second comes while
        // the view is still widening and must not send another command or push the distance past
        // the limit.
        close.distance = close.maxDistance;
        close.FreshZoom(1f, ZoomTouchState.OUTING);
        close.FreshZoom(1f, ZoomTouchState.OUTING);
        Assert.Equal(close.maxDistance, close.distance);
        // The hall changes back only after the view has widened again, so the world camera is
        // expected after these frames, with a fov of 60.
        _kit.Engine.Step(40);
        Assert.Same(world, hall.GetCurCamera());
        Assert.Equal(60f, cam.fieldOfView);
        Assert.Equal(new[] { "MSG_SWITCH_FEATURECAMERA true", "MSG_SWITCH_FEATURECAMERA false" },
            lua.Commands().Where(c => c.StartsWith("MSG_SWITCH", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_first_entry_into_the_settings_710000_moves_at_once_once_per_hero()
    {
        var hall = CameraKit.Driver(enumCamera.FullView3D);
        var world = (FullView3DCamera)hall.GetCurCamera()!;
        var cfg = new cameraConfig { id = 710000 };
        string key = "isFirstEnterKey" + _hero.GetID().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // PlayerPrefs can outlast a test, and a stored entry from before would make the first
        // check answer false.
        PlayerPrefs.DeleteKey(key);
        Assert.True(world.CheckIsFirstJumpMap(cfg));
        Assert.Equal(1, PlayerPrefs.GetInt(key));
        Assert.False(world.CheckIsFirstJumpMap(cfg)); // decided for this activation
        // Forgets the decision held by the camera, leaving the stored 1 as the only thing that can
        // answer. False here means that the preference was read.
        world.isFirstEnter = 0;
        Assert.False(world.CheckIsFirstJumpMap(cfg)); // stored for the hero
        Assert.False(world.CheckIsFirstJumpMap(new cameraConfig { id = 1 }));
    }
}

/// <summary>The role-creation and spa cameras' own rules.</summary>
public sealed class RoleAndSpaCameraTests : IDisposable
{
    readonly CameraKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Role_slides_turn_the_model_not_the_camera_and_a_pinch_in_glides_on()
    {
        var model = new GameObject("model");
        // The camera follows a separate stand, so turning the model cannot be confused with moving
        // what the camera looks at.
        var hall = CameraKit.Driver(enumCamera.CreateRole, new GameObject("stand"));
        var role = (CreateRoleCamera)hall.GetCurCamera()!;
        role.player = model;
        float yaw = role.yawAngle;
        // The first call of a slide only records where the finger is; the second, 100 pixels
        // further right, turns the model by -1.5 degrees.
        role.OnSingleMove(10f, 0f, new Vector2(300f, 100f));
        role.OnSingleMove(10f, 0f, new Vector2(400f, 100f));
        Assert.Equal(yaw, role.targetXAngle);
        // Euler angles may come back as 0 to 360, so 358.5 is brought to -1.5 before comparing.
        Assert.Equal(-1.5f, Rotation.ToEuler(model.transform.localRotation).Y is var y && y > 180f ? y - 360f : y, 3);

        role.distance = 5f;
        role.FreshZoom(1f, ZoomTouchState.INTING);
        role.OnZoomMoveFinish(ZoomTouchState.INTING, ZoomTouchState.NONE); // as the input ends a pinch
        // The pinch step takes 0.23 off the distance and the end of the pinch adds a glide of 0.2,
        // which leaves a target of 4.57.
        Assert.Equal(5f - 0.23f - 0.2f, role.GetTargetDistance(), 4);
    }

    [Fact]
    public void The_role_face_zoom_follows_every_distance_change_and_holds_the_pinch()
    {
        var role = new CreateRoleCamera(null) { minDistance = 2f, maxDistance = 12f };
        role.SetFaceZoomConfig(true, 3f, 0f, 1f, 0.4f, 1.6f);
        role.SetDistance(7f, false);
        // Distance 7 is halfway from 2 to 12, and both offsets are midpoints: 0.2 between 0 and
        // 0.4, and 1.3 between 1 and 1.6.
        Assert.Equal((0.2f, 1.3f), (role.targetOffset.X, role.targetOffset.Y));
        role.FreshZoom(1f, ZoomTouchState.INTING);
        Assert.Equal(7f, role.distance); // the pinch is off while the face zoom is on
    }

    [Fact]
    public void The_spa_chat_offsets_add_up_in_world_axes()
    {
        var spa = new HomelandSpaCamera(null) { distance = 10f };
        spa.SetChatOffset(true, 0.1f);
        spa.SetChatOffset(true, 0.1f);
        // Each call moves X by 0.1 times the distance of 10, so two calls give -2: the second adds
        // to the first instead of replacing it.
        Assert.Equal(-2f, spa.targetOffset.X, 4);
        spa.SetOffsetValue(1f, 0f, 0f);
        // X is 1 and not -1, so the given offset replaces the chat offsets built up before, and a
        // height of 1.5 is added to the given Y of 0.
        Assert.Equal(new Vector3(1f, 1.5f, 0f), spa.targetOffset);
    }
}

/*
 * Checks the third-person camera driver from outside: which camera is current after a call, which
 * kind is recorded as the previous one, and which messages and permissions it obeys. Each test
 * opens its own CameraKit first and then builds a driver with CameraKit.Driver, which starts it in
 * the given kind and may hand it an object to follow. The driver and the messenger are reached
 * through static members, so a test must not rely on anything another one set up. The last test
 * also steps the engine and reads the order of late updates back from a list it shares with
 * LateProbe.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.camera;

public sealed class ThirdPersonCameraHallTests
{
    [Fact]
    public void Enabling_without_a_parent_makes_the_camera_root_and_switches_to_the_default_kind_once()
    {
        using var kit = new CameraKit();
        var hall = CameraKit.Driver(enumCamera.FullView3D);
        // The driver was given no parent, so the root found here is the one it made for itself
        // while being enabled.
        var root = hall.transform.parent!;
        Assert.Equal("Camera", root.name);
        Assert.Equal(Vector3.Zero, root.position);
        Assert.Same(hall, ThirdPersonCameraHall.GetThirdPersonCamera());
        Assert.Same(hall.GetComponent<Camera>(), ThirdPersonCameraHall.mainCamera);
        Assert.NotNull(hall.GetComponent<CameraInputHelp>());
        var world = Assert.IsType<FullView3DCamera>(hall.GetCurCamera());
        Assert.Same(hall.cameraInput, world.cameraInput);
        Assert.Equal((18f, 11f, 20f, 40f), (world.maxDistance, world.distance, world.pitchAngle, world.yawAngle));

        // the start values are copied into the world camera only when it is first made
        world.distance = 5f;
        hall.enabled = false;
        Assert.Null(hall.GetCurCamera());
        // Makes the driver's start value differ from the camera's own 5, so a second copy on
        // enabling would show up as 7 below.
        hall.distance = 7f;
        hall.enabled = true;
        Assert.Same(world, hall.GetCurCamera());
        Assert.Equal(5f, world.distance);
        Assert.Same(root, hall.transform.parent); // a parent exists: nothing new
        Assert.Equal(enumCamera.FullView3D, hall.preCameraType); // the kind before the disable

        // a destroyed driver is not handed out (the developer tools once added components to its dead object)
        var other = CameraKit.Driver(enumCamera.FullView3D);
        Engine.Object.DestroyImmediate(hall.gameObject);
        Assert.Same(other, ThirdPersonCameraHall.GetThirdPersonCamera());
        Engine.Object.DestroyImmediate(other.gameObject);
        Assert.Null(ThirdPersonCameraHall.GetThirdPersonCamera());
    }

    [Fact]
    public void Switching_records_the_previous_kind_and_refuses_values_outside_the_kinds()
    {
        using var kit = new CameraKit();
        var hero = new GameObject("hero");
        var hall = CameraKit.Driver(enumCamera.Inertial, hero);
        var inertia = Assert.IsType<InertiaCamera>(hall.GetCurCamera());
        // None asks for no switch: the camera already in use comes back.
        Assert.Same(inertia, hall.ChangeCamera(enumCamera.None));
        Assert.Same(hero, inertia.m_followedObject);
        foreach (var bad in new[] { (enumCamera)14, (enumCamera)(-1) })
        {
            // A refused value gives null, but the current camera stays in place, so null here does
            // not mean that no camera is running.
            Assert.Null(hall.ChangeCamera(bad));
            Assert.Same(inertia, hall.GetCurCamera());
        }
        hall.ChangeCamera(enumCamera.Orbit);
        var surround = hall.ChangeCamera(enumCamera.Surround)!;
        Assert.Equal(enumCamera.Orbit, hall.preCameraType);
        Assert.Same(surround, hall.ChangeCamera(enumCamera.Surround)); // the current kind again: not re-initialised
        // Asking for the current kind again keeps the camera object but still overwrites the
        // previous kind: it was Orbit after the real switch and is Surround now.
        Assert.Equal(enumCamera.Surround, hall.preCameraType);
        Assert.Same(hero.transform, ((SurroundCamera)surround).m_followobj); // the follow target given on entry

        // With false the call only looks: Surround is current, so the answer is null and nothing
        // changes. With true it switches to the timeline camera.
        Assert.Null(hall.GetTimelineCamera(false));
        Assert.Same(surround, hall.GetCurCamera());
        Assert.IsType<TimelineCamera>(hall.GetTimelineCamera(true));
        Assert.True(hall.BeCeameraType(enumCamera.Timeline));

        hall.PlayAni("clip01", null, false);
        var orbit = Assert.IsType<OrbitCamera>(hall.GetCurCamera());
        hall.PlayAni("clip02", null, false); // already the orbit camera: no switch
        Assert.Same(orbit, hall.GetCurCamera());
        // The second PlayAni left the previous kind alone. Had it recorded Orbit, as ChangeCamera
        // does for a repeated kind, the kind from before the clips would be lost; StopAni is
        // expected to land on that one.
        Assert.Equal(enumCamera.Timeline, hall.preCameraType);
        hall.StopAni();
        Assert.IsType<TimelineCamera>(hall.GetCurCamera());
    }

    [Fact]
    public void The_heros_ready_fight_state_alone_is_followed_and_a_fight_leaves_the_close_up_once()
    {
        using var kit = new CameraKit();
        var hall = CameraKit.Driver(enumCamera.FullView3D);
        var world = (FullView3DCamera)hall.GetCurCamera()!;
        var hero = new TestActor { m_IsHero = true };
        var other = new TestActor();
        // Each of these two messages meets only one of the two conditions: the right state from
        // another actor, then the wrong state from the hero. The flag must stay down after both.
        Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, other, EnumActorState.eReadyFight, true);
        Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, hero, EnumActorState.eAccRun, true);
        Assert.False(hall.isFightState);
        Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, hero, EnumActorState.eReadyFight, true);
        Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, hero, EnumActorState.eReadyFight, true);
        Assert.True(hall.isFightState);

        hall.enabled = false;
        Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, hero, EnumActorState.eReadyFight, false);
        Assert.True(hall.isFightState); // not listening while disabled
    }

    [Fact]
    public void Feature_permissions_hold_per_key_and_the_framing_mode_is_set_only_on_the_world_camera()
    {
        using var kit = new CameraKit();
        var hall = CameraKit.Driver(enumCamera.Inertial);
        // Two keys forbid the close-up. Lifting key 5 leaves key 6 still forbidding, so the
        // permission returns only when both are lifted.
        hall.IsCanUseFeatureCamera(5, false);
        hall.IsCanUseFeatureCamera(6, false);
        hall.IsCanUseFeatureCamera(5, true);
        Assert.False(hall.isCanFeature);
        hall.IsCanUseFeatureCamera(6, true);
        Assert.True(hall.isCanFeature);
        // no data centre: the close-up is not entered
        hall.ChangeCamera(enumCamera.FullView3D);
        hall.EnterFeartureCamera();
        Assert.False(hall.IsEnterFeatureCamera);

        hall.ChangeCamera(enumCamera.Inertial);
        // The inertial camera is current, so this request leaves the mode at Camera3D; the same
        // call below takes effect once the world camera is current.
        hall.Change2DAnd3DCamera(CameraMode.Camera2_5D, true);
        Assert.Equal(CameraMode.Camera3D, hall.currCameraType);
        var world = (FullView3DCamera)hall.ChangeCamera(enumCamera.FullView3D)!;
        hall.Change2DAnd3DCamera(CameraMode.Camera2_5D, true);
        Assert.Equal(CameraMode.Camera2_5D, hall.currCameraType);
        Assert.Equal(CameraMode.Camera2_5D, world.currCameraType);
        // The 2.5D framing also locks the pitch.
        Assert.False(world.isCanPitchAngle);
    }

    [Fact]
    public void The_driver_ticks_after_every_other_late_update()
    {
        using var kit = new CameraKit();
        var order = new List<string>();
        var hero = new GameObject("hero");
        var hall = CameraKit.Driver(enumCamera.Inertial, hero);
        // made after the driver, yet ticked before it
        hero.AddComponent<LateProbe>().Order = order;
        var inertia = (InertiaCamera)hall.GetCurCamera()!;
        kit.Engine.Step();
        // Added after the step has finished, so it shows that the camera did tick in this frame
        // and that the probe was early rather than the camera idle.
        order.Add(inertia.m_nFrame >= 0 ? "camera ran" : "camera not run");
        Assert.Equal(new[] { "probe camera not run", "camera ran" }, order);
    }

    sealed class LateProbe : MonoBehaviour
    {
        /// <summary>
        /// Set only after AddComponent returns, so it may be null and LateUpdate tolerates that.
        /// </summary>
        public List<string>? Order;

        void LateUpdate()
        {
            // A missing driver or another camera kind gives null here and is reported as not run.
            // A frame count of zero or more is taken as the sign that the inertial camera has
            // ticked.
            var cam = ThirdPersonCameraHall.GetThirdPersonCamera()?.GetCurCamera() as InertiaCamera;
            Order?.Add(cam != null && cam.m_nFrame >= 0 ? "probe camera ran" : "probe camera not run");
        }
    }
}

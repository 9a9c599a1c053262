/*
 * Checks how cameras are switched, made, tuned and extended with additional models. GameCamera
 * runs one camera at a time, tearing down the old one before it sets up the next, while
 * CameraFactory hands out shared camera objects. Each test opens its own CameraKit first, because
 * the engine objects and the factory are used inside its lifetime.
 */
using Engine;
using Xunit;

namespace Game.Tests.presentation.camera;

public sealed class BaseCameraTests
{
    [Fact]
    public void Switching_A_B_A_tears_down_before_setting_up_and_binds_each_handler_once()
    {
        using var kit = new CameraKit();
        var log = new List<string>();
        var owner = CameraKit.CameraObject();
        var root = new GameObject("Camera");
        // The parent is what the camera must report as m_cameraRoot. The non-zero local position
        // lets the later zero prove that switching resets it.
        owner.transform.SetParent(root.transform, false);
        owner.transform.localPosition = new Vector3(1, 2, 3);
        var input = owner.AddComponent<CameraInputHelp>();
        var gc = new GameCamera();
        gc.Init(owner);
        var a = new RecordingCamera("A", log) { cameraInput = input };
        var b = new RecordingCamera("B", log) { cameraInput = input };

        gc.Excute(a);
        gc.Excute(a); // already current: nothing
        gc.Excute(b);
        gc.Excute(a);
        Assert.Equal(new[] { "init A", "uninit A", "init B", "uninit B", "init A" }, log);
        Assert.Same(root, a.m_cameraRoot);
        Assert.Same(owner, a.OwnerObj);
        Assert.Equal(Vector3.Zero, owner.transform.localPosition);

        log.Clear();
        // Calling the delegate directly runs whatever is still subscribed. A was initialised
        // twice, so a missed unsubscribe would log its slide twice.
        input.singleMove!(3f, 0f, Vector2.Zero);
        Assert.Equal(new[] { "A slide 3" }, log); // B is unbound, A bound once
        gc.OnDestroy();
        Assert.Null(gc.GetCurCamera);
        // A delegate field turns null only when its last handler is removed, so this proves that
        // nothing stayed bound.
        Assert.Null(input.singleMove);
    }

    [Fact]
    public void The_factory_makes_one_object_per_kind_and_reports_the_world_cameras_first_making()
    {
        using var kit = new CameraKit();
        var cam1 = CameraKit.CameraObject().GetComponent<Camera>();
        var cam2 = CameraKit.CameraObject().GetComponent<Camera>();
        var f = CameraFactory.Instance;
        var inertia = f.CreateInertialCamera(cam1);
        // The second call returns the existing object, which keeps cam1; the camera passed later
        // does not replace it.
        Assert.Same(inertia, f.CreateInertialCamera(cam2));
        Assert.Same(cam1, inertia.m_camera);
        // The out value is false on the call that makes the world camera and true on the call that
        // finds it already made.
        f.CreateFullView3DCamera(cam1, out bool first);
        var world = f.CreateFullView3DCamera(cam2, out bool second);
        Assert.False(first);
        Assert.True(second);
        var kinds = new (BaseCamera cam, enumCamera kind)[]
        {
            (inertia, enumCamera.Inertial), (f.CreateOrbitCamera(cam1), enumCamera.Orbit), (f.CreateSurroundCamera(cam1), enumCamera.Surround),
            (f.CreateActorCamera(cam1), enumCamera.Actor), (f.CreateFeartureCamera(cam1), enumCamera.Feature),
            (f.CreateStaticPosCamera(cam1), enumCamera.StaticPos), (f.CreateStaticLineCamera(cam1), enumCamera.StaticLine),
            (world, enumCamera.FullView3D), (f.CreateFeaturePersonCamera(cam1), enumCamera.FeaturePerson),
            (f.CreateCreateRoleCamera(cam1), enumCamera.CreateRole), (f.CreateHomelandSpaCamera(cam1), enumCamera.HomelandSpa),
            (f.CreateTimelineCamera(cam1), enumCamera.Timeline), (f.CreateStaticPosAndRotateCamera(cam1), enumCamera.StaticPosAndRotate),
        };
        foreach (var (cam, kind) in kinds) Assert.Equal(kind, cam.CameraType);
    }

    [Fact]
    public void Fields_of_view_are_remembered_per_kind_and_offsets_accumulate()
    {
        using var kit = new CameraKit();
        var cam = CameraKit.CameraObject().GetComponent<Camera>()!;
        var bc = new InertiaCamera(cam);
        Assert.Equal(60f, bc.GetCameraFov(enumCamera.Inertial)); // none remembered: the engine camera's
        cam.fieldOfView = 50f;
        // With 0 passed, the engine camera's current 50 is remembered. Initialize then writes it
        // back over the 70 set in between.
        bc.InitCameraFov(0f);
        cam.fieldOfView = 70f;
        bc.Initialize(null);
        Assert.Equal(50f, cam.fieldOfView);

        // With neither a remembered value nor an engine camera, the query logs an error and falls
        // back to 45, while GetFieldOfView gives 0.
        var bare = new BaseCamera(null);
        Assert.Equal(45f, bare.GetCameraFov(enumCamera.Orbit));
        Assert.Contains(kit.Engine.Log.Errors, m => m.Contains("没有类型Camera缓存Fov值且m_camera == null"));
        Assert.Equal(0f, bare.GetFieldOfView());

        bc.AddDetlaPos(new Vector3(1, 0, 0));
        bc.AddDetlaPos(new Vector3(1, 0, 0));
        // The scene adjustment replaces its predecessor, giving 2 and not 3, whereas AddDetlaPos
        // sums 1 + 1.
        bc.SetSceneDetlaPosAdjust(new Vector3(0, 1, 0));
        bc.SetSceneDetlaPosAdjust(new Vector3(0, 2, 0));
        Assert.Equal(new Vector3(2, 0, 0), bc.m_detlaPos);
        Assert.Equal(new Vector3(0, 2, 0), bc.sceneDetlaPosAdjust);
    }

    [Fact]
    public void A_model_on_a_camera_other_than_the_world_camera_never_runs()
    {
        using var kit = new CameraKit();
        var model = new ICameraModel { m_cameraModelType = ICameraModelType.FastRun };
        model.Initialize(new InertiaCamera(null));
        Assert.False(model.TryRunAdditionalModel());
        // Exiting a model that never ran must pass quietly.
        model.TryExitAdditionalModel();
        var world = CameraFactory.Instance.CreateFullView3DCamera(null, out _);
        model.Initialize(world);
        Assert.True(model.TryRunAdditionalModel());
        Assert.Equal(ICameraModelType.Normal, world.m_curModelType); // not one of the world camera's own models
        model.EnterModel();
        Assert.False(model.TryRunAdditionalModel()); // already running
        model.TryExitAdditionalModel();
        Assert.Equal(ICameraModelType.Normal, world.m_curModelType);
    }
}

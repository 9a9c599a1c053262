/*
 * Builds overlay cameras and checks the order in which CameraStackManager stacks them on the base
 * camera. Cameras enter either directly through AddCameraStack or through their
 * CameraOverlayAttach component, and wait in cameraStackCache while there is no base. Once a main
 * camera is known, its cameraStack must match that cache. The second test follows the base camera
 * through being absent, found, destroyed, replaced and reset.
 */
using Engine;
using Xunit;

namespace Game.Tests.presentation.render.passes;

public sealed class CameraStackManagerTests : IDisposable
{
    readonly RenderKit _kit = new();

    public void Dispose() => _kit.Dispose();

    static string Names(List<Camera> list) => string.Join(",", list.Select(c => c.name));

    [Fact]
    public void UI_cameras_go_last_and_once_other_overlays_keep_their_first_place_before_them()
    {
        var main = RenderKit.Camera("main", Color.blue, main: true);
        var m = CameraStackManager.Instance;
        // The main camera exists before the manager is first used, so it is known without a frame
        // having to pass.
        Assert.Same(main, m.mainCamera);
        var stack = main.GetUniversalAdditionalCameraData().cameraStack;
        Camera Cam(string n) => new GameObject(n).AddComponent<Camera>();
        var ui1 = Cam("ui1");
        var ui2 = Cam("ui2");
        var fx = Cam("fx");
        var fx2 = Cam("fx2");
        // The stack grows as ui1; fx,ui1; fx,ui1,ui2; then ui1 is added again and moves to the
        // end: fx,ui2,ui1. Next fx2 goes in before the UI cameras, and the repeated fx and the
        // null change nothing.
        m.AddCameraStack(ui1, true);
        m.AddCameraStack(fx, false);
        m.AddCameraStack(ui2, true);
        m.AddCameraStack(ui1, true);
        m.AddCameraStack(fx2, false);
        m.AddCameraStack(fx, false);
        m.AddCameraStack(null, false);
        Assert.Equal("fx,fx2,ui2,ui1", Names(m.cameraStackCache));
        Assert.Equal("fx,fx2,ui2,ui1", Names(stack));
        Assert.True(m.IsLastStackCamera(ui1));
        m.RemoveCameraStack(fx);
        m.RemoveCameraStack(null);
        Assert.Equal("fx2,ui2,ui1", Names(stack));
    }

    [Fact]
    public void The_base_camera_is_learnt_at_the_first_frame_and_takes_the_waiting_overlays_and_the_old_stack()
    {
        // A mask with nothing but layer 5 marks a UI camera. The next one also draws layer 0,
        // since the shift binds before the or and gives 32 + 1 = 33, and so it counts as an
        // ordinary overlay.
        var ui = RenderKit.Camera("ui", Color.clear, mask: 1 << 5, overlay: true);
        Assert.True(ui.GetComponent<CameraOverlayAttach>()!.isUICamera);
        var m = CameraStackManager.Instance;
        Assert.Null(m.baseCameraData);
        var fx = RenderKit.Camera("fx", Color.clear, mask: 1 << 5 | 1, overlay: true);
        Assert.False(fx.GetComponent<CameraOverlayAttach>()!.isUICamera);
        // no base camera yet: no camera is the last of its stack
        Assert.Equal("fx,ui", Names(m.cameraStackCache));
        Assert.False(m.IsLastStackCamera(ui));
        var main = RenderKit.Camera("main", Color.blue, main: true);
        // The main camera came after the manager, so it is only picked up while a frame runs.
        _kit.E.Step();
        Assert.Same(main, m.mainCamera);
        Assert.Equal("fx,ui", Names(main.GetUniversalAdditionalCameraData().cameraStack));
        // the overlays draw after their base, in stack order
        Assert.Equal("main,fx,ui", string.Join(",", _kit.E.Backend.LastCameras.Select(c => c.camera.name)));

        // a new main camera after a scene change takes the stack over
        Engine.Object.DestroyImmediate(main.gameObject);
        var next = RenderKit.Camera("next", Color.blue, main: true);
        // Another frame is needed for the replacement to be noticed; the overlays come from the
        // cache, as the old stack went with its camera.
        _kit.E.Step();
        Assert.Same(next, m.mainCamera);
        Assert.Equal("fx,ui", Names(next.GetUniversalAdditionalCameraData().cameraStack));
        Assert.True(m.IsLastStackCamera(ui));
        // the hall resets the base: the stack empties and the same main camera takes the known overlays again
        m.RestBaseMainCamera();
        // No step is taken here: the reset finds the main camera again within the call.
        Assert.Same(next, m.mainCamera);
        Assert.Equal("fx,ui", Names(next.GetUniversalAdditionalCameraData().cameraStack));
        // a base camera with the component is never stacked
        var basic = RenderKit.Camera("basic", Color.red);
        basic.gameObject.AddComponent<CameraOverlayAttach>();
        Assert.DoesNotContain(basic, m.cameraStackCache);
        ui.enabled = false;
        // Disabling the attach component takes its camera out of the stack and leaves the other
        // overlay in place.
        ui.GetComponent<CameraOverlayAttach>()!.enabled = false;
        Assert.Equal("fx", Names(next.GetUniversalAdditionalCameraData().cameraStack));
    }
}

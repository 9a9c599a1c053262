using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.UI;

/// <summary>
/// A clipped scroll view of 200 sprite rows, held by the finger and dragged 600 frames (up, then back down), headless.
/// <see cref="DragFrames"/> drives the scroll view's drag step directly, so its column shows what the scroll view
/// and the panel pass cost (goal: 0 bytes after warm-up); <see cref="DragFramesThroughEvents"/> goes through the UI
/// camera's event path with a scripted mouse.
/// </summary>
[MemoryDiagnoser]
public class UIScrollViewBench
{
    const int Frames = 600;

    EngineHost _host = null!;
    UIScrollView _view = null!;
    Camera _cam = null!;
    readonly UICamera.MouseOrTouch _touch = new();
    Vector2 _mouse;
    bool _mouseDown;

    [GlobalSetup]
    public void Setup()
    {
        var backend = new HeadlessBackend();
        backend.InputScript = s =>
        {
            s.SetMousePosition(_mouse);
            s.SetKey(KeyCode.Mouse0, _mouseDown);
        };
        _host = new EngineHost(new EngineOptions { Headless = true, Backend = backend, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        var root = new GameObject("UI Root") { layer = 5 };
        var ui = root.AddComponent<UIRoot>();
        ui.scalingStyle = UIRoot.Scaling.Constrained;
        ui.manualHeight = 720;
        var camGo = new GameObject("Camera") { layer = 5 };
        camGo.transform.SetParent(root.transform, false);
        _cam = camGo.AddComponent<Camera>();
        _cam.orthographic = true;
        _cam.orthographicSize = 1f;
        _cam.nearClipPlane = -10f;
        _cam.farClipPlane = 10f;
        _cam.cullingMask = 1 << 5;
        camGo.AddComponent<UICamera>().eventReceiverMask = 1 << 5;
        root.AddComponent<UIPanel>();

        var atlas = new GameObject("atlas").AddComponent<UIAtlas>();
        atlas.texture = new Texture2D(64, 64);
        var sp = new UISpriteData { name = "row" };
        sp.SetRect(0, 0, 32, 32);
        sp.SetBorder(4, 4, 4, 4);
        atlas.spriteList.Add(sp);

        var viewGo = new GameObject("view") { layer = 5 };
        viewGo.transform.SetParent(root.transform, false);
        var panel = viewGo.AddComponent<UIPanel>();
        panel.depth = 1;
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 400, 600);
        _view = viewGo.AddComponent<UIScrollView>();
        _view.movement = UIScrollView.Movement.Vertical;
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("row") { layer = 5 };
            go.transform.SetParent(viewGo.transform, false);
            go.transform.localPosition = new Vector3(0, 280 - i * 40, 0);
            var s = go.AddComponent<UISprite>();
            s.atlas = atlas;
            s.spriteName = "row";
            s.type = UIBasicSprite.Type.Sliced;
            s.SetDimensions(380, 36);
            go.AddComponent<UIBoxCollider>().ResizeToWidget();
            go.AddComponent<UIDragScrollView>();
        }
        _host.Step(3);
        // the middle of the list, then one warm-up pass of each kind
        _view.SetDragAmount(0f, 0.5f, false);
        _host.Step();
        DragFrames();
        DragFramesThroughEvents();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void DragFrames()
    {
        // the mouse rests off the list, so that no hover events come from rows passing under it
        _mouse = new Vector2(2, 2);
        _mouseDown = false;
        UICamera.currentCamera = _cam;
        UICamera.currentTouch = _touch;
        UICamera.lastWorldPosition = _view.transform.position;
        _touch.pos = new Vector2(640, 360);
        _touch.totalDelta = Vector2.Zero;
        _view.Press(true);
        for (int i = 0; i < Frames; i++)
        {
            // the UI camera clears the current touch each frame; the finger goes up, then comes back
            UICamera.currentCamera = _cam;
            UICamera.currentTouch = _touch;
            float step = i < Frames / 2 ? 2f : -2f;
            _touch.pos.Y += step;
            _touch.totalDelta.Y += step;
            _view.Drag();
            _host.Step();
        }
        UICamera.currentTouch = _touch;
        _view.Press(false);
        _view.DisableSpring();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void DragFramesThroughEvents()
    {
        _mouse = new Vector2(640, 360);
        _mouseDown = false;
        _host.Step();
        _mouseDown = true;
        _host.Step();
        for (int i = 0; i < Frames; i++)
        {
            _mouse.Y += i < Frames / 2 ? 2f : -2f;
            _host.Step();
        }
        _mouseDown = false;
        _host.Step();
        _view.DisableSpring();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

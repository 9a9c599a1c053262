using Engine;
using Fixtures;

namespace Game.Tests.presentation.camera;

/// <summary>A clean camera world for one test: an engine, a fresh factory, settings and driver state.</summary>
public sealed class CameraKit : IDisposable
{
    public readonly TestEngine Engine;

    public CameraKit(float frameDelta = 0.1f, RuntimePlatform platform = RuntimePlatform.LinuxPlayer, IRenderBackend? backend = null)
    {
        GameKit.ResetCore();
        Reset();
        Engine = new TestEngine(frameDelta, backend: backend, platform: platform);
    }

    static void Reset()
    {
        CameraFactory.ResetForTests();
        CameraSceneCfg.ResetForTests();
        ThirdPersonCameraHall.ResetForTests();
        PcKeyboardMgr.ResetForTests();
    }

    /// <summary>An object named "MainCamera" with an engine camera, without a parent.</summary>
    public static GameObject CameraObject()
    {
        var go = new GameObject("MainCamera") { tag = "MainCamera" };
        go.AddComponent<Camera>().fieldOfView = 60f;
        return go;
    }

    /// <summary>The driver on a fresh camera object, enabled with the given default kind.</summary>
    public static ThirdPersonCameraHall Driver(enumCamera defaultType, GameObject? follow = null, GameObject? cameraObject = null)
    {
        var go = cameraObject ?? CameraObject();
        go.SetActive(false);
        var hall = go.AddComponent<ThirdPersonCameraHall>();
        hall.defaultType = defaultType;
        hall.objFollowTarget = follow;
        go.SetActive(true);
        return hall;
    }

    public void Dispose()
    {
        Engine.Dispose();
        Reset();
        GameKit.ResetCore();
    }
}

/// <summary>A camera kind that records its set-up, tear-down and gestures.</summary>
public sealed class RecordingCamera : BaseCamera
{
    public readonly List<string> Log;
    readonly string _name;

    public RecordingCamera(string name, List<string> log) : base(null)
    {
        _name = name;
        Log = log;
    }

    public override void Initialize(GameObject? obj)
    {
        base.Initialize(obj);
        Log.Add("init " + _name);
    }

    public override void UnInitialize()
    {
        base.UnInitialize();
        Log.Add("uninit " + _name);
    }

    public override void OnSingleMove(float x, float y, Vector2 pos) => Log.Add(FormattableString.Invariant($"{_name} slide {x}"));
}

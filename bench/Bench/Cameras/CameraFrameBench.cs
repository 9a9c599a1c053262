using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Cameras;

/// <summary>
/// One headless frame of a walking hero followed by the camera driver: the input reading and gesture step, the
/// driver's tick and the inertia camera with three camera areas under "SceneCameraCfg". The reference is the same
/// frame with the hero walking and no camera driver.
/// </summary>
[MemoryDiagnoser]
public class CameraFrameBench
{
    EngineHost _host = null!;

    [Params(false, true)]
    public bool Driver;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        var hero = new GameObject("hero");
        hero.AddComponent<Walker>();
        var areas = new GameObject(CameraSceneCfg.m_strSceCmrRoot);
        for (int i = 0; i < 3; i++)
        {
            var a = new GameObject("area" + i);
            a.transform.SetParent(areas.transform, false);
            a.transform.position = new Vector3(i * 6f - 6f, 0f, 0f);
            a.transform.localScale = new Vector3(6f, 1f, 6f);
            var info = a.AddComponent<CameraSceneInfo>();
            info.mCameraPos = new Vector3(6f + i, 7f, -6f);
            info.fiewOfCamera = 40f + i;
        }
        var cam = new GameObject("MainCamera");
        cam.AddComponent<Engine.Camera>();
        cam.SetActive(false);
        if (Driver)
        {
            var hall = cam.AddComponent<ThirdPersonCameraHall>();
            hall.defaultType = enumCamera.Inertial;
            hall.objFollowTarget = hero;
        }
        cam.SetActive(true);
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "a frame: input, driver and inertia camera with three areas (false: the walking hero alone)")]
    public void Frame() => _host.Step(1);

    /// <summary>Walks to and fro across the three areas.</summary>
    sealed class Walker : MonoBehaviour
    {
        void Update() => transform.position = new Vector3(MathF.Sin(Time.time * 0.3f) * 8f, 0f, 0f);
    }
}

using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_Battle;

namespace Bench.Cameras;

/// <summary>
/// One headless frame of the world camera in a fight: a lock on a monster (asking each frame, held off by the skill
/// camera), two stepped skill changes running (field of view and distance) and a screen shake whose offsets reach
/// the camera. The reference is the same world camera's frame on a standing hero with nothing running.
/// </summary>
[MemoryDiagnoser]
public class FightCameraFrameBench
{
    sealed class Foe : IActor { }

    EngineHost _host = null!;
    FullView3DCamera _camera = null!;

    [Params(false, true)]
    public bool Fight;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        CameraFactory.ResetForTests();
        ShockScreenCtrl.ResetForTests();
        var hero = new GameObject("hero");
        var cam = new GameObject(ShockScreenCtrl.CameraObjectName);
        cam.AddComponent<Engine.Camera>();
        var effect = new GameObject(CameraEffectAssets.EffectObjectName);
        effect.transform.SetParent(cam.transform, false);
        var shake = new GameObject(ShockScreenCtrl.ShakeObjectName);
        shake.transform.SetParent(effect.transform, false);
        shake.AddComponent<Animator>();
        shake.transform.localPosition = new Vector3(0.05f, -0.02f, 0f);
        cam.SetActive(false);
        var hall = cam.AddComponent<ThirdPersonCameraHall>();
        hall.objFollowTarget = hero;
        cam.SetActive(true);
        _camera = (FullView3DCamera)hall.GetCurCamera()!;
        if (Fight)
        {
            var foe = new Foe { gameObject = new GameObject("foe") };
            foe.m_transform!.position = new Vector3(8f, 0f, 3f);
            _camera.FocusTarget = foe;
            _camera.isTargetFocus = true;
            for (int i = 0; i < 30; i++) Frame();
            var skill = (SkillCameralModel)_camera.TryGetAdditionModel(ICameraModelType.Skill)!;
            skill.StartChangeFov(1, new[] { 6f, -2f }, new[] { 1e6f, 1e6f });
            skill.StartChangeDisArray(2, new[] { -1f, 1f }, new[] { 1e6f, 1e6f });
            ShockScreenCtrl.Instance.AddShock(3, 12, 1e6f, "");
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"fight camera ({(Fight ? "lock, two steps, shake" : "standing")}): model {_camera.m_curModelType}, field of view {_camera.GetFieldOfView():0.00}, distance {_camera.distance:0.00}");
        _host.Dispose();
    }

    [Benchmark(Description = "a world camera frame (with Fight: a lock, two stepped changes and a shake)")]
    public void Frame()
    {
        ShockScreenCtrl.Instance.Update();
        _host.Step(1);
    }
}

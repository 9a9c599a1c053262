using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Cameras;

/// <summary>
/// One headless frame of the world camera on a standing hero: its seven ray casts (the occlusion ray, the centre and
/// two corner rays, and again three toward the chosen distance while a wall holds it in) among 100 to 10,000 scattered
/// colliders, with one occluder of 20 renderers kept faded. The reference is the frame's seven plain ray casts with
/// the same masks against the same colliders. The material copies made are written out after the run (20 expected:
/// one per faded renderer, however long it stays faded).
/// </summary>
[MemoryDiagnoser]
public class WorldCameraFrameBench
{
    EngineHost _host = null!;
    FullView3DCamera _camera = null!;
    readonly List<MeshRenderer> _faded = new();
    int _wallMask, _seeMask;

    [Params(100, 1000, 10000)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        CameraFactory.ResetForTests(); // one world camera per run: each size starts with its own
        GameLayers.Apply();
        FingerBaseCamera.ResetMasksForTests();
        int wall = LayerMask.NameToLayer("AtmosphereWall"), see = LayerMask.NameToLayer("OHLayer");
        _wallMask = 1 << wall;
        _seeMask = LayerMask.GetMask("OHLayer", "FarScene", "SceneLagerObj");
        var rng = new System.Random(7);
        for (int i = 0; i < Colliders; i++)
        {
            var go = new GameObject("c" + i) { layer = i % 3 == 0 ? wall : i % 3 == 1 ? see : 0 };
            go.AddComponent<BoxCollider>();
            // away from the camera's lines: a ring 40 to 140 units out
            float a = (float)(rng.NextDouble() * Math.PI * 2), r = 40f + (float)rng.NextDouble() * 100f;
            go.transform.position = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
        }
        var hero = new GameObject("hero");
        // a wall behind the camera's chosen place holds it in; an occluder of 20 renderers stands nearer
        var wallGo = new GameObject("wall") { layer = wall };
        wallGo.AddComponent<BoxCollider>();
        wallGo.transform.position = new Vector3(0f, 1f, -8f);
        wallGo.transform.localScale = new Vector3(20f, 20f, 0.5f);
        var occluder = new GameObject("occluder") { layer = see };
        occluder.AddComponent<BoxCollider>();
        occluder.transform.position = new Vector3(0f, 1.2f, -3f);
        occluder.transform.localScale = new Vector3(2f, 2f, 0.5f);
        for (int i = 0; i < 20; i++)
        {
            var part = GameObject.CreatePrimitive(PrimitiveType.Cube);
            part.transform.SetParent(occluder.transform, false);
            var m = new Material(Shader.Find("Standard")!);
            m.SetFloat("_Alpha", 1f);
            m.SetInt("_SrcBlend", 1);
            m.SetInt("_DstBlend", 0);
            var mr = part.GetComponent<MeshRenderer>()!;
            mr.sharedMaterial = m;
            _faded.Add(mr);
        }
        var cam = new GameObject("MainCamera");
        cam.AddComponent<Engine.Camera>();
        cam.SetActive(false);
        var hall = cam.AddComponent<ThirdPersonCameraHall>();
        hall.objFollowTarget = hero;
        cam.SetActive(true);
        _camera = (FullView3DCamera)hall.GetCurCamera()!;
        _camera.pitchAngle = _camera.targetPitchAngle = 0f;
        _camera.yawAngle = _camera.targetYawAngle = -90f;
        _camera.distance = _camera.distanceDefault = 11f;
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int copies = _faded.Count(r => r.sharedMaterial!.name.EndsWith("(Instance)", StringComparison.Ordinal));
        Console.WriteLine($"world camera, {Colliders} colliders: {_camera.transObjDic.Count} faded renderers, {copies} material copies, distance {_camera.distance:0.00}");
        _host.Dispose();
    }

    [Benchmark(Description = "a frame of the world camera: 7 ray casts and 20 faded renderers")]
    public void Frame() => _host.Step(1);

    [Benchmark(Baseline = true, Description = "the frame's 7 plain ray casts")]
    public int SevenRays()
    {
        int hits = 0;
        var o = new Vector3(0f, 1.2f, 0f);
        var d = new Vector3(0f, 0f, -1f);
        if (Engine.Physics.Raycast(o, d, out _, 11f, _seeMask)) hits++;
        for (int i = 0; i < 6; i++)
            if (Engine.Physics.Raycast(o + new Vector3(i * 0.05f, 0f, 0f), d, out _, 11f, _wallMask)) hits++;
        return hits;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.move;

/// <summary>
/// The worst click on the world: the ray crosses 1,000 colliders the click sees, far off the navigation mesh, so
/// the priority pick walks every hit and every sample along the whole ray (about 550) misses.
/// Beside it the same samples written by hand, and the engine's all-hits cast against its reused-buffer form.
/// </summary>
[MemoryDiagnoser]
public class WorldClickBench
{
    EngineHost _host = null!;
    readonly InputDetermine _input = new();
    Camera _cam = null!;
    readonly RaycastHit[] _hits = new RaycastHit[2048];

    [GlobalSetup]
    public void Setup()
    {
        // the pointer rests at the screen's centre, on the camera's axis
        var backend = new HeadlessBackend { InputScript = s => s.SetMousePosition(new Vector2(320, 180)) };
        _host = new EngineHost(new EngineOptions { Headless = true, Backend = backend, Clock = new TestClock(1f / 30f), Random = 1, Width = 640, Height = 360 });
        GameLayers.Apply();
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        _cam = camGo.AddComponent<Camera>();
        _cam.nearClipPlane = 0.3f;
        _cam.farClipPlane = 1000f;
        _host.Step(1);
        // thin panels across the ray on a layer the click ignores until the ground
        int ignored = LayerMask.NameToLayer("Collider_SE");
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("panel" + i) { layer = ignored };
            go.transform.position = new Vector3(0, 0, 2 + i);
            go.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.1f);
        }
        var ground = new GameObject("ground") { layer = LayerMask.NameToLayer("WalkMesh_land") };
        ground.transform.position = new Vector3(0, 0, 1050);
        ground.AddComponent<BoxCollider>().size = new Vector3(50, 50, 1);
        // a mesh far to the side: no sample on the ray reaches it
        NavMesh.AddNavMeshData(new NavMeshData(new[] { new Vector3(100, 0, 0), new Vector3(100, 0, 10), new Vector3(110, 0, 10), new Vector3(110, 0, 0) }, new[] { new[] { 0, 1, 2, 3 } }));
        _input.Enabled(true);
        _input.AddMaskLayer("WalkMesh_land");
        _input.AddMaskLayer("Collider_SE");
        _input.HandleClick(null);
    }

    [Benchmark]
    public void Click() => _input.HandleClick(null);

    [Benchmark(Baseline = true)]
    public bool SamplesByHand()
    {
        var ray = _cam.ScreenPointToRay(new Vector3(320, 180, 0));
        int n = (int)MathF.Round((_cam.farClipPlane - _cam.nearClipPlane + 100f) * 0.5f);
        for (int i = 0; i < n; i++)
            if (NavMesh.SamplePosition(ray.GetPoint(2 * i + 1), out _, 1f, -1)) return true;
        return false;
    }

    [Benchmark]
    public int RaycastAll() => Engine.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 1100f).Length;

    [Benchmark]
    public int RaycastNonAlloc() => Engine.Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), _hits, 1100f);

    [GlobalCleanup]
    public void Cleanup()
    {
        NavMesh.RemoveAllNavMeshData();
        _host.Dispose();
    }
}

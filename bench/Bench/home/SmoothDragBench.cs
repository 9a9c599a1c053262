using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.home;

/// <summary>
/// One smooth drag step of a home object: the pointer ray walked in steps of 2 with a navigation-mesh sample at each
/// point until one lands on the 1,000-polygon floor. The reference is the same samples asked of the mesh directly.
/// </summary>
[MemoryDiagnoser]
public class SmoothDragBench
{
    EngineHost _host = null!;
    MouseDragObject _drag = null!;
    Camera _cam = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), Random = 1 });
        NavMesh.AddNavMeshData(Bench.Navigation.BenchMesh.Floor());
        _cam = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        _cam.farClipPlane = 100f;
        _cam.transform.position = new Vector3(16f, 24f, 2f);
        _cam.transform.LookAt(new Vector3(16f, 0f, 16f));
        _drag = new GameObject("pot").AddComponent<MouseDragObject>();
        _host.Step(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NavMesh.RemoveAllNavMeshData();
        _host.Dispose();
    }

    [Benchmark]
    public Vector3 DragStep()
    {
        _drag.OnDragSmoothly();
        return _drag.transform.position;
    }

    [Benchmark(Baseline = true)]
    public Vector3 SamplesAlone()
    {
        var ray = _cam.ScreenPointToRay(Input.mousePosition);
        int count = (int)MathF.Round((_cam.farClipPlane - _cam.nearClipPlane + 100f) * 0.5f);
        for (int i = 0; i < count; i++)
            if (NavMesh.SamplePosition(ray.origin + ray.direction * (1f + 2f * i), out var hit, 1f, NavMesh.AllAreas)) return hit.position;
        return Vector3.Zero;
    }
}

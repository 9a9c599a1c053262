using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Core;

/// <summary>One frame of 10,000 objects with three behaviours each (update and late update), headless.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    EngineHost _host = null!;

    sealed class A : MonoBehaviour
    {
        public float x;
        void Update() => x += Time.deltaTime;
        void LateUpdate() => x *= 0.5f;
    }

    sealed class B : MonoBehaviour
    {
        public int n;
        void Update() => n++;
        void LateUpdate() => n--;
    }

    sealed class C : MonoBehaviour
    {
        Vector3 _v;
        void Update() => _v.X += 1f;
        void LateUpdate() => _v.Y = _v.X;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        for (int i = 0; i < 10_000; i++)
        {
            var go = new GameObject("o");
            go.AddComponent<A>();
            go.AddComponent<B>();
            go.AddComponent<C>();
        }
        // starts and first-frame work out of the way
        _host.Step(3);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

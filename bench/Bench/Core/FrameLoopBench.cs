/*
 * Setup fills a headless engine with game objects and keeps each one's three behaviours in
 * parallel arrays. Frame reaches those behaviours through the engine's step, while PlainLoop walks
 * the arrays and never steps the host. Both therefore do the same small arithmetic on the same
 * instances, and the difference is the engine's own cost per frame.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Core;

/// <summary>One headless frame of objects with three behaviours each (update and late update), beside a plain loop
/// making the same calls on the same behaviours directly (not inlined). Goal: at most 1.5x the plain loop.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    EngineHost _host = null!;
    A[] _a = null!;
    B[] _b = null!;
    C[] _c = null!;

    /// <summary>
    /// BenchmarkDotNet sets this before Setup runs, so the initializer counts only when the class
    /// is used without it.
    /// </summary>
    [Params(1_000, 10_000, 100_000)]
    public int Objects = 10_000;

    internal sealed class A : MonoBehaviour
    {
        public float x;
        [MethodImpl(MethodImplOptions.NoInlining)] internal void Update() => x += Time.deltaTime;
        /// <summary>
        /// Halving keeps x bounded: with a constant step d, x settles at d, since (d + d) * 0.5 =
        /// d.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)] internal void LateUpdate() => x *= 0.5f;
    }

    internal sealed class B : MonoBehaviour
    {
        public int n;
        [MethodImpl(MethodImplOptions.NoInlining)] internal void Update() => n++;
        /// <summary>
        /// Undoes Update's increment, so n is back at its starting value after each full pass.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)] internal void LateUpdate() => n--;
    }

    internal sealed class C : MonoBehaviour
    {
        Vector3 _v;
        [MethodImpl(MethodImplOptions.NoInlining)] internal void Update() => _v.X += 1f;
        [MethodImpl(MethodImplOptions.NoInlining)] internal void LateUpdate() => _v.Y = _v.X;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        _a = new A[Objects];
        _b = new B[Objects];
        _c = new C[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("o");
            _a[i] = go.AddComponent<A>();
            _b[i] = go.AddComponent<B>();
            _c[i] = go.AddComponent<C>();
        }
        // starts and first-frame work out of the way
        _host.Step(3);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var a = _a;
        var b = _b;
        var c = _c;
        for (int i = 0; i < a.Length; i++)
        {
            a[i].Update();
            b[i].Update();
            c[i].Update();
        }
        // A second pass, so that every Update has run before the first LateUpdate.
        for (int i = 0; i < a.Length; i++)
        {
            a[i].LateUpdate();
            b[i].LateUpdate();
            c[i].LateUpdate();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

using BenchmarkDotNet.Attributes;
using Framework;

/// <summary>One frame's tick of 1,000 running timers; must allocate nothing.</summary>
[MemoryDiagnoser]
public class GlobalTimerTickBench
{
    float _now;
    GlobalTimer _timer = null!;
    readonly Owner[] _owners = Enumerable.Range(0, 1000).Select(_ => new Owner()).ToArray();

    sealed class Owner
    {
        public float Total;
        public void Tick(float dt) => Total += dt;
    }

    [GlobalSetup]
    public void Setup()
    {
        // far more timers than the leak report's limit: its lines stay out of the console
        _timer = new GlobalTimer(() => _now);
        StandardLogger.useReleaseLog = false;
        for (int i = 0; i < _owners.Length; i++) _timer.SetTimer(i % 4 * 0.02f, _owners[i].Tick);
        StandardLogger.useReleaseLog = true;
    }

    [Benchmark]
    public void TickFrame()
    {
        _now += 1f / 60f;
        _timer.Update();
    }
}

using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.diagnostics;

/// <summary>
/// A headless frame of the developer overlays: the frame-rate overlay's ten immediate-mode labels (the memory table
/// read from /proc at its half-second rate) and the frame read-out's retained text. The reference is the same ten
/// labels formatted anew on every pass, as a plain overlay does, with the table read at the same rate.
/// </summary>
[MemoryDiagnoser]
public class OverlayFrameBench
{
    public const int Frames = 600;

    EngineHost _host = null!;
    GameObject _overlay = null!;
    Reference _reference = null!;

    sealed class Reference : MonoBehaviour
    {
        public bool on;

        void OnGUI()
        {
            if (!on) return;
            GUILayout.Label("Run Platform: " + "ANDROID");
            GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "FPS: {0}FPS", (1f / Time.unscaledDeltaTime).ToString("F2", CultureInfo.InvariantCulture)));
            if (Time.frameCount % 30 == 0) Meminfo.GetMemInfo();
            var m = Meminfo.minf;
            int[] figures = { m.memtotal, m.memfree, m.active, m.inactive, m.cached, m.swapcached, m.swaptotal, m.swapfree };
            string[] names = { "memtotal: ", "memfree: ", "active: ", "inactive: ", "cached: ", "swapcached: ", "swaptotal: ", "swapfree: " };
            for (int i = 0; i < figures.Length; i++) GUI.Label(new Rect(50, 10 + 40 * i, 250, 40), names[i] + figures[i] + " kb");
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        _overlay = new GameObject("overlay");
        _overlay.AddComponent<BaseLoggerInfo>();
        _overlay.AddComponent<Text>();
        _overlay.AddComponent<FPSDisplay>();
        _reference = new GameObject("reference").AddComponent<Reference>();
        _host.Step(3);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void OverlayFrame()
    {
        BaseLoggerInfo.enable = true;
        _reference.on = false;
        _host.Step(Frames);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void FormattedEveryPass()
    {
        BaseLoggerInfo.enable = false;
        _reference.on = true;
        _host.Step(Frames);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

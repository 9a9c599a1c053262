/*
 * Setup builds one panel with a textured widget and a row of effects that name this widget as the
 * one in front of them, then steps the host so the state the benchmarks read is in place. Stable
 * and LayoutChange both run the panel's UpdateUIEffect and differ only in whether addQueue was
 * flipped first. EveryFrame bypasses the panel and writes the queue to the materials itself.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.UI;

/// <summary>
/// 100 UI effects in one panel, headless: the panel's effect step over a stable layout (each effect compares its
/// queue and stops), beside giving every effect's materials their queue each frame; and one layout change, where every
/// effect re-points its materials to the shared instances of the new queue.
/// </summary>
[MemoryDiagnoser]
public class UIEffectBench
{
    /// <summary>
    /// Also the divisor for Stable and EveryFrame, whose times are per effect; LayoutChange has no
    /// divisor, so its time covers all 100.
    /// </summary>
    public const int Effects = 100;

    EngineHost _host = null!;
    UIPanel _panel = null!;
    UIWidget _reference = null!;
    readonly List<UIEffect> _effects = new();

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        _panel = new GameObject("panel").AddComponent<UIPanel>();
        var w = new GameObject("w");
        w.transform.SetParent(_panel.transform, false);
        var t = w.AddComponent<UITexture>();
        t.mainTexture = Texture2D.whiteTexture;
        t.SetDimensions(10, 10);
        _reference = t;
        var glow = new Material(Shader.Find("Unlit/Transparent")) { name = "glow" };
        for (int i = 0; i < Effects; i++)
        {
            var go = new GameObject("fx" + i);
            go.transform.SetParent(_panel.transform, false);
            var r = new GameObject("r").AddComponent<MeshRenderer>();
            r.transform.SetParent(go.transform, false);
            r.sharedMaterial = glow;
            var fx = go.AddComponent<UIEffect>();
            fx.widgetInFrontOfMe = _reference;
            _effects.Add(fx);
        }
        // These frames must run before measuring: EveryFrame reads the widget's drawCall and each
        // effect's renderers without a null check.
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Effects, Description = "UI effect, stable layout (per effect)")]
    public int Stable() => _panel.UpdateUIEffect();

    [Benchmark(Baseline = true, OperationsPerInvoke = Effects, Description = "reference: each effect's materials given the queue every frame")]
    public int EveryFrame()
    {
        // One above the widget's draw call, so a draw call at queue 3000 would give 3001.
        int rq = _reference.drawCall!.renderQueue + 1, n = 0;
        foreach (var fx in _effects)
            foreach (var r in fx.renderers!)
            {
                foreach (var m in r.sharedMaterials)
                    if (m is not null) m.renderQueue = rq;
                n++;
            }
        return n;
    }

    bool _flip;

    [Benchmark(Description = "one layout change: 100 effects re-pointed")]
    public int LayoutChange()
    {
        // The flip outlives the call, so successive runs set true, false, true; a constant value
        // would leave nothing to change after the first run.
        _flip = !_flip;
        foreach (var fx in _effects) fx.addQueue = _flip;
        return _panel.UpdateUIEffect();
    }
}

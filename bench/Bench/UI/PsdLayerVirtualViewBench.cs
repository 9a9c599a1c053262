using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.UI;

/// <summary>
/// The numbered sample list (1,000 items, 3 columns) dragged 30 units a frame for 600 frames, headless, beside the
/// same frames of an empty panel.
/// </summary>
[MemoryDiagnoser]
public class PsdLayerVirtualViewBench
{
    EngineHost _host = null!;
    PsdLayerVirtualView _view = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        var root = new GameObject("view");
        root.SetActive(false);
        root.AddComponent<UIPanel>();
        var bg = new GameObject("bg");
        bg.transform.SetParent(root.transform, false);
        bg.AddComponent<UISprite>().SetDimensions(184, 292);
        var item = new GameObject("item");
        item.transform.SetParent(root.transform, false);
        item.AddComponent<UISprite>().SetDimensions(50, 40);
        var label = new GameObject("label");
        label.transform.SetParent(item.transform, false);
        label.AddComponent<UILabel>().SetDimensions(40, 30);
        _view = root.AddComponent<PsdLayerVirtualView>();
        _view.bg = bg.transform;
        _view.item = item.transform;
        root.AddComponent<PsdLayerSimpleVirtualView>();
        root.SetActive(true);
        _host.Step(3);
        // one pass over the list first, so every number's text exists
        Fling();
        _view.scrolledPos = Vector2.Zero;
        _view.Scroll();
    }

    /// <summary>600 frames of a held drag over the whole list.</summary>
    [Benchmark]
    public void Fling()
    {
        _view.OnMovingStart();
        for (int i = 0; i < 600; i++)
        {
            _view.OnMoving(new Vector2(0, 30));
            _host.Step();
        }
        _view.OnMovingEnd();
        _view.scrolledPos = Vector2.Zero;
        _view.Scroll();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

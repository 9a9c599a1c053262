/*
 * Drives a culling grid and a wrap list directly, without stepping the host while measuring. Setup
 * builds a clipped scroll view for each, fills them, and steps the host three times before running
 * each benchmark once as warm-up. GridFrames moves the clip and asks the grid to cull;
 * WrapFlingFrames scrolls the other view, and the wrapping follows from that movement. Both report
 * time per frame, as each call covers 600.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.UI;

/// <summary>
/// The list components' own per-frame work, headless: a better grid culling 1,000 icons while its clip moves, and a
/// wrap list of 10 items over 1,000 rows flung for 600 frames (one clip move and wrap pass a frame). Neither should
/// allocate.
/// </summary>
[MemoryDiagnoser]
public class ListCullerBench
{
    public const int Frames = 600;

    EngineHost _host = null!;
    UIBetterGrid _grid = null!;
    UIPanel _gridPanel = null!;
    UIScrollView _wrapView = null!;
    int _frame;

    /// <summary>
    /// Makes a soft-clipped, vertically scrolling view of w by h centred on its own origin; the
    /// positions in Setup are worked out from that centre.
    /// </summary>
    static (UIPanel panel, UIScrollView view) View(GameObject root, float w, float h)
    {
        var go = new GameObject("view") { layer = 5 };
        go.transform.SetParent(root.transform, false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, w, h);
        var view = go.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        return (panel, view);
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        var root = new GameObject("UI Root") { layer = 5 };
        root.AddComponent<UIRoot>().manualHeight = 720;

        (_gridPanel, _) = View(root, 400, 240);
        var icons = new GameObject("icons") { layer = 5 };
        icons.transform.SetParent(_gridPanel.transform, false);
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("icon") { layer = 5 };
            go.transform.SetParent(icons.transform, false);
            // Twelve columns 32 apart, centred from -176 to 176, with rows going down from 104:
            // icon 13 is at (-144, 72). The last row, 83, lies at -2552.
            go.transform.localPosition = new Vector3(i % 12 * 32 - 176, 104 - i / 12 * 32, 0);
        }
        _grid = icons.AddComponent<UIBetterGrid>();
        _grid.itemWidth = _grid.itemHeight = 24;

        var (_, wrapView) = View(root, 300, 400);
        _wrapView = wrapView;
        var list = new GameObject("list") { layer = 5 };
        list.transform.SetParent(wrapView.transform, false);
        // 175 is half the view height less half an item, 200 - 25, so the first item's top edge
        // meets the top of the clip.
        list.transform.localPosition = new Vector3(0, 175, 0);
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("item" + i) { layer = 5 };
            go.transform.SetParent(list.transform, false);
            // The spacing equals itemSize below. Ten items cover 500 units against a view of 400,
            // which leaves two spare to be moved round.
            go.transform.localPosition = new Vector3(0, -i * 50, 0);
        }
        var wrap = list.AddComponent<UIWrapContent>();
        wrap.itemSize = 50;
        wrap.minIndex = -999;
        int bound = 0;
        // The callback only counts, so the figure is the list's own wrapping and not the cost of
        // filling rows.
        wrap.onInitializeItem = (_, _, _) => bound++;
        _host.Step(3);
        GridFrames();
        WrapFlingFrames();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void GridFrames()
    {
        for (int i = 0; i < Frames; i++)
        {
            // the clip sweeps down and back over the whole grid
            float y = -MathF.Abs((_frame++ % 400) - 200) * 13f;
            // The offset runs from -2600 up to 0 at frame 200 and back, past the last row at
            // -2552. The clip is moved first, then the grid rereads its position, and only then
            // are the icons culled against it.
            _gridPanel.clipOffset = new Vector2(0, y);
            _grid.RefreshClipPosition();
            _grid.SetClipItemDeactive();
        }
    }

    /// <summary>
    /// 300 moves of 40 make 12,000 units, or 240 rows, well within the 1,000; the equal way back
    /// lets each call start where the last one did.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void WrapFlingFrames()
    {
        // down the list at 40 units a frame, then back up
        for (int i = 0; i < Frames; i++) _wrapView.MoveRelative(new Vector3(0, i < Frames / 2 ? 40f : -40f, 0));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

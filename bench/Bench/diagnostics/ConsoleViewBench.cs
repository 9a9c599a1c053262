using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.diagnostics;

/// <summary>
/// The console's text view: wrapping 100 mixed CJK and Latin paragraphs with colour tags into the ring, beside the
/// toolkit's own label wrapping of the same paragraphs; and a frame of the view scrolled by one row, with 512 ring
/// lines and 30 rows, beside a frame that does not move and the same rows all given their text again every frame.
/// </summary>
[MemoryDiagnoser]
public class ConsoleViewBench
{
    const int Rows = 30, ItemSize = 15;

    EngineHost _host = null!;
    UIEndlessLabel _view = null!;
    UIScrollView _scroll = null!;
    ConsoleData _data = null!;
    readonly string[] _paragraphs = new string[100];
    int _step = 1;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        for (var i = 0; i < _paragraphs.Length; i++)
            _paragraphs[i] = i % 3 == 0
                ? $"[ff0000]资源 {i} 加载失败[-]: prefabs/ui/window_{i}.prefab was not found in the package list, retrying"
                : $"[20261231 12:00:{i % 60:00}.123][CS][启动][Key][Admin] :第 {i} 行 the quick brown fox jumps over the lazy dog";

        var go = new GameObject("text");
        go.SetActive(false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, -(Rows - 1) * ItemSize / 2f, 560, (Rows - 1) * ItemSize);
        _scroll = go.AddComponent<UIScrollView>();
        _scroll.movement = UIScrollView.Movement.Vertical;
        var grid = new GameObject("grid");
        grid.transform.SetParent(go.transform, false);
        var wrap = grid.AddComponent<UIWrapContent2>();
        wrap.itemSize = ItemSize;
        wrap.minIndex = -(Rows - 1);
        for (var i = 0; i < Rows; i++)
        {
            var row = new GameObject("row" + i);
            row.transform.SetParent(grid.transform, false);
            row.transform.localPosition = new Vector3(0, -i * ItemSize, 0);
            var l = row.AddComponent<UILabel>();
            l.width = 540;
            l.height = ItemSize;
            l.fontSize = 13;
            l.supportEncoding = true;
            l.overflowMethod = UILabel.Overflow.ClampContent;
        }
        _view = go.AddComponent<UIEndlessLabel>();
        _view.wrapContent = wrap;
        _view.scrollView = _scroll;
        _view.panel = panel;
        _data = new ConsoleData(512);
        go.SetActive(true);
        _view.SwitchData(_data);
        for (var i = 0; i < 512; i++) _data.AddToRingCache("line " + i, Color.white);
        _host.Step(3);
    }

    [Benchmark(OperationsPerInvoke = 100)]
    public void WrapText()
    {
        _data.ClearCache();
        _view.label!.UpdateTextSettings();
        foreach (var p in _paragraphs) _view.WrapText(p, Color.white);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = 100)]
    public void LabelWrap()
    {
        _view.label!.UpdateTextSettings();
        foreach (var p in _paragraphs) UIText.WrapText(p, out _);
    }

    /// <summary>One frame scrolled by one row: only the row that comes into view is refilled.</summary>
    [Benchmark]
    public void ScrolledFrame()
    {
        if (_scroll.panel!.clipOffset.Y < -400 * ItemSize || _scroll.panel.clipOffset.Y > 0) _step = -_step;
        _scroll.MoveRelative(new Vector3(0, _step * ItemSize, 0));
        _host.Step();
    }

    /// <summary>A frame of the same view that does not move: what the rest of the frame costs.</summary>
    [Benchmark]
    public void StillFrame() => _host.Step();

    /// <summary>The same frame with every row given its text again.</summary>
    [Benchmark]
    public void EveryRowRefilled()
    {
        for (var i = 0; i < _view.labels.Count; i++)
        {
            var p = _data.GetParagraph(i + _step);
            _view.labels[i].text = p.text;
        }
        _step = _step == 1 ? 2 : 1;
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

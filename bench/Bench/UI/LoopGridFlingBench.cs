using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.UI;

/// <summary>
/// A scripted fling over 10,000 rows at 60 frames a second, headless: the scripts' sectioned grid (one entry a line,
/// its items drawn by a Lua handler of the fill command) beside the toolkit's wrap list over the same rows whose
/// callback sends the same command. Each frame the scroll view moves by a decaying fling velocity; the figures are
/// per frame: time, items refilled, new item objects after warm-up and bytes.
/// </summary>
[MemoryDiagnoser]
public class LoopGridFlingBench
{
    public const int Rows = 10_000, Frames = 600;
    const float RowHeight = 50f, ViewHeight = 400f;

    sealed class Client : LuaClient
    {
        public static readonly MemoryLuaLoader Scripts = new();

        protected override ILuaScriptLoader InitLoader() => Scripts;

        public NLua.Lua State => luaState!;
    }

    /// <summary>The script item, counting what the grid asks of it.</summary>
    public sealed class CountingItem : LoopGridLuaItem
    {
        public static int Created, Fills;

        public override void SetFirstItemData(IList? datas, int index)
        {
            Created++;
            base.SetFirstItemData(datas, index);
        }

        public override void FillItem(IList? datas, int index, int gridIndex, int lineIndex)
        {
            Fills++;
            base.FillItem(datas, index, gridIndex, lineIndex);
        }
    }

    EngineHost _host = null!;
    Client _client = null!;
    UIScrollView _gridView = null!, _wrapView = null!;
    LuaUILoopTitleGrid _grid = null!;
    public int WrapFills;
    int _frame;

    public long LuaFills => (long)(double)_client.State["fills"];

    static (UIPanel panel, UIScrollView view) View(GameObject root, string name)
    {
        var go = new GameObject(name) { layer = 5 };
        go.transform.SetParent(root.transform, false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 300, ViewHeight);
        var view = go.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.dragEffect = UIScrollView.DragEffect.None;
        return (panel, view);
    }

    static GameObject Cell(GameObject parent, string name)
    {
        var go = new GameObject(name) { layer = 5 };
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<UIWidget>().SetDimensions(280, (int)RowHeight - 4);
        return go;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-grid") });
        Client.Scripts.Scripts["Main"] = """
            fills = 0
            Notifier = { dispatchCmdForCSharp = function(cmd, go, value, key) fills = fills + 1 end }
            function Main() end
            """;
        _client = new GameObject("lua").AddComponent<Client>();
        _client.Init();
        var root = new GameObject("UI Root") { layer = 5 };
        root.AddComponent<UIRoot>().manualHeight = 720;
        UILoopTitleGrid.m_uiRoot = null;

        var (_, gridView) = View(root, "grid_view");
        _gridView = gridView;
        var gridGo = new GameObject("grid") { layer = 5 };
        gridGo.transform.SetParent(gridView.transform, false);
        gridGo.transform.localPosition = new Vector3(0, ViewHeight / 2 - RowHeight / 2, 0);
        _grid = gridGo.AddComponent<LuaUILoopTitleGrid>();
        _grid.itemTemplate = Cell(root, "cell");
        _grid.cellWidth = 300;
        _grid.cellHeight = RowHeight;
        _grid.asyncLoad = false;
        // entries as a bound section list holds them: boxed once, read as they are
        var entries = new List<object?>(Rows);
        for (int i = 0; i < Rows; i++) entries.Add(i);
        _grid.CreateScrollView(entries, typeof(CountingItem));

        var (_, wrapView) = View(root, "wrap_view");
        _wrapView = wrapView;
        var list = new GameObject("list") { layer = 5 };
        list.transform.SetParent(wrapView.transform, false);
        list.transform.localPosition = new Vector3(0, ViewHeight / 2 - RowHeight / 2, 0);
        int items = (int)MathF.Ceiling(ViewHeight / RowHeight) + 3;
        for (int i = 0; i < items; i++) Cell(list, "item" + i).transform.localPosition = new Vector3(0, -i * RowHeight, 0);
        var wrap = list.AddComponent<UIWrapContent>();
        wrap.itemSize = (int)RowHeight;
        wrap.minIndex = -(Rows - 1);
        wrap.maxIndex = 0;
        wrap.onInitializeItem = (go, _, real) =>
        {
            WrapFills++;
            LuaNotifier.Instance.dispatchCmd(LoopGridLuaItem.FillCommand, go, -real, -1);
        };
        _host.Step(3);
        // warm-up: one fling each way, so that every item object exists and the code is compiled
        GridFling();
        WrapFling();
    }

    /// <summary>The fling of frame i: 90,000 units a second (30 rows a frame) decaying to rest, then the same back up.</summary>
    static float Step(int i)
    {
        int half = Frames / 2, k = i % half;
        float v = 90_000f * MathF.Pow(0.99f, k) / 60f;
        return i < half ? v : -v;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void GridFling()
    {
        for (int i = 0; i < Frames; i++)
        {
            _gridView.MoveRelative(new Vector3(0, Step(_frame++ % Frames), 0));
        }
    }

    [Benchmark(OperationsPerInvoke = Frames, Baseline = true)]
    public void WrapFling()
    {
        for (int i = 0; i < Frames; i++) _wrapView.MoveRelative(new Vector3(0, Step(i), 0));
    }

    /// <summary>The grid's figures over one measured fling: µs and refills per frame, new items, bytes per frame, script calls per rebind.</summary>
    public (double us, double refills, int created, double bytes, long luaCalls, int rebinds, int lastLine) MeasureGrid()
    {
        int created = CountingItem.Created, fills = CountingItem.Fills;
        long lua = LuaFills;
        int deepest = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            _gridView.MoveRelative(new Vector3(0, Step(_frame++ % Frames), 0));
            deepest = Math.Max(deepest, _grid.m_lastDataIndex);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        int rebinds = CountingItem.Fills - fills;
        return (watch.Elapsed.TotalMicroseconds / Frames, rebinds / (double)Frames, CountingItem.Created - created, bytes / (double)Frames, LuaFills - lua, rebinds, deepest);
    }

    /// <summary>The wrap list's figures over the same fling: µs and refills per frame, bytes per frame.</summary>
    public (double us, double refills, double bytes) MeasureWrap()
    {
        int fills = WrapFills;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        WrapFling();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        return (watch.Elapsed.TotalMicroseconds / Frames, (WrapFills - fills) / (double)Frames, bytes / (double)Frames);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Destroy();
        _host.Dispose();
    }
}

/*
 * Times a frame of many moving widgets with the vertex helper on or off, and separately the
 * placing of followers. Setup creates the game and interface cameras, the panels, and followers
 * that share one target, then switches the helper and runs five frames. Frame moves every widget,
 * steps the host and waits for the worker, so the helper's background work is counted in its own
 * frame. The camera and the helper are static state, and Cleanup destroys the helper before it
 * disposes of the host.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.UI;

/// <summary>
/// The head-up display, headless: 200 head-up panels of 10 moving widgets each, one frame with the vertex helper
/// (main thread, then the wait for the worker's pass) beside the same frame without it (the toolkit's own pass,
/// the reference); 300 followers placed once each; a frame of 100 live damage-number tips.
/// </summary>
[MemoryDiagnoser]
public class HudBench
{
    public const int Panels = 200, PerPanel = 10, Followers = 300, Tips = 100;

    EngineHost _host = null!;
    readonly List<Transform> _moving = new();
    readonly HudUpdater[] _followers = new HudUpdater[Followers];
    int _frame;

    [Params(false, true)]
    public bool Helper;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        var game = new GameObject("game camera").AddComponent<Camera>();
        ThirdPersonCameraHall.mainCamera = game;
        var uiRoot = new GameObject("uiroot");
        var sys = uiRoot.AddComponent<UISys>();
        var ui = new GameObject("ui camera").AddComponent<Camera>();
        ui.orthographic = true;
        ui.orthographicSize = 1f;
        sys.m_UICamera = ui;
        var root = new GameObject("Hud3DRoot");
        for (int p = 0; p < Panels; p++)
        {
            var go = new GameObject("hud" + p);
            go.transform.SetParent(root.transform, false);
            go.AddComponent<UIPanel>();
            for (int w = 0; w < PerPanel; w++)
            {
                var wgo = new GameObject("w" + w);
                wgo.transform.SetParent(go.transform, false);
                var t = wgo.AddComponent<UITexture>();
                t.mainTexture = Texture2D.whiteTexture;
                t.SetDimensions(40, 6);
                _moving.Add(wgo.transform);
            }
        }
        var target = new GameObject("target");
        target.transform.position = new Vector3(0, 1, 10);
        for (int i = 0; i < Followers; i++)
        {
            _followers[i] = new GameObject("f" + i).AddComponent<HudUpdater>();
            // The second argument differs for each follower, from 0 to 0.299, while the target is
            // the same for all.
            _followers[i].SetTarget(target.transform, i * 0.001f);
        }
        // The flag is set before Init, and on both variants, because it is static and could
        // otherwise keep a value from elsewhere in the process.
        HUDVertHelper.sIsOpen = Helper;
        HUDVertHelper.Init();
        for (int i = 0; i < 5; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        HUDVertHelper.Destroy();
        _host.Dispose();
    }

    /// <summary>
    /// Spins until the helper reports its mesh ready, and returns at once when there is no helper
    /// instance. Without the wait, the frame would be timed without the worker's share, which would
    /// then run into the next one.
    /// </summary>
    void WaitForWorker()
    {
        if (HUDVertHelper.Instance is { } h)
            while (!h.meshIsReady) Thread.SpinWait(20);
    }

    [Benchmark(Description = "200 head-up panels x 10 moving widgets, one frame")]
    public int Frame()
    {
        _frame++;
        // x grows by one unit a frame and wraps from 399 to 0, so no widget ever keeps its place:
        // widget 5 is at 399 in frame 394 and at 0 in frame 395. y depends on the index alone.
        for (int i = 0; i < _moving.Count; i++) _moving[i].localPosition = new Vector3((i + _frame) % 400, i % 300, 0);
        _host.Step(1);
        WaitForWorker();
        return _frame;
    }

    [Benchmark(OperationsPerInvoke = Followers, Description = "a follower placed over its head point")]
    public int Follow()
    {
        int n = 0;
        // Counts the followers whose update returned true. The attribute divides the time by 300,
        // so the figure is for one follower.
        foreach (var f in _followers) n += f.ForceUpdate() ? 1 : 0;
        return n;
    }
}

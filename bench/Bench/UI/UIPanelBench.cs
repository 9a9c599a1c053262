/*
 * Setup lays out a grid of sliced sprites that share one atlas entry, under a root with an
 * orthographic camera, and steps past the start-up frames. The benchmarks then recolour one, all
 * or none of the sprites and step one frame, so NothingChanged gives the cost of the bare frame
 * contained in the other two.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.UI;

/// <summary>A panel of 1,000 atlas sprites under a UI root and camera, headless: frames after one widget changed,
/// after all changed, and with nothing changed (which should allocate nothing).</summary>
[MemoryDiagnoser]
public class UIPanelBench
{
    EngineHost _host = null!;
    readonly List<UISprite> _sprites = new();
    bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        var root = new GameObject("UI Root") { layer = 5 };
        var ui = root.AddComponent<UIRoot>();
        ui.scalingStyle = UIRoot.Scaling.Constrained;
        ui.manualHeight = 720;
        var camGo = new GameObject("Camera") { layer = 5 };
        camGo.transform.SetParent(root.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 1f;
        cam.nearClipPlane = -10f;
        cam.farClipPlane = 10f;
        // Bit 5 matches layer 5, set on the root, camera and sprites; a sprite on another layer
        // would fall outside this camera's mask.
        cam.cullingMask = 1 << 5;
        camGo.AddComponent<UICamera>();
        root.AddComponent<UIPanel>();

        var atlasGo = new GameObject("atlas");
        var atlas = atlasGo.AddComponent<UIAtlas>();
        atlas.texture = new Texture2D(64, 64);
        var sp = new UISpriteData { name = "box" };
        sp.SetRect(0, 0, 32, 32);
        sp.SetBorder(4, 4, 4, 4);
        atlas.spriteList.Add(sp);
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("w") { layer = 5 };
            go.transform.SetParent(root.transform, false);
            // Forty columns by 25 rows: sprite 0 sits at (-600, -350) and sprite 999 at (570,
            // 322). Cells of 30 by 28 leave a gap of 2 around sprites of 28 by 26.
            go.transform.localPosition = new Vector3(i % 40 * 30 - 600, i / 40 * 28 - 350, 0);
            var s = go.AddComponent<UISprite>();
            s.atlas = atlas;
            s.spriteName = "box";
            s.type = UIBasicSprite.Type.Sliced;
            s.SetDimensions(28, 26);
            _sprites.Add(s);
        }
        // starts, first fills and buffer growth out of the way
        _host.Step(3);
    }

    Color Next()
    {
        // Alternates red and white, so consecutive calls never return the same colour.
        _flip = !_flip;
        return _flip ? Color.red : Color.white;
    }

    [Benchmark]
    public void OneWidgetChanged()
    {
        _sprites[500].color = Next();
        _host.Step();
    }

    [Benchmark]
    public void AllWidgetsChanged()
    {
        // Taken once for the whole loop. Calling Next per sprite would flip 1,000 times, an even
        // count, so each sprite would get the same colour on every run and nothing would change.
        var c = Next();
        for (int i = 0; i < _sprites.Count; i++) _sprites[i].color = c;
        _host.Step();
    }

    [Benchmark]
    public void NothingChanged() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

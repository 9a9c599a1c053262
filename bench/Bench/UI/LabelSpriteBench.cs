/*
 * Measures two separate things: wrapping log lines and filling sprite geometry. For the text,
 * Setup puts a label and a fast label on one object and prepares the lines; one benchmark pushes
 * them through the fast label, the other through the static text wrapper under the same label's
 * settings. For the sprites, four of different types share one atlas entry and go through Fill,
 * which rebuilds the vertices directly, so no host step is involved after Setup.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.UI;

/// <summary>
/// Text and sprite widgets, headless. Wrapping 512 pushed log lines into display lines, beside the toolkit's own
/// label wrapper on the same lines; and the vertices of a 64 x 64-tiled sprite, a radial 360 fill and a sliced quarter,
/// beside a simple sprite. The fills should allocate nothing beyond the geometry buffers.
/// </summary>
[MemoryDiagnoser]
public class LabelSpriteBench
{
    public const int Lines = 512;

    EngineHost _host = null!;
    UIFastLabel _fast = null!;
    UILabel _label = null!;
    readonly string[] _texts = new string[Lines];
    UISprite _simple = null!, _tiled = null!, _radial = null!, _quarter = null!;

    static UISprite Sprite(UIAtlas atlas, UIBasicSprite.Type type, int size)
    {
        var s = new GameObject("s").AddComponent<UISprite>();
        s.atlas = atlas;
        s.spriteName = "s";
        s.type = type;
        s.SetDimensions(size, size);
        return s;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        var go = new GameObject("log");
        _label = go.AddComponent<UILabel>();
        _label.trueTypeFont = Font.Default;
        _label.fontSize = 20;
        _label.SetDimensions(400, 200);
        _fast = go.AddComponent<UIFastLabel>();
        _fast.label = _label;
        _fast.SetTextData(new FastLabelData(4 * Lines));
        // Every third line, 171 of the 512, is longer and carries colour tags, so both wrappers
        // have to deal with markup as well as plain words.
        for (int i = 0; i < Lines; i++)
            _texts[i] = i % 3 == 0 ? $"[ff0000]line {i}: a coloured warning that runs past the width of the log[-]" : $"line {i}: an ordinary log line with a few words in it";

        var atlas = new GameObject("atlas").AddComponent<UIAtlas>();
        atlas.texture = new Texture2D(64, 64);
        var d = new UISpriteData { name = "s" };
        d.SetRect(0, 0, 64, 64);
        // The border of 8 on each side leaves 48 of the 64 pixels as the inner rectangle, the tile
        // size that the tiled sprite's dimensions are worked out from; changing it changes the
        // number of tiles, now 4,096.
        d.SetBorder(8, 8, 8, 8);
        atlas.spriteList.Add(d);
        _simple = Sprite(atlas, UIBasicSprite.Type.Simple, 512);
        // 64 x 64 tiles of the 48-pixel inner rectangle over 3,072 pixels
        _tiled = Sprite(atlas, UIBasicSprite.Type.Tiled, 64 * 48);
        _radial = Sprite(atlas, UIBasicSprite.Type.Filled, 512);
        _radial.fillDirection = UIBasicSprite.FillDirection.Radial360;
        // 0.6 of a turn is 216 degrees: two full quarters, one cut at 36 degrees and one empty, so
        // the fill meets all three cases.
        _radial.fillAmount = 0.6f;
        _quarter = Sprite(atlas, UIBasicSprite.Type.SlicedQuarter, 512);
        // A first fill of each sprite keeps the initial growth of its buffers out of the measured
        // calls.
        foreach (var s in new[] { _simple, _tiled, _radial, _quarter }) Fill(s);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// Clears the sprite's own geometry lists before filling them, so the count returned is that of
    /// a single fill and the lists don't grow from call to call.
    /// </summary>
    static int Fill(UISprite s)
    {
        var g = s.geometry;
        g.Clear();
        s.OnFill(g.verts, g.uvs, g.cols);
        return g.verts.Count;
    }

    [Benchmark(Description = "fast label: wrap 512 pushed lines")]
    public int WrapPushedLines()
    {
        // Starting from an empty log makes each call wrap the same 512 lines; otherwise the text
        // of earlier calls would still be there.
        _fast.ClearLog();
        foreach (var t in _texts) _fast.PushText(t);
        _fast.ShowText(true);
        return _fast.LabelData!.textCache.Count;
    }

    [Benchmark(Baseline = true, Description = "reference: the label's own wrapper on the same 512 lines")]
    public int LabelWrapper()
    {
        // WrapText is given only the string, so font, size and width come from shared settings,
        // which this call takes from the label. It must come before the loop, since another label
        // may have set them last.
        _label.UpdateTextSettings();
        int n = 0;
        foreach (var t in _texts)
        {
            UIText.WrapText(t, out var wrapped);
            // Adds up the characters of the wrapped text, not display lines, so this result is not
            // comparable with the count WrapPushedLines returns.
            n += wrapped.Length;
        }
        return n;
    }

    [Benchmark(Description = "simple sprite (reference)")]
    public int SimpleFill() => Fill(_simple);

    [Benchmark(Description = "tiled sprite, 64 x 64 tiles")]
    public int TiledFill() => Fill(_tiled);

    [Benchmark(Description = "radial 360 fill at 0.6")]
    public int RadialFill() => Fill(_radial);

    [Benchmark(Description = "sliced quarter")]
    public int SlicedQuarterFill() => Fill(_quarter);
}

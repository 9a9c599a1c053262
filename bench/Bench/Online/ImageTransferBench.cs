/*
 * Measures three image steps, each paired with a reference benchmark that does the bare work on
 * the same input. Setup starts a headless engine, registers the codec and builds the inputs once:
 * a JPEG, a square texture, a widget and a file of bytes. The benchmarks only reuse these, so
 * building them stays out of the figures. Each returns a number taken from its result, which keeps
 * the work from being optimised away.
 */
using System.Net.Http.Headers;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Online;

/// <summary>
/// The picture road's hot steps, headless: one 1024 x 1024 JPEG decoded and handed over into its widget (beside the
/// bare decode of the same file), the round-avatar cut of a 1024 x 1024 square (beside a whole-array copy of its
/// pixels), and a 2 MiB multipart upload body (beside the runtime's own multipart content written out).
/// </summary>
[MemoryDiagnoser]
public class ImageTransferBench
{
    EngineHost _host = null!;
    byte[] _jpeg = null!;
    byte[] _file = null!;
    Texture2D _square = null!;
    UITexture _widget = null!;
    RaylibImageCodec _codec = null!;
    readonly List<KeyValuePair<string, string>> _fields = new() { new("role_id", "r1"), new("business_type", "avatar") };

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        _codec = new RaylibImageCodec();
        ImageCodecs.Current = _codec;
        const int n = 1024;
        var px = new Color32[n * n];
        // The byte casts keep the low 8 bits, so red and green repeat every 256 pixels: x = 300, y
        // = 5 gives red 44, green 5 and blue 41 (300 ^ 5 = 297).
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++) px[y * n + x] = new Color32((byte)x, (byte)y, (byte)(x ^ y), 255);
        _jpeg = JpegEncoder.Encode(px, n, n, 85);
        _square = new Texture2D(n, n);
        px.CopyTo(_square.GetPixelData());
        _widget = new GameObject("avatar").AddComponent<UITexture>();
        _widget.SetDimensions(200, 200);
        _file = new byte[2 * 1024 * 1024];
        // The fixed seed gives the same file bytes on every run.
        new System.Random(7).NextBytes(_file);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The codec is registered in a static, so it would outlive this host if it were not
        // cleared.
        ImageCodecs.Current = null;
        _host.Dispose();
    }

    [Benchmark(Description = "1024² JPEG decoded and handed into its widget")]
    public int DecodeAndHandOver()
    {
        // A new item is made on each call, so its own allocation counts in the memory figure,
        // while the widget is the same one throughout.
        var item = new DownloadItem { texture = _widget, bytes = _jpeg };
        item.SetImage();
        return item.errorID;
    }

    [Benchmark(Description = "reference: the decoder alone on the same JPEG")]
    public int DecodeOnly() => _codec.Decode(_jpeg, out int w, out _)!.Length + w;

    [Benchmark(Description = "round-avatar cut of a 1024² square")]
    public int CutOut()
    {
        var t = ImageUpDownTool.ScaleTextureCutOut(_square, 1024, 1024, 0, 0);
        int w = t.width;
        // Destroyed within the measured call so that cut textures do not pile up over the
        // iterations; the width is read first, and the destruction is part of the time.
        Engine.Object.DestroyImmediate(t);
        return w;
    }

    [Benchmark(Description = "reference: a copy of the 1024² pixels")]
    public int CopyPixels() => _square.GetPixels32().Length;

    [Benchmark(Description = "2 MiB multipart upload body")]
    public int Form() => SourceSiteService.BuildForm("http://127.0.0.1/upload", _fields, "jpg", "image/jpeg", _file).Length;

    [Benchmark(Description = "reference: the runtime's multipart content of the same fields and file")]
    public long RuntimeForm()
    {
        // Uses the service's own boundary, so both bodies carry the same separator.
        using var content = new MultipartFormDataContent(SourceSiteService.Boundary);
        foreach (var kv in _fields) content.Add(new StringContent(kv.Value), kv.Key);
        var file = new ByteArrayContent(_file);
        file.Headers.ContentType = new MediaTypeHeaderValue("image/jpeg");
        content.Add(file, "file", "1.jpg");
        using var ms = new MemoryStream();
        content.CopyTo(ms, null, default);
        return ms.Length;
    }
}

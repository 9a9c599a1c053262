using BenchmarkDotNet.Attributes;
using Bench.dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;
using TextureParm = FaceSystem.TextureParm;

namespace Bench.face;

/// <summary>Serves made-up textures by path: the base faces at 1024 and twelve 128-pixel make-up layers.</summary>
sealed class MadeUpFaceLoader : IFaceAssetLoader
{
    readonly Dictionary<string, Texture2D> _made = new();
    uint _next = 1;

    public uint LoadSync<T>(string path, out T? asset) where T : Engine.Object
    {
        if (!_made.TryGetValue(path, out var tex))
        {
            int side = path.StartsWith("base", StringComparison.Ordinal) ? 1024 : 128;
            tex = new Texture2D(side, side) { name = path };
            var px = new Color[side * side];
            for (int i = 0; i < px.Length; i++) px[i] = side == 1024 ? new Color(0.9f, 0.75f, 0.65f, 1f) : new Color(0.8f, 0.2f, 0.3f, (i % side) / (float)side);
            tex.SetPixels(px);
            tex.Apply();
            _made[path] = tex;
        }
        asset = tex as T;
        return _next++;
    }

    public uint LoadAsync<T>(string path, Action<uint, T?> done) where T : Engine.Object
    {
        uint id = LoadSync<T>(path, out var asset);
        done(id, asset);
        return id;
    }

    public void Unload(ref uint resUID) => resUID = 0;
}

/// <summary>
/// Face composition: twelve make-up layers mixed onto a 1024-pixel face by the graphics processor's mix program
/// (pass per layer between two pooled render textures) beside the same mix texel by texel on the processor; the
/// pool key of a twelve-entry request beside a plain joined text of the same fields; and the palette's board
/// rebuilt for a hue and uploaded beside a plain fill and upload of the same 256 by 256 image (goal: well inside a
/// 60 Hz frame). <see cref="Window"/> draws in a window (a display is needed) instead of headless.
/// </summary>
[MemoryDiagnoser]
public class FaceCompositionBench
{
    public const int Layers = 12;

    [Params(false, true)]
    public bool Window { get; set; }

    EngineHost _host = null!;
    Texture2D _base = null!;
    TextureParm[] _request = Array.Empty<TextureParm>();
    Color[] _face = Array.Empty<Color>(), _work = Array.Empty<Color>(), _layer = Array.Empty<Color>();
    KneadFacePaletteUI _palette = null!;
    Texture2D _plainBoard = null!;
    Texture2D _probe = null!;
    Color[] _plain = Array.Empty<Color>();

    internal static EngineHost Host(bool window) => new(new EngineOptions
    {
        Headless = !window,
        Backend = window ? new RaylibBackend() : null,
        Width = 320,
        Height = 240,
        Clock = new TestClock(1f / 60f),
        PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data"),
    });

    /// <summary>Twelve options placed across a 1024 face, each with its own tint, saturation and alpha.</summary>
    internal static TextureParm[] Request(int variant = 0)
    {
        var ctl = FaceTextureControl.GetInstance();
        var list = new TextureParm[Layers];
        for (int i = 0; i < Layers; i++)
        {
            ctl.TexIdDic[100 + i] = new FaceTextureControl.BakeOrgan { path = "layer" + i, offset_x = i % 4 * 240 + 20, offset_y = i / 4 * 300 + 40, width = 128, height = 128 };
            list[i] = new TextureParm
            {
                id = 100 + i, Saturation = 0.5f + i * 0.04f, alpha = 0.9f - i * 0.03f + variant * 0.001f,
                changeColor = new Color(1f, 0.9f - i * 0.02f, 0.8f, 1f), facetype = 1, curMeshPath = "", meshPath = "",
            };
        }
        return list;
    }

    internal static void Install()
    {
        Engine.Debug.echoToConsole = false;
        FaceAssets.Loader = new MadeUpFaceLoader();
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        HotLookupBenchmarks.Load("dataconfig_facetype", "Type:uint32\tpath:string\tbaseTexString:string\tfaceNetMatPath:string", i => i + "\tface/head01\tbase_" + i + "\t");
        FaceTextureControl.ResetInstance();
        FaceTexturePool.GetInstance().ClearPool();
        FaceSystem.CurFaceQuality = FaceSystem.QUALITY_IMAGE.Medium;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = Host(Window);
        _probe = new Texture2D(1, 1);
        Install();
        _request = Request();
        _base = FaceTextureControl.GetInstance().GetMainFace(1)!;
        _face = _base.GetPixels();
        _work = new Color[_face.Length];
        _layer = FaceTexturePool.GetInstance().GetTex("layer0")!.GetPixels();
        var go = new GameObject("palette");
        go.SetActive(false);
        _palette = go.AddComponent<KneadFacePaletteUI>();
        var ring = new Texture2D(256, 256);
        var px = new Color[256 * 256];
        for (int i = 0; i < px.Length; i++) px[i] = new Color(i % 256 / 255f, 0.5f, 1f - i / 256 / 255f, 1f);
        ring.SetPixels(px);
        ring.Apply();
        _palette.colorBoardSource = ring;
        go.SetActive(true);
        _plainBoard = new Texture2D(256, 256, TextureFormat.RGB24, true);
        _plain = new Color[256 * 256];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FaceTexturePool.GetInstance().ClearPool();
        FaceTextureControl.ResetInstance();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public Color ComposeOnProcessor()
    {
        Array.Copy(_face, _work, _face.Length);
        var ctl = FaceTextureControl.GetInstance();
        foreach (var e in _request)
        {
            var bo = ctl.TexIdDic[e.id];
            FaceTextureControl.MixOnCpu(_work, 1024, 1024, _layer, 128, 128, bo.offset_x, bo.offset_y, e);
        }
        return _work[0];
    }

    [Benchmark]
    public int ComposeOnGraphicsProcessor()
    {
        var rt = FaceTextureControl.GetInstance().GetTexByGpu(_base, _request, FaceSystem.QUALITY_GRADING.KNEADFACE)!;
        // one texel read back waits for the passes to finish
        RenderTexture.active = rt;
        _probe.ReadPixels(new Rect(0, 0, 1, 1), 0, 0);
        RenderTexture.active = null;
        int w = rt.width;
        RenderTexture.ReleaseTemporary(rt);
        return w;
    }

    /// <summary>The read-back that the composition above ends with, alone: what it adds to that figure.</summary>
    [Benchmark]
    public int ReadBackOnly()
    {
        var rt = RenderTexture.GetTemporary(1024, 1024, 0);
        RenderTexture.active = rt;
        _probe.ReadPixels(new Rect(0, 0, 1, 1), 0, 0);
        RenderTexture.active = null;
        RenderTexture.ReleaseTemporary(rt);
        return rt.width;
    }

    [Benchmark]
    public string KeyOfTwelveEntries()
        => FaceTexturePool.GetInstance().GetFaceKeyByTexIdList(_request, FaceSystem.QUALITY_IMAGE.Medium, FaceSystem.QUALITY_GRADING.KNEADFACE);

    [Benchmark]
    public string PlainJoinedKey()
        => string.Join("_", _request.Select(e => $"{e.id}{e.Saturation}{e.alpha}{e.changeColor.r}{e.changeColor.g}{e.changeColor.b}{e.changeColor.a}{e.facetype}")) + "_iqMedium_fqKNEADFACE";

    [Benchmark]
    public void BoardRebuildAndUpload() => _palette.RefreshColorBoard(94, -34);

    [Benchmark]
    public void PlainFillAndUpload()
    {
        Array.Fill(_plain, new Color(0.2f, 0.6f, 1f, 1f));
        _plainBoard.SetPixels(_plain);
        _plainBoard.Apply();
    }
}

/// <summary>Render textures alive while the pool serves 1,000 compositions: users come and go, and the requests
/// change, so each composition is released when its last user lets go. The count should stay flat.</summary>
public static class FacePoolFigures
{
    public static void Print(bool window)
    {
        using var host = FaceCompositionBench.Host(window);
        FaceCompositionBench.Install();
        var pool = FaceTexturePool.GetInstance();
        var users = Enumerable.Range(0, 4).Select(i => new GameObject("role" + i).AddComponent<ActorObjectData>()).ToArray();
        int Alive() => Engine.Object.FindObjectsOfTypeAll(typeof(RenderTexture)).Length;
        var request = FaceCompositionBench.Request();
        Console.WriteLine($"render textures alive before: {Alive()}");
        for (int n = 1; n <= 1000; n++)
        {
            var user = users[n % users.Length];
            // each role lets go of its last face and asks for a slightly different one
            pool.SubRefFromFaceTextureDic(user);
            for (int i = 0; i < request.Length; i++) request[i].alpha = 0.5f + (n % 7) * 0.05f + i * 0.01f;
            pool.GetFaceTexture(request, FaceSystem.QUALITY_IMAGE.Medium, FaceSystem.QUALITY_GRADING.KNEADFACE, user);
            host.Step();
            if (n is 1 or 10 or 100 or 1000) Console.WriteLine($"after {n,4} compositions: {Alive()} render textures alive, {pool.FaceTextureDic.Count} pooled faces");
        }
        pool.ClearPool();
        FaceTextureControl.ResetInstance();
    }
}

using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.diagnostics;

/// <summary>
/// The developer tools' per-frame work: one mipmap measurement over 1,000 and 10,000 textured mesh filters, beside
/// the bare scene walk and bounds distance it cannot avoid; and one frame of 1,000 live movement markers, beside a
/// plain walk over as many start times.
/// </summary>
[MemoryDiagnoser]
public class DevToolsBench
{
    [Params(1000, 10000)]
    public int Meshes;

    EngineHost _host = null!;
    ComputeMipmapLevel _mip = null!;
    readonly float[] _starts = new float[1000];

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        new GameObject("MainCamera").AddComponent<Camera>().fieldOfView = 60f;
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", new Texture2D(256, 256) { name = "brick" });
        for (int i = 0; i < Meshes; i++)
        {
            var q = GameObject.CreatePrimitive(PrimitiveType.Quad);
            q.transform.position = new Vector3(i % 100, 0f, 5f + i / 100);
            q.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        }
        _mip = new GameObject("mip").AddComponent<ComputeMipmapLevel>();
        _mip.Measure();
        for (int i = 0; i < 1000; i++) DrawTest.Instance.AddDrawPoint(new Vector3(i, 0f, 0f), (i & 1) == 0);
        for (int i = 0; i < _starts.Length; i++) _starts[i] = Time.time;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DrawTest.ResetForTests();
        _host.Dispose();
    }

    [Benchmark]
    public int MipmapMeasure()
    {
        _mip.Measure();
        // the histogram would otherwise grow without end between saves
        int n = _mip.mipmapLevelDic.Count;
        _mip.mipmapLevelDic.Clear();
        return n;
    }

    [Benchmark(Baseline = true)]
    public float SceneWalkReference()
    {
        var eye = GameObject.Find("MainCamera")!.transform.position;
        float sum = 0f;
        foreach (var mf in Engine.Object.FindObjectsOfType<MeshFilter>())
            if (mf.GetComponent<MeshRenderer>() is { } r) sum += r.bounds.SqrDistance(eye);
        return sum;
    }

    [Benchmark]
    public int MarkerFrame()
    {
        DrawTest.Instance.Update();
        return DrawTest.Instance.Visible.Count;
    }

    [Benchmark]
    public int MarkerWalkReference()
    {
        float now = Time.time;
        int live = 0;
        for (int i = _starts.Length - 1; i >= 0; i--)
            if (_starts[i] + 3f >= now) live++;
        return live;
    }
}

using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Lighting;

/// <summary>
/// The scene atmosphere's per-frame costs, each beside a reference in the same run: the trilight ambient computation
/// (reference: nine basis evaluations written straight into a probe, the least work that fills the same 27 values);
/// the fog controller's whole frame step (reference: the renderer's fog and the fifteen global values set without
/// any computation); and gathering the visible grass of one type, 50,000 instances in 2,500 cells all visible
/// (reference: copying the same 50,000 matrices, colours and normals with Array.Copy).
/// </summary>
[MemoryDiagnoser]
public class AtmosphereBench
{
    EngineHost? _host;
    FogController? _fog;
    GpuInstancingGrass? _grass;
    SphericalHarmonicsL2 _sh;
    readonly Vector4[] _consts = new Vector4[7];
    Matrix4x4[] _srcM = Array.Empty<Matrix4x4>(), _dstM = Array.Empty<Matrix4x4>();
    Vector4[] _srcV = Array.Empty<Vector4>(), _dstV = Array.Empty<Vector4>();
    static readonly int s_a = Shader.PropertyToID("XSHAr");

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        RenderSettings.sun = sun;
        _fog = new GameObject("fog").AddComponent<FogController>();
        _host.Step(1);

        // 2,500 cells of 20 instances in a 50 x 50 grid
        const int cells = 2500, per = 20, n = cells * per;
        var tr = new float[n * 5];
        var rnd = new System.Random(1);
        for (int j = 0; j < n; j++)
        {
            int c = j / per;
            tr[5 * j] = c % 50 * 20f + (float)rnd.NextDouble() * 20f;
            tr[5 * j + 2] = c / 50 * 20f + (float)rnd.NextDouble() * 20f;
            tr[5 * j + 3] = (float)rnd.NextDouble() * 360f;
            tr[5 * j + 4] = 1f;
        }
        var data = new GrassData
        {
            prefabs = new GameObject?[] { GameObject.CreatePrimitive(PrimitiveType.Cube) },
            transArray = new[] { new TransArray { transforms = tr, colors = Enumerable.Repeat(Color.green, n).ToArray(), normals = Enumerable.Repeat(new Vector4(0, 1, 0, 0), n).ToArray() } },
            grids = Enumerable.Range(0, cells).Select(c => new GridNode
            {
                center = new Vector3(c % 50 * 20f + 10f, 0, c / 50 * 20f + 10f),
                typeIndexes = new int[per],
                transformIndexes = Enumerable.Range(c * per, per).ToArray(),
            }).ToArray(),
        };
        _grass = new GpuInstancingGrass();
        _grass.Init(data);
        for (int s = 0; s < _grass.cullObjs!.Length; s++) _grass.OnCullingStateChange(new CullingGroupEvent { index = s, isVisible = true });
        _srcM = new Matrix4x4[n];
        _dstM = new Matrix4x4[n];
        _srcV = new Vector4[n];
        _dstV = new Vector4[n];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _grass?.Dispose();
        _host?.Dispose();
    }

    [Benchmark]
    public float TrilightAmbient()
    {
        AmbientController.CalculateAmbientFaceProcessor(ref _sh, Color.white, new Color(0.5f, 0.5f, 0.5f, 1f), Color.black);
        AmbientController.GetShaderConstantsFromNormalizedSH(_sh, _consts);
        return _consts[0].W;
    }

    [Benchmark]
    public float AmbientReference()
    {
        for (int c = 0; c < 3; c++)
            for (int k = 0; k < 9; k++) _sh[c, k] = c + k * 0.1f;
        AmbientController.GetShaderConstantsFromNormalizedSH(_sh, _consts);
        return _consts[0].W;
    }

    [Benchmark]
    public void FogStep() => _fog!.Update();

    [Benchmark]
    public void FogReference()
    {
        RenderSettings.fogColor = Color.white;
        RenderSettings.fogStartDistance = 5f;
        RenderSettings.fogEndDistance = 600f;
        for (int i = 0; i < 15; i++) Shader.SetGlobalVector(s_a, new Vector4(i));
    }

    [Benchmark]
    public int GrassCalcVisibles()
    {
        _grass!.ResetGridRenderState();
        return _grass.CalcVisibles(0);
    }

    [Benchmark]
    public int GrassReference()
    {
        Array.Copy(_srcM, _dstM, _srcM.Length);
        Array.Copy(_srcV, _dstV, _srcV.Length);
        Array.Copy(_srcV, 0, _dstV, 0, _srcV.Length);
        return _dstM.Length;
    }
}

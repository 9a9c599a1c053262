/*
 * Setup builds one scene for two separate measurements and must run before either. MeasureFrames
 * steps the host twice over the same cubes, changing only whether the floor's reflection is
 * enabled. MeasureWaterStep runs the wave material over a pair of render textures, then does the
 * same arithmetic in CpuStep on plain arrays. Cleanup disposes the host.
 */
using Engine;

namespace Bench.Lighting;

/// <summary>
/// World surfaces' costs beside their references in the same run: a frame of 1,000 cubes with the floor's planar
/// reflection on (reference: the same frame with it off), and one wave step of the 512² field in a window under
/// Xvfb, ended by a read-back that waits for it (reference: the same stencil worked on the processor).
/// </summary>
public sealed class WorldSurfacesBench
{
    const int Side = 512;
    EngineHost _host = null!;
    PlanarReflection _reflection = null!;
    Material _wave = null!;
    RenderTexture _field = null!, _next = null!;
    /// <summary>
    /// Current heights, the heights one step earlier, and the scratch array that receives the new
    /// step.
    /// </summary>
    readonly float[] _h = new float[Side * Side], _prev = new float[Side * Side], _out = new float[Side * Side];

    public void Setup(bool window)
    {
        _host = Bench.face.FaceCompositionBench.Host(window);
        GameShaderPrograms.EnsureRegistered();
        var floorShader = Shader.Register("Zorv/Scene/ReflectiveFloor", 2000, ShaderDrawMode.Lit, GameShaderPrograms.ReflectiveFloor);
        var waveShader = Shader.Register("Hidden/Zorv/WaterWave", 2000, ShaderDrawMode.Unlit, GameShaderPrograms.WaveStep);
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 12, -30);
        cam.transform.rotation = Rotation.LookRotation(new Vector3(0, -12, 30), Vector3.UnitY);
        cam.farClipPlane = 200;
        var mat = new Material(Shader.Find("Standard")!);
        for (int i = 0; i < 1000; i++)
        {
            var c = GameObject.CreatePrimitive(PrimitiveType.Cube);
            // Layers of 400 cubes, 40 wide and 10 deep, where the integer divisions pick row and
            // layer. Cube 450 lands at (-10, 1.5, 2).
            c.transform.position = new Vector3(i % 40 - 20, 0.5f + i / 400, i / 40 % 10 * 2);
            c.GetComponent<MeshRenderer>()!.sharedMaterial = mat;
        }
        var floor = GameObject.CreatePrimitive(PrimitiveType.Plane);
        floor.transform.localScale = new Vector3(6, 1, 6);
        floor.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(floorShader);
        // Kept inactive while the component is added, so that its enabling code first runs with
        // the camera already assigned.
        floor.SetActive(false);
        _reflection = floor.AddComponent<PlanarReflection>();
        _reflection.camera = cam;
        floor.SetActive(true);
        _reflection.enabled = false;

        _wave = new Material(waveShader);
        _field = new RenderTexture(Side, Side, 0, RenderTextureFormat.ARGBHalf);
        _next = new RenderTexture(Side, Side, 0, RenderTextureFormat.ARGBHalf);
        // MeasureWaterStep asks for the same coefficients, and CpuStep repeats the 0.995 decay;
        // change them together or the two sides no longer do the same work.
        var (param, _) = WaterWaveRenderer.Coefficients(50f, Side, 0.02f, 0.1f);
        _wave.SetTexture("_WaveTex", _field);
        _wave.SetTexture("_WaveTex_Make", Texture2D.blackTexture);
        _wave.SetVector("_WaveParam", param);
        _wave.SetVector("_WaveMake", new Vector4(0, 1, 1, 10));
        _wave.SetFloat("_WaveDecay", 0.995f);
        // A repeatable pattern from 0 to 96/97; index 1 gives 62/97. The product still fits an int
        // at 512 squared, but a larger Side could overflow it. Equal current and previous heights
        // mean the field starts at rest.
        for (int i = 0; i < _h.Length; i++) _h[i] = _prev[i] = (i * 7919 % 97) / 97f;
        _host.Step(2);
    }

    public void Cleanup() => _host.Dispose();

    /// <summary>Milliseconds per frame with the reflection on and with it off.</summary>
    public (double onMs, double offMs) MeasureFrames(int frames)
    {
        double Frames(bool on)
        {
            _reflection.enabled = on;
            // Five untimed frames let the switch settle before the clock starts.
            _host.Step(5);
            var w = System.Diagnostics.Stopwatch.StartNew();
            _host.Step(frames);
            return w.Elapsed.TotalMilliseconds / frames;
        }
        // The tuple is evaluated left to right, so the reflection is left disabled afterwards.
        return (Frames(true), Frames(false));
    }

    /// <summary>Milliseconds per wave step on the GPU (steps then one read-back) and on the processor.</summary>
    public (double gpuMs, double cpuMs) MeasureWaterStep(int steps)
    {
        var read = new Texture2D(1, 1);
        void Gpu(int n)
        {
            for (int i = 0; i < n; i++) WaterWaveRenderer.ComputeBlit(i % 2 == 0 ? _next : _field, _wave, 1);
            // ReadPixels reads from the active render texture, so it is set just for the read and
            // then cleared.
            RenderTexture.active = _next;
            read.ReadPixels(new Rect(0, 0, 1, 1), 0, 0);
            RenderTexture.active = null;
        }
        Gpu(2);
        var w = System.Diagnostics.Stopwatch.StartNew();
        Gpu(steps);
        double gpu = w.Elapsed.TotalMilliseconds / steps;
        var (p, _) = WaterWaveRenderer.Coefficients(50f, Side, 0.02f, 0.1f);
        CpuStep(p);
        w.Restart();
        for (int i = 0; i < steps; i++) CpuStep(p);
        return (gpu, w.Elapsed.TotalMilliseconds / steps);
    }

    void CpuStep(Vector4 p)
    {
        // The outermost cells lack a neighbour and are skipped. Their entries in the scratch array
        // stay 0, so the border of the field is 0 after the first step.
        for (int y = 1; y < Side - 1; y++)
            for (int x = 1; x < Side - 1; x++)
            {
                int i = y * Side + x;
                float around = _h[i - 1] + _h[i + 1] + _h[i - Side] + _h[i + Side];
                _out[i] = (p.Y * _h[i] + p.Z * _prev[i] + p.W * around) * 0.995f;
            }
        // The current heights must be saved as the previous ones before the new step overwrites
        // them.
        Array.Copy(_h, _prev, _h.Length);
        Array.Copy(_out, _h, _h.Length);
    }
}

using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Effects;

/// <summary>
/// One frame of 20 particle systems of 500 live particles each (colour, size and velocity over lifetime, a cone
/// shape, 500 emitted per second for a second's life) and 20 trails behind moving objects, seen by one camera:
/// simulation and the billboard and ribbon geometry. Headless, or in a window (the GPU buffer updates too).
/// Reference: the same particles aged and written as quads by a plain loop over arrays, the least such a frame
/// can cost. Goal: 0 bytes per frame after warm-up.
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBench
{
    const int Systems = 20, Trails = 20, PerSystem = 500;
    EngineHost? _host;
    readonly List<Transform> _movers = new();
    int _frame;

    /// <summary>Draws in a window (a display is needed) instead of headless.</summary>
    public bool Window { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions
        {
            Headless = !Window,
            Backend = Window ? new RaylibBackend() : null,
            Width = 1280,
            Height = 720,
            Clock = new TestClock(1f / 60f),
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data"),
        });
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -30);
        var mat = new Material(Shader.Find("Particles/Additive"));
        var fade = new Gradient();
        fade.SetKeys(new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.red, 1f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        for (int i = 0; i < Systems; i++)
        {
            var ps = new GameObject("fx").AddComponent<ParticleSystem>();
            ps.transform.position = new Vector3(i % 5 * 6 - 12, i / 5 * 3, 0);
            ps.randomSeed = (uint)i + 1;
            ps.main.maxParticles = PerSystem;
            ps.main.startLifetime = 1f;
            ps.main.startSpeed = new MinMaxCurve(1f, 3f);
            ps.emission.rateOverTime = PerSystem * 1.05f;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = fade;
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.2f));
            ps.velocityOverLifetime.enabled = true;
            ps.velocityOverLifetime.y = 1f;
            ps.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = mat;
        }
        for (int i = 0; i < Trails; i++)
        {
            var go = new GameObject("trail");
            var t = go.AddComponent<TrailRenderer>();
            t.time = 0.5f;
            t.minVertexDistance = 0.05f;
            t.sharedMaterial = mat;
            _movers.Add(go.transform);
        }
        // buffers grow to their steady size
        for (int i = 0; i < 180; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        for (int i = 0; i < _movers.Count; i++)
        {
            float a = _frame * 0.05f + i;
            _movers[i].position = new Vector3(MathF.Cos(a) * 8f, i * 0.5f, MathF.Sin(a) * 8f);
        }
        _host!.Step();
    }

    // ---- reference: the particles' ageing and quads by hand ------------------------------------------

    readonly Vector3[] _pos = new Vector3[Systems * PerSystem], _vel = new Vector3[Systems * PerSystem], _quads = new Vector3[Systems * PerSystem * 4];
    readonly float[] _life = new float[Systems * PerSystem];

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        const float dt = 1f / 60f;
        var right = Vector3.UnitX * 0.5f;
        var up = Vector3.UnitY * 0.5f;
        for (int i = 0; i < _pos.Length; i++)
        {
            _life[i] += dt;
            if (_life[i] > 1f)
            {
                _life[i] = 0f;
                _pos[i] = Vector3.Zero;
                _vel[i] = new Vector3(0, 0, 2f);
            }
            _pos[i] += (_vel[i] + Vector3.UnitY) * dt;
            float s = 1f - 0.8f * _life[i];
            var p = _pos[i];
            _quads[i * 4] = p - (right + up) * s;
            _quads[i * 4 + 1] = p - (right - up) * s;
            _quads[i * 4 + 2] = p + (right + up) * s;
            _quads[i * 4 + 3] = p + (right - up) * s;
        }
    }

    internal int LiveParticles() => Engine.Object.FindObjectsOfType<ParticleSystem>().Sum(p => p.particleCount);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}

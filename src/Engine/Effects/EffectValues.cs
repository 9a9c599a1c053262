namespace Engine;

public enum ParticleSystemCurveMode
{
    Constant = 0,
    Curve = 1,
    TwoCurves = 2,
    TwoConstants = 3,
}

/// <summary>A value of an effect setting: a constant, a random pick between two, or a curve over the system's or
/// the particle's life.</summary>
public struct MinMaxCurve
{
    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        this.constant = constant;
        constantMin = constantMax = constant;
        curve = curveMin = curveMax = null;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constant = max;
        constantMin = min;
        constantMax = max;
        curve = curveMin = curveMax = null;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        mode = ParticleSystemCurveMode.Curve;
        constant = constantMin = constantMax = 0f;
        this.curve = curve;
        curveMin = curveMax = curve;
        curveMultiplier = multiplier;
    }

    public ParticleSystemCurveMode mode;
    public float constant, constantMin, constantMax, curveMultiplier;
    public AnimationCurve? curve, curveMin, curveMax;

    public static implicit operator MinMaxCurve(float value) => new(value);

    /// <summary>The scale of the value: the constant, the larger constant (the smaller keeps its ratio) or the
    /// curves' multiplier.</summary>
    public float multiplier
    {
        readonly get => mode switch
        {
            ParticleSystemCurveMode.Constant => constant,
            ParticleSystemCurveMode.TwoConstants => constantMax,
            _ => curveMultiplier,
        };
        set
        {
            switch (mode)
            {
                case ParticleSystemCurveMode.Constant:
                    constant = constantMin = constantMax = value;
                    break;
                case ParticleSystemCurveMode.TwoConstants:
                    constantMin = constantMax != 0f ? constantMin * (value / constantMax) : value;
                    constantMax = constant = value;
                    break;
                default:
                    curveMultiplier = value;
                    break;
            }
        }
    }

    /// <summary>The value at a point (0..1) of the life, with a random pick (0..1) between the two ends.</summary>
    public readonly float Evaluate(float time, float lerpFactor = 0f) => mode switch
    {
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * lerpFactor,
        ParticleSystemCurveMode.Curve => (curve?.Evaluate(time) ?? 0f) * curveMultiplier,
        ParticleSystemCurveMode.TwoCurves => ((curveMin?.Evaluate(time) ?? 0f) * (1f - lerpFactor) + (curveMax?.Evaluate(time) ?? 0f) * lerpFactor) * curveMultiplier,
        _ => constant,
    };

    public readonly float Evaluate(float time) => Evaluate(time, 0f);
}

public enum ParticleSystemGradientMode
{
    Color = 0,
    TwoColors = 2,
}

/// <summary>A colour setting: one colour, or a random pick between two.</summary>
public struct MinMaxGradient
{
    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemGradientMode.Color;
        this.color = colorMin = colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        mode = ParticleSystemGradientMode.TwoColors;
        color = max;
        colorMin = min;
        colorMax = max;
    }

    public ParticleSystemGradientMode mode;
    public Color color, colorMin, colorMax;

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public readonly Color Evaluate(float time, float lerpFactor = 0f)
        => mode == ParticleSystemGradientMode.TwoColors ? Color.Lerp(colorMin, colorMax, lerpFactor) : color;
}

/// <summary>The world's effects (particles, trails, lines, projectors), stepped once per frame after late update.</summary>
internal sealed class EffectsSystem
{
    static EffectsSystem? s_current;
    static World? s_world;

    public readonly List<ParticleSystem> Systems = new();
    public readonly List<TrailRenderer> Trails = new();
    readonly List<ParticleSystem> _scratch = new();

    public static EffectsSystem For(World w)
    {
        if (ReferenceEquals(s_world, w) && s_current is not null) return s_current;
        s_world = w;
        s_current = new EffectsSystem();
        w.AddSystem(FramePhase.AfterLateUpdate, s_current.Run);
        return s_current;
    }

    void Run()
    {
        _scratch.Clear();
        _scratch.AddRange(Systems);
        foreach (var ps in _scratch)
        {
            if (ps.m_Destroyed || !ps.gameObject.activeInHierarchy) continue;
            try
            {
                ps.Tick();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        for (int i = 0; i < Trails.Count; i++)
        {
            var t = Trails[i];
            if (t.m_Destroyed || !t.enabled || !t.gameObject.activeInHierarchy) continue;
            t.Tick();
        }
    }
}

/// <summary>Camera-facing ribbons through points: the geometry of trails and lines.</summary>
internal static class Ribbon
{
    /// <summary>Fills a mesh with a strip through the points, each corner pair turned to face the camera.</summary>
    public static void Build(Mesh mesh, ReadOnlySpan<Vector3> points, Func<int, float> width, Func<int, Color> color, Vector3 eye, bool loop,
        List<Vector3> v, List<Vector2> uv, List<Color> c, List<int> tris)
    {
        v.Clear();
        uv.Clear();
        c.Clear();
        tris.Clear();
        int n = points.Length;
        if (n >= 2)
        {
            int count = loop ? n + 1 : n;
            for (int k = 0; k < count; k++)
            {
                int i = k % n;
                var p = points[i];
                var prev = points[k == 0 ? (loop ? n - 1 : 0) : (k - 1) % n];
                var next = points[k + 1 < count ? (k + 1) % n : (loop ? 1 % n : n - 1)];
                var dir = next - prev;
                if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitZ;
                var side = Vector3.Cross(Vector3.Normalize(dir), eye - p);
                if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(Vector3.Normalize(dir), Vector3.UnitY);
                if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
                side = Vector3.Normalize(side) * (width(i) * 0.5f);
                float u = count > 1 ? k / (float)(count - 1) : 0f;
                v.Add(p - side);
                v.Add(p + side);
                uv.Add(new Vector2(u, 0));
                uv.Add(new Vector2(u, 1));
                var col = color(i);
                c.Add(col);
                c.Add(col);
                if (k > 0)
                {
                    int b = (k - 1) * 2;
                    // both windings: a ribbon shows from either side
                    tris.AddRange(stackalloc[] { b, b + 1, b + 3, b, b + 3, b + 2, b, b + 3, b + 1, b, b + 2, b + 3 });
                }
            }
        }
        mesh.Clear();
        mesh.vertices = v.ToArray();
        mesh.uv = uv.ToArray();
        mesh.colors = c.ToArray();
        mesh.triangles = tris.ToArray();
    }
}

/// <summary>
/// A renderer's own generated mesh. A struct, so that a copy made by Instantiate (which copies fields) holds a copy
/// that notices it belongs to another renderer and makes its own mesh instead of sharing the original's.
/// </summary>
internal struct OwnMesh
{
    WeakReference<Renderer>? _owner;
    Mesh? _mesh;

    public Mesh For(Renderer r, string name)
    {
        if (_mesh is null || !_mesh || _owner is null || !_owner.TryGetTarget(out var o) || !ReferenceEquals(o, r))
        {
            _mesh = new Mesh { name = name };
            _owner = new WeakReference<Renderer>(r);
        }
        return _mesh;
    }

    /// <summary>The mesh if this renderer already made one.</summary>
    public readonly Mesh? Peek(Renderer r)
        => _mesh is not null && _mesh && _owner is not null && _owner.TryGetTarget(out var o) && ReferenceEquals(o, r) ? _mesh : null;

    public void Destroy(Renderer r)
    {
        if (Peek(r) is { } m) Object.DestroyImmediate(m);
        _mesh = null;
    }
}

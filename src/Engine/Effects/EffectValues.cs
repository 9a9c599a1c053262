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

    /// <summary>The largest value it gives, by its constants or its curves' keys (a curve's bend between keys is
    /// not weighed: an estimate).</summary>
    internal readonly float Largest() => mode switch
    {
        ParticleSystemCurveMode.TwoConstants => Math.Max(constantMin, constantMax),
        ParticleSystemCurveMode.Curve => LargestKey(curve) * curveMultiplier,
        ParticleSystemCurveMode.TwoCurves => Math.Max(LargestKey(curveMin), LargestKey(curveMax)) * curveMultiplier,
        _ => constant,
    };

    static float LargestKey(AnimationCurve? c)
    {
        if (c is null || c.length == 0) return 0f;
        float m = float.MinValue;
        for (int i = 0; i < c.length; i++) m = Math.Max(m, c[i].value);
        return m;
    }
}

public enum ParticleSystemGradientMode
{
    Color = 0,
    Gradient = 1,
    TwoColors = 2,
    TwoGradients = 3,
}

public struct GradientColorKey
{
    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }

    public Color color;
    public float time;
}

public struct GradientAlphaKey
{
    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }

    public float alpha;
    public float time;
}

public enum GradientMode
{
    Blend = 0,
    Fixed = 1,
}

/// <summary>Colour keys and alpha keys over 0..1, blended between keys (or held, in fixed mode).</summary>
public sealed class Gradient
{
    GradientColorKey[] _colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode { get; set; }

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = Sorted(value, k => k.time, new GradientColorKey(Color.white, 0f));
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = Sorted(value, k => k.time, new GradientAlphaKey(1f, 0f));
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    // keys in time order; none at all reads as one plain key
    static T[] Sorted<T>(T[]? keys, Func<T, float> time, T fallback)
    {
        if (keys is null || keys.Length == 0) return new[] { fallback };
        var copy = (T[])keys.Clone();
        Array.Sort(copy, (a, b) => time(a).CompareTo(time(b)));
        return copy;
    }

    public Color Evaluate(float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        var c = _colorKeys;
        int i = 0;
        while (i < c.Length && c[i].time < time) i++;
        Color rgb;
        if (i == 0) rgb = c[0].color;
        else if (i == c.Length) rgb = c[^1].color;
        else if (mode == GradientMode.Fixed) rgb = c[i].color;
        else
        {
            float span = c[i].time - c[i - 1].time;
            rgb = Color.Lerp(c[i - 1].color, c[i].color, span > 0f ? (time - c[i - 1].time) / span : 1f);
        }
        var a = _alphaKeys;
        int j = 0;
        while (j < a.Length && a[j].time < time) j++;
        float alpha;
        if (j == 0) alpha = a[0].alpha;
        else if (j == a.Length) alpha = a[^1].alpha;
        else if (mode == GradientMode.Fixed) alpha = a[j].alpha;
        else
        {
            float span = a[j].time - a[j - 1].time;
            float k = span > 0f ? (time - a[j - 1].time) / span : 1f;
            alpha = a[j - 1].alpha + (a[j].alpha - a[j - 1].alpha) * k;
        }
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }
}

/// <summary>A colour setting: one colour, a random pick between two, or a gradient (or two) over the life.</summary>
public struct MinMaxGradient
{
    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemGradientMode.Color;
        this.color = colorMin = colorMax = color;
        gradient = gradientMin = gradientMax = null;
    }

    public MinMaxGradient(Color min, Color max)
    {
        mode = ParticleSystemGradientMode.TwoColors;
        color = max;
        colorMin = min;
        colorMax = max;
        gradient = gradientMin = gradientMax = null;
    }

    public MinMaxGradient(Gradient gradient)
    {
        mode = ParticleSystemGradientMode.Gradient;
        color = colorMin = colorMax = Color.white;
        this.gradient = gradientMin = gradientMax = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        mode = ParticleSystemGradientMode.TwoGradients;
        color = colorMin = colorMax = Color.white;
        gradient = gradientMax = max;
        gradientMin = min;
    }

    public ParticleSystemGradientMode mode;
    public Color color, colorMin, colorMax;
    public Gradient? gradient, gradientMin, gradientMax;

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    /// <summary>The colour at a point (0..1) of the life, with a random pick (0..1) between the two ends.</summary>
    public readonly Color Evaluate(float time, float lerpFactor = 0f) => mode switch
    {
        ParticleSystemGradientMode.TwoColors => Color.Lerp(colorMin, colorMax, lerpFactor),
        ParticleSystemGradientMode.Gradient => gradient?.Evaluate(time) ?? Color.white,
        ParticleSystemGradientMode.TwoGradients => Color.Lerp(gradientMin?.Evaluate(time) ?? Color.white, gradientMax?.Evaluate(time) ?? Color.white, lerpFactor),
        _ => color,
    };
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
    /// <summary>Fills a dynamic mesh with a strip through the points, each corner pair turned to face the camera;
    /// width and colour run from the ribbon's start to its end. Writes in place: nothing is allocated once the
    /// mesh has room.</summary>
    public static void Build(Mesh mesh, ReadOnlySpan<Vector3> points, RibbonRenderer style, Vector3 eye, bool loop)
    {
        int n = points.Length;
        int count = n >= 2 ? (loop ? n + 1 : n) : 0;
        mesh.BeginDynamic(count * 2, Math.Max(0, count - 1) * 12, colors: true);
        var v = mesh.WritableVertices;
        var uv = mesh.WritableUv;
        var c = mesh.WritableColors;
        var nrm = mesh.WritableNormals;
        var tris = mesh.WritableIndices;
        float last = Math.Max(1, n - 1);
        int t = 0;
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
            side = Vector3.Normalize(side) * (style.WidthAt(i / last) * 0.5f);
            float u = count > 1 ? k / (float)(count - 1) : 0f;
            v[k * 2] = p - side;
            v[k * 2 + 1] = p + side;
            uv[k * 2] = new Vector2(u, 0);
            uv[k * 2 + 1] = new Vector2(u, 1);
            c[k * 2] = c[k * 2 + 1] = style.ColorAt(i / last);
            nrm[k * 2] = nrm[k * 2 + 1] = Vector3.UnitY;
            if (k > 0)
            {
                int b = (k - 1) * 2;
                // both windings: a ribbon shows from either side
                tris[t++] = b; tris[t++] = b + 1; tris[t++] = b + 3;
                tris[t++] = b; tris[t++] = b + 3; tris[t++] = b + 2;
                tris[t++] = b; tris[t++] = b + 3; tris[t++] = b + 1;
                tris[t++] = b; tris[t++] = b + 2; tris[t++] = b + 3;
            }
        }
        mesh.CommitDynamic(count * 2, t);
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

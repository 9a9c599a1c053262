namespace Engine;

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

public enum AmbientMode
{
    Skybox = 0,
    Trilight = 1,
    Flat = 3,
    Custom = 4,
}

public enum DefaultReflectionMode
{
    Skybox = 0,
    Custom = 1,
}

public enum ShadowQuality
{
    Disable = 0,
    HardOnly = 1,
    All = 2,
}

public enum ShadowResolution
{
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}

public enum ShadowProjection
{
    CloseFit = 0,
    StableFit = 1,
}

public enum ShadowmaskMode
{
    Shadowmask = 0,
    DistanceShadowmask = 1,
}

public enum LightmapsMode
{
    NonDirectional = 0,
    CombinedDirectional = 1,
}

/// <summary>The scene's fog, ambient light, sky and sun, kept per engine run; the scene file's "ambient" sets the
/// ambient light.</summary>
public static class RenderSettings
{
    sealed class State
    {
        public bool Fog;
        public Color FogColor = new(0.5f, 0.5f, 0.5f, 1f);
        public FogMode FogMode = FogMode.Linear;
        public float FogStart, FogEnd = 300f, FogDensity = 0.01f;
        public AmbientMode AmbientMode = AmbientMode.Flat;
        public Color Equator = new(0.2f, 0.2f, 0.2f, 1f), Ground = new(0.1f, 0.1f, 0.1f, 1f);
        public float AmbientIntensity = 1f, ReflectionIntensity = 1f;
        public Material? Skybox;
        public Texture? CustomReflection;
        public DefaultReflectionMode ReflectionMode;
        public Light? Sun;
        public SphericalHarmonicsL2 Probe;
    }

    static State? s_state;
    static World? s_world;

    static State S
    {
        get
        {
            if (s_state is null || !ReferenceEquals(s_world, World.Current))
            {
                s_world = World.Current;
                s_state = new State();
            }
            return s_state;
        }
    }

    public static bool fog { get => S.Fog; set => S.Fog = value; }
    public static Color fogColor { get => S.FogColor; set => S.FogColor = value; }
    public static FogMode fogMode { get => S.FogMode; set => S.FogMode = value; }
    public static float fogStartDistance { get => S.FogStart; set => S.FogStart = value; }
    public static float fogEndDistance { get => S.FogEnd; set => S.FogEnd = value; }
    public static float fogDensity { get => S.FogDensity; set => S.FogDensity = value; }

    public static AmbientMode ambientMode { get => S.AmbientMode; set => S.AmbientMode = value; }

    /// <summary>The flat ambient colour, which is also the sky's colour in the three-colour mode.</summary>
    public static Color ambientLight
    {
        get => World.Current.Render.Ambient;
        set => World.Current.Render.Ambient = value;
    }

    public static Color ambientSkyColor { get => ambientLight; set => ambientLight = value; }
    public static Color ambientEquatorColor { get => S.Equator; set => S.Equator = value; }
    public static Color ambientGroundColor { get => S.Ground; set => S.Ground = value; }
    public static float ambientIntensity { get => S.AmbientIntensity; set => S.AmbientIntensity = value; }

    /// <summary>The scene's ambient light as spherical harmonics (all zero until a scene or script sets it).</summary>
    public static SphericalHarmonicsL2 ambientProbe { get => S.Probe; set => S.Probe = value; }

    public static Material? skybox { get => S.Skybox; set => S.Skybox = value; }
    public static Texture? customReflection { get => S.CustomReflection; set => S.CustomReflection = value; }
    public static float reflectionIntensity { get => S.ReflectionIntensity; set => S.ReflectionIntensity = value; }
    public static DefaultReflectionMode defaultReflectionMode { get => S.ReflectionMode; set => S.ReflectionMode = value; }

    /// <summary>The light that casts the scene's shadows; when unset, the first enabled directional light that
    /// has shadows.</summary>
    public static Light? sun { get => S.Sun is { } l && l ? l : null; set => S.Sun = value; }

    internal static FogData Fog => S.Fog
        ? new FogData(S.FogMode, S.FogColor, S.FogStart, S.FogEnd, S.FogDensity)
        : default;

    /// <summary>Sky, equator and ground ambient colours with the intensity applied; all three alike unless the
    /// mode is three-colour.</summary>
    internal static (Color sky, Color equator, Color ground) Ambient
    {
        get
        {
            var s = S;
            var sky = ambientLight * s.AmbientIntensity;
            sky.a = 1f;
            if (s.AmbientMode != AmbientMode.Trilight) return (sky, sky, sky);
            var e = s.Equator * s.AmbientIntensity;
            var g = s.Ground * s.AmbientIntensity;
            e.a = g.a = 1f;
            return (sky, e, g);
        }
    }
}

/// <summary>The fog a camera draws with: none (Mode 0), or linear between two distances, or exponential.</summary>
public readonly record struct FogData(FogMode Mode, Color Color, float Start, float End, float Density)
{
    public bool On => Mode != 0;

    /// <summary>How much of the surface colour is left at a distance from the eye (1: no fog).</summary>
    public float Factor(float distance) => Mode switch
    {
        FogMode.Linear => Math.Clamp((End - distance) / Math.Max(End - Start, 1e-4f), 0f, 1f),
        FogMode.Exponential => Math.Clamp(MathF.Exp(-Density * distance), 0f, 1f),
        FogMode.ExponentialSquared => Math.Clamp(MathF.Exp(-(Density * distance) * (Density * distance)), 0f, 1f),
        _ => 1f,
    };
}

/// <summary>One baked light map: its colour, and optionally its direction and shadow-mask maps.</summary>
public sealed class LightmapData
{
    public Texture2D? lightmapColor { get; set; }
    public Texture2D? lightmapDir { get; set; }
    public Texture2D? shadowMask { get; set; }
}

/// <summary>The scene's baked light maps, indexed by the renderers' <c>lightmapIndex</c>.</summary>
public static class LightmapSettings
{
    static LightmapData[] s_maps = Array.Empty<LightmapData>();
    static World? s_world;

    public static LightmapData[] lightmaps
    {
        get => ReferenceEquals(s_world, World.Current) ? (LightmapData[])s_maps.Clone() : Array.Empty<LightmapData>();
        set
        {
            s_world = World.Current;
            s_maps = value is null ? Array.Empty<LightmapData>() : (LightmapData[])value.Clone();
        }
    }

    public static LightmapsMode lightmapsMode { get; set; } = LightmapsMode.NonDirectional;

    /// <summary>The colour map a renderer's index names, or null.</summary>
    internal static Texture2D? ColorMap(int index)
        => ReferenceEquals(s_world, World.Current) && (uint)index < (uint)s_maps.Length && s_maps[index]?.lightmapColor is { } t && t ? t : null;
}

/// <summary>
/// The sun's shadow for one camera: the light's view and projection over the part of the camera's view within the
/// quality settings' shadow distance, and the casters inside that box. Made again for every camera drawn; the
/// window backend draws the casters' depth into its shadow map once per version.
/// </summary>
public sealed class ShadowFrame
{
    internal readonly List<DrawItem> CasterList = new();

    public IReadOnlyList<DrawItem> Casters => CasterList;
    /// <summary>World to the light's camera space (row-vector form).</summary>
    public Matrix4x4 View { get; internal set; }
    /// <summary>The light's camera space to clip space, depth in [-1, 1] (row-vector form).</summary>
    public Matrix4x4 Projection { get; internal set; }
    public int Resolution { get; internal set; }
    public float Strength { get; internal set; }
    /// <summary>Depth bias in the map's 0..1 depth.</summary>
    public float Bias { get; internal set; }
    public bool Soft { get; internal set; }
    /// <summary>The shadowed light's place in the camera frame's light list.</summary>
    public int LightIndex { get; internal set; }
    /// <summary>Moves for every camera drawn, so that a backend draws the map once per camera.</summary>
    public int Version { get; internal set; }

    /// <summary>World point to the map: x and y in 0..1 across it, z its 0..1 depth.</summary>
    public Vector3 ToMap(Vector3 world)
    {
        var c = Vector4.Transform(Vector4.Transform(new Vector4(world, 1f), View), Projection);
        return new Vector3(c.X, c.Y, c.Z) / c.W * 0.5f + new Vector3(0.5f);
    }

    static int s_version;

    static readonly int[] s_sizes = { 512, 1024, 2048, 4096 };

    /// <summary>The map size for a quality level's resolution, or the light's own when it sets one.</summary>
    public static int SizeFor(ShadowResolution quality, int lightOwn)
        => lightOwn > 0 ? Math.Clamp(lightOwn, 64, 8192) : s_sizes[Math.Clamp((int)quality, 0, s_sizes.Length - 1)];

    /// <summary>How far shadows reach: the nearer of the quality settings' and the pipeline's distances.</summary>
    static float Distance => Math.Min(QualitySettings.shadowDistance, GraphicsSettings.renderPipelineAsset.shadowDistance);

    /// <summary>The light casting the scene's shadows now, or null when there is none or shadows are off.</summary>
    internal static Light? Caster(RenderRegistry r)
    {
        if (QualitySettings.shadows == ShadowQuality.Disable || Distance <= 0f) return null;
        var sun = RenderSettings.sun;
        if (sun is not null && sun.isActiveAndEnabled && sun.type == LightType.Directional && sun.shadows != LightShadows.None) return sun;
        foreach (var l in r.Lights)
            if (l.isActiveAndEnabled && l.type == LightType.Directional && l.shadows != LightShadows.None) return l;
        return null;
    }

    /// <summary>Fills the frame for a camera; false when the camera draws without the sun's shadow.</summary>
    internal bool Build(RenderRegistry r, Camera cam, Light light)
    {
        CasterList.Clear();
        Version = ++s_version;
        float distance = Math.Min(Distance, cam.farClipPlane);
        float near = cam.nearClipPlane;
        if (distance <= near) return false;
        var rot = light.transform.rotation;
        var lightToWorld = Matrix4x4.CreateFromQuaternion(rot);
        Matrix4x4.Invert(lightToWorld, out var worldToLight);
        // the camera's view up to the shadow distance, as seen along the light
        Span<Vector3> corners = stackalloc Vector3[8];
        FrustumCorners(cam, near, distance, corners);
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, worldToLight);
            mn = Vector3.Min(mn, p);
            mx = Vector3.Max(mx, p);
        }
        Resolution = SizeFor(QualitySettings.shadowResolution, light.shadowResolution);
        // whole texels, so that the map does not crawl as the camera moves
        float size = Math.Max(mx.X - mn.X, mx.Y - mn.Y);
        float texel = size / Resolution;
        if (texel > 0f)
        {
            mn.X = MathF.Floor(mn.X / texel) * texel;
            mn.Y = MathF.Floor(mn.Y / texel) * texel;
        }
        mx.X = mn.X + size + texel;
        mx.Y = mn.Y + size + texel;
        // casters between the light and the view throw shadows into it: take them in front of the box too
        float front = mn.Z;
        int mask = light.cullingMask;
        var set = r.Renderers;
        int version = set.Version;
        for (int i = 0; i < set.Count; i++)
        {
            if (set.Version != version) throw new InvalidOperationException("The renderers changed while the shadow's casters were gathered.");
            // switched on, active, in the light's layers and casting, from the packed array
            if (!set.Casts(i, mask)) continue;
            var rend = set.At(i).Renderer;
            var mesh = rend.DrawnMesh;
            if (mesh is null || !mesh) continue;
            var b = rend.bounds;
            var c = Vector3.Transform(b.center, worldToLight);
            float radius = b.extents.Length();
            if (c.X + radius < mn.X || c.X - radius > mx.X || c.Y + radius < mn.Y || c.Y - radius > mx.Y || c.Z - radius > mx.Z) continue;
            front = Math.Min(front, c.Z - radius);
            int count = rend.MaterialCount;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var mat = count == 0 ? null : rend.MaterialAt(Math.Min(s, count - 1));
                // transparent surfaces let the light through
                if (mat is null || !mat || mat.renderQueue >= 2500) continue;
                CasterList.Add(new DrawItem(mesh, s, mat, rend.DrawMatrix, null, mat.renderQueue, 0f, rend.Skin));
            }
        }
        if (CasterList.Count == 0) return false;
        front -= 1f;
        // the light's camera sits in front of the box, looking along the light, with -Z forward like a camera's
        var eye = Vector3.Transform(new Vector3((mn.X + mx.X) * 0.5f, (mn.Y + mx.Y) * 0.5f, front), lightToWorld);
        var eyeToWorld = lightToWorld * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(eyeToWorld, out var worldToEye);
        View = worldToEye * Matrix4x4.CreateScale(1, 1, -1);
        float half = (mx.X - mn.X) * 0.5f;
        Projection = Mat4.Ortho(-half, half, -half, half, 0f, mx.Z - front);
        Strength = Math.Clamp(light.shadowStrength, 0f, 1f);
        // the light's bias is in world units; the map's depth runs over the box's depth
        Bias = Math.Max(light.shadowBias, 0f) / Math.Max(mx.Z - front, 1e-3f) + 0.0005f;
        Soft = light.shadows == LightShadows.Soft && QualitySettings.shadows == ShadowQuality.All;
        return true;
    }

    static void FrustumCorners(Camera cam, float near, float far, Span<Vector3> corners)
    {
        var t = cam.transform;
        Vector3 pos = t.position, fwd = t.forward, up = t.up, right = t.right;
        int k = 0;
        foreach (var d in stackalloc[] { near, far })
        {
            float h = cam.orthographic ? cam.orthographicSize : d * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
            float w = h * cam.aspect;
            var c = pos + fwd * d;
            corners[k++] = c - right * w - up * h;
            corners[k++] = c - right * w + up * h;
            corners[k++] = c + right * w + up * h;
            corners[k++] = c + right * w - up * h;
        }
    }
}

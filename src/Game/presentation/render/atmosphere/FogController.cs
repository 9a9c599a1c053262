using Engine;

/// <summary>
/// The scene's atmosphere: linear fog, height fog and sky scattering, the character and shadow colours, the
/// ambient light as spherical-harmonics constants and the reflection cube, written into the renderer's fog
/// settings and the global shader values every frame.
/// </summary>
public class FogController : MonoBehaviour
{
    public static FogController? instance;
    /// <summary>True when the area volume that last started entering blends (Transition mode).</summary>
    public static bool HasChangeState;

    public Color fogColor = Color.white;
    public float fogStartDistance = 50f;
    public float fogEndDistance = 600f;
    public float heightAtt = 200f;
    public float heightStart;
    public Color rayleighColor = new(0f, 0.125f, 0.33f, 1f);
    public Color mieColor = new(0f, 0.125f, 0.33f, 1f);
    public float heightDensity = 1.3f;
    public float scatterVerticalAngle = 150f;
    public float scatterHorizonalAngle;
    public Color shadowColor = Color.black;
    public Color cameraLightColor = new(1f, 1f, 1f, 0f);
    public Color characterMainLightColor = new(1f, 1f, 1f, 0f);
    public float characterMainLightIntensity = 1f;
    public Color addLightColor = new(1f, 1f, 1f, 0f);
    public Vector2 eyeLightDir1 = new(90f, 0f);
    public Vector2 eyeLightDir2 = new(90f, 0f);
    public XAmbientMode ambientMode = XAmbientMode.Trilight;
    public Color skyColor = Color.white;
    public Color equatorColor = Color.white;
    public Color groundColor = Color.black;
    public Vector3 ambientVector = new(0.25f, 0.25f, 0.25f);
    public Vector3[] xxx =
    {
        new(0.43f, 0.21f, 0.11f),
        new(-0.0168006886f, 0.0269524343f, 0.110971265f),
        new(0.00949502364f, 0.0157628283f, 0.0291566625f),
        new(-0.00739025697f, -0.0122802239f, -0.0227135587f),
        new(-0.00563165778f, -0.00953060016f, -0.0185253732f),
        new(0.00723646954f, 0.0122340033f, 0.0237874873f),
        new(0.00820181426f, 0.0118461885f, 0.0146839023f),
        new(-0.00807444286f, -0.0123685757f, -0.0188023858f),
        new(0.02259041f, 0.0324494652f, 0.0393199772f),
    };
    public float AmbientBalance = 0.5f;
    public Texture? cube;
    public float cubeIntenstiy = 1f;
    public bool forceAmbient;
    public List<AreaFogChange> areaFogChangeList = new();
    public AreaFogChange.FogAttribute? firstFogAttribute;
    public AreaFogChange.LightAttribute? firstLightAttribute;

    // per quality grade; kept as settings, applied nowhere
    public float HighFogStartDistance = 5f, HighFogEndDistance = 600f;
    public float MHFogStartDistance = 5f, MHFogEndDistance = 600f;
    public float HLFogStartDistance = 5f, HLFogEndDistance = 600f;
    public float LowFogStartDistance = 5f, LowFogEndDistance = 600f;
    public float ULFogStartDistance = 5f, ULFogEndDistance = 600f;
    public bool useQualitySetting;

    public readonly Vector4[] SHCoefficients = new Vector4[7];
    public Vector3 ScatterSun = new(0f, 1f, 0f);

    SphericalHarmonicsL2 _sh;

    static readonly int s_fogLightDir = Shader.PropertyToID("_FogLightDir");
    static readonly int s_rayleigh = Shader.PropertyToID("_RayleighColor");
    static readonly int s_mie = Shader.PropertyToID("_MieColor");
    static readonly int s_fogParams = Shader.PropertyToID("_FogParams");
    static readonly int s_cameraLight = Shader.PropertyToID("CameraLightColor");
    static readonly int s_charMainLight = Shader.PropertyToID("CharacterMainLightColor");
    static readonly int s_addLight = Shader.PropertyToID("AddLightColor");
    static readonly int s_shadowColor = Shader.PropertyToID("_ShadowColor");
    static readonly int s_reflectionCube = Shader.PropertyToID("_XReflectionCube");
    static readonly int s_reflectionSetting = Shader.PropertyToID("_XReflectionCube_Setting");
    internal static readonly int[] SHIds =
    {
        Shader.PropertyToID("XSHAr"), Shader.PropertyToID("XSHAg"), Shader.PropertyToID("XSHAb"),
        Shader.PropertyToID("XSHBr"), Shader.PropertyToID("XSHBg"), Shader.PropertyToID("XSHBb"),
        Shader.PropertyToID("XSHC"),
    };

    protected virtual void Awake()
    {
        instance = this;
        ChangeFogDiatanceSetting(QualitySettingMgr.GetHardwareDefaultQuality());
    }

    // a later enabled controller takes over; disabling or destroying one leaves it current
    protected virtual void OnEnable() => instance = this;

    public void ChangeFogDiatanceSetting(int quality) { }

    public void AddAreaFogChangeList(AreaFogChange afc)
    {
        if (afc == null || areaFogChangeList.Contains(afc)) return;
        if (areaFogChangeList.Count == 0)
        {
            firstFogAttribute = afc.usualFog;
            firstLightAttribute = afc.usualLight;
        }
        areaFogChangeList.Add(afc);
    }

    /// <summary>The volume that leaves last takes back the usual snapshots of the one that entered the empty list.</summary>
    public void RemoveAreaFogChangeList(AreaFogChange afc)
    {
        if (afc == null || !areaFogChangeList.Remove(afc)) return;
        if (areaFogChangeList.Count > 0) return;
        afc.usualFog = firstFogAttribute;
        afc.usualLight = firstLightAttribute;
    }

    public int GetAreaFogChangeListCount() => areaFogChangeList.Count;

    // this constant, not the full pi
    const float Deg = 3.14159f / 180f;

    public static Vector3 RotateAroundXInDegrees(Vector3 vertex, float degrees)
    {
        float a = degrees * Deg, s = MathF.Sin(a), c = MathF.Cos(a);
        return new Vector3(vertex.X, vertex.Y * c - vertex.Z * s, vertex.Y * s + vertex.Z * c);
    }

    public static Vector3 RotateAroundYInDegrees(Vector3 vertex, float degrees)
    {
        float a = degrees * Deg, s = MathF.Sin(a), c = MathF.Cos(a);
        return new Vector3(vertex.X * c - vertex.Z * s, vertex.Y, vertex.X * s + vertex.Z * c);
    }

    /// <summary>The per-frame step: renderer fog, scattering, character colours, ambient and reflection.</summary>
    public void Update()
    {
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = MathF.Max(fogEndDistance, fogStartDistance + 0.1f);
        RenderSettings.reflectionIntensity = MathF.Max(RenderSettings.reflectionIntensity, 0.1f);
        RenderSettings.fogDensity = heightDensity;

        ScatterSun = RotateAroundYInDegrees(RotateAroundXInDegrees(new Vector3(0f, 1f, 0f), scatterVerticalAngle), scatterHorizonalAngle);
        Shader.SetGlobalVector(s_fogLightDir, new Vector4(ScatterSun, 0f));
        Shader.SetGlobalColor(s_rayleigh, rayleighColor);
        Shader.SetGlobalColor(s_mie, mieColor);
        Shader.SetGlobalVector(s_fogParams, new Vector4(0f, 0f, heightAtt, heightStart));

        MaterialGearRenderBackEnd.StaticUpdate();

        if (RenderSettings.sun is { } sun)
        {
            sun.shadows = LightShadows.Soft;
            sun.intensity = MathF.Min(sun.intensity, 2.5f);
            sun.cullingMask = -1;
        }

        Shader.SetGlobalColor(s_cameraLight, cameraLightColor);
        var main = characterMainLightColor;
        Shader.SetGlobalColor(s_charMainLight, new Color(main.r * characterMainLightIntensity, main.g * characterMainLightIntensity, main.b * characterMainLightIntensity, main.a));
        Shader.SetGlobalColor(s_addLight, addLightColor);

        UpdateAmbient();

        Shader.SetGlobalColor(s_shadowColor, shadowColor);

        float s = 2f * cubeIntenstiy;
        if (QualitySettings.activeColorSpace == ColorSpace.Linear) s = MathF.Pow(s, 2.2f);
        Shader.SetGlobalTexture(s_reflectionCube, cube != null ? cube : RenderSettings.customReflection);
        Shader.SetGlobalFloat(s_reflectionSetting, s);
    }

    void UpdateAmbient()
    {
        _sh.Clear();
        if (ambientMode is XAmbientMode.Trilight or XAmbientMode.TrilightVector)
            AmbientController.CalculateAmbientFaceProcessor(ref _sh, skyColor, equatorColor, groundColor);
        if (ambientMode == XAmbientMode.Vector)
        {
            for (int k = 0; k < 9 && k < xxx.Length; k++)
            {
                _sh[0, k] = xxx[k].X;
                _sh[1, k] = xxx[k].Y;
                _sh[2, k] = xxx[k].Z;
            }
        }
        if (ambientMode is XAmbientMode.Vector or XAmbientMode.TrilightVector)
        {
            _sh[0, 0] = ambientVector.X;
            _sh[1, 0] = ambientVector.Y;
            _sh[2, 0] = ambientVector.Z;
        }
        var probe = RenderSettings.ambientProbe;
        for (int c = 0; c < 3; c++)
            for (int k = 0; k < 9; k++)
                _sh[c, k] = _sh[c, k] * (1f - AmbientBalance) + probe[c, k] * AmbientBalance;
        AmbientController.GetShaderConstantsFromNormalizedSH(_sh, SHCoefficients);
        for (int i = 0; i < 7; i++) Shader.SetGlobalVector(SHIds[i], SHCoefficients[i]);
    }

    protected virtual void OnDisable()
    {
        Shader.SetGlobalVector(s_fogParams, Vector4.Zero);
        var neutral = new Color(1f, 1f, 1f, 0f);
        Shader.SetGlobalColor(s_cameraLight, neutral);
        Shader.SetGlobalColor(s_charMainLight, neutral);
        Shader.SetGlobalColor(s_addLight, neutral);
        Shader.SetGlobalColor(s_shadowColor, Color.black);
    }
}

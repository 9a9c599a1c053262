using Engine;

/// <summary>The layer's resources: the shaders and textures its effects use.</summary>
public sealed class PostProcessResource
{
    public readonly List<Shader> shaders = new();
    public readonly List<Texture> textures = new();

    /// <summary>The UI blur's copy shader, from the shader list.</summary>
    public Shader? uiBlurCopy => shaders.Find(s => s != null && s.name.EndsWith("UIBlurCopy", StringComparison.Ordinal));
}

/// <summary>
/// The main camera's post-processing controller: its volume and the game's own volume effects, the render resolution
/// and the screen ratio, the shared uber material, the scene-entry and skill water waves, the radial blur switch, and
/// switching the main camera's drawing off while a full-screen window covers it.
/// </summary>
public class PostProcessLayer : MonoBehaviour
{
    public const int DEFALUT_MAX_RES = 1080;
    public const float MAX_TIME_IMAGE_EFFET = 5.0f;

    public static PostProcessLayer? instance;

    /// <summary>Whether the head-up display is drawn in 3D; fixed for the run.</summary>
    public static bool Use3DHud { get; internal set; } = true;
    public static bool render3DHUD = true;
    /// <summary>Number of open full-screen windows drawn with the render-texture bloom.</summary>
    public static int fullScreenRTBloomUINum;
    public static string mainCameraTag = "MainCamera";
    /// <summary>Keeps the heat-haze keyword on (with a black noise texture) while screen effects need it.</summary>
    public static bool EffectDistEnabled;

    public PostProcessResource processResource = new();
    public WaterWave? waterWave;

    Color tempBackgroundColor;
    int tempCullingMask;
    bool tempPostProcess;
    CameraClearFlags tempClearFlags;
    bool bRecord;

    public int screenHgiht;
    public float maxRenderScale = 1.0f;
    bool isOpenResolution;
    int mCurResHeight, mCurResWidth;
    public int maxResolution;

    public float timeFactor = -10.0f;
    public float totalFactor = 0.5f;
    public float waveWidth = 0.3f;
    public float waveSpeed = 0.5f;
    public float distanceFactor = 30.0f;
    public Vector4 startPos = new(0.5f, 0.5f, 0f, 0f);
    float mWaveStartTime, mWaveSpeed, mMaxTime;
    bool bUpdateWateWave;

    Volume? _volume;

    static readonly int s_waveParams = Shader.PropertyToID("_WaveParams");
    static readonly int s_waveCenter = Shader.PropertyToID("_WaveCenter");
    const string k_WaterWave = "_WATER_WAVE";

    static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    static PostProcessLayer() => GameShaderPrograms.EnsureRegistered();

    void Awake()
    {
        instance = this;
        screenHgiht = Screen.height;
        mCurResHeight = Screen.height;
        mCurResWidth = Screen.width;
        maxResolution = Screen.height;
        GameRenderFeatures.Install(GraphicsSettings.renderPipelineAsset);
        var cam = GetComponent<Camera>();
        if (cam != null) cam.GetUniversalAdditionalCameraData().renderPostProcessing = true;
    }

    void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The main camera's post-processing volume, made with an empty profile when the object has none.</summary>
    public Volume Volume
    {
        get
        {
            if (_volume == null) _volume = GetComponent<Volume>();
            if (_volume == null)
            {
                _volume = gameObject.AddComponent<Volume>();
                _volume.isGlobal = true;
            }
            _volume.profile ??= new VolumeProfile { name = "PostProcessLayer" };
            return _volume;
        }
    }

    // ---- render resolution ----

    /// <summary>Main-camera screen positions times this give UI-camera positions: the screen over the drawn
    /// height, so it follows the render scale actually applied; 1 without a layer or a set resolution.</summary>
    public static float GetRatio()
    {
        var l = instance;
        // without a layer nothing renders at another resolution; a ratio of 0 would put every converted point in the corner
        if (l == null || !l.isOpenResolution) return 1f;
        return 1f / GraphicsSettings.renderPipelineAsset.renderScale;
    }

    public int GetCurResHeight() => isOpenResolution ? mCurResHeight : Screen.height;

    public int GetCurResWidth() => isOpenResolution ? mCurResWidth : Screen.width;

    public int GetMainCameraResolution() => GetCurResHeight();

    public int GetMainCameraWidth() => GetCurResWidth();

    public bool GetIsOpenResolution() => isOpenResolution;

    public void ResolutuonCorrection(int screenHgiht, float maxRenderScale)
    {
        this.screenHgiht = Math.Min(screenHgiht, DEFALUT_MAX_RES);
        this.maxRenderScale = Math.Min(maxRenderScale, 2.0f);
    }

    public void SetMainCameraResolution(int heigh, bool resetMaxResolution)
    {
        if (resetMaxResolution && maxResolution < heigh)
        {
            maxResolution = heigh;
            if (!IsRelease) Debug.Log("============> postProcessLayer.maxResolution : maxResolution" + maxResolution);
        }
        SetResolution(heigh);
    }

    public void SetResolution(int height)
    {
        int h = Math.Min(maxResolution, height);
        float scale = screenHgiht > 0 ? h / (float)screenHgiht : 1f;
        mCurResHeight = h;
        mCurResWidth = (int)MathF.Round(scale * Screen.width);
        var asset = GraphicsSettings.renderPipelineAsset;
        if (asset.renderScale != scale) asset.renderScale = Math.Clamp(scale, 0.1f, Math.Max(0.1f, maxRenderScale));
        isOpenResolution = true;
    }

    // ---- the uber material ----

    /// <summary>The uber material of the pipeline's post-processing pass; none (logged) without one.</summary>
    public static Material? UberMat
    {
        get
        {
            var m = FindUberMat();
            if (m == null) Debug.LogError("UberMat Is Null, Custom PostProcess will not work");
            return m;
        }
    }

    internal static Material? FindUberMat()
    {
        var asset = GraphicsSettings.renderPipelineAsset ?? throw new InvalidOperationException("no render pipeline asset");
        return asset.scriptableRenderer is ForwardRenderer fr ? fr.postProcessPass.uberMaterial : null;
    }

    // ---- water waves ----

    public void PlayEnterImageEffect()
    {
        if (!QualitySettingMgr.CheckWaterWave()) return;
        PrepareWaterWave();
        mWaveStartTime = Time.time;
        mMaxTime = MAX_TIME_IMAGE_EFFET;
        bUpdateWateWave = true;
        mWaveSpeed = waveSpeed;
        if (waterWave == null) return;
        waterWave.distance.value = distanceFactor;
        waterWave.time.value = timeFactor;
        waterWave.total.value = totalFactor;
        waterWave.waveWidth.value = waveWidth;
        waterWave.startPos.value = startPos;
        waterWave.active = true;
    }

    public void PlayWaterWaveEffect(float distance, float time, float total, float waveWidth, Vector4 startPos, float maxTime, float waveSpeed)
    {
        PrepareWaterWave();
        mWaveStartTime = Time.time;
        mWaveSpeed = waveSpeed;
        mMaxTime = maxTime;
        bUpdateWateWave = true;
        if (waterWave == null) return;
        waterWave.distance.value = distance;
        waterWave.time.value = time;
        waterWave.total.value = total;
        waterWave.waveWidth.value = waveWidth;
        waterWave.startPos.value = startPos;
        waterWave.active = true;
    }

    void PrepareWaterWave()
    {
        var profile = Volume.profile;
        if (profile == null)
        {
            Debug.LogError("waterwave == null");
            return;
        }
        if (!profile.TryGet(out WaterWave wave)) wave = profile.Add<WaterWave>();
        foreach (var p in wave.parameters) p.overrideState = true;
        wave.active = false;
        waterWave = wave;
    }

    /// <summary>Advances a running wave and writes it into the uber material; it ends after its time.</summary>
    void LateUpdate()
    {
        var uber = FindUberMat();
        if (uber == null) return;
        var w = waterWave;
        if (!bUpdateWateWave || w == null || !w.active)
        {
            uber.DisableKeyword(k_WaterWave);
            return;
        }
        float elapsed = Time.time - mWaveStartTime;
        if (elapsed > mMaxTime)
        {
            bUpdateWateWave = false;
            w.active = false;
            uber.DisableKeyword(k_WaterWave);
            return;
        }
        w.curWaveDis.value = elapsed * mWaveSpeed;
        uber.SetVector(s_waveParams, new Vector4(w.distance.value, w.time.value * elapsed, w.total.value, w.waveWidth.value));
        var c = w.startPos.value;
        uber.SetVector(s_waveCenter, new Vector4(c.X, c.Y, w.curWaveDis.value, 0f));
        uber.EnableKeyword(k_WaterWave);
    }

    // ---- radial blur switch ----

    /// <summary>Turns on the volume's radial blur towards a screen point (0..1) with a strength and a sample count.</summary>
    public void OpenRadialBlur(float centerX, float centerY, float blurSize, int blurCount)
    {
        var profile = Volume.profile!;
        if (!profile.TryGet(out RadialBlur rb)) rb = profile.Add<RadialBlur>();
        rb.radialCenter.Override(new Vector2(centerX, centerY));
        rb.blurSize.Override(blurSize);
        rb.blurCount.Override(blurCount);
        rb.active = true;
    }

    /// <summary>Gives the volume its radial blur, switched off, with its values found: a skill that blurs the screen
    /// readies it when it is read ahead, so that its first cast in a fight makes nothing.</summary>
    public void PrepareRadialBlur()
    {
        var profile = Volume.profile!;
        if (profile.TryGet(out RadialBlur rb)) return;
        rb = profile.Add<RadialBlur>();
        rb.active = false;
        _ = rb.parameters;
    }

    public void CloseRadialBlur()
    {
        if (Volume.profile is { } p && p.TryGet(out RadialBlur rb)) rb.active = false;
    }

    /// <summary>Switches the volume's heat haze; a new one moves at speed 0.5 and bends with strength 1.</summary>
    public void SetDistortion(bool value)
    {
        var profile = Volume.profile!;
        if (profile.TryGet(out Distortion d))
        {
            d.active = value;
            return;
        }
        if (!value) return;
        d = profile.Add<Distortion>();
        d.speed.Override(0.5f);
        d.strength.Override(1f);
        d.active = true;
    }

    // ---- the main camera's switch ----

    public static bool IsMainCamera(Camera? camera) => camera != null && camera.gameObject.CompareTag(mainCameraTag);

    public static bool IsNoneFullScreenRTBloomUI => fullScreenRTBloomUINum < 1;

    public void RecordMainCameraData()
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        if (bRecord || cam == null) return;
        tempClearFlags = cam.clearFlags;
        tempBackgroundColor = cam.backgroundColor;
        tempCullingMask = cam.cullingMask;
        tempPostProcess = cam.GetUniversalAdditionalCameraData().renderPostProcessing;
        bRecord = true;
    }

    public void MainCameraDisabledRender()
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        if (!bRecord || cam == null) return;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.cullingMask = 0;
        var data = cam.GetUniversalAdditionalCameraData();
        data.renderPostProcessing = false;
        data.requiresColorTexture = false;
        data.requiresDepthTexture = false;
    }

    public void ResetMainCameraData()
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        if (!bRecord || cam == null) return;
        cam.clearFlags = tempClearFlags;
        cam.backgroundColor = tempBackgroundColor;
        cam.cullingMask = tempCullingMask;
        var data = cam.GetUniversalAdditionalCameraData();
        var asset = GraphicsSettings.renderPipelineAsset;
        data.renderPostProcessing = tempPostProcess;
        data.requiresColorTexture = asset.supportsCameraOpaqueTexture;
        data.requiresDepthTexture = asset.supportsCameraDepthTexture;
    }
}

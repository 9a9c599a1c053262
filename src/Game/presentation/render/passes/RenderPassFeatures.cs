using Engine;

/// <summary>Profiling scopes of the game's post-process steps.</summary>
public enum CustomPostProcess
{
    PhotoFilter = 0,
    ShenShi = 1,
    CustomDistortion = 2,
    WaterWave = 3,
    RadiaBlur = 4,
    UIBlur = 5,
}

/// <summary>The game's renderer features, added once to the pipeline's renderer data.</summary>
public static class GameRenderFeatures
{
    public static void Install(UniversalRenderPipelineAsset asset)
    {
        var list = asset.scriptableRendererData.rendererFeatures;
        Add<CameraParmasRenderPassFeature>(list);
        Add<MultiRenderPassFeature>(list);
        Add<TransparentRenderPassFeature>(list);
        Add<ScreenEffectRenderPassFeature>(list);
        Add<BlurRenderPassFeature>(list);
        Add<DistortionRenderPassFeature>(list);
        Add<RadiaBlurRenderPassFeature>(list);
        Add<ClearFBORenderPassFeature>(list);
    }

    static void Add<T>(List<ScriptableRendererFeature> list) where T : ScriptableRendererFeature, new()
    {
        foreach (var f in list)
            if (f is T) return;
        list.Add(new T { name = typeof(T).Name });
    }
}

/// <summary>Writes the volume stack's radial blur into the uber material; the pipeline's post-processing draws it.</summary>
public class RadiaBlurRenderPassFeature : ScriptableRendererFeature
{
    public CustomRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new CustomRenderPass { renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing, profilingName = "RadiaBlur" };

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class CustomRenderPass : ScriptableRenderPass
    {
        public const string k_RadiaBlur = "_RADIAL_BLUR";
        static readonly int _BlurSize = Shader.PropertyToID("_BlurSize");
        static readonly int _BlurCount = Shader.PropertyToID("_BlurCount");
        static readonly int _RadialCenter = Shader.PropertyToID("_RadialCenter");
        static readonly int _AdditionalEffectTex = Shader.PropertyToID("_AdditionalEffectTex");
        static readonly int _StartOffset = Shader.PropertyToID("_StartOffset");
        static readonly int _UVOffsetSign = Shader.PropertyToID("_UVOffsetSign");
        static readonly int _InsideRadius = Shader.PropertyToID("_InsideRadius");
        static readonly int _OutSideRadius = Shader.PropertyToID("_OutSideRadius");
        static readonly string s_tag = CustomPostProcess.RadiaBlur.ToString();

        // the pass runs once per camera; the fade advances once per frame
        int _lastFrame = -1;

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            var cmd = CommandBufferPool.Get(s_tag);
            try
            {
                using (new ProfilingScope(cmd, null))
                {
                    var uber = PostProcessLayer.UberMat ?? throw new InvalidOperationException("UberMat Is Null, Custom PostProcess will not work");
                    var rb = VolumeManager.instance.stack.GetComponent<RadialBlur>();
                    if (rb != null && rb.active && rb.IsActive())
                    {
                        float size = rb.blurSize.value;
                        if (rb.blurFade.value)
                        {
                            if (_lastFrame != Time.frameCount)
                            {
                                _lastFrame = Time.frameCount;
                                rb.time += Time.deltaTime;
                            }
                            int index = (int)MathF.Floor(Math.Clamp(rb.time / rb.blurAnimLength.value, 0f, 1f) * (RadialBlur.CurveSamples - 1));
                            size = rb.Sample(index);
                        }
                        if (!rb.additionalEffectTex.value) Shader.SetGlobalTexture(_AdditionalEffectTex, Texture2D.blackTexture);
                        var c = rb.radialCenter.value;
                        SetVector(uber, _RadialCenter, new Vector4(c.X, c.Y, 0f, 0f));
                        SetFloat(uber, _BlurSize, size);
                        SetFloat(uber, _BlurCount, rb.blurCount.value);
                        SetFloat(uber, _StartOffset, rb.startOffset.value);
                        SetFloat(uber, _UVOffsetSign, rb.reverseDirection.value ? -1f : 1f);
                        SetFloat(uber, _InsideRadius, rb.insideRadius.value);
                        SetFloat(uber, _OutSideRadius, rb.outsideRadius.value);
                        uber.EnableKeyword(k_RadiaBlur);
                    }
                    else
                    {
                        if (rb != null) rb.time = 0f;
                        uber.DisableKeyword(k_RadiaBlur);
                    }
                }
            }
            finally
            {
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }
        }
    }

    // the material boxes its values: a value that did not change is not written again
    internal static void SetFloat(Material m, int id, float v)
    {
        if (!m.HasProperty(id) || m.GetFloat(id) != v) m.SetFloat(id, v);
    }

    internal static void SetVector(Material m, int id, Vector4 v)
    {
        if (!m.HasProperty(id) || m.GetVector(id) != v) m.SetVector(id, v);
    }
}

/// <summary>Writes the volume stack's heat haze into the uber material.</summary>
public class DistortionRenderPassFeature : ScriptableRendererFeature
{
    public CustomRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new CustomRenderPass { renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing, profilingName = "CustomDistortion" };

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class CustomRenderPass : ScriptableRenderPass
    {
        public const string k_Distortion = "_CUSTOM_DISTORTION";
        static readonly int _NoiseTex = Shader.PropertyToID("_DistortionFullScreenNoiseTex");
        static readonly int _HeatForce = Shader.PropertyToID("_HeatForce");
        static readonly int _HeatTime = Shader.PropertyToID("_HeatTime");
        static readonly string s_tag = CustomPostProcess.CustomDistortion.ToString();

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            var cmd = CommandBufferPool.Get(s_tag);
            try
            {
                using (new ProfilingScope(cmd, null))
                {
                    var uber = PostProcessLayer.UberMat ?? throw new InvalidOperationException("UberMat Is Null, Custom PostProcess will not work");
                    var d = VolumeManager.instance.stack.GetComponent<Distortion>();
                    if (d != null && d.active && d.IsActive())
                    {
                        Texture tex = d.noiseTex.value is { } t && t ? t : Texture2D.blackTexture;
                        if (uber.GetTexture(_NoiseTex) != tex) uber.SetTexture(_NoiseTex, tex);
                        RadiaBlurRenderPassFeature.SetFloat(uber, _HeatForce, d.strength.value);
                        RadiaBlurRenderPassFeature.SetFloat(uber, _HeatTime, d.speed.value);
                        uber.EnableKeyword(k_Distortion);
                    }
                    else if (PostProcessLayer.EffectDistEnabled)
                    {
                        if (uber.GetTexture(_NoiseTex) != Texture2D.blackTexture) uber.SetTexture(_NoiseTex, Texture2D.blackTexture);
                        uber.EnableKeyword(k_Distortion);
                    }
                    else uber.DisableKeyword(k_Distortion);
                }
            }
            finally
            {
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }
        }
    }
}

/// <summary>
/// Screen-space heat distortion of the objects tagged "ScreenEffect" (or the ones assigned): the feature finds them
/// for each base camera and hands them to its pass; without any, "_ScreenEffectTex" is black.
/// </summary>
public class ScreenEffectRenderPassFeature : ScriptableRendererFeature
{
    public const string ScreenEffectTag = "ScreenEffect";

    public ScreenEffectRenderPass? renderPass;
    public RenderTargetHandle source;
    public RenderTargetHandle destination;
    public List<GameObject> InterfaceHDObjects = new();
    public List<GameObject> curhdObjects = new();
    public ScreenEffectSettings settings = new();

    public class ScreenEffectSettings
    {
        public bool IsEnabled = true;
        public Shader? targetshader;
        public Material? ppubermat;
        public string k_Distortion = "_CUSTOM_DISTORTION";
        public int _ScreenEffectTex = Shader.PropertyToID("_ScreenEffectTex");
        public int _ScreenEffectPower = Shader.PropertyToID("_ScreenEffectPower");
    }

    public override void Create()
    {
        renderPass = new ScreenEffectRenderPass(settings);
        source.Init("Distortied Texture");
        destination.Init("_ScreenEffectTex");
    }

    public static void PostProcessingUberPropInit(ScreenEffectSettings settings)
        => Shader.SetGlobalTexture(settings._ScreenEffectTex, Texture2D.blackTexture);

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (settings.ppubermat == null) settings.ppubermat = PostProcessLayer.FindUberMat();
        if (settings.ppubermat == null)
        {
            Debug.LogError("屏幕特效没有获取到后处理的UberMat，请检查UberMat是否存在.");
            return;
        }
        if (!settings.IsEnabled || renderingData.cameraData.renderType == CameraRenderType.Overlay) return;
        PostProcessLayer.EffectDistEnabled = false;
        curhdObjects.Clear();
        if (InterfaceHDObjects.Count > 0) curhdObjects.AddRange(InterfaceHDObjects);
        else curhdObjects.AddRange(GameObject.FindGameObjectsWithTag(ScreenEffectTag));
        if (curhdObjects.Count == 0)
        {
            PostProcessingUberPropInit(settings);
            return;
        }
        renderPass!.Setup(renderer.cameraColorTarget, curhdObjects);
        renderer.EnqueuePass(renderPass);
    }

    public class ScreenEffectRenderPass : ScriptableRenderPass
    {
        readonly ScreenEffectSettings _settings;
        public RenderTargetIdentifier Source { get; private set; }
        public readonly List<GameObject> Objects = new();

        public ScreenEffectRenderPass(ScreenEffectSettings settings)
        {
            _settings = settings;
            renderPassEvent = RenderPassEvent.AfterRenderingTransparents;
            profilingName = "ScreenEffect";
        }

        public void Setup(RenderTargetIdentifier source, List<GameObject> objects)
        {
            Source = source;
            Objects.Clear();
            Objects.AddRange(objects);
        }

        /// <summary>The distortion objects' own drawing comes with the effect shaders; until then the screen
        /// effect texture stays black, so the picture is not bent.</summary>
        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData) => PostProcessingUberPropInit(_settings);
    }
}

/// <summary>Draws the shader passes of one name list again over the camera's visible renderers.</summary>
public abstract class NamedPassesRenderPass : ScriptableRenderPass
{
    public FilteringSettings m_Filteringettings;
    public RenderStateBlock m_RenderStateBlock;
    public readonly List<ShaderTagId> m_ShaderTagIdList = new();
    public ProfilingSampler m_ProfilingSampler;
    public string m_ProfilerTag;
    readonly SortingCriteria _sorting;

    protected NamedPassesRenderPass(string profilerTag, RenderQueueRange range, SortingCriteria sorting)
    {
        m_ProfilerTag = profilerTag;
        profilingName = profilerTag;
        m_ProfilingSampler = new ProfilingSampler(profilerTag);
        m_Filteringettings = new FilteringSettings(range, -1);
        m_RenderStateBlock = new RenderStateBlock { mask = (int)RenderStateMask.Nothing };
        _sorting = sorting;
    }

    public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get(m_ProfilerTag);
        try
        {
            using (new ProfilingScope(cmd, m_ProfilingSampler))
            {
                var draw = CreateDrawingSettings(m_ShaderTagIdList, ref renderingData, _sorting);
                context.DrawRenderers(renderingData.cullResults, ref draw, ref m_Filteringettings);
            }
        }
        finally
        {
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }
}

/// <summary>A second transparent pass ("TransparentSecondPass") for queues 2460 to 3350.</summary>
public class TransparentRenderPassFeature : ScriptableRendererFeature
{
    public TransparentRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new TransparentRenderPass("RenderTransparentsSecondPass");

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class TransparentRenderPass : NamedPassesRenderPass
    {
        public TransparentRenderPass(string profilerTag) : base(profilerTag, new RenderQueueRange(2460, 3350), SortingCriteria.CommonTransparent)
        {
            m_ShaderTagIdList.Add(new ShaderTagId("TransparentSecondPass"));
            renderPassEvent = RenderPassEvent.BeforeRenderingTransparents;
        }
    }
}

/// <summary>The ten extra passes "MultiPass0" to "MultiPass9" over every queue, after opaques.</summary>
public class MultiRenderPassFeature : ScriptableRendererFeature
{
    public MultiRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new MultiRenderPass("MultiPass");

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class MultiRenderPass : NamedPassesRenderPass
    {
        public MultiRenderPass(string profilerTag) : base(profilerTag, RenderQueueRange.all, SortingCriteria.RenderQueue)
        {
            for (int i = 0; i < 10; i++) m_ShaderTagIdList.Add(new ShaderTagId("MultiPass" + i));
        }
    }
}

/// <summary>Sets the global "_CameraType" to the type of the camera being drawn (game 1, scene view 2, preview 4,
/// VR 8, reflection 16).</summary>
public class CameraParmasRenderPassFeature : ScriptableRendererFeature
{
    public CustomRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new CustomRenderPass { renderPassEvent = RenderPassEvent.BeforeRendering, profilingName = "CameraParmas" };

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class CustomRenderPass : ScriptableRenderPass
    {
        public static readonly int _CameraType = Shader.PropertyToID("_CameraType");

        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData)
            => cmd.SetGlobalFloat(_CameraType, (float)(int)renderingData.cameraData.camera.cameraType);

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData) { }
    }
}

/// <summary>The UI blur's place in the frame; the blur itself is drawn by the UI.</summary>
public class BlurRenderPassFeature : ScriptableRendererFeature
{
    public CustomRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new CustomRenderPass { renderPassEvent = RenderPassEvent.AfterRenderingTransparents, profilingName = "UIBlur" };

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class CustomRenderPass : ScriptableRenderPass
    {
        public static int uiLayer = -1;
        public static int uiCullingMask = 32;
        public static readonly int _BlurMipDown = Shader.PropertyToID("_BlurMipDown");

        public CustomRenderPass()
        {
            uiLayer = LayerMask.NameToLayer("UI");
            uiCullingMask = 1 << (((uiLayer % 32) + 32) % 32);
        }

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData) { }
    }
}

/// <summary>Clears depth just before the end of the main camera when overlay cameras draw to the back buffer.</summary>
public class ClearFBORenderPassFeature : ScriptableRendererFeature
{
    public const string k_MainCameraTag = "MainCamera";
    public CustomRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new CustomRenderPass { renderPassEvent = (RenderPassEvent)599, profilingName = "ClearFBO" };

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null && renderingData.cameraData.camera.CompareTag(k_MainCameraTag)) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class CustomRenderPass : ScriptableRenderPass
    {
        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
        {
            if (GraphicsSettings.renderPipelineAsset.overlayCameraTarget == 0) cmd.ClearRenderTarget(true, false, Color.white);
        }

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData) { }
    }
}

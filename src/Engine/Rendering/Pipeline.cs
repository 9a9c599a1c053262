namespace Engine;

/// <summary>The frame's and each camera's begin and end notices, and drawing one camera on demand.</summary>
public static class RenderPipelineManager
{
    public static event Action<ScriptableRenderContext, Camera[]>? beginFrameRendering;
    public static event Action<ScriptableRenderContext, Camera[]>? endFrameRendering;
    public static event Action<ScriptableRenderContext, Camera>? beginCameraRendering;
    public static event Action<ScriptableRenderContext, Camera>? endCameraRendering;

    internal static void BeginFrame(ScriptableRenderContext c, Camera[] cams) => Raise(beginFrameRendering, c, cams);
    internal static void EndFrame(ScriptableRenderContext c, Camera[] cams) => Raise(endFrameRendering, c, cams);
    /// <summary>The camera whose begin event is being raised (command buffers run then draw for it).</summary>
    internal static Camera? Beginning;

    internal static void BeginCamera(ScriptableRenderContext c, Camera cam)
    {
        Beginning = cam;
        try
        {
            Raise(beginCameraRendering, c, cam);
        }
        finally
        {
            Beginning = null;
        }
    }
    internal static void EndCamera(ScriptableRenderContext c, Camera cam) => Raise(endCameraRendering, c, cam);

    static void Raise<T>(Action<ScriptableRenderContext, T>? handlers, ScriptableRenderContext c, T arg)
    {
        if (handlers is null) return;
        if (handlers.HasSingleTarget)
        {
            try
            {
                handlers(c, arg);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            return;
        }
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<ScriptableRenderContext, T>)d)(c, arg);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Draws one camera now with the whole pipeline (reflection and shadow cameras).</summary>
    public static void RenderSingleCamera(ScriptableRenderContext context, Camera camera) => Rendering.RenderSingle(World.Current, camera);
}

public enum CameraRenderType
{
    Base = 0,
    Overlay = 1,
}

/// <summary>The pipeline's data on a camera: base or overlay, the overlay stack, post-processing and targets.</summary>
[DisallowMultipleComponent]
public sealed class UniversalAdditionalCameraData : MonoBehaviour
{
    public CameraRenderType renderType { get; set; } = CameraRenderType.Base;
    /// <summary>Overlay cameras drawn after this base camera, in order, over its picture.</summary>
    public List<Camera> cameraStack { get; } = new();
    public bool renderPostProcessing { get; set; }
    public bool requiresColorTexture { get; set; }
    public bool requiresDepthTexture { get; set; }
    public bool renderShadows { get; set; } = true;
    public bool clearDepth { get; set; } = true;
    public LayerMask volumeLayerMask { get; set; } = -1;
    public Transform? volumeTrigger { get; set; }
}

public static class CameraExtensions
{
    /// <summary>The camera's pipeline data, added when missing.</summary>
    public static UniversalAdditionalCameraData GetUniversalAdditionalCameraData(this Camera camera)
        => camera.GetComponent<UniversalAdditionalCameraData>() ?? camera.gameObject.AddComponent<UniversalAdditionalCameraData>();
}

/// <summary>The pipeline's settings and its renderer with the feature list.</summary>
public sealed class UniversalRenderPipelineAsset
{
    float _scale = 1f;

    /// <summary>3D is drawn at this fraction of the target and scaled up; overlays (the UI) draw at full size.</summary>
    public float renderScale
    {
        get => _scale;
        set => _scale = Math.Clamp(value, 0.1f, 2f);
    }

    public float shadowDistance { get; set; } = 50f;
    public int mainLightShadowmapResolution { get; set; } = 2048;
    public bool supportsCameraOpaqueTexture { get; set; }
    public bool supportsCameraDepthTexture { get; set; }
    /// <summary>Recorded only.</summary>
    public bool useSRPBatcher { get; set; } = true;
    public bool supportsHDR { get; set; }
    public int msaaSampleCount { get; set; } = 1;
    /// <summary>Where overlay cameras draw: 0 the back buffer, 1 the base camera's colour texture.</summary>
    public int overlayCameraTarget { get; set; }
    /// <summary>Keeps the last stack camera's image readable at its end-camera event (the UI blur's capture). Recorded only.</summary>
    public bool m_OverlayCameraRenderTarget { get; set; }
    public ForwardRenderer scriptableRenderer { get; } = new();
    public ForwardRendererData scriptableRendererData => scriptableRenderer.data;
}

public static class GraphicsSettings
{
    static UniversalRenderPipelineAsset? s_asset;
    static World? s_world;

    /// <summary>The pipeline in use; a fresh one per engine run.</summary>
    public static UniversalRenderPipelineAsset renderPipelineAsset
    {
        get
        {
            if (!ReferenceEquals(s_world, World.Current) || s_asset is null)
            {
                s_world = World.Current;
                s_asset = new UniversalRenderPipelineAsset();
            }
            return s_asset;
        }
        set
        {
            s_world = World.Current;
            s_asset = value;
        }
    }
}

public sealed class ForwardRendererData
{
    public List<ScriptableRendererFeature> rendererFeatures { get; } = new();
}

/// <summary>Adds passes to the renderer for each camera; <see cref="Create"/> runs once, before the first camera.</summary>
public abstract class ScriptableRendererFeature
{
    internal bool Created;
    public string name { get; set; } = "";
    public bool isActive { get; private set; } = true;

    public void SetActive(bool active) => isActive = active;

    public abstract void Create();

    public abstract void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData);
}

public enum RenderPassEvent
{
    BeforeRendering = 0,
    BeforeRenderingShadows = 50,
    AfterRenderingShadows = 100,
    BeforeRenderingPrepasses = 150,
    AfterRenderingPrePasses = 200,
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    BeforeRenderingSkybox = 350,
    AfterRenderingSkybox = 400,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,
    AfterRendering = 1000,
}

/// <summary>One step of a camera's frame, ordered by <see cref="renderPassEvent"/> (stable among equals).</summary>
public abstract class ScriptableRenderPass
{
    public RenderPassEvent renderPassEvent { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    /// <summary>A name for the frame record; the type's name unless set.</summary>
    public string? profilingName { get; set; }

    public virtual void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData) { }

    public virtual void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor) { }

    public abstract void Execute(ScriptableRenderContext context, ref RenderingData renderingData);

    public virtual void OnCameraCleanup(CommandBuffer cmd) { }

    public virtual void FrameCleanup(CommandBuffer cmd) { }

    /// <summary>Pass-selected drawing settings for a list of shader pass names, sorted as given.</summary>
    public DrawingSettings CreateDrawingSettings(List<ShaderTagId> tags, ref RenderingData renderingData, SortingCriteria sorting)
    {
        var s = new DrawingSettings(tags.Count > 0 ? tags[0] : default, new SortingSettings(renderingData.cameraData.camera) { criteria = sorting });
        for (int i = 1; i < tags.Count; i++) s.SetShaderPassName(i, tags[i]);
        return s;
    }

    public DrawingSettings CreateDrawingSettings(ShaderTagId tag, ref RenderingData renderingData, SortingCriteria sorting)
        => new(tag, new SortingSettings(renderingData.cameraData.camera) { criteria = sorting });
}

/// <summary>The renderer of the pipeline asset: its features, the passes queued for the camera being drawn, and the
/// post-processing pass with its shared uber material.</summary>
public sealed class ForwardRenderer : ScriptableRenderer
{
}

public abstract class ScriptableRenderer
{
    internal readonly List<ScriptableRenderPass> Queue = new();
    public ForwardRendererData data { get; } = new();
    public PostProcessPass postProcessPass { get; } = new();

    public void EnqueuePass(ScriptableRenderPass pass)
    {
        if (pass != null) Queue.Add(pass);
    }

    /// <summary>The colour target of the camera being drawn (an intermediate texture when the camera needs one).</summary>
    public RenderTargetIdentifier cameraColorTarget { get; internal set; }
    public RenderTargetIdentifier cameraDepthTarget => cameraColorTarget;
}

/// <summary>The post-processing pass: one draw of the shared uber material, whose properties and keywords the
/// features and the volume stack set.</summary>
public sealed class PostProcessPass
{
    Material? _uber;

    public Material uberMaterial
    {
        get
        {
            if (_uber is null || !_uber) _uber = new Material(Shader.Find("Hidden/Uber")) { name = "UberPost", hideFlags = HideFlags.DontUnloadUnusedAsset };
            return _uber;
        }
    }
}

public struct CameraData
{
    public Camera camera;
    public CameraRenderType renderType;
    /// <summary>0 for the base camera, 1.. for the overlays of its stack.</summary>
    public int stackIndex;
    public bool isLastInStack;
    public bool postProcessEnabled;
    public float renderScale;
    public bool requiresDepthTexture;
    public bool requiresOpaqueTexture;
    public RenderTexture? targetTexture;
    public ScriptableRenderer renderer;
    public RenderTextureDescriptor cameraTargetDescriptor;
    public bool isSceneViewCamera => camera.cameraType == CameraType.SceneView;
}

public struct RenderingData
{
    public CameraData cameraData;
    public CullingResults cullResults;
    public bool postProcessingEnabled;
}

/// <summary>The renderers a camera sees this frame (frustum, layers, cull distances), as draw items.</summary>
public readonly struct CullingResults
{
    internal readonly List<DrawItem>? Items;
    internal CullingResults(List<DrawItem> items) => Items = items;
    public int visibleRendererCount => Items?.Count ?? 0;
}

/// <summary>A shader pass name.</summary>
public readonly record struct ShaderTagId(string name)
{
    public static readonly ShaderTagId none = new("");
}

[Flags]
public enum SortingCriteria
{
    None = 0,
    SortingLayer = 1,
    RenderQueue = 2,
    BackToFront = 4,
    QuantizedFrontToBack = 8,
    OptimizeStateChanges = 16,
    CanvasOrder = 32,
    CommonOpaque = SortingLayer | RenderQueue | QuantizedFrontToBack | OptimizeStateChanges | CanvasOrder,
    CommonTransparent = SortingLayer | RenderQueue | BackToFront | OptimizeStateChanges,
}

public struct SortingSettings
{
    public SortingSettings(Camera camera)
    {
        this.camera = camera;
        criteria = SortingCriteria.CommonOpaque;
    }

    public Camera camera;
    public SortingCriteria criteria;
}

public struct DrawingSettings
{
    ShaderTagId _first;
    ShaderTagId[]? _more;
    internal int PassCount;

    public DrawingSettings(ShaderTagId pass, SortingSettings sorting)
    {
        _first = pass;
        _more = null;
        PassCount = 1;
        sortingSettings = sorting;
        overrideMaterial = null;
        overrideMaterialPassIndex = 0;
        perObjectData = 0;
        enableDynamicBatching = false;
        enableInstancing = true;
    }

    public SortingSettings sortingSettings;
    public Material? overrideMaterial;
    public int overrideMaterialPassIndex;
    public int perObjectData;
    public bool enableDynamicBatching;
    public bool enableInstancing;

    public const int maxShaderPasses = 16;

    public void SetShaderPassName(int index, ShaderTagId pass)
    {
        if ((uint)index >= maxShaderPasses) return;
        if (index == 0) _first = pass;
        else (_more ??= new ShaderTagId[maxShaderPasses])[index] = pass;
        PassCount = Math.Max(PassCount, index + 1);
    }

    public ShaderTagId GetShaderPassName(int index)
        => index == 0 ? _first : index < PassCount && _more is not null ? _more[index] : default;
}

public readonly struct RenderQueueRange
{
    public readonly int lowerBound, upperBound;

    public RenderQueueRange(int lowerBound, int upperBound)
    {
        this.lowerBound = lowerBound;
        this.upperBound = upperBound;
    }

    public static RenderQueueRange all => new(0, 5000);
    public static RenderQueueRange opaque => new(0, 2500);
    public static RenderQueueRange transparent => new(2501, 5000);
}

public struct FilteringSettings
{
    public FilteringSettings(RenderQueueRange range, int layerMask = -1, uint renderingLayerMask = uint.MaxValue, int excludeMotionVectorObjects = 0)
    {
        renderQueueRange = range;
        this.layerMask = layerMask;
        this.renderingLayerMask = renderingLayerMask;
        this.excludeMotionVectorObjects = excludeMotionVectorObjects != 0;
    }

    public RenderQueueRange renderQueueRange;
    public int layerMask;
    public uint renderingLayerMask;
    public bool excludeMotionVectorObjects;
}

public struct RenderStateBlock
{
    public int mask;
}

public enum RenderStateMask
{
    Nothing = 0,
}

/// <summary>Where a command draws: the camera target, a temporary texture by id, or a render texture.</summary>
public readonly struct RenderTargetIdentifier : IEquatable<RenderTargetIdentifier>
{
    internal readonly int NameId;
    internal readonly RenderTexture? Texture;
    internal readonly bool IsCameraTarget;

    RenderTargetIdentifier(int id, RenderTexture? tex, bool camera)
    {
        NameId = id;
        Texture = tex;
        IsCameraTarget = camera;
    }

    public RenderTargetIdentifier(int nameId) : this(nameId, null, false) { }
    public RenderTargetIdentifier(string name) : this(Shader.PropertyToID(name), null, false) { }
    public RenderTargetIdentifier(RenderTexture tex) : this(0, tex, false) { }
    public RenderTargetIdentifier(BuiltinRenderTextureType type) : this(0, null, type == BuiltinRenderTextureType.CameraTarget) { }

    public static implicit operator RenderTargetIdentifier(RenderTexture tex) => new(tex);
    public static implicit operator RenderTargetIdentifier(int nameId) => new(nameId);
    public static implicit operator RenderTargetIdentifier(BuiltinRenderTextureType type) => new(type);

    public bool Equals(RenderTargetIdentifier o) => NameId == o.NameId && ReferenceEquals(Texture, o.Texture) && IsCameraTarget == o.IsCameraTarget;
    public override bool Equals(object? obj) => obj is RenderTargetIdentifier o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(NameId, Texture, IsCameraTarget);
}

public enum BuiltinRenderTextureType
{
    None = 0,
    CurrentActive = 1,
    CameraTarget = 2,
}

/// <summary>A named handle of a temporary target ("_ScreenEffectTex").</summary>
public struct RenderTargetHandle
{
    public int id { get; set; }

    public void Init(string shaderProperty) => id = Shader.PropertyToID(shaderProperty);

    public RenderTargetIdentifier Identifier() => new(id);

    public static readonly RenderTargetHandle CameraTarget = new() { id = -1 };
}

/// <summary>Runs command buffers and draws the culled renderers with pass and queue filters, in order, now.</summary>
public readonly struct ScriptableRenderContext
{
    internal readonly World? World;
    internal ScriptableRenderContext(World w) => World = w;

    public void ExecuteCommandBuffer(CommandBuffer cmd) => cmd.Execute(World ?? Engine.World.Current, Rendering.CurrentCamera);

    public void DrawRenderers(CullingResults cullingResults, ref DrawingSettings drawingSettings, ref FilteringSettings filteringSettings)
        => Rendering.DrawRenderers(World ?? Engine.World.Current, cullingResults, drawingSettings, filteringSettings);

    public void Submit() { }
}

/// <summary>Profiling scopes do nothing.</summary>
public readonly struct ProfilingScope : IDisposable
{
    public ProfilingScope(CommandBuffer? cmd, ProfilingSampler? sampler) { }
    public void Dispose() { }
}

public sealed class ProfilingSampler
{
    public ProfilingSampler(string name) => this.name = name;
    public string name { get; }
}

/// <summary>Command buffers taken from and given back to a pool.</summary>
public static class CommandBufferPool
{
    static readonly Stack<CommandBuffer> s_free = new();

    public static CommandBuffer Get(string name = "")
    {
        var cmd = s_free.Count > 0 ? s_free.Pop() : new CommandBuffer();
        cmd.name = name;
        return cmd;
    }

    public static void Release(CommandBuffer cmd)
    {
        if (cmd is null || s_free.Contains(cmd)) return;
        cmd.Clear();
        s_free.Push(cmd);
    }
}

public struct RenderTextureDescriptor
{
    public RenderTextureDescriptor(int width, int height, RenderTextureFormat format = RenderTextureFormat.ARGB32, int depthBufferBits = 0)
    {
        this.width = width;
        this.height = height;
        colorFormat = format;
        this.depthBufferBits = depthBufferBits;
        msaaSamples = 1;
        useMipMap = false;
        autoGenerateMips = false;
        sRGB = false;
    }

    public int width;
    public int height;
    public RenderTextureFormat colorFormat;
    public int depthBufferBits;
    public int msaaSamples;
    public bool useMipMap;
    public bool autoGenerateMips;
    public bool sRGB;
}

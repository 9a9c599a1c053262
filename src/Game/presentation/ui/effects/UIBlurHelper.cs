using Engine;

/// <summary>
/// On request, captures the finished picture at the end of the next frame into a named render texture and blurs it
/// in place, for a window's background; the textures stay until the scripts release them by name.
/// </summary>
public class UIBlurHelper : MonoBehaviour
{
    public const string blurShaderName = "Unlit/Blur";
    public const string BLUR_UI = "Blur UI";

    public static UIBlurHelper? instance;
    public static Material? material;
    public static readonly Dictionary<string, RenderTexture> rtDict = new(StringComparer.Ordinal);
    public static string? updateRTname;
    public static Material? copyMat;
    static readonly int _BlurSize = Shader.PropertyToID("_BlurSize");
    static readonly int _BlurMainTexH = Shader.PropertyToID("_BlurMainTexH");
    static readonly int _BlurMainTexV = Shader.PropertyToID("_BlurMainTexV");
    static readonly int s_temp = Shader.PropertyToID("_UIBlurTemp");

    public UITexture? uITexture;
    public int iterations = 2;
    public float blurSpread = 0.6f;
    public int downSample = 2;

    bool _hooked;

    /// <summary>Captures made so far.</summary>
    internal static int captures;

    /// <summary>Captures and blurs into the texture of that name at the end of the next frame (made when missing).</summary>
    public static void UpdateRenderTexture(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (instance is null || !instance)
        {
            var root = UISys.Instance?.gameObject;
            if (root is null) return;
            instance = root.GetComponent<UIBlurHelper>() ?? root.AddComponent<UIBlurHelper>();
        }
        material ??= new Material(ShaderLibs.Find(blurShaderName));
        if (copyMat is null || !copyMat)
        {
            if (PostProcessLayer.instance?.processResource?.uiBlurCopy is not { } copy) return;
            copyMat = new Material(copy);
        }
        if (!rtDict.ContainsKey(name))
        {
            var layer = PostProcessLayer.instance!;
            int ds = Math.Max(1, instance.downSample);
            var rt = new RenderTexture(layer.GetCurResWidth() / ds, layer.GetCurResHeight() / ds, 0, GetFormat()) { name = name, filterMode = FilterMode.Bilinear };
            rtDict[name] = rt;
        }
        updateRTname = name;
        instance.enabled = true;
    }

    public static RenderTexture? GetRenderTexture(string name) => name is not null && rtDict.TryGetValue(name, out var rt) ? rt : null;

    public static void ReleaseRenderTexture(string name)
    {
        if (name is null || !rtDict.Remove(name, out var rt)) return;
        rt.Release();
        DestroyImmediate(rt);
        if (copyMat is not null) DestroyImmediate(copyMat);
        copyMat = null;
    }

    /// <summary>The packed float format; every backend here renders into it (or its nearest half-float form).</summary>
    public static RenderTextureFormat GetFormat() => RenderTextureFormat.RGB111110Float;

    void OnEnable()
    {
        if (_hooked) return;
        _hooked = true;
        RenderPipelineManager.beginFrameRendering += OnBeginFrame;
        RenderPipelineManager.endCameraRendering += OnEndCamera;
    }

    void OnDisable() => Unhook();

    void Unhook()
    {
        GraphicsSettings.renderPipelineAsset.m_OverlayCameraRenderTarget = false;
        if (!_hooked) return;
        _hooked = false;
        RenderPipelineManager.beginFrameRendering -= OnBeginFrame;
        RenderPipelineManager.endCameraRendering -= OnEndCamera;
    }

    void OnBeginFrame(ScriptableRenderContext ctx, Camera[] cams) => GraphicsSettings.renderPipelineAsset.m_OverlayCameraRenderTarget = true;

    void OnEndCamera(ScriptableRenderContext ctx, Camera cam)
    {
        if (!CameraStackManager.Instance.IsLastStackCamera(cam)) return;
        var cmd = CommandBufferPool.Get(BLUR_UI);
        BlurUI(cmd);
        ctx.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }

    /// <summary>Copies the picture into the requested texture and blurs it there; the request is used up either way.</summary>
    public void BlurUI(CommandBuffer cmd)
    {
        if (copyMat is not null && updateRTname is not null && rtDict.TryGetValue(updateRTname, out var rt) && material is not null)
        {
            captures++;
            cmd.Blit(Texture2D.whiteTexture, new RenderTargetIdentifier(rt), copyMat);
            cmd.GetTemporaryRT(s_temp, rt.width, rt.height, 0, FilterMode.Bilinear, rt.format);
            var t = new RenderTargetIdentifier(s_temp);
            for (int i = 0; i < iterations; i++)
            {
                material.SetFloat(_BlurSize, blurSpread * i + 1f);
                material.SetTexture(_BlurMainTexH, rt);
                cmd.SetGlobalTexture(_BlurMainTexH, rt);
                cmd.Blit(new RenderTargetIdentifier(rt), t, material, 0);
                cmd.SetGlobalTexture(_BlurMainTexV, t);
                cmd.Blit(t, new RenderTargetIdentifier(rt), material, 1);
            }
            // the temporary goes back every time
            cmd.ReleaseTemporaryRT(s_temp);
        }
        updateRTname = null;
        enabled = false;
        Unhook();
    }

    void OnDestroy()
    {
        Unhook();
        foreach (var rt in rtDict.Values)
        {
            rt.Release();
            DestroyImmediate(rt);
        }
        rtDict.Clear();
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

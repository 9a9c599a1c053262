/*
 * Drives a mirrored render from the pipeline's per-camera callback. OnEnable settles the source
 * camera and subscribes ExecutePlanarReflections, which sizes the texture, aims a hidden camera
 * through UpdateReflectionCamera, renders it and hands the result to the surface's material. The
 * hidden camera and its texture are made on first use, kept between frames and given back by
 * Cleanup when the component is disabled or destroyed. The mirror plane passes through this
 * object's position with its up axis as normal, so moving or turning the object moves the mirror.
 */
using Engine;

/// <summary>The reflection texture's size relative to the screen.</summary>
public enum ResolutionMulltiplier
{
    Full = 0,
    Half = 1,
    Third = 2,
    Quarter = 3,
}

/// <summary>
/// On a flat reflecting surface: whenever its source camera begins rendering, renders the scene once more through a
/// camera mirrored in the surface, with the near plane on the surface, into a reduced texture that the surface's
/// material samples as "_ReflectionTex". The default shadows are off for that extra render.
/// </summary>
public sealed class PlanarReflection : MonoBehaviour
{
    public Camera? camera;
    /// <summary>
    /// A mask of -1 has every bit set, so the mirrored render covers all layers until it is
    /// narrowed.
    /// </summary>
    public LayerMask CameraMask = -1;
    public ResolutionMulltiplier resolutionMulltiplier = ResolutionMulltiplier.Half;

    Camera? reflectionCamera;
    UniversalAdditionalCameraData? lwrpCamData;
    RenderTexture? m_ReflectionTexture;
    int planarReflectionTextureID;
    bool isReflectionCameraRendering;
    Material? reflectionMaterial;
    bool _subscribed;

    public const string NoCameraWarning = "渲染事件执行和参数复制相机未设置,将默认使用主相机!!";

    /// <summary>
    /// Null before the first mirrored render and after Cleanup. The texture is borrowed from the
    /// temporary pool and this component returns it, so a reader must not release it or hold on to
    /// it.
    /// </summary>
    public RenderTexture? ReflectionTexture => m_ReflectionTexture;
    public Camera? ReflectionCamera => reflectionCamera;

    // the multiplier starts at Half with the component; a value set before it wakes (scene data) stays
    void Awake() => planarReflectionTextureID = Shader.PropertyToID("_ReflectionTex");

    void OnEnable()
    {
        if (camera == null)
        {
            Debug.LogWarning(NoCameraWarning);
            camera = Camera.main;
        }
        // A second subscription would render the mirror twice for each source frame; Cleanup
        // resets the flag so that the next enable subscribes again.
        if (_subscribed) return;
        RenderPipelineManager.beginCameraRendering += ExecutePlanarReflections;
        _subscribed = true;
    }

    void OnDisable() => Cleanup();

    void OnDestroy() => Cleanup();

    public void ExecutePlanarReflections(ScriptableRenderContext context, Camera eventCamera)
    {
        // The event is raised for other cameras too, so all but the chosen game camera are turned
        // away. The flag drops callbacks that arrive while the mirrored render below is still
        // running, which would otherwise recurse.
        if (camera == null || eventCamera == null || eventCamera.cameraType != CameraType.Game || !ReferenceEquals(eventCamera, camera) || isReflectionCameraRendering) return;
        // Mirroring reverses the winding of triangles, so without this the front faces would be
        // culled. The finally block has to undo it even after an exception, or later cameras would
        // draw inside out.
        GL.invertCulling = true;
        isReflectionCameraRendering = true;
        try
        {
            // A computed size of 0 is raised to 1 in the check as well as in the request;
            // comparing a texture 1 wide with a bare 0 would swap it on every frame.
            var (w, h) = ReflectionResolution(camera, GraphicsSettings.renderPipelineAsset.renderScale);
            // a resized window or render scale takes a texture of the new size
            if (m_ReflectionTexture != null && (m_ReflectionTexture.width != Math.Max(1, w) || m_ReflectionTexture.height != Math.Max(1, h)))
            {
                RenderTexture.ReleaseTemporary(m_ReflectionTexture);
                m_ReflectionTexture = null;
            }
            if (m_ReflectionTexture == null)
            {
                m_ReflectionTexture = RenderTexture.GetTemporary(Math.Max(1, w), Math.Max(1, h), 16, RenderTextureFormat.RGB111110Float);
                m_ReflectionTexture.sRGB = true;
            }
            // Has to come before the target is assigned, because on first use this call creates
            // the camera.
            UpdateReflectionCamera(camera);
            reflectionCamera!.targetTexture = m_ReflectionTexture;
            ShadowSetting.IgnoreDefaultShadow();
            try
            {
                RenderPipelineManager.RenderSingleCamera(context, reflectionCamera);
            }
            finally
            {
                ShadowSetting.RecoveryDefaultShadow();
            }
        }
        finally
        {
            GL.invertCulling = false;
            isReflectionCameraRendering = false;
        }
        // The shared material is looked up once and kept, so other renderers using it sample the
        // same reflection. The texture is set after each pass because it may have been replaced
        // above.
        if (reflectionMaterial == null) reflectionMaterial = GetComponent<Renderer>()?.sharedMaterial;
        reflectionMaterial?.SetTexture(planarReflectionTextureID, m_ReflectionTexture);
    }

    /// <summary>The texture size: the screen times the render scale times the multiplier's factor.</summary>
    public (int width, int height) ReflectionResolution(Camera? cam, float scale)
    {
        // The casts drop the fraction: a 1920 x 1080 screen at scale 1 gives 960 x 540 for Half
        // and 633 x 356 for Third.
        float f = GetScaleValue();
        return ((int)(Screen.width * scale * f), (int)(Screen.height * scale * f));
    }

    public float GetScaleValue() => resolutionMulltiplier switch
    {
        ResolutionMulltiplier.Full => 1f,
        ResolutionMulltiplier.Half => 0.5f,
        ResolutionMulltiplier.Third => 0.33f,
        ResolutionMulltiplier.Quarter => 0.25f,
        _ => 0.5f,
    };

    public void UpdateReflectionCamera(Camera realCamera)
    {
        if (reflectionCamera == null) CreateMirrorObjects(realCamera);
        UpdateReflectCamera(realCamera);
        var r = CaculateReflectMatrix();
        // row-vector matrices: the mirror applies first, then the source view
        reflectionCamera!.worldToCameraMatrix = r * realCamera.worldToCameraMatrix;
        var n = transform.up;
        // Points p on the surface satisfy n·p + w = 0; a surface at height 2 facing up gives (0,
        // 1, 0, -2).
        var plane = new Vector4(n, -Vector3.Dot(n, transform.position));
        Matrix4x4.Invert(reflectionCamera.worldToCameraMatrix, out var inv);
        // A plane does not transform like a point: with row vectors it goes into camera space by
        // the transposed inverse of the view matrix.
        var camPlane = Vector4.Transform(plane, Matrix4x4.Transpose(inv));
        reflectionCamera.projectionMatrix = reflectionCamera.CalculateObliqueMatrix(camPlane);
    }

    public void UpdateReflectCamera(Camera src)
    {
        if (src == null || reflectionCamera == null) return;
        var rc = reflectionCamera;
        rc.cameraType = CameraType.Reflection;
        // The oblique matrix is derived from the camera's current projection, so last frame's
        // clipped one has to go first or the skew would build up from frame to frame.
        rc.ResetProjectionMatrix();
        rc.nearClipPlane = src.nearClipPlane;
        rc.farClipPlane = src.farClipPlane;
        rc.fieldOfView = src.fieldOfView;
        lwrpCamData ??= rc.GetUniversalAdditionalCameraData();
        lwrpCamData.renderShadows = false;
        lwrpCamData.renderPostProcessing = false;
        lwrpCamData.requiresDepthTexture = false;
        lwrpCamData.requiresColorTexture = false;
        rc.allowMSAA = false;
        rc.depth = -10;
        // Kept disabled so that it renders only through the explicit call in
        // ExecutePlanarReflections.
        rc.enabled = false;
        rc.allowHDR = src.allowHDR;
        rc.cullingMask = CameraMask;
        rc.clearFlags = CameraClearFlags.Skybox;
        rc.transform.position = transform.position;
        rc.transform.rotation = transform.rotation;
        rc.useOcclusionCulling = false;
    }

    public void CreateMirrorObjects(Camera currentCamera)
    {
        var go = new GameObject("Planar Reflections" + GetInstanceID());
        go.transform.SetParent(transform, false);
        reflectionCamera = go.AddComponent<Camera>();
        reflectionCamera.enabled = false;
        lwrpCamData = go.AddComponent<UniversalAdditionalCameraData>();
    }

    /// <summary>The mirror in the plane through this object with its up direction as normal (row-vector form:
    /// <c>Vector3.Transform(p, m)</c> is p's mirror image).</summary>
    public Matrix4x4 CaculateReflectMatrix()
    {
        // For a surface at height 2 facing up, d is -2 and the last row adds 4 to the negated
        // height, so a point at height 5 lands at -5 + 4 = -1, as far below the surface as it was
        // above.
        var n = transform.up;
        float d = -Vector3.Dot(n, transform.position);
        return new Matrix4x4(
            1 - 2 * n.X * n.X, -2 * n.Y * n.X, -2 * n.Z * n.X, 0,
            -2 * n.X * n.Y, 1 - 2 * n.Y * n.Y, -2 * n.Z * n.Y, 0,
            -2 * n.X * n.Z, -2 * n.Y * n.Z, 1 - 2 * n.Z * n.Z, 0,
            -2 * d * n.X, -2 * d * n.Y, -2 * d * n.Z, 1);
    }

    /// <summary>
    /// Runs from both OnDisable and OnDestroy; each step checks or clears its own state, so a
    /// second call finds nothing left to do.
    /// </summary>
    public void Cleanup()
    {
        if (_subscribed) RenderPipelineManager.beginCameraRendering -= ExecutePlanarReflections;
        _subscribed = false;
        if (reflectionCamera != null)
        {
            // Detached first, so that the camera no longer points at the texture when it goes back
            // to the pool.
            reflectionCamera.targetTexture = null;
            SafeDestroy(reflectionCamera.gameObject);
        }
        reflectionCamera = null;
        lwrpCamData = null;
        if (m_ReflectionTexture != null)
        {
            RenderTexture.ReleaseTemporary(m_ReflectionTexture);
            m_ReflectionTexture = null;
        }
    }

    static void SafeDestroy(Engine.Object obj)
    {
        if (Application.isEditor) DestroyImmediate(obj);
        else Destroy(obj);
    }
}

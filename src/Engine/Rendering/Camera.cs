namespace Engine;

public enum CameraClearFlags
{
    Skybox = 1,
    Color = 2,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

public enum CameraType
{
    Game = 1,
    SceneView = 2,
    Preview = 4,
    VR = 8,
    Reflection = 16,
}

[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}

/// <summary>
/// A view into the world. Screen space is in pixels with the origin at the bottom left; viewport space is [0, 1]
/// across the camera's rectangle. Camera space is the engine's usual one: right-handed, looking down -Z.
/// </summary>
[DisallowMultipleComponent]
public sealed class Camera : Behaviour
{
    float _fov = 60f, _near = 0.3f, _far = 1000f, _orthoSize = 5f;
    float? _aspect;
    Matrix4x4? _customView, _customProj;

    internal override void OnCreated() => World.Current.Render.Cameras.Add(this);

    internal override void OnEngineDestroy() => World.Current.Render.Cameras.Remove(this);

    public float fieldOfView { get => _fov; set => _fov = Math.Clamp(value, 0.00001f, 179f); }
    public float nearClipPlane { get => _near; set => _near = value; }
    public float farClipPlane { get => _far; set => _far = value; }
    public bool orthographic { get; set; }
    public float orthographicSize { get => _orthoSize; set => _orthoSize = value; }

    public float aspect
    {
        get => _aspect ?? (pixelHeight == 0 ? 1f : pixelWidth / (float)pixelHeight);
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    public int cullingMask { get; set; } = -1;
    public int eventMask { get; set; } = -1;
    public float[] layerCullDistances { get; set; } = new float[32];
    public bool layerCullSpherical { get; set; }
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    public float depth { get; set; }
    /// <summary>Drawn after the frame's immediate-mode overlays (<c>OnGUI</c>), over everything else: the layer of a
    /// window that must never be covered, such as the developer console.</summary>
    public bool drawOverGui { get; set; }
    public Rect rect { get; set; } = new(0, 0, 1, 1);
    public RenderTexture? targetTexture { get; set; }
    public bool allowHDR { get; set; }
    public bool allowMSAA { get; set; }
    public bool useOcclusionCulling { get; set; } = true;
    public CameraType cameraType { get; set; } = CameraType.Game;
    public DepthTextureMode depthTextureMode { get; set; }

    int TargetWidth => targetTexture?.width ?? Screen.width;
    int TargetHeight => targetTexture?.height ?? Screen.height;

    public Rect pixelRect
    {
        get
        {
            var r = rect;
            float x0 = Math.Clamp(r.xMin, 0f, 1f), x1 = Math.Clamp(r.xMax, 0f, 1f);
            float y0 = Math.Clamp(r.yMin, 0f, 1f), y1 = Math.Clamp(r.yMax, 0f, 1f);
            return Rect.MinMaxRect(x0 * TargetWidth, y0 * TargetHeight, x1 * TargetWidth, y1 * TargetHeight);
        }
        set => rect = new Rect(value.x / TargetWidth, value.y / TargetHeight, value.width / TargetWidth, value.height / TargetHeight);
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in World.Current.Render.Cameras)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    public static Camera[] allCameras => World.Current.Render.Cameras.Where(c => c.isActiveAndEnabled).ToArray();

    public static int allCamerasCount => World.Current.Render.Cameras.Count(c => c.isActiveAndEnabled);

    /// <summary>The camera being drawn, during drawing; else null.</summary>
    public static Camera? current { get; internal set; }

    // ---- matrices ----------------------------------------------------------------------------------

    /// <summary>World to camera space (right-handed, looking down -Z), as a row-vector System.Numerics matrix.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            if (_customView is { } v) return v;
            return WorldToEyeLeftHanded * Matrix4x4.CreateScale(1, 1, -1);
        }
        set => _customView = value;
    }

    public void ResetWorldToCameraMatrix() => _customView = null;

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(worldToCameraMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>World to the camera's own frame (left-handed, +Z forward, no scale).</summary>
    internal Matrix4x4 WorldToEyeLeftHanded
    {
        get
        {
            var t = transform;
            var eye = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(eye, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to clip space with depth in [-1, 1], as a row-vector matrix.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => _customProj ?? (orthographic ? Ortho(_orthoSize * aspect, _orthoSize, _near, _far) : Perspective(_fov, aspect, _near, _far));
        set => _customProj = value;
    }

    public void ResetProjectionMatrix() => _customProj = null;

    internal bool HasCustomMatrices => _customView.HasValue || _customProj.HasValue;

    /// <summary>The usual perspective matrix (looking down -Z, depth [-1, 1]) in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovDeg, float aspect, float near, float far) => Mat4.Perspective(fovDeg, aspect, near, far);

    /// <summary>A centred orthographic matrix (looking down -Z, depth [-1, 1]) in row-vector form.</summary>
    public static Matrix4x4 Ortho(float halfWidth, float halfHeight, float near, float far)
        => Mat4.Ortho(-halfWidth, halfWidth, -halfHeight, halfHeight, near, far);

    // ---- conversions -------------------------------------------------------------------------------

    /// <summary>Viewport position (x, y in [0, 1] over the camera rect) and z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = worldToCameraMatrix;
        var cam = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var pr = pixelRect;
        return new Vector3(pr.x + v.X * pr.width, pr.y + v.Y * pr.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = pixelRect;
        return new Vector3((screen.X - pr.x) / pr.width, (screen.Y - pr.y) / pr.height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 vp)
    {
        var pr = pixelRect;
        return new Vector3(pr.x + vp.X * pr.width, pr.y + vp.Y * pr.height, vp.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 vp)
    {
        float ndcX = vp.X * 2f - 1f, ndcY = vp.Y * 2f - 1f;
        Vector3 cam;
        if (orthographic && !_customProj.HasValue)
            cam = new Vector3(ndcX * _orthoSize * aspect, ndcY * _orthoSize, -vp.Z);
        else
        {
            Matrix4x4.Invert(projectionMatrix, out var invP);
            // a point on the ray through the pixel, then scaled to the wanted depth
            var p = Vector4.Transform(new Vector4(ndcX, ndcY, 1f, 1f), invP);
            var dir = new Vector3(p.X, p.Y, p.Z) / p.W;
            if (orthographic)
            {
                var near = Vector4.Transform(new Vector4(ndcX, ndcY, -1f, 1f), invP);
                var n3 = new Vector3(near.X, near.Y, near.Z) / near.W;
                cam = new Vector3(n3.X, n3.Y, -vp.Z);
            }
            else cam = MathF.Abs(dir.Z) < 1e-12f ? dir : dir * (vp.Z / -dir.Z);
        }
        return Vector3.Transform(cam, cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 vp)
    {
        var near = ViewportToWorldPoint(new Vector3(vp.X, vp.Y, _near));
        var far = ViewportToWorldPoint(new Vector3(vp.X, vp.Y, _near + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The four corners of the view at a distance, for the whole viewport rectangle given.</summary>
    public void CalculateFrustumCorners(Rect viewport, float z, Vector3[] outCorners)
    {
        if (outCorners == null || outCorners.Length < 4) throw new ArgumentException("Four corners are needed");
        // in camera space: bottom-left, top-left, top-right, bottom-right (called per frame: nothing allocated)
        var toCam = worldToCameraMatrix;
        outCorners[0] = Vector3.Transform(ViewportToWorldPoint(new Vector3(viewport.xMin, viewport.yMin, z)), toCam);
        outCorners[1] = Vector3.Transform(ViewportToWorldPoint(new Vector3(viewport.xMin, viewport.yMax, z)), toCam);
        outCorners[2] = Vector3.Transform(ViewportToWorldPoint(new Vector3(viewport.xMax, viewport.yMax, z)), toCam);
        outCorners[3] = Vector3.Transform(ViewportToWorldPoint(new Vector3(viewport.xMax, viewport.yMin, z)), toCam);
    }

    /// <summary>
    /// The projection with its near plane moved onto a plane given in camera space (x, y, z the normal pointing
    /// into the visible side, w the offset): what lies behind the plane is clipped, the far plane tilts to suit.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        // worked in column form (clip = M v): the third row of M becomes the scaled plane minus the fourth
        var m = Matrix4x4.Transpose(projectionMatrix);
        if (!Matrix4x4.Invert(m, out var inv)) return projectionMatrix;
        var corner = new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f);
        var q = new Vector4(
            inv.M11 * corner.X + inv.M12 * corner.Y + inv.M13 * corner.Z + inv.M14 * corner.W,
            inv.M21 * corner.X + inv.M22 * corner.Y + inv.M23 * corner.Z + inv.M24 * corner.W,
            inv.M31 * corner.X + inv.M32 * corner.Y + inv.M33 * corner.Z + inv.M34 * corner.W,
            inv.M41 * corner.X + inv.M42 * corner.Y + inv.M43 * corner.Z + inv.M44 * corner.W);
        float dot = Vector4.Dot(clipPlane, q);
        if (MathF.Abs(dot) < 1e-12f) return projectionMatrix;
        var c = clipPlane * (2f / dot);
        m.M31 = c.X - m.M41;
        m.M32 = c.Y - m.M42;
        m.M33 = c.Z - m.M43;
        m.M34 = c.W - m.M44;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>Draws this camera now, outside the frame's camera pass (reflection and capture cameras).</summary>
    public void Render() => Rendering.RenderCamera(World.Current, this);

    // ---- pipeline ----------------------------------------------------------------------------------

    public static event Action<Camera>? onPreRender;
    public static event Action<Camera>? onPostRender;

    internal void RaisePreRender() => Raise(onPreRender);
    internal void RaisePostRender() => Raise(onPostRender);

    void Raise(Action<Camera>? handlers)
    {
        if (handlers is null) return;
        try
        {
            handlers(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    UniversalAdditionalCameraData? _data;

    internal UniversalAdditionalCameraData? AdditionalData
    {
        get
        {
            if (_data is null || !_data) _data = GetComponent<UniversalAdditionalCameraData>();
            return _data;
        }
    }

    List<(CameraEvent evt, CommandBuffer buffer)>? _buffers;
    internal List<(CameraEvent evt, CommandBuffer buffer)>? CommandBuffersRaw => _buffers;

    /// <summary>Runs the buffer at that point of this camera's frame, every frame, until removed.</summary>
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        if (buffer is null) return;
        (_buffers ??= new()).Add((evt, buffer));
    }

    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer) => _buffers?.RemoveAll(b => b.evt == evt && ReferenceEquals(b.buffer, buffer));

    public void RemoveCommandBuffers(CameraEvent evt) => _buffers?.RemoveAll(b => b.evt == evt);

    public void RemoveAllCommandBuffers() => _buffers?.Clear();

    public CommandBuffer[] GetCommandBuffers(CameraEvent evt) => _buffers?.Where(b => b.evt == evt).Select(b => b.buffer).ToArray() ?? Array.Empty<CommandBuffer>();

    public int commandBufferCount => _buffers?.Count ?? 0;

    /// <summary>Recorded: every camera draws with the one forward path.</summary>
    public RenderingPath renderingPath { get; set; } = RenderingPath.UsePlayerSettings;

    internal Shader? ReplacementShader { get; private set; }
    internal string? ReplacementTag { get; private set; }

    /// <summary>Draws the culled objects with another shader (see the pipeline's replacement rule).</summary>
    public void SetReplacementShader(Shader shader, string replacementTag)
    {
        ReplacementShader = shader;
        ReplacementTag = replacementTag;
        _replaced?.Clear();
    }

    public void ResetReplacementShader()
    {
        ReplacementShader = null;
        ReplacementTag = null;
        _replaced?.Clear();
    }

    Dictionary<Material, Material>? _replaced;

    /// <summary>The object's material drawn with the replacement: one copy per material, made once.</summary>
    internal Material ReplacementFor(Material original, Shader replacement)
    {
        _replaced ??= new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance as IEqualityComparer<Material>);
        if (!_replaced.TryGetValue(original, out var m))
        {
            m = new Material(original) { name = original.name + " (Replaced)" };
            m.shader = replacement;
            m.renderQueue = original.renderQueue;
            _replaced[original] = m;
        }
        return m;
    }
}

public enum RenderingPath
{
    UsePlayerSettings = -1,
    VertexLit = 0,
    Forward = 1,
    DeferredShading = 3,
}

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
    Area = 3,
}

public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

[DisallowMultipleComponent]
public sealed class Light : Behaviour
{
    internal override void OnCreated() => World.Current.Render.Lights.Add(this);

    internal override void OnEngineDestroy() => World.Current.Render.Lights.Remove(this);

    /// <summary>
    /// The lights of the type that are on (enabled, on an active object in a loaded scene) counted up to two, and the
    /// light when there is only one: a look-up that allocates nothing, ahead of a scene walk whose answer it then is.
    /// </summary>
    public static Light? OnlyActive(LightType type, out int count)
    {
        Light? only = null;
        count = 0;
        foreach (var l in World.Current.Render.Lights)
        {
            if (l.type != type || !l || !l.isActiveAndEnabled || l.gameObject.m_Scene is not { IsLoaded: true }) continue;
            if (++count > 1) return null;
            only = l;
        }
        return only;
    }

    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float bounceIntensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
    public float spotAngle { get; set; } = 30f;
    public LightShadows shadows { get; set; }
    public float shadowStrength { get; set; } = 1f;
    public int shadowResolution { get; set; } = -1;
    public float shadowBias { get; set; } = 0.05f;
    public int cullingMask { get; set; } = -1;
}

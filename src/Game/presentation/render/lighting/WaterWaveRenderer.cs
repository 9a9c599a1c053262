/*
 * Runs one ripple step per beat of the base class. PhysicsUpdate draws the trailer's footprint,
 * scrolls the height field into a temporary texture by the distance moved, steps it back into the
 * wave map, then hands map and placement to the water material. Start has to create the maps and
 * materials first, and RefreshRenderers must have listed the trailer's renderers for a footprint
 * to appear. The maps, the trail camera and the wave speed are static, so instances share them,
 * and destroying one releases the maps for all.
 */
using Engine;

/// <summary>
/// Ripples around a moving object on the water: a 512² height field over a square of <see cref="WaveRenderer.worldsize"/>
/// metres centred on the trailer, scrolled as it moves, with its footprint stamped in, stepped by a damped wave
/// equation on the GPU and handed to the water material, which samples it by world position.
/// </summary>
public sealed class WaterWaveRenderer : WaveRenderer
{
    /// <summary>
    /// Floor for the squared distance moved in Pulse, so a standing trailer still makes ripples.
    /// </summary>
    public float stopWhenStay = 0.5f;
    public static WaterWaveRenderer? instance;
    Material? matWater;
    Material? matWriter;
    Renderer[] rds = Array.Empty<Renderer>();
    /// <summary>
    /// Materials seen at the last RefreshRenderers. DrawFootprint skips a renderer whose material
    /// isn't among them, so a swapped material drops out until the next refresh.
    /// </summary>
    readonly List<Material> matTrans = new();
    OceanSurfaceGrid? ng;
    /// <summary>
    /// Wave speed. Coefficients writes its clamped value back, so once lowered it stays lowered for
    /// every later step and instance.
    /// </summary>
    public static float c = 1f;
    public float t = 0.02f;
    public float mu = 0.1f;
    public float intensity = 1f;
    public float height = 1f;
    public float intervalTimeMax = 0.2f;
    public float fade = 10f;
    public float decay = 0.995f;
    /// <summary>
    /// Time up to and including which Pulse returns 0.
    /// </summary>
    float pluseTime;

    public const string WaterKeyword = "_WATERWAVE_ON";
    static readonly int s_waveOffset = Shader.PropertyToID("_WaveOffset");
    static readonly int s_waveTex = Shader.PropertyToID("_WaveTex");
    static readonly int s_waveParam = Shader.PropertyToID("_WaveParam");
    static readonly int s_waveTexMake = Shader.PropertyToID("_WaveTex_Make");
    static readonly int s_waveMake = Shader.PropertyToID("_WaveMake");
    static readonly int s_waveDecay = Shader.PropertyToID("_WaveDecay");
    static readonly int s_waveCoord = Shader.PropertyToID("_WaveCoord");

    /// <summary>The last wave parameters and pulse strength, for the scripts' debugging and the tests.</summary>
    public Vector4 LastWaveParam { get; private set; }
    public float LastPulse { get; private set; }
    public float PulseTime => pluseTime;

    void Awake()
    {
        instance = this;
        m_camera = Camera.main;
    }

    void OnEnable()
    {
        instance = this;
        RefreshRenderers();
    }

    void Start()
    {
        if (matWave == null && shader != null) matWave = new Material(shader) { name = "WaveMaterial" };
        if (matWater == null)
        {
            // PhysicsUpdate needs this grid as well as its material: without it no step is run.
            ng = GetComponent<OceanSurfaceGrid>();
            if (ng != null) matWater = ng.oceanMaterial;
        }
        if (trailCamera == null) MakeTrailCamera();
        // The wave map repeats at its edges and has no mips, while the footprint map clamps and
        // has them.
        wavemap = MakeMap(wavemap, RenderTextureFormat.ARGBHalf, false, TextureWrapMode.Repeat, "WaveMap");
        trailmap = MakeMap(trailmap, RenderTextureFormat.RHalf, true, TextureWrapMode.Clamp, "TrailMap");
        if (trailer != null)
        {
            prevPos = trailer.position;
            RefreshRenderers();
        }
    }

    void MakeTrailCamera()
    {
        var go = GameObject.Find(trailCameraName);
        if (go == null)
        {
            go = new GameObject(trailCameraName);
            if (FindObjectOfType<OceanController>() is { } oc) go.transform.SetParent(oc.transform, false);
        }
        // The camera is kept disabled and never renders by itself; DrawFootprint only borrows its
        // matrices for a command buffer.
        var cam = go.GetComponent<Camera>() ?? go.AddComponent<Camera>();
        trailCamera = cam;
        cam.backgroundColor = Color.black;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.allowHDR = false;
        cam.allowMSAA = false;
        cam.cullingMask = 0;
        cam.enabled = false;
        go.transform.SetParent(transform.parent, false);
        go.hideFlags = HideFlags.HideAndDontSave;
    }

    /// <summary>
    /// Reuses a map that is still created and makes a new one otherwise. Either way it is cleared,
    /// so a reused static map carries no old ripples over, and the active target is put back.
    /// </summary>
    static RenderTexture MakeMap(RenderTexture? map, RenderTextureFormat format, bool mips, TextureWrapMode wrap, string name)
    {
        if (map == null || !map.IsCreated())
        {
            map = new RenderTexture(resolution, resolution, 0, format)
            {
                name = name,
                filterMode = FilterMode.Bilinear,
                useMipMap = mips,
                wrapMode = wrap,
            };
            map.Create();
        }
        var prev = RenderTexture.active;
        RenderTexture.active = map;
        GL.Clear(true, true, Color.clear);
        RenderTexture.active = prev;
        return map;
    }

    void OnDisable()
    {
        // Wiping the field keeps frozen ripples from showing up again on re-enabling, and the
        // keyword goes off so the water stops sampling it.
        ForceClear();
        matWater?.DisableKeyword(WaterKeyword);
    }

    void OnDestroy()
    {
        // The active target is let go before its texture is released.
        if (ReferenceEquals(RenderTexture.active, wavemap)) RenderTexture.active = null;
        if (wavemap != null)
        {
            wavemap.Release();
            Destroy(wavemap);
        }
        wavemap = null;
        if (trailmap != null)
        {
            trailmap.Release();
            DestroyImmediate(trailmap);
        }
        trailmap = null;
        if (matWave != null) Destroy(matWave);
        cmdBuffer?.Release();
        cmdBuffer = null;
        // Only the current holder clears the reference; a newer renderer that has taken it over
        // stays registered.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Call again whenever the trailer or its renderers or materials change; otherwise the
    /// footprint keeps using the old lists. With no trailer the material list ends empty, which
    /// filters out every renderer.
    /// </summary>
    public void RefreshRenderers()
    {
        matTrans.Clear();
        if (trailer == null) return;
        rds = trailer.GetComponentsInChildren<Renderer>();
        foreach (var r in rds)
        {
            if (r == null) continue;
            foreach (var m in r.sharedMaterials)
                if (m != null) matTrans.Add(m);
        }
    }

    static void ForceClear()
    {
        if (wavemap == null) return;
        var prev = RenderTexture.active;
        RenderTexture.active = wavemap;
        GL.Clear(true, true, Color.clear);
        RenderTexture.active = prev;
    }

    public override void PhysicsUpdate()
    {
        if (trailer == null || m_camera == null || !m_camera.gameObject.activeInHierarchy)
        {
            // Nothing to follow or no view: the field is emptied rather than left standing, and
            // this repeats each beat until both are back.
            ForceClear();
            return;
        }
        if (wavemap == null || !wavemap.IsCreated() || ng == null || matWave == null) return;
        DrawFootprint();

        // A texture can't be read and written in one draw, so the scroll goes from the wave map to
        // this copy and the step goes from the copy back.
        var temp = RenderTexture.GetTemporary(wavemap.width, wavemap.height, 0, wavemap.format);
        temp.wrapMode = TextureWrapMode.Repeat;
        temp.filterMode = FilterMode.Bilinear;
        var pos = trailer.position;
        // Zero means no position has been taken yet; the first step then scrolls by nothing
        // instead of jumping from the world's origin.
        if (prevPos == Vector3.Zero) prevPos = pos;
        float dx = prevPos.X - pos.X, dz = prevPos.Z - pos.Z;
        // The move as a fraction of the field's width: 1 m towards +x on a 50 m field gives −0.02,
        // about 10 of 512 texels.
        matWave.SetVector(s_waveOffset, new Vector4(dx / worldsize, dz / worldsize, 0, 0));
        matWave.SetTexture(s_waveTex, wavemap);
        Blit(wavemap, temp, matWave, 0);

        // The clamped time step is dropped here, since it is already contained in the factors.
        var (param, _) = Coefficients(worldsize, wavemap.width, t, mu);
        LastWaveParam = param;
        matWave.SetTexture(s_waveTex, temp);
        matWave.SetVector(s_waveParam, param);
        if (trailmap != null) matWave.SetTexture(s_waveTexMake, trailmap);

        // Gets the squared horizontal move, so rising or sinking alone counts as standing still.
        float s = Pulse(Time.time, dx * dx + dz * dz, Time.smoothDeltaTime);
        LastPulse = s;
        // Metres per texel: 50 / 512 ≈ 0.098, so the shader receives its inverse, 10.24.
        float d = worldsize / wavemap.width;
        matWave.SetVector(s_waveMake, new Vector4(s, height, 1f / d, fade));
        matWave.SetFloat(s_waveDecay, decay);
        ComputeBlit(wavemap, matWave, 1);
        RenderTexture.ReleaseTemporary(temp);

        if (matWater != null)
        {
            matWater.SetTexture(s_waveTex, wavemap);
            // Uses the same position the field was just scrolled to; an older one would make the
            // ripples slide against the world.
            matWater.SetVector(s_waveCoord, WaveCoord(pos, worldsize));
            matWater.EnableKeyword(WaterKeyword);
        }
        // Only a completed step moves this on, so travel during skipped beats is made up by the
        // next scroll.
        prevPos = pos;
    }

    /// <summary>The trailer's shape seen from above into the footprint map.</summary>
    void DrawFootprint()
    {
        var cam = trailCamera;
        if (cam == null || trailmap == null || trailer == null) return;
        cam.orthographic = true;
        // Orthographic size is half the height, so the view covers exactly the field's square and
        // footprint texels line up with wave texels.
        cam.orthographicSize = worldsize / 2f;
        cam.aspect = 1f;
        cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // Half a field above the trailer, looking straight down with a far plane of one field: at
        // 50 m it sees from about 25 m above to 25 m below.
        cam.transform.position = trailer.position + new Vector3(0, worldsize / 2f, 0);
        cam.nearClipPlane = m_camera!.nearClipPlane;
        cam.farClipPlane = worldsize;
        cam.depthTextureMode = DepthTextureMode.None;
        cam.backgroundColor = Color.black;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.cullingMask = 1 << trailer.gameObject.layer;
        cam.allowHDR = false;
        cam.allowMSAA = false;
        cam.targetTexture = trailmap;
        cmdBuffer ??= new CommandBuffer { name = "TrailRenderBuffer" };
        // The buffer is kept between steps, so last step's commands must go before new ones are
        // recorded.
        cmdBuffer.Clear();
        cmdBuffer.SetRenderTarget(trailmap);
        cmdBuffer.ClearRenderTarget(true, true, Color.black);
        if (matWriter == null && shaderWriter != null) matWriter = new Material(shaderWriter) { name = "WaveWriter" };
        cmdBuffer.SetViewport(new Rect(0, 0, trailmap.width, trailmap.height));
        cmdBuffer.SetViewProjectionMatrices(cam.worldToCameraMatrix, cam.projectionMatrix);
        // Without a writer material the map is still cleared to black, leaving no footprint. Each
        // submesh is drawn on its own, and a renderer without a mesh counts as having none.
        if (matWriter != null)
            foreach (var r in rds)
            {
                if (r == null || r.sharedMaterial == null || !matTrans.Contains(r.sharedMaterial)) continue;
                int subs = MeshOf(r)?.subMeshCount ?? 0;
                for (int i = 0; i < subs; i++) cmdBuffer.DrawRenderer(r, matWriter, i, 0);
            }
        cam.enabled = false;
        Graphics.ExecuteCommandBuffer(cmdBuffer);
    }

    static Mesh? MeshOf(Renderer r) => r is SkinnedMeshRenderer s ? s.sharedMesh : r.GetComponent<MeshFilter>()?.sharedMesh;

    /// <summary>
    /// The wave equation's factors for one step: the speed <see cref="c"/> clamped to its stability limit (and
    /// kept), the step t′ clamped likewise, and "_WaveParam" = (1/width, (4 − 8f)k, (μt′ − 2)k, 2fk).
    /// </summary>
    public static (Vector4 param, float tPrime) Coefficients(float worldsize, int width, float t, float mu)
    {
        float d = worldsize / width;
        // t must be positive: a negative one makes the upper bound negative and Math.Clamp throws.
        // With a 50 m field, 512 texels, t = 0.02 and mu = 0.1 the limit is about 3.45, so the
        // default speed of 1 passes unchanged.
        c = Math.Clamp(c, 0f, d * MathF.Sqrt(mu * t + 2f) / (2f * t));
        float c2d2 = c * c / (d * d);
        // Depends on the speed clamped above, so the order matters; the 0.99 stays just under the
        // limit. The same defaults give a limit of about 0.068, leaving t at 0.02.
        float tp = Math.Clamp(t, 0f, 0.99f * (mu + MathF.Sqrt(mu * mu + 32f * c2d2)) / (8f * c2d2));
        float f = c * c * tp * tp / (d * d);
        float k = 1f / (mu * tp + 2f);
        // The second and third factors plus four times the last add up to 1, which is what keeps a
        // flat field flat. The defaults give f ≈ 0.042 and factors of about 1.830, −0.998 and
        // 0.042.
        return (new Vector4(1f / width, (4f - 8f * f) * k, (mu * tp - 2f) * k, 2f * f * k), tp);
    }

    /// <summary>A pulse's strength now: 0 before the next pulse is due; a moving trailer waits
    /// <see cref="intervalTimeMax"/> for the next, a standing one may pulse every step.</summary>
    public float Pulse(float now, float q, float smoothDelta)
    {
        // The comparison includes equality, so a second call at the same time gives 0 even for a
        // standing trailer, whose next due time is now.
        if (now <= pluseTime) return 0f;
        pluseTime = now + (q > float.Epsilon ? intervalTimeMax : 0f);
        // The frame time is floored at 0.033 so that short frames don't inflate the strength.
        // Standing still with the defaults gives 0.5 / 0.033 ≈ 15, clamped to 1; only frames
        // longer than half a second would bring it below that.
        return Mathf.Clamp01(intensity * MathF.Max(q, stopWhenStay) / MathF.Max(smoothDelta, 0.033f));
    }

    /// <summary>"_WaveCoord": the field's corner in world x and z and the inverse of its size.</summary>
    public static Vector4 WaveCoord(Vector3 trailerPos, float worldsize)
        => new(trailerPos.X - worldsize / 2f, trailerPos.Z - worldsize / 2f, 1f / worldsize, 1f / worldsize);

    /// <summary>
    /// Pass −1 draws all of the material's passes.
    /// </summary>
    public static void Blit(Texture? src, RenderTexture? dst, Material? mat) => Blit(src, dst, mat, -1);

    public static void Blit(Texture? src, RenderTexture? dst, Material? mat, int pass)
    {
        if (dst == null) return;
        // the target's old contents are not read: it is cleared first
        var prev = RenderTexture.active;
        RenderTexture.active = dst;
        GL.Clear(true, true, Color.clear);
        RenderTexture.active = prev;
        // A null material falls back to a plain copy.
        if (mat != null) Graphics.Blit(src, dst, mat, pass);
        else Graphics.Blit(src, dst);
    }

    /// <summary>One full-target quad with the material's pass (the wave step), on a cleared target. Drawn as a
    /// material copy: immediate drawing binds only a material's main texture, and the step reads two more.</summary>
    public static void ComputeBlit(RenderTexture dest, Material mat, int pass)
    {
        var prev = RenderTexture.active;
        RenderTexture.active = dest;
        GL.Clear(true, true, Color.clear);
        // No source texture is given: the step reads its inputs from the material, so they must be
        // set on it before this call.
        Graphics.Blit(null, dest, mat, pass);
        RenderTexture.active = prev;
    }
}

/*
 * Keeps one sun-aligned shadow camera and projector in step with the hero and the quality setting.
 * Create instantiates the model, whose Awake either removes the object or sets up the camera,
 * hooks the kernel's update events and the post-render event, and calls ResetQuality for the first
 * texture. From then on OnUpdate polls the setting and moves the object, OnLateUpdate moves it
 * again, and OnCameraRendered clears the border after each render of this camera. OnDestroy
 * removes the hooks and frees the texture.
 */
using Engine;

/// <summary>
/// The hero's projected shadow: an orthographic camera aligned with the sun draws the hero into a render texture,
/// and the projector on the same object throws that texture onto the ground below. Made once with the hero; the
/// texture size follows the "ShadowQuality" console variable, polled every frame, and the object follows the hero.
/// </summary>
public class ShadowProjector : MonoBehaviour
{
    /// <summary>
    /// The console variable is cast straight to this type, so the numbers must stay equal to its
    /// values.
    /// </summary>
    public enum Quality
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    public enum BlurFilter
    {
        Uniform = 0,
        Gaussian = 1,
    }

    public struct BlurParam
    {
        public int tap;
        public Vector4 offset;
        public Vector4 weight;
    }

    public const string ModelName = "ShadowProejector";
    public const int MAX_BLUR_TAP_SIZE = 7;

    public static ShadowProjector? s_instance;

    public int textureWidth = 512, textureHeight = 512;
    public bool usePCF;
    public RenderTextureFormat textureFormat = RenderTextureFormat.Default;
    public Material? eraseShadow;
    public Shader? replaceShader;
    public Quality quality = Quality.High;
    public CVar? shadowQuality;
    public float blurSize = 3f;
    public Material? blurMaterial;
    public BlurFilter blurFilter = BlurFilter.Gaussian;
    public float[] blurWeights = new float[MAX_BLUR_TAP_SIZE];
    public BlurParam blurH, blurV;
    public RenderTexture? shadowTexture;
    public Camera? _camera;
    public Projector? projector;
    public Transform? follow;
    public Vector3 lastPos;

    Framework.GameKernel? _kernel;
    Action? _step, _lateStep;
    Action<Camera>? _afterRender;

    /// <summary>Makes the projector once, following <paramref name="player"/>; a second call does nothing.</summary>
    public static void Create(Transform player)
    {
        if (s_instance != null) return;
        // the load has logged the missing model; the hero is made without a projected shadow
        var model = UnGfx.Load<GameObject>(ModelName);
        if (model == null) return;
        var go = Instantiate(model);
        // the model's own start-up may already have removed it (no sun in the scene)
        if (go == null) return;
        var sp = go.GetComponent<ShadowProjector>();
        if (sp == null) return;
        sp.follow = player;
        // Follow moves by the difference from lastPos, so both positions have to start at the
        // player's, or the first step would carry a wrong offset along for good.
        sp.lastPos = player.position;
        go.transform.position = player.position;
        s_instance = sp;
    }

    void Awake()
    {
        shadowQuality = CVar.GetSafeCvar("ShadowQuality", 2, false);
        quality = (Quality)shadowQuality.Int;
        var sun = GameObject.FindWithTag("SunLight") ?? GameObject.Find("/Scene/light/sun light");
        // Leaves before anything is hooked up, which is why OnDestroy checks each delegate and the
        // kernel for null.
        if (sun == null || !Application.isPlaying)
        {
            Destroy(gameObject);
            return;
        }
        // Plain event subscriptions still arrive while the game object is inactive. That is what
        // lets the poll switch the shadow on again after Low quality has deactivated the object.
        _kernel = LuaClient.Instance as Framework.GameKernel;
        if (_kernel != null)
        {
            _step = OnUpdate;
            _lateStep = OnLateUpdate;
            _kernel.UpdateEvent += _step;
            _kernel.LateUpdateEvent += _lateStep;
        }
        // The direction is taken once, here; the frame steps change only the position.
        transform.rotation = sun.transform.rotation;
        projector = GetComponent<Projector>();
        _camera = GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        _camera.useOcclusionCulling = false;
        _camera.renderingPath = RenderingPath.VertexLit;
        _camera.cullingMask = 0;
        // Camera and projector need the same near plane, far plane and size, so that a texel lands
        // on the ground along the line on which it was drawn.
        if (projector != null)
        {
            _camera.nearClipPlane = projector.nearClipPlane;
            _camera.farClipPlane = projector.farClipPlane;
            _camera.orthographic = true;
            _camera.orthographicSize = projector.orthographicSize;
        }
        if (replaceShader != null) _camera.SetReplacementShader(replaceShader, "RenderType");
        var mat = projector?.material;
        if (mat != null)
        {
            // Set both ways, because a material keeps its keywords and may arrive with this one
            // already on.
            if (usePCF) mat.EnableKeyword("PROJECTOR_PCF");
            else mat.DisableKeyword("PROJECTOR_PCF");
        }
        // The event is static and fires for other cameras too, hence the check. The delegate is
        // kept in a field because OnDestroy can only remove the same instance.
        _afterRender = cam =>
        {
            if (cam == _camera) OnCameraRendered();
        };
        Camera.onPostRender += _afterRender;
        ResetQuality();
    }

    /// <summary>
    /// Expects quality to be set by the caller, as Awake and OnUpdate do; for a non-zero setting it
    /// corrects only the texture size. A value other than 0, 1 or 2 keeps the present size, and a
    /// missing variable counts as 2.
    /// </summary>
    public void ResetQuality()
    {
        int v = shadowQuality?.Int ?? 2;
        if (v == 0) quality = Quality.Low;
        else if (v is 1 or 2) textureWidth = textureHeight = 1024;
        if (quality != Quality.Low)
        {
            // The old texture is freed before the new one is made; camera and material must then
            // both be pointed at the new one, or the projector would go on showing the destroyed
            // texture.
            ReleaseTexture();
            shadowTexture = CreateRenderTex(textureWidth, textureHeight);
            if (_camera != null) _camera.targetTexture = shadowTexture;
            if (projector?.material is { } m) m.mainTexture = shadowTexture;
        }
        else
        {
            ReleaseTexture();
            if (_camera != null) _camera.targetTexture = null;
            gameObject.SetActive(false);
        }
    }

    void ReleaseTexture()
    {
        if (shadowTexture == null) return;
        // Release frees the graphics memory, Destroy the engine object that owned it.
        shadowTexture.Release();
        Destroy(shadowTexture);
        shadowTexture = null;
    }

    /// <summary>Tries the size, then halves it while above 32; the sizes tried are recorded as the texture's size.</summary>
    public RenderTexture? CreateRenderTex(int w, int h)
    {
        // A failing 1024 square is retried at 512, 256, 128 and 64; 32 is no longer tried and the
        // result is null, with 64 left in the size fields.
        while (w > 32 || h > 32)
        {
            textureWidth = w;
            textureHeight = h;
            var rt = new RenderTexture(w, h, 0, textureFormat)
            {
                name = "ShadowProjector",
                wrapMode = TextureWrapMode.Clamp,
                filterMode = FilterMode.Bilinear,
                useMipMap = false,
            };
            if (rt.Create()) return rt;
            Destroy(rt);
            w /= 2;
            h /= 2;
        }
        return null;
    }

    /// <summary>The kernel's per-frame step: the quality poll, then the following.</summary>
    public void OnUpdate()
    {
        int v = shadowQuality?.Int ?? 2;
        if (v != (int)quality)
        {
            // Only Low deactivates the object, so leaving Low has to activate it again;
            // ResetQuality then makes the texture that Low had freed.
            if (quality == Quality.Low) gameObject.SetActive(true);
            quality = (Quality)v;
            ResetQuality();
        }
        Follow();
    }

    /// <summary>
    /// A second pass catches a hero who moved after the update step; if he did not, Follow returns
    /// at once.
    /// </summary>
    public void OnLateUpdate() => Follow();

    void Follow()
    {
        if (follow == null) return;
        var p = follow.position;
        if (p == lastPos) return;
        // Adding the difference keeps whatever offset the object has: a hero going from (0, 0, 0)
        // to (1, 0, 2) shifts it by (1, 0, 2).
        transform.position += p - lastPos;
        lastPos = p;
    }

    /// <summary>Clears the texture's border texels so that the projection leaves no streaks at its edge.</summary>
    void OnCameraRendered()
    {
        if (eraseShadow == null || shadowTexture == null) return;
        float w = shadowTexture.width, h = shadowTexture.height;
        // With identity matrices the visible range is -1 to 1, so a texel is 2 / w wide and the
        // centre of the outermost one lies at 1 - 1 / w, about 0.998 for 512. The lines therefore
        // run through the border texels and not along their edge.
        float x = 1f - 1f / w, y = 1f - 1f / h;
        var saved = RenderTexture.active;
        RenderTexture.active = shadowTexture;
        GL.PushMatrix();
        GL.LoadProjectionMatrix(Matrix4x4.Identity);
        GL.LoadIdentity();
        eraseShadow.SetPass(0);
        // Each pair of vertices is one line, so the corners appear twice: bottom, right, top,
        // left.
        GL.Begin(GL.LINES);
        GL.Vertex3(-x, -y, 0f);
        GL.Vertex3(x, -y, 0f);
        GL.Vertex3(x, -y, 0f);
        GL.Vertex3(x, y, 0f);
        GL.Vertex3(x, y, 0f);
        GL.Vertex3(-x, y, 0f);
        GL.Vertex3(-x, y, 0f);
        GL.Vertex3(-x, -y, 0f);
        GL.End();
        GL.PopMatrix();
        // Later drawing depends on the active target, so the one found on entry is put back.
        RenderTexture.active = saved;
    }

    void OnDestroy()
    {
        // Cleared only by the registered instance, after which Create can make a new projector.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
        if (_afterRender != null) Camera.onPostRender -= _afterRender;
        if (_kernel != null)
        {
            if (_step != null) _kernel.UpdateEvent -= _step;
            if (_lateStep != null) _kernel.LateUpdateEvent -= _lateStep;
        }
        ReleaseTexture();
    }
}

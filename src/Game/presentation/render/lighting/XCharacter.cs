/*
 * Keeps the state of a model shown up close and turns the sun for it. OnMainCameraBegin records
 * the model, mask and kind of screen and saves the sun's direction; each Update then calls
 * RefreshShadow, which attaches the camera hook that draws the map and turns the sun with the
 * camera. OnMainCameraEnd restores the sun and forgets the model, and the next Update releases the
 * map. Focus state is static and works through the single current instance, so Begin and End
 * should come in pairs. Below the advanced shader LOD the sun is turned once at Begin and no
 * shadow is made.
 */
using Engine;

/// <summary>The kind of close-up screen a model is focused for; indexes the per-kind lighting.</summary>
public enum XCharacterType
{
    createActor = 0,
    showActor = 1,
    showNpc = 2,
    showBath = 3,
    showBagActor = 4,
    showBeast = 5,
    showRider = 6,
    showWardrobeActor = 7,
    showMainBagActor = 8,
    /// <summary>
    /// Not a kind of screen: it sizes litParams, so it must stay one above the last real value.
    /// </summary>
    Max = 9,
}

/// <summary>The lighting of one kind of close-up screen.</summary>
public class XCharacterParams
{
    /// <summary>The sun's direction in the main camera's space.</summary>
    public Vector3 catchSaveLight;
    public float shadowAttention = 1f;
}

/// <summary>
/// Lights a model shown up close: while focused, the sun keeps a fixed direction relative to the main camera (one
/// per kind of screen) and the model gets its own shadow map; the release gives the sun back its direction.
/// </summary>
public partial class XCharacter : MonoBehaviour
{
    public const string ShadowKeyword = "XCHAR_SHADOW_ON";
    public const string ShadowShaderName = "Hidden/XRenderPipeline/ShadowCast";
    const int AdvancedLod = 400;

    public LayerMask lightMask;
    public Shader? shadowShader;
    public Transform? shadowTrailer;
    /// <summary>
    /// Negative switches the shadow off, which is the default. From zero up it is the least
    /// far-plane distance of the shadow camera.
    /// </summary>
    public float shadowDistance = -1f;
    public float shadowSoftness = 1f;
    public float shadowBias = 1f;
    public XCharacterParams?[] litParams = new XCharacterParams?[(int)XCharacterType.Max];
    readonly List<Renderer> rd = new();
    RenderTextureFormat m_ShadowmapFormat;
    XCharacterHook? hook;
    RenderTexture? m_ShadowMap;
    Camera? m_ShadowCamera;
    public Transform? shadowTrans;
    public Transform? lightTrans;

    public static Light? firstLight;
    public static bool isChangeLight;
    public static Material? shadowMat;
    public static readonly Vector3[] ShadowCastVolumeCornerBuffer = new Vector3[8];
    public static readonly Vector3[] FrustumCornerBuffer = new Vector3[5];
    public static readonly List<Vector2> tmpPoints = new();
    /// <summary>
    /// Twelve pairs of indexes into ShadowCastVolumeCornerBuffer, one pair per box edge: four round
    /// each face, then four joining the faces.
    /// </summary>
    public static readonly int[] boundLines = { 0, 1, 1, 2, 2, 3, 3, 0, 4, 5, 5, 6, 6, 7, 7, 4, 0, 4, 1, 5, 2, 6, 3, 7 };
    /// <summary>
    /// Four pairs of indexes into FrustumCornerBuffer, each running from the eye at 4 to a far
    /// corner.
    /// </summary>
    public static readonly int[] frustumLines = { 4, 0, 4, 1, 4, 2, 4, 3 };
    public static readonly int[] linesIntersects = new int[4];
    /// <summary>
    /// The six ways to pair the four frustum lines.
    /// </summary>
    public static readonly int[] frustumLineGroup = { 0, 1, 0, 2, 0, 3, 1, 2, 1, 3, 2, 3 };
    public static readonly Vector2[] boundPoints = new Vector2[4];
    public static int shadowResolution = 2048;
    public const float shadowSizeFactor = 1f;
    public static Camera? m_camera;
    public static XCharacter? instance;
    public static CommandBuffer? transbuffer;
    /// <summary>
    /// The model's renderers from the last full scan. RefreshRenderers leaves them in place when
    /// there is no model, but empties matPropertyDict, and without an entry there nothing is drawn.
    /// </summary>
    public static Renderer[] rds = Array.Empty<Renderer>();
    public static readonly Dictionary<Material, (float cut, float scut)> matPropertyDict = new();
    /// <summary>
    /// Zero means that no direction is saved; a real forward vector has length 1, so the two cannot
    /// be confused.
    /// </summary>
    public static Vector3 cacheSaveLight;
    public static XCharacterType currentType = XCharacterType.createActor;
    public static bool fixedLight = true;
    public static int frame;

    static readonly List<Renderer> s_scan = new();
    static readonly List<Material?> s_mats = new();
    // the scene id travels as decimal text
    Callback<string>? _onSceneLoad;

    /// <summary>
    /// Static fields outlive any one component, so a focus left over from one test would otherwise
    /// reach the next.
    /// </summary>
    internal static void ResetForTests()
    {
        firstLight = null;
        isChangeLight = false;
        shadowMat = null;
        shadowResolution = 2048;
        m_camera = null;
        instance = null;
        transbuffer = null;
        rds = Array.Empty<Renderer>();
        matPropertyDict.Clear();
        cacheSaveLight = Vector3.Zero;
        currentType = XCharacterType.createActor;
        fixedLight = true;
    }

    static bool Advanced => Shader.globalMaximumLOD >= AdvancedLod;

    static Light? SceneSun() => ShadowSetting.Sun();

    void Awake()
    {
        instance = this;
        // the engine has no compare-sampled shadow-map format and cannot sample a depth target: the map keeps the
        // depth in a half-float red channel instead
        m_ShadowmapFormat = RenderTextureFormat.RHalf;
        // Fills only the empty slots, so assigned lighting is kept and lookups find an entry for
        // each slot.
        for (int i = 0; i < litParams.Length; i++) litParams[i] ??= new XCharacterParams();
    }

    void Start()
    {
        m_camera = Camera.main;
        RefreshRenderers();
    }

    void OnEnable()
    {
        // The handler is kept in a field so that OnDisable removes the same delegate. Text that is
        // not a number becomes 0, which changes nothing because InitCacheSaveLight does not read
        // the id.
        Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_START, _onSceneLoad ??= id => InitCacheSaveLight(uint.TryParse(id, out var v) ? v : 0));
        RefreshRenderers();
    }

    void OnDisable()
    {
        if (_onSceneLoad != null) Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_START, _onSceneLoad);
    }

    void Update() => RefreshShadow();

    void OnDestroy()
    {
        Shader.DisableKeyword(ShadowKeyword);
        ReleaseShadow();
        // Another component may have woken since and taken over; its reference must survive this
        // one's end.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InitCacheSaveLight(uint sceneID) => cacheSaveLight = Vector3.Zero;

    public static void SetCamera(Camera? camera) => m_camera = camera;

    /// <summary>
    /// Fills only what is missing, so a camera given through SetCamera stays in use.
    /// </summary>
    static void FillCameraAndSun()
    {
        if (m_camera == null) m_camera = Camera.main;
        if (firstLight == null) firstLight = SceneSun();
    }

    // ---- focus -----------------------------------------------------------------------------------------

    public static void OnMainCameraBegin(GameObject? go, XCharacterType type, int mask, bool bfixed, bool closeFit)
    {
        FillCameraAndSun();
        var inst = instance;
        if (go == null || inst == null || m_camera == null || firstLight == null) return;
        // A mask of -1 means the model's own layer: layer 8 gives 1 << 8, which is 256.
        if (mask == -1) mask = 1 << (go.layer % 32);
        inst.lightMask = mask;
        fixedLight = bfixed;
        // Saved only when nothing is saved yet. A second Begin before the End would otherwise
        // store the screen's fixed direction as if it were the scene's own.
        if (cacheSaveLight == Vector3.Zero) cacheSaveLight = firstLight.transform.forward;
        currentType = type;
        // shadowTrailer is not set on this path, so Update will not turn the sun again and no map
        // is made.
        if (!Advanced)
        {
            inst.UpdateMainLightRotation();
            return;
        }
        inst.shadowTrailer = go.transform;
        inst.RefreshRenderers();
    }

    public static void OnMainCameraEnd(GameObject? go, XCharacterType type)
    {
        var inst = instance;
        if (go == null || inst == null || m_camera == null || firstLight == null) return;
        // a scene load in between forgot the saved direction: the sun keeps the one it has
        if (cacheSaveLight != Vector3.Zero) firstLight.transform.forward = cacheSaveLight;
        cacheSaveLight = Vector3.Zero;
        // Dropped so that the next focus looks up the sun of whatever scene is then loaded.
        firstLight = null;
        isChangeLight = false;
        inst.lightMask = 0;
        inst.shadowTrailer = null;
        currentType = type;
        fixedLight = true;
        // With the model gone this only empties the caster dictionary; the map itself goes in the
        // next RefreshShadow.
        if (Advanced) inst.RefreshRenderers();
    }

    /// <summary>
    /// Turns the current screen's direction from camera space into world space and points the sun
    /// along it. It leaves the sun alone while isChangeLight is set, outside play mode, or when the
    /// focus asked for no fixed light.
    /// </summary>
    public void UpdateMainLightRotation()
    {
        if (isChangeLight) return;
        FillCameraAndSun();
        if (m_camera == null || !Application.isPlaying || !fixedLight) return;
        int t = (int)currentType;
        if (t < 0 || t >= litParams.Length || litParams[t] is not { } p || firstLight == null) return;
        // camera space looks down -Z, as the screens' directions were taken
        var dir = Vector3.TransformNormal(p.catchSaveLight, m_camera.cameraToWorldMatrix);
        // A screen whose direction was left at zero keeps the sun as it is, and normalizing below
        // never meets a zero vector.
        if (dir.LengthSquared() < 1e-12f) return;
        firstLight.transform.forward = Vector3.Normalize(dir);
    }

    public void RefreshShadow()
    {
        if (shadowTrailer != null && shadowTrailer.gameObject.activeInHierarchy && shadowDistance >= 0f)
        {
            if (Camera.main is { } main)
            {
                // Looked up each frame because the main camera may have changed; a hook already on
                // it is reused, so a camera does not collect several.
                hook = main.GetComponent<XCharacterHook>();
                if (hook == null)
                {
                    hook = main.gameObject.AddComponent<XCharacterHook>();
                    hook.hideFlags = HideFlags.HideAndDontSave;
                }
                hook.wdct = this;
            }
            if (m_camera == null) m_camera = Camera.main;
            UpdateMainLightRotation();
        }
        else ReleaseShadow();
    }

    /// <summary>
    /// May be called repeatedly: without a map only the hook is detached, which is why Update can
    /// call it on every frame without a model.
    /// </summary>
    public void ReleaseShadow()
    {
        if (m_ShadowMap != null)
        {
            Shader.DisableKeyword(ShadowKeyword);
            m_ShadowMap.Release();
            Destroy(m_ShadowMap);
            m_ShadowMap = null;
            // The shadow camera sits on this object and goes with it, so both references are
            // cleared together.
            if (shadowTrans != null) Destroy(shadowTrans.gameObject);
            shadowTrans = null;
            m_ShadowCamera = null;
        }
        if (hook != null) hook.wdct = null;
    }

    /// <summary>The model's shadow-casting materials with their cut-offs; nothing without a model or advanced shading.</summary>
    public void RefreshRenderers()
    {
        // Cleared before the early return, so losing the model or the advanced LOD also leaves no
        // casters behind.
        matPropertyDict.Clear();
        if (shadowTrailer == null || !Advanced) return;
        shadowTrailer.GetComponentsInChildren(false, s_scan);
        // The array is replaced only when the count changes, which saves an allocation on each
        // map. CopyTo needs it to be long enough, and an exact length leaves no stale renderers at
        // the end.
        if (rds.Length != s_scan.Count) rds = new Renderer[s_scan.Count];
        s_scan.CopyTo(rds);
        s_scan.Clear();
        foreach (var r in rds)
        {
            if (r == null) continue;
            r.GetSharedMaterials(s_mats);
            foreach (var m in s_mats)
            {
                // A material shared by several parts is read once. It casts only if its shader has
                // the property and the value is exactly 1.
                if (m == null || matPropertyDict.ContainsKey(m) || !m.HasProperty("XCHAR_SHADOW_PROPERTY") || m.GetFloat("XCHAR_SHADOW_PROPERTY") != 1f) continue;
                float cut = m.HasProperty("_CutOff") ? m.GetFloat("_CutOff") : 0f;
                // The second cut-off counts only beside a first one; a material without _CutOff is
                // stored as (0, 0) and casts as solid.
                float scut = m.HasProperty("_CutOff") && m.HasProperty("_SCutOff") ? m.GetFloat("_SCutOff") : 0f;
                matPropertyDict[m] = (cut, scut);
            }
        }
    }

    // ---- gamma ---------------------------------------------------------------------------------------

    static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static Color LitGammaToLinearSpace(Light? light)
        => light == null ? new Color(0, 0, 0, 0) : LitGammaToLinearSpaceIntensity(light, light.intensity);

    /// <summary>
    /// Intensity is applied before the curve, so the result does not grow in proportion to it: a
    /// channel of 0.25 at intensity 2 becomes 0.5 and then about 0.214. A null light gives all
    /// zeros.
    /// </summary>
    public static Color LitGammaToLinearSpaceIntensity(Light? light, float intensity)
    {
        if (light == null) return new Color(0, 0, 0, 0);
        var c = light.color * intensity;
        return new Color(ToLinear(c.r), ToLinear(c.g), ToLinear(c.b), c.a);
    }

    /// <summary>
    /// Same order for a plain colour. The fourth component is scaled by the intensity but not put
    /// through the curve.
    /// </summary>
    public static Vector4 LitGammaToLinearSpace(Color color, float intensity)
    {
        var c = new Vector4(color.r, color.g, color.b, color.a) * intensity;
        return new Vector4(ToLinear(c.X), ToLinear(c.Y), ToLinear(c.Z), c.W);
    }
}

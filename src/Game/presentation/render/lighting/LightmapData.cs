using Engine;

/// <summary>
/// On a template object: its renderers' baked lightmap bindings, applied again when an instance is made, captured
/// after a bake, and the renderers' grey look switched on and off.
/// </summary>
public sealed class PrefabLightmapData : MonoBehaviour
{
    [Serializable]
    public struct RendererInfo
    {
        public Renderer? renderer;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
        public Vector4 mainClr;
    }

    [Serializable]
    public struct SkinRendererInfo
    {
        public SkinnedMeshRenderer? skin;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
    }

    public RendererInfo[]? _rendererInfo;
    public SkinRendererInfo[]? _skinrendererInfo;
    public static Vector4 grayColor = new(0.25882354f, 0.25882354f, 0.25882354f, 1f);

    static readonly int s_graySwitch = Shader.PropertyToID("_GraySwitch");
    static readonly int s_color = Shader.PropertyToID("_Color");

    void Awake() => InitReset();

    public void InitReset()
    {
        ApplyRendererInfo(_rendererInfo);
        ApplySkinRendererInfo(_skinrendererInfo);
    }

    public RendererInfo[]? GetRenderInfo() => _rendererInfo;

    public SkinRendererInfo[]? GetSkinRenderInfo() => _skinrendererInfo is { Length: > 0 } s ? (SkinRendererInfo[])s.Clone() : null;

    /// <summary>Grey on: "_GraySwitch" 1 where the material has it, else "_Color" grey with the colour saved.</summary>
    public void SetRendererInfoSwitch() => Gray(true);

    /// <summary>Grey off: "_GraySwitch" 0, or "_Color" back to the colour saved by grey on.</summary>
    public void ResetRendererInfoSwitch() => Gray(false);

    // entries whose colour grey on saved: grey off gives back only those
    readonly HashSet<int> _saved = new();

    void Gray(bool on)
    {
        if (_rendererInfo == null) return;
        var block = RenderUtilTool.ComPropertyBlock;
        for (int i = 0; i < _rendererInfo.Length; i++)
        {
            ref var info = ref _rendererInfo[i];
            var r = info.renderer;
            if (r == null) continue;
            r.GetPropertyBlock(block);
            var mat = r.sharedMaterial;
            if (mat != null && mat.HasProperty(s_graySwitch)) block.SetFloat(s_graySwitch, on ? 1f : 0f);
            else if (mat != null && mat.HasProperty(s_color))
            {
                if (on)
                {
                    // a second grey on keeps the colour from before the first
                    if (_saved.Add(i)) info.mainClr = CurrentColor(block, mat);
                    block.SetColor(s_color, ToColor(grayColor));
                }
                else if (_saved.Remove(i)) block.SetColor(s_color, ToColor(info.mainClr));
            }
            r.SetPropertyBlock(block);
        }
    }

    static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    static Vector4 CurrentColor(MaterialPropertyBlock block, Material mat)
    {
        if (block.HasProperty(s_color))
        {
            var v = block.GetVector(s_color);
            if (v != Vector4.Zero) return v;
            var c = block.GetColor(s_color);
            return new Vector4(c.r, c.g, c.b, c.a);
        }
        var m = mat.GetColor(s_color);
        return new Vector4(m.r, m.g, m.b, m.a);
    }

    /// <summary>Captures the bindings after a bake: skinned renderers (inactive too) only when none are kept or
    /// when forced; the enabled mesh renderers every time.</summary>
    public void SaveLightMapData(bool bForce)
    {
        if (_skinrendererInfo == null || bForce)
        {
            var skins = new List<SkinRendererInfo>();
            foreach (var s in GetComponentsInChildren<SkinnedMeshRenderer>(true))
            {
                if (s == null || s.lightmapIndex == -1) continue;
                s.enabled = true;
                skins.Add(new SkinRendererInfo { skin = s, lightmapIndex = s.lightmapIndex, lightmapOffsetScale = s.lightmapScaleOffset });
            }
            _skinrendererInfo = skins.ToArray();
        }
        var infos = new List<RendererInfo>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.lightmapIndex == -1) continue;
            infos.Add(new RendererInfo { renderer = r, lightmapIndex = r.lightmapIndex, lightmapOffsetScale = r.lightmapScaleOffset, mainClr = Vector4.Zero });
        }
        _rendererInfo = infos.ToArray();
    }

    public static void ApplyRendererInfo(RendererInfo[]? infos)
    {
        if (infos == null) return;
        foreach (var i in infos) Bind(i.renderer, i.lightmapIndex, i.lightmapOffsetScale);
    }

    public static void ApplySkinRendererInfo(SkinRendererInfo[]? infos)
    {
        if (infos == null) return;
        foreach (var i in infos) Bind(i.skin, i.lightmapIndex, i.lightmapOffsetScale);
    }

    internal static void Bind(Renderer? r, int index, Vector4 scaleOffset)
    {
        // entries naming destroyed renderers are skipped
        if (r == null) return;
        r.lightmapIndex = index;
        r.lightmapScaleOffset = scaleOffset;
    }
}

/// <summary>A renderer's lightmap binding kept by a scene part.</summary>
[Serializable]
public struct RendererInfo
{
    public Renderer? renderer;
    public int lightmapIndex;
    public Vector4 lightmapOffsetScale;
}

/// <summary>A part of a scene with its own lightmap set and main-light setting; applies its renderers' bindings when
/// it starts, when the scene's environment manager exists.</summary>
public sealed class ScenePartLightmapData : MonoBehaviour
{
    public RendererInfo[]? m_RendererInfo;
    public Texture2D?[]? m_Lightmaps;
    public Texture2D?[]? m_Shadowmasks;
    public LightInfo m_MainLightInfo = new();
    EnvironmentManager? em;

    void Start() => Init();

    public void Init()
    {
        em = EnvironmentManager.GetInstance();
        if (em != null)
        {
            if (GetComponent<BoxCollider>() is { } box) box.isTrigger = true;
            if (m_RendererInfo is { Length: > 0 })
            {
                ApplyRendererInfo(m_RendererInfo);
                return;
            }
        }
        enabled = false;
    }

    public static void ApplyRendererInfo(RendererInfo[]? infos)
    {
        if (infos == null) return;
        foreach (var i in infos) PrefabLightmapData.Bind(i.renderer, i.lightmapIndex, i.lightmapOffsetScale);
    }
}

/// <summary>
/// The scene's environment object: finds the main light and the default scene part, and installs a part's lightmaps
/// as the scene's lightmap set with its main-light setting. It registers itself when made, so that the scene parts
/// find it and apply their bindings.
/// </summary>
public sealed class EnvironmentManager : MonoBehaviour
{
    static EnvironmentManager? instance;
    Light? _mainLight;
    ScenePartLightmapData? _defaultPLD;

    public const string NoMainLight = "Can't find main light!";

    public static EnvironmentManager? GetInstance() => instance != null ? instance : null;

    void Awake() => instance = this;

    void Start() => enabled = false;

    void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public Light? MainLight
    {
        get
        {
            if (_mainLight != null) return _mainLight;
            foreach (var l in FindObjectsOfType<Light>())
                if (l.isActiveAndEnabled && l.CompareTag("MainLight"))
                {
                    _mainLight = l;
                    return l;
                }
            Debug.LogError(NoMainLight);
            return null;
        }
    }

    public ScenePartLightmapData? DefaultPLD
    {
        get
        {
            if (_defaultPLD != null) return _defaultPLD;
            var parts = GetComponentsInChildren<ScenePartLightmapData>(true);
            if (parts.Length == 0)
            {
                enabled = false;
                return null;
            }
            // a single part covers the whole scene: it needs no area
            if (parts.Length == 1 && parts[0].GetComponent<Collider>() is { } col) Destroy(col);
            return _defaultPLD = parts[0];
        }
    }

    public void ApplyLightmapData(ScenePartLightmapData? pld, Light? mainLight)
    {
        if (pld == null || pld.m_Lightmaps == null || mainLight == null) return;
        var maps = new LightmapData[pld.m_Lightmaps.Length];
        for (int i = 0; i < maps.Length; i++)
            maps[i] = new LightmapData
            {
                lightmapColor = pld.m_Lightmaps[i],
                shadowMask = pld.m_Shadowmasks != null && i < pld.m_Shadowmasks.Length ? pld.m_Shadowmasks[i] : null,
            };
        LightmapSettings.lightmaps = maps;
        pld.m_MainLightInfo.InfoSetLight(mainLight);
    }
}

using Engine;

/// <summary>
/// A cheap projected shadow on a horizontal plane: a shadow material appended to each of the model's renderers,
/// which draws the model once more flattened along the sun onto the plane. A good material with alpha and a low
/// one; switching off takes them away again, so the material arrays end as they began.
/// </summary>
public class PlanarShadow : MonoBehaviour
{
    public const string GoodPath = "Shadow/Shadow";
    public const string LowPath = "Shadow/ShadowLow";
    public const string SunPath = "/Scene/light/sun light";

    public Material? shadowGood;
    public Material? shadowLow;
    readonly List<Renderer> renderList = new();
    public bool useAlpha = true;
    MaterialPropertyBlock? block;
    int _PlanarHeight = -1;
    int _WorldSpaceLightDir = -1;
    Material? shadow;
    Transform? _light;
    static readonly List<Material?> _list = new();

    public Material? CurrentShadow => shadow;

    void Awake()
    {
        if (shadowLow == null)
        {
            shadowGood = Load(GoodPath);
            shadowLow = Load(LowPath);
        }
    }

    // the built-in resource, else a material of the shader of that name
    static Material? Load(string path)
    {
        if (Resources.Load<Material>(path) is { } m) return m;
        return Shader.Find(path) is { } s ? new Material(s) { name = path } : null;
    }

    public void InitPropertyID()
    {
        if (_PlanarHeight == -1) _PlanarHeight = Shader.PropertyToID("_PlanarHeight");
        if (_WorldSpaceLightDir == -1) _WorldSpaceLightDir = Shader.PropertyToID("_WorldSpaceLightDir");
    }

    public void SetLightDir()
    {
        if (_light == null)
        {
            var sun = UnGfx.FindGameObject(SunPath);
            if (sun == null)
            {
                Debug.LogWarning("can't find sun light to cast shadow!!");
                return;
            }
            _light = sun.transform;
        }
        var f = _light.forward;
        var dir = new Vector4(f.X, f.Y, f.Z, 0f);
        shadowGood?.SetVector(_WorldSpaceLightDir, dir);
        shadowLow?.SetVector(_WorldSpaceLightDir, dir);
    }

    public void SelectShadow() => shadow = useAlpha ? shadowGood : shadowLow;

    void OnEnable()
    {
        InitPropertyID();
        SetLightDir();
        SelectShadow();
        block ??= new MaterialPropertyBlock();
        block.SetFloat(_PlanarHeight, transform.position.Y);
        if (renderList.Count == 0) GetComponentsInChildren(true, renderList);
        foreach (var r in renderList)
        {
            if (r == null) continue;
            Without(r);
            if (shadow != null) _list.Add(shadow);
            r.sharedMaterials = _list.ToArray();
            _list.Clear();
            r.SetPropertyBlock(block);
        }
    }

    void OnDisable() => Clear();

    /// <summary>The renderer's own materials, in order, into the scratch list.</summary>
    void Without(Renderer r)
    {
        _list.Clear();
        foreach (var m in r.sharedMaterials)
            if (!IsShadow(m)) _list.Add(m);
    }

    bool IsShadow(Material? m) => m != null && (ReferenceEquals(m, shadowGood) || ReferenceEquals(m, shadowLow));

    public void Clear()
    {
        foreach (var r in renderList)
        {
            if (r == null) continue;
            Without(r);
            r.sharedMaterials = _list.ToArray();
            _list.Clear();
        }
    }

    public void ChangeQuality(bool alpha)
    {
        if (useAlpha == alpha) return;
        useAlpha = alpha;
        var target = alpha ? shadowGood : shadowLow;
        foreach (var r in renderList)
        {
            if (r == null) continue;
            var mats = r.sharedMaterials;
            bool changed = false;
            for (int i = 0; i < mats.Length; i++)
                if (shadow != null && ReferenceEquals(mats[i], shadow))
                {
                    mats[i] = target;
                    changed = true;
                }
            if (changed) r.sharedMaterials = mats;
        }
        shadow = target;
    }

    /// <summary>Moves the plane; before the first switch-on there is no block yet and nothing to move.</summary>
    public void SetPlanarHeight(float height)
    {
        if (block == null) return;
        InitPropertyID();
        block.SetFloat(_PlanarHeight, height);
        foreach (var r in renderList)
            if (r != null) r.SetPropertyBlock(block);
    }
}

using Engine;

/// <summary>The shared settings of one arc list: the middle object, the radius and the items' scale. The last one made is <see cref="Instance"/>.</summary>
public class SliderManager_Lumo : MonoBehaviour
{
    public static SliderManager_Lumo? Instance;

    public float radius = 0.1f;
    public float spaceY_world = 0.2f;
    public float scalingRatio = 1f;
    public float orginScale = 1f;
    public bool isLoop;
    public GameObject? midObj;

    protected virtual void Awake() => Instance = this;
}

/// <summary>
/// An arc list item: after every frame its first child is bent onto a circle around the manager's middle object, by
/// the item's height above or below the middle, so that a scrolled list reads as a wheel.
/// </summary>
public class SliderOne_Lumo : MonoBehaviour
{
    public Vector3 midPos;
    public Transform? mTransform;
    public Transform? mChildTrans;
    public bool isSet;
    public bool isInit;

    protected virtual void Start()
    {
        mTransform = transform;
        mChildTrans = mTransform.childCount > 0 ? mTransform.GetChild(0) : null;
        if (isInit) return;
        isInit = true;
        StartCoroutine(TakeMiddleLater());
    }

    System.Collections.IEnumerator TakeMiddleLater()
    {
        yield return new WaitForSeconds(0.01f);
        TakeMiddle();
    }

    void TakeMiddle()
    {
        var mid = SliderManager_Lumo.Instance;
        if (mid == null || !mid || mid.midObj == null || !mid.midObj)
        {
            Debug.LogError($"SliderOne_Lumo '{name}': no arc list manager with a middle object; the item stays straight");
            return;
        }
        midPos = mid.midObj.transform.position;
        isSet = true;
    }

    /// <summary>Starts bending at once (the scripts placed the middle already).</summary>
    public void InitByOutSide()
    {
        if (isInit) return;
        isInit = true;
        TakeMiddle();
    }

    protected virtual void LateUpdate() => SetScale();

    void SetScale()
    {
        var t = mTransform ??= transform;
        if (!isSet || mChildTrans == null || !mChildTrans) return;
        var mid = SliderManager_Lumo.Instance;
        if (mid == null || !mid) return;
        float s = mid.orginScale, r = mid.radius;
        t.localScale = new Vector3(s, s, s);
        float y = t.position.Y;
        float a = MathF.Abs(midPos.Y - y) / r;
        float cy = midPos.Y > y ? midPos.Y - r * MathF.Sin(a) : midPos.Y + r * MathF.Sin(a);
        mChildTrans.position = new Vector3(midPos.X - r * MathF.Cos(a), cy, 0f);
    }
}

/// <summary>
/// A slider that tells a script function of every change (parameters, value, second parameter, its place among its
/// siblings), and once after <see cref="InitSlider"/> an initialisation function; it can read the colour of its
/// sprite's texture at the value (a colour-picker bar).
/// </summary>
public class UILuaSlider : UISlider
{
    public float parmas = -1f;
    public float parmas2 = -1f;
    public string? luaAndFucName = "";
    public LuaCallback? SliderChange;
    public LuaCallback? InitCallback;
    public UISprite? uiSprite;
    public bool isInit;
    public int uiType;
    static readonly HashSet<string> s_unreadable = new();

    protected virtual void Awake()
    {
        uiSprite = GetComponent<UISprite>();
        if (!string.IsNullOrEmpty(luaAndFucName)) SliderChange = WidgetScripts.Find(luaAndFucName, $"UILuaSlider '{name}'");
    }

    public void SetData(float parmas, float parmas2, string? luaName)
    {
        this.parmas = parmas;
        this.parmas2 = parmas2;
        if (string.IsNullOrEmpty(luaName)) return;
        luaAndFucName = luaName;
        SliderChange = WidgetScripts.Find(luaName, $"UILuaSlider '{name}'");
    }

    public void InitSlider(int uiType, float sliderValue, string? luaFunc)
    {
        if (string.IsNullOrEmpty(luaFunc)) return;
        this.uiType = uiType;
        value = sliderValue;
        InitCallback = WidgetScripts.Find(luaFunc, $"UILuaSlider '{name}'");
        isInit = true;
    }

    public override void ForceUpdate()
    {
        base.ForceUpdate();
        int sibling = transform.GetSiblingIndex();
        SliderChange?.Call(new Vector4(parmas, value, parmas2, sibling));
        if (isInit && InitCallback != null)
        {
            var once = InitCallback;
            InitCallback = null;
            isInit = false;
            once.Call(new Vector2(uiType, sibling));
        }
    }

    /// <summary>The colour of the sprite's texture at the value's column and the middle row; white (logged once) when it cannot be read.</summary>
    public Color GetColorFromeSprite()
    {
        var tex = uiSprite != null ? uiSprite.mainTexture as Texture2D : null;
        if (tex == null || !tex || !tex.isReadable || tex.width <= 0 || tex.height <= 0)
        {
            string key = uiSprite != null ? uiSprite.name : name;
            if (s_unreadable.Add(key)) Debug.LogError($"UILuaSlider '{name}': the sprite's texture cannot be read; the colour is white");
            return Color.white;
        }
        int x = (int)(Mathf.Clamp01(value) * (tex.width - 1));
        return tex.GetPixel(x, tex.height / 2);
    }

    protected virtual void OnDisable()
    {
        isInit = false;
        uiType = -1;
        SliderChange = null;
        InitCallback = null;
    }
}

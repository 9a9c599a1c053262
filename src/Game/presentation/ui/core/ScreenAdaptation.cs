using Engine;

/// <summary>Stretches the widget on its object over the whole visible UI area, centred.</summary>
public class UISafeArea : MonoBehaviour
{
    public UIWidget? widget;

    void Awake()
    {
        widget = GetComponent<UIWidget>();
        if (widget == null) return;
        var r = GetSafeArea(UIRoot.list.Count > 0 ? UIRoot.list[0] : null, Screen.width, Screen.height);
        widget.SetRect(r.x, r.y, r.width, r.height);
    }

    /// <summary>The visible area in UI units (in pixels without a toolkit root), centred on the origin.</summary>
    public static Rect GetSafeArea(UIRoot? root, int W, int H)
    {
        if (root == null) return new Rect(-(W / 2), -(H / 2), W, H);
        float h = root.activeHeight;
        int c = (int)Math.Ceiling(h / H * H);
        int d = (int)Math.Ceiling(h / H * W);
        return new Rect(-(d / 2), -(c / 2), d, c);
    }
}

/// <summary>Sizes a full-screen picture to cover the screen, overflowing along one axis.</summary>
public class FullScreenUIAdapter : MonoBehaviour
{
    public UIRect? targetRect;
    public UITexture? target;
    public float m_bkg_original_w = 2048f;
    public float m_bkg_original_H = 1024f;

    void Awake()
    {
        if (target != null) SetAnchor();
    }

    public void SetAnchor()
    {
        if (target == null) return;
        var root = GameObject.Find("uiroot_vq")?.GetComponent<UIRoot>();
        if (root == null) return;
        var size = CoverSize(root.manualWidth, root.manualHeight, Screen.width, Screen.height, m_bkg_original_w, m_bkg_original_H);
        target.width = (int)size.X;
        target.height = (int)size.Y;
    }

    public static Vector2 CoverSize(int MW, int MH, int W, int H, float picW, float picH)
    {
        float vw, vh;
        if ((float)MW / MH > (float)W / H)
        {
            vw = MW;
            vh = (float)(H * MW) / W;
        }
        else
        {
            vw = (float)(W * MH) / H;
            vh = MH;
        }
        float r = picW / picH;
        return picW / vw < picH / vh ? new Vector2(vw, vw / r) : new Vector2(r * vh, vh);
    }

    public void SetSquareType()
    {
    }
}

/// <summary>Shared part of the aspect adjustors: the stored screen size and the two ratios.</summary>
public abstract class UIAspectAdjustor : MonoBehaviour
{
    public float standard_width = 1024f;
    public float standard_height = 600f;
    public float device_width;
    public float device_height;

    protected float DeviceRatio => device_width / device_height;
    protected float StandardRatio => standard_width / standard_height;

    protected void StoreScreen()
    {
        device_width = Screen.width;
        device_height = Screen.height;
    }

    protected UISprite? SimpleSprite()
    {
        var s = GetComponent<UISprite>();
        return s != null && s.type == UIBasicSprite.Type.Simple ? s : null;
    }
}

/// <summary>Scales a simple background sprite up when the device's aspect differs from the one it was drawn for.</summary>
public class UIBackgroundAdjustor : UIAspectAdjustor
{
    void Awake() => SetBackgroundSize();

    public void SetBackgroundSize()
    {
        StoreScreen();
        var sprite = SimpleSprite();
        if (sprite == null) return;
        float dr = DeviceRatio, sr = StandardRatio;
        float f = dr > sr ? dr / sr : sr / dr;
        float s = dr > sr ? sprite.width / standard_width : sprite.height / standard_height;
        if (f > s) sprite.transform.localScale *= f / s;
    }
}

/// <summary>Widens a UI camera's view on devices narrower than the standard aspect.</summary>
public class UICameraAdjustor : UIAspectAdjustor
{
    public UICameraAdjustor()
    {
        standard_width = 1920f;
        standard_height = 1080f;
    }

    void Awake() => SetCameraSize();

    public void SetCameraSize()
    {
        StoreScreen();
        var cam = GetComponent<Camera>();
        if (cam != null && DeviceRatio < StandardRatio) cam.orthographicSize = StandardRatio / DeviceRatio;
    }
}

/// <summary>Stretches a simple sprite horizontally on devices narrower than the standard aspect.</summary>
public class UISpriteAdjustor : UIAspectAdjustor
{
    void Awake() => SetBackgroundSize();

    public void SetBackgroundSize()
    {
        StoreScreen();
        var sprite = SimpleSprite();
        if (sprite != null && DeviceRatio < StandardRatio) sprite.transform.localScale = new Vector3(StandardRatio / DeviceRatio, 1f, 1f);
    }
}

/// <summary>
/// Switches the 3D scene's main camera off while a window covering the whole screen is open; the count is shared,
/// so the camera comes back only after the last one closes.
/// </summary>
public class UIDisableMainCamera : MonoBehaviour
{
    public static int UseCount { get; private set; }
    public bool isDisable;

    void OnEnable()
    {
        var layer = PostProcessLayer.instance;
        if (layer == null) return;
        UseCount++;
        isDisable = true;
        if (UseCount != 1) return;
        layer.RecordMainCameraData();
        layer.MainCameraDisabledRender();
    }

    void OnDisable()
    {
        if (isDisable)
        {
            isDisable = false;
            UseCount--;
        }
        var layer = PostProcessLayer.instance;
        if (layer != null && PostProcessLayer.IsNoneFullScreenRTBloomUI && UseCount == 0) layer.ResetMainCameraData();
    }

    internal static void ResetForTests() => UseCount = 0;
}

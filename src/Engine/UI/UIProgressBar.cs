namespace Engine;

/// <summary>
/// A bar showing a value 0..1 by its foreground: a filled sprite is filled, any other widget is resized inside the
/// bar's full rectangle (the background's, else the foreground's own at first sight). An optional thumb rides on
/// the value's edge. <see cref="numberOfSteps"/> above 1 snaps the value to that many steps.
/// </summary>
public class UIProgressBar : UIWidgetContainer
{
    public enum FillDirection
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public delegate void OnDragFinished();

    /// <summary>The bar whose change notifications are running.</summary>
    public static UIProgressBar? current;

    public OnDragFinished? onDragFinished;
    public Transform? thumb;
    public int numberOfSteps;
    public List<EventDelegate> onChange = new();

    protected UIWidget? mBG;
    protected UIWidget? mFG;
    protected float mValue = 1f;
    protected FillDirection mFill = FillDirection.LeftToRight;
    protected bool mStarted;
    protected bool mIsDirty;
    bool mHasFullRect;
    Vector4 mFullRect;

    public UIWidget? foregroundWidget
    {
        get => mFG;
        set
        {
            if (ReferenceEquals(mFG, value)) return;
            mFG = value;
            mHasFullRect = false;
            mIsDirty = true;
        }
    }

    public UIWidget? backgroundWidget
    {
        get => mBG;
        set
        {
            if (ReferenceEquals(mBG, value)) return;
            mBG = value;
            mIsDirty = true;
        }
    }

    public FillDirection fillDirection
    {
        get => mFill;
        set
        {
            if (mFill == value) return;
            mFill = value;
            if (mStarted) ForceUpdate();
        }
    }

    /// <summary>The value, snapped to the steps; setting it refreshes the bar and notifies a change.</summary>
    public float value
    {
        get
        {
            if (numberOfSteps > 1) return MathF.Round(mValue * (numberOfSteps - 1), MidpointRounding.ToEven) / (numberOfSteps - 1);
            return mValue;
        }
        set => Set(value, true);
    }

    public float alpha
    {
        get
        {
            if (mFG is not null) return mFG.alpha;
            if (mBG is not null) return mBG.alpha;
            return 1f;
        }
        set
        {
            if (mFG is not null) mFG.alpha = value;
            if (mBG is not null) mBG.alpha = value;
            if (thumb is not null)
            {
                var w = thumb.GetComponent<UIWidget>();
                if (w is not null) w.alpha = value;
            }
        }
    }

    protected bool isHorizontal => mFill is FillDirection.LeftToRight or FillDirection.RightToLeft;

    protected bool isInverted => mFill is FillDirection.RightToLeft or FillDirection.TopToBottom;

    protected virtual void Start()
    {
        if (mStarted) return;
        OnStart();
        mStarted = true;
        ForceUpdate();
        if (current is null) Notify();
    }

    protected virtual void OnStart() { }

    protected virtual void Update()
    {
        if (mIsDirty) ForceUpdate();
    }

    /// <summary>Sets the value; a changed value refreshes the bar and (with <paramref name="notify"/>) runs onChange.</summary>
    public void Set(float val, bool notify = true)
    {
        val = Mathf.Clamp01(val);
        if (mValue == val) return;
        float before = value;
        mValue = val;
        if (!mStarted || before == value) return;
        ForceUpdate();
        if (notify && gameObject.activeInHierarchy && enabled) Notify();
    }

    void Notify()
    {
        if (!EventDelegate.IsValid(onChange)) return;
        var before = current;
        current = this;
        try
        {
            EventDelegate.Execute(onChange);
        }
        finally
        {
            current = before;
        }
    }

    /// <summary>The bar's full rectangle (x0, y0, x1, y1) in the space of the foreground's parent.</summary>
    protected bool GetFullRect(out Transform? space, out Vector4 rect)
    {
        rect = default;
        space = (mFG ?? mBG)?.cachedTransform.parent;
        if (mBG is not null)
        {
            var c = mBG.worldCorners;
            var a = space is not null ? space.InverseTransformPoint(c[0]) : c[0];
            var b = space is not null ? space.InverseTransformPoint(c[2]) : c[2];
            rect = new Vector4(a.X, a.Y, b.X, b.Y);
            return true;
        }
        if (mFG is null) return false;
        if (!mHasFullRect)
        {
            mHasFullRect = true;
            mFullRect = WidgetRect(mFG);
        }
        rect = mFullRect;
        return true;
    }

    /// <summary>The widget's rectangle in its parent's space (unrotated widgets).</summary>
    protected static Vector4 WidgetRect(UIWidget w)
    {
        var c = w.localCorners;
        var t = w.cachedTransform;
        var p = t.localPosition;
        var s = t.localScale;
        return new Vector4(p.X + c[0].X * s.X, p.Y + c[0].Y * s.Y, p.X + c[2].X * s.X, p.Y + c[2].Y * s.Y);
    }

    /// <summary>Places a widget over the part (from, to) of the full rectangle along the bar's axis.</summary>
    protected void PlaceForeground(Vector4 full, float from, float to)
    {
        if (mFG is null) return;
        float x0 = full.X, y0 = full.Y, x1 = full.Z, y1 = full.W;
        if (isHorizontal)
        {
            float w = x1 - x0;
            float a = isInverted ? x1 - to * w : x0 + from * w;
            float b = isInverted ? x1 - from * w : x0 + to * w;
            x0 = a;
            x1 = b;
        }
        else
        {
            float h = y1 - y0;
            float a = isInverted ? y1 - to * h : y0 + from * h;
            float b = isInverted ? y1 - from * h : y0 + to * h;
            y0 = a;
            y1 = b;
        }
        var s = mFG.cachedTransform.localScale;
        float sx = s.X == 0f ? 1f : s.X, sy = s.Y == 0f ? 1f : s.Y;
        mFG.SetRect(x0, y0, (x1 - x0) / sx, (y1 - y0) / sy);
    }

    /// <summary>Shows the value: fills or resizes the foreground and moves the thumb.</summary>
    public virtual void ForceUpdate()
    {
        mIsDirty = false;
        float v = value;
        if (mFG is not null)
        {
            if (mFG is UIBasicSprite sprite && sprite.type == UIBasicSprite.Type.Filled)
            {
                if (sprite.fillDirection is UIBasicSprite.FillDirection.Horizontal or UIBasicSprite.FillDirection.Vertical)
                {
                    sprite.fillDirection = isHorizontal ? UIBasicSprite.FillDirection.Horizontal : UIBasicSprite.FillDirection.Vertical;
                    sprite.invert = isInverted;
                }
                sprite.fillAmount = v;
            }
            else if (GetFullRect(out _, out var full))
            {
                PlaceForeground(full, 0f, v);
                // a resized widget cannot reach zero size: hide it instead
                mFG.enabled = v > 0.001f;
            }
        }
        if (thumb is not null && (mFG is not null || mBG is not null)) SetThumb(v);
    }

    protected void SetThumb(float v)
    {
        if (thumb is null || !GetFullRect(out var space, out var r)) return;
        float midX = (r.X + r.Z) * 0.5f, midY = (r.Y + r.W) * 0.5f;
        Vector3 local = isHorizontal
            ? new Vector3(isInverted ? r.Z - (r.Z - r.X) * v : r.X + (r.Z - r.X) * v, midY, 0f)
            : new Vector3(midX, isInverted ? r.W - (r.W - r.Y) * v : r.Y + (r.W - r.Y) * v, 0f);
        var world = space is not null ? space.TransformPoint(local) : local;
        var old = thumb.position;
        world.Z = old.Z;
        if ((world - old).LengthSquared() > 1e-10f) thumb.position = world;
    }

    /// <summary>The value at a world point over the bar.</summary>
    protected float WorldToValue(Vector3 world)
    {
        if (!GetFullRect(out var space, out var r)) return value;
        var p = space is not null ? space.InverseTransformPoint(world) : world;
        float diff = isHorizontal
            ? (r.Z != r.X ? (p.X - r.X) / (r.Z - r.X) : 0f)
            : (r.W != r.Y ? (p.Y - r.Y) / (r.W - r.Y) : 0f);
        return isInverted ? 1f - diff : diff;
    }

    /// <summary>The value under a screen point (pixels) as the UI camera sees the bar.</summary>
    protected float ScreenToValue(Vector2 screenPos)
    {
        var cam = UICamera.currentCamera ?? UICamera.FindCameraForLayer(gameObject.layer);
        if (cam is null) return value;
        var t = transform;
        var ray = cam.ScreenPointToRay(new Vector3(screenPos.X, screenPos.Y, 0f));
        if (!UITools.RayPlane(ray, Vector3.Transform(-Vector3.UnitZ, t.rotation), t.position, out var hit)) return value;
        return WorldToValue(hit);
    }
}

/// <summary>A progress bar the user drags: by its background, or by its thumb (which keeps its grip offset).</summary>
public class UISlider : UIProgressBar
{
    float mOffset;

    protected override void OnStart()
    {
        // the events come to the object the pointer's ray hits: the background when it has the hit box, else the slider's own
        var bgGo = mBG is not null && mBG.GetComponent<IUIHitShape>() is not null ? mBG.gameObject : gameObject;
        var bgl = UIEventListener.Get(bgGo);
        bgl.onPress += OnPressBackground;
        bgl.onDrag += OnDragBackground;
        if (thumb is not null && thumb.GetComponent<UIBoxCollider>() is not null && (mFG is null || !ReferenceEquals(thumb, mFG.cachedTransform)))
        {
            var fgl = UIEventListener.Get(thumb.gameObject);
            fgl.onPress += OnPressForeground;
            fgl.onDrag += OnDragForeground;
        }
    }

    protected void OnPressBackground(GameObject? go, bool isPressed)
    {
        value = ScreenToValue(UICamera.lastEventPosition);
        if (!isPressed) onDragFinished?.Invoke();
    }

    protected void OnDragBackground(GameObject? go, Vector2 delta) => value = ScreenToValue(UICamera.lastEventPosition);

    protected void OnPressForeground(GameObject? go, bool isPressed)
    {
        if (isPressed) mOffset = mFG is null ? 0f : value - ScreenToValue(UICamera.lastEventPosition);
        else onDragFinished?.Invoke();
    }

    protected void OnDragForeground(GameObject? go, Vector2 delta) => value = mOffset + ScreenToValue(UICamera.lastEventPosition);

    /// <summary>Arrow keys step the value (by a step, or by an eighth).</summary>
    protected virtual void OnKey(KeyCode key)
    {
        if (!enabled) return;
        float step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.125f;
        bool back = isHorizontal ? key == KeyCode.LeftArrow : key == KeyCode.DownArrow;
        bool forward = isHorizontal ? key == KeyCode.RightArrow : key == KeyCode.UpArrow;
        if (isInverted) (back, forward) = (forward, back);
        if (back) value = mValue - step;
        else if (forward) value = mValue + step;
    }
}

/// <summary>
/// A scroll view's bar: the foreground covers <see cref="barSize"/> of the background, placed by the value
/// (0 at the start, 1 at the end). Dragging the foreground or pressing the background moves the value.
/// </summary>
public class UIScrollBar : UISlider
{
    protected float mSize = 1f;
    float mGrab;

    public float barSize
    {
        get => mSize;
        set
        {
            float val = Mathf.Clamp01(value);
            if (mSize == val) return;
            mSize = val;
            mIsDirty = true;
            if (mStarted && gameObject.activeInHierarchy) ForceUpdate();
        }
    }

    protected override void OnStart()
    {
        if (mFG is not null && mFG.GetComponent<UIBoxCollider>() is not null)
        {
            var fgl = UIEventListener.Get(mFG.gameObject);
            fgl.onPress += OnPressThumb;
            fgl.onDrag += OnDragThumb;
        }
        if (mBG is not null && mBG.GetComponent<UIBoxCollider>() is not null)
        {
            var bgl = UIEventListener.Get(mBG.gameObject);
            bgl.onPress += OnPressBackground;
        }
    }

    // the thumb keeps where it was grabbed; the value runs over the part of the bar the thumb can travel
    void OnPressThumb(GameObject? go, bool isPressed)
    {
        if (isPressed) mGrab = value - TravelValue(ScreenToValue(UICamera.lastEventPosition));
        else onDragFinished?.Invoke();
    }

    void OnDragThumb(GameObject? go, Vector2 delta) => value = mGrab + TravelValue(ScreenToValue(UICamera.lastEventPosition));

    float TravelValue(float along) => mSize >= 1f ? 0f : (along - mSize * 0.5f) / (1f - mSize);

    public override void ForceUpdate()
    {
        mIsDirty = false;
        if (mFG is null || !GetFullRect(out _, out var full)) return;
        float size = mSize;
        float from = (1f - size) * value;
        PlaceForeground(full, from, from + size);
        if (thumb is not null) SetThumb(from + size * 0.5f);
    }
}

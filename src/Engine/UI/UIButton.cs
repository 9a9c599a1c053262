namespace Engine;

/// <summary>
/// Colours a target widget by the pointer's state (normal, hover, pressed, disabled) through a colour tween of
/// <see cref="duration"/> seconds.
/// </summary>
public class UIButtonColor : UIWidgetContainer
{
    public enum State
    {
        Normal,
        Hover,
        Pressed,
        Disabled,
    }

    public GameObject? tweenTarget;
    public Color hover = new(225f / 255f, 200f / 255f, 150f / 255f, 1f);
    public Color pressed = new(183f / 255f, 163f / 255f, 123f / 255f, 1f);
    public Color disabledColor = Color.grey;
    public float duration = 0.2f;

    [NonSerialized] protected Color mStartingColor;
    [NonSerialized] protected Color mDefaultColor;
    [NonSerialized] protected bool mInitDone;
    [NonSerialized] protected UIWidget? mWidget;
    [NonSerialized] protected State mState = State.Normal;

    public State state
    {
        get => mState;
        set => SetState(value, false);
    }

    /// <summary>The colour of the normal state; setting it shows it at once when the button is in that state.</summary>
    public Color defaultColor
    {
        get
        {
            if (!mInitDone) OnInit();
            return mDefaultColor;
        }
        set
        {
            if (!mInitDone) OnInit();
            mDefaultColor = value;
            var st = mState;
            mState = State.Disabled;
            SetState(st, false);
        }
    }

    public virtual bool isEnabled
    {
        get => enabled;
        set => enabled = value;
    }

    public void ResetDefaultColor() => defaultColor = mStartingColor;

    public void CacheDefaultColor()
    {
        if (!mInitDone) OnInit();
    }

    protected virtual void Start()
    {
        if (!mInitDone) OnInit();
        if (!isEnabled) SetState(State.Disabled, true);
    }

    protected virtual void OnInit()
    {
        mInitDone = true;
        if (tweenTarget is null || !tweenTarget) tweenTarget = gameObject;
        mWidget = tweenTarget.GetComponent<UIWidget>();
        if (mWidget is not null) mDefaultColor = mWidget.color;
        else
        {
            var light = tweenTarget.GetComponent<Light>();
            mDefaultColor = light is not null ? light.color : Color.white;
        }
        mStartingColor = mDefaultColor;
    }

    protected virtual void OnEnable()
    {
        if (mInitDone) OnHover(UICamera.hoveredObject is not null && ReferenceEquals(UICamera.hoveredObject, gameObject));
    }

    protected virtual void OnDisable()
    {
        if (mInitDone && tweenTarget is not null && tweenTarget)
        {
            SetState(State.Normal, true);
            var tc = tweenTarget.GetComponent<TweenColor>();
            if (tc is not null)
            {
                tc.value = mDefaultColor;
                tc.enabled = false;
            }
        }
    }

    protected virtual void OnHover(bool isOver)
    {
        if (!isEnabled) return;
        if (!mInitDone) OnInit();
        if (tweenTarget is not null) SetState(isOver ? State.Hover : State.Normal, false);
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!isEnabled || UICamera.currentTouch is null) return;
        if (!mInitDone) OnInit();
        if (tweenTarget is null) return;
        if (isPressed) SetState(State.Pressed, false);
        else if (ReferenceEquals(UICamera.currentTouch.current, gameObject)) SetState(State.Hover, false);
        else SetState(State.Normal, false);
    }

    protected virtual void OnDragOver()
    {
        if (!isEnabled) return;
        if (!mInitDone) OnInit();
        if (tweenTarget is not null) SetState(State.Pressed, false);
    }

    protected virtual void OnDragOut()
    {
        if (!isEnabled) return;
        if (!mInitDone) OnInit();
        if (tweenTarget is not null) SetState(State.Normal, false);
    }

    public virtual void SetState(State state, bool instant)
    {
        if (!mInitDone)
        {
            mInitDone = true;
            OnInit();
        }
        if (mState == state) return;
        mState = state;
        UpdateColor(instant);
    }

    /// <summary>Shows the colour of the current state (at once, or through the tween).</summary>
    public void UpdateColor(bool instant)
    {
        if (tweenTarget is null || !tweenTarget) return;
        var c = mState switch
        {
            State.Hover => hover,
            State.Pressed => pressed,
            State.Disabled => disabledColor,
            _ => mDefaultColor,
        };
        var tc = TweenColor.Begin(tweenTarget, duration, c);
        if (tc is not null && instant)
        {
            tc.value = tc.to;
            tc.enabled = false;
        }
    }
}

/// <summary>A clickable control: colours by state, optional sprites per state, and the <see cref="onClick"/> list.</summary>
public class UIButton : UIButtonColor
{
    /// <summary>The button whose click notifications are running.</summary>
    public static UIButton? current;

    public bool dragHighlight;
    public string? hoverSprite;
    public string? pressedSprite;
    public string? disabledSprite;
    public bool pixelSnap;
    public List<EventDelegate> onClick = new();

    [NonSerialized] UISprite? mSprite;
    [NonSerialized] string? mNormalSprite;

    /// <summary>Whether the button takes clicks: it has a live collider and is switched on.</summary>
    public override bool isEnabled
    {
        get
        {
            if (!enabled) return false;
            var col = GetComponent<UIBoxCollider>();
            return col is null || col.enabled;
        }
        set
        {
            if (isEnabled == value) return;
            var col = GetComponent<UIBoxCollider>();
            if (col is not null)
            {
                col.enabled = value;
                SetState(value ? State.Normal : State.Disabled, false);
            }
            else enabled = value;
        }
    }

    public string? normalSprite
    {
        get
        {
            if (!mInitDone) OnInit();
            return mNormalSprite;
        }
        set
        {
            if (!mInitDone) OnInit();
            mNormalSprite = value;
            if (mSprite is not null && mState == State.Normal) SetSprite(value);
        }
    }

    protected override void OnInit()
    {
        base.OnInit();
        mSprite = mWidget as UISprite;
        if (mSprite is not null) mNormalSprite = mSprite.spriteName;
    }

    protected override void OnEnable()
    {
        if (isEnabled)
        {
            if (mInitDone) OnHover(UICamera.hoveredObject is not null && ReferenceEquals(UICamera.hoveredObject, gameObject));
        }
        else SetState(State.Disabled, true);
    }

    protected override void OnDragOver()
    {
        if (isEnabled && (dragHighlight || (UICamera.currentTouch is not null && ReferenceEquals(UICamera.currentTouch.pressed, gameObject)))) base.OnDragOver();
    }

    protected override void OnDragOut()
    {
        if (isEnabled && (dragHighlight || (UICamera.currentTouch is not null && ReferenceEquals(UICamera.currentTouch.pressed, gameObject)))) base.OnDragOut();
    }

    protected virtual void OnClick()
    {
        if (current is not null || !isEnabled) return;
        current = this;
        try
        {
            EventDelegate.Execute(onClick);
        }
        finally
        {
            current = null;
        }
    }

    public override void SetState(State state, bool immediate)
    {
        base.SetState(state, immediate);
        if (mSprite is null) return;
        switch (state)
        {
            case State.Normal: SetSprite(mNormalSprite); break;
            case State.Hover: SetSprite(string.IsNullOrEmpty(hoverSprite) ? mNormalSprite : hoverSprite); break;
            case State.Pressed: SetSprite(string.IsNullOrEmpty(pressedSprite) ? mNormalSprite : pressedSprite); break;
            case State.Disabled: SetSprite(string.IsNullOrEmpty(disabledSprite) ? mNormalSprite : disabledSprite); break;
        }
    }

    protected void SetSprite(string? sp)
    {
        if (mSprite is null || string.IsNullOrEmpty(sp) || mSprite.spriteName == sp) return;
        mSprite.spriteName = sp;
        if (pixelSnap) mSprite.MakePixelPerfect();
    }
}

/// <summary>Scales a target by the pointer's state: the press scale of buttons.</summary>
public class UIButtonScale : MonoBehaviour
{
    public Transform? tweenTarget;
    public Vector3 hover = new(1.1f, 1.1f, 1.1f);
    public Vector3 pressed = new(1.05f, 1.05f, 1.05f);
    public float duration = 0.2f;

    Vector3 mScale;
    bool mStarted;

    protected virtual void Start()
    {
        if (mStarted) return;
        mStarted = true;
        if (tweenTarget is null || !tweenTarget) tweenTarget = transform;
        mScale = tweenTarget.localScale;
    }

    protected virtual void OnEnable()
    {
        if (mStarted) OnHover(UICamera.hoveredObject is not null && ReferenceEquals(UICamera.hoveredObject, gameObject));
    }

    protected virtual void OnDisable()
    {
        if (!mStarted || tweenTarget is null || !tweenTarget) return;
        var tc = tweenTarget.GetComponent<TweenScale>();
        if (tc is not null)
        {
            tc.value = mScale;
            tc.enabled = false;
        }
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!enabled) return;
        if (!mStarted) Start();
        bool over = UICamera.currentTouch is not null && ReferenceEquals(UICamera.currentTouch.current, gameObject);
        TweenScale.Begin(tweenTarget!.gameObject, duration, isPressed ? Multiply(mScale, pressed) : over ? Multiply(mScale, hover) : mScale)!.method = UITweener.Method.EaseInOut;
    }

    protected virtual void OnHover(bool isOver)
    {
        if (!enabled) return;
        if (!mStarted) Start();
        TweenScale.Begin(tweenTarget!.gameObject, duration, isOver ? Multiply(mScale, hover) : mScale)!.method = UITweener.Method.EaseInOut;
    }

    protected virtual void OnSelect(bool isSelected)
    {
        if (enabled && (!isSelected || UICamera.currentTouch is null)) OnHover(isSelected);
    }

    static Vector3 Multiply(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
}

/// <summary>
/// An on/off control. Toggles sharing a non-zero <see cref="group"/> behave as radio buttons: switching one on
/// switches the others off. <see cref="activeSprite"/> fades in and out with the value.
/// </summary>
public class UIToggle : UIWidgetContainer
{
    /// <summary>Live toggles, for group look-ups.</summary>
    public static readonly List<UIToggle> list = new();

    /// <summary>The toggle whose change notifications are running.</summary>
    public static UIToggle? current;

    public int group;
    public UIWidget? activeSprite;
    public bool startsActive;
    public bool instantTween;
    /// <summary>Lets the last switched-on toggle of a group be switched off again.</summary>
    public bool optionCanBeNone;
    public List<EventDelegate> onChange = new();

    public delegate bool Validate(bool choice);
    /// <summary>Asked before a change; false keeps the value.</summary>
    public Validate? validator;

    [NonSerialized] bool mIsActive = true;
    [NonSerialized] bool mStarted;

    public bool value
    {
        get => mStarted ? mIsActive : startsActive;
        set
        {
            if (!mStarted) startsActive = value;
            else if (group == 0 || value || optionCanBeNone || !mStarted) Set(value);
        }
    }

    public bool isColliderEnabled
    {
        get
        {
            var c = GetComponent<UIBoxCollider>();
            return c is null || c.enabled;
        }
    }

    /// <summary>The switched-on toggle of the group, or none.</summary>
    public static UIToggle? GetActiveToggle(int group)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.group == group && t.mIsActive) return t;
        }
        return null;
    }

    protected virtual void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
    }

    protected virtual void OnDisable() => list.Remove(this);

    protected virtual void OnDestroy() => list.Remove(this);

    protected virtual void Start()
    {
        if (mStarted) return;
        mIsActive = !startsActive;
        mStarted = true;
        bool instant = instantTween;
        instantTween = true;
        Set(startsActive);
        instantTween = instant;
    }

    protected virtual void OnClick()
    {
        if (enabled && isColliderEnabled && UICamera.currentTouchID != -2) value = !value;
    }

    /// <summary>Sets the value, switching off the group's other toggles and notifying on a change.</summary>
    public void Set(bool state, bool notify = true)
    {
        if (validator is not null && !validator(state)) return;
        if (!mStarted)
        {
            mIsActive = state;
            startsActive = state;
            if (activeSprite is not null) activeSprite.alpha = state ? 1f : 0f;
            return;
        }
        if (mIsActive == state) return;
        if (group != 0 && state)
        {
            for (int i = 0; i < list.Count;)
            {
                var cb = list[i];
                if (!ReferenceEquals(cb, this) && cb.group == group) cb.Set(false);
                // a handler may have removed toggles
                if (i < list.Count && ReferenceEquals(list[i], cb)) i++;
            }
        }
        mIsActive = state;
        if (activeSprite is not null)
        {
            if (instantTween || !gameObject.activeInHierarchy) activeSprite.alpha = state ? 1f : 0f;
            else TweenAlpha.Begin(activeSprite.gameObject, 0.15f, state ? 1f : 0f);
        }
        if (notify && current is null)
        {
            var tog = current;
            current = this;
            try
            {
                EventDelegate.Execute(onChange);
            }
            finally
            {
                current = tog;
            }
        }
    }
}

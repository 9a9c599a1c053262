using Engine;

/// <summary>
/// A hold-to-talk button: a tap, a long press (begun and ended) and a slide while held, each told to its own callback.
/// Presses are ignored while the object's collider is off.
/// </summary>
public class UIVoiceSlipUp : MonoBehaviour
{
    public UIEventListener.BoolDelegate? onLongPress;
    public UIEventListener.VoidDelegate? onClick;
    public UIEventListener.VectorDelegate? onUpSliping;
    public UIEventListener.VoidDelegate? onUpSlipCallback;
    public float pressThresholdTime;
    public float slipThresholdValue = 60f;
    public bool isSling;
    public bool isLong;

    public static UIVoiceSlipUp Get(GameObject go, float pressThresholdTime, float slipThresholdValue)
    {
        var c = go.GetComponent<UIVoiceSlipUp>() ?? go.AddComponent<UIVoiceSlipUp>();
        c.pressThresholdTime = pressThresholdTime;
        c.slipThresholdValue = slipThresholdValue;
        return c;
    }

    public bool isColliderEnabled => GetComponent<UIBoxCollider>() is { } c && c.enabled;

    protected virtual void OnPress(bool isPressed)
    {
        if (!isColliderEnabled) return;
        if (isPressed)
        {
            CancelInvoke(nameof(LongPressBegins));
            if (pressThresholdTime > 0f) Invoke(nameof(LongPressBegins), pressThresholdTime);
            else LongPressBegins();
            return;
        }
        CancelInvoke(nameof(LongPressBegins));
        if (isSling) onUpSlipCallback?.Invoke(gameObject);
        else if (isLong) onLongPress?.Invoke(gameObject, false);
        else onClick?.Invoke(gameObject);
        isSling = isLong = false;
    }

    void LongPressBegins()
    {
        isLong = true;
        onLongPress?.Invoke(gameObject, true);
    }

    protected virtual void OnDrag(Vector2 delta)
    {
        var touch = UICamera.currentTouch;
        if (touch == null || !isLong || isSling) return;
        if (touch.totalDelta.Length() <= slipThresholdValue) return;
        isSling = true;
        onUpSliping?.Invoke(gameObject, touch.totalDelta);
    }
}

/// <summary>
/// A short swipe told at release: left or right (more than 50 pixels across, under 15 up or down) or up (more than 20
/// pixels up, under 15 across), within <see cref="mExpireTime"/> seconds of game time.
/// </summary>
public class UIFingerDragDirection : UIEventListener
{
    public const float DRAG_OFFECT_X = 50f, DRAG_OFFSET_X = 15f, DRAG_OFFSET_Y = 20f;

    public float fPressTime;
    public float mBeganX, mBeganY;
    public bool mIsPress = true;
    public float mExpireTime = 0.5f;
    public VoidDelegate? onPressed;
    public ObjectDelegate? onLeftDirCallback, onRightDirCallback, onUpDirCallback;

    public static UIFingerDragDirection GetEx(GameObject go) => go.GetComponent<UIFingerDragDirection>() ?? go.AddComponent<UIFingerDragDirection>();

    protected override void OnPress(bool isPressed)
    {
        base.OnPress(isPressed);
        var at = UICamera.currentTouch?.pos ?? UICamera.lastEventPosition;
        if (isPressed)
        {
            mBeganX = at.X;
            mBeganY = at.Y;
            fPressTime = Time.time;
            mIsPress = true;
            return;
        }
        if (Time.time - fPressTime >= mExpireTime) return;
        var under = UICamera.Raycast(new Vector3(at.X, at.Y, 0f)) ? UICamera.lastHitObject : null;
        if (!mIsPress) return;
        float dx = at.X - mBeganX, dy = at.Y - mBeganY;
        if (MathF.Abs(dx) > DRAG_OFFECT_X && MathF.Abs(dy) < DRAG_OFFSET_X)
        {
            if (dx > 0f) onRightDirCallback?.Invoke(gameObject, under);
            else onLeftDirCallback?.Invoke(gameObject, under);
        }
        else if (MathF.Abs(dx) < DRAG_OFFSET_X && MathF.Abs(dy) > DRAG_OFFSET_Y && dy > 0f)
            onUpDirCallback?.Invoke(gameObject, under);
        mIsPress = false;
    }

    protected virtual void OnDisable() => fPressTime = 0f;
}

/// <summary>Turns an object about its vertical axis by horizontal drags, tilting it by the angle it faces.</summary>
public class SpinWithMouseFor2DCamera : MonoBehaviour
{
    public Transform? target;
    public float speed = 1f;
    public float tilt = 5f;
    public Transform? mTrans;

    protected virtual void Start() => mTrans = transform;

    Transform Turned => target != null && target ? target : mTrans ??= transform;

    protected virtual void OnDrag(Vector2 delta)
    {
        if (UICamera.currentTouch is { } touch) touch.clickNotification = UICamera.ClickNotification.None;
        var t = Turned;
        t.localRotation = Quaternion.Euler(0f, -0.5f * delta.X * speed, 0f) * t.localRotation;
        SetRotation();
    }

    /// <summary>Gives the turned transform the tilt of the angle it faces.</summary>
    public void SetRotation()
    {
        var t = Turned;
        t.localRotation = CountEuler(t.localRotation.eulerAngles.Y, tilt);
    }

    /// <summary>The rotation at a yaw (degrees, 0 to 360) with its tilt about x and its roll about z.</summary>
    public static Quaternion CountEuler(float y, float tilt)
    {
        float x = 2f * tilt * MathF.Abs(y) / 180f - tilt;
        if (x > tilt) x = 2f * tilt - x;
        float z = y >= 0f && y < 90f ? tilt - 2f * tilt * (y + 90f) / 180f : 2f * tilt * (y - 90f) / 180f - tilt;
        if (z > tilt) z = 2f * tilt - z;
        else if (z < -2f * tilt) z = 0f;
        return Quaternion.Euler(x, y, z);
    }
}

/// <summary>Tells the scripts about the drags on an item: its start, each step, and the sum at release.</summary>
public class SpinWithMouseForItem : MonoBehaviour
{
    public const string DragStartCommand = "MSG_ON_DRAG_START", DragStepCommand = "MSG_REFRESH_DRAG_WINDOW", DragAmountCommand = "MSG_GET_DRAG_AMOUNT";

    public Vector2 DragAmount;

    protected virtual void OnPress(bool isPressed)
    {
        if (isPressed)
        {
            LuaNotifier.Instance.dispatchCmd(DragStartCommand);
            return;
        }
        LuaNotifier.Instance.dispatchCmd(DragAmountCommand, DragAmount);
        DragAmount = Vector2.Zero;
    }

    protected virtual void OnDrag(Vector2 delta)
    {
        if (UICamera.currentTouch is { } touch) touch.clickNotification = UICamera.ClickNotification.None;
        LuaNotifier.Instance.dispatchCmd(DragStepCommand, delta);
        DragAmount += delta;
    }
}

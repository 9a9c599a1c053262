/*
 * Turns pointer and key input on UI objects into handler calls and script commands, with a few
 * small components for buttons and tips. The extended listener records a press time in OnPress,
 * and its Update repeats a callback from it until release or disable. The static helper stores one
 * delegate per event on an object's listener, so registering again replaces the previous handler.
 * The button scaler and the tip drive toolkit tweens, and the tip also relies on UISys to create
 * and destroy its window by name.
 */
using Engine;

/// <summary>The toolkit's event listener with a repeat while held: <see cref="onPressed"/> every 0.1 s of a press.</summary>
public class UIEventListenerEx : UIEventListener
{
    public const float RepeatInterval = 0.1f;

    /// <summary>
    /// Zero means not held. Otherwise it is the time of the press or of the latest repeat,
    /// whichever came later.
    /// </summary>
    public float fPressTime;
    public VoidDelegate? onPressed;

    public static UIEventListenerEx GetEx(GameObject go) => go.GetComponent<UIEventListenerEx>() ?? go.AddComponent<UIEventListenerEx>();

    /// <summary>
    /// The press time is set before the handler runs and even when the object is inactive in the
    /// hierarchy; only the onPress call depends on the object being active.
    /// </summary>
    protected override void OnPress(bool isPressed)
    {
        fPressTime = isPressed ? Time.time : 0f;
        if (onPress != null && gameObject.activeInHierarchy) onPress(gameObject, isPressed);
    }

    void Update()
    {
        // The first repeat comes one interval after the press, not with it. The time restarts from
        // the current frame, so lateness is not caught up: with frames of 0.04 s the repeats come
        // at 0.12 s, 0.24 s and so on.
        if (fPressTime == 0f || Time.time - fPressTime < RepeatInterval) return;
        fPressTime = Time.time;
        onPressed?.Invoke(gameObject);
    }

    /// <summary>
    /// Without this, an object disabled during a press would go on repeating once enabled again,
    /// because the old press time would still count as a hold.
    /// </summary>
    void OnDisable() => fPressTime = 0f;

    public static void DoEventNoParam(UIEventListenerEx? listener, string eventName)
    {
        if (listener == null || !listener || string.IsNullOrEmpty(eventName)) return;
        // OnPressed exists only on this subclass, so it is raised here; other names go to the
        // inherited method. Raising it this way leaves the repeat timer alone.
        if (eventName == "OnPressed") listener.onPressed?.Invoke(listener.gameObject);
        else listener.DoEventNoParam(eventName);
    }

    public static void DoEventWithParam_bool(UIEventListenerEx? listener, string eventName, bool value)
    {
        if (listener == null || !listener || string.IsNullOrEmpty(eventName)) return;
        // Goes through OnPress rather than the delegate, so a scripted true also starts the
        // repeat, which runs until a scripted false, a real release or a disable.
        if (eventName == "OnPress") listener.OnPress(value);
        else listener.DoEventWithParam_bool(eventName, value);
    }
}

/// <summary>Connects one handler at a time to an object's toolkit event listener.</summary>
public static class UIEventNotifyHelper
{
    static UIEventListener L(GameObject go) => UIEventListener.Get(go);

    /// <summary>
    /// Plain assignment, not a subscription: a second call drops the first handler, and null
    /// removes it. The other Regist methods follow the same rule.
    /// </summary>
    public static void RegistUIButton(GameObject go, UIEventListener.VoidDelegate? handler) => L(go).onClick = handler;

    public static void RegistUIButton(Component comp, UIEventListener.VoidDelegate? handler) => RegistUIButton(comp.gameObject, handler);

    public static void RegistOnPress(GameObject go, UIEventListener.BoolDelegate? handler) => L(go).onPress = handler;

    public static void RegistOnDrag(GameObject go, UIEventListener.VectorDelegate? handler) => L(go).onDrag = handler;

    public static void RegistOnDragOver(GameObject go, UIEventListener.VoidDelegate? handler) => L(go).onDragOver = handler;

    public static void RegistOnDragOut(GameObject go, UIEventListener.VoidDelegate? handler) => L(go).onDragOut = handler;

    public static void RegistOnDrop(GameObject go, UIEventListener.ObjectDelegate? handler) => L(go).onDrop = handler;

    public static void RegistOnSelect(GameObject go, UIEventListener.BoolDelegate? handler) => L(go).onSelect = handler;

    public static void RegistOnHover(GameObject go, UIEventListener.BoolDelegate? handler) => L(go).onHover = handler;

    public static void UnRegistUIButton(GameObject go)
    {
        var l = L(go);
        l.onClick = null;
        l.onDragOver = null;
        l.onDrop = null;
        l.onPress = null;
        l.onSelect = null;
        l.onHover = null;
    }

    public static void UnRegistUIButton(Component comp) => UnRegistUIButton(comp.gameObject);
}

/// <summary>Shrinks a button's target a little while it is pressed.</summary>
public class UIButtonClick : MonoBehaviour
{
    public GameObject? tweenTarget;
    public Vector3 pressed = new(0.95f, 0.95f, 0.95f);
    public float duration = 0.01f;
    /// <summary>
    /// The resting scale, read once in Start. Press and release are both computed from it, so
    /// repeated presses do not shrink the target further.
    /// </summary>
    public Vector3 mScale;
    public bool mStarted;

    void Start()
    {
        // OnPress may run Start early. Without the guard the later engine call would read the
        // scale again, possibly in the middle of a tween, and keep it as the resting scale.
        if (mStarted) return;
        mStarted = true;
        if (tweenTarget == null) tweenTarget = gameObject;
        mScale = tweenTarget.transform.localScale;
    }

    void OnPress(bool isPressed)
    {
        if (!enabled) return;
        if (!mStarted) Start();
        // The factor applies per axis: a resting scale of 2 goes to 1.9 on press and back to 2 on
        // release.
        var tw = TweenScale.Begin(tweenTarget!, duration, isPressed ? mScale * pressed : mScale);
        if (tw != null) tw.method = UITweener.Method.EaseInOut;
    }

    void OnDisable()
    {
        if (!mStarted || tweenTarget == null || !tweenTarget) return;
        var tw = tweenTarget.GetComponent<TweenScale>();
        if (tw == null) return;
        // A button disabled while pressed gets its resting scale back at once, and the tween is
        // stopped so that it cannot move the scale again.
        tw.value = mScale;
        tw.enabled = false;
    }
}

/// <summary>Relays a button's click and the Return key to the scripts as commands.</summary>
public class EngineButtonEvent : MonoBehaviour
{
    public const string ClickCommand = "MSG_ENGINE_BUTTON_CLICK";
    public const string EnterKeyCommand = "MSG_ENGINE_ENTER_KEY";

    public void SendOnClickEvent()
    {
        Debug.Log("EngineButtonEvent.SendOnClickEvent");
        KernelHooks.Notifier.dispatchCmd(ClickCommand);
    }

    public void SendEnterKeyEvent()
    {
        Debug.Log("EngineButtonEvent.SendEnterKeyEvent");
        KernelHooks.Notifier.dispatchCmd(EnterKeyCommand);
    }

    void Update()
    {
        // Reacts when the key is let go, so holding it sends nothing. Each enabled instance sends
        // its own command.
        if (Input.GetKeyUp(KeyCode.Return)) SendEnterKeyEvent();
    }
}

/// <summary>The short tip window: a line that fades in, stays and fades out, then removes itself.</summary>
public class Tip : UIComponent<Tip>
{
    public const int FreeResizeLength = 15;

    public UILabel? LblMsgText;
    public TweenAlpha? ta;
    public TweenAlpha? txtTa;
    public TweenPosition? txtTp;
    /// <summary>
    /// Set by the first ShowTip; from then on ShowTip rewinds the tweens and changes the text
    /// instead of asking UISys for the window.
    /// </summary>
    public bool m_bCreate;

    void Start()
    {
        ta = GetComponent<TweenAlpha>();
        ta?.PlayForward();
        if (LblMsgText != null)
        {
            txtTp = LblMsgText.GetComponent<TweenPosition>();
            txtTp?.PlayForward();
        }
    }

    public void ShowTip(string strMsg)
    {
        if (m_bCreate)
        {
            ResetTeen();
            SetText(strMsg);
            return;
        }
        UISys.Instance?.CreateUIByName("Tip");
        SetText(strMsg);
        m_bCreate = true;
    }

    public void SetText(string strText)
    {
        if (LblMsgText == null) return;
        LblMsgText.text = strText ?? "";
        // A text of 15 characters or fewer lets the label grow with it; from 16 on the label keeps
        // the overflow method it has.
        if (LblMsgText.text.Length <= FreeResizeLength) LblMsgText.overflowMethod = UILabel.Overflow.ResizeFreely;
    }

    public void ResetTeen()
    {
        // The object is activated first so that the rewound tweens can run.
        if (!gameObject.activeInHierarchy) gameObject.SetActive(true);
        foreach (var t in new UITweener?[] { ta, txtTa, txtTp })
        {
            if (t == null) continue;
            t.ResetToBeginning();
            t.PlayForward();
        }
    }

    public void TweenFinish() => Destory();

    /// <summary>
    /// UISys hides the window through its layer stack before destroying it, which can bring back a
    /// queued window. With no live tip the call does nothing.
    /// </summary>
    public void Destory() => UISys.Instance?.DestroyUIByName("Tip");
}

/// <summary>A button of the server list: a toggle with a caption and the server's area.</summary>
public class ServerButton : MonoBehaviour
{
    public UILabel? m_lblName;
    public UISprite? m_sprNetState;
    public int m_iAreaId;

    public int AreaId
    {
        get => m_iAreaId;
        set => m_iAreaId = value;
    }

    public void SetGroup(int gId)
    {
        var t = GetComponent<UIToggle>();
        if (t != null) t.group = gId;
    }

    public void SetCheck(bool bCheck)
    {
        var t = GetComponent<UIToggle>();
        // Sets the state the toggle takes when it starts, whereas IsSelected reads its current
        // value.
        if (t != null) t.startsActive = bCheck;
    }

    public bool IsSelected() => GetComponent<UIToggle>() is { } t && t.value;

    public void SetButtonText(string btnText)
    {
        if (m_lblName != null) m_lblName.text = btnText;
    }
}

/// <summary>Marks a UI collider whose touches go through to the 3D scene.</summary>
public class NoIntercept3D : MonoBehaviour
{
    /// <summary>Whether a hit on this object should reach the scene instead of counting as a UI click.</summary>
    public static bool PassesThrough(GameObject? hit) => hit != null && hit && hit.GetComponent<NoIntercept3D>() != null;
}

/// <summary>What the UI effect particle scaler remembers of one particle system before it scales it.</summary>
public sealed class ScaleData
{
    public ParticleSystem? particle;
    public Transform? transform;
    public Vector3 beginScale = Vector3.One;
    public Vector3 beginLossyScale = Vector3.One;
    public float OldStartSize;
    public float OldStartSpeed;
    public float OldStartRotation;
    public float OldgravityModifier;
}

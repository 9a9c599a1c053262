/*
 * Receives UI events as On... methods on a component and passes each one to the delegate field of
 * the matching name, with the component's own game object as first argument. An event whose field
 * is null does nothing. Submit, click, hover, press, select and scroll first ask
 * isColliderEnabled, while drag, drop, key and tooltip go straight through. The two DoEvent
 * methods are a second way in: code fires a handler by its name, without the collider check, and
 * learns whether one was set.
 */
namespace Engine;

/// <summary>
/// Turns the UI camera's per-object events into delegates, so that code can listen to any object's clicks and drags
/// without a component of its own: <c>UIEventListener.Get(go).onClick = ...</c>.
/// </summary>
public class UIEventListener : MonoBehaviour
{
    public delegate void VoidDelegate(GameObject go);
    public delegate void BoolDelegate(GameObject go, bool state);
    public delegate void FloatDelegate(GameObject go, float delta);
    public delegate void VectorDelegate(GameObject go, Vector2 delta);
    public delegate void ObjectDelegate(GameObject go, GameObject? obj);
    public delegate void KeyCodeDelegate(GameObject go, KeyCode key);

    /// <summary>
    /// No event hands this to a handler; a handler that needs it reads it back from the listener of
    /// the object it is given.
    /// </summary>
    public object? parameter;

    /// <summary>
    /// Plain delegate fields: = replaces every handler set before, += adds one beside them.
    /// </summary>
    public VoidDelegate? onSubmit;
    public VoidDelegate? onClick;
    public VoidDelegate? onDoubleClick;
    public BoolDelegate? onHover;
    public BoolDelegate? onPress;
    public BoolDelegate? onSelect;
    public FloatDelegate? onScroll;
    public VoidDelegate? onDragStart;
    public VectorDelegate? onDrag;
    public VoidDelegate? onDragOver;
    public VoidDelegate? onDragOut;
    public VoidDelegate? onDragEnd;
    public ObjectDelegate? onDrop;
    public KeyCodeDelegate? onKey;
    public BoolDelegate? onTooltip;

    /// <summary>The listener of the object, added when missing.</summary>
    public static UIEventListener Get(GameObject go)
    {
        // Callers asking for the same object share one listener, and so its handler fields.
        var l = go.GetComponent<UIEventListener>();
        return l ?? go.AddComponent<UIEventListener>();
    }

    /// <summary>Fires the handler of a named event without a value ("onClick", "onSubmit", ...); false when none is set.</summary>
    public bool DoEventNoParam(string eventName)
    {
        var go = gameObject;
        // The match is exact and case-sensitive: "onclick", or an event with a value such as
        // "onHover", gives null and so false.
        VoidDelegate? d = eventName switch
        {
            "onSubmit" => onSubmit,
            "onClick" => onClick,
            "onDoubleClick" => onDoubleClick,
            "onDragStart" => onDragStart,
            "onDragOver" => onDragOver,
            "onDragOut" => onDragOut,
            "onDragEnd" => onDragEnd,
            _ => null,
        };
        if (d is null) return false;
        d(go);
        return true;
    }

    /// <summary>Fires the handler of a named event with a bool ("onHover", "onPress", "onSelect", "onTooltip").</summary>
    public bool DoEventWithParam_bool(string eventName, bool value)
    {
        BoolDelegate? d = eventName switch
        {
            "onHover" => onHover,
            "onPress" => onPress,
            "onSelect" => onSelect,
            "onTooltip" => onTooltip,
            _ => null,
        };
        // The result tells only that a handler was set, not what it did.
        if (d is null) return false;
        d(gameObject, value);
        return true;
    }

    bool isColliderEnabled
    {
        get
        {
            // Looked up at each event, so switching the collider on or off counts from the next
            // one. An object without a UIBoxCollider counts as enabled.
            var c = GetComponent<UIBoxCollider>();
            return c is null || c.enabled;
        }
    }

    /// <summary>
    /// An override that does not call the base method silences the delegate.
    /// </summary>
    protected virtual void OnSubmit() { if (isColliderEnabled) onSubmit?.Invoke(gameObject); }
    protected virtual void OnClick() { if (isColliderEnabled) onClick?.Invoke(gameObject); }
    protected virtual void OnDoubleClick() { if (isColliderEnabled) onDoubleClick?.Invoke(gameObject); }
    protected virtual void OnHover(bool isOver) { if (isColliderEnabled) onHover?.Invoke(gameObject, isOver); }
    protected virtual void OnPress(bool isPressed) { if (isColliderEnabled) onPress?.Invoke(gameObject, isPressed); }
    protected virtual void OnSelect(bool selected) { if (isColliderEnabled) onSelect?.Invoke(gameObject, selected); }
    protected virtual void OnScroll(float delta) { if (isColliderEnabled) onScroll?.Invoke(gameObject, delta); }
    /// <summary>
    /// From here on the collider's state is not asked, so a drag's end still reaches its handler
    /// when the collider was disabled midway.
    /// </summary>
    protected virtual void OnDragStart() => onDragStart?.Invoke(gameObject);
    protected virtual void OnDrag(Vector2 delta) => onDrag?.Invoke(gameObject, delta);
    protected virtual void OnDragOver() => onDragOver?.Invoke(gameObject);
    protected virtual void OnDragOut() => onDragOut?.Invoke(gameObject);
    protected virtual void OnDragEnd() => onDragEnd?.Invoke(gameObject);
    /// <summary>
    /// The dropped object may be null and is passed on as it is.
    /// </summary>
    protected virtual void OnDrop(GameObject? go) => onDrop?.Invoke(gameObject, go);
    protected virtual void OnKey(KeyCode key) => onKey?.Invoke(gameObject, key);
    protected virtual void OnTooltip(bool show) => onTooltip?.Invoke(gameObject, show);
}

using System.Numerics;

namespace Engine;

/// <summary>A list of listeners without arguments, called in the order they were added.</summary>
public class UIEvent
{
    readonly List<Action> _calls = new();

    public void AddListener(Action call) => _calls.Add(call);

    public void RemoveListener(Action call) => _calls.Remove(call);

    public void RemoveAllListeners() => _calls.Clear();

    public void Invoke()
    {
        // a listener may add or remove listeners: the call runs over the list as it was
        foreach (var c in _calls.ToArray()) c();
    }
}

/// <summary>A list of listeners taking one value.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> _calls = new();

    public void AddListener(Action<T> call) => _calls.Add(call);

    public void RemoveListener(Action<T> call) => _calls.Remove(call);

    public void RemoveAllListeners() => _calls.Clear();

    public void Invoke(T value)
    {
        foreach (var c in _calls.ToArray()) c(value);
    }
}

/// <summary>What the event system tells a pointer handler: where the pointer is, in pixels from the bottom left.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public bool dragging;
}

public interface IEventSystemHandler { }

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>
/// An element of the engine's own retained UI (developer windows): a rectangle of <see cref="size"/> pixels centred
/// on its object's position, whose x and y count pixels from the screen's bottom left, so that moving a parent moves
/// the window. Drawn every frame over the scene while active; later-enabled elements draw and hit on top.
/// </summary>
public abstract class Graphic : MonoBehaviour
{
    internal static readonly List<Graphic> Live = new();

    public Vector2 size = new(120f, 28f);
    public Color color = new(0.16f, 0.17f, 0.2f, 0.92f);
    public bool raycastTarget = true;

    /// <summary>The element's rectangle with a top-left origin (the 2D drawing's).</summary>
    public Rect screenRect
    {
        get
        {
            var p = transform.position;
            return new Rect(p.X - size.X * 0.5f, Screen.height - p.Y - size.Y * 0.5f, size.X, size.Y);
        }
    }

    protected virtual void OnEnable() => Live.Add(this);

    protected virtual void OnDisable() => Live.Remove(this);

    protected virtual void OnGUI()
    {
        if (color.a > 0f) Graphics2D.DrawRect(screenRect, color);
    }

    /// <summary>Whether a point in pixels from the bottom left falls inside.</summary>
    public bool Contains(Vector2 screenPoint) => screenRect.Contains(new Vector2(screenPoint.X, Screen.height - screenPoint.Y));

    /// <summary>The top element under a point that takes pointer hits, or none.</summary>
    public static Graphic? Pick(Vector2 screenPoint)
    {
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            var g = Live[i];
            if (g != null && g.raycastTarget && g.isActiveAndEnabled && g.Contains(screenPoint)) return g;
        }
        return null;
    }

    protected void DrawCaption(string? caption, float fontSize, Color tint)
    {
        if (string.IsNullOrEmpty(caption)) return;
        var r = screenRect;
        Graphics2D.DrawText(caption, new Vector2(r.x + 6f, r.y + Math.Max(0f, (r.height - fontSize) * 0.5f)), fontSize, tint);
    }
}

/// <summary>A plain coloured rectangle (a window's background).</summary>
public class RawImage : Graphic { }

/// <summary>An element the pointer can work.</summary>
public abstract class Selectable : Graphic
{
    public bool interactable = true;
    public float fontSize = 16f;
    public Color textColor = Color.white;

    /// <summary>Called by the event system for a press and release on the element.</summary>
    internal virtual void Click() { }
}

/// <summary>A push button: a click runs <see cref="onClick"/>.</summary>
public class Button : Selectable
{
    public string caption = "";
    public UIEvent onClick = new();

    internal override void Click()
    {
        if (interactable) onClick.Invoke();
    }

    protected override void OnGUI()
    {
        base.OnGUI();
        DrawCaption(caption, fontSize, textColor);
    }
}

/// <summary>An on/off switch: a click flips it; every change of <see cref="isOn"/> tells <see cref="onValueChanged"/>.</summary>
public class Toggle : Selectable
{
    public string caption = "";
    public UIEvent<bool> onValueChanged = new();
    bool m_IsOn;

    public bool isOn
    {
        get => m_IsOn;
        set
        {
            if (m_IsOn == value) return;
            m_IsOn = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => m_IsOn = value;

    internal override void Click()
    {
        if (interactable) isOn = !isOn;
    }

    protected override void OnGUI()
    {
        base.OnGUI();
        var r = screenRect;
        float box = Math.Min(r.height - 8f, 18f);
        Graphics2D.DrawRect(new Rect(r.x + 5f, r.y + (r.height - box) * 0.5f, box, box), m_IsOn ? new Color(0.4f, 0.85f, 0.45f, 1f) : new Color(0.35f, 0.35f, 0.38f, 1f));
        if (!string.IsNullOrEmpty(caption))
            Graphics2D.DrawText(caption, new Vector2(r.x + box + 12f, r.y + Math.Max(0f, (r.height - fontSize) * 0.5f)), fontSize, textColor);
    }
}

/// <summary>
/// A one-line text field: a click focuses it, typed characters go in while focused (Backspace removes the last one),
/// Return or a click elsewhere ends the edit. Every change of <see cref="text"/> tells <see cref="onValueChanged"/>;
/// the end of an edit tells <see cref="onEndEdit"/>.
/// </summary>
public class InputField : Selectable
{
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    public int characterLimit;
    public string placeholder = "";
    string m_Text = "";

    internal static InputField? Focused;

    public string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (m_Text == value) return;
            m_Text = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetTextWithoutNotify(string value) => m_Text = value ?? "";

    public bool isFocused => ReferenceEquals(Focused, this);

    public void ActivateInputField()
    {
        if (!interactable || isFocused) return;
        Focused?.DeactivateInputField();
        Focused = this;
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        Focused = null;
        onEndEdit.Invoke(m_Text);
    }

    internal override void Click() => ActivateInputField();

    protected override void OnDisable()
    {
        if (isFocused) Focused = null;
        base.OnDisable();
    }

    void Update()
    {
        if (!isFocused) return;
        if (Input.GetKeyDown(KeyCode.Backspace) && m_Text.Length > 0) text = m_Text[..^1];
        foreach (char c in Input.inputString)
        {
            if (c is '\n' or '\r')
            {
                DeactivateInputField();
                return;
            }
            else if (!char.IsControl(c)) text = m_Text + c;
        }
        if (Input.GetKeyDown(KeyCode.Return)) DeactivateInputField();
    }

    protected override void OnGUI()
    {
        base.OnGUI();
        if (isFocused) Graphics2D.DrawRect(new Rect(screenRect.x, screenRect.y + screenRect.height - 2f, screenRect.width, 2f), new Color(1f, 0.85f, 0.3f, 1f));
        bool empty = m_Text.Length == 0;
        DrawCaption(empty ? placeholder : m_Text, fontSize, empty ? new Color(0.6f, 0.6f, 0.6f, 1f) : textColor);
    }
}

/// <summary>
/// The pointer side of the retained UI: a press and release on an element clicks it; a press that moves drags the
/// first begin-drag or drag handler on the pressed element or its parents, which gets its begin-drag call, then one
/// drag call per frame the pointer moves, then the end-drag call on release. One per scene is enough.
/// </summary>
public sealed class EventSystem : MonoBehaviour
{
    public static EventSystem? current;

    readonly PointerEventData _data = new();
    Graphic? _pressed;
    Component? _dragTarget;

    void OnEnable() => current = this;

    void OnDisable()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    void Update()
    {
        var m = Input.mousePosition;
        var pos = new Vector2(m.X, m.Y);
        _data.delta = pos - _data.position;
        _data.position = pos;
        if (Input.GetMouseButtonDown(0)) Press(pos);
        else if (Input.GetMouseButton(0) && _pressed != null) Drag();
        if (Input.GetMouseButtonUp(0)) Release(pos);
    }

    void Press(Vector2 pos)
    {
        _pressed = Graphic.Pick(pos);
        _data.pressPosition = pos;
        _data.delta = Vector2.Zero;
        _data.dragging = false;
        _data.pointerPress = _pressed?.gameObject;
        if (InputField.Focused is { } f && !ReferenceEquals(f, _pressed)) f.DeactivateInputField();
        _dragTarget = null;
        for (var t = _pressed?.transform; t != null && _dragTarget == null; t = t.parent)
            foreach (var c in t.gameObject.GetComponents<Component>())
                if (c is IBeginDragHandler or IDragHandler)
                {
                    _dragTarget = c;
                    break;
                }
        _data.pointerDrag = _dragTarget?.gameObject;
    }

    void Drag()
    {
        if (_dragTarget == null || _data.delta == Vector2.Zero) return;
        if (!_data.dragging)
        {
            _data.dragging = true;
            (_dragTarget as IBeginDragHandler)?.OnBeginDrag(_data);
        }
        (_dragTarget as IDragHandler)?.OnDrag(_data);
    }

    void Release(Vector2 pos)
    {
        if (_data.dragging) (_dragTarget as IEndDragHandler)?.OnEndDrag(_data);
        else if (_pressed != null && ReferenceEquals(Graphic.Pick(pos), _pressed))
        {
            if (_pressed is Selectable s) s.Click();
            foreach (var c in _pressed.gameObject.GetComponents<Component>())
                if (c is IPointerClickHandler h) h.OnPointerClick(_data);
        }
        _pressed = null;
        _dragTarget = null;
        _data.dragging = false;
    }
}

namespace Engine;

/// <summary>Something the UI camera's ray can hit (a box on a UI object; physics colliders can join later).</summary>
public interface IUIHitShape
{
    GameObject gameObject { get; }
    bool isActiveAndEnabled { get; }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, in world units.</summary>
    bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 point);
}

/// <summary>A box that receives UI events, in its object's space (a zero depth makes it a flat rectangle).</summary>
public class UIBoxCollider : MonoBehaviour, IUIHitShape
{
    public Vector3 center;
    public Vector3 size = new(100f, 100f, 0f);

    protected virtual void OnEnable() => UICamera.hitShapes.Add(this);

    protected virtual void OnDisable() => UICamera.hitShapes.Remove(this);

    /// <summary>Makes the box cover the widget on the same object.</summary>
    public void ResizeToWidget()
    {
        var w = GetComponent<UIWidget>();
        if (w is null) return;
        var c = w.localCorners;
        center = (c[0] + c[2]) * 0.5f;
        size = new Vector3(c[2].X - c[0].X, c[2].Y - c[0].Y, 0f);
    }

    public bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 point)
    {
        distance = 0f;
        point = default;
        var t = transform;
        var w2l = t.worldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, w2l);
        var d = Vector3.TransformNormal(ray.direction, w2l);
        var min = center - size * 0.5f;
        var max = center + size * 0.5f;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                // a hair of slack: a point on the seam of two boxes would otherwise miss both by rounding
                if (oa < lo - 1e-3f || oa > hi + 1e-3f) return false;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            tNear = MathF.Max(tNear, t0);
            tFar = MathF.Min(tFar, t1);
            if (tNear > tFar + 1e-6f) return false;
        }
        float tl = tNear >= 0f ? tNear : tFar;
        if (tl < 0f) return false;
        var local = o + d * tl;
        point = t.TransformPoint(local);
        distance = Vector3.Distance(ray.origin, point);
        return distance <= maxDistance;
    }
}

/// <summary>
/// The UI's event source, on the UI camera's object. Each frame it turns the mouse (touch ids -1, -2, -3 for the
/// left, right and middle buttons) and, where the platform delivers them, real touches into per-object events sent
/// by name to the hit object's components: OnHover, OnPress, OnClick, OnDoubleClick, OnSelect, OnDragStart,
/// OnDrag, OnDragOver, OnDragOut, OnDragEnd, OnDrop, OnScroll, OnKey, OnSubmit. The hit object is the one with
/// the highest widget depth, then the nearest, among the shapes the ray crosses inside their panels' clip regions.
/// </summary>
public class UICamera : MonoBehaviour
{
    public enum ClickNotification
    {
        None,
        Always,
        BasedOnDelta,
    }

    /// <summary>The state of one finger or mouse button.</summary>
    public sealed class MouseOrTouch
    {
        public KeyCode key = KeyCode.None;
        public Vector2 pos;
        public Vector2 lastPos;
        public Vector2 delta;
        public Vector2 totalDelta;
        public Camera? pressedCam;
        public GameObject? last;
        public GameObject? current;
        public GameObject? pressed;
        public GameObject? dragged;
        public float pressTime;
        public float clickTime;
        public ClickNotification clickNotification = ClickNotification.Always;
        public bool touchBegan = true;
        public bool pressStarted;
        public bool dragStarted;
        public int ignoreDelta;

        public float deltaTime => Time.unscaledTime - pressTime;
        public bool isOverUI => current is not null && current;
    }

    public delegate void VoidDelegate(GameObject? go);
    public delegate void BoolDelegate(GameObject? go, bool state);
    public delegate void FloatDelegate(GameObject? go, float delta);
    public delegate void VectorDelegate(GameObject? go, Vector2 delta);
    public delegate void ObjectDelegate(GameObject? go, GameObject? obj);
    public delegate void KeyCodeDelegate(GameObject? go, KeyCode key);

    /// <summary>Enabled UI cameras, the deepest camera first (it gets events first).</summary>
    public static readonly List<UICamera> list = new();
    /// <summary>Shapes the hit test looks at.</summary>
    public static readonly List<IUIHitShape> hitShapes = new();

    public static VoidDelegate? onClick, onDoubleClick, onDragStart, onDragEnd, onSubmit;
    public static BoolDelegate? onHover, onPress, onSelect, onTooltip;
    public static FloatDelegate? onScroll;
    public static VectorDelegate? onDrag;
    public static ObjectDelegate? onDrop, onDragOver, onDragOut;
    public static KeyCodeDelegate? onKey;

    /// <summary>Real touches come through (the platform delivers them); otherwise the mouse alone drives the UI.</summary>
    public static bool processTouches;

    public static Camera? currentCamera;
    public static MouseOrTouch? currentTouch;
    public static int currentTouchID = -100;
    public static KeyCode currentKey = KeyCode.None;
    public static Vector2 lastEventPosition;
    public static Vector3 lastWorldPosition;
    /// <summary>What the last ray hit: the shape (as a component), the point and the distance.</summary>
    public struct UIRaycastHit
    {
        public Component? collider;
        public Vector3 point;
        /// <summary>The face's normal at the hit (a UI box faces back along the ray).</summary>
        public Vector3 normal;
        public float distance;

        public Transform? transform => collider?.transform;
    }

    /// <summary>The last hit of the UI ray (the collider is none when nothing was hit).</summary>
    public static UIRaycastHit lastHit;

    /// <summary>The object the last ray hit (the object under the pointer), or none.</summary>
    public static GameObject? lastHitObject;
    public static GameObject? hoveredObject;
    public static bool isDragging;
    /// <summary>The object the next event falls back to when nothing is hit.</summary>
    public static GameObject? fallThrough;

    static GameObject? s_selected;
    static GameObject? s_hover;
    static readonly MouseOrTouch[] s_mouse = { new() { key = KeyCode.Mouse0 }, new() { key = KeyCode.Mouse1 }, new() { key = KeyCode.Mouse2 } };
    static readonly Dictionary<int, MouseOrTouch> s_touches = new();
    static readonly List<int> s_ended = new();
    static int s_processedFrame = -1;
    static World? s_world;

    public LayerMask eventReceiverMask = -1;
    public bool useMouse = true;
    public bool useTouch = true;
    public bool useKeyboard = true;
    public bool allowMultiTouch = true;
    public float mouseDragThreshold = 4f;
    public float mouseClickThreshold = 10f;
    public float touchDragThreshold = 40f;
    public float touchClickThreshold = 40f;
    public float rangeDistance = -1f;
    /// <summary>Seconds the pointer rests on an object before it gets OnTooltip(true).</summary>
    public float tooltipDelay = 1f;

    static GameObject? s_tooltip;
    static float s_tooltipTime;
    static bool s_tooltipShown;

    Camera? mCam;

    public Camera? cachedCamera => mCam ??= GetComponent<Camera>();

    /// <summary>The first UI camera's camera.</summary>
    public static Camera? mainCamera => list.Count > 0 ? list[0].cachedCamera : null;

    public static UICamera? first => list.Count > 0 ? list[0] : null;

    /// <summary>The object that receives key events; selecting another sends OnSelect(false) and OnSelect(true).</summary>
    public static GameObject? selectedObject
    {
        get => s_selected is not null && s_selected ? s_selected : null;
        set
        {
            if (ReferenceEquals(s_selected, value)) return;
            var old = s_selected;
            s_selected = value;
            if (old is not null && old)
            {
                Notify(old, "OnSelect", false);
                Fire(onSelect, old, false);
            }
            if (value is not null && value)
            {
                Notify(value, "OnSelect", true);
                Fire(onSelect, value, true);
            }
        }
    }

    /// <summary>A text field has the keys (the selected object is a selected input): the game leaves typed keys to it.</summary>
    public static bool inputHasFocus => UIInput.selection is { } input && input && input.isActiveAndEnabled;

    /// <summary>Fingers and mouse buttons currently down.</summary>
    public static int touchCount
    {
        get
        {
            int n = 0;
            foreach (var t in s_touches.Values)
                if (t.pressed is not null) n++;
            for (int i = 0; i < s_mouse.Length; i++)
                if (s_mouse[i].pressed is not null) n++;
            return n;
        }
    }

    public static int dragCount
    {
        get
        {
            int n = 0;
            foreach (var t in s_touches.Values)
                if (t.dragged is not null) n++;
            for (int i = 0; i < s_mouse.Length; i++)
                if (s_mouse[i].dragged is not null) n++;
            return n;
        }
    }

    /// <summary>The pointer (or any finger) is over a UI object.</summary>
    public static bool isOverUI
    {
        get
        {
            if (currentTouch is { } ct && ct.pressed is not null && ct.pressed) return true;
            foreach (var t in s_touches.Values)
                if (t.isOverUI) return true;
            if (s_mouse[0].current is not null && s_mouse[0].current) return true;
            return hoveredObject is not null && hoveredObject && !ReferenceEquals(hoveredObject, fallThrough);
        }
    }

    /// <summary>Whether a finger or mouse button is holding the object down.</summary>
    public static bool IsPressed(GameObject? go)
    {
        if (go is null) return false;
        for (int i = 0; i < s_mouse.Length; i++)
            if (ReferenceEquals(s_mouse[i].pressed, go)) return true;
        foreach (var t in s_touches.Values)
            if (ReferenceEquals(t.pressed, go)) return true;
        return false;
    }

    public static MouseOrTouch GetMouse(int button) => s_mouse[button];

    public static MouseOrTouch GetTouch(int id)
    {
        if (id < 0) return s_mouse[Math.Clamp(-id - 1, 0, 2)];
        if (!s_touches.TryGetValue(id, out var t)) s_touches[id] = t = new MouseOrTouch();
        return t;
    }

    /// <summary>The camera whose culling mask draws <paramref name="layer"/>, preferring UI cameras.</summary>
    public static Camera? FindCameraForLayer(int layer)
    {
        int bit = 1 << layer;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i].cachedCamera;
            if (c is not null && (c.cullingMask & bit) != 0) return c;
        }
        foreach (var c in Camera.allCameras)
            if ((c.cullingMask & bit) != 0) return c;
        return null;
    }

    /// <summary>Runs a global notification; a failing handler is logged and does not break the event's state.</summary>
    static void Fire(Delegate? handler, params object?[] args)
    {
        if (handler is null) return;
        try
        {
            handler.DynamicInvoke(args);
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e);
        }
    }

    /// <summary>Sends a named event to the object's components (nothing for none or an inactive object).</summary>
    public static void Notify(GameObject? go, string funcName, object? obj)
    {
        if (go is null || !go || !go.activeInHierarchy) return;
        go.SendMessage(funcName, obj, SendMessageOptions.DontRequireReceiver);
    }

    // ---- life cycle ------------------------------------------------------------------------------

    protected virtual void Awake()
    {
        mCam = GetComponent<Camera>();
        ResetStaticsForWorld();
    }

    static void ResetStaticsForWorld()
    {
        var w = World.Current;
        if (ReferenceEquals(s_world, w)) return;
        s_world = w;
        // a fresh engine: forget the last one's pointers and objects
        s_touches.Clear();
        for (int i = 0; i < s_mouse.Length; i++) s_mouse[i] = new MouseOrTouch { key = KeyCode.Mouse0 + i };
        s_selected = null;
        s_hover = null;
        s_tooltip = null;
        s_tooltipShown = false;
        hoveredObject = null;
        lastHitObject = null;
        lastHit = default;
        currentTouch = null;
        currentCamera = null;
        s_processedFrame = -1;
        list.RemoveAll(c => c.m_Destroyed);
        hitShapes.RemoveAll(s => s is Object o && o.m_Destroyed);
    }

    protected virtual void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
        list.Sort(CompareFunc);
    }

    protected virtual void OnDisable() => list.Remove(this);

    static int CompareFunc(UICamera a, UICamera b)
    {
        float da = a.cachedCamera?.depth ?? 0, db = b.cachedCamera?.depth ?? 0;
        if (da < db) return 1;
        if (da > db) return -1;
        return 0;
    }

    protected virtual void Update()
    {
        // one camera runs the frame's events for all
        if (list.Count == 0 || !ReferenceEquals(list[0], this)) return;
        int frame = Time.frameCount;
        if (s_processedFrame == frame) return;
        s_processedFrame = frame;
        // where the platform delivers touches the mouse is their echo: one or the other, never both
        if (useTouch && processTouches) ProcessTouches();
        else if (useMouse) ProcessMouse();
        if (useKeyboard) ProcessKeys();
        currentTouch = null;
        currentTouchID = -100;
    }

    // ---- hit test --------------------------------------------------------------------------------

    struct Hit
    {
        public IUIHitShape shape;
        public GameObject go;
        public int depth;
        public float distance;
        public Vector3 point;
    }

    static readonly List<Hit> s_hits = new();

    /// <summary>Finds the UI object under a screen position (pixels, bottom-left origin); sets <see cref="hoveredObject"/>.</summary>
    public static bool Raycast(Vector3 inPos)
    {
        lastEventPosition = new Vector2(inPos.X, inPos.Y);
        for (int i = 0; i < list.Count; i++)
        {
            var uc = list[i];
            if (!uc.enabled || !uc.gameObject.activeInHierarchy) continue;
            var cam = uc.cachedCamera;
            if (cam is null || !cam.isActiveAndEnabled) continue;
            var vp = cam.ScreenToViewportPoint(inPos);
            if (float.IsNaN(vp.X) || vp.X < 0f || vp.X > 1f || vp.Y < 0f || vp.Y > 1f) continue;
            currentCamera = cam;
            var ray = cam.ScreenPointToRay(inPos);
            int mask = cam.cullingMask & uc.eventReceiverMask;
            float dist = uc.rangeDistance > 0f ? uc.rangeDistance : cam.farClipPlane - cam.nearClipPlane;
            s_hits.Clear();
            for (int s = 0; s < hitShapes.Count; s++)
            {
                var shape = hitShapes[s];
                if (!shape.isActiveAndEnabled) continue;
                var go = shape.gameObject;
                if ((mask & (1 << go.layer)) == 0) continue;
                if (!shape.Raycast(ray, dist, out float d, out var point)) continue;
                // a shape without a widget takes its nearest parent widget's depth
                var w = go.GetComponent<UIWidget>() ?? go.GetComponentInParent<UIWidget>();
                var panel = UIPanel.Find(go.transform);
                if (panel is not null && !panel.IsVisible(point)) continue;
                s_hits.Add(new Hit { shape = shape, go = go, depth = w?.raycastDepth ?? int.MinValue, distance = d, point = point });
            }
            if (s_hits.Count == 0) continue;
            var best = s_hits[0];
            for (int h = 1; h < s_hits.Count; h++)
            {
                var x = s_hits[h];
                if (x.depth > best.depth || (x.depth == best.depth && x.distance < best.distance)) best = x;
            }
            hoveredObject = best.go;
            lastHitObject = best.go;
            lastWorldPosition = best.point;
            var normal = Vector3.Transform(-Vector3.UnitZ, best.go.transform.rotation);
            if (Vector3.Dot(normal, ray.direction) > 0f) normal = -normal;
            lastHit = new UIRaycastHit { collider = best.shape as Component, point = best.point, normal = normal, distance = best.distance };
            return true;
        }
        hoveredObject = fallThrough;
        lastHitObject = null;
        lastHit = default;
        return false;
    }

    // ---- pointers --------------------------------------------------------------------------------

    void ProcessMouse()
    {
        var mp = Input.mousePosition;
        var pos = new Vector2(mp.X, mp.Y);
        for (int i = 0; i < 3; i++)
        {
            var m = s_mouse[i];
            m.lastPos = m.pos;
            m.pos = pos;
            m.delta = m.touchBegan ? Vector2.Zero : pos - m.lastPos;
            m.touchBegan = false;
        }
        bool anyHeld = false;
        for (int i = 0; i < 3; i++)
            if (Input.GetMouseButton(i) || Input.GetMouseButtonUp(i)) anyHeld = true;

        // the hovered object follows the pointer unless a button is held
        bool moved = s_mouse[0].delta.LengthSquared() > 0.001f;
        if (!anyHeld || moved || s_processedFrame <= 1) Raycast(mp);
        var hit = hoveredObject;
        for (int i = 0; i < 3; i++) s_mouse[i].current = hit;

        if (!anyHeld && !ReferenceEquals(s_hover, hit))
        {
            if (s_hover is not null && s_hover)
            {
                Notify(s_hover, "OnHover", false);
                Fire(onHover, s_hover, false);
            }
            s_hover = hit;
            if (hit is not null && hit)
            {
                Notify(hit, "OnHover", true);
                Fire(onHover, hit, true);
            }
        }

        for (int i = 0; i < 3; i++)
        {
            bool pressed = Input.GetMouseButtonDown(i), unpressed = Input.GetMouseButtonUp(i);
            var m = s_mouse[i];
            if (!pressed && !unpressed && m.pressed is null) continue;
            currentTouch = m;
            currentTouchID = -1 - i;
            currentKey = m.key;
            if (pressed)
            {
                m.pressedCam = currentCamera;
                m.pressTime = Time.unscaledTime;
            }
            ProcessTouch(true, pressed, unpressed);
        }

        UpdateTooltip(hit, moved || anyHeld);

        var scroll = Input.mouseScrollDelta.Y;
        if (scroll != 0f && hit is not null && hit)
        {
            Notify(hit, "OnScroll", scroll);
            Fire(onScroll, hit, scroll);
        }
    }

    /// <summary>A pointer resting on an object shows its tooltip; moving, pressing or leaving hides it.</summary>
    void UpdateTooltip(GameObject? hit, bool active)
    {
        float now = Time.unscaledTime;
        if (active || !ReferenceEquals(hit, s_tooltip))
        {
            if (s_tooltipShown && s_tooltip is not null)
            {
                Notify(s_tooltip, "OnTooltip", false);
                Fire(onTooltip, s_tooltip, false);
            }
            s_tooltipShown = false;
            s_tooltip = hit;
            s_tooltipTime = now + tooltipDelay;
            return;
        }
        if (!s_tooltipShown && hit is not null && hit && now >= s_tooltipTime)
        {
            s_tooltipShown = true;
            Notify(hit, "OnTooltip", true);
            Fire(onTooltip, hit, true);
        }
    }

    void ProcessTouches()
    {
        var touches = Input.touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (!allowMultiTouch && t.fingerId != 0 && touchCount > 0 && !s_touches.ContainsKey(t.fingerId)) continue;
            var mt = GetTouch(t.fingerId);
            bool pressed = t.phase == TouchPhase.Began || mt.touchBegan;
            bool unpressed = t.phase is TouchPhase.Canceled or TouchPhase.Ended;
            mt.touchBegan = false;
            mt.lastPos = pressed ? t.position : mt.pos;
            mt.pos = t.position;
            mt.delta = pressed ? Vector2.Zero : mt.pos - mt.lastPos;
            currentTouch = mt;
            currentTouchID = t.fingerId;
            currentKey = KeyCode.None;
            if (pressed || mt.pressed is not null) Raycast(new Vector3(t.position.X, t.position.Y, 0));
            mt.current = hoveredObject;
            if (pressed)
            {
                mt.pressedCam = currentCamera;
                mt.pressTime = Time.unscaledTime;
            }
            ProcessTouch(false, pressed, unpressed);
            if (unpressed) s_ended.Add(t.fingerId);
        }
        for (int i = 0; i < s_ended.Count; i++) s_touches.Remove(s_ended[i]);
        s_ended.Clear();
    }

    void ProcessTouch(bool isMouse, bool pressed, bool unpressed)
    {
        var t = currentTouch!;
        float drag = isMouse ? mouseDragThreshold : touchDragThreshold;
        float click = isMouse ? mouseClickThreshold : touchClickThreshold;
        drag *= drag;
        click *= click;

        if (pressed) ProcessPress(t);
        else if (t.pressed is not null && t.delta != Vector2.Zero)
        {
            t.totalDelta += t.delta;
            float mag = t.totalDelta.LengthSquared();
            bool justStarted = false;
            if (!t.dragStarted && mag > drag)
            {
                justStarted = true;
                t.dragStarted = true;
                t.delta = t.totalDelta;
            }
            if (t.dragStarted)
            {
                isDragging = true;
                if (justStarted)
                {
                    Notify(t.dragged, "OnDragStart", null);
                    Fire(onDragStart, t.dragged);
                    Notify(t.current, "OnDragOver", t.dragged);
                    Fire(onDragOver, t.current, t.dragged);
                }
                else if (!ReferenceEquals(t.last, t.current))
                {
                    Notify(t.last, "OnDragOut", t.dragged);
                    Fire(onDragOut, t.last, t.dragged);
                    Notify(t.current, "OnDragOver", t.dragged);
                    Fire(onDragOver, t.current, t.dragged);
                }
                Notify(t.dragged, "OnDrag", t.delta);
                Fire(onDrag, t.dragged, t.delta);
                t.last = t.current;
                isDragging = false;
                if (t.clickNotification == ClickNotification.BasedOnDelta && mag > click) t.clickNotification = ClickNotification.None;
            }
        }
        if (unpressed) ProcessRelease(t, isMouse, drag);
    }

    void ProcessPress(MouseOrTouch t)
    {
        t.pressStarted = true;
        t.pressed = t.current;
        t.dragged = t.current;
        t.last = t.current;
        t.clickNotification = ClickNotification.BasedOnDelta;
        t.totalDelta = Vector2.Zero;
        t.dragStarted = false;
        if (t.pressed is not null && t.pressed)
        {
            Notify(t.pressed, "OnPress", true);
            Fire(onPress, t.pressed, true);
        }
        // pressing selects; pressing nothing clears the selection
        selectedObject = t.pressed;
    }

    void ProcessRelease(MouseOrTouch t, bool isMouse, float drag)
    {
        t.pressStarted = false;
        var pressedGo = t.pressed;
        if (pressedGo is not null)
        {
            if (t.dragStarted)
            {
                Notify(t.last, "OnDragOut", t.dragged);
                Fire(onDragOut, t.last, t.dragged);
                Notify(t.dragged, "OnDragEnd", null);
                Fire(onDragEnd, t.dragged);
            }
            Notify(pressedGo, "OnPress", false);
            Fire(onPress, pressedGo, false);
            if (isMouse && ReferenceEquals(t.current, pressedGo) && !ReferenceEquals(s_hover, t.current))
            {
                s_hover = t.current;
                Notify(t.current, "OnHover", true);
                Fire(onHover, t.current, true);
            }
            if (ReferenceEquals(t.dragged, t.current) || (currentCamera is not null && t.clickNotification != ClickNotification.None && t.totalDelta.LengthSquared() < drag))
            {
                if (t.clickNotification != ClickNotification.None && ReferenceEquals(pressedGo, t.current))
                {
                    float now = Time.unscaledTime;
                    Notify(pressedGo, "OnClick", null);
                    Fire(onClick, pressedGo);
                    if (t.clickTime + 0.35f > now && t.clickTime > 0f)
                    {
                        Notify(pressedGo, "OnDoubleClick", null);
                        Fire(onDoubleClick, pressedGo);
                    }
                    t.clickTime = now;
                }
            }
            else if (t.dragStarted)
            {
                Notify(t.current, "OnDrop", t.dragged);
                Fire(onDrop, t.current, t.dragged);
            }
        }
        t.dragStarted = false;
        t.pressed = null;
        t.dragged = null;
    }

    static readonly KeyCode[] s_keys =
    {
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Tab, KeyCode.Escape,
        KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Backspace, KeyCode.Delete,
    };

    void ProcessKeys()
    {
        var sel = selectedObject;
        if (sel is null) return;
        for (int i = 0; i < s_keys.Length; i++)
        {
            var k = s_keys[i];
            if (!Input.GetKeyDown(k)) continue;
            currentKey = k;
            if (k is KeyCode.Return or KeyCode.KeypadEnter)
            {
                Notify(sel, "OnSubmit", null);
                Fire(onSubmit, sel);
            }
            Notify(sel, "OnKey", k);
            Fire(onKey, sel, k);
        }
    }
}

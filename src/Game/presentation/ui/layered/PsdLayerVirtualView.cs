/*
 * Shows a long list or grid through a small pool of reused slot objects, with touch scrolling,
 * coasting and spring-back. Awake measures the background and template, Start schedules MakeSlots
 * and the first Refresh, and from then on OnMoving shifts scrolledPos and calls Scroll. Scroll
 * turns that position into itemStartIndex, and Layout places the slots, re-binding them through
 * OnUpdateSlot when the start has changed. LateUpdate feeds remaining speed back into OnMoving or
 * starts the spring. Layout leaves its row cursor behind for ScrollArea, so the bounds depend on
 * the last pass. A numbered sample list at the end fills and binds such a view.
 */
using System.Numerics;
using Engine;
using Nedra;
using Timer = Nedra.Timer;

/// <summary>Inner padding or outer margin of a rectangle, in whole units.</summary>
public class PsdLayerRectOffset
{
    public int left, right, top, bottom;

    public PsdLayerRectOffset() { }

    public PsdLayerRectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }
}

[Flags]
public enum PsdLayerVirtualViewScrollDirection
{
    None = 0,
    Vertical = 1,
    Horizontal = 2,
    Free = 3,
}

public enum PsdLayerVirtualViewScrollEffect
{
    None = 0,
    Momentum = 1,
    MomentumAndSpring = 2,
    Magnet = 3,
}

/// <summary>
/// A recycling list and grid: a fixed set of slots, copies of one template item, laid out under a clipping panel,
/// moved with the scroll position and re-bound to other items only when the first visible row changes.
/// </summary>
public class PsdLayerVirtualView : BehaviourEx
{
    public Action? OnSpringAnimationFinished;
    /// <summary>
    /// Called for each slot as MakeSlots creates it; the returned object is kept on the slot and
    /// handed to OnUpdateSlot as its first argument. Without this callback that argument is the
    /// slot's GameObject.
    /// </summary>
    public Func<GameObject, object>? OnInitSlot;
    public Action<GameObject>? OnResetSlot;
    public Action<object, object, int, int>? OnUpdateSlot;

    public Transform? bg;
    public PsdLayerRectOffset? bgPadding;
    public Transform2D? bg2d;
    public Transform? item;
    public PsdLayerRectOffset? itemMargin;
    public Transform2D? item2d;
    public Vector2 scrolledPos;
    /// <summary>
    /// Start index at the last scroll that re-bound the slots; Scroll compares against it, while
    /// Refresh binds without updating it.
    /// </summary>
    public int itemStartIndexOld;
    public int itemStartIndex;
    public List<object> items = new();
    public List<Slot> slots = new();
    public int colCount = 1;
    /// <summary>
    /// Cursor of ItemPositionMaker. After a layout pass it stands on the cell behind the last one
    /// placed, and ScrollArea and Scroll read it in that state.
    /// </summary>
    public int currentRowIndex;
    public int currentColIndex;
    public int actualRowCount;
    public int actualColCount;
    public bool circulation;
    public PsdLayerVirtualViewScrollDirection scrollDirection = PsdLayerVirtualViewScrollDirection.Vertical;
    public PsdLayerVirtualViewScrollEffect scrollEffect = PsdLayerVirtualViewScrollEffect.MomentumAndSpring;
    public float momentumInertiaDuration = 0.5f;
    public float lastMovedTime;
    public float lastVelocity;
    public float addtionalInertiaDuration;
    public iTweenSimplePlayer tweener = new();
    public UIPanel? uipanel;

    public bool IsTouched { get; set; }

    bool _loaded;
    Timer? _startTimer;
    ItemPositionMaker? _maker;

    public class Slot
    {
        public readonly GameObject gameObject;
        public readonly Transform transform;
        public object InstanceOfCustomSlotManager;
        public object? Item;

        public Slot(GameObject go)
        {
            gameObject = go;
            transform = go.transform;
            InstanceOfCustomSlotManager = go;
            Visibled = false;
        }

        public Vector2 Pos
        {
            get => new(transform.localPosition.X, transform.localPosition.Y);
            set => transform.localPosition = new Vector3(value.X, value.Y, 0f);
        }

        public bool Visibled
        {
            get => gameObject.activeInHierarchy;
            set
            {
                if (value != Visibled) gameObject.SetActive(value);
            }
        }
    }

    /// <summary>The measured placement of an object: its widgets' extent around its local position.</summary>
    public class Transform2D
    {
        public Vector2 Pos;
        public Vector2 Size;

        public Transform2D(Transform t)
        {
            var b = UITools.CalculateRelativeWidgetBounds(t, t, true);
            Size = new Vector2(b.size.X, b.size.Y);
            // Takes the local position as the centre and stores the left and top edges, with y
            // pointing up: a 300 by 400 object at 0,0 gets Pos -150,200.
            Pos = new Vector2(t.localPosition.X - Size.X / 2f, t.localPosition.Y + Size.Y / 2f);
        }

        public Rect Area => new(Pos.X, Pos.Y, Size.X, Size.Y);
    }

    /// <summary>Hands out cell positions for one layout pass, using the view's row and column as its cursor.</summary>
    public class ItemPositionMaker
    {
        readonly PsdLayerVirtualView _view;

        public ItemPositionMaker(PsdLayerVirtualView view) => _view = view;

        public void Begin()
        {
            // The cursor follows itemStartIndex, not the index passed to Layout: start 7 with 3
            // columns gives column 1, row 2. Max keeps a column count of 0 out of the divisions.
            var cols = Math.Max(1, _view.colCount);
            _view.currentColIndex = _view.itemStartIndex % cols;
            _view.currentRowIndex = _view.itemStartIndex / cols;
        }

        public Vector2 NextPos()
        {
            var v = _view;
            int col = v.currentColIndex, row = v.currentRowIndex;
            if (++v.currentColIndex >= v.colCount)
            {
                v.currentColIndex = 0;
                v.currentRowIndex++;
            }
            var start = v.ItemStartPos;
            var size = v.ItemSize;
            // With 100-unit rows and scrolledPos.Y at 250, row 2 lands at start.Y - 200 + 250, so
            // 50 above the first cell's resting place, and row 3 lands 50 below it.
            return new Vector2(size.X * col + start.X - v.scrolledPos.X, start.Y - size.Y * row + v.scrolledPos.Y);
        }
    }

    // ---- measurements ----

    public bool IsInited => slots.Count > 0;

    public Vector2 ViewSize
    {
        get
        {
            if (bg2d == null && bg) bg2d = new Transform2D(bg!);
            var p = bgPadding ?? new PsdLayerRectOffset();
            var s = bg2d?.Size ?? Vector2.Zero;
            return new Vector2(s.X - p.left - p.right, s.Y - p.top - p.bottom);
        }
    }

    public Vector2 ItemSize
    {
        get
        {
            var m = itemMargin ?? new PsdLayerRectOffset();
            var s = item2d?.Size ?? Vector2.Zero;
            return new Vector2(s.X + m.left + m.right, s.Y + m.top + m.bottom);
        }
    }

    /// <summary>
    /// The origin is the top left corner inside the padding, so the top padding is subtracted from
    /// y: Pos -150,200 with 14 on each side gives -136,186.
    /// </summary>
    public Rect ViewArea
    {
        get
        {
            var size = ViewSize;
            var p = bgPadding ?? new PsdLayerRectOffset();
            var pos = bg2d?.Pos ?? Vector2.Zero;
            return new Rect(pos.X + p.left, pos.Y - p.top, size.X, size.Y);
        }
    }

    /// <summary>
    /// The height reaches to the row cursor left by the last layout pass and does not span the
    /// whole list, so it grows as the start index advances. A cursor on row 9 gives 10 cells.
    /// </summary>
    public Rect ScrollArea
    {
        get
        {
            var va = ViewArea;
            var s = ItemSize;
            return new Rect(va.x, va.y, s.X * colCount, s.Y * (currentRowIndex + 1));
        }
    }

    public int SlotCount => items.Count > 0 ? slots.Count : 0;

    public int ItemCount => items.Count;

    public Vector2 ItemStartPos
    {
        get
        {
            var va = ViewArea;
            var m = itemMargin ?? new PsdLayerRectOffset();
            var s = item2d?.Size ?? Vector2.Zero;
            return new Vector2(va.x + s.X / 2f + m.left, va.y - (s.Y / 2f + m.top));
        }
    }

    public bool IsFirstPage => itemStartIndex == 0;

    public bool IsLastPage => actualRowCount * actualColCount >= items.Count - itemStartIndex;

    /// <summary>
    /// Signed overshoot per axis, zero while in bounds. Subtracting it from scrolledPos gives the
    /// resting position, which is how PlaySpringBreak finds its target.
    /// </summary>
    public Vector2 OutOfBoundsDelta
    {
        get
        {
            if (slots.Count == 0) return Vector2.Zero;
            var va = ViewArea;
            var sa = ScrollArea;
            return new Vector2(Out(scrolledPos.X, va.width, sa.width), Out(scrolledPos.Y, va.height, sa.height));
        }
    }

    /// <summary>
    /// For a view of 400 and content of 1,000, pos -30 gives -30, 500 gives 0 and 650 gives 50.
    /// Content shorter than the view can rest only at 0, so with content of 300 a pos of 20 gives
    /// 20, not the 120 of the end formula.
    /// </summary>
    static float Out(float pos, float view, float scroll)
    {
        if (pos < 0f) return pos;
        var t = pos + view - scroll;
        if (t > 0f && scroll >= view) return t;
        if (scroll < view && pos > 0f) return pos;
        return 0f;
    }

    static bool IsZero(Vector2 v) => v.LengthSquared() < 1e-10f;

    // ---- items ----

    public object GetItem(int i) => items[i];

    public void AddItem(object it) => AddItem(it, false);

    public void AddItem(object it, bool refresh)
    {
        items.Add(it);
        if (refresh) Refresh();
    }

    public void RemoveItem(object it) => RemoveItem(it, false);

    public void RemoveItem(object it, bool refresh)
    {
        if (items.Remove(it)) ClampStart();
        if (refresh) Refresh();
    }

    public void RemoveItemAt(int index) => RemoveItemAt(index, false);

    public void RemoveItemAt(int index, bool refresh)
    {
        items.RemoveAt(index);
        ClampStart();
        if (refresh) Refresh();
    }

    /// <summary>
    /// Keeps the start on an existing item after a removal, or at 0 for an empty list: start 6 with
    /// 5 items left becomes 4. A start past the end would make Layout hide the slots.
    /// </summary>
    void ClampStart()
    {
        if (itemStartIndex >= items.Count) itemStartIndex = Math.Max(0, items.Count - 1);
    }

    public void ClearItems() => items.Clear();

    /// <summary>
    /// Like both sorts, does nothing until there are items and slots, and changes only the list;
    /// the slots show the new order after the next Refresh.
    /// </summary>
    public void Shuffle()
    {
        if (items.Count > 0 && slots.Count > 0) Nedra.Util.Shuffle(items);
    }

    public void Sort()
    {
        if (items.Count > 0 && slots.Count > 0) items.Sort();
    }

    public void Sort(Comparison<object> comparison)
    {
        if (items.Count > 0 && slots.Count > 0) items.Sort(comparison);
    }

    public void Reset() => Reset(true, true);

    public void Reset(bool resetSlotPosition, bool resetItemPosition)
    {
        if (items.Count > 0 && OnResetSlot != null)
            foreach (var s in slots) OnResetSlot(s.gameObject);
        if (resetItemPosition) itemStartIndex = 0;
        Refresh();
    }

    // ---- layout ----

    public void Refresh()
    {
        if (gameObject.activeInHierarchy) Refresh(itemStartIndex);
    }

    public void Refresh(int itemIndex) => Layout(itemIndex, true);

    /// <summary>
    /// Walks slots and items together from itemIndex. Slots beyond the last item are hidden, unless
    /// circulation wraps the index to 0 and the remaining slots go on with the first items.
    /// Position and Item are written on each pass, while OnUpdateSlot runs only with bind.
    /// </summary>
    void Layout(int itemIndex, bool bind)
    {
        if (items.Count == 0 || SlotCount == 0) return;
        var maker = _maker ??= new ItemPositionMaker(this);
        maker.Begin();
        int k = 0;
        foreach (var s in slots)
        {
            var visible = itemIndex < items.Count;
            s.Visibled = visible;
            if (visible)
            {
                s.Pos = maker.NextPos();
                s.Item = items[itemIndex];
                if (bind) OnUpdateSlot?.Invoke(s.InstanceOfCustomSlotManager, s.Item, k, itemIndex);
                k++;
            }
            itemIndex++;
            if (itemIndex >= items.Count && circulation) itemIndex = 0;
        }
    }

    public void AddScrollPos(Vector2 delta)
    {
        // The signs mirror those in NextPos, so the content follows the drag: an upward delta of
        // 10 adds 10 to Y and raises the cells by 10.
        if (scrollDirection.HasFlag(PsdLayerVirtualViewScrollDirection.Horizontal)) scrolledPos.X -= delta.X;
        if (scrollDirection.HasFlag(PsdLayerVirtualViewScrollDirection.Vertical)) scrolledPos.Y += delta.Y;
    }

    public void UpdateScrollPos(Vector2 pos)
    {
        if (scrollDirection.HasFlag(PsdLayerVirtualViewScrollDirection.Horizontal)) scrolledPos.X = pos.X;
        if (scrollDirection.HasFlag(PsdLayerVirtualViewScrollDirection.Vertical)) scrolledPos.Y = pos.Y;
    }

    public void Scroll()
    {
        itemStartIndex = 0;
        var cell = ItemSize.Y;
        // While the rows laid out fit the pool's row count, the start stays 0 and scrolling merely
        // shifts the cells. The cell test guards the divisions below.
        if (currentRowIndex + 1 > actualRowCount && cell != 0f)
        {
            var d = OutOfBoundsDelta;
            int? r = null;
            // In bounds, a scroll of 250 over 100-unit cells gives row 2, which with 3 columns is
            // start index 6. Past the bottom edge the row comes from the end position instead, so
            // content of 1,000 in a view of 400 stays at row 6 however far it is pulled.
            if (IsZero(d)) r = (int)MathF.Floor(scrolledPos.Y / cell);
            else if (d.Y > 0f) r = (int)MathF.Floor((ScrollArea.height - ViewArea.height) / cell);
            if (r is { } row && row != 0) itemStartIndex = Math.Abs(row) * colCount;
        }
        // With the same start the slots keep their items, so they are moved without being bound
        // again.
        var changed = itemStartIndex != itemStartIndexOld;
        Layout(itemStartIndex, changed);
        if (changed) itemStartIndexOld = itemStartIndex;
    }

    // ---- touch and momentum ----

    public void OnMovingStart()
    {
        if (items.Count == 0) return;
        IsTouched = true;
        lastVelocity = 0f;
        addtionalInertiaDuration = 0f;
        if (tweener.IsPlaying) tweener.Stop();
    }

    public void OnMoving(Vector2 delta)
    {
        // A zero delta leaves before the time is stored, so lastMovedTime keeps the moment of the
        // last real movement.
        if (items.Count == 0 || IsZero(delta)) return;
        lastMovedTime = Time.time;
        var dt = Time.smoothDeltaTime;
        lastVelocity = dt > 0f ? delta.Y / dt : 0f;
        if (!IsZero(OutOfBoundsDelta)) delta *= 0.7f;
        AddScrollPos(delta);
        Scroll();
    }

    public void OnMovingEnd()
    {
        if (items.Count == 0) return;
        IsTouched = false;
        if (IsZero(OutOfBoundsDelta) && scrollEffect == PsdLayerVirtualViewScrollEffect.Magnet)
        {
            lastVelocity = 0f;
            addtionalInertiaDuration = 0f;
        }
    }

    public void PlaySpringBreak()
    {
        // Both values are captured once, because each step calls Scroll, whose layout pass can
        // change OutOfBoundsDelta. From 650 with an overshoot of 50 the curve ends at 600.
        var p0 = scrolledPos;
        var e = OutOfBoundsDelta;
        // only a running play is stopped, so a finished one is not reported twice
        if (tweener.IsPlaying) tweener.Stop();
        tweener.Play(this, 0.35f, true, u =>
        {
            UpdateScrollPos(p0 - e * iTweenSimple.easeOutCubic(0f, 1f, u));
            Scroll();
        }, _ => OnSpringAnimationFinished?.Invoke());
    }

    void OnPress(bool pressed)
    {
        if (pressed) OnMovingStart();
        else OnMovingEnd();
    }

    void OnDrag(Vector2 delta) => OnMoving(delta);

    // ---- slots ----

    public GameObject MakeSlot(bool firstTime)
    {
        var template = item!;
        // The first slot is the template object itself, which Awake has hidden; the others are
        // copies beside it under the same parent.
        var go = firstTime ? template.gameObject : Instantiate(template.gameObject, template.parent, false);
        var t = go.transform;
        t.localPosition = Vector3.Zero;
        t.localRotation = template.localRotation;
        t.localScale = template.localScale;
        return go;
    }

    /// <summary>
    /// Sizes the pool by the whole cells that fit, plus two more rows or columns once at least two
    /// fit. A view of 300 by 400 with 100-unit cells gives colCount 3, actualColCount 5 and
    /// actualRowCount 6, so 30 slots. Layout still wraps at colCount, so these fill 10 rows of 3.
    /// </summary>
    public void MakeSlots()
    {
        var cell = ItemSize;
        var view = ViewSize;
        if (cell.X <= 0f || cell.Y <= 0f)
        {
            Debug.LogError($"PsdLayerVirtualView '{name}': the standard item has no size; no slots made");
            return;
        }
        colCount = (int)MathF.Floor(view.X / cell.X);
        if (colCount < 2)
        {
            colCount = 1;
            actualColCount = 1;
        }
        else
        {
            actualColCount = colCount + 2;
        }
        var rows = (int)MathF.Floor(view.Y / cell.Y);
        actualRowCount = rows < 2 ? 1 : rows + 2;
        slots.Clear();
        for (int r = 0; r < actualRowCount; r++)
        for (int c = 0; c < actualColCount; c++)
        {
            var go = MakeSlot(r == 0 && c == 0);
            var slot = new Slot(go);
            if (OnInitSlot != null) slot.InstanceOfCustomSlotManager = OnInitSlot(go);
            slots.Add(slot);
        }
    }

    // ---- life cycle ----

    void Awake()
    {
        items ??= new List<object>();
        slots ??= new List<Slot>();
        tweener = new iTweenSimplePlayer();
        if (!bg)
        {
            Debug.LogError("You must set the background");
            return;
        }
        if (!item)
        {
            Debug.LogError("You must set the standard item");
            return;
        }
        bgPadding ??= new PsdLayerRectOffset();
        itemMargin ??= new PsdLayerRectOffset();
        if (!uipanel && item!.parent != null) uipanel = Nedra.Util.FindComponent<UIPanel>(item.parent);
        if (!uipanel)
        {
            Debug.LogError($"PsdLayerVirtualView '{name}': no clipping panel at or below the item's parent; no slots made");
            return;
        }
        item2d = new Transform2D(item!);
        bg2d = new Transform2D(bg!);
        var va = ViewArea;
        // The clip region takes a centre and a size, while ViewArea holds the top left corner,
        // hence half the width added and half the height subtracted.
        uipanel!.baseClipRegion = new Vector4(va.x + va.width / 2f, va.y - va.height / 2f, va.width, va.height);
        item!.gameObject.SetActive(false);
        _loaded = true;
    }

    void Start()
    {
        if (!_loaded) return;
        // The timer's routine cannot fire in the frame it starts, so components starting in the
        // same frame can still set callbacks, padding and items before the slots are made.
        _startTimer = new Timer(this, 0.001f, () =>
        {
            MakeSlots();
            Refresh();
        });
    }

    void LateUpdate()
    {
        // A touch or a running spring owns the position. Leaving here also keeps PlaySpringBreak
        // from being started again on each frame of its own animation.
        if (items.Count == 0 || IsTouched || tweener.IsPlaying) return;
        var now = Time.time;
        var dt = Time.smoothDeltaTime;
        float step = 0f;
        if (scrollEffect != PsdLayerVirtualViewScrollEffect.None && lastVelocity != 0f)
        {
            var d = momentumInertiaDuration + addtionalInertiaDuration;
            // OnMoving stores the reduced speed and a new lastMovedTime, so the loss compounds:
            // 0.02 since the last move over a duration of 0.5 takes 4 percent off each time. A
            // duration of 0 gives infinity and so no step.
            var t = d != 0f ? (now - lastMovedTime) / d : float.PositiveInfinity;
            if (t < d) step = Mathf.Lerp(lastVelocity, 0f, Math.Clamp(t, 0f, 1f)) * dt;
        }
        var inside = IsZero(OutOfBoundsDelta);
        if (scrollEffect == PsdLayerVirtualViewScrollEffect.Magnet)
        {
            addtionalInertiaDuration -= 0.5f * momentumInertiaDuration;
            if (step != 0f && inside)
            {
                OnMoving(new Vector2(0f, step));
                return;
            }
        }
        else
        {
            if (!inside && scrollEffect == PsdLayerVirtualViewScrollEffect.MomentumAndSpring && !circulation) PlaySpringBreak();
            if (inside && step != 0f)
            {
                OnMoving(new Vector2(0f, step));
                return;
            }
        }
        lastVelocity = 0f;
        addtionalInertiaDuration = 0f;
    }
}

/// <summary>The numbered sample list: 1,000 items, each slot's label showing its item index.</summary>
public class PsdLayerSimpleVirtualView : MonoBehaviour
{
    void Start()
    {
        var view = GetComponent<PsdLayerVirtualView>();
        if (view == null)
        {
            Debug.LogError($"PsdLayerSimpleVirtualView '{name}': no virtual view on the object");
            return;
        }
        for (int i = 0; i < 1000; i++) view.AddItem(new object(), false);
        view.bgPadding = new PsdLayerRectOffset(14, 14, 14, 14);
        view.OnInitSlot = go => new PsdLayerSimpleVirtualViewSlot(go);
        view.OnUpdateSlot = (manager, _, _, itemIndex) => (manager as PsdLayerSimpleVirtualViewSlot)?.Update(itemIndex);
    }
}

public class PsdLayerSimpleVirtualViewSlot
{
    public UILabel? label;
    /// <summary>
    /// Shared by the sample's slots. The cast to uint in Update turns a negative index into a huge
    /// one, so a single comparison keeps both ends of the array.
    /// </summary>
    static readonly string[] s_numbers = new string[1000];

    public PsdLayerSimpleVirtualViewSlot(GameObject go)
    {
        // Inactive objects must be included, because the Slot constructor hides the object before
        // OnInitSlot runs.
        label = go.GetComponentInChildren<UILabel>(true);
        if (label != null) label.color = Color.black;
    }

    public void Update(int itemIndex)
    {
        if (label == null) return;
        // the sample's numbers are made once, so scrolling writes no new text
        label.text = (uint)itemIndex < s_numbers.Length ? s_numbers[itemIndex] ??= itemIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : itemIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

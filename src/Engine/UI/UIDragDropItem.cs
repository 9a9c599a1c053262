namespace Engine;

/// <summary>
/// An item the finger can pick up: while dragged it is lifted to the drag root (or stays where it is) and moves
/// with the finger; at release it goes into the drop container under the finger, or back to its parent, and the
/// grid or table it lands in lays out again. Subclasses override the steps (start, move, release, end).
/// </summary>
public class UIDragDropItem : MonoBehaviour
{
    public enum Restriction
    {
        None,
        Horizontal,
        Vertical,
        PressAndHold,
    }

    /// <summary>Items being dragged now.</summary>
    public static readonly List<UIDragDropItem> draggedItems = new();

    public Restriction restriction = Restriction.None;
    /// <summary>Seconds a press-and-hold item must be held before it lifts.</summary>
    public float pressAndHoldDelay = 1f;
    /// <summary>A copy is dragged and the item stays; the copy is removed at release unless a subclass keeps it.</summary>
    public bool cloneOnDrag;
    public bool interactable = true;

    [NonSerialized] protected Transform? mTrans;
    [NonSerialized] protected Transform? mParent;
    [NonSerialized] protected UIBoxCollider? mCollider;
    [NonSerialized] protected UIButton? mButton;
    [NonSerialized] protected UIRoot? mRoot;
    [NonSerialized] protected UIGrid? mGrid;
    [NonSerialized] protected UITable? mTable;
    [NonSerialized] protected float mDragStartTime;
    [NonSerialized] protected UIDragScrollView? mDragScrollView;
    [NonSerialized] protected bool mPressed;
    [NonSerialized] protected bool mDragging;
    [NonSerialized] protected UICamera.MouseOrTouch? mTouch;

    public static bool IsDragged(GameObject go)
    {
        foreach (var d in draggedItems)
            if (ReferenceEquals(d.gameObject, go)) return true;
        return false;
    }

    protected virtual void Awake()
    {
        mTrans = transform;
        mCollider = GetComponent<UIBoxCollider>();
    }

    protected virtual void OnDisable()
    {
        if (mDragging) StopDragging(UICamera.hoveredObject);
    }

    protected virtual void Start()
    {
        mButton = GetComponent<UIButton>();
        mDragScrollView = GetComponent<UIDragScrollView>();
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!interactable || UICamera.currentTouchID is -2 or -3) return;
        if (isPressed)
        {
            if (mPressed) return;
            mTouch = UICamera.currentTouch;
            mDragStartTime = Time.unscaledTime + pressAndHoldDelay;
            mPressed = true;
        }
        else if (mPressed && ReferenceEquals(mTouch, UICamera.currentTouch))
        {
            mPressed = false;
            if (!mDragging) mTouch = null;
        }
    }

    /// <summary>The per-frame step: a press-and-hold item lifts once held long enough.</summary>
    protected virtual void Update()
    {
        if (restriction == Restriction.PressAndHold && mPressed && !mDragging && mDragStartTime < Time.unscaledTime) StartDragging();
    }

    protected virtual void OnDragStart()
    {
        if (!interactable || !enabled || !ReferenceEquals(mTouch, UICamera.currentTouch) || mTouch is null) return;
        if (restriction != Restriction.None)
        {
            var delta = mTouch.totalDelta;
            if (restriction == Restriction.Horizontal && MathF.Abs(delta.X) < MathF.Abs(delta.Y)) return;
            if (restriction == Restriction.Vertical && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) return;
            if (restriction == Restriction.PressAndHold) return;
        }
        StartDragging();
    }

    /// <summary>Lifts the item (or a copy of it) and starts following the finger.</summary>
    public virtual void StartDragging()
    {
        if (!interactable || mDragging) return;
        if (!cloneOnDrag)
        {
            mDragging = true;
            OnDragDropStart();
            return;
        }
        mPressed = false;
        var parent = mTrans!.parent;
        var clone = parent is not null ? UITools.AddChild(parent.gameObject, gameObject) : Instantiate(gameObject);
        var ct = clone.transform;
        ct.localPosition = mTrans.localPosition;
        ct.localRotation = mTrans.localRotation;
        ct.localScale = mTrans.localScale;
        var bc = clone.GetComponent<UIButtonColor>();
        var mine = GetComponent<UIButtonColor>();
        if (bc is not null && mine is not null) bc.defaultColor = mine.defaultColor;
        if (mTouch is not null && ReferenceEquals(mTouch.pressed, gameObject))
        {
            // the touch now holds the copy: its drag and release events go there
            mTouch.current = clone;
            mTouch.pressed = clone;
            mTouch.dragged = clone;
            mTouch.last = clone;
        }
        var item = clone.GetComponent<UIDragDropItem>()!;
        item.mTouch = mTouch;
        item.mPressed = true;
        item.mDragging = true;
        item.Awake();
        item.Start();
        item.OnClone(gameObject);
        item.OnDragDropStart();
        if (UICamera.currentTouch is null) UICamera.currentTouch = mTouch;
        mTouch = null;
        UICamera.Notify(gameObject, "OnPress", false);
        UICamera.Notify(gameObject, "OnHover", false);
    }

    /// <summary>Called on the copy right after it was made from the original.</summary>
    protected virtual void OnClone(GameObject original) { }

    protected virtual void OnDrag(Vector2 delta)
    {
        if (!interactable || !mDragging || !enabled || !ReferenceEquals(mTouch, UICamera.currentTouch)) return;
        OnDragDropMove(mRoot is not null ? delta * mRoot.pixelSizeAdjustment : delta);
    }

    protected virtual void OnDragEnd()
    {
        if (!interactable || !enabled || !ReferenceEquals(mTouch, UICamera.currentTouch)) return;
        StopDragging(UICamera.hoveredObject);
    }

    /// <summary>Ends the drag over the surface (the object under the finger, or none).</summary>
    public void StopDragging(GameObject? go = null)
    {
        if (!mDragging) return;
        mDragging = false;
        OnDragDropRelease(go);
    }

    /// <summary>The lift: the item leaves its layout, stops taking input and moves to the drag root.</summary>
    protected virtual void OnDragDropStart()
    {
        if (!draggedItems.Contains(this)) draggedItems.Add(this);
        if (mDragScrollView is not null) mDragScrollView.enabled = false;
        if (mButton is not null) mButton.isEnabled = false;
        else if (mCollider is not null) mCollider.enabled = false;
        mParent = mTrans!.parent;
        mRoot = UITools.FindInParents<UIRoot>(mParent);
        mGrid = UITools.FindInParents<UIGrid>(mParent);
        mTable = UITools.FindInParents<UITable>(mParent);
        if (UIDragDropRoot.root is not null && UIDragDropRoot.root) mTrans.SetParent(UIDragDropRoot.root, true);
        var pos = mTrans.localPosition;
        pos.Z = 0f;
        mTrans.localPosition = pos;
        var tp = GetComponent<TweenPosition>();
        if (tp is not null) tp.enabled = false;
        var sp = GetComponent<SpringPosition>();
        if (sp is not null) sp.enabled = false;
        UITools.MarkParentAsChanged(gameObject);
        if (mTable is not null) mTable.repositionNow = true;
        if (mGrid is not null) mGrid.repositionNow = true;
    }

    /// <summary>A drag step in UI units.</summary>
    protected virtual void OnDragDropMove(Vector2 delta)
    {
        var t = mTrans!;
        var parent = t.parent;
        // the step is in the UI's units, which are the drag root's and the panel's local units
        t.localPosition += parent is not null && mRoot is not null
            ? parent.InverseTransformVector(mRoot.transform.TransformVector(new Vector3(delta.X, delta.Y, 0f)))
            : new Vector3(delta.X, delta.Y, 0f);
    }

    /// <summary>The drop: into the container under the finger, else back home; a copy is removed.</summary>
    protected virtual void OnDragDropRelease(GameObject? surface)
    {
        if (!cloneOnDrag)
        {
            foreach (var dsv in GetComponentsInChildren<UIDragScrollView>(true)) dsv.scrollView = null;
            if (mButton is not null) mButton.isEnabled = true;
            else if (mCollider is not null) mCollider.enabled = true;
            var container = surface is not null && surface ? UITools.FindInParents<UIDragDropContainer>(surface) : null;
            var t = mTrans!;
            if (container is not null)
            {
                t.SetParent(container.reparentTarget is not null && container.reparentTarget ? container.reparentTarget : container.transform, true);
                var pos = t.localPosition;
                pos.Z = 0f;
                t.localPosition = pos;
            }
            else t.SetParent(mParent, true);
            mParent = t.parent;
            mGrid = UITools.FindInParents<UIGrid>(mParent);
            mTable = UITools.FindInParents<UITable>(mParent);
            if (mDragScrollView is not null) Invoke(nameof(EnableDragScrollView), 0.001f);
            UITools.MarkParentAsChanged(gameObject);
            if (mTable is not null) mTable.repositionNow = true;
            if (mGrid is not null) mGrid.repositionNow = true;
        }
        else Destroy(gameObject);
        OnDragDropEnd();
    }

    protected virtual void OnDragDropEnd() => draggedItems.Remove(this);

    protected void EnableDragScrollView()
    {
        if (mDragScrollView is null || !mDragScrollView) return;
        mDragScrollView.enabled = true;
        // it looks for its scroll view again where the item landed
        mDragScrollView.scrollView = UITools.FindInParents<UIScrollView>(gameObject);
    }
}

/// <summary>A place items can be dropped into: they become children of <see cref="reparentTarget"/> (or of this object).</summary>
public class UIDragDropContainer : MonoBehaviour
{
    public Transform? reparentTarget;

    protected virtual void Start()
    {
        if (reparentTarget is null || !reparentTarget) reparentTarget = transform;
    }
}

/// <summary>Where dragged items are lifted to while they move (one at a time).</summary>
public class UIDragDropRoot : MonoBehaviour
{
    public static Transform? root;

    protected virtual void OnEnable() => root = transform;

    protected virtual void OnDisable()
    {
        if (ReferenceEquals(root, transform)) root = null;
    }
}

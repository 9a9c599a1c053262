using Engine;

/// <summary>
/// Script functions named in a widget's settings: found by dotted name in the main state (never compiled from
/// text); a name that finds nothing is logged once.
/// </summary>
static class WidgetScripts
{
    static readonly HashSet<string> s_missing = new();

    public static LuaCallback? Find(string? name, string owner)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var f = LuaClient.Instance?.GetFunction(name, false);
        if (f != null) return f.Callback;
        if (s_missing.Add(name)) Debug.LogError($"{owner}: the script function '{name}' does not exist");
        return null;
    }
}

/// <summary>
/// Dropped on another such item, the item is replaced there by a new object made from <see cref="template"/> in the
/// target's place in <see cref="grid"/>; every release tells the scripts "MSG_DROG_CHANGE_ORVER" (with the placed
/// object's name when one was placed).
/// </summary>
public class UIDragItem : UIDragDropItem
{
    public const string ChangeOverCommand = "MSG_DROG_CHANGE_ORVER";

    public GameObject? template;
    public UIGrid? grid;
    public bool rotatePlacedObject;

    protected override void OnDragDropRelease(GameObject? surface)
    {
        bool hasSurface = surface != null && surface;
        var target = hasSurface ? surface!.GetComponent<UIDragItem>() : null;
        if (target == null || template == null || grid == null)
        {
            if (target != null) Debug.LogError($"UIDragItem '{name}': no template or grid to place on '{target.name}'");
            // every release is told, also one over no object at all
            LuaNotifier.Instance.dispatchCmd(ChangeOverCommand);
            base.OnDragDropRelease(surface);
            return;
        }
        var child = UITools.AddChild(grid.gameObject, template);
        var ct = child.transform;
        ct.localScale = target.transform.localScale;
        child.name = template.name;
        ct.position = UICamera.lastHit.point;
        int s = ct.GetSiblingIndex(), t = target.transform.GetSiblingIndex();
        target.transform.SetSiblingIndex(s + 1);
        ct.SetSiblingIndex(t);
        if (child.GetComponent<UIBoxCollider>() is { } box) box.enabled = true;
        if (child.GetComponent<UIDragScrollView>() is { } dsv) dsv.enabled = true;
        if (rotatePlacedObject) ct.rotation = Quaternion.LookRotation(UICamera.lastHit.normal) * Quaternion.Euler(90f, 0f, 0f);
        grid.repositionNow = true;
        grid.Reposition();
        draggedItems.Remove(this);
        Destroy(gameObject);
        LuaNotifier.Instance.dispatchCmd(ChangeOverCommand, child.name);
    }
}

/// <summary>
/// Dropped on an item of another drop container, the two exchange places ("MSG_DRAG_CHANGE_RANK" 2, item, the item
/// dropped on); taken from outside any container and dropped into one, it goes back and reports the container
/// ("MSG_DRAG_CHANGE_RANK" 1, item, container). Dropped elsewhere it goes home and nothing is told.
/// </summary>
public class UIDragDropExchangeItem : UIDragDropItem
{
    public const string ChangeRankCommand = "MSG_DRAG_CHANGE_RANK";

    protected override void OnDragDropRelease(GameObject? surface)
    {
        if (cloneOnDrag) return;
        if (mButton != null) mButton.isEnabled = true;
        else if (mCollider != null) mCollider.enabled = true;
        bool hasSurface = surface != null && surface;
        var container = hasSurface ? UITools.FindInParents<UIDragDropContainer>(surface) : null;
        var home = mParent;
        bool homeIsContainer = home != null && home.GetComponent<UIDragDropContainer>() != null;
        var t = mTrans!;
        GameObject moved = gameObject;
        if (container != null && homeIsContainer)
        {
            var p = surface!.transform.parent;
            surface.transform.SetParent(home, false);
            surface.transform.localPosition = Vector3.Zero;
            t.SetParent(p, false);
            t.localPosition = Vector3.Zero;
            LuaNotifier.Instance.dispatchCmd(ChangeRankCommand, 2, gameObject, surface);
            UITools.MarkParentAsChanged(gameObject);
            moved = surface;
        }
        else
        {
            t.SetParent(home, false);
            t.localPosition = Vector3.Zero;
            if (container != null) LuaNotifier.Instance.dispatchCmd(ChangeRankCommand, 1, gameObject, container.gameObject);
        }
        UITools.MarkParentAsChanged(moved);
        mParent = t.parent;
        mGrid = UITools.FindInParents<UIGrid>(mParent);
        mTable = UITools.FindInParents<UITable>(mParent);
        if (mDragScrollView != null) Invoke(nameof(EnableDragScrollView), 0.001f);
        UITools.MarkParentAsChanged(gameObject);
        if (hasSurface) UITools.MarkParentAsChanged(surface!);
        if (mTable != null) mTable.repositionNow = true;
        if (mGrid != null) mGrid.repositionNow = true;
        OnDragDropEnd();
    }
}

/// <summary>
/// Dropped on a target tagged "DragBottom" the item moves into it ("MSG_DRAG_CHANGE_RANK" 1, old parent, target);
/// on one tagged "DragTop" the item and the target exchange parents ("MSG_DRAG_CHANGE_RANK" 2, both parents'
/// names). The item's sprite is drawn one higher while it is dragged.
/// </summary>
public class UIDragChangePlaceItem : UIDragDropItem
{
    public const string BottomTag = "DragBottom", TopTag = "DragTop";

    protected override void OnDragDropStart()
    {
        base.OnDragDropStart();
        if (GetComponent<UISprite>() is { } sprite) sprite.depth += 1;
    }

    protected override void OnDragDropRelease(GameObject? surface)
    {
        base.OnDragDropRelease(surface);
        if (GetComponent<UISprite>() is { } sprite) sprite.depth -= 1;
        var t = transform;
        t.localPosition = Vector3.Zero;
        bool hasSurface = surface != null && surface;
        if (hasSurface && surface!.CompareTag(BottomTag))
        {
            var p = t.parent;
            t.SetParent(surface.transform, false);
            t.localPosition = Vector3.Zero;
            LuaNotifier.Instance.dispatchCmd(UIDragDropExchangeItem.ChangeRankCommand, 1, p != null ? p.name : "", surface.name);
        }
        else if (hasSurface && surface!.CompareTag(TopTag))
        {
            var p = t.parent;
            var q = surface.transform.parent;
            surface.transform.SetParent(p, false);
            surface.transform.localPosition = Vector3.Zero;
            t.SetParent(q, false);
            t.localPosition = Vector3.Zero;
            LuaNotifier.Instance.dispatchCmd(UIDragDropExchangeItem.ChangeRankCommand, 2, p != null ? p.name : "", q != null ? q.name : "");
        }
        UITools.MarkParentAsChanged(gameObject);
        if (hasSurface) UITools.MarkParentAsChanged(surface!);
    }
}

/// <summary>
/// Press-and-hold dragging with start and end callbacks: a finger that moves before the hold ends drops the press.
/// A copy dragged from the item tells the item's callbacks, with the item's object. Drag steps are scaled by the
/// orthographic size of the camera above the item.
/// </summary>
public class UIDragDropPressItem : UIDragDropItem
{
    public UIEventListener.VoidDelegate? onPressDragStart;
    public UIEventListener.VoidDelegate? onPressDragEnd;
    public UIDragDropPressItem? mOriginaItem;
    public GameObject? mOriginalObject;
    public Camera? mCamera;
    bool mCameraLooked;

    protected override void OnClone(GameObject original)
    {
        if (UICamera.currentTouch == null) UICamera.currentTouch = mTouch;
        mOriginalObject = original;
        mOriginaItem = original.GetComponent<UIDragDropPressItem>();
    }

    protected override void Update()
    {
        if (restriction == Restriction.PressAndHold && mPressed && !mDragging && mDragStartTime < Time.unscaledTime
            && mTouch != null && (mTouch.totalDelta.X != 0f || mTouch.totalDelta.Y != 0f))
        {
            mPressed = false;
            mTouch = null;
            return;
        }
        base.Update();
    }

    protected override void OnDragDropStart()
    {
        base.OnDragDropStart();
        Tell(onPressDragStart, mOriginaItem != null ? mOriginaItem.onPressDragStart : null);
    }

    protected override void OnDragDropEnd()
    {
        base.OnDragDropEnd();
        Tell(onPressDragEnd, mOriginaItem != null ? mOriginaItem.onPressDragEnd : null);
    }

    void Tell(UIEventListener.VoidDelegate? own, UIEventListener.VoidDelegate? source)
    {
        if (own == null) return;
        if (mOriginaItem != null)
        {
            if (source != null && mOriginalObject != null) source(mOriginalObject);
        }
        else own(gameObject);
    }

    protected override void OnDragDropMove(Vector2 delta)
    {
        if (!mCameraLooked)
        {
            mCameraLooked = true;
            mCamera = UITools.FindInParents<Camera>(transform.parent);
        }
        if (mCamera == null || !mCamera) return;
        base.OnDragDropMove(delta * mCamera.orthographicSize);
    }
}

/// <summary>
/// A drag kept inside a screen rectangle (the screen positions of four markers) that tells a script function at
/// every move; a backdrop shows while it is dragged.
/// </summary>
public class UILuaDropItem : UIDragDropItem
{
    public LuaCallback? DragDropMove;
    public Transform? bg;
    public bool isCross;
    public bool isDrag;
    public UISprite? scope;
    public Vector2 max;
    public Vector2 min;
    public Transform? up, right, left, button;
    public string? luaAndFucName;

    protected override void Start()
    {
        base.Start();
        if (!string.IsNullOrEmpty(luaAndFucName)) DragDropMove = WidgetScripts.Find(luaAndFucName, $"UILuaDropItem '{name}'");
        Measure();
        ShowBg(false);
    }

    protected virtual void OnEnable() => Measure();

    void Measure()
    {
        if (!isCross || scope == null) return;
        var cam = UICamera.mainCamera;
        if (cam == null || up == null || right == null || button == null || left == null) return;
        max = new Vector2(cam.WorldToScreenPoint(right.position).X, cam.WorldToScreenPoint(up.position).Y);
        min = new Vector2(cam.WorldToScreenPoint(left.position).X, cam.WorldToScreenPoint(button.position).Y);
    }

    void ShowBg(bool on)
    {
        if (bg != null && bg) bg.gameObject.SetActive(on);
    }

    protected override void OnDragStart()
    {
        isDrag = true;
        StartDragging();
    }

    protected override void OnDragDropMove(Vector2 delta)
    {
        ShowBg(true);
        if (!isCross) return;
        base.OnDragDropMove(delta);
        DragDropMove?.Call();
    }

    protected override void Update()
    {
        if (!isCross || !isDrag || mTouch == null) return;
        var p = mTouch.pos;
        p.X = MathF.Max(MathF.Min(p.X, max.X), min.X);
        p.Y = MathF.Max(MathF.Min(p.Y, max.Y), min.Y);
        var cam = UICamera.currentCamera ?? UICamera.mainCamera;
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f));
        transform.position = new Vector3(w.X, w.Y, 0f);
    }

    protected override void OnDragDropEnd()
    {
        isDrag = false;
        draggedItems.Remove(this);
        ShowBg(false);
    }

    protected virtual void OnDestroy()
    {
        DragDropMove = null;
        luaAndFucName = null;
    }
}

/// <summary>A left or right swipe (the last drag step beyond <see cref="distance"/>) told to a script function at the next press or release.</summary>
public class UIDragEndTouchLuaFun : MonoBehaviour
{
    public float distance = 1f;
    public string? luaFucName;
    public LuaCallback? UIDrag;
    public bool isRight, isLeft;
    public float moveDistance;

    protected virtual void Start() => UIDrag = WidgetScripts.Find(luaFucName, $"UIDragEndTouchLuaFun '{name}'");

    protected virtual void OnDrag(Vector2 delta)
    {
        isRight = delta.X > distance;
        isLeft = delta.X < -distance;
        moveDistance = delta.X;
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!isLeft && !isRight) return;
        UIDrag?.Call(isRight, moveDistance);
        isLeft = isRight = false;
    }
}

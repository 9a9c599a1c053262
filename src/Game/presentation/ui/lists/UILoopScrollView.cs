/*
 * Shows a long list of rows through a few reused objects that follow the scroll position. Start
 * prepares the panel and the lists, Init sets the row count, and Update runs Validate each frame
 * unless an over-pull has set isDisable. Validate moves items between itemsList, the live rows in
 * order, and itemLoop, the idle queue, and places each new item against its neighbour by their
 * sizes. The bind callback should be set before Init, as an item given a row without one is not
 * filled until RefresScroll runs. Init may come before Start: the count is kept and the first
 * Update after Start acts on it.
 */
using Engine;

/// <summary>The item component of a <see cref="UILoopScrollView"/>: its widget and the row it shows (−1 while idle).</summary>
public class UILoopScrollViewItem : MonoBehaviour
{
    public UIWidget? widget;
    public int dataIndex = -1;
}

/// <summary>
/// A recycled list whose items have their own sizes along the axis: a short run of live items, one per row, edge to
/// edge with <see cref="gapDis"/> between them. Each frame at most one item is added at each end when the end item
/// shows, and at most one removed at each end when two end items have left the view. Pulling more than 60 units
/// beyond the first or last row pauses recycling until the drag ends.
/// </summary>
public class UILoopScrollView : MonoBehaviour
{
    public enum ArrangeDirection
    {
        Left_to_Right = 0,
        Right_to_Left = 1,
        Up_to_Down = 2,
        Down_to_Up = 3,
    }

    public delegate void ItemOnInitializeItem(GameObject item, int dataIndex);

    public delegate void ItemOnUpdate(GameObject item, int dataIndex);

    /// <summary>Idle items kept for reuse; one more returned is destroyed.</summary>
    public const int MaxIdleItems = 5;

    /// <summary>How far (local units) a drag may pull beyond the first or last row before recycling pauses.</summary>
    public const float OverPullLimit = 60f;

    public ItemOnInitializeItem? onInitializeItem;
    public ItemOnUpdate? itemOnUpdate;
    public ArrangeDirection arrangeDirection = ArrangeDirection.Up_to_Down;
    public GameObject? itemTemplate;
    /// <summary>
    /// Null until Start has run; the methods that use it return early or skip their work then.
    /// </summary>
    public List<UILoopScrollViewItem>? itemsList;
    public int datasSize;
    public UIScrollView? scrollView;
    public GameObject? itemParent;
    /// <summary>
    /// Mirrors itemsList[0], as lastItem mirrors the final entry. Code that adds or removes at an
    /// end has to update the matching field too.
    /// </summary>
    public UILoopScrollViewItem? firstItem;
    public UILoopScrollViewItem? lastItem;
    public Vector3 itemStartPos = Vector3.Zero;
    public float gapDis;
    public Queue<UILoopScrollViewItem> itemLoop = new();
    public UIProgressBar? uiScrollbar;
    public UIPanel? panel;
    public float panelHeight;
    /// <summary>
    /// Has two uses: how many children already under itemParent Start takes into the idle queue,
    /// and how many live items RefresData leaves in place.
    /// </summary>
    public int InitMinCount;
    public bool isDisable;

    /// <summary>
    /// Remembers which view was subscribed to, so that OnDestroy detaches from that one even if
    /// scrollView has been reassigned since.
    /// </summary>
    UIScrollView? _subscribed;

    bool Vertical => arrangeDirection is ArrangeDirection.Up_to_Down or ArrangeDirection.Down_to_Up;

    protected virtual void Start()
    {
        if (scrollView is not null)
        {
            _subscribed = scrollView;
            scrollView.onDragFinished += DragFinish;
        }
        if (itemTemplate is null || scrollView is null || itemParent is null)
            Debug.LogError($"UILoopScrollView on '{name}': a property was not assigned in the editor (itemTemplate, scrollView and itemParent are needed)");
        else itemTemplate.SetActive(false);
        if (scrollView is not null) scrollView.movement = Vertical ? UIScrollView.Movement.Vertical : UIScrollView.Movement.Horizontal;
        panel = GetComponent<UIPanel>();
        panelHeight = panel is not null ? panel.GetViewSize().Y : 0f;
        itemsList = new List<UILoopScrollViewItem>();
        if (itemParent is null) return;
        var parent = itemParent.transform;
        for (int i = 0; i < InitMinCount && i < parent.childCount; i++)
        {
            var child = parent.GetChild(i).gameObject;
            var item = child.GetComponent<UILoopScrollViewItem>() ?? child.AddComponent<UILoopScrollViewItem>();
            item.widget = child.GetComponent<UIWidget>();
            child.SetActive(true);
            itemLoop.Enqueue(item);
        }
    }

    protected virtual void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.onDragFinished -= DragFinish;
        _subscribed = null;
    }

    protected virtual void Update()
    {
        if (scrollView is not null && scrollView && scrollView.isDragging)
        {
            float pulled = transform.localPosition.Y - scrollView.pressStartPosition.Y;
            // With row 0 in view, a list pressed at y 0 and dragged to −75 gives pulled = −75,
            // below −60, so recycling pauses; dragging back to −50 in the same drag resumes it.
            if (firstItem is not null && IsVisible(firstItem) && firstItem.dataIndex < 1) isDisable = pulled < -OverPullLimit;
            if (lastItem is not null && IsVisible(lastItem) && lastItem.dataIndex >= datasSize - 1) isDisable = pulled > OverPullLimit;
        }
        if (!isDisable) Validate();
    }

    public void SetOnInitializeItem(ItemOnInitializeItem? callback) => onInitializeItem = callback;

    /// <summary>Sets the row count (live items beyond it are returned) and runs one recycling pass.</summary>
    public void Init(int count)
    {
        if (count < 0)
        {
            Debug.LogError($"UILoopScrollView on '{name}': a row count of {count} is refused; the list is emptied");
            count = 0;
        }
        datasSize = count;
        if (itemsList is not null)
        {
            // rows that no longer exist must not stay bound
            for (int i = itemsList.Count - 1; i >= 0; i--)
            {
                // Live rows 3 to 9 with a count of 7 lose 9, 8 and 7, while 3 to 6 stay without
                // being bound again. Going backwards keeps RemoveAt from shifting entries not yet
                // visited.
                if (itemsList[i].dataIndex < count) continue;
                var item = itemsList[i];
                itemsList.RemoveAt(i);
                PutItemToLoop(item);
            }
            SetEnds();
        }
        Validate();
    }

    void SetEnds()
    {
        firstItem = itemsList!.Count > 0 ? itemsList[0] : null;
        lastItem = itemsList.Count > 0 ? itemsList[^1] : null;
    }

    public void DragFinish() => isDisable = false;

    /// <summary>
    /// An item without a widget, or inside an inactive hierarchy, counts as not visible. With the
    /// whole list hidden no item shows, and Validate then leaves the live rows alone.
    /// </summary>
    public bool IsVisible(UILoopScrollViewItem item) =>
        panel is not null && item.widget is not null && item.widget && item.gameObject.activeInHierarchy && panel.IsVisible(item.widget);

    /// <summary>
    /// Without a widget the size is 0, so a neighbour is placed by the gap and its own half only.
    /// </summary>
    static int Height(UILoopScrollViewItem item) => item.widget is not null && item.widget ? item.widget.height : 0;

    static int Width(UILoopScrollViewItem item) => item.widget is not null && item.widget ? item.widget.width : 0;

    void Bind(UILoopScrollViewItem item, int row)
    {
        if (onInitializeItem is null) return;
        try
        {
            // A callback that throws is logged and the item keeps its row. If the exception
            // escaped, an item just taken from the idle queue would be in neither that queue nor
            // itemsList.
            onInitializeItem(item.gameObject, row);
        }
        catch (Exception e)
        {
            Debug.LogError($"UILoopScrollView on '{name}': binding row {row} failed: {e.Message}");
        }
    }

    bool RowExists(int row) => row >= 0 && row < datasSize;

    /// <summary>
    /// Binding comes before placing because the callback may change the item's size, which the
    /// offsets depend on. The start position is final only for row 0 of an empty list; otherwise
    /// AddToFront or PlaceAfter overwrites it.
    /// </summary>
    void InitItem(UILoopScrollViewItem item, int row)
    {
        item.dataIndex = row;
        Bind(item, row);
        item.transform.localPosition = itemStartPos;
    }

    void AddToFront(UILoopScrollViewItem prior, UILoopScrollViewItem item, int row)
    {
        InitItem(item, row);
        var p = prior.transform.localPosition;
        if (Vertical)
        {
            // Positions are centres, so the distance is the gap plus half of each size: gap 6 with
            // heights 50 and 80 gives 6 + 25 + 40 = 71.
            float offset = gapDis + Height(prior) / 2f + Height(item) / 2f;
            item.transform.localPosition = new Vector3(p.X, arrangeDirection == ArrangeDirection.Down_to_Up ? p.Y - offset : p.Y + offset, p.Z);
        }
        else
        {
            float offset = gapDis + Width(prior) / 2f + Width(item) / 2f;
            item.transform.localPosition = new Vector3(arrangeDirection == ArrangeDirection.Right_to_Left ? p.X + offset : p.X - offset, p.Y, p.Z);
        }
    }

    /// <summary>Binds <paramref name="item"/> to <paramref name="row"/> and places it after <paramref name="back"/>.</summary>
    public void AddToBack(UILoopScrollViewItem back, UILoopScrollViewItem item, int row)
    {
        // A refused row leaves the item untouched. An accepted one is bound and placed only;
        // adding it to itemsList and moving lastItem is left to the caller.
        if (!RowExists(row))
        {
            Debug.LogError($"UILoopScrollView on '{name}': row {row} is outside 0..{datasSize - 1}; not bound");
            return;
        }
        InitItem(item, row);
        PlaceAfter(back, item);
    }

    void PlaceAfter(UILoopScrollViewItem back, UILoopScrollViewItem item)
    {
        var b = back.transform.localPosition;
        if (Vertical)
        {
            float offset = gapDis + Height(back) / 2f + Height(item) / 2f;
            if (arrangeDirection == ArrangeDirection.Down_to_Up) offset = -offset;
            // When the earlier item is inactive its position is not used, and the new one is
            // placed by the offset from the parent's origin.
            item.transform.localPosition = back.gameObject.activeSelf ? new Vector3(b.X, b.Y - offset, b.Z) : new Vector3(0f, -offset, 0f);
        }
        else
        {
            float offset = gapDis + Width(back) / 2f + Width(item) / 2f;
            item.transform.localPosition = new Vector3(arrangeDirection == ArrangeDirection.Right_to_Left ? b.X - offset : b.X + offset, b.Y, b.Z);
        }
    }

    UILoopScrollViewItem CreateItem()
    {
        var copy = Engine.Object.Instantiate(itemTemplate!, itemParent!.transform);
        var item = copy.GetComponent<UILoopScrollViewItem>() ?? copy.AddComponent<UILoopScrollViewItem>();
        item.widget = copy.GetComponent<UIWidget>();
        item.dataIndex = -1;
        copy.SetActive(true);
        return item;
    }

    UILoopScrollViewItem? GetItemFromLoop()
    {
        // Takes the oldest idle item, skipping queued ones that test false, and copies the
        // template when none is left. Null means that a copy was needed but the template or parent
        // is unset; callers then add nothing.
        UILoopScrollViewItem? item = null;
        while (item is null && itemLoop.Count > 0)
        {
            var queued = itemLoop.Dequeue();
            if (queued) item = queued;
        }
        if (item is null)
        {
            if (itemTemplate is null || itemParent is null) return null;
            item = CreateItem();
        }
        var t = item.transform;
        t.SetParent(itemParent!.transform, false);
        t.localScale = Vector3.One;
        item.gameObject.SetActive(true);
        // a copy starts out with the template's panel; it must find the list's
        UITools.MarkParentAsChanged(item.gameObject);
        return item;
    }

    /// <summary>
    /// Callers take the item out of itemsList first, since it may be destroyed here.
    /// </summary>
    void PutItemToLoop(UILoopScrollViewItem item)
    {
        if (itemLoop.Count >= MaxIdleItems)
        {
            Engine.Object.Destroy(item.gameObject);
            return;
        }
        item.dataIndex = -1;
        item.gameObject.SetActive(false);
        itemLoop.Enqueue(item);
    }

    bool StartWithRowZero()
    {
        var item = GetItemFromLoop();
        if (item is null) return false;
        InitItem(item, 0);
        itemsList!.Add(item);
        firstItem = lastItem = item;
        return true;
    }

    /// <summary>One recycling pass: at most one item added or removed at each end.</summary>
    public void Validate()
    {
        if (datasSize == 0 || itemsList is null) return;
        if (itemsList.Count == 0)
        {
            // Only row 0 is made in this pass. Later passes add the following rows one at a time
            // until the last one is out of view.
            StartWithRowZero();
            return;
        }
        if (firstItem is null || lastItem is null) SetEnds();
        bool any = false;
        for (int i = 0; i < itemsList.Count && !any; i++) any = IsVisible(itemsList[i]);
        // With no live row in view there is no telling which end to extend, so nothing changes. It
        // also means that the removals below cannot empty the list.
        if (!any) return;

        if (!IsVisible(firstItem!))
        {
            // One hidden item is kept past the edge. If it went as soon as it was hidden, the row
            // added in one pass would be removed in the next and added again after that.
            if (itemsList.Count >= 2 && !IsVisible(itemsList[1]))
            {
                var gone = itemsList[0];
                itemsList.RemoveAt(0);
                PutItemToLoop(gone);
                firstItem = itemsList[0];
            }
        }
        else if (firstItem!.dataIndex > 0 && RowExists(firstItem.dataIndex - 1) && GetItemFromLoop() is { } front)
        {
            // The item was taken from the queue as the last condition above, so none is lost when
            // an earlier test fails.
            AddToFront(firstItem, front, firstItem.dataIndex - 1);
            itemsList.Insert(0, front);
            firstItem = front;
        }

        if (!IsVisible(lastItem!))
        {
            if (itemsList.Count >= 2 && !IsVisible(itemsList[^2]))
            {
                var gone = itemsList[^1];
                itemsList.RemoveAt(itemsList.Count - 1);
                PutItemToLoop(gone);
                lastItem = itemsList[^1];
            }
        }
        else if (lastItem!.dataIndex < datasSize - 1 && GetItemFromLoop() is { } back)
        {
            InitItem(back, lastItem.dataIndex + 1);
            PlaceAfter(lastItem, back);
            itemsList.Add(back);
            lastItem = back;
        }
    }

    /// <summary>Appends one row: a new item at the end while it would show, else every live row moves on by one.</summary>
    public void AddItem()
    {
        int n = datasSize;
        datasSize = n + 1;
        if (itemsList is null) return;
        if (n == 0 || itemsList.Count == 0)
        {
            if (itemsList.Count == 0) StartWithRowZero();
            return;
        }
        lastItem ??= itemsList[^1];
        float y = lastItem.transform.localPosition.Y, self = transform.localPosition.Y;
        // Tests how far the next row would lie from this transform. With panelHeight 560, gap 6,
        // and a 50-high last item at y −520, the result is 576 with the transform at 0, so no item
        // is added.
        if (MathF.Abs(y - gapDis - Height(lastItem) - self) < panelHeight)
        {
            if (GetItemFromLoop() is not { } item) return;
            InitItem(item, lastItem.dataIndex + 1);
            PlaceAfter(lastItem, item);
            itemsList.Add(item);
            lastItem = item;
            return;
        }
        foreach (var item in itemsList)
        {
            // The objects keep their places and each shows the following row, so a list that ended
            // at row n − 1 now ends at the new row n.
            item.dataIndex++;
            Bind(item, item.dataIndex);
        }
    }

    /// <summary>Redraws every live item (through <see cref="itemOnUpdate"/>, else the bind callback).</summary>
    public void RefresScroll()
    {
        if (itemsList is null) return;
        // Works on a copy because a callback may call Init or AddItem, and changing the list
        // during foreach throws. Items returned to the queue meanwhile carry row −1 and are
        // skipped.
        foreach (var item in itemsList.ToArray())
        {
            if (!RowExists(item.dataIndex)) continue;
            if (itemOnUpdate is not null)
            {
                try
                {
                    itemOnUpdate(item.gameObject, item.dataIndex);
                }
                catch (Exception e)
                {
                    Debug.LogError($"UILoopScrollView on '{name}': redrawing row {item.dataIndex} failed: {e.Message}");
                }
            }
            else Bind(item, item.dataIndex);
        }
    }

    /// <summary>Returns the live items beyond the first <see cref="InitMinCount"/>, from the last one backwards.</summary>
    public void RefresData()
    {
        if (itemsList is null) return;
        // With InitMinCount 4 and seven live items, entries 6, 5 and 4 are returned. A negative
        // count is treated as 0 and empties the list.
        for (int i = itemsList.Count - 1; i >= Math.Max(0, InitMinCount); i--)
        {
            var item = itemsList[i];
            itemsList.RemoveAt(i);
            PutItemToLoop(item);
        }
        if (itemsList.Count > 0) lastItem = itemsList[^1];
        else firstItem = lastItem = null;
    }

    /// <summary>Stacks every child of <see cref="itemParent"/> again from <see cref="itemStartPos"/>, without binding.</summary>
    public void ReSetItemPos()
    {
        // Follows the order of the children under the parent, not itemsList. A child without the
        // item component is passed over and does not serve as a neighbour; sizes are read afresh,
        // so this closes up rows whose height has changed.
        if (itemParent is null) return;
        var parent = itemParent.transform;
        UILoopScrollViewItem? previous = null;
        for (int i = 0; i < parent.childCount; i++)
        {
            var item = parent.GetChild(i).GetComponent<UILoopScrollViewItem>();
            if (item is null) continue;
            if (previous is null) item.transform.localPosition = itemStartPos;
            else PlaceAfter(previous, item);
            previous = item;
        }
    }
}

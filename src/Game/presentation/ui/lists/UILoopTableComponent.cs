using Engine;

/// <summary>
/// A recycled list for the scripts whose items may differ in size: a table layout inside a scroll view keeps
/// <see cref="poolCount"/> + <see cref="cacheNum"/> item objects for any number of rows, each placed after its
/// neighbour by its measured size. Rows can be appended, prepended, redrawn and deleted; the end of a spring motion is
/// reported as a pull-down (at most 8 units beyond the start) or a pull-up.
/// </summary>
public class UILoopTableComponent : MonoBehaviour
{
    public delegate void ItemCreatCall(GameObject item);

    public delegate void ItemUpdateCall(GameObject item, int index);

    public delegate void PullDownFinish();

    public delegate void PullUpFinish();

    /// <summary>How far beyond its start a spring may rest and still count as a pull-down.</summary>
    public const float PullSlack = 8f;

    /// <summary>How far the list's origin moves up when rows are prepended, whatever their number.</summary>
    public const float PrependOffset = 420f;

    public ItemCreatCall? OnItemCreate;
    public ItemUpdateCall? OnItemUpdate;
    public PullDownFinish? OnPullDownFinish;
    public PullUpFinish? OnPullUpFinish;
    public UIScrollView? scrollView;
    public float startPosY;
    public float SpringPosY;
    public UITable? table;
    public UIWidget? widgetItem;
    public UIPanel? panel;
    public SpringPanel? springPanel;
    public GameObject? itemTemplate;
    public UIScrollView.Movement moveType = UIScrollView.Movement.Vertical;
    public UITable.Direction direction = UITable.Direction.Down;
    public int space;
    public int poolCount;
    public bool isInit;
    public int cacheNum = 3;
    public Vector2 padding;
    public int itemCount;
    public TableItemList<TableBaseItem>? itemList;
    public List<TableBaseItem>? scrollItems;
    public int listCount;
    public Vector3 lastPos;
    public int maxIndex;
    public int minIndex;
    public int forwardCacheNum;

    // cached so that scrolling allocates nothing
    UIPanel.OnClippingMoved? _onMove;
    Action<bool, bool>? _move;
    UpdateItemDelegate? _draw;
    SpringPanel.OnFinished? _onSpring;

    int Full => poolCount + cacheNum;

    /// <summary>Shows <paramref name="count"/> rows from row 0.</summary>
    public void RefreshView(int count)
    {
        listCount = Math.Max(0, count);
        if (!Init()) return;
        CreateScrollView();
    }

    bool Init()
    {
        if (isInit) return true;
        if (table == null || scrollView == null || itemTemplate == null)
        {
            Debug.LogError($"UILoopTableComponent on '{name}': a table, a scroll view and an item template are needed");
            return false;
        }
        moveType = table.columns != 0 ? UIScrollView.Movement.Vertical : UIScrollView.Movement.Horizontal;
        widgetItem = itemTemplate.GetComponent<UIWidget>();
        padding = table.padding;
        panel = scrollView.panel ?? scrollView.GetComponent<UIPanel>();
        if (panel == null || widgetItem == null)
        {
            Debug.LogError($"UILoopTableComponent on '{name}': the scroll view needs a panel and the template a widget");
            return false;
        }
        startPosY = scrollView.transform.localPosition.Y;
        springPanel = scrollView.GetComponent<SpringPanel>() ?? scrollView.gameObject.AddComponent<SpringPanel>();
        springPanel.enabled = false;
        HookSpring();
        panel.onClipMove = null;
        direction = table.direction;
        if (moveType == UIScrollView.Movement.Vertical)
            poolCount = Math.Max(poolCount, (int)MathF.Ceiling(panel.height / (widgetItem.height + (int)padding.Y)));
        itemList = new TableItemList<TableBaseItem>(null, this);
        itemList.ResetPos();
        itemList.table = table;
        itemList.panel = panel;
        itemList.scrollView = scrollView;
        itemList.findItemCallBack = FindItemCall;
        itemList.CreateItemPool(itemTemplate, cacheNum + poolCount);
        isInit = true;
        return true;
    }

    // the toolkit's spring clears its finish notification whenever a spring starts: hook it again before each one can end
    void HookSpring()
    {
        if (springPanel == null) return;
        _onSpring ??= OnSpringFinish;
        springPanel.onFinished -= _onSpring;
        springPanel.onFinished += _onSpring;
    }

    void CreateScrollView()
    {
        lastPos = panel!.transform.localPosition;
        scrollItems = itemList!.items;
        if (scrollItems != null) itemList.StoreAllItem();
        else itemList.items = scrollItems = new List<TableBaseItem>();
        itemCount = 0;
        itemList.lastIndex = 0;
        forwardCacheNum = 0;
        FreshItemCount(listCount, false);
        if (!scrollView!.disableDragIfFits) LumoEx.InstallSpringCheck(scrollView, table!, itemTemplate!);
        // after the spring check, so that a spring it starts is reported too
        scrollView.onDragFinished -= HookSpring;
        scrollView.onDragFinished += HookSpring;
        scrollView.onMomentumMove -= HookSpring;
        scrollView.onMomentumMove += HookSpring;
        itemList.StoreQueuePoolItem();
        table!.Reposition();
        scrollView.ResetPosition();
    }

    /// <summary>
    /// The data now has <paramref name="dataCount"/> rows, appended (<paramref name="isUp"/> false) or prepended. Prepended
    /// rows keep the live items' content under their new indexes, and the list's origin moves up by <see cref="PrependOffset"/>.
    /// </summary>
    public void FreshItemCount(int dataCount, bool isUp)
    {
        if (!isInit || itemList == null || scrollItems == null || panel == null) return;
        dataCount = Math.Max(0, dataCount);
        int a = itemCount, oldList = listCount;
        listCount = itemCount = dataCount;
        if (dataCount < Full)
        {
            panel.onClipMove = null;
            itemList.lastIndex = 0;
            maxIndex = itemCount - 1;
            minIndex = 0;
        }
        else
        {
            itemCount = Full;
            if (isUp)
            {
                int s = dataCount - oldList;
                for (int i = 0; i < scrollItems.Count; i++) scrollItems[i].FillItem(listCount, s + i);
                itemList.lastIndex += s;
                maxIndex += s;
                minIndex += s;
            }
            else if (a == 0)
            {
                maxIndex = Full - 1;
                minIndex = 0;
            }
            panel.onClipMove = _onMove ??= OnMoveClipPanel;
        }
        if (isUp) lastPos.Y += PrependOffset;
        for (int index = a; index < itemCount; index++)
        {
            var item = itemList.GetGridItem();
            LumoEx.Place(item, table, this, itemCount, scrollItems);
            item.name = "unit" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            FillItemCall(index, item);
            item.FillItem(listCount, index);
        }
        itemList.datasCount = listCount;
        itemList.itemCount = itemCount;
    }

    /// <summary>Redraws the row when a live item shows it, then stacks the items after it again.</summary>
    public void FreshItemView(int index)
    {
        var item = GetTableItem(index);
        if (item == null) return;
        FillItemCall(index, item);
        ResetTablePosition(index);
    }

    /// <summary>One data row was removed.</summary>
    public void DeleteItemView(int index)
    {
        if (itemList == null || scrollItems == null || panel == null || scrollView == null) return;
        if (listCount == maxIndex + 1)
        {
            if (listCount == itemCount)
            {
                var last = GetTableItem(maxIndex);
                if (last != null)
                {
                    itemList.RecoverItem(last);
                    scrollItems.Remove(last);
                }
                maxIndex--;
                itemCount--;
            }
            else
            {
                Move(false, false);
                itemList.lastIndex--;
            }
        }
        listCount--;
        for (int i = index; i <= maxIndex; i++)
            if (GetTableItem(i) is { } it) FillItemCall(i, it);
        ResetTablePosition(index);
        if (GetTableItem(maxIndex) is { } end && end.widget != null)
        {
            float bottom = end.widget.height - end.transform.localPosition.Y - panel.height;
            var pp = panel.transform.localPosition;
            if (pp.Y > bottom)
            {
                if (bottom > 0) SpringPanel.Begin(scrollView.gameObject, new Vector3(pp.X, bottom, pp.Z), 8f);
                else scrollView.ResetPosition();
                HookSpring();
            }
        }
        scrollView.InvalidateBounds();
    }

    public TableBaseItem? GetTableItem(int index)
    {
        if (scrollItems == null) return null;
        foreach (var it in scrollItems)
            if (it.index == index) return it;
        return null;
    }

    /// <summary>Has the scripts draw an item for a row; a failing draw is logged and the list goes on.</summary>
    public void FillItemCall(int index, TableBaseItem? item)
    {
        if (item == null) return;
        item.itemCount = itemCount;
        if (OnItemUpdate == null) return;
        try
        {
            OnItemUpdate(item.gameObject, index);
        }
        catch (Exception e)
        {
            Debug.LogError($"UILoopTableComponent on '{name}': drawing row {index} failed: {e.Message}");
        }
    }

    public void FindItemCall(GameObject item)
    {
        if (OnItemCreate != null) OnItemCreate(item);
    }

    public float CalItemDistance(Vector3 position) => position.Y + lastPos.Y;

    void OnMoveClipPanel(UIPanel p)
    {
        if (scrollItems == null || scrollItems.Count == 0 || panel == null || itemList == null) return;
        var pos = panel.transform.localPosition;
        float d = direction == UITable.Direction.Down ? lastPos.Y - pos.Y : lastPos.X - pos.X;
        var last = scrollItems[^1];
        int a;
        if (CalItemDistance(last.transform.localPosition) > d) a = Math.Min(last.index + 1, listCount - 1);
        else
        {
            a = 0;
            foreach (var it in scrollItems)
            {
                if (CalItemDistance(it.transform.localPosition) > d) continue;
                a = Math.Max(it.index - 1, 0);
                break;
            }
        }
        LumoEx.Recycle(a, itemList, itemCount, listCount, cacheNum, direction, ref forwardCacheNum, _move ??= Move);
    }

    void Move(bool forward, bool counted)
    {
        _draw ??= (_, index, item) => FillItemCall(index, item);
        LumoEx.MoveOne(scrollItems!, moveType, listCount, ref minIndex, ref maxIndex, ref forwardCacheNum, forward, counted, padding, direction,
            !forward, _draw);
    }

    /// <summary>Stacks the items after a row again under it (vertical lists), by their widget heights.</summary>
    public void ResetTablePosition(int startIndex)
    {
        if (moveType != UIScrollView.Movement.Vertical) return;
        var p = GetTableItem(startIndex);
        if (p == null) return;
        float y0 = p.transform.localPosition.Y;
        for (int i = startIndex + 1; i <= maxIndex; i++)
        {
            var it = GetTableItem(i);
            if (it == null || it.transform.localPosition.Y >= y0) continue;
            var pp = p.transform.localPosition;
            float h = p.widget != null ? p.widget.height : 0f;
            it.transform.localPosition = new Vector3(pp.X, pp.Y - h, pp.Z);
            p = it;
        }
    }

    public void OnSpringFinish()
    {
        if (scrollView == null) return;
        if (scrollView.transform.localPosition.Y <= startPosY + PullSlack) OnPullDownFinish?.Invoke();
        if (scrollView.transform.localPosition.Y > startPosY + PullSlack) OnPullUpFinish?.Invoke();
    }
}

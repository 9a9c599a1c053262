using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// Turns a table layout inside a scroll view into a recycled list in one call: a pool sized to the view, the first
/// items drawn through the caller's delegate, and a handler that carries items from one end to the other as the panel
/// scrolls, measuring each so that items may differ in height.
/// </summary>
public static class LumoEx
{
    public const int CacheNum = 3;

    static bool NotRelease => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    /// <summary>The state of one built list, kept alive by the handlers installed on its panel and scroll view.</summary>
    sealed class ListState<T> where T : TableBaseItem, new()
    {
        public Vector3 lastPos;
        public UIPanel? panel;
        public UITable.Direction direction;
        public UIScrollView.Movement moveType;
        public List<T> scrollItems = new();
        public int listCount;
        public TableItemList<T> scrollItemList = new();
        public int itemCount;
        public Vector2 padding;
        public UpdateItemDelegate? updateItemCall;
        public int cacheNum = CacheNum;
        public UITable? table;
        public GameObject? templateItem;
        // recycling
        public int forwardCacheNum, minIndex, maxIndex;

        public void OnMoveClipPanel(UIPanel p)
        {
            if (panel == null || scrollItems.Count == 0) return;
            var pos = panel.transform.localPosition;
            float d = lastPos.Y - pos.Y;
            if (d == 0f) d = lastPos.X - pos.X;
            if (d > 0 && direction == UITable.Direction.Down) return;
            if (d < 0 && direction == UITable.Direction.Up) return;
            float ad = MathF.Abs(d);
            var last = scrollItems[^1];
            int a;
            if (ad > CalItemDistance(moveType, last.transform.localPosition)) a = Math.Min(last.index + 1, listCount - 1);
            else
            {
                a = 0;
                foreach (var it in scrollItems)
                {
                    if (ad > CalItemDistance(moveType, it.transform.localPosition)) continue;
                    a = Math.Max(it.index - 1, 0);
                    break;
                }
            }
            Recycle(a, scrollItemList, itemCount, listCount, cacheNum, direction, ref forwardCacheNum, _move ??= Move);
        }

        // cached so that scrolling allocates nothing
        Action<bool, bool>? _move;
        UpdateItemDelegate? _draw;

        void Move(bool forward, bool counted) =>
            MoveOne(scrollItems, moveType, listCount, ref minIndex, ref maxIndex, ref forwardCacheNum, forward, counted, padding, direction,
                MeasureMoved(direction, forward), _draw ??= (count, index, item) => Draw(updateItemCall, count, index, item));
    }

    // the anchor is measured when the list grows down and moves forward, else the moved item (the other way up)
    static bool MeasureMoved(UITable.Direction direction, bool forward) => direction == UITable.Direction.Down ? !forward : forward;

    /// <summary>Springs a list that is shorter than its view back to where it was built; one per scroll view.</summary>
    sealed class SpringCheck
    {
        public UIScrollView? view;
        public UIPanel? panel;
        public UITable? table;
        public GameObject? templateItem;
        public Vector3 lastPosX;

        public void Check()
        {
            if (view == null || panel == null || table == null || templateItem == null || !view.canMoveVertically) return;
            var tableBound = UITools.CalculateRelativeWidgetBounds(table.transform);
            var itemBound = UITools.CalculateRelativeWidgetBounds(templateItem.transform, true);
            if (panel.height > tableBound.size.Y + 0.5f * itemBound.size.Y) SpringPanel.Begin(panel.gameObject, lastPosX, 8f);
        }
    }

    static readonly ConditionalWeakTable<UIScrollView, SpringCheck> s_springChecks = new();

    /// <summary>Installs the spring check on a scroll view once; later builds only move its remembered position.</summary>
    internal static void InstallSpringCheck(UIScrollView view, UITable table, GameObject template)
    {
        if (!s_springChecks.TryGetValue(view, out var check))
        {
            check = new SpringCheck { view = view };
            s_springChecks.Add(view, check);
            view.onMomentumMove += check.Check;
            view.onDragFinished += check.Check;
        }
        check.panel = view.panel;
        check.table = table;
        check.templateItem = template;
        check.lastPosX = view.panel != null ? view.panel.transform.localPosition : view.transform.localPosition;
    }

    static bool HasWidget(GameObject? template)
    {
        if (template != null && template.GetComponent<UIWidget>() != null) return true;
        if (NotRelease) Debug.LogError("LumoEx: the item template must carry a widget");
        return false;
    }

    /// <summary>How many items fill the view (the pool beyond the cache); 0 when the template has no widget.</summary>
    public static int Init(UITable table, UIScrollView scrollView, GameObject template)
    {
        if (!HasWidget(template)) return 0;
        var panel = scrollView.panel ?? scrollView.GetComponent<UIPanel>();
        if (panel != null) panel.onClipMove = null;
        var w = template.GetComponent<UIWidget>()!;
        int n = table.columns != 0
            ? (int)MathF.Ceiling(panel!.height / (w.height + (int)table.padding.Y))
            : (int)MathF.Ceiling(panel!.width / (float)w.width);
        return Math.Max(0, n);
    }

    /// <summary>Builds the recycled list from row 0, reusing the list's item objects.</summary>
    public static void CreateScrollView<T>(UITable table, UIScrollView? scrollView, GameObject template, int listCount, TableItemList<T>? list,
        Component? parentUI, int cacheCount, FindItemDelegate? findItemCall, UpdateItemDelegate? updateItemCall) where T : TableBaseItem, new()
    {
        var s = new ListState<T> { table = table, templateItem = template, listCount = listCount, updateItemCall = updateItemCall };
        list ??= new TableItemList<T>(null, parentUI);
        s.scrollItemList = list;
        scrollView ??= UITools.FindInParents<UIScrollView>(table.transform.parent);
        if (scrollView == null)
        {
            if (NotRelease) Debug.LogError("LumoEx: no scroll view among the table's ancestors");
            return;
        }
        s.moveType = table.columns != 0 ? UIScrollView.Movement.Vertical : UIScrollView.Movement.Horizontal;
        s.direction = table.direction;
        s.itemCount = listCount;
        if (!HasWidget(template)) return;
        s.padding = table.padding;
        s.panel = scrollView.panel ?? scrollView.GetComponent<UIPanel>();
        if (s.panel == null) return;
        s.panel.onClipMove = null;
        list.ResetPos();
        list.table = table;
        list.panel = s.panel;
        list.scrollView = scrollView;
        list.findItemCallBack = findItemCall;
        list.CreateItemPool(template, cacheCount + CacheNum);
        if (list.items != null) list.StoreAllItem();
        else list.items = new List<T>();
        s.scrollItems = list.items;
        int full = cacheCount + CacheNum;
        if (listCount >= full)
        {
            s.itemCount = full;
            list.lastIndex = 0;
            s.forwardCacheNum = 0;
            s.minIndex = 0;
            s.maxIndex = s.itemCount - 1;
            s.panel.onClipMove = s.OnMoveClipPanel;
        }
        for (int i = 0; i < s.itemCount; i++)
        {
            var item = list.GetGridItem();
            Place(item, table, parentUI, s.itemCount, s.scrollItems);
            Draw(updateItemCall, listCount, i, item);
            item.FillItem(listCount, i);
        }
        list.datasCount = listCount;
        list.itemCount = full;
        s.lastPos = s.panel.transform.localPosition;
        if (!scrollView.disableDragIfFits)
        {
            s.moveType = scrollView.movement;
            InstallSpringCheck(scrollView, table, template);
        }
        list.StoreQueuePoolItem();
        table.Reposition();
        if (listCount == 1) scrollView.ResetPosition();
    }

    /// <summary>Puts an item handed out by the store under the table, on, and in the live list.</summary>
    internal static void Place<T>(T item, UITable? table, Component? parentUI, int itemCount, List<T> scrollItems) where T : TableBaseItem
    {
        if (table != null) item.transform.SetParent(table.transform, false);
        item.gameObject.SetActive(true);
        item.table = table;
        item.parentUI = parentUI;
        item.itemCount = itemCount;
        scrollItems.Add(item);
    }

    /// <summary>Asks the owner to draw a row; a failing draw is logged and the list goes on.</summary>
    internal static void Draw(UpdateItemDelegate? call, int count, int index, TableBaseItem item)
    {
        if (call == null) return;
        try
        {
            call(count, index, item);
        }
        catch (Exception e)
        {
            Debug.LogError($"LumoEx: drawing row {index} failed: {e.Message}");
        }
    }

    /// <summary>
    /// Carries items towards the target first visible row <paramref name="a"/>; false when nothing was to move.
    /// <paramref name="move"/> moves one item (forward?, counted?).
    /// </summary>
    internal static bool Recycle(int a, ItemListBase list, int itemCount, int listCount, int cacheNum, UITable.Direction direction,
        ref int forwardCacheNum, Action<bool, bool> move)
    {
        int b = list.lastIndex;
        if (a == b) return false;
        if (a + itemCount > listCount)
        {
            if (b + itemCount == listCount) return false;
            a = listCount - itemCount;
        }
        int n = Math.Abs(a - b), f = forwardCacheNum;
        if (a > b)
        {
            if (f > 1)
            {
                while (forwardCacheNum > 1) move(true, true);
                if (forwardCacheNum == 1 && a + itemCount == listCount) move(true, true);
            }
            else if (f == 1 && a + itemCount == listCount) move(true, true);
            for (int i = 0; i < n; i++) move(true, false);
        }
        else
        {
            forwardCacheNum = f - n;
            int t = direction == UITable.Direction.Down ? cacheNum - 1 : cacheNum - 2;
            while ((a >= t && forwardCacheNum < t) || (a < t && forwardCacheNum < 0)) move(false, true);
        }
        list.lastIndex = a;
        return true;
    }

    /// <summary>Moves one item from one end to the other, has it drawn, and places it beside its neighbour.</summary>
    public static void MoveTableItem<T>(List<T> scrollItems, UIScrollView.Movement moveType, int listCount, ref int minIndex, ref int maxIndex,
        ref int forwardCacheNum, bool isTopToBottom, bool isMoveForward, Vector2 padding, UITable.Direction direction, UpdateItemDelegate? fillItemCall)
        where T : TableBaseItem
    {
        if (scrollItems.Count == 0) return;
        MoveOne(scrollItems, moveType, listCount, ref minIndex, ref maxIndex, ref forwardCacheNum, isTopToBottom, isMoveForward, padding, direction,
            MeasureMoved(direction, isTopToBottom), (count, index, item) => Draw(fillItemCall, count, index, item));
    }

    internal static void MoveOne<T>(List<T> scrollItems, UIScrollView.Movement moveType, int listCount, ref int minIndex, ref int maxIndex,
        ref int forwardCacheNum, bool forward, bool counted, Vector2 padding, UITable.Direction direction, bool measureMoved, UpdateItemDelegate draw)
        where T : TableBaseItem
    {
        T p, q;
        int index;
        if (forward)
        {
            p = scrollItems[0];
            q = scrollItems[^1];
            scrollItems.RemoveAt(0);
            scrollItems.Add(p);
            index = maxIndex + 1;
        }
        else
        {
            p = scrollItems[^1];
            q = scrollItems[0];
            scrollItems.RemoveAt(scrollItems.Count - 1);
            scrollItems.Insert(0, p);
            index = minIndex - 1;
        }
        var anchor = q.transform.localPosition;
        draw(listCount, index, p);
        p.FillItem(listCount, index);
        var measured = measureMoved ? p : q;
        var b = UITools.CalculateRelativeWidgetBounds(measured.transform);
        ReSetCellPostion(p, moveType, anchor, forward, b.size.X + padding.X, b.size.Y + padding.Y, direction);
        int step = forward ? 1 : -1;
        maxIndex += step;
        minIndex += step;
        if (counted) forwardCacheNum -= step;
    }

    /// <summary>Places an item one cell after (or before) the anchor position along the movement.</summary>
    public static void ReSetCellPostion<T>(T item, UIScrollView.Movement moveType, Vector3 position, bool forward, float cellWidth, float cellHeight,
        UITable.Direction direction) where T : TableBaseItem
    {
        bool up = direction == UITable.Direction.Up;
        float sign = up == forward ? 1f : -1f;
        float x = item.transform.localPosition.X, y = item.transform.localPosition.Y;
        if (moveType == UIScrollView.Movement.Vertical)
        {
            x = position.X;
            y = position.Y + sign * cellHeight;
        }
        else if (moveType == UIScrollView.Movement.Horizontal)
        {
            x = position.X + sign * cellWidth;
            y = position.Y;
        }
        else return;
        item.transform.localPosition = new Vector3(x, y, 0);
    }

    public static float CalItemDistance(UIScrollView.Movement moveType, Vector3 position) =>
        moveType == UIScrollView.Movement.Horizontal ? MathF.Abs(position.X) : MathF.Abs(position.Y);
}

/// <summary>
/// The chat list of the scripts: a recycled table built by <see cref="LumoEx"/> whose items, once drawn, take the
/// height of their content plus <see cref="space"/>, so that lines of any height stack without gaps.
/// </summary>
public class ChatTableComponent : MonoBehaviour
{
    public delegate void ItemCreatCall(GameObject item);

    public delegate void ItemUpdateCall(int count, int index);

    public ItemCreatCall? OnItemCreate;
    public ItemUpdateCall? OnItemUpdate;
    public UIScrollView? scrollView;
    public UITable? table;
    public GameObject? itemTemplate;
    public int space;
    public int poolCount;
    public TableItemList<TableBaseItem> itemList = new();
    public bool isInit;

    /// <summary>The item being drawn while <see cref="OnItemUpdate"/> runs (the delegate names only its row); none otherwise.</summary>
    public TableBaseItem? drawingItem { get; private set; }

    FindItemDelegate? _find;
    UpdateItemDelegate? _fill;

    /// <summary>Shows <paramref name="count"/> rows from row 0.</summary>
    public void RefreshView(int count)
    {
        if (table == null || itemTemplate == null)
        {
            Debug.LogError($"ChatTableComponent on '{name}': a table and an item template are needed");
            return;
        }
        if (!isInit)
        {
            if (scrollView == null) scrollView = UITools.FindInParents<UIScrollView>(table.transform.parent);
            if (scrollView == null)
            {
                Debug.LogError($"ChatTableComponent on '{name}': no scroll view among the table's ancestors");
                return;
            }
            poolCount = LumoEx.Init(table, scrollView, itemTemplate);
            isInit = true;
        }
        _find ??= FindItemCall;
        _fill ??= FillItemCall;
        LumoEx.CreateScrollView(table, scrollView, itemTemplate, Math.Max(0, count), itemList, this, poolCount, _find, _fill);
    }

    public void FindItemCall(GameObject item)
    {
        if (OnItemCreate != null) OnItemCreate(item);
    }

    /// <summary>Has the scripts draw the row, then sizes the item's root widget to its content plus <see cref="space"/>.</summary>
    public void FillItemCall(int count, int index, TableBaseItem item)
    {
        if (OnItemUpdate != null)
        {
            drawingItem = item;
            try
            {
                OnItemUpdate(count, index);
            }
            catch (Exception e)
            {
                Debug.LogError($"ChatTableComponent on '{name}': drawing row {index} failed: {e.Message}");
            }
            finally
            {
                drawingItem = null;
            }
        }
        var w = item.widget ?? item.GetComponent<UIWidget>();
        if (w == null) return;
        w.enabled = false;
        var b = UITools.CalculateRelativeWidgetBounds(item.transform);
        w.enabled = true;
        w.SetDimensions(w.width, space + (int)b.size.Y);
    }
}

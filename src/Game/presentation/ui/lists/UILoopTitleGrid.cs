/*
 * Shows a long list through a limited window of line objects that are rebound as the panel moves.
 * A binding flattens sections into one padded list, registers their marks, computes line counts,
 * returns the panel to its start and fills the first lines from a pool. From then on each clip
 * movement is turned into a first visible line, and whole lines are carried from one end of the
 * window to the other to match it. Items ask the grid for their gap and title while they are
 * filled, so marks must be registered before the list is bound. The live lines, the two window
 * indexes, the last first-visible line and the cache count describe one window and must change
 * together.
 */
using System.Collections;
using Engine;

/// <summary>
/// The item base a <see cref="UILoopTitleGrid"/> drives: it stores the entry it shows, places itself in its cell and
/// reads the section title of a mark line's first slot.
/// </summary>
public class LoopGridBaseItem : MonoBehaviour
{
    public UILoopTitleGrid? m_grid;
    public IList? m_datas;
    public int m_index;
    public object? m_titleData;
    public UIScrollView.Movement m_moveType = UIScrollView.Movement.Vertical;
    public UIScrollView? m_scrollView;

    public int gridIndex { get; set; }
    public int lineIndex { get; set; }

    /// <summary>The owning grid; setting it also takes the scroll view on the grid's parent and its movement.</summary>
    public UILoopTitleGrid? grid
    {
        get => m_grid;
        set
        {
            m_grid = value;
            // With no grid, or a grid without a parent, the scroll view becomes null and the
            // movement keeps its former value, Vertical by default.
            m_scrollView = value != null ? value.transform.parent?.GetComponent<UIScrollView>() : null;
            if (m_scrollView != null) m_moveType = m_scrollView.movement;
        }
    }

    public Component? handleUI => m_grid != null ? m_grid.handleUI : null;

    /// <summary>
    /// Called by the grid when the component is first added to an object, before FindItem, so that
    /// FindItem can already read the entry. The line and slot are not known yet at that point.
    /// </summary>
    public virtual void SetFirstItemData(IList? datas, int index)
    {
        m_datas = datas;
        m_index = index;
    }

    /// <summary>
    /// Hook for looking up child objects once. It runs after the grid and first entry are set and
    /// is not repeated when a pooled object that already has the component is reused.
    /// </summary>
    public virtual void FindItem() { }

    /// <summary>
    /// Every binding of a slot ends here: the first fill, a line carried by scrolling, and a
    /// refresh. The button registration is removed on each call, so an override that registers a
    /// click must do it after calling this.
    /// </summary>
    public virtual void FillItem(IList? datas, int index, int gridIndex, int lineIndex)
    {
        m_datas = datas;
        m_index = index;
        SetItemPositionByIndex(gridIndex, lineIndex);
        UIEventNotifyHelper.UnRegistUIButton(gameObject);
        m_titleData = null;
        // Only the first slot of a marked line can carry a title, and a title keeps the slot
        // active even without an entry. For an empty section three slots wide, slot 0 stays on for
        // its title while slots 1 and 2 are switched off.
        bool title = lineIndex == 0 && m_grid != null && m_grid.TryGetTitleData(gridIndex, out m_titleData);
        bool entry = datas != null && index >= 0 && index < datas.Count && datas[index] != null;
        gameObject.SetActive(title || entry);
    }

    public void SetItemPositionByIndex(int gridIndex, int lineIndex)
    {
        this.gridIndex = gridIndex;
        this.lineIndex = lineIndex;
        if (m_grid == null) return;
        float s = m_grid.GetSpliteSpaceByIndex(gridIndex);
        if (m_moveType == UIScrollView.Movement.Horizontal)
            transform.localPosition = new Vector3(s + m_grid.cellWidth * gridIndex, -m_grid.cellHeight * lineIndex, 0);
        else if (m_moveType == UIScrollView.Movement.Vertical)
            transform.localPosition = new Vector3(m_grid.cellWidth * lineIndex, -s - m_grid.cellHeight * gridIndex, 0);
    }

    /// <summary>Fills the item again from what it stores; false when its entry no longer exists.</summary>
    public bool UpdateItem()
    {
        // False tells RefreshData that the list has become shorter than this item's index. A null
        // entry inside the list still counts as existing: the slot is filled again and hidden
        // unless it has a title.
        if (m_datas == null || m_datas.Count == 0 || !IsIndexExit()) return false;
        FillItem(m_datas, m_index, gridIndex, lineIndex);
        return true;
    }

    public bool IsIndexExit() => m_datas != null && m_index < m_datas.Count;
}

/// <summary>
/// A long list of entries in a grid of fixed cells inside the toolkit's scroll view, with only a few screens of item
/// objects alive: whole lines are carried from one end to the other as the panel moves and bound to the data line they
/// now show. Fed as a flat list or as sections (key → entries); a section starts on a new line, after a gap of
/// <see cref="m_splitePadding"/> or on a title line of its own. The grid is the direct child of the scroll view's object.
/// </summary>
public class UILoopTitleGrid : UIWidgetContainer
{
    /// <summary>
    /// Lines kept alive beyond those needed to cover the view.
    /// </summary>
    public int m_cacheNum = 3;
    public GameObject? upArrow;
    public GameObject? downArrow;
    public GameObject? itemTemplate;
    public UIDragScrollView? m_scrollViewDrag;
    public int maxPerLine = 1;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public bool asyncLoad = true;
    public int selectIndex = -1;
    /// <summary>
    /// Also selects how sections are laid out: above zero each section starts after a gap of this
    /// size, otherwise its key takes a line of its own in the list.
    /// </summary>
    public float m_splitePadding;
    public int testCount = 100;
    public bool m_enableDestory;
    public bool m_initiated;
    public UIScrollView? m_scrollView;
    /// <summary>
    /// Live lines in data order: the first belongs to line m_minIndex and the last to m_maxIndex.
    /// MoveGridItem must therefore move the line object and step both indexes in the same call.
    /// </summary>
    public readonly List<List<LoopGridBaseItem>> m_items = new();
    public UIPanel? m_panel;
    /// <summary>
    /// Shared by all grids and looked up again once it is destroyed or hidden. It hosts the paced
    /// fill, so the fill does not depend on the grid's own object staying active.
    /// </summary>
    public static UIRoot? m_uiRoot;
    public Vector3 m_panelInitPos;
    public Vector2 m_initOffset;
    public UIScrollView.Movement m_moveType = UIScrollView.Movement.Vertical;
    public Type? m_loopGridType;
    public IList? m_datas;
    public int m_maxArrangeNum;
    public int m_dataArrangeNum;
    public int m_fillCount;
    public int m_floorFillCount;
    public float m_cellHalf;
    public float m_maxDistance;
    public int m_lastDataIndex;
    public int m_maxIndex;
    public int m_minIndex;
    /// <summary>
    /// Live lines held before the first visible one. After each clip movement m_minIndex equals
    /// m_lastDataIndex minus this value, which is normally 0 or 1 and grows only through
    /// RefreshData.
    /// </summary>
    public int m_forwardCacheNum;
    // sorted by insertion: the title maps enumerate marks in the order they were added
    public readonly OrderedDictionary<int, object> m_spTitleDict = new();
    /// <summary>
    /// Maps a mark's data line to its 1-based order of registration. That order doubles as the
    /// number of gaps before the line, so marks must be added from the top down.
    /// </summary>
    public readonly Dictionary<int, int> m_spIndexDict = new();
    /// <summary>
    /// Scroll distances at which each mark's line begins, searched from the end; this too relies on
    /// marks being added in rising order.
    /// </summary>
    public readonly List<float> m_spDistList = new();
    public readonly Dictionary<float, int> m_spIndexDistDict = new();
    /// <summary>
    /// Lines that consist only of padding because their section was empty. Only the layout with
    /// gaps records them.
    /// </summary>
    public readonly HashSet<int> m_allLineDataNull = new();
    public Coroutine? m_addItemTimer;
    /// <summary>
    /// Set once a paced fill has run to its end; later resets then fill in one go until ResetChild
    /// clears it.
    /// </summary>
    public bool m_isNotNeedAsync;
    public Component? handleUI;
    public GameObject? m_poolGo;
    public MG_ObjectPool<GameObject> m_itemCOPool = new();

    UIPanel.OnClippingMoved? _onClipMove;

    static bool NotRelease => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    public float splitePadding => m_splitePadding;

    /// <summary>
    /// Reading this before set-up runs the set-up, because the movement decides which side counts.
    /// AddSplitIndex depends on that: a sectioned binding registers its marks before the flat
    /// binding checks for set-up.
    /// </summary>
    public float cellLength
    {
        get
        {
            if (!m_initiated) InitPosAndScroll();
            return m_moveType == UIScrollView.Movement.Horizontal ? cellWidth : cellHeight;
        }
    }

    float ViewLength => m_panel == null ? 0f : m_moveType == UIScrollView.Movement.Horizontal ? m_panel.GetViewSize().X : m_panel.GetViewSize().Y;

    /// <summary>
    /// Keeps divisions by the line width valid when maxPerLine is zero or negative.
    /// </summary>
    int PerLine => Math.Max(1, maxPerLine);

    // ---- set-up ----------------------------------------------------------------------------------

    /// <summary>Finds the scroll view and panel on the parent and the UI root that hosts the paced fill; false without a UI root.</summary>
    public bool InitPosAndScroll()
    {
        var parent = transform.parent;
        m_scrollView = parent != null ? parent.GetComponent<UIScrollView>() : null;
        if (m_scrollView == null && NotRelease) Debug.LogException(new InvalidOperationException("父节点必须有ScrollView这个组件"));
        m_panel = m_scrollView != null ? m_scrollView.GetComponent<UIPanel>() : null;
        if (m_panel == null && NotRelease) Debug.LogException(new InvalidOperationException("父节点必须有UIPanel这个组件"));
        if (m_scrollView != null)
        {
            // Scroll distances are measured from this position and ResetToBegin returns to it, so
            // set-up has to run while the scroll view rests at its start.
            m_panelInitPos = m_scrollView.transform.localPosition;
            m_moveType = m_scrollView.movement;
        }
        if (m_panel != null) m_initOffset = m_panel.clipOffset;
        EnableDestory();
        if (m_uiRoot == null || !m_uiRoot || !m_uiRoot.gameObject.activeInHierarchy)
        {
            m_uiRoot = UIRoot.list.FirstOrDefault(r => r && r.gameObject.activeInHierarchy);
            if (m_uiRoot == null)
            {
                // the grid stays empty until a root shows; throwing would end the screen script that built it
                Debug.LogError($"UILoopTitleGrid on '{name}': a UI root that is not hidden must exist; the grid is not set up");
                return false;
            }
        }
        if (itemTemplate != null) itemTemplate.SetActive(false);
        if (m_scrollViewDrag == null && parent != null)
        {
            var go = UITools.AddChild(parent.gameObject, "drag_area");
            ModifyDragArea(go.AddComponent<UIDragScrollView>());
            // ModifyDragArea has just stored the new component in m_scrollViewDrag, which is why
            // the field can be used here.
            m_scrollViewDrag!.scrollView = m_scrollView;
        }
        m_initiated = true;
        return true;
    }

    /// <summary>
    /// Makes the next binding, or the next read of cellLength, find the scroll view and panel
    /// again. Titles are dropped here, while gap marks stay until ClearSplit.
    /// </summary>
    public void InvalidatePanel()
    {
        m_initiated = false;
        m_spTitleDict.Clear();
    }

    /// <summary>A grid whose object was never active is switched on once so that the engine reports its destruction.</summary>
    public void EnableDestory()
    {
        // Under an inactive parent, switching the object on would not make it active in the
        // hierarchy, so it is detached for the moment of activation. Its own active flag and its
        // parent are then restored, and the flag below keeps this from happening twice.
        if (!m_enableDestory && !gameObject.activeInHierarchy)
        {
            var parent = transform.parent;
            bool own = gameObject.activeSelf;
            transform.SetParent(null, false);
            gameObject.SetActive(true);
            gameObject.SetActive(own);
            transform.SetParent(parent, false);
        }
        m_enableDestory = true;
    }

    // ---- binding ---------------------------------------------------------------------------------

    /// <summary>Flattens the sections (key order is screen order), registers their marks, binds the list and returns it.</summary>
    public IList CreateScrollView(IDictionary? sections, Type itemType)
    {
        m_allLineDataNull.Clear();
        var list = MakeDictToTitleList(sections, out var marks);
        // The old marks must go before the new ones are added, because a mark's number is taken
        // from the count already registered. The set of empty lines is cleared even earlier, since
        // the flattening refills it.
        ClearSplit();
        foreach (int line in marks) AddSplitIndex(line);
        CreateScrollView(list, itemType);
        return list;
    }

    /// <summary>Binds a flat list (an entry may be none: an empty slot) without touching the marks.</summary>
    public void CreateScrollView(IList? list, Type itemType)
    {
        if (!m_initiated && !InitPosAndScroll()) return;
        if (!typeof(LoopGridBaseItem).IsAssignableFrom(itemType))
        {
            Debug.LogError($"UILoopTitleGrid on '{name}': {itemType.Name} is not a grid item; nothing bound");
            return;
        }
        // The order matters: the counters are zeroed, SlotData computes the line counts from the
        // new list, and ResetToBegin uses those counts and the item type to create the first
        // lines.
        Clear();
        m_loopGridType = itemType;
        SlotData(list);
        ResetToBegin();
    }

    List<object?> MakeDictToTitleList(IDictionary? sections, out List<int> marks)
    {
        var list = new List<object?>();
        marks = new List<int>();
        m_spTitleDict.Clear();
        if (sections == null) return list;
        foreach (DictionaryEntry e in sections)
        {
            // A value that is not a list is treated as an empty section. Both layouts append whole
            // lines, so each section begins at a multiple of the line width.
            var entries = e.Value as IList;
            if (m_splitePadding > 0) AddPlusSplitItems(list, marks, e.Key, entries);
            else AddMinusSplitItems(list, marks, e.Key, entries);
        }
        return list;
    }

    void AddMark(List<int> marks, int line, object key)
    {
        if (!m_spTitleDict.TryAdd(line, key))
        {
            Debug.LogError($"UILoopTitleGrid on '{name}': sections give mark line {line} twice; the section '{key}' keeps no title");
            return;
        }
        marks.Add(line);
    }

    static void Pad(List<object?> list, int count)
    {
        for (int i = 0; i < count; i++) list.Add(null);
    }

    /// <summary>
    /// Entries are padded with nulls to a whole line: 4 entries at 3 per line get 2 nulls and take
    /// 2 lines. An empty section still takes one line of nulls, so its title has a slot to appear
    /// in.
    /// </summary>
    void AddPlusSplitItems(List<object?> list, List<int> marks, object key, IList? entries)
    {
        int p = PerLine, line = list.Count / p;
        AddMark(marks, line, key);
        if (entries == null || entries.Count == 0)
        {
            Pad(list, p);
            m_allLineDataNull.Add(line);
            return;
        }
        foreach (var v in entries) list.Add(v);
        if (entries.Count % p != 0) Pad(list, p - entries.Count % p);
    }

    /// <summary>
    /// The key itself becomes an entry, followed by nulls to fill its line. At 3 per line, a
    /// section of 4 entries gives 3 slots for the title and 6 for the entries, 9 in all or 3 lines;
    /// an empty section keeps just the title line.
    /// </summary>
    void AddMinusSplitItems(List<object?> list, List<int> marks, object key, IList? entries)
    {
        int p = PerLine;
        AddMark(marks, (list.Count + 1) / p, key);
        list.Add(key);
        Pad(list, p - 1);
        if (entries == null || entries.Count == 0) return;
        foreach (var v in entries) list.Add(v);
        if (entries.Count % p != 0) Pad(list, p - entries.Count % p);
    }

    public void ClearSplit()
    {
        m_spIndexDict.Clear();
        m_spDistList.Clear();
        m_spIndexDistDict.Clear();
        // With no marks the walk in GetSpliteSpaceByIndex starts below its stop value and returns
        // 0 at once.
        _lowestMark = int.MaxValue;
    }

    // no mark lies below it: the walk back from a line stops there instead of at line -1
    int _lowestMark = int.MaxValue;

    /// <summary>Registers a section mark at a data line; a line given twice is logged and skipped.</summary>
    public void AddSplitIndex(int line)
    {
        int k = m_spIndexDict.Count + 1;
        if (!m_spIndexDict.TryAdd(line, k))
        {
            Debug.LogError($"UILoopTitleGrid on '{name}': mark line {line} was added twice; the second is skipped");
            return;
        }
        _lowestMark = Math.Min(_lowestMark, line);
        float dist = cellLength * line + m_splitePadding * k;
        m_spDistList.Add(dist);
        m_spIndexDistDict[dist] = k;
    }

    /// <summary>The total gap before a data line.</summary>
    public float GetSpliteSpaceByIndex(int line)
    {
        for (int l = line, stop = Math.Max(-1, _lowestMark); l >= stop; l--)
            if (m_spIndexDict.TryGetValue(l, out int k)) return m_splitePadding * k;
        return 0f;
    }

    /// <summary>The total gap before a scroll distance.</summary>
    public float GetSplitSpaceByDist(float d)
    {
        // The counterpart of GetSpliteSpaceByIndex for distances. With marks at 20 and 640 and a
        // padding of 20, a distance of 10 gives 0, 300 gives 20 and 650 gives 40.
        for (int i = m_spDistList.Count - 1; i >= 0; i--)
            if (m_spDistList[i] <= d) return m_splitePadding * m_spIndexDistDict[m_spDistList[i]];
        return 0f;
    }

    public bool TryGetTitleData(int line, out object? title)
    {
        bool found = m_spTitleDict.TryGetValue(line, out var t);
        title = t;
        return found;
    }

    /// <summary>
    /// Position of the title among the sections, in their order of insertion; a line without a
    /// title gives the number of titles, one past the last valid position.
    /// </summary>
    public int GetTitleIndex(int line)
    {
        int i = m_spTitleDict.IndexOf(line);
        return i < 0 ? m_spTitleDict.Count : i;
    }

    /// <summary>
    /// Returns the line of the section that follows the one marked at this line. For the last
    /// section, or a line without a title, the result is false and next repeats the line passed in.
    /// </summary>
    public bool TryGetNextTitleData(int line, out int next)
    {
        int i = m_spTitleDict.IndexOf(line);
        if (i < 0 || i + 1 >= m_spTitleDict.Count)
        {
            next = line;
            return false;
        }
        next = m_spTitleDict.GetAt(i + 1).Key;
        return true;
    }

    public bool CheckAllLineDataNull(int line) => m_allLineDataNull.Contains(line);

    public void RegistHandleUIClass(Component? ui) => handleUI = ui;

    /// <summary>
    /// Resets only the state of the current binding. Marks, titles and live items stay; the items
    /// go back to the pool when the next fill begins.
    /// </summary>
    public void Clear()
    {
        m_datas = null;
        m_maxArrangeNum = m_dataArrangeNum = m_fillCount = m_floorFillCount = 0;
        m_cellHalf = m_maxDistance = 0f;
        m_lastDataIndex = m_maxIndex = m_minIndex = m_forwardCacheNum = 0;
    }

    void SlotData(IList? list)
    {
        if (list == null)
        {
            if (NotRelease) Debug.LogException(new ArgumentNullException(nameof(list), "绑定数据不能为空"));
            // an empty grid, not a null dereference halfway through the binding
            list = new List<object?>();
        }
        m_datas = list;
        if (itemTemplate == null && NotRelease) Debug.LogException(new InvalidOperationException("模板不能为空"));
        float l = cellLength, v = ViewLength;
        m_dataArrangeNum = (list.Count + PerLine - 1) / PerLine;
        // A view of 900 with cells of 200 needs 5 lines to be covered but holds only 4 whole ones.
        // With 3 cached lines, 23 entries at 3 per line make 8 data lines, and min(8, 5 + 3) = 8
        // lines are kept alive.
        m_fillCount = l > 0 ? (int)MathF.Ceiling(v / l) : 0;
        m_floorFillCount = l > 0 ? (int)MathF.Floor(v / l) : 0;
        m_cellHalf = 0.5f * l;
        m_maxArrangeNum = Math.Min(m_dataArrangeNum, m_fillCount + m_cacheNum);
        // The distance from which the down arrow is hidden, a twentieth of a cell short of the
        // end. Without marks, 8 lines of 200 in a view of 900 give 1590 - 900 = 690 instead of
        // 700.
        m_maxDistance = l * (m_dataArrangeNum - 0.05f) + m_splitePadding * m_spIndexDict.Count - v;
        CreateItemPool();
    }

    void CreateItemPool()
    {
        // One pool serves all later bindings until ResetChild; the second test catches a pool
        // object that has been destroyed.
        if (m_poolGo != null && m_poolGo) return;
        var parent = transform.parent != null ? transform.parent.gameObject : gameObject;
        m_poolGo = UITools.AddChild(parent, "pool");
        m_poolGo.transform.localScale = Vector3.Zero;
        m_itemCOPool.Init(1, CreateItemGO, InitPooled);
    }

    GameObject CreateItemGO()
    {
        var go = itemTemplate != null ? Instantiate(itemTemplate) : new GameObject("item");
        go.SetActive(false);
        return go;
    }

    void InitPooled(GameObject go)
    {
        if (go == null || !go) return;
        go.SetActive(false);
        if (m_poolGo != null && m_poolGo) go.transform.SetParent(m_poolGo.transform, false);
    }

    // ---- filling ---------------------------------------------------------------------------------

    /// <summary>Back to the first line: arrows, drag-back, the recycling handler, then the fill (paced the first time).</summary>
    public void ResetToBegin()
    {
        if (m_scrollView == null || m_panel == null) return;
        // the move back must not recycle the old lines
        m_panel.onClipMove = null;
        m_scrollView.DisableSpring();
        m_scrollView.transform.localPosition = m_panelInitPos;
        m_panel.clipOffset = m_initOffset;
        if (upArrow != null)
        {
            upArrow.SetActive(false);
            UIEventNotifyHelper.RegistUIButton(upArrow, _ => UpArrowClick());
        }
        if (downArrow != null)
        {
            // Compares with the whole lines that fit, so the arrow also shows when the last line
            // is only partly visible.
            downArrow.SetActive(m_floorFillCount < m_dataArrangeNum);
            UIEventNotifyHelper.RegistUIButton(downArrow, _ => DownArrowClick());
        }
        m_scrollView.onMomentumMove = null;
        m_scrollView.onDragFinished = null;
        // When the lines do not cover the view but dragging is still allowed, the end of a drag
        // springs the panel back to its start.
        if (!m_scrollView.disableDragIfFits && m_dataArrangeNum < m_fillCount)
        {
            m_scrollView.onMomentumMove = OnMoveBack;
            m_scrollView.onDragFinished = OnMoveBack;
        }
        m_maxIndex = m_maxArrangeNum - 1;
        m_minIndex = 0;
        m_lastDataIndex = 0;
        _onClipMove ??= OnClipMove;
        m_panel.onClipMove = _onClipMove;
        m_scrollView.DisableSpring();
        if (m_isNotNeedAsync || !asyncLoad)
        {
            AddItems();
            return;
        }
        // A fill still running must stop first, or two fills would add items to the same lines. If
        // no coroutine can be started, the items are created at once.
        if (m_addItemTimer != null && m_uiRoot != null && m_uiRoot) m_uiRoot.StopCoroutine(m_addItemTimer);
        m_addItemTimer = m_uiRoot != null && m_uiRoot ? m_uiRoot.StartCoroutine(AddItemsAsync()) : null;
        if (m_addItemTimer == null) AddItems();
    }

    public void StoreAllItem()
    {
        foreach (var line in m_items)
            foreach (var item in line)
                if (item != null && item) m_itemCOPool.Store(item.gameObject);
        m_items.Clear();
    }

    void AddItems()
    {
        StoreAllItem();
        int count = m_datas?.Count ?? 0;
        for (int g = 0; g < m_maxArrangeNum; g++)
            for (int j = 0; j < maxPerLine && g * maxPerLine + j < count; j++)
                Line(g).Add(AddOneItem(g, j));
    }

    IEnumerator AddItemsAsync()
    {
        StoreAllItem();
        // Dragging is off during the fill because m_maxIndex already counts all planned lines
        // while m_items holds only those created so far; carrying lines in that state would break
        // their match.
        SetDragOn(false);
        int count = m_datas?.Count ?? 0;
        for (int g = 0; g < m_maxArrangeNum; g++)
        {
            for (int j = 0; j < maxPerLine && g * maxPerLine + j < count; j++)
            {
                // a grid destroyed (or rebound) while it fills stops filling
                if (this == null || !this) yield break;
                Line(g).Add(AddOneItem(g, j));
                yield return null;
                if (this == null || !this) yield break;
            }
        }
        SetDragOn(true);
        // Reached only by a complete fill, so an interrupted one leaves the next reset paced as
        // well.
        m_isNotNeedAsync = true;
        m_addItemTimer = null;
    }

    void SetDragOn(bool on)
    {
        if (m_scrollViewDrag != null && m_scrollViewDrag) m_scrollViewDrag.gameObject.SetActive(on);
    }

    List<LoopGridBaseItem> Line(int g)
    {
        while (m_items.Count <= g) m_items.Add(new List<LoopGridBaseItem>());
        return m_items[g];
    }

    LoopGridBaseItem AddOneItem(int g, int j)
    {
        var go = m_itemCOPool.GetObject();
        int index = g * maxPerLine + j;
        var item = (LoopGridBaseItem?)go.GetComponent(m_loopGridType!);
        // A missing component marks an object's first use with this item type. The grid is set
        // first because the item needs it for its position and title.
        if (item == null)
        {
            item = (LoopGridBaseItem)go.AddComponent(m_loopGridType!);
            item.grid = this;
            item.SetFirstItemData(m_datas, index);
            item.FindItem();
        }
        go.transform.SetParent(transform, false);
        go.transform.localScale = Vector3.One;
        // Activation comes before FillItem because FillItem has the last word and switches empty
        // slots off again.
        go.SetActive(true);
        item.FillItem(m_datas, index, g, j);
        return item;
    }

    protected virtual void OnDestroy()
    {
        // The fill runs on the UI root and would outlive this object, so it is stopped here. An
        // override has to call this base method.
        if (m_addItemTimer != null && m_uiRoot != null && m_uiRoot) m_uiRoot.StopCoroutine(m_addItemTimer);
        m_addItemTimer = null;
        // The handler is removed only while it is still this grid's own, so another owner's
        // handler on the same panel survives.
        if (m_panel != null && _onClipMove != null && m_panel.onClipMove == _onClipMove) m_panel.onClipMove = null;
    }

    // ---- recycling -------------------------------------------------------------------------------

    void OnClipMove(UIPanel panel)
    {
        if (m_scrollView == null) return;
        var pos = m_scrollView.transform.localPosition;
        float dy = m_panelInitPos.Y - pos.Y, dx = m_panelInitPos.X - pos.X;
        float distance = dy != 0f ? dy : dx;
        // Scrolling onwards raises y in a vertical list and lowers x in a horizontal one, so its
        // distance is negative or positive respectively. The opposite sign means the panel is
        // pulled before its start, where no line needs to be carried.
        if (distance > 0 && m_moveType == UIScrollView.Movement.Vertical) return;
        if (distance < 0 && m_moveType == UIScrollView.Movement.Horizontal) return;
        int a = CalDistance(distance);
        if (a == m_lastDataIndex) return;
        if (a + m_fillCount >= m_dataArrangeNum) a = m_dataArrangeNum - m_fillCount;
        int n = Math.Abs(a - m_lastDataIndex), f = m_forwardCacheNum;
        if (a > m_lastDataIndex)
        {
            // Spare lines above the view are used up first until one is left. That one goes too
            // when the window would then end exactly on the last data line: with 20 lines, 8 live
            // and a = 12, the live lines become 12 to 19.
            if (f > 1)
            {
                while (m_forwardCacheNum > 1) MoveGridItem(true, true);
                if (m_forwardCacheNum == 1 && a + m_maxArrangeNum == m_dataArrangeNum) MoveGridItem(true, true);
            }
            else if (f == 1 && a + m_maxArrangeNum == m_dataArrangeNum) MoveGridItem(true, true);
            for (int i = 0; i < n; i++) MoveGridItem(true, false);
        }
        else if (a < m_lastDataIndex)
        {
            m_forwardCacheNum = f - n;
            while (m_forwardCacheNum <= 0 && !(a <= 0 && m_forwardCacheNum == 0)) MoveGridItem(false, true);
        }
        m_lastDataIndex = a;
    }

    /// <summary>The first visible data line for a scroll distance; shows or hides the arrows on the way.</summary>
    public int CalDistance(float distance)
    {
        FixBoxPostion();
        float d = MathF.Abs(distance), dd = d;
        if (m_splitePadding != 0f)
        {
            float g = GetSplitSpaceByDist(d);
            dd = g > 0 ? d - g : 0f;
        }
        float l = cellLength;
        int a = l > 0 ? (int)MathF.Floor(dd / l) : 0;
        ShowArrow(a, d);
        return a;
    }

    void ShowArrow(int a, float d)
    {
        // On the first line the up arrow already appears after half a cell, for example at 100
        // with cells of 200.
        int shown = a == 0 && d >= m_cellHalf ? 1 : a;
        if (upArrow != null) upArrow.SetActive(shown > 0);
        if (downArrow != null) downArrow.SetActive(d < m_maxDistance);
    }

    void MoveGridItem(bool forward, bool counted)
    {
        if (m_items.Count == 0) return;
        List<LoopGridBaseItem> line;
        int t;
        if (forward)
        {
            line = m_items[0];
            m_items.RemoveAt(0);
            m_items.Add(line);
            t = m_maxIndex + 1;
        }
        else
        {
            line = m_items[^1];
            m_items.RemoveAt(m_items.Count - 1);
            m_items.Insert(0, line);
            t = m_minIndex - 1;
        }
        int count = m_datas?.Count ?? 0;
        for (int j = 0; j < line.Count; j++)
        {
            int index = t * maxPerLine + j;
            // Slots outside the list keep their old entry and place, while the line order and
            // indexes still advance. A later move in the other direction takes these same lines
            // back and binds them to the lines they had left.
            if (index < 0 || index >= count) break;
            line[j].FillItem(m_datas, index, t, j);
        }
        int step = forward ? 1 : -1;
        m_maxIndex += step;
        m_minIndex += step;
        // Carrying a line down uses up one spare line above the view; carrying one up adds one.
        if (counted) m_forwardCacheNum -= step;
    }

    // ---- jumps and refresh -----------------------------------------------------------------------

    /// <summary>Scrolls to the line that holds a 0-based entry index: line floor(index / maxPerLine).</summary>
    public void MoveToIndex(int index) => MoveRelative(Math.Max(0, index) / PerLine);

    /// <summary>Scrolls by whole cells so that the target line becomes the first visible one (section gaps not counted).</summary>
    public void MoveRelative(int target)
    {
        if (m_scrollView == null) return;
        // a target past the last page would leave the view beyond the content: the drag area that follows the view
        // keeps the content's bounds around it, so the bounds check below cannot bring it back
        target = Math.Clamp(target, 0, Math.Max(0, m_dataArrangeNum - m_fillCount));
        m_scrollView.DisableSpring();
        if (m_scrollView.canMoveVertically) m_scrollView.MoveRelative(new Vector3(0, cellHeight * (target - m_lastDataIndex), 0));
        else m_scrollView.MoveRelative(new Vector3(cellWidth * (m_lastDataIndex - target), 0, 0));
        m_scrollView.InvalidateBounds();
        m_scrollView.RestrictWithinBounds(true);
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    public void UpArrowClick() => MoveRelative(m_lastDataIndex - 1);

    public void DownArrowClick() => MoveRelative(m_lastDataIndex + 1);

    /// <summary>Re-binds the live items after entries of the bound list changed.</summary>
    public void RefreshData()
    {
        int count = m_datas?.Count ?? 0;
        int a = (count + PerLine - 1) / PerLine;
        // A full reset is needed when the grid no longer handles the panel's movement, or when the
        // data has too few lines for a complete window. Otherwise the live items are refilled
        // where they stand and the scroll position is kept.
        if (m_panel == null || _onClipMove == null || m_panel.onClipMove != _onClipMove || a < m_fillCount + m_cacheNum)
        {
            ResetToBegin();
            return;
        }
        m_dataArrangeNum = a;
        for (int g = m_items.Count - 1; g >= 0; g--)
        {
            var line = m_items[g];
            for (int j = line.Count - 1; j >= 0; j--)
            {
                if (line[j].UpdateItem()) continue;
                m_forwardCacheNum += 1 - m_cacheNum;
                MoveRelative((int)MathF.Ceiling(Math.Max(0, count - m_fillCount * maxPerLine) / (float)PerLine));
                m_forwardCacheNum += m_cacheNum - 1;
            }
        }
    }

    // ---- drag area and spring-back ---------------------------------------------------------------

    public void ModifyDragArea(UIDragScrollView ds)
    {
        var go = ds.gameObject;
        var w = go.GetComponent<UIWidget>() ?? go.AddComponent<UIWidget>();
        w.depth = -100;
        w.SetDimensions(2, 2);
        var box = go.GetComponent<UIBoxCollider>() ?? go.AddComponent<UIBoxCollider>();
        if (m_panel == null) InitPosAndScroll();
        if (m_panel != null)
        {
            var size = m_panel.GetViewSize();
            box.size = new Vector3(size.X, size.Y, box.size.Z);
        }
        // Must be stored before the call below, which positions the area through this field.
        m_scrollViewDrag = ds;
        FixBoxPostion();
    }

    public void FixBoxPostion()
    {
        if (m_scrollViewDrag == null || !m_scrollViewDrag || m_panel == null) return;
        if (m_scrollViewDrag.GetComponent<UIBoxCollider>() == null) return;
        var clip = m_panel.baseClipRegion;
        var off = m_panel.clipOffset;
        // The panel's clip offset changes as it scrolls, so the area is moved by the same offset
        // to stay over the visible region. CalDistance repeats this whenever it works out a line.
        m_scrollViewDrag.transform.localPosition = new Vector3(clip.X + off.X, clip.Y + off.Y, 0);
    }

    void OnMoveBack()
    {
        if (m_panel == null)
        {
            if (NotRelease) Debug.LogException(new InvalidOperationException("UILoopTitleGrid: the scroll view has no panel"));
            return;
        }
        SpringPanel.Begin(m_panel.gameObject, m_panelInitPos, 8f);
    }

    /// <summary>Releases everything: the pool object, every pooled and live item, the drag forwarder.</summary>
    public void ResetChild()
    {
        // The fill is stopped first so that it cannot create items while they are being destroyed.
        if (m_addItemTimer != null && m_uiRoot != null && m_uiRoot) m_uiRoot.StopCoroutine(m_addItemTimer);
        m_addItemTimer = null;
        for (var it = m_itemCOPool.GetIter(); it.MoveNext();)
            if (it.Current) Destroy(it.Current);
        m_itemCOPool.Clear();
        if (m_poolGo != null && m_poolGo) Destroy(m_poolGo);
        m_poolGo = null;
        // Live items are children of the grid, not of the pool object, so they have to be
        // destroyed separately.
        foreach (var line in m_items)
            foreach (var item in line)
                if (item != null && item) Destroy(item.gameObject);
        m_items.Clear();
        m_allLineDataNull.Clear();
        m_datas = null;
        m_isNotNeedAsync = false;
        if (m_scrollViewDrag != null && m_scrollViewDrag) Destroy(m_scrollViewDrag.gameObject);
        m_scrollViewDrag = null;
    }

    // ---- demonstration fills ---------------------------------------------------------------------

    public void Execute()
    {
        // A flat binding leaves marks alone, so those of an earlier sectioned fill must be cleared
        // by hand.
        ClearSplit();
        CreateScrollView(Enumerable.Range(0, testCount).Cast<object?>().ToList(), typeof(LoopGridBaseItem));
    }

    public void ExecuteSplit()
    {
        if (NotRelease) Debug.Log("偶数所需cell长度将不一样");
        ClearSplit();
        int lines = (testCount + PerLine - 1) / PerLine;
        // Marks every second line before binding: 100 entries at one per line give marks at 0, 2
        // and so on to 98, 50 gaps in all.
        for (int l = 0; l < lines; l += 2) AddSplitIndex(l);
        CreateScrollView(Enumerable.Range(0, testCount).Cast<object?>().ToList(), typeof(LoopGridBaseItem));
    }

    public void ExecuteDict()
    {
        var d = new Dictionary<int, List<int>>();
        for (int k = 0; k < testCount; k++) d[k] = new List<int> { 0, 1, 2, 3, 4, 5 };
        CreateScrollView(d, typeof(LoopGridBaseItem));
    }

    public void ExecuteDataCountChange()
    {
        // Shortens the bound list itself, so the list must allow removal. RefreshData then has to
        // cope with live items whose entries are gone.
        if (m_datas == null) return;
        while (m_datas.Count > 51) m_datas.RemoveAt(m_datas.Count - 1);
        RefreshData();
    }

    public void Test() => EnableDestory();
}

using System.Collections;
using Engine;

/// <summary>An item object of a recycled table was created.</summary>
public delegate void FindItemDelegate(GameObject item);

/// <summary>An item is about to show data row <paramref name="index"/> of <paramref name="count"/>.</summary>
public delegate void UpdateItemDelegate(int count, int index, TableBaseItem item);

/// <summary>The item base of the recycled tables: its creation number, the row it shows, its widget and owner.</summary>
public class TableBaseItem : MonoBehaviour
{
    public int ID;
    public IList? m_datas;
    public int m_index;
    public UITable? m_table;
    public UIWidget? widget { get; set; }
    public int itemCount { get; set; }
    public Component? parentUI { get; set; }

    public int index
    {
        get => m_index;
        set => m_index = value;
    }

    public UITable? table
    {
        get => m_table;
        set => m_table = value;
    }

    public virtual void FindItem() => widget = GetComponent<UIWidget>();

    public virtual void FillItem(IList? datas, int index)
    {
        m_datas = datas;
        m_index = index;
        UIEventNotifyHelper.UnRegistUIButton(gameObject);
    }

    public virtual void FillItem(int count, int index)
    {
        m_index = index;
        UIEventNotifyHelper.UnRegistUIButton(gameObject);
    }

    public void UpdateItem()
    {
        if (m_datas != null && m_datas.Count > 0) FillItem(m_datas, m_index);
    }

    public U? GetBaseUI<U>() where U : class => parentUI as U;
}

/// <summary>What every recycled table's item store keeps: its data, owner, scroll view and the start positions.</summary>
public class ItemListBase
{
    public IList? datas { get; set; }
    public int datasCount { get; set; }
    public Component? parentUI { get; set; }
    public UIScrollView? scrollView { get; set; }
    public Transform? m_itemPool;
    public GameObject? m_itemTemplate;
    public int m_selectIndex = -1;
    public bool m_isNotSelectEmpty = true;
    public int m_lastIndex;
    public int m_itemCount;
    public bool m_isFull;
    public UIPanel? m_panel;
    public Vector3 m_initScrollPos;
    public Vector2 m_initOffset;
    public Vector3 m_preContainerPos;

    public GameObject? itemTemplate => m_itemTemplate;

    public int selectIndex
    {
        get => m_selectIndex;
        set => m_selectIndex = value;
    }

    public bool isNotSelectEmpty
    {
        get => m_isNotSelectEmpty;
        set => m_isNotSelectEmpty = value;
    }

    public int lastIndex
    {
        get => m_lastIndex;
        set => m_lastIndex = value;
    }

    public Vector3 initScrollPos => m_initScrollPos;

    /// <summary>The list's clipping panel; a new one has its position and clip offset recorded as the start.</summary>
    public UIPanel? panel
    {
        get => m_panel;
        set
        {
            if (ReferenceEquals(m_panel, value)) return;
            m_panel = value;
            if (value == null) return;
            m_initScrollPos = value.transform.localPosition;
            m_initOffset = value.clipOffset;
        }
    }
}

/// <summary>
/// The item store of one recycled table: item objects made from a template and numbered, idle ones parked under a
/// "pool" object, items set aside in order (handed out again first), and the start positions to go back to.
/// </summary>
public class TableItemList<T> : ItemListBase where T : TableBaseItem, new()
{
    public List<T>? items { get; set; }
    public UITable? m_table;
    public FindItemDelegate? findItemCallBack;
    public readonly MG_ObjectPool<T> m_itemCOPool = new();
    public readonly LinkedList<T> m_itemQueuePool = new();
    public int idCount;

    public TableItemList() : this(null, null) { }

    public TableItemList(List<T>? items, Component? parentUI)
    {
        m_selectIndex = -1;
        m_isNotSelectEmpty = true;
        this.items = items;
        this.parentUI = parentUI;
    }

    public UITable? table
    {
        get => m_table;
        set
        {
            if (ReferenceEquals(m_table, value)) return;
            m_table = value;
            if (value != null) m_preContainerPos = value.transform.localPosition;
        }
    }

    public int itemCount
    {
        get => m_itemCount;
        set
        {
            m_itemCount = value;
            m_isFull = IsItemFull();
        }
    }

    public int Length => items?.Count ?? 0;

    /// <summary>The last live item showing the row; none when no item does.</summary>
    public T? this[int index]
    {
        get
        {
            if (items == null) return null;
            for (int i = items.Count - 1; i >= 0; i--)
                if (items[i].index == index) return items[i];
            return null;
        }
    }

    public bool IsItemFull() => items != null && (datas?.Count ?? datasCount) >= m_itemCount;

    /// <summary>Makes the pool once: the "pool" object under the panel and <paramref name="poolNum"/> items, each reported.</summary>
    public void CreateItemPool(GameObject? template, int poolNum)
    {
        if (m_itemPool != null && m_itemPool) return;
        m_itemTemplate = template;
        var host = m_panel != null ? m_panel.gameObject : m_table?.gameObject;
        var pool = host != null ? UITools.AddChild(host, "pool") : new GameObject("pool");
        pool.transform.localPosition = Vector3.Zero;
        pool.transform.localScale = Vector3.One;
        m_itemPool = pool.transform;
        idCount = 0;
        m_itemCOPool.Init(poolNum, CreateItemGO, Init);
    }

    T CreateItemGO()
    {
        var go = m_itemTemplate != null ? Engine.Object.Instantiate(m_itemTemplate) : new GameObject("item");
        var item = go.AddComponent<T>();
        go.transform.SetParent(m_itemPool, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        go.SetActive(false);
        item.ID = idCount;
        item.FindItem();
        if (findItemCallBack != null)
        {
            try
            {
                findItemCallBack(go);
            }
            catch (Exception e)
            {
                Debug.LogError($"TableItemList: reporting the new item {item.ID} failed: {e.Message}");
            }
        }
        idCount++;
        return item;
    }

    void Init(T item)
    {
        if (item == null || !item) return;
        item.gameObject.SetActive(false);
        Park(item);
    }

    void Park(T item)
    {
        var t = item.transform;
        t.SetParent(m_itemPool, false);
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
    }

    /// <summary>An item set aside first, else one from the pool (created when the pool is empty).</summary>
    public T GetGridItem()
    {
        if (m_itemQueuePool.First is { } first)
        {
            m_itemQueuePool.RemoveFirst();
            return first.Value;
        }
        return m_itemCOPool.GetObject();
    }

    /// <summary>Sets every live item aside, the most recently created first; they stay switched on.</summary>
    public void StoreAllItem()
    {
        if (items == null) return;
        items.Sort((a, b) => b.ID.CompareTo(a.ID));
        foreach (var item in items)
        {
            if (item == null || !item) continue;
            item.transform.SetParent(m_itemPool, false);
            m_itemQueuePool.AddLast(item);
        }
        items.Clear();
    }

    public void RecoverItem(T? item)
    {
        if (item == null || !item) return;
        item.transform.SetParent(m_itemPool, false);
        item.gameObject.SetActive(false);
        m_itemQueuePool.AddLast(item);
    }

    /// <summary>Returns the items set aside to the pool, so that the queue's first ends on top.</summary>
    public void StoreQueuePoolItem()
    {
        for (var n = m_itemQueuePool.Last; n != null; n = n.Previous)
            if (n.Value != null && n.Value) m_itemCOPool.Store(n.Value);
        m_itemQueuePool.Clear();
    }

    public void Clear()
    {
        if (items != null) StoreAllItem();
        datas = null;
        m_itemCount = 0;
        idCount = 0;
        m_isFull = false;
        findItemCallBack = null;
    }

    /// <summary>Redraws every live item in place; false when the list is not full or no item lives.</summary>
    public bool RefreshTable()
    {
        if (m_table == null || !m_isFull || !IsItemFull()) return false;
        var view = UITools.FindInParents<UIScrollView>(m_table.transform.parent);
        var tablePos = m_table.transform.localPosition;
        var viewPos = view != null ? view.transform.localPosition : Vector3.Zero;
        foreach (var item in items!) item.UpdateItem();
        m_table.transform.localPosition = tablePos;
        if (view != null) view.transform.localPosition = viewPos;
        m_table.Reposition();
        return items!.Count > 0;
    }

    public void ResetPos()
    {
        if (m_panel == null) return;
        if (scrollView != null) scrollView.transform.localPosition = m_initScrollPos;
        else m_panel.transform.localPosition = m_initScrollPos;
        m_panel.clipOffset = m_initOffset;
        if (m_table != null) m_table.transform.localPosition = m_preContainerPos;
    }

    public U? GetBaseUI<U>() where U : class => parentUI as U;
}

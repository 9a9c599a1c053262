namespace Engine;

/// <summary>
/// What both wrap lists share: the items (the children) in one line along the scroll view's axis,
/// <see cref="itemSize"/> apart, the index range and the sorting and laying out of the items.
/// </summary>
public abstract class UIWrapListBase : MonoBehaviour
{
    public int itemSize = 100;
    public bool cullContent = true;
    public int minIndex;
    public int maxIndex;
    public bool hideInactive;

    protected Transform? mTrans;
    protected UIPanel? mPanel;
    protected UIScrollView? mScroll;
    protected bool mHorizontal;
    protected bool mFirstTime = true;
    protected List<Transform> mChildren = new();
    protected readonly Vector3[] mCorners = new Vector3[4];
    bool mSizeRefused;

    protected virtual void OnMove(UIPanel panel) => WrapContent();

    public abstract void WrapContent();

    protected abstract void UpdateItem(Transform item, int index);

    /// <summary>Keeps the range sane: <see cref="maxIndex"/> never below <see cref="minIndex"/>.</summary>
    public virtual void OnValidate()
    {
        if (maxIndex < minIndex) maxIndex = minIndex;
    }

    /// <summary>Caches the transform, the panel above and its scroll view; false without a straight scroll axis.</summary>
    protected bool CacheScrollView()
    {
        mTrans = transform;
        mPanel = UITools.FindInParents<UIPanel>(gameObject);
        mScroll = mPanel?.GetComponent<UIScrollView>();
        if (mScroll is null) return false;
        if (mScroll.movement == UIScrollView.Movement.Horizontal) mHorizontal = true;
        else if (mScroll.movement == UIScrollView.Movement.Vertical) mHorizontal = false;
        else return false;
        return true;
    }

    /// <summary>A pitch of 0 or less is refused (logged once): indices divide by it, and the catch-up loops would never end.</summary>
    protected bool ItemSizeOk()
    {
        if (itemSize > 0) return true;
        if (!mSizeRefused) Debug.LogError($"{GetType().Name} on '{name}': itemSize {itemSize} is refused; it must be positive");
        mSizeRefused = true;
        return false;
    }

    protected bool InRange(int realIndex) => minIndex == maxIndex || (minIndex <= realIndex && realIndex <= maxIndex);

    protected int IndexOf(float axisPos) => (int)MathF.Round(axisPos / itemSize, MidpointRounding.ToEven);

    protected float Axis(Vector3 p) => mHorizontal ? p.X : p.Y;

    /// <summary>The data row of an item's place, read along the scroll view's own axis.</summary>
    protected int RealIndexOf(Transform item)
    {
        bool vertical = mScroll is not null && mScroll.movement == UIScrollView.Movement.Vertical;
        return IndexOf(vertical ? item.localPosition.Y : item.localPosition.X);
    }

    void CollectChildren()
    {
        mChildren.Clear();
        for (int i = 0; i < mTrans!.childCount; i++)
        {
            var t = mTrans.GetChild(i);
            if (hideInactive && !t.gameObject.activeInHierarchy) continue;
            mChildren.Add(t);
        }
    }

    /// <summary>Collects the children, sorts them along the axis (x ascending, or y descending) and lays them out.</summary>
    public virtual void SortBasedOnScrollMovement()
    {
        if (!CacheScrollView()) return;
        CollectChildren();
        if (mHorizontal) UIGrid.StableSort(mChildren, (a, b) => a.localPosition.X.CompareTo(b.localPosition.X));
        else UIGrid.StableSort(mChildren, (a, b) => b.localPosition.Y.CompareTo(a.localPosition.Y));
        ResetChildPositions();
    }

    public virtual void SortAlphabetically()
    {
        if (!CacheScrollView()) return;
        CollectChildren();
        UIGrid.StableSort(mChildren, (a, b) => string.Compare(a.name, b.name, StringComparison.CurrentCulture));
        ResetChildPositions();
    }

    /// <summary>Item k goes to k pitches along the axis (downwards for a vertical list) and is bound.</summary>
    protected virtual void ResetChildPositions()
    {
        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            t.localPosition = mHorizontal ? new Vector3(i * itemSize, 0f, 0f) : new Vector3(0f, -i * itemSize, 0f);
            UpdateItem(t, i);
        }
    }
}

/// <summary>
/// A long list shown by a few item objects: the children of this object sit in one line along the scroll axis,
/// <see cref="itemSize"/> apart, and an item that scrolls out of the window jumps by the whole line's span to the
/// other end and is bound to the data row of its new place through <see cref="onInitializeItem"/>.
/// Horizontal lists count rows 0, 1, 2, … to the right; vertical lists 0, −1, −2, … downwards.
/// </summary>
public class UIWrapContent : UIWrapListBase
{
    public delegate void OnInitializeItem(GameObject go, int wrapIndex, int realIndex);

    public delegate void OnInitFinish();

    public OnInitializeItem? onInitializeItem;
    public OnInitFinish? onInitFinish;

    protected virtual void Start()
    {
        SortBasedOnScrollMovement();
        mFirstTime = false;
        if (mScroll is not null)
        {
            var p = mScroll.GetComponent<UIPanel>();
            if (p is not null) p.onClipMove = OnMove;
        }
        onInitFinish?.Invoke();
    }

    protected Vector3 WithAxis(Vector3 p, float v)
    {
        if (mHorizontal) p.X = v;
        else p.Y = v;
        return p;
    }

    public void ResetPosition() => ResetChildPositions();

    /// <summary>Lays the items out from the far end of the range, without binding.</summary>
    public void ResetPositionDown()
    {
        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            t.localPosition = mHorizontal ? new Vector3(itemSize * (-i - minIndex), 0f, 0f) : new Vector3(0f, itemSize * (minIndex + i), 0f);
        }
    }

    /// <summary>The window in this object's space: centre, half span, and the culling limits along the axis.</summary>
    protected bool Frame(out Vector3 center, out float extents, out float min, out float max)
    {
        center = default;
        extents = min = max = 0f;
        if (mPanel is null || mTrans is null || !ItemSizeOk()) return false;
        var wc = mPanel.worldCorners;
        for (int i = 0; i < 4; i++) mCorners[i] = mTrans.InverseTransformPoint(wc[i]);
        center = Vector3.Lerp(mCorners[0], mCorners[2], 0.5f);
        extents = itemSize * mChildren.Count * 0.5f;
        min = Axis(mCorners[0]) - itemSize;
        max = Axis(mCorners[2]) + itemSize;
        return true;
    }

    protected void Cull(Transform t, float distance, float min, float max)
    {
        if (!cullContent) return;
        distance += Axis(new Vector3(mPanel!.clipOffset, 0f)) - Axis(mTrans!.localPosition);
        if (UICamera.IsPressed(t.gameObject)) return;
        bool show = distance > min && distance < max;
        if (t.gameObject.activeSelf != show) t.gameObject.SetActive(show);
    }

    void AfterPass(bool allWithinRange)
    {
        if (mScroll is null) return;
        mScroll.realContentHeight = itemSize * (Math.Abs(minIndex) + 1);
        mScroll.restrictWithinPanel = !allWithinRange;
        mScroll.InvalidateBounds();
    }

    /// <summary>One wrap pass: items beyond the window jump by one span to the other end and are bound there.</summary>
    public override void WrapContent()
    {
        if (mPanel is null || !Frame(out var center, out float extents, out float min, out float max)) return;
        float span = extents * 2f;
        float c = Axis(center);
        bool allWithinRange = true;
        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            if (mChildren.Count < 2)
            {
                UpdateItem(t, i);
                continue;
            }
            var pos = t.localPosition;
            float d = Axis(pos) - c;
            if (d < -extents || d > extents)
            {
                float p = Axis(pos) + (d < -extents ? span : -span);
                if (InRange(IndexOf(p)))
                {
                    t.localPosition = WithAxis(pos, p);
                    UpdateItem(t, i);
                }
                else allWithinRange = false;
                d = p - c;
            }
            else if (mFirstTime) UpdateItem(t, i);
            Cull(t, d, min, max);
        }
        AfterPass(allWithinRange);
    }

    /// <summary>The wrap pass after the scroll position was set directly: items catch up over several spans.</summary>
    public virtual void WrapContent_AfterSetPosition()
    {
        if (mPanel is null || !Frame(out var center, out float extents, out float min, out float max)) return;
        float span = extents * 2f;
        float c = Axis(center);
        bool allWithinRange = true;
        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            if (mChildren.Count < 2)
            {
                UpdateItem(t, i);
                continue;
            }
            var pos = t.localPosition;
            float d = Axis(pos) - c;
            if (d < -extents || d > extents)
            {
                float p = Axis(pos);
                bool inRange;
                while (true)
                {
                    p += d < -extents ? span : -span;
                    inRange = InRange(IndexOf(p));
                    if (!inRange) break;
                    t.localPosition = WithAxis(t.localPosition, p);
                    d = p - c;
                    if (d >= -extents && d <= extents) break;
                }
                if (inRange) UpdateItem(t, i);
                else allWithinRange = false;
                d = p - c;
            }
            else if (mFirstTime) UpdateItem(t, i);
            Cull(t, d, min, max);
        }
        AfterPass(allWithinRange);
    }

    /// <summary>Scrolls a vertical list so that row <paramref name="index"/> (1-based) is at the top, or shows the last page.</summary>
    public void ShowIndex(int index)
    {
        if (!CacheScrollView() || mPanel is null || mScroll is null || !ItemSizeOk()) return;
        var view = mPanel.GetViewSize();
        var st = mScroll.transform;
        var clip = mPanel.clipOffset;
        if (!mHorizontal)
        {
            int visible = (int)MathF.Floor(view.Y / itemSize);
            int rows = 1 - minIndex;
            if (rows < visible) return;
            float newClip = index > rows - visible ? view.Y + itemSize * (minIndex - 1) : itemSize * (1 - index);
            var lp = st.localPosition;
            lp.Y += clip.Y - newClip;
            st.localPosition = lp;
            mPanel.clipOffset = new Vector2(0f, newClip);
        }
        else
        {
            // the mirror of the vertical case: rows run to the right from minIndex to maxIndex
            int visible = (int)MathF.Floor(view.X / itemSize);
            int rows = maxIndex - minIndex + 1;
            if (rows < visible) return;
            float newClip = index > rows - visible ? itemSize * rows - view.X : itemSize * (index - 1);
            var lp = st.localPosition;
            lp.X += clip.X - newClip;
            st.localPosition = lp;
            mPanel.clipOffset = new Vector2(newClip, 0f);
        }
    }

    public void ClearChildrenLst() => mChildren.Clear();

    public void AddChildTran(Transform item)
    {
        item.gameObject.SetActive(true);
        mChildren.Add(item);
    }

    public void RemoveChildTran(Transform item)
    {
        item.gameObject.SetActive(false);
        mChildren.Remove(item);
    }

    /// <summary>Brings items whose row lies beyond the range back into it (after the row count shrank).</summary>
    public void UpdateChildren()
    {
        if (!ItemSizeOk()) return;
        int count = mChildren.Count;
        int limit = Math.Abs(minIndex);
        for (int i = 0; i < count && i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            int a = Math.Abs(GetRealIndexByItem(t));
            if (a > limit)
            {
                if (mChildren.Count < 6) ResetChildPositions();
                else
                {
                    for (int k = 0; k < mChildren.Count; k++)
                    {
                        var it = mChildren[k];
                        var p = it.localPosition;
                        it.localPosition = WithAxis(p, Axis(p) + itemSize);
                        UpdateItem(it, k);
                    }
                }
            }
            else UpdateItem(t, i);
        }
        mScroll?.RestrictWithinBounds(true);
    }

    public int GetRealIndexByItem(Transform tran) => IndexOf(Axis(tran.localPosition));

    /// <summary>Binds every item again where it is (after the data changed).</summary>
    public virtual void UpdateContent()
    {
        for (int i = 0; i < mChildren.Count; i++) UpdateItem(mChildren[i], i);
    }

    protected override void UpdateItem(Transform item, int index) => onInitializeItem?.Invoke(item.gameObject, index, RealIndexOf(item));
}

/// <summary>
/// The lean wrap list (an endless list of lines): items that fell behind catch up over several spans in one pass;
/// no single-item case, no real content height and no index operations.
/// </summary>
public class UIWrapContent2 : UIWrapListBase
{
    public delegate void OnInitializeItem(GameObject go, int wrapIndex, int realIndex);

    public OnInitializeItem? onInitializeItem;

    protected virtual void Start()
    {
        SortBasedOnScrollMovement();
        WrapContent();
        if (mScroll is not null)
        {
            var p = mScroll.GetComponent<UIPanel>();
            if (p is not null) p.onClipMove = OnMove;
        }
        mFirstTime = false;
    }

    /// <summary>One wrap pass (needs the panel found at start-up).</summary>
    public override void WrapContent()
    {
        if (mPanel is null || mTrans is null)
        {
            Debug.LogError($"{GetType().Name}.WrapContent needs a panel above '{name}'");
            return;
        }
        if (!ItemSizeOk()) return;
        var wc = mPanel.worldCorners;
        for (int i = 0; i < 4; i++) mCorners[i] = mTrans.InverseTransformPoint(wc[i]);
        var center = Vector3.Lerp(mCorners[0], mCorners[2], 0.5f);
        float extents = itemSize * mChildren.Count * 0.5f, span = extents * 2f;
        float c = Axis(center);
        float min = Axis(mCorners[0]) - itemSize, max = Axis(mCorners[2]) + itemSize;
        bool allWithinRange = true;
        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            var pos = t.localPosition;
            float d = Axis(pos) - c;
            if (d < -extents || d > extents)
            {
                float p = Axis(pos);
                if (d < -extents)
                    while (p - c < -extents) p += span;
                else
                    while (p - c > extents) p -= span;
                if (InRange(IndexOf(p)))
                {
                    if (mHorizontal) pos.X = p;
                    else pos.Y = p;
                    t.localPosition = pos;
                    UpdateItem(t, i);
                }
                else allWithinRange = false;
                d = p - c;
            }
            else if (mFirstTime) UpdateItem(t, i);
            if (cullContent)
            {
                d += Axis(new Vector3(mPanel.clipOffset, 0f)) - Axis(mTrans.localPosition);
                if (!UICamera.IsPressed(t.gameObject))
                {
                    bool show = d > min && d < max;
                    if (t.gameObject.activeSelf != show) t.gameObject.SetActive(show);
                }
            }
        }
        if (mScroll is null) return;
        mScroll.restrictWithinPanel = !allWithinRange;
        mScroll.InvalidateBounds();
    }

    protected override void UpdateItem(Transform item, int index) => onInitializeItem?.Invoke(item.gameObject, index, RealIndexOf(item));
}

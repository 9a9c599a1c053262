using Engine;

/// <summary>
/// Switches off the items of a grid inside a scroll view that lie outside the panel's clipped area (widened by
/// <see cref="Margin"/> along the scroll axis) whenever the clipping moves. It neither lays out nor recycles items.
/// </summary>
public class UIWrapGrid : MonoBehaviour
{
    public const float Margin = 100f;

    protected Transform? mTrans;
    protected UIPanel? mPanel;
    protected UIScrollView? mScroll;
    protected bool mHorizontal;
    protected readonly List<Transform> mChildren = new();
    readonly Vector3[] _corners = new Vector3[4];
    bool _warned;

    protected virtual void Start() => InitGrid();

    protected virtual void OnMove(UIPanel panel) => WrapContent();

    /// <summary>Finds the panel and scroll view, collects the items by name and runs one pass (after filling the grid).</summary>
    public void InitGrid()
    {
        mTrans = transform;
        mPanel = UITools.FindInParents<UIPanel>(gameObject);
        mScroll = mPanel?.GetComponent<UIScrollView>();
        if (mPanel is null) WarnNoPanel();
        if (mScroll is not null)
        {
            var p = mScroll.GetComponent<UIPanel>();
            if (p is not null) p.onClipMove = OnMove;
        }
        mChildren.Clear();
        var all = new List<Transform>();
        for (int i = 0; i < mTrans.childCount; i++) all.Add(mTrans.GetChild(i));
        mChildren.AddRange(all.OrderBy(t => t.name, StringComparer.CurrentCulture));
        if (mScroll is null) return;
        if (mScroll.movement == UIScrollView.Movement.Horizontal) mHorizontal = true;
        else if (mScroll.movement == UIScrollView.Movement.Vertical) mHorizontal = false;
        WrapContent();
    }

    void WarnNoPanel()
    {
        if (_warned) return;
        _warned = true;
        Debug.LogWarning($"UIWrapGrid on '{name}' sits below no panel; it culls nothing");
    }

    /// <summary>One culling pass along the scroll axis.</summary>
    public void WrapContent()
    {
        if (mPanel is null || mTrans is null)
        {
            WarnNoPanel();
            return;
        }
        var wc = mPanel.worldCorners;
        for (int i = 0; i < 4; i++) _corners[i] = mTrans.InverseTransformPoint(wc[i]);
        var center = Vector3.Lerp(_corners[0], _corners[2], 0.5f);
        float c = mHorizontal ? center.X : center.Y;
        float lo = (mHorizontal ? _corners[0].X : _corners[0].Y) - Margin;
        float hi = (mHorizontal ? _corners[2].X : _corners[2].Y) + Margin;
        float shift = mHorizontal ? mPanel.clipOffset.X - mTrans.localPosition.X : mPanel.clipOffset.Y - mTrans.localPosition.Y;
        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            if (t is null || !t) continue;
            var go = t.gameObject;
            if (UICamera.IsPressed(go)) continue;
            var lp = t.localPosition;
            float d = (mHorizontal ? lp.X : lp.Y) - c + shift;
            bool on = lo < d && d < hi;
            if (mHorizontal) go.SetActive(on);
            else if (go.activeSelf != on) go.SetActive(on);
        }
    }
}

/// <summary>
/// Hides every frame the items of a grid under a soft-clipped panel whose bounds (a fixed item size about each
/// item's place, taken by <see cref="RefreshItemData"/>) lie wholly outside the clip rectangle. It shows again only
/// the items it hid itself, so items that the screen switched off stay off.
/// </summary>
public class UIBetterGrid : MonoBehaviour
{
    public float itemHeight;
    public float itemWidth;
    public UIPanel? m_clipPanel;
    public Vector2 m_clipTopLeft;
    public Vector2 m_clipBottomRight;
    public readonly List<GameObject> m_itemList = new();
    public readonly List<(Vector2 topLeft, Vector2 bottomRight)> m_itemAABB = new();
    public readonly List<bool> m_itemActiveFlag = new();
    bool _warned;

    protected virtual void Start()
    {
        if (m_clipPanel is null)
        {
            m_clipPanel = UITools.FindInParents<UIPanel>(gameObject);
            if (m_clipPanel is null)
            {
                WarnNoPanel();
                return;
            }
            if (m_clipPanel.clipping != UIDrawCall.Clipping.SoftClip)
            {
                enabled = false;
                return;
            }
        }
        RefreshClipPosition();
        RefreshItemData();
    }

    void WarnNoPanel()
    {
        if (_warned) return;
        _warned = true;
        Debug.LogWarning($"UIBetterGrid on '{name}' sits below no panel; it culls nothing");
    }

    protected virtual void Update()
    {
        if (m_clipPanel is null || !m_clipPanel)
        {
            WarnNoPanel();
            return;
        }
        RefreshClipPosition();
        SetClipItemDeactive();
    }

    public void RefreshClipPosition()
    {
        if (m_clipPanel is null || !m_clipPanel) return;
        float w = m_clipPanel.width, h = m_clipPanel.height;
        var o = m_clipPanel.clipOffset;
        m_clipTopLeft = new Vector2(-w / 2f + o.X, h / 2f + o.Y);
        m_clipBottomRight = new Vector2(w / 2f + o.X, -h / 2f + o.Y);
    }

    /// <summary>Takes every child's bounds again (after items were added, removed or moved); every hidden-by-grid flag is cleared.</summary>
    public void RefreshItemData()
    {
        m_itemList.Clear();
        m_itemAABB.Clear();
        m_itemActiveFlag.Clear();
        var t = transform;
        var off = GetPanelOffset(t);
        float hw = itemWidth / 2f, hh = itemHeight / 2f;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            var p = c.localPosition;
            m_itemList.Add(c.gameObject);
            m_itemAABB.Add((new Vector2(off.X + p.X - hw, off.Y + p.Y + hh), new Vector2(off.X + p.X + hw, off.Y + p.Y - hh)));
            m_itemActiveFlag.Add(false);
        }
    }

    /// <summary>One culling pass over the recorded bounds.</summary>
    public void SetClipItemDeactive()
    {
        for (int i = 0; i < m_itemList.Count; i++)
        {
            var go = m_itemList[i];
            if (go is null || !go) continue;
            var (tl, br) = m_itemAABB[i];
            bool outside = m_clipTopLeft.X > br.X || m_clipBottomRight.Y > tl.Y || m_clipBottomRight.X < tl.X || m_clipTopLeft.Y < br.Y;
            if (outside)
            {
                if (go.activeSelf)
                {
                    go.SetActive(false);
                    m_itemActiveFlag[i] = true;
                }
            }
            else if (m_itemActiveFlag[i])
            {
                go.SetActive(true);
                m_itemActiveFlag[i] = false;
            }
        }
    }

    /// <summary>True when the two rectangles overlap or touch.</summary>
    public bool IsEncirclement(Vector2 topLeftA, Vector2 bottomRightA, Vector2 topLeftB, Vector2 bottomRightB) =>
        !(topLeftA.X > bottomRightB.X || bottomRightA.X < topLeftB.X || topLeftA.Y < bottomRightB.Y || bottomRightA.Y > topLeftB.Y);

    /// <summary>The local positions summed from <paramref name="tf"/> up to the child of the panel's object.</summary>
    public Vector2 GetPanelOffset(Transform tf)
    {
        var off = new Vector2(tf.localPosition.X, tf.localPosition.Y);
        var parent = tf.parent;
        if (parent is not null && parent.GetComponent<UIPanel>() is null) off += GetPanelOffset(parent);
        return off;
    }
}

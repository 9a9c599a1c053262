/*
 * Places the child transforms of a container, either in equal cells (UIGrid) or in cells sized by
 * the children's measured bounds (UITable). Both collect the children, sort them if asked, write
 * their local positions, shift the block for the pivot, then constrain it to the panel and invoke
 * onReposition. Setting repositionNow raises a flag and enables the component, whose next update
 * does the layout and disables it again; calling Reposition does the work at once. UITable borrows
 * the comparers and the stable sort of UIGrid. Layout steps down the y axis with negative offsets,
 * since y grows upwards.
 */
namespace Engine;

/// <summary>
/// Lays its children out in cells of <see cref="cellWidth"/> × <see cref="cellHeight"/>, <see cref="maxPerLine"/>
/// to a line (0: one line), from the top left towards +x and −y, then shifts the block by <see cref="pivot"/>.
/// </summary>
public class UIGrid : UIWidgetContainer
{
    public delegate void OnReposition();

    public enum Arrangement
    {
        Horizontal,
        Vertical,
        CellSnap,
    }

    public enum Sorting
    {
        None,
        Alphabetic,
        Horizontal,
        Vertical,
        Custom,
    }

    public Arrangement arrangement = Arrangement.Horizontal;
    public Sorting sorting = Sorting.None;
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;
    /// <summary>
    /// Counts columns when the arrangement is Horizontal and rows when it is Vertical; CellSnap
    /// places children without it.
    /// </summary>
    public int maxPerLine;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public bool hideInactive;
    /// <summary>After a reposition the scroll view (or panel) above keeps the content inside its view.</summary>
    public bool keepWithinPanel;
    public OnReposition? onReposition;
    public Comparison<Transform>? onCustomSort;

    protected bool mReposition;
    protected bool mInitDone;
    protected UIPanel? mPanel;
    /// <summary>
    /// Scratch list shared by Reposition, GetChild and GetIndex and refilled on each use, so its
    /// contents hold only until the next of these calls. GetChildList builds a separate list that
    /// the caller may keep.
    /// </summary>
    readonly List<Transform> mList = new();

    /// <summary>Asks for a reposition in the next update.</summary>
    public bool repositionNow
    {
        set
        {
            if (!value) return;
            mReposition = true;
            enabled = true;
        }
    }

    /// <summary>The children to lay out, in layout order (sorted as <see cref="sorting"/> says).</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        FillChildList(list);
        return list;
    }

    void FillChildList(List<Transform> list)
    {
        list.Clear();
        var myTrans = transform;
        for (int i = 0; i < myTrans.childCount; i++)
        {
            var t = myTrans.GetChild(i);
            if (!hideInactive || t.gameObject.activeSelf) list.Add(t);
        }
        // Sibling order is already the layout order here, so there is nothing to sort.
        if (sorting == Sorting.None && arrangement != Arrangement.CellSnap) return;
        Comparison<Transform>? cmp = sorting switch
        {
            Sorting.Alphabetic => SortByName,
            Sorting.Horizontal => SortHorizontal,
            Sorting.Vertical => SortVertical,
            Sorting.Custom => onCustomSort,
            _ => null,
        };
        // Sorting.Custom without a callback also ends up with no comparer and keeps the sibling
        // order.
        if (cmp is not null) StableSort(list, cmp);
    }

    /// <summary>An insertion sort: equal keys keep their sibling order.</summary>
    internal static void StableSort(List<Transform> list, Comparison<Transform> cmp)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            // Only a strictly greater element moves right, which is what keeps equal keys in
            // order. For keys 2a, 1, 2b: 1 moves in front of 2a, then 2b stops at once behind 2a.
            while (j >= 0 && cmp(list[j], x) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    /// <summary>
    /// Ordinal comparison goes by character code, so "Item10" sorts before "Item2" and upper case
    /// before lower case. Names need padded numbers to sort by value.
    /// </summary>
    public static int SortByName(Transform a, Transform b) => string.CompareOrdinal(a.name, b.name);

    /// <summary>
    /// Left to right; children at the same x go top to bottom, hence the swapped operands for y.
    /// </summary>
    public static int SortHorizontal(Transform a, Transform b)
    {
        int c = a.localPosition.X.CompareTo(b.localPosition.X);
        return c != 0 ? c : b.localPosition.Y.CompareTo(a.localPosition.Y);
    }

    /// <summary>Top to bottom, then left to right.</summary>
    public static int SortVertical(Transform a, Transform b)
    {
        int c = b.localPosition.Y.CompareTo(a.localPosition.Y);
        return c != 0 ? c : a.localPosition.X.CompareTo(b.localPosition.X);
    }

    /// <summary>
    /// The index counts laid-out children in sorted order, not siblings. Past the end gives null;
    /// the index must not be negative.
    /// </summary>
    public Transform? GetChild(int index)
    {
        FillChildList(mList);
        return index < mList.Count ? mList[index] : null;
    }

    /// <summary>
    /// Gives -1 for a transform that is not a child, or that is inactive while hideInactive is set.
    /// </summary>
    public int GetIndex(Transform trans)
    {
        FillChildList(mList);
        return mList.IndexOf(trans);
    }

    /// <summary>
    /// With sort false the child is attached but keeps its place until a later Reposition.
    /// </summary>
    public void AddChild(Transform trans, bool sort = true)
    {
        if (trans is null) return;
        trans.SetParent(transform, true);
        if (sort) Reposition();
    }

    public bool RemoveChild(Transform t)
    {
        if (!ReferenceEquals(t.parent, transform)) return false;
        t.SetParent(null, true);
        Reposition();
        return true;
    }

    protected virtual void Init()
    {
        mInitDone = true;
        // The panel is looked up once and kept, so moving the grid under another panel later does
        // not change which one constrains it.
        mPanel = UIPanel.Find(transform);
    }

    protected virtual void Start()
    {
        if (!mInitDone) Init();
        Reposition();
        // The component stays disabled between layouts, so idle grids cost no updates;
        // repositionNow enables it again.
        enabled = false;
    }

    protected virtual void Update()
    {
        if (mReposition) Reposition();
        enabled = false;
    }

    /// <summary>Lays the children out now.</summary>
    public virtual void Reposition()
    {
        // A caller may ask for a layout before Start has run, and the panel must be known by then.
        if (!mInitDone) Init();
        // A direct call also settles a request still pending from repositionNow.
        mReposition = false;
        FillChildList(mList);
        ResetPosition(mList);
        if (keepWithinPanel) ConstrainWithinPanel();
        onReposition?.Invoke();
    }

    public void ConstrainWithinPanel()
    {
        if (mPanel is null) return;
        var sv = mPanel.GetComponent<UIScrollView>();
        // A scroll view on the panel takes over the constraining; the panel moves the content
        // itself only when there is none.
        if (sv is not null) sv.RestrictWithinBounds(true);
        else mPanel.ConstrainTargetToBounds(transform, true);
    }

    /// <summary>
    /// Here x counts places along a line and y counts lines, whatever the arrangement. With
    /// Horizontal, maxPerLine 3 and 200 by 200 cells, the fifth child has x = 1, y = 1 and lands at
    /// (200, -200).
    /// </summary>
    protected virtual void ResetPosition(List<Transform> list)
    {
        int x = 0, y = 0, maxX = 0, maxY = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            var pos = t.localPosition;
            float depth = pos.Z;
            if (arrangement == Arrangement.CellSnap)
            {
                // Snaps to the nearest multiple of the cell size, with halves going to the even
                // multiple: at width 200, x = 300 gives 1.5 and becomes 400, while x = 100 gives
                // 0.5 and becomes 0. A size of zero or less leaves the coordinate alone and avoids
                // the division.
                if (cellWidth > 0) pos.X = MathF.Round(pos.X / cellWidth, MidpointRounding.ToEven) * cellWidth;
                if (cellHeight > 0) pos.Y = MathF.Round(pos.Y / cellHeight, MidpointRounding.ToEven) * cellHeight;
            }
            else
            {
                pos = arrangement == Arrangement.Horizontal
                    ? new Vector3(cellWidth * x, -cellHeight * y, depth)
                    : new Vector3(cellWidth * y, -cellHeight * x, depth);
            }
            t.localPosition = pos;
            // Recorded before x advances, so these are the highest indices in use, not counts.
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            if (++x >= maxPerLine && maxPerLine > 0)
            {
                x = 0;
                ++y;
            }
        }
        // The block already starts at its top left, and snapped children keep their own places, so
        // neither gets a shift.
        if (pivot == UIWidget.Pivot.TopLeft || arrangement == Arrangement.CellSnap) return;
        var po = UIWidget.GetPivotOffset(pivot);
        float fx, fy;
        if (arrangement == Arrangement.Horizontal)
        {
            // The extent runs between the first and last cell positions. With three columns, two
            // rows, 200 by 200 cells and a pivot offset of (0.5, 0.5), fx is 200 and fy is -100,
            // so the first cell moves from (0, 0) to (-200, 100).
            fx = Mathf.Lerp(0f, maxX * cellWidth, po.X);
            fy = Mathf.Lerp(-maxY * cellHeight, 0f, po.Y);
        }
        else
        {
            // Lines are columns in this arrangement, so maxY gives the width and maxX the height.
            fx = Mathf.Lerp(0f, maxY * cellWidth, po.X);
            fy = Mathf.Lerp(-maxX * cellHeight, 0f, po.Y);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            var p = t.localPosition;
            p.X -= fx;
            p.Y -= fy;
            t.localPosition = p;
        }
    }
}

/// <summary>
/// Lays out children of different sizes (measured by their widgets) in <see cref="columns"/> columns (0: one row),
/// downwards or upwards, with <see cref="padding"/> around each cell.
/// </summary>
public class UITable : UIWidgetContainer
{
    public delegate void OnReposition();

    public enum Direction
    {
        Down,
        Up,
    }

    public enum Sorting
    {
        None,
        Alphabetic,
        Horizontal,
        Vertical,
        Custom,
    }

    public int columns;
    public Direction direction = Direction.Down;
    public Sorting sorting = Sorting.None;
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;
    public UIWidget.Pivot cellAlignment = UIWidget.Pivot.TopLeft;
    public bool hideInactive = true;
    public bool keepWithinPanel;
    public Vector2 padding = Vector2.Zero;
    public OnReposition? onReposition;
    public Comparison<Transform>? onCustomSort;

    protected UIPanel? mPanel;
    protected bool mInitDone;
    protected bool mReposition;

    public bool repositionNow
    {
        set
        {
            if (!value) return;
            mReposition = true;
            enabled = true;
        }
    }

    /// <summary>
    /// Builds a new list on each call, with inactive children left out by default, unlike the grid.
    /// </summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        var myTrans = transform;
        for (int i = 0; i < myTrans.childCount; i++)
        {
            var t = myTrans.GetChild(i);
            if (!hideInactive || t.gameObject.activeSelf) list.Add(t);
        }
        Comparison<Transform>? cmp = sorting switch
        {
            Sorting.Alphabetic => UIGrid.SortByName,
            Sorting.Horizontal => UIGrid.SortHorizontal,
            Sorting.Vertical => UIGrid.SortVertical,
            Sorting.Custom => onCustomSort,
            _ => null,
        };
        if (cmp is not null) UIGrid.StableSort(list, cmp);
        return list;
    }

    protected virtual void Init()
    {
        mInitDone = true;
        mPanel = UIPanel.Find(transform);
    }

    protected virtual void Start()
    {
        Init();
        Reposition();
        enabled = false;
    }

    protected virtual void LateUpdate()
    {
        if (mReposition) Reposition();
        enabled = false;
    }

    protected virtual void OnValidate()
    {
        if (columns < 0) columns = 0;
    }

    /// <summary>
    /// Works in two passes: the first measures each child and the largest bounds per column and per
    /// line, the second places the children with those sizes. The list must hold all children
    /// before placing starts, because a late wide child widens its whole column.
    /// </summary>
    protected void RepositionVariableSize(List<Transform> children)
    {
        float xOffset = 0f, yOffset = 0f;
        // Despite the names, cols is the number of lines and rows the number of children in a
        // line. Seven children in 3 columns give 7 / 3 + 1 = 3 lines; six also give 3, with the
        // last left unused.
        int cols = columns > 0 ? children.Count / columns + 1 : 1;
        int rows = columns > 0 ? columns : children.Count;
        var bounds = new Bounds[cols, rows];
        var boundsRows = new Bounds[rows];
        var boundsCols = new Bounds[cols];
        int x = 0, y = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            var b = UITools.CalculateRelativeWidgetBounds(t, t, !hideInactive);
            var scale = t.localScale;
            // The bounds are measured in the child's own space, so its scale is applied to bring
            // them to the parent's units.
            b.SetMinMax(b.min * scale, b.max * scale);
            bounds[y, x] = b;
            // boundsRows is indexed by the place in the line and yields column widths; boundsCols
            // is indexed by line and yields line heights.
            boundsRows[x].Encapsulate(b);
            boundsCols[y].Encapsulate(b);
            if (++x >= columns && columns > 0)
            {
                x = 0;
                ++y;
            }
        }
        x = 0;
        y = 0;
        var po = UIWidget.GetPivotOffset(cellAlignment);
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            var b = bounds[y, x];
            var br = boundsRows[x];
            var bc = boundsCols[y];
            var pos = t.localPosition;
            // Puts the left edge of the bounds at xOffset, wherever the child's origin is: bounds
            // from -20 to 80 have extent 50 and centre 30, giving xOffset + 20.
            pos.X = xOffset + b.extents.X - b.center.X;
            // The Lerp end is child width minus column width, zero or negative, so subtracting it
            // moves right. A 100 wide child in a 160 wide column with po.X 0.5 moves by 30, plus
            // the padding.
            pos.X -= Mathf.Lerp(0f, b.max.X - b.min.X - br.max.X + br.min.X, po.X) - padding.X;
            if (direction == Direction.Down)
            {
                // Downwards, the top edge goes to -yOffset, then the child drops by the padding
                // and by its share of the spare height.
                pos.Y = -yOffset - b.extents.Y - b.center.Y;
                pos.Y += Mathf.Lerp(b.max.Y - b.min.Y - bc.max.Y + bc.min.Y, 0f, po.Y) - padding.Y;
            }
            else
            {
                // Upwards, the bottom edge goes to yOffset and the spare height and padding raise
                // the child.
                pos.Y = yOffset + b.extents.Y - b.center.Y;
                pos.Y -= Mathf.Lerp(0f, b.max.Y - b.min.Y - bc.max.Y + bc.min.Y, po.Y) - padding.Y;
            }
            // Advances by the column's width rather than the child's, which keeps columns aligned
            // from line to line.
            xOffset += br.size.X + padding.X * 2f;
            t.localPosition = pos;
            if (++x >= columns && columns > 0)
            {
                x = 0;
                ++y;
                xOffset = 0f;
                yOffset += bc.size.Y + padding.Y * 2f;
            }
        }
        if (pivot == UIWidget.Pivot.TopLeft) return;
        po = UIWidget.GetPivotOffset(pivot);
        var myTrans = transform;
        // Measured again after placing, because the pivot shift depends on the finished size.
        var all = UITools.CalculateRelativeWidgetBounds(myTrans, myTrans, false);
        float fx = Mathf.Lerp(0f, all.size.X, po.X);
        float fy = Mathf.Lerp(-all.size.Y, 0f, po.Y);
        for (int i = 0; i < myTrans.childCount; i++)
        {
            var t = myTrans.GetChild(i);
            var sp = t.GetComponent<SpringPosition>();
            if (sp is not null)
            {
                // A child with a spring has the shift applied to its target, not its position; the
                // spring is off while the target changes.
                sp.enabled = false;
                var tp = sp.target;
                tp.X -= fx;
                tp.Y -= fy;
                sp.target = tp;
                sp.enabled = true;
            }
            else
            {
                var p = t.localPosition;
                p.X -= fx;
                p.Y -= fy;
                t.localPosition = p;
            }
        }
    }

    /// <summary>Lays the children out now.</summary>
    public virtual void Reposition()
    {
        if (!mInitDone) Init();
        mReposition = false;
        var ch = GetChildList();
        // An empty table skips the layout but still constrains the panel and notifies.
        if (ch.Count > 0) RepositionVariableSize(ch);
        if (keepWithinPanel && mPanel is not null)
        {
            mPanel.ConstrainTargetToBounds(transform, true);
            var sv = mPanel.GetComponent<UIScrollView>();
            if (sv is not null) sv.UpdateScrollbars(true);
        }
        onReposition?.Invoke();
    }
}

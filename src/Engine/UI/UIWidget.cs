namespace Engine;

/// <summary>
/// A widget's geometry: vertices, UVs and colours in the widget's space (quads of four), optional mask UVs, and the
/// vertices moved into the panel's space.
/// </summary>
public sealed class UIGeometry
{
    public readonly List<Vector3> verts = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color> cols = new();
    /// <summary>Mask UVs (second channel); filled by sprites that have a mask texture.</summary>
    public readonly List<Vector2> uvs2 = new();
    /// <summary>Vertices in the panel's space.</summary>
    public readonly List<Vector3> mRtpVerts = new();
    /// <summary>Where the widget's first vertex sits in its draw call's buffers (set when the draw call is filled).</summary>
    public int vertStartIndex;

    public bool hasVertices => verts.Count > 0;
    public bool hasTransformed => mRtpVerts.Count > 0 && mRtpVerts.Count == verts.Count;

    /// <summary>Room for <paramref name="vertices"/> vertices in every list but the mask's, taken now.</summary>
    public void Reserve(int vertices)
    {
        verts.EnsureCapacity(vertices);
        uvs.EnsureCapacity(vertices);
        cols.EnsureCapacity(vertices);
        mRtpVerts.EnsureCapacity(vertices);
    }

    public void Clear()
    {
        verts.Clear();
        uvs.Clear();
        cols.Clear();
        uvs2.Clear();
        mRtpVerts.Clear();
    }

    /// <summary>Moves the vertices into the panel's space (<paramref name="widgetToPanel"/> in row-vector form).</summary>
    public void ApplyTransform(in Matrix4x4 widgetToPanel)
    {
        mRtpVerts.Clear();
        mRtpVerts.EnsureCapacity(verts.Count);
        for (int i = 0; i < verts.Count; i++) mRtpVerts.Add(Vector3.Transform(verts[i], widgetToPanel));
    }

    public void WriteToBuffers(List<Vector3> v, List<Vector2> u, List<Color> c, List<Vector2>? u2)
    {
        if (!hasTransformed) return;
        v.AddRange(mRtpVerts);
        u.AddRange(uvs);
        c.AddRange(cols);
        if (u2 is null) return;
        // keep the second channel aligned with the vertices even for widgets without a mask
        if (uvs2.Count == verts.Count) u2.AddRange(uvs2);
        else
            for (int i = 0; i < verts.Count; i++) u2.Add(Vector2.Zero);
    }
}

/// <summary>How a widget joins draw calls: with its neighbours, or alone in a draw call that follows it.</summary>
public enum UIBatchMode
{
    Normal,
    Dynamic,
}

/// <summary>
/// The base of everything drawn by the UI: a sized, pivoted rectangle with a depth and a colour that fills geometry
/// which its panel batches into draw calls.
/// </summary>
public class UIWidget : UIRect
{
    public enum Pivot
    {
        TopLeft,
        Top,
        TopRight,
        Left,
        Center,
        Right,
        BottomLeft,
        Bottom,
        BottomRight,
    }

    protected Color mColor = Color.white;
    protected Pivot mPivot = Pivot.Center;
    protected int mWidth = 100;
    protected int mHeight = 100;
    protected int mDepth;
    protected bool mMoved;
    protected bool mIsVisibleByAlpha = true;
    protected bool mIsVisibleByPanel = true;
    protected bool mIsInFront = true;
    protected bool mHidden;
    protected float mLastAlpha;
    protected Matrix4x4 mLocalToPanel = Matrix4x4.Identity;
    protected int mMatrixFrame = -1;
    protected Material? mMat;
    readonly Vector3[] mCorners = new Vector3[4];
    readonly Vector3[] mLocalCorners = new Vector3[4];

    public UIPanel? panel;
    public UIDrawCall? drawCall;
    UIGeometry mGeometry = new();
    GeometryOwner mGeometryOwner = new();

    // Instantiate copies every field: a copy would share its original's geometry (and the copies one another's)
    // and draw nothing of its own. The owner holder is shared as it stands, so a copy sees it belongs to another.
    sealed class GeometryOwner
    {
        public UIWidget? widget;
    }

    public UIGeometry geometry
    {
        get
        {
            var owner = mGeometryOwner.widget;
            if (ReferenceEquals(owner, this)) return mGeometry;
            if (owner is not null)
            {
                mGeometry = new UIGeometry();
                mGeometryOwner = new GeometryOwner();
            }
            mGeometryOwner.widget = this;
            return mGeometry;
        }
    }
    public bool fillGeometry = true;
    /// <summary>The widget moved since the last check (head-up panels).</summary>
    public bool tranChanged;
    UIBatchMode mBatchMode = UIBatchMode.Normal;

    /// <summary>Normal batching, or a draw call of the widget's own whose object follows it: its geometry stays in
    /// the widget's space, so a move costs no refill.</summary>
    public UIBatchMode batchMode
    {
        get => mBatchMode;
        set
        {
            if (mBatchMode == value) return;
            mBatchMode = value;
            // the geometry's space changes with the mode
            mChanged = true;
            if (panel is not null) panel.RebuildAllDrawCalls();
        }
    }

    /// <summary>Widget to panel space, as the geometry is written: the identity for a widget that draws alone.</summary>
    internal Matrix4x4 geometryToPanel => mBatchMode == UIBatchMode.Dynamic ? Matrix4x4.Identity : mLocalToPanel;

    public delegate void OnDimensionsChanged();
    public OnDimensionsChanged? onChange;

    public delegate void OnPostFillCallback(UIWidget widget, int bufferOffset, List<Vector3> verts, List<Vector2> uvs, List<Color> cols);
    public OnPostFillCallback? onPostFill;

    // ---- size and placement ----------------------------------------------------------------------

    public int width
    {
        get => mWidth;
        set
        {
            int min = minWidth;
            if (value < min) value = min;
            if (mWidth == value) return;
            if (isAnchoredHorizontally)
            {
                // keep the pivot's side and move the anchors with the size
                SetDimensionsThroughAnchors(value, mHeight);
                return;
            }
            mWidth = value;
            MarkAsChanged();
            onChange?.Invoke();
        }
    }

    public int height
    {
        get => mHeight;
        set
        {
            int min = minHeight;
            if (value < min) value = min;
            if (mHeight == value) return;
            if (isAnchoredVertically)
            {
                SetDimensionsThroughAnchors(mWidth, value);
                return;
            }
            mHeight = value;
            MarkAsChanged();
            onChange?.Invoke();
        }
    }

    void SetDimensionsThroughAnchors(int w, int h)
    {
        var po = pivotOffset;
        int dw = w - mWidth, dh = h - mHeight;
        int left = (int)MathF.Round(-po.X * dw), right = dw + left;
        int bottom = (int)MathF.Round(-po.Y * dh), top = dh + bottom;
        if (leftAnchor.target) leftAnchor.absolute += left;
        if (rightAnchor.target) rightAnchor.absolute += right;
        if (bottomAnchor.target) bottomAnchor.absolute += bottom;
        if (topAnchor.target) topAnchor.absolute += top;
        mWidth = w;
        mHeight = h;
        MarkAsChanged();
        UpdateAnchors();
        onChange?.Invoke();
    }

    public void SetDimensions(int w, int h)
    {
        if (mWidth == w && mHeight == h) return;
        mWidth = Math.Max(w, minWidth);
        mHeight = Math.Max(h, minHeight);
        MarkAsChanged();
        onChange?.Invoke();
    }

    /// <summary>Places the widget so that its rectangle is (x, y, w, h) in the parent's space, x and y the bottom left.</summary>
    public override void SetRect(float x, float y, float w, float h)
    {
        var po = pivotOffset;
        float fx = x + po.X * w, fy = y + po.Y * h;
        int finalWidth = (int)MathF.Floor(w + 0.5f), finalHeight = (int)MathF.Floor(h + 0.5f);
        if (po.X == 0.5f) finalWidth = (finalWidth >> 1) << 1;
        if (po.Y == 0.5f) finalHeight = (finalHeight >> 1) << 1;
        var t = cachedTransform;
        var lp = t.localPosition;
        lp.X = MathF.Floor(fx + 0.5f);
        lp.Y = MathF.Floor(fy + 0.5f);
        if (finalWidth < minWidth) finalWidth = minWidth;
        if (finalHeight < minHeight) finalHeight = minHeight;
        t.localPosition = lp;
        mWidth = finalWidth;
        mHeight = finalHeight;
        MarkAsChanged();
        if (isAnchored)
        {
            var p = t.parent;
            if (leftAnchor.target) SetAnchorFromSide(leftAnchor, p, x, true);
            if (rightAnchor.target) SetAnchorFromSide(rightAnchor, p, x + w, true);
            if (bottomAnchor.target) SetAnchorFromSide(bottomAnchor, p, y, false);
            if (topAnchor.target) SetAnchorFromSide(topAnchor, p, y + h, false);
        }
        onChange?.Invoke();
    }

    void SetAnchorFromSide(AnchorPoint a, Transform? parentT, float value, bool horizontal)
    {
        if (!mAnchorsCached) ResetAnchors();
        var sides = a.GetSides(parentT);
        float baseValue;
        if (sides != null)
            baseValue = horizontal ? Mathf.Lerp(sides[0].X, sides[2].X, a.relative) : Mathf.Lerp(sides[3].Y, sides[1].Y, a.relative);
        else
        {
            var lp = GetLocalPos(a, parentT);
            baseValue = horizontal ? lp.X : lp.Y;
        }
        a.absolute = (int)MathF.Floor(value - baseValue + 0.5f);
    }

    public Pivot pivot
    {
        get => mPivot;
        set
        {
            if (mPivot == value) return;
            // keep the widget where it is on screen: move the object by the pivot's shift
            var before = worldCorners[0];
            mPivot = value;
            mChanged = true;
            var after = worldCorners[0];
            var t = cachedTransform;
            var pos = t.position;
            float z = t.localPosition.Z;
            pos += before - after;
            t.position = pos;
            var lp = t.localPosition;
            lp.X = MathF.Round(lp.X);
            lp.Y = MathF.Round(lp.Y);
            lp.Z = z;
            t.localPosition = lp;
            MarkAsChanged();
        }
    }

    /// <summary>Changes the pivot without moving the object (the rectangle moves instead).</summary>
    public Pivot rawPivot
    {
        get => mPivot;
        set
        {
            if (mPivot == value) return;
            mPivot = value;
            MarkAsChanged();
        }
    }

    public Vector2 pivotOffset => GetPivotOffset(mPivot);

    public static Vector2 GetPivotOffset(Pivot p) => p switch
    {
        Pivot.TopLeft => new Vector2(0f, 1f),
        Pivot.Top => new Vector2(0.5f, 1f),
        Pivot.TopRight => new Vector2(1f, 1f),
        Pivot.Left => new Vector2(0f, 0.5f),
        Pivot.Center => new Vector2(0.5f, 0.5f),
        Pivot.Right => new Vector2(1f, 0.5f),
        Pivot.BottomLeft => new Vector2(0f, 0f),
        Pivot.Bottom => new Vector2(0.5f, 0f),
        _ => new Vector2(1f, 0f),
    };

    /// <summary>Corners in the widget's space: bottom-left, top-left, top-right, bottom-right.</summary>
    public override Vector3[] localCorners
    {
        get
        {
            var po = pivotOffset;
            float x0 = -po.X * mWidth, y0 = -po.Y * mHeight, x1 = x0 + mWidth, y1 = y0 + mHeight;
            mLocalCorners[0] = new Vector3(x0, y0, 0);
            mLocalCorners[1] = new Vector3(x0, y1, 0);
            mLocalCorners[2] = new Vector3(x1, y1, 0);
            mLocalCorners[3] = new Vector3(x1, y0, 0);
            return mLocalCorners;
        }
    }

    public Vector2 localSize => new(mWidth, mHeight);

    public override Vector3[] worldCorners
    {
        get
        {
            var po = pivotOffset;
            float x0 = -po.X * mWidth, y0 = -po.Y * mHeight, x1 = x0 + mWidth, y1 = y0 + mHeight;
            var t = cachedTransform;
            mCorners[0] = t.TransformPoint(x0, y0, 0);
            mCorners[1] = t.TransformPoint(x0, y1, 0);
            mCorners[2] = t.TransformPoint(x1, y1, 0);
            mCorners[3] = t.TransformPoint(x1, y0, 0);
            return mCorners;
        }
    }

    /// <summary>The rectangle the geometry fills, in the widget's space: (x0, y0, x1, y1).</summary>
    public virtual Vector4 drawingDimensions
    {
        get
        {
            var po = pivotOffset;
            float x0 = -po.X * mWidth, y0 = -po.Y * mHeight;
            return new Vector4(x0, y0, x0 + mWidth, y0 + mHeight);
        }
    }

    /// <summary>Border in pixels: left, bottom, right, top.</summary>
    public virtual Vector4 border
    {
        get => Vector4.Zero;
        set { }
    }

    public virtual int minWidth => 2;
    public virtual int minHeight => 2;

    // ---- drawing ---------------------------------------------------------------------------------

    public int depth
    {
        get => mDepth;
        set
        {
            if (mDepth == value) return;
            panel?.RemoveWidget(this);
            mDepth = value;
            if (panel is not null)
            {
                panel.AddWidget(this);
                panel.RebuildAllDrawCalls();
            }
        }
    }

    /// <summary>The depth the hit test compares: panel depth first, then the widget's.</summary>
    public int raycastDepth => panel is null ? mDepth : panel.depth * 1000 + mDepth;

    public Color color
    {
        get => mColor;
        set
        {
            if (mColor == value) return;
            bool alphaChange = mColor.a != value.a;
            mColor = value;
            Invalidate(alphaChange);
            MarkAsChangedLite();
        }
    }

    public override float alpha
    {
        get => mColor.a;
        set
        {
            if (mColor.a == value) return;
            mColor.a = value;
            Invalidate(true);
            MarkAsChangedLite();
        }
    }

    public override float CalculateFinalAlpha(int frameID)
    {
        if (mAlphaFrame != frameID)
        {
            mAlphaFrame = frameID;
            var p = parent;
            float a = p is not null ? p.CalculateFinalAlpha(frameID) * mColor.a : mColor.a;
            mFinalAlpha = mHidden ? 0f : a;
        }
        return mFinalAlpha;
    }

    public override void Invalidate(bool includeChildren)
    {
        mChanged = true;
        mAlphaFrame = -1;
        base.Invalidate(includeChildren);
    }

    public virtual Material? material
    {
        get => mMat;
        set
        {
            if (ReferenceEquals(mMat, value)) return;
            RemoveFromPanel();
            mMat = value;
            MarkAsChanged();
        }
    }

    public virtual Texture? mainTexture
    {
        get => mMat?.mainTexture;
        set => throw new NotSupportedException($"{GetType().Name} takes its texture from its material");
    }

    public virtual Shader? shader => mMat?.shader;

    /// <summary>The key that decides batching beside material and texture (labels batch by font).</summary>
    internal virtual object? batchKey => null;

    public bool hasVertices => geometry.hasVertices;

    /// <summary>Drawn: visible by alpha, inside the panel's clip, and not fast-hidden.</summary>
    public bool isVisible => mIsVisibleByAlpha && mIsVisibleByPanel && mIsInFront && !mHidden && finalAlpha > 0.001f;

    /// <summary>Stops drawing the widget without switching its object off.</summary>
    public void Hide()
    {
        if (mHidden) return;
        mHidden = true;
        Invalidate(true);
        MarkAsChanged();
    }

    public void Show()
    {
        if (!mHidden) return;
        mHidden = false;
        Invalidate(true);
        MarkAsChanged();
    }

    // ---- changes ---------------------------------------------------------------------------------

    /// <summary>The geometry must be filled again; the panel pass refills it and writes it into the draw call.</summary>
    public virtual void MarkAsChanged()
    {
        mChanged = true;
        SetNeedUpdateForHud(true);
    }

    void MarkAsChangedLite()
    {
        mChanged = true;
        SetNeedUpdateForHud(true);
    }

    /// <summary>Sets the changed flag and asks for a refill of the widget's draw call.</summary>
    public void SetDirty()
    {
        mChanged = true;
        if (drawCall is not null) drawCall.isDirty = true;
        else if (panel is null) CreatePanel();
    }

    internal bool changed => mChanged;

    /// <summary>Forwards a visible change to a head-up panel.</summary>
    public void SetNeedUpdateForHud(bool need)
    {
        if (panel is not null) panel.SetNeedUpdateForHud(need);
    }

    public override void ParentHasChanged()
    {
        base.ParentHasChanged();
        if (panel is null) return;
        var p = UIPanel.Find(cachedTransform);
        if (!ReferenceEquals(panel, p))
        {
            RemoveFromPanel();
            CreatePanel();
        }
    }

    /// <summary>"The parent of this object changed": every widget below looks up its panel again.</summary>
    public static void MarkParentAsChanged(GameObject go)
    {
        var rects = go.GetComponentsInChildren<UIRect>();
        foreach (var r in rects) r.ParentHasChanged();
    }

    // ---- panel membership ------------------------------------------------------------------------

    public UIPanel? CreatePanel()
    {
        if (mStarted && panel is null && enabled && gameObject.activeInHierarchy)
        {
            panel = UIPanel.Find(cachedTransform);
            if (panel is not null)
            {
                mParentFound = false;
                panel.AddWidget(this);
                mMatrixFrame = -1;
                mChanged = true;
            }
        }
        return panel;
    }

    public void RemoveFromPanel()
    {
        if (panel is null) return;
        panel.RemoveWidget(this);
        panel = null;
    }

    protected override void OnInit()
    {
        base.OnInit();
        RemoveFromPanel();
        CreatePanel();
    }

    protected override void OnDisable()
    {
        RemoveFromPanel();
        base.OnDisable();
        if (onHudWidgetActive is { } h && gameObject.tag == HudWidgetTag) h(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (onHudWidgetActive is { } h && gameObject.tag == HudWidgetTag) h(true);
    }

    /// <summary>Widgets of head-up elements drawn by the pipeline's head-up feature carry this tag.</summary>
    public const string HudWidgetTag = "HUD";

    /// <summary>Raised when a widget tagged <see cref="HudWidgetTag"/> is switched on (true) or off (false); the game forwards it to its event bus.</summary>
    public static Action<bool>? onHudWidgetActive;

    protected virtual void OnDestroy() => RemoveFromPanel();

    protected override void OnStart() { }

    protected override void OnUpdate()
    {
        if (panel is null) CreatePanel();
    }

    protected override void OnAnchor()
    {
        var t = cachedTransform;
        var parentT = t.parent;
        var pos = t.localPosition;
        var pvt = pivotOffset;
        float lt, bt, rt, tt;

        if (leftAnchor.target == bottomAnchor.target && leftAnchor.target == rightAnchor.target && leftAnchor.target == topAnchor.target)
        {
            var sides = leftAnchor.GetSides(parentT);
            if (sides != null)
            {
                lt = Mathf.Lerp(sides[0].X, sides[2].X, leftAnchor.relative) + leftAnchor.absolute;
                rt = Mathf.Lerp(sides[0].X, sides[2].X, rightAnchor.relative) + rightAnchor.absolute;
                bt = Mathf.Lerp(sides[3].Y, sides[1].Y, bottomAnchor.relative) + bottomAnchor.absolute;
                tt = Mathf.Lerp(sides[3].Y, sides[1].Y, topAnchor.relative) + topAnchor.absolute;
            }
            else
            {
                var lp = GetLocalPos(leftAnchor, parentT);
                lt = lp.X + leftAnchor.absolute;
                bt = lp.Y + bottomAnchor.absolute;
                rt = lp.X + rightAnchor.absolute;
                tt = lp.Y + topAnchor.absolute;
            }
        }
        else
        {
            lt = Side(leftAnchor, parentT, true, pos.X - pvt.X * mWidth);
            rt = Side(rightAnchor, parentT, true, pos.X - pvt.X * mWidth + mWidth);
            bt = Side(bottomAnchor, parentT, false, pos.Y - pvt.Y * mHeight);
            tt = Side(topAnchor, parentT, false, pos.Y - pvt.Y * mHeight + mHeight);
        }

        var newPos = new Vector3(Mathf.Lerp(lt, rt, pvt.X), Mathf.Lerp(bt, tt, pvt.Y), pos.Z);
        newPos.X = MathF.Round(newPos.X);
        newPos.Y = MathF.Round(newPos.Y);
        int w = (int)MathF.Floor(rt - lt + 0.5f), h = (int)MathF.Floor(tt - bt + 0.5f);
        int minx = minWidth, miny = minHeight;
        if (w < minx) w = minx;
        if (h < miny) h = miny;
        if (Vector3.DistanceSquared(pos, newPos) > 0.001f)
        {
            t.localPosition = newPos;
            if (mIsInFront) mChanged = true;
        }
        if (mWidth != w || mHeight != h)
        {
            mWidth = w;
            mHeight = h;
            if (mIsInFront) mChanged = true;
            MarkAsChanged();
            onChange?.Invoke();
        }
    }

    float Side(AnchorPoint a, Transform? parentT, bool horizontal, float fallback)
    {
        if (!a.target) return fallback;
        var sides = a.GetSides(parentT);
        if (sides != null)
            return (horizontal ? Mathf.Lerp(sides[0].X, sides[2].X, a.relative) : Mathf.Lerp(sides[3].Y, sides[1].Y, a.relative)) + a.absolute;
        var lp = GetLocalPos(a, parentT);
        return (horizontal ? lp.X : lp.Y) + a.absolute;
    }

    // ---- geometry --------------------------------------------------------------------------------

    /// <summary>Fills the widget's geometry in its own space. Quads of four: bottom-left, top-left, top-right, bottom-right.</summary>
    public virtual void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols) { }

    /// <summary>
    /// Takes the room of the geometry the widget would fill as it stands (for a widget made now and shown later in
    /// play: a shade, a panel's backdrop, a button with its label), so that its first fill then finds its lists' room
    /// taken, and its children's first show their places among its children. Nothing drawn
    /// changes: a widget with vertices is left as it is, and the trial fill is cleared.
    /// </summary>
    public void ReserveGeometry()
    {
        // and its child widgets' places in it, which they take as they first show
        ReserveChildren(transform.childCount);
        var g = geometry;
        if (g.hasVertices) return;
        OnFill(g.verts, g.uvs, g.cols);
        int n = g.verts.Count;
        g.Clear();
        g.Reserve(n);
    }

    /// <summary>The vertices the widget can fill as it stands: its geometry's, a trial fill's (cleared, its room
    /// kept) for a widget not filled yet, or the room taken for it (a text to come), the most of these.</summary>
    internal int RoomVertices()
    {
        var g = geometry;
        int n = g.verts.Count;
        if (n == 0)
        {
            OnFill(g.verts, g.uvs, g.cols);
            n = g.verts.Count;
            g.Clear();
            g.Reserve(n);
        }
        return Math.Max(n, g.verts.Capacity);
    }

    /// <summary>Notes a move since the last frame; the panel moves the geometry without refilling it.</summary>
    public bool UpdateTransform(int frame)
    {
        var t = cachedTransform;
        if (panel is null) return false;
        if (!mMoved && !panel.widgetsAreStatic && t.hasChanged)
        {
            t.hasChanged = false;
            var m = t.localToWorldMatrix * panel.worldToLocal;
            if (m != mLocalToPanel)
            {
                mLocalToPanel = m;
                mMatrixFrame = frame;
                // a widget drawn alone keeps its geometry: its draw call follows it
                mMoved = mBatchMode != UIBatchMode.Dynamic;
            }
        }
        return mMoved;
    }

    /// <summary>Refills or moves the geometry when needed; true when the panel's buffers must change.</summary>
    public bool UpdateGeometry(int frame)
    {
        float fa = CalculateFinalAlpha(frame);
        if (mIsVisibleByAlpha && mLastAlpha != fa) mChanged = true;
        mLastAlpha = fa;
        bool visibleByAlpha = fa > 0.001f;
        if (mIsVisibleByAlpha != visibleByAlpha)
        {
            mIsVisibleByAlpha = visibleByAlpha;
            mChanged = true;
        }

        if (mChanged)
        {
            mChanged = false;
            if (isVisible && fillGeometry)
            {
                geometry.Clear();
                OnFill(geometry.verts, geometry.uvs, geometry.cols);
                if (geometry.hasVertices)
                {
                    if (mMatrixFrame != frame || panel is null)
                    {
                        mLocalToPanel = panel is null ? Matrix4x4.Identity : cachedTransform.localToWorldMatrix * panel.worldToLocal;
                        mMatrixFrame = frame;
                    }
                    geometry.ApplyTransform(geometryToPanel);
                    mMoved = false;
                    return true;
                }
                mMoved = false;
                return true;
            }
            if (geometry.hasVertices)
            {
                geometry.Clear();
                mMoved = false;
                return true;
            }
        }
        else if (mMoved && geometry.hasVertices)
        {
            if (mMatrixFrame != frame && panel is not null)
            {
                mLocalToPanel = cachedTransform.localToWorldMatrix * panel.worldToLocal;
                mMatrixFrame = frame;
            }
            geometry.ApplyTransform(geometryToPanel);
            mMoved = false;
            return true;
        }
        mMoved = false;
        return false;
    }

    /// <summary>Panel visibility (clipping); a change refills the geometry.</summary>
    internal bool UpdateVisibility(bool visibleByPanel)
    {
        if (mIsVisibleByPanel == visibleByPanel) return false;
        mIsVisibleByPanel = visibleByPanel;
        mChanged = true;
        return true;
    }

    /// <summary>Sets the widget-to-panel matrix to the panel's world-to-local times <paramref name="m"/> (the widget's local-to-world).</summary>
    public void UpdateLocalToPanelMatrix(in Matrix4x4 m)
    {
        if (panel is null) return;
        mLocalToPanel = m * panel.worldToLocal;
    }

    /// <summary>Recomputes the geometry's panel-space vertices from the widget-to-panel matrix.</summary>
    public void ApplyTransform() => geometry.ApplyTransform(geometryToPanel);

    /// <summary>Vertices this widget last wrote into its draw call.</summary>
    internal int writtenCount;

    internal void WriteToBuffers(List<Vector3> v, List<Vector2> u, List<Color> c, List<Vector2>? u2)
    {
        int start = v.Count;
        geometry.vertStartIndex = start;
        geometry.WriteToBuffers(v, u, c, u2);
        writtenCount = v.Count - start;
        onPostFill?.Invoke(this, start, v, u, c);
    }

    /// <summary>Overwrites the widget's own part of its draw call when the vertex count did not change.</summary>
    internal bool PatchBuffers(UIDrawCall dc)
    {
        var g = geometry;
        int n = g.verts.Count, start = g.vertStartIndex;
        if (n == 0 || n != writtenCount || !g.hasTransformed || start + n > dc.verts.Count) return false;
        for (int i = 0; i < n; i++)
        {
            dc.verts[start + i] = g.mRtpVerts[i];
            dc.uvs[start + i] = g.uvs[i];
            dc.cols[start + i] = g.cols[i];
        }
        if (dc.uvs2.Count == dc.verts.Count)
            for (int i = 0; i < n; i++) dc.uvs2[start + i] = g.uvs2.Count == n ? g.uvs2[i] : Vector2.Zero;
        onPostFill?.Invoke(this, start, dc.verts, dc.uvs, dc.cols);
        return true;
    }

    /// <summary>Snaps the size to whole pixels (widgets with a picture use its size).</summary>
    public virtual void MakePixelPerfect()
    {
        var t = cachedTransform;
        var p = t.localPosition;
        p.X = MathF.Round(p.X);
        p.Y = MathF.Round(p.Y);
        p.Z = MathF.Round(p.Z);
        t.localPosition = p;
        var s = t.localScale;
        t.localScale = new Vector3(MathF.Sign(s.X), MathF.Sign(s.Y), 1f);
    }

    /// <summary>Orders widgets for batching: depth, then material.</summary>
    public static int PanelCompareFunc(UIWidget left, UIWidget right)
    {
        if (left.mDepth < right.mDepth) return -1;
        if (left.mDepth > right.mDepth) return 1;
        int l = left.material?.GetInstanceID() ?? 0, r = right.material?.GetInstanceID() ?? 0;
        return l.CompareTo(r);
    }
}

/// <summary>The common base of layout containers (grids and tables).</summary>
public abstract class UIWidgetContainer : MonoBehaviour { }

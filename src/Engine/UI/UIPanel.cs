namespace Engine;

/// <summary>The panel pass's hooks for head-up panels; the game's vertex helper implements them.</summary>
public interface IUIHudVertHelper
{
    bool isOpen { get; }
    bool meshIsReady { get; set; }
    bool ExistPanel(UIPanel panel);
    void ApplyVert2Mesh(UIPanel panel);
    void PrepareForNewPanel(UIPanel panel);
    void CheckToAddNeedUpdateVertsPanel(UIPanel panel);
    void AddWaitToRemovePanel(UIPanel panel);
    void RemovePanelCompletely(UIPanel panel);
    bool HasDirtyDrawCall(UIPanel panel);
    void Run();
    /// <summary>Room for a head-up panel made ahead of its first fill: its draw calls' runs of vertices and its widgets.</summary>
    void ReservePanel(UIPanel panel, IReadOnlyList<int> runs, int widgets) { }
}

/// <summary>A UI effect (particles or meshes drawn by renderers) that a panel keeps in its order.</summary>
public interface IUIPanelEffect
{
    /// <summary>Places the effect's materials after its reference draw call; the number of renderers, for the queue room.</summary>
    int UpdateUIEffect();
    /// <summary>Moves the effect out of view (fast hide) and back.</summary>
    void Hide();
    void Show();
}

/// <summary>
/// Collects the widgets below it into draw calls, orders them by depth, and clips them to a region. Panels are
/// processed once per frame after all late updates (the panel pass); draw calls are only refilled when a widget
/// changed.
/// </summary>
public class UIPanel : UIRect
{
    public enum RenderQueue
    {
        Automatic,
        StartAt,
        Explicit,
    }

    public enum UpdateMode
    {
        Normal = 0,
        Step = 1,
    }

    public delegate void OnGeometryUpdated();
    public delegate void OnClippingMoved(UIPanel panel);

    /// <summary>Live panels in pass order (depth, then creation).</summary>
    public static readonly List<UIPanel> list = new();

    /// <summary>The head-up vertex helper, when the game registered one.</summary>
    public static IUIHudVertHelper? hudHelper;

    /// <summary>Raised with the panel after a full refill ("the panel was rebuilt"); the game forwards it to its event bus.</summary>
    public static Action<UIPanel>? onPanelRebuilt;

    /// <summary>Step 4 of the pass: the game's count-down of UI effect materials that lost their users.</summary>
    public static Action? onEffectMaterialCountDown;

    public static readonly Vector3 NOT_VISIBLE_EFFECT_POS = new(1000000f, 0f, 0f);
    public const float X_POS = 1000000f;

    public OnGeometryUpdated? onGeometryUpdated;
    public OnClippingMoved? onClipMove;

    public readonly List<UIWidget> widgets = new();
    public readonly List<UIDrawCall> drawCalls = new();

    public RenderQueue renderQueue = RenderQueue.Automatic;
    public int startingRenderQueue = 3000;
    public bool widgetsAreStatic;

    public UpdateMode updateMode = UpdateMode.Normal;
    public int nextFrame = 3;
    /// <summary>-1 not yet known, 0 no, 1 yes.</summary>
    public int isHudPanel = -1;
    public bool needUpdateForHud;
    /// <summary>Hidden by the fast hide: neither refilled nor given render queues.</summary>
    public bool hideFlag;

    /// <summary>UI effects placed in this panel's order.</summary>
    public readonly List<IUIPanelEffect> container = new();
    public readonly Dictionary<IUIPanelEffect, Transform> effectTransDict = new();

    float mAlpha = 1f;
    int mDepth;
    int mSortingOrder;
    UIDrawCall.Clipping mClipping = UIDrawCall.Clipping.None;
    Vector4 mClipRange = new(0f, 0f, 300f, 200f);
    Vector2 mClipSoftness = new(4f, 4f);
    Vector2 mClipOffset;
    bool mRebuild;
    bool mResized;
    bool mSortWidgets;
    int mMatrixFrame = -1;
    Vector3 mLastPos;
    Quaternion mLastRot;
    Vector3 mLastScale;
    Vector2 mMin, mMax;
    readonly Vector3[] mCorners = new Vector3[4];
    UIPanel? mParentPanel;
    Texture2D? mClipTexture;

    public Matrix4x4 worldToLocal = Matrix4x4.Identity;

    static World? s_passWorld;
    static readonly Action s_pass = UpdateAll;

    // ---- properties ------------------------------------------------------------------------------

    public override float alpha
    {
        get => mAlpha;
        set
        {
            float v = Mathf.Clamp01(value);
            if (mAlpha == v) return;
            mAlpha = v;
            for (int i = 0; i < widgets.Count; i++) widgets[i].Invalidate(true);
            SetDirty();
        }
    }

    public override float CalculateFinalAlpha(int frameID)
    {
        if (mAlphaFrame != frameID)
        {
            mAlphaFrame = frameID;
            var pt = parent;
            mFinalAlpha = pt is not null ? pt.CalculateFinalAlpha(frameID) * mAlpha : mAlpha;
        }
        return mFinalAlpha;
    }

    public int depth
    {
        get => mDepth;
        set
        {
            if (mDepth == value) return;
            mDepth = value;
            list.Sort(CompareFunc);
        }
    }

    public int sortingOrder
    {
        get => mSortingOrder;
        set
        {
            if (mSortingOrder == value) return;
            mSortingOrder = value;
            for (int i = 0; i < drawCalls.Count; i++) drawCalls[i].sortingOrder = value;
        }
    }

    public UIDrawCall.Clipping clipping
    {
        get => mClipping;
        set
        {
            if (mClipping == value) return;
            mResized = true;
            mClipping = value;
            mMatrixFrame = -1;
            InvalidateClipping();
        }
    }

    public bool hasClipping => mClipping is UIDrawCall.Clipping.SoftClip or UIDrawCall.Clipping.TextureMask;

    public bool hasCumulativeClipping
    {
        get
        {
            for (var p = this; p is not null; p = p.parentPanel)
                if (p.hasClipping) return true;
            return false;
        }
    }

    public UIPanel? parentPanel => mParentPanel;

    public Texture2D? clipTexture
    {
        get => mClipTexture;
        set
        {
            if (ReferenceEquals(mClipTexture, value)) return;
            mClipTexture = value;
            SetDirty();
        }
    }

    public Vector2 clipOffset
    {
        get => mClipOffset;
        set
        {
            if (MathF.Abs(mClipOffset.X - value.X) <= 0.001f && MathF.Abs(mClipOffset.Y - value.Y) <= 0.001f) return;
            mClipOffset = value;
            InvalidateClipping();
            onClipMove?.Invoke(this);
        }
    }

    /// <summary>The clip region before the offset: centre x, y and size x, y in the panel's space.</summary>
    public Vector4 baseClipRegion
    {
        get => mClipRange;
        set
        {
            if (MathF.Abs(mClipRange.X - value.X) <= 0.001f && MathF.Abs(mClipRange.Y - value.Y) <= 0.001f &&
                MathF.Abs(mClipRange.Z - value.Z) <= 0.001f && MathF.Abs(mClipRange.W - value.W) <= 0.001f) return;
            mResized = true;
            mClipRange = value;
            mMatrixFrame = -1;
            InvalidateClipping();
            onClipMove?.Invoke(this);
        }
    }

    /// <summary>The clip region with the offset applied (centre and size); the screen's size without clipping.</summary>
    public Vector4 finalClipRegion
    {
        get
        {
            var size = GetViewSize();
            if (mClipping != UIDrawCall.Clipping.None)
                return new Vector4(mClipRange.X + mClipOffset.X, mClipRange.Y + mClipOffset.Y, size.X, size.Y);
            return new Vector4(0f, 0f, size.X, size.Y);
        }
    }

    public Vector2 clipSoftness
    {
        get => mClipSoftness;
        set
        {
            if (mClipSoftness == value) return;
            mClipSoftness = value;
            SetDirty();
        }
    }

    public float width => GetViewSize().X;
    public float height => GetViewSize().Y;

    /// <summary>The clip region's size, or the screen's in UI units without clipping.</summary>
    public Vector2 GetViewSize()
    {
        if (mClipping != UIDrawCall.Clipping.None) return new Vector2(mClipRange.Z, mClipRange.W);
        var r = root;
        float adj = r is not null ? r.pixelSizeAdjustment : 1f;
        return new Vector2(Screen.width * adj, Screen.height * adj);
    }

    public override Vector3[] localCorners
    {
        get
        {
            var fc = finalClipRegion;
            float x0 = fc.X - fc.Z * 0.5f, y0 = fc.Y - fc.W * 0.5f, x1 = x0 + fc.Z, y1 = y0 + fc.W;
            var cs = new Vector3[4];
            cs[0] = new Vector3(x0, y0, 0);
            cs[1] = new Vector3(x0, y1, 0);
            cs[2] = new Vector3(x1, y1, 0);
            cs[3] = new Vector3(x1, y0, 0);
            return cs;
        }
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right of the view (clip region, else the screen) in world space.</summary>
    public override Vector3[] worldCorners
    {
        get
        {
            if (mClipping != UIDrawCall.Clipping.None)
            {
                var fc = finalClipRegion;
                float x0 = fc.X - fc.Z * 0.5f, y0 = fc.Y - fc.W * 0.5f, x1 = x0 + fc.Z, y1 = y0 + fc.W;
                var t = cachedTransform;
                mCorners[0] = t.TransformPoint(x0, y0, 0);
                mCorners[1] = t.TransformPoint(x0, y1, 0);
                mCorners[2] = t.TransformPoint(x1, y1, 0);
                mCorners[3] = t.TransformPoint(x1, y0, 0);
                return mCorners;
            }
            var cam = anchorCamera;
            if (cam is not null)
            {
                float d = Vector3.Dot(cachedTransform.position - cam.transform.position, cam.transform.forward);
                mCorners[0] = cam.ViewportToWorldPoint(new Vector3(0, 0, d));
                mCorners[1] = cam.ViewportToWorldPoint(new Vector3(0, 1, d));
                mCorners[2] = cam.ViewportToWorldPoint(new Vector3(1, 1, d));
                mCorners[3] = cam.ViewportToWorldPoint(new Vector3(1, 0, d));
                return mCorners;
            }
            var s = GetViewSize();
            var tt = cachedTransform;
            mCorners[0] = tt.TransformPoint(-s.X / 2, -s.Y / 2, 0);
            mCorners[1] = tt.TransformPoint(-s.X / 2, s.Y / 2, 0);
            mCorners[2] = tt.TransformPoint(s.X / 2, s.Y / 2, 0);
            mCorners[3] = tt.TransformPoint(s.X / 2, -s.Y / 2, 0);
            return mCorners;
        }
    }

    /// <summary>True when the panel's object sits directly under the head-up root ("Hud3DRoot").</summary>
    public bool IsHudPanel
    {
        get
        {
            if (isHudPanel == -1)
            {
                var p = cachedTransform.parent;
                isHudPanel = p is not null && p.name == "Hud3DRoot" ? 1 : 0;
                if (isHudPanel == 1) Debug.Log(name + " is isHudPanel");
            }
            return isHudPanel == 1;
        }
        set => isHudPanel = value ? 1 : 0;
    }

    /// <summary>Asks for a full refill of a head-up panel this frame; never clears the request.</summary>
    public void SetNeedUpdateForHud(bool need)
    {
        if (need && !needUpdateForHud && IsHudPanel) needUpdateForHud = true;
    }

    public void UpdateWorldToLocal() => worldToLocal = cachedTransform.worldToLocalMatrix;

    // ---- finding ---------------------------------------------------------------------------------

    public static int CompareFunc(UIPanel a, UIPanel b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a.mDepth < b.mDepth) return -1;
        if (a.mDepth > b.mDepth) return 1;
        return a.GetInstanceID() < b.GetInstanceID() ? -1 : 1;
    }

    /// <summary>The panel that draws widgets under <paramref name="trans"/>: the nearest panel at or above it.</summary>
    public static UIPanel? Find(Transform? trans)
    {
        for (var t = trans; t is not null; t = t.parent)
        {
            var p = t.GetComponent<UIPanel>();
            if (p is not null && p.enabled && !p.m_Destroyed) return p;
        }
        return null;
    }

    // ---- widgets ---------------------------------------------------------------------------------

    public void AddWidget(UIWidget w)
    {
        if (widgets.Count == 0) widgets.Add(w);
        else if (mSortWidgets)
        {
            widgets.Add(w);
            SortWidgets();
        }
        else if (UIWidget.PanelCompareFunc(w, widgets[0]) == -1) widgets.Insert(0, w);
        else
        {
            // keep the order: after the last widget that does not sort after it
            int i = widgets.Count;
            while (i > 0 && UIWidget.PanelCompareFunc(w, widgets[i - 1]) < 0) i--;
            widgets.Insert(i, w);
        }
        // a new widget joins a run only when the panel is refilled
        mRebuild = true;
        SetNeedUpdateForHud(true);
    }

    public void RemoveWidget(UIWidget w)
    {
        if (!widgets.Remove(w)) return;
        if (w.drawCall is not null)
        {
            w.drawCall.isDirty = true;
            w.drawCall = null;
        }
        SetNeedUpdateForHud(true);
    }

    public void SortWidgets()
    {
        mSortWidgets = false;
        // stable insertion sort: equal keys keep their order
        for (int i = 1; i < widgets.Count; i++)
        {
            var x = widgets[i];
            int j = i - 1;
            while (j >= 0 && UIWidget.PanelCompareFunc(widgets[j], x) > 0)
            {
                widgets[j + 1] = widgets[j];
                j--;
            }
            widgets[j + 1] = x;
        }
    }

    /// <summary>Refills every draw call at the next pass.</summary>
    public void SetDirty()
    {
        for (int i = 0; i < drawCalls.Count; i++) drawCalls[i].isDirty = true;
        Invalidate(true);
    }

    public void RebuildAllDrawCalls()
    {
        mRebuild = true;
        SetNeedUpdateForHud(true);
    }

    /// <summary>Refills all draw calls now.</summary>
    public void Refresh()
    {
        mRebuild = true;
        if (list.Count > 0) list[0].LateUpdatePanel(true);
    }

    void InvalidateClipping()
    {
        mResized = true;
        mMatrixFrame = -1;
        for (int i = 0; i < widgets.Count; i++) widgets[i].Invalidate(false);
    }

    /// <summary>True when the widget's rectangle overlaps the clip region (of this panel and those above).</summary>
    public bool IsVisible(UIWidget w)
    {
        var p = this;
        var corners = w.worldCorners;
        while (p is not null)
        {
            if (!p.IsVisible(corners[0], corners[1], corners[2], corners[3])) return false;
            p = p.mParentPanel;
        }
        return true;
    }

    public bool IsVisible(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        UpdateTransformMatrix(Time.frameCount);
        if (mClipping == UIDrawCall.Clipping.None || mClipping == UIDrawCall.Clipping.ConstrainButDontClip) return true;
        a = Vector3.Transform(a, worldToLocal);
        b = Vector3.Transform(b, worldToLocal);
        c = Vector3.Transform(c, worldToLocal);
        d = Vector3.Transform(d, worldToLocal);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return !(x1 < mMin.X || y1 < mMin.Y || x0 > mMax.X || y0 > mMax.Y);
    }

    /// <summary>True when a world point lies inside the clip region of this panel and those above.</summary>
    public bool IsVisible(Vector3 worldPos)
    {
        for (var p = this; p is not null; p = p.mParentPanel)
        {
            if (p.mAlpha < 0.001f) return false;
            p.UpdateTransformMatrix(Time.frameCount);
            if (p.mClipping == UIDrawCall.Clipping.None || p.mClipping == UIDrawCall.Clipping.ConstrainButDontClip) continue;
            var pos = Vector3.Transform(worldPos, p.worldToLocal);
            if (pos.X < p.mMin.X || pos.Y < p.mMin.Y || pos.X > p.mMax.X || pos.Y > p.mMax.Y) return false;
        }
        return true;
    }

    void UpdateTransformMatrix(int frame)
    {
        var t = cachedTransform;
        if (mMatrixFrame == frame && t.position == mLastPos && t.rotation == mLastRot && t.lossyScale == mLastScale) return;
        mMatrixFrame = frame;
        mLastPos = t.position;
        mLastRot = t.rotation;
        mLastScale = t.lossyScale;
        worldToLocal = t.worldToLocalMatrix;
        var size = new Vector2(mClipRange.Z, mClipRange.W) * 0.5f;
        float cx = mClipRange.X + mClipOffset.X, cy = mClipRange.Y + mClipOffset.Y;
        mMin = new Vector2(cx - size.X, cy - size.Y);
        mMax = new Vector2(cx + size.X, cy + size.Y);
    }

    // ---- life cycle ------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        FindParent();
    }

    void FindParent()
    {
        var p = cachedTransform.parent;
        mParentPanel = p is not null ? Find(p) : null;
    }

    public override void ParentHasChanged()
    {
        base.ParentHasChanged();
        FindParent();
    }

    protected override void OnStart() { }

    protected override void OnEnable()
    {
        base.OnEnable();
        mRebuild = true;
        mMatrixFrame = -1;
        EnsurePass();
        if (!list.Contains(this))
        {
            list.Add(this);
            list.Sort(CompareFunc);
        }
        FindParent();
        // widgets below that started before the panel join it now
        var found = GetComponentsInChildren<UIWidget>();
        foreach (var w in found)
            if (w.panel is null) w.CreatePanel();
    }

    protected override void OnInit()
    {
        base.OnInit();
        mRebuild = true;
    }

    protected override void OnDisable()
    {
        if (hudHelper is { isOpen: true } h && IsHudPanel) h.RemovePanelCompletely(this);
        for (int i = 0; i < drawCalls.Count; i++) UIDrawCall.Destroy(drawCalls[i]);
        drawCalls.Clear();
        list.Remove(this);
        // the widgets find another panel (or none) when they are next updated
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            var w = widgets[i];
            w.drawCall = null;
            w.panel = null;
        }
        widgets.Clear();
        base.OnDisable();
    }

    protected virtual void OnDestroy() => list.Remove(this);

    protected override void OnAnchor()
    {
        if (mClipping == UIDrawCall.Clipping.None) return;
        var t = cachedTransform;
        var parentT = t.parent;
        var size = GetViewSize();
        var offset = t.localPosition;
        float lt = Side(leftAnchor, parentT, true, offset.X + mClipRange.X - size.X * 0.5f);
        float rt = Side(rightAnchor, parentT, true, offset.X + mClipRange.X + size.X * 0.5f);
        float bt = Side(bottomAnchor, parentT, false, offset.Y + mClipRange.Y - size.Y * 0.5f);
        float tt = Side(topAnchor, parentT, false, offset.Y + mClipRange.Y + size.Y * 0.5f);
        // the clip region follows the anchors in the panel's own space
        float w = rt - lt, h = tt - bt;
        float cx = (lt + rt) * 0.5f - offset.X, cy = (bt + tt) * 0.5f - offset.Y;
        baseClipRegion = new Vector4(cx, cy, MathF.Max(2f, w), MathF.Max(2f, h));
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

    public override void SetRect(float x, float y, float w, float h)
    {
        baseClipRegion = new Vector4(x + w * 0.5f, y + h * 0.5f, w, h);
    }

    // ---- the pass --------------------------------------------------------------------------------

    static void EnsurePass()
    {
        var w = World.Current;
        if (ReferenceEquals(s_passWorld, w)) return;
        s_passWorld = w;
        s_passFrame = -1;
        // a fresh engine starts with no panels from the last one
        list.RemoveAll(p => p.m_Destroyed);
        w.AddSystem(FramePhase.AfterLateUpdate, s_pass);
    }

    static int s_passFrame = -1;

    /// <summary>The once-per-frame pass over every live panel.</summary>
    public static void UpdateAll()
    {
        int frame = Time.frameCount;
        if (s_passFrame == frame) return;
        s_passFrame = frame;
        if (list.Count > 0) list[0].LateUpdatePanel(false);
    }

    void LateUpdatePanel(bool forced)
    {
        int frame = Time.frameCount;
        var helper = hudHelper;
        bool hudMode = helper is not null && helper.isOpen;
        // read once: the worker may finish during the pass, and the tables are ours only if it was idle at the start
        bool ready = hudMode && helper!.meshIsReady;

        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (!p.isActiveAndEnabled) continue;
            if (!forced && !p.IsDue(frame)) continue;
            if (hudMode && p.IsHudPanel && helper is not null)
            {
                if (!ready) continue;
                if (p.mRebuild || helper.HasDirtyDrawCall(p)) p.needUpdateForHud = true;
                if (p.needUpdateForHud)
                {
                    p.UpdateSelf(frame);
                    if (helper.ExistPanel(p)) helper.AddWaitToRemovePanel(p);
                }
                else
                {
                    if (helper.ExistPanel(p)) helper.ApplyVert2Mesh(p);
                    else helper.PrepareForNewPanel(p);
                    helper.CheckToAddNeedUpdateVertsPanel(p);
                }
            }
            else p.UpdateSelf(frame);
        }

        // render queues, in panel order
        int rq = 3000;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (!p.isActiveAndEnabled || p.hideFlag) continue;
            if (!forced && !p.IsDue(frame) || hudMode && p.IsHudPanel && !(ready && p.needUpdateForHud))
            {
                HoldQueues(p, ref rq);
                continue;
            }
            if (p.renderQueue == RenderQueue.Automatic)
            {
                p.startingRenderQueue = rq;
                p.UpdateDrawCalls();
                // effects follow the draw calls; each automatic panel leaves a gap of 10 after them
                int effects = p.UpdateUIEffect();
                p.mEffectQueues = effects;
                rq += p.drawCalls.Count + effects + 10;
            }
            else if (p.renderQueue == RenderQueue.StartAt)
            {
                p.UpdateDrawCalls();
                if (p.drawCalls.Count != 0) rq = Math.Max(rq, p.startingRenderQueue + p.drawCalls.Count);
            }
            else
            {
                p.UpdateDrawCalls();
                if (p.drawCalls.Count != 0) rq = Math.Max(rq, p.startingRenderQueue + 1);
            }
        }

        onEffectMaterialCountDown?.Invoke();
        for (int i = 0; i < list.Count; i++) list[i].needUpdateForHud = false;
        // the worker is woken every frame in head-up mode; a wake-up while its pass runs is refused by the helper,
        // and the next frame reads it as busy, so that no pass overlaps the main thread's use of the tables
        if (hudMode)
        {
            if (ready) helper!.meshIsReady = false;
            helper!.Run();
        }
    }

    // the effect renderers' queues after the draw calls at the panel's last update
    int mEffectQueues;

    // a panel left out of this pass keeps its place in the queues: the panels after it start after its draw calls, as
    // they do when it is updated, instead of taking its queues and drawing under it
    static void HoldQueues(UIPanel p, ref int rq)
    {
        if (p.renderQueue == RenderQueue.Automatic)
        {
            if (p.startingRenderQueue != rq)
            {
                p.startingRenderQueue = rq;
                for (int i = 0; i < p.drawCalls.Count; i++) p.drawCalls[i].renderQueue = rq + i;
            }
            rq += p.drawCalls.Count + p.mEffectQueues + 10;
        }
        else if (p.renderQueue == RenderQueue.StartAt)
        {
            if (p.drawCalls.Count != 0) rq = Math.Max(rq, p.startingRenderQueue + p.drawCalls.Count);
        }
        else if (p.drawCalls.Count != 0) rq = Math.Max(rq, p.startingRenderQueue + 1);
    }

    bool IsDue(int frame) => updateMode == UpdateMode.Normal || nextFrame <= 0 || frame % nextFrame == 0;

    void UpdateSelf(int frame)
    {
        if (hideFlag) return;
        UpdateTransformMatrix(frame);
        bool changed = UpdateWidgets(frame);
        if (mRebuild)
        {
            mRebuild = false;
            FillAllDrawCalls();
            onPanelRebuilt?.Invoke(this);
        }
        else
        {
            for (int i = drawCalls.Count - 1; i >= 0; i--)
            {
                var dc = drawCalls[i];
                if (dc.isDirty && !FillDrawCall(dc))
                {
                    UIDrawCall.Destroy(dc);
                    drawCalls.RemoveAt(i);
                }
            }
        }
        mResized = false;
        if (changed) onGeometryUpdated?.Invoke();
    }

    /// <summary>Moves, clips and refills the widgets; true when any geometry changed.</summary>
    bool UpdateWidgets(int frame)
    {
        bool changed = false;
        bool clipped = hasCumulativeClipping;
        if (mSortWidgets) SortWidgets();
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!ReferenceEquals(w.panel, this) || !w.enabled) continue;
            bool moved = w.UpdateTransform(frame);
            if (clipped && (moved || mResized || w.changed)) w.UpdateVisibility(IsVisible(w));
            else if (!clipped) w.UpdateVisibility(true);
            if (w.UpdateGeometry(frame))
            {
                changed = true;
                if (!mRebuild)
                {
                    var dc = w.drawCall;
                    if (dc is not null)
                    {
                        // same size: write the widget's part in place; else refill the draw call
                        if (!dc.isDirty && w.PatchBuffers(dc)) dc.UpdateRange(w.geometry.vertStartIndex, w.writtenCount);
                        else dc.isDirty = true;
                    }
                    else if (w.hasVertices) mRebuild = true;
                }
            }
        }
        return changed;
    }

    void FillAllDrawCalls()
    {
        // back to the pool last first: each run takes a spare with room for its widgets, and among spares of equal room
        // the draw call it had (taken in another order, each would grow to the largest)
        for (int i = drawCalls.Count - 1; i >= 0; i--) UIDrawCall.Destroy(drawCalls[i]);
        drawCalls.Clear();
        if (mSortWidgets) SortWidgets();

        UIDrawCall? dc = null;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!w.isVisible || !w.hasVertices || !ReferenceEquals(w.panel, this))
            {
                w.drawCall = null;
                continue;
            }
            var mat = w.material;
            var tex = w.mainTexture;
            var key = w.batchKey;
            if (dc is not null && (w.batchMode == UIBatchMode.Dynamic || dc.dynamicWidget || !ReferenceEquals(dc.baseMaterial, mat) || !ReferenceEquals(dc.mainTexture, tex) || !Equals(dc.batchKey, key)))
            {
                Finish(dc);
                dc = null;
            }
            if (dc is null)
            {
                int vertices = RunVertices(i, mat, tex, key, out int texts);
                // a run of labels hands its cameras a text command a label (and a clip's two): a spare whose list
                // has that room draws it without growing (the spares reserved with the panel have it)
                dc = UIDrawCall.Create(this, mat, tex, key, vertices, texts > 0 ? UIDrawCall.CommandsFor(texts) : 0);
                dc.depthStart = w.depth;
                dc.dynamicWidget = w.batchMode == UIBatchMode.Dynamic;
                if (w.gameObject.tag == UIDrawCall.HudTag)
                {
                    dc.isHudDrawCall = true;
                    dc.hudWidgetDepth = w.depth;
                }
                dc.RebuildMaterial();
            }
            dc.depthEnd = w.depth;
            w.drawCall = dc;
            dc.widgets.Add(w);
            w.WriteToBuffers(dc.verts, dc.uvs, dc.cols, dc.uvs2);
        }
        if (dc is not null) Finish(dc);
    }

    static readonly List<int> s_runs = new();
    // and the text commands each run's labels hand the 2D layer
    static readonly List<int> s_runTexts = new();
    static readonly List<UIWidget> s_reserving = new();

    /// <summary>
    /// Makes spare draw calls for the runs the fill would batch if every widget under the panel showed (those not
    /// joined yet or switched off included), each with the room of its run (buffers, mesh, screen geometry): a page
    /// made ahead of its first fill (a head-up page staged before the fight) then finds its draw calls made. Nothing
    /// drawn changes; the fills take the spares.
    /// </summary>
    public void ReserveDrawCalls()
    {
        var ws = s_reserving;
        ws.Clear();
        GetComponentsInChildren(true, ws);
        for (int i = ws.Count - 1; i >= 0; i--)
            if (!ReferenceEquals(Find(ws[i].cachedTransform), this)) ws.RemoveAt(i);
        // in the fill's order (the same stable sort as the panel's)
        for (int i = 1; i < ws.Count; i++)
        {
            var x = ws[i];
            int j = i - 1;
            while (j >= 0 && UIWidget.PanelCompareFunc(ws[j], x) > 0)
            {
                ws[j + 1] = ws[j];
                j--;
            }
            ws[j + 1] = x;
        }
        s_runs.Clear();
        s_runTexts.Clear();
        UIWidget? first = null;
        int n = 0, texts = 0;
        for (int i = 0; i < ws.Count; i++)
        {
            var w = ws[i];
            int v = w.RoomVertices();
            if (v == 0) continue;
            if (first is not null && (first.batchMode == UIBatchMode.Dynamic || w.batchMode == UIBatchMode.Dynamic || !ReferenceEquals(first.material, w.material) || !ReferenceEquals(first.mainTexture, w.mainTexture) || !Equals(first.batchKey, w.batchKey)))
            {
                s_runs.Add(n);
                s_runTexts.Add(texts);
                first = null;
                n = texts = 0;
            }
            first ??= w;
            n += v;
            if (w is UILabel label) texts += label.RoomRuns();
        }
        if (first is not null)
        {
            s_runs.Add(n);
            s_runTexts.Add(texts);
        }
        int count = ws.Count;
        ws.Clear();
        // the head-up helper's tables for the panel (read without the head-up check's log line, which its first fill writes)
        if (hudHelper is { isOpen: true } h && (isHudPanel == 1 || isHudPanel == -1 && cachedTransform.parent is { name: "Hud3DRoot" }))
            h.ReservePanel(this, s_runs, count);
        drawCalls.EnsureCapacity(s_runs.Count);
        UIDrawCall.ReserveSpares(this, s_runs, s_runTexts);
    }

    // the vertices of the run of widgets that a draw call starting at widget `from` will hold, as the fill batches
    // them, and the text commands of its labels
    int RunVertices(int from, Material? mat, Texture? tex, object? key, out int texts)
    {
        int n = 0;
        texts = 0;
        bool dynamic = widgets[from].batchMode == UIBatchMode.Dynamic;
        for (int i = from; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!w.isVisible || !w.hasVertices || !ReferenceEquals(w.panel, this)) continue;
            if (i > from && (dynamic || w.batchMode == UIBatchMode.Dynamic || !ReferenceEquals(w.material, mat) || !ReferenceEquals(w.mainTexture, tex) || !Equals(w.batchKey, key))) break;
            if (w.geometry.hasTransformed) n += w.geometry.verts.Count;
            if (w is UILabel label) texts += label.RoomRuns();
        }
        return n;
    }

    void Finish(UIDrawCall dc)
    {
        if (dc.verts.Count > 0)
        {
            drawCalls.Add(dc);
            dc.UpdateGeometry();
        }
        else UIDrawCall.Destroy(dc);
    }

    bool FillDrawCall(UIDrawCall dc)
    {
        dc.ClearBuffers();
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!ReferenceEquals(w.drawCall, dc)) continue;
            if (w.isVisible && w.hasVertices)
            {
                dc.widgets.Add(w);
                w.WriteToBuffers(dc.verts, dc.uvs, dc.cols, dc.uvs2);
            }
            else w.drawCall = null;
        }
        if (dc.verts.Count == 0) return false;
        dc.UpdateGeometry();
        return true;
    }

    void UpdateDrawCalls()
    {
        var t = cachedTransform;
        var fc = finalClipRegion;
        for (int i = 0; i < drawCalls.Count; i++)
        {
            var dc = drawCalls[i];
            dc.panel = this;
            dc.clipping = mClipping;
            dc.clipRegion = fc;
            dc.clipSoftness = mClipSoftness;
            // a widget drawn alone carries its draw call with it
            dc.localToWorld = dc.dynamicWidget && dc.widgets.Count == 1 ? dc.widgets[0].cachedTransform.localToWorldMatrix : t.localToWorldMatrix;
            dc.renderQueue = renderQueue == RenderQueue.Explicit ? startingRenderQueue : startingRenderQueue + i;
            dc.sortingOrder = mSortingOrder;
            dc.layer = gameObject.layer;
        }
    }

    // ---- UI effects ------------------------------------------------------------------------------

    public void AddUIEffect(IUIPanelEffect effect, Transform? trans = null)
    {
        if (container.Contains(effect)) return;
        container.Add(effect);
        if (trans is not null) effectTransDict[effect] = trans;
    }

    public void RemoveUIEffect(IUIPanelEffect effect)
    {
        container.Remove(effect);
        effectTransDict.Remove(effect);
    }

    /// <summary>Updates the panel's live effects; the sum of their renderer counts (the queue room they need).</summary>
    public int UpdateUIEffect()
    {
        int n = 0;
        for (int i = 0; i < container.Count; i++)
        {
            var fx = container[i];
            if (fx is Object o && o.m_Destroyed) continue;
            n += fx.UpdateUIEffect();
        }
        return n;
    }

    public void HideUIEffect()
    {
        for (int i = 0; i < container.Count; i++) container[i].Hide();
    }

    public void ShowUIEffect()
    {
        for (int i = 0; i < container.Count; i++) container[i].Show();
    }

    /// <summary>Fast hide: the panel stops drawing without refills or queue work.</summary>
    public void FastHide()
    {
        if (hideFlag) return;
        hideFlag = true;
        for (int i = 0; i < drawCalls.Count; i++) drawCalls[i].isActive = false;
        HideUIEffect();
    }

    public void FastShow()
    {
        if (!hideFlag) return;
        hideFlag = false;
        for (int i = 0; i < drawCalls.Count; i++) drawCalls[i].isActive = true;
        ShowUIEffect();
    }
}

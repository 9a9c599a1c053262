using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// One run of widgets of a panel with the same material, texture and clip, in depth order: its geometry buffers
/// (panel space), a mesh with the same vertices, and the render queue the panel pass gave it. The UI cameras draw
/// the draw calls of their layers among their other draws, sorted by render queue.
/// </summary>
public sealed class UIDrawCall : Object
{
    public enum Clipping
    {
        None = 0,
        TextureMask = 1,
        SoftClip = 3,
        ConstrainButDontClip = 4,
    }

    /// <summary>Live draw calls of all panels.</summary>
    public static readonly List<UIDrawCall> activeList = new();
    static readonly List<UIDrawCall> s_pool = new();
    static World? s_poolWorld;

    // the spares of the current world: another world's are not handed out
    static List<UIDrawCall> Pool()
    {
        var w = World.HasCurrent ? World.Current : null;
        if (!ReferenceEquals(s_poolWorld, w))
        {
            s_pool.Clear();
            s_poolWorld = w;
        }
        return s_pool;
    }

    public readonly List<Vector3> verts = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color> cols = new();
    /// <summary>Mask UVs, aligned with the vertices.</summary>
    public readonly List<Vector2> uvs2 = new();
    /// <summary>The widgets whose geometry is in the buffers, in order.</summary>
    public readonly List<UIWidget> widgets = new();

    public UIPanel? panel;
    public Material? baseMaterial;
    public Texture? mainTexture;
    internal object? batchKey;
    public int renderQueue;
    public int sortingOrder;
    public int depthStart = int.MaxValue, depthEnd = int.MinValue;
    public bool isDirty;
    public bool isActive = true;
    public bool dynamicWidget;
    public Clipping clipping;
    /// <summary>Centre and size of the clip region in the panel's space.</summary>
    public Vector4 clipRegion;
    public Vector2 clipSoftness;
    public Matrix4x4 localToWorld = Matrix4x4.Identity;
    public int layer;
    /// <summary>Head-up draw calls (the game's helper).</summary>
    public bool isHudDrawCall;
    public int hudWidgetDepth;
    /// <summary>The material a head-up draw call draws with (shared per texture and depth through the cache).</summary>
    public DynamicMaterial? dynamicMaterial;

    /// <summary>The widget tag that makes a draw call a head-up one.</summary>
    public const string HudTag = "OptimizationHud";

    /// <summary>The game's cache of head-up materials; without it head-up draw calls draw as any other.</summary>
    public static IUIHudMaterialCache? hudMaterialCache;

    Mesh? mMesh;
    int mGeometryVersion;

    // what the last frame drew, so that an unchanged draw call is not projected again
    internal readonly Triangles2D Screen2D = new();
    int mDrawnVersion = -1;
    Matrix4x4 mDrawnMatrix;

    public Material? material => baseMaterial;

    /// <summary>The mesh with the draw call's vertices (panel space), quads as two triangles each.</summary>
    public Mesh mesh
    {
        get
        {
            if (mMesh is null || !mMesh) BuildMesh();
            return mMesh!;
        }
    }

    public int triangles => verts.Count >> 1;

    /// <summary>A draw call for a run of <paramref name="vertices"/> vertices that hands its cameras
    /// <paramref name="commands"/> commands: a spare one whose buffers and command list hold them (one that last drew
    /// this panel's run of the same batch first, then the smallest, the latest given back among equals), else one
    /// whose buffers hold them, else the largest spare, else a new one; its buffers then take the run's room at
    /// once.</summary>
    internal static UIDrawCall Create(UIPanel panel, Material? mat, Texture? tex, object? key, int vertices = 0, int commands = 0)
    {
        var dc = Spare(panel, vertices, key, commands) ?? new UIDrawCall { name = "UIDrawCall" };
        // the widget list grows with the buffers (a widget fills a quad at least): a widget shown later in the run
        // (a shade as a cooldown starts) then joins it without growing the list in play
        if (dc.verts.Capacity < vertices) dc.widgets.EnsureCapacity(Math.Max(vertices, 2 * dc.verts.Capacity) / 4);
        dc.verts.EnsureCapacity(vertices);
        dc.uvs.EnsureCapacity(vertices);
        dc.cols.EnsureCapacity(vertices);
        dc.uvs2.EnsureCapacity(vertices);
        dc.panel = panel;
        dc.baseMaterial = mat;
        dc.mainTexture = tex;
        dc.batchKey = key;
        dc.depthStart = int.MaxValue;
        dc.depthEnd = int.MinValue;
        dc.isActive = true;
        dc.isDirty = false;
        dc.dynamicWidget = false;
        dc.isHudDrawCall = false;
        dc.hudWidgetDepth = 0;
        dc.sortingOrder = panel.sortingOrder;
        dc.ClearBuffers();
        activeList.Add(dc);
        return dc;
    }

    // a spare made ahead for a panel (its page staged before its first fill): the other panels leave it to that one
    // while it lives
    UIPanel? mKeptFor;

    static bool FreeFor(UIDrawCall dc, UIPanel panel) => dc.mKeptFor is not { } k || !k || ReferenceEquals(k, panel);

    // the panel and batch the spare last drew for, by identity (no reference that would keep them alive)
    int mLastPanel, mLastKey;

    bool Drew(UIPanel panel, object? key) => mLastPanel != 0 && mLastPanel == RuntimeHelpers.GetHashCode(panel) && mLastKey == (key is null ? 0 : RuntimeHelpers.GetHashCode(key));

    // how well a spare holds a run: 2 its buffers and its command list, 1 its buffers alone (its list grows as the
    // run draws: a run of labels hands a text command a label), 0 neither
    int Holds(int vertices, int commands) => verts.Capacity < vertices ? 0 : List.Capacity < commands ? 1 : 2;

    static UIDrawCall? Spare(UIPanel panel, int vertices, object? key, int commands)
    {
        var pool = Pool();
        int best = -1, bestHolds = 0;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            if (!FreeFor(pool[i], panel)) continue;
            int holds = pool[i].Holds(vertices, commands);
            if (best < 0 || holds > bestHolds)
            {
                best = i;
                bestHolds = holds;
                continue;
            }
            if (holds < bestHolds) continue;
            int c = pool[i].verts.Capacity, b = pool[best].verts.Capacity;
            if (holds > 0)
            {
                // a panel's refill takes back the spare its own run of that batch drew with (its command list has
                // the run's room: a label run's text commands outgrow another page's list), else the smallest
                bool mine = pool[i].Drew(panel, key), theirs = pool[best].Drew(panel, key);
                if (mine != theirs ? mine : c < b) best = i;
            }
            else if (c > b) best = i;
        }
        if (best < 0) return null;
        var dc = pool[best];
        pool.RemoveAt(best);
        dc.mKeptFor = null;
        return dc;
    }

    /// <summary>Spares kept for <paramref name="panel"/>, for runs of the given vertex counts, largest first: the
    /// spares free for it take the room of the largest runs, and new ones are made for the runs left; with
    /// <paramref name="texts"/> (the text commands of each run's labels) each spare has room for the most of them.</summary>
    internal static void ReserveSpares(UIPanel panel, List<int> runs, IReadOnlyList<int>? texts = null)
    {
        runs.Sort(static (a, b) => b.CompareTo(a));
        int mostTexts = 0;
        if (texts != null)
            foreach (int t in texts) mostTexts = Math.Max(mostTexts, t);
        var pool = Pool();
        // the spares by room, largest first, so that each keeps the room it has for the run nearest it
        pool.Sort(static (a, b) => b.verts.Capacity.CompareTo(a.verts.Capacity));
        int at = 0;
        for (int i = 0; i < runs.Count; i++)
        {
            while (at < pool.Count && !FreeFor(pool[at], panel)) at++;
            UIDrawCall dc;
            if (at < pool.Count) dc = pool[at++];
            else
            {
                dc = new UIDrawCall { name = "UIDrawCall" };
                pool.Add(dc);
                at = pool.Count;
            }
            dc.mKeptFor = panel;
            dc.Reserve(runs[i]);
            // its geometry, a clip's two and the texts of the labels of any of the runs: the fill batches the shown
            // widgets, and a run of labels may come to a spare reserved for another run's vertices
            dc.List.EnsureCapacity(CommandsFor(mostTexts));
        }
        activeList.EnsureCapacity(activeList.Count + runs.Count);
        // and the cameras' sorted list of them
        s_sorted.EnsureCapacity(activeList.Capacity);
        // and the backend's room for the commands of them all, the live ones and the spares
        if (World.HasCurrent)
        {
            int commands = 0;
            for (int i = 0; i < activeList.Count; i++) commands += activeList[i].List.Capacity;
            for (int i = 0; i < pool.Count; i++) commands += pool[i].List.Capacity;
            World.Current.Backend.Reserve2D(commands);
        }
    }

    // the room of a run of `vertices`: the buffers, the widget list, the mesh and the screen geometry
    void Reserve(int vertices)
    {
        if (widgets.Capacity < vertices / 4) widgets.EnsureCapacity(vertices / 4);
        verts.EnsureCapacity(vertices);
        uvs.EnsureCapacity(vertices);
        cols.EnsureCapacity(vertices);
        uvs2.EnsureCapacity(vertices);
        Screen2D.EnsureCapacity(vertices);
        // and the device's copy of it, with the room of the run's quads
        if (World.HasCurrent) World.Current.Backend.PrepareTriangles(Screen2D, vertices, vertices / 4 * 6);
        int quads = vertices / 4;
        EnsureTris(quads);
        mMesh ??= new Mesh { name = "UIDrawCall" };
        // every fill writes the second channel, so the mesh is made with it
        mMesh.BeginDynamic(vertices, quads * 6, colors: true, normals: false, uv2: true);
        mMeshVersion = mMesh.version;
    }

    /// <summary>The commands a run hands its cameras: its geometry and a clip's two, and the text commands of its
    /// labels.</summary>
    internal static int CommandsFor(int texts) => 3 + texts;

    // test views: the spares of the current world
    internal static int SpareCount => Pool().Count;
    internal static IReadOnlyList<UIDrawCall> Spares => Pool();

    /// <summary>Returns a draw call to the pool; its widgets forget it.</summary>
    internal static void Destroy(UIDrawCall dc)
    {
        if (!activeList.Remove(dc)) return;
        dc.ReleaseMaterial();
        foreach (var w in dc.widgets)
            if (ReferenceEquals(w.drawCall, dc)) w.drawCall = null;
        dc.ClearBuffers();
        dc.Screen2D.Texture = null;
        dc.mLastPanel = dc.panel is { } p ? RuntimeHelpers.GetHashCode(p) : 0;
        dc.mLastKey = dc.batchKey is { } k ? RuntimeHelpers.GetHashCode(k) : 0;
        dc.panel = null;
        dc.baseMaterial = null;
        dc.mainTexture = null;
        dc.batchKey = null;
        Pool().Add(dc);
    }

    /// <summary>
    /// Head-up draw calls take the cached material of their texture and depth, or make it and cache it; the one
    /// held before is destroyed unless it is a cached one.
    /// </summary>
    internal void RebuildMaterial()
    {
        var cache = hudMaterialCache;
        if (!isHudDrawCall || cache is null)
        {
            ReleaseMaterial();
            return;
        }
        var p = dynamicMaterial;
        var tex = mainTexture ?? baseMaterial?.mainTexture;
        var m = cache.Get(tex, hudWidgetDepth);
        if (m is null)
        {
            m = new DynamicMaterial(baseMaterial is { } b && b ? b : UIMaterial) { renderQueue = renderQueue };
            cache.Set(tex, m, hudWidgetDepth);
        }
        dynamicMaterial = m;
        if (p is not null && !ReferenceEquals(p, m) && !cache.CheckIsHudMat(p)) p.Destroy();
    }

    void ReleaseMaterial()
    {
        var p = dynamicMaterial;
        dynamicMaterial = null;
        if (p is not null && !(hudMaterialCache?.CheckIsHudMat(p) ?? false)) p.Destroy();
    }

    internal void ClearBuffers()
    {
        verts.Clear();
        uvs.Clear();
        cols.Clear();
        uvs2.Clear();
        widgets.Clear();
    }

    /// <summary>The buffers are final: the mesh follows and the draw is projected again.</summary>
    internal void UpdateGeometry()
    {
        isDirty = false;
        mGeometryVersion++;
        mPatchStart = int.MaxValue;
        mPatchEnd = -1;
        if (mMesh is not null && mMesh) BuildMesh();
    }

    // vertices rewritten in place since the last draw (a widget that changed without changing size)
    int mPatchStart = int.MaxValue, mPatchEnd = -1;

    internal void UpdateRange(int start, int count)
    {
        mPatchStart = Math.Min(mPatchStart, start);
        mPatchEnd = Math.Max(mPatchEnd, start + count);
        if (mMesh is not null && mMesh) BuildMesh();
    }

    // the quads' indices, grown with the largest geometry this draw call held (the same six a quad at every size)
    int[] mTris = Array.Empty<int>();

    // the mesh is written from the buffers in place and keeps room as widgets come and go: a count it held before
    // (a health bar's fill, a changing label, a monster's name gone and another's come) allocates nothing here
    void BuildMesh()
    {
        mMesh ??= new Mesh { name = "UIDrawCall" };
        int n = verts.Count, quads = n / 4;
        bool second = n > 0 && uvs2.Count == n;
        EnsureTris(quads);
        mMesh.BeginDynamic(n, quads * 6, colors: true, normals: false, uv2: second);
        CollectionsMarshal.AsSpan(verts).CopyTo(mMesh.WritableVertices);
        Fill(mMesh.WritableUv, uvs, n);
        Fill(mMesh.WritableColors, cols, n);
        if (second) CollectionsMarshal.AsSpan(uvs2).CopyTo(mMesh.WritableUv2);
        mTris.AsSpan(0, quads * 6).CopyTo(mMesh.WritableIndices);
        mMesh.CommitDynamic(n, quads * 6);
        mMeshVersion = mMesh.version;
    }

    void EnsureTris(int quads)
    {
        if (mTris.Length >= quads * 6) return;
        int from = mTris.Length / 6;
        Array.Resize(ref mTris, Math.Max(quads, from * 2) * 6);
        for (int q = from; q < mTris.Length / 6; q++)
        {
            int i = q * 4, t = q * 6;
            mTris[t] = i;
            mTris[t + 1] = i + 1;
            mTris[t + 2] = i + 2;
            mTris[t + 3] = i + 2;
            mTris[t + 4] = i + 3;
            mTris[t + 5] = i;
        }
    }

    // a channel shorter than the vertices (never filled so by the panel) reads as zeros past its end
    static void Fill<T>(Span<T> into, List<T> from, int n)
    {
        var f = CollectionsMarshal.AsSpan(from);
        if (f.Length > n) f = f[..n];
        f.CopyTo(into);
        into[f.Length..n].Clear();
    }

    int mMeshVersion = -1;

    /// <summary>Vertex positions written into the mesh from outside (the head-up helper) become the draw's.</summary>
    void SyncFromMesh()
    {
        if (mMesh is null || mMesh.version == mMeshVersion) return;
        mMeshVersion = mMesh.version;
        var mv = mMesh.VerticesSpan;
        int n = Math.Min(mv.Length, verts.Count);
        for (int i = 0; i < n; i++) verts[i] = mv[i];
        mGeometryVersion++;
    }

    /// <summary>Writes new vertex positions (head-up widgets that only moved) and redraws.</summary>
    public void SetVertices(IReadOnlyList<Vector3> positions)
    {
        int n = Math.Min(positions.Count, verts.Count);
        for (int i = 0; i < n; i++) verts[i] = positions[i];
        mGeometryVersion++;
        if (mMesh is not null && mMesh)
        {
            mMesh.SetVertices(CollectionsMarshal.AsSpan(verts));
            mMeshVersion = mMesh.version;
        }
    }

    // ---- drawing ---------------------------------------------------------------------------------

    static readonly List<UIDrawCall> s_sorted = new();
    static readonly Comparison<UIDrawCall> s_byQueue = (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.renderQueue.CompareTo(b.renderQueue);
    static float s_targetHeight;
    static (World?, Material?) s_uiMaterial;

    // the screen geometry this draw call hands its cameras, rebuilt per camera: its triangles within their clip
    internal readonly DrawList2D List = new(4);

    static Material UIMaterial => Material.PerWorld(ref s_uiMaterial, "UI/Default", "UI Default");

    /// <summary>Adds the visible draw calls on the camera's layers to its draws, in render-queue order; they are then
    /// sorted with the camera's renderers.</summary>
    internal static void Collect(Camera cam, List<DrawItem> items, ref int order)
    {
        if (activeList.Count == 0 || cam.farClipPlane <= cam.nearClipPlane) return;
        s_sorted.Clear();
        int mask = cam.cullingMask;
        for (int i = 0; i < activeList.Count; i++)
        {
            var dc = activeList[i];
            if (dc.isActive && dc.panel is not null && dc.verts.Count > 0 && !dc.panel.hideFlag && dc.panel.isActiveAndEnabled && (mask & (1 << dc.layer)) != 0) s_sorted.Add(dc);
        }
        // stable: equal queues keep the panels' order
        Rendering.InsertionSort(s_sorted, s_byQueue);
        s_targetHeight = cam.targetTexture?.height ?? Engine.Screen.height;
        for (int i = 0; i < s_sorted.Count; i++)
        {
            var dc = s_sorted[i];
            dc.List.Clear();
            dc.Draw(dc.List, cam);
            if (dc.List.Commands.Count == 0) continue;
            var mat = dc.dynamicMaterial?.mat is { } dm && dm ? dm : dc.baseMaterial is { } bm && bm ? bm : UIMaterial;
            items.Add(new DrawItem(null, 0, mat, Matrix4x4.Identity, null, dc.renderQueue, 0f) { Ui = dc.List, SortingOrder = dc.sortingOrder, Order = order++ });
        }
    }

    void Draw(DrawList2D overlay, Camera cam)
    {
        SyncFromMesh();
        var toScreen = ScreenMatrix(cam, out var pr);
        var m = localToWorld * toScreen;
        // the clip region is the panel's, also for a draw call that follows its widget
        bool follows = dynamicWidget && panel is not null;
        var cm = follows ? panel!.cachedTransform.localToWorldMatrix * toScreen : m;
        var toPanel = follows ? localToWorld * panel!.worldToLocal : Matrix4x4.Identity;
        var g = Screen2D;
        if (mDrawnVersion == mGeometryVersion && m == mDrawnMatrix && mPatchEnd > mPatchStart && mPatchEnd <= g.Count)
        {
            float sh = s_targetHeight;
            for (int i = mPatchStart; i < mPatchEnd; i++)
            {
                g.Positions[i] = Project(verts[i], m, pr, sh);
                g.Uvs[i] = uvs[i];
                g.Colors[i] = cols[i];
            }
            if (clipping == Clipping.TextureMask && panel?.clipTexture is not null && g.Uvs2 is { } cu)
            {
                float x0 = clipRegion.X - clipRegion.Z * 0.5f, y0 = clipRegion.Y - clipRegion.W * 0.5f;
                float iw = clipRegion.Z > 0f ? 1f / clipRegion.Z : 0f, ih = clipRegion.W > 0f ? 1f / clipRegion.W : 0f;
                for (int i = mPatchStart; i < mPatchEnd; i++) cu[i] = MaskUv(follows ? Vector3.Transform(verts[i], toPanel) : verts[i], x0, y0, iw, ih);
            }
            else if (g.Uvs2 is { } u2 && uvs2.Count == verts.Count)
                for (int i = mPatchStart; i < mPatchEnd; i++) u2[i] = uvs2[i];
        }
        mPatchStart = int.MaxValue;
        mPatchEnd = -1;
        if (mDrawnVersion != mGeometryVersion || m != mDrawnMatrix)
        {
            mDrawnVersion = mGeometryVersion;
            mDrawnMatrix = m;
            int n = verts.Count;
            g.EnsureCapacity(n);
            float h = s_targetHeight;
            for (int i = 0; i < n; i++)
            {
                g.Positions[i] = Project(verts[i], m, pr, h);
                g.Uvs[i] = uvs[i];
                g.Colors[i] = cols[i];
            }
            if (clipping == Clipping.TextureMask && panel?.clipTexture is not null)
            {
                // the panel's clip texture spans its clip region
                if (g.Uvs2 is null || g.Uvs2.Length < g.Positions.Length) g.Uvs2 = new Vector2[g.Positions.Length];
                float x0 = clipRegion.X - clipRegion.Z * 0.5f, y0 = clipRegion.Y - clipRegion.W * 0.5f;
                float iw = clipRegion.Z > 0f ? 1f / clipRegion.Z : 0f, ih = clipRegion.W > 0f ? 1f / clipRegion.W : 0f;
                for (int i = 0; i < n; i++) g.Uvs2[i] = MaskUv(follows ? Vector3.Transform(verts[i], toPanel) : verts[i], x0, y0, iw, ih);
            }
            else if (batchKey is Texture2D && uvs2.Count == n)
            {
                if (g.Uvs2 is null || g.Uvs2.Length < g.Positions.Length) g.Uvs2 = new Vector2[g.Positions.Length];
                for (int i = 0; i < n; i++) g.Uvs2[i] = uvs2[i];
            }
            g.Count = n;
            g.Indices = null;
            if (clipping is Clipping.SoftClip or Clipping.TextureMask)
            {
                // the clip region's corners on screen; nested panels intersect
                var r = ClipRectOnScreen(this, cm, pr, h);
                for (var pp = panel?.parentPanel; pp is not null; pp = pp.parentPanel)
                {
                    if (!pp.hasClipping) continue;
                    var pm = pp.cachedTransform.localToWorldMatrix * toScreen;
                    var fc = pp.finalClipRegion;
                    r = Intersect(r, RegionOnScreen(fc, pm, pr, h));
                }
                g.Clip = r;
                var scale = ScreenScale(cm, pr, h);
                g.Softness = clipping == Clipping.SoftClip ? new Vector2(clipSoftness.X * scale.X, clipSoftness.Y * scale.Y) : Vector2.Zero;
            }
            else if (panel?.parentPanel is { } parentP && parentP.hasCumulativeClipping)
            {
                Rect? r = null;
                for (var pp = parentP; pp is not null; pp = pp.parentPanel)
                {
                    if (!pp.hasClipping) continue;
                    var pm = pp.cachedTransform.localToWorldMatrix * toScreen;
                    var rr = RegionOnScreen(pp.finalClipRegion, pm, pr, h);
                    r = r is { } a ? Intersect(a, rr) : rr;
                }
                g.Clip = r;
                g.Softness = Vector2.Zero;
            }
            else
            {
                g.Clip = null;
                g.Softness = Vector2.Zero;
            }
        }
        g.Texture = mainTexture ?? baseMaterial?.mainTexture;
        // sprites with a mask batch by it (the mask is their batch key)
        g.Mask = clipping == Clipping.TextureMask && panel?.clipTexture is { } ct ? ct : batchKey as Texture2D;
        if (batchKey is Font font)
        {
            // labels: glyphs come from the backend's font atlas, placed by the label's layout
            float sh = s_targetHeight;
            if (g.Clip is { } clip) overlay.PushClip(clip, g.Softness);
            for (int i = 0; i < widgets.Count; i++)
                if (widgets[i] is UILabel label) label.DrawText(overlay, font, m, pr, sh);
            if (g.Clip is not null) overlay.PopClip();
            return;
        }
        overlay.Triangles(g);
    }

    static Vector2 MaskUv(in Vector3 p, float x0, float y0, float iw, float ih) => new((p.X - x0) * iw, (p.Y - y0) * ih);

    /// <summary>World to the camera's clip space (row-vector form).</summary>
    internal static Matrix4x4 ScreenMatrix(Camera cam, out Rect pixelRect)
    {
        pixelRect = cam.pixelRect;
        return cam.worldToCameraMatrix * cam.projectionMatrix;
    }

    /// <summary>A point through a clip-space matrix to 2D-layer pixels (top-left origin).</summary>
    internal static Vector2 Project(Vector3 p, in Matrix4x4 m, in Rect pr, float screenHeight)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), m);
        float w = MathF.Abs(c.W) < 1e-12f ? 1e-12f : c.W;
        float sx = pr.x + (c.X / w + 1f) * 0.5f * pr.width;
        float sy = pr.y + (c.Y / w + 1f) * 0.5f * pr.height;
        return new Vector2(sx, screenHeight - sy);
    }

    /// <summary>Pixels per unit along local x and y.</summary>
    internal static Vector2 ScreenScale(in Matrix4x4 m, in Rect pr, float h)
    {
        var o = Project(Vector3.Zero, m, pr, h);
        var x = Project(Vector3.UnitX, m, pr, h);
        var y = Project(Vector3.UnitY, m, pr, h);
        return new Vector2(Vector2.Distance(o, x), Vector2.Distance(o, y));
    }

    static Rect ClipRectOnScreen(UIDrawCall dc, in Matrix4x4 m, in Rect pr, float h) => RegionOnScreen(dc.clipRegion, m, pr, h);

    static Rect RegionOnScreen(Vector4 region, in Matrix4x4 m, in Rect pr, float h)
    {
        float x0 = region.X - region.Z * 0.5f, x1 = region.X + region.Z * 0.5f;
        float y0 = region.Y - region.W * 0.5f, y1 = region.Y + region.W * 0.5f;
        var a = Project(new Vector3(x0, y0, 0), m, pr, h);
        var b = Project(new Vector3(x1, y1, 0), m, pr, h);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

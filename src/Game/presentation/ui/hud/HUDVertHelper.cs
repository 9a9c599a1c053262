using System.Collections;
using System.Globalization;
using Engine;

/// <summary>A growable array of positions that exposes its storage, so the mesh write copies it without allocating.</summary>
public sealed class V3BList
{
    public Vector3[] buffer;
    public int size;

    public V3BList(int room = 16) => buffer = new Vector3[Math.Max(16, room)];

    public ReadOnlySpan<Vector3> Span => buffer.AsSpan(0, size);

    public void Add(Vector3 v)
    {
        if (size == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[size++] = v;
    }

    public void Clear() => size = 0;
}

/// <summary>
/// Moves the widgets of head-up panels without refilling them: per panel and draw call it keeps a copy of the
/// vertex positions; a worker thread recomputes the moved widgets' vertices into the copies, and the main thread
/// writes the changed copies into the meshes one frame later. Content changes still take the toolkit's full refill,
/// after which the panel is dropped and recorded again.
/// The two threads hand the tables over through <see cref="meshIsReady"/> (written with release, read with acquire
/// semantics); there is no lock.
/// </summary>
public sealed class HUDVertHelper : MonoBehaviour, IUIHudVertHelper
{
    static HUDVertHelper? mInstance;
    public static HUDVertHelper? Instance => mInstance;

    public static bool sIsOpen;
    public static bool sIsTestMode;
    public static float sPrintStep = 10f;
    public static bool sHasInited;
    public static string sParamFileName = "HUDVertHelperParamFile.txt";

    int mReady;
    public int mUpdateMeshCount;
    Thread? mDoCommandThread;
    ManualResetEvent? mRsEvent = new(false);
    volatile bool mCancel;
    // set by Run, cleared by the worker at the end of its pass: a wake-up while a pass runs is not given
    int mBusy;

    readonly Stack<V3BList> mV3BListPool = new();
    readonly List<List<Vector3>> mV3ListPool = new();
    readonly HashSet<UIPanel> mPanels = new();
    readonly Dictionary<UIPanel, Dictionary<UIDrawCall, List<Vector3>>> mDc2MeshVertsDic = new();
    readonly Dictionary<UIPanel, Dictionary<UIDrawCall, V3BList>> mDc2CacheVertsDic = new();
    readonly Dictionary<UIPanel, Dictionary<UIWidget, int>> mWidget2VertIndexDic = new();
    readonly Dictionary<UIPanel, HashSet<UIDrawCall>> mChangedDcSetDic = new();
    readonly Dictionary<UIPanel, Dictionary<UIWidget, Matrix4x4>> mTranHasChangedWidget2localToWorldMatrixDic = new();
    readonly HashSet<UIPanel> mNeedUpdateVertsPanelSet = new();
    readonly HashSet<UIPanel> mWaitToInitPanelSet = new();
    readonly HashSet<UIPanel> mWaitToRemovePanelSet = new();
    // complete removals asked while the worker was busy, done at the next wake-up
    readonly HashSet<UIPanel> mPendingCompleteRemoval = new();
    // room asked for panels made ahead (their draw calls' runs, their widgets), made at the next idle wake-up
    readonly List<(UIPanel panel, int[] runs, int widgets)> mPendingRoom = new();

    /// <summary>The worker is idle and its results may be used.</summary>
    public bool meshIsReady
    {
        get => Volatile.Read(ref mReady) != 0;
        set => Volatile.Write(ref mReady, value ? 1 : 0);
    }

    bool IUIHudVertHelper.isOpen => sIsOpen && ReferenceEquals(mInstance, this) && mRsEvent is not null;

    // ---- class-level operations ------------------------------------------------------------------

    public static void Init()
    {
        if (sHasInited || !sIsOpen) return;
        if (mInstance is null || !mInstance)
        {
            TrySetNewParam();
            var go = new GameObject("HUDVertHelper");
            mInstance = go.AddComponent<HUDVertHelper>();
            DontDestroyOnLoad(go);
            mInstance.StartWork();
            UIPanel.hudHelper = mInstance;
            Debug.Log("开启新版Hud优化");
        }
        sHasInited = true;
    }

    public static void Destroy()
    {
        var inst = mInstance;
        if (inst is not null)
        {
            mInstance = null;
            if (ReferenceEquals(UIPanel.hudHelper, inst)) UIPanel.hudHelper = null;
            inst.Release();
            if (inst) Engine.Object.Destroy(inst.gameObject);
            Debug.Log("新版Hud优化已释放");
        }
        sHasInited = false;
    }

    /// <summary>Reads "key:value" lines of the parameter file in the persistent folder; bad values are logged and skipped.</summary>
    public static void TrySetNewParam()
    {
        string path = Path.Combine(Application.persistentDataPath, sParamFileName);
        string[] lines;
        try
        {
            if (!File.Exists(path)) return;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e)
        {
            Debug.LogError("HUDVertHelper: " + path + ": " + e.Message);
            return;
        }
        foreach (var line in lines)
        {
            var parts = line.Split(':');
            if (parts.Length < 2) continue;
            string key = parts[0].Trim(), value = parts[1].Trim();
            if (key.Length == 0 || value.Length == 0) continue;
            if (key == "sIsTestMode")
            {
                if (bool.TryParse(value, out var b))
                {
                    sIsTestMode = b;
                    Debug.Log(string.Format("重新设置参数sIsTestMode：{0}", b));
                }
                else Debug.LogError("非法参数sIsTestMode：" + value);
            }
            else if (key == "sPrintStep")
            {
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                {
                    sPrintStep = f;
                    Debug.Log(string.Format(CultureInfo.InvariantCulture, "重新设置参数sPrintStep：{0}", f));
                }
                else Debug.LogError("非法参数sPrintStep：" + value);
            }
        }
    }

    // ---- life cycle ------------------------------------------------------------------------------

    void Awake()
    {
        if (sIsTestMode) StartCoroutine(PrintCount());
    }

    IEnumerator PrintCount()
    {
        while (true)
        {
            Debug.LogWarning("HUDCommandPool.updateMeshCount: " + mUpdateMeshCount);
            yield return new WaitForSeconds(sPrintStep);
        }
    }

    void OnDestroy()
    {
        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
            if (ReferenceEquals(UIPanel.hudHelper, this)) UIPanel.hudHelper = null;
            sHasInited = false;
            Debug.Log("新版Hud优化已释放");
        }
        Release();
    }

    void StartWork()
    {
        if (mDoCommandThread is not null) return;
        mDoCommandThread = new Thread(WorkLoop) { IsBackground = true, Name = "HUDVertHelper" };
        // meshIsReady stays clear: the first frame skips the head-up panels and wakes the worker, whose empty pass
        // hands the tables over from the second frame on
        mDoCommandThread.Start();
    }

    /// <summary>Stops the worker (after the pass it may be running) and empties every table.</summary>
    public void Release()
    {
        var ev = mRsEvent;
        if (ev is null) return;
        mCancel = true;
        ev.Set();
        if (mDoCommandThread is { } t && t != Thread.CurrentThread) t.Join();
        mDoCommandThread = null;
        mRsEvent = null;
        ev.Dispose();
        mV3BListPool.Clear();
        mV3ListPool.Clear();
        mPanels.Clear();
        mDc2MeshVertsDic.Clear();
        mDc2CacheVertsDic.Clear();
        mWidget2VertIndexDic.Clear();
        mChangedDcSetDic.Clear();
        mTranHasChangedWidget2localToWorldMatrixDic.Clear();
        mNeedUpdateVertsPanelSet.Clear();
        mWaitToInitPanelSet.Clear();
        mWaitToRemovePanelSet.Clear();
        mPendingCompleteRemoval.Clear();
        mPendingRoom.Clear();
    }

    // ---- worker ----------------------------------------------------------------------------------

    void WorkLoop()
    {
        var ev = mRsEvent!;
        while (true)
        {
            ev.WaitOne();
            ev.Reset();
            if (mCancel) return;
            DoPass();
            Volatile.Write(ref mBusy, 0);
            meshIsReady = true;
        }
    }

    /// <summary>One worker pass; nothing throws out of it, and a panel whose work failed is dropped whole.</summary>
    void DoPass()
    {
        UIPanel? current = null;
        try
        {
            foreach (var p in mWaitToRemovePanelSet)
            {
                current = p;
                RemovePanel(p, false);
            }
            foreach (var p in mWaitToInitPanelSet)
            {
                current = p;
                AddPanel(p);
            }
            foreach (var p in mNeedUpdateVertsPanelSet)
            {
                current = p;
                ChangeVertByWidgets(p);
            }
        }
        catch (Exception e)
        {
            // a half-updated panel is dropped: the next frame records it afresh
            if (current is not null)
                try { RemovePanel(current, true); }
                catch { /* the tables of that panel are gone either way */ }
            Debug.LogError("HUDVertHelper: " + e.Message);
        }
        mWaitToRemovePanelSet.Clear();
        mWaitToInitPanelSet.Clear();
        mNeedUpdateVertsPanelSet.Clear();
    }

    // ---- main thread -----------------------------------------------------------------------------

    /// <summary>Wakes the worker (its tables are then its own until it sets <see cref="meshIsReady"/>); ignored while a pass runs.</summary>
    public void Run()
    {
        var ev = mRsEvent;
        if (ev is null || Interlocked.CompareExchange(ref mBusy, 1, 0) != 0) return;
        // a pass that ended after the frame read the flag must not leave it set while the next one runs
        meshIsReady = false;
        // the worker is idle: complete removals asked during its last pass are done now
        foreach (var p in mPendingCompleteRemoval) DropNow(p);
        mPendingCompleteRemoval.Clear();
        for (int i = 0; i < mPendingRoom.Count; i++)
        {
            var (p, runs, widgets) = mPendingRoom[i];
            if (p) MakeRoom(p, runs, widgets);
        }
        mPendingRoom.Clear();
        ev.Set();
    }

    public void PrepareForNewPanel(UIPanel panel)
    {
        RecordMeshVerts(panel);
        AddWaitToInitPanel(panel);
    }

    /// <summary>Room for a head-up panel made ahead of its first fill (its tables, a recorded list and a cache per draw
    /// call), so that its first record and the worker's first copy take it in the fight; made at the next wake-up,
    /// when the worker is idle.</summary>
    public void ReservePanel(UIPanel panel, IReadOnlyList<int> runs, int widgets)
    {
        var copy = new int[runs.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = runs[i];
        mPendingRoom.Add((panel, copy, widgets));
    }

    void MakeRoom(UIPanel panel, int[] runs, int widgets)
    {
        int dcs = runs.Length, largest = 0;
        if (!mDc2MeshVertsDic.TryGetValue(panel, out var meshes)) mDc2MeshVertsDic[panel] = meshes = new(dcs);
        else meshes.EnsureCapacity(dcs);
        if (!mDc2CacheVertsDic.TryGetValue(panel, out var caches)) mDc2CacheVertsDic[panel] = caches = new(dcs);
        else caches.EnsureCapacity(dcs);
        if (!mWidget2VertIndexDic.TryGetValue(panel, out var starts)) mWidget2VertIndexDic[panel] = starts = new(widgets);
        else starts.EnsureCapacity(widgets);
        if (!mChangedDcSetDic.TryGetValue(panel, out var changed)) mChangedDcSetDic[panel] = changed = new(dcs);
        else changed.EnsureCapacity(dcs);
        if (!mTranHasChangedWidget2localToWorldMatrixDic.TryGetValue(panel, out var mats))
            mTranHasChangedWidget2localToWorldMatrixDic[panel] = mats = new(widgets);
        else mats.EnsureCapacity(widgets);
        // the spare lists take the room of the runs, the largest first; new ones for the runs left
        mV3ListPool.Sort(static (a, b) => b.Capacity.CompareTo(a.Capacity));
        Array.Sort(runs, static (a, b) => b.CompareTo(a));
        for (int i = 0; i < dcs; i++)
        {
            if (i < mV3ListPool.Count) mV3ListPool[i].EnsureCapacity(runs[i]);
            else mV3ListPool.Add(new List<Vector3>(runs[i]));
            largest = Math.Max(largest, runs[i]);
        }
        for (int i = mV3BListPool.Count; i < dcs; i++) mV3BListPool.Push(new V3BList(largest));
        // and the worker's sets of panels to take in, update and drop, for every panel with room
        int panels = mDc2MeshVertsDic.Count;
        mWaitToInitPanelSet.EnsureCapacity(panels);
        mNeedUpdateVertsPanelSet.EnsureCapacity(panels);
        mWaitToRemovePanelSet.EnsureCapacity(panels);
    }

    public void AddWaitToInitPanel(UIPanel panel) => mWaitToInitPanelSet.Add(panel);

    public void AddWaitToRemovePanel(UIPanel panel) => mWaitToRemovePanelSet.Add(panel);

    /// <summary>Drops everything held for the panel; while a pass runs this waits for the next idle frame.</summary>
    public void RemovePanelCompletely(UIPanel panel)
    {
        if (Volatile.Read(ref mBusy) != 0)
        {
            mPendingCompleteRemoval.Add(panel);
            return;
        }
        DropNow(panel);
    }

    void DropNow(UIPanel panel)
    {
        RemovePanel(panel, true);
        mWaitToInitPanelSet.Remove(panel);
        mNeedUpdateVertsPanelSet.Remove(panel);
        mWaitToRemovePanelSet.Remove(panel);
    }

    public bool ExistPanel(UIPanel panel) => mPanels.Contains(panel);

    public void CheckToAddNeedUpdateVertsPanel(UIPanel panel)
    {
        if (UpdateWidgetTranChanged(panel)) mNeedUpdateVertsPanelSet.Add(panel);
    }

    public bool HasDirtyDrawCall(UIPanel panel)
    {
        var dcs = panel.drawCalls;
        for (int i = 0; i < dcs.Count; i++)
            if (dcs[i].isDirty) return true;
        return false;
    }

    static bool Live(UIDrawCall dc) => dc.panel is not null;

    void RecordMeshVerts(UIPanel panel)
    {
        if (!mDc2MeshVertsDic.TryGetValue(panel, out var map)) mDc2MeshVertsDic[panel] = map = new();
        foreach (var (_, l) in map) RecoveryV3List(l);
        map.Clear();
        var dcs = panel.drawCalls;
        for (int i = 0; i < dcs.Count; i++)
        {
            var dc = dcs[i];
            if (dc is null || !Live(dc)) continue;
            var list = GetV3List(dc.mesh.vertexCount);
            dc.mesh.GetVertices(list);
            map[dc] = list;
        }
    }

    bool UpdateWidgetTranChanged(UIPanel panel)
    {
        if (!mTranHasChangedWidget2localToWorldMatrixDic.TryGetValue(panel, out var map))
            mTranHasChangedWidget2localToWorldMatrixDic[panel] = map = new();
        var ws = panel.widgets;
        // room for every widget at once (many bars moved together), taken while the panel fills, not in a later frame
        map.EnsureCapacity(ws.Count);
        for (int i = 0; i < ws.Count; i++)
        {
            var w = ws[i];
            var t = w.cachedTransform;
            w.tranChanged = t.hasChanged;
            if (!w.tranChanged) continue;
            map[w] = t.localToWorldMatrix;
            t.hasChanged = false;
        }
        if (map.Count == 0) return false;
        panel.UpdateWorldToLocal();
        return true;
    }

    public void ApplyVert2Mesh(UIPanel panel)
    {
        if (!mChangedDcSetDic.TryGetValue(panel, out var changed)) return;
        mDc2CacheVertsDic.TryGetValue(panel, out var caches);
        foreach (var dc in changed)
        {
            if (!Live(dc) || caches is null || !caches.TryGetValue(dc, out var cache)) continue;
            dc.mesh.SetVertices(cache.Span);
            mUpdateMeshCount = mUpdateMeshCount >= 2147483646 ? 0 : mUpdateMeshCount + 1;
        }
        changed.Clear();
    }

    // ---- worker side -----------------------------------------------------------------------------

    public void AddPanel(UIPanel panel)
    {
        if (mPanels.Contains(panel)) return;
        if (!mDc2CacheVertsDic.TryGetValue(panel, out var caches)) mDc2CacheVertsDic[panel] = caches = new();
        if (mDc2MeshVertsDic.TryGetValue(panel, out var meshes))
        {
            var dcs = panel.drawCalls;
            for (int i = 0; i < dcs.Count; i++)
            {
                if (!meshes.TryGetValue(dcs[i], out var recorded)) continue;
                var cache = GetV3BList();
                for (int k = 0; k < recorded.Count; k++) cache.Add(recorded[k]);
                caches[dcs[i]] = cache;
            }
            foreach (var l in meshes.Values) RecoveryV3List(l);
            meshes.Clear();
        }
        if (!mWidget2VertIndexDic.TryGetValue(panel, out var starts)) mWidget2VertIndexDic[panel] = starts = new();
        var ws = panel.widgets;
        for (int i = 0; i < ws.Count; i++) starts[ws[i]] = ws[i].geometry.vertStartIndex;
        if (!mChangedDcSetDic.ContainsKey(panel)) mChangedDcSetDic[panel] = new();
        mPanels.Add(panel);
    }

    public void RemovePanel(UIPanel panel, bool completely)
    {
        if (!mPanels.Contains(panel) && !completely) return;
        if (mDc2CacheVertsDic.TryGetValue(panel, out var caches))
        {
            foreach (var l in caches.Values) RecoveryV3BList(l);
            caches.Clear();
        }
        if (mDc2MeshVertsDic.TryGetValue(panel, out var meshes))
        {
            foreach (var l in meshes.Values) RecoveryV3List(l);
            meshes.Clear();
        }
        if (mWidget2VertIndexDic.TryGetValue(panel, out var starts)) starts.Clear();
        if (mChangedDcSetDic.TryGetValue(panel, out var changed)) changed.Clear();
        if (mTranHasChangedWidget2localToWorldMatrixDic.TryGetValue(panel, out var mats)) mats.Clear();
        if (completely)
        {
            mDc2CacheVertsDic.Remove(panel);
            mDc2MeshVertsDic.Remove(panel);
            mWidget2VertIndexDic.Remove(panel);
            mChangedDcSetDic.Remove(panel);
            mTranHasChangedWidget2localToWorldMatrixDic.Remove(panel);
        }
        mPanels.Remove(panel);
    }

    public void ChangeVertByWidgets(UIPanel panel)
    {
        if (!mTranHasChangedWidget2localToWorldMatrixDic.TryGetValue(panel, out var mats)) return;
        mDc2CacheVertsDic.TryGetValue(panel, out var caches);
        mWidget2VertIndexDic.TryGetValue(panel, out var starts);
        mChangedDcSetDic.TryGetValue(panel, out var changed);
        foreach (var (w, m) in mats)
        {
            var dc = w.drawCall;
            if (dc is not null && caches is not null && caches.TryGetValue(dc, out var cache) && starts is not null && starts.TryGetValue(w, out int s))
            {
                w.UpdateLocalToPanelMatrix(m);
                w.ApplyTransform();
                var rtp = w.geometry.mRtpVerts;
                int n = Math.Min(rtp.Count, cache.size - s);
                for (int i = 0; i < n; i++) cache.buffer[s + i] = rtp[i];
                changed?.Add(dc);
            }
            w.tranChanged = false;
        }
        mats.Clear();
    }

    // ---- pools -----------------------------------------------------------------------------------

    public V3BList GetV3BList() => mV3BListPool.Count > 0 ? mV3BListPool.Pop() : new V3BList();

    public void RecoveryV3BList(V3BList list)
    {
        list.Clear();
        mV3BListPool.Push(list);
    }

    public List<Vector3> GetV3List() => GetV3List(0);

    /// <summary>A spare list with room for <paramref name="count"/> points: the smallest that has it, else the
    /// largest, grown once. A panel's lists come back in another order than its draw calls take them, and a list
    /// taken by a bigger draw call than its last would grow at every rebuild until each held the largest.</summary>
    public List<Vector3> GetV3List(int count)
    {
        int best = -1;
        for (int i = 0; i < mV3ListPool.Count; i++)
        {
            int c = mV3ListPool[i].Capacity;
            if (best < 0) best = i;
            else
            {
                int b = mV3ListPool[best].Capacity;
                if (b >= count ? c >= count && c < b : c > b) best = i;
            }
        }
        if (best < 0) return new List<Vector3>(count);
        var list = mV3ListPool[best];
        mV3ListPool[best] = mV3ListPool[^1];
        mV3ListPool.RemoveAt(mV3ListPool.Count - 1);
        list.EnsureCapacity(count);
        return list;
    }

    public void RecoveryV3List(List<Vector3> list)
    {
        list.Clear();
        mV3ListPool.Add(list);
    }

    // test view of the table sizes
    internal int TrackedCount => mPanels.Count;
    internal int CachedPanelCount => mDc2CacheVertsDic.Count;
}

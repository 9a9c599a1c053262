using Engine;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>One queued request of the process-based loader; pooled.</summary>
    public class AsyncParams
    {
        public string? m_Url;
        public Type? m_Type;
        public Action<uint, Engine.Object?>? m_OnLoadFinished;
        public uint m_ResId;

        static readonly Queue<AsyncParams> mParamsPool = new();

        public AsyncParams() { }

        public AsyncParams(string url, Type type, Action<uint, Engine.Object?>? onLoadFinished, uint resId) => Init(url, type, onLoadFinished, resId);

        public void Init(string? url, Type? type, Action<uint, Engine.Object?>? onLoadFinished, uint resId)
        {
            m_Url = url;
            m_Type = type;
            m_OnLoadFinished = onLoadFinished;
            m_ResId = resId;
        }

        public void Reset() => Init(null, null, null, 0);

        public bool isEquals(AsyncParams other) => m_Url == other.m_Url && m_Type == other.m_Type;

        public static AsyncParams Dequeue(string url, Type type, Action<uint, Engine.Object?>? onLoadFinished, uint resId)
        {
            var p = mParamsPool.Count > 0 ? mParamsPool.Dequeue() : new AsyncParams();
            p.Init(url, type, onLoadFinished, resId);
            return p;
        }

        public static void Enqueue(AsyncParams item)
        {
            item.Reset();
            mParamsPool.Enqueue(item);
        }
    }

    /// <summary>
    /// The second asynchronous loader, over the reference records: one loading process per asset in flight, the
    /// assets it needs loaded first by shared child processes. Requests wait in a queue when too many run.
    /// </summary>
    public partial class ResourceManager
    {
        internal readonly Dictionary<string, AsyncLoadingProcess> m_asyncLoadingProcesses = new(StringComparer.Ordinal);
        internal readonly Dictionary<uint, AsyncParams> mAsyncLoadingDic = new();
        internal readonly Queue<AsyncParams> mAsyncWaitingQueue = new();

        /// <summary>Where the quality setting's request count comes from (the current quality row's AsyncCount).</summary>
        public static Func<int?> QualityAsyncCount { get; set; } = () => null;

        // ---- the request queue --------------------------------------------------------------------------

        public void RequestStartLoad(AsyncParams asyncParams, bool isImportant)
        {
            foreach (var running in mAsyncLoadingDic.Values)
                if (running.isEquals(asyncParams))
                {
                    // it joins the running load's process and takes no place
                    RealLoadAsync(asyncParams);
                    return;
                }
            if (mAsyncLoadingDic.Count >= mMaxRequest && !isImportant)
            {
                mAsyncWaitingQueue.Enqueue(asyncParams);
                return;
            }
            mAsyncLoadingDic[asyncParams.m_ResId] = asyncParams;
            RealLoadAsync(asyncParams);
        }

        public void DoNextAsyncLoading()
        {
            while (mAsyncLoadingDic.Count < mMaxRequest && mAsyncWaitingQueue.Count > 0)
                RequestStartLoad(mAsyncWaitingQueue.Dequeue(), false);
        }

        public void RealLoadAsync(AsyncParams asyncParams)
        {
            var name = m_EditorAssetURI2RuntimeAssetName(asyncParams.m_Url ?? "", asyncParams.m_Type ?? typeof(Engine.Object));
            if (IsABLoadRecord) ABLoadRecord(name);
            m_clientRef[asyncParams.m_ResId] = name;
            CreateAsyncLoadingProcess(name, asyncParams.m_ResId, asset => OnRequestDone(asyncParams, name, asset));
        }

        void OnRequestDone(AsyncParams p, string name, Engine.Object? asset)
        {
            // the place is freed even without a callback, or the queue would stall for good
            if (p.m_ResId != INVALID_UID) mAsyncLoadingDic.Remove(p.m_ResId);
            DoNextAsyncLoading();
            if (p.m_OnLoadFinished == null)
            {
                EngineDebug.LogWarning(name + "asyncParams.m_OnLoadFinished==null");
                AsyncParams.Enqueue(p);
                return;
            }
            var cb = p.m_OnLoadFinished;
            var uid = p.m_ResId;
            AsyncParams.Enqueue(p);
            cb(uid, asset);
        }

        public void SetAsyncLoadCountLimit()
        {
            if (QualityAsyncCount() is int n) mConfigMaxLoadingCount = n;
        }

        public void SetAsyncLoadCountLimit(int count) => mConfigMaxLoadingCount = count;

        // ---- processes ----------------------------------------------------------------------------------

        public AsyncLoadingProcess? GetAsyncLoadingProcess(string assetName)
            => m_asyncLoadingProcesses.TryGetValue(assetName, out var p) ? p : null;

        public void RemoveAsyncLoadingProcess(string assetName) => m_asyncLoadingProcesses.Remove(assetName);

        public AsyncLoadingProcess CreateAsyncLoadingProcess(string assetName, AsyncLoadingProcess parentProcess)
        {
            if (GetAsyncLoadingProcess(assetName) is { } p)
            {
                p.AddParentProcess(parentProcess);
                return p;
            }
            p = AsyncLoadingProcess.Dequeue(assetName, this);
            p.AddParentProcess(parentProcess);
            return StartNew(p);
        }

        public AsyncLoadingProcess CreateAsyncLoadingProcess(string assetName, Action<Engine.Object?>? onAssetLoaded)
        {
            if (GetAsyncLoadingProcess(assetName) is { } p)
            {
                p.AddImplicitResRef(onAssetLoaded);
                return p;
            }
            p = AsyncLoadingProcess.Dequeue(assetName, this);
            p.AddImplicitResRef(onAssetLoaded);
            return StartNew(p);
        }

        public AsyncLoadingProcess CreateAsyncLoadingProcess(string assetName, uint resUID, Action<Engine.Object?>? onAssetLoaded)
        {
            if (GetAsyncLoadingProcess(assetName) is { } p)
            {
                p.AddExplicitlyResRef(resUID, onAssetLoaded);
                return p;
            }
            p = AsyncLoadingProcess.Dequeue(assetName, this);
            p.AddExplicitlyResRef(resUID, onAssetLoaded);
            return StartNew(p);
        }

        AsyncLoadingProcess StartNew(AsyncLoadingProcess p)
        {
            m_asyncLoadingProcesses[p.TargetAssetName] = p;
            p.Start();
            return p;
        }

        public bool HandleAsyncLoadProcess(out Engine.Object? asset, out AssetBundle? bundle, AsyncLoadingProcess alp, string assetName)
        {
            asset = alp.ForceSyncDone();
            bundle = alp.Bundle;
            if (asset != null && bundle != null) return true;
            LogLoadAssetFailedError(assetName);
            CleanOnSyncLoadFailed();
            return false;
        }

        public void LogAsyncConflictWarning(string assetName) { }

        internal void TraceProcess(string name, Func<string> msg)
        {
            if (!IsReleaseBuild && IsDebugTarget(name)) LogModule.Instance.Trace(LogModuleCode.AsyncLoadingProcessState, msg());
        }

        public enum AsyncLoadingState
        {
            IDLE = 0,
            LOADING_DEPENDENT_ASSET = 1,
            LOADING_AB = 2,
            LOADING_ASSET = 3,
            SUCCESS = 4,
            FAILED = 5,
        }

        public class AsyncLoadingProcess
        {
            public string TargetAssetName = "";
            public AsyncLoadingState State { get; set; }
            ResourceManager m_resMgr = null!;
            AssetBundle? m_bundle;
            Engine.Object? m_asset;
            AssetBundleCreateRequest? m_loadingABRequest;
            AssetBundleRequest? m_loadingAssetRequest;
            Dictionary<uint, Action<Engine.Object?>> m_onExpAssetLoaded = new();
            internal uint m_expRefCount;
            HashSet<uint> m_expUIDs = new();
            Action<Engine.Object?>? m_onImpAssetLoaded;
            bool m_impRef;
            List<AsyncLoadingProcess> m_childrenProcesses = new();
            List<AsyncLoadingProcess> m_parentProcesses = new();
            int m_depLoadingProcess;
            bool m_assetAlreadyExist;

            static readonly Queue<AsyncLoadingProcess> NameWithAncestorBuffer = new();
            static readonly Queue<AsyncLoadingProcess> mProcessPool = new();

            public AssetBundle? Bundle => m_bundle;
            public bool Finished => State is AsyncLoadingState.SUCCESS or AsyncLoadingState.FAILED;
            internal IReadOnlyList<AsyncLoadingProcess> Children => m_childrenProcesses;
            internal IReadOnlyList<AsyncLoadingProcess> Parents => m_parentProcesses;

            public void Init(string assetName, ResourceManager mgr)
            {
                TargetAssetName = assetName;
                m_resMgr = mgr;
                State = AsyncLoadingState.IDLE;
                m_impRef = false;
                m_expRefCount = 0;
                m_onExpAssetLoaded = new();
                m_expUIDs = new();
                m_childrenProcesses = new();
                m_parentProcesses = new();
                m_onImpAssetLoaded = null;
                m_depLoadingProcess = 0;
                m_assetAlreadyExist = false;
                m_bundle = null;
                m_asset = null;
            }

            public static AsyncLoadingProcess Dequeue(string assetName, ResourceManager mgr)
            {
                var p = mProcessPool.Count > 0 ? mProcessPool.Dequeue() : new AsyncLoadingProcess();
                p.Init(assetName, mgr);
                return p;
            }

            public void Reset()
            {
                TargetAssetName = "";
                State = AsyncLoadingState.IDLE;
                m_bundle = null;
                m_asset = null;
                m_loadingABRequest = null;
                m_loadingAssetRequest = null;
                m_onExpAssetLoaded.Clear();
                m_expUIDs.Clear();
                m_onImpAssetLoaded = null;
                m_childrenProcesses.Clear();
                m_parentProcesses.Clear();
                m_expRefCount = 0;
                m_impRef = false;
                m_depLoadingProcess = 0;
                m_assetAlreadyExist = false;
            }

            public static void Recycle(AsyncLoadingProcess process)
            {
                process.Reset();
                mProcessPool.Enqueue(process);
            }

            // ---- requests ----

            public void AddExplicitlyResRef(uint resUID, Action<Engine.Object?>? onAssetLoaded)
            {
                if (onAssetLoaded == null)
                {
                    EngineDebug.LogError("  添加了空回调");
                    return;
                }
                m_expUIDs.Add(resUID);
                IncreaseRefCountRecursively(1);
                m_onExpAssetLoaded[resUID] = onAssetLoaded;
            }

            public void AddImplicitResRef(Action<Engine.Object?>? onAssetLoaded)
            {
                if (onAssetLoaded == null)
                {
                    EngineDebug.LogError("  隐式添加了空回调");
                    return;
                }
                m_onImpAssetLoaded += onAssetLoaded;
                m_impRef = true;
            }

            public void AddParentProcess(AsyncLoadingProcess? parent)
            {
                if (parent == null)
                {
                    m_resMgr.LogicError("AsyncLoadingProcess : add null parent process for : " + TargetAssetName);
                    return;
                }
                if (m_parentProcesses.Contains(parent))
                {
                    m_resMgr.LogicError("AsyncLoadingProcess : child process " + TargetAssetName + " already have parent process " + parent.TargetAssetName);
                    return;
                }
                m_parentProcesses.Add(parent);
                parent.AddChildProcess(this);
                m_resMgr.TraceProcess(TargetAssetName, () => "add parent " + parent.TargetAssetName + " to " + NameWithAncestor());
                IncreaseRefCountRecursively(parent.m_expRefCount);
                if (parent.m_impRef) m_impRef = true;
            }

            public void AddChildProcess(AsyncLoadingProcess child)
            {
                if (m_childrenProcesses.Contains(child))
                {
                    m_resMgr.LogicError("AsyncLoadingProcess : " + TargetAssetName + " try to add duplicate child " + child.TargetAssetName);
                    return;
                }
                m_childrenProcesses.Add(child);
            }

            // ---- the course of a load ----

            public void Start()
            {
                m_resMgr.TraceProcess(TargetAssetName, () => "start " + NameWithAncestor());
                var existing = m_resMgr.GetExistAsset(TargetAssetName);
                if (existing != null)
                {
                    m_bundle = existing.Bundle;
                    m_assetAlreadyExist = true;
                    var asset = existing.Asset;
                    if (asset == null) m_resMgr.AssetError("Start assetRef.Asset nil" + TargetAssetName, false);
                    OnProcessEnd(asset);
                    return;
                }
                LoadDependents();
            }

            public void LoadDependents()
            {
                var deps = m_resMgr.GetDepInfo(TargetAssetName);
                if (deps.Count == 0)
                {
                    m_resMgr.ReturnDepInfo(deps);
                    LoadAssetBundle();
                    return;
                }
                State = AsyncLoadingState.LOADING_DEPENDENT_ASSET;
                m_depLoadingProcess = deps.Count;
                // the names are copied: a child that ends at once may borrow lists from the same pool
                var names = deps.ToArray();
                m_resMgr.ReturnDepInfo(deps);
                foreach (var name in names)
                {
                    m_resMgr.CreateAsyncLoadingProcess(name, this);
                    if (State == AsyncLoadingState.FAILED) break;
                }
            }

            public void LoadAssetBundle()
            {
                State = AsyncLoadingState.LOADING_AB;
                var path = m_resMgr.m_GetABFullPathAndCheckExists(TargetAssetName);
                if (!string.IsNullOrEmpty(path))
                {
                    m_resMgr.TraceProcess(TargetAssetName, () => "bundle load start " + NameWithAncestor());
                    m_resMgr.TraceBundle(TargetAssetName, "async load assetbundle: " + TargetAssetName + " begin");
                    m_loadingABRequest = EncryptAssetBundleLoadHelper.LoadFromFileAsync(path);
                    m_loadingABRequest.completed += OnAssetBundleLoaded;
                    return;
                }
                if (m_resMgr.AllResReady) m_resMgr.LogABPathNotExistError(TargetAssetName);
                OnProcessEnd(null);
            }

            public void OnAssetBundleLoaded(AsyncOperation op)
            {
                var req = op as AssetBundleCreateRequest;
                m_bundle = req?.assetBundle;
                if (m_loadingABRequest != null) m_loadingABRequest.completed -= OnAssetBundleLoaded;
                m_loadingABRequest = null;
                m_resMgr.TraceProcess(TargetAssetName, () => "bundle load end " + NameWithAncestor());
                m_resMgr.TraceBundle(TargetAssetName, "async load assetbundle: " + TargetAssetName + " finished");
                if (m_bundle != null)
                {
                    State = AsyncLoadingState.LOADING_ASSET;
                    var names = m_bundle.GetAllAssetNames();
                    m_loadingAssetRequest = m_bundle.LoadAssetAsync(names.Length > 0 ? names[0] : "");
                    m_loadingAssetRequest.completed += OnAssetLoaded;
                    return;
                }
                m_resMgr.AssetError("OnAssetBundleLoaded bundle nil" + (req != null ? " isDone:" + req.isDone + " progress:" + req.progress : "") + TargetAssetName, false);
                OnProcessEnd(null);
            }

            public void OnAssetLoaded(AsyncOperation op)
            {
                var req = op as AssetBundleRequest;
                var asset = req?.asset;
                if (asset == null)
                    m_resMgr.AssetError("OnAssetLoaded asset nil " + (req != null ? "  isDone:" + req.isDone + "  progress:" + req.progress : "") + TargetAssetName, false);
                if (m_loadingAssetRequest != null) m_loadingAssetRequest.completed -= OnAssetLoaded;
                m_loadingAssetRequest = null;
                OnProcessEnd(asset);
            }

            public void OnProcessEnd(Engine.Object? asset)
            {
                var mgr = m_resMgr;
                mgr.RemoveAsyncLoadingProcess(TargetAssetName);
                State = asset != null ? AsyncLoadingState.SUCCESS : AsyncLoadingState.FAILED;
                m_asset = asset;
                mgr.TraceProcess(TargetAssetName, () => "end " + (asset != null) + " " + NameWithAncestor());
                if (asset != null)
                {
                    var exp = mgr.GetExplicitRef(TargetAssetName) ?? mgr.CreateExplicitRef(TargetAssetName, asset, m_bundle);
                    for (uint i = 0; i < m_expRefCount; i++)
                    {
                        // a fresh load counts only itself: its dependencies were counted by their own processes
                        if (m_assetAlreadyExist) exp.IncreaseRefRecursively(1);
                        else exp.IncreaseRef(1);
                    }
                    if (m_impRef) mgr.CreateImplicitRef(TargetAssetName, asset, m_bundle);
                }
                if (m_onExpAssetLoaded.Count > 0 || m_onImpAssetLoaded != null)
                {
                    if (m_assetAlreadyExist) mgr.AddNextFrameCallBack(InvokeAssetLoadedCallBacks, 0);
                    else InvokeAssetLoadedCallBacks();
                }
                if (State == AsyncLoadingState.FAILED)
                {
                    mgr.AssetError(TargetAssetName + "资源加载失败", false);
                    DecreaseRefCountRecursively(m_expRefCount);
                    foreach (var parent in m_parentProcesses) parent.m_childrenProcesses.Remove(this);
                }
                if (m_bundle is { } b && !mgr.m_bundleInfoMap.ContainsKey(b))
                {
                    mgr.AssetError("OnProcessEnd Unload bundle : " + b.name + (asset != null ? " asset:" + asset.name : ""), false);
                    b.Unload(true);
                    m_bundle = null;
                }
                if (m_parentProcesses.Count == 0) mgr.AddNextFrameCallBack(CheckChildProcess, -2);
                else
                    foreach (var parent in m_parentProcesses.ToArray()) parent.OnChildProcessEnd(this, asset);
            }

            public void InvokeAssetLoadedCallBacks()
            {
                var mgr = m_resMgr;
                if (m_onImpAssetLoaded != null) mgr.AddCallBack(m_onImpAssetLoaded, m_asset, 0);
                foreach (var (uid, cb) in m_onExpAssetLoaded) mgr.AddCallBack(cb, m_asset, uid);
            }

            public void OnChildProcessEnd(AsyncLoadingProcess child, Engine.Object? asset)
            {
                if (State == AsyncLoadingState.FAILED) return;
                m_resMgr.TraceProcess(TargetAssetName, () => "child end " + child.TargetAssetName + " " + (asset != null) + " " + (m_depLoadingProcess - 1) + " " + NameWithAncestor());
                if (asset == null && State == AsyncLoadingState.LOADING_DEPENDENT_ASSET)
                {
                    m_resMgr.AssetError(" child fail: " + child.TargetAssetName + " self fail: " + TargetAssetName, false);
                    if (!m_resMgr.ContinueIfDepResMissed)
                    {
                        OnProcessEnd(null);
                        return;
                    }
                }
                m_depLoadingProcess--;
                if (m_depLoadingProcess == 0) LoadAssetBundle();
                else if (m_depLoadingProcess < 0) m_resMgr.LogicError("Loading " + TargetAssetName + " dependent asset count error: " + m_depLoadingProcess);
            }

            // ---- counts over the tree ----

            public void IncreaseRefCountRecursively(uint count)
            {
                m_expRefCount += count;
                m_resMgr.TraceRef(TargetAssetName, "AsyncLoadingProcess: " + TargetAssetName + " ref count: " + m_expRefCount);
                if (Finished)
                {
                    var exp = m_resMgr.GetExplicitRef(TargetAssetName);
                    if (exp == null && m_resMgr.GetImplicitRef(TargetAssetName) is { } imp)
                        exp = m_resMgr.CreateExplicitRef(TargetAssetName, imp.Asset, imp.Bundle);
                    if (exp != null) exp.IncreaseRefRecursively((int)count);
                    else m_resMgr.LogicError("AsyncLoadingProcess : " + NameWithAncestor() + " finished but neither explicitref nor implicitref was created!");
                }
                foreach (var child in m_childrenProcesses) child.IncreaseRefCountRecursively(count);
            }

            public void DecreaseRefCountRecursively(uint count)
            {
                m_expRefCount -= Math.Min(count, m_expRefCount);
                if (State == AsyncLoadingState.SUCCESS)
                {
                    var exp = m_resMgr.GetExplicitRef(TargetAssetName);
                    if (exp != null)
                        for (uint i = 0; i < count; i++) exp.DecreaseRef("", false);
                    else m_resMgr.LogicError("AsyncLoadingProcess: " + TargetAssetName + " try to decrease refcount while no ExplicitRef found");
                }
                foreach (var child in m_childrenProcesses.ToArray()) child.DecreaseRefCountRecursively(count);
            }

            public void Cancel(uint resUID)
            {
                if (Finished) return;
                if (!m_expUIDs.Remove(resUID))
                {
                    m_resMgr.LogicError("AsyncLoadingProcess: Target asset name: " + TargetAssetName + " try to Cancel with invalid resUID: " + resUID);
                    return;
                }
                DecreaseRefCountRecursively(1);
                if (m_onExpAssetLoaded.Remove(resUID, out var cb)) cb(null);
                else m_resMgr.LogicError("AsyncLoadingProcess: Target asset name: " + TargetAssetName + " cannot find explicitly onAssetLoaded callback for resUID " + resUID);
            }

            /// <summary>Finishes the load within the call, for a synchronous load of the same asset.</summary>
            public Engine.Object? ForceSyncDone()
            {
                var mgr = m_resMgr;
                Engine.Object? asset = null;
                switch (State)
                {
                    case AsyncLoadingState.SUCCESS:
                        return m_asset;
                    case AsyncLoadingState.IDLE:
                    case AsyncLoadingState.FAILED:
                        return null;
                    case AsyncLoadingState.LOADING_DEPENDENT_ASSET:
                    {
                        var deps = mgr.GetDepInfo(TargetAssetName);
                        var names = deps.ToArray();
                        mgr.ReturnDepInfo(deps);
                        foreach (var name in names)
                        {
                            if (mgr.GetAsyncLoadingProcess(name) is not { } child) continue;
                            if (child.ForceSyncDone() == null)
                            {
                                mgr.AssetError("ForceSyncDone LOADING_DEPENDENT_ASSET nil : " + TargetAssetName, false);
                                OnProcessEnd(null);
                                return null;
                            }
                        }
                        // the children's ends may have started the bundle load already
                        if (State != AsyncLoadingState.LOADING_DEPENDENT_ASSET) return Finished ? m_asset : ForceSyncDone();
                        var path = mgr.m_GetABFullPathAndCheckExists(TargetAssetName);
                        var bundle = string.IsNullOrEmpty(path) ? null : EncryptAssetBundleLoadHelper.LoadFromFile(path);
                        if (bundle == null)
                        {
                            mgr.AssetError("ForceSyncDone LOADING_DEPENDENT_ASSET bundle load nil : " + TargetAssetName, false);
                            OnProcessEnd(null);
                            return null;
                        }
                        m_bundle = bundle;
                        asset = LoadAssetFromBundle(bundle);
                        break;
                    }
                    case AsyncLoadingState.LOADING_AB:
                    {
                        var req = m_loadingABRequest;
                        if (req != null) req.completed -= OnAssetBundleLoaded;
                        m_loadingABRequest = null;
                        var bundle = req?.assetBundle;
                        if (bundle == null)
                        {
                            mgr.AssetError("ForceSyncDone LOADING_AB bundle nil : " + TargetAssetName, false);
                            OnProcessEnd(null);
                            return null;
                        }
                        m_bundle = bundle;
                        asset = LoadAssetFromBundle(bundle);
                        break;
                    }
                    case AsyncLoadingState.LOADING_ASSET:
                    {
                        var req = m_loadingAssetRequest;
                        if (req != null) req.completed -= OnAssetLoaded;
                        m_loadingAssetRequest = null;
                        asset = req?.asset;
                        break;
                    }
                }
                if (asset == null)
                    mgr.AssetError((State == AsyncLoadingState.LOADING_ASSET ? "ForceSyncDone LOADING_ASSET nil : " : "ForceSyncDone " + State + " asset load nil : ") + TargetAssetName, false);
                OnProcessEnd(asset);
                return asset;
            }

            // ---- releasing the tree ----

            public void CheckChildProcess()
            {
                if (!Finished) return;
                foreach (var child in m_childrenProcesses.ToArray()) child.DeleteParentProcess(this);
                m_resMgr.GetExplicitRef(TargetAssetName)?.CheckCanRelease();
                Recycle(this);
            }

            public void DeleteParentProcess(AsyncLoadingProcess parentProcess)
            {
                int i = m_parentProcesses.LastIndexOf(parentProcess);
                if (i >= 0) m_parentProcesses.RemoveAt(i);
                if (m_parentProcesses.Count == 0) CheckChildProcess();
            }

            public string NameWithAncestor()
            {
                var sb = new System.Text.StringBuilder();
                NameWithAncestorBuffer.Clear();
                NameWithAncestorBuffer.Enqueue(this);
                while (NameWithAncestorBuffer.Count > 0)
                {
                    var p = NameWithAncestorBuffer.Dequeue();
                    sb.Append(p.TargetAssetName).Append('\n');
                    foreach (var parent in p.m_parentProcesses) NameWithAncestorBuffer.Enqueue(parent);
                }
                return sb.ToString();
            }
        }
    }
}

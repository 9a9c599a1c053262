/*
 * Turns a request for an asset into bundle opens, an asset load and one guarded callback, sharing
 * the work between requests for the same asset-map name. LoadAsyncImpl issues a UID and either
 * joins the record in m_asyManager or takes a pooled AsyLoad through Init, AddLoadCompleteCallBack
 * and StartLoad, in that order. From there control passes by completion notices from
 * OnBundleLoaded to LoadAsyAssetFromAb and OnAssetLoaded, and ends in Finish, which answers the
 * callbacks and then pools the record. A record stays in m_activeLoads until it is pooled, even if
 * a flush or a removal takes it out of m_asyManager first. Bundle records are counted once per
 * request, and the holds list kept under the UID names what that request counted.
 */
using System.Text;
using Engine;
using Framework;
using Zorv_Pool;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>
    /// Asynchronous asset requests: one <see cref="AsyLoad"/> per asset in flight, joined by every further request
    /// for it. Progress comes only from the engine's completion notices of its bundle and asset loads.
    /// </summary>
    public partial class ResourceManager
    {
        /// <summary>The records in flight by asset-map name.</summary>
        internal readonly Dictionary<string, AsyLoad> m_asyManager = new(StringComparer.Ordinal);

        /// <summary>Every record not yet released, also those no longer in the table; their bundle records stay open.</summary>
        readonly List<AsyLoad> m_activeLoads = new();

        /// <summary>The UIDs whose request has not been answered yet, with their record.</summary>
        readonly Dictionary<uint, AsyLoad> m_inflightUids = new();

        // ---- entry points -------------------------------------------------------------------------------

        public uint LoadAsync<T>(string assetURI, Action<uint, T?>? callback) where T : Engine.Object
            => LoadAsyncImpl(assetURI, typeof(T), Wrap(callback), false, false);

        public uint LoadAsyncImportant<T>(string assetURI, Action<uint, T?>? callback) where T : Engine.Object
            => LoadAsyncImpl(assetURI, typeof(T), Wrap(callback), false, false);

        /// <summary>
        /// The UID is not handed back, so the caller has no handle for this request. A null
        /// callback is passed on as null rather than wrapped, which matters because only a non-null
        /// callback makes the record load the asset.
        /// </summary>
        public void LoadAsyncImplicitly<T>(string assetURI, Action<T?>? callback) where T : Engine.Object
            => LoadAsyncImpl(assetURI, typeof(T), callback == null ? null : (_, o) => callback(o as T), false, false);

        public uint LoadAsync(string assetURI, Type type, Action<uint, Engine.Object?>? onLoadFinished)
            => LoadAsyncImpl(assetURI, type, onLoadFinished, false, false);

        public uint LoadAsyncImportant(string assetURI, Type type, Action<uint, Engine.Object?>? onLoadFinished, bool isImportant)
            => LoadAsyncImpl(assetURI, type, onLoadFinished, false, false);

        public void LoadAsyncImplicitly(string assetURI, Type type, Action<Engine.Object?>? onLoadFinished)
            => LoadAsyncImpl(assetURI, type, onLoadFinished == null ? null : (_, o) => onLoadFinished(o), false, false);

        /// <summary>
        /// Null stays null, since a wrapper around nothing would count as a live callback and cause
        /// an asset load. An asset that is not a T reaches the callback as null through the "as"
        /// cast.
        /// </summary>
        static Action<uint, Engine.Object?>? Wrap<T>(Action<uint, T?>? callback) where T : Engine.Object
            => callback == null ? null : (uid, o) => callback(uid, o as T);

        /// <summary>
        /// The callback can run before this method returns, for an empty URI, for a join during
        /// callbacks, or when StartLoad ends at once. Callers must therefore not rely on having the
        /// returned UID when their callback runs; the UID passed to the callback is the same one.
        /// </summary>
        public uint LoadAsyncImpl(string assetURI, Type type, Action<uint, Engine.Object?>? onLoadFinished, bool explicitly, bool isImportant)
        {
            if (string.IsNullOrEmpty(assetURI))
            {
                EngineDebug.LogWarning("Load Resource with empty path!!");
                // An empty URI is answered on the spot with a null asset and INVALID_UID; no UID
                // is issued and no record is touched.
                Guarded(onLoadFinished, INVALID_UID, null, "");
                return INVALID_UID;
            }
            uint uid = IssueUID(assetURI);
            var name = PathManager.ComposeAssetMapName(assetURI, type);
            var running = GetAsyLoad(name);
            if (running != null)
            {
                // The joiner takes its own use of the bundle records the load relies on. With an
                // asset needing two bundles and three requests in flight, each of the two records
                // has three uses from this load, and each UID keeps a holds list of two.
                var holds = RentHolds();
                running.RefreshAbInfoRefrenceCount(holds);
                KeepHolds(uid, holds);
                if (running.IsCallbackProcessing)
                {
                    // The record is already answering, so its result is final and this request
                    // gets it directly. The UID is bound first, in the same order as in CallBack,
                    // so the callback sees a bound UID.
                    AddResId(uid, running.mainAssetName);
                    Guarded(onLoadFinished, uid, running.mainAsset, running.mainAssetName);
                }
                else running.AddLoadCompleteCallBack(uid, onLoadFinished);
                return uid;
            }
            var load = SimplePool<AsyLoad>.Instance.Spawm();
            load.Init(name, type, this);
            // StartLoad fills this list with the records it counts for the first request.
            var first = RentHolds();
            // the holds and the request are known before the load starts: it may answer within StartLoad
            m_uidHolds[uid] = first;
            load.AddLoadCompleteCallBack(uid, onLoadFinished);
            load.StartLoad(first);
            // An empty list means no bundle record was counted, so there is nothing to keep under
            // the UID. The reference check is needed because a callback run inside StartLoad may
            // have changed the entry for this UID; only the list that is still registered here is
            // returned. The load variable must not be used after StartLoad, as its record may be
            // back in the pool.
            if (first.Count == 0 && m_uidHolds.TryGetValue(uid, out var kept) && ReferenceEquals(kept, first))
            {
                m_uidHolds.Remove(uid);
                ReturnHolds(first);
            }
            return uid;
        }

        /// <summary>
        /// An exception from a callback ends here as a log entry. Without this, one failing
        /// callback would stop the answers to the later requests in CallBack and keep Finish from
        /// returning the record to the pool.
        /// </summary>
        static void Guarded(Action<uint, Engine.Object?>? callback, uint uid, Engine.Object? asset, string name)
        {
            if (callback == null) return;
            try
            {
                callback(uid, asset);
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("AsynLoad", 2, Author, string.Format("this._mainAssetName = {0}回调异常 {1}", name, e));
            }
        }

        // ---- the table of records in flight -------------------------------------------------------------

        public AsyLoad? GetAsyLoad(string assetName)
            => !string.IsNullOrEmpty(assetName) && m_asyManager.TryGetValue(assetName, out var l) ? l : null;

        /// <summary>
        /// The first record under a name keeps the entry; a second one is only logged. OnDespawm
        /// compares references for that reason, so the second record cannot remove the first one's
        /// entry.
        /// </summary>
        public void AddAsyLoadToDic(string assetName, AsyLoad? asyLoad)
        {
            if (asyLoad == null || string.IsNullOrEmpty(assetName))
            {
                EngineDebug.LogError(string.Format("{0}为空了！", assetName));
                return;
            }
            if (!m_asyManager.TryAdd(assetName, asyLoad))
                EngineDebug.LogError(string.Format("{0}已经在m_asyManager中了，重复了！", assetName));
        }

        /// <summary>
        /// Takes away only the table entry, so later requests start a new record. The old one stays
        /// in m_activeLoads, still answers its own requests and still counts as a user of its
        /// bundle records.
        /// </summary>
        public void RemoveAsyLoadFromDic(string assetName)
        {
            if (!string.IsNullOrEmpty(assetName)) m_asyManager.Remove(assetName);
        }

        /// <summary>
        /// Searches m_activeLoads and not m_asyManager, because a record that has left the table
        /// can still be waiting for its bundles.
        /// </summary>
        bool IsUsedInFlight(ABInfoData record)
        {
            foreach (var l in m_activeLoads)
                if (l.Uses(record)) return true;
            return false;
        }

        /// <summary>After a flush the records in flight work against records that no longer exist; new requests start afresh.</summary>
        void DetachAsyncLoads()
        {
            // The flush has given the bundle records back to their pool, where they can be reused
            // for other bundles, so keeping references would mix up counts. The loads themselves
            // go on: one still waiting for bundles later fails the Contains test in
            // LoadAsyAssetFromAb and answers null, while an asset load already running still
            // delivers its asset.
            foreach (var l in m_activeLoads) l.ForgetRecords();
            m_asyManager.Clear();
        }

        /// <summary>A request given back before its answer: its callback is dropped and its UID never bound.</summary>
        void DropInflight(uint uid)
        {
            if (m_inflightUids.Remove(uid, out var load)) load.Drop(uid);
        }

        /// <summary>Forces every awaited bundle open to finish now; the completion notices follow as usual.</summary>
        public partial void ForceFinishAsynLoad()
        {
            // MarkRebuildABDep calls this before it unloads bundles, so that opens still running
            // have produced a bundle the flush can close.
            EngineDebug.Log(string.Format("强行完成所有异步加载 start m_asyManager.Count = {0}", m_asyManager.Count));
            var names = SimplePool<ListPoolNode<string>>.Instance.Spawm();
            // The names are copied so that the table may change while loads are being finished;
            // each name is looked up again because its record may be gone by then.
            names.AddRange(m_asyManager.Keys);
            foreach (var n in names)
                if (m_asyManager.TryGetValue(n, out var l)) l.ForceFinishLoad();
            SimplePool<ListPoolNode<string>>.Instance.Despawm(names);
            EngineDebug.Log("强行完成所有异步加载 end");
        }

        public void DebugAsynLoadNode()
        {
            EngineDebug.Log(string.Format("DebugAsynLoadNode start 异步加载中的ab m_asyManager.Count = {0}", m_asyManager.Count));
            foreach (var l in m_asyManager.Values) EngineDebug.Log(l.ToString());
            EngineDebug.Log("DebugAsynLoadNode end");
        }

        /// <summary>One asset in flight with every request waiting for it.</summary>
        public class AsyLoad : IPoolNode
        {
            /// <summary>
            /// Non-empty while the record is in use: Init refuses to run until OnDespawm has set
            /// this to null.
            /// </summary>
            string? _mainAssetName = "";
            Type? _mainAssetType;
            string? _assetPath;
            ResourceManager? _resManager;
            /// <summary>
            /// Bundle names in map order. Index 0 is taken as the bundle holding the asset; the
            /// others only have to be open.
            /// </summary>
            readonly List<string> _dependAbs = new();
            /// <summary>
            /// The bundle records this load has counted. It can be shorter than _dependAbs, because
            /// a bundle with no path or a failed open request is skipped.
            /// </summary>
            readonly List<ABInfoData> _allNeedABIfoDataList = new();
            /// <summary>
            /// Shares its indices with _pendingRequests and _pendingStarted: entry i in all three
            /// describes one awaited open, so they must be added to and removed from together.
            /// </summary>
            readonly List<string> _pendingLoadABs = new();
            // the awaited requests, beside their names; whether this record started each one
            readonly List<AssetBundleCreateRequest?> _pendingRequests = new();
            readonly List<bool> _pendingStarted = new();
            readonly List<string> _failedABs = new();
            /// <summary>
            /// Bundle opens still awaited; the asset load begins when this falls to zero.
            /// </summary>
            int _pendingLoadABCount;
            /// <summary>
            /// Kept in request order. A null callback marks an entry already answered or dropped;
            /// entries are blanked in place so that the index loop in CallBack is not shifted by a
            /// drop made from within a callback.
            /// </summary>
            readonly List<(uint uid, Action<uint, Engine.Object?>? cb)> _loadCompleteCallBackDic = new();
            /// <summary>
            /// Number of entries above whose callback is not null. At zero the bundles are still
            /// opened, but the asset itself is not loaded.
            /// </summary>
            int _liveCallbacks;
            Engine.Object? _mainAsset;
            AssetBundleRequest? _bundleRequest;
            bool _isCallbackProcessing;
            /// <summary>
            /// True while the record lies in the pool, which makes late completion notices return
            /// without effect.
            /// </summary>
            bool _released = true;

            /// <summary>
            /// Created once in the constructor and used for both subscribing and unsubscribing, so
            /// a pooled record needs no new delegate per load.
            /// </summary>
            readonly Action<AsyncOperation> _onBundleLoaded;
            readonly Action<AsyncOperation> _onAssetLoaded;

            public AsyLoad()
            {
                _onBundleLoaded = OnBundleLoaded;
                _onAssetLoaded = OnAssetLoaded;
            }

            public bool IsCallbackProcessing => _isCallbackProcessing;

            public Engine.Object? mainAsset => _mainAsset;

            public string mainAssetName => _mainAssetName ?? "";

            internal int PendingCount => _pendingLoadABCount;

            /// <summary>
            /// Must come before StartLoad, which does nothing without _resManager and needs
            /// _dependAbs. A second call on a record in use is ignored. An empty asset path is only
            /// logged here.
            /// </summary>
            public void Init(string mainAssetName, Type type, ResourceManager resManager)
            {
                if (!string.IsNullOrEmpty(_mainAssetName)) return;
                _resManager = resManager;
                _released = false;
                resManager.AddAsyLoadToDic(mainAssetName, this);
                resManager.m_activeLoads.Add(this);
                _mainAssetName = mainAssetName;
                _mainAssetType = type;
                resManager.GetDependAbByAssetName(mainAssetName, _dependAbs);
                _assetPath = resManager.GetAbAssetPathByAssetName(mainAssetName);
                if (string.IsNullOrEmpty(_assetPath))
                    ReleaseLogger.Log("AsynLoad", 2, Author, "this._mainAssetName = " + mainAssetName + " this._assetPath is null");
            }

            /// <summary>
            /// Judged by the counted records, so it stays false when no dependency could be opened
            /// or joined.
            /// </summary>
            public bool IsStartLoad() => _allNeedABIfoDataList.Count > 0;

            internal bool Uses(ABInfoData record) => !_released && _allNeedABIfoDataList.Contains(record);

            internal void ForgetRecords() => _allNeedABIfoDataList.Clear();

            internal void Forget(ABInfoData record) => _allNeedABIfoDataList.RemoveAll(r => ReferenceEquals(r, record));

            public void AddLoadCompleteCallBack(uint resId, Action<uint, Engine.Object?>? loadCompleteCallBack)
            {
                // a request without a callback is never answered, so its UID is never bound
                if (loadCompleteCallBack == null) return;
                _loadCompleteCallBackDic.Add((resId, loadCompleteCallBack));
                _liveCallbacks++;
                _resManager?.m_inflightUids.TryAdd(resId, this);
            }

            /// <summary>
            /// Runs through the whole list, so entries sharing the UID are all blanked. If the last
            /// live callback goes before the bundles are open, LoadAsyAssetFromAb skips the asset
            /// load and finishes.
            /// </summary>
            internal void Drop(uint uid)
            {
                for (int i = 0; i < _loadCompleteCallBackDic.Count; i++)
                {
                    if (_loadCompleteCallBackDic[i].uid != uid || _loadCompleteCallBackDic[i].cb == null) continue;
                    _loadCompleteCallBackDic[i] = (uid, null);
                    _liveCallbacks--;
                }
            }

            /// <summary>A joining request counts one use on every record this load relies on.</summary>
            public void RefreshAbInfoRefrenceCount() => RefreshAbInfoRefrenceCount(null);

            /// <summary>
            /// Adds to holds exactly one item per use counted, so giving back the list's items one
            /// by one undoes these counts and no others.
            /// </summary>
            internal void RefreshAbInfoRefrenceCount(List<ABInfoData>? holds)
            {
                foreach (var r in _allNeedABIfoDataList)
                {
                    r.AddRefrence(null);
                    holds?.Add(r);
                }
            }

            public void StartLoad() => StartLoad(null);

            /// <summary>
            /// Sorts each dependency into open, being opened, or to be opened. For bundles A
            /// (open), B (being opened by another load) and C (no record), all three are counted, B
            /// and C are awaited, and _pendingLoadABCount is 2; the asset load then waits for both
            /// notices. A dependency that cannot be opened is logged and skipped, and the rest go
            /// on.
            /// </summary>
            internal void StartLoad(List<ABInfoData>? holds)
            {
                if (IsStartLoad() || _resManager == null) return;
                var rm = _resManager;
                for (int i = 0; i < _dependAbs.Count; i++)
                {
                    var ab = _dependAbs[i];
                    var rec = rm.GetAbInfoDataByAbName(ab);
                    if (rec != null && rec.Bundle != null)
                    {
                        Need(rec, holds);
                        continue;
                    }
                    if (rec != null && rec.Request is { isDone: false } waiting)
                    {
                        Need(rec, holds);
                        // The load that started this open stores the bundle in the record; passing
                        // false makes this one only wait for the notice.
                        Await(ab, waiting, false);
                        continue;
                    }
                    // no record, or one whose open failed before: (re)open from the file
                    var path = PathManager.ComposeAbPath(ab);
                    if (rm.IsABLoadRecord) rm.ABLoadRecord(ab);
                    // No path means there is no file to open. When AllResReady is set this is
                    // reported as an error, otherwise it is only logged.
                    if (string.IsNullOrEmpty(path))
                    {
                        if (rm.AllResReady)
                        {
                            var msg = "All ab downloaded but " + "mainasset = " + _mainAssetName + " 依赖的abName = " + ab + " cannot be found";
                            Messenger.Broadcast("MSG_SEND_ERROR_HTTP", "ab资源丢失", msg);
                            rm.AssetError(msg, false);
                        }
                        else ReleaseLogger.LogError("AsynLoad", 2, Author, string.Format("mainasset = {0} 依赖的abName = {1} i = {2}丢失 ", _mainAssetName, ab, i));
                        continue;
                    }
                    AssetBundleCreateRequest request;
                    try
                    {
                        // The request is created before any record is taken from the pool, so an
                        // exception here leaves no new entry in m_refCountDic.
                        request = EncryptAssetBundleLoadHelper.LoadFromFileAsync(path);
                    }
                    catch (Exception e)
                    {
                        ReleaseLogger.LogError("AsynLoad", 2, Author, string.Format("mainasset = {0} 依赖的abName = {1} i = {2}异步创建异常 e = {3} ", _mainAssetName, ab, i, e.Message));
                        continue;
                    }
                    // A record left from an earlier failed open is reused, so the table keeps one
                    // record per bundle name.
                    if (rec == null)
                    {
                        rec = SimplePool<ABInfoData>.Instance.Spawm();
                        rm.m_refCountDic[ab] = rec;
                    }
                    rec.Init(ab, null);
                    // Has to be set before the notice arrives: OnBundleLoaded accepts a result
                    // only if the record's Request is that very operation.
                    rec.Request = request;
                    Need(rec, holds);
                    Await(ab, request, true);
                }
                // With nothing to wait for, the load moves on immediately. This may finish and
                // pool the record, so no code that uses its fields may follow.
                if (_pendingLoadABCount <= 0) LoadAsyAssetFromAb();
            }

            void Need(ABInfoData rec, List<ABInfoData>? holds)
            {
                rec.AddRefrence(null);
                holds?.Add(rec);
                _allNeedABIfoDataList.Add(rec);
            }

            /// <summary>
            /// The subscription comes last, so that the entry can already be found when the notice
            /// arrives.
            /// </summary>
            void Await(string ab, AssetBundleCreateRequest request, bool started)
            {
                _pendingLoadABCount++;
                _pendingLoadABs.Add(ab);
                _pendingRequests.Add(request);
                _pendingStarted.Add(started);
                request.completed += _onBundleLoaded;
            }

            /// <summary>
            /// One awaited bundle open is over. The record that started it fills the bundle record first (it
            /// subscribed first); a result that no record takes is unloaded.
            /// </summary>
            void OnBundleLoaded(AsyncOperation op)
            {
                // Matched by request and not by name, since a flushed bundle can be opened again
                // under the same name with a different request.
                int idx = _pendingRequests.IndexOf(op as AssetBundleCreateRequest);
                if (idx < 0 || _released) return;
                var ab = _pendingLoadABs[idx];
                bool started = _pendingStarted[idx];
                _pendingLoadABs.RemoveAt(idx);
                _pendingRequests.RemoveAt(idx);
                _pendingStarted.RemoveAt(idx);
                var bundle = ((AssetBundleCreateRequest)op).assetBundle;
                if (started && _resManager != null)
                {
                    var rec = _resManager.GetAbInfoDataByAbName(ab);
                    if (rec != null && ReferenceEquals(rec.Request, op))
                    {
                        rec.Request = null;
                        // ForceFinishLoad may have stored this same bundle already; then neither
                        // branch applies and it stays open. Only a second, different bundle is
                        // unloaded.
                        if (bundle != null && rec.Bundle == null) rec.Bundle = bundle;
                        else if (bundle != null && !ReferenceEquals(rec.Bundle, bundle)) bundle.Unload(false);
                    }
                    else
                    {
                        if (rec == null) ReleaseLogger.Log("AsynLoad", 2, Author, " 没有找到名字 = " + ab + " 对应的ABInfoData");
                        // The record is gone or now belongs to another request. The bundle is
                        // closed unless that record already holds it, as nothing else would keep a
                        // reference to it here.
                        if (bundle != null && (rec == null || !ReferenceEquals(rec.Bundle, bundle))) bundle.Unload(false);
                    }
                }
                if (bundle == null) _failedABs.Add(ab);
                // With two opens awaited, the first notice leaves 1 and returns; the second leaves
                // 0 and goes on to the asset.
                if (--_pendingLoadABCount > 0) return;
                // Failed bundles are logged, yet the asset load is still tried, because only the
                // holding bundle is required for it.
                foreach (var failed in _failedABs)
                    ReleaseLogger.LogError("AsynLoad", 2, Author, "mainasset = " + _mainAssetName + "依赖的ab资源" + failed + "没有完成加载");
                LoadAsyAssetFromAb();
            }

            /// <summary>
            /// Either starts the asset load and returns, leaving the rest to OnAssetLoaded, or
            /// falls through to Finish. It falls through when nobody waits for an answer, the
            /// dependency list is empty, the holding bundle is not usable or the load throws;
            /// waiting requests then receive null.
            /// </summary>
            public void LoadAsyAssetFromAb()
            {
                try
                {
                    if (_mainAsset == null && _liveCallbacks > 0)
                    {
                        if (_dependAbs.Count == 0)
                            ReleaseLogger.Log("ResourceManager.AsyLoad", 2, Author, "mainAssetName = " + _mainAssetName + "依赖列表为空");
                        else
                        {
                            var rec = _resManager?.GetAbInfoDataByAbName(_dependAbs[0]);
                            // The Contains test rejects a record made under the same name after a
                            // flush: this load holds no count on it, so the bundle could be closed
                            // during the load.
                            if (rec?.Bundle != null && _allNeedABIfoDataList.Contains(rec))
                            {
                                _bundleRequest = rec.Bundle.LoadAssetAsync(_assetPath ?? "", _mainAssetType ?? typeof(Engine.Object));
                                _bundleRequest.completed += _onAssetLoaded;
                                return;
                            }
                            ReleaseLogger.Log("ResourceManager.AsyLoad", 2, Author, "mainAssetName = " + _mainAssetName + " 依赖的ab = " + _dependAbs[0]
                                + (rec != null ? "没有对应的AbInfoData.Bundle" : "没有对应的AbInfoData"));
                        }
                    }
                }
                catch (Exception e)
                {
                    ReleaseLogger.Log("ResourceManager.AsyLoad", 2, Author, string.Format("mainAssetName = {0} {1}", _mainAssetName, e.Message));
                }
                Finish();
            }

            void OnAssetLoaded(AsyncOperation op)
            {
                if (_released) return;
                var asset = (op as AssetBundleRequest)?.asset;
                // A missing asset is reported only if somebody still waits for it; in both cases
                // the load finishes and waiting callbacks get null.
                if (asset == null && _liveCallbacks > 0)
                {
                    var sb = new StringBuilder("OnAssetLoaded asset nil ");
                    if (_bundleRequest != null) sb.Append("  isDone:").Append(_bundleRequest.isDone).Append("  progress:").Append(_bundleRequest.progress);
                    sb.Append(_mainAssetName);
                    _resManager?.AssetError(sb.ToString(), false);
                }
                if (_bundleRequest != null) _bundleRequest.completed -= _onAssetLoaded;
                _mainAsset = asset;
                Finish();
            }

            /// <summary>
            /// Callbacks run while the record is still in the table, so a callback asking for the
            /// same asset joins it and is answered at once. After Despawm the fields are cleared
            /// and the record may serve another asset.
            /// </summary>
            void Finish()
            {
                CallBack();
                SimplePool<AsyLoad>.Instance.Despawm(this);
            }

            /// <summary>Answers every request still waiting, in request order, each in its own guard.</summary>
            public void CallBack()
            {
                if (_loadCompleteCallBackDic.Count == 0) return;
                _isCallbackProcessing = true;
                var rm = _resManager;
                // Count is read on every pass, so an entry appended by a callback is answered too.
                for (int i = 0; i < _loadCompleteCallBackDic.Count; i++)
                {
                    var (uid, cb) = _loadCompleteCallBackDic[i];
                    if (cb == null) continue;
                    // Blanked before the callback runs, so a nested CallBack or Drop cannot answer
                    // or count this entry a second time.
                    _loadCompleteCallBackDic[i] = (uid, null);
                    _liveCallbacks--;
                    if (rm is not null)
                    {
                        // The UID leaves the in-flight table and is bound to the asset before the
                        // callback, so a callback that gives its UID back finds it bound, not
                        // pending.
                        rm.m_inflightUids.Remove(uid);
                        // a service already ended binds nothing more
                        if (rm) rm.AddResId(uid, _mainAssetName ?? "");
                    }
                    Guarded(cb, uid, _mainAsset, _mainAssetName ?? "");
                }
                _loadCompleteCallBackDic.Clear();
                _liveCallbacks = 0;
                _isCallbackProcessing = false;
            }

            /// <summary>
            /// Answers waiting requests with whatever is loaded so far, which is null before
            /// OnAssetLoaded; the record is not pooled by this.
            /// </summary>
            public void Dispose() => CallBack();

            /// <summary>Finishes every awaited bundle open now; no callback runs, no count changes.</summary>
            public void ForceFinishLoad()
            {
                if (_resManager == null) return;
                // Goes from the end so that removing the current entry does not shift those not
                // yet visited. Request is left set, so OnBundleLoaded still recognises the
                // operation and does the counting down.
                for (int i = _pendingLoadABs.Count - 1; i >= 0; i--)
                {
                    var rec = _resManager.GetAbInfoDataByAbName(_pendingLoadABs[i]);
                    if (rec != null && rec.Bundle == null && rec.Request != null) rec.Bundle = rec.Request.assetBundle;
                }
            }

            public override string ToString()
            {
                var sb = new StringBuilder();
                sb.AppendFormat("_mainAssetName = {0} _pendingLoadABCount = {1} this._pendingLoadABs.Count = {2}，this._allNeedABIfoDataList.Count = {3}依赖的ab如下:",
                    _mainAssetName, _pendingLoadABCount, _pendingLoadABs.Count, _allNeedABIfoDataList.Count);
                foreach (var r in _allNeedABIfoDataList) sb.Append("\r\n").Append(r.MapAbName);
                sb.Append("\r\n依赖列表内容:");
                foreach (var d in _dependAbs) sb.Append("\r\n").Append(d);
                sb.Append("\r\n没有完成加载的ab:");
                foreach (var p in _pendingLoadABs) sb.Append("\r\n").Append(p);
                return sb.ToString();
            }

            /// <summary>
            /// Nothing to prepare: OnDespawm leaves the fields cleared and Init fills them.
            /// </summary>
            public void OnSpawm() { }

            /// <summary>
            /// Back to the pool: the record leaves the tables, and the bundle records it kept open close when
            /// nobody else holds them.
            /// </summary>
            public void OnDespawm()
            {
                // Has no effect after Finish, where the list is already empty. A record pooled by
                // another route answers its waiting requests here, while its name and manager are
                // still set.
                CallBack();
                var rm = _resManager;
                // Set before CloseIfUnheld runs, so that Uses no longer reports this load as a
                // user of the records it is letting go.
                _released = true;
                if (rm != null)
                {
                    // After a flush a newer record may be listed under the same name; the
                    // reference check leaves that one in place.
                    if (_mainAssetName != null && rm.m_asyManager.TryGetValue(_mainAssetName, out var l) && ReferenceEquals(l, this))
                        rm.m_asyManager.Remove(_mainAssetName);
                    rm.m_activeLoads.Remove(this);
                    foreach (var r in _allNeedABIfoDataList) rm.CloseIfUnheld(r);
                }
                // Without unsubscribing, opens left over from this use would call back into the
                // record after it has been taken for another asset.
                foreach (var req in _pendingRequests)
                    if (req != null) req.completed -= _onBundleLoaded;
                _dependAbs.Clear();
                _pendingLoadABs.Clear();
                _pendingRequests.Clear();
                _pendingStarted.Clear();
                _failedABs.Clear();
                _allNeedABIfoDataList.Clear();
                _loadCompleteCallBackDic.Clear();
                _liveCallbacks = 0;
                _pendingLoadABCount = 0;
                _isCallbackProcessing = false;
                _bundleRequest = null;
                _assetPath = null;
                _resManager = null;
                _mainAssetName = null;
                _mainAssetType = null;
                _mainAsset = null;
            }

            public void OnDestroy() => CallBack();
        }
    }
}

/*
 * Each path has one bucket, which holds the loaded asset, its load handle, the wrapper pool and a
 * count of wrappers handed out. GetSync and GetAsync look for the bucket in the in-use map, then
 * in the elimination strategy, and create one if neither has it; the bucket loads if needed and
 * fills a wrapper. Return takes a wrapper back, and once no reference and no running load remain,
 * the bucket moves to the strategy, where a later request can still find it. DestroyBucket unloads
 * a bucket and recycles it. A caller pairs a filled wrapper with one Return under the same path.
 */
using Engine;
using Zorv.ResourceSys;
using Zorv_Pool;

namespace Zorv
{
    public static class ObjectCacheMap
    {
        /// <summary>
        /// Keyed by tag and filled by the ObjectCache constructor. It lives in a non-generic class
        /// because a static field of ObjectCache would exist once per pair of type arguments, not
        /// once for them all.
        /// </summary>
        public static readonly Dictionary<string, ICacheForceEliminated> _ObjectCacheMap = new();
    }

    /// <summary>
    /// A reference-counting cache that hands out pooled wrappers; a wrapper is given an instance of its path's
    /// asset once and keeps it across its trips through the pool.
    /// </summary>
    public class ObjectCache<TObject, TAsset> : BucketCacheBase<ObjectCache<TObject, TAsset>.Bucket>, ICacheLog
        where TObject : class, ObjectCache<TObject, TAsset>.ITOjectCache, new()
        where TAsset : Engine.Object
    {
        public interface ITOjectCache
        {
            /// <summary>
            /// The argument is null when the load failed, so an implementation has to accept that.
            /// </summary>
            void AssignAsset(TAsset? o);

            bool HasAssign();

            /// <summary>
            /// Called on the way back, just before the wrapper is despawned into its pool.
            /// </summary>
            void ReturnCache();
        }

        public class Bucket : ICacheBucket
        {
            /// <summary>
            /// One request made while the asset loads: OnLoaded fills obj first, then calls action
            /// with it.
            /// </summary>
            public struct WaitLoad
            {
                public Action<TObject?>? action;
                public TObject? obj;
            }

            public bool AsyncLoading;
            public string? Path { get; set; }
            /// <summary>
            /// Counts wrappers that carry an instance, not requests: one still waiting for its load
            /// is not in it yet.
            /// </summary>
            public int RefCount;
            /// <summary>
            /// Handle of the load, passed to the unloader; 0 means that the bucket holds none.
            /// </summary>
            public uint ResUID;
            public TAsset? Asset;
            public List<WaitLoad>? OnLoadeds;
            public ObjectPool<TObject>? Pool;
            public ObjectCache<TObject, TAsset>? Cache;
            /// <summary>
            /// Real time at which the last reference went, or -1 while the bucket is in use or
            /// newly made.
            /// </summary>
            public float StartNoRefTime = -1;

            bool ICacheBucket.AsyncLoading => AsyncLoading;
            int ICacheBucket.RefCount => RefCount;
            uint ICacheBucket.ResUID => ResUID;

            TObject SpawnWrapper()
            {
                // The pool is looked up by path once and then kept, so later spawns skip the
                // lookup until Destroy drops it.
                var gather = Cache!.m_ObjPool;
                Pool ??= gather[Path!] ?? gather.AddPool(Path!);
                return Pool.Spawn();
            }

            void Count()
            {
                StartNoRefTime = -1;
                RefCount++;
            }

            public TObject GetObject()
            {
                var wrapper = SpawnWrapper();
                if (wrapper.HasAssign())
                {
                    // A wrapper that came back through the pool still has its instance, so neither
                    // a load nor a new instance is needed, only the count.
                    Count();
                    return wrapper;
                }
                if (Asset == null)
                {
                    uint uid = AssetCacheHooks.LoadSync<TAsset>(Path!, out Asset);
                    // one handle per bucket: a pending load keeps its own, the extra one is given back
                    if (ResUID == 0) ResUID = uid;
                    else CacheHooks.Unloader.Unload(ref uid);
                    if (Asset == null) Cache!.ReportMissing(Path!, true, string.Format("ObjectCache Tag {0} : Asset is null, path = {1}!", Cache.Tag, Path));
                }
                var instance = Cache!.GetAsset(Asset);
                // On a failed load the wrapper goes out with a null asset and uncounted, and since
                // Asset stays null the next request that needs it tries the load again.
                if (instance != null) Count();
                wrapper.AssignAsset(instance);
                return wrapper;
            }

            public TObject GetObjectAsync(Action<TObject?>? callback, bool isReturn)
            {
                var wrapper = SpawnWrapper();
                if (wrapper.HasAssign())
                {
                    Count();
                    callback?.Invoke(wrapper);
                    return wrapper;
                }
                // loading: the wrapper waits for the load whatever isReturn says, and counts no reference before it
                if (AsyncLoading)
                {
                    (OnLoadeds ??= new List<WaitLoad>()).Add(new WaitLoad { action = callback, obj = wrapper });
                    return wrapper;
                }
                if (Asset != null)
                {
                    Count();
                    wrapper.AssignAsset(Cache!.GetAsset(Asset));
                    callback?.Invoke(wrapper);
                    return wrapper;
                }
                // The flag and the waiting entry are set before the load starts, because LoadAsync
                // may call OnLoaded before it returns, and that call must find both.
                AsyncLoading = true;
                (OnLoadeds ??= new List<WaitLoad>()).Add(new WaitLoad { action = callback, obj = wrapper });
                uint uid = AssetCacheHooks.LoadAsync<TAsset>(Path!, OnLoaded);
                // a load that ended inside the call has already taken its handle, or given it back
                if (AsyncLoading && ResUID == 0) ResUID = uid;
                return wrapper;
            }

            void OnLoaded(uint uid, TAsset? newAsset)
            {
                // During a scene load a missing asset is not logged as an error here, except by
                // the development report.
                if (newAsset == null && Cache != null)
                    Cache.ReportMissing(Path!, !AssetCacheHooks.IsSceneLoading(), string.Format("ObjectCache Tag {0} : The asset of loaded is null! path = {1}", Cache.Tag, Path));
                if (ResUID == 0) ResUID = uid;
                // a synchronous load that landed meanwhile keeps its asset
                if (newAsset != null || Asset == null) Asset = newAsset;
                // Cleared before the waiters are called: after a successful load, a callback that
                // asks for this path again is served from Asset and doesn't join the list being
                // walked.
                AsyncLoading = false;
                // a failed load still holds the bundles it opened (its dependencies): give them back; the bucket
                // stays for the wrappers handed out, and the next request loads again
                if (Asset == null) CacheHooks.Unloader.Unload(ref ResUID);
                if (OnLoadeds == null) return;
                if (Cache != null)
                {
                    for (int i = 0; i < OnLoadeds.Count; i++)
                    {
                        var wait = OnLoadeds[i];
                        // Taken inside the loop so that, in an instantiating cache, each waiter
                        // gets its own copy.
                        var instance = Cache.GetAsset(Asset);
                        if (wait.obj != null)
                        {
                            wait.obj.AssignAsset(instance);
                            // Three waiters on one successful load take RefCount from 0 to 3; on a
                            // failed load it stays at 0.
                            if (instance != null) Count();
                        }
                        else Engine.Debug.LogError(string.Format("ObjectCache Tag {0} Path{1}:  waitLoad.obj is Null! len:{2}", Cache.Tag, Path, i));
                        // Runs after a failed load too, with a wrapper whose asset is null, so the
                        // callback can't take a non-null wrapper as success.
                        wait.action?.Invoke(wait.obj);
                    }
                }
                else
                {
                    if (!AssetCacheHooks.IsSceneLoading()) Engine.Debug.LogError(" The Cache is Null!: " + Path);
                    for (int i = 0; i < OnLoadeds.Count; i++) OnLoadeds[i].action?.Invoke(null);
                }
                OnLoadeds.Clear();
            }

            public void RecoverObj(TObject obj)
            {
                RefCount--;
                // The wrapper gets its notice before Despawn, since from then on the pool may hand
                // it to another caller.
                obj.ReturnCache();
                Pool?.Despawn(obj);
            }

            public void Destroy()
            {
                // The handle goes back first, while ResUID still holds it; the rest returns the
                // bucket to a blank state for its next path.
                CacheHooks.Unloader.Unload(ref ResUID);
                Path = null;
                RefCount = 0;
                ResUID = 0;
                Asset = null;
                Pool = null;
                Cache = null;
                StartNoRefTime = -1;
                AsyncLoading = false;
                if (OnLoadeds == null) return;
                // Requests still waiting are answered rather than dropped. They get their own
                // wrapper, which this load has not filled, and they run after the fields are
                // cleared, so they see no half-destroyed bucket.
                for (int i = OnLoadeds.Count - 1; i >= 0; i--) OnLoadeds[i].action?.Invoke(OnLoadeds[i].obj);
                OnLoadeds.Clear();
            }
        }

        readonly bool m_initantiable;
        /// <summary>
        /// Only the sign of the constructor's survival time counts here: above 0 allows the
        /// strategy's combo state during a fight.
        /// </summary>
        readonly bool m_keepInCombo;
        internal readonly GatherObjectPool<TObject> m_ObjPool;

        public ObjectCache(IEliminateCache<string, Bucket> cacheStrategy, GatherObjectPool<TObject> objPool, string tag, bool instantiable, float comboShortSurvialTime)
            : base(tag, cacheStrategy)
        {
            string key = tag;
            if (ObjectCacheMap._ObjectCacheMap.ContainsKey(tag))
            {
                // Only the key in the map changes, Tag stays as given: a second "ui" made at 12.5
                // seconds with a draw of 40.2 is stored as "ui_12.5_40.2", and the first keeps its
                // entry.
                key = string.Format("{0}_{1}_{2}", tag, Time.realtimeSinceStartup, Engine.Random.Range(0f, 100f));
                ReleaseLogger.LogError("ObjectCache", 2, "Admin", "tag = " + tag + "重复创建,赋予新key=" + key);
            }
            ObjectCacheMap._ObjectCacheMap[key] = this;
            m_initantiable = instantiable;
            m_keepInCombo = comboShortSurvialTime > 0;
            m_ObjPool = objPool;
            cacheStrategy.OnEliminate += OnEliminated;
        }

        bool InFight => m_keepInCombo && AssetCacheHooks.IsHeroReadyFight();

        internal TAsset? GetAsset(TAsset? resAsset)
        {
            if (resAsset == null) return null;
            // Without instantiation, all wrappers of a path share the loaded asset itself.
            return m_initantiable ? Engine.Object.Instantiate(resAsset) : resAsset;
        }

        /// <summary>
        /// Despite its name, the text in "always" is logged only when log is true; a development
        /// build reports the path in any case, so it can log two errors for one failure.
        /// </summary>
        internal void ReportMissing(string path, bool log, string always)
        {
            if (AssetCacheHooks.IsDev)
            {
                Engine.Debug.LogError(string.Format("ObjectCache Tag: {0} 好像是资源不存在！要不您检查下？path = {1}", Tag, path));
                ConsoleMgr.Instance?.ShowDialogLog(string.Format("AssetCache Tag: {0} 好像是资源不存在！要不您检查下？path = {1}", Tag, path));
            }
            if (log) Engine.Debug.LogError(always);
        }

        public void AddPoolClearCB(Action onCacheClear) => onCacheClearCB += onCacheClear;

        Bucket? GetBucket(string name, bool backToClientRef)
        {
            // In-use buckets come first, so the strategy is asked, and its hit statistics touched,
            // only for a path nobody holds.
            if (m_clientRefBucket.TryGetValue(name, out var bucket)) return bucket;
            if (m_cacheStrategy == null) return null;
            // In a fight the combo state is tried first; a miss there falls through to the
            // ordinary lookup.
            bool found = InFight && m_cacheStrategy is IEliminateCacheComboState<string, Bucket> combo && combo.ComboStateTryGet(name, out bucket);
            if (!found && !m_cacheStrategy.TryGet(name, out bucket)) return null;
            if (backToClientRef) BackToPhase1(bucket!);
            return bucket;
        }

        /// <summary>
        /// Makes an unreferenced bucket an in-use one. It must leave the strategy as well, or it
        /// could be evicted and destroyed while clients hold its wrappers.
        /// </summary>
        void BackToPhase1(Bucket bucket)
        {
            var path = bucket.Path!;
            if (m_clientRefBucket.ContainsKey(path))
            {
                Engine.Debug.LogError(string.Format("ObjectCache Tag : {0} Bucket : {1} back to phase 1, find conflict res ", Tag, path));
                return;
            }
            m_clientRefBucket[path] = bucket;
            m_clientNoRefBucket.Remove(path);
            m_cacheStrategy?.Remove(path);
        }

        Bucket CreateNewBucket(string path)
        {
            var bucket = BucketPool.Spawn();
            bucket.Cache = this;
            bucket.Path = path;
            bucket.RefCount = 0;
            bucket.AsyncLoading = false;
            bucket.StartNoRefTime = -1;
            bucket.OnLoadeds ??= new List<Bucket.WaitLoad>();
            // Registered before anything is loaded, so a second request for the path during the
            // load finds this bucket and joins it instead of starting another.
            m_clientRefBucket[path] = bucket;
            return bucket;
        }

        /// <summary>
        /// Null comes back only for an empty path; a failed load still yields a wrapper, with a
        /// null asset.
        /// </summary>
        public TObject? GetSync(string path)
        {
            if (string.IsNullOrEmpty(path))
            {
                Engine.Debug.LogError(string.Format("ObjectCache Tag {0} : The path is null!", Tag));
                return null;
            }
            return (GetBucket(path, true) ?? CreateNewBucket(path)).GetObject();
        }

        /// <summary>
        /// The wrapper is returned at once but may be filled only later, when the callback runs. If
        /// the asset is already there, the callback runs before this method returns, and an empty
        /// path calls it with null.
        /// </summary>
        public TObject? GetAsync(string path, Action<TObject?>? callback, bool isReturn = true)
        {
            if (string.IsNullOrEmpty(path))
            {
                Engine.Debug.LogError(string.Format("ObjectCache Tag {0} : The path is null!", Tag));
                callback?.Invoke(null);
                return null;
            }
            if (callback == null) Engine.Debug.LogWarning(string.Format("ObjectCache Tag {0} : Parameter Callback of GetAsync is null!", Tag));
            return (GetBucket(path, true) ?? CreateNewBucket(path)).GetObjectAsync(callback, isReturn);
        }

        /// <summary>
        /// Looking in the in-use map is enough, because Return keeps a loading bucket there.
        /// </summary>
        public bool CheckBucketAssetLoading(string path)
            => !string.IsNullOrEmpty(path) && m_clientRefBucket.TryGetValue(path, out var b) && b.Cache != null && b.AsyncLoading;

        public bool Return(string name, TObject? o)
        {
            if (string.IsNullOrEmpty(name))
            {
                Engine.Debug.LogError(string.Format("ObjectCache Tag : {0}, Return with invalid name={1}!", Tag, name));
                return false;
            }
            if (o == null)
            {
                Engine.Debug.LogError(string.Format("ObjectCache Tag : {0}, Must be returned with {1} instance!", Tag, typeof(TObject).Name));
                return false;
            }
            if (!m_clientRefBucket.TryGetValue(name, out var bucket))
            {
                Engine.Debug.LogError(string.Format("ObjectCache Tag: {0}. No ref info exists for path {1}. May caused by unpaired Get-Return calls", Tag, name));
                return false;
            }
            bucket.RecoverObj(o);
            // With two references the first Return leaves 1 and the bucket stays; the second
            // leaves 0 and it moves on. A loading bucket stays as well, so that the strategy can't
            // evict it under its waiters.
            if (bucket.RefCount > 0 || bucket.AsyncLoading) return true;
            if (bucket.RefCount < 0) Engine.Debug.LogError(string.Format("ObjectCache Tag: {0}. Wrong ref count for path {1}.", Tag, name));
            bucket.StartNoRefTime = Time.realtimeSinceStartup;
            MoveToPhase2(bucket);
            return true;
        }

        void MoveToPhase2(Bucket bucket)
        {
            if (m_cacheStrategy == null) return;
            var path = bucket.Path!;
            // Both maps are settled before the strategy gets the bucket, because an add may evict
            // at once: a full LRUKCache raises its elimination event inside Add.
            m_clientRefBucket.Remove(path);
            m_clientNoRefBucket.TryAdd(path, bucket.StartNoRefTime);
            if (InFight && !AssetCacheHooks.IsSceneLoading() && m_cacheStrategy is IEliminateCacheComboState<string, Bucket> combo)
                combo.ComboStateAdd(path, bucket, true);
            else m_cacheStrategy.Add(path, bucket, true);
        }

        protected override void DestroyBucket(Bucket bucket)
        {
            if (bucket.Path != null)
            {
                // The path entries go first, since Destroy sets Path to null and the keys would be
                // lost.
                m_clientNoRefBucket.Remove(bucket.Path);
                m_ObjPool.DestroyPool(bucket.Path);
                // out of the in-use map before the bucket is recycled for another path
                LeaveInUse(bucket);
            }
            bucket.Destroy();
            BucketPool.Despawn(bucket);
        }

        /// <summary>
        /// Buckets go before the pools, because DestroyBucket still uses both the wrapper pools and
        /// the bucket pool. The clear callbacks come last, when the cache is already empty.
        /// </summary>
        public override void ForceCleanAllAsset()
        {
            DestroyAllInUse();
            DropNoRef();
            ReleaseUnuseAsset();
            ReleaseStrategy();
            ClearBucketPool();
            m_ObjPool.ClearAll();
            RaiseCleared();
        }

        public void DebugLog(bool debugpool)
        {
            if (!m_enableDebug) return;
            m_cacheStrategy?.DebugLog(string.Format("{0} AssetCache : Current assign count = {1}.\r\n", Tag, m_clientRefBucket.Count));
            if (debugpool) m_ObjPool.DebugLog();
        }

        /// <summary>
        /// The in-use paths are only gathered here; the strategy puts its own list after them and
        /// does the logging, so without a strategy nothing is written.
        /// </summary>
        public void LogAllAsset(string head)
        {
            var sb = new System.Text.StringBuilder(string.Format("{0}ObjectCache={1}所有资源如下：\n", head, Tag)).Append("正在使用的资源");
            foreach (var b in m_clientRefBucket.Values) sb.Append(b.Path).Append('\n');
            m_cacheStrategy?.LogAllAsset(sb.ToString());
        }
    }
}

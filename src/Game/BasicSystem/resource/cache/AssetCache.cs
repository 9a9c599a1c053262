/*
 * Keeps loaded assets by path and counts the references handed out, so one load serves many
 * callers. GetSync and GetAsync look for a bucket in the in-use map, then in the replacement
 * strategy, and load through AssetCacheHooks when neither has it. Return gives a reference back;
 * when none is left the bucket moves to the strategy, from where a later request can pull it back
 * without loading. DestroyBucket ends a bucket's life: it releases the load handle and recycles
 * the bucket object for another path. Each cache also enters itself in a global map under its tag,
 * and GameKernelPools separately chooses the pool manager the caches use.
 */
using Engine;
using Zorv.ResourceSys;
using Zorv_Pool;

namespace Zorv
{
    /// <summary>What the global cache manager needs of every asset and object cache.</summary>
    public interface ICacheForceEliminated
    {
        void OnForceEliminated(string path);

        Dictionary<string, float> GetClientNoRefBucket();

        void ForceCleanAllAsset();

        void ReleaseUnuseAsset();

        void CleanAllNoRefAsset();

        string GetCacheName();
    }

    /// <summary>The dumps the global cache manager asks of a cache by its name.</summary>
    public interface ICacheLog
    {
        void DebugLog(bool debugpool);

        void LogAllAsset(string head);
    }

    public static class AssetCacheMap
    {
        /// <summary>
        /// Filled by the AssetCache constructor. The key is the cache's tag, or a tag with time and
        /// random number appended when that tag was taken, so a lookup by tag finds the first cache
        /// created with it.
        /// </summary>
        public static readonly Dictionary<string, ICacheForceEliminated> _AssetCacheMap = new();
    }

    /// <summary>The outside services the caches report through; the game puts its script traceback, dialog and scene state in.</summary>
    public static class AssetCacheHooks
    {
        public static Func<string> LuaTraceback { get; set; } = DebugExpand.Trace;
        /// <summary>
        /// While this returns true, GetSync leaves a missing asset out of the error log; the
        /// development dialog and the asynchronous path do not ask it.
        /// </summary>
        public static Func<bool> IsSceneLoading { get; set; } = () => false;
        public static Func<bool> IsHeroReadyFight { get; set; } = () => false;
        /// <summary>The platform that picks the configuration sections of the named caches.</summary>
        public static Func<RuntimePlatform> Platform { get; set; } = () => Application.platform;

        internal static bool IsDev => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        internal static uint LoadSync<T>(string path, out T? asset) where T : Engine.Object
        {
            // Set first because the conditional call below is skipped when there is no resource
            // manager; the caller then gets a null asset and handle 0.
            asset = null;
            return ResourceManager.Instance?.LoadSync(path, out asset) ?? 0;
        }

        /// <summary>
        /// Returns the load handle, or 0 when there is no resource manager, in which case done is
        /// not called. The callback may also run before this returns, so callers must have their
        /// state ready beforehand.
        /// </summary>
        internal static uint LoadAsync<T>(string path, Action<uint, T?> done) where T : Engine.Object
            => ResourceManager.Instance?.LoadAsync(path, done) ?? 0;
    }

    /// <summary>
    /// A reference-counting cache of assets by path: buckets in use, and buckets nobody references waiting in a
    /// replacement cache until it gives them up, when their load is released.
    /// </summary>
    public class AssetCache<TAsset> : BucketCacheBase<AssetCache<TAsset>.Bucket>, ICacheLog where TAsset : Engine.Object
    {
        /// <summary>
        /// The state of one path. Bucket objects are recycled through BucketPool, so a reference
        /// kept after DestroyBucket may later describe a different path.
        /// </summary>
        public class Bucket : ICacheBucket
        {
            public bool AsyncLoading;
            public string? Path { get; set; }
            public int RefCount;
            /// <summary>
            /// Handle of the load that holds the asset; 0 means the bucket owns none, and the load
            /// methods store a handle only in that case.
            /// </summary>
            public uint ResUID;
            public TAsset? Asset;
            /// <summary>
            /// Callers waiting for an asynchronous load. Invoke empties the list but keeps the
            /// object, so a recycled bucket can use it again.
            /// </summary>
            public List<Action<TAsset?>>? OnLoadeds;
            public InstancePool<TAsset>? Pool;
            public AssetCache<TAsset>? Cache;
            /// <summary>
            /// Real time at which the last reference came back, or -1 while the bucket is handed
            /// out or was never stamped.
            /// </summary>
            public float StartNoRefTime = -1;

            bool ICacheBucket.AsyncLoading => AsyncLoading;
            int ICacheBucket.RefCount => RefCount;
            uint ICacheBucket.ResUID => ResUID;

            /// <summary>
            /// Hands out one reference: the shared asset itself, or a spawned instance when the
            /// cache instantiates and has a pool. A null asset is logged and counts nothing, so a
            /// caller that got null has nothing to return.
            /// </summary>
            public TAsset? GetAsset()
            {
                if (Asset == null)
                {
                    Engine.Debug.LogError(string.Format("Asset is null. path is {0}. lua traceback:{1}", Path, AssetCacheHooks.LuaTraceback()));
                    return null;
                }
                TAsset? result = Asset;
                if (Cache is { m_initantiable: true, m_pool: { } gather })
                {
                    // The pool for this path is looked up once and then kept on the bucket; if the
                    // gather has none, one is made with the loaded asset as its template.
                    Pool ??= gather[Path!] ?? gather.AddPool(Path!, Asset, 0);
                    result = Pool.Spawn();
                }
                StartNoRefTime = -1;
                RefCount++;
                return result;
            }

            /// <summary>
            /// Takes one reference back. In an instancing cache a null asset changes nothing, as no
            /// instance came home; in a sharing cache null lowers the count and stops there. A
            /// non-null asset lowers the count, stamps the time when the count falls below 1, and
            /// goes back to the pool if it is an instance.
            /// </summary>
            public void RecoverObj(TAsset? asset)
            {
                bool instancing = Cache is { m_initantiable: true };
                if (asset != null || !instancing) RefCount--;
                if (asset == null) return;
                if (RefCount < 1) StartNoRefTime = Time.realtimeSinceStartup;
                if (instancing) Pool?.Despawn(asset);
            }

            /// <summary>
            /// Answers the waiting callers, each through its own GetAsset call, so three queued
            /// callers take RefCount from 0 to 3. Their references do not exist before this point.
            /// </summary>
            public void Invoke()
            {
                if (OnLoadeds == null || OnLoadeds.Count == 0) return;
                for (int i = 0; i < OnLoadeds.Count; i++) OnLoadeds[i]?.Invoke(GetAsset());
                OnLoadeds.Clear();
            }

            public void Destroy()
            {
                // Must come before the fields are cleared, since GetAsset reads Asset, Path and
                // Cache. After a failed asynchronous load the list is already empty and this does
                // nothing.
                Invoke();
                CacheHooks.Unloader.Unload(ref ResUID);
                RefCount = 0;
                ResUID = 0;
                Asset = null;
                // Needs Cache and Path, so it has to run before both are set to null below.
                if (Cache is { m_initantiable: true, m_pool: { } gather } && Path != null) gather.DestroyPool(Path);
                Pool = null;
                Cache = null;
                Path = null;
                StartNoRefTime = -1;
                AsyncLoading = false;
            }
        }

        /// <summary>
        /// When true, Return needs the very instance that was handed out. GetAsset spawns only if
        /// m_pool is set as well; without a pool it still returns the shared asset.
        /// </summary>
        internal readonly bool m_initantiable;
        readonly uint m_maxInitantiateCount;
        internal readonly GatherInstancePool<TAsset>? m_pool;

        public AssetCache(string tag, IEliminateCache<string, Bucket> cacheStrategy, bool instantiable, GatherInstancePool<TAsset>? pool, uint maxInstantiateCount)
            : base(tag, cacheStrategy)
        {
            string key = tag;
            if (AssetCacheMap._AssetCacheMap.ContainsKey(tag))
            {
                // A second cache with the same tag keeps its Tag but is registered under a longer
                // key, for example "icon_12.5_37.2" for "icon", so it does not push the first one
                // out of the map.
                key = string.Format("{0}_{1}_{2}", tag, Time.realtimeSinceStartup, Engine.Random.Range(0f, 100f));
                ReleaseLogger.LogError("AssetCache", 2, "Admin", "tag = " + tag + "重复创建,赋予新key=" + key);
            }
            AssetCacheMap._AssetCacheMap[key] = this;
            m_maxInitantiateCount = maxInstantiateCount;
            m_initantiable = instantiable;
            m_pool = pool;
            cacheStrategy.RegiestEvent(OnEliminated);
        }

        public Dictionary<string, Bucket> GetClientRefBucket() => m_clientRefBucket;

        public void AddOnCacheClearCB(Action onCacheClear) => onCacheClearCB += onCacheClear;

        /// <summary>
        /// The in-use map is asked first, then the strategy. With backToClientRef a bucket found in
        /// the strategy is put back in use before it is returned, so it is no longer up for
        /// replacement when the caller takes a reference.
        /// </summary>
        Bucket? GetBucket(string path, bool backToClientRef)
        {
            if (m_clientRefBucket.TryGetValue(path, out var bucket)) return bucket;
            if (m_cacheStrategy == null || !m_cacheStrategy.TryGet(path, out bucket)) return null;
            if (backToClientRef) BackToPhase1(bucket);
            return bucket;
        }

        /// <summary>
        /// Undoes MoveToPhase2: the bucket enters the in-use map and leaves both the unreferenced
        /// map and the strategy, so that a path is held on one side only. On a conflict it returns
        /// before changing any of the three.
        /// </summary>
        void BackToPhase1(Bucket bucket)
        {
            var path = bucket.Path!;
            if (m_clientRefBucket.ContainsKey(path))
            {
                Engine.Debug.LogError(string.Format("AssetCache Tag : {0} Bucket : {1} back to phase 1, find conflict res ", Tag, path));
                return;
            }
            m_clientRefBucket[path] = bucket;
            m_clientNoRefBucket.Remove(path);
            m_cacheStrategy?.Remove(path);
        }

        /// <summary>
        /// Sets up a recycled bucket and files it as in use. RefCount starts at 0 because the
        /// GetAsset call that follows does the counting. Pool and OnLoadeds are not set here;
        /// Destroy left them null and empty.
        /// </summary>
        Bucket CreateNewBucket(uint resUID, TAsset? asset, string path, Action<TAsset?>? callback)
        {
            var bucket = BucketPool.Spawn();
            bucket.Path = path;
            bucket.Asset = asset;
            bucket.RefCount = 0;
            bucket.ResUID = resUID;
            bucket.AsyncLoading = asset == null;
            bucket.Cache = this;
            bucket.StartNoRefTime = -1;
            if (callback != null) (bucket.OnLoadeds ??= new List<Action<TAsset?>>()).Add(callback);
            m_clientRefBucket[path] = bucket;
            return bucket;
        }

        public TAsset? GetSync(string path)
        {
            if (string.IsNullOrEmpty(path))
            {
                Engine.Debug.LogError(string.Format("AssetCache Tag : {0}, 获取资源路径为空 path IsNullOrEmpty traceback:{1}", Tag, AssetCacheHooks.LuaTraceback()));
                return null;
            }
            var bucket = GetBucket(path, true);
            // A bucket without an asset is normally one whose asynchronous load is still running.
            // The synchronous load fills it in place, and AsyncLoading stays set so the queued
            // callers are still answered by OnAsyncLoaded.
            if (bucket == null || bucket.Asset == null)
            {
                uint uid = AssetCacheHooks.LoadSync<TAsset>(path, out var asset);
                if (asset == null)
                {
                    ReportMissing(path, !AssetCacheHooks.IsSceneLoading());
                    // A failed load can still return a handle, so it is given back before leaving.
                    CacheHooks.Unloader.Unload(ref uid);
                    return null;
                }
                if (bucket == null) bucket = CreateNewBucket(uid, asset, path, null);
                else
                {
                    bucket.Asset = asset;
                    // the bucket keeps the handle it had; a second one would hold the bundles for ever
                    if (bucket.ResUID == 0) bucket.ResUID = uid;
                    else CacheHooks.Unloader.Unload(ref uid);
                }
            }
            return bucket.GetAsset();
        }

        void ReportMissing(string path, bool log)
        {
            var text = string.Format("AssetCache Tag: {0} 好像是资源不存在！要不您检查下？path = {1}", Tag, path);
            if (AssetCacheHooks.IsDev) ConsoleMgr.Instance?.ShowDialogLog(text);
            if (log) Engine.Debug.LogError(text);
        }

        /// <summary>
        /// The callback runs inside this call when the path is empty or the asset is already
        /// loaded, and otherwise when the load ends. Without a callback nothing is loaded, since
        /// nobody would receive the reference.
        /// </summary>
        public void GetAsync(string path, Action<TAsset?>? callback)
        {
            if (string.IsNullOrEmpty(path))
            {
                Engine.Debug.LogError(string.Format("AssetCache Tag : {0}, 获取路径为空的资源？这里没有! lua traceback:{1}", Tag, AssetCacheHooks.LuaTraceback()));
                callback?.Invoke(null);
                return;
            }
            if (callback == null)
            {
                Engine.Debug.LogError("您看是不是可以传个回调进来!");
                return;
            }
            var bucket = GetBucket(path, true);
            if (bucket == null)
            {
                // Filed before the load starts, because OnAsyncLoaded finds the bucket by path and
                // may run inside LoadAsync.
                bucket = CreateNewBucket(0, null, path, callback);
                bucket.AsyncLoading = true;
                // The lambda captures the path and not the bucket, as the bucket may have been
                // recycled for another path by the time the load ends.
                uint uid = AssetCacheHooks.LoadAsync<TAsset>(path, (id, asset) => OnAsyncLoaded(path, id, asset));
                // a load can end inside the call (its bundles already open): then the bucket took the handle
                // itself, or gave it back with the bucket when the load failed
                if (bucket.ResUID == 0 && bucket.AsyncLoading && m_clientRefBucket.TryGetValue(path, out var held) && ReferenceEquals(held, bucket))
                    bucket.ResUID = uid;
                return;
            }
            if (bucket.AsyncLoading)
            {
                // the waiting caller counts its reference when the load ends, not before
                (bucket.OnLoadeds ??= new List<Action<TAsset?>>()).Add(callback);
                return;
            }
            var got = bucket.GetAsset();
            if (got == null) Engine.Debug.LogError(string.Format("GetAssetFromBucket got null. path is {0}. lua traceback:{1}", path, AssetCacheHooks.LuaTraceback()));
            callback(got);
        }

        void OnAsyncLoaded(string path, uint uid, TAsset? asset)
        {
            if (asset == null) ReportMissing(path, true);
            var bucket = GetBucket(path, true);
            if (bucket == null)
            {
                Engine.Debug.LogError(string.Format("AssetCache Tag: {0} emptyBucket不存在！path = {1}", Tag, path));
                return;
            }
            // Cleared before the callbacks run: a callback that asks for the same path is then
            // served at once instead of being queued, and one that returns its reference lets
            // MoveToPhase2 work, which refuses loading buckets.
            bucket.AsyncLoading = false;
            // Still 0 when the load ended inside LoadAsync, before GetAsync could store the
            // handle.
            if (bucket.ResUID == 0) bucket.ResUID = uid;
            // a synchronous load that landed meanwhile keeps its asset
            if (asset != null || bucket.Asset == null) bucket.Asset = asset;
            if (bucket.Asset != null)
            {
                bucket.Invoke();
                return;
            }
            // nothing loaded: the failed load still holds the bundles it opened (its dependencies). The waiting
            // callers hear null, the handle goes back, and no bucket stays behind, so a later request loads afresh.
            LeaveInUse(bucket);
            // With a null asset each callback gets null and no reference is counted. The bucket
            // has already left the in-use map, so a callback that requests the path again starts a
            // new load rather than joining this one.
            bucket.Invoke();
            DestroyBucket(bucket);
        }

        public bool Return(string path) => Return(path, null);

        /// <summary>
        /// Returns true when a reference was taken back. With RefCount 2, the first return leaves
        /// the bucket in use at 1 and the second brings it to 0 and moves it to the strategy. It is
        /// false for an empty path, a path not in use, or a missing instance in an instancing
        /// cache.
        /// </summary>
        public bool Return(string path, TAsset? asset)
        {
            if (string.IsNullOrEmpty(path))
            {
                Engine.Debug.LogError(string.Format("AssetCache Tag : {0}, 回收传入的资源名为空，请检查您的代码！谢谢！lua traceback:{1}", Tag, AssetCacheHooks.LuaTraceback()));
                return false;
            }
            if (m_initantiable && asset == null) return false;
            if (!m_clientRefBucket.TryGetValue(path, out var bucket)) return false;
            bucket.RecoverObj(asset);
            if (bucket.RefCount >= 1) return true;
            if (bucket.RefCount < 0) Engine.Debug.LogError(string.Format("AssetCache Tag: {0}. Wrong ref count for path {1}.", Tag, path));
            MoveToPhase2(bucket);
            return true;
        }

        /// <summary>
        /// A bucket that is still loading, or a cache without a strategy, keeps the bucket in the
        /// in-use map even with no references.
        /// </summary>
        void MoveToPhase2(Bucket bucket)
        {
            if (bucket.AsyncLoading || m_cacheStrategy == null) return;
            var path = bucket.Path!;
            m_clientRefBucket.Remove(path);
            // Path and time are copied before Add: should the strategy give this bucket up at
            // once, Destroy would reset both fields.
            float time = bucket.StartNoRefTime;
            m_cacheStrategy.Add(path, bucket, true);
            m_clientNoRefBucket.TryAdd(path, time);
        }

        protected override void DestroyBucket(Bucket bucket)
        {
            if (string.IsNullOrEmpty(bucket.Path)) Engine.Debug.LogError("Logic Error : The path cannot be null! Check your code!");
            else m_clientNoRefBucket.Remove(bucket.Path);
            // a bucket still in the in-use map must leave it before it is recycled for another path
            LeaveInUse(bucket);
            // Path is used above and cleared here, so the map entries must go first; Despawn comes
            // last because the object may be reused from then on.
            bucket.Destroy();
            BucketPool.Despawn(bucket);
        }

        /// <summary>
        /// The order matters: destroying a bucket still uses m_pool and puts the object into
        /// BucketPool, so both are emptied only after the in-use and unreferenced buckets are gone.
        /// </summary>
        public override void ForceCleanAllAsset()
        {
            DestroyAllInUse();
            DropNoRef();
            m_pool?.ClearAll();
            ClearBucketPool();
            ReleaseStrategy();
            RaiseCleared();
        }

        public void DebugLog(bool debugpool)
        {
            if (!m_enableDebug) return;
            m_cacheStrategy?.DebugLog(string.Format("{0} AssetCache : Current assign count = {1}. \r\n ", Tag, m_clientRefBucket.Count));
            if (debugpool) m_pool?.DebugLog();
        }

        public void LogAllAsset(string head)
        {
            var sb = new System.Text.StringBuilder(string.Format("{0}AssetCache={1}所有资源如下：\n", head, Tag)).Append("正在使用的资源");
            // Only the in-use paths are gathered here. The text is passed to the strategy as its
            // heading, so without a strategy nothing is logged.
            foreach (var b in m_clientRefBucket.Values) sb.Append(b.Path).Append('\n');
            m_cacheStrategy?.LogAllAsset(sb.ToString());
        }

        public void OpenTestMode()
        {
            if (m_cacheStrategy is LRUKCache<string, Bucket> lruk) lruk.OpenTestMode();
            else Engine.Debug.LogError("开启LRUK.OpenTestMode失败 lruk = =null");
        }
    }

    /// <summary>Where the caches reach the kernel's pool manager; the kernel binds its own at start.</summary>
    public static class GameKernelPools
    {
        static pool_manager? s_manager;

        /// <summary>
        /// The first read settles the choice: if the kernel has no manager at that moment, the
        /// private one stays in use until the setter replaces it. Setting null makes the next read
        /// choose again.
        /// </summary>
        public static pool_manager Manager
        {
            // the kernel's own once it runs; a private one before that (tests, tools)
            get => s_manager ??= Framework.GameKernel.GetPoolManager() ?? new pool_manager();
            set => s_manager = value;
        }
    }
}

using Zorv_Pool;

namespace Zorv
{
    /// <summary>What the shared bookkeeping reads of a cache's bucket.</summary>
    public interface ICacheBucket : IPathItem
    {
        bool AsyncLoading { get; }

        int RefCount { get; }

        uint ResUID { get; }
    }

    /// <summary>
    /// The bookkeeping the asset and object caches share: buckets in use by path, buckets nobody holds (with the time
    /// they lost their last holder) kept by the replacement cache, the pool the buckets come from, and the releases
    /// over all of them. Each cache says how one of its buckets is destroyed.
    /// </summary>
    public abstract class BucketCacheBase<TBucket> : ICacheForceEliminated where TBucket : class, ICacheBucket, new()
    {
        ObjectPool<TBucket>? m_bucketPool;
        public string Tag;
        protected Action? onCacheClearCB;
        protected bool m_enableDebug;
        protected IEliminateCache<string, TBucket>? m_cacheStrategy;
        protected readonly Dictionary<string, TBucket> m_clientRefBucket = new();
        protected readonly Dictionary<string, float> m_clientNoRefBucket = new();

        protected BucketCacheBase(string tag, IEliminateCache<string, TBucket> cacheStrategy)
        {
            Tag = tag;
            m_cacheStrategy = cacheStrategy;
        }

        protected ObjectPool<TBucket> BucketPool
        {
            get
            {
                if (m_bucketPool != null) return m_bucketPool;
                var pool = GameKernelPools.Manager.GetObjectPool<TBucket>(Tag + "ObjectBucket")!;
                pool.AddPoolClearCB(() => m_bucketPool = null);
                return m_bucketPool = pool;
            }
        }

        /// <summary>Empties the bucket pool when one was fetched.</summary>
        protected void ClearBucketPool() => m_bucketPool?.ClearAll();

        public string GetCacheName() => Tag;

        public bool EnableDebug
        {
            get => m_enableDebug;
            set
            {
                m_enableDebug = value;
                if (m_cacheStrategy != null) m_cacheStrategy.EnableDebug = value;
            }
        }

        public Dictionary<string, float> GetClientNoRefBucket() => m_clientNoRefBucket;

        public void ResetcacheStrategy(IEliminateCache<string, TBucket> cacheStrategy)
        {
            m_cacheStrategy?.Release();
            m_cacheStrategy = cacheStrategy;
            cacheStrategy.OnEliminate += OnEliminated;
        }

        protected void OnEliminated(string path, TBucket bucket)
        {
            if (bucket == null) return;
            if (bucket.RefCount < 1) DestroyBucket(bucket);
            else if (bucket.Path == null || !m_clientRefBucket.ContainsKey(bucket.Path))
                Engine.Debug.LogError(string.Format("Logic Error : Please Check it! path = {0}", path));
        }

        /// <summary>Leaves both maps, releases the bucket's load and gives the bucket back to its pool.</summary>
        protected abstract void DestroyBucket(TBucket bucket);

        /// <summary>Drops the bucket from the in-use map when it is still the one held there under its path.</summary>
        protected void LeaveInUse(TBucket bucket)
        {
            if (bucket.Path != null && m_clientRefBucket.TryGetValue(bucket.Path, out var held) && ReferenceEquals(held, bucket))
                m_clientRefBucket.Remove(bucket.Path);
        }

        public void OnForceEliminated(string path)
        {
            if (m_cacheStrategy == null || !m_cacheStrategy.TryGetNoUpdate(path, out var bucket)) return;
            m_clientNoRefBucket.Remove(path);
            if (bucket.RefCount < 1 && bucket.ResUID != 0)
            {
                m_cacheStrategy.Remove(path);
                OnEliminated(path, bucket);
            }
        }

        public void ReleaseUnuseAsset()
        {
            if (m_cacheStrategy != null)
            {
                m_cacheStrategy.ReleaseUnuseAsset();
                DropNoRef();
            }
            var spawned = BucketPool.GetSpawnList;
            for (var node = spawned.First; node != null;)
            {
                var next = node.Next;
                var b = node.Value;
                // only what nobody holds and no map refers to goes back
                if (!b.AsyncLoading && b.RefCount < 1 && (b.Path == null || !m_clientRefBucket.ContainsKey(b.Path)))
                    BucketPool.Despawn(b);
                node = next;
            }
            PooledLinkedList<TBucket>.ClearStack();
            BucketPool.ClearDespawnObjects();
        }

        protected void DropNoRef()
        {
            if (m_cacheStrategy == null || m_clientNoRefBucket.Count == 0) return;
            var paths = m_clientNoRefBucket.Keys.ToArray();
            for (int i = paths.Length - 1; i >= 0; i--)
            {
                if (!m_cacheStrategy.TryGetNoUpdate(paths[i], out var bucket)) continue;
                DestroyBucket(bucket);
                m_cacheStrategy.Remove(paths[i]);
            }
            m_clientNoRefBucket.Clear();
        }

        public void CleanAllNoRefAsset() => ReleaseUnuseAsset();

        public void Release() => ForceCleanAllAsset();

        public abstract void ForceCleanAllAsset();

        /// <summary>The first step of a forced clean: every bucket in use is destroyed, newest path first.</summary>
        protected void DestroyAllInUse()
        {
            if (m_clientRefBucket.Count == 0) return;
            var paths = m_clientRefBucket.Keys.ToArray();
            for (int i = paths.Length - 1; i >= 0; i--)
            {
                if (!m_clientRefBucket.TryGetValue(paths[i], out var bucket)) continue;
                m_clientRefBucket.Remove(paths[i]);
                DestroyBucket(bucket);
                m_cacheStrategy?.Remove(paths[i]);
            }
            m_clientRefBucket.Clear();
        }

        /// <summary>The strategy is released and forgotten.</summary>
        protected void ReleaseStrategy()
        {
            m_cacheStrategy?.Release();
            m_cacheStrategy = null;
        }

        /// <summary>The clear callbacks run once and are forgotten.</summary>
        protected void RaiseCleared()
        {
            var cb = onCacheClearCB;
            onCacheClearCB = null;
            cb?.Invoke();
        }
    }
}

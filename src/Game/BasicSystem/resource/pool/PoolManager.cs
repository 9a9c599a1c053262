/*
 * Keeps pools of four kinds in one dictionary, so a key is shared between plain, instance and
 * grouped pools. The Get methods pass a constructor call from PoolFactory to GetPool, which runs
 * it when the key is new. LateUpdate then drives pre-creation, culling and retirement in the
 * registered pools. A separate static set names the tags to debug, which pools read while they are
 * constructed.
 */
namespace Zorv_Pool
{
    /// <summary>
    /// These methods construct and nothing more. A pool made here directly is not registered, so
    /// pool_manager does not tick or clear it.
    /// </summary>
    public static class PoolFactory
    {
        public static ObjectPool<T> CreateObjectPool<T>(string tag, LimitSetter? limitSetter, CullSetter? cullSetter, PreSetter? preSetter)
            where T : class, new()
            => new(tag, limitSetter, cullSetter, preSetter);

        public static InstancePool<T> CreateInstancePool<T>(string tag, T? asset, Engine.Transform? parent, LimitSetter? limitSetter, CullSetter? cullSetter, PreSetter? preSetter)
            where T : Engine.Object
            => new(tag, asset, parent, limitSetter, cullSetter, preSetter);

        public static GatherInstancePool<T> CreateGatherInstancePool<T>(string tag, LimitSetter? limitSetter, CullSetter? cullSetter, PreSetter? preSetter)
            where T : Engine.Object
            => new(tag, limitSetter, cullSetter, preSetter);

        public static GatherObjectPool<T> CreateGatherObjectPool<T>(string tag, LimitSetter? limitSetter, CullSetter? cullSetter, PreSetter? preSetter)
            where T : class, new()
            => new(tag, limitSetter, cullSetter, preSetter);
    }

    /// <summary>The registry of keyed pools; it ticks them once per frame after the frame's updates.</summary>
    public class pool_manager : Framework.ILateUpdateable
    {
        Dictionary<string, IPool>? m_poolDic;
        Dictionary<string, IPool>.Enumerator PoolDicIter;
        static HashSet<string>? m_debugPoolSet;

        public Dictionary<string, IPool> PoolDic => m_poolDic ??= new Dictionary<string, IPool>();

        public static HashSet<string> DebugPoolSet => m_debugPoolSet ??= new HashSet<string>();

        /// <summary>
        /// Reads the field rather than DebugPoolSet, so asking does not create the set. Names are
        /// compared with the plain tag, without the "Pool_" prefix that PoolParent adds.
        /// </summary>
        public static bool IsDebugPool(string name) => m_debugPoolSet != null && m_debugPoolSet.Contains(name);

        public static void AddDebugPool(string name) => DebugPoolSet.Add(name);

        public ObjectPool<T>? GetObjectPool<T>(string key, LimitSetter? limitSetter = null, CullSetter? cullSetter = null, PreSetter? preSetter = null)
            where T : class, new()
            => GetPool(key, () => PoolFactory.CreateObjectPool<T>(key, limitSetter, cullSetter, preSetter));

        /// <summary>
        /// The key is asset.name, so the asset must not be null, and an asset of the same name and
        /// type gets the pool made earlier. ResUID stays 0 on a pool made here unless the caller
        /// sets it.
        /// </summary>
        public InstancePool<T>? GetInstancePool<T>(T asset, Engine.Transform? parent = null, LimitSetter? limitSetter = null, CullSetter? cullSetter = null, PreSetter? preSetter = null)
            where T : Engine.Object
            => GetPool(asset.name, () => PoolFactory.CreateInstancePool(asset.name, asset, parent, limitSetter, cullSetter, preSetter));

        public GatherInstancePool<T>? GetGatherInstancePool<T>(string tag, LimitSetter? limitSetter = null, CullSetter? cullSetter = null, PreSetter? preSetter = null)
            where T : Engine.Object
            => GetPool(tag, () => PoolFactory.CreateGatherInstancePool<T>(tag, limitSetter, cullSetter, preSetter));

        public GatherObjectPool<T>? GetGatherObjectPool<T>(string tag, LimitSetter? limitSetter = null, CullSetter? cullSetter = null, PreSetter? preSetter = null)
            where T : class, new()
            => GetPool(tag, () => PoolFactory.CreateGatherObjectPool<T>(tag, limitSetter, cullSetter, preSetter));

        /// <summary>The pool under key, made on first request; nothing when the key holds a pool of another kind.</summary>
        protected TPool? GetPool<TPool>(string key, Func<TPool> make) where TPool : class, IPool
        {
            // The setters take effect inside make, so on a later request for the same key they are
            // ignored.
            if (!PoolDic.TryGetValue(key, out var pool))
            {
                pool = make();
                PoolDic.Add(key, pool);
            }
            // The type arguments count as well: a key first requested as ObjectPool of one class
            // gives null when requested as ObjectPool of an unrelated class.
            return pool as TPool;
        }

        public void RemovePool(string key)
        {
            // Unregistered before it is cleared, so a clear callback that asks for the key gets a
            // new pool.
            if (m_poolDic == null || !m_poolDic.Remove(key, out var pool)) return;
            pool.ClearAll();
        }

        public void ClearAllPool()
        {
            if (m_poolDic == null) return;
            // over a copy: a clear callback may ask for a pool again
            foreach (var pool in m_poolDic.Values.ToArray()) pool.ClearAll();
            m_poolDic.Clear();
        }

        public void LateUpdate()
        {
            if (m_poolDic == null || m_poolDic.Count == 0) return;
            // Walks the live dictionary, not a copy, so hooks that run during a tick, such as
            // PoolInstance or PoolDestroy, must not register a new pool: MoveNext would throw.
            PoolDicIter = m_poolDic.GetEnumerator();
            while (PoolDicIter.MoveNext()) PoolDicIter.Current.Value.LateUpdate();
        }
    }
}

using Engine;
using Zorv.ResourceSys;

namespace Zorv.ResourceSys
{
    /// <summary>How the caches give a resource handle back: the resource manager's unload, which sets the handle to 0.</summary>
    public interface IResourceUnloader
    {
        void Unload(ref uint resUID);
    }

    /// <summary>Where the caches reach the resource manager's unload; tests put a fake in.</summary>
    public static class CacheHooks
    {
        public static IResourceUnloader Unloader { get; set; } = new ManagerUnloader();

        internal static void Reset() => Unloader = new ManagerUnloader();
    }

    /// <summary>The resource manager's own unload; after the quit mark there is none and the handle is only forgotten.</summary>
    internal sealed class ManagerUnloader : IResourceUnloader
    {
        public void Unload(ref uint resUID)
        {
            var manager = ResourceManager.Instance;
            if (manager != null) manager.Unload(ref resUID);
            else resUID = 0;
        }
    }
}

namespace Utility
{
    /// <summary>The record of one timed item.</summary>
    public class CacheInfo
    {
        public int num;
        public float lastTime;
        public Engine.Object? cacheObj;
        public string path = "";
        public uint resUID;

        /// <summary>How long the item lives after its last use, before the grace time; negative = for ever.</summary>
        public float LifeCycleDuration { get; set; }

        public void Init()
        {
            num = 0;
            lastTime = Time.time;
            cacheObj = null;
        }

        public void AddRef()
        {
            num++;
            lastTime = Time.time;
        }

        public void Recover()
        {
            num = 0;
            cacheObj = null;
            path = "";
            resUID = 0;
        }

        public bool IsOut(float timeNow, float cacheItemDuration)
            => LifeCycleDuration >= 0 && LifeCycleDuration + lastTime + cacheItemDuration < timeNow;
    }

    /// <summary>
    /// Keeps loaded objects under integer keys for a while after their last use, so that one asked for again soon is
    /// not loaded again. No capacity: only time removes items, each unloaded once through the resource manager.
    /// </summary>
    public class CacheObject<T> where T : class
    {
        readonly SelfObjectPool<CacheInfo> m_builder = new(50);
        readonly Dictionary<int, CacheInfo> m_dict = new();
        readonly List<int> m_lst = new();
        readonly float _timeGap;

        public CacheObject(float timesGap) => _timeGap = timesGap;

        public int Count => m_dict.Count;

        public bool Contains(int key) => m_dict.ContainsKey(key);

        public void Add(object? val, int key, string path, uint resUID, int num, float lifeCycleDuration)
        {
            // a present key keeps its item; the caller keeps responsibility for the handle it passed
            if (m_dict.ContainsKey(key)) return;
            var info = m_builder.CreateObject<CacheInfo>();
            info.Init();
            info.num = num;
            info.cacheObj = val as Engine.Object;
            info.path = path ?? "";
            info.resUID = resUID;
            m_dict[key] = info;
            info.LifeCycleDuration = lifeCycleDuration;
            info.AddRef();
            m_lst.Add(key);
        }

        public T? GetVal(int key)
        {
            if (!m_dict.TryGetValue(key, out var info)) return null;
            info.AddRef();
            return info.cacheObj as T;
        }

        public void SetCacheItemLifeCycleDuration(int key, float duration)
        {
            if (!m_dict.TryGetValue(key, out var info)) return;
            if (duration < 0) info.LifeCycleDuration = -1;
            else if (duration > info.LifeCycleDuration) info.LifeCycleDuration = duration;
        }

        public void Update(float timeNow)
        {
            for (int i = m_lst.Count - 1; i >= 0; i--)
            {
                int key = m_lst[i];
                var info = m_dict[key];
                if (!info.IsOut(timeNow, _timeGap)) continue;
                // out of the cache before the unload, so a failing unload cannot leave it to be unloaded again
                m_dict.Remove(key);
                m_lst.RemoveAt(i);
                Unload(info);
                info.Recover();
                m_builder.RecoverObject(info);
            }
        }

        public void Clear()
        {
            var items = new List<CacheInfo>(m_lst.Count);
            foreach (int key in m_lst) items.Add(m_dict[key]);
            m_lst.Clear();
            m_dict.Clear();
            m_builder.ClearPool();
            foreach (var info in items) Unload(info);
        }

        static void Unload(CacheInfo info)
        {
            if (info.resUID == 0) return;
            try
            {
                CacheHooks.Unloader.Unload(ref info.resUID);
            }
            catch (Exception e)
            {
                Engine.Debug.LogError("ResourceManager Logic Error: unload of " + info.path + " failed: " + e.Message);
            }
            info.resUID = 0;
        }
    }
}

using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Zorv
{
    /// <summary>
    /// Two levels: new items enter level 1, which is small, forgets items not wanted for a while and gives up the
    /// least proven first; an item wanted K times there moves to level 2, an ordinary LRU cache without time limit.
    /// </summary>
    public class LRUKCache<TKey, TValue> : EliminateCacheBase<TKey, TValue>, ILateUpdate, IEliminateCache<TKey, TValue> where TKey : notnull
    {
        public struct ShortTermEntry
        {
            public TKey Key;
            public TValue Value;
            /// <summary>Hits since the item entered level 1; also the index of its list.</summary>
            public uint Times;
            public float LastVisitTime;
        }

        // one per key and value types: the time sweep collects into it and allocates nothing once it has grown
        static readonly List<ShortTermEntry> ToRemoveBuffer = new(4);

        readonly string m_tag;
        uint m_K;
        uint m_shortTermCapacity;
        readonly Dictionary<TKey, ShortTermEntry> m_shorTermCache;
        // list i: keys of the items hit i times, the one that entered last at the front
        KeyedList<TKey, bool>[] m_layer;
        float m_shortTermSurvialSeconds;
        readonly uint m_longTermCapacity;
        LRUCache<TKey, TValue> m_longTermCache;
        bool bTestMode;
        bool m_enableDebug;
        LRUKDebugTool<TKey>? _debugTool;

        public LRUKCache(string tag, uint K, uint shortTermCapacity, uint longTermCapacity, float shortTermSurvialSeconds)
        {
            m_tag = tag ?? "";
            // the cache needs K and both capacities of at least 1
            m_K = Math.Max(1u, K);
            m_shortTermCapacity = Math.Max(1u, shortTermCapacity);
            m_longTermCapacity = Math.Max(1u, longTermCapacity);
            m_shortTermSurvialSeconds = shortTermSurvialSeconds;
            int room = (int)Math.Min(m_shortTermCapacity, 1u << 17);
            m_shorTermCache = new Dictionary<TKey, ShortTermEntry>(room);
            m_layer = new KeyedList<TKey, bool>[m_K];
            for (int i = 0; i < m_layer.Length; i++) m_layer[i] = new KeyedList<TKey, bool>(i == 0 ? room : 4);
            m_longTermCache = new LRUCache<TKey, TValue>("level 2", m_longTermCapacity);
            UpdatableRunner.Instance.AddLateUpdate(this);
        }

        public LRUKDebugTool<TKey>? m_debugTool => _debugTool;

        /// <summary>Level 2, for the owner's dumps and for tests.</summary>
        public LRUCache<TKey, TValue> LongTerm => m_longTermCache;

        public int ShortTermCount => m_shorTermCache.Count;

        /// <summary>The hit count of a level-1 item, or null when the key is not in level 1.</summary>
        public uint? ShortTermTimes(TKey key) => m_shorTermCache.TryGetValue(key, out var e) ? e.Times : null;

        public override void RegiestEvent(Action<TKey, TValue> OnEliminated)
        {
            OnEliminate += OnEliminated;
            m_longTermCache.OnEliminate -= OnEliminated;
            m_longTermCache.OnEliminate += OnEliminated;
        }

        public bool TryGet(TKey key, [MaybeNullWhen(false)] out TValue value)
        {
            if (m_longTermCache.TryGet(key, out value)) return true;
            if (!m_shorTermCache.TryGetValue(key, out var e))
            {
                _debugTool?.OnTryGet(key, false);
                value = default;
                return false;
            }
            _debugTool?.OnTryGet(key, true);
            value = e.Value;
            if (e.Times + 1 >= m_K)
            {
                // the K-th hit: the item has proved itself and moves up without being given up
                SweepOut(key, toLongTerm: true);
                m_longTermCache.Add(key, e.Value, true);
            }
            else
            {
                Enter(key, e.Value, e.Times + 1, e.Times);
            }
            return true;
        }

        public bool TryGetNoUpdate(TKey key, [MaybeNullWhen(false)] out TValue value)
        {
            if (m_longTermCache.TryGetNoUpdate(key, out value)) return true;
            if (!m_shorTermCache.TryGetValue(key, out var e))
            {
                value = default;
                return false;
            }
            _debugTool?.OnTryGet(key, true);
            value = e.Value;
            return true;
        }

        public TValue Add(TKey key, TValue value, bool updateExists)
        {
            if (m_longTermCache.TryGet(key, out var stored))
            {
                if (!updateExists) return stored;
                m_longTermCache.UpdateValue(key, value);
                return value;
            }
            if (m_shorTermCache.TryGetValue(key, out var e))
            {
                if (!updateExists) return e.Value;
                Enter(key, value, e.Times, e.Times);
                return value;
            }
            if ((uint)m_shorTermCache.Count >= m_shortTermCapacity) SweepOneByCapacity();
            Enter(key, value, 0, null);
            return value;
        }

        public void Remove(TKey key)
        {
            if (m_shorTermCache.Remove(key, out var e))
            {
                _debugTool?.OnCacheItemRemoved(key);
                var list = m_layer[e.Times];
                if (list.TryFind(key, out int n)) list.Remove(n);
            }
            m_longTermCache.Remove(key);
        }

        /// <summary>The time sweep, once per frame.</summary>
        public void LateUpdate()
        {
            if (m_shortTermSurvialSeconds == 0) return;
            float now = Time.time;
            var buffer = ToRemoveBuffer;
            buffer.Clear();
            foreach (var e in m_shorTermCache.Values)
                if (bTestMode || now > e.LastVisitTime + m_shortTermSurvialSeconds)
                    buffer.Add(e);
            // a swept item's handler runs inside the walk; the buffer is only read by index, so it stays valid
            for (int i = 0; i < buffer.Count; i++) SweepOut(buffer[i].Key, toLongTerm: false);
            buffer.Clear();
        }

        public void OpenTestMode() => bTestMode = true;

        public void Release()
        {
            if (m_enableDebug) DebugLog(m_tag);
            m_longTermCache.Release();
            var given = TakeLevelOne();
            RaiseAll(given);
            m_onEliminate = null;
            m_K = 0;
            m_shortTermCapacity = 0;
            m_shortTermSurvialSeconds = 0;
            m_layer = Array.Empty<KeyedList<TKey, bool>>();
            if (UpdatableRunner.Exists) UpdatableRunner.Instance.RemoveLateUpdate(this);
        }

        public void ReleaseUnuseAsset()
        {
            m_longTermCache.ReleaseUnuseAsset();
            RaiseAll(TakeLevelOne());
        }

        public void DebugLog(string s)
        {
            if (!m_enableDebug) return;
            string line = string.Format("{0}level 1 capacity = {1} survive time = {2}, level 2 capacity = {3}.\n",
                s, m_shortTermCapacity, m_shortTermSurvialSeconds, m_longTermCapacity);
            m_longTermCache.DebugLog(_debugTool!.LogString(line));
        }

        public bool EnableDebug
        {
            get => m_enableDebug;
            set
            {
                if (!value || m_enableDebug) return;
                m_longTermCache.EnableDebug = true;
                _debugTool = new LRUKDebugTool<TKey>(CacheDebugTool<TKey>.CacheTypeEnum.LRUK, m_shortTermCapacity * KeyLogCapacityCoefficient);
                m_enableDebug = true;
            }
        }

        public void LogAllAsset(string head)
        {
            var text = KeyLines(string.Format("{0}LRUKCache tag = {1},一级缓存资源列表\n", head, m_tag), m_shorTermCache.Keys);
            m_longTermCache.LogAllAsset(text + "二级缓存：");
        }

        // takes every level-1 item out (map order) before anyone is called back
        (TKey, TValue)[] TakeLevelOne()
        {
            var all = new (TKey, TValue)[m_shorTermCache.Count];
            int i = 0;
            foreach (var e in m_shorTermCache.Values) all[i++] = (e.Key, e.Value);
            m_shorTermCache.Clear();
            foreach (var list in m_layer) list.Clear();
            return all;
        }

        // stores the item with its hit count and the frame clock, and puts its key at the front of its list
        void Enter(TKey key, TValue value, uint times, uint? fromList)
        {
            m_shorTermCache[key] = new ShortTermEntry { Key = key, Value = value, Times = times, LastVisitTime = Time.time };
            _debugTool?.AddToK(times, key);
            if (fromList is uint from && m_layer[from].TryFind(key, out int n)) m_layer[from].Remove(n);
            if (m_layer[times].TryFind(key, out int again)) m_layer[times].Remove(again);
            m_layer[times].AddFirst(key, true);
        }

        // the oldest key of the lowest non-empty list: an item never hit goes before any item hit once
        void SweepOneByCapacity()
        {
            for (uint i = 0; i < m_layer.Length; i++)
            {
                var list = m_layer[i];
                if (list.Count == 0) continue;
                SweepOut(list.KeyAt(list.Last), toLongTerm: false);
                return;
            }
        }

        // the list is the item's own as the map holds it now, so a handler that hit another victim does no harm
        void SweepOut(TKey key, bool toLongTerm)
        {
            if (!m_shorTermCache.Remove(key, out var e)) return;
            _debugTool?.OnCacheItemRemoved(key);
            var list = m_layer[e.Times];
            if (list.TryFind(key, out int n)) list.Remove(n);
            else Engine.Debug.LogError("LRUKCache layer sweep out error!");
            // the item has left the map and its list before its handler runs
            if (!toLongTerm) Raise(key, e.Value);
        }
    }
}

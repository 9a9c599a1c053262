/*
 * Combines a use-ordered KeyedList with a time stamp and time-to-live in each entry. Both lookup
 * forms end in Get and both insertion forms in Put, differing only in the time-to-live they pass.
 * Entries leave from the back through Evict, either because room is needed or because LateUpdate
 * finds them expired, and the eliminate event tells the owner. The constructor registers the cache
 * with UpdatableRunner and Release takes it off again, so an owner must call Release when done
 * with it.
 */
using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Zorv
{
    /// <summary>
    /// Least recently used goes first, and every entry also expires after its own time-to-live on the frame clock,
    /// swept in the runner's late beat from the back of the list.
    /// </summary>
    public class LRUCacheWithTTL<TKey, TValue> : EliminateCacheBase<TKey, TValue>,
        ILateUpdate, IEliminateCache<TKey, TValue>, IEliminateCacheComboState<TKey, TValue> where TKey : notnull
    {
        /// <summary>
        /// What the list stores per key. The time-to-live sits in the entry, not only in the cache,
        /// because the normal and the fighting-state forms give different ones.
        /// </summary>
        public struct KeyValuePair
        {
            public TValue Value;
            public float TimeStamp;
            public float TTL;
        }

        readonly string m_tag;
        readonly KeyedList<TKey, KeyValuePair> m_data;
        uint m_capacity;
        readonly float m_TTL;
        readonly float m_comboTTL;
        bool m_enableDebug;
        LRUTTLDebugTool<TKey>? _debugTool;

        public LRUCacheWithTTL(string tag, uint capacity, float ttl, float comboTTL)
        {
            m_tag = tag ?? "";
            m_capacity = Math.Max(1u, capacity);
            m_TTL = ttl;
            m_comboTTL = comboTTL;
            m_data = new KeyedList<TKey, KeyValuePair>((int)Math.Min(m_capacity, int.MaxValue));
            // Comes last, when the list and both times that the sweep relies on are set.
            UpdatableRunner.Instance.AddLateUpdate(this);
        }

        public LRUTTLDebugTool<TKey>? m_debugTool => _debugTool;
        public int Count => m_data.Count;
        public uint Capacity => m_capacity;

        public IEnumerable<TKey> Keys
        {
            get
            {
                for (int n = m_data.First; n >= 0; n = m_data.Next(n)) yield return m_data.KeyAt(n);
            }
        }

        public bool TryGet(TKey key, [MaybeNullWhen(false)] out TValue value) => Get(key, m_TTL, out value);

        /// <summary>
        /// A hit here puts the entry on m_comboTTL; a later plain TryGet puts it back on m_TTL.
        /// </summary>
        public bool ComboStateTryGet(TKey key, [MaybeNullWhen(false)] out TValue value) => Get(key, m_comboTTL, out value);

        /// <summary>
        /// Neither the time stamp nor the order changes, so looking this way does not prolong an
        /// entry's life.
        /// </summary>
        public bool TryGetNoUpdate(TKey key, [MaybeNullWhen(false)] out TValue value)
        {
            if (m_data.TryFind(key, out int n))
            {
                value = m_data.ValueAt(n).Value;
                return true;
            }
            value = default;
            return false;
        }

        public TValue Add(TKey key, TValue value, bool updateExists) => Put(key, value, updateExists, m_TTL);

        public TValue ComboStateAdd(TKey key, TValue value, bool updateExists) => Put(key, value, updateExists, m_comboTTL);

        public void Remove(TKey key)
        {
            if (m_data.TryFind(key, out int n)) m_data.Remove(n);
        }

        public void Resize(uint newCapacity)
        {
            // Zero becomes 1. Shrinking from 5 entries to 3 gives up the two at the back, each
            // with its callback, before the new capacity is stored.
            newCapacity = Math.Max(1u, newCapacity);
            while ((uint)m_data.Count > newCapacity) Evict();
            m_capacity = newCapacity;
        }

        /// <summary>The sweep: gives up expired entries from the back, stopping at the first live one.</summary>
        public void LateUpdate()
        {
            float now = Time.time;
            while (m_data.Count > 0)
            {
                // The order is by last use, not by expiry time. An entry with a short time-to-live
                // therefore waits while a longer-lived one behind it is still live.
                ref var e = ref m_data.ValueAt(m_data.Last);
                // An entry stamped 10 with a time-to-live of 5 is still kept at exactly 15 and
                // goes on the first sweep after that.
                if (!(now > e.TimeStamp + e.TTL)) break;
                // Counted here and not in Evict, which also serves insertions and resizing, so the
                // number covers expiries alone.
                if (_debugTool != null) _debugTool.OutTimeTimes = unchecked(_debugTool.OutTimeTimes + 1);
                Evict();
            }
        }

        public void Release()
        {
            if (m_enableDebug) DebugLog(m_tag);
            if (UpdatableRunner.Exists) UpdatableRunner.Instance.RemoveLateUpdate(this);
            // Copied and cleared before any handler runs, so handlers meet an empty cache. They
            // are called from most to least recently used.
            var given = Snapshot();
            m_data.Clear();
            m_capacity = 0;
            RaiseAll(given);
            m_onEliminate = null;
        }

        public void ReleaseUnuseAsset()
        {
            var given = Snapshot();
            m_data.Clear();
            RaiseAll(given);
        }

        public void DebugLog(string s)
        {
            if (m_enableDebug) _debugTool!.Log(string.Format("{0} {1} capacity = {2} survive time = {3}.", s, m_tag, m_capacity, m_TTL));
        }

        public bool EnableDebug
        {
            get => m_enableDebug;
            set
            {
                // Switching off has no effect, and a second switch-on keeps the existing tool with
                // its counts.
                if (!value || m_enableDebug) return;
                _debugTool = new LRUTTLDebugTool<TKey>(CacheDebugTool<TKey>.CacheTypeEnum.LRUTTL, m_capacity * KeyLogCapacityCoefficient);
                m_enableDebug = true;
            }
        }

        public void LogAllAsset(string head)
            => Engine.Debug.Log(KeyLines(string.Format("{0}LRUCacheWithTTL, tag = {1} 资源列表：\n", head, m_tag), Keys));

        bool Get(TKey key, float ttl, [MaybeNullWhen(false)] out TValue value)
        {
            if (!m_data.TryFind(key, out int n))
            {
                _debugTool?.OnTryGet(key, false);
                value = default;
                return false;
            }
            // every hit starts the entry's life again with the time-to-live of the form used
            ref var e = ref m_data.ValueAt(n);
            e.TimeStamp = Time.time;
            e.TTL = ttl;
            m_data.MoveToFirst(n);
            // The reference is still good after the move, because MoveToFirst changes links only
            // and leaves the entry in its slot.
            value = e.Value;
            _debugTool?.OnTryGet(key, true);
            return true;
        }

        TValue Put(TKey key, TValue value, bool updateExists, float ttl)
        {
            var entry = new KeyValuePair { Value = value, TimeStamp = Time.time, TTL = ttl };
            if (m_data.TryFind(key, out int n))
            {
                // The fresh entry is dropped: the stored one keeps its value, time stamp,
                // time-to-live and place.
                if (!updateExists) return m_data.ValueAt(n).Value;
                m_data.MoveToFirst(n);
                // Replaces value, time stamp and time-to-live together, with no callback for the
                // old value.
                m_data.ValueAt(n) = entry;
                return value;
            }
            if ((uint)m_data.Count >= m_capacity) Evict();
            m_data.AddFirst(key, entry);
            return value;
        }

        (TKey, TValue)[] Snapshot()
        {
            // Strips the time data, giving the plain pairs that RaiseAll takes, in an array that
            // later changes to the list cannot touch.
            var all = new (TKey, TValue)[m_data.Count];
            int i = 0;
            for (int n = m_data.First; n >= 0; n = m_data.Next(n)) all[i++] = (m_data.KeyAt(n), m_data.ValueAt(n).Value);
            return all;
        }

        void Evict()
        {
            // Callers make sure the list is not empty. The entry is copied out and removed before
            // Raise, so a handler looking up the key no longer finds it.
            int n = m_data.Last;
            var key = m_data.KeyAt(n);
            var value = m_data.ValueAt(n).Value;
            m_data.Remove(n);
            Raise(key, value);
            _debugTool?.OnCacheItemRemoved(key);
        }
    }
}

/*
 * Keeps a bounded set of entries and gives up the one inserted first when a new key needs room.
 * New keys go to the front of one keyed list and Evict takes from its back; neither reads nor
 * updates move an entry. Entries that leave by eviction or by a bulk release are passed to the
 * elimination handlers, whereas Remove leaves the value to its caller.
 */
using System.Diagnostics.CodeAnalysis;

namespace Zorv
{
    /// <summary>First inserted goes first; a read does not protect an entry.</summary>
    public class FIFOCache<TKey, TValue> : EliminateCacheBase<TKey, TValue>, IEliminateCache<TKey, TValue> where TKey : notnull
    {
        // insertion order, oldest at the back
        readonly KeyedList<TKey, TValue> m_dict;
        uint m_capacity;
        bool m_enableDebug;

        public FIFOCache(uint capacity)
        {
            // At least 1, so a full cache has an entry for Evict to take.
            m_capacity = Math.Max(1u, capacity);
            m_dict = new KeyedList<TKey, TValue>((int)Math.Min(m_capacity, int.MaxValue));
        }

        public int Count => m_dict.Count;

        /// <summary>
        /// The same as TryGetNoUpdate, since a read has no order to refresh.
        /// </summary>
        public bool TryGet(TKey key, [MaybeNullWhen(false)] out TValue value) => TryGetNoUpdate(key, out value);

        public bool TryGetNoUpdate(TKey key, [MaybeNullWhen(false)] out TValue value)
        {
            if (m_dict.TryFind(key, out int n))
            {
                value = m_dict.ValueAt(n);
                return true;
            }
            value = default;
            return false;
        }

        /// <summary>
        /// Returns the value stored after the call: the caller's for a new or updated key,
        /// otherwise the one already there. A replaced value is not passed to the handlers.
        /// </summary>
        public TValue Add(TKey key, TValue value, bool updateExists)
        {
            if (m_dict.TryFind(key, out int n))
            {
                // the key keeps its place in the queue
                if (updateExists) m_dict.ValueAt(n) = value;
                return updateExists ? value : m_dict.ValueAt(n);
            }
            // Room is made before the insert: with capacity 2 holding A and B, adding C raises A
            // first and then stores C.
            if ((uint)m_dict.Count >= m_capacity) Evict();
            m_dict.AddFirst(key, value);
            return value;
        }

        /// <summary>
        /// Raises nothing; whoever removes an entry disposes of its value.
        /// </summary>
        public void Remove(TKey key)
        {
            if (m_dict.TryFind(key, out int n)) m_dict.Remove(n);
        }

        public void Release()
        {
            // Must run before the handlers are dropped, or the remaining values would leave
            // without anyone being told.
            ReleaseUnuseAsset();
            m_onEliminate = null;
            m_capacity = 0;
        }

        /// <summary>Oldest first; all leave before the first handler runs.</summary>
        public void ReleaseUnuseAsset()
        {
            // The copy lets a handler call back into the cache without disturbing the walk.
            var given = m_dict.ToArray();
            Array.Reverse(given);
            m_dict.Clear();
            RaiseAll(given);
        }

        public void DebugLog(string s)
        {
        }

        /// <summary>Stored only: this kind counts nothing.</summary>
        public bool EnableDebug
        {
            get => m_enableDebug;
            set => m_enableDebug = value;
        }

        public void LogAllAsset(string head)
            => Engine.Debug.Log(KeyLines(string.Format("{0}FIFOCache 资源列表：\n", head), m_dict.ToArray().Select(e => e.key)));

        void Evict()
        {
            // Key and value are read before the removal frees their slot, and the handler runs
            // last, when the cache no longer holds the entry.
            int n = m_dict.Last;
            var key = m_dict.KeyAt(n);
            var value = m_dict.ValueAt(n);
            m_dict.Remove(n);
            Raise(key, value);
        }
    }
}

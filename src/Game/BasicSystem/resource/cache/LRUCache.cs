/*
 * Keeps a bounded number of entries in a KeyedList ordered by use, with the most recent at the
 * front and the next to go at the back. TryGet and an updating Add move a key to the front, and an
 * insertion at capacity first gives up the back entry through Evict, which raises the eliminate
 * event. Resize, ReleaseUnuseAsset and Release raise it too for what they push out, while Remove
 * is silent. Release also drops the handlers and sets the capacity to zero, so it is the last
 * call.
 */
using System.Diagnostics.CodeAnalysis;

namespace Zorv
{
    /// <summary>Least recently used goes first.</summary>
    public class LRUCache<TKey, TValue> : EliminateCacheBase<TKey, TValue>, IEliminateCache<TKey, TValue> where TKey : notnull
    {
        protected readonly string m_tag;
        readonly KeyedList<TKey, TValue> m_data;
        uint m_capacity;
        bool m_enableDebug;
        LRUDebugTool<TKey>? _debugTool;

        public LRUCache(string tag, uint capacity)
        {
            m_tag = tag ?? "";
            // an insertion into a full cache needs an entry to give up
            m_capacity = Math.Max(1u, capacity);
            // Bounded before the cast because a uint above int.MaxValue does not fit an int. The
            // list takes this only as a starting size; the limit itself is enforced in Add and
            // Resize.
            m_data = new KeyedList<TKey, TValue>((int)Math.Min(m_capacity, int.MaxValue));
        }

        /// <summary>The debug tool, made when debug is switched on.</summary>
        public LRUDebugTool<TKey>? m_debugTool => _debugTool;

        public int Count => m_data.Count;
        public uint Capacity => m_capacity;

        /// <summary>The keys from most to least recently used.</summary>
        public IEnumerable<TKey> Keys
        {
            get
            {
                // This walks the live list lazily, so copy the keys before removing any in a loop:
                // a removed node's Next leads into the free slots.
                for (int n = m_data.First; n >= 0; n = m_data.Next(n)) yield return m_data.KeyAt(n);
            }
        }

        public bool TryGet(TKey key, [MaybeNullWhen(false)] out TValue value)
        {
            if (!m_data.TryFind(key, out int n))
            {
                _debugTool?.OnTryGet(key, false);
                value = default;
                return false;
            }
            m_data.MoveToFirst(n);
            value = m_data.ValueAt(n);
            _debugTool?.OnTryGet(key, true);
            return true;
        }

        public bool TryGetNoUpdate(TKey key, [MaybeNullWhen(false)] out TValue value)
        {
            if (m_data.TryFind(key, out int n))
            {
                value = m_data.ValueAt(n);
                return true;
            }
            value = default;
            return false;
        }

        public TValue Add(TKey key, TValue value, bool updateExists)
        {
            if (m_data.TryFind(key, out int n))
            {
                // The stored value and its place in the order stay as they were, and the value
                // passed in is not kept, so callers must go on with the returned one.
                if (!updateExists) return m_data.ValueAt(n);
                UpdateValue(key, value);
                return value;
            }
            // Room is made before the insertion. With capacity 2 and B, A from front to back,
            // adding C raises the event for A and leaves C, B.
            if ((uint)m_data.Count >= m_capacity) Evict();
            m_data.AddFirst(key, value);
            return value;
        }

        public void UpdateValue(TKey key, TValue value)
        {
            if (!m_data.TryFind(key, out int n)) return;
            m_data.MoveToFirst(n);
            // The value overwritten here gets no eliminate callback.
            m_data.ValueAt(n) = value;
        }

        public void Remove(TKey key)
        {
            if (m_data.TryFind(key, out int n)) m_data.Remove(n);
        }

        public void Resize(uint newCapacity)
        {
            newCapacity = Math.Max(1u, newCapacity);
            while ((uint)m_data.Count > newCapacity) Evict();
            m_capacity = newCapacity;
        }

        public void Release()
        {
            // Logged before the capacity is zeroed, because the line prints it.
            if (m_enableDebug) DebugLog(m_tag);
            // least recent first; all leave before the first handler runs, so a handler that adds cannot keep it going
            var given = m_data.ToArray();
            Array.Reverse(given);
            m_data.Clear();
            m_capacity = 0;
            foreach (var (k, v) in given)
            {
                Raise(k, v);
                _debugTool?.OnCacheItemRemoved(k);
            }
            m_onEliminate = null;
        }

        public void ReleaseUnuseAsset()
        {
            var given = m_data.ToArray();
            m_data.Clear();
            RaiseAll(given);
        }

        public void DebugLog(string s)
        {
            if (m_enableDebug) _debugTool!.Log(string.Format("{0} {1} capacity = {2}.", s, m_tag, m_capacity));
        }

        public bool EnableDebug
        {
            get => m_enableDebug;
            set
            {
                // Setting false is ignored. The tool is sized once from the capacity and
                // coefficient of this moment, so set KeyLogCapacityCoefficient beforehand.
                if (!value || m_enableDebug) return;
                _debugTool = new LRUDebugTool<TKey>(CacheDebugTool<TKey>.CacheTypeEnum.LRU, m_capacity * KeyLogCapacityCoefficient);
                m_enableDebug = true;
            }
        }

        public void LogAllAsset(string head)
            => Engine.Debug.Log(KeyLines(string.Format("{0}LRUCache, tag = {1} 资源列表：\n", head, m_tag), Keys));

        // the back entry leaves the list and the index before its handler runs
        void Evict()
        {
            // Needs at least one entry, since Last is -1 on an empty list. Key and value are
            // copied first because Remove clears the slot.
            int n = m_data.Last;
            var key = m_data.KeyAt(n);
            var value = m_data.ValueAt(n);
            m_data.Remove(n);
            Raise(key, value);
            _debugTool?.OnCacheItemRemoved(key);
        }
    }
}

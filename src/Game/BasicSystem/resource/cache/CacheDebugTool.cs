/*
 * Measures how well a replacement cache is sized. The owning cache reports each lookup to OnTryGet
 * and each key it gives up to OnCacheItemRemoved; the base class keeps the counters and a bounded
 * log of those keys. A miss on a logged key means the entry was dropped too early. The base logs
 * nothing, while the derived classes format the counters for one kind of cache, two of them with a
 * count of their own.
 */
namespace Zorv
{
    /// <summary>Counts a cache's lookups and hits, and the misses that a larger cache would have turned into hits.</summary>
    public class CacheDebugTool<TKey> where TKey : notnull
    {
        public enum CacheTypeEnum
        {
            None = 0,
            FIFO = 1,
            LRU = 2,
            LRUK = 3,
            LRUTTL = 4,
        }

        public uint TotalGetTimes { get; private set; }
        public uint CacheHitTimes { get; private set; }
        public uint UsedHitTime { get; private set; }
        public CacheTypeEnum CacheType { get; }

        // the keys given up last, the newest at the front
        readonly KeyedList<TKey, bool> m_keyLog;
        readonly uint m_logKeyCount;

        public CacheDebugTool(CacheTypeEnum type, uint logKeyCount)
        {
            CacheType = type;
            m_logKeyCount = logKeyCount;
            // The number handed to the list is capped at 1024; the log's real limit is
            // m_logKeyCount, applied in OnCacheItemRemoved.
            m_keyLog = new KeyedList<TKey, bool>((int)Math.Min(logKeyCount, 1024u));
        }

        public void OnTryGet(TKey key, bool success)
        {
            // The counters wrap to 0 on overflow instead of throwing. With 10 lookups, 6 hits and
            // 2 misses on logged keys, UsedHitTime is 2: keeping those entries would have given 8
            // hits.
            unchecked
            {
                TotalGetTimes++;
                if (success) CacheHitTimes++;
                else if (m_keyLog.Contains(key)) UsedHitTime++;
            }
        }

        public void OnCacheItemRemoved(TKey key)
        {
            // A key already logged keeps its old place, so giving it up again does not make it
            // newer.
            if (m_keyLog.Contains(key)) return;
            m_keyLog.AddFirst(key, true);
            // With a limit of 2, giving up A, B and C leaves C and B. A limit of 0 drops the key
            // just added, so UsedHitTime stays 0.
            if ((uint)m_keyLog.Count > m_logKeyCount) m_keyLog.Remove(m_keyLog.Last);
        }

        public virtual void Log(string s)
        {
        }

        public virtual string LogString(string s) => "";
    }

    public class LRUDebugTool<TKey> : CacheDebugTool<TKey> where TKey : notnull
    {
        public LRUDebugTool(CacheTypeEnum type, uint logKeyCount) : base(type, logKeyCount)
        {
        }

        public override void Log(string s) => Engine.Debug.Log(LogString(s));

        public override string LogString(string s)
            => string.Format("{0} cache strategy : {1}\n tryget times = {2}, cache hit times = {3}, used hit times = {4}.",
                s, CacheType, TotalGetTimes, CacheHitTimes, UsedHitTime);
    }

    public class LRUTTLDebugTool<TKey> : CacheDebugTool<TKey> where TKey : notnull
    {
        /// <summary>Entries the time sweep gave up; the cache counts them itself.</summary>
        public uint OutTimeTimes;

        public LRUTTLDebugTool(CacheTypeEnum type, uint logKeyCount) : base(type, logKeyCount)
        {
        }

        public override void Log(string s) => Engine.Debug.Log(LogString(s));

        public override string LogString(string s)
            => string.Format("{0} cache strategy : {1}.\n tryget times = {2}, cache hit times = {3}, used hit times = {4}, out time times = {5}.",
                s, CacheType, TotalGetTimes, CacheHitTimes, UsedHitTime, OutTimeTimes);
    }

    public class LRUKDebugTool<TKey> : CacheDebugTool<TKey> where TKey : notnull
    {
        // list index of level 1 -> how often an item entered that list
        readonly Dictionary<uint, uint> m_kTimesDic = new();

        public LRUKDebugTool(CacheTypeEnum type, uint logKeyCount) : base(type, logKeyCount)
        {
        }

        public void AddToK(uint k, TKey key)
        {
            // A missing k leaves n at 0, so the first entry into a list stores 1.
            m_kTimesDic.TryGetValue(k, out uint n);
            m_kTimesDic[k] = unchecked(n + 1);
        }

        public override void Log(string s) => Engine.Debug.Log(LogString(s));

        public override string LogString(string s)
        {
            string text = string.Format("{0} cache strategy : {1}\n level 1 cache : tryget times {2}, cache hit times = {3}, use hit times = {4}.",
                s, CacheType, TotalGetTimes, CacheHitTimes, UsedHitTime);
            // The text so far goes in as an argument, not as the format, so braces in the caller's
            // heading are not read as placeholders.
            foreach (var (k, count) in m_kTimesDic) text = string.Format("{0}\n k = {1}, cache key times = {2}", text, k, count);
            return string.Format("{0}.\n", text);
        }
    }
}

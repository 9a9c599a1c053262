using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Network
{
    /// <summary>
    /// A lock-guarded pool of memory streams. Every network buffer comes from one of the three pools and goes back
    /// to the same one; a stream the pool did not make, or one already returned, is ignored on return.
    /// </summary>
    public sealed class MemoryStreamPool
    {
        public const int INIT_ITEM_NUM = 60;
        public const int ONE_K_MEMORY = 2048;

        public static readonly MemoryStreamPool MainThreadMsPool = new("MainThreadMsPool");
        public static readonly MemoryStreamPool SendThreadMsPool = new("SendThreadMsPool");
        public static readonly MemoryStreamPool RecvThreadMsPool = new("RecvThreadMsPool");

        readonly Queue<MemoryStream> m_list = new(INIT_ITEM_NUM * 2);
        // true while the stream sits in the free list
        readonly Dictionary<MemoryStream, bool> msInListDict = new(INIT_ITEM_NUM * 2, ReferenceEqualityComparer.Instance);

        public int currIDCount;
        public int usePoolNum;
        public readonly string poolName;

        public MemoryStreamPool(string name)
        {
            poolName = name;
            for (int i = 0; i < INIT_ITEM_NUM; i++)
            {
                var ms = new MemoryStream(ONE_K_MEMORY);
                m_list.Enqueue(ms);
                msInListDict[ms] = true;
            }
            currIDCount = INIT_ITEM_NUM;
        }

        // reserves holding streams taken from this pool and not yet handed out
        readonly List<Reserve<MemoryStream>> m_reserves = new();

        /// <summary>Streams handed out and not yet returned, over the pool's whole life.</summary>
        public int Outstanding
        {
            get
            {
                lock (m_list)
                {
                    int reserved = 0;
                    foreach (var r in m_reserves) reserved += r.Held;
                    return msInListDict.Count - m_list.Count - reserved;
                }
            }
        }

        /// <summary>Streams a reserve takes from the pool at a time.</summary>
        public const int ReserveBatch = 64;

        /// <summary>
        /// A stream from a thread's own reserve, refilled from the pool a batch at a time: a thread that takes one
        /// per packet while another thread gives them back meets the other at the lock once a batch, not once a
        /// packet, and touches no counter the other thread writes. The reserve belongs to the calling thread;
        /// <see cref="ReturnReserve"/> gives back what is left.
        /// </summary>
        public MemoryStream NewFrom(Reserve<MemoryStream> reserve)
        {
            if (reserve.Held == 0)
            {
                lock (m_list)
                {
                    if (!reserve.Registered)
                    {
                        m_reserves.Add(reserve);
                        reserve.Registered = true;
                    }
                    var items = reserve.Items;
                    for (int i = 0; i < items.Length; i++)
                    {
                        MemoryStream ms;
                        if (m_list.Count > 0)
                        {
                            ms = m_list.Dequeue();
                            CollectionsMarshal.GetValueRefOrNullRef(msInListDict, ms) = false;
                        }
                        else
                        {
                            ms = new MemoryStream(ONE_K_MEMORY);
                            msInListDict[ms] = false;
                            currIDCount++;
                        }
                        items[i] = ms;
                    }
                    // counted in use from here: the reserve hands them out without touching the pool
                    Interlocked.Add(ref usePoolNum, items.Length);
                    reserve.Held = items.Length;
                }
            }
            return reserve.Take();
        }

        /// <summary>Gives back the streams left in a reserve.</summary>
        public void ReturnReserve(Reserve<MemoryStream> reserve)
        {
            lock (m_list)
            {
                int left = reserve.Held;
                while (reserve.Held > 0)
                {
                    var ms = reserve.Take();
                    m_list.Enqueue(ms);
                    msInListDict[ms] = true;
                }
                Interlocked.Add(ref usePoolNum, -left);
                m_reserves.Remove(reserve);
                reserve.Registered = false;
            }
        }

        public MemoryStream New(string? logString = null)
        {
            lock (m_list)
            {
                if (m_list.Count == 0)
                {
                    var made = new MemoryStream(ONE_K_MEMORY);
                    msInListDict[made] = false;
                    currIDCount++;
                    return made;
                }
                var ms = m_list.Dequeue();
                CollectionsMarshal.GetValueRefOrNullRef(msInListDict, ms) = false;
                Interlocked.Increment(ref usePoolNum);
                return ms;
            }
        }

        public void Delete(MemoryStream? info, bool existInDic = false, bool dele = false)
        {
            if (info == null) return;
            lock (m_list)
            {
                if (ReturnLocked(info)) Interlocked.Decrement(ref usePoolNum);
            }
        }

        // a stream this pool made and lent goes back emptied; one probe finds and flips its flag (under the lock)
        bool ReturnLocked(MemoryStream info)
        {
            ref bool free = ref CollectionsMarshal.GetValueRefOrNullRef(msInListDict, info);
            if (Unsafe.IsNullRef(ref free)) return false;
            if (free) return false;
            info.Position = 0;
            info.SetLength(0);
            m_list.Enqueue(info);
            free = true;
            return true;
        }

        /// <summary>
        /// Gives back a batch under one lock, each stream checked as by <see cref="Delete"/>, and empties the list:
        /// a thread returning one stream a packet serialised its loop at the lock's atomic operations twice a packet.
        /// </summary>
        public void DeleteAll(List<MemoryStream> streams)
        {
            lock (m_list)
            {
                int returned = 0;
                foreach (var info in streams)
                    if (info != null && ReturnLocked(info)) returned++;
                Interlocked.Add(ref usePoolNum, -returned);
            }
            streams.Clear();
        }

        /// <summary>Whether this pool made the stream.</summary>
        public bool Owns(MemoryStream ms)
        {
            lock (m_list) return msInListDict.ContainsKey(ms);
        }

        public void Clear()
        {
            lock (m_list) m_list.Clear();
        }

        public static void WriteBytesToStream(MemoryStream ms, byte[] bytes)
        {
            ms.Write(bytes, 0, bytes.Length);
            ms.SetLength(bytes.Length);
        }
    }

    /// <summary>
    /// Items one thread took from a pool a batch at a time and hands out one by one. Only the owning thread
    /// changes it (the pool fills and empties it under its lock, on that thread's call); the pool reads the count
    /// it holds.
    /// </summary>
    public sealed class Reserve<T> where T : class
    {
        internal readonly T[] Items = new T[MemoryStreamPool.ReserveBatch];
        int m_held;
        internal bool Registered;

        /// <summary>Items not yet handed out.</summary>
        public int Held
        {
            get => Volatile.Read(ref m_held);
            internal set => Volatile.Write(ref m_held, value);
        }

        internal T Take()
        {
            int n = m_held - 1;
            var item = Items[n];
            Items[n] = null!;
            Volatile.Write(ref m_held, n);
            return item;
        }
    }
}

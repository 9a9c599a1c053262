namespace Network
{
    /// <summary>
    /// Hands received packets from the receiver thread (the only producer) to the main thread (the only consumer)
    /// without a lock. It holds at most 1,023 packets; more wait in the producer's overflow cache, in order, and
    /// enter the ring ahead of newer packets. The consumer wakes a producer waiting for room as soon as it takes
    /// packets; the receiver stops reading the socket while the cache holds <see cref="MaxBacklog"/> packets.
    /// </summary>
    public sealed class RingBuffer
    {
        public const int MAX_SIZE = 1024;

        /// <summary>Packets the overflow cache holds before the receiver stops reading the socket.</summary>
        public const int MaxBacklog = 8 * MAX_SIZE;

        readonly CmdPack?[] m_ring = new CmdPack?[MAX_SIZE];
        int m_readIndex;
        int m_writeIndex;
        // producer side only
        readonly Queue<CmdPack> m_cache = new();
        readonly ManualResetEventSlim m_room = new(false);
        int m_producerWaiting;

        /// <summary>Packets waiting in the overflow cache (producer side).</summary>
        public int CacheCount => m_cache.Count;

        /// <summary>Empties ring and cache, returning their packets and bodies; only while no receiver runs.</summary>
        public void Clear()
        {
            for (int i = 0; i < MAX_SIZE; i++)
            {
                if (m_ring[i] is { } p) Drop(p);
                m_ring[i] = null;
            }
            while (m_cache.Count > 0) Drop(m_cache.Dequeue());
            Volatile.Write(ref m_readIndex, 0);
            Volatile.Write(ref m_writeIndex, 0);
        }

        static void Drop(CmdPack p)
        {
            MemoryStreamPool.RecvThreadMsPool.Delete(p.msBuf);
            CmdPackPool.Recycle(p);
        }

        public bool IsEmpty() => Volatile.Read(ref m_readIndex) == Volatile.Read(ref m_writeIndex);

        public bool IsFull() => (Volatile.Read(ref m_writeIndex) + 1) % MAX_SIZE == Volatile.Read(ref m_readIndex);

        /// <summary>Producer: cached packets first, then the new ones; what does not fit goes to the cache.</summary>
        public void OnRecvReplay(Queue<CmdPack> quePack)
        {
            if (IsFull())
            {
                Add2Cache(quePack);
                return;
            }
            int cached = m_cache.Count;
            for (int i = 0; i < cached && !IsFull(); i++) Put(m_cache.Dequeue());
            // the consumer may free slots meanwhile: newer packets still wait behind any cached one
            if (m_cache.Count > 0)
            {
                Add2Cache(quePack);
                return;
            }
            int fresh = quePack.Count;
            for (int i = 0; i < fresh; i++)
            {
                if (IsFull())
                {
                    Add2Cache(quePack);
                    return;
                }
                Put(quePack.Dequeue());
            }
        }

        void Put(CmdPack pack)
        {
            int w = m_writeIndex;
            m_ring[w] = pack;
            UpdateWriteIndex();
        }

        /// <summary>
        /// Producer: waits while the ring is full, until the consumer takes packets or the time-out passes.
        /// </summary>
        public void WaitForRoom(int milliseconds)
        {
            // a consumer draining a burst frees the ring again within microseconds: watching it that long costs
            // less than being woken, which would leave the consumer an empty ring while this thread wakes
            if (IsFull())
            {
                var spin = new SpinWait();
                long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 1_000_000 * RoomSpinMicroseconds;
                while (IsFull() && System.Diagnostics.Stopwatch.GetTimestamp() < until) spin.SpinOnce(sleep1Threshold: -1);
            }
            m_room.Reset();
            Interlocked.Exchange(ref m_producerWaiting, 1);
            if (IsFull()) m_room.Wait(milliseconds);
            Volatile.Write(ref m_producerWaiting, 0);
        }

        /// <summary>How long a producer watches a full ring before it sleeps until the consumer takes packets.</summary>
        const int RoomSpinMicroseconds = 200;

        public void Add2Cache(Queue<CmdPack> quePack)
        {
            while (quePack.Count > 0) m_cache.Enqueue(quePack.Dequeue());
        }

        /// <summary>Publishes the slot just written (release).</summary>
        public void UpdateWriteIndex() => Volatile.Write(ref m_writeIndex, (m_writeIndex + 1) % MAX_SIZE);

        /// <summary>Frees the slot just read (release).</summary>
        public void UpdateReadIndex() => Volatile.Write(ref m_readIndex, (m_readIndex + 1) % MAX_SIZE);

        /// <summary>Consumer: moves every published packet into <paramref name="msgQue"/>.</summary>
        public Queue<CmdPack> GetRecvMsg(Queue<CmdPack> msgQue)
        {
            int read = m_readIndex;
            int write = Volatile.Read(ref m_writeIndex);
            if (read == write) return msgQue;
            int n = (write > read ? write : write + MAX_SIZE) - read;
            for (int i = 0; i < n; i++)
            {
                int r = m_readIndex;
                var pack = m_ring[r]!;
                m_ring[r] = null;
                msgQue.Enqueue(pack);
                UpdateReadIndex();
            }
            // the freed slots are published before the producer's flag is read
            Interlocked.MemoryBarrier();
            if (Volatile.Read(ref m_producerWaiting) != 0) m_room.Set();
            return msgQue;
        }
    }
}

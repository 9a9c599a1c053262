using System.Runtime.InteropServices;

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
        // each side writes its own index once a hand-over, on a line of its own: two indices on one line made
        // every packet's publish take the line from the other thread
        Indices m_idx;
        // producer side only
        readonly Queue<CmdPack> m_cache = new();
        readonly ManualResetEventSlim m_room = new(false);
        int m_producerWaiting;

        [StructLayout(LayoutKind.Explicit, Size = 3 * CacheLine)]
        struct Indices
        {
            [FieldOffset(CacheLine)] public int Read;
            [FieldOffset(2 * CacheLine)] public int Write;
            // the producer's last look at the read index: room is known without reading the consumer's line
            [FieldOffset(2 * CacheLine + 4)] public int ReadSeen;
        }

        const int CacheLine = 64;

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
            Volatile.Write(ref m_idx.Read, 0);
            Volatile.Write(ref m_idx.Write, 0);
            m_idx.ReadSeen = 0;
        }

        static void Drop(CmdPack p)
        {
            MemoryStreamPool.RecvThreadMsPool.Delete(p.msBuf);
            CmdPackPool.Recycle(p);
        }

        public bool IsEmpty() => Volatile.Read(ref m_idx.Read) == Volatile.Read(ref m_idx.Write);

        public bool IsFull() => (Volatile.Read(ref m_idx.Write) + 1) % MAX_SIZE == Volatile.Read(ref m_idx.Read);

        // producer: free slots, reading the consumer's index only when the last look shows none
        int Room(int write)
        {
            int room = (m_idx.ReadSeen - write - 1 + MAX_SIZE) % MAX_SIZE;
            if (room > 0) return room;
            m_idx.ReadSeen = Volatile.Read(ref m_idx.Read);
            return (m_idx.ReadSeen - write - 1 + MAX_SIZE) % MAX_SIZE;
        }

        /// <summary>Producer: cached packets first, then the new ones; what does not fit goes to the cache.</summary>
        public void OnRecvReplay(Queue<CmdPack> quePack)
        {
            int write = m_idx.Write;
            int room = Room(write);
            if (room == 0)
            {
                Add2Cache(quePack);
                return;
            }
            int start = write;
            while (m_cache.Count > 0 && room > 0)
            {
                m_ring[write] = m_cache.Dequeue();
                write = (write + 1) % MAX_SIZE;
                if (--room == 0) room = Room(write);
            }
            // newer packets still wait behind any cached one
            if (m_cache.Count == 0)
            {
                while (quePack.Count > 0 && room > 0)
                {
                    m_ring[write] = quePack.Dequeue();
                    write = (write + 1) % MAX_SIZE;
                    if (--room == 0) room = Room(write);
                }
            }
            Add2Cache(quePack);
            // one release publishes every slot written
            if (write != start) Volatile.Write(ref m_idx.Write, write);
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
        public void UpdateWriteIndex() => Volatile.Write(ref m_idx.Write, (m_idx.Write + 1) % MAX_SIZE);

        /// <summary>Frees the slot just read (release).</summary>
        public void UpdateReadIndex() => Volatile.Write(ref m_idx.Read, (m_idx.Read + 1) % MAX_SIZE);

        /// <summary>Consumer: moves every published packet into <paramref name="msgQue"/>.</summary>
        public Queue<CmdPack> GetRecvMsg(Queue<CmdPack> msgQue)
        {
            int read = m_idx.Read;
            int write = Volatile.Read(ref m_idx.Write);
            if (read == write) return msgQue;
            while (read != write)
            {
                msgQue.Enqueue(m_ring[read]!);
                m_ring[read] = null;
                read = (read + 1) % MAX_SIZE;
            }
            // one release frees every slot taken
            Volatile.Write(ref m_idx.Read, read);
            // the freed slots are published before the producer's flag is read
            Interlocked.MemoryBarrier();
            if (Volatile.Read(ref m_producerWaiting) != 0) m_room.Set();
            return msgQue;
        }
    }
}

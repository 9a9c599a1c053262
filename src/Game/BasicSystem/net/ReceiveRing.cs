using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Network
{
    /// <summary>
    /// The bytes read from the socket on their way to the main thread. The receiver thread is the only writer and
    /// the main thread the only reader; each publishes its count with a plain store, so no pooled object crosses
    /// between the two: the reader cuts frames into its own packets and streams, which stay in its cache. A frame
    /// that runs past the ring's end is completed behind it by the reader, so every frame lies in one piece. A full
    /// ring leaves the socket unread, and the kernel's window slows the peer: no byte is dropped.
    /// </summary>
    public sealed class ReceiveRing
    {
        /// <summary>The default ring: several bursts of small replies, read while the main thread cuts the last. A
        /// peer sending flat out fills it; the main thread then still has the ring's bytes to cut (8 MiB, about 8 ms
        /// of small messages) while the receiver, woken as room comes, waits for a core on a loaded machine. With
        /// 2 MiB that wait emptied the ring and the main thread waited in turn.</summary>
        public const int DefaultBytes = 8 * 1024 * 1024;

        readonly int m_size, m_mask;
        // the ring, then room for the wrapped part of the longest frame
        readonly byte[] m_buf;
        // bytes published by the writer and bytes released by the reader, each on a line of its own
        Counter m_head, m_tail, m_stamp;
        // writer only: its last look at the reader's count
        long m_tailSeen;
        // raised by the writer before it sleeps on a full ring; a release after that wakes it
        Counter m_sleeping;
        readonly ManualResetEventSlim m_room = new(false, 0);

        [StructLayout(LayoutKind.Explicit, Size = 128)]
        struct Counter
        {
            [FieldOffset(64)] public long Value;
        }

        /// <param name="bytes">A power of two, at least <paramref name="longestFrame"/>.</param>
        /// <param name="longestFrame">The longest frame the reader completes behind the end.</param>
        public ReceiveRing(int bytes = DefaultBytes, int longestFrame = ReceiverThread.MAX_LEN_CLI_PKG_DATA)
        {
            if (bytes <= 0 || (bytes & (bytes - 1)) != 0 || bytes < longestFrame)
                throw new ArgumentOutOfRangeException(nameof(bytes), "a power of two holding the longest frame");
            m_size = bytes;
            m_mask = bytes - 1;
            m_buf = new byte[bytes + longestFrame];
        }

        public int Size => m_size;

        /// <summary>Bytes published and not yet released (either side; for diagnostics and tests).</summary>
        public long Held => Volatile.Read(ref m_head.Value) - Volatile.Read(ref m_tail.Value);

        // ---- the writer (the receiver thread) ----

        /// <summary>Writer: the free bytes in one piece at the write position, at most <paramref name="most"/>;
        /// 0 when the ring is full.</summary>
        public int Room(int most, out int offset)
        {
            long head = m_head.Value;
            offset = (int)(head & m_mask);
            // the reader's count, read once a read: a line that moves once per read, not per frame
            m_tailSeen = Volatile.Read(ref m_tail.Value);
            int free = m_size - (int)(head - m_tailSeen);
            return Math.Min(most, Math.Min(free, m_size - offset));
        }

        /// <summary>The array the writer reads into at <see cref="Room"/>'s offset.</summary>
        public byte[] Buffer => m_buf;

        /// <summary>Writer: publishes <paramref name="count"/> bytes written at the write position, with when they came.</summary>
        public void Publish(int count, long timestamp)
        {
            m_stamp.Value = timestamp;
            // a release store publishes the bytes and the stamp
            Volatile.Write(ref m_head.Value, m_head.Value + count);
        }

        /// <summary>How long the writer watches a full ring before it sleeps until the reader releases bytes.</summary>
        const int RoomSpinMicroseconds = 200;

        /// <summary>How long a writer asleep on a full ring waits before it looks at its stop flag again (tests
        /// lengthen it, so a release that failed to wake the writer shows).</summary>
        internal static int IdleWaitMs { get; set; } = 5;

        bool Full() => Volatile.Read(ref m_tail.Value) + m_size == m_head.Value;

        /// <summary>Writer: waits while the ring is full, until the reader releases bytes or the wait times out.</summary>
        public void WaitForRoom()
        {
            if (!Full()) return;
            // a reader cutting a burst frees the ring again within microseconds: watching costs less than a wake-up
            var spin = new SpinWait();
            long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 1_000_000 * RoomSpinMicroseconds;
            while (Full() && Stopwatch.GetTimestamp() < until) spin.SpinOnce(sleep1Threshold: -1);
            if (!Full()) return;
            m_room.Reset();
            Volatile.Write(ref m_sleeping.Value, 1);
            // the reader looks at the flag after its release with no fence of its own: this drains every thread's
            // pending stores, so a release before it is seen below and one after sees the flag
            Interlocked.MemoryBarrierProcessWide();
            if (Full()) m_room.Wait(IdleWaitMs);
            Volatile.Write(ref m_sleeping.Value, 0);
        }

        // ---- the reader (the main thread) ----

        /// <summary>Reader: the end of what the writer has published (acquire), and when its last read came.</summary>
        public long Published(out long timestamp)
        {
            long head = Volatile.Read(ref m_head.Value);
            timestamp = m_stamp.Value;
            return head;
        }

        /// <summary>Reader: where the byte at stream position <paramref name="at"/> lies.</summary>
        public int OffsetOf(long at) => (int)(at & m_mask);

        /// <summary>
        /// Reader: makes the published bytes [at, at + count) lie in one piece from <see cref="OffsetOf"/>(at),
        /// copying the part past the end behind it (those bytes are published, so the writer leaves them alone).
        /// </summary>
        public void MakeWhole(long at, int count)
        {
            int offset = OffsetOf(at), over = offset + count - m_size;
            if (over > 0) System.Buffer.BlockCopy(m_buf, 0, m_buf, m_size, over);
        }

        /// <summary>Reader: hands the bytes before <paramref name="at"/> back to the writer.</summary>
        public void Release(long at)
        {
            Volatile.Write(ref m_tail.Value, at);
            // read after the store without a fence: see WaitForRoom
            if (Volatile.Read(ref m_sleeping.Value) != 0 && Interlocked.Exchange(ref m_sleeping.Value, 0) != 0) m_room.Set();
        }
    }
}

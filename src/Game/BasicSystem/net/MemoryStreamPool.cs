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

        /// <summary>
        /// A stream this pool made: it knows its pool and whether it sits in the free list, so a return checks one
        /// field of the stream instead of a table the taking thread writes too.
        /// </summary>
        internal sealed class PooledStream : MemoryStream
        {
            internal readonly MemoryStreamPool Owner;
            internal bool Free;

            internal PooledStream(MemoryStreamPool owner) : base(ONE_K_MEMORY) => Owner = owner;

            // a memory stream of a derived class writes a span through a rented array and a second copy, so that
            // a subclass's own array write is honoured; this class has none, and the send path's short writes
            // go to the buffer's fields themselves: the public members checked the same things once each
            [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_buffer")]
            static extern ref byte[] BufferOf(MemoryStream ms);

            [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_position")]
            static extern ref int PositionOf(MemoryStream ms);

            [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_length")]
            static extern ref int LengthOf(MemoryStream ms);

            public override void Write(ReadOnlySpan<byte> buffer) => buffer.CopyTo(Extend(buffer.Length));

            // the send path reads each frame's length: the memory stream's own member is a call, this one is not
            // (the stream starts at its buffer's start, so its length is the field itself)
            public override long Length => CanSeek ? LengthOf(this) : base.Length;

            /// <summary>
            /// The next <paramref name="count"/> bytes at the position, the length grown to hold them and the position
            /// moved past them, for the caller to fill whole: bytes within the old length keep what they held.
            /// </summary>
            internal Span<byte> Extend(int count)
            {
                ref int position = ref PositionOf(this);
                ref int length = ref LengthOf(this);
                byte[] bytes = BufferOf(this);
                int at = position, end = at + count;
                // past the capacity, a gap after the end, a closed stream or an overflow: the checked members
                if (!CanWrite || at > length || (uint)end > (uint)bytes.Length) return ExtendChecked(at, count);
                if (end > length) length = end;
                position = end;
                return bytes.AsSpan(at, count);
            }

            /// <summary>The bytes written so far, from the start.</summary>
            internal Span<byte> Written => BufferOf(this).AsSpan(0, LengthOf(this));

            /// <summary>Emptied for its next use, as Position = 0 and SetLength(0) would leave it.</summary>
            internal void Reset()
            {
                if (!CanWrite) SetLength(0);
                PositionOf(this) = 0;
                LengthOf(this) = 0;
            }

            /// <summary>Emptied, as <see cref="Reset"/> leaves an open stream.</summary>
            internal void Empty()
            {
                PositionOf(this) = 0;
                LengthOf(this) = 0;
            }

            /// <summary>Back to the start, as Position = 0 would leave it.</summary>
            internal void Rewind()
            {
                if (!CanSeek) Position = 0;
                PositionOf(this) = 0;
            }

            Span<byte> ExtendChecked(int at, int count)
            {
                long end = (long)at + count;
                if (end > Length) SetLength(end);
                Position = end;
                return GetBuffer().AsSpan(at, count);
            }
        }

        // an array slot holding a class written by generic code checks the item's type on every store, a load of
        // the item's first line; a struct slot stores without it
        struct Slot
        {
            public PooledStream Item;
        }

        // the free list is a stack: the stream given back last, still in cache, is the next one out
        readonly Lock m_lock = new();
        Slot[] m_free = new Slot[INIT_ITEM_NUM * 2];
        int m_freeCount;

        // streams the pool's home thread (the one that made it) gave back, taken again by it without the lock:
        // the main thread's send takes and returns two streams a frame, and each lock's atomic operation waited
        // for the frame's stores to reach memory
        readonly Thread m_home = Thread.CurrentThread;
        Slot[] m_local = new Slot[LocalStock];
        int m_localCount;
        const int LocalStock = 64;

        public int currIDCount;
        /// <summary>Streams out of the shared free list (the home thread's own stock counts as out).</summary>
        public int usePoolNum;
        public readonly string poolName;

        public MemoryStreamPool(string name)
        {
            poolName = name;
            for (int i = 0; i < INIT_ITEM_NUM; i++) Push(new PooledStream(this) { Free = true });
            currIDCount = INIT_ITEM_NUM;
        }

        void Push(PooledStream ms)
        {
            if (m_freeCount == m_free.Length) Array.Resize(ref m_free, m_free.Length * 2);
            m_free[m_freeCount++].Item = ms;
        }

        PooledStream PopLocked(bool lower = true)
        {
            if (m_freeCount == 0)
            {
                currIDCount++;
                return new PooledStream(this);
            }
            ref var slot = ref m_free[--m_freeCount];
            var ms = slot.Item;
            slot.Item = null!;
            if (lower) ms.Free = false;
            return ms;
        }

        // reserves holding streams taken from this pool and not yet handed out
        readonly List<Reserve<MemoryStream>> m_reserves = new();

        /// <summary>Streams handed out and not yet returned, over the pool's whole life.</summary>
        public int Outstanding
        {
            get
            {
                lock (m_lock)
                {
                    int reserved = 0;
                    foreach (var r in m_reserves) reserved += r.Held;
                    return currIDCount - m_freeCount - Volatile.Read(ref m_localCount) - reserved;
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
                lock (m_lock)
                {
                    if (!reserve.Registered)
                    {
                        m_reserves.Add(reserve);
                        reserve.Registered = true;
                    }
                    var items = reserve.Items;
                    for (int i = 0; i < items.Length; i++) items[i].Item = PopLocked(lower: false);
                    // counted in use from here: the reserve hands them out without touching the pool
                    Interlocked.Add(ref usePoolNum, items.Length);
                    reserve.Held = items.Length;
                }
                // each stream's flag is lowered here, the batch in a row and outside the lock: the lines the
                // other thread wrote when it gave the streams back are fetched together, where one a packet as
                // each was filled stalled the thread, whose work on a packet is too long for the processor to
                // reach the next packet's miss meanwhile
                var lent = reserve.Items;
                for (int i = 0; i < lent.Length; i++)
                {
                    var ms = (PooledStream)lent[i].Item;
                    ms.Free = false;
                    // a store to the stream's first line too, where the fields a write reads lie
                    ms.Position = 0;
                }
            }
            return reserve.Take();
        }

        /// <summary>Gives back the streams left in a reserve.</summary>
        public void ReturnReserve(Reserve<MemoryStream> reserve)
        {
            lock (m_lock)
            {
                int left = reserve.Held;
                while (reserve.Held > 0)
                {
                    var ms = (PooledStream)reserve.Take();
                    ms.Free = true;
                    Push(ms);
                }
                Interlocked.Add(ref usePoolNum, -left);
                m_reserves.Remove(reserve);
                reserve.Registered = false;
            }
        }

        // the home thread's take and return are small enough to be written into their callers: the send path
        // takes and returns a frame a packet
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public MemoryStream New(string? logString = null) => NewPooled();

        /// <summary>A stream as <see cref="New"/> gives it, of the pool's class.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal PooledStream NewPooled()
        {
            int n = m_localCount - 1;
            if (n >= 0 && ReferenceEquals(Thread.CurrentThread, m_home))
            {
                m_localCount = n;
                // the slot keeps the stream: given back at once, as a frame is, it goes back to the same slot
                // without a store
                var taken = m_local[n].Item;
                taken.Free = false;
                return taken;
            }
            return NewSlow();
        }

        PooledStream NewSlow()
        {
            if (ReferenceEquals(Thread.CurrentThread, m_home))
            {
                if (m_localCount == 0) RefillLocal();
                if (m_localCount > 0)
                {
                    ref var slot = ref m_local[--m_localCount];
                    var taken = slot.Item;
                    slot.Item = null!;
                    taken.Free = false;
                    return taken;
                }
            }
            lock (m_lock)
            {
                bool made = m_freeCount == 0;
                var ms = PopLocked();
                if (!made) Interlocked.Increment(ref usePoolNum);
                return ms;
            }
        }

        // home thread: half a stock from the shared list, none made
        void RefillLocal()
        {
            lock (m_lock)
            {
                int n = Math.Min(m_freeCount, LocalStock / 2);
                for (int i = 0; i < n; i++)
                {
                    ref var slot = ref m_free[--m_freeCount];
                    m_local[m_localCount++].Item = slot.Item;
                    slot.Item = null!;
                }
                Interlocked.Add(ref usePoolNum, n);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Delete(MemoryStream? info, bool existInDic = false, bool dele = false)
        {
            if (info is not PooledStream ms) return;
            int n = m_localCount;
            // the home thread's return of a stream it holds, open, to a stock with room
            if (n < LocalStock && ms.Owner == this && !ms.Free && ms.CanWrite && ReferenceEquals(Thread.CurrentThread, m_home))
            {
                ms.Empty();
                ms.Free = true;
                ref var slot = ref m_local[n].Item;
                // a stored reference costs the collector's write barrier
                if (!ReferenceEquals(slot, ms)) slot = ms;
                m_localCount = n + 1;
                return;
            }
            DeleteSlow(ms);
        }

        void DeleteSlow(PooledStream ms)
        {
            if (ms.Owner != this) return;
            if (ReferenceEquals(Thread.CurrentThread, m_home))
            {
                // a stream given back to another stock is free already: its flag was set before it went there
                if (ms.Free) return;
                if (m_localCount == LocalStock) SpillLocal();
                ms.Reset();
                ms.Free = true;
                m_local[m_localCount++].Item = ms;
                return;
            }
            lock (m_lock)
            {
                if (ReturnLocked(ms)) Interlocked.Decrement(ref usePoolNum);
            }
        }

        // home thread: half the stock to the shared list
        void SpillLocal()
        {
            lock (m_lock)
            {
                int n = LocalStock / 2;
                for (int i = 0; i < n; i++)
                {
                    ref var slot = ref m_local[--m_localCount];
                    Push(slot.Item);
                    slot.Item = null!;
                }
                Interlocked.Add(ref usePoolNum, -n);
            }
        }

        // a stream this pool lent goes back emptied, once (under the lock)
        bool ReturnLocked(PooledStream ms)
        {
            if (ms.Free) return false;
            ms.Reset();
            ms.Free = true;
            Push(ms);
            return true;
        }

        /// <summary>
        /// Gives back a batch under one lock, each stream checked as by <see cref="Delete"/>, and empties the list:
        /// a thread returning one stream a packet serialised its loop at the lock's atomic operations twice a packet.
        /// </summary>
        public void DeleteAll(List<MemoryStream> streams)
        {
            lock (m_lock)
            {
                int returned = 0;
                foreach (var info in streams)
                    if (info is PooledStream ms && ms.Owner == this && ReturnLocked(ms)) returned++;
                Interlocked.Add(ref usePoolNum, -returned);
            }
            streams.Clear();
        }

        /// <summary>Whether this pool made the stream.</summary>
        public bool Owns(MemoryStream ms) => ms is PooledStream p && p.Owner == this;

        public void Clear()
        {
            lock (m_lock)
            {
                Array.Clear(m_free, 0, m_freeCount);
                m_freeCount = 0;
                // the home thread's stock is its own: another thread leaves it
                if (ReferenceEquals(Thread.CurrentThread, m_home))
                {
                    // slots past the count may still name streams lent out since
                    Array.Clear(m_local);
                    m_localCount = 0;
                }
            }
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
        internal readonly Slot[] Items = new Slot[MemoryStreamPool.ReserveBatch];
        int m_held;
        internal bool Registered;

        /// <summary>Items not yet handed out.</summary>
        public int Held
        {
            get => Volatile.Read(ref m_held);
            internal set => Volatile.Write(ref m_held, value);
        }

        // a store of a class into a generic array checks the item's type, a load of the item's line: a struct
        // slot stores without it
        internal struct Slot
        {
            public T Item;
        }

        internal T Take()
        {
            int n = m_held - 1;
            ref var slot = ref Items[n];
            var item = slot.Item;
            slot.Item = null!;
            Volatile.Write(ref m_held, n);
            return item;
        }
    }
}

using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Sockets;

namespace Network
{
    /// <summary>A worker thread with a stop flag. Nothing thrown in its body leaves the thread.</summary>
    public abstract class BasicThread
    {
        protected readonly Thread m_Thread;
        // read once a frame by the receiver: a volatile flag, not a lock
        volatile bool m_TerminateFlag;

        protected BasicThread(string name)
        {
            m_Thread = new Thread(ThreadProc) { IsBackground = true, Name = name };
        }

        public void Run() => m_Thread.Start(this);

        static void ThreadProc(object? self)
        {
            var t = (BasicThread)self!;
            try
            {
                t.Main();
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("Network", 2, "Admin", "{0} stopped on an error: {1}", t.m_Thread.Name ?? "thread", e.Message);
                t.OnFault();
            }
        }

        /// <summary>Called on the thread when its body failed.</summary>
        protected virtual void OnFault()
        {
        }

        protected abstract void Main();

        public void SetTerminateFlag() => m_TerminateFlag = true;

        public bool IsTerminateFlagSet() => m_TerminateFlag;

        public void WaitTermination() => m_Thread.Join();

        /// <summary>Bounded join; false when the thread is still running.</summary>
        public bool WaitTermination(int milliseconds) => !m_Thread.IsAlive || m_Thread.Join(milliseconds);
    }

    /// <summary>A worker on the connection's network stream. A lost connection is noted for the main thread.</summary>
    public abstract class NetThread : BasicThread
    {
        protected readonly Stream netStream;
        volatile bool m_lost;

        protected NetThread(string name, Stream stream) : base(name)
        {
            netStream = stream;
        }

        public Stream NetStream => netStream;

        /// <summary>The thread saw the connection fail and has stopped; the transport reports it as a close.</summary>
        public bool IsLost => m_lost;

        protected void ReportLost(string why)
        {
            // a stop request closes the stream under us: that is no loss
            if (IsTerminateFlagSet()) return;
            m_lost = true;
            ReleaseLogger.LogWarning("Network", 3, "Admin", "{0}: connection lost ({1})", m_Thread.Name ?? "thread", why);
        }

        protected override void OnFault() => ReportLost("error");
    }

    /// <summary>
    /// Writes queued frames in order. The main thread copies each frame into a ring of bytes that only it writes
    /// and only the sender reads; the sender writes everything published since its last write in one call, so a
    /// burst of frames costs one write and at most one wake-up. A frame that finds the ring full waits, with the
    /// frames after it, in an overflow buffer behind the ring: sending never blocks the main thread.
    /// </summary>
    public sealed class SenderThread : NetThread
    {
        public const int MAX_LEN_CLI_PKG_DATA = 65536;

        // a frame into the ring is a copy and a plain store of the new end: no atomic operation, whose wait for
        // the copy's stores to reach memory (lines the sender had just read) was most of the main thread's send
        const int RingBytes = 2 * 1024 * 1024;
        const int RingMask = RingBytes - 1;
        readonly byte[] m_ring = new byte[RingBytes];
        // bytes published by the main thread and bytes written out by the sender, each on a line of its own
        Counter m_head, m_tail;
        // main thread only: its last look at the sender's count, and whether frames go to the overflow
        long m_tailSeen;
        bool m_overflowing;

        // the overflow, guarded by a spin lock held for a copy or a swap and released by a plain store
        BusyFlag m_busy;
        const int InitialBufferBytes = 64 * 1024, KeptBufferBytes = 4 * 1024 * 1024;
        byte[] m_waitingBytes = new byte[InitialBufferBytes];
        int m_waitingLength, m_waitingFrames;
        byte[] m_writingBytes = new byte[InitialBufferBytes];
        // raised with the overflow's first frame, lowered when the sender takes it
        Counter m_overflowReady;

        // raised by the sender before it sleeps; a frame published after that wakes it
        Counter m_sleeping;
        readonly ManualResetEventSlim m_wake = new(false, 0);

        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Explicit, Size = 128)]
        struct Counter
        {
            [System.Runtime.InteropServices.FieldOffset(64)] public long Value;
        }

        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Explicit, Size = 128)]
        struct BusyFlag
        {
            [System.Runtime.InteropServices.FieldOffset(64)] public int Value;
        }

        void Enter()
        {
            if (Interlocked.CompareExchange(ref m_busy.Value, 1, 0) == 0) return;
            var spin = new SpinWait();
            do spin.SpinOnce();
            while (Volatile.Read(ref m_busy.Value) != 0 || Interlocked.CompareExchange(ref m_busy.Value, 1, 0) != 0);
        }

        // a release store: what was written inside is seen by the next holder
        void Exit() => Volatile.Write(ref m_busy.Value, 0);

        public SenderThread(Stream stream) : base("SenderThread", stream)
        {
        }

        /// <summary>Frames handed over and not yet written (counted from the bytes; for diagnostics).</summary>
        public int QueuedCount
        {
            get
            {
                // the bytes between the sender's count and the end stay put until the sender has written them
                int frames = CountFrames(Volatile.Read(ref m_tail.Value), Volatile.Read(ref m_head.Value), null);
                Enter();
                try
                {
                    return frames + m_waitingFrames;
                }
                finally
                {
                    Exit();
                }
            }
        }

        // walks the whole frames in [from, to) of the ring by their length words
        int CountFrames(long from, long to, ProtocolCountTool? stats)
        {
            int frames = 0;
            for (long at = from; at < to; frames++)
            {
                uint word = (uint)(m_ring[at & RingMask] << 24 | m_ring[(at + 1) & RingMask] << 16 | m_ring[(at + 2) & RingMask] << 8 | m_ring[(at + 3) & RingMask]);
                int len = (int)(word >> 8) + 4;
                stats?.PushCStatThreadSend(len);
                at += len;
            }
            return frames;
        }

        /// <summary>
        /// Main thread: copies the frame behind the waiting ones; the frame goes back to the main pool either way.
        /// False for a frame over the limit (logged with network logging on, outside release builds). One thread at a time sends (the ring has one
        /// writer); the channel sends from the main thread's tick.
        /// </summary>
        public bool Send(MemoryStream ms)
        {
            int len = (int)ms.Length;
            if (len > MAX_LEN_CLI_PKG_DATA)
            {
                // the bytes themselves stay out of the log: they may hold a login or a key
                if (NetLog.DebugOn) ReleaseLogger.LogError("Network", 2, "Admin", "Send.PackError. buf=" + ms.GetBuffer().ToString() + "nSize=" + len);
                MemoryStreamPool.MainThreadMsPool.Delete(ms);
                return false;
            }
            if (!m_overflowing || OverflowTaken())
            {
                long head = m_head.Value;
                if (RingBytes - (head - m_tailSeen) < len) m_tailSeen = Volatile.Read(ref m_tail.Value);
                if (RingBytes - (head - m_tailSeen) >= len)
                {
                    m_overflowing = false;
                    int at = (int)(head & RingMask), first = Math.Min(len, RingBytes - at);
                    var bytes = ms.GetBuffer();
                    Buffer.BlockCopy(bytes, 0, m_ring, at, first);
                    if (first < len) Buffer.BlockCopy(bytes, first, m_ring, 0, len - first);
                    // a release store publishes the copy
                    Volatile.Write(ref m_head.Value, head + len);
                    MemoryStreamPool.MainThreadMsPool.Delete(ms);
                    // read after the store without a fence: the sender, before it sleeps, raises its flag and
                    // has every thread's stores drained, so either it sees this frame or this read sees the flag
                    if (Volatile.Read(ref m_sleeping.Value) != 0) Wake();
                    return true;
                }
                // the frames after this one follow it into the overflow until the sender has taken it all
                m_overflowing = true;
            }
            Enter();
            try
            {
                if (m_waitingBytes.Length - m_waitingLength < len)
                    Array.Resize(ref m_waitingBytes, Math.Max(m_waitingBytes.Length * 2, m_waitingLength + len));
                Buffer.BlockCopy(ms.GetBuffer(), 0, m_waitingBytes, m_waitingLength, len);
                m_waitingLength += len;
                m_waitingFrames++;
                m_overflowReady.Value = 1;
            }
            finally
            {
                Exit();
            }
            MemoryStreamPool.MainThreadMsPool.Delete(ms);
            if (Volatile.Read(ref m_sleeping.Value) != 0) Wake();
            return true;
        }

        // main thread, while overflowing: whether the sender has taken the whole overflow, so that new frames can
        // go into the ring again behind it (the sender writes what it took before it looks at the ring again)
        bool OverflowTaken()
        {
            Enter();
            bool taken = m_waitingLength == 0;
            Exit();
            return taken;
        }

        void Wake()
        {
            if (Interlocked.Exchange(ref m_sleeping.Value, 0) != 0) m_wake.Set();
        }

        /// <summary>How long the sender watches for a frame before it sleeps until one is handed to it.</summary>
        const int FrameSpinMicroseconds = 50;

        /// <summary>How long a sleeping sender waits before it looks at its stop flag again (tests lengthen it, so a
        /// frame that failed to wake the sender shows).</summary>
        internal static int IdleWaitMs { get; set; } = 5;

        bool Idle(long tail) => Volatile.Read(ref m_head.Value) == tail && Volatile.Read(ref m_overflowReady.Value) == 0;

        // frames of a burst come a fraction of a microsecond apart: watching for the next one a little costs less
        // than sleeping, and spares the main thread a wake-up a write
        void AwaitFrames(long tail)
        {
            var spin = new SpinWait();
            long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 1_000_000 * FrameSpinMicroseconds;
            while (Idle(tail) && Stopwatch.GetTimestamp() < until) spin.SpinOnce(sleep1Threshold: -1);
            if (!Idle(tail)) return;
            m_wake.Reset();
            Volatile.Write(ref m_sleeping.Value, 1);
            // the main thread reads the flag after publishing a frame with no fence of its own: this drains every
            // thread's pending stores, so a frame published before it is seen below and one after sees the flag
            Interlocked.MemoryBarrierProcessWide();
            // woken at once by Send; the time-out keeps the stop flag polled
            if (Idle(tail)) m_wake.Wait(IdleWaitMs);
            Volatile.Write(ref m_sleeping.Value, 0);
        }

        protected override void Main()
        {
            if (NetLog.DebugOn) NetLog.Debug("SenderThread.Main : Begin");
            long tail = m_tail.Value;
            try
            {
                while (!IsTerminateFlagSet())
                {
                    long head = Volatile.Read(ref m_head.Value);
                    bool overflow = head == tail && Volatile.Read(ref m_overflowReady.Value) != 0;
                    if (head == tail && !overflow)
                    {
                        AwaitFrames(tail);
                        continue;
                    }
                    try
                    {
                        bool stats = ProtocolCountTool.isStart && ProtocolCountTool.instance.CS_Collect_ENM_SMT_THREAD_SEND;
                        if (!overflow)
                        {
                            // everything published, in at most two writes where it wraps
                            if (stats) CountFrames(tail, head, ProtocolCountTool.instance);
                            int at = (int)(tail & RingMask), count = (int)(head - tail), first = Math.Min(count, RingBytes - at);
                            netStream.Write(m_ring, at, first);
                            if (first < count) netStream.Write(m_ring, 0, count - first);
                            netStream.Flush();
                            tail = head;
                            Volatile.Write(ref m_tail.Value, tail);
                            continue;
                        }
                        // the ring is empty and stays so until the overflow is taken: its frames come next
                        int total;
                        Enter();
                        try
                        {
                            (m_waitingBytes, m_writingBytes) = (m_writingBytes, m_waitingBytes);
                            total = m_waitingLength;
                            m_waitingLength = 0;
                            m_waitingFrames = 0;
                            m_overflowReady.Value = 0;
                        }
                        finally
                        {
                            Exit();
                        }
                        try
                        {
                            if (stats)
                                for (int at = 0; at < total;)
                                {
                                    int len = (int)(BinaryPrimitives.ReadUInt32BigEndian(m_writingBytes.AsSpan(at)) >> 8) + 4;
                                    ProtocolCountTool.instance.PushCStatThreadSend(len);
                                    at += len;
                                }
                            netStream.Write(m_writingBytes, 0, total);
                            netStream.Flush();
                        }
                        finally
                        {
                            // a burst to a slow reader grows the buffers; they are not kept at that size
                            if (m_writingBytes.Length > KeptBufferBytes) m_writingBytes = new byte[InitialBufferBytes];
                        }
                    }
                    catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
                    {
                        ReportLost(e.Message);
                        return;
                    }
                }
            }
            finally
            {
                // what was not written is dropped: the ring's count moves to its end, the overflow empties
                Volatile.Write(ref m_tail.Value, Volatile.Read(ref m_head.Value));
                Enter();
                try
                {
                    m_waitingLength = 0;
                    m_waitingFrames = 0;
                    m_overflowReady.Value = 0;
                }
                finally
                {
                    Exit();
                }
                if (NetLog.DebugOn) NetLog.Debug("SenderThread.Main : End");
            }
        }
    }

    public delegate void CallbackRecvReply(Queue<CmdPack> quePack);

    /// <summary>
    /// Reads the socket into its byte ring and nothing more: the main thread cuts the frames the ring holds with
    /// <see cref="TakePackets"/> (deciphers them, splits the children, decodes each head) into packs and streams of
    /// its own, so only bytes cross between the threads. With <see cref="RecvReply"/> set the thread cuts after
    /// each read itself and hands the packets to it. A frame over the limit or a read error closes the connection;
    /// each child is decoded in its own guard, so one bad child costs only itself.
    /// </summary>
    public sealed class ReceiverThread : NetThread
    {
        public const int MAX_LEN_CLI_PKG_DATA = 524288;
        public const int MAX_PACK_COUNT = 1024;

        /// <summary>Packets after which a take stops (at the end of the frame that reaches it): a flood reaches the handlers
        /// over several ticks, about this many a tick.</summary>
        public const int MaxPacketsPerTake = 1023;

        /// <summary>Bytes one read asks for at most: the main thread cuts the start of a burst while the rest is read.</summary>
        const int ReadBytes = 64 * 1024;

        readonly ReceiveRing m_ring;
        readonly int m_MinPacketSize = 15;
        // the cutting thread's: where the next frame starts, when the bytes it cuts came, whether the stream can
        // still be framed, and the packs and streams it takes from the pools a batch at a time
        long m_cutAt;
        long m_readStamp;
        bool m_broken;
        readonly Queue<CmdPack> m_ThreadSafeQueue = new(256);
        readonly Reserve<CmdPack> m_packs = new();
        readonly Reserve<MemoryStream> m_streams = new();
        MemoryStream? m_frameCopy;
        int mCurPackCount;
        int mSeek;
        int mMemeryStreamMaxLen;
        int mChildPkgHeadLen;
        int mChildPkgBodyLen;
        uint mFirst4B;
        PackCodec? m_PackCodec;
        readonly Socket? m_socket;

        readonly object m_heardLock = new();
        long mHeardRecordTime = Stopwatch.GetTimestamp();
        double mHeardDelayTime;

        volatile CallbackRecvReply? m_recvReply;

        public ReceiverThread(Stream stream, Socket? socket) : this(stream, socket, new ReceiveRing())
        {
        }

        internal ReceiverThread(Stream stream, Socket? socket, ReceiveRing ring) : base("ReceiverThread", stream)
        {
            m_socket = socket;
            m_ring = ring;
        }

        public PackCodec? PackCodec
        {
            set => m_PackCodec = value;
        }

        /// <summary>The bytes read and not yet cut.</summary>
        public ReceiveRing Ring => m_ring;

        /// <summary>Set, the thread cuts what it reads itself and hands the packets here (on its own thread).</summary>
        public CallbackRecvReply? RecvReply
        {
            get => m_recvReply;
            set => m_recvReply = value;
        }

        public double GetHeardDelayTime()
        {
            lock (m_heardLock) return mHeardDelayTime;
        }

        public void SetHeardRecordTime()
        {
            lock (m_heardLock) mHeardRecordTime = Stopwatch.GetTimestamp();
        }

        protected override void Main()
        {
            if (NetLog.DebugOn) NetLog.Debug("ReceiverThread.Main : Begin");
            try
            {
                // a stream that can no longer be framed is not read on
                while (!IsTerminateFlagSet() && !IsLost)
                {
                    int room = m_ring.Room(ReadBytes, out int offset);
                    if (room == 0)
                    {
                        // a full ring leaves the socket unread: the kernel's window slows the peer, nothing is dropped
                        m_ring.WaitForRoom();
                        continue;
                    }
                    if (!ReadFromStream(offset, room)) break;
                    if (m_recvReply != null) CutAndHand();
                }
            }
            finally
            {
                // what was cut here but not handed on goes back to the pools
                if (m_recvReply != null) EndCutting();
                if (NetLog.DebugOn) NetLog.Debug("ReceiverThread.Main : End");
            }
        }

        /// <summary>The thread's loop on the calling thread, until the stream ends or breaks (the fuzz runs it so).</summary>
        internal void RunHere() => Main();

        // this thread cuts: every whole frame read so far, handed on a take at a time
        void CutAndHand()
        {
            while (true)
            {
                int n = TakePackets(m_ThreadSafeQueue);
                m_recvReply?.Invoke(m_ThreadSafeQueue);
                if (n == 0) return;
            }
        }

        /// <summary>
        /// The cutting thread, once it cuts no more: returns what it holds to the pools. The transport calls it when
        /// it lets go of the connection's bytes.
        /// </summary>
        public void EndCutting()
        {
            while (m_ThreadSafeQueue.Count > 0)
            {
                var p = m_ThreadSafeQueue.Dequeue();
                MemoryStreamPool.RecvThreadMsPool.Delete(p.msBuf);
                CmdPackPool.Recycle(p);
            }
            MemoryStreamPool.RecvThreadMsPool.ReturnReserve(m_streams);
            CmdPackPool.ReturnReserve(m_packs);
        }

        /// <summary>Waits up to 5 ms for data and reads it into the ring; false when the connection is gone.</summary>
        bool ReadFromStream(int offset, int count)
        {
            try
            {
                if (m_socket != null && !m_socket.Poll(5000, SelectMode.SelectRead)) return true;
                int n = netStream.Read(m_ring.Buffer, offset, count);
                if (n <= 0)
                {
                    ReportLost(m_ring.Held > 0 ? "closed by the peer inside a frame" : "closed by the peer");
                    return false;
                }
                m_ring.Publish(n, Stopwatch.GetTimestamp());
                return true;
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
            {
                ReportLost(e.Message);
                return false;
            }
        }

        /// <summary>
        /// Cuts the whole frames the ring holds into <paramref name="into"/>, in order, until
        /// <see cref="MaxPacketsPerTake"/> packets are queued, and gives their bytes back to the reading thread;
        /// the number of packets queued. One thread cuts: the main thread, or this one while
        /// <see cref="RecvReply"/> is set. After a frame the stream cannot survive, nothing more is cut.
        /// </summary>
        public int TakePackets(Queue<CmdPack> into) => TakePackets(into, MaxPacketsPerTake);

        /// <summary>As <see cref="TakePackets(Queue{CmdPack})"/>, starting no frame once <paramref name="most"/>
        /// packets are queued (the last frame's children all come, so a take may pass it by one frame's worth);
        /// nothing at all for 0, which leaves the ring, and then the socket, unread.</summary>
        public int TakePackets(Queue<CmdPack> into, int most)
        {
            if (m_broken || most <= 0) return 0;
            most = Math.Min(most, MaxPacketsPerTake);
            long head = m_ring.Published(out m_readStamp);
            long at = m_cutAt;
            if (head - at < m_MinPacketSize) return 0;
            int before = into.Count;
            var buf = m_ring.Buffer;
            try
            {
                while (head - at >= m_MinPacketSize && into.Count - before < most)
                {
                    long held = head - at;
                    // the frame's word and its first child's, in one piece
                    m_ring.MakeWhole(at, 8);
                    int start = m_ring.OffsetOf(at);
                    uint word = BinaryPrimitives.ReadUInt32BigEndian(buf.AsSpan(start));
                    uint len = word >> 8;
                    int flag = (int)(word & 0xFF);
                    if (len + 4 > MAX_LEN_CLI_PKG_DATA)
                    {
                        // nothing after an oversize word can be framed again: the connection goes
                        ReleaseLogger.LogError("Network", 2, "Admin", "dwPkgLen:" + len + ", max length:" + MAX_LEN_CLI_PKG_DATA);
                        Break(ref at, head, "oversize frame");
                        break;
                    }
                    int total = (int)len + 4;
                    if (held < total)
                    {
                        if (m_PackCodec != null && len > 0 && m_PackCodec.PassesPlain(flag, (int)len) && !ChildFits(buf.AsSpan(start + 4, 4), len))
                        {
                            // a plain frame whose first child cannot lie in it: the bytes are not a frame, and
                            // waiting for the rest would swallow every reply that follows
                            ReleaseLogger.LogError("Network", 2, "Admin", "The stream cannot be framed (a frame of " + len + " bytes starting with a child that does not fit); the connection is closed");
                            Break(ref at, head, "the stream cannot be framed");
                            break;
                        }
                        if (NetLog.DebugOn) NetLog.Warning("m_RecBufOffset:" + held + ", pkg length:" + len);
                        break;
                    }
                    m_ring.MakeWhole(at, total);
                    SendRecvTimeLogRecord.Instance.AddLog(SendRecvTimeLogRecord.SendRecvType.Recv);
                    int readable = 0;
                    if (m_PackCodec != null && m_PackCodec.PassesPlain(flag, (int)len))
                    {
                        // a plain frame is split where it lies in the ring
                        readable = SplitChildren(buf, start + 4, (int)len, into);
                    }
                    else
                    {
                        // the frame's copy for the decipher is this cutter's own: the pool ignores it on return
                        var frame = m_frameCopy ??= new MemoryStream(MemoryStreamPool.ONE_K_MEMORY);
                        frame.SetLength(0);
                        frame.Write(buf, start + 4, (int)len);
                        frame.Position = 0;
                        var d = m_PackCodec?.DecryptDecompressData(frame, flag);
                        if (d != null)
                        {
                            readable = SplitChildren(d.GetBuffer(), 0, (int)d.Length, into);
                            if (!ReferenceEquals(d, frame)) MemoryStreamPool.RecvThreadMsPool.Delete(d);
                        }
                    }
                    at += total;
                    // one bad frame costs only itself; a long run of them means the stream has lost its framing
                    m_unreadableRun = readable > 0 || len == 0 ? 0 : m_unreadableRun + 1;
                    if (m_unreadableRun >= MaxUnreadableFrames)
                    {
                        ReleaseLogger.LogError("Network", 2, "Admin", "The stream cannot be framed (" + m_unreadableRun + " frames in a row with nothing readable); the connection is closed");
                        m_unreadableRun = 0;
                        Break(ref at, head, "the stream cannot be framed");
                        break;
                    }
                }
            }
            finally
            {
                // the cut bytes go back to the reader with one store
                if (at != m_cutAt)
                {
                    m_cutAt = at;
                    m_ring.Release(at);
                }
            }
            return into.Count - before;
        }

        /// <summary>The stream met a frame it could not read and is no longer cut.</summary>
        public bool IsBroken => Volatile.Read(ref m_broken);

        // the stream can no longer be framed: what is held is dropped and the connection reported lost
        void Break(ref long at, long head, string why)
        {
            at = head;
            m_broken = true;
            ReportLost(why);
        }

        /// <summary>Frames in a row with nothing readable after which the connection is given up.</summary>
        public const int MaxUnreadableFrames = 16;
        int m_unreadableRun;

        /// <summary>Whether a child word (length and head length) can lie in a payload of <paramref name="payload"/> bytes.</summary>
        static bool ChildFits(ReadOnlySpan<byte> word, uint payload)
        {
            uint w = BinaryPrimitives.ReadUInt32BigEndian(word);
            uint childLen = w >> 8, headLen = w & 0xFF;
            return payload >= 4 && headLen > 0 && childLen >= headLen && childLen <= payload - 4;
        }

        /// <summary>Queues the children of one frame; the number that decoded.</summary>
        int SplitChildren(byte[] buf, int offset, int length, Queue<CmdPack> into)
        {
            int readable = 0;
            var pool = MemoryStreamPool.RecvThreadMsPool;
            mMemeryStreamMaxLen = length;
            mSeek = 0;
            mCurPackCount = 0;
            while (mCurPackCount <= MAX_PACK_COUNT && mSeek < length)
            {
                if (length - mSeek < 4)
                {
                    NetLog.Warning("recv PKG error! " + (length - mSeek) + " stray bytes after the last child");
                    return readable;
                }
                mFirst4B = BinaryPrimitives.ReadUInt32BigEndian(buf.AsSpan(offset + mSeek));
                mChildPkgHeadLen = (int)(mFirst4B & 0xFF);
                uint childLen = mFirst4B >> 8;
                if (childLen < (uint)mChildPkgHeadLen || childLen > (uint)(length - mSeek - 4))
                {
                    // a child word that does not fit its frame: the rest of the frame is unreadable
                    NetLog.Warning("recv PKG error! child of " + childLen + " bytes at " + mSeek + " in a payload of " + length);
                    return readable;
                }
                if (mChildPkgHeadLen == 0)
                {
                    // no head is no command: it would decode as command 0
                    NetLog.Warning("recv PKG error! a child with an empty head was dropped (" + childLen + " bytes at " + mSeek + ")");
                    mSeek += (int)childLen + 4;
                    mCurPackCount++;
                    continue;
                }
                mChildPkgBodyLen = (int)childLen - mChildPkgHeadLen;
                var pack = CmdPackPool.GetFrom(m_packs);
                var bodyMs = pool.NewFrom(m_streams);
                bodyMs.Write(buf, offset + mSeek + 4 + mChildPkgHeadLen, mChildPkgBodyLen);
                bool ok;
                try
                {
                    ok = m_PackCodec!.FillCmdPackData(buf.AsSpan(offset + mSeek + 4, mChildPkgHeadLen), bodyMs, pack);
                }
                catch (Exception e)
                {
                    ok = false;
                    NetLog.Warning("recv PKG error! a child that does not decode was dropped: " + e.Message);
                }
                if (ok)
                {
                    if (ProtocolCountTool.isStart && ProtocolCountTool.instance.CS_Collect_ENM_SMT_THREAD_RECV)
                        ProtocolCountTool.instance.PushCStatThreadRecv(pack.cmdID, mChildPkgBodyLen);
                    if (pack.cmdID == (uint)cs.CSCmdType.CS_HEARTBEAT_RES)
                        lock (m_heardLock)
                        {
                            // timed to the read that brought it, not to when the main thread got to it
                            mHeardDelayTime = Stopwatch.GetElapsedTime(mHeardRecordTime, Math.Max(m_readStamp, mHeardRecordTime)).TotalSeconds;
                        }
                    into.Enqueue(pack);
                    readable++;
                }
                else
                {
                    pool.Delete(bodyMs);
                    CmdPackPool.Recycle(pack);
                }
                mSeek += (int)childLen + 4;
                mCurPackCount++;
            }
            if (mSeek < length)
                NetLog.Warning("recv PKG error! children past the " + (MAX_PACK_COUNT + 1) + "th of one frame were dropped (" + (length - mSeek) + " bytes)");
            return readable;
        }
    }
}

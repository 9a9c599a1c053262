using System.Buffers.Binary;
using cs;

namespace Network
{
    /// <summary>
    /// Packs outgoing packets into frames and unpacks received frames. Each channel has two: one packs on the main
    /// thread, the other unpacks on the receiver thread, so neither shares scratch state with the other.
    /// </summary>
    public sealed class PackCodec
    {
        public const uint COMPRESS_SIZE = 1024;
        public const int EncryptMask = 0xF;
        public const int CompressMask = 0xF0;

        /// <summary>Commands whose plain bytes never go into a debug dump: the login request and whatever carries keys.</summary>
        public static readonly HashSet<uint> NoDumpCommands = new() { (uint)CSCmdType.CS_ACCOUNT_LOGIN_REQ };

        /// <summary>Whether a message body holds only numbers at its top level (no text, bytes or nested messages).</summary>
        internal static bool NumbersOnly(ReadOnlySpan<byte> body)
        {
            int i = 0;
            while (i < body.Length)
            {
                if (!Varint(body, ref i, out ulong key)) return false;
                switch (key & 7)
                {
                    case 0:
                        if (!Varint(body, ref i, out _)) return false;
                        break;
                    case 1:
                        i += 8;
                        break;
                    case 5:
                        i += 4;
                        break;
                    default:
                        return false;
                }
            }
            return i == body.Length;
        }

        static bool Varint(ReadOnlySpan<byte> b, ref int i, out ulong v)
        {
            v = 0;
            for (int shift = 0; shift < 64 && i < b.Length; shift += 7)
            {
                byte x = b[i++];
                v |= (ulong)(x & 0x7F) << shift;
                if (x < 0x80) return true;
            }
            return false;
        }

        readonly CSPkgHead m_csPkgHead = new();
        Encryption? m_encryption;
        readonly CompressTool mCompressTool = new();
        bool m_bEncrypt;
        uint m_uCompressSize;

        static readonly DateTime startBaseDateTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);
        uint m_srvTimeStamp;
        uint m_srvSetTime;

        public bool IsEncrypt => m_bEncrypt;
        public bool HasEncryption => m_encryption != null;
        public uint CompressSize => m_uCompressSize;

        public CSPkgHead PackHeader(uint cmdID, uint nSeqId)
        {
            m_csPkgHead.CmdID = cmdID;
            m_csPkgHead.MsgSeqID = nSeqId;
            m_csPkgHead.NotifyMsgSeqID = 0;
            return m_csPkgHead;
        }

        /// <summary>
        /// One complete frame of the pack in a main-pool stream. The body goes back to the main pool unless
        /// <paramref name="needRes"/> keeps it with the caller for resending.
        /// </summary>
        public MemoryStream PackData(CmdPack cmdPack, bool needRes)
        {
            var head = PackHeader(cmdPack.cmdID, cmdPack.seqNO);
            if (cmdPack.NotifyMsgSeqID != 0) head.NotifyMsgSeqID = cmdPack.NotifyMsgSeqID;
            if (m_uCompressSize == 0) m_uCompressSize = COMPRESS_SIZE;
            if (m_encryption != null && m_bEncrypt) return PackCiphered(cmdPack, needRes, head);

            var pool = MemoryStreamPool.MainThreadMsPool;
            // every stream of the pool is of its class: its calls go to it without a look-up
            var frame = pool.NewPooled();
            // the clean-up runs on the way out of a failure only: a finally block is a call on every pack
            try
            {
                // the word (filled in below), the head's length byte and the head, written where they go
                int headBytes = WriteHead(frame, FrameWordBytes, head);
                var body = cmdPack.msBuf;
                if (body != null && body.Length > 0) frame.Write(body.GetBuffer(), 0, (int)body.Length);
                var written = frame.Written;
                BinaryPrimitives.WriteUInt32BigEndian(written, (uint)(written.Length - FrameWordBytes) << 8);
                frame.Rewind();
                if (NetLog.ShouldLog(cmdPack.cmdID)) LogPacked(cmdPack, frame, FrameWordBytes, headBytes);
            }
            catch
            {
                pool.Delete(frame);
                if (!needRes) pool.Delete(cmdPack.msBuf);
                throw;
            }
            if (!needRes) pool.Delete(cmdPack.msBuf);
            return frame;
        }

        // the payload (head and body) is ciphered on its own, then written after the frame's word
        MemoryStream PackCiphered(CmdPack cmdPack, bool needRes, CSPkgHead head)
        {
            var pool = MemoryStreamPool.MainThreadMsPool;
            var frame = pool.NewPooled();
            MemoryStreamPool.PooledStream? p = null;
            MemoryStream? x = null;
            bool packed = false;
            try
            {
                p = pool.NewPooled();
                int headBytes = WriteHead(p, 0, head);
                var body = cmdPack.msBuf;
                if (body != null && body.Length > 0) p.Write(body.GetBuffer(), 0, (int)body.Length);
                x = m_encryption!.EncryptExt(p);
                frame.Write(NoWord);
                frame.Write(x.GetBuffer(), 0, (int)x.Length);
                var written = frame.Written;
                BinaryPrimitives.WriteUInt32BigEndian(written, ((uint)(written.Length - FrameWordBytes) << 8) + 1);
                frame.Rewind();
                if (NetLog.ShouldLog(cmdPack.cmdID)) LogPacked(cmdPack, p, 0, headBytes);
                packed = true;
                return frame;
            }
            finally
            {
                if (!packed) pool.Delete(frame);
                if (!needRes) pool.Delete(cmdPack.msBuf);
                if (x != null && !ReferenceEquals(x, p)) pool.Delete(x);
                pool.Delete(p);
            }
        }

        // the head's length byte and the head at the payload's start; a head longer than its byte can say is
        // refused rather than sent with a wrong length
        static int WriteHead(MemoryStreamPool.PooledStream payload, int payloadStart, CSPkgHead head)
        {
            int headBytes = CSPkgHead.SizeOf(head);
            if (headBytes > byte.MaxValue) throw new InvalidOperationException("A packet head of " + headBytes + " bytes does not fit its length byte.");
            var start = payload.Extend(payloadStart + 1 + headBytes);
            start[payloadStart] = (byte)headBytes;
            var headWriter = new ProtoWriter(start[(payloadStart + 1)..]);
            CSPkgHead.WriteFields(ref headWriter, head);
            return headBytes;
        }

        static void LogPacked(CmdPack cmdPack, MemoryStream payload, int payloadStart, int headBytes)
        {
            if (NoDumpCommands.Contains(cmdPack.cmdID)) return;
            // a body with text or bytes in it may carry a token: only the head and the size are shown
            var plain = payload.GetBuffer().AsSpan(payloadStart, (int)payload.Length - payloadStart);
            var bodySpan = plain[(1 + headBytes)..];
            NetLog.Debug("PackData send:cmdid=" + cmdPack.cmdID + ",seqNo=" + cmdPack.seqNO + ";send bit="
                         + (NumbersOnly(bodySpan) ? BitConverter.ToString(payload.GetBuffer(), payloadStart, plain.Length)
                             : BitConverter.ToString(payload.GetBuffer(), payloadStart, 1 + headBytes) + " (+" + bodySpan.Length + " body bytes not shown: they hold text or bytes)"));
        }

        const int FrameWordBytes = 4;
        // the frame's word, filled in once the payload's length is known
        static ReadOnlySpan<byte> NoWord => [0, 0, 0, 0];

        /// <summary>Decodes the head into the pack and hands it the body stream.</summary>
        public bool FillCmdPackData(MemoryStream pHeadData, MemoryStream pBodyData, CmdPack cmdPack)
        {
            pHeadData.Position = 0;
            m_csPkgHead.Clear();
            CSPkgHead.Deserialize(pHeadData, m_csPkgHead);
            return FillFromHead(pBodyData, cmdPack);
        }

        /// <summary>Decodes a head read where it lies into the pack and hands it the body stream.</summary>
        public bool FillCmdPackData(ReadOnlySpan<byte> head, MemoryStream pBodyData, CmdPack cmdPack)
        {
            m_csPkgHead.Clear();
            CSPkgHead.Deserialize(head, m_csPkgHead);
            return FillFromHead(pBodyData, cmdPack);
        }

        bool FillFromHead(MemoryStream pBodyData, CmdPack cmdPack)
        {
            pBodyData.Position = 0;
            cmdPack.cmdID = m_csPkgHead.CmdID;
            cmdPack.seqNO = m_csPkgHead.MsgSeqID;
            cmdPack.NotifyMsgSeqID = m_csPkgHead.NotifyMsgSeqID;
            cmdPack.msBuf = pBodyData;
            return true;
        }

        /// <summary>
        /// True when <see cref="DecryptDecompressData"/> would hand such a frame back as it is (no cipher, no
        /// compression, and none expected), so the receiver may split it where it lies.
        /// </summary>
        public bool PassesPlain(int type, int length) => type == 0 && !(m_bEncrypt && length > 0);

        /// <summary>
        /// The frame's plain payload, or null when the frame is dropped. Takes ownership of
        /// <paramref name="sourceMS"/>: the caller returns only the result to the receive pool.
        /// </summary>
        public MemoryStream? DecryptDecompressData(MemoryStream sourceMS, int type)
        {
            var pool = MemoryStreamPool.RecvThreadMsPool;
            if (GetCompressType(type) != 0)
            {
                // the compress nibble is carried but nothing can decode such a frame
                NetLog.Warning("Dropped a compressed frame (flag 0x" + type.ToString("X2") + ", " + sourceMS.Length + " bytes)");
                pool.Delete(sourceMS);
                return null;
            }
            int enc = GetEncryptType(type);
            if (enc == 0)
            {
                // with the cipher on, a plain frame is not the server's: taking it would let the cipher be skipped
                if (m_bEncrypt && sourceMS.Length > 0)
                {
                    NetLog.Warning("Dropped a plain frame while the packet cipher is on (" + sourceMS.Length + " bytes)");
                    pool.Delete(sourceMS);
                    return null;
                }
                return sourceMS;
            }
            // a type nothing here deciphers: its bytes read as plain children would be garbage
            if (enc != 1)
            {
                NetLog.Warning("Dropped a frame of unknown encrypt type " + enc + " (" + sourceMS.Length + " bytes)");
                pool.Delete(sourceMS);
                return null;
            }
            if (m_encryption == null)
            {
                ReleaseLogger.LogError("PackCodec", 2, "Admin", "服务器要求加密，但加密对象为空");
                pool.Delete(sourceMS);
                return null;
            }
            long length = sourceMS.Length;
            var d = m_encryption.DecryptExt(sourceMS);
            pool.Delete(sourceMS);
            if (d == null) NetLog.Warning("Dropped a frame that does not decipher with the current or the previous key (" + length + " bytes)");
            return d;
        }

        public void SetSecretKey(byte[]? key)
        {
            if (!m_bEncrypt) return;
            m_encryption ??= new Encryption();
            m_encryption.SetSecretKey(key);
        }

        public void EnabledEncrypt(bool b)
        {
            m_bEncrypt = b;
            if (b && m_encryption == null)
            {
                m_encryption = new Encryption();
                m_encryption.MakesureInitKey();
            }
        }

        public void SetCompressSize(uint size) => m_uCompressSize = size;

        public static int SetEncryptType(int value, int type) => (type & EncryptMask) | (value & ~EncryptMask);

        public static int GetEncryptType(int value) => value & EncryptMask;

        public static int SetCompressType(int value, int type) => ((type & 0xF) << 4) | (value & ~CompressMask);

        public static int GetCompressType(int value) => (value >> 4) & 0xF;

        static uint LocalSeconds() => (uint)(DateTime.Now - startBaseDateTime).TotalSeconds;

        /// <summary>The server time stamp moved on by the local seconds since it was set.</summary>
        public uint srvTimeStamp
        {
            get => unchecked(m_srvTimeStamp + LocalSeconds() - m_srvSetTime);
            set
            {
                m_srvTimeStamp = value;
                m_srvSetTime = LocalSeconds();
            }
        }
    }

    /// <summary>Writes frame words and length-prefixed arrays in network byte order.</summary>
    public sealed class ByteBuffer
    {
        public readonly MemoryStream stream;
        public readonly BinaryWriter writer;
        public readonly BinaryReader? reader;

        public ByteBuffer()
        {
            stream = new MemoryStream(1024);
            writer = new BinaryWriter(stream);
        }

        public ByteBuffer(byte[] data)
        {
            stream = new MemoryStream(data, 0, data.Length, false, true);
            writer = new BinaryWriter(Stream.Null);
            reader = new BinaryReader(stream);
        }

        /// <summary>The frame word (length of <paramref name="ms"/> shifted left 8, plus the flag), then the bytes.</summary>
        public void WriteNetBytesExt(MemoryStream ms, byte flag)
        {
            Span<byte> word = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(word, ((uint)ms.Length << 8) + flag);
            writer.Write(word);
            writer.Write(ms.GetBuffer(), 0, (int)ms.Length);
            writer.Flush();
        }

        public void WriteNetBytes(byte[] bytes)
        {
            Span<byte> word = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, bytes.Length);
            writer.Write(word);
            writer.Write(bytes);
            writer.Flush();
        }

        public byte[] ReadNetBytes()
        {
            if (reader == null) throw new InvalidOperationException("This buffer was made for writing.");
            int len = BinaryPrimitives.ReadInt32BigEndian(reader.ReadBytes(4));
            if (len < 0 || len > stream.Length - stream.Position) throw new EndOfStreamException("Stream ended too early");
            return reader.ReadBytes(len);
        }

        public void Clear()
        {
            stream.Position = 0;
            stream.SetLength(0);
        }
    }

    /// <summary>Carried by the format, but nothing compresses: both directions answer none.</summary>
    public sealed class CompressTool
    {
        public int mCompressionLevel = 1;

        public byte[]? Compress(byte[] source) => null;

        public byte[]? Decompress(byte[] source) => null;
    }

    /// <summary>
    /// An ordered list of requests; it does not own them. Main thread only. Records are also indexed by sequence
    /// number, so that a reply finds its request at once however many are outstanding.
    /// </summary>
    public sealed class PackCacheQueue
    {
        readonly LinkedList<MsgInfo> m_list = new();
        // the first record of each sequence number, and how many more share it (a re-sent request keeps its number)
        readonly Dictionary<uint, LinkedListNode<MsgInfo>> m_first = new();
        readonly Dictionary<uint, int> m_more = new();
        readonly Stack<LinkedListNode<MsgInfo>> m_free = new();

        public int Count => m_list.Count;

        /// <summary>Room for <paramref name="count"/> records: free nodes and index slots made ahead.</summary>
        public void Reserve(int count)
        {
            m_first.EnsureCapacity(count);
            while (m_free.Count + m_list.Count < count) m_free.Push(new LinkedListNode<MsgInfo>(null!));
        }

        LinkedListNode<MsgInfo> NodeOf(MsgInfo info)
        {
            if (m_free.TryPop(out var n))
            {
                n.Value = info;
                return n;
            }
            return new LinkedListNode<MsgInfo>(info);
        }

        void Index(LinkedListNode<MsgInfo> node, bool atFront)
        {
            uint seq = node.Value.m_uSeqId;
            if (m_first.TryGetValue(seq, out _))
            {
                m_more[seq] = m_more.GetValueOrDefault(seq) + 1;
                if (atFront) m_first[seq] = node;
            }
            else
            {
                m_first[seq] = node;
            }
        }

        void Unlink(LinkedListNode<MsgInfo> node)
        {
            uint seq = node.Value.m_uSeqId;
            m_more.TryGetValue(seq, out int more);
            if (m_first.TryGetValue(seq, out var first) && ReferenceEquals(first, node))
            {
                if (more > 0)
                {
                    var next = node.Next;
                    while (next != null && next.Value.m_uSeqId != seq) next = next.Next;
                    m_first[seq] = next!;
                }
                else
                {
                    m_first.Remove(seq);
                }
            }
            if (more > 1) m_more[seq] = more - 1;
            else if (more == 1) m_more.Remove(seq);
            m_list.Remove(node);
            node.Value = null!;
            m_free.Push(node);
        }

        public void Push_Back(MsgInfo info)
        {
            var node = NodeOf(info);
            m_list.AddLast(node);
            Index(node, false);
        }

        public void Push_Front(MsgInfo info)
        {
            var node = NodeOf(info);
            m_list.AddFirst(node);
            Index(node, true);
        }

        public void CopyToFront(PackCacheQueue infos)
        {
            for (var n = infos.m_list.Last; n != null; n = n.Previous) Push_Front(n.Value);
        }

        public void Remove(MsgInfo info)
        {
            if (info == null || !m_first.TryGetValue(info.m_uSeqId, out var node)) return;
            while (node != null && !ReferenceEquals(node.Value, info)) node = node.Next;
            if (node != null) Unlink(node);
        }

        public bool IsEmpty() => m_list.Count == 0;

        public MsgInfo? Pop()
        {
            var first = m_list.First;
            if (first == null) return null;
            var info = first.Value;
            Unlink(first);
            return info;
        }

        public MsgInfo? Peek() => m_list.First?.Value;

        public MsgInfo? Find(uint uSeqID) => m_first.TryGetValue(uSeqID, out var node) ? node.Value : null;

        /// <summary>Finds the first record with the sequence number and takes it out of the list.</summary>
        public MsgInfo? Take(uint uSeqID)
        {
            if (!m_first.TryGetValue(uSeqID, out var node)) return null;
            var info = node.Value;
            Unlink(node);
            return info;
        }

        /// <summary>A copy of the records in order.</summary>
        public List<MsgInfo> GetAll() => new(m_list);

        public LinkedList<MsgInfo>.Enumerator GetEnumerator() => m_list.GetEnumerator();

        internal LinkedListNode<MsgInfo>? LastNode => m_list.Last;

        internal LinkedListNode<MsgInfo>? FirstNode => m_list.First;

        internal bool Holds(LinkedListNode<MsgInfo> node) => node.List == m_list;

        internal void RemoveNode(LinkedListNode<MsgInfo> node)
        {
            if (node.List == m_list) Unlink(node);
        }

        public void ClearAll()
        {
            m_list.Clear();
            m_first.Clear();
            m_more.Clear();
        }
    }
}

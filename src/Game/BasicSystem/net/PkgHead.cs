/*
 * Packs and unpacks a fixed 32-byte packet head, and lends out reusable frame writers. The head
 * keeps one stream per direction across calls, so its owner calls Clear before using a direction
 * again: each stream carries on from the position the last call left. The buffer pool is
 * independent of the head and guards its list with a lock, so threads may share it.
 */
using System.Buffers.Binary;

namespace Network
{
    /// <summary>
    /// The older fixed head of eight 32-bit fields; the packet road uses <see cref="cs.CSPkgHead"/> instead. Both
    /// directions use network byte order, so what it writes it reads back.
    /// </summary>
    public sealed class PkgHead
    {
        public const int HEAD_LENGTH = 32;
        public const int STREAM_LENGTH = 128;

        public uint CmdID;
        public uint MsgSeqID;
        public uint Timestamp;
        public uint IsRetry;
        public uint Reserve;
        public uint EncryptType;
        public uint CompressType;
        public uint NotifyMsgSeqID;

        readonly MemoryStream m_writeStream = new(STREAM_LENGTH);
        readonly MemoryStream m_readStream = new(STREAM_LENGTH);

        public int HeadLength => HEAD_LENGTH;

        public void Clear()
        {
            // SetLength also pulls the position back to 0, so the next write starts at the front.
            m_writeStream.SetLength(0);
            m_readStream.SetLength(0);
        }

        /// <summary>
        /// Returns the internal stream itself, positioned just behind the head, so bytes written
        /// next follow it and a later Clear empties it for the holder too.
        /// </summary>
        public MemoryStream ConvertToMemoryStream()
        {
            Span<byte> b = stackalloc byte[HEAD_LENGTH];
            uint[] f = { CmdID, MsgSeqID, Timestamp, IsRetry, Reserve, EncryptType, CompressType, NotifyMsgSeqID };
            for (int i = 0; i < f.Length; i++) BinaryPrimitives.WriteUInt32BigEndian(b[(i * 4)..], f[i]);
            m_writeStream.Write(b);
            return m_writeStream;
        }

        /// <summary>
        /// After a Clear, fewer than 32 bytes make ReadExactly throw before a field changes; bytes
        /// beyond the head are ignored.
        /// </summary>
        public void ConvertFromByte(byte[] source)
        {
            m_readStream.Write(source, 0, source.Length);
            m_readStream.Position = 0;
            Span<byte> b = stackalloc byte[HEAD_LENGTH];
            m_readStream.ReadExactly(b);
            CmdID = Field(b, 0);
            MsgSeqID = Field(b, 1);
            Timestamp = Field(b, 2);
            IsRetry = Field(b, 3);
            Reserve = Field(b, 4);
            EncryptType = Field(b, 5);
            CompressType = Field(b, 6);
            NotifyMsgSeqID = Field(b, 7);
        }

        /// <summary>
        /// Field 1 covers bytes 4 to 7: 00 00 01 02 there reads as 258.
        /// </summary>
        static uint Field(ReadOnlySpan<byte> b, int i) => BinaryPrimitives.ReadUInt32BigEndian(b[(i * 4)..]);
    }

    /// <summary>Idle frame writers; nothing on the packet road takes from it.</summary>
    public static class ByteBufferPool
    {
        public static readonly int INIT_ITEM_NUM = 20;

        static readonly List<ByteBuffer> s_list = new();

        public static ByteBuffer New()
        {
            lock (s_list)
            {
                if (s_list.Count == 0) return new ByteBuffer();
                var b = s_list[0];
                s_list.RemoveAt(0);
                return b;
            }
        }

        public static void Delete(ByteBuffer info)
        {
            lock (s_list)
            {
                info.Clear();
                // A second return of the same buffer is dropped, or New could hand it to two
                // owners.
                if (!s_list.Contains(info)) s_list.Add(info);
            }
        }

        public static void Clear()
        {
            lock (s_list) s_list.Clear();
        }
    }
}

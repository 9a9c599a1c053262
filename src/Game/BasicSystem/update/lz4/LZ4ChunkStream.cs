/*
 * Encodes and decodes the chunk stream around a resource package, so that callers see one plain
 * run of bytes. LZ4ChunkWriter gathers bytes into a block and emits a chunk when the block is
 * full, and once more on Dispose for the rest. LZ4ChunkReader decodes one chunk at a time into its
 * plain buffer and serves reads from there until it is used up. Both go forward only and share the
 * varint helpers and the block size in LZ4Chunks, which bounds the buffers on both sides.
 */
using K4os.Compression.LZ4;

namespace Framework
{
    /// <summary>A fault in the chunk stream of a resource package (a corrupt or cut package).</summary>
    public sealed class LZ4PackageException : IOException
    {
        /// <summary>
        /// As an IOException it is also caught by handlers of that type; LZ4Helper tells it apart
        /// so that damaged data is not retried.
        /// </summary>
        public LZ4PackageException(string message) : base(message)
        {
        }
    }

    /// <summary>
    /// The package file's outer layer: a sequence of chunks, each a varint flag word, the plain length, the stored
    /// length when compressed, then an LZ4 block or the plain bytes.
    /// </summary>
    public static class LZ4Chunks
    {
        /// <summary>
        /// Largest plain length of one chunk and the size of the working buffers. The reader
        /// refuses longer chunks, so a writer with a larger value would make packages this reader
        /// cannot open.
        /// </summary>
        public const int BlockSize = 1048576;

        /// <summary>
        /// Seven bits per byte, lowest first, with the top bit set while more follow: 300 becomes
        /// AC 02.
        /// </summary>
        internal static void WriteVarint(Stream s, ulong v)
        {
            while (v >= 0x80)
            {
                s.WriteByte((byte)(v | 0x80));
                v >>= 7;
            }
            s.WriteByte((byte)v);
        }

        // -1 at a clean end of the stream, before the first byte
        internal static long ReadVarint(Stream s, bool atChunkStart)
        {
            ulong v = 0;
            for (int shift = 0; ; shift += 7)
            {
                int b = s.ReadByte();
                if (b < 0)
                {
                    // Only a stream that ends where a new chunk would begin is complete; an end
                    // inside a field, or before a length, means the package was cut.
                    if (atChunkStart && shift == 0) return -1;
                    throw new LZ4PackageException("Unexpected end of stream");
                }
                // Nine bytes with shifts 0 to 56 fill 63 bits, the most a non-negative long can
                // hold, so a tenth byte is refused.
                if (shift > 56) throw new LZ4PackageException("Chunk length field too long");
                v |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            return v > long.MaxValue ? throw new LZ4PackageException("Chunk length field too long") : (long)v;
        }
    }

    /// <summary>Writes the chunk stream: 1 MiB blocks, each stored compressed only when that shrinks it.</summary>
    public sealed class LZ4ChunkWriter : Stream
    {
        readonly Stream _out;
        readonly bool _leaveOpen;
        readonly byte[] _block = new byte[LZ4Chunks.BlockSize];
        /// <summary>
        /// Sized for the worst case, since LZ4 output can be larger than its input when the data
        /// does not compress.
        /// </summary>
        readonly byte[] _packed = new byte[LZ4Codec.MaximumOutputSize(LZ4Chunks.BlockSize)];
        int _fill;
        bool _closed;

        public LZ4ChunkWriter(Stream output, bool leaveOpen = false)
        {
            _out = output;
            _leaveOpen = leaveOpen;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        /// <summary>
        /// The block fills up across calls, so chunk borders depend on the total and not on how the
        /// caller splits it: 1.5 MiB in any number of writes gives one full chunk, and the
        /// remaining half on Dispose.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> data)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            while (!data.IsEmpty)
            {
                int n = Math.Min(data.Length, _block.Length - _fill);
                data[..n].CopyTo(_block.AsSpan(_fill));
                _fill += n;
                data = data[n..];
                if (_fill == _block.Length) FlushBlock();
            }
        }

        /// <summary>
        /// Writes the gathered bytes as one chunk and empties the block. For 200 bytes that do not
        /// shrink the stream gets 00, then C8 01, then the 200 bytes.
        /// </summary>
        void FlushBlock()
        {
            // Without this, closing after an exact multiple of the block size, or with nothing
            // written, would add an empty chunk.
            if (_fill == 0) return;
            int packed = LZ4Codec.Encode(_block, 0, _fill, _packed, 0, _packed.Length, LZ4Level.L00_FAST);
            // An equal length counts as not shrunk and an encoder result below 1 as no result;
            // both store the plain bytes.
            bool compressed = packed >= 1 && packed < _fill;
            LZ4Chunks.WriteVarint(_out, compressed ? 1u : 0u);
            LZ4Chunks.WriteVarint(_out, (ulong)_fill);
            if (compressed)
            {
                LZ4Chunks.WriteVarint(_out, (ulong)packed);
                _out.Write(_packed, 0, packed);
            }
            else
            {
                _out.Write(_block, 0, _fill);
            }
            _fill = 0;
        }

        /// <summary>
        /// A part-filled block stays in memory, as writing it would cut the chunk short; only
        /// Dispose sends the tail.
        /// </summary>
        public override void Flush() => _out.Flush();

        protected override void Dispose(bool disposing)
        {
            if (disposing && !_closed)
            {
                // Set first so that a second Dispose writes nothing more.
                _closed = true;
                FlushBlock();
                _out.Flush();
                if (!_leaveOpen) _out.Dispose();
            }
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => !_closed;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// Reads the chunk stream. Every fault (multiple passes, lengths above one block, a stored length above the plain
    /// one, a block that does not decode to its length, a cut chunk) throws <see cref="LZ4PackageException"/>.
    /// </summary>
    public sealed class LZ4ChunkReader : Stream
    {
        readonly Stream _in;
        readonly bool _leaveOpen;
        readonly byte[] _plain;
        readonly byte[] _packed;
        /// <summary>
        /// The bytes of _plain from _pos up to _len are decoded but not yet handed out; when the
        /// two are equal the next chunk is due.
        /// </summary>
        int _pos, _len;
        long _position;

        /// <summary>A reader over <paramref name="input"/>; working buffers of one block each may be handed in to be reused.</summary>
        public LZ4ChunkReader(Stream input, bool leaveOpen = false, byte[]? plain = null, byte[]? packed = null)
        {
            _in = input;
            _leaveOpen = leaveOpen;
            // A buffer shorter than one block is ignored. Arrays handed in are overwritten chunk
            // by chunk, so two readers in use at the same time must not share them.
            _plain = plain is { Length: >= LZ4Chunks.BlockSize } ? plain : new byte[LZ4Chunks.BlockSize];
            _packed = packed is { Length: >= LZ4Chunks.BlockSize } ? packed : new byte[LZ4Chunks.BlockSize];
        }

        /// <summary>Plain bytes handed out so far.</summary>
        public override long Position { get => _position; set => throw new NotSupportedException(); }

        /// <summary>
        /// Loads the next chunk that has content, or returns false at a clean end. Lengths are
        /// checked before the data is read, which keeps both copies inside the one-block buffers.
        /// </summary>
        bool NextChunk()
        {
            while (true)
            {
                long flags = LZ4Chunks.ReadVarint(_in, true);
                if (flags < 0) return false;
                // Bits 2 to 4 must be zero and bit 0 marks compressed data; the other bits are not
                // looked at.
                if (((flags >> 2) & 7) != 0) throw new LZ4PackageException("Chunks with multiple passes are not supported.");
                long original = LZ4Chunks.ReadVarint(_in, false);
                if (original > LZ4Chunks.BlockSize)
                    throw new LZ4PackageException(string.Format("Read_buffer is null or  capacity is not enough num={0}", original));
                bool compressed = (flags & 1) != 0;
                long stored = compressed ? LZ4Chunks.ReadVarint(_in, false) : original;
                if (stored > original) throw new LZ4PackageException(string.Format("Chunk stored length {0} is above its original length {1}", stored, original));
                // An empty chunk has no data to read, as its stored length cannot exceed 0, and
                // returning it would leave Read with nothing to copy.
                if (original == 0) continue;
                if (compressed)
                {
                    ReadExactly(_packed, (int)stored);
                    int n = LZ4Codec.Decode(_packed, 0, (int)stored, _plain, 0, (int)original);
                    if (n != original) throw new LZ4PackageException("Chunk data does not decode to its length");
                }
                else
                {
                    ReadExactly(_plain, (int)original);
                }
                _pos = 0;
                _len = (int)original;
                return true;
            }
        }

        void ReadExactly(byte[] into, int count)
        {
            int got = 0;
            while (got < count)
            {
                // A stream may give fewer bytes than asked before its end, so one call is not
                // enough.
                int n = _in.Read(into, got, count - got);
                if (n <= 0) throw new LZ4PackageException("Chunk data is cut short");
                got += n;
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        /// <summary>
        /// Crosses chunk borders until the span is full, so a short count means the end of the
        /// content; ReadFull relies on that.
        /// </summary>
        public override int Read(Span<byte> into)
        {
            int total = 0;
            while (!into.IsEmpty)
            {
                if (_pos == _len && !NextChunk()) break;
                int n = Math.Min(into.Length, _len - _pos);
                _plain.AsSpan(_pos, n).CopyTo(into);
                _pos += n;
                into = into[n..];
                total += n;
            }
            _position += total;
            return total;
        }

        /// <summary>Reads exactly <paramref name="count"/> bytes; the end of the plain content first is a fault.</summary>
        public void ReadFull(Span<byte> into)
        {
            if (Read(into) != into.Length) throw new LZ4PackageException("LZ4解压异常: the package ends inside an entry");
        }

        /// <summary>Drops <paramref name="count"/> plain bytes; the end of the plain content first is a fault.</summary>
        public void Skip(long count)
        {
            // Skipped chunks are still read and decoded, since the plain offset is only known that
            // way; just the copy is saved. A count of zero or less does nothing.
            while (count > 0)
            {
                if (_pos == _len && !NextChunk()) throw new LZ4PackageException("LZ4解压异常: the package ends inside an entry");
                int n = (int)Math.Min(count, _len - _pos);
                _pos += n;
                _position += n;
                count -= n;
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing && !_leaveOpen) _in.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override void Flush()
        {
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

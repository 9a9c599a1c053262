using System.Buffers.Binary;
using ICSharpCode.SharpZipLib.BZip2;

namespace Framework
{
    /// <summary>
    /// Applies a bsdiff patch (header "BSDIFF40", then bzip2 blocks of control triples, difference bytes and extra
    /// bytes). The new file is streamed: memory stays at the two working buffers whatever the bundle's size. A patch
    /// that does not fit its header or the files throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static class BsPatch
    {
        public const int HeaderSize = 32;
        const int BufferSize = 1048576;
        static byte[]? s_diffBuf, s_oldBuf;

        /// <summary>Allocates the two shared working buffers.</summary>
        public static void Prepare()
        {
            s_diffBuf ??= new byte[BufferSize];
            s_oldBuf ??= new byte[BufferSize];
        }

        public static void Release()
        {
            s_diffBuf = null;
            s_oldBuf = null;
        }

        /// <summary>Writes the new file to <paramref name="output"/> from the seekable old stream and the patch. The bzip2
        /// reader lets some damage through as its own index, range and null errors: those are a corrupt patch too.</summary>
        public static void Apply(Stream old, Func<Stream> openPatch, Stream output)
        {
            try
            {
                ApplyChecked(old, openPatch, output);
            }
            catch (Exception e) when (e is ICSharpCode.SharpZipLib.SharpZipBaseException or EndOfStreamException or IndexOutOfRangeException
                                          or ArgumentOutOfRangeException or OverflowException or NullReferenceException)
            {
                throw new InvalidDataException("Corrupt patch: " + e.Message, e);
            }
        }

        static void ApplyChecked(Stream old, Func<Stream> openPatch, Stream output)
        {
            if (!old.CanSeek) throw new ArgumentException("the old stream must be seekable", nameof(old));
            Prepare();
            var diffBuf = s_diffBuf!;
            var oldBuf = s_oldBuf!;
            long patchLength;
            long ctrlLen, diffLen, newSize;
            using (var head = openPatch())
            {
                Span<byte> h = stackalloc byte[HeaderSize];
                if (head.ReadAtLeast(h, HeaderSize, throwOnEndOfStream: false) < HeaderSize) throw new InvalidDataException("Corrupt patch: short header");
                if (!h[..8].SequenceEqual("BSDIFF40"u8)) throw new InvalidDataException("Corrupt patch: not BSDIFF40");
                ctrlLen = OffT(h[8..]);
                diffLen = OffT(h[16..]);
                newSize = OffT(h[24..]);
                patchLength = head.CanSeek ? head.Length : long.MaxValue;
            }
            // compared by subtraction: two huge lengths must not wrap round to a sum that fits
            if (ctrlLen < 0 || diffLen < 0 || newSize < 0 || ctrlLen > patchLength - HeaderSize || diffLen > patchLength - HeaderSize - ctrlLen)
                throw new InvalidDataException("Corrupt patch: block lengths do not fit the file");
            using var ctrl = Block(openPatch, HeaderSize);
            using var diff = Block(openPatch, HeaderSize + ctrlLen);
            using var extra = Block(openPatch, HeaderSize + ctrlLen + diffLen);
            long oldSize = old.Length, newPos = 0, oldPos = 0;
            Span<byte> triple = stackalloc byte[24];
            while (newPos < newSize)
            {
                ReadFull(ctrl, triple);
                long x = OffT(triple), y = OffT(triple[8..]), z = OffT(triple[16..]);
                if (x < 0 || y < 0 || x > newSize - newPos) throw new InvalidDataException("Corrupt patch: control block out of range");
                for (long left = x; left > 0;)
                {
                    int n = (int)Math.Min(left, BufferSize);
                    ReadFull(diff, diffBuf.AsSpan(0, n));
                    AddOld(old, oldSize, oldPos, diffBuf.AsSpan(0, n), oldBuf);
                    output.Write(diffBuf, 0, n);
                    oldPos += n;
                    left -= n;
                }
                newPos += x;
                if (y > newSize - newPos) throw new InvalidDataException("Corrupt patch: control block out of range");
                for (long left = y; left > 0;)
                {
                    int n = (int)Math.Min(left, BufferSize);
                    ReadFull(extra, diffBuf.AsSpan(0, n));
                    output.Write(diffBuf, 0, n);
                    left -= n;
                }
                newPos += y;
                // a hostile seek must not wrap round: far outside the old file is as good as anywhere out there
                oldPos = (long)Int128.Clamp((Int128)oldPos + z, -(1L << 62), 1L << 62);
            }
            // a bzip2 block's check sums are read at its end: damage in the last bytes a patch uses shows only there
            DrainChecked(ctrl, diffBuf);
            DrainChecked(diff, diffBuf);
            DrainChecked(extra, diffBuf);
            output.Flush();
        }

        // the difference bytes are added to the old bytes where the old file has them
        static void AddOld(Stream old, long oldSize, long oldPos, Span<byte> into, byte[] oldBuf)
        {
            long from = Math.Max(oldPos, 0), to = Math.Min(oldPos + into.Length, oldSize);
            if (from >= to) return;
            int count = (int)(to - from);
            old.Position = from;
            ReadFull(old, oldBuf.AsSpan(0, count));
            var dst = into[(int)(from - oldPos)..];
            for (int i = 0; i < count; i++) dst[i] += oldBuf[i];
        }

        static Stream Block(Func<Stream> openPatch, long offset)
        {
            var s = openPatch();
            try
            {
                if (s.CanSeek) s.Position = offset;
                else
                {
                    var skip = new byte[4096];
                    for (long left = offset; left > 0;)
                    {
                        int n = s.Read(skip, 0, (int)Math.Min(left, skip.Length));
                        if (n <= 0) throw new InvalidDataException("Corrupt patch: cut short");
                        left -= n;
                    }
                }
                return new BZip2InputStream(s);
            }
            catch
            {
                s.Dispose();
                throw;
            }
        }

        static void DrainChecked(Stream s, byte[] buffer)
        {
            try
            {
                while (s.Read(buffer, 0, buffer.Length) > 0) { }
            }
            catch (Exception e) when (e is ICSharpCode.SharpZipLib.SharpZipBaseException or EndOfStreamException or IndexOutOfRangeException)
            {
                throw new InvalidDataException(EndDamaged + ": " + e.Message, e);
            }
        }

        /// <summary>The start of the error for a block whose closing check sums are damaged or cut off.</summary>
        public const string EndDamaged = "Corrupt patch: a block's end is damaged";

        static void ReadFull(Stream s, Span<byte> into)
        {
            if (s.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) < into.Length) throw new InvalidDataException("Corrupt patch: a block is cut short");
        }

        /// <summary>The format's 64-bit sign-and-magnitude little-endian integer.</summary>
        public static long OffT(ReadOnlySpan<byte> b)
        {
            ulong v = BinaryPrimitives.ReadUInt64LittleEndian(b);
            long mag = (long)(v & 0x7FFFFFFFFFFFFFFF);
            return (v & 0x8000000000000000) != 0 ? -mag : mag;
        }

        public static void WriteOffT(Span<byte> b, long v)
        {
            ulong u = v < 0 ? (ulong)(-v) | 0x8000000000000000 : (ulong)v;
            BinaryPrimitives.WriteUInt64LittleEndian(b, u);
        }
    }
}

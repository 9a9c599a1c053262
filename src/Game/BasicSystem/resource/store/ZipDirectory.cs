/*
 * Parses a zip archive's directory once at opening and then serves entry contents as read streams
 * over one shared archive stream. Both Open overloads end in ReadDirectory, which finds the end
 * record, takes zip64 values where present and fills Entries. OpenRead turns an entry into a View
 * of its raw bytes, wrapped in a DeflateStream and an Inflated when the entry is compressed. Reads
 * from the archive go through ReadExactly or ReadAt, which set the position and read under one
 * lock, so streams opened from the same reader can be used side by side. The reader must stay
 * undisposed for as long as those streams are read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Zorv.ResourceSys
{
    /// <summary>
    /// A small reader of a zip archive's central directory (zip64 included): entry names, kinds, methods, sizes
    /// and where a stored entry's bytes start, which the framework's archive reader does not tell. Every size and
    /// offset is checked against the archive's length before it is used; a damaged archive raises
    /// <see cref="InvalidDataException"/> naming what is wrong.
    /// </summary>
    internal sealed class ZipDirectory : IDisposable
    {
        /// <summary>
        /// These are the method numbers as the zip format stores them in the header, so they cannot
        /// be renumbered; OpenRead refuses any other value.
        /// </summary>
        public const ushort Stored = 0;
        public const ushort Deflated = 8;

        /// <summary>
        /// The values come from the central directory, not from the local header in front of the
        /// data. By the time an entry is in Entries, zip64 markers in its sizes and offset have
        /// been replaced by the real 64-bit values.
        /// </summary>
        public sealed class Entry
        {
            public string Name = "";
            public ushort Method;
            public ushort Flags;
            public long CompressedSize;
            public long UncompressedSize;
            public long LocalHeaderOffset;
            /// <summary>
            /// The checksum covers the uncompressed content, which decides where in the stream
            /// chain it is checked.
            /// </summary>
            public uint Crc;

            /// <summary>
            /// A directory is recognised by its name alone, so "res/" is one and "res" is not.
            /// </summary>
            public bool IsDirectory => Name.EndsWith('/');
            /// <summary>
            /// Bit 0 of the flags marks encryption: 0x0809 counts as encrypted, 0x0808 does not.
            /// </summary>
            public bool IsEncrypted => (Flags & 1) != 0;
        }

        /// <summary>
        /// The stream has a single position shared by all open views, so it is touched under _lock
        /// once the reader is built.
        /// </summary>
        readonly Stream _archive;
        readonly object _lock = new();
        /// <summary>
        /// Taken once at construction; the range checks rely on it, so the archive must not shrink
        /// while the reader is in use.
        /// </summary>
        readonly long _length;

        /// <summary>
        /// The entries in central-directory order (an entry's number is its place here). A caller may forget the
        /// ones it will never open; their places stay empty, so the numbers of the others do not move.
        /// </summary>
        public readonly List<Entry?> Entries = new();

        /// <summary>
        /// Overwrites the slot instead of removing it, because removal would shift the later
        /// numbers. Code that walks Entries must therefore expect null.
        /// </summary>
        public void Forget(int number) => Entries[number] = null;

        public string Label { get; }

        /// <summary>
        /// Does no reading itself; the instance is usable after ReadDirectory has run, which Open
        /// sees to.
        /// </summary>
        ZipDirectory(Stream archive, string label)
        {
            _archive = archive;
            _length = archive.Length;
            Label = label;
        }

        public static ZipDirectory Open(string path)
        {
            // A buffer size of 1 turns off FileStream's own buffering, which would gain little
            // when reads jump between entries.
            var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.RandomAccess);
            try
            {
                return Open(fs, path);
            }
            catch
            {
                // The stream overload does not close its stream when the directory turns out to be
                // damaged, so the file handle is released here before the exception goes on.
                fs.Dispose();
                throw;
            }
        }

        /// <summary>Reads the directory of a seekable stream, which the reader owns from then on.</summary>
        public static ZipDirectory Open(Stream archive, string label)
        {
            if (!archive.CanSeek || !archive.CanRead) throw new ArgumentException("a zip archive needs a readable, seekable stream", nameof(archive));
            var zip = new ZipDirectory(archive, label);
            zip.ReadDirectory();
            return zip;
        }

        public void Dispose()
        {
            // Taking the lock lets a read in progress finish first. Streams still open on this
            // reader fail at their next read from the archive.
            lock (_lock) _archive.Dispose();
        }

        /// <summary>Where the entry's bytes start in the archive (after its local header).</summary>
        public long DataOffset(Entry e)
        {
            Span<byte> head = stackalloc byte[30];
            ReadExactly(e.LocalHeaderOffset, head, "local header of " + e.Name);
            if (BinaryPrimitives.ReadUInt32LittleEndian(head) != 0x04034b50) throw Bad($"entry '{e.Name}' has no local header at {e.LocalHeaderOffset}");
            // The name and extra lengths are read from the local header because its extra field
            // may differ in length from the directory's copy. With a header at 100, a 5-byte name
            // and a 12-byte extra field, the data starts at 100 + 30 + 5 + 12 = 147.
            long data = e.LocalHeaderOffset + 30 + BinaryPrimitives.ReadUInt16LittleEndian(head[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(head[28..]);
            // Comparing by subtraction, after data is known to be within the length, keeps a huge
            // declared size from overflowing the sum.
            if (data > _length || e.CompressedSize > _length - data) throw Bad($"entry '{e.Name}' runs past the end of the archive");
            return data;
        }

        /// <summary>A read stream of the entry's content: a view of the stored bytes, or a decompressing stream.</summary>
        public Stream OpenRead(Entry e)
        {
            if (e.IsEncrypted) throw new NotSupportedException($"entry '{e.Name}' is encrypted");
            long data = DataOffset(e);
            switch (e.Method)
            {
                case Stored:
                    // Stored bytes are the content itself, so differing sizes mean a damaged
                    // directory.
                    if (e.CompressedSize != e.UncompressedSize) throw Bad($"stored entry '{e.Name}' has two different sizes");
                    return new View(this, data, e.CompressedSize, e);
                case Deflated:
                    // The view gets no entry to check because it delivers compressed bytes, while
                    // the CRC belongs to the decompressed ones; Inflated does that check.
                    return new Inflated(new DeflateStream(new View(this, data, e.CompressedSize, null), CompressionMode.Decompress), e);
                default:
                    throw new NotSupportedException($"entry '{e.Name}' uses compression method {e.Method}");
            }
        }

        void ReadDirectory()
        {
            // the end record sits in the last 22 + 65535 bytes (its comment is at most 65535 long)
            int tail = (int)Math.Min(_length, 22 + 65535);
            if (tail < 22) throw Bad("too short to be a zip archive");
            var buf = new byte[tail];
            ReadExactly(_length - tail, buf, "end of archive");
            int eocd = -1;
            // Searches backwards so that the signature nearest the end wins. Starting at tail - 22
            // guarantees that a whole fixed-size record fits behind any match.
            for (int i = tail - 22; i >= 0; i--)
            {
                if (BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan(i)) == 0x06054b50)
                {
                    eocd = i;
                    break;
                }
            }
            if (eocd < 0) throw Bad("no end of central directory record");
            var end = buf.AsSpan(eocd);
            long count = BinaryPrimitives.ReadUInt16LittleEndian(end[10..]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(end[12..]);
            long offset = BinaryPrimitives.ReadUInt32LittleEndian(end[16..]);
            // Turns the index in buf into an archive position. For a length of 100000 the tail is
            // 65557, so a match at 65535 lies at 34443 + 65535 = 99978, exactly 22 bytes before
            // the end.
            long eocdPos = _length - tail + eocd;
            // A zip64 locator is 20 bytes long and sits directly before the end record; with less
            // room than that there cannot be one.
            if (eocdPos >= 20)
            {
                Span<byte> loc = stackalloc byte[20];
                ReadExactly(eocdPos - 20, loc, "zip64 locator");
                if (BinaryPrimitives.ReadUInt32LittleEndian(loc) == 0x07064b50)
                {
                    long rec = (long)BinaryPrimitives.ReadUInt64LittleEndian(loc[8..]);
                    // An unsigned value above long.MaxValue turns negative in the cast, hence the
                    // test for below zero.
                    if (rec < 0 || rec > _length - 56) throw Bad("zip64 end record lies outside the archive");
                    Span<byte> z = stackalloc byte[56];
                    ReadExactly(rec, z, "zip64 end record");
                    if (BinaryPrimitives.ReadUInt32LittleEndian(z) != 0x06064b50) throw Bad("zip64 locator points at no zip64 end record");
                    // When the zip64 record exists, its three values replace the 16- and 32-bit
                    // ones altogether.
                    count = Checked(BinaryPrimitives.ReadUInt64LittleEndian(z[32..]), "entry count");
                    size = Checked(BinaryPrimitives.ReadUInt64LittleEndian(z[40..]), "directory size");
                    offset = Checked(BinaryPrimitives.ReadUInt64LittleEndian(z[48..]), "directory offset");
                }
            }
            // The order matters: once offset is known to be within the length, the subtraction
            // cannot go negative and no sum can overflow.
            if (offset > _length || size > _length - offset) throw Bad("central directory lies outside the archive");
            // every header is at least 46 bytes
            if (count > size / 46 + 1) throw Bad($"{count} entries cannot fit in a directory of {size} bytes");
            if (size > int.MaxValue) throw Bad("central directory too large");
            var dir = new byte[size];
            ReadExactly(offset, dir, "central directory");
            int p = 0;
            for (long n = 0; n < count; n++)
            {
                // The room test comes first so that the signature is read from a full 46-byte
                // header. In a directory shorter than 46 bytes the limit is negative and the first
                // entry already fails.
                if (p > dir.Length - 46 || BinaryPrimitives.ReadUInt32LittleEndian(dir.AsSpan(p)) != 0x02014b50) throw Bad($"directory entry {n} is damaged");
                var h = dir.AsSpan(p);
                int nameLen = BinaryPrimitives.ReadUInt16LittleEndian(h[28..]);
                int extraLen = BinaryPrimitives.ReadUInt16LittleEndian(h[30..]);
                int commentLen = BinaryPrimitives.ReadUInt16LittleEndian(h[32..]);
                if (46 + nameLen + extraLen + commentLen > dir.Length - p) throw Bad($"directory entry {n} runs past the directory");
                var e = new Entry
                {
                    Flags = BinaryPrimitives.ReadUInt16LittleEndian(h[8..]),
                    Method = BinaryPrimitives.ReadUInt16LittleEndian(h[10..]),
                    Crc = BinaryPrimitives.ReadUInt32LittleEndian(h[16..]),
                    CompressedSize = BinaryPrimitives.ReadUInt32LittleEndian(h[20..]),
                    UncompressedSize = BinaryPrimitives.ReadUInt32LittleEndian(h[24..]),
                    LocalHeaderOffset = BinaryPrimitives.ReadUInt32LittleEndian(h[42..]),
                };
                // names are UTF-8 in our packages; plain ASCII reads the same either way
                e.Name = Encoding.UTF8.GetString(h.Slice(46, nameLen));
                // Must run before the offset check below, which would otherwise compare the
                // 0xFFFFFFFF marker instead of the real offset.
                ReadZip64Extra(e, h.Slice(46 + nameLen, extraLen));
                if (e.LocalHeaderOffset > _length - 30) throw Bad($"entry '{e.Name}' starts outside the archive");
                Entries.Add(e);
                p += 46 + nameLen + extraLen + commentLen;
            }
        }

        // Sizes and the offset that do not fit 32 bits are 0xFFFFFFFF in the header and follow in the zip64 field, in this order.
        void ReadZip64Extra(Entry e, ReadOnlySpan<byte> extra)
        {
            // The markers are noted before anything is replaced, since they decide which values
            // the zip64 field holds.
            bool u = e.UncompressedSize == 0xFFFFFFFF, c = e.CompressedSize == 0xFFFFFFFF, o = e.LocalHeaderOffset == 0xFFFFFFFF;
            if (!u && !c && !o) return;
            // The extra area is a chain of blocks, each with a 2-byte id, a 2-byte length and that
            // many bytes. A block that claims more than is left ends the search and leads to the
            // exception below.
            while (extra.Length >= 4)
            {
                int id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
                int len = BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]);
                if (len > extra.Length - 4) break;
                var field = extra.Slice(4, len);
                if (id == 0x0001)
                {
                    int q = 0;
                    // Values without a marker are absent from the field and take no room. If just
                    // the offset is marked, it is read from bytes 0 to 7; if all three are, it is
                    // at bytes 16 to 23.
                    if (u) e.UncompressedSize = Next64(e, field, ref q, "size");
                    if (c) e.CompressedSize = Next64(e, field, ref q, "compressed size");
                    if (o) e.LocalHeaderOffset = Next64(e, field, ref q, "offset");
                    return;
                }
                extra = extra[(4 + len)..];
            }
            throw Bad($"entry '{e.Name}' has 32-bit overflow markers but no zip64 field");
        }

        /// <summary>
        /// Reads the next 8-byte value at q and moves q past it, so the calls must follow the order
        /// of the field.
        /// </summary>
        long Next64(Entry e, ReadOnlySpan<byte> field, ref int q, string what)
        {
            if (q + 8 > field.Length) throw Bad($"entry '{e.Name}': zip64 field lacks its {what}");
            var v = Checked(BinaryPrimitives.ReadUInt64LittleEndian(field[q..]), what);
            q += 8;
            return v;
        }

        long Checked(ulong v, string what) => v <= long.MaxValue ? (long)v : throw Bad($"{what} out of range");

        InvalidDataException Bad(string what) => new($"{Label}: {what}");

        void ReadExactly(long at, Span<byte> into, string what)
        {
            // Subtracting the wanted length avoids overflow, and a request longer than the archive
            // makes the limit negative and fails too.
            if (at < 0 || at > _length - into.Length) throw Bad($"{what} lies outside the archive");
            lock (_lock)
            {
                _archive.Position = at;
                _archive.ReadExactly(into);
            }
        }

        /// <summary>
        /// May return fewer bytes than asked, and does no range check of its own; View clips the
        /// request to its entry before calling.
        /// </summary>
        int ReadAt(long at, Span<byte> into)
        {
            lock (_lock)
            {
                _archive.Position = at;
                return _archive.Read(into);
            }
        }

        /// <summary>
        /// Checks content against the entry's CRC as it is read: the read that reaches the end of a damaged entry
        /// raises an <see cref="IOException"/>. Only bytes read in order count; a reader that seeks about is checked
        /// as far as it read in order.
        /// </summary>
        sealed class CrcCheck(Entry entry)
        {
            readonly Engine.Crc32 _crc = new();
            long _upTo;
            bool _done;

            public void Read(long at, ReadOnlySpan<byte> bytes, long length)
            {
                // A read that does not start where the checked part ends is skipped. After bytes 0
                // to 3 of 10, a read at 6 is ignored, while a later one at 4 carries on the check.
                if (_done || at != _upTo) return;
                _crc.Append(bytes);
                _upTo += bytes.Length;
                // The comparison waits until the whole length has been covered, so a reader that
                // stops early gets no verdict.
                if (_upTo < length) return;
                _done = true;
                if (_crc.Value != entry.Crc) throw new IOException($"entry '{entry.Name}' is damaged (its CRC does not match)");
            }
        }

        /// <summary>A seekable view of bytes of the archive; several can be read at once.</summary>
        sealed class View : Stream
        {
            readonly ZipDirectory _zip;
            readonly long _start, _length;
            readonly CrcCheck? _check;
            long _pos;
            bool _closed;

            /// <param name="checkAgainst">The entry whose CRC the bytes must match (a stored entry), or null.</param>
            public View(ZipDirectory zip, long start, long length, Entry? checkAgainst)
            {
                _zip = zip;
                _start = start;
                _length = length;
                if (checkAgainst != null) _check = new CrcCheck(checkAgainst);
            }

            public override bool CanRead => !_closed;
            public override bool CanSeek => !_closed;
            public override bool CanWrite => false;
            public override long Length => _length;

            public override long Position
            {
                get => _pos;
                // Positions past the end are accepted, and Read then returns 0.
                set => _pos = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
            }

            public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

            public override int Read(Span<byte> buffer)
            {
                ObjectDisposedException.ThrowIf(_closed, this);
                long left = _length - _pos;
                if (left <= 0 || buffer.Length == 0) return 0;
                // The cast cannot lose anything, because left is smaller than an int length here.
                if (buffer.Length > left) buffer = buffer[..(int)left];
                int n = _zip.ReadAt(_start + _pos, buffer);
                // Bytes were still due according to the directory, so a zero here means the
                // archive itself ended early and must not pass for a normal end.
                if (n == 0) throw new EndOfStreamException($"{_zip.Label}: archive ended inside an entry");
                _check?.Read(_pos, buffer[..n], _length);
                _pos += n;
                return n;
            }

            public override long Seek(long offset, SeekOrigin origin)
            {
                Position = origin switch
                {
                    SeekOrigin.Begin => offset,
                    SeekOrigin.Current => _pos + offset,
                    _ => _length + offset,
                };
                return _pos;
            }

            public override void Flush() { }
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

            protected override void Dispose(bool disposing)
            {
                // Closes this view alone; the archive stream belongs to the ZipDirectory and
                // serves other views.
                _closed = true;
                base.Dispose(disposing);
            }
        }

        /// <summary>Decompressed content that yields exactly the declared size: more is cut off, less or damaged data is an <see cref="IOException"/>.</summary>
        sealed class Inflated : Stream
        {
            readonly Stream _inner;
            readonly long _length;
            readonly string _name;
            readonly CrcCheck _check;
            long _pos;

            public Inflated(Stream inner, Entry e)
            {
                _inner = inner;
                _length = e.UncompressedSize;
                _name = e.Name;
                _check = new CrcCheck(e);
            }

            public override bool CanRead => true;
            public override bool CanSeek => false;
            public override bool CanWrite => false;
            public override long Length => _length;

            public override long Position
            {
                get => _pos;
                set => throw new NotSupportedException();
            }

            public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

            public override int Read(Span<byte> buffer)
            {
                long left = _length - _pos;
                if (left <= 0 || buffer.Length == 0) return 0;
                // Never asking for more than the declared size is what cuts off surplus output and
                // bounds how much a reader can receive.
                if (buffer.Length > left) buffer = buffer[..(int)left];
                int n;
                try
                {
                    n = _inner.Read(buffer);
                }
                catch (InvalidDataException e)
                {
                    // a damaged entry is a read error like any other
                    throw new IOException($"entry '{_name}' is damaged: {e.Message}", e);
                }
                // Returning 0 would look like a normal end of content, so a short entry raises an
                // exception instead.
                if (n == 0) throw new EndOfStreamException($"entry '{_name}' ends {left} bytes before its declared size");
                _check.Read(_pos, buffer[..n], _length);
                _pos += n;
                return n;
            }

            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void Flush() { }
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

            protected override void Dispose(bool disposing)
            {
                // Disposing the inner DeflateStream also closes the View beneath it, while the
                // archive stays open.
                if (disposing) _inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }
}

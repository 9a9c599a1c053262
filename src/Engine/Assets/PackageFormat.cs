using System.Buffers.Binary;
using System.Text;
using K4os.Compression.LZ4;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// The package container. Little-endian throughout:
/// <code>
/// header (32 bytes): magic "CPAK", u16 version, u16 flags (1 = scene package), u32 entry count,
///                    u32 index length, u32 index CRC, u64 data length, u32 CRC of the 28 bytes before it
/// index:             package name, then per entry: name, type, format (u16/u8/u8-prefixed UTF-8),
///                    u64 offset in the data area, u32 stored size, u32 raw size, u32 flags (1 = LZ4), u32 raw CRC
/// data area:         the entries' stored bytes
/// </code>
/// Everything in the header and index is checked when a package opens, so a damaged index never gets half
/// loaded; an entry's own bytes are checked (size, CRC) when that entry is read.
/// </summary>
public static class PackageFormat
{
    public static ReadOnlySpan<byte> Magic => "CPAK"u8;
    public const ushort Version = 1;
    public const int HeaderSize = 32;
    public const ushort FlagScenePackage = 1;
    public const uint EntryLz4 = 1;

    /// <summary>No entry may claim more than this once unpacked (a forged size must not allocate gigabytes).</summary>
    public const int MaxEntrySize = 512 * 1024 * 1024;
}

/// <summary>A package that cannot be read: the message names the file and what is wrong.</summary>
public sealed class PackageFormatException : Exception
{
    public PackageFormatException(string message) : base(message) { }
}

public readonly record struct PackageEntry(string Name, string Type, string Format, long Offset, int StoredSize, int RawSize, uint Flags, uint Crc)
{
    public bool Compressed => (Flags & PackageFormat.EntryLz4) != 0;
}

/// <summary>Writes packages; the content build and the tests use the same writer.</summary>
public sealed class PackageWriter
{
    readonly List<(string name, string type, string format, byte[] data, bool compress)> _entries = new();
    readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);

    public PackageWriter(string name) => Name = name;

    public string Name { get; }

    /// <summary>A scene package holds only scenes and is opened for its scene paths.</summary>
    public bool IsScenePackage { get; set; }

    public int Count => _entries.Count;

    /// <summary>Adds an entry; names are unique without regard to case, as lookups are.</summary>
    public PackageWriter Add(string name, string type, string format, byte[] data, bool compress = true)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An entry needs a name");
        if (string.IsNullOrEmpty(type)) throw new ArgumentException($"Entry '{name}' needs a type");
        if (!_names.Add(name)) throw new ArgumentException($"Entry '{name}' is already in package '{Name}'");
        if (data.Length > PackageFormat.MaxEntrySize) throw new ArgumentException($"Entry '{name}' is too large");
        _entries.Add((name, type, format ?? "", data, compress));
        return this;
    }

    public PackageWriter AddText(string name, string type, string format, string text, bool compress = true)
        => Add(name, type, format, Encoding.UTF8.GetBytes(text), compress);

    public byte[] ToArray()
    {
        var ms = new MemoryStream();
        Write(ms);
        return ms.ToArray();
    }

    /// <summary>Writes the package to a file through a temporary file, so a failed build leaves no half file.</summary>
    public void WriteFile(string path) => AtomicFile.WriteAllBytes(path, ToArray());

    public void Write(Stream output)
    {
        var data = new MemoryStream();
        var index = new MemoryStream();
        WriteString16(index, Name);
        Span<byte> tail = stackalloc byte[24];
        foreach (var (name, type, format, raw, compress) in _entries)
        {
            byte[] stored = raw;
            uint flags = 0;
            if (compress && raw.Length > 64)
            {
                var buf = new byte[LZ4Codec.MaximumOutputSize(raw.Length)];
                int n = LZ4Codec.Encode(raw, buf, LZ4Level.L09_HC);
                // keep it raw when compression does not pay
                if (n > 0 && n < raw.Length)
                {
                    stored = buf.AsSpan(0, n).ToArray();
                    flags |= PackageFormat.EntryLz4;
                }
            }
            WriteString16(index, name);
            WriteString8(index, type);
            WriteString8(index, format);
            BinaryPrimitives.WriteInt64LittleEndian(tail, data.Length);
            BinaryPrimitives.WriteInt32LittleEndian(tail[8..], stored.Length);
            BinaryPrimitives.WriteInt32LittleEndian(tail[12..], raw.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(tail[16..], flags);
            BinaryPrimitives.WriteUInt32LittleEndian(tail[20..], Crc32.Compute(raw));
            index.Write(tail);
            data.Write(stored);
        }
        var idx = index.ToArray();
        var header = new byte[PackageFormat.HeaderSize];
        PackageFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), PackageFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(6), IsScenePackage ? PackageFormat.FlagScenePackage : (ushort)0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), _entries.Count);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), idx.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), Crc32.Compute(idx));
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(20), data.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(28), Crc32.Compute(header.AsSpan(0, 28)));
        output.Write(header);
        output.Write(idx);
        data.Position = 0;
        data.CopyTo(output);
    }

    static void WriteString16(Stream s, string v)
    {
        var b = Encoding.UTF8.GetBytes(v);
        if (b.Length > ushort.MaxValue) throw new ArgumentException($"Name too long: {v[..40]}...");
        Span<byte> len = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(len, (ushort)b.Length);
        s.Write(len);
        s.Write(b);
    }

    static void WriteString8(Stream s, string v)
    {
        var b = Encoding.UTF8.GetBytes(v);
        if (b.Length > byte.MaxValue) throw new ArgumentException($"Type or format too long: {v}");
        s.WriteByte((byte)b.Length);
        s.Write(b);
    }
}

/// <summary>Where a package's bytes are: a file (at an offset), memory, or a seekable stream.</summary>
internal abstract class PackageSource : IDisposable
{
    public abstract long Length { get; }

    /// <summary>Reads exactly buffer.Length bytes at pos (relative to the package start) or throws.</summary>
    public abstract void ReadExactly(long pos, Span<byte> buffer);

    public virtual void Dispose() { }

    public sealed class FileSource : PackageSource
    {
        readonly SafeFileHandle _handle;
        readonly long _start, _length;

        /// <param name="length">The bytes from the offset that belong to the package; null for the rest of the file.</param>
        public FileSource(string path, long offset, long? length = null)
        {
            _handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long size = RandomAccess.GetLength(_handle);
            if (offset < 0 || offset > size)
            {
                _handle.Dispose();
                throw new PackageFormatException($"offset {offset} is past the end of the file ({size} bytes)");
            }
            if (length is { } n && (n < 0 || n > size - offset))
            {
                _handle.Dispose();
                throw new PackageFormatException($"{n} bytes from offset {offset} run past the end of the file ({size} bytes)");
            }
            _start = offset;
            _length = length ?? size - offset;
        }

        public override long Length => _length;

        public override void ReadExactly(long pos, Span<byte> buffer)
        {
            int done = 0;
            while (done < buffer.Length)
            {
                int n = RandomAccess.Read(_handle, buffer[done..], _start + pos + done);
                if (n <= 0) throw new PackageFormatException("unexpected end of file");
                done += n;
            }
        }

        public override void Dispose() => _handle.Dispose();
    }

    public sealed class MemorySource : PackageSource
    {
        readonly ReadOnlyMemory<byte> _bytes;

        public MemorySource(ReadOnlyMemory<byte> bytes) => _bytes = bytes;

        public override long Length => _bytes.Length;

        public override void ReadExactly(long pos, Span<byte> buffer)
        {
            if (pos < 0 || pos + buffer.Length > _bytes.Length) throw new PackageFormatException("unexpected end of data");
            _bytes.Span.Slice((int)pos, buffer.Length).CopyTo(buffer);
        }
    }

    public sealed class StreamSource : PackageSource
    {
        readonly Stream _stream;
        readonly long _start;

        public StreamSource(Stream stream)
        {
            _stream = stream;
            _start = stream.Position;
        }

        public override long Length => _stream.Length - _start;

        public override void ReadExactly(long pos, Span<byte> buffer)
        {
            lock (_stream)
            {
                _stream.Position = _start + pos;
                try
                {
                    _stream.ReadExactly(buffer);
                }
                catch (EndOfStreamException)
                {
                    throw new PackageFormatException("unexpected end of stream");
                }
            }
        }
    }
}

/// <summary>An opened package: its checked index, and entry reads on demand.</summary>
internal sealed class PackageReader : IDisposable
{
    readonly PackageSource _source;
    readonly long _dataStart;
    public readonly string Label;
    public readonly string Name;
    public readonly bool IsScenePackage;
    public readonly PackageEntry[] Entries;

    PackageReader(PackageSource source, string label, string name, bool scenes, PackageEntry[] entries, long dataStart)
    {
        _source = source;
        Label = label;
        Name = name;
        IsScenePackage = scenes;
        Entries = entries;
        _dataStart = dataStart;
    }

    /// <summary>Opens and checks a package; on any fault the source is closed and the message names <paramref name="label"/>.</summary>
    public static PackageReader Open(PackageSource source, string label, uint crc)
    {
        try
        {
            return OpenChecked(source, label, crc);
        }
        catch (Exception e)
        {
            source.Dispose();
            if (e is PackageFormatException) throw new PackageFormatException($"Package '{label}' is corrupt or truncated: {e.Message}");
            if (e is IOException or UnauthorizedAccessException) throw new PackageFormatException($"Package '{label}' cannot be read: {e.Message}");
            throw;
        }
    }

    static PackageReader OpenChecked(PackageSource source, string label, uint crc)
    {
        if (source.Length < PackageFormat.HeaderSize) throw new PackageFormatException($"{source.Length} bytes is shorter than a package header");
        var header = new byte[PackageFormat.HeaderSize];
        source.ReadExactly(0, header);
        if (!header.AsSpan(0, 4).SequenceEqual(PackageFormat.Magic)) throw new PackageFormatException("not a package (bad magic)");
        if (Crc32.Compute(header.AsSpan(0, 28)) != BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(28))) throw new PackageFormatException("header checksum mismatch");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(4));
        if (version == 0 || version > PackageFormat.Version) throw new PackageFormatException($"unsupported version {version}");
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(6));
        int count = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(8));
        int indexLen = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(12));
        uint indexCrc = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(16));
        long dataLen = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(20));
        long left = source.Length - PackageFormat.HeaderSize;
        if (count < 0 || indexLen < 2 || indexLen > left) throw new PackageFormatException("index runs past the end of the data");
        if (dataLen < 0 || dataLen > left - indexLen) throw new PackageFormatException($"data area of {dataLen} bytes is cut short ({left - indexLen} bytes left)");
        // each entry takes at least 28 bytes of index
        if ((long)count * 28 > indexLen) throw new PackageFormatException($"{count} entries cannot fit an index of {indexLen} bytes");
        var index = new byte[indexLen];
        source.ReadExactly(PackageFormat.HeaderSize, index);
        if (Crc32.Compute(index) != indexCrc) throw new PackageFormatException("index checksum mismatch");
        if (crc != 0)
        {
            // the caller's checksum covers the whole package as written
            uint whole = WholeCrc(source, PackageFormat.HeaderSize + indexLen + dataLen);
            if (whole != crc) throw new PackageFormatException($"CRC mismatch (expected {crc}, found {whole})");
        }
        int p = 0;
        string name = ReadString(index, ref p, 2);
        var entries = new PackageEntry[count];
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < count; i++)
        {
            string en = ReadString(index, ref p, 2);
            string type = ReadString(index, ref p, 1);
            string format = ReadString(index, ref p, 1);
            if (p + 24 > index.Length) throw new PackageFormatException($"index ends inside entry {i}");
            var t = index.AsSpan(p, 24);
            p += 24;
            long off = BinaryPrimitives.ReadInt64LittleEndian(t);
            int stored = BinaryPrimitives.ReadInt32LittleEndian(t[8..]);
            int raw = BinaryPrimitives.ReadInt32LittleEndian(t[12..]);
            uint ef = BinaryPrimitives.ReadUInt32LittleEndian(t[16..]);
            uint ecrc = BinaryPrimitives.ReadUInt32LittleEndian(t[20..]);
            if (en.Length == 0 || type.Length == 0) throw new PackageFormatException($"entry {i} has no name or type");
            if (!seen.Add(en)) throw new PackageFormatException($"entry '{en}' appears twice");
            // "off + stored" would wrap for a forged offset near the top of the range and pass
            if (off < 0 || stored < 0 || raw < 0 || raw > PackageFormat.MaxEntrySize || off > dataLen - stored)
                throw new PackageFormatException($"entry '{en}' lies outside the data area");
            if ((ef & PackageFormat.EntryLz4) == 0 && stored != raw) throw new PackageFormatException($"entry '{en}' has inconsistent sizes");
            // LZ4 cannot expand data more than 255 times: a larger claim is forged and must not be allocated
            if ((ef & PackageFormat.EntryLz4) != 0 && raw > (long)stored * 255 + 64) throw new PackageFormatException($"entry '{en}' claims an impossible unpacked size");
            entries[i] = new PackageEntry(en, type, format, off, stored, raw, ef, ecrc);
        }
        if (p != index.Length) throw new PackageFormatException("index has trailing bytes");
        return new PackageReader(source, label, name, (flags & PackageFormat.FlagScenePackage) != 0, entries, PackageFormat.HeaderSize + indexLen);
    }

    static uint WholeCrc(PackageSource source, long length)
    {
        var crc = new Crc32();
        var buf = new byte[64 * 1024];
        for (long pos = 0; pos < length;)
        {
            int n = (int)Math.Min(buf.Length, length - pos);
            source.ReadExactly(pos, buf.AsSpan(0, n));
            crc.Append(buf.AsSpan(0, n));
            pos += n;
        }
        return crc.Value;
    }

    static string ReadString(byte[] b, ref int p, int prefix)
    {
        if (p + prefix > b.Length) throw new PackageFormatException("index ends inside a name");
        int len = prefix == 2 ? BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(p)) : b[p];
        p += prefix;
        if (p + len > b.Length) throw new PackageFormatException("index ends inside a name");
        var s = Encoding.UTF8.GetString(b, p, len);
        p += len;
        return s;
    }

    /// <summary>Counts entry reads, so tests and benchmarks can see that only asked-for entries are touched.</summary>
    public int ReadCount;

    /// <summary>The raw bytes of one entry, unpacked and checked; <paramref name="progress"/> hears the stored
    /// bytes as they are read (a worker's load reports how far it is).</summary>
    public byte[] Read(in PackageEntry e, Action<long>? progress = null)
    {
        Interlocked.Increment(ref ReadCount);
        var stored = new byte[e.StoredSize];
        try
        {
            if (progress is null) _source.ReadExactly(_dataStart + e.Offset, stored);
            else
            {
                const int chunk = 1 << 20;
                for (long done = 0; done < stored.Length; done += chunk)
                {
                    int n = (int)Math.Min(chunk, stored.Length - done);
                    _source.ReadExactly(_dataStart + e.Offset + done, stored.AsSpan((int)done, n));
                    progress(n);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or PackageFormatException)
        {
            throw new PackageFormatException($"Package '{Label}': entry '{e.Name}' cannot be read: {ex.Message}");
        }
        byte[] raw = stored;
        if (e.Compressed)
        {
            raw = new byte[e.RawSize];
            int n = LZ4Codec.Decode(stored, raw);
            if (n != e.RawSize) throw new PackageFormatException($"Package '{Label}': entry '{e.Name}' is corrupt (bad compressed data)");
        }
        if (Crc32.Compute(raw) != e.Crc) throw new PackageFormatException($"Package '{Label}': entry '{e.Name}' is corrupt (checksum mismatch)");
        return raw;
    }

    public void Dispose() => _source.Dispose();
}

/// <summary>CRC-32 (IEEE), as zip and PNG use it.</summary>
public sealed class Crc32
{
    static readonly uint[] s_table = MakeTable();
    uint _crc = 0xFFFFFFFFu;

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public void Append(ReadOnlySpan<byte> data)
    {
        uint c = _crc;
        foreach (var b in data) c = s_table[(c ^ b) & 0xFF] ^ (c >> 8);
        _crc = c;
    }

    public uint Value => _crc ^ 0xFFFFFFFFu;

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var c = new Crc32();
        c.Append(data);
        return c.Value;
    }
}

using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Game.Tests.BasicSystem.resource.store;

/// <summary>
/// Writes zip archives byte by byte: stored and deflated entries, directories, repeated names, and entries placed
/// at any offset (past 4 GiB with zip64 records), held in a sparse stream that stores only the written bytes.
/// </summary>
public sealed class ZipFixture
{
    sealed record Item(string Name, byte[] Data, bool Deflate, long At);

    readonly List<Item> _items = new();

    public ZipFixture Add(string name, string text, bool deflate = false) => Add(name, Encoding.UTF8.GetBytes(text), deflate);

    public ZipFixture Add(string name, byte[] data, bool deflate = false, long at = -1)
    {
        _items.Add(new Item(name, data, deflate, at));
        return this;
    }

    public ZipFixture Directory(string name) => Add(name, Array.Empty<byte>());

    public byte[] ToBytes()
    {
        var s = Build();
        if (s.Length > int.MaxValue) throw new InvalidOperationException("use Build() for sparse archives");
        var b = new byte[s.Length];
        s.Position = 0;
        s.ReadExactly(b);
        return b;
    }

    public SparseStream Build()
    {
        var sparse = new SparseStream();
        var central = new MemoryStream();
        long pos = 0;
        bool zip64 = false;
        foreach (var it in _items)
        {
            var packed = it.Deflate ? Deflate(it.Data) : it.Data;
            long at = it.At >= 0 ? it.At : pos;
            var name = Encoding.UTF8.GetBytes(it.Name);
            var local = new MemoryStream();
            W32(local, 0x04034b50); W16(local, 20); W16(local, 0x0800); W16(local, (ushort)(it.Deflate ? 8 : 0));
            uint crc = Engine.Crc32.Compute(it.Data);
            W16(local, 0); W16(local, 0x21); W32(local, crc);
            W32(local, (uint)packed.Length); W32(local, (uint)it.Data.Length);
            W16(local, (ushort)name.Length); W16(local, 4);
            local.Write(name);
            W16(local, 0xCAFE); W16(local, 0); // a local extra field the directory does not have
            local.Write(packed);
            sparse.Put(at, local.ToArray());
            pos = at + local.Length;

            bool far = at >= 0xFFFFFFFF;
            zip64 |= far;
            W32(central, 0x02014b50); W16(central, 45); W16(central, 45); W16(central, 0x0800); W16(central, (ushort)(it.Deflate ? 8 : 0));
            W16(central, 0); W16(central, 0x21); W32(central, crc);
            W32(central, (uint)packed.Length); W32(central, (uint)it.Data.Length);
            W16(central, (ushort)name.Length); W16(central, (ushort)(far ? 12 : 0)); W16(central, 0);
            W16(central, 0); W16(central, 0); W32(central, 0);
            W32(central, far ? 0xFFFFFFFF : (uint)at);
            central.Write(name);
            if (far)
            {
                W16(central, 1); W16(central, 8); W64(central, (ulong)at);
            }
        }
        long cdAt = pos;
        var cd = central.ToArray();
        var tail = new MemoryStream();
        tail.Write(cd);
        if (zip64)
        {
            long recAt = cdAt + cd.Length;
            W32(tail, 0x06064b50); W64(tail, 44); W16(tail, 45); W16(tail, 45); W32(tail, 0); W32(tail, 0);
            W64(tail, (ulong)_items.Count); W64(tail, (ulong)_items.Count); W64(tail, (ulong)cd.Length); W64(tail, (ulong)cdAt);
            W32(tail, 0x07064b50); W32(tail, 0); W64(tail, (ulong)recAt); W32(tail, 1);
        }
        W32(tail, 0x06054b50); W16(tail, 0); W16(tail, 0);
        W16(tail, (ushort)(zip64 ? 0xFFFF : _items.Count)); W16(tail, (ushort)(zip64 ? 0xFFFF : _items.Count));
        W32(tail, (uint)cd.Length); W32(tail, zip64 ? 0xFFFFFFFF : (uint)cdAt); W16(tail, 0);
        sparse.Put(cdAt, tail.ToArray());
        return sparse;
    }

    static byte[] Deflate(byte[] data)
    {
        var ms = new MemoryStream();
        using (var d = new DeflateStream(ms, CompressionLevel.Optimal, true)) d.Write(data);
        return ms.ToArray();
    }

    static void W16(Stream s, ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); s.Write(b); }
    static void W32(Stream s, uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); s.Write(b); }
    static void W64(Stream s, ulong v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(b, v); s.Write(b); }
}

/// <summary>A read-only stream of a given length that holds only some pieces; everything else reads as zeros.</summary>
public sealed class SparseStream : Stream
{
    readonly SortedList<long, byte[]> _pieces = new();
    long _length, _pos;

    public void Put(long at, byte[] bytes)
    {
        _pieces[at] = bytes;
        _length = Math.Max(_length, at + bytes.Length);
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => _length;
    public override long Position { get => _pos; set => _pos = value; }

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = (int)Math.Max(0, Math.Min(count, _length - _pos));
        Array.Clear(buffer, offset, n);
        foreach (var (at, bytes) in _pieces)
        {
            long from = Math.Max(at, _pos), to = Math.Min(at + bytes.Length, _pos + n);
            if (from < to) Array.Copy(bytes, from - at, buffer, offset + (from - _pos), to - from);
        }
        _pos += n;
        return n;
    }

    public override long Seek(long offset, SeekOrigin origin) => _pos = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => _pos + offset,
        _ => _length + offset,
    };

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}

using System.Buffers;

namespace cs;

/// <summary>Where a stream encode writes: straight into a plain memory stream's own buffer, else into a pooled
/// buffer written to the stream in one call.</summary>
public ref struct ProtoOutput
{
    private readonly Stream _stream;
    private readonly byte[]? _rented;
    private readonly int _size;
    private readonly long _end;

    /// <summary>Encodings up to this size are written on the stack and handed to the stream in one write: a
    /// memory stream's own write costs less than reaching into its buffer.</summary>
    public const int SmallSize = 256;

    /// <summary>The <c>size</c> bytes to fill.</summary>
    public readonly Span<byte> Span;

    private ProtoOutput(Stream stream, Span<byte> span, byte[]? rented, int size, long end)
    {
        _stream = stream;
        Span = span;
        _rented = rented;
        _size = size;
        _end = end;
    }

    public static ProtoOutput Begin(Stream stream, int size)
    {
        // Only the plain type: a derived stream may do its own work in Write.
        if (stream.GetType() == typeof(MemoryStream) && stream.CanWrite)
        {
            var memory = (MemoryStream)stream;
            long end = memory.Position + size;
            if (end <= int.MaxValue && memory.TryGetBuffer(out _))
            {
                if (memory.Length < end) memory.SetLength(end);
                memory.TryGetBuffer(out ArraySegment<byte> segment);
                var span = segment.Array.AsSpan(segment.Offset + (int)memory.Position, size);
                return new ProtoOutput(stream, span, null, size, end);
            }
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(size);
        return new ProtoOutput(stream, rented.AsSpan(0, size), rented, size, -1);
    }

    /// <summary>Hands the filled bytes to the stream.</summary>
    public readonly void End()
    {
        if (_rented == null)
        {
            _stream.Position = _end;
            return;
        }
        try
        {
            _stream.Write(_rented, 0, _size);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(_rented);
        }
    }
}

/// <summary>What a stream decode reads: a memory stream's own buffer where it shows it, else the rest of the
/// stream copied into a pooled buffer. <see cref="End"/> leaves the stream where the reader stopped.</summary>
public ref struct ProtoInput
{
    private readonly Stream _stream;
    private readonly ReadOnlySpan<byte> _buffer;
    private readonly byte[]? _rented;
    private readonly long _offset;
    private readonly int _start;

    private ProtoInput(Stream stream, ReadOnlySpan<byte> buffer, byte[]? rented, long offset, int start)
    {
        _stream = stream;
        _buffer = buffer;
        _rented = rented;
        _offset = offset;
        _start = start;
    }

    public static ProtoInput Begin(Stream stream)
    {
        ProtoWire.RequireSeekable(stream);
        long position = stream.Position;
        if (stream is MemoryStream memory && memory.TryGetBuffer(out ArraySegment<byte> segment) && position <= int.MaxValue)
            return new ProtoInput(stream, segment.AsSpan(), null, 0, (int)position);
        long left = stream.Length - position;
        if (left <= 0) return new ProtoInput(stream, ReadOnlySpan<byte>.Empty, null, position, 0);
        if (left > int.MaxValue) throw new ProtocolBufferException("Input of " + left + " bytes is too large to decode");
        byte[] rented = ArrayPool<byte>.Shared.Rent((int)left);
        try
        {
            stream.ReadExactly(rented, 0, (int)left);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(rented);
            throw;
        }
        return new ProtoInput(stream, rented.AsSpan(0, (int)left), rented, position, 0);
    }

    public readonly ProtoReader Reader() => new(_buffer, _start);

    public readonly void End(int readerPosition)
    {
        _stream.Position = _offset + readerPosition;
        if (_rented != null) ArrayPool<byte>.Shared.Return(_rented);
    }
}

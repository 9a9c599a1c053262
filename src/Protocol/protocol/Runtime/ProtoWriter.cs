using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace cs;

/// <summary>Writes the wire primitives forward into a span sized by the size pass: what the generated encoders
/// call. The bytes are those of <see cref="ProtoWire"/>'s stream writers.</summary>
public ref struct ProtoWriter
{
    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly Span<byte> _buffer;
    private int _position;

    public ProtoWriter(Span<byte> buffer)
    {
        _buffer = buffer;
        _position = 0;
    }

    public readonly int Position => _position;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteRawByte(byte value) => _buffer[_position++] = value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteRawBytes(byte first, byte second)
    {
        Span<byte> target = _buffer.Slice(_position, 2);
        target[1] = second;
        target[0] = first;
        _position += 2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteUInt32(uint value)
    {
        if (value < 0x80)
        {
            _buffer[_position++] = (byte)value;
            return;
        }
        WriteVarint(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteUInt64(ulong value)
    {
        if (value < 0x80)
        {
            _buffer[_position++] = (byte)value;
            return;
        }
        WriteVarint(value);
    }

    private void WriteVarint(ulong value)
    {
        // straight into the buffer at a local position: a slice of the rest cost more than the bytes, and the
        // field itself, where the writer lives in memory, a store a byte
        Span<byte> buffer = _buffer;
        int at = _position;
        while (value >= 0x80)
        {
            buffer[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[at++] = (byte)value;
        _position = at;
    }

    /// <summary>int32 and enumerations: sign-extended to 64 bits, so a negative value takes ten bytes.</summary>
    public void WriteInt32(int value) => WriteUInt64((ulong)(long)value);

    public void WriteInt64(long value) => WriteUInt64((ulong)value);

    public void WriteSInt32(int value) => WriteUInt32((uint)((value << 1) ^ (value >> 31)));

    public void WriteBool(bool value) => _buffer[_position++] = value ? (byte)1 : (byte)0;

    public void WriteFloat(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.Slice(_position, 4), value);
        _position += 4;
    }

    public void WriteString(string value)
    {
        // At most three bytes per UTF-16 unit: a short text's count fits one byte, so the text is encoded once
        // straight after it and the count written behind.
        if (value.Length <= 42)
        {
            int written = Utf8.GetBytes(value, _buffer.Slice(_position + 1));
            _buffer[_position] = (byte)written;
            _position += 1 + written;
            return;
        }
        int count = Utf8.GetByteCount(value);
        WriteUInt32((uint)count);
        _position += Utf8.GetBytes(value, _buffer.Slice(_position, count));
    }

    public void WriteBytes(byte[] value)
    {
        WriteUInt32((uint)value.Length);
        value.CopyTo(_buffer.Slice(_position));
        _position += value.Length;
    }

    // ---- sizes ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int SizeOfUInt32(uint value) => (BitOperations.Log2(value | 1) * 9 + 73) >> 6;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int SizeOfUInt64(ulong value) => (BitOperations.Log2(value | 1) * 9 + 73) >> 6;

    public static int SizeOfInt32(int value) => value < 0 ? 10 : SizeOfUInt32((uint)value);

    public static int SizeOfSInt32(int value) => SizeOfUInt32((uint)((value << 1) ^ (value >> 31)));

    public static int SizeOfString(string value)
    {
        int count = Utf8.GetByteCount(value);
        return SizeOfUInt32((uint)count) + count;
    }

    public static int SizeOfBytes(byte[] value) => SizeOfUInt32((uint)value.Length) + value.Length;

    /// <summary>A nested message of <paramref name="size"/> bytes with its count in front.</summary>
    public static int SizeOfNested(int size) => SizeOfUInt32((uint)size) + size;
}

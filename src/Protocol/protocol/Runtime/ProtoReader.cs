using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace cs;

/// <summary>Reads the wire primitives from a byte span at an int position: what the generated decoders call.
/// Errors, texts and positions match <see cref="ProtoWire"/>'s stream readers byte for byte, including a skip that
/// stops one byte past the end.</summary>
public ref struct ProtoReader
{
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>A decode may take this many times the bytes it reads on the heap, beside a fixed floor, so a
    /// hostile run of empty records (a key and a zero length each) fails instead of taking 150 times its size.
    /// Records as the encoders write them (every number written) take at most about 22 times their size; records
    /// of lists alone encode to nothing when empty, and only more than about 2,700 of those in one body reach the
    /// limit.</summary>
    public const int AllocationFactor = 32;

    public const int AllocationFloor = 64 * 1024;

    private readonly ReadOnlySpan<byte> _buffer;
    private int _position;
    private readonly long _allowance;
    private long _budget;

    public ProtoReader(ReadOnlySpan<byte> buffer, int position = 0)
    {
        _buffer = buffer;
        _position = position;
        _allowance = AllocationFloor + AllocationFactor * (long)Math.Max(buffer.Length - position, 0);
        _budget = _allowance;
    }

    /// <summary>Takes <paramref name="bytes"/> from the decode's allocation budget before they are allocated.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Charge(int bytes)
    {
        if ((_budget -= bytes) < 0) throw OverBudget();
    }

    private readonly ProtocolBufferException OverBudget() =>
        new($"The input would take more than {_allowance} bytes to decode");

    public readonly int Position => _position;

    public readonly int Length => _buffer.Length;

    /// <summary>The next byte, or -1 at (or past) the end without moving.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadByte()
    {
        int position = _position;
        if ((uint)position >= (uint)_buffer.Length) return -1;
        _position = position + 1;
        return _buffer[position];
    }

    // most varints on the wire are one byte: taken here without the loop
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool TryReadSingleByteVarint(out byte value)
    {
        int position = _position;
        if ((uint)position < (uint)_buffer.Length && (value = _buffer[position]) < 0x80)
        {
            _position = position + 1;
            return true;
        }
        value = 0;
        return false;
    }

    // varints of up to three bytes (ids, lengths, coordinates of a few hundred metres in centimetres) are read
    // here without a call
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadUInt32()
    {
        int position = _position;
        var buffer = _buffer;
        if ((uint)position < (uint)buffer.Length)
        {
            uint b0 = buffer[position];
            if (b0 < 0x80)
            {
                _position = position + 1;
                return b0;
            }
            if ((uint)(position + 2) < (uint)buffer.Length)
            {
                uint b1 = buffer[position + 1];
                if (b1 < 0x80)
                {
                    _position = position + 2;
                    return (b0 & 0x7F) | b1 << 7;
                }
                uint b2 = buffer[position + 2];
                if (b2 < 0x80)
                {
                    _position = position + 3;
                    return (b0 & 0x7F) | (b1 & 0x7F) << 7 | b2 << 14;
                }
            }
        }
        return ReadUInt32Slow();
    }

    private uint ReadUInt32Slow()
    {
        int position = _position;
        // five bytes left: the whole varint can be read without a bounds check per byte
        if ((uint)position <= (uint)_buffer.Length - 5 && _buffer.Length >= 5)
        {
            ref byte p = ref Unsafe.Add(ref MemoryMarshal.GetReference(_buffer), position);
            uint v = p;
            uint r = v & 0x7F;
            v = Unsafe.Add(ref p, 1);
            r |= (v & 0x7F) << 7;
            if (v < 0x80)
            {
                _position = position + 2;
                return r;
            }
            v = Unsafe.Add(ref p, 2);
            r |= (v & 0x7F) << 14;
            if (v < 0x80)
            {
                _position = position + 3;
                return r;
            }
            v = Unsafe.Add(ref p, 3);
            r |= (v & 0x7F) << 21;
            if (v < 0x80)
            {
                _position = position + 4;
                return r;
            }
            v = Unsafe.Add(ref p, 4);
            _position = position + 5;
            // the fifth byte carries the top four bits and may not continue
            if (v >= 16) throw new ProtocolBufferException(ProtoWire.VarInt32TooLarge);
            return r | v << 28;
        }
        uint result = 0;
        for (int shift = 0; shift < 28; shift += 7)
        {
            int b = ReadByte();
            if (b < 0) throw ProtoWire.EndOfInput();
            result |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return result;
        }
        // The fifth byte carries the top four bits and may not continue.
        int last = ReadByte();
        if (last < 0) throw ProtoWire.EndOfInput();
        if (last >= 16) throw new ProtocolBufferException(ProtoWire.VarInt32TooLarge);
        return result | (uint)last << 28;
    }

    /// <summary>Reads the rest of a key whose first byte is already read; the result is the field number shifted
    /// left 3 with the wire type below, in 64 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong ReadKey(int firstByte)
    {
        if (firstByte < 0x80) return (uint)firstByte;
        return ProtoWire.KeyOf(firstByte, ReadUInt32());
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong ReadUInt64() => TryReadSingleByteVarint(out byte b) ? b : ReadUInt64Slow();

    private ulong ReadUInt64Slow()
    {
        int position = _position;
        // ten bytes left: no bounds check per byte
        if ((uint)position <= (uint)_buffer.Length - 10 && _buffer.Length >= 10)
        {
            ref byte p = ref Unsafe.Add(ref MemoryMarshal.GetReference(_buffer), position);
            ulong r = 0;
            for (int i = 0; i < 9; i++)
            {
                ulong v = Unsafe.Add(ref p, i);
                r |= (v & 0x7F) << (7 * i);
                if (v < 0x80)
                {
                    _position = position + i + 1;
                    return r;
                }
            }
            ulong top = Unsafe.Add(ref p, 9);
            _position = position + 10;
            // the tenth byte carries bit 63 alone
            if (top > 1) throw new ProtocolBufferException(ProtoWire.VarInt64TooLarge);
            return r | top << 63;
        }
        ulong result = 0;
        for (int shift = 0; shift < 63; shift += 7)
        {
            int b = ReadByte();
            if (b < 0) throw ProtoWire.EndOfInput();
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return result;
        }
        // The tenth byte carries bit 63 alone.
        int last = ReadByte();
        if (last < 0) throw ProtoWire.EndOfInput();
        if (last > 1) throw new ProtocolBufferException(ProtoWire.VarInt64TooLarge);
        return result | (ulong)last << 63;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadInt32() => (int)ReadUInt64();

    public long ReadInt64() => (long)ReadUInt64();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadSInt32()
    {
        uint u = ReadUInt32();
        return (int)(u >> 1) ^ -(int)(u & 1);
    }

    public bool ReadBool()
    {
        int b = ReadByte();
        if (b < 0) throw ProtoWire.EndOfInput();
        if (b > 1) throw new ProtocolBufferException(ProtoWire.InvalidBoolean);
        return b == 1;
    }

    public float ReadFloat()
    {
        int position = _position;
        if (position > _buffer.Length - 4)
        {
            _position = Math.Max(position, _buffer.Length);
            throw ProtoWire.EndOfInput();
        }
        _position = position + 4;
        return BinaryPrimitives.ReadSingleLittleEndian(_buffer.Slice(position, 4));
    }

    /// <summary>Reads a byte count and checks it against the bytes left, so that a forged count never
    /// allocates.</summary>
    public int ReadByteCount()
    {
        uint count = ReadUInt32();
        long left = (long)_buffer.Length - _position;
        if (count > left)
            throw new ProtocolBufferException($"Length {count} runs past the end of the input ({Math.Max(left, 0)} bytes left)");
        return (int)count;
    }

    public string ReadString()
    {
        int count = ReadByteCount();
        if (count == 0) return string.Empty;
        var bytes = _buffer.Slice(_position, count);
        int kept = ProtoText.Kept(bytes);
        Charge(24 + 2 * kept);
        string text = Utf8.GetString(bytes[..kept]);
        _position += count;
        return text;
    }

    public byte[] ReadBytes()
    {
        int count = ReadByteCount();
        if (count == 0) return [];
        Charge(24 + count);
        byte[] bytes = _buffer.Slice(_position, count).ToArray();
        _position += count;
        return bytes;
    }

    /// <summary>Reads the byte count of a nested message and returns the position where it ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadLimit() => LimitAfter(ReadUInt32());

    /// <summary>The position <paramref name="count"/> bytes on; a count beyond the input is the end of input.</summary>
    public readonly int LimitAfter(long count)
    {
        int position = _position;
        // a negative count puts the limit behind the position
        if (count < 0) throw ProtoWire.PastLimit();
        if (count > (long)_buffer.Length - position) throw ProtoWire.EndOfInput();
        return position + (int)count;
    }

    /// <summary>Checked before each key of a length-limited decode: true when the limit is reached.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool AtLimit(int limit)
    {
        int position = _position;
        if (position == limit) return true;
        if (position > limit) throw ProtoWire.PastLimit();
        return false;
    }

    /// <summary>Skips the value of an unwanted field. Moving the position never fails, also beyond the end of
    /// the input: the next read finds the end.</summary>
    public void SkipField(int wireType)
    {
        switch (wireType)
        {
            case ProtoWire.WireVarint:
                int b;
                do
                {
                    b = ReadByte();
                    if (b < 0) throw ProtoWire.EndOfInput();
                } while (b >= 0x80);
                return;
            case ProtoWire.WireFixed64:
                Advance(8);
                return;
            case ProtoWire.WireLengthDelimited:
                uint count = ReadUInt32();
                Advance(count);
                return;
            case ProtoWire.WireFixed32:
                Advance(4);
                return;
            default:
                throw new ProtocolBufferException("Unknown wire type: " + wireType);
        }
    }

    // Every position past the end reads as the end, so a skip stops one byte past it.
    private void Advance(long count) => _position = (int)Math.Min(_position + count, _buffer.Length + 1L);
}

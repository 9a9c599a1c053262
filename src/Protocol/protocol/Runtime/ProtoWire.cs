using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace cs;

/// <summary>The wire primitives every generated message calls: varints, fixed widths, length-prefixed runs, keys
/// and skipping. Decoders need a seekable stream: every length is checked against the bytes left before
/// anything is allocated.</summary>
public static class ProtoWire
{
    public const string ReadPastMaxLimit = "Read past max limit";
    public const string InvalidFieldZero = "Invalid field id: 0, something went wrong in the stream";
    public const string InvalidBoolean = "Invalid boolean value";
    public const string StreamEndedTooEarly = "Stream ended too early";
    public const string VarInt32TooLarge = "Got larger VarInt than 32bit unsigned";
    public const string VarInt64TooLarge = "Got larger VarInt than 64 bit unsigned";
    // the tail of a missing required field's error: "<field> is required by the message schema."
    public const string RequiredSuffix = " is required by the message schema.";

    public const int WireVarint = 0;
    public const int WireFixed64 = 1;
    public const int WireLengthDelimited = 2;
    public const int WireFixed32 = 5;

    // Texts of strings longer than this go through a pooled buffer instead of the stack.
    private const int StackTextLimit = 256;

    private static readonly UTF8Encoding Utf8 = new(false);

    // ---- failures ----

    public static EndOfStreamException EndOfInput() => new(StreamEndedTooEarly);

    public static ProtocolBufferException Required(string field) => new(field + RequiredSuffix);

    public static ProtocolBufferException NullElement(string field) => new(field + " holds a null element.");

    public static ProtocolBufferException PastLimit() => new(ReadPastMaxLimit);

    public static ProtocolBufferException FieldZero() => new(InvalidFieldZero);

    // ---- reading ----

    public static void RequireSeekable(Stream stream)
    {
        if (!stream.CanSeek)
            throw new ArgumentException("Protocol messages decode from seekable streams only.", nameof(stream));
    }

    public static uint ReadUInt32(Stream stream)
    {
        uint result = 0;
        for (int shift = 0; shift < 28; shift += 7)
        {
            int b = stream.ReadByte();
            if (b < 0) throw EndOfInput();
            result |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return result;
        }
        // The fifth byte carries the top four bits and may not continue.
        int last = stream.ReadByte();
        if (last < 0) throw EndOfInput();
        if (last >= 16) throw new ProtocolBufferException(VarInt32TooLarge);
        return result | (uint)last << 28;
    }

    /// <summary>Reads the rest of a key whose first byte is already read; the result is the field number shifted
    /// left 3 with the wire type below, in 64 bits.</summary>
    public static ulong ReadKey(Stream stream, int firstByte)
    {
        if (firstByte < 0x80) return (uint)firstByte;
        return KeyOf(firstByte, ReadUInt32(stream));
    }

    /// <summary>A key of more than one byte: the field number is the rest shifted left 4 over the first byte's
    /// four number bits, kept to 32 bits, so a number beyond what a field may have never folds onto a small one
    /// (in 32 bits, shifting the whole key left 7 would turn 2^25 + 1 into field 16).</summary>
    public static ulong KeyOf(int firstByte, uint rest)
    {
        uint number = (rest << 4) | (uint)((firstByte >> 3) & 15);
        return ((ulong)number << 3) | (uint)(firstByte & 7);
    }

    public static ulong ReadUInt64(Stream stream)
    {
        ulong result = 0;
        for (int shift = 0; shift < 63; shift += 7)
        {
            int b = stream.ReadByte();
            if (b < 0) throw EndOfInput();
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return result;
        }
        // The tenth byte carries bit 63 alone.
        int last = stream.ReadByte();
        if (last < 0) throw EndOfInput();
        if (last > 1) throw new ProtocolBufferException(VarInt64TooLarge);
        return result | (ulong)last << 63;
    }

    public static int ReadInt32(Stream stream) => (int)ReadUInt64(stream);

    public static long ReadInt64(Stream stream) => (long)ReadUInt64(stream);

    public static int ReadSInt32(Stream stream)
    {
        uint u = ReadUInt32(stream);
        return (int)(u >> 1) ^ -(int)(u & 1);
    }

    public static bool ReadBool(Stream stream)
    {
        int b = stream.ReadByte();
        if (b < 0) throw EndOfInput();
        if (b > 1) throw new ProtocolBufferException(InvalidBoolean);
        return b == 1;
    }

    public static float ReadFloat(Stream stream)
    {
        Span<byte> bytes = stackalloc byte[4];
        // Read may return fewer bytes than asked; only a zero return is the end.
        if (stream.ReadAtLeast(bytes, 4, throwOnEndOfStream: false) < 4) throw EndOfInput();
        return BinaryPrimitives.ReadSingleLittleEndian(bytes);
    }

    /// <summary>Reads a byte count and checks it against the bytes left, so that a forged count never
    /// allocates.</summary>
    public static int ReadByteCount(Stream stream)
    {
        uint count = ReadUInt32(stream);
        long left = stream.Length - stream.Position;
        if (count > left)
            throw new ProtocolBufferException($"Length {count} runs past the end of the input ({Math.Max(left, 0)} bytes left)");
        return (int)count;
    }

    public static string ReadString(Stream stream)
    {
        int count = ReadByteCount(stream);
        if (count == 0) return string.Empty;
        if (stream is MemoryStream memory && memory.TryGetBuffer(out ArraySegment<byte> segment))
        {
            int position = (int)memory.Position;
            var bytes = segment.AsSpan(position, count);
            string text = Utf8.GetString(bytes[..ProtoText.Kept(bytes)]);
            memory.Position = position + count;
            return text;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            stream.ReadExactly(rented, 0, count);
            return Utf8.GetString(rented, 0, ProtoText.Kept(rented.AsSpan(0, count)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static byte[] ReadBytes(Stream stream)
    {
        int count = ReadByteCount(stream);
        if (count == 0) return [];
        byte[] bytes = new byte[count];
        stream.ReadExactly(bytes, 0, count);
        return bytes;
    }

    /// <summary>Reads the byte count of a nested message and returns the position where it ends.</summary>
    public static long ReadLimit(Stream stream)
    {
        uint count = ReadUInt32(stream);
        return LimitAfter(stream, count);
    }

    /// <summary>The position <paramref name="count"/> bytes on; a count beyond the input is the end of input.</summary>
    public static long LimitAfter(Stream stream, long count)
    {
        long position = stream.Position;
        // a negative count puts the limit behind the position
        if (count < 0) throw PastLimit();
        if (count > stream.Length - position) throw EndOfInput();
        return position + count;
    }

    /// <summary>Checked before each key of a length-limited decode: true when the limit is reached.</summary>
    public static bool AtLimit(Stream stream, long limit)
    {
        long position = stream.Position;
        if (position == limit) return true;
        if (position > limit) throw PastLimit();
        return false;
    }

    /// <summary>Skips the value of an unwanted field. Moving the position never fails, also beyond the end of
    /// the input: the next read finds the end.</summary>
    public static void SkipField(Stream stream, int wireType)
    {
        switch (wireType)
        {
            case WireVarint:
                int b;
                do
                {
                    b = stream.ReadByte();
                    if (b < 0) throw EndOfInput();
                } while (b >= 0x80);
                return;
            case WireFixed64:
                Advance(stream, 8);
                return;
            case WireLengthDelimited:
                // The count is read first: "Position += Read()" would add it to the position before the read.
                uint count = ReadUInt32(stream);
                Advance(stream, count);
                return;
            case WireFixed32:
                Advance(stream, 4);
                return;
            default:
                throw new ProtocolBufferException("Unknown wire type: " + wireType);
        }
    }

    /// <summary>Every position past the end reads as the end, so a skip stops one byte past it: a forged count
    /// near 2^32 never pushes the position beyond what the stream can hold.</summary>
    private static void Advance(Stream stream, long count) =>
        stream.Position = Math.Min(stream.Position + count, stream.Length + 1);

    // ---- writing ----

    public static void WriteUInt32(Stream stream, uint value)
    {
        if (value < 0x80)
        {
            stream.WriteByte((byte)value);
            return;
        }
        Span<byte> bytes = stackalloc byte[5];
        int n = 0;
        while (value >= 0x80)
        {
            bytes[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        bytes[n++] = (byte)value;
        stream.Write(bytes[..n]);
    }

    public static void WriteUInt64(Stream stream, ulong value)
    {
        if (value < 0x80)
        {
            stream.WriteByte((byte)value);
            return;
        }
        Span<byte> bytes = stackalloc byte[10];
        int n = 0;
        while (value >= 0x80)
        {
            bytes[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        bytes[n++] = (byte)value;
        stream.Write(bytes[..n]);
    }

    /// <summary>int32 and enumerations: sign-extended to 64 bits, so a negative value takes ten bytes.</summary>
    public static void WriteInt32(Stream stream, int value) => WriteUInt64(stream, (ulong)(long)value);

    public static void WriteInt64(Stream stream, long value) => WriteUInt64(stream, (ulong)value);

    public static void WriteSInt32(Stream stream, int value) => WriteUInt32(stream, (uint)((value << 1) ^ (value >> 31)));

    public static void WriteBool(Stream stream, bool value) => stream.WriteByte(value ? (byte)1 : (byte)0);

    public static void WriteFloat(Stream stream, float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        stream.Write(bytes);
    }

    public static void WriteString(Stream stream, string value)
    {
        int count = Utf8.GetByteCount(value);
        WriteUInt32(stream, (uint)count);
        if (count <= StackTextLimit)
        {
            Span<byte> bytes = stackalloc byte[count];
            Utf8.GetBytes(value, bytes);
            stream.Write(bytes);
            return;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            Utf8.GetBytes(value, 0, value.Length, rented, 0);
            stream.Write(rented, 0, count);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void WriteBytes(Stream stream, byte[] value)
    {
        WriteUInt32(stream, (uint)value.Length);
        stream.Write(value, 0, value.Length);
    }

    /// <summary>Writes a nested encoding held in a scratch stream: its byte count, then its bytes.</summary>
    public static void WriteScratch(Stream stream, MemoryStream scratch)
    {
        int length = (int)scratch.Length;
        WriteUInt32(stream, (uint)length);
        stream.Write(scratch.GetBuffer(), 0, length);
    }
}

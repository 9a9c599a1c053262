using System.Buffers.Binary;
using System.Text;

/// <summary>
/// Cursor reads of little-endian fields in a byte buffer. Each reader first steps past the previous field (the
/// pending width), reads its own field there and leaves its own width pending, so consecutive calls walk the buffer.
/// </summary>
public static class BinHelper
{
    public static short LoadBinShortValue(byte[] data, ref int index, ref int len)
        => BinaryPrimitives.ReadInt16LittleEndian(Field(data, ref index, ref len, 2));

    public static float LoadBinShortToFloatValue(byte[] data, ref int index, ref int len)
        => LoadBinShortValue(data, ref index, ref len) / 100f;

    public static bool LoadBinBoolValue(byte[] data, ref int index, ref int len)
        => LoadBinShortValue(data, ref index, ref len) == 1;

    public static int LoadBinIntValue(byte[] data, ref int index, ref int len)
        => BinaryPrimitives.ReadInt32LittleEndian(Field(data, ref index, ref len, 4));

    public static float LoadBinFloatValue(byte[] data, ref int index, ref int len)
        => BinaryPrimitives.ReadSingleLittleEndian(Field(data, ref index, ref len, 4));

    /// <summary>A name of one length byte (0 to 255) and that many UTF-8 bytes; the name's bytes are left pending.</summary>
    public static string LoadBinName(byte[] data, ref int index, ref int len) => LoadBinName(data, ref index, ref len, byte.MaxValue);

    /// <summary>
    /// The same for a format whose writer keeps names to <paramref name="maxLength"/> bytes: a longer length byte is
    /// damage, not text.
    /// </summary>
    public static string LoadBinName(byte[] data, ref int index, ref int len, int maxLength)
    {
        int n = NameLength(data, ref index, ref len, maxLength);
        return n == 0 ? "" : Encoding.UTF8.GetString(Field(data, ref index, ref len, n));
    }

    /// <summary>Steps over a name without decoding it: its bytes are left pending.</summary>
    public static void LoadNoReturnBinName(byte[] data, ref int index, ref int len) => LoadNoReturnBinName(data, ref index, ref len, byte.MaxValue);

    public static void LoadNoReturnBinName(byte[] data, ref int index, ref int len, int maxLength)
    {
        int n = NameLength(data, ref index, ref len, maxLength);
        Check(data, index, n);
        len = n;
    }

    static int NameLength(byte[] data, ref int index, ref int len, int maxLength)
    {
        int n = Field(data, ref index, ref len, 1)[0];
        if (n > maxLength) throw new InvalidDataException($"Name length {n} at {index} is above {maxLength}");
        index += 1;
        len = 0;
        return n;
    }

    static ReadOnlySpan<byte> Field(byte[] data, ref int index, ref int len, int width)
    {
        ArgumentNullException.ThrowIfNull(data);
        int at = index + len;
        Check(data, at, width);
        index = at;
        len = width;
        return data.AsSpan(at, width);
    }

    static void Check(byte[] data, int at, int width)
    {
        if (at < 0 || width < 0 || at > data.Length - width)
            throw new EndOfStreamException($"Field of {width} bytes at {at} runs past the end of a {data.Length}-byte buffer");
    }
}

using System.Globalization;
using cs;

/// <summary>
/// Script-facing conversions of 64-bit ids. The scripts' 64-bit integer is a plain <see cref="long"/> (Lua 5.4
/// integers are 64 bits wide); it carries the id's bits unchanged, so ids above 2^63 read as negative there.
/// </summary>
public partial class Util
{
    public static MyUint64 Uint64(ulong id) => new() { High = (uint)(id >> 32), Low = (uint)id };

    public static MyUint64 Uint64(long value) => Uint64(unchecked((ulong)value));

    /// <summary>The id written in decimal; empty, negative, non-numeric or too large text throws.</summary>
    public static ulong Uint64(string text) => ulong.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static ulong ULong(MyUint64 value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return (ulong)value.High << 32 | value.Low;
    }

    public static ulong ULong(long value) => unchecked((ulong)value);

    public static string ULongTostring(long value) => unchecked((ulong)value).ToString(CultureInfo.InvariantCulture);

    public static long ToUint64Helper(ulong id) => unchecked((long)id);
}

public static partial class UtilTool
{
    // 0.01 as a single (0x3C23D70A): protocol positions are scaled by multiplying, never by dividing by 100
    const float FromCenti = 0.01f;

    /// <summary>
    /// Writes the position in hundredths. The product is rounded to a single before it is truncated toward zero,
    /// as the server expects (0.53 gives 52).
    /// </summary>
    public static void Vector3ToTriple(Vector3 position, Triple? triple)
    {
        if (triple == null) return;
        Centi.Write(position, triple);
    }

    public static Vector3 TripleToVector3(Triple? triple) =>
        triple == null ? Vector3.Zero : new Vector3(triple.x * FromCenti, triple.y * FromCenti, triple.z * FromCenti);

    /// <summary>A position from exactly three integers in hundredths; the zero vector for any other count.</summary>
    public static Vector3 LstInt2Vector3(IReadOnlyList<int> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count != 3) return Vector3.Zero;
        return new Vector3(list[0] * FromCenti, list[1] * FromCenti, list[2] * FromCenti);
    }
}

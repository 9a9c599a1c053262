/*
 * Pins down two lossy or sign-sensitive conversions: 64-bit ids and network positions. Ids pass
 * between ulong, a High/Low record, the signed long that scripts use, and decimal text, and must
 * keep their bits on each path. Positions pass between float vectors and integer triples in
 * hundredths, where single-precision rounding and truncation decide the exact result. The expected
 * values are therefore written as bit patterns or as cases picked to expose a different rounding.
 */
using cs;
using Xunit;

namespace Game.Tests.BasicSystem.core.util;

public class IdConversionsTests
{
    /// <summary>
    /// Each row is the id, its upper 32 bits and its lower 32 bits. 0x0000000100000002 has
    /// different halves, so a swap would show, and 0x8000000000000000 becomes a negative long on
    /// the script side.
    /// </summary>
    public static TheoryData<ulong, uint, uint> Ids => new()
    {
        { 0UL, 0u, 0u },
        { 0x0000000100000002UL, 1u, 2u },
        { 0x00000000FFFFFFFFUL, 0u, 0xFFFFFFFFu },
        { 0x8000000000000000UL, 0x80000000u, 0u },
        { ulong.MaxValue, 0xFFFFFFFFu, 0xFFFFFFFFu },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void Ids_split_into_halves_and_join_back(ulong id, uint high, uint low)
    {
        var m = Util.Uint64(id);
        Assert.Equal((high, low), (m.High, m.Low));
        Assert.Equal(id, Util.ULong(m));

        // the scripts' 64-bit integer carries the same bits
        long script = Util.ToUint64Helper(id);
        Assert.Equal(id, Util.ULong(script));
        var fromScript = Util.Uint64(script);
        Assert.Equal((high, low), (fromScript.High, fromScript.Low));
        Assert.Equal(id.ToString(), Util.ULongTostring(script));
    }

    [Fact]
    public void Script_minus_one_is_the_largest_id()
    {
        // The bits are reinterpreted, not range-checked: -1 has all 64 bits set, which reads as
        // 2^64 - 1 when unsigned.
        var m = Util.Uint64(-1L);
        Assert.Equal((0xFFFFFFFFu, 0xFFFFFFFFu), (m.High, m.Low));
        Assert.Equal("18446744073709551615", Util.ULongTostring(-1));
        Assert.Equal(-1L, Util.ToUint64Helper(ulong.MaxValue));
    }

    [Fact]
    public void Every_call_makes_a_fresh_record()
    {
        Assert.NotSame(Util.Uint64(5UL), Util.Uint64(5UL));
    }

    [Theory]
    [InlineData("0", 0UL)]
    [InlineData("4294967298", 0x0000000100000002UL)]
    [InlineData("18446744073709551615", ulong.MaxValue)]
    public void Decimal_text_parses_unsigned(string text, ulong id) => Assert.Equal(id, Util.Uint64(text));

    /// <summary>
    /// The exception type tells the causes apart: no number at all, a number outside 0 to 2^64 - 1,
    /// or null.
    /// </summary>
    [Theory]
    [InlineData("", typeof(FormatException))]
    [InlineData("12a", typeof(FormatException))]
    [InlineData("-1", typeof(OverflowException))]
    [InlineData("18446744073709551616", typeof(OverflowException))]
    [InlineData(null, typeof(ArgumentNullException))]
    public void Bad_text_throws_the_parse_error(string? text, Type error) =>
        Assert.Throws(error, () => Util.Uint64(text!));

    /// <summary>
    /// The cast picks the record overload of ULong, since the long overload accepts no null.
    /// </summary>
    [Fact]
    public void An_absent_record_is_a_caller_error() =>
        Assert.Throws<ArgumentNullException>(() => Util.ULong((MyUint64)null!));

    public static TheoryData<float, int> ToCenti => new()
    {
        { 1.239f, 123 },
        { -1.239f, -123 },
        { 0.53f, 52 },      // 0.53 × 100 is 52.999996 in single precision
        { 1.005f, 100 },    // 100.5 truncates
        { -0.004f, 0 },
        { 2.5f, 250 },
        { 0f, 0 },
        { 12345.67f, 1234567 },
        { -0.01f, -1 },
    };

    [Theory]
    [MemberData(nameof(ToCenti))]
    public void Positions_go_out_multiplied_by_100_in_single_precision_and_truncated(float v, int centi)
    {
        // Starting from 99 proves that all three fields are written, even when the result is 0.
        // Passing v and -v shows truncation towards zero on both sides: 1.239 gives 123 and -123,
        // where rounding down would give -124.
        var t = new Triple { x = 99, y = 99, z = 99 };
        UtilTool.Vector3ToTriple(new Vector3(v, -v, 0f), t);
        Assert.Equal((centi, -centi, 0), (t.x, t.y, t.z));
    }

    [Fact]
    public void No_triple_means_nothing_to_fill() =>
        Assert.Null(Record.Exception(() => UtilTool.Vector3ToTriple(Vector3.One, null)));

    /// <summary>
    /// Expected floats are given as raw bits because 0.01 has no exact single form: 10 times it
    /// lands one step below 0.1f, while dividing by 100 would give 0.1f itself.
    /// </summary>
    public static TheoryData<int, uint> FromCenti => new()
    {
        { 10, 0x3DCCCCCCu },    // 0.099999994, not 0.1
        { 5, 0x3D4CCCCCu },     // 0.049999997
        { -50, 0xBF000000u },   // -0.5
        { 0, 0u },
        { 100, 0x3F800000u },   // 1
    };

    [Theory]
    [MemberData(nameof(FromCenti))]
    public void Positions_come_in_multiplied_by_the_single_0_01(int centi, uint bits)
    {
        var v = UtilTool.TripleToVector3(new Triple { x = centi, y = centi, z = centi });
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(v.X));
        // All components must go through the same multiplication. The list form below has its
        // value only in the middle slot, which ties index 1 to Y.
        Assert.Equal(v, new Vector3(v.X));
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(UtilTool.LstInt2Vector3(new List<int> { 0, centi, 0 }).Y));
    }

    [Fact]
    public void A_round_trip_of_0_53_returns_0_52()
    {
        // 0.53 goes out as 52, because the product falls just under 53, and 52 comes back as 0.52;
        // the lost hundredth is expected behaviour.
        var t = new Triple();
        UtilTool.Vector3ToTriple(new Vector3(0.53f, 0f, 0f), t);
        Assert.Equal(0.52f, UtilTool.TripleToVector3(t).X);
    }

    [Fact]
    public void Absent_triple_and_wrong_counts_give_the_zero_vector()
    {
        // A null triple and a list without exactly three items yield zero, but a null list throws.
        Assert.Equal(Vector3.Zero, UtilTool.TripleToVector3(null));
        Assert.Equal(Vector3.Zero, UtilTool.LstInt2Vector3(new[] { 1, 2 }));
        Assert.Equal(Vector3.Zero, UtilTool.LstInt2Vector3(new[] { 1, 2, 3, 4 }));
        Assert.Equal(Vector3.Zero, UtilTool.LstInt2Vector3(Array.Empty<int>()));
        Assert.Throws<ArgumentNullException>(() => UtilTool.LstInt2Vector3(null!));
    }
}

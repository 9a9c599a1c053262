/*
 * Checks the text, hex, Base64, duration, date and encryption helpers against expected values that
 * are mostly written out by hand. There is no fixture: each test builds its own input, often
 * through B, and calls static methods, so the tests need no order. Dates are the exception to
 * fixed literals, since their expected text is built from the machine's own time zone. Many cases
 * sit on an edge on purpose: null, empty, one byte too few, or one character outside the accepted
 * range.
 */
using System.Security.Cryptography;
using System.Text;
using Xunit;

namespace Game.Tests.BasicSystem.core.util;

public class StringUtilityTests
{
    /// <summary>
    /// Lets tests write plain hex literals. In the default unchecked context the cast keeps the low
    /// eight bits, so 0x141 would become 0x41 without an error.
    /// </summary>
    static byte[] B(params int[] v) => v.Select(x => (byte)x).ToArray();

    [Fact]
    public void Zero_terminated_buffers_read_up_to_the_first_zero()
    {
        // The 0x43 behind the zero shows that reading stops there: the length is 2 and the text is
        // "AB".
        var ab = B(0x41, 0x42, 0, 0x43);
        Assert.Equal(2, StringUtility.strlen(ab));
        // Without a zero the whole array counts, so a completely filled buffer is valid input.
        Assert.Equal(3, StringUtility.strlen(B(1, 2, 3)));
        // The cast picks the byte[] overload; a bare null would fit the sbyte[] one equally well
        // and not compile.
        Assert.Equal(0, StringUtility.strlen((byte[]?)null));
        Assert.Equal(2, StringUtility.strlen(new sbyte[] { 0x41, 0x42, 0 }));
        Assert.Equal("AB", StringUtility.UTF8BytesToString(ab));
        Assert.Equal("AB", StringUtility.UTF8BytesToString(new sbyte[] { 0x41, 0x42, 0, 0x43 }));
        // These two bytes are one UTF-8 character. Read as code page 936 they would give a
        // different one, so this shows that UTF-8 is chosen.
        Assert.Equal("é", StringUtility.AutoCJK936_UTF8BytesToString(B(0xC3, 0xA9)));
        Assert.Null(StringUtility.UTF8BytesToString((byte[]?)null));

        // BytesToString has other rules: a zero inside the data stays in the text, a zero in first
        // place gives an empty string, and null gives "" where UTF8BytesToString gives null.
        Assert.Equal("A\0C", StringUtility.BytesToString(B(0x41, 0, 0x43)));
        Assert.Equal("", StringUtility.BytesToString(B(0, 0x41)));
        Assert.Equal("", StringUtility.BytesToString(Array.Empty<byte>()));
        Assert.Equal("", StringUtility.BytesToString(null));
    }

    [Fact]
    public void Text_into_a_buffer_always_ends_in_zero()
    {
        // Two letters do not fit in two bytes, because the last byte is reserved for the zero; "B"
        // is dropped.
        var two = new byte[2];
        StringUtility.StringToUTF8Bytes("AB", two);
        Assert.Equal(B(0x41, 0), two);

        // The 0xEE filler shows which bytes are written: a zero goes right after the text and
        // another into the last byte, while index 3 keeps its old value.
        var wide = Enumerable.Repeat((byte)0xEE, 5).ToArray();
        StringUtility.StringToUTF8Bytes("AB", wide);
        Assert.Equal(B(0x41, 0x42, 0, 0xEE, 0), wide);

        var signed = new sbyte[4];
        StringUtility.StringToUTF8Bytes("é", signed);
        Assert.Equal(new sbyte[] { unchecked((sbyte)0xC3), unchecked((sbyte)0xA9), 0, 0 }, signed);

        // No assertion is needed here: an empty buffer, a null text and a null buffer must simply
        // not throw.
        StringUtility.StringToUTF8Bytes("AB", Array.Empty<byte>());
        StringUtility.StringToUTF8Bytes(null, two);
        StringUtility.StringToUTF8Bytes("AB", (byte[]?)null);

        // The allocating overload adds one zero unless the text already ends in one. Empty and
        // null text give null, not a one-byte array.
        Assert.Equal(B(0x41, 0), StringUtility.StringToUTF8Bytes("A"));
        Assert.Equal(B(0x41, 0), StringUtility.StringToUTF8Bytes("A\0"));
        Assert.Null(StringUtility.StringToUTF8Bytes(""));
        Assert.Null(StringUtility.StringToUTF8Bytes(null));
    }

    /// <summary>
    /// The result is true for equal, not C's signed order. Equality does not carry over: "ABC"
    /// equals "AB" and "AB" equals "ABD", yet "ABC" and "ABD" differ.
    /// </summary>
    [Theory]
    [InlineData("ABC", "AB", true)]          // over the shorter length only
    [InlineData("AB", "AB", true)]
    [InlineData("AB\0", "AB", true)]
    [InlineData("AB\0X", "AB\0Y", false)]   // zeros are no end
    [InlineData("AB", "AC", false)]
    [InlineData("", "\0", true)]
    public void strcmp_compares_over_the_shorter_buffer(string a, string b, bool equal) =>
        Assert.Equal(equal, StringUtility.strcmp(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b)));

    [Fact]
    public void strcmp_and_strcpy_with_absent_buffers()
    {
        // Null equals only null; it is not treated as an empty buffer, which would match B(0).
        Assert.True(StringUtility.strcmp(null, null));
        Assert.False(StringUtility.strcmp(B(0), null));
        Assert.False(StringUtility.strcmp(null, B(0)));

        // The target is shorter than the source, so it has to be replaced through the ref. The
        // zero in the middle is copied too, and NotSame makes sure later writes to src cannot show
        // up in dest.
        byte[]? dest = B(9);
        var src = B(1, 0, 2);
        Assert.True(StringUtility.strcpy(ref dest, src));
        Assert.Equal(src, dest);
        Assert.NotSame(src, dest);
        // A null source reports false and leaves the target as it was.
        Assert.False(StringUtility.strcpy(ref dest, null));
        Assert.Equal(src, dest);
    }

    /// <summary>
    /// Hours wrap at 24: 360061 s is 100 h 1 min 1 s, and 100 - 4 × 24 leaves 04. After rounding to
    /// milliseconds the fraction is cut, so 59.9994 becomes 59.999 and shows 59.
    /// </summary>
    [Theory]
    [InlineData(3725.0f, "01 : 02 : 05", "01:02:05")]
    [InlineData(90000.0f, "01 : 00 : 00", "01:00:00")]     // whole days dropped
    [InlineData(59.9996f, "00 : 01 : 00", "00:01:00")]     // rounded to the millisecond
    [InlineData(59.9994f, "00 : 00 : 59", "00:00:59")]
    [InlineData(0f, "00 : 00 : 00", "00:00:00")]
    [InlineData(360061f, "04 : 01 : 01", "04:01:01")]
    public void Durations_format_as_hours_minutes_seconds(float seconds, string spaced, string close)
    {
        Assert.Equal(spaced, StringUtility.GetFormatTime(seconds));
        Assert.Equal(close, StringUtility.GetCloseFormatTime(seconds));
        Assert.Equal(close.Replace(":", "-"), StringUtility.GetFormatTime(seconds, "-"));
    }

    /// <summary>
    /// Here hours do not wrap, so the same 360061 gives 100. Two digits are the least a part gets,
    /// not the most.
    /// </summary>
    [Theory]
    [InlineData(360061, "100:01:01")]
    [InlineData(5, "00:00:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(0, "00:00:00")]
    public void Time_strings_pad_each_part(int seconds, string expected) => Assert.Equal(expected, StringUtility.GetFormatTimeString(seconds));

    [Fact]
    public void Dates_come_from_whole_seconds_in_local_time()
    {
        // 2020-09-13 12:26:40 UTC; a single-precision count would be 64 seconds off here
        const long seconds = 1600000000;
        // The expected text comes from the same instant in the machine's zone, so the test holds
        // wherever it runs.
        var local = DateTimeOffset.FromUnixTimeSeconds(seconds).ToLocalTime();
        Assert.Equal(local.ToString("yyyy/MM/dd"), StringUtility.GetFormatDate(seconds, "/"));
        Assert.Equal(local.ToString("yyyy.MM.dd") + "   " + local.ToString("HH : mm"), StringUtility.GetFormatDateWithTime(seconds, "."));
        // Only the length is checked, because zones west of Greenwich still have 1969-12-31 at
        // second 0.
        Assert.Equal("1970-01-01".Length, StringUtility.GetFormatDate(0, "-").Length);

        // Days are whole multiples of 86400 s with no zone offset: 1600000000 / 86400 = 18518.5,
        // cut to 18518. The ulong maximum must pass without overflow.
        Assert.Equal("18518", StringUtility.GetFormatDayNum(seconds));
        Assert.Equal("0", StringUtility.GetFormatDayNum(86399));
        Assert.Equal("213503982334601", StringUtility.GetFormatDayNum(ulong.MaxValue));
    }

    [Fact]
    public void Hex_conversions()
    {
        // The second argument counts bytes, not digits. A negative count or one past the end means
        // the whole array.
        Assert.Equal("0F", StringUtility.ByteArrayToHexString(B(0x0F, 0xA0), 1));
        Assert.Equal("0FA0", StringUtility.ByteArrayToHexString(B(0x0F, 0xA0), -1));
        Assert.Equal("0FA0", StringUtility.ByteArrayToHexString(B(0x0F, 0xA0), 5));
        Assert.Equal("", StringUtility.ByteArrayToHexString(B(0x0F), 0));
        Assert.Equal(B(0x0A, 0xFF), StringUtility.HexStringToByteArray("0aFf"));
        Assert.Empty(StringUtility.HexStringToByteArray(""));
        // the digit table's gap between "9" and "A" reads as 0
        Assert.Equal(B(0x00, 0x01), StringUtility.HexStringToByteArray("0:@1"));
        // The bad inputs cover an odd length, letters beyond F, a space, and the characters just
        // below "0" and just above "F".
        foreach (var bad in new[] { "0", "zz", "0a 1b", "/0", "G0" })
            Assert.Throws<FormatException>(() => StringUtility.HexStringToByteArray(bad));
        Assert.Throws<ArgumentNullException>(() => StringUtility.HexStringToByteArray(null!));
        Assert.Throws<ArgumentNullException>(() => StringUtility.ByteArrayToHexString(null!, 1));
    }

    /// <summary>
    /// The ones at the top of a lead byte give the sequence length: 0xE4 is 11100100, so two
    /// continuation bytes must follow, and 0xFF asks for seven.
    /// </summary>
    public static TheoryData<byte[], bool> Utf8Cases => new()
    {
        { Encoding.ASCII.GetBytes("abc"), false },       // pure ASCII is not taken for UTF-8
        { B(0xC3, 0xA9), true },
        { B(0x61, 0xE4, 0xB8, 0xAD, 0x62), true },
        { B(0xF0, 0x9F, 0x98, 0x80), true },
        { B(0xC3), false },                              // cut short
        { B(0x80), false },                              // lone continuation
        { B(0xC3, 0x41), false },
        // a shape check only: overlong forms and lead bytes of up to eight ones pass
        { B(0xC0, 0xAF), true },
        { B(0xE0, 0x80, 0xAF), true },
        { B(0xF8, 0x88, 0x80, 0x80, 0x80), true },
        { B(0xFF, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80), true },
        { B(0xFF, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80), false },  // one continuation short
        { B(0xE4, 0xB8, 0xAD, 0x80), false },            // a stray continuation after a whole character
        { Array.Empty<byte>(), false },
    };

    /// <summary>
    /// False does not mean invalid UTF-8, since plain ASCII and empty input also give false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Utf8Cases))]
    public void IsUTF8_wants_well_formed_non_ascii_text(byte[] bytes, bool expected) => Assert.Equal(expected, StringUtility.IsUTF8(bytes));

    [Fact]
    public void Decimal_texts_are_made_once_per_value()
    {
        var first = StringExHelper.ToStringNoGC(-42);
        Assert.Equal("-42", first);
        // Same compares references, so the second call must return the cached string and not an
        // equal new one.
        Assert.Same(first, StringExHelper.ToStringNoGC(-42));
        Assert.Equal("2147483647", StringExHelper.ToStringNoGC(int.MaxValue));
    }

    /// <summary>
    /// Text up to the comma is dropped and the rest is checked strictly: length a multiple of four,
    /// padding only at the end, no white space. An empty payload after a comma is valid, an empty
    /// text is not.
    /// </summary>
    [Theory]
    [InlineData("data:image/png;base64,QUJD", true, "ABC")]
    [InlineData("QUJD", true, "ABC")]
    [InlineData("QUI=", true, "AB")]
    [InlineData("QUJ", false, null)]
    [InlineData("QU J", false, null)]
    [InlineData("QU=D", false, null)]
    [InlineData("QUJD\n", false, null)]
    [InlineData("", false, null)]
    [InlineData(null, false, null)]
    [InlineData("a,", true, "")]
    public void Base64_checks_the_data_url_payload(string? text, bool valid, string? decoded)
    {
        Assert.Equal(valid, StringBase64Tool.IsBase64(text, out var bytes));
        Assert.Equal(decoded, bytes == null ? null : Encoding.ASCII.GetString(bytes));
        Assert.Equal(valid, StringBase64Tool.IsBase64(text));
    }

    /// <summary>
    /// The suffix is returned as written, so "jpeg" stays "jpeg". It needs the image type, the
    /// base64 mark and the comma; otherwise the result is "", also for null.
    /// </summary>
    [Theory]
    [InlineData("data:image/png;base64,QUJD", "png")]
    [InlineData("data:image/jpeg;base64,QUJD", "jpeg")]
    [InlineData("data:image/png,QUJD", "")]
    [InlineData("data:image/png;base64", "")]
    [InlineData("data:text/png;base64,QUJD", "")]
    [InlineData(null, "")]
    public void Data_url_suffix(string? text, string suffix) => Assert.Equal(suffix, StringBase64Tool.GetSuffixFromBase64Str(text));

    /// <summary>
    /// 64 digits plus "=".
    /// </summary>
    [Fact]
    public void Base64_alphabet_ends_with_padding() => Assert.Equal(65, StringBase64Tool.base64CodeArray.Length);

    [Fact]
    public void DES_known_answer_and_round_trip()
    {
        // computed independently: UTF-16 text, CBC, PKCS #7, key and vector the UTF-16 bytes of "k3y!"
        const string cipher = "VE+yOR3RajIR8Vr9jw0HXrC1n0tnHL9/";
        // The text is 8 UTF-16 units, so 16 bytes; padding adds a full block of 8, and 24 bytes
        // make 32 Base64 characters.
        Assert.Equal(cipher, StrEncryptTool.DesEncrypt("Hello 世界", "k3y!"));
        Assert.Equal("Hello 世界", StrEncryptTool.DesDecrypt(cipher, "k3y!"));
        Assert.Equal("", StrEncryptTool.DesDecrypt(StrEncryptTool.DesEncrypt("", "abcd"), "abcd"));
    }

    [Fact]
    public void DES_fails_for_bad_keys_and_bad_text()
    {
        // A DES key is 8 bytes, which is exactly four UTF-16 characters; three or five give 6 or
        // 10 bytes.
        Assert.ThrowsAny<Exception>(() => StrEncryptTool.DesEncrypt("x", "abc"));
        Assert.ThrowsAny<Exception>(() => StrEncryptTool.DesEncrypt("x", "abcde"));
        Assert.Throws<FormatException>(() => StrEncryptTool.DesDecrypt("not base64!", "k3y!"));
        var cipher = StrEncryptTool.DesEncrypt("Hello 世界", "k3y!");
        // The wrong key shows only through malformed padding after decryption. Another key or text
        // could happen to end in valid padding and not throw, so keep this pair.
        Assert.Throws<CryptographicException>(() => StrEncryptTool.DesDecrypt(cipher, "k3y?"));
    }

    [Fact]
    public void Byte_xor_is_its_own_inverse()
    {
        // The array is changed in place and only the low byte of the key counts: 0x3C5 works as
        // 0xC5, so 0x5A becomes 0x9F, and 0xC5 alone restores the data.
        var data = new byte[] { 0x00, 0x5A, 0xFF };
        BytesEncryptTool.XorEncrypt(data, 0x3C5);
        Assert.Equal(new byte[] { 0xC5, 0x9F, 0x3A }, data);
        BytesEncryptTool.XorDecrypt(data, 0xC5);
        Assert.Equal(new byte[] { 0x00, 0x5A, 0xFF }, data);
    }
}

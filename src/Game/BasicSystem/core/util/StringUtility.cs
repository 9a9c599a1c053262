using System.Globalization;
using System.Security.Cryptography;
using System.Text;

/// <summary>Zero-terminated byte buffers, time and date texts and hex conversion.</summary>
public static class StringUtility
{
    public static int strlen(byte[]? buffer)
    {
        if (buffer == null) return 0;
        int at = Array.IndexOf(buffer, (byte)0);
        return at < 0 ? buffer.Length : at;
    }

    public static int strlen(sbyte[]? buffer) => buffer == null ? 0 : strlen(AsBytes(buffer));

    /// <summary>UTF-8 text of the bytes before the first zero.</summary>
    public static string? UTF8BytesToString(byte[]? buffer) =>
        buffer == null ? null : Encoding.UTF8.GetString(buffer, 0, strlen(buffer));

    public static string? UTF8BytesToString(sbyte[]? buffer) => buffer == null ? null : UTF8BytesToString(AsBytes(buffer));

    public static string? AutoCJK936_UTF8BytesToString(byte[]? buffer) => UTF8BytesToString(buffer);

    public static string? AutoCJK936_UTF8BytesToString(sbyte[]? buffer) => UTF8BytesToString(buffer);

    /// <summary>The whole array as UTF-8, zeros included; "" when it is absent, empty or starts with a zero.</summary>
    public static string BytesToString(byte[]? buffer) =>
        buffer == null || buffer.Length == 0 || buffer[0] == 0 ? "" : Encoding.UTF8.GetString(buffer);

    /// <summary>
    /// True for bytes whose lead bytes are each followed by as many continuation bytes as they announce, holding
    /// at least one non-ASCII byte: pure ASCII, empty input, stray continuation bytes and cut sequences are refused.
    /// A quick shape check, not a validator: lead bytes of up to eight leading ones pass.
    /// </summary>
    public static bool IsUTF8(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return false;
        int pending = 0;
        bool allAscii = true;
        for (int i = 0; i < bytes.Length; i++)
        {
            byte b = bytes[i];
            if (pending > 0)
            {
                if ((b & 0xC0) != 0x80) return false;
                pending--;
                continue;
            }
            if (b < 0x80) continue;
            allAscii = false;
            int lead = BitOperations.LeadingZeroCount((uint)(byte)~b) - 24;
            if (lead == 1) return false;
            pending = lead - 1;
        }
        return pending == 0 && !allAscii;
    }

    /// <summary>
    /// Copies the text's UTF-8 bytes and a terminating zero into the buffer, as many as fit; the buffer's last
    /// byte is always 0, cutting text that does not fit.
    /// </summary>
    public static void StringToUTF8Bytes(string? text, byte[]? buffer)
    {
        if (text == null || buffer == null || buffer.Length == 0) return;
        var bytes = StringToUTF8Bytes(text) ?? new byte[] { 0 };
        Array.Copy(bytes, buffer, Math.Min(bytes.Length, buffer.Length));
        buffer[^1] = 0;
    }

    public static void StringToUTF8Bytes(string? text, sbyte[]? buffer)
    {
        if (buffer == null) return;
        StringToUTF8Bytes(text, AsBytes(buffer));
    }

    /// <summary>The text's UTF-8 bytes ending in one zero; null for absent or empty text.</summary>
    public static byte[]? StringToUTF8Bytes(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (!text.EndsWith('\0')) text += "\0";
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>
    /// Whether the two buffers agree over the shorter one's length, zeros included ("ABC" and "AB" do); two absent
    /// buffers agree, one absent does not.
    /// </summary>
    public static bool strcmp(byte[]? a, byte[]? b)
    {
        if (a == null || b == null) return a == null && b == null;
        int n = Math.Min(a.Length, b.Length);
        return a.AsSpan(0, n).SequenceEqual(b.AsSpan(0, n));
    }

    /// <summary>dest becomes a copy of the whole source; false for an absent source.</summary>
    public static bool strcpy(ref byte[]? dest, byte[]? src)
    {
        if (src == null) return false;
        dest = (byte[])src.Clone();
        return true;
    }

    public static string GetFormatTime(float seconds) => GetFormatTime(seconds, " : ");

    /// <summary>"hh", "mm", "ss" joined with the separator; whole days are dropped from the hours.</summary>
    public static string GetFormatTime(float seconds, string sep)
    {
        var (h, m, s) = Split(seconds);
        return Two(h % 24) + sep + Two(m) + sep + Two(s);
    }

    public static string GetCloseFormatTime(float seconds) => GetFormatTime(seconds, ":");

    // the seconds rounded to the millisecond, halves away from zero
    static (long h, long m, long s) Split(float seconds)
    {
        double ms = Math.Round((double)seconds * 1000.0, MidpointRounding.AwayFromZero);
        long total = (long)(ms / 1000.0);
        return (total / 3600, total / 60 % 60, total % 60);
    }

    static string Two(long v) => v.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>"yyyy" sep "MM" sep "dd" of the local date of a Unix time in seconds.</summary>
    public static string GetFormatDate(long seconds, string sep)
    {
        var d = Local(seconds);
        return d.Year.ToString("0000", CultureInfo.InvariantCulture) + sep + Two(d.Month) + sep + Two(d.Day);
    }

    /// <summary>The local date as in <see cref="GetFormatDate"/>, three spaces, then "HH : mm".</summary>
    public static string GetFormatDateWithTime(long seconds, string sep)
    {
        var d = Local(seconds);
        return GetFormatDate(seconds, sep) + "   " + Two(d.Hour) + " : " + Two(d.Minute);
    }

    static DateTime Local(long seconds) => DateTimeOffset.FromUnixTimeSeconds(seconds).ToLocalTime().DateTime;

    public static string GetFormatDayNum(ulong seconds) => (seconds / 86400).ToString(CultureInfo.InvariantCulture);

    /// <summary>Hours (not wrapped), minutes and seconds, each at least two digits, joined with ":".</summary>
    public static string GetFormatTimeString(int seconds)
    {
        long total = seconds;
        return Pad(total / 3600) + ":" + Pad(total / 60 % 60) + ":" + Pad(total % 60);
        static string Pad(long v) => v.ToString(CultureInfo.InvariantCulture).PadLeft(2, '0');
    }

    /// <summary>Upper-case hex of the first len bytes; all of them when len is negative or too large.</summary>
    public static string ByteArrayToHexString(byte[] bytes, int len)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (len < 0 || len > bytes.Length) len = bytes.Length;
        return Convert.ToHexString(bytes, 0, len);
    }

    /// <summary>
    /// Pairs of hex digits (either case) to bytes. The digit table runs from "0" to "F", so ":" to "@" read as 0;
    /// an odd length or a character outside that range throws.
    /// </summary>
    public static byte[] HexStringToByteArray(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length % 2 != 0) throw new FormatException("Hex text of odd length " + hex.Length);
        var bytes = new byte[hex.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(HexDigit(hex[2 * i]) * 16 + HexDigit(hex[2 * i + 1]));
        return bytes;
    }

    static int HexDigit(char c)
    {
        c = char.ToUpperInvariant(c);
        if (c < '0' || c > 'F') throw new FormatException("Not a hex digit: '" + c + "'");
        return c <= '9' ? c - '0' : c >= 'A' ? c - 'A' + 10 : 0;
    }

    static byte[] AsBytes(sbyte[] buffer) => (byte[])(Array)buffer;
}

/// <summary>Decimal texts of integers, made once per value and kept.</summary>
public static class StringExHelper
{
    static readonly Dictionary<int, string> m_numDict = new();

    public static string ToStringNoGC(int n)
    {
        lock (m_numDict)
        {
            if (!m_numDict.TryGetValue(n, out var text))
                m_numDict[n] = text = n.ToString(CultureInfo.InvariantCulture);
            return text;
        }
    }
}

/// <summary>Base64 checks of pasted texts and image data URLs.</summary>
public static class StringBase64Tool
{
    public static readonly char[] base64CodeArray =
        "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=".ToCharArray();

    public static bool IsBase64(string? text) => IsBase64(text, out _);

    /// <summary>Whether the text (the part after the first "," of a data URL) is Base64, with its bytes.</summary>
    public static bool IsBase64(string? text, out byte[]? bytes)
    {
        bytes = null;
        if (string.IsNullOrEmpty(text)) return false;
        int comma = text.IndexOf(',');
        if (comma >= 0) text = text[(comma + 1)..];
        if (text.Length % 4 != 0) return false;
        foreach (var c in text)
            if (Array.IndexOf(base64CodeArray, c) < 0) return false;
        try
        {
            bytes = Convert.FromBase64String(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>"png" of "data:image/png;base64,..."; "" for anything else.</summary>
    public static string GetSuffixFromBase64Str(string? text)
    {
        const string prefix = "data:image/";
        if (text == null || !text.StartsWith(prefix, StringComparison.Ordinal) || !text.Contains(',')) return "";
        int semi = text.IndexOf(';');
        return semi < 0 ? "" : text[prefix.Length..semi];
    }
}

/// <summary>
/// The DES text cipher of enciphered file lists and contents: CBC with PKCS #7 padding, the key text's UTF-16
/// bytes as both key and vector (so a key is 4 characters), UTF-16 plain text, Base64 cipher text. The format is
/// fixed by the files already shipped; the key comes from the caller.
/// </summary>
public static class StrEncryptTool
{
    public static string DesEncrypt(string text, string key)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var des = Create(key, out var iv);
        return Convert.ToBase64String(des.EncryptCbc(Encoding.Unicode.GetBytes(text), iv, PaddingMode.PKCS7));
    }

    public static string DesDecrypt(string text, string key)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var des = Create(key, out var iv);
        return Encoding.Unicode.GetString(des.DecryptCbc(Convert.FromBase64String(text), iv, PaddingMode.PKCS7));
    }

    static DES Create(string key, out byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        iv = Encoding.Unicode.GetBytes(key);
        var des = DES.Create();
        try
        {
            des.Key = iv;
        }
        catch
        {
            des.Dispose();
            throw;
        }
        return des;
    }
}

/// <summary>The byte XOR of enciphered assets; its own inverse.</summary>
public static class BytesEncryptTool
{
    public static void XorEncrypt(byte[] bytes, int key) => UtilTool.XorEncrypt(bytes, key);

    public static void XorDecrypt(byte[] bytes, int key) => UtilTool.XorEncrypt(bytes, key);
}

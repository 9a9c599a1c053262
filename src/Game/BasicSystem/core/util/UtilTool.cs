using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using System.Xml.Serialization;

/// <summary>Small helpers of the game logic and the scripts: distances, markers, bits, hex, hashes, XML.</summary>
public static partial class UtilTool
{
    /// <summary>Default-position marker.</summary>
    public static Vector3 VECTOR3_DEFALUT = new(10000f, 10000f, 10000f);

    /// <summary>Where pooled missiles, recycled monsters and idle effects are parked.</summary>
    public static Vector3 VECTOR3_FARAWAY = new(-10000f, -10000f, -10000f);

    /// <summary>"Not set"; see <see cref="CheckVector3NAN"/>, since NaN never equals itself.</summary>
    public static Vector3 VECTOR3_NAN = new(float.NaN, float.NaN, float.NaN);

    public const float SampleDistance = 10f;


    /// <summary>The site that <see cref="IsConnection"/> asks; an installation setting.</summary>
    public static string ConnectionProbeUrl = "https://www.example.com/";

    /// <summary>How long <see cref="IsConnection"/> waits for the answer.</summary>
    public static TimeSpan ConnectionProbeTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Where <see cref="DeSerializer{T}(string)"/> gets a text resource.</summary>
    public static Func<string, string?> LoadTextAsset = UnGfx.LoadTextAsset;

    /// <summary>Horizontal distance (y ignored).</summary>
    public static float Dist(Vector3 src, Vector3 dst)
    {
        src.Y = 0f;
        dst.Y = 0f;
        return Vector3.Distance(src, dst);
    }

    public static float GetSqrDistNoYAxis(Vector3 src, Vector3 dst)
    {
        float dx = src.X - dst.X, dz = src.Z - dst.Z;
        return dx * dx + dz * dz;
    }

    public static float GetSqrDirNoYAxis(Vector3 src, Vector3 dst) => GetSqrDistNoYAxis(src, dst);

    public static float GetSqrDist(Vector3 src, Vector3 dst) => Vector3.DistanceSquared(src, dst);

    public static bool IsZeroVector(Vector3 v) => v.X == 0f && v.Y == 0f && v.Z == 0f;

    /// <summary>True when v equals <see cref="VECTOR3_NAN"/> component by component, NaN matching NaN.</summary>
    public static bool CheckVector3NAN(Vector3 v) =>
        Same(v.X, VECTOR3_NAN.X) && Same(v.Y, VECTOR3_NAN.Y) && Same(v.Z, VECTOR3_NAN.Z);

    static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));

    /// <summary>
    /// Tests 1 &lt;&lt; (bit mod 32) as a signed 32-bit mask widened with its sign, as the configuration's bit sets
    /// were written: bits 0-30 test that bit, and 31 is set when any of bits 31-63 is.
    /// </summary>
    public static bool IsBitMask(long value, int bit) => (value & (long)(1 << bit)) != 0;

    public static bool IsBitMask(ulong value, int bit) => IsBitMask(unchecked((long)value), bit);

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static long TimeStamp() => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>
    /// Comma-separated decimal integers, empty pieces dropped; stops at the first piece that is not a number and
    /// keeps what came before it. Null for absent or empty text.
    /// </summary>
    public static List<int>? Str2IntList(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var list = new List<int>();
        foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                    ReleaseLogger.LogError("UtilTool", 1, "Admin", "String {0} parse to int list error", text);
                break;
            }
            list.Add(n);
        }
        return list;
    }

    public static string IntList2str(IEnumerable<int>? list) =>
        list == null ? "" : string.Join(",", list.Select(i => i.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Upper-case hex, two digits a byte; null for absent or empty input.</summary>
    public static string? BytesToHexString(byte[]? bytes) =>
        bytes == null || bytes.Length == 0 ? null : Convert.ToHexString(bytes);

    /// <summary>Hex digits (either case, blanks ignored) to bytes; an odd count or a non-hex digit throws.</summary>
    public static byte[] StringToBytes(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        return Convert.FromHexString(hex.Replace(" ", ""));
    }

    /// <summary>The file name after the last "/" (or "\" when "/" only leads); the path as it is otherwise.</summary>
    public static string SplitFileName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int at = path.LastIndexOf('/');
        if (at <= 0) at = path.LastIndexOf('\\');
        return at > 0 && at < path.Length - 1 ? path[(at + 1)..] : path;
    }

    /// <summary>The name without the "(Clone)" suffix that instantiated objects get.</summary>
    public static string RemoveCloneString(string name) => SubString(name, "(Clone)");

    /// <summary>The text before the first <paramref name="c"/>; the text itself when c is absent or first.</summary>
    public static string SubString(string text, char c)
    {
        ArgumentNullException.ThrowIfNull(text);
        int at = text.IndexOf(c);
        return at > 0 ? text[..at] : text;
    }

    static string SubString(string text, string marker)
    {
        ArgumentNullException.ThrowIfNull(text);
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        return at > 0 ? text[..at] : text;
    }

    /// <summary>MD5 of a file as 32 lower-case hex digits.</summary>
    public static string GetMd5Hash(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Convert.ToHexStringLower(MD5.HashData(file));
    }

    /// <summary>MD5 of the text's UTF-8 bytes as 32 upper-case hex digits.</summary>
    public static string CalcMD5Hash(string text) => Convert.ToHexString(CalcMD5HashAsBytes(text));

    public static byte[] CalcMD5HashAsBytes(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        // the one-shot hash is safe from any thread (downloads hash from worker threads) and loads the crypto library
        // only when first asked
        return MD5.HashData(bytes);
    }

    /// <summary>True when the shorter text is a prefix of the longer (ordinal); symmetric.</summary>
    public static bool CustomStartsWith(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        int n = Math.Min(a.Length, b.Length);
        return a.AsSpan(0, n).SequenceEqual(b.AsSpan(0, n));
    }

    /// <summary>True when the shorter text is a suffix of the longer (ordinal); symmetric.</summary>
    public static bool CustomEndsWith(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        int n = Math.Min(a.Length, b.Length);
        return a.AsSpan(a.Length - n).SequenceEqual(b.AsSpan(b.Length - n));
    }

    /// <summary>XORs every byte in place with the key's low 8 bits; the same call deciphers.</summary>
    public static void XorEncrypt(byte[] targetData, int key)
    {
        ArgumentNullException.ThrowIfNull(targetData);
        byte k = unchecked((byte)key);
        for (int i = 0; i < targetData.Length; i++) targetData[i] ^= k;
    }

    /// <summary>Whether a web site answers a "HEAD" request; blocks the caller until it does or fails.</summary>
    public static bool IsConnection()
    {
        try
        {
            using var client = new HttpClient { Timeout = ConnectionProbeTimeout };
            using var request = new HttpRequestMessage(HttpMethod.Head, ConnectionProbeUrl);
            using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Copies the native image of a plain value into the buffer at start; returns its size in bytes.</summary>
    public static int ConvertStructToBytes<T>(T value, byte[] buffer, int start) where T : struct
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int size = Marshal.SizeOf<T>();
        if (start < 0 || start > buffer.Length - size)
            throw new ArgumentOutOfRangeException(nameof(start), $"{size} bytes do not fit at {start} in {buffer.Length}");
        var ptr = Marshal.AllocHGlobal(size);
        try
        {
            Marshal.StructureToPtr(value, ptr, false);
            Marshal.Copy(ptr, buffer, start, size);
        }
        finally
        {
            Marshal.FreeHGlobal(ptr);
        }
        return size;
    }

    /// <summary>A value read from its native image; null when the array is shorter than the value.</summary>
    public static T? ConvertBytesToStruct<T>(byte[] bytes, int offset = 0) where T : struct
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int size = Marshal.SizeOf<T>();
        if (bytes.Length < size) return null;
        if (offset < 0 || offset > bytes.Length - size)
            throw new ArgumentOutOfRangeException(nameof(offset), $"{size} bytes are not left at {offset} in {bytes.Length}");
        var ptr = Marshal.AllocHGlobal(size);
        try
        {
            Marshal.Copy(bytes, offset, ptr, size);
            return Marshal.PtrToStructure<T>(ptr);
        }
        finally
        {
            Marshal.FreeHGlobal(ptr);
        }
    }

    /// <summary>Writes data as XML, replacing the file in one step (UTF-8 unless told otherwise).</summary>
    public static void Serializer<T>(T data, string path, Encoding? encoding = null)
    {
        var memory = new MemoryStream();
        using (var writer = new StreamWriter(memory, encoding ?? Encoding.UTF8, leaveOpen: true))
            new XmlSerializer(typeof(T)).Serialize(writer, data);
        Engine.AtomicFile.WriteAllBytes(path, memory.GetBuffer().AsSpan(0, (int)memory.Length));
    }

    /// <summary>Reads XML from a text resource; default when the resource is missing.</summary>
    public static T? DeSerializer<T>(string path)
    {
        var text = LoadTextAsset(path);
        return text == null ? default : ReadXml<T>(new StringReader(text));
    }

    /// <summary>Reads XML from a file in the given encoding.</summary>
    public static T? DeSerializer<T>(string path, Encoding encoding)
    {
        using var reader = new StreamReader(path, encoding);
        return ReadXml<T>(reader);
    }

    // Document types are refused: a file from outside cannot make the reader expand or fetch entities.
    static T? ReadXml<T>(TextReader text)
    {
        using var xml = XmlReader.Create(text, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        return (T?)new XmlSerializer(typeof(T)).Deserialize(xml);
    }
}

using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The parts of a TrueType/OpenType file that layout needs without a window: which codepoints have glyphs
/// (cmap formats 4 and 12) and their advance widths (hmtx). Drawing is the backend's job.
/// </summary>
public sealed class TrueTypeFile
{
    readonly Dictionary<int, int> _glyphOf = new();
    ushort[] _advances = Array.Empty<ushort>();
    int _unitsPerEm = 1000;

    public string Path { get; }
    public bool IsValid { get; private set; }
    public float Ascent { get; private set; } = 0.8f;
    public float Descent { get; private set; } = 0.2f;

    TrueTypeFile(string path) => Path = path;

    public static TrueTypeFile Open(string path)
    {
        var f = new TrueTypeFile(path);
        try
        {
            f.Parse(File.ReadAllBytes(path));
            f.IsValid = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Debug.LogError($"Font '{path}' could not be read: {e.Message}");
        }
        return f;
    }

    public bool HasGlyph(int codepoint) => _glyphOf.TryGetValue(codepoint, out var g) && g != 0;

    public float Advance(int codepoint, float pixelSize)
    {
        if (!_glyphOf.TryGetValue(codepoint, out var g) || _advances.Length == 0) return pixelSize * 0.5f;
        var adv = _advances[Math.Min(g, _advances.Length - 1)];
        return adv * pixelSize / _unitsPerEm;
    }

    static ushort U16(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(o, 2));
    static short S16(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(o, 2));
    static uint U32(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(o, 4));

    void Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> d = bytes;
        uint tag = U32(d, 0);
        if (tag == 0x74746366) throw new FormatException("font collections (.ttc) are not supported");
        int numTables = U16(d, 4);
        var tables = new Dictionary<string, (int off, int len)>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            var name = System.Text.Encoding.ASCII.GetString(bytes, rec, 4);
            int off = (int)U32(d, rec + 8), len = (int)U32(d, rec + 12);
            if (off < 0 || len < 0 || (long)off + len > bytes.Length) throw new FormatException($"table '{name}' lies outside the file");
            tables[name] = (off, len);
        }
        if (!tables.TryGetValue("cmap", out var cmap)) throw new FormatException("no cmap table");
        if (tables.TryGetValue("head", out var head)) _unitsPerEm = Math.Max(1, (int)U16(d, head.off + 18));
        if (tables.TryGetValue("hhea", out var hhea))
        {
            Ascent = S16(d, hhea.off + 4) / (float)_unitsPerEm;
            Descent = -S16(d, hhea.off + 6) / (float)_unitsPerEm;
            int nh = U16(d, hhea.off + 34);
            if (tables.TryGetValue("hmtx", out var hmtx))
            {
                nh = Math.Min(nh, hmtx.len / 4);
                _advances = new ushort[nh];
                for (int i = 0; i < nh; i++) _advances[i] = U16(d, hmtx.off + i * 4);
            }
        }
        ParseCmap(d, cmap.off);
    }

    void ParseCmap(ReadOnlySpan<byte> d, int cmapOff)
    {
        int n = U16(d, cmapOff + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmapOff + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmapOff + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12) best12 = sub;
            else if (format == 4 && best4 < 0) best4 = sub;
        }
        if (best12 >= 0) ParseFormat12(d, best12);
        else if (best4 >= 0) ParseFormat4(d, best4);
        else throw new FormatException("no Unicode cmap subtable");
    }

    void ParseFormat4(ReadOnlySpan<byte> d, int o)
    {
        int segX2 = U16(d, o + 6);
        int ends = o + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            short delta = S16(d, deltas + s * 2);
            int rangeOff = U16(d, ranges + s * 2);
            if (start > end) continue;
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int gi = ranges + s * 2 + rangeOff + (c - start) * 2;
                    if (gi + 2 > d.Length) break;
                    g = U16(d, gi);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) _glyphOf[c] = g;
            }
        }
    }

    void ParseFormat12(ReadOnlySpan<byte> d, int o)
    {
        uint groups = U32(d, o + 12);
        if (groups > (uint)(d.Length / 12)) throw new FormatException("cmap group count exceeds the table");
        for (int i = 0; i < groups; i++)
        {
            int g0 = o + 16 + i * 12;
            uint start = U32(d, g0), end = U32(d, g0 + 4), glyph = U32(d, g0 + 8);
            if (end < start || end - start > 0x10FFFF) continue;
            for (uint c = start; c <= end; c++) _glyphOf[(int)c] = (int)(glyph + (c - start));
        }
    }

    /// <summary>Every codepoint the file has a glyph for.</summary>
    public IEnumerable<int> Codepoints => _glyphOf.Keys;
}

/*
 * Loads a font's character map and advance widths once, in Open, and answers later queries from
 * memory. Parse reads the table directory, the metrics and then the cmap; ParseCmap chooses one
 * subtable, and its format parser passes each mapping to Map. Map keeps runs while mappings arrive
 * in ascending order and otherwise changes over to a dictionary. A non-null _glyphOf means the
 * dictionary holds all mappings and the runs are empty, so GlyphOf and Codepoints test it first. A
 * failed load still returns an object, with IsValid false.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The parts of a TrueType/OpenType file that layout needs without a window: which codepoints have glyphs
/// (cmap formats 4 and 12) and their advance widths (hmtx). Drawing is the backend's job.
/// </summary>
public sealed class TrueTypeFile
{
    // the codepoints with glyphs as ascending runs of consecutive codepoints with consecutive glyphs: a CJK font
    // maps tens of thousands of codepoints in a few thousand runs; a table whose segments or groups overlap or come
    // out of order goes by codepoint instead, the last mapping of a codepoint winning
    int[] _runStart = Array.Empty<int>(), _runLength = Array.Empty<int>(), _runGlyph = Array.Empty<int>();
    /// <summary>
    /// Entries in use in the three run arrays, which have spare room at the end while the table is
    /// being read.
    /// </summary>
    int _runs;
    Dictionary<int, int>? _glyphOf;
    /// <summary>
    /// Widths in font units, indexed by glyph.
    /// </summary>
    ushort[] _advances = Array.Empty<ushort>();
    /// <summary>
    /// Font units per em, the divisor for widths, ascent and descent; it stays 1000 when the file
    /// has no head table.
    /// </summary>
    int _unitsPerEm = 1000;

    public string Path { get; }
    public bool IsValid { get; private set; }
    public float Ascent { get; private set; } = 0.8f;
    public float Descent { get; private set; } = 0.2f;

    TrueTypeFile(string path, bool byCodepoint)
    {
        Path = path;
        if (byCodepoint) _glyphOf = new();
    }

    public static TrueTypeFile Open(string path) => Open(path, byCodepoint: false);

    /// <summary>A file whose codepoints are kept one by one (tests: the runs read the same).</summary>
    internal static TrueTypeFile Open(string path, bool byCodepoint)
    {
        var f = new TrueTypeFile(path, byCodepoint);
        try
        {
            using var file = File.OpenHandle(path);
            f.Parse(file);
            // Reached only when Parse returns. After a failure the metrics read before it stay
            // set, so callers must check this.
            f.IsValid = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Debug.LogError($"Font '{path}' could not be read: {e.Message}");
        }
        return f;
    }

    /// <summary>
    /// A format 12 group can map a codepoint to glyph 0, the missing glyph, so finding a mapping is
    /// not enough.
    /// </summary>
    public bool HasGlyph(int codepoint) => GlyphOf(codepoint, out var g) && g != 0;

    /// <summary>
    /// Scales font units to pixels: a width of 1024 at 2048 units per em and 16 pixels gives 8. An
    /// unmapped codepoint, or a font without widths, takes half the pixel size.
    /// </summary>
    public float Advance(int codepoint, float pixelSize)
    {
        if (!GlyphOf(codepoint, out var g) || _advances.Length == 0) return pixelSize * 0.5f;
        // hmtx may list fewer widths than there are glyphs; the glyphs after the last entry share
        // its width.
        var adv = _advances[Math.Min(g, _advances.Length - 1)];
        return adv * pixelSize / _unitsPerEm;
    }

    bool GlyphOf(int codepoint, out int glyph)
    {
        if (_glyphOf != null) return _glyphOf.TryGetValue(codepoint, out glyph);
        // the last run starting at or before the codepoint
        int lo = 0, hi = _runs - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_runStart[mid] <= codepoint) lo = mid + 1;
            else hi = mid - 1;
        }
        // hi is -1 when the codepoint lies before the first run. With runs at 32 (length 95) and
        // 160, codepoint 130 ends on the first run, but 130 - 32 = 98 is past its length, so it
        // has no glyph.
        if (hi >= 0 && codepoint - _runStart[hi] < _runLength[hi])
        {
            glyph = _runGlyph[hi] + (codepoint - _runStart[hi]);
            return true;
        }
        glyph = 0;
        return false;
    }

    // a codepoint's glyph, in the table's order
    void Map(int codepoint, int glyph)
    {
        if (_glyphOf == null && _runs > 0)
        {
            int last = _runs - 1, next = _runStart[last] + _runLength[last];
            // Both codepoint and glyph must continue the run. After a run of 3 from codepoint 65
            // and glyph 36, the pair 68, 39 extends it, 68, 50 starts a new run, and codepoint 66
            // forces the dictionary.
            if (codepoint == next && glyph == _runGlyph[last] + _runLength[last])
            {
                _runLength[last]++;
                return;
            }
            // out of order: from here on by codepoint, the runs so far first
            if (codepoint < next) ByCodepoint();
        }
        if (_glyphOf != null)
        {
            _glyphOf[codepoint] = glyph;
            return;
        }
        if (_runs == _runStart.Length)
        {
            int size = Math.Max(64, _runs * 2);
            Array.Resize(ref _runStart, size);
            Array.Resize(ref _runLength, size);
            Array.Resize(ref _runGlyph, size);
        }
        _runStart[_runs] = codepoint;
        _runLength[_runs] = 1;
        _runGlyph[_runs++] = glyph;
    }

    /// <summary>
    /// Moves the runs into the dictionary and empties them, so that a mapping is never held in both
    /// places.
    /// </summary>
    void ByCodepoint()
    {
        _glyphOf = new();
        for (int r = 0; r < _runs; r++)
            for (int i = 0; i < _runLength[r]; i++) _glyphOf[_runStart[r] + i] = _runGlyph[r] + i;
        _runs = 0;
        _runStart = _runLength = _runGlyph = Array.Empty<int>();
    }

    /// <summary>
    /// Font files are big-endian. Slice throws ArgumentOutOfRangeException past the end of a table,
    /// which Open turns into an unreadable font.
    /// </summary>
    static ushort U16(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(o, 2));
    static short S16(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(o, 2));
    static uint U32(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(o, 4));

    // Only the table directory and the four tables read here: a CJK fallback font is megabytes, nearly all outlines.
    void Parse(Microsoft.Win32.SafeHandles.SafeFileHandle file)
    {
        long size = RandomAccess.GetLength(file);
        var head12 = Read(file, size, 0, 12);
        uint tag = U32(head12, 0);
        if (tag == 0x74746366) throw new FormatException("font collections (.ttc) are not supported");
        int numTables = U16(head12, 4);
        var dir = Read(file, size, 12, numTables * 16);
        var tables = new Dictionary<string, (long off, int len)>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = i * 16;
            var name = System.Text.Encoding.ASCII.GetString(dir, rec, 4);
            // Held as long, so the sum of two 32-bit values cannot wrap round and pass the size
            // check.
            long off = U32(dir, rec + 8), len = U32(dir, rec + 12);
            if (off + len > size || len > int.MaxValue) throw new FormatException($"table '{name}' lies outside the file");
            tables[name] = (off, (int)len);
        }
        if (!tables.TryGetValue("cmap", out var cmap)) throw new FormatException("no cmap table");
        // Must come before hhea, whose ascent and descent are divided by this value; the minimum
        // of 1 rules out dividing by zero.
        if (tables.TryGetValue("head", out var head)) _unitsPerEm = Math.Max(1, (int)U16(Read(file, size, head.off, head.len), 18));
        if (tables.TryGetValue("hhea", out var hheaAt))
        {
            var hhea = Read(file, size, hheaAt.off, hheaAt.len);
            Ascent = S16(hhea, 4) / (float)_unitsPerEm;
            // The file stores depth below the baseline as a negative number: -512 at 2048 units
            // per em becomes 0.25.
            Descent = -S16(hhea, 6) / (float)_unitsPerEm;
            int nh = U16(hhea, 34);
            if (tables.TryGetValue("hmtx", out var hmtxAt))
            {
                // Each entry takes 4 bytes, a width and a side bearing, so the count is capped at
                // what the table can hold.
                nh = Math.Min(nh, hmtxAt.len / 4);
                var hmtx = Read(file, size, hmtxAt.off, nh * 4);
                _advances = new ushort[nh];
                for (int i = 0; i < nh; i++) _advances[i] = U16(hmtx, i * 4);
            }
        }
        ParseCmap(Read(file, size, cmap.off, cmap.len), 0);
        // Growth by doubling leaves unused room; the arrays are cut to length because they live as
        // long as the font.
        if (_glyphOf == null && _runs < _runStart.Length)
        {
            Array.Resize(ref _runStart, _runs);
            Array.Resize(ref _runLength, _runs);
            Array.Resize(ref _runGlyph, _runs);
        }
    }

    // the bytes at an offset, all of them or a format error (a file cut short)
    static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, long size, long offset, int count)
    {
        if (count < 0 || offset < 0 || offset + count > size) throw new FormatException("the file is cut short");
        var bytes = new byte[count];
        int done = 0;
        while (done < count)
        {
            // One read may return fewer bytes than asked for, so the loop goes on until the count
            // is reached; 0 means the file ended.
            int n = RandomAccess.Read(file, bytes.AsSpan(done), offset + done);
            if (n <= 0) throw new FormatException("the file is cut short");
            done += n;
        }
        return bytes;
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
        // Format 12 is preferred because format 4 has 16-bit codepoints and cannot reach past
        // 0xFFFF.
        if (best12 >= 0) ParseFormat12(d, best12);
        else if (best4 >= 0) ParseFormat4(d, best4);
        else throw new FormatException("no Unicode cmap subtable");
    }

    void ParseFormat4(ReadOnlySpan<byte> d, int o)
    {
        int segX2 = U16(d, o + 6);
        // Four parallel arrays of segX2 bytes each, with 2 padding bytes after the first. For two
        // segments at o = 0 they start at 14, 20, 24 and 28.
        int ends = o + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            short delta = S16(d, deltas + s * 2);
            int rangeOff = U16(d, ranges + s * 2);
            if (start > end) continue;
            // 0xFFFF is left out because the format closes its segment list with it.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                // Glyph numbers wrap at 65536, so a negative delta works: codepoint 65 with delta
                // -29 gives glyph 36.
                if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own place in the ranges array, hence
                    // the ranges + s * 2 in the sum.
                    int gi = ranges + s * 2 + rangeOff + (c - start) * 2;
                    if (gi + 2 > d.Length) break;
                    g = U16(d, gi);
                    // A stored 0 means no glyph and must stay 0, so delta is added only to other
                    // values.
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) Map(c, g);
            }
        }
    }

    void ParseFormat12(ReadOnlySpan<byte> d, int o)
    {
        uint groups = U32(d, o + 12);
        // A group takes 12 bytes, so a larger count cannot be true; the limit also keeps i * 12
        // within int.
        if (groups > (uint)(d.Length / 12)) throw new FormatException("cmap group count exceeds the table");
        for (int i = 0; i < groups; i++)
        {
            int g0 = o + 16 + i * 12;
            uint start = U32(d, g0), end = U32(d, g0 + 4), glyph = U32(d, g0 + 8);
            // past the last codepoint the loop below would wrap round and never end
            if (end < start || end > 0x10FFFF) continue;
            for (uint c = start; c <= end; c++) Map((int)c, (int)(glyph + (c - start)));
        }
    }

    /// <summary>Every codepoint the file has a glyph for.</summary>
    public IEnumerable<int> Codepoints
    {
        get
        {
            // Runs come out in ascending order; the dictionary promises no order.
            if (_glyphOf != null)
            {
                foreach (var c in _glyphOf.Keys) yield return c;
                yield break;
            }
            for (int r = 0; r < _runs; r++)
                for (int i = 0; i < _runLength[r]; i++) yield return _runStart[r] + i;
        }
    }
}

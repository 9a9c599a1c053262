using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// Text through glyph tables kept per font file and per raster size, whose glyphs share one sheet of pages. A glyph
/// is rasterised once, the first time it is drawn, into free room on the sheet's current page (a new page when that
/// one is full), and only its rectangle is sent to the GPU: a new character costs one glyph, never a rebuilt atlas.
/// One sheet for every file and size keeps a screen's text on one page and its draws on one texture, where a sheet
/// each gave a screen of a few fonts and sizes as many mostly empty pages. Pages hold white and coverage only. Sizes
/// share a raster size from a short list and are drawn scaled. A glyph missing from the first file comes from the
/// next in the font's chain. Advances come from the engine's own font metrics, so layout matches the headless
/// backend.
/// </summary>
internal sealed unsafe class RaylibText : IDisposable
{
    const int Pad = 1;
    static readonly int[] s_rasterSizes = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160, 192, 256 };

    readonly struct Glyph(int page, RL.Rectangle rect, float offsetX, float offsetY)
    {
        public readonly int Page = page;
        public readonly RL.Rectangle Rect = rect;
        public readonly float OffsetX = offsetX, OffsetY = offsetY;
    }

    sealed class Atlas
    {
        public int Size;
        // room for a screen's characters at a size (a panel's lines, the hit numbers), so that a text shown first in a
        // fight rasterises its new glyphs without the table growing
        public readonly Dictionary<int, Glyph?> Glyphs = new(128);
    }

    sealed class FontData
    {
        public byte* Bytes;
        public int Length;
        public bool Bad;
    }

    readonly Dictionary<(string file, int size), Atlas> _atlases = new();
    readonly Dictionary<string, FontData> _files = new();
    byte[] _scratch = Array.Empty<byte>();

    // the sheet: its pages and the free room on the last one (rows left to right)
    readonly int _pageSize;
    readonly List<RL.Texture2D> _pages = new();
    int _x = Pad, _y = Pad, _row;

    /// <param name="pageSize">The side of a page in pixels (smaller in tests, to fill one).</param>
    internal RaylibText(int pageSize = 1024) => _pageSize = pageSize;

    /// <summary>Glyphs rasterised so far (each once), for tests.</summary>
    internal int Rasterised { get; private set; }

    internal int Pages => _pages.Count;

    /// <summary>The raster size used for a drawn size: the smallest listed size that is not smaller.</summary>
    internal static int RasterSize(int size)
    {
        foreach (var s in s_rasterSizes)
            if (s >= size) return s;
        return Math.Min(size, 512);
    }

    /// <summary>The slant of italic glyphs: their tops lean right by this share of their height above the baseline.</summary>
    internal const float ItalicSlant = 0.21f;

    public void Draw(in DrawCommand cmd) => Draw(cmd, null);

    /// <param name="world">Takes the text's plane (pixels, y down) to the world; null for the 2D layer's pixels.</param>
    public void Draw(in DrawCommand cmd, Matrix4x4? world)
    {
        var font = cmd.Font;
        if (font is null || cmd.TextSpan.IsEmpty) return;
        Color32 c = cmd.Color;
        var origin = new Vector2(cmd.Rect.x, cmd.Rect.y);
        // the line's axes on screen: along the text and down the lines
        float rad = cmd.Angle * (MathF.PI / 180f);
        var right = cmd.Angle == 0f ? Vector2.UnitX : new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var down = new Vector2(-right.Y, right.X);
        float slant = cmd.Italic ? ItalicSlant : 0f;
        // x and y in the text's own frame, from its top left
        float x = 0f, y = 0f;
        foreach (var rune in cmd.TextSpan.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                x = 0f;
                y += cmd.Size;
                continue;
            }
            var file = font.Files[font.FileFor(cp)];
            if (cp != ' ')
            {
                // the engine's size is the em; the raster size counts the whole line
                float size = cmd.Size * (file.Ascent + file.Descent);
                int drawn = Math.Max(1, (int)MathF.Round(size));
                var atlas = AtlasFor(file.Path, RasterSize(drawn));
                if (GlyphOf(file.Path, atlas, cp) is { } g)
                {
                    float k = drawn / (float)atlas.Size;
                    var src = new RL.Rectangle(g.Rect.X - Pad, g.Rect.Y - Pad, g.Rect.Width + 2 * Pad, g.Rect.Height + 2 * Pad);
                    float x0 = x + (g.OffsetX - Pad) * k, y0 = y + (g.OffsetY - Pad) * k;
                    float x1 = x0 + src.Width * k, y1 = y0 + src.Height * k;
                    float baseline = y + cmd.Size * file.Ascent;
                    float s0 = slant * (baseline - y0), s1 = slant * (baseline - y1);
                    Quad(_pages[g.Page], src, c, world,
                        origin + right * (x0 + s0) + down * y0, origin + right * (x0 + s1) + down * y1,
                        origin + right * (x1 + s1) + down * y1, origin + right * (x1 + s0) + down * y0);
                }
            }
            x += font.Advance(cp, cmd.Size) + cmd.Spacing;
        }
    }

    /// <summary>One glyph from its page onto four corners: top left, bottom left, bottom right, top right (the order
    /// raylib's own textured quads take, so that they face the 2D layer's culling the same way).</summary>
    static void Quad(RL.Texture2D page, RL.Rectangle src, Color32 c, Matrix4x4? world, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr)
    {
        float w = page.Width, h = page.Height;
        float u0 = src.X / w, v0 = src.Y / h, u1 = (src.X + src.Width) / w, v1 = (src.Y + src.Height) / h;
        RL.Rlgl.SetTexture(page.Id);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        RL.Rlgl.Normal3f(0f, 0f, 1f);
        RL.Rlgl.TexCoord2f(u0, v0);
        Vertex(tl, world);
        RL.Rlgl.TexCoord2f(u0, v1);
        Vertex(bl, world);
        RL.Rlgl.TexCoord2f(u1, v1);
        Vertex(br, world);
        RL.Rlgl.TexCoord2f(u1, v0);
        Vertex(tr, world);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, Matrix4x4? world)
    {
        if (world is not { } m)
        {
            RL.Rlgl.Vertex2f(p.X, p.Y);
            return;
        }
        var q = Vector3.Transform(new Vector3(p, 0f), m);
        RL.Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }

    Atlas AtlasFor(string path, int size)
    {
        if (_atlases.TryGetValue((path, size), out var a)) return a;
        // a file's tables for every raster size at its first use: a line first printed at a size no text used
        // before (a fight's buff line, shrunk to its room) finds its table made (the glyphs are rasterised as met)
        foreach (var s in s_rasterSizes) _atlases.TryAdd((path, s), new Atlas { Size = s });
        if (!_atlases.TryGetValue((path, size), out a)) _atlases[(path, size)] = a = new Atlas { Size = size };
        return a;
    }

    /// <summary>Reads a font's files ahead of its first glyph.</summary>
    public void ReadAhead(Font? font)
    {
        if (font is null) return;
        foreach (var file in font.Files) FileData(file.Path);
    }

    FontData? FileData(string path)
    {
        if (_files.TryGetValue(path, out var f)) return f.Bad ? null : f;
        f = new FontData();
        _files[path] = f;
        try
        {
            var bytes = File.ReadAllBytes(path);
            f.Bytes = (byte*)RL.Raylib.MemAlloc((uint)bytes.Length);
            bytes.CopyTo(new Span<byte>(f.Bytes, bytes.Length));
            f.Length = bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            f.Bad = true;
            Debug.LogError($"Font '{path}' could not be read: {e.Message}");
            return null;
        }
        return f;
    }

    /// <summary>The glyph on the atlas, rasterised now when it is new; null when the font cannot draw it.</summary>
    Glyph? GlyphOf(string path, Atlas atlas, int cp)
    {
        if (atlas.Glyphs.TryGetValue(cp, out var known)) return known;
        Glyph? made = null;
        if (FileData(path) is { } data)
        {
            int one = cp;
            var info = RL.Raylib.LoadFontData(data.Bytes, data.Length, atlas.Size, &one, 1, RL.FontType.Default);
            if (info == null)
            {
                Debug.LogError($"Font '{path}' could not be rasterised at size {atlas.Size}");
                data.Bad = true;
            }
            else
            {
                try
                {
                    made = Place(info[0]);
                }
                finally
                {
                    RL.Raylib.UnloadFontData(info, 1);
                }
                Rasterised++;
            }
        }
        atlas.Glyphs[cp] = made;
        return made;
    }

    /// <summary>Copies a rasterised glyph into free room on the sheet (rows left to right, pages when full) and sends
    /// only its rectangle to the GPU.</summary>
    Glyph? Place(in RL.GlyphInfo info)
    {
        var img = info.Image;
        int w = Math.Max(0, img.Width), h = Math.Max(0, img.Height);
        if (w + 2 * Pad > _pageSize || h + 2 * Pad > _pageSize) return null;
        if (_pages.Count == 0) NewPage();
        // each glyph keeps a clear pad of its own on every side: a drawn rectangle includes its pad, and filtering
        // at its edge reads one texel further, which must be clear too
        if (_x + w + Pad > _pageSize)
        {
            _x = Pad;
            _y += _row + 2 * Pad;
            _row = 0;
        }
        if (_y + h + Pad > _pageSize) NewPage();
        var rect = new RL.Rectangle(_x, _y, w, h);
        if (w > 0 && h > 0 && img.Data != null)
        {
            // an even width keeps every row of two-byte texels on a four-byte boundary, whatever the unpack
            // alignment; the extra column is the glyph's own pad, and stays clear
            int sent = (w + 1) & ~1;
            int n = sent * h * 2;
            if (_scratch.Length < n) _scratch = new byte[n];
            Array.Clear(_scratch, 0, n);
            var grey = new ReadOnlySpan<byte>(img.Data, w * h);
            // white with the glyph's coverage as alpha, tinted when drawn
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * sent + x) * 2;
                    _scratch[i] = 255;
                    _scratch[i + 1] = grey[y * w + x];
                }
            fixed (byte* p = _scratch) RL.Raylib.UpdateTextureRec(_pages[^1], new RL.Rectangle(_x, _y, sent, h), p);
        }
        _x += w + 2 * Pad;
        _row = Math.Max(_row, h);
        return new Glyph(_pages.Count - 1, rect, info.OffsetX, info.OffsetY);
    }

    void NewPage()
    {
        // cleared, so the pads between glyphs sample as nothing; native, so a page leaves no large array behind
        int bytes = _pageSize * _pageSize * 2;
        var clear = RL.Raylib.MemAlloc((uint)bytes);
        RL.Texture2D tex;
        try
        {
            new Span<byte>(clear, bytes).Clear();
            var img = new RL.Image { Data = clear, Width = _pageSize, Height = _pageSize, Mipmaps = 1, Format = RL.PixelFormat.UncompressedGrayAlpha };
            tex = RL.Raylib.LoadTextureFromImage(img);
        }
        finally
        {
            RL.Raylib.MemFree(clear);
        }
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        // filtering at a page's edge reads the edge, not the far side
        RL.Raylib.SetTextureWrap(tex, RL.TextureWrap.Clamp);
        _pages.Add(tex);
        _x = Pad;
        _y = Pad;
        _row = 0;
    }

    public void Dispose()
    {
        foreach (var t in _pages) RL.Raylib.UnloadTexture(t);
        _pages.Clear();
        _atlases.Clear();
        foreach (var f in _files.Values)
            if (f.Bytes != null) RL.Raylib.MemFree(f.Bytes);
        _files.Clear();
    }
}

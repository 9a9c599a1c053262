using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// Text through glyph atlases kept per font file and per raster size. A glyph is rasterised once, the first time it
/// is drawn, into free room on the atlas's current page (a new page when that one is full), and only its rectangle
/// is sent to the GPU: a new character costs one glyph, never a rebuilt atlas. Sizes share a raster size from a
/// short list and are drawn scaled, so text at many sizes keeps few atlases. A glyph missing from the first file
/// comes from the next in the font's chain. Advances come from the engine's own font metrics, so layout matches the
/// headless backend.
/// </summary>
internal sealed unsafe class RaylibText : IDisposable
{
    const int PageSize = 1024, Pad = 1;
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
        public readonly List<RL.Texture2D> Pages = new();
        public readonly Dictionary<int, Glyph?> Glyphs = new();
        public int X = Pad, Y = Pad, Row;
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

    /// <summary>Glyphs rasterised so far (each once), for tests.</summary>
    internal int Rasterised { get; private set; }

    internal int Pages => _atlases.Values.Sum(a => a.Pages.Count);

    /// <summary>The raster size used for a drawn size: the smallest listed size that is not smaller.</summary>
    internal static int RasterSize(int size)
    {
        foreach (var s in s_rasterSizes)
            if (s >= size) return s;
        return Math.Min(size, 512);
    }

    public void Draw(in DrawCommand cmd)
    {
        var font = cmd.Font;
        if (font is null || cmd.TextSpan.IsEmpty) return;
        Color32 c = cmd.Color;
        var tint = new RL.Color(c.r, c.g, c.b, c.a);
        float x = cmd.Rect.x, y = cmd.Rect.y;
        foreach (var rune in cmd.TextSpan.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                x = cmd.Rect.x;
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
                    var dst = new RL.Rectangle(x + (g.OffsetX - Pad) * k, y + (g.OffsetY - Pad) * k, src.Width * k, src.Height * k);
                    RL.Raylib.DrawTexturePro(atlas.Pages[g.Page], src, dst, Vector2.Zero, 0f, tint);
                }
            }
            x += font.Advance(cp, cmd.Size) + cmd.Spacing;
        }
    }

    Atlas AtlasFor(string path, int size)
    {
        if (!_atlases.TryGetValue((path, size), out var a)) _atlases[(path, size)] = a = new Atlas { Size = size };
        return a;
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
                    made = Place(atlas, info[0]);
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

    /// <summary>Copies a rasterised glyph into free room (rows left to right, pages when full) and sends only its
    /// rectangle to the GPU.</summary>
    Glyph? Place(Atlas atlas, in RL.GlyphInfo info)
    {
        var img = info.Image;
        int w = Math.Max(0, img.Width), h = Math.Max(0, img.Height);
        if (w + 2 * Pad > PageSize || h + 2 * Pad > PageSize) return null;
        if (atlas.Pages.Count == 0) NewPage(atlas);
        if (atlas.X + w + Pad > PageSize)
        {
            atlas.X = Pad;
            atlas.Y += atlas.Row + Pad;
            atlas.Row = 0;
        }
        if (atlas.Y + h + Pad > PageSize) NewPage(atlas);
        var rect = new RL.Rectangle(atlas.X, atlas.Y, w, h);
        if (w > 0 && h > 0 && img.Data != null)
        {
            int n = w * h * 4;
            if (_scratch.Length < n) _scratch = new byte[n];
            var grey = new ReadOnlySpan<byte>(img.Data, w * h);
            // white with the glyph's coverage as alpha, tinted when drawn
            for (int i = 0; i < w * h; i++)
            {
                _scratch[i * 4] = _scratch[i * 4 + 1] = _scratch[i * 4 + 2] = 255;
                _scratch[i * 4 + 3] = grey[i];
            }
            fixed (byte* p = _scratch) RL.Raylib.UpdateTextureRec(atlas.Pages[^1], rect, p);
        }
        atlas.X += w + Pad;
        atlas.Row = Math.Max(atlas.Row, h);
        return new Glyph(atlas.Pages.Count - 1, rect, info.OffsetX, info.OffsetY);
    }

    static void NewPage(Atlas atlas)
    {
        var clear = new byte[PageSize * PageSize * 4];
        RL.Texture2D tex;
        fixed (byte* p = clear)
        {
            var img = new RL.Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.Raylib.LoadTextureFromImage(img);
        }
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        atlas.Pages.Add(tex);
        atlas.X = Pad;
        atlas.Y = Pad;
        atlas.Row = 0;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
            foreach (var t in a.Pages) RL.Raylib.UnloadTexture(t);
        _atlases.Clear();
        foreach (var f in _files.Values)
            if (f.Bytes != null) RL.Raylib.MemFree(f.Bytes);
        _files.Clear();
    }
}

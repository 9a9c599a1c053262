namespace Engine;

/// <summary>
/// A TrueType or OpenType font file with an optional fallback chain: a glyph missing from the first file is taken
/// from the next that has it (many texts mix Latin and CJK).
/// </summary>
public sealed class Font : Object
{
    readonly TrueTypeFile[] _files;

    public Font(params string[] paths)
    {
        if (paths.Length == 0) throw new ArgumentException("A font needs at least one file");
        _files = paths.Select(TrueTypeFile.Open).ToArray();
        name = Path.GetFileNameWithoutExtension(paths[0]);
        World.Current.Assets.Add(this);
    }

    public IReadOnlyList<TrueTypeFile> Files => _files;

    /// <summary>The index of the first file that has the codepoint, or 0 when none has it.</summary>
    public int FileFor(int codepoint)
    {
        for (int i = 0; i < _files.Length; i++)
            if (_files[i].HasGlyph(codepoint)) return i;
        return 0;
    }

    public bool HasCharacter(int codepoint)
    {
        // a plain loop: text measuring asks this for every character, and a lambda would allocate each time
        foreach (var f in _files)
            if (f.HasGlyph(codepoint)) return true;
        return false;
    }

    /// <summary>Advance width of a codepoint at a pixel size, from the font's metrics.</summary>
    public float Advance(int codepoint, float pixelSize) => _files[FileFor(codepoint)].Advance(codepoint, pixelSize);

    /// <summary>The width of a single-line text at a pixel size.</summary>
    public float MeasureWidth(string text, float pixelSize, float spacing = 0f)
    {
        float w = 0;
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            w += Advance(rune.Value, pixelSize);
            n++;
        }
        return w + Math.Max(0, n - 1) * spacing;
    }

    /// <summary>The text in lines no wider than <paramref name="width"/> at a pixel size, broken at spaces (a word
    /// wider than the width is broken where it must be); its own line breaks are kept.</summary>
    public List<string> Wrap(string text, float pixelSize, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var joined = line.Length == 0 ? word : line + " " + word;
                if (MeasureWidth(joined, pixelSize) <= width) { line = joined; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                // a word of its own too wide: as many characters a line as fit
                while (line.Length > 1 && MeasureWidth(line, pixelSize) > width)
                {
                    int fit = 1;
                    while (fit < line.Length && MeasureWidth(line[..(fit + 1)], pixelSize) <= width) fit++;
                    if (char.IsHighSurrogate(line[fit - 1]) && fit < line.Length) fit++;
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    static Font? s_default;
    static World? s_world;

    /// <summary>The system UI font: DejaVu Sans with Droid Sans Fallback for CJK, where installed.</summary>
    public static Font? Default
    {
        get
        {
            if (ReferenceEquals(s_world, World.Current) && s_default is not null) return s_default;
            s_world = World.Current;
            var files = FontLocator.DefaultChain();
            s_default = files.Length == 0 ? null : new Font(files) { hideFlags = HideFlags.DontUnloadUnusedAsset };
            if (s_default is null) Debug.LogWarning("No system font found (DejaVu Sans / Droid Sans Fallback); text will not draw");
            return s_default;
        }
    }
}

public static class FontLocator
{
    static readonly string[] s_roots = { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts") };

    public static string? Find(string fileName)
    {
        foreach (var root in s_roots)
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                var hit = Directory.EnumerateFiles(root, fileName, SearchOption.AllDirectories).FirstOrDefault();
                if (hit != null) return hit;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    public static string[] DefaultChain()
        => new[] { Find("DejaVuSans.ttf"), Find("DroidSansFallbackFull.ttf") ?? Find("DroidSansFallback.ttf") }
            .Where(p => p != null).Cast<string>().ToArray();
}

public enum DrawCommandKind
{
    Quad,
    Text,
    PushClip,
    PopClip,
    Triangles,
}

/// <summary>
/// Triangle geometry for the 2D layer: quads of four vertices (bottom-left, top-left, top-right, bottom-right) or an
/// index list, with one texture and a clip rectangle whose edges may fade out. Positions are pixels with the origin
/// at the top left; uv runs with the texture's v (up). The owner reuses it from frame to frame.
/// </summary>
public sealed class Triangles2D
{
    public Vector2[] Positions = Array.Empty<Vector2>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public Color32[] Colors = Array.Empty<Color32>();
    /// <summary>Vertices in use.</summary>
    public int Count;
    /// <summary>Triangle indices; null means consecutive quads of four vertices.</summary>
    public int[]? Indices;
    public int IndexCount;
    public Texture? Texture;
    /// <summary>A texture whose alpha masks the geometry, read at <see cref="Uvs2"/>; null for none.</summary>
    public Texture? Mask;
    public Vector2[]? Uvs2;
    /// <summary>Pixels outside this rectangle are not drawn (top-left origin); null for no clipping.</summary>
    public Rect? Clip;
    /// <summary>Width in pixels over which the clip edges fade out (x for left/right, y for top/bottom).</summary>
    public Vector2 Softness;
    /// <summary>The window backend's buffers for this geometry.</summary>
    internal object? BackendData;

    public void EnsureCapacity(int vertices)
    {
        if (Positions.Length >= vertices) return;
        int n = Math.Max(vertices, Positions.Length * 2);
        Array.Resize(ref Positions, n);
        Array.Resize(ref Uvs, n);
        Array.Resize(ref Colors, n);
        if (Uvs2 != null) Array.Resize(ref Uvs2, n);
    }
}

/// <summary>One 2D drawing command. Pixel coordinates, origin at the top left, y down.</summary>
public readonly record struct DrawCommand(DrawCommandKind Kind, Rect Rect, Rect Uv, Texture? Texture, Color Color, Font? Font, string? Text, float Size, float Spacing)
{
    readonly string? _text = Text;

    /// <summary>The text of a <see cref="DrawCommandKind.Text"/> command (made from <see cref="Chars"/> when it has none).</summary>
    public string? Text
    {
        get => _text ?? (Chars.IsEmpty ? null : Chars.ToString());
        init => _text = value;
    }

    /// <summary>A text command's characters without a string of their own (a label's, valid for the frame drawn).</summary>
    public ReadOnlyMemory<char> Chars { get; init; }

    /// <summary>The text's characters, whichever form it came in.</summary>
    public ReadOnlySpan<char> TextSpan => _text != null ? _text.AsSpan() : Chars.Span;

    /// <summary>The geometry of a <see cref="DrawCommandKind.Triangles"/> command.</summary>
    public Triangles2D? Triangles { get; init; }

    /// <summary>A text's or a quad's turn on screen in degrees, clockwise (y runs down), about the rectangle's top
    /// left: the line runs along the turned x axis, later lines along the turned y axis.</summary>
    public float Angle { get; init; }

    /// <summary>A text drawn slanted (its glyphs sheared to the right above the baseline).</summary>
    public bool Italic { get; init; }
}

/// <summary>The frame's 2D commands, drawn over every camera in order.</summary>
public sealed class DrawList2D
{
    readonly List<DrawCommand> _commands;
    int _clipDepth;

    /// <param name="capacity">the commands held before the list grows: a frame's whole overlay holds hundreds, one
    /// UI draw call's a few</param>
    public DrawList2D(int capacity = 256) => _commands = new(capacity);

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>The commands in place, for a backend's walk: the list's enumerator through its interface would be
    /// a new object at every walk.</summary>
    internal ReadOnlySpan<DrawCommand> Span => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands);

    /// <summary>The commands the list holds before it grows.</summary>
    internal int Capacity => _commands.Capacity;

    /// <summary>Room for <paramref name="commands"/> commands.</summary>
    internal void EnsureCapacity(int commands) => _commands.EnsureCapacity(commands);

    public void Quad(Rect dest, Texture? texture, Color color) => Quad(dest, new Rect(0, 0, 1, 1), texture, color);

    /// <summary>A textured quad; uv in [0, 1] with v up, as texture coordinates run.</summary>
    public void Quad(Rect dest, Rect uv, Texture? texture, Color color)
        => _commands.Add(new DrawCommand(DrawCommandKind.Quad, dest, uv, texture, color, null, null, 0, 0));

    /// <summary>An untextured quad turned by <paramref name="angle"/> degrees (clockwise) about its top left.</summary>
    public void Quad(Rect dest, Color color, float angle)
        => _commands.Add(new DrawCommand(DrawCommandKind.Quad, dest, new Rect(0, 0, 1, 1), null, color, null, null, 0, 0) { Angle = angle });

    public void Text(Font? font, string text, Vector2 topLeft, float pixelSize, Color color, float spacing = 0f)
    {
        font ??= Font.Default;
        if (font is null || string.IsNullOrEmpty(text)) return;
        _commands.Add(new DrawCommand(DrawCommandKind.Text, new Rect(topLeft.X, topLeft.Y, 0, 0), default, null, color, font, text, pixelSize, spacing));
    }

    /// <summary>Text from characters that stay unchanged until the list is drawn, turned by <paramref name="angle"/>
    /// degrees (clockwise) about its top left and slanted when <paramref name="italic"/>.</summary>
    public void Text(Font? font, ReadOnlyMemory<char> text, Vector2 topLeft, float pixelSize, Color color, float spacing = 0f, float angle = 0f, bool italic = false)
    {
        font ??= Font.Default;
        if (font is null || text.IsEmpty) return;
        _commands.Add(new DrawCommand(DrawCommandKind.Text, new Rect(topLeft.X, topLeft.Y, 0, 0), default, null, color, font, null, pixelSize, spacing) { Chars = text, Angle = angle, Italic = italic });
    }

    /// <summary>Triangle geometry, drawn as it stands when the list is drawn (the owner keeps it unchanged until then).</summary>
    public void Triangles(Triangles2D geometry)
    {
        if (geometry.Count == 0) return;
        _commands.Add(new DrawCommand(DrawCommandKind.Triangles, default, default, geometry.Texture, Color.white, null, null, 0, 0) { Triangles = geometry });
    }

    public void PushClip(Rect r) => PushClip(r, Vector2.Zero);

    /// <summary>A clip rectangle whose edges fade over <paramref name="softness"/> pixels (kept in the command's Uv x, y).</summary>
    public void PushClip(Rect r, Vector2 softness)
    {
        _clipDepth++;
        _commands.Add(new DrawCommand(DrawCommandKind.PushClip, r, new Rect(softness.X, softness.Y, 0, 0), null, default, null, null, 0, 0));
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        _commands.Add(new DrawCommand(DrawCommandKind.PopClip, default, default, null, default, null, null, 0, 0));
    }

    public void Clear()
    {
        _commands.Clear();
        _clipDepth = 0;
    }
}

/// <summary>The 2D layer of the frame: anything drawn here this frame appears over all cameras.</summary>
public static class Graphics2D
{
    public static DrawList2D Overlay => World.Current.Render.Overlay;

    public static void DrawTexture(Rect dest, Texture? tex, Color? tint = null) => Overlay.Quad(dest, tex, tint ?? Color.white);

    public static void DrawRect(Rect dest, Color color) => Overlay.Quad(dest, null, color);

    public static void DrawText(string text, Vector2 topLeft, float pixelSize, Color color, Font? font = null)
        => Overlay.Text(font, text, topLeft, pixelSize, color);

    /// <summary>Text from characters that stay unchanged until the frame is drawn.</summary>
    public static void DrawText(ReadOnlyMemory<char> text, Vector2 topLeft, float pixelSize, Color color, Font? font = null)
        => Overlay.Text(font, text, topLeft, pixelSize, color);
}

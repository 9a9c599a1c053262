using System.Globalization;
using System.Text;

namespace Engine;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>What a font says about one character at a size and style.</summary>
public struct CharacterInfo
{
    public int index;
    public float advance;
    public int size;
    public FontStyle style;
}

/// <summary>The toolkit's view of fonts: glyph metrics at any size, and a request to prepare characters.</summary>
public static class UIFontExtensions
{
    /// <summary>Prepares the characters of a text before it is measured. Metrics come from the font file and the
    /// backend grows its glyph atlas when a character is first drawn, so there is nothing to wait for.</summary>
    public static void RequestCharactersInTexture(this Font font, string? text, int size = 0, FontStyle style = FontStyle.Normal) { }

    /// <summary>The advance of a character at a pixel size; false when no file of the font has it.</summary>
    public static bool GetCharacterInfo(this Font font, int ch, out CharacterInfo info, int size, FontStyle style = FontStyle.Normal)
    {
        info = new CharacterInfo { index = ch, size = size, style = style };
        if (!font.HasCharacter(ch)) return false;
        info.advance = font.Advance(ch, size);
        return true;
    }
}

/// <summary>A stretch of one line of printed text in one colour and style, placed in the label's space (top left).</summary>
public struct UITextRun
{
    /// <summary>The run's characters, in the printing label's own buffer until its next print.</summary>
    public ReadOnlyMemory<char> chars;
    /// <summary>The run's characters as a new string.</summary>
    public readonly string text => chars.ToString();
    public float x, y;
    public float width;
    public Color color;
    public bool bold, italic, underline, strike;
}

/// <summary>
/// Text layout and markup shared by labels: the settings a label prepares (<see cref="UILabel.UpdateTextSettings"/>),
/// measuring, wrapping and printing into glyph quads and drawable runs. Markup: "[rrggbb]" or "[rrggbbaa]" ... "[-]",
/// "[b]", "[i]", "[u]", "[s]", "[c]" with their closings, "[url=...]" ... "[/url]"; any other "[" is text.
/// </summary>
public static class UIText
{
    public enum Alignment
    {
        Automatic,
        Left,
        Center,
        Right,
        Justified,
    }

    public static Font? font;
    public static int fontSize = 16;
    public static int finalSize;
    public static float fontScale = 1f;
    public static float pixelDensity = 1f;
    public static FontStyle fontStyle = FontStyle.Normal;
    public static Alignment alignment = Alignment.Left;
    public static Color tint = Color.white;
    public static int rectWidth = 1000000;
    public static int rectHeight = 1000000;
    public static int regionWidth = 1000000;
    public static int regionHeight = 1000000;
    public static int maxLines;
    public static bool encoding;
    public static bool premultiply;
    public static float spacingX;
    public static float spacingY;
    public static float finalSpacingX;
    public static float finalLineHeight;

    static readonly List<Color> s_colors = new();
    // the string form's wrapped text before it becomes a string
    static char[] s_wrapped = new char[256];

    /// <summary>Derives the final size, spacing and line height from the settings.</summary>
    public static void Update()
    {
        finalSize = Math.Max(1, (int)MathF.Round(fontSize / pixelDensity));
        finalSpacingX = spacingX * fontScale;
        finalLineHeight = (finalSize + spacingY) * fontScale;
    }

    public static void Prepare(string? text) => font?.RequestCharactersInTexture(text, finalSize, fontStyle);

    // the font's atlas grows when a glyph is first drawn: nothing to prepare for characters without a string
    static void Prepare(ReadOnlySpan<char> text) { }

    /// <summary>The advance of a character at the final size and style, without the extra spacing; 0 without a glyph.</summary>
    public static float GetGlyphWidth(int ch)
    {
        if (font is null || !font.GetCharacterInfo(ch, out var info, finalSize, fontStyle)) return 0f;
        return info.advance * fontScale * pixelDensity;
    }

    /// <summary>A character's printed width: the extra spacing plus its advance (the spacing alone without a glyph).</summary>
    static float CharWidth(int ch) => finalSpacingX + GetGlyphWidth(ch);

    // ---- markup ----------------------------------------------------------------------------------

    /// <summary>Six upper-case hex digits of the colour's red, green and blue.</summary>
    public static string EncodeColor(Color c) => EncodeColor24(c);

    public static string EncodeColor24(Color c)
    {
        Color32 c32 = c;
        return ((c32.r << 16) | (c32.g << 8) | c32.b).ToString("X6", CultureInfo.InvariantCulture);
    }

    public static string EncodeColor32(Color c)
    {
        Color32 c32 = c;
        return (((uint)c32.r << 24) | ((uint)c32.g << 16) | ((uint)c32.b << 8) | c32.a).ToString("X8", CultureInfo.InvariantCulture);
    }

    static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';

    static int Hex(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    public static Color ParseColor24(ReadOnlySpan<char> text, int offset)
    {
        float r = (Hex(text[offset]) << 4 | Hex(text[offset + 1])) / 255f;
        float g = (Hex(text[offset + 2]) << 4 | Hex(text[offset + 3])) / 255f;
        float b = (Hex(text[offset + 4]) << 4 | Hex(text[offset + 5])) / 255f;
        return new Color(r, g, b, 1f);
    }

    public static Color ParseColor32(ReadOnlySpan<char> text, int offset)
    {
        var c = ParseColor24(text, offset);
        c.a = (Hex(text[offset + 6]) << 4 | Hex(text[offset + 7])) / 255f;
        return c;
    }

    static bool AllHex(ReadOnlySpan<char> text, int offset, int count)
    {
        for (int i = 0; i < count; i++)
            if (!IsHex(text[offset + i])) return false;
        return true;
    }

    /// <summary>Skips a markup symbol at <paramref name="index"/>; true when there was one.</summary>
    public static bool ParseSymbol(ReadOnlySpan<char> text, ref int index)
    {
        bool bold = false, italic = false, underline = false, strike = false, ignoreColor = false;
        return ParseSymbol(text, ref index, null, false, ref bold, ref italic, ref underline, ref strike, ref ignoreColor);
    }

    /// <summary>Reads a markup symbol at <paramref name="index"/>, moving past it and updating the colour stack and styles.</summary>
    public static bool ParseSymbol(ReadOnlySpan<char> text, ref int index, List<Color>? colors, bool premultiply,
        ref bool bold, ref bool italic, ref bool underline, ref bool strike, ref bool ignoreColor)
    {
        int length = text.Length;
        if (index + 3 > length || text[index] != '[') return false;
        if (text[index + 2] == ']')
        {
            switch (text[index + 1])
            {
                case '-':
                    if (colors is not null && colors.Count > 1) colors.RemoveAt(colors.Count - 1);
                    index += 3;
                    return true;
                case 'b':
                    bold = true;
                    index += 3;
                    return true;
                case 'i':
                    italic = true;
                    index += 3;
                    return true;
                case 'u':
                    underline = true;
                    index += 3;
                    return true;
                case 's':
                    strike = true;
                    index += 3;
                    return true;
                case 'c':
                    ignoreColor = true;
                    index += 3;
                    return true;
            }
        }
        if (index + 4 <= length && text[index + 1] == '/' && text[index + 3] == ']')
        {
            switch (text[index + 2])
            {
                case 'b':
                    bold = false;
                    index += 4;
                    return true;
                case 'i':
                    italic = false;
                    index += 4;
                    return true;
                case 'u':
                    underline = false;
                    index += 4;
                    return true;
                case 's':
                    strike = false;
                    index += 4;
                    return true;
                case 'c':
                    ignoreColor = false;
                    index += 4;
                    return true;
            }
        }
        if (index + 6 <= length && text.Slice(index, 6).SequenceEqual("[/url]"))
        {
            index += 6;
            return true;
        }
        if (index + 5 <= length && text.Slice(index, 5).SequenceEqual("[url="))
        {
            int close = text.Slice(index + 5).IndexOf(']');
            if (close != -1)
            {
                index = index + 5 + close + 1;
                return true;
            }
            return false;
        }
        if (index + 8 <= length && text[index + 7] == ']' && AllHex(text, index + 1, 6))
        {
            if (colors is not null)
            {
                var c = ParseColor24(text, index + 1);
                c.a = colors[^1].a;
                if (premultiply && c.a != 1f) c = Color.Lerp(Color.clear, c, c.a);
                colors.Add(c);
            }
            index += 8;
            return true;
        }
        if (index + 10 <= length && text[index + 9] == ']' && AllHex(text, index + 1, 8))
        {
            if (colors is not null)
            {
                var c = ParseColor32(text, index + 1);
                if (premultiply && c.a != 1f) c = Color.Lerp(Color.clear, c, c.a);
                colors.Add(c);
            }
            index += 10;
            return true;
        }
        return false;
    }

    /// <summary>The text without its markup symbols.</summary>
    public static string StripSymbols(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length;)
        {
            if (text[i] == '[' && ParseSymbol(text, ref i)) continue;
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    // ---- measuring and wrapping ------------------------------------------------------------------

    static int CodepointAt(ReadOnlySpan<char> text, int i, out int units)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(text[i], text[i + 1]);
        }
        units = 1;
        return text[i];
    }

    /// <summary>The width of text[start, end) on one line: each character's spacing plus advance, less the last spacing.</summary>
    public static float MeasureLine(ReadOnlySpan<char> text, int start, int end)
    {
        float w = 0f;
        int n = 0;
        for (int i = start; i < end;)
        {
            if (encoding && text[i] == '[')
            {
                int j = i;
                if (ParseSymbol(text, ref j))
                {
                    i = j;
                    continue;
                }
            }
            int ch = CodepointAt(text, i, out int units);
            w += CharWidth(ch);
            n++;
            i += units;
        }
        return n > 0 ? w - finalSpacingX : 0f;
    }

    /// <summary>Where a line of this width starts within <see cref="rectWidth"/> by the alignment.</summary>
    internal static float AlignedX(float lineWidth) => alignment switch
    {
        Alignment.Center => MathF.Round((rectWidth - lineWidth) * 0.5f),
        Alignment.Right => rectWidth - lineWidth,
        _ => 0f,
    };

    /// <summary>The printed size of a (wrapped) text: the widest line, and lines × size + gaps × vertical spacing.</summary>
    public static Vector2 CalculatePrintedSize(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty || font is null) return Vector2.Zero;
        Prepare(text);
        float maxX = 0f;
        int lines = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            maxX = MathF.Max(maxX, MeasureLine(text, start, i));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        float h = lines * finalSize * fontScale + (lines - 1) * spacingY * fontScale;
        return new Vector2(maxX, h);
    }

    /// <summary>Lines of the final size that fit a height.</summary>
    static int LinesThatFit(int height)
    {
        float line = (finalSize + spacingY) * fontScale;
        if (line <= 0f) return 0;
        return (int)MathF.Floor((height + spacingY * fontScale) / line + 0.0001f);
    }

    /// <summary>
    /// Breaks the text into lines that fit <see cref="rectWidth"/>: at the last blank of a line, else before the
    /// character that does not fit; at most <see cref="maxLines"/> lines and as many as fit <see cref="rectHeight"/>.
    /// False when the text had to be cut.
    /// </summary>
    public static bool WrapText(string? text, out string finalText)
    {
        bool fits = WrapText(text, ref s_wrapped, out int length);
        var wrapped = s_wrapped.AsSpan(0, length);
        // a text that needed no break is its own wrapped form
        finalText = text is not null && wrapped.SequenceEqual(text) ? text : new string(wrapped);
        return fits;
    }

    /// <summary>
    /// <see cref="WrapText(string?, out string)"/> into a buffer of the caller's (grown when too short), without a
    /// string: the wrapped text is <paramref name="output"/>[0, <paramref name="length"/>).
    /// </summary>
    public static bool WrapText(ReadOnlySpan<char> text, ref char[] output, out int length)
    {
        length = 0;
        if (text.IsEmpty) return true;
        if (rectWidth < 1 || rectHeight < 1 || font is null) return false;
        Prepare(text);
        int maxLineCount = maxLines > 0 ? maxLines : int.MaxValue;
        maxLineCount = Math.Min(maxLineCount, LinesThatFit(rectHeight));
        if (maxLineCount <= 0) return false;

        // the wrapped text is the text with at most one line feed in place of or beside each character
        if (output.Length < text.Length * 2) output = new char[Math.Max(text.Length * 2, output.Length * 2)];
        var sb = output;
        int n = 0;
        int lineCount = 1;
        int lineStart = 0, lastSpace = -1;
        float width = 0f;
        bool fits = true;
        int i = 0;
        for (; i < text.Length;)
        {
            char c = text[i];
            if (c == '\n')
            {
                if (lineCount == maxLineCount)
                {
                    fits = false;
                    break;
                }
                Line(text, lineStart, i - lineStart, sb, ref n);
                lineCount++;
                lineStart = ++i;
                lastSpace = -1;
                width = 0f;
                continue;
            }
            if (encoding && c == '[')
            {
                int j = i;
                if (ParseSymbol(text, ref j))
                {
                    i = j;
                    continue;
                }
            }
            int ch = CodepointAt(text, i, out int units);
            float adv = GetGlyphWidth(ch);
            bool lineHasText = width > 0f;
            if (lineHasText && width + adv > rectWidth + 0.0001f)
            {
                if (lineCount == maxLineCount)
                {
                    // the last line that fits ends at its last blank, when it has one
                    if (c != ' ' && lastSpace > lineStart) i = lastSpace;
                    fits = false;
                    break;
                }
                if (c == ' ')
                {
                    // the blank that does not fit ends the line
                    Line(text, lineStart, i - lineStart, sb, ref n);
                    lineStart = i + 1;
                    i = lineStart;
                    lastSpace = -1;
                    width = 0f;
                    lineCount++;
                    continue;
                }
                if (lastSpace > lineStart)
                {
                    // the unfinished word moves to the next line
                    Line(text, lineStart, lastSpace - lineStart, sb, ref n);
                    lineStart = lastSpace + 1;
                    float carried = MeasureLine(text, lineStart, i);
                    width = carried > 0f ? carried + finalSpacingX : 0f;
                }
                else
                {
                    Line(text, lineStart, i - lineStart, sb, ref n);
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
                lineCount++;
            }
            if (c == ' ') lastSpace = i;
            width += adv + finalSpacingX;
            i += units;
        }
        if (lineStart < Math.Min(i, text.Length))
        {
            var rest = text.Slice(lineStart, Math.Min(i, text.Length) - lineStart);
            rest.CopyTo(sb.AsSpan(n));
            n += rest.Length;
        }
        length = n;
        return fits && i >= text.Length;
    }

    // a finished line and its line feed into the wrapped text
    static void Line(ReadOnlySpan<char> text, int from, int count, char[] output, ref int n)
    {
        text.Slice(from, count).CopyTo(output.AsSpan(n));
        n += count;
        output[n++] = '\n';
    }

    // ---- printing --------------------------------------------------------------------------------

    /// <summary>
    /// Prints a wrapped text: one quad per visible glyph (its advance by the size, y down from 0 at the top line's
    /// top) and the runs that draw it. Lines are aligned within <see cref="rectWidth"/>. The runs' characters are
    /// written into <paramref name="runChars"/> (grown when too short), so that a changed text makes no strings;
    /// they stay valid until the buffer's next print.
    /// </summary>
    public static void Print(ReadOnlySpan<char> text, List<Vector3> verts, List<Vector2> uvs, List<Color> cols, List<UITextRun> runs,
        ref char[] runChars)
    {
        if (text.IsEmpty || font is null) return;
        // the runs hold at most the text's characters: one buffer for all, never grown while they point into it
        if (runChars.Length < text.Length) runChars = new char[Math.Max(text.Length, runChars.Length * 2)];
        var buffer = runChars;
        int used = 0;
        // a quad per character at most: the lists take that room at once instead of doubling their way to it
        verts.EnsureCapacity(verts.Count + text.Length * 4);
        uvs.EnsureCapacity(uvs.Count + text.Length * 4);
        cols.EnsureCapacity(cols.Count + text.Length * 4);
        Prepare(text);
        var colors = s_colors;
        colors.Clear();
        colors.Add(Color.white);
        bool bold = (fontStyle & FontStyle.Bold) != 0, italic = (fontStyle & FontStyle.Italic) != 0;
        bool underline = false, strike = false, ignoreColor = false;
        float size = finalSize * fontScale;
        float lineStep = size + spacingY * fontScale;
        float y = 0f;
        int lineStart = 0;
        for (int li = 0; lineStart <= text.Length; li++)
        {
            int lineEnd = text.Slice(lineStart).IndexOf('\n');
            lineEnd = lineEnd < 0 ? text.Length : lineStart + lineEnd;
            float lineWidth = MeasureLine(text, lineStart, lineEnd);
            float x = AlignedX(lineWidth);
            int runStart = used;
            float runX = x;
            Color runColor = Current(colors, ignoreColor);
            bool rb = bold, ri = italic, ru = underline, rs = strike;
            for (int i = lineStart; i < lineEnd;)
            {
                if (encoding && text[i] == '[')
                {
                    int j = i;
                    if (ParseSymbol(text, ref j, colors, premultiply, ref bold, ref italic, ref underline, ref strike, ref ignoreColor))
                    {
                        var nc = Current(colors, ignoreColor);
                        if (nc != runColor || rb != bold || ri != italic || ru != underline || rs != strike)
                        {
                            Flush(runs, buffer, ref runStart, used, runX, y, x - runX, runColor, rb, ri, ru, rs);
                            runX = x;
                            runColor = nc;
                            rb = bold;
                            ri = italic;
                            ru = underline;
                            rs = strike;
                        }
                        i = j;
                        continue;
                    }
                }
                int ch = CodepointAt(text, i, out int units);
                float adv = GetGlyphWidth(ch);
                if (ch != ' ' && adv > 0f)
                {
                    verts.Add(new Vector3(x, -y - size, 0));
                    verts.Add(new Vector3(x, -y, 0));
                    verts.Add(new Vector3(x + adv, -y, 0));
                    verts.Add(new Vector3(x + adv, -y - size, 0));
                    for (int k = 0; k < 4; k++)
                    {
                        uvs.Add(Vector2.Zero);
                        cols.Add(runColor);
                    }
                }
                text.Slice(i, units).CopyTo(buffer.AsSpan(used));
                used += units;
                x += adv + finalSpacingX;
                i += units;
            }
            Flush(runs, buffer, ref runStart, used, runX, y, x - runX - (used > runStart ? finalSpacingX : 0f), runColor, rb, ri, ru, rs);
            y += lineStep;
            lineStart = lineEnd + 1;
        }
    }

    static Color Current(List<Color> colors, bool ignoreColor)
    {
        var c = colors[^1];
        if (ignoreColor) return new Color(c.r, c.g, c.b, c.a * tint.a);
        return c * tint;
    }

    static void Flush(List<UITextRun> runs, char[] buffer, ref int start, int end, float x, float y, float width, Color color, bool bold, bool italic, bool underline, bool strike)
    {
        if (end == start) return;
        runs.Add(new UITextRun { chars = new ReadOnlyMemory<char>(buffer, start, end - start), x = x, y = y, width = width, color = color, bold = bold, italic = italic, underline = underline, strike = strike });
        start = end;
    }
}

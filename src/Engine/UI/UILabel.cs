namespace Engine;

/// <summary>
/// Text on the UI in a TrueType font (the system's fallback chain by default), wrapped to the label's width and
/// fitted by its overflow rule, with alignment, spacing, markup and a shadow or outline. Its geometry is a quad per
/// glyph; the glyphs themselves are drawn from the backend's font atlas.
/// </summary>
public class UILabel : UIWidget
{
    public enum Overflow
    {
        ShrinkContent,
        ClampContent,
        ResizeFreely,
        ResizeHeight,
    }

    public enum Effect
    {
        None,
        Shadow,
        Outline,
        Outline8,
    }

    Font? mFont;
    // the text: a string set from outside, or characters set without one (the string then made when asked for)
    string? mText = "";
    char[] mChars = [];
    int mCharCount;
    int mFontSize = 16;
    FontStyle mFontStyle = FontStyle.Normal;
    UIText.Alignment mAlignment = UIText.Alignment.Automatic;
    bool mEncoding = true;
    int mMaxLineCount;
    Effect mEffectStyle = Effect.None;
    Color mEffectColor = Color.black;
    Vector2 mEffectDistance = Vector2.One;
    Overflow mOverflow = Overflow.ShrinkContent;
    int mOverflowWidth;
    float mSpacingX;
    float mSpacingY;
    bool mShouldBeProcessed = true;
    // the wrapped text, its string made when asked for
    char[] mProcessed = [];
    int mProcessedCount;
    string? mProcessedText = "";
    char[] mRunChars = [];
    Vector2 mCalculatedSize;
    int mPrintedFontSize;
    int mLastWidth, mLastHeight;
    readonly List<UITextRun> mRuns = new();

    public UILabel()
    {
        mPivot = Pivot.Center;
    }

    // ---- text ------------------------------------------------------------------------------------

    public string text
    {
        get => mText ??= new string(mChars, 0, mCharCount);
        set
        {
            value ??= "";
            if (mText != null ? mText == value : TextSpan.SequenceEqual(value)) return;
            mText = value;
            MarkAsChanged();
            ProcessAndRequest();
        }
    }

    ReadOnlySpan<char> TextSpan => mText != null ? mText.AsSpan() : mChars.AsSpan(0, mCharCount);

    /// <summary>The text's characters, read without making it a string (valid until the text changes).</summary>
    public ReadOnlySpan<char> textChars => TextSpan;

    /// <summary>
    /// Sets the text from characters without a string: nothing happens when they are the text already, and a
    /// changed text is kept in the label's own buffer (a counter or a clock then shows without allocating).
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (TextSpan.SequenceEqual(value)) return;
        if (mChars.Length < value.Length) mChars = new char[Math.Max(value.Length, mChars.Length * 2)];
        value.CopyTo(mChars);
        mCharCount = value.Length;
        mText = null;
        MarkAsChanged();
        ProcessAndRequest();
    }

    /// <summary>
    /// Takes now the room a text of up to <paramref name="characters"/> characters fills (its glyphs and its effect's
    /// copies, its wrapped and printed characters), so that a label whose text comes later (a panel shown at a
    /// fight's moment, a line that grows) fills without growing its lists then.
    /// </summary>
    public void Reserve(int characters)
    {
        if (characters <= 0) return;
        int copies = mEffectStyle switch { Effect.None => 1, Effect.Outline => 5, Effect.Outline8 => 9, _ => 2 };
        geometry.Reserve(characters * 4 * copies);
        if (mChars.Length < characters) Array.Resize(ref mChars, characters);
        if (mProcessed.Length < characters * 2) Array.Resize(ref mProcessed, characters * 2);
        if (mRunChars.Length < characters) mRunChars = new char[characters];
        // a line's run, and a few for colours
        mRuns.EnsureCapacity(4);
    }

    /// <summary>The runs the label hands the 2D layer as it stands, or a line's with its effect's copies when it
    /// shows none yet (a text to come), bold ones twice.</summary>
    internal int RoomRuns()
    {
        int copies = mEffectStyle switch { Effect.None => 1, Effect.Outline => 5, Effect.Outline8 => 9, _ => 2 };
        int runs = 0;
        for (int i = 0; i < mRuns.Count; i++) runs += mRuns[i].bold ? 2 : 1;
        return Math.Max(runs, copies);
    }

    /// <summary>The text as wrapped for display (lines joined by line feeds), markup kept.</summary>
    public string processedText
    {
        get
        {
            if (mLastWidth != mWidth || mLastHeight != mHeight)
            {
                mLastWidth = mWidth;
                mLastHeight = mHeight;
                mShouldBeProcessed = true;
            }
            if (mShouldBeProcessed) ProcessText();
            return mProcessedText ??= new string(mProcessed, 0, mProcessedCount);
        }
    }

    public bool supportEncoding
    {
        get => mEncoding;
        set
        {
            if (mEncoding == value) return;
            mEncoding = value;
            mShouldBeProcessed = true;
            MarkAsChanged();
        }
    }

    // ---- font ------------------------------------------------------------------------------------

    /// <summary>The font; the system's default chain when none is set.</summary>
    public Font? trueTypeFont
    {
        get => mFont ?? Font.Default;
        set
        {
            if (ReferenceEquals(mFont, value)) return;
            RemoveFromPanel();
            mFont = value;
            mShouldBeProcessed = true;
            MarkAsChanged();
        }
    }

    public Font? font
    {
        get => trueTypeFont;
        set => trueTypeFont = value;
    }

    public int fontSize
    {
        get => mFontSize;
        set
        {
            value = Math.Clamp(value, 0, 256);
            if (mFontSize == value) return;
            mFontSize = value;
            mShouldBeProcessed = true;
            ProcessAndRequest();
        }
    }

    public FontStyle fontStyle
    {
        get => mFontStyle;
        set
        {
            if (mFontStyle == value) return;
            mFontStyle = value;
            mShouldBeProcessed = true;
            ProcessAndRequest();
        }
    }

    public float spacingX
    {
        get => mSpacingX;
        set
        {
            if (mSpacingX == value) return;
            mSpacingX = value;
            MarkAsChanged();
        }
    }

    public float spacingY
    {
        get => mSpacingY;
        set
        {
            if (mSpacingY == value) return;
            mSpacingY = value;
            MarkAsChanged();
        }
    }

    // ---- layout ----------------------------------------------------------------------------------

    public Overflow overflowMethod
    {
        get => mOverflow;
        set
        {
            if (mOverflow == value) return;
            mOverflow = value;
            MarkAsChanged();
        }
    }

    /// <summary>With free resizing: the width at which the text wraps anyway (0 for none).</summary>
    public int overflowWidth
    {
        get => mOverflowWidth;
        set
        {
            if (mOverflowWidth == value) return;
            mOverflowWidth = value;
            MarkAsChanged();
        }
    }

    public UIText.Alignment alignment
    {
        get => mAlignment;
        set
        {
            if (mAlignment == value) return;
            mAlignment = value;
            mShouldBeProcessed = true;
            ProcessAndRequest();
        }
    }

    public int maxLineCount
    {
        get => mMaxLineCount;
        set
        {
            if (mMaxLineCount == value) return;
            mMaxLineCount = Math.Max(value, 0);
            mShouldBeProcessed = true;
            if (mOverflow == Overflow.ShrinkContent) MakePixelPerfect();
            MarkAsChanged();
        }
    }

    public Effect effectStyle
    {
        get => mEffectStyle;
        set
        {
            if (mEffectStyle == value) return;
            mEffectStyle = value;
            MarkAsChanged();
        }
    }

    public Color effectColor
    {
        get => mEffectColor;
        set
        {
            if (mEffectColor == value) return;
            mEffectColor = value;
            if (mEffectStyle != Effect.None) MarkAsChanged();
        }
    }

    public Vector2 effectDistance
    {
        get => mEffectDistance;
        set
        {
            if (mEffectDistance == value) return;
            mEffectDistance = value;
            MarkAsChanged();
        }
    }

    /// <summary>The size of the printed text in UI units.</summary>
    public Vector2 printedSize
    {
        get
        {
            if (mShouldBeProcessed) ProcessText();
            return mCalculatedSize;
        }
    }

    /// <summary>The size the text is printed at after shrinking.</summary>
    public int finalFontSize
    {
        get
        {
            if (mShouldBeProcessed) ProcessText();
            return mPrintedFontSize;
        }
    }

    public override Vector4 drawingDimensions
    {
        get
        {
            var po = pivotOffset;
            float x0 = -po.X * mWidth, y0 = -po.Y * mHeight;
            return new Vector4(x0, y0, x0 + mWidth, y0 + mHeight);
        }
    }

    public override Texture? mainTexture
    {
        get => null;
        set { }
    }

    internal override object? batchKey => trueTypeFont;

    public override bool isAnchoredHorizontally => base.isAnchoredHorizontally || mOverflow == Overflow.ResizeFreely;
    public override bool isAnchoredVertically => base.isAnchoredVertically || mOverflow is Overflow.ResizeFreely or Overflow.ResizeHeight;

    public override void MarkAsChanged()
    {
        mShouldBeProcessed = true;
        base.MarkAsChanged();
    }

    void ProcessAndRequest()
    {
        if (mOverflow is Overflow.ResizeFreely or Overflow.ResizeHeight) ProcessText();
        MarkAsChanged();
    }

    // ---- settings and processing -----------------------------------------------------------------

    /// <summary>
    /// Prepares the toolkit's text settings from this label: width and height in pixels, final size, spacing,
    /// scale, style, alignment and the markup flag. With <paramref name="updateLumoText"/> the label's text is
    /// processed first, so that the settings match what it prints.
    /// </summary>
    public void UpdateTextSettings(bool updateLumoText = false)
    {
        if (updateLumoText && mShouldBeProcessed) ProcessText();
        UpdateSettings(mWidth, mHeight, mPrintedFontSize > 0 ? mPrintedFontSize : mFontSize);
    }

    void UpdateSettings(int width, int height, int size)
    {
        UIText.font = trueTypeFont;
        UIText.fontSize = size;
        UIText.fontStyle = mFontStyle;
        UIText.fontScale = 1f;
        UIText.pixelDensity = 1f;
        UIText.rectWidth = width;
        UIText.rectHeight = height;
        UIText.regionWidth = width;
        UIText.regionHeight = height;
        UIText.maxLines = mMaxLineCount;
        UIText.encoding = mEncoding;
        UIText.spacingX = mSpacingX;
        UIText.spacingY = mSpacingY;
        UIText.premultiply = false;
        var align = mAlignment;
        if (align == UIText.Alignment.Automatic)
        {
            // by the pivot's column
            align = mPivot switch
            {
                Pivot.TopLeft or Pivot.Left or Pivot.BottomLeft => UIText.Alignment.Left,
                Pivot.TopRight or Pivot.Right or Pivot.BottomRight => UIText.Alignment.Right,
                _ => UIText.Alignment.Center,
            };
        }
        UIText.alignment = align;
        UIText.Update();
    }

    /// <summary>Wraps and fits the text by the overflow rule, resizing the label where the rule says so.</summary>
    public void ProcessText()
    {
        mShouldBeProcessed = false;
        mLastWidth = mWidth;
        mLastHeight = mHeight;
        if (trueTypeFont is null)
        {
            mProcessedCount = 0;
            mProcessedText = "";
            mCalculatedSize = Vector2.Zero;
            return;
        }
        int width = mWidth, height = mHeight;
        if (mOverflow == Overflow.ResizeFreely)
        {
            width = mOverflowWidth > 0 ? mOverflowWidth : 1000000;
            height = 1000000;
        }
        else if (mOverflow == Overflow.ResizeHeight) height = 1000000;

        int size = Math.Max(1, mFontSize);
        for (int ps = size; ps > 0; --ps)
        {
            UpdateSettings(width, height, ps);
            bool fits = UIText.WrapText(TextSpan, ref mProcessed, out mProcessedCount);
            mProcessedText = null;
            if (mOverflow == Overflow.ShrinkContent && !fits && ps > 1) continue;
            mPrintedFontSize = ps;
            mCalculatedSize = UIText.CalculatePrintedSize(mProcessed.AsSpan(0, mProcessedCount));
            if (mOverflow == Overflow.ResizeFreely)
            {
                int w = Math.Max(minWidth, (int)MathF.Ceiling(mCalculatedSize.X));
                int h = Math.Max(minHeight, (int)MathF.Ceiling(mCalculatedSize.Y));
                if (w != mWidth || h != mHeight)
                {
                    mWidth = w;
                    mHeight = h;
                    mChanged = true;
                }
            }
            else if (mOverflow == Overflow.ResizeHeight)
            {
                int h = Math.Max(minHeight, (int)MathF.Ceiling(mCalculatedSize.Y));
                if (h != mHeight)
                {
                    mHeight = h;
                    mChanged = true;
                }
            }
            break;
        }
        mLastWidth = mWidth;
        mLastHeight = mHeight;
        // free resizing aligns within the printed width
        if (mOverflow == Overflow.ResizeFreely) UpdateSettings(mWidth, mHeight, mPrintedFontSize);
    }

    /// <summary>The printed size of a text with this label's settings (without changing the label).</summary>
    public Vector2 CalculatePrintedSize(string? value) => CalculatePrintedSize(value.AsSpan());

    static char[] s_measured = [];

    Vector2 CalculatePrintedSize(ReadOnlySpan<char> value)
    {
        if (trueTypeFont is null || value.IsEmpty) return Vector2.Zero;
        UpdateSettings(1000000, 1000000, mFontSize);
        UIText.WrapText(value, ref s_measured, out int length);
        return UIText.CalculatePrintedSize(s_measured.AsSpan(0, length));
    }

    /// <summary>Sizes the label to its printed text (free resizing keeps its own size).</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (mOverflow == Overflow.ResizeFreely) return;
        ProcessText();
    }

    /// <summary>Makes the label exactly as big as its text on one unwrapped line.</summary>
    public void AssumeNaturalSize()
    {
        var s = CalculatePrintedSize(TextSpan);
        SetDimensions(Math.Max(minWidth, (int)MathF.Ceiling(s.X)), Math.Max(minHeight, (int)MathF.Ceiling(s.Y)));
        mShouldBeProcessed = true;
    }

    /// <summary>
    /// Where a caret before the character at <paramref name="index"/> of the text stands, in the label's space: the
    /// middle of its line, after the printed characters left of it on that line, by the wrap, the alignment and the
    /// pivot the label prints with. <paramref name="lineHeight"/> is the printed line's height.
    /// </summary>
    internal Vector2 CaretPosition(int index, out float lineHeight)
    {
        if (mLastWidth != mWidth || mLastHeight != mHeight || mShouldBeProcessed) ProcessText();
        int size = mPrintedFontSize > 0 ? mPrintedFontSize : mFontSize;
        lineHeight = size;
        var text = TextSpan;
        var wrapped = mProcessed.AsSpan(0, mProcessedCount);
        index = Math.Clamp(index, 0, text.Length);
        // walk the text and its wrapped form together: a break either takes a blank's place or comes before a character
        int i = 0, j = 0, line = 0, lineStart = 0;
        while (i < index && j < wrapped.Length)
        {
            if (wrapped[j] == '\n' && text[i] != '\n')
            {
                j++;
                line++;
                lineStart = j;
                if (text[i] == ' ') i++;
                continue;
            }
            if (wrapped[j] == '\n')
            {
                line++;
                lineStart = j + 1;
            }
            i++;
            j++;
        }
        int lineEnd = wrapped.Slice(lineStart).IndexOf('\n');
        lineEnd = lineEnd < 0 ? wrapped.Length : lineStart + lineEnd;
        j = Math.Min(j, lineEnd);
        UpdateSettings(mWidth, mHeight, size);
        float x = UIText.AlignedX(UIText.MeasureLine(wrapped, lineStart, lineEnd));
        if (j > lineStart) x += UIText.MeasureLine(wrapped, lineStart, j) + mSpacingX;
        float y = line * (size + mSpacingY) + size * 0.5f;
        // the text block sits by the pivot, as it prints
        var po = pivotOffset;
        float fx = MathF.Round(Mathf.Lerp(0f, -mWidth, po.X));
        float fy = MathF.Round(Mathf.Lerp(mHeight, 0f, po.Y) + Mathf.Lerp(mCalculatedSize.Y - mHeight, 0f, po.Y));
        return new Vector2(fx + x, fy - y);
    }

    // ---- geometry --------------------------------------------------------------------------------

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        mRuns.Clear();
        if (trueTypeFont is null) return;
        if (mLastWidth != mWidth || mLastHeight != mHeight || mShouldBeProcessed) ProcessText();
        int start = verts.Count;
        var col = color;
        col.a = finalAlpha;
        UpdateSettings(mWidth, mHeight, mPrintedFontSize > 0 ? mPrintedFontSize : mFontSize);
        UIText.tint = col;
        UIText.Print(mProcessed.AsSpan(0, mProcessedCount), verts, uvs, cols, mRuns, ref mRunChars);

        // the text block sits by the pivot: top, middle or bottom of the label
        var po = pivotOffset;
        float fx = Mathf.Lerp(0f, -mWidth, po.X);
        float fy = Mathf.Lerp(mHeight, 0f, po.Y) + Mathf.Lerp(mCalculatedSize.Y - mHeight, 0f, po.Y);
        fx = MathF.Round(fx);
        fy = MathF.Round(fy);
        for (int i = start; i < verts.Count; i++) verts[i] += new Vector3(fx, fy, 0);
        for (int i = 0; i < mRuns.Count; i++)
        {
            var r = mRuns[i];
            r.x += fx;
            r.y = fy - r.y;
            mRuns[i] = r;
        }

        if (mEffectStyle == Effect.None || verts.Count == start) return;
        int end = verts.Count;
        var ec = mEffectColor;
        ec.a *= finalAlpha;
        float dx = mEffectDistance.X, dy = mEffectDistance.Y;
        int textRuns = mRuns.Count;
        AddEffect(verts, uvs, cols, start, end, textRuns, dx, -dy, ec);
        if (mEffectStyle is Effect.Outline or Effect.Outline8)
        {
            AddEffect(verts, uvs, cols, start, end, textRuns, -dx, dy, ec);
            AddEffect(verts, uvs, cols, start, end, textRuns, dx, dy, ec);
            AddEffect(verts, uvs, cols, start, end, textRuns, -dx, -dy, ec);
        }
        if (mEffectStyle == Effect.Outline8)
        {
            AddEffect(verts, uvs, cols, start, end, textRuns, -dx, 0, ec);
            AddEffect(verts, uvs, cols, start, end, textRuns, dx, 0, ec);
            AddEffect(verts, uvs, cols, start, end, textRuns, 0, dy, ec);
            AddEffect(verts, uvs, cols, start, end, textRuns, 0, -dy, ec);
        }
    }

    /// <summary>A copy of the text's glyphs, offset and in the effect colour, drawn before (under) the text.</summary>
    void AddEffect(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, int start, int end, int textRuns, float x, float y, Color c)
    {
        int n = end - start;
        // the text's own glyphs stay last; copies go in front of them
        int textStart = verts.Count - n;
        var off = new Vector3(x, y, 0);
        var copyV = verts.GetRange(textStart, n);
        var copyU = uvs.GetRange(textStart, n);
        for (int i = 0; i < n; i++) copyV[i] += off;
        verts.InsertRange(start, copyV);
        uvs.InsertRange(start, copyU);
        for (int i = 0; i < n; i++) cols.Insert(start, c);
        int runStart = mRuns.Count - textRuns;
        for (int i = 0; i < textRuns; i++)
        {
            var r = mRuns[runStart + i];
            r.x += x;
            r.y += y;
            r.color = c;
            mRuns.Insert(i, r);
        }
    }

    /// <summary>The runs as placed in the label's space, effect copies first.</summary>
    public IReadOnlyList<UITextRun> runs => mRuns;

    /// <summary>Hands the label's runs to the 2D layer; <paramref name="panelToClip"/> maps the panel's space to clip space.
    /// A label turned in the screen's plane is drawn turned: its lines run along its own x axis on screen.</summary>
    internal void DrawText(DrawList2D overlay, Font font, in Matrix4x4 panelToClip, in Rect pr, float screenHeight)
    {
        if (mRuns.Count == 0) return;
        var m = geometryToPanel * panelToClip;
        var scale = UIDrawCall.ScreenScale(m, pr, screenHeight);
        var o = UIDrawCall.Project(Vector3.Zero, m, pr, screenHeight);
        var ax = UIDrawCall.Project(Vector3.UnitX, m, pr, screenHeight) - o;
        // the turn of the label's x axis on screen (y runs down, so positive is clockwise)
        float angle = ax.LengthSquared() > 1e-12f ? MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI) : 0f;
        if (MathF.Abs(angle) < 0.01f) angle = 0f;
        var right = ax.LengthSquared() > 1e-12f ? Vector2.Normalize(ax) : Vector2.UnitX;
        var down = new Vector2(-right.Y, right.X);
        float px = MathF.Max(1f, mPrintedFontSize > 0 ? mPrintedFontSize : mFontSize) * scale.Y;
        float spacing = mSpacingX * scale.X;
        for (int i = 0; i < mRuns.Count; i++)
        {
            var r = mRuns[i];
            var p = UIDrawCall.Project(new Vector3(r.x, r.y, 0), m, pr, screenHeight);
            overlay.Text(font, r.chars, p, px, r.color, spacing, angle, r.italic);
            // bold by a second pass one pixel over
            if (r.bold) overlay.Text(font, r.chars, p + right, px, r.color, spacing, angle, r.italic);
            float w = r.width * scale.X, t = MathF.Max(1f, px / 14f);
            if (r.underline) Line(overlay, p + down * (px * 0.95f), w, t, r.color, angle);
            if (r.strike) Line(overlay, p + down * (px * 0.55f), w, t, r.color, angle);
        }
    }

    static void Line(DrawList2D overlay, Vector2 at, float width, float thickness, Color color, float angle)
    {
        if (angle == 0f) overlay.Quad(new Rect(at.X, at.Y, width, thickness), null, color);
        else overlay.Quad(new Rect(at.X, at.Y, width, thickness), color, angle);
    }
}

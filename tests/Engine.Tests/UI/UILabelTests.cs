/*
 * Checks how labels wrap, measure, parse markup and draw, with expected results worked out from
 * the font's advance. The first tests use labels outside any panel: they read processedText and
 * the sizes, or call OnFill themselves and look at the vertices, colours and runs. The later ones
 * put labels under a UIKit root, step the engine and read the text commands its backend received
 * last. A TestEngine is created before the fonts and labels in each test.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UILabelTests
{
    // a monospace font: every character advances by the same width, so line breaks can be worked out by hand
    static Font Mono() => new(FontLocator.Find("DejaVuSansMono.ttf") ?? throw new InvalidOperationException("DejaVu Sans Mono is not installed"));

    /// <summary>
    /// The label has no parent and no panel, so no frame is needed: wrapping and sizes are there
    /// when read, and a test that wants vertices calls OnFill.
    /// </summary>
    static UILabel Label(Font font, string text, int width, int height, UILabel.Overflow overflow = UILabel.Overflow.ClampContent, int size = 20)
    {
        var go = new GameObject("label");
        var l = go.AddComponent<UILabel>();
        l.trueTypeFont = font;
        l.fontSize = size;
        l.overflowMethod = overflow;
        l.SetDimensions(width, height);
        l.text = text;
        return l;
    }

    [Fact]
    public void Lines_break_at_the_last_blank_else_before_the_character_that_does_not_fit()
    {
        using var e = new TestEngine();
        var font = Mono();
        float adv = font.Advance('a', 20);
        // eight characters fit into a line, nine do not
        int width = (int)MathF.Floor(adv * 8.5f);
        // A blank at a break is dropped, and a tag takes no room: "colourfu" fills its line of
        // eight with [ff0000] before it. "bold text" is nine wide and breaks, "bold te" is seven
        // and stays. An unknown tag is plain text, so "[notatag]", nine characters, is itself cut
        // after eight.
        var cases = new (string text, string lines)[]
        {
            ("hello world foo", "hello\nworld\nfoo"),
            ("abcdefghijkl", "abcdefgh\nijkl"),
            ("ab\ncd", "ab\ncd"),
            ("hi [ff0000]colourful[-] end", "hi\n[ff0000]colourfu\nl[-] end"),
            ("[b]bold[/b] text", "[b]bold[/b]\ntext"),
            ("[b]bold[/b] te", "[b]bold[/b] te"),
            ("a [notatag] b", "a\n[notatag\n] b"),
        };
        foreach (var (text, lines) in cases)
        {
            var l = Label(font, text, width, 400);
            Assert.Equal(lines, l.processedText);
        }
        // markup off: the brackets are text and take room
        var plain = Label(font, "[ff0000]ab", width, 400);
        // The eight characters of "[ff0000]" now fill the first line exactly, which pushes "ab" to
        // the next.
        plain.supportEncoding = false;
        Assert.Equal("[ff0000]\nab", plain.processedText);
    }

    [Fact]
    public void Chinese_text_breaks_between_characters_with_the_fallback_font()
    {
        using var e = new TestEngine();
        var font = Font.Default!;
        // the fallback font's ideographs are one em wide: two fit into 50 pixels at size 20
        Assert.Equal(20f, font.Advance('中', 20), 3);
        var l = Label(font, "中文测试文字", 50, 400);
        Assert.Equal("中文\n测试\n文字", l.processedText);
        // Latin and CJK mix on one line, each from the file that has it
        var mixed = Label(font, "ab中", 400, 40);
        // At 400 wide nothing wraps, so the printed width is the plain sum of the three advances.
        Assert.Equal(font.Advance('a', 20) + font.Advance('b', 20) + 20f, mixed.printedSize.X, 3);
    }

    [Fact]
    public void Printed_size_and_the_overflow_rules()
    {
        using var e = new TestEngine();
        var font = Mono();
        float adv = font.Advance('a', 20);
        int width = (int)MathF.Floor(adv * 8.5f);

        var clamp = Label(font, "one two three four", width, 45);
        // two 20-pixel lines fit into 45, the third is cut
        Assert.Equal("one two\nthree", clamp.processedText);
        // Measures what is left after the cut, not the label's box: the widest line, "one two", is
        // seven advances, and two lines make 40 of the 45.
        Assert.Equal(new Vector2(adv * 7, 40), clamp.printedSize);

        // The width stays and still decides the breaks; the height of 10 gives way to three lines
        // of 20.
        var grow = Label(font, "one two three four", width, 10, UILabel.Overflow.ResizeHeight);
        Assert.Equal("one two\nthree\nfour", grow.processedText);
        Assert.Equal(60, grow.height);

        // Neither given dimension counts here, so nothing wraps. The width is rounded up to a
        // whole number so that the text still fits.
        var free = Label(font, "one two", 10, 10, UILabel.Overflow.ResizeFreely);
        Assert.Equal("one two", free.processedText);
        Assert.Equal((int)MathF.Ceiling(adv * 7), free.width);
        Assert.Equal(20, free.height);
        // one line: the line height is the label's height
        free.spacingY = 4;
        // Line spacing goes between lines and not after the last: 20 + 4 + 20 = 44.
        free.text = "a\nb";
        Assert.Equal(44, free.height);

        // Twelve characters in room for eight and a half: this mode lowers the size until the text
        // fits, and neither wraps nor cuts it.
        var shrink = Label(font, "abcdefghijkl", width, 20, UILabel.Overflow.ShrinkContent);
        // twelve characters on one line need a size whose advance is at most width / 12
        Assert.True(shrink.finalFontSize < 20);
        Assert.DoesNotContain('\n', shrink.processedText);
        Assert.True(font.Advance('a', shrink.finalFontSize) * 12 <= width);

        var spaced = Label(font, "abc", 200, 40);
        spaced.spacingX = 2;
        // spacing goes between characters, not after the last
        Assert.Equal(adv * 3 + 2 * 2, spaced.CalculatePrintedSize("abc").X, 3);
    }

    [Fact]
    public void Markup_colours_styles_and_symbols()
    {
        using var e = new TestEngine();
        // Six upper-case hex digits without alpha; the next case shows that 0x7f / 255 comes back
        // as exactly 7F.
        Assert.Equal("FF0000", UIText.EncodeColor(Color.red));
        Assert.Equal("00FF7F", UIText.EncodeColor(new Color(0, 1, 0x7f / 255f)));
        // Colour tags with six and with eight digits both go.
        Assert.Equal("red and blue", UIText.StripSymbols("[ff0000]red[-] and [b][0000ffff]blue[-][/b]"));
        // An unknown tag stays as text, while [-] is removed even with no colour open.
        Assert.Equal("[img]a", UIText.StripSymbols("[img]a[-]"));
        Assert.Equal("link", UIText.StripSymbols("[url=http://x]link[/url]"));

        // On success the index moves past the tag, here the eight characters of "[ff0000]"; on
        // failure it must stay where it was, so a caller can read the bracket as text.
        int i = 0;
        Assert.True(UIText.ParseSymbol("[ff0000]x", ref i));
        Assert.Equal(8, i);
        i = 0;
        Assert.False(UIText.ParseSymbol("[gg0000]x", ref i));
        Assert.Equal(0, i);

        var font = Mono();
        var l = Label(font, "a[ff0000]b[u]c[/u][-]d", 400, 40);
        l.color = new Color(1, 1, 1, 1);
        // Called by hand, since no panel fills this label. Tags and the underline add no quads, so
        // the four letters give 4 * 4 vertices.
        l.OnFill(l.geometry.verts, l.geometry.uvs, l.geometry.cols);
        // four glyph quads; the runs split where the colour or style changes
        Assert.Equal(16, l.geometry.verts.Count);
        // Each glyph has four vertices, so 4 is the first of b and 12 the first of d, where [-]
        // has brought back the label's own colour.
        Assert.Equal(Color.red, l.geometry.cols[4]);
        Assert.Equal(Color.white, l.geometry.cols[12]);
        // The b and c are both red but stand in separate runs because c is underlined.
        Assert.Equal(new[] { "a", "b", "c", "d" }, l.runs.Select(r => r.text));
        Assert.True(l.runs[2].underline);
        Assert.False(l.runs[3].underline);

        // the label's colour tints markup colours
        l.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        // The fill builds the runs anew, so index 1 is b again, with the new tint: red (1, 0, 0)
        // times 0.5 is (0.5, 0, 0).
        l.OnFill(l.geometry.verts, l.geometry.uvs, l.geometry.cols);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), l.runs[1].color);
    }

    [Fact]
    public void Shadow_and_outline_add_copies_under_the_text()
    {
        using var e = new TestEngine();
        var font = Mono();
        var l = Label(font, "ab", 400, 40);
        l.effectStyle = UILabel.Effect.Shadow;
        l.effectColor = Color.black;
        // A fill appends to the lists, so they are emptied first to make the counts below those of
        // one fill.
        l.geometry.Clear();
        l.OnFill(l.geometry.verts, l.geometry.uvs, l.geometry.cols);
        // Two letters of four vertices, once as shadow and once as text.
        Assert.Equal(16, l.geometry.verts.Count);
        Assert.Equal(Color.black, l.geometry.cols[0]);
        // The shadow's eight vertices come first, so that the text is drawn over it; vertex 8 is
        // the text's first, and its copy lies one right and one down.
        Assert.Equal(l.geometry.verts[8] + new Vector3(1, -1, 0), l.geometry.verts[0]);
        Assert.Equal(Color.black, l.runs[0].color);
        l.effectStyle = UILabel.Effect.Outline;
        l.geometry.Clear();
        l.OnFill(l.geometry.verts, l.geometry.uvs, l.geometry.cols);
        // An outline is four copies and the text: 5 * 2 letters * 4 vertices, with one run for
        // each of the five.
        Assert.Equal(40, l.geometry.verts.Count);
        Assert.Equal(5, l.runs.Count);
    }

    [Fact]
    public void Labels_of_one_font_batch_and_draw_their_runs_through_the_2D_layer()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var font = Mono();
        var a = UIKit.Add<UILabel>(kit.Root, "a", 1, 200, 30);
        a.trueTypeFont = font;
        a.text = "first";
        var b = UIKit.Add<UILabel>(kit.Root, "b", 2, 200, 30, y: -40);
        b.trueTypeFont = font;
        b.text = "[00ff00]second[-]";
        e.Step();
        // The shared font lets two labels of neighbouring depths go into a single draw call,
        // though each still sends its own text command, without markup.
        Assert.Single(kit.Panel.drawCalls);
        var texts = e.Backend.Last2D.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToArray();
        Assert.Equal(new[] { "first", "second" }, texts);
        var second = e.Backend.Last2D.First(c => c.Text == "second");
        Assert.Equal(Color.green, second.Color);
        // Neither label sets a font size, so this is the default, passed on at the scale of one.
        Assert.Equal(16f, second.Size, 3);
    }

    [Fact]
    public void A_text_set_from_characters_wraps_prints_and_draws_as_the_same_string_would()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var font = Mono();
        // Measured at 16 because the label below keeps its default font size.
        float adv = font.Advance('a', 16);
        var l = UIKit.Add<UILabel>(kit.Root, "l", 1, (int)MathF.Floor(adv * 8.5f), 200);
        l.trueTypeFont = font;
        l.overflowMethod = UILabel.Overflow.ClampContent;
        // a buffer reused for each text, as a counter writes into it: the label keeps its own copy
        var buffer = new char[64];
        var cases = new (string text, string lines, string[] drawn)[]
        {
            ("frame 30 [ff0000]red[-]", "frame 30\n[ff0000]red[-]", ["frame 30", "red"]),
            ("frame 60", "frame 60", ["frame 60"]),
            ("a longer line", "a longer\nline", ["a longer", "line"]),
        };
        foreach (var (text, lines, drawn) in cases)
        {
            text.CopyTo(buffer);
            // What lies behind the text is made visible, so a label that read past the slice's
            // length would show x's.
            buffer.AsSpan(text.Length).Fill('x');
            l.SetText(buffer.AsSpan(0, text.Length));
            // Overwritten after SetText and before the step that draws: a label still pointing
            // into the buffer would show question marks.
            buffer.AsSpan().Fill('?');
            e.Step();
            Assert.Equal(text, l.text);
            Assert.Equal(lines, l.processedText);
            // A run becomes one command per line, without its markup and without the blank at the
            // break.
            Assert.Equal(drawn, e.Backend.Last2D.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToArray());
        }
        // the same characters again keep the text as it is; a string after characters, and characters equal to it, likewise
        var kept = l.text;
        l.SetText("a longer line");
        Assert.Same(kept, l.text);
        // Makes an instance distinct from the literal, so that Assert.Same can tell the kept
        // string from an equal one.
        var set = new string("frame 90");
        l.text = set;
        e.Step();
        Assert.Equal("frame 90", l.processedText);
        l.SetText("frame 90".AsSpan());
        Assert.Same(set, l.text);
        // There is no step after the last SetText, so this is the frame drawn from the assigned
        // string.
        Assert.Equal(new[] { "frame 90" }, e.Backend.Last2D.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToArray());
    }

    [Fact]
    public void Room_taken_ahead_changes_nothing_a_label_shows()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var font = Mono();
        // With the outline each glyph is filled five times, so the reserved room is tried with
        // more than one quad per character.
        UILabel Make(string name)
        {
            var l = UIKit.Add<UILabel>(kit.Root, name, 1, 200, 40);
            l.trueTypeFont = font;
            l.effectStyle = UILabel.Effect.Outline;
            return l;
        }
        var (plain, ahead) = (Make("plain"), Make("ahead"));
        ahead.Reserve(8);
        int room = 8;
        // The texts meet the room in different ways: the first just fits 8, the second has 21
        // characters against 16 by then, the third is empty, and the last is shorter than the one
        // drawn before.
        foreach (var text in new[] { "frame 30", "a longer line of text", "", "frame 9" })
        {
            plain.SetText(text);
            ahead.SetText(text);
            // room taken over a text that is set keeps it
            ahead.Reserve(room *= 2);
            e.Step();
            Assert.Equal(plain.text, ahead.text);
            Assert.Equal(plain.processedText, ahead.processedText);
            // Compared relative to each label's first vertex, so shape and order count but not
            // place. For the empty text there are no elements, so the index 0 inside the lambda is
            // not reached.
            Assert.Equal(plain.geometry.verts.Select(v => v - plain.geometry.verts[0]), ahead.geometry.verts.Select(v => v - ahead.geometry.verts[0]));
            Assert.Equal(plain.geometry.cols, ahead.geometry.cols);
        }
    }
}

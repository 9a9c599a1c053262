using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.console;

/// <summary>Wrapping on a fixed-advance font (DejaVu Sans Mono, with the CJK fallback for wide characters).</summary>
public sealed class UIEndlessLabelTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly Font _font = new(FontLocator.Find("DejaVuSansMono.ttf") ?? throw new InvalidOperationException("DejaVu Sans Mono is not installed"),
        FontLocator.Find("DroidSansFallbackFull.ttf") ?? FontLocator.Find("DroidSansFallback.ttf") ?? throw new InvalidOperationException("no CJK font"));

    public void Dispose() => _e.Dispose();

    /// <summary>The lines a paragraph wraps into on a row <paramref name="width"/> pixels wide.</summary>
    List<string> Wrap(string text, float width, out ConsoleData data)
    {
        var go = new GameObject("view");
        go.SetActive(false);
        var label = go.AddComponent<UILabel>();
        label.trueTypeFont = _font;
        label.fontSize = 20;
        label.supportEncoding = true;
        label.width = (int)MathF.Round(width);
        var view = go.AddComponent<UIEndlessLabel>();
        view.label = label;
        view.LabelData = data = new ConsoleData(64);
        label.UpdateTextSettings();
        view.WrapText(text, Color.red);
        var d = data;
        return Enumerable.Range(0, d.Tail).Select(i => d.GetParagraph(i).text).ToList();
    }

    float M => _font.Advance('a', 20);
    float C => _font.Advance('中', 20);

    [Fact]
    public void Paragraphs_wrap_at_words_keep_their_colour_across_breaks_and_break_long_runs()
    {
        var ten = 10 * M + 0.4f;
        var cases = new (string text, float width, string[] lines)[]
        {
            ("abc\n\ndef", ten, ["abc", "", "def"]),
            // the red tag is closed at each break and opened again; "[-]" ends it for the lines after
            ("[ff0000]aaaa bbbb cccc[-] dddd eeee ffff", ten, ["[ff0000]aaaa bbbb [-]", "[ff0000]cccc[-] dddd ", "eeee ffff"]),
            ("abcdefghijklmnop", ten, ["abcdefghij", "klmnop"]),
            // after a wide character spaces no longer break, and nothing is lost
            ("中文 abcd efgh", 2 * C + 6.5f * M, ["中文 abcd ", "efgh"]),
            // a trailing space after a committed word still gives the last line
            ("abcd efgh ij ", ten, ["abcd efgh ", "ij "]),
        };
        foreach (var (text, width, lines) in cases)
            Assert.True(lines.SequenceEqual(Wrap(text, width, out _)), $"{text}: {string.Join(" | ", Wrap(text, width, out _))}");
    }

    [Fact]
    public void A_paragraph_that_fits_is_stored_as_it_is_in_its_colour_and_an_empty_one_adds_nothing()
    {
        const string text = "fits [00ff00]on[-] one line";
        Wrap(text, 1000, out var data);
        Assert.Same(text, data.GetParagraph(0).text);
        Assert.Equal(Color.red, data.GetParagraph(0).clr);
        Assert.Empty(Wrap("", 1000, out _));
    }

    [Theory]
    [InlineData("00ff0A", 0, true)]
    [InlineData("[00ff0g]", 1, false)]
    [InlineData("[00ff", 1, false)]
    public void Colour_text_is_six_hex_digits(string s, int at, bool want) => Assert.Equal(want, UIEndlessLabel.IsColorText(s, at));

    [Theory]
    [InlineData(' ', true)]
    [InlineData('\u2009', true)]
    [InlineData('\u200B', true)]
    [InlineData('\u3000', false)]
    [InlineData('\t', false)]
    public void Spaces_that_break(char c, bool want) => Assert.Equal(want, UIEndlessLabel.IsSpace(c));
}

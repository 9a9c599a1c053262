using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>A text laid in lines for a width (a message on the whole window): each line fits, nothing is lost.</summary>
public class FontWrapTests
{
    static Font Mono() => new(FontLocator.Find("DejaVuSansMono.ttf") ?? throw new InvalidOperationException("DejaVu Sans Mono is not installed"));

    public static TheoryData<string, float, string[]> Cases => new()
    {
        // a mono font: every character is as wide as "a"; widths in characters
        { "Level 1001 cannot be played: the monster table has no row", 20, ["Level 1001 cannot be", "played: the monster", "table has no row"] },
        { "short", 20, ["short"] },
        { "first\nsecond line", 20, ["first", "second line"] },
        { "abcdefghijklmnopqrstuvwxyz", 10, ["abcdefghij", "klmnopqrst", "uvwxyz"] },
        { "", 10, [""] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_at_spaces_and_a_long_word_where_it_must(string text, float chars, string[] expected)
    {
        using var e = new TestEngine();
        var font = Mono();
        float width = chars * font.Advance('a', 26f) + 0.5f;
        var lines = font.Wrap(text, 26f, width);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(font.MeasureWidth(l, 26f) <= width, l));
    }
}

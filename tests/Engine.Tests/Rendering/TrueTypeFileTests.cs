using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The layout's font reading: glyphs and advances come from the file's tables (read one by one, never the
/// whole file), and a damaged file is reported and reads as invalid instead of failing the caller.</summary>
public class TrueTypeFileTests
{
    static string System(string name) => FontLocator.Find(name) ?? throw new InvalidOperationException($"the system font {name} is not installed");

    [Fact]
    public void Glyphs_and_advances_come_from_the_tables()
    {
        var latin = TrueTypeFile.Open(System("DejaVuSans.ttf"));
        Assert.True(latin.IsValid);
        Assert.True(latin.HasGlyph('A'));
        Assert.False(latin.HasGlyph(0x4E2D));
        // DejaVu Sans: 'A' advances 1401 of 2048 units, 'i' 569
        Assert.Equal(1401f * 100 / 2048, latin.Advance('A', 100f), 3);
        Assert.Equal(569f * 100 / 2048, latin.Advance('i', 100f), 3);
        Assert.InRange(latin.Ascent, 0.9f, 0.95f);

        var cjk = TrueTypeFile.Open(FontLocator.DefaultChain()[^1]);
        Assert.True(cjk.IsValid);
        Assert.True(cjk.HasGlyph(0x4E2D));
        Assert.True(cjk.Advance(0x4E2D, 100f) > 50f);
    }

    // the runs the codepoints are kept in read as the codepoints one by one would, for a Latin and a CJK table
    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("")]
    public void The_codepoints_runs_read_as_the_codepoints_one_by_one(string name)
    {
        var path = name.Length > 0 ? System(name) : FontLocator.DefaultChain()[^1];
        TrueTypeFile runs = TrueTypeFile.Open(path), each = TrueTypeFile.Open(path, byCodepoint: true);
        Assert.Equal(each.Codepoints, runs.Codepoints);
        for (int c = 0; c <= 0x10FFFF; c++)
            if (runs.HasGlyph(c) != each.HasGlyph(c) || runs.Advance(c, 64f) != each.Advance(c, 64f))
                Assert.Fail($"codepoint {c:X}: {runs.HasGlyph(c)} {runs.Advance(c, 64f)}, one by one {each.HasGlyph(c)} {each.Advance(c, 64f)}");
    }

    public static TheoryData<string, int> Damaged => new()
    {
        { "empty", 0 },
        { "cut inside the table directory", 40 },
        { "cut before its tables", 2000 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_reads_as_invalid(string what, int keep)
    {
        var path = Path.Combine(Path.GetTempPath(), $"font-{Guid.NewGuid():N}.ttf");
        try
        {
            File.WriteAllBytes(path, File.ReadAllBytes(System("DejaVuSans.ttf"))[..keep]);
            var f = TrueTypeFile.Open(path);
            Assert.False(f.IsValid, what);
            Assert.False(f.HasGlyph('A'), what);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

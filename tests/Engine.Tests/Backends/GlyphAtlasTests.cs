using Fixtures;
using Xunit;

namespace Engine.Tests.Backends;

/// <summary>The window's glyph atlases: a glyph is rasterised once, new characters add only themselves, nearby
/// sizes share one raster size, and every file and size share one sheet of pages.</summary>
public class GlyphAtlasTests
{
    [Theory]
    [InlineData(1, 12)]
    [InlineData(13, 16)]
    [InlineData(30, 32)]
    [InlineData(257, 257)]
    [InlineData(900, 512)]
    public void Sizes_share_the_next_raster_size(int drawn, int raster) => Assert.Equal(raster, RaylibText.RasterSize(drawn));

    static TestEngine Window()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        return new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
    }

    /// <summary>One frame drawing the text the given number of times; with a capture, its pixels.</summary>
    static Color32[]? Frame(TestEngine e, RaylibText text, string s, float size, int passes = 1, bool capture = false)
    {
        e.Host.Backend.BeginFrame();
        for (int pass = 0; pass < passes; pass++)
            text.Draw(new DrawCommand(DrawCommandKind.Text, new Rect(10, 10, 300, 60), default, null, Color.white, Font.Default!, s, size, 0));
        var shot = capture ? e.Host.Backend.Capture()!.GetPixels32() : null;
        e.Host.Backend.EndFrame();
        return shot;
    }

    [Fact]
    public void New_characters_are_added_one_by_one()
    {
        using var e = Window();
        using var text = new RaylibText();
        Frame(e, text, "客户端 abc", 20);
        // the space draws nothing
        Assert.Equal(6, text.Rasterised);
        Frame(e, text, "客户端 abc", 20);
        Frame(e, text, "客户端 abcd", 21);
        Assert.Equal(7, text.Rasterised);
        // the Latin file and the Chinese fallback on one page
        Assert.Equal(1, text.Pages);
        // a size far from the others is its own raster size, on the same page
        Frame(e, text, "a", 60);
        Assert.Equal(8, text.Rasterised);
        Assert.Equal(1, text.Pages);
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void Glyphs_spread_over_several_pages_draw_as_from_one()
    {
        using var e = Window();
        using var one = new RaylibText();
        using var many = new RaylibText(pageSize: 64);
        // twice in a frame: the second pass draws every glyph from the page it was placed on
        const string s = "客户端启动 abc 更新资源";
        var expected = Frame(e, one, s, 20, passes: 2, capture: true)!;
        var drawn = Frame(e, many, s, 20, passes: 2, capture: true)!;
        Assert.Equal(1, one.Pages);
        Assert.True(many.Pages > 2, $"{many.Pages} pages");
        Assert.Contains(expected, p => p.r > 200);
        Assert.Equal(expected, drawn);
        Assert.Empty(e.Log.Errors);
    }
}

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

    [Fact]
    public void New_characters_are_added_one_by_one()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        var font = Font.Default!;
        using var text = new RaylibText();
        void Draw(string s, float size)
        {
            e.Host.Backend.BeginFrame();
            text.Draw(new DrawCommand(DrawCommandKind.Text, new Rect(10, 10, 300, 40), default, null, Color.white, font, s, size, 0));
            e.Host.Backend.EndFrame();
        }
        Draw("客户端 abc", 20);
        // the space draws nothing
        Assert.Equal(6, text.Rasterised);
        Draw("客户端 abc", 20);
        Draw("客户端 abcd", 21);
        Assert.Equal(7, text.Rasterised);
        // the Latin file and the Chinese fallback on one page
        Assert.Equal(1, text.Pages);
        // a size far from the others is its own raster size, on the same page
        Draw("a", 60);
        Assert.Equal(8, text.Rasterised);
        Assert.Equal(1, text.Pages);
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void Glyphs_spread_over_several_pages_draw_as_from_one()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        var font = Font.Default!;
        Color32[] Shot(RaylibText text)
        {
            e.Host.Backend.BeginFrame();
            // twice: the second pass draws every glyph from the page it was placed on
            for (int pass = 0; pass < 2; pass++)
                text.Draw(new DrawCommand(DrawCommandKind.Text, new Rect(10, 10, 300, 60), default, null, Color.white, font, "客户端启动 abc 更新资源", 20, 0));
            var shot = e.Host.Backend.Capture()!;
            e.Host.Backend.EndFrame();
            return shot.GetPixels32();
        }
        using var one = new RaylibText();
        using var many = new RaylibText(pageSize: 64);
        var expected = Shot(one);
        var drawn = Shot(many);
        Assert.Equal(1, one.Pages);
        Assert.True(many.Pages > 2, $"{many.Pages} pages");
        Assert.Contains(expected, p => p.r > 200);
        Assert.Equal(expected, drawn);
        Assert.Empty(e.Log.Errors);
    }
}

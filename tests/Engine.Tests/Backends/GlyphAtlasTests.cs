using Fixtures;
using Xunit;

namespace Engine.Tests.Backends;

/// <summary>The window's glyph atlases: a glyph is rasterised once, new characters add only themselves, and
/// nearby sizes share one raster size.</summary>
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
        // one page for the Latin file, one for the Chinese fallback
        Assert.Equal(2, text.Pages);
        // a size far from the others is its own raster size
        Draw("a", 60);
        Assert.Equal(8, text.Rasterised);
        Assert.Equal(3, text.Pages);
        Assert.Empty(e.Log.Errors);
    }
}

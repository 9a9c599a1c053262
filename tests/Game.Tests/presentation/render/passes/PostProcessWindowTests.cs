using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.passes;

/// <summary>Pixel probes under Xvfb, 320x240 at 60 pixels per unit: a red band over the left quarter of a blue
/// scene, and a white UI square (x 220..280, y 30..90 from the top) drawn by an overlay UI camera.</summary>
public sealed class PostProcessWindowTests : IDisposable
{
    const int W = 320, H = 240;
    readonly RenderKit _kit;
    readonly PostProcessLayer _layer;

    public PostProcessWindowTests()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        _kit = new RenderKit(W, H, new RaylibBackend());
        var main = RenderKit.Camera("main", new Color(0f, 0f, 1f, 1f), main: true);
        _layer = main.gameObject.AddComponent<PostProcessLayer>();
        RenderKit.Quad(new Vector3(-2f, 0, 0), new Vector3(2.67f, 4f, 1f), new Color(1f, 0f, 0f, 1f));
        RenderKit.Camera("ui", Color.clear, mask: 1 << 5, overlay: true).depth = 1;
        RenderKit.Quad(new Vector3(1.5f, 1f, 0), Vector3.One, Color.white, layer: 5);
    }

    public void Dispose() => _kit.Dispose();

    Texture2D Shot()
    {
        _kit.E.Step();
        var shot = WindowShot.Take(_kit.E);
        return shot!;
    }

    static Color32 At(Texture2D t, int x, int yFromTop) => t.GetPixel(x, t.height - 1 - yFromTop);

    static bool White(Color32 c) => c.r > 240 && c.g > 240 && c.b > 240;

    [Fact]
    public void A_radial_blur_smears_the_scene_edge_while_the_UI_stays_sharp()
    {
        var before = At(Shot(), 74, 120);
        Assert.True(before.r > 240 && before.b < 15, $"{before.r},{before.g},{before.b}");
        _layer.OpenRadialBlur(0.5f, 0.5f, 8f, 16);
        var shot = Shot();
        var smeared = At(shot, 74, 120);
        Assert.True(smeared.r < 220 && smeared.b > 40, $"the red edge is not smeared: {smeared.r},{smeared.g},{smeared.b}");
        Assert.True(White(At(shot, 222, 60)) && White(At(shot, 278, 32)), "the UI square lost its edge");
        Assert.False(White(At(shot, 217, 60)));
    }

    [Fact]
    public void Half_the_render_resolution_draws_the_scene_smaller_and_keeps_the_UI_crisp()
    {
        _layer.SetResolution(H / 2);
        Assert.Equal(2f, PostProcessLayer.GetRatio());
        var shot = Shot();
        var red = At(shot, 40, 120);
        Assert.True(red.r > 240 && red.b < 15, $"{red.r},{red.g},{red.b}");
        // the UI square's edge is one pixel wide: the overlay draws at the window's size
        Assert.True(White(At(shot, 220, 60)) && White(At(shot, 279, 89)), "the UI square lost its edge");
        Assert.False(White(At(shot, 219, 60)));
        Assert.False(White(At(shot, 280, 60)));
    }
}

using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>A capture into a texture its caller had from an earlier one: refilled whole when it fits, else left
/// alone for a new one; without a window and in one.</summary>
public class CaptureIntoTests
{
    const int W = 160, H = 120;

    static Texture2D Capture(TestEngine e, Texture2D? into)
    {
        Texture2D? got = null;
        ScreenCapture.CaptureScreenshotAsTexture(t => got = t, into);
        // a frame the window skips hands the picture over at the next
        for (int i = 0; i < 5 && got == null; i++) e.Step();
        Assert.NotNull(got);
        return got;
    }

    static void Whole(Color32 expected, Texture2D shot, string what)
    {
        // read from a copy: a frame kept as one colour stays so
        var px = ((Texture2D)shot.CloneAsset()).GetPixels32();
        Assert.Equal(W * H, px.Length);
        int off = Array.FindIndex(px, p => Math.Abs(p.r - expected.r) > 2 || Math.Abs(p.g - expected.g) > 2 || Math.Abs(p.b - expected.b) > 2);
        Assert.True(off < 0, $"{what}: pixel {off} is {(off < 0 ? "" : px[off].ToString())}, not {expected}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_capture_refills_the_texture_given_back_whole_and_leaves_one_that_does_not_fit(bool window)
    {
        if (window) Assert.True(VirtualDisplay.Ensure() is not { } why, "no display");
        using var e = window ? new TestEngine(width: W, height: H, backend: new RaylibBackend()) : new TestEngine(width: W, height: H);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        var frames = new (Color colour, string what)[]
        {
            (new Color(1f, 0f, 0f, 1f), "the first frame"),
            (new Color(0f, 0f, 1f, 1f), "the next frame, into the first's texture"),
            (new Color(0f, 1f, 0f, 1f), "a third, into it again"),
        };
        Texture2D? first = null;
        foreach (var (colour, what) in frames)
        {
            cam.backgroundColor = colour;
            e.Step();
            var shot = Capture(e, first);
            if (first != null) Assert.Same(first, shot);
            first ??= shot;
            Whole(colour, shot, what);
        }

        // a texture of another size, or one destroyed, is not the frame's: a new one is made, the other untouched
        var small = new Texture2D(8, 8, TextureFormat.RGBA32, false);
        var gone = new Texture2D(W, H, TextureFormat.RGBA32, false);
        Object.DestroyImmediate(gone);
        cam.backgroundColor = Color.white;
        foreach (var other in new[] { small, gone })
        {
            var shot = Capture(e, other);
            Assert.NotSame(other, shot);
            Assert.NotSame(first, shot);
            Whole(new Color32(255, 255, 255, 255), shot, "a new texture");
        }
        Assert.All(small.GetPixels32(), p => Assert.Equal(default, p));
        // the first kept what it was last filled with
        Whole(new Color32(0, 255, 0, 255), first!, "the texture not given back");
    }
}

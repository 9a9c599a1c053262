/*
 * Tests a canvas that draws strokes by stamping a brush texture along the line between successive
 * points. Canvas creates the component with its brush and material, and an engine step lets it
 * start before points are fed to DrawPoint. The tests count stamps, check the corner arithmetic
 * alone, and read real pixels back through a rendering backend.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui.widgets;

public sealed class PaintingTests
{
    static Painting Canvas()
    {
        var p = new GameObject("canvas").AddComponent<Painting>();
        p.brushTypeTexture = new Texture2D(64, 64);
        p.mat = new Material(Shader.Find("Unlit/Transparent"));
        return p;
    }

    /// <summary>
    /// Stamps add up over the segments: 10 across and 20 up give 30. A length of 0.8 is under one
    /// pixel and gives none.
    /// </summary>
    public static TheoryData<float[], bool, int> Strokes => new()
    {
        // points (x, y pairs), reset before the last point, stamps
        { new[] { 10f, 10, 10.8f, 10 }, false, 0 },
        { new[] { 10f, 10, 20, 10 }, false, 10 },
        { new[] { 10f, 10, 20, 10, 20, 30 }, false, 30 },
        // a stroke that starts exactly at (0, 0) is not joined
        { new[] { 0f, 0, 10, 0 }, false, 0 },
        { new[] { 10f, 10, 20, 10 }, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void Strokes_stamp_once_per_pixel_of_length(float[] points, bool resetBeforeLast, int stamps)
    {
        using var e = new TestEngine();
        var p = Canvas();
        e.Step();
        for (int i = 0; i < points.Length; i += 2)
        {
            // Forgets the previous point, so the last one begins a new stroke and nothing is
            // stamped between them.
            if (resetBeforeLast && i == points.Length - 2) p.ResetStarPostion();
            p.DrawPoint(points[i], points[i + 1]);
        }
        Assert.Equal(stamps, p.stamps);
    }

    [Fact]
    public void A_stamp_at_half_scale_covers_half_the_brush()
    {
        var q = Painting.StampCorners(new Rect(100, 50, 64, 64), 0.5f, 640, 360);
        // Corners are fractions of the canvas, so they are scaled back to pixels: 64 * 0.5 = 32.
        // Their midpoint stays at 100, which shows that the rectangle's x and y act as the centre.
        Assert.Equal(32f, (q.Z - q.X) * 640, 3);
        Assert.Equal(32f, (q.W - q.Y) * 360, 3);
        Assert.Equal(100f, (q.X + q.Z) * 0.5f * 640, 3);
    }

    [Fact]
    public void A_line_darkens_the_canvas_under_it_only()
    {
        // Real rendering needs a display; a non-null result is the reason there is none and
        // becomes the failure message.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 640, height: 360, backend: new RaylibBackend());
        var p = Canvas();
        var brush = new Texture2D(8, 8);
        var white = new Color[64];
        Array.Fill(white, Color.white);
        brush.SetPixels(white);
        brush.Apply();
        p.brushTypeTexture = brush;
        p.brushScale = 1f;
        e.Step();
        p.DrawPoint(100, 100);
        p.DrawPoint(200, 100);
        e.Step();
        // ReadPixels copies from the active render texture, so the canvas is made active first and
        // released afterwards.
        RenderTexture.active = p.texRender;
        var read = new Texture2D(640, 360);
        read.ReadPixels(new Rect(0, 0, 640, 360), 0, 0);
        read.Apply();
        RenderTexture.active = null;
        // One pixel lies halfway along the line, the other 100 rows away from it; the wide limits
        // of 60 and 200 allow for blending.
        Color32 on = read.GetPixel(150, 100), off = read.GetPixel(150, 200);
        Assert.True(on.r < 60 && on.g < 60 && on.b < 60, $"under the line: {on.r},{on.g},{on.b}");
        Assert.True(off.r > 200 && off.g > 200 && off.b > 200, $"away from it: {off.r},{off.g},{off.b}");
    }
}

/*
 * Captures frames from an engine that has no window and checks both the picture and the way
 * requests are served. The first test follows one frame through a pixel read, a PNG file, a clone
 * and a pixel write, comparing it at each stage with an array filled by hand. The second queues
 * several requests and steps frame by frame to see which callbacks run when.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>A frame captured without a window is its clear colour: kept as that colour until its pixels are asked
/// for, and written and read as if they had been made.</summary>
public class HeadlessCaptureTests
{
    [Fact]
    public void A_captured_frame_keeps_one_colour_until_a_pixel_is_written_and_reads_and_writes_as_its_pixels()
    {
        using var e = new TestEngine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        Texture2D? frame = null;
        ScreenCapture.CaptureScreenshotAsTexture(t => frame = t);
        e.Step();
        Assert.NotNull(frame);
        Assert.Equal((Screen.width, Screen.height, TextureFormat.RGBA32, 1), (frame.width, frame.height, frame.format, frame.mipmapCount));
        Assert.True(frame.isReadable);
        // The background's alpha of 0.5 does not reach the frame, which is opaque.
        Color32 colour = new Color(0.2f, 0.4f, 0.6f, 1f);
        int w = frame.width, h = frame.height;
        var expected = new Color32[w * h];
        Array.Fill(expected, colour);
        Assert.Equal((Color)colour, frame.GetPixel(w - 1, h - 1));

        var dir = Path.Combine(Path.GetTempPath(), "capture-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so WritePng has to make it.
            var file = Path.Combine(dir, "frame.png");
            frame.WritePng(file);
            var bytes = File.ReadAllBytes(file);
            Assert.Equal(new PngCodec().EncodePng(expected, w, h), bytes);
            Assert.Equal(expected, new RaylibImageCodec().Decode(bytes, out _, out _));
            // a codec that cannot write from one row goes through the pixels
            using var other = new MemoryStream();
            ((IImageCodec)new WholeCodec()).WriteUniformPng(other, colour, w, h);
            Assert.Equal(bytes, other.ToArray());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        var copy = (Texture2D)frame.CloneAsset();
        // Reading one pixel, writing the file and cloning must not have spread the frame out into
        // pixels.
        Assert.True(frame.IsUniform && copy.IsUniform);
        Assert.Equal(expected, copy.GetPixels32());

        frame.SetPixel(1, 2, Color.red);
        Assert.False(frame.IsUniform);
        Assert.Equal(Color.red, frame.GetPixel(1, 2));
        // Pixels lie row by row, so (1, 2) is at index 2 * w + 1.
        expected[2 * w + 1] = Color.red;
        Assert.Equal(expected, frame.GetPixels32());
        Assert.Equal((Color)colour, copy.GetPixel(1, 2));
    }

    [Fact]
    public void A_frames_captures_run_in_the_order_asked_and_one_asked_while_they_run_waits_for_the_next_frame()
    {
        using var e = new TestEngine();
        new GameObject("cam").AddComponent<Camera>();
        var heard = new List<string>();
        ScreenCapture.CaptureScreenshotAsTexture(_ =>
        {
            heard.Add("a");
            ScreenCapture.CaptureScreenshotAsTexture(_ => heard.Add("c"));
        });
        // An exception from one callback is logged and must not keep the next, b, from running.
        ScreenCapture.CaptureScreenshotAsTexture(_ => throw new InvalidOperationException("broken request"));
        ScreenCapture.CaptureScreenshotAsTexture(_ => heard.Add("b"));
        e.Step();
        Assert.Equal(new[] { "a", "b" }, heard);
        Assert.Contains(e.Log.Messages, m => m.message.Contains("broken request"));
        e.Step();
        Assert.Equal(new[] { "a", "b", "c" }, heard);
        // One more frame shows that no request is served twice.
        e.Step();
        Assert.Equal(3, heard.Count);
    }

    /// <summary>
    /// Implements only the two members it must, so WriteUniformPng falls to the interface's default
    /// body, which can be reached only through a cast to IImageCodec.
    /// </summary>
    sealed class WholeCodec : IImageCodec
    {
        public Color32[]? Decode(ReadOnlySpan<byte> data, out int width, out int height) => new PngCodec().Decode(data, out width, out height);
        public byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height) => new PngCodec().EncodePng(pixels, width, height);
    }
}

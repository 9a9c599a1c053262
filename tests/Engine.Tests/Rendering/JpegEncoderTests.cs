/*
 * Encodes made-up gradients as JPEG and decodes them with a separate codec, comparing size and
 * mean colour error because JPEG is lossy. It also checks that quality governs the byte count and
 * that a texture can encode itself.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class JpegEncoderTests
{
    static Color32[] Gradient(int w, int h)
    {
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) px[y * w + x] = new Color32((byte)(x * 255 / w), (byte)(y * 255 / h), (byte)((x + y) % 256), 255);
        return px;
    }

    [Theory]
    [InlineData(64, 48)]
    [InlineData(13, 7)]
    public void A_written_jpeg_decodes_to_the_same_size_and_close_colours(int w, int h)
    {
        // At 13 by 7 neither side is a multiple of the 8-pixel JPEG block, so the encoder has to
        // fill up partial blocks without changing the decoded size.
        var px = Gradient(w, h);
        var back = new RaylibImageCodec().Decode(JpegEncoder.Encode(px, w, h, 95), out int bw, out int bh);
        Assert.NotNull(back);
        Assert.Equal((w, h), (bw, bh));
        double err = 0;
        for (int i = 0; i < px.Length; i++) err += Math.Abs(px[i].r - back![i].r) + Math.Abs(px[i].g - back[i].g) + Math.Abs(px[i].b - back[i].b);
        Assert.True(err / (px.Length * 3) < 6, "mean error " + err / (px.Length * 3));
    }

    [Fact]
    public void Lower_quality_writes_fewer_bytes_and_the_texture_writes_itself()
    {
        var px = Gradient(64, 64);
        Assert.True(JpegEncoder.Encode(px, 64, 64, 10).Length < JpegEncoder.Encode(px, 64, 64, 90).Length);
        var tex = new Texture2D(8, 8);
        var jpg = tex.EncodeToJPG();
        // A JPEG stream opens with the marker FF D8 and closes with FF D9.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, jpg[^2..]);
    }
}

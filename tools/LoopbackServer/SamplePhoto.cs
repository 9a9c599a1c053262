using Engine;

namespace Tools.Loopback;

/// <summary>The sample photo: 160 x 120 colour bands with a white frame, written as a JPEG by the client's own encoder.</summary>
public static class SamplePhoto
{
    public static byte[] Jpeg()
    {
        const int w = 160, h = 120;
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool frame = x < 6 || y < 6 || x >= w - 6 || y >= h - 6;
                px[y * w + x] = frame ? new Color32(255, 255, 255, 255) : new Color32((byte)(x * 255 / w), (byte)(y * 255 / h), 160, 255);
            }
        return JpegEncoder.Encode(px, w, h, 85);
    }
}

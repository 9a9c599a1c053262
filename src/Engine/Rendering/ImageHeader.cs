using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// A picture's size as its header states it, read before anything is decoded: every decoder checks it against
/// <see cref="MaxPixels"/> first, so that a small file naming a huge size allocates nothing.
/// </summary>
public static class ImageHeader
{
    /// <summary>The largest picture any decoder accepts.</summary>
    public const long MaxPixels = 64L << 20;

    /// <summary>The width and height a PNG's IHDR or a JPEG's frame header names; false for neither, or for a
    /// header that ends early or names no size.</summary>
    public static bool TryGetSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G'
            && data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
            return width > 0 && height > 0;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8) return JpegSize(data, out width, out height);
        return false;
    }

    /// <summary>Whether the header names a size within <see cref="MaxPixels"/>; why not in <paramref name="why"/>.</summary>
    public static bool Fits(ReadOnlySpan<byte> data, out int width, out int height, out string why)
    {
        why = "";
        if (!TryGetSize(data, out width, out height))
        {
            why = "its header names no size";
            return false;
        }
        if ((long)width * height > MaxPixels)
        {
            why = $"its header names {width} x {height}, more than {MaxPixels} pixels";
            return false;
        }
        return true;
    }

    // the markers up to the first start of frame (SOF0 to SOF15, less DHT, JPG and DAC), each with its length
    static bool JpegSize(ReadOnlySpan<byte> d, out int width, out int height)
    {
        width = height = 0;
        int p = 2;
        while (p + 4 <= d.Length)
        {
            if (d[p] != 0xFF) return false;
            byte marker = d[p + 1];
            if (marker == 0xFF)
            {
                // fill bytes
                p++;
                continue;
            }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                p += 2;
                continue;
            }
            if (marker is 0xD9 or 0xDA) return false;
            int len = BinaryPrimitives.ReadUInt16BigEndian(d[(p + 2)..]);
            if (len < 2) return false;
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (len < 7 || p + 9 > d.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(d[(p + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(d[(p + 7)..]);
                return width > 0 && height > 0;
            }
            p += 2 + len;
        }
        return false;
    }
}

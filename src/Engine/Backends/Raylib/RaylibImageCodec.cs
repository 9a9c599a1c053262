/*
 * Turns PNG or JPG bytes into Color32 pixels and pixels into PNG, with the bottom row first in the
 * arrays and the top row first in the image. Decode and EncodePng work in raylib's native memory
 * under one static lock shared by all instances, and hand back managed copies. WritePng and
 * WriteUniformPng pass straight to PngCodec without that lock.
 */
using Raylib_cs;

namespace Engine;

/// <summary>PNG and JPG through raylib's image loader, which needs no window.</summary>
public sealed unsafe class RaylibImageCodec : IImageCodec
{
    static readonly object s_lock = new();

    public RaylibImageCodec()
    {
        RaylibTrace.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    public Color32[]? Decode(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        string? type = Sniff(data);
        if (type == null) return null;
        // raylib decodes whatever size the header names: a few hundred bytes may ask for gigabytes
        if (!ImageHeader.Fits(data, out _, out _, out _)) return null;
        lock (s_lock)
        {
            Image img;
            fixed (byte* p = data)
            {
                // raylib picks its decoder from a C string, and GetBytes adds no terminator, so
                // the zero is appended by hand.
                var t = System.Text.Encoding.ASCII.GetBytes(type + "\0");
                fixed (byte* tp = t) img = Raylib.LoadImageFromMemory((sbyte*)tp, p, data.Length);
            }
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
            try
            {
                // The copy below reads four bytes a pixel, so other formats must be converted
                // first. This call and the flip change img in place, and the finally frees
                // whatever it then holds.
                Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
                // image rows run top down; textures keep the bottom row first
                Raylib.ImageFlipVertical(&img);
                width = img.Width;
                height = img.Height;
                var result = new Color32[width * height];
                new ReadOnlySpan<Color32>(img.Data, result.Length).CopyTo(result);
                return result;
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
    }

    public byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (pixels.Length < width * height) throw new ArgumentException("Not enough pixels for the image size");
        lock (s_lock)
        {
            // Comes from raylib's allocator, so MemFree must release it; a 2 by 3 image takes 24
            // bytes.
            var copy = (Color32*)Raylib.MemAlloc((uint)(width * height * 4));
            var flipped = new Span<Color32>(copy, width * height);
            // Reverses the rows: at height 3, y = 0 takes source row 2 and y = 2 takes row 0.
            for (int y = 0; y < height; y++)
                pixels.Slice((height - 1 - y) * width, width).CopyTo(flipped.Slice(y * width, width));
            var img = new Image { Data = copy, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            try
            {
                int size = 0;
                var ext = System.Text.Encoding.ASCII.GetBytes(".png\0");
                byte* bytes;
                fixed (byte* e = ext) bytes = Raylib.ExportImageToMemory(img, (sbyte*)e, &size);
                if (bytes == null || size <= 0) throw new InvalidOperationException("PNG encoding failed");
                var result = new ReadOnlySpan<byte>(bytes, size).ToArray();
                // The encoded file is a second native block, separate from copy, and is released
                // once the managed array holds it.
                Raylib.MemFree(bytes);
                return result;
            }
            finally
            {
                Raylib.MemFree(copy);
            }
        }
    }

    // a file is written a row at a time by the managed writer: raylib's encoder holds a flipped copy of the
    // picture and the whole file in memory
    public void WritePng(Stream to, ReadOnlySpan<Color32> pixels, int width, int height) => PngCodec.Write(to, pixels, width, height);

    public void WriteUniformPng(Stream to, Color32 colour, int width, int height) => PngCodec.WriteUniform(to, colour, width, height);

    /// <summary>
    /// Judges by the leading bytes alone; the length tests run first, so empty or short data gives
    /// null instead of an index error.
    /// </summary>
    static string? Sniff(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 8 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G') return ".png";
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return ".jpg";
        return null;
    }
}

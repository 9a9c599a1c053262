using System.Buffers.Binary;
using System.IO.Compression;
using Engine;
using Fixtures;
using Xunit;

namespace Fuzz.Tests;

/// <summary>The engine's own PNG decoder, which a run without a window uses, against the window library's: on
/// mutated pictures of every colour type, a picture both read has the same size and the same pixels, and the
/// pictures the fuzzing starts from are read by both.</summary>
public sealed class PngFuzz : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static void Chunk(MemoryStream to, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body.AsSpan(4));
        to.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(body));
        to.Write(word);
    }

    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    // a picture of the given colour type and depth, its rows filtered in turn with each of the five filters
    static byte[] Png(int width, int height, byte colourType, byte depth, byte[]? palette = null, byte[]? transparency = null)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int rowBytes = (width * channels * depth + 7) / 8;
        int bpp = Math.Max(1, channels * depth / 8);
        var raw = new MemoryStream();
        var rng = new System.Random(width * 31 + height * 7 + colourType * 3 + depth);
        var prev = new byte[rowBytes];
        for (int y = 0; y < height; y++)
        {
            var row = new byte[rowBytes];
            rng.NextBytes(row);
            // indices within the palette (below 8 bits every index of a 16-colour one is)
            if (colourType == 3 && depth == 8) for (int i = 0; i < row.Length; i++) row[i] = (byte)(row[i] % (palette!.Length / 3));
            // each of the five filters in turn, applied as an encoder does
            byte filter = (byte)(y % 5);
            raw.WriteByte(filter);
            for (int x = 0; x < rowBytes; x++)
            {
                int a = x >= bpp ? row[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                int predicted = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                raw.WriteByte((byte)(row[x] - predicted));
            }
            prev = row;
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var head = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(head, width);
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), height);
        head[8] = depth;
        head[9] = colourType;
        Chunk(png, "IHDR", head);
        if (palette != null) Chunk(png, "PLTE", palette);
        if (transparency != null) Chunk(png, "tRNS", transparency);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static byte[] Palette(int colours) => Enumerable.Range(0, colours * 3).Select(i => (byte)(i * 37)).ToArray();

    [Fact]
    public void The_engine_decoder_reads_pictures_as_the_window_library_does()
    {
        var seeds = new List<byte[]>
        {
            ContentKit.Png(4, 3, new Color32(10, 20, 30, 255)),
            new PngCodec().EncodePng(Enumerable.Range(0, 35).Select(i => new Color32((byte)(i * 7), (byte)(i * 3), (byte)i, (byte)(255 - i))).ToArray(), 7, 5),
            Png(5, 6, 2, 8),
            Png(6, 5, 6, 8),
            Png(9, 5, 0, 8),
            Png(3, 5, 4, 8),
            Png(7, 5, 3, 8, Palette(16), [0, 128, 255]),
            Png(17, 5, 3, 4, Palette(16)),
            Png(19, 5, 0, 1),
            Png(5, 5, 0, 2, transparency: [0, 1]),
            Png(4, 5, 2, 8, transparency: [0, 10, 0, 20, 0, 30]),
            Png(3, 5, 6, 16),
            Png(4, 5, 0, 16),
        };
        var ours = new PngCodec();
        var window = new RaylibImageCodec();
        foreach (var seed in seeds)
        {
            Assert.NotNull(ours.Decode(seed, out _, out _));
            Assert.NotNull(window.Decode(seed, out _, out _));
        }
        FuzzRun.Run("png against the window library", seeds, FuzzRun.Inputs(3000), input =>
        {
            var mine = ours.Decode(input, out int w, out int h);
            var theirs = window.Decode(input, out int tw, out int th);
            if (mine == null || theirs == null || KeyOutOfRange(input)) return;
            if (w != tw || h != th) throw new InvalidOperationException($"read as {w}x{h} where the window library reads {tw}x{th}");
            // an index past a palette's end reads as clear black here, and as whatever lies past the palette there
            bool paletted = input.Length > 25 && input.AsSpan(12, 4).SequenceEqual("IHDR"u8) && input[25] == 3;
            int at = MismatchAt(mine, theirs, w * h, paletted);
            if (at >= 0)
                throw new InvalidOperationException($"pixel {at % w}, {at / w} of {w}x{h} reads {mine[at]} where the window library reads {theirs[at]}");
        });
    }

    // a transparent grey or colour key past what the depth can hold matches no pixel; the window library cuts it
    // to its low byte and matches that, so the two cannot be compared there
    static bool KeyOutOfRange(byte[] png)
    {
        int depth = 0, type = -1;
        for (int at = 8; at + 8 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0 || at + 12L + length > png.Length) return false;
            var kind = png.AsSpan(at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (kind.SequenceEqual("IHDR"u8) && length >= 13) (depth, type) = (data[8], data[9]);
            else if (kind.SequenceEqual("tRNS"u8) && type is 0 or 2 && depth is > 0 and < 16)
                for (int i = 0; i + 1 < data.Length; i += 2)
                    if (BinaryPrimitives.ReadUInt16BigEndian(data[i..]) >= 1 << depth) return true;
            at += 12 + length;
        }
        return false;
    }

    static int MismatchAt(Color32[] a, Color32[] b, int n, bool paletted)
    {
        for (int i = 0; i < n; i++)
            if (!a[i].Equals(b[i]) && !(paletted && a[i].Equals(default(Color32)))) return i;
        return -1;
    }
}

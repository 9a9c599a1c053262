/*
 * Checks PNG reading and writing by round trips between the managed codec and the window
 * library's, and by decoding files built byte by byte. Picture supplies pixels for the round
 * trips, while Png and Chunk assemble files with chosen colour types, filters and sizes, which
 * Kinds pairs with their expected pixels. Further tests cover writing through AtomicFile, reading
 * sizes from headers, and damaged input. Pixel arrays hold the bottom row first, whereas PNG rows
 * start at the top.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The managed PNG codec that runs without a window: against the window library's codec, across colour
/// types, and on damaged files.</summary>
public class PngCodecTests
{
    /// <summary>
    /// The byte casts wrap, so the channels vary at different rates (i = 37 gives red 259 - 256 =
    /// 3), and every third pixel is half transparent so that a lost alpha channel shows up.
    /// </summary>
    static Color32[] Picture(int w, int h)
    {
        var px = new Color32[w * h];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)(i * 7), (byte)(i * 13 + 5), (byte)(255 - i), (byte)(i % 3 == 0 ? 128 : 255));
        return px;
    }

    [Fact]
    public void Both_codecs_read_what_the_other_writes()
    {
        var px = Picture(13, 7);
        var managed = new PngCodec();
        var native = new RaylibImageCodec();
        // Pairing each codec with the other catches a mistake that a codec makes alike in writing
        // and reading, which a round trip through itself would hide. The sides 13 and 7 differ so
        // that swapped dimensions fail.
        foreach (var (write, read) in new (IImageCodec, IImageCodec)[] { (managed, native), (native, managed), (managed, managed) })
        {
            var back = read.Decode(write.EncodePng(px, 13, 7), out int w, out int h);
            Assert.Equal((13, 7), (w, h));
            Assert.Equal(px, back);
        }
    }

    [Fact]
    public void A_picture_written_as_it_goes_spans_several_data_chunks_reads_back_whole_and_a_failed_write_leaves_no_file()
    {
        // noise does not compress: the file needs several data chunks
        var rng = new System.Random(5);
        int w = 200, h = 150;
        var px = new Color32[w * h];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        var dir = Path.Combine(Path.GetTempPath(), "png-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(dir, "shot.png");
            // The test never creates the folder, so AtomicFile.Write has to do so.
            AtomicFile.Write(file, s => PngCodec.Write(s, px, w, h));
            var bytes = File.ReadAllBytes(file);
            int chunks = 0;
            // Walks the chunks from behind the 8-byte signature. Each has 4 bytes of length, 4 of
            // type, the data and a 4-byte checksum, and the length counts the data only, hence the
            // step of 12 + length.
            for (int at = 8; at < bytes.Length;)
            {
                int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
                if (bytes.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) chunks++;
                at += 12 + length;
            }
            Assert.True(chunks > 1, $"{chunks} data chunk(s)");
            foreach (var codec in new IImageCodec[] { new PngCodec(), new RaylibImageCodec() })
            {
                Assert.Equal(px, codec.Decode(bytes, out int bw, out int bh));
                Assert.Equal((w, h), (bw, bh));
            }
            // a write that fails half-way keeps the file as it was, and no temporary beside it
            Assert.Throws<IOException>(() => AtomicFile.Write(file, s =>
            {
                s.Write(new byte[1000]);
                throw new IOException("disk full");
            }));
            Assert.Equal(bytes, File.ReadAllBytes(file));
            // Listing the whole folder catches a leftover temporary under whatever name it was
            // given.
            Assert.Equal(new[] { file }, Directory.GetFiles(dir));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    // a true picture past the bound that compresses to little: 8,200 x 8,200 one-bit grey, all black
    static byte[] HugeGrey()
    {
        const int w = 8200, h = 8200;
        // Each row is one filter byte plus 8200 / 8 = 1025 bytes of pixels. The zeros mean no
        // filter and black, about 8.4 million bytes that compress well but would take some 269
        // million as RGBA.
        var rows = new byte[(w / 8 + 1) * h];
        return Png(w, h, 1, 0, rows);
    }

    [Fact]
    public void Every_decoder_refuses_a_picture_past_the_bound_by_its_header_and_reads_the_sizes_there()
    {
        var huge = HugeGrey();
        Assert.True(ImageHeader.TryGetSize(huge, out int w, out int h));
        Assert.Equal((8200, 8200), (w, h));
        // TryGetSize still reports the size of a picture that Fits refuses, so the reason can name
        // its dimensions.
        Assert.False(ImageHeader.Fits(huge, out _, out _, out var why));
        Assert.Contains("8200 x 8200", why);
        foreach (var codec in new IImageCodec[] { new PngCodec(), new RaylibImageCodec() })
            Assert.Null(codec.Decode(huge, out _, out _));
        // a JPEG's frame header, past its other segments
        var jpeg = JpegEncoder.Encode(new Color32[24 * 10], 24, 10, 90);
        Assert.True(ImageHeader.TryGetSize(jpeg, out w, out h));
        Assert.Equal((24, 10), (w, h));
        // markers in the frame headers' range that are not frame headers (tables, JPG, DAC) are skipped, however
        // their bytes read as a size
        foreach (byte marker in new byte[] { 0xC4, 0xC8, 0xCC })
        {
            // Inserts a segment right after the two-byte start marker. Its length of 7 counts the
            // two length bytes and the five that follow, which would read as 8 bits, height 3 and
            // width 5 if taken for a frame header; the answer must stay 24 x 10.
            byte[] before = [.. jpeg.AsSpan(0, 2), 0xFF, marker, 0, 7, 8, 0, 3, 0, 5, .. jpeg.AsSpan(2)];
            Assert.True(ImageHeader.TryGetSize(before, out w, out h));
            Assert.Equal((24, 10), (w, h));
        }
        Assert.False(ImageHeader.TryGetSize(jpeg.AsSpan(0, 6), out _, out _));
        Assert.False(ImageHeader.TryGetSize("not a picture"u8, out _, out _));
    }

    /// <summary>
    /// The caller passes rows already filtered, each led by its filter byte. The last three header
    /// bytes stay 0, meaning standard compression and filtering without interlacing. PLTE has to
    /// precede tRNS, and both come before IDAT.
    /// </summary>
    static byte[] Png(int w, int h, int depth, int type, byte[] rows, byte[]? plte = null, byte[]? trns = null)
    {
        var s = new MemoryStream();
        s.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)type;
        Chunk(s, "IHDR", ihdr);
        if (plte != null) Chunk(s, "PLTE", plte);
        if (trns != null) Chunk(s, "tRNS", trns);
        var z = new MemoryStream();
        // The stream must be closed before z is read, as closing writes the last block and the
        // checksum; the final argument keeps z itself open.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(rows);
        Chunk(s, "IDAT", z.ToArray());
        Chunk(s, "IEND", []);
        return s.ToArray();
    }

    static void Chunk(Stream s, string kind, byte[] body)
    {
        var head = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        s.Write(head);
        var k = System.Text.Encoding.ASCII.GetBytes(kind);
        s.Write(k);
        s.Write(body);
        // The checksum covers the type and the body but not the length, so the length bytes in
        // head can be reused for it.
        var crc = new Crc32();
        crc.Append(k);
        crc.Append(body);
        BinaryPrimitives.WriteUInt32BigEndian(head, crc.Value);
        s.Write(head);
    }

    /// <summary>
    /// Worked samples: in the palette case, 0b1011_0000 holds the indices 2 and 3, which lie beyond
    /// the two tRNS entries and so are opaque. The 16-bit case keeps the high byte of each sample.
    /// In the Average row the second red is 5 + 10 / 2 = 10. In the Paeth row below, the second
    /// green has left 21, above 15 and upper left 20; the estimate 16 is nearest to 15, giving 16.
    /// The transparent colour 4, 5, 6 keeps its RGB and gets alpha 0.
    /// </summary>
    public static TheoryData<string, byte[], Color32[]> Kinds => new()
    {
        // two rows of two pixels; the file's first row is the picture's top, textures keep the bottom row first
        {
            "2-bit palette with transparency, Sub filter on the second row",
            Png(2, 2, 2, 3, [0, 0b0001_0000, 1, 0b1011_0000], plte: [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9], trns: [255, 0]),
            [new(0, 0, 255, 255), new(9, 9, 9, 255), new(255, 0, 0, 255), new(0, 255, 0, 0)]
        },
        {
            "16-bit grey with alpha, Up filter",
            Png(2, 2, 16, 4, [0, 0xFF, 0, 0x80, 0, 0x10, 0, 0xFF, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0]),
            [new(0xFF, 0xFF, 0xFF, 0x80), new(0x10, 0x10, 0x10, 0xFF), new(0xFF, 0xFF, 0xFF, 0x80), new(0x10, 0x10, 0x10, 0xFF)]
        },
        {
            "8-bit RGB, Average and Paeth filters",
            Png(2, 2, 8, 2, [3, 10, 20, 30, 5, 5, 5, 4, 1, 1, 1, 1, 1, 1]),
            [new(11, 21, 31, 255), new(12, 16, 21, 255), new(10, 20, 30, 255), new(10, 15, 20, 255)]
        },
        {
            "8-bit RGBA, Sub then Paeth filters",
            Png(2, 2, 8, 6, [1, 10, 20, 30, 40, 5, 5, 5, 5, 4, 1, 1, 1, 1, 2, 2, 2, 2]),
            [new(11, 21, 31, 41), new(17, 27, 37, 47), new(10, 20, 30, 40), new(15, 25, 35, 45)]
        },
        {
            "8-bit RGB with a transparent colour",
            Png(2, 2, 8, 2, [0, 1, 2, 3, 4, 5, 6, 0, 4, 5, 6, 1, 2, 3], trns: [0, 4, 0, 5, 0, 6]),
            [new(4, 5, 6, 0), new(1, 2, 3, 255), new(1, 2, 3, 255), new(4, 5, 6, 0)]
        },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_colour_type_reads_as_rgba(string what, byte[] file, Color32[] expected)
    {
        var px = new PngCodec().Decode(file, out int w, out int h);
        Assert.True(px != null, what);
        Assert.Equal((2, 2), (w, h));
        Assert.Equal(expected, px);
    }

    /// <summary>
    /// Each bad input must give null and sizes of 0, not an exception.
    /// </summary>
    [Fact]
    public void Damaged_or_oversized_files_read_as_nothing()
    {
        var codec = new PngCodec();
        var good = codec.EncodePng(Picture(4, 4), 4, 4);
        // a zlib head whose check bits do not add up: the decompressor fails with its own error type
        var badStream = (byte[])good.Clone();
        badStream[good.AsSpan().IndexOf("IDAT"u8) + 5] ^= 0x40;
        // The first cut ends inside the header chunk; the second removes the 12-byte end chunk and
        // 8 bytes before it. The 100,000-square file claims a huge size but carries no rows.
        foreach (var bad in new[] { good[..20], good[..(good.Length - 20)], new byte[] { 1, 2, 3 }, Png(100_000, 100_000, 8, 6, []), badStream })
        {
            Assert.Null(codec.Decode(bad, out int w, out int h));
            Assert.Equal((0, 0), (w, h));
        }
    }
}

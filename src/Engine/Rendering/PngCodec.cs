/*
 * Turns PNG bytes into Color32 arrays stored bottom row first, and such arrays back into PNG.
 * Decoding walks the chunks, joins the IDAT bodies, inflates them into one buffer of filtered
 * rows, undoes the filters in place, then converts row by row. Refused formats come back as null
 * and damaged data throws inside; the two entry points turn both into one "unreadable" result.
 * Encoding sends unfiltered RGBA rows through a zlib stream into a small write-only stream that
 * cuts the output into IDAT chunks, so disposal order decides whether the file is complete.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// PNG files in managed code (the engine's codec where a backend brings none): every colour type at 1 to 16
/// bits, with transparency chunks; interlaced files are refused (reported by the caller as unreadable). Writes
/// 8-bit RGBA.
/// </summary>
public sealed class PngCodec : IImageCodec
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The largest image accepted (a forged size must not allocate gigabytes).</summary>
    const long MaxPixels = ImageHeader.MaxPixels;

    public Color32[]? Decode(ReadOnlySpan<byte> data, out int width, out int height)
    {
        // Both stay 0 on a refusal too, because DecodeOrThrow assigns the real size only as its
        // last step.
        width = height = 0;
        try
        {
            return DecodeOrThrow(data, out width, out height);
        }
        // a damaged deflate stream fails as an IOException of the decompressor's own
        catch (Exception e) when (e is InvalidDataException or IOException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            width = height = 0;
            return null;
        }
    }

    /// <summary>
    /// Decodes into <paramref name="pixels"/> and through <paramref name="scratch"/>, each kept when large enough and
    /// replaced when not, so that pictures decoded one after another (a clip's frames) reuse the same two arrays;
    /// false when unreadable. The pixels past width times height are left as they were.
    /// </summary>
    internal static bool DecodeInto(ReadOnlySpan<byte> data, ref Color32[]? pixels, ref byte[]? scratch, out int width, out int height)
    {
        try
        {
            // The arrays are replaced through the refs as decoding goes, so scratch may already be
            // a new, partly filled array when false is returned. pixels is not touched until
            // inflating and unfiltering have succeeded.
            return DecodeOrThrow(data, out width, out height, ref pixels, ref scratch) != null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            width = height = 0;
            return false;
        }
    }

    static Color32[]? DecodeOrThrow(ReadOnlySpan<byte> data, out int width, out int height)
    {
        // Starting from null arrays forces fresh ones, so the result is exactly width times height
        // long and shared with no other call.
        Color32[]? pixels = null;
        byte[]? scratch = null;
        return DecodeOrThrow(data, out width, out height, ref pixels, ref scratch);
    }

    static Color32[]? DecodeOrThrow(ReadOnlySpan<byte> data, out int width, out int height, ref Color32[]? pixels, ref byte[]? scratch)
    {
        width = height = 0;
        // The length test comes first because the slice would throw on fewer than 8 bytes.
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) return null;
        int w = 0, h = 0, depth = 0, type = 0;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // A chunk is 4 bytes of length, 4 of kind, the body and 4 of CRC, hence 12 beyond the
            // body. 12L makes the sum a long, so a length near int.MaxValue can't wrap round and
            // pass the test.
            if (len < 0 || pos + 12L + len > data.Length) throw new InvalidDataException("a chunk runs past the end");
            var kind = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            pos += 12 + len;
            if (kind.SequenceEqual("IHDR"u8))
            {
                // A body too short for these reads throws an argument or index exception, which
                // the entry points report as unreadable.
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                type = body[9];
                if (body[12] != 0) return null;
                // Multiplied as long so that a product past the int range still meets the limit,
                // before any pixel buffer is allocated.
                if (w <= 0 || h <= 0 || (long)w * h > MaxPixels) return null;
            }
            else if (kind.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (kind.SequenceEqual("tRNS"u8)) trns = body.ToArray();
            else if (kind.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (kind.SequenceEqual("IEND"u8)) break;
        }
        // 0 channels marks an unknown colour type. Palette images have one channel, the index.
        int channels = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        // w is still 0 when no IHDR was met. Pixel relies on the palette test here when it uses
        // palette without a null check.
        if (w == 0 || channels == 0 || depth is not (1 or 2 or 4 or 8 or 16) || (type == 3 && palette is null)) return null;
        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels at 1 bit give (10 + 7) / 8 = 2.
        int stride = (w * bitsPerPixel + 7) / 8;
        // The filters look back whole bytes, so pixels smaller than a byte use a distance of 1.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Each row carries one filter byte before its data: 3 by 2 pixels of 8-bit RGBA give (12 +
        // 1) * 2 = 26.
        long size = (long)(stride + 1) * h;
        // A kept array may be longer than this image needs, so the code below must go by size and
        // never by raw.Length.
        var raw = scratch is { } kept && kept.Length >= size ? kept : scratch = new byte[size];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int got = 0;
            // Read may return fewer bytes than asked for, so it is repeated until each row is
            // filled.
            while (got < size)
            {
                int n = z.Read(raw, got, (int)size - got);
                if (n <= 0) throw new InvalidDataException("the image data ends early");
                got += n;
            }
        }
        // Must finish before any pixel is converted, since filtered bytes are only differences
        // from their neighbours.
        Unfilter(raw, stride, h, bpp);
        var px = pixels is { } given && given.Length >= w * h ? given : pixels = new Color32[w * h];
        // the common 8-bit colour files take a straight copy per pixel rather than the general sample walk
        bool rgba8 = depth == 8 && type == 6, rgb8 = depth == 8 && type == 2 && trns is not { Length: >= 6 };
        for (int y = 0; y < h; y++)
        {
            // The + 1 steps over the row's filter byte.
            var row = raw.AsSpan(y * (stride + 1) + 1, stride);
            // textures keep the bottom row first
            var dst = px.AsSpan((h - 1 - y) * w, w);
            if (rgba8) System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(row).CopyTo(dst);
            else if (rgb8)
                for (int x = 0, i = 0; x < w; x++, i += 3) dst[x] = new Color32(row[i], row[i + 1], row[i + 2], 255);
            else
                for (int x = 0; x < w; x++) dst[x] = Pixel(row, x, type, depth, channels, palette, trns);
        }
        width = w;
        height = h;
        return px;
    }

    /// <summary>
    /// Reads one sample, counted in samples from the row's start. 16-bit samples give only their
    /// high byte. Smaller ones are packed from the high bits down: index 5 at depth 2 starts at bit
    /// 10, so it is byte 1 shifted right by 8 - 2 - 2 = 4 and masked with 3.
    /// </summary>
    static int Sample(ReadOnlySpan<byte> row, int index, int depth)
    {
        switch (depth)
        {
            case 16: return row[index * 2];
            case 8: return row[index];
            default:
                int bit = index * depth;
                int v = (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
                return v;
        }
    }

    /// <summary>
    /// Stretches a small sample over 0 to 255, so the largest value at any depth becomes 255: at
    /// depth 2, 2 becomes 2 * 255 / 3 = 170. Samples of 8 and 16 bits arrive from Sample as a byte
    /// already.
    /// </summary>
    static byte Scale(int v, int depth) => depth >= 8 ? (byte)v : (byte)(v * 255 / ((1 << depth) - 1));

    static Color32 Pixel(ReadOnlySpan<byte> row, int x, int type, int depth, int channels, byte[]? palette, byte[]? trns)
    {
        int i = x * channels;
        switch (type)
        {
            case 3:
            {
                int k = Sample(row, x, depth);
                // An index past the palette's end gives transparent black instead of failing the
                // whole image.
                if (k * 3 + 2 >= palette!.Length) return default;
                // tRNS may be shorter than the palette; entries beyond it are opaque.
                byte a = trns is not null && k < trns.Length ? trns[k] : (byte)255;
                return new Color32(palette[k * 3], palette[k * 3 + 1], palette[k * 3 + 2], a);
            }
            case 0:
            {
                int v = Sample(row, x, depth);
                byte g = Scale(v, depth);
                // The transparent grey is compared with the unscaled sample, as the file stores it
                // at the image's own depth. At 16 bits the full value is read again, because v
                // holds only the high byte.
                bool clear = trns is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(trns) == (depth == 16 ? RawSample16(row, x) : v);
                return new Color32(g, g, g, clear ? (byte)0 : (byte)255);
            }
            // Grey with alpha: the one grey sample fills r, g and b, and the next is alpha. Pixel
            // 2 reads samples 4 and 5.
            case 4: return new Color32(Scale(Sample(row, i, depth), depth), Scale(Sample(row, i, depth), depth), Scale(Sample(row, i, depth), depth), Scale(Sample(row, i + 1, depth), depth));
            case 2:
            {
                byte r = Scale(Sample(row, i, depth), depth), g = Scale(Sample(row, i + 1, depth), depth), b = Scale(Sample(row, i + 2, depth), depth);
                // tRNS holds three big-endian 16-bit values, so for 8-bit samples the low bytes
                // are at 1, 3 and 5.
                bool clear = trns is { Length: >= 6 } && depth == 8 && trns[1] == r && trns[3] == g && trns[5] == b;
                return new Color32(r, g, b, clear ? (byte)0 : (byte)255);
            }
            // RGBA at depths other than 8, which Decode's row copy takes; unknown types were
            // refused earlier.
            default: return new Color32(Scale(Sample(row, i, depth), depth), Scale(Sample(row, i + 1, depth), depth), Scale(Sample(row, i + 2, depth), depth), Scale(Sample(row, i + 3, depth), depth));
        }
    }

    static int RawSample16(ReadOnlySpan<byte> row, int x) => BinaryPrimitives.ReadUInt16BigEndian(row[(x * 2)..]);

    // one loop per filter kind (the kind was asked for every byte); the row above the first is zeros
    static void Unfilter(byte[] raw, int stride, int h, int bpp)
    {
        for (int y = 0; y < h; y++)
        {
            int at = y * (stride + 1);
            byte filter = raw[at];
            var cur = raw.AsSpan(at + 1, stride);
            bool above = y > 0;
            // The row above starts at (y - 1) * (stride + 1) + 1, which equals at - stride. It is
            // already unfiltered, as rows run top to bottom.
            ReadOnlySpan<byte> prev = above ? raw.AsSpan(at - stride, stride) : default;
            // The first pixel's bytes have no left neighbour and are handled apart.
            int lead = Math.Min(bpp, stride);
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    // Runs left to right because each byte needs its restored left neighbour. Sums
                    // keep their low 8 bits: with bpp 1, 10, 5, 250 becomes 10, 15, 9.
                    for (int x = bpp; x < stride; x++) cur[x] += cur[x - bpp];
                    break;
                case 2:
                    if (above)
                        for (int x = 0; x < stride; x++) cur[x] += prev[x];
                    break;
                case 3:
                    if (above)
                    {
                        for (int x = 0; x < lead; x++) cur[x] += (byte)(prev[x] >> 1);
                        // The two bytes are added as ints, so the carry survives the halving: 200
                        // and 100 give 150.
                        for (int x = bpp; x < stride; x++) cur[x] += (byte)((cur[x - bpp] + prev[x]) >> 1);
                    }
                    else
                        for (int x = bpp; x < stride; x++) cur[x] += (byte)(cur[x - bpp] >> 1);
                    break;
                case 4:
                    // with no row above the predictor is the left byte; with no left byte it is the byte above
                    if (above)
                    {
                        for (int x = 0; x < lead; x++) cur[x] += prev[x];
                        for (int x = bpp; x < stride; x++) cur[x] += (byte)Paeth(cur[x - bpp], prev[x], prev[x - bpp]);
                    }
                    else
                        for (int x = bpp; x < stride; x++) cur[x] += cur[x - bpp];
                    break;
                default:
                    throw new InvalidDataException($"unknown row filter {filter}");
            }
        }
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and upper left (c) is nearest to a + b - c. For 50,
    /// 60, 58 the estimate is 52 and the distances 2, 8, 6, so 50 wins. Ties must fall in the order
    /// a, b, c, or the result differs from what the encoder subtracted.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        using var png = new MemoryStream();
        Write(png, pixels, width, height);
        return png.ToArray();
    }

    public void WritePng(Stream to, ReadOnlySpan<Color32> pixels, int width, int height) => Write(to, pixels, width, height);

    /// <summary>
    /// Writes the PNG straight into <paramref name="to"/> a row at a time, its compressed data in chunks of at most
    /// <see cref="IdatChunk"/> bytes: no copy of the picture or of the file is held.
    /// </summary>
    public static void Write(Stream to, ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length < (long)width * height) throw new ArgumentException("Not enough pixels for the image size");
        Write(to, pixels, width, height, width);
    }

    public void WriteUniformPng(Stream to, Color32 colour, int width, int height) => WriteUniform(to, colour, width, height);

    /// <summary>A PNG of one colour from a single row, written as <see cref="Write(Stream, ReadOnlySpan{Color32}, int, int)"/> writes any.</summary>
    public static void WriteUniform(Stream to, Color32 colour, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("Not enough pixels for the image size");
        // Rent may hand back a longer array with old contents, so only the first width entries are
        // filled and passed on.
        var row = System.Buffers.ArrayPool<Color32>.Shared.Rent(width);
        try
        {
            Array.Fill(row, colour, 0, width);
            // Stride 0 makes every output row read this same one.
            Write(to, row.AsSpan(0, width), width, height, 0);
        }
        finally
        {
            System.Buffers.ArrayPool<Color32>.Shared.Return(row);
        }
    }

    // rows from the bottom, each `stride` pixels after the one below it (0: every row the same)
    static void Write(Stream to, ReadOnlySpan<Color32> pixels, int width, int height, int stride)
    {
        to.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        // 8 bits, colour type 6 (RGBA). Bytes 10 to 12 (compression, filter, interlace) are not
        // written and rely on stackalloc's zeroing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(to, "IHDR"u8, ihdr);
        // Disposed in reverse order: the zlib stream first writes its tail into idat, then idat
        // emits the last partial chunk. Both must happen before IEND.
        using (var idat = new IdatWriter(to))
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            // the rows and the chunk buffer come from the shared pool: a photo taken in play makes no new arrays
            var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(width * 4 + 1);
            try
            {
                var row = rented.AsSpan(0, width * 4 + 1);
                // Filter kind 0, set once; the pixel loop writes from index 1 on, so it holds for
                // every row.
                row[0] = 0;
                // Counts down because PNG wants the top row first and the pixels hold it last.
                for (int y = height - 1; y >= 0; y--)
                {
                    var src = pixels.Slice(y * stride, width);
                    for (int x = 0; x < width; x++)
                    {
                        var p = src[x];
                        row[1 + x * 4] = p.r;
                        row[2 + x * 4] = p.g;
                        row[3 + x * 4] = p.b;
                        row[4 + x * 4] = p.a;
                    }
                    z.Write(row);
                }
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(rented);
            }
        }
        Chunk(to, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    internal const int IdatChunk = 64 * 1024;

    /// <summary>The compressor's output cut into IDAT chunks as it comes; the last, partial one on dispose.</summary>
    sealed class IdatWriter(Stream to) : Stream
    {
        /// <summary>
        /// The pool may give more than IdatChunk bytes, so fullness is measured against the
        /// constant and not the array's length.
        /// </summary>
        byte[] _buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(IdatChunk);
        int _used;

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (data.Length > 0)
            {
                // With 65,000 bytes held, a write of 1,000 puts in 536, emits a full chunk and
                // keeps the other 464.
                int n = Math.Min(data.Length, IdatChunk - _used);
                data[..n].CopyTo(_buffer.AsSpan(_used));
                _used += n;
                data = data[n..];
                if (_used == IdatChunk) Flush();
            }
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void WriteByte(byte value) => Write([value]);

        public override void Flush()
        {
            // Avoids empty IDAT chunks, for instance on dispose right after a full one.
            if (_used == 0) return;
            Chunk(to, "IDAT"u8, _buffer.AsSpan(0, _used));
            _used = 0;
        }

        protected override void Dispose(bool disposing)
        {
            // The empty array marks a finished writer, so a second Dispose doesn't return the same
            // array to the pool twice. The target stream stays open for its owner.
            if (disposing && _buffer.Length > 0)
            {
                Flush();
                System.Buffers.ArrayPool<byte>.Shared.Return(_buffer);
                _buffer = [];
            }
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// The length counts the body alone, while the CRC covers kind and body but not the length.
    /// </summary>
    static void Chunk(Stream s, ReadOnlySpan<byte> kind, ReadOnlySpan<byte> body)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, body.Length);
        s.Write(n);
        s.Write(kind);
        s.Write(body);
        var crc = new Crc32();
        crc.Append(kind);
        crc.Append(body);
        BinaryPrimitives.WriteUInt32BigEndian(n, crc.Value);
        s.Write(n);
    }
}

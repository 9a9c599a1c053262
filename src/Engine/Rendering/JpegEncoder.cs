/*
 * Turns an array of pixels into the bytes of a complete JPEG in one call. Encode writes the
 * headers and tables, then walks the picture in 8x8 blocks, left to right and top down, and hands
 * each block's three colour planes to Block, which transforms, quantises and Huffman-codes them
 * into one Writer. The running DC values link each block to the one before it, so blocks must be
 * coded in file order. The same count and value arrays build the lookup tables and are written to
 * the file, which keeps the codes used and the codes declared in step.
 */
namespace Engine;

/// <summary>
/// Baseline JPEG files in managed code (8-bit, three components without subsampling, the standard Huffman tables),
/// so that a run without a window writes them too. Quality 1 to 100 scales the standard quantisation tables.
/// </summary>
public static class JpegEncoder
{
    /// <summary>
    /// Maps a place in the file's coefficient order to a row-major index: entry 2 is 8, the first
    /// column of the second row. The quantisation tables and the coefficients must both go through
    /// it, or a decoder would pair them wrongly.
    /// </summary>
    static readonly byte[] ZigZag =
    {
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    };

    /// <summary>
    /// Row-major, like the coefficients in Block; the zigzag order is applied only on writing.
    /// </summary>
    static readonly byte[] StdLuma =
    {
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    };

    static readonly byte[] StdChroma =
    {
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    };

    /// <summary>
    /// Entry n counts the codes of n + 1 bits, so the counts must add up to the length of the
    /// matching values array, here 12.
    /// </summary>
    static readonly byte[] DcLumaBits = { 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 };
    static readonly byte[] DcChromaBits = { 0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0 };
    static readonly byte[] DcValues = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };
    static readonly byte[] AcLumaBits = { 0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d };
    static readonly byte[] AcLumaValues =
    {
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07, 0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08,
        0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0, 0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59,
        0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6,
        0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    };
    static readonly byte[] AcChromaBits = { 0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77 };
    static readonly byte[] AcChromaValues =
    {
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71, 0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91,
        0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0, 0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58,
        0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4,
        0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    };

    sealed class Table
    {
        public readonly ushort[] Code = new ushort[256];
        public readonly byte[] Length = new byte[256];

        /// <summary>
        /// Hands out canonical codes: consecutive within a length, then doubled for the next. For
        /// DcLuma, value 0 gets 00, values 1 to 5 get 010 to 110, and value 6 gets 1110. A symbol
        /// not listed keeps length 0.
        /// </summary>
        public Table(byte[] bits, byte[] values)
        {
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                for (int i = 0; i < bits[len - 1]; i++)
                {
                    Code[values[k]] = (ushort)code;
                    Length[values[k]] = (byte)len;
                    k++;
                    code++;
                }
                code <<= 1;
            }
        }
    }

    /// <summary>
    /// Static initialisers run in textual order, so these must stay below the arrays they read.
    /// </summary>
    static readonly Table DcLuma = new(DcLumaBits, DcValues), DcChroma = new(DcChromaBits, DcValues);
    static readonly Table AcLuma = new(AcLumaBits, AcLumaValues), AcChroma = new(AcChromaBits, AcChromaValues);
    static readonly float[] Cos = BuildCos();

    /// <summary>
    /// Indexed by sample, then frequency. The scaling makes the transform orthonormal: a flat block
    /// of value 100 gives a DC of 800 after both passes.
    /// </summary>
    static float[] BuildCos()
    {
        var c = new float[64];
        for (int x = 0; x < 8; x++)
            for (int u = 0; u < 8; u++)
                c[x * 8 + u] = (float)(Math.Cos((2 * x + 1) * u * Math.PI / 16) * (u == 0 ? Math.Sqrt(0.5) : 1.0) * 0.5);
        return c;
    }

    static byte[] Scaled(byte[] std, int quality)
    {
        // The lower limit also keeps the division below from dividing by zero.
        quality = Math.Clamp(quality, 1, 100);
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var t = new byte[64];
        // Quality 50 leaves the table as it is; 75 gives scale 50, turning 16 into 8; 100 gives
        // scale 0, so each entry becomes 1. At least 1 because Block divides by it, at most 255
        // because the file stores it in one byte.
        for (int i = 0; i < 64; i++) t[i] = (byte)Math.Clamp((std[i] * scale + 50) / 100, 1, 255);
        return t;
    }

    /// <summary>The JPEG file of the pixels (rows from the bottom up, as textures keep them).</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height, int quality)
    {
        // The frame header holds each side in 16 bits.
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535) throw new ArgumentException($"Cannot write a {width}x{height} JPEG");
        if (pixels.Length < width * height) throw new ArgumentException("Not enough pixels for the image size");
        var ql = Scaled(StdLuma, quality);
        var qc = Scaled(StdChroma, quality);
        var o = new Writer(width * height / 2 + 1024);
        o.Bytes(0xFF, 0xD8);
        o.Bytes(0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0);
        // 132 is the two length bytes plus two tables of one id byte and 64 entries.
        o.Bytes(0xFF, 0xDB, 0, 132, 0);
        for (int i = 0; i < 64; i++) o.Byte(ql[ZigZag[i]]);
        o.Byte(1);
        for (int i = 0; i < 64; i++) o.Byte(qc[ZigZag[i]]);
        o.Bytes(0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1);
        // Each of the four tables takes an id byte and 16 counts, hence 4 * 17; the total is 418,
        // which needs both length bytes.
        int dhtLength = 2 + 4 * 17 + DcValues.Length * 2 + AcLumaValues.Length + AcChromaValues.Length;
        o.Bytes(0xFF, 0xC4, (byte)(dhtLength >> 8), (byte)dhtLength);
        // The id's high digit is 0 for DC and 1 for AC, the low one the table number that the scan
        // header refers to.
        Huffman(o, 0x00, DcLumaBits, DcValues);
        Huffman(o, 0x10, AcLumaBits, AcLumaValues);
        Huffman(o, 0x01, DcChromaBits, DcValues);
        Huffman(o, 0x11, AcChromaBits, AcChromaValues);
        o.Bytes(0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0);

        Span<float> y = stackalloc float[64], cb = stackalloc float[64], cr = stackalloc float[64], tmp = stackalloc float[64];
        int dcY = 0, dcCb = 0, dcCr = 0;
        for (int by = 0; by < height; by += 8)
        {
            for (int bx = 0; bx < width; bx += 8)
            {
                for (int j = 0; j < 8; j++)
                {
                    // file rows run top down; edge blocks repeat the last row and column
                    int row = height - 1 - Math.Min(by + j, height - 1);
                    int start = row * width;
                    for (int i = 0; i < 8; i++)
                    {
                        var p = pixels[start + Math.Min(bx + i, width - 1)];
                        int k = j * 8 + i;
                        // Luma is shifted to centre on zero; chroma already is, so a grey pixel
                        // gives about 0 in both. Alpha is dropped.
                        y[k] = 0.299f * p.r + 0.587f * p.g + 0.114f * p.b - 128f;
                        cb[k] = -0.168736f * p.r - 0.331264f * p.g + 0.5f * p.b;
                        cr[k] = 0.5f * p.r - 0.418688f * p.g - 0.081312f * p.b;
                    }
                }
                dcY = Block(o, y, tmp, ql, dcY, DcLuma, AcLuma);
                dcCb = Block(o, cb, tmp, qc, dcCb, DcChroma, AcChroma);
                dcCr = Block(o, cr, tmp, qc, dcCr, DcChroma, AcChroma);
            }
        }
        // Must come before the end marker, or the last pending bits would be lost.
        o.Flush();
        o.Bytes(0xFF, 0xD9);
        return o.ToArray();
    }

    static void Huffman(Writer o, byte id, byte[] bits, byte[] values)
    {
        o.Byte(id);
        foreach (var b in bits) o.Byte(b);
        foreach (var v in values) o.Byte(v);
    }

    /// <summary>
    /// Codes one 8x8 plane and returns its quantised DC, which the caller passes back as lastDc for
    /// the same component's next block.
    /// </summary>
    static int Block(Writer o, Span<float> data, Span<float> tmp, byte[] q, int lastDc, Table dc, Table ac)
    {
        // separable DCT: rows, then columns
        for (int j = 0; j < 8; j++)
            for (int u = 0; u < 8; u++)
            {
                float s = 0;
                for (int x = 0; x < 8; x++) s += data[j * 8 + x] * Cos[x * 8 + u];
                tmp[j * 8 + u] = s;
            }
        Span<int> coef = stackalloc int[64];
        for (int u = 0; u < 8; u++)
            for (int v = 0; v < 8; v++)
            {
                float s = 0;
                for (int yy = 0; yy < 8; yy++) s += tmp[yy * 8 + u] * Cos[yy * 8 + v];
                coef[v * 8 + u] = (int)MathF.Round(s / q[v * 8 + u]);
            }
        // Only the change in DC is stored; a change of 0 is size 0, with no extra bits.
        int diff = coef[0] - lastDc;
        int size = Category(diff);
        o.Bits(dc.Code[size], dc.Length[size]);
        if (size > 0) o.Bits(Magnitude(diff, size), size);
        int run = 0;
        for (int i = 1; i < 64; i++)
        {
            int c = coef[ZigZag[i]];
            if (c == 0)
            {
                run++;
                continue;
            }
            // A symbol holds a run of at most 15, so 0xF0 stands for 16 zeros. A run of 20 before
            // a value writes one 0xF0 and leaves 4; with size 3 the symbol is then 0x43.
            while (run > 15)
            {
                o.Bits(ac.Code[0xF0], ac.Length[0xF0]);
                run -= 16;
            }
            int s = Category(c);
            int sym = (run << 4) | s;
            o.Bits(ac.Code[sym], ac.Length[sym]);
            o.Bits(Magnitude(c, s), s);
            run = 0;
        }
        // End of block replaces trailing zeros; it is left out when the last coefficient is not
        // zero.
        if (run > 0) o.Bits(ac.Code[0x00], ac.Length[0x00]);
        return coef[0];
    }

    /// <summary>
    /// Number of bits in the absolute value: 0 gives 0, 1 gives 1, -5 gives 3.
    /// </summary>
    static int Category(int v)
    {
        v = Math.Abs(v);
        int n = 0;
        while (v > 0)
        {
            n++;
            v >>= 1;
        }
        return n;
    }

    /// <summary>
    /// Negative values are stored offset so their top bit is 0: -5 in 3 bits becomes 2, or 010,
    /// while 5 stays 101.
    /// </summary>
    static int Magnitude(int v, int size) => v >= 0 ? v : v + (1 << size) - 1;

    sealed class Writer(int capacity)
    {
        readonly MemoryStream _s = new(capacity);
        uint _acc;
        int _count;

        /// <summary>
        /// Goes straight to the stream, past the bit accumulator, so it belongs before the first
        /// Bits call or after Flush.
        /// </summary>
        public void Byte(byte b) => _s.WriteByte(b);

        public void Bytes(params byte[] b) => _s.Write(b);

        /// <summary>
        /// Appends the low bits of value, highest first. At most 7 bits wait between calls and
        /// codes reach 16, so the 32-bit accumulator has room.
        /// </summary>
        public void Bits(int value, int length)
        {
            _acc = (_acc << length) | (uint)(value & ((1 << length) - 1));
            _count += length;
            while (_count >= 8)
            {
                byte b = (byte)(_acc >> (_count - 8));
                _s.WriteByte(b);
                // In coded data 0xFF would read as the start of a marker, so a zero byte follows
                // it.
                if (b == 0xFF) _s.WriteByte(0);
                _count -= 8;
            }
            _acc &= (1u << _count) - 1;
        }

        // the last byte is padded with one bits
        public void Flush()
        {
            // With 3 bits pending this adds five ones, completing the byte so that Bits writes it
            // out.
            if (_count > 0) Bits((1 << (8 - _count)) - 1, 8 - _count);
        }

        public byte[] ToArray() => _s.ToArray();
    }
}

using System.Text;

/// <summary>
/// QR Code symbols (ISO/IEC 18004, model 2) at error-correction level High with a fixed mask pattern: the text goes
/// into one segment of the tightest mode that holds all of it (numeric, alphanumeric or byte), and the smallest
/// allowed version that fits is chosen.
/// </summary>
internal static class QrEncoder
{
    public const int MinVersion = 1, MaxVersion = 40;

    const string Alphanumeric = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ $%*+-./:";

    // Level High, index = version: error-correction codewords per block and the number of blocks.
    static readonly byte[] s_eccPerBlock =
    {
        0, 17, 28, 22, 16, 22, 28, 26, 26, 24, 28, 24, 28, 22, 24, 24, 30, 28, 28, 26, 28,
        30, 24, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30,
    };

    static readonly byte[] s_blocks =
    {
        0, 1, 2, 4, 4, 4, 4, 5, 6, 8, 8, 11, 11, 16, 16, 18, 16, 19, 21, 25, 25,
        25, 34, 30, 32, 35, 37, 40, 42, 45, 48, 51, 54, 57, 60, 63, 66, 70, 74, 77, 81,
    };

    enum Mode { Numeric = 1, Alphanumeric = 2, Byte = 4 }

    /// <summary>The dark modules, [y, x] with y = 0 the top row; throws when the text does not fit.</summary>
    public static bool[,] Encode(string text, int minVersion, int maxVersion, int mask)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (minVersion < MinVersion || maxVersion > MaxVersion || minVersion > maxVersion)
            throw new ArgumentOutOfRangeException(nameof(minVersion), "QR versions run from 1 to 40");
        if (mask is < 0 or > 7) throw new ArgumentOutOfRangeException(nameof(mask), "QR mask patterns run from 0 to 7");

        var mode = ChooseMode(text);
        var payload = mode == Mode.Byte ? Encoding.UTF8.GetBytes(text) : null;
        int count = payload?.Length ?? text.Length;

        for (int version = minVersion; version <= maxVersion; version++)
        {
            int capacityBits = DataCodewords(version) * 8;
            int needed = 4 + CountBits(mode, version) + DataBits(mode, count);
            if (needed > capacityBits) continue;

            var bits = new BitBuffer();
            bits.Append((int)mode, 4);
            bits.Append(count, CountBits(mode, version));
            if (payload != null)
                foreach (var b in payload) bits.Append(b, 8);
            else
                AppendChars(bits, mode, text);

            // terminator, byte boundary, then the two alternating pad codewords
            bits.Append(0, Math.Min(4, capacityBits - bits.Length));
            bits.Append(0, (8 - bits.Length % 8) % 8);
            for (int pad = 0xEC; bits.Length < capacityBits; pad ^= 0xEC ^ 0x11) bits.Append(pad, 8);

            return Draw(version, mask, Interleave(version, bits.ToBytes()));
        }
        throw new ArgumentException($"The text ({count} {mode} characters) does not fit a QR code of version {maxVersion} at level H");
    }

    static Mode ChooseMode(string text)
    {
        bool numeric = true, alnum = true;
        foreach (var c in text)
        {
            if (c is < '0' or > '9') numeric = false;
            if (Alphanumeric.IndexOf(c) < 0) alnum = false;
        }
        return numeric ? Mode.Numeric : alnum ? Mode.Alphanumeric : Mode.Byte;
    }

    static int CountBits(Mode mode, int version)
    {
        int band = version <= 9 ? 0 : version <= 26 ? 1 : 2;
        return mode switch
        {
            Mode.Numeric => new[] { 10, 12, 14 }[band],
            Mode.Alphanumeric => new[] { 9, 11, 13 }[band],
            _ => new[] { 8, 16, 16 }[band],
        };
    }

    static int DataBits(Mode mode, int count) => mode switch
    {
        Mode.Numeric => count / 3 * 10 + new[] { 0, 4, 7 }[count % 3],
        Mode.Alphanumeric => count / 2 * 11 + count % 2 * 6,
        _ => count * 8,
    };

    static void AppendChars(BitBuffer bits, Mode mode, string text)
    {
        if (mode == Mode.Numeric)
        {
            for (int i = 0; i < text.Length; i += 3)
            {
                int n = Math.Min(3, text.Length - i);
                bits.Append(int.Parse(text.AsSpan(i, n), provider: System.Globalization.CultureInfo.InvariantCulture), n * 3 + 1);
            }
            return;
        }
        for (int i = 0; i < text.Length; i += 2)
        {
            int a = Alphanumeric.IndexOf(text[i]);
            if (i + 1 < text.Length) bits.Append(a * 45 + Alphanumeric.IndexOf(text[i + 1]), 11);
            else bits.Append(a, 6);
        }
    }

    public static int Size(int version) => version * 4 + 17;

    // Modules left for data and error correction once the function patterns are drawn.
    static int RawDataModules(int version)
    {
        int result = (16 * version + 128) * version + 64;
        if (version >= 2)
        {
            int align = version / 7 + 2;
            result -= (25 * align - 10) * align - 55;
            if (version >= 7) result -= 36;
        }
        return result;
    }

    public static int DataCodewords(int version) => RawDataModules(version) / 8 - s_eccPerBlock[version] * s_blocks[version];

    // Splits the data into blocks, adds each block's Reed-Solomon codewords and interleaves them.
    static byte[] Interleave(int version, byte[] data)
    {
        int blocks = s_blocks[version], ecc = s_eccPerBlock[version];
        int raw = RawDataModules(version) / 8;
        int shortBlocks = blocks - raw % blocks;
        int shortData = raw / blocks - ecc;
        var divisor = RsDivisor(ecc);

        var dataBlocks = new byte[blocks][];
        var eccBlocks = new byte[blocks][];
        for (int b = 0, at = 0; b < blocks; b++)
        {
            int len = shortData + (b < shortBlocks ? 0 : 1);
            dataBlocks[b] = data.AsSpan(at, len).ToArray();
            eccBlocks[b] = RsRemainder(dataBlocks[b], divisor);
            at += len;
        }

        var result = new byte[raw];
        int k = 0;
        for (int i = 0; i <= shortData; i++)
            for (int b = 0; b < blocks; b++)
                if (i < dataBlocks[b].Length) result[k++] = dataBlocks[b][i];
        for (int i = 0; i < ecc; i++)
            for (int b = 0; b < blocks; b++)
                result[k++] = eccBlocks[b][i];
        return result;
    }

    static byte[] RsDivisor(int degree)
    {
        var result = new byte[degree];
        result[degree - 1] = 1;
        int root = 1;
        for (int i = 0; i < degree; i++)
        {
            for (int j = 0; j < degree; j++)
            {
                result[j] = GfMultiply(result[j], root);
                if (j + 1 < degree) result[j] ^= result[j + 1];
            }
            root = GfMultiply(root, 2);
        }
        return result;
    }

    static byte[] RsRemainder(byte[] data, byte[] divisor)
    {
        var result = new byte[divisor.Length];
        foreach (var b in data)
        {
            int factor = b ^ result[0];
            Array.Copy(result, 1, result, 0, result.Length - 1);
            result[^1] = 0;
            for (int i = 0; i < result.Length; i++) result[i] ^= GfMultiply(divisor[i], factor);
        }
        return result;
    }

    // Multiplication in GF(2^8) modulo x^8 + x^4 + x^3 + x^2 + 1.
    static byte GfMultiply(int x, int y)
    {
        int z = 0;
        for (int i = 7; i >= 0; i--)
        {
            z = (z << 1) ^ ((z >> 7) * 0x11D);
            z ^= ((y >> i) & 1) * x;
        }
        return (byte)z;
    }

    static bool[,] Draw(int version, int mask, byte[] codewords)
    {
        int size = Size(version);
        var dark = new bool[size, size];
        var function = new bool[size, size];
        void Set(int x, int y, bool d)
        {
            dark[y, x] = d;
            function[y, x] = true;
        }

        for (int i = 0; i < size; i++)
        {
            Set(6, i, i % 2 == 0);
            Set(i, 6, i % 2 == 0);
        }
        foreach (var (cx, cy) in new[] { (3, 3), (size - 4, 3), (3, size - 4) })
            for (int dy = -4; dy <= 4; dy++)
                for (int dx = -4; dx <= 4; dx++)
                {
                    int x = cx + dx, y = cy + dy;
                    if (x < 0 || y < 0 || x >= size || y >= size) continue;
                    int dist = Math.Max(Math.Abs(dx), Math.Abs(dy));
                    Set(x, y, dist != 2 && dist != 4);
                }

        var align = AlignmentPositions(version);
        for (int i = 0; i < align.Length; i++)
            for (int j = 0; j < align.Length; j++)
            {
                // the three corners hold finder patterns
                if ((i == 0 && j == 0) || (i == 0 && j == align.Length - 1) || (i == align.Length - 1 && j == 0)) continue;
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++)
                        Set(align[i] + dx, align[j] + dy, Math.Max(Math.Abs(dx), Math.Abs(dy)) != 1);
            }

        DrawFormat(Set, size, mask);
        if (version >= 7)
        {
            int rem = version;
            for (int i = 0; i < 12; i++) rem = (rem << 1) ^ ((rem >> 11) * 0x1F25);
            long bits = (long)version << 12 | (long)rem;
            for (int i = 0; i < 18; i++)
            {
                bool d = ((bits >> i) & 1) != 0;
                int a = size - 11 + i % 3, b = i / 3;
                Set(a, b, d);
                Set(b, a, d);
            }
        }

        // codewords in two-column strips from the right, alternating up and down, skipping the timing column
        int bit = 0, total = codewords.Length * 8;
        for (int right = size - 1; right >= 1; right -= 2)
        {
            if (right == 6) right = 5;
            for (int vert = 0; vert < size; vert++)
                for (int j = 0; j < 2; j++)
                {
                    int x = right - j;
                    bool upward = ((right + 1) & 2) == 0;
                    int y = upward ? size - 1 - vert : vert;
                    if (function[y, x] || bit >= total) continue;
                    dark[y, x] = ((codewords[bit >> 3] >> (7 - (bit & 7))) & 1) != 0;
                    bit++;
                }
        }

        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (!function[y, x] && MaskHits(mask, x, y)) dark[y, x] = !dark[y, x];
        return dark;
    }

    static bool MaskHits(int mask, int x, int y) => mask switch
    {
        0 => (x + y) % 2 == 0,
        1 => y % 2 == 0,
        2 => x % 3 == 0,
        3 => (x + y) % 3 == 0,
        4 => (x / 3 + y / 2) % 2 == 0,
        5 => x * y % 2 + x * y % 3 == 0,
        6 => (x * y % 2 + x * y % 3) % 2 == 0,
        _ => ((x + y) % 2 + x * y % 3) % 2 == 0,
    };

    // Level High is 10 in the format field.
    static void DrawFormat(Action<int, int, bool> set, int size, int mask)
    {
        int data = 2 << 3 | mask;
        int rem = data;
        for (int i = 0; i < 10; i++) rem = (rem << 1) ^ ((rem >> 9) * 0x537);
        int bits = (data << 10 | rem) ^ 0x5412;
        bool Bit(int i) => ((bits >> i) & 1) != 0;

        for (int i = 0; i <= 5; i++) set(8, i, Bit(i));
        set(8, 7, Bit(6));
        set(8, 8, Bit(7));
        set(7, 8, Bit(8));
        for (int i = 9; i < 15; i++) set(14 - i, 8, Bit(i));

        for (int i = 0; i < 8; i++) set(size - 1 - i, 8, Bit(i));
        for (int i = 8; i < 15; i++) set(8, size - 15 + i, Bit(i));
        set(8, size - 8, true);
    }

    static int[] AlignmentPositions(int version)
    {
        if (version == 1) return Array.Empty<int>();
        int count = version / 7 + 2;
        int step = (version * 8 + count * 3 + 5) / (count * 4 - 4) * 2;
        var result = new int[count];
        result[0] = 6;
        for (int i = count - 1, pos = Size(version) - 7; i >= 1; i--, pos -= step) result[i] = pos;
        return result;
    }

    sealed class BitBuffer
    {
        readonly List<bool> _bits = new();

        public int Length => _bits.Count;

        public void Append(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--) _bits.Add(((value >> i) & 1) != 0);
        }

        public byte[] ToBytes()
        {
            var result = new byte[_bits.Count / 8];
            for (int i = 0; i < _bits.Count; i++)
                if (_bits[i]) result[i >> 3] |= (byte)(0x80 >> (i & 7));
            return result;
        }
    }
}

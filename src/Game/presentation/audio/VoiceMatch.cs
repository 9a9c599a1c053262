/*
 * Turns two WAV recordings into loudness curves and scores how alike their shapes are. A request
 * by path starts a background thread, which loads both files into memory, reads their samples,
 * reduces each to a trimmed envelope, compares the two and posts the score back to the main
 * thread. The envelope step smooths by convolution, which runs on the in-place transform. Each
 * file gets its own reader, because the reader keeps the header values it met in its fields. The
 * two trimming levels are static and shared by all scoring threads.
 */
using Engine;

namespace FFT
{
    /// <summary>
    /// A reference type with writable fields; the operators leave their operands alone and allocate
    /// a new result, which is why the long convolutions use separate real and imaginary arrays
    /// instead.
    /// </summary>
    public sealed class Complex
    {
        public double real;
        public double image;

        public Complex() { }

        public Complex(double real) => this.real = real;

        public Complex(double real, double image)
        {
            this.real = real;
            this.image = image;
        }

        public static Complex operator +(Complex a, Complex b) => new(a.real + b.real, a.image + b.image);
        public static Complex operator -(Complex a, Complex b) => new(a.real - b.real, a.image - b.image);
        public static Complex operator *(Complex a, Complex b) => new(a.real * b.real - a.image * b.image, a.real * b.image + a.image * b.real);
        public static Complex operator /(Complex a, int n) => new(a.real / n, a.image / n);

        public double Mod() => Math.Sqrt(real * real + image * image);
    }

    /// <summary>Radix-2 transforms on power-of-two lengths; neither direction scales.</summary>
    public static class FFT_IFFT
    {
        public static Complex[] FFT(double[] x, bool invert)
        {
            var c = new Complex[x.Length];
            for (int i = 0; i < x.Length; i++) c[i] = new Complex(x[i]);
            return FFT(c, invert);
        }

        /// <summary>The recursive decimation-in-time form.</summary>
        public static Complex[] FFT(Complex[] x, bool invert)
        {
            int n = x.Length;
            // A single value is its own transform, and this ends the recursion. The result shares
            // the element object with the input.
            if (n == 1) return new[] { x[0] };
            if ((n & (n - 1)) != 0) throw new ArgumentException("FFT length " + n + " is not a power of two");
            var even = new Complex[n / 2];
            var odd = new Complex[n / 2];
            for (int i = 0; i < n / 2; i++)
            {
                even[i] = x[2 * i];
                odd[i] = x[2 * i + 1];
            }
            var e = FFT(even, invert);
            var o = FFT(odd, invert);
            var y = new Complex[n];
            for (int k = 0; k < n / 2; k++)
            {
                // The sign of the angle is the only difference between the directions. The factor
                // for k + n/2 is the negative of the one for k, so one product serves two outputs:
                // {3, 1} gives {4, 2}. Transforming that back gives {6, 2}, n times the input, so
                // the caller must divide by n.
                double a = (invert ? 2 : -2) * Math.PI * k / n;
                var t = o[k] * new Complex(Math.Cos(a), Math.Sin(a));
                y[k] = e[k] + t;
                y[k + n / 2] = e[k] - t;
            }
            return y;
        }

        /// <summary>The same transform in place on separate real and imaginary arrays (no allocation).</summary>
        public static void FFTInPlace(double[] re, double[] im, bool invert)
        {
            int n = re.Length;
            if ((n & (n - 1)) != 0 || im.Length != n) throw new ArgumentException("FFT length " + n + " is not a power of two");
            // Puts the values in bit-reversed order, which the merging below needs. j counts
            // upwards with its bits mirrored: for n = 8, i = 1, 2, 3 gives j = 4, 2, 6. Swapping
            // only when i < j keeps a pair such as 1 and 4 from being swapped back later.
            for (int i = 1, j = 0; i < n; i++)
            {
                int bit = n >> 1;
                for (; (j & bit) != 0; bit >>= 1) j ^= bit;
                j ^= bit;
                if (i < j)
                {
                    (re[i], re[j]) = (re[j], re[i]);
                    (im[i], im[j]) = (im[j], im[i]);
                }
            }
            // Merges finished blocks of half the length into blocks of len, doubling until one
            // block spans the array. The factor depends only on k, so it is computed once and used
            // for all blocks of that stage.
            for (int len = 2; len <= n; len <<= 1)
            {
                int half = len >> 1;
                double a = (invert ? 2 : -2) * Math.PI / len;
                for (int k = 0; k < half; k++)
                {
                    double wr = Math.Cos(a * k), wi = Math.Sin(a * k);
                    for (int s = 0; s < n; s += len)
                    {
                        int p = s + k, q = p + half;
                        double tr = re[q] * wr - im[q] * wi, ti = re[q] * wi + im[q] * wr;
                        // The q values are written first because they need the old p values; the
                        // additions below then overwrite p.
                        re[q] = re[p] - tr;
                        im[q] = im[p] - ti;
                        re[p] += tr;
                        im[p] += ti;
                    }
                }
            }
        }
    }
}

/// <summary>Reads the samples of one WAV file, walking its chunks by their sizes.</summary>
public sealed class AudioReader
{
    /// <summary>
    /// These hold what the last read met. formatTag keeps the tag as stored, even when the real
    /// format came from the extension.
    /// </summary>
    public string Id = "", Type = "", formatId = "", dataId = "";
    public double Size, formatSize;
    public int formatTag, num_Channels, BlockAlign, BitsPerSample;
    public int SamplesPerSec, AvgBytesPerSec, dataSize;

    /// <summary>The samples, unscaled (8-bit ones stay 0..255, not centred); none for no stream. A broken file raises.</summary>
    public double[]? ReadWAVFile(Stream? stream)
    {
        if (stream == null) return null;
        // Disposing the reader also closes the caller's stream, so a stream can be read only once.
        using var r = new BinaryReader(stream);
        Id = Text(r);
        Size = r.ReadInt32();
        Type = Text(r);
        if (Id != "RIFF" || Type != "WAVE") throw new InvalidDataException("not a WAV file");
        bool haveFmt = false;
        while (true)
        {
            var id = Text(r);
            int size = r.ReadInt32();
            // Counted after the chunk's eight header bytes, so it is the room left for the body.
            // The stream must be seekable.
            long left = stream.Length - stream.Position;
            if (size < 0) throw new InvalidDataException("chunk '" + id + "' has a negative size");
            if (id == "fmt ")
            {
                if (size < 16 || size > left) throw new InvalidDataException("format chunk is truncated");
                // an odd chunk is followed by a pad byte that its size leaves out
                long next = stream.Position + size + (size & 1);
                formatId = id;
                formatSize = size;
                formatTag = r.ReadUInt16();
                num_Channels = r.ReadUInt16();
                SamplesPerSec = r.ReadInt32();
                AvgBytesPerSec = r.ReadInt32();
                BlockAlign = r.ReadUInt16();
                BitsPerSample = r.ReadUInt16();
                int tag = formatTag;
                // The extensible format keeps its real tag further on: 16 common bytes, 8 skipped,
                // then 2 for the tag, hence the minimum of 26.
                if (tag == 0xFFFE && size >= 26)
                {
                    r.ReadBytes(8);
                    tag = r.ReadUInt16();
                }
                // Skips whatever part of the chunk was not read, such as the last 2 bytes of an
                // 18-byte one. The cap covers a final odd chunk whose pad byte is absent.
                stream.Position = Math.Min(next, stream.Length);
                if (tag != 1) throw new InvalidDataException("sample format " + formatTag + " is not PCM");
                haveFmt = true;
            }
            else if (id == "data")
            {
                // The sample width comes from the format chunk, so the data can't be decoded
                // before it.
                if (!haveFmt) throw new InvalidDataException("data chunk before the format chunk");
                dataId = id;
                // a cut recording is a read error, not a shorter voice to score
                if (size > left) throw new EndOfStreamException("data chunk is shorter than its size");
                dataSize = size;
                return Samples(r);
            }
            else
            {
                if (size > left) throw new InvalidDataException("chunk '" + id + "' is truncated");
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
            // A skipped pad byte can put the position one past the end, hence >= and not ==.
            if (stream.Position >= stream.Length) throw new InvalidDataException("no data chunk");
        }
    }

    /// <summary>
    /// Returns values in file order, so several channels stay interleaved in the one array.
    /// </summary>
    double[] Samples(BinaryReader r)
    {
        var bytes = r.ReadBytes(dataSize);
        if (BitsPerSample == 8)
        {
            var s = new double[bytes.Length];
            for (int i = 0; i < s.Length; i++) s[i] = bytes[i];
            return s;
        }
        if (BitsPerSample == 16)
        {
            var s = new double[bytes.Length / 2];
            // Low byte first. The cast to short restores the sign: bytes FF FF make 65535, which
            // becomes -1. An odd last byte is dropped by the halved length.
            for (int i = 0; i < s.Length; i++) s[i] = (short)(bytes[2 * i] | (bytes[2 * i + 1] << 8));
            return s;
        }
        // Other widths give no samples, which ends as a score of NoSound and not as an error.
        return Array.Empty<double>();
    }

    /// <summary>
    /// ReadBytes returns fewer bytes at the end of the stream instead of raising, so the length is
    /// checked here.
    /// </summary>
    static string Text(BinaryReader r)
    {
        var b = r.ReadBytes(4);
        if (b.Length < 4) throw new EndOfStreamException();
        return new string(b.Select(x => (char)x).ToArray());
    }
}

/// <summary>The steps of the score: pre-emphasis, normalising, energy, smoothing, trimming and matching.</summary>
public static class AudioDataOperate
{
    /// <summary>
    /// Levels on an envelope whose peak is 1, so 0.05 means 5% of the peak. They steer both the
    /// trimming and the later alignment.
    /// </summary>
    public static double DATA_START_VALUE = 0.05;
    public static double DATA_END_VALUE = 0.05;

    /// <summary>
    /// The first value has no predecessor and is copied unscaled. With 1 and -0.9375 a constant 100
    /// becomes 100, 6.25, 6.25, so steady parts shrink and quick changes stay.
    /// </summary>
    public static double[] filter(double[] x, double b0, double b1)
    {
        var y = new double[x.Length];
        if (x.Length == 0) return y;
        y[0] = x[0];
        for (int n = 1; n < x.Length; n++) y[n] = b0 * x[n] + b1 * x[n - 1];
        return y;
    }

    /// <summary>
    /// The largest magnitude, not the largest value. The loop starts at 0 again so that a negative
    /// first value is replaced by its magnitude: {-3, 2} gives 3.
    /// </summary>
    public static double findMax(double[] y)
    {
        if (y.Length == 0) return 0;
        double m = y[0];
        for (int i = 0; i < y.Length; i++)
        {
            double a = MathF.Abs((float)y[i]);
            if (a > m) m = a;
        }
        return m;
    }

    /// <summary>Every value over the peak; none when the peak is not above 0 (silence).</summary>
    public static double[]? normalize(double[] y)
    {
        double m = findMax(y);
        // Written as a negation so that a NaN peak is refused as well.
        if (!(m > 0)) return null;
        var r = new double[y.Length];
        for (int i = 0; i < y.Length; i++) r[i] = y[i] / m;
        return r;
    }

    /// <summary>
    /// Squares each value and sums nothing; the result is the energy per sample, never negative.
    /// </summary>
    public static double[] dotProduct(double[] x)
    {
        var r = new double[x.Length];
        for (int i = 0; i < x.Length; i++) r[i] = x[i] * x[i];
        return r;
    }

    /// <summary>
    /// The window has N * i values, starts at 0.08 and peaks at 1 in the middle. Dividing by len,
    /// not len - 1, means it stops just short of returning to 0.08.
    /// </summary>
    public static double[] generateHammingWindows(int N, int i)
    {
        int len = N * i;
        var w = new double[len];
        for (int j = 0; j < len; j++) w[j] = 0.54f - 0.46f * MathF.Cos(2f * MathF.PI * j / len);
        return w;
    }

    /// <summary>The linear convolution through the transform: |back-transform| / N for the first L values.</summary>
    public static double[] convFFT(double[] signal, double[] kernel)
    {
        int L = signal.Length + kernel.Length - 1;
        // A power of two above L: for L = 2051 it is 4096. With N below L the tail of the
        // convolution would wrap round onto its start.
        int N = 1 << ((int)MathF.Log2(L) + 1);
        var ar = new double[N];
        var ai = new double[N];
        var br = new double[N];
        var bi = new double[N];
        signal.CopyTo(ar, 0);
        kernel.CopyTo(br, 0);
        FFT.FFT_IFFT.FFTInPlace(ar, ai, false);
        FFT.FFT_IFFT.FFTInPlace(br, bi, false);
        for (int k = 0; k < N; k++)
        {
            // Held in r because the next line still needs the old ar[k].
            double r = ar[k] * br[k] - ai[k] * bi[k];
            ai[k] = ar[k] * bi[k] + ai[k] * br[k];
            ar[k] = r;
        }
        FFT.FFT_IFFT.FFTInPlace(ar, ai, true);
        var y = new double[L];
        // Dividing by N undoes the growth of the unscaled round trip. The magnitude drops signs,
        // which costs nothing for the squared samples and positive window passed in here.
        for (int k = 0; k < L; k++) y[k] = Math.Sqrt(ar[k] * ar[k] + ai[k] * ai[k]) / N;
        return y;
    }

    public static int findDataStartIndex(double[] x)
    {
        for (int i = 0; i < x.Length; i++)
            if (x[i] > DATA_START_VALUE) return i;
        return -1;
    }

    public static int findDataEndIndex(double[] x)
    {
        for (int i = x.Length - 1; i >= 0; i--)
            if (x[i] > DATA_END_VALUE) return i;
        return -1;
    }

    /// <summary>From the first value above the start level to the last above the end level (excluded); none for silence.</summary>
    public static double[]? getUsefulData(double[] envelope)
    {
        // With just one value above the levels s equals e, and the result is none. For {0, 0.2, 1,
        // 0.3, 0} s is 1 and e is 3, giving {0.2, 1}.
        int s = findDataStartIndex(envelope), e = findDataEndIndex(envelope);
        if (s < 0 || e <= s) return null;
        return envelope[s..e];
    }

    /// <summary>
    /// Cuts n values from c, beginning at its first loud value or ending just before its last one.
    /// With five loud values and n = 3 that is indices 0 to 2 or 1 to 3. When c is too short, the
    /// rest stays 0.
    /// </summary>
    public static double[] dealCompareData(double[] c, int n, bool fromStart)
    {
        int start = fromStart ? Math.Max(findDataStartIndex(c), 0) : Math.Max(0, findDataEndIndex(c) - n);
        var r = new double[n];
        for (int i = 0; i < n && start + i < c.Length; i++) r[i] = c[start + i];
        return r;
    }

    /// <summary>
    /// Compares shape and not size: {1, 2} against {2, 4} gives 10 / 10 = 1. c must be at least as
    /// long as s. An all-zero side gives 0 instead of a division by zero.
    /// </summary>
    public static double cosineDistance(double[] s, double[] c)
    {
        double dot = 0, ss = 0, cc = 0;
        for (int i = 0; i < s.Length; i++)
        {
            dot += s[i] * c[i];
            ss += s[i] * s[i];
            cc += c[i] * c[i];
        }
        float den = MathF.Sqrt((float)ss) * MathF.Sqrt((float)cc);
        return den > 0 ? dot / den : 0;
    }

    /// <summary>
    /// Tries c aligned at its start and at its end and keeps the better fit. The length of s sets
    /// the window, so swapping the arguments can change the score.
    /// </summary>
    public static double calcMatch(double[] s, double[] c)
    {
        int n = s.Length;
        double d1 = cosineDistance(s, dealCompareData(c, n, true));
        double d2 = cosineDistance(s, dealCompareData(c, n, false));
        return Math.Max(Math.Abs(d1), Math.Abs(d2));
    }

    /// <summary>The trimmed envelope of one recording; none for no samples or silence.</summary>
    public static double[]? Envelope(double[] samples)
    {
        if (samples.Length == 0) return null;
        // Scaling to the peak removes the recording's overall volume before the energy is taken.
        var y = normalize(filter(samples, 1, -0.9375));
        if (y == null) return null;
        // Smooths the energy over 2048 samples, which is 0.128 s at 16000 samples per second. It
        // is scaled again because the trimming levels expect a peak of 1.
        var env = normalize(convFFT(dotProduct(y), generateHammingWindows(64, 32)));
        return env == null ? null : getUsefulData(env);
    }
}

/// <summary>Scores from 0 to 100 how closely a recording's loudness follows a reference; -1 for no sound to compare.</summary>
public static class AudioMatchCalculator
{
    public delegate void CalcDone(double score);

    public static string persidenPath => Application.persistentDataPath + Path.DirectorySeparatorChar;

    /// <summary>
    /// Lies outside 0 to 100, so it can't be mistaken for a poor match.
    /// </summary>
    public const double NoSound = -1;

    /// <summary>
    /// path1 is the reference and path2 the recording. A missing file raises here; only the
    /// threaded route turns that into NoSound.
    /// </summary>
    public static double CalcMatchScore(string path1, string path2)
    {
        using var a = GetFileStream(path1) ?? throw new FileNotFoundException("voice file not found: " + path1);
        using var b = GetFileStream(path2) ?? throw new FileNotFoundException("voice file not found: " + path2);
        return CalcMatchScore(a, b);
    }

    public static double CalcMatchScore(Stream reference, Stream recording)
    {
        var A = new AudioReader().ReadWAVFile(reference)!;
        var B = new AudioReader().ReadWAVFile(recording)!;
        var S = AudioDataOperate.Envelope(A);
        var C = AudioDataOperate.Envelope(B);
        // Either side being silent, or too short after trimming, leaves nothing to compare.
        if (S == null || C == null) return NoSound;
        return AudioDataOperate.calcMatch(S, C) * 100;
    }

    /// <summary>Opens a file inside the persistent or streaming folder, else from the package; none when missing.</summary>
    public static Stream? GetFileStream(string path)
    {
        // The places are tried in order, and the first hit wins. Reading the whole file at once
        // means it is not held open during scoring.
        if (AudioPaths.Inside(path) is { } own && File.Exists(own)) return new MemoryStream(File.ReadAllBytes(own));
        if (AudioPaths.Inside(persidenPath + path) is { } per && File.Exists(per)) return new MemoryStream(File.ReadAllBytes(per));
        // Only relative paths go to the package. The test for ".." is per segment, so "a/../b.wav"
        // is refused while "a..b.wav" passes.
        if (!Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..") && StreamingAssetLoad.GetFile(path) is { } packaged)
        {
            using (packaged)
            {
                var ms = new MemoryStream();
                packaged.CopyTo(ms);
                // Copying leaves the position at the end; without the rewind the reader would find
                // no bytes.
                ms.Position = 0;
                return ms;
            }
        }
        Debug.LogWarning("GetFileStream path:" + path + " can't find!");
        return null;
    }

    sealed class CalcTheardParam
    {
        public string path1 = "", path2 = "";
        public CalcDone? doneFunc;
        public MainThreadDispatcher? main;
    }

    /// <summary>For the scripts: scores on a thread of its own and calls back on the main thread, with -1 when scoring failed.</summary>
    public static void CalcMatchScoreAsync(string path1, string path2, NLua.LuaFunction? doneFunc)
        => CalcMatchScoreOnThread(path1, path2, doneFunc == null ? null : s => doneFunc.Call(s));

    /// <summary>Each call starts its own thread; calls do not wait for each other.</summary>
    public static void CalcMatchScoreOnThread(string path1, string path2, CalcDone? doneFunc)
    {
        // The dispatcher is fetched on the calling thread, before the worker starts, and only when
        // there is a callback to deliver.
        var p = new CalcTheardParam { path1 = path1, path2 = path2, doneFunc = doneFunc, main = doneFunc == null ? null : MainThreadDispatcher.Instance };
        new Thread(() => Work(p)) { IsBackground = true, Name = "VoiceMatch" }.Start();
    }

    /// <summary>
    /// Catches everything, because an exception escaping a thread would end the process. The
    /// callback therefore gets a score after a failure too.
    /// </summary>
    static void Work(CalcTheardParam p)
    {
        double score;
        try
        {
            score = CalcMatchScore(p.path1, p.path2);
        }
        catch (Exception ex)
        {
            Debug.LogError("voice matching of " + p.path2 + " against " + p.path1 + " failed: " + ex.Message);
            score = NoSound;
        }
        if (p.doneFunc is { } done && p.main != null) p.main.Post(() => done(score));
    }
}

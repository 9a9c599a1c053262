/*
 * Checks the WAV reader, the convolution and Fourier transform, and the voice match score. Inputs
 * are WAV files built in memory, or written to the engine's data folder for the calls that take
 * file names. Recordings that match score 100, and -1 stands for no result, such as silence or a
 * file that is not found. The background calls hand their score to a callback, which the tests
 * wait for by stepping the engine.
 */
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.audio;

public sealed class VoiceMatchTests : IDisposable
{
    readonly TestEngine _e = new();

    public VoiceMatchTests() => GameKit.ResetCore();

    public void Dispose() => _e.Dispose();

    /// <summary>A WAV with the given depth, samples and an optional chunk before the data.</summary>
    static byte[] Wav(int bits, byte[] pcm, byte[]? extraChunk = null, int format = 1)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // An extra chunk adds its 8-byte header to the RIFF size: 4 bytes of content make 12. No
        // pad byte is written, so the content should have an even length.
        int extra = extraChunk == null ? 0 : 8 + extraChunk.Length;
        w.Write("RIFF"u8); w.Write(36 + extra + pcm.Length); w.Write("WAVE"u8);
        // Byte rate and block size follow the depth: 24 bits at 8000 Hz mono give 24000 bytes a
        // second and 3 bytes a sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)1); w.Write(8000); w.Write(8000 * bits / 8); w.Write((short)(bits / 8)); w.Write((short)bits);
        if (extraChunk != null) { w.Write("LIST"u8); w.Write(extraChunk.Length); w.Write(extraChunk); }
        w.Write("data"u8); w.Write(pcm.Length); w.Write(pcm);
        return ms.ToArray();
    }

    static byte[] Pcm16(IEnumerable<double> s) => s.SelectMany(v => BitConverter.GetBytes((short)Math.Round(v))).ToArray();

    /// <summary>Two syllables of a 300 Hz tone, with silence between.</summary>
    static double[] Voice(int shift = 0) => Enumerable.Range(0, 8000).Select(i =>
    {
        // The loud syllable covers samples 501 to 2999, the quieter one 4001 to 6499. A shift
        // moves only the second: 1200 puts it at 5201 to 7699, still inside the 8000 samples.
        double env = i is > 500 and < 3000 ? 1 : i > 4000 + shift && i < 6500 + shift ? 0.6 : 0;
        return 12000 * env * Math.Sin(2 * Math.PI * 300 * i / 8000.0);
    }).ToArray();

    static double Score(byte[] a, byte[] b) => AudioMatchCalculator.CalcMatchScore(new MemoryStream(a), new MemoryStream(b));

    [Fact]
    public void Scores_follow_the_loudness_envelope()
    {
        var reference = Wav(16, Pcm16(Voice()));
        Assert.Equal(100, Score(reference, reference), 3);
        // leading zeros are trimmed away
        Assert.Equal(100, Score(reference, Wav(16, Pcm16(new double[3000].Concat(Voice())))), 3);
        // a chunk holding a "d" before the data is skipped by its size
        Assert.Equal(100, Score(reference, Wav(16, Pcm16(Voice()), "ddd\0"u8.ToArray())), 3);
        // Delaying only the second syllable, by 0.15 s, changes the spacing, which trimming the
        // start cannot undo, so the score has to drop.
        var late = Score(reference, Wav(16, Pcm16(Voice(1200))));
        Assert.InRange(late, 0, 99);
        // no samples (24-bit) or silence: no sound to compare
        Assert.Equal(-1, Score(reference, Wav(24, new byte[3000])));
        Assert.Equal(-1, Score(reference, Wav(16, new byte[3000])));
    }

    [Fact]
    public void The_reader_keeps_8_bit_samples_uncentred_refuses_a_cut_data_chunk_and_refuses_other_formats()
    {
        var samples = new AudioReader().ReadWAVFile(new MemoryStream(Wav(8, Enumerable.Repeat((byte)128, 10).ToArray())))!;
        // The filter gives x[n] - 0.9375 * x[n-1]: first 128, then 128 - 120 = 8. Samples centred
        // on zero would give 0 instead.
        Assert.Equal(new double[] { 128, 8, 8 }, AudioDataOperate.filter(samples, 1, -0.9375).Take(3));
        // a data chunk shorter than its size is a read error that reaches the caller
        var cut = Wav(16, Pcm16(new double[] { 1, 2, 3 }));
        // Byte 40 holds the data size: 12 bytes of RIFF header, 24 of the fmt chunk and 4 of the
        // data tag come before it. The chunk now claims 1000 bytes and has 6.
        BitConverter.GetBytes(1000).CopyTo(cut, 40);
        Assert.Throws<EndOfStreamException>(() => new AudioReader().ReadWAVFile(new MemoryStream(cut)));
        Assert.Throws<EndOfStreamException>(() => AudioMatchCalculator.CalcMatchScore(new MemoryStream(Wav(16, Pcm16(Voice()))), new MemoryStream(cut)));
        Assert.Throws<InvalidDataException>(() => new AudioReader().ReadWAVFile(new MemoryStream(Wav(16, new byte[4], format: 3))));
        // 30 bytes end inside the fmt chunk's content, which counts as invalid data, while 10
        // bytes end inside the RIFF header and run out of stream.
        Assert.Throws<InvalidDataException>(() => new AudioReader().ReadWAVFile(new MemoryStream(Wav(16, new byte[4])[..30])));
        Assert.Throws<EndOfStreamException>(() => new AudioReader().ReadWAVFile(new MemoryStream(Wav(16, new byte[4])[..10])));
        Assert.Null(new AudioReader().ReadWAVFile(null));
    }

    public static TheoryData<string> RiffLayouts => new(WavKit.Layouts.Select(l => l.name));

    [Theory]
    [MemberData(nameof(RiffLayouts))]
    public void The_reader_walks_chunks_by_their_sizes_and_pad_bytes(string layout)
    {
        var (readable, file) = WavKit.Layout(layout);
        if (readable) Assert.Equal(WavKit.Samples.Select(s => (double)s), new AudioReader().ReadWAVFile(new MemoryStream(file)));
        else Assert.Throws<InvalidDataException>(() => new AudioReader().ReadWAVFile(new MemoryStream(file)));
    }

    [Fact]
    public void The_transform_convolution_matches_the_direct_one()
    {
        var rnd = new System.Random(7);
        var x = Enumerable.Range(0, 300).Select(_ => rnd.NextDouble()).ToArray();
        var k = Enumerable.Range(0, 64).Select(_ => rnd.NextDouble()).ToArray();
        // A full convolution has 300 + 64 - 1 = 363 values, and the transform must return just
        // that many, without padding.
        var direct = new double[x.Length + k.Length - 1];
        for (int i = 0; i < x.Length; i++)
            for (int j = 0; j < k.Length; j++) direct[i + j] += x[i] * k[j];
        var viaFft = AudioDataOperate.convFFT(x, k);
        Assert.Equal(direct.Length, viaFft.Length);
        for (int i = 0; i < direct.Length; i++) Assert.Equal(direct[i], viaFft[i], 1e-9);
        // the recursive and the in-place forms agree
        var rec = FFT.FFT_IFFT.FFT(x[..256], false);
        var re = x[..256];
        var im = new double[256];
        FFT.FFT_IFFT.FFTInPlace(re, im, false);
        for (int i = 0; i < 256; i++)
        {
            Assert.Equal(rec[i].real, re[i], 1e-9);
            Assert.Equal(rec[i].image, im[i], 1e-9);
        }
    }

    [Fact]
    public void The_scripts_score_files_and_get_scores_back_on_the_main_thread()
    {
        var wav = Wav(16, Pcm16(Voice()));
        File.WriteAllBytes(Path.Combine(_e.DataDir, "ref.wav"), wav);
        using var lua = new NLua.Lua();
        LuaBinder.Bind(lua);
        lua.DoString("""
            sync = AudioMatchCalculator.CalcMatchScore("ref.wav", "ref.wav")
            AudioMatchCalculator.CalcMatchScoreAsync("ref.wav", "ref.wav", function(s) got = s end)
            AudioMatchCalculator.CalcMatchScoreAsync("ref.wav", "../../../etc/passwd", function(s) bad = s end)
            """);
        Assert.Equal(100, (double)lua["sync"], 3);
        // Scores reach the scripts during an engine step, so the loop keeps stepping until both
        // globals are set or ten seconds pass. A file that is not found still calls back, with -1.
        var until = DateTime.UtcNow.AddSeconds(10);
        while ((lua["got"] == null || lua["bad"] == null) && DateTime.UtcNow < until)
        {
            Thread.Sleep(10);
            _e.Step();
        }
        Assert.Equal(100, (double)lua["got"], 3);
        Assert.Equal(-1.0, (double)lua["bad"]);
        Assert.Contains(_e.Log.Messages, m => m.message.Contains("can't find"));
    }

    [Fact]
    public void A_short_match_started_after_a_long_one_is_not_held_behind_it()
    {
        // a minute of voice takes the worker far longer than one second of it
        var longVoice = Enumerable.Range(0, 60).SelectMany(_ => Voice()).ToArray();
        File.WriteAllBytes(Path.Combine(_e.DataDir, "long.wav"), Wav(16, Pcm16(longVoice)));
        File.WriteAllBytes(Path.Combine(_e.DataDir, "short.wav"), Wav(16, Pcm16(Voice())));
        var order = new List<string>();
        // The long match starts first, so if matches ran one after another its callback would come
        // first.
        AudioMatchCalculator.CalcMatchScoreOnThread("long.wav", "long.wav", _ => order.Add("long"));
        AudioMatchCalculator.CalcMatchScoreOnThread("short.wav", "short.wav", _ => order.Add("short"));
        var until = DateTime.UtcNow.AddSeconds(30);
        while (order.Count < 2 && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            _e.Step();
        }
        Assert.Equal(new[] { "short", "long" }, order);
    }
}

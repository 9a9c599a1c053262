/*
 * Holds two separate benchmark classes. The first posts a sound event through WwiseManager with a
 * stub engine behind it, so the manager's own work is measured and no sound plays. The second
 * compares synthetic recordings through envelope and match score, and times a recursive transform
 * against an in-place one on 65,536 samples.
 */
using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>The bank manager's post with an engine that ends each post at once: the bytes a post costs.</summary>
[MemoryDiagnoser]
public class WwisePostEventBench
{
    sealed class EndAtOnce : IInteractiveAudio
    {
        uint _id;
        public void SetCurrentLanguage(string language) { }
        public string AddBasePath(string path) => "Success";
        public uint PostEvent(string eventName, GameObject? obj, AudioEventCallback callback, object? cookie)
        {
            // The end callback runs inside the post, before the caller has received the playing
            // id.
            callback(cookie, 0, null);
            // Skips 0 when the counter wraps: after 4294967295 the first increment gives 0 and the
            // second returns 1.
            return ++_id == 0 ? ++_id : _id;
        }
        public bool LoadBank(string bankName) => true;
        public void UnloadBank(string bankName) { }
        public void StopAll(GameObject? obj) { }
        public void StopPlayingID(uint playingId) { }
        public void SetState(string group, string state) { }
        public void SetState(uint group, uint state) { }
        public void SetSwitch(string group, string state, GameObject? obj) { }
        public void SetSwitch(uint group, uint state, GameObject? obj) { }
        public void SetRTPCValue(string name, float value) { }
        public void SetRTPCValue(uint id, float value, GameObject? obj) { }
        public void SetRTPCValueByPlayingID(string name, float value, uint playingId) { }
        public void ResetRTPCValue(uint id, GameObject? obj) { }
        public void StartProfilerCapture(string path) { }
        public void Update() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        WwiseManager.ResetForTests();
        WwiseManager.Engine = new EndAtOnce();
        WwiseManager.ServerTime = static () => 100;
        var bank = new WwiseBank("Fight_BGM");
        // The dictionary key must be the name that the benchmark posts.
        WwiseManager.eventDict["Play_Hit"] = new WwiseEvent("Play_Hit", bank, new WwiseBank("Fight"));
    }

    [GlobalCleanup]
    public void Cleanup() => WwiseManager.ResetForTests();

    [Benchmark]
    public uint PostEvent() => WwiseManager.PostEvent("Play_Hit", null);
}

/// <summary>Voice matching of recordings at 8 kHz (the score's transforms dominate), and the two transform forms.</summary>
[MemoryDiagnoser]
public class VoiceMatchBench
{
    double[] _five = null!, _twenty = null!;
    FFT.Complex[] _c = null!;
    double[] _re = null!, _im = null!;

    /// <summary>
    /// A tone swelling and fading: 0.2 radians a sample is about 255 Hz at 8 kHz, and the slow
    /// factor moves between 0 and 1 over some 12,566 samples, about 1.6 seconds.
    /// </summary>
    static double[] Voice(int n) => Enumerable.Range(0, n).Select(i => 8000 * Math.Sin(i * 0.2) * (0.5 + 0.5 * Math.Sin(i * 0.0005))).ToArray();

    [GlobalSetup]
    public void Setup()
    {
        _five = Voice(5 * 8000);
        _twenty = Voice(20 * 8000);
        var x = Voice(65536);
        // ToArray copies the samples at once, so the in-place transform, which writes into x
        // through _re, leaves _c untouched.
        _c = x.Select(v => new FFT.Complex(v)).ToArray();
        _re = x;
        _im = new double[x.Length];
    }

    static double Score(double[] a, double[] b) => AudioDataOperate.calcMatch(AudioDataOperate.Envelope(a)!, AudioDataOperate.Envelope(b)!);

    [Benchmark]
    public double Match5s() => Score(_five, _five);

    [Benchmark]
    public double Match20s() => Score(_twenty, _twenty);

    /// <summary>
    /// As the baseline of the whole class, it is also what the ratios of the two match benchmarks
    /// refer to.
    /// </summary>
    [Benchmark(Baseline = true)]
    public FFT.Complex[] RecursiveFFT64k() => FFT.FFT_IFFT.FFT(_c, false);

    [Benchmark]
    public double InPlaceFFT64k()
    {
        FFT.FFT_IFFT.FFTInPlace(_re, _im, false);
        return _re[1];
    }
}

/*
 * Checks clip loading, clip data and the playback of sources. Wav builds files byte by byte, so
 * that the loading tests can choose depth, format, extra chunks and truncation, while Tone and
 * Source make a ready clip and a speaker for the playback tests. Those run on an engine with a
 * fixed frame length, so a source's time after a number of steps can be worked out by hand. The
 * last test runs the same kind of playback through the raylib backend, whether or not the machine
 * has a sound device.
 */
using System.Numerics;
using System.Text;
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>A WAV file in memory: format 1 (integer) or 3 (float), interleaved samples given as floats.</summary>
    internal static byte[] Wav(float[] samples, int channels, int rate, int bits, int format = 1, int cutData = 0, byte[]? chunkBeforeData = null)
    {
        var pcm = new MemoryStream();
        var w = new BinaryWriter(pcm);
        foreach (var f in samples)
        {
            // Format 3 goes to case 0 whatever the depth, and writes four bytes a sample, so the
            // caller must pass 32 bits for the header to agree.
            switch (format == 3 ? 0 : bits)
            {
                case 0: w.Write(f); break;
                // Samples of 8 bits are unsigned with silence at 128: 0.5 becomes 63.5 + 128 =
                // 191.5, stored as 191.
                case 8: w.Write((byte)(f * 127 + 128)); break;
                case 16: w.Write((short)(f * 32767)); break;
                case 24:
                    int v = (int)(f * 8388607);
                    // BinaryWriter has no 24-bit write, so the three low bytes go out by hand,
                    // lowest first as WAV needs.
                    w.Write((byte)v); w.Write((byte)(v >> 8)); w.Write((byte)(v >> 16));
                    break;
                // Also reached by depths with no case of their own, such as 12: the samples then
                // take four bytes each while the header still says 12 bits. The factor is a double
                // because a float would round it up to 2147483648, which overflows an int at full
                // volume.
                default: w.Write((int)(f * 2147483647.0)); break;
            }
        }
        var data = pcm.ToArray();
        var file = new MemoryStream();
        var o = new BinaryWriter(file);
        o.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The 36 is 4 bytes for "WAVE", 24 for the fmt chunk with its header and 8 for the data
        // header. An extra chunk adds its own 8-byte header and its length rounded up to even: 3
        // bytes count as 4, and 4 stay 4.
        o.Write(36 + data.Length + (chunkBeforeData == null ? 0 : 8 + ((chunkBeforeData.Length + 1) & ~1)));
        o.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        o.Write(16);
        o.Write((short)format);
        o.Write((short)channels);
        o.Write(rate);
        o.Write(rate * channels * bits / 8);
        o.Write((short)(channels * bits / 8));
        o.Write((short)bits);
        if (chunkBeforeData != null)
        {
            // a chunk of odd size is followed by a pad byte
            o.Write(Encoding.ASCII.GetBytes("LIST"));
            // The size field leaves the pad byte out, so a reader has to add it itself when it
            // skips the chunk.
            o.Write(chunkBeforeData.Length);
            o.Write(chunkBeforeData);
            if ((chunkBeforeData.Length & 1) != 0) o.Write((byte)0);
        }
        o.Write(Encoding.ASCII.GetBytes("data"));
        o.Write(data.Length);
        // The header above still promises the full length, so cutData makes a file that ends
        // before its data chunk does.
        o.Write(data, 0, data.Length - cutData);
        return file.ToArray();
    }

    [Theory]
    [InlineData(8, 1)]
    [InlineData(16, 1)]
    [InlineData(24, 1)]
    [InlineData(32, 1)]
    [InlineData(32, 3)]
    [InlineData(16, 1, 3)]
    [InlineData(16, 1, 4)]
    public void Wav_files_of_each_sample_format_load(int bits, int format, int chunkBeforeData = -1)
    {
        using var e = new TestEngine();
        var src = new[] { 0f, 0.5f, -0.5f, 0.25f, 0.9f, -0.9f };
        // A negative length means no extra chunk.
        var other = chunkBeforeData < 0 ? null : Enumerable.Repeat((byte)'d', chunkBeforeData).ToArray();
        var clip = AudioClip.Load(Wav(src, 2, 8000, bits, format, chunkBeforeData: other), "beep");
        Assert.NotNull(clip);
        Assert.Equal(2, clip!.channels);
        // Six interleaved values over two channels are three frames, and samples counts frames,
        // not single values.
        Assert.Equal(3, clip.samples);
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(3f / 8000f, clip.length, 6);
        var back = new float[6];
        Assert.True(clip.GetData(back, 0));
        // One step of 8-bit sound is nearly 0.008, too coarse for three decimals, so that depth is
        // compared to one decimal only.
        for (int i = 0; i < 6; i++) Assert.Equal(src[i], back[i], bits == 8 ? 1 : 3);
    }

    public static TheoryData<string> RiffLayouts => new(WavKit.Layouts.Select(l => l.name));

    [Theory]
    [MemberData(nameof(RiffLayouts))]
    public void Chunks_are_walked_by_their_sizes_and_pad_bytes(string layout)
    {
        using var e = new TestEngine();
        var (readable, file) = WavKit.Layout(layout);
        var clip = AudioClip.Load(file, layout);
        if (!readable)
        {
            // A layout marked unreadable must give null and log exactly one error.
            Assert.Null(clip);
            Assert.Single(e.Log.Errors);
            return;
        }
        var back = new float[clip!.samples];
        Assert.True(clip.GetData(back, 0));
        Assert.Equal(WavKit.Samples.Select(s => s / 32768f), back);
    }

    [Fact]
    public void Broken_sound_files_are_refused_with_an_error()
    {
        using var e = new TestEngine();
        var good = Wav(new float[100], 1, 8000, 16);
        // The fmt chunk ends at byte 36 (12 of RIFF header, 8 of chunk header, 16 of fields), so
        // 30 bytes stop inside it.
        Assert.Null(AudioClip.Load(good.AsSpan(0, 30).ToArray(), "cut"));
        Assert.Null(AudioClip.Load(Wav(new float[4], 1, 8000, 12), "odd bits"));
        Assert.Null(AudioClip.Load(Encoding.ASCII.GetBytes("OggS not really an ogg stream at all"), "fake.ogg"));
        Assert.Null(AudioClip.Load(new byte[3], "tiny"));
        Assert.Equal(4, e.Log.Errors.Count());
        // a data chunk cut short keeps the whole frames that are there, with a warning
        var clip = AudioClip.Load(Wav(new float[100], 1, 8000, 16, cutData: 51), "short");
        // 100 mono frames of 16 bits are 200 bytes. With 51 cut off, 149 remain, which is 74 whole
        // frames and one odd byte that is dropped.
        Assert.Equal(74, clip!.samples);
        Assert.True(e.Log.Contains("truncated"));
    }

    /// <summary>
    /// At the default rate of 1000 a sample lasts one millisecond, so timeSamples reads as
    /// milliseconds in the playback tests.
    /// </summary>
    static AudioClip Tone(float seconds = 1f, int rate = 1000)
    {
        var c = AudioClip.Create("tone", (int)(seconds * rate), 1, rate, false);
        var data = new float[c.samples];
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.1f);
        Assert.True(c.SetData(data, 0));
        return c;
    }

    static AudioSource Source(AudioClip clip, Vector3 at = default)
    {
        var go = new GameObject("speaker");
        go.transform.position = at;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    [Fact]
    public void The_silent_device_keeps_time_and_state_like_a_playing_one()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        Assert.True(World.Current.Audio.Device.IsSilent);
        new GameObject("ear").AddComponent<AudioListener>();
        var s = Source(Tone());
        Assert.False(s.isPlaying); // no play on awake for a clip set after the component was added
        s.Play();
        Assert.True(s.isPlaying);
        e.Step(3);
        Assert.Equal(0.3f, s.time, 4);
        s.Pause();
        e.Step(2);
        Assert.False(s.isPlaying);
        Assert.Equal(0.3f, s.time, 4);
        s.UnPause();
        e.Step();
        Assert.Equal(0.4f, s.time, 4);
        // Pitch scales how fast the clip is consumed: a 0.1 s frame at pitch 2 moves time by 0.2,
        // from 0.4 to 0.6.
        s.pitch = 2f;
        e.Step();
        Assert.Equal(0.6f, s.time, 4);
        Assert.Equal(600, s.timeSamples);
        // scaled time does not stop sound; the listener's pause does
        Time.timeScale = 0f;
        e.Step();
        Assert.Equal(0.8f, s.time, 4);
        Time.timeScale = 1f;
        AudioListener.pause = true;
        e.Step();
        Assert.Equal(0.8f, s.time, 4);
        AudioListener.pause = false;
        e.Step(); // reaches the end of the clip
        Assert.False(s.isPlaying);
        // The last step took time from 0.8 to the full 1.0. A clip that ends without looping stops
        // its source and rewinds it to 0.
        Assert.Equal(0f, s.time);

        s.pitch = 1f;
        s.loop = true;
        s.time = 0.75f;
        s.Play();
        e.Step(4);
        Assert.True(s.isPlaying);
        // Four steps from 0.75 reach 1.15, and looping carries the 0.15 beyond the end over to the
        // next round instead of restarting at 0.
        Assert.Equal(0.15f, s.time, 3);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);

        // After two frames only 0.2 s of the 0.25 s delay have passed. The third reaches 0.3, so
        // the clip starts within that frame and is already 0.05 s in.
        s.PlayDelayed(0.25f);
        Assert.False(s.isPlaying);
        e.Step(2);
        Assert.False(s.isPlaying);
        e.Step();
        Assert.True(s.isPlaying);
        Assert.Equal(0.05f, s.time, 3);
    }

    /// <summary>
    /// Starts its target from inside a frame's Update, then clears the field so that later frames
    /// leave the source alone.
    /// </summary>
    sealed class PlaysInUpdate : MonoBehaviour
    {
        public AudioSource? Target;
        void Update()
        {
            if (Target != null && !Target.isPlaying) Target.Play();
            Target = null;
        }
    }

    [Fact]
    public void A_clip_started_during_a_frame_counts_from_that_frame()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var s = Source(Tone());
        new GameObject("p").AddComponent<PlaysInUpdate>().Target = s;
        e.Step();
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        e.Step();
        Assert.Equal(0.1f, s.time, 4);
    }

    /// <summary>
    /// With the ear at the origin, the logarithmic mode gives minDistance / distance: 1 / 10 = 0.1,
    /// held at 1 when nearer than minDistance and at 1 / 500 = 0.002 beyond maxDistance. The linear
    /// mode gives (3 - 2) / (3 - 1) = 0.5. Blend then mixes the flat values with the spatial ones:
    /// at 0.5 the volume is halfway from 1 to 0.1, so 0.55, and the pan halfway from 0.25 to 1, so
    /// 0.625.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, AudioRolloffMode.Logarithmic, 0.1f, 1f)]
    [InlineData(-2f, 1f, AudioRolloffMode.Linear, 0.5f, -1f)]
    [InlineData(0.5f, 1f, AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(10f, 0f, AudioRolloffMode.Logarithmic, 1f, 0.25f)]
    [InlineData(10f, 0.5f, AudioRolloffMode.Logarithmic, 0.55f, 0.625f)]
    [InlineData(1000f, 1f, AudioRolloffMode.Logarithmic, 0.002f, 1f)]
    public void Spatial_blend_mixes_distance_attenuation_and_pan(float x, float blend, AudioRolloffMode mode, float volume, float pan)
    {
        using var e = new TestEngine();
        new GameObject("ear").AddComponent<AudioListener>();
        var s = Source(Tone(), new Vector3(x, 0, 0));
        s.spatialBlend = blend;
        s.rolloffMode = mode;
        s.minDistance = 1f;
        s.maxDistance = mode == AudioRolloffMode.Linear ? 3f : 500f;
        s.panStereo = 0.25f;
        s.Play();
        e.Step();
        Assert.Equal(volume, s.EffectiveVolume, 3);
        Assert.Equal(pan, s.EffectivePan, 3);
        s.mute = true;
        e.Step();
        Assert.Equal(0f, s.EffectiveVolume);
        s.mute = false;
        // The listener's volume multiplies on top of the distance attenuation.
        AudioListener.volume = 0.5f;
        e.Step();
        Assert.Equal(volume * 0.5f, s.EffectiveVolume, 3);
    }

    [Fact]
    public void Play_on_awake_one_shots_and_switching_off()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var s = Source(Tone(0.5f));
        Assert.False(s.isPlaying);
        // The clip was set after the component was added, so nothing has played yet. Switching the
        // object off and on gives play on awake a second chance, now with a clip.
        s.gameObject.SetActive(false);
        e.Step();
        s.gameObject.SetActive(true);
        e.Step();
        Assert.True(s.isPlaying);
        // This test adds no listener, and playing without one is reported.
        Assert.Contains(e.Log.Messages, m => m.message.Contains("no audio listeners"));

        // The copy has its clip from the start, so it plays without a call to Play, and it shares
        // the clip instead of duplicating it.
        var copy = Object.Instantiate(s.gameObject).GetComponent<AudioSource>()!;
        e.Step();
        Assert.True(copy.isPlaying);
        Assert.Same(s.clip, copy.clip);

        s.enabled = false;
        e.Step();
        Assert.False(s.isPlaying);
        s.enabled = true;

        copy.PlayOneShot(Tone(0.2f), 0.5f);
        Assert.Equal(1, copy.OneShotCount);
        // Three frames of 0.1 s outlast the 0.2 s one-shot, which is then no longer counted.
        e.Step(3);
        Assert.Equal(0, copy.OneShotCount);
        copy.PlayOneShot(null);
        Assert.Contains(e.Log.Messages, m => m.message.Contains("null audio clip"));

        var none = new GameObject("n").AddComponent<AudioSource>();
        none.Play();
        Assert.False(none.isPlaying);
    }

    [Fact]
    public void Clip_data_is_checked()
    {
        using var e = new TestEngine();
        // 10 frames of 2 channels hold 20 floats, so 21 are too many. Offsets count frames: 10 is
        // just past the last one, and 9 leaves room for exactly one frame of two floats.
        var c = AudioClip.Create("c", 10, 2, 1000, false);
        Assert.False(c.SetData(new float[21], 0));
        Assert.False(c.SetData(new float[2], 10));
        Assert.True(c.SetData(new float[] { 1, 2 }, 9));
        var back = new float[4];
        Assert.True(c.GetData(back, 9)); // reads wrap round the end
        // The four floats are frame 9 with the values just set, then frame 0, which was never
        // written and reads as silence.
        Assert.Equal(new float[] { 1, 2, 0, 0 }, back);
        Assert.Throws<ArgumentException>(() => AudioClip.Create("bad", 10, 0, 1000, false));
    }

    [Fact]
    public void Raylib_device_opens_or_reports_none_and_never_throws()
    {
        // Ensure gives null when a display is ready and otherwise the reason, which becomes the
        // message of the failed assertion.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(frameDelta: 0.05f, backend: new RaylibBackend());
        var device = World.Current.Audio.Device;
        const string none = "No sound device: sound plays silently";
        if (device.IsSilent) Assert.Contains(e.Log.Messages, m => m.message == none);
        else
        {
            Assert.DoesNotContain(e.Log.Messages, m => m.message == none);
            // The voice is taken through its whole life on the device directly, without a source,
            // and must be destroyed by whoever created it.
            var voice = device.CreateVoice(Tone(0.1f));
            Assert.NotNull(voice);
            device.Set(voice!, 0f, 1f, 0f);
            device.Play(voice!);
            device.Pause(voice!);
            device.Resume(voice!);
            device.Stop(voice!);
            device.DestroyVoice(voice!);
        }
        // either way a source plays by the game's clock and ends with its clip
        new GameObject("ear").AddComponent<AudioListener>();
        var s = Source(Tone(0.2f));
        s.volume = 0f;
        s.Play();
        e.Step(2);
        Assert.True(s.isPlaying);
        Assert.Equal(0.1f, s.time, 3);
        // Two steps of 0.05 s gave 0.1. Four more would reach 0.3, past the 0.2 s clip, so the
        // source has stopped by itself.
        e.Step(4);
        Assert.False(s.isPlaying);
        Assert.DoesNotContain(e.Log.Messages, m => m.type == LogType.Exception);
    }
}

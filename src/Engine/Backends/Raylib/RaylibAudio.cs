using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>OGG (and other formats raylib reads) decoded to float samples; no sound device is needed for it.</summary>
public sealed unsafe class RaylibAudioCodec : IAudioCodec
{
    static readonly object s_lock = new();

    public float[]? Decode(ReadOnlySpan<byte> data, string fileType, out int channels, out int frequency)
    {
        channels = frequency = 0;
        if (data.IsEmpty) return null;
        lock (s_lock)
        {
            Wave wave;
            var t = System.Text.Encoding.ASCII.GetBytes(fileType + "\0");
            fixed (byte* p = data)
            fixed (byte* tp = t)
                wave = Raylib.LoadWaveFromMemory((sbyte*)tp, p, data.Length);
            if (wave.Data == null || wave.Channels == 0 || wave.SampleRate == 0) return null;
            try
            {
                float* samples = Raylib.LoadWaveSamples(wave);
                if (samples == null) return null;
                try
                {
                    // the binding names raylib's frame count "SampleCount"
                    long count = (long)wave.SampleCount * wave.Channels;
                    if (count > int.MaxValue / 2) return null;
                    var result = new float[count];
                    new ReadOnlySpan<float>(samples, (int)count).CopyTo(result);
                    channels = (int)wave.Channels;
                    frequency = (int)wave.SampleRate;
                    return result;
                }
                finally
                {
                    Raylib.UnloadWaveSamples(samples);
                }
            }
            finally
            {
                Raylib.UnloadWave(wave);
            }
        }
    }
}

/// <summary>
/// raylib's sound output: one sound per clip, one alias per playing voice. Opening fails where there is no sound
/// card; the engine then keeps a silent device.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    readonly Dictionary<AudioClip, (Sound sound, int version)> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Voice> _voices = new();
    bool _closed;

    sealed class Voice
    {
        public Sound Sound;
        public AudioClip Clip = null!;
    }

    RaylibAudioDevice() { }

    /// <summary>The device, or none when raylib found no sound output.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        AlsaQuiet.Install();
        RaylibTrace.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        return new RaylibAudioDevice();
    }

    public bool IsSilent => false;

    Sound? SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s))
        {
            if (s.version == clip.Version) return s.sound;
            Raylib.UnloadSound(s.sound);
            _sounds.Remove(clip);
        }
        var data = clip.Data;
        if (data.Length == 0 || clip.channels < 1) return null;
        Sound sound;
        var pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        try
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples, // raylib's frame count under the binding's name
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = (void*)pin.AddrOfPinnedObject(),
            };
            // the sound keeps its own copy of the samples
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            pin.Free();
        }
        if (!Raylib.IsSoundValid(sound)) return null;
        _sounds[clip] = (sound, clip.Version);
        return sound;
    }

    public object? CreateVoice(AudioClip clip)
    {
        if (_closed) return null;
        var s = SoundFor(clip);
        if (s == null) return null;
        var v = new Voice { Sound = Raylib.LoadSoundAlias(s.Value), Clip = clip };
        _voices.Add(v);
        return v;
    }

    public void DestroyVoice(object voice)
    {
        if (voice is not Voice v || !_voices.Remove(v) || _closed) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Play(object voice)
    {
        if (voice is Voice v && !_closed) Raylib.PlaySound(v.Sound);
    }

    public void Stop(object voice)
    {
        if (voice is Voice v && !_closed) Raylib.StopSound(v.Sound);
    }

    public void Pause(object voice)
    {
        if (voice is Voice v && !_closed) Raylib.PauseSound(v.Sound);
    }

    public void Resume(object voice)
    {
        if (voice is Voice v && !_closed) Raylib.ResumeSound(v.Sound);
    }

    public void Set(object voice, float volume, float pitch, float pan)
    {
        if (voice is not Voice v || _closed) return;
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPitch(v.Sound, Math.Clamp(pitch, 0.01f, 4f));
        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right)
        Raylib.SetSoundPan(v.Sound, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
    }

    public bool IsSounding(object voice) => voice is Voice v && !_closed && Raylib.IsSoundPlaying(v.Sound);

    public void ClipChanged(AudioClip clip) { }

    public void Dispose()
    {
        if (_closed) return;
        foreach (var v in _voices)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        _voices.Clear();
        foreach (var (sound, _) in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _closed = true;
    }
}

/// <summary>
/// The sound library's own complaints (a machine without a sound card gives some thirty lines while the output is
/// looked for) kept off the terminal: the audio system says once that sound plays silently. Without ALSA nothing changes.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    static bool s_installed;

    /// <summary>How many complaints were kept off the terminal.</summary>
    internal static int Kept;

    // the handler's further arguments (a printf list) are not read
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr format) => Kept++;

    public static void Install()
    {
        if (s_installed || !OperatingSystem.IsLinux()) return;
        s_installed = true;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}

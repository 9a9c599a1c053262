using System.Numerics;

namespace Engine;

public enum AudioRolloffMode
{
    Logarithmic = 0,
    Linear = 1,
    Custom = 2,
}

/// <summary>The ear of the scene: one active listener hears the sources; a global volume and pause.</summary>
public sealed class AudioListener : Behaviour
{
    internal override void OnCreated() => World.Current.Audio.Listeners.Add(this);

    internal override void OnEngineDestroy() => World.Current.Audio.Listeners.Remove(this);

    public static float volume
    {
        get => World.Current.Audio.ListenerVolume;
        set => World.Current.Audio.ListenerVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pauses every source (their clocks stop) except those that ignore the listener's pause.</summary>
    public static bool pause
    {
        get => World.Current.Audio.ListenerPause;
        set => World.Current.Audio.ListenerPause = value;
    }
}

/// <summary>
/// Plays a clip: its clock runs in real time at the pitch's rate from the frame it starts, loops or ends at the
/// clip's length, and is the same whether or not a sound device is there. 3D sources are attenuated by their
/// distance to the listener and panned by its right-hand direction, mixed by <see cref="spatialBlend"/>.
/// </summary>
public sealed class AudioSource : Behaviour, IEngineCloneable
{
    sealed class Track
    {
        public AudioClip Clip = null!;
        public float Time;
        public bool Playing, Paused;
        public float Clock;
        public float Delay;
        public float Scale = 1f;
        public object? Voice;
    }

    readonly Track _main = new();
    readonly List<Track> _shots = new();
    AudioClip? _clip;
    bool _wasActive;

    internal override void OnCreated()
    {
        World.Current.Audio.Sources.Add(this);
        // added by code to an active object: it wakes now, before any clip is set, so play-on-awake waits for the
        // next activation, as the usual engine does
        _wasActive = gameObject.activeInHierarchy;
    }

    void IEngineCloneable.CopyTo(Component target, Func<Object?, Object?> remap)
    {
        var t = (AudioSource)target;
        t._clip = _clip;
        t.volume = volume;
        t.pitch = pitch;
        t.loop = loop;
        t.mute = mute;
        t.playOnAwake = playOnAwake;
        t.ignoreListenerPause = ignoreListenerPause;
        t.ignoreListenerVolume = ignoreListenerVolume;
        t.panStereo = panStereo;
        t.spatialBlend = spatialBlend;
        t.minDistance = minDistance;
        t.maxDistance = maxDistance;
        t.rolloffMode = rolloffMode;
        t.priority = priority;
        t.outputAudioMixerGroup = outputAudioMixerGroup;
    }

    internal override void OnEngineDestroy()
    {
        ReleaseVoices();
        World.Current.Audio.Sources.Remove(this);
    }

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
            _main.Time = 0f;
        }
    }

    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;
    public bool ignoreListenerPause { get; set; }
    public bool ignoreListenerVolume { get; set; }
    public float panStereo { get; set; }
    public float spatialBlend { get; set; }
    public float minDistance { get; set; } = 1f;
    public float maxDistance { get; set; } = 500f;
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    public int priority { get; set; } = 128;
    public string? outputAudioMixerGroup { get; set; }

    /// <summary>What the device was last given (after mute, listener volume and distance), for inspection.</summary>
    internal float EffectiveVolume { get; private set; }
    internal float EffectivePan { get; private set; }
    internal int OneShotCount => _shots.Count;

    /// <summary>True while the clip plays (not while paused or waiting for a delay).</summary>
    public bool isPlaying => _main.Playing && !_main.Paused && _main.Delay <= 0f;

    /// <summary>Seconds into the clip; set to seek.</summary>
    public float time
    {
        get => _main.Time;
        set => _main.Time = _clip == null ? 0f : Math.Clamp(value, 0f, _clip.length);
    }

    public int timeSamples
    {
        get => _clip == null ? 0 : (int)(_main.Time * _clip.frequency);
        set => time = _clip == null ? 0f : (float)value / _clip.frequency;
    }

    static AudioSystem Sys => World.Current.Audio;

    public void Play() => Start(0f);

    public void PlayDelayed(float delay) => Start(MathF.Max(delay, 0f));

    void Start(float delay)
    {
        if (_clip is null || !_clip)
        {
            Debug.LogWarning($"AudioSource on '{name}' has no clip to play");
            return;
        }
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning("Can not play a disabled audio source");
            return;
        }
        // playing again starts over; a seek made while stopped is kept
        if (_main.Playing) _main.Time = 0f;
        StopVoice(_main);
        _main.Clip = _clip;
        _main.Playing = true;
        _main.Paused = false;
        _main.Delay = delay;
        _main.Clock = Time.unscaledTime;
        if (delay <= 0f) StartVoice(_main);
    }

    /// <summary>Plays a clip over whatever plays, at a volume scale; it ends on its own.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !oneShot)
        {
            Debug.LogWarning("PlayOneShot was called with a null audio clip");
            return;
        }
        if (!isActiveAndEnabled) return;
        var t = new Track { Clip = oneShot, Playing = true, Clock = Time.unscaledTime, Scale = volumeScale };
        _shots.Add(t);
        StartVoice(t);
    }

    public void Stop()
    {
        StopTrack(_main);
        _main.Time = 0f;
        foreach (var t in _shots) StopVoice(t);
        _shots.Clear();
    }

    public void Pause()
    {
        if (!_main.Playing || _main.Paused) return;
        _main.Paused = true;
        if (_main.Voice != null) Sys.Device.Pause(_main.Voice);
    }

    public void UnPause()
    {
        if (!_main.Playing || !_main.Paused) return;
        _main.Paused = false;
        _main.Clock = Time.unscaledTime;
        if (_main.Voice != null) Sys.Device.Resume(_main.Voice);
    }

    /// <summary>Plays a clip at a point in space on a temporary object, removed when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        if (clip is null || !clip) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.spatialBlend = 1f;
        s.volume = volume;
        s.Play();
        Destroy(go, clip.length * MathF.Max(Time.timeScale, 0.01f));
    }

    void StartVoice(Track t)
    {
        var dev = Sys.Device;
        if (dev.IsSilent) return;
        t.Voice ??= dev.CreateVoice(t.Clip);
        if (t.Voice != null) dev.Play(t.Voice);
    }

    void StopVoice(Track t)
    {
        if (t.Voice == null) return;
        var dev = Sys.Device;
        dev.Stop(t.Voice);
        dev.DestroyVoice(t.Voice);
        t.Voice = null;
    }

    void StopTrack(Track t)
    {
        StopVoice(t);
        t.Playing = t.Paused = false;
        t.Delay = 0f;
    }

    internal void ReleaseVoices()
    {
        StopVoice(_main);
        foreach (var t in _shots) StopVoice(t);
    }

    /// <summary>Per frame: play on awake, advance the clocks, end or loop, and give the device its levels.</summary>
    internal void Advance(AudioSystem sys, bool heard, Vector3 earPos, Vector3 earRight)
    {
        bool active = isActiveAndEnabled;
        if (active && !_wasActive && playOnAwake && _clip is not null && !_main.Playing)
        {
            _wasActive = true;
            Play();
        }
        else if (!active && _wasActive) Stop(); // a switched-off source stops, as the usual engine does
        _wasActive = active;
        if (!active) return;

        float now = Time.unscaledTime;
        bool held = sys.ListenerPause && !ignoreListenerPause;
        Step(_main, now, held, loop);
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            Step(_shots[i], now, held, false);
            if (!_shots[i].Playing)
            {
                StopVoice(_shots[i]);
                _shots.RemoveAt(i);
            }
        }

        // levels: 2D part and 3D part mixed by the spatial blend
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        float att = 1f, pan3 = 0f;
        if (blend > 0f)
        {
            var to = transform.position - earPos;
            float d = to.Length();
            att = Attenuation(d);
            pan3 = d > 1e-5f ? Math.Clamp(Vector3.Dot(to / d, earRight), -1f, 1f) : 0f;
        }
        float gain = mute || !heard ? 0f : Math.Clamp(volume, 0f, 1f) * (ignoreListenerVolume ? 1f : sys.ListenerVolume);
        gain *= 1f + (att - 1f) * blend;
        if (held) gain = 0f;
        EffectiveVolume = gain;
        EffectivePan = Math.Clamp(panStereo, -1f, 1f) * (1f - blend) + pan3 * blend;
        var dev = sys.Device;
        if (dev.IsSilent) return;
        if (_main.Voice != null) dev.Set(_main.Voice, gain, MathF.Abs(pitch), EffectivePan);
        foreach (var t in _shots)
            if (t.Voice != null) dev.Set(t.Voice, Math.Clamp(gain * t.Scale, 0f, 1f), MathF.Abs(pitch), EffectivePan);
    }

    void Step(Track t, float now, bool held, bool loops)
    {
        if (!t.Playing) return;
        float delta = MathF.Max(now - t.Clock, 0f);
        t.Clock = now;
        if (t.Paused || held) return;
        if (t.Delay > 0f)
        {
            t.Delay -= delta;
            if (t.Delay > 0f) return;
            delta = -t.Delay;
            t.Delay = 0f;
            StartVoice(t);
        }
        float len = t.Clip is { } c && c ? c.length : 0f;
        t.Time += delta * MathF.Abs(pitch);
        if (t.Time < len) return;
        if (loops && len > 0f)
        {
            t.Time %= len;
            // the device's voice does not loop by itself: start it over
            if (t.Voice != null)
            {
                Sys.Device.Stop(t.Voice);
                Sys.Device.Play(t.Voice);
            }
            return;
        }
        StopTrack(t);
        t.Time = 0f;
    }

    float Attenuation(float d)
    {
        float min = MathF.Max(minDistance, 1e-4f), max = MathF.Max(maxDistance, min);
        float dc = Math.Clamp(d, min, max);
        return rolloffMode switch
        {
            AudioRolloffMode.Linear => max > min ? 1f - (dc - min) / (max - min) : 1f,
            _ => min / dc,
        };
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// The sound output under the sources. It only renders: playback state and time are kept by the sources
/// themselves, so a silent device behaves exactly like a real one.
/// </summary>
internal interface IAudioDevice : IDisposable
{
    bool IsSilent { get; }

    /// <summary>A voice that plays the clip from its start; none when the device cannot play it.</summary>
    object? CreateVoice(AudioClip clip);

    void DestroyVoice(object voice);
    void Play(object voice);
    void Stop(object voice);
    void Pause(object voice);
    void Resume(object voice);

    /// <summary>Volume in [0, 1], pitch as a rate, pan in [-1 (left), 1 (right)].</summary>
    void Set(object voice, float volume, float pitch, float pan);

    /// <summary>Whether the voice is still sounding (a real device may end a little before the source's clock).</summary>
    bool IsSounding(object voice);

    /// <summary>The clip's samples changed; voices made from now on use the new ones.</summary>
    void ClipChanged(AudioClip clip);
}

/// <summary>Plays nothing; used where there is no sound card (CI) and headless.</summary>
internal sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsSilent => true;
    public object? CreateVoice(AudioClip clip) => null;
    public void DestroyVoice(object voice) { }
    public void Play(object voice) { }
    public void Stop(object voice) { }
    public void Pause(object voice) { }
    public void Resume(object voice) { }
    public void Set(object voice, float volume, float pitch, float pan) { }
    public bool IsSounding(object voice) => false;
    public void ClipChanged(AudioClip clip) { }
    public void Dispose() { }
}

/// <summary>The sources, listeners and device of one engine run; sources advance after LateUpdate.</summary>
internal sealed class AudioSystem
{
    public readonly IAudioDevice Device;
    public readonly List<AudioSource> Sources = new();
    public readonly List<AudioListener> Listeners = new();
    public float ListenerVolume = 1f;
    public bool ListenerPause;
    bool _warnedNoListener, _warnedManyListeners;

    public AudioSystem(World world)
    {
        Device = Open(world.Options, world.Backend);
        world.AddSystem(FramePhase.AfterLateUpdate, Update);
        world.ShutdownActions.Add(Shutdown);
    }

    static IAudioDevice Open(EngineOptions options, IRenderBackend backend)
    {
        if (options.Headless) return new SilentAudioDevice();
        try
        {
            var device = backend.OpenAudioDevice();
            if (device != null) return device;
        }
        catch (Exception e)
        {
            // a missing or broken sound library must not stop the game from starting
            Debug.LogWarning($"Sound device could not be opened: {e.Message}");
        }
        Debug.LogWarning("No sound device: sound plays silently");
        return new SilentAudioDevice();
    }

    void Shutdown()
    {
        foreach (var s in Sources.ToArray()) s.ReleaseVoices();
        Device.Dispose();
    }

    /// <summary>The listener that hears: the first one active and enabled.</summary>
    public AudioListener? ActiveListener()
    {
        AudioListener? found = null;
        int count = 0;
        foreach (var l in Listeners)
        {
            if (!l.isActiveAndEnabled) continue;
            found ??= l;
            count++;
        }
        if (count > 1 && !_warnedManyListeners)
        {
            _warnedManyListeners = true;
            Debug.LogWarning($"There are {count} audio listeners in the scene. Please ensure there is always exactly one audio listener in the scene.");
        }
        return found;
    }

    void Update()
    {
        var listener = ActiveListener();
        Matrix4x4 ear = listener != null ? listener.transform.localToWorldMatrix : Matrix4x4.Identity;
        var earPos = ear.Translation;
        var earRight = Geometry.SafeNormalize(new Vector3(ear.M11, ear.M12, ear.M13), Vector3.UnitX);
        var list = Sources;
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Advance(this, listener != null, earPos, earRight);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        if (listener == null && !_warnedNoListener && Sources.Any(s => s.isPlaying))
        {
            _warnedNoListener = true;
            Debug.LogWarning("There are no audio listeners in the scene. Please ensure there is always one audio listener in the scene");
        }
    }
}

using System.Text.Json;
using Engine;
using Object = Engine.Object;

/// <summary>End of a posted event: the cookie given to the post, the callback kind and the engine's info.</summary>
public delegate void AudioEventCallback(object? cookie, int callbackType, object? info);

/// <summary>
/// The interactive audio engine as the bank manager sees it: events posted by name on scene objects, banks
/// loaded and unloaded by name, states, switches and real-time parameters. The end callback of a post comes
/// exactly once, on the main thread (from <see cref="Update"/>).
/// </summary>
public interface IInteractiveAudio
{
    void SetCurrentLanguage(string language);

    /// <summary>Adds a folder searched for bank files; the result code's name.</summary>
    string AddBasePath(string path);

    /// <summary>The playing id, 0 when nothing was posted.</summary>
    uint PostEvent(string eventName, GameObject? obj, AudioEventCallback callback, object? cookie);

    bool LoadBank(string bankName);
    void UnloadBank(string bankName);
    void StopAll(GameObject? obj);
    void StopPlayingID(uint playingId);
    void SetState(string group, string state);
    void SetState(uint group, uint state);
    void SetSwitch(string group, string state, GameObject? obj);
    void SetSwitch(uint group, uint state, GameObject? obj);
    void SetRTPCValue(string name, float value);
    void SetRTPCValue(uint id, float value, GameObject? obj);
    void SetRTPCValueByPlayingID(string name, float value, uint playingId);
    void ResetRTPCValue(uint id, GameObject? obj);
    void StartProfilerCapture(string path);

    /// <summary>Per frame, on the main thread: ends finished sounds and reports them.</summary>
    void Update();
}

/// <summary>The interactive engine's listener: while every one of them is disabled, its sounds are silent.</summary>
public sealed class AudioEngineListener : MonoBehaviour
{
    /// <summary>The listeners made and not yet destroyed, switched on or off.</summary>
    internal static readonly List<AudioEngineListener> Live = new();

    void Awake() => Live.Add(this);

    void OnDestroy() => Live.Remove(this);

    /// <summary>Whether the events are heard: there is no listener at all, or one is switched on (a listener switched
    /// off, as the audio service's refusal does, silences what is posted after).</summary>
    internal static bool Heard()
    {
        bool any = false;
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            var l = Live[i];
            if (l == null)
            {
                Live.RemoveAt(i);
                continue;
            }
            if (l.isActiveAndEnabled) return true;
            any = true;
        }
        return !any;
    }
}

/// <summary>
/// The interactive engine over the game engine's audio sources. The event manifest "SoundbanksEvents.json",
/// beside the bank list, maps each event to its bank, clip, 2D or 3D, loop and bus:
/// <c>{ "events": [ { "name": "Play_X", "bank": "B", "clip": "Media/x.wav", "3d": false, "loop": false, "bus": "SFX" } ] }</c>.
/// A bank load reads its events' clips; "Mute_BUS" and "UnMute_BUS" events set a bus's volume ("X_ALL" names
/// every bus starting with "X"). Where no sound device opens the engine's silent device keeps the same timing.
/// </summary>
public sealed class InteractiveAudio : IInteractiveAudio
{
    public const string ManifestName = "SoundbanksEvents.json";

    sealed class EventDef
    {
        public string Name = "", Bank = "", Clip = "", Bus = "";
        public bool Is3D, Loop;
    }

    sealed class Playing
    {
        public uint Id;
        public EventDef Def = null!;
        public GameObject? Target;
        public bool HadTarget;
        public GameObject? Voice;
        public AudioSource? Source;
        public AudioEventCallback Callback = null!;
        public object? Cookie;
        public bool Ended;
    }

    readonly Func<string, byte[]?> _readFile;
    Dictionary<string, EventDef>? _events;
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    readonly HashSet<string> _banks = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _busVolume = new(StringComparer.Ordinal);
    readonly List<Playing> _playing = new();
    readonly Stack<GameObject> _idle = new();
    readonly List<string> _basePaths = new();
    GameObject? _root;
    uint _nextId;

    /// <summary><paramref name="readFile"/> gives a file of the bank folder by its relative name, or none.</summary>
    public InteractiveAudio(Func<string, byte[]?> readFile) => _readFile = readFile;

    public string Language { get; private set; } = "";
    public IReadOnlyList<string> BasePaths => _basePaths;
    public Dictionary<string, string> States { get; } = new(StringComparer.Ordinal);
    public Dictionary<(string group, int obj), string> Switches { get; } = new();
    public Dictionary<(string name, int obj), float> Parameters { get; } = new();
    public string? ProfilerCapture { get; private set; }
    public int PlayingCount => _playing.Count;

    public float BusVolume(string bus) => _busVolume.GetValueOrDefault(bus, 1f);

    public void SetCurrentLanguage(string language) => Language = language;

    public string AddBasePath(string path)
    {
        if (!_basePaths.Contains(path)) _basePaths.Add(path);
        return Directory.Exists(path) ? "Success" : "PathNotFound";
    }

    Dictionary<string, EventDef> Events => _events ??= ReadManifest();

    Dictionary<string, EventDef> ReadManifest()
    {
        var map = new Dictionary<string, EventDef>(StringComparer.Ordinal);
        var bytes = _readFile(ManifestName);
        if (bytes == null)
        {
            Debug.LogError("[audio] event manifest " + ManifestName + " is missing; no event can play");
            return map;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray())
            {
                var d = new EventDef
                {
                    Name = Str(e, "name"), Bank = Str(e, "bank"), Clip = Str(e, "clip"), Bus = Str(e, "bus"),
                    Is3D = e.TryGetProperty("3d", out var t) && t.ValueKind == JsonValueKind.True,
                    Loop = e.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True,
                };
                if (d.Name.Length == 0 || d.Bank.Length == 0) Debug.LogError("[audio] manifest event without name or bank left out");
                else map.TryAdd(d.Name, d);
            }
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Debug.LogError("[audio] event manifest is malformed: " + ex.Message);
        }
        return map;
    }

    static string Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    public bool LoadBank(string bankName)
    {
        if (_banks.Contains(bankName)) return true;
        bool any = false;
        foreach (var d in Events.Values)
        {
            if (d.Bank != bankName) continue;
            any = true;
            if (d.Clip.Length == 0 || _clips.ContainsKey(d.Clip)) continue;
            var bytes = _readFile(d.Clip);
            var clip = bytes == null ? null : AudioClip.Load(bytes, d.Clip);
            if (clip != null) _clips[d.Clip] = clip;
            else Debug.LogError("[audio] bank " + bankName + ": clip " + d.Clip + " of " + d.Name + " cannot be read");
        }
        if (!any)
        {
            Debug.LogError("[audio] bank " + bankName + " is not in the event manifest");
            return false;
        }
        _banks.Add(bankName);
        return true;
    }

    public void UnloadBank(string bankName)
    {
        if (!_banks.Remove(bankName)) return;
        foreach (var p in _playing)
            if (p.Def.Bank == bankName) End(p);
        foreach (var d in Events.Values)
            if (d.Bank == bankName && d.Clip.Length > 0 && !IsClipInLoadedBank(d.Clip)) _clips.Remove(d.Clip);
    }

    bool IsClipInLoadedBank(string clip)
    {
        foreach (var d in Events.Values)
            if (d.Clip == clip && _banks.Contains(d.Bank)) return true;
        return false;
    }

    public uint PostEvent(string eventName, GameObject? obj, AudioEventCallback callback, object? cookie)
    {
        if (!Events.TryGetValue(eventName, out var def) || !_banks.Contains(def.Bank)) return 0;
        var p = _freePlaying.Count > 0 ? _freePlaying.Pop() : new Playing();
        (p.Def, p.Target, p.HadTarget, p.Callback, p.Cookie) = (def, obj, obj is not null, callback, cookie);
        if (TryMute(eventName, out var bus, out var vol))
        {
            SetBus(bus, vol);
            p.Ended = true; // nothing sounds; the end is reported at the next update
        }
        else
        {
            if (!_clips.TryGetValue(def.Clip, out var clip))
            {
                Release(p);
                return 0;
            }
            p.Voice = TakeVoice();
            p.Source = p.Voice.GetComponent<AudioSource>()!;
            if (def.Is3D && obj != null) p.Voice.transform.SetParent(obj.transform, false);
            p.Voice.transform.localPosition = System.Numerics.Vector3.Zero;
            p.Source.clip = clip;
            p.Source.loop = def.Loop;
            p.Source.spatialBlend = def.Is3D ? 1f : 0f;
            p.Source.volume = Gain(def);
            p.Source.Play();
        }
        p.Id = NextId();
        _playing.Add(p);
        return p.Id;
    }

    uint NextId()
    {
        _nextId = unchecked(_nextId + 1);
        if (_nextId == 0) _nextId = 1;
        return _nextId;
    }

    static bool TryMute(string name, out string bus, out float volume)
    {
        if (name.StartsWith("Mute_", StringComparison.Ordinal)) { bus = name[5..]; volume = 0f; return true; }
        if (name.StartsWith("UnMute_", StringComparison.Ordinal)) { bus = name[7..]; volume = 1f; return true; }
        bus = "";
        volume = 1f;
        return false;
    }

    void SetBus(string bus, float volume)
    {
        if (bus.EndsWith("_ALL", StringComparison.Ordinal))
        {
            var prefix = bus[..^4];
            foreach (var d in Events.Values)
                if (d.Bus.StartsWith(prefix, StringComparison.Ordinal)) _busVolume[d.Bus] = volume;
            _busVolume[bus] = volume;
        }
        else _busVolume[bus] = volume;
        foreach (var p in _playing)
            if (p.Source != null && !p.Ended) p.Source.volume = Gain(p.Def);
    }

    float Gain(EventDef d) => AudioEngineListener.Heard() ? BusVolume(d.Bus) : 0f;

    GameObject TakeVoice()
    {
        while (_idle.Count > 0)
        {
            var v = _idle.Pop();
            if (v != null)
            {
                v.SetActive(true);
                return v;
            }
        }
        if (_root == null)
        {
            _root = new GameObject("InteractiveAudioVoices");
            Object.DontDestroyOnLoad(_root);
        }
        var go = new GameObject("AudioVoice");
        go.transform.SetParent(_root.transform, false);
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        return go;
    }

    void End(Playing p)
    {
        if (p.Ended) return;
        p.Ended = true;
        if (p.Source != null) p.Source.Stop();
    }

    public void StopAll(GameObject? obj)
    {
        foreach (var p in _playing)
            if (obj is null || ReferenceEquals(p.Target, obj)) End(p);
    }

    public void StopPlayingID(uint playingId)
    {
        foreach (var p in _playing)
            if (p.Id == playingId) End(p);
    }

    public void Update()
    {
        if (_playing.Count == 0 || _updating) return;
        _updating = true;
        // callbacks may post again: the ended are gathered first
        var done = _done;
        try
        {
            foreach (var p in _playing)
            {
                bool voiceGone = p.Voice is not null && p.Voice == null;
                bool targetGone = p.HadTarget && p.Target == null;
                if (!p.Ended && (voiceGone || targetGone || (p.Source != null && !p.Source.isPlaying))) End(p);
                if (p.Ended) done.Add(p);
            }
            foreach (var p in done)
            {
                _playing.Remove(p);
                if (p.Voice != null)
                {
                    if (_root != null) p.Voice.transform.SetParent(_root.transform, false);
                    p.Voice.SetActive(false);
                    _idle.Push(p.Voice);
                }
            }
            foreach (var p in done)
            {
                try
                {
                    p.Callback(p.Cookie, 0, null);
                }
                catch (Exception ex)
                {
                    Debug.LogError("[audio] end callback of " + p.Def.Name + " failed: " + ex.Message);
                }
            }
            foreach (var p in done) Release(p);
        }
        finally
        {
            done.Clear();
            _updating = false;
        }
    }

    readonly List<Playing> _done = new();
    readonly Stack<Playing> _freePlaying = new();
    bool _updating;

    // a record whose end was reported is taken again by a later post
    void Release(Playing p)
    {
        (p.Def, p.Target, p.Voice, p.Source, p.Callback, p.Cookie) = (null!, null, null, null, null!, null);
        (p.Id, p.HadTarget, p.Ended) = (0, false, false);
        _freePlaying.Push(p);
    }

    public void SetState(string group, string state) => States[group] = state;

    public void SetState(uint group, uint state) => States[group.ToString()] = state.ToString();

    public void SetSwitch(string group, string state, GameObject? obj) => Switches[(group, obj?.GetInstanceID() ?? 0)] = state;

    public void SetSwitch(uint group, uint state, GameObject? obj) => SetSwitch(group.ToString(), state.ToString(), obj);

    public void SetRTPCValue(string name, float value) => Parameters[(name, 0)] = value;

    public void SetRTPCValue(uint id, float value, GameObject? obj) => Parameters[(id.ToString(), obj?.GetInstanceID() ?? 0)] = value;

    public void SetRTPCValueByPlayingID(string name, float value, uint playingId) => Parameters[(name + "#" + playingId, 0)] = value;

    public void ResetRTPCValue(uint id, GameObject? obj) => Parameters.Remove((id.ToString(), obj?.GetInstanceID() ?? 0));

    public void StartProfilerCapture(string path) => ProfilerCapture = path;
}

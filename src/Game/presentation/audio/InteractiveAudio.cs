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

    /// <summary>Makes ahead what <paramref name="count"/> sounds playing at once take, so that none is made as
    /// they start (a scene's load asks it).</summary>
    void ReserveVoices(int count) { }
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
/// An event may let a switch (on the object it plays on) or a global state pick its clip,
/// <c>"switch": "Ground", "clips": { "Grass": "Media/grass.wav" }</c> (or <c>"state": "Area"</c>; "clip" plays for any
/// other value), and real-time parameters set its volume or pitch,
/// <c>"parameters": [ { "name": "Volume_BGM", "sets": "volume", "from": [0, 100], "to": [0, 1] } ]</c> (the value is
/// mapped linearly from "from" onto "to", clamped; a parameter never set changes nothing). A parameter set on a
/// playing instance wins over one set on the object, which wins over the global one. Groups, values and parameters
/// given by number are the 32-bit FNV-1 hash of the lower-case name, as the authoring tool numbers them.
/// A bank load reads its events' clips; "Mute_BUS" and "UnMute_BUS" events set a bus's volume ("X_ALL" names
/// every bus starting with "X"). Where no sound device opens the engine's silent device keeps the same timing.
/// A profiler capture writes one line per engine call (post, end, bank, state, switch, parameter, stop) to its file.
/// </summary>
public sealed class InteractiveAudio : IInteractiveAudio
{
    public const string ManifestName = "SoundbanksEvents.json";

    sealed class EventDef
    {
        public string Name = "", Bank = "", Clip = "", Bus = "";
        public bool Is3D, Loop;
        // the switch or state group that picks the clip, and its clips by value
        public string Group = "";
        public bool GroupIsState;
        public Dictionary<string, string>? Clips;
        public ParamDef[] Params = Array.Empty<ParamDef>();

        public IEnumerable<string> AllClips()
        {
            if (Clip.Length > 0) yield return Clip;
            if (Clips != null)
                foreach (var c in Clips.Values)
                    if (c.Length > 0) yield return c;
        }
    }

    sealed class ParamDef
    {
        public string Name = "";
        public bool Pitch;
        public float FromMin, FromMax = 1f, ToMin, ToMax = 1f;

        public float Map(float v)
        {
            float t = FromMax == FromMin ? (v >= FromMax ? 1f : 0f) : Math.Clamp((v - FromMin) / (FromMax - FromMin), 0f, 1f);
            return ToMin + (ToMax - ToMin) * t;
        }
    }

    sealed class Playing
    {
        public uint Id;
        public EventDef Def = null!;
        public string Clip = "";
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
    /// <summary>Parameter values by name and object (0: global).</summary>
    public Dictionary<(string name, int obj), float> Parameters { get; } = new();
    /// <summary>Parameter values set on one playing instance.</summary>
    public Dictionary<(string name, uint playingId), float> PlayingParameters { get; } = new();
    public string? ProfilerCapture { get; private set; }
    StreamWriter? _capture;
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
                ReadVariations(e, d);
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

    static void ReadVariations(JsonElement e, EventDef d)
    {
        d.Group = Str(e, "switch");
        if (d.Group.Length == 0)
        {
            d.Group = Str(e, "state");
            d.GroupIsState = d.Group.Length > 0;
        }
        if (e.TryGetProperty("clips", out var clips) && clips.ValueKind == JsonValueKind.Object)
        {
            if (d.Group.Length == 0) Debug.LogError("[audio] event " + d.Name + " has clips by value but no switch or state; they are left out");
            else
            {
                d.Clips = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var c in clips.EnumerateObject())
                    if (c.Value.ValueKind == JsonValueKind.String) d.Clips[c.Name] = c.Value.GetString()!;
            }
        }
        if (!e.TryGetProperty("parameters", out var ps) || ps.ValueKind != JsonValueKind.Array) return;
        var list = new List<ParamDef>();
        foreach (var pe in ps.EnumerateArray())
        {
            var name = Str(pe, "name");
            var sets = Str(pe, "sets");
            if (name.Length == 0 || sets is not ("volume" or "pitch"))
            {
                Debug.LogError("[audio] event " + d.Name + ": a parameter needs a name and sets \"volume\" or \"pitch\"; left out");
                continue;
            }
            var pd = new ParamDef { Name = name, Pitch = sets == "pitch" };
            if (!Range(pe, "from", ref pd.FromMin, ref pd.FromMax) || !Range(pe, "to", ref pd.ToMin, ref pd.ToMax))
            {
                Debug.LogError("[audio] event " + d.Name + ": parameter " + name + " has a range that is not two numbers; left out");
                continue;
            }
            list.Add(pd);
        }
        d.Params = list.ToArray();
    }

    static bool Range(JsonElement e, string name, ref float min, ref float max)
    {
        if (!e.TryGetProperty(name, out var r)) return true;
        if (r.ValueKind != JsonValueKind.Array || r.GetArrayLength() != 2 || r[0].ValueKind != JsonValueKind.Number
            || r[1].ValueKind != JsonValueKind.Number) return false;
        (min, max) = (r[0].GetSingle(), r[1].GetSingle());
        return true;
    }

    /// <summary>The authoring tool's number of a name: the 32-bit FNV-1 hash of its lower-case text.</summary>
    public static uint IdOf(string name)
    {
        uint h = 2166136261;
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(name.ToLowerInvariant()))
            h = unchecked(h * 16777619) ^ b;
        return h;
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
            foreach (var name in d.AllClips())
            {
                if (_clips.ContainsKey(name)) continue;
                var bytes = _readFile(name);
                var clip = bytes == null ? null : AudioClip.Load(bytes, name);
                if (clip != null) _clips[name] = clip;
                else Debug.LogError("[audio] bank " + bankName + ": clip " + name + " of " + d.Name + " cannot be read");
            }
        }
        if (!any)
        {
            Debug.LogError("[audio] bank " + bankName + " is not in the event manifest");
            return false;
        }
        _banks.Add(bankName);
        if (_capture != null) Capture("load", bankName);
        return true;
    }

    public void UnloadBank(string bankName)
    {
        if (!_banks.Remove(bankName)) return;
        if (_capture != null) Capture("unload", bankName);
        foreach (var p in _playing)
            if (p.Def.Bank == bankName) End(p);
        foreach (var d in Events.Values)
        {
            if (d.Bank != bankName) continue;
            foreach (var c in d.AllClips())
                if (!IsClipInLoadedBank(c)) _clips.Remove(c);
        }
    }

    bool IsClipInLoadedBank(string clip)
    {
        foreach (var d in Events.Values)
            if (_banks.Contains(d.Bank) && d.AllClips().Contains(clip)) return true;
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
            p.Clip = PickClip(def, obj);
            if (!_clips.TryGetValue(p.Clip, out var clip))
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
            p.Source.Play();
        }
        p.Id = NextId();
        _playing.Add(p);
        if (p.Source != null) Apply(p);
        if (_capture != null) Capture("post", eventName + " id=" + p.Id + " on=" + (obj is null ? "-" : obj.name) + (p.Clip.Length > 0 ? " clip=" + p.Clip : ""));
        return p.Id;
    }

    /// <summary>The clip the event's switch (on its object, else set globally) or state picks; else its own.</summary>
    string PickClip(EventDef d, GameObject? obj)
    {
        if (d.Clips == null) return d.Clip;
        string? value;
        if (d.GroupIsState) States.TryGetValue(d.Group, out value);
        else if (!Switches.TryGetValue((d.Group, obj?.GetInstanceID() ?? 0), out value)) Switches.TryGetValue((d.Group, 0), out value);
        return value != null && d.Clips.TryGetValue(value, out var c) && c.Length > 0 ? c : d.Clip;
    }

    /// <summary>The value of a parameter for one playing instance: its own, its object's, the global one, or none.</summary>
    bool ParamValue(Playing p, string name, out float v)
    {
        if (PlayingParameters.TryGetValue((name, p.Id), out v)) return true;
        if (p.Target is not null && Parameters.TryGetValue((name, p.Target.GetInstanceID()), out v)) return true;
        return Parameters.TryGetValue((name, 0), out v);
    }

    // volume and pitch from the bus, the listener and the event's parameters
    void Apply(Playing p)
    {
        if (p.Source == null || p.Ended) return;
        float volume = Gain(p.Def), pitch = 1f;
        foreach (var pd in p.Def.Params)
        {
            if (!ParamValue(p, pd.Name, out float v)) continue;
            if (pd.Pitch) pitch *= pd.Map(v);
            else volume *= pd.Map(v);
        }
        p.Source.volume = volume;
        p.Source.pitch = pitch;
    }

    void ApplyAll()
    {
        foreach (var p in _playing) Apply(p);
    }

    // a new switch or state value changes the clip of what plays under it at once
    void Repick(string group, bool isState, int obj)
    {
        foreach (var p in _playing)
        {
            var d = p.Def;
            if (p.Ended || p.Source == null || d.Clips == null || d.Group != group || d.GroupIsState != isState) continue;
            if (!isState && (p.Target?.GetInstanceID() ?? 0) != obj && obj != 0) continue;
            var name = PickClip(d, p.Target);
            if (name == p.Clip || !_clips.TryGetValue(name, out var clip)) continue;
            p.Clip = name;
            p.Source.clip = clip;
            p.Source.Play();
        }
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
        ApplyAll();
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
        return NewVoice();
    }

    /// <summary>Idle voices and play records made until <paramref name="count"/> sounds can play at once, and the room
    /// to play them.</summary>
    public void ReserveVoices(int count)
    {
        int voices = 0, records = _freePlaying.Count;
        foreach (var v in _idle)
            if (v != null) voices++;
        foreach (var p in _playing)
        {
            if (p.Voice != null) voices++;
            records++;
        }
        for (; voices < count; voices++)
        {
            var v = NewVoice();
            v.SetActive(false);
            _idle.Push(v);
        }
        for (; records < count; records++) _freePlaying.Push(new Playing());
        // and the list of those playing has their room
        _playing.EnsureCapacity(count);
    }

    GameObject NewVoice()
    {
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
        if (_capture != null) Capture("stop", obj is null ? "all" : obj.name);
        foreach (var p in _playing)
            if (obj is null || ReferenceEquals(p.Target, obj)) End(p);
    }

    public void StopPlayingID(uint playingId)
    {
        if (_capture != null) Capture("stop", "id=" + playingId);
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
                if (_capture != null) Capture("end", p.Def.Name + " id=" + p.Id);
                RemovePlayingParameters(p.Id);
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
        (p.Def, p.Target, p.Voice, p.Source, p.Callback, p.Cookie, p.Clip) = (null!, null, null, null, null!, null, "");
        (p.Id, p.HadTarget, p.Ended) = (0, false, false);
        _freePlaying.Push(p);
    }

    public void SetState(string group, string state)
    {
        States[group] = state;
        if (_capture != null) Capture("state", group + "=" + state);
        Repick(group, true, 0);
    }

    public void SetState(uint group, uint state)
    {
        var g = GroupName(group, true);
        SetState(g, ValueName(g, true, state));
    }

    public void SetSwitch(string group, string state, GameObject? obj)
    {
        int id = obj?.GetInstanceID() ?? 0;
        Switches[(group, id)] = state;
        if (_capture != null) Capture("switch", group + "=" + state + " on=" + (obj is null ? "-" : obj.name));
        Repick(group, false, id);
    }

    public void SetSwitch(uint group, uint state, GameObject? obj)
    {
        var g = GroupName(group, false);
        SetSwitch(g, ValueName(g, false, state), obj);
    }

    public void SetRTPCValue(string name, float value) => SetParameter(name, value, null);

    public void SetRTPCValue(uint id, float value, GameObject? obj) => SetParameter(ParamName(id), value, obj);

    void SetParameter(string name, float value, GameObject? obj)
    {
        Parameters[(name, obj?.GetInstanceID() ?? 0)] = value;
        if (_capture != null) Capture("parameter", name + "=" + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " on=" + (obj is null ? "-" : obj.name));
        ApplyAll();
    }

    public void SetRTPCValueByPlayingID(string name, float value, uint playingId)
    {
        // only a sound that plays keeps a value of its own
        bool playing = false;
        foreach (var p in _playing)
            if (p.Id == playingId && !p.Ended) playing = true;
        if (!playing) return;
        PlayingParameters[(name, playingId)] = value;
        if (_capture != null) Capture("parameter", name + "=" + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " id=" + playingId);
        ApplyAll();
    }

    public void ResetRTPCValue(uint id, GameObject? obj)
    {
        var name = ParamName(id);
        Parameters.Remove((name, obj?.GetInstanceID() ?? 0));
        if (_capture != null) Capture("parameter", name + " reset on=" + (obj is null ? "-" : obj.name));
        ApplyAll();
    }

    void RemovePlayingParameters(uint playingId)
    {
        if (PlayingParameters.Count == 0) return;
        var gone = _goneKeys;
        foreach (var k in PlayingParameters.Keys)
            if (k.playingId == playingId) gone.Add(k);
        foreach (var k in gone) PlayingParameters.Remove(k);
        gone.Clear();
    }

    readonly List<(string name, uint playingId)> _goneKeys = new();

    // numbers back to the manifest's names; a number no name gives stays a number (and picks nothing)
    string GroupName(uint id, bool isState)
    {
        foreach (var d in Events.Values)
            if (d.Group.Length > 0 && d.GroupIsState == isState && IdOf(d.Group) == id) return d.Group;
        return id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    string ValueName(string group, bool isState, uint id)
    {
        foreach (var d in Events.Values)
            if (d.Clips != null && d.Group == group && d.GroupIsState == isState)
                foreach (var v in d.Clips.Keys)
                    if (IdOf(v) == id) return v;
        return id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    string ParamName(uint id)
    {
        foreach (var d in Events.Values)
            foreach (var pd in d.Params)
                if (IdOf(pd.Name) == id) return pd.Name;
        return id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Starts writing the capture file (a running capture is closed first); a file that cannot be made is
    /// logged and nothing is captured.</summary>
    public void StartProfilerCapture(string path)
    {
        StopProfilerCapture();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _capture = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            ProfilerCapture = path;
            _capture.WriteLine("# interactive audio capture, started " + DateTime.UtcNow.ToString("u", System.Globalization.CultureInfo.InvariantCulture));
            _capture.WriteLine("# game time\tkind\twhat");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("[audio] profiler capture cannot write " + path + ": " + e.Message);
            _capture?.Dispose();
            _capture = null;
            ProfilerCapture = null;
        }
    }

    public void StopProfilerCapture()
    {
        _capture?.Dispose();
        _capture = null;
        ProfilerCapture = null;
    }

    // callers test _capture first: the line's text is built only while a capture runs
    void Capture(string kind, string what)
    {
        if (_capture == null) return;
        try
        {
            _capture.WriteLine(Time.time.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + "\t" + kind + "\t" + what);
        }
        catch (IOException e)
        {
            Debug.LogError("[audio] profiler capture stopped: " + e.Message);
            StopProfilerCapture();
        }
    }
}

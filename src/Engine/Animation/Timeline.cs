namespace Engine;

/// <summary>What a timeline does after its end: hold the last frame, loop, or stop.</summary>
public enum DirectorWrapMode
{
    Hold = 0,
    Loop = 1,
    None = 2,
}

/// <summary>Per-frame facts handed to behaviours: the frame's time step and the playable's weight.</summary>
public struct FrameData
{
    public float deltaTime;
    public float weight;
}

/// <summary>Named references to scene objects, resolved by a timeline's player.</summary>
public interface IExposedPropertyTable
{
    void SetReferenceValue(string id, Object? value);
    Object? GetReferenceValue(string id, out bool idValid);
    void ClearReferenceValue(string id);
}

/// <summary>A reference to a scene object stored by name in an asset; the player resolves it.</summary>
[Serializable]
public struct ExposedReference<T> where T : Object
{
    public string exposedName;
    public T? defaultValue;

    public readonly T? Resolve(IExposedPropertyTable? resolver)
    {
        if (resolver != null && !string.IsNullOrEmpty(exposedName))
        {
            var v = resolver.GetReferenceValue(exposedName, out bool valid);
            if (valid) return v as T;
        }
        return defaultValue;
    }
}

/// <summary>The evaluated object of a clip or a track's mixer; behaviours override the hooks they need.</summary>
public class PlayableBehaviour
{
    public virtual void OnPlayableCreate(Playable playable) { }
    public virtual void OnPlayableDestroy(Playable playable) { }
    public virtual void OnGraphStart(Playable playable) { }
    public virtual void OnGraphStop(Playable playable) { }
    public virtual void OnBehaviourPlay(Playable playable, FrameData info) { }
    public virtual void OnBehaviourPause(Playable playable, FrameData info) { }
    public virtual void PrepareFrame(Playable playable, FrameData info) { }
    public virtual void ProcessFrame(Playable playable, FrameData info, object? playerData) { }

    /// <summary>A field-by-field copy: clips and mixers are made from their asset's template.</summary>
    public T CloneAs<T>() where T : PlayableBehaviour => (T)MemberwiseClone();
}

/// <summary>One node of a timeline's graph: a behaviour, its inputs with their weights, and its local time.</summary>
public sealed class Playable
{
    readonly List<Playable?> _inputs = new();
    readonly List<float> _weights = new();

    public PlayableGraph Graph { get; }
    public PlayableBehaviour Behaviour { get; }
    public double Time { get; set; }
    public double Duration { get; set; } = double.PositiveInfinity;
    internal bool Playing;

    Playable(PlayableGraph graph, PlayableBehaviour behaviour, int inputCount)
    {
        Graph = graph;
        Behaviour = behaviour;
        SetInputCount(inputCount);
    }

    /// <summary>A playable over <paramref name="behaviour"/> with that many empty inputs; its creation hook runs.</summary>
    public static Playable Create(PlayableGraph graph, PlayableBehaviour behaviour, int inputCount = 0)
    {
        var p = new Playable(graph, behaviour, inputCount);
        graph.Add(p);
        behaviour.OnPlayableCreate(p);
        return p;
    }

    public void SetInputCount(int count)
    {
        while (_inputs.Count < count)
        {
            _inputs.Add(null);
            _weights.Add(0f);
        }
        if (_inputs.Count > count)
        {
            _inputs.RemoveRange(count, _inputs.Count - count);
            _weights.RemoveRange(count, _weights.Count - count);
        }
    }

    public int GetInputCount() => _inputs.Count;
    public Playable? GetInput(int index) => (uint)index < (uint)_inputs.Count ? _inputs[index] : null;
    public float GetInputWeight(int index) => (uint)index < (uint)_weights.Count ? _weights[index] : 0f;

    public void ConnectInput(int index, Playable? input, float weight = 0f)
    {
        if (index >= _inputs.Count) SetInputCount(index + 1);
        _inputs[index] = input;
        _weights[index] = weight;
    }

    public void SetInputWeight(int index, float weight)
    {
        if ((uint)index < (uint)_weights.Count) _weights[index] = weight;
    }

    public double GetTime() => Time;

    /// <summary>Sets the local time; on the graph's root it moves the player that owns the graph.</summary>
    public void SetTime(double t)
    {
        Time = t;
        if (ReferenceEquals(Graph.Root, this) && Graph.Director is { } d) d.time = t;
    }
    public double GetDuration() => Duration;
    public PlayableGraph GetGraph() => Graph;
    public T? GetBehaviour<T>() where T : PlayableBehaviour => Behaviour as T;
}

/// <summary>The playables of one built timeline, with the player that resolves its references.</summary>
public sealed class PlayableGraph
{
    readonly List<Playable> _all = new();

    public PlayableGraph(IExposedPropertyTable? resolver, TimelinePlayer? director = null)
    {
        Resolver = resolver;
        Director = director;
    }

    public IExposedPropertyTable? Resolver { get; }
    public TimelinePlayer? Director { get; }

    /// <summary>Whether the graph plays in an authoring preview rather than the running game.</summary>
    public bool IsPreview { get; init; }

    /// <summary>The timeline's own playable: its time is the player's.</summary>
    public Playable? Root { get; internal set; }

    public Playable? GetRootPlayable(int index) => index == 0 ? Root : null;
    public IExposedPropertyTable? GetResolver() => Resolver;
    public IReadOnlyList<Playable> Playables => _all;

    internal void Add(Playable p) => _all.Add(p);

    /// <summary>Stops and destroys every playable: the graph-stop and destroy hooks run once each.</summary>
    public void Destroy()
    {
        foreach (var p in _all) p.Behaviour.OnGraphStop(p);
        foreach (var p in _all) p.Behaviour.OnPlayableDestroy(p);
        _all.Clear();
    }
}

/// <summary>An asset that makes a playable (a clip's, or a whole timeline's).</summary>
public abstract class PlayableAsset : Object
{
    public abstract Playable CreatePlayable(PlayableGraph graph, GameObject? owner);
    public virtual double duration => 0d;
}

/// <summary>One clip on a track: where it sits in the timeline and the asset it plays.</summary>
public sealed class TimelineClip
{
    public double start;
    public double duration = 1d;
    public PlayableAsset? asset;
    public string displayName = "";
    public double end => start + duration;
}

/// <summary>A track: its clips and child tracks; game tracks make their own mixer.</summary>
public class TrackAsset
{
    public string name = "";
    public bool muted;
    public readonly List<TimelineClip> clips = new();
    public readonly List<TrackAsset> childTracks = new();
    public readonly List<Marker> markers = new();

    public IEnumerable<TimelineClip> GetClips() => clips;
    public IEnumerable<Marker> GetMarkers() => markers;

    /// <summary>Adds a clip of the asset over [start, start + duration).</summary>
    public TimelineClip CreateClip(PlayableAsset asset, double start, double duration)
    {
        var clip = new TimelineClip { asset = asset, start = start, duration = duration };
        clips.Add(clip);
        return clip;
    }
    public IEnumerable<TrackAsset> GetChildTracks() => childTracks;
    // read every frame: plain loops, no enumerators
    public double start
    {
        get
        {
            if (clips.Count == 0) return 0d;
            double s = double.MaxValue;
            for (int i = 0; i < clips.Count; i++) s = Math.Min(s, clips[i].start);
            return s;
        }
    }

    public double end
    {
        get
        {
            double e = 0d;
            for (int i = 0; i < clips.Count; i++) e = Math.Max(e, clips[i].end);
            return e;
        }
    }

    public virtual Playable CreateTrackMixer(PlayableGraph graph, GameObject? go, int inputCount) => Playable.Create(graph, new PlayableBehaviour(), inputCount);
}

/// <summary>A timeline: its top-level tracks; it lasts to the latest end among them.</summary>
public sealed class TimelineAsset : PlayableAsset
{
    public readonly List<TrackAsset> tracks = new();

    public IEnumerable<TrackAsset> GetRootTracks() => tracks;

    /// <summary>Adds an empty root track.</summary>
    public T CreateTrack<T>(string name) where T : TrackAsset, new()
    {
        var track = new T { name = name };
        tracks.Add(track);
        return track;
    }

    /// <summary>Adds an empty child track under <paramref name="parent"/> (a group, or an animation track's override).</summary>
    public static T CreateChildTrack<T>(TrackAsset parent, string name) where T : TrackAsset, new()
    {
        var track = new T { name = name };
        parent.childTracks.Add(track);
        return track;
    }

    /// <summary>Every track in play order: each root, then its children, depth first.</summary>
    public IEnumerable<TrackAsset> GetOutputTracks()
    {
        foreach (var t in tracks)
            foreach (var x in Flatten(t)) yield return x;
    }

    static IEnumerable<TrackAsset> Flatten(TrackAsset t)
    {
        yield return t;
        foreach (var c in t.childTracks)
            foreach (var x in Flatten(c)) yield return x;
    }

    // the latest clip end among every track, children included; read each frame, so without iterators
    public override double duration => LatestEnd(tracks);

    static double LatestEnd(List<TrackAsset> list)
    {
        double d = 0d;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            for (int k = 0; k < t.clips.Count; k++) d = Math.Max(d, t.clips[k].end);
            if (t.childTracks.Count > 0) d = Math.Max(d, LatestEnd(t.childTracks));
        }
        return d;
    }

    public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, new PlayableBehaviour(), tracks.Count);
}

/// <summary>A point on a track; a marker that is also an <see cref="INotification"/> is sent to the receivers when passed.</summary>
public class Marker
{
    public double time;
}

/// <summary>What a marker tells its receivers.</summary>
public interface INotification
{
    string id { get; }
}

/// <summary>A component that hears the markers of a timeline playing on its object or bound to it.</summary>
public interface INotificationReceiver
{
    void OnNotify(Playable origin, INotification notification, object? context);
}

/// <summary>How a notification is sent: also in an authoring preview, even when passed over, at most once.</summary>
[Flags]
public enum NotificationFlags
{
    TriggerInEditMode = 1,
    Retroactive = 2,
    TriggerOnce = 4,
}

/// <summary>A notification that chooses how it is sent.</summary>
public interface INotificationOptionProvider
{
    NotificationFlags flags { get; }
}

/// <summary>An animation clip played on the bound animator's object.</summary>
public class AnimationPlayableAsset : PlayableAsset
{
    public AnimationClip? clip;

    public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, new AnimationClipBehaviour { clip = clip });
    public override double duration => clip?.length ?? 0d;
}

public sealed class AnimationClipBehaviour : PlayableBehaviour
{
    public AnimationClip? clip;
}

/// <summary>A track bound to an <see cref="Animator"/>: the heaviest clip is sampled on the animator's object.</summary>
public class AnimationTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject? go, int inputCount) => Playable.Create(graph, new AnimationMixer(), inputCount);

    sealed class AnimationMixer : PlayableBehaviour
    {
        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            var target = playerData switch { Animator a => a.gameObject, GameObject g => g, _ => null };
            if (target == null) return;
            Playable? best = null;
            float bw = 0f;
            for (int i = 0; i < playable.GetInputCount(); i++)
            {
                float w = playable.GetInputWeight(i);
                if (w > bw && playable.GetInput(i) is { Behaviour: AnimationClipBehaviour { clip: not null } } p)
                {
                    best = p;
                    bw = w;
                }
            }
            if (best?.Behaviour is AnimationClipBehaviour { clip: { } clip }) clip.SampleAnimation(target, (float)best.Time);
        }
    }
}

/// <summary>The clip of an activation track: its object is shown while the clip plays.</summary>
public class ActivationPlayableAsset : PlayableAsset
{
    public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, new PlayableBehaviour());
}

/// <summary>A track bound to a scene object: shown while one of its clips plays, hidden between them.</summary>
public class ActivationTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject? go, int inputCount) => Playable.Create(graph, new ActivationMixer(), inputCount);

    sealed class ActivationMixer : PlayableBehaviour
    {
        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            var go = playerData switch { GameObject g => g, Component c => c.gameObject, _ => null };
            if (go == null) return;
            bool on = false;
            for (int i = 0; i < playable.GetInputCount(); i++) on |= playable.GetInputWeight(i) > 0f;
            if (go.activeSelf != on) go.SetActive(on);
        }
    }
}

/// <summary>A folder of tracks: muting it silences every track under it.</summary>
public class GroupTrack : TrackAsset { }

/// <summary>A binding written in content: the track by its name path ("Group/Track") and the object it drives.</summary>
[Serializable]
public class TrackBinding
{
    public string track = "";
    public Object? target;
}

/// <summary>
/// Plays a timeline: builds its graph (a root over one mixer per track with the track's clips as weighted inputs),
/// moves its time with the game's, and evaluates the mixers each frame with the tracks' bound objects. Overlapping
/// clips blend linearly across the overlap; markers passed are sent to the receivers. After the end it holds,
/// loops, or stops (the graph is destroyed and <see cref="stopped"/> raised once).
/// </summary>
public sealed class TimelinePlayer : MonoBehaviour, IExposedPropertyTable, IEngineCloneable
{
    public TimelineAsset? playableAsset;
    public DirectorWrapMode extrapolationMode = DirectorWrapMode.Hold;
    public bool playOnAwake;
    public double time;

    /// <summary>An authoring preview: behaviours leave out what only a running game does (sounds, effects, scripts).</summary>
    public bool preview;

    /// <summary>Bindings authored with the player; taken once, under any set in code.</summary>
    public TrackBinding[]? sceneBindings;
    TimelineAsset? _boundAsset;

    readonly Dictionary<TrackAsset, Object?> _bindings = new();
    readonly Dictionary<string, Object?> _references = new(StringComparer.Ordinal);
    readonly List<(TrackAsset track, Playable mixer, Playable?[] clips)> _tracks = new();
    PlayableGraph? _graph;
    bool _playing;

    public event Action<TimelinePlayer>? stopped;

    /// <summary>Raised after each evaluation, once the tracks have taken their values at <see cref="time"/>.</summary>
    public event Action<TimelinePlayer>? evaluated;

    public double duration => playableAsset?.duration ?? 0d;
    public bool IsGraphBuilt => _graph != null;
    public bool IsPlaying => _playing;
    public PlayableGraph? Graph => _graph;
    public DirectorWrapMode wrapMode => extrapolationMode;

    public void SetGenericBinding(TrackAsset track, Object? value)
    {
        ApplySceneBindings();
        _bindings[track] = value;
    }

    public Object? GetGenericBinding(TrackAsset track)
    {
        ApplySceneBindings();
        return _bindings.GetValueOrDefault(track);
    }

    // a copy plays the same timeline bound to the copies of the objects the original drives; its graph is its own
    void IEngineCloneable.CopyTo(Component target, Func<Object?, Object?> remap)
    {
        var to = (TimelinePlayer)target;
        to.playableAsset = playableAsset;
        to.extrapolationMode = extrapolationMode;
        to.playOnAwake = playOnAwake;
        to.time = time;
        to.preview = preview;
        to.sceneBindings = sceneBindings?.Select(b => new TrackBinding { track = b.track, target = remap(b.target) }).ToArray();
        foreach (var (k, v) in _bindings) to._bindings[k] = remap(v);
        foreach (var (k, v) in _references) to._references[k] = remap(v);
        to._boundAsset = _boundAsset;
    }

    void ApplySceneBindings()
    {
        if (ReferenceEquals(_boundAsset, playableAsset) || playableAsset == null) return;
        _boundAsset = playableAsset;
        if (sceneBindings == null) return;
        foreach (var b in sceneBindings)
        {
            var track = FindTrack(playableAsset.tracks, b.track);
            if (track == null) Debug.LogError($"{name}: no track '{b.track}' to bind");
            else _bindings.TryAdd(track, b.target);
        }
    }

    static TrackAsset? FindTrack(List<TrackAsset> tracks, string path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var t in tracks)
            if (t.name == first) return slash < 0 ? t : FindTrack(t.childTracks, path[(slash + 1)..]);
        return null;
    }
    public void SetReferenceValue(string id, Object? value) => _references[id] = value;

    public Object? GetReferenceValue(string id, out bool idValid)
    {
        idValid = _references.TryGetValue(id, out var v);
        return v;
    }

    public void ClearReferenceValue(string id) => _references.Remove(id);

    void Start()
    {
        if (playOnAwake) Play();
    }

    public void RebuildGraph()
    {
        DestroyGraph();
        if (playableAsset == null) return;
        var graph = new PlayableGraph(this, this) { IsPreview = preview };
        _graph = graph;
        var root = Playable.Create(graph, new PlayableBehaviour());
        graph.Root = root;
        root.Duration = duration;
        foreach (var rootTrack in playableAsset.GetRootTracks()) AddTrack(graph, root, rootTrack);
        foreach (var p in graph.Playables.ToArray()) p.Behaviour.OnGraphStart(p);
    }

    // a muted track plays nothing and silences its children
    void AddTrack(PlayableGraph graph, Playable root, TrackAsset track)
    {
        if (track.muted) return;
        if (track is not GroupTrack)
        {
            var clips = new Playable?[track.clips.Count];
            var mixer = track.CreateTrackMixer(graph, gameObject, clips.Length);
            for (int i = 0; i < clips.Length; i++)
            {
                var c = track.clips[i];
                var p = c.asset?.CreatePlayable(graph, gameObject);
                if (p != null) p.Duration = c.duration;
                clips[i] = p;
                mixer.ConnectInput(i, p, 0f);
            }
            root.ConnectInput(root.GetInputCount(), mixer, 1f);
            _tracks.Add((track, mixer, clips));
        }
        foreach (var child in track.childTracks) AddTrack(graph, root, child);
    }

    public void Play()
    {
        if (_graph == null) RebuildGraph();
        if (_graph == null) return;
        bool starting = !_playing;
        if (starting)
        {
            _playing = true;
            foreach (var (_, mixer, _) in _tracks)
            {
                mixer.Playing = true;
                mixer.Behaviour.OnBehaviourPlay(mixer, new FrameData { weight = 1f });
            }
        }
        Evaluate(0f);
        // a marker at the very start is passed when playing begins there
        if (starting && time <= 0d) Notify(-1d, 0d);
    }

    public void Pause() => _playing = false;

    public void Stop()
    {
        bool had = _graph != null || _playing;
        _playing = false;
        time = 0d;
        // what is playing is paused first, so clips that restore on pause do so when the timeline ends
        foreach (var (_, mixer, clips) in _tracks)
        {
            foreach (var p in clips)
                if (p is { Playing: true })
                {
                    p.Playing = false;
                    p.Behaviour.OnBehaviourPause(p, new FrameData());
                }
            if (mixer.Playing)
            {
                mixer.Playing = false;
                mixer.Behaviour.OnBehaviourPause(mixer, new FrameData());
            }
        }
        DestroyGraph();
        if (had) stopped?.Invoke(this);
    }

    void DestroyGraph()
    {
        _tracks.Clear();
        var g = _graph;
        _graph = null;
        g?.Destroy();
    }

    void Update()
    {
        if (!_playing || _graph == null) return;
        float dt = Engine.Time.deltaTime;
        double before = time;
        time += dt;
        double d = duration;
        if (time >= d)
        {
            switch (extrapolationMode)
            {
                case DirectorWrapMode.Loop:
                    Notify(before, d);
                    before = -1d;
                    time = d > 0d ? time % d : 0d;
                    break;
                case DirectorWrapMode.Hold:
                    time = d;
                    break;
                default:
                    Notify(before, d);
                    Stop();
                    return;
            }
        }
        Evaluate(dt);
        Notify(before, time);
    }

    /// <summary>Evaluates every track at the current time.</summary>
    public void Evaluate() => Evaluate(0f);

    void Evaluate(float dt)
    {
        if (_graph == null) RebuildGraph();
        if (_graph?.Root is { } root) root.Time = time;
        foreach (var (track, mixer, clips) in _tracks)
        {
            var binding = GetGenericBinding(track);
            for (int i = 0; i < clips.Length; i++)
            {
                var p = clips[i];
                if (p == null) continue;
                var c = track.clips[i];
                float w = ClipWeight(track, i, time);
                p.Time = Math.Clamp(time - c.start, 0d, c.duration);
                mixer.SetInputWeight(i, w);
                var info = new FrameData { deltaTime = dt, weight = w };
                if (w > 0f && !p.Playing)
                {
                    p.Playing = true;
                    p.Behaviour.OnBehaviourPlay(p, info);
                }
                else if (w <= 0f && p.Playing)
                {
                    p.Playing = false;
                    p.Behaviour.OnBehaviourPause(p, info);
                }
                // a playing clip takes its frame before its track's mixer
                if (p.Playing)
                {
                    p.Behaviour.PrepareFrame(p, info);
                    p.Behaviour.ProcessFrame(p, info, binding);
                }
                // a clip may stop the timeline from its hooks
                if (_graph == null) return;
            }
            mixer.Time = time - track.start;
            var frame = new FrameData { deltaTime = dt, weight = 1f };
            mixer.Behaviour.PrepareFrame(mixer, frame);
            mixer.Behaviour.ProcessFrame(mixer, frame, binding);
            if (_graph == null) return;
        }
        evaluated?.Invoke(this);
    }

    readonly HashSet<Marker> _sentOnce = new(ReferenceEqualityComparer.Instance);

    // sends the markers in (from, to] of every playing track to the player's and the bound objects' receivers
    void Notify(double from, double to)
    {
        if (_graph?.Root is not { } root) return;
        for (int t = 0; t < _tracks.Count; t++)
        {
            var track = _tracks[t].track;
            for (int k = 0; k < track.markers.Count; k++)
            {
                var m = track.markers[k];
                if (m is not INotification n || m.time <= from || m.time > to) continue;
                // a send-once marker is heard the first time it is passed, not on a loop or a jump back
                if (m is INotificationOptionProvider { flags: var f } && (f & NotificationFlags.TriggerOnce) != 0 && !_sentOnce.Add(m)) continue;
                var bound = GetGenericBinding(track) switch { GameObject g => g, Component c => c.gameObject, _ => null };
                var receivers = gameObject.GetComponents<INotificationReceiver>();
                if (bound != null && bound != gameObject) receivers = receivers.Concat(bound.GetComponents<INotificationReceiver>()).ToArray();
                foreach (var r in receivers) r.OnNotify(root, n, m);
                if (_graph == null) return;
            }
        }
    }

    // 1 inside the clip, shared linearly with a clip that overlaps it
    static float ClipWeight(TrackAsset track, int index, double t)
    {
        var c = track.clips[index];
        if (t < c.start || t >= c.end) return 0f;
        float w = 1f;
        foreach (var o in track.clips)
        {
            if (ReferenceEquals(o, c) || t < o.start || t >= o.end) continue;
            double from = Math.Max(c.start, o.start), to = Math.Min(c.end, o.end);
            if (to <= from) continue;
            float f = (float)((t - from) / (to - from));
            // the later clip fades in across the overlap, the earlier one out
            w = c.start > o.start || (c.start == o.start && c.end > o.end) ? f : 1f - f;
        }
        return w;
    }

    void OnDestroy() => DestroyGraph();
}

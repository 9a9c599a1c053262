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
public abstract class PlayableAsset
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

    public IEnumerable<TimelineClip> GetClips() => clips;

    /// <summary>Adds a clip of the asset over [start, start + duration).</summary>
    public TimelineClip CreateClip(PlayableAsset asset, double start, double duration)
    {
        var clip = new TimelineClip { asset = asset, start = start, duration = duration };
        clips.Add(clip);
        return clip;
    }
    public IEnumerable<TrackAsset> GetChildTracks() => childTracks;
    public double start => clips.Count == 0 ? 0d : clips.Min(c => c.start);
    public double end => clips.Count == 0 ? 0d : clips.Max(c => c.end);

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
        var track = new T();
        tracks.Add(track);
        return track;
    }

    public override double duration => tracks.Count == 0 ? 0d : tracks.Max(t => t.end);

    public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, new PlayableBehaviour(), tracks.Count);
}

/// <summary>
/// Plays a timeline: builds its graph (one mixer per track with the track's clips as weighted inputs), moves its
/// time with the game's, and evaluates the mixers each frame with the tracks' bound objects. Overlapping clips
/// blend linearly across the overlap. After the end it holds, loops, or stops (the graph is destroyed).
/// </summary>
public sealed class TimelinePlayer : MonoBehaviour, IExposedPropertyTable
{
    public TimelineAsset? playableAsset;
    public DirectorWrapMode extrapolationMode = DirectorWrapMode.Hold;
    public bool playOnAwake;
    public double time;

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

    public void SetGenericBinding(TrackAsset track, Object? value) => _bindings[track] = value;
    public Object? GetGenericBinding(TrackAsset track) => _bindings.GetValueOrDefault(track);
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
        var graph = new PlayableGraph(this, this);
        _graph = graph;
        foreach (var track in playableAsset.GetRootTracks())
        {
            if (track.muted) continue;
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
            _tracks.Add((track, mixer, clips));
        }
        foreach (var p in graph.Playables.ToArray()) p.Behaviour.OnGraphStart(p);
    }

    public void Play()
    {
        if (_graph == null) RebuildGraph();
        if (_graph == null) return;
        if (!_playing)
        {
            _playing = true;
            foreach (var (_, mixer, _) in _tracks)
            {
                mixer.Playing = true;
                mixer.Behaviour.OnBehaviourPlay(mixer, new FrameData { weight = 1f });
            }
        }
        Evaluate(0f);
    }

    public void Pause() => _playing = false;

    public void Stop()
    {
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
        stopped?.Invoke(this);
    }

    void DestroyGraph()
    {
        _tracks.Clear();
        _graph?.Destroy();
        _graph = null;
    }

    void Update()
    {
        if (!_playing || _graph == null) return;
        float dt = Engine.Time.deltaTime;
        time += dt;
        double d = duration;
        if (time >= d)
        {
            switch (extrapolationMode)
            {
                case DirectorWrapMode.Loop:
                    time = d > 0d ? time % d : 0d;
                    break;
                case DirectorWrapMode.Hold:
                    time = d;
                    break;
                default:
                    Stop();
                    return;
            }
        }
        Evaluate(dt);
    }

    /// <summary>Evaluates every track at the current time.</summary>
    public void Evaluate() => Evaluate(0f);

    void Evaluate(float dt)
    {
        if (_graph == null) RebuildGraph();
        foreach (var (track, mixer, clips) in _tracks)
        {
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
                    p.Behaviour.ProcessFrame(p, info, GetGenericBinding(track));
                }
            }
            mixer.Time = time - track.start;
            var frame = new FrameData { deltaTime = dt, weight = 1f };
            mixer.Behaviour.PrepareFrame(mixer, frame);
            mixer.Behaviour.ProcessFrame(mixer, frame, GetGenericBinding(track));
        }
        evaluated?.Invoke(this);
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

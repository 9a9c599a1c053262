namespace Engine;

/// <summary>What a behaviour learns about the frame being evaluated.</summary>
public struct FrameData
{
    /// <summary>The playable's own input weight in its mixer.</summary>
    public float weight { get; init; }
    public float deltaTime { get; init; }
    public int frameId { get; init; }
    public float effectiveWeight => weight;
}

/// <summary>
/// Game code's hooks into a timeline: the graph's start and stop, a playable's creation and destruction, a clip
/// becoming active (play) and no longer active (pause), and each evaluated frame.
/// </summary>
public abstract class PlayableBehaviour
{
    public virtual void OnGraphStart(Playable playable) { }
    public virtual void OnGraphStop(Playable playable) { }
    public virtual void OnPlayableCreate(Playable playable) { }
    public virtual void OnPlayableDestroy(Playable playable) { }
    public virtual void OnBehaviourPlay(Playable playable, FrameData info) { }
    public virtual void OnBehaviourPause(Playable playable, FrameData info) { }
    public virtual void PrepareFrame(Playable playable, FrameData info) { }
    public virtual void ProcessFrame(Playable playable, FrameData info, object? playerData) { }
}

/// <summary>One node of a timeline's graph: a clip's behaviour (with its local time) or a track's mixer (with one
/// input per clip).</summary>
public sealed class PlayableNode
{
    internal PlayableBehaviour? Behaviour;
    internal readonly List<PlayableNode> Inputs = new();
    internal readonly List<float> Weights = new();
    internal double Time, Duration;
    internal bool Active;
}

/// <summary>A handle on a graph node; the default handle is invalid and answers zeros.</summary>
public readonly struct Playable
{
    internal readonly PlayableNode? Node;

    internal Playable(PlayableNode? node) => Node = node;

    public static Playable Null => default;

    public bool IsValid() => Node is not null;
    public int GetInputCount() => Node?.Inputs.Count ?? 0;
    public Playable GetInput(int index) => Node is { } n && (uint)index < (uint)n.Inputs.Count ? new Playable(n.Inputs[index]) : default;
    public float GetInputWeight(int index) => Node is { } n && (uint)index < (uint)n.Weights.Count ? n.Weights[index] : 0f;
    public void SetInputWeight(int index, float weight)
    {
        if (Node is { } n && (uint)index < (uint)n.Weights.Count) n.Weights[index] = weight;
    }
    public double GetTime() => Node?.Time ?? 0;
    public double GetDuration() => Node?.Duration ?? 0;
    public PlayableBehaviour? GetBehaviour() => Node?.Behaviour;
}

/// <summary>A node typed by its behaviour.</summary>
public readonly struct ScriptPlayable<T> where T : PlayableBehaviour, new()
{
    readonly Playable _p;

    ScriptPlayable(Playable p) => _p = p;

    /// <summary>A node whose behaviour is a new one, or a member-wise copy of the template.</summary>
    public static ScriptPlayable<T> Create(PlayableGraph graph, T? template = null, int inputCount = 0)
    {
        var b = template is null ? new T() : (T)TimelineCopy.Clone(template);
        return new ScriptPlayable<T>(graph.Add(b, inputCount));
    }

    public T GetBehaviour() => (T)_p.Node!.Behaviour!;

    /// <summary>The behaviour, or null for a node of another kind or an invalid handle.</summary>
    public T? GetBehaviourOrNull() => _p.Node?.Behaviour as T;

    public static implicit operator Playable(ScriptPlayable<T> p) => p._p;

    public static explicit operator ScriptPlayable<T>(Playable p) => p.Node?.Behaviour is T ? new ScriptPlayable<T>(p) : default;
}

static class TimelineCopy
{
    static readonly System.Reflection.MethodInfo s_clone = typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

    public static object Clone(object o) => s_clone.Invoke(o, null)!;
}

/// <summary>The nodes one timeline player made from its asset.</summary>
public sealed class PlayableGraph
{
    internal readonly List<PlayableNode> Nodes = new();

    internal Playable Add(PlayableBehaviour b, int inputs)
    {
        var n = new PlayableNode { Behaviour = b };
        for (int i = 0; i < inputs; i++)
        {
            n.Inputs.Add(new PlayableNode());
            n.Weights.Add(0f);
        }
        Nodes.Add(n);
        return new Playable(n);
    }
}

/// <summary>A clip's content: makes the behaviour that plays while the clip is active.</summary>
public abstract class PlayableAsset
{
    public abstract Playable CreatePlayable(PlayableGraph graph, GameObject owner);
}

public sealed class TimelineClip
{
    public double start { get; set; }
    public double duration { get; set; } = 1;
    public double end => start + duration;
    public string displayName { get; set; } = "";
    public PlayableAsset? asset { get; set; }
}

/// <summary>A mixer without behaviour of its own: tracks that only play their clips.</summary>
public sealed class PlainMixer : PlayableBehaviour
{
}

/// <summary>A track: clips in time, and the mixer that sees them as weighted inputs.</summary>
public class TrackAsset
{
    public string name { get; set; } = "";
    public bool muted { get; set; }
    readonly List<TimelineClip> _clips = new();

    public IReadOnlyList<TimelineClip> GetClips() => _clips;

    public TimelineClip CreateClip(PlayableAsset asset, double start, double duration)
    {
        var c = new TimelineClip { asset = asset, start = start, duration = duration, displayName = asset.GetType().Name };
        _clips.Add(c);
        return c;
    }

    public virtual Playable CreateTrackMixer(PlayableGraph graph, GameObject go, int inputCount)
        => ScriptPlayable<PlainMixer>.Create(graph, null, inputCount);
}

public sealed class TimelineAsset
{
    readonly List<TrackAsset> _tracks = new();

    public IReadOnlyList<TrackAsset> GetRootTracks() => _tracks;

    public T CreateTrack<T>(string name) where T : TrackAsset, new()
    {
        var t = new T { name = name };
        _tracks.Add(t);
        return t;
    }

    public double duration
    {
        get
        {
            double d = 0;
            foreach (var t in _tracks)
                foreach (var c in t.GetClips()) d = Math.Max(d, c.end);
            return d;
        }
    }
}

public enum TimelineWrapMode
{
    Hold = 0,
    Loop = 1,
    None = 2,
}

public enum PlayState
{
    Paused = 0,
    Playing = 1,
}

/// <summary>
/// Plays a timeline asset on its object: while playing, time moves by the frame time each frame and the graph is
/// evaluated; <see cref="Evaluate"/> evaluates at the current time at once. Clip nodes get weight 1 inside their clip
/// and 0 outside; a mixer is processed every evaluation with its track's binding as player data.
/// </summary>
public sealed class TimelinePlayer : MonoBehaviour
{
    TimelineAsset? _asset;
    PlayableGraph? _graph;
    readonly List<(TrackAsset track, PlayableNode mixer, PlayableNode[] clips)> _built = new();
    readonly Dictionary<TrackAsset, object?> _bindings = new();
    int _frame;

    public TimelineAsset? playableAsset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value)) return;
            DestroyGraph();
            _asset = value;
        }
    }

    public double time { get; set; }
    public double duration => _asset?.duration ?? 0;
    public TimelineWrapMode extrapolationMode { get; set; } = TimelineWrapMode.None;
    public PlayState state { get; private set; }
    public bool graphBuilt => _graph is not null;
    public event Action<TimelinePlayer>? stopped;

    public void SetGenericBinding(TrackAsset track, object? value) => _bindings[track] = value;

    public object? GetGenericBinding(TrackAsset track) => _bindings.TryGetValue(track, out var v) ? v : null;

    public void Play()
    {
        if (_asset is null) return;
        Build();
        state = PlayState.Playing;
    }

    public void Pause() => state = PlayState.Paused;

    public void Stop()
    {
        bool had = _graph is not null;
        state = PlayState.Paused;
        DestroyGraph();
        time = 0;
        if (had) stopped?.Invoke(this);
    }

    public void Evaluate()
    {
        if (_asset is null) return;
        Build();
        Run(0f);
    }

    void Update()
    {
        if (state != PlayState.Playing || _graph is null) return;
        float dt = Time.deltaTime;
        time += dt;
        double d = duration;
        if (time >= d)
        {
            switch (extrapolationMode)
            {
                case TimelineWrapMode.Loop:
                    time = d > 0 ? time % d : 0;
                    break;
                case TimelineWrapMode.Hold:
                    time = d;
                    break;
                default:
                    time = d;
                    Run(dt);
                    Stop();
                    return;
            }
        }
        Run(dt);
    }

    void Build()
    {
        if (_graph is not null || _asset is null) return;
        _graph = new PlayableGraph();
        foreach (var track in _asset.GetRootTracks())
        {
            if (track.muted) continue;
            var clips = track.GetClips();
            var nodes = new PlayableNode[clips.Count];
            for (int i = 0; i < clips.Count; i++)
            {
                var p = clips[i].asset?.CreatePlayable(_graph, gameObject) ?? default;
                nodes[i] = p.Node ?? new PlayableNode();
                nodes[i].Duration = clips[i].duration;
            }
            var mixer = track.CreateTrackMixer(_graph, gameObject, clips.Count).Node ?? new PlayableNode();
            mixer.Inputs.Clear();
            mixer.Weights.Clear();
            foreach (var n in nodes)
            {
                mixer.Inputs.Add(n);
                mixer.Weights.Add(0f);
            }
            mixer.Duration = _asset.duration;
            _built.Add((track, mixer, nodes));
        }
        foreach (var n in _graph.Nodes) Hook(n, b => b.OnPlayableCreate(new Playable(n)));
        foreach (var n in _graph.Nodes) Hook(n, b => b.OnGraphStart(new Playable(n)));
    }

    void Run(float dt)
    {
        var info = new FrameData { deltaTime = dt, frameId = ++_frame, weight = 1f };
        foreach (var (track, mixer, clips) in _built)
        {
            var list = track.GetClips();
            for (int i = 0; i < clips.Length; i++)
            {
                var c = list[i];
                var n = clips[i];
                bool inside = time >= c.start && (time < c.end || (time >= c.end && c.end >= duration && time <= c.end));
                mixer.Weights[i] = inside ? 1f : 0f;
                n.Time = inside ? time - c.start : 0;
                var ci = info with { weight = mixer.Weights[i] };
                if (inside && !n.Active)
                {
                    n.Active = true;
                    Hook(n, b => b.OnBehaviourPlay(new Playable(n), ci));
                }
                else if (!inside && n.Active)
                {
                    n.Active = false;
                    Hook(n, b => b.OnBehaviourPause(new Playable(n), ci));
                }
                if (inside) Hook(n, b => b.PrepareFrame(new Playable(n), ci));
            }
            mixer.Time = time;
            var data = GetGenericBinding(track);
            Hook(mixer, b => b.PrepareFrame(new Playable(mixer), info));
            Hook(mixer, b => b.ProcessFrame(new Playable(mixer), info, data));
            for (int i = 0; i < clips.Length; i++)
            {
                var n = clips[i];
                if (!n.Active) continue;
                var ci = info with { weight = mixer.Weights[i] };
                Hook(n, b => b.ProcessFrame(new Playable(n), ci, data));
            }
        }
    }

    void DestroyGraph()
    {
        if (_graph is null) return;
        var info = new FrameData { weight = 0f };
        foreach (var (_, mixer, clips) in _built)
            foreach (var n in clips)
                if (n.Active)
                {
                    n.Active = false;
                    Hook(n, b => b.OnBehaviourPause(new Playable(n), info));
                }
        foreach (var n in _graph.Nodes) Hook(n, b => b.OnGraphStop(new Playable(n)));
        foreach (var n in _graph.Nodes) Hook(n, b => b.OnPlayableDestroy(new Playable(n)));
        _graph = null;
        _built.Clear();
    }

    // one behaviour's fault is logged and does not stop the others
    static void Hook(PlayableNode n, Action<PlayableBehaviour> call)
    {
        if (n.Behaviour is not { } b) return;
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    void OnDestroy() => DestroyGraph();
}

using System.Collections;

namespace Engine;

public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}

public enum QueueMode
{
    CompleteOthers = 0,
    PlayNow = 2,
}

/// <summary>One clip of a legacy clip player, with its own time, speed and weight.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    public string name { get; set; }
    public AnimationClip clip { get; }
    public bool enabled { get; set; }
    public float weight { get; set; } = 1f;
    public float speed { get; set; } = 1f;
    public float time { get; set; }
    public WrapMode wrapMode { get; set; }
    public int layer { get; set; }
    public float length => clip.length;

    public float normalizedTime
    {
        get => length > 0 ? time / length : 0f;
        set => time = value * length;
    }

    internal bool Queued;
}

/// <summary>
/// The legacy clip player: plays clips by name on the object's bones, one at a time or queued, and enumerates its
/// states in the order they were added.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable
{
    readonly List<AnimationState> _states = new();
    bool _startChecked;

    internal override void OnCreated() => AnimationSystem.For(World.Current).Players.Add(this);

    internal override void OnEngineDestroy() => AnimationSystem.For(World.Current).Players.Remove(this);

    /// <summary>The default clip, played at start when <see cref="playAutomatically"/> is set.</summary>
    public AnimationClip? clip { get; set; }
    public bool playAutomatically { get; set; } = true;
    public WrapMode wrapMode { get; set; }
    public bool animatePhysics { get; set; }

    public bool isPlaying => _states.Any(s => s.enabled && !s.Queued);

    public int GetClipCount() => _states.Count;

    // read every frame by some owners: a plain loop makes no closure
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in _states)
                if (s.name == name) return s;
            return null;
        }
    }

    public IEnumerator GetEnumerator() => _states.ToList().GetEnumerator();

    public void AddClip(AnimationClip clip, string newName)
    {
        if (clip is null || !clip) return;
        _states.RemoveAll(s => s.name == newName);
        _states.Add(new AnimationState(newName, clip));
    }

    public void RemoveClip(string clipName) => _states.RemoveAll(s => s.name == clipName);

    public void RemoveClip(AnimationClip clip) => _states.RemoveAll(s => ReferenceEquals(s.clip, clip));

    AnimationState? StateFor(string? name)
    {
        if (name is null)
        {
            if (clip is null || !clip) return null;
            return _states.FirstOrDefault(s => ReferenceEquals(s.clip, clip)) ?? Added(clip);
        }
        return this[name];
    }

    AnimationState Added(AnimationClip c)
    {
        var s = new AnimationState(c.name, c);
        _states.Add(s);
        return s;
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => Play((string?)null, PlayMode.StopSameLayer);

    public bool Play(PlayMode mode) => Play((string?)null, mode);

    /// <summary>Plays a clip from its start, stopping the others; false (logged) when no clip has that name.</summary>
    public bool Play(string? animation, PlayMode mode = PlayMode.StopSameLayer)
    {
        _startChecked = true;
        var s = StateFor(animation);
        if (s is null)
        {
            Debug.LogWarning($"Animation '{name}': no clip named '{animation ?? "(default)"}'");
            return false;
        }
        foreach (var o in _states)
        {
            if (ReferenceEquals(o, s) || (mode == PlayMode.StopSameLayer && o.layer != s.layer)) continue;
            o.enabled = false;
            o.Queued = false;
        }
        s.enabled = true;
        s.Queued = false;
        s.time = 0f;
        s.weight = 1f;
        return true;
    }

    /// <summary>Fades are immediate here: the clip plays as <see cref="Play(string, PlayMode)"/> does.</summary>
    public void CrossFade(string animation, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer) => Play(animation, mode);

    /// <summary>Plays the clip after the playing ones end (or at once), as a copy so that a clip can queue after itself.</summary>
    public AnimationState? PlayQueued(string animation, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
    {
        _startChecked = true;
        var s = StateFor(animation);
        if (s is null)
        {
            Debug.LogWarning($"Animation '{name}': no clip named '{animation}'");
            return null;
        }
        if (queue == QueueMode.PlayNow || !isPlaying)
        {
            Play(animation, mode);
            return s;
        }
        var copy = new AnimationState(s.name + " - Queued Clone", s.clip) { Queued = true, enabled = true, wrapMode = s.wrapMode, speed = s.speed };
        _states.Add(copy);
        return copy;
    }

    public bool IsPlaying(string name)
    {
        foreach (var s in _states)
            if (s.enabled && !s.Queued && (s.name == name || IsQueuedCloneOf(s.name, name))) return true;
        return false;
    }

    static bool IsQueuedCloneOf(string state, string name) =>
        state.Length == name.Length + QueuedSuffix.Length && state.StartsWith(name, StringComparison.Ordinal) && state.EndsWith(QueuedSuffix, StringComparison.Ordinal);

    const string QueuedSuffix = " - Queued Clone";

    public void Stop()
    {
        foreach (var s in _states)
        {
            s.enabled = false;
            s.time = 0f;
        }
        _states.RemoveAll(s => s.Queued);
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s is null) return;
        s.enabled = false;
        s.time = 0f;
    }

    public void Rewind()
    {
        foreach (var s in _states) s.time = 0f;
    }

    /// <summary>Poses the bones from the enabled states at their current times, without advancing them.</summary>
    public void Sample()
    {
        foreach (var s in _states)
            if (s.enabled && !s.Queued && s.weight > 0f) s.clip.SampleAnimation(gameObject, WrappedTime(s));
    }

    WrapMode ModeOf(AnimationState s) => s.wrapMode != WrapMode.Default ? s.wrapMode : wrapMode != WrapMode.Default ? wrapMode : s.clip.wrapMode;

    float WrappedTime(AnimationState s)
    {
        float len = s.length;
        if (len <= 0f) return 0f;
        return ModeOf(s) switch
        {
            WrapMode.Loop => Mathf.Repeat(s.time, len),
            WrapMode.PingPong => Mathf.PingPong(s.time, len),
            _ => Math.Clamp(s.time, 0f, len),
        };
    }

    internal void Tick(float dt)
    {
        if (!_startChecked)
        {
            _startChecked = true;
            if (playAutomatically && clip is not null && clip && !isPlaying) Play();
        }
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled || s.Queued) continue;
            float before = s.time;
            s.time += dt * s.speed;
            s.clip.SampleAnimation(gameObject, WrappedTime(s));
            if (s.clip.EventsRaw.Length > 0)
            {
                var mode = ModeOf(s);
                AnimationEventDispatch.FireRange(gameObject, s.clip, before, s.time, before == 0f, mode is WrapMode.Loop or WrapMode.PingPong, default, s.weight, legacy: true);
                if (m_Destroyed || !gameObject.activeInHierarchy) return;
            }
            // a clip that plays once ends at its last frame; "clamp forever" holds it
            if (ModeOf(s) is WrapMode.Once or WrapMode.Default && s.time >= s.length)
            {
                s.enabled = false;
                s.time = 0f;
            }
        }
        if (!isPlaying)
        {
            // finished queued copies go; the next queued one starts
            _states.RemoveAll(o => !o.enabled && !o.Queued && o.name.EndsWith(" - Queued Clone", StringComparison.Ordinal));
            int q = _states.FindIndex(s => s.Queued);
            if (q >= 0)
            {
                _states[q].Queued = false;
                _states[q].time = 0f;
            }
        }
    }
}

namespace Engine;

public enum TransformProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
}

public enum CurveInterpolation
{
    Linear,
    Step,
}

/// <summary>
/// One transform property of one bone, addressed by its path below the animated root ("Hips/Spine"), as one
/// <see cref="AnimationCurve"/> per component: x, y, z for positions and scales, x, y, z, w for rotations.
/// </summary>
public sealed class TransformCurve
{
    readonly AnimationCurve[] _components;

    public TransformCurve(string path, TransformProperty property, params AnimationCurve[] components)
    {
        int n = property == TransformProperty.LocalRotation ? 4 : 3;
        if (components.Length != n) throw new ArgumentException($"A {property} curve has {n} components");
        this.path = path ?? "";
        this.property = property;
        _components = components;
    }

    /// <summary>Keys at times with (x, y, z, w) values, joined by straight lines (or held, for steps).</summary>
    public TransformCurve(string path, TransformProperty property, float[] times, Vector4[] values, CurveInterpolation interpolation = CurveInterpolation.Linear)
        : this(path, property, FromKeys(property, times, values, interpolation)) { }

    /// <summary>Keys with their arriving and leaving slopes (per second), joined by cubic curves.</summary>
    public TransformCurve(string path, TransformProperty property, float[] times, Vector4[] values, Vector4[] inTangents, Vector4[] outTangents)
        : this(path, property, FromCubicKeys(property, times, values, inTangents, outTangents)) { }

    static void CheckTimes(float[] times, int count)
    {
        if (times.Length != count) throw new ArgumentException("A curve needs one value per key time");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("Key times must not decrease");
    }

    static AnimationCurve[] FromCubicKeys(TransformProperty property, float[] times, Vector4[] values, Vector4[] inTangents, Vector4[] outTangents)
    {
        CheckTimes(times, values.Length);
        if (inTangents.Length != values.Length || outTangents.Length != values.Length) throw new ArgumentException("A cubic curve needs two slopes per key");
        values = (Vector4[])values.Clone();
        inTangents = (Vector4[])inTangents.Clone();
        outTangents = (Vector4[])outTangents.Clone();
        if (property == TransformProperty.LocalRotation)
            for (int i = 1; i < values.Length; i++)
                if (Vector4.Dot(values[i - 1], values[i]) < 0)
                {
                    values[i] = -values[i];
                    inTangents[i] = -inTangents[i];
                    outTangents[i] = -outTangents[i];
                }
        int n = property == TransformProperty.LocalRotation ? 4 : 3;
        var curves = new AnimationCurve[n];
        var keys = new Keyframe[times.Length];
        for (int c = 0; c < n; c++)
        {
            for (int i = 0; i < times.Length; i++) keys[i] = new Keyframe(times[i], values[i][c], inTangents[i][c], outTangents[i][c]);
            curves[c] = new AnimationCurve(keys);
        }
        return curves;
    }

    static AnimationCurve[] FromKeys(TransformProperty property, float[] times, Vector4[] values, CurveInterpolation interpolation)
    {
        CheckTimes(times, values.Length);
        values = (Vector4[])values.Clone();
        // keep neighbouring rotation keys in one hemisphere, so that the blend takes the short way
        if (property == TransformProperty.LocalRotation)
            for (int i = 1; i < values.Length; i++)
                if (Vector4.Dot(values[i - 1], values[i]) < 0) values[i] = -values[i];
        int n = property == TransformProperty.LocalRotation ? 4 : 3;
        var curves = new AnimationCurve[n];
        var keys = new Keyframe[times.Length];
        for (int c = 0; c < n; c++)
        {
            for (int i = 0; i < times.Length; i++)
            {
                float v = values[i][c];
                float inT = i > 0 ? Slope(times, values, i - 1, c) : 0f;
                float outT = i < times.Length - 1 ? Slope(times, values, i, c) : 0f;
                if (interpolation == CurveInterpolation.Step) inT = outT = float.PositiveInfinity;
                keys[i] = new Keyframe(times[i], v, inT, outT);
            }
            curves[c] = new AnimationCurve(keys);
        }
        return curves;
    }

    static float Slope(float[] t, Vector4[] v, int i, int c)
    {
        float dt = t[i + 1] - t[i];
        return dt > 0 ? (v[i + 1][c] - v[i][c]) / dt : 0f;
    }

    public string path { get; }
    public TransformProperty property { get; }

    /// <summary>The component curves: x, y, z (and w for rotations).</summary>
    public IReadOnlyList<AnimationCurve> components => _components;

    /// <summary>The key times (of the x curve; the components share them when read from a model).</summary>
    public float[] times => _components[0].keys.Select(k => k.time).ToArray();

    /// <summary>The last key time of any component.</summary>
    public float length
    {
        get
        {
            float l = 0;
            foreach (var c in _components)
                if (c.length > 0) l = Math.Max(l, c[c.length - 1].time);
            return l;
        }
    }

    /// <summary>The value at a time, held at the ends; rotations come back normalised.</summary>
    public Vector4 Evaluate(float time)
    {
        if (property == TransformProperty.LocalRotation)
        {
            var q = new Vector4(_components[0].Evaluate(time), _components[1].Evaluate(time), _components[2].Evaluate(time), _components[3].Evaluate(time));
            float len = q.Length();
            return len > 1e-6f ? q / len : new Vector4(0, 0, 0, 1);
        }
        return new Vector4(_components[0].Evaluate(time), _components[1].Evaluate(time), _components[2].Evaluate(time), 0);
    }

    internal void SetComponent(int index, AnimationCurve curve) => _components[index] = curve;
}

/// <summary>A clip of transform curves and events, read from glTF animations (or made in code).</summary>
public sealed class AnimationClip : Object
{
    readonly List<TransformCurve> _curves = new();
    AnimationEvent[] _events = Array.Empty<AnimationEvent>();

    public AnimationClip()
    {
        World.Current.Assets.Add(this);
    }

    public float length { get; set; }
    public float frameRate { get; set; } = 30f;
    public WrapMode wrapMode { get; set; }
    public bool legacy { get; set; }
    public bool isLooping => wrapMode == WrapMode.Loop || wrapMode == WrapMode.PingPong;
    public IReadOnlyList<TransformCurve> curves => _curves;

    /// <summary>Bumped when curves change, so that animators re-bind them.</summary>
    internal int version { get; private set; }

    /// <summary>Events in time order; setting copies and sorts them.</summary>
    public AnimationEvent[] events
    {
        get => (AnimationEvent[])_events.Clone();
        set => _events = (value ?? Array.Empty<AnimationEvent>()).Where(e => e != null).OrderBy(e => e.time).ToArray();
    }

    internal AnimationEvent[] EventsRaw => _events;

    public void AddEvent(AnimationEvent evt)
    {
        if (evt == null) return;
        events = _events.Append(evt).ToArray();
    }

    public void AddCurve(TransformCurve curve)
    {
        _curves.Add(curve);
        length = Math.Max(length, curve.length);
        version++;
    }

    /// <summary>Sets one component curve by the usual property names ("localPosition.x", "m_LocalRotation.w",
    /// "localScale.z"); a null curve removes that component's animation.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        if (type != typeof(Transform))
        {
            Debug.LogWarning($"AnimationClip.SetCurve: only Transform properties are animated, not {type.Name}.{propertyName}");
            return;
        }
        var name = propertyName.StartsWith("m_", StringComparison.Ordinal) ? char.ToLowerInvariant(propertyName[2]) + propertyName[3..] : propertyName;
        int dot = name.LastIndexOf('.');
        TransformProperty? prop = dot < 0 ? null : name[..dot] switch
        {
            "localPosition" => TransformProperty.LocalPosition,
            "localRotation" => TransformProperty.LocalRotation,
            "localScale" => TransformProperty.LocalScale,
            _ => null,
        };
        int comp = dot < 0 ? -1 : "xyzw".IndexOf(name[(dot + 1)..], StringComparison.Ordinal);
        if (prop is null || comp < 0 || name.Length - dot != 2 || (comp == 3 && prop != TransformProperty.LocalRotation))
        {
            Debug.LogWarning($"AnimationClip.SetCurve: unknown property '{propertyName}'");
            return;
        }
        relativePath ??= "";
        var existing = _curves.FirstOrDefault(c => c.path == relativePath && c.property == prop);
        if (existing is null)
        {
            if (curve is null) return;
            var rest = prop == TransformProperty.LocalRotation ? new Vector4(0, 0, 0, 1) : prop == TransformProperty.LocalScale ? Vector4.One : Vector4.Zero;
            int n = prop == TransformProperty.LocalRotation ? 4 : 3;
            var parts = new AnimationCurve[n];
            for (int i = 0; i < n; i++) parts[i] = new AnimationCurve(new Keyframe(0, rest[i]));
            existing = new TransformCurve(relativePath, prop.Value, parts);
            _curves.Add(existing);
        }
        existing.SetComponent(comp, curve ?? new AnimationCurve(new Keyframe(0, comp == 3 || prop == TransformProperty.LocalScale ? 1f : 0f)));
        length = Math.Max(length, existing.length);
        version++;
    }

    internal void RemoveCurve(string path, TransformProperty property)
    {
        if (_curves.RemoveAll(c => c.path == path && c.property == property) > 0) version++;
    }

    public void ClearCurves()
    {
        _curves.Clear();
        length = 0;
        version++;
    }

    /// <summary>Poses the bones below <paramref name="root"/> at a time of the clip; curves whose bone is missing are skipped.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        if (root is null || !root) return;
        foreach (var c in _curves)
        {
            var t = c.path.Length == 0 ? root.transform : root.transform.Find(c.path);
            if (t is null) continue;
            Apply(t, c.property, c.Evaluate(time));
        }
    }

    internal static void Apply(Transform t, TransformProperty property, Vector4 v)
    {
        switch (property)
        {
            case TransformProperty.LocalPosition:
                t.localPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TransformProperty.LocalRotation:
                t.localRotation = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
                break;
            case TransformProperty.LocalScale:
                t.localScale = new Vector3(v.X, v.Y, v.Z);
                break;
        }
    }
}

/// <summary>The base of animation controllers an animator can run.</summary>
public abstract class RuntimeAnimatorController : Object
{
    protected RuntimeAnimatorController()
    {
        World.Current.Assets.Add(this);
    }

    /// <summary>Every clip the controller uses, each once.</summary>
    public abstract AnimationClip[] animationClips { get; }
}

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Float;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public enum AnimatorConditionMode
{
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public string parameter = "";
    public float threshold;
}

public sealed class AnimatorStateTransition
{
    /// <summary>The state it starts from; empty for a transition from any state.</summary>
    public string from = "";
    public string to = "";
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>Blend time as a fraction of the source state (or seconds when <see cref="hasFixedDuration"/>).</summary>
    public float duration = 0.25f;
    public bool hasFixedDuration;
    public float offset;
    public List<AnimatorCondition> conditions = new();
}

public sealed class AnimatorState
{
    public string name = "";
    public string tag = "";
    public AnimationClip? motion;
    public float speed = 1f;
    public string? speedParameter;
    /// <summary>Whether the state repeats its clip; unset, the clip's own wrap mode decides.</summary>
    public bool? loop;
}

public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";
    public float defaultWeight = 1f;
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorStateTransition> transitions = new();

    public AnimatorState? FindState(string stateName) => states.FirstOrDefault(s => s.name == stateName);
}

/// <summary>A state-machine controller read from JSON: parameters, and layers of states with their transitions.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    public List<AnimatorControllerParameter> parameters { get; } = new();
    public List<AnimatorControllerLayer> layers { get; } = new();

    // an animator's room for its bound values and clips, learned from the states' clips by the first animator of
    // this controller: a hint only (a controller changed later is bound as before, growing where it must)
    internal int BoundValuesHint = -1, BoundClipsHint;

    public override AnimationClip[] animationClips
        => layers.SelectMany(l => l.states).Select(s => s.motion).Where(m => m is not null && m).Distinct().Cast<AnimationClip>().ToArray();
}

/// <summary>A controller that runs another controller's state machine with some of its clips replaced, by clip name.</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    readonly Dictionary<string, AnimationClip?> _overrides = new(StringComparer.Ordinal);
    RuntimeAnimatorController? _base;

    public AnimatorOverrideController() { }

    public AnimatorOverrideController(RuntimeAnimatorController controller) => _base = controller;

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _base;
        set
        {
            _base = value;
            Changes++;
        }
    }

    /// <summary>Moves with every slot set and every base controller changed on any override controller: an
    /// animator's states keep the clip they found by name until it moves.</summary>
    internal static int Changes { get; private set; }

    /// <summary>The clip that replaces the base clip of that name (the base clip itself when none does); setting null clears it.</summary>
    public AnimationClip? this[string name]
    {
        get
        {
            if (_overrides.TryGetValue(name, out var c) && c is not null && c) return c;
            return BaseClips.FirstOrDefault(b => b.name == name);
        }
        set
        {
            if (BaseClips.All(b => b.name != name))
            {
                Debug.LogWarning($"AnimatorOverrideController '{this.name}': the controller has no clip named '{name}'");
                return;
            }
            _overrides[name] = value;
            version++;
            Changes++;
        }
    }

    /// <summary>Bumped when a slot changes, so that running animators pick the new clip.</summary>
    internal int version { get; private set; }

    /// <summary>The clip set for that base clip name, if any (no lookup of the base clips, no copies).</summary>
    internal bool TryGetOverride(string name, out AnimationClip? clip)
    {
        if (_overrides.TryGetValue(name, out clip) && clip is not null && clip) return true;
        clip = null;
        return false;
    }

    public AnimationClip? this[AnimationClip clip]
    {
        get => clip is null ? null : this[clip.name];
        set
        {
            if (clip is not null) this[clip.name] = value;
        }
    }

    AnimationClip[] BaseClips => _base is null || !_base ? Array.Empty<AnimationClip>() : _base.animationClips;

    public int overridesCount => BaseClips.Length;

    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        overrides.Clear();
        foreach (var b in BaseClips)
            overrides.Add(new(b, _overrides.TryGetValue(b.name, out var c) ? c : null));
    }

    public override AnimationClip[] animationClips => BaseClips.Select(b => this[b.name] ?? b).ToArray();
}

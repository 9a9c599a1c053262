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
/// Keyframes of one transform property of one bone, addressed by its path below the animated root ("Hips/Spine").
/// Values are (x, y, z, 0) for positions and scales and (x, y, z, w) for rotations.
/// </summary>
public sealed class TransformCurve
{
    public TransformCurve(string path, TransformProperty property, float[] times, Vector4[] values, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        if (times.Length != values.Length) throw new ArgumentException("A curve needs one value per key time");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("Key times must not decrease");
        this.path = path ?? "";
        this.property = property;
        this.times = times;
        this.values = values;
        this.interpolation = interpolation;
    }

    public string path { get; }
    public TransformProperty property { get; }
    public float[] times { get; }
    public Vector4[] values { get; }
    public CurveInterpolation interpolation { get; }

    /// <summary>The value at a time, held at the ends; rotations blend along the shortest arc.</summary>
    public Vector4 Evaluate(float time)
    {
        int n = times.Length;
        if (n == 0) return property == TransformProperty.LocalScale ? new Vector4(1, 1, 1, 0) : property == TransformProperty.LocalRotation ? new Vector4(0, 0, 0, 1) : Vector4.Zero;
        if (time <= times[0]) return values[0];
        if (time >= times[n - 1]) return values[n - 1];
        int hi = Array.BinarySearch(times, time);
        if (hi >= 0) return values[hi];
        hi = ~hi;
        int lo = hi - 1;
        if (interpolation == CurveInterpolation.Step) return values[lo];
        float t = (time - times[lo]) / (times[hi] - times[lo]);
        if (property == TransformProperty.LocalRotation)
        {
            var a = new Quaternion(values[lo].X, values[lo].Y, values[lo].Z, values[lo].W);
            var b = new Quaternion(values[hi].X, values[hi].Y, values[hi].Z, values[hi].W);
            var q = Quaternion.Slerp(a, b, t);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(values[lo], values[hi], t);
    }
}

/// <summary>A clip of transform curves, read from glTF animations (or made in code).</summary>
public sealed class AnimationClip : Object
{
    readonly List<TransformCurve> _curves = new();

    public AnimationClip()
    {
        World.Current.Assets.Add(this);
    }

    public float length { get; set; }
    public float frameRate { get; set; } = 30f;
    public WrapMode wrapMode { get; set; }
    public bool legacy { get; set; }
    public bool isLooping => wrapMode == WrapMode.Loop;
    public IReadOnlyList<TransformCurve> curves => _curves;

    public void AddCurve(TransformCurve curve)
    {
        _curves.Add(curve);
        if (curve.times.Length > 0) length = Math.Max(length, curve.times[^1]);
    }

    public void ClearCurves()
    {
        _curves.Clear();
        length = 0;
    }

    /// <summary>Poses the bones below <paramref name="root"/> at a time of the clip; curves whose bone is missing are skipped.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        if (root is null || !root) return;
        foreach (var c in _curves)
        {
            var t = c.path.Length == 0 ? root.transform : root.transform.Find(c.path);
            if (t is null) continue;
            var v = c.Evaluate(time);
            switch (c.property)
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
        set => _base = value;
    }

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
        }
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

/*
 * Blends the settings of overlapping volumes into one set of records for rendering. Each Volume
 * enters itself in the VolumeManager of the current World. VolumeManager.Update resets a
 * VolumeStack to its defaults, then goes through the matching volumes from lowest to highest
 * priority, and every active record moves its overridden parameters into the stack's record of the
 * same type. Parameters are paired by their position in the reflected list, so two records of one
 * type must list them in the same order. Readers take the results from VolumeStack.GetComponent.
 */
namespace Engine;

/// <summary>A value of a volume record with its override switch; only overridden values take part in blending.</summary>
public abstract class VolumeParameter
{
    /// <summary>
    /// In a profile this lets the value take part; in a stack it shows that some volume has written
    /// the value since the last reset.
    /// </summary>
    public bool overrideState { get; set; }

    /// <summary>
    /// Copies the value but not the switch, so callers set overrideState themselves. Both
    /// parameters must have the same value type, or the cast throws.
    /// </summary>
    internal abstract void SetFrom(VolumeParameter other);
    internal abstract void Blend(VolumeParameter other, float t);
}

public class VolumeParameter<T> : VolumeParameter
{
    public VolumeParameter(T value = default!, bool overrideState = false)
    {
        this.value = value;
        this.overrideState = overrideState;
    }

    public T value { get; set; }

    /// <summary>
    /// Sets value and switch together; assigning value alone leaves the switch as it was.
    /// </summary>
    public void Override(T v)
    {
        overrideState = true;
        value = v;
    }

    /// <summary>
    /// For a reference type the two parameters then share one object.
    /// </summary>
    internal override void SetFrom(VolumeParameter other) => value = ((VolumeParameter<T>)other).value;

    /// <summary>Values that cannot be interpolated switch over at any weight.</summary>
    internal override void Blend(VolumeParameter other, float t)
    {
        var v = ((VolumeParameter<T>)other).value;
        // A float going from 1 to 3 at weight 0.25 becomes 1.5, while an int with the same numbers
        // becomes 3. At weight 0 both stay 1.
        value = s_lerp is { } lerp ? lerp(value, v, t) : t > 0f ? v : value;
    }

    // typed once per parameter type, so that blending boxes nothing
    static readonly Func<T, T, float, T>? s_lerp = MakeLerp();

    static Func<T, T, float, T>? MakeLerp()
    {
        // The detour through object is needed because the compiler cannot convert a Func of float
        // to a Func of T; the typeof tests ensure that the cast below succeeds. A type not listed
        // gives null, and Blend then switches instead of interpolating.
        object? f = typeof(T) == typeof(float) ? (Func<float, float, float, float>)((a, b, t) => a + (b - a) * t)
            : typeof(T) == typeof(Vector2) ? (Func<Vector2, Vector2, float, Vector2>)Vector2.Lerp
            : typeof(T) == typeof(Vector3) ? (Func<Vector3, Vector3, float, Vector3>)Vector3.Lerp
            : typeof(T) == typeof(Vector4) ? (Func<Vector4, Vector4, float, Vector4>)Vector4.Lerp
            : typeof(T) == typeof(Color) ? (Func<Color, Color, float, Color>)Color.LerpUnclamped
            : null;
        return (Func<T, T, float, T>?)f;
    }

    public static implicit operator T(VolumeParameter<T> p) => p.value;
}

public sealed class FloatParameter(float value = 0f, bool overrideState = false) : VolumeParameter<float>(value, overrideState);

/// <summary>
/// The starting value is brought into range before the base class stores it: 1.5 in a range of 0 to
/// 1 starts as 1. Math.Clamp throws when min is greater than max.
/// </summary>
public sealed class ClampedFloatParameter(float value, float min, float max, bool overrideState = false) : VolumeParameter<float>(Math.Clamp(value, min, max), overrideState)
{
    public float min { get; } = min;
    public float max { get; } = max;
}

public sealed class MinFloatParameter(float value, float min, bool overrideState = false) : VolumeParameter<float>(Math.Max(value, min), overrideState);
public sealed class IntParameter(int value = 0, bool overrideState = false) : VolumeParameter<int>(value, overrideState);
public sealed class ClampedIntParameter(int value, int min, int max, bool overrideState = false) : VolumeParameter<int>(Math.Clamp(value, min, max), overrideState);
public sealed class BoolParameter(bool value = false, bool overrideState = false) : VolumeParameter<bool>(value, overrideState);
public sealed class ColorParameter(Color value, bool overrideState = false) : VolumeParameter<Color>(value, overrideState);
public sealed class Vector2Parameter(Vector2 value, bool overrideState = false) : VolumeParameter<Vector2>(value, overrideState);
public sealed class Vector4Parameter(Vector4 value, bool overrideState = false) : VolumeParameter<Vector4>(value, overrideState);
public sealed class TextureParameter(Texture? value = null, bool overrideState = false) : VolumeParameter<Texture?>(value, overrideState);
public sealed class AnimationCurveParameter(AnimationCurve value, bool overrideState = false) : VolumeParameter<AnimationCurve>(value, overrideState);

/// <summary>A typed record of a volume profile; its parameters are its public parameter fields and properties.</summary>
public abstract class VolumeComponent
{
    /// <summary>
    /// Update passes over a profile's record while this is false, whatever its parameters say.
    /// </summary>
    public bool active { get; set; } = true;
    public string displayName { get; set; } = "";

    /// <summary>
    /// Built on first use and then kept. Change a parameter through its value: a new parameter
    /// object put in the field later would not be in this list.
    /// </summary>
    List<VolumeParameter>? _parameters;

    public IReadOnlyList<VolumeParameter> parameters => _parameters ??= FindParameters(this);

    /// <summary>
    /// Gathers the public instance fields that hold a parameter. Sorting by metadata token gives
    /// each instance of a type the same order, which the pairing by index needs; a null field is
    /// left out and would shift those after it.
    /// </summary>
    static List<VolumeParameter> FindParameters(VolumeComponent c)
    {
        var list = new List<VolumeParameter>();
        var t = c.GetType();
        foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public).OrderBy(f => f.MetadataToken))
            if (f.GetValue(c) is VolumeParameter p) list.Add(p);
        return list;
    }

    /// <summary>
    /// This record is the source and state the target that is changed. Parameters without the
    /// override switch leave the target's value alone, so a lower priority volume or the default
    /// shows through.
    /// </summary>
    public virtual void Override(VolumeComponent state, float interpFactor)
    {
        var mine = parameters;
        var theirs = state.parameters;
        for (int i = 0; i < mine.Count; i++)
        {
            if (!mine[i].overrideState) continue;
            theirs[i].overrideState = true;
            theirs[i].Blend(mine[i], interpFactor);
        }
    }

    /// <summary>
    /// Undoes the previous blend, so that a value no volume overrides any more returns to its
    /// default.
    /// </summary>
    internal void ResetFrom(VolumeComponent defaults)
    {
        var mine = parameters;
        var d = defaults.parameters;
        for (int i = 0; i < mine.Count; i++)
        {
            mine[i].SetFrom(d[i]);
            mine[i].overrideState = false;
        }
        active = true;
    }
}

public sealed class VolumeProfile : Object
{
    public readonly List<VolumeComponent> components = new();

    /// <summary>
    /// Each new profile joins the current world's assets, including the copies that Volume.profile
    /// makes.
    /// </summary>
    public VolumeProfile()
    {
        World.Current.Assets.Add(this);
    }

    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        // One record per type keeps TryGet unambiguous. The test uses "is", so a record of a type
        // derived from T counts too.
        if (Has<T>()) throw new InvalidOperationException($"The profile already has a {typeof(T).Name}");
        var c = new T();
        if (overrides)
            foreach (var p in c.parameters) p.overrideState = true;
        components.Add(c);
        return c;
    }

    public bool Has<T>() where T : VolumeComponent => components.Any(c => c is T);

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in components)
            if (c is T t)
            {
                component = t;
                return true;
            }
        // Component is null when the result is false, although its type does not say so.
        component = null!;
        return false;
    }

    public void Remove<T>() where T : VolumeComponent => components.RemoveAll(c => c is T);
}

/// <summary>A set of records that applies everywhere (global) or inside its object's colliders, with a weight.</summary>
public sealed class Volume : Behaviour
{
    /// <summary>
    /// The private copy, or a profile assigned through the setter; while set, it takes precedence
    /// over sharedProfile.
    /// </summary>
    VolumeProfile? _own;

    /// <summary>
    /// A volume stays listed from creation to destruction, even while disabled; Update filters by
    /// state on each call.
    /// </summary>
    internal override void OnCreated() => VolumeManager.instance.Volumes.Add(this);

    internal override void OnEngineDestroy() => VolumeManager.instance.Volumes.Remove(this);

    public bool isGlobal { get; set; } = true;
    /// <summary>
    /// Limited to 0 to 1 when blending; at 0 or less the volume is left out.
    /// </summary>
    public float weight { get; set; } = 1f;
    /// <summary>
    /// Higher values blend later and so have the last word.
    /// </summary>
    public float priority { get; set; }
    public float blendDistance { get; set; }
    public VolumeProfile? sharedProfile { get; set; }

    /// <summary>This volume's own copy of its shared profile, made on first read.</summary>
    public VolumeProfile? profile
    {
        get
        {
            // The copy makes changes through this property private to the volume. Later changes to
            // the shared profile do not reach it.
            if (_own is null && sharedProfile is { } shared)
            {
                _own = new VolumeProfile { name = shared.name + " (Instance)" };
                foreach (var c in shared.components)
                {
                    // Needs a parameterless constructor on the record type. Its parameters line up
                    // by index with those of the source because both have the same type.
                    var copy = (VolumeComponent)Activator.CreateInstance(c.GetType())!;
                    copy.active = c.active;
                    for (int i = 0; i < c.parameters.Count; i++)
                    {
                        copy.parameters[i].SetFrom(c.parameters[i]);
                        copy.parameters[i].overrideState = c.parameters[i].overrideState;
                    }
                    _own.components.Add(copy);
                }
            }
            return _own ?? sharedProfile;
        }
        // Setting null drops the copy, and the next read makes a new one from sharedProfile.
        set => _own = value;
    }

    /// <summary>
    /// For reading only: unlike profile it makes no copy, so blending leaves shared profiles
    /// shared.
    /// </summary>
    internal VolumeProfile? profileRef => _own ?? sharedProfile;
}

/// <summary>The blended records for the camera being drawn: one of each record type seen, defaults where no volume
/// overrides a value.</summary>
public sealed class VolumeStack
{
    internal readonly Dictionary<Type, VolumeComponent> Components = new();
    /// <summary>
    /// Untouched instances to reset from. GetComponent fills both dictionaries together, so each
    /// type in Components can be looked up here without a test.
    /// </summary>
    internal readonly Dictionary<Type, VolumeComponent> Defaults = new();

    public T GetComponent<T>() where T : VolumeComponent => (T)GetComponent(typeof(T))!;

    public VolumeComponent? GetComponent(Type type)
    {
        if (!Components.TryGetValue(type, out var c))
        {
            // A type that is no volume record, or an abstract one, cannot be created and gives
            // null.
            if (!typeof(VolumeComponent).IsAssignableFrom(type) || type.IsAbstract) return null;
            c = (VolumeComponent)Activator.CreateInstance(type)!;
            Components[type] = c;
            Defaults[type] = (VolumeComponent)Activator.CreateInstance(type)!;
        }
        return c;
    }
}

public sealed class VolumeManager
{
    static VolumeManager? s_instance;
    static World? s_world;

    public static VolumeManager instance
    {
        get
        {
            // One manager per world: when the current world changes, a new manager with an empty
            // volume list replaces the old one.
            if (!ReferenceEquals(s_world, World.Current) || s_instance is null)
            {
                s_world = World.Current;
                s_instance = new VolumeManager();
            }
            return s_instance;
        }
    }

    internal readonly List<Volume> Volumes = new();
    /// <summary>
    /// Working list of Update, kept so that each call need not allocate one.
    /// </summary>
    readonly List<Volume> _sorted = new();
    static readonly Comparison<Volume> s_byPriority = (a, b) => a.priority.CompareTo(b.priority);

    public VolumeStack stack { get; set; } = new();

    public VolumeStack CreateStack() => new();

    /// <summary>Blends the active volumes for a position: lowest priority first, each by its weight (a local
    /// volume only counts while the position is inside one of its colliders).</summary>
    public void Update(Transform? trigger, LayerMask layerMask) => Update(stack, trigger, layerMask);

    public void Update(VolumeStack s, Transform? trigger, LayerMask layerMask)
    {
        // Must run before blending, which starts from the values it finds in the stack.
        foreach (var (type, c) in s.Components) c.ResetFrom(s.Defaults[type]);
        _sorted.Clear();
        // The layer number selects one bit of the mask: layer 3 is tested against 8.
        foreach (var v in Volumes)
            if (v.isActiveAndEnabled && v.profileRef is not null && (layerMask.value & (1 << v.gameObject.layer)) != 0 && v.weight > 0f) _sorted.Add(v);
        Rendering.InsertionSort(_sorted, s_byPriority);
        // Without a trigger there is no position, and only global volumes count.
        var pos = trigger?.position;
        foreach (var v in _sorted)
        {
            float w = Math.Clamp(v.weight, 0f, 1f);
            if (!v.isGlobal)
            {
                if (pos is not { } p || !Inside(v, p)) continue;
            }
            foreach (var c in v.profileRef!.components)
            {
                if (!c.active) continue;
                // A record type seen for the first time is created here with its default values,
                // so it needs no reset.
                var target = s.GetComponent(c.GetType())!;
                // With a default of 0, a volume of value 1 at weight 1 and then one of value 3 at
                // weight 0.5 give 0, 1 and finally 2.
                c.Override(target, w);
            }
        }
    }

    /// <summary>
    /// Tests the collider's bounding box, not its exact shape. A local volume without an enabled
    /// collider contains no point.
    /// </summary>
    static bool Inside(Volume v, Vector3 p)
    {
        foreach (var col in v.GetComponents<Collider>())
            if (col.enabled && col.bounds.Contains(p)) return true;
        return false;
    }

    /// <summary>
    /// Asks whether any enabled volume in the mask holds an active T; position, weight and override
    /// switches play no part. It reads the profiles directly and needs no Update first.
    /// </summary>
    public bool IsComponentActiveInMask<T>(LayerMask layerMask) where T : VolumeComponent
    {
        foreach (var v in Volumes)
            if (v.isActiveAndEnabled && (layerMask.value & (1 << v.gameObject.layer)) != 0 && v.profileRef is { } p && p.TryGet<T>(out var c) && c.active) return true;
        return false;
    }
}

// ---- the records the uber pass reads --------------------------------------------------------------

public sealed class Bloom : VolumeComponent
{
    public MinFloatParameter threshold = new(0.9f, 0f);
    public MinFloatParameter intensity = new(0f, 0f);
    public ClampedFloatParameter scatter = new(0.7f, 0f, 1f);
    public ColorParameter tint = new(Color.white);

    /// <summary>
    /// Intensity starts at 0, so the effect is off until a volume overrides it.
    /// </summary>
    public bool IsActive() => intensity.value > 0f;
}

public sealed class Vignette : VolumeComponent
{
    public ColorParameter color = new(Color.black);
    public Vector2Parameter center = new(new Vector2(0.5f, 0.5f));
    public ClampedFloatParameter intensity = new(0f, 0f, 1f);
    /// <summary>
    /// The lower bound of 0.01 keeps the starting value above zero.
    /// </summary>
    public ClampedFloatParameter smoothness = new(0.2f, 0.01f, 1f);
    public BoolParameter rounded = new(false);

    public bool IsActive() => intensity.value > 0f;
}

public sealed class ColorAdjustments : VolumeComponent
{
    public FloatParameter postExposure = new(0f);
    public ClampedFloatParameter contrast = new(0f, -100f, 100f);
    public ColorParameter colorFilter = new(Color.white);
    public ClampedFloatParameter hueShift = new(0f, -180f, 180f);
    public ClampedFloatParameter saturation = new(0f, -100f, 100f);

    public bool IsActive() => postExposure.value != 0f || contrast.value != 0f || saturation.value != 0f || colorFilter.value != Color.white;
}

public sealed class WhiteBalance : VolumeComponent
{
    public ClampedFloatParameter temperature = new(0f, -100f, 100f);
    public ClampedFloatParameter tint = new(0f, -100f, 100f);

    /// <summary>
    /// Both settings are neutral at 0 and work in either direction, hence the test for unequal
    /// rather than greater.
    /// </summary>
    public bool IsActive() => temperature.value != 0f || tint.value != 0f;
}

public sealed class DepthOfField : VolumeComponent
{
    /// <summary>
    /// The lower bounds here and on the next two fields keep the starting distance, aperture and
    /// focal length above zero.
    /// </summary>
    public MinFloatParameter focusDistance = new(10f, 0.1f);
    public ClampedFloatParameter aperture = new(5.6f, 1f, 32f);
    public ClampedFloatParameter focalLength = new(50f, 1f, 300f);
    public MinFloatParameter gaussianStart = new(10f, 0f);
    public MinFloatParameter gaussianEnd = new(30f, 0f);
}

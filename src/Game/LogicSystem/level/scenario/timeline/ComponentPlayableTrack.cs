/*
 * Drives component properties, such as a light's intensity or a transform's position, from
 * timeline clips. ComponentPlayableTrack copies its template mixer for each graph and gives it the
 * track's start and the latest end among the root tracks. When the graph starts, the mixer
 * resolves each control's target and asks ControlAction.CreateAction for a setter, which comes
 * from ComponentPropertyRegistry. ProcessFrame then blends the clips' factors into a Vector4, and
 * the ControlAction subclass turns that into the property's value type. Controls and actions are
 * matched by array index, and a null action means the control has nothing to drive.
 */
using Engine;

namespace TimeLineModule
{
    /// <summary>
    /// The properties a component track may set, per component type: only these, each with one of the five value
    /// kinds. A name from a timeline is looked up here and nowhere else.
    /// </summary>
    public static class ComponentPropertyRegistry
    {
        /// <summary>
        /// A new member also needs a Register overload here and an arm in
        /// ControlAction.CreateAction, whose last arm takes whatever is not listed as a bool.
        /// </summary>
        public enum Kind
        {
            Float,
            Vector3,
            Quaternion,
            Color,
            Boolean,
        }

        /// <summary>
        /// Bind holds a Func&lt;object, Action&lt;TV&gt;&gt; whose TV belongs to Kind. It is typed
        /// as plain Delegate so that one map can hold all five shapes, and Setter tests the real
        /// type before using it.
        /// </summary>
        sealed record Entry(Kind Kind, Delegate Bind);

        /// <summary>
        /// Keyed by the exact type given to Register, then by property name. Reads and writes both
        /// lock the dictionary itself, so registering from another thread cannot disturb a lookup.
        /// </summary>
        static readonly Dictionary<Type, Dictionary<string, Entry>> s_types = new();

        static ComponentPropertyRegistry()
        {
            // The lambda parameters are untyped here, so the compiler picks the Register overload
            // by which value type makes the assignment compile.
            Register<Transform>("localPosition", (t, v) => t.localPosition = v);
            Register<Transform>("position", (t, v) => t.position = v);
            Register<Transform>("localScale", (t, v) => t.localScale = v);
            Register<Transform>("localEulerAngles", (t, v) => t.localEulerAngles = v);
            // The explicit parameter types select the Quaternion overload directly.
            Register<Transform>("localRotation", (Transform t, Quaternion v) => t.localRotation = v);
            Register<Transform>("rotation", (Transform t, Quaternion v) => t.rotation = v);
            // One entry on the base type is enough for its subclasses, because TryFind climbs the
            // base types.
            Register<Behaviour>("enabled", (b, v) => b.enabled = v);
            Register<Renderer>("enabled", (r, v) => r.enabled = v);
            Register<Light>("intensity", (l, v) => l.intensity = v);
            Register<Light>("range", (l, v) => l.range = v);
            Register<Light>("color", (l, v) => l.color = v);
            Register<Camera>("fieldOfView", (c, v) => c.fieldOfView = v);
            // In this lambda v is the volume and x is the value being set.
            Register<Volume>("weight", (v, x) => v.weight = x);
        }

        /// <summary>
        /// The last registration wins: the same type and name registered again replaces the earlier
        /// entry, even when the kind differs.
        /// </summary>
        static void Add<T>(string name, Kind kind, Delegate bind)
        {
            lock (s_types)
            {
                if (!s_types.TryGetValue(typeof(T), out var map)) s_types[typeof(T)] = map = new Dictionary<string, Entry>(StringComparer.Ordinal);
                map[name] = new Entry(kind, bind);
            }
        }

        /// <summary>
        /// Binding happens in two steps: the outer function takes the object, the inner one takes
        /// the value and casts the object to T on each call. The cast holds for targets found
        /// through TryFind, since the entry is stored under T and T is then the target's type or
        /// one of its bases.
        /// </summary>
        public static void Register<T>(string name, Action<T, float> set) where T : Component => Add<T>(name, Kind.Float, (Func<object, Action<float>>)(o => v => set((T)o, v)));
        public static void Register<T>(string name, Action<T, Vector3> set) where T : Component => Add<T>(name, Kind.Vector3, (Func<object, Action<Vector3>>)(o => v => set((T)o, v)));
        public static void Register<T>(string name, Action<T, Quaternion> set) where T : Component => Add<T>(name, Kind.Quaternion, (Func<object, Action<Quaternion>>)(o => v => set((T)o, v)));
        public static void Register<T>(string name, Action<T, Color> set) where T : Component => Add<T>(name, Kind.Color, (Func<object, Action<Color>>)(o => v => set((T)o, v)));
        public static void Register<T>(string name, Action<T, bool> set) where T : Component => Add<T>(name, Kind.Boolean, (Func<object, Action<bool>>)(o => v => set((T)o, v)));

        /// <summary>The kind of a settable property of the target's type (or a base type's), when it has one.</summary>
        public static bool TryKind(object target, string name, out Kind kind)
        {
            // The default equals Float, so the out value means something only when the method
            // returns true.
            kind = default;
            if (!TryFind(target.GetType(), name, out var e)) return false;
            kind = e.Kind;
            return true;
        }

        /// <summary>The property's setter bound to the target, when it is registered with the value type <typeparamref name="TV"/>.</summary>
        public static Action<TV>? Setter<TV>(object target, string name)
            => TryFind(target.GetType(), name, out var e) && e.Bind is Func<object, Action<TV>> f ? f(target) : null;

        /// <summary>
        /// Climbs from the runtime type towards object and stops at the first type that has the
        /// name, so an entry on a derived type hides one on its base. For a subclass of Light,
        /// "intensity" misses on the subclass and hits on Light. Interfaces are not searched.
        /// </summary>
        static bool TryFind(Type t, string name, out Entry e)
        {
            lock (s_types)
                for (var x = t; x != null && x != typeof(object); x = x.BaseType)
                    if (s_types.TryGetValue(x, out var map) && map.TryGetValue(name, out e!)) return true;
            e = null!;
            return false;
        }
    }

    /// <summary>One driven property of a component track.</summary>
    [Serializable]
    public class ComponentControl
    {
        /// <summary>
        /// When false, the mixer leaves the property alone entirely, including the resets to
        /// originValue.
        /// </summary>
        public bool enabled;
        public ExposedReference<Component> targetComponent;
        /// <summary>
        /// Must match a registered name exactly, case included; otherwise no action is created.
        /// </summary>
        public string? propertyName;
        public string? fieldName;
        public string? componentName;
        /// <summary>
        /// The value 1 makes the mixer apply vector1 whole once the blended factor is positive;
        /// other values interpolate between vector0 and vector1.
        /// </summary>
        public int serializedPropertyType = -1;
        public AnimationCurve curve = new();
        /// <summary>
        /// The value at factor 0, with vector1 the value at factor 1. A float or bool property
        /// reads only X, a vector or rotation X to Z, and a colour all four with W as alpha.
        /// </summary>
        public Vector4 vector0 = Vector4.Zero;
        public Vector4 vector1 = new(1f, 1f, 1f, 0f);
        /// <summary>
        /// Written when the mixer starts playing and when it is destroyed, as well as outside the
        /// clips. It is a stored setting, not a reading of what the object had before.
        /// </summary>
        public Vector4 originValue = Vector4.Zero;
    }

    /// <summary>A typed setter of one property of one object.</summary>
    public abstract class ControlAction
    {
        public abstract void Invoke(float x, float y, float z, float w);

        public void Invoke(Vector4 v) => Invoke(v.X, v.Y, v.Z, v.W);

        /// <summary>The action for the target's property, by its value type; none for other types or a missing property.</summary>
        public static ControlAction? CreateAction(object? target, string? propertyName)
        {
            // A null result is normal here: the mixer stores it and skips that control each frame.
            if (target == null || string.IsNullOrEmpty(propertyName) || !ComponentPropertyRegistry.TryKind(target, propertyName, out var kind)) return null;
            // The kind must be known first because Setter only returns a delegate when asked for
            // the exact value type it was registered with.
            return kind switch
            {
                ComponentPropertyRegistry.Kind.Float => Make<float>(target, propertyName, a => new FloatAction { action = a }),
                ComponentPropertyRegistry.Kind.Vector3 => Make<Vector3>(target, propertyName, a => new Vector3Action { action = a }),
                ComponentPropertyRegistry.Kind.Quaternion => Make<Quaternion>(target, propertyName, a => new QuaternionAction { action = a }),
                ComponentPropertyRegistry.Kind.Color => Make<Color>(target, propertyName, a => new ColorAction { action = a }),
                _ => Make<bool>(target, propertyName, a => new BooleanAction { action = a }),
            };
        }

        static ControlAction? Make<T>(object target, string name, Func<Action<T>, ControlAction> make)
            => GetPropertySetter<T>(target, name) is { } s ? make(s) : null;

        public static Action<T>? GetPropertySetter<T>(object? target, string? propertyName)
            => target == null || string.IsNullOrEmpty(propertyName) ? null : ComponentPropertyRegistry.Setter<T>(target, propertyName);
    }

    public sealed class FloatAction : ControlAction
    {
        public Action<float>? action;
        public override void Invoke(float x, float y, float z, float w) => action?.Invoke(x);
    }

    public sealed class Vector3Action : ControlAction
    {
        public Action<Vector3>? action;
        public override void Invoke(float x, float y, float z, float w) => action?.Invoke(new Vector3(x, y, z));
    }

    /// <summary>
    /// X, Y and Z are Euler angles and W is ignored. Blending therefore happens on angles before
    /// conversion: halfway from (0, 0, 0) to (0, 350, 0) gives 175 around Y, not the short way
    /// round.
    /// </summary>
    public sealed class QuaternionAction : ControlAction
    {
        public Action<Quaternion>? action;
        public override void Invoke(float x, float y, float z, float w) => action?.Invoke(Quat.Euler(x, y, z));
    }

    public sealed class ColorAction : ControlAction
    {
        public Action<Color>? action;
        public override void Invoke(float x, float y, float z, float w) => action?.Invoke(new Color(x, y, z, w));
    }

    /// <summary>
    /// True only when X is exactly 1. Blending from 0 to 1, a factor of 0.99 still gives false;
    /// with serializedPropertyType 1 the mixer passes vector1 unblended, so its X arrives
    /// unchanged.
    /// </summary>
    public sealed class BooleanAction : ControlAction
    {
        public Action<bool>? action;
        public override void Invoke(float x, float y, float z, float w) => action?.Invoke(x == 1f);
    }

    public class ComponentPlayableAsset : PlayableAsset
    {
        public ComponentPlayableBehaviour template = new();

        /// <summary>Looping, extrapolation, clip-in, speed multiplier and blending.</summary>
        public const int clipCaps = 31;

        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, template.CloneAs<ComponentPlayableBehaviour>());
    }

    public class ComponentPlayableBehaviour : PlayableBehaviour
    {
        /// <summary>The clip's factor for a control: its curve at the progress from the track's start, or the progress without keys.</summary>
        public static float GetValue(Playable clip, ComponentControl control, float startTime)
        {
            // With startTime 1, a clip time of 3 and a duration of 4, the progress is (3 - 1) / 4
            // = 0.5. A zero or infinite duration gives 0. The result is not clamped here; the
            // mixer clamps the weighted sum instead.
            double d = clip.GetDuration();
            float p = d > 0d && !double.IsInfinity(d) ? (float)((clip.GetTime() - startTime) / d) : 0f;
            return control.curve is { length: > 0 } c ? c.Evaluate(p) : p;
        }
    }

    /// <summary>
    /// The component track's mixer: each enabled control gets the blend of its clips' weighted factors between its
    /// two values, or its origin value outside the clips once the track has begun (held after the end in hold mode).
    /// </summary>
    public class ComponentPlayableMixer : PlayableBehaviour
    {
        public ComponentControl[] controls = Array.Empty<ComponentControl>();
        /// <summary>
        /// Stays null until the graph starts, and Rest and ProcessFrame do nothing until then.
        /// </summary>
        public ControlAction?[]? _actions;
        public DirectorWrapMode mode;
        /// <summary>
        /// The end of the longest root track, not of this track, so origin values keep being
        /// written after this track's last clip while others still run.
        /// </summary>
        public float endTime;
        public float startTime;

        /// <summary>
        /// Targets are resolved again at each start, so an object stored through SetControlsObject
        /// beforehand is picked up. The loop is bounded by both lengths because an existing array
        /// is reused even if controls has changed size.
        /// </summary>
        public override void OnGraphStart(Playable playable)
        {
            _actions ??= new ControlAction?[controls.Length];
            var resolver = playable.GetGraph().GetResolver();
            for (int i = 0; i < controls.Length && i < _actions.Length; i++)
                _actions[i] = ControlAction.CreateAction(controls[i].targetComponent.Resolve(resolver), controls[i].propertyName);
        }

        public override void OnBehaviourPlay(Playable playable, FrameData info)
        {
            // ProcessFrame relies on this value to decide what happens after the end. Without a
            // director it behaves as Hold.
            mode = playable.GetGraph().Director?.extrapolationMode ?? DirectorWrapMode.Hold;
            Rest();
        }

        public override void OnPlayableDestroy(Playable playable) => Rest();

        void Rest()
        {
            if (_actions == null) return;
            for (int i = 0; i < controls.Length && i < _actions.Length; i++)
                if (controls[i].enabled) _actions[i]?.Invoke(controls[i].originValue);
        }

        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            if (_actions == null) return;
            int inputs = playable.GetInputCount();
            // Compared with startTime and endTime, which are positions on the whole timeline, so
            // the root's time is preferred over the mixer's own.
            double now = playable.GetGraph().Root?.Time ?? playable.GetTime();
            for (int i = 0; i < controls.Length && i < _actions.Length; i++)
            {
                var control = controls[i];
                var action = _actions[i];
                if (!control.enabled || action == null) continue;
                float sum = 0f;
                // Two clips at weight 0.5 with factors 0.4 and 0.8 sum to 0.6; between 0 and 10
                // the property then becomes 6.
                for (int k = 0; k < inputs; k++)
                    if (playable.GetInput(k) is { } clip) sum += playable.GetInputWeight(k) * ComponentPlayableBehaviour.GetValue(clip, control, startTime);
                // A sum of zero counts as being outside the clips, whether the weights or the
                // curve produced it.
                if (inputs > 0 && sum > 0f)
                {
                    if (control.serializedPropertyType == 1) action.Invoke(control.vector1);
                    else action.Invoke(Vector4.Lerp(control.vector0, control.vector1, Math.Clamp(sum, 0f, 1f)));
                    continue;
                }
                // Nothing is written up to and including the start, so the property keeps its
                // earlier value. In Hold mode writing also stops at endTime: with start 2 and end
                // 10, the origin is applied at 5 but not at 1 or 10.
                if (now > startTime && (mode != DirectorWrapMode.Hold || now < endTime)) action.Invoke(control.originValue);
            }
        }
    }

    /// <summary>A track of component controls; every graph built gets its own mixer copied from the template.</summary>
    public class ComponentPlayableTrack : TrackAsset
    {
        public ComponentPlayableMixer template = new();
        /// <summary>
        /// Belongs to the graph built last and is null before the first CreateTrackMixer, which is
        /// why SetControlsObject fails until then.
        /// </summary>
        public IExposedPropertyTable? resolver;

        public override Playable CreateTrackMixer(PlayableGraph graph, GameObject? go, int inputCount)
        {
            var mixer = template.CloneAs<ComponentPlayableMixer>();
            // Forces OnGraphStart to allocate an array for this mixer instead of filling one
            // carried over from the template.
            mixer._actions = null;
            resolver = graph.GetResolver();
            mixer.startTime = (float)start;
            // DefaultIfEmpty is needed because Max throws on an empty sequence of doubles. No
            // director, no asset or no tracks all give 0.
            mixer.endTime = (float)Math.Max(0d, graph.Director?.playableAsset?.GetRootTracks().Select(t => t.end).DefaultIfEmpty(0d).Max() ?? 0d);
            return Playable.Create(graph, mixer, inputCount);
        }

        /// <summary>Stores the object as control <paramref name="index"/>'s target in the player's references.</summary>
        public bool SetControlsObject(int index, Engine.Object? obj)
        {
            if (obj == null || index < 0 || index >= template.controls.Length || resolver == null) return false;
            // Takes effect the next time OnGraphStart resolves the reference; actions already
            // created keep the object they were bound to.
            resolver.SetReferenceValue(template.controls[index].targetComponent.exposedName, obj);
            return true;
        }
    }
}

using System.Reflection;

namespace Engine;

/// <summary>A call that a clip makes at one of its times: a method by name on the animated object's components,
/// with an optional argument.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public int intParameter;
    public float floatParameter;
    public string stringParameter = "";
    public Object? objectReferenceParameter;
    public SendMessageOptions messageOptions = SendMessageOptions.RequireReceiver;

    /// <summary>Set while the event is delivered: the state and clip that fired it.</summary>
    public AnimatorStateInfo animatorStateInfo { get; internal set; }
    public AnimatorClipInfo animatorClipInfo { get; internal set; }
    public bool isFiredByAnimator { get; internal set; }
    public bool isFiredByLegacy { get; internal set; }
}

/// <summary>Delivers animation events: methods found by name once per type, with none or one argument
/// (int, float, string, an engine object or the event itself).</summary>
internal static class AnimationEventDispatch
{
    enum ArgKind { None, Int, Float, String, Object, Event }

    static readonly Dictionary<(Type, string), (MethodInfo? method, ArgKind kind)> s_methods = new();
    static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    public static void Fire(GameObject target, AnimationEvent e, string clipName)
    {
        if (string.IsNullOrEmpty(e.functionName)) return;
        bool received = false;
        var comps = target.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Destroyed || c is not MonoBehaviour mb || !mb.isActiveAndEnabled) continue;
            var (m, kind) = Find(c.GetType(), e.functionName);
            if (m == null) continue;
            received = true;
            object?[]? args = kind switch
            {
                ArgKind.None => null,
                ArgKind.Int => new object?[] { e.intParameter },
                ArgKind.Float => new object?[] { e.floatParameter },
                ArgKind.String => new object?[] { e.stringParameter },
                ArgKind.Object => new object?[] { e.objectReferenceParameter },
                _ => new object?[] { e },
            };
            try
            {
                m.Invoke(c, args);
            }
            catch (TargetInvocationException ex)
            {
                Debug.LogException(ex.InnerException ?? ex);
            }
        }
        if (!received && e.messageOptions == SendMessageOptions.RequireReceiver)
        {
            var key = clipName + "\n" + e.functionName + "\n" + target.name;
            lock (s_warned)
                if (!s_warned.Add(key)) return;
            Debug.LogError($"AnimationEvent '{e.functionName}' on clip '{clipName}' has no receiver on '{target.name}'");
        }
    }

    static (MethodInfo?, ArgKind) Find(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out var hit)) return hit;
            (MethodInfo?, ArgKind) found = (null, ArgKind.None);
            for (var t = type; t != null && t != typeof(MonoBehaviour) && found.Item1 == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    ArgKind? k = ps.Length switch
                    {
                        0 => ArgKind.None,
                        1 when ps[0].ParameterType == typeof(int) => ArgKind.Int,
                        1 when ps[0].ParameterType == typeof(float) => ArgKind.Float,
                        1 when ps[0].ParameterType == typeof(string) => ArgKind.String,
                        1 when ps[0].ParameterType == typeof(AnimationEvent) => ArgKind.Event,
                        1 when typeof(Object).IsAssignableFrom(ps[0].ParameterType) => ArgKind.Object,
                        _ => null,
                    };
                    if (k is null) continue;
                    found = (m, k.Value);
                    break;
                }
            }
            s_methods[(type, name)] = found;
            return found;
        }
    }

    /// <summary>Fires the events of a clip whose times lie in (from, to] of a state's running time (from inclusive
    /// on the state's first step). Looping clips fire once per pass.</summary>
    public static void FireRange(GameObject target, AnimationClip clip, float from, float to, bool inclusiveStart, bool looping, AnimatorStateInfo state, float weight, bool legacy = false)
    {
        var evs = clip.EventsRaw;
        if (evs.Length == 0 || !(to > from || (inclusiveStart && to >= from))) return;
        float len = clip.length;
        if (!looping || len <= 0f)
        {
            float a = Math.Min(from, Math.Max(len, 0f)), b = Math.Min(to, Math.Max(len, 0f));
            for (int i = 0; i < evs.Length; i++)
            {
                float t = evs[i].time;
                if ((inclusiveStart ? t >= a : t > a) && t <= b) Deliver(target, evs[i], clip, state, weight, legacy);
            }
            return;
        }
        int k0 = (int)MathF.Floor(from / len), k1 = (int)MathF.Floor(to / len);
        // a very long step (a paused game catching up) fires each event at most a few passes
        if (k1 - k0 > 4) k0 = k1 - 4;
        bool endKey = evs[^1].time >= len;
        for (int k = k0; k <= k1; k++)
        {
            float start = k * len;
            for (int i = 0; i < evs.Length; i++)
            {
                float t = start + evs[i].time;
                // an event at the clip's end and the next pass's start would both fire: keep the end
                if (evs[i].time <= 0f && k > k0 && endKey) continue;
                if ((inclusiveStart ? t >= from : t > from) && t <= to) Deliver(target, evs[i], clip, state, weight, legacy);
            }
        }
    }

    static void Deliver(GameObject target, AnimationEvent e, AnimationClip clip, AnimatorStateInfo state, float weight, bool legacy)
    {
        e.animatorStateInfo = state;
        e.animatorClipInfo = new AnimatorClipInfo(clip, weight);
        e.isFiredByAnimator = !legacy;
        e.isFiredByLegacy = legacy;
        Fire(target, e, clip.name);
    }
}

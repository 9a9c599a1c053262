using System.Reflection;

namespace Engine;

/// <summary>The life-cycle methods a behaviour type declares, bound once per type as open delegates.</summary>
internal sealed class HookSet
{
    public Action<MonoBehaviour>? Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy,
        OnApplicationQuit, OnGUI;
    public Action<MonoBehaviour, bool>? OnApplicationPause, OnApplicationFocus;
    public int ExecutionOrder;

    static readonly Dictionary<Type, HookSet> s_cache = new();

    public static HookSet For(Type type)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(type, out var set))
            {
                set = Build(type);
                s_cache[type] = set;
            }
            return set;
        }
    }

    static HookSet Build(Type type)
    {
        var set = new HookSet
        {
            Awake = Bind(type, "Awake"),
            OnEnable = Bind(type, "OnEnable"),
            Start = Bind(type, "Start"),
            Update = Bind(type, "Update"),
            LateUpdate = Bind(type, "LateUpdate"),
            FixedUpdate = Bind(type, "FixedUpdate"),
            OnDisable = Bind(type, "OnDisable"),
            OnDestroy = Bind(type, "OnDestroy"),
            OnApplicationQuit = Bind(type, "OnApplicationQuit"),
            OnGUI = Bind(type, "OnGUI"),
            OnApplicationPause = BindBool(type, "OnApplicationPause"),
            OnApplicationFocus = BindBool(type, "OnApplicationFocus"),
            ExecutionOrder = type.GetCustomAttribute<DefaultExecutionOrder>(true)?.order ?? 0,
        };
        return set;
    }

    static MethodInfo? FindMethod(Type type, string name, Type[] args)
    {
        for (var t = type; t != null && t != typeof(MonoBehaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, args, null);
            if (m != null && m.ReturnType == typeof(void)) return m;
            // "IEnumerator Start()" runs as a coroutine
            if (m != null && name == "Start" && m.ReturnType == typeof(System.Collections.IEnumerator)) return m;
        }
        return null;
    }

    static Action<MonoBehaviour>? Bind(Type type, string name)
    {
        var m = FindMethod(type, name, Type.EmptyTypes);
        if (m == null) return null;
        if (m.ReturnType != typeof(void))
        {
            return b =>
            {
                var routine = (System.Collections.IEnumerator?)m.Invoke(b, null);
                if (routine != null) b.StartCoroutine(routine);
            };
        }
        var open = typeof(HookSet).GetMethod(nameof(MakeOpen), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!);
        return (Action<MonoBehaviour>)open.Invoke(null, new object[] { m })!;
    }

    static Action<MonoBehaviour, bool>? BindBool(Type type, string name)
    {
        var m = FindMethod(type, name, new[] { typeof(bool) });
        if (m == null) return null;
        var open = typeof(HookSet).GetMethod(nameof(MakeOpenBool), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!);
        return (Action<MonoBehaviour, bool>)open.Invoke(null, new object[] { m })!;
    }

    static Action<MonoBehaviour> MakeOpen<T>(MethodInfo m) where T : MonoBehaviour
    {
        var d = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), m);
        return b => d((T)b);
    }

    static Action<MonoBehaviour, bool> MakeOpenBool<T>(MethodInfo m) where T : MonoBehaviour
    {
        var d = (Action<T, bool>)Delegate.CreateDelegate(typeof(Action<T, bool>), m);
        return (b, v) => d((T)b, v);
    }
}

internal sealed class HookEntry
{
    public readonly MonoBehaviour Behaviour;
    public readonly Action<MonoBehaviour> Call;
    public readonly int Order;
    public readonly int Sequence;
    public bool Alive = true;

    public HookEntry(MonoBehaviour b, Action<MonoBehaviour> call, int order)
    {
        Behaviour = b;
        Call = call;
        Order = order;
        Sequence = b.GetInstanceID();
    }
}

/// <summary>
/// One per-frame call list (Update, LateUpdate or FixedUpdate), kept in execution order. Entries added during a
/// pass wait for the next pass; removed entries are skipped and swept afterwards, so a pass never allocates.
/// </summary>
internal sealed class HookList
{
    readonly List<HookEntry> _entries = new();
    readonly List<HookEntry> _pending = new();
    int _dead;
    bool _iterating;

    public int Count => _entries.Count - _dead + _pending.Count;

    public HookEntry Add(MonoBehaviour b, Action<MonoBehaviour> call, int order)
    {
        var e = new HookEntry(b, call, order);
        _pending.Add(e);
        return e;
    }

    public void Remove(HookEntry? e)
    {
        if (e == null || !e.Alive) return;
        e.Alive = false;
        if (_pending.Remove(e)) return;
        _dead++;
    }

    void Merge()
    {
        if (_dead > 0)
        {
            _entries.RemoveAll(static e => !e.Alive);
            _dead = 0;
        }
        if (_pending.Count == 0) return;
        foreach (var e in _pending)
        {
            if (!e.Alive) continue;
            // entries mostly arrive in order; search from the end
            int i = _entries.Count;
            while (i > 0 && Compare(_entries[i - 1], e) > 0) i--;
            _entries.Insert(i, e);
        }
        _pending.Clear();
    }

    static int Compare(HookEntry a, HookEntry b)
        => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    public void Run()
    {
        if (_iterating) return;
        Merge();
        _iterating = true;
        try
        {
            var list = _entries;
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var e = list[i];
                if (!e.Alive || !e.Behaviour.m_Started) continue;
                try
                {
                    e.Call(e.Behaviour);
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                }
            }
        }
        finally
        {
            _iterating = false;
        }
    }

    public void Clear()
    {
        _entries.Clear();
        _pending.Clear();
        _dead = 0;
    }
}

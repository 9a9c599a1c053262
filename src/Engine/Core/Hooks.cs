using System.Reflection;

namespace Engine;

/// <summary>The life-cycle methods a behaviour type declares, found once per type: the per-frame hooks as their
/// methods' entry points, the others as open delegates.</summary>
internal sealed class HookSet
{
    public Action<MonoBehaviour>? Awake, OnEnable, Start, OnDisable, OnDestroy,
        OnApplicationQuit, OnGUI;
    public Action<MonoBehaviour, bool>? OnApplicationPause, OnApplicationFocus;
    // the per-frame hooks as entry points of the type's own methods (0: none), called with the behaviour as this
    public nint Update, LateUpdate, FixedUpdate;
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
            Update = EntryPoint(type, "Update"),
            LateUpdate = EntryPoint(type, "LateUpdate"),
            FixedUpdate = EntryPoint(type, "FixedUpdate"),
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

    /// <summary>The code of the method the type itself runs (the most derived declaration, so no virtual lookup is
    /// left), for a direct call per behaviour with no delegate between.</summary>
    static nint EntryPoint(Type type, string name)
    {
        var m = FindMethod(type, name, Type.EmptyTypes);
        if (m == null || m.ReturnType != typeof(void)) return 0;
        return m.MethodHandle.GetFunctionPointer();
    }

    static Action<MonoBehaviour, bool>? BindBool(Type type, string name)
    {
        var m = FindMethod(type, name, new[] { typeof(bool) });
        if (m == null) return null;
        var open = typeof(HookSet).GetMethod(nameof(MakeOpenBool), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!);
        return (Action<MonoBehaviour, bool>)open.Invoke(null, new object[] { m })!;
    }

    // One emitted call, bound to a placeholder first argument (the fast closed-delegate form) and without a cast:
    // each list pairs a behaviour with the hooks of its own type, so the call is always to a method of its class.
    static readonly object s_boundTo = new();

    static Action<MonoBehaviour> MakeOpen<T>(MethodInfo m) where T : MonoBehaviour
    {
        var dm = new System.Reflection.Emit.DynamicMethod(typeof(T).Name + "." + m.Name, null, new[] { typeof(object), typeof(MonoBehaviour) },
            typeof(HookSet).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(System.Reflection.Emit.OpCodes.Ldarg_1);
        il.Emit(m.IsVirtual ? System.Reflection.Emit.OpCodes.Callvirt : System.Reflection.Emit.OpCodes.Call, m);
        il.Emit(System.Reflection.Emit.OpCodes.Ret);
        return (Action<MonoBehaviour>)dm.CreateDelegate(typeof(Action<MonoBehaviour>), s_boundTo);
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
    public readonly nint Call;
    public readonly int Order;
    public readonly int Sequence;
    public bool Alive = true;
    // the slot in the list's arrays; -1 while the entry waits for the next pass or has left the list
    public int Index = -1;
    public readonly HookList Owner;

    public HookEntry(HookList owner, MonoBehaviour b, nint call, int order)
    {
        Owner = owner;
        Behaviour = b;
        Call = call;
        Order = order;
        Sequence = b.GetInstanceID();
    }
}

/// <summary>
/// One per-frame call list (Update, LateUpdate or FixedUpdate), kept in execution order in dense parallel arrays
/// of targets and calls, so a pass reads memory in order. Entries added during a pass wait for the next pass,
/// and every entry waits until its behaviour has started; removed entries are skipped (their target slot cleared) and
/// swept afterwards, so a pass never allocates.
/// </summary>
internal sealed class HookList
{
    HookEntry[] _handles = new HookEntry[16];
    MonoBehaviour?[] _targets = new MonoBehaviour?[16];
    nint[] _calls = new nint[16];
    int _count;
    readonly List<HookEntry> _pending = new();
    int _dead;
    bool _iterating;

    public int Count => _count - _dead + _pending.Count;

    /// <summary>
    /// Lists the call; a behaviour enabled again hands back its earlier entry, which comes back to life (in its old
    /// slot when that is not yet swept and no pass runs), so toggling a behaviour makes nothing new.
    /// </summary>
    public HookEntry Add(MonoBehaviour b, nint call, int order, HookEntry? earlier = null)
    {
        if (earlier is { Alive: false } e && ReferenceEquals(e.Owner, this) && ReferenceEquals(e.Behaviour, b)
            && e.Call == call && e.Order == order)
        {
            e.Alive = true;
            if (e.Index >= 0 && !_iterating && ReferenceEquals(_handles[e.Index], e))
            {
                _targets[e.Index] = b;
                _dead--;
                return e;
            }
            // its old slot, if any, stays empty until swept
            e.Index = -1;
            _pending.Add(e);
            return e;
        }
        var made = new HookEntry(this, b, call, order);
        _pending.Add(made);
        return made;
    }

    public void Remove(HookEntry? e)
    {
        if (e == null || !e.Alive) return;
        e.Alive = false;
        if (e.Index < 0)
        {
            _pending.Remove(e);
            return;
        }
        _targets[e.Index] = null;
        _dead++;
    }

    void Merge()
    {
        if (_dead > 0) Sweep();
        if (_pending.Count == 0) return;
        int lowest = _count;
        int waiting = 0;
        for (int p = 0; p < _pending.Count; p++)
        {
            var e = _pending[p];
            if (!e.Alive) continue;
            // a behaviour joins its pass once it has started, so the pass itself never asks
            if (!e.Behaviour.m_Started)
            {
                _pending[waiting++] = e;
                continue;
            }
            if (_count == _handles.Length) Grow();
            // entries mostly arrive in order; search from the end
            int i = _count;
            while (i > 0 && Compare(_handles[i - 1], e) > 0) i--;
            int move = _count - i;
            if (move > 0)
            {
                Array.Copy(_handles, i, _handles, i + 1, move);
                Array.Copy(_targets, i, _targets, i + 1, move);
                Array.Copy(_calls, i, _calls, i + 1, move);
            }
            _handles[i] = e;
            _targets[i] = e.Behaviour;
            _calls[i] = e.Call;
            _count++;
            if (i < lowest) lowest = i;
        }
        _pending.RemoveRange(waiting, _pending.Count - waiting);
        for (int i = lowest; i < _count; i++) _handles[i].Index = i;
    }

    void Sweep()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_targets[i] is null)
            {
                // a removed entry leaves the list (one brought back since waits among the pending)
                if (_handles[i].Index == i) _handles[i].Index = -1;
                continue;
            }
            if (kept != i)
            {
                _handles[kept] = _handles[i];
                _targets[kept] = _targets[i];
                _calls[kept] = _calls[i];
                _handles[kept].Index = kept;
            }
            kept++;
        }
        Array.Clear(_handles, kept, _count - kept);
        Array.Clear(_targets, kept, _count - kept);
        Array.Clear(_calls, kept, _count - kept);
        _count = kept;
        _dead = 0;
    }

    void Grow()
    {
        int size = _handles.Length * 2;
        Array.Resize(ref _handles, size);
        Array.Resize(ref _targets, size);
        Array.Resize(ref _calls, size);
    }

    static int Compare(HookEntry a, HookEntry b)
        => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    public unsafe void Run()
    {
        if (_iterating) return;
        Merge();
        _iterating = true;
        try
        {
            var targets = _targets;
            var calls = _calls;
            int n = _count;
            int i = 0;
            // one guarded region for the whole pass: a failing call is logged and the pass goes on after it
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        var b = targets[i];
                        if (b is null) continue;
                        // each entry pairs a behaviour with a method of its own class, taking it as this
                        ((delegate*<MonoBehaviour, void>)calls[i])(b);
                    }
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                    i++;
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
        foreach (var e in _pending) e.Index = -1;
        for (int i = 0; i < _count; i++) _handles[i].Index = -1;
        Array.Clear(_handles, 0, _count);
        Array.Clear(_targets, 0, _count);
        Array.Clear(_calls, 0, _count);
        _count = 0;
        _pending.Clear();
        _dead = 0;
    }
}

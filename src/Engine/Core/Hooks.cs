using System.Reflection;
using System.Reflection.Emit;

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
        return MakeOpen(m);
    }

    /// <summary>The code of the method the type itself runs (the most derived declaration, so no virtual lookup is
    /// left), for a direct call per behaviour with no delegate between.</summary>
    static nint EntryPoint(Type type, string name)
    {
        var m = FindMethod(type, name, Type.EmptyTypes);
        if (m == null || m.ReturnType != typeof(void)) return 0;
        nint call = m.MethodHandle.GetFunctionPointer();
        // a generic class's instantiations may share one entry point, which takes their type arguments from the
        // object: such a method stays on its pointer, as a direct call would fix the arguments of one of them
        if (m.DeclaringType is { IsGenericType: false })
            lock (s_methods) s_methods.TryAdd(call, m);
        return call;
    }

    // the method behind each per-frame entry point, for the lists' generated passes
    static readonly Dictionary<nint, MethodInfo> s_methods = new();

    public static MethodInfo? MethodOf(nint call)
    {
        lock (s_methods) return s_methods.GetValueOrDefault(call);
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

    // called directly: made generic over the class and called through reflection, each class cost a method
    // instance and a generated reflection stub for nothing
    static Action<MonoBehaviour> MakeOpen(MethodInfo m)
    {
        var dm = new System.Reflection.Emit.DynamicMethod(m.DeclaringType!.Name + "." + m.Name, null, new[] { typeof(object), typeof(MonoBehaviour) },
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
    // made ahead for a behaviour not enabled yet, its room held in the list until it first joins
    public bool Ahead;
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
/// <remarks>
/// A pass runs through a loop generated for the methods the list holds, with a direct call for each: one call
/// through a pointer for every entry makes the processor guess among the targets of a single call site, which
/// costs most of the call again when behaviours of several types alternate. Methods that joined since the loop was
/// made go through their pointer until it is made again.
/// </remarks>
internal sealed class HookList
{
    HookEntry[] _handles = new HookEntry[16];
    MonoBehaviour?[] _targets = new MonoBehaviour?[16];
    nint[] _calls = new nint[16];
    // each entry's place among the generated loop's methods; -1: not among them
    int[] _kinds = new int[16];
    int _count;
    readonly List<HookEntry> _pending = new();
    int _dead;
    bool _iterating;
    // entries made ahead that have not joined yet
    int _ahead;

    // the generated loop, the methods it calls directly (by entry point) and how many entries it does not cover
    Pass? _pass;
    readonly Dictionary<nint, int> _known = new();
    int _uncovered;
    int _passesSinceBuild;
    // methods known ahead that the loop does not call yet: it is made again before the next pass
    bool _learned;

    /// <summary>Passes between two rebuilds of the loop while new methods come (start-up adds many in a row).</summary>
    internal const int RebuildAfter = 30;

    /// <summary>The most methods one generated loop calls directly; more go through their pointers.</summary>
    internal const int MaxKinds = 256;

    internal delegate void Pass(MonoBehaviour?[] targets, int[] kinds, nint[] calls, int count, ref int index);

    public int Count => _count - _dead + _pending.Count;

    /// <summary>Entries the generated loop calls directly (the rest through their pointers); for tests.</summary>
    internal int DirectEntries => _pass == null ? 0 : _count - _uncovered;

    /// <summary>How many loops the list has made; for tests.</summary>
    internal int Builds { get; private set; }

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
            if (e.Ahead)
            {
                e.Ahead = false;
                _ahead--;
            }
            if (e.Index >= 0 && !_iterating && ReferenceEquals(_handles[e.Index], e))
            {
                _targets[e.Index] = b;
                _dead--;
                return e;
            }
            // its old slot, if any, stays empty until swept
            e.Index = -1;
            _pending.Add(e);
            TakeRoom();
            return e;
        }
        var made = new HookEntry(this, b, call, order);
        _pending.Add(made);
        TakeRoom();
        return made;
    }

    /// <summary>
    /// A dead entry for a behaviour made but not enabled yet (a pool's copy), handed back to <see cref="Add"/> at
    /// its first enabling; its room in the list is taken now, or after the pass running now.
    /// </summary>
    public HookEntry MakeAhead(MonoBehaviour b, nint call, int order)
    {
        var e = new HookEntry(this, b, call, order) { Alive = false, Ahead = true };
        _ahead++;
        TakeRoom();
        return e;
    }

    /// <summary>
    /// An entry whose behaviour was switched off after it joined (a pool's copy made and parked) takes its room in
    /// the list again, as one made ahead, until it joins again.
    /// </summary>
    public void KeepRoom(HookEntry? e)
    {
        if (e is not { Alive: false, Ahead: false } || !ReferenceEquals(e.Owner, this)) return;
        e.Ahead = true;
        _ahead++;
        TakeRoom();
    }

    /// <summary>An entry made ahead whose behaviour went without joining gives its room back.</summary>
    public void Forget(HookEntry? e)
    {
        if (e is not { Ahead: true } || !ReferenceEquals(e.Owner, this)) return;
        e.Ahead = false;
        _ahead--;
    }

    // room for the entries waiting and those made ahead, taken as they come rather than at the pass that merges
    // them (a page shown at the end of a frame joins the next one's pass). Never while a pass runs: it reads the
    // arrays it was given, so the pass's own joiners take it after the pass
    void TakeRoom()
    {
        if (_iterating) return;
        int room = _count - _dead + _pending.Count + _ahead;
        while (_handles.Length < room) Grow();
        if (_ahead > 0) _pending.EnsureCapacity(_pending.Count + _ahead);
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

    int KindOf(nint call) => _known.TryGetValue(call, out int k) ? k : -1;

    /// <summary>Makes <paramref name="call"/> one of the methods the loop calls directly from the next pass on, ahead
    /// of its first entry. The loop is made again after the pass running now, or else before the next; never during one.</summary>
    public void Learn(nint call)
    {
        if (call == 0 || _known.Count >= MaxKinds || _known.ContainsKey(call) || HookSet.MethodOf(call) is null) return;
        _known.Add(call, _known.Count);
        _learned = true;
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
                Array.Copy(_kinds, i, _kinds, i + 1, move);
            }
            _handles[i] = e;
            _targets[i] = e.Behaviour;
            _calls[i] = e.Call;
            int kind = KindOf(e.Call);
            _kinds[i] = kind;
            if (kind < 0) _uncovered++;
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
                if (_kinds[i] < 0 && _uncovered > 0) _uncovered--;
                continue;
            }
            if (kept != i)
            {
                _handles[kept] = _handles[i];
                _targets[kept] = _targets[i];
                _calls[kept] = _calls[i];
                _kinds[kept] = _kinds[i];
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
        Array.Resize(ref _kinds, size);
    }

    static int Compare(HookEntry a, HookEntry b)
        => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    // a new loop once methods it lacks have entries: at once for the first, then after some passes, so that a burst
    // of new behaviour types makes one loop rather than one each
    void RebuildIfDue()
    {
        _passesSinceBuild++;
        if (!_learned)
        {
            if (_uncovered == 0 || _known.Count >= MaxKinds) return;
            if (_pass != null && _passesSinceBuild < RebuildAfter) return;
        }
        Rebuild();
    }

    void Rebuild()
    {
        for (int i = 0; i < _count && _known.Count < MaxKinds; i++)
        {
            // a method the type set did not record stays on its pointer
            if (_kinds[i] >= 0 || _known.ContainsKey(_calls[i]) || HookSet.MethodOf(_calls[i]) is null) continue;
            _known.Add(_calls[i], _known.Count);
        }
        var methods = new MethodInfo[_known.Count];
        foreach (var (call, kind) in _known) methods[kind] = HookSet.MethodOf(call)!;
        _pass = PassBuilder.Build(methods);
        Builds++;
        _uncovered = 0;
        for (int i = 0; i < _count; i++)
        {
            int kind = KindOf(_calls[i]);
            _kinds[i] = kind;
            if (kind < 0 && _targets[i] is not null && HookSet.MethodOf(_calls[i]) is not null) _uncovered++;
        }
        _passesSinceBuild = 0;
        _learned = false;
    }

    public void Run()
    {
        if (_iterating) return;
        Merge();
        if (_count == 0) return;
        RebuildIfDue();
        _iterating = true;
        try
        {
            var pass = _pass!;
            int i = 0;
            // one guarded region for the whole pass: a failing call is logged and the pass goes on after it
            while (i < _count)
            {
                try
                {
                    pass(_targets, _kinds, _calls, _count, ref i);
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
        // methods learned during the pass: the loop is made now, after it, so the next frame's pass runs it as is
        if (_learned) Rebuild();
        // and the room of the entries that came during it
        TakeRoom();
    }

    public void Clear()
    {
        foreach (var e in _pending) e.Index = -1;
        for (int i = 0; i < _count; i++) _handles[i].Index = -1;
        Array.Clear(_handles, 0, _count);
        Array.Clear(_targets, 0, _count);
        Array.Clear(_calls, 0, _count);
        _count = 0;
        _uncovered = 0;
        _pending.Clear();
        _dead = 0;
    }
}

/// <summary>
/// Makes a list's pass: a loop over its entries that skips empty slots, writes the entry it is at back (so a
/// failing call is known to its caller) and calls each entry's method directly, choosing it by the entry's kind
/// with a few compares; an entry of no kind (-1) is called through its pointer.
/// </summary>
internal static class PassBuilder
{
    public static HookList.Pass Build(MethodInfo[] methods)
    {
        var dm = new DynamicMethod("HookPass", null,
            new[] { typeof(MonoBehaviour[]), typeof(int[]), typeof(nint[]), typeof(int), typeof(int).MakeByRefType() },
            typeof(PassBuilder).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        var b = il.DeclareLocal(typeof(MonoBehaviour));
        var i = il.DeclareLocal(typeof(int));
        var k = il.DeclareLocal(typeof(int));
        Label loop = il.DefineLabel(), next = il.DefineLabel(), check = il.DefineLabel(), pointer = il.DefineLabel();

        il.Emit(OpCodes.Ldarg_S, (byte)4);
        il.Emit(OpCodes.Ldind_I4);
        il.Emit(OpCodes.Stloc, i);
        il.Emit(OpCodes.Br, check);

        il.MarkLabel(loop);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldloc, i);
        il.Emit(OpCodes.Ldelem_Ref);
        il.Emit(OpCodes.Stloc, b);
        il.Emit(OpCodes.Ldloc, b);
        il.Emit(OpCodes.Brfalse, next);
        il.Emit(OpCodes.Ldarg_S, (byte)4);
        il.Emit(OpCodes.Ldloc, i);
        il.Emit(OpCodes.Stind_I4);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldloc, i);
        il.Emit(OpCodes.Ldelem_I4);
        il.Emit(OpCodes.Stloc, k);
        il.Emit(OpCodes.Ldloc, k);
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Blt, pointer);
        Choose(il, methods, 0, methods.Length - 1, b, k, next);

        // an entry of a method the loop does not know: each entry pairs a behaviour with a method of its own
        // class, taking it as this
        il.MarkLabel(pointer);
        il.Emit(OpCodes.Ldloc, b);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Ldloc, i);
        il.Emit(OpCodes.Ldelem_I);
        il.EmitCalli(OpCodes.Calli, CallingConventions.Standard, null, new[] { typeof(MonoBehaviour) }, null);

        il.MarkLabel(next);
        il.Emit(OpCodes.Ldloc, i);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Add);
        il.Emit(OpCodes.Stloc, i);
        il.MarkLabel(check);
        il.Emit(OpCodes.Ldloc, i);
        il.Emit(OpCodes.Ldarg_3);
        il.Emit(OpCodes.Blt, loop);
        il.Emit(OpCodes.Ldarg_S, (byte)4);
        il.Emit(OpCodes.Ldloc, i);
        il.Emit(OpCodes.Stind_I4);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<HookList.Pass>();
    }

    // kinds lo..hi by halves; a leaf calls its method on the behaviour (of that method's class, as the list pairs them)
    static void Choose(ILGenerator il, MethodInfo[] methods, int lo, int hi, LocalBuilder b, LocalBuilder k, Label next)
    {
        if (lo > hi)
        {
            il.Emit(OpCodes.Br, next);
            return;
        }
        if (lo == hi)
        {
            il.Emit(OpCodes.Ldloc, b);
            il.Emit(OpCodes.Call, methods[lo]);
            il.Emit(OpCodes.Br, next);
            return;
        }
        int mid = (lo + hi + 1) / 2;
        var upper = il.DefineLabel();
        il.Emit(OpCodes.Ldloc, k);
        il.Emit(OpCodes.Ldc_I4, mid);
        il.Emit(OpCodes.Bge, upper);
        Choose(il, methods, lo, mid - 1, b, k, next);
        il.MarkLabel(upper);
        Choose(il, methods, mid, hi, b, k, next);
    }
}

using System.Runtime.CompilerServices;
using KeraLua;
using KLua = KeraLua.Lua;

/// <summary>
/// A Lua function held by the compiled code: a registry reference in its state, called in a protected call with
/// the error's trace-back logged. Once released (or once its state closed) calls do nothing.
/// </summary>
public sealed class LuaCallback
{
    KLua _state;
    string _name;
    int _ref;
    // the factory's record of this callback, while it is one a call may hand back once done with it
    internal object? Slot;

    internal LuaCallback(KLua state, int reference, string name)
    {
        _state = state;
        _ref = reference;
        _name = name;
    }

    public string Name => _name;

    /// <summary>
    /// Takes the function's registry reference away (any thread): calls do nothing from now on, and the caller
    /// gives the reference back to its state on the main thread. 0 when it was released already.
    /// </summary>
    internal int TakeReference() => Interlocked.Exchange(ref _ref, 0);

    /// <summary>
    /// Whether a script error raises <see cref="NLua.Exceptions.LuaScriptException"/> to the compiled caller
    /// instead of being logged here: the delegates stored in members and those given where the reflective binding
    /// used to make them, whose callers catch and report the error themselves.
    /// </summary>
    public bool Throws { get; internal set; }

    public bool IsAlive => _ref != 0 && LuaDelegates.IsOpen(_state);

    /// <summary>Takes the function at a stack place (it stays there).</summary>
    public static LuaCallback? From(KLua l, int index, string name) => From(l, index, name, null);

    // into a released callback given back (its delegates then call the new function), else a new one
    internal static LuaCallback? From(KLua l, int index, string name, LuaCallback? into)
    {
        if (l.Type(index) != LuaType.Function) return null;
        var main = l.MainThread;
        int reference;
        // the registry may grow here, outside any protected call: never refused
        using (LuaMemoryCap.Managed())
        {
            l.PushCopy(index);
            if (!ReferenceEquals(main, l)) l.XMove(main, 1);
            reference = main.Ref(LuaRegistry.Index);
        }
        if (into == null) return new LuaCallback(main, reference, name);
        (into._state, into._name, into._ref) = (main, name, reference);
        return into;
    }

    public void Release()
    {
        if (_ref == 0) return;
        if (LuaDelegates.IsOpen(_state)) _state.Unref(LuaRegistry.Index, _ref);
        _ref = 0;
    }

    // pushes the trace-back handler and the function; false when the function is gone
    bool Begin(out int top)
    {
        top = 0;
        if (!IsAlive) return false;
        var l = _state;
        top = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, LuaDelegates.TracebackRef(l));
        l.RawGetInteger(LuaRegistry.Index, _ref);
        return true;
    }

    bool End(int top, int args, int results)
    {
        var l = _state;
        LuaStatus status;
        // a callback from inside the binding's frames runs capped again
        using (LuaMemoryCap.Suspend()) status = l.PCall(args, results, top + 1);
        if (status == LuaStatus.OK) return true;
        string message;
        // a number as the error converts, which allocates
        using (LuaMemoryCap.Managed()) message = l.ToString(-1, false) ?? "nil";
        l.SetTop(top);
        if (Throws)
        {
            if (status == LuaStatus.ErrMem) throw new LuaMemoryRefused(_name);
            throw new NLua.Exceptions.LuaScriptException(message, _name);
        }
        ReleaseLogger.LogError("LuaClient", 1, "Admin", "Lua error in {0}: {1}", _name, message);
        return false;
    }

    // an argument refused at the scripts' memory cap (a long text): the call is not made, and its caller hears
    // of it as of a failed call
    bool Refused(int top, InvalidOperationException e)
    {
        _state.SetTop(top);
        if (Throws) throw new LuaMemoryRefused(_name);
        ReleaseLogger.LogError("LuaClient", 1, "Admin", "Lua error in {0}: {1}", _name, e.Message);
        return false;
    }

    public void Call()
    {
        if (!Begin(out int top)) return;
        if (End(top, 0, 0)) _state.SetTop(top);
    }

    // pushes one argument; false (the call not made, its caller told as of a failed call) when the scripts'
    // memory cap refuses it
    bool Arg<T>(int top, T value)
    {
        // a number or a flag takes no script memory, so nothing refuses it; outside the handler its native push is
        // made in place, where inside one it goes through the method's marshalling stub
        if (typeof(T) == typeof(int) || typeof(T) == typeof(uint) || typeof(T) == typeof(long) || typeof(T) == typeof(ulong)
            || typeof(T) == typeof(double) || typeof(T) == typeof(float) || typeof(T) == typeof(bool))
        {
            LuaDelegates.Push(_state, value);
            return true;
        }
        try
        {
            LuaDelegates.Push(_state, value);
            return true;
        }
        catch (InvalidOperationException refused)
        {
            return Refused(top, refused);
        }
    }

    public void Call<T1>(T1 a)
    {
        if (Begin(out int top) && Arg(top, a) && End(top, 1, 0)) _state.SetTop(top);
    }

    public void Call<T1, T2>(T1 a, T2 b)
    {
        if (Begin(out int top) && Arg(top, a) && Arg(top, b) && End(top, 2, 0)) _state.SetTop(top);
    }

    public void Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        if (Begin(out int top) && Arg(top, a) && Arg(top, b) && Arg(top, c) && End(top, 3, 0)) _state.SetTop(top);
    }

    public void Call<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        if (Begin(out int top) && Arg(top, a) && Arg(top, b) && Arg(top, c) && Arg(top, d) && End(top, 4, 0)) _state.SetTop(top);
    }

    public void Call<T1, T2, T3, T4, T5>(T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        if (Begin(out int top) && Arg(top, a) && Arg(top, b) && Arg(top, c) && Arg(top, d) && Arg(top, e) && End(top, 5, 0)) _state.SetTop(top);
    }

    // a call for one result, converted to the delegate's result type; the default when the call failed or was skipped
    TResult Result<TResult>(int top, int args)
    {
        if (!End(top, args, 1)) return default!;
        TResult r;
        using (LuaMemoryCap.Managed()) r = LuaArgs.Result<TResult>(_state, -1);
        _state.SetTop(top);
        return r;
    }

    public TResult Return<TResult>() => Begin(out int top) ? Result<TResult>(top, 0) : default!;

    public TResult Return<T1, TResult>(T1 a)
        => Begin(out int top) && Arg(top, a) ? Result<TResult>(top, 1) : default!;

    public TResult Return<T1, T2, TResult>(T1 a, T2 b)
        => Begin(out int top) && Arg(top, a) && Arg(top, b) ? Result<TResult>(top, 2) : default!;

    public TResult Return<T1, T2, T3, TResult>(T1 a, T2 b, T3 c)
        => Begin(out int top) && Arg(top, a) && Arg(top, b) && Arg(top, c) ? Result<TResult>(top, 3) : default!;

    public TResult Return<T1, T2, T3, T4, TResult>(T1 a, T2 b, T3 c, T4 d)
        => Begin(out int top) && Arg(top, a) && Arg(top, b) && Arg(top, c) && Arg(top, d) ? Result<TResult>(top, 4) : default!;

    public TResult Return<T1, T2, T3, T4, T5, TResult>(T1 a, T2 b, T3 c, T4 d, T5 e)
        => Begin(out int top) && Arg(top, a) && Arg(top, b) && Arg(top, c) && Arg(top, d) && Arg(top, e) ? Result<TResult>(top, 5) : default!;

    /// <summary>A call with any arguments; the results as CLR values, or null when the call failed or was skipped.</summary>
    public object?[]? Invoke(params object?[] args)
    {
        if (!Begin(out int top)) return null;
        try
        {
            foreach (var a in args) LuaDirect.Push(_state, a);
        }
        catch (InvalidOperationException refused)
        {
            Refused(top, refused);
            return null;
        }
        if (!End(top, args.Length, -1)) return null;
        // the trace-back handler stays at top + 1; the results follow it
        int n = _state.GetTop() - top - 1;
        var results = new object?[n];
        // a table or function result takes a registry slot
        using (LuaMemoryCap.Managed())
            for (int i = 0; i < n; i++) results[i] = LuaDirect.ToValue(_state, top + 2 + i);
        _state.SetTop(top);
        return results;
    }
}

/// <summary>
/// A call into the scripts refused at their memory cap, where the caller raises what a callback throws: a script
/// that made the call hears Lua's own refusal, "not enough memory".
/// </summary>
public sealed class LuaMemoryRefused : NLua.Exceptions.LuaScriptException
{
    public LuaMemoryRefused(string source) : base(LuaMemoryCap.NotEnoughMemory, source)
    {
    }
}

/// <summary>
/// The delegate factory: Lua functions made into compiled callbacks, each kept under an owner (the object it was
/// handed to). A callback given to a call is held only while the compiled side keeps its delegate: a script that
/// hands a new function to a method on every call (a load's completion, a search's test) leaves nothing behind
/// once the method is done with it. A callback stored in a member is held until the member takes another, its
/// remover takes it off, the owner is released, or its state closes.
/// </summary>
public static class LuaDelegates
{
    sealed class Entry
    {
        public required IntPtr Function;
        public required LuaCallback Callback;
        // a callback stored in a member is held; one given to a call lives as long as its delegate
        public Delegate? Held;
        public WeakReference<Delegate>? Weak;
        // a callback given to calls: how many calls it was handed to and not handed back (Done), the owner's record
        // it is kept in, and the factory it was made by (a spare goes back to that factory's)
        public int Handed;
        public OwnerHeld? Owner;
        public object? Maker;
        // held while the entry is spare, so that its delegate serves the next function
        public Delegate? Spare;
        // the next callback made for the same function under the owner: a function's callbacks are a chain, not
        // a list of their own (most functions have one)
        public Entry? Next;

        public Delegate? Made => Held ?? (Weak != null && Weak.TryGetTarget(out var d) ? d : null);
    }

    // the callbacks of one owner, by function; the table keeps them as long as the owner lives
    sealed class OwnerHeld
    {
        public readonly StateInfo Info;
        public readonly Dictionary<IntPtr, Entry> ByFunction = new();
        // the entries held, and the count at which the next sweep comes (twice the live ones at the last)
        public int Count;
        public int Swept = 8;

        public OwnerHeld(StateInfo info) => Info = info;

        // an owner gone with its callbacks: their references go back on the main thread
        ~OwnerHeld()
        {
            foreach (var first in ByFunction.Values)
                for (var e = first; e != null; e = e.Next)
                    if (e.Callback.TakeReference() is int r and not 0) Info.Gone.Enqueue(r);
        }
    }

    sealed class StateInfo
    {
        public int Traceback;
        public required KLua Main;
        public readonly ConditionalWeakTable<object, OwnerHeld> Held = new();
        public readonly System.Collections.Concurrent.ConcurrentQueue<int> Gone = new();
    }

    static readonly Dictionary<IntPtr, StateInfo> s_states = new();

    internal static void Open(KLua l)
    {
        l.GetGlobal("debug");
        l.GetField(-1, "traceback");
        var tb = l.Ref(LuaRegistry.Index);
        l.Pop(1);
        s_states[l.MainThread.Handle] = new StateInfo { Traceback = tb, Main = l.MainThread };
    }

    internal static void Close(KLua l)
    {
        if (!s_states.Remove(l.MainThread.Handle, out var info)) return;
        foreach (var (_, held) in info.Held)
        {
            foreach (var first in held.ByFunction.Values)
                for (var e = first; e != null; e = e.Next) e.Callback.Release();
            GC.SuppressFinalize(held);
        }
        info.Gone.Clear();
    }

    internal static bool IsOpen(KLua l) => s_states.ContainsKey(l.Handle);

    internal static int TracebackRef(KLua l) => s_states.TryGetValue(l.Handle, out var i) ? i.Traceback : 0;

    // main thread: the references of owners that are gone go back to their state
    static void Drain(StateInfo info)
    {
        while (info.Gone.TryDequeue(out int r)) info.Main.Unref(LuaRegistry.Index, r);
    }

    // an owner's functions, copied before its chains change (main thread)
    static readonly List<IntPtr> s_functions = new();

    static List<IntPtr> FunctionsOf(OwnerHeld held)
    {
        s_functions.Clear();
        foreach (var fn in held.ByFunction.Keys) s_functions.Add(fn);
        return s_functions;
    }

    // takes off a function's chain the callbacks that match (released), keeping the others in their order;
    // how many went
    static int Drop(OwnerHeld held, IntPtr fn, bool gone, string? name)
    {
        if (!held.ByFunction.TryGetValue(fn, out var first)) return 0;
        Entry? kept = null, last = null;
        int dropped = 0;
        for (var e = first; e != null;)
        {
            var next = e.Next;
            e.Next = null;
            if (gone ? e.Made == null : e.Callback.Name == name)
            {
                e.Callback.Release();
                dropped++;
            }
            else
            {
                if (last == null) kept = e;
                else last.Next = e;
                last = e;
            }
            e = next;
        }
        if (kept == null) held.ByFunction.Remove(fn);
        else if (!ReferenceEquals(kept, first)) held.ByFunction[fn] = kept;
        return dropped;
    }

    // the callbacks whose delegates the compiled side has let go are released
    static void Sweep(OwnerHeld held)
    {
        int live = 0;
        foreach (var fn in FunctionsOf(held))
        {
            Drop(held, fn, gone: true, name: null);
            if (held.ByFunction.TryGetValue(fn, out var e))
                for (; e != null; e = e.Next) live++;
        }
        held.Count = live;
        held.Swept = Math.Max(8, live * 2);
    }

    static OwnerHeld? HeldOf(StateInfo info, object owner, bool make)
    {
        // a value's box is made anew for each call: its callbacks are kept under its class
        if (owner.GetType().IsValueType) owner = owner.GetType();
        if (info.Held.TryGetValue(owner, out var held)) return held;
        if (!make) return null;
        held = new OwnerHeld(info);
        info.Held.Add(owner, held);
        return held;
    }

    /// <summary>Makes <paramref name="owner"/>'s record of callbacks in every open state ahead of the first
    /// function handed to it, with room for one.</summary>
    public static void PrepareOwner(object owner)
    {
        foreach (var info in s_states.Values) HeldOf(info, owner, make: true)!.ByFunction.EnsureCapacity(1);
    }

    /// <summary>
    /// The callback for the Lua function at a stack place, held under <paramref name="owner"/> while its delegate
    /// is kept; the same function under the same owner gives the same callback (and the same delegate from
    /// <paramref name="make"/>) as long as that delegate lives.
    /// </summary>
    public static TDelegate? Make<TDelegate>(KLua l, int index, object owner, string name, Func<LuaCallback, TDelegate> make, bool throws = false) where TDelegate : Delegate
        => Make(l, index, owner, name, make, throws, hold: false);

    static TDelegate? Make<TDelegate>(KLua l, int index, object owner, string name, Func<LuaCallback, TDelegate> make, bool throws, bool hold) where TDelegate : Delegate
    {
        if (l.Type(index) != LuaType.Function || !s_states.TryGetValue(l.MainThread.Handle, out var info)) return null;
        Drain(info);
        var held = HeldOf(info, owner, make: true)!;
        var fn = l.ToPointer(index);
        if (held.ByFunction.TryGetValue(fn, out var first))
            for (var e = first; e != null; e = e.Next)
                if (e.Made is TDelegate d && e.Callback.Throws == throws)
                {
                    if (hold) e.Held = d;
                    else e.Handed++;
                    return d;
                }
        if (held.Count >= held.Swept) Sweep(held);
        Entry entry;
        TDelegate made;
        if (!hold && TakeSpare(make) is { } spare)
        {
            // a callback handed back after its call: its delegate calls this function now
            LuaCallback.From(l, index, name, spare.Callback);
            spare.Function = fn;
            made = (TDelegate)spare.Spare!;
            spare.Spare = null;
            entry = spare;
        }
        else
        {
            var cb = LuaCallback.From(l, index, name)!;
            made = make(cb);
            entry = new Entry { Function = fn, Callback = cb };
            if (hold) entry.Held = made;
            else
            {
                entry.Weak = new WeakReference<Delegate>(made);
                entry.Maker = make;
                // only the callback's own method can be found from its delegate when it comes back
                if (ReferenceEquals(made.Target, cb)) cb.Slot = entry;
            }
        }
        entry.Callback.Throws = throws;
        entry.Owner = held;
        if (!hold) entry.Handed = 1;
        // after the function's others
        if (held.ByFunction.TryGetValue(fn, out first))
        {
            var last = first;
            while (last.Next != null) last = last.Next;
            last.Next = entry;
        }
        else held.ByFunction[fn] = entry;
        held.Count++;
        return made;
    }

    // spare callbacks by the factory that made them, each of a delegate type of its own
    static readonly Dictionary<object, Stack<Entry>> s_spares = new(ReferenceEqualityComparer.Instance);
    const int SparesKept = 8;

    static Entry? TakeSpare(object make) => s_spares.TryGetValue(make, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    /// <summary>
    /// The compiled side is done with a delegate <see cref="Make"/> gave it for one call: it ran it (or let it go)
    /// and keeps it nowhere. Once every call it was handed to is done, and no member holds it, its callback is
    /// released and kept, with its delegate, for the next function handed to a call. Delegates of other kinds (and
    /// those made elsewhere) are left as they are.
    /// </summary>
    public static void Done(Delegate? done)
    {
        if (done?.Target is not LuaCallback { Slot: Entry e } || e.Held != null || e.Owner is not { } held || e.Maker is not { } maker) return;
        if (--e.Handed > 0) return;
        // off its function's chain; one taken off already (released with its owner, swept) is left to go
        if (!held.ByFunction.TryGetValue(e.Function, out var first)) return;
        Entry? before = null;
        var at = first;
        while (at != null && !ReferenceEquals(at, e)) (before, at) = (at, at.Next);
        if (at == null) return;
        if (before != null) before.Next = e.Next;
        else if (e.Next != null) held.ByFunction[e.Function] = e.Next;
        else held.ByFunction.Remove(e.Function);
        e.Next = null;
        held.Count--;
        e.Callback.Release();
        if (!s_spares.TryGetValue(maker, out var stack)) s_spares[maker] = stack = new Stack<Entry>();
        if (stack.Count >= SparesKept) return;
        e.Owner = null;
        e.Spare = done;
        stack.Push(e);
    }

    /// <summary>
    /// <see cref="Make"/> for a value stored in a member: held until the member takes another (the callbacks made
    /// earlier for that member under the owner, of another function, are released first, so that storing again
    /// and again holds one).
    /// </summary>
    public static TDelegate? Replace<TDelegate>(KLua l, int index, object owner, string name, Func<LuaCallback, TDelegate> make, bool throws = true) where TDelegate : Delegate
    {
        if (s_states.TryGetValue(l.MainThread.Handle, out var info) && HeldOf(info, owner, make: false) is { } held)
        {
            var fn = l.Type(index) == LuaType.Function ? l.ToPointer(index) : IntPtr.Zero;
            foreach (var f in FunctionsOf(held))
                if (f != fn) held.Count -= Drop(held, f, gone: false, name);
        }
        return Make(l, index, owner, name, make, throws, hold: true);
    }

    /// <summary>The delegate made earlier for the function at a stack place under the owner, released now.</summary>
    public static TDelegate? Take<TDelegate>(KLua l, int index, object owner) where TDelegate : Delegate
    {
        if (!s_states.TryGetValue(l.MainThread.Handle, out var info) || HeldOf(info, owner, make: false) is not { } held) return null;
        var fn = l.ToPointer(index);
        if (!held.ByFunction.TryGetValue(fn, out var first)) return null;
        for (Entry? e = first, before = null; e != null; before = e, e = e.Next)
        {
            if (e.Made is not TDelegate d) continue;
            e.Callback.Release();
            if (before != null) before.Next = e.Next;
            else if (e.Next != null) held.ByFunction[fn] = e.Next;
            else held.ByFunction.Remove(fn);
            e.Next = null;
            held.Count--;
            return d;
        }
        return null;
    }

    /// <summary>Releases every callback held under the owner; calls through them do nothing from now on.</summary>
    public static int Release(object owner)
    {
        int n = 0;
        foreach (var info in s_states.Values)
        {
            if (HeldOf(info, owner, make: false) is not { } held) continue;
            foreach (var first in held.ByFunction.Values)
                for (var e = first; e != null; e = e.Next)
                {
                    // one whose delegate is gone was released already in all but name
                    if (e.Made != null) n++;
                    e.Callback.Release();
                }
            held.ByFunction.Clear();
            held.Count = 0;
            info.Held.Remove(owner.GetType().IsValueType ? owner.GetType() : owner);
            GC.SuppressFinalize(held);
        }
        return n;
    }

    /// <summary>How many callbacks the owner holds (those whose delegates are still kept).</summary>
    public static int HeldBy(object owner)
    {
        int n = 0;
        foreach (var info in s_states.Values)
            if (HeldOf(info, owner, make: false) is { } held)
            {
                Sweep(held);
                n += held.Count;
            }
        return n;
    }

    /// <summary>Pushes a value without boxing the common kinds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Push<T>(KLua l, T value)
    {
        if (typeof(T) == typeof(int)) l.PushInteger(Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(uint)) l.PushInteger(Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(long)) l.PushInteger(Unsafe.As<T, long>(ref value));
        // an id reaches the scripts as the same integer the boxed push gives it, without the box
        else if (typeof(T) == typeof(ulong)) l.PushInteger(unchecked((long)Unsafe.As<T, ulong>(ref value)));
        else if (typeof(T) == typeof(double)) l.PushNumber(Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(float)) l.PushNumber(Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(bool)) l.PushBoolean(Unsafe.As<T, bool>(ref value));
        else if (typeof(T) == typeof(string)) LuaStrings.Push(l, Unsafe.As<T, string>(ref value));
        else LuaDirect.Push(l, value);
    }
}

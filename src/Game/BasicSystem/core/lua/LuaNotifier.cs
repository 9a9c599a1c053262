using Framework;
using LuaFunction = NLua.LuaFunction;

/// <summary>
/// Sends events and commands from the compiled code to the scripts' "Notifier.dispatchCmdForCSharp" (looked up on
/// first use while the scripts run); before the scripts run, nothing is sent.
/// </summary>
public sealed class LuaNotifier : IInitializeable, ILuaNotifier
{
    public const string DispatchFunction = "Notifier.dispatchCmdForCSharp";

    static LuaNotifier? s_instance;
    LuaFunc? _dispatch;
    NLua.Lua? _stateOfDispatch;

    public static LuaNotifier Instance => s_instance ??= new LuaNotifier();

    public void Initialize() => KernelHooks.Notifier = this;

    public void UnInitialize()
    {
        _dispatch = null;
        _stateOfDispatch = null;
        LetGoHeld();
        if (ReferenceEquals(KernelHooks.Notifier, this)) KernelHooks.Notifier = new NoScriptNotifier();
    }

    public void dispatchCmd(string cmdID) => Dispatch()?.Call(cmdID);

    // typed arguments go to the scripts without boxing; the object forms serve untyped callers and the scripts
    public void dispatchCmd<T1>(string cmdID, T1 a) => Dispatch()?.Call(cmdID, a);

    public void dispatchCmd<T1, T2>(string cmdID, T1 a, T2 b) => Dispatch()?.Call(cmdID, a, b);

    public void dispatchCmd<T1, T2, T3>(string cmdID, T1 a, T2 b, T3 c) => Dispatch()?.Call(cmdID, a, b, c);

    public void dispatchCmd<T1, T2, T3, T4>(string cmdID, T1 a, T2 b, T3 c, T4 d) => Dispatch()?.Call(cmdID, a, b, c, d);

    public void dispatchCmd(string cmdID, object? arg) => Dispatch()?.Call(cmdID, arg);

    public void dispatchCmd(string cmdID, object? a, object? b) => Dispatch()?.Call(cmdID, a, b);

    public void dispatchCmd(string cmdID, object? a, object? b, object? c) => Dispatch()?.Call(cmdID, a, b, c);

    public void dispatchCmd(string cmdID, object? a, object? b, object? c, object? d) => Dispatch()?.Call(cmdID, a, b, c, d);

    /// <summary>
    /// Shows the running scripts an object of a class that notices will hand them, and lets it go: the binding
    /// builds a class's metatable on its first object (a reflective walk over the class's members) and the class's
    /// tables of wrappers on its first read, so a level does that when it starts rather than at its fight's first
    /// hit. Nothing while the scripts do not run.
    /// </summary>
    public void Prepare(object value)
    {
        if (LuaClient.GetMainState() is { } state) LuaDirect.Prepare(state.State, value);
    }

    /// <summary>The same for a class the level has no object of yet (a stand-in the scripts never see).</summary>
    public void Prepare(Type type)
    {
        if (LuaClient.GetMainState() is { } state) LuaDirect.Prepare(state.State, type);
    }

    /// <summary>Gives the scripts' binding room for the objects a fight hands them at once. Nothing while the scripts do not run.</summary>
    public void PrepareObjectRoom()
    {
        if (LuaClient.GetMainState() is { } state) LuaDirect.MakeObjectRoom(state.State);
    }

    // objects that notices hand the scripts again and again, each held in the registry of the state it was shown to
    readonly List<(NLua.Lua State, object Value, int Ref)> _held = new();

    /// <summary>
    /// As <see cref="Prepare"/>, and the scripts' handle of the object is kept while the scripts run: a handle the
    /// scripts' collector took is made again at the object's next push, so a notice that hands the same object at
    /// each hit finds the one it made. Nothing while the scripts do not run; once a state, however often asked.
    /// </summary>
    public void Hold(object value)
    {
        var state = LuaClient.GetMainState();
        if (state == null) return;
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            var (s, v, _) = _held[i];
            if (!ReferenceEquals(s, state)) LetGo(i);
            else if (ReferenceEquals(v, value)) return;
        }
        var l = state.State;
        int top = l.GetTop();
        int reference;
        // the registry may grow here, outside any protected call: never refused
        using (LuaMemoryCap.Managed())
        {
            LuaDirect.PushObject(l, value);
            reference = l.Ref(KeraLua.LuaRegistry.Index);
        }
        l.SetTop(top);
        _held.Add((state, value, reference));
    }

    /// <summary>Lets go of an object <see cref="Hold"/> kept, once its owner is done with it; nothing when it is not held.</summary>
    public void Release(object value)
    {
        for (int i = _held.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_held[i].Value, value)) LetGo(i);
    }

    void LetGo(int i)
    {
        var (s, _, reference) = _held[i];
        _held.RemoveAt(i);
        // a closed state took its registry with it
        if (s.State is { } l && LuaDelegates.IsOpen(l)) l.Unref(KeraLua.LuaRegistry.Index, reference);
    }

    void LetGoHeld()
    {
        for (int i = _held.Count - 1; i >= 0; i--) LetGo(i);
    }


    // the scripts' function, looked up again for a new state (a reload) and while the scripts have not defined it;
    // null while the scripts do not run
    LuaCallback? Dispatch()
    {
        var client = LuaClient.Instance;
        var state = LuaClient.GetMainState();
        if (client == null || state == null) return null;
        if (!ReferenceEquals(state, _stateOfDispatch) || _dispatch == null)
        {
            _stateOfDispatch = state;
            _dispatch = client.GetFunction(DispatchFunction, false);
        }
        return _dispatch?.Callback;
    }
}

/// <summary>Lets the scripts listen to and raise events of the compiled event bus.</summary>
public static class Lua2csMessenger
{
    sealed record Listener(string EventType, LuaFunction Func, Delegate Handler);

    static readonly List<Listener> s_listeners = new();

    /// <summary>Listens to an event without arguments.</summary>
    public static void AddListener(string eventType, LuaFunction func)
    {
        Callback handler = () => Call(eventType, func);
        s_listeners.Add(new Listener(eventType, func, handler));
        Messenger.AddListener(eventType, handler);
    }

    /// <summary>Listens to an event with one text argument.</summary>
    public static void AddListenerString(string eventType, LuaFunction func)
    {
        Callback<string> handler = s => Call(eventType, func, s);
        s_listeners.Add(new Listener(eventType, func, handler));
        Messenger.AddListener(eventType, handler);
    }

    /// <summary>Stops the listener added with that function; one that was never added is ignored.</summary>
    public static void RemoveListener(string eventType, LuaFunction func)
    {
        var l = s_listeners.FirstOrDefault(x => x.EventType == eventType && x.Func.Equals(func));
        if (l == null) return;
        s_listeners.Remove(l);
        if (l.Handler is Callback c) Messenger.RemoveListener(eventType, c);
        else if (l.Handler is Callback<string> s) Messenger.RemoveListener(eventType, s);
    }

    public static void Broadcast(string eventType) => Messenger.Broadcast(eventType);

    public static void Broadcast(string eventType, string arg) => Messenger.Broadcast(eventType, arg);

    /// <summary>An event whose one argument is any value (a context, a number).</summary>
    public static void BroadcastObject(string eventType, object arg) => Messenger.Broadcast<object>(eventType, arg);

    /// <summary>Drops every script listener (the scripts' state is going away).</summary>
    public static void Clear()
    {
        foreach (var l in s_listeners.ToArray()) RemoveListener(l.EventType, l.Func);
    }

    static void Call(string eventType, LuaFunction func, params object?[] args)
    {
        var client = LuaClient.Instance;
        if (client == null || LuaClient.GetMainState() == null) return;
        client.SafeCall(func, "listener of " + eventType, args);
    }
}

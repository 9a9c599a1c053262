using System.Reflection;
using System.Runtime.InteropServices;
using KLua = KeraLua.Lua;
using KeraLua;

/// <summary>
/// Members answered straight on the Lua stack, without the reflective binding: byte bodies cross as Lua strings
/// both ways, and the call path looks nothing up by name. A wrapper answers one value at most, and never raises
/// through its own frames: it answers <see cref="Fail"/>, and its gate turns that into a script error at the
/// caller once the wrapper has returned. The gate is a small C function (native/luacall.c) when its library is
/// beside the program, else a Lua function around each wrapper (about a hundred nanoseconds a call more).
/// </summary>
public static unsafe class LuaDirect
{
    /// <summary>What a wrapper stands for: a method (the wrapper is the member's value), a read or a write.</summary>
    public enum Access { Method, Get, Set }

    sealed record Entry(Type Type, string Name, LuaFunction Function, Access Access, IntPtr Native);

    // the generated wrappers registered so far (a class's all at once), then the hand-written ones, which replace them
    static readonly List<Entry> s_generated = new(), s_entries = new();
    static bool s_generating;
    static readonly IntPtr s_failTag = System.Runtime.InteropServices.Marshal.AllocHGlobal(1);

    // the states bound so far, by their main thread, with what reads and pushes their CLR objects
    static readonly Dictionary<IntPtr, NLua.Lua> s_states = new();

    static readonly Func<NLua.Lua, NLua.ObjectTranslator> s_translator =
        (Func<NLua.Lua, NLua.ObjectTranslator>)typeof(NLua.Lua).GetProperty("Translator", BindingFlags.NonPublic | BindingFlags.Instance)!
            .GetGetMethod(true)!.CreateDelegate(typeof(Func<NLua.Lua, NLua.ObjectTranslator>));
    static readonly Func<NLua.ObjectTranslator, KLua, int, object?> s_getObject =
        (Func<NLua.ObjectTranslator, KLua, int, object?>)typeof(NLua.ObjectTranslator)
            .GetMethod("GetObject", BindingFlags.NonPublic | BindingFlags.Instance, new[] { typeof(KLua), typeof(int) })!
            .CreateDelegate(typeof(Func<NLua.ObjectTranslator, KLua, int, object?>));
    static readonly Action<NLua.ObjectTranslator, KLua, object?> s_pushObject =
        (Action<NLua.ObjectTranslator, KLua, object?>)typeof(NLua.ObjectTranslator)
            .GetMethod("Push", BindingFlags.NonPublic | BindingFlags.Instance, new[] { typeof(KLua), typeof(object) })!
            .CreateDelegate(typeof(Action<NLua.ObjectTranslator, KLua, object?>));

    [DllImport("lua54", CallingConvention = CallingConvention.Cdecl)]
    static extern void lua_pushcclosure(IntPtr l, IntPtr fn, int n);

    // the C gate, or zero when its library is missing (the wrappers are then gated in Lua)
    static readonly IntPtr s_gate = LoadGate();

    /// <summary>Whether the wrappers go through the C gate (else through a Lua function each).</summary>
    public static bool NativeGate => s_gate != IntPtr.Zero;

    /// <summary>Whether states bound from now on put their wrappers behind the C gate (tests switch it off).</summary>
    internal static bool GateNewStates = true;

    // states whose wrappers were bound behind the Lua check although the gate is there, by their main thread
    static readonly HashSet<IntPtr> s_ungated = new();

    static bool Gated(KLua l)
    {
        if (s_gate == IntPtr.Zero) return false;
        lock (s_ungated) return !s_ungated.Contains(l.MainThread.Handle);
    }

    static IntPtr LoadGate()
    {
        const string name = "libluacall.so";
        var path = Path.Combine(AppContext.BaseDirectory, name);
        try
        {
            if (!OperatingSystem.IsLinux() || !File.Exists(path) || !NativeLibrary.TryLoad(path, out var gate))
            {
                ReleaseLogger.LogWarning("LuaClient", 1, "Admin", name + " is not beside the program: the scripts' calls into the game are gated in Lua (slower)");
                return IntPtr.Zero;
            }
            var lua = NativeLibrary.Load("lua54", typeof(KLua).Assembly, null);
            var init = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void>)NativeLibrary.GetExport(gate, "luacall_init");
            // the gate finds its wrapper in the closure itself where the stack's layout checked out
            init(NativeLibrary.GetExport(lua, "lua_error"), NativeLibrary.GetExport(lua, "lua_touserdata"), LuaFast.Direct ? 1 : 0);
            return NativeLibrary.GetExport(gate, "luacall_gate");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ReleaseLogger.LogWarning("LuaClient", 1, "Admin", name + " could not be loaded (" + e.Message.Split('\n')[0].Trim() + "): the scripts' calls into the game are gated in Lua (slower)");
            return IntPtr.Zero;
        }
    }

    // set when a state made a metatable that its write guard has not covered yet (rare: a class's first object)
    static bool s_pending;

    static readonly LuaFunction s_notePending = _ =>
    {
        s_pending = true;
        return 0;
    };

    /// <summary>Whether a new metatable waits for the write guard; <see cref="Settle"/> puts it on.</summary>
    public static bool Pending => s_pending;

    /// <summary>The end of a wrapper's call: the write guard goes on any metatable made meanwhile, then its results.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Done(KLua l, int results)
    {
        if (s_pending) Settle(l);
        return results;
    }

    /// <summary>Puts the binder's write guard on the metatables made since the last time.</summary>
    public static void Settle(KLua l)
    {
        s_pending = false;
        int top = l.GetTop();
        if (l.GetField((int)LuaRegistry.Index, "__lua_hooks") == LuaType.Table && l.GetField(-1, "pending") == LuaType.Boolean)
        {
            l.GetField(-2, "patch");
            l.Call(0, 0);
        }
        l.SetTop(top);
    }

    /// <summary>Adds a wrapper for a member of a registered class; the class's entry in the list must name it.</summary>
    /// <paramref name="native"/> is the same wrapper's unmanaged entry, when it has one (the generated ones do).
    public static void Register(Type type, string name, LuaFunction function, Access access = Access.Method, IntPtr native = 0)
    {
        lock (s_entries)
        {
            var entry = new Entry(type, name, function, access, native);
            (s_generating ? s_generated : s_entries).Add(entry);
            // a class's entries are kept apart too, so that filling one does not walk every class's
            if (!s_byType.TryGetValue(type, out var own)) s_byType[type] = own = new ClassEntries(type);
            (s_generating ? own.Generated : own.Written).Add(entry);
        }
    }

    // the entries registered for one type, generated and written by hand apart
    sealed class ClassEntries(Type type)
    {
        public readonly List<Entry> Generated = new(), Written = new();
        Type? _rule;
        bool _ruled;

        // the registered class whose rule the type falls under (its own, a base, a generic definition)
        public Type? Rule
        {
            get
            {
                if (!_ruled)
                {
                    _rule = LuaBinder.RuleOf(type);
                    _ruled = true;
                }
                return _rule;
            }
        }
    }

    static readonly Dictionary<Type, ClassEntries> s_byType = new();

    // runs a generated registration, whose entries go before the hand-written ones
    internal static void RegisterGenerated(Func<string, bool> register, string name)
    {
        lock (s_entries)
        {
            s_generating = true;
            try
            {
                register(name);
            }
            finally
            {
                s_generating = false;
            }
        }
    }

    const string WrapKey = "__lua_direct_wrap";

    /// <summary>The objects a state's binding has room for from its start (the play-through's fight peaks at 2,000-4,000).</summary>
    internal const int ObjectRoom = 4096;

    /// <summary>
    /// Pushes { [class key] = { [member] = function } } for one kind of access, each wrapper behind the failure
    /// check; a later wrapper of a member replaces an earlier one. A class's table is made when it is first looked
    /// for (false when the class has no wrappers of that kind): most classes are never reached by a given run's
    /// scripts, and making every class's wrappers up front cost the start a third of a second.
    /// </summary>
    internal static void PushTable(NLua.Lua lua, Access access)
    {
        var l = lua.State;
        lock (s_states)
        {
            // a state new at this address starts without the value classes' metatables of the one before
            if (!s_states.TryGetValue(l.MainThread.Handle, out var known) || !ReferenceEquals(known, lua))
            {
                ForgetValueMetatables(l.MainThread.Handle);
                // room for what a fight's scripts leave to their collector between its cycles (each position read
                // is an object until then): the list is grown once here, not several times in play
                Objects(s_translator(lua)).EnsureCapacity(ObjectRoom);
            }
            s_states[l.MainThread.Handle] = lua;
        }
        NoteGate(l);
        LuaDirectBindings.EnsureRegistered();
        if (l.GetField((int)LuaRegistry.Index, WrapKey) != LuaType.Function)
        {
            l.Pop(1);
            PushWrap(l);
            l.PushCopy(-1);
            l.SetField((int)LuaRegistry.Index, WrapKey);
        }
        l.Pop(1);
        l.NewTable();
        l.NewTable();
        l.PushCFunction(s_fill[(int)access]);
        l.SetField(-2, "__index");
        l.SetMetaTable(-2);
        // the table of wrappers stays on the stack for the caller
    }

    // a class's wrappers of one access by name (generated first, a later one replacing an earlier one), then those
    // of its listed bases for the names the class shows, the nearest base first
    static Dictionary<string, Entry> MembersFor(Type type, Access access)
    {
        var own = Entries(type, access);
        if (LuaBinder.MembersOf(type) is not { } shown) return own;
        for (var b = type.BaseType; b != null; b = b.BaseType)
        {
            if (LuaBinder.RuleOf(b) is not { } key || key == type) continue;
            LuaDirectBindings.EnsureClass(key);
            foreach (var (name, e) in Entries(key, access))
                if (!own.ContainsKey(name) && shown.Contains(name)) own[name] = e;
        }
        return own;
    }

    static Dictionary<string, Entry> Entries(Type type, Access access)
    {
        lock (s_entries)
        {
            // the types whose entries fall under this class's rule (the class itself, mostly)
            s_under.Clear();
            foreach (var entries in s_byType.Values)
                if (entries.Rule == type) s_under.Add(entries);
            int count = 0;
            foreach (var entries in s_under) count += Count(entries.Generated, access) + Count(entries.Written, access);
            var byName = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
            // the generated ones first, in their order, then those written by hand, which replace them
            if (s_under.Count == 1)
            {
                Add(byName, s_under[0].Generated, access);
                Add(byName, s_under[0].Written, access);
            }
            else if (s_under.Count > 1)
            {
                // several registered types under one rule keep the order of their registration among them
                foreach (var e in s_generated)
                    if (e.Access == access && Under(e.Type)) byName[e.Name] = e;
                foreach (var e in s_entries)
                    if (e.Access == access && Under(e.Type)) byName[e.Name] = e;
            }
            s_under.Clear();
            return byName;
        }
    }

    static readonly List<ClassEntries> s_under = new();

    static bool Under(Type type)
    {
        var own = s_byType[type];
        foreach (var entries in s_under)
            if (ReferenceEquals(entries, own)) return true;
        return false;
    }

    static void Add(Dictionary<string, Entry> byName, List<Entry> entries, Access access)
    {
        foreach (var e in entries)
            if (e.Access == access) byName[e.Name] = e;
    }

    static int Count(List<Entry> entries, Access access)
    {
        int n = 0;
        foreach (var e in entries)
            if (e.Access == access) n++;
        return n;
    }

    static readonly LuaFunction[] s_fill = [FillMethods, FillGets, FillSets];

    static int FillMethods(IntPtr state) => Fill(state, Access.Method);
    static int FillGets(IntPtr state) => Fill(state, Access.Get);
    static int FillSets(IntPtr state) => Fill(state, Access.Set);

    // __index of a wrapper table (table, class key): makes the class's table of that access, keeps it and answers it
    static int Fill(IntPtr state, Access access)
    {
        var l = KLua.FromIntPtr(state);
        if (l.Type(2) != LuaType.String)
        {
            l.PushNil();
            return 1;
        }
        var key = l.ToString(2, false);
        try
        {
            var type = LuaBinder.ClassOf(key);
            if (type != null) LuaDirectBindings.EnsureClass(type);
            var members = key == LuaBinder.GenericListKey ? ListMembers(access) : type == null ? null : MembersFor(type, access);
            if (members == null || members.Count == 0)
            {
                l.PushBoolean(false);
            }
            else
            {
                l.NewTable();
                l.GetField((int)LuaRegistry.Index, WrapKey);
                int wrap = l.GetTop();
                foreach (var e in members.Values)
                {
                    PushMember(l, wrap, e.Function, e.Native);
                    l.SetField(-3, e.Name);
                }
                l.Pop(1);
            }
        }
        catch (Exception e)
        {
            // a class whose wrappers cannot be made takes the reflective path
            ReleaseLogger.LogError("LuaClient", 1, "Admin", $"The wrappers of {key} could not be made: {e.Message}");
            l.SetTop(2);
            l.PushBoolean(false);
        }
        l.PushCopy(2);
        l.PushCopy(-2);
        l.RawSet(1);
        return 1;
    }

    // A List<T> handed over by the compiled code (the scripts walk them by count and item): its item is pushed as
    // the reflective binding pushes a result; the rest of a list's members keep the reflective path.
    static Dictionary<string, Entry>? ListMembers(Access access) => access switch
    {
        Access.Method => new() { ["get_Item"] = new Entry(typeof(List<>), "get_Item", s_listItem, access, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ListItemEntry) },
        Access.Get => new() { ["Count"] = new Entry(typeof(List<>), "Count", s_listCount, access, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ListCountEntry) },
        _ => null,
    };

    static readonly LuaFunction s_listItem = ListItem, s_listCount = ListCount;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int ListItemEntry(IntPtr state) => ListItem(state);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int ListCountEntry(IntPtr state) => ListCount(state);

    static int ListItem(IntPtr state)
    {
        try
        {
            var l = Of(state);
            if (LuaFast.GetTop(l) != 2) return Fail(state, "List.get_Item takes an index");
            if (To<System.Collections.IList>(l, 1) is not { } list) return Fail(state, "List.get_Item was called without its object (use ':')");
            long i = LuaArgs.Integer(l, 2, "List.get_Item");
            if (i < 0 || i >= list.Count) return Fail(state, $"List.get_Item: index {i} is outside the list's {list.Count} items");
            // the lists of numbers are read typed: through IList each item would be boxed; they push as the
            // reflective binding pushes them (whole numbers as integers)
            switch (list)
            {
                case List<uint> u: LuaFast.PushInteger(l, u[(int)i]); break;
                case List<int> n: LuaFast.PushInteger(l, n[(int)i]); break;
                case List<long> g: LuaFast.PushInteger(l, g[(int)i]); break;
                case List<float> f: LuaFast.PushNumber(l, f[(int)i]); break;
                case List<double> d: LuaFast.PushNumber(l, d[(int)i]); break;
                default: PushObject(l, list[(int)i]); break;
            }
            return Done(l, 1);
        }
        catch (Exception e)
        {
            return Fail(state, e.Message);
        }
    }

    static int ListCount(IntPtr state)
    {
        try
        {
            var l = Of(state);
            if (To<System.Collections.IList>(l, 1) is not { } list) return Fail(state, "List.Count was called without its object");
            LuaFast.PushInteger(l, list.Count);
            return Done(l, 1);
        }
        catch (Exception e)
        {
            return Fail(state, e.Message);
        }
    }

    /// <summary>
    /// Opens a library of wrappers as a global table and a module ("require"), each behind the failure check.
    /// </summary>
    public static void OpenLibrary(KLua l, string name, params (string Name, LuaFunction Function)[] functions)
    {
        // Lua holds only the functions' pointers: the delegates live as long as the state, whoever made them
        lock (s_held)
        {
            if (!s_held.TryGetValue(l.MainThread.Handle, out var held)) s_held[l.MainThread.Handle] = held = [];
            foreach (var (_, fn) in functions) held.Add(fn);
        }
        NoteGate(l);
        l.NewTable();
        PushWrap(l);
        int wrap = l.GetTop();
        foreach (var (member, fn) in functions)
        {
            PushMember(l, wrap, fn);
            l.SetField(-3, member);
        }
        l.Pop(1);
        l.PushCopy(-1);
        l.SetGlobal(name);
        l.GetGlobal("package");
        l.GetField(-1, "loaded");
        l.PushCopy(-3);
        l.SetField(-2, name);
        l.Pop(3);
    }

    static void NoteGate(KLua l)
    {
        if (s_gate == IntPtr.Zero) return;
        lock (s_ungated)
            if (GateNewStates) s_ungated.Remove(l.MainThread.Handle);
            else s_ungated.Add(l.MainThread.Handle);
    }

    // pushes a wrapper behind its gate; the wrapper must live as long as the state (the registered ones do)
    static void PushMember(KLua l, int wrap, LuaFunction fn, IntPtr native = 0)
    {
        if (Gated(l))
        {
            l.PushLightUserData(native != IntPtr.Zero ? native : Marshal.GetFunctionPointerForDelegate(fn));
            lua_pushcclosure(l.Handle, s_gate, 1);
            return;
        }
        l.PushCopy(wrap);
        l.PushCFunction(fn);
        l.Call(1, 1);
    }

    // pushes the function that puts a wrapper behind the failure check in Lua (when there is no C gate)
    static void PushWrap(KLua l)
    {
        l.LoadString(CheckScript, "LuaDirect");
        l.PushLightUserData(s_failTag);
        l.GetGlobal("error");
        // the binder's hooks (it puts its write guard there); made here when a library comes first
        if (l.GetField((int)LuaRegistry.Index, "__lua_hooks") != LuaType.Table)
        {
            l.Pop(1);
            l.NewTable();
            l.PushCopy(-1);
            l.SetField((int)LuaRegistry.Index, "__lua_hooks");
        }
        // the binder's guard tells the compiled side when a metatable waits for it
        l.PushCFunction(s_notePending);
        l.SetField(-2, "note");
        l.Call(3, 1);
    }

    // a function of one wrapper: the wrapper's result (a wrapper answers one value at most), or the script error
    // it reported
    static string CheckScript => @"
local tag, error, hooks = ...
return function(f)
  return function(...)
    local a, b = f(...)
    if a == tag then error(b, 2) end
    if hooks.pending then hooks.patch() end
    return a
  end
end";

    static readonly Dictionary<IntPtr, List<LuaFunction>> s_held = new();

    /// <summary>Forgets a state that is closing.</summary>
    internal static void Forget(NLua.Lua lua)
    {
        lock (s_held) s_held.Remove(lua.State.MainThread.Handle);
        // the value classes' metatables go with the state (a new state may come at the same address)
        ForgetValueMetatables(lua.State.MainThread.Handle);
        LuaVector.Forget(lua.State.MainThread.Handle);
        lock (s_states) s_states.Remove(lua.State.MainThread.Handle);
        lock (s_ungated) s_ungated.Remove(lua.State.MainThread.Handle);
        if (ReferenceEquals(s_last, lua.State)) s_last = null;
    }

    static void ForgetValueMetatables(IntPtr state)
    {
        lock (s_valueMetatables)
            foreach (var key in s_valueMetatables.Keys.Where(k => k.State == state).ToList())
            {
                s_valueMetatables.Remove(key);
                // the fast slot of that class
                typeof(ValueMetatable<>).MakeGenericType(key.Type).GetField(nameof(ValueMetatable<int>.State))!.SetValue(null, IntPtr.Zero);
            }
    }

    // the main thread last met by a wrapper: scripts mostly call from it, so most calls find it here (a
    // coroutine's object is made anew each time, as it may stand at a collected coroutine's address)
    static KLua? s_last;

    /// <summary>The KeraLua object of a state a wrapper is called with.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static KLua Of(IntPtr state)
    {
        // a closed state's object has no handle, so it never matches a new state at the same address
        if (s_last is { } last && last.Handle == state) return last;
        var l = KLua.FromIntPtr(state);
        if (ReferenceEquals(l.MainThread, l)) s_last = l;
        return l;
    }

    /// <summary>Reports a failure of a wrapper as a script error at its caller.</summary>
    public static int Fail(IntPtr state, string message)
    {
        var l = KLua.FromIntPtr(state);
        l.SetTop(0);
        // the message is built inside the wrapper's frames, where a refusal at the cap would jump across them
        using var held = LuaMemoryCap.Managed();
        if (Gated(l))
        {
            // the gate raises it, with the caller's place in front as error(message, 2) puts it
            l.Where(1);
            l.PushString(message);
            l.Concat(2);
            return -1;
        }
        l.PushLightUserData(s_failTag);
        l.PushString(message);
        return 2;
    }

    static NLua.Lua? Owner(KLua l)
    {
        lock (s_states) return s_states.GetValueOrDefault(l.MainThread.Handle);
    }

    /// <summary>The binding's translator of a state bound here, or null.</summary>
    internal static NLua.ObjectTranslator? TranslatorOf(KLua l) => Owner(l) is { } lua ? s_translator(lua) : null;

    /// <summary>The CLR object at a stack place as the binding's translator reads it.</summary>
    internal static object? ObjectOf(NLua.ObjectTranslator translator, KLua l, int index) => s_getObject(translator, l, index);

    /// <summary>
    /// Reports the error value on top of the stack (not a message) as a script error at the caller: the gate
    /// raises it once the compiled frames are gone, or the Lua check does.
    /// </summary>
    internal static int FailWithTop(IntPtr state)
    {
        var l = KLua.FromIntPtr(state);
        if (Gated(l)) return -1;
        l.PushLightUserData(s_failTag);
        l.Insert(-2);
        return 2;
    }

    /// <summary>
    /// Pushes a function behind the same failure check as the wrappers, keeping every result it answers (the
    /// reflective binding's functions answer several: a value and whether it is a method, a result and its
    /// by-reference arguments). The function must live as long as the state.
    /// </summary>
    internal static void PushChecked(KLua l, LuaFunction fn)
    {
        if (Gated(l))
        {
            l.PushLightUserData(Marshal.GetFunctionPointerForDelegate(fn));
            lua_pushcclosure(l.Handle, s_gate, 1);
            return;
        }
        if (l.GetField((int)LuaRegistry.Index, WrapManyKey) != LuaType.Function)
        {
            l.Pop(1);
            l.LoadString(CheckManyScript, "LuaDirect");
            l.PushLightUserData(s_failTag);
            l.GetGlobal("error");
            l.Call(2, 1);
            l.PushCopy(-1);
            l.SetField((int)LuaRegistry.Index, WrapManyKey);
        }
        l.PushCFunction(fn);
        l.Call(1, 1);
    }

    const string WrapManyKey = "__lua_direct_wrap_many";

    static string CheckManyScript => @"
local tag, error = ...
local pack, unpack = table.pack, table.unpack
return function(f)
  return function(...)
    local r = pack(f(...))
    if r[1] == tag then error(r[2], 2) end
    return unpack(r, 1, r.n)
  end
end";

    /// <summary>The CLR object at a stack place (a registered object, or a number, text or nil as it converts).</summary>
    public static object? ToObject(KLua l, int index)
    {
        if (LuaVector.TryRead(l, index, out var vector)) return vector;
        var lua = Owner(l);
        return lua == null ? null : s_getObject(s_translator(lua), l, index);
    }

    /// <summary>The object at a stack place when it is a <typeparamref name="T"/>, else null.</summary>
    public static T? To<T>(KLua l, int index) where T : class => l.Type(index) == LuaType.UserData ? ToObject(l, index) as T : null;

    /// <summary>The bytes of a Lua string at a stack place (any byte values); null for nil or a non-string.</summary>
    public static byte[]? ToBytes(KLua l, int index) => l.Type(index) == LuaType.String ? l.ToBuffer(index, false) : null;

    /// <summary>The value at a stack place as a CLR value: integers as long, other numbers as double.</summary>
    public static object? ToValue(KLua l, int index) => l.Type(index) switch
    {
        LuaType.Nil or LuaType.None => null,
        LuaType.Boolean => l.ToBoolean(index),
        LuaType.Number => l.IsInteger(index) ? l.ToInteger(index) : l.ToNumber(index),
        LuaType.String => LuaStrings.Read(l, index),
        _ => ToObject(l, index),
    };

    /// <summary>
    /// Pushes a value as the scripts see it: numbers, booleans and texts as Lua values, byte arrays and byte
    /// buffers as Lua strings, anything else as its CLR object.
    /// </summary>
    public static void Push(KLua l, object? value)
    {
        switch (value)
        {
            case null: l.PushNil(); break;
            case bool b: l.PushBoolean(b); break;
            case int i: l.PushInteger(i); break;
            case uint u: l.PushInteger(u); break;
            case long n: l.PushInteger(n); break;
            case ulong n: l.PushInteger(unchecked((long)n)); break;
            case short n: l.PushInteger(n); break;
            case ushort n: l.PushInteger(n); break;
            case byte n: l.PushInteger(n); break;
            case sbyte n: l.PushInteger(n); break;
            case float f: l.PushNumber(f); break;
            case double d: l.PushNumber(d); break;
            case string s: LuaStrings.Push(l, s); break;
            case byte[] bytes: LuaStrings.PushUtf8(l, bytes); break;
            case LuaByteBuffer buffer: LuaStrings.PushUtf8(l, buffer.buffer); break;
            case Enum e: l.PushInteger(Convert.ToInt64(e)); break;
            default:
                PushObject(l, value);
                break;
        }
    }

    // the binding's own tables of the objects it has handed to a state (by number) and the next number
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_objects")]
    static extern ref Dictionary<int, object> Objects(NLua.ObjectTranslator translator);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_nextObj")]
    static extern ref int NextObject(NLua.ObjectTranslator translator);

    // a value class's metatable in a state, as a registry reference: the last state met, then the others
    static class ValueMetatable<T>
    {
        public static IntPtr State;
        public static int Reference;
    }

    static readonly Dictionary<(IntPtr State, Type Type), int> s_valueMetatables = new();

    /// <summary>
    /// Pushes a value-type result as the reflective binding pushes it (a new userdata of its class's metatable,
    /// holding a box of its own, in the binding's list of objects), without what the binding does on every such
    /// push: the class's qualified name made and looked up in the registry (about 400 bytes a push).
    /// </summary>
    public static void PushValue<T>(KLua l, T value) where T : struct
    {
        // the binding pushes these as numbers
        if (typeof(T) == typeof(char) || typeof(T) == typeof(decimal))
        {
            PushObject(l, value);
            return;
        }
        var lua = Owner(l);
        if (lua == null)
        {
            l.PushNil();
            return;
        }
        // a position, the scripts' most read value: its numbers in a userdata of its own, no box
        if (typeof(T) == typeof(System.Numerics.Vector3))
        {
            LuaVector.Push(l, System.Runtime.CompilerServices.Unsafe.As<T, System.Numerics.Vector3>(ref value));
            return;
        }
        var main = l.MainThread.Handle;
        int meta = ValueMetatable<T>.State == main ? ValueMetatable<T>.Reference : 0;
        if (meta == 0)
        {
            lock (s_valueMetatables) meta = s_valueMetatables.GetValueOrDefault((main, typeof(T)));
            if (meta == 0)
            {
                // the class's first value in this state: the binding makes its metatable, which is kept from then on
                PushObject(l, value);
                if (!l.GetMetaTable(-1)) return;
                meta = l.Ref(LuaRegistry.Index);
                lock (s_valueMetatables) s_valueMetatables[(main, typeof(T))] = meta;
                return;
            }
            ValueMetatable<T>.State = main;
            ValueMetatable<T>.Reference = meta;
        }
        var translator = s_translator(lua);
        int index = NextObject(translator)++;
        Objects(translator)[index] = value;
        l.RawGetInteger(LuaRegistry.Index, meta);
        l.GetField(LuaRegistry.Index, "luaNet_objects");
        *(int*)l.NewUserData(sizeof(int)) = index;
        l.PushCopy(-3);
        l.SetMetaTable(-2);
        // in the binding's weak list, as its own pushes keep their objects there
        l.PushCopy(-1);
        l.RawSetInteger(-3, index);
        l.Remove(-2);
        l.Remove(-2);
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_objectsBackMap")]
    static extern ref Dictionary<object, int> ObjectsBack(NLua.ObjectTranslator translator);

    /// <summary>
    /// Readies a state for a class its scripts will be handed in play, as the class's first object read there
    /// would: the binding's metatable of the class (a reflective walk over its operators), the rule that guards
    /// it, its list of members and its tables of wrappers. With no object of the class at hand a stand-in made
    /// without its constructor is pushed and let go; no script can reach it. Nothing for a class that cannot have
    /// objects of its own (abstract, open generic) or a value class.
    /// </summary>
    internal static void Prepare(KLua l, Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || type.IsValueType || typeof(Delegate).IsAssignableFrom(type)) return;
        var standIn = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        // never built, so never taken down either
        GC.SuppressFinalize(standIn);
        Prepare(l, standIn);
    }

    /// <summary>Readies a state for the class of an object its scripts will be handed in play (see above).</summary>
    internal static void Prepare(KLua l, object value)
    {
        if (Owner(l) == null) return;
        int top = l.GetTop();
        // outside any protected call: a refusal at the cap must not jump across these frames
        using (LuaMemoryCap.Managed())
        {
            PushObject(l, value);
            if (l.GetField((int)LuaRegistry.Index, "__lua_hooks") == LuaType.Table && l.GetField(-1, "prepare") == LuaType.Function)
            {
                l.PushCopy(top + 1);
                if (l.PCall(1, 0, 0) != LuaStatus.OK)
                    ReleaseLogger.LogError("LuaClient", 1, "Admin", $"The scripts' tables of {value.GetType()} could not be made: {l.ToString(-1, false)}");
            }
        }
        l.SetTop(top);
    }

    /// <summary>
    /// Gives a state's binding room for as many objects as a fight hands its scripts at once, in its table of
    /// them and in the table it finds an object's number by, so that neither grows in play.
    /// </summary>
    internal static void MakeObjectRoom(KLua l)
    {
        if (Owner(l) is not { } lua) return;
        var translator = s_translator(lua);
        Objects(translator).EnsureCapacity(ObjectRoom);
        ObjectsBack(translator).EnsureCapacity(ObjectRoom);
    }

    /// <summary>Pushes a value as its CLR object, the way the reflective binding pushes it.</summary>
    public static void PushObject(KLua l, object? value)
    {
        var lua = Owner(l);
        if (lua == null)
        {
            l.PushNil();
            return;
        }
        // a handle and at most a class's metatable: small, and never refused inside the binding's frames
        using (LuaMemoryCap.Managed()) s_pushObject(s_translator(lua), l, value);
        // the first object of its class made the class's metatable: the binder's write guard goes on it now
        if (s_pending) Settle(l);
    }
}

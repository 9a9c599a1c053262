using System.Reflection;
using KLua = KeraLua.Lua;
using KeraLua;

/// <summary>
/// Members answered straight on the Lua stack, without the reflective binding: byte bodies cross as Lua strings
/// both ways, and the call path looks nothing up by name. A wrapper answers one value at most, and never raises
/// through the native frames: it answers <see cref="Fail"/>, and the Lua side turns that into a script error at
/// the caller.
/// </summary>
public static class LuaDirect
{
    /// <summary>What a wrapper stands for: a method (the wrapper is the member's value), a read or a write.</summary>
    public enum Access { Method, Get, Set }

    sealed record Entry(Type Type, string Name, LuaFunction Function, Access Access);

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

    /// <summary>Adds a wrapper for a member of a registered class; the class's entry in the list must name it.</summary>
    public static void Register(Type type, string name, LuaFunction function, Access access = Access.Method)
    {
        lock (s_entries) (s_generating ? s_generated : s_entries).Add(new Entry(type, name, function, access));
    }

    // runs a generated registration, whose entries go before the hand-written ones
    internal static void RegisterGenerated(Action register)
    {
        lock (s_entries)
        {
            s_generating = true;
            try
            {
                register();
            }
            finally
            {
                s_generating = false;
            }
        }
    }

    const string WrapKey = "__lua_direct_wrap";

    /// <summary>
    /// Pushes { [class key] = { [member] = function } } for one kind of access, each wrapper behind the failure
    /// check; a later wrapper of a member replaces an earlier one. A class's table is made when it is first looked
    /// for (false when the class has no wrappers of that kind): most classes are never reached by a given run's
    /// scripts, and making every class's wrappers up front cost the start a third of a second.
    /// </summary>
    internal static void PushTable(NLua.Lua lua, Access access)
    {
        var l = lua.State;
        lock (s_states) s_states[l.MainThread.Handle] = lua;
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
            Entry[] entries;
            lock (s_entries)
                entries = type == null ? [] : s_generated.Concat(s_entries).Where(e => e.Access == access && LuaBinder.RuleOf(e.Type) == type).ToArray();
            if (entries.Length == 0)
            {
                l.PushBoolean(false);
            }
            else
            {
                l.NewTable();
                l.GetField((int)LuaRegistry.Index, WrapKey);
                int wrap = l.GetTop();
                foreach (var e in entries)
                {
                    l.PushCopy(wrap);
                    l.PushCFunction(e.Function);
                    l.Call(1, 1);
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

    /// <summary>
    /// Opens a library of wrappers as a global table and a module ("require"), each behind the failure check.
    /// </summary>
    public static void OpenLibrary(KLua l, string name, params (string Name, LuaFunction Function)[] functions)
    {
        l.NewTable();
        PushWrap(l);
        foreach (var (member, fn) in functions)
        {
            l.PushCopy(-1);
            l.PushCFunction(fn);
            l.Call(1, 1);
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

    // pushes the function that puts a wrapper behind the failure check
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

    /// <summary>Forgets a state that is closing.</summary>
    internal static void Forget(NLua.Lua lua)
    {
        lock (s_states) s_states.Remove(lua.State.MainThread.Handle);
    }

    /// <summary>Reports a failure of a wrapper as a script error at its caller.</summary>
    public static int Fail(IntPtr state, string message)
    {
        var l = KLua.FromIntPtr(state);
        l.SetTop(0);
        l.PushLightUserData(s_failTag);
        l.PushString(message);
        return 2;
    }

    static NLua.Lua? Owner(KLua l)
    {
        lock (s_states) return s_states.GetValueOrDefault(l.MainThread.Handle);
    }

    /// <summary>The CLR object at a stack place (a registered object, or a number, text or nil as it converts).</summary>
    public static object? ToObject(KLua l, int index)
    {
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
            case byte[] bytes: l.PushBuffer(bytes); break;
            case LuaByteBuffer buffer: l.PushBuffer(buffer.buffer); break;
            case Enum e: l.PushInteger(Convert.ToInt64(e)); break;
            default:
                PushObject(l, value);
                break;
        }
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
        s_pushObject(s_translator(lua), l, value);
        int top = l.GetTop();
        // the first object of its class made the class's metatable: the binder's write guard goes on it now
        if (l.GetField((int)LuaRegistry.Index, "__lua_hooks") == LuaType.Table && l.GetField(-1, "pending") == LuaType.Boolean)
        {
            l.GetField(-2, "patch");
            l.Call(0, 0);
        }
        l.SetTop(top);
    }
}

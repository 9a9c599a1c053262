using System.Reflection;
using KeraLua;
using NLua;
using LuaFunction = KeraLua.LuaFunction;
using NLua.Exceptions;
using KLua = KeraLua.Lua;

/// <summary>
/// The reflective binding's own functions (a method or delegate called, a constructor, a member read or written)
/// raise a script error with Lua's long jump from inside compiled frames, which the runtime does not survive: a
/// script that catches such an error with pcall ended the process. Each of them is put behind the wrappers'
/// failure check instead: the binding's work runs as before, and a failure it reports (or an exception it throws)
/// is raised by the gate once the compiled frames are gone.
/// </summary>
static class LuaReflectGate
{
    delegate int Body(ObjectTranslator translator, MetaFunctions meta, KLua l, IntPtr state);

    static Func<MetaFunctions, KLua, int> Inner(string name)
        => typeof(MetaFunctions).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance, [typeof(KLua)])!
            .CreateDelegate<Func<MetaFunctions, KLua, int>>();

    static readonly Func<MetaFunctions, KLua, int> s_getMethod = Inner("GetMethodInternal"),
        s_setMember = Inner("SetFieldOrPropertyInternal"),
        s_getClassMember = Inner("GetClassMethodInternal"),
        s_setClassMember = Inner("SetClassFieldOrPropertyInternal"),
        s_construct = Inner("CallConstructorInternal"),
        s_callDelegate = Inner("CallDelegateInternal");

    // the functions Lua holds by pointer: they live as long as the program
    static readonly LuaFunction s_index = state => Run(state, static (_, m, l, _) => s_getMethod(m, l)),
        s_newIndex = state => Run(state, static (_, m, l, _) => s_setMember(m, l)),
        s_classIndex = state => Run(state, static (_, m, l, _) => s_getClassMember(m, l)),
        s_classNewIndex = state => Run(state, static (_, m, l, _) => s_setClassMember(m, l)),
        s_constructor = state => Run(state, static (_, m, l, _) => s_construct(m, l)),
        s_delegate = state => Run(state, static (_, m, l, _) => s_callDelegate(m, l)),
        s_function = state => Run(state, CallFunction);

    // a method as the binding hands it to a script: its compiled function, called with the arguments after it
    static int CallFunction(ObjectTranslator translator, MetaFunctions meta, KLua l, IntPtr state)
    {
        if (LuaDirect.ObjectOf(translator, l, 1) is not LuaFunction function) return LuaDirect.Fail(state, "not a function of the binding");
        l.Remove(1);
        return function(state);
    }

    // The binding pushes its results (an object's handle, a table) inside these frames, where the allocator's
    // refusal would jump across them: the cap is held off while it works and checked once it is done, so a push
    // that took the state past its cap is the caller's script error instead. Lua it calls back runs capped.
    static int Run(IntPtr state, Body body)
    {
        using var held = LuaMemoryCap.Binding(state);
        try
        {
            var l = KLua.FromIntPtr(state);
            var translator = LuaDirect.TranslatorOf(l);
            if (translator == null) return LuaDirect.Fail(state, "the scripts' binding of this state is gone");
            int n = body(translator, translator.MetaFunctionsInstance, l, state);
            if (LuaMemoryCap.Over(state) && !Collected(l)) return LuaDirect.Fail(state, LuaMemoryCap.NotEnoughMemory);
            // the binding's own report of a failure: its error object on top
            if (n >= 0 && l.GetTop() > 0 && l.Type(-1) == LuaType.UserData && LuaDirect.ObjectOf(translator, l, -1) is LuaScriptException failure)
            {
                if (Refused(failure)) return Unwrapped(l, state);
                return LuaDirect.FailWithTop(state);
            }
            return n;
        }
        catch (Exception e)
        {
            return Refused(e) ? Unwrapped(KLua.FromIntPtr(state), state) : LuaDirect.Fail(state, e.Message);
        }
    }

    // a callback refused at the cap, however the binding wrapped it (the binding's own delegates carry Lua's
    // refusal as a script error of its bare message, which has no place in front)
    static bool Refused(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is LuaMemoryRefused || (e is LuaScriptException && e.Message == LuaMemoryCap.NotEnoughMemory)) return true;
        return false;
    }

    // the script hears Lua's own refusal, not the binding's wrapping of it (pushed under the hold, never refused)
    static int Unwrapped(KLua l, IntPtr state)
    {
        l.SetTop(0);
        l.PushString(LuaMemoryCap.NotEnoughMemory);
        return LuaDirect.FailWithTop(state);
    }

    // garbage first, as Lua does before it refuses a block; finalizers run capped
    static bool Collected(KLua l)
    {
        using (LuaMemoryCap.Suspend()) l.GarbageCollector(LuaGC.Collect, 0);
        return !LuaMemoryCap.Over(l.Handle);
    }

    /// <summary>
    /// Puts the gate on the binding's functions of a state; the binder's guard, which runs next, takes the object
    /// writes and delegate calls from the globals left here.
    /// </summary>
    internal static void Install(NLua.Lua lua)
    {
        var l = lua.State;
        Replace(l, "luaNet_function", "__call", s_function);
        Replace(l, "luaNet_class", "__call", s_constructor);
        Replace(l, "luaNet_class", "__index", s_classIndex);
        Replace(l, "luaNet_class", "__newindex", s_classNewIndex);
        // the binding's index function of every object asks this global for what is not cached yet
        LuaDirect.PushChecked(l, s_index);
        l.SetGlobal("get_object_member");
        // every class's metatable is made by the binding with its own writer and delegate call; the guard puts
        // these in their place
        LuaDirect.PushChecked(l, s_newIndex);
        l.SetGlobal("__lua_checkednewindex");
        l.PushCFunction(MetaFunctions.CallDelegateFunction);
        l.SetGlobal("__lua_rawcall");
        LuaDirect.PushChecked(l, s_delegate);
        l.SetGlobal("__lua_checkedcall");
    }

    static void Replace(KLua l, string metatable, string field, LuaFunction fn)
    {
        if (l.GetField((int)LuaRegistry.Index, metatable) == LuaType.Table)
        {
            LuaDirect.PushChecked(l, fn);
            l.SetField(-2, field);
        }
        l.Pop(1);
    }
}

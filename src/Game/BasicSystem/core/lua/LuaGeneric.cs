using System.Reflection;
using KLua = KeraLua.Lua;

/// <summary>
/// The wrappers of an open generic class's members: written once over its type parameters, made for the type
/// arguments of the object a script calls them on (once per closed class, then kept).
/// </summary>
public static class LuaGeneric
{
    static readonly Dictionary<(Type Wrappers, Type Closed, string Name), KeraLua.LuaFunction> s_made = new();

    /// <summary>Calls <paramref name="name"/> of <paramref name="wrappers"/> made for the type arguments of the object at 1.</summary>
    public static int Call(IntPtr state, Type definition, Type wrappers, string name, string label)
    {
        var l = KLua.FromIntPtr(state);
        var closed = LuaFast.Type(l, 1) == LuaFast.UserData ? Closed(LuaDirect.ToObject(l, 1)?.GetType(), definition) : null;
        if (closed == null) return LuaDirect.Fail(state, label + " was called without its object (use ':')");
        KeraLua.LuaFunction? f;
        lock (s_made)
            if (!s_made.TryGetValue((wrappers, closed, name), out f))
            {
                try
                {
                    f = wrappers.MakeGenericType(closed.GetGenericArguments()).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!
                        .CreateDelegate<KeraLua.LuaFunction>();
                }
                catch (ArgumentException e)
                {
                    return LuaDirect.Fail(state, label + " cannot be called on a " + closed.Name + ": " + e.Message);
                }
                s_made[(wrappers, closed, name)] = f;
            }
        return f(state);
    }

    // the object's class or base that is made from the definition
    static Type? Closed(Type? type, Type definition)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == definition) return t;
        return null;
    }
}

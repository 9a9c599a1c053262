using KeraLua;
using KLua = KeraLua.Lua;

/// <summary>Marks the class whose field "Classes" is the scripts' registration list; the wrappers are generated from it.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LuaBindingListAttribute : Attribute
{
}

/// <summary>
/// Reading arguments off the Lua stack and pushing results, for the generated wrappers. A wrong argument raises
/// <see cref="ArgumentException"/>, which the wrapper reports as a script error at the caller.
/// </summary>
public static class LuaArgs
{
    public static T Self<T>(KLua l, string member) where T : class
        => LuaDirect.To<T>(l, 1) ?? throw new ArgumentException(member + " was called without its object (use ':')");

    public static long Integer(KLua l, int i, string member)
    {
        if (l.IsInteger(i)) return l.ToInteger(i);
        if (l.Type(i) == LuaType.Number)
        {
            double d = l.ToNumber(i);
            if (d >= long.MinValue && d <= long.MaxValue) return (long)d;
        }
        throw Bad(i, member, "a number");
    }

    public static double Number(KLua l, int i, string member)
        => l.Type(i) == LuaType.Number ? l.ToNumber(i) : throw Bad(i, member, "a number");

    public static string? Text(KLua l, int i) => LuaStrings.Read(l, i);

    public static LuaByteBuffer? Buffer(KLua l, int i) => LuaDirect.ToBytes(l, i) is { } b ? new LuaByteBuffer(b) : null;

    /// <summary>An enumeration value given as a number or as the value itself.</summary>
    public static T Enum<T>(KLua l, int i, string member) where T : struct, System.Enum
    {
        if (l.Type(i) == LuaType.Number) return (T)System.Enum.ToObject(typeof(T), Integer(l, i, member));
        return LuaDirect.ToObject(l, i) is T e ? e : throw Bad(i, member, "a " + typeof(T).Name);
    }

    public static T? Object<T>(KLua l, int i, string member) where T : class
    {
        if (l.Type(i) is LuaType.Nil or LuaType.None) return null;
        // a list of whole numbers may come as a Lua array ({ 1, 2, 3 })
        if (l.Type(i) == LuaType.Table && NumberList(l, i, member, typeof(T)) is T list) return list;
        return LuaDirect.ToObject(l, i) as T ?? throw Bad(i, member, "a " + typeof(T).Name);
    }

    public static T Value<T>(KLua l, int i, string member) where T : struct
        => LuaDirect.ToObject(l, i) is T v ? v : throw Bad(i, member, "a " + typeof(T).Name);

    /// <summary>A result that is no plain number, flag or text: byte arrays as Lua strings, anything else as its object.</summary>
    public static void Push(KLua l, object? value)
    {
        if (value is System.Enum) LuaDirect.PushObject(l, value);
        else LuaDirect.Push(l, value);
    }

    static object? NumberList(KLua l, int i, string member, Type type)
    {
        if (type == typeof(List<uint>)) return Numbers(l, i, member, static v => unchecked((uint)v));
        if (type == typeof(List<int>)) return Numbers(l, i, member, static v => unchecked((int)v));
        if (type == typeof(List<ulong>)) return Numbers(l, i, member, static v => unchecked((ulong)v));
        if (type == typeof(List<long>)) return Numbers(l, i, member, static v => v);
        return null;
    }

    static List<E> Numbers<E>(KLua l, int i, string member, Func<long, E> convert)
    {
        int at = l.AbsIndex(i);
        long n = l.RawLen(at);
        var list = new List<E>((int)Math.Min(n, 1024));
        for (long k = 1; k <= n; k++)
        {
            l.RawGetInteger(at, k);
            try
            {
                if (!l.IsInteger(-1) && l.Type(-1) != LuaType.Number) throw Bad(at, member, "a list of numbers");
                list.Add(convert(Integer(l, -1, member)));
            }
            finally
            {
                l.Pop(1);
            }
        }
        return list;
    }

    static ArgumentException Bad(int i, string member, string what) => new($"argument {i} of {member} must be {what}");
}

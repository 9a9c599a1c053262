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

    /// <summary>The value-type object a member is called on, as a reference into the box the script holds.</summary>
    public static ref T SelfValue<T>(KLua l, string member) where T : struct
    {
        var o = LuaFast.Type(l, 1) == LuaFast.UserData ? LuaDirect.ToObject(l, 1) : null;
        if (o is T) return ref System.Runtime.CompilerServices.Unsafe.Unbox<T>(o);
        throw new ArgumentException(member + " was called without its object (use ':')");
    }

    // How an argument fits an overload's parameter: -1 not at all, 0 loosely (a whole number for a float, nil for
    // an object), 1 exactly.
    public static int Add(int a, int b) => a < 0 || b < 0 ? -1 : a + b;

    public static int FitInteger(KLua l, int i) => LuaFast.Type(l, i) != LuaFast.Number ? -1 : LuaFast.IsInteger(l, i) ? 1 : 0;

    public static int FitNumber(KLua l, int i) => LuaFast.Type(l, i) != LuaFast.Number ? -1 : LuaFast.IsInteger(l, i) ? 0 : 1;

    public static int FitType(KLua l, int i, int type)
    {
        int t = LuaFast.Type(l, i);
        return t == type ? 1 : t <= LuaFast.Nil ? 0 : -1;
    }

    public static int FitText(KLua l, int i) => LuaFast.Type(l, i) switch
    {
        LuaFast.String => 1,
        LuaFast.Number or LuaFast.Nil or LuaFast.None => 0,
        _ => -1,
    };

    public static int FitEnum<T>(KLua l, int i) where T : struct, System.Enum => LuaFast.Type(l, i) switch
    {
        LuaFast.Number => 0,
        LuaFast.UserData => LuaDirect.ToObject(l, i) is T ? 1 : -1,
        _ => -1,
    };

    public static int FitValue<T>(KLua l, int i) where T : struct
        => LuaFast.Type(l, i) == LuaFast.UserData && LuaDirect.ToObject(l, i) is T ? 1 : -1;

    public static int FitObject<T>(KLua l, int i) where T : class => LuaFast.Type(l, i) switch
    {
        LuaFast.Nil or LuaFast.None => 0,
        LuaFast.UserData => LuaDirect.ToObject(l, i) is T ? 1 : -1,
        LuaFast.Table => NumberListType(typeof(T)) ? 0 : -1,
        _ => -1,
    };

    static bool NumberListType(Type t) => t == typeof(List<uint>) || t == typeof(List<int>) || t == typeof(List<ulong>) || t == typeof(List<long>);

    /// <summary>An argument for a generic class's type parameter: numbers converted, nil as the default, else its object.</summary>
    public static T Generic<T>(KLua l, int i, string member)
    {
        var v = LuaDirect.ToValue(l, i);
        if (v is T t) return t;
        if (v == null && default(T) == null) return default!;
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (v is long or double && (type.IsPrimitive || type.IsEnum))
            return type.IsEnum ? (T)System.Enum.ToObject(type, Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture))
                : (T)Convert.ChangeType(v, type, System.Globalization.CultureInfo.InvariantCulture);
        throw Bad(i, member, "a " + typeof(T).Name);
    }

    public static int FitGeneric<T>(KLua l, int i)
    {
        int t = LuaFast.Type(l, i);
        if (t <= LuaFast.Nil) return default(T) == null ? 0 : -1;
        return LuaDirect.ToValue(l, i) is T ? 1 : -1;
    }

    /// <summary>A script function's result as a delegate's result type: flags by Lua truth, numbers converted, nil as the default.</summary>
    public static T Result<T>(KLua l, int i)
    {
        if (typeof(T) == typeof(bool)) return (T)(object)l.ToBoolean(i);
        var v = LuaDirect.ToValue(l, i);
        if (v is T t) return t;
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (v is long or double)
        {
            if (type.IsEnum) return (T)System.Enum.ToObject(type, Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture));
            if (type.IsPrimitive) return (T)Convert.ChangeType(v, type, System.Globalization.CultureInfo.InvariantCulture);
            if (type == typeof(string)) return (T)(object)LuaStrings.Read(l, i)!;
        }
        if (v != null) ReleaseLogger.LogError("LuaClient", 1, "Admin", "a script function returned {0} where {1} was wanted", v.GetType().Name, typeof(T).Name);
        return default!;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static long Integer(KLua l, int i, string member)
        => LuaFast.IsInteger(l, i) ? LuaFast.ToInteger(l, i) : Whole(l, i, member);

    // a float given for a whole number: truncated when it fits
    static long Whole(KLua l, int i, string member)
    {
        if (LuaFast.Type(l, i) == LuaFast.Number)
        {
            double d = LuaFast.ToNumber(l, i);
            if (d >= long.MinValue && d <= long.MaxValue) return (long)d;
        }
        throw Bad(i, member, "a number");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static double Number(KLua l, int i, string member)
        => LuaFast.Type(l, i) == LuaFast.Number ? LuaFast.ToNumber(l, i) : NotANumber(i, member);

    static double NotANumber(int i, string member) => throw Bad(i, member, "a number");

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

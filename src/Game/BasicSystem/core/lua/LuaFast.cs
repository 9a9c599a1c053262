using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KLua = KeraLua.Lua;

/// <summary>
/// The stack reads and pushes of the wrappers' hot path without the runtime's transition around each native call:
/// each of these returns at once, allocates nothing in Lua (so no collection, no finalizer, no call back into
/// compiled code) and never raises. Anything that may allocate or convert in Lua goes through KeraLua.
/// </summary>
public static unsafe class LuaFast
{
    const string Native = "lua54";

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern int lua_gettop(IntPtr l);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern int lua_type(IntPtr l, int index);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern int lua_isinteger(IntPtr l, int index);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern long lua_tointegerx(IntPtr l, int index, int* isnum);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern double lua_tonumberx(IntPtr l, int index, int* isnum);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern int lua_toboolean(IntPtr l, int index);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern void lua_pushnumber(IntPtr l, double n);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern void lua_pushinteger(IntPtr l, long n);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern void lua_pushboolean(IntPtr l, int b);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern void lua_pushnil(IntPtr l);

    // a string's own bytes: no conversion happens for a string, so nothing is allocated
    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern byte* lua_tolstring(IntPtr l, int index, out nuint len);

    public const int None = -1, Nil = 0, Boolean = 1, Number = 3, String = 4, Table = 5, Function = 6, UserData = 7;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetTop(KLua l) => lua_gettop(l.Handle);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Type(KLua l, int index) => lua_type(l.Handle, index);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsInteger(KLua l, int index) => lua_isinteger(l.Handle, index) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ToInteger(KLua l, int index) => lua_tointegerx(l.Handle, index, null);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToNumber(KLua l, int index) => lua_tonumberx(l.Handle, index, null);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ToBoolean(KLua l, int index) => lua_toboolean(l.Handle, index) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(KLua l, double n) => lua_pushnumber(l.Handle, n);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushInteger(KLua l, long n) => lua_pushinteger(l.Handle, n);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBoolean(KLua l, bool b) => lua_pushboolean(l.Handle, b ? 1 : 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNil(KLua l) => lua_pushnil(l.Handle);

    /// <summary>The bytes of the string at a stack place, which must be a string (not a number).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReadOnlySpan<byte> StringBytes(KLua l, int index)
    {
        byte* p = lua_tolstring(l.Handle, index, out nuint len);
        return p == null ? default : new ReadOnlySpan<byte>(p, (int)len);
    }
}

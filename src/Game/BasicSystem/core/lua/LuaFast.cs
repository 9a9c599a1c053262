using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KLua = KeraLua.Lua;

/// <summary>
/// The stack reads and pushes of the wrappers' hot path without the runtime's transition around each native call:
/// each of these returns at once, allocates nothing in Lua (so no collection, no finalizer, no call back into
/// compiled code) and never raises. Anything that may allocate or convert in Lua goes through KeraLua.
/// Numbers, booleans and types of the current call's arguments are read straight from the interpreter's stack
/// slots when the bundled interpreter's layout (that of Lua 5.4 on 64 bits) checks out at start; a read it does
/// not cover, or a layout that differs, goes through the interpreter's functions.
/// </summary>
public static unsafe class LuaFast
{
    const string Native = "lua54";

    // Lua 5.4, 64 bits: lua_State's stack top and current call, the call's function slot, a slot's size and the
    // place of its type tag, a C closure's first upvalue; the type tags of an integer, a float and false
    internal const int TopOffset = 16, CallOffset = 32, SlotSize = 16, TagOffset = 8, UpvalueOffset = 32;
    const byte IntegerTag = 0x03, FloatTag = 0x13, FalseTag = 0x01;

    static readonly IntPtr s_probeMark = (IntPtr)0x5AFE1234;

    /// <summary>Whether the stack slots are read in place (the interpreter's layout was checked at start).</summary>
    public static readonly bool Direct = Probe();

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl)]
    internal static extern void lua_pushcclosure(IntPtr l, IntPtr fn, int n);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl)]
    static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);

    // the slot of a positive stack place of the running call, or null above the top
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte* Slot(IntPtr l, int index)
    {
        byte* state = (byte*)l;
        byte* slot = **(byte***)(state + CallOffset) + index * SlotSize;
        return slot < *(byte**)(state + TopOffset) ? slot : null;
    }

    static readonly object s_bindLock = new();
    static volatile bool s_nativeCallsBound;

    /// <summary>Whether <see cref="BindNativeCalls"/> has run to its end in this process.</summary>
    public static bool NativeCallsBound => s_nativeCallsBound;

    /// <summary>
    /// Binds every native call of the interpreter's bindings (KeraLua's and ours) ahead, once a process; a caller
    /// that comes while another binds waits for it. A native call inside a protected region, as in every entry the
    /// scripts call, is not made in place but through its method's marshalling stub, which the runtime binds (and
    /// allocates for) at that method's first such call; that call would come whenever a hot entry is compiled in
    /// full, in the middle of a fight. Nothing native runs here.
    /// </summary>
    public static void BindNativeCalls()
    {
        lock (s_bindLock)
        {
            if (s_nativeCallsBound) return;
            const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
            foreach (var kind in new[]
            {
                typeof(KLua).Assembly.GetType("KeraLua.NativeMethods"), typeof(LuaFast), typeof(LuaStrings), typeof(LuaDirect),
                typeof(LuaPatterns), typeof(LuaVector), typeof(LuaMemoryCap), typeof(LuaJson), typeof(LpegMachine),
            })
            {
                if (kind == null) continue;
                System.Reflection.MethodInfo[] methods;
                try { methods = kind.GetMethods(all); }
                catch (Exception) { continue; }
                foreach (var method in methods)
                {
                    if ((method.Attributes & System.Reflection.MethodAttributes.PinvokeImpl) == 0) continue;
                    // an entry the bundled interpreter lacks is left to its first call, which reports it as before
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception) { }
                }
            }
            s_nativeCallsBound = true;
        }
    }

    static bool s_probed;

    // Compares the in-place reads with the interpreter's own, inside a C call (as a wrapper reads them) on a state of
    // its own: the arguments of each type, the count, a place above the top, the closure's upvalue.
    static bool Probe()
    {
        if (IntPtr.Size != 8) return false;
        try
        {
            using var lua = new KeraLua.Lua(false);
            var l = lua.Handle;
            s_probed = false;
            lua.PushLightUserData(s_probeMark);
            lua_pushcclosure(l, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ProbeCall, 1);
            lua.PushInteger(0x123456789A);
            lua.PushNumber(-2.5);
            lua.PushString("abc");
            lua.PushBoolean(true);
            lua.PushBoolean(false);
            lua.PushNil();
            lua.PushInteger(-7);
            bool ok = lua_pcallk(l, 7, 0, 0, IntPtr.Zero, IntPtr.Zero) == 0 && s_probed;
            if (!ok) ReleaseLogger.LogWarning("LuaClient", 1, "Admin", "the interpreter's stack layout is not the expected one: the scripts' calls read their arguments through its functions (slower)");
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int ProbeCall(IntPtr l)
    {
        byte* state = (byte*)l;
        byte* func = **(byte***)(state + CallOffset);
        bool ok = func[TagOffset] == 0x66 && *(IntPtr*)(*(byte**)func + UpvalueOffset) == s_probeMark
            && lua_gettop(l) == 7 && Top(l) == 7 && Slot(l, 8) == null && lua_type(l, 8) == None;
        for (int i = 1; ok && i <= 7; i++)
        {
            byte* slot = Slot(l, i);
            byte tag = slot[TagOffset];
            int isnum;
            ok = (tag & 0x0F) == lua_type(l, i) && (tag == IntegerTag) == (lua_isinteger(l, i) != 0)
                && (tag != FalseTag && (tag & 0x0F) != Nil) == (lua_toboolean(l, i) != 0);
            if (tag == IntegerTag) ok &= *(long*)slot == lua_tointegerx(l, i, &isnum);
            if (tag == FloatTag) ok &= *(double*)slot == lua_tonumberx(l, i, &isnum);
        }
        s_probed = ok && Slot(l, 1)[TagOffset] == IntegerTag && Slot(l, 2)[TagOffset] == FloatTag && Slot(l, 5)[TagOffset] == FalseTag;
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Top(IntPtr l)
    {
        byte* state = (byte*)l;
        return (int)((*(byte**)(state + TopOffset) - **(byte***)(state + CallOffset)) / SlotSize) - 1;
    }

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
    internal static extern void lua_pushinteger(IntPtr l, long n);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern void lua_pushboolean(IntPtr l, int b);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern void lua_pushnil(IntPtr l);

    // a string's own bytes: no conversion happens for a string, so nothing is allocated
    [DllImport(Native, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern byte* lua_tolstring(IntPtr l, int index, out nuint len);

    public const int None = -1, Nil = 0, Boolean = 1, Number = 3, String = 4, Table = 5, Function = 6, UserData = 7;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetTop(KLua l) => Direct ? Top(l.Handle) : lua_gettop(l.Handle);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Type(KLua l, int index)
    {
        if (!Direct || index <= 0) return lua_type(l.Handle, index);
        byte* slot = Slot(l.Handle, index);
        return slot == null ? None : slot[TagOffset] & 0x0F;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsInteger(KLua l, int index)
    {
        if (!Direct || index <= 0) return lua_isinteger(l.Handle, index) != 0;
        byte* slot = Slot(l.Handle, index);
        return slot != null && slot[TagOffset] == IntegerTag;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ToInteger(KLua l, int index)
    {
        if (Direct && index > 0 && Slot(l.Handle, index) is var slot && slot != null && slot[TagOffset] == IntegerTag) return *(long*)slot;
        return lua_tointegerx(l.Handle, index, null);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToNumber(KLua l, int index)
    {
        if (Direct && index > 0 && Slot(l.Handle, index) is var slot && slot != null)
        {
            if (slot[TagOffset] == FloatTag) return *(double*)slot;
            if (slot[TagOffset] == IntegerTag) return *(long*)slot;
        }
        // a text converts, nil and the rest read as 0
        return lua_tonumberx(l.Handle, index, null);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ToBoolean(KLua l, int index)
    {
        if (!Direct || index <= 0) return lua_toboolean(l.Handle, index) != 0;
        byte* slot = Slot(l.Handle, index);
        return slot != null && slot[TagOffset] != FalseTag && (slot[TagOffset] & 0x0F) != Nil;
    }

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

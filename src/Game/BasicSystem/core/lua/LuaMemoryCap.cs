using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// The scripts' memory cap at the allocator: the state's allocation function refuses a block that would take the
/// state past its cap, so memory grown inside one library call (a concatenation, <c>table.concat</c>) is bounded
/// too, not only what the count hook sees between its steps. Lua answers a refusal with a full collection and a
/// retry, then with its "not enough memory" error; shrinking and freeing always pass through.
/// </summary>
static unsafe class LuaMemoryCap
{
    [StructLayout(LayoutKind.Sequential)]
    struct Account
    {
        public IntPtr Inner;
        public IntPtr InnerUd;
        public long Used;
        public long Cap;
    }

    const string Library = "lua54";

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    static extern IntPtr lua_getallocf(IntPtr L, out IntPtr ud);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    static extern void lua_setallocf(IntPtr L, IntPtr f, IntPtr ud);

    /// <summary>Puts the cap on the state; the returned account lives until <see cref="Release"/> after the state closed.</summary>
    public static IntPtr Install(KeraLua.Lua state, long capBytes)
    {
        var a = (Account*)NativeMemory.AllocZeroed((nuint)sizeof(Account));
        a->Inner = lua_getallocf(state.Handle, out a->InnerUd);
        a->Used = state.GarbageCollector(KeraLua.LuaGC.Count, 0) * 1024L + state.GarbageCollector(KeraLua.LuaGC.Countb, 0);
        a->Cap = capBytes;
        lua_setallocf(state.Handle, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint, nuint, IntPtr>)&Alloc, (IntPtr)a);
        return (IntPtr)a;
    }

    /// <summary>What the state holds now, in bytes, by the allocator's count.</summary>
    public static long Used(IntPtr account) => account == IntPtr.Zero ? 0 : ((Account*)account)->Used;

    public static void Release(IntPtr account)
    {
        if (account != IntPtr.Zero) NativeMemory.Free((void*)account);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static IntPtr Alloc(IntPtr ud, IntPtr ptr, nuint osize, nuint nsize)
    {
        var a = (Account*)ud;
        // without a block, osize names the kind of object, not a size
        long old = ptr == IntPtr.Zero ? 0 : (long)osize;
        if (nsize != 0 && (long)nsize > old && a->Used + ((long)nsize - old) > a->Cap) return IntPtr.Zero;
        var p = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint, nuint, IntPtr>)a->Inner)(a->InnerUd, ptr, osize, nsize);
        if (nsize == 0) a->Used -= old;
        else if (p != IntPtr.Zero) a->Used += (long)nsize - old;
        return p;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// The scripts' memory cap at the allocator: the state's allocation function refuses a block that would take the
/// state past its cap, so memory grown inside one library call (a concatenation, <c>table.concat</c>) is bounded
/// too, not only what the count hook sees between its steps. Lua answers a refusal with a full collection and a
/// retry, then with its "not enough memory" error; shrinking and freeing always pass through.
/// What the game's own code builds for a script (a JSON text, a capture's buffer) is charged to the same account
/// before it is built, and refused with a script error past the cap; while such code pushes its results (inside
/// <see cref="Managed"/>), the allocator refuses nothing, as Lua's error would jump across its frames, and the code
/// checks the cap itself.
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

    /// <summary>The message of a refusal, as Lua's own.</summary>
    public const string NotEnoughMemory = "not enough memory";

    // managed code on this thread is pushing onto a state: no refusal may jump across its frames
    [ThreadStatic] static int t_managed;

    static Account* Of(IntPtr L)
    {
        if (L == IntPtr.Zero) return null;
        var f = lua_getallocf(L, out var ud);
        return f == (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint, nuint, IntPtr>)&Alloc ? (Account*)ud : null;
    }

    /// <summary>Charges <paramref name="bytes"/> built for a script to its state's account; false (nothing charged)
    /// when they would take it past its cap even after a full collection. A state without the cap takes everything.</summary>
    public static bool TryCharge(IntPtr L, long bytes)
    {
        var a = Of(L);
        if (a == null || bytes <= 0) return true;
        if (a->Used + bytes > a->Cap)
        {
            // garbage first, as Lua does before it refuses a block
            KeraLua.Lua.FromIntPtr(L).GarbageCollector(KeraLua.LuaGC.Collect, 0);
            if (a->Used + bytes > a->Cap) return false;
        }
        a->Used += bytes;
        return true;
    }

    /// <summary>Gives back what <see cref="TryCharge"/> took.</summary>
    public static void Refund(IntPtr L, long bytes)
    {
        var a = Of(L);
        if (a != null && bytes > 0) a->Used -= bytes;
    }

    /// <summary>Whether <paramref name="bytes"/> more fit under the cap now (after a full collection when they do
    /// not at first): a push checked by it cannot be refused.</summary>
    public static bool Fits(IntPtr L, long bytes)
    {
        var a = Of(L);
        if (a == null) return true;
        if (a->Used + bytes <= a->Cap) return true;
        KeraLua.Lua.FromIntPtr(L).GarbageCollector(KeraLua.LuaGC.Collect, 0);
        return a->Used + bytes <= a->Cap;
    }

    // a push this small may go past the cap unchecked: Lua's own next allocation is refused then
    const int SmallPush = 4096;

    /// <summary>
    /// Before managed code pushes <paramref name="bytes"/> onto a state (inside <see cref="Managed"/>, where
    /// nothing is refused): a block that does not fit is refused here, as an exception its caller turns into a
    /// script error, instead of by the allocator, whose error would jump across the caller's frames.
    /// </summary>
    public static void Reserve(IntPtr L, long bytes)
    {
        if (bytes >= SmallPush && !Fits(L, bytes + 64)) throw new InvalidOperationException(NotEnoughMemory);
    }

    /// <summary>Whether the state is past its cap (as it may be after pushes inside <see cref="Managed"/>).</summary>
    public static bool Over(IntPtr L) => Of(L) is var a && a != null && a->Used > a->Cap;

    /// <summary>A scope in which managed code pushes onto a state: the allocator refuses nothing.</summary>
    public static ManagedScope Managed() => new();

    public readonly struct ManagedScope : IDisposable
    {
        readonly IntPtr _watched;

        public ManagedScope()
        {
            _watched = t_watched;
            t_watched = IntPtr.Zero;
            t_managed++;
        }

        public void Dispose()
        {
            t_managed--;
            t_watched = _watched;
        }
    }

    // Inside the binding's own functions, whose callbacks into Lua (a delegate made of a Lua function) pass
    // outside this code: the hold lasts only while the state and its main thread stay in the call they were in,
    // so Lua called back from there runs capped. Read straight from the state where its layout checked out, else
    // through the debug interface.
    [ThreadStatic] static IntPtr t_watched, t_watchedCall, t_main, t_mainCall;

    /// <summary>Whether the running call is read in place (the interpreter's layout checked out); tests switch it
    /// off to run the other reading.</summary>
    internal static bool CallReadInPlace = LuaFast.Direct;

    static IntPtr CallOf(IntPtr L) => CallReadInPlace ? *(IntPtr*)((byte*)L + LuaFast.CallOffset) : CallByDebug(L);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    static extern int lua_getstack(IntPtr L, int level, byte* ar);

    // more than any interpreter's debug record; lua_getstack writes only the record's own pointer to the call
    const int DebugRecord = 512;

    // where that pointer sits in the record, found at the first reading (-1 until then)
    static int s_debugCallAt = -1;

    // the running call of a state through lua_getstack (zero with none running): the same call, the same pointer
    static IntPtr CallByDebug(IntPtr L)
    {
        byte* record = stackalloc byte[DebugRecord];
        new Span<byte>(record, DebugRecord).Clear();
        if (lua_getstack(L, 0, record) == 0) return IntPtr.Zero;
        int at = s_debugCallAt;
        if (at < 0)
        {
            for (at = 0; at < DebugRecord && *(IntPtr*)(record + at) == IntPtr.Zero; at += IntPtr.Size) { }
            if (at == DebugRecord) return IntPtr.Zero;
            s_debugCallAt = at;
        }
        return *(IntPtr*)(record + at);
    }

    static bool Held() => t_managed != 0 && (t_watched == IntPtr.Zero || (CallOf(t_watched) == t_watchedCall && CallOf(t_main) == t_mainCall));

    /// <summary>The hold of <see cref="Managed"/> for the reflective binding's functions on <paramref name="L"/>:
    /// lifted while Lua runs a call made from inside them.</summary>
    public static BindingScope Binding(IntPtr L) => new(L);

    public readonly struct BindingScope : IDisposable
    {
        readonly IntPtr _watched, _watchedCall, _main, _mainCall;

        public BindingScope(IntPtr L)
        {
            (_watched, _watchedCall, _main, _mainCall) = (t_watched, t_watchedCall, t_main, t_mainCall);
            t_managed++;
            var main = KeraLua.Lua.FromIntPtr(L).MainThread.Handle;
            (t_watched, t_watchedCall, t_main, t_mainCall) = (L, CallOf(L), main, CallOf(main));
        }

        public void Dispose()
        {
            t_managed--;
            (t_watched, t_watchedCall, t_main, t_mainCall) = (_watched, _watchedCall, _main, _mainCall);
        }
    }

    /// <summary>
    /// A scope in which managed code (inside <see cref="Managed"/>) calls back into Lua: the called Lua runs under
    /// the cap as any other, and the hold comes back once it returned.
    /// </summary>
    public static SuspendScope Suspend() => new(t_managed);

    public readonly struct SuspendScope : IDisposable
    {
        readonly int _held;
        readonly IntPtr _watched;

        public SuspendScope(int held)
        {
            (_held, _watched) = (held, t_watched);
            (t_managed, t_watched) = (0, IntPtr.Zero);
        }

        public void Dispose() => (t_managed, t_watched) = (_held, _watched);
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
        if (nsize != 0 && (long)nsize > old && a->Used + ((long)nsize - old) > a->Cap && !Held()) return IntPtr.Zero;
        var p = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint, nuint, IntPtr>)a->Inner)(a->InnerUd, ptr, osize, nsize);
        if (nsize == 0) a->Used -= old;
        else if (p != IntPtr.Zero) a->Used += (long)nsize - old;
        return p;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using KeraLua;
using KLua = KeraLua.Lua;

/// <summary>
/// A <see cref="Vector3"/> result as a userdata holding its three numbers, with a metatable of its own: the members
/// and operators the scripts had of the binding's value (X, Y and Z read and written, +, -, *, /, unary minus, ==,
/// tostring), without a box in the binding's list of objects (a position read every frame made one each time, kept
/// until the scripts' collector freed its handle). Handed back to compiled code it reads as its value.
/// </summary>
static unsafe class LuaVector
{
    struct Cell
    {
        public Vector3 Value;
        public int Mark;
    }

    [System.Runtime.InteropServices.DllImport("lua54", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl), System.Runtime.InteropServices.SuppressGCTransition]
    static extern void* lua_touserdata(IntPtr l, int index);

    [System.Runtime.InteropServices.DllImport("lua54", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl), System.Runtime.InteropServices.SuppressGCTransition]
    static extern ulong lua_rawlen(IntPtr l, int index);

    // tells this userdata from the binding's (an object number) and other libraries' at a glance
    const int Mark = 0x56ec3a11;

    // the metatable in each state, as a registry reference: the last state met, then the others
    static IntPtr s_state;
    static int s_reference;
    static readonly Dictionary<IntPtr, int> s_metatables = new();

    static readonly LuaFunction s_index = Index, s_newIndex = NewIndex, s_toString = ToText, s_eq = Equal,
        s_add = state => Binary(state, '+'), s_sub = state => Binary(state, '-'),
        s_mul = state => Binary(state, '*'), s_div = state => Binary(state, '/'), s_unm = Negate;

    /// <summary>Pushes a vector as a value of its own (a change a script makes to it is its own).</summary>
    public static void Push(KLua l, Vector3 value)
    {
        // small, and never refused inside the wrappers' frames
        using var held = LuaMemoryCap.Managed();
        int meta = MetatableOf(l);
        var cell = (Cell*)l.NewUserData(sizeof(Cell));
        cell->Value = value;
        cell->Mark = Mark;
        l.RawGetInteger(LuaRegistry.Index, meta);
        l.SetMetaTable(-2);
    }

    /// <summary>Whether the value at a stack place is a vector pushed here, and its value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryRead(KLua l, int index, out Vector3 value)
    {
        var cell = (Cell*)lua_touserdata(l.Handle, index);
        if (cell != null && lua_rawlen(l.Handle, index) == (ulong)sizeof(Cell) && cell->Mark == Mark && Owned(l, index))
        {
            value = cell->Value;
            return true;
        }
        value = default;
        return false;
    }

    // the mark checked out: the metatable says it is ours
    static bool Owned(KLua l, int index)
    {
        int at = l.AbsIndex(index);
        if (!l.GetMetaTable(at)) return false;
        l.RawGetInteger(LuaRegistry.Index, MetatableOf(l));
        bool ours = l.RawEqual(-1, -2);
        l.Pop(2);
        return ours;
    }

    static int MetatableOf(KLua l)
    {
        var main = l.MainThread.Handle;
        if (s_state == main && s_reference != 0) return s_reference;
        int meta;
        lock (s_metatables) meta = s_metatables.GetValueOrDefault(main);
        if (meta == 0)
        {
            l.NewTable();
            Set(l, "__index", s_index);
            Set(l, "__newindex", s_newIndex);
            Set(l, "__tostring", s_toString);
            SetOperators(l);
            l.PushString("System.Numerics.Vector3");
            l.SetField(-2, "__name");
            meta = l.Ref(LuaRegistry.Index);
            lock (s_metatables) s_metatables[main] = meta;
            // the binding's own vectors (a script's System.Numerics.Vector3(...)) take these operators too, so that
            // either kind goes on either side of one
            LuaDirect.PushObject(l, Vector3.Zero);
            if (l.GetMetaTable(-1))
            {
                SetOperators(l);
                l.Pop(1);
            }
            l.Pop(1);
        }
        (s_state, s_reference) = (main, meta);
        return meta;
    }

    // the operators, into the table on the stack's top
    static void SetOperators(KLua l)
    {
        Set(l, "__eq", s_eq);
        Set(l, "__add", s_add);
        Set(l, "__sub", s_sub);
        Set(l, "__mul", s_mul);
        Set(l, "__div", s_div);
        Set(l, "__unm", s_unm);
    }

    static void Set(KLua l, string name, LuaFunction fn)
    {
        LuaDirect.PushChecked(l, fn);
        l.SetField(-2, name);
    }

    /// <summary>Forgets a state that is closing (a new state may come at the same address).</summary>
    internal static void Forget(IntPtr main)
    {
        lock (s_metatables) s_metatables.Remove(main);
        if (s_state == main) (s_state, s_reference) = (IntPtr.Zero, 0);
    }

    // the component a key names: 0, 1 or 2, or -1
    static int Component(KLua l, int index)
    {
        if (LuaFast.Type(l, index) != LuaFast.String) return -1;
        var key = LuaFast.StringBytes(l, index);
        if (key.Length != 1) return -1;
        return key[0] switch { (byte)'X' => 0, (byte)'Y' => 1, (byte)'Z' => 2, _ => -1 };
    }

    static int Refuse(IntPtr state, KLua l, int index)
        => LuaDirect.Fail(state, "member '" + (l.ToString(index) ?? l.TypeName(l.Type(index))) + "' is not exposed to the scripts");

    static int Index(IntPtr state)
    {
        var l = LuaDirect.Of(state);
        int c = Component(l, 2);
        if (c < 0 || !TryRead(l, 1, out var v)) return Refuse(state, l, 2);
        LuaFast.PushNumber(l, c == 0 ? v.X : c == 1 ? v.Y : v.Z);
        return 1;
    }

    static int NewIndex(IntPtr state)
    {
        var l = LuaDirect.Of(state);
        int c = Component(l, 2);
        if (c < 0 || !TryRead(l, 1, out _)) return Refuse(state, l, 2);
        if (LuaFast.Type(l, 3) != LuaFast.Number) return LuaDirect.Fail(state, "Vector3." + (char)('X' + c) + " takes a number");
        var cell = (Cell*)l.ToUserData(1);
        float f = (float)LuaFast.ToNumber(l, 3);
        if (c == 0) cell->Value.X = f;
        else if (c == 1) cell->Value.Y = f;
        else cell->Value.Z = f;
        return 0;
    }

    // as the binding tells a CLR object: its text and its hash
    static int ToText(IntPtr state)
    {
        var l = LuaDirect.Of(state);
        if (!TryRead(l, 1, out var v)) return LuaDirect.Fail(state, "not a Vector3");
        using var held = LuaMemoryCap.Managed();
        l.PushString(v + ": " + v.GetHashCode());
        return 1;
    }

    // an operand: a vector pushed here or by the binding
    static bool Operand(KLua l, int index, out Vector3 v)
    {
        if (TryRead(l, index, out v)) return true;
        if (LuaFast.Type(l, index) == LuaFast.UserData && LuaDirect.ToObject(l, index) is Vector3 boxed)
        {
            v = boxed;
            return true;
        }
        return false;
    }

    static int Equal(IntPtr state)
    {
        var l = LuaDirect.Of(state);
        LuaFast.PushBoolean(l, Operand(l, 1, out var a) && Operand(l, 2, out var b) && a == b);
        return 1;
    }

    static int Binary(IntPtr state, char op)
    {
        var l = LuaDirect.Of(state);
        bool va = Operand(l, 1, out var a), vb = Operand(l, 2, out var b);
        bool na = !va && LuaFast.Type(l, 1) == LuaFast.Number, nb = !vb && LuaFast.Type(l, 2) == LuaFast.Number;
        float sa = na ? (float)LuaFast.ToNumber(l, 1) : 0, sb = nb ? (float)LuaFast.ToNumber(l, 2) : 0;
        Vector3 r;
        switch (op)
        {
            case '+' when va && vb: r = a + b; break;
            case '-' when va && vb: r = a - b; break;
            case '*' when va && vb: r = a * b; break;
            case '*' when va && nb: r = a * sb; break;
            case '*' when na && vb: r = sa * b; break;
            case '/' when va && vb: r = a / b; break;
            case '/' when va && nb: r = a / sb; break;
            default: return LuaDirect.Fail(state, "no operator " + op + " of Vector3 takes these operands");
        }
        l.SetTop(0);
        Push(l, r);
        return 1;
    }

    static int Negate(IntPtr state)
    {
        var l = LuaDirect.Of(state);
        if (!Operand(l, 1, out var v)) return LuaDirect.Fail(state, "not a Vector3");
        l.SetTop(0);
        Push(l, -v);
        return 1;
    }
}

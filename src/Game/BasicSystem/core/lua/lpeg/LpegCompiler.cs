using KeraLua;
using KLua = KeraLua.Lua;

/// <summary>A pattern that cannot be built or matched; the scripts see the message as a Lua error.</summary>
internal sealed class LpegException(string message) : Exception(message)
{
    /// <summary>The error value is a script's own, left in the match's error slot (a failing capture function).</summary>
    public bool OnStack { get; init; }
}

/// <summary>The numbers shared by the script side, the compiler and the matcher.</summary>
internal static class LpegCode
{
    // pattern tree tags, as the script side builds them: { tag, ... }
    public const int TTrue = 1, TFalse = 2, TAny = 3, TStr = 4, TSet = 5, TSeq = 6, TChoice = 7, TNot = 8, TAnd = 9,
        TRep = 10, TV = 11, TGrammar = 12, TCap = 13, TCp = 14, TCc = 15, TCarg = 16, TCb = 17;

    // capture kinds
    public const int KSimple = 1, KSubst = 2, KTable = 3, KGroup = 4, KFold = 5, KFunc = 6, KString = 7, KNum = 8,
        KQuery = 9, KPosition = 10, KConst = 11, KArg = 12, KBack = 13;

    // machine operations; an instruction is two ints: op | aux << 8, then arg
    public const int OEnd = 0, OAny = 1, OAnyN = 2, OChar = 3, OSet = 4, OSpan = 5, OChoice = 6, OCommit = 7,
        OPartialCommit = 8, OBackCommit = 9, OFailTwice = 10, OFail = 11, OJmp = 12, OCall = 13, ORet = 14,
        OOpenCap = 15, OCloseCap = 16, OFullCap = 17;

    // header: magic, instruction count, set count, flags; then the instructions, then 8 ints per set
    public const int Magic = 0x4C504547, Header = 4, FlagBackRef = 1;
}

/// <summary>
/// Turns a pattern tree (Lua tables made by the script side) into a program for <see cref="LpegMachine"/>. Grammars
/// are checked as they are built: a rule that may call itself without consuming input (left recursion), a loop
/// whose body may match the empty string and a reference to an undefined rule are refused. Sizes and nesting are
/// bounded, so a hostile tree ends in an error, never in a runaway build.
/// </summary>
internal sealed class LpegCompiler
{
    const int MaxWork = 4_000_000, MaxInstructions = 1 << 18;

    sealed class Node
    {
        public int Tag, N, Kind, K;
        public byte[]? Bytes;
        public int[]? Set;
        public Node? A;
        public Node[]? Kids;
        public object? Key;
        public Grammar? G;
        public bool Building;
    }

    sealed class Grammar
    {
        public Node[] Rules = [];
        public string[] Names = [];
        public readonly Dictionary<object, int> Index = new();
        public int[] State = [];
        public bool[] Nullable = [];
        public bool Analysed;
    }

    // one emission of a grammar: where its rules start and the calls to patch
    sealed class Emission(Grammar g)
    {
        public readonly Grammar G = g;
        public readonly List<(int At, int Rule)> Calls = new();
    }

    readonly KLua _l;
    readonly int _kt;
    int _kcount, _work;
    readonly Dictionary<IntPtr, Node> _memo = new();
    readonly List<int> _code = new();
    readonly List<int[]> _sets = new();
    bool _backRef;

    LpegCompiler(KLua l, int kt)
    {
        _l = l;
        _kt = kt;
    }

    /// <summary>
    /// Compiles the pattern at stack place 1 into a full userdata holding the program, with the table of its Lua
    /// values as the userdata's user value; the userdata is left on the stack.
    /// </summary>
    public static unsafe void Compile(KLua l)
    {
        l.NewTable();
        var c = new LpegCompiler(l, l.GetTop());
        var root = c.Read(1);
        c.Gen(root, null);
        c.Emit(LpegCode.OEnd);
        int instructions = c._code.Count / 2;
        int total = LpegCode.Header + c._code.Count + c._sets.Count * 8;
        var p = (int*)l.NewIndexedUserData(total * sizeof(int), 1);
        p[0] = LpegCode.Magic;
        p[1] = instructions;
        p[2] = c._sets.Count;
        p[3] = c._backRef ? LpegCode.FlagBackRef : 0;
        int at = LpegCode.Header;
        foreach (var w in c._code) p[at++] = w;
        foreach (var s in c._sets)
            foreach (var w in s)
                p[at++] = w;
        l.PushCopy(c._kt);
        l.SetIndexedUserValue(-2, 1);
    }

    void Work(int n = 1)
    {
        _work += n;
        if (_work > MaxWork) throw new LpegException("pattern too complex");
    }

    // ---- reading the tree ----

    int IntAt(int t, int i)
    {
        _l.RawGetInteger(t, i);
        bool ok = _l.IsInteger(-1);
        long v = ok ? _l.ToInteger(-1) : 0;
        _l.Pop(1);
        if (!ok || v < int.MinValue || v > int.MaxValue) throw new LpegException("not a pattern (malformed node)");
        return (int)v;
    }

    byte[] BytesAt(int t, int i)
    {
        _l.RawGetInteger(t, i);
        if (_l.Type(-1) != LuaType.String)
        {
            _l.Pop(1);
            throw new LpegException("not a pattern (malformed node)");
        }
        var b = _l.ToBuffer(-1, false) ?? [];
        _l.Pop(1);
        return b;
    }

    // the value at t[i] into the table of values; its index there
    int AddK(int t, int i)
    {
        _l.RawGetInteger(t, i);
        _l.RawSetInteger(_kt, ++_kcount);
        return _kcount;
    }

    // a rule name as a dictionary key: texts, numbers (integral floats as integers, as table keys are) and booleans
    // by value, anything else by identity
    object KeyOf(int index)
    {
        switch (_l.Type(index))
        {
            case LuaType.String: return "s:" + System.Text.Encoding.Latin1.GetString(_l.ToBuffer(index, false) ?? []);
            case LuaType.Number:
                if (_l.IsInteger(index)) return _l.ToInteger(index);
                double d = _l.ToNumber(index);
                return d == Math.Floor(d) && d >= long.MinValue && d < 9.2e18 ? (long)d : d;
            case LuaType.Boolean: return _l.ToBoolean(index);
            case LuaType.Nil or LuaType.None: throw new LpegException("not a pattern (rule name is nil)");
            default: return (_l.Type(index), _l.ToPointer(index));
        }
    }

    string NameOf(int index) => _l.Type(index) switch
    {
        LuaType.String => System.Text.Encoding.UTF8.GetString(_l.ToBuffer(index, false) ?? []),
        LuaType.Number => _l.IsInteger(index) ? _l.ToInteger(index).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : _l.ToNumber(index).ToString(System.Globalization.CultureInfo.InvariantCulture),
        LuaType.Boolean => _l.ToBoolean(index) ? "true" : "false",
        var t => "(a " + _l.TypeName(t) + ")",
    };

    Node ReadAt(int t, int i)
    {
        _l.RawGetInteger(t, i);
        var n = Read(_l.GetTop());
        _l.Pop(1);
        return n;
    }

    Node Read(int t)
    {
        Work();
        if (_l.Type(t) != LuaType.Table) throw new LpegException("not a pattern (a " + _l.TypeName(_l.Type(t)) + ")");
        var ptr = _l.ToPointer(t);
        if (_memo.TryGetValue(ptr, out var known))
        {
            if (known.Building) throw new LpegException("not a pattern (a pattern contains itself)");
            return known;
        }
        LpegDepth.Enter();
        if (!_l.CheckStack(8)) throw new LpegException("pattern too complex");
        var n = new Node { Tag = IntAt(t, 1), Building = true };
        _memo[ptr] = n;
        switch (n.Tag)
        {
            case LpegCode.TTrue or LpegCode.TFalse or LpegCode.TCp:
                break;
            case LpegCode.TAny:
                n.N = IntAt(t, 2);
                if (n.N < 1) throw new LpegException("not a pattern (malformed node)");
                break;
            case LpegCode.TStr:
                n.Bytes = BytesAt(t, 2);
                break;
            case LpegCode.TSet:
                n.Set = new int[8];
                foreach (var b in BytesAt(t, 2)) n.Set[b >> 5] |= 1 << (b & 31);
                break;
            case LpegCode.TSeq or LpegCode.TChoice:
                n.Kids = Flatten(t, n.Tag);
                break;
            case LpegCode.TNot or LpegCode.TAnd:
                n.A = ReadAt(t, 2);
                break;
            case LpegCode.TRep:
                n.A = ReadAt(t, 2);
                n.N = IntAt(t, 3);
                break;
            case LpegCode.TV:
                _l.RawGetInteger(t, 2);
                n.Key = KeyOf(-1);
                n.Bytes = System.Text.Encoding.UTF8.GetBytes(NameOf(-1));
                _l.Pop(1);
                break;
            case LpegCode.TGrammar:
                n.G = ReadGrammar(t);
                break;
            case LpegCode.TCap:
                n.Kind = IntAt(t, 2);
                if (n.Kind < LpegCode.KSimple || n.Kind > LpegCode.KQuery) throw new LpegException("not a pattern (malformed node)");
                n.A = ReadAt(t, 3);
                if (n.Kind == LpegCode.KNum)
                {
                    n.K = IntAt(t, 4);
                    if (n.K < 0) throw new LpegException("not a pattern (malformed node)");
                }
                else if (n.Kind is LpegCode.KGroup)
                {
                    _l.RawGetInteger(t, 4);
                    bool named = _l.Type(-1) != LuaType.Nil;
                    _l.Pop(1);
                    if (named) n.K = AddK(t, 4);
                }
                else if (n.Kind is LpegCode.KFold or LpegCode.KFunc or LpegCode.KString or LpegCode.KQuery) n.K = AddK(t, 4);
                break;
            case LpegCode.TCc:
                n.N = IntAt(t, 3);
                if (n.N < 0 || n.N > 10000) throw new LpegException("not a pattern (malformed node)");
                _l.RawGetInteger(t, 2);
                if (_l.Type(-1) != LuaType.Table)
                {
                    _l.Pop(1);
                    throw new LpegException("not a pattern (malformed node)");
                }
                int vt = _l.GetTop();
                n.K = _kcount + 1;
                for (int i = 1; i <= n.N; i++) AddK(vt, i);
                _l.Pop(1);
                break;
            case LpegCode.TCarg:
                n.N = IntAt(t, 2);
                if (n.N < 1) throw new LpegException("not a pattern (malformed node)");
                break;
            case LpegCode.TCb:
                n.K = AddK(t, 2);
                _backRef = true;
                break;
            default:
                throw new LpegException("not a pattern (unknown node)");
        }
        n.Building = false;
        LpegDepth.Exit();
        return n;
    }

    // a chain of sequences (or of choices) as one list, walked with the Lua stack as the work list, so that a
    // pattern built by a long loop of a * b (or a + b) nests no deeper than one level
    Node[] Flatten(int t, int tag)
    {
        var kids = new List<Node>();
        int baseTop = _l.GetTop();
        _l.RawGetInteger(t, 3);
        _l.RawGetInteger(t, 2);
        while (_l.GetTop() > baseTop)
        {
            Work();
            if (!_l.CheckStack(4)) throw new LpegException("pattern too complex");
            int top = _l.GetTop();
            bool same = false;
            if (_l.Type(top) == LuaType.Table)
            {
                _l.RawGetInteger(top, 1);
                same = _l.IsInteger(-1) && _l.ToInteger(-1) == tag;
                _l.Pop(1);
            }
            if (same)
            {
                _l.RawGetInteger(top, 3);
                _l.RawGetInteger(top, 2);
                _l.Rotate(top, -1);
                _l.Pop(1);
            }
            else
            {
                kids.Add(Read(top));
                _l.Pop(1);
            }
        }
        return kids.ToArray();
    }

    Grammar ReadGrammar(int t)
    {
        _l.RawGetInteger(t, 2);
        int rules = _l.GetTop();
        _l.RawGetInteger(t, 3);
        int names = _l.GetTop();
        if (_l.Type(rules) != LuaType.Table || _l.Type(names) != LuaType.Table) throw new LpegException("not a pattern (malformed grammar)");
        int count = (int)Math.Min(_l.RawLen(rules), 100_000);
        if (count < 1) throw new LpegException("grammar has no initial rule");
        var g = new Grammar { Rules = new Node[count], Names = new string[count], State = new int[count], Nullable = new bool[count] };
        for (int i = 0; i < count; i++)
        {
            _l.RawGetInteger(names, i + 1);
            g.Names[i] = NameOf(-1);
            g.Index[KeyOf(-1)] = i;
            _l.Pop(1);
        }
        for (int i = 0; i < count; i++) g.Rules[i] = ReadAt(rules, i + 1);
        _l.Pop(2);
        return g;
    }

    // ---- checks ----

    static string Text(byte[]? b) => b == null ? "?" : System.Text.Encoding.UTF8.GetString(b);

    int Resolve(Node v, Grammar? g)
    {
        if (g == null) throw new LpegException("rule '" + Text(v.Bytes) + "' used outside a grammar");
        if (!g.Index.TryGetValue(v.Key!, out var r)) throw new LpegException("rule '" + Text(v.Bytes) + "' undefined in given grammar");
        return r;
    }

    void Analyse(Grammar g)
    {
        if (g.Analysed) return;
        for (int r = 0; r < g.Rules.Length; r++)
            if (g.State[r] == 0) RuleNullable(g, r);
        g.Analysed = true;
    }

    bool RuleNullable(Grammar g, int r)
    {
        if (g.State[r] == 1) throw new LpegException("rule '" + g.Names[r] + "' may be left recursive");
        if (g.State[r] == 2) return g.Nullable[r];
        g.State[r] = 1;
        g.Nullable[r] = Nullable(g.Rules[r], g);
        g.State[r] = 2;
        return g.Nullable[r];
    }

    // Whether the pattern may succeed without consuming input. While a grammar is analysed it also walks every
    // rule a rule may call before consuming anything: meeting the rule again there is left recursion.
    bool Nullable(Node n, Grammar? g)
    {
        Work();
        LpegDepth.Enter();
        bool r;
        switch (n.Tag)
        {
            case LpegCode.TTrue or LpegCode.TCp or LpegCode.TCc or LpegCode.TCarg or LpegCode.TCb: r = true; break;
            case LpegCode.TFalse or LpegCode.TAny or LpegCode.TSet: r = false; break;
            case LpegCode.TStr: r = n.Bytes!.Length == 0; break;
            case LpegCode.TSeq:
                r = true;
                foreach (var k in n.Kids!)
                    if (!Nullable(k, g))
                    {
                        r = false;
                        break;
                    }
                break;
            case LpegCode.TChoice:
                r = false;
                foreach (var k in n.Kids!) r |= Nullable(k, g);
                break;
            case LpegCode.TNot or LpegCode.TAnd:
                Nullable(n.A!, g);
                r = true;
                break;
            case LpegCode.TRep: r = Nullable(n.A!, g) || n.N <= 0; break;
            case LpegCode.TCap: r = Nullable(n.A!, g); break;
            case LpegCode.TV: r = RuleNullable(g!, Resolve(n, g)); break;
            case LpegCode.TGrammar:
                Analyse(n.G!);
                r = n.G!.Nullable[0];
                break;
            default: throw new LpegException("not a pattern (unknown node)");
        }
        LpegDepth.Exit();
        return r;
    }

    // ---- code ----

    int Here => _code.Count / 2;

    int Emit(int op, int aux = 0, int arg = 0)
    {
        if (_code.Count / 2 >= MaxInstructions) throw new LpegException("pattern too big");
        Work();
        _code.Add(op | (aux << 8));
        _code.Add(arg);
        return _code.Count / 2 - 1;
    }

    void Patch(int at, int target) => _code[at * 2 + 1] = target;

    int SetIndex(int[] set)
    {
        _sets.Add(set);
        return _sets.Count - 1;
    }

    static int Count(int[] set)
    {
        int c = 0;
        foreach (var w in set) c += System.Numerics.BitOperations.PopCount((uint)w);
        return c;
    }

    void Gen(Node n, Emission? e)
    {
        LpegDepth.Enter();
        switch (n.Tag)
        {
            case LpegCode.TTrue: break;
            case LpegCode.TFalse: Emit(LpegCode.OFail); break;
            case LpegCode.TAny:
                if (n.N == 1) Emit(LpegCode.OAny);
                else Emit(LpegCode.OAnyN, 0, n.N);
                break;
            case LpegCode.TStr:
                foreach (var b in n.Bytes!) Emit(LpegCode.OChar, b);
                break;
            case LpegCode.TSet:
                int count = Count(n.Set!);
                if (count == 0) Emit(LpegCode.OFail);
                else if (count == 256) Emit(LpegCode.OAny);
                else if (count == 1) Emit(LpegCode.OChar, FirstMember(n.Set!));
                else Emit(LpegCode.OSet, 0, SetIndex(n.Set!));
                break;
            case LpegCode.TSeq:
                foreach (var k in n.Kids!) Gen(k, e);
                break;
            case LpegCode.TChoice:
            {
                var commits = new List<int>();
                for (int i = 0; i < n.Kids!.Length - 1; i++)
                {
                    int c = Emit(LpegCode.OChoice);
                    Gen(n.Kids[i], e);
                    commits.Add(Emit(LpegCode.OCommit));
                    Patch(c, Here);
                }
                Gen(n.Kids[^1], e);
                foreach (var c in commits) Patch(c, Here);
                break;
            }
            case LpegCode.TNot:
            {
                int c = Emit(LpegCode.OChoice);
                Gen(n.A!, e);
                Emit(LpegCode.OFailTwice);
                Patch(c, Here);
                break;
            }
            case LpegCode.TAnd:
            {
                int c = Emit(LpegCode.OChoice);
                Gen(n.A!, e);
                int b = Emit(LpegCode.OBackCommit);
                Patch(c, Here);
                Emit(LpegCode.OFail);
                Patch(b, Here);
                break;
            }
            case LpegCode.TRep: GenRep(n, e); break;
            case LpegCode.TV:
            {
                int r = Resolve(n, e?.G);
                e!.Calls.Add((Emit(LpegCode.OCall), r));
                break;
            }
            case LpegCode.TGrammar: GenGrammar(n.G!); break;
            case LpegCode.TCap:
                Emit(LpegCode.OOpenCap, n.Kind, n.K);
                Gen(n.A!, e);
                Emit(LpegCode.OCloseCap);
                break;
            case LpegCode.TCp: Emit(LpegCode.OFullCap, LpegCode.KPosition); break;
            case LpegCode.TCarg: Emit(LpegCode.OFullCap, LpegCode.KArg, n.N); break;
            case LpegCode.TCb: Emit(LpegCode.OFullCap, LpegCode.KBack, n.K); break;
            case LpegCode.TCc:
                // several values are one capture, as a group of them
                if (n.N > 1) Emit(LpegCode.OOpenCap, LpegCode.KGroup, 0);
                for (int i = 0; i < n.N; i++) Emit(LpegCode.OFullCap, LpegCode.KConst, n.K + i);
                if (n.N > 1) Emit(LpegCode.OCloseCap);
                break;
            default: throw new LpegException("not a pattern (unknown node)");
        }
        LpegDepth.Exit();
    }

    static int FirstMember(int[] set)
    {
        for (int c = 0; c < 256; c++)
            if ((set[c >> 5] & (1 << (c & 31))) != 0) return c;
        return 0;
    }

    void GenRep(Node n, Emission? e)
    {
        var body = n.A!;
        if (n.N >= 0)
        {
            if (Nullable(body, e?.G)) throw new LpegException("loop body may accept empty string");
            for (int i = 0; i < n.N; i++) Gen(body, e);
            if (body.Tag == LpegCode.TSet && Count(body.Set!) is > 0 and < 256)
            {
                Emit(LpegCode.OSpan, 0, SetIndex(body.Set!));
                return;
            }
            int c = Emit(LpegCode.OChoice);
            int loop = Here;
            Gen(body, e);
            Emit(LpegCode.OPartialCommit, 0, loop);
            Patch(c, Here);
            return;
        }
        // at most -n times
        var choices = new List<int>();
        for (long i = 0; i < -(long)n.N; i++)
        {
            choices.Add(Emit(LpegCode.OChoice));
            Gen(body, e);
            int commit = Emit(LpegCode.OCommit);
            Patch(commit, Here);
        }
        foreach (var c in choices) Patch(c, Here);
    }

    void GenGrammar(Grammar g)
    {
        Analyse(g);
        var e = new Emission(g);
        int call = Emit(LpegCode.OCall);
        int jump = Emit(LpegCode.OJmp);
        var starts = new int[g.Rules.Length];
        for (int r = 0; r < g.Rules.Length; r++)
        {
            starts[r] = Here;
            Gen(g.Rules[r], e);
            Emit(LpegCode.ORet);
        }
        Patch(call, starts[0]);
        Patch(jump, Here);
        foreach (var (at, rule) in e.Calls) Patch(at, starts[rule]);
    }
}

/// <summary>
/// How deep the library's own recursion (building, checking, evaluating captures) goes on this thread, over every
/// nested match (a capture function may match again): past the limit a clear error, never a .NET stack overflow.
/// </summary>
internal static class LpegDepth
{
    public const int Max = 1000;

    [ThreadStatic] static int s_depth;

    public static int Save() => s_depth;

    public static void Restore(int depth) => s_depth = depth;

    public static void Enter()
    {
        if (++s_depth > Max) throw new LpegException("pattern or captures nested too deeply");
    }

    public static void Exit() => s_depth--;
}

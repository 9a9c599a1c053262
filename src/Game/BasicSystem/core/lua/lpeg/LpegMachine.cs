using System.Runtime.InteropServices;
using KeraLua;
using KLua = KeraLua.Lua;

/// <summary>
/// Runs a compiled pattern over a subject: a backtracking machine with its own stack (choices and rule calls),
/// bounded by the scripts' stack limit and charged to the scripts' instruction budget a million steps at a time.
/// Captures are logged while matching and turned into Lua values after a success. Every read of the program is
/// checked, so a forged program fails with an error and reads nothing outside its block.
/// </summary>
internal sealed unsafe class LpegMachine
{
    const string Native = "lua54";

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl)]
    static extern IntPtr lua_pushlstring(IntPtr l, byte* s, nuint len);

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl)]
    static extern byte* lua_tolstring(IntPtr l, int index, out nuint len);

    /// <summary>Matcher steps per million-instruction charge to the budget.</summary>
    public const int StepsPerCharge = 1_000_000;

    const int MaxCaptures = 1 << 22;

    // arguments of the raw match: code, stack limit, budget hook, index function, subject, start, extra arguments
    /// <summary>Where the error slot sits above the arguments (after the table of values).</summary>
    public const int ErrorSlotAbove = 2;

    public const int ArgCode = 1, ArgMaxStack = 2, ArgHook = 3, ArgIndex = 4, ArgSubject = 5, ArgInit = 6, ArgExtra = 7;

    struct Entry
    {
        public int Pc, Pos, Cap; // Pos < 0: a rule call's return
    }

    struct Cap
    {
        public int Kind, Pos, K, Type; // Type: 0 full, 1 open, 2 close
    }

    [ThreadStatic] static LpegMachine? s_spare;
    [ThreadStatic] static int s_steps;

    Entry[] _stack = new Entry[64];
    Cap[] _caps = new Cap[64];
    int[] _close = new int[64], _open = new int[64], _pending = new int[64];
    // the capture buffer lives outside the collector, so that a block given up while it grows is gone at once and
    // the memory cap counts what is held: the old and the new block both while realloc copies, the new one after
    byte* _buf = (byte*)NativeMemory.Alloc(SmallBuffer);
    int _bufCap = SmallBuffer, _bufLen;
    const int SmallBuffer = 256, KeptBuffer = 65536;
    // what the capture buffer in this match charged to the scripts' memory cap
    long _charged;

    ~LpegMachine() => NativeMemory.Free(_buf);

    KLua _l = null!;
    byte* _s;
    int _len, _capTop, _kt, _errSlot, _args;
    bool _hasHook;

    static LpegMachine Rent()
    {
        var m = s_spare ?? new LpegMachine();
        s_spare = null;
        return m;
    }

    void Release()
    {
        LuaMemoryCap.Refund(_l is { } l ? l.Handle : IntPtr.Zero, _charged);
        _charged = 0;
        // a match that failed half-way through a capture leaves nothing for the next
        _bufLen = 0;
        _l = null!;
        _s = null;
        // big buffers go back to the collector
        if (_stack.Length > 4096) _stack = new Entry[64];
        if (_caps.Length > 4096)
        {
            _caps = new Cap[64];
            _close = new int[64];
            _open = new int[64];
            _pending = new int[64];
        }
        if (_bufCap > KeptBuffer)
        {
            _buf = (byte*)NativeMemory.Realloc(_buf, SmallBuffer);
            _bufCap = SmallBuffer;
        }
        s_spare = this;
    }

    /// <summary>Matches; leaves the results on the stack and answers their count (or throws).</summary>
    public static int Match(KLua l)
    {
        var m = Rent();
        try
        {
            return m.Run(l);
        }
        finally
        {
            m.Release();
        }
    }

    int Run(KLua l)
    {
        _l = l;
        _args = l.GetTop();
        if (l.Type(ArgCode) != LuaType.UserData) throw new LpegException("invalid pattern code");
        int size = (int)Math.Min(l.RawLen(ArgCode), int.MaxValue) / sizeof(int);
        var prog = new ReadOnlySpan<int>((void*)l.ToUserData(ArgCode), size);
        if (size < LpegCode.Header || prog[0] != LpegCode.Magic) throw new LpegException("invalid pattern code");
        int ninstr = prog[1], nsets = prog[2];
        if (ninstr < 1 || nsets < 0 || (long)LpegCode.Header + 2L * ninstr + 8L * nsets != size) throw new LpegException("invalid pattern code");
        var code = prog.Slice(LpegCode.Header, 2 * ninstr);
        var sets = prog.Slice(LpegCode.Header + 2 * ninstr);
        int maxStack = l.IsInteger(ArgMaxStack) ? (int)Math.Clamp(l.ToInteger(ArgMaxStack), 1, 1_000_000) : 400;
        _hasHook = l.Type(ArgHook) == LuaType.Function;
        if (l.Type(ArgSubject) != LuaType.String) throw new LpegException("bad argument #2 to 'match' (string expected)");
        _s = lua_tolstring(l.Handle, ArgSubject, out var len);
        _len = (int)Math.Min((ulong)len, int.MaxValue);
        long init = l.IsInteger(ArgInit) ? l.ToInteger(ArgInit) : 1;
        int start = init > 0 ? (int)Math.Min(init - 1, _len) : init == 0 || init < -_len ? 0 : (int)(_len + init);
        if (!l.CheckStack(8)) throw new LpegException("stack overflow");
        l.GetIndexedUserValue(ArgCode, 1);
        _kt = l.GetTop();
        l.PushNil();
        _errSlot = l.GetTop();
        if (l.Type(_kt) != LuaType.Table) throw new LpegException("invalid pattern code");

        int end = Execute(code, sets, start, maxStack);
        if (end < 0)
        {
            l.PushNil();
            return 1;
        }
        return PushResults(end, (prog[3] & LpegCode.FlagBackRef) != 0);
    }

    void Step()
    {
        if (--s_steps <= 0) Charge();
    }

    void Charge()
    {
        s_steps = StepsPerCharge;
        if (!_hasHook) return;
        // the budget's own check: past the budget it raises the budget's error, which ends the match
        _l.PushCopy(ArgHook);
        if (_l.PCall(0, 0, 0) != LuaStatus.OK) Raise();
    }

    // a failed call into the scripts: its error value goes to the error slot
    void Raise()
    {
        _l.Replace(_errSlot);
        throw new LpegException("error in a capture") { OnStack = true };
    }

    static bool InSet(ReadOnlySpan<int> sets, int set, int c) => (sets[set * 8 + (c >> 5)] & (1 << (c & 31))) != 0;

    void PushEntry(ref int sp, int max, int pc, int pos)
    {
        if (sp == _stack.Length)
        {
            if (sp >= max) throw new LpegException($"pattern stack overflow (more than {max} nested rule calls and choices; lpeg.setmaxstack raises the limit)");
            Array.Resize(ref _stack, Math.Min(max, _stack.Length * 2));
        }
        _stack[sp++] = new Entry { Pc = pc, Pos = pos, Cap = _capTop };
    }

    void AddCap(int kind, int pos, int k, int type)
    {
        if (_capTop == _caps.Length)
        {
            if (_capTop >= MaxCaptures) throw new LpegException("too many captures");
            Array.Resize(ref _caps, _caps.Length * 2);
        }
        _caps[_capTop++] = new Cap { Kind = kind, Pos = pos, K = k, Type = type };
    }

    // the end of the match, or -1 when it fails
    int Execute(ReadOnlySpan<int> code, ReadOnlySpan<int> sets, int i, int maxStack)
    {
        int pc = 0, sp = 0, len = _len, steps = s_steps;
        byte* s = _s;
        _capTop = 0;
        if (_stack.Length > maxStack) _stack = new Entry[maxStack];
        for (;;)
        {
            if (--steps <= 0)
            {
                Charge();
                steps = s_steps;
            }
            int w = code[2 * pc], arg = code[2 * pc + 1];
            switch (w & 0xFF)
            {
                case LpegCode.OEnd:
                    s_steps = steps;
                    return i;
                case LpegCode.OAny:
                    if ((uint)i < (uint)len)
                    {
                        i++;
                        pc++;
                        continue;
                    }
                    goto fail;
                case LpegCode.OAnyN:
                    if (i >= 0 && arg >= 0 && len - i >= arg)
                    {
                        i += arg;
                        pc++;
                        continue;
                    }
                    goto fail;
                case LpegCode.OChar:
                    if ((uint)i < (uint)len && s[i] == (w >> 8))
                    {
                        i++;
                        pc++;
                        continue;
                    }
                    goto fail;
                case LpegCode.OSet:
                    if ((uint)i < (uint)len && InSet(sets, arg, s[i]))
                    {
                        i++;
                        pc++;
                        continue;
                    }
                    goto fail;
                case LpegCode.OSpan:
                    while ((uint)i < (uint)len && InSet(sets, arg, s[i])) i++;
                    pc++;
                    continue;
                case LpegCode.OChoice:
                    PushEntry(ref sp, maxStack, arg, i);
                    pc++;
                    continue;
                case LpegCode.OCommit:
                    if (sp == 0) throw new LpegException("invalid pattern code");
                    sp--;
                    pc = arg;
                    continue;
                case LpegCode.OPartialCommit:
                    if (sp == 0) throw new LpegException("invalid pattern code");
                    _stack[sp - 1].Pos = i;
                    _stack[sp - 1].Cap = _capTop;
                    pc = arg;
                    continue;
                case LpegCode.OBackCommit:
                    if (sp == 0 || _stack[sp - 1].Pos < 0) throw new LpegException("invalid pattern code");
                    i = _stack[--sp].Pos;
                    pc = arg;
                    continue;
                case LpegCode.OFailTwice:
                    if (sp == 0) throw new LpegException("invalid pattern code");
                    sp--;
                    goto fail;
                case LpegCode.OFail:
                    goto fail;
                case LpegCode.OJmp:
                    pc = arg;
                    continue;
                case LpegCode.OCall:
                    PushEntry(ref sp, maxStack, pc + 1, -1);
                    pc = arg;
                    continue;
                case LpegCode.ORet:
                    if (sp == 0 || _stack[sp - 1].Pos >= 0) throw new LpegException("invalid pattern code");
                    pc = _stack[--sp].Pc;
                    continue;
                case LpegCode.OOpenCap:
                    AddCap(w >> 8, i, arg, 1);
                    pc++;
                    continue;
                case LpegCode.OCloseCap:
                    AddCap(0, i, 0, 2);
                    pc++;
                    continue;
                case LpegCode.OFullCap:
                    AddCap(w >> 8, i, arg, 0);
                    pc++;
                    continue;
                default:
                    throw new LpegException("invalid pattern code");
            }
        fail:
            while (sp > 0 && _stack[sp - 1].Pos < 0) sp--;
            if (sp == 0)
            {
                s_steps = steps;
                return -1;
            }
            ref var e = ref _stack[--sp];
            pc = e.Pc;
            i = e.Pos;
            _capTop = e.Cap;
        }
    }

    // ---- captures ----

    int PushResults(int end, bool backRefs)
    {
        if (_capTop > 0) Pair(backRefs);
        int n = 0;
        for (int j = 0; j < _capTop;) n += Push(j, out j);
        if (n == 0)
        {
            _l.PushInteger(end + 1);
            n = 1;
        }
        return n;
    }

    // matches each open entry with its close
    void Pair(bool backRefs)
    {
        if (_close.Length < _capTop)
        {
            _close = new int[_caps.Length];
            _open = new int[_caps.Length];
            _pending = new int[_caps.Length];
        }
        int depth = 0;
        var opens = _pending; // open entries waiting for their close
        for (int j = 0; j < _capTop; j++)
        {
            ref var c = ref _caps[j];
            if (c.Pos < 0 || c.Pos > _len) throw new LpegException("invalid pattern code");
            if (c.Type == 1) opens[depth++] = j;
            else if (c.Type == 2)
            {
                if (depth == 0) throw new LpegException("invalid pattern code");
                int o = opens[--depth];
                _close[o] = j;
                if (backRefs) _open[j] = o;
            }
        }
        if (depth != 0) throw new LpegException("invalid pattern code");
    }

    void Need(int n)
    {
        if (!_l.CheckStack(n + 8)) throw new LpegException("too many captured values");
    }

    void PushSub(int from, int to)
    {
        Need(1);
        Push(_s + from, to - from);
    }

    // a text pushed only when it fits under the scripts' cap: Lua's refusal must not jump across these frames
    void Push(byte* p, int n)
    {
        if (!LuaMemoryCap.Fits(_l.Handle, n + 64L)) throw new LpegException(LuaMemoryCap.NotEnoughMemory);
        using (LuaMemoryCap.Managed()) lua_pushlstring(_l.Handle, p, (nuint)n);
    }

    void PushK(int k)
    {
        Need(1);
        _l.RawGetInteger(_kt, k);
    }

    int EndOf(int j) => _caps[j].Type == 1 ? _caps[_close[j]].Pos : _caps[j].Pos;

    int Next(int j) => _caps[j].Type == 1 ? _close[j] + 1 : j + 1;

    // the values of the captures nested in the open entry at j
    int PushNested(int j)
    {
        int n = 0, close = _close[j];
        for (int q = j + 1; q < close;) n += Push(q, out q);
        return n;
    }

    // the nested values, or the whole match when there are none
    int PushNestedOrWhole(int j)
    {
        int n = PushNested(j);
        if (n > 0) return n;
        PushSub(_caps[j].Pos, EndOf(j));
        return 1;
    }

    // pushes the values of the capture at j; next is the entry after it
    int Push(int j, out int next)
    {
        LpegDepth.Enter();
        Step();
        next = Next(j);
        var c = _caps[j];
        int n, top = _l.GetTop();
        if (c.Type == 2) throw new LpegException("invalid pattern code");
        switch (c.Kind)
        {
            case LpegCode.KPosition:
                Need(1);
                _l.PushInteger(c.Pos + 1);
                n = 1;
                break;
            case LpegCode.KConst:
                PushK(c.K);
                n = 1;
                break;
            case LpegCode.KArg:
                int at = ArgExtra - 1 + c.K;
                if (c.K < 1 || at > _args) throw new LpegException($"reference to absent extra argument #{c.K}");
                Need(1);
                _l.PushCopy(at);
                n = 1;
                break;
            case LpegCode.KBack:
                n = PushNested(FindGroup(j, c.K));
                break;
            case LpegCode.KSimple when c.Type == 1:
                PushSub(c.Pos, EndOf(j));
                n = 1 + PushNested(j);
                break;
            case LpegCode.KGroup when c.Type == 1:
                // a named group gives its values only to a table or a back reference
                n = c.K == 0 ? PushNested(j) : 0;
                break;
            case LpegCode.KTable when c.Type == 1:
                Table(j);
                n = 1;
                break;
            case LpegCode.KSubst when c.Type == 1:
                Subst(j);
                n = 1;
                break;
            case LpegCode.KFold when c.Type == 1:
                Fold(j, c.K);
                n = 1;
                break;
            case LpegCode.KFunc when c.Type == 1:
                Need(1);
                _l.RawGetInteger(_kt, c.K);
                int args = PushNestedOrWhole(j);
                if (_l.PCall(args, -1, 0) != LuaStatus.OK) Raise();
                n = _l.GetTop() - top;
                break;
            case LpegCode.KString when c.Type == 1:
                Format(j, c.K);
                n = 1;
                break;
            case LpegCode.KNum when c.Type == 1:
                if (c.K == 0)
                {
                    n = 0;
                    break;
                }
                int m = PushNestedOrWhole(j);
                if (m < c.K) throw new LpegException($"no capture '{c.K}' (the pattern captures {m} values)");
                _l.PushCopy(top + c.K);
                _l.Replace(top + 1);
                _l.SetTop(top + 1);
                n = 1;
                break;
            case LpegCode.KQuery when c.Type == 1:
                PushNestedOrWhole(j);
                _l.SetTop(top + 1);
                Need(3);
                _l.PushCopy(ArgIndex);
                _l.RawGetInteger(_kt, c.K);
                _l.PushCopy(top + 1);
                if (_l.PCall(2, 1, 0) != LuaStatus.OK) Raise();
                _l.Replace(top + 1);
                if (_l.Type(top + 1) == LuaType.Nil)
                {
                    _l.SetTop(top);
                    n = 0;
                }
                else n = 1;
                break;
            default:
                throw new LpegException("invalid pattern code");
        }
        LpegDepth.Exit();
        return n;
    }

    // the latest complete group of that name that is not inside another complete capture, before entry j
    int FindGroup(int j, int k)
    {
        for (int q = j - 1; q >= 0; q--)
        {
            Step();
            var c = _caps[q];
            if (c.Type != 2) continue; // an open entry here encloses j; a full one is no group
            int o = _open[q];
            var g = _caps[o];
            if (g.Kind == LpegCode.KGroup && g.K != 0)
            {
                Need(2);
                _l.RawGetInteger(_kt, g.K);
                _l.RawGetInteger(_kt, k);
                bool same = _l.RawEqual(-1, -2);
                _l.Pop(2);
                if (same) return o;
            }
            q = o;
        }
        Need(1);
        _l.RawGetInteger(_kt, k);
        var name = _l.Type(-1) is LuaType.String or LuaType.Number ? _l.ToString(-1, false) : _l.TypeName(_l.Type(-1));
        _l.Pop(1);
        throw new LpegException($"back reference '{name}' not found");
    }

    void Table(int j)
    {
        Need(2);
        _l.NewTable();
        int t = _l.GetTop();
        long index = 0;
        int close = _close[j];
        for (int q = j + 1; q < close;)
        {
            var c = _caps[q];
            if (c.Type == 1 && c.Kind == LpegCode.KGroup && c.K != 0)
            {
                // a named group sets its first value under its name
                PushK(c.K);
                if (_l.Type(-1) == LuaType.Nil || (_l.Type(-1) == LuaType.Number && double.IsNaN(_l.ToNumber(-1))))
                    throw new LpegException("invalid pattern code");
                int m = PushNested(q);
                if (m > 0)
                {
                    _l.SetTop(t + 2);
                    _l.RawSet(t);
                }
                else _l.SetTop(t);
                q = _close[q] + 1;
                continue;
            }
            int n = Push(q, out q);
            for (int v = n; v >= 1; v--) _l.RawSetInteger(t, index + v);
            index += n;
        }
    }

    void Append(byte* p, int n)
    {
        if (n <= 0) return;
        if (_bufLen + n > _bufCap) Grow(n);
        new ReadOnlySpan<byte>(p, n).CopyTo(new Span<byte>(_buf + _bufLen, _bufCap - _bufLen));
        _bufLen += n;
    }

    void Grow(int n)
    {
        if ((long)_bufLen + n > int.MaxValue / 2) throw new LpegException("capture too large");
        int size = (int)Math.Min(int.MaxValue / 2, Math.Max(_bufLen + n, _bufCap * 2L));
        // the buffer is built for the script: it counts against the script's memory, the new block in full while
        // the old one is still held
        if (!LuaMemoryCap.TryCharge(_l.Handle, size))
        {
            // near the cap it grows by an eighth, so that growth stays a few copies and not one a byte
            size = (int)Math.Min(int.MaxValue / 2, _bufLen + n + (long)(_bufCap >> 3));
            if (!LuaMemoryCap.TryCharge(_l.Handle, size)) throw new LpegException(LuaMemoryCap.NotEnoughMemory);
        }
        byte* grown;
        try
        {
            grown = (byte*)NativeMemory.Realloc(_buf, (nuint)size);
        }
        catch (OutOfMemoryException)
        {
            LuaMemoryCap.Refund(_l.Handle, size);
            throw new LpegException(LuaMemoryCap.NotEnoughMemory);
        }
        // the old block is gone: what it was charged goes back, the new block stays charged
        LuaMemoryCap.Refund(_l.Handle, _charged);
        _charged = size;
        _buf = grown;
        _bufCap = size;
    }

    // appends the text of a string or number value; false when it is neither
    bool AppendValue(int index)
    {
        var t = _l.Type(index);
        if (t != LuaType.String && t != LuaType.Number) return false;
        // a number becomes a string in place, which allocates
        if (t == LuaType.Number && !LuaMemoryCap.Fits(_l.Handle, 128)) throw new LpegException(LuaMemoryCap.NotEnoughMemory);
        byte* p;
        nuint len;
        using (LuaMemoryCap.Managed()) p = lua_tolstring(_l.Handle, index, out len);
        Append(p, (int)len);
        return true;
    }

    void PushBuffer(int from)
    {
        Need(1);
        Push(_buf + from, _bufLen - from);
        _bufLen = from;
    }

    // the match with each nested capture's first value put in place of the text it matched
    void Subst(int j)
    {
        int mark = _bufLen, cursor = _caps[j].Pos, close = _close[j];
        for (int q = j + 1; q < close;)
        {
            int from = _caps[q].Pos, to = EndOf(q), top = _l.GetTop();
            Append(_s + cursor, from - cursor);
            int n = Push(q, out q);
            var t = n > 0 ? _l.Type(top + 1) : LuaType.Nil;
            if (t is LuaType.Nil or LuaType.Boolean && (n == 0 || !_l.ToBoolean(top + 1))) Append(_s + from, to - from);
            else if (!AppendValue(top + 1)) throw new LpegException("invalid replacement value (a " + _l.TypeName(t) + ")");
            _l.SetTop(top);
            cursor = to;
        }
        Append(_s + cursor, _caps[close].Pos - cursor);
        PushBuffer(mark);
    }

    void Fold(int j, int k)
    {
        int close = _close[j], top = _l.GetTop(), q = j + 1;
        int n = q < close ? Push(q, out q) : 0;
        if (n == 0) throw new LpegException("no initial value for fold capture");
        _l.SetTop(top + 1);
        while (q < close)
        {
            Need(2);
            _l.RawGetInteger(_kt, k);
            _l.Rotate(top + 1, 1);
            int m = Push(q, out q);
            if (_l.PCall(m + 1, 1, 0) != LuaStatus.OK) Raise();
        }
    }

    // the string with %0 (the whole match), %1..%9 (the nested captures' first values, or the whole match when
    // there are none) and %% put in
    void Format(int j, int k)
    {
        int top = _l.GetTop(), close = _close[j], count = 0;
        for (int q = j + 1; q < close;)
        {
            int before = _l.GetTop();
            int n = Push(q, out q);
            if (n == 0) _l.PushNil();
            _l.SetTop(before + 1);
            count++;
        }
        bool whole = count == 0;
        Need(1);
        _l.RawGetInteger(_kt, k);
        if (_l.Type(-1) != LuaType.String) throw new LpegException("invalid pattern code");
        byte* f = lua_tolstring(_l.Handle, -1, out var flen);
        int mark = _bufLen, start = _caps[j].Pos, end = _caps[close].Pos;
        for (int i = 0; i < (int)flen; i++)
        {
            if (f[i] != '%')
            {
                Append(f + i, 1);
                continue;
            }
            if (++i >= (int)flen) throw new LpegException("invalid use of '%' in replacement string");
            int d = f[i] - '0';
            if (f[i] == '%') Append(f + i, 1);
            else if (d < 0 || d > 9) throw new LpegException("invalid use of '%' in replacement string");
            else if (d == 0 || (whole && d == 1)) Append(_s + start, end - start);
            else if (d > count) throw new LpegException($"invalid capture index %{d} in replacement string");
            else if (!AppendValue(top + d))
                throw new LpegException($"invalid capture value (a {_l.TypeName(_l.Type(top + d))}) for %{d} in replacement string");
        }
        _l.SetTop(top);
        PushBuffer(mark);
    }
}

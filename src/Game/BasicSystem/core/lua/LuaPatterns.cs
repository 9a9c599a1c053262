/*
 * Splits pattern matching between managed code, which finds one match and reports positions, and a
 * Lua script, which builds the four string functions on those positions. Open publishes Match as a
 * global and runs the script, which keeps it in a local and clears the global. Match wraps subject
 * and pattern in a State and calls Do at each start position it may try. Do walks the pattern and
 * hands captures and repeats to helpers that call Do again for the rest of it, so a result of 0 or
 * more means the whole remainder matched and -1 means it did not. The State goes by reference
 * through these calls, carrying the captures, the depth left and the steps taken. Pattern errors
 * travel as PatternError up to Match, which turns them into results for the script to raise.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// The string library's pattern functions (<c>find</c>, <c>match</c>, <c>gmatch</c>, <c>gsub</c>) over a matcher
/// with a step budget: Lua's own matcher backtracks in C, where the count hook never fires, so a pattern such as
/// "(.-)(.-)(.-)(.-)b" over a long subject would hold the frame for many seconds. The matcher follows Lua's rules
/// (classes, sets, captures, back-references, %b, %f, anchors) and fails with "pattern too complex" past its budget.
/// The subject and pattern are read in place; the result is positions, which the wrappers turn into strings.
/// </summary>
static unsafe class LuaPatterns
{
    /// <summary>Matcher steps one call may take (tens of milliseconds).</summary>
    public static int StepBudget = 20_000_000;

    /// <summary>
    /// The state handles passed to these imports come from the NLua state, so the name has to
    /// resolve to the native library that created them.
    /// </summary>
    const string Library = "lua54";
    /// <summary>
    /// The two markers share the Len slots with real lengths, so they must stay negative. The
    /// script tests for -1 and -2 as plain numbers, so a change here needs the same change there.
    /// </summary>
    const int MaxCaptures = 32, MaxDepth = 200, CapUnfinished = -1, CapPosition = -2;

    /// <summary>
    /// Gives null for a value that is neither string nor number. The length is needed because Lua
    /// strings may hold zero bytes, and the memory belongs to Lua, valid while the string stays on
    /// the stack.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    static extern byte* lua_tolstring(IntPtr L, int idx, out nuint len);

    /// <summary>
    /// With a zero isnum pointer a value that does not convert simply reads as 0.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    static extern long lua_tointegerx(IntPtr L, int idx, IntPtr isnum);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    static extern void lua_pushinteger(IntPtr L, long n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    static extern void lua_pushnil(IntPtr L);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    static extern void lua_pushboolean(IntPtr L, int b);

    /// <summary>
    /// Lua makes its own copy of the bytes, so the source has to stay pinned only during the call.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    static extern IntPtr lua_pushlstring(IntPtr L, byte* s, nuint len);

    /// <summary>
    /// Answers 0 when the stack cannot grow by n slots; pushing without that room would write past
    /// the stack.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    static extern int lua_checkstack(IntPtr L, int n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    static extern void lua_setglobal(IntPtr L, [MarshalAs(UnmanagedType.LPStr)] string name);

    /// <summary>Replaces the four functions in the state's string library.</summary>
    public static void Open(NLua.Lua lua)
    {
        // The global has to exist before the script runs, because the script's first lines read it
        // into a local and then set it to nil. Taking the address of a static unmanaged method
        // leaves no delegate to keep alive.
        lua_pushcclosure(lua.State.Handle, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Match, 0);
        lua_setglobal(lua.State.Handle, "__lua_match");
        lua.DoString(Script, "LuaPatterns");
    }

    /// <summary>
    /// Unwinds any depth of Do calls at once. Depth, Level and Len are not restored on the way,
    /// which is fine only because Match then drops the State.
    /// </summary>
    sealed class PatternError(string message) : Exception(message);

    /// <summary>
    /// A ref struct because it holds spans over Lua's memory and Match's stack. It must be passed
    /// by ref: a copy would lose the changes to steps, depth and captures.
    /// </summary>
    ref struct State
    {
        /// <summary>
        /// S is the subject and P the pattern, both as raw bytes; positions in them are 0-based.
        /// </summary>
        public ReadOnlySpan<byte> S, P;
        /// <summary>
        /// Level counts the captures opened so far, and only Init and Len entries below it mean
        /// anything. Depth is how many more nested Do calls may start.
        /// </summary>
        public int Level, Depth;
        public long Steps;
        /// <summary>
        /// For each capture, its 0-based start, and its byte length or one of the two negative
        /// markers.
        /// </summary>
        public Span<int> Init, Len;
    }

    // __lua_match(s, p, init0, flags): flags 1 = a leading '^' anchors, 2 = try every position from init0.
    // Answers false, message on a bad pattern; nil on no match; else start (1-based), end, level, then per capture
    // its 0-based start and length (CapPosition for a position capture, CapUnfinished for one left open).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Match(IntPtr L)
    {
        // The script reads the result by position: start in r[1], end in r[2], level in r[3], and
        // capture k in r[2 + 2k] and r[3 + 2k]. A change to the order of the pushes below has to
        // be made there too.
        try
        {
            // Both strings stay at stack slots 1 and 2 for the whole call, which keeps these
            // pointers valid while the spans read through them.
            var sp = lua_tolstring(L, 1, out var sl);
            var pp = lua_tolstring(L, 2, out var pl);
            if (sp == null || pp == null) return Fail(L, "string expected");
            long init = lua_tointegerx(L, 3, IntPtr.Zero);
            int flags = (int)lua_tointegerx(L, 4, IntPtr.Zero);
            // Their size is the limit StartCapture checks before it writes, so the two must stay
            // tied to MaxCaptures.
            Span<int> init0 = stackalloc int[MaxCaptures], len0 = stackalloc int[MaxCaptures];
            // A length beyond int throws here and ends as a failure result through the general
            // catch. Steps starts at 0 and is not reset below, so one budget covers all start
            // positions of the call.
            var ms = new State { S = new ReadOnlySpan<byte>(sp, checked((int)sl)), P = new ReadOnlySpan<byte>(pp, checked((int)pl)), Init = init0, Len = len0 };
            int p = 0;
            // gmatch passes flags 2, without the anchor bit, so there a leading '^' stays in the
            // pattern and matches as an ordinary byte.
            bool anchor = (flags & 1) != 0 && ms.P.Length > 0 && ms.P[0] == '^';
            if (anchor) p = 1;
            bool search = (flags & 2) != 0 && !anchor;
            // A start equal to the length is allowed, since an empty match can sit at the very
            // end: for "abc", 3 is tried and 4 answers nil.
            if (init < 0 || init > ms.S.Length) { lua_pushnil(L); return 1; }
            for (int s1 = (int)init; ; s1++)
            {
                // A new start position begins with no captures and full depth, whatever the failed
                // attempt before it used.
                ms.Level = 0;
                ms.Depth = MaxDepth;
                int e = Do(ref ms, s1, p);
                if (e >= 0)
                {
                    // A C function is only promised 20 free slots, and 32 captures need 3 + 64 =
                    // 67.
                    if (lua_checkstack(L, 3 + 2 * ms.Level) == 0) return Fail(L, "too many captures");
                    // The end goes out unchanged, since a 0-based position just past the match
                    // equals the 1-based position of its last byte. For "l+" in "hello", s1 is 2
                    // and e is 4, so the script gets 3 and 4.
                    lua_pushinteger(L, s1 + 1);
                    lua_pushinteger(L, e);
                    lua_pushinteger(L, ms.Level);
                    // an unfinished capture fails only where its value is taken, as Lua's own matcher does
                    for (int i = 0; i < ms.Level; i++)
                    {
                        lua_pushinteger(L, ms.Init[i]);
                        lua_pushinteger(L, ms.Len[i]);
                    }
                    return 3 + 2 * ms.Level;
                }
                // The test comes after the attempt, so the position at the end of the subject is
                // tried once as well.
                if (!search || s1 >= ms.S.Length) break;
            }
            lua_pushnil(L);
            return 1;
        }
        catch (PatternError e)
        {
            return Fail(L, e.Message);
        }
        catch (Exception e)
        {
            // nothing may leave a function Lua calls
            return Fail(L, "pattern matcher failed: " + e.Message);
        }
    }

    /// <summary>
    /// Pushes false and then the message, and returns 2 for the two results. The script tells this
    /// from "no match" by comparing the first result with false, not nil.
    /// </summary>
    static int Fail(IntPtr L, string message)
    {
        lua_pushboolean(L, 0);
        var b = System.Text.Encoding.UTF8.GetBytes(message);
        fixed (byte* p = b) lua_pushlstring(L, p, (nuint)b.Length);
        return 2;
    }

    /// <summary>
    /// Reads past the end as 0, which lets the matcher look ahead in the pattern without a length
    /// check at each place.
    /// </summary>
    static byte At(ReadOnlySpan<byte> b, int i) => i < b.Length ? b[i] : (byte)0;

    /// <summary>
    /// Matches the pattern from p against the subject from s and returns the position after the
    /// match, or -1. Plain items advance in the loop; only captures and repeats nest another call.
    /// </summary>
    static int Do(ref State ms, int s, int p)
    {
        // The value is tested before it is lowered, so 200 nested calls may run and the next one
        // finds 0 and throws. This bounds the native stack used by patterns with many captures or
        // repeats.
        if (ms.Depth-- == 0) throw new PatternError("pattern too complex");
        while (true)
        {
            if (++ms.Steps > StepBudget) throw new PatternError("pattern too complex (more than " + StepBudget + " matcher steps)");
            // With the pattern used up the match is complete, and s is already its end.
            if (p == ms.P.Length) break;
            switch (ms.P[p])
            {
                case (byte)'(':
                    // "()" records only a position and skips both brackets. StartCapture matches
                    // the rest of the pattern itself, so its answer is final for this call.
                    s = At(ms.P, p + 1) == ')' ? StartCapture(ref ms, s, p + 2, CapPosition) : StartCapture(ref ms, s, p + 1, CapUnfinished);
                    goto done;
                case (byte)')':
                    s = EndCapture(ref ms, s, p + 1);
                    goto done;
                // Only a '$' in last place is an anchor; elsewhere the guard fails and it is
                // matched below as an ordinary byte.
                case (byte)'$' when p + 1 == ms.P.Length:
                    s = s == ms.S.Length ? s : -1;
                    goto done;
                case (byte)'%' when At(ms.P, p + 1) == 'b':
                    s = Balance(ref ms, s, p + 2);
                    if (s >= 0)
                    {
                        // Steps over the four bytes of "%bxy" and goes on in the same call.
                        p += 4;
                        continue;
                    }
                    goto done;
                case (byte)'%' when At(ms.P, p + 1) == 'f':
                {
                    // A frontier consumes nothing: it holds where the byte before s is outside the
                    // set and the byte at s is inside it. With "%f[%a]" on "the", position 0 has 0
                    // before it and 't' at it, so it matches there.
                    p += 2;
                    if (At(ms.P, p) != '[') throw new PatternError("missing '[' after '%f' in pattern");
                    int ep = ClassEnd(ref ms, p);
                    // The start of the subject counts as a zero byte, as does its end through At,
                    // so a set can match at either edge.
                    byte previous = s == 0 ? (byte)0 : ms.S[s - 1];
                    byte current = At(ms.S, s);
                    if (!BracketClass(ref ms, previous, p, ep - 1) && BracketClass(ref ms, current, p, ep - 1))
                    {
                        p = ep;
                        continue;
                    }
                    s = -1;
                    goto done;
                }
                case (byte)'%' when At(ms.P, p + 1) is >= (byte)'0' and <= (byte)'9':
                    s = BackReference(ref ms, s, At(ms.P, p + 1));
                    if (s >= 0)
                    {
                        p += 2;
                        continue;
                    }
                    goto done;
            }
            {
                // Anything not taken above is a single item (a byte, '.', a class or a set) ending
                // before ep, where a repeat mark may stand.
                int ep = ClassEnd(ref ms, p);
                byte q = At(ms.P, ep);
                if (!Single(ref ms, s, p, ep))
                {
                    // These three marks allow zero repeats, so the item and its mark are skipped.
                    // With '+' or no mark the item is required and the match fails.
                    if (q is (byte)'*' or (byte)'?' or (byte)'-')
                    {
                        p = ep + 1;
                        continue;
                    }
                    s = -1;
                    goto done;
                }
                switch (q)
                {
                    case (byte)'?':
                    {
                        // Taking the byte is tried first with the whole rest of the pattern; only
                        // if that fails does the loop go on without it.
                        int res = Do(ref ms, s + 1, ep + 1);
                        if (res >= 0) s = res;
                        else
                        {
                            p = ep + 1;
                            continue;
                        }
                        goto done;
                    }
                    case (byte)'+':
                        // The first required byte has already matched, so the expansion starts one
                        // further on and may add none.
                        s = MaxExpand(ref ms, s + 1, p, ep);
                        goto done;
                    case (byte)'*':
                        s = MaxExpand(ref ms, s, p, ep);
                        goto done;
                    case (byte)'-':
                        s = MinExpand(ref ms, s, p, ep);
                        goto done;
                    default:
                        s++;
                        p = ep;
                        continue;
                }
            }
        }
        // Returns reach this point to give back the depth taken at entry, so calls made one after
        // another do not add up, only nested ones.
        done:
        ms.Depth++;
        return s;
    }

    /// <summary>
    /// Greedy repeat: counts how far the item matches, then tries the rest of the pattern from the
    /// longest run down to none. For "a*ab" on "aaab" the run is 3, "ab" fails at 3 and matches at
    /// 2, giving 4.
    /// </summary>
    static int MaxExpand(ref State ms, int s, int p, int ep)
    {
        int i = 0;
        while (Single(ref ms, s + i, p, ep)) i++;
        for (; i >= 0; i--)
        {
            // Each retry is charged here besides what Do charges, because stacked repeats multiply
            // these retries.
            if (++ms.Steps > StepBudget) throw new PatternError("pattern too complex (more than " + StepBudget + " matcher steps)");
            int res = Do(ref ms, s + i, ep + 1);
            if (res >= 0) return res;
        }
        return -1;
    }

    /// <summary>
    /// Lazy repeat: tries the rest of the pattern first and takes one more byte only when that
    /// fails. For "a-b" on "aab" it fails at 0 and 1, then matches 'b' at 2 and returns 3. Each
    /// round is charged through Do.
    /// </summary>
    static int MinExpand(ref State ms, int s, int p, int ep)
    {
        while (true)
        {
            int res = Do(ref ms, s, ep + 1);
            if (res >= 0) return res;
            if (Single(ref ms, s, p, ep)) s++;
            else return -1;
        }
    }

    /// <summary>
    /// Opens a capture at s and matches the rest of the pattern inside this call, so that a failure
    /// can undo it and the caller's next alternative sees the captures as they were.
    /// </summary>
    static int StartCapture(ref State ms, int s, int p, int what)
    {
        int level = ms.Level;
        if (level >= MaxCaptures) throw new PatternError("too many captures");
        ms.Init[level] = s;
        ms.Len[level] = what;
        ms.Level = level + 1;
        int res = Do(ref ms, s, p);
        if (res < 0) ms.Level--;
        return res;
    }

    /// <summary>
    /// A ')' closes the innermost capture still open; position captures are passed over because
    /// their marker differs. In "(a(b)c)" the first ')' closes the second capture and the last one
    /// the first.
    /// </summary>
    static int EndCapture(ref State ms, int s, int p)
    {
        int l = -1;
        for (int level = ms.Level - 1; level >= 0; level--)
            if (ms.Len[level] == CapUnfinished)
            {
                l = level;
                break;
            }
        if (l < 0) throw new PatternError("invalid pattern capture");
        // For "(l+)" on "hello", the start 2 and s of 4 give length 2.
        ms.Len[l] = s - ms.Init[l];
        int res = Do(ref ms, s, p);
        // Reopened on failure, because a shorter or longer repeat inside the capture may reach
        // this ')' again with another end.
        if (res < 0) ms.Len[l] = CapUnfinished;
        return res;
    }

    /// <summary>
    /// Takes p at the opening byte, just after "%b", and returns the position past the closing byte
    /// that brings the count to 0. For "%b()" on "(a(b))c" the count goes 1, 2, 1, 0 and the answer
    /// is 6.
    /// </summary>
    static int Balance(ref State ms, int s, int p)
    {
        if (p + 1 >= ms.P.Length) throw new PatternError("malformed pattern (missing arguments to '%b')");
        if (s >= ms.S.Length || ms.S[s] != ms.P[p]) return -1;
        byte b = ms.P[p], e = ms.P[p + 1];
        int cont = 1;
        while (++s < ms.S.Length)
        {
            if (++ms.Steps > StepBudget) throw new PatternError("pattern too complex (more than " + StepBudget + " matcher steps)");
            // The closing byte is tested first, so when both bytes are the same the next
            // occurrence closes the pair.
            if (ms.S[s] == e)
            {
                if (--cont == 0) return s + 1;
            }
            else if (ms.S[s] == b) cont++;
        }
        return -1;
    }

    static int BackReference(ref State ms, int s, byte digit)
    {
        // '1' is index 0. "%0" gives -1 and is refused, as is a capture not yet opened or still
        // open.
        int l = digit - '1';
        if (l < 0 || l >= ms.Level || ms.Len[l] == CapUnfinished) throw new PatternError("invalid capture index %" + (l + 1));
        int len = ms.Len[l];
        // a position capture holds no text: Lua's matcher never matches it again
        if (len == CapPosition) return -1;
        // The length test has to come first, since it keeps the second slice inside the subject.
        // An empty capture matches anywhere without moving.
        if (ms.S.Length - s >= len && ms.S.Slice(ms.Init[l], len).SequenceEqual(ms.S.Slice(s, len)))
        {
            ms.Steps += len;
            return s + len;
        }
        return -1;
    }

    /// <summary>
    /// Returns the index just after the item at p: one byte on for "a", two for "%a", past the
    /// closing bracket for a set. It also checks the item's form, which Single and BracketClass
    /// rely on when they index the pattern.
    /// </summary>
    static int ClassEnd(ref State ms, int p)
    {
        byte c = ms.P[p++];
        if (c == '%')
        {
            if (p >= ms.P.Length) throw new PatternError("malformed pattern (ends with '%')");
            return p + 1;
        }
        if (c == '[')
        {
            if (At(ms.P, p) == '^') p++;
            // The body runs before the first test for ']', so a ']' directly after "[" or "[^" is
            // a member: "[]a]" holds ']' and 'a'.
            do
            {
                if (p >= ms.P.Length) throw new PatternError("malformed pattern (missing ']')");
                // The byte after '%' is skipped along with it, so "%]" does not end the set.
                if (ms.P[p++] == '%' && p < ms.P.Length) p++;
            } while (At(ms.P, p) != ']');
            return p + 1;
        }
        return p;
    }

    static bool Single(ref State ms, int s, int p, int ep)
    {
        // At the end of the subject no item matches, not even '.', which is what stops the
        // repeats.
        if (s >= ms.S.Length) return false;
        byte c = ms.S[s];
        return ms.P[p] switch
        {
            (byte)'.' => true,
            (byte)'%' => Class(c, ms.P[p + 1]),
            (byte)'[' => BracketClass(ref ms, c, p, ep - 1),
            var x => x == c,
        };
    }

    /// <summary>
    /// Expects p at '[' and ec at the matching ']'. A hit returns sig and running out of members
    /// returns its opposite, so '^' only flips the answer.
    /// </summary>
    static bool BracketClass(ref State ms, byte c, int p, int ec)
    {
        bool sig = true;
        if (At(ms.P, p + 1) == '^')
        {
            sig = false;
            p++;
        }
        while (++p < ec)
        {
            if (ms.P[p] == '%')
            {
                p++;
                if (Class(c, At(ms.P, p))) return sig;
            }
            else if (At(ms.P, p + 1) == '-' && p + 2 < ec)
            {
                // A range needs a byte on both sides of '-' before ec, and both ends belong to it.
                // In "[a-]" the ']' is no upper end, so 'a' and '-' are taken as single members.
                p += 2;
                if (ms.P[p - 2] <= c && c <= ms.P[p]) return sig;
            }
            else if (ms.P[p] == c) return sig;
        }
        return !sig;
    }

    // the C locale's classes: only ASCII letters, digits and marks belong to them
    static bool Class(byte c, byte cl)
    {
        // Setting bit 0x20 folds an uppercase class letter onto its lowercase case.
        bool res;
        switch (cl | 0x20)
        {
            case 'a': res = char.IsAsciiLetter((char)c); break;
            case 'c': res = c < 32 || c == 127; break;
            case 'd': res = char.IsAsciiDigit((char)c); break;
            case 'g': res = c > 32 && c < 127; break;
            case 'l': res = char.IsAsciiLetterLower((char)c); break;
            case 'p': res = c > 32 && c < 127 && !char.IsAsciiLetterOrDigit((char)c); break;
            case 's': res = c == ' ' || (c >= 9 && c <= 13); break;
            case 'u': res = char.IsAsciiLetterUpper((char)c); break;
            case 'w': res = char.IsAsciiLetterOrDigit((char)c); break;
            case 'x': res = char.IsAsciiHexDigit((char)c); break;
            case 'z': res = c == 0; break;
            // Not a class letter, so the escaped byte stands for itself, as in "%."; this returns
            // before the complement below, so "%B" matches 'B'.
            default: return cl == c;
        }
        // An uppercase letter means the complement: "%D" holds for any byte that is not an ASCII
        // digit, bytes above 127 included.
        return char.IsAsciiLetterUpper((char)cl) ? !res : res;
    }

    /// <summary>
    /// rawfind is saved before string.find is replaced, so plain searches still use the library's
    /// own search. gmatch and gsub call the matcher once per match, each with a fresh budget, and
    /// keep the last end so that an empty match there is not counted again. For gsub("abc", "%w*",
    /// "x") the first match ends at 3, the next is empty and also ends at 3, so the result is "x"
    /// and 1. Doubled quotes are the C# escape for one quote.
    /// </summary>
    const string Script = @"
local prim = __lua_match
__lua_match = nil
local rawfind, sub, byte, type, tostr, err, concat, select = string.find, string.sub, string.byte, type, tostring, error, table.concat, select
local mtype = math.type
-- the characters that make find use the matcher (a ')' or ']' alone is found as plain text)
local SPECIALS = '[%^%$%*%+%?%.%(%[%%%-]'

local function str(v, n, name)
  local t = type(v)
  if t == 'string' then return v end
  if t == 'number' then return tostr(v) end
  err(""bad argument #"" .. n .. "" to 'string."" .. name .. ""' (string expected, got "" .. (v == nil and 'no value' or t) .. "")"", 3)
end

local function int(v, n, name, default)
  if v == nil then return default end
  local t = mtype(v)
  if t == 'integer' then return v end
  if t == 'float' and v == v // 1 and v >= math.mininteger and v <= math.maxinteger then return v // 1 end
  if type(v) == 'string' then
    local x = tonumber(v)
    if x and x == x // 1 then return x // 1 end
  end
  err(""bad argument #"" .. n .. "" to 'string."" .. name .. ""' (number has no integer representation)"", 3)
end

-- a start position as the library reads it: negative counts from the end, 0 and below the start are 1
local function posrelat(init, len)
  if init > 0 then return init end
  if init == 0 then return 1 end
  if init < -len then return 1 end
  return len + init + 1
end

-- the values of one match: its captures, or the whole match when it has none
local function captures(s, st, en, wholeIfNone, ...)
  local level = select('#', ...) // 2
  if level == 0 then
    if wholeIfNone then return sub(s, st, en) end
    return
  end
  local out = {}
  for i = 1, level do
    local cs, cl = select(2 * i - 1, ...)
    if cl == -2 then out[i] = cs + 1
    elseif cl == -1 then err('unfinished capture', 0)
    else out[i] = sub(s, cs + 1, cs + cl) end
  end
  return table.unpack(out, 1, level)
end

local function call(s, p, init0, flags)
  local r = table.pack(prim(s, p, init0, flags))
  if r[1] == false then err(r[2], 3) end
  return r
end

local function find(name, s, p, init, plain)
  s = str(s, 1, name)
  p = str(p, 2, name)
  local ls = #s
  init = posrelat(int(init, 3, name, 1), ls)
  if init > ls + 1 then return nil end
  if name == 'find' and (plain or not rawfind(p, SPECIALS)) then return rawfind(s, p, init, true) end
  local r = call(s, p, init - 1, 3)
  if r[1] == nil then return nil end
  if name == 'find' then return r[1], r[2], captures(s, r[1], r[2], false, table.unpack(r, 4, r.n)) end
  return captures(s, r[1], r[2], true, table.unpack(r, 4, r.n))
end

function string.find(s, p, init, plain) return find('find', s, p, init, plain) end
function string.match(s, p, init) return find('match', s, p, init) end

function string.gmatch(s, p, init)
  s = str(s, 1, 'gmatch')
  p = str(p, 2, 'gmatch')
  local ls = #s
  local src = posrelat(int(init, 3, 'gmatch', 1), ls) - 1
  if src > ls then src = ls + 1 end
  local lastmatch = -1
  return function()
    while src <= ls do
      local r = call(s, p, src, 2)
      if r[1] == nil then src = ls + 1 return nil end
      if r[2] ~= lastmatch then
        src, lastmatch = r[2], r[2]
        return captures(s, r[1], r[2], true, table.unpack(r, 4, r.n))
      end
      -- an empty match where the last one ended: step over one byte
      src = r[1]
    end
    return nil
  end
end

local function replacement(repl, s, st, en, r)
  local parts, i, n = {}, 1, #repl
  while i <= n do
    local a = rawfind(repl, '%', i, true)
    if a == nil then parts[#parts + 1] = sub(repl, i) break end
    parts[#parts + 1] = sub(repl, i, a - 1)
    local c = sub(repl, a + 1, a + 1)
    if c == '%' then parts[#parts + 1] = '%'
    elseif c ~= '' and byte(c) >= 48 and byte(c) <= 57 then
      local k = byte(c) - 48
      local level = r[3]
      if k == 0 then parts[#parts + 1] = sub(s, st, en)
      elseif k == 1 and level == 0 then parts[#parts + 1] = sub(s, st, en)
      elseif k > level then err('invalid capture index %' .. k, 4)
      else
        local cs, cl = r[2 + 2 * k], r[3 + 2 * k]
        if cl == -1 then err('unfinished capture', 0) end
        parts[#parts + 1] = cl == -2 and tostr(cs + 1) or sub(s, cs + 1, cs + cl)
      end
    else err(""invalid use of '%' in replacement string"", 4) end
    i = a + 2
  end
  return concat(parts)
end

function string.gsub(s, p, repl, max)
  s = str(s, 1, 'gsub')
  p = str(p, 2, 'gsub')
  local tr = type(repl)
  if tr == 'number' then repl = tostr(repl) tr = 'string' end
  if tr ~= 'string' and tr ~= 'table' and tr ~= 'function' then
    err(""bad argument #3 to 'string.gsub' (string/function/table expected, got "" .. (repl == nil and 'no value' or tr) .. "")"", 2)
  end
  local ls = #s
  local maxn = int(max, 4, 'gsub', ls + 1)
  local anchor = byte(p, 1) == 94
  local out, src, lastmatch, n = {}, 0, -1, 0
  while n < maxn do
    local r = call(s, p, src, 3)
    if r[1] == nil then break end
    local st, en = r[1], r[2]
    if en == lastmatch then
      -- an empty match where the last one ended: keep one byte and look again
      if st - 1 >= ls then break end
      out[#out + 1] = sub(s, src + 1, st)
      src = st
      if anchor then break end
    else
      out[#out + 1] = sub(s, src + 1, st - 1)
      n = n + 1
      local value
      if tr == 'string' then value = replacement(repl, s, st, en, r)
      else
        -- a table is indexed by the first capture alone; a function takes them all
        if tr == 'table' then value = repl[(captures(s, st, en, true, table.unpack(r, 4, math.min(r.n, 5))))]
        else value = repl(captures(s, st, en, true, table.unpack(r, 4, r.n))) end
        if not value then value = sub(s, st, en)
        elseif type(value) == 'number' then value = tostr(value)
        elseif type(value) ~= 'string' then err('invalid replacement value (a ' .. type(value) .. ')', 2) end
      end
      out[#out + 1] = value
      src, lastmatch = en, en
      if anchor then break end
    end
  end
  out[#out + 1] = sub(s, src + 1)
  return concat(out), n
end";
}

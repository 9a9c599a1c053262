using KeraLua;
using LuaState = KeraLua.Lua;

/// <summary>
/// The scripts' "lpeg" module: parsing expression grammars. Patterns are Lua tables built by the script side
/// below (constructors and operators), compiled on their first match into a program held in Lua memory, and run by
/// <see cref="LpegMachine"/>. Matching counts against the scripts' instruction budget and its stack is bounded.
/// The native functions never raise a Lua error (that would unwind through managed frames): they answer a failure
/// tag with the message, and the script side raises it.
/// </summary>
internal static class LuaLpeg
{
    // kept alive for as long as any state may call them
    static readonly LuaFunction s_compile = Compile;
    static readonly LuaFunction s_match = Match;
    static readonly IntPtr s_failTag = System.Runtime.InteropServices.Marshal.AllocHGlobal(1);

    /// <summary>Puts the module into package.loaded (and the global "lpeg").</summary>
    public static void Open(NLua.Lua lua)
    {
        var l = lua.State;
        int top = l.GetTop();
        if (l.LoadString(Script, "=lpeg") != LuaStatus.OK) throw new InvalidOperationException("lpeg: " + l.ToString(-1, false));
        l.PushCFunction(s_compile);
        l.PushCFunction(s_match);
        l.PushLightUserData(s_failTag);
        if (l.PCall(3, 0, 0) != LuaStatus.OK) throw new InvalidOperationException("lpeg: " + l.ToString(-1, false));
        l.SetTop(top);
    }

    static int Fail(LuaState l, string message, int level)
    {
        l.PushLightUserData(s_failTag);
        l.PushString(message);
        l.PushInteger(level);
        return 3;
    }

    static int Compile(IntPtr p)
    {
        var l = LuaState.FromIntPtr(p);
        int depth = LpegDepth.Save();
        try
        {
            l.SetTop(1);
            LpegCompiler.Compile(l);
            return 1;
        }
        catch (Exception e)
        {
            // nothing may leave a native function: an unexpected fault is a script error too
            l.SetTop(1);
            return Fail(l, e is LpegException ? e.Message : "lpeg: " + e.Message, 2);
        }
        finally
        {
            LpegDepth.Restore(depth);
        }
    }

    static int Match(IntPtr p)
    {
        var l = LuaState.FromIntPtr(p);
        int depth = LpegDepth.Save(), args = l.GetTop();
        try
        {
            return LpegMachine.Match(l);
        }
        catch (Exception e)
        {
            // a script's own error (a capture function's, or the budget's) goes on as it was raised
            if (e is LpegException { OnStack: true })
            {
                l.PushCopy(args + LpegMachine.ErrorSlotAbove);
                l.Replace(args + 1);
                l.SetTop(args + 1);
                l.PushLightUserData(s_failTag);
                l.Rotate(args + 1, 1);
                l.PushInteger(0);
                return 3;
            }
            l.SetTop(args);
            // a bounds check of a forged program, or any other fault: nothing may leave a native function
            return Fail(l, e is LpegException ? e.Message : e is IndexOutOfRangeException or ArgumentOutOfRangeException ? "invalid pattern code" : "lpeg: " + e.Message, 2);
        }
        finally
        {
            LpegDepth.Restore(depth);
        }
    }

    // The script side: constructors, operators, and match over the two native functions. A pattern is a table
    // { tag, ... } with the pattern metatable; its program is kept in it under a private key once compiled.
    const string Script = @"
local raw_compile, raw_match, tag = ...
local type, rawget, rawset, rawequal, getmetatable, setmetatable, select, error, tostring, pairs =
  type, rawget, rawset, rawequal, getmetatable, setmetatable, select, error, tostring, pairs
local tointeger, byte, char, concat = math.tointeger, string.byte, string.char, table.concat
local hook = debug.gethook()
if type(hook) ~= 'function' then hook = nil end

local TTRUE, TFALSE, TANY, TSTR, TSET, TSEQ, TCHOICE, TNOT, TAND, TREP, TV, TGRAMMAR, TCAP, TCP, TCC, TCARG, TCB =
  1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17
local KSIMPLE, KSUBST, KTABLE, KGROUP, KFOLD, KFUNC, KSTRING, KNUM, KQUERY = 1, 2, 3, 4, 5, 6, 7, 8, 9

local mt = { __name = 'pattern' }
local CODE = {}
local maxstack = 400
local function index(t, k) return t[k] end

local function new(t) return setmetatable(t, mt) end
local function ispattern(v) return rawequal(getmetatable(v), mt) end
local TRUE, FALSE = new{ TTRUE }, new{ TFALSE }

local function int(v, what, level)
  local n = tointeger(v)
  if n == nil then error(what .. ' (integer expected, got ' .. (type(v) == 'number' and 'a fraction' or type(v)) .. ')', level + 1) end
  if n > 0x7fffffff or n < -0x7fffffff then error(what .. ' (number out of range)', level + 1) end
  return n
end

local grammar
local function P(v, level)
  if ispattern(v) then return v end
  local t = type(v)
  if t == 'string' then
    if v == '' then return TRUE end
    return new{ TSTR, v }
  elseif t == 'number' then
    local n = int(v, 'bad argument to lpeg.P', level + 1)
    if n == 0 then return TRUE elseif n > 0 then return new{ TANY, n } end
    return new{ TNOT, new{ TANY, -n } }
  elseif t == 'boolean' then
    return v and TRUE or FALSE
  elseif t == 'table' then
    return grammar(v, level + 1)
  elseif t == 'function' then
    error('functions as patterns (match-time captures) are not supported', level + 1)
  end
  error('pattern expected, got ' .. t, level + 1)
end

function grammar(t, level)
  local init = t[1]
  if init == nil then error('grammar has no initial rule', level + 1) end
  local rules, names, n = {}, {}, 0
  local function add(k, v)
    n = n + 1
    names[n] = k
    rules[n] = P(v, level + 2)
  end
  if type(init) == 'string' then
    if t[init] == nil then error(""initial rule '"" .. init .. ""' is not defined in given grammar"", level + 1) end
    add(init, t[init])
    for k, v in pairs(t) do if k ~= 1 and k ~= init then add(k, v) end end
  else
    add(1, init)
    for k, v in pairs(t) do if k ~= 1 then add(k, v) end end
  end
  return new{ TGRAMMAR, rules, names }
end

local lpeg = {}

function lpeg.P(v) local p = P(v, 2) return p end

function lpeg.S(s)
  if type(s) ~= 'string' then error(""bad argument #1 to 'S' (string expected)"", 2) end
  if s == '' then return FALSE end
  return new{ TSET, s }
end

function lpeg.R(...)
  local members = {}
  for i = 1, select('#', ...) do
    local r = select(i, ...)
    if type(r) ~= 'string' or #r ~= 2 then error('range must have two characters', 2) end
    local a, b = byte(r, 1, 2)
    for c = a, b do members[#members + 1] = char(c) end
  end
  if #members == 0 then return FALSE end
  return new{ TSET, concat(members) }
end

function lpeg.V(v)
  if v == nil then error(""bad argument #1 to 'V' (non-nil value expected)"", 2) end
  return new{ TV, v }
end

local function cap(kind, p, v) return new{ TCAP, kind, P(p, 3), v } end
function lpeg.C(p) local c = cap(KSIMPLE, p) return c end
function lpeg.Cs(p) local c = cap(KSUBST, p) return c end
function lpeg.Ct(p) local c = cap(KTABLE, p) return c end
function lpeg.Cg(p, name)
  if name ~= name then error('group name cannot be NaN', 2) end
  local c = cap(KGROUP, p, name) return c
end
function lpeg.Cf(p, f)
  if type(f) ~= 'function' then error(""bad argument #2 to 'Cf' (function expected)"", 2) end
  local c = cap(KFOLD, p, f) return c
end
function lpeg.Cp() return new{ TCP } end
function lpeg.Cc(...)
  local n = select('#', ...)
  if n == 0 then return TRUE end
  return new{ TCC, { ... }, n }
end
function lpeg.Carg(n)
  n = int(n, ""bad argument #1 to 'Carg'"", 2)
  if n < 1 or n > 250 then error(""bad argument #1 to 'Carg' (invalid argument index)"", 2) end
  return new{ TCARG, n }
end
function lpeg.Cb(name)
  if name == nil then error(""bad argument #1 to 'Cb' (non-nil value expected)"", 2) end
  return new{ TCB, name }
end

function lpeg.type(v) if ispattern(v) then return 'pattern' end return nil end

function lpeg.setmaxstack(n)
  n = int(n, ""bad argument #1 to 'setmaxstack'"", 2)
  if n < 1 or n > 1000000 then error(""bad argument #1 to 'setmaxstack' (between 1 and 1000000)"", 2) end
  maxstack = n
end

local function done(a, ...)
  if a == tag then
    local message, level = ...
    error(message, level)
  end
  return a, ...
end

local function code(p)
  local c = rawget(p, CODE)
  if c == nil then
    local e
    c, e = raw_compile(p)
    if c == tag then error(e, 3) end
    rawset(p, CODE, c)
  end
  return c
end

function lpeg.match(p, s, init, ...)
  p = P(p, 2)
  local t = type(s)
  if t == 'number' then s = tostring(s)
  elseif t ~= 'string' then error(""bad argument #2 to 'match' (string expected, got "" .. t .. ')', 2) end
  if init == nil then init = 1 else init = int(init, ""bad argument #3 to 'match'"", 2) end
  return done(raw_match(code(p), maxstack, hook, index, s, init, ...))
end
local match = lpeg.match

mt.__index = { match = function(p, ...) return match(p, ...) end }
mt.__mul = function(a, b)
  a, b = P(a, 2), P(b, 2)
  if a == TRUE then return b elseif b == TRUE then return a end
  return new{ TSEQ, a, b }
end
mt.__add = function(a, b)
  a, b = P(a, 2), P(b, 2)
  if a == FALSE then return b elseif b == FALSE then return a end
  return new{ TCHOICE, a, b }
end
mt.__sub = function(a, b) return new{ TSEQ, new{ TNOT, P(b, 2) }, P(a, 2) } end
mt.__unm = function(a) return new{ TNOT, P(a, 2) } end
mt.__len = function(a) return new{ TAND, P(a, 2) } end
mt.__pow = function(a, n) return new{ TREP, P(a, 2), int(n, ""bad argument #2 to '^'"", 2) } end
mt.__div = function(a, v)
  local t = type(v)
  if t == 'string' then return cap(KSTRING, a, v)
  elseif t == 'number' then
    local n = int(v, ""bad argument #2 to '/'"", 2)
    if n < 0 then error(""bad argument #2 to '/' (invalid capture index)"", 2) end
    return cap(KNUM, a, n)
  elseif t == 'table' then return cap(KQUERY, a, v)
  elseif t == 'function' then return cap(KFUNC, a, v)
  end
  error(""bad argument #2 to '/' (invalid replacement value)"", 2)
end

package.loaded.lpeg = lpeg
_G.lpeg = lpeg";
}

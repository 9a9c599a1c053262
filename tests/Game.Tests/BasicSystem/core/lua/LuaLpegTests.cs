using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.lua;

/// <summary>The scripts' "lpeg" module, driven from Lua scripts through the Lua client.</summary>
public sealed class LuaLpegTests : IDisposable
{
    readonly TestEngine _e = new();

    public LuaLpegTests() => GameKit.ResetCore();

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    // check(expr) evaluates the expression with the module's names in scope and answers its results as text,
    // tables with sorted keys, or "error: " and the error value
    const string Checker = @"
local lpeg = require 'lpeg'
local env = setmetatable({}, { __index = function(_, k) return lpeg[k] or _G[k] end })
local function dump(v)
  if type(v) ~= 'table' then return tostring(v) end
  local keys, parts = {}, {}
  for k in pairs(v) do keys[#keys + 1] = k end
  table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
  for _, k in ipairs(keys) do parts[#parts + 1] = tostring(k) .. '=' .. dump(v[k]) end
  return '{' .. table.concat(parts, ',') .. '}'
end
function check(expr)
  local f = assert(load('return ' .. expr, expr, 't', env))
  local r = table.pack(pcall(f))
  if not r[1] then return 'error: ' .. dump(r[2]) end
  local out = {}
  for i = 2, r.n do out[#out + 1] = dump(r[i]) end
  return table.concat(out, ' ')
end";

    // expression, its results; "error: ..." expects an error containing the text
    public static TheoryData<string, string> Cases => new()
    {
        // constructors and operators
        { "match(P'abc', 'abcd')", "4" },
        { "match(P'abc', 'abd')", "nil" },
        { "match(P'\\0a', '\\0ab')", "3" },
        { "match(P(2), 'ab')", "3" },
        { "match(P(3), 'ab')", "nil" },
        { "match(P(-3), 'ab')", "1" },
        { "match(P(-2), 'ab')", "nil" },
        { "match(P(true), 'x')", "1" },
        { "match(P(false), 'x')", "nil" },
        { "match(S'+-'^1, '+-+x')", "4" },
        { "match(S'', 'a')", "nil" },
        { "match(R('az', '09')^1, 'a1Z')", "3" },
        { "match(R(), 'a')", "nil" },
        { "match((P'a' + 'b')^0 * 'c', 'abbac')", "6" },
        { "match(C(P'a' + 'ab'), 'ab')", "a" },
        { "match(C((1 - P',')^0), 'ab,c')", "ab" },
        { "match((R'az' - 'q')^1, 'abqz')", "3" },
        { "match(P'a'^2, 'a')", "nil" },
        { "match(P'a'^2, 'aaa')", "4" },
        { "match(C(P'a'^-2), 'aaa')", "aa" },
        { "match(P'a'^0, '')", "1" },
        { "match(#P'a' * 'ab', 'ab')", "3" },
        { "match(#P'b', 'a')", "nil" },
        { "match(#C'a', 'a')", "a" },
        { "match(-P'a' * 1, 'b')", "2" },
        { "match(-P'a' * 1, 'a')", "nil" },
        { "match(S'ab'^0 * -1, 'abba')", "5" },
        // the start position and the two ways to call
        { "match(P'b', 'ab', 2)", "3" },
        { "match(C(1), 'abc', -1)", "c" },
        { "match(P(true), 'ab', 10)", "3" },
        { "match(Cp(), 'abc', 2)", "2" },
        { "match(Cp(), 'abc', -10)", "1" },
        { "match(Cp(), 'abc', 0)", "1" },
        { "(P'b'):match('ab', 2)", "3" },
        { "match('ab', 'abc')", "3" },
        { "type(P'a'), type('a')", "pattern nil" },
        { "match(P'a', 'a', 1.5)", "error: bad argument #3 to 'match' (integer expected, got a fraction)" },
        { "match(P'a', {})", "error: string expected, got table" },
        // captures
        { "match(C(C'a' * C'b'), 'ab')", "ab a b" },
        { "match(Cc(1, 'x') * Cc(), '')", "1 x" },
        { "match(Cp() * 'ab' * Cp(), 'ab')", "1 3" },
        { "match(Ct(C'a' * Cg(C'b', 'k') * C'c'), 'abc')", "{1=a,2=c,k=b}" },
        { "match(Ct(Cg(C'a' * C'b') * Cc(true, 7)), 'ab')", "{1=a,2=b,3=true,4=7}" },
        { "match(Cg(C'a', 'k'), 'a')", "2" },
        { "match(Cg(C(1), 'q') * Cb'q', 'x')", "x" },
        { "match(Cg(C(1), 'q') * Cg(C(1), 'q') * Cb'q', 'xy')", "y" },
        { "match(Cg(Cg(C(1), 'q') * C(1), 'r') * Cb'q', 'xy')", "error: back reference 'q' not found" },
        { "match(Cs((P'a' / 'b' + 1)^0), 'aXa')", "bXb" },
        { "match(Cs((P' ' / '' + 1)^0), 'a b c')", "abc" },
        { "match(Cs(P'a' * (P'b' / function() return false end) * (P'c' / {})), 'abc')", "abc" },
        { "match(Cs(P'a' / function() return {} end), 'a')", "error: invalid replacement value (a table)" },
        { "match(Cf(C(R'09'^1) * (',' * C(R'09'^1))^0, function(a, b) return a + b end), '1,2,3')", "6" },
        { "match(Cf(Cc(1, 2) * Cc(3, 4), function(a, b, c) return a + b + c end), '')", "8" },
        { "match(Cf(P'a', print), 'a')", "error: no initial value for fold capture" },
        { "match(Carg(2), '', 1, 'a', 'b')", "b" },
        { "match(Carg(3), '', 1, 'a')", "error: reference to absent extra argument #3" },
        { "match(C(1)^1 / function(...) return select('#', ...) end, 'abc')", "3" },
        { "match(P'ab' / string.upper, 'ab')", "AB" },
        { "match(P'a' / function() return 1, 2 end, 'a')", "1 2" },
        { "match(P'a' / function() error('boom', 0) end, 'a')", "error: boom" },
        { "match(P'a' / function() error({ code = 7 }) end, 'a')", "error: {code=7}" },
        { "match((C'a' * C'b') / '%2%1%0%%', 'ab')", "baab%" },
        { "match(P'xy' / '<%1>', 'xy')", "<xy>" },
        { "match(C'a' / '%2', 'a')", "error: invalid capture index %2" },
        { "match((C'a' * C'b') / 2, 'ab')", "b" },
        { "match((C'a' * C'b') / 0, 'ab')", "3" },
        { "match(C(1) / { a = 1 }, 'a')", "1" },
        { "match(C(1) / { a = 1 }, 'b')", "2" },
        { "match(C(1) / setmetatable({}, { __index = function(_, k) return k .. '!' end }), 'b')", "b!" },
        // grammars
        { "match(P{ 'S', S = '(' * V'S' * ')' + 'x' }, '((x))')", "6" },
        { "match(P{ 'list', list = V'item' * (',' * V'item')^0, item = C(R'az'^1) }, 'a,bc')", "a bc" },
        { "match(P{ V'x' * '!', x = 'a' }, 'a!')", "3" },
        { "match(P{ 'S', S = P{ 'T', T = 'a' * V'T' + 'b' } * 'c' }, 'aabc')", "5" },
        { "match(P{ 'A', A = V'A' * 'a' + 'b' }, 'ba')", "error: rule 'A' may be left recursive" },
        { "match(P{ 'A', A = 'x' * V'B' + V'B', B = #V'A' }, 'x')", "error: may be left recursive" },
        { "match(P{ 'A', A = V'B' }, 'x')", "error: rule 'B' undefined in given grammar" },
        { "match(P{ 'A', B = 'x' }, 'x')", "error: initial rule 'A' is not defined in given grammar" },
        { "match(P{}, 'x')", "error: grammar has no initial rule" },
        { "match(V'x', 'x')", "error: rule 'x' used outside a grammar" },
        { "match((P'a'^0)^0, 'a')", "error: loop body may accept empty string" },
        { "match(P{ 'A', A = V'B'^1, B = P'b'^-1 }, 'x')", "error: loop body may accept empty string" },
        { "match(P(print), 'a')", "error: functions as patterns (match-time captures) are not supported" },
        { "match(R'abc', 'a')", "error: range must have two characters" },
        { "match(P'a' / true, 'a')", "error: invalid replacement value" },
        // a capture function that matches again, without end: Lua's own limit, raised as an error
        { "(function() local p; p = C(1) / function(s) return p:match(s) end return p:match('a') end)()", "error: stack overflow" },
        // tables made to look like patterns are refused, not followed
        { "match(setmetatable({ 8 }, getmetatable(P'a')), 'a')", "error: not a pattern" },
        { "(function() local t = setmetatable({ 8 }, getmetatable(P'a')) t[2] = t return match(t, 'a') end)()", "error: a pattern contains itself" },
        { "(function() local t = setmetatable({ 6 }, getmetatable(P'a')) t[2], t[3] = t, t return match(t, 'a') end)()", "error: pattern too complex" },
        { "(function() local p = P'a' * 'b' match(p, 'ab') for k, v in pairs(p) do if _G.type(v) == 'userdata' then p[k] = 'x' end end return match(p, 'ab') end)()", "error: invalid pattern code" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Patterns_match_and_capture_as_the_library_documents(string expr, string expected)
    {
        var c = MemoryLuaClient.Start(("Main", Checker));
        var got = (string)c.State.GetFunction("check").Call(expr)[0];
        if (expected.StartsWith("error: ")) Assert.True(got.StartsWith("error: ") && got.Contains(expected[7..]), expr + " gave " + got);
        else Assert.Equal(expected, got);
    }

    [Fact]
    public void Matching_is_bounded_by_the_instruction_budget_and_the_pattern_stack()
    {
        var budget = LuaClient.InstructionBudgetMillions;
        LuaClient.InstructionBudgetMillions = 20;
        try
        {
            var c = MemoryLuaClient.Start(("Main", @"
local lpeg = require 'lpeg'
local P, V, Cg, Cc, Cb = lpeg.P, lpeg.V, lpeg.Cg, lpeg.Cc, lpeg.Cb
-- every 'a' tries three ways, two of them all the way down: 2^n steps
function exponential()
  return P{ 'A', A = 'a' * V'A' * 'x' + 'a' * V'A' * 'y' + 'a' }:match(string.rep('a', 60))
end
local nest = P{ 'S', S = '(' * V'S' * ')' + 'x' }
function deep(n) return nest:match(string.rep('(', n) .. 'x' .. string.rep(')', n)) end
function deeper(n) lpeg.setmaxstack(3 * n) local r = deep(n) lpeg.setmaxstack(400) return r end
-- each count reads the one before it
function chain(n)
  local count = Cg(Cc(0), 'c') * (1 * Cg(Cb'c' / function(c) return c + 1 end, 'c'))^0 * Cb'c'
  return count:match(string.rep('x', n))
end
-- a choice of many words, built the way scripts build them
function words(n, w)
  local p = P(false)
  for i = 1, n do p = p + ('k' .. i .. ';') end
  return (p * -1):match(w)
end"));
            var cases = new (string call, object? result, string? error)[]
            {
                ("exponential()", null, "script instruction budget exceeded"),
                ("deep(100)", 202L, null),
                ("deep(100000)", null, "pattern stack overflow (more than 400"),
                ("deeper(100000)", 200002L, null),
                ("chain(100)", 100L, null),
                ("chain(5000)", null, "nested too deeply"),
                ("words(5000, 'k4999;')", 7L, null),
                ("words(5000, 'k4999')", null, null),
            };
            foreach (var (call, result, error) in cases)
            {
                var errors = _e.Log.Errors.Count();
                var r = c.SafeCall(c.State.LoadString("return " + call, call), call);
                if (error != null)
                {
                    Assert.Null(r);
                    Assert.Contains(_e.Log.Errors.Skip(errors), m => m.Contains(error));
                }
                else
                {
                    Assert.True(r != null, call + ": " + string.Join(" | ", _e.Log.Errors.Skip(errors)));
                    Assert.Equal(result, r!.Length == 0 || r[0] == null ? null : Convert.ToInt64(r[0]));
                }
                // each case has a frame's budget of its own
                _e.Step(1);
            }
        }
        finally
        {
            LuaClient.InstructionBudgetMillions = budget;
        }
    }

    [Fact]
    public void The_sample_chat_codes_script_splits_a_line_with_lpeg()
    {
        var text = File.ReadAllText(Path.Combine(RepoPaths.Content, "lua", "sample", "chatcodes.lua"));
        var c = MemoryLuaClient.Start(("Main", "codes = require 'sample/chatcodes'"), ("sample/chatcodes", text));
        var r = c.State.DoString("local p = codes.split('hi ^001 you^12^002') return #p, p[1].text, p[2].code, p[3].text, p[4].code");
        Assert.Equal(new object[] { 4L, "hi ", "^001", " you^12", "^002" }, r.Select(v => v is double d ? (long)d : v).ToArray());
    }
}

using Engine;
using Fixtures;
using Game.Tests;
using Xunit;

namespace Fuzz.Tests;

/// <summary>The scripts' "lpeg" module under patterns and subjects built from mutated bytes: every failure is a
/// script error (a refused grammar, a spent budget, a full stack), the state goes on answering, and where the stock
/// LPeg answers within its limits, this one answers the same.</summary>
public sealed class LpegFuzz : LuaFuzzState
{
    // each byte picks a constructor, an operator or a capture; the bytes left over are the subject
    const string Probe = @"
local lpeg = require 'lpeg'
local P, S, V, C, Cc, Cs, Ct, Cp, Cg, Cb, Cf, Carg = lpeg.P, lpeg.S, lpeg.V, lpeg.C, lpeg.Cc, lpeg.Cs, lpeg.Ct, lpeg.Cp, lpeg.Cg, lpeg.Cb, lpeg.Cf, lpeg.Carg
local at = 1
local function byte() local b = input:byte(at) or 0 at = at + 1 return b end
local gen
local function two(d) return gen(d + 1), gen(d + 1) end
local kinds = {
  function() return P(string.char(97 + byte() % 3)) end,
  function() return P(byte() % 4 - 1) end,
  function() return S('ab') end,
  function() return V(byte() % 3 + 1) end,
  function(d) local a, b = two(d) return a * b end,
  function(d) local a, b = two(d) return a + b end,
  function(d) local a, b = two(d) return a - b end,
  function(d) return -gen(d + 1) end,
  function(d) predicate = true return #gen(d + 1) end,
  function(d) return gen(d + 1) ^ (byte() % 5 - 2) end,
  function(d) return C(gen(d + 1)) end,
  function() return Cc(byte(), 'x') end,
  function(d) return Cs(gen(d + 1)) end,
  function(d) return Ct(gen(d + 1)) end,
  function() return Cp() end,
  function(d) return Cg(gen(d + 1), byte() % 2) end,
  function() return Cb(byte() % 2) end,
  function(d) return Cf(gen(d + 1), function(a) return a end) end,
  function(d) return gen(d + 1) / '%1%0' end,
  function(d) return gen(d + 1) / (byte() % 3) end,
  function(d) return gen(d + 1) / { a = 1 } end,
  function(d) return gen(d + 1) / function(...) return ... end end,
  function() return Carg(byte() % 2 + 1) end,
  function(d) return P{ gen(d + 1), gen(d + 1), gen(d + 1) } end,
}
function gen(d)
  local b = byte()
  if d > 6 then b = b % 4 end
  return kinds[b % #kinds + 1](d)
end
predicate = false
local ok, p = pcall(gen, 0)
if not ok then return 'refused' end
local answer = show(pcall(lpeg.match, p, input:sub(at):rep(20), 1, 'extra'))
return predicate and 'predicate' or answer";

    [Fact]
    public void Mutated_patterns_and_subjects_are_script_errors_and_the_state_goes_on()
    {
        var seeds = new List<byte[]>
        {
            // a grammar of a rule that calls itself, then a subject
            new byte[] { 23, 4, 10, 0, 0, 3, 1, 5, 0, 1, 2, 0, 2, (byte)'a', (byte)'a', (byte)'b' },
            new byte[] { 12, 5, 0, 2, 14, 4, 0, 1, 0, 18, 0, (byte)'a', (byte)'b', (byte)'c' },
            System.Text.Encoding.ASCII.GetBytes("\u0004\u0009\u0002\u0003\u0006\u000f\u0000\u0001abcabcabc"),
        };
        // the stock LPeg is the second opinion: where it answers within its limits, this one answers the same
        Assert.True(StockLua.Present, "the stock Lua is missing (Debian packages lua5.4 and lua-lpeg; test.sh installs them)");
        StockLua? stock = null;
        try
        {
            RunProbe("lpeg", seeds, FuzzRun.Inputs(3000), StockLua.Show + Probe, "lpeg probe", (input, answer) =>
            {
                stock ??= new StockLua(StockLua.Show + Probe, 5_000_000);
                string ours = answer.Length > 0 ? answer[0] as string ?? "" : "", theirs = stock.Answer(input);
                // the stock LPeg is an older release, which refuses some patterns this one takes (%1 in a string
                // capture without captures), and whose and predicate keeps no captures: only its answers to patterns
                // without one are compared
                if (theirs is not ("budget" or "memory" or "error" or "refused" or "predicate") && ours != theirs) throw new InvalidOperationException($"answered {ours} where the stock LPeg answers {theirs}");
            });
        }
        finally
        {
            stock?.Dispose();
        }
    }
}

using Xunit;

namespace Fuzz.Tests;

/// <summary>The scripts' pattern functions (<c>find</c>, <c>match</c>, <c>gmatch</c>, <c>gsub</c>) against the
/// stock ones of the bundled Lua, in a plain state of their own: for a subject, a pattern and a replacement cut
/// from mutated bytes, both answer the same values, or both fail with the same message. Only the budget may
/// differ: where the scripts' matcher gives up, the stock one may still answer.</summary>
public sealed class PatternFuzz : LuaFuzzState
{
    // each call's answer as one line: "true" and the values with their types, or "false" and the message
    const string Probe = @"
local b1, b2, b3 = input:byte(1, 3)
local ls, lp, init = (b1 or 0) % 40, (b2 or 0) % 20, (b3 or 0) % 11 - 5
local rest = input:sub(4)
local s, p, r = rest:sub(1, ls), rest:sub(ls + 1, ls + lp), rest:sub(ls + lp + 1, ls + lp + 6)
local out = {}
local function put(ok, ...)
  local t = { tostring(ok) }
  for i = 1, select('#', ...) do local v = select(i, ...) t[#t + 1] = type(v) .. ':' .. tostring(v) end
  out[#out + 1] = table.concat(t, ' ')
end
local function all(...)
  local t, n = {}, 0
  for a, b, c in string.gmatch(...) do
    n = n + 1
    t[n] = tostring(a) .. '|' .. tostring(b) .. '|' .. tostring(c)
    if n > 60 then break end
  end
  return table.concat(t, ';')
end
put(pcall(string.find, s, p, init))
put(pcall(string.find, s, p, init, true))
put(pcall(string.match, s, p, init))
put(pcall(all, s, p))
put(pcall(all, s, p, init))
put(pcall(string.gsub, s, p, r))
put(pcall(string.gsub, s, p, r, init % 4))
put(pcall(string.gsub, s, p, { a = 'A', b = false, ['1'] = 7 }))
put(pcall(string.gsub, s, p, function(a, b) if a == 'x' then return nil end return tostring(a) .. '.' .. tostring(b) end))
-- in hex: the two states turn bytes that are no UTF-8 into text apart
local res, h = table.concat(out, '\n'), {}
for i = 1, #res do h[i] = string.format('%02x', res:byte(i)) end
return table.concat(h)";

    // the location a stock error carries ("input:1: " or "[string ...]:1: ") is not part of what is compared
    static string Bare(string line)
    {
        if (!line.StartsWith("false ", StringComparison.Ordinal)) return line;
        int at = line.IndexOf(": ", StringComparison.Ordinal);
        int colon = line.IndexOf(':', "false string:".Length);
        return at > 0 && colon > 0 && colon < at && line.AsSpan(colon + 1, at - colon - 1).IndexOfAnyExceptInRange('0', '9') < 0
            ? "false string:" + line[(at + 2)..]
            : line;
    }

    static byte[] Case(string subject, string pattern, string repl, int init = 1) =>
        [.. new[] { (byte)subject.Length, (byte)pattern.Length, (byte)(init + 5) }, .. System.Text.Encoding.Latin1.GetBytes(subject + pattern + repl)];

    static string Text(object hex) => System.Text.Encoding.Latin1.GetString(Convert.FromHexString((string)hex));

    [Fact]
    public void The_scripts_pattern_functions_answer_as_the_stock_ones_do()
    {
        var seeds = new List<byte[]>
        {
            Case("hello world from Lua", "(%w+)", "<%1>"),
            Case("key = value, k2 = v2", "(%w+)%s*=%s*(%w+)", "%2=%1"),
            Case("abcabcab", "(a)(b)%2", "%0%0", -3),
            Case("THE (quick) fox", "%b()", "%%"),
            Case("  trim  ", "^%s*(.-)%s*$", "[%1]"),
            Case("aaab", "a-b", "x", 2),
            Case("THE quick brown", "%f[%a]%a+", "w"),
            Case("x = 1; y = 22", "()(%d+)()", "%3"),
            Case("[[a]] [b]", "[%[%]]+", "", 0),
            Case("a.b.c", "%.", "%"),
        };
        using var stock = new NLua.Lua();
        var ours = _client.State;
        using var mine = ours.LoadString(Probe, "pattern probe");
        using var theirs = stock.LoadString(Probe, "pattern probe");
        FuzzRun.Run("lua patterns", seeds, FuzzRun.Inputs(3000), input =>
        {
            _engine.Step();
            ours.State.PushBuffer(input);
            ours.State.SetGlobal("input");
            stock.State.PushBuffer(input);
            stock.State.SetGlobal("input");
            var a = Text(mine.Call()[0]).Split('\n');
            var b = Text(theirs.Call()[0]).Split('\n');
            for (int i = 0; i < a.Length; i++)
            {
                if (Bare(a[i]) == Bare(b[i])) continue;
                if (a[i].Contains("pattern too complex (more than", StringComparison.Ordinal)) continue;
                throw new InvalidOperationException($"call {i + 1} answers\n  {a[i]}\nwhere the stock one answers\n  {b[i]}");
            }
        });
    }
}

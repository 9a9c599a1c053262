using System.Text.Json;
using Engine;
using Fixtures;
using Game.Tests;
using Xunit;

namespace Fuzz.Tests;

/// <summary>The script loaders and the JSON module take mutated input inside the script sandbox: every failure
/// is a script error and the state goes on answering; a script answers as the stock Lua answers it, and the JSON
/// module reads what System.Text.Json reads.</summary>
public sealed class LuaFuzz : LuaFuzzState
{
    static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    public static TheoryData<string> Probes => new() { "scripts", "cjson", "chunks" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void Mutated_input_is_a_script_error_and_the_state_goes_on(string probe)
    {
        (List<byte[]> seeds, string script) = probe switch
        {
            "scripts" => (new List<byte[]>
            {
                Text("local t = {} for i = 1, 10 do t[i] = i * 2 end return #t"),
                Text("local s = string.rep('ab', 3) .. tostring(nil) return s:upper():sub(2, 4)"),
                Text("local co = coroutine.create(function(a) coroutine.yield(a + 1) return 'x' end) return coroutine.resume(co, 1)"),
                Text("local function f(n) if n <= 1 then return 1 end return n * f(n - 1) end return f(10)"),
            }, StockLua.Show + Scripts),
            "cjson" => (new List<byte[]>
            {
                Text("""{"a":[1,2.5,-3e10,true,false,null],"b":{"c":"中文\u00e9\n"},"d":[[[]]],"e":""}"""),
                Text("""[{"id":1,"name":"x"},{"id":2,"tags":["p","q"]}]"""),
            }, "local cjson = require 'cjson' local ok, v = pcall(cjson.decode, input) if ok then return pcall(cjson.encode, v) end"),
            _ => (new List<byte[]> { Text("\u001bLua") , Text("return 1") },
                "for _, mode in ipairs({ 'b', 't', 'bt' }) do local f = load(input, 'fuzz', mode) if f and input:byte(1) == 27 then error('a binary chunk loaded') end end"),
        };
        StockLua? stock = null;
        try
        {
            RunProbe("lua " + probe, seeds, FuzzRun.Inputs(probe == "scripts" ? 1000 : 3000), script, "fuzz probe", probe switch
            {
                "cjson" => AsTheJsonLibraryReads,
                "scripts" => (input, answer) => AsTheStockLuaRuns(stock ??= new StockLua(StockSandbox + StockLua.Show + Scripts, 20_000_000, 1024), input, answer),
                _ => null,
            });
        }
        finally
        {
            stock?.Dispose();
        }
    }

    // each script in an environment of its own, so that what one sets is no global of the next
    const string Scripts = @"
local f = load(input, 'fuzz', 't', setmetatable({}, { __index = _G }))
if not f then return 'refused' end
return show(pcall(f))";

    // the stock Lua as the scripts' sandbox leaves it: no files, processes or binary chunks, a spent budget
    // passes through the scripts' own protected calls, and the names of the game's waits are there
    const string StockSandbox = @"
if not sandboxed then
  sandboxed = true
  for _, k in ipairs({ 'start', 'step', 'wait', 'www', 'stop' }) do coroutine[k] = function() error('a game wait', 2) end end
  dofile, loadfile, io, string.dump, package.loadlib = nil, nil, nil, nil, nil
  for _, k in ipairs({ 'execute', 'remove', 'rename', 'exit', 'tmpname', 'getenv' }) do os[k] = nil end
  local rawload, rawpcall, rawxpcall, rawresume, err, find, tostr = load, pcall, xpcall, coroutine.resume, error, string.find, tostring
  function load(chunk, name, mode, env)
    if env == nil then return rawload(chunk, name, 't') end
    return rawload(chunk, name, 't', env)
  end
  local function spent(m) return find(tostr(m), 'budget', 1, true) end
  local function pass(ok, ...)
    if not ok and spent((...)) then err('budget', 0) end
    return ok, ...
  end
  function pcall(...) return pass(rawpcall(...)) end
  function xpcall(f, h, ...) return pass(rawxpcall(f, function(m) if spent(m) then return m end return h(m) end, ...)) end
  function coroutine.resume(...) return pass(rawresume(...)) end
end
";

    // what a script gives here, the stock Lua gives: where no limit ended either, the answers are the same
    static void AsTheStockLuaRuns(StockLua stock, byte[] input, object[] answer)
    {
        string ours = answer.Length > 0 ? answer[0] as string ?? "" : "", theirs = stock.Answer(input);
        if (ours is "budget" or "memory" || theirs is "budget" or "memory") return;
        if (ours != theirs) throw new InvalidOperationException($"answered {ours} where the stock Lua answers {theirs}");
    }

    // what System.Text.Json reads, the module decodes, and what it encodes reads back as the same value
    static void AsTheJsonLibraryReads(byte[] input, object[] answer)
    {
        // the library leaves a string's bytes unchecked until it is read; the module refuses text that is not UTF-8
        if (!System.Text.Unicode.Utf8.IsValid(input)) return;
        JsonDocument reference;
        try
        {
            reference = JsonDocument.Parse(input);
        }
        catch (JsonException)
        {
            return;
        }
        using (reference)
        {
            if (answer.Length == 0) throw new InvalidOperationException("decode refused what the JSON library reads");
            // a value the module cannot encode (an infinity, a number past its precision) is its own refusal
            if (answer[0] is not true || answer[1] is not string encoded) return;
            using var back = JsonDocument.Parse(encoded);
            if (!Same(reference.RootElement, back.RootElement)) throw new InvalidOperationException("encode gave " + encoded);
        }
    }

    // equal as the module holds JSON: objects by their last value per key, an empty object and an empty array one
    // table, numbers to the 14 digits it writes
    static bool Same(JsonElement a, JsonElement b)
    {
        bool Empty(JsonElement e) => e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() == 0 : e.ValueKind == JsonValueKind.Object && !e.EnumerateObject().Any();
        if (Empty(a) && Empty(b)) return true;
        if (a.ValueKind != b.ValueKind) return false;
        switch (a.ValueKind)
        {
            case JsonValueKind.Object:
                var x = new Dictionary<string, JsonElement>();
                foreach (var p in a.EnumerateObject()) x[p.Name] = p.Value;
                var y = new Dictionary<string, JsonElement>();
                foreach (var p in b.EnumerateObject()) y[p.Name] = p.Value;
                return x.Count == y.Count && x.All(kv => y.TryGetValue(kv.Key, out var v) && Same(kv.Value, v));
            case JsonValueKind.Array:
                return a.GetArrayLength() == b.GetArrayLength() && a.EnumerateArray().Zip(b.EnumerateArray()).All(t => Same(t.First, t.Second));
            case JsonValueKind.Number:
                double m = a.GetDouble(), n = b.GetDouble();
                return m == n || Math.Abs(m - n) <= 1e-13 * Math.Max(Math.Abs(m), Math.Abs(n));
            case JsonValueKind.String:
                try
                {
                    return a.GetString() == b.GetString();
                }
                catch (InvalidOperationException)
                {
                    // a lone surrogate escaped: the library holds no string for it
                    return true;
                }
            default:
                return true;
        }
    }
}

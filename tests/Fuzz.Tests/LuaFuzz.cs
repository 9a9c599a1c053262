using Engine;
using Fixtures;
using Game.Tests;
using Xunit;

namespace Fuzz.Tests;

/// <summary>The script loaders and the JSON module take mutated input inside the script sandbox: every failure
/// is a script error, and the state goes on answering.</summary>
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
            }, "local f = load(input, 'fuzz') if f then return pcall(f) end"),
            "cjson" => (new List<byte[]>
            {
                Text("""{"a":[1,2.5,-3e10,true,false,null],"b":{"c":"中文\u00e9\n"},"d":[[[]]],"e":""}"""),
                Text("""[{"id":1,"name":"x"},{"id":2,"tags":["p","q"]}]"""),
            }, "local cjson = require 'cjson' local ok, v = pcall(cjson.decode, input) if ok then return pcall(cjson.encode, v) end"),
            _ => (new List<byte[]> { Text("\u001bLua") , Text("return 1") },
                "for _, mode in ipairs({ 'b', 't', 'bt' }) do local f = load(input, 'fuzz', mode) if f and input:byte(1) == 27 then error('a binary chunk loaded') end end"),
        };
        RunProbe("lua " + probe, seeds, FuzzRun.Inputs(probe == "scripts" ? 1000 : 3000), script, "fuzz probe");
    }
}

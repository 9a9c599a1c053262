using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit;

namespace Fuzz.Tests;

/// <summary>The scripts' "cjson" module against System.Text.Json: on mutated documents, the module decodes what
/// the JSON library reads and refuses what it refuses, and what it decodes it encodes again to the same document
/// (an empty array may come back as an empty object, a repeated key as its last value, as in any Lua table).</summary>
public sealed class JsonFuzz : LuaFuzzState
{
    const string Probe = @"
local cjson = require 'cjson'
local ok, v = pcall(cjson.decode, input)
if not ok then return 'refused' end
local done, out = pcall(cjson.encode, v)
if not done then return 'unencodable: ' .. tostring(out) end
return 'json' .. out";

    // the document as a text in which two equal documents agree; null when the JSON library refuses it
    static string? Canonical(byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
            var sb = new StringBuilder();
            Write(doc.RootElement, sb);
            return sb.ToString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // a lone surrogate escaped in a text is refused only when the text is read
            return null;
        }
    }

    static void Write(JsonElement e, StringBuilder sb)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var members = new SortedDictionary<string, JsonElement>(StringComparer.Ordinal);
                foreach (var m in e.EnumerateObject()) members[m.Name] = m.Value;
                if (members.Count == 0)
                {
                    sb.Append("{}");
                    return;
                }
                sb.Append('{');
                foreach (var (k, v) in members)
                {
                    sb.Append(JsonSerializer.Serialize(k)).Append(':');
                    Write(v, sb);
                    sb.Append(',');
                }
                sb.Append('}');
                return;
            case JsonValueKind.Array:
                if (e.GetArrayLength() == 0)
                {
                    sb.Append("{}");
                    return;
                }
                sb.Append('[');
                foreach (var x in e.EnumerateArray())
                {
                    Write(x, sb);
                    sb.Append(',');
                }
                sb.Append(']');
                return;
            case JsonValueKind.String:
                sb.Append(JsonSerializer.Serialize(e.GetString()));
                return;
            case JsonValueKind.Number:
                // an integer that a double cannot hold keeps every digit; the rest compare as doubles
                if (e.TryGetInt64(out long n) && (double)n is var d && (d >= 9.2233720368547758e18 || (long)d != n)) sb.Append("i:").Append(n);
                // numerically: "-0" reads as the integer 0
                else sb.Append("d:").Append((e.GetDouble() + 0d).ToString("R", CultureInfo.InvariantCulture));
                return;
            default:
                sb.Append(e.ValueKind);
                return;
        }
    }

    static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void The_json_module_reads_and_writes_what_the_json_library_reads()
    {
        var seeds = new List<byte[]>
        {
            Text("""{"a":[1,2.5,-3e10,true,false,null],"b":{"c":"中文\u00e9\n\u0000x"},"d":[[[]]],"e":"","f":{}}"""),
            Text("""[{"id":9007199254740993,"name":"x"},{"id":-2,"tags":["p","q",null,null]}]"""),
            Text("""{"k\u0000ey":1,"1":"one","dup":1,"dup":2,"deep":[[[[[[[[1]]]]]]]],"n":1.0e-7}"""),
            Text("""  "just a text\ud83d\ude00"  """),
            Text("123456789012345678901234567890"),
        };
        var state = _client.State;
        using var run = state.LoadString(Probe, "json probe");
        FuzzRun.Run("lua json", seeds, FuzzRun.Inputs(3000), input =>
        {
            _engine.Step();
            state.State.PushBuffer(input);
            state.State.SetGlobal("input");
            string answer = (string)run.Call()[0];
            string? expected = Canonical(input);
            if (expected == null)
            {
                if (answer != "refused") throw new InvalidOperationException("decoded what the JSON library refuses: " + answer);
                return;
            }
            // a number too large for a double reads as infinite, which no JSON text can hold
            if (expected.Contains("Infinity", StringComparison.Ordinal) && answer.StartsWith("unencodable", StringComparison.Ordinal)) return;
            if (!answer.StartsWith("json", StringComparison.Ordinal)) throw new InvalidOperationException($"{answer} where the JSON library reads {expected}");
            string? again = Canonical(Encoding.UTF8.GetBytes(answer[4..]));
            if (again != expected) throw new InvalidOperationException($"encoded again as {answer[4..]}, which reads {again ?? "as nothing"}, where the document reads {expected}");
        });
    }
}

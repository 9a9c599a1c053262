using System.Text;
using System.Text.Json;
using KeraLua;
using LuaState = KeraLua.Lua;

/// <summary>
/// The scripts' "cjson" and "cjson.safe" modules over System.Text.Json. The native functions never raise a Lua error
/// (that would unwind through managed frames): they answer (nil, message), and the plain module raises it in Lua.
/// </summary>
internal static class LuaJson
{
    const int MaxDepth = 64;

    // kept alive for as long as any state may call them
    static readonly LuaFunction s_encode = Encode;
    static readonly LuaFunction s_decode = Decode;

    /// <summary>Puts both modules into package.loaded (and the global "cjson").</summary>
    public static void Open(NLua.Lua lua)
    {
        var l = lua.State;
        l.NewTable();
        l.PushCFunction(s_encode);
        l.SetField(-2, "raw_encode");
        l.PushCFunction(s_decode);
        l.SetField(-2, "raw_decode");
        l.PushLightUserData(IntPtr.Zero);
        l.SetField(-2, "null");
        l.SetGlobal("__cjson_raw");
        lua.DoString(@"
local raw = __cjson_raw
__cjson_raw = nil
local safe = { null = raw.null, encode = raw.raw_encode, decode = raw.raw_decode }
local cjson = { null = raw.null }
function cjson.encode(v) local r, e = raw.raw_encode(v) if r == nil then error(e, 2) end return r end
function cjson.decode(s) local r, e = raw.raw_decode(s) if e ~= nil then error(e, 2) end return r end
package.loaded['cjson'] = cjson
package.loaded['cjson.safe'] = safe
cjson_safe = safe
_G.cjson = cjson", "cjson");
    }

    static int Encode(IntPtr p)
    {
        var l = LuaState.FromIntPtr(p);
        try
        {
            // each level of nesting holds its table, a key and a value on the stack: reserve them all first, as
            // decode does, instead of writing past the stack's end
            if (!l.CheckStack(MaxDepth * 3 + 8)) throw new InvalidOperationException("stack overflow");
            var buffer = new MemoryStream();
            // texts stay UTF-8 as the scripts wrote them, as cjson does
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                Write(l, 1, w, 0);
            l.PushString(Encoding.UTF8.GetString(buffer.ToArray()));
            return 1;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or JsonException)
        {
            l.PushNil();
            l.PushString("Cannot serialise: " + e.Message);
            return 2;
        }
    }

    static void Write(LuaState l, int index, Utf8JsonWriter w, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException("excessive nesting");
        index = l.AbsIndex(index);
        switch (l.Type(index))
        {
            case LuaType.Nil: w.WriteNullValue(); break;
            case LuaType.LightUserData when l.ToPointer(index) == IntPtr.Zero: w.WriteNullValue(); break;
            case LuaType.Boolean: w.WriteBooleanValue(l.ToBoolean(index)); break;
            case LuaType.Number:
                if (l.IsInteger(index)) w.WriteNumberValue(l.ToInteger(index));
                else
                {
                    var d = l.ToNumber(index);
                    if (double.IsNaN(d) || double.IsInfinity(d)) throw new InvalidOperationException("number is not finite");
                    w.WriteNumberValue(d);
                }
                break;
            case LuaType.String: w.WriteStringValue(l.ToString(index, false)); break;
            case LuaType.Table: WriteTable(l, index, w, depth); break;
            default: throw new InvalidOperationException("type '" + l.TypeName(index) + "' is not supported");
        }
    }

    // A table whose keys are exactly 1..n (n > 0) is an array; any other table is an object with text keys.
    static void WriteTable(LuaState l, int index, Utf8JsonWriter w, int depth)
    {
        long count = 0, max = 0;
        bool array = true;
        l.PushNil();
        while (l.Next(index))
        {
            count++;
            if (array && l.Type(-2) == LuaType.Number && l.IsInteger(-2) && l.ToInteger(-2) > 0) max = Math.Max(max, l.ToInteger(-2));
            else array = false;
            l.Pop(1);
        }
        if (array && count > 0 && max == count)
        {
            w.WriteStartArray();
            for (long i = 1; i <= count; i++)
            {
                l.RawGetInteger(index, i);
                Write(l, -1, w, depth + 1);
                l.Pop(1);
            }
            w.WriteEndArray();
            return;
        }
        w.WriteStartObject();
        l.PushNil();
        while (l.Next(index))
        {
            string key = l.Type(-2) switch
            {
                LuaType.String => l.ToString(-2, false),
                LuaType.Number => l.IsInteger(-2) ? l.ToInteger(-2).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : l.ToNumber(-2).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => throw new InvalidOperationException("table key must be a number or string"),
            };
            w.WritePropertyName(key);
            Write(l, -1, w, depth + 1);
            l.Pop(1);
        }
        w.WriteEndObject();
    }

    static int Decode(IntPtr p)
    {
        var l = LuaState.FromIntPtr(p);
        if (l.Type(1) != LuaType.String)
        {
            l.PushNil();
            l.PushString("Expected a string to decode");
            return 2;
        }
        var top = l.GetTop();
        try
        {
            using var doc = JsonDocument.Parse(l.ToBuffer(1, false) ?? Array.Empty<byte>(), new JsonDocumentOptions { MaxDepth = MaxDepth });
            // each level of nesting holds its table, a key and a value
            if (!l.CheckStack(MaxDepth * 3 + 8)) throw new InvalidOperationException("stack overflow");
            Push(l, doc.RootElement);
            return 1;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            l.SetTop(top);
            l.PushNil();
            l.PushString("Expected value but found invalid token: " + e.Message);
            return 2;
        }
    }

    static void Push(LuaState l, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                l.NewTable();
                foreach (var member in e.EnumerateObject())
                {
                    // pushed with its length: a name that holds a zero byte keeps what follows it
                    l.PushString(member.Name);
                    Push(l, member.Value);
                    l.SetTable(-3);
                }
                break;
            case JsonValueKind.Array:
                l.NewTable();
                long i = 1;
                foreach (var item in e.EnumerateArray())
                {
                    Push(l, item);
                    l.RawSetInteger(-2, i++);
                }
                break;
            case JsonValueKind.String: l.PushString(e.GetString() ?? ""); break;
            case JsonValueKind.Number:
                if (e.TryGetInt64(out var n)) l.PushInteger(n);
                else l.PushNumber(e.GetDouble());
                break;
            case JsonValueKind.True: l.PushBoolean(true); break;
            case JsonValueKind.False: l.PushBoolean(false); break;
            default: l.PushLightUserData(IntPtr.Zero); break;
        }
    }
}

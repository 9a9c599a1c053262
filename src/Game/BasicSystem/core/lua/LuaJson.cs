using System.Text;
using System.Text.Json;
using KeraLua;
using LuaState = KeraLua.Lua;

/// <summary>
/// The scripts' "cjson" and "cjson.safe" modules over System.Text.Json. The native functions never raise a Lua error
/// (that would unwind through managed frames): they answer (nil, message), and the plain module raises it in Lua.
/// The text an encoding builds and the copies a decoding reads are charged to the scripts' memory cap as they
/// grow, and a result is pushed only when it fits; running out of memory is such an answer too.
/// </summary>
internal static unsafe class LuaJson
{
    [System.Runtime.InteropServices.DllImport("lua54", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    static extern IntPtr lua_pushlstring(IntPtr l, byte* s, nuint len);

    /// <summary>The encoded text, every block charged to the state's cap before it is kept.</summary>
    sealed class ChargedStream(IntPtr state) : MemoryStream
    {
        public long Charged;

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (!LuaMemoryCap.TryCharge(state, count)) throw new InvalidOperationException(LuaMemoryCap.NotEnoughMemory);
            Charged += count;
            base.Write(buffer, offset, count);
        }

        // a derived stream's span write comes back through the array write; it is charged there once
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var copy = System.Buffers.ArrayPool<byte>.Shared.Rent(buffer.Length);
            try
            {
                buffer.CopyTo(copy);
                Write(copy, 0, buffer.Length);
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(copy);
            }
        }

        protected override void Dispose(bool disposing)
        {
            LuaMemoryCap.Refund(state, Charged);
            Charged = 0;
            base.Dispose(disposing);
        }
    }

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
            using var buffer = new ChargedStream(l.Handle);
            // texts stay UTF-8 as the scripts wrote them, as cjson does
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                Write(l, 1, w, 0);
            // the text goes in whole or not at all: Lua's refusal must not jump across these frames
            long length = buffer.Length;
            if (!LuaMemoryCap.Fits(l.Handle, length + 64)) throw new InvalidOperationException(LuaMemoryCap.NotEnoughMemory);
            using (LuaMemoryCap.Managed())
                fixed (byte* text = buffer.GetBuffer()) lua_pushlstring(l.Handle, text, (nuint)length);
            return 1;
        }
        catch (OutOfMemoryException)
        {
            l.PushNil();
            l.PushString("Cannot serialise: " + LuaMemoryCap.NotEnoughMemory);
            return 2;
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
        // the text goes to the charged stream as it grows, not all at the end
        if (w.BytesPending > 1 << 16) w.Flush();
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
        // the text's copy and the parsed document, about as large again, count against the cap while they live
        long charge = 2 * (long)l.RawLen(1);
        if (!LuaMemoryCap.TryCharge(l.Handle, charge))
        {
            l.PushNil();
            l.PushString("Cannot decode: " + LuaMemoryCap.NotEnoughMemory);
            return 2;
        }
        try
        {
            using var doc = JsonDocument.Parse(l.ToBuffer(1, false) ?? Array.Empty<byte>(), new JsonDocumentOptions { MaxDepth = MaxDepth });
            // each level of nesting holds its table, a key and a value
            if (!l.CheckStack(MaxDepth * 3 + 8)) throw new InvalidOperationException("stack overflow");
            int pushed = 0;
            using (LuaMemoryCap.Managed()) Push(l, doc.RootElement, ref pushed);
            if (LuaMemoryCap.Over(l.Handle)) throw new OutOfMemoryException();
            return 1;
        }
        catch (OutOfMemoryException)
        {
            l.SetTop(top);
            l.PushNil();
            l.PushString("Cannot decode: " + LuaMemoryCap.NotEnoughMemory);
            return 2;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            l.SetTop(top);
            l.PushNil();
            l.PushString("Expected value but found invalid token: " + e.Message);
            return 2;
        }
        finally
        {
            LuaMemoryCap.Refund(l.Handle, charge);
        }
    }

    // the allocator refuses nothing while values are pushed: every so many of them the cap is looked at here
    static void Push(LuaState l, JsonElement e, ref int pushed)
    {
        if (++pushed % 256 == 0 && LuaMemoryCap.Over(l.Handle)) throw new OutOfMemoryException();
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                l.NewTable();
                foreach (var member in e.EnumerateObject())
                {
                    // pushed with its length: a name that holds a zero byte keeps what follows it
                    l.PushString(member.Name);
                    Push(l, member.Value, ref pushed);
                    l.SetTable(-3);
                }
                break;
            case JsonValueKind.Array:
                l.NewTable();
                long i = 1;
                foreach (var item in e.EnumerateArray())
                {
                    Push(l, item, ref pushed);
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

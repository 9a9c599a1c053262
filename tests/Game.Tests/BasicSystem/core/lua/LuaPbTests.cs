/*
 * Runs real Lua snippets against the "pb" and "struct" libraries and compares what they return
 * with fixed values or with bytes written by protobuf code on the C# side. The constructor builds
 * a descriptor set in C#, hands its bytes to the state as the global schema, and loads it with
 * pb.load, so a test can use the t.* types straight away. Binary results leave Lua as hex text
 * through the global function hex. Core state is static, so it is reset both before the client
 * starts and after it is destroyed.
 */
using Engine;
using Fixtures;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Xunit;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Game.Tests.BasicSystem.core.lua;

/// <summary>The scripts' "pb" and "struct" libraries, run as real Lua.</summary>
public sealed class LuaPbTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly MemoryLuaClient _c;

    public LuaPbTests()
    {
        GameKit.ResetCore();
        _c = MemoryLuaClient.Start(("Main", "function Main() end"));
        // PushBuffer leaves the bytes on the Lua stack as one string, and SetGlobal pops it into
        // the global, so the two calls belong together.
        _c.State.State.PushBuffer(Schema().ToByteArray());
        _c.State.State.SetGlobal("schema");
        // The assert makes a refused schema fail here rather than in a later test. The outer
        // parentheses in hex drop gsub's second result, the match count, so hex yields one value
        // inside a longer return list.
        _c.State.DoString(@"assert(pb.load(schema))
            function hex(s) return (s:gsub('.', function(c) return string.format('%02X', c:byte()) end)) end");
    }

    public void Dispose()
    {
        // The client goes first, while the core and the engine it runs on still stand. After the
        // memory cap test this is the second Destroy on the same client.
        _c.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    /// <summary>
    /// Only message and enum fields pass typeName, with a leading dot that marks a full name such
    /// as ".t.All.Inner". It is assigned only when given, because the generated setter throws on
    /// null.
    /// </summary>
    static FieldDescriptorProto F(string name, int number, FieldType type, Label label = Label.Optional, string? typeName = null)
    {
        var f = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label };
        if (typeName != null) f.TypeName = typeName;
        return f;
    }

    // the ranking query as the protocol declares it, and a message with every kind of field
    static FileDescriptorSet Schema()
    {
        // No syntax is set, so the file counts as proto2. That permits the Required label on id
        // and leaves repeated scalars unpacked by default.
        var file = new FileDescriptorProto { Name = "t.proto", Package = "t" };
        var query = new DescriptorProto { Name = "Query" };
        query.Field.Add(new[]
        {
            F("RankType", 1, FieldType.Int32), F("StartNum", 2, FieldType.Uint32), F("QueryNum", 3, FieldType.Uint32),
            F("IsUnionsvr", 4, FieldType.Uint32), F("WorldID", 5, FieldType.Uint32),
        });
        var inner = new DescriptorProto { Name = "Inner" };
        inner.Field.Add(F("v", 1, FieldType.Sint64));
        var all = new DescriptorProto { Name = "All" };
        all.NestedType.Add(inner);
        all.Field.Add(new[]
        {
            F("id", 1, FieldType.Uint32, Label.Required), F("neg", 2, FieldType.Int32), F("list", 3, FieldType.Uint32, Label.Repeated),
            F("body", 4, FieldType.Bytes), F("name", 5, FieldType.String), F("inner", 6, FieldType.Message, typeName: ".t.All.Inner"),
            F("inners", 7, FieldType.Message, Label.Repeated, ".t.All.Inner"), F("d", 8, FieldType.Double), F("f", 9, FieldType.Fixed64),
            F("ok", 10, FieldType.Bool), F("kind", 11, FieldType.Enum, typeName: ".t.Kind"), F("big", 12, FieldType.Uint64),
        });
        var kind = new EnumDescriptorProto { Name = "Kind" };
        kind.Value.Add(new EnumValueDescriptorProto { Name = "NONE", Number = 0 });
        kind.Value.Add(new EnumValueDescriptorProto { Name = "FIGHT", Number = 1 });
        // The field numbers here are repeated by hand in the tags of the scalar test's switch, so
        // change both together.
        var scalars = new DescriptorProto { Name = "Scalars" };
        scalars.Field.Add(new[]
        {
            F("s32", 1, FieldType.Sint32), F("s64", 2, FieldType.Sint64), F("i64", 3, FieldType.Int64), F("fx32", 4, FieldType.Fixed32),
            F("sfx32", 5, FieldType.Sfixed32), F("sfx64", 6, FieldType.Sfixed64), F("fl", 7, FieldType.Float), F("db", 8, FieldType.Double),
            F("i32", 9, FieldType.Int32),
        });
        file.MessageType.Add(query);
        file.MessageType.Add(all);
        file.MessageType.Add(scalars);
        file.EnumType.Add(kind);
        var set = new FileDescriptorSet();
        set.File.Add(file);
        return set;
    }

    [Fact]
    public void A_decode_into_a_state_full_to_its_cap_is_a_script_error_and_the_state_runs_on()
    {
        // The constructor's client was started under the normal limits. It is replaced so that the
        // one under test starts under those set below.
        _c.Destroy();
        var (budget, cap) = (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB);
        // without the count hook's softer cap only the allocator refuses
        (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB) = (0, 32);
        try
        {
            var c = MemoryLuaClient.Start(("Main", @"
held = false
function run()
  assert(pb.load(schema))
  local inners = {}
  for i = 1, 5000 do inners[i] = { v = i } end
  local body = pb.encode('t.All', { id = 7, inners = inners })
  local function decode() return pb.decode('t.All', body) end
  inners = nil
  collectgarbage()
  -- the state filled to the last block it gives, then two small tables let go: room for the error's text (what is
  -- left after the fill alone varies with the state's earlier contents), far short of the decode's
  pcall(function() while true do held = { held } end end)
  held = held[1][1]
  local ok, e = pcall(decode)
  held = nil
  collectgarbage()
  return ok, e, #pb.decode('t.All', body).inners
end"));
            var l = c.State.State;
            l.PushBuffer(Schema().ToByteArray());
            l.SetGlobal("schema");
            // A null result means the call itself failed. The logged errors then become the
            // exception's text, since the test would otherwise show only a null.
            var r = c.SafeCall(c.FindFunction("run")!, "run") ?? throw new InvalidOperationException(string.Join("|", _e.Log.Errors));
            Assert.Equal(false, r[0]);
            // refused by the library at the caller's line once its frames are gone, not by the allocator across them
            Assert.Equal("Main.lua:8: not enough memory", r[1]);
            Assert.Equal(5000L, r[2]);
        }
        finally
        {
            (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB) = (budget, cap);
        }
    }

    [Fact]
    public void A_script_encodes_what_the_generated_message_encodes_and_decodes_it_back()
    {
        // A negative int32 is sign-extended to 64 bits, so RankType = -1 takes ten varint bytes
        // after its tag. A Lua table has no field order, so the hex texts match only if pb.encode
        // writes the fields in the generated code's order.
        var generated = cs.CSQueryRankInfoReq.SerializeToBytes(new cs.CSQueryRankInfoReq { RankType = -1, StartNum = 51, QueryNum = 50, IsUnionsvr = 1, WorldID = 7 });
        var r = _c.State.DoString(@"local b = pb.encode('t.Query', { RankType = -1, StartNum = 51, QueryNum = 50, IsUnionsvr = 1, WorldID = 7 })
            local q = pb.decode('.t.Query', b)
            return hex(b), q.RankType, q.WorldID");
        Assert.Equal(Convert.ToHexString(generated), r[0]);
        Assert.Equal(-1L, r[1]);
        Assert.Equal(7L, r[2]);
    }

    [Fact]
    public void Every_kind_of_field_round_trips_and_repeated_scalars_read_packed_too()
    {
        // The hand-written message reads as follows: 8 1 is field 1 with value 1, and 26 is field
        // 3 with wire type 2 (3 * 8 + 2), followed by length 3 and the values 1, 2, 3. The list is
        // declared unpacked, yet it must read this form.
        var r = _c.State.DoString(@"
            local t = { id = 1, neg = -5, list = { 1, 300, 4294967295 }, body = '\0\255\0', name = '中文',
              inner = { v = -9007199254740993 }, inners = { { v = 1 }, { v = -1 } }, d = 0.5, f = -2, ok = true, kind = 'FIGHT',
              big = -1 }
            local b = pb.encode('t.All', t)
            local u = pb.decode('t.All', b)
            local packed = pb.decode('t.All', '\8\1\26\3\1\2\3')
            return u.neg, table.concat(u.list, ','), hex(u.body), u.name, u.inner.v, #u.inners, u.inners[2].v, u.d, u.f, u.ok, u.kind, u.big,
              table.concat(packed.list, ','), u.missing, pb.enum('t.Kind', 1), pb.enum('t.Kind', 'FIGHT'), pb.type('t.All.Inner'), pb.type('t.None')");
        // Lua integers are signed 64-bit, so the unsigned fields f and big give back -2 and -1.
        // The value of inner.v is -(2^53 + 1), which a double cannot hold, so a detour through
        // floating point would show.
        Assert.Equal(new object?[] { -5L, "1,300,4294967295", "00FF00", "中文", -9007199254740993L, 2L, -1L, 0.5, -2L, true, 1L, -1L, "1,2,3", null, "FIGHT", 1L, "t.All.Inner", null }, r);
    }

    // each scalar kind as Google.Protobuf writes it: encoded to the same bytes, and those bytes decoded to the value
    [Theory]
    [InlineData("s32", "-3")]
    [InlineData("s32", "-2147483648")]
    [InlineData("s64", "-9007199254740993")]
    [InlineData("s64", "math.mininteger")]
    [InlineData("i64", "-2")]
    [InlineData("fx32", "4294967295")]
    [InlineData("sfx32", "-7")]
    [InlineData("sfx64", "math.mininteger")]
    [InlineData("fl", "1.5")]
    [InlineData("db", "-0.1")]
    [InlineData("i32", "-1")]
    public void Each_scalar_kind_encodes_as_the_reference_library_writes_it(string field, string value)
    {
        // Lua evaluates the text, so math.mininteger serves both as script source below and as a
        // value here.
        var v = _c.State.DoString("return " + value)[0];
        var ms = new MemoryStream();
        var o = new CodedOutputStream(ms);
        // For fl and db the value is a double, n stays 0, and their cases read v instead.
        long n = v is long l ? l : 0;
        switch (field)
        {
            // Sint kinds are zigzag-coded: -3 becomes 5, so the bytes are 08 05.
            case "s32": o.WriteTag(1, WireFormat.WireType.Varint); o.WriteSInt32((int)n); break;
            case "s64": o.WriteTag(2, WireFormat.WireType.Varint); o.WriteSInt64(n); break;
            case "i64": o.WriteTag(3, WireFormat.WireType.Varint); o.WriteInt64(n); break;
            case "fx32": o.WriteTag(4, WireFormat.WireType.Fixed32); o.WriteFixed32((uint)n); break;
            case "sfx32": o.WriteTag(5, WireFormat.WireType.Fixed32); o.WriteSFixed32((int)n); break;
            case "sfx64": o.WriteTag(6, WireFormat.WireType.Fixed64); o.WriteSFixed64(n); break;
            // A boxed double can only be unboxed as double, hence the two casts.
            case "fl": o.WriteTag(7, WireFormat.WireType.Fixed32); o.WriteFloat((float)(double)v); break;
            case "db": o.WriteTag(8, WireFormat.WireType.Fixed64); o.WriteDouble((double)v); break;
            default: o.WriteTag(9, WireFormat.WireType.Varint); o.WriteInt32((int)n); break;
        }
        // The coded stream buffers, so the memory stream is incomplete until this.
        o.Flush();
        _c.State.State.PushBuffer(ms.ToArray());
        _c.State.State.SetGlobal("reference");
        // The doubled braces become a Lua table, for example { s32 = -3 }. The decoded value is
        // compared inside Lua, before any conversion to a C# type.
        var r = _c.State.DoString($"return hex(pb.encode('t.Scalars', {{ {field} = {value} }})), pb.decode('t.Scalars', reference).{field} == {value}");
        Assert.Equal(Convert.ToHexString(ms.ToArray()), r[0]);
        Assert.Equal(true, r[1]);
    }

    /// <summary>
    /// The doubled backslashes reach Lua as decimal byte escapes. A tag is the field number * 8
    /// plus the wire type: 34 is body (4, length-delimited) claiming 9 bytes with none left, 80 is
    /// ok (10, varint) holding 2, 13 is id sent as fixed32, and 16 is neg alone, so id is missing.
    /// </summary>
    [Theory]
    [InlineData("pb.decode('t.All', '\\8')", "Stream ended too early")]
    [InlineData("pb.decode('t.All', '\\0')", "Invalid field id: 0")]
    [InlineData("pb.decode('t.All', '\\8\\1\\34\\9')", "Length 9 runs past the end")]
    [InlineData("pb.decode('t.All', '\\8\\1\\80\\2')", "Invalid boolean")]
    [InlineData("pb.decode('t.All', '\\13\\1\\0\\0\\0')", "Wrong wire type")]
    [InlineData("pb.decode('t.All', '\\16\\1')", "t.All.id is required")]
    [InlineData("pb.encode('t.All', { neg = 1 })", "t.All.id is required")]
    [InlineData("pb.encode('t.All', { id = 1.5 })", "takes an integer")]
    [InlineData("pb.encode('t.All', { id = 1, list = 3 })", "takes an array")]
    [InlineData("pb.encode('t.Nope', {})", "no message type t.Nope")]
    [InlineData("pb.load('\\10\\5\\34\\3\\10\\1')", "Stream ended too early")]
    public void Malformed_input_raises_a_script_error_and_the_loaded_schema_stays(string script, string message)
    {
        // ThrowsAny also accepts exceptions derived from LuaException.
        var e = Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => _c.State.DoString(script));
        Assert.Contains(message, e.Message);
        Assert.Equal("t.All", _c.State.DoString("return pb.type('t.All')")[0]);
    }

    [Fact]
    public void The_struct_library_packs_and_unpacks()
    {
        // The format is little-endian: 7 takes four bytes, -2 two (FE FF), and "ab" three with its
        // closing zero. That makes nine bytes, so next is 10, the position after the last one. The
        // size of '<Ih' is 4 + 2 = 6, without padding.
        var r = _c.State.DoString(@"local b = struct.pack('<Ihs', 7, -2, 'ab')
            local i, h, s, next = struct.unpack('<Ihs', b)
            return hex(b), i, h, s, next, struct.size('<Ih'), require('struct') == struct");
        Assert.Equal(new object?[] { "07000000FEFF616200", 7L, -2L, "ab", 10L, 6L, true }, r);
    }
}

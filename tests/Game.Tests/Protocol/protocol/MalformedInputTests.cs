using System.Collections;
using System.Reflection;
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol;

/// <summary>Malformed input fails with the protocol's own texts, keeps what was read so far, and never
/// allocates for a length the input does not hold.</summary>
public class MalformedInputTests
{
    public static TheoryData<string, byte[], Type, string> PlainDecodes => new()
    {
        { "zero key byte", B(0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "field 0 with wire type 2", B(2, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "field 0 in a two-byte key", B(128, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "truncated varint", B(8, 128), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "truncated three-byte varint", B(8, 128, 128), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "truncated key", B(136), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "uint32 of six bytes", B(8, 128, 128, 128, 128, 128, 1), typeof(ProtocolBufferException), ProtoWire.VarInt32TooLarge },
        { "uint32 with bits above 31", B(8, 255, 255, 255, 255, 16), typeof(ProtocolBufferException), ProtoWire.VarInt32TooLarge },
        { "wire type 3 skipped", B(75), typeof(ProtocolBufferException), "Unknown wire type: 3" },
        { "wire type 4 skipped", B(76), typeof(ProtocolBufferException), "Unknown wire type: 4" },
        { "wire type 6 skipped", B(78), typeof(ProtocolBufferException), "Unknown wire type: 6" },
        { "wire type 7 skipped", B(79), typeof(ProtocolBufferException), "Unknown wire type: 7" },
        { "unknown varint field running off the end", B(72, 200), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
    };

    [Theory]
    [MemberData(nameof(PlainDecodes))]
    public void Plain_decode_fails_with_the_exact_text(string name, byte[] input, Type exception, string text)
    {
        var error = Assert.ThrowsAny<Exception>(() => CSPkgHead.Deserialize(input));
        Assert.True(exception == error.GetType(), $"{name}: {error.GetType().Name}");
        Assert.Equal(text, error.Message);
    }

    /// <summary>A skipped field whose count runs far past the input: the plain decode ends there, a bounded one
    /// is past its limit; the forged count never reaches the stream's position limit.</summary>
    [Fact]
    public void A_skipped_field_running_far_past_the_input_ends_it()
    {
        byte[] forged = B(8, 3, 74, 255, 255, 255, 255, 15);
        Assert.Equal(3u, CSPkgHead.Deserialize(forged).CmdID);
        using var stream = new MemoryStream(forged);
        var error = Assert.Throws<ProtocolBufferException>(() => CSPkgHead.DeserializeLength(stream, forged.Length));
        Assert.Equal(ProtoWire.ReadPastMaxLimit, error.Message);
        Assert.Equal(forged.Length + 1, stream.Position);
    }

    public static TheoryData<string, Func<byte[], object>, byte[], Type, string> FieldDecodes => new()
    {
        { "int32 of eleven bytes", b => CSNoHandleRes.Deserialize(b), B(8, 255, 255, 255, 255, 255, 255, 255, 255, 255, 129, 1), typeof(ProtocolBufferException), ProtoWire.VarInt64TooLarge },
        { "int32 tenth byte above 1", b => CSNoHandleRes.Deserialize(b), B(8, 255, 255, 255, 255, 255, 255, 255, 255, 255, 2), typeof(ProtocolBufferException), ProtoWire.VarInt64TooLarge },
        { "bool byte 2", b => CSGetFunctionIsOpenRes.Deserialize(b), B(16, 2), typeof(ProtocolBufferException), ProtoWire.InvalidBoolean },
        { "bool at the end", b => CSGetFunctionIsOpenRes.Deserialize(b), B(16), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "float cut short", b => CSPlayerSessionFpsReport.Deserialize(b), B(45, 0, 0, 240), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "string longer than the input", b => TconndAddr.Deserialize(b), B(10, 5, 97), typeof(ProtocolBufferException), "Length 5 runs past the end of the input (1 bytes left)" },
        { "bytes longer than the input", b => CSOSSLogReq.Deserialize(b), B(10, 3, 1, 2), typeof(ProtocolBufferException), "Length 3 runs past the end of the input (2 bytes left)" },
        { "nested record longer than the input", b => CSCityHostNotify.Deserialize(b), B(18, 9, 16, 1), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "nested record running past its parent", b => GameWorld.Deserialize(b), B(34, 2, 26, 5, 16, 1, 2, 3, 4), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "list element's number running past its byte count", b => CSActorMovePathNotify.Deserialize(b), B(34, 2, 8, 200, 1), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "list element's skipped field running past the input", b => CSActorMovePathNotify.Deserialize(b), B(34, 3, 42, 100, 0), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "packed run longer than the input", b => CSGetFunctionIsOpenReq.Deserialize(b), B(10, 4, 1), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "packed element overrunning its run", b => CSGetFunctionIsOpenReq.Deserialize(b), B(10, 1, 200, 1), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
    };

    [Theory]
    [MemberData(nameof(FieldDecodes))]
    public void Field_decode_fails_with_the_exact_text(string name, Func<byte[], object> decode, byte[] input, Type exception, string text)
    {
        var error = Assert.ThrowsAny<Exception>(() => decode(input));
        Assert.True(exception == error.GetType(), $"{name}: {error.GetType().Name} {error.Message}");
        Assert.Equal(text, error.Message);
    }

    /// <summary>Varints of one to five bytes, whole or cut short, at the input's end or before another field: the
    /// span decode (which reads short varints inline) gives the stream decode's value or error.</summary>
    [Fact]
    public void Span_and_stream_decodes_agree_on_varints_of_every_length()
    {
        foreach (uint value in new uint[] { 0, 127, 128, 16383, 16384, (1u << 21) - 1, 1u << 21, (1u << 28) - 1, 1u << 28, uint.MaxValue })
        {
            var bytes = new List<byte>();
            for (uint v = value; ; v >>= 7)
            {
                if (v < 0x80)
                {
                    bytes.Add((byte)v);
                    break;
                }
                bytes.Add((byte)(v | 0x80));
            }
            for (int cut = 0; cut <= bytes.Count; cut++)
            {
                foreach (var tail in new[] { Array.Empty<byte>(), B(16, 1) })
                {
                    byte[] input = [8, .. bytes.Take(cut), .. tail];
                    string Result(Func<Triple> decode)
                    {
                        try
                        {
                            var t = decode();
                            return $"{t.x} {t.y}";
                        }
                        catch (Exception e)
                        {
                            return $"{e.GetType().Name}: {e.Message}";
                        }
                    }
                    Assert.Equal(Result(() => Triple.Deserialize(new MemoryStream(input))), Result(() => Triple.Deserialize(input)));
                }
            }
        }
    }

    [Fact]
    public void Length_limited_decodes_stop_at_their_limit()
    {
        // A zero length returns at once without reading.
        using (var stream = new MemoryStream(B(8, 5)))
        {
            Assert.Equal(0u, CSPkgHead.DeserializeLength(stream, 0).CmdID);
            Assert.Equal(0, stream.Position);
        }
        // The input ends before the declared length: end of input, not a quiet return.
        using (var stream = new MemoryStream(B(8, 5)))
            Assert.Equal(ProtoWire.StreamEndedTooEarly, Assert.Throws<EndOfStreamException>(() => CSPkgHead.DeserializeLength(stream, 3)).Message);
        // A negative length puts the limit behind the start.
        using (var stream = new MemoryStream(B(8, 5)))
            Assert.Equal(ProtoWire.ReadPastMaxLimit, Assert.Throws<ProtocolBufferException>(() => CSPkgHead.DeserializeLength(stream, -1)).Message);
        // A field that overruns the limit.
        using (var stream = new MemoryStream(B(8, 200, 1)))
            Assert.Equal(ProtoWire.ReadPastMaxLimit, Assert.Throws<ProtocolBufferException>(() => CSPkgHead.DeserializeLength(stream, 2)).Message);
        // A skipped field whose length runs past the limit.
        using (var stream = new MemoryStream(B(74, 3, 0, 0, 0, 8, 1)))
            Assert.Equal(ProtoWire.ReadPastMaxLimit, Assert.Throws<ProtocolBufferException>(() => CSPkgHead.DeserializeLength(stream, 3)).Message);
    }

    [Fact]
    public void A_plain_decode_returns_what_it_has_when_a_skipped_field_runs_past_the_end()
    {
        var head = CSPkgHead.Deserialize(B(8, 7, 74, 100, 1, 2));
        Assert.Equal(7u, head.CmdID);
        head = CSPkgHead.Deserialize(B(8, 7, 73, 1, 2));
        Assert.Equal(7u, head.CmdID);
    }

    [Fact]
    public void A_failed_decode_keeps_the_fields_read_so_far()
    {
        var head = new CSPkgHead();
        Assert.Throws<ProtocolBufferException>(() => CSPkgHead.Deserialize(B(8, 9, 16, 3, 0), head));
        Assert.Equal(9u, head.CmdID);
        Assert.Equal(3u, head.MsgSeqID);
    }

    [Fact]
    public void Forged_lengths_allocate_nothing_for_the_declared_size()
    {
        // Lengths near 4 GiB in a 7-byte input: a decoder that trusted them would allocate gigabytes.
        byte[][] inputs =
        [
            B(10, 255, 255, 255, 255, 15, 97),   // string
            B(10, 255, 255, 255, 255, 7, 1),     // bytes element
            B(18, 255, 255, 255, 255, 15, 8),    // nested record
            B(10, 255, 255, 255, 127, 1),        // packed run
        ];
        Func<byte[], object>[] decoders = [b => TconndAddr.Deserialize(b), b => CSOSSLogReq.Deserialize(b), b => CSCityHostNotify.Deserialize(b), b => CSGetFunctionIsOpenReq.Deserialize(b)];
        for (int i = 0; i < inputs.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.ThrowsAny<IOException>(() => decoders[i](inputs[i]));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 64 * 1024, $"input {i} allocated {allocated} bytes");
        }
    }

    /// <summary>Bodies of many tiny values: (message, field, wire type, one value's bytes after its key, whether
    /// the run exceeds the decode's allocation budget). Empty records were the worst, 2 bytes each becoming about
    /// 300.</summary>
    public static TheoryData<string, Type, string, int, byte[], bool> TinyValueRuns => new()
    {
        { "empty hero records", typeof(CSGetViewPlayerDetailInfoRes), "HeroInfo", 2, B(0), true },
        { "empty hurt records", typeof(CSSkillEffectNotify), "HurtLst", 2, B(0), true },
        { "one-letter strings", typeof(ChatNotify), "ParamString", 2, B(1, 97), false },
        { "unpacked bools", typeof(CSGetFunctionIsOpenRes), "IsOpen", 0, B(1), false },
    };

    [Theory]
    [MemberData(nameof(TinyValueRuns))]
    public void A_run_of_tiny_values_allocates_a_bounded_multiple_of_its_size(string name, Type type, string field, int wireType, byte[] value, bool refused)
    {
        int number = ProtoFields(type).Single(f => f.Name == "_" + field).GetCustomAttribute<ProtoFieldAttribute>()!.Number;
        using var body = new MemoryStream();
        while (body.Length < 256 * 1024)
        {
            ProtoWire.WriteUInt32(body, (uint)(number << 3 | wireType));
            body.Write(value);
        }
        byte[] input = body.ToArray();
        object? decoded = null;
        Exception? error = null;
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            decoded = Decode(type, input);
        }
        catch (Exception e)
        {
            error = e;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(decoded);
        Assert.True(allocated < 40L * input.Length + ProtoReader.AllocationFloor, $"{name}: {allocated / input.Length} times its size");
        if (refused)
        {
            Assert.IsType<ProtocolBufferException>(error);
            Assert.StartsWith("The input would take more than", error!.Message);
        }
        else Assert.Null(error);
    }

    /// <summary>Every record list as the encoders write it (every number written, here all zero, the record's
    /// own lists holding three zero records) decodes whole within the budget: 1,000 records in one body.</summary>
    [Fact]
    public void Record_lists_as_encoders_write_them_stay_within_the_budget()
    {
        foreach (var type in AllMessages(typeof(CSPkgHead).Assembly))
            foreach (var field in ProtoFields(type))
            {
                if (!field.FieldType.IsGenericType) continue;
                Type element = field.FieldType.GetGenericArguments()[0];
                if (element.GetCustomAttribute<ProtoMessageAttribute>() == null) continue;
                int number = field.GetCustomAttribute<ProtoFieldAttribute>()!.Number;
                byte[] one = Encode(Zero(element, 1));
                using var body = new MemoryStream();
                for (int i = 0; i < 1000; i++)
                {
                    ProtoWire.WriteUInt32(body, (uint)(number << 3 | 2));
                    ProtoWire.WriteBytes(body, one);
                }
                var decoded = Decode(type, body.ToArray());
                Assert.True(((IList)field.GetValue(decoded)!).Count == 1000, $"{type.Name}.{field.Name}");
            }
    }

    // a record with every number zero, texts empty, its required records present and (above the given depth)
    // its other records too, with three in each list
    private static object Zero(Type type, int depth)
    {
        object message = Activator.CreateInstance(type)!;
        foreach (var field in ProtoFields(type))
        {
            Type ft = field.FieldType;
            bool list = ft.IsGenericType;
            Type t = list ? ft.GetGenericArguments()[0] : ft;
            bool record = t.GetCustomAttribute<ProtoMessageAttribute>() != null;
            if (!list)
            {
                bool required = field.GetCustomAttribute<ProtoFieldAttribute>()!.Required;
                if (record && (depth > 0 || required)) field.SetValue(message, Zero(t, Math.Max(depth - 1, 0)));
                else if (t == typeof(byte[])) field.SetValue(message, Array.Empty<byte>());
                continue;
            }
            var items = (IList)field.GetValue(message)!;
            if (record && depth == 0) continue;
            for (int i = 0; i < 3; i++)
                items.Add(record ? Zero(t, depth - 1) : t == typeof(string) ? "" : t == typeof(byte[]) ? Array.Empty<byte>() : Activator.CreateInstance(t)!);
        }
        return message;
    }

    [Fact]
    public void Known_fields_with_another_wire_type_are_skipped()
    {
        // Field 5 of the frame-rate report as a varint; field 1 of the head as length-delimited.
        Assert.Equal(0f, CSPlayerSessionFpsReport.Deserialize(B(40, 7)).Fps);
        Assert.Equal(0u, CSPkgHead.Deserialize(B(10, 2, 8, 5)).CmdID);
        // A field numbered 16 or higher with another wire type: its varint value is skipped, not read.
        var quirk = QuirkMessage.Deserialize(B(128, 1, 5));
        Assert.Null(quirk.Far);
        // A field of 1..15 in an over-long two-byte key is not its key byte: skipped.
        Assert.Equal(0u, CSPkgHead.Deserialize(B(136, 0, 5)).CmdID);
    }

    /// <summary>Keys whose field number needs more than 29 bits: (first byte, the rest as a varint, the value's
    /// bytes). Field 2^29 + 16 is not field 16, and 2^29 is not field 0; both are skipped as unknown.</summary>
    public static TheoryData<string, byte[]> OversizeKeys => new()
    {
        { "2^29 + 16, length-delimited", B(0x82, 0x81, 0x80, 0x80, 0x10, 2, 8, 5) },
        { "2^29, varint", B(0x80, 0x80, 0x80, 0x80, 0x10, 5) },
    };

    [Theory]
    [MemberData(nameof(OversizeKeys))]
    public void Field_numbers_beyond_29_bits_are_skipped_not_folded_onto_small_ones(string name, byte[] key)
    {
        // then field 33 (A) = 7, read after the skip
        byte[] input = [.. key, 0x88, 0x02, 7];
        var quirk = QuirkMessage.Deserialize(input);
        Assert.True(quirk.Far == null, name);
        Assert.Equal(7u, quirk.A);
        using var stream = new MemoryStream(input);
        Assert.Equal(7u, QuirkMessage.Deserialize(stream).A);
    }

    [Fact]
    public void An_int32_value_wider_than_32_bits_keeps_its_low_32_bits()
    {
        // 2^32 + 5 as a five-byte varint.
        Assert.Equal(5, TconndAddr.Deserialize(B(16, 133, 128, 128, 128, 16)).Port);
        Assert.Equal(-1, CSNoHandleRes.Deserialize(B(8, 255, 255, 255, 255, 15)).RetCode);
    }

    [Fact]
    public void Decoders_refuse_streams_that_cannot_tell_their_length()
    {
        using var pipe = new System.IO.Pipes.AnonymousPipeServerStream();
        Assert.Throws<ArgumentException>(() => CSPkgHead.Deserialize(pipe));
    }
}

/*
 * Feeds hand-written protobuf bytes to the skill tree message decoders and checks either the
 * values that come out or the exact exception. The larger tests are driven by tables whose rows
 * hold a label, the input bytes, a lambda that decodes them and the expected result; the theory
 * method runs one row and puts its label in the failure text. Helpers such as B, Encode and
 * Decode, the command table and the varint constants come from the static imports. To read the
 * byte rows, take a key as the field number times 8 plus the wire type.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.SkillTree.SkillTreeGoldenTests;

namespace Game.Tests.protocol.SkillTree;

/// <summary>What the skill tree decoders make of unexpected and malformed input: unknown numbers, foreign wire
/// types, packed lists, wide varints, the field-less requests, and the exact failure texts.</summary>
public class SkillTreeInputTests
{
    /// <summary>
    /// The types come from the shared Commands table, so a message added there is also run through
    /// the test below.
    /// </summary>
    public static TheoryData<Type> CommandMessages() => FirstColumn(Commands);

    [Theory]
    [MemberData(nameof(CommandMessages))]
    public void An_empty_body_gives_a_new_message_and_an_unknown_field_is_dropped(Type type)
    {
        object fresh = Activator.CreateInstance(type)!;
        // With no bytes to read, the decoder must leave exactly what the constructor sets; a null
        // from Difference means that nothing differs.
        Assert.Null(Difference(fresh, Decode(type, B())));

        // Field 9 as a varint: none of these messages has it.
        byte[] plain = Encode(fresh);
        // 0x48 is 9 * 8 + 0, and 5 is the value. Skipping must consume both bytes, or 5 would be
        // taken for the next key. Getting the plain bytes back shows that the unknown field is not
        // kept and written out again.
        Assert.Equal(plain, Encode(Decode(type, [.. plain, 0x48, 5])));
    }

    public static TheoryData<Type> FieldlessRequests => new()
    {
        typeof(CSOpenSkillWindowReq), typeof(CSGetSkillInfoReq), typeof(CSClientGetSkillInfoReq),
        typeof(CSSkillUpAllReq), typeof(CSOneKeyUpdateSkillReq), typeof(CSSkillPointResetReq),
    };

    [Theory]
    [MemberData(nameof(FieldlessRequests))]
    public void A_request_without_fields_writes_nothing_skips_everything_and_fails_only_on_field_0(Type type)
    {
        object request = Activator.CreateInstance(type)!;
        Assert.Empty(Encode(request));
        using (var stream = new MemoryStream())
        {
            // The type is known only at run time, so the overload is looked up by reflection. The
            // delimited form puts the byte count of the body first, so an empty body still
            // produces one byte, 0.
            Call(Static(type, "SerializeLengthDelimited", [typeof(Stream), type]), [stream, request]);
            Assert.Equal(B(0), stream.ToArray());
        }

        // A varint, a text, a 32-bit and a 64-bit value, all skipped.
        Decode(type, B(8, 5, 0x12, 1, 7, 0x1D, 1, 2, 3, 4, 0x21, 1, 2, 3, 4, 5, 6, 7, 8));
        // Key 0 names field number 0, which protobuf does not allow, so it is refused even by a
        // message that skips all other fields.
        var error = Assert.Throws<ProtocolBufferException>(() => Decode(type, B(0)));
        Assert.Equal(ProtoWire.InvalidFieldZero, error.Message);
    }

    /// <summary>
    /// Each row puts a field under a key the decoder has no use for, along with a normal field that
    /// must still arrive. In the first, 0x1A is field 3 with wire type 2, so one byte (5) is
    /// skipped; 0x68 is field 13 as a varint and sets DodgeID to 2, while LastSkillPoint stays 0. A
    /// wrong skip length would lose that second value. In the last row the key takes two bytes:
    /// 0x80, 1 is 128, or field 16 as a varint.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> ForeignWireTypes => new()
    {
        { "state field 3 as bytes", B(0x1A, 1, 5, 0x68, 2), b => { var s = SkillRoleInfo.Deserialize(b); return (s.LastSkillPoint, s.DodgeID); }, (0u, 2u) },
        { "state field 1 as a varint", B(8, 5, 0x70, 2), b => { var s = SkillRoleInfo.Deserialize(b); return (s.SkillData!.Count, s.NormalID); }, (0, 2u) },
        { "skill flag as bytes: no boolean check", B(0x2A, 1, 2, 8, 3), b => { var s = PBSkillData.Deserialize(b); return (s.Learned, s.SkillID); }, (false, 3u) },
        { "passive type as a 32-bit value", B(0x25, 1, 2, 3, 4, 0x18, 6), b => { var p = PBPassiveSkillPoint.Deserialize(b); return (p.PassiveType, p.LastSkillPoint); }, (0u, 6u) },
        { "exchange counter as a 64-bit value", B(0x11, 1, 2, 3, 4, 5, 6, 7, 8, 0x18, 6), b => { var r = CSExchangeSkillPointsRes.Deserialize(b); return (r.TotalSkillPoints, r.SurplusSkillPoints); }, (0u, 6u) },
        { "switch reply record as a varint", B(0x10, 5, 8, 1), b => { var r = CSSwapSkillProjectRes.Deserialize(b); return (r.ProjectData is null, r.RetCode); }, (true, 1u) },
        { "rename text as a varint", B(0x10, 5, 8, 1), b => { var r = CSSkillProjectChangeNameReq.Deserialize(b); return (r.Name, r.ProjectID); }, ("", 1u) },
        { "cooldown list as a varint", B(0x10, 5), b => CSClientGetSkillInfoRes.Deserialize(b).SkillListInfo!.Count, 0 },
        { "state field 16", B(0x80, 1, 5, 0x68, 2), b => SkillRoleInfo.Deserialize(b).DodgeID, 2u },
    };

    [Theory]
    [MemberData(nameof(ForeignWireTypes))]
    public void Known_numbers_under_another_wire_type_and_unknown_numbers_are_skipped(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        // The failure text is built even when the check passes, so read runs twice on the same
        // input and must create a new message each time.
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    /// <summary>
    /// A packed list uses wire type 2, so field 2 has key 18 where the unpacked form has key 16.
    /// The count after the key is in bytes, not elements: 58, 3, 0xAC, 2, 9 holds two numbers,
    /// because 0xAC, 2 is 44 + 2 * 128 = 300. A run with count 0 adds nothing and must not stop the
    /// fields after it from being read.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, string> PackedLists => new()
    {
        { "button skills under key 18", B(18, 2, 1, 2), b => string.Join(",", SkillRoleInfo.Deserialize(b).ButtonSkillID!), "1,2" },
        { "normal skills under key 58", B(58, 3, 0xAC, 2, 9), b => string.Join(",", SkillRoleInfo.Deserialize(b).normalSkillID!), "300,9" },
        { "extensions under key 74", B(74, 2, 7, 8), b => string.Join(",", PBSkillData.Deserialize(b).Upanishad!), "7,8" },
        { "project groups under key 18", B(8, 1, 18, 2, 3, 4), b => string.Join(",", ButtonProject.Deserialize(b).GroupID!), "3,4" },
        { "both forms in one body keep their order", B(16, 1, 18, 2, 2, 3, 16, 4), b => string.Join(",", SkillRoleInfo.Deserialize(b).ButtonSkillID!), "1,2,3,4" },
        { "an empty packed run", B(18, 0, 16, 5), b => string.Join(",", SkillRoleInfo.Deserialize(b).ButtonSkillID!), "5" },
    };

    /// <summary>Repeated numbers are read in both forms (the server may pack them), though always written
    /// unpacked.</summary>
    [Theory]
    [MemberData(nameof(PackedLists))]
    public void Repeated_numbers_sent_packed_are_read(string name, byte[] input, Func<byte[], object> read, string expected)
    {
        // The cast makes this a comparison of text; against a plain object, == would compare
        // references.
        Assert.True(expected == (string)read(input), $"{name}: {read(input)}");
    }

    /// <summary>
    /// A negative int can arrive as a five-byte varint of its 32 bits or sign-extended to ten
    /// bytes, and both must give -1. Signed fields keep only the low 32 bits: 133, 128, 128, 128,
    /// 16 is 5 + 16 * 2^28 = 2^32 + 5, which reads as 5. The last row shows that a 64-bit field
    /// keeps the whole ten-byte value.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> WideValues => new()
    {
        { "signed group in five bytes", [8, .. UIntMax], b => CSActiveSkillTalentReq.Deserialize(b).GroupID, -1 },
        { "signed group in ten bytes", [8, .. MinusOne], b => CSActiveSkillTalentReq.Deserialize(b).GroupID, -1 },
        { "signed result code in five bytes", [8, .. UIntMax], b => CSResponseButtonSlotSwap.Deserialize(b).RetCode, -1 },
        { "skill level change -1 back again", [8, .. MinusOne, 16, 0, 24, 0], b => CSSkillUpgradeInfo.Deserialize(b).GroupID, -1 },
        { "signed skill: low 32 bits of 2^32 + 5", B(8, 133, 128, 128, 128, 16), b => CSSkillBreakReq.Deserialize(b).SkillID, 5 },
        { "unsigned code 2^32 - 1", [8, .. UIntMax], b => CSEquipSkillSlotRes.Deserialize(b).RetCode, uint.MaxValue },
        { "time left 2^64 - 1", [32, .. MinusOne], b => SkillCDInfo.Deserialize(b).SkillLeftCD, ulong.MaxValue },
    };

    [Theory]
    [MemberData(nameof(WideValues))]
    public void Signed_fields_read_the_five_and_ten_byte_forms_alike(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        // Equals on boxed values compares the type as well, so an expected -1 does not match
        // uint.MaxValue although their bits are the same.
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    /// <summary>
    /// Lets the stream-based delimited decoders fit the byte-array lambdas of the table; the first
    /// byte of the input is then the count.
    /// </summary>
    private static object Delimited<T>(byte[] bytes, Func<Stream, T> decode) where T : class
    {
        using var stream = new MemoryStream(bytes);
        return decode(stream);
    }

    /// <summary>
    /// Two kinds of bad count are told apart. If the bytes exist but lie beyond an enclosing count,
    /// the error is ReadPastMaxLimit: in 3, 0x0A, 4, 8, 1, 16, 2 the outer count covers three
    /// bytes, yet the skill inside claims four more. If the input itself ends first, it is an
    /// EndOfStreamException, except that a text checks its length up front and reports the bytes
    /// left.
    /// </summary>
    public static TheoryData<string, Func<byte[], object>, byte[], Type, string> Malformed => new()
    {
        { "skill state byte 0", b => SkillRoleInfo.Deserialize(b), B(0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "extension request field 0 after a field", b => CSActiveSkillExtendReq.Deserialize(b), B(8, 1, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "field 0 in a two-byte key", b => CSSkillUpReq.Deserialize(b), B(0x80, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "skill learned byte 2", b => PBSkillData.Deserialize(b), B(40, 2), typeof(ProtocolBufferException), ProtoWire.InvalidBoolean },
        { "delimited state whose count ends inside a skill", b => Delimited(b, SkillRoleInfo.DeserializeLengthDelimited), B(3, 0x0A, 4, 8, 1, 16, 2),
            typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "state in a reply running past its count", b => CSGetSkillInfoRes.Deserialize(b), B(0x12, 1, 0x68, 1), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "state count beyond the input", b => CSSwapSkillProjectRes.Deserialize(b), B(8, 0, 0x1A, 9, 0x68, 1), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "delimited request count beyond the input", b => Delimited(b, CSEquipSkillSlotReq.DeserializeLengthDelimited), B(4, 8, 1), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "level change cut inside its number", b => CSSkillUpAllRes.Deserialize(b), B(0x1A, 3, 8, 0xFF, 0xFF), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "time left cut short", b => SkillCDInfo.Deserialize(b), B(32, 0xFF), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "unsigned id in six bytes", b => CSActiveSkillReq.Deserialize(b), B(8, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 1), typeof(ProtocolBufferException), ProtoWire.VarInt32TooLarge },
        { "project name longer than the input", b => CSSkillProjectChangeNameReq.Deserialize(b), B(18, 9, 65), typeof(ProtocolBufferException),
            "Length 9 runs past the end of the input (1 bytes left)" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_fails_with_the_exact_text(string name, Func<byte[], object> decode, byte[] input, Type exception, string text)
    {
        // ThrowsAny accepts any exception, so the next line can compare the exact type and text
        // and name the failing row.
        var error = Assert.ThrowsAny<Exception>(() => decode(input));
        Assert.True(exception == error.GetType() && text == error.Message, $"{name}: {error.GetType().Name} {error.Message}");
    }

    [Fact]
    public void A_failed_decode_keeps_what_it_read()
    {
        // Fields are stored as they are read and not rolled back: two list entries and DodgeID are
        // already in place when the final 0 is refused as a key.
        var state = new SkillRoleInfo();
        Assert.Throws<ProtocolBufferException>(() => SkillRoleInfo.Deserialize(B(0x10, 1, 0x10, 2, 0x68, 3, 0), state));
        Assert.Equal([1u, 2u], state.ButtonSkillID!);
        Assert.Equal(3u, state.DodgeID);

        var reply = new CSExchangeSkillPointsRes();
        // 16, 4 is complete, so the total is stored; 24, 0xFF promises another byte that never
        // comes, so the surplus keeps its 0.
        Assert.Throws<EndOfStreamException>(() => CSExchangeSkillPointsRes.Deserialize(B(16, 4, 24, 0xFF), reply));
        Assert.Equal((4u, 0u), (reply.TotalSkillPoints, reply.SurplusSkillPoints));
    }
}

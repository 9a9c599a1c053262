/*
 * Feeds hand-written protobuf bytes to the combat messages' decoders and compares the fields, or
 * the failure text, that come out. The theories take their rows from static tables whose lambdas
 * choose the decoder and the member to look at, so a further case is a further row and the test
 * bodies only run the lambda and compare. A key in the bytes is the field number times 8 plus the
 * wire type: 0x10 is field 2 as a varint, 0x12 the same field with a length.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.MapView.MapViewGoldenTests;
using static Game.Tests.protocol.Combat.CombatGoldenTests;

namespace Game.Tests.protocol.Combat;

/// <summary>What the combat decoders make of unexpected and malformed input: unknown fields, packed lists, the
/// fields that change places between related messages, wide and negative values and the exact failure texts.</summary>
public class CombatInputTests
{
    /// <summary>
    /// One case for each type in the golden catalogue, so a message added there is also checked
    /// here.
    /// </summary>
    public static TheoryData<Type> Messages() => FirstColumn(CombatGoldenTests.Catalogue);

    [Theory]
    [MemberData(nameof(Messages))]
    // field 20 as a text with two key bytes, field 21 as a varint: no combat message has them
    public void An_empty_body_gives_a_new_message_and_an_unknown_field_is_dropped(Type type)
    {
        // The low seven bits of a key come first: A2 01 is 34 + 128 = 162 = 20 × 8 + 2, a length
        // and two bytes to step over, and A8 01 is 40 + 128 = 168 = 21 × 8, a varint to step over.
        var unknown = B(0xA2, 1, 2, 0x61, 0x62, 0xA8, 1, 5);
        if (type != typeof(CSQinkungNotify))
        {
            EmptyAndUnknownDecodeAsNew(type, unknown);
            return;
        }
        // its required id has no "new" encoding: an empty body leaves it unset, and the unknown fields change nothing
        foreach (var body in new[] { B(), unknown })
        {
            var push = (CSQinkungNotify)Decode(type, body);
            Assert.Equal((null, 0u), (push.ActorID, push.QingkungID));
        }
    }

    [Fact]
    public void The_buff_query_writes_nothing_skips_everything_and_fails_only_on_field_0()
    {
        Assert.Empty(Encode(new CSGetBuffReq()));
        // Fields 1, 2 and 3 come as a varint, a length with one byte, and four fixed bytes (0x1D =
        // 3 × 8 + 5). A wrong skip of one would make the next key be read from the middle of a
        // value.
        Decode(typeof(CSGetBuffReq), B(8, 1, 0x12, 1, 7, 0x1D, 1, 2, 3, 4));
        // A key byte of 0 means field number 0, which protobuf does not allow, so it is refused
        // even by a message that ignores its fields.
        Assert.Equal(ProtoWire.InvalidFieldZero, Assert.Throws<ProtocolBufferException>(() => Decode(typeof(CSGetBuffReq), B(0))).Message);
    }

    /// <summary>
    /// Each row holds a title, the bytes, a reader that joins the decoded list with commas, and the
    /// joined text expected, so both values and order are compared. In the 4A row three bytes hold
    /// two numbers: 4, then AC 02 = 44 + 2 × 128 = 300.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, string> PackedLists => new()
    {
        { "removed buff ids 7 and 9 under key 12 are read, not skipped", B(0x12, 2, 7, 9), b => string.Join(",", CSSkillDelBuffNotify.Deserialize(b).BuffInfo!), "7,9" },
        { "removed ids in both forms keep their order", B(0x10, 1, 0x12, 2, 2, 3, 0x10, 4), b => string.Join(",", CSSkillDelBuffNotify.Deserialize(b).BuffInfo!), "1,2,3,4" },
        { "request targets under key 3A", B(0x3A, 2, 0, 9), b => string.Join(",", CSDoSkillReq.Deserialize(b).Target!), "0,9" },
        { "variant values under key 4A", B(0x4A, 3, 4, 0xAC, 2), b => string.Join(",", CSDoSkillNotify.Deserialize(b).TrueSkillFlag!), "4,300" },
        { "AI-player skills under key 1A", B(0x1A, 2, 5, 6), b => string.Join(",", CSAiPlayerDoSkillNotify.Deserialize(b).SkillID!), "5,6" },
    };

    /// <summary>Repeated numbers are read in both forms (a server may pack them), though always written unpacked.</summary>
    [Theory]
    [MemberData(nameof(PackedLists))]
    public void Repeated_numbers_sent_packed_are_read(string name, byte[] input, Func<byte[], object> read, string expected)
    {
        // The title is put in the failure text because a byte array and a lambda do not tell which
        // row failed.
        Assert.True(expected == (string)read(input), $"{name}: {read(input)}");
    }

    /// <summary>
    /// Each check encodes or spells out one message's body and reads it as another message would,
    /// or with another's layout in mind. The asserted values show which number each member is tied
    /// to, so renumbering a field breaks its row.
    /// </summary>
    public static TheoryData<string, Func<object>> Places => new()
    {
        { "caster and skill swap places between the cast request and its push", () =>
            {
                // The bytes carry field numbers and no names, so the request's caster 5 arrives as
                // the push's skill and its skill 7 as the push's caster.
                var push = CSDoSkillNotify.Deserialize(CSDoSkillReq.SerializeToBytes(new CSDoSkillReq { CasterID = 5, SkillID = 7 }));
                return (push.SkillID, push.CasterID) == (5u, 7ul);
            } },
        { "a buff-effect body read as a skill effect: the hurts at field 2 are not its hurts", () =>
            {
                // A skill effect expects a plain number at field 2 and its hurts at field 4. A
                // hurt sent under 0x12 therefore matches neither and is skipped, leaving the list
                // empty and the skill 0.
                var effect = CSSkillEffectNotify.Deserialize(CSBufferEffectNotify.SerializeToBytes(new CSBufferEffectNotify { CasterID = 3, HurtLst = [new CSHurtInfo()] }));
                return effect.CasterID == 3 && effect.HurtLst!.Count == 0 && effect.SkillID == 0;
            } },
        { "a skill-effect body read as a buff effect: field 4 is unknown there", () =>
            {
                // The reverse direction: the hurt travels under 0x22, while a buff effect looks
                // for hurts under 0x12. The caster is still read, since both messages keep it at
                // the same number.
                var buff = CSBufferEffectNotify.Deserialize(CSSkillEffectNotify.SerializeToBytes(new CSSkillEffectNotify { CasterID = 3, HurtLst = [new CSHurtInfo()] }));
                return buff.CasterID == 3 && buff.HurtLst!.Count == 0;
            } },
        { "the tick's actor and owner are the other way round from a buff effect's caster", () =>
            {
                // Field 1 is read as the actor and field 3 as the caster, so 1 and 2 must not come
                // out exchanged.
                var tick = CSDotaEffectNotify.Deserialize(B(8, 1, 0x18, 2));
                return (tick.ActorID, tick.CasterID) == (1ul, 2ul);
            } },
        { "the actor id of the query answer is a plain number, not two halves", () =>
            {
                // 0x0A offers field 1 as a nested record with halves 0 and 1. The answer reads
                // field 1 only as a varint (key 8), so the record is skipped and the id stays 0.
                var answer = CSGetBuffRes.Deserialize(B(0x0A, 4, 8, 0, 0x10, 1));
                return answer.ActorID == 0 && answer.BuffInfo!.Count == 0;
            } },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Fields_that_change_places_are_read_from_their_own_numbers(string name, Func<object> check)
    {
        Assert.True((bool)check(), name);
    }

    /// <summary>
    /// Negative numbers travel as 64-bit varints of ten bytes, and a 32-bit member keeps the low
    /// half. For 2^32 + 5 the last byte 0x10 adds 16 × 2^28 = 2^32, which is dropped, leaving 5. A
    /// position's parts are zigzag numbers instead, where the raw value 1 means -1.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> WideValues => new()
    {
        { "a cut of -1 read back from ten bytes", [8, 1, 0x10, .. MinusOne], b => SkillCD.Deserialize(b).ReduceCD, -1 },
        { "a cut's skill: the low 32 bits of 2^32 + 5", B(8, 0x85, 0x80, 0x80, 0x80, 0x10), b => SkillCD.Deserialize(b).SkillID, 5 },
        { "hurt type -1", [0x10, .. MinusOne], b => CSHurtInfo.Deserialize(b).iEffectType, -1 },
        { "relation -1", [0x40, .. MinusOne], b => CSHurtInfo.Deserialize(b).RelationType, -1 },
        { "attribute key -1", [8, .. MinusOne], b => CSHurt.Deserialize(b).key, -1 },
        { "an HP change of -2 kept in 64 bits", [0x10, .. MinusTwo], b => CSHurt.Deserialize(b).value, -2L },
        { "current HP 2^64 - 1", [0x48, .. MinusOne], b => CSHurtInfo.Deserialize(b).CurHp, ulong.MaxValue },
        { "buff of a death -1", [0x18, .. MinusOne], b => CSActorDieReviveEffectNotify.Deserialize(b).BuffID, -1 },
        { "node order -1", [0x20, .. MinusOne], b => CSSkillCastReq.Deserialize(b).Order, -1 },
        { "zigzag -1 of a hit position", B(0x2A, 2, 0x10, 1), b => CSHurtInfo.Deserialize(b).SkillPos!.y, -1 },
    };

    [Theory]
    [MemberData(nameof(WideValues))]
    public void Signed_and_wide_values_read_back(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        // Both sides are boxed, and Equals on boxed numbers also compares their type. An expected
        // value must be written in the member's own type, hence -2L for a long and ulong.MaxValue
        // for a ulong.
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    /// <summary>
    /// In the nested rows the declared length stops inside a varint: E9 07 needs two bytes, but the
    /// entry ends after E9, so the 7 lies outside it although the input still has it. The shortened
    /// cut is the other case, where six bytes are declared and only two follow.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, string> Failures => new()
    {
        { "a cast reply's skill in six bytes", B(0x10, 0x80, 0x80, 0x80, 0x80, 0x80, 1), b => CSDoSkillRes.Deserialize(b), ProtoWire.VarInt32TooLarge },
        { "field 0 after a good field", B(8, 1, 0), b => CSSkillEffectNotify.Deserialize(b), ProtoWire.InvalidFieldZero },
        { "a hit entry whose actor runs past its length", B(0x22, 2, 8, 0xE9, 7), b => CSSkillEffectNotify.Deserialize(b), ProtoWire.ReadPastMaxLimit },
        { "a buff two levels down that runs past its hit entry", B(0x12, 4, 0x22, 2, 8, 0xE9, 7), b => CSBufferEffectNotify.Deserialize(b), ProtoWire.ReadPastMaxLimit },
        { "a cut cut short", B(0x0A, 6, 8, 1), b => CSReduceSkillCDNotify.Deserialize(b), ProtoWire.StreamEndedTooEarly },
        { "a trace longer than the input, refused before allocating", B(0x52, 9, 0x61), b => CSHurtInfo.Deserialize(b),
            "Length 9 runs past the end of the input (1 bytes left)" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Malformed_input_fails_with_the_runtime_text(string name, byte[] input, Func<byte[], object> read, string text)
    {
        // The exception is recorded, not expected by type, because a row may fail with either of
        // two types.
        var error = Record.Exception(() => read(input));
        // A decode that throws nothing leaves error null, which fails here before its message is
        // read below.
        Assert.True(error is ProtocolBufferException or EndOfStreamException, $"{name}: {error}");
        Assert.True(text == error!.Message, $"{name}: {error.Message}");
    }
}

/*
 * Feeds hand-written protocol buffer bytes to the decoders of the team tournament messages and
 * compares the decoded values, or the exception type and text, with fixed expectations. The larger
 * tables join a label, the input bytes and a delegate that decodes them into a new message, so a
 * new case is one more row and rows share no state. A key is the field number times 8 plus the
 * wire type: 0x1A is 26, field 3 with a length in front. Two facts at the end check where a
 * length-bound decode stops and what a failed one leaves behind.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.TeamTournament.TeamTournamentGoldenTests;

namespace Game.Tests.protocol.TeamTournament;

/// <summary>What the team tournament decoders make of unexpected and malformed input: the field-less requests,
/// unknown numbers, foreign wire types, the two-byte key, packed lists, wide varints and the exact failure
/// texts.</summary>
public class TeamTournamentInputTests
{
    /// <summary>
    /// Takes the message types from the first column of the Commands table, so a command added
    /// there is tested here without a second list.
    /// </summary>
    public static TheoryData<Type> CommandMessages() => FirstColumn(Commands);

    [Theory]
    [MemberData(nameof(CommandMessages))]
    // field 19 as a varint and field 17 as a text: none of these messages has them
    public void An_empty_body_gives_a_new_message_and_an_unknown_field_is_dropped(Type type)
        => EmptyAndUnknownDecodeAsNew(type, B(0x98, 1, 5, 0x8A, 1, 1, 0x61));

    /// <summary>
    /// A type belongs here only while it has no fields: the test below expects an empty encoding
    /// and lets fields 1 to 4 pass unread.
    /// </summary>
    public static TheoryData<Type> FieldlessRequests => new()
    {
        typeof(CSAllHuaShanComptFightInfoReq), typeof(CSJoinHuaShanReq), typeof(CSHuaShanDiscussSwordCollectMonsterReq),
        typeof(CSGetHuaShanFightResultReq), typeof(CSHuaShanFinalRankingsReq), typeof(CSGetAcrossHuaShanInfoReq),
        typeof(CSAcrossHuaShanMyServerTeamInfoReq), typeof(CSAcrossHuaShanGroupInfoReq), typeof(CSAcrossHuaShanFinalTeamInfoReq),
        typeof(CSChallengeTeamRankReq), typeof(CSGetChallengeTeamMemberInfoReq), typeof(CSCallInChallengeTeamReq),
        typeof(CSQuitChallengeTeamReq), typeof(CSSelectChallengeTeamDataReq),
    };

    [Theory]
    [MemberData(nameof(FieldlessRequests))]
    public void A_request_without_fields_writes_nothing_skips_everything_and_fails_only_on_field_0(Type type)
    {
        object request = Activator.CreateInstance(type)!;
        Assert.Empty(Encode(request));
        using (var stream = new MemoryStream())
        {
            // The delimited form still writes its length, so an empty request becomes the single
            // byte 0 and not an empty stream.
            Call(Static(type, "SerializeLengthDelimited", [typeof(Stream), type]), [stream, request]);
            Assert.Equal(B(0), stream.ToArray());
        }

        // A varint, a text, a 32-bit and a 64-bit value, all skipped.
        Decode(type, B(8, 5, 0x12, 1, 7, 0x1D, 1, 2, 3, 4, 0x21, 1, 2, 3, 4, 5, 6, 7, 8));
        // Byte 0 is a key with field number 0, which is refused even by a message that skips every
        // other number tried here.
        var error = Assert.Throws<ProtocolBufferException>(() => Decode(type, B(0)));
        Assert.Equal(ProtoWire.InvalidFieldZero, error.Message);
    }

    /// <summary>
    /// The expected value is boxed, so its literal must have the exact type of the field: 9u for an
    /// unsigned Low, plain 4 for a signed RetCode. Many rows put a known field after the skipped
    /// one to prove that the reader landed on the next key. In the first row 0x80, 1 is key 128
    /// (field 16, varint), its value 5 is passed over, and 0x30, 3 then sets LevelState to 3.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> ForeignWireTypes => new()
    {
        { "field 16 as a varint in the fight reply: skipped whole", B(0x80, 1, 5, 0x30, 3),
            b => { var r = CSAllHuaShanComptFightInfoRes.Deserialize(b); return (r.WatchTarget is null, r.LevelState); }, (true, 3) },
        { "field 16 as a 32-bit value", B(0x85, 1, 1, 2, 3, 4, 0x30, 3),
            b => { var r = CSAllHuaShanComptFightInfoRes.Deserialize(b); return (r.WatchTarget is null, r.LevelState); }, (true, 3) },
        { "watched player (0, 9) under the two-byte key", B(0x82, 1, 4, 8, 0, 16, 9),
            b => CSAllHuaShanComptFightInfoRes.Deserialize(b).WatchTarget!.Low, 9u },
        { "group id as a text: skipped", B(0x1A, 0, 8, 4), b => { var r = CSGetAcrossHuaShanInfoRes.Deserialize(b); return (r.GroupID, r.RetCode); }, (0u, 4) },
        { "rank lines as a varint: no element", B(0x10, 5), b => CSHuaShanFinalRankingsRes.Deserialize(b).ChampionTeam!.Count, 0 },
        { "group list as a varint: no element", B(0x10, 5), b => CSAcrossHuaShanGroupInfoRes.Deserialize(b).GroupInfo!.Count, 0 },
        { "watch reply code as a text: the code kept", B(0x0A, 1, 5), b => CSHuaShanCompetWatchRes.Deserialize(b).RetCode, 0 },
        { "consent reply code as a text", B(0x0A, 1, 5), b => CSIsAgreeJoinChallengeTeamRes.Deserialize(b).RetCode, 0u },
        { "member field 7 as a varint (key 38)", B(0x38, 5, 0x10, 3), b => { var m = ChallengeTeamMemberInfo.Deserialize(b); return (m.RoleName, m.RoleGrade); }, ("", 3u) },
        { "arena flag as a text: no boolean check", B(0x12, 1, 2, 8, 7), b => { var a = HuaShanArenaInfo.Deserialize(b); return (a.NoTargetFlag, a.ArenaID); }, (false, 7u) },
        { "key 26 in the call-in push is the team name", B(0x1A, 1, 0x61), b => { var n = CSCallInChallengeTeamNotify.Deserialize(b); return (n.TeamName, n.TargetRoleName); }, ("a", "") },
        { "key 26 in the join push is the role name", B(0x1A, 1, 0x61), b => { var n = CSJoinChallengeTeamNotify.Deserialize(b); return (n.TeamName, n.TargetRoleName); }, ("", "a") },
        { "key 26 in the leave push is the role name", B(0x1A, 1, 0x61), b => { var n = CSLeaveChallengeTeamNotify.Deserialize(b); return (n.TeamName, n.TargetRoleName); }, ("", "a") },
        { "a zero-length turn is appended empty", B(0x12, 0), b => AcrossHuaShanGropInfo.Deserialize(b).TurnInfoList!.Single().TeamPair!.Count, 0 },
        { "a zero-length team list is appended with id 0", B(0x12, 0), b => { var l = CSAcrossHuaShanGroupInfoRes.Deserialize(b).GroupInfo!.Single(); return (l.ID, l.TeamList!.Count); }, (0u, 0) },
    };

    [Theory]
    [MemberData(nameof(ForeignWireTypes))]
    public void Known_numbers_under_another_wire_type_and_unknown_numbers_are_skipped(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        // The failure text is built even when the check holds, so the delegate runs twice per row
        // and has to give the same result both times. The label tells which row failed.
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    /// <summary>
    /// In a packed list one length covers several varints, which are read until that length is used
    /// up. For the first row the length 3 spans 3 and 0xAC, 2, and the latter is 44 + 2 * 128 =
    /// 300. The last row mixes single entries (key 0x10) with a packed run (key 0x12), and the
    /// values must be appended in input order.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, string> PackedLists => new()
    {
        { "beasts 3 and 300 under key 12", B(0x12, 3, 3, 0xAC, 2, 0x1A, 0), b => string.Join(",", HuaShanComptFightTeamInfo.Deserialize(b).BeatsList!), "3,300" },
        { "arenas under key 2A", B(0x2A, 2, 7, 8), b => string.Join(",", HuaShanComptFightTeamInfo.Deserialize(b).ArenaIDList!), "7,8" },
        { "formation beast 1001 under key 12", B(8, 0, 0x12, 2, 0xE9, 7), b => string.Join(",", CSHuaShanBeastFormationRes.Deserialize(b).BeastIDList!), "1001" },
        { "both forms keep their order", B(0x10, 1, 0x12, 2, 2, 3, 0x10, 4), b => string.Join(",", CSHuaShanBeastFormationReq.Deserialize(b).BeastIDList!), "1,2,3,4" },
    };

    /// <summary>Repeated numbers are read in both forms (a server may pack them), though always written unpacked.</summary>
    [Theory]
    [MemberData(nameof(PackedLists))]
    public void Repeated_numbers_sent_packed_are_read(string name, byte[] input, Func<byte[], object> read, string expected)
    {
        Assert.True(expected == (string)read(input), $"{name}: {read(input)}");
    }

    /// <summary>
    /// A signed 32-bit field keeps the low 32 bits of a longer varint, so five and ten bytes of -1
    /// give the same number. In the icon row 133 carries 5 and a continuation bit, and the fifth
    /// byte 16 stands for 16 * 2^28 = 2^32, which is cut off. Unsigned 32-bit fields are stricter:
    /// the ten-byte form is among the malformed rows below.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> WideValues => new()
    {
        { "cross-server code -1 in five bytes", [8, .. UIntMax], b => CSGetAcrossHuaShanInfoRes.Deserialize(b).RetCode, -1 },
        { "cross-server code -1 in ten bytes", [8, .. MinusOne], b => CSGetAcrossHuaShanInfoRes.Deserialize(b).RetCode, -1 },
        { "icon: low 32 bits of 2^32 + 5", B(0x48, 133, 128, 128, 128, 16), b => ChallengeTeamMemberInfo.Deserialize(b).IconID, 5 },
        { "fight result -1 back again", [0x20, .. MinusOne], b => RefreshShanComptFightInfo.Deserialize(b).FightResult, -1 },
        { "rankings code 2^32 - 1", [8, .. UIntMax], b => CSHuaShanFinalRankingsRes.Deserialize(b).RetCode, uint.MaxValue },
        { "damage 2^64 - 1", [24, .. MinusOne], b => HuaShanPlayerFightResult.Deserialize(b).Damage, ulong.MaxValue },
    };

    [Theory]
    [MemberData(nameof(WideValues))]
    public void Signed_fields_read_the_five_and_ten_byte_forms_alike(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    /// <summary>
    /// Puts the bytes in a stream for the decoders that read their own length first, and returns
    /// the message as an object so that the call fits the delegate type of the table.
    /// </summary>
    private static object Delimited<T>(byte[] bytes, Func<Stream, T> decode) where T : class
    {
        using var stream = new MemoryStream(bytes);
        return decode(stream);
    }

    /// <summary>
    /// A nested record that overruns its parent and one that overruns the input fail differently.
    /// In the turn row the group's 3 bytes end at 0x0A while the turn claims one byte more, which
    /// gives ReadPastMaxLimit; a count of 9 with 2 bytes left reaches the end of the stream. A text
    /// compares its length with the input first and reports both numbers. In the damage row nine
    /// value bytes of 255 fill 63 bits and the tenth, 2, would set bit 64.
    /// </summary>
    public static TheoryData<string, Func<byte[], object>, byte[], Type, string> Malformed => new()
    {
        { "rankings request byte 0", b => CSHuaShanFinalRankingsReq.Deserialize(b), B(0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "field 0 in a two-byte key", b => CSAllHuaShanComptFightInfoRes.Deserialize(b), B(0x80, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "field 0 inside a nested team", b => CSSelectChallengeTeamDataRes.Deserialize(b), B(0x12, 1, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "arena flag byte 2 in a state push", b => CSHuaShanComptStateNotify.Deserialize(b), B(0x3A, 2, 16, 2), typeof(ProtocolBufferException), ProtoWire.InvalidBoolean },
        { "watch flag byte 2", b => CSHuaShanCompetWatchReq.Deserialize(b), B(0x0A, 4, 8, 0, 16, 7, 16, 2), typeof(ProtocolBufferException), ProtoWire.InvalidBoolean },
        { "cross-server flag byte 2", b => ChallengeTeamInfo.Deserialize(b), B(0x48, 2), typeof(ProtocolBufferException), ProtoWire.InvalidBoolean },
        { "watch flag missing at the end", b => CSHuaShanCompetWatchReq.Deserialize(b), B(16), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "wire type 3 in the fight reply", b => CSAllHuaShanComptFightInfoRes.Deserialize(b), B(0x4B), typeof(ProtocolBufferException), "Unknown wire type: 3" },
        { "wire type 7 in a rank line", b => ChallengeTeamRankInfo.Deserialize(b), B(0x3F), typeof(ProtocolBufferException), "Unknown wire type: 7" },
        { "unsigned join code in ten bytes", b => CSJoinHuaShanRes.Deserialize(b), [8, .. MinusOne], typeof(ProtocolBufferException), ProtoWire.VarInt32TooLarge },
        { "kills in six bytes", b => HuaShanPlayerFightResult.Deserialize(b), B(16, 255, 255, 255, 255, 255, 1), typeof(ProtocolBufferException), ProtoWire.VarInt32TooLarge },
        { "damage in eleven bytes", b => HuaShanPlayerFightResult.Deserialize(b), B(24, 255, 255, 255, 255, 255, 255, 255, 255, 255, 2), typeof(ProtocolBufferException), ProtoWire.VarInt64TooLarge },
        { "member inside a rank line running past it", b => ChallengeTeamRankInfo.Deserialize(b), B(0x32, 2, 0x10, 0xAC, 2), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "turn inside a group running past it", b => CSGetAcrossHuaShanInfoRes.Deserialize(b), B(0x12, 3, 0x12, 2, 0x0A, 0), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "team result count beyond the input", b => CSGetHuaShanFightResultRes.Deserialize(b), B(8, 0, 0x12, 9, 0x0A, 0), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "delimited reply count beyond the input", b => Delimited(b, CSChallengeTeamRankRes.DeserializeLengthDelimited), B(4, 8, 1), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "delimited notify whose count ends inside a record", b => Delimited(b, CSChallengeInfoNotify.DeserializeLengthDelimited), B(3, 0x1A, 2, 8, 1), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "team name longer than the input", b => CSCreateChallengeTeamReq.Deserialize(b), B(0x0A, 9, 65), typeof(ProtocolBufferException), "Length 9 runs past the end of the input (1 bytes left)" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_fails_with_the_exact_text(string name, Func<byte[], object> decode, byte[] input, Type exception, string text)
    {
        // ThrowsAny accepts any exception, so the exact type is compared on the next line, where a
        // mismatch can be reported together with the row's label.
        var error = Assert.ThrowsAny<Exception>(() => decode(input));
        Assert.True(exception == error.GetType() && text == error.Message, $"{name}: {error.GetType().Name} {error.Message}");
    }

    [Fact]
    public void A_length_bound_decode_stops_on_its_limit_and_fails_past_it()
    {
        // Field 1 appears twice, first as 0 and then as 5. RetCode 0 and position 2 show that the
        // limit of two bytes kept the second one from being read.
        using (var stream = new MemoryStream(B(8, 0, 8, 5)))
        {
            Assert.Equal(0u, CSHuaShanFinalRankingsRes.DeserializeLength(stream, 2).RetCode);
            Assert.Equal(2, stream.Position);
        }
        // A limit of 1 falls between the key and its value, so the value would end past the limit
        // and the decode has to fail.
        using (var stream = new MemoryStream(B(8, 0)))
        {
            var error = Assert.Throws<ProtocolBufferException>(() => CSHuaShanFinalRankingsRes.DeserializeLength(stream, 1));
            Assert.Equal(ProtoWire.ReadPastMaxLimit, error.Message);
        }
    }

    [Fact]
    public void A_failed_decode_keeps_what_it_read_and_drops_the_element_it_was_reading()
    {
        // The player (0, 7) comes before the bad flag byte 2, so it is already stored in the
        // message when the decode throws.
        var watch = new CSHuaShanCompetWatchReq();
        Assert.Throws<ProtocolBufferException>(() => CSHuaShanCompetWatchReq.Deserialize(B(0x0A, 4, 8, 0, 16, 7, 16, 2), watch));
        Assert.Equal(7u, watch.WatchPlayer!.Low);

        // The second beast record breaks off: the first stays listed, the broken one is neither listed nor pooled.
        var push = new CSHuaShanCompetTeamBeastNotify();
        push.InitAllCacheList();
        // The pool gives out its front element first, so index 1 is the object that the second,
        // broken record will take.
        var second = push.BeastListCacheList[1];
        // In the second record 0xFF announces another varint byte, but the input ends there. Both
        // records had taken an element by then, which leaves 48 of 50 in the pool.
        Assert.Throws<EndOfStreamException>(() => CSHuaShanCompetTeamBeastNotify.Deserialize(B(0x0A, 2, 16, 3, 0x0A, 2, 16, 0xFF), push));
        Assert.Equal([3u], push.BeastList!.Select(b => b.BeastID));
        Assert.Equal(48, push.BeastListCacheList.Count);
        Assert.DoesNotContain(second, push.BeastListCacheList);
        Assert.DoesNotContain(second, push.BeastList!);

        // The same rule without a filled pool: LevelState 2 was read before the failure and stays,
        // while the arena with id 7 and flag 2 never reaches the list.
        var state = new CSHuaShanComptStateNotify();
        Assert.Throws<ProtocolBufferException>(() => CSHuaShanComptStateNotify.Deserialize(B(8, 2, 0x3A, 4, 8, 7, 16, 2), state));
        Assert.Equal(2, state.LevelState);
        Assert.Empty(state.ArenaInfoList!);
    }
}

/*
 * Feeds hand-written protobuf bytes to the dungeon message decoders and checks the fields or the
 * error that come out. Most tests are theories over a table whose rows hold a case name, the
 * input, a delegate that decodes it and picks out what matters, and the expected value or text.
 * The last two tests pass in their own message or stream instead, to see what an error leaves
 * behind and where a bounded decode stops. A key byte is field number * 8 + wire type, so 0x12 is
 * field 2 with a length in front.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.Dungeon.DungeonGoldenTests;

namespace Game.Tests.protocol.Dungeon;

/// <summary>What the dungeon-level decoders make of unexpected and malformed input: the field-less requests,
/// unused and unknown numbers, packed lists, wide varints, bad booleans and the exact failure texts.</summary>
public class DungeonInputTests
{
    public static TheoryData<Type> CommandMessages()
        => FirstColumn(Commands, typeof(CSLevelInfoReq), typeof(CSLevelInfoRes), typeof(CSXLJDEnterReq), typeof(CSXLJDEnterRes));

    /// <summary>
    /// Field numbers above 15 need a two-byte key: A2 01 is 0x22 + 128 = 162 = 20 * 8 + 2, and A8
    /// 01 is 168 = 21 * 8 + 0. The decoder has to read the whole key before the wire type tells it
    /// how many bytes to drop.
    /// </summary>
    [Theory]
    [MemberData(nameof(CommandMessages))]
    // field 20 as a text with two key bytes, field 21 as a varint: none of these messages has them
    public void An_empty_body_gives_a_new_message_and_an_unknown_field_is_dropped(Type type)
        => EmptyAndUnknownDecodeAsNew(type, B(0xA2, 1, 2, 0x61, 0x62, 0xA8, 1, 5));

    public static TheoryData<Type> FieldlessRequests => new()
    {
        typeof(CSGetKnightChallengeReq), typeof(CSXLJDEnterReq), typeof(CSLevelContinueBatteReq), typeof(CSMultiLevelCloseAccountPageReq),
        typeof(CSMultiLevelAnimationEndReq), typeof(CSEndlessLevelAwardReq),
    };

    [Theory]
    [MemberData(nameof(FieldlessRequests))]
    public void A_request_without_fields_writes_nothing_skips_everything_and_fails_only_on_field_0(Type type)
    {
        object request = Activator.CreateInstance(type)!;
        Assert.Empty(Encode(request));
        // One unknown field for each of three wire types: 08 is a varint, 12 a length with one
        // byte behind it, and 1D (3 * 8 + 5) four fixed bytes. A wrong skip length would make a
        // value byte look like the next key.
        Decode(type, B(8, 1, 0x12, 1, 7, 0x1D, 1, 2, 3, 4));
        Assert.Equal(ProtoWire.InvalidFieldZero, Assert.Throws<ProtocolBufferException>(() => Decode(type, B(0))).Message);
    }

    /// <summary>
    /// The wire type counts as much as the number: 18 05 is field 3 as a varint, while a settlement
    /// answer keeps its result under 1A, so the five is dropped and the result stays null. The same
    /// key can also mean different things in two messages: 1A is the event in the set-up answer but
    /// the set-up itself in the push. In the last row 14 is the 2 bytes of the inner key and length
    /// plus the 12 of the settlement.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> Skipped => new()
    {
        { "field 1 of an endless run is unused: wave only from key 10", B(8, 9, 0x10, 3),
            b => { var r = SingleEndlessLevelConfig.Deserialize(b); return (r.WaveNum, r.WaveTimeInS); }, (3u, 0u) },
        { "field 1 of the extra parameter is unused", B(8, 9), b => CSMultiLevelStartNotify.ExParameter.Deserialize(b).uParm, 0u },
        { "fields 2 and 6 of the endless base information are unused", B(0x10, 5, 0x30, 1, 0x18, 4),
            b => { var r = CSLevelGetEndlessBaseInfoRes.Deserialize(b); return (r.RemainderBattleNum, r.IsOpenTime); }, (4u, false) },
        { "a special-award state with a field 3 keeps fields 1 and 2", B(8, 7, 0x10, 1, 0x18, 9),
            b => { var r = LevelInfo.Deserialize(b); return (r.LevelID, r.IsGetSpecialAward); }, (7u, 1u) },
        { "the answer's event key 1A is the push's set-up", B(8, 0, 0x1A, 2, 8, 5),
            b => { var r = CSLevelConfigNotify.Deserialize(b); return (r.Event is null, r.SingleLevelConfig!.LevelType); }, (true, 5) },
        { "a settlement answer's result as a varint: no result", B(0x18, 5, 8, 2),
            b => { var r = CSClearAccountRes.Deserialize(b); return (r.ClearAccountInfo is null, r.RetCode); }, (true, 2) },
        { "a two-byte unknown key between known fields", B(8, 1, 0xA2, 1, 1, 0, 0x10, 2),
            b => { var r = CSMultiLevelUpdateMarkRes.Deserialize(b); return (r.RetCode, r.IncreaseMark); }, (1, 2) },
        { "a drop type named by no member passes", B(8, 7), b => (int)DropGoodInfoList.Deserialize(b).DropType, 7 },
        { "dice counts without players decode", B(0x10, 3, 0x10, 4, 0x0A, 0), b => { var r = CSMultiLevelDiceResultNotify.Deserialize(b); return (r.PlayerID!.Count, r.PlayerDiceCount!.Count); }, (1, 2) },
        { "a settlement arriving inside the state push", [0x1A, 14, 0x0A, 12, .. FreshTeamSettlement, 0x28, 1],
            b => { var r = CSLevelStateNotify.Deserialize(b); return (r.ClearData!.ClearNotify!.RewardType, r.IsVictory); }, (0, true) },
    };

    [Theory]
    [MemberData(nameof(Skipped))]
    public void Unused_and_unknown_numbers_are_skipped_with_their_values(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        // Both sides are boxed, so Equals also compares their types: an expected 0 would not match
        // a uint 0, which is why the rows write 0u and 3u. The message is built even when the row
        // passes, so the delegate runs twice and must give the same result each time.
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    /// <summary>
    /// A packed list is one key and a byte length, then bare varints: in 0A 03 01 AC 02 the three
    /// bytes hold two numbers, 1 and 44 + 2 * 128 = 300. The last row mixes single entries with a
    /// packed run, which must land in the list in input order.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, string> PackedLists => new()
    {
        { "level ids 1 and 300 under key 0A", B(0x0A, 3, 1, 0xAC, 2), b => string.Join(",", CSLevelInfoReq.Deserialize(b).LevelIDList!), "1,300" },
        { "appearing NPCs under key 1A", B(0x1A, 2, 7, 8), b => string.Join(",", CSMultiLevelStartNotify.Deserialize(b).AppearNpcList!), "7,8" },
        { "dice counts under key 12", B(0x12, 2, 3, 4), b => string.Join(",", CSMultiLevelDiceResultNotify.Deserialize(b).PlayerDiceCount!), "3,4" },
        { "passed levels in both forms keep their order", B(0x10, 1, 0x12, 2, 2, 3, 0x10, 4), b => string.Join(",", CSXLJDEnterRes.Deserialize(b).PassList!), "1,2,3,4" },
    };

    /// <summary>Repeated numbers are read in both forms (a server may pack them), though always written unpacked.</summary>
    [Theory]
    [MemberData(nameof(PackedLists))]
    public void Repeated_numbers_sent_packed_are_read(string name, byte[] input, Func<byte[], object> read, string expected)
    {
        Assert.True(expected == (string)read(input), $"{name}: {read(input)}");
    }

    /// <summary>
    /// An int is cut down from a 64-bit varint: 81 80 80 80 10 is 1 + 16 * 2^28 = 2^32 + 1, of
    /// which the low 32 bits are 1. The ten bytes of MinusOne give -1 in an int field and 2^64 - 1
    /// in a ulong field. Position coordinates are zigzag coded, so the raw 1 means -1.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> WideValues => new()
    {
        { "leaving: the low 32 bits of 2^32 + 1", B(8, 0x81, 0x80, 0x80, 0x80, 0x10), b => CSLeaveMultiLevelReq.Deserialize(b).IsActive, 1 },
        { "count-down -1 in ten bytes", [8, .. MinusOne], b => CSLevelExitCountDownNotify.Deserialize(b).RemainSec, -1 },
        { "level type -1 in ten bytes", [8, .. MinusOne], b => SingleLevelConfig.Deserialize(b).LevelType, -1 },
        { "hole order -1 in ten bytes", [8, .. MinusOne], b => MonsterHoleInfo.Deserialize(b).HoleOrder, -1 },
        { "score 2^64 - 1", [0x28, .. MinusOne], b => ScoreInfo.Deserialize(b).Score, ulong.MaxValue },
        { "zigzag position -1 of a drop", B(0x22, 2, 0x10, 1), b => DropGoodInfo.Deserialize(b).Pos!.y, -1 },
    };

    [Theory]
    [MemberData(nameof(WideValues))]
    public void Signed_and_wide_values_read_back(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    /// <summary>
    /// Unlike an int, a uint rejects a varint longer than five bytes. Two length errors are kept
    /// apart: in 0A 02 08 E9 07 the record's two bytes end inside the varint although the input
    /// goes on, which is a read past the limit; in 1A 06 08 01 six bytes are announced and two
    /// exist, so the stream ends early. Key 0B is 1 * 8 + 3, hence wire type 3.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, string> Failures => new()
    {
        { "quick-rescue seconds -1: a uint takes five bytes at most", [0x10, .. MinusOne], b => CSLevelQuickRescueBuffStateNotify.Deserialize(b), ProtoWire.VarInt32TooLarge },
        { "a placement's config id in six bytes", B(8, 0x80, 0x80, 0x80, 0x80, 0x80, 1), b => MonsterPosInfo.Deserialize(b), ProtoWire.VarInt32TooLarge },
        { "a victory flag of 2", B(0x28, 2), b => CSLevelStateNotify.Deserialize(b), ProtoWire.InvalidBoolean },
        { "a settlement's victory flag of 2", B(0x10, 2), b => CSClearAccountRes.Deserialize(b), ProtoWire.InvalidBoolean },
        { "a scene-monster flag of 2", B(0x18, 2), b => KilledMonsterInfo.Deserialize(b), ProtoWire.InvalidBoolean },
        { "an open-time flag of 2", B(0x38, 2), b => CSLevelGetEndlessBaseInfoRes.Deserialize(b), ProtoWire.InvalidBoolean },
        { "field 0 after a good field", B(8, 1, 0), b => CSLevelConfigReq.Deserialize(b), ProtoWire.InvalidFieldZero },
        { "a death log that runs past its length", B(0x0A, 2, 8, 0xE9, 7), b => CSRefreshMonsterReq.Deserialize(b), ProtoWire.ReadPastMaxLimit },
        { "a set-up whose level type runs past the set-up", B(0x22, 2, 8, 0xE9, 7), b => CSLevelConfigRes.Deserialize(b), ProtoWire.ReadPastMaxLimit },
        { "a wanted monster cut short", B(0x1A, 6, 8, 1), b => SingleOrdinaryLevelConfig.Deserialize(b), ProtoWire.StreamEndedTooEarly },
        { "a text longer than the input, refused before allocating", B(0x32, 9, 0x61), b => SingleEndlessLevelConfig.Deserialize(b),
            "Length 9 runs past the end of the input (1 bytes left)" },
        { "a group wire type", B(0x0B), b => CSLevelStateNotify.Deserialize(b), "Unknown wire type: 3" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Malformed_input_fails_with_the_runtime_text(string name, byte[] input, Func<byte[], object> read, string text)
    {
        var error = Record.Exception(() => read(input));
        // Running out of input raises EndOfStreamException and the other errors
        // ProtocolBufferException. This check also fails when nothing was thrown, so the next line
        // can read the message.
        Assert.True(error is ProtocolBufferException or EndOfStreamException, $"{name}: {error}");
        Assert.True(text == error!.Message, $"{name}: {error.Message}");
    }

    /// <summary>
    /// Fields are stored as they are read and nothing is rolled back, so a caller that passes in
    /// its own message must expect it to be half filled after an exception.
    /// </summary>
    [Fact]
    public void A_failed_decode_keeps_what_it_read_before_the_error()
    {
        var push = new CSBossVictoryNotify();
        Assert.Throws<EndOfStreamException>(() => CSBossVictoryNotify.Deserialize(B(0x0A, 4, 8, 0, 0x10, 1, 0x0A, 4, 8), push));
        // The first actor is kept; the one cut short is not appended.
        Assert.Equal(1u, push.ActorID!.Single().Low);

        // Level 5 and state 4 come before the bad boolean 28 02, so both are already set when the
        // decode stops.
        var state = new CSLevelStateNotify();
        Assert.Throws<ProtocolBufferException>(() => CSLevelStateNotify.Deserialize(B(8, 5, 0x10, 4, 0x28, 2), state));
        Assert.Equal((5u, 4), (state.LevelID, state.LevelState));
    }

    [Fact]
    public void The_length_bounded_decoders_stop_at_their_bound()
    {
        // A purchase line of 2 bytes followed by a byte the decode must not read.
        using (var stream = new MemoryStream(B(2, 8, 5, 0x10)))
        {
            // The decoder reads the length itself, so it ends at 1 + 2 = 3. The 0x10 left over is
            // a key without a value and would fail if it were read. The count is 1 because that is
            // its default.
            var line = CSBuyLevelEnterNumReq.BuyLevelInfo.DeserializeLengthDelimited(stream);
            Assert.Equal((5u, 1u, 3L), (line.uLevelID, line.uBuyEnterNum, stream.Position));
        }
        using (var stream = new MemoryStream(B(8, 5, 0x10, 9)))
        {
            // Here the caller gives the bound and no length byte is read. Going past byte 2 would
            // take 10 09 as a count of 9.
            var line = CSBuyLevelEnterNumReq.BuyLevelInfo.DeserializeLength(stream, 2);
            Assert.Equal((5u, 1u, 2L), (line.uLevelID, line.uBuyEnterNum, stream.Position));
        }
        // A bound of 3 falls between the key 10 and its value, so reading the 9 crosses the limit.
        using (var stream = new MemoryStream(B(8, 5, 0x10, 9)))
            Assert.Equal(ProtoWire.ReadPastMaxLimit,
                Assert.Throws<ProtocolBufferException>(() => CSBuyLevelEnterNumReq.BuyLevelInfo.DeserializeLength(stream, 3)).Message);
        // The prefix promises five bytes and only two follow, which is reported as the end of the
        // stream and not as a crossed limit.
        using (var stream = new MemoryStream(B(5, 8, 5)))
            Assert.Equal(ProtoWire.StreamEndedTooEarly, Assert.Throws<EndOfStreamException>(() => CSBuyLevelEnterNumReq.BuyLevelInfo.DeserializeLengthDelimited(stream)).Message);
    }
}

/*
 * Feeds hand-made byte arrays to the ranking decoders and checks what is skipped, what is accepted
 * in more than one form and what is refused. Most tables carry a decoding delegate beside the
 * input, so one theory can serve many message types and compare a boxed result. The tests of empty
 * and field-less messages go through the reflection helpers of ProtoTestKit instead. The byte
 * constants and the list of command messages come from RankingsGoldenTests.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.Rankings.RankingsGoldenTests;

namespace Game.Tests.protocol.Rankings;

/// <summary>What the ranking decoders make of unexpected and malformed input: the field-less requests, the unused
/// numbers of a ranking line, packed lists, the one-byte flag, wide varints and the exact failure texts.</summary>
public class RankingsInputTests
{
    /// <summary>
    /// The types are taken from the Commands table, so a message added there is covered here too.
    /// </summary>
    public static TheoryData<Type> CommandMessages() => FirstColumn(Commands);

    /// <summary>
    /// The key 98 01 is the varint 152, which is 19 &lt;&lt; 3 | 0, and 8A 01 is 138, which is 17
    /// &lt;&lt; 3 | 2. A message that gains field 17 or 19 needs other numbers here.
    /// </summary>
    [Theory]
    [MemberData(nameof(CommandMessages))]
    // field 19 as a varint and field 17 as a text: none of these messages has them
    public void An_empty_body_gives_a_new_message_and_an_unknown_field_is_dropped(Type type)
        => EmptyAndUnknownDecodeAsNew(type, B(0x98, 1, 5, 0x8A, 1, 1, 0x61));

    public static TheoryData<Type> FieldlessRequests => new() { typeof(CSQueryEmptyRankReq), typeof(CSQueryUnionRankWorldIDInfoReq) };

    [Theory]
    [MemberData(nameof(FieldlessRequests))]
    public void A_request_without_fields_writes_nothing_skips_everything_and_fails_only_on_field_0(Type type)
    {
        object request = Activator.CreateInstance(type)!;
        Assert.Empty(Encode(request));
        using (var stream = new MemoryStream())
        {
            // The length-delimited form still writes its length, so an empty request is a single
            // 00 and not an empty stream.
            Call(Static(type, "SerializeLengthDelimited", [typeof(Stream), type]), [stream, request]);
            Assert.Equal(B(0), stream.ToArray());
        }
        // One unknown field for each of the wire types 0, 2, 5 and 1: a varint, a one-byte block,
        // four bytes and eight bytes. A wrong skip length would misread the next key; the call
        // passes by not throwing.
        Decode(type, B(8, 5, 0x12, 1, 7, 0x1D, 1, 2, 3, 4, 0x21, 1, 2, 3, 4, 5, 6, 7, 8));
        var error = Assert.Throws<ProtocolBufferException>(() => Decode(type, B(0)));
        Assert.Equal(ProtoWire.InvalidFieldZero, error.Message);
    }

    /// <summary>
    /// Results are compared as boxed values, so the expected literal must have the exact type:
    /// Ranking is a uint and needs 3u. A known number with a foreign wire type counts as unknown:
    /// 10 05 is field 2 as a varint, so CurPlayerRankInfo stays null. A zero length is different,
    /// because it creates the nested record with its defaults.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> Skipped => new()
    {
        { "fields 11 and 12 of a line: skipped with their values", B(0x58, 5, 0x62, 2, 1, 2, 8, 3),
            b => { var r = RankInfo.Deserialize(b); return (r.Ranking, r.RingInfoData!.Count); }, (3u, 0) },
        { "the own line as a varint: no line", B(0x10, 5), b => CSQueryCurRoleRankRes.Deserialize(b).CurPlayerRankInfo is null, true },
        { "rank lines as a varint: no line", B(0x18, 5, 0x20, 2), b => { var r = CSQueryRankInfoRes.Deserialize(b); return (r.RankInfoList!.Count, r.TotalRankNum); }, (0, 2) },
        { "a ring as a varint: no ring", B(0x50, 1), b => RankInfo.Deserialize(b).RingInfoData!.Count, 0 },
        { "role name as a varint: the name stays empty", B(0x10, 1, 0x18, 4), b => { var r = RankInfo.RoleBriefInfo.Deserialize(b); return (r.RoleName, r.ModelID); }, ("", 4u) },
        { "a zero-length ring is appended with zeros", B(0x52, 0), b => RankInfo.Deserialize(b).RingInfoData!.Single().RingLevel, 0u },
        { "a zero-length role record is there, empty", B(0x1A, 0), b => RankInfo.Deserialize(b).RoleBrief!.RoleID is null, true },
    };

    [Theory]
    [MemberData(nameof(Skipped))]
    public void Unused_numbers_and_foreign_wire_types_are_skipped(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        // The failure text is built even when the check succeeds, so read runs twice and must give
        // the same result each time.
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    /// <summary>
    /// The lists are joined to text because two lists with equal elements are not Equal. In the
    /// mixed case 10 01, then 12 02 02 03, then 10 04 append to one list in input order, giving
    /// 1,2,3,4.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, string> PackedLists => new()
    {
        { "empty rankings 3 and 15 under key 0A", B(0x0A, 2, 3, 15), b => string.Join(",", CSQueryEmptyRankRes.Deserialize(b).RankType!.Select(k => (int)k)), "3,15" },
        { "worlds 3 and 7 under key 12", B(8, 0, 0x12, 2, 3, 7), b => string.Join(",", CSQueryUnionRankWorldIDInfoRes.Deserialize(b).WorldID!), "3,7" },
        { "both forms keep their order", B(0x10, 1, 0x12, 2, 2, 3, 0x10, 4), b => string.Join(",", CSQueryUnionRankWorldIDInfoRes.Deserialize(b).WorldID!), "1,2,3,4" },
    };

    /// <summary>Repeated numbers are read in both forms (a server may pack them), though always written unpacked.</summary>
    [Theory]
    [MemberData(nameof(PackedLists))]
    public void Repeated_numbers_sent_packed_are_read(string name, byte[] input, Func<byte[], object> read, string expected)
    {
        Assert.True(expected == (string)read(input), $"{name}: {read(input)}");
    }

    /// <summary>
    /// Four bytes of 255 carry 28 set bits and the final 15 adds the top four, so the five-byte
    /// form is 0xFFFFFFFF, read as -1. In the grade case 133 gives 5 and the last byte gives 16
    /// &lt;&lt; 28 = 2^32, which is cut off when the value is narrowed to 32 bits.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> WideValues => new()
    {
        { "query kind -1", [8, .. MinusOne], b => (int)CSQueryRankInfoReq.Deserialize(b).RankType, -1 },
        { "friend reply kind -1 in five bytes", B(0x10, 255, 255, 255, 255, 15), b => (int)CSQueryFriendRankRes.Deserialize(b).RankType, -1 },
        { "empty ranking -1", [8, .. MinusOne], b => (int)CSQueryEmptyRankRes.Deserialize(b).RankType!.Single(), -1 },
        { "fighting -1", [0x38, .. MinusOne], b => RankInfo.RoleBriefInfo.Deserialize(b).Fighting, -1 },
        { "faction grade: low 32 bits of 2^32 + 5", B(0x20, 133, 128, 128, 128, 16), b => RankInfo.FactionBriefInfo.Deserialize(b).Grade, 5 },
        { "total -1", [0x20, .. MinusOne], b => CSQueryRankInfoRes.Deserialize(b).TotalRankNum, -1 },
        { "faction 2^63", [8, .. TwoPow63], b => FactionScoreInfo.Deserialize(b).FactionID, 1UL << 63 },
        { "recommended role 2^63", [0x30, .. TwoPow63], b => RecommendFactionMemInfo.Deserialize(b).RoleID, 1UL << 63 },
        { "flag 01: near lines asked", B(8, 1), b => CSQueryCurRoleRankReq.Deserialize(b).IsQueryNear, true },
    };

    [Theory]
    [MemberData(nameof(WideValues))]
    public void Signed_fields_read_the_five_and_ten_byte_forms_alike(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    /// <summary>
    /// The ring case declares two bytes, but its key 18 and the varint AC 02 need three, so reading
    /// crosses the limit. Ten bytes are refused for the unsigned ranking although signed fields
    /// accept them. For the score, nine bytes carry 63 bits, so the tenth may only be 0 or 1 and 2
    /// overflows. A nested record longer than the input ends in EndOfStreamException, a text in
    /// ProtocolBufferException.
    /// </summary>
    public static TheoryData<string, Func<byte[], object>, byte[], Type, string> Malformed => new()
    {
        { "flag byte 02", b => CSQueryCurRoleRankReq.Deserialize(b), B(8, 2), typeof(ProtocolBufferException), ProtoWire.InvalidBoolean },
        { "flag missing at the end", b => CSQueryCurRoleRankReq.Deserialize(b), B(8), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "empty-ranking request byte 0", b => CSQueryEmptyRankReq.Deserialize(b), B(0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "field 0 inside a line of a reply", b => CSQueryRankInfoRes.Deserialize(b), B(0x1A, 1, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "field 0 inside the role of a couple", b => RankInfo.Deserialize(b), B(0x42, 3, 0x0A, 1, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "a ring running past its line", b => RankInfo.Deserialize(b), B(0x52, 2, 0x18, 0xAC, 2), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "a member running past its team", b => RankInfo.ChallengeTeamInfo.Deserialize(b), B(0x2A, 2, 0x10, 0xAC, 2), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "own line count beyond the input", b => CSQueryCurRoleRankRes.Deserialize(b), B(8, 0, 0x12, 9, 8, 1), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "unsigned ranking in ten bytes", b => RankInfo.Deserialize(b), [8, .. MinusOne], typeof(ProtocolBufferException), ProtoWire.VarInt32TooLarge },
        { "score in eleven bytes", b => ScoreInfo.Deserialize(b), B(40, 255, 255, 255, 255, 255, 255, 255, 255, 255, 2), typeof(ProtocolBufferException), ProtoWire.VarInt64TooLarge },
        { "wire type 3 in a line", b => RankInfo.Deserialize(b), B(0x4B), typeof(ProtocolBufferException), "Unknown wire type: 3" },
        { "faction name longer than the input", b => FactionScoreInfo.Deserialize(b), B(0x1A, 9, 65), typeof(ProtocolBufferException), "Length 9 runs past the end of the input (1 bytes left)" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_fails_with_the_exact_text(string name, Func<byte[], object> decode, byte[] input, Type exception, string text)
    {
        // ThrowsAny also accepts derived exceptions, so the exact type is compared afterwards
        // together with the text.
        var error = Assert.ThrowsAny<Exception>(() => decode(input));
        Assert.True(exception == error.GetType() && text == error.Message, $"{name}: {error.GetType().Name} {error.Message}");
    }

    [Fact]
    public void A_failed_reply_keeps_the_lines_read_before_the_broken_one()
    {
        var reply = new CSQueryRankInfoRes();
        // Decoding into an existing instance keeps the partial result reachable after the
        // exception. The input holds return code 3, a complete line with ranking 1 and a line
        // whose only byte is the forbidden key 0.
        Assert.Throws<ProtocolBufferException>(() => CSQueryRankInfoRes.Deserialize(B(8, 3, 0x1A, 2, 8, 1, 0x1A, 1, 0), reply));
        Assert.Equal(3, reply.RetCode);
        // Only the complete line is in the list, so a line whose reading fails is not left there
        // half filled.
        Assert.Equal([1u], reply.RankInfoList!.Select(l => l.Ranking));

        // Clear makes it whole again.
        reply.Clear();
        // Clear has to reset the return code and empty the list, otherwise 08 03 or a line under
        // key 1A would appear in these bytes.
        Assert.Equal(B(8, 0, 16, 0, 32, 0), CSQueryRankInfoRes.SerializeToBytes(reply));
    }
}

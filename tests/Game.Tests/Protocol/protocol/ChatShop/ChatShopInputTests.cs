/*
 * Feeds hand-written wire bytes to the decoders and compares the decoded fields, or the exception
 * and its text, with fixed expectations. A key byte is the field number times 8 plus the wire
 * type, so 0x1A opens field 3 with a length. The theories take their rows from public static
 * tables beside them, where a delegate decodes the bytes into a new message and picks out the part
 * to compare, so rows share no state. Two facts hold on to their own instances instead, to see
 * what an earlier decode or a failed one leaves behind.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.ChatShop.ChatShopGoldenTests;
using static Game.Tests.protocol.Rankings.RankingsGoldenTests;

namespace Game.Tests.protocol.ChatShop;

/// <summary>What the pay goods, chat, link and shop decoders make of unexpected and malformed input: the field-less
/// messages, packed lists, the limit type that every decode starts over, wide varints and the exact failure texts.</summary>
public class ChatShopInputTests
{
    /// <summary>
    /// Reuses the type column of the golden command table, so a message added there is covered here
    /// without a second list to maintain.
    /// </summary>
    public static TheoryData<Type> CommandMessages() => FirstColumn(ChatShopGoldenTests.Commands);

    /// <summary>
    /// Both keys are two-byte varints: 0x98 1 is 24 + 128 = 152, or 19 × 8 with wire type 0, and
    /// 0x8A 1 is 10 + 128 = 138, or 17 × 8 + 2. The test holds only while no message in the table
    /// declares field 17 or 19.
    /// </summary>
    [Theory]
    [MemberData(nameof(CommandMessages))]
    // field 19 as a varint and field 17 as a text: none of these messages has them
    public void An_empty_body_gives_a_new_message_and_an_unknown_field_is_dropped(Type type)
        => EmptyAndUnknownDecodeAsNew(type, B(0x98, 1, 5, 0x8A, 1, 1, 0x61));

    public static TheoryData<Type> FieldlessMessages => new() { typeof(CSQueryGoldShopInfoReq), typeof(CSFlashGoldShopNotify) };

    [Theory]
    [MemberData(nameof(FieldlessMessages))]
    public void A_message_without_fields_writes_nothing_skips_everything_and_fails_only_on_field_0(Type type)
    {
        object message = Activator.CreateInstance(type)!;
        Assert.Empty(Encode(message));
        // Even an empty body needs its length in this form, so the stream must hold the single
        // byte 0. The static method is looked up by its parameter types because the second one is
        // the message type itself.
        using (var stream = new MemoryStream())
        {
            Call(Static(type, "SerializeLengthDelimited", [typeof(Stream), type]), [stream, message]);
            Assert.Equal(B(0), stream.ToArray());
        }
        // One unknown field per wire form: field 1 as a varint, field 2 with one byte, field 3
        // with four fixed bytes (0x1D = 3 × 8 + 5) and field 4 with eight (0x21 = 4 × 8 + 1). A
        // skip of the wrong size would take the leftover bytes for keys.
        Decode(type, B(8, 5, 0x12, 1, 7, 0x1D, 1, 2, 3, 4, 0x21, 1, 2, 3, 4, 5, 6, 7, 8));
        // Key 0 stands before a well-formed field 1, so the failure comes from the key and not
        // from input that ends too soon.
        var error = Assert.Throws<ProtocolBufferException>(() => Decode(type, B(0, 8, 1)));
        Assert.Equal(ProtoWire.InvalidFieldZero, error.Message);
    }

    /// <summary>
    /// A packed list is one key of wire type 2, a byte count and the bare varints. The count is in
    /// bytes, not elements: 1 and 2^32 need 1 + 5 = 6, and 5 and 300 need 1 + 2 = 3, since 0xAC 2
    /// is 44 + 2 × 128. The last row mixes keys 0x28 and 0x2A of the same field 5, which must
    /// append to one list.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, string> PackedLists => new()
    {
        { "link times 10 and 20 under key 1A", B(0x1A, 2, 10, 20), b => string.Join(",", LinkData.Deserialize(b).CostTime!), "10,20" },
        { "link authorities under key 22", B(0x22, 2, 7, 8), b => string.Join(",", LinkData.Deserialize(b).FactionAuthorityIDList!), "7,8" },
        { "chat ids 1 and 2^32 under key 32", B(0x32, 6, 1, 0x80, 0x80, 0x80, 0x80, 0x10), b => string.Join(",", ChatNotify.Deserialize(b).Guid!), "1,4294967296" },
        { "limit numbers 5 and 300 under key 2A", B(0x2A, 3, 5, 0xAC, 2), b => string.Join(",", ShopGoodsInfo.Deserialize(b).LimitNum!), "5,300" },
        { "remaining numbers under key 22", B(0x22, 2, 1, 2), b => string.Join(",", CSShopBuyGoodsRes.Deserialize(b).RemainGoodsNum!), "1,2" },
        { "gold shops under key 12", B(0x12, 2, 1, 2), b => string.Join(",", CSQueryGoldShopInfoRes.Deserialize(b).GoldShopIDList!), "1,2" },
        { "both forms keep their order", B(0x28, 1, 0x2A, 2, 2, 3, 0x28, 4), b => string.Join(",", ShopGoodsInfo.Deserialize(b).LimitNum!), "1,2,3,4" },
    };

    /// <summary>Repeated numbers are read in both forms (a server may pack them), though always written unpacked.</summary>
    [Theory]
    [MemberData(nameof(PackedLists))]
    public void Repeated_numbers_sent_packed_are_read(string name, byte[] input, Func<byte[], object> read, string expected)
    {
        // The failure text is built before the assertion runs, so the delegate decodes twice even
        // on success; it must give the same answer both times.
        Assert.True(expected == (string)read(input), $"{name}: {read(input)}");
    }

    /// <summary>
    /// Plain numbers are cut to the declared width: 133, 128, 128, 128, 16 is 5 + 16 × 2^28 = 2^32
    /// + 5, of which an int keeps 5. Position coordinates are zigzag instead, so 1 reads as -1 and
    /// 2 as 1, and the absent y stays 0. In the last two rows a known field number comes with the
    /// wrong wire type, which is skipped and leaves the field null.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> Values => new()
    {
        { "chat channel -1", [8, .. MinusOne], b => ChatNotify.Deserialize(b).ChannelId, -1 },
        { "question -1", [0x30, .. MinusOne], b => LinkData.Deserialize(b).QuestionID, -1 },
        { "limit type -1", [0x20, .. MinusOne], b => (int)ShopGoodsInfo.Deserialize(b).LimitType, -1 },
        { "limit type 9: no check against the kinds", B(0x20, 9), b => (int)ShopGoodsInfo.Deserialize(b).LimitType, 9 },
        { "goods list state -1", [8, .. MinusOne], b => PayGoodsList.Deserialize(b).state_code, -1 },
        { "gold currency -1", [16, .. MinusOne], b => CSGoldShopBuyGoodsRes.Deserialize(b).CurrencyID, -1 },
        { "money type: low 32 bits of 2^32 + 5", B(16, 133, 128, 128, 128, 16), b => CSShopBuyGoodsRes.Deserialize(b).RemainMoneyType, 5 },
        { "ask role 2^40", B(0x40, 0x80, 0x80, 0x80, 0x80, 0x80, 0x20), b => ArrayLinkTextWithData.LinkTextWithData.Deserialize(b).AskRoleID, 1UL << 40 },
        { "speaker 2^63", [8, .. TwoPow63], b => ChatPlayerInfo.Deserialize(b).RoleID, 1UL << 63 },
        { "position x -1, z 1 from zigzag", B(0x1A, 4, 8, 1, 24, 2), b => { var p = ArrayLinkTextWithData.LinkTextWithData.Deserialize(b).Pos!; return (p.x, p.y, p.z); }, (-1, 0, 1) },
        { "pay goods text abc", B(8, 1, 0x12, 3, 0x61, 0x62, 0x63), b => { var r = CSPayGetGoodsListRes.Deserialize(b); return (r.RetCode, r.data); }, (1, "abc") },
        { "a link body as read: a new array", B(0x12, 2, 9, 8), b => string.Join(",", LinkData.Deserialize(b).Body!), "9,8" },
        { "link body as a varint: none", B(0x10, 5), b => LinkData.Deserialize(b).Body is null, true },
        { "goods record as a varint: none", B(0x18, 5), b => CSQueryGoldShopAllGoodsInfoRes.GoodsLimit.Deserialize(b).GoodInfo is null, true },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_read_as_declared(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        // Boxed values are equal only when their types match too, which is why the table casts
        // enums to int and writes role ids as unsigned longs.
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    [Fact]
    public void Every_goods_decode_starts_the_limit_type_over_and_appends_limit_numbers()
    {
        // Neither used value is in the body, yet they fare differently: the goods id 4 survives
        // while the limit type falls back to no limit.
        var goods = new ShopGoodsInfo { LimitType = EnumShopLimitType.ENUM_GLOBAL_LIMIT, GoodsID = 4 };
        ShopGoodsInfo.Deserialize(B(0x28, 5, 0x30, 9), goods);
        Assert.Equal((EnumShopLimitType.ENUM_NO_LIMIT, 4u, 9u), (goods.LimitType, goods.GoodsID, goods.GoodsUnitPrice));
        // This body names limit type 1, which wins over the reset, and its 6 goes behind the 5
        // left by the previous decode.
        ShopGoodsInfo.Deserialize(B(0x20, 1, 0x28, 6), goods);
        Assert.Equal(EnumShopLimitType.ENUM_SINGLE_LIMIT, goods.LimitType);
        Assert.Equal([5u, 6u], goods.LimitNum!);

        // Two goods records in one gold-shop record fill one: the second resets the limit type unless it names one.
        var limit = CSQueryGoldShopAllGoodsInfoRes.GoodsLimit.Deserialize(B(0x1A, 6, 0x20, 2, 0x28, 1, 8, 7, 0x1A, 4, 0x28, 2, 0x30, 3));
        Assert.Equal((EnumShopLimitType.ENUM_NO_LIMIT, 7u, 3u), (limit.GoodInfo!.LimitType, limit.GoodInfo.GoodsID, limit.GoodInfo.GoodsUnitPrice));
        Assert.Equal([1u, 2u], limit.GoodInfo.LimitNum!);
        // Here the second record names type 3 itself, so that value stands instead of the reset
        // one.
        var kept = CSQueryGoldShopAllGoodsInfoRes.GoodsLimit.Deserialize(B(0x1A, 2, 0x20, 2, 0x1A, 2, 0x20, 3));
        Assert.Equal(EnumShopLimitType.ENUM_SINGLE_GLOBAL_LIMIT, kept.GoodInfo!.LimitType);
    }

    /// <summary>
    /// The input is broken at different depths. In the gold-shop row the outer record has 3 bytes,
    /// and the inner one claims 2 when only 1 is left; the bytes do exist further on, so the limit
    /// fails and not the stream. A goods id is an unsigned 32-bit field and refuses ten bytes,
    /// while the int fields above accept them for -1. The chat id has nine bytes of 255 giving 63
    /// bits, so a tenth byte of 2 sets bit 64; its eleven bytes count the key.
    /// </summary>
    public static TheoryData<string, Func<byte[], object>, byte[], Type, string> Malformed => new()
    {
        { "push beginning with a zero byte", b => CSFlashGoldShopNotify.Deserialize(b), B(0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "field 0 inside a goods record of a shop", b => ShopInfo.Deserialize(b), B(0x12, 1, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "field 0 inside a player's line", b => PlayerChatData.Deserialize(b), B(0x0A, 3, 0x12, 1, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "a goods record running past its gold-shop record", b => CSQueryGoldShopAllGoodsInfoRes.Deserialize(b), B(0x12, 3, 0x1A, 2, 8, 0xAC, 2), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "a position running past its link", b => ArrayLinkTextWithData.Deserialize(b), B(0x0A, 2, 0x1A, 2, 8, 1), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "an item count beyond the input", b => ArrayLinkItem.Deserialize(b), B(0x0A, 9, 8, 1), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "goods id in ten bytes", b => ShopGoodsInfo.Deserialize(b), [8, .. MinusOne], typeof(ProtocolBufferException), ProtoWire.VarInt32TooLarge },
        { "chat id in eleven bytes", b => ChatNotify.Deserialize(b), B(0x30, 255, 255, 255, 255, 255, 255, 255, 255, 255, 2), typeof(ProtocolBufferException), ProtoWire.VarInt64TooLarge },
        { "wire type 7 in a link", b => LinkData.Deserialize(b), B(0x0F), typeof(ProtocolBufferException), "Unknown wire type: 7" },
        { "a link body longer than the input", b => LinkData.Deserialize(b), B(0x12, 9, 1), typeof(ProtocolBufferException), "Length 9 runs past the end of the input (1 bytes left)" },
        { "a goods text longer than the input", b => CSPayGetGoodsListRes.Deserialize(b), B(0x12, 5, 0x61), typeof(ProtocolBufferException), "Length 5 runs past the end of the input (1 bytes left)" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_fails_with_the_exact_text(string name, Func<byte[], object> decode, byte[] input, Type exception, string text)
    {
        // ThrowsAny lets a wrong exception type through to the next line, where it is reported
        // together with the row's name.
        var error = Assert.ThrowsAny<Exception>(() => decode(input));
        Assert.True(exception == error.GetType() && text == error.Message, $"{name}: {error.GetType().Name} {error.Message}");
    }

    [Fact]
    public void A_failed_decode_keeps_the_elements_read_before_the_broken_one()
    {
        // The instance is made outside the call because a throwing decode returns nothing to look
        // at. The state and the element with goods id 7 arrive before the element whose body is a
        // lone key 0, and that broken element must not show up in the list.
        var list = new PayGoodsList();
        Assert.Throws<ProtocolBufferException>(() => PayGoodsList.Deserialize(B(8, 2, 0x1A, 2, 0x10, 7, 0x1A, 1, 0), list));
        Assert.Equal(2, list.state_code);
        Assert.Equal([7u], list.data!.Select(g => g.goods_id));

        // The same rule two levels down: the first player's line with receive time 5 is complete
        // before the second player's line breaks on key 0.
        var chat = new PlayerChatData();
        Assert.Throws<ProtocolBufferException>(() => PlayerChatData.Deserialize(B(0x0A, 4, 0x12, 2, 8, 5, 0x0A, 3, 0x12, 1, 0), chat));
        Assert.Equal(5u, chat.PlayerChatInfo!.First().ChatContent!.Single().ReceiveTime);
    }
}

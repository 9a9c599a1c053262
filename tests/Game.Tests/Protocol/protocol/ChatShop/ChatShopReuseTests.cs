/*
 * Checks what chat and shop messages hold on to between uses: which values a decode or Clear
 * resets, which nested records stay the same object, and how list elements travel to a cache and
 * back. Small cases sit in tables of delegates that build a message or return a boxed bool, so
 * each test run works on objects of its own. After Clear the state is judged mainly by encoding
 * the message again, since a kept record still writes its key and length while a dropped one
 * writes nothing. The last two facts follow object identity through a decode, Clear and a second
 * decode of the same bytes.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.ChatShop.ChatShopGoldenTests;
using static Game.Tests.protocol.Rankings.RankingsGoldenTests;
using PoolChecks = Game.Tests.protocol.Rankings.PoolChecks;

namespace Game.Tests.protocol.ChatShop;

/// <summary>Required fields, the buy requests' default number, decodes into used messages, Clear and the element
/// caches of the pay goods, chat, link, shop and gold-shop messages.</summary>
public class ChatShopReuseTests
{
    /// <summary>
    /// Keeps the message's own type after the untyped decode, so that a row can build, decode and
    /// inspect in one expression.
    /// </summary>
    private static T Into<T>(T instance, byte[] body) where T : class => (T)DecodeInto(instance, body);

    /// <summary>
    /// New messages hold empty texts, which can be written; only null counts as unset, so each row
    /// nulls exactly one text. In the list row the first element is valid and the second is not, so
    /// a check made while writing element by element would already have put bytes in the stream.
    /// The last column is the field name the failure has to mention.
    /// </summary>
    public static TheoryData<string, Func<object>, string> Unwritable => new()
    {
        { "pay goods without a name", () => new PayGoodsInfo { goods_name = null }, "goods_name" },
        { "pay goods without a description", () => new PayGoodsInfo { goods_describe = null }, "goods_describe" },
        { "pay goods without a register id", () => new PayGoodsInfo { goods_register_id = null }, "goods_register_id" },
        { "goods list without a message", () => new PayGoodsList { message = null }, "message" },
        { "goods list whose second element has no name", () => new PayGoodsList { data = [new PayGoodsInfo(), new PayGoodsInfo { goods_name = null }] }, "goods_name" },
        { "speaker without a name", () => new ChatPlayerInfo { RoleName = null }, "RoleName" },
        { "chat record whose speaker has no name", () => new PlayerChatData
            {
                PlayerChatInfo = [new PlayerChatData.ChatData { BaseInfo = new ChatPlayerInfo { RoleID = 5, RoleName = null } }],
            }, "RoleName" },
    };

    /// <summary>Required fields are checked before anything is written, in list elements and nested records too,
    /// so a failed encode never leaves a partial message in the stream.</summary>
    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unset_required_field_fails_before_anything_is_written(string name, Func<object> build, string field)
        => RequiredFailsBeforeWriting(name, build(), field);

    /// <summary>
    /// Both buy requests declare 1 as the default of GoodsNum, while GoodsID has no such default. A
    /// decode therefore resets an absent number to 1 but leaves an absent goods id as it was: with
    /// 7 and 5 held, an empty body gives 7 and 1.
    /// </summary>
    public static TheoryData<string, Func<object>> Defaults => new()
    {
        { "shop buy: Clear puts the number back to 1", () =>
            {
                // The number is set to 5 first so that the 1 can only come from Clear. The
                // expected bytes are field 1 with 0 and field 2 with 1, both written although they
                // hold defaults.
                var q = new CSShopBuyGoodsReq { GoodsID = 3, GoodsNum = 5 };
                q.Clear();
                return B(8, 0, 16, 1).AsSpan().SequenceEqual(CSShopBuyGoodsReq.SerializeToBytes(q));
            } },
        { "shop buy: a body with the goods only resets the number", () =>
            {
                // The body 8, 7 carries field 1 only, so the held 5 must give way to 1 and not
                // survive as other absent fields do.
                var q = Into(new CSShopBuyGoodsReq { GoodsNum = 5 }, B(8, 7));
                return (q.GoodsID, q.GoodsNum) == (7u, 1u);
            } },
        { "shop buy: an empty body keeps the goods", () => Into(new CSShopBuyGoodsReq { GoodsID = 7, GoodsNum = 5 }, B()) is { GoodsID: 7, GoodsNum: 1 } },
        { "gold buy: Clear puts the number back to 1", () =>
            {
                // The gold-shop request is a separate class with the same two fields, so its own
                // Clear needs the same proof.
                var q = new CSGoldShopBuyGoodsReq { GoodsID = 3, GoodsNum = 5 };
                q.Clear();
                return B(8, 0, 16, 1).AsSpan().SequenceEqual(CSGoldShopBuyGoodsReq.SerializeToBytes(q));
            } },
        { "gold buy: a body with the goods only resets the number", () => Into(new CSGoldShopBuyGoodsReq { GoodsNum = 5 }, B(8, 7)) is { GoodsID: 7, GoodsNum: 1 } },
        { "gold buy: a body with number 4 keeps it", () => Into(new CSGoldShopBuyGoodsReq(), B(16, 4)).GoodsNum == 4 },
    };

    /// <summary>Clear restores the declared default, so a reused buy request buys one again.</summary>
    [Theory]
    [MemberData(nameof(Defaults))]
    public void The_declared_defaults_come_back_with_Clear_and_at_every_decode(string name, Func<object> check)
    {
        // Rows return a boxed bool, so the cast unpacks it and the row name is the only hint on
        // failure; a row that fails needs a debugger or a split condition to show which value was
        // off.
        Assert.True((bool)check(), name);
    }

    /// <summary>
    /// These rows fix the merge rules: lists append, single numbers and texts are overwritten when
    /// present, nested records are filled in place, and byte arrays are replaced whole.
    /// ReferenceEquals separates a record filled in place from an equal new one.
    /// </summary>
    public static TheoryData<string, Func<object>> DecodesIntoUsedMessages => new()
    {
        { "a second chat body appends texts and ids and replaces the numbers", () =>
            {
                // Fields 1, 5 and 6 are sent in both bodies, so one pair of decodes shows the
                // number replaced (1 by 2) and both lists growing.
                var line = ChatNotify.Deserialize(B(8, 1, 0x2A, 1, 0x61, 0x30, 1));
                Into(line, B(8, 2, 0x2A, 1, 0x62, 0x30, 2));
                return (line.ChannelId, string.Join(",", line.ParamString!), string.Join(",", line.Guid!)) == (2, "a,b", "1,2");
            } },
        { "two speakers in one player chat fill one speaker", () =>
            {
                // Field 1 occurs twice. The first occurrence sets role id 5 and grade 6, the
                // second carries only grade 9, so the id stays and the grade changes.
                var chat = PlayerChatData.ChatData.Deserialize(B(0x0A, 4, 8, 5, 0x18, 6, 0x0A, 2, 0x18, 9));
                return (chat.BaseInfo!.RoleID, chat.BaseInfo.RoleGrade) == (5ul, 9);
            } },
        { "a held role id of a link takes the low half and keeps the high one", () =>
            {
                // The nested body is 16, 9, which is field 2 alone: the low half goes from 4 to 9
                // and the high half keeps its 3.
                var id = Id(3, 4);
                var link = Into(new LinkData { RoleID = id }, B(0x2A, 2, 16, 9));
                return ReferenceEquals(id, link.RoleID) && (id.High, id.Low) == (3u, 9u);
            } },
        { "a held position keeps the coordinates the body leaves out", () =>
            {
                // Only field 2 is sent, with zigzag 1 for -1, so y changes while x and z keep 5
                // and 7.
                var pos = new Triple { x = 5, y = 6, z = 7 };
                var link = Into(new ArrayLinkTextWithData.LinkTextWithData { Pos = pos }, B(0x1A, 2, 16, 1));
                return ReferenceEquals(pos, link.Pos) && (pos.x, pos.y, pos.z) == (5, -1, 7);
            } },
        { "a new body replaces the link body with a new array", () =>
            {
                // Checking old[0] as well proves that the caller's array was not written into;
                // code that still holds the earlier body keeps its contents.
                byte[] old = [1, 2, 3];
                var link = Into(new LinkData { Body = old }, B(0x12, 1, 9));
                return !ReferenceEquals(old, link.Body) && link.Body!.Single() == 9 && old[0] == 1;
            } },
        { "a body without field 2 keeps the link body", () => Into(new LinkData { Body = [1] }, B(8, 1)).Body!.Single() == 1 },
        { "a second item body appends its items", () =>
            {
                // The same one-item body is decoded twice, so a count of 2 means the second decode
                // appended and did not start the list over.
                byte[] body = B(0x0A, 2, 8, 1);
                return Into(ArrayLinkItem.Deserialize(body), body).ItemDatas!.Count == 2;
            } },
        { "a gold-shop record keeps its goods record and merges into it", () =>
            {
                // Item id 4 lies inside the held goods record and LimitLeft 2 outside it; both
                // survive a body that carries only goods id 9 for the inner record.
                var goods = new ShopGoodsInfo { ItemID = 4 };
                var limit = Into(new CSQueryGoldShopAllGoodsInfoRes.GoodsLimit { GoodInfo = goods, LimitLeft = 2 }, B(0x1A, 2, 8, 9));
                return ReferenceEquals(goods, limit.GoodInfo) && (goods.GoodsID, goods.ItemID, limit.LimitLeft) == (9u, 4u, 2u);
            } },
        { "a pay goods reply into a used one", () => Into(new CSPayGetGoodsListRes { RetCode = 3, data = "x" }, B(0x12, 1, 0x79)) is { RetCode: 3, data: "y" } },
    };

    [Theory]
    [MemberData(nameof(DecodesIntoUsedMessages))]
    public void A_decode_into_a_used_message_keeps_what_the_input_does_not_carry(string name, Func<object> check)
    {
        Assert.True((bool)check(), name);
    }

    /// <summary>
    /// Expected bytes are the encoding after Clear. A held record still shows with zeroed fields,
    /// such as the role id as 0x2A, 4, 8, 0, 16, 0, while the dropped link body leaves no key 0x12.
    /// Several rows start from a null text, so one that Clear left alone would fail to encode or
    /// give other bytes. In the goods-limit row 4 bytes of numbers, a key, a length and the 18 of a
    /// fresh goods record make 24.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Cleared => new()
    {
        { "link: ids kept and zeroed, lists emptied, the body dropped", () => new LinkData
            {
                Type = 3, Body = [1, 2, 3], CostTime = [1], FactionAuthorityIDList = [2], RoleID = Id(0, 5), VoiceURL = null, BossID = 4,
            },
            [8, 0, 0x2A, 4, 8, 0, 16, 0, .. LinkTail] },
        { "text link: position and red packet kept and zeroed", () => new ArrayLinkTextWithData.LinkTextWithData
            {
                Type = 1, Pos = new Triple { x = -1, z = 1 }, RedPacketID = Id(0, 9), AskRoleID = 7,
            },
            B(8, 0, 0x10, 0, 0x1A, 6, 8, 0, 16, 0, 24, 0, 0x20, 0, 0x2A, 4, 8, 0, 16, 0, 0x30, 0, 0x38, 0, 0x40, 0) },
        { "chat line: numbers zero, text empty, lists emptied", () => new ChatNotify { ChannelId = 3, Content = null, ParamString = ["a"], Guid = [1] },
            B(8, 0, 16, 0, 0x1A, 0, 32, 0) },
        { "player chat: the speaker kept and cleared, lines given back", () => new PlayerChatData.ChatData
            {
                BaseInfo = new ChatPlayerInfo { RoleID = 5, RoleName = null }, ChatContent = [new PlayerChatData.ChatMsg { ReceiveTime = 5 }],
            },
            B(0x0A, 8, 8, 0, 0x12, 0, 0x18, 0, 0x20, 0) },
        { "pay goods list: state zero, message empty, goods given back", () => new PayGoodsList { state_code = 2, message = null, data = [new PayGoodsInfo()] }, B(8, 0, 0x12, 0) },
        { "pay goods: texts empty again", () => new PayGoodsInfo { goods_name = null, goods_icon = null, goods_price = 9 }, FreshPayGoods },
        { "goods record: limit type back to no limit, numbers emptied", () => new ShopGoodsInfo
            {
                LimitType = EnumShopLimitType.ENUM_GLOBAL_LIMIT, LimitNum = [3], CurrencyID = 2,
            },
            FreshGoods },
        { "shop reply: goods given back", () => new CSQueryShopInfoRes { RetCode = 1, GoodsInfoList = [new ShopGoodsInfo()] }, B(8, 0) },
        { "buy reply: numbers zero, list emptied", () => new CSShopBuyGoodsRes { RetCode = 1, RemainMoneyType = 2, RemainMoneyValue = 3, RemainGoodsNum = [4] }, B(8, 0, 16, 0, 24, 0) },
        { "goods limit: the goods record kept and cleared: 24 bytes", () => new CSQueryGoldShopAllGoodsInfoRes.GoodsLimit
            {
                GoodsID = 1, LimitLeft = 2, GoodInfo = new ShopGoodsInfo { GoodsID = 3, LimitNum = [1] },
            },
            [8, 0, 16, 0, 0x1A, 18, .. FreshGoods] },
        { "all-goods reply: records given back, end time zero", () => new CSQueryGoldShopAllGoodsInfoRes { RetCode = 1, GoodsLimitLeft = [new()], EndTime = 9 }, B(8, 0, 24, 0) },
        { "gold shop reply: emptied", () => new CSQueryGoldShopInfoRes { RetCode = 1, GoldShopIDList = [1] }, B(8, 0) },
    };

    /// <summary>Clear keeps nested records and zeroes them in place, puts texts back to empty, drops a link's
    /// bytes and hands list elements to their pools.</summary>
    [Theory]
    [MemberData(nameof(Cleared))]
    public void Clear_keeps_records_and_restores_defaults(string name, Func<object> build, byte[] expected)
    {
        object message = build();
        // The rows hold plain objects, so Clear is found by name; each message therefore needs
        // exactly one public method called Clear.
        message.GetType().GetMethod("Clear")!.Invoke(message, null);
        // Bytes cannot tell an emptied list from a null one, nor show where elements went; the
        // cache tests below cover that.
        byte[] actual = Encode(message);
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}: {string.Join(",", actual)}");
    }

    /// <summary>
    /// Each row is a message, the name of one of its lists and the element type. The name is a
    /// string that the compiler does not check, so a renamed list has to be changed here by hand.
    /// ShopGoodsInfo occurs under two owners, because the cache belongs to the owner's list and not
    /// to the element type.
    /// </summary>
    public static TheoryData<Type, string, Type> Caches => new()
    {
        { typeof(PayGoodsList), "data", typeof(PayGoodsInfo) },
        { typeof(PlayerChatData), "PlayerChatInfo", typeof(PlayerChatData.ChatData) },
        { typeof(PlayerChatData.ChatData), "ChatContent", typeof(PlayerChatData.ChatMsg) },
        { typeof(ArrayLinkItem), "ItemDatas", typeof(ArrayLinkItem.LinkItem) },
        { typeof(ArrayNotLinkItem), "ItemDatas", typeof(ArrayNotLinkItem.NotLinkItem) },
        { typeof(ArrayLinkTextWithData), "TextDatas", typeof(ArrayLinkTextWithData.LinkTextWithData) },
        { typeof(ShopInfo), "GoodsInfoList", typeof(ShopGoodsInfo) },
        { typeof(CSQueryShopInfoRes), "GoodsInfoList", typeof(ShopGoodsInfo) },
        { typeof(CSQueryGoldShopAllGoodsInfoRes), "GoodsLimitLeft", typeof(CSQueryGoldShopAllGoodsInfoRes.GoodsLimit) },
    };

    /// <summary>
    /// The cache is named after its list plus CacheList, as in GoodsLimitLeft and
    /// GoodsLimitLeftCacheList.
    /// </summary>
    [Theory]
    [MemberData(nameof(Caches))]
    public void Every_repeated_record_has_its_cache_under_its_name(Type owner, string field, Type element) =>
        PoolChecks.NamedAndFilledOnDemand(owner, field, element);

    /// <summary>Sixty elements take the 50 made ahead and 10 new ones; after Clear the pool holds all sixty.</summary>
    [Theory]
    [MemberData(nameof(Caches))]
    public void Sixty_elements_take_the_fifty_made_ahead_and_ten_new_ones_and_Clear_keeps_all_sixty(Type owner, string field, Type element) =>
        PoolChecks.OverflowAndGiveBack(owner, field, element, 60);

    [Fact]
    public void Pooled_gold_shop_records_keep_their_goods_records_for_the_next_reply()
    {
        // Only the first of the two records carries a goods record, so the test can tell which
        // pooled record comes back in which place.
        byte[] bytes = CSQueryGoldShopAllGoodsInfoRes.SerializeToBytes(new CSQueryGoldShopAllGoodsInfoRes
        {
            GoodsLimitLeft = [new() { GoodsID = 1, GoodInfo = new ShopGoodsInfo { LimitNum = [5] } }, new() { GoodsID = 2 }],
            EndTime = 100,
        });
        var reply = CSQueryGoldShopAllGoodsInfoRes.Deserialize(bytes);
        // Clear empties the reply's list, so the records are copied out first to keep hold of the
        // same objects.
        var records = reply.GoodsLimitLeft!.ToList();
        var goods = records[0].GoodInfo!;
        reply.Clear();
        // The cache now holds exactly the two records in their old order. The first keeps its
        // goods record with an emptied list, and Clear makes none for the second, which had null.
        Assert.Equal(records, reply.GoodsLimitLeftCacheList);
        Assert.Same(goods, records[0].GoodInfo);
        Assert.Empty(goods.LimitNum!);
        Assert.Null(records[1].GoodInfo);

        // The second decode takes the records back in the same order, so the first body meets the
        // record that already owns a goods record and fills it in place. The list reads 5 once;
        // had Clear left the old number there, appending would give 5, 5.
        CSQueryGoldShopAllGoodsInfoRes.Deserialize(bytes, reply);
        Assert.Equal(records, reply.GoodsLimitLeft!);
        Assert.Same(goods, records[0].GoodInfo);
        Assert.Equal([5u], goods.LimitNum!);
        Assert.Equal(100u, reply.EndTime);
    }

    [Fact]
    public void A_chat_record_hands_players_and_their_lines_back_at_both_levels()
    {
        // One player with two lines gives each of the two cache levels something to hand back.
        byte[] bytes = PlayerChatData.SerializeToBytes(new PlayerChatData
        {
            PlayerChatInfo = [new() { BaseInfo = new ChatPlayerInfo { RoleName = "a" }, ChatContent = [new() { ReceiveTime = 1 }, new() { ReceiveTime = 2 }] }],
        });
        var chat = PlayerChatData.Deserialize(bytes);
        // These references are taken before Clear, after which the chat's list no longer leads to
        // the player nor the player's list to the lines.
        var player = chat.PlayerChatInfo!.Single();
        var speaker = player.BaseInfo!;
        var lines = player.ChatContent!.ToList();
        // One call on the outer message works downwards: the player goes to the chat's cache, and
        // its lines go to the cache that the player itself owns. The speaker is a single nested
        // record, so it stays attached and only has its name emptied.
        chat.Clear();
        Assert.Equal([player], chat.PlayerChatInfoCacheList);
        Assert.Equal(lines, player.ChatContentCacheList);
        Assert.Same(speaker, player.BaseInfo);
        Assert.Equal("", speaker.RoleName);

        // The player comes back with its own line cache, so the lines are reused as well. The name
        // and the second receive time must be read anew from the bytes, since Clear had wiped
        // them.
        PlayerChatData.Deserialize(bytes, chat);
        Assert.Same(player, chat.PlayerChatInfo!.Single());
        Assert.Equal(lines, player.ChatContent!);
        Assert.Equal(("a", 2u), (speaker.RoleName, lines[1].ReceiveTime));
    }
}

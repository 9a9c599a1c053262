/*
 * Pins the protobuf wire form of the pay, chat and shop messages to bytes written out by hand.
 * Each table row pairs a function that builds a message with its expected bytes, and one theory
 * encodes the message, compares, then decodes the bytes and encodes them again. Rows share the
 * byte arrays of freshly made records and cut slices from them where a field differs, so a change
 * to one array changes the expectation of every row that uses it. Further tests cover null texts,
 * command numbers and the names and numbers of the enums.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.Rankings.RankingsGoldenTests;

namespace Game.Tests.protocol.ChatShop;

/// <summary>The quoted byte vectors of the pay goods, chat, chat link, shop and gold-shop messages, one table per
/// group, their command ids and their code sets.</summary>
public class ChatShopGoldenTests
{
    /// <summary>
    /// Eight pairs of key and zero. A key is the field number times 8 plus the wire type: 0A is
    /// field 1 as text, with length 0, and 10 is field 2 as a number. A new record thus writes its
    /// empty texts and zeros instead of leaving them out.
    /// </summary>
    internal static readonly byte[] FreshPayGoods = B(0x0A, 0, 0x10, 0, 0x18, 0, 0x20, 0, 0x2A, 0, 0x30, 0, 0x3A, 0, 0x42, 0);

    /// <summary>A new link from field 6 on: two numbers, two empty addresses, four numbers.</summary>
    internal static readonly byte[] LinkTail = B(0x30, 0, 0x38, 0, 0x4A, 0, 0x52, 0, 0x58, 0, 0x60, 0, 0x68, 0, 0x78, 0);

    /// <summary>
    /// Fields 1, 2, 4, 6, 7 and 8. Fields 3 and 5, the position and the red packet id, are nested
    /// messages that start as null and are not written.
    /// </summary>
    internal static readonly byte[] FreshTextLink = B(8, 0, 0x10, 0, 0x20, 0, 0x30, 0, 0x38, 0, 0x40, 0);

    /// <summary>A new goods record: nine zeros, no limit number.</summary>
    internal static readonly byte[] FreshGoods = B(8, 0, 0x10, 0, 0x18, 0, 0x20, 0, 0x30, 0, 0x38, 0, 0x40, 0, 0x48, 0, 0x50, 0);

    /// <summary>
    /// Rows hold a function and not a message, so each run builds its own object. Numbers are
    /// written in groups of seven bits, lowest first, with the top bit set on all but the last
    /// byte: 600 is 4 x 128 + 88, which gives D8 04. A nested record is preceded by its length,
    /// hence 1A 10 before the sixteen bytes of a new element.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> PayGoods => new()
    {
        { "goods list request: the empty name, 0A 00", () => new CSPayGetGoodsListReq(), B(0x0A, 0) },
        { "new goods list reply: 08 00 12 00", () => new CSPayGetGoodsListRes(), B(8, 0, 0x12, 0) },
        { "reply 1 with the text abc", () => new CSPayGetGoodsListRes { RetCode = 1, data = "abc" }, B(8, 1, 0x12, 3, 0x61, 0x62, 0x63) },
        { "new pay goods: sixteen bytes", () => new PayGoodsInfo(), FreshPayGoods },
        { "pay goods with every field", () => new PayGoodsInfo
            {
                goods_name = "g", goods_id = 1, goods_price = 600, goods_number = 2, goods_describe = "d", type = 3, goods_register_id = "r", goods_icon = "i",
            },
            B(0x0A, 1, 0x67, 0x10, 1, 0x18, 0xD8, 4, 0x20, 2, 0x2A, 1, 0x64, 0x30, 3, 0x3A, 1, 0x72, 0x42, 1, 0x69) },
        { "new goods list: 08 00 12 00", () => new PayGoodsList(), B(8, 0, 0x12, 0) },
        { "goods list with a new element under 1A 10", () => new PayGoodsList { data = [new PayGoodsInfo()] }, [8, 0, 0x12, 0, 0x1A, 16, .. FreshPayGoods] },
        { "goods list state -1", () => new PayGoodsList { state_code = -1, message = "ok" }, [8, .. MinusOne, 0x12, 2, 0x6F, 0x6B] },
    };

    public static TheoryData<string, Func<object>, byte[]> Chat => new()
    {
        { "new chat line: 08 00 10 00 1A 00 20 00", () => new ChatNotify(), B(8, 0, 16, 0, 0x1A, 0, 32, 0) },
        { "chat line on channel 3 with texts and ids", () => new ChatNotify
            {
                ChannelId = 3, EChatType = 1, Content = "hi", ParamString = ["a", "b"], Guid = [1, 4294967296],
            },
            B(8, 3, 0x10, 1, 0x1A, 2, 0x68, 0x69, 0x20, 0, 0x2A, 1, 0x61, 0x2A, 1, 0x62, 0x30, 1, 0x30, 0x80, 0x80, 0x80, 0x80, 0x10) },
        { "channel -1: ten bytes", () => new ChatNotify { ChannelId = -1, DictId = -1 }, [8, .. MinusOne, 16, 0, 0x1A, 0, 32, .. MinusOne] },
        { "new speaker: 08 00 12 00 18 00 20 00", () => new ChatPlayerInfo(), B(8, 0, 0x12, 0, 0x18, 0, 0x20, 0) },
        { "speaker 2^63 of grade 60 with weapon -1", () => new ChatPlayerInfo { RoleID = 1UL << 63, RoleName = "é", RoleGrade = 60, WeaponType = -1 },
            [8, .. TwoPow63, 0x12, 2, 0xC3, 0xA9, 0x18, 60, 0x20, .. MinusOne] },
        { "new chat record: zero bytes", () => new PlayerChatData(), B() },
        { "new player chat: zero bytes", () => new PlayerChatData.ChatData(), B() },
        { "new line: 08 00 12 00", () => new PlayerChatData.ChatMsg(), B(8, 0, 0x12, 0) },
        { "one player, a new speaker and the line hi at 5: 20 bytes", () => new PlayerChatData
            {
                PlayerChatInfo = [new PlayerChatData.ChatData { BaseInfo = new ChatPlayerInfo(), ChatContent = [new PlayerChatData.ChatMsg { ReceiveTime = 5, ChatMessage = "hi" }] }],
            },
            B(0x0A, 0x12, 0x0A, 8, 8, 0, 0x12, 0, 0x18, 0, 0x20, 0, 0x12, 6, 8, 5, 0x12, 2, 0x68, 0x69) },
    };

    /// <summary>
    /// LinkTail[2..] drops the pair for field 6 because the row writes that field itself, and
    /// FreshTextLink[4..] drops fields 1 and 2 so that the position can stand between 2 and 4.
    /// Coordinates are zigzag numbers, where -1 is 1 and 1 is 2, while a plain -1 such as
    /// QuestionID takes ten bytes. A null body is left out, but an empty one is written as 12 00.
    /// Fields go out in number order, whatever order the initializer uses.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> ChatLinks => new()
    {
        { "new link: 18 bytes", () => new LinkData(), [8, 0, .. LinkTail] },
        { "link type 3 with times 10 and 20", () => new LinkData { Type = 3, CostTime = [10, 20] }, [8, 3, 0x18, 10, 0x18, 20, .. LinkTail] },
        { "link body 01 02 03 right after the type", () => new LinkData { Body = [1, 2, 3] }, [8, 0, 0x12, 3, 1, 2, 3, .. LinkTail] },
        { "an empty body: 12 00", () => new LinkData { Body = [] }, [8, 0, 0x12, 0, .. LinkTail] },
        { "question -1: ten bytes after key 30", () => new LinkData { QuestionID = -1 }, [8, 0, 0x30, .. MinusOne, .. LinkTail[2..]] },
        { "link with authorities and its three ids in field order", () => new LinkData
            {
                FactionAuthorityIDList = [7, 300], RoleID = Id(0, 0), VoiceID = Id(0, 1), VoiceURL = "u", BattleRoleID = Id(0, 2), BossID = 9,
            },
            B(8, 0, 0x20, 7, 0x20, 0xAC, 2, 0x2A, 4, 8, 0, 16, 0, 0x30, 0, 0x38, 0, 0x42, 4, 8, 0, 16, 1, 0x4A, 1, 0x75, 0x52, 0, 0x58, 0, 0x60, 0, 0x68, 0,
                0x72, 4, 8, 0, 16, 2, 0x78, 9) },
        { "new text link: 12 bytes", () => new ArrayLinkTextWithData.LinkTextWithData(), FreshTextLink },
        { "text link at x -1, y 0, z 1", () => new ArrayLinkTextWithData.LinkTextWithData { Pos = new Triple { x = -1, z = 1 } },
            [8, 0, 0x10, 0, 0x1A, 6, 8, 1, 16, 0, 24, 2, .. FreshTextLink[4..]] },
        { "text link with a red packet (0, 9) and role 2^40", () => new ArrayLinkTextWithData.LinkTextWithData { RedPacketID = Id(0, 9), AskRoleID = 1UL << 40 },
            B(8, 0, 0x10, 0, 0x20, 0, 0x2A, 4, 8, 0, 16, 9, 0x30, 0, 0x38, 0, 0x40, 0x80, 0x80, 0x80, 0x80, 0x80, 0x20) },
        { "new item list: zero bytes", () => new ArrayLinkItem(), B() },
        { "new unlinked item list: zero bytes", () => new ArrayNotLinkItem(), B() },
        { "new text link list: zero bytes", () => new ArrayLinkTextWithData(), B() },
        { "item 1001 twice", () => new ArrayLinkItem { ItemDatas = [new ArrayLinkItem.LinkItem { ItemID = 1001, Num = 2 }] }, B(0x0A, 5, 8, 0xE9, 7, 16, 2) },
        { "the same item unlinked: the same bytes", () => new ArrayNotLinkItem { ItemDatas = [new ArrayNotLinkItem.NotLinkItem { ItemID = 1001, Num = 2 }] }, B(0x0A, 5, 8, 0xE9, 7, 16, 2) },
        { "a list of two new text links", () => new ArrayLinkTextWithData { TextDatas = [new(), new()] }, [0x0A, 12, .. FreshTextLink, 0x0A, 12, .. FreshTextLink] },
    };

    /// <summary>
    /// The slices of FreshGoods skip the pairs a row writes itself: [8..] the first four, [2..]
    /// only the first. Limit numbers form a list in field 5, so they are absent from a new record
    /// and repeat key 28 when set: 28 05, then 28 AC 02 for 300. A new buy request asks for one
    /// piece, not zero, which is why it ends in 10 01.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Shops => new()
    {
        { "new goods record: 18 bytes", () => new ShopGoodsInfo(), FreshGoods },
        { "single and global limit with 5 and 300", () => new ShopGoodsInfo { LimitType = EnumShopLimitType.ENUM_SINGLE_GLOBAL_LIMIT, LimitNum = [5, 300] },
            B(8, 0, 0x10, 0, 0x18, 0, 0x20, 3, 0x28, 5, 0x28, 0xAC, 2, 0x30, 0, 0x38, 0, 0x40, 0, 0x48, 0, 0x50, 0) },
        { "limit type -1: ten bytes after key 20", () => new ShopGoodsInfo { LimitType = (EnumShopLimitType)(-1) }, [8, 0, 0x10, 0, 0x18, 0, 0x20, .. MinusOne, .. FreshGoods[8..]] },
        { "shop 7 with a new goods record: 22 bytes", () => new ShopInfo { ShopID = 7, GoodsInfoList = [new ShopGoodsInfo()] }, [8, 7, 0x12, 18, .. FreshGoods] },
        { "new shop: 08 00", () => new ShopInfo(), B(8, 0) },
        { "shop request 7", () => new CSQueryShopInfoReq { ShopID = 7 }, B(8, 7) },
        { "new shop reply: 08 00", () => new CSQueryShopInfoRes(), B(8, 0) },
        { "shop reply -1 with two records", () => new CSQueryShopInfoRes { RetCode = -1, GoodsInfoList = [new ShopGoodsInfo(), new ShopGoodsInfo { GoodsID = 1 }] },
            [8, .. MinusOne, 0x12, 18, .. FreshGoods, 0x12, 18, 8, 1, .. FreshGoods[2..]] },
        { "new buy request: 08 00 10 01", () => new CSShopBuyGoodsReq(), B(8, 0, 16, 1) },
        { "buy 5 of goods 300", () => new CSShopBuyGoodsReq { GoodsID = 300, GoodsNum = 5 }, B(8, 0xAC, 2, 16, 5) },
        { "buy reply -1: ten bytes, then zeros", () => new CSShopBuyGoodsRes { RetCode = -1 }, [8, .. MinusOne, 16, 0, 24, 0] },
        { "buy reply with the remaining numbers 1 and 2", () => new CSShopBuyGoodsRes { RemainMoneyType = 2, RemainMoneyValue = 300, RemainGoodsNum = [1, 2] },
            B(8, 0, 16, 2, 24, 0xAC, 2, 32, 1, 32, 2) },
    };

    /// <summary>
    /// A message without fields encodes to no bytes at all. In the all-goods reply the list is
    /// field 2 and the end time field 3, so the records stand between the code and the time, and a
    /// new reply shows only keys 08 and 18. The 24 bytes of the last row are two pairs, a key with
    /// its length, and the 18 bytes of a new goods record.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> GoldShop => new()
    {
        { "gold shop request: no fields", () => new CSQueryGoldShopInfoReq(), B() },
        { "gold shop change push: no fields", () => new CSFlashGoldShopNotify(), B() },
        { "new gold shop reply: 08 00", () => new CSQueryGoldShopInfoRes(), B(8, 0) },
        { "gold shops 1 and 2", () => new CSQueryGoldShopInfoRes { GoldShopIDList = [1, 2] }, B(8, 0, 16, 1, 16, 2) },
        { "goods request 7", () => new CSQueryGoldShopGoodsInfoReq { GoodsID = 7 }, B(8, 7) },
        { "new goods reply: 08 00 10 00", () => new CSQueryGoldShopGoodsInfoRes(), B(8, 0, 16, 0) },
        { "goods reply -1 with 300 left", () => new CSQueryGoldShopGoodsInfoRes { RetCode = -1, LimitLeft = 300 }, [8, .. MinusOne, 16, 0xAC, 2] },
        { "new gold buy request: 08 00 10 01", () => new CSGoldShopBuyGoodsReq(), B(8, 0, 16, 1) },
        { "new gold buy reply: four zeros", () => new CSGoldShopBuyGoodsRes(), B(8, 0, 16, 0, 24, 0, 32, 0) },
        { "gold buy reply with currency -1", () => new CSGoldShopBuyGoodsRes { CurrencyID = -1 }, [8, 0, 16, .. MinusOne, 24, 0, 32, 0] },
        { "all-goods request of shop 3", () => new CSQueryGoldShopAllGoodsInfoReq { ShopID = 3 }, B(8, 3) },
        { "new all-goods reply: 08 00 18 00", () => new CSQueryGoldShopAllGoodsInfoRes(), B(8, 0, 24, 0) },
        { "all-goods reply with a new record between code and end time", () => new CSQueryGoldShopAllGoodsInfoRes { GoodsLimitLeft = [new()], EndTime = 300 },
            B(8, 0, 0x12, 4, 8, 0, 16, 0, 24, 0xAC, 2) },
        { "new goods limit: 08 00 10 00", () => new CSQueryGoldShopAllGoodsInfoRes.GoodsLimit(), B(8, 0, 16, 0) },
        { "goods limit with a new goods record last: 24 bytes", () => new CSQueryGoldShopAllGoodsInfoRes.GoodsLimit { GoodInfo = new ShopGoodsInfo() },
            [8, 0, 16, 0, 0x1A, 18, .. FreshGoods] },
    };

    /// <summary>
    /// Runs once for each row of the five tables; a new table has to be added here to be tested.
    /// </summary>
    [Theory]
    [MemberData(nameof(PayGoods))]
    [MemberData(nameof(Chat))]
    [MemberData(nameof(ChatLinks))]
    [MemberData(nameof(Shops))]
    [MemberData(nameof(GoldShop))]
    public void Encodes_to_the_quoted_bytes_and_back(string name, Func<object> build, byte[] expected)
    {
        object message = build();
        byte[] actual = Encode(message);
        // Compared as spans so that a failure can show the row's name and the actual bytes, which
        // are printed in decimal while the tables are mostly in hex.
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}: {string.Join(",", actual)}");
        // The way back is judged by encoding again, so the messages need no equality of their own.
        // A field lost or misread in decoding would change the bytes. The type comes from the
        // built object, because the table only knows it as object.
        Assert.Equal(expected, Encode(Decode(message.GetType(), expected)));
    }

    [Fact]
    public void A_text_set_to_null_is_left_out_and_a_body_without_it_decodes_as_empty_text()
    {
        // Null gives no bytes, whereas the empty text of a new request gives 0A 00.
        Assert.Empty(CSPayGetGoodsListReq.SerializeToBytes(new CSPayGetGoodsListReq { PackageName = null }));
        // The icon is the last field, so leaving it out removes exactly the final pair, 42 00.
        Assert.Equal(FreshPayGoods[..14], PayGoodsInfo.SerializeToBytes(new PayGoodsInfo { goods_icon = null }));
        // Reading the shortened body gives an empty text and not null, so the difference between
        // the two does not survive a round trip.
        Assert.Equal("", PayGoodsInfo.Deserialize(FreshPayGoods[..14]).goods_icon);
        // Only the pair 1A 00 is gone; the numbers around it are still written as zeros.
        Assert.Equal(B(8, 0, 16, 0, 32, 0), ChatNotify.SerializeToBytes(new ChatNotify { Content = null }));
        Assert.Equal("", ChatNotify.Deserialize(B(8, 1)).Content);
        // Both voice addresses, keys 4A and 52, are missing, while the other pairs of the tail
        // stay in place.
        Assert.Equal(B(8, 0, 0x30, 0, 0x38, 0, 0x58, 0, 0x60, 0, 0x68, 0, 0x78, 0), LinkData.SerializeToBytes(new LinkData { VoiceURL = null, VoiceLocalURL = null }));
    }

    /// <summary>The body the client itself sends for the pay goods list: a new request, cleared, is always 0A 00.</summary>
    [Fact]
    public void The_pay_goods_request_body_is_always_the_empty_package_name()
    {
        // Given a name first, so that Clear has something to remove.
        var request = new CSPayGetGoodsListReq { PackageName = "com.example" };
        request.Clear();
        // Clear has to leave an empty text: a null name would be left out and the body would have
        // no bytes.
        Assert.Equal(B(0x0A, 0), CSPayGetGoodsListReq.SerializeToBytes(request));
    }

    /// <summary>
    /// The numbers are written out beside the enum members, so a renumbered command fails here even
    /// if its name stays the same.
    /// </summary>
    public static TheoryData<Type, CSCmdType, int> Commands => new()
    {
        { typeof(CSPayGetGoodsListReq), CSCmdType.CS_PAY_GET_GOODS_LIST_REQ, 4000 },
        { typeof(CSPayGetGoodsListRes), CSCmdType.CS_PAY_GET_GOODS_LIST_RES, 4001 },
        { typeof(ChatNotify), CSCmdType.CS_CHAT_NOTIFY, 2019 },
        { typeof(CSShopBuyGoodsReq), CSCmdType.CS_SHOP_BUY_GOODS_REQ, 2090 },
        { typeof(CSShopBuyGoodsRes), CSCmdType.CS_SHOP_BUY_GOODS_RES, 2091 },
        { typeof(CSQueryShopInfoReq), CSCmdType.CS_QUERY_SHOP_INFO_REQ, 2092 },
        { typeof(CSQueryShopInfoRes), CSCmdType.CS_QUERY_SHOP_INFO_RES, 2093 },
        { typeof(CSQueryGoldShopInfoReq), CSCmdType.CS_QUERY_GOLD_SHOP_INFO_REQ, 2869 },
        { typeof(CSQueryGoldShopInfoRes), CSCmdType.CS_QUERY_GOLD_SHOP_INFO_RES, 2870 },
        { typeof(CSQueryGoldShopGoodsInfoReq), CSCmdType.CS_QUERY_GOLD_SHOP_GOODS_INFO_REQ, 2871 },
        { typeof(CSQueryGoldShopGoodsInfoRes), CSCmdType.CS_QUERY_GOLD_SHOP_GOODS_INFO_RES, 2872 },
        { typeof(CSGoldShopBuyGoodsReq), CSCmdType.CS_BUY_GOLD_SHOP_GOODS_INFO_REQ, 2873 },
        { typeof(CSGoldShopBuyGoodsRes), CSCmdType.CS_BUY_GOLD_SHOP_GOODS_INFO_RES, 2874 },
        { typeof(CSQueryGoldShopAllGoodsInfoReq), CSCmdType.CS_QUERY_GOLD_SHOP_All_GOODS_INFO_REQ, 2903 },
        { typeof(CSQueryGoldShopAllGoodsInfoRes), CSCmdType.CS_QUERY_GOLD_SHOP_All_GOODS_INFO_RES, 2904 },
        { typeof(CSFlashGoldShopNotify), CSCmdType.CS_FLASH_GOLD_SHOP_NOTIFY, 3219 },
    };

    /// <summary>
    /// Checks the number, the pairing of request and reply, and the contract mark for each row of
    /// the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_message_travels_under_its_command_id(Type message, CSCmdType command, int value)
    {
        Assert.Equal(value, (int)command);
        string name = command.ToString();
        // A reply has the number right after its request: CS_SHOP_BUY_GOODS_REQ is 2090, so 2091
        // must be CS_SHOP_BUY_GOODS_RES. If no member had that number, ToString would give the
        // digits and the comparison would fail. Names with other endings, such as _NOTIFY, skip
        // this step.
        if (name.EndsWith("_REQ")) Assert.Equal(name[..^4] + "_RES", ((CSCmdType)(value + 1)).ToString());
        // The attribute must sit on the class itself; false means that an inherited one does not
        // count.
        Assert.True(message.IsDefined(typeof(ProtoMessageAttribute), false), message.Name);
    }

    /// <summary>
    /// Each text must list the whole enum in rising order of number, as "NAME number" joined by a
    /// comma and a space. Gaps are part of the expectation, for example 4 to 8 and 8 to 22 in
    /// EnmChatType.
    /// </summary>
    public static TheoryData<Type, string> CodeSets => new()
    {
        { typeof(EnmChatType), "TEXT 1, VOICE 2, REDPACKET 4, FACE 8, URL 22, ACCESSORY 50" },
        { typeof(EnmChatRetCode), "ENUM_CHAT_SUCCESS 0, ENUM_CHAT_RELA_OTHERSIDE_LIST 130016, ENM_TARGET_JUFUSED 130023, ENUM_CHAT_KNOWN 150000, " +
            "ENUM_CHAT_CHANNEL_ERROR 150001, ENUM_CHAT_TEAM_ERROR 150002, ENUM_CHAT_FACTION_ERROR 150003, ENUM_CHAT_NUM_MAX_LIMIT 150004, " +
            "ENUM_CHAT_SPEAK_COOLING 150005, ENUM_CHAT_SENSITIVE_WORDS 150006, ENUM_CHAT_INVALID_GM_CMD 150007, ENUM_CHAT_RELA_YOURSELF_LIST 150009, " +
            "ENUM_MAIL_ALREADY_RECEIVE 150010, ENUM_TITLE_SET_EXIST_SET 150011, ENUM_TITLE_NOT_FOUND 150012, ENM_CHAT_WORD_CHANNEL_LEVEL_LIMIT 150020, " +
            "ENM_CHAT_CHANNEL_CONTENT_LIMIT 150021, ENM_PUBLISH_CD 21500230" },
        { typeof(ChatNotifyCmd), "enumMeetDrinkNotice 310003" },
        { typeof(EnmChatFixMessageType), "ENM_FIX_TYPE_SERVER_AUCTION 1, ENM_FIX_TYPE_WEEKLY_AUCTION 2, ENM_FIX_TYPE_FACTION_AUCTION 3, " +
            "ENM_FIX_TYPE_GET_EQUIP_AND_PROP 4, ENM_FIX_TYPE_EQUIP_AND_PROP_AND_SCORE 5, ENM_FIX_TYPE_FAIRY_JADE_AUCTION 6, ENM_FIX_TYPE_GET_EQUIP_AND_PROP_NO_TIPS 7" },
        { typeof(EnumChangeChatPASIDListType), "ENM_TYPE_ALL 1, ENM_TYPE_PRE 2, ENM_TYPE_SUF 3" },
        { typeof(EnumAntiChatCode), "ENM_ANTI_NONE 0, ENM_ANTI_CHAT_PRIVATE 1, ENM_ANTI_APPLY_FRIEND 2, ENM_ANTI_DIGIT_NUMBER_MERGE 3" },
        { typeof(EnmLinkDataType), "ENM_LINK_DATA_TYPE_ITEM 0, ENM_NOT_LINK_DATA_TYPE_ITEM 1, ENM_LINK_TEXT_WITH_DATA 2, ENM_LINK_DATA_TYPE_COSTTIME 3, " +
            "ENM_LINK_DATA_TYPE_FACTION_AUTHORITY_ID_LIST 4, ENM_LINK_DATA_TYPE_SOCIAL_SPACE 5, ENM_LINK_DATA_TYPE_ZHENXINHUA 6, ENM_LINK_DATA_TYPE_DAMAOXIAN 7, " +
            "ENM_LINK_DATA_TYPE_ACHIEVE 8, ENM_LINK_DATA_TYPE_GOOD_VOICE 9, ENM_LINK_DATA_TYPE_HOME_LAND_SEA_ENTER 10, ENM_LINK_DATA_TYPE_BUY_FIREWORK 11, " +
            "ENM_LINK_DATA_SENIOR_TREASURE_PICK_PACKAGE 12, ENM_LINK_DATA_TYPE_GOTO_LOOT 13, ENM_LINK_DATA_TYPE_BATTLE_WATCHING 14, ENM_LINK_DATA_TYPE_KILL_BOSS 15, " +
            "ENM_LINK_DATA_TYPE_SHOP_BUY 16, ENM_LINK_DATA_TYPE_DEMONWORLD 17, ENM_LINK_DATA_TYPE_RUIN_BOSS 18" },
        { typeof(EnmLinkTextWithDataType), "ENM_LINK_TEXT_WITH_DATA_TYPE_POS 0, ENM_LINK_TEXT_WITH_DATA_TYPE_BOITETASK 1, ENM_LINK_TEXT_WITH_DATA_TYPE_CONVENE 2, " +
            "ENM_LINK_TEXT_WITH_DATA_TYPE_REDPACKET 3, ENM_LINK_TEXT_WITH_DATA_TYPE_COSTTIME 4, ENM_LINK_TEXT_WITH_DATA_TYPE_TERRITORY 5, ENM_LINK_TEXT_WITH_DATA_TYPE_PET_FEEDING 6" },
        { typeof(EnumShopLimitType), "ENUM_NO_LIMIT 0, ENUM_SINGLE_LIMIT 1, ENUM_GLOBAL_LIMIT 2, ENUM_SINGLE_GLOBAL_LIMIT 3" },
    };

    /// <summary>Each code set with every name and number, in value order.</summary>
    [Theory]
    [MemberData(nameof(CodeSets))]
    public void The_code_sets_keep_their_names_and_numbers(Type set, string expected)
    {
        // Sorted by signed value, since Enum.GetValues orders by unsigned magnitude and would put
        // negative members last. Two names sharing one number would both print as the same name.
        var members = Enum.GetValues(set).Cast<Enum>().OrderBy(Convert.ToInt64).Select(v => $"{v} {Convert.ToInt64(v)}");
        // One comparison of the whole text, so an added, removed, renamed or renumbered member
        // fails.
        Assert.Equal(expected, string.Join(", ", members));
    }
}

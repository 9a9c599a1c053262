namespace cs;

/// <summary>Asks for the gold shops; no fields.</summary>
[ProtoMessage]
public partial class CSQueryGoldShopInfoReq
{
}

[ProtoMessage]
public partial class CSQueryGoldShopInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<uint>? _GoldShopIDList;
}

[ProtoMessage]
public partial class CSQueryGoldShopGoodsInfoReq
{
    [ProtoField(1)] private uint _GoodsID;
}

[ProtoMessage]
public partial class CSQueryGoldShopGoodsInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private uint _LimitLeft;
}

/// <summary>Buys a number of one gold-shop goods; the number has a declared default of one.</summary>
[ProtoMessage]
public partial class CSGoldShopBuyGoodsReq
{
    [ProtoField(1)] private uint _GoodsID;
    [ProtoField(2, Default = 1u)] private uint _GoodsNum;
}

/// <summary>Unlike the shop's buy reply: a signed currency id and a single remaining number.</summary>
[ProtoMessage]
public partial class CSGoldShopBuyGoodsRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private int _CurrencyID;
    [ProtoField(3)] private uint _CurrencyNum;
    [ProtoField(4)] private uint _RemainGoodsNum;
}

[ProtoMessage]
public partial class CSQueryGoldShopAllGoodsInfoReq
{
    [ProtoField(1)] private uint _ShopID;
}

/// <summary>All goods of one gold shop with what is left of their limits, and when the offer ends.</summary>
[ProtoMessage]
public partial class CSQueryGoldShopAllGoodsInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<GoodsLimit>? _GoodsLimitLeft;
    [ProtoField(3)] private uint _EndTime;

    /// <summary>One goods and its remaining limit. A pooled record keeps the goods record it once acquired, so
    /// later replies read into it again.</summary>
    [ProtoMessage]
    public partial class GoodsLimit
    {
        [ProtoField(1)] private uint _GoodsID;
        [ProtoField(2)] private uint _LimitLeft;
        [ProtoField(3)] private ShopGoodsInfo? _GoodInfo;
    }
}

/// <summary>Tells the client that the gold shop changed; its arrival is the whole message.</summary>
[ProtoMessage]
public partial class CSFlashGoldShopNotify
{
}

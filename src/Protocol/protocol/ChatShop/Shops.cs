namespace cs;

/// <summary>The kinds of purchase limit. A limit type holds any signed value that arrives, unchecked.</summary>
public enum EnumShopLimitType
{
    ENUM_NO_LIMIT = 0,
    ENUM_SINGLE_LIMIT = 1,
    ENUM_GLOBAL_LIMIT = 2,
    ENUM_SINGLE_GLOBAL_LIMIT = 3,
}

/// <summary>One goods on sale. Every decode starts the limit type over at no limit; the other numbers keep
/// their values when the body leaves them out, and limit numbers are appended.</summary>
[ProtoMessage]
public partial class ShopGoodsInfo
{
    [ProtoField(1)] private uint _GoodsID;
    [ProtoField(2)] private uint _PosID;
    [ProtoField(3)] private uint _ItemID;
    [ProtoField(4)] private EnumShopLimitType _LimitType;
    [ProtoField(5)] private List<uint>? _LimitNum;
    [ProtoField(6)] private uint _GoodsUnitPrice;
    [ProtoField(7)] private uint _GoodsLabel;
    [ProtoField(8)] private uint _Discount;
    [ProtoField(9)] private uint _BuyAuthority;
    [ProtoField(10)] private uint _CurrencyID;
}

/// <summary>A shop with its goods.</summary>
[ProtoMessage]
public partial class ShopInfo
{
    [ProtoField(1)] private uint _ShopID;
    [ProtoField(2)] private List<ShopGoodsInfo>? _GoodsInfoList;
}

[ProtoMessage]
public partial class CSQueryShopInfoReq
{
    [ProtoField(1)] private uint _ShopID;
}

[ProtoMessage]
public partial class CSQueryShopInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<ShopGoodsInfo>? _GoodsInfoList;
}

/// <summary>Buys a number of one goods; the number has a declared default of one.</summary>
[ProtoMessage]
public partial class CSShopBuyGoodsReq
{
    [ProtoField(1)] private uint _GoodsID;
    [ProtoField(2, Default = 1u)] private uint _GoodsNum;
}

/// <summary>The money left after a purchase and the goods numbers that remain.</summary>
[ProtoMessage]
public partial class CSShopBuyGoodsRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private int _RemainMoneyType;
    [ProtoField(3)] private uint _RemainMoneyValue;
    [ProtoField(4)] private List<uint>? _RemainGoodsNum;
}

namespace cs;

// Buying further entries into levels: per level how many to buy, and per level the new total. The two element
// records share a name and a first field but differ in the second; each belongs to its message.

[ProtoMessage]
public partial class CSBuyLevelEnterNumReq
{
    [ProtoField(1)] private List<BuyLevelInfo>? _BuyLevelInfoList;
}

[ProtoMessage]
public partial class CSBuyLevelEnterNumRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<BuyLevelInfo>? _BuyLevelInfoList;
}

namespace dataconfig;

// Black market, trade, purchase-limit, warehouse, red packet and item value tables; the scripts read them.
// a view keeps its table's name, lower case included
#pragma warning disable CS8981

/// <summary>Black market discounts ("dataconfig_heishidiscount").</summary>
[ConfigTable]
public partial struct HeiShiDiscount
{
    public partial uint DiscountID { get; }
    public partial UInt32Array Discount { get; }
    public partial UInt32Array Probability { get; }
}

/// <summary>The cost of a black market refresh ("dataconfig_heishifrequency").</summary>
[ConfigTable]
public partial struct HeiShiFrequency
{
    public partial uint PayFrequency { get; }
    public partial uint Pay_Currency_id { get; }
    public partial uint Pay_CurrencyNum { get; }
}

/// <summary>Black market goods ("dataconfig_heishigoods").</summary>
[ConfigTable]
public partial struct HeiShiGoods
{
    public partial uint Shop_item_id { get; }
    public partial uint Goods_id { get; }
    public partial uint Pool_id { get; }
    public partial uint GoodsNum { get; }
    public partial uint Weight { get; }
    public partial uint Pay_id { get; }
    public partial uint Price { get; }
    public partial uint Discount_ID { get; }
    public partial uint Discard { get; }
}

/// <summary>A black market refresh ("dataconfig_heishirefresh").</summary>
[ConfigTable]
public partial struct HeiShiRefresh
{
    public partial uint RefreshTimes { get; }
    public partial uint Slot_id { get; }
    public partial uint Goods_id { get; }
}

/// <summary>A black market slot ("dataconfig_heishislot").</summary>
[ConfigTable]
public partial struct HeiShiSlot
{
    public partial uint Slot_id { get; }
    public partial uint Pool_id { get; }
    public partial uint SeeLevel { get; }
    public partial uint OpeningDays { get; }
}

/// <summary>A black market slot unlock ("dataconfig_heishiunlock").</summary>
[ConfigTable]
public partial struct HeiShiUnlock
{
    public partial uint Slot_id { get; }
    public partial uint DefaultUnlock { get; }
    public partial uint EventType { get; }
    public partial uint EventParam { get; }
    public partial string Describe { get; }
}

/// <summary>A tradeable item ("dataconfig_tradewhitelist").</summary>
[ConfigTable]
public partial struct TradeWhiteList
{
    public partial uint WhiteListID { get; }
}

/// <summary>A trade window tab ("dataconfig_tradewindow").</summary>
[ConfigTable]
public partial struct TradeWindow
{
    public partial uint ShowLevel { get; }
    public partial StructArray<InternalType_Property> Property { get; }

    public partial struct InternalType_Property
    {
        public partial uint EquipTypeID { get; }
        public partial UInt32Array AllEuipID { get; }
        public partial uint EuipID { get; }
    }
}

/// <summary>A second trade window tab ("dataconfig_tradewindow2").</summary>
[ConfigTable]
public partial struct TradeWindow2
{
    public partial uint EquipTypeID { get; }
    public partial uint EuipID { get; }
}

/// <summary>An auction tab ("dataconfig_auctionpretabname").</summary>
[ConfigTable]
public partial struct AuctionPreTabName
{
    public partial uint ActiIdID { get; }
    public partial uint ActiId { get; }
    public partial uint ID { get; }
    public partial string Name { get; }
    public partial uint Order { get; }
    public partial UInt32Array ItemType { get; }
}

/// <summary>A daily purchase limit ("dataconfig_daybuylimit").</summary>
[ConfigTable]
public partial struct DayBuyLimit
{
    public partial uint SetID { get; }
    public partial uint ControlNum { get; }
}

/// <summary>A warehouse slot ("dataconfig_warehouse").</summary>
[ConfigTable]
public partial struct warehouse
{
    public partial uint Grade { get; }
    public partial uint articleID { get; }
    public partial uint refreshType { get; }
    public partial uint refreshNumber { get; }
    public partial uint drawDate { get; }
    public partial uint drawNumber { get; }
    public partial uint disappearCountdown { get; }
    public partial uint disappearDisplay { get; }
    public partial uint purchaseValue { get; }
    public partial uint saleValue { get; }
    public partial uint level { get; }
    public partial uint broadcast { get; }
}

/// <summary>A red packet limit ("dataconfig_redbaglimit").</summary>
[ConfigTable]
public partial struct redbaglimit
{
    public partial uint Id { get; }
    public partial uint level { get; }
    public partial uint VIP { get; }
    public partial uint daysYBlimit { get; }
}

/// <summary>A red packet text ("dataconfig_redbagstring").</summary>
[ConfigTable]
public partial struct redbagstring
{
    public partial uint Id { get; }
    public partial uint StringId { get; }
    public partial uint StartorEnd { get; }
    public partial string ChooseContent { get; }
}

/// <summary>The value of a material ("dataconfig_materialvalue"). Reads its handle as held, without the reload map: look the row up again after a reload.</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct MaterialValue
{
    public partial uint Material { get; }
    public partial uint MoneyType { get; }
    public partial uint Value { get; }
}

/// <summary>A draft and the item it resolves into ("dataconfig_draftresovle").</summary>
[ConfigTable]
public partial struct DraftResovle
{
    public partial uint DraftID { get; }
    public partial uint DraftResolveItemID { get; }
    public partial uint DraftResolveItemNum { get; }
}

/// <summary>A recharge point effect ("dataconfig_chargepointeffect").</summary>
[ConfigTable]
public partial struct Chargepointeffect
{
    public partial uint Rank { get; }
    public partial uint Chargid { get; }
    public partial uint Level { get; }
    public partial string Pricetext { get; }
    public partial string Discount { get; }
    public partial uint Effecttype { get; }
    public partial uint ItemID { get; }
    public partial uint ItemNum { get; }
}

/// <summary>An appearance ("dataconfig_dressup").</summary>
[ConfigTable]
public partial struct DressUp
{
    public partial uint ID { get; }
    public partial string OutWardDes { get; }
    public partial uint OutWardType { get; }
    public partial string PicName1 { get; }
    public partial string PicName2 { get; }
    public partial string Atlas1 { get; }
    public partial uint limitTime { get; }
    public partial string PicName3 { get; }
    public partial string Atlas2 { get; }
    public partial uint ItemID { get; }
    public partial string Desc { get; }
    public partial uint Lengthtype { get; }
}

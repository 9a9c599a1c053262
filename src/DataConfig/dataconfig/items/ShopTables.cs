/*
 * Exposes the rows for shops, the goods they sell, the suit point shop and the VIP tables. Shops
 * and goods each exist twice, as a plain struct and as one ending in _ios, with no common base or
 * interface, so code for one does not accept the other. A goods row names its shop by ShopID, and
 * a script joins the two itself. The types only hand out column values: opening times, limits and
 * prices are not evaluated here.
 */
namespace dataconfig;

// Shop, suit point shop and VIP tables; the scripts read them.

/// <summary>A shop ("dataconfig_goldshopconfig").</summary>
[ConfigTable]
public partial struct GoldShopConfig
{
    /// <summary>
    /// The columns from here to MoneyView also appear in GoldShopConfig_ios with the same names and
    /// types. A column added or retyped in one needs the same edit in the other to keep them alike.
    /// </summary>
    public partial uint ShopID { get; }
    public partial string ShopName { get; }
    public partial uint Weight { get; }
    public partial uint ShopType { get; }
    public partial string Caption { get; }
    /// <summary>
    /// Opening, closing and flash times are text. Parse them before comparing, since string order
    /// is not time order: "9:00" sorts after "10:00" in an ordinal comparison.
    /// </summary>
    public partial string OpenTime { get; }
    public partial string CloseTime { get; }
    public partial uint Level { get; }
    public partial uint FlashDay { get; }
    public partial string FlashTime { get; }
    public partial uint ZoneOpenDay { get; }
    /// <summary>
    /// An array of numbers, not a single day or a bit mask, so a check has to search its elements.
    /// </summary>
    public partial UInt32Array WeekOpenDays { get; }
    public partial uint ZoneOpenDayClose { get; }
    public partial uint MallID { get; }
    public partial uint TypeID { get; }
    public partial string Atlas { get; }
    public partial string ShopIcon { get; }
    public partial uint MoneyView { get; }
}

/// <summary>A shop of the twin shop table ("dataconfig_goldshopconfig_ios").</summary>
[ConfigTable]
public partial struct GoldShopConfig_ios
{
    /// <summary>
    /// Carries the same kind of number as ShopID in the plain table, so the value does not show
    /// which twin it came from; the caller has to keep track of that.
    /// </summary>
    public partial uint ShopID { get; }
    public partial string ShopName { get; }
    public partial uint Weight { get; }
    public partial uint ShopType { get; }
    public partial string Caption { get; }
    public partial string OpenTime { get; }
    public partial string CloseTime { get; }
    public partial uint Level { get; }
    public partial uint FlashDay { get; }
    public partial string FlashTime { get; }
    public partial uint ZoneOpenDay { get; }
    public partial UInt32Array WeekOpenDays { get; }
    public partial uint ZoneOpenDayClose { get; }
    public partial uint MallID { get; }
    public partial uint TypeID { get; }
    public partial string Atlas { get; }
    public partial string ShopIcon { get; }
    public partial uint MoneyView { get; }
}

/// <summary>Goods on sale in a shop ("dataconfig_goldshopgoodsconfig").</summary>
[ConfigTable]
public partial struct GoldShopGoodsConfig
{
    public partial uint GoodID { get; }
    /// <summary>
    /// Goods are tied to a shop only by this number. Since a shop can have many goods, a search by
    /// ShopID has to collect rows and not stop at the first.
    /// </summary>
    public partial uint ShopID { get; }
    /// <summary>
    /// Not the same as GoodID, which is the sale entry: one item can be sold through several
    /// entries, with different amounts or prices.
    /// </summary>
    public partial uint ItemID { get; }
    public partial uint ItemNum { get; }
    public partial uint PosID { get; }
    public partial uint CurrencyID { get; }
    public partial uint CurrencyNum { get; }
    public partial uint Discount { get; }
    public partial uint LimitType { get; }
    public partial uint FlashDay { get; }
    public partial string FlashTime { get; }
    public partial uint Limit { get; }
    /// <summary>
    /// An array in a row of mostly single values, so it needs a loop or a length check before
    /// indexing.
    /// </summary>
    public partial UInt32Array AssociatedItems { get; }
    /// <summary>
    /// The one signed column of the row, so a negative number can be told from zero; a cast to uint
    /// would lose that.
    /// </summary>
    public partial int Display { get; }
    public partial uint OutWard { get; }
    public partial uint Labeltype { get; }
    public partial uint VIPlevel { get; }
    /// <summary>
    /// Differs from VIPlevel above by its ending only, and both are uint, so take care which one a
    /// condition uses.
    /// </summary>
    public partial uint VIPlimit { get; }
    public partial uint OpenDay { get; }
    public partial uint CloseDay { get; }
    public partial uint NoviceRecommend { get; }
    public partial uint ShowVIP { get; }
    public partial uint ShowLevel { get; }
    public partial uint PlayerTransfer { get; }
    public partial uint PlayerLevel { get; }
    public partial uint FactionGuidePoint { get; }
    public partial uint FactionOpen { get; }
    public partial uint FactionBuy { get; }
    public partial uint DragonClass { get; }
    /// <summary>
    /// This column and IsPrivilegeGood exist only in this twin. Code that must run on both tables
    /// has to supply a value for them when the row is an _ios one.
    /// </summary>
    public partial uint TransactionLock { get; }
    public partial uint IsPrivilegeGood { get; }
}

/// <summary>Goods on sale in a shop of the twin table, without the last two columns ("dataconfig_goldshopgoodsconfig_ios").</summary>
[ConfigTable]
public partial struct GoldShopGoodsConfig_ios
{
    /// <summary>
    /// The columns down to DragonClass match the plain goods table in name, type and order, but the
    /// struct is a distinct type and a cast between the two does not compile.
    /// </summary>
    public partial uint GoodID { get; }
    public partial uint ShopID { get; }
    public partial uint ItemID { get; }
    public partial uint ItemNum { get; }
    public partial uint PosID { get; }
    public partial uint CurrencyID { get; }
    public partial uint CurrencyNum { get; }
    public partial uint Discount { get; }
    public partial uint LimitType { get; }
    public partial uint FlashDay { get; }
    public partial string FlashTime { get; }
    public partial uint Limit { get; }
    public partial UInt32Array AssociatedItems { get; }
    public partial int Display { get; }
    public partial uint OutWard { get; }
    public partial uint Labeltype { get; }
    public partial uint VIPlevel { get; }
    public partial uint VIPlimit { get; }
    public partial uint OpenDay { get; }
    public partial uint CloseDay { get; }
    public partial uint NoviceRecommend { get; }
    public partial uint ShowVIP { get; }
    public partial uint ShowLevel { get; }
    public partial uint PlayerTransfer { get; }
    public partial uint PlayerLevel { get; }
    public partial uint FactionGuidePoint { get; }
    public partial uint FactionOpen { get; }
    public partial uint FactionBuy { get; }
    public partial uint DragonClass { get; }
}

/// <summary>Goods of the suit point shop ("dataconfig_suitpointshop").</summary>
[ConfigTable]
public partial struct SuitPointShop
{
    public partial uint ItemID { get; }
    public partial uint ShowLevel { get; }
    /// <summary>
    /// Text despite the ID in its name, so it cannot be compared with the uint identifiers used in
    /// the other columns.
    /// </summary>
    public partial string EffectID { get; }
    public partial uint MoneyType { get; }
    public partial uint MoneyTypeNum { get; }
    public partial uint ResetType { get; }
    public partial uint LimitNum { get; }
    public partial uint Discount { get; }
}

/// <summary>A VIP level ("dataconfig_vip").</summary>
[ConfigTable]
public partial struct VIP
{
    /// <summary>
    /// Lower-case by necessity: C# forbids a member with the same name as its enclosing type, so it
    /// could not be called VIP.
    /// </summary>
    public partial uint vip { get; }
    public partial uint num { get; }
}

/// <summary>A VIP award with its gifts ("dataconfig_vipaward").</summary>
[ConfigTable]
public partial struct VIPAward
{
    public partial uint ID { get; }
    public partial StructArray<InternalType_Gift3> Gift3 { get; }
    /// <summary>
    /// Unsigned like Price, so subtract the two only when this one is at least as large: 50 - 60
    /// would wrap to 4294967286 in unchecked code.
    /// </summary>
    public partial uint OriPrice { get; }
    public partial uint Price { get; }

    public partial struct InternalType_Gift3
    {
        /// <summary>
        /// Spelled ItemId here but ItemID in the goods tables, and the two are different names to
        /// the compiler and to a lookup by name.
        /// </summary>
        public partial uint ItemId { get; }
        public partial uint ItemNum { get; }
    }
}

/// <summary>A VIP text template ("dataconfig_viptemplate").</summary>
[ConfigTable]
public partial struct VipTemplate
{
    /// <summary>
    /// A signed number, whereas Id on the next line is text; the two are separate keys and cannot
    /// replace each other in a lookup.
    /// </summary>
    public partial int KeyID { get; }
    public partial string Id { get; }
    public partial string VipText { get; }
    /// <summary>
    /// An array here, although TypeID in the shop tables is a single uint, so an equality test has
    /// to become a search.
    /// </summary>
    public partial UInt32Array TypeID { get; }
}

/*
 * Gives typed, get-only access to the rows of the goods table and of the smaller tables around it,
 * which cover auction order, draft resolving, lottery, jackpot, slot expansion and title boxes.
 * GoodConfig is by far the widest, and only it and Titlebox nest an element struct for a repeating
 * group; the others are flat rows of uint columns. Nothing here links one table to another, so a
 * reader takes an id from one row and looks it up itself. Keep the order and types of the columns
 * in step with the table data, because a column's width decides where the next one starts.
 */
namespace dataconfig;

// Goods, auction order, lottery, jackpot, slot expansion and title box tables; the scripts read them.

/// <summary>A goods item: names, icons, model, sale, use, time limits, auction and display ("dataconfig_goodconfig").</summary>
[ConfigTable]
public partial struct GoodConfig
{
    public partial uint ID { get; }
    public partial string Name { get; }
    public partial string Desc { get; }
    public partial string Atlas { get; }
    public partial string Icon { get; }
    public partial uint IconType { get; }
    public partial string Model { get; }
    public partial uint Scale { get; }
    /// <summary>
    /// Spelled with a small first letter, as are broadcast, special and resID_show; C# names are
    /// case sensitive, so use them exactly as written.
    /// </summary>
    public partial UInt32Array labelType { get; }
    public partial uint Sequence { get; }
    public partial uint GoodTypeID { get; }
    public partial uint QuaID { get; }
    public partial uint QuaIcon { get; }
    public partial string GoodDesc { get; }
    public partial string GoodEffect { get; }
    public partial uint SellFlag { get; }
    public partial uint SaleType { get; }
    public partial uint Price { get; }
    /// <summary>
    /// One condition and one value, held apart from the NewUseCondition lists further down; reading
    /// only one of the two forms misses what the other holds.
    /// </summary>
    public partial uint UseCondition { get; }
    public partial uint UseConditionValue { get; }
    public partial uint UseFlag { get; }
    public partial uint UseDirect { get; }
    public partial uint ShowTips { get; }
    public partial Int32Array Boxswitch { get; }
    public partial uint FuncID { get; }
    /// <summary>
    /// A list, so one item can carry several effects, and a reader has to loop over it rather than
    /// take a single entry.
    /// </summary>
    public partial StructArray<InternalType_UseEffectParamList> UseEffectParamList { get; }
    public partial uint SumMax { get; }
    public partial uint ExistTimeType { get; }
    public partial uint ExistTimeValue { get; }
    public partial uint AutoPick { get; }
    public partial uint broadcast { get; }
    public partial uint IsAutoOpen { get; }
    public partial uint ReplaceID { get; }
    public partial uint ReplaceNum { get; }
    public partial uint ShenShouQuality { get; }
    public partial uint NirvanaID { get; }
    public partial uint MaxUseTimes { get; }
    public partial uint DayUseTimes { get; }
    /// <summary>
    /// Both auction prices are unsigned. Subtracting the larger from the smaller in uint wraps in
    /// an unchecked context, so 3 - 5 gives 4294967294; compare them before taking a difference.
    /// </summary>
    public partial uint AuctionStartPrice { get; }
    public partial uint AuctionFinalPrice { get; }
    public partial uint CanGift { get; }
    public partial uint IsCard { get; }
    public partial uint EquipTypeID { get; }
    public partial uint CommonCD { get; }
    public partial string DropSound { get; }
    public partial uint special { get; }
    public partial uint ChestReward { get; }
    public partial uint FirstClearance { get; }
    public partial uint SuitMaterialTypeID { get; }
    public partial uint SuitMaterialAttrTypeID { get; }
    public partial uint LevelZhuan { get; }
    public partial uint UseAllbutton { get; }
    public partial uint UseAll { get; }
    public partial uint GoodsFilter { get; }
    public partial uint BoxType { get; }
    public partial uint IsTransaction { get; }
    public partial uint TransactionTab { get; }
    public partial uint TransactionPrice { get; }
    public partial uint Exhibit { get; }
    public partial uint resID_show { get; }
    public partial string Anim { get; }
    public partial uint FightNum { get; }
    /// <summary>
    /// Runs beside NewUseConditionValue as a separate array. Nothing in this type makes the two
    /// lengths equal, so code that pairs them by index should check both.
    /// </summary>
    public partial UInt32Array NewUseCondition { get; }
    public partial UInt32Array NewUseConditionValue { get; }
    public partial uint ShowAttr { get; }
    public partial uint GoodModel { get; }
    /// <summary>
    /// The only list of strings in this row, so numeric arguments in it need parsing before use.
    /// </summary>
    public partial StringArray ModelArgument { get; }
    public partial uint QuickUsetype { get; }
    public partial string TagRes { get; }
    public partial string TagText { get; }
    public partial uint IsWindow { get; }

    public partial struct InternalType_UseEffectParamList
    {
        /// <summary>
        /// EffectValue, which follows this id, is a signed long: it can be negative and can pass
        /// the uint range, so keep it in a long when adding or scaling.
        /// </summary>
        public partial uint EffectID { get; }
        // eight bytes: the next fixed column starts eight on
        public partial long EffectValue { get; }
    }
}

/// <summary>The auction order of a goods item ("dataconfig_goodauctionorder").</summary>
[ConfigTable]
public partial struct GoodAuctionOrder
{
    public partial uint ID { get; }
    /// <summary>
    /// The goods id is a column of its own, distinct from ID. Both are uint, so the compiler does
    /// not catch one passed in place of the other.
    /// </summary>
    public partial uint GoodID { get; }
}

/// <summary>An item into which a draft resolves ("dataconfig_goodsresolve").</summary>
[ConfigTable]
public partial struct GoodsResolve
{
    /// <summary>
    /// A row names one resulting item, so a draft that resolves into two kinds of item takes two
    /// rows with the same DraftID. DragonBase differs, keeping its DecomposeItem results as a list
    /// in one row.
    /// </summary>
    public partial uint DraftID { get; }
    public partial uint DraftResolveItemID { get; }
    public partial uint DraftResolveItemNum { get; }
}

/// <summary>A lottery ticket ("dataconfig_lotteryticket").</summary>
[ConfigTable]
public partial struct LotteryTicket
{
    public partial uint MoneyType { get; }
    /// <summary>
    /// Multiplying this by a draw count in uint can wrap in an unchecked context: 70000 * 70000
    /// gives 605032704 instead of 4900000000. Widen to ulong before multiplying.
    /// </summary>
    public partial uint MoneyTypeNum { get; }
    public partial uint Discount { get; }
    public partial uint BuyItem { get; }
    public partial uint BuyItemItemNum { get; }
    public partial uint ScoreRate { get; }
    public partial uint LuckyRate { get; }
    public partial uint Limit { get; }
}

/// <summary>A jackpot entry ("dataconfig_jackpot").</summary>
[ConfigTable]
public partial struct Jackpot
{
    public partial uint ID { get; }
    public partial uint HorseID { get; }
    public partial uint CornerMark { get; }
    public partial uint LuckyNum { get; }
    public partial uint ClearLucky { get; }
}

/// <summary>The cost of expanding slots ("dataconfig_expandconfig").</summary>
[ConfigTable]
public partial struct ExpandConfig
{
    public partial uint SlotNum { get; }
    public partial uint CostMoney { get; }
    /// <summary>
    /// A single number, with no second column to split it into an item id and a count.
    /// </summary>
    public partial uint CostGood { get; }
}

/// <summary>A title box ("dataconfig_titlebox").</summary>
[ConfigTable]
public partial struct Titlebox
{
    public partial uint ActivityID { get; }
    /// <summary>
    /// Numeric despite its name, so it cannot be displayed as text directly.
    /// </summary>
    public partial uint PositionName { get; }
    public partial uint QuaID { get; }
    public partial uint itemID { get; }
    public partial StructArray<InternalType_Property> Property { get; }

    public partial struct InternalType_Property
    {
        /// <summary>
        /// Entries hold only an id and a value, with no ratio column such as the one in
        /// DragonBase's attribute entries.
        /// </summary>
        public partial uint PropertyID { get; }
        public partial uint Value { get; }
    }
}

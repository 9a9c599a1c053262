/*
 * Gives the rows of the dragon, turntable and luck tables their typed shape, with one struct per
 * table and one get-only property per column. A group that repeats within a row is a StructArray
 * of a struct nested in that row type, so a reader goes from row to list to element. Plain number
 * lists are UInt32Array or Int32Array. The order and width of the declarations matter, because the
 * width of a fixed column sets where the next one starts. Only LuckyAddition and LuckyLimit turn
 * RefreshPtr off, so their rows must not be kept across a reload.
 */
namespace dataconfig;

// Dragon, turntable and luck tables; the scripts read them.

/// <summary>A dragon at one level ("dataconfig_dragonbase").</summary>
[ConfigTable]
public partial struct DragonBase
{
    /// <summary>
    /// The id alone does not pick out a row, since each row is one dragon at one level; a lookup
    /// needs DragonLevel too.
    /// </summary>
    public partial uint DragonID { get; }
    public partial uint DragonLevel { get; }
    public partial uint DragonClass { get; }
    public partial uint DragonType { get; }
    public partial StructArray<InternalType_ConsumeItem> ConsumeItem { get; }
    public partial uint Power { get; }
    public partial StructArray<InternalType_BaseAttr> BaseAttr { get; }
    public partial StructArray<InternalType_DecomposeItem> DecomposeItem { get; }
    public partial UInt32Array PassiveSkill { get; }
    public partial uint ConditionLevel { get; }

    public partial struct InternalType_ConsumeItem
    {
        public partial uint ItemID { get; }
        public partial uint ItemValue { get; }
    }

    public partial struct InternalType_BaseAttr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
        /// <summary>
        /// A uint and not a bool, so C# code has to compare it with a number before it can branch
        /// on it.
        /// </summary>
        public partial uint IsRatioAttr { get; }
    }

    public partial struct InternalType_DecomposeItem
    {
        /// <summary>
        /// The id is a uint but the amount beside it is a ulong. Casting that amount to uint drops
        /// the high half: 4294967297 would become 1.
        /// </summary>
        public partial uint PropID { get; }
        // eight bytes: the next fixed column starts eight on
        public partial ulong PropValue { get; }
    }
}

/// <summary>A dragon type ("dataconfig_dragontype").</summary>
[ConfigTable]
public partial struct DragonType
{
    public partial uint DragonTypeID { get; }
    public partial string DragonTypeName { get; }
    public partial string EffectWay { get; }
    public partial uint DragonID { get; }
}

/// <summary>A dragon page ("dataconfig_dragonpage").</summary>
[ConfigTable]
public partial struct DragonPage
{
    public partial uint DragonPageID { get; }
    public partial uint UnlockZsLevel { get; }
    public partial uint UnlockLevel { get; }
    public partial uint UnlockStar { get; }
    public partial uint UnlockDay { get; }
    /// <summary>
    /// The Show columns repeat the four Unlock columns in the same order but hold their own values,
    /// so showing a page and unlocking it are separate tests.
    /// </summary>
    public partial uint ShowZsLevel { get; }
    public partial uint ShowLevel { get; }
    public partial uint ShowStar { get; }
    public partial uint ShowDay { get; }
    public partial uint PageSlotMax { get; }
    /// <summary>
    /// A number despite its name, unlike DragonTypeName in DragonType, which is a string.
    /// </summary>
    public partial uint TypeName { get; }
    public partial string BgImg { get; }
    public partial string UiefName { get; }
}

/// <summary>A dragon slot ("dataconfig_dragonslot").</summary>
[ConfigTable]
public partial struct DragonSlot
{
    public partial uint DragonPageID { get; }
    public partial uint SlotID { get; }
    /// <summary>
    /// The order here is star, day, level, with no ZsLevel column, so code that reads the
    /// DragonPage thresholds by position cannot be reused for slots.
    /// </summary>
    public partial uint UnlockStar { get; }
    public partial uint UnlockDay { get; }
    public partial uint UnlockLevel { get; }
    public partial UInt32Array DragonTypeList { get; }
    /// <summary>
    /// Signed, unlike DragonTypeList above it, so its elements can be negative.
    /// </summary>
    public partial Int32Array SlotPos1 { get; }
    public partial uint SlotType { get; }
    public partial uint Itemid { get; }
    public partial string Textshow { get; }
}

/// <summary>A dragon slot notice ("dataconfig_dragonnotice").</summary>
[ConfigTable]
public partial struct DragonNotice
{
    public partial uint UnlockStar { get; }
    /// <summary>
    /// Txt1 and Txt2 are numbers and cannot be displayed as text directly; Icon is the string in
    /// this row.
    /// </summary>
    public partial uint Txt1 { get; }
    public partial string Icon { get; }
    public partial uint SlotID { get; }
    public partial uint Txt2 { get; }
}

/// <summary>A dragon star award ("dataconfig_dragonaward").</summary>
[ConfigTable]
public partial struct DragonAward
{
    public partial uint StarNum { get; }
    public partial uint Preview { get; }
    public partial uint Drop { get; }
}

/// <summary>A dragon tab reward ("dataconfig_dragonreward").</summary>
[ConfigTable]
public partial struct DragonReward
{
    public partial uint TabNum { get; }
    public partial uint OpenLevel { get; }
    public partial uint LevelStarRequirements { get; }
    /// <summary>
    /// Each entry has its own StarRequirements, Preview and Drop, while LevelStarRequirements is
    /// held once for the whole row.
    /// </summary>
    public partial StructArray<InternalType_ParamList> ParamList { get; }
    public partial uint TabName { get; }
    public partial uint LevelNumber { get; }
    public partial string Background { get; }

    public partial struct InternalType_ParamList
    {
        public partial uint TreasureId { get; }
        public partial string Icon1 { get; }
        public partial string Icon2 { get; }
        public partial uint Preview { get; }
        public partial uint Drop { get; }
        public partial uint StarRequirements { get; }
    }
}

/// <summary>A turntable award ("dataconfig_dragonturntable").</summary>
[ConfigTable]
public partial struct DragonTurntable
{
    public partial uint AwardGroup { get; }
    public partial uint ID { get; }
    public partial uint ItemID { get; }
    public partial uint ItemNum { get; }
    /// <summary>
    /// A whole number with no total beside it, so a share needs the sum over the rows drawn from.
    /// With weights 30, 50 and 20, the uint division 30 / 100 gives 0; convert to a floating type
    /// first to get 0.3.
    /// </summary>
    public partial uint Weight { get; }
    /// <summary>
    /// A string here, although GoodConfig has a uint EffectID in its effect entries, so the two
    /// cannot be compared without conversion.
    /// </summary>
    public partial string EffectID { get; }
}

/// <summary>The cost of a turntable draw ("dataconfig_rotarycost").</summary>
[ConfigTable]
public partial struct RotaryCost
{
    public partial uint TreasureNum { get; }
    public partial uint ItemID { get; }
    public partial uint ItemIDNum { get; }
    public partial uint Discount { get; }
}

/// <summary>A luck bonus ("dataconfig_luckyaddition"). Reads its handle as held, without the reload map: look the row up again after a reload.</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct LuckyAddition
{
    public partial uint ID { get; }
    public partial uint Position { get; }
    public partial uint LevelZhuan { get; }
    public partial uint LevelLucky { get; }
    /// <summary>
    /// The lowercase key and value form a single pair on the row itself, apart from the AttrType
    /// and AttrValue pairs in Attr.
    /// </summary>
    public partial uint key { get; }
    public partial uint value { get; }
    public partial uint Fighting { get; }
    public partial uint Magnification { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }

    public partial struct InternalType_Attr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
    }
}

/// <summary>A luck level limit ("dataconfig_luckylimit"). Reads its handle as held, without the reload map: look the row up again after a reload.</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct LuckyLimit
{
    public partial uint LevelZhuan { get; }
    public partial uint MaxLevel { get; }
}

/*
 * Exposes the rows for beast equipment, its careers, grades and strengthening, and for gifts and
 * intimacy levels. The tables are linked only by equal numbers such as EquipmentId, Grade or
 * CareerTypeId, and the types neither follow nor check these links. Attribute and reward lists are
 * StructArrays whose entry types belong to their own row struct. Reading properties is the whole
 * use of these types; they hold no logic.
 */
namespace dataconfig;

// Divine beast equipment, career and gift tables; the scripts read them.

/// <summary>A beast equipment's attributes at one strengthening level ("dataconfig_shenshouequipattr").</summary>
[ConfigTable]
public partial struct ShenshouEquipAttr
{
    public partial uint EquipmentId { get; }
    /// <summary>
    /// One equipment has a row for each level it is strengthened to, so a lookup needs EquipmentId
    /// and this level; the identifier alone leaves the row open.
    /// </summary>
    public partial uint StrengthLevel { get; }
    public partial StructArray<InternalType_EquipmentAttr> EquipmentAttr { get; }
    public partial uint Fighting { get; }

    public partial struct InternalType_EquipmentAttr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>A divine beast equipment ("dataconfig_shenshouequipbase").</summary>
[ConfigTable]
public partial struct ShenshouEquipBase
{
    public partial uint EquipmentId { get; }
    public partial uint CareerId { get; }
    /// <summary>
    /// The matching-looking column in ShenshouEquipType is spelled EquipTypeID, so a helper that
    /// works by property name must treat the two separately.
    /// </summary>
    public partial uint EquipmentTypeId { get; }
    public partial uint Grade { get; }
    public partial uint SelfGoodID { get; }
    public partial uint EquipmentDevourExp { get; }
    /// <summary>
    /// The entries have the same two columns as those of ShenshouEquipAttr, yet the types differ. A
    /// method that sums both lists needs an overload or has to copy the numbers out.
    /// </summary>
    public partial StructArray<InternalType_EquipmentAttr> EquipmentAttr { get; }
    public partial uint Fighting { get; }
    public partial string EquipName { get; }
    public partial uint RecastID { get; }

    public partial struct InternalType_EquipmentAttr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>A beast equipment career rate by grade ("dataconfig_shenshouequipcareerrate").</summary>
[ConfigTable]
public partial struct ShenshouEquipCareerRate
{
    public partial uint CareerTypeId { get; }
    /// <summary>
    /// Sets this table apart from ShenshouEquipCareerType, which holds the same other columns
    /// without a grade. Leaving it out of a match can return the rate of another grade.
    /// </summary>
    public partial uint Grade { get; }
    public partial uint CareerWeight { get; }
    /// <summary>
    /// The spelling is the member's name, here and in ShenshouEquipCareerType, and readers must use
    /// it as it stands.
    /// </summary>
    public partial uint CareerPencent { get; }
    public partial string CareerName { get; }
    public partial string CareerPicture { get; }
    public partial string Tips { get; }
}

/// <summary>The recasting weights of a beast equipment career ("dataconfig_shenshouequipcareerrecast").</summary>
[ConfigTable]
public partial struct ShenshouEquipCareerRecast
{
    public partial uint CareerTypeId { get; }
    /// <summary>
    /// An array here, while CareerWeight in the rate and type tables is a single uint. Code moved
    /// between these tables has to choose an element or add them up.
    /// </summary>
    public partial UInt32Array CareerWeight { get; }
}

/// <summary>A beast equipment career type ("dataconfig_shenshouequipcareertype").</summary>
[ConfigTable]
public partial struct ShenshouEquipCareerType
{
    public partial uint CareerTypeId { get; }
    public partial uint CareerWeight { get; }
    public partial uint CareerPencent { get; }
    public partial string CareerName { get; }
    public partial string CareerPicture { get; }
    public partial string Tips { get; }
}

/// <summary>A beast equipment grade ("dataconfig_shenshouequipgrade").</summary>
[ConfigTable]
public partial struct ShenshouEquipGrade
{
    public partial uint Grade { get; }
    public partial string GradeDesc { get; }
    public partial string RGB { get; }
}

/// <summary>The experience of one beast equipment strengthening level ("dataconfig_shenshouequipstrengthprogress").</summary>
[ConfigTable]
public partial struct ShenshouEquipStrengthProgress
{
    public partial uint Grade { get; }
    /// <summary>
    /// Equal levels of different grades are different rows: (2, 5) and (3, 5) both have level 5, so
    /// match on Grade too.
    /// </summary>
    public partial uint StrengthLevel { get; }
    public partial uint StrengthExpMax { get; }
}

/// <summary>A beast equipment type ("dataconfig_shenshouequiptype").</summary>
[ConfigTable]
public partial struct ShenshouEquipType
{
    /// <summary>
    /// Both CareerTypeId and CareerId are present and both are uint, so the compiler will not
    /// notice if they are exchanged.
    /// </summary>
    public partial uint CareerTypeId { get; }
    public partial uint CareerId { get; }
    public partial string Icon { get; }
    public partial uint EquipTypeID { get; }
    public partial string IconBackup { get; }
}

/// <summary>A gift for the divine beasts ("dataconfig_shenshougift").</summary>
[ConfigTable]
public partial struct ShenshouGift
{
    public partial uint ItemID { get; }
    public partial uint AddShenshouQmd { get; }
    public partial uint ShenshouGiftUse { get; }
    /// <summary>
    /// Action, effect and dialogue sit in one entry and must be taken from the same index to stay
    /// together.
    /// </summary>
    public partial StructArray<InternalType_ActList> ActList { get; }

    public partial struct InternalType_ActList
    {
        public partial string ShenshouGiftAct { get; }
        public partial uint ShenshouActEffect { get; }
        public partial string ShenshouGiftDialogue { get; }
    }
}

/// <summary>A beast intimacy level with its rewards ("dataconfig_shenshouqmd").</summary>
[ConfigTable]
public partial struct ShenshouQmd
{
    public partial uint ShenshouQmdLevel { get; }
    /// <summary>
    /// Unsigned, so computing what is still missing by subtraction wraps once the current number is
    /// past it: 100 - 120 gives 4294967276 in unchecked uint arithmetic.
    /// </summary>
    public partial uint ShenshouQmdValue { get; }
    public partial StructArray<InternalType_RewardList> RewardList { get; }

    public partial struct InternalType_RewardList
    {
        public partial uint ItemID { get; }
        public partial uint ItemNum { get; }
    }
}

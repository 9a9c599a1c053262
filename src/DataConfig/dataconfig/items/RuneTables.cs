/*
 * Exposes the rows for runes, boxes, places, random attributes, suits and upgrades as get-only
 * properties. A row names related data by plain uint identifiers instead of holding the other row,
 * so a script follows such a link with a lookup of its own. Costs and attributes that repeat are
 * StructArrays of nested structs, and a few lists are bare number arrays. No method here validates
 * a range or a link.
 */
namespace dataconfig;

// Rune tables; the scripts read them.

/// <summary>A rune ("dataconfig_rune_base").</summary>
[ConfigTable]
public partial struct Rune_Base
{
    public partial uint RuneID { get; }
    public partial string Name { get; }
    public partial string RuneDes { get; }
    public partial uint Runeform { get; }
    public partial uint RuneQuaID { get; }
    public partial uint RuneType { get; }
    public partial uint MaxUpgradeLevel { get; }
    public partial uint MinPlayerLevel { get; }
    public partial uint FightNum { get; }
    /// <summary>
    /// A number, not an upgrade row. Rune_Upgrade rows carry both UpgradeID and UpgradeLevel, so
    /// this value alone does not say which level is wanted.
    /// </summary>
    public partial uint Rune_UpgradeID { get; }
    public partial UInt32Array Rune_Unlock_Level { get; }
    /// <summary>
    /// An array of entries that each hold an array, so reading one number takes two indexes, and
    /// the inner length may differ between entries.
    /// </summary>
    public partial StructArray<InternalType_Random_Attr_Team> Random_Attr_Team { get; }
    /// <summary>
    /// Materials and amounts are two separate arrays here, unlike Wash_Item_Team, which keeps both
    /// in one entry. If they are read with a common index, stop at the shorter: with lengths 3 and
    /// 2 the last shared index is 1.
    /// </summary>
    public partial UInt32Array Random_Lock_Material { get; }
    public partial UInt32Array Random_Lock_Num { get; }
    public partial StructArray<InternalType_Wash_Item_Team> Wash_Item_Team { get; }
    /// <summary>
    /// Shares its name with the struct Rune_Random_Attr. Inside this struct the bare name in an
    /// expression means this uint property, not the type.
    /// </summary>
    public partial uint Rune_Random_Attr { get; }
    public partial uint RuneSkillId { get; }
    public partial UInt32Array RuneSpe { get; }
    public partial uint CollectLevel { get; }
    public partial uint MaxNum { get; }
    public partial uint Rune_DecomposeID { get; }
    public partial uint IdentificationRune { get; }
    public partial uint IdentificationRune_ID { get; }
    public partial uint CurrencyID { get; }
    public partial uint CurrencyNum { get; }

    public partial struct InternalType_Random_Attr_Team
    {
        public partial UInt32Array Random_Attr { get; }
    }

    public partial struct InternalType_Wash_Item_Team
    {
        /// <summary>
        /// Lower-case here and in the other item lists of the rune tables, unlike ItemID elsewhere;
        /// C# treats the two spellings as different members.
        /// </summary>
        public partial uint itemid { get; }
        public partial uint num { get; }
    }
}

/// <summary>A rune box ("dataconfig_rune_box").</summary>
[ConfigTable]
public partial struct Rune_Box
{
    /// <summary>
    /// ID and boxid are separate uint columns, so a box lookup must state which of them it matches.
    /// </summary>
    public partial uint ID { get; }
    public partial uint boxid { get; }
    public partial uint time { get; }
    public partial uint dropID { get; }
    public partial uint Quick_Material { get; }
    public partial uint Quick_Num { get; }
    public partial string Color { get; }
}

/// <summary>The items of a rune decomposition ("dataconfig_rune_decompose").</summary>
[ConfigTable]
public partial struct Rune_Decompose
{
    /// <summary>
    /// The row also has a RuneLevel, so one DecomposeID can occur at several levels; (7, 1) and (7,
    /// 2) are different rows.
    /// </summary>
    public partial uint DecomposeID { get; }
    public partial uint RuneLevel { get; }
    public partial StructArray<InternalType_ItemTeam> ItemTeam { get; }

    public partial struct InternalType_ItemTeam
    {
        public partial uint itemid { get; }
        public partial uint num { get; }
    }
}

/// <summary>A rune place ("dataconfig_rune_place").</summary>
[ConfigTable]
public partial struct Rune_Place
{
    public partial uint ID { get; }
    public partial string Name { get; }
    public partial uint Condition { get; }
    public partial uint PlaceType { get; }
    public partial uint RunePage { get; }
    public partial uint RuneHole { get; }
    public partial uint CostType { get; }
    public partial uint CostPara { get; }
    public partial uint ShowLev { get; }
    /// <summary>
    /// A list of type and parameter pairs. It stands beside the single Condition column, and
    /// reading one does not cover the other.
    /// </summary>
    public partial StructArray<InternalType_UnlockParalList> UnlockParalList { get; }
    public partial uint Unlock_ID { get; }
    public partial uint Unlock_num { get; }

    public partial struct InternalType_UnlockParalList
    {
        /// <summary>
        /// Keep this with the UnlockPara of the same entry; a parameter taken from another entry
        /// would belong to a different condition type.
        /// </summary>
        public partial uint ConditionType { get; }
        public partial uint UnlockPara { get; }
    }
}

/// <summary>A rune random attribute ("dataconfig_rune_random_attr").</summary>
[ConfigTable]
public partial struct Rune_Random_Attr
{
    public partial uint id { get; }
    public partial uint AttrRangeGroup { get; }
    /// <summary>
    /// Range_Min and Range_Max exist beside RangeMin and RangeMax further down. Only the underscore
    /// separates the names, so a slip still compiles and reads another column.
    /// </summary>
    public partial uint Range_Min { get; }
    public partial uint Range_Max { get; }
    public partial uint AttrWeight { get; }
    public partial uint SuitID { get; }
    public partial uint AttrID { get; }
    public partial uint RangeMin { get; }
    /// <summary>
    /// Unsigned like RangeMin, so check the order before subtracting: with 10 as minimum and 8 as
    /// maximum the difference wraps to 4294967294 in unchecked code.
    /// </summary>
    public partial uint RangeMax { get; }
    public partial uint QuaID { get; }
    public partial uint FightingPerAttr { get; }
    public partial uint FightingNum { get; }
}

/// <summary>A rune suit ("dataconfig_rune_suit").</summary>
[ConfigTable]
public partial struct Rune_Suit
{
    public partial uint SuitID { get; }
    public partial string SuitName { get; }
    public partial string Desc { get; }
    public partial uint SuitNum { get; }
    public partial string Atlas { get; }
    public partial string Icon { get; }
    public partial uint StarLevel { get; }
    /// <summary>
    /// Rune_Suit_Skill has a column of the same name and type, but keeps SuitName as its own text,
    /// so the two names can drift apart.
    /// </summary>
    public partial uint Suit_Team_ID { get; }
    public partial uint Fighting { get; }
}

/// <summary>The skill of a rune suit ("dataconfig_rune_suit_skill").</summary>
[ConfigTable]
public partial struct Rune_Suit_Skill
{
    public partial uint Suit_Team_ID { get; }
    /// <summary>
    /// A skill row carries the team and the star together, so matching only Suit_Team_ID may find
    /// rows for several stars.
    /// </summary>
    public partial uint SuitStar { get; }
    public partial string SuitName { get; }
    public partial string SuitDesc { get; }
    public partial uint Suit_Skill_ID { get; }
}

/// <summary>A rune upgrade step ("dataconfig_rune_upgrade").</summary>
[ConfigTable]
public partial struct Rune_Upgrade
{
    public partial uint UpgradeID { get; }
    /// <summary>
    /// Needed together with UpgradeID to single out a step: (3, 1) and (3, 2) share the first
    /// number.
    /// </summary>
    public partial uint UpgradeLevel { get; }
    public partial uint IFFailed_Drop_Level { get; }
    public partial uint Lucky_Direct_Level { get; }
    /// <summary>
    /// An integer with no scale in its type. Dividing it by another integer drops the fraction, 75
    /// / 100 being 0, so convert before dividing.
    /// </summary>
    public partial uint Success_rate { get; }
    public partial uint Lucky_Weight_Total { get; }
    public partial uint IFFailed_Lucky_Weight { get; }
    public partial StructArray<InternalType_BaseAttr> BaseAttr { get; }
    public partial StructArray<InternalType_Upgrade_Item_Team> Upgrade_Item_Team { get; }
    public partial uint FightNum { get; }

    public partial struct InternalType_BaseAttr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
    }

    public partial struct InternalType_Upgrade_Item_Team
    {
        public partial uint itemid { get; }
        public partial uint num { get; }
    }
}

/*
 * Exposes star-rising steps and feeding groups as read-only rows. RisingStar gathers costs,
 * attributes and returned items of a step in nested lists, while FeedingGroup has a single column
 * and different rules for holding a row. The two types share no state.
 */
namespace dataconfig;

// Star-rising and feeding tables; the scripts read them.

/// <summary>A star-rising step ("dataconfig_risingstar").</summary>
[ConfigTable]
public partial struct RisingStar
{
    public partial uint ID { get; }
    public partial uint Star { get; }
    public partial uint QuaID { get; }
    public partial uint LeadLevel { get; }
    public partial StructArray<InternalType_RisingStarAttr> RisingStarAttr { get; }
    public partial uint SkillID { get; }
    public partial uint Level { get; }
    public partial StructArray<InternalType_StarMaterial> StarMaterial { get; }
    public partial uint CommonSkillNum { get; }
    public partial uint CommonSkillOpenNum { get; }
    public partial uint TalentSkillLevel { get; }
    public partial uint Risingfhvcid { get; }
    public partial uint Risingfhvcqty { get; }
    public partial uint StarAttrCon { get; }
    public partial uint StarAttrConValue { get; }
    public partial uint StarDam { get; }
    public partial uint StarDamValue { get; }
    public partial uint Backlv { get; }
    public partial uint BackeGoodId { get; }
    public partial uint BackNum { get; }
    /// <summary>
    /// Separate from RisingStarAttr, whose entries have only Type and Value; these also carry
    /// display, so the two lists need their own loops.
    /// </summary>
    public partial StructArray<InternalType_baseattr> baseattr { get; }
    public partial StructArray<InternalType_BackMaterial> BackMaterial { get; }

    public partial struct InternalType_RisingStarAttr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }

    public partial struct InternalType_StarMaterial
    {
        public partial uint Type { get; }
        public partial uint Num { get; }
        public partial uint Star { get; }
        /// <summary>
        /// The entry also has Type, Num and Star, all uint. Read them by name, since a mixed-up
        /// pair would not be caught by the compiler.
        /// </summary>
        public partial uint TargetID { get; }
        public partial string Atlas { get; }
        public partial string Icon { get; }
    }

    public partial struct InternalType_baseattr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
        public partial uint display { get; }
    }

    public partial struct InternalType_BackMaterial
    {
        public partial uint ItemId { get; }
        public partial uint ItemNum { get; }
    }
}

/// <summary>A feeding group ("dataconfig_feedinggroup"). Reads its handle as held, without the reload map: look the row up again after a reload.</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct FeedingGroup
{
    /// <summary>
    /// Fetch the row, read this and let the row go. RisingStar does not set RefreshPtr, so a habit
    /// of keeping its rows must not be carried over to this type.
    /// </summary>
    public partial uint RareReward { get; }
}

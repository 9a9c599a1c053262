/*
 * Describes the rows of the halo, ring and treasure-model tables as get-only structs, one per
 * table, with costs, skills and attributes held as lists of nested structs. The nested types
 * belong to their own row type: several share a name such as InternalType_Attr yet differ in
 * columns or order, so they are not interchangeable. Apart from baojumodel, the tables have no
 * readers in compiled code, so a successful build says little about whether a changed column still
 * suits its users. The CS8981 suppression matters for baojumodel, whose name consists wholly of
 * lowercase letters.
 */
namespace dataconfig;

#pragma warning disable CS8981 // named as their tables
// The halo, ring and treasure-model (flying sword) tables. Compiled code reads only the treasure models.

/// <summary>The rows of "dataconfig_guanghuanbase"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct GuanghuanBase
{
    public partial uint ID { get; }
    public partial uint DecomposeID { get; }
    public partial uint ComposeNum { get; }
    public partial string AtlasA { get; }
    public partial string AtlasB { get; }
    public partial string AtlasC { get; }
    public partial string AtlasSkill { get; }
    public partial string Icon { get; }
    public partial uint NoticeID { get; }
    public partial uint ShowDay { get; }
    public partial uint ShowPlayerLv { get; }
    public partial string DescA { get; }
    public partial string DescB { get; }
    public partial string DescC { get; }
    /// <summary>
    /// Signed elements, whereas HalohangingPoint below is an unsigned list; code written for one
    /// array type does not accept the other.
    /// </summary>
    public partial Int32Array PracticeLevel { get; }
    public partial uint FightNum { get; }
    public partial StructArray<InternalType_EvoBriAttr> EvoBriAttr { get; }
    public partial UInt32Array HalohangingPoint { get; }
    public partial StructArray<InternalType_ItemTime> ItemTime { get; }

    public partial struct InternalType_EvoBriAttr
    {
        public partial uint Attr { get; }
        public partial uint Value { get; }
        /// <summary>
        /// The ratio column comes last here but first in ring_AttrGroup. Sharing one struct between
        /// the two would shift the columns and read a type or value as the ratio.
        /// </summary>
        public partial uint IsAttrRatio { get; }
    }

    public partial struct InternalType_ItemTime
    {
        public partial uint ItemID { get; }
        /// <summary>
        /// Held per item, so each entry of ItemTime has its own LastTime rather than one for the
        /// whole row.
        /// </summary>
        public partial uint LastTime { get; }
    }
}

/// <summary>The rows of "dataconfig_guanghuanres"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct GuanghuanRes
{
    /// <summary>
    /// DingweiID comes before ID in this row. Both are uint, so swapping the two declarations would
    /// still compile while each read the other's number.
    /// </summary>
    public partial uint DingweiID { get; }
    public partial uint ID { get; }
    public partial uint ResID { get; }
    /// <summary>
    /// TypeB is declared ahead of TypeA; keep that order, since sorting them by name would exchange
    /// their values.
    /// </summary>
    public partial uint TypeB { get; }
    public partial uint TypeA { get; }
    public partial string Atlas { get; }
    public partial string Icon { get; }
}

/// <summary>The rows of "dataconfig_guanghuanupgrade"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct GuanghuanUpgrade
{
    public partial uint DingweiID { get; }
    public partial uint JiekouID { get; }
    public partial uint ID { get; }
    public partial uint Lv { get; }
    public partial uint SkillLv { get; }
    public partial uint QualID { get; }
    /// <summary>
    /// Materials are a list, so the cost of a step is the whole set of Material and Num pairs, not
    /// the first pair alone.
    /// </summary>
    public partial StructArray<InternalType_MaterialInfo> MaterialInfo { get; }
    public partial uint FightNum { get; }
    public partial StructArray<InternalType_EvoBriAttr> EvoBriAttr { get; }

    public partial struct InternalType_MaterialInfo
    {
        public partial uint Material { get; }
        public partial uint Num { get; }
    }

    public partial struct InternalType_EvoBriAttr
    {
        /// <summary>
        /// Same columns as the struct of this name in GuanghuanBase, but a distinct type: an
        /// element of one cannot be assigned to a variable of the other.
        /// </summary>
        public partial uint Attr { get; }
        public partial uint Value { get; }
        public partial uint IsAttrRatio { get; }
    }
}

/// <summary>The rows of "dataconfig_ring_attrgroup"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ring_AttrGroup
{
    /// <summary>
    /// Entries in ring_marking carry an AttrGroupID as well, and this table is where such a group
    /// is spelled out as attribute types and values.
    /// </summary>
    public partial uint AttrGroupID { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }

    public partial struct InternalType_Attr
    {
        public partial uint IsAttrRatio { get; }
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
    }
}

/// <summary>The rows of "dataconfig_ring_increase"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ring_increase
{
    public partial uint ID { get; }
    /// <summary>
    /// Sits beside ID as a second id of the same type. This row type puts no bound on following
    /// such ids from row to row, so a loop that does so needs its own stopping rule.
    /// </summary>
    public partial uint NextID { get; }
    public partial uint IncreaseNum { get; }
    public partial uint IncreaseMaxNum { get; }
    public partial StructArray<InternalType_Cost> Cost { get; }
    public partial StructArray<InternalType_Skill> Skill { get; }

    public partial struct InternalType_Cost
    {
        public partial uint CostItemID { get; }
        public partial uint CostItemNum { get; }
    }

    public partial struct InternalType_Skill
    {
        public partial uint SkillId { get; }
        public partial uint SkillLevel { get; }
        /// <summary>
        /// Current and maximum levels are kept per skill, so one row can list skills with different
        /// limits.
        /// </summary>
        public partial uint SkillMaxLevel { get; }
    }
}

/// <summary>The rows of "dataconfig_ring_instal"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ring_instal
{
    public partial uint ID { get; }
    public partial string Name { get; }
    public partial uint LevelRange { get; }
    public partial string SourceDESC { get; }
    public partial uint QuaID { get; }
    public partial string Atlas { get; }
    public partial string Icon { get; }
    public partial string EffectPath { get; }
    public partial string EffectPath2 { get; }
    public partial string ModelAtlasPath { get; }
    public partial string ModelAtlas { get; }
    public partial Int32Array Pos { get; }
    /// <summary>
    /// A signed int, unlike the uint scale columns in GoodConfig and baojumodel. Mixing int and
    /// uint variables in C# arithmetic yields a long, so storing the result in either type takes a
    /// cast.
    /// </summary>
    public partial int Scal { get; }
    public partial uint SeasonID { get; }
    public partial uint MaxLevel { get; }
    /// <summary>
    /// Entries have no ratio column, so they cannot stand in for those of ring_AttrGroup, which
    /// have one.
    /// </summary>
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial uint FightValue { get; }

    public partial struct InternalType_Attr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
    }
}

/// <summary>The rows of "dataconfig_ring_marking"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ring_marking
{
    public partial uint SeasonID { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }

    public partial struct InternalType_Attr
    {
        /// <summary>
        /// These entries hold no attribute type or value, unlike the other InternalType_Attr
        /// structs in the ring tables. They hold a limit, a cost, a skill and an AttrGroupID, so
        /// the attributes themselves take a further lookup.
        /// </summary>
        public partial uint LevelLimit { get; }
        public partial uint CostItemID { get; }
        public partial uint CostItemNum { get; }
        public partial uint Type { get; }
        public partial uint SkillId { get; }
        public partial uint AttrGroupID { get; }
        public partial uint FightValue { get; }
        public partial uint MarkType { get; }
    }
}

/// <summary>The rows of "dataconfig_ring_update"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ring_update
{
    public partial uint ID { get; }
    public partial uint level { get; }
    /// <summary>
    /// Written Maxlevel here but MaxLevel in ring_instal; the spellings are different names to C#
    /// and cannot be used for one another.
    /// </summary>
    public partial uint Maxlevel { get; }
    public partial StructArray<InternalType_Cost> Cost { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial uint FightValue { get; }

    public partial struct InternalType_Cost
    {
        public partial uint CostItemID { get; }
        public partial uint CostItemNum { get; }
    }

    public partial struct InternalType_Attr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
    }
}

/// <summary>A treasure model, the player's flying sword ("dataconfig_baojumodel"), looked up by "BaoJuID".</summary>
[ConfigTable]
public partial struct baojumodel
{
    public partial uint BaoJuID { get; }
    public partial uint UIScale { get; }
    /// <summary>
    /// UIScale, UIPos, Xrot and Yrot form one placement; the columns ending in 1 and 2 form two
    /// more. The position is called Showpot in those, so adding a suffix to UIPos does not give
    /// their names.
    /// </summary>
    public partial Int32Array UIPos { get; }
    /// <summary>
    /// Rotations are signed and can be negative, while the scale of the same placement is unsigned.
    /// </summary>
    public partial int Xrot { get; }
    public partial int Yrot { get; }
    /// <summary>
    /// A list rather than a single number, so check its length before indexing a fixed element.
    /// </summary>
    public partial UInt32Array speed { get; }
    public partial string Type { get; }
    public partial uint Time { get; }
    public partial uint ShowScale1 { get; }
    public partial Int32Array Showpot1 { get; }
    public partial int Xrot1 { get; }
    public partial int Yrot1 { get; }
    public partial uint ShowScale2 { get; }
    public partial Int32Array Showpot2 { get; }
    public partial int Xrot2 { get; }
    public partial int Yrot2 { get; }
    public partial uint actorRunAction { get; }
    public partial uint actorIdleAction { get; }
    public partial string runSound { get; }
    /// <summary>
    /// Both heights are unsigned, so a range taken as Maxheight - Minheight wraps in an unchecked
    /// context if the minimum is larger: 2 - 5 gives 4294967293.
    /// </summary>
    public partial uint Minheight { get; }
    public partial uint Maxheight { get; }
    /// <summary>
    /// A whole number, so dividing it by an integer drops the fraction: 250 / 1000 is 0, while 250
    /// / 1000f is 0.25.
    /// </summary>
    public partial uint Crossfade { get; }
}
#pragma warning restore CS8981

/*
 * Gives typed, get-only access to artifact rows (gem locks, recommended gems, activation, base
 * data, gems, grades) and to paid equipment rows (drops, levels, ranks). Repeating columns come as
 * StructArray lists of small nested structs, and plain number lists as UInt32Array or Int32Array.
 * The artifact tables share the ArtifactID column, while the paid equipment tables carry an ID of
 * their own. Nothing is validated or converted here, so list lengths, ranges and signs are the
 * reader's concern.
 */
namespace dataconfig;

// Artifact and paid equipment tables; the scripts read them.

/// <summary>The gem locks of an artifact by level ("dataconfig_artigemlock").</summary>
[ConfigTable]
public partial struct ArtiGemLock
{
    /// <summary>
    /// The locks are listed by level, so this id needs LevelLock beside it to single out a row.
    /// </summary>
    public partial uint ArtifactID { get; }
    public partial uint LevelLock { get; }
    public partial uint GemNumber { get; }
}

/// <summary>Recommended gems of an artifact ("dataconfig_artigemrec").</summary>
[ConfigTable]
public partial struct ArtiGemRec
{
    public partial uint ArtifactID { get; }
    public partial uint GemNumber { get; }
    /// <summary>
    /// Lower end of a level range closed by RecLevel_max. The struct does not check that the two
    /// are in order.
    /// </summary>
    public partial uint RecLevel_min { get; }
    public partial uint RecLevel_max { get; }
    public partial StructArray<InternalType_RecommendList> RecommendList { get; }

    public partial struct InternalType_RecommendList
    {
        public partial uint LingShiID { get; }
        /// <summary>
        /// A list inside a list element: reading all recommendations takes one loop over
        /// RecommendList and another over this, each bounded by its own Count.
        /// </summary>
        public partial UInt32Array LingshiList { get; }
    }
}

/// <summary>An artifact activation: names, model data, costs, attributes and buff ("dataconfig_artifactactivate").</summary>
[ConfigTable]
public partial struct ArtifactActivate
{
    public partial uint ArtifactID { get; }
    /// <summary>
    /// Signed, unlike the id columns around it. C# compares an int with a uint as long, so a
    /// negative value stays negative there, but a cast to uint would turn -1 into 4294967295.
    /// </summary>
    public partial int Activate { get; }
    public partial string ArtifactName { get; }
    public partial uint ArtifactType { get; }
    public partial string lowContortEffectName { get; }
    public partial string szResFile { get; }
    /// <summary>
    /// Signed numbers of no fixed length, so test Count before using an index, as
    /// BeastRules.TryPosition does for position columns.
    /// </summary>
    public partial Int32Array UiModelData { get; }
    public partial Int32Array UiModelData2 { get; }
    public partial string Atlas { get; }
    public partial string Icon { get; }
    public partial uint CostItemID { get; }
    public partial uint CostItemNum { get; }
    public partial uint CostItemFragmentID { get; }
    public partial StructArray<InternalType_ActiProperty> ActiProperty { get; }
    /// <summary>
    /// Easily confused with ActiProperty: the names are close and the elements have the same
    /// members, so code using var compiles against either list.
    /// </summary>
    public partial StructArray<InternalType_ActifactProperty> ActifactProperty { get; }
    public partial StructArray<InternalType_AttributeAdditional> AttributeAdditional { get; }
    public partial uint ActiFightNum { get; }
    public partial uint ActivatebuffID { get; }
    public partial uint ActiBuffFightNum { get; }

    public partial struct InternalType_ActiProperty
    {
        public partial uint keyID { get; }
        public partial uint Value { get; }
    }

    public partial struct InternalType_ActifactProperty
    {
        public partial uint keyID { get; }
        public partial uint Value { get; }
    }

    public partial struct InternalType_AttributeAdditional
    {
        public partial uint EffectID { get; }
        public partial uint EffectValue { get; }
    }
}

/// <summary>An artifact ("dataconfig_artifactbase").</summary>
[ConfigTable]
public partial struct ArtifactBase
{
    public partial uint ArtifactID { get; }
    public partial string ArtifactName { get; }
    public partial uint ArtifactType { get; }
    public partial uint ArtifactLock { get; }
    public partial uint Redenvelopesid { get; }
    public partial uint Artifactrank { get; }
}

/// <summary>An artifact gem ("dataconfig_artifactgem").</summary>
[ConfigTable]
public partial struct ArtifactGem
{
    public partial uint GemID { get; }
    public partial uint ArtifactID { get; }
    /// <summary>
    /// A list here, but a single uint in ArtiGemLock and ArtiGemRec, so matching a gem against
    /// those tables means going through the elements.
    /// </summary>
    public partial UInt32Array GemNumber { get; }
    public partial uint GemLevel { get; }
    public partial uint Quality { get; }
    public partial uint ComposeLevel { get; }
    public partial StructArray<InternalType_AddAttrInfo> AddAttrInfo { get; }
    public partial uint EffectID { get; }
    public partial uint EffectValue { get; }
    public partial uint GradeActibuffID { get; }
    public partial uint MaxNumber { get; }
    public partial uint NextLevelID { get; }
    public partial uint Fighting { get; }
    public partial uint Identification { get; }
    public partial uint RMBAuctionDirectPrice { get; }

    public partial struct InternalType_AddAttrInfo
    {
        /// <summary>
        /// Lower-case key and value, where the activation and grade elements spell keyID and Value;
        /// C# treats these as different names.
        /// </summary>
        public partial uint key { get; }
        public partial uint value { get; }
    }
}

/// <summary>An artifact grade ("dataconfig_artifactgrade").</summary>
[ConfigTable]
public partial struct ArtifactGrade
{
    public partial uint ArtifactID { get; }
    public partial uint Grade { get; }
    public partial uint GradeLevel { get; }
    public partial uint CostItemID { get; }
    public partial uint CostItemNum { get; }
    public partial StructArray<InternalType_GradeProperty> GradeProperty { get; }
    public partial uint GradeActibuffID { get; }
    public partial uint ActiGradeFightNum { get; }

    public partial struct InternalType_GradeProperty
    {
        public partial uint keyID { get; }
        public partial uint Value { get; }
    }
}

/// <summary>A paid equipment drop ("dataconfig_paidequipmentdrop").</summary>
[ConfigTable]
public partial struct Paidequipmentdrop
{
    public partial uint ID { get; }
    /// <summary>
    /// The raw column value. Do not assume the hundredths of a percent that the beast skill chances
    /// use.
    /// </summary>
    public partial uint Probability { get; }
    public partial uint itemID { get; }
    public partial uint ItemNum { get; }
}

/// <summary>A paid equipment level ("dataconfig_paidequipmentlevel").</summary>
[ConfigTable]
public partial struct Paidequipmentlevel
{
    public partial uint ID { get; }
    public partial uint Level { get; }
    public partial uint ItemID { get; }
    public partial uint ItemNum { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }

    public partial struct InternalType_Attr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
        /// <summary>
        /// A uint rather than a bool, so C# does not accept it as a condition; compare it with an
        /// explicit number.
        /// </summary>
        public partial uint IsAttrRatio { get; }
    }
}

/// <summary>A paid equipment rank ("dataconfig_paidequipmentrank").</summary>
[ConfigTable]
public partial struct Paidequipmentrank
{
    public partial uint ID { get; }
    public partial uint Rank { get; }
    public partial string Name { get; }
    public partial string Prefab { get; }
    public partial Int32Array PlayerUIPos { get; }
    /// <summary>
    /// A list despite the singular name.
    /// </summary>
    public partial Int32Array goodID { get; }
    /// <summary>
    /// A whole number, so a fractional scale cannot be stored as such.
    /// </summary>
    public partial uint PlayerScale { get; }
    public partial int Rotation { get; }
    public partial int SkillID { get; }
    /// <summary>
    /// Signed here but unsigned in Paidequipmentlevel, as is ItemNum. Passing it to code that takes
    /// a uint id needs a cast, which would turn a negative value into a very large id.
    /// </summary>
    public partial int ItemID { get; }
    public partial int ItemNum { get; }
    public partial int Quality { get; }
    public partial int Itemincome { get; }
    public partial int Num { get; }
    public partial string Atlas { get; }
    public partial string ActivityIcon { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }

    public partial struct InternalType_Attr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
        public partial uint IsAttrRatio { get; }
    }
}

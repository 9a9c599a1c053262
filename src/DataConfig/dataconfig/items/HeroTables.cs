/*
 * Declares read-only views over the rows of the hero configuration tables, one struct for each
 * table, with repeated column groups given as a StructArray of a nested element struct. A property
 * here is a partial declaration without a body, so it fixes only a name and a type, and the
 * implementing declaration has to agree with both. ResBinData hands out HeroProperty views:
 * GetHeroAttrByID finds one by its key and GetHeroProperties lists the table. Columns are chosen
 * elsewhere by string, so the compiler does not notice when a property and a column name drift
 * apart.
 */
namespace dataconfig;

#pragma warning disable CS8981 // named as their tables
// The hero tables. Compiled code reads only the hero properties; the rest serve the scripts' table library.

/// <summary>A hero ("dataconfig_heroproperty"), looked up by "id".</summary>
[ConfigTable]
public partial struct HeroProperty
{
    /// <summary>
    /// Key column of GetHeroAttrByID, which takes an int and casts it unchecked: 5 looks up 5,
    /// while -1 looks up 4294967295 instead of throwing at the cast.
    /// </summary>
    public partial uint id { get; }
    public partial string name { get; }
    public partial uint belong { get; }
    public partial string desc { get; }
    /// <summary>
    /// Spelled resID here but ResID in HeroBase and HeroAwake; C# names are case sensitive, so code
    /// cannot be copied between these views unchanged.
    /// </summary>
    public partial uint resID { get; }
}

/// <summary>The rows of "dataconfig_herosoul"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct HeroSoul
{
    /// <summary>
    /// A single number here, while HeroSoulSuit has a column of the same name that holds an array.
    /// The row also has a separate ID column, so check which of the two a lookup is meant to match.
    /// </summary>
    public partial uint HeroSoulID { get; }
    public partial uint HeroSoulType { get; }
    public partial uint ID { get; }
    public partial uint Suit { get; }
    public partial uint HeroSoulLevel { get; }
    public partial uint LevelZhuan { get; }
    public partial uint NextLevelID { get; }
    public partial uint MaxNumber { get; }
    /// <summary>
    /// ItemID and ItemNum are plain columns, so a row names one item at most; HeroUpgrade and
    /// heroequip keep their items in arrays that have to be looped over.
    /// </summary>
    public partial uint ItemID { get; }
    public partial uint ItemNum { get; }
    public partial uint FightNum { get; }
    /// <summary>
    /// The element type cannot simply be called Attr, because a C# struct may not hold a property
    /// and a nested type of the same name. The InternalType_ prefix keeps the two apart, here and
    /// in the other tables.
    /// </summary>
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial uint CenterSoul { get; }

    public partial struct InternalType_Attr
    {
        /// <summary>
        /// Type and value describe one attribute only when read from the same element. This element
        /// has no IsAttrRatio column, unlike the one in heroequip, so code shared between them
        /// cannot expect it.
        /// </summary>
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
    }
}

/// <summary>The rows of "dataconfig_herosoulsuit"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct HeroSoulSuit
{
    /// <summary>
    /// ID and SuitID are both uint columns, so a lookup that passes the string "ID" where "SuitID"
    /// was meant still compiles and quietly matches the wrong column.
    /// </summary>
    public partial uint ID { get; }
    public partial uint SuitID { get; }
    public partial string SuitName { get; }
    /// <summary>
    /// An array, so finding the suit rows that contain a given soul means searching the elements;
    /// comparing the property itself with a number does not compile.
    /// </summary>
    public partial UInt32Array HeroSoulID { get; }
    public partial uint SuitLevel { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }

    public partial struct InternalType_Attr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
        /// <summary>
        /// Held per element, so attributes of one row can carry different SoulLevel values; it is
        /// separate from SuitLevel, which applies to the row as a whole.
        /// </summary>
        public partial uint SoulLevel { get; }
        public partial string SuitTDesc { get; }
    }
}

/// <summary>The rows of "dataconfig_heroupgrade"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct HeroUpgrade
{
    /// <summary>
    /// The column is HeroID here, in HeroBase and in HeroAwake, but HeroProperty is looked up by
    /// id, so a column string cannot be carried over from one table to the other.
    /// </summary>
    public partial uint HeroID { get; }
    public partial uint HeroClass { get; }
    public partial uint HeroClassExp { get; }
    /// <summary>
    /// Nothing in the types ties the length of ItemAttr to that of Attr. Loop over each by its own
    /// count and do not use an index from one in the other.
    /// </summary>
    public partial StructArray<InternalType_ItemAttr> ItemAttr { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial uint FightNum { get; }

    public partial struct InternalType_ItemAttr
    {
        public partial uint ItemID { get; }
        public partial uint ItemExp { get; }
    }

    public partial struct InternalType_Attr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
    }
}

/// <summary>The rows of "dataconfig_heroequipcultivation"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct Heroequipcultivation
{
    public partial uint NurturanceID { get; }
    public partial uint Order { get; }
    public partial uint Level { get; }
    public partial uint type { get; }
    public partial StructArray<InternalType_item> item { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    /// <summary>
    /// Has the same three columns as Attr, yet it is a distinct type with no conversion between
    /// them. A helper written for one array does not accept the other unless it takes the plain
    /// values.
    /// </summary>
    public partial StructArray<InternalType_JcAttr> JcAttr { get; }
    /// <summary>
    /// The only one of the three attribute arrays in this row whose elements also carry a rank.
    /// </summary>
    public partial StructArray<InternalType_spAttr> spAttr { get; }

    public partial struct InternalType_item
    {
        public partial uint itemID { get; }
        /// <summary>
        /// Written itemnum here and itemNum in heroequip and heroequipsynthesis.
        /// </summary>
        public partial uint itemnum { get; }
    }

    public partial struct InternalType_Attr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
        /// <summary>
        /// A uint and not a bool: C# does not convert it implicitly, so a condition has to compare
        /// it with a number.
        /// </summary>
        public partial uint IsAttrRatio { get; }
    }

    public partial struct InternalType_JcAttr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
        public partial uint IsAttrRatio { get; }
    }

    public partial struct InternalType_spAttr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
        public partial uint IsAttrRatio { get; }
        public partial uint rank { get; }
    }
}

/// <summary>The rows of "dataconfig_herocommon"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct herocommon
{
    public partial uint PartID { get; }
    public partial uint id { get; }
    public partial uint GlobalValue { get; }
    /// <summary>
    /// Stands beside the single GlobalValue, and a row exposes both, so a reader has to know which
    /// of the two its entry uses. The spelling GlobalArry is the one to use in code.
    /// </summary>
    public partial UInt32Array GlobalArry { get; }
    /// <summary>
    /// A list of strings here, whereas Time in HeroBase is one string.
    /// </summary>
    public partial StringArray Time { get; }
}

/// <summary>The rows of "dataconfig_heroequip"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct heroequip
{
    public partial uint PartID { get; }
    public partial uint EquipmentID { get; }
    public partial string Name { get; }
    public partial uint rank { get; }
    public partial uint star { get; }
    public partial uint LocationID { get; }
    public partial uint LevelupID { get; }
    public partial uint MaxOrder { get; }
    public partial uint Maxlevel { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial StructArray<InternalType_item> item { get; }

    public partial struct InternalType_Attr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
        public partial uint IsAttrRatio { get; }
    }

    public partial struct InternalType_item
    {
        public partial uint itemID { get; }
        public partial uint itemNum { get; }
    }
}

/// <summary>The rows of "dataconfig_heroequipbase"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct heroequipbase
{
    public partial uint PartID { get; }
    public partial uint ID { get; }
    public partial StructArray<InternalType_Slot> Slot { get; }
    public partial string action { get; }
    /// <summary>
    /// Unsigned, while the rotation and position arrays below are signed: those can hold negative
    /// angles or offsets, but a scale cannot be negative.
    /// </summary>
    public partial uint HeroScale { get; }
    public partial Int32Array HeroRotation { get; }
    public partial Int32Array HeroPosition { get; }
    /// <summary>
    /// The three UI columns form a second set beside HeroScale, HeroRotation and HeroPosition;
    /// changing one set in the table leaves the other as it was.
    /// </summary>
    public partial uint HeroScaleUI { get; }
    public partial Int32Array HeroRotationUI { get; }
    public partial Int32Array HeroPositionUI { get; }

    public partial struct InternalType_Slot
    {
        public partial uint SlotID { get; }
        public partial uint Qualit { get; }
    }
}

/// <summary>The rows of "dataconfig_heroequipsynthesis"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct heroequipsynthesis
{
    public partial uint PartID { get; }
    public partial uint Synthesistype { get; }
    public partial string Text1 { get; }
    /// <summary>
    /// The suffixes do not run in parallel: the type columns are Synthesistype and Synthesistype1,
    /// the text columns Text1 and Text2. Do not build one name from the other's number.
    /// </summary>
    public partial uint Synthesistype1 { get; }
    public partial string Text2 { get; }
    public partial uint OpenLevel { get; }
    public partial uint OpenDay { get; }
    public partial uint EquipmentID { get; }
    public partial StructArray<InternalType_Equip> Equip { get; }
    public partial StructArray<InternalType_item> item { get; }

    public partial struct InternalType_Equip
    {
        /// <summary>
        /// An element has no EquipmentID; it gives rank, star, LocationID and Order instead. The
        /// EquipmentID of the row is a single value outside this array.
        /// </summary>
        public partial uint rank { get; }
        public partial uint star { get; }
        public partial uint LocationID { get; }
        public partial uint Order { get; }
    }

    public partial struct InternalType_item
    {
        public partial uint itemID { get; }
        public partial uint itemNum { get; }
    }
}

/// <summary>The rows of "dataconfig_herosuit"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct herosuit
{
    public partial uint PartID { get; }
    public partial uint ID { get; }
    /// <summary>
    /// Written suitID here and SuitID in HeroSoulSuit; it is also separate from this row's own ID.
    /// </summary>
    public partial uint suitID { get; }
    public partial string Name { get; }
    public partial string des { get; }
    /// <summary>
    /// Two separate columns and not an array, so each condition is read by name and a third would
    /// need a new property.
    /// </summary>
    public partial uint condition1 { get; }
    public partial uint condition2 { get; }
    public partial uint num { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }

    public partial struct InternalType_Attr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
        public partial uint IsAttrRatio { get; }
    }
}

/// <summary>The rows of "dataconfig_herobase"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct HeroBase
{
    public partial uint HeroID { get; }
    public partial string Name { get; }
    public partial string Title { get; }
    public partial uint ResID { get; }
    public partial uint HeroScale { get; }
    public partial Int32Array HeroRotation { get; }
    public partial Int32Array HeroPosition { get; }
    public partial string HeroIcon { get; }
    public partial string HeroIconEffects { get; }
    public partial string HeroSkillVideo { get; }
    /// <summary>
    /// Numbers here, while the matching Special01Voice and Special02Voice hold strings. The arrays
    /// have their own lengths, so check each before indexing.
    /// </summary>
    public partial Int32Array Special01Effect { get; }
    public partial Int32Array Special02Effect { get; }
    public partial StringArray Special01Voice { get; }
    public partial StringArray Special02Voice { get; }
    public partial string HeroBGM { get; }
    /// <summary>
    /// An array here, so test whether it contains the wanted gender. GetFashionProfession can
    /// compare with == because Gender in its table is a single value.
    /// </summary>
    public partial UInt32Array Gender { get; }
    public partial uint ActivateItemID { get; }
    public partial uint ActivateNum { get; }
    public partial uint HeroChangeID { get; }
    public partial UInt32Array HeroNormalSkill { get; }
    /// <summary>
    /// Not interchangeable with SKI below: these elements pair SkillPlace with SkillID, while those
    /// hold HeroSkillID, SkillType and SkillTipsC.
    /// </summary>
    public partial StructArray<InternalType_SkillSKI> SkillSKI { get; }
    public partial StructArray<InternalType_SKI> SKI { get; }
    public partial uint OpenServerLevel { get; }
    public partial uint HeroList { get; }
    public partial uint Herorank { get; }
    public partial uint Maxclass { get; }
    public partial uint MaxAwakeLevel { get; }
    public partial uint BackGround { get; }
    public partial string CameraAni { get; }
    public partial uint herotype { get; }
    public partial string Unlocktext { get; }
    public partial string skilltype { get; }
    public partial string Disc { get; }
    public partial string Time { get; }
    public partial StructArray<InternalType_Lable> Lable { get; }
    public partial Int32Array Showpot { get; }
    public partial uint ShowScale { get; }
    public partial Int32Array YRotation { get; }
    /// <summary>
    /// LawQua, Opentime and IfActivate are signed, unlike the other single numbers of this row.
    /// Casting them to uint would turn -1 into 4294967295, and IfActivate needs a comparison with a
    /// number to serve as a condition.
    /// </summary>
    public partial int LawQua { get; }
    public partial int Opentime { get; }
    public partial int IfActivate { get; }

    public partial struct InternalType_SkillSKI
    {
        public partial uint SkillPlace { get; }
        public partial uint SkillID { get; }
    }

    public partial struct InternalType_SKI
    {
        public partial uint HeroSkillID { get; }
        public partial uint SkillType { get; }
        public partial uint SkillTipsC { get; }
    }

    public partial struct InternalType_Lable
    {
        public partial uint labletype { get; }
        public partial string Text { get; }
    }
}

/// <summary>The rows of "dataconfig_heroawake"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct HeroAwake
{
    public partial uint HeroID { get; }
    public partial uint AwakeLevel { get; }
    public partial uint ResID { get; }
    public partial uint HeroScale { get; }
    public partial Int32Array HeroRotation { get; }
    public partial Int32Array HeroPosition { get; }
    public partial uint HeroChangeID { get; }
    public partial uint chipID { get; }
    public partial uint chipNum { get; }
    public partial uint FightNum { get; }
    public partial uint SkillEffectIcon { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    /// <summary>
    /// Has the same columns as SKI in HeroBase but its own nested type, so a method that takes the
    /// one array does not accept the other.
    /// </summary>
    public partial StructArray<InternalType_SKI> SKI { get; }
    public partial uint herotype { get; }
    public partial string Unlocktext { get; }

    public partial struct InternalType_Attr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
    }

    public partial struct InternalType_SKI
    {
        public partial uint HeroSkillID { get; }
        public partial uint SkillType { get; }
        public partial uint SkillTipsC { get; }
    }
}

/// <summary>The rows of "dataconfig_heroarray"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct HeroArray
{
    /// <summary>
    /// Both HeroArray and HeroArrayList have this column, so the table name has to tell them apart
    /// when it is used as a key.
    /// </summary>
    public partial uint HeroListNum { get; }
    public partial uint ArraySkill { get; }
}

/// <summary>The rows of "dataconfig_heroarraylist"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct HeroArrayList
{
    public partial uint HeroListNum { get; }
    public partial uint ArrayLock { get; }
    /// <summary>
    /// One number, not a StructArray of type and value pairs as the Attr columns of other hero
    /// tables are.
    /// </summary>
    public partial uint ArrayAttr { get; }
}

/// <summary>Special awakening steps ("dataconfig_specialwaking"). Reads its handle as held, without the reload map: look the row up again after a reload.</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct SpecialWaking
{
    /// <summary>
    /// To remember a row across a reload, copy out a key value such as this one: a uint stays as it
    /// is, whereas the view's handle may no longer point at the row.
    /// </summary>
    public partial uint ID { get; }
    public partial uint LoopNum { get; }
    public partial uint PositionID { get; }
    public partial uint WakingLevel { get; }
    public partial StructArray<InternalType_EvoBriAttr> EvoBriAttr { get; }

    public partial struct InternalType_EvoBriAttr
    {
        public partial uint IsStar { get; }
        public partial string AttrSPName { get; }
        /// <summary>
        /// A plain number inside the element, although Attr is the name of an array in the other
        /// hero tables; the amount is in Value, not AttrValue.
        /// </summary>
        public partial uint Attr { get; }
        public partial uint Value { get; }
        public partial uint Weight { get; }
        public partial uint IsAttrRatio { get; }
    }
}
#pragma warning restore CS8981

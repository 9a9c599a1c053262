/*
 * Gives typed, get-only access to the rows that decide how an actor looks, plus the honour ranks
 * used in player-versus-player hits. OutwardRules.WeaponModel first picks a weapon outward's model
 * source from FashionConfig. For the star award case, EquipRules.LevelAward turns the outward's id
 * and level and the actor's weapon type into a StarAwardWeapon row, whose effect AwardEffect then
 * chooses by role type. Other parts go through FashionProfession for the model file, and through
 * the outward's dye list and OutWardDye for the material suffix. The structs hold no logic, so
 * fallbacks and special values live in those rules classes and must be kept in step with the
 * columns here.
 */
namespace dataconfig;

#pragma warning disable CS8981 // named as their tables
// The outward (fashion), dye, suit, honour and star award weapon tables.

/// <summary>An outward item ("dataconfig_fashionconfig"), looked up by "OutWardID".</summary>
[ConfigTable]
public partial struct FashionConfig
{
    /// <summary>
    /// LevelAward passes this id, not the id of the weapon in hand, as the first argument of
    /// GetStarAwardWeapon.
    /// </summary>
    public partial uint OutWardID { get; }
    public partial uint OutWardType { get; }
    public partial uint SuitID { get; }
    public partial uint OutWardLevel { get; }
    /// <summary>
    /// Not a yes/no flag, whatever its name suggests: 1 and 2 select different sources, and any
    /// other value falls into WeaponModel's default arm. A new value such as 3 would therefore read
    /// as the outward's own model until that switch gets an arm for it.
    /// </summary>
    public partial uint WeaponOrNot { get; }
    /// <summary>
    /// Element 0 is the level that LevelAward compares with the current weapon's LevelZhuan. With
    /// [3, 40] the level is 3: a weapon of LevelZhuan 3 supplies its own type, while one of
    /// LevelZhuan 2 makes the code ask weaponOfLevel(3) instead. Reordering the list changes which
    /// weapon is looked up.
    /// </summary>
    public partial UInt32Array ZhuanAndLevel { get; }
    /// <summary>
    /// Order matters, because DefaultDye takes the first entry when the player has chosen none:
    /// [205, 301] gives 205, and an empty list gives 0.
    /// </summary>
    public partial UInt32Array DyeID { get; }
    public partial uint Isevo { get; }
    public partial StructArray<InternalType_ItemTime> ItemTime { get; }
    public partial uint IfUnLock { get; }
    public partial uint UnlockID1 { get; }
    public partial uint OpenServerLevel1 { get; }
    public partial uint PlayerLevel { get; }
    public partial uint Dragontail { get; }
    public partial uint Shentail { get; }
    public partial uint AssortID { get; }
    public partial uint SuitDanID { get; }

    public partial struct InternalType_ItemTime
    {
        public partial uint ItemID { get; }
        public partial uint LastTime { get; }
    }
}

/// <summary>The model and icons of an outward per role type and gender ("dataconfig_fashionprofession"), rows by "OutWardID".</summary>
[ConfigTable(Grouped = true)]
public partial struct FashionProfession
{
    /// <summary>
    /// Does not identify a row by itself: one outward has a row for each role type and gender,
    /// which is why the table is grouped. RoleType and Gender have to narrow the choice.
    /// </summary>
    public partial uint OutWardID { get; }
    public partial string OutWardDes { get; }
    public partial uint RoleType { get; }
    public partial uint Gender { get; }
    public partial uint dynamicBoneId { get; }
    public partial string Atlas { get; }
    public partial string IconID { get; }
    /// <summary>
    /// Guards both model columns: while this is empty, OutwardRules.ModelFile returns null even if
    /// ModelFile_New is set. Its own asset is not checked, so a wrong path here is returned as it
    /// stands.
    /// </summary>
    public partial string ModelFile { get; }
    public partial string BihuaPNG { get; }
    public partial uint CreateRole { get; }
    /// <summary>
    /// Preferred over ModelFile when it is not empty and assetExists accepts it. A failed check
    /// falls back to ModelFile without any log line.
    /// </summary>
    public partial string ModelFile_New { get; }
    public partial int muraleffect { get; }
}

/// <summary>The rows of "dataconfig_fashionproperty"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct FashionProperty
{
    public partial uint OutWardID { get; }
    public partial uint CharmNum { get; }
    public partial uint FightNum { get; }
    public partial StructArray<InternalType_Property> Property { get; }

    public partial struct InternalType_Property
    {
        /// <summary>
        /// Several tables declare a nested element of this name. They are unrelated types to C#, so
        /// a helper written for one does not accept another, even where the members match.
        /// </summary>
        public partial uint PropertyID { get; }
        public partial uint Value { get; }
    }
}

/// <summary>A dye ("dataconfig_outwarddye"), looked up by "DyeID".</summary>
[ConfigTable]
public partial struct OutWardDye
{
    public partial uint DyeID { get; }
    public partial string DyeName { get; }
    /// <summary>
    /// DyeMaterialSuffix pads this to two digits: 7 gives "07", 12 gives "12" and 123 would give
    /// "123". Since 0 means unchanged materials, no dye can use a "00" suffix.
    /// </summary>
    public partial uint MatIndex { get; }
    public partial uint DyeGrade { get; }
    public partial string AtlasName { get; }
    public partial string Icon { get; }
    public partial string Body { get; }
    public partial uint CharmNum { get; }
    public partial uint FightNum { get; }
    public partial StructArray<InternalType_Property> Property { get; }
    public partial uint DiscountPeriod { get; }
    public partial string MtrName { get; }
    public partial uint GoodsID { get; }
    public partial UInt32Array effectID { get; }
    public partial uint CanGift { get; }
    public partial string HairModel { get; }
    public partial string SpecialModel { get; }
    public partial StructArray<InternalType_BodyType> BodyType { get; }
    public partial uint UnlockID1 { get; }
    public partial uint UnlockServerGrade1 { get; }
    public partial uint PlayerLevel { get; }

    public partial struct InternalType_Property
    {
        public partial uint PropertyID { get; }
        public partial uint Value { get; }
    }

    public partial struct InternalType_BodyType
    {
        public partial string RGB { get; }
    }
}

/// <summary>An outward suit ("dataconfig_outwardsuitconf"), looked up by "OutWardSuitID".</summary>
[ConfigTable]
public partial struct OutWardSuitConf
{
    public partial uint OutWardSuitID { get; }
    public partial string OutWardDes { get; }
    public partial uint ShowSort { get; }
    public partial uint OutWardLevel { get; }
    public partial uint CharmNum { get; }
    public partial string Atlas { get; }
    public partial string OutWardSuitIconID { get; }
    public partial uint SuitNum { get; }
    public partial StructArray<InternalType_Property> Property { get; }
    public partial uint UnlockId1 { get; }
    public partial uint openserverlevel1 { get; }
    public partial uint PlayerLevel { get; }
    public partial uint Dragontail { get; }
    public partial uint Shentail { get; }

    public partial struct InternalType_Property
    {
        public partial uint PropertyID { get; }
        public partial uint Value { get; }
        /// <summary>
        /// A third member that the property elements of FashionProperty and OutWardDye lack.
        /// </summary>
        public partial uint FightNum { get; }
    }
}

/// <summary>The rows of "dataconfig_outwardsuitatlas"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct OutWardSuitAtlas
{
    public partial uint OutWardSuitID { get; }
    public partial uint RoleType { get; }
    public partial uint Gender { get; }
    public partial string Atlas { get; }
    public partial string OutWardSuitIconID { get; }
}

/// <summary>The rows of "dataconfig_overview"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct Overview
{
    public partial uint SuitID { get; }
    public partial string SuitName { get; }
    public partial uint LevelZhuan { get; }
    public partial uint QuaID { get; }
    public partial uint SuitType { get; }
    public partial uint SuitNumMax { get; }
    public partial StructArray<InternalType_SingleSuit> SingleSuit { get; }

    public partial struct InternalType_SingleSuit
    {
        public partial uint QuaID { get; }
        public partial UInt32Array EquipTypeID { get; }
    }
}

/// <summary>An honour rank ("dataconfig_honorconfig"), rows by "ID".</summary>
[ConfigTable(Grouped = true)]
public partial struct HonorConfig
{
    public partial uint ID { get; }
    public partial uint Weapon { get; }
    public partial uint IDNext { get; }
    /// <summary>
    /// The number OutwardRules.HonorLevel returns. Level, below, is a separate column of the same
    /// type, so the compiler would not notice one being read for the other.
    /// </summary>
    public partial uint HonorLV { get; }
    public partial string Name { get; }
    public partial uint Level { get; }
    public partial string color { get; }
    public partial string Icon_3 { get; }
    public partial string Describe { get; }
    /// <summary>
    /// 64 bits wide, so a cast to uint loses the high part of anything above 4294967295.
    /// </summary>
    public partial ulong DownValue { get; }
    public partial StructArray<InternalType_Property> Property { get; }
    public partial StructArray<InternalType_AttrRatio> AttrRatio { get; }
    public partial uint NeedItem { get; }
    public partial uint NeedNum { get; }
    public partial uint PromoteFighting { get; }
    public partial string Picname { get; }
    public partial uint Notice { get; }
    public partial uint QuaID { get; }
    public partial uint LevelZhuan { get; }
    public partial uint LevelQiang { get; }
    public partial StructArray<InternalType_UpgradeCondition> UpgradeCondition { get; }
    public partial StructArray<InternalType_BonusOnce> BonusOnce { get; }
    public partial StructArray<InternalType_BonusEveryDay> BonusEveryDay { get; }
    public partial string PicnameTwo { get; }
    public partial string StillEffects { get; }
    public partial string MovingEffects { get; }

    public partial struct InternalType_Property
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }

    public partial struct InternalType_AttrRatio
    {
        public partial uint Key { get; }
        public partial uint Value { get; }
    }

    public partial struct InternalType_UpgradeCondition
    {
        public partial uint EventID { get; }
    }

    public partial struct InternalType_BonusOnce
    {
        public partial uint ItemID { get; }
        public partial uint Num { get; }
    }

    public partial struct InternalType_BonusEveryDay
    {
        public partial uint ItemID { get; }
        public partial uint Num { get; }
    }
}

/// <summary>A star award weapon ("dataconfig_starawardweapon"), rows by "WeaponID". Reads its handle as held, without the reload map: take it afresh for each use.</summary>
[ConfigTable(RefreshPtr = false, Grouped = true)]
public partial struct StarAwardWeapon
{
    public partial uint WeaponID { get; }
    public partial uint LevelZhuan { get; }
    public partial uint WeaponType { get; }
    public partial uint StarLevel { get; }
    public partial uint Level { get; }
    /// <summary>
    /// AwardEffect scans from the front and stops at the first match, so a later element for the
    /// same role type is never reached. With (1, 500), (3, 700), (3, 800), role type 3 gives 700
    /// and role type 2 gives null.
    /// </summary>
    public partial StructArray<InternalType_AwardWeapon> AwardWeapon { get; }
    public partial string ItemSource { get; }
    public partial uint UnlocZhuan { get; }

    public partial struct InternalType_AwardWeapon
    {
        /// <summary>
        /// Compared with the actor's signed role type after an unchecked cast, so -1 would only
        /// match 4294967295. A 0 here matches role type 0 and is no wildcard.
        /// </summary>
        public partial uint RoleType { get; }
        /// <summary>
        /// A matching element with 0 yields 0 rather than null, which lets a caller tell it from
        /// "no match".
        /// </summary>
        public partial uint Effect { get; }
    }
}
#pragma warning restore CS8981

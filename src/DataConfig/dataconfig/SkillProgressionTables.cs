/*
 * Gives typed, read-only access to the rows for skill upgrades, skill groups, profession modules,
 * clones and anger. A top-level struct stands for one row of its table, and a nested struct is the
 * element type of a StructArray column in that row. SkillUpgrade alone is grouped, so a lookup
 * yields a list of rows instead of one. SkillRules.LevelAllows takes that list and compares the
 * actor's level with its first row, which makes the table order part of the rule. The structs keep
 * no state of their own and check nothing, so tests for missing rows, list lengths and ranges
 * belong to the callers.
 */
namespace dataconfig;

// Tables after SkillUpgrade, OccupModule and the anger tables are read only by the scripts.

/// <summary>Skill upgrade rows ("dataconfig_skillupgrade"), several per "nSkillID" in table order.</summary>
[ConfigTable(Grouped = true)]
public partial struct SkillUpgrade
{
    /// <summary>
    /// Repeats across rows, unlike a unique key: SkillRules.LevelAllows fetches the whole group by
    /// this id, and an empty group means that the skill has no level limit.
    /// </summary>
    public partial uint nSkillID { get; }
    public partial uint SkillGroup { get; }
    public partial int Weapon { get; }
    public partial int SkillType { get; }
    public partial uint skillLv { get; }
    public partial uint PassiveType { get; }
    public partial uint IsBirthSkill { get; }
    public partial uint ReBirth { get; }
    public partial uint NextSkillID { get; }
    /// <summary>
    /// Only the value in the group's first row decides whether the skill is allowed, and reaching
    /// it is enough. With rows of 30 and then 40, level 29 is refused and level 30 passes; the 40
    /// is not looked at. Sorting the rows differently would therefore change who may use the skill,
    /// and a first value of 0 admits any level.
    /// </summary>
    public partial uint playerLv { get; }
    public partial uint costSkillPoint { get; }
    public partial UInt32Array Attr { get; }
    public partial UInt32Array CostItem { get; }
    public partial uint Fighting { get; }
    public partial uint BreachPlayerLv { get; }
    public partial uint BreachGoodId { get; }
    public partial uint BreachGoodNum { get; }
    /// <summary>
    /// Text is decoded from the row on each read, so code that needs a description more than once
    /// should keep it in a local.
    /// </summary>
    public partial string skillDesc1 { get; }
    public partial string skillDesc2 { get; }
    public partial string skillDesc3 { get; }
    public partial uint SkillSite { get; }
}

/// <summary>Read only by the scripts ("dataconfig_skillpoint").</summary>
[ConfigTable]
public partial struct SkillPoint
{
    public partial uint Level { get; }
    /// <summary>
    /// Unsigned, so compare before subtracting: 3 - 5 in unchecked uint arithmetic gives
    /// 4294967294, not -2.
    /// </summary>
    public partial uint Point { get; }
}

/// <summary>Read only by the scripts ("dataconfig_exchangeskillpionts").</summary>
[ConfigTable]
public partial struct ExchangeSkillPionts
{
    public partial uint Piont { get; }
    public partial uint LevelBegin { get; }
    public partial uint ExchangePoint { get; }
    public partial uint NeedExp { get; }
    public partial uint NeedCost { get; }
    public partial uint NeedNum { get; }
}

/// <summary>Read only by the scripts ("dataconfig_skillgroup_mapping").</summary>
[ConfigTable]
public partial struct SkillGroup_Mapping
{
    public partial uint GroupID { get; }
    /// <summary>
    /// Signed, while GroupID is unsigned. C# widens both sides to long when an int variable is
    /// compared with a uint one, so a negative bound still compares as a negative number.
    /// </summary>
    public partial int LevelLower { get; }
    public partial int Level_Up { get; }
    public partial int SkillTable { get; }
    public partial UInt32Array SkillID { get; }
}

/// <summary>Read only by the scripts ("dataconfig_skillgroup_upgradetips").</summary>
[ConfigTable]
public partial struct SkillGroup_UpgradeTips
{
    public partial uint ID { get; }
    public partial int LevelLower { get; }
    public partial int Level_Up { get; }
    public partial int Fighting { get; }
    public partial int FightingStep { get; }
    public partial string SkillGroupDes1 { get; }
    public partial StructArray<InternalType_SkillGroupDes> SkillGroupDes { get; }

    public partial struct InternalType_SkillGroupDes
    {
        /// <summary>
        /// Makes the column a list of lists, read as SkillGroupDes[i].DesStepType[j]. Inner lists
        /// may differ in length: with lengths 3 and 1 there is a [0][2] but no [1][2], so bound j
        /// by the count of its own list.
        /// </summary>
        public partial UInt32Array DesStepType { get; }
    }
}

/// <summary>Read only by the scripts ("dataconfig_skilladvise").</summary>
[ConfigTable]
public partial struct SkillAdvise
{
    public partial uint skillGroup { get; }
    public partial uint id { get; }
    public partial StructArray<InternalType_paramList> paramList { get; }

    public partial struct InternalType_paramList
    {
        public partial string name { get; }
        public partial string fullName { get; }
        public partial string desc { get; }
        public partial uint isEquip { get; }
        public partial uint priority { get; }
        public partial uint weight { get; }
    }
}

/// <summary>Read only by the scripts ("dataconfig_occup_skillgroup").</summary>
[ConfigTable]
public partial struct Occup_SkillGroup
{
    public partial uint GroupID { get; }
    public partial int OccupationID { get; }
    public partial int SkillType { get; }
    public partial uint IsBirthSkill { get; }
    public partial uint ReBirth { get; }
    public partial uint SkillSite { get; }
    public partial int UpgradeCondtionID { get; }
    public partial UInt32Array SkillTag { get; }
    /// <summary>
    /// A list of elements, separate from the single number in UpgradeCondtionID; despite the
    /// similar names, one can't be passed where the other is expected.
    /// </summary>
    public partial StructArray<InternalType_UpgradeCondtion> UpgradeCondtion { get; }
    public partial string SkillShowVideo1 { get; }
    public partial string SkillShowVideo2 { get; }
    /// <summary>
    /// Elements are unsigned, as in the other position lists of this row, so a negative number
    /// can't be read from them directly: the bits of -1 appear as 4294967295 until cast to int.
    /// </summary>
    public partial UInt32Array ShowMonsterPos { get; }
    public partial UInt32Array ShowCamPos { get; }
    public partial UInt32Array ShowSkill { get; }
    public partial UInt32Array TransferSkillPos { get; }
    public partial UInt32Array TransferMonsterPos { get; }

    public partial struct InternalType_UpgradeCondtion
    {
        public partial int Upanishad { get; }
    }
}

/// <summary>Read only by the scripts ("dataconfig_occup_skillgroup_advise").</summary>
[ConfigTable]
public partial struct Occup_SkillGroup_Advise
{
    public partial uint ID { get; }
    public partial int Scheme { get; }
    public partial int SchemeIs { get; }
    public partial uint OpenLevel { get; }
    public partial string SchemeName { get; }
    public partial UInt32Array Trench { get; }
}

/// <summary>Read only by the scripts ("dataconfig_occup_skillgroup_open").</summary>
[ConfigTable]
public partial struct Occup_SkillGroup_Open
{
    public partial uint id { get; }
    /// <summary>
    /// Separate from DodgeOpenSkill, and nothing in the row ties their lengths together. Code that
    /// pairs them by index has to compare the counts first, as SkillRules.Redirect does with its
    /// buff and jump lists.
    /// </summary>
    public partial UInt32Array LowLevel { get; }
    public partial UInt32Array DodgeOpenSkill { get; }
}

/// <summary>Read only by the scripts ("dataconfig_occup_skillgroup_upgrade").</summary>
[ConfigTable]
public partial struct Occup_SkillGroup_Upgrade
{
    public partial uint ID { get; }
    public partial int LevelLower { get; }
    public partial int Level_Up { get; }
    public partial StructArray<InternalType_CompleteLimit> CompleteLimit { get; }
    public partial StructArray<InternalType_UpgradeItem> UpgradeItem { get; }

    public partial struct InternalType_CompleteLimit
    {
        public partial UInt32Array CondtionType { get; }
        /// <summary>
        /// One value for the whole CondtionType list beside it, not one per entry.
        /// </summary>
        public partial uint Step { get; }
    }

    public partial struct InternalType_UpgradeItem
    {
        public partial UInt32Array ItemID { get; }
        /// <summary>
        /// Signed, unlike Step in the completion limits, so it can hold a negative number; shared
        /// code for both needs a type wide enough for either, such as long.
        /// </summary>
        public partial int ItemStep { get; }
    }
}

/// <summary>Read only by the scripts ("dataconfig_occup_skilltag").</summary>
[ConfigTable]
public partial struct Occup_SkillTag
{
    public partial uint ID { get; }
    public partial string Tag { get; }
    public partial uint SpecialTag { get; }
    public partial string TagImage { get; }
    public partial uint TagFont { get; }
}

/// <summary>Profession module values ("dataconfig_occupmodule") by "id", one element per weapon type.</summary>
[ConfigTable]
public partial struct OccupModule
{
    public partial uint id { get; }
    /// <summary>
    /// The position of an element selects the weapon type, so the order carries meaning: removing
    /// an element in the middle would give later weapon types their neighbour's values. Check the
    /// index against Count before reading.
    /// </summary>
    public partial StructArray<InternalType_paramList> paramList { get; }

    public partial struct InternalType_paramList
    {
        public partial int intValue { get; }
        /// <summary>
        /// Sits beside intValue in the same element, so one index reaches both the number and the
        /// text for a weapon type.
        /// </summary>
        public partial string stringValue { get; }
    }
}

/// <summary>Read only by the scripts ("dataconfig_heronormalskill").</summary>
[ConfigTable]
public partial struct HeroNormalSkill
{
    public partial uint HeroChange1ID { get; }
    public partial UInt32Array HeroNormalSkill1 { get; }
}

/// <summary>Read only by the scripts ("dataconfig_cpskill").</summary>
[ConfigTable]
public partial struct CpSkill
{
    public partial uint index { get; }
    public partial uint ID { get; }
    public partial string szPassiveSkillName { get; }
    public partial string szDesc { get; }
    public partial string skillEffectDesc { get; }
    public partial string szPictureAtlas { get; }
    public partial string szPicture { get; }
    public partial uint Power { get; }
    public partial uint Type { get; }
    public partial uint param1 { get; }
    public partial uint param2 { get; }
    public partial UInt32Array BuffSet { get; }
    public partial uint Order { get; }
    public partial uint Star { get; }
}

/// <summary>Read only by the scripts ("dataconfig_skillindicator").</summary>
[ConfigTable]
public partial struct SkillIndicator
{
    public partial uint nSkillID { get; }
    public partial uint indicatorType { get; }
    public partial uint skillRange { get; }
    public partial UInt32Array skillSelectArea { get; }
}

/// <summary>Anger settings ("dataconfig_angerconfig") by "WeaponType".</summary>
[ConfigTable]
public partial struct AngerConfig
{
    public partial uint WeaponType { get; }
    public partial uint UpperLimit { get; }
    public partial uint Consume { get; }
    public partial uint AttackNum { get; }
    public partial uint CritNum { get; }
    public partial uint HitNum { get; }
    public partial uint IncreaseTime { get; }
    public partial uint IncreaseNum { get; }
    public partial UInt32Array AngerEffect { get; }
    /// <summary>
    /// Has its own length, independent of AngerEffect, so an index valid in one list need not be
    /// valid in the other.
    /// </summary>
    public partial UInt32Array GuideSkill { get; }
}

/// <summary>Anger gained per skill order ("dataconfig_angeradd") by "WeaponType".</summary>
[ConfigTable]
public partial struct AngerAdd
{
    public partial uint WeaponType { get; }
    /// <summary>
    /// The three skill orders are separate columns and not an array, so code must choose the
    /// property by order, and a fourth order would need a new pair of value and text columns.
    /// </summary>
    public partial uint SkillOneAddValue { get; }
    public partial string SkillOneAddValueDesc { get; }
    public partial uint SkillTwoAddValue { get; }
    public partial string SkillTwoAddValueDesc { get; }
    public partial uint SkillThreeAddValue { get; }
    public partial string SkillThreeAddValueDesc { get; }
}

/// <summary>Read only by the scripts ("dataconfig_clonedlv").</summary>
[ConfigTable]
public partial struct ClonedLv
{
    public partial uint lv { get; }
    public partial uint weapon { get; }
    public partial int weaponModel { get; }
    /// <summary>
    /// Signed elements, while clonedSkill1 and clonedSkill2 are unsigned. Comparing an element with
    /// either widens both to long, so -1 here doesn't equal 4294967295 there; an explicit cast to
    /// uint would make them equal.
    /// </summary>
    public partial Int32Array clonedSkill { get; }
    public partial uint clonedSkill1 { get; }
    public partial uint clonedSkill2 { get; }
    public partial uint clonedFighting { get; }
    public partial uint Hp { get; }
    public partial uint OutAttack { get; }
    public partial uint OutDefence { get; }
    public partial uint InterAttack { get; }
    public partial uint InterDefence { get; }
    public partial uint FireAttack { get; }
    public partial uint FireDefence { get; }
    public partial uint WaterAttack { get; }
    public partial uint WaterDefence { get; }
    public partial uint EarthAttack { get; }
    public partial uint EarthDefence { get; }
    public partial uint WoodAttack { get; }
    public partial uint WoodDefence { get; }
    public partial uint AllDefence { get; }
    public partial uint IgnoreAllDef { get; }
    public partial uint CritRate { get; }
    public partial uint AntiCritRate { get; }
    public partial uint CritHurt { get; }
    public partial uint AntiCritHurt { get; }
    public partial uint HitRate { get; }
    public partial uint Dodge { get; }
    public partial uint HurtToHp { get; }
    public partial uint Speed { get; }
}

/// <summary>Read only by the scripts ("dataconfig_skilltest").</summary>
[ConfigTable]
public partial struct SkillTest
{
    public partial uint ID { get; }
    public partial string LevelName { get; }
    public partial uint TotalTime { get; }
    public partial string UpModel { get; }
    public partial string LowModel { get; }
    public partial string BGImg { get; }
    public partial StructArray<InternalType_IconPoint> IconPoint { get; }
    public partial uint UpLimit { get; }
    public partial uint LowLimit { get; }
    public partial uint Speed { get; }
    public partial StructArray<InternalType_Bubble> Bubble { get; }
    /// <summary>
    /// Each element carries two lists and one interval, so its quantities and speeds are reached
    /// through the element first, as QuantitySpeed[i].OneSpeed[j].
    /// </summary>
    public partial StructArray<InternalType_QuantitySpeed> QuantitySpeed { get; }
    public partial uint OneReadyTime { get; }
    public partial uint OneTime { get; }
    public partial uint TwoTime { get; }
    public partial uint TwoReadyTime { get; }

    public partial struct InternalType_IconPoint
    {
        public partial string OneIcon { get; }
        public partial uint OnePoint { get; }
        public partial uint OneSize { get; }
    }

    public partial struct InternalType_Bubble
    {
        /// <summary>
        /// The only column of the element, so the bubbles amount to a list of texts, read as
        /// Bubble[i].OneBubble.
        /// </summary>
        public partial string OneBubble { get; }
    }

    public partial struct InternalType_QuantitySpeed
    {
        public partial UInt32Array OneQuantity { get; }
        /// <summary>
        /// May differ in length from OneQuantity, since the two are stored as separate lists; a
        /// loop over both should stop at the shorter one.
        /// </summary>
        public partial UInt32Array OneSpeed { get; }
        public partial uint OneIntervals { get; }
    }
}

/*
 * Gives typed, read-only access to config rows for pets, beast battles and sea elves. Each
 * top-level struct is marked ConfigTable and exposes its columns as get-only partial properties; a
 * repeating group of columns becomes a StructArray of a struct nested in the row type. There is no
 * logic or order of calls here: a caller obtains a row and reads its properties. A partial
 * property must agree with its implementing half in name and type, so a rename or type change is
 * not a local edit. Nested types that share a name, such as InternalType_Attr, are separate types
 * in each row struct and cannot stand in for one another.
 */
namespace dataconfig;

#pragma warning disable CS8981 // named as their tables
// The pet, beast battle and sea elf tables. Compiled code reads only the beast battle settings of the current level.

/// <summary>The rows of "dataconfig_petbase"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct PetBase
{
    public partial uint PetID { get; }
    public partial string PetName { get; }
    public partial uint Schedulelimit { get; }
    /// <summary>
    /// The InternalType_ prefix on the entry type is needed because C# does not let one struct hold
    /// both a property and a nested type called Goods.
    /// </summary>
    public partial StructArray<InternalType_Goods> Goods { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial uint FightNum { get; }
    public partial string icon { get; }
    /// <summary>
    /// Signed, unlike the uint columns around it. Comparing an element with a uint widens both to
    /// long, so -1 stays below 0, while a cast to uint would turn it into 4294967295.
    /// </summary>
    public partial Int32Array PracticeLevel { get; }
    public partial StructArray<InternalType_Soul> Soul { get; }
    public partial uint PokemonID { get; }

    public partial struct InternalType_Goods
    {
        public partial uint ItemID { get; }
        public partial uint ItemNum { get; }
    }

    public partial struct InternalType_Attr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
    }

    public partial struct InternalType_Soul
    {
        /// <summary>
        /// Spelled with an underscore, unlike ItemID in the goods entry. The two entry types share
        /// no base, so code that takes goods cannot take a soul entry.
        /// </summary>
        public partial uint Item_ID { get; }
        public partial uint Use_Max { get; }
    }
}

/// <summary>The rows of "dataconfig_petskill"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct PetSkill
{
    public partial uint ID { get; }
    public partial uint PracticeID { get; }
    public partial uint SkillSort { get; }
    public partial uint SkillID { get; }
    public partial uint SkillUpgraded { get; }
    public partial string szPictureAtlas { get; }
    public partial string szPicture { get; }
    public partial string name { get; }
    public partial string szDesc { get; }
    public partial uint MaterialID { get; }
    public partial uint MaterialNum { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial uint fighting { get; }
    public partial uint rank { get; }

    public partial struct InternalType_Attr
    {
        /// <summary>
        /// A flag held as uint, which C# does not convert to bool, so a reader must compare it with
        /// a number. The attribute entries of PetBase and PetUpgrade have no such column.
        /// </summary>
        public partial uint IsAttrRatio { get; }
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
    }
}

/// <summary>The rows of "dataconfig_petupgrade"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct PetUpgrade
{
    public partial uint ID { get; }
    /// <summary>
    /// The row also has its own ID, of the same type. Passing one where the other is meant still
    /// compiles, and a search for one step of a pet has to match both PetID and Level.
    /// </summary>
    public partial uint PetID { get; }
    public partial uint Level { get; }
    public partial uint Schedulelimit { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial uint FightNum { get; }

    public partial struct InternalType_Attr
    {
        public partial uint AttrType { get; }
        public partial uint AttrValue { get; }
    }
}

/// <summary>The beast battle settings of a level ("dataconfig_petbattle"), looked up by "ID". Switches are on only at 1.</summary>
[ConfigTable]
public partial struct Petbattle
{
    /// <summary>
    /// Compiled code depends on this struct, so renaming a column it uses breaks the build there,
    /// and changing the type of one can alter its arithmetic.
    /// </summary>
    public partial uint ID { get; }
    public partial uint SwitchCD { get; }
    /// <summary>
    /// The one signed cooldown among the uint ones. Adding it to a uint such as SwitchCD gives a
    /// long, and a reader cannot rule out a negative value from the type.
    /// </summary>
    public partial int RevivalCD { get; }
    public partial uint AutoBattleCD { get; }
    public partial uint DisplayTime { get; }
    public partial uint ChangeCD { get; }
    /// <summary>
    /// An array, while the other CD columns are single values, so a reader has to pick an index
    /// inside its length.
    /// </summary>
    public partial UInt32Array ResetCD { get; }
    public partial uint WarningRange { get; }
    /// <summary>
    /// Signed elements let positions lie on either side of zero. The type does not fix the number
    /// of elements, so check the length before indexing.
    /// </summary>
    public partial Int32Array Position1 { get; }
    public partial Int32Array PositionSpecial { get; }
    public partial Int32Array Position2 { get; }
    public partial Int32Array Position3 { get; }
    public partial Int32Array Position4 { get; }
    public partial Int32Array Position5 { get; }
    /// <summary>
    /// The four distances are unsigned. Subtracting a larger one from a smaller one wraps in an
    /// unchecked context: 3 - 5 gives 4294967294, so compare them before taking a difference.
    /// </summary>
    public partial uint Distance1 { get; }
    public partial uint Distance2 { get; }
    public partial uint Distance3 { get; }
    public partial uint Distance4 { get; }
    public partial uint SpeedUp { get; }
    public partial uint StartFight { get; }
    public partial uint ShenShouFormation { get; }
    /// <summary>
    /// Test a switch for equality with 1, not for being nonzero: a stored 2 counts as off, and a
    /// nonzero test would turn it on.
    /// </summary>
    public partial uint isPlayerAutoUseSkill01 { get; }
    public partial uint isPlayerAutoUseSkill02 { get; }
    public partial uint isRobotAutoUseSkill01 { get; }
    public partial uint isRobotAutoUseSkill02 { get; }
    public partial uint targetRule { get; }
    public partial uint friendlyModelNumber { get; }
    public partial uint enemyModelNumber { get; }
    /// <summary>
    /// Only the enemy side has a model array; the friendly side has just friendlyModelNumber, so
    /// code written for one side cannot be mirrored for the other.
    /// </summary>
    public partial UInt32Array enemyModel { get; }
    /// <summary>
    /// The name and health columns of the self, friendly and enemy sides are six arrays of one
    /// type. Swapping two of them compiles without a warning, so check the side by hand when
    /// editing a reader.
    /// </summary>
    public partial UInt32Array selfName { get; }
    public partial UInt32Array friendlyName { get; }
    public partial UInt32Array enemyName { get; }
    public partial UInt32Array selfHealth { get; }
    public partial UInt32Array friendlyHealth { get; }
    public partial UInt32Array enemyHealth { get; }
    public partial uint Switch_orNot { get; }
    public partial uint isPetLock { get; }
    public partial uint Provisional { get; }
}

/// <summary>The rows of "dataconfig_seaelvesbase"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct SeaElvesBase
{
    public partial uint SeaElvesID { get; }
    public partial string SeaElves { get; }
    public partial uint Unlock { get; }
    public partial string Camp { get; }
    public partial string Identity { get; }
    public partial string NameBg { get; }
    public partial uint ShowDay { get; }
    public partial uint ShowLevel { get; }
    public partial string Atlas { get; }
    public partial string Icon { get; }
    public partial uint SealQuaID { get; }
    public partial uint Level { get; }
    public partial uint Qua { get; }
    public partial UInt32Array Star { get; }
    /// <summary>
    /// A second uint identifier beside SeaElvesID. The compiler cannot tell them apart, so a lookup
    /// must name the intended one.
    /// </summary>
    public partial uint ID { get; }
    public partial uint Weight { get; }
    public partial string Desc { get; }
    public partial uint QuestDenominator { get; }
    public partial uint EventType { get; }
    public partial UInt32Array EventParam { get; }
    public partial uint JumpID { get; }
    public partial UInt32Array ShowType { get; }
    public partial string PictureAtlas { get; }
    /// <summary>
    /// From here come three runs of one ResID and three signed arrays. The first digit of
    /// UiModelData follows the number of the ResID above it: UiModelData21 to UiModelData23 stand
    /// under ResID2.
    /// </summary>
    public partial uint ResID1 { get; }
    public partial Int32Array UiModelData11 { get; }
    public partial Int32Array UiModelData12 { get; }
    public partial Int32Array UiModelData13 { get; }
    public partial uint ResID2 { get; }
    public partial Int32Array UiModelData21 { get; }
    public partial Int32Array UiModelData22 { get; }
    public partial Int32Array UiModelData23 { get; }
    public partial uint ResID3 { get; }
    public partial Int32Array UiModelData31 { get; }
    public partial Int32Array UiModelData32 { get; }
    public partial Int32Array UiModelData33 { get; }
    /// <summary>
    /// There are two action name arrays against three ResID columns, so a loop over the three has
    /// no third array to read.
    /// </summary>
    public partial StringArray ActionName1 { get; }
    public partial StringArray ActionName2 { get; }
    public partial uint Fighting { get; }
    public partial StructArray<InternalType_EntryNum> EntryNum { get; }

    public partial struct InternalType_EntryNum
    {
        public partial uint Key { get; }
        /// <summary>
        /// Signed, so an entry can lower a number as well as raise it. Keep sums in int or long;
        /// casting -5 to uint gives 4294967291.
        /// </summary>
        public partial int Value { get; }
    }
}

/// <summary>The rows of "dataconfig_seaelvesadv"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct SeaElvesAdv
{
    /// <summary>
    /// A row carries the sea elf, the hole and the level together. Matching on fewer of them can
    /// hit several rows: (1, 2, 3) and (1, 4, 3) differ only in HoleID.
    /// </summary>
    public partial uint SeaElvesID { get; }
    public partial uint HoleID { get; }
    public partial uint AdvLv { get; }
    public partial uint AdvPt { get; }
    public partial uint Item { get; }
    public partial uint ItemNum { get; }
    public partial StructArray<InternalType_EntryNum> EntryNum { get; }
    /// <summary>
    /// Both star bounds are int, while StarNum in SeaElvesStar is uint; comparing them directly is
    /// done in long and keeps the sign.
    /// </summary>
    public partial int MinStar { get; }
    public partial int MaxStar { get; }

    public partial struct InternalType_EntryNum
    {
        public partial uint Key { get; }
        public partial int Value { get; }
    }
}

/// <summary>The rows of "dataconfig_seaelvesadvpt"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct SeaElvesAdvPt
{
    /// <summary>
    /// There is no SeaElvesID in this table, so its rows cannot be narrowed to one sea elf.
    /// </summary>
    public partial uint Type { get; }
    public partial uint Item { get; }
    public partial uint Class { get; }
    public partial uint Quality { get; }
    public partial uint AdvPt { get; }
    /// <summary>
    /// A legal name because C# is case-sensitive; lower-casing it, or Class above, would produce a
    /// keyword.
    /// </summary>
    public partial uint Switch { get; }
}

/// <summary>The rows of "dataconfig_seaelvesbless"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct SeaElvesBless
{
    public partial uint SeaElvesID { get; }
    public partial uint HoleID { get; }
    public partial uint BlessLv { get; }
    public partial uint Item { get; }
    public partial uint ItemNum { get; }
    public partial uint BuffID { get; }
    public partial uint BuffValue { get; }
    /// <summary>
    /// These entries hold signed values, while BuffValue in the same row is unsigned, so the two
    /// need different care when combined.
    /// </summary>
    public partial StructArray<InternalType_AddAttrInfo> AddAttrInfo { get; }

    public partial struct InternalType_AddAttrInfo
    {
        public partial uint Key { get; }
        public partial int Value { get; }
    }
}

/// <summary>The rows of "dataconfig_seaelvesblessup"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct SeaElvesBlessUp
{
    public partial uint SeaElvesID { get; }
    public partial uint HoleID { get; }
    public partial uint BlessLv { get; }
    public partial uint Item { get; }
    public partial uint ItemNum { get; }
    /// <summary>
    /// The first five columns match SeaElvesBless, but this list replaces the buff columns and its
    /// Value is uint, not int. Code cannot be shared between the two tables without a conversion.
    /// </summary>
    public partial StructArray<InternalType_Attr> Attr { get; }

    public partial struct InternalType_Attr
    {
        public partial uint Realm { get; }
        public partial uint IfBigAttr { get; }
        public partial uint Key { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The rows of "dataconfig_seaelveshole"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct SeaElvesHole
{
    public partial uint SeaElvesID { get; }
    /// <summary>
    /// The same text column exists in SeaElvesBase. Nothing ties the two, so a changed name has to
    /// be changed in both tables.
    /// </summary>
    public partial string SeaElves { get; }
    public partial string Hole { get; }
    public partial uint HoleID { get; }
    public partial string Atlas { get; }
    public partial string Icon { get; }
    public partial uint HoleSort { get; }
    public partial StructArray<InternalType_EntryNum> EntryNum { get; }

    public partial struct InternalType_EntryNum
    {
        public partial uint EntrySort { get; }
        /// <summary>
        /// A string beside the numeric Value, so it must be parsed before it can be used in
        /// arithmetic.
        /// </summary>
        public partial string Num { get; }
        public partial uint Star { get; }
        public partial uint Key { get; }
        public partial int Value { get; }
    }
}

/// <summary>The rows of "dataconfig_seaelvessift"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct SeaElvesSift
{
    public partial uint Id { get; }
    public partial string Name { get; }
    public partial uint Condition { get; }
    public partial uint PlayerLVMin { get; }
}

/// <summary>The rows of "dataconfig_seaelvesstar"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct SeaElvesStar
{
    public partial uint StarNum { get; }
    public partial string Atlas { get; }
    public partial string Icon { get; }
    /// <summary>
    /// Signed, while StarNum in the same row is unsigned; mixing the two in a sum gives a long.
    /// </summary>
    public partial int High { get; }
    public partial StructArray<InternalType_ValueNum> ValueNum { get; }

    public partial struct InternalType_ValueNum
    {
        public partial string Title { get; }
        public partial int Value { get; }
        public partial uint Key { get; }
    }
}
#pragma warning restore CS8981

/*
 * Gives typed, get-only access to the divine beast rows: base data, attributes, grades, skills,
 * tactics, level and breach steps, books and evolution. ShenShouBase feeds BeastRules, where
 * IsTargetType passes the beast's type to the buff filter's test and SkillChances turns two
 * columns into whole percentages. The remaining structs are plain row shapes without logic. Lists
 * of grouped values come as StructArray with a nested element struct, and lists of single values
 * as UInt32Array, Int32Array or StringArray. Signedness, spelling and element shape differ between
 * similar columns, so check the declaration before moving code from one table to another.
 */
namespace dataconfig;

#pragma warning disable CS8981 // named as their tables
// The divine beast tables. Only the base rows are read by compiled code (the beast-type buff filter and the beast AI's skill chances); the rest serve the scripts' table library.

/// <summary>A divine beast ("dataconfig_shenshoubase"), looked up by "ID". The skill chances are hundredths of a percent.</summary>
[ConfigTable]
public partial struct ShenShouBase
{
    /// <summary>
    /// IsTargetType finds the row by this id. When there is none it returns false without calling
    /// the filter's test, so a missing beast cannot pass even a test that accepts every type.
    /// </summary>
    public partial uint ID { get; }
    public partial string Name { get; }
    public partial uint Quality { get; }
    public partial uint QuaID { get; }
    public partial uint DecomposeItem { get; }
    public partial uint DecomposeNum { get; }
    public partial uint ComposeNum { get; }
    /// <summary>
    /// Handed unchanged to the filter's test. A row with 0 here still reaches that test, unlike a
    /// missing row.
    /// </summary>
    public partial uint ShenShouType { get; }
    public partial uint Noumenon { get; }
    public partial uint StrengthenGrowID { get; }
    public partial uint LevelGrowID { get; }
    public partial uint CollectLevel { get; }
    public partial uint Sorting { get; }
    public partial StructArray<InternalType_ExProperty> ExProperty { get; }
    public partial uint ExFightNum { get; }
    public partial UInt32Array ExtraStar { get; }
    public partial string Story { get; }
    /// <summary>
    /// The manual skill's chance, returned second by SkillChances. Integer division drops the
    /// fraction: 1250 gives 12, and anything below 100 gives 0, which no draw from 0 to 99 falls
    /// below. 10000 gives 100, above every draw.
    /// </summary>
    public partial uint SkillUseProb { get; }
    /// <summary>
    /// The active skill's chance, returned first by SkillChances although it is declared second;
    /// both are uint, so swapping them would still compile. With 3000 here and 1250 in SkillUseProb
    /// the result is (30, 12). A 0 in an existing row stays 0, because the default of 50 is kept
    /// just for a missing row.
    /// </summary>
    public partial uint ProtectorSkillUseProb { get; }
    public partial UInt32Array RelationShip { get; }
    public partial string Source { get; }
    /// <summary>
    /// A list of strings, while Story and Source are single strings.
    /// </summary>
    public partial StringArray Desc { get; }
    /// <summary>
    /// Text, whereas DecomposeItem is a number, so the two cannot be compared without a conversion.
    /// </summary>
    public partial string ShenShouItem { get; }
    public partial uint beastSkillScoreType { get; }
    public partial uint beastSkillScoreTime { get; }
    public partial uint ReturnCost { get; }
    /// <summary>
    /// A number, not a bool. The "on only at 1" rule in BeastRules is applied to Petbattle columns
    /// and says nothing about this one.
    /// </summary>
    public partial uint isAutoBattle { get; }
    public partial uint beastTowerScale { get; }
    public partial string Atlas { get; }
    public partial string ActivityIcon { get; }
    /// <summary>
    /// Signed, like LawQua below; the other plain number columns of this row are unsigned.
    /// </summary>
    public partial int Synthesis { get; }
    public partial int LawQua { get; }
    public partial uint Unlocklevel { get; }
    public partial uint MaxStar { get; }

    public partial struct InternalType_ExProperty
    {
        public partial uint CollectType { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshouattrnew"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouAttrNew
{
    public partial uint ID { get; }
    public partial uint InitAdvanceLevel { get; }
    public partial uint ShenshouCareer { get; }
    /// <summary>
    /// Has the same element members as baseattr further down, but a separate element type, so the
    /// two lists cannot be passed for one another.
    /// </summary>
    public partial StructArray<InternalType_BaseZZ> BaseZZ { get; }
    public partial uint StartStar { get; }
    public partial uint ScoreValue { get; }
    public partial uint SkillID { get; }
    public partial uint TalentSkill { get; }
    /// <summary>
    /// A list, although TalentSkill beside it is a single id, so the two do not pair up one to one.
    /// </summary>
    public partial UInt32Array TalentSkillUnlock { get; }
    public partial UInt32Array CommonSkillID { get; }
    public partial UInt32Array RecommendSkill { get; }
    public partial uint EatedWeight { get; }
    public partial uint CollectLevel { get; }
    public partial uint Sorting { get; }
    public partial uint evolution { get; }
    public partial uint ShenShouLock { get; }
    public partial uint IFDecompose { get; }
    public partial StructArray<InternalType_baseattr> baseattr { get; }

    public partial struct InternalType_BaseZZ
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }

    public partial struct InternalType_baseattr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshougrade"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouGrade
{
    public partial uint IndexID { get; }
    public partial uint NirvanaID { get; }
    public partial uint NirvanaType { get; }
    public partial uint Preview { get; }
    public partial uint LimitLevel { get; }
    public partial uint Grade { get; }
    public partial string NamePic { get; }
    public partial UInt32Array TaskGroup { get; }
    public partial string HeadSculpture { get; }
    public partial uint StarMax { get; }
    public partial uint Star { get; }
    /// <summary>
    /// First of three numbered sets of displacement, size and whirl, stored as separate columns
    /// rather than a list, so a loop over the sets has to name each one. The values are signed and
    /// the length is not fixed. BeastRules.TryPosition accepts this array type and answers false
    /// with a zero vector for fewer than three values.
    /// </summary>
    public partial Int32Array Displace1 { get; }
    public partial uint Size1 { get; }
    public partial Int32Array Whirl1 { get; }
    /// <summary>
    /// A single value, not numbered like the sets around it.
    /// </summary>
    public partial int Time { get; }
    public partial Int32Array Displace2 { get; }
    public partial uint Size2 { get; }
    public partial Int32Array Whirl2 { get; }
    public partial Int32Array Displace3 { get; }
    public partial uint Size3 { get; }
    public partial Int32Array Whirl3 { get; }
    /// <summary>
    /// A StructArray that happens to be called List, not the .NET collection; its length comes from
    /// Count.
    /// </summary>
    public partial StructArray<InternalType_List> List { get; }

    public partial struct InternalType_List
    {
        public partial uint GoodID { get; }
        public partial uint Number { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshouskills"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouSkills
{
    /// <summary>
    /// Not the same column as skillID or rushSkillID below. All three are uint, so the compiler
    /// does not catch one id used for another.
    /// </summary>
    public partial uint ShenShouSkillID { get; }
    /// <summary>
    /// kind, SkillType and tpye are three separate number columns; check which one a rule means
    /// before testing it.
    /// </summary>
    public partial uint kind { get; }
    public partial uint SkillUpgraded { get; }
    public partial uint SkillType { get; }
    public partial string name { get; }
    public partial uint skillQuaID { get; }
    public partial uint fighting { get; }
    public partial uint tpye { get; }
    public partial uint rushSkillID { get; }
    public partial uint IsSpiritBeast { get; }
    public partial uint spiritBeastDurationTime { get; }
    public partial uint skillID { get; }
    /// <summary>
    /// A list of signed numbers despite the singular name, and hostBuffID is the same. Code that
    /// takes uint buff ids needs a cast for each element.
    /// </summary>
    public partial Int32Array buffID { get; }
    public partial uint spiritBeastProtectorSkill { get; }
    public partial uint spiritBeastPassiveSkill { get; }
    public partial Int32Array hostBuffID { get; }
    public partial string desc { get; }
    public partial string descBulking { get; }
    public partial string effectDesc { get; }
    public partial string iconAtals { get; }
    public partial string iconName { get; }
    public partial uint costProp { get; }
    /// <summary>
    /// Materials come as a list of id and count pairs, while costProp is a single number outside
    /// that list.
    /// </summary>
    public partial StructArray<InternalType_UpgradeMaterial> UpgradeMaterial { get; }
    public partial uint ResetCost { get; }
    public partial uint SkillInLevelMax { get; }

    public partial struct InternalType_UpgradeMaterial
    {
        public partial uint MaterialID { get; }
        public partial uint MaterialNum { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshouskillbaropen"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouSkillBarOpen
{
    public partial uint SkillBar { get; }
    public partial uint MaterialNum { get; }
}

/// <summary>The rows of "dataconfig_shenshoutactics"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouTactics
{
    public partial uint TacticsLv { get; }
    public partial uint NextGradeStar { get; }
    public partial string TacticsAtlas { get; }
    public partial string TacticsIcon { get; }
    /// <summary>
    /// Text here, although Quality in ShenShouBase is a number.
    /// </summary>
    public partial string TacticsQuality { get; }
    public partial string TacticsNameColour { get; }
    public partial string TacticsName { get; }
    public partial StructArray<InternalType_UpGradeAttr> UpGradeAttr { get; }

    public partial struct InternalType_UpGradeAttr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
        /// <summary>
        /// The UpGradeAttr elements of ShenShouUpGrade and ShenShouUpGrade_sz have no such member,
        /// so code reading it cannot be reused for them.
        /// </summary>
        public partial uint AttrValue { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshoutaolu"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouTaolu
{
    public partial uint id { get; }
    public partial uint Role_Type { get; }
    public partial string Taolu_Name { get; }
    /// <summary>
    /// The three beasts sit in fixed columns rather than a list, so every reader names each column,
    /// and a fourth beast would mean a new column and a change in those readers.
    /// </summary>
    public partial uint Taolu_ShenShou1 { get; }
    public partial uint Taolu_ShenShou2 { get; }
    public partial uint Taolu_ShenShou3 { get; }
    public partial StructArray<InternalType_Taolu_DescribeTeam> Taolu_DescribeTeam { get; }

    public partial struct InternalType_Taolu_DescribeTeam
    {
        /// <summary>
        /// The single member of its element: a text is read as Taolu_DescribeTeam[i].Describe,
        /// whereas ShenShouBase.Desc yields its strings directly.
        /// </summary>
        public partial string Describe { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshouupgrade"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouUpGrade
{
    public partial uint Level { get; }
    public partial uint ItemID { get; }
    /// <summary>
    /// 64 bits wide. Add up several levels in ulong too, since a uint total wraps past 4294967295
    /// in unchecked code.
    /// </summary>
    public partial ulong NextGradeExp { get; }
    public partial uint PlayerLevel { get; }
    public partial uint BreachLevel { get; }
    public partial StructArray<InternalType_UpGradeAttr> UpGradeAttr { get; }
    public partial uint Fighting { get; }

    public partial struct InternalType_UpGradeAttr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshouupgrade_sz"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouUpGrade_sz
{
    /// <summary>
    /// This struct has the same members and types as ShenShouUpGrade, but C# sees no relation
    /// between them. Code for both tables needs two versions or a shared shape of its own, and a
    /// column change in one does not reach the other.
    /// </summary>
    public partial uint Level { get; }
    public partial uint ItemID { get; }
    public partial ulong NextGradeExp { get; }
    public partial uint PlayerLevel { get; }
    public partial uint BreachLevel { get; }
    public partial StructArray<InternalType_UpGradeAttr> UpGradeAttr { get; }
    public partial uint Fighting { get; }

    public partial struct InternalType_UpGradeAttr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshoubreach"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouBreach
{
    public partial uint BreachLevel { get; }
    public partial uint Level { get; }
    public partial uint CultureZZ { get; }
    public partial uint LeadLevel { get; }
    public partial StructArray<InternalType_BreachAttr> BreachAttr { get; }
    public partial uint Fighting { get; }
    public partial uint TalentSkillLevel { get; }
    public partial uint UpperLimitLevel { get; }
    /// <summary>
    /// Same element members as BreachAttr above, with its own element type; the two lists can
    /// differ in length, so do not walk them with one index.
    /// </summary>
    public partial StructArray<InternalType_UpperLimitZZ> UpperLimitZZ { get; }
    public partial uint ConID { get; }
    public partial uint ConValue { get; }

    public partial struct InternalType_BreachAttr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }

    public partial struct InternalType_UpperLimitZZ
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshouculturezz"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouCultureZZ
{
    public partial uint ID { get; }
    public partial uint IntervalZZ_min { get; }
    public partial uint IntervalZZ_max { get; }
    /// <summary>
    /// Signed while Random_max is unsigned, so the random range may start below zero. Keep the
    /// arithmetic in long or int: an unchecked cast of -5 to uint gives 4294967291, which would put
    /// the lower end above the upper one.
    /// </summary>
    public partial int Random_min { get; }
    public partial uint Random_max { get; }
    public partial uint MaterialID { get; }
    public partial uint MaterialNum { get; }
    public partial uint Deduction { get; }
    public partial StructArray<InternalType_baseattr> baseattr { get; }

    public partial struct InternalType_baseattr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshoubook"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouBook
{
    public partial uint ID { get; }
    public partial uint Star { get; }
    public partial uint Quality { get; }
    public partial uint Sorting { get; }
    public partial StructArray<InternalType_Property> Property { get; }
    public partial uint Fighting { get; }

    public partial struct InternalType_Property
    {
        /// <summary>
        /// Lower-case key next to an upper-case Value; code copied from an element with Type and
        /// Value will not compile against it.
        /// </summary>
        public partial uint key { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshouconfig"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouConfig
{
    public partial uint id { get; }
    /// <summary>
    /// One unsigned number per setting, so a negative or fractional setting cannot be held as such.
    /// </summary>
    public partial uint ShenShouValue { get; }
}

/// <summary>The rows of "dataconfig_shenshoufight"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouFight
{
    /// <summary>
    /// Spelled Id here, id in ShenShouConfig and ID in ShenShouBase. Names are case-sensitive, so
    /// generic code cannot rely on one spelling.
    /// </summary>
    public partial uint Id { get; }
    public partial uint Fight { get; }
    public partial uint TalentID { get; }
    public partial uint AttrConvID { get; }
}

/// <summary>The rows of "dataconfig_shenshouevolutiontask"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShouEvolutionTask
{
    public partial uint TaskID { get; }
    public partial string Name { get; }
    public partial uint GotoID { get; }
    /// <summary>
    /// A single text even if it carries several parameters; splitting it is left to the reader.
    /// </summary>
    public partial string GotoParams { get; }
    public partial string TaskName { get; }
    public partial string TaskDesc { get; }
    public partial uint FinishGoal { get; }
    public partial uint Value1 { get; }
    public partial uint Value2 { get; }
    public partial StructArray<InternalType_GoalList> GoalList { get; }
    public partial uint MaterialID { get; }
    public partial uint MaterialNum { get; }
    public partial uint TargetDays { get; }

    public partial struct InternalType_GoalList
    {
        /// <summary>
        /// Wrapped in a one-member element, so goals are read as GoalList[i].BeforeGoal, while
        /// FinishGoal is a plain column of the row.
        /// </summary>
        public partial uint BeforeGoal { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshou35change"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShou35Change
{
    public partial uint InitAdvanceLevel { get; }
    public partial uint MaterialID { get; }
    public partial uint MaterialNum { get; }
    public partial StructArray<InternalType_ChangeTeam> ChangeTeam { get; }

    public partial struct InternalType_ChangeTeam
    {
        public partial uint Type { get; }
        /// <summary>
        /// A list, unlike the single-number Value of the other elements here, so ChangeTeam needs
        /// an inner loop with its own Count.
        /// </summary>
        public partial UInt32Array Value { get; }
    }
}

/// <summary>The rows of "dataconfig_shenshou7change"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ShenShou7Change
{
    public partial uint InitAdvanceLevel { get; }
    public partial uint ShenshouNum { get; }
    public partial uint MaterialID { get; }
    public partial uint MaterialNum { get; }
    /// <summary>
    /// A flat list of ids, with no Type beside them as in ShenShou35Change.ChangeTeam, so the two
    /// change tables cannot share one reading loop.
    /// </summary>
    public partial UInt32Array ChangeTeamID { get; }
}

/// <summary>The rows of "dataconfig_recommendedshenshou"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct RecommendedShenShou
{
    public partial uint RecommendedID { get; }
    public partial uint RecommendedNum { get; }
    public partial StructArray<InternalType_RecommendedType> RecommendedType { get; }
    public partial string QualityRes { get; }
    public partial uint BuffC { get; }

    public partial struct InternalType_RecommendedType
    {
        /// <summary>
        /// The only member of its element, so the types are read as RecommendedType[i].TypeID and
        /// not as plain numbers.
        /// </summary>
        public partial uint TypeID { get; }
    }
}
#pragma warning restore CS8981

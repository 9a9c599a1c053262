/*
 * Gives typed, get-only views of the rows behind the climbing tower, its summon conditions and
 * dispatch commissions, the sky tower, and the waves, scenes and attempt costs of towers. The
 * climbing tower has two tables with nearly the same columns, and their structs are unrelated
 * types, so a reader has to pick the one that fits its table. The width of a number is part of the
 * row layout: changing a type moves the fixed columns after it. Nested InternalType structs are
 * the element views of StructArray columns, and links between tables are plain ids that the reader
 * resolves.
 */
namespace dataconfig;

/// <summary>A summon condition ("dataconfig_climbingcondition").</summary>
[ConfigTable]
public partial struct ClimbingCondition
{
    public partial uint SummonID { get; }
    public partial uint SummonNum { get; }
    public partial uint SummonQuality { get; }
    public partial StructArray<InternalType_SummonType> SummonType { get; }
    public partial string QualityRes { get; }
    public partial string QualityShow { get; }

    public partial struct InternalType_SummonType
    {
        /// <summary>
        /// The single column of the element, so testing whether a type is accepted means walking
        /// SummonType and comparing this value.
        /// </summary>
        public partial uint TypeID { get; }
    }
}

/// <summary>A dispatch commission ("dataconfig_climbingdispatch").</summary>
[ConfigTable]
public partial struct ClimbingDispatch
{
    public partial uint ID { get; }
    public partial uint EntrustQuality { get; }
    public partial string QualityRes { get; }
    /// <summary>
    /// One type and one amount, so a commission has a single kind of cost; a second kind would need
    /// further columns.
    /// </summary>
    public partial uint ConsumeType { get; }
    public partial uint ConsumeNum { get; }
    public partial uint ExistTime { get; }
    public partial uint SummonID { get; }
    public partial string EntrustName { get; }
    public partial string EntrustDec { get; }
    public partial string Img { get; }
    public partial uint ShowReward { get; }
    public partial uint Exp { get; }
    public partial uint IsGuide { get; }
    public partial uint IsActivity { get; }
    public partial string NPCDec { get; }
    public partial uint IsPrivilege { get; }
    public partial uint PrivilegeReward { get; }
    public partial uint ShowReward1 { get; }
    public partial uint DropID1 { get; }
}

/// <summary>One floor of the climbing tower in a scene ("dataconfig_climbingtower").</summary>
[ConfigTable]
public partial struct ClimbingTower
{
    public partial uint ID { get; }
    public partial uint CID { get; }
    public partial uint SceneID { get; }
    public partial uint Level { get; }
    // eight bytes here, four in ClimbingTower_sz
    public partial long Power { get; }
    public partial uint CheckReward { get; }
    public partial uint RewardShowID { get; }
    public partial uint BOSSID { get; }
    public partial uint ViolentTime { get; }
    public partial uint ShowTime { get; }
    public partial uint ViolentBUFF { get; }
    public partial StructArray<InternalType_efficiencyList> efficiencyList { get; }
    public partial uint CheckPos { get; }
    public partial uint IsShowReward { get; }
    public partial string ShenShouResName { get; }
    public partial uint ShenShouID { get; }
    public partial uint judgment { get; }
    /// <summary>
    /// The values are split over three lists ending in x, y and z instead of being kept together
    /// per place. A reader has to combine them, and should bound its index by the shortest list.
    /// </summary>
    public partial Int32Array PosAndRotx { get; }
    public partial Int32Array PosAndRoty { get; }
    public partial Int32Array PosAndRotz { get; }
    public partial uint BlowUpSize { get; }
    /// <summary>
    /// Signed, unlike the uint columns around it, so a turn in either direction can be stored.
    /// Casting it to uint would turn -90 into 4294967206.
    /// </summary>
    public partial int angel { get; }
    /// <summary>
    /// One special item held in the row itself. SpecialAwardItems has a column of the same name per
    /// element, so the two sources have to be read separately.
    /// </summary>
    public partial uint SpecialAwardItemID { get; }
    public partial uint SpecialAwardDropID { get; }
    public partial uint PrivilegeReward { get; }
    public partial uint RewardShowID1 { get; }
    public partial uint Wellen { get; }
    /// <summary>
    /// Birth values exist at two levels: here for the row, and in the plural columns of each Clock
    /// element. The names differ by one letter, so check which level a piece of code means.
    /// </summary>
    public partial Int32Array Birthprotaposition { get; }
    public partial Int32Array Birthprotagonist { get; }
    public partial string Describe { get; }
    public partial uint ShowBOSSID { get; }
    public partial uint ReturnType { get; }
    public partial uint TypeArguments { get; }
    public partial uint RewardShowText { get; }
    public partial uint RewardTypeID { get; }
    public partial StructArray<InternalType_SpecialAwardItems> SpecialAwardItems { get; }
    public partial string AwardShowText { get; }
    public partial StructArray<InternalType_Clock> Clock { get; }
    public partial Int32Array WarPosition { get; }
    public partial string Bg { get; }

    public partial struct InternalType_efficiencyList
    {
        public partial uint ItemID { get; }
        public partial long ItemNum { get; }
    }

    public partial struct InternalType_SpecialAwardItems
    {
        public partial uint ShowType { get; }
        public partial uint SpecialAwardItemID { get; }
        /// <summary>
        /// The element in ClimbingTower_sz has no such column, so code that serves both tables can
        /// take the count from the row data here but not there.
        /// </summary>
        public partial uint SpecialAwardItemNum { get; }
    }

    public partial struct InternalType_Clock
    {
        public partial int Scenes { get; }
        public partial int Waves { get; }
        public partial Int32Array Birthprotapositions { get; }
        public partial Int32Array Birthprotagonists { get; }
    }
}

/// <summary>
/// A second climbing-tower table: the columns of ClimbingTower, but Power takes four bytes (so every later fixed
/// column sits four bytes earlier) and RewardTypeID, WarPosition and Bg are absent ("dataconfig_climbingtower_sz").
/// </summary>
[ConfigTable]
public partial struct ClimbingTower_sz
{
    /// <summary>
    /// Code that reads both tower tables should carry Power as long: the uint of this table widens
    /// without a cast, while the long of ClimbingTower can exceed 4294967295 and would lose its
    /// upper part in a uint.
    /// </summary>
    public partial uint ID { get; }
    public partial uint CID { get; }
    public partial uint SceneID { get; }
    public partial uint Level { get; }
    // four bytes here, eight in ClimbingTower
    public partial uint Power { get; }
    public partial uint CheckReward { get; }
    public partial uint RewardShowID { get; }
    public partial uint BOSSID { get; }
    public partial uint ViolentTime { get; }
    public partial uint ShowTime { get; }
    public partial uint ViolentBUFF { get; }
    /// <summary>
    /// ItemNum in the elements is long here too, even though Power is narrowed to uint, so the two
    /// tables agree on item amounts.
    /// </summary>
    public partial StructArray<InternalType_efficiencyList> efficiencyList { get; }
    public partial uint CheckPos { get; }
    public partial uint IsShowReward { get; }
    public partial string ShenShouResName { get; }
    public partial uint ShenShouID { get; }
    public partial uint judgment { get; }
    public partial Int32Array PosAndRotx { get; }
    public partial Int32Array PosAndRoty { get; }
    public partial Int32Array PosAndRotz { get; }
    public partial uint BlowUpSize { get; }
    public partial int angel { get; }
    public partial uint SpecialAwardItemID { get; }
    public partial uint SpecialAwardDropID { get; }
    public partial uint PrivilegeReward { get; }
    public partial uint RewardShowID1 { get; }
    public partial uint Wellen { get; }
    public partial Int32Array Birthprotaposition { get; }
    public partial Int32Array Birthprotagonist { get; }
    public partial string Describe { get; }
    public partial uint ShowBOSSID { get; }
    public partial uint ReturnType { get; }
    public partial uint TypeArguments { get; }
    public partial uint RewardShowText { get; }
    public partial StructArray<InternalType_SpecialAwardItems> SpecialAwardItems { get; }
    public partial string AwardShowText { get; }
    /// <summary>
    /// The element has the same four columns as the Clock of ClimbingTower, yet it is a distinct
    /// type and cannot be passed where the other is expected.
    /// </summary>
    public partial StructArray<InternalType_Clock> Clock { get; }

    public partial struct InternalType_efficiencyList
    {
        public partial uint ItemID { get; }
        public partial long ItemNum { get; }
    }

    public partial struct InternalType_SpecialAwardItems
    {
        public partial uint ShowType { get; }
        public partial uint SpecialAwardItemID { get; }
    }

    public partial struct InternalType_Clock
    {
        public partial int Scenes { get; }
        public partial int Waves { get; }
        public partial Int32Array Birthprotapositions { get; }
        public partial Int32Array Birthprotagonists { get; }
    }
}

/// <summary>A sky tower ("dataconfig_skytower").</summary>
[ConfigTable]
public partial struct SkyTower
{
    public partial uint ID { get; }
    /// <summary>
    /// Floors are rows of SkytowerLevel, a table of its own. Nothing here ties this number to the
    /// rows present there, so adding floors calls for a look at both.
    /// </summary>
    public partial uint MaxFloor { get; }
    public partial uint OpenDay { get; }
    public partial uint RewardPreview { get; }
    public partial UInt32Array FinalAward { get; }
}

/// <summary>One floor of the sky tower ("dataconfig_skytowerlevel").</summary>
[ConfigTable]
public partial struct SkytowerLevel
{
    public partial uint Floor { get; }
    public partial uint CID { get; }
    /// <summary>
    /// The three point lists are unsigned, while TPLocation in the same row is signed. Do not route
    /// both through one uint helper: -5 would come out as 4294967291.
    /// </summary>
    public partial UInt32Array PlayerPoint { get; }
    public partial UInt32Array MonsterPoint { get; }
    public partial UInt32Array TeleportPoint { get; }
    public partial uint Reward { get; }
    public partial uint HelpReward { get; }
    public partial uint RewardPreview { get; }
    public partial uint HelpPreview { get; }
    public partial uint FreeAward { get; }
    public partial uint ReverseAward { get; }
    public partial UInt32Array Cost { get; }
    public partial uint ViolentTime { get; }
    // a list here, one number in the climbing tower
    public partial UInt32Array ViolentBUFF { get; }
    public partial uint RobDiffLv { get; }
    public partial uint ModelTimesBUFF { get; }
    public partial string BOSSBox { get; }
    public partial string BOSSBoxText { get; }
    public partial Int32Array TPLocation { get; }
}

/// <summary>The cost of the given attempt count ("dataconfig_towerconsume").</summary>
[ConfigTable]
public partial struct TowerConsume
{
    /// <summary>
    /// The cost is looked up per attempt count, not computed by a formula, so a count without a row
    /// has no cost to read and the caller has to decide what happens then.
    /// </summary>
    public partial uint Times { get; }
    public partial uint ConsumeNum { get; }
}

/// <summary>A monster wave of a tower ("dataconfig_towermoster").</summary>
[ConfigTable]
public partial struct TowerMoster
{
    public partial uint ID { get; }
    /// <summary>
    /// The same name and type as Wellen in ClimbingTower, so the two can be compared without a
    /// cast.
    /// </summary>
    public partial uint Wellen { get; }
    public partial uint BirthType { get; }
    public partial uint Birthparameter { get; }
    /// <summary>
    /// Shares its name with the Clock lists of the climbing tower but not its columns: an element
    /// here describes one kind of monster with its number, points, orientation and size. A wave
    /// that mixes two kinds needs two elements.
    /// </summary>
    public partial StructArray<InternalType_Clock> Clock { get; }

    public partial struct InternalType_Clock
    {
        public partial Int32Array SparePoint { get; }
        public partial uint MonsterID { get; }
        public partial uint Number { get; }
        public partial Int32Array Orientation { get; }
        public partial UInt32Array Size { get; }
    }
}

/// <summary>A tower scene ("dataconfig_towerscene").</summary>
[ConfigTable]
public partial struct TowerScene
{
    public partial uint SceneID { get; }
    public partial string SceneName { get; }
    public partial string SceneRes { get; }
    public partial string SceneImg { get; }
    public partial uint ImgLong { get; }
    /// <summary>
    /// Three numbered birth columns with three numbered end columns, not a list, so a loop over
    /// them has to be written out and a fourth pair would need new columns. The trigger positions
    /// below stop at two, so a shared index from 1 to 3 does not fit them.
    /// </summary>
    public partial UInt32Array bornpos1 { get; }
    public partial UInt32Array bornpos2 { get; }
    public partial UInt32Array bornpos3 { get; }
    public partial UInt32Array endpos1 { get; }
    public partial UInt32Array endpos2 { get; }
    public partial UInt32Array endpos3 { get; }
    /// <summary>
    /// A list, while ImgLong above is a single number; the two are not interchangeable.
    /// </summary>
    public partial UInt32Array Long { get; }
    public partial UInt32Array TriggerPos1 { get; }
    public partial UInt32Array TriggerPos2 { get; }
    /// <summary>
    /// Signed, unlike the position lists above it, so camera values below zero are kept as they
    /// are.
    /// </summary>
    public partial Int32Array CameraParam { get; }
}

/*
 * Declares read-only, typed views over the rows of the guild, territory, skyfall and team tables,
 * one struct per table, each marked with ConfigTable. The structs hold no logic: a caller obtains
 * a row, reads its columns as properties, and makes the range checks and fallbacks itself. Columns
 * that repeat as a group become a StructArray whose element type is nested in the row struct, so
 * equally named element types of two tables remain different types. The single numbers are all
 * unsigned, so none can use a negative value for "none", and subtracting a larger column from a
 * smaller one in unchecked uint arithmetic wraps to a huge number.
 */
namespace dataconfig;

/// <summary>The guild skills ("dataconfig_bh_skill").</summary>
[ConfigTable]
public partial struct bh_skill
{
    public partial uint TypeID { get; }
    public partial uint ID { get; }
    public partial string Name { get; }
    public partial string Icon { get; }
    public partial uint OccId { get; }
}

/// <summary>The levels of the guild skills ("dataconfig_bh_skilllv").</summary>
[ConfigTable]
public partial struct bh_skilllv
{
    /// <summary>
    /// A row describes one level of one skill, so SkillID alone does not single out a row; it has
    /// to be read together with SkillLevel.
    /// </summary>
    public partial uint SkillID { get; }
    public partial uint SkillLevel { get; }
    /// <summary>
    /// PlayerLevel and FactionLevel are two separate columns beside SkillLevel. All three are plain
    /// uint, so the compiler will not notice when one is passed in place of another.
    /// </summary>
    public partial uint PlayerLevel { get; }
    public partial uint FactionLevel { get; }
    public partial string OptionDesc { get; }
    public partial uint PropID { get; }
    public partial uint NeedNum { get; }
    /// <summary>
    /// A list rather than a fixed pair, so one skill level can carry several attributes, or none
    /// when Count is 0. Loop over Count instead of reading the first element blindly.
    /// </summary>
    public partial StructArray<InternalType_UpGradeAttr> UpGradeAttr { get; }
    /// <summary>
    /// Belongs to the row as a whole and is distinct from the Type inside each UpGradeAttr element,
    /// which goes with that element's Value. Code that handles both should keep the two apart.
    /// </summary>
    public partial uint Type { get; }
    public partial uint Fighting { get; }
    public partial uint KingFighting { get; }
    public partial uint NoKing { get; }
    public partial uint King { get; }

    public partial struct InternalType_UpGradeAttr
    {
        /// <summary>
        /// Type and Value are read as a pair from the same element; a Value means nothing once it
        /// is separated from its Type.
        /// </summary>
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The skills of the guild king ("dataconfig_bh_kingskill").</summary>
[ConfigTable]
public partial struct bh_KingSkill
{
    /// <summary>
    /// KingSkillID and KingSkillLevel come as separate columns, as SkillID and SkillLevel do in
    /// bh_skilllv, so a level of a king skill is named by the pair.
    /// </summary>
    public partial uint KingSkillID { get; }
    public partial uint KingSkillLevel { get; }
    public partial string KingSkillName { get; }
    /// <summary>
    /// Text here, although the Type columns of bh_skilllv are numbers; the two cannot be compared
    /// without a conversion.
    /// </summary>
    public partial string KingSkillType { get; }
    public partial string KingSkillDesc { get; }
    public partial string KingSkillLevelDesc { get; }
    public partial string Effectking { get; }
    public partial string EffectNoking { get; }
}

/// <summary>Per weapon type two ids ("dataconfig_bh_counterid").</summary>
[ConfigTable]
public partial struct bh_CounterID
{
    /// <summary>
    /// The weapon type is the row's key in meaning, and both ids that follow belong to it. They
    /// share one type, so swapping them compiles and shows up only in the behaviour.
    /// </summary>
    public partial uint weapontype { get; }
    public partial uint kangxing_id { get; }
    public partial uint kezhi_id { get; }
}

/// <summary>Per count a Refresh value and a needed number ("dataconfig_bh_price").</summary>
[ConfigTable]
public partial struct bh_price
{
    /// <summary>
    /// The count that the row stands for. Refresh and NeedNum are stored per count instead of being
    /// computed from it, so a price step is changed in the table and not by a formula here.
    /// </summary>
    public partial uint Times { get; }
    public partial uint Refresh { get; }
    public partial uint NeedNum { get; }
}

/// <summary>The guild competition activities ("dataconfig_factioncompeteconfig").</summary>
[ConfigTable]
public partial struct FactionCompeteConfig
{
    /// <summary>
    /// Ties the activity to its rewards: FactionCompeteShow carries an ActivityID of the same type,
    /// and the rows there that match it hold what is shown for this activity.
    /// </summary>
    public partial uint ActivityID { get; }
    public partial string ActivityName { get; }
    public partial string Brief { get; }
    public partial uint ActivityLevel { get; }
    /// <summary>
    /// OpenDay, EndDay and CloseDay are three separate plain numbers, not dates. The struct does
    /// not enforce an order between them, so code that computes a span should compare them before
    /// subtracting unsigned values.
    /// </summary>
    public partial uint OpenDay { get; }
    public partial uint EndDay { get; }
    public partial uint CloseDay { get; }
    public partial uint PreEndMail { get; }
    public partial uint EndMail { get; }
}

/// <summary>The rewards shown for a guild competition activity ("dataconfig_factioncompeteshow").</summary>
[ConfigTable]
public partial struct FactionCompeteShow
{
    /// <summary>
    /// Identifies the reward row, while ActivityID names the activity it is shown for; filter on
    /// ActivityID to gather the rewards of an activity.
    /// </summary>
    public partial uint RewardID { get; }
    public partial uint ActivityID { get; }
    /// <summary>
    /// OrderMin and OrderMax are the ends of a range. Nothing here tests a place against them, so
    /// the comparison, including whether the ends count, is made by the code that reads the row.
    /// </summary>
    public partial uint OrderMin { get; }
    public partial uint OrderMax { get; }
    /// <summary>
    /// DayItemID and DayItemNum form a single item with its number, kept apart from the Reward list
    /// below; reading Reward alone leaves this item out.
    /// </summary>
    public partial uint DayItemID { get; }
    public partial uint DayItemNum { get; }
    public partial string Title { get; }
    public partial StructArray<InternalType_Reward> Reward { get; }

    public partial struct InternalType_Reward
    {
        /// <summary>
        /// Named ItemID and ItemNum here but Item and Num in the skyfall reward elements. Code for
        /// one list therefore cannot be reused for the other without mapping the fields.
        /// </summary>
        public partial uint ItemID { get; }
        public partial uint ItemNum { get; }
    }
}

/// <summary>The guild escort ("dataconfig_factionescort").</summary>
[ConfigTable]
public partial struct FactionEscort
{
    public partial uint ID { get; }
    public partial uint Weight { get; }
    public partial uint FactionMoneyCost { get; }
    public partial uint DropTeamID { get; }
    public partial uint CaptureMoneyRatio { get; }
    public partial uint CaptureExpRatio { get; }
    public partial uint NPCID { get; }
    public partial string QualityName { get; }
}

/// <summary>Cooldowns for entering a guild again, by the number of exits ("dataconfig_enterfactioncd").</summary>
[ConfigTable]
public partial struct EnterfactionCD
{
    /// <summary>
    /// The row is chosen by the number of exits, and cd1 and cd2 are two cooldowns of that same
    /// row. The columns carry no unit, so converting them is up to the reader.
    /// </summary>
    public partial uint ExitTimes { get; }
    public partial uint cd1 { get; }
    public partial uint cd2 { get; }
}

#pragma warning disable CS8981 // named as its table
/// <summary>A guild ranking that the scripts read; its view has no column ("dataconfig_factionranking").</summary>
[ConfigTable]
public partial struct factionranking
{
}
#pragma warning restore CS8981

/// <summary>The territories ("dataconfig_bigterritory").</summary>
[ConfigTable]
public partial struct BigTerritory
{
    public partial uint ID { get; }
    public partial string Name { get; }
    public partial string Desc { get; }
    public partial uint Type { get; }
    public partial string ligeanceType { get; }
    public partial uint UIAttach { get; }
    /// <summary>
    /// A list of ids downwards against the single UpID: a territory can name several in DownList
    /// but only one in UpID. The two directions are stored separately, so an edit to one does not
    /// change the other.
    /// </summary>
    public partial UInt32Array DownList { get; }
    public partial uint UpID { get; }
    public partial uint LevelType { get; }
    public partial uint PlayType { get; }
    /// <summary>
    /// A number here, whereas LevelId in BigTerritoryDefaultConfig is text; matching the two needs
    /// a conversion.
    /// </summary>
    public partial uint LevelID { get; }
    /// <summary>
    /// The dragon, door and boss data are three independent lists with their own lengths. An index
    /// into one says nothing about the others, so each is walked by its own Count.
    /// </summary>
    public partial StructArray<InternalType_DrgaonData> DrgaonData { get; }
    public partial StructArray<InternalType_DoorSwitchData> DoorSwitchData { get; }
    public partial StructArray<InternalType_BOSSSwitchData> BOSSSwitchData { get; }

    public partial struct InternalType_DrgaonData
    {
        public partial uint DragonID { get; }
        public partial uint StayOwnIntegral { get; }
        public partial uint OneDragonDamage { get; }
        public partial uint OneDragonIntergral { get; }
        public partial string DragonHeadIcon { get; }
    }

    public partial struct InternalType_DoorSwitchData
    {
        /// <summary>
        /// One element ties three ids together, so a door and its switch are found by scanning for
        /// the element and not by position in the territory.
        /// </summary>
        public partial uint RebirthID { get; }
        public partial uint DoorID { get; }
        public partial uint SwitchID { get; }
    }

    public partial struct InternalType_BOSSSwitchData
    {
        public partial uint BOSSID { get; }
        public partial uint KillBossBuff { get; }
        public partial string BOSSHeadIcon { get; }
    }
}

/// <summary>Territory settings ("dataconfig_bigterritoryconfig").</summary>
[ConfigTable]
public partial struct BigTerritoryConfig
{
    public partial uint id { get; }
    public partial uint GlobalValue { get; }
    /// <summary>
    /// Signed values, unlike the unsigned GlobalValue beside it. An entry can be negative, and
    /// casting it to uint unchecked would turn -1 into 4294967295.
    /// </summary>
    public partial Int32Array GlobalArry { get; }
    public partial StringArray Time { get; }
}

/// <summary>Defaults of a level ("dataconfig_bigterritorydefaultconfig").</summary>
[ConfigTable]
public partial struct BigTerritoryDefaultConfig
{
    public partial string LevelId { get; }
    public partial string BirthPiont { get; }
    public partial uint MonsterId { get; }
}

/// <summary>Points tiers of the territories ("dataconfig_bigterritoryintergral").</summary>
[ConfigTable]
public partial struct BigTerritoryIntergral
{
    public partial uint ID { get; }
    /// <summary>
    /// The tier's limit, with RewardValue and Bonus kept in the same row. The struct does not order
    /// the tiers, so a search for the fitting one must not assume that the rows come sorted.
    /// </summary>
    public partial uint UpLimit { get; }
    public partial uint RewardValue { get; }
    public partial uint Bonus { get; }
}

/// <summary>Points tiers with the columns of BigTerritoryIntergral ("dataconfig_territoryintergral").</summary>
[ConfigTable]
public partial struct TerritoryIntergral
{
    /// <summary>
    /// Same columns as BigTerritoryIntergral but an unrelated type: a method taking one does not
    /// accept the other, and a column added to one has to be added to the other by hand.
    /// </summary>
    public partial uint ID { get; }
    public partial uint UpLimit { get; }
    public partial uint RewardValue { get; }
    public partial uint Bonus { get; }
}

/// <summary>Guild rewards of the multi-player skyfall by place range ("dataconfig_multiskyfallguildscorereward").</summary>
[ConfigTable]
public partial struct MultiSkyfallGuildScoreReward
{
    /// <summary>
    /// The range of places the row rewards. Reward lists the items, while DropTeam is one further
    /// number of the row and not an element of that list.
    /// </summary>
    public partial uint OrderMin { get; }
    public partial uint OrderMax { get; }
    public partial StructArray<InternalType_Reward> Reward { get; }
    public partial uint DropTeam { get; }

    public partial struct InternalType_Reward
    {
        public partial uint Item { get; }
        public partial uint Num { get; }
    }
}

/// <summary>
/// The columns of MultiSkyfallGuildScoreReward, for the CsMultiSkyfall variant
/// ("dataconfig_csmultiskyfallguildscorereward").
/// </summary>
[ConfigTable]
public partial struct CsMultiSkyfallGuildScoreReward
{
    public partial uint OrderMin { get; }
    public partial uint OrderMax { get; }
    public partial StructArray<InternalType_Reward> Reward { get; }
    public partial uint DropTeam { get; }

    public partial struct InternalType_Reward
    {
        /// <summary>
        /// Equal in shape to the element of MultiSkyfallGuildScoreReward yet a different type, so
        /// shared handling has to copy out Item and Num first.
        /// </summary>
        public partial uint Item { get; }
        public partial uint Num { get; }
    }
}

/// <summary>Stage awards ("dataconfig_multiskyfallstageaward").</summary>
[ConfigTable]
public partial struct MultiSkyfallStageAward
{
    /// <summary>
    /// The view exposes only the index and a server level; the contents of the award are not among
    /// its columns.
    /// </summary>
    public partial uint IndexID { get; }
    public partial uint ServerLevel { get; }
}

/// <summary>The columns of MultiSkyfallStageAward, for the CsMultiSkyfall variant ("dataconfig_csmultiskyfallstageaward").</summary>
[ConfigTable]
public partial struct CsMultiSkyfallStageAward
{
    public partial uint IndexID { get; }
    public partial uint ServerLevel { get; }
}

/// <summary>
/// Auction rewards of the CsMultiSkyfall variant, read by the scripts; its view has no column
/// ("dataconfig_csmultiskyfallauctionreward").
/// </summary>
[ConfigTable]
public partial struct CsMultiSkyfallAuctionReward
{
}

/// <summary>
/// Per IndexID a total, a reward and an unreward score, as in ScoreTypeRatio
/// ("dataconfig_multiskyfallscoretyperatio").
/// </summary>
[ConfigTable]
public partial struct MultiSkyfallScoreTypeRatio
{
    public partial uint IndexID { get; }
    /// <summary>
    /// The three scores are stored side by side and none is computed from the others here, so
    /// changing one leaves the other two as they were.
    /// </summary>
    public partial uint AllScore { get; }
    public partial uint RewardScore { get; }
    public partial uint UnRewardScore { get; }
}

/// <summary>Score bands for robbing ("dataconfig_multiskyfallrobscoreratio").</summary>
[ConfigTable]
public partial struct MultiSkyfallRobScoreRatio
{
    public partial uint IndexID { get; }
    /// <summary>
    /// Lower end of the band. Despite the struct's name there is no ratio column, so finding a
    /// score's band yields the row's IndexID and nothing more.
    /// </summary>
    public partial uint ScoreMin { get; }
    public partial uint ScoreMax { get; }
}

/// <summary>Score bands for robbing, as in MultiSkyfallRobScoreRatio ("dataconfig_robscoreratio").</summary>
[ConfigTable]
public partial struct RobScoreRatio
{
    public partial uint IndexID { get; }
    public partial uint ScoreMin { get; }
    public partial uint ScoreMax { get; }
}

/// <summary>The levels offered to multiplayer teams ("dataconfig_multiplayerteam").</summary>
[ConfigTable]
public partial struct MultiplayerTeam
{
    /// <summary>
    /// Unsigned, whereas LevelConfig.levelType is a signed int. Comparing a uint with an int widens
    /// both to long in C#, so a negative level type does not match by accident.
    /// </summary>
    public partial uint levelTypeID { get; }
    public partial uint LevelID { get; }
    public partial uint Difficulty { get; }
    public partial uint OpenDays { get; }
    public partial uint RecommendedCombatPower { get; }
    /// <summary>
    /// RewardPreview and Reward are separate numbers, so what is previewed does not follow a change
    /// of Reward by itself.
    /// </summary>
    public partial uint RewardPreview { get; }
    public partial uint Reward { get; }
    public partial string name { get; }
    public partial string Txt { get; }
    public partial uint RewardIssuingTime { get; }
    public partial uint IfAddBuff { get; }
    public partial string MapUI { get; }
    public partial uint HelpRuleID { get; }
    public partial uint Order { get; }
    /// <summary>
    /// Several values in one row, so test for membership over Count; comparing only the first entry
    /// would miss the rest.
    /// </summary>
    public partial UInt32Array week { get; }
    public partial uint Number { get; }
    public partial uint RecommendedID { get; }
    public partial uint BuffD { get; }
    public partial uint SpecialDropID { get; }
    public partial uint SignID { get; }
    public partial UInt32Array ForcedDisplay2 { get; }
    public partial uint Deadline2 { get; }
    public partial UInt32Array MonsterBuff { get; }
    public partial uint Experience { get; }
    public partial uint LevelLimit { get; }
    public partial uint ReincarnationLimit { get; }
    public partial string Affix { get; }
    public partial string TypefaceID { get; }
}

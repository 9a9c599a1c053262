/*
 * Declares the tables of fishing, mining, sea treasures, the dream play and the beast invasion as
 * read-only row views. FishRules gives meaning to the raw columns of two of them. A FishGroup row
 * supplies the path, the fish count and the speeds of a school, its FishID leads to a FishConfig
 * row, and that row's FishTag decides how the fish react to the player. Columns hold scaled whole
 * numbers, so read them through FishRules where it has a method; using them directly skips the
 * division and the special cases for zero or short lists.
 */
namespace dataconfig;

/// <summary>The catch of a fishing area ("dataconfig_fishcatch"); read by the scripts.</summary>
[ConfigTable]
public partial struct FishCatch
{
    public partial uint AreaID { get; }
    /// <summary>
    /// Text in spite of the ID ending, as is IntroID, so neither can be compared with the numeric
    /// AreaID.
    /// </summary>
    public partial string NameID { get; }
    public partial string IntroID { get; }
    public partial uint CatchTime { get; }
    public partial uint GoodID { get; }
    public partial uint GoodNum { get; }
    public partial StructArray<InternalType_DropList> DropList { get; }
    public partial uint SkipGoodsID { get; }
    public partial uint SkipNum { get; }
    public partial uint RewardID { get; }
    public partial uint DropNum { get; }

    public partial struct InternalType_DropList
    {
        public partial uint DropID { get; }
        public partial uint DropTimes { get; }
        public partial uint MaxTypes { get; }
    }
}

/// <summary>A kind of fish ("dataconfig_fishconfig"), looked up by "FishID".</summary>
[ConfigTable]
public partial struct FishConfig
{
    public partial uint FishID { get; }
    public partial string Name { get; }
    /// <summary>
    /// Numbers, while PlayerTag and FishTag are strings, so the tags cannot be compared with one
    /// another directly.
    /// </summary>
    public partial Int32Array EnemyTags { get; }
    public partial string PlayerTag { get; }
    /// <summary>
    /// FishRules.Reaction matches this exactly: "SmallFish" flees, "BigFish" follows, and anything
    /// else keeps to its path. The match is case-sensitive, so a misspelled "smallfish" raises no
    /// error; the fish just ignores the player.
    /// </summary>
    public partial string FishTag { get; }
    public partial string Path { get; }
    public partial uint FishType { get; }
    public partial uint Rarity { get; }
    public partial uint FishEffect { get; }
    public partial UInt32Array LevelUp { get; }
    /// <summary>
    /// Separate from LevelUp, with nothing to guarantee equal lengths. Check both counts before
    /// using one index for the two.
    /// </summary>
    public partial UInt32Array LevelEffect { get; }
    public partial uint GoodID { get; }
    public partial uint MaxNum { get; }
    public partial string BigIcon { get; }
    /// <summary>
    /// Text, unlike the numeric Rarity, so use Rarity for ordering.
    /// </summary>
    public partial string RarityLevel { get; }
}

/// <summary>A fish of a fishing drop, with its weight ("dataconfig_fishdrop"); read by the scripts.</summary>
[ConfigTable]
public partial struct FishDrop
{
    public partial uint ID { get; }
    /// <summary>
    /// Not the row's own key, which is ID. A drop is made up of the rows that share this value, so
    /// collect all of them and not just the first match.
    /// </summary>
    public partial uint DropID { get; }
    public partial uint FishID { get; }
    public partial uint Weight { get; }
}

/// <summary>A school of fish swimming along a path ("dataconfig_fishgroup"), looked up by "ID". Positions in hundredths of a unit.</summary>
[ConfigTable]
public partial struct FishGroup
{
    public partial uint ID { get; }
    public partial uint FishID { get; }
    /// <summary>
    /// Indexed by level, starting at 0, and each entry is the total for that level, not an
    /// increase. With 3, 5, 4, reaching level 1 adds 5 - 3 = 2 fish, while level 2 adds none,
    /// because FishToAdd turns the drop of 1 into 0. A level past the end counts as 0.
    /// </summary>
    public partial UInt32Array FishNum { get; }
    /// <summary>
    /// Only 1 spreads the school over the whole path. With any other value the start points are
    /// limited by CreateRange.
    /// </summary>
    public partial uint IsFullPath { get; }
    /// <summary>
    /// A divisor, so a larger value means fewer start points. On a path of 10 points, 3 gives 10 /
    /// 3 = 3 points and 20 is first cut to 10, which gives 1. FishRules handles 0 separately, as
    /// dividing by it would throw, and returns 1 point.
    /// </summary>
    public partial uint CreateRange { get; }
    /// <summary>
    /// Spread in x, y, z order, in hundredths: 50 means up to 0.5 units to either side. Unless
    /// there are exactly three values, FishRules.Offset returns zero and the fish have no spread at
    /// all.
    /// </summary>
    public partial UInt32Array OffsetRange { get; }
    public partial uint DelayMove { get; }
    public partial uint ShakeSpeedRange { get; }
    public partial uint ShakeFrequencyRange { get; }
    public partial uint Duration { get; }
    public partial uint Smooth { get; }
    public partial uint ChangeStateDistance { get; }
    public partial uint EscapeTime { get; }
    public partial uint EscapeSpeed { get; }
    /// <summary>
    /// Hundredths of a unit per frame: 25 gives 0.25. As it counts per frame and not per second,
    /// the distance covered in a second depends on the frame rate.
    /// </summary>
    public partial uint GatherSpeed { get; }
    /// <summary>
    /// Ten-thousandths, a finer scale than GatherSpeed: 50 gives a growth of 0.005 each frame.
    /// Dividing both columns by the same number would make this growth a hundred times too large.
    /// </summary>
    public partial uint GatherAddSpeed { get; }
    public partial uint GatherTurnAroundTime { get; }
    public partial uint FollowSpeed { get; }
    public partial uint FollowTime { get; }
    /// <summary>
    /// 1 turns the fish by the path's nodes; 0 and any other value use the tangent.
    /// </summary>
    public partial uint OrientationMode { get; }
    /// <summary>
    /// 1 runs the path once; any other value, 0 included, loops it.
    /// </summary>
    public partial uint WrapMode { get; }
    /// <summary>
    /// Reversed against its name: 1 turns the automatic start off, so a column left at 0 means that
    /// the school starts by itself. AutoClose works the same way. Ask FishRules instead of testing
    /// for 1.
    /// </summary>
    public partial uint AutoStart { get; }
    public partial uint AutoClose { get; }
    public partial Int32Array RootPos { get; }
    /// <summary>
    /// Path points in swimming order, relative to RootPos. On one axis, a root of 1000 and a point
    /// of -250 give 10 - 2.5 = 7.5 in the world. Reordering the elements changes the route and also
    /// which points count as the first ones for the start.
    /// </summary>
    public partial StructArray<InternalType_PosList> PosList { get; }

    public partial struct InternalType_PosList
    {
        public partial Int32Array Pos { get; }
    }
}

/// <summary>A school of fish of the wild ("dataconfig_wildfishgroup"), with the columns of FishGroup; read by the scripts.</summary>
[ConfigTable]
public partial struct WildFishGroup
{
    /// <summary>
    /// Has the columns of FishGroup but is a separate type, so the FishRules methods that take a
    /// FishGroup do not accept it. A column added to one table does not appear in the other; keep
    /// the two in step by hand.
    /// </summary>
    public partial uint ID { get; }
    public partial uint FishID { get; }
    public partial UInt32Array FishNum { get; }
    public partial uint IsFullPath { get; }
    /// <summary>
    /// FishRules.StartPointCount has an overload that takes the bare number, so that rule can be
    /// applied to this table as well.
    /// </summary>
    public partial uint CreateRange { get; }
    public partial UInt32Array OffsetRange { get; }
    public partial uint DelayMove { get; }
    public partial uint ShakeSpeedRange { get; }
    public partial uint ShakeFrequencyRange { get; }
    public partial uint Duration { get; }
    public partial uint Smooth { get; }
    public partial uint ChangeStateDistance { get; }
    public partial uint EscapeTime { get; }
    public partial uint EscapeSpeed { get; }
    public partial uint GatherSpeed { get; }
    public partial uint GatherAddSpeed { get; }
    public partial uint GatherTurnAroundTime { get; }
    public partial uint FollowSpeed { get; }
    public partial uint FollowTime { get; }
    public partial uint OrientationMode { get; }
    public partial uint WrapMode { get; }
    public partial uint AutoStart { get; }
    public partial uint AutoClose { get; }
    public partial Int32Array RootPos { get; }
    public partial StructArray<InternalType_PosList> PosList { get; }

    public partial struct InternalType_PosList
    {
        public partial Int32Array Pos { get; }
    }
}

/// <summary>The mining play per server level ("dataconfig_miningbase"); read by the scripts.</summary>
[ConfigTable]
public partial struct MiningBase
{
    /// <summary>
    /// Spelled without the first r, here and in MiningConfig; the two tables are matched by this
    /// level.
    /// </summary>
    public partial uint SeverLevel { get; }
    public partial uint FreeStrengthenNum { get; }
    public partial uint FreeMiningNum { get; }
    public partial uint FreeRobNum { get; }
    public partial uint AssistNum { get; }
    /// <summary>
    /// The four mines are separate columns, not a list, so code cannot loop over them by index and
    /// a fifth would need a new column.
    /// </summary>
    public partial uint MiningID1 { get; }
    public partial uint MiningID2 { get; }
    public partial uint MiningID3 { get; }
    public partial uint MiningID4 { get; }
}

/// <summary>Robbing values per server level ("dataconfig_miningconfig"); read by the scripts.</summary>
[ConfigTable]
public partial struct MiningConfig
{
    public partial uint SeverLevel { get; }
    public partial uint HardRob { get; }
    public partial uint NormalRob { get; }
    public partial uint EasyRob { get; }
    public partial uint Fail { get; }
    public partial uint Lose { get; }
    public partial uint Victory { get; }
}

/// <summary>One mine ("dataconfig_miningdetail"); read by the scripts.</summary>
[ConfigTable]
public partial struct MiningDetail
{
    public partial uint MiningID { get; }
    public partial uint MiningTime { get; }
    public partial StructArray<InternalType_RewardInfo> RewardInfo { get; }
    public partial uint Strengthen { get; }
    public partial uint StrengthenCostID { get; }
    public partial uint StrengthenCostNum { get; }
    public partial StructArray<InternalType_LuckyInfo> LuckyInfo { get; }
    public partial uint PRRoberRate { get; }
    public partial uint PRPlayerRate { get; }
    public partial uint SRRoberRate { get; }
    public partial uint SRPlayerRate { get; }
    public partial uint RobRewardPreview { get; }
    /// <summary>
    /// The rate names from here on differ by a letter or two and share one type, so a swapped pair
    /// compiles. Compare them letter by letter when editing.
    /// </summary>
    public partial uint PVPRRate { get; }
    public partial uint PVSRRate { get; }
    public partial uint SVPRRate { get; }
    public partial uint SVSRRate { get; }
    public partial uint PAPRAssistantRate { get; }
    public partial uint PAPRPlayerRate { get; }
    public partial uint SAPRAssistantRate { get; }
    public partial uint SAPRPlayerRate { get; }
    public partial uint PASRAssistantRate { get; }
    public partial uint PASRPlayerRate { get; }
    public partial uint SASRAssistantRate { get; }
    public partial uint SASRPlayerRate { get; }

    public partial struct InternalType_RewardInfo
    {
        public partial uint RewardID { get; }
        public partial uint RewardNum { get; }
    }

    public partial struct InternalType_LuckyInfo
    {
        public partial uint key { get; }
        public partial uint value { get; }
    }
}

/// <summary>A sea of the fishing and gathering play ("dataconfig_seaconfig"); read by the scripts.</summary>
[ConfigTable]
public partial struct SeaConfig
{
    public partial uint ID { get; }
    public partial UInt32Array LevelUp { get; }
    public partial UInt32Array LevelEffect { get; }
    public partial uint DailyTimes { get; }
    public partial uint OtherTimes { get; }
    /// <summary>
    /// A list, so one sea can name several drops, while FishDrop.DropID is a single number.
    /// </summary>
    public partial UInt32Array DropID { get; }
    public partial uint PublicSeaID { get; }
}

/// <summary>A gathering point of the sea ("dataconfig_seagathering"); read by the scripts.</summary>
[ConfigTable]
public partial struct SeaGathering
{
    public partial uint GatherID { get; }
    public partial uint Level { get; }
    public partial uint MonsterID { get; }
    public partial uint GatherDuration { get; }
    /// <summary>
    /// Lower end of a range that closes with MaxRespawn. Nothing here ensures that it is the
    /// smaller one, and Random.Next throws when the minimum exceeds the maximum; it also leaves out
    /// the upper bound, so add 1 to include it.
    /// </summary>
    public partial uint MinRespawn { get; }
    public partial uint MaxRespawn { get; }
    public partial uint GoodID { get; }
}

/// <summary>A treasure of the treasure-protection play ("dataconfig_protecttreasure"); read by the scripts.</summary>
[ConfigTable]
public partial struct ProtectTreasure
{
    public partial uint TreasureID { get; }
    public partial string TreasureName { get; }
    public partial uint MonsterID { get; }
    public partial uint FactionID { get; }
    public partial uint TreasureType { get; }
    public partial string TreasureAtlas { get; }
    public partial string TreasureIcon { get; }
    public partial uint ModeID { get; }
    public partial UInt32Array ScaleUI { get; }
    public partial Int32Array RotationUI { get; }
    public partial uint ProtectRange { get; }
    public partial uint AttackRange { get; }
    public partial uint Cost { get; }
    public partial StructArray<InternalType_CostList> CostList { get; }
    public partial uint HardStar { get; }
    public partial uint Broken { get; }
    public partial uint RecoverTime { get; }
    public partial uint RecoverPercent { get; }
    public partial StructArray<InternalType_PosList> PosList { get; }
    /// <summary>
    /// Each drop column is followed by its own Pre column. The High set repeats the Perfect and
    /// Normal pairs, so choose the set first and then read both columns from it.
    /// </summary>
    public partial uint PerfectDrop { get; }
    public partial uint PerfectPre { get; }
    public partial uint NormalDrop { get; }
    public partial uint NormalPre { get; }
    public partial uint HighPerfectDrop { get; }
    public partial uint HighPerfectPre { get; }
    public partial uint HighNormalDrop { get; }
    public partial uint HighNormalPre { get; }
    public partial uint PerfectRob { get; }
    public partial uint PerfectRobPre { get; }
    public partial uint PerfectAssistID { get; }
    public partial uint NormalAssistID { get; }

    public partial struct InternalType_CostList
    {
        public partial uint CostItem { get; }
        public partial uint CostNum { get; }
    }

    public partial struct InternalType_PosList
    {
        /// <summary>
        /// Unsigned numbers in spite of the list's name PosList, whose elements in the other tables
        /// here hold signed coordinates.
        /// </summary>
        public partial UInt32Array RoutePoint { get; }
        public partial UInt32Array CheckPoint { get; }
        public partial uint MiddlePoint { get; }
    }
}

/// <summary>The treasures of a public sea ("dataconfig_treasureinfoconfig"); read by the scripts.</summary>
[ConfigTable]
public partial struct TreasureInfoConfig
{
    /// <summary>
    /// SeaConfig carries the same id, which leads from a sea to its row here.
    /// </summary>
    public partial uint PublicSeaID { get; }
    public partial uint GeneralNum { get; }
    public partial uint AdvancedNum { get; }
    public partial uint ExquisiteNum { get; }
    public partial uint PerCollect { get; }
    public partial uint DailyCollect { get; }
    public partial uint EffectTime { get; }
    public partial uint EffectRange { get; }
    public partial uint CollectRange { get; }
    public partial uint TaskID { get; }
    public partial StructArray<InternalType_PosList> PosList { get; }

    public partial struct InternalType_PosList
    {
        public partial Int32Array Pos { get; }
    }
}

/// <summary>An area of the dream play ("dataconfig_zhuangzhouarea"); read by the scripts.</summary>
[ConfigTable]
public partial struct ZhuangZhouArea
{
    public partial uint AreaID { get; }
    public partial uint AreaType { get; }
    public partial uint LayerID { get; }
    public partial UInt32Array BossPoint { get; }
    public partial UInt32Array WayFindingPoint { get; }
    public partial uint BossNpcID { get; }
}

/// <summary>Where the bosses of the beast invasion stand ("dataconfig_enmroombeastcoordinate"); read by the scripts.</summary>
[ConfigTable]
public partial struct EnmRoomBeastCoordinate
{
    public partial uint BossID { get; }
    public partial uint BossLv { get; }
    public partial uint StarID { get; }
    public partial uint ChallengeLv { get; }
    public partial uint ChallengeNum { get; }
    public partial uint MapID { get; }
    /// <summary>
    /// Signed, while MapID is unsigned. Test for a negative value before casting, since an
    /// unchecked cast turns -1 into 4294967295.
    /// </summary>
    public partial int ChallengeMapID { get; }
    public partial StructArray<InternalType_PosList> PosList { get; }
    public partial uint ViolentTime { get; }
    public partial uint ViolentBUFF { get; }
    public partial uint MonsterSize { get; }

    public partial struct InternalType_PosList
    {
        public partial Int32Array Pos { get; }
        /// <summary>
        /// Stored with Pos in one element, so a place and its direction stay together when entries
        /// are added or removed.
        /// </summary>
        public partial Int32Array Rotate { get; }
    }
}

/// <summary>The beast invasion by star ("dataconfig_enmroombeastinvasion"); read by the scripts.</summary>
[ConfigTable]
public partial struct EnmRoomBeastInvasion
{
    /// <summary>
    /// EnmRoomBeastCoordinate has this id too. The boss's name and icon are here, its places and
    /// maps there, so a full picture of a star needs both tables.
    /// </summary>
    public partial uint StarID { get; }
    public partial uint FirstKillRP { get; }
    public partial uint FirstKillMail { get; }
    public partial string BossName { get; }
    public partial uint ReconmendPower { get; }
    public partial uint AfterAttenuation { get; }
    public partial uint AfterMonsterID { get; }
    public partial uint AfterPercent { get; }
    public partial string IconTeam { get; }
    public partial string BossIcon { get; }
    /// <summary>
    /// One flat list for position and rotation, unlike the separate Pos and Rotate of
    /// EnmRoomBeastCoordinate, so code for one layout does not fit the other.
    /// </summary>
    public partial Int32Array PosAndRot { get; }
    public partial uint BlowUpSize { get; }
    public partial uint RewardPreview { get; }
}

/*
 * Declares the tables of the boss plays: world bosses, FireBoss, cross-server bosses, Demon World,
 * FightWolf, Cloud Mysteries and LF MingJiang. The structs are read-only views without logic, and
 * each play has its own set of them, tied together by plain ids such as BossID or GroupID. Columns
 * with the same name are not interchangeable between tables: ScaleUI is a number in one and a list
 * in another, and boss ids differ in width. Check the declared type before moving code from one
 * play to the next. Positions are signed lists whose length the type does not fix, so check Count
 * before indexing.
 */
namespace dataconfig;

/// <summary>The world bosses ("dataconfig_shijieboss").</summary>
[ConfigTable]
public partial struct ShijieBoss
{
    public partial uint GroupID { get; }
    public partial string name { get; }
    public partial uint MapID { get; }
    public partial uint BossID { get; }
    public partial string BossName { get; }
    public partial uint BossLevel { get; }
    public partial uint GroupType { get; }
    public partial uint CombatEffectiveness { get; }
    public partial uint RoleRT { get; }
    public partial string IconTeam { get; }
    public partial string BossIcon { get; }
    /// <summary>
    /// Position and rotation share one flat list, so a reader has to know where one ends and the
    /// other begins. The elements are signed, which leaves room for coordinates below zero.
    /// </summary>
    public partial Int32Array PosAndRot { get; }
    /// <summary>
    /// One number for this table, while AcrossYeWaiBoss and DemonWorld keep a list under the same
    /// name.
    /// </summary>
    public partial uint ScaleUI { get; }
    public partial string BossModel { get; }
    public partial int ScaleScene { get; }
    public partial uint Bonus { get; }
    public partial uint BossBonus { get; }
    public partial uint MonthCard { get; }
    public partial uint BossRevive { get; }
    /// <summary>
    /// Text, although BossLevel is a number. Parse it before comparing, because as text "9" sorts
    /// after "10".
    /// </summary>
    public partial string UnlockLevel { get; }
    public partial uint bigworld { get; }
}

/// <summary>The introduction of the world bosses ("dataconfig_shijiebossintro").</summary>
[ConfigTable]
public partial struct ShijieBossIntro
{
    /// <summary>
    /// Apart from the two drop lists, this table's columns also stand in ShijieBoss with the same
    /// names and types. An edit to a boss's name, level or icon therefore has to be made in both
    /// tables, or the introduction and the boss disagree.
    /// </summary>
    public partial uint GroupID { get; }
    public partial string name { get; }
    public partial uint MapID { get; }
    public partial uint BossID { get; }
    public partial string BossName { get; }
    public partial uint BossLevel { get; }
    public partial uint GroupType { get; }
    public partial uint CombatEffectiveness { get; }
    public partial string IconTeam { get; }
    public partial string BossIcon { get; }
    public partial string BossModel { get; }
    public partial uint Bonus { get; }
    public partial uint BossBonus { get; }
    /// <summary>
    /// Spelled with one n; WinerDrops and JoinerDrops have elements of equal layout but of distinct
    /// types, so they cannot be assigned to each other.
    /// </summary>
    public partial StructArray<InternalType_WinerDrops> WinerDrops { get; }
    public partial StructArray<InternalType_JoinerDrops> JoinerDrops { get; }
    public partial uint BossRevive { get; }

    public partial struct InternalType_WinerDrops
    {
        public partial uint ItemID { get; }
        public partial uint ItemNum { get; }
    }

    public partial struct InternalType_JoinerDrops
    {
        public partial uint ItemID { get; }
        public partial uint ItemNum { get; }
    }
}

/// <summary>The FireBoss rows, each for a span from StartDay to EndDay ("dataconfig_fireboss").</summary>
[ConfigTable]
public partial struct FireBoss
{
    public partial uint ID { get; }
    public partial uint StartDay { get; }
    /// <summary>
    /// Nothing here keeps the spans of different rows from overlapping or leaving gaps, so a search
    /// by day has to handle finding no row as well as more than one.
    /// </summary>
    public partial uint EndDay { get; }
    /// <summary>
    /// 64 bits wide, unlike the uint BossID of the other boss tables. Widen the uint to compare
    /// them; an unchecked cast the other way drops the high half, so 4294967297 would become 1.
    /// </summary>
    public partial ulong Bossid { get; }
    public partial uint NormalBoxNpcID { get; }
    public partial uint GodBoxNpcID { get; }
    /// <summary>
    /// Each kind of box has an NPC id and a drop id in separate columns. Keep NormalBoxNpcID with
    /// this one and GodBoxNpcID with GodBoxDropID, since a mix-up still compiles.
    /// </summary>
    public partial uint NormalBoxDropID { get; }
    public partial uint GodBoxDropID { get; }
    /// <summary>
    /// The elements are ulong, so a uint loop variable would need a narrowing cast.
    /// </summary>
    public partial UInt64Array BossBorn { get; }
}

/// <summary>The cross-server YeWai bosses ("dataconfig_acrossyewaiboss").</summary>
[ConfigTable]
public partial struct AcrossYeWaiBoss
{
    public partial uint BossID { get; }
    public partial uint BossLev { get; }
    public partial uint MapID { get; }
    public partial Int32Array Coordination { get; }
    /// <summary>
    /// A list, whereas LastBonusItem is a single number; the two need different handling even
    /// though both name bonus items.
    /// </summary>
    public partial UInt32Array AttackBonusItem { get; }
    public partial uint LastBonusItem { get; }
    public partial uint UnionWinBonusGroup { get; }
    public partial uint GangWinBonusGroup { get; }
    public partial uint JoinBonusGroup { get; }
    public partial UInt32Array ScaleUI { get; }
    /// <summary>
    /// Signed so that a turn can go either way, while ScaleUI above holds unsigned values.
    /// </summary>
    public partial Int32Array RotationUI { get; }
    public partial string Icon { get; }
    public partial uint RewardPreview { get; }
    public partial uint ModeID { get; }
}

/// <summary>The PK tasks of the Demon World play ("dataconfig_demonpk").</summary>
[ConfigTable]
public partial struct DemonPk
{
    public partial uint Day { get; }
    public partial StructArray<InternalType_TaskRandList> TaskRandList { get; }
    public partial uint Drop { get; }

    public partial struct InternalType_TaskRandList
    {
        public partial uint TaskID { get; }
        /// <summary>
        /// Add up the weights of a list in a ulong: a uint total wraps once it passes 4294967295.
        /// </summary>
        public partial uint Weight { get; }
    }
}

/// <summary>The bosses of the Demon World play ("dataconfig_demonworld").</summary>
[ConfigTable]
public partial struct DemonWorld
{
    public partial uint BossID { get; }
    public partial string BossName { get; }
    public partial uint Type { get; }
    public partial uint Score { get; }
    /// <summary>
    /// Signed, so a row can take levels off as well as add them. Adding it to a uint level gives a
    /// long in C#, which leaves room to clamp a negative result before casting back.
    /// </summary>
    public partial int LevelAdd { get; }
    public partial uint Anger { get; }
    public partial string BossIcon { get; }
    public partial uint ModeID { get; }
    public partial UInt32Array ScaleUI { get; }
    public partial Int32Array RotationUI { get; }
    public partial Int32Array PositionUI { get; }
    public partial Int32Array ScaleScene { get; }
    public partial Int32Array ScaleGrave { get; }
    public partial int BuyReviveTime { get; }
    public partial Int32Array coordinate { get; }
    public partial uint RefreshTime { get; }
    public partial Int32Array SparePoint { get; }
    public partial uint Bonus { get; }
    public partial uint PowerDropShow { get; }
    /// <summary>
    /// One column per weekday, starting with Monday. .NET's DayOfWeek starts with Sunday as 0, so
    /// choose the column by the day's name; counting from this column with the enum's number would
    /// give Monday's value on a Sunday.
    /// </summary>
    public partial uint MonsterMaxMon { get; }
    public partial uint MonsterMaxTues { get; }
    public partial uint MonsterMaxWed { get; }
    public partial uint MonsterMaxThur { get; }
    public partial uint MonsterMaxFri { get; }
    public partial uint MonsterMaxSat { get; }
    public partial uint MonsterMaxSun { get; }
    public partial Int32Array MonsterBornDate { get; }
    public partial uint TipsArea { get; }
    public partial uint BossArea { get; }
    public partial uint AssistNo { get; }
    public partial string IconName { get; }
    public partial uint LastHurt { get; }
    public partial uint LastHurtPR { get; }
    public partial uint ParticiAwardPR { get; }
    /// <summary>
    /// Text entries, unlike the numeric RefreshTime, and with an unusual mix of capitals that
    /// callers must copy exactly.
    /// </summary>
    public partial StringArray BOSSReFresh { get; }
    /// <summary>
    /// A list of lists: each element has its own ExBossKill ids and one ExLastHurt that goes with
    /// that whole group. Reading it takes an outer loop over the elements and an inner one over the
    /// ids.
    /// </summary>
    public partial StructArray<InternalType_ExBossKillList> ExBossKillList { get; }
    /// <summary>
    /// A number, not a bool, so C# needs an explicit comparison here and for IsResetDam.
    /// </summary>
    public partial uint IsRecoverHP { get; }
    public partial uint IsResetDam { get; }
    public partial uint Stage { get; }
    public partial uint Grade { get; }
    public partial string BossIconSmall { get; }
    public partial string IconNameSmall { get; }

    public partial struct InternalType_ExBossKillList
    {
        public partial UInt32Array ExBossKill { get; }
        public partial uint ExLastHurt { get; }
    }
}

/// <summary>
/// The rewards of the Demon World ranking, one row per band of ranks from StartRank to EndRank
/// ("dataconfig_demonworldrankreward").
/// </summary>
[ConfigTable]
public partial struct DemonWorldRankReward
{
    /// <summary>
    /// To find a player's row, look for StartRank &lt;= rank &lt;= EndRank. With a band from 4 to
    /// 10, rank 7 belongs to it; a rank beyond the last band matches no row and earns nothing from
    /// this table.
    /// </summary>
    public partial uint StartRank { get; }
    public partial uint EndRank { get; }
    public partial uint RankRewardView { get; }
    public partial uint ScoreReward { get; }
    public partial uint ThumbsUpReward { get; }
    /// <summary>
    /// Differs from ThumbsUpReward by two letters and has the same type, so a swap of the two goes
    /// unnoticed by the compiler.
    /// </summary>
    public partial uint ThumbsUpedReward { get; }
}

/// <summary>The bosses of the FightWolf play ("dataconfig_fightwolf").</summary>
[ConfigTable]
public partial struct FightWolf
{
    public partial uint BossID { get; }
    public partial uint BossLv { get; }
    public partial uint MapID { get; }
    public partial uint SortID { get; }
    public partial uint TeamType { get; }
    public partial uint SingleAttackLv { get; }
    public partial uint MailID { get; }
    public partial StructArray<InternalType_PosList> PosList { get; }

    public partial struct InternalType_PosList
    {
        public partial Int32Array Pos { get; }
        public partial Int32Array Rotate { get; }
        /// <summary>
        /// Belongs to the position, not to the boss, so one boss can lead to a different map from
        /// each place. It is signed while MapID is not: an unchecked cast of -1 to uint gives
        /// 4294967295, not a map id.
        /// </summary>
        public partial int ChallengeMapID { get; }
    }
}

/// <summary>The refresh rows of the FightWolf bosses ("dataconfig_fightwolfrefresh").</summary>
[ConfigTable]
public partial struct FightWolfRefresh
{
    public partial uint BossID { get; }
    public partial uint WorldLv { get; }
    public partial uint Num { get; }
    public partial uint MapID { get; }
    public partial uint EnterLevel { get; }
}

/// <summary>
/// The classes of the Cloud Mysteries play (the protocol's activity type ENM_ACT_TYPE_CLOUD_MYSTERIES, 80
/// ("dataconfig_cloudmysteriesclass").
/// </summary>
[ConfigTable]
public partial struct CloudMysteriesClass
{
    public partial uint ID { get; }
    /// <summary>
    /// Level and Class are two lists side by side with no guarantee of equal length. Check both
    /// counts before pairing them by index.
    /// </summary>
    public partial UInt32Array Level { get; }
    public partial UInt32Array Class { get; }
}

/// <summary>The boss boys of the LF MingJiang play ("dataconfig_lfmingjiangboy").</summary>
[ConfigTable]
public partial struct LFMingJiangBoy
{
    public partial uint ID { get; }
    public partial uint GroupID { get; }
    public partial uint Area { get; }
    public partial uint BossBoyID { get; }
    public partial string BossBoyName { get; }
    public partial uint UintScore { get; }
    /// <summary>
    /// Ends in a small d, unlike BossBoyID and GroupID.
    /// </summary>
    public partial uint BossBoxId { get; }
    public partial uint MJID { get; }
    public partial uint Quality { get; }
}

/// <summary>The monsters of the LF MingJiang play, one column ("dataconfig_lfmingjiangmonster").</summary>
[ConfigTable]
public partial struct LFMingJiangMonster
{
    /// <summary>
    /// With no other column, the table works as a set: a monster either has a row or does not.
    /// </summary>
    public partial uint MonsterID { get; }
}

/// <summary>The boxes of the LF MingJiang play per area ("dataconfig_lfmjboybox").</summary>
[ConfigTable]
public partial struct LFMJBoyBox
{
    public partial uint AreaID { get; }
    public partial uint NormalBoxNpcID { get; }
    public partial uint NormalBoxNum { get; }
    public partial uint GodBoxNpcID { get; }
    public partial uint GodBoxNum { get; }
    /// <summary>
    /// Goes with NormalBoxNpcID and NormalBoxNum; the God columns form the matching set of three.
    /// </summary>
    public partial uint NormalBoxDropID { get; }
    public partial uint GodBoxDropID { get; }
    public partial uint MaxPickTimes { get; }
    public partial StructArray<InternalType_PosList> PosList { get; }

    public partial struct InternalType_PosList
    {
        /// <summary>
        /// The wrapper struct makes a list of lists possible: the outer index picks the place, the
        /// inner one a number of its coordinates. The name is lower-case here, unlike Pos in
        /// FightWolf.
        /// </summary>
        public partial Int32Array pos { get; }
    }
}

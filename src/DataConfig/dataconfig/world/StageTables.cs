/*
 * Gives typed, get-only views of the rows of the stage, star icon, force test, daily power change,
 * power page and king page tables. The structs hold no logic: a ConfigTable struct names the
 * columns of one row, and its numbers, texts and lists are read through the properties. A nested
 * InternalType struct is the element view of the StructArray property that names it. The declared
 * type is part of the row layout, so a property has to keep the width and signedness of its
 * column.
 */
namespace dataconfig;

/// <summary>The stage awards by server level ("dataconfig_stageaward").</summary>
[ConfigTable]
public partial struct StageAward
{
    public partial uint IndexID { get; }
    public partial uint ServerLevel { get; }
    /// <summary>
    /// Level, HighestScore and RewardGood are three separate lists, not one list of structs, so the
    /// types do not tie their lengths together. Check each length before using one index across
    /// them.
    /// </summary>
    public partial UInt32Array Level { get; }
    public partial UInt32Array HighestScore { get; }
    public partial UInt32Array RewardGood { get; }
}

/// <summary>The stage settings ("dataconfig_stageconfig").</summary>
[ConfigTable]
public partial struct StageConfig
{
    public partial uint Level { get; }
    public partial uint BossTipTime { get; }
}

/// <summary>A table the scripts read; its view has no column ("dataconfig_scoreaward").</summary>
[ConfigTable]
public partial struct ScoreAward
{
}

/// <summary>The star icons ("dataconfig_stariconconfig").</summary>
[ConfigTable]
public partial struct StarIconConfig
{
    public partial uint Star { get; }
    public partial string Icon { get; }
    public partial uint Num { get; }
    public partial string Bg { get; }
}

/// <summary>The levels of the force test ("dataconfig_forcetest").</summary>
[ConfigTable]
public partial struct ForceTest
{
    public partial uint ID { get; }
    public partial string LevelName { get; }
    public partial uint LevelID { get; }
    /// <summary>
    /// Text, unlike the numeric Star of StarIconConfig, so it needs parsing before the two can be
    /// compared.
    /// </summary>
    public partial string LevelStar { get; }
    public partial string TopIcon { get; }
    public partial uint BossID { get; }
    public partial uint AwardID { get; }
    public partial UInt32Array Pos { get; }
    public partial string HalfLie { get; }
    public partial StructArray<InternalType_Condition> Condition { get; }
    public partial UInt32Array Element { get; }
    public partial uint ChooseBuff { get; }
    /// <summary>
    /// Unsigned, as are the times below it: a countdown that subtracts past zero in unchecked uint
    /// arithmetic wraps, so 5 - 8 gives 4294967293.
    /// </summary>
    public partial uint BattleTime { get; }
    public partial uint ReliveTime { get; }
    public partial uint PickTime { get; }
    public partial uint EndTime { get; }
    public partial uint DialogID { get; }

    public partial struct InternalType_Condition
    {
        public partial uint ScoreSSS { get; }
    }
}

/// <summary>The day-by-day changes of a level's demands ("dataconfig_powerdaychange").</summary>
[ConfigTable]
public partial struct PowerDayChange
{
    /// <summary>
    /// A row speaks for one day and one level together, so a search needs both Day and LevelID to
    /// settle on a row.
    /// </summary>
    public partial uint Day { get; }
    public partial uint LevelID { get; }
    public partial uint RecommendedCombatPower { get; }
    public partial uint RecommendLevel { get; }
    public partial uint DeBuffA { get; }
    public partial uint DeBuffB { get; }
    public partial uint Recharge { get; }
    public partial UInt32Array RechargeNew { get; }
    public partial UInt32Array RechargeBuff { get; }
}

/// <summary>The power type pages ("dataconfig_powertypepage").</summary>
[ConfigTable]
public partial struct PowerTypePage
{
    public partial uint TypeID { get; }
    public partial string TypeName { get; }
    public partial uint SortID { get; }
    public partial uint OpenLevel { get; }
    public partial uint OpenDay { get; }
}

/// <summary>The king's show pages ("dataconfig_kingshowpage").</summary>
[ConfigTable]
public partial struct KingShowPage
{
    public partial uint KingType { get; }
    public partial uint NetPageSelect { get; }
    public partial uint KingShowPageLocation { get; }
    public partial uint DisplayID { get; }
    public partial string PositionName { get; }
    /// <summary>
    /// A number in spite of its name, while RoleActID below is text in spite of its own; go by the
    /// declared types when passing either on.
    /// </summary>
    public partial uint ConverName { get; }
    public partial uint AwardDaily { get; }
    public partial uint TitleID { get; }
    public partial uint AwardSuit { get; }
    public partial UInt32Array AwardWeapon { get; }
    public partial uint AwardMount { get; }
    public partial uint RoleGenderID { get; }
    public partial uint RoleTypeID { get; }
    public partial UInt32Array RoleclothesID { get; }
    public partial uint RoleWeaponID { get; }
    public partial string RoleActID { get; }
    public partial uint AwardPreview { get; }
    public partial string OfficialsName { get; }
    public partial uint OffcialsAvailable { get; }
    public partial uint TitlePriority { get; }
}

/// <summary>The tabs of the king's show pages ("dataconfig_kingshowpagetab").</summary>
[ConfigTable]
public partial struct KingShowPageTab
{
    /// <summary>
    /// KingType and NetPageSelect have the same types in KingShowPage, so rows of the two tables
    /// can be compared on that pair without conversion.
    /// </summary>
    public partial uint KingType { get; }
    public partial uint NetPageSelect { get; }
    public partial uint Head { get; }
    public partial uint ShowUp { get; }
    public partial StructArray<InternalType_Items> Items { get; }
    public partial uint DailyRewardShow { get; }

    public partial struct InternalType_Items
    {
        /// <summary>
        /// A list inside a list: pick the element of Items first, then the number within its
        /// Position.
        /// </summary>
        public partial UInt32Array Position { get; }
    }
}

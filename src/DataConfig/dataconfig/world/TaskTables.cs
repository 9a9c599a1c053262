/*
 * Gives typed, get-only views of the task tables and of the tables near them: task groups, daily
 * tasks, the mission queue, promoted matters, the maze, training and the opening-day schedule.
 * Control enters through ResBinData: GetTaskInfoByID matches a taskInfo row on its ID, while
 * GettaskInfoArray and GetTaskNpcArray build a new array of views over a whole table. The structs
 * compute nothing and check nothing, so ids that point from one table to another have to be
 * resolved by the reader. Nested InternalType structs are the element views of the StructArray
 * columns.
 */
namespace dataconfig;

/// <summary>One task, looked up by "ID" ("dataconfig_taskinfo").</summary>
[ConfigTable]
public partial struct taskInfo
{
    /// <summary>
    /// The key of GetTaskInfoByID, which names this column with the string "ID"; the compiler does
    /// not link the two, so a rename has to cover both. An id without a row yields the empty view,
    /// not an exception, so test for that before relying on the other columns.
    /// </summary>
    public partial uint ID { get; }
    public partial string Title { get; }
    public partial string Desc { get; }
    public partial uint TaskType { get; }
    /// <summary>
    /// Each of the three steps, get, working and finish, pairs a list of NPC ids with a single talk
    /// id. Several NPCs can serve one step, but the row has no separate talk for each of them.
    /// </summary>
    public partial UInt32Array GetTaskNpcID { get; }
    public partial uint GetTalkID { get; }
    public partial UInt32Array WorkingTaskNpcID { get; }
    public partial uint WorkingTalkID { get; }
    public partial UInt32Array FinishTaskNpcID { get; }
    public partial uint FinishTalkID { get; }
    public partial uint TimeLimit { get; }
    /// <summary>
    /// A flag kept as uint, like the other Is columns here. C# does not convert it to bool, so a
    /// condition has to compare it with a number.
    /// </summary>
    public partial uint IsCanGiveUp { get; }
    /// <summary>
    /// A list, so one task can lead to several. BeforTaskList holds links in the other direction,
    /// and nothing here keeps the two in step; when a task is added to or taken out of a chain,
    /// check both columns on its neighbours.
    /// </summary>
    public partial UInt32Array NextTask { get; }
    public partial uint IsDerictAward { get; }
    public partial uint IsGetRewardWithNpc { get; }
    public partial UInt32Array BeforTaskList { get; }
    public partial uint BelongTask { get; }
    public partial UInt32Array ChangeScenceID { get; }
    public partial StructArray<InternalType_AfterComplete> AfterComplete { get; }
    public partial UInt32Array NPCparam { get; }
    /// <summary>
    /// LevelMin and LevelMax are independent unsigned columns, and their order is not enforced
    /// here. Compare a level with each bound rather than subtracting, since in unchecked uint
    /// arithmetic 10 - 20 gives 4294967286.
    /// </summary>
    public partial uint LevelMin { get; }
    public partial uint LevelMax { get; }
    public partial uint MustCount { get; }
    public partial StructArray<InternalType_CompleteLimit> CompleteLimit { get; }
    public partial uint GoldNum { get; }
    public partial uint EXPNum { get; }
    /// <summary>
    /// Awards come in four shapes: NomalAward lists an item with its number, RandomAward adds a
    /// weight, ChooseAward holds lists within a list, and JobAward adds a job id. Code that gathers
    /// the items of a task has to walk each shape on its own, as their element types are unrelated.
    /// </summary>
    public partial StructArray<InternalType_NomalAward> NomalAward { get; }
    public partial StructArray<InternalType_RandomAward> RandomAward { get; }
    public partial StructArray<InternalType_ChooseAward> ChooseAward { get; }
    public partial uint PickID { get; }
    public partial uint TaskMonstePreload { get; }
    public partial StructArray<InternalType_GetItem> GetItem { get; }
    public partial StructArray<InternalType_JobAward> JobAward { get; }
    public partial uint SpecialTask { get; }
    public partial string changeBGM { get; }
    public partial UInt32Array ToptaskID { get; }
    public partial uint Finisheffect { get; }
    public partial uint TaskRank { get; }
    public partial uint LevelID { get; }
    public partial UInt32Array ArrowEffect { get; }
    public partial uint AiType { get; }
    public partial uint ItemSource { get; }
    public partial UInt32Array ExtraDrop { get; }
    /// <summary>
    /// ItemID2 and Num1 stand directly in the row, outside the award lists, so a loop over those
    /// lists does not meet them.
    /// </summary>
    public partial uint ItemID2 { get; }
    public partial uint Num1 { get; }
    public partial uint RewardShow { get; }
    public partial uint ExitTimeLimit { get; }
    public partial uint AutoTask { get; }

    public partial struct InternalType_AfterComplete
    {
        /// <summary>
        /// An action carries exactly two unsigned numbers as parameters, so one that needs text or
        /// a negative value does not fit in this element.
        /// </summary>
        public partial uint ActionID { get; }
        public partial uint param1 { get; }
        public partial uint param2 { get; }
    }

    public partial struct InternalType_CompleteLimit
    {
        public partial uint IsMust { get; }
        // an EnmTaskActionType
        public partial uint ActionType { get; }
        /// <summary>
        /// Signed, while Param2 and Param3 are unsigned. Keep it as int when handing it on: an
        /// unchecked cast turns -1 into 4294967295.
        /// </summary>
        public partial int Param { get; }
        public partial uint Param2 { get; }
        public partial uint Param3 { get; }
        public partial uint NeedNum { get; }
        /// <summary>
        /// A flat list of signed numbers. The type does not say how many of them make up one
        /// target, so check the length before reading at a fixed index.
        /// </summary>
        public partial Int32Array TargetInfo { get; }
        public partial uint IsSpecial { get; }
        public partial Int32Array TargetPositions { get; }
        public partial string TaskDes { get; }
        public partial string FinishDes { get; }
    }

    public partial struct InternalType_NomalAward
    {
        public partial uint ItemID { get; }
        public partial uint Num { get; }
    }

    public partial struct InternalType_RandomAward
    {
        /// <summary>
        /// Nothing here makes the weights of a list add up to a fixed total, so a draw has to sum
        /// them first: 30, 50 and 20 make 100, but 30 and 50 alone make 80.
        /// </summary>
        public partial uint Weight { get; }
        public partial uint ItemID { get; }
        public partial uint Num { get; }
    }

    public partial struct InternalType_ChooseAward
    {
        /// <summary>
        /// The second level of ChooseAward: the outer element is one choice, and this list holds
        /// the items with their numbers inside it. An item is therefore addressed by two indexes,
        /// the choice and the place within the choice.
        /// </summary>
        public partial StructArray<InternalType_SigleAward> SigleAward { get; }

        public partial struct InternalType_SigleAward
        {
            public partial uint ItemID { get; }
            public partial uint Num { get; }
        }
    }

    // no columns: a list of it tells only its count
    public partial struct InternalType_GetItem
    {
    }

    public partial struct InternalType_JobAward
    {
        /// <summary>
        /// An element holds one item for one job, so a job that gets two items needs two elements
        /// with the same JobID. A search that stops at the first match would miss the second.
        /// </summary>
        public partial uint JobID { get; }
        public partial uint ItemID { get; }
        public partial uint Num { get; }
    }
}

/// <summary>An NPC that a task places in a level ("dataconfig_tasknpc").</summary>
[ConfigTable]
public partial struct TaskNpc
{
    /// <summary>
    /// GetTaskNpcArray returns the table as a whole, so the NPCs of one task are found by scanning
    /// on this column. Do not stop at the first hit, as nothing here makes the value unique. That
    /// array is built anew on each call, so fetch it once before a loop.
    /// </summary>
    public partial uint TaskID { get; }
    public partial uint NPCID { get; }
    public partial uint LevelID { get; }
    /// <summary>
    /// Signed whole numbers, so a coordinate can be negative, but a fraction can be held only in
    /// scaled form. The type does not state a scale.
    /// </summary>
    public partial Int32Array NPCLocation { get; }
    public partial uint DestroyTaskID { get; }
    public partial Int32Array NPCScale { get; }
    public partial uint NPCactionID { get; }
    public partial uint NPCGhost { get; }
}

/// <summary>
/// A task group of the task library with the group that follows it, its chapter, name, description and banner
/// texts, the tasks in it and its rewards ("dataconfig_tasklib").
/// </summary>
[ConfigTable]
public partial struct TaskLib
{
    public partial uint TaskTeamID { get; }
    /// <summary>
    /// Links groups into a forward chain: look for the row whose TaskTeamID equals this value. A
    /// walk has to end when no row matches, and should remember the groups it has visited, because
    /// the table type does not rule out a loop.
    /// </summary>
    public partial uint NextID { get; }
    public partial string Chapter { get; }
    public partial string Name { get; }
    public partial string Des { get; }
    public partial string Banner { get; }
    public partial StructArray<InternalType_Tasks> Tasks { get; }
    public partial StructArray<InternalType_Reward> Reward { get; }

    public partial struct InternalType_Tasks
    {
        /// <summary>
        /// The list wraps a single number in a struct, so Tasks is read as a StructArray and its
        /// elements through this property, not as a UInt32Array.
        /// </summary>
        public partial uint Task { get; }
    }

    public partial struct InternalType_Reward
    {
        public partial uint Item { get; }
        public partial uint Num { get; }
        /// <summary>
        /// The text of one reward, apart from the Des of the whole group.
        /// </summary>
        public partial string Des { get; }
        public partial uint Shine { get; }
    }
}

/// <summary>Names a task and ties it to an activity, with an add type and its parameter ("dataconfig_taskdetails").</summary>
[ConfigTable]
public partial struct TaskDetails
{
    public partial uint TaskID { get; }
    public partial string TaskName { get; }
    public partial uint AddType { get; }
    public partial uint Param { get; }
    public partial uint ActivityID { get; }
}

/// <summary>The Tap entries of a task, each a PrefabName and a TapName ("dataconfig_tasktap").</summary>
[ConfigTable]
public partial struct TaskTap
{
    public partial uint TaskID { get; }
    public partial StructArray<InternalType_Tap> Tap { get; }

    public partial struct InternalType_Tap
    {
        public partial string PrefabName { get; }
        public partial string TapName { get; }
    }
}

/// <summary>A daily task ("dataconfig_dailytask").</summary>
[ConfigTable]
public partial struct DailyTask
{
    public partial uint ID { get; }
    public partial string Title { get; }
    public partial UInt32Array Tag { get; }
    public partial uint LevelMin { get; }
    public partial uint LevelMax { get; }
    public partial UInt32Array BeforTaskList { get; }
    public partial uint TaskRank { get; }
    public partial uint IsDerictAward { get; }
    // an EnmTaskActionType
    public partial uint ActionType { get; }
    /// <summary>
    /// A daily task holds one condition directly in its row, from ActionType to TaskDes, where
    /// taskInfo has a list of them in CompleteLimit. It has no Param3, so code shared by both has
    /// to supply one. As in that list, Param is signed and Param2 is not.
    /// </summary>
    public partial int Param { get; }
    public partial uint Param2 { get; }
    public partial uint NeedNum { get; }
    public partial Int32Array TargetInfo { get; }
    public partial string TaskDes { get; }
    public partial uint GoldNum { get; }
    public partial uint EXPNum { get; }
    /// <summary>
    /// The element type has the name and columns of the one in taskInfo but is a different type. C#
    /// does not convert between them, so a helper written for one does not accept the other.
    /// </summary>
    public partial StructArray<InternalType_NomalAward> NomalAward { get; }
    public partial uint Finisheffect { get; }
    public partial uint ItemID2 { get; }
    public partial uint Num1 { get; }

    public partial struct InternalType_NomalAward
    {
        public partial uint ItemID { get; }
        public partial uint Num { get; }
    }
}

/// <summary>A demon-monster task entry ("dataconfig_demonmostertask").</summary>
[ConfigTable]
public partial struct DemonMosterTask
{
    public partial uint ID { get; }
    public partial uint TaskNum { get; }
    public partial uint Level { get; }
    /// <summary>
    /// The four task points have equal columns but four distinct element types, and four separate
    /// properties in place of an outer list. Code that handles them alike has to name each one, and
    /// a fifth point would mean a new property and a new struct.
    /// </summary>
    public partial StructArray<InternalType_TaskPoint1> TaskPoint1 { get; }
    public partial StructArray<InternalType_TaskPoint2> TaskPoint2 { get; }
    public partial StructArray<InternalType_TaskPoint3> TaskPoint3 { get; }
    public partial StructArray<InternalType_TaskPoint4> TaskPoint4 { get; }
    public partial uint Drop1 { get; }
    public partial uint Drop2 { get; }

    public partial struct InternalType_TaskPoint1
    {
        public partial uint TaskID { get; }
        /// <summary>
        /// Counts within its own list, not across the four points. With weights 1 and 3 the list
        /// total is 4, so a proportional draw gives the first entry one chance in four.
        /// </summary>
        public partial uint Weight { get; }
    }

    public partial struct InternalType_TaskPoint2
    {
        public partial uint TaskID { get; }
        public partial uint Weight { get; }
    }

    public partial struct InternalType_TaskPoint3
    {
        public partial uint TaskID { get; }
        public partial uint Weight { get; }
    }

    public partial struct InternalType_TaskPoint4
    {
        public partial uint TaskID { get; }
        public partial uint Weight { get; }
    }
}

/// <summary>An entry of the mission queue; ID holds a MissionQueueID, status a MissionStatus ("dataconfig_missionqueue").</summary>
[ConfigTable]
public partial struct MissionQueue
{
    public partial uint ID { get; }
    public partial string Tittle { get; }
    /// <summary>
    /// Text in spite of the ID in its name, whereas SecondTxt is a number in spite of its Txt.
    /// </summary>
    public partial string FirstTxtID { get; }
    public partial uint SecondType { get; }
    public partial uint SecondTxt { get; }
    public partial uint ButtonID { get; }
    public partial string ButtonTxt { get; }
    public partial uint RedDot { get; }
    /// <summary>
    /// A plain uint, so comparing it with a MissionStatus member takes a cast.
    /// </summary>
    public partial uint status { get; }
}

/// <summary>A promoted matter; PromoteID holds an EnmPromoteNotifyType ("dataconfig_matterlist").</summary>
[ConfigTable]
public partial struct MatterList
{
    public partial uint PromoteID { get; }
    public partial uint Priority { get; }
    public partial string MatterName { get; }
    public partial uint Interface { get; }
    public partial uint OpeningLevel { get; }
    public partial uint EndLevel { get; }
    public partial uint AppearMax { get; }
    public partial uint Appear { get; }
    public partial string Icon { get; }
    public partial uint sort { get; }
    public partial string Text { get; }
    public partial uint entryid { get; }
}

/// <summary>A second promoted-matter table with the layout of MatterList, a table of its own ("dataconfig_matterlist_sz").</summary>
[ConfigTable]
public partial struct MatterList_sz
{
    /// <summary>
    /// The columns below match MatterList in name, type and order, but the two structs are
    /// unrelated types. Code that serves both tables needs a copy or an adapter for each, and a
    /// layout change in one does not reach the other.
    /// </summary>
    public partial uint PromoteID { get; }
    public partial uint Priority { get; }
    public partial string MatterName { get; }
    public partial uint Interface { get; }
    public partial uint OpeningLevel { get; }
    public partial uint EndLevel { get; }
    public partial uint AppearMax { get; }
    public partial uint Appear { get; }
    public partial string Icon { get; }
    public partial uint sort { get; }
    public partial string Text { get; }
    public partial uint entryid { get; }
}

#pragma warning disable CS8981 // named as its table
/// <summary>A node with its nodeIntegration value, the materials it takes and a fund id with its amount ("dataconfig_node").</summary>
[ConfigTable]
public partial struct node
{
    public partial uint nodeNum { get; }
    public partial uint nodeIntegration { get; }
    /// <summary>
    /// Materials are a list, so their number varies by row, while the fund is a single id and
    /// amount. A full cost check has to cover both.
    /// </summary>
    public partial StructArray<InternalType_MaterialInfo> MaterialInfo { get; }
    public partial uint FundID { get; }
    public partial uint FundNum { get; }

    public partial struct InternalType_MaterialInfo
    {
        public partial uint Material { get; }
        public partial uint Num { get; }
    }
}
#pragma warning restore CS8981

#pragma warning disable CS8981 // named as its table
/// <summary>An exploration event of a scene ("dataconfig_exploreevent").</summary>
[ConfigTable]
public partial struct exploreevent
{
    public partial uint SceneID { get; }
    public partial uint eventtype { get; }
    public partial uint resid { get; }
    /// <summary>
    /// Unsigned, so a negative coordinate cannot be expressed here, unlike in the signed
    /// BossPosition of labyrinth.
    /// </summary>
    public partial UInt32Array bornpos { get; }
}
#pragma warning restore CS8981

#pragma warning disable CS8981 // named as its table
/// <summary>An entry of the maze ("dataconfig_labyrinth").</summary>
[ConfigTable]
public partial struct labyrinth
{
    public partial uint Num { get; }
    public partial uint LevelFloorId { get; }
    public partial uint Id { get; }
    public partial uint MazeAttribute { get; }
    public partial uint LevelID { get; }
    /// <summary>
    /// BossID, BossPosition and BossAngle are separate lists, and a position may take several
    /// numbers, so a boss index is not necessarily an index into the other two. BossScale is one
    /// number for the whole row.
    /// </summary>
    public partial UInt32Array BossID { get; }
    public partial Int32Array BossPosition { get; }
    public partial Int32Array BossAngle { get; }
    public partial uint BossScale { get; }
    public partial uint EventType { get; }
    public partial uint Bonus { get; }
    /// <summary>
    /// A column of its own, one letter away from Bonus. Both are uint, so mixing them up still
    /// compiles.
    /// </summary>
    public partial uint BonuC { get; }
    public partial UInt32Array Recommend { get; }
    public partial UInt32Array OpenId { get; }
    /// <summary>
    /// Two lists again: HouseId and HouseIdNum are not tied in length by their types, so bound a
    /// shared index by the shorter one.
    /// </summary>
    public partial UInt32Array HouseId { get; }
    public partial UInt32Array HouseIdNum { get; }
}
#pragma warning restore CS8981

/// <summary>Pairs an id with a maze floor id ("dataconfig_labyrinthrandom").</summary>
[ConfigTable]
public partial struct labyrinthRandom
{
    public partial uint Id { get; }
    public partial uint FloorID { get; }
}

#pragma warning disable CS8981 // named as its table
/// <summary>Per role level, the training between roles ("dataconfig_chuangong").</summary>
[ConfigTable]
public partial struct chuangong
{
    public partial uint level { get; }
    public partial uint TrainTimes { get; }
    public partial uint BeTrainTimes { get; }
    public partial uint TrainContribution { get; }
    /// <summary>
    /// Experience is split into three columns: for training another, for being trained, and for
    /// being trained by an NPC. Choose by the role's part in the training, as the amounts are
    /// independent.
    /// </summary>
    public partial uint TrainExp { get; }
    public partial uint BeTrainExp { get; }
    public partial uint BeNPCTrainExp { get; }
}
#pragma warning restore CS8981

#pragma warning disable CS8981 // named as its table
/// <summary>
/// Per opening day, an added reward display id, a list of added efficiency items and an item id
/// ("dataconfig_additionalschedule").
/// </summary>
[ConfigTable]
public partial struct additionalschedule
{
    public partial uint openDay { get; }
    public partial uint AddRewardShowID { get; }
    public partial StructArray<InternalType_AddEfficiencyList> AddEfficiencyList { get; }
    /// <summary>
    /// The item of the row itself; the ItemID inside AddEfficiencyList belongs to one list element.
    /// </summary>
    public partial uint ItemID { get; }

    public partial struct InternalType_AddEfficiencyList
    {
        public partial uint ItemID { get; }
        /// <summary>
        /// Eight bytes, where most item counts of these tables are uint. Keep it as long: an
        /// unchecked cast of 5000000000 to uint leaves 705032704.
        /// </summary>
        public partial long ItemNum { get; }
    }
}
#pragma warning restore CS8981

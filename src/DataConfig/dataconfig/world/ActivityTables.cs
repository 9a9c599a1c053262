/*
 * Declares the activity, award and feedback tables as read-only row views: one struct is one
 * table, one property is one column. There is no logic here, so a caller gets the raw column and
 * has to apply units, ranges and defaults itself. Lists of numbers come as typed arrays, and lists
 * of small records as a StructArray of a struct nested in its table. Rows refer to one another by
 * numeric ids that nothing in these declarations checks, so a reader has to cope with an id that
 * finds no row. A column's name and type must agree with its implementing declaration, so both
 * change together.
 */
namespace dataconfig;

/// <summary>The awards listed for activities ("dataconfig_activityawardtype").</summary>
[ConfigTable]
public partial struct ActivityAwardType
{
    public partial uint AwardID { get; }
    public partial string AwardName { get; }
    public partial uint AwardSortID { get; }
    public partial string LabelName { get; }
    public partial uint LabelFont { get; }
    /// <summary>
    /// This uint bears the same name as the struct ActivityAwardTypeID. In an expression inside
    /// this struct the bare name means the column, so reaching the other type there takes the
    /// qualified dataconfig.ActivityAwardTypeID.
    /// </summary>
    public partial uint ActivityAwardTypeID { get; }
    public partial uint OpenLevel { get; }
}

/// <summary>The award types ("dataconfig_activityawardtypeid").</summary>
[ConfigTable]
public partial struct ActivityAwardTypeID
{
    public partial uint TypeID { get; }
    public partial string TypeName { get; }
    public partial uint TypeSortID { get; }
    public partial uint OpenLevel { get; }
    /// <summary>
    /// A list here, whereas the column of the same name in ActivityAwardType is one uint. Compare
    /// element by element.
    /// </summary>
    public partial UInt32Array AwardID { get; }
}

/// <summary>The play types of activities ("dataconfig_activityplaytype").</summary>
[ConfigTable]
public partial struct ActivityPlayType
{
    public partial uint PlayTypeID { get; }
    public partial string PlayName { get; }
    public partial string LabelRes { get; }
}

/// <summary>The activity enrolment rows, one column ("dataconfig_activityenroll").</summary>
[ConfigTable]
public partial struct Activityenroll
{
    /// <summary>
    /// The only column, so a row can tell a reader no more than that its key is listed.
    /// </summary>
    public partial uint Key { get; }
}

/// <summary>The activity previews ("dataconfig_activitypreview").</summary>
[ConfigTable]
public partial struct ActivityPreview
{
    public partial uint ID { get; }
    public partial string TabName { get; }
    public partial string Title { get; }
    public partial string Content { get; }
    public partial uint UIType { get; }
    public partial uint Link { get; }
    /// <summary>
    /// A number in spite of its name, so it has to be mapped to something else before it can serve
    /// as an address.
    /// </summary>
    public partial uint Url { get; }
    public partial UInt32Array Func { get; }
    /// <summary>
    /// Func and UrlNum are separate lists and nothing ties their lengths together. Check both
    /// counts before reading them with one index.
    /// </summary>
    public partial UInt32Array UrlNum { get; }
    public partial string LinkName { get; }
    public partial uint ActivityID { get; }
    public partial uint ActivityLevel { get; }
    public partial uint LevelLimit { get; }
    /// <summary>
    /// C# names are case-sensitive, so the lower-case columns from here to week must be spelled as
    /// they stand.
    /// </summary>
    public partial uint openDay { get; }
    public partial uint openDayLimit { get; }
    public partial uint type { get; }
    /// <summary>
    /// Text, as is endTime. Parse both before comparing them, because as plain text "9:00" sorts
    /// after "10:00".
    /// </summary>
    public partial string startTime { get; }
    public partial string endTime { get; }
    public partial UInt32Array week { get; }
    /// <summary>
    /// One preview can hold several spans of a day. Code that reads just the first element drops
    /// the others, and an empty list has no first element.
    /// </summary>
    public partial StructArray<InternalType_Clock> Clock { get; }

    public partial struct InternalType_Clock
    {
        /// <summary>
        /// Sits in one element with dayEndTime, so the two ends of a span cannot get out of step as
        /// two separate lists could.
        /// </summary>
        public partial string dayStartTime { get; }
        public partial string dayEndTime { get; }
    }
}

/// <summary>The activity trailers ("dataconfig_activitytrailer").</summary>
[ConfigTable]
public partial struct ActivityTrailer
{
    public partial uint TrailerId { get; }
    public partial string IconTeam { get; }
    public partial string Icon_Tj { get; }
    public partial string Icon { get; }
    public partial string ActivityName { get; }
    public partial uint OpenLevel { get; }
    public partial string ButtonText { get; }
    public partial string InterfaceText { get; }
    public partial string BeforeText { get; }
    /// <summary>
    /// A number beside the string BeforeText. NowText with NowTips and EndText with Endtips are
    /// paired in the same way.
    /// </summary>
    public partial uint BeforeTips { get; }
    public partial string NowText { get; }
    public partial uint NowTips { get; }
    public partial string EndText { get; }
    /// <summary>
    /// Written with a small t, unlike BeforeTips and NowTips, so code copied from those two does
    /// not compile unchanged.
    /// </summary>
    public partial uint Endtips { get; }
    public partial uint DropYL { get; }
    public partial uint DropNum { get; }
}

/// <summary>The announcements of cross-server activities ("dataconfig_crossserveforeshow").</summary>
[ConfigTable]
public partial struct CrossServeForeshow
{
    public partial uint Id { get; }
    public partial string Name { get; }
    /// <summary>
    /// Kept apart from Id: both are uint, so passing one where the other is wanted compiles and
    /// then finds the wrong row or none.
    /// </summary>
    public partial uint ActivityId { get; }
    public partial uint Level { get; }
    public partial uint PageOrder { get; }
    public partial string MainIcon { get; }
    public partial uint MainIconOrder { get; }
    /// <summary>
    /// Unsigned, like NoticeDays. Subtracting a larger count wraps round instead of going negative:
    /// 3 - 5 gives 4294967294 in unchecked uint arithmetic. Compare first or convert to long.
    /// </summary>
    public partial uint AdvanceDays { get; }
    public partial uint NoticeDays { get; }
    public partial uint Rule { get; }
    public partial StructArray<InternalType_AdvanceReward> AdvanceReward { get; }
    public partial StructArray<InternalType_NoticeReward> NoticeReward { get; }
    public partial string Bg { get; }
    public partial string Text1 { get; }
    public partial string Text2 { get; }
    public partial uint Type { get; }

    public partial struct InternalType_AdvanceReward
    {
        public partial uint Item { get; }
        public partial uint Num { get; }
    }

    public partial struct InternalType_NoticeReward
    {
        /// <summary>
        /// Same two columns as InternalType_AdvanceReward, yet a type of its own, so a method
        /// taking one kind of reward does not accept the other.
        /// </summary>
        public partial uint Item { get; }
        public partial uint Num { get; }
    }
}

/// <summary>The play-download awards ("dataconfig_actplaydownload").</summary>
[ConfigTable]
public partial struct ActPlayDownload
{
    public partial uint id { get; }
    public partial uint condition { get; }
    public partial StructArray<InternalType_AwardList> AwardList { get; }

    public partial struct InternalType_AwardList
    {
        public partial uint item_id { get; }
        public partial uint num { get; }
    }
}

/// <summary>The active degree of activities ("dataconfig_businessactivedegree").</summary>
[ConfigTable]
public partial struct BusinessActiveDegree
{
    public partial uint TypeId { get; }
    public partial string ActivityName { get; }
    public partial uint ActiveDegree { get; }
    public partial uint DaysTime { get; }
    public partial uint JumpPage { get; }
}

/// <summary>The event points ("dataconfig_eventintegral").</summary>
[ConfigTable]
public partial struct EventIntegral
{
    public partial uint EventType { get; }
    public partial uint EventNum { get; }
}

/// <summary>A table the scripts read; its view has no column ("dataconfig_homereward").</summary>
[ConfigTable]
public partial struct HomeReward
{
}

/// <summary>The reward feedbacks ("dataconfig_rewardfeedback").</summary>
[ConfigTable]
public partial struct RewardFeedback
{
    public partial uint ID { get; }
    public partial uint ServerIndex { get; }
    public partial uint ModuleID { get; }
    public partial uint TimesLimit { get; }
    public partial uint TimesStep { get; }
    public partial uint param1 { get; }
    public partial uint param2 { get; }
    public partial uint param3 { get; }
    /// <summary>
    /// The one list among the four parameters. FeedbackController has a Param4 too, but there it is
    /// a single uint, so the two tables cannot share the code that reads it.
    /// </summary>
    public partial UInt32Array param4 { get; }
    public partial string Desc { get; }
    public partial UInt32Array AwardPassiveSkill { get; }
    public partial StructArray<InternalType_AwardAttr> AwardAttr { get; }
    public partial uint FightNum { get; }

    public partial struct InternalType_AwardAttr
    {
        /// <summary>
        /// Held per element, so one list can mix both kinds of attribute. Test it for each element
        /// before using that element's Value.
        /// </summary>
        public partial uint IsAttrRatio { get; }
        public partial uint Key { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The controls of the reward feedbacks ("dataconfig_feedbackcontroller").</summary>
[ConfigTable]
public partial struct FeedbackController
{
    /// <summary>
    /// The link runs from the control to the feedback, as RewardFeedback has no column listing its
    /// controls. To find them, search the rows by this id.
    /// </summary>
    public partial uint RewardFeedbackID { get; }
    public partial uint Param1 { get; }
    public partial uint Param2 { get; }
    public partial uint Param3 { get; }
    public partial uint Param4 { get; }
    public partial uint OptType { get; }
    public partial uint Type { get; }
}

/// <summary>The summon welfare ("dataconfig_summonwelfare").</summary>
[ConfigTable]
public partial struct SummonWelfare
{
    public partial uint Rebirth_id { get; }
    public partial uint Goal_num { get; }
    public partial uint Choose { get; }
    public partial StructArray<InternalType_Reward> Reward { get; }

    public partial struct InternalType_Reward
    {
        public partial uint Reward_id { get; }
        public partial uint Num { get; }
    }
}

/// <summary>The special bonuses ("dataconfig_specialbonus").</summary>
[ConfigTable]
public partial struct SpecialBonus
{
    public partial uint SpecialDropID { get; }
    public partial uint DropTeamID { get; }
    public partial uint SelfLevel { get; }
}

/// <summary>The rare broadcasts ("dataconfig_rarebroad").</summary>
[ConfigTable]
public partial struct RareBroad
{
    public partial uint TypeID { get; }
    public partial uint DetailType { get; }
    /// <summary>
    /// A list beside the single TypeID and DetailType, so one row can ask for several broadcasts.
    /// </summary>
    public partial UInt32Array BroadType { get; }
    public partial uint ChatLinkID { get; }
    public partial uint NoticeID { get; }
}

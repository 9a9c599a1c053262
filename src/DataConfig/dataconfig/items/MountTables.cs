/*
 * Declares read-only views over the mount tables, of which rideres steers how a mounted player
 * behaves. RideRules.Find gets a rideres row by ResID, and the other RideRules methods turn it
 * into skills, offsets, a footstep sound and the two-rider test. Only IsDoubleRide and RunSound
 * check for a missing row themselves; before the others, the caller has to test Invalid() if a
 * missing row matters. The ridebase, ridelevel, rideskill and ridestar views have a Cultivate_ID
 * column in common.
 */
namespace dataconfig;

#pragma warning disable CS8981 // named as their tables
// The mount tables. Compiled code reads only the mount model resources.

/// <summary>The rows of "dataconfig_ridebase"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ridebase
{
    public partial uint Cultivate_ID { get; }
    public partial string Name { get; }
    /// <summary>
    /// Written Res_ID here but ResID in rideres, and that second spelling is the string
    /// GetRideresConfigByID passes as its key column.
    /// </summary>
    public partial uint Res_ID { get; }
    public partial string Disc { get; }
    public partial uint Item_ID { get; }
    public partial string Atlas { get; }
    public partial string ActivityIcon { get; }
    public partial uint MountQuality { get; }
    public partial uint BigTab_ID { get; }
    public partial uint Sort_ID { get; }
    public partial uint On_Sale { get; }
    public partial uint Levemax { get; }
    public partial uint Maxlevel { get; }
    public partial uint Max_Star { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial StructArray<InternalType_Soul> Soul { get; }
    public partial StructArray<InternalType_ItemTime> ItemTime { get; }
    public partial uint Preview { get; }
    /// <summary>
    /// RideRules.IsDoubleRide takes a rideres row and reads the DoubleMount there, so a change to
    /// this column alone does not alter its answer.
    /// </summary>
    public partial uint DoubleMount { get; }
    public partial uint ridetype { get; }
    public partial uint SuitID { get; }
    public partial uint SuitDanID { get; }
    public partial uint CustomAtt { get; }
    public partial UInt32Array UnlockAttNum { get; }
    public partial uint LevelScheme { get; }
    public partial uint StarScheme { get; }

    public partial struct InternalType_Attr
    {
        /// <summary>
        /// These elements pair Item_ID with Value, while Attr in ridelevel, rideskill and ridestar
        /// pairs Type with Value.
        /// </summary>
        public partial uint Item_ID { get; }
        public partial uint Value { get; }
    }

    public partial struct InternalType_Soul
    {
        public partial uint Item_ID { get; }
        public partial uint Use_Max { get; }
    }

    public partial struct InternalType_ItemTime
    {
        public partial uint ItemID { get; }
        public partial uint LastTime { get; }
    }
}

/// <summary>The rows of "dataconfig_ridelevel"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ridelevel
{
    public partial uint Cultivate_ID { get; }
    public partial uint Order { get; }
    public partial uint Level { get; }
    public partial uint DisLevel { get; }
    public partial string Order_Name { get; }
    public partial uint Show { get; }
    public partial uint Need_Exp { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial uint Fighting { get; }

    public partial struct InternalType_Attr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The resources of a mount model ("dataconfig_rideres"), looked up by "ResID". Positions are thousandths of a world unit.</summary>
[ConfigTable]
public partial struct rideres
{
    /// <summary>
    /// Key column of GetRideresConfigByID. An id without a row gives an invalid view, which
    /// RideRules.Find logs outside release builds and still returns.
    /// </summary>
    public partial uint ResID { get; }
    public partial uint UIScale { get; }
    public partial uint Scale { get; }
    public partial int DynamicBoneID { get; }
    public partial Int32Array UIPos { get; }
    public partial int Xrot { get; }
    public partial int Yrot { get; }
    /// <summary>
    /// RideRules.RunSound turns an empty name into null, so leaving the column blank makes the
    /// mount silent.
    /// </summary>
    public partial string runSound { get; }
    public partial string OnRideEffect { get; }
    public partial uint hangPoint1 { get; }
    public partial string UnderRideEffect { get; }
    public partial uint hangPoint2 { get; }
    /// <summary>
    /// Cast for both running and walking, and also used as the move skill. It comes first in the
    /// group of skills added on mounting.
    /// </summary>
    public partial uint actorRunAction { get; }
    /// <summary>
    /// Cast for standing without a transition and used as the stop-move skill; third in the
    /// mounting group, although it is declared second here.
    /// </summary>
    public partial uint actorIdleAction { get; }
    /// <summary>
    /// Cast for an ordinary stand, RideMotion.Stand; second in the mounting group.
    /// </summary>
    public partial uint actorGoStopAction { get; }
    public partial string RideBinder { get; }
    /// <summary>
    /// RideRules.BinderPos divides the first three values by 1000, so 0, 1500, -250 becomes 0, 1.5,
    /// -0.25. With fewer than three values the result is zero on all axes, and values after the
    /// third are ignored.
    /// </summary>
    public partial Int32Array BinderPos { get; }
    public partial Int32Array BoxScale { get; }
    public partial Int32Array BoxPos { get; }
    /// <summary>
    /// Converted in the same way as BinderPos, including the zero vector for fewer than three
    /// values.
    /// </summary>
    public partial Int32Array CentreOffset { get; }
    public partial string SpecialEffect { get; }
    public partial string SpecialVoice { get; }
    /// <summary>
    /// Any value other than 0 makes RideRules.Spins true, in contrast to DoubleMount, where only 1
    /// counts.
    /// </summary>
    public partial uint IsSpin { get; }
    public partial string uiAction { get; }
    public partial string uiActionride { get; }
    public partial Int32Array CameraPos { get; }
    public partial uint CameraRotateX { get; }
    public partial uint CameraFieldOfView { get; }
    public partial string backgroundSound { get; }
    public partial uint speed { get; }
    public partial uint ShowScale { get; }
    public partial Int32Array Showpot { get; }
    public partial string RideBinderB { get; }
    /// <summary>
    /// RideRules takes its skills from the three columns without the suffix, so editing these
    /// numbered ones does not change what it returns.
    /// </summary>
    public partial uint actorRunAction1 { get; }
    public partial uint actorIdleAction1 { get; }
    public partial uint actorGoStopAction1 { get; }
    /// <summary>
    /// Compared with exactly 1: both 0 and 2 mean a single rider.
    /// </summary>
    public partial uint DoubleMount { get; }
    public partial uint IsYrot { get; }
}

/// <summary>The rows of "dataconfig_rideskill"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct rideskill
{
    public partial uint Cultivate_ID { get; }
    public partial uint Sort_ID { get; }
    public partial uint Skill_Type { get; }
    public partial uint Skill_Level { get; }
    public partial uint UnlocklOrder { get; }
    public partial uint UnlockLevel { get; }
    public partial string name { get; }
    public partial string szPictureAtlas { get; }
    public partial string szPicture { get; }
    public partial string szDesc { get; }
    public partial uint Skill_ID { get; }
    public partial string Unlock_Text { get; }
    public partial uint Item_ID { get; }
    public partial uint Use_Num { get; }
    public partial uint Skill_Color { get; }
    /// <summary>
    /// Elements hold only Type and Value, with no IsAttrRatio as in ridestar.
    /// </summary>
    public partial StructArray<InternalType_Attr> Attr { get; }

    public partial struct InternalType_Attr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The rows of "dataconfig_ridestar"; no compiled code reads them.</summary>
[ConfigTable]
public partial struct ridestar
{
    public partial uint Cultivate_ID { get; }
    public partial uint Star_Level { get; }
    public partial uint Use_Num { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    /// <summary>
    /// A ulong, as is Value below, while ridelevel uses uint for both. An unchecked cast to uint
    /// would wrap above 4294967295: 4294967296 would become 0.
    /// </summary>
    public partial ulong Fighting { get; }

    public partial struct InternalType_Attr
    {
        public partial uint Type { get; }
        public partial ulong Value { get; }
        public partial uint IsAttrRatio { get; }
    }
}
#pragma warning restore CS8981

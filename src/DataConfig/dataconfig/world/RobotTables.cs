/*
 * Declares read-only row views from which robot players are put together, named and placed in
 * several plays. RobotWeight leads by a weighted RobotType to a RobotSummary row, whose ids lead
 * on to the tables for attributes, skills, pets, outfits, mounts and two title pools. Those tables
 * carry a LevelFloor beside the id, so the id alone does not settle a row. MainLineRobot joins the
 * same path with its own weighted RobotType list, while tables such as CloudMysteriesRobot and
 * MiningRobot hold settings of one play and name no RobotType. No method here draws or checks
 * anything, so the caller must handle an id without a row and weights that add up to zero.
 */
namespace dataconfig;

/// <summary>The robot templates ("dataconfig_robotsummary").</summary>
[ConfigTable]
public partial struct RobotSummary
{
    /// <summary>
    /// The value that entries of RobotWeight and MainLineRobot carry. Renumbering a template here
    /// cuts both links unless those entries change with it.
    /// </summary>
    public partial uint RobotType { get; }
    /// <summary>
    /// Matches RobotAttribute.AttributeID. The id columns down to CHTitleID work the same way, each
    /// pairing with the column of the same name in its own table.
    /// </summary>
    public partial uint AttributeID { get; }
    public partial uint VocSkillGroup { get; }
    public partial uint PasSkillGroup { get; }
    public partial uint PetsGroup { get; }
    public partial uint FashionID { get; }
    public partial uint HorseGroupID { get; }
    /// <summary>
    /// Leads to RobotTitleTX, while CHTitleID leads to RobotTitleCH. The pools are numbered
    /// separately, so equal numbers in the two columns do not mean the same title.
    /// </summary>
    public partial uint TXTitleID { get; }
    public partial uint CHTitleID { get; }
    public partial uint RobotAI { get; }
    /// <summary>
    /// A number, not the text of a name; the string column also called RobotName is in
    /// RobotRandomName, and the two cannot be assigned to each other.
    /// </summary>
    public partial uint RobotName { get; }
}

/// <summary>Weighted choices of robot templates ("dataconfig_robotweight").</summary>
[ConfigTable]
public partial struct RobotWeight
{
    public partial uint RobotID { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial uint RobotType { get; }
        /// <summary>
        /// Relative, not a percentage: the chance is this weight over the sum of the list. Weights
        /// 30 and 90 give 30/120, or 25 percent, so adding an entry lowers the share of the others.
        /// Sum into a ulong if large weights could overflow a uint.
        /// </summary>
        public partial uint Weight { get; }
    }
}

/// <summary>The fight attributes of a robot, per attribute set and level floor ("dataconfig_robotattribute").</summary>
[ConfigTable]
public partial struct RobotAttribute
{
    public partial uint AttributeID { get; }
    /// <summary>
    /// Rows of one AttributeID differ by this floor and there is no cap column, so the band ends
    /// where the next floor begins. With floors 1 and 50, level 49 belongs to the row of floor 1. A
    /// level below the lowest floor has no row.
    /// </summary>
    public partial uint LevelFloor { get; }
    /// <summary>
    /// The one array among the attributes, so it cannot be read as a single number like hp or atk.
    /// </summary>
    public partial UInt32Array ZhanLi { get; }
    /// <summary>
    /// This and the attributes below are unsigned. Subtract them in a signed type: 100 - 120 in
    /// unchecked uint arithmetic gives 4294967276, not -20.
    /// </summary>
    public partial uint hp { get; }
    public partial uint atk { get; }
    public partial uint out_def { get; }
    public partial uint hit_rate { get; }
    public partial uint dodge { get; }
    public partial uint atk_def { get; }
    public partial uint broke_def { get; }
    public partial uint crit { get; }
    public partial uint anti_crit { get; }
    public partial uint crit_hurt { get; }
    public partial uint anti_crithurt { get; }
    /// <summary>
    /// The crit3 group has rate and hurt columns, while crit2, crit4 and crit5 have rate, increase
    /// and reduce. A helper that handles the numbered groups alike must treat crit3 apart.
    /// </summary>
    public partial uint crit3_rate { get; }
    public partial uint anti_crit3rate { get; }
    public partial uint crit3_hurt { get; }
    public partial uint anti_crit3hurt { get; }
    public partial uint crit_rate { get; }
    public partial uint anti_critrate { get; }
    public partial uint crit_increase { get; }
    public partial uint crit_reduce { get; }
    public partial uint crit2_rate { get; }
    public partial uint anti_crit2rate { get; }
    public partial uint crit2_increase { get; }
    public partial uint crit2_reduce { get; }
    public partial uint crit4_rate { get; }
    public partial uint anti_crit4rate { get; }
    public partial uint crit4_increase { get; }
    public partial uint crit4_reduce { get; }
    public partial uint block { get; }
    public partial uint puncture { get; }
    public partial uint block_reduce { get; }
    public partial uint block_ingnore { get; }
    public partial uint skill_increase { get; }
    public partial uint skill_reduce { get; }
    public partial uint pvp_increase { get; }
    public partial uint pvp_reduce { get; }
    /// <summary>
    /// Has no reduce counterpart in this row, unlike pvp_increase, so code that walks increase and
    /// reduce pairs needs a case for it.
    /// </summary>
    public partial uint pve_increase { get; }
    public partial uint Defense_Ignore { get; }
    public partial uint Defense_Enhance { get; }
    public partial uint AttackSuccess_Rate { get; }
    public partial uint DefenseSuccess_Rate { get; }
    public partial uint crit5_rate { get; }
    public partial uint anti_crit5rate { get; }
    public partial uint crit5_increase { get; }
    public partial uint crit5_reduce { get; }
    public partial uint final_hurt { get; }
    public partial uint final_reduce { get; }
}

/// <summary>The profession skills of robots ("dataconfig_robotvocationalskill").</summary>
[ConfigTable]
public partial struct RobotVocationalSkill
{
    /// <summary>
    /// A row is settled by group, profession and level floor together; a search by group alone can
    /// return the skills of another profession.
    /// </summary>
    public partial uint VocSkillGroup { get; }
    public partial uint Profession { get; }
    public partial uint LevelFloor { get; }
    /// <summary>
    /// Bare ids without levels, whereas the entries of Parameter1 and Parameter2 pair each skill
    /// with its level.
    /// </summary>
    public partial UInt32Array NormalAtk { get; }
    public partial StructArray<InternalType_Parameter1> Parameter1 { get; }
    /// <summary>
    /// A separate list with its own element type, so an index into Parameter1 says nothing about
    /// this one.
    /// </summary>
    public partial StructArray<InternalType_Parameter2> Parameter2 { get; }

    public partial struct InternalType_Parameter1
    {
        public partial uint ActSkill { get; }
        public partial uint ActLv { get; }
    }

    public partial struct InternalType_Parameter2
    {
        public partial uint PasSkill { get; }
        public partial uint PasLv { get; }
    }
}

/// <summary>The passive skill groups of robots ("dataconfig_robotpassiveskill").</summary>
[ConfigTable]
public partial struct RobotPassiveSkill
{
    public partial uint PasSkillGroup { get; }
    public partial uint LevelFloor { get; }
    /// <summary>
    /// An entry holds just an id. Passive skills with a level are in
    /// RobotVocationalSkill.Parameter2, so the two lists cannot share one reader.
    /// </summary>
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial uint Passive { get; }
    }
}

/// <summary>The pet groups of robots ("dataconfig_robotpets").</summary>
[ConfigTable]
public partial struct RobotPets
{
    public partial uint PetsGroup { get; }
    public partial uint LevelFloor { get; }
    /// <summary>
    /// Independent of the length of Parameter. If pets are drawn without repeats, a JoinNum of 3
    /// against two entries cannot be met, so limit the draw to the entries present.
    /// </summary>
    public partial uint JoinNum { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial uint PetID { get; }
        /// <summary>
        /// Weighs the whole entry: the advance, level, marrow and skills beside it belong to the
        /// drawn PetID and must be taken from the same element.
        /// </summary>
        public partial uint Weight { get; }
        public partial uint Advance { get; }
        public partial uint Level { get; }
        public partial uint Marrow { get; }
        /// <summary>
        /// Skill1 to Skill4 are four arrays rather than one nested list, so a loop over the slots
        /// has to name each property, and each array has its own length.
        /// </summary>
        public partial UInt32Array Skill1 { get; }
        public partial UInt32Array Skill2 { get; }
        public partial UInt32Array Skill3 { get; }
        public partial UInt32Array Skill4 { get; }
    }
}

/// <summary>
/// The outfits of robots of one profession for a level band and the open days OpenDay01 and OpenDay02
/// ("dataconfig_robotfashion").
/// </summary>
[ConfigTable]
public partial struct RobotFashion
{
    public partial uint FashionID { get; }
    /// <summary>
    /// This table states both ends of its level band, unlike the other group tables, which have a
    /// floor alone. A level can therefore fall in a gap between two bands and find no row.
    /// </summary>
    public partial uint LevelFloor { get; }
    public partial uint LevelCap { get; }
    public partial uint OpenDay01 { get; }
    public partial uint OpenDay02 { get; }
    public partial uint RobotJob { get; }
    /// <summary>
    /// Weighs complete outfits from Parameter against MixWeight for pieces combined from the five
    /// Mix lists. With 60 and 40, an outfit comes from Parameter in 60 of 100 draws on average.
    /// </summary>
    public partial uint SuitWeight { get; }
    public partial uint MixWeight { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }
    public partial StructArray<InternalType_WeaponMix> WeaponMix { get; }
    public partial StructArray<InternalType_ClothesMix> ClothesMix { get; }
    public partial StructArray<InternalType_HairMix> HairMix { get; }
    public partial StructArray<InternalType_FootPrintMix> FootPrintMix { get; }
    public partial StructArray<InternalType_WingMix> WingMix { get; }

    public partial struct InternalType_Parameter
    {
        /// <summary>
        /// One weight for the whole element: its suit, weapon, clothes, hair, footprint and wing go
        /// together, so draw once and read the pieces from that same entry.
        /// </summary>
        public partial uint GroupWeight01 { get; }
        public partial uint Suit01 { get; }
        public partial uint Weapon01 { get; }
        public partial uint Clothes01 { get; }
        public partial uint Hair01 { get; }
        public partial uint FootPrint01 { get; }
        public partial uint Wing01 { get; }
    }

    public partial struct InternalType_WeaponMix
    {
        public partial uint Weapon02 { get; }
        /// <summary>
        /// Counts within WeaponMix alone. Each Mix list has its own weights and needs its own sum
        /// and draw; three weapons and two clothes already give six combinations.
        /// </summary>
        public partial uint WeaponWeight02 { get; }
    }

    public partial struct InternalType_ClothesMix
    {
        public partial uint Clothes02 { get; }
        public partial uint ClothesWeight02 { get; }
    }

    public partial struct InternalType_HairMix
    {
        public partial uint Hair02 { get; }
        public partial uint HairWeight02 { get; }
    }

    public partial struct InternalType_FootPrintMix
    {
        public partial uint FootPrint02 { get; }
        public partial uint FootPrintWeight02 { get; }
    }

    public partial struct InternalType_WingMix
    {
        public partial uint Wing02 { get; }
        /// <summary>
        /// The Mix elements have the same shape but no common type or property names, so a shared
        /// draw routine needs the weight passed in, for example through a delegate.
        /// </summary>
        public partial uint WingWeight02 { get; }
    }
}

/// <summary>The mount groups of robots ("dataconfig_robothorse").</summary>
[ConfigTable]
public partial struct RobotHorse
{
    public partial uint HorseGroupID { get; }
    public partial uint LevelFloor { get; }
    /// <summary>
    /// A second condition beside LevelFloor: rows of one group may differ by day, by level or by
    /// both, so matching the level alone can leave several candidates.
    /// </summary>
    public partial uint OpenDay { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial uint HorseID { get; }
        public partial uint Weight { get; }
    }
}

/// <summary>One of the two title pools of robots ("dataconfig_robottitletx").</summary>
[ConfigTable]
public partial struct RobotTitleTX
{
    public partial uint TXTitleID { get; }
    public partial uint LevelFloor { get; }
    public partial uint OpenDay { get; }
    /// <summary>
    /// Its elements have TXID where those of RobotTitleCH have CHID, so despite the equal layout
    /// the pools need separate reading code.
    /// </summary>
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial uint TXID { get; }
        public partial uint Weight { get; }
    }
}

/// <summary>The other title pool of robots, laid out as RobotTitleTX ("dataconfig_robottitlech").</summary>
[ConfigTable]
public partial struct RobotTitleCH
{
    public partial uint CHTitleID { get; }
    public partial uint LevelFloor { get; }
    public partial uint OpenDay { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial uint CHID { get; }
        /// <summary>
        /// Relative to the sum of this list alone; do not add weights from RobotTitleTX, which is a
        /// separate pool.
        /// </summary>
        public partial uint Weight { get; }
    }
}

/// <summary>The prefixes of robot names, by profession and body type ("dataconfig_robotprefix").</summary>
[ConfigTable]
public partial struct RobotPrefix
{
    /// <summary>
    /// Prefixes depend on profession and body type, while RobotRandomName and RobotSuffix have no
    /// profession column. When a name is joined from these tables, filter all parts by the same
    /// body type.
    /// </summary>
    public partial uint RobotProfession { get; }
    public partial uint RobotBodyType { get; }
    public partial string RobotPrefixName { get; }
}

/// <summary>Numbered robot names, by body type ("dataconfig_robotrandomname").</summary>
[ConfigTable]
public partial struct RobotRandomName
{
    /// <summary>
    /// Numbers the name, not the robot. After filtering by body type the remaining numbers may have
    /// gaps, so draw from the rows found rather than from a range of numbers.
    /// </summary>
    public partial uint NameNum { get; }
    public partial string RobotName { get; }
    public partial uint RobotBodyType { get; }
}

/// <summary>Numbered suffixes of robot names, by body type ("dataconfig_robotsuffix").</summary>
[ConfigTable]
public partial struct RobotSuffix
{
    public partial uint Num { get; }
    public partial uint RobotBodyType { get; }
    public partial string RobotSuffixName { get; }
}

/// <summary>The robots around a main-line task ("dataconfig_mainlinerobot").</summary>
[ConfigTable]
public partial struct MainLineRobot
{
    public partial uint TaskID { get; }
    public partial uint CreateRobot { get; }
    /// <summary>
    /// A count separate from PlayerRobotCount; nothing here keeps one below the other, so code that
    /// applies both limits has to compare them itself.
    /// </summary>
    public partial uint MapRobotCount { get; }
    public partial uint PlayerRobotCount { get; }
    public partial UInt32Array RobotMount { get; }
    public partial uint RobotPet { get; }
    public partial StructArray<InternalType_RobotTypeList> RobotTypeList { get; }

    public partial struct InternalType_RobotTypeList
    {
        public partial uint RobotType { get; }
        /// <summary>
        /// The relative weight of this RobotType within the list of one task, to be divided by the
        /// sum of that list and not by sums from the RobotWeight table.
        /// </summary>
        public partial uint RobotWeight { get; }
        // an EnmRobotCreateLocation
        public partial uint CreateLocation { get; }
        public partial uint RobotParameters { get; }
        /// <summary>
        /// An array, so one entry can name several rings; test for membership instead of comparing
        /// with a single value.
        /// </summary>
        public partial UInt32Array TaskRing { get; }
        public partial uint DestructionTime { get; }
    }
}

/// <summary>Per task, how long the fast and the slow main-task robots stand ("dataconfig_robotstaytime").</summary>
[ConfigTable]
public partial struct RobotStayTime
{
    /// <summary>
    /// The same task id as in MainLineRobot, but a row there does not guarantee one here, so a
    /// lookup must cope with a missing row.
    /// </summary>
    public partial uint TaskID { get; }
    public partial uint FastRobotStanding { get; }
    public partial uint SlowRobotStanding { get; }
}

/// <summary>The robots of the cloud mysteries play, per boss ("dataconfig_cloudmysteriesrobot").</summary>
[ConfigTable]
public partial struct CloudMysteriesRobot
{
    public partial uint BossID { get; }
    public partial uint StartAdd { get; }
    public partial uint EndAdd { get; }
    public partial uint OpenWorldLevel { get; }
    public partial uint MapRobotCount { get; }
    /// <summary>
    /// Signed, so a correction can lower a level: 50 with -3 gives 47. C# computes uint plus int as
    /// long, so check the result for a negative value before casting back.
    /// </summary>
    public partial Int32Array LevelCorrection { get; }
    public partial UInt32Array TimeLag { get; }
    public partial UInt32Array RobotMount { get; }
    /// <summary>
    /// Thresholds and probabilities pair up by suffix, BossHP_01 with Probability_01 and so on.
    /// They are separate columns, not a list, so a fourth step needs new properties as well as code
    /// that reads them.
    /// </summary>
    public partial uint BossHP_01 { get; }
    public partial uint Probability_01 { get; }
    public partial uint BossHP_02 { get; }
    public partial uint Probability_02 { get; }
    public partial uint BossHP_03 { get; }
    public partial uint Probability_03 { get; }
    public partial UInt32Array ReviveTime { get; }
    public partial uint DestructionProbability { get; }
    public partial UInt32Array DestructionTime1 { get; }
    public partial UInt32Array DestructionTime2 { get; }
}

/// <summary>The robots of the multi-skyfall play ("dataconfig_multiskyfallrobot").</summary>
[ConfigTable]
public partial struct MultiSkyfallRobot
{
    public partial uint Openday { get; }
    /// <summary>
    /// Declared before LevelFloor, the reverse of RobotFashion; both are uint, so a mix-up of the
    /// two compiles without complaint.
    /// </summary>
    public partial uint LevelCap { get; }
    public partial uint LevelFloor { get; }
}

/// <summary>The robot miners of the mining play ("dataconfig_miningrobot").</summary>
[ConfigTable]
public partial struct MiningRobot
{
    public partial uint key { get; }
    public partial uint SeverLevel { get; }
    public partial uint CurrentDay { get; }
    public partial uint RobotLevel { get; }
    public partial uint MiningID { get; }
    public partial uint MiningValue { get; }
    public partial StructArray<InternalType_RobotPlayerInfo> RobotPlayerInfo { get; }

    public partial struct InternalType_RobotPlayerInfo
    {
        public partial uint PickWay { get; }
        /// <summary>
        /// An array beside the single PlayerValue: the keys of an entry share that one value, so do
        /// not look for a value per key.
        /// </summary>
        public partial UInt32Array PlayerKey { get; }
        public partial uint PlayerValue { get; }
    }
}

/// <summary>The robots of the BudoMass play, read by the scripts; its view has no column ("dataconfig_budomassrobot").</summary>
[ConfigTable]
public partial struct BudoMassRobot
{
}

/// <summary>The VIP attributes of robots, read by the scripts; its view has no column ("dataconfig_robotvipattr").</summary>
[ConfigTable]
public partial struct RobotVipAttr
{
}

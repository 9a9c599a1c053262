/*
 * Describes the rows behind hit effects, attribute formulas, passive skills, level steps and state
 * priorities. SkillPerfRules reads the first three kinds: it tests a SkillPerfConfig against the
 * skill, the target's health and the buffs carried, then turns its parameters and hit list into
 * numbers. Level-dependent values join a base number in the row with a step value that StepHelper
 * finds from nStepID and the level. The rows expose getters only and hold no rules themselves, so
 * a change in what a column means must be matched in SkillPerfRules.
 */
namespace dataconfig;

/// <summary>An effect-performance entry of a hit ("dataconfig_skillperfconfig"), looked up by "nID".</summary>
[ConfigTable]
public partial struct SkillPerfConfig
{
    public partial uint nID { get; }
    /// <summary>
    /// Orders components within a stage through SkillPerfRules.SortKey: type 211 sorts at -9789
    /// before the main stage, 211 in it and 10211 after it. The stages stay apart only while types
    /// are below 10000. SkillRules.IsHurtHit also looks for 211 and 212 here.
    /// </summary>
    public partial uint sType { get; }
    public partial uint EffectLevelType { get; }
    public partial uint nStatePriID { get; }
    public partial UInt32Array skillIDList { get; }
    public partial uint condition { get; }
    /// <summary>
    /// Needs exactly two entries to have an effect, and both ends count: [0, 30] accepts 30 percent
    /// and refuses 30.5.
    /// </summary>
    public partial UInt32Array targetHPCondition { get; }
    public partial UInt32Array selfBuffCon { get; }
    public partial uint pr { get; }
    public partial uint nParamIsSkillPerfKeyAttrID { get; }
    public partial StructArray<InternalType_paramList> paramList { get; }
    public partial uint Target { get; }
    /// <summary>
    /// Read by position as base rate, full hit count and extra rate per missing hit. With [6000, 5,
    /// 1000], three hits give 6000 + 2 * 1000 = 8000, a rate of 0.8; five or more give 0.6.
    /// </summary>
    public partial UInt32Array hitsList { get; }

    public partial struct InternalType_paramList
    {
        public partial uint nKey { get; }
        public partial int nParam { get; }
        /// <summary>
        /// Cast to uint for the step lookup, so -1 would ask for step id 4294967295.
        /// </summary>
        public partial int nStepID { get; }
    }
}

/// <summary>A formula over attributes ("dataconfig_skillperfkeyattr"), looked up by "ID".</summary>
[ConfigTable]
public partial struct SkillPerfKeyAttr
{
    public partial uint ID { get; }
    public partial uint formula { get; }
    public partial StructArray<InternalType_keyIDArray> keyIDArray { get; }
    public partial uint target { get; }
    public partial uint keyID { get; }
    public partial uint coef { get; }

    public partial struct InternalType_keyIDArray
    {
        public partial uint FormulaType { get; }
        public partial uint Param1 { get; }
        public partial uint Param2 { get; }
        public partial uint target { get; }
        public partial uint keyID { get; }
        /// <summary>
        /// A coef of 2500 adds 0.25 when keyID is 0, whatever the target, and 0.25 * 40 = 10 for
        /// key 658 at owner level 40.
        /// </summary>
        public partial uint coef { get; }
    }
}

/// <summary>A passive skill ("dataconfig_passiveskillconfig"), looked up by "nPassiveSkillID".</summary>
[ConfigTable]
public partial struct PassiveSkillConfig
{
    public partial uint nPassiveSkillID { get; }
    public partial string szPassiveSkillName { get; }
    public partial uint nLevel { get; }
    public partial uint nWeaponType { get; }
    public partial UInt32Array BuffSet { get; }
    public partial string szDesc { get; }
    public partial string skillEffectDesc { get; }
    public partial string szPictureAtlas { get; }
    public partial string szPicture { get; }
    public partial StructArray<InternalType_paramList> paramList { get; }
    public partial uint condition { get; }
    public partial uint EnemyEffectID { get; }
    public partial uint FriendEffectID { get; }
    public partial uint SelfEffectID { get; }
    public partial uint NpcID { get; }
    public partial int LevelUpType { get; }
    public partial uint AttrType { get; }
    public partial uint valueIsSkillPerfKeyAttrID { get; }
    public partial StructArray<InternalType_AddAttrInfo> AddAttrInfo { get; }
    public partial uint Fighting { get; }
    public partial uint SkillExp { get; }
    public partial UInt32Array AttType { get; }
    public partial UInt32Array AttEffect { get; }
    public partial uint SkillQualID { get; }

    public partial struct InternalType_paramList
    {
        public partial uint nParamID { get; }
        /// <summary>
        /// The step value is added, not multiplied: 100 with a step value of 20 gives 120.
        /// </summary>
        public partial int nParamNum { get; }
        public partial int nStepID { get; }
    }

    public partial struct InternalType_AddAttrInfo
    {
        public partial uint AttrType { get; }
        public partial uint Value { get; }
        public partial uint IsAttrRatio { get; }
    }
}

/// <summary>A per-level step curve ("dataconfig_stepconfig"), looked up by "ID": one increment per block of ten levels.</summary>
[ConfigTable]
public partial struct StepConfig
{
    public partial uint ID { get; }
    public partial StructArray<InternalType_paramList> paramList { get; }

    public partial struct InternalType_paramList
    {
        public partial int nStep { get; }
    }
}

/// <summary>Curves read only by the scripts ("dataconfig_stepconfignew").</summary>
[ConfigTable]
public partial struct StepConfigNew
{
    public partial uint ID { get; }
    public partial int LevelLower { get; }
    public partial int Level_Up { get; }
    public partial int CurveType { get; }
    public partial int Param1 { get; }
    public partial int Param2 { get; }
}

/// <summary>One row of the priority matrix ("dataconfig_staterelationconfig"): element k of the running priority <c>nID</c> tells whether priority k may interrupt.</summary>
[ConfigTable]
public partial struct StateRelationConfig
{
    public partial uint nID { get; }
    public partial StructArray<InternalType_paramList> paramList { get; }

    public partial struct InternalType_paramList
    {
        /// <summary>
        /// The element's position is the priority it answers for, so inserting or removing one
        /// shifts the answer for each later priority.
        /// </summary>
        public partial uint nParam { get; }
    }
}

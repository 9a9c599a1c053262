/*
 * Typed rows of the buff tables, the triggers that buffs can fire, general id sets and elements.
 * BuffRules computes from the first two: chance, duration, priority, layers, scale and periods
 * from BuffConfig, and whether a trigger fires from BuffTriggerCfg. IDSet rows serve
 * AttributeRules.Hits, which finds them by id. Chances are compared with a draw from 0 to 9999,
 * and times are whole milliseconds.
 */
namespace dataconfig;

/// <summary>A buff ("dataconfig_buffconfig"), looked up by "nBuffID". Chances in ten-thousandths, times in milliseconds.</summary>
[ConfigTable]
public partial struct BuffConfig
{
    public partial uint nBuffID { get; }
    public partial string Name { get; }
    public partial string Desc { get; }
    public partial string BuffIconAtlas { get; }
    public partial string BuffIcon { get; }
    public partial uint buffRateType { get; }
    /// <summary>
    /// BaseChance adds the step value for the level: 2500 with a step value of 500 gives 3000,
    /// which holds on draws 0 to 3000 inclusive.
    /// </summary>
    public partial uint buffRate { get; }
    /// <summary>
    /// Not an amount but the key that BaseChance gives to StepHelper.GetStepVal together with the
    /// level.
    /// </summary>
    public partial uint nStepbuff { get; }
    public partial uint buffArea { get; }
    /// <summary>
    /// Duration before steps: BaseDuration adds level x nStepTime, so 5000 with a step of 200 lasts
    /// 5600 at level 3. The sum is made in long, so large columns do not wrap.
    /// </summary>
    public partial uint nLastTime { get; }
    public partial uint nStepTime { get; }
    public partial uint TimeShow { get; }
    /// <summary>
    /// BuffRules.Priority returns this, or SkillRules.MissingPriority when the row is invalid.
    /// </summary>
    public partial uint nStatePriID { get; }
    public partial uint uStateID { get; }
    public partial uint uSkillID { get; }
    public partial uint clearWhenDie { get; }
    public partial uint clearWhenPass { get; }
    public partial uint offLineHandle { get; }
    public partial UInt32Array clearWhenCondition { get; }
    public partial uint buffNature { get; }
    public partial uint mutexFlag { get; }
    public partial uint mutexID { get; }
    public partial uint mutexLevel { get; }
    public partial uint isMark { get; }
    public partial uint mutexType { get; }
    /// <summary>
    /// Upper limit on layers: CutLayers turns 7 into 5 when this is 5, and any count into 0 when
    /// this is 0.
    /// </summary>
    public partial uint num { get; }
    public partial UInt32Array layerBuff { get; }
    public partial uint IDSet { get; }
    public partial uint buffEffectID { get; }
    public partial uint hangPoint { get; }
    public partial uint IsHud { get; }
    public partial string buffEffect { get; }
    public partial uint uiEffect { get; }
    public partial string buffMaterials { get; }
    public partial string buffEndEffect { get; }
    public partial uint EndEffectTime { get; }
    public partial uint ChainID { get; }
    public partial UInt32Array buffTriggerID { get; }
    public partial uint nBuffLogicID { get; }
    public partial StructArray<InternalType_paramList> paramList { get; }
    public partial uint ndotLogicID { get; }
    /// <summary>
    /// Length of one period; 0 means no periodic effect and keeps Periods from dividing by zero.
    /// Periods rounds up over nLastTime, so 5000 at 2000 each gives 6999 / 2000 = 3, the last one
    /// being partial.
    /// </summary>
    public partial uint dotTime { get; }
    public partial StructArray<InternalType_dotEffect> dotEffect { get; }
    public partial uint resid { get; }
    public partial uint synchro { get; }
    public partial uint buffType { get; }
    public partial UInt32Array rejectBuffType { get; }
    public partial uint ShowPosition { get; }
    /// <summary>
    /// A percentage per layer, with 100 as no change. ModelScale adds the difference once per layer
    /// instead of multiplying: 120 at 3 layers gives 0.2 x 3 + 1 = 1.6.
    /// </summary>
    public partial uint modelScale { get; }
    public partial uint modelScaleTime { get; }
    public partial UInt32Array skillPerfIDList { get; }
    public partial uint keyBuffPriority { get; }
    public partial uint OverlayEffectType { get; }
    public partial uint IsAddFighting { get; }
    public partial uint layerBuffEffectID { get; }
    public partial UInt32Array AttType { get; }
    public partial UInt32Array AttEffect { get; }
    public partial UInt32Array uiEffectEx { get; }
    public partial uint CustomPets { get; }

    public partial struct InternalType_paramList
    {
        public partial uint key { get; }
        /// <summary>
        /// Signed, so a parameter can lower as well as raise; the key beside it is unsigned.
        /// </summary>
        public partial int value { get; }
        public partial uint stepid { get; }
    }

    public partial struct InternalType_dotEffect
    {
        public partial uint paramkey { get; }
        public partial int paramvalue { get; }
        public partial uint stepid { get; }
    }
}

/// <summary>A buff trigger ("dataconfig_bufftriggercfg") at one level, looked up by "ID" and then <c>lv</c>.</summary>
[ConfigTable(Grouped = true)]
public partial struct BuffTriggerCfg
{
    public partial uint ID { get; }
    /// <summary>
    /// An ID groups one row per level, so both are needed to reach a trigger's row.
    /// </summary>
    public partial uint lv { get; }
    public partial uint triggerCondition { get; }
    public partial Int32Array triggerParams1 { get; }
    public partial Int32Array triggerParams2 { get; }
    public partial Int32Array triggerParams3 { get; }
    /// <summary>
    /// Tested by ChanceHolds like a buff's chance: 10000 or more holds on every draw, and 0 still
    /// holds on a draw of 0.
    /// </summary>
    public partial uint probability { get; }
    /// <summary>
    /// Milliseconds, while TriggerFires receives elapsed seconds and scales this by 0.001: 1500 is
    /// ready once 1.5 seconds have passed, the exact limit included. The probability is tested only
    /// after that.
    /// </summary>
    public partial uint cdTime { get; }
    public partial uint resetCDWhenRevive { get; }
    public partial int triggerDelay { get; }
    public partial UInt32Array conditionTarget { get; }
    public partial uint triggerLogicID { get; }
    public partial Int32Array logicParams1 { get; }
    public partial Int32Array logicParams2 { get; }
    public partial Int32Array logicParams3 { get; }
    public partial UInt32Array triggerTarget { get; }
    public partial Int32Array targetParams1 { get; }
    public partial Int32Array targetParams2 { get; }
    public partial Int32Array targetParams3 { get; }
    public partial Int32Array targetParams4 { get; }
    public partial Int32Array targetParams5 { get; }
    public partial uint delSelf { get; }
    public partial uint triggerPerform { get; }
}

/// <summary>A general set of ids ("dataconfig_idset") that other tables name by "id".</summary>
[ConfigTable]
public partial struct IDSet
{
    public partial uint id { get; }
    /// <summary>
    /// Says what the ids stand for. AttributeRules.Hits accepts only 1, where they are skill ids,
    /// and treats another type as if no set were named.
    /// </summary>
    public partial uint type { get; }
    /// <summary>
    /// Hits adds one entry per id in this order without removing duplicates, so a skill listed
    /// twice appears twice.
    /// </summary>
    public partial UInt32Array set { get; }
}

/// <summary>Read only by the scripts ("dataconfig_element").</summary>
[ConfigTable]
public partial struct Element
{
    public partial uint ID { get; }
    public partial string IconName { get; }
    public partial string Icondepict { get; }
    public partial uint BuffID { get; }
    public partial string Icon { get; }
}

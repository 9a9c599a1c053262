/*
 * Checks the rules that read skill effect tables: step curves by level, the stage and conditions
 * of an effect component, hit count rates, parameters, attribute formulas and the matrix deciding
 * which action may interrupt another. Each test loads small rows into its own TableKit and calls
 * StepHelper, SkillPerfRules or PriorityRule with a row or an id. The step and priority lookups
 * are also tested across reloads, since they must follow the table now loaded.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_Battle;
using NS_DataCenter;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.dataconfig;

public class SkillEffectTableTests
{
    /// <summary>
    /// Each entry is a gain per level for ten levels. Level 25 has two full blocks and five levels
    /// of the third: 20 + 30 + 5 * 4 = 70. Level 10 is one full block plus nothing of the second,
    /// so 20. Past the curve the sum is 0, not the last total, and negative gains are kept.
    /// </summary>
    public static TheoryData<uint, int, int> StepCases => new()
    {
        { 1u, 25, 2 * 10 + 3 * 10 + 5 * 4 },
        { 1u, 9, 18 },
        { 1u, 10, 20 },
        { 1u, 0, 0 },
        // a level closing the last block falls in the block after it, past the curve
        { 1u, 29, 2 * 10 + 3 * 10 + 4 * 9 },
        { 1u, 30, 0 },
        { 3u, 13, 35 },
        { 3u, 20, 0 },
        { 1u, 31, 0 },
        { 1u, 40, 0 },
        { 1u, -1, 0 },
        { 2u, 5, -15 },
        { 0u, 5, 0 },
        { 99u, 5, 0 },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void StepCurveSumsTenLevelBlocks(uint id, int level, int expected)
    {
        using var kit = new TableKit();
        // Id 0 has a row on purpose: its expected 0 shows that the id itself is refused, not that
        // the row is missing.
        kit.LoadRows(typeof(StepConfig), "ID=1 paramList=[{2},{3},{4}]", "ID=2 paramList=[{-3}]", "ID=3 paramList=[{2},{5}]", "ID=0 paramList=[{7}]");
        Assert.Equal(expected, StepHelper.Instance.GetStepVal(id, level));
    }

    [Fact]
    public void StepRowsFollowAReloadAndMissesAreNotKept()
    {
        using var kit = new TableKit();
        // This first call has no table to read; the row loaded next must still be found, so the
        // miss may not be remembered.
        Assert.Equal(0, StepHelper.Instance.GetStepVal(1, 5));
        kit.LoadRows(typeof(StepConfig), "ID=1 paramList=[{2}]");
        Assert.Equal(10, StepHelper.Instance.GetStepVal(1, 5));
        kit.LoadRows(typeof(StepConfig), "ID=1 paramList=[{3}]");
        // The reload changes the gain from 2 to 3, so level 5 has to move from 10 to 15; a kept
        // row would still say 10.
        Assert.Equal(15, StepHelper.Instance.GetStepVal(1, 5));
        Assert.True(StepHelper.Instance.GetStepConfig(0).Invalid());
    }

    /// <summary>
    /// The sort key is the type, 500, shifted by the stage: stage 1 subtracts 10000 and stage 2
    /// adds it, so in ascending order stage 1 comes before stage 0 and stage 2 last. Stage 3 is
    /// refused, and its key is not checked.
    /// </summary>
    public static TheoryData<uint, bool, long> StageCases => new()
    {
        { 0u, true, 500 },
        { 1u, true, 500 - 10000 },
        { 2u, true, 500 + 10000 },
        { 3u, false, 500 },
    };

    [Theory]
    [MemberData(nameof(StageCases))]
    public void StagesOrderComponentsAndRefuseOtherValues(uint stage, bool accepted, long sortKey)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(SkillPerfConfig), $"nID=7 sType=500 EffectLevelType={stage}");
        var cfg = ResBinData.Instance.GetSkillPerfInfo(7);
        Assert.Equal(accepted, SkillPerfRules.TryStage(cfg, out _));
        Assert.Equal(accepted ? 0 : 1, kit.Engine.Log.Errors.Count(e => e == "perf config error:7"));
        if (accepted) Assert.Equal(sortKey, SkillPerfRules.SortKey(cfg));
        Assert.Equal(0u, SkillPerfRules.Priority(cfg));
        // A missing row gets priority 10000, whereas a row that leaves the column blank gets 0.
        Assert.Equal(10000u, SkillPerfRules.Priority(ResBinData.Instance.GetSkillPerfInfo(8)));

        // release builds refuse without a word
        kit.Host.IsReleaseVer = true;
        Assert.Equal(accepted, SkillPerfRules.TryStage(cfg, out _));
        // The count is still 1 after the second refusal, which shows that the release call added
        // no message.
        Assert.Equal(accepted ? 0 : 1, kit.Engine.Log.Errors.Count(e => e == "perf config error:7"));
    }

    /// <summary>
    /// Both bounds are inclusive, so 20 and 50 pass and 50.5 fails. Only a list of exactly two
    /// values is a range: with three, a health of 95 passes. An empty skill list admits every
    /// skill.
    /// </summary>
    public static TheoryData<string, uint, float, bool> ConditionCases => new()
    {
        { "", 5u, 50f, true },
        { "skillIDList=[4,5]", 5u, 50f, true },
        { "skillIDList=[4,6]", 5u, 50f, false },
        // one bound is no bound
        { "targetHPCondition=[60]", 5u, 50f, true },
        { "targetHPCondition=[20,50]", 5u, 50f, true },
        { "targetHPCondition=[20,50]", 5u, 20f, true },
        { "targetHPCondition=[20,50]", 5u, 50.5f, false },
        { "targetHPCondition=[20,50,90]", 5u, 95f, true },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void ComponentConditionsOnSkillAndHealth(string columns, uint skill, float hp, bool applies)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(SkillPerfConfig), "nID=1 " + columns);
        var cfg = ResBinData.Instance.GetSkillPerfInfo(1);
        Assert.Equal(applies, SkillPerfRules.AppliesToSkill(cfg, skill) && SkillPerfRules.HpInRange(cfg, hp));
    }

    [Fact]
    public void BuffGroupConditionsUseTheIdSetAndTheCasterList()
    {
        using var kit = new TableKit();
        // The component's condition column holds the id of this set, and the target needs a buff
        // group from it. selfBuffCon differs in listing the caster's groups directly.
        kit.LoadRows(typeof(IDSet), "id=3 type=2 set=[30,31]");
        kit.LoadRows(typeof(SkillPerfConfig), "nID=1 condition=3 selfBuffCon=[8]", "nID=2 condition=4");
        var withSet = ResBinData.Instance.GetSkillPerfInfo(1);
        var noSet = ResBinData.Instance.GetSkillPerfInfo(2);
        Assert.True(SkillPerfRules.TargetCondition(withSet, g => g == 31));
        Assert.False(SkillPerfRules.TargetCondition(withSet, g => g == 8));
        // Condition 4 has no set behind it, so it asks for nothing and passes even with no buffs.
        Assert.True(SkillPerfRules.TargetCondition(noSet, _ => false));
        Assert.True(SkillPerfRules.CasterCondition(withSet, g => g == 8));
        Assert.False(SkillPerfRules.CasterCondition(withSet, _ => false));
        Assert.True(SkillPerfRules.CasterCondition(noSet, _ => false));
    }

    /// <summary>
    /// The list holds a base rate, a hit count and a bonus for each hit short of that count, with
    /// rates in ten-thousandths. One hit gives 0.5 + 3 * 0.1 = 0.8, and from four hits on the base
    /// 0.5 stands. Zero hits or an empty list leave the rate at 1.
    /// </summary>
    public static TheoryData<string, int, float> HitRateCases => new()
    {
        { "[5000,4,1000]", 0, 1f },
        { "", 3, 1f },
        { "[5000,4,1000]", 1, 0.8f },
        { "[5000,4,1000]", 4, 0.5f },
        { "[5000,4,1000]", 6, 0.5f },
        // a short row: the base rate alone
        { "[5000]", 1, 0.5f },
        { "[5000,4]", 1, 0.5f },
    };

    [Theory]
    [MemberData(nameof(HitRateCases))]
    public void HitCountRate(string hits, int count, float rate)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(SkillPerfConfig), "nID=1 hitsList=" + hits);
        Assert.Equal(rate, SkillPerfRules.HitCountRate(ResBinData.Instance.GetSkillPerfInfo(1), count), 5);
    }

    [Fact]
    public void ParametersAddTheirStepValues()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(StepConfig), "ID=9 paramList=[{1},{2}]");
        kit.LoadRows(typeof(SkillPerfConfig), "nID=1 paramList=[{11,100,9},{12,-5,0}]");
        kit.LoadRows(typeof(PassiveSkillConfig), "nPassiveSkillID=4 paramList=[{21,7,9}]");
        // An entry holds a key, a base value and a step curve id. Level 12 on curve 9 adds 10 * 1
        // + 2 * 2 = 14 to 100; curve id 0 adds nothing.
        Assert.Equal(new List<(uint, int)> { (11, 100 + 14), (12, -5) }, SkillPerfRules.Params(ResBinData.Instance.GetSkillPerfInfo(1), 12));
        // Passive entries work the same way: 7 plus one level of curve 9 is 8.
        Assert.Equal(new List<(uint, int)> { (21, 8) }, SkillPerfRules.PassiveValues(ResBinData.Instance.GetPassiveSkillConfig(4), 1));
    }

    [Fact]
    public void FormulaTermsWeighConstantsLevelAndAttributes()
    {
        using var kit = new TableKit();
        // The fourth number picks whose attribute is read, the fifth the attribute key, and the
        // last a weight in ten-thousandths. Key 0 makes the weight itself the term, 5000 / 10000 =
        // 0.5, and key 658 stands for the level argument.
        kit.LoadRows(typeof(SkillPerfKeyAttr),
            "ID=1 keyIDArray=[{0,0,0,1,0,5000}]",
            "ID=2 keyIDArray=[{0,0,0,1,658,10000},{0,0,0,1,300,2500},{0,0,0,3,300,10000},{0,0,0,4,300,10000}]");
        // Encodes target and key in the result, so a term read from the wrong owner changes the
        // sum: target 3 with key 300 gives 3300.
        float Attr(uint target, uint key) => target * 1000 + key;
        var store = ResBinData.Instance;
        Assert.Equal(0.5f, SkillPerfRules.FormulaValue(store.GetSkillPerfKeyAttrBinData(1), 30, Attr), 5);
        // level 30, a quarter of the owner's 1300, all of the master's 3300; target 4 names nobody
        Assert.Equal(30f + 325f + 3300f, SkillPerfRules.FormulaValue(store.GetSkillPerfKeyAttrBinData(2), 30, Attr), 3);
        Assert.Equal(0f, SkillPerfRules.FormulaValue(store.GetSkillPerfKeyAttrBinData(3), 30, Attr));
    }

    /// <summary>
    /// The candidate's priority is the index into the running priority's row, and an entry of 0
    /// forbids the interrupt while 1 or 3 allows it. For running 5, candidate 1 hits the 0 and is
    /// refused.
    /// </summary>
    public static TheoryData<uint, uint, bool> PriorityCases => new()
    {
        { 5u, 0u, true },
        { 5u, 1u, false },
        { 5u, 2u, true },
        // past the row's entries, or no row for the running priority: allowed
        { 5u, 7u, true },
        { 9u, 1u, true },
        // a later row of the same priority replaces the earlier one
        { 6u, 0u, false },
        { 6u, 1u, true },
    };

    [Theory]
    [MemberData(nameof(PriorityCases))]
    public void PriorityMatrixDecidesInterrupts(uint running, uint candidate, bool pass)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(StateRelationConfig), "nID=5 paramList=[{1},{0},{3}]", "nID=6 paramList=[{1}]", "nID=6 paramList=[{0}]");
        Assert.Equal(pass, PriorityRule.IsCheckPass(running, candidate));
    }

    [Fact]
    public void PriorityMatrixAllowsAllWithoutATableAndFollowsAReload()
    {
        using var kit = new TableKit();
        // With no table there is nothing to forbid an interrupt, so the answer is yes.
        Assert.True(PriorityRule.IsCheckPass(5, 1));
        // every action change asks: without a table the empty read is kept, not made again
        Assert.Same(ResBinData.Instance.GetStateRelation(), ResBinData.Instance.GetStateRelation());
        kit.LoadRows(typeof(StateRelationConfig), "nID=5 paramList=[{1},{0}]");
        Assert.False(PriorityRule.IsCheckPass(5, 1));
        var kept = ResBinData.Instance.GetStateRelation();
        Assert.Same(kept, ResBinData.Instance.GetStateRelation());
        kit.LoadRows(typeof(StateRelationConfig), "nID=5 paramList=[{1},{1}]");
        // Only the entry for candidate 1 changed, from 0 to 1, so this answer can come only from
        // the reloaded rows.
        Assert.True(PriorityRule.IsCheckPass(5, 1));
        // A reload must produce a new matrix object; between reloads the same one is handed out.
        Assert.NotSame(kept, ResBinData.Instance.GetStateRelation());
    }
}

/*
 * Checks how a skill row turns into the values used for a cast: overrides from variant rows,
 * charges by level, redirects by held buffs, lock settings, cost and hurt detection. Most tests
 * load the rows of LoadSkills into a fresh TableKit, fetch a row through ResBinData and pass it to
 * SkillVariants or SkillRules. The last test covers the row cache in skillDic, which has to follow
 * reloads of its table.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

public class SkillConfigTests
{
    /// <summary>
    /// Skill 1 names variants 11 to 13, each setting only some columns so that fallback can be
    /// seen; 20 to 40 differ in the lengths of their redirect lists; 50 and 51 leave out or fill
    /// the lock columns. Changing a row here shifts expectations in several tests.
    /// </summary>
    static void LoadSkills(TableKit kit)
    {
        kit.LoadRows(typeof(SkillConfig),
            "nSkillID=1 szSkillFileName=base nActionTime=1000 uCDTime=2000 uCDCumulativeNumber=[2,3,4] TrueSkillEffectID1=[11,12,13] EffectIDArray=[{[],[],[],500}] exShowTime=250 ConsumeVal=5 ConsumeStepID=70",
            "nSkillID=20 lightCountingBuff=[100,200] jumpToSkillID=[21,22] isDeleteBuff=[0,1]",
            "nSkillID=30 lightCountingBuff=[100,200] jumpToSkillID=[31]",
            "nSkillID=40 lightCountingBuff=[100] jumpToSkillID=[41] isDeleteBuff=[1,1]",
            "nSkillID=50 isLockTarget=2 pvpNotMoveDis=300",
            "nSkillID=51 isLockTarget=3 lockAngle=90 lockInnerDist=250 lockOutDist=800");
        kit.LoadRows(typeof(SkillConfigExtend),
            "SkillExtendID=11 szSkillFileName=f11 nActionTime=1100",
            "SkillExtendID=12 nActionTime=1200 uCDTime=2200 EffectIDArray=[{[],[],[],600}]",
            "SkillExtendID=13 uCDCumulativeNumber=[5]");
        kit.LoadRows(typeof(StepConfig), "ID=70 paramList=[{1},{2}]");
    }

    /// <summary>
    /// Flags 1, 0, 1 switch on variants 11 and 13: 13 sets no cast length, so 1100 from 11 gives
    /// 1.1, its charge list gives 5, and the cooldown stays at the skill's own 2. Only a flag of
    /// exactly 1 counts: in the last case the 2 leaves variant 13 off and the charges at 4.
    /// </summary>
    public static TheoryData<int[]?, float, float, int, string, uint, uint[]> VariantCases => new()
    {
        // no flag on, or only flags past the variant list: the skill's own columns
        { null, 1f, 2f, 4, "base", 1u, new[] { 500u } },
        { new[] { 0, 0, 0 }, 1f, 2f, 4, "base", 1u, new[] { 500u } },
        { new[] { 0, 0, 0, 1 }, 1f, 2f, 4, "base", 1u, new[] { 500u } },
        // two variants set the cast length: the higher flag index wins
        { new[] { 1, 1 }, 1.2f, 2.2f, 4, "f11", 11u, new[] { 500u, 600u } },
        { new[] { 1, 0, 1 }, 1.1f, 2f, 5, "f11", 11u, new[] { 500u } },
        { new[] { 0, 1, 2 }, 1.2f, 2.2f, 4, "base", 1u, new[] { 500u, 600u } },
    };

    [Theory]
    [MemberData(nameof(VariantCases))]
    public void VariantsOverrideFromTheHighestFlagDown(int[]? flags, float action, float cd, int charges, string file, uint cacheKey, uint[] summons)
    {
        using var kit = new TableKit();
        LoadSkills(kit);
        var v = new SkillVariants(ResBinData.Instance.GetSkillXlsData(1), flags);
        Assert.Equal(action, v.ActionTime, 5);
        Assert.Equal(cd, v.CDTime, 5);
        Assert.Equal(charges, v.MaxCharges(3));
        // The key is the id of the row that supplied the file name: 11 when that variant does,
        // otherwise the skill's own id 1.
        Assert.Equal((file, cacheKey), v.ActionFile);
        Assert.Equal(cacheKey, v.ActionFileKey);
        // Entries are numbered from 1, and summons add up rather than override: 500 from the
        // skill, then 600 from variant 12. The second entry does not exist, so it is empty.
        Assert.Equal(summons, v.Summons(1));
        Assert.Empty(v.Summons(2));
        // The extra 250 is added to whichever cast length won, not only to the skill's own.
        Assert.Equal(action + 0.25f, v.ShowTime, 5);
    }

    /// <summary>
    /// Level 1 reads the first entry and levels past the list read the last, so level 5 gives 4. A
    /// level below 1 or an empty list gives one charge.
    /// </summary>
    public static TheoryData<string, int, int> ChargeCases => new()
    {
        { "[2,3,4]", 1, 2 },
        { "[2,3,4]", 3, 4 },
        { "[2,3,4]", 5, 4 },
        { "[2,3,4]", 0, 1 },
        { "[2,3,4]", -2, 1 },
        { "", 4, 1 },
    };

    [Theory]
    [MemberData(nameof(ChargeCases))]
    public void ChargesFollowTheLevelAndTheLastEntry(string list, int level, int expected)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(SkillConfig), "nSkillID=1 uCDCumulativeNumber=" + list);
        Assert.Equal(expected, SkillRules.MaxCharges(ResBinData.Instance.GetSkillXlsData(1).uCDCumulativeNumber, level));
        // Held charges are capped at the maximum: 3 held with a maximum of 2 leaves 2.
        Assert.Equal(Math.Min(3, expected), SkillRules.CutCharges(3, expected));
    }

    /// <summary>
    /// Buffs are tried in the order of the skill's list, and the first one held wins: with 100 and
    /// 200 both held, skill 20 becomes 21. Its removal entry is 0, so no buff goes; with 200 alone,
    /// the entry 1 removes it.
    /// </summary>
    public static TheoryData<uint, uint[], uint, uint, uint> RedirectCases => new()
    {
        { 20u, new[] { 200u }, 22u, 20u, 200u },
        { 20u, new[] { 100u, 200u }, 21u, 20u, 0u },
        { 20u, new uint[0], 20u, 0u, 0u },
        // lists of different lengths never redirect
        { 30u, new[] { 100u }, 30u, 0u, 0u },
        // a removal list of another length removes nothing
        { 40u, new[] { 100u }, 41u, 40u, 0u },
        { 999u, new[] { 100u }, 999u, 0u, 0u },
    };

    [Theory]
    [MemberData(nameof(RedirectCases))]
    public void BuffsRedirectACast(uint skill, uint[] buffs, uint cast, uint source, uint removed)
    {
        using var kit = new TableKit();
        LoadSkills(kit);
        var r = SkillRules.Redirect(skill, 4, buffs.Contains);
        Assert.Equal(cast, r.SkillID);
        Assert.Equal(source, r.SourceSkillID);
        Assert.Equal(removed, r.RemoveBuffID);
        // A redirected cast starts at level 1, while an unchanged one keeps the level 4 passed in.
        Assert.Equal(r.Redirected ? 1u : 4u, r.Level);
    }

    [Fact]
    public void LockCostShowTimeAndNoMoveFallBackWhereColumnsAreZero()
    {
        using var kit = new TableKit();
        LoadSkills(kit);
        var store = ResBinData.Instance;
        // Skill 50 sets a lock mode but no distances or angle, so the defaults 5, 5 and 160 apply.
        Assert.Equal((2u, 5f, 5f, 160f), SkillRules.Lock(store.GetSkillXlsData(50)));
        // Distances are stored in hundredths, so 250 reads as 2.5 and 800 as 8, while the angle is
        // taken as it is.
        Assert.Equal((3u, 2.5f, 8f, 90f), SkillRules.Lock(store.GetSkillXlsData(51)));
        Assert.Equal(0u, SkillRules.Lock(store.GetSkillXlsData(1)).mode);

        Assert.True(SkillRules.IsNotMove(store.GetSkillXlsData(50), 2.9f));
        // The comparison is strict: 300 means 3, and a target exactly 3 away does not count. A
        // skill with no distance set is never held still, however near the target.
        Assert.False(SkillRules.IsNotMove(store.GetSkillXlsData(50), 3f));
        Assert.False(SkillRules.IsNotMove(store.GetSkillXlsData(51), 0.1f));

        // cost: 5 plus the step curve [1,2] at level 12 (10 + 2*2)
        Assert.Equal(19, SkillRules.ConsumeValue(store.GetSkillXlsData(1), 12));
        var missing = store.GetSkillXlsData(777);
        // A missing skill still gets a step of 1 but costs 0; the other fallbacks are a show time
        // of 0, even with a flag on, and priority 10000.
        Assert.Equal(1, SkillRules.ConsumeStep(missing, 12));
        Assert.Equal(0, SkillRules.ConsumeValue(missing, 12));
        Assert.Equal(0f, new SkillVariants(missing, new[] { 1 }).ShowTime);
        Assert.Equal(10000u, SkillRules.Priority(missing));
    }

    [Fact]
    public void HurtingHitsAreThoseNamingHurtTypes()
    {
        using var kit = new TableKit();
        // Types 212 and 211 count as hurting and 100 does not. One hurting id is enough, so [1,2]
        // passes while [1] fails, and id 9, which has no row, counts as harmless.
        kit.LoadRows(typeof(SkillPerfConfig), "nID=1 sType=100", "nID=2 sType=212", "nID=3 sType=211");
        kit.LoadRows(typeof(SkillConfig), "nSkillID=1 EffectIDArray=[{[1,2],[1],[],0},{[],[3],[9],0}]");
        var hits = ResBinData.Instance.GetSkillXlsData(1).EffectIDArray;
        Assert.True(SkillRules.IsHurtHit(hits[0].EnemyEffectID));
        Assert.False(SkillRules.IsHurtHit(hits[0].FriendEffectID));
        Assert.True(SkillRules.IsHurtHit(hits[1].FriendEffectID));
        Assert.False(SkillRules.IsHurtHit(hits[1].SelfEffectID));
    }

    [Fact]
    public void SkillRowsAreKeptWhileTheirTableIsAndMissesAreNot()
    {
        using var kit = new TableKit();
        var store = ResBinData.Instance;
        // asked before its table exists: the miss must not stick once the table is there
        Assert.True(store.GetSkillXlsData(1).Invalid());
        kit.LoadRows(typeof(SkillConfig), "nSkillID=1 nActionTime=500");
        var first = store.GetSkillXlsData(1);
        Assert.Equal(500u, first.nActionTime);
        Assert.Equal(first.m_dataPtr, store.GetSkillXlsData(1).m_dataPtr);
        Assert.False(store.skillDic.ContainsKey(2));
        Assert.True(store.GetSkillXlsData(2).Invalid());
        // Asking for a missing skill must leave no entry behind, or the row would stay invisible
        // after a later load.
        Assert.False(store.skillDic.ContainsKey(2));

        // parsed again: the kept row is dropped and the new one answered
        kit.LoadRows(typeof(SkillConfig), "nSkillID=1 nActionTime=900", "nSkillID=2 nActionTime=50");
        // Answering 900 shows that the cached view of the earlier table, which read 500, is not
        // reused.
        Assert.Equal(900u, store.GetSkillXlsData(1).nActionTime);
        Assert.Equal(50u, store.GetSkillXlsData(2).nActionTime);
        Assert.Equal(2, store.GetSkillConfigArray().items.Count);
    }
}

/*
 * Covers buff and trigger rows together with the numbers BuffRules computes from them: chances,
 * cooldowns, durations, layers, scale and periods. Tests that need tables load a few rows through
 * a TableKit, look them up in ResBinData.Instance and pass the row to a rule. Rows that do not
 * exist are looked up too, since the rules have to give usable answers for them.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

public class BuffTableTests
{
    /// <summary>
    /// ID 1 has level 2 twice to show that the first row wins, ID 2 has level 1 only, and ID 3
    /// lacks level 1.
    /// </summary>
    static void LoadTriggers(TableKit kit) => kit.LoadRows(typeof(BuffTriggerCfg),
        "ID=1 lv=1 cdTime=100",
        "ID=1 lv=2 cdTime=200",
        "ID=1 lv=2 cdTime=201",
        "ID=2 lv=1 cdTime=300",
        "ID=3 lv=2 cdTime=400");

    /// <summary>
    /// An exact level is preferred, then level 1. ID 1 at level 5 therefore gets 100, while ID 3 at
    /// level 5 gets nothing, because its only row is for level 2.
    /// </summary>
    public static TheoryData<uint, uint, uint?> TriggerCases => new()
    {
        { 1u, 2u, 200u },
        { 1u, 1u, 100u },
        { 1u, 5u, 100u },
        // only level 1 rows: every level is served by them
        { 2u, 3u, 300u },
        // asked for level 1 where none exists: nothing to fall back on
        { 3u, 1u, null },
        { 3u, 2u, 400u },
        { 3u, 5u, null },
        { 4u, 1u, null },
        { 4u, 2u, null },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void TriggerLevelsFallBackToLevelOne(uint id, uint level, uint? cd)
    {
        using var kit = new TableKit();
        LoadTriggers(kit);
        var row = ResBinData.Instance.GetBuffTriggerConfigByTwoKey(id, level);
        Assert.Equal(cd == null, row.Invalid());
        if (cd != null) Assert.Equal(cd, row.cdTime);
    }

    /// <summary>
    /// The draw may equal the chance: 5000 holds for a draw of 5000 but not for 5001. A chance of 0
    /// thus still holds for a draw of 0, and only a negative one fails there.
    /// </summary>
    public static TheoryData<long, int, bool> ChanceCases => new()
    {
        { 0, 0, true },
        { 0, 1, false },
        { 0, 9999, false },
        { -1, 0, false },
        { 1, 1, true },
        { 5000, 5000, true },
        { 5000, 5001, false },
        { 9999, 9999, true },
        { 10000, 9999, true },
        { 12000, 9999, true },
    };

    [Theory]
    [MemberData(nameof(ChanceCases))]
    public void ChancesHoldForADrawNotAboveThem(long chance, int draw, bool holds)
    {
        Assert.Equal(holds, BuffRules.ChanceHolds(chance, draw));
    }

    /// <summary>
    /// Both conditions must hold. With cdTime=1000 a wait of 1 is enough and 0.999 is not, even at
    /// full probability, so cdTime counts thousandths of the unit of sinceLast. The draw follows
    /// the same inclusive comparison as ChanceHolds.
    /// </summary>
    [Theory]
    [InlineData(0u, 1f, 0, true)]
    [InlineData(0u, 1f, 1, false)]
    [InlineData(10000u, 1f, 9999, true)]
    [InlineData(10000u, 0.999f, 0, false)]
    [InlineData(2500u, 1f, 2500, true)]
    [InlineData(2500u, 1f, 2501, false)]
    public void TriggersFireAfterTheirCooldownOnTheirProbability(uint probability, float sinceLast, int draw, bool fires)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(BuffTriggerCfg), $"ID=1 lv=1 probability={probability} cdTime=1000");
        Assert.Equal(fires, BuffRules.TriggerFires(ResBinData.Instance.GetBuffTriggerConfigByTwoKey(1, 1), sinceLast, draw));
    }

    [Fact]
    public void BuffNumbersFromTheirColumns()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(StepConfig), "ID=4 paramList=[{100}]");
        kit.LoadRows(typeof(BuffConfig),
            "nBuffID=1 buffRate=2000 nStepbuff=4 nLastTime=5000 nStepTime=100 num=3 modelScale=150 dotTime=1500 nStatePriID=40 skillPerfIDList=[7,8]",
            "nBuffID=2 nLastTime=3000 dotTime=1000");
        var store = ResBinData.Instance;
        var b = store.GetBuffBinData(1);
        // Chance is 2000 plus 3 steps of 100, and duration is 5000 plus 3 times nStepTime, which
        // is 100.
        Assert.Equal(2000 + 300, BuffRules.BaseChance(b, 3));
        Assert.Equal(5300, BuffRules.BaseDuration(b, 3));
        // The layers cut are limited by num, which is 3: asking for 5 gives 3, asking for 2 gives
        // 2.
        Assert.Equal(3u, BuffRules.CutLayers(b, 5));
        Assert.Equal(2u, BuffRules.CutLayers(b, 2));
        Assert.Equal(2f, BuffRules.ModelScale(b, 2), 5);
        // A started period counts as a whole one: 5000 / 1500 is 3.33 and gives 4, while 3000 /
        // 1000 gives exactly 3.
        Assert.Equal(4, BuffRules.Periods(b));
        Assert.Equal(3, BuffRules.Periods(store.GetBuffBinData(2)));
        Assert.Equal(40u, BuffRules.Priority(b));
        Assert.Equal(new List<uint> { 7, 8 }, (List<uint>)b.skillPerfIDList);

        var missing = store.GetBuffBinData(9);
        Assert.True(missing.Invalid());
        // A buff without a row gets priority 10000, not 0, and its absent dotTime leads to no
        // periods.
        Assert.Equal(10000u, BuffRules.Priority(missing));
        Assert.Equal(0, missing.skillPerfIDList.Count);
        Assert.Equal(0, BuffRules.Periods(missing));
    }

    [Fact]
    public void IdSetsAreFetchedById()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(IDSet), "id=15 type=1 set=[1001,1002]");
        Assert.Equal(new List<uint> { 1001, 1002 }, (List<uint>)ResBinData.Instance.GetIDSetByID(15).set);
        Assert.True(ResBinData.Instance.GetIDSetByID(16).Invalid());
    }
}

/*
 * Checks the divine beast tables: skill chances and the type filter of BeastRules, signed and
 * 64-bit columns, and nested lists. Base rows are read through the Store lookup, while rows of the
 * other tables are taken raw from GData and wrapped in their view type by hand. As in any test
 * with a TableKit, the rows must be loaded before either kind of read.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.items;

/// <summary>The divine beast tables: the base row lookup, the buff filter and the AI's skill chances.</summary>
public class BeastTableTests
{
    static ResBinData Store => ResBinData.Instance;

    /// <summary>
    /// The stored value is divided by 100 as an integer: 199 gives 1, 99 gives 0 and 5050 gives 50.
    /// The result is not capped at 100, as the largest uint shows with 42949672.
    /// </summary>
    public static TheoryData<string, uint, uint> ChanceCases => new()
    {
        // row cells, active chance, manual chance (whole percent of a 0..99 draw)
        { "ProtectorSkillUseProb=10000 SkillUseProb=10000", 100u, 100u },
        { "ProtectorSkillUseProb=199 SkillUseProb=99", 1u, 0u },
        { "ProtectorSkillUseProb=0 SkillUseProb=5050", 0u, 50u },
        { "ProtectorSkillUseProb=4294967295 SkillUseProb=100", 42949672u, 1u },
    };

    [Theory]
    [MemberData(nameof(ChanceCases))]
    public void SkillChancesAreHundredthsOfAPercentWithTheFractionDropped(string cells, uint active, uint manual)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(ShenShouBase), "ID=7 " + cells);
        Assert.Equal((active, manual), BeastRules.SkillChances(Store.GetShenshouBaseByID(7)));
    }

    [Fact]
    public void ABeastWithoutARowFailsTheFilterAndKeepsItsChances()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(ShenShouBase), "ID=7 ShenShouType=3 SkillUseProb=9000");
        var missing = Store.GetShenshouBaseByID(8);
        Assert.True(missing.Invalid());
        // Without a row the chances are the caller's defaults, which are 50 and 50 if none are
        // passed, and not the 0 that an empty row would read as.
        Assert.Equal((50u, 50u), BeastRules.SkillChances(missing));
        Assert.Equal((20u, 30u), BeastRules.SkillChances(missing, 20, 30));
        var asked = new List<uint>();
        // The filter must fail before it calls the predicate, so the list stays empty although the
        // predicate would return true. Beast 7 then adds its type 3, the only entry at the end.
        Assert.False(BeastRules.IsTargetType(8, t => { asked.Add(t); return true; }));
        Assert.Empty(asked);
        Assert.True(BeastRules.IsTargetType(7, t => { asked.Add(t); return t == 3; }));
        Assert.False(BeastRules.IsTargetType(7, t => t == 4));
        Assert.Equal(new[] { 3u }, asked);
    }

    // signed columns among unsigned neighbours: a slip would read -1 as 4294967295
    [Fact]
    public void SignedColumnsReadNegativeValues()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(ShenShouBase), "ID=1 Synthesis=-1 LawQua=-2 Unlocklevel=4294967295");
        kit.LoadRows(typeof(ShenShouGrade), "IndexID=1 Time=-3 Size2=4294967295");
        kit.LoadRows(typeof(ShenShouCultureZZ), "ID=1 Random_min=-4 Random_max=4294967295");
        var b = Store.GetShenshouBaseByID(1);
        Assert.Equal((-1, -2, 4294967295u), (b.Synthesis, b.LawQua, b.Unlocklevel));
        // GetAllData takes the table key, "dataconfig_" followed by the type name in lower case,
        // and index 0 is the only row loaded.
        var g = new ShenShouGrade(GData.GetAllData("dataconfig_shenshougrade", out _)[0]);
        Assert.Equal((-3, 4294967295u), (g.Time, g.Size2));
        var c = new ShenShouCultureZZ(GData.GetAllData("dataconfig_shenshouculturezz", out _)[0]);
        Assert.Equal((-4, 4294967295u), (c.Random_min, c.Random_max));
    }

    [Fact]
    public void TheTwoUpgradeTablesAreSeparateAndAChangeTeamElementHasItsOwnList()
    {
        using var kit = new TableKit();
        // 8589934592 is 2 to the power of 33, so it survives only if the column is read as 64
        // bits; the other table holds 5, so a mix-up of the two keys would show.
        kit.LoadRows(typeof(ShenShouUpGrade), "Level=1 NextGradeExp=8589934592");
        kit.LoadRows(typeof(ShenShouUpGrade_sz), "Level=1 NextGradeExp=5");
        kit.LoadRows(typeof(ShenShou35Change), "InitAdvanceLevel=1 ChangeTeam=[{2,[7,8,9]},{3,[]}]");
        Assert.Equal(8589934592UL, new ShenShouUpGrade(GData.GetAllData("dataconfig_shenshouupgrade", out _)[0]).NextGradeExp);
        Assert.Equal(5UL, new ShenShouUpGrade_sz(GData.GetAllData("dataconfig_shenshouupgrade_sz", out _)[0]).NextGradeExp);
        var team = new ShenShou35Change(GData.GetAllData("dataconfig_shenshou35change", out _)[0]).ChangeTeam;
        Assert.Equal(new uint[] { 7, 8, 9 }, (List<uint>)team[0].Value);
        Assert.Equal(0, team[1].Value.Count);
        // Index 0 of the empty inner list reads as 0 instead of throwing, and the check below
        // requires that it logs nothing.
        Assert.Equal(0u, team[1].Value[0]);
        Assert.Empty(kit.Engine.Log.Errors);
    }
}

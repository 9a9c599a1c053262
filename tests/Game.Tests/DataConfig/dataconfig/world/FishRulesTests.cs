/*
 * Checks how FishRules turns raw FishGroup and FishConfig columns into what the game uses:
 * switches, school sizes, starting points, world positions and reactions. A test loads one row
 * through a TableKit, gets it back from ResBinData and passes it to the rules. The cases lean on
 * values at the edges, such as unset columns, levels outside the list and malformed positions.
 */
using System.Numerics;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.world;

public class FishRulesTests
{
    /// <summary>
    /// The ID is fixed, so a row names only the columns its test is about.
    /// </summary>
    static FishGroup Group(TableKit kit, string row)
    {
        kit.LoadRows(typeof(FishGroup), "ID=1 " + row);
        return ResBinData.Instance.GetFishGroupConfigByID(1);
    }

    public static TheoryData<uint, bool, bool, bool, bool, bool> SwitchCases => new()
    {
        // value of every switch column: full path, by nodes, once, auto start, auto close
        { 0u, false, false, false, true, true },
        { 1u, true, true, true, false, false },
        { 2u, false, false, false, true, true },
    };

    /// <summary>
    /// The last two switches work the other way round: they are on unless the column is 1, so a
    /// group with the column at 0 starts and closes by itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void SwitchesMeanWhatTheySayOnlyAtOne(uint value, bool fullPath, bool byNodes, bool once, bool autoStart, bool autoClose)
    {
        using var kit = new TableKit();
        var g = Group(kit, $"IsFullPath={value} OrientationMode={value} WrapMode={value} AutoStart={value} AutoClose={value}");
        Assert.Equal((fullPath, byNodes, once, autoStart, autoClose),
            (FishRules.IsFullPath(g), FishRules.TurnsByNodes(g), FishRules.RunsOnce(g), FishRules.AutoStart(g), FishRules.AutoClose(g)));
    }

    [Fact]
    public void ASchoolGrowsByTheDifferenceOfItsLevelsAndNeverShrinks()
    {
        using var kit = new TableKit();
        var g = Group(kit, "FishNum=[10,15,15,12]");
        Assert.Equal(new[] { 10, 15, 15, 12, 0 }, Enumerable.Range(0, 5).Select(l => FishRules.FishCount(g, l)));
        // Level 1 adds 15 - 10 = 5. Level 3 would give 12 - 15 = -3, which is held at 0. Level 0
        // has no level before it, and level 4 lies past the list and counts 0 fish.
        Assert.Equal(new[] { 0, 5, 0, 0, 0 }, Enumerable.Range(0, 5).Select(l => FishRules.FishToAdd(g, l)));
        Assert.Equal(0, FishRules.FishCount(g, -1));
        Assert.Empty(kit.Engine.Log.Errors);
    }

    /// <summary>
    /// Points divided by the range, rounded down: 10 / 3 gives 3. A range of 50 would give 0 and is
    /// raised to 1, and a range of 0 gives 1 without dividing. Only a path without points gives 0.
    /// </summary>
    public static TheoryData<uint, int, int> StartPointCases => new()
    {
        { 2u, 10, 5 },
        { 3u, 10, 3 },
        { 10u, 10, 1 },
        { 50u, 10, 1 },
        { 0u, 10, 1 },
        { 3u, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(StartPointCases))]
    public void FishStartOnTheFirstPointsOfThePath(uint createRange, int points, int expected)
    {
        using var kit = new TableKit();
        Assert.Equal(expected, FishRules.StartPointCount(Group(kit, "CreateRange=" + createRange), points));
    }

    [Fact]
    public void PositionsAndSpeedsComeInWorldUnits()
    {
        using var kit = new TableKit();
        // The last path entry has two values and becomes the origin instead of being dropped, so
        // the path keeps its number of points. Positions and the start speed are divided by 100,
        // but the growth of 30 becomes 0.003, a divisor of 10000.
        var g = Group(kit, "OffsetRange=[50,0,150] RootPos=[100,-200,300] PosList=[{[0,0,0]},{[100,0,-100]},{[1,2]}] GatherSpeed=250 GatherAddSpeed=30");
        Assert.Equal(new Vector3(0.5f, 0, 1.5f), FishRules.Offset(g));
        Assert.Equal(new Vector3(1, -2, 3), FishRules.Root(g));
        Assert.Equal(new[] { Vector3.Zero, new Vector3(1, 0, -1), Vector3.Zero }, FishRules.Path(g));
        Assert.Equal(0.003f, FishRules.GatherSpeedGrowth(g), 6);
        Assert.Equal(2.5f, FishRules.GatherStartSpeed(g), 6);
    }

    /// <summary>
    /// The tag must match exactly, case included; an empty or unknown tag leaves the fish on its
    /// path.
    /// </summary>
    [Theory]
    [InlineData("SmallFish", FishReaction.Flee)]
    [InlineData("BigFish", FishReaction.Follow)]
    [InlineData("bigfish", FishReaction.KeepToPath)]
    [InlineData("", FishReaction.KeepToPath)]
    public void TheFishTagSaysHowAFishReacts(string tag, FishReaction reaction)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(FishConfig), "FishID=1 FishTag=" + tag);
        Assert.Equal(reaction, FishRules.Reaction(ResBinData.Instance.GetFishConfigByID(1)));
    }
}

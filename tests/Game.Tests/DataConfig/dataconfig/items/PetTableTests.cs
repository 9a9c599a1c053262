/*
 * Covers PetBattleOfLevel, which finds the battle row for a map and holds on to it, and
 * BeastRules, which turns columns of that row into decisions and positions. The path runs from a
 * map id to its LevelConfig row, from there through PetBattle to a Petbattle key, and on to the
 * row. Tests load the tables into the shared stores through a TableKit first, and then read them
 * through ResBinData or GData. The last test leaves the rules aside and checks column places and
 * signs in the SeaElves tables.
 */
using System.Numerics;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.items;

/// <summary>The beast battle row of the current level and what the beast AI reads of it.</summary>
public class PetTableTests
{
    [Fact]
    public void TheLevelsRowIsKeptUntilResetAndAMissingRowIsAskedForAgain()
    {
        using var kit = new TableKit();
        // Map 10 leads to battle 3 and map 11 to battle 9. Battle 9 gets no Petbattle row below,
        // which makes map 11 the case of a broken reference.
        kit.LoadRows(typeof(LevelConfig), "id=10 PetBattle=3", "id=11 PetBattle=9");
        kit.LoadRows(typeof(Petbattle), "ID=0 SwitchCD=100", "ID=3 SwitchCD=300 isPetLock=1");
        var current = new PetBattleOfLevel();
        // map 0 looks up key 0
        Assert.Equal(100u, current.Get(0).SwitchCD);
        // kept while valid, whatever map is asked next
        Assert.Equal(100u, current.Get(10).SwitchCD);
        // Without this reset the next call would still answer 100 from the row kept for map 0. A
        // change of level therefore needs a reset before the new row is seen.
        current.Reset();
        Assert.Equal(300u, current.Get(10).SwitchCD);
        Assert.True(current.IsPetLock(10));
        current.Reset();
        // a level whose key has no row: empty, and looked up again on the next call
        Assert.True(current.Get(11).Invalid());
        Assert.False(current.IsPetLock(11));
        // No reset comes before this call: the invalid result for map 11 was not kept, so map 10
        // is looked up afresh and gives 300.
        Assert.Equal(300u, current.Get(10).SwitchCD);
        // a map without a level row reads key 0 from the empty level view
        current.Reset();
        // Map 12 has no LevelConfig row, so its PetBattle reads as 0 and the lookup lands on the
        // row with ID=0, whose SwitchCD is 100.
        Assert.Equal(100u, current.Get(12).SwitchCD);
    }

    /// <summary>
    /// The value 2 tells a test for exactly one apart from a test for non-zero.
    /// </summary>
    public static TheoryData<uint, bool> SwitchCases => new() { { 0u, false }, { 1u, true }, { 2u, false } };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void SwitchesAreOnOnlyAtOne(uint value, bool on)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(Petbattle), $"ID=1 StartFight={value} isPetLock={value} isPlayerAutoUseSkill01={value} isRobotAutoUseSkill01={value} isRobotAutoUseSkill02={value}");
        var row = ResBinData.Instance.GetPetBattleInfoByID(1);
        Assert.Equal(on, BeastRules.StartsFighting(row));
        Assert.Equal(on, BeastRules.IsPetLock(row));
        Assert.Equal(on, BeastRules.MayAutoCastActive(row, ownerIsHero: true));
        Assert.Equal(on, BeastRules.MayAutoCastActive(row, ownerIsHero: false));
        // The hero's own unique skill is left out here because it follows another rule, tested
        // below, under which 2 also passes.
        Assert.Equal(on, BeastRules.MayAutoCastUnique(row, ownerIsHero: false));
    }

    [Theory]
    [InlineData(0u, false)]
    [InlineData(1u, true)]
    [InlineData(2u, true)]
    public void TheHerosBeastPassesTheUniqueSkillTestOnAnyNonZeroSwitch(uint value, bool passes)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(Petbattle), $"ID=1 isPlayerAutoUseSkill02={value} targetRule=4");
        var row = ResBinData.Instance.GetPetBattleInfoByID(1);
        Assert.Equal(passes, BeastRules.MayAutoCastUnique(row, ownerIsHero: true));
        Assert.True(BeastRules.RuleApplies(row, 4));
        Assert.False(BeastRules.RuleApplies(row, 0));
    }

    [Fact]
    public void PositionsNeedThreeValues()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(Petbattle), "ID=1 Position1=[1,-2,3] Position2=[5,6] Position3=[7,8,9,10] Position5=[-1,-1,-1] PositionSpecial=[4,4]");
        var row = ResBinData.Instance.GetPetBattleInfoByID(1);
        // Index 2 has two values and index 4 has no cell, so both give zero. Index 3 drops its
        // fourth value, 10. Index 5 shows that (-1, -1, -1) is returned as a real position and not
        // taken as an empty mark.
        var expected = new[] { Vector3.Zero, new Vector3(1, -2, 3), Vector3.Zero, new Vector3(7, 8, 9), Vector3.Zero, new Vector3(-1, -1, -1), Vector3.Zero };
        Assert.Equal(expected, Enumerable.Range(0, 7).Select(i => BeastRules.StandOffset(row, i)));
        // a short column leaves the reader's offset as it was
        Assert.False(BeastRules.TryPosition(row.PositionSpecial, out _));
        Assert.True(BeastRules.TryPosition(row.Position1, out var stand));
        Assert.Equal(new Vector3(1, -2, 3), stand);
        Assert.Empty(kit.Engine.Log.Errors);
    }

    [Fact]
    public void SeaElfColumnsKeepTheirOwnPlaces()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(SeaElvesBase), "SeaElvesID=1 ID=77 EntryNum=[{5,-6}]");
        kit.LoadRows(typeof(SeaElvesAdv), "SeaElvesID=1 MinStar=-1 MaxStar=-2");
        kit.LoadRows(typeof(Petbattle), "ID=1 RevivalCD=-30");
        var b = new SeaElvesBase(GData.GetAllData("dataconfig_seaelvesbase", out _)[0]);
        Assert.Equal((1u, 77u), (b.SeaElvesID, b.ID));
        // Reading byte 54 directly pins ID to its place, well away from SeaElvesID, so two
        // key-like columns that had changed places would be noticed.
        Assert.Equal(77u, GData.ReadUInt32(b.m_dataPtr, 54));
        Assert.Equal((5u, -6), (b.EntryNum[0].Key, b.EntryNum[0].Value));
        var adv = new SeaElvesAdv(GData.GetAllData("dataconfig_seaelvesadv", out _)[0]);
        Assert.Equal((-1, -2), (adv.MinStar, adv.MaxStar));
        Assert.Equal(-30, ResBinData.Instance.GetPetBattleInfoByID(1).RevivalCD);
    }
}

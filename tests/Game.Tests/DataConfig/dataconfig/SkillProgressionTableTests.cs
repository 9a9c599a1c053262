/*
 * Checks profession module values, anger gains, skill level gates and anger limits as read through
 * ResBinData and SkillRules. Each test opens a TableKit, compiles a few text rows into a table
 * with LoadRows, and then queries the ResBinData singleton, so the rows must be loaded before the
 * lookup under test. Columns that a row leaves out read as zero, false or empty.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

public class SkillProgressionTableTests
{
    public static TheoryData<uint, int, int, string> ModuleCases => new()
    {
        { 7u, 2, 30, "c" },
        // element 1 stands in for a zero or empty element and for a weapon type past the list
        { 7u, 3, 10, "a" },
        { 7u, 9, 10, "a" },
        { 7u, -1, 10, "a" },
        { 6u, 0, 5, "x" },
        { 8u, 2, 0, "" },
    };

    [Theory]
    [MemberData(nameof(ModuleCases))]
    public void ProfessionModuleValuesFallBackToElementOne(uint id, int weapon, int intValue, string text)
    {
        using var kit = new TableKit();
        // For id 7, weapon 2 reads its own element (30, "c"). Weapon 3 lands on a zero element,
        // and 9 and -1 lie outside the list, so these read element 1 (10, "a"). Id 8 has no row
        // and gives 0 and "".
        kit.LoadRows(typeof(OccupModule),
            "id=7 paramList=[{0,\"\"},{10,\"a\"},{30,\"c\"},{0,\"\"}]",
            "id=6 paramList=[{5,\"x\"},{0,\"\"}]");
        Assert.Equal(intValue, ResBinData.Instance.GetOccupModuleIntById(id, weapon));
        Assert.Equal(text, ResBinData.Instance.GetOccupModuleStringById(id, weapon));
    }

    [Theory]
    [InlineData(1u, 1, 11u)]
    [InlineData(1u, 2, 22u)]
    [InlineData(1u, 3, 33u)]
    [InlineData(1u, 4, 0u)]
    [InlineData(1u, 0, 0u)]
    [InlineData(2u, 1, 0u)]
    public void AngerAddAnswersOrdersOneToThree(uint weapon, int order, uint expected)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(AngerAdd), "WeaponType=1 SkillOneAddValue=11 SkillTwoAddValue=22 SkillThreeAddValue=33");
        Assert.Equal(expected, ResBinData.Instance.GetAngerAdd(weapon, order));
    }

    [Theory]
    [InlineData(1u, 19u, false)]
    [InlineData(1u, 20u, true)]
    [InlineData(2u, 1u, true)]
    public void SkillUpgradeRowsGateTheSkillByTheFirstRowsLevel(uint skill, uint level, bool allowed)
    {
        using var kit = new TableKit();
        // Skill 1 needs level 20 from its first row, so level 19 is refused although its later row
        // asks for only 5. Skill 2 has no row and is allowed at level 1.
        kit.LoadRows(typeof(SkillUpgrade), "nSkillID=1 skillLv=1 playerLv=20", "nSkillID=3 playerLv=1", "nSkillID=1 skillLv=2 playerLv=5");
        Assert.Equal(allowed, SkillRules.LevelAllows(skill, level));
        Assert.Equal(new uint[] { 1, 2 }, ResBinData.Instance.GetSkillupGradeInfos(1).Select(r => r.skillLv));
    }

    [Fact]
    public void AngerEffectIsFetchedByWeaponType()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(AngerConfig), "WeaponType=3 UpperLimit=100 AngerEffect=[1,2]");
        Assert.Equal(100u, ResBinData.Instance.GetAngerEffect(3).UpperLimit);
        Assert.True(ResBinData.Instance.GetAngerEffect(4).Invalid());
    }
}

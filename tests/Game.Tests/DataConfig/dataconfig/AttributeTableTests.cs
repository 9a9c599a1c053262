/*
 * Checks how attribute rows are found and what AttributeRules derives from them: base values,
 * conversions between attributes and the hits an extra effect reaches. The table tests load rows
 * through a TableKit, fetch them from ResBinData.Instance and hand them to the rules. The
 * conversion test is pure arithmetic and needs no tables.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

public class AttributeTableTests
{
    /// <summary>
    /// A null strength means that no row may be found for the pair.
    /// </summary>
    public static TheoryData<uint, uint, uint?> RoleRowCases => new()
    {
        { 10u, 1u, 101u },
        { 10u, 2u, 102u },
        { 11u, 1u, 111u },
        // a weapon type without a row, a level without rows
        { 10u, 3u, null },
        { 12u, 1u, null },
    };

    [Theory]
    [MemberData(nameof(RoleRowCases))]
    public void RoleRowsAreFoundByLevelThenWeapon(uint level, uint weapon, uint? strength)
    {
        using var kit = new TableKit();
        // Level 10 with weapon 2 is present twice, and 102 is expected, so the first of two rows
        // with equal keys wins.
        kit.LoadRows(typeof(RoleBaseAttr),
            "level=10 Weapon=1 strength=101",
            "level=10 Weapon=2 strength=102",
            "level=10 Weapon=2 strength=103",
            "level=11 Weapon=1 strength=111");
        var row = ResBinData.Instance.GetRoleBaseAttrByLevel(level, weapon);
        Assert.Equal(strength == null, row.Invalid());
        if (strength != null) Assert.Equal(strength, row.strength);
        // A missing row yields an empty list, not a list of zeros.
        Assert.Equal(strength == null ? 0 : AttributeRules.BaseColumns.Count, AttributeRules.BaseValues(row).Count);
    }

    [Fact]
    public void BaseValuesNameTheirAttributes()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(RoleBaseAttr), "level=1 Weapon=1 strength=11 Hp=500 CritHurt=7 AntiBlock=8 HolyDefence=9 DefNegativeEffectTm=10 AllDefToWoodDefRate=12 Fighting=99");
        var values = AttributeRules.BaseValues(ResBinData.Instance.GetRoleBaseAttrByLevel(1, 1)).ToLookup(v => v.attr, v => v.value);
        // every attribute is set once; health sets both its current and its largest value
        Assert.All(values, g => Assert.Single(g));
        Assert.Equal(62, values.Count);
        Assert.Equal(11u, values[250].Single());
        Assert.Equal(500u, values[256].Single());
        Assert.Equal(500u, values[255].Single());
        Assert.Equal(7u, values[274].Single());
        Assert.Equal(8u, values[528].Single());
        Assert.Equal(9u, values[549].Single());
        Assert.Equal(10u, values[440].Single());
        Assert.Equal(12u, values[393].Single());
        // A column left out of the row still yields its attribute, with the value 0.
        Assert.Equal(0u, values[273].Single());
    }

    [Theory]
    [InlineData(1000.0, 10000u, 0.0, 1000.0)]
    [InlineData(1000.0, 5000u, 0.0, 500.0)]
    [InlineData(1000.0, 10000u, 10000.0, 2000.0)]
    [InlineData(1000.0, 2500u, 5000.0, 375.0)]
    [InlineData(1000.0, 0u, 5000.0, 0.0)]
    public void ConversionsScaleTheSourceByRateAndTargetValue(double source, uint rate, double target, double expected)
    {
        // Rate and target both count in ten-thousandths, and the target adds to a factor of one.
        // For 1000, 2500 and 5000 that is 1000 x 0.25 x (1 + 0.5) = 375; a target of 0 leaves the
        // factor at 1, and a rate of 0 gives 0.
        Assert.Equal(expected, AttributeRules.ConvertedBase(source, rate, target), 9);
    }

    [Fact]
    public void ExtraEffectsReachASetsSkillsOrTheListedHits()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(IDSet), "id=15 type=1 set=[1001,1002]", "id=16 type=2 set=[1003]");
        // Condition names an IDSet row. Set 15 has type 1, so effect 1 covers all hits of skills
        // 1001 and 1002 and its own SkillID 9 is passed over. Set 16 has type 2, so effect 2 keeps
        // its own skill 9 and hits 1 and 3. Set 99 is not loaded, so effect 4 also falls back to
        // its own skill, with an empty hit list.
        kit.LoadRows(typeof(ExtraEffectConf),
            "ID=1 Condition=15 SkillID=9 AttackPoind=[1]",
            "ID=2 Condition=16 SkillID=9 AttackPoind=[1,3]",
            "ID=3 SkillID=8 AttackPoind=[2] EnemyEffectID=5 FriendEffectID=6 SelfEffectID=7",
            "ID=4 Condition=99 SkillID=7");
        var store = ResBinData.Instance;
        // Writes each hit as skill:all or skill:points, joined by spaces, so an id without a row
        // gives an empty string.
        string Of(uint id) => string.Join(" ", AttributeRules.Hits(store.GetExtraEffectConf(id))
            .Select(h => h.AllHits ? $"{h.SkillID}:all" : $"{h.SkillID}:" + string.Join(",", (List<uint>)h.AttackPoints)));
        Assert.Equal("1001:all 1002:all", Of(1));
        Assert.Equal("9:1,3", Of(2));
        Assert.Equal("8:2", Of(3));
        Assert.Equal("7:", Of(4));
        Assert.Equal("", Of(5));
        var conf = store.GetExtraEffectConf(3);
        Assert.Equal((5u, 6u, 7u), (conf.EnemyEffectID, conf.FriendEffectID, conf.SelfEffectID));
    }
}

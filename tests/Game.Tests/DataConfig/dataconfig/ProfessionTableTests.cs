/*
 * Checks two lookups keyed by weapon type: the fight-state row found by weapon and then model, and
 * the restraint factor that the counter table gives one player against another. Tests that read
 * tables open their own TableKit, load rows written as text, and only then ask ResBinData or
 * ProfessionalRestraint. Actor supplies the two answers the service needs from a fighter, and
 * LoadCounters the rows shared by the factor tests.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_Battle;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

public class ProfessionTableTests
{
    /// <summary>
    /// Answers -99 for other keys, so a service asking for the wrong attribute would find no
    /// counter row here.
    /// </summary>
    sealed class Actor(bool player, int weaponType) : ICounterActor
    {
        public bool IsPlayer => player;
        public int GetIntValue(int key) => key == ProfessionalRestraint.U_ACTOR_WEAPON_TYPE ? weaponType : -99;
    }

    /// <summary>
    /// Weapon 1 with model 200 is loaded twice, as b and then c; expecting b pins that the first
    /// row wins. A null state means that no row matches.
    /// </summary>
    public static TheoryData<uint, uint, string?> StateCases => new()
    {
        { 1u, 100u, "a" },
        { 1u, 200u, "b" },
        { 2u, 100u, "d" },
        { 1u, 300u, null },
        { 3u, 100u, null },
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void StatesAreFoundByWeaponThenModel(uint weapon, uint model, string? fightState)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(ProfessionState),
            "id=1 modeID=100 fightState=a",
            "id=1 modeID=200 fightState=b",
            "id=1 modeID=200 fightState=c",
            "id=2 modeID=100 fightState=d");
        var row = ResBinData.Instance.GetProfessionStateByTowKey(weapon, model);
        Assert.Equal(fightState == null, row.Invalid());
        // A missing row reads its text as "", not null, hence the fallback.
        Assert.Equal(fightState ?? "", row.fightState);
    }

    /// <summary>
    /// Relations name the id of the other row, not its weapon type, and results are in
    /// ten-thousandths. Weapon 1 against weapon 2: relation1=12 is the id of weapon 2, so 1500
    /// gives 0.15.
    /// </summary>
    static void LoadCounters(TableKit kit) => kit.LoadRows(typeof(counter),
        "weapontype=1 id=11 relation1=12 result1=1500 relation2=13 result2=-500",
        // both relations name the same profession: both bonuses count
        "weapontype=2 id=12 relation1=11 result1=1000 relation2=11 result2=500",
        "weapontype=3 id=13");

    public static TheoryData<bool, int, bool, int, float> FactorCases => new()
    {
        { true, 1, true, 2, 0.15f },
        { true, 1, true, 3, -0.05f },
        { true, 2, true, 1, 0.15f },
        { true, 3, true, 1, 0f },
        { true, 1, true, 1, 0f },
        // monsters take no part
        { false, 1, true, 2, 0f },
        { true, 1, false, 2, 0f },
    };

    [Theory]
    [MemberData(nameof(FactorCases))]
    public void CounterFactorsAddTheBonusesOfTheNamedRelations(bool attackerPlayer, int attacker, bool targetPlayer, int target, float factor)
    {
        using var kit = new TableKit();
        LoadCounters(kit);
        var service = new ProfessionalRestraint();
        Assert.Equal(factor, service.GetRestraintVal(new Actor(attackerPlayer, attacker), new Actor(targetPlayer, target)), 5);
        Assert.Empty(kit.Engine.Log.Errors);
    }

    [Fact]
    public void TheDamageFormulaScalesByOnePlusTheFactor()
    {
        using var kit = new TableKit();
        LoadCounters(kit);
        float r = new ProfessionalRestraint().GetRestraintVal(new Actor(true, 1), new Actor(true, 2));
        Assert.Equal(1150f, 1000f * (1f + r), 2);
        Assert.Equal(0f, new ProfessionalRestraint().GetRestraintVal(null, new Actor(true, 2)));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AMissingCounterRowGivesNoFactorAndIsLoggedOutsideRelease(bool release, bool logs)
    {
        using var kit = new TableKit();
        kit.Host.IsReleaseVer = release;
        LoadCounters(kit);
        Assert.Equal(0f, new ProfessionalRestraint().GetRestraintVal(new Actor(true, 1), new Actor(true, 9)));
        // The message prints both rows whole, so changing the first row of LoadCounters changes
        // this text too. Weapon 9 has no row and prints as null.
        var expected = "职业属性克制数据表异常 !  weapontype:1 content:{weapontype=1, id=11, relation1=12, result1=1500, relation2=13, result2=-500} weapontype:9 content:null";
        Assert.Equal(logs ? new[] { expected } : Array.Empty<string>(), kit.Engine.Log.Errors.ToArray());
    }

    [Fact]
    public void ProfessionIdsAreThePlayersWeaponType()
    {
        var service = new ProfessionalRestraint();
        // The flag is only ever cleared: a non-player yields -1 and sets it to false, and the
        // later player call gets its id but leaves it false. One flag can thus cover several
        // calls.
        bool ok = true;
        Assert.Equal(4, service.GetProfessionalId(new Actor(true, 4), ref ok));
        Assert.True(ok);
        Assert.Equal(-1, service.GetProfessionalId(new Actor(false, 4), ref ok));
        Assert.False(ok);
        Assert.Equal(2, service.GetProfessionalId(new Actor(true, 2), ref ok));
        Assert.False(ok);
    }
}

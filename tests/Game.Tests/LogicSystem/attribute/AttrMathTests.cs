using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.attribute;

public sealed class AttrMathTests
{
    public static TheoryData<float, float, float, float> CooldownCases => new()
    {
        { 3f, 0.5f, 0f, 3.5f },
        { 10f, 0f, 5000f, 5f },
        { 10f, 2f, -5000f, 18f },
        // a cut past 100 % or a negative value never gives a negative cooldown
        { 10f, 0f, 20000f, 0f },
        { 2f, -5f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(CooldownCases))]
    public void Server_cooldown_adds_the_value_then_cuts_by_the_percent(float baseCD, float value, float percent, float expected)
        => Assert.Equal(expected, AttrMath.CalcCDBySrv(baseCD, value, percent), 4);

    public static TheoryData<double, double, double, double, double> ChanceCases => new()
    {
        // b, attacker c, defender r: negative = (1 - r/(r+250)) b; normal = (c/(c+250) + 1) b (1 - r/(r+250))
        { 1000, 0, 250, 500, 500 },
        { 1000, 250, 0, 1000, 1500 },
        { 1000, 250, 250, 500, 750 },
        { 1000, 0, 0, 1000, 1000 },
        // a sum of -250 would divide by zero: that term counts as 0, so no infinity reaches a chance
        { 1000, -250, -250, 1000, 1000 },
        { 1000, 0, -500, -1000, -1000 },
    };

    [Theory]
    [MemberData(nameof(ChanceCases))]
    public void Chance_and_duration_curves_soften_by_250(double b, double c, double r, double negative, double normal)
    {
        Assert.Equal(negative, AttrMath.CalcChanceNegative(b, r), 6);
        Assert.Equal(normal, AttrMath.CalcChanceNormal(b, c, r), 6);
        Assert.Equal(AttrMath.CalcChanceNegative(b, r), AttrMath.CalcTimeNegative(b, r));
        Assert.Equal(AttrMath.CalcChanceNormal(b, c, r), AttrMath.CalcTimeNormal(b, c, r));
        Assert.True(double.IsFinite(AttrMath.CalcChanceNormal(b, c, r)));
    }

    [Fact]
    public void Speed_takes_the_rate_and_value_totals_in_ten_thousandths()
    {
        Assert.Equal(5f, AttrMath.CalcSpeedVal(5f, 396, 395, null));
        var calc = new AttrCalcCtrl();
        calc.SetSourceVal(EAttrSource.Base, 395, 600);
        calc.SetBuffVal(395, 400);
        calc.SetBuffVal(396, 10000);
        // the active skill's share is not part of the total
        calc.SetSourceVal(EAttrSource.ActiveSkill, 395, 5000);
        Assert.Equal(5f * 1.1f + 1f, AttrMath.CalcSpeedVal(5f, 396, 395, calc), 4);
    }
}

/// <summary>The attribute formulas that skills, buffs and movement read.</summary>
public static class AttrMath
{
    /// <summary>The coefficient of attributes kept in ten-thousandths.</summary>
    public const float ms_coefRate = AttributeComponet.ms_coefRate;

    // the softening constant of the chance and duration curves
    const double Soft = 250.0;

    /// <summary>A cooldown after the server's attributes: (base + value) × (1 − percent in ten-thousandths), never below 0.</summary>
    public static float CalcCDBySrv(float baseCD, float value, float percent)
    {
        float cd = (baseCD + value) * (1f - ms_coefRate * percent);
        return cd > 0f ? cd : 0f;
    }

    /// <summary>
    /// A speed corrected by the actor's attributes, in double precision: base × (1 + rate × 0.0001) + value × 0.0001,
    /// both totals in ten-thousandths; the base unchanged without a calculator.
    /// </summary>
    public static float CalcSpeedVal(float baseVal, uint valueAttr, uint rateAttr, NS_Actor.AttrCalcCtrl? calc)
    {
        if (calc == null) return baseVal;
        double rate = calc.GetTotleVal(rateAttr), value = calc.GetTotleVal(valueAttr);
        return (float)(baseVal * (1.0 + rate * 0.0001) + value * 0.0001);
    }

    // x / (x + 250); a sum of 0 would divide by zero, and the term then counts as 0 so that no infinity follows
    static double Curve(double x)
    {
        double d = x + Soft;
        return d == 0 ? 0 : x / d;
    }

    /// <summary>A chance lowered by the defender's resistance d: (1 − d/(d+250)) × b.</summary>
    public static double CalcChanceNegative(double b, double d) => (1 - Curve(d)) * b;

    /// <summary>A chance raised by the attacker's c and lowered by the defender's r: (c/(c+250) + 1) × b × (1 − r/(r+250)).</summary>
    public static double CalcChanceNormal(double b, double c, double r) => (Curve(c) + 1) * b * (1 - Curve(r));

    /// <summary>A duration lowered by the defender's resistance, the formula of <see cref="CalcChanceNegative"/>.</summary>
    public static double CalcTimeNegative(double b, double d) => CalcChanceNegative(b, d);

    /// <summary>A duration changed by both sides, the formula of <see cref="CalcChanceNormal"/>.</summary>
    public static double CalcTimeNormal(double b, double c, double r) => CalcChanceNormal(b, c, r);
}

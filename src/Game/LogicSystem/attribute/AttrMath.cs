/// <summary>The attribute formulas the skills read; the attribute subsystem adds the rest.</summary>
public static class AttrMath
{
    /// <summary>The coefficient of attributes kept in ten-thousandths.</summary>
    public const float ms_coefRate = 0.0001f;

    /// <summary>A cooldown after the server's attributes: (base + value) × (1 − percent in ten-thousandths).</summary>
    public static float CalcCDBySrv(float baseCD, float value, float percent) => (baseCD + value) * (1f - ms_coefRate * percent);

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
}

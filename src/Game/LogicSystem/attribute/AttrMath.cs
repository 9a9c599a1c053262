/// <summary>The attribute formulas the skills read; the attribute subsystem adds the rest.</summary>
public static class AttrMath
{
    /// <summary>The coefficient of attributes kept in ten-thousandths.</summary>
    public const float ms_coefRate = 0.0001f;

    /// <summary>A cooldown after the server's attributes: (base + value) × (1 − percent in ten-thousandths).</summary>
    public static float CalcCDBySrv(float baseCD, float value, float percent) => (baseCD + value) * (1f - ms_coefRate * percent);
}

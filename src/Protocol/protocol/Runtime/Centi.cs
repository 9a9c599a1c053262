namespace cs;

/// <summary>
/// Positions and directions on the wire: hundredths in integers. The product is rounded to a single before it is
/// truncated toward zero, as the server expects (0.53 gives 52).
/// </summary>
internal static class Centi
{
    public static void Write(Vector3 v, Triple triple)
    {
        triple.x = To(v.X);
        triple.y = To(v.Y);
        triple.z = To(v.Z);
    }

    static int To(float v)
    {
        float scaled = v * 100f;
        return (int)(double)scaled;
    }
}

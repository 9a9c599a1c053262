using Engine;

/// <summary>
/// Stand-in of the developer tools' debug markers until those tools exist: it keeps the last markers asked for and
/// says once that nothing is drawn.
/// </summary>
public static class DrawTest
{
    const int Kept = 64;
    static bool s_told;

    /// <summary>The most recent markers, oldest first (at most 64).</summary>
    public static readonly List<(Vector3 pos, int kind)> Points = new();

    public static void AddDrawPoint(Vector3 pos, int kind)
    {
        if (!s_told)
        {
            s_told = true;
            ReleaseLogger.Log("Diagnostics", 4, "Admin", "Debug markers are not drawn yet (said once)");
        }
        if (Points.Count == Kept) Points.RemoveAt(0);
        Points.Add((pos, kind));
    }
}

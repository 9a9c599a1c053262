namespace Engine;

/// <summary>The device's vibrator; the desktop has none, so a request is only counted.</summary>
public static class Handheld
{
    public static int VibrateCount { get; set; }

    public static void Vibrate() => VibrateCount++;
}

/// <summary>The engine's cache of downloaded packages: a folder under the temporary cache path.</summary>
public static class Caching
{
    public static string CachePath => Path.Combine(Application.temporaryCachePath, "PackageCache");

    /// <summary>Empties the cache; false when a file could not be removed.</summary>
    public static bool ClearCache()
    {
        try
        {
            if (Directory.Exists(CachePath)) Directory.Delete(CachePath, true);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}

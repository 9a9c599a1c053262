using Engine;

/// <summary>
/// The application package file and the packaged-assets folder, fixed on first use. The package is the zip that
/// the content build writes beside the program, with the packaged files under "assets/".
/// </summary>
public static class ResourcesPath
{
    public const string BasePackageName = "base.apk";

    /// <summary>The resource split package, preferred to the base package when it lies beside it.</summary>
    public const string SplitPackageName = "split_assets.apk";

    static string? s_dataPath, s_streamingAssetsPath;

    /// <summary>Where the base package is looked for instead of beside the program (tests, other installs).</summary>
    internal static string? s_basePackage;

    /// <summary>The application package file: the split package when it exists, else the base package.</summary>
    public static string dataPath => s_dataPath ??= PickPackage();

    /// <summary>The packaged-assets folder followed by "/".</summary>
    public static string streamingAssetsPath => s_streamingAssetsPath ??= Application.streamingAssetsPath + "/";

    static string PickPackage()
    {
        var basePath = s_basePackage ?? Path.Combine(Application.dataPath, BasePackageName);
        if (!basePath.Contains(BasePackageName, StringComparison.Ordinal)) return basePath;
        var split = basePath.Replace(BasePackageName, SplitPackageName, StringComparison.Ordinal);
        return File.Exists(split) ? split : basePath;
    }

    internal static void ResetForTests(string? basePackage)
    {
        s_basePackage = basePackage;
        s_dataPath = null;
        s_streamingAssetsPath = null;
    }
}

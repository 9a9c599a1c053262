/// <summary>
/// The release-build gate of the developer tools the scripts reach in every build (the debug panel, the guide
/// editor, the test switches and the movement markers): in a release build their operations do nothing, and each
/// tool says so once.
/// </summary>
public static class DevToolGate
{
    /// <summary>Whether this is a release build (the build manifest's flag; tests set it).</summary>
    public static Func<bool> IsReleaseBuild = () => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    static readonly HashSet<string> s_told = new(StringComparer.Ordinal);

    /// <summary>True in a release build; the first time for a tool it logs that the tool is off.</summary>
    public static bool Off(string tool)
    {
        if (!IsReleaseBuild()) return false;
        lock (s_told)
            if (s_told.Add(tool)) ReleaseLogger.Log("Diagnostics", 3, "Admin", tool + " does nothing in a release build");
        return true;
    }
}

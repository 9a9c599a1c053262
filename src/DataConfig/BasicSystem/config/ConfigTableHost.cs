using Zorv;

namespace NS_DataCenter;

/// <summary>
/// What the table store asks of subsystems that come later: the resource store's config-file reader and patch
/// state, the current and main language, the localisation folder, the build manifest's flags and the loggers.
/// A seam that tests replace; the start-up binds the language services' host, which reads through the store.
/// </summary>
public interface IConfigTableHost
{
    /// <summary>The bytes of "&lt;path&gt;.&lt;suffix&gt;" from the store's places, or null.</summary>
    byte[]? LoadConfigFile(string path, string suffix);
    string LocalizationTag { get; }
    EnumLang CurrLang { get; }
    EnumLang MainLang { get; }
    /// <summary>The current language is the main one: every keyed read asks this, so one call answers it.</summary>
    bool ReadsMainLang => CurrLang == MainLang;
    /// <summary>A keyed row read needs neither a language variant nor a handle record (main language, not a
    /// zero-patch version): every single-row read asks this first, so one call answers the common case.</summary>
    bool ReadsPlainRows => ReadsMainLang && !IsZeroPatchVersion;
    bool IsZeroPatchVersion { get; }
    bool HasUnzipFirstPackageOnGameStart { get; }
    bool IsReleaseVer { get; }
    bool IsSmallServer { get; }
    /// <summary>System memory in MB; at most 2048 means tables are parsed on first use.</summary>
    int SystemMemorySize { get; }
    void ReleaseLog(string module, int level, string message);
    void Trace(int code, string message);
}

public static class ConfigTableHost
{
    public static IConfigTableHost Current { get; set; } = new LocalConfigTableHost();
}

/// <summary>
/// The local files, for tests and tools: from the persistent, then the streaming, then the built-in resources
/// folder; settings as properties (the program's host takes them from their owners and reads through the store's
/// configuration-file lookup). A path that would leave its folder is refused.
/// </summary>
public sealed class LocalConfigTableHost : IConfigTableHost
{
    public IReadOnlyList<string>? Roots { get; set; }
    public string LocalizationTag { get; set; } = "cn";
    public EnumLang CurrLang { get; set; } = EnumLang.cn;
    public EnumLang MainLang { get; set; } = EnumLang.cn;
    public bool ReadsMainLang => CurrLang == MainLang;
    public bool ReadsPlainRows => CurrLang == MainLang && !IsZeroPatchVersion;
    public bool IsZeroPatchVersion { get; set; }
    public bool HasUnzipFirstPackageOnGameStart { get; set; }
    public bool IsReleaseVer { get; set; }
    public bool IsSmallServer { get; set; }
    public int SystemMemorySize { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20);

    IEnumerable<string> Places => Roots ?? new[]
    {
        Engine.Application.persistentDataPath,
        Engine.Application.streamingAssetsPath,
        Path.Combine(Engine.Application.dataPath, "Resources"),
    };

    public byte[]? LoadConfigFile(string path, string suffix)
    {
        foreach (var root in Places)
        {
            if (string.IsNullOrEmpty(root)) continue;
            var file = Inside(root, path + "." + suffix);
            if (file == null)
            {
                Engine.Debug.LogError($"refused config path outside its folder: {path}");
                return null;
            }
            if (!File.Exists(file)) continue;
            try
            {
                return File.ReadAllBytes(file);
            }
            catch (IOException e)
            {
                Engine.Debug.LogError($"can not read config {file}: {e.Message}");
                return null;
            }
        }
        // a table or file the content may leave out: the log file's, not the player's
        if (!IsReleaseVer) Engine.Debug.LogDetail("can find config:" + path);
        return null;
    }

    static string? Inside(string root, string relative)
    {
        if (Path.IsPathRooted(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var baseDir = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(baseDir, StringComparison.Ordinal) ? full : null;
    }

    public void ReleaseLog(string module, int level, string message) => ReleaseLogger.Log(module, level, "Admin", message);

    // the module trace lives with the diagnostics, above this assembly; the program's host writes it there
    public void Trace(int code, string message) => Engine.Debug.Log($"[trace {code}] {message}");
}

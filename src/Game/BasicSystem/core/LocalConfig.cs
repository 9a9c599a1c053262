using System.Text;
using System.Text.Json;

namespace Zorv
{
    /// <summary>The project configuration file's record; member names are the JSON names. Holds keys: never log it.</summary>
    public sealed class ProjectConfigInfo
    {
        public string? VersionCheckUrl;
        public string? HostUrl;
        public string? GameServerIp;
        public int GameServerPort;
        public string? RadioRoomId;
        public string? RadioIMRoomId;
        public string? PlayingDownLoadUrl;
        public string? CloudType;
        public string? BuglyKeyAndroid;
        public string? BuglyKeyIos;
        public string? YouMIAppKey;
        public string? YouMIAppSecret;
        public bool IsOpenRemoteDebugServer;
        public string? BaseUrlInPc;
    }
}

/// <summary>The project configuration's reader, compiled with the program (the start reads the file).</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(Zorv.ProjectConfigInfo))]
internal sealed partial class ProjectConfigJson : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>The packaged project configuration ("LocalConfig/ProjectConfig"), with the SDK's addresses laid over it.</summary>
public static class ProjectConfigUtility
{
    public const string ConfigFileName = "ProjectConfig";
    public const string ConfigFilePostfix = "bytes";

    public static string sdkVersionUpdataUrl = "";
    public static string sdkPlayingDownloadUrl = "";

    /// <summary>The record with the SDK overlay, or null without a file. Read anew on every call.</summary>
    public static Zorv.ProjectConfigInfo? GetProjectConfig()
    {
        var info = GetProjectConfigWithoutSDK();
        if (info == null) return null;
        var sdk = CoreHooks.SdkComponent;
        if (sdk == null) return info;
        info.GameServerIp = sdk.GetHostUrl();
        info.GameServerPort = sdk.GetPort();
        if (string.IsNullOrEmpty(sdkVersionUpdataUrl)) sdkVersionUpdataUrl = sdk.GetCheckVersionUpdataUrl() ?? "";
        if (!string.IsNullOrEmpty(sdkVersionUpdataUrl)) info.VersionCheckUrl = sdkVersionUpdataUrl;
        if (string.IsNullOrEmpty(sdkPlayingDownloadUrl)) sdkPlayingDownloadUrl = sdk.GetPlayingDownloadUrl() ?? "";
        if (!string.IsNullOrEmpty(sdkPlayingDownloadUrl)) info.PlayingDownLoadUrl = sdkPlayingDownloadUrl;
        return info;
    }

    static string s_reported = "";

    /// <summary>
    /// Logs an unreadable project configuration once per distinct fault, by position only: the parser's own message
    /// quotes the file's bytes, which for a garbled file are noise on the console.
    /// </summary>
    public static void ReportUnreadable(string module, JsonException e)
    {
        var what = $"The project configuration cannot be read: LocalConfig/{ConfigFileName}.{ConfigFilePostfix} is not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})";
        if (what == s_reported) return;
        s_reported = what;
        ReleaseLogger.LogError(module, 1, "Admin", what);
    }

    /// <summary>The record as the file has it, or null without a file; malformed JSON raises to the caller.</summary>
    public static Zorv.ProjectConfigInfo? GetProjectConfigWithoutSDK()
    {
        var bytes = CoreHooks.ConfigFiles.LoadConfigFile("LocalConfig/" + ConfigFileName, ConfigFilePostfix);
        if (bytes == null) return null;
        return JsonSerializer.Deserialize(CommonConfigUtility.DecodeText(bytes), ProjectConfigJson.Default.ProjectConfigInfo);
    }
}

/// <summary>An empty holder class of the common configuration.</summary>
public sealed class CommConfig_define
{
}

/// <summary>The packaged common configuration ("LocalConfig/CommonConfig"): lines of key=NAME value=TEXT.</summary>
public static class CommonConfigUtility
{
    public const string ConfigFileName = "CommonConfig";
    public const string ConfigFilePostfix = "bytes";

    static Dictionary<string, string>? m_ConfigValueDictionary;

    /// <summary>The value stored for the key, or the empty string.</summary>
    public static string GetConfigValue(string key)
    {
        InitConfig();
        return key != null && m_ConfigValueDictionary!.TryGetValue(key, out var v) ? v : "";
    }

    /// <summary>Loads the table once; a missing file gives an empty table and no retry until <see cref="Clear"/>.</summary>
    public static void InitConfig()
    {
        if (m_ConfigValueDictionary != null) return;
        m_ConfigValueDictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        var bytes = CoreHooks.ConfigFiles.LoadConfigFile("LocalConfig/" + ConfigFileName, ConfigFilePostfix);
        if (bytes == null) return;
        Parse(DecodeText(bytes), m_ConfigValueDictionary);
    }

    public static void Clear() => m_ConfigValueDictionary = null;

    /// <summary>
    /// Every line is either stored, skipped as blank or comment, or reported by its number (never by its text:
    /// lines carry keys and secrets).
    /// </summary>
    internal static void Parse(string text, Dictionary<string, string> table)
    {
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0) continue;
            int comment = line.IndexOf(" --", StringComparison.Ordinal);
            if (comment > 0) line = line.Substring(0, comment);
            line = line.Trim();
            if (line.Length == 0) continue;
            var pieces = line.Split(' ');
            if (pieces.Length < 2)
            {
                Report(n + 1, "has no value");
                continue;
            }
            var key = pieces[0].Replace("key=", "");
            var value = pieces[1].Replace("value=", "");
            if (value.Length == 0 && pieces.Length > 2) Report(n + 1, "has two blanks before its value; the value is empty");
            table[key] = value;
        }
    }

    static void Report(int line, string what)
        => ReleaseLogger.LogWarning("CommonConfig", 1, "Admin", "CommonConfig line {0} {1}", line, what);

    /// <summary>UTF-8 text without a leading byte-order mark.</summary>
    internal static string DecodeText(byte[] bytes)
    {
        var s = Encoding.UTF8.GetString(bytes);
        return s.Length > 0 && s[0] == '\uFEFF' ? s.Substring(1) : s;
    }
}

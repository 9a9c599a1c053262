using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Vo_Scripts.KunoWin.Tools;

/// <summary>The process's command line as the launcher gave it; tests give their own.</summary>
public interface ICommandLine
{
    /// <summary>The whole command line.</summary>
    string Line { get; }

    /// <summary>The launcher's arguments, the program path first.</summary>
    string[] Args { get; }
}

/// <summary>The launcher's arguments follow "--" on the desktop command line; the client's own options come before.</summary>
public sealed class ProcessCommandLine : ICommandLine
{
    public string Line => Environment.CommandLine;

    public string[] Args => LauncherArgs(Environment.GetCommandLineArgs());

    public static string[] LauncherArgs(string[] all)
    {
        if (all.Length == 0) return all;
        int split = Array.IndexOf(all, "--");
        return split < 0 ? [all[0]] : [all[0], .. all[(split + 1)..]];
    }
}

/// <summary>Device, application and command-line facts, and tolerant reads of JSON members.</summary>
public static class BaseUtil
{
    public static ICommandLine CommandLine { get; set; } = new ProcessCommandLine();

    public static string GetDeviceId() => SystemInfo.deviceUniqueIdentifier;
    public static string GetDeviceModel() => SystemInfo.deviceModel;
    /// <summary>The clock of every time stamp the layer sends; tests fix it.</summary>
    public static Func<long> UnixSeconds { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public static long GetTimeStamp() => UnixSeconds();

    /// <summary>The PC code of the operating system in requests and login data.</summary>
    public static string GetOs() => "0";
    public static string GetOsName() => "windows";

    public static string GetCommandLine() => CommandLine.Line;
    public static string[] GetCommandLineArgs() => CommandLine.Args;
    public static string GetOsVersion() => SystemInfo.operatingSystem;
    public static string GetAppVersion() => Application.version;
    public static string GetAppProductName() => Application.productName;
    public static string GetAppIdentifier() => Application.identifier;
    public static string GetAppCompanyName() => Application.companyName;
    public static string GetAppTovikVersion() => Application.unityVersion;

    public static bool ContainsKey(JsonObject? jsonData, string name) => jsonData != null && jsonData.ContainsKey(name);

    /// <summary>The member as text (a number or a boolean as written), else the fallback.</summary>
    public static string OptString(JsonObject? jsonData, string name, string fallback = "")
    {
        if (jsonData == null || !jsonData.TryGetPropertyValue(name, out var node)) return fallback;
        return node switch
        {
            null => fallback,
            JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
            _ => node.ToJsonString(),
        };
    }

    /// <summary>The member as an integer (a number, or a text of one), else the fallback: 1 when none is given.</summary>
    public static int OptInt(JsonObject? jsonData, string name, int fallback = 1)
    {
        if (jsonData == null || !jsonData.TryGetPropertyValue(name, out var node) || node is not JsonValue v) return fallback;
        return v.GetValueKind() switch
        {
            JsonValueKind.Number when v.TryGetValue<int>(out int n) => n,
            JsonValueKind.String when int.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) => n,
            _ => fallback,
        };
    }
}

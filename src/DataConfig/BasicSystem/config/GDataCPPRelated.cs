using System.Text;
using Zorv;

namespace NS_DataCenter;

/// <summary>
/// Feeds the table files to the module: at game start it drops what the module holds, registers its callbacks,
/// parses every listed table when the device has memory to spare (else each table is read on first use through
/// the read-config callback) and rebuilds the handle map.
/// </summary>
public static class GDataCPPRelated
{
    public const string AllConfigBinaryListFileName = "gdata_bytes_list";
    public const string AllConfigBinaryListFileName_LangFormat = "gdata_bytes_list__{0}";
    const string LogModuleName = "Gdata";
    const int GDataLog = 5;

    public static Action? OnDestroyCB;
    public static bool Started { get; set; }

    /// <summary>True when the device has less than 2049 MB: tables are then parsed on first use.</summary>
    public static bool LazyLoad => ConfigTableHost.Current.SystemMemorySize < 2049;

    /// <summary>Loads the tables once per start; false when a list or table could not be loaded (see the log).</summary>
    public static bool OnGameStart()
    {
        if (Started) return true;
        var host = ConfigTableHost.Current;
        host.ReleaseLog(LogModuleName, 3, "GDATA开始配置卸载");
        bool ok = true;
        try
        {
            GData.Release();
            SetFuncs();
            if (host.SystemMemorySize > 2048) ok = LoadAll();
            GData.RefreshPtrMap();
            RunUnloadResBinDataCB();
        }
        catch (Exception e)
        {
            ok = false;
            Engine.Debug.LogException(e);
        }
        host.ReleaseLog(LogModuleName, 3, "GDATA完成配置卸载");
        Started = true;
        return ok;
    }

    /// <summary>Lets the next <see cref="OnGameStart"/> run again (before a reload, or to retry a failed load).</summary>
    public static void ResetStartState() => Started = false;

    public static void Init() => SetFuncs();

    static void SetFuncs()
    {
        GData.SetLogFunc(GData.LogImpl);
        GData.SetReadConfigFunc(CPPLazyLoadConfig);
    }

    /// <summary>The tables the last <see cref="LoadAll"/> could not load (missing or damaged), by name.</summary>
    public static IReadOnlyList<string> Failed => s_failed;
    static readonly List<string> s_failed = new();

    /// <summary>Parses every table of the list file of the current language; false when anything failed.</summary>
    public static bool LoadAll()
    {
        s_failed.Clear();
        var host = ConfigTableHost.Current;
        string listName = host.CurrLang == host.MainLang
            ? AllConfigBinaryListFileName
            : string.Format(AllConfigBinaryListFileName_LangFormat, EnumLangNames.GetStringByEnum(host.CurrLang));
        var list = ReadConfigFile(listName);
        if (list == null)
        {
            Engine.Debug.LogError(string.Format("Cannot ReadConfigFile: {0}", listName));
            s_failed.Add(listName);
            return false;
        }
        var lines = Encoding.ASCII.GetString(list).Split('\n');
        bool merged = lines[0] == "True";
        bool ok = true;
        for (int i = 1; i < lines.Length; i++)
        {
            var name = TableNameOf(lines[i]);
            if (name.Length == 0) continue;
            var bytes = ReadConfigFile(name);
            if (bytes == null)
            {
                Engine.Debug.LogError(string.Format("no config file: {0}", name));
                s_failed.Add(name + " (missing)");
                ok = false;
                continue;
            }
            if (bytes.Length > 0 && !GData.ParseConfigData(name, merged, bytes, bytes.Length))
            {
                s_failed.Add(name + " (damaged)");
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>The table a list line names: the part before its first dot, carriage returns trimmed.</summary>
    internal static string TableNameOf(string line)
    {
        int dot = line.IndexOf('.');
        return (dot >= 0 ? line[..dot] : line).Trim('\r');
    }

    /// <summary>The bytes of a table file or list, or null. A name that is not a plain table name is refused.</summary>
    public static byte[]? ReadConfigFile(string name)
    {
        name = name.TrimEnd('\0');
        if (!IsTableName(name))
        {
            Engine.Debug.LogError($"refused table name: \"{name}\"");
            return null;
        }
        var host = ConfigTableHost.Current;
        string tag = host.LocalizationTag;
        string path = "ProtobufDataConfigs/" + tag + "/" + name;
        if (!host.IsSmallServer) return host.LoadConfigFile(path, "bytes");
        var small = host.LoadConfigFile("ProtobufDataConfigsSmall/" + tag + "/" + name, "bytes") ?? host.LoadConfigFile(path, "bytes");
        if (small == null) Engine.Debug.LogWarning("can not find config:" + path);
        return small;
    }

    // names come from list files and from the module's requests: they name a file in the table folder, nothing else
    static bool IsTableName(string name)
    {
        if (name.Length == 0 || name.Length > 200) return false;
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        }
        return true;
    }

    /// <summary>The read-config callback: the module asks for a table that is not loaded.</summary>
    public static void CPPLazyLoadConfig(ReadOnlySpan<byte> namePtr)
    {
        if (namePtr.IsEmpty) return;
        int end = namePtr.IndexOf((byte)0);
        var name = Encoding.UTF8.GetString(end >= 0 ? namePtr[..end] : namePtr);
        var bytes = ReadConfigFile(name);
        if (bytes == null || bytes.Length == 0) return;
        GData.OnReadConfig(bytes, bytes.Length);
        var host = ConfigTableHost.Current;
        if (!host.IsReleaseVer) host.Trace(GDataLog, string.Format("GData lazy parse : {0}", name));
    }

    // what the store and the config utilities keep of the tables; dropped after every load, so a reload or a
    // language change is seen
    static readonly List<Action> s_unloadActions = new();

    /// <summary>Registers an action run after every table load; an action is held once.</summary>
    public static void AddUnloadResBinDataCB(Action action)
    {
        if (action != null && !s_unloadActions.Contains(action)) s_unloadActions.Add(action);
    }

    public static void RemoveUnloadResBinDataCB(Action action) => s_unloadActions.Remove(action);

    /// <summary>Runs every unload action; one that throws is logged and the others still run.</summary>
    public static void RunUnloadResBinDataCB()
    {
        foreach (var action in s_unloadActions.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Engine.Debug.LogException(e);
            }
        }
    }
}

using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Engine;

public enum CVarType
{
    Invalid = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
    String = 4,
}

/// <summary>A named, typed console variable. Creating one enters it into <see cref="CVarTable"/>.</summary>
public sealed class CVar
{
    static readonly CultureInfo s_enUS = CultureInfo.GetCultureInfo("en-US");

    public string name;
    public CVarType type;
    public int _Int;
    public float _Float;
    public bool _Bool;
    public string? _String;
    public bool rom;

    public CVar(string name, bool rom)
    {
        this.name = name;
        this.rom = rom;
        CVarTable.AddWatchVar(this);
    }

    public string? String { get => _String; set => _String = value; }
    public float Float { get => _Float; set => _Float = value; }
    public int Int { get => _Int; set => _Int = value; }
    public bool Bool { get => _Bool; set => _Bool = value; }
    public string Name => name;
    public CVarType Type => type;

    // Each overload returns the variable already there, whatever its type; the default only fills a new one.
    public static CVar GetSafeCvar(string name) => CVarTable.GetWatchVar(name) ?? new CVar(name, false);

    public static CVar GetSafeCvar(string name, string value, bool rom)
        => CVarTable.GetWatchVar(name) ?? new CVar(name, rom) { type = CVarType.String, _String = value };

    public static CVar GetSafeCvar(string name, string value) => GetSafeCvar(name, value, false);

    public static CVar GetSafeCvar(string name, bool value, bool rom)
        => CVarTable.GetWatchVar(name) ?? new CVar(name, rom) { type = CVarType.Bool, _Bool = value };

    public static CVar GetSafeCvar(string name, bool value) => GetSafeCvar(name, value, false);

    public static CVar GetSafeCvar(string name, int value, bool rom)
        => CVarTable.GetWatchVar(name) ?? new CVar(name, rom) { type = CVarType.Int, _Int = value, _Float = value };

    public static CVar GetSafeCvar(string name, int value) => GetSafeCvar(name, value, false);

    public static CVar GetSafeCvar(string name, float value, bool rom)
        => CVarTable.GetWatchVar(name) ?? new CVar(name, rom) { type = CVarType.Float, _Float = value, _Int = (int)value };

    public static CVar GetSafeCvar(string name, float value) => GetSafeCvar(name, value, false);

    public override string ToString() => name + ": " + type switch
    {
        CVarType.Bool => _Bool ? "True" : "False",
        CVarType.Int => _Int.ToString(CultureInfo.InvariantCulture),
        CVarType.Float => _Float.ToString("G7", CultureInfo.InvariantCulture),
        CVarType.String => _String ?? "",
        _ => "none",
    };

    /// <summary>Sets the value of the variable's type from text; text that does not convert raises a format error.</summary>
    public void Parse(string str)
    {
        switch (type)
        {
            case CVarType.Bool:
                _Bool = bool.Parse(str);
                break;
            case CVarType.Int:
                _Int = int.Parse(str, NumberStyles.Integer, s_enUS);
                break;
            case CVarType.Float:
                _Float = float.Parse(str, NumberStyles.Float, s_enUS);
                break;
            case CVarType.String:
                _String = str;
                break;
        }
    }

    public static string GetTypeName(CVarType type) => type switch
    {
        CVarType.Bool => "bool",
        CVarType.Int => "int",
        CVarType.Float => "float",
        CVarType.String => "string",
        _ => "undefined",
    };

    public void CheckType(CVarType ct) { }
}

/// <summary>One variable as the file stores it.</summary>
public sealed class CVarInfo
{
    public string? name;
    public CVarType type;
    public string? String = "";
    public int Int;
    public bool Bool;
    public float Float;
    public bool rom;
}

/// <summary>The file's root: "CVarConfig" holding "cvars".</summary>
public sealed class CVarConfig
{
    public CVarInfo[]? cvars;
}

/// <summary>All console variables by exact name; kept between runs in "CVar.xml" in the persistent folder.</summary>
public static class CVarTable
{
    static readonly Dictionary<string, CVar> watchVarTable = new(StringComparer.Ordinal);
    // made on first use: building it generates code, and most starts have no file to read
    static XmlSerializer? s_xmlSerializer;
    static XmlSerializer s_xml => s_xmlSerializer ??= new XmlSerializer(typeof(CVarConfig));

    public static bool IsCvarLoaded;

    public static string xmlFile => Application.persistentDataPath + "/CVar.xml";

    /// <summary>Loads the stored variables: existing ones take the stored value, others are created.</summary>
    public static void Start()
    {
        var path = xmlFile;
        if (!File.Exists(path)) return;
        var config = Read(path);
        if (config == null)
        {
            ReleaseLogger.Log("启动", 3, "Admin", "CVar.xml 读取失败，删除!");
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError("启动", 1, "Admin", "Cannot delete CVar.xml: " + e.Message);
            }
            return;
        }
        if (config.cvars == null) return;
        foreach (var info in config.cvars)
        {
            if (info == null || string.IsNullOrEmpty(info.name)) continue;
            if (watchVarTable.TryGetValue(info.name, out var existing)) SetCVar(existing, info);
            else CreateCVar(info);
        }
        IsCvarLoaded = true;
    }

    // apart from Start, so that a start without a file never loads the XML libraries
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static CVarConfig? Read(string path)
    {
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            return (CVarConfig?)s_xml.Deserialize(reader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Writes every variable to the file (UTF-8 with a byte-order mark), replacing it.</summary>
    public static void SaveCVars()
    {
        var infos = new List<CVarInfo>(watchVarTable.Count);
        foreach (var v in watchVarTable.Values)
            infos.Add(new CVarInfo { name = v.name, type = v.type, String = v._String, Int = v._Int, Bool = v._Bool, Float = v._Float, rom = v.rom });
        var ms = new MemoryStream();
        using (var w = XmlWriter.Create(ms, new XmlWriterSettings { Indent = true, IndentChars = "  ", Encoding = new UTF8Encoding(true) }))
            s_xml.Serialize(w, new CVarConfig { cvars = infos.ToArray() });
        try
        {
            AtomicFile.WriteAllBytes(xmlFile, ms.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReleaseLogger.LogError("CVar", 1, "Admin", "Cannot save CVar.xml: " + e.Message);
        }
    }

    public static void Destroy()
    {
        IsCvarLoaded = false;
        SaveCVars();
        watchVarTable.Clear();
    }

    public static void CreateCVar(CVarInfo info)
    {
        var n = info.name ?? "";
        switch (info.type)
        {
            case CVarType.Bool: CVar.GetSafeCvar(n, info.Bool, info.rom); break;
            case CVarType.Int: CVar.GetSafeCvar(n, info.Int, info.rom); break;
            case CVarType.Float: CVar.GetSafeCvar(n, info.Float, info.rom); break;
            case CVarType.String: CVar.GetSafeCvar(n, info.String ?? "", info.rom); break;
        }
    }

    /// <summary>Copies the record's value into the slot of the record's type; the variable keeps its type and flag.</summary>
    public static void SetCVar(CVar cvar, CVarInfo info)
    {
        switch (info.type)
        {
            case CVarType.Bool: cvar._Bool = info.Bool; break;
            case CVarType.Int: cvar._Int = info.Int; break;
            case CVarType.Float: cvar._Float = info.Float; break;
            case CVarType.String: cvar._String = info.String; break;
        }
    }

    public static void AddWatchVar(CVar var) => watchVarTable[var.name] = var;

    public static CVar? GetWatchVar(string name) => watchVarTable.TryGetValue(name, out var v) ? v : null;

    public static void RemoveWatchVar(string name) => watchVarTable.Remove(name);

    public static bool HasCVar(string name) => watchVarTable.ContainsKey(name);

    public static int GetWatchVarCount() => watchVarTable.Count;

    /// <summary>All variables, in table order (the console's watch page).</summary>
    public static IEnumerable<CVar> All => watchVarTable.Values;

    /// <summary>Empties the table without saving (tests start from nothing).</summary>
    internal static void ResetForTests()
    {
        watchVarTable.Clear();
        IsCvarLoaded = false;
    }
}

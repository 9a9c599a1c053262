using Engine;

/// <summary>
/// Where the script client reads its scripts: by module name ("Main", "ui.status"), never by a path that a script
/// builds. Resources' loading reaches the packages; until it does, <see cref="PackageLuaLoader"/> reads them directly.
/// </summary>
public interface ILuaScriptLoader
{
    /// <summary>The chunk of the module, or null when no package or named folder holds it.</summary>
    byte[]? ReadScript(string moduleName);
}

/// <summary>Module names: dotted or slashed words of letters, digits and "_" only.</summary>
public static class LuaModuleName
{
    /// <summary>"ui.status" or "ui/status.lua" → "ui/status"; null (logged) for anything else.</summary>
    public static string? Normalize(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var n = name.EndsWith(".lua", StringComparison.Ordinal) ? name[..^4] : name;
        n = n.Replace('.', '/');
        foreach (var part in n.Split('/'))
        {
            if (part.Length == 0 || !part.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                ReleaseLogger.LogError("LuaClient", 1, "Admin", "Refused script name: {0}", name);
                return null;
            }
        }
        return n;
    }
}

/// <summary>
/// Reads scripts from the built content packages: the package "lua" holds "lua/&lt;module&gt;.lua". The folders named
/// by <see cref="LuaConst"/> (downloaded patches) come first when they hold the module.
/// </summary>
public sealed class PackageLuaLoader : ILuaScriptLoader
{
    readonly string _packages;
    readonly string[] _folders;

    public PackageLuaLoader(string? packagesFolder = null, params string[] folders)
    {
        _packages = packagesFolder ?? Path.Combine(Application.streamingAssetsPath, "AssetBundles");
        _folders = folders;
    }

    public byte[]? ReadScript(string moduleName)
    {
        var name = LuaModuleName.Normalize(moduleName);
        if (name == null) return null;
        foreach (var folder in _folders)
        {
            if (!Directory.Exists(folder)) continue;
            var path = SafePath.Resolve(folder, name + ".lua");
            if (path != null && File.Exists(path)) return File.ReadAllBytes(path);
        }
        var content = ContentPackages.Mount(_packages);
        var package = content != null && content.Manifest.GetAllAssetBundles().Contains("lua") ? content.Open("lua") : null;
        return package?.LoadAsset<TextAsset>("lua/" + name + ".lua")?.bytes;
    }
}

/// <summary>Scripts held in memory, by module name (tests and tools).</summary>
public sealed class MemoryLuaLoader : ILuaScriptLoader
{
    public readonly Dictionary<string, string> Scripts = new(StringComparer.Ordinal);

    public byte[]? ReadScript(string moduleName)
    {
        var name = LuaModuleName.Normalize(moduleName);
        return name != null && Scripts.TryGetValue(name, out var text) ? System.Text.Encoding.UTF8.GetBytes(text) : null;
    }
}

/// <summary>Where downloaded scripts live.</summary>
public static class LuaConst
{
    public static string luaDir => Application.dataPath + "/Vo_Lua";
    public static string osDir = "Android";
    public static string luaResDir => string.Format("{0}/{1}/Lua", Application.persistentDataPath, osDir);
    public static string luaUrgentResDir => string.Format("{0}/{1}/{2}/Lua", Application.persistentDataPath, osDir, "UrgentPatch");
    public static string zbsDir => luaResDir + "/mobdebug/";
    public static bool openLuaSocket = false;
    public static bool openLuaDebugger = false;
}

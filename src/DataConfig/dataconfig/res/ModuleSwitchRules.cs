using Engine;

namespace dataconfig;

/// <summary>
/// Lists the files and folders of the content modules switched off in the module table, for the resource tools to
/// leave out of a build. Every path of the table is relative to the data folder; one that would reach outside it
/// (rooted, or climbing out with "..") is refused, and its module is listed not at all.
/// </summary>
public static class ModuleSwitchRules
{
    public const string ListFile = "{0}/AreaConfigFile/ModuleDeletaFileInfo.txt";
    const string MissingFile = "找不到模块id:{0}的资源文件:{1}";
    const string MissingIgnore = "找不到模块id:{0}的忽略资源文件:{1}";
    const string MissingFolder = "找不到模块id:{0}的资源文件夹:{1}";

    /// <summary>
    /// The entries of the switched-off modules, each with "/Assets/" in front unless it holds "/Assets". Outside
    /// release builds a missing entry stops its module's check with a warning; in release builds it is passed over.
    /// </summary>
    public static List<string> DeletedEntries(ModuleSwitchArray rows, string dataFolder, bool isReleaseVer)
    {
        var root = Path.GetFullPath(dataFolder);
        var result = new List<string>();
        foreach (var row in rows.items)
        {
            if (row.state != 0) continue;
            if (!Split(row, row.FilePath, root, out var files) || !Split(row, row.IgnorePath, root, out var ignores)
                || !Split(row, row.DirPath, root, out var dirs))
                continue;
            var module = new List<string>();
            CheckModule(row.id, root, files, ignores, dirs, module, isReleaseVer);
            result.AddRange(module);
        }
        return result;
    }

    // stops at a missing entry; what was listed before it stays listed
    static bool CheckModule(uint id, string root, List<string> files, List<string> ignores, List<string> dirs, List<string> module, bool isReleaseVer)
    {
        foreach (var file in files)
        {
            if (File.Exists(Full(root, file))) module.Add(Listed(file));
            else if (!isReleaseVer) return Missing(MissingFile, id, root, file);
        }
        foreach (var ignore in ignores)
            if (!File.Exists(Full(root, ignore)) && !Directory.Exists(Full(root, ignore)) && !isReleaseVer)
                return Missing(MissingIgnore, id, root, ignore);
        foreach (var dir in dirs)
        {
            if (!Directory.Exists(Full(root, dir)))
            {
                if (!isReleaseVer) return Missing(MissingFolder, id, root, dir);
                continue;
            }
            AddFolder(root, dir, ignores, module);
        }
        return true;
    }

    // a folder holding entries that stay contributes its other children one by one
    static void AddFolder(string root, string dir, List<string> ignores, List<string> module)
    {
        if (ignores.Contains(dir, StringComparer.Ordinal)) return;
        if (!ignores.Any(i => Inside(i, dir)))
        {
            module.Add(Listed(dir));
            return;
        }
        var full = Full(root, dir);
        // the folder's files first, then its folders
        foreach (var child in Directory.EnumerateFiles(full).Select(c => dir + "/" + Path.GetFileName(c)).Order(StringComparer.Ordinal))
        {
            // an asset's ".meta" side file goes with the asset, so it is not listed of its own
            if (!ignores.Contains(child, StringComparer.Ordinal) && !child.Contains(".meta", StringComparison.Ordinal)) module.Add(Listed(child));
        }
        foreach (var child in Directory.EnumerateDirectories(full).Select(c => dir + "/" + Path.GetFileName(c)).Order(StringComparer.Ordinal))
        {
            if (!ignores.Contains(child, StringComparer.Ordinal)) AddFolder(root, child, ignores, module);
        }
    }

    static bool Inside(string path, string dir) => path.StartsWith(dir + "/", StringComparison.Ordinal);

    // the warning names the path as it lies below the data folder
    static bool Missing(string format, uint id, string root, string path)
    {
        Debug.LogWarning(string.Format(format, id, (root.TrimEnd('/', '\\') + "/" + path).Replace('\\', '/')));
        return false;
    }

    static string Listed(string path) => path.Contains("/Assets", StringComparison.Ordinal) ? path : "/Assets/" + path;

    static string Full(string root, string relative) => Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));

    // the ";"-separated paths of a column, normalised; false (logged) when one leaves the data folder
    static bool Split(ModuleSwitch row, string column, string root, out List<string> paths)
    {
        paths = new List<string>();
        foreach (var raw in column.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var path = Normalise(raw, root);
            if (path == null)
            {
                Debug.LogError(string.Format("模块id:{0}的路径不在数据目录内，已拒绝: {1}", row.id, raw));
                return false;
            }
            if (path.Length > 0) paths.Add(path);
        }
        return true;
    }

    /// <summary>
    /// A table path as "/"-separated and relative to the data folder, "." and ".." resolved; null when it is rooted
    /// or leaves the folder, "" when it names the folder itself.
    /// </summary>
    public static string? Normalise(string path, string root)
    {
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':')) return null;
        var parts = new List<string>();
        foreach (var part in p.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                if (parts.Count == 0) return null;
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        var relative = string.Join('/', parts);
        // checked again on the full path, so that no spelling of the path gets past the part walk
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        if (full != rootFull && !full.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return relative;
    }

    /// <summary>Writes the list, one entry a line, replacing an earlier list whole; false (logged) when it cannot.</summary>
    public static bool WriteList(string folder, IEnumerable<string> entries)
    {
        var path = string.Format(ListFile, folder);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, string.Concat(entries.Select(e => e + "\n")));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(string.Format("写入模块删除列表失败 {0}: {1}", path, e.Message));
            return false;
        }
    }
}

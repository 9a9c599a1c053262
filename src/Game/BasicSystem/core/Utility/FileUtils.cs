using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

/// <summary>
/// File-system helpers of the resource and update code, also reached by the scripts. Every path must lie inside
/// the persistent or the streaming folder (a relative one is taken under the persistent folder): anything else is
/// refused with a logged error, reads answering as for a missing file and writes raising.
/// </summary>
public static class FileUtils
{
    public const string SEPARATOR = "|";

    public static string STREAM_FILE_PROTOCAL_ = "";
    public static string PERSISTENT_FILE_PROTOCAL_ = "file://";

    const string Mod = "FileUtils";

    // ---- paths ---------------------------------------------------------------------------------------------

    /// <summary>The full path of <paramref name="path"/> when it lies in one of the data folders, else null (logged).</summary>
    internal static string? Inside(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            ReleaseLogger.LogError(Mod, 1, "Admin", "Refused an empty path");
            return null;
        }
        if (!Path.IsPathRooted(path)) return SafePath.Resolve(Application.persistentDataPath, path);
        var full = Path.GetFullPath(path).TrimEnd('/');
        foreach (var root in new[] { Application.persistentDataPath, Application.streamingAssetsPath })
        {
            if (string.IsNullOrEmpty(root)) continue;
            var fullRoot = Path.GetFullPath(root).TrimEnd('/');
            if (full == fullRoot) return fullRoot;
            if (full.StartsWith(fullRoot + "/", StringComparison.Ordinal))
                return SafePath.Resolve(fullRoot, full[(fullRoot.Length + 1)..]);
        }
        ReleaseLogger.LogError(Mod, 1, "Admin", "Refused a path outside the data folders: {0}", path);
        return null;
    }

    // Writes and moves raise on a refused path, as they do on any other file-system error.
    static string Writable(string? path)
        => Inside(path) ?? throw new UnauthorizedAccessException("Refused a path outside the data folders: " + path);

    // ---- reading and writing -------------------------------------------------------------------------------

    public static byte[] getFileBytes(string filepath)
    {
        var p = Inside(filepath);
        return p != null && File.Exists(p) ? File.ReadAllBytes(p) : Array.Empty<byte>();
    }

    /// <summary>The whole file as UTF-8 text (ASCII files read the same, and a Chinese text does not turn into
    /// question marks); the empty string when missing.</summary>
    public static string getFileString(string filepath)
    {
        var p = Inside(filepath);
        return p != null && File.Exists(p) ? File.ReadAllText(p, Encoding.UTF8) : "";
    }

    public static long GetFileSize(string filepath) => new FileInfo(Writable(filepath)).Length;

    public static void SaveToFile(string content, string dirname, string filename)
        => SaveToFile(Encoding.UTF8.GetBytes(content ?? ""), dirname, filename);

    /// <summary>Writes dirname + filename (no separator added; callers end dirname with one), creating dirname.</summary>
    public static void SaveToFile(byte[] bytes, string dirname, string filename)
    {
        var path = Writable(dirname + filename);
        if (!string.IsNullOrEmpty(dirname)) Directory.CreateDirectory(Writable(dirname));
        AtomicFile.WriteAllBytes(path, bytes ?? Array.Empty<byte>());
    }

    public static void SaveToFile(string content, string filepath)
        => AtomicFile.WriteAllBytes(Writable(filepath), Encoding.UTF8.GetBytes(content ?? ""));

    public static void CreateAndWriteToFile(string fileName, byte[] bytes)
        => AtomicFile.WriteAllBytes(Writable(fileName), bytes ?? Array.Empty<byte>());

    public static void CreateAndWriteToFile(string fileName, string content)
        => AtomicFile.WriteAllBytes(Writable(fileName), Encoding.UTF8.GetBytes(content ?? ""));

    /// <summary>Truncates an existing file to nothing.</summary>
    public static void Clear(string fileName)
    {
        var p = Writable(fileName);
        if (!File.Exists(p)) return;
        using var _ = new FileStream(p, FileMode.Truncate, FileAccess.Write);
    }

    public static bool FileExist(string name) => IsFileExists(name);

    public static bool IsFileExists(string filePath)
    {
        var p = Inside(filePath);
        return p != null && File.Exists(p);
    }

    public static string GetStreamingFilePath() => Application.streamingAssetsPath;

    // ---- digests -------------------------------------------------------------------------------------------

    public static string getFileMd5(string fileurl)
    {
        var p = Inside(fileurl);
        if (p == null || !File.Exists(p))
        {
            ReleaseLogger.LogError(Mod, 1, "Admin", fileurl + "文件不存在");
            return "";
        }
        using var fs = File.OpenRead(p);
        return Hex(MD5.HashData(fs));
    }

    /// <summary>Digest of the stream from where it stands to its end (the stream is left at its end).</summary>
    public static string getFileStreamMd5(Stream? fileStream) => fileStream == null ? "" : Hex(MD5.HashData(fileStream));

    public static string getBytesMd5(byte[]? bytes) => bytes == null || bytes.Length == 0 ? "" : Hex(MD5.HashData(bytes));

    public static string getStringMd5(string? str) => str == null ? "" : Hex(MD5.HashData(Encoding.UTF8.GetBytes(str)));

    static string Hex(byte[] digest) => Convert.ToHexStringLower(digest);

    // ---- copying, moving and deleting ----------------------------------------------------------------------

    /// <summary>Moves a file; an existing destination is replaced only when asked, otherwise nothing happens.</summary>
    public static void renameFile(string source, string destination, bool bDeleteIfExit = false)
    {
        var src = Writable(source);
        var dst = Writable(destination);
        if (File.Exists(dst))
        {
            if (!bDeleteIfExit) return;
            File.Move(src, dst, overwrite: true);
            return;
        }
        File.Move(src, dst);
    }

    /// <summary>Copies a file over any existing destination; a failure is logged, and keeps the old destination.</summary>
    public static void copyFile(string source, string destination)
    {
        try
        {
            var dst = Writable(destination);
            File.Copy(Writable(source), dst, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ReleaseLogger.Log(Mod, 1, "Admin", "拷贝文件" + source + "发生错误，请检查是否存在");
        }
    }

    /// <summary>Copies a folder tree, overwriting files at the destination.</summary>
    public static void CopyFile(string oPath, string nPath) => CopyTree(Writable(oPath), Writable(nPath), overwrite: true);

    /// <summary>Copies a folder tree, keeping files that already exist at the destination.</summary>
    public static void CopyFileforMac(string oPath, string nPath) => CopyTree(Writable(oPath), Writable(nPath), overwrite: false);

    /// <summary>Moves (despite the name) the files of a folder into another, replacing same-named ones; sub-folders
    /// too when asked. The source folders stay, emptied of their files.</summary>
    public static void DirectoryCopy(string sourceDirName, string destDirName, bool copySubDirs)
    {
        var src = Writable(sourceDirName);
        if (!Directory.Exists(src)) throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + sourceDirName);
        MoveFiles(src, Writable(destDirName), copySubDirs);
    }

    static void MoveFiles(string src, string dst, bool subDirs)
    {
        Directory.CreateDirectory(dst);
        foreach (var f in new DirectoryInfo(src).GetFiles())
            f.MoveTo(Path.Combine(dst, f.Name), overwrite: true);
        if (!subDirs) return;
        foreach (var sub in new DirectoryInfo(src).GetDirectories())
        {
            if (sub.LinkTarget != null) continue;
            MoveFiles(sub.FullName, Path.Combine(dst, sub.Name), true);
        }
    }

    static void CopyTree(string src, string dst, bool overwrite)
    {
        CopyFiles(src, dst, overwrite);
        foreach (var sub in new DirectoryInfo(src).GetDirectories())
        {
            // a linked folder may lead back into the tree or out of the data folders
            if (sub.LinkTarget != null) continue;
            CopyTree(sub.FullName, Path.Combine(dst, sub.Name), overwrite);
        }
    }

    static void CopyFiles(string src, string dst, bool overwrite)
    {
        Directory.CreateDirectory(dst);
        foreach (var f in new DirectoryInfo(src).GetFiles())
        {
            var target = Path.Combine(dst, f.Name);
            if (!overwrite && File.Exists(target)) continue;
            f.CopyTo(target, overwrite);
        }
    }

    /// <summary>Full paths of the files matching the pattern in the folder and all its sub-folders.</summary>
    public static List<string> getFileList(string dirpath, string cont = "*.*")
    {
        var p = Inside(dirpath);
        if (p == null) return new List<string>();
        return Directory.GetFiles(p, cont, SearchOption.AllDirectories).ToList();
    }

    public static void ClearDir(string dir)
    {
        try
        {
            var p = Writable(dir);
            if (Directory.Exists(p)) Directory.Delete(p, true);
            Directory.CreateDirectory(p);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReleaseLogger.LogError(Mod, 1, "Admin", "清空文件夹" + dir + "出错");
        }
    }

    public static void DeleteDir(string dir)
    {
        try
        {
            var p = Writable(dir);
            if (Directory.Exists(p)) Directory.Delete(p, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReleaseLogger.LogError(Mod, 1, "Admin", "删除文件夹" + dir + "出错");
        }
    }

    public static void DeleteFile(string filePath)
    {
        try
        {
            var p = Writable(filePath);
            if (File.Exists(p)) File.Delete(p);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReleaseLogger.LogError(Mod, 1, "Admin", "删除文件" + filePath + "出错");
        }
    }

    // ---- strings -------------------------------------------------------------------------------------------

    public static string GetSizeString(long length)
    {
        if (length < 1024) return length.ToString(CultureInfo.InvariantCulture) + " bytes";
        if (length < 1048576) return (length / 1024.0).ToString("F2", CultureInfo.InvariantCulture) + " KB";
        return (length / 1048576.0).ToString("F2", CultureInfo.InvariantCulture) + " MB";
    }

    /// <summary>Shortens a text for display; characters above code 128 take two units of the budget.</summary>
    public static string CutStr(string? str, int len)
    {
        if (string.IsNullOrEmpty(str) || len <= 0) return "";
        int used = 0;
        for (int i = 0; i < str.Length; i++)
        {
            used += str[i] > 128 ? 2 : 1;
            if (used <= len) continue;
            // never split a surrogate pair
            if (i > 0 && char.IsLowSurrogate(str[i])) i--;
            return str[..i] + "..";
        }
        return str;
    }

    /// <summary>The file's name without folders and without anything from its first ".".</summary>
    public static string GetSingleFileName(string fullPathFileName)
    {
        var s = fullPathFileName ?? "";
        int sep = s.LastIndexOfAny(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar });
        s = s[(sep + 1)..];
        int dot = s.IndexOf('.');
        return dot >= 0 ? s[..dot] : s;
    }

    /// <summary>Positive when the new dotted version is higher, 0 when equal, negative when lower.</summary>
    public static int CompareVersion(string oldVersion, string newVersion)
    {
        var a = (oldVersion ?? "").Split('.');
        var b = (newVersion ?? "").Split('.');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            long x = VersionPart(a, i, oldVersion), y = VersionPart(b, i, newVersion);
            if (x != y) return y > x ? 1 : -1;
        }
        return 0;
    }

    static long VersionPart(string[] parts, int i, string? whole)
    {
        if (i >= parts.Length) return 0;
        if (long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return v;
        ReleaseLogger.LogError(Mod, 1, "Admin", "Bad version number: {0}", whole ?? "");
        return 0;
    }

    /// <summary>The text's UTF-16 code units, little-endian.</summary>
    public static byte[] GetBytes(string str) => Encoding.Unicode.GetBytes(str ?? "");

    public static string GetString(byte[] bytes) => bytes == null ? "" : Encoding.Unicode.GetString(bytes);

    /// <summary>The sub-package folder the download-while-playing manager gave the resource, or the empty string.</summary>
    public static string GetResSubDic(string fileName)
        => string.IsNullOrEmpty(fileName) ? "" : CoreHooks.ResSubDic.GetResSubDic(fileName) ?? "";
}

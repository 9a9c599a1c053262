using System.IO.Compression;
using Engine;

namespace PackageBuilder;

/// <summary>
/// Writes the program's streaming folder as its application package, a zip beside the program: every file goes
/// under "assets/" with its relative path. Resource packages ("AssetBundles/...") are stored uncompressed so that
/// the loader can read them in place at their offset; the other files are deflated. Entries are sorted and carry
/// one fixed time stamp, so an unchanged folder gives the same bytes and the file is left alone.
/// </summary>
public static class AppPackage
{
    public const string EntryRoot = "assets/";

    static readonly DateTimeOffset s_stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>True when the package was written, false when it was already up to date.</summary>
    public static bool Write(string streamingFolder, string packagePath)
    {
        var root = Path.GetFullPath(streamingFolder);
        if (!Directory.Exists(root)) throw new BuildException($"streaming folder '{streamingFolder}' does not exist");
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.Split('/').Any(p => p.StartsWith('.')))
            .Order(StringComparer.Ordinal)
            .ToList();
        foreach (var rel in files) CheckInside(root, rel);
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var rel in files)
            {
                bool stored = rel.StartsWith("AssetBundles/", StringComparison.Ordinal);
                var entry = zip.CreateEntry(EntryRoot + rel, stored ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                entry.LastWriteTime = s_stamp;
                using var to = entry.Open();
                using var from = File.OpenRead(Path.Combine(root, rel));
                from.CopyTo(to);
            }
        }
        var bytes = buffer.ToArray();
        if (File.Exists(packagePath) && new FileInfo(packagePath).Length == bytes.Length && File.ReadAllBytes(packagePath).AsSpan().SequenceEqual(bytes)) return false;
        AtomicFile.WriteAllBytes(packagePath, bytes);
        return true;
    }

    // a symbolic link (the file or a folder on its way) must not lead out of the streaming folder
    static void CheckInside(string root, string rel)
    {
        var path = root;
        foreach (var part in rel.Split('/'))
        {
            path = Path.Combine(path, part);
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (info.LinkTarget == null) continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
            if (target == null || !(target + "/").StartsWith(root.TrimEnd('/') + "/", StringComparison.Ordinal))
                throw new BuildException($"'{rel}' is a symbolic link out of the streaming folder ({target ?? "nowhere"})");
        }
    }
}

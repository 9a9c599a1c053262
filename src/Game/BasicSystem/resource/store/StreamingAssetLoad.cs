using Engine;
using Zorv.ResourceSys;

/// <summary>
/// Reads files shipped inside the application package by their path relative to the packaged-assets folder
/// ("BuildManifest.bytes", "AssetBundles/Android/MainFest.ab"). The package is opened at the first request and
/// stays open until <see cref="Release"/>.
/// </summary>
public static class StreamingAssetLoad
{
    public static AssetZip? ApkFile;

    public static void Init()
    {
        if (ApkFile != null) return;
        // kept before it is filled, so a request made while opening sees the index as far as it goes
        ApkFile = new AssetZip();
        ApkFile.Init(ResourcesPath.dataPath, "");
    }

    public static void Release()
    {
        if (ApkFile == null) return;
        ApkFile.Release();
        ApkFile = null;
    }

    /// <summary>A read stream of the packaged file, which the caller closes; null when the package lacks it.</summary>
    public static Stream? GetFile(string file)
    {
        Init();
        return ApkFile!.FindFileStream(file);
    }

    /// <summary>
    /// For a file stored without compression: the package path and the byte position of its data, so that a
    /// loader reads it in place. False with "" and 0 for a compressed or missing file, and for data that starts
    /// beyond what a 32-bit offset can say (use the 64-bit form there).
    /// </summary>
    public static bool GetFile(string file, out string dstfile, out int offset)
    {
        if (GetFile(file, out dstfile, out long wide))
        {
            if (wide <= int.MaxValue)
            {
                offset = (int)wide;
                return true;
            }
            Debug.LogError($"file: {file} starts at byte {wide} of the package, past a 32-bit offset");
        }
        dstfile = "";
        offset = 0;
        return false;
    }

    /// <summary>The same with a 64-bit offset, for packages larger than 2 GiB.</summary>
    public static bool GetFile(string file, out string dstfile, out long offset)
    {
        Init();
        if (ApkFile!.TryLocateStored(file, out offset))
        {
            dstfile = ResourcesPath.dataPath;
            return true;
        }
        dstfile = "";
        offset = 0;
        return false;
    }

    /// <summary>The same with the stored entry's length, so that a loader reads nothing of the package beyond it.</summary>
    public static bool GetFile(string file, out string dstfile, out long offset, out long length)
    {
        Init();
        if (ApkFile!.TryLocateStored(file, out offset, out length))
        {
            dstfile = ResourcesPath.dataPath;
            return true;
        }
        dstfile = "";
        return false;
    }

    public static void EachAllFile(Action<string> fun)
    {
        Init();
        ApkFile!.EachAllFile(fun);
    }

    public static bool HasStreamingFile(string filePath)
    {
        Init();
        return ApkFile!.CheckFileExist(filePath);
    }

    /// <summary>Outside release builds (a nested read of the manifest answers from its fallback).</summary>
    internal static bool Developer => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;
}

/// <summary>The package opened as a zip archive, with an index of the packaged entries by name.</summary>
public sealed class AssetZip
{
    internal ZipDirectory? mZipfile;

    /// <summary>Index name → entry number in the archive's central directory.</summary>
    public readonly Dictionary<string, long> mZipEntrys = new(StringComparer.Ordinal);

    /// <summary>Whether the archive opened (an index may still be empty).</summary>
    public bool IsOpen => mZipfile != null;

    /// <summary>Opens the archive and builds the index. Failures are logged outside release builds and leave the index as far as it was built.</summary>
    /// <param name="password">Kept for the caller's form; the package holds no enciphered entries, and such entries are not opened.</param>
    public void Init(string filepath, string password) => Init(() => ZipDirectory.Open(filepath));

    /// <summary>The same over an archive already open (the reader owns the stream from then on).</summary>
    internal void Init(Stream archive, string label) => Init(() => ZipDirectory.Open(archive, label));

    void Init(Func<ZipDirectory> open)
    {
        try
        {
            mZipfile = open();
            InitFileList();
        }
        catch (Exception e)
        {
            if (StreamingAssetLoad.Developer) Debug.LogError("AssetZip.init error!" + e.Message + ",StackTrace:" + e.StackTrace);
        }
    }

    /// <summary>
    /// Indexes every file entry whose name contains ".ab", or contains "assets" outside "assets/bin/Data", under its
    /// name with every "assets/" removed; the records of the other entries are dropped. Of two entries with one
    /// index name the first is kept.
    /// </summary>
    public void InitFileList()
    {
        var zip = mZipfile;
        if (zip != null)
        {
            for (int i = 0; i < zip.Entries.Count; i++)
            {
                var e = zip.Entries[i];
                if (e == null || e.IsDirectory) continue;
                var name = e.Name;
                if (name.Contains(".ab", StringComparison.Ordinal)
                    || (name.Contains("assets", StringComparison.Ordinal) && !name.Contains("assets/bin/Data", StringComparison.Ordinal)))
                {
                    var key = name.Replace("assets/", "", StringComparison.Ordinal);
                    if (!mZipEntrys.TryAdd(key, i))
                    {
                        // indexing goes on: stopping here would leave every later packaged file unreadable
                        Debug.LogError($"AssetZip: entry '{name}' has the same name '{key}' as an earlier entry; the earlier one is kept");
                        zip.Forget(i);
                    }
                }
                else zip.Forget(i);
            }
        }
        Debug.Log("mZipEntrys.keys:" + mZipEntrys.Count);
        if (mZipEntrys.Count == 0) Debug.LogError("can't read file in zip(apk or ipa)!, at android device please check aab pack env");
    }

    /// <summary>A read stream of the indexed entry: the stored bytes as they lie, or a decompressing stream.</summary>
    public Stream? FindFileStream(string file)
    {
        var e = Find(file);
        if (e == null)
        {
            if (StreamingAssetLoad.Developer) Debug.LogError(string.Format("file: {0} not find!", file));
            return null;
        }
        try
        {
            return mZipfile!.OpenRead(e);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or NotSupportedException or ObjectDisposedException)
        {
            Debug.LogError($"file: {file} cannot be read from the package: {ex.Message}");
            return null;
        }
    }

    public bool CheckFileExist(string file) => file != null && mZipEntrys.ContainsKey(file);

    public void EachAllFile(Action<string> fun)
    {
        foreach (var name in mZipEntrys.Keys) fun(name);
    }

    public void Release()
    {
        mZipfile?.Dispose();
        mZipfile = null;
    }

    /// <summary>The data offset of an indexed entry stored without compression.</summary>
    internal bool TryLocateStored(string file, out long offset)
    {
        offset = 0;
        var e = Find(file);
        if (e == null || e.Method != ZipDirectory.Stored || e.IsEncrypted) return false;
        try
        {
            offset = mZipfile!.DataOffset(e);
            return true;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ObjectDisposedException)
        {
            Debug.LogError($"file: {file} cannot be located in the package: {ex.Message}");
            offset = 0;
            return false;
        }
    }

    /// <summary>The data offset and length of an indexed entry stored without compression.</summary>
    internal bool TryLocateStored(string file, out long offset, out long length)
    {
        length = 0;
        if (!TryLocateStored(file, out offset)) return false;
        length = Find(file)!.CompressedSize;
        return true;
    }

    ZipDirectory.Entry? Find(string file)
    {
        if (file == null || mZipfile == null || !mZipEntrys.TryGetValue(file, out var number)) return null;
        return mZipfile.Entries[(int)number];
    }
}

namespace Zorv
{
    /// <summary>One export rule of the bundle build: an asset folder, its name filters and further suffix filters.</summary>
    public struct ExportABTerms
    {
        public string AssetDir;
        public string[] Filter;
        public string[] SubalternFilterSuffixs;
    }
}

/// <summary>The stored record of bundle export rules; the build reads it, the client does not.</summary>
public sealed class AssetsConfig : Engine.Object
{
    public List<Zorv.ExportABTerms> NormalAssetsTermsList = new();
    public List<Zorv.ExportABTerms> SceneAssetsTermsList = new();
    public List<Zorv.ExportABTerms> ConfigFilesTermsList = new();
}

/// <summary>
/// The core's packaged-file reader (<see cref="CoreHooks.StreamingAssets"/>) over the application package, for the
/// start-up to put in. The core reads small files (manifest, settings), so each is read whole here: a damaged entry
/// is a logged miss, never a failure in the reader.
/// </summary>
public sealed class PackageStreamingAssets : IStreamingAssetLoad
{
    public Stream? GetFile(string file)
    {
        using var s = StreamingAssetLoad.GetFile(file);
        if (s == null) return null;
        try
        {
            var copy = new MemoryStream();
            s.CopyTo(copy);
            copy.Position = 0;
            return copy;
        }
        catch (IOException e)
        {
            Debug.LogError($"file: {file} cannot be read from the package: {e.Message}");
            return null;
        }
    }
}

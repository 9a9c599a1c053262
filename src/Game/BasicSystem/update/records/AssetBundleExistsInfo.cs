using System.Text;
using Engine;
using Framework;
using Zorv.ResourceSys;

namespace Zorv
{
    /// <summary>
    /// The bundles that the download while playing brought: every name of the MD5 files listed in "MD5FileRecord.txt".
    /// Additions publish a new set, so a reader never sees one being filled.
    /// </summary>
    public static class AssetBundleExistsInfo
    {
        public const string RecordFileName = "MD5FileRecord.txt";

        static readonly object s_lock = new();
        static volatile HashSet<string> s_names = new();
        static volatile bool s_inited;

        /// <summary>Whether a bundle came from a download or a patch (and so is loaded from the persistent folder).</summary>
        public static bool CheckFileType(string name)
        {
            if (string.IsNullOrEmpty(name)) return false;
            if (!s_inited) Init();
            return s_names.Contains(name) || AssetUpdateRecord.Instance.CheckFileIsUpdate(name);
        }

        public static void ForceInit()
        {
            lock (s_lock) s_inited = false;
            Init();
        }

        static void Init()
        {
            lock (s_lock)
            {
                if (s_inited) return;
                var names = new HashSet<string>(StringComparer.Ordinal);
                try
                {
                    var record = BundleConfig.BundlesPathForPersist + RecordFileName;
                    if (File.Exists(record))
                        foreach (var md5File in RecordLines.Read(record, "AssetBundleExistsInfo", _ => true))
                            if (!string.IsNullOrWhiteSpace(md5File)) AddNames(md5File.Trim(), names);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ReleaseLogger.LogError("AssetBundleExistsInfo", 2, "Admin", "Cannot read {0}: {1}", RecordFileName, e.Message);
                }
                s_names = names;
                s_inited = true;
            }
        }

        /// <summary>Adds the names of one more MD5 file.</summary>
        public static void AddNewAbRecord(string md5FilePath)
        {
            lock (s_lock)
            {
                var names = new HashSet<string>(s_names, StringComparer.Ordinal);
                try
                {
                    AddNames(md5FilePath, names);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ReleaseLogger.LogError("AssetBundleExistsInfo", 2, "Admin", "Cannot read {0}: {1}", md5FilePath, e.Message);
                }
                s_names = names;
            }
        }

        // lines of exactly "name|md5" count, as in the sub-package index
        static void AddNames(string md5FilePath, HashSet<string> into)
        {
            if (!File.Exists(md5FilePath)) return;
            foreach (var line in File.ReadLines(md5FilePath, Encoding.UTF8))
            {
                var parts = line.Split('|');
                if (parts.Length == 2 && parts[0].Length > 0) into.Add(parts[0]);
            }
        }

        internal static void ResetForTests()
        {
            lock (s_lock)
            {
                s_names = new HashSet<string>();
                s_inited = false;
            }
        }
    }
}

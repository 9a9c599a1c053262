using System.Text;
using Engine;
using Zorv;
using Zorv.ResourceSys;

namespace Framework
{
    /// <summary>
    /// The update record "assetUpdateFileRecord.txt": every file unpacked from a patch, with ",1" for patch kinds
    /// that mark it, and beside it "assetUpdateFileMD5.txt" with each unpacked file's MD5 ("name|md5"). Unpack
    /// threads write it while the main thread reads; readers see whole snapshots, never a map being filled.
    /// </summary>
    public sealed class AssetUpdateRecord
    {
        public const string RecordFileName = "assetUpdateFileRecord.txt";
        public const string Md5FileName = "assetUpdateFileMD5.txt";
        const string Marker = ",1";

        static readonly object s_instanceLock = new();
        static readonly object s_fileLock = new();
        static readonly object s_writeLock = new();
        static readonly object s_dataLock = new();
        static AssetUpdateRecord? s_instance;

        volatile IReadOnlyDictionary<string, bool> m_fileDic = new Dictionary<string, bool>();
        volatile IReadOnlyDictionary<string, string> m_md5Dic = new Dictionary<string, string>();
        string m_recordPath = "";
        string m_md5Path = "";
        StreamWriter? m_writer;
        StreamWriter? m_md5Writer;
        volatile bool isStarted;
        volatile bool hadInit;

        public static AssetUpdateRecord Instance
        {
            get
            {
                lock (s_instanceLock) return s_instance ??= new AssetUpdateRecord();
            }
        }

        public bool IsStarted => isStarted;

        public string RecordPath => m_recordPath;

        public string Md5Path => m_md5Path;

        /// <summary>Names recorded by the last reload, with their marker flag.</summary>
        public IReadOnlyDictionary<string, bool> Files => m_fileDic;

        public void InitPathData(string persistentDataPath)
        {
            var folder = persistentDataPath + "/" + BundleConfig.BundlePlatformStr + "/";
            m_recordPath = folder + RecordFileName;
            m_md5Path = folder + Md5FileName;
        }

        public void StartWriteRecord()
        {
            lock (s_fileLock)
            {
                if (isStarted) return;
                if (string.IsNullOrEmpty(m_recordPath)) InitPathData(Application.persistentDataPath);
                Directory.CreateDirectory(Path.GetDirectoryName(m_recordPath)!);
                m_writer = Open(m_recordPath);
                m_md5Writer = Open(m_md5Path);
                isStarted = true;
            }
        }

        static StreamWriter Open(string path)
            => new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));

        // a name that breaks its line cannot be kept in a record of lines
        static bool Unrecordable(string name)
        {
            if (name.AsSpan().IndexOfAny('\n', '\r') < 0) return false;
            ReleaseLogger.LogWarning("AssetUpdateRecord", 2, "Admin", "A name with a line break is not recorded: " + name.ReplaceLineEndings(" "));
            return true;
        }

        public void WriteRecord(string record, bool flag)
        {
            if (Unrecordable(record)) return;
            lock (s_writeLock)
            {
                var w = m_writer;
                if (w == null) return;
                w.Write(flag ? record + Marker + "\n" : record + "\n");
                w.Flush();
            }
        }

        /// <summary>Records the MD5 of an unpacked file (lower-case hex) while the record is open.</summary>
        public void WriteFileMd5(string name, string md5)
        {
            if (Unrecordable(name)) return;
            lock (s_writeLock)
            {
                var w = m_md5Writer;
                if (w == null) return;
                w.Write(name + "|" + md5 + "\n");
                w.Flush();
            }
        }

        public void EndWriteRecord()
        {
            lock (s_fileLock)
            {
                lock (s_writeLock)
                {
                    m_writer?.Dispose();
                    m_md5Writer?.Dispose();
                    m_writer = null;
                    m_md5Writer = null;
                }
                isStarted = false;
            }
        }

        /// <summary>
        /// Reloads both maps from the files; an open writer is closed for the reading and opened again. Writes wait
        /// for the reload (the record is open throughout, so a line written in between must not be dropped).
        /// </summary>
        public void GenData()
        {
            // the order of the locks is the one the writers take: data, file, write
            lock (s_dataLock)
            lock (s_fileLock)
            lock (s_writeLock)
            {
                if (string.IsNullOrEmpty(m_recordPath)) InitPathData(Application.persistentDataPath);
                bool wasStarted = isStarted;
                if (wasStarted) EndWriteRecord();
                try
                {
                    var files = new Dictionary<string, bool>();
                    if (File.Exists(m_recordPath))
                    {
                        foreach (var line in RecordLines.Read(m_recordPath, "AssetUpdateRecord", _ => true))
                        {
                            if (line.EndsWith(Marker, StringComparison.Ordinal)) files[line[..^Marker.Length]] = true;
                            else files[line] = false;
                        }
                    }
                    var md5s = new Dictionary<string, string>();
                    if (File.Exists(m_md5Path))
                    {
                        foreach (var line in RecordLines.Read(m_md5Path, "AssetUpdateRecord", RecordLines.NameAndDigest))
                        {
                            int bar = line.LastIndexOf('|');
                            if (bar > 0) md5s[line[..bar]] = line[(bar + 1)..];
                        }
                    }
                    m_fileDic = files;
                    m_md5Dic = md5s;
                    hadInit = true;
                }
                finally
                {
                    if (wasStarted) StartWriteRecord();
                }
            }
        }

        public bool CheckFile(string name, out bool flag) => m_fileDic.TryGetValue(name, out flag);

        public bool CheckFileIsUpdate(string name)
        {
            if (m_fileDic.Count == 0 && !hadInit)
            {
                try
                {
                    GenData();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ReleaseLogger.LogError("AssetUpdateRecord", 2, "Admin", "Cannot read the update record: {0}", e.Message);
                }
            }
            return m_fileDic.ContainsKey(name);
        }

        /// <summary>The MD5 recorded for an unpacked file by the last reload, or null.</summary>
        public string? GetFileMd5(string name) => m_md5Dic.TryGetValue(name, out var md5) ? md5 : null;

        /// <summary>
        /// True when every bundle that the asset (kind 2 an object template, 1 a scene) depends on is recorded; false,
        /// logged, at the first one that is not, and for an asset without dependencies.
        /// </summary>
        public bool CheckBundleAndAllDepBundleWasUpdated(string resName, int resType)
        {
            if (resType != 1 && resType != 2) return false;
            Type type = resType == 1 ? typeof(SceneAsset) : typeof(GameObject);
            var deps = new List<string>();
            ResourceManager.Instance?.GetDependAbByAssetName(PathManager.ComposeAssetMapName(resName, type), deps);
            if (deps.Count == 0) return false;
            foreach (var d in deps)
            {
                if (!CheckFileIsUpdate(d))
                {
                    ReleaseLogger.Log("AssetUpdateRecord", 3, "Admin", "该资源没被更新过: " + d);
                    return false;
                }
            }
            return true;
        }

        internal static void ResetForTests()
        {
            lock (s_instanceLock)
            {
                s_instance?.EndWriteRecord();
                s_instance = null;
            }
        }
    }
}

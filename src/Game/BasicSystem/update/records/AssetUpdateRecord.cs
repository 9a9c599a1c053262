using System.Text;
using Engine;
using Zorv;
using Zorv.ResourceSys;

namespace Framework
{
    /// <summary>
    /// The update record "assetUpdateFileRecord.txt": every file unpacked from a patch, with ",1" for patch kinds
    /// that mark it. Unpack threads write it while the main thread reads; readers see whole snapshots, never a map
    /// being filled.
    /// </summary>
    public sealed class AssetUpdateRecord
    {
        public const string RecordFileName = "assetUpdateFileRecord.txt";
        const string Marker = ",1";

        static readonly object s_instanceLock = new();
        static readonly object s_fileLock = new();
        static readonly object s_writeLock = new();
        static readonly object s_dataLock = new();
        static AssetUpdateRecord? s_instance;

        volatile IReadOnlyDictionary<string, bool> m_fileDic = new Dictionary<string, bool>();
        string m_recordPath = "";
        StreamWriter? m_writer;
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

        /// <summary>Names recorded by the last reload, with their marker flag.</summary>
        public IReadOnlyDictionary<string, bool> Files => m_fileDic;

        public void InitPathData(string persistentDataPath)
        {
            var folder = persistentDataPath + "/" + BundleConfig.BundlePlatformStr + "/";
            m_recordPath = folder + RecordFileName;
        }

        public void StartWriteRecord()
        {
            lock (s_fileLock)
            {
                if (isStarted) return;
                if (string.IsNullOrEmpty(m_recordPath)) InitPathData(Application.persistentDataPath);
                Directory.CreateDirectory(Path.GetDirectoryName(m_recordPath)!);
                m_writer = Open(m_recordPath);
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

        public void EndWriteRecord()
        {
            lock (s_fileLock)
            {
                lock (s_writeLock)
                {
                    m_writer?.Dispose();
                    m_writer = null;
                }
                isStarted = false;
            }
        }

        /// <summary>
        /// Reloads the map from the file; an open writer is closed for the reading and opened again. Writes wait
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
                    m_fileDic = files;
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

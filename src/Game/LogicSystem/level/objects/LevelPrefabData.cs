using System.Text;
using Engine;
using Zorv;

namespace NS_Level
{
    /// <summary>
    /// The object templates each scene uses, from the list "LocalConfig/LevelPrefabs": per line a scene name ended by
    /// "$", then template asset names each ended by ";". The scene preloader loads them before the scene shows.
    /// </summary>
    public sealed class LevelPrefabData
    {
        public const string DATA_PATH = "LocalConfig/LevelPrefabs";
        public const string FILE_SUFFIX = ".bytes";

        static LevelPrefabData? s_instance;

        public readonly Dictionary<string, List<string>> SceneToPrefabs = new(StringComparer.Ordinal);

        public static LevelPrefabData Instance => GetInstance();

        LevelPrefabData() => InitData();

        public static LevelPrefabData GetInstance() => s_instance ??= new LevelPrefabData();

        /// <summary>Drops the list; the next ask reads the file again.</summary>
        public static void Clear() => s_instance = null;

        /// <summary>A list made from the given file bytes, as if read from the file.</summary>
        internal static LevelPrefabData FromBytes(byte[] bytes)
        {
            var data = s_instance = new LevelPrefabData(skipRead: true);
            data.Parse(bytes);
            return data;
        }

        LevelPrefabData(bool skipRead)
        {
        }

        static bool Dev => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        public void InitData()
        {
            SceneToPrefabs.Clear();
            byte[]? bytes;
            try
            {
                bytes = GetData(DATA_PATH);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the preload goes on without templates rather than failing the scene load
                ReleaseLogger.LogError("LevelPrefabData", 2, "Admin", "cannot read " + DATA_PATH + ": " + e.Message);
                return;
            }
            if (bytes != null) Parse(bytes);
        }

        void Parse(byte[] bytes)
        {
            using var reader = new StringReader(new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF'));
            var buffer = new StringBuilder();
            for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
            {
                if (line.Length == 0) continue;
                string scene = "";
                buffer.Clear();
                foreach (var c in line)
                {
                    if (c == '$')
                    {
                        scene = buffer.ToString();
                        if (!SceneToPrefabs.ContainsKey(scene)) SceneToPrefabs[scene] = new List<string>();
                        buffer.Clear();
                    }
                    else if (c == ';')
                    {
                        if (SceneToPrefabs.TryGetValue(scene, out var list)) list.Add(buffer.ToString());
                        else if (Dev) Engine.Debug.Log("LevelPrefabData: no matching scene " + scene + " for " + buffer);
                        buffer.Clear();
                    }
                    else
                    {
                        buffer.Append(c);
                    }
                }
            }
        }

        /// <summary>
        /// The list's bytes: with resource packages the urgent copy when the urgent patch is newest, the persistent
        /// copy, the urgent copy, then the built-in text; without packages the built-in text, then the persistent copy.
        /// </summary>
        public byte[]? GetData(string path)
        {
            var persist = string.Format("{0}{1}{2}", BundleConfig.BundlesPathForPersist, path, FILE_SUFFIX);
            if (ZorvGlobal.IsLoadAssetBundle)
            {
                bool urgentHighest = BundleConfig.IsUrgentVerHighest(false);
                var urgent = string.Format("{0}{1}{2}", BundleConfig.BundlesUrgentPathForPersist, path, FILE_SUFFIX);
                if (urgentHighest && File.Exists(urgent)) return File.ReadAllBytes(urgent);
                if (File.Exists(persist)) return File.ReadAllBytes(persist);
                if (!urgentHighest && File.Exists(urgent)) return File.ReadAllBytes(urgent);
                if (BuiltIn(path) is { } b) return b;
                if (Dev) Engine.Debug.Log("LevelPrefabData: failed to read the text resource " + path);
                return null;
            }
            return BuiltIn(path) ?? (File.Exists(persist) ? File.ReadAllBytes(persist) : null);
        }

        static byte[]? BuiltIn(string path) => Resources.Load<TextAsset>(path)?.bytes;

        /// <summary>The scene's template names; a new empty list, not kept, for a scene the file does not name.</summary>
        public List<string> GetPrefabs(string sceneName) =>
            SceneToPrefabs.TryGetValue(sceneName, out var list) ? list : new List<string>();
    }
}

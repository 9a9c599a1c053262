using System.Text;
using System.Text.Json.Nodes;
using Engine;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>
    /// The layer of the packaging variant whose packaged files carry enciphered names and scrambled contents: maps
    /// source names to the enciphered ones through its name tables, opens scrambled bundles (a decoded copy in the
    /// persistent folder first, then the package), loads built-in resources under their enciphered names, keeps a
    /// table of bundle streams, and writes unscrambled copies of listed bundles on its decode thread. The XOR and
    /// DES values are obfuscation of the shipped files, not protection: they are settings that must match the
    /// packaging step, and they are never logged. It does nothing until one of its operations is called.
    /// </summary>
    public sealed class KorvaneKvManager
    {
        public const long MinAbSize = 11 * 1024 * 1024;
        public const int MaxStreamCount = 620;

        const byte DefaultXorKey = 0x6B;
        const string DefaultDesKey = "Kv#9";

        public static bool IsMajar { get; set; } = true;
        public static byte XorKey { get; set; } = DefaultXorKey;
        static string s_desKey = DefaultDesKey;

        /// <summary>Four characters, whose UTF-16 bytes are the DES key and vector of the name tables.</summary>
        public static string DesKey
        {
            get => s_desKey;
            set
            {
                if (value == null || value.Length != 4) throw new ArgumentException("The name-table key is four characters.", nameof(value));
                s_desKey = value;
            }
        }

        public static byte[] DesKeyBytes { get; } = Encoding.Unicode.GetBytes(DefaultDesKey);
        public static string LuaBundleName { get; set; } = "KorvaneBnd";
        public static string BuildConfigName { get; set; } = "korvane.json";
        public static string EncryptExtensionName { get; set; } = ".vesper";
        public static string LuaDirectory { get; set; } = "Korvane";
        public static long TimeTicks { get; set; } = 638_000_000_000_000_000;
        public static string AbFileName { get; set; } = "wynVesperT.txt";
        public static string AbDirectory { get; set; } = "KorvaneDir";
        public static string AudioFileName { get; set; } = "vesperMisc.json";
        public static string SoundDir { get; set; } = "VesperMusic";
        public static string SoundSubDir { get; set; } = "TesmarVesperMusic";
        public static string Md5Key { get; set; } = "md5";
        public static string ExtKey { get; set; } = "ext";
        public static string TempLuaDictionary { get; set; } = "TempLua";

        static volatile bool s_decodeComplete = true;
        static volatile bool s_createdThread;
        static List<string>? s_pending;
        static readonly Dictionary<AssetBundle, EncryptBundleStream> bundleStreamDic = new(ReferenceEqualityComparer.Instance);
        static KorvaneKvManager? s_instance;
        static string s_persistentDataPath = "", s_streamingAssetsPath = "";

        // one decode thread per run; it waits for passes
        static Thread? s_decodeThread;
        static readonly SemaphoreSlim s_passSignal = new(0);
        // what one pass works on, set by the main thread before it signals the pass
        static string s_listPath = "", s_passPersist = "", s_passStreaming = "";

        JsonObject? m_fileTable;
        JsonObject? m_audioTable;

        /// <summary>True at start; false while a decode pass is pending or running.</summary>
        public static bool IsDecodeAbFileComplete => s_decodeComplete;

        /// <summary>True once the decode thread was started in this run.</summary>
        public static bool IsCreateDecodeABThread => s_createdThread;

        public static KorvaneKvManager Instance => s_instance ??= new KorvaneKvManager();

        /// <summary>Makes a new singleton (the name table is read again) and replaces the old one.</summary>
        public static void Init() => s_instance = new KorvaneKvManager();

        KorvaneKvManager()
        {
            s_persistentDataPath = Application.persistentDataPath;
            s_streamingAssetsPath = Application.streamingAssetsPath;
            MakeAllFileDictionary();
        }

        void MakeAllFileDictionary() => m_fileTable = ReadTable(BuildConfigName);

        // A packaged name table: Base64 of DES cipher text over a JSON object. A missing or damaged table is
        // logged and reads as empty, so every name maps to itself.
        static JsonObject? ReadTable(string name)
        {
            try
            {
                return ReadTableOrThrow(name);
            }
            catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or System.Text.Json.JsonException or IOException or ArgumentException)
            {
                EngineDebug.LogError(name + " cannot be deciphered, its names are not used: " + e.GetType().Name);
                return null;
            }
        }

        static JsonObject? ReadTableOrThrow(string name)
        {
            string text;
            using (var s = StreamingAssetLoad.GetFile(name))
            {
                if (s == null)
                {
                    EngineDebug.LogError("cannot find " + name);
                    return null;
                }
                using var r = new StreamReader(s, Encoding.UTF8);
                text = r.ReadToEnd();
            }
            return JsonNode.Parse(StrEncryptTool.DesDecrypt(text.Trim(), DesKey)) as JsonObject;
        }

        public void MakeAllAudioFileDictionary() => m_audioTable = ReadTable(AudioFileName);

        // ---- names --------------------------------------------------------------------------------------

        /// <summary>The enciphered file name of a source relative name ("md5" then "ext"), or null.</summary>
        public string? FindEncryptFileName(string relativeSourceName)
        {
            if (string.IsNullOrEmpty(relativeSourceName) || m_fileTable == null) return null;
            try
            {
                if (m_fileTable[relativeSourceName] is not JsonObject entry) return null;
                if (entry[Md5Key] is not JsonValue md5 || entry[ExtKey] is not JsonValue ext) return null;
                var name = md5.ToString() + ext.ToString();
                return IsPlainName(name) ? name : null;
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                return null;
            }
        }

        public string TryGetEncryptFileName(string sourceRelativeName) => FindEncryptFileName(sourceRelativeName) ?? sourceRelativeName;

        public string CheckAndTryGetEncryptFileName(string sourceRelativeName, out bool isEncryptFile)
        {
            var e = FindEncryptFileName(sourceRelativeName);
            isEncryptFile = e != null;
            return e ?? sourceRelativeName;
        }

        /// <summary>A built-in resource path (no extension) to its enciphered path (no extension), else the path itself.</summary>
        public string? CheckTryGetEncryptResourceFileName(string sourceRelativeName, string extensionName, out bool isEncryptFile)
        {
            isEncryptFile = false;
            if (string.IsNullOrEmpty(sourceRelativeName)) return null;
            if (!IsMajar) return sourceRelativeName;
            var e = FindEncryptFileName(sourceRelativeName + extensionName);
            if (e == null) return sourceRelativeName;
            isEncryptFile = true;
            var ext = Path.GetExtension(e);
            return ext.Length > 0 ? e.Replace(ext, "") : e;
        }

        /// <summary>The enciphered full path under <paramref name="rootPath"/>, or null.</summary>
        public string? GetEncryptFullName(string fullName, string rootPath)
        {
            // the root is cut from the front, so it must be the front
            if (string.IsNullOrEmpty(fullName) || string.IsNullOrEmpty(rootPath) || !fullName.StartsWith(rootPath, StringComparison.Ordinal)) return null;
            if (fullName.Length <= rootPath.Length + 1) return null;
            var e = FindEncryptFileName(fullName.Substring(rootPath.Length + 1));
            return e == null ? null : rootPath + "/" + e;
        }

        public string? CheckTryGetEncryptFileFullName(string sourceFullName, out bool isEncryptFile)
        {
            isEncryptFile = false;
            if (string.IsNullOrEmpty(sourceFullName)) return null;
            if (!IsMajar || IsUnder(sourceFullName, Persist()) && !IsUnder(sourceFullName, Streaming())) return sourceFullName;
            var e = GetEncryptFullName(sourceFullName, s_streamingAssetsPath) ?? GetEncryptFullName(sourceFullName, Application.dataPath);
            if (e == null) return sourceFullName;
            isEncryptFile = true;
            return e;
        }

        // ---- bundles ------------------------------------------------------------------------------------

        /// <summary>
        /// Opens a bundle by its source full path: the plain file, else (enciphered names on) the decoded copy, the
        /// scrambled packaged file or the scrambled file in the data folder. The asset is taken when asked for.
        /// </summary>
        public AssetBundle? TryGetAssetBundle(string bundleFullName, out Engine.Object? asset, bool isNeedExeLoadAssetFromBundle)
        {
            asset = null;
            if (string.IsNullOrEmpty(bundleFullName)) return null;
            AssetBundle? bundle = null;
            try
            {
                if (!Path.IsPathRooted(bundleFullName.Replace("jar:file://", "")))
                    EngineDebug.Log(bundleFullName + "is not fullName path!");
                if (File.Exists(bundleFullName))
                {
                    bundle = EncryptAssetBundleLoadHelper.LoadFromFile(bundleFullName);
                    if (bundle != null)
                    {
                        if (isNeedExeLoadAssetFromBundle) asset = TakeAsset(bundle, "5555 bundleFullName = " + bundleFullName);
                        return bundle;
                    }
                }
                if (!IsMajar) return bundle;
                bool packaged = true;
                var r = GetEncryptFullName(bundleFullName, s_streamingAssetsPath);
                if (r == null)
                {
                    r = GetEncryptFullName(bundleFullName, Application.dataPath);
                    packaged = false;
                }
                if (r == null) return null;

                var decoded = string.Format("{0}/{1}/{2}", s_persistentDataPath, AbDirectory, Path.GetFileName(r));
                if (File.Exists(decoded))
                {
                    bundle = EncryptAssetBundleLoadHelper.LoadFromFile(decoded);
                    if (bundle != null)
                    {
                        if (isNeedExeLoadAssetFromBundle) asset = TakeAsset(bundle, "88888888 tempName = " + decoded);
                        return bundle;
                    }
                }
                if (packaged)
                {
                    var n = r.Substring(s_streamingAssetsPath.Length + 1);
                    if (StreamingAssetLoad.HasStreamingFile(n))
                    {
                        byte[] bytes;
                        using (var s = StreamingAssetLoad.GetFile(n))
                            bytes = s == null ? Array.Empty<byte>() : ReadAll(s);
                        bundle = OpenScrambled(bytes);
                        if (bundle != null && isNeedExeLoadAssetFromBundle) asset = TakeAsset(bundle, "4444444444444444444444  bundleFullName = " + n);
                        if (bundle == null) EngineDebug.Log(n + " failed to load the bundle from the stream");
                    }
                    return bundle;
                }
                if (File.Exists(r))
                {
                    bundle = OpenScrambled(File.ReadAllBytes(r));
                    if (bundle != null && isNeedExeLoadAssetFromBundle) asset = TakeAsset(bundle, "4444444444444444444444  bundleFullName = " + bundleFullName);
                    if (bundle == null) EngineDebug.Log(r + " failed to load the bundle from the stream");
                }
                return bundle;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                EngineDebug.LogError(e.Message + bundleFullName + " open failure!");
                return bundle;
            }
        }

        // unscrambled, the 5-byte head dropped, opened from memory
        static AssetBundle? OpenScrambled(byte[] bytes)
        {
            UtilTool.XorEncrypt(bytes, XorKey);
            int head = (int)ABEncryptManager.GarbageCount;
            if (bytes.Length < head) return null;
            return AssetBundle.LoadFromMemory(bytes.AsSpan(head).ToArray());
        }

        static Engine.Object? TakeAsset(AssetBundle bundle, string note)
        {
            try
            {
                return ResourceManager.LoadAssetFromBundle(bundle);
            }
            catch (Exception e)
            {
                Console.WriteLine(e.Message + note);
                return null;
            }
        }

        static byte[] ReadAll(Stream s)
        {
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        }

        /// <summary>The deciphered text of a packaged enciphered file, or null.</summary>
        public string? GetDecryptFileContent(string sourceName)
        {
            if (string.IsNullOrEmpty(sourceName) || !IsMajar) return null;
            var name = TryGetEncryptFileName(sourceName);
            using var s = StreamingAssetLoad.GetFile(name);
            if (s == null)
            {
                EngineDebug.LogError("cannot find fileContent " + name);
                return null;
            }
            using var r = new StreamReader(s, Encoding.UTF8);
            try
            {
                return StrEncryptTool.DesDecrypt(r.ReadToEnd().Trim(), DesKey);
            }
            catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or IOException)
            {
                EngineDebug.LogError("cannot decipher fileContent " + name + ": " + e.GetType().Name);
                return null;
            }
        }

        // ---- built-in resources ---------------------------------------------------------------------------

        public static GameObject? ResourcesLoadPrefab(string relateivePath)
        {
            if (string.IsNullOrEmpty(relateivePath)) return null;
            var path = IsMajar ? Instance.CheckTryGetEncryptResourceFileName(relateivePath, ".prefab", out _) ?? relateivePath : relateivePath;
            var template = Resources.Load(path);
            if (template == null) return null;
            return Engine.Object.Instantiate(template) as GameObject;
        }

        public static byte[]? ResourcesLoadTextAsset(string resPath, string fileSuffix)
        {
            if (string.IsNullOrEmpty(resPath)) return null;
            bool mapped = false;
            var path = IsMajar ? Instance.CheckTryGetEncryptResourceFileName(resPath, fileSuffix, out mapped) ?? resPath : resPath;
            var text = Resources.Load<TextAsset>(path);
            if (text == null) return null;
            var bytes = (byte[])text.bytes.Clone();
            if (mapped) UtilTool.XorEncrypt(bytes, XorKey);
            Resources.UnloadAsset(text);
            return bytes;
        }

        public static Texture2D? ResourcesLoadTexture(string resPath)
        {
            if (string.IsNullOrEmpty(resPath)) return null;
            var path = IsMajar ? Instance.CheckTryGetEncryptResourceFileName(resPath, ".png", out _) ?? resPath : resPath;
            return Resources.Load<Texture2D>(path);
        }

        // ---- stream table -------------------------------------------------------------------------------

        public static void AddBundleStream(AssetBundle bundle, EncryptBundleStream encryptBundleStream)
        {
            if (bundle == null || encryptBundleStream == null || bundleStreamDic.ContainsKey(bundle)) return;
            bundleStreamDic.Add(bundle, encryptBundleStream);
        }

        /// <summary>Closes and forgets the stream of a bundle, also of one already unloaded (its file stays open otherwise).</summary>
        public static void DisposeBundleStream(AssetBundle bundle)
        {
            if (bundle is null || !bundleStreamDic.Remove(bundle, out var s)) return;
            s.Dispose();
        }

        public static bool IsCanAddBundleStream() => bundleStreamDic.Count < MaxStreamCount;

        public static bool IsLoadAssetBundleWithStream(string abPath)
        {
            long length;
            var root = Streaming();
            if (abPath.Contains(root, StringComparison.Ordinal))
            {
                var rel = abPath.Substring(abPath.IndexOf(root, StringComparison.Ordinal) + root.Length).TrimStart('/');
                using var s = StreamingAssetLoad.GetFile(rel);
                length = s?.Length ?? 0;
            }
            else length = new FileInfo(abPath).Length;
            return length >= MinAbSize && IsCanAddBundleStream();
        }

        // ---- decode pass --------------------------------------------------------------------------------

        public static void DecodeABFileNotInTiShenServer()
        {
            if (IsMajar && !ResourceHooks.Host.IsIosM_CheckEnv()) DecodeABFile();
        }

        /// <summary>
        /// Reads the decode list and hands it to the decode thread (started once per run). A pass asked for while
        /// one is pending or running is refused: the running pass owns the list and its file.
        /// </summary>
        public static void DecodeABFile()
        {
            if (!s_decodeComplete)
            {
                ReleaseLogger.LogWarning("KorvaneKvManager", 3, "Admin", "A decode pass is still running; the new one is not started");
                return;
            }
            var persist = Persist();
            var list = persist + "/" + AbFileName;
            if (!File.Exists(list))
            {
                var packaged = Streaming() + "/" + AbFileName;
                if (!File.Exists(packaged))
                {
                    EngineDebug.LogError("no abfilename find!");
                    return;
                }
                try
                {
                    AtomicFile.WriteAllBytes(list, File.ReadAllBytes(packaged));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineDebug.LogError("The decode list cannot be copied: " + e.Message);
                    return;
                }
            }
            string text;
            try
            {
                using var f = new FileStream(list, FileMode.Open, FileAccess.Read, FileShare.Read);
                using var r = new StreamReader(f, Encoding.UTF8);
                text = r.ReadToEnd();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineDebug.LogError("The decode list cannot be read: " + e.Message);
                return;
            }
            s_decodeComplete = false;
            s_pending = text.Split(',').ToList();
            s_listPath = list;
            s_passPersist = persist;
            s_passStreaming = Streaming();
            if (!s_createdThread)
            {
                s_createdThread = true;
                s_decodeThread = new Thread(DecodeLoop) { IsBackground = true, Name = "KorvaneDecode" };
                s_decodeThread.Start();
            }
            s_passSignal.Release();
        }

        static void DecodeLoop()
        {
            while (true)
            {
                s_passSignal.Wait();
                var pending = s_pending ?? new List<string>();
                var persist = s_passPersist;
                var streaming = s_passStreaming;
                try
                {
                    Directory.CreateDirectory(persist + "/" + AbDirectory);
                    var done = DecodeAbWithList(pending, persist, streaming);
                    pending.RemoveAll(done.Contains);
                    SaveAbFileName(pending, s_listPath);
                }
                catch (Exception e)
                {
                    // nothing leaves the thread; the list file keeps the names not yet decoded
                    ReleaseLogger.LogError("KorvaneKvManager", 3, "Admin", "The decode pass stopped: " + e.Message);
                }
                finally
                {
                    s_decodeComplete = true;
                }
            }
        }

        static HashSet<string> DecodeAbWithList(List<string> names, string persist, string streaming)
        {
            var done = new HashSet<string>(StringComparer.Ordinal);
            foreach (var n in names)
            {
                if (n.Length == 0 || done.Contains(n)) continue;
                if (!IsPlainName(n))
                {
                    ReleaseLogger.LogError("KorvaneKvManager", 3, "Admin", "A decode-list name that is not a plain file name is skipped: " + n);
                    continue;
                }
                var target = string.Format("{0}/{1}/{2}{3}", persist, AbDirectory, n, EncryptExtensionName);
                var source = string.Format("{0}/{1}{2}", streaming, n, EncryptExtensionName);
                // a good decoded copy stays until its replacement is complete
                if (!File.Exists(source)) continue;
                var bytes = File.ReadAllBytes(source);
                UtilTool.XorEncrypt(bytes, XorKey);
                AtomicFile.WriteAllBytes(target, bytes);
                done.Add(n);
            }
            return done;
        }

        static void SaveAbFileName(List<string> pending, string listPath)
            => AtomicFile.WriteAllText(listPath, string.Join(",", pending));

        /// <summary>Waits for the current decode pass (tests).</summary>
        internal static bool WaitForDecode(int milliseconds)
        {
            var until = Environment.TickCount64 + milliseconds;
            while (!s_decodeComplete)
            {
                if (Environment.TickCount64 > until) return false;
                Thread.Sleep(2);
            }
            return true;
        }

        // ---- audio names --------------------------------------------------------------------------------

        public static string GetAudioEncryptName(string sourceName)
        {
            EngineDebug.Log("GetAudioEncryptName()sourceName = " + sourceName);
            var table = Instance.m_audioTable;
            if (IsMajar && table != null && sourceName != null && table[sourceName] is { } v)
            {
                var e = v is JsonValue jv && jv.TryGetValue<string>(out var str) ? str : v.ToJsonString();
                EngineDebug.Log("GetAudioEncryptName()encryptName = " + e);
                return e;
            }
            EngineDebug.LogError("error sourceName = " + sourceName);
            EngineDebug.Log("GetAudioEncryptName()encryptName = " + sourceName);
            return sourceName!;
        }

        static string Persist() => s_persistentDataPath.Length > 0 ? s_persistentDataPath : Application.persistentDataPath;

        static string Streaming() => s_streamingAssetsPath.Length > 0 ? s_streamingAssetsPath : Application.streamingAssetsPath;

        // the streaming folder may lie inside the persistent one (a portable install); its files still map
        static bool IsUnder(string path, string folder)
            => folder.Length > 0 && path.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal);

        static bool IsPlainName(string name)
            => name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(s_separators) < 0 && !Path.IsPathRooted(name);

        static readonly char[] s_separators = { '/', '\\', ':', '\0' };

        internal static void ResetForTests()
        {
            WaitForDecode(5000);
            s_instance = null;
            s_pending = null;
            foreach (var s in bundleStreamDic.Values) s.Dispose();
            bundleStreamDic.Clear();
            s_persistentDataPath = s_streamingAssetsPath = "";
            IsMajar = true;
            XorKey = DefaultXorKey;
            s_desKey = DefaultDesKey;
        }
    }
}

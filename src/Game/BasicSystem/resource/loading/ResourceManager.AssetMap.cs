using cs;
using Engine;
using Zorv_Pool;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>
    /// The asset map: for every asset, the bundle that holds it, its name inside that bundle and the bundles it
    /// needs, read from "Assets2BundleMapping.ab". Bundle names are interned once so that the many entries naming
    /// one bundle share a string; entries keep indices. A bundle name that is not a plain file name is never used.
    /// </summary>
    public partial class ResourceManager : IAssetMapLookup
    {
        public const string newMainfestName = "MainFest.ab";
        const string AssetMapFileName = "Assets2BundleMapping.ab";
        const string AssetDepFileName = "AllAsset2ABDepMap.ab";

        public string assetMapABName => AssetMapFileName;

        public string assetABDepInfoName => AssetDepFileName;

        string[]? m_allABNames;
        Dictionary<string, AssetDepInfo>? m_assetsMapABDic;

        /// <summary>The asset dependency entries that <see cref="BuildABDepWithAssetName"/> reads; filled by the scripts' reader.</summary>
        internal Dictionary<string, List<Asset2ABDepInInfo>> m_asset2ABDepDic = new(StringComparer.Ordinal);

        /// <summary>The bundle records by bundle name (the loading code fills it).</summary>
        internal readonly Dictionary<string, ABInfoData> m_refCountDic = new(StringComparer.Ordinal);

        readonly List<string> m_flushNames = new();

        // ---- loading the map ----------------------------------------------------------------------------

        /// <summary>
        /// (Re)loads the map and flushes every bundle record, so a new map is never used with bundles opened
        /// under the old one. A damaged file is logged and the map read before it stays in use.
        /// </summary>
        public void LoadAssetMapAB()
        {
            using (var stream = GetFileStream(AssetMapFileName))
            {
                if (stream != null)
                {
                    var names = m_allABNames;
                    Dictionary<string, AssetDepInfo>? map = null;
                    try
                    {
                        // read whole first: a packaged entry checks its CRC at its end, and a damaged one must be
                        // reported as damaged, not as whatever the decoder trips over first
                        using var whole = new MemoryStream();
                        stream.CopyTo(whole);
                        whole.Position = 0;
                        InitAssetMapDic(whole, ref names, ref map);
                    }
                    catch (Exception e) when (e is ProtocolBufferException or IOException or EndOfStreamException or NotSupportedException)
                    {
                        EngineDebug.LogError(string.Format("{0} is damaged and was not read; the asset map read before stays: {1}", AssetMapFileName, e.Message));
                        return;
                    }
                    m_allABNames = names;
                    m_assetsMapABDic = map;
                }
                else m_assetsMapABDic?.Clear();
            }
            MarkRebuildABDep();
        }

        public void LoadAllAssetsMap() => LoadAssetMapAB();

        public void UnLoadAssetMapAB()
        {
            m_allABNames = null;
            m_assetsMapABDic?.Clear();
            m_assetsMapABDic = null;
        }

        /// <summary>A manifest file from the first place that has it; the caller disposes of the stream.</summary>
        public static Stream? GetFileStream(string fileName)
        {
            if (string.IsNullOrEmpty(fileName)) return null;
            if (!IsPlainName(fileName, "manifest file")) return null;
            bool urgentHigh;
            try
            {
                urgentHigh = BundleConfig.IsUrgentVerHighest(false);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or IOException or UnauthorizedAccessException)
            {
                EngineDebug.LogError("The urgent patch's version record is unreadable; its manifests are not used: " + e.Message);
                urgentHigh = false;
            }
            var urgent = BundleConfig.BundlesUrgentPathForPersist + fileName;
            if (urgentHigh && File.Exists(urgent)) return OpenRead(urgent);
            var persist = BundleConfig.BundlesPathForPersist + fileName;
            if (BundleConfig.HasUnzipFirstPackageOnGameStart() && File.Exists(persist)) return OpenRead(persist);
            if (!urgentHigh && File.Exists(urgent)) return OpenRead(urgent);
            var packaged = "AssetBundles/" + BundleConfig.BundlePlatformStr + "/" + fileName;
            var s = StreamingAssetLoad.GetFile(packaged);
            if (s == null) EngineDebug.LogError(string.Format("{0}没打开", packaged));
            return s;
        }

        static Stream? OpenRead(string path)
        {
            try
            {
                return File.OpenRead(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineDebug.LogError(string.Format("{0}没打开: {1}", path, e.Message));
                return null;
            }
        }

        /// <summary>Reads an asset-map file into the bundle names and the map; an existing map is added to.</summary>
        public static void InitAssetMapDic(Stream stream, ref string[]? abNames, ref Dictionary<string, AssetDepInfo>? map)
        {
            var info = AllAssetBundleInfo.Deserialize(stream, new AllAssetBundleInfo());
            var list = info.allBundleName ?? new List<string>();
            var datas = info.datas ?? new List<Asset2ABMap>();
            var names = new string[list.Count];
            for (int i = 0; i < names.Length; i++)
                names[i] = list[i] is { } n && IsPlainName(n, "bundle name") ? string.Intern(n) : "";
            abNames = names;
            map ??= new Dictionary<string, AssetDepInfo>(datas.Count, StringComparer.Ordinal);
            int outside = 0;
            foreach (var entry in datas)
            {
                if (entry == null || map.ContainsKey(entry.assetName ?? "")) continue;
                var dep = entry.dep?.ToArray() ?? Array.Empty<int>();
                foreach (var d in dep)
                    if ((uint)d >= (uint)names.Length) outside++;
                map.Add(entry.assetName ?? "", new AssetDepInfo { abAssetPath = entry.assetPath, assetDepAbIndex = dep });
            }
            if (outside > 0)
                EngineDebug.LogError(string.Format("{0}: {1} bundle indices lie outside its list of {2} bundle names; those bundles are left out", AssetMapFileName, outside, names.Length));
        }

        /// <summary>Reads an asset dependency index file against a bundle-name list of the caller's choice.</summary>
        public static void InitAsset2ABDepIndex(Stream stream, IList<string> abNames, ref Dictionary<string, List<Asset2ABDepInInfo>>? map)
        {
            var info = AllAsset2ABDepInfo.Deserialize(stream, new AllAsset2ABDepInfo());
            var entries = info.abDepMap ?? new List<Asset2ABDepMap>();
            map ??= new Dictionary<string, List<Asset2ABDepInInfo>>(entries.Count, StringComparer.Ordinal);
            int outside = 0;
            foreach (var entry in entries)
            {
                if (entry?.depIndex == null || entry.depIndex.Count == 0) continue;
                var list = new List<Asset2ABDepInInfo>(entry.depIndex.Count);
                foreach (var pair in entry.depIndex)
                {
                    if (pair?.depABIndex == null || pair.depABIndex.Count == 0) continue;
                    var main = NameAt(abNames, pair.mainABIndex, ref outside);
                    if (main == null) continue;
                    var deps = new List<string>(pair.depABIndex.Count);
                    foreach (var i in pair.depABIndex)
                        if (NameAt(abNames, i, ref outside) is { } n) deps.Add(n);
                    list.Add(new Asset2ABDepInInfo { mainAB = main, depABs = deps });
                }
                map.TryAdd(entry.assetName ?? "", list);
            }
            if (outside > 0)
                EngineDebug.LogError(string.Format("{0}: {1} bundle indices lie outside the list of {2} bundle names; those bundles are left out", AssetDepFileName, outside, abNames.Count));
        }

        static string? NameAt(IList<string> names, int i, ref int outside)
        {
            if ((uint)i < (uint)names.Count) return names[i];
            outside++;
            return null;
        }

        // A bundle or manifest name from a file or a script names one file of the store, nothing else.
        static bool IsPlainName(string name, string what)
        {
            if (name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(s_separators) < 0 && !Path.IsPathRooted(name)) return true;
            if (name.Length == 0 && what == "bundle name") return true;
            ReleaseLogger.LogError("ResourceManager", 3, "Admin", "A {0} that is not a plain file name is skipped: {1}", what, name);
            return false;
        }

        static readonly char[] s_separators = { '/', '\\', ':', '\0' };

        // ---- bundle records -----------------------------------------------------------------------------

        /// <summary>
        /// Flushes every bundle record: bundles are closed keeping the assets already loaded from them, and the
        /// records go back to their pool, so each bundle is opened afresh on its next use.
        /// </summary>
        public void MarkRebuildABDep()
        {
            ForceFinishAsynLoad();
            var names = m_flushNames;
            names.Clear();
            foreach (var pair in m_refCountDic)
            {
                var record = pair.Value;
                names.Add(record.MapAbName.Length > 0 ? record.MapAbName : pair.Key);
                if (record.Bundle != null)
                {
                    record.Bundle.Unload(false);
                    record.Bundle = null;
                }
            }
            foreach (var pair in m_refCountDic.ToArray())
            {
                m_refCountDic.Remove(pair.Key);
                SimplePool<ABInfoData>.Instance.Despawm(pair.Value);
            }
            names.Clear();
            OnRecordsFlushed();
        }

        /// <summary>The loading code lets go of what it kept of the flushed records.</summary>
        partial void OnRecordsFlushed();

        /// <summary>Links the bundle records that one asset needs along the dependency index.</summary>
        public void BuildABDepWithAssetName(string assetName)
        {
            if (string.IsNullOrEmpty(assetName) || !m_asset2ABDepDic.TryGetValue(assetName, out var list)) return;
            foreach (var info in list)
            {
                if (!m_refCountDic.TryGetValue(info.mainAB, out var main) || info.depABs == null) continue;
                foreach (var d in info.depABs)
                    if (m_refCountDic.TryGetValue(d, out var dep)) dep.AddMainABInfo(main);
            }
        }

        // ---- lookups ------------------------------------------------------------------------------------

        /// <summary>The bundle that holds the asset, or "" when the URI is empty, no map is loaded or the map lists no bundle.</summary>
        public string GetAbNameByAssetName(string assetName, Type type)
        {
            if (string.IsNullOrEmpty(assetName) || m_assetsMapABDic == null) return "";
            if (!m_assetsMapABDic.TryGetValue(PathManager.ComposeAssetMapName(assetName, type), out var info)) return "";
            var idx = info.assetDepAbIndex;
            return idx == null || idx.Length == 0 ? "" : BundleAt(idx[0]);
        }

        string? IAssetMapLookup.GetAbNameByAssetName(string assetName, Type type) => GetAbNameByAssetName(assetName, type);

        /// <summary>Appends every bundle the asset needs, holder first, in entry order.</summary>
        public void GetDependAbByAssetName(string assetName, List<string> abList)
        {
            if (m_assetsMapABDic == null || assetName == null || !m_assetsMapABDic.TryGetValue(assetName, out var info) || info.assetDepAbIndex == null) return;
            foreach (var i in info.assetDepAbIndex)
            {
                var n = BundleAt(i);
                if (n.Length > 0) abList.Add(n);
            }
        }

        public AssetDepInfo? GetAssetDepInfoByAssetName(string assetName)
            => m_assetsMapABDic != null && assetName != null && m_assetsMapABDic.TryGetValue(assetName, out var info) ? info : null;

        public string GetAbAssetPathByAssetName(string assetName) => GetAssetDepInfoByAssetName(assetName)?.abAssetPath ?? "";

        /// <summary>The bundle record of the asset's holding bundle, or null.</summary>
        public ABInfoData? GetAbInfoDataByAssetName(string assetName, Type type)
        {
            var ab = GetAbNameByAssetName(assetName, type);
            return ab.Length > 0 && m_refCountDic.TryGetValue(ab, out var r) ? r : null;
        }

        public static string RuntimeAssetName2AssetBundleName(string name) => name;

        public static string RuntimeAssetName2AssetName(string name) => name;

        // no lookup reads outside the list, whatever the file said
        string BundleAt(int i)
        {
            var names = m_allABNames;
            return names != null && (uint)i < (uint)names.Length ? names[i] : "";
        }
    }
}

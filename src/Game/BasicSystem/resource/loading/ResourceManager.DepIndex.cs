using cs;
using Engine;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>
    /// The bundle dependency index the reference records count along: every bundle name once, interned, and per
    /// bundle the indices of its direct dependencies. It is read from "MainFest.ab".
    /// </summary>
    public partial class ResourceManager
    {
        internal string[]? m_allBundleNames;
        internal readonly Dictionary<string, int[]> m_assetsDependInfo = new(StringComparer.Ordinal);

        /// <summary>A pooled list of the bundle's direct dependency names; give it back with <see cref="ReturnDepInfo"/>.</summary>
        public List<string> GetDepInfo(string name)
        {
            var list = m_depInfoPool.Get();
            list.Clear();
            if (!ResourceHooks.Host.isStartGame && m_assetsDependInfo.Count == 0)
            {
                // before the game starts without an index, the engine's own manifest answers
                if (Manifest != null && !string.IsNullOrEmpty(name)) list.AddRange(Manifest.GetDirectDependencies(name));
                return list;
            }
            var names = m_allBundleNames;
            if (names != null && m_assetsDependInfo.TryGetValue(name, out var deps))
                foreach (var i in deps)
                    if ((uint)i < (uint)names.Length) list.Add(names[i]);
            return list;
        }

        public void ReturnDepInfo(List<string> list) => m_depInfoPool.Return(list);

        public const string MainFestFileName = "MainFest.ab";

        /// <summary>The engine's own manifest, kept when the index is not built from it (before the game starts).</summary>
        public AssetBundleManifest? Manifest { get; private set; }

        /// <summary>
        /// Without "MainFest.ab" the index comes from the engine's manifest bundle, named after the platform, from
        /// the first folder that holds it, else from the package.
        /// </summary>
        void LoadEngineManifest()
        {
            var file = BundleConfig.BundlePlatformStr + ".ab";
            AssetBundle? bundle = null;
            AssetBundleManifest? manifest = null;
            foreach (var path in ManifestFolderCopies(file))
            {
                try
                {
                    bundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(path));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineDebug.LogError(string.Format("{0}没打开: {1}", path, e.Message));
                    bundle = null;
                }
                manifest = bundle?.LoadAsset<AssetBundleManifest>("AssetBundleManifest");
                if (manifest != null) break;
                bundle?.Unload(false);
                bundle = null;
            }
            if (manifest == null)
            {
                try
                {
                    using var packaged = StreamingAssetLoad.GetFile("AssetBundles/" + BundleConfig.BundlePlatformStr + "/" + file)
                        ?? throw new FileNotFoundException(file + " is not in the package");
                    using var whole = new MemoryStream();
                    packaged.CopyTo(whole);
                    bundle = AssetBundle.LoadFromMemory(whole.ToArray());
                    manifest = bundle?.LoadAsset<AssetBundleManifest>("AssetBundleManifest");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineDebug.LogError(e.Message + "manifestFile cannot find 11111");
                }
            }
            if (bundle == null || manifest == null)
            {
                LogicError("ResourceManager Init failed!! load Manifest failed!!");
                bundle?.Unload(false);
                return;
            }
            if (!ResourceHooks.Host.isStartGame)
            {
                bundle.Unload(false);
                Manifest = manifest;
                return;
            }
            var all = manifest.GetAllAssetBundles();
            var names = new string[all.Length];
            var index = new Dictionary<string, int>(all.Length, StringComparer.Ordinal);
            for (int i = 0; i < names.Length; i++)
            {
                names[i] = string.Intern(all[i]);
                index.TryAdd(names[i], i);
            }
            m_allBundleNames = names;
            foreach (var bundleName in names)
            {
                var direct = manifest.GetDirectDependencies(bundleName);
                if (direct.Length == 0) continue;
                var deps = new List<int>(direct.Length);
                foreach (var d in direct)
                    if (index.TryGetValue(d, out var at)) deps.Add(at);
                if (deps.Count > 0) m_assetsDependInfo.TryAdd(bundleName, deps.ToArray());
            }
            CutCycles(file);
            bundle.Unload(true);
        }

        // the folder copies in the order that manifest files are looked for
        static IEnumerable<string> ManifestFolderCopies(string file)
        {
            bool urgentHigh;
            try
            {
                urgentHigh = BundleConfig.IsUrgentVerHighest(false);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or IOException or UnauthorizedAccessException)
            {
                urgentHigh = false;
            }
            var urgent = BundleConfig.BundlesUrgentPathForPersist + file;
            if (urgentHigh && File.Exists(urgent)) yield return urgent;
            var persist = BundleConfig.BundlesPathForPersist + file;
            if (BundleConfig.HasUnzipFirstPackageOnGameStart() && File.Exists(persist)) yield return persist;
            if (!urgentHigh && File.Exists(urgent)) yield return urgent;
        }

        /// <summary>
        /// Builds the index from "MainFest.ab". A damaged file is logged and leaves the index as it was; an index
        /// entry that points outside the name list is dropped.
        /// </summary>
        public void LoadManifest()
        {
            if (!IsReleaseBuild) EngineDebug.Log("[ResourceManager] Load Manifest!");
            if (!ResourceHooks.Host.isStartGame && m_assetsDependInfo.Count > 0) return;
            try
            {
                Directory.CreateDirectory(BundleConfig.BundlesPathForPersist);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineDebug.LogError("The bundle folder cannot be made: " + e.Message);
            }
            Manifest = null;
            using var stream = GetFileStream(MainFestFileName);
            if (stream == null)
            {
                m_assetsDependInfo.Clear();
                LoadEngineManifest();
                return;
            }
            AllAssetbundleInfo info;
            try
            {
                info = AllAssetbundleInfo.Deserialize(stream, new AllAssetbundleInfo());
            }
            catch (Exception e) when (e is ProtocolBufferException or IOException or EndOfStreamException)
            {
                EngineDebug.LogError(string.Format("{0} is damaged and was not read; the dependency index stays: {1}", MainFestFileName, e.Message));
                return;
            }
            m_assetsDependInfo.Clear();
            isUseNewMainFest = true;
            var all = info.allname ?? new List<string>();
            var names = new string[all.Count];
            for (int i = 0; i < names.Length; i++) names[i] = string.Intern(all[i] ?? "");
            m_allBundleNames = names;
            foreach (var entry in info.datas ?? new List<AssetbundleDep>())
            {
                if (entry?.bundleName is not { } bundle || m_assetsDependInfo.ContainsKey(bundle)) continue;
                var deps = entry.dep ?? new List<int>();
                if (deps.Any(d => (uint)d >= (uint)names.Length))
                {
                    EngineDebug.LogError(string.Format("{0}: {1} names a dependency outside the bundle list; its dependencies are not used", MainFestFileName, bundle));
                    continue;
                }
                m_assetsDependInfo[string.Intern(bundle)] = deps.ToArray();
            }
            CutCycles(MainFestFileName);
        }

        /// <summary>
        /// A damaged index can make a bundle depend on itself through others: every walk along the dependencies (the
        /// loads, the reference counts) would then go round for ever. Each link that closes such a circle is logged
        /// and dropped; an index without circles is left as it is.
        /// </summary>
        internal void CutCycles(string source)
        {
            var names = m_allBundleNames;
            if (names == null || m_assetsDependInfo.Count == 0) return;
            // 0 not seen, 1 on the current path, 2 done
            var state = new Dictionary<string, byte>(m_assetsDependInfo.Count, StringComparer.Ordinal);
            var path = new Stack<(string name, int next)>();
            foreach (var root in m_assetsDependInfo.Keys.ToArray())
            {
                if (state.GetValueOrDefault(root) != 0) continue;
                state[root] = 1;
                path.Push((root, 0));
                while (path.Count > 0)
                {
                    var (name, next) = path.Pop();
                    if (!m_assetsDependInfo.TryGetValue(name, out var deps) || next >= deps.Length)
                    {
                        state[name] = 2;
                        continue;
                    }
                    path.Push((name, next + 1));
                    var dep = names[deps[next]];
                    switch (state.GetValueOrDefault(dep))
                    {
                        case 0:
                            state[dep] = 1;
                            path.Push((dep, 0));
                            break;
                        case 1:
                            EngineDebug.LogError(string.Format("{0}: {1} depends on {2}, which depends on it again; that link is not used", source, name, dep));
                            m_assetsDependInfo[name] = deps.Where((_, i) => i != next).ToArray();
                            path.Pop();
                            path.Push((name, next));
                            break;
                    }
                }
            }
        }
    }
}

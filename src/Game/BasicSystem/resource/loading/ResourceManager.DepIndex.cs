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
            var names = m_allBundleNames;
            if (names != null && m_assetsDependInfo.TryGetValue(name, out var deps))
                foreach (var i in deps)
                    if ((uint)i < (uint)names.Length) list.Add(names[i]);
            return list;
        }

        public void ReturnDepInfo(List<string> list) => m_depInfoPool.Return(list);

        public const string MainFestFileName = "MainFest.ab";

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
            using var stream = GetFileStream(MainFestFileName);
            if (stream == null)
            {
                LogicError("ResourceManager Init failed!! load Manifest failed!!");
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
        }
    }
}

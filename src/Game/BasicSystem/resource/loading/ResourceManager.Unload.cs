using Engine;
using Zorv_Pool;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>Giving resources back: one UID, the engine's sweep of unused assets, everything at once, and scene bundles.</summary>
    public partial class ResourceManager
    {
        /// <summary>The UID of the load that opened each scene's bundles, by scene URI.</summary>
        internal readonly Dictionary<string, uint> m_sceneABMap = new(StringComparer.Ordinal);

        AsyncOperation? _asynOper;

        // the asynchronous limits the scene hooks retune (the request limit belongs to the process-based loader)
        internal int mMaxRequest = 3;
        internal int mConfigMaxLoadingCount = 3;

        /// <summary>
        /// Gives the UID back: the variable becomes 0, the UID leaves the UID table and its holds on the bundle
        /// records are released. A request not answered yet is never answered nor bound.
        /// </summary>
        public void Unload(ref uint resUID)
        {
            if (resUID == INVALID_UID) return;
            var uid = resUID;
            resUID = INVALID_UID;
            RemoveResId(uid);
            DropInflight(uid);
            ReleaseHolds(uid);
        }

        public AsyncOperation UnloadUnusedAssets()
        {
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                LogModule.Instance.Trace(LogModuleCode.ResourceSys, "UnloadUnusedAssets Begin!");
            // the sweep comes first, so it catches what earlier unloads freed
            OnGlobalUnLoadAssetsDone();
            return Resources.UnloadUnusedAssets();
        }

        /// <summary>Starts the engine's sweep unless the one started last is still running.</summary>
        public void ClearUnuseAssets()
        {
            if (_asynOper == null || _asynOper.isDone) _asynOper = Resources.UnloadUnusedAssets();
        }

        /// <summary>Releases everything, every bundle closed with its objects, and ends the service.</summary>
        public void UnLoadAllAB()
        {
            ForceFinishAsynLoad();
            m_resIdDic.Clear();
            foreach (var record in m_refCountDic.Values) SimplePool<ABInfoData>.Instance.Despawm(record);
            m_refCountDic.Clear();
            DropAllHolds();
            DetachAsyncLoads();
            m_inflightUids.Clear();
            m_sceneABMap.Clear();
            DestroyImmediate(gameObject);
        }

        // ---- scene bundles ------------------------------------------------------------------------------

        public void LoadScene(string uri)
        {
            if (string.IsNullOrEmpty(uri)) return;
            // a scene loaded again without its release in between gives the older hold back first
            if (m_sceneABMap.TryGetValue(uri, out var old)) Unload(ref old);
            var uid = LoadSyncImpl(uri, typeof(SceneAsset), out var asset, false);
            m_sceneABMap[uri] = uid;
            if (asset == null)
                AssetError("Load Scene AssetBundle failed! Path: " + uri + ", AssetBundleName: " + uri.ToLowerInvariant(), false);
        }

        public void UnloadScene(string uri)
        {
            if (string.IsNullOrEmpty(uri) || !m_sceneABMap.Remove(uri, out var uid)) return;
            Unload(ref uid);
        }

        partial void OnSceneLoadPre()
        {
            mMaxRequest = 500;
            isLimitAsyncComplete = false;
        }

        partial void OnSceneLoadComplete(string sceneName)
        {
            isLimitAsyncComplete = true;
            mMaxRequest = mConfigMaxLoadingCount;
        }
    }
}

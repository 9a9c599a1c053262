using Engine;
using Zorv_Pool;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>
    /// Synchronous loads through the bundle records, and the holds every load keeps on them. Each UID remembers
    /// the records its load counted on; giving the UID back lowers those counts, and a record nobody holds any
    /// more closes its bundle (keeping the objects already taken out of it), so a bundle stays open exactly as
    /// long as some load needs it.
    /// </summary>
    public partial class ResourceManager
    {
        const string Author = "Admin";

        /// <summary>The records each live UID counts on.</summary>
        readonly Dictionary<uint, List<ABInfoData>> m_uidHolds = new();

        readonly Stack<List<ABInfoData>> m_holdListPool = new();

        // ---- entry points -------------------------------------------------------------------------------

        public uint LoadSync(string assetURI, Type type, out Engine.Object? asset) => LoadSyncImpl(assetURI, type, out asset, true);

        public uint LoadSync<T>(string assetURI, out T? asset) where T : Engine.Object
        {
            var uid = LoadSyncImpl(assetURI, typeof(T), out var o, true);
            asset = o as T;
            return uid;
        }

        public Engine.Object? LoadSyncImplicitly(string assetURI, Type type)
        {
            LoadSyncImpl(assetURI, type, out var asset, false);
            return asset;
        }

        public T? LoadSyncImplicitly<T>(string assetURI) where T : Engine.Object => LoadSyncImplicitly(assetURI, typeof(T)) as T;

        /// <summary>
        /// Opens the asset's bundles (holder first) and takes the asset out of its holder. Every URI that is not
        /// empty answers a UID, whatever fails; the UID is in the UID table only when the holder opened.
        /// </summary>
        public uint LoadSyncImpl(string assetURI, Type type, out Engine.Object? asset, bool explicitly)
        {
            asset = null;
            if (string.IsNullOrEmpty(assetURI))
            {
                EngineDebug.LogWarning("Load Resource with empty path!!");
                return INVALID_UID;
            }
            uint uid = IssueUID(assetURI);
            var names = SimplePool<ListPoolNode<string>>.Instance.Spawm();
            List<ABInfoData>? holds = null;
            try
            {
                var mapName = PathManager.ComposeAssetMapName(assetURI, type);
                GetDependAbByAssetName(mapName, names);
                if (names.Count == 0)
                {
                    ReleaseLogger.Log("LoadSync", 2, Author, "找不到mainAssetName=" + mapName + "依赖的ab");
                }
                else
                {
                    holds = RentHolds();
                    for (int i = 0; i < names.Count; i++) LoadAbSyc(names[i], mapName, holds);
                    var holder = GetAbInfoDataByAbName(names[0]);
                    if (holder?.Bundle != null)
                    {
                        asset = LoadAssetFromAb(GetAbAssetPathByAssetName(mapName), holder.Bundle, type);
                        AddResId(uid, mapName);
                    }
                }
            }
            catch (Exception e)
            {
                ReleaseLogger.Log("LoadSync", 2, Author, string.Format("加载assetURI ={0}出现异常{1}", assetURI, e.Message));
            }
            finally
            {
                SimplePool<ListPoolNode<string>>.Instance.Despawm(names);
            }
            if (holds != null) KeepHolds(uid, holds);
            return uid;
        }

        // ---- opening bundles ----------------------------------------------------------------------------

        /// <summary>Makes sure the bundle's record holds the open bundle and counts one use.</summary>
        public void LoadAbSyc(string abName, string mainAssetName) => LoadAbSyc(abName, mainAssetName, null);

        void LoadAbSyc(string abName, string mainAssetName, List<ABInfoData>? holds)
        {
            if (string.IsNullOrEmpty(abName))
            {
                EngineDebug.LogError("加载的资源名字 = " + mainAssetName + " ab == null");
                return;
            }
            if (m_refCountDic.TryGetValue(abName, out var record))
            {
                record.AddRefrence(null);
                holds?.Add(record);
                if (record.Bundle != null) return;
                var pending = record.Request;
                AssetBundle? bundle = null;
                if (pending != null && !pending.isDone)
                {
                    // reading the result finishes the pending open now; its completion still arrives later
                    bundle = pending.assetBundle;
                }
                if (bundle == null)
                {
                    // an earlier open that failed is tried again from the file rather than remembered
                    record.Request = null;
                    bundle = LoadAbFromFile(abName, mainAssetName);
                }
                record.Init(abName, bundle);
                return;
            }
            var opened = LoadAbFromFile(abName, mainAssetName);
            if (opened == null) return;
            var fresh = SimplePool<ABInfoData>.Instance.Spawm();
            fresh.Init(abName, opened);
            fresh.AddRefrence(null);
            m_refCountDic[abName] = fresh;
            holds?.Add(fresh);
        }

        public static AssetBundle? LoadAbFromFile(string abName, string mainAssetName)
        {
            var path = PathManager.ComposeAbPath(abName);
            var rm = _inst;
            if (rm != null && rm.IsABLoadRecord) rm.ABLoadRecord(abName);
            if (string.IsNullOrEmpty(path))
            {
                ReleaseLogger.Log("LoadAbFromFile", 1, Author, abName + " cannot be found! mainAssetName = " + mainAssetName);
                return null;
            }
            try
            {
                return EncryptAssetBundleLoadHelper.LoadFromFile(path);
            }
            catch (Exception e)
            {
                ReleaseLogger.Log("LoadAbFromFile", 1, Author, string.Format("{0} load fail! mainAssetName = {1} Exception = {2}", abName, mainAssetName, e.Message));
                return null;
            }
        }

        // ---- the record table ---------------------------------------------------------------------------

        public ABInfoData? GetAbInfoDataByAbName(string abName)
            => !string.IsNullOrEmpty(abName) && m_refCountDic.TryGetValue(abName, out var r) ? r : null;

        public void AddAbInfoDataToDic(string abName, ABInfoData? record)
        {
            if (string.IsNullOrEmpty(abName) || record == null) return;
            m_refCountDic.TryAdd(abName, record);
        }

        public void RemoveAbInfoDataFromDic(string abName)
        {
            if (string.IsNullOrEmpty(abName) || !m_refCountDic.Remove(abName, out var record)) return;
            // the pool may hand the record out for another bundle: no hold may point at it any more
            foreach (var holds in m_uidHolds.Values) holds.RemoveAll(r => ReferenceEquals(r, record));
            foreach (var load in m_activeLoads) load.Forget(record);
            SimplePool<ABInfoData>.Instance.Despawm(record);
        }

        // ---- taking assets out --------------------------------------------------------------------------

        public static Engine.Object? LoadAssetFromAb(string assetName, AssetBundle? bundle, Type type)
        {
            if (string.IsNullOrEmpty(assetName) || bundle == null)
            {
                ReleaseLogger.Log("BigAssetsLoad", 2, Author, "LoadAssetFromAb() 加载失败 assetName = " + assetName + " bunlde = " + bundle?.name);
                return null;
            }
            try
            {
                if (bundle.isStreamedSceneAssetBundle)
                {
                    if (!DummySceneAsset) DummySceneAsset = new GameObject("dummy_scene_asset");
                    return DummySceneAsset;
                }
                var asset = bundle.LoadAsset(assetName, type);
                if (asset == null)
                    ReleaseLogger.Log("BigAssetsLoad", 2, Author, " bunlde = " + bundle.name + " LoadAssetFromAb() assetName = " + assetName + " failed");
                return asset;
            }
            catch (Exception e)
            {
                ReleaseLogger.Log("BigAssetsLoad", 2, Author, string.Format("LoadAssetFromAb() 异常 assetName = {0} bunlde = {1} {2}", assetName, bundle.name, e.Message));
                return null;
            }
        }

        public bool CheckFileHadExists(string path, Type type, string suffix) => BundleConfig.GetBundleHadExit(path, type);

        /// <summary>
        /// A texture shipped in the streaming folder (a loose file there, else the entry of the installed package),
        /// read within the call. The engine's web requests finish only on the main thread, so the file is read
        /// directly rather than through a request waited on here. A path out of the folder is refused.
        /// </summary>
        public Texture2D? SyncLoadTexture2dInStreamingAsset(string path)
        {
            var folder = Application.streamingAssetsPath;
            var address = "file:///" + folder + "/" + path;
            byte[]? bytes = null;
            try
            {
                if (!string.IsNullOrEmpty(path) && !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains(".."))
                {
                    var file = Path.Combine(folder, path);
                    if (File.Exists(file)) bytes = File.ReadAllBytes(file);
                    else if (StreamingAssetLoad.GetFile(path) is { } stream)
                        using (stream)
                        {
                            using var ms = new MemoryStream();
                            stream.CopyTo(ms);
                            bytes = ms.ToArray();
                        }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                bytes = null;
            }
            var tex = bytes == null ? null : new Texture2D(2, 2);
            if (tex == null || !tex.LoadImage(bytes!))
            {
                EngineDebug.LogError("error : " + address);
                return null;
            }
            return tex;
        }

        // ---- holds --------------------------------------------------------------------------------------

        List<ABInfoData> RentHolds() => m_holdListPool.Count > 0 ? m_holdListPool.Pop() : new List<ABInfoData>(4);

        void ReturnHolds(List<ABInfoData> list)
        {
            list.Clear();
            if (m_holdListPool.Count < 256) m_holdListPool.Push(list);
        }

        void KeepHolds(uint uid, List<ABInfoData> holds)
        {
            if (holds.Count == 0 || !m_uidHolds.TryAdd(uid, holds)) ReturnHolds(holds);
        }

        /// <summary>Gives back the holds of one UID; the records nobody holds any more close.</summary>
        void ReleaseHolds(uint uid)
        {
            if (!m_uidHolds.Remove(uid, out var holds)) return;
            foreach (var record in holds)
            {
                if (record.RefCount > 0) record.DescRefrence(null);
                CloseIfUnheld(record);
            }
            ReturnHolds(holds);
        }

        /// <summary>
        /// Closes a record nobody holds: its bundle is unloaded keeping the loaded objects, and the record goes
        /// back to the pool. A record whose open is pending, or that an asynchronous load in flight still works
        /// with, closes when that is over.
        /// </summary>
        void CloseIfUnheld(ABInfoData record)
        {
            if (record.RefCount > 0 || record.Request != null || IsUsedInFlight(record)) return;
            if (!m_refCountDic.TryGetValue(record.MapAbName, out var listed) || !ReferenceEquals(listed, record)) return;
            if (record.Bundle != null)
            {
                record.Bundle.Unload(false);
                record.Bundle = null;
            }
            m_refCountDic.Remove(record.MapAbName);
            SimplePool<ABInfoData>.Instance.Despawm(record);
        }

        /// <summary>Every hold is void once the records were flushed (asset map reloaded, all bundles unloaded).</summary>
        void DropAllHolds()
        {
            foreach (var list in m_uidHolds.Values) ReturnHolds(list);
            m_uidHolds.Clear();
        }

        partial void OnRecordsFlushed()
        {
            DropAllHolds();
            DetachAsyncLoads();
        }
    }
}

namespace Zorv_Pool
{
    /// <summary>A list that is also a pool node: a temporary list lent by its simple pool, cleared on every hook.</summary>
    public class ListPoolNode<T> : List<T>, IPoolNode
    {
        public void OnSpawm() => Clear();

        public void OnDespawm() => Clear();

        public void OnDestroy() => Clear();
    }
}

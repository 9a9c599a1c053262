using Engine;
using Zorv_Pool;

namespace Zorv.ResourceSys
{
    /// <summary>
    /// The record of one bundle the manager has loaded or is loading: the open bundle, its pending open, a count of
    /// holds, and the main bundles that depend on it. The links let a dependency unload itself once nothing holds it
    /// and none of its users is loaded any more, and let that ripple down the chain. Main thread only.
    /// </summary>
    public class ABInfoData : IPoolNode
    {
        string mapABName = "";
        readonly List<string> loadedAssets = new();
        AssetBundle? bundle;
        int refCount;
        AssetBundleCreateRequest? request;
        readonly List<ABInfoData> mainABInfoList = new();
        readonly List<ABInfoData> dynamicMainABInfoList = new();
        List<Action<ABInfoData>>? OnMyClearCB;
        List<Action<ABInfoData>>? OnMyInitCB;
        bool isInited;

        // the subscriptions kept on the main records, so that the callbacks are the same objects when dropped
        readonly Action<ABInfoData> _onMainInit;
        readonly Action<ABInfoData> _onMainClear;

        public ABInfoData()
        {
            _onMainInit = OnMainABInit;
            _onMainClear = OnMainABClear;
        }

        public AssetBundle? Bundle { get => bundle; set => bundle = value; }

        public int RefCount => refCount;

        public AssetBundleCreateRequest? Request { get => request; set => request = value; }

        public string MapAbName { get => mapABName; set => mapABName = value ?? ""; }

        /// <summary>True from <see cref="Init"/> until the record is cleared.</summary>
        public bool IsInited => isInited;

        /// <summary>The main bundles linked to this one (read-only view for diagnostics).</summary>
        public IReadOnlyList<ABInfoData> MainABInfoList => mainABInfoList;

        /// <summary>The linked main bundles that currently count as users.</summary>
        public IReadOnlyList<ABInfoData> DynamicMainABInfoList => dynamicMainABInfoList;

        /// <summary>Starts the record; a null bundle means the open is still pending and the caller sets <see cref="Request"/>.</summary>
        public void Init(string mapName, AssetBundle? bundle)
        {
            isInited = true;
            mapABName = mapName ?? "";
            this.bundle = bundle;
            Call(OnMyInitCB);
        }

        public int AddRefrence(ABInfoData? mainABInfo) => ++refCount;

        /// <summary>May go below 0; such a record counts as having no holds.</summary>
        public int DescRefrence(ABInfoData? mainABInfo) => --refCount;

        public bool IsNoRefrence() => refCount < 1 && dynamicMainABInfoList.Count == 0;

        /// <summary>Links a main bundle that depends on this one.</summary>
        public void AddMainABInfo(ABInfoData? mainABInfo)
        {
            if (mainABInfo == null || ReferenceEquals(mainABInfo, this) || mainABInfoList.Contains(mainABInfo)) return;
            mainABInfoList.Add(mainABInfo);
            dynamicMainABInfoList.Add(mainABInfo);
            (mainABInfo.OnMyClearCB ??= new()).Add(_onMainClear);
            (mainABInfo.OnMyInitCB ??= new()).Add(_onMainInit);
        }

        public void OnMainABInit(ABInfoData? mainAB)
        {
            if (mainAB == null || !isInited || dynamicMainABInfoList.Contains(mainAB)) return;
            dynamicMainABInfoList.Add(mainAB);
        }

        public void OnMainABClear(ABInfoData? mainABInfo)
        {
            if (mainABInfo == null || !isInited || dynamicMainABInfoList.Count == 0) return;
            dynamicMainABInfoList.Remove(mainABInfo);
            if (IsNoRefrence()) ClearOnNoRefrence();
        }

        /// <summary>Unloads the bundle with its objects and tells the bundles this one depends on.</summary>
        public void ClearOnNoRefrence()
        {
            if (!isInited) return;
            if (bundle != null) bundle.Unload(true);
            bundle = null;
            request = null;
            refCount = 0;
            isInited = false;
            Call(OnMyClearCB);
        }

        public void AddLoadedAsset(string assetName)
        {
            if (!loadedAssets.Contains(assetName)) loadedAssets.Add(assetName);
        }

        public bool HasLoadedAsset(string assetName) => loadedAssets.Contains(assetName);

        public List<string> GetLoadedAssets() => loadedAssets;

        public override string ToString()
            => string.Format("mapABName = {0} bundle = {1} refCount = {2} request = {3}",
                mapABName, bundle != null ? bundle.name : null, refCount, request != null ? request.isDone.ToString() : null);

        public void OnSpawm() => refCount = 0;

        public void OnDespawm()
        {
            ClearOnNoRefrence();
            mapABName = "";
            loadedAssets.Clear();
            // a record handed out again for another bundle must not hear its old main bundles come and go
            foreach (var main in mainABInfoList)
            {
                main.OnMyClearCB?.Remove(_onMainClear);
                main.OnMyInitCB?.Remove(_onMainInit);
            }
            mainABInfoList.Clear();
            dynamicMainABInfoList.Clear();
            OnMyClearCB = null;
            OnMyInitCB = null;
        }

        /// <summary>The pool lets go of the record: the handles are forgotten, nothing is unloaded.</summary>
        public void OnDestroy()
        {
            bundle = null;
            request = null;
        }

        // a copy, so that a callback that links or unlinks does not disturb the pass
        void Call(List<Action<ABInfoData>>? list)
        {
            if (list == null || list.Count == 0) return;
            foreach (var cb in list.ToArray()) cb(this);
        }
    }

    /// <summary>One asset-map entry: the asset's name inside its bundle and every bundle it needs, holder first.</summary>
    public class AssetDepInfo
    {
        public string? abAssetPath;
        public int[]? assetDepAbIndex;
    }

    /// <summary>One asset dependency entry: a main bundle and the bundles it needs for the asset.</summary>
    public class Asset2ABDepInInfo
    {
        public string mainAB = "";
        public List<string>? depABs;
    }
}

using Engine;
using Framework;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>
    /// The one service through which the client loads assets out of bundles: a resident component (it survives
    /// scene changes) and a kernel service. This file holds the service itself: its settings, its start, the
    /// resource UIDs and the reporting every part of the manager shares. The asset map is in
    /// ResourceManager.AssetMap.cs; the loading code adds its own files to this class.
    /// </summary>
    public partial class ResourceManager : MonoBehaviour, IInitializeable, IUpdateable
    {
        public const uint INVALID_UID = 0;

        public static bool isUsingLevelDesigner;
        static bool _applicationIsQuitting;
        static ResourceManager? _inst;

        /// <summary>The placeholder that stands in as the loaded asset of a scene bundle.</summary>
        public static GameObject? DummySceneAsset;

        bool m_Init;
        bool continueIfDepResMissed = true;
        bool m_debugMode;
        bool _allResReady;
        bool _isABLoadRecord;
        bool _isABLoadRefRecord;
        internal string? m_ABLoadRefRecordPath, m_ABLoadRecordPath;

        /// <summary>Where the leak report goes (written by the leak sampling).</summary>
        internal string? m_LeakLogPath;

        /// <summary>The next resource UID; only grows for the life of this service.</summary>
        uint UID = 1;

        readonly Dictionary<uint, string> m_resIdDic = new();

        internal Func<string, Type, string> m_EditorAssetURI2RuntimeAssetName = null!;
        internal Func<string, string?> m_GetABFullPathAndCheckExists = null!;

        /// <summary>Set when the bundle dependency index was read from "MainFest.ab".</summary>
        internal bool isUseNewMainFest;

        // ---- life cycle ---------------------------------------------------------------------------------

        /// <summary>Whether the service was made (asking does not make it).</summary>
        public static bool Exists => _inst;

        /// <summary>The service, made on first use; nothing after the quit mark (unless the level designer runs).</summary>
        public static ResourceManager? Instance
        {
            get
            {
                if (_applicationIsQuitting && !isUsingLevelDesigner) return null;
                if (!_inst)
                {
                    var go = new GameObject("ResourceManager");
                    // the creation handler runs at once and initializes the service
                    _inst = go.AddComponent<ResourceManager>();
                    if (Application.isPlaying) DontDestroyOnLoad(go);
                }
                return _inst;
            }
        }

        void Awake()
        {
            _inst ??= this;
            m_LeakLogPath = Application.persistentDataPath + "/AssetLeak.txt";
            Initialize();
        }

        public void Initialize()
        {
            if (m_Init)
            {
                if (ResourceHooks.Host.isStartGame) LoadAssetMapAB();
                return;
            }
            DummySceneAsset = GameObject.Find("dummy_scene_asset");
            if (!DummySceneAsset) DummySceneAsset = new GameObject("dummy_scene_asset");
            if (ResourceHooks.Host.isStartGame && Application.isPlaying) DontDestroyOnLoad(DummySceneAsset!);

            m_EditorAssetURI2RuntimeAssetName = GetAbNameByAssetName;
            m_GetABFullPathAndCheckExists = BundleConfig.GetBundleUrlForLoad;

            LoadAssetMapAB();
            UpdatableRunner.Init();

            var manifest = BuildManifestUtility.GetBuildManifest();
            var channel = ResourceHooks.Host.GetChannelId() ?? "";
            if (channel.Contains("GS", StringComparison.Ordinal) || (!manifest.isPlayingDownLoad && manifest.IsPlayingDownLoadPause))
            {
                m_ABLoadRefRecordPath = Path.Combine(BundleConfig.BundlesPathForPersist, "ABLoadRefRecord.txt");
                m_ABLoadRecordPath = Path.Combine(BundleConfig.BundlesPathForPersist, "ABLoadRecord.txt");
                _isABLoadRecord = true;
            }
            else _isABLoadRecord = false;

            m_Init = true;
            _isABLoadRefRecord = false;

            Messenger.AddListener(MSG_SCENE_LOAD_PRE, _onSceneLoadPre ??= HandleSceneLoadPre);
            Messenger.AddListener<string>(MSG_SCENE_LOAD_COMPLETE, _onSceneLoadComplete ??= HandleSceneLoadComplete);
        }

        public void UnInitialize() { }

        /// <summary>
        /// The per-frame work. Both the engine (the component's own beat) and the kernel (its service tick) call it;
        /// it runs once per frame whoever comes first.
        /// </summary>
        public void Update()
        {
            int frame = Time.frameCount;
            if (frame == m_lastUpdateFrame) return;
            m_lastUpdateFrame = frame;
            UpdateCallbacks();
        }

        int m_lastUpdateFrame = -1;

        void OnApplicationQuit()
        {
            if (!ResourceHooks.Host.GetIsCanQuitGame()) _applicationIsQuitting = true;
        }

        void OnDestroy()
        {
            // a later service subscribes again; this one must not hear the bus after it is gone
            if (_onSceneLoadPre != null) Messenger.RemoveListener(MSG_SCENE_LOAD_PRE, _onSceneLoadPre);
            if (_onSceneLoadComplete != null) Messenger.RemoveListener<string>(MSG_SCENE_LOAD_COMPLETE, _onSceneLoadComplete);
            if (ReferenceEquals(_inst, this)) _inst = null;
        }

        const string MSG_SCENE_LOAD_PRE = "MSG_SCENE_LOAD_PRE";
        const string MSG_SCENE_LOAD_COMPLETE = "MSG_SCENE_LOAD_COMPLETE";
        Callback? _onSceneLoadPre;
        Callback<string>? _onSceneLoadComplete;

        void HandleSceneLoadPre() => OnSceneLoadPre();

        void HandleSceneLoadComplete(string sceneName) => OnSceneLoadComplete(sceneName);

        // Seams filled by the loading code in its own files of this class: the scene events, the per-frame
        // completion callbacks and the forced finish of asynchronous loads in flight.
        partial void OnSceneLoadPre();

        partial void OnSceneLoadComplete(string sceneName);

        partial void UpdateCallbacks();

        public partial void ForceFinishAsynLoad();

        // ---- settings -----------------------------------------------------------------------------------

        public bool ContinueIfDepResMissed { get => continueIfDepResMissed; set => continueIfDepResMissed = value; }

        public bool TreatAssetWaringAsError { get; set; }

        public bool AllResReady { get => _allResReady; set => _allResReady = value; }

        public bool IsABLoadRecord { get => _isABLoadRecord; set => _isABLoadRecord = value; }

        public bool IsABLoadRefRecord => _isABLoadRefRecord;

        public bool UseAssetBundle => true;

        public static bool UseAssetBundleInEditor { get => false; set { } }

        public void SetDebugMode(bool enable) => m_debugMode = enable;

        internal bool DebugMode => m_debugMode;

        public void SetURITranslater(Func<string, Type, string> translater) => m_EditorAssetURI2RuntimeAssetName = translater;

        public void SetABFullPathFunc(Func<string, string?> func) => m_GetABFullPathAndCheckExists = func;

        /// <summary>Sets the kernel's started-game flag unless the dependency index came from "MainFest.ab".</summary>
        public void SetMainFestState()
        {
            if (!isUseNewMainFest) ResourceHooks.Host.isStartGame = true;
        }

        /// <summary>Editor-mode loads give no asset: every load goes through bundles.</summary>
        public Engine.Object? LoadInEditor(string assetURI, Type type) => null;

        internal Engine.Object? LoadInEditorImpl(string assetURI, Type type) => null;

        // ---- resource UIDs ------------------------------------------------------------------------------

        /// <summary>
        /// The UID of a load request: 0 for an empty URI (the counter stays), else the next UID, taken before
        /// anything loads so that a failing request still answers a nonzero UID.
        /// </summary>
        internal uint IssueUID(string? assetURI) => string.IsNullOrEmpty(assetURI) ? INVALID_UID : UID++;

        public void AddResId(uint resId, string assetName)
        {
            if (!m_resIdDic.TryAdd(resId, assetName))
                EngineDebug.LogError(string.Format(" resId = {0} 已经存在！！", resId));
        }

        public void RemoveResId(uint resId) => m_resIdDic.Remove(resId);

        public string GetAssetNameByResId(uint resId) => m_resIdDic.TryGetValue(resId, out var n) ? n : "";

        // ---- reporting ----------------------------------------------------------------------------------

        public void AssetError(string msg, bool forceErroe)
        {
            if (TreatAssetWaringAsError || forceErroe) EngineDebug.LogError("ResourceManager Asset Error: " + msg);
            else EngineDebug.LogWarning("ResourceManager Asset Warning: " + msg);
        }

        public void LogicError(string msg) => EngineDebug.LogError("ResourceManager Logic Error: " + msg);

        public void LogicWarning(string msg) => EngineDebug.LogWarning("ResourceManager Logic Warning: " + msg);

        public void LogLoadAssetFailedError(string assetName) => AssetError("load ab " + assetName + " failed!", false);

        public void LogLoadABFailedError(string fullPath) => AssetError("load ab " + fullPath + " failed!", false);

        public void LogBundleNilError(string assetName) => AssetError("assetName " + assetName + " bundle nil!", false);

        public void LogAssetNilError(string assetName) => AssetError("assetName " + assetName + " asset nil!", false);

        public void CheckToLogError(AssetBundle? bundle, Engine.Object? asset, string assetName)
        {
            if (bundle == null) LogBundleNilError(assetName);
            else if (asset == null) LogAssetNilError(assetName);
        }

        /// <summary>A bundle missing after a complete download: the scripts hear of it before it is logged.</summary>
        public void LogABPathNotExistError(string abName)
        {
            var text = "All ab downloaded but " + abName + " cannot be found!";
            Messenger.Broadcast("MSG_SEND_ERROR_HTTP", "ab资源丢失", text);
            AssetError(text, false);
        }

        public void LogABLoadFinishedTrace(string abName)
            => LogModule.Instance.Trace(LogModuleCode.AssetBundleStatus, "sync load assetbundle: " + abName + " finished");

        internal static void ResetForTests()
        {
            if (_inst) DestroyImmediate(_inst!.gameObject);
            _inst = null;
            _applicationIsQuitting = false;
            isUsingLevelDesigner = false;
            DummySceneAsset = null;
        }
    }
}

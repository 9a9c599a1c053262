using dataconfig;
using Engine;
using NS_DataCenter;
using Zorv.ResourceSys;

namespace Zorv
{
    /// <summary>Progress of a preload: completed over expected, as a fraction (a total of 0 is complete).</summary>
    public sealed class PreloadResult
    {
        public int TotalCount;
        public int Index;
        public float PreloadPercent;
        public string name = "";

        /// <summary>Counts one completion; a preload with nothing expected is complete.</summary>
        public void Advance()
        {
            Index++;
            PreloadPercent = TotalCount == 0 ? 1f : (float)Index / TotalCount;
        }
    }

    /// <summary>How the preloaders reach the resource manager; a seam so that the frame flow can be tested alone.</summary>
    public interface IPreloadLoader
    {
        uint LoadSync(string path, Type type, out Engine.Object? asset);
        void LoadAsync(string path, Type type, Action onDone);
        void Unload(ref uint resUID);
    }

    internal sealed class ManagerPreloadLoader : IPreloadLoader
    {
        public uint LoadSync(string path, Type type, out Engine.Object? asset)
        {
            asset = null;
            return ResourceManager.Instance?.LoadSync(path, type, out asset) ?? ResourceManager.INVALID_UID;
        }

        public void LoadAsync(string path, Type type, Action onDone)
        {
            var rm = ResourceManager.Instance;
            if (rm == null)
            {
                // counted as done, or a start-up waiting on the progress would never go on
                Debug.LogError("ResourceManager Logic Error: no resource manager to preload " + path);
                onDone();
                return;
            }
            rm.LoadAsync(path, type, (_, _) => onDone());
        }

        public void Unload(ref uint resUID) => ResourceManager.Instance?.Unload(ref resUID);
    }

    /// <summary>
    /// Loads a scene's preload lists while the loading screen shows and releases them when the next scene starts
    /// loading.
    /// </summary>
    public sealed partial class PreloadManager
    {
        static readonly PreloadManager instance = new();

        public static PreloadManager Instance => instance;

        public static IPreloadLoader Loader { get; set; } = new ManagerPreloadLoader();

        /// <summary>The player's level, from the player data once it exists.</summary>
        public static Func<uint> PlayerLevel { get; set; } = () => 0;

        List<string> _diffPreloads = new();
        readonly List<uint> m_allPreloadResUIDs = new();

        internal IReadOnlyList<uint> PreloadedResUIDs => m_allPreloadResUIDs;

        /// <summary>Splits "path|kind" into the path and its asset type; audio is refused with an empty path.</summary>
        public static void ProcessPreloadAssetURI(string assetURIWithType, out string assetURI, out Type type)
        {
            var kind = LevelAssetEntry.Parse(assetURIWithType ?? "", out assetURI);
            type = TypeOf(kind);
            if (kind == LevelAssetKind.Audio)
            {
                ReleaseLogger.LogError("启动", 2, "Admin", "不再支持预加载 Audio类型资源 ,请对应策划及时修改配置 !!  assetPath:" + assetURI);
                assetURI = "";
            }
        }

        public static Type GetTypeByPostfix(string? postfix) => TypeOf(LevelAssetEntry.KindOf(postfix));

        /// <summary>The asset type that loads an entry of a kind.</summary>
        internal static Type TypeOf(LevelAssetKind kind) => kind switch
        {
            LevelAssetKind.Texture => typeof(Texture2D),
            LevelAssetKind.AnimationClip => typeof(AnimationClip),
            LevelAssetKind.AnimatorController => typeof(RuntimeAnimatorController),
            // behaviour trees ship as text assets
            LevelAssetKind.BehaviourTree => typeof(TextAsset),
            LevelAssetKind.Material => typeof(Material),
            LevelAssetKind.Audio => typeof(AudioClip),
            _ => typeof(GameObject),
        };

        public void PreloadSyncAssets(uint sceneId)
        {
            TimeCostLog.Instance.WriteLog(Host.mSceneId, (int)eTimeCost.eSyncAsset, true);
            var store = ResBinData.Instance;
            var preloads = store.GetPreloadAssetsByID(sceneId);
            var prehots = store.GetPreloadAndPrehotAssetsByID(sceneId);
            _diffPreloads = store.GetDiffPreloadReourceStrings(PlayerLevel(), sceneId);
            foreach (var entry in preloads) LoadOne(entry);
            foreach (var entry in prehots) LoadOne(entry);
            foreach (var entry in _diffPreloads)
                if (!string.IsNullOrEmpty(entry)) LoadOne(entry);
            TimeCostLog.Instance.WriteLog(Host.mSceneId, (int)eTimeCost.eSyncAsset, false);
        }

        void LoadOne(string entry)
        {
            ProcessPreloadAssetURI(entry, out var path, out var type);
            m_allPreloadResUIDs.Add(Loader.LoadSync(path, type, out _));
        }

        /// <summary>Releases what the scene preload loaded; the scene id is not needed.</summary>
        public void UnloadPreloadedAssets(uint sceneId)
        {
            for (int i = 0; i < m_allPreloadResUIDs.Count; i++)
            {
                uint uid = m_allPreloadResUIDs[i];
                Loader.Unload(ref uid);
            }
            m_allPreloadResUIDs.Clear();
        }

        internal static void ResetForTests()
        {
            instance.m_allPreloadResUIDs.Clear();
            instance._diffPreloads = new List<string>();
            instance.StopToLoadMonster();
            instance.preloadSyncAndAsyncAssetsResult = null;
            root = null;
            Loader = new ManagerPreloadLoader();
            PlayerLevel = () => 0;
            PreloadHooks.Reset();
        }
    }

    /// <summary>Loads the start-up list asynchronously; the start-up step waits until it reports 1.</summary>
    public sealed class BlockPreloadAction
    {
        public const uint StartupListId = LevelAssetEntry.BlockPreloadListId;

        public PreloadResult preloadResult = new();
        public ResBinData? resBinData;

        public void Start() => InitLoad();

        public PreloadResult GetProgress() => preloadResult;

        public ResBinData NewResBinDataForPreLoad() => resBinData = ResBinData.Instance;

        public void ReleaseNewResBinData() => resBinData = null;

        void InitLoad()
        {
            preloadResult = new PreloadResult();
            var list = NewResBinDataForPreLoad().GetImmortalAssetList(StartupListId);
            if (list.Count == 0) preloadResult.PreloadPercent = 1f;
            else
            {
                preloadResult.TotalCount = list.Count;
                var result = preloadResult;
                foreach (var entry in list)
                {
                    PreloadManager.ProcessPreloadAssetURI(entry, out var path, out var type);
                    PreloadManager.Loader.LoadAsync(path.Trim(), type, result.Advance);
                }
            }
            ReleaseNewResBinData();
        }
    }

    /// <summary>Loads the resident lists once per run; what they load stays for the rest of the run.</summary>
    public sealed class PreloadAction
    {
        const uint ResidentLists = 12;

        public PreloadResult preloadResult = new();
        public ResBinData? resBinData;

        public void Start() => InitLoad();

        public PreloadResult GetProgress() => preloadResult;

        public ResBinData NewResBinDataForPreLoad() => resBinData = ResBinData.Instance;

        public void ReleaseNewResBinData() => resBinData = null;

        void InitLoad()
        {
            preloadResult = new PreloadResult();
            var store = NewResBinDataForPreLoad();
            var lists = new List<string>[ResidentLists];
            for (uint i = 0; i < ResidentLists; i++)
            {
                lists[i] = store.GetImmortalAssetList(i + 1);
                preloadResult.TotalCount += lists[i].Count;
            }
            var result = preloadResult;
            for (uint i = 0; i < ResidentLists; i++)
            {
                var type = PreloadManager.TypeOf(LevelAssetEntry.ResidentListKind(i + 1)!.Value);
                foreach (var path in lists[i])
                    PreloadManager.Loader.LoadAsync(path, type, result.Advance);
            }
            ReleaseNewResBinData();
        }
    }
}

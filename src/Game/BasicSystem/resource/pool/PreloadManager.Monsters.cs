using dataconfig;
using Engine;
using NS_DataCenter;

namespace Zorv
{
    /// <summary>
    /// The monster side of scene preloading: which monsters (and their skills) a scene and its task scene need,
    /// pre-created at once or, on mid-range devices in single-player maps, one instance every few frames once the
    /// scene has loaded. Also the scene's combined objects and the scene root.
    /// </summary>
    public sealed partial class PreloadManager
    {
        /// <summary>A scene for which monster loading is never spread over frames.</summary>
        public const uint NoSpreadSceneId = 999998;

        const float SceneMultiple = 1.0f;
        const float TaskSceneMultiple = 2.0f;

        /// <summary>One entry of the frame-spread queue: instances of a monster still to make.</summary>
        public sealed class PreloadMonsterInfo
        {
            public int monsterID;
            public int monsterNum;

            public PreloadMonsterInfo(int monsterID, int monsterNum)
            {
                this.monsterID = monsterID;
                this.monsterNum = monsterNum;
            }
        }

        public static GameObject? root;

        public readonly LinkedList<PreloadMonsterInfo> preloadMonsterList = new();
        public bool isLoadingMonster;
        public readonly Dictionary<int, int> alreadyCreateMonstersDict = new();
        public int frameInterval = 7;
        public int currFrameCount;
        PreloadResult? preloadSyncAndAsyncAssetsResult;

        static IScenePreloadHost Host => PreloadHooks.Host;

        // ---- the scene's combined objects ----

        /// <summary>Loads each object combined into the scene and places one copy of it, named like the template.</summary>
        public void PreloadSceneAsset(string sceneName)
        {
            foreach (var name in NS_Level.LevelPrefabData.GetInstance().GetPrefabs(sceneName))
            {
                uint uid = Loader.LoadSync(name, typeof(GameObject), out var asset);
                if (asset is GameObject template)
                {
                    var copy = Engine.Object.Instantiate(template);
                    copy.name = template.name;
                }
                m_allPreloadResUIDs.Add(uid);
            }
        }

        /// <summary>The scene object at "/Root", kept in <see cref="root"/>.</summary>
        public static GameObject? GetRootNode()
        {
            root = GameObject.Find("/Root");
            return root;
        }

        // ---- monster selection ----

        /// <summary>The scene's monsters and whether the server controls them (every map but a single-player one).</summary>
        static Dictionary<int, int> SceneMonsters(uint sceneId, out bool isSrvControl)
        {
            var store = ResBinData.Instance;
            isSrvControl = !LevelRules.IsSingleMap(store.GetLevelInfoByID(sceneId));
            var dict = store.GetMonsterPreloadInfo(sceneId);
            return dict.Count > 0 ? dict : store.CalcMonsterListTobePreload(sceneId);
        }

        /// <summary>The task scene's monsters, always from its level data; null when there is no task scene.</summary>
        static Dictionary<int, int>? TaskSceneMonsters()
        {
            uint taskScene = Host.mTaskNeedPreloadSceneId;
            return taskScene == 0 ? null : ResBinData.Instance.CalcMonsterListTobePreload(taskScene);
        }

        static void PreCreate(Dictionary<int, int> dict, bool isSrvControl, Callback<string>? callback, float multiple)
        {
            if (dict.Count == 0) return;
            Host.PreCreateObject(dict, isSrvControl, callback, multiple);
            Host.PreLoadSkill(dict, isSrvControl);
        }

        /// <summary>
        /// Monster and skill preload of a scene and of the task scene; the number of monster kinds of both. On a
        /// mid-range device in a single-player map the scene's own monsters are queued for after the load instead.
        /// </summary>
        public int PreLoadSyncAllAsset(uint sceneId, Callback<string>? callback = null)
        {
            TimeCostLog.Instance.WriteLog(Host.mSceneId, (int)eTimeCost.ePreLoadCalcMonsterData, true);
            var dict = SceneMonsters(sceneId, out bool isSrvControl);
            int count = dict.Count;
            if (ShouldSpeedUpPVELoading(Host.mSceneId))
            {
                preloadMonsterList.Clear();
                foreach (var (id, num) in dict) preloadMonsterList.AddLast(new PreloadMonsterInfo(id, num));
            }
            else PreCreate(dict, isSrvControl, callback, SceneMultiple);

            if (TaskSceneMonsters() is { } task)
            {
                count += task.Count;
                PreCreate(task, isSrvControl, callback, TaskSceneMultiple);
            }
            TimeCostLog.Instance.WriteLog(Host.mSceneId, (int)eTimeCost.ePreLoadCalcMonsterData, false);
            return count;
        }

        /// <summary>The same monster work at once, its progress counted in the caller's record.</summary>
        public void PreloadSyncAndAsyncAssets(uint sceneId, ref PreloadResult preloadResult)
        {
            TimeCostLog.Instance.WriteLog(Host.mSceneId, (int)eTimeCost.ePreLoadCalcMonsterData, true);
            preloadSyncAndAsyncAssetsResult = preloadResult;
            var dict = SceneMonsters(sceneId, out bool isSrvControl);
            preloadResult.TotalCount += dict.Count;
            PreCreate(dict, isSrvControl, preloadMonsterCallBack, SceneMultiple);
            if (TaskSceneMonsters() is { } task)
            {
                preloadResult.TotalCount += task.Count;
                PreCreate(task, isSrvControl, preloadMonsterCallBack, TaskSceneMultiple);
            }
            TimeCostLog.Instance.WriteLog(Host.mSceneId, (int)eTimeCost.ePreLoadCalcMonsterData, false);
        }

        void preloadMonsterCallBack(string monsterName)
        {
            var result = preloadSyncAndAsyncAssetsResult;
            if (result == null) return;
            result.Advance();
            result.name = monsterName;
        }

        /// <summary>Spread creation pays only on a mid-range device, in a single-player map, outside the special scene.</summary>
        public bool ShouldSpeedUpPVELoading(uint sceneIDPara)
            => (int)HardwareManager.Instance.GetHardwareLevel() == (int)HardwareLevel.MEDIUM
               && Host.mSceneId != NoSpreadSceneId
               && LevelRules.IsSingleMap(ResBinData.Instance.GetLevelInfoByID(sceneIDPara));

        // ---- frame-spread creation ----

        public void StartToLoadMonster() => isLoadingMonster = true;

        /// <summary>The scene manager's call once a scene's initialisation is complete.</summary>
        public void LoadAssetsAfterLoadingScene() => StartToLoadMonster();

        /// <summary>Switches the creation off and forgets the queue and the counts of monsters the level made.</summary>
        public void StopToLoadMonster()
        {
            isLoadingMonster = false;
            preloadMonsterList.Clear();
            alreadyCreateMonstersDict.Clear();
            // the next start counts its frames from nothing, not from where this one was cut off
            currFrameCount = 0;
        }

        /// <summary>The level made a monster itself: one instance fewer to pre-create while the queue runs.</summary>
        public void ModifyPreloadNum(int monsterID)
        {
            if (!isLoadingMonster) return;
            alreadyCreateMonstersDict[monsterID] = alreadyCreateMonstersDict.GetValueOrDefault(monsterID) + 1;
        }

        /// <summary>Once per frame: every <see cref="frameInterval"/> frames one queued instance is made.</summary>
        public void UpdateMonsterLoading()
        {
            if (!isLoadingMonster) return;
            if (++currFrameCount != frameInterval) return;
            currFrameCount = 0;

            var first = preloadMonsterList.First;
            if (first == null)
            {
                isLoadingMonster = false;
                alreadyCreateMonstersDict.Clear();
                return;
            }
            var info = first.Value;
            int id = info.monsterID;
            int num = info.monsterNum;
            if (alreadyCreateMonstersDict.TryGetValue(id, out int made) && made > 0)
            {
                num -= made;
                alreadyCreateMonstersDict[id] = 0;
            }
            if (num < 1)
            {
                preloadMonsterList.RemoveFirst();
                return;
            }

            Host.PreCreateSingleObject(id);
            Host.PreLoadSingleSkill(id);
            // the rest stays at the front, in the same record
            if (num > 1) info.monsterNum = num - 1;
            else preloadMonsterList.RemoveFirst();
        }
    }
}

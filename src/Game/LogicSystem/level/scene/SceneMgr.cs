/*
 * Runs a level load as a chain of steps. LoadScene or LoadSceneWithSoundContinue enters StartLoad,
 * which cancels a load still running, sets the ids, row and scene names, queues the steps and
 * starts the first; each NextProcess call starts the following one, and the call that finds the
 * queue empty finishes the load. InitSceneComplete is a separate entry that closes the loading
 * screen. The level id saved per engine scene lets GetUnloadScene judge which loaded scene can go,
 * and the combine groups are keyed by the same engine scene names.
 */
using System.Collections;
using dataconfig;
using Engine;
using NS_DataCenter;
using NS_Level;
using SceneSystem;
using Zorv;
using Zorv.ResourceSys;

/// <summary>
/// Switches the client from one level's scene to the next through a queue of load steps, reports the progress for
/// the loading screen, keeps the static-combine groups of the loaded scenes and the level id each engine scene was
/// loaded for, and can show a second scene inside a UI screen and switch back.
/// </summary>
public partial class SceneMgr
{
    public enum LogType
    {
        Info = 0,
        Warning = 1,
        Error = 2,
    }

    /// <summary>The level an engine scene was last loaded for.</summary>
    public sealed class SceneData
    {
        public uint levelID;
    }

    public const string LoginSceneDisplayName = "登录";
    const string LogModule = "场景";

    static SceneMgr? s_instance;

    /// <summary>Error lines of <see cref="Log"/> are written while this is on (it is from the start).</summary>
    public static bool isDebug = true;

    public static SceneMgr Instance => s_instance ??= new SceneMgr();

    readonly Queue<SceneProcessBase> processList = new();
    /// <summary>
    /// Null between loads and while a cancelled step is being stopped.
    /// </summary>
    SceneProcessBase? curProcess;

    /// <summary>
    /// The step objects are created once and queued again for every load, so a cancelled step has
    /// to be stopped before it can be started anew.
    /// </summary>
    internal readonly LoadingSceneProcess mLoadingSceneProcess = new();
    internal readonly ShowLoadingUIProcess mShowLoadingUIProcess = new();
    internal readonly ShowChapterInfoProcess _showChapterInfoProcess = new();
    internal readonly LevelsLoadProcess mLevelsLoadProcess = new();
    internal readonly AssetPreloadProcess mAssetPreloadProcess = new();
    internal readonly InitPreloadProcess _initPreloadProcess = new();

    readonly Dictionary<string, StaticCombineUtil> staticCombineDic = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneData> mSceneDataDic = new(StringComparer.Ordinal);

    /// <summary>
    /// True from StartLoad until FinishLoad; a load started while it is true cancels the running
    /// one.
    /// </summary>
    bool mIsLoading;
    internal uint mSceneId;
    uint _lastSceneId;
    uint mTaskNeedPreloadSceneId;
    /// <summary>
    /// Separate from mIsLoading: ChangeScene clears it at the start of a switch and sets it when it
    /// merely shows a loaded scene; otherwise it is set through IsLoadedScene.
    /// </summary>
    bool mIsLoaded;
    LevelConfig mSceneConfig = LevelConfig.DummyObj;
    /// <summary>
    /// Starts as the login name because the first load has no earlier level row to take a name
    /// from.
    /// </summary>
    string mLastSceneName = LoginSceneDisplayName;
    /// <summary>
    /// The level row's name, as opposed to mCurrentScene, which is the name of the engine scene
    /// that gets loaded. Several levels can share one engine scene.
    /// </summary>
    string mCurrentSceneName = "";
    string mCurrentScene = "";
    string _lastScene = "";
    string replaceSceneNameValue = "";
    internal bool bLoadingUILoadAsset;
    /// <summary>
    /// Set by the first InitSceneComplete and not cleared, so the general preload starts once per
    /// manager.
    /// </summary>
    bool _hasPreloaded;
    Coroutine? _preloadCor;

    bool mIsImageEnter, mIsImageEnterOrExit, mIsInImageMap;

    // the switch routine of a UI scene display, and the one of the running load
    Coroutine? mBeastLoadSceneResCor;
    internal Coroutine? mLevelSwitchCor;
    string lastUIScene = "", curUIScene = "";
    uint lastUISceneID, curUISceneID;

    public bool IsPeaceMap;
    public uint LastScene_ResUID;
    public uint Loading_Scene_ResUID;

    SceneMgr()
    {
        // The table owner holds this callback, so ResetForTests has to remove it before dropping
        // the instance; otherwise the old manager would stay registered.
        GDataCPPRelated.AddUnloadResBinDataCB(OnUnloadTables);
    }

    /// <summary>
    /// The row belongs to the tables being unloaded, so the placeholder row takes its place until
    /// the next load or SetSceneID fetches one.
    /// </summary>
    void OnUnloadTables() => mSceneConfig = LevelConfig.DummyObj;

    internal static void ResetForTests()
    {
        if (s_instance != null) GDataCPPRelated.RemoveUnloadResBinDataCB(s_instance.OnUnloadTables);
        s_instance = null;
        InitPreloadProcess.Reset();
        SceneLoadHooks.Reset();
        SceneRoutines.StopAll();
    }

    // ---- properties ----

    public bool IsLoading => mIsLoading;
    public uint SceneId => mSceneId;
    public uint LastSceneId => _lastSceneId;
    public uint TaskNeedPreloadSceneId => mTaskNeedPreloadSceneId;

    public bool IsLoadedScene
    {
        get => mIsLoaded;
        set => mIsLoaded = value;
    }

    public LevelConfig SceneConfig => mSceneConfig;
    public string LastSceneName => mLastSceneName;
    public string CurrentSceneName => mCurrentSceneName;
    public string CurrentScene => mCurrentScene;
    public string LastScene => _lastScene;
    public bool IsImageEnter => mIsImageEnter;
    public bool IsImageEnterOrExit => mIsImageEnterOrExit;
    public bool IsInImageMap => mIsInImageMap;

    /// <summary>When not empty, the engine scene of every load. A name only: paths are refused.</summary>
    public string replaceSceneName
    {
        get => replaceSceneNameValue;
        set
        {
            // An empty value passes and switches the replacement off; a refused name leaves the
            // earlier replacement in force.
            if (!string.IsNullOrEmpty(value) && !IsPlainName(value, nameof(replaceSceneName))) return;
            replaceSceneNameValue = value ?? "";
        }
    }

    /// <summary>Scene names from scripts and tables: no "..", no separators, nothing rooted.</summary>
    internal static bool IsPlainName(string name, string what)
    {
        // "Town01" passes, while "a/b", "C:x" and ".." are refused and logged. An empty name
        // passes too, so callers that need a name test for that themselves.
        if (name != ".." && name != "." && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0 && !Path.IsPathRooted(name)) return true;
        ReleaseLogger.LogError("SceneMgr", 3, "Admin", "Refused " + what + ": not a plain scene name: " + name);
        return false;
    }

    internal static bool IsDev => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    /// <summary>
    /// Whole seconds, cut off rather than rounded: 12.9 gives 12. A negative clock reading is
    /// raised to 0 before the unsigned cast.
    /// </summary>
    internal static uint Seconds => (uint)Math.Max(0f, Time.realtimeSinceStartup);

    internal static void RaiseProgress(int value) => Messenger.BroadcastAsync(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, value);

    // ---- starting a load ----

    public void LoadScene(uint fromSceneId, uint sceneId, bool showLoading, uint taskPreloadSceneId, bool isLoadAsset)
    {
        StartLoad(fromSceneId, sceneId, showLoading, taskPreloadSceneId, isLoadAsset);
        // This call is the one difference from LoadSceneWithSoundContinue, which leaves the sound
        // banks loaded.
        SceneLoadHooks.Current.UnloadBanks();
    }

    public void LoadSceneWithSoundContinue(uint fromSceneId, uint sceneId, bool showLoading, uint taskPreloadSceneId, bool isLoadAsset)
        => StartLoad(fromSceneId, sceneId, showLoading, taskPreloadSceneId, isLoadAsset);

    /// <summary>
    /// The order matters throughout: listeners hear of the load first, the old load is then
    /// cancelled, the old names are saved before being overwritten, and the first step starts last,
    /// when all the state it may read is in place.
    /// </summary>
    void StartLoad(uint fromSceneId, uint sceneId, bool showLoading, uint taskPreloadSceneId, bool isLoadAsset)
    {
        if (showLoading) ReleaseLogger.Log("SceneMgr", 3, "Admin", fromSceneId + "--" + sceneId);
        // the bus carries the id as decimal text, as the scripts raise it
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_START, sceneId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        LuaNotifier.Instance.dispatchCmd(MSG_DEFINE.MSG_SCENE_LOAD_START, fromSceneId, sceneId);
        QualitySettingMgr.SetLoadingAUP();
        if (mIsLoading)
        {
            // The queue and the current step are cleared before Stop, so while the old step shuts
            // down IsCurrent already answers false for it and none of its followers are left to
            // start.
            processList.Clear();
            var running = curProcess;
            curProcess = null;
            running?.Stop();
            mIsLoading = false;
        }
        // the previous load's scene switch must not land after this one's
        SceneRoutines.Stop(ref mLevelSwitchCor);
        bLoadingUILoadAsset = isLoadAsset;
        mIsLoading = true;
        _lastSceneId = fromSceneId;
        mTaskNeedPreloadSceneId = taskPreloadSceneId;
        mSceneId = sceneId;
        // Has to come before the row is replaced, as it reads the old level's name. With no valid
        // old row the earlier name stays.
        if (!mSceneConfig.Invalid()) mLastSceneName = mSceneConfig.name;
        mSceneConfig = ResBinData.Instance.GetLevelInfoByID(sceneId);
        SceneLoadHooks.Current.InitMonsterPreloadInfo(sceneId);
        mCurrentSceneName = mSceneConfig.Invalid() ? "" : mSceneConfig.name;
        ReleaseLogger.Log("SceneMgr", 3, "Admin", "~~~~~~~~~~~~~~~~~~~~~~~~~Start Load " + mLastSceneName + " to " + mCurrentSceneName);
        _lastScene = mCurrentScene;
        mCurrentScene = EngineSceneOf(sceneId);
        // Replaces just the engine scene; the level id, row and display name remain those of the
        // level asked for.
        if (!string.IsNullOrEmpty(replaceSceneNameValue)) mCurrentScene = replaceSceneNameValue;
        // Recorded before the scene is loaded, so the scene already has a level when
        // GetUnloadScene looks for one to drop.
        SaveLevelID(mCurrentScene, sceneId);
        WeTestAgent.Instance.MarkLoadLevel(mCurrentScene + "_" + mSceneId);
        ConnectProcess(showLoading, isLoadAsset);
        PreloadManager.Instance.StopToLoadMonster();
        // Starts the first step inside this call, so a field set after it could be missed by that
        // step.
        NextProcess();
    }

    // the level data record's scene, else the level row's; a name that is not plain loads nothing
    string EngineSceneOf(uint sceneId)
    {
        string? name = null;
        if (!mSceneConfig.Invalid())
        {
            // Unreadable level data does not stop the load: the error is logged, the name stays
            // null and the level row's scene is used below.
            try
            {
                name = LevelBatchDataCenter.GetLevelDataInfoByMapID(sceneId)?.SceneName;
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("SceneMgr", 3, "Admin", "The level data of " + sceneId + " could not be read: " + e.Message);
            }
        }
        if (string.IsNullOrEmpty(name)) name = mSceneConfig.Invalid() ? "" : mSceneConfig.sceneName;
        // An empty name skips the check and comes back as "", so a level without a scene logs no
        // refusal; a name that fails the check also gives "".
        return string.IsNullOrEmpty(name) || IsPlainName(name, "scene of level " + sceneId) ? name ?? "" : "";
    }

    /// <summary>
    /// With a loading screen all six steps run whatever isLoadAsset says; that flag is then only
    /// available through bLoadingUILoadAsset. Without the screen there is the level load and, if
    /// isLoadAsset is set, the asset preload: one or two steps.
    /// </summary>
    void ConnectProcess(bool showLoading, bool isLoadAsset)
    {
        processList.Clear();
        if (showLoading)
        {
            processList.Enqueue(mLoadingSceneProcess);
            processList.Enqueue(mShowLoadingUIProcess);
            processList.Enqueue(_showChapterInfoProcess);
            processList.Enqueue(mLevelsLoadProcess);
            processList.Enqueue(mAssetPreloadProcess);
            processList.Enqueue(_initPreloadProcess);
            return;
        }
        processList.Enqueue(mLevelsLoadProcess);
        if (isLoadAsset) processList.Enqueue(mAssetPreloadProcess);
    }

    /// <summary>Starts the next queued step, or finishes the load when none is left.</summary>
    public void NextProcess()
    {
        if (processList.Count == 0)
        {
            // Cleared before FinishLoad, so no step counts as current while the completion
            // messages go out.
            curProcess = null;
            FinishLoad();
            return;
        }
        // Assigned before Start, so a step that checks IsCurrent, or moves on with NextProcess
        // from within Start, finds the right state.
        curProcess = processList.Dequeue();
        curProcess.Start();
    }

    public void StartProcess() => NextProcess();

    /// <summary>
    /// Compares by reference. As the steps are shared between loads, true says which step is
    /// running, not which load it was started for.
    /// </summary>
    internal bool IsCurrent(SceneProcessBase step) => ReferenceEquals(curProcess, step);

    /// <summary>
    /// The completion message carries the level's display name, while the start message carries its
    /// id as text; listeners cannot treat the two alike. The loading flag drops only after the
    /// messages have been raised.
    /// </summary>
    void FinishLoad()
    {
        TimeCostLog.Instance.WriteLog(mSceneId, (int)eTimeCost.eFinishMsg, true);
        Messenger.BroadcastAsync(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, mCurrentSceneName);
        LuaNotifier.Instance.dispatchCmd(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, _lastSceneId, mSceneId);
        TimeCostLog.Instance.WriteLog(mSceneId, (int)eTimeCost.eFinishMsg, false);
        QualitySettingMgr.SetNormalAUP();
        mIsLoading = false;
        if (IsDev)
            ReleaseLogger.Log("SceneMgr", 3, "Admin", "~~~~~~~~~~~~~~~~~~~~~~~~~FinishLoad {0} to {1} time= {2} ", mLastSceneName, mCurrentSceneName, Time.realtimeSinceStartup);
    }

    // ---- the end of the loading screen ----

    public void InitSceneComplete()
    {
        RaiseProgress(100);
        // A level with its own loading screen skips the script notice, but the message on the
        // client bus below goes out in both cases.
        if (!isSpecialLoadingUI()) LuaNotifier.Instance.dispatchCmd(MSG_DEFINE.MSG_HIDE_LEVEL_LOADING_COMPLETE);
        Messenger.Broadcast(MSG_DEFINE.MSG_HIDE_LEVEL_LOADING_COMPLETE);
        if (!_hasPreloaded)
        {
            // Set before the routine runs, so a second completion while it still waits for the end
            // of the frame does not start another.
            _hasPreloaded = true;
            _preloadCor = SceneRoutines.Run(StartPreload());
        }
        PreloadManager.Instance.LoadAssetsAfterLoadingScene();
        Log(LogType.Info, "Init Scene Complete " + Time.realtimeSinceStartup);
        WeTestAgent.Instance.MarkLoadLevelComplete();
    }

    IEnumerator StartPreload()
    {
        if (IsDev) ReleaseLogger.Log("SceneMgr", 3, "Admin", "StartPreload start time = {0}", Time.realtimeSinceStartup);
        // Puts the preload off to the end of the frame, so its work does not run inside
        // InitSceneComplete.
        yield return new WaitForEndOfFrame();
        new PreloadAction().Start();
        if (IsDev) ReleaseLogger.Log("SceneMgr", 3, "Admin", "StartPreload end time = {0}", Time.realtimeSinceStartup);
        _preloadCor = null;
    }

    /// <summary>The level's own loading screen: asked for by its row, unless the previous level is listed in 1180009.</summary>
    public bool isSpecialLoadingUI() => LevelRules.IsSpecialLoading(mSceneConfig, _lastSceneId);

    // ---- level rows ----

    public void SetSceneID(uint sceneId)
    {
        var row = ResBinData.Instance.GetLevelInfoByID(sceneId);
        // An unknown id changes nothing, which keeps the id and the row a matching pair. The scene
        // names are not touched, since no scene is loaded here.
        if (row.Invalid()) return;
        mSceneId = sceneId;
        mSceneConfig = row;
    }

    public bool IsOutDoorScene() => LevelRules.IsOutDoorScene(mSceneConfig);

    public bool GetlevelMajorization() => LevelRules.GetlevelMajorization(mSceneConfig);

    public void SetImageData(bool isImageEnter, bool isImageEnterOrExit, bool isInImageMap)
    {
        mIsImageEnter = isImageEnter;
        mIsImageEnterOrExit = isImageEnterOrExit;
        mIsInImageMap = isInImageMap;
    }

    // ---- engine scenes and their levels ----

    public SceneData? GetSceneData(string sceneName) => sceneName != null && mSceneDataDic.TryGetValue(sceneName, out var d) ? d : null;

    /// <summary>
    /// Gets or creates the record, unlike GetSceneData, which returns null for an unknown name.
    /// Only a null name yields null here; an empty one gets a record like any other.
    /// </summary>
    public SceneData? SaveSceneData(string sceneName)
    {
        if (sceneName == null) return null;
        if (!mSceneDataDic.TryGetValue(sceneName, out var d)) mSceneDataDic[sceneName] = d = new SceneData();
        return d;
    }

    /// <summary>
    /// The latest load wins: if levels 5 and 8 use the same engine scene one after the other, its
    /// record ends up with 8.
    /// </summary>
    public void SaveLevelID(string sceneName, uint levelID)
    {
        var d = SaveSceneData(sceneName);
        if (d != null) d.levelID = levelID;
    }

    /// <summary>Additive when the previous level lets this one stay beside it and the device keeps more than one scene.</summary>
    public SceneMode GetSceneMode(uint lastSceneId, uint curSceneId, int sceneCount)
    {
        var single = new SceneMode { Mode = LoadSceneMode.Single, IsNeedUnLoad = false };
        if (!ResourceRules.IsLoadedAlongside(lastSceneId, curSceneId, ResBinData.Instance)) return single;
        var q = QualitySettingMgr.GetCurQualitySetInfo();
        // Without a valid quality row the device allowance is 0, so only the caller's count is
        // left.
        uint d = q.Invalid() ? 0 : Application.platform == RuntimePlatform.IPhonePlayer ? q.DynamicLoadingIos : q.DynamicLoading;
        // With a count of 1 and an allowance of 2, room is 3: the scene loads beside the others,
        // and one must go first if three are already loaded. With room of 1 or less the mode is
        // Single, and ChangeScene then ignores IsNeedUnLoad. The sum is a long because the
        // allowance is unsigned.
        long room = sceneCount + (long)d;
        return new SceneMode
        {
            Mode = room > 1 ? LoadSceneMode.Additive : LoadSceneMode.Single,
            IsNeedUnLoad = SceneManager.sceneCount >= room,
        };
    }

    /// <summary>Of the loaded scenes whose level has a dynamic-loading row, the one of lowest priority; else the first.</summary>
    public Scene GetUnloadScene()
    {
        int count = SceneManager.sceneCount;
        var levels = new uint?[count];
        // A scene with no saved level gives null, keeping the array in step with the engine's
        // scene indexes, which the result below is used as.
        for (int i = 0; i < count; i++)
            levels[i] = GetSceneData(SceneManager.GetSceneAt(i).name)?.levelID;
        // A negative result means no candidate was found, and Max turns it into index 0, the first
        // loaded scene.
        return SceneManager.GetSceneAt(Math.Max(ResourceRules.SceneToUnload(levels, ResBinData.Instance), 0));
    }

    public void SetSceneVisible(Scene scene, bool isActive)
    {
        // Looking up a name that is not loaded yields an invalid scene, so callers can pass the
        // result on without testing it.
        if (!scene.IsValid()) return;
        foreach (var root in scene.GetRootGameObjects()) root.SetActive(isActive);
    }

    /// <summary>Loads the engine scene at once, alone.</summary>
    public static void EnterScene(string sceneName)
    {
        // Bypasses the step queue: the ids, the names and the loading flag of the manager stay as
        // they were.
        SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
        ReleaseLogger.Log("SceneMgr", 3, "Admin", "EnterLoadingScene：" + sceneName);
    }

    // ---- static-combine groups ----

    public void CombineScene(string sceneName)
    {
        // One group per scene name: a repeated call keeps the existing group, and building it
        // afresh requires ClearCombineScene or ClearAllSceneCombine first.
        if (string.IsNullOrEmpty(sceneName) || staticCombineDic.ContainsKey(sceneName)) return;
        var util = new StaticCombineUtil();
        staticCombineDic[sceneName] = util;
        util.InitCurrSceneCombine();
    }

    public void SetObjectStaticBatch(string currSceneName) => CombineScene(currSceneName);

    public void ClearCombineScene(string sceneName)
    {
        // Taken out of the dictionary as well as cleared, so a later load of the same scene can
        // build its group again.
        if (sceneName == null || !staticCombineDic.Remove(sceneName, out var util)) return;
        util.ClearCombineMesh();
    }

    public void ClearAllSceneCombine()
    {
        foreach (var util in staticCombineDic.Values) util.ClearCombineMesh();
        staticCombineDic.Clear();
    }

    public void OnQualityChange(object? lastVal, int curVal)
    {
        foreach (var util in staticCombineDic.Values) util.ChangeGoStateByDeviceLevel(lastVal, curVal);
    }

    internal StaticCombineUtil? CombineOf(string sceneName) => staticCombineDic.GetValueOrDefault(sceneName);

    // ---- logging ----

    public static void Log(LogType type, string text)
    {
        // Only errors are written; Info and Warning texts, such as the one from InitSceneComplete,
        // are dropped whatever isDebug says.
        if (type != LogType.Error || !isDebug) return;
        ReleaseLogger.LogError(LogModule, 3, "Admin", text);
    }
}

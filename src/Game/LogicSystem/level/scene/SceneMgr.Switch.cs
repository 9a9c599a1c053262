/*
 * Swaps the engine scene on screen, either by showing one that is still loaded or by loading it
 * alone or beside the others. ShowSceneInUI records the scene to come back to and runs ChangeScene
 * through ShowSceneInCor; RebackScene runs the same routine with the two sides exchanged, so it
 * relies on the names and ids ShowSceneInUI stored. Both keep the routine in one field and stop
 * the earlier run before starting another. BindHooks offers the scene ids and the loading state to
 * the world tables, the preloader and the asset caches.
 */
using System.Collections;
using Engine;
using SceneSystem;
using Zorv.ResourceSys;

public partial class SceneMgr
{
    /// <summary>
    /// The scene switch: a scene still loaded beside the others is only shown again; otherwise the last one is hidden
    /// (or one loaded scene unloaded to make room) and the new one loads, reporting 30, 40 to 59 and 65.
    /// </summary>
    public IEnumerator ChangeScene(string lastSceneName, string curSceneName, uint lastSceneId, uint curSceneId, int sceneCount)
    {
        RaiseProgress(30);
        var cur = SceneManager.GetSceneByName(curSceneName);
        var last = SceneManager.GetSceneByName(lastSceneName);
        mIsLoaded = false;
        var mode = GetSceneMode(lastSceneId, curSceneId, sceneCount);
        bool additive = mode.Mode == LoadSceneMode.Additive;
        if (!string.IsNullOrEmpty(lastSceneName) && lastSceneName != curSceneName && cur.isLoaded)
        {
            // Nothing is loaded on this path, so progress stays at 30, the combine groups are
            // kept, and mIsLoaded becomes true here; on the loading paths this routine leaves it
            // false.
            if (additive)
            {
                SceneManager.SetActiveScene(cur);
                SetSceneVisible(last, false);
                SetSceneVisible(cur, true);
                mIsLoaded = true;
                yield break;
            }
            ClearAllSceneCombine();
        }
        else if (additive)
        {
            SetSceneVisible(last, false);
            if (mode.IsNeedUnLoad)
            {
                var gone = GetUnloadScene();
                // The name is read before the unload because the resource manager is told by name
                // only after the scene has gone.
                var goneName = gone.name;
                ClearCombineScene(goneName);
                var unload = SceneManager.UnloadSceneAsync(gone);
                while (unload != null && !unload.isDone) yield return new WaitForEndOfFrame();
                ResourceManager.Instance?.UnloadScene(goneName);
            }
        }
        else
        {
            ClearAllSceneCombine();
        }
        // An empty name starts no load: the wait below is skipped and progress goes straight from
        // 40 to 65.
        var load = string.IsNullOrEmpty(curSceneName) ? null : SceneManager.LoadSceneAsync(curSceneName, mode.Mode);
        RaiseProgress(40);
        while (load != null && !load.isDone)
        {
            // Load progress fills a band of 20 points above 40; at 0.5 this reports 40 + 10 = 50.
            RaiseProgress(40 + (int)(20f * load.progress));
            yield return null;
        }
        RaiseProgress(65);
        if (additive)
        {
            var loaded = SceneManager.GetSceneByName(curSceneName);
            if (loaded.IsValid()) SceneManager.SetActiveScene(loaded);
        }
        // Does nothing for a name that already has a group, which is why the single-mode branches
        // clear the groups before loading.
        SetObjectStaticBatch(curSceneName);
    }

    // ---- a scene inside a UI screen ----

    public void ShowSceneInUI(string path, uint levelID)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log(LogType.Error, "ShowSceneInUI: the scene name passed is empty");
            return;
        }
        if (!IsPlainName(path, nameof(ShowSceneInUI))) return;
        if (!SceneManager.GetSceneByName(path).isLoaded) ResourceManager.Instance?.LoadScene(path);
        // The current scene and its level id are kept before the switch, as RebackScene has no
        // other record of where to return.
        lastUIScene = mCurrentScene;
        curUIScene = path;
        lastUISceneID = mSceneId;
        curUISceneID = levelID;
        SaveLevelID(path, levelID);
        ShowSceneInCor(levelID);
    }

    public void ShowSceneInCor(uint levelID)
    {
        SceneRoutines.Stop(ref mBeastLoadSceneResCor);
        // The count is added to the device's own allowance in GetSceneMode. With an allowance of
        // 1, a lone loaded scene gives 1 + 1 = 2 and the new one may load beside it; with more
        // scenes loaded the sum is 1 and it loads alone.
        int sceneCount = SceneManager.sceneCount == 1 ? 1 : 0;
        mBeastLoadSceneResCor = SceneRoutines.Run(ChangeScene(mCurrentScene, curUIScene, mSceneId, levelID, sceneCount));
    }

    public void RebackScene()
    {
        SceneRoutines.Stop(ref mBeastLoadSceneResCor);
        // Passing 0 leaves only the device's allowance to decide whether the scene returned to can
        // stay beside the others.
        mBeastLoadSceneResCor = SceneRoutines.Run(ChangeScene(curUIScene, lastUIScene, curUISceneID, lastUISceneID, 0));
    }
}

public partial class SceneMgr : NS_DataCenter.ICurrentScene
{
    uint NS_DataCenter.ICurrentScene.mSceneId => mSceneId;

    /// <summary>The world lookups, the scene preloader and the asset caches read the scene state from here.</summary>
    public static void BindHooks()
    {
        var mgr = Instance;
        NS_DataCenter.WorldTableHooks.Scene = mgr;
        // The type check keeps a second BindHooks call from wrapping the wrapper, which would
        // lengthen the forwarding chain each time.
        if (Zorv.PreloadHooks.Host is not ScenePreloadHost) Zorv.PreloadHooks.Host = new ScenePreloadHost(Zorv.PreloadHooks.Host);
        // Looks up Instance on each call, whereas the world table hook above holds the manager
        // that existed when it was bound.
        Zorv.AssetCacheHooks.IsSceneLoading = () => Instance.IsLoading;
    }

    /// <summary>The scene members from the manager; the preloaders' members stay with the host they came from.</summary>
    sealed class ScenePreloadHost : Zorv.IScenePreloadHost
    {
        readonly Zorv.IScenePreloadHost _inner;

        public ScenePreloadHost(Zorv.IScenePreloadHost inner) => _inner = inner;

        public uint mSceneId => Instance.SceneId;
        public uint mTaskNeedPreloadSceneId => Instance.TaskNeedPreloadSceneId;

        public void PreCreateObject(Dictionary<int, int> extraPreloadDict, bool isSrvContorl, Callback<string>? callback, float multiple)
            => _inner.PreCreateObject(extraPreloadDict, isSrvContorl, callback, multiple);

        public void PreCreateSingleObject(int actorId) => _inner.PreCreateSingleObject(actorId);
        public void PreLoadSkill(Dictionary<int, int> dictMonster, bool isSrvControl) => _inner.PreLoadSkill(dictMonster, isSrvControl);
        public void PreLoadSingleSkill(int monsterID) => _inner.PreLoadSingleSkill(monsterID);
    }
}

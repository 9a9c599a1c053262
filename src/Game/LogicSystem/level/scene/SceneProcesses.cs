using System.Collections;
using Engine;
using Zorv;
using Zorv.ResourceSys;

namespace SceneSystem
{
    /// <summary>How a scene is loaded: alone or beside the others, and whether one loaded scene has to go first.</summary>
    public struct SceneMode
    {
        public LoadSceneMode Mode;
        public bool IsNeedUnLoad;
    }

    /// <summary>One load step: it starts, works (often over several frames) and hands over to the next.</summary>
    public abstract class SceneProcessBase
    {
        protected static SceneMgr Mgr => SceneMgr.Instance;

        public abstract void Start();

        public abstract void Stop();

        public virtual void Update(float detalTime) { }

        public virtual void Complete()
        {
            if (SceneMgr.IsDev) SceneMgr.Log(SceneMgr.LogType.Info, "SceneProcess Complete. ProcessName == " + GetType().FullName);
            Stop();
            // a step stopped by a newer load does not move that load on
            if (Mgr.IsCurrent(this)) Mgr.NextProcess();
        }
    }

    /// <summary>Switches to the empty loading scene and frees memory, unless the next scene loads beside this one.</summary>
    public sealed class LoadingSceneProcess : SceneProcessBase
    {
        public const string LOADING_SCENE_NAME = "se_else_loading";

        Coroutine? mLoadSceneResCor;

        public override void Start()
        {
            if (Mgr.GetSceneMode(Mgr.LastSceneId, Mgr.SceneId, 0).Mode == LoadSceneMode.Additive)
            {
                Complete();
                return;
            }
            TimeCostLog.Instance.WriteLog(Mgr.SceneId, (int)eTimeCost.eLoadingScene, true);
            SceneRoutines.Stop(ref mLoadSceneResCor);
            if (Mgr.LastSceneId == PreloadManager.NoSpreadSceneId) AudioSys.Instance.OnClearData();
            NewEffectManager.Clear();
            PreloadManager.Instance.UnloadPreloadedAssets(Mgr.LastSceneId);
            GlobalAssetCacheMgr.Instance.ReleaseAllUnuseAsset();
            mLoadSceneResCor = SceneRoutines.Run(LoadSceneRes());
        }

        IEnumerator LoadSceneRes()
        {
            ResourceManager.Instance?.LoadScene(LOADING_SCENE_NAME);
            yield return new WaitForEndOfFrame();
            GC.Collect();
            var sweep = ResourceManager.Instance?.UnloadUnusedAssets() ?? Resources.UnloadUnusedAssets();
            while (!sweep.isDone) yield return new WaitForEndOfFrame();
            SceneMgr.EnterScene(LOADING_SCENE_NAME);
            TimeCostLog.Instance.WriteLog(Mgr.SceneId, (int)eTimeCost.eLoadingScene, false);
            mLoadSceneResCor = null;
            Complete();
        }

        public override void Stop() => SceneRoutines.Stop(ref mLoadSceneResCor);

        public static string GetStreamingScenePath(string scene)
            => Application.streamingAssetsPath + "/" + "AssetBundles/" + BundleConfig.BundlePlatformStr + "/" + scene + ".unity.ab";

        public static string GetPersistentDataScenePath(string scene) => BundleConfig.BundlesPathForPersist + scene + ".unity.ab";
    }

    /// <summary>Tells the loading screen that the loading scene is there.</summary>
    public sealed class ShowLoadingUIProcess : SceneProcessBase
    {
        public override void Start()
        {
            Messenger.BroadcastAsync(MSG_DEFINE.MSG_SCENE_LOAD_LOADINGSCENE_COMPLETE, Mgr.CurrentScene);
            Complete();
        }

        public override void Stop() { }
    }

    /// <summary>Loads the target scene: drops the other scenes' packages in a single load, then runs the switch.</summary>
    public sealed class LevelsLoadProcess : SceneProcessBase
    {
        Coroutine? mLoadSceneResCor;
        Coroutine? mLoadSceneCor;

        public override void Start()
        {
            Stop();
            TimeCostLog.Instance.WriteLog(Mgr.SceneId, (int)eTimeCost.eSceneBase, true);
            mLoadSceneResCor = SceneRoutines.Run(LoadSceneRes());
        }

        IEnumerator LoadSceneRes()
        {
            var mgr = Mgr;
            var rm = ResourceManager.Instance;
            if (mgr.GetSceneMode(mgr.LastSceneId, mgr.SceneId, 0).Mode == LoadSceneMode.Single && rm != null)
            {
                for (int i = 0; i < SceneManager.sceneCount; i++)
                {
                    var name = SceneManager.GetSceneAt(i).name;
                    if (name != mgr.CurrentScene) rm.UnloadScene(name);
                }
            }
            if (!SceneManager.GetSceneByName(mgr.CurrentScene).isLoaded) rm?.LoadScene(mgr.CurrentScene);
            mLoadSceneCor = SceneRoutines.Run(LoadScene());
            mLoadSceneResCor = null;
            yield return new WaitForEndOfFrame();
        }

        // the step ends once its switch has loaded the scene, so that what follows sees the new scene
        IEnumerator LoadScene()
        {
            var mgr = Mgr;
            NewEffectManager.Clear();
            var sw = SceneRoutines.Run(mgr.ChangeScene(mgr.LastScene, mgr.CurrentScene, mgr.LastSceneId, mgr.SceneId, 0));
            mgr.mLevelSwitchCor = sw;
            if (sw != null && !sw.isDone) yield return sw;
            TimeCostLog.Instance.WriteLog(mgr.SceneId, (int)eTimeCost.eSceneBase, false);
            SceneMgr.RaiseProgress(0);
            mLoadSceneCor = null;
            Complete();
        }

        public override void Stop()
        {
            SceneRoutines.Stop(ref mLoadSceneResCor);
            SceneRoutines.Stop(ref mLoadSceneCor);
        }
    }

    /// <summary>Preloads the level's assets and skills and plans the monsters, unless the scene was only made visible.</summary>
    public sealed class AssetPreloadProcess : SceneProcessBase
    {
        Coroutine? mLoadSceneCor;

        public override void Start()
        {
            var mgr = Mgr;
            TimeCostLog.Instance.WriteLog(mgr.SceneId, (int)eTimeCost.eTotleRes, true);
            Messenger.BroadcastAsync(MSG_DEFINE.MSG_SCENE_LOAD_PRE);
            SceneLoadHooks.Current.InitLevelObjects(mgr.SceneId);
            if (mgr.IsLoadedScene)
            {
                Complete();
                return;
            }
            PreloadManager.Instance.PreloadSyncAssets(mgr.SceneId);
            SceneLoadHooks.Current.PreLoadHeroSkill();
            SceneRoutines.Stop(ref mLoadSceneCor);
            mLoadSceneCor = SceneRoutines.Run(WaitAFrame());
            PreloadManager.Instance.PreLoadSyncAllAsset(mgr.SceneId, null);
        }

        IEnumerator WaitAFrame()
        {
            yield return null;
            SceneMgr.RaiseProgress(70);
            mLoadSceneCor = null;
            Complete();
        }

        public override void Complete()
        {
            SceneLoadHooks.Current.InitFragileCargo();
            base.Complete();
        }

        public override void Stop()
        {
            TimeCostLog.Instance.WriteLog(Mgr.SceneId, (int)eTimeCost.eTotleRes, false);
            SceneRoutines.Stop(ref mLoadSceneCor);
        }

        public void setLoadingPercentage(float progress)
        {
            TimeCostLog.Instance.WriteLog(Mgr.SceneId, (int)eTimeCost.ePreLoad, false);
            SceneMgr.RaiseProgress((int)(progress * 0.9f));
        }
    }
}

/// <summary>Lets the scripts show a chapter card for as long as they say.</summary>
public sealed class ShowChapterInfoProcess : SceneSystem.SceneProcessBase
{
    public const string ChapterFunction = "show_chapter_info_mgr.OnLevelLoading";

    float _duration;
    Coroutine? _wait;

    public override void Start()
    {
        _duration = 0f;
        var f = LuaClient.Instance?.GetFunction(ChapterFunction, true);
        if (f?.Call(Mgr.SceneId) is { Length: > 0 } r && r[0] is { } v)
        {
            try
            {
                _duration = Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                _duration = 0f;
            }
        }
        if (!(_duration > 0f))
        {
            Complete();
            return;
        }
        SceneRoutines.Stop(ref _wait);
        _wait = SceneRoutines.Run(Wait());
    }

    IEnumerator Wait()
    {
        yield return new WaitForSeconds(_duration);
        _wait = null;
        Complete();
    }

    public override void Stop() => SceneRoutines.Stop(ref _wait);
}

/// <summary>
/// The routines of the scene loads, on a resident object so that single loads do not end them. The kernel's runner
/// cannot stop what it starts; the steps must stop theirs.
/// </summary>
public sealed class SceneRoutines : MonoBehaviour
{
    static SceneRoutines? s_runner;

    static SceneRoutines Runner
    {
        get
        {
            if (s_runner == null || !s_runner)
            {
                var go = new GameObject("SceneMgrRoutines");
                DontDestroyOnLoad(go);
                s_runner = go.AddComponent<SceneRoutines>();
            }
            return s_runner;
        }
    }

    public static Coroutine? Run(IEnumerator routine) => Runner.StartCoroutine(routine);

    /// <summary>Makes now the handles of the next <paramref name="count"/> routines run (a level's waves, at its
    /// start), so that those started in the fight make none.</summary>
    public static void MakeAhead(int count) => Runner.MakeCoroutinesAhead(count);

    internal static int MadeAhead => s_runner != null && s_runner ? s_runner.CoroutinesAhead : 0;

    /// <summary>Stops the routine when it runs and forgets it.</summary>
    public static void Stop(ref Coroutine? routine)
    {
        var r = routine;
        routine = null;
        if (r == null || r.isDone || s_runner == null || !s_runner) return;
        s_runner.StopCoroutine(r);
    }

    internal static void StopAll()
    {
        if (s_runner != null && s_runner) s_runner.StopAllCoroutines();
        s_runner = null;
    }
}

/// <summary>What the scene loads ask of their neighbours (level objects, monster and skill preloaders, sound banks);
/// the program's value calls the real services, tests put a recorder in.</summary>
public interface ISceneLoadNeighbours
{
    /// <summary>The monster preloader keeps the level's preload row for its pooling decisions.</summary>
    void InitMonsterPreloadInfo(uint levelId);
    /// <summary>The level object manager reads the level's data for the scene.</summary>
    void InitLevelObjects(uint sceneId);
    /// <summary>The level object manager makes the level's fragile-cargo pool.</summary>
    void InitFragileCargo();
    /// <summary>The skill preloader loads the hero's skills.</summary>
    void PreLoadHeroSkill();
    /// <summary>The sound banks of the level left go.</summary>
    void UnloadBanks();
}

public static class SceneLoadHooks
{
    public static ISceneLoadNeighbours Current { get; set; } = new SceneLoadNeighbours();

    internal static void Reset() => Current = new SceneLoadNeighbours();
}

/// <summary>The monster preloader caches the level's preload row; the level objects read the level data and make the fragile-cargo pool; the skill preloader walks the hero's skills; the banks go through the audio service.</summary>
internal sealed class SceneLoadNeighbours : ISceneLoadNeighbours
{
    public void InitMonsterPreloadInfo(uint levelId) => MonsterPreload.Instance.InitProloadObjectInfo(levelId);
    public void InitLevelObjects(uint sceneId) => NS_Level.LevelObjectMgr.Instance.Initialize(sceneId);
    public void InitFragileCargo() => NS_Level.LevelObjectMgr.Instance.InitFragileCargo();
    public void PreLoadHeroSkill() => NS_SkillSys.SkillPreLoad.Instance.PreLoadHeroSkill();
    public void UnloadBanks() => AudioSysNew.Instance?.UnloadBanks();
}

using System.Collections;
using Engine;
using Zorv;

/// <summary>
/// The last step of the first load with the loading screen in a run: the shader collections the scripts list for
/// load type 1 are loaded and warmed one per frame (progress from 70 towards 90), then the block preload runs
/// until done (95). Later loads pass at once.
/// </summary>
public sealed class InitPreloadProcess : SceneSystem.SceneProcessBase
{
    public static bool _hasPreloaded;
    public static bool shouldWarmUp = true;
    public static bool finishWarmUp;
    public const int maxLoadingProgressVal = 90;
    public const int minLoadingProgressVal = 70;
    public static int loadingProgressVal = minLoadingProgressVal;
    public static int sharderWarmLoadingVal;

    public PreloadResult? preloadResult;
    Coroutine? _initAssetCor;
    readonly WaitForEndOfFrame frame = new();

    public override void Start()
    {
        if (_hasPreloaded)
        {
            Complete();
            return;
        }
        SceneRoutines.Stop(ref _initAssetCor);
        _initAssetCor = SceneRoutines.Run(InitAsset());
    }

    IEnumerator InitAsset()
    {
        loadingProgressVal = minLoadingProgressVal;
        var warm = WarmUpShaders();
        while (warm.MoveNext()) yield return warm.Current;
        var block = new BlockPreloadAction();
        block.Start();
        preloadResult = block.GetProgress();
        while (preloadResult.PreloadPercent < 1f) yield return frame;
        _hasPreloaded = true;
        SceneMgr.RaiseProgress(maxLoadingProgressVal + 5);
        _initAssetCor = null;
        Complete();
    }

    /// <summary>One collection loaded in one frame and warmed in the next, each advancing the progress by a share.</summary>
    public static IEnumerator WarmUpShaders()
    {
        if (!shouldWarmUp || finishWarmUp) yield break;
        var names = ShaderLibs.GetSVCNameList(1);
        if (names.Count > 0)
        {
            sharderWarmLoadingVal = (maxLoadingProgressVal - minLoadingProgressVal) / (2 * names.Count);
            ReleaseLogger.Log("ShaderLibs", 3, "Admin", "loading warm-up of " + names.Count + " shader variant collections: " + string.Join(", ", names));
            foreach (var name in names)
            {
                ShaderLibs.LoadSVCSync(name);
                ChangeLoadingProcess(sharderWarmLoadingVal);
                yield return null;
                ShaderLibs.SVCWarmUpPreloaded();
                ChangeLoadingProcess(sharderWarmLoadingVal);
                yield return null;
            }
        }
        finishWarmUp = true;
    }

    /// <summary>Adds to the progress and announces the total, only while it is below the step's end.</summary>
    public static void ChangeLoadingProcess(int changeVal)
    {
        if (loadingProgressVal >= maxLoadingProgressVal) return;
        loadingProgressVal += changeVal;
        SceneMgr.RaiseProgress(loadingProgressVal);
    }

    public override void Stop() => SceneRoutines.Stop(ref _initAssetCor);

    internal static void Reset()
    {
        _hasPreloaded = false;
        shouldWarmUp = true;
        finishWarmUp = false;
        loadingProgressVal = minLoadingProgressVal;
        sharderWarmLoadingVal = 0;
    }
}

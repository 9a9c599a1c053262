using System.Collections;
using Engine;

/// <summary>
/// The initial preload step of the first level load, as far as it warms the shaders up: the collections the
/// scripts list for load type 1 are loaded and warmed one per frame, moving the loading progress from 70 towards 90.
/// Until the scene loader runs its steps, the kernel starts <see cref="Start"/> once its scripts are up.
/// </summary>
public sealed class InitPreloadProcess
{
    public static bool shouldWarmUp = true;
    public static bool finishWarmUp;
    public const int maxLoadingProgressVal = 90;
    public const int minLoadingProgressVal = 70;
    public static int loadingProgressVal = minLoadingProgressVal;
    public static int sharderWarmLoadingVal;
    static bool _started;

    /// <summary>Runs the warm-up on the kernel's routines, once per run.</summary>
    public static void Start()
    {
        if (_started || finishWarmUp || KernelHooks.Routines is not { } runner) return;
        _started = true;
        runner.StartMonoCoroutine(WarmUpShaders());
    }

    /// <summary>One collection loaded in one frame and warmed in the next, each advancing the progress by a share.</summary>
    public static IEnumerator WarmUpShaders()
    {
        loadingProgressVal = minLoadingProgressVal;
        if (shouldWarmUp && !finishWarmUp)
        {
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
    }

    /// <summary>Adds to the progress and announces the total, only while it is below the step's end.</summary>
    public static void ChangeLoadingProcess(int changeVal)
    {
        if (loadingProgressVal >= maxLoadingProgressVal) return;
        loadingProgressVal += changeVal;
        Messenger.BroadcastAsync(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, loadingProgressVal);
    }

    internal static void Reset()
    {
        shouldWarmUp = true;
        finishWarmUp = false;
        loadingProgressVal = minLoadingProgressVal;
        sharderWarmLoadingVal = 0;
        _started = false;
    }
}

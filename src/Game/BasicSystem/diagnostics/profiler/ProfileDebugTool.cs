/*
 * Times named stretches of script work and answers questions about asset bundles, reporting mostly
 * through the log rather than by return value. LogTime keeps its running stopwatches in timeLog,
 * the one state held between calls. The bundle queries walk the engine's list of loaded bundles
 * afresh on each call, so a bundle not loaded at that moment is never found.
 */
using System.Globalization;
using Engine;

/// <summary>Stopwatches keyed by name and questions about the loaded resource packages, for the scripts.</summary>
public static class ProfileDebugTool
{
    public sealed class DebugData
    {
        public float time;
        public int frameCount;
    }

    static readonly Dictionary<string, DebugData> timeLog = new();

    /// <summary>The first call of a key starts its stopwatch; the second logs the time and frames between and clears it.</summary>
    public static void LogTime(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (!timeLog.TryGetValue(key, out var d))
        {
            timeLog[key] = new DebugData { time = Time.realtimeSinceStartup, frameCount = Time.frameCount };
            return;
        }
        // Started at 2.0 s in frame 100 and called again at 2.5 s in frame 130, a key logs 500 ms
        // and a difference of 30 frames.
        int now = Time.frameCount;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "<color=#FF0000> {0} 时间 = {1}毫秒  上一帧 = {2} 当前帧 = {3}  frameCount相差 = {4} </color>",
            key, (Time.realtimeSinceStartup - d.time) * 1000f, d.frameCount, now, now - d.frameCount));
        // Without the removal a third call would measure from the first start again instead of
        // starting a new stopwatch.
        timeLog.Remove(key);
    }

    /// <summary>
    /// Lists the bundles that are loaded, the count first and then one name a line.
    /// </summary>
    public static void PrintAllUnloadBundles()
    {
        var all = AssetBundle.GetAllLoadedAssetBundles().ToArray();
        Debug.Log("PrintAllUnloadBundles() allAssetBundles.AllCount = " + all.Length);
        foreach (var b in all) Debug.Log(b.name);
    }

    public static void PrintAllUnloadBundlesCount() =>
        Debug.Log("PrintAllUnloadBundles() allAssetBundles.AllCount = " + AssetBundle.GetAllLoadedAssetBundles().Count());

    public static void UnloadAllBundles(bool isUnloadInstance) => AssetBundle.UnloadAllAssetBundles(isUnloadInstance);

    /// <summary>
    /// Bytes as a float, so above 16,777,216 the figure is rounded and small differences can
    /// vanish.
    /// </summary>
    public static float GetUsedHeapSize() => Profiler.GetMonoUsedSizeLong();

    public static void QueryAllAssetsInAB(string assetBundleName)
    {
        Debug.Log(string.Format("开始查询指定AB中的所有资源名字 QueryAllAssetsInAB（{0}） ", assetBundleName));
        if (string.IsNullOrEmpty(assetBundleName))
        {
            Debug.Log("查询失败！");
            return;
        }
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles())
        {
            // The name must match exactly, case included; the first match ends the search.
            if (b.name != assetBundleName) continue;
            Debug.Log(string.Format("查询指定AB中的所有资源名字QueryAllAssetsInAB({0}) 查询结果为：", assetBundleName));
            foreach (var path in b.GetAllAssetNames()) Debug.Log(string.Format("assetBundleName = {0} : {1}", assetBundleName, path));
            return;
        }
        Debug.Log(string.Format("查询指定AB中的所有资源名字QueryAllAssetsInAB({0}) 查询失败！没有找到对应的AB", assetBundleName));
    }

    public static void QueryAssetsWhereAB(string assetName)
    {
        Debug.Log(string.Format("开始查询指定资源属于那个AB. QueryAssetsWhereAB({0}) ", assetName));
        if (string.IsNullOrEmpty(assetName))
        {
            Debug.Log("查询失败！");
            return;
        }
        // Only the query is lowered, so it matches paths listed in lower case, and the whole path
        // must agree: "Assets/UI/Icon.png" finds "assets/ui/icon.png", but "Icon.png" does not.
        string lower = assetName.ToLowerInvariant();
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles())
            foreach (var path in b.GetAllAssetNames())
                if (path == lower)
                {
                    Debug.Log(string.Format("查询指定资源属于那个AB. QueryAssetsWhereAB({0}) 资源包含在AB名字为{1}中", lower, b.name));
                    return;
                }
        Debug.Log(string.Format("查询指定资源属于那个AB. QueryAssetsWhereAB({0}) 查询失败！没有找到对应的AB", lower));
    }

    /// <summary>
    /// Does nothing while no resource manager instance exists.
    /// </summary>
    public static void AnalysisABRefCount() => Zorv.ResourceSys.ResourceManager.Instance?.AnalysisABRefCount();

    internal static void ResetForTests() => timeLog.Clear();
}

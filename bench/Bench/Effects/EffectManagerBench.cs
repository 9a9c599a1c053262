/*
 * Measures two per-frame effect costs on a headless engine host, each class pairing its benchmark
 * with a baseline. The effect half writes a one-prefab package and its asset map to a temporary
 * folder, then installs a single cache that both its benchmarks draw on, so the difference between
 * them is the manager's own work. The curve half builds its line objects once and redraws them on
 * every call. In both, setup does the first-time work before anything is measured, and cleanup
 * disposes the host.
 */
using BenchmarkDotNet.Attributes;
using cs;
using Engine;
using NS_Actor;
using Zorv;
using Zorv.ResourceSys;
using Zorv_Pool;

namespace Bench.Effects;

/// <summary>
/// The effect manager on a warm cache: one effect taken out (placed at a position, counted) and given back, per
/// call. Reference: the same cache's bare take and give-back of a pooled instance, the floor the manager adds its
/// counting, placement and play to. Goal: 0 bytes per call.
/// </summary>
[MemoryDiagnoser]
public class EffectManagerBench
{
    EngineHost? _host;
    string _data = "";
    ObjectCache<NewEffectManager.PauseEffectInfo, GameObject> _cache = null!;
    readonly ActorEffectCtrl.effectData _data0 = new() { pos = new Vector3(1, 0, 1), dir = Vector3.UnitZ };

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives each setup a folder of its own, so cleanup can delete it whole without
        // touching another run's data.
        _data = Path.Combine(Path.GetTempPath(), "bench-effects-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions { Headless = true, PersistentDataPath = _data, StreamingAssetsPath = Path.Combine(_data, "sa") });
        var folder = BundleConfig.BundlesPathForPersist;
        Directory.CreateDirectory(folder);
        var fx = new PackageWriter("fx");
        var kind = AssetTypes.ForFile("fx/spark.prefab")!.Value;
        fx.Add("fx/spark.prefab", kind.type, kind.format, System.Text.Encoding.UTF8.GetBytes("""{ "name": "spark", "components": [ { "component": "MeshFilter", "sharedMesh": "builtin:Quad" }, { "component": "MeshRenderer" } ] }"""));
        var map = new AllAssetBundleInfo();
        map.allBundleName!.Add("fx.ab");
        var entry = new Asset2ABMap { assetName = PathManager.ComposeAssetMapName("fx/spark", typeof(GameObject)), assetPath = "fx/spark.prefab" };
        // 0 is the position of fx.ab in allBundleName, where it was added first; adding another
        // name ahead of it would mean changing this index.
        entry.dep!.Add(0);
        map.datas!.Add(entry);
        // The folder and file names are joined as plain strings, so the folder path has to end in
        // a separator for the files to land inside it.
        File.WriteAllBytes(folder + "fx.ab", new byte[5].Concat(fx.ToArray()).ToArray());
        File.WriteAllBytes(folder + "Assets2BundleMapping.ab", AllAssetBundleInfo.SerializeToBytes(map));
        _cache = new ObjectCache<NewEffectManager.PauseEffectInfo, GameObject>(
            new LRUCacheWithTTL<string, ObjectCache<NewEffectManager.PauseEffectInfo, GameObject>.Bucket>("bench", 8, 600f, 0f),
            new GatherObjectPool<NewEffectManager.PauseEffectInfo>("bench"), "Bench", true, 0f);
        // The manager gets the same cache object that the baseline calls directly, and gets it
        // before the pre-creation below, so the instance parked there serves both benchmarks.
        GlobalAssetCacheMgr.Instance.EffecetInfoCache = _cache;
        NewEffectManager.ResetState();
        // warm: the asset loaded and one instance parked in its pool
        if (!NewEffectManager.PreCreatePrefabs("fx/spark", true, NewEffectManager.EnumEfType.HERO, 1)) throw new InvalidOperationException("no pre-creation");
        // A full take and give-back proves that the prefab loads; otherwise the benchmark could
        // time a failing call without anyone noticing.
        var h = NewEffectManager.Instance.CreateEffect(EffectPosEnum.TO_POS, "fx/spark", null, _data0, false, null, true);
        if (h?.transform == null) throw new InvalidOperationException("the bench effect did not load");
        NewEffectManager.Instance.RecoverEffect(h, "fx/spark");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NewEffectManager.ResetState();
        _host?.Dispose();
        try
        {
            // Runs after the host is disposed. A folder that is missing or still in use raises
            // IOException, which is ignored because leftover temporary files do not affect the
            // figures.
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true)]
    public bool CacheTakeAndReturn()
    {
        var h = _cache.GetSync("fx/spark");
        return _cache.Return("fx/spark", h);
    }

    /// <summary>
    /// The count is read while the effect is still out, between creation and recovery, and returned
    /// so that the read has a use. Each call gives back what it took, leaving the pool ready for
    /// the next.
    /// </summary>
    [Benchmark]
    public int CreateEffectThenRecover()
    {
        var mgr = NewEffectManager.Instance;
        var h = mgr.CreateEffect(EffectPosEnum.TO_POS, "fx/spark", null, _data0, false, null, true);
        int n = NewEffectManager.EffectNum;
        mgr.RecoverEffect(h, "fx/spark");
        return n;
    }
}

/// <summary>
/// 20 Bézier lines of 50 points redrawn in one frame: the component into its own points, against the
/// allocating curve helper. Goal: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class BezierLinesBench
{
    EngineHost? _host;
    readonly List<BezierInstance2> _lines = new();
    Vector3 _a = Vector3.Zero, _b = new(1, 2, 0), _c = new(2, 2, 0), _d = new(3, 0, 0);

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("line" + i);
            go.AddComponent<LineRenderer>();
            var ends = new[] { new GameObject("end").transform, new GameObject("c1").transform, new GameObject("c2").transform, new GameObject("start").transform };
            ends[0].position = new Vector3(3, 0, i);
            ends[1].position = new Vector3(1, 2, i);
            ends[2].position = new Vector3(2, 2, i);
            var b = go.AddComponent<BezierInstance2>();
            b.lineRenderer = go.GetComponent<LineRenderer>();
            b.controlPoints = ends;
            _lines.Add(b);
        }
        // One draw here keeps any first-use allocation of the points out of the measured frames.
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public int Frame()
    {
        foreach (var l in _lines) l.DrawThreePowerCurve();
        return _lines[0].points3.Length;
    }

    [Benchmark(Baseline = true)]
    public int AllocatingHelper()
    {
        int n = 0;
        // The lengths are summed and returned so that the curves' results are used.
        for (int i = 0; i < 20; i++) n += BezierUtils.GetThreePowerBeizerList(_a, _b, _c, _d, 50).Length;
        return n;
    }
}

/*
 * Times the resource manager against a small store that Setup writes to a temporary folder: two
 * bundles and the map that ties asset names to them. Setup also takes one load and holds it until
 * Cleanup, which keeps the bundles open between measured calls. Both benchmarks give back every
 * uid they take, so each invocation starts from the same state. The asynchronous one depends on
 * the engine host being stepped, because its answers arrive during frames.
 */
using BenchmarkDotNet.Attributes;
using cs;
using Engine;
using Zorv;
using Zorv.ResourceSys;

namespace Bench.resource;

/// <summary>
/// The resource manager's loads: 10,000 synchronous loads of an asset whose bundles are already open (each
/// given back), and 1,000 asynchronous requests over 100 assets completing over frames. Per call.
/// </summary>
[MemoryDiagnoser]
public class ResourceLoadBench
{
    EngineHost? _host;
    string _data = "";
    ResourceManager _rm = null!;
    uint _keep;
    readonly uint[] _uids = new uint[1000];
    readonly string[] _names = Enumerable.Range(0, 100).Select(i => $"hero/part{i:D3}").ToArray();
    Action<uint, TextAsset?> _onLoaded = null!;
    int _answered;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "bench-resource-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions { Headless = true, PersistentDataPath = _data, StreamingAssetsPath = Path.Combine(_data, "sa") });
        var folder = BundleConfig.BundlesPathForPersist;
        Directory.CreateDirectory(folder);
        var hero = new PackageWriter("hero");
        var common = new PackageWriter("common");
        common.AddText("common/base.txt", "TextAsset", "text", "base");
        var map = new AllAssetBundleInfo();
        map.allBundleName!.Add("hero.ab");
        map.allBundleName.Add("common.ab");
        for (int i = 0; i < 100; i++)
        {
            var path = $"hero/part{i:D3}.txt";
            hero.AddText(path, "TextAsset", "text", "part " + i);
            var entry = new Asset2ABMap { assetName = PathManager.ComposeAssetMapName($"hero/part{i:D3}", typeof(TextAsset)), assetPath = path };
            // The numbers are positions in allBundleName, 0 for hero.ab and 1 for common.ab, so
            // the order of the two names added above matters.
            entry.dep!.Add(0);
            entry.dep.Add(1);
            map.datas!.Add(entry);
        }
        // The file name is appended to the folder as plain text, so the folder path must end with
        // a separator. Both bundles carry five zero bytes ahead of the package; the mapping file
        // does not.
        File.WriteAllBytes(folder + "hero.ab", new byte[5].Concat(hero.ToArray()).ToArray());
        File.WriteAllBytes(folder + "common.ab", new byte[5].Concat(common.ToArray()).ToArray());
        File.WriteAllBytes(folder + "Assets2BundleMapping.ab", AllAssetBundleInfo.SerializeToBytes(map));
        _rm = ResourceManager.Instance!;
        // one load held for the whole run keeps both bundles open: every measured load finds them cached
        _keep = _rm.LoadSync("hero/part000", typeof(TextAsset), out var first);
        if (first == null) throw new InvalidOperationException("the bench store did not load");
        // A null asset is not counted, so a failed load leaves the total short and
        // AsyncLoadsOverFrames throws. Keeping one delegate avoids making a new one per request.
        _onLoaded = (_, t) => { if (t != null) _answered++; };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The held load goes back while the host still exists; the folder is deleted last.
        _rm.Unload(ref _keep);
        _host?.Dispose();
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(OperationsPerInvoke = 10_000)]
    public int SyncLoadCached()
    {
        int n = 0;
        for (int i = 0; i < 10_000; i++)
        {
            var uid = _rm.LoadSync("hero/part042", typeof(TextAsset), out var asset);
            if (asset != null) n++;
            _rm.Unload(ref uid);
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = 1_000)]
    public int AsyncLoadsOverFrames()
    {
        _answered = 0;
        // Each name is asked for ten times: requests 0, 100, up to 900 all want hero/part000.
        for (int i = 0; i < 1_000; i++) _uids[i] = _rm.LoadAsync(_names[i % 100], _onLoaded);
        // Stops as soon as all have answered, and after ten steps at the latest, so a lost answer
        // ends in the exception below and not in an endless loop.
        for (int f = 0; f < 10 && _answered < 1_000; f++) _host!.Step(1);
        if (_answered != 1_000) throw new InvalidOperationException($"{_answered} of 1000 answered");
        for (int i = 0; i < 1_000; i++) _rm.Unload(ref _uids[i]);
        return _answered;
    }
}

using BenchmarkDotNet.Attributes;
using BitFaster.Caching.Lru;
using Zorv;

namespace Bench.Resource;

/// <summary>
/// Get and Add at capacity of the LRU cache, side by side with the reference library's LRU caches on the same key
/// trace. Get reads keys that are held; Add puts in keys that are not (each evicts one). Goal: 0 bytes per Get.
/// </summary>
[MemoryDiagnoser]
public class ReplacementCacheBench
{
    public const int Ops = 4096;

    [Params(1_000, 100_000)]
    public int Entries;

    static readonly object Value = new();

    string[] _held = null!;
    string[] _getTrace = null!;
    string[] _addKeys = null!;
    int _addAt;

    LRUCache<string, object> _ours = null!;
    ClassicLru<string, object> _classic = null!;
    FastConcurrentLru<string, object> _concurrent = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rnd = new Random(7);
        // twice the capacity: walking them in order makes every add a key the cache gave up long ago
        _addKeys = Enumerable.Range(0, Entries * 2).Select(i => "fx/effect_" + i).ToArray();
        _held = _addKeys[..Entries];
        _getTrace = Enumerable.Range(0, Ops).Select(_ => _held[rnd.Next(Entries)]).ToArray();
        _ours = new LRUCache<string, object>("bench", (uint)Entries);
        _classic = new ClassicLru<string, object>(1, Entries, StringComparer.Ordinal);
        _concurrent = new FastConcurrentLru<string, object>(1, Entries, StringComparer.Ordinal);
        Fill();
    }

    // every cache starts full with the same keys
    void Fill()
    {
        foreach (var k in _held)
        {
            _ours.Add(k, Value, false);
            _classic.AddOrUpdate(k, Value);
            _concurrent.AddOrUpdate(k, Value);
        }
        _addAt = Entries;
    }

    [Benchmark(OperationsPerInvoke = Ops, Baseline = true)]
    public int Get_LRUCache()
    {
        int hits = 0;
        foreach (var k in _getTrace)
            if (_ours.TryGet(k, out _)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Ops)]
    public int Get_ClassicLru()
    {
        int hits = 0;
        foreach (var k in _getTrace)
            if (_classic.TryGet(k, out _)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Ops)]
    public int Get_FastConcurrentLru()
    {
        int hits = 0;
        foreach (var k in _getTrace)
            if (_concurrent.TryGet(k, out _)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Ops)]
    public void Add_LRUCache()
    {
        for (int i = 0; i < Ops; i++) _ours.Add(NextAddKey(), Value, false);
    }

    [Benchmark(OperationsPerInvoke = Ops)]
    public void Add_ClassicLru()
    {
        for (int i = 0; i < Ops; i++) _classic.AddOrUpdate(NextAddKey(), Value);
    }

    [Benchmark(OperationsPerInvoke = Ops)]
    public void Add_FastConcurrentLru()
    {
        for (int i = 0; i < Ops; i++) _concurrent.AddOrUpdate(NextAddKey(), Value);
    }

    string NextAddKey()
    {
        var k = _addKeys[_addAt];
        if (++_addAt == _addKeys.Length) _addAt = 0;
        return k;
    }
}

/// <summary>Hit ratio on a skewed key trace: reads, and an add after each miss, as the asset caches use them.</summary>
public static class CacheHitRatio
{
    /// <summary>A trace of keys drawn with Zipf-like weights (exponent 1) over <paramref name="keys"/> distinct keys.</summary>
    public static string[] SkewedTrace(int keys, int length, int seed)
    {
        var names = Enumerable.Range(0, keys).Select(i => "tex/t_" + i).ToArray();
        var cumulative = new double[keys];
        double sum = 0;
        for (int i = 0; i < keys; i++) cumulative[i] = sum += 1.0 / (i + 1);
        // shuffle which key gets which rank, so that rank and insertion order are unrelated
        var rnd = new Random(seed);
        rnd.Shuffle(names);
        var trace = new string[length];
        for (int i = 0; i < length; i++)
        {
            int at = Array.BinarySearch(cumulative, rnd.NextDouble() * sum);
            trace[i] = names[at < 0 ? ~at : at];
        }
        return trace;
    }

    public static double Run(string[] trace, Func<string, bool> tryGet, Action<string> add)
    {
        int hits = 0;
        foreach (var k in trace)
        {
            if (tryGet(k)) hits++;
            else add(k);
        }
        return hits / (double)trace.Length;
    }

    public static void Print()
    {
        using var host = new Engine.EngineHost(new Engine.EngineOptions
        {
            Headless = true,
            Clock = new Engine.TestClock(1f / 60f),
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data"),
        });
        const int keys = 10_000, length = 1_000_000;
        var trace = SkewedTrace(keys, length, 11);
        var value = new object();
        foreach (int cap in new[] { 100, 1_000 })
        {
            var lru = new LRUCache<string, object>("bench", (uint)cap);
            // the same room split as the game-object caches: a small first level and a larger second
            var lruk = new LRUKCache<string, object>("bench", 2, (uint)cap / 4, (uint)(cap - cap / 4), 0);
            var classic = new ClassicLru<string, object>(1, cap, StringComparer.Ordinal);
            var concurrent = new ConcurrentLru<string, object>(1, cap, StringComparer.Ordinal);
            Console.WriteLine($"capacity {cap} of {keys} keys, Zipf trace of {length}:");
            Console.WriteLine($"  LRUCache            {Run(trace, k => lru.TryGet(k, out _), k => lru.Add(k, value, false)):P2}");
            Console.WriteLine($"  LRUKCache (K = 2)   {Run(trace, k => lruk.TryGet(k, out _), k => lruk.Add(k, value, false)):P2}");
            Console.WriteLine($"  ClassicLru          {Run(trace, k => classic.TryGet(k, out _), k => classic.AddOrUpdate(k, value)):P2}");
            Console.WriteLine($"  ConcurrentLru       {Run(trace, k => concurrent.TryGet(k, out _), k => concurrent.AddOrUpdate(k, value)):P2}");
            lruk.Release();
        }
    }
}

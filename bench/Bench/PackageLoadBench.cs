/*
 * Setup writes a package file of 1,000 text entries to the temp folder, and each benchmark call
 * opens it, loads every tenth entry and unloads it again. The file must stay on disk until Cleanup
 * deletes it.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>Opening a package of 1,000 small entries and loading 100 of them; entries not asked for are never read.</summary>
[MemoryDiagnoser]
public class PackageLoadBench
{
    string _path = "";
    EngineHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        var w = new PackageWriter("bench");
        for (int i = 0; i < 1000; i++) w.AddText($"data/entry{i:D4}.txt", "TextAsset", "text", $"entry {i} " + new string('x', 200));
        _path = Path.Combine(Path.GetTempPath(), "bench-package");
        w.WriteFile(_path);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        File.Delete(_path);
    }

    [Benchmark]
    public int OpenAndLoadHundred()
    {
        var b = AssetBundle.LoadFromFile(_path)!;
        int n = 0;
        for (int i = 0; i < 1000; i += 10) n += b.LoadAsset<TextAsset>($"data/entry{i:D4}.txt")!.bytes.Length;
        // Indices 0, 10 up to 990 make 100 loads, so any other read count stops the benchmark
        // instead of yielding a figure for different work.
        if (b.Reader.ReadCount != 100) throw new InvalidOperationException($"read {b.Reader.ReadCount} entries for 100 loads");
        // Passing true also destroys the loaded assets, so the next call cannot reuse them.
        b.Unload(true);
        return n;
    }
}

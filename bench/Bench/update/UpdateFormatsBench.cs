/*
 * Times two update formats beside a reference: unpacking an LZ4 resource package and applying a
 * binary diff to a bundle. The two data classes do the work: Make writes the input files to a
 * temporary folder of their own, the run methods read them, and Dispose deletes the folder. The
 * benchmark classes and the printed figures both call those run methods, so they measure the same
 * code. Make has to come first, since the run methods only open what it wrote. Random seeds are
 * fixed, so sizes and contents repeat from run to run.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Framework;
using ICSharpCode.SharpZipLib.BZip2;
using K4os.Compression.LZ4.Streams;

namespace Bench.Update;

/// <summary>
/// A hot unpack of a resource package (100 MiB of mixed sizes, or 10,000 small entries) beside the same content
/// read from an LZ4 frame by the codec library's own stream and written to the same files.
/// </summary>
[MemoryDiagnoser]
public class ResourceUnpackBench
{
    [Params("mixed100MiB", "small10000")]
    public string Kind = "mixed100MiB";

    internal UpdateBenchData Data = null!;

    [GlobalSetup]
    public void Setup() => Data = UpdateBenchData.Make(Kind);

    [GlobalCleanup]
    public void Cleanup() => Data.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameStreamReference() => Data.UnpackReference();

    [Benchmark]
    public void DecompressHot() => Data.UnpackHot();
}

/// <summary>Rebuilding a 50 MiB bundle from a binary diff, streamed, beside the system's bspatch when it is installed.</summary>
[MemoryDiagnoser]
public class BsPatchBench
{
    internal BsPatchBenchData Data = null!;

    [GlobalSetup]
    public void Setup() => Data = BsPatchBenchData.Make();

    [GlobalCleanup]
    public void Cleanup() => Data.Dispose();

    [Benchmark(Baseline = true)]
    public void SystemBspatch() => Data.RunSystem();

    [Benchmark]
    public void StreamedApply() => Data.Apply();
}

sealed class UpdateBenchData : IDisposable
{
    /// <summary>
    /// The GUID keeps runs apart, and the closing slash lets file names be added by plain
    /// concatenation.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "bench-update-" + Guid.NewGuid().ToString("N")) + "/";
    public string Package => Dir + "pkg.lz4";
    public string Frame => Dir + "pkg.frame";
    public string Target => Dir + "target/";
    /// <summary>
    /// Unpacked size of the content, not the package's, so speeds are figured over plain bytes.
    /// </summary>
    public long Bytes;
    public int Entries;
    EngineHost? _host;
    /// <summary>
    /// Names and sizes in the order the frame holds them. The frame has no file boundaries, so the
    /// reference reader cuts it up by this list.
    /// </summary>
    List<(string name, int size)> _list = new();

    public static UpdateBenchData Make(string kind)
    {
        var d = new UpdateBenchData();
        Directory.CreateDirectory(d.Dir + "data");
        d._host = new EngineHost(new EngineOptions { Headless = true, PersistentDataPath = d.Dir + "data" });
        var src = d.Dir + "src/";
        var rnd = new System.Random(5);
        int i = 0;
        long total = 0;
        // The mixed kind stops at the file that reaches 100 MiB, so the total can pass it by just
        // under 8 MiB.
        while (kind == "small10000" ? i < 10000 : total < 100L << 20)
        {
            // Small files are 200 to 999 bytes. In the mixed kind files 0, 10, 20 and so on are 8
            // MiB, the others 1 KiB to just under 513 KiB.
            int size = kind == "small10000" ? 200 + rnd.Next(800) : (i % 10 == 0 ? 8 << 20 : 1024 + rnd.Next(512 << 10));
            var b = new byte[size];
            // Half of each file is random and the rest stays zero, so the content compresses to
            // roughly half.
            rnd.NextBytes(b.AsSpan(0, size / 2));
            var path = src + $"d{i % 50}/f{i}.bin";
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, b);
            total += size;
            i++;
        }
        d.Bytes = total;
        d.Entries = i;
        LZ4Helper.CompressDirectory(src, null, d.Package, false);
        // the same plain content as an LZ4 frame, for the reference reader
        var info = new ZipInfo();
        LZ4Helper.GenerateZipInfo(Path.GetFullPath(src), Path.GetFullPath(src), info);
        using (var frame = LZ4Stream.Encode(File.Create(d.Frame)))
            for (int k = 0; k < info.allFileNames.Count; k++)
            {
                // Contents go in end to end with no header between them; the list entry added next
                // must keep the same order.
                frame.Write(File.ReadAllBytes(src + info.allFileNames[k]));
                d._list.Add((info.allFileNames[k], info.allFileSizes[k]));
            }
        Directory.Delete(src, true);
        AssetUpdateRecord.Instance.InitPathData(d.Dir + "data");
        PlayingDownloadLog.Instance.InitPathData(d.Dir + "data");
        return d;
    }

    public void UnpackHot()
    {
        var r = new ZipResult();
        LZ4Helper.DecompressHot(Package, Target, ref r, true, false);
        // A failed unpack throws, so that its time is not taken for a result.
        if (r.Errors) throw new InvalidOperationException("unpack failed");
    }

    public void UnpackReference()
    {
        // Larger than the biggest entry (8 MiB). It is made anew in each call and so counts in the
        // reference's memory: about 2,097 bytes per entry with 10,000 entries.
        var buf = new byte[20 << 20];
        using var frame = LZ4Stream.Decode(File.OpenRead(Frame));
        foreach (var (name, size) in _list)
        {
            var path = Target + name;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var fs = File.Create(path);
            // A read may return less than asked for, hence the loop. Asking for no more than is
            // left keeps the next entry's bytes in the stream.
            for (int left = size; left > 0;)
            {
                int n = frame.Read(buf, 0, Math.Min(left, buf.Length));
                if (n <= 0) throw new InvalidOperationException("short frame");
                fs.Write(buf, 0, n);
                left -= n;
            }
        }
    }

    public void Dispose()
    {
        // The host goes before the folder, because its persistent data path lies inside it.
        _host?.Dispose();
        Directory.Delete(Dir, true);
    }
}

sealed class BsPatchBenchData : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "bench-bspatch-" + Guid.NewGuid().ToString("N")) + "/";
    /// <summary>
    /// 52,428,800 bytes, a whole multiple of the 64 KiB run: exactly 800 runs. Another size must
    /// stay a multiple, or the last control entry reaches past the old file.
    /// </summary>
    public const int Size = 50 << 20;

    public static BsPatchBenchData Make()
    {
        var d = new BsPatchBenchData();
        Directory.CreateDirectory(d.Dir);
        var rnd = new System.Random(3);
        var old = new byte[Size];
        rnd.NextBytes(old);
        File.WriteAllBytes(d.Dir + "old", old);
        // a diff that changes every 4,096th byte and appends 1 MiB: runs of 64 KiB difference and 4 KiB extra bytes
        var ctrl = new MemoryStream();
        var t = new byte[24];
        const int run = 64 << 10, extra = 4 << 10;
        using (var diff = new BZip2OutputStream(File.Create(d.Dir + "diff.part")))
        using (var ext = new BZip2OutputStream(File.Create(d.Dir + "extra.part")))
        {
            var dblock = new byte[run];
            // Difference bytes are added to the old ones, so a 1 changes a byte and a 0 keeps it:
            // 16 changes in each run.
            for (int i = 0; i < run; i += 4096) dblock[i] = 1;
            var eblock = new byte[extra];
            rnd.NextBytes(eblock);
            for (long pos = 0; pos < Size; pos += run)
            {
                diff.Write(dblock);
                ext.Write(eblock);
                // One control entry: add 64 KiB of differences to old bytes, copy 4 KiB of extra
                // bytes, then move the old position by 0, so the next entry goes on where this one
                // ended.
                BsPatch.WriteOffT(t, run);
                BsPatch.WriteOffT(t.AsSpan(8), extra);
                BsPatch.WriteOffT(t.AsSpan(16), 0);
                ctrl.Write(t);
            }
        }
        var c = new MemoryStream();
        // Disposing the compressor writes out its last block; without IsStreamOwner = false it
        // would also close the memory stream, whose length the header needs.
        using (var bz = new BZip2OutputStream(c) { IsStreamOwner = false }) bz.Write(ctrl.ToArray());
        var diffBytes = File.ReadAllBytes(d.Dir + "diff.part");
        var extraBytes = File.ReadAllBytes(d.Dir + "extra.part");
        using (var patch = File.Create(d.Dir + "patch"))
        {
            // The header is the 8-byte magic, then three 8-byte numbers: the compressed control
            // length, the compressed difference length and the size of the new file. The blocks
            // follow in the order control, difference, extra.
            var head = new byte[32];
            "BSDIFF40"u8.CopyTo(head);
            BsPatch.WriteOffT(head.AsSpan(8), c.Length);
            BsPatch.WriteOffT(head.AsSpan(16), diffBytes.Length);
            // 800 runs of 65,536 + 4,096 bytes make 55,705,600.
            BsPatch.WriteOffT(head.AsSpan(24), (long)(Size / run) * (run + extra));
            patch.Write(head);
            patch.Write(c.ToArray());
            patch.Write(diffBytes);
            patch.Write(extraBytes);
        }
        return d;
    }

    public void Apply()
    {
        using var old = File.OpenRead(Dir + "old");
        using var output = File.Create(Dir + "new");
        // The patch is handed over as a function, so each call opens a stream with a position of
        // its own.
        BsPatch.Apply(old, () => File.OpenRead(Dir + "patch"), output);
        BsPatch.Release();
    }

    public static bool SystemAvailable => File.Exists("/usr/bin/bspatch");

    /// <summary>The system bspatch on the same files; its peak resident size in KiB when GNU time is there.</summary>
    public long RunSystem()
    {
        if (!SystemAvailable) return -1;
        bool timed = File.Exists("/usr/bin/time");
        var psi = timed ? new ProcessStartInfo("/usr/bin/time", ["-f", "%M", "/usr/bin/bspatch", Dir + "old", Dir + "new.sys", Dir + "patch"])
                        : new ProcessStartInfo("/usr/bin/bspatch", [Dir + "old", Dir + "new.sys", Dir + "patch"]);
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a child blocked on a full error pipe would never exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("bspatch failed: " + err);
        // GNU time prints its figure after the program's own messages, so only the last line is
        // parsed; "51200" means 50 MiB. -1 stands for no figure.
        return timed && long.TryParse(err.Trim().Split('\n')[^1], out var kib) ? kib : -1;
    }

    public void Dispose() => Directory.Delete(Dir, true);
}

/// <summary>The quick figures: unpack speed and bytes per entry, patch time and memory, each beside its reference.</summary>
static class UpdateFormatsFigures
{
    public static void Print()
    {
        foreach (var kind in new[] { "mixed100MiB", "small10000" })
        {
            using var d = UpdateBenchData.Make(kind);
            // One untimed run of each first, so that compiling the code and making the target
            // folders stay out of the figures.
            d.UnpackHot();
            d.UnpackReference();
            // Counts this thread's allocations only; work done on other threads would not show.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            d.UnpackReference();
            double refS = sw.Elapsed.TotalSeconds;
            long refBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            d.UnpackHot();
            double hotS = sw.Elapsed.TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{kind}: DecompressHot {d.Bytes / 1048576.0 / hotS:0} MB/s, {bytes / (double)d.Entries:0} bytes allocated per entry " +
                              $"({bytes} in all, {d.Entries} entries); LZ4 frame stream reference {d.Bytes / 1048576.0 / refS:0} MB/s, {refBytes / (double)d.Entries:0} bytes per entry");
        }
        using var p = BsPatchBenchData.Make();
        p.Apply();
        // Bytes allocated by all threads so far, not a peak in spite of the name; the difference
        // after the run is what gets printed.
        long peakBefore = GC.GetTotalAllocatedBytes(true);
        var watch = Stopwatch.StartNew();
        p.Apply();
        double ours = watch.Elapsed.TotalSeconds;
        long alloc = GC.GetTotalAllocatedBytes(true) - peakBefore;
        // This time takes in starting the process as well as the patching.
        watch.Restart();
        long rss = p.RunSystem();
        double sys = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"bspatch of a 50 MiB bundle: streamed {ours:0.00} s, {alloc / 1048576.0:0.0} MiB allocated; " +
                          (BsPatchBenchData.SystemAvailable ? $"system bspatch {sys:0.00} s, peak resident {rss / 1024.0:0.0} MiB" : "system bspatch not installed"));
    }
}

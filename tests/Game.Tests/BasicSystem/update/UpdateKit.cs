using Xunit;
using Engine;
using Fixtures;
using Framework;
using Zorv;

namespace Game.Tests.BasicSystem.update;

/// <summary>
/// A clean persistent folder around one unpack test: engine, store paths, update record, unpack log, stop flags.
/// </summary>
public sealed class UpdateFixture : IDisposable
{
    public TestEngine E { get; }
    public string Work { get; }
    public string Target { get; }

    public UpdateFixture()
    {
        E = new TestEngine();
        GameKit.ResetCore();
        Reset();
        Work = Path.Combine(E.DataDir, "work") + "/";
        Target = Path.Combine(E.DataDir, "target") + "/";
        Directory.CreateDirectory(Work);
        AssetUpdateRecord.Instance.InitPathData(Application.persistentDataPath);
        PlayingDownloadLog.Instance.InitPathData(Application.persistentDataPath);
        // the start-up update opens the record before it unpacks
        AssetUpdateRecord.Instance.StartWriteRecord();
    }

    static void Reset()
    {
        BundleConfig.ResetForTests();
        AssetUpdateRecord.ResetForTests();
        AssetBundleExistsInfo.ResetForTests();
        PlayingDownloadLog.ResetForTests();
        UpdateHooks.Reset();
        UpdateRecordsService.ResetForTests();
        DirectPatchDownloadMgr.Instance.IsWorking = false;
        LZ4Helper.isPause = false;
        LZ4Helper.isNeedSleep = false;
        LZ4Helper.s_afterEntry = null;
        LZ4Helper.RetryDelayMs = 500;
    }

    /// <summary>The persistent bundle folder ("…/Android/").</summary>
    public string Persist => BundleConfig.BundlesPathForPersist;

    public string HotLog => File.Exists(E.DataDir + "/HotUnZipLog.txt") ? File.ReadAllText(E.DataDir + "/HotUnZipLog.txt") : "";

    public string[] RecordLines => File.Exists(AssetUpdateRecord.Instance.RecordPath) ? File.ReadAllLines(AssetUpdateRecord.Instance.RecordPath) : [];

    /// <summary>Writes files (relative name, bytes) under a folder of the work area and returns the folder.</summary>
    public string Folder(string name, params (string path, byte[] data)[] files)
    {
        var dir = Work + name;
        foreach (var (p, d) in files)
        {
            var full = Path.Combine(dir, p);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, d);
        }
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Packs a folder (given with a trailing "/", so names have no leading "/") into the work area.</summary>
    public string Pack(string folder, string packageName)
    {
        var path = Work + packageName;
        Assert.True(LZ4Helper.CompressDirectory(folder.TrimEnd('/') + "/", null, path, false));
        return path;
    }

    public ZipResult Hot(string package, bool isEditor = false, bool bThrow = false)
    {
        var r = new ZipResult();
        LZ4Helper.DecompressHot(package, Target, ref r, bThrow, isEditor);
        return r;
    }

    public ZipResult Exp(string package)
    {
        var r = new ZipResult();
        LZ4Helper.DecompressExp(package, Target, ref r, false);
        return r;
    }

    /// <summary>Every file under the data folder, relative, outside the given folders.</summary>
    public string[] FilesOutside(params string[] allowed)
        => Directory.GetFiles(E.DataDir, "*", SearchOption.AllDirectories)
            .Select(f => f.Replace('\\', '/'))
            .Where(f => !allowed.Any(a => f.StartsWith(a, StringComparison.Ordinal)))
            .ToArray();

    public void Dispose()
    {
        Reset();
        E.Dispose();
    }

    public static byte[] Bytes(int n, int seed)
    {
        var b = new byte[n];
        new System.Random(seed).NextBytes(b);
        // half of each file repeats, so blocks compress
        for (int i = n / 2; i < n; i++) b[i] = (byte)(i % 7);
        return b;
    }

    public static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);
}

/// <summary>Builds chunk streams by hand, for the faults a writer never makes.</summary>
public static class ChunkBytes
{
    public static void Varint(List<byte> into, ulong v)
    {
        while (v >= 0x80)
        {
            into.Add((byte)(v | 0x80));
            v >>= 7;
        }
        into.Add((byte)v);
    }

    /// <summary>A plain chunk: flags, original length, data.</summary>
    public static List<byte> Plain(byte[] data, int flags = 0)
    {
        var l = new List<byte>();
        Varint(l, (ulong)flags);
        Varint(l, (ulong)data.Length);
        l.AddRange(data);
        return l;
    }
}

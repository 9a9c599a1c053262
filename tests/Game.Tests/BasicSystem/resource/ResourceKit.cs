/*
 * Builds the isolated environment a resource test runs in, and tears it down afterwards. The
 * constructor starts a test engine, clears the static state of the resource classes through
 * ResourceKit.Reset, then points the package path, the update records and the manifest at this
 * fixture. Tests then write a package or loose files under the engine's data directory and call
 * the real code. Because that state is static, two fixtures alive at once would overwrite each
 * other's settings.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.resource.store;
using Zorv;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource;

/// <summary>A clean store around one test: engine, core, settings, package and the store's stand-ins.</summary>
public sealed class StoreFixture : IDisposable
{
    public TestEngine E { get; }
    public FakeUpdateRecords Records { get; } = new();
    public string PackagePath { get; }

    public StoreFixture(bool release = false, Zorv.TargetPlatform platform = Zorv.TargetPlatform.Android, IRenderBackend? backend = null, int width = 640, int height = 360)
    {
        E = new TestEngine(width: width, height: height, backend: backend);
        GameKit.ResetCore();
        // Must come before the lines below: the reset also runs StoreHooks.Reset, so update
        // records assigned earlier would not be kept.
        ResourceKit.Reset(platform);
        PackagePath = Path.Combine(E.DataDir, "base.apk");
        ResourcesPath.ResetForTests(PackagePath);
        StoreHooks.UpdateRecords = Records;
        E.Manifest(release ? "{\"IsReleaseVer\":true}" : "{\"IsReleaseVer\":false}");
    }

    /// <summary>
    /// Computed on every access from BundleConfig, so the folder follows the platform given to the
    /// last reset. The trailing slash lets callers append a relative name directly, as Urgent does.
    /// </summary>
    public string Persist => Path.Combine(E.DataDir, BundleConfig.BundlePlatformStr) + "/";
    public string Urgent => Persist + "UrgentPatch/";

    /// <summary>Writes the application package with the given entries (names as in the archive).</summary>
    public void Package(params (string name, string text)[] entries)
        => PackageBytes(entries.Select(e => (e.name, System.Text.Encoding.UTF8.GetBytes(e.text))).ToArray());

    /// <summary>The same with binary entries.</summary>
    public void PackageBytes(params (string name, byte[] data)[] entries)
    {
        var z = new ZipFixture();
        foreach (var (n, d) in entries) z.Add(n, d);
        File.WriteAllBytes(PackagePath, z.ToBytes());
        // Released after the write, so that a package opened before a second call is not still
        // served in place of the new archive.
        StreamingAssetLoad.Release();
    }

    public void WriteBytes(string fullPath, byte[] bytes)
    {
        // File writes do not create folders, so the parents are made first; this does nothing if
        // they exist. The path needs a directory part, since a bare file name would make
        // CreateDirectory throw.
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        File.WriteAllBytes(fullPath, bytes);
    }

    /// <summary>
    /// Values are pasted in unescaped, so a quote or backslash in an argument would break the JSON.
    /// HadGm is written as a quoted string, not as a JSON boolean.
    /// </summary>
    public static string Version(string num, string hadGm = "false")
        => "{\"OsType\":\"Android\",\"VersionNum\":\"" + num + "\",\"ChannelNum\":\"1\",\"SvnNum\":\"7\",\"CurrentDT\":\"d\",\"CurrentTime\":\"t\",\"HadGm\":\"" + hadGm + "\"}";

    public void Write(string fullPath, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        File.WriteAllText(fullPath, text);
    }

    public void Dispose()
    {
        // Goes back to Android whatever platform the test chose, so the next test does not inherit
        // it.
        ResourceKit.Reset(Zorv.TargetPlatform.Android);
        ResourcesPath.ResetForTests(null);
        E.Dispose();
    }
}

public static class ResourceKit
{
    public static void Reset(Zorv.TargetPlatform platform)
    {
        ResourceManager.ResetForTests();
        ResourceManager.ResetDeferredForTests();
        ResourceHooks.Reset();
        KorvaneKvManager.ResetForTests();
        BundleConfig.ResetForTests(platform);
        StreamingAssetLoad.Release();
        StoreHooks.Reset();
        CacheConfigUtility.Clear();
        NoteConfigData.Clear();
    }
}

/// <summary>Update records set by the test: which files count as updated, sub-package folders, the asset list flag.</summary>
public sealed class FakeUpdateRecords : IUpdateRecords
{
    public readonly HashSet<string> Updated = new();
    public readonly Dictionary<string, string> SubDirs = new();
    public bool Md5 = true;
    public Zorv.VersionInfo? Current;

    public bool IsFileUpdated(string name) => Updated.Contains(name);
    /// <summary>
    /// A file without an entry gives an empty string, not null.
    /// </summary>
    public string GetResSubDic(string fileName) => SubDirs.GetValueOrDefault(fileName, "");
    public bool Md5FileHadDownload => Md5;
    public bool IsIosCheckEnv() => false;
    public void SetCurrentVersionInfo(Zorv.VersionInfo? info) => Current = info;
}

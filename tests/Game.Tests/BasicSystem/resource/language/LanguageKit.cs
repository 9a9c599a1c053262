using dataconfig;
using Game.Tests.dataconfig;
using Game.Tests.BasicSystem.config;
using Game.Tests.BasicSystem.resource.store;
using Zorv;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.language;

/// <summary>
/// A table store, a build manifest and an application package for the language services, with their shared
/// state put back to a clean start around the test.
/// </summary>
public sealed class LanguageKit : IDisposable
{
    public TableKit Tables { get; }
    public string PackagePath { get; }
    public Fixtures.TestEngine E => Tables.Engine;

    public LanguageKit(uint localizationID = 1, bool release = false)
    {
        Tables = new TableKit();
        GameKit.ResetCore();
        ResourceKit.Reset(TargetPlatform.Android);
        Reset();
        PackagePath = Path.Combine(E.DataDir, "base.apk");
        ResourcesPath.ResetForTests(PackagePath);
        Manifest(localizationID, release);
        Package();
    }

    public void Manifest(uint localizationID, bool release = false)
        => E.Manifest("{\"IsReleaseVer\":" + (release ? "true" : "false") + ",\"LocalizationID\":" + localizationID + "}");

    /// <summary>Writes the package with the region file (none when null) and the given files under assets/.</summary>
    public void Package(string? regions = null, params (string name, string text)[] files)
    {
        var z = new ZipFixture();
        if (regions != null) z.Add("assets/" + LocalizationInfoUtility.FileName, regions);
        foreach (var (n, t) in files) z.Add("assets/" + n, t);
        File.WriteAllBytes(PackagePath, z.ToBytes());
        StreamingAssetLoad.Release();
    }

    public static string Region(uint id, string name, string tag)
        => "{\"LocalizationID\":" + id + ",\"LocalizationName\":\"" + name + "\",\"LocalizationTag\":\"" + tag + "\",\"LocalizeConfigName\":\"c" + id + "\"}";

    public static string Regions(params string[] records) => "{\"localizationInfos\":[" + string.Join(",", records) + "]}";

    public void Texts(params string[] rows) => Tables.LoadRows(typeof(LocalChinese), rows);

    public void Languages(params string[] rows) => Tables.LoadRows(typeof(Language), rows);

    static void Reset()
    {
        LocalizationMgr.ResetForTests();
    }

    public void Dispose()
    {
        Reset();
        ResourceKit.Reset(TargetPlatform.Android);
        ResourcesPath.ResetForTests(null);
        Tables.Dispose();
    }
}

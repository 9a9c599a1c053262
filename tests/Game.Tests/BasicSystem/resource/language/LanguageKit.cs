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
        LanguageHooks.Sdk = Sdk;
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

    public FakeSdk Sdk { get; } = new();

    /// <summary>Writes the list file of a language in the persistent bundle folder, or the streaming one.</summary>
    public void ListFile(EnumLang lang, string text, bool streaming = false)
    {
        var folder = streaming ? BundleConfig.BundlesPathForStreaming : BundleConfig.BundlesPathForPersist;
        Directory.CreateDirectory(folder);
        File.WriteAllText(folder + string.Format(MultiLangMgr.mResPathMapFileName, lang), text);
    }

    /// <summary>A new run: the manager's cached state goes, the stored settings stay.</summary>
    public void Restart()
    {
        MultiLangMgr.ResetForTests();
        LanguageHooks.Sdk = Sdk;
    }

    static void Reset()
    {
        LocalizationMgr.ResetForTests();
        MultiLangMgr.ResetForTests();
    }

    public void Dispose()
    {
        Reset();
        ResourceKit.Reset(TargetPlatform.Android);
        ResourcesPath.ResetForTests(null);
        Tables.Dispose();
    }
}

public sealed class FakeSdk : ILanguageSdk
{
    public string Answer = "";
    public readonly List<string> Queries = new();
    public readonly List<string> Commands = new();
    public int Restarts;

    public string GetSyncSdkInfo(string sendData)
    {
        Queries.Add(sendData);
        return Answer;
    }

    public void OnClickUIToSDK(string sendData) => Commands.Add(sendData);

    public void RestartApp() => Restarts++;
}

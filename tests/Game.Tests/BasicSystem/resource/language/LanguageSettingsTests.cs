using dataconfig;
using Engine;
using Framework;
using Game.Tests.dataconfig;
using NS_DataCenter;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.resource.language;

/// <summary>The language chosen at start-up and the build's region, as the table store reads them once bound.</summary>
public sealed class LanguageSettingsTests : IDisposable
{
    const uint Korea = 3;
    readonly LanguageKit _kit;
    int _updateScreens;

    public LanguageSettingsTests()
    {
        _kit = new LanguageKit(Korea);
        StartupServices.Reset();
        GameAppInstaller.ResetForTests();
        UpdateSys.ResetForTests();
        UpdateSys.ScreenShown += _ => _updateScreens++;
        _kit.Package(LanguageKit.Regions(LanguageKit.Region(1, "中国", "cn"), LanguageKit.Region(Korea, "韩国", "kr")));
        _kit.Languages("ID=10 language=cn main=1", "ID=20 language=en main=0");
        _kit.Texts("ID=5 LanguageStr=你好");
        _kit.Tables.Load("dataconfig_localchinese__en", ViewKit.Source(typeof(LocalChinese), "ID=5 LanguageStr=hello"));
    }

    public void Dispose()
    {
        StartupServices.Reset();
        GameAppInstaller.ResetForTests();
        UpdateSys.ResetForTests();
        _kit.Dispose();
    }

    void WriteTableFile(string folder, string name, byte[] bytes)
    {
        // the packaged copy: the built-in resources, where the store's lookup ends
        var dir = Path.Combine(_kit.E.DataDir, "Resources", "ProtobufDataConfigs", folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, name + ".bytes"), bytes);
    }

    [Fact]
    public void BoundTheTablesFollowTheLanguageWrittenAndReadTheRegionsFolder()
    {
        LanguageSettings.Bind();
        LanguageSettings.Bind();
        var host = Assert.IsType<LanguageConfigTableHost>(ConfigTableHost.Current);
        Assert.Same(_kit.Tables.Host, host.Inner);
        Assert.IsType<MultiLangStartupLanguage>(StartupServices.Language);

        // nothing stored: the main language, whose tables carry their plain names
        Assert.Equal((EnumLang.cn, EnumLang.cn), (host.CurrLang, host.MainLang));
        Assert.Equal("你好", LocalizationMgr.GetLocalizeStr(5));

        StartupServices.Language.CurrLang = EnumLang.en;
        Assert.Equal(EnumLang.en, host.CurrLang);
        Assert.Equal("dataconfig_localchinese__en", ResBinData.GetMultiConfigName("dataconfig_localchinese"));
        Assert.Equal("hello", LocalizationMgr.GetLocalizeStr(5));

        // table files come from the build's region folder, not the one the settings started with
        WriteTableFile("cn", "dataconfig_x", new byte[] { 1 });
        WriteTableFile("kr", "dataconfig_x", new byte[] { 2 });
        Assert.Equal("kr", host.LocalizationTag);
        Assert.Equal(new byte[] { 2 }, GDataCPPRelated.ReadConfigFile("dataconfig_x"));
    }

    [Fact]
    public void ABuildWithoutARegionRecordKeepsTheConfiguredFolder()
    {
        _kit.Manifest(7);
        LanguageSettings.Bind();
        WriteTableFile("cn", "dataconfig_x", new byte[] { 1 });
        Assert.Equal(new byte[] { 1 }, GDataCPPRelated.ReadConfigFile("dataconfig_x"));
        Assert.Single(_kit.E.Log.Errors, l => l.Contains("localizationID为7"));
    }

    [Fact]
    public void TheStartUpsFirstStartChoiceReachesTheTables()
    {
        LanguageSettings.Bind();
        _kit.Sdk.Answer = "en";
        var lang = StartupServices.Language;
        Assert.Equal(2, lang.LanguageRows);
        Assert.True(lang.IsFirstStartUp);

        GameAppInstaller.DoBeforeShowUpdateUI();
        var box = GameAppInstaller.MsgBox!;
        Assert.True(box.Visible);
        Assert.Equal(0, _updateScreens);
        box.Press(1);

        Assert.Equal(1, _updateScreens);
        Assert.Equal("en", PlayerPrefs.GetString(MultiLangMgr.mCustomLangKey));
        Assert.Equal(1, PlayerPrefs.GetInt(MultiLangMgr.mFirstStartUpKey, -1));
        Assert.Equal(EnumLang.en, ConfigTableHost.Current.CurrLang);
        Assert.Equal("hello", LocalizationMgr.GetLocalizeStr(5));

        // the next run reads the stored choice: the tables answer in it before anything is written
        _kit.Restart();
        Assert.False(StartupServices.Language.IsFirstStartUp);
        Assert.Equal("hello", LocalizationMgr.GetLocalizeStr(5));
    }

    // bound at start-up, the store reads the build's kind from the manifest and the patch state from the bundle
    // settings, whatever the settings it wraps say
    [Theory]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, false)]
    public void BoundTheStoreTakesTheBuildsKindAndThePatchStateFromTheirOwners(bool release, bool zeroPatch, bool unzipped, bool remaps)
    {
        _kit.Tables.Host.IsReleaseVer = !release;
        _kit.Tables.Host.IsZeroPatchVersion = !zeroPatch;
        LanguageSettings.Bind();
        _kit.Manifest(Korea, release);
        try
        {
            BundleConfig.Instance.IsZeroPatchVersion = zeroPatch;
            BundleConfig.SetUnzipFirstPackageOnGameStart(unzipped);
            var host = ConfigTableHost.Current;
            Assert.Equal((release, zeroPatch, unzipped), (host.IsReleaseVer, host.IsZeroPatchVersion, host.HasUnzipFirstPackageOnGameStart));
            // a zero-patch build that did not unpack its first package records row handles for the reload
            Assert.Equal(remaps, ResBinData.Instance.NeedToCachePtr());
        }
        finally
        {
            BundleConfig.ResetForTests();
        }
    }
}

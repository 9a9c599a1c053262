/*
 * Checks the build's region and the texts looked up by id. LocalizationMgr picks the region record
 * that matches the manifest's LocalizationID from a file in the package, and takes texts from the
 * current language's table; BTSLocaliztionUtility reads its texts from a built-in resource
 * instead. Each test starts with a LanguageKit, which resets the shared static state, and writes
 * its package, tables or resource before it asks for them, since results are kept after the first
 * read. The engine log shows which failures are reported and which stay silent.
 */
using dataconfig;
using Game.Tests.dataconfig;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.resource.language;

public class LocalizationMgrTests
{
    /// <summary>
    /// Ids 1 and 9 exist, so a test can use 7 as an id without a record.
    /// </summary>
    static readonly string TwoRegions = LanguageKit.Regions(LanguageKit.Region(1, "中国", "cn"), LanguageKit.Region(9, "欧美", "en"));

    [Fact]
    public void TheBuildsRegionAnswersTheRegionTests()
    {
        using var kit = new LanguageKit(localizationID: 9);
        kit.Package(TwoRegions);
        var mgr = LocalizationMgr.Instance();
        // The enum value and the numeric id are the same number: the manifest's 9 is
        // EnumLocalize.OuMei.
        Assert.Equal(EnumLocalize.OuMei, mgr.GetLocalizeEnum());
        Assert.Equal(9, mgr.GetCurLocalocaztionID());
        Assert.Equal("欧美", mgr.GetCurLocalocaztionName());
        Assert.Equal("en", mgr.LocalizationTag);
        Assert.Equal("c9", mgr.curLocalizationInfo!.LocalizeConfigName);
        Assert.True(mgr.IsOuMei);
        Assert.True(mgr.CheckLocalizeEnum(EnumLocalize.OuMei));
        Assert.False(mgr.CheckLocalizeEnum(EnumLocalize.China));
        Assert.Same(mgr, LocalizationMgr.Instance());
    }

    [Fact]
    public void AFoundRecordIsNotReadAgainAfterUninitialize()
    {
        using var kit = new LanguageKit(localizationID: 1);
        kit.Package(TwoRegions);
        var first = LocalizationMgr.Instance();
        Assert.False(first.IsOuMei);
        // the package loses its region file: the cached record still serves the same id
        kit.Package(null);
        // Uninitialize drops the manager but not the record found before. The second manager is a
        // new object holding the same record object, and the empty error log shows that the
        // missing file was not looked for.
        LocalizationMgr.Uninitialize();
        var second = LocalizationMgr.Instance();
        Assert.NotSame(first, second);
        Assert.Same(first.curLocalizationInfo, second.curLocalizationInfo);
        Assert.Empty(kit.E.Log.Errors);
    }

    [Theory]
    [InlineData(7u, true)]      // no record for the id
    [InlineData(1u, false)]     // no region file at all
    [InlineData(1u, null)]      // a region file that is not JSON
    public void WithoutARegionTheQueriesAnswerNeutrally(uint id, bool? fileHasOtherRecords)
    {
        using var kit = new LanguageKit(localizationID: id);
        // The nullable flag carries three cases: true writes a file without the wanted id, false
        // writes none, and null writes JSON that breaks off after the opening bracket.
        kit.Package(fileHasOtherRecords switch { true => TwoRegions, false => null, null => "{\"localizationInfos\":[" });
        var mgr = LocalizationMgr.Instance();
        Assert.Null(mgr.curLocalizationInfo);
        Assert.Equal(0, mgr.GetCurLocalocaztionID());
        Assert.Equal((EnumLocalize)0, mgr.GetLocalizeEnum());
        Assert.Equal("", mgr.GetCurLocalocaztionName());
        Assert.Equal("", mgr.LocalizationTag);
        Assert.False(mgr.IsOuMei);
        Assert.False(mgr.CheckLocalizeEnum(EnumLocalize.China));
        // All three causes end in the same message, which names the id that was asked for.
        var line = "StreamingAssets/LocalizationInfo.bytes 配置信息中不存在localizationID为" + id + "的配置信息，请检查配置";
        Assert.Single(kit.E.Log.Errors, l => l.Contains(line));
        // asking again does not log again
        LocalizationMgr.Instance().GetLocalizeEnum();
        Assert.Single(kit.E.Log.Errors, l => l.Contains(line));
    }

    [Fact]
    public void AReleaseBuildWithoutARegionLogsNothing()
    {
        // The kit's default package has no region file, so the lookup fails just as in the test
        // above; only the release flag keeps the error out of the log.
        using var kit = new LanguageKit(localizationID: 3, release: true);
        Assert.Equal(0, LocalizationMgr.Instance().GetCurLocalocaztionID());
        Assert.DoesNotContain(kit.E.Log.Errors, l => l.Contains("LocalizationInfo"));
    }

    [Fact]
    public void TextsByIdWithAndWithoutTheirCode()
    {
        using var kit = new LanguageKit();
        kit.Texts("ID=10999 LanguageStr=X", "ID=5 LanguageStr=第{0}号", "ID=6 LanguageStr=a{b", "ID=7 LanguageStr=}", "ID=8 LanguageStr={1}");
        // The plain column is the stored text untouched, braces included, and both plain lookups
        // must agree on it. The coded column goes through formatting and then gets the id as a
        // suffix. Ids without a row give an empty string and not null.
        var cases = new (int id, string plain, string coded)[]
        {
            (10999, "X", "X[C10999]"),
            (5, "第{0}号", "第5号[C5]"),       // a format item in the text receives the id too
            (6, "a{b", "a{b[C6]"),            // a lone brace keeps the text as it is
            (7, "}", "}[C7]"),
            (8, "{1}", "{1}[C8]"),            // an item beyond the one argument likewise
            (404, "", "[C404]"),              // no text: the code alone
            (-3, "", "[C-3]"),
        };
        foreach (var (id, plain, coded) in cases)
        {
            Assert.Equal(plain, LocalizationMgr.GetLocalizeStr(id));
            Assert.Equal(plain, LocalizationMgr.Instance().GetLocalizeStrByID(id));
            Assert.Equal(coded, LocalizationMgr.GetLocalizedStrWithCodeByID(id));
        }
    }

    [Fact]
    public void TextsFollowTheCurrentLanguagesTable()
    {
        using var kit = new LanguageKit();
        kit.Texts("ID=1 LanguageStr=确定");
        kit.Tables.Load("dataconfig_localchinese__en", ViewKitSource("ID=1 LanguageStr=OK"));
        Assert.Equal("确定", LocalizationMgr.GetLocalizeStr(1));
        // Text lookups follow the table host's language, and the switch takes effect at the next
        // call with no reload: id 1 now comes from the table whose name ends in __en.
        kit.Tables.Host.CurrLang = EnumLang.en;
        Assert.Equal("OK", LocalizationMgr.GetLocalizeStr(1));
    }

    static string ViewKitSource(params string[] rows) => Game.Tests.dataconfig.ViewKit.Source(typeof(LocalChinese), rows);

    [Fact]
    public void BuiltInTextsAreReadOnceAndTheFirstMatchWins()
    {
        using var kit = new LanguageKit();
        // Two records share id 4, so the answer shows which of them counts.
        kit.E.Put("Resources/BTSLocalizationInfo.txt",
            "{\"localizationInfos\":[{\"BTSLocationID\":4,\"BTSLocationName\":\"a\",\"BTSLocationText\":\"first\"},"
            + "{\"BTSLocationID\":4,\"BTSLocationName\":\"b\",\"BTSLocationText\":\"second\"}]}");
        Assert.Equal("first", BTSLocaliztionUtility.GetBTFLocalizationInfo(4));
        Assert.Null(BTSLocaliztionUtility.GetBTFLocalizationInfo(5));
        // No resource called "Other" was put in place, so a second read under the new name would
        // find no text; "first" can only come from what the first call kept.
        BTSLocaliztionUtility.BTSLocalizationInfoName = "Other";
        Assert.Equal("first", BTSLocaliztionUtility.GetBTFLocalizationInfo(4));
    }

    [Fact]
    public void ABrokenBuiltInTextAssetGivesNoneSilently()
    {
        using var kit = new LanguageKit();
        kit.E.Put("Resources/BTSLocalizationInfo.txt", "{not json");
        // Unlike a damaged region file, a damaged built-in text resource gives null and logs no
        // error.
        Assert.Null(BTSLocaliztionUtility.GetBTFLocalizationInfo(4));
        Assert.Empty(kit.E.Log.Errors);
    }
}

/*
 * Checks how language, text, step-point and font lookups read their tables. A test opens a
 * TableKit, loads rows written as column=value text, then calls LocaleRules or the store and
 * compares the answer. The store is the shared ResBinData.Instance, so rows must be loaded before
 * the lookup that needs them, and the kit is disposed when the test ends.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;
using Zorv;

namespace Game.Tests.dataconfig.locale;

public class LocaleTableTests
{
    static IResBinData Store => ResBinData.Instance;

    [Fact]
    public void TheEarlierMainRowIsTheMainLanguageAndIsKeptOnceFound()
    {
        using var kit = new TableKit();
        var cache = new MainLanguageCache();
        // no table yet: unset, asked again next time
        Assert.Equal(EnumLang.unknow, cache.Get(Store));
        // Two rows have main=1, so the answer en comes from row order: row 2 stands before row 3.
        kit.LoadRows(typeof(Language), "ID=1 language=cn main=0", "ID=2 language=en main=1", "ID=3 language=fr main=1");
        Assert.Equal(EnumLang.en, cache.Get(Store));
        kit.LoadRows(typeof(Language), "ID=3 language=fr main=1");
        // The table now names only fr, yet the cache still answers en, while ReadMainLang reads
        // the rows afresh.
        Assert.Equal(EnumLang.en, cache.Get(Store));
        Assert.Equal(EnumLang.fr, LocaleRules.ReadMainLang(Store));
    }

    /// <summary>
    /// Three ways to miss: xx is no known language name, a number is not taken as a language, and
    /// main=2 does not mark the main row.
    /// </summary>
    [Theory]
    [InlineData("language=xx main=1")]
    [InlineData("language=2 main=1")]
    [InlineData("language=en main=2")]
    public void AMainRowThatNamesNoLanguageLeavesItUnset(string row)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(Language), row);
        Assert.Equal(EnumLang.unknow, LocaleRules.ReadMainLang(Store));
    }

    [Fact]
    public void LanguagesAreReadFromTheBaseTableWhateverTheCurrentLanguage()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(Language), "ID=10 language=cn main=1", "ID=20 language=en", "ID=21 language=en");
        // This en variant holds the only de row; if the lookup followed CurrLang, de would be
        // found.
        kit.Load("dataconfig_language__en", ViewKit.Source(typeof(Language), "ID=99 language=de"));
        kit.Host.CurrLang = EnumLang.en;
        Assert.Equal(new[] { 10u, 20u, 21u }, Store.GetLanguageArray().items.Select(r => r.ID));
        Assert.True(LocaleRules.LangIsInConfig(EnumLang.en, Store));
        Assert.False(LocaleRules.LangIsInConfig(EnumLang.de, Store));
        // Rows 20 and 21 both name en, and the first one gives the code; a language without a row
        // gives 0.
        Assert.Equal(20u, LocaleRules.GetLangCode(EnumLang.en, Store));
        Assert.Equal(0u, LocaleRules.GetLangCode(EnumLang.th, Store));
    }

    [Fact]
    public void ATextIdWithoutARowIsEmptyText()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(LocalChinese), "ID=-5 LanguageStr=负", "ID=7 LanguageStr=七");
        Assert.Equal("七", LocaleRules.LocalizeStr(7, Store));
        Assert.Equal("负", LocaleRules.LocalizeStr(-5, Store));
        Assert.Equal("", LocaleRules.LocalizeStr(8, Store));
    }

    [Theory]
    [InlineData("1", "start")]
    // filled but not reported
    [InlineData("2", "")]
    [InlineData("3", "")]
    [InlineData("9", "")]
    [InlineData("-1", "")]
    [InlineData(" 1", "")]
    [InlineData("x", "")]
    [InlineData("", "")]
    public void OnlyReportedStepPointsGiveTheirText(string point, string text)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(ClientDot), "stepPoint=1 isTransmission=1 pointDesc=start", "stepPoint=2 isTransmission=0 pointDesc=hidden", "stepPoint=3 isTransmission=2 pointDesc=other");
        Assert.Equal(text, LocaleRules.StepPointData(point, Store));
    }

    [Fact]
    public void LabelsTakeTheFontTemplateOfTheirNumber()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(FontMould), "id=F3 Size=24", "id=3 Size=12");
        kit.LoadRows(typeof(LocalizationConfig), "ID=4 SheetName=ui");
        // The template id is text: number 3 finds F3 with size 24, not the row whose id is plain
        // 3.
        Assert.Equal(24, LocaleRules.FontTemplate(3, Store).Size);
        Assert.True(LocaleRules.FontTemplate(4, Store).Invalid());
        Assert.Equal("ui", Store.GetLocaleByID(4).SheetName);
    }
}

using dataconfig;

namespace NS_DataCenter;

/// <summary>The typed lookups of the language, text, localisation sheet, font template and step point tables.</summary>
public partial interface IResBinData
{
    LanguageArray GetLanguageArray();
    LocalChinese GetLocaleChineseByID(int id);
    LocalizationConfig GetLocaleByID(int id);
    FontMould GetFontMouldConfig(string key);
    ClientDot GetSetPointDataByID(uint stepPoint);
}

public sealed partial class ResBinData
{
    const string language = "dataconfig_language";

    /// <summary>
    /// Every language of the build, from the base table whatever the current language (the language decides
    /// which variant tables are read, so it cannot come from one); a new array on each call.
    /// </summary>
    public LanguageArray GetLanguageArray()
    {
        var slots = GData.GetAllData(language, out int count);
        var list = new List<Language>(Math.Max(count, 0));
        for (int i = 0; i < count; i++)
        {
            if (Recording(slots[i])) Record(slots[i], new ConfigParamRecord_noKeyValue { configName = language, index = i, type = ConfigValueType.NOKEYVALUE });
            list.Add(Language.Creator(slots[i]));
        }
        return new LanguageArray(list);
    }

    public LocalChinese GetLocaleChineseByID(int id) => GetData("dataconfig_localchinese", "ID", id, LocalChinese.Ctor);
    public LocalizationConfig GetLocaleByID(int id) => GetData("dataconfig_localizationconfig", "ID", id, LocalizationConfig.Ctor);
    public FontMould GetFontMouldConfig(string key) => GetData<FontMould>("dataconfig_fontmould", "id", key ?? "");
    public ClientDot GetSetPointDataByID(uint stepPoint) => GetData("dataconfig_clientdot", "stepPoint", stepPoint, ClientDot.Ctor);
}

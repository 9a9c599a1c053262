using System.Globalization;
using Engine;
using NS_DataCenter;
using Zorv;

namespace dataconfig;

/// <summary>How the language, text, font and journal code read their rows.</summary>
public static class LocaleRules
{
    /// <summary>The text of a text id; empty (never the id) when it has no row.</summary>
    public static string LocalizeStr(int id, IResBinData store)
    {
        var row = store.GetLocaleChineseByID(id);
        return row.Invalid() ? "" : row.LanguageStr;
    }

    /// <summary>A label's font template: the row keyed "F" and its template number.</summary>
    public static FontMould FontTemplate(int number, IResBinData store)
        => store.GetFontMouldConfig("F" + number.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The text reported for a step point given as decimal text: the point's description when it has a row that
    /// is reported, else empty text (also for text that is not a number).
    /// </summary>
    public static string StepPointData(string point, IResBinData store)
    {
        if (!uint.TryParse(point, NumberStyles.None, CultureInfo.InvariantCulture, out uint id)) return "";
        var row = store.GetSetPointDataByID(id);
        return !row.Invalid() && row.isTransmission == 1 ? row.pointDesc : "";
    }

    /// <summary>Whether some row of the language table offers the language.</summary>
    public static bool LangIsInConfig(EnumLang lang, IResBinData store)
    {
        var name = EnumLangNames.GetStringByEnum(lang);
        foreach (var row in store.GetLanguageArray().items)
            if (row.language == name) return true;
        return false;
    }

    /// <summary>The code of a language: the <c>ID</c> of its first row; 0 when it has none.</summary>
    public static uint GetLangCode(EnumLang lang, IResBinData store)
    {
        var name = EnumLangNames.GetStringByEnum(lang);
        foreach (var row in store.GetLanguageArray().items)
            if (row.language == name) return row.ID;
        return 0;
    }

    /// <summary>
    /// The language of the first row marked main; <c>unknow</c> when no row is, or when its name is not a language
    /// of the client (logged).
    /// </summary>
    public static EnumLang ReadMainLang(IResBinData store)
    {
        foreach (var row in store.GetLanguageArray().items)
        {
            if (row.main != 1) continue;
            var name = row.language;
            // only a member's own name: a number would parse as any value
            if (Enum.GetNames<EnumLang>().Contains(name, StringComparer.Ordinal)) return Enum.Parse<EnumLang>(name);
            Debug.LogError(string.Format("Language表中主语言{0}不是已知的语言", name));
            return EnumLang.unknow;
        }
        return EnumLang.unknow;
    }
}

/// <summary>The main language, read from the language table until a row gives it and kept from then on.</summary>
public sealed class MainLanguageCache
{
    EnumLang m_mainLang = EnumLang.unknow;

    public EnumLang Get(IResBinData store)
    {
        if (m_mainLang == EnumLang.unknow) m_mainLang = LocaleRules.ReadMainLang(store);
        return m_mainLang;
    }
}

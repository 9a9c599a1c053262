namespace Zorv;

/// <summary>The client's languages; the names select language variants of tables and list files ("x__en").</summary>
public enum EnumLang
{
    cn = 0,
    zh = 1,
    en = 2,
    fr = 3,
    de = 4,
    es = 5,
    pt = 6,
    tr = 7,
    ru = 8,
    ar = 9,
    id = 10,
    it = 11,
    th = 12,
    unknow = 13,
}

public static class EnumLangNames
{
    static readonly string[] s_names = Enum.GetNames<EnumLang>();

    /// <summary>The enumeration name without allocating; "unknow" for a value outside the enumeration.</summary>
    public static string GetStringByEnum(EnumLang lang) => (uint)lang < (uint)s_names.Length ? s_names[(int)lang] : "unknow";
}

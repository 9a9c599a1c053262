using System.Globalization;
using dataconfig;
using Engine;
using NS_DataCenter;
using Zorv;

/// <summary>Publishing regions; there is no region 0.</summary>
public enum EnumLocalize
{
    China = 1,
    TaiWan = 2,
    Korea = 3,
    Vietnam = 4,
    Thailand = 5,
    China2 = 6,
    XinMaTai = 7,
    DuanXin = 8,
    OuMei = 9,
    GangTai = 10,
    Japan = 11,
    Russia = 12,
    QQGame = 13,
    China01 = 14,
}

/// <summary>
/// The build's publishing region and the localised texts by id. A build whose region file lacks its record has
/// no region: the queries then answer id 0, empty name and tag, and not Western.
/// </summary>
public sealed class LocalizationMgr
{
    static LocalizationMgr? mLocalizationMgr;

    /// <summary>The build's region record; null when the region file has none (scripts may replace it).</summary>
    public LocalizationInfo? curLocalizationInfo;

    readonly bool isOuMei;

    LocalizationMgr()
    {
        var manifest = BuildManifestUtility.GetBuildManifest();
        uint id = manifest.LocalizationID;
        curLocalizationInfo = LocalizationInfoUtility.GetLocalizationInfo(id);
        if (curLocalizationInfo == null && !manifest.IsReleaseVer)
            Debug.LogError("StreamingAssets/LocalizationInfo.bytes 配置信息中不存在localizationID为" + id.ToString(CultureInfo.InvariantCulture) + "的配置信息，请检查配置");
        isOuMei = curLocalizationInfo?.LocalizationID == (uint)EnumLocalize.OuMei;
    }

    public static LocalizationMgr Instance() => mLocalizationMgr ??= new LocalizationMgr();

    /// <summary>Drops the shared instance; the next one reads the region record again.</summary>
    public static void Uninitialize() => mLocalizationMgr = null;

    internal static void ResetForTests()
    {
        mLocalizationMgr = null;
        LocalizationInfoUtility.ResetForTests();
        BTSLocaliztionUtility.BTSLocalizationInfoList = null;
        BTSLocaliztionUtility.BTSLocalizationInfoName = "BTSLocalizationInfo";
    }

    public bool IsOuMei => isOuMei;

    /// <summary>The region tag that names its folder of configuration files; empty without a region.</summary>
    public string LocalizationTag => curLocalizationInfo?.LocalizationTag ?? "";

    public EnumLocalize GetLocalizeEnum() => (EnumLocalize)(curLocalizationInfo?.LocalizationID ?? 0);

    public int GetCurLocalocaztionID() => (int)GetLocalizeEnum();

    public string GetCurLocalocaztionName() => curLocalizationInfo?.LocalizationName ?? "";

    public bool CheckLocalizeEnum(EnumLocalize enumLocalize) => curLocalizationInfo != null && (uint)enumLocalize == curLocalizationInfo.LocalizationID;

    public string GetLocalizeStrByID(int ID) => GetLocalizeStr(ID);

    /// <summary>The text of an id in the current language's table; empty when it has none.</summary>
    public static string GetLocalizeStr(int ID) => LocaleRules.LocalizeStr(ID, ResBinData.Instance);

    /// <summary>
    /// The text followed by its code tag ("X[C10999]"); format items in the text receive the id too. A text that
    /// is no valid format string is kept as it is, with the tag.
    /// </summary>
    public static string GetLocalizedStrWithCodeByID(int ID)
    {
        var text = GetLocalizeStr(ID);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text + "[C{0:G}]", ID);
        }
        catch (FormatException)
        {
            return text + "[C" + ID.ToString(CultureInfo.InvariantCulture) + "]";
        }
    }
}

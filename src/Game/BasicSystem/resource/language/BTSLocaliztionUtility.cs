using System.Text.Json;
using Engine;

// the records themselves are declared with the resident objects (core/Singleton.cs)

/// <summary>Texts by id from a built-in text asset, read on the first lookup; a missing or broken asset gives none.</summary>
public static class BTSLocaliztionUtility
{
    public static string BTSLocalizationInfoName = "BTSLocalizationInfo";

    public static List<BTSLocalizationInfo>? BTSLocalizationInfoList;

    public static string? GetBTFLocalizationInfo(int findBTSLocationID)
    {
        if (BTSLocalizationInfoList == null)
        {
            BTSLocalizationInfoList = new List<BTSLocalizationInfo>();
            try
            {
                if (Resources.Load(BTSLocalizationInfoName) is TextAsset asset)
                {
                    var infos = JsonSerializer.Deserialize<BTSLocalizationInfos>(asset.text, new JsonSerializerOptions { IncludeFields = true });
                    if (infos?.localizationInfos != null) BTSLocalizationInfoList = infos.localizationInfos;
                }
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or IOException)
            {
                // silent by design: the built-in texts are optional
            }
        }
        foreach (var info in BTSLocalizationInfoList)
            if (info != null && info.BTSLocationID == findBTSLocationID) return info.BTSLocationText;
        return null;
    }
}

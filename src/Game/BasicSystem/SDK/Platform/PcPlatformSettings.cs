/// <summary>
/// Deployment settings of the Windows platforms, outside the repository; never logged. The tag lists pick the
/// platform object of a desktop build (the Korean channels are fixed; the regional ones are named at deployment).
/// </summary>
public static class PcPlatformSettings
{
    /// <summary>The Korean PC channels: their launcher hands start data over and their lifecycle is reported.</summary>
    public static readonly string[] KoreaTags = { "pck1001", "hdpck1001", "pck1002" };

    /// <summary>The SDK tags of the Hong Kong and Taiwan PC edition (on the publisher's PC SDK).</summary>
    public static string[] GangTaiTags { get; set; } = [];

    /// <summary>The SDK tags of the QQ game hall edition.</summary>
    public static string[] QQTags { get; set; } = [];

    /// <summary>The package name the publisher's PC SDK is started with.</summary>
    public static string PcPackageName { get; set; } = "";

    /// <summary>The game's QQ open-platform app id (nine digits).</summary>
    public static string QQAppId { get; set; } = "";

    /// <summary>The QQ open platform's app key (16 letters and digits): only the signing key of OpenAPI requests.</summary>
    public static string QQAppKey { get; set; } = "";

    /// <summary>The hall's game id (five digits).</summary>
    public static string QQGameId { get; set; } = "";

    public static bool IsKorea(string? tag) => tag != null && Array.IndexOf(KoreaTags, tag) >= 0;
}

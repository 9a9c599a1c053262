/*
 * Holds the fixed words of two conversations: the JSON commands that QQPlatformSocketMgr exchanges
 * with the hall, and the signed HTTP queries that QQPlatformInfo builds. The words are matched or
 * sent exactly as spelled, case included, so a changed letter changes the protocol itself. The app
 * id, app key and game id are properties because they are read from PcPlatformSettings at each
 * use.
 */
namespace Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform;

/// <summary>The key words of the QQ game hall's protocol and of the QQ open platform's OpenAPI.</summary>
public static class QQPlatformConstStr
{
    // hall commands
    public const string CMD_KEY = "cmd";
    public const string CMD_BOSS_KEY = "boss_key";
    public const string CMD_BRING_TO_TOP = "bring_to_top";
    public const string CMD_WEB_CLOSE = "web_close";
    public const string CMD_PAY_CLOSE = "pay_close";
    public const string CMD_BUY_VIP_CLOSE = "buy_vip_close";
    /// <summary>
    /// From here the commands go from the game to the hall; the five above arrive from it and are
    /// the keys of the event table in QQPlatformSocketMgr.
    /// </summary>
    public const string CMD_GAME_EXIT = "game_exit";
    public const string CMD_OPEN_WEB = "open_web";
    public const string CMD_PAY = "pay";
    public const string CMD_BUY_VIP = "buy_vip";

    // command members
    public const string CMD_CAPTION = "caption";
    public const string CMD_URL = "url";
    public const string CMD_WIDTH = "width";
    public const string CMD_Height = "height";
    /// <summary>
    /// Its value is a string, not a nested object: the buy or VIP parameters as JSON text, then
    /// percent-encoded.
    /// </summary>
    public const string CMD_PARAM = "param";

    // request keys
    public const string KEY_APPID = "appid";
    public const string KEY_OPENID = "openid";
    public const string KEY_OPENKEY = "openkey";
    public const string KEY_GOODS_TOKEN_URL = "goodstokenurl";
    public const string KEY_PF = "pf";
    /// <summary>
    /// Appended last to a query, and left out of the text it signs.
    /// </summary>
    public const string KEY_SIG = "sig";
    public const string KEY_CHAR_SET = "charset";
    public const string KEY_FLAG = "flag";
    public const string KEY_IDS = "ids";
    public const string KEY_SANDBOX = "sandbox";
    public const string ACTION_KEY = "action";
    public const string ACTION_OPENVIP = "openVip";
    public const string ACTION_BUY = "buy";

    // values: the ids and the key are deployment settings
    public static string VALUE_APPID => PcPlatformSettings.QQAppId;
    public static string VALUE_APPKEY => PcPlatformSettings.QQAppKey;
    public static string VALUE_GAME_ID => PcPlatformSettings.QQGameId;
    public const string VALUE_PF = "qqgame";
    public const string VALUE_CHAR_SET = "utf-8";

    // OpenAPI paths
    public const string URL_GET_INFO = "/v3/user/get_info";
    /// <summary>
    /// Like the other query paths, this goes both into the request and into the signed text, so the
    /// two must stay identical.
    /// </summary>
    public const string URL_IS_LOGIN = "/v3/user/is_login";
    public const string URL_GET_MULTIINFO = "/v3/user/get_multi_info";
    public const string URL_GET_FIGURE = "/v3/user/get_figure";
    public const string URL_BLUE_VIP_INFO = "/v3/user/blue_vip_info";
    public const string URL_GAMEAPI_REAL_NAME_REGISTER = "/v3/user/gameapi_real_name_register";
    public const string URL_GAMEAPI_REAL_NAME_QUERY = "/v3/user/gameapi_real_name_query";
    public const string URL_UIC_FILTER = "/v3/user/uic_filter";
    public const string URL_IS_FRIEND = "/v3/relation/is_friend";
    public const string URL_GET_APP_FRIENDS = "/v3/relation/get_app_friends";
}

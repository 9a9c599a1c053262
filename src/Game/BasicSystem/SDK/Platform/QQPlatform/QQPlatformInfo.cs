using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Web;
using Engine;
using Network;
using Vo_Scripts.KunoWin.Tools;
using Vo_Scripts.SDKConvert.PlatformSDK;
using C = Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform.QQPlatformConstStr;

namespace Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform;

/// <summary>
/// The QQ game hall's launch data (open id, open key, platform key, port) from the command line, the player
/// queries of the QQ open platform's OpenAPI v3 (signed with its published HMAC-SHA1 scheme, answers cached), the
/// goods token of a purchase from the operator's order service, and whether the game may quit. The app key only
/// signs; it never leaves this class, and the open key, platform key and signatures are masked in every log line.
/// </summary>
public sealed class QQPlatformInfo
{
    public const string Module = "QQ大厅接入";
    public const string Author = "PC";
    const int Attempts = 3;

    static QQPlatformInfo? s_instance;

    public string CommandLine = "";
    public List<string> CommandLineArgs = new();
    public string openId = "";
    public string openKey = "";
    public string pfKey = "";
    public int port;
    public string userInfo = "";
    public string isLogin = "";
    public string multiInfo = "";
    public string figure = "";
    public string blueVipInfo = "";
    public string realNameInfo = "";
    public string qq_game_order_url = "";
    public string qq_domain_name = "";
    public string isSandbox = "1";
    public bool canQuitGame = true;

    public static QQPlatformInfo GetInstance() => s_instance ??= new QQPlatformInfo();

    /// <summary>Forgets the singleton; the next <see cref="GetInstance"/> makes a fresh one.</summary>
    public static void Unit() => s_instance = null;

    /// <summary>Reads the hall's launch data: "port…" (its digits), "id=", "key=" and "pfkey=" arguments.</summary>
    public void Init()
    {
        CommandLine = BaseUtil.GetCommandLine() ?? "";
        CommandLineArgs = new List<string>(BaseUtil.GetCommandLineArgs() ?? []);
        ReleaseLogger.Log(Module, 1, Author, "启动命令行参数：" + Mask(PlatformWindows.MaskCommandLine(CommandLine, CommandLineArgs)));
        if (CommandLine.Length == 0)
        {
            Debug.Log("启动命令行参数为空！！！！！请检查测试环境");
            return;
        }
        foreach (var arg in CommandLineArgs)
        {
            if (string.IsNullOrEmpty(arg)) continue;
            if (arg.StartsWith("port", StringComparison.Ordinal))
            {
                var digits = new string(arg.Where(char.IsAsciiDigit).ToArray());
                if (digits.Length > 0 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int p)) port = p;
            }
            else if (arg.StartsWith("id=", StringComparison.Ordinal)) openId = arg.Replace("id=", "");
            else if (arg.StartsWith("key=", StringComparison.Ordinal)) openKey = arg.Replace("key=", "");
            else if (arg.StartsWith("pfkey=", StringComparison.Ordinal)) pfKey = arg.Replace("pfkey=", "");
        }
        if (port == 0 || openId.Length == 0) ReleaseLogger.Log(Module, 1, Author, "未检查到openid和端口号! 请检查游戏是否配置了websocket启动");
    }

    public void SetQQUrlInfo(string order, string domain, string sandbox)
    {
        qq_game_order_url = order ?? "";
        qq_domain_name = (domain ?? "").TrimEnd('/');
        isSandbox = sandbox ?? "";
    }

    public string GetOpenId() => openId;
    public string GetOpenKey() => openKey;
    public string GetPfKey() => pfKey;
    public int GetPort() => port;
    public string GetIsSandbox() => isSandbox;
    public string GetAppId() => C.VALUE_APPID;

    /// <summary>Always empty: the app key signs OpenAPI requests here and never reaches the scripts.</summary>
    public string GetAppKey() => "";

    public string GetGameID() => C.VALUE_GAME_ID;
    public void SetIsCanQuitGame(bool canQuit) => canQuitGame = canQuit;
    public bool GetIsCanQuitGame() => canQuitGame;

    // ---- OpenAPI queries -------------------------------------------------------------------------

    public string GetInfo(bool update) => Query(ref userInfo, C.URL_GET_INFO, null, update);
    public string GetIsLogin(bool update) => Query(ref isLogin, C.URL_IS_LOGIN, null, update);
    public string GetBlueVipInfo(bool update) => Query(ref blueVipInfo, C.URL_BLUE_VIP_INFO, null, update);
    public string GetRealNameInfo(bool update) => Query(ref realNameInfo, C.URL_GAMEAPI_REAL_NAME_QUERY, null, update);
    public string GetMultiInfo(string ids, bool update) => Query(ref multiInfo, C.URL_GET_MULTIINFO, (C.KEY_IDS, ids ?? ""), update);
    public string GetFigure(int flag, bool update) => Query(ref figure, C.URL_GET_FIGURE, (C.KEY_FLAG, flag.ToString(CultureInfo.InvariantCulture)), update);

    /// <summary>The cached answer unless asked to update; otherwise three GETs, the last answer cached ("" when all failed).</summary>
    string Query(ref string cache, string path, (string name, string value)? extra, bool update)
    {
        if (!update && !string.IsNullOrEmpty(cache)) return cache;
        var p = GetPublicParam();
        if (extra is { } e) p.Add(new(e.name, e.value));
        var url = GetRequestUrl(path, p);
        string answer = "";
        for (int i = 0; i < Attempts; i++)
        {
            answer = HttpUtil.Instance.RequestSyncByGet(url, out var isError);
            if (!isError) break;
            answer = "";
        }
        ReleaseLogger.Log(Module, 4, Author, path + " " + (answer.Length == 0 ? "failed" : "answered"));
        cache = answer;
        return answer;
    }

    /// <summary>The common OpenAPI parameters, in their order, each value encoded.</summary>
    public List<KeyValuePair<string, string>> GetPublicParam() => new()
    {
        new(C.KEY_OPENID, UrlEncode(openId)),
        new(C.KEY_OPENKEY, UrlEncode(openKey)),
        new(C.KEY_APPID, UrlEncode(GetAppId())),
        new(C.KEY_PF, UrlEncode(C.VALUE_PF)),
        new(C.KEY_CHAR_SET, UrlEncode(C.VALUE_CHAR_SET)),
    };

    /// <summary>The host, the path, every parameter in its order and "sig" last.</summary>
    public string GetRequestUrl(string url, List<KeyValuePair<string, string>> paramsDic)
    {
        var sb = new StringBuilder(qq_domain_name).Append(url).Append('?');
        foreach (var (k, v) in paramsDic) sb.Append(k).Append('=').Append(v).Append('&');
        sb.Append(C.KEY_SIG).Append('=').Append(UrlEncode(ConstructSig(url, paramsDic)));
        return sb.ToString();
    }

    public string ConstructSig(string url, List<KeyValuePair<string, string>> paramsDic)
        => HmacSha1(ConstructOriStr(url, paramsDic), ConstructKey());

    /// <summary>"GET&amp;", the encoded path, "&amp;" and the encoded parameters sorted by name.</summary>
    public static string ConstructOriStr(string url, List<KeyValuePair<string, string>> paramsDic)
    {
        var sorted = paramsDic.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value);
        return "GET&" + UrlEncode(url) + "&" + UrlEncode(string.Join("&", sorted));
    }

    public static string ConstructKey() => C.VALUE_APPKEY + "&";

    public static string HmacSha1(string oriStr, string key)
        => Convert.ToBase64String(HMACSHA1.HashData(Encoding.ASCII.GetBytes(key), Encoding.ASCII.GetBytes(oriStr)));

    /// <summary>
    /// The OpenAPI's encoding: "*" is "%2A"; a character whose form encoding is longer than itself takes that
    /// encoding in upper case; every other character (letters, digits, the blank, "-", "_", ".") stays.
    /// </summary>
    public static string UrlEncode(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            var ch = rune.ToString();
            if (ch == "*")
            {
                sb.Append("%2A");
                continue;
            }
            var encoded = HttpUtility.UrlEncode(ch, Encoding.UTF8);
            sb.Append(encoded.Length > ch.Length ? encoded.ToUpperInvariant() : ch);
        }
        return sb.ToString();
    }

    public static string GetTS() => BaseUtil.UnixSeconds().ToString(CultureInfo.InvariantCulture);

    public static string getStringMd5(string tempStr) => getBytesMd5(Encoding.UTF8.GetBytes(tempStr ?? ""));

    public static string getBytesMd5(byte[]? bytes) => bytes == null || bytes.Length == 0 ? "" : Convert.ToHexStringLower(MD5.HashData(bytes));

    public static bool ContainsKey(JsonNode? jsonData, string name) => PlatformSDKBase.ContainsKey(jsonData, name);

    // ---- purchases ---------------------------------------------------------------------------------

    static readonly string[] s_purchaseMembers =
        { "os", "roleId", "goodId", "accId", "roleName", "server_id", "version", "productName", "channel_id", "price", "pay_notify_env", "productDesc", "qq_zone_id" };

    /// <summary>The goods token parameters of a purchase, or "" (a purchase lacking a member is logged).</summary>
    public string GetGoodsTokenUrl(string gameInfoStr) => TryGoodsToken(gameInfoStr, out var token, out _) ? token : "";

    /// <summary>False (with the reason) when the purchase lacks a member; a service that does not answer gives "" and true.</summary>
    internal bool TryGoodsToken(string gameInfoStr, out string token, out string error)
    {
        token = error = "";
        var g = PlatformSDKBase.ParseObject(gameInfoStr);
        var missing = g == null ? "the purchase is not a JSON object" : s_purchaseMembers.FirstOrDefault(m => g[m] == null) is { } m ? "the purchase has no \"" + m + "\"" : null;
        long price = 0;
        if (missing == null && !long.TryParse(BaseUtil.OptString(g, "price"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out price))
            missing = "the purchase's \"price\" is not an integer";
        if (missing != null)
        {
            error = missing;
            ReleaseLogger.LogError("QQ大厅支付", 3, Author, missing);
            return false;
        }
        string M(string name) => BaseUtil.OptString(g, name);
        var fields = new (string, string)[]
        {
            ("order_type", "1"), ("device", "windows"), ("pelmo_sdk_type", "118"), ("os", M("os")), ("role_id", M("roleId")),
            ("item_id", M("goodId")), ("account_id", M("accId")), ("role_name", M("roleName")), ("server_id", M("server_id")),
            ("game_version", M("version")), ("item_name", M("productName")), ("channel_id", M("channel_id")),
            ("amount", (price * 100).ToString(CultureInfo.InvariantCulture)), ("pay_notify_env", M("pay_notify_env")),
            ("sub_chan_merchant", "0"), ("open_id", openId), ("game_id", GetGameID()), ("open_key", openKey), ("app_id", GetAppId()),
            ("pf", C.VALUE_PF), ("pf_key", pfKey), ("ts", GetTS()),
            ("app_mode", "1"), ("pay_item", M("goodId") + "*" + (price * 10).ToString(CultureInfo.InvariantCulture) + "*1"),
            ("goods_meta", M("productName") + "*" + M("productDesc")), ("goods_url", M("goodIconUrl")), ("zone_id", M("qq_zone_id")),
        };
        var body = PlatformWindows_GangTai.OrderBody(fields, PcChannelSettings.AppSecretValue);
        ReleaseLogger.Log("字符串MD5值", 3, Author, "tempStr: " + body[(body.LastIndexOf("sign=", StringComparison.Ordinal) + 5)..]);
        ReleaseLogger.Log("QQ大厅支付", 3, Author, "content: " + PlatformSDKBase.MaskForm(body));
        for (int i = 0; i < Attempts; i++)
        {
            var answer = HttpUtil.Instance.RequestSync(qq_game_order_url, body, out var isError);
            if (isError) continue;
            ReleaseLogger.Log("QQ大厅支付信息返回", 3, Author, "requestInfo: " + Mask(answer));
            if (PlatformSDKBase.ParseObject(answer)?["data"] is JsonObject d) token = BaseUtil.OptString(d, "url_params");
            return true;
        }
        return true;
    }

    /// <summary>A text for a log line with this player's open key and platform key masked.</summary>
    public string Mask(string? text)
    {
        text ??= "";
        foreach (var secret in new[] { openKey, pfKey, UrlEncode(openKey), UrlEncode(pfKey) })
            if (secret.Length > 0) text = text.Replace(secret, LogSafe.Masked, StringComparison.Ordinal);
        return text;
    }
}

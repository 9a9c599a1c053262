using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Tavirel;
using Vo_Scripts.KunoWin.Tools;
using Vo_Scripts.SDKConvert.PlatformSDK;

/// <summary>
/// The Windows platform of the Hong Kong and Taiwan PC edition, on the publisher's PC SDK: the account comes from
/// that SDK, a payment gets its order id from the operator's order service and is paid on the SDK's page, and
/// role events go to the SDK's tracking. Pay data without a member the order needs, and a level-up without a decimal
/// level, fail the caller's call: nothing is paid or reported.
/// </summary>
public class PlatformWindows_GangTai : PlatformWindows
{
    public const string LoginCallbackName = "xmt_account_login.OnLoginCallBack";
    const int Attempts = 3;

    /// <summary>Declared for a login-result callback; nothing sets it.</summary>
    public Action<int, string, string>? _action;
    public string accountId;
    public string tokenId;
    public string isLogin;
    public LuaFunc? loginCallbackByLua;

    public PlatformWindows_GangTai(string gameObjectName) : base(gameObjectName)
    {
        accountId = "";
        tokenId = "";
        isLogin = "";
    }

    public override void Init()
    {
        TavirelSDK.Init(PcPlatformSettings.PcPackageName);
        base.Init();
        accountId = TavirelSDK.GetAccountId() ?? "";
        tokenId = TavirelSDK.GetToken() ?? "";
        SetLoginInfo();
    }

    /// <summary>The publisher SDK's account as the SDK component's login information; the inherited login reports it.</summary>
    public void SetLoginInfo()
    {
        var sdk = SDKManager.GetSdkInstance();
        if (sdk == null) return;
        sdk.LoginInfo = new JsonObject { ["openid"] = accountId, ["token"] = tokenId, ["sdktype"] = "40" }.ToJsonString();
    }

    /// <summary>The pay data completed with the channel's identity, an order id and the SDK's pay page.</summary>
    public override void Pay(string param) => TavirelSDK.Pay(OnPay(Complete(this, param)), OnPayUrlCallback);

    /// <summary>The pay data with "channel_id", "sub_chan_merchant", "os" and "pay_notify_env" added.</summary>
    internal static string Complete(PlatformWindows p, string param)
    {
        var data = PlatformSDKBase.ParseObject(param) ?? throw new FormatException("the pay data is not a JSON object");
        data["channel_id"] = p.GetChannelId();
        data["sub_chan_merchant"] = p.GetSubChannelId();
        data["os"] = p.GetOs();
        data["pay_notify_env"] = p.GetPayNotifyEnv();
        return data.ToJsonString();
    }

    /// <summary>Asks the order service for an order id (three tries) and makes the pay record.</summary>
    public PayInfo OnPay(string jsonData)
    {
        var data = PlatformSDKBase.ParseObject(jsonData) ?? throw new FormatException("the pay data is not a JSON object");
        string M(string name) => Required(data, name);
        long price = Integer(data, "price");
        var fields = new (string, string)[]
        {
            ("account_id", M("accId")), ("amount", M("price")), ("channel_id", M("channel_id")), ("is_generate_sign", "0"),
            ("item_id", M("goodId")), ("item_name", M("productName")), ("order_type", "1"), ("os", M("os")),
            ("pay_notify_env", M("pay_notify_env")), ("uuid", accountId), ("role_id", M("roleId")), ("role_name", M("roleName")),
            ("server_id", M("server_id")), ("time", BaseUtil.UnixSeconds().ToString(CultureInfo.InvariantCulture)),
            ("pelmo_sdk_type", "40"), ("device", "windows"), ("game_version", M("version")), ("extra_data", M("extBase")),
            ("generate_params", "{}"), ("sub_chan_merchant", "01"), ("app_id", "1"),
        };
        var body = OrderBody(fields, SDKConstants.APP_SECRET);
        string orderId = "";
        var url = Platform.GetOrderUrl();
        for (int i = 0; i < Attempts; i++)
        {
            ReleaseLogger.Log("订单号请求参数", 3, Author, "content: " + PlatformSDKBase.MaskForm(body));
            var answer = Platform.RequestSyncByType(url, body, "application/x-www-form-urlencoded", out var isError);
            if (isError) continue;
            ReleaseLogger.Log("订单号请求结果", 3, Author, "requestInfo: " + LogSafe.MaskText(answer));
            var root = PlatformSDKBase.ParseObject(answer);
            if (root?["data"] is JsonObject d) orderId = BaseUtil.OptString(d, "order_id");
            break;
        }
        return new PayInfo(M("goodId"), Amount(price), "USD", orderId);
    }

    /// <summary>
    /// An order body: the fields in ordinal order of their names, values form-encoded, then "sign", the MD5 of the
    /// plain pairs followed by "app_secret=" and the secret. The secret never enters the body.
    /// </summary>
    public static string OrderBody(IEnumerable<(string name, string value)> fields, string appSecret)
    {
        var q = new Network.SignedQuery(() => "app_secret=" + appSecret);
        foreach (var (name, value) in fields) q.AppendKeyValue(name, value);
        return q.GetPostSignResult();
    }

    /// <summary>Cents as the pay record's amount, in decimal: 600 is "6", 1999 "19.99".</summary>
    public static string Amount(long cents) => (cents / 100m).ToString("0.##", CultureInfo.InvariantCulture);

    internal static string Required(JsonObject data, string name)
        => BaseUtil.ContainsKey(data, name) && data[name] != null ? BaseUtil.OptString(data, name) : throw new KeyNotFoundException("the pay data has no \"" + name + "\"");

    internal static long Integer(JsonObject data, string name)
        => long.TryParse(Required(data, name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v
            : throw new FormatException("\"" + name + "\" is not an integer");

    public void OnPayUrlCallback(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        ReleaseLogger.Log("pay in PC", 1, Author, "payurl:" + PlatformSDKBase.MaskQuery(url));
        Application.OpenURL(url);
    }

    public override void StartGame(string jsonData)
    {
        var role = PlatformSDKBase.ParseObject(jsonData);
        if (!int.TryParse(BaseUtil.OptString(role, "roleLevel"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level))
        {
            ReleaseLogger.LogError("GangTai PC", 3, Author, "StartGame: \"roleLevel\" is not an integer; nothing reported");
            return;
        }
        TavirelSDK.EnterGame(BaseUtil.OptString(role, "roleId"), BaseUtil.OptString(role, "roleName"), level);
    }

    public override void EnterServer(string jsonData)
    {
        var role = PlatformSDKBase.ParseObject(jsonData);
        TavirelSDK.SelectGameServer(BaseUtil.OptString(role, "serverId"), BaseUtil.OptString(role, "serverName"));
    }

    public override void CreateRole(string jsonData)
    {
        var role = PlatformSDKBase.ParseObject(jsonData);
        TavirelSDK.CreateGameRole(BaseUtil.OptString(role, "roleId"), BaseUtil.OptString(role, "roleName"));
    }

    public override void OnClickUIToSDK(string area) => TavirelSDK.Feedback(area);

    /// <summary>A level-up goes to the SDK's level report, any other event to its tracking with itself mapped to "1".</summary>
    public override void GameEventInfo(string jsonData)
    {
        var data = PlatformSDKBase.ParseObject(jsonData);
        if (!PlatformSDKBase.ContainsKey(data, "event")) return;
        var name = BaseUtil.OptString(data, "event");
        if (name == "Enm_PCLvUp")
        {
            if (!int.TryParse(BaseUtil.OptString(data, "level"), NumberStyles.None, CultureInfo.InvariantCulture, out int level))
                throw new FormatException("Enm_PCLvUp: \"level\" is not a decimal integer");
            TavirelSDK.RoleLevelUpgrade(level);
            return;
        }
        TavirelSDK.TrackEvent(name, new Dictionary<string, string> { [name] = "1" });
    }

    /// <summary>A login result: code 1 keeps the account and token; then the script's login callback, when it exists.</summary>
    public void SetOnAccountAndToken(int code, string accout, string token)
    {
        loginCallbackByLua = SDKBaseCallbackHandler.Lookup(LoginCallbackName);
        if (code == 1)
        {
            ReleaseLogger.Log("GangTai PC登录成功", 3, Author, "accountId: " + accountId);
            accountId = accout ?? "";
            tokenId = token ?? "";
            isLogin = "true";
        }
        else
        {
            isLogin = "false";
            ReleaseLogger.Log("GangTai PC登录失败错误码", 3, Author, "code: " + code.ToString(CultureInfo.InvariantCulture));
        }
        loginCallbackByLua?.Call();
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Framework;
using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Platform;
using Vo_Scripts.KunoWin.Tools;

namespace Vo_Scripts.KunoWin.Channel.Russia;

/// <summary>The Russian launcher's login record, decoded from the first launcher argument.</summary>
public sealed class UserData
{
    public string api_url = "";
    public bool append_game_server_url;
    public string first_name = "", last_name = "", nickname = "";
    public string game_server_id = "", game_user_id = "", session_key = "", sig = "", ts = "";

    public bool isValid() => game_user_id.Length > 0 && game_server_id.Length > 0 && session_key.Length > 0;

    public static UserData From(JsonObject o)
    {
        string S(string k) => BaseUtil.OptString(o, k);
        return new UserData
        {
            api_url = S("api_url"),
            append_game_server_url = o["append_game_server_url"] is JsonValue v && v.GetValueKind() == JsonValueKind.True,
            first_name = S("first_name"),
            last_name = S("last_name"),
            nickname = S("nickname"),
            game_server_id = S("game_server_id"),
            game_user_id = S("game_user_id"),
            session_key = S("session_key"),
            sig = S("sig"),
            ts = S("ts"),
        };
    }

    public override string ToString()
        => "UserData{api_url='" + api_url + "', append_game_server_url='" + (append_game_server_url ? "True" : "False")
           + "', first_name='" + first_name + "', last_name='" + last_name + "', nickname='" + nickname
           + "', game_server_id='" + game_server_id + "', game_user_id='" + game_user_id
           + "', session_key='" + LogSafe.Masked + "', sig='" + LogSafe.Masked + "', ts='" + ts + "'}";
}

/// <summary>
/// The Russian PC release's channel: the launcher's login answers the game's, role events are reported to the
/// operator's user API, and a payment opens the operator's page in the browser once the order id is in.
/// </summary>
public sealed class RussiaSdk : IChannelSdkPlugin
{
    public const string Tag = "RussiaSdk";
    public const string SDKTag = "R1201";

    UserData _userData = new();
    MessageBox? m_MessageBox;
    TweenScale? m_TweenScale;

    string PayUrl => "https://" + PcChannelSettings.RussiaPayHost + "/api/payments?";

    public RussiaSdk()
    {
        InitConfigHelper.Instance.Config("30", SDKTag, "01", "66");
        var url = PcChannelSettings.ConfigService(PcChannelSettings.RussiaConfigHost);
        if (url.Length > 0) InitConfigHelper.Instance.SetConfigUrl(url);
    }

    /// <summary>The login decoded last.</summary>
    internal UserData CurrentUser => _userData;

    public override string GetTag() => Tag;

    public override void Init()
    {
        KunoLog.Test(Tag, "俄罗斯SDK初始化 Init");
        InitUserInfo();
        TovikCallbackHelper.Instance.OnInitSuccessForChannelSdk();
    }

    public void InitUserInfo()
    {
        var args = BaseUtil.GetCommandLineArgs();
        if (args.Length < 2) return;
        var arg = args[1];
        KunoLog.Info(Tag, "俄罗斯登录数据 CommandLineArgs：" + (arg.Length == 0 ? "" : LogSafe.Masked));
        if (arg.Length == 0) return;
        try
        {
            var text = Encoding.Default.GetString(Convert.FromBase64String(arg));
            KunoLog.Info(Tag, "俄罗斯登录数据 解码后得到的字符串：" + LogSafe.MaskText(text));
            var o = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the login record is not a JSON object");
            _userData = UserData.From(o);
            KunoLog.Info(Tag, "俄罗斯登录数据 _userData：" + _userData);
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            KunoLog.Error(Tag, "俄罗斯登录数据 解码异常：" + e.Message);
        }
    }

    public override void Login(string jsonString)
    {
        KunoLog.Info(Tag, "Login >> 俄罗斯SDK登录 jsonString:" + LogSafe.MaskText(jsonString));
        if (!_userData.isValid())
        {
            TovikCallbackHelper.Instance.OnLoginFail("登录信息异常");
            return;
        }
        var data = new JsonObject
        {
            ["openid"] = _userData.game_user_id,
            ["nickname"] = _userData.nickname,
            ["server_id"] = _userData.game_server_id,
            ["token"] = _userData.session_key,
            ["ts"] = _userData.ts,
        };
        TovikCallbackHelper.Instance.OnLoginSuccess(data.ToJsonString());
    }

    public override void SwitchUser() => KunoLog.Info(Tag, "SwitchUser");
    public override void Logout() => KunoLog.Info(Tag, "Logout");
    public override void StartGame(string jsonString) => KunoLog.Info(Tag, "StartGame: " + LogSafe.MaskText(jsonString));

    public override void EnterServer(string jsonString)
    {
        KunoLog.Info(Tag, "Enter Server: " + LogSafe.MaskText(jsonString));
        UploadUserInfo();
    }

    public override void CreateRole(string jsonString)
    {
        KunoLog.Info(Tag, "Create Role: " + LogSafe.MaskText(jsonString));
        UploadUserInfo();
    }

    public override void RoleUpgrade(string jsonString)
    {
        KunoLog.Info(Tag, "Role Upgrade: " + LogSafe.MaskText(jsonString));
        UploadUserInfo();
    }

    /// <summary>Reports the player's server, name and level to the operator's user API, signed with the server key.</summary>
    public void UploadUserInfo()
    {
        var u = _userData;
        // the address comes from the launcher's command line: only the configured API host gets the session key
        if (!Uri.TryCreate(u.api_url, UriKind.Absolute, out var api) || api.Scheme is not ("http" or "https")
            || PcChannelSettings.RussiaApiHost.Length == 0 || !string.Equals(api.Host, PcChannelSettings.RussiaApiHost, StringComparison.OrdinalIgnoreCase))
        {
            KunoLog.Warn(Tag, "uploadUserInfo >> the user API address is not the configured host: " + LogSafe.Url(u.api_url));
            return;
        }
        var role = GameRoleInfo.Instance;
        int level = int.TryParse(role.GetRoleLevel(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) ? l : 0;
        var url = string.Format("{0}/game-users/{1}?session_key={2}", u.api_url.TrimEnd('/'), Uri.EscapeDataString(u.game_user_id), Uri.EscapeDataString(u.session_key));
        var body = new JsonObject
        {
            ["id"] = u.game_user_id,
            ["game_server_id"] = role.GetServerId(),
            ["nickname"] = u.nickname.Length == 0 ? "null" : u.nickname,
            ["level"] = level,
        }.ToJsonString(TovikCallbackHelper.Json);
        var time = BaseUtil.GetTimeStamp().ToString(CultureInfo.InvariantCulture);
        var headers = new Dictionary<string, string>
        {
            ["X-Signature"] = EncryptUtil.MD5(body + time + PcChannelSettings.RussiaServerKey),
            ["X-Sign-Time"] = time,
        };
        KunoLog.Info(Tag, "uploadUserInfo, url: " + LogSafe.Url(url));
        KunoLog.Test(Tag, "body: " + body);
        var answer = NetworkUtil.Instance.RequestSyncByType(url, body, "application/json", headers, out _);
        KunoLog.Test(Tag, "用户信息上传结果：" + LogSafe.MaskText(answer));
    }

    public override void Pay(string jsonString)
    {
        KunoLog.Test(Tag, "Pay >> 俄罗斯SDK支付 jsonString:" + LogSafe.MaskText(jsonString));
        JsonObject? pay = null;
        try
        {
            pay = JsonNode.Parse(jsonString ?? "") as JsonObject;
        }
        catch (JsonException)
        {
        }
        if (pay == null || !WholePrice(pay, out long price))
        {
            // the payment's result reaches the game through the game server: the channel answers nothing
            KunoLog.Warn(Tag, "Pay >> the pay information has no whole-number price");
            return;
        }
        pay[ParamsConfig.ChannelID] = InitConfigHelper.Instance.GetChannelId();
        pay[ParamsConfig.Amount] = price * 100;
        var cpOrderId = InitConfigHelper.Instance.GenerateCpOrderId(pay);
        if (cpOrderId.Length == 0)
        {
            KunoLog.Info(Tag, "下单失败 购买失败,停止打开网页");
            ShowMessageBox(StartupServices.Text(60), StartupServices.Text(21279), StartupServices.Text(7068), Application.Quit, "", null);
            KunoLog.Info(Tag, "下单失败,停止打开网页");
            return;
        }
        if (BaseUtil.OptString(pay, ParamsConfig.RoleId).Length == 0 || BaseUtil.OptString(pay, ParamsConfig.RoleName).Length == 0)
        {
            KunoLog.Warn(Tag, "Pay >> the pay information has no role: no payment page");
            return;
        }
        var transit = GetTransit(pay, cpOrderId);
        KunoLog.Info(Tag, "我方订单信息 transit: " + transit);
        var query = PaymentQuery(_userData, BaseUtil.OptString(pay, ParamsConfig.ProductId), transit);
        KunoLog.Info(Tag, "请求支付的参数 content: " + MaskSession(query));
        if (BaseUtil.OptString(pay, ParamsConfig.ChannelID) != SDKTag) return;
        var webUrl = string.Format("{0}{1}", PayUrl, query);
        KunoLog.Info(Tag, "请求支付的网址 weburl: " + MaskSession(webUrl));
        Application.OpenURL(webUrl);
    }

    static bool WholePrice(JsonObject pay, out long price)
    {
        price = 0;
        return pay[ParamsConfig.Price] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out price);
    }

    public string GetTransit(JsonObject gameInfo, string cpOrderID)
        => new JsonObject
        {
            ["role_id"] = BaseUtil.OptString(gameInfo, ParamsConfig.RoleId),
            ["role_name"] = BaseUtil.OptString(gameInfo, ParamsConfig.RoleName),
            ["cp_order_id"] = cpOrderID,
            ["server_id"] = GameRoleInfo.Instance.GetServerId(),
        }.ToJsonString(TovikCallbackHelper.Json);

    /// <summary>
    /// The payment page's query: the pairs in ordinal order, each "name=value&amp;" (values encoded), then "sign"
    /// and the MD5 of the plain pairs joined with no separator and the server key.
    /// </summary>
    public static string PaymentQuery(UserData user, string packId, string transit)
    {
        var pairs = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["game_user_id"] = user.game_user_id,
            ["game_server_id"] = user.game_server_id,
            ["session_key"] = user.session_key,
            ["pack_id"] = packId,
            ["ts"] = BaseUtil.GetTimeStamp().ToString(CultureInfo.InvariantCulture),
            ["transitbase64"] = EncryptUtil.EncodeBase64(transit.Replace("=", "")),
        };
        var query = new StringBuilder();
        var signed = new StringBuilder();
        foreach (var (k, v) in pairs)
        {
            query.AppendFormat("{0}={1}&", k, Uri.EscapeDataString(v));
            signed.AppendFormat("{0}={1}", k, v);
        }
        query.AppendFormat("{0}={1}", "sign", EncryptUtil.MD5(signed + PcChannelSettings.RussiaServerKey));
        return query.ToString();
    }

    static string MaskSession(string text)
    {
        int at = text.IndexOf("session_key=", StringComparison.Ordinal);
        if (at < 0) return text;
        at += "session_key=".Length;
        int end = text.IndexOf('&', at);
        return text[..at] + LogSafe.Masked + (end < 0 ? "" : text[end..]);
    }

    public void ShowMessageBox(string title, string content, string firstBtnText, Action firstBtnAct, string secondBtnText, Action? secondBtnAct)
    {
        var buttons = new List<ButtonEvent> { new(firstBtnText, firstBtnAct) };
        if (!string.IsNullOrEmpty(secondBtnText)) buttons.Add(new ButtonEvent(secondBtnText, secondBtnAct ?? (() => { })));
        var box = m_MessageBox ??= MessageBox.CreateMessageBox();
        m_TweenScale ??= box.Screen != null ? box.Screen.GetComponent<TweenScale>() : null;
        if (m_TweenScale != null)
        {
            m_TweenScale.ResetToBeginning();
            m_TweenScale.PlayForward();
        }
        box.SetVisible(true);
        box.ShowMessageBox(title, content, buttons);
    }
}

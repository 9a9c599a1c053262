using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Network;
using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Tools;

namespace Vo_Scripts.KunoWin.Platform;

/// <summary>
/// The channel operator's initial configuration: the channel identity the plug-in sets, the signed configuration
/// request with its service URLs signed in turn, the gateway answer for "OnInitHost" and the operator's order id.
/// Every request blocks the main thread for at most three attempts.
/// </summary>
public sealed class InitConfigHelper
{
    public const string TAG = "InitConfigHelper";
    const int Attempts = 3;

    static InitConfigHelper? s_instance;
    public static InitConfigHelper Instance => s_instance ??= new InitConfigHelper();

    /// <summary>Whether the log's test hook is switched on, without creating the helper.</summary>
    public static bool IsDebugOn => s_instance?._isDebug == true;

    bool _isDebug;
    string _appId = "", _channelId = "", _subChannelId = "", _sdkType = "", _configUrl = "";
    bool _isInitConfigState;
    string _initConfigData = "";
    readonly Dictionary<string, string> _configDatas = new(StringComparer.Ordinal);

    public void Config(string appId, string channel, string subChannelId, string sdkType)
    {
        KunoLog.Info(TAG, "Config >> appId:" + appId + " channel:" + channel + " subChannelId:" + subChannelId + " sdkType:" + sdkType);
        _appId = appId ?? "";
        _channelId = channel ?? "";
        _subChannelId = subChannelId ?? "";
        _sdkType = sdkType ?? "";
    }

    public void SetConfigUrl(string configUrl)
    {
        KunoLog.Info(TAG, "SetConfigUrl >> configUrl:" + LogSafe.Url(configUrl));
        _configUrl = configUrl ?? "";
    }

    public void SetDebug(bool isDebug) => _isDebug = isDebug;
    public bool IsDebug() => _isDebug;

    public string GetAppId() => _appId;
    public string GetChannelId() => _channelId;
    public string GetSubChannelId() => _subChannelId;
    public string GetSdkType() => _sdkType;
    public bool IsInitConfigState() => _isInitConfigState;
    public string GetInitConfigData() => _initConfigData;

    string Entry(string name) => _configDatas.GetValueOrDefault(name, "");

    public string GetGateWayUrl() => Entry("gate_way_url");
    public string GetVerUpdateUrl() => Entry("res_update_url");
    public string GetPlayingDownloadUrl() => Entry("while_playing_url");
    public string GetLoginNotice() => Entry("login_notice_url");
    public string GetGenerateOrderUrl() => Entry("generate_order_url");
    public string GetPayNotifyEnv() => Entry("pay_notify_env");
    public string GetFirstOpenServerTime() => Entry("first_open_server_time");
    public string GetIsSandbox() => Entry("is_sandbox");
    public string GetGameEventUrl() => Entry("game_event_url");
    public string GetQQDomainName() => Entry("qq_domain_name");
    public string GetQQGameOrderUrl() => Entry("qq_game_order_url");
    public string GetReprotDataUrl() => Entry("reprot_data_url");
    public string GetLuaEncryptionInfo() => Entry("r_mz_pj");

    static string Now() => BaseUtil.GetTimeStamp().ToString(CultureInfo.InvariantCulture);

    /// <summary>Loads the configuration; its end is always one of the two "OnInit" halves or an "OnInit" 1.</summary>
    public void Init()
    {
        KunoLog.Info(TAG, "Init >>");
        var baseUrl = _configUrl;
        if (string.IsNullOrEmpty(baseUrl)) baseUrl = ProjectConfigUtility.GetProjectConfig()?.BaseUrlInPc ?? "";
        var sign = new NetworkUtil.PostSign();
        sign.AppendKeyValue("channel_id", _channelId);
        sign.AppendKeyValue("bin_name", BaseUtil.GetAppProductName());
        sign.AppendKeyValue("bin_ver", BaseUtil.GetAppVersion());
        sign.AppendKeyValue("uuid", BaseUtil.GetDeviceId());
        sign.AppendKeyValue("timestamp", Now());
        var url = baseUrl + "?" + sign.GetPostSignResult();

        var answer = GetWithRetries(url, out bool isError);
        KunoLog.Info(TAG, "Init >> ConfigUrl: " + LogSafe.Url(url) + ", isError: " + (isError ? "True" : "False"));
        if (isError)
        {
            TovikCallbackHelper.Instance.OnInitFail("the configuration service did not answer");
            return;
        }
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(answer) as JsonObject;
        }
        catch (JsonException)
        {
            root = null;
        }
        if (root == null)
        {
            KunoLog.Warn(TAG, "Init >> the configuration is not a JSON object");
            TovikCallbackHelper.Instance.OnInitFail("the configuration is not JSON");
            return;
        }
        int status = BaseUtil.OptInt(root, ParamsConfig.Status);
        if (status != 0)
        {
            TovikCallbackHelper.Instance.OnInitFail(status.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (root["data"] is not JsonObject data)
        {
            // a later load without data keeps the first one's; a first load without any cannot start the game
            if (_isInitConfigState) TovikCallbackHelper.Instance.OnInitSuccess();
            else TovikCallbackHelper.Instance.OnInitFail("the configuration has no data");
            return;
        }
        _initConfigData = data.ToJsonString(TovikCallbackHelper.Json);
        KunoLog.Info(TAG, "ConfigUrl Response: " + LogSafe.MaskText(_initConfigData));
        foreach (var (name, _) in data) _configDatas[name] = BaseUtil.OptString(data, name);
        SignServiceUrls();
        foreach (var (name, value) in _configDatas)
            KunoLog.Info(TAG, "InitConfigUrl -> " + name + ":" + (LogSafe.IsSecret(name) ? LogSafe.Masked : value.Contains("://", StringComparison.Ordinal) ? LogSafe.Url(value) : value));
        _isInitConfigState = true;
        TovikCallbackHelper.Instance.OnInitSuccess();
    }

    void SignServiceUrls()
    {
        Sign("gate_way_url", ("bin_ver", BaseUtil.GetAppVersion()), ("channel_id", _channelId), ("sub_channel_id", _subChannelId), ("uuid", BaseUtil.GetDeviceId()));
        Sign("while_playing_url", ("bin_ver", BaseUtil.GetAppVersion()), ("channel_id", _channelId), ("sub_channel_id", _subChannelId), ("os", BaseUtil.GetOsName()));
        Sign("login_notice_url", ("channel_id", _channelId), ("sub_channel_id", _subChannelId));
    }

    void Sign(string entry, params (string key, string value)[] pairs)
    {
        var url = Entry(entry);
        if (url.Length == 0) return;
        var sign = new NetworkUtil.PostSign();
        foreach (var (key, value) in pairs) sign.AppendKeyValue(key, value);
        sign.AppendKeyValue("timestamp", Now());
        // a URL that has a query already goes on with "&": after a second "?" the first signed pair would read as
        // part of the value before it and the signature would fail
        _configDatas[entry] = url + (url.Contains('?') ? "&" : "?") + sign.GetPostSignResult();
    }

    static string GetWithRetries(string url, out bool isError)
    {
        string text = "";
        isError = true;
        for (int i = 0; i < Attempts && isError; i++) text = NetworkUtil.Instance.RequestSyncByGet(url, out isError);
        return text;
    }

    /// <summary>Fetches the gateway's answer and reports "OnInitHost".</summary>
    public void InitHost()
    {
        var answer = GetWithRetries(GetGateWayUrl(), out bool isError);
        if (isError) TovikCallbackHelper.Instance.OnInitHostFail();
        else TovikCallbackHelper.Instance.OnInitHostSuccess(answer);
    }

    /// <summary>The operator's order id for a payment, or the empty string.</summary>
    public string GenerateCpOrderId(JsonObject? payInfo)
    {
        string Pay(string key) => BaseUtil.OptString(payInfo, key);
        var amount = Pay(ParamsConfig.Amount);
        if (amount.Length == 0)
        {
            if (!long.TryParse(Pay(ParamsConfig.Price), NumberStyles.Integer, CultureInfo.InvariantCulture, out long price))
            {
                KunoLog.Warn(TAG, "GenerateCpOrderId >> the price is not a whole number: no order");
                return "";
            }
            amount = (price * ChannelSdkPlugin.Instance.GetCurrencyConversionMultiple()).ToString(CultureInfo.InvariantCulture);
        }
        var role = GameRoleInfo.Instance;
        var order = new SignedQuery(() => "app_secret=" + PcChannelSettings.AppSecretValue);
        order.AppendKeyValue("app_id", _appId);
        order.AppendKeyValue("channel_id", _channelId);
        order.AppendKeyValue("sub_chan_merchant", _subChannelId);
        order.AppendKeyValue("os", BaseUtil.GetOs());
        order.AppendKeyValue("uuid", BaseUtil.GetDeviceId());
        order.AppendKeyValue("device", BaseUtil.GetDeviceModel());
        order.AppendKeyValue("pay_notify_env", GetPayNotifyEnv());
        order.AppendKeyValue("pelmo_sdk_type", _sdkType);
        order.AppendKeyValue("game_version", BaseUtil.GetAppVersion());
        order.AppendKeyValue("os_version", BaseUtil.GetOsVersion());
        order.AppendKeyValue("time", Now());
        order.AppendKeyValue("order_type", "1");
        order.AppendKeyValue("account_id", Pay(ParamsConfig.AccId));
        order.AppendKeyValue("server_id", role.GetServerId());
        order.AppendKeyValue("server_name", role.GetServerName());
        order.AppendKeyValue("role_id", Pay(ParamsConfig.RoleId));
        order.AppendKeyValue("role_name", Pay(ParamsConfig.RoleName));
        order.AppendKeyValue("amount", amount);
        order.AppendKeyValue("item_id", Pay(ParamsConfig.GoodId));
        order.AppendKeyValue("item_name", Pay(ParamsConfig.ProductName));
        order.AppendKeyValue("extra_data", Pay(ParamsConfig.ExtBase));
        order.AppendKeyValue("is_generate_sign", BaseUtil.ContainsKey(payInfo, ParamsConfig.IsGenerateSign) ? Pay(ParamsConfig.IsGenerateSign) : "0");
        order.AppendKeyValue("generate_params", payInfo?["generate_params"] is JsonObject p ? p.ToJsonString() : "{}");
        var body = order.GetPostSignResult();
        KunoLog.Info(TAG, "下单请求内容：" + body[..body.LastIndexOf("sign=", StringComparison.Ordinal)] + "sign=" + LogSafe.Masked);

        string answer = "";
        bool isError = true;
        for (int i = 0; i < Attempts && isError; i++) answer = NetworkUtil.Instance.RequestSync(GetGenerateOrderUrl(), body, out isError);
        KunoLog.Info(TAG, "下单结果：" + LogSafe.MaskText(answer));
        if (isError) return "";
        try
        {
            return JsonNode.Parse(answer) is JsonObject root && root["data"] is JsonObject data ? BaseUtil.OptString(data, "order_id") : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }

    internal static void Reset() => s_instance = null;
}

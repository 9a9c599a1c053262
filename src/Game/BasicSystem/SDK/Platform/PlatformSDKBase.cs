using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Network;
using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Tools;

namespace Vo_Scripts.SDKConvert.PlatformSDK
{
    /// <summary>
    /// The PC SDK object under the Windows platforms: it loads the PC configuration from the operator's
    /// configuration service, keeps the addresses it names, signs the addresses the game calls later and answers
    /// start-up, host, login, logout and pay with callback envelopes to the receiver named after the SDK tag.
    /// </summary>
    public class PlatformSDKBase
    {
        public const string InitModule = "PC包初始化";
        public const string PayModule = "PC包支付";
        public const string Author = "PC";
        const int Attempts = 3;

        public GameObject? go;
        public readonly string? sdkTag;
        public string rootUrl = "";
        public string hostUrl = "";
        public string webPayUrl = "";
        public string whilePlayingUrl = "";
        public string resUpdateUrl = "";
        public string loginNoticeUrl = "";
        public string generateOrderUrl = "";
        public string feedbackUrl = "";
        public string QRUrl = "";
        public string pushInfo = "";
        public string payNotifyEnv = "";
        public string subchannelID = "";
        public string clientTokenUrl = "";
        public string pcSpePointUrl = "";
        public string firstOpenServerTime = "";
        public string CommandLine = "";
        public List<string> CommandLineArgs = new();
        public string qq_game_order_url = "";
        public string qq_domain_name = "";
        public string isSandbox = "0";
        public string reprot_data_url = "";

        public PlatformSDKBase(string? sdkTag)
        {
            this.sdkTag = sdkTag;
            go = string.IsNullOrEmpty(sdkTag) ? null : GameObject.Find(sdkTag);
        }

        string Tag => sdkTag ?? "";

        static void Log(string module, int level, string text) => ReleaseLogger.Log(module, level, Author, text);

        // ---- start-up and host -----------------------------------------------------------------------

        /// <summary>Loads the configuration (three tries) and answers "OnInit"; a failure answers 1 with the reason.</summary>
        public virtual void Init()
        {
            rootUrl = ProjectConfigUtility.GetProjectConfig()?.BaseUrlInPc ?? "";
            var url = JoinQuery(rootUrl, SignedQuery(("bin_ver", GetAppVersionName()), ("channel_id", Tag), ("uuid", GetDeviceId()), ("timestamp", Now())));
            if (!Get(url, out var answer))
            {
                Log(InitModule, 3, "hostUrl: " + LogSafe.Url(hostUrl));
                SendCallback("OnInit", 1, "the configuration service did not answer: " + answer);
                return;
            }
            Log(InitModule, 3, "requestUrl: " + MaskQuery(url));
            if (ParseObject(answer) is not { } root)
            {
                Log(InitModule, 3, "the configuration answer is not a JSON object");
                SendCallback("OnInit", 1, "the configuration answer is not a JSON object");
                return;
            }
            if (root.TryGetPropertyValue("data", out var data))
            {
                if (data is not JsonObject entries)
                {
                    Log(InitModule, 3, "the configuration's \"data\" is not an object");
                    SendCallback("OnInit", 1, "the configuration's \"data\" is not an object");
                    return;
                }
                Apply(entries);
            }
            SendCallback("OnInit", 0);
        }

        /// <summary>Every entry of the configuration table; an absent one empties its field ("0" for the sandbox flag).</summary>
        void Apply(JsonObject d)
        {
            string E(string name) => BaseUtil.OptString(d, name);
            QRUrl = E("qrcode");
            webPayUrl = E("web_pay");
            pushInfo = E("push_info");
            isSandbox = BaseUtil.OptString(d, "is_sandbox", "0");
            hostUrl = E("gate_way_url");
            feedbackUrl = E("feedback_url");
            resUpdateUrl = E("res_update_url");
            payNotifyEnv = E("pay_notify_env");
            loginNoticeUrl = E("login_notice_url");
            clientTokenUrl = E("client_token_url");
            whilePlayingUrl = E("while_playing_url");
            generateOrderUrl = E("generate_order_url");
            pcSpePointUrl = E("game_event_url");
            qq_domain_name = E("qq_domain_name");
            qq_game_order_url = E("qq_game_order_url");
            reprot_data_url = E("reprot_data_url");
            firstOpenServerTime = E("firstOpenServerTime");
        }

        /// <summary>
        /// Asks the gateway (three tries) and answers "OnInitHost" with its answer, or 1 with the reason: the start-up
        /// waits for an answer and offers its retry only on one, so a dead gateway or an answer that is not JSON must
        /// answer too.
        /// </summary>
        public void InitHost(string jsonData)
        {
            var url = GetGateWayUrl();
            if (!Get(url, out var answer))
            {
                SendCallback("OnInitHost", 1, "the gateway did not answer: " + answer);
                return;
            }
            if (ParseObject(answer) == null)
            {
                Log(InitModule, 3, "the gateway's answer is not a JSON object");
                SendCallback("OnInitHost", 1, "the gateway's answer is not a JSON object");
                return;
            }
            SendCallback("OnInitHost", 0, answer);
        }

        // ---- login, logout and pay -------------------------------------------------------------------

        public virtual void Login(string jsonData) => OnLogin(jsonData);

        /// <summary>"OnLogin" with the login data taken from the SDK component's login information.</summary>
        public virtual void OnLogin(string jsonData)
        {
            var text = SDKManager.GetSdkInstance()?.LoginInfo ?? "";
            JsonNode? node = null;
            try
            {
                node = text.Length == 0 ? null : JsonNode.Parse(text);
            }
            catch (JsonException)
            {
                // described below as what it is; the text itself may hold the token
            }
            Log(InitModule, 3, "loginInfo: " + Kind(node, text));
            var info = node as JsonObject;
            if (info == null) ReleaseLogger.LogError(InitModule, 3, Author, "the login information is not a JSON object: the login data are empty");
            var login = new JsonObject { ["os"] = "0", ["channel_id"] = Tag };
            foreach (var name in new[] { "token", "appid", "exdata", "nickname", "openid", "sdktype", "cp_app_id", "sub_channel_id" })
                login[name] = BaseUtil.OptString(info, name);
            subchannelID = BaseUtil.OptString(info, "sub_channel_id");
            SendCallback("OnLogin", 0, login.ToJsonString(TovikCallbackHelper.Json));
        }

        static string Kind(JsonNode? node, string text) => node switch
        {
            JsonObject => "object",
            JsonArray => "array",
            JsonValue v => v.GetValueKind().ToString().ToLowerInvariant(),
            _ => text.Length == 0 ? "empty" : "not JSON",
        };

        public void AgainLogin() => Login(new JsonObject { ["type"] = "" }.ToJsonString());

        public void Logout() => SendCallback("OnLogout", 0);

        public virtual void Pay(string jsonData) => OnPay(jsonData);

        /// <summary>Opens the operator's web pay page; without one the answer is "OnPay" 1.</summary>
        public virtual void OnPay(string jsonData)
        {
            if (webPayUrl.Length == 0)
            {
                SendCallback("OnPay", 1);
                return;
            }
            ReleaseLogger.Log("pay in PC", 1, Author, "payurl:" + MaskQuery(webPayUrl));
            Application.OpenURL(webPayUrl);
            SendCallback("OnPay", 0);
        }

        // ---- addresses -------------------------------------------------------------------------------

        public string GetGateWayUrl() => Signed("gateWayUrl: ", hostUrl, ("channel_id", Tag), ("bin_ver", GetAppVersionName()), ("uuid", GetDeviceId()));

        public string GetPlayingDownloadUrl() => Signed("whilePlayingUrl: ", whilePlayingUrl, ("bin_ver", GetAppVersionName()), ("channel_id", Tag), ("os", "windows"));

        public string GetLoginNotice() => Signed("noticeUrl: ", loginNoticeUrl, ("channel_id", Tag), ("sub_channel_id", subchannelID));

        string Signed(string prefix, string stored, params (string name, string value)[] pairs)
        {
            var url = JoinQuery(stored, SignedQuery([.. pairs, ("timestamp", Now())]));
            Log(InitModule, 3, prefix + MaskQuery(url));
            return url;
        }

        public string GetVerUpdateUrl()
        {
            Log(InitModule, 3, "resUpdateUrl: " + LogSafe.Url(resUpdateUrl));
            return resUpdateUrl;
        }

        public string GetOrderUrl()
        {
            Log(PayModule, 3, "generateOrderUrl: " + LogSafe.Url(generateOrderUrl));
            return generateOrderUrl;
        }

        // ---- getters ---------------------------------------------------------------------------------

        public string GetAppVersionName() => Application.version;
        public string GetOs() => "0";
        public string GetSdkType() => "0";
        public string GetChannelId() => Tag;
        public string GetSubChannelId() => subchannelID;
        public string GetDeviceId() => SystemInfo.deviceUniqueIdentifier;
        public string GetPayNotifyEnv() => payNotifyEnv;
        public string GetCustomerServiceUrl() => feedbackUrl;
        public string GetQRUrl() => QRUrl;
        public string GetClientTokenUrl() => clientTokenUrl;
        public string GetVietnamSpePcPointUrl() => pcSpePointUrl;
        public string GetFirstOpenServerTime() => firstOpenServerTime;
        public string GetQQGameOrder() => qq_game_order_url;
        public string GetQQGameDoMain() => qq_domain_name;
        public string GetQQGameSandBox() => isSandbox;
        public string GetReprotDataUrl() => reprot_data_url;
        public virtual bool GetCurPlatformIsLogin() => true;
        public bool ExitDialog() => false;
        public virtual string GetToken() => "";
        public string GetGameId() => "";
        public string GetAccountBindState() => "";
        public string GetDeviceIMEI() => "";
        public string GetSDKBaseJson() => "";
        public string GetNotchInfo() => "";
        public string GetDeviceInfo() => "";
        public string GetStartGameData() => "";
        public string GetSyncSdkInfo(string jsonData) => "";
        public string RequestPermission(string jsonData) => "";
        public long GetSDCardAvailSize() => 0;
        public long GetSystemAvailSize() => 0;
        public long GetAvailSizeByPath(string path) => 0;

        public virtual void LuaSubmitDataToPlatform(string jsonData)
        {
        }

        // ---- requests --------------------------------------------------------------------------------

        /// <summary>A blocking POST; the answer, or the failure's text with <paramref name="isError"/> set.</summary>
        public string RequestSyncByType(string url, string content, string contentType, out bool isError)
            => HttpUtil.Instance.RequestSyncByType(url, content, contentType, out isError);

        public static bool ContainsKey(JsonNode? jsonData, string name) => jsonData is JsonObject o && o.ContainsKey(name);

        /// <summary>Up to three blocking GETs without pause; the first answer, or the last failure's text.</summary>
        static bool Get(string url, out string answer)
        {
            answer = "";
            for (int i = 0; i < Attempts; i++)
            {
                answer = HttpUtil.Instance.RequestSyncByGet(url, out var isError);
                if (!isError) return true;
            }
            return false;
        }

        internal static JsonObject? ParseObject(string? text)
        {
            if (string.IsNullOrEmpty(text)) return null;
            try
            {
                return JsonNode.Parse(text) as JsonObject;
            }
            catch (JsonException)
            {
                return null;
            }
        }

        // ---- answers and signatures ------------------------------------------------------------------

        /// <summary>The envelope, as compact JSON, to the receiver as "SDKCallback".</summary>
        public void SendCallback(string functionName, int errorCode, string? data = null)
        {
            var envelope = new JsonObject { ["FunctionName"] = functionName, ["ErrorCode"] = errorCode };
            if (data != null) envelope["Data"] = data;
            var text = envelope.ToJsonString(TovikCallbackHelper.Json);
            SDKConstants.Log(SDKConstants.LOG_TAG, "PC SDK answers " + functionName + " " + errorCode.ToString(CultureInfo.InvariantCulture));
            var receiver = go;
            if (receiver != null && receiver) receiver.SendMessage(SDKConstants.SDK_CALLBACK_METHODNAME, text, SendMessageOptions.DontRequireReceiver);
            else SDKConstants.LogError(SDKConstants.LOG_TAG, "no receiver named " + Tag + " for " + functionName);
        }

        static string Now() => BaseUtil.UnixSeconds().ToString(CultureInfo.InvariantCulture);

        /// <summary>The pairs signed by the game services' signer (its salt), as a form query with "sign" last.</summary>
        static string SignedQuery(params (string name, string value)[] pairs)
        {
            var q = new Network.SignedQuery(() => HttpPostSignUtils.SignSalt ?? "");
            foreach (var (name, value) in pairs) q.AppendKeyValue(name, value ?? "");
            return q.GetPostSignResult();
        }

        /// <summary>
        /// The address and a query: "&amp;" when the address carries a query already, "?" otherwise. A second "?"
        /// would fold the first signed pair into the value before it, so the service would miss that pair and refuse
        /// the signature.
        /// </summary>
        public static string JoinQuery(string url, string query)
        {
            url ??= "";
            if (url.Contains('?')) return url.EndsWith('?') || url.EndsWith('&') ? url + query : url + "&" + query;
            return url + "?" + query;
        }

        /// <summary>A form body for a log line: the values of key and token fields become "***" (the signature stays).</summary>
        public static string MaskForm(string body)
        {
            var parts = (body ?? "").Split('&');
            for (int i = 0; i < parts.Length; i++)
            {
                int eq = parts[i].IndexOf('=');
                if (eq <= 0) continue;
                var name = parts[i][..eq];
                if (name != "sign" && (LogSafe.IsSecret(name) || name.EndsWith("key", StringComparison.OrdinalIgnoreCase))) parts[i] = name + "=" + LogSafe.Masked;
            }
            return string.Join('&', parts);
        }

        /// <summary>An address for a log line: the values of secret-named query pairs become "***".</summary>
        public static string MaskQuery(string? url)
        {
            if (string.IsNullOrEmpty(url)) return "";
            int q = url.IndexOf('?');
            if (q < 0) return LogSafe.Url(url);
            var sb = new StringBuilder(LogSafe.Url(url[..q])).Append('?');
            var parts = url[(q + 1)..].Split('&');
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) sb.Append('&');
                int eq = parts[i].IndexOf('=');
                var name = eq < 0 ? parts[i] : parts[i][..eq];
                sb.Append(eq >= 0 && LogSafe.IsSecret(name) ? name + "=" + LogSafe.Masked : parts[i]);
            }
            return sb.ToString();
        }
    }
}

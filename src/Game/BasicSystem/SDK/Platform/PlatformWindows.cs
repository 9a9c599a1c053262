using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Tools;
using Vo_Scripts.SDKConvert.PlatformSDK;

/// <summary>
/// The platform of a Windows build on the PC SDK object: start-up, host, login, logout, pay and the addresses go
/// to that object; device and channel queries are answered here. For the Korean PC channels it also reads the
/// launcher's start data from the command line and reports application start, role creation and role entry to
/// the operator's report service.
/// </summary>
public class PlatformWindows : PlatformBase
{
    public const string Author = "PC";
    const int Attempts = 3;

    public GameObject? go;
    public readonly string sdkTag;
    public string CommandLine = "";
    public List<string> CommandLineArgs = new();
    public PlatformSDKBase Platform;
    public string qq_game_order_url = "";
    public string qq_domain_name = "";
    public string isSandbox = "0";
    public string reprot_data_url = "";
    public KoreaPcDdata KroeaStartGameData = new();
    public readonly string[] reportEvent = { "start_app", "create_role", "role_entry" };

    public PlatformWindows(string gameObjectName)
    {
        sdkTag = gameObjectName ?? "";
        go = sdkTag.Length == 0 ? null : GameObject.Find(sdkTag);
        Platform = Vo_Scripts.SDKConvert.SDKPlatformFactory.Instance.CreateSDKBaseByType(gameObjectName);
    }

    bool IsKorea => PcPlatformSettings.IsKorea(sdkTag);

    // ---- start-up and host ---------------------------------------------------------------------------

    public override void Init()
    {
        Platform.Init();
        qq_game_order_url = Platform.qq_game_order_url;
        qq_domain_name = Platform.qq_domain_name;
        isSandbox = Platform.isSandbox;
        reprot_data_url = Platform.reprot_data_url;
        SetStartGameData();
        ReprotData("", 0);
    }

    public override void InitHost(string jsonData) => Platform.InitHost(jsonData);
    public override void Login(string jsonData) => Platform.Login(jsonData);
    public override void AgainLogin() => Platform.AgainLogin();
    public override void Logout() => Platform.Logout();
    public override void Pay(string jsonData) => Platform.Pay(jsonData);
    public override string? GetToken() => Platform.GetToken();
    public override void LuaSubmitDataToPlatform(string jsonData) => Platform.LuaSubmitDataToPlatform(jsonData);
    public override bool GetCurPlatformIsLogin() => Platform.GetCurPlatformIsLogin();

    public override string? GetGateWayUrl() => Platform.GetGateWayUrl();
    public override string? GetVerUpdateUrl() => Platform.GetVerUpdateUrl();
    public override string? GetPlayingDownloadUrl() => Platform.GetPlayingDownloadUrl();
    public override string? GetLoginNotice() => Platform.GetLoginNotice();
    public override string? GetOrderUrl() => Platform.GetOrderUrl();
    public override string? GetChannelId() => Platform.sdkTag ?? "";
    public override string? GetSubChannelId() => Platform.subchannelID;
    public override string? GetPayNotifyEnv() => Platform.payNotifyEnv;
    public override string? GetCustomerServiceUrl() => Platform.feedbackUrl;
    public override string? GetQRUrl() => Platform.QRUrl;
    public override string? GetClientTokenUrl() => Platform.clientTokenUrl;
    public override string? GetVietnamSpePcPointUrl() => Platform.pcSpePointUrl;
    public override string? GetFirstOpenServerTime() => Platform.firstOpenServerTime;

    // ---- role events ---------------------------------------------------------------------------------

    public override void CreateRole(string jsonData) => ReprotData(jsonData, 1);
    public override void StartGame(string jsonData) => ReprotData(jsonData, 2);

    public override string? GetStartGameData()
    {
        if (!IsKorea) return "";
        var d = KroeaStartGameData;
        return new JsonObject { ["device_id"] = d.device_id, ["channel"] = d.channel, ["client_id"] = d.client_id }.ToJsonString(TovikCallbackHelper.Json);
    }

    // ---- device and channel --------------------------------------------------------------------------

    public override string? GetAppVersionName() => Application.version;
    public override string? GetDeviceId() => SystemInfo.deviceUniqueIdentifier;
    public override string? GetOs() => "0";
    public override string? GetSdkType() => "0";
    public override bool ExitDialog() => false;
    public override string? GetGameId() => "";
    public override string? GetAccountBindState() => "";
    public override string? GetDeviceIMEI() => "";
    public override string? GetSDKBaseJson() => "";
    public override string? GetSyncSdkInfo(string jsonData) => "";
    public override string? RequestPermission(string jsonData) => "";
    public override string? GetNotchInfo() => "";
    public override string? GetDeviceInfo() => "";
    public override long GetSDCardAvailSize() => 0;
    public override long GetSystemAvailSize() => 0;
    public override long GetAvailSizeByPath(string path) => 0;

    public override void TokenVerify(string jsonData)
    {
    }

    public override void SwitchUser()
    {
    }

    public override void CallOrderInfo(string jsonData)
    {
    }

    public override void EnterServer(string jsonData)
    {
    }

    public override void RoleUpgrade(string jsonData)
    {
    }

    public override void GameEventInfo(string jsonData)
    {
    }

    public override void OnClickUIToSDK(string jsonData)
    {
    }

    public override void KillGame()
    {
    }

    // ---- the Korean launcher -------------------------------------------------------------------------

    /// <summary>
    /// The launcher's start data: the argument after the program path, a JSON object. It is read as given; only
    /// when that fails is it read again with its backslashes removed (a launcher that escapes the quotes).
    /// </summary>
    public void SetStartGameData()
    {
        if (!IsKorea) return;
        try
        {
            CommandLine = BaseUtil.GetCommandLine() ?? "";
            CommandLineArgs = new List<string>(BaseUtil.GetCommandLineArgs() ?? []);
            ReleaseLogger.Log("PC包启动参数", 3, Author, "CommandLine: " + MaskCommandLine(CommandLine, CommandLineArgs));
            if (CommandLineArgs.Count <= 1) return;
            var data = ParseLauncherJson(CommandLineArgs[1]) ?? throw new FormatException("the start argument is not a JSON object");
            KroeaStartGameData = new KoreaPcDdata
            {
                device_id = BaseUtil.OptString(data, "device_id"),
                channel = BaseUtil.OptString(data, "channel"),
                client_id = BaseUtil.OptString(data, "client_id"),
            };
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            Debug.LogWarning("===================【SetStartGameData】：" + e.Message);
        }
    }

    /// <summary>A launcher argument as a JSON object: as given, else with every backslash removed; null when neither.</summary>
    public static JsonObject? ParseLauncherJson(string? arg)
    {
        if (string.IsNullOrEmpty(arg)) return null;
        // an argument that is already JSON keeps its escapes: stripping them would change or break its values
        return PlatformSDKBase.ParseObject(arg) ?? (arg.Contains('\\') ? PlatformSDKBase.ParseObject(arg.Replace("\\", "")) : null);
    }

    /// <summary>
    /// A command line fit for a log: an argument that is a JSON object loses its secret values, one that names a
    /// secret before "=" (key=, pfkey=, token=) loses its value. Nothing else changes.
    /// </summary>
    public static string MaskCommandLine(string line, IEnumerable<string> args)
    {
        line ??= "";
        foreach (var arg in args)
        {
            if (string.IsNullOrEmpty(arg)) continue;
            string masked = arg;
            if (ParseLauncherJson(arg) is { } json)
            {
                masked = LogSafe.MaskText(json.ToJsonString());
            }
            else
            {
                int eq = arg.IndexOf('=');
                if (eq > 0 && (LogSafe.IsSecret(arg[..eq]) || arg[..eq] is "key" or "pfkey")) masked = arg[..(eq + 1)] + LogSafe.Masked;
            }
            if (!ReferenceEquals(masked, arg) && masked != arg) line = line.Replace(arg, masked, StringComparison.Ordinal);
        }
        return line;
    }

    /// <summary>One lifecycle report of a Korean channel to the operator (three tries); other tags report nothing.</summary>
    public void ReprotData(string jsonData, int eventType)
    {
        if (!IsKorea || string.IsNullOrEmpty(reprot_data_url) || eventType < 0 || eventType >= reportEvent.Length) return;
        var role = PlatformSDKBase.ParseObject(jsonData);
        var d = KroeaStartGameData;
        var report = new JsonObject
        {
            ["channel"] = string.IsNullOrEmpty(d.channel) ? "wangba" : d.channel,
            ["client_ip"] = "",
            ["did"] = d.device_id,
            ["ds"] = BaseUtil.UnixSeconds().ToString(CultureInfo.InvariantCulture),
            ["event"] = reportEvent[eventType],
            ["platform"] = "pc",
            ["client_id"] = d.client_id,
        };
        if (eventType == 0)
        {
            report["data"] = "{}";
        }
        else
        {
            var data = new JsonObject();
            if (PlatformSDKBase.ContainsKey(role, "roleLevel")) data["level"] = BaseUtil.OptString(role, "roleLevel");
            if (PlatformSDKBase.ContainsKey(role, "roleName")) data["role_name"] = BaseUtil.OptString(role, "roleName");
            report["data"] = data.ToJsonString(TovikCallbackHelper.Json);
            var login = PlatformSDKBase.ParseObject(SDKManager.GetSdkInstance()?.LoginInfo);
            report["ouid"] = BaseUtil.OptString(login, "openid");
            if (PlatformSDKBase.ContainsKey(role, "roleId")) report["role_id"] = BaseUtil.OptString(role, "roleId");
            if (PlatformSDKBase.ContainsKey(role, "serverId")) report["server"] = BaseUtil.OptString(role, "serverId");
        }
        var body = report.ToJsonString(TovikCallbackHelper.Json);
        string answer = "";
        for (int i = 0; i < Attempts; i++)
        {
            ReleaseLogger.Log("打点参数", 3, Author, "content: " + body);
            answer = Platform.RequestSyncByType(reprot_data_url, body, "application/json", out var isError);
            if (!isError) return;
        }
        ReleaseLogger.Log("打点失败", 3, Author, "message: " + answer);
    }

    public static bool ContainsKey(JsonNode? jsonData, string name) => PlatformSDKBase.ContainsKey(jsonData, name);
}

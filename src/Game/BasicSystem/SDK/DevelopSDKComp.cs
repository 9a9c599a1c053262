using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Framework;

/// <summary>
/// The SDK component of builds tagged "test": no publisher login or payment. The host comes from the game's
/// gateway when the project configuration names one, otherwise straight from the project configuration; the
/// login uses the test account kept in the stored settings; real-name checks answer an adult age.
/// </summary>
public sealed class DevelopSDKComp : SDKBaseComponent
{
    public const string PREFIX_MACHINE = "PREFIX_MACHINE";
    public const string prefsNameId = "login_role_id";
    public const string prefsNamePasswd = "login_role_passwd";

    /// <summary>The notice services by tag: scheme, host and port (settings; an empty address downloads nothing).</summary>
    public static readonly Dictionary<int, string> NoticeHosts = new() { [1] = "", [2] = "", [3] = "", [4] = "" };

    /// <summary>The blocking GET (8 seconds); tests put a recorder here.</summary>
    public static Func<string, (string text, bool isError)> HttpGet { get; set; } = url =>
    {
        var text = Network.HttpUtil.Instance.RequestSyncByGet(url, out var isError);
        return (text, isError);
    };

    /// <summary>The GET on a worker of the gateway and the notice, told on the main thread; tests put a recorder here.</summary>
    public static Action<string, Action<string, bool>> HttpGetAsync { get; set; } = (url, done) => Network.HttpUtil.Instance.RequestGetAsync(url, done);

    string mHostUrl = SDKConstants.DEV_HOST_URL;

    public DevelopSDKComp(string channelId) : base(channelId)
    {
    }

    static Zorv.ProjectConfigInfo? Config()
    {
        try
        {
            return ProjectConfigUtility.GetProjectConfigWithoutSDK();
        }
        catch (JsonException e)
        {
            ProjectConfigUtility.ReportUnreadable("SDK", e);
            return null;
        }
    }

    /// <summary>
    /// The host from the gateway of the project configuration, asked on a worker up to three times (so a dead
    /// gateway never holds the window), else from the project configuration itself; the start-up callback, then
    /// the scripts' init-host function, hear the result on the main thread.
    /// </summary>
    public override void InitHost(Callback<bool, string> onInitHost)
    {
        if (callbackHandler != null) callbackHandler.initHostCallback = onInitHost;
        var config = Config();
        mHostUrl = config?.HostUrl ?? "";
        if (string.IsNullOrEmpty(mHostUrl))
        {
            var (ok, text) = HostFromConfig(config);
            HostDone(onInitHost, ok, text);
        }
        else AskGateway(1, (ok, text) => HostDone(onInitHost, ok, text));
    }

    void HostDone(Callback<bool, string> onInitHost, bool ok, string text)
    {
        var cb = callbackHandler?.initHostCallback ?? onInitHost;
        if (callbackHandler != null) callbackHandler.initHostCallback = null;
        cb?.Invoke(ok, text);
        var lua = callbackHandler?.initHostCallbackByLua;
        if (lua != null)
        {
            callbackHandler!.initHostCallbackByLua = null;
            lua.Call(ok, text);
        }
    }

    // No gateway configured: the game server of the project configuration is the only server.
    (bool, string) HostFromConfig(Zorv.ProjectConfigInfo? config)
    {
        if (config == null || string.IsNullOrEmpty(config.GameServerIp))
        {
            SDKConstants.Log(SDKConstants.LOG_TAG, "No gateway and no game server in the project configuration");
            return (true, "Local host: none configured");
        }
        mHost = config.GameServerIp;
        mPort = config.GameServerPort;
        mAreaID = 0;
        mResUrls = Array.Empty<string>();
        mServerListCnt = new JsonArray(new JsonObject { ["host"] = mHost, ["port"] = mPort }).ToJsonString();
        SDKConstants.Log(SDKConstants.LOG_TAG, "网关信息：" + "local " + mHost + ":" + mPort);
        return (true, "Local host from the project configuration");
    }

    void AskGateway(int attempt, Action<bool, string> done) => HttpGetAsync(mHostUrl, (text, isError) =>
    {
        if (isError && attempt < EditorAnswers.GatewayAttempts)
        {
            AskGateway(attempt + 1, done);
            return;
        }
        SDKConstants.Log(SDKConstants.LOG_TAG, "网关信息：" + (isError ? "" : LogSafe.MaskText(text)));
        var (ok, message) = isError ? (false, SDKText.Get(2794)) : ReadGateway(text);
        done(ok, message);
    });

    (bool, string) ReadGateway(string answer)
    {
        var failure = SDKText.Get(2794);
        string? message = null;
        try
        {
            var reply = SdkJson.Parse(answer)!;
            message = reply["message"]?.GetValue<string>();
            // only a numeric status 0 is success; an answer without one is unreadable
            var status = reply["status"]!.GetValue<int>();
            if (status != 0) return (false, message ?? failure);
            var data = reply["data"]!;
            mResUrls = (data["resource_url"]?.GetValue<string>() ?? "").Split(';');
            mServerListCnt = data["server_list"]?.ToJsonString() ?? "";
            mHost = data["host"]?.GetValue<string>() ?? "";
            mPort = data["port"]?.GetValue<int>() ?? 0;
            mAreaID = data["area_id"]?.GetValue<int>() ?? 0;
            return (true, message ?? "");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            return (false, message ?? failure);
        }
    }

    public override void InitNotice()
    {
        int service = sdkTag switch
        {
            "twtest" => 2,
            "yntest" or "ynlocal" or "krtest" or "krlocal" or "thtest" or "thlocal" or "taiguo" => 3,
            "china2local" => 4,
            _ => 1,
        };
        string query = service switch
        {
            2 => "channel_id=b2020&sub_channel_id=01",
            3 or 4 => "channel_id=V1001&sub_channel_id=0",
            _ => "channel_id=b1001&sub_channel_id=0",
        };
        var host = NoticeHosts.GetValueOrDefault(service, "");
        if (string.IsNullOrEmpty(host))
        {
            noticeContent = "";
            return;
        }
        HttpGetAsync(host.TrimEnd('/') + "/LoginNotice?" + query, (text, isError) =>
        {
            noticeContent = isError ? "" : text ?? "";
            if (noticeContent.Length > 0) SDKConstants.Log(SDKConstants.LOG_TAG, "DevelopSDKComp InitNotice ===>content=>" + noticeContent);
        });
    }

    public override void LoginByLua(string funcName, string? loginType, bool isAgainLogin)
    {
        if (callbackHandler != null) callbackHandler.loginCallbackByLua = SDKBaseCallbackHandler.Lookup(funcName);
        var id = PlayerPrefs.GetString(PREFIX_MACHINE + prefsNameId, "");
        var passwd = PlayerPrefs.GetString(PREFIX_MACHINE + prefsNamePasswd, "");
        var login = new JsonObject
        {
            ["user_id"] = id,
            ["token"] = id.Length > 0 ? id : "",
            ["plat_type"] = "",
            ["passwd"] = passwd,
            ["type"] = string.IsNullOrEmpty(loginType) ? "" : loginType,
        };
        HandleLoginMsg(login.ToJsonString());
    }

    public override void HandleLoginMsg(string ret)
    {
        JsonObject? obj = null;
        try
        {
            obj = SdkJson.Parse(ret) as JsonObject;
        }
        catch (JsonException)
        {
        }
        // the password never reaches a log line
        var shown = obj?.DeepClone() as JsonObject;
        shown?.Remove("passwd");
        SDKConstants.Log(SDKConstants.LOG_TAG, "登录成功===>" + (shown?.ToJsonString() ?? ""));
        if (obj == null) SDKConstants.Log(SDKConstants.LOG_TAG, "登录返回格式不正确");
        var answer = new JsonObject
        {
            ["openid"] = obj?["user_id"]?.ToString() ?? "",
            ["token"] = obj?["token"]?.ToString() ?? "",
            ["sdktype"] = obj?["plat_type"]?.ToString() ?? "",
        };
        var f = callbackHandler?.loginCallbackByLua;
        if (f == null) return;
        callbackHandler!.loginCallbackByLua = null;
        f.Call(answer.ToJsonString());
    }

    // The test channel answers real-name checks itself, with an adult age; each answer needs a new request.
    public override void RealNameAuth(string funcName) => CallAtOnce(funcName, (h, f) => h.realNameAuthCallbackByLua = f, "{\"age\":20}");

    public override void CheckRealName(string funcName) => CallAtOnce(funcName, (h, f) => h.realNameCheckCallbackByLua = f, "{\"age\":20}");

    public override void ShareBigLottoAward(string sendData, string funcName)
    {
        callbackHandler?.shareBigLottoCallbackByLua = SDKBaseCallbackHandler.Lookup(funcName);
        P("ShareBigLottoAward")?.ShareBigLottoAward(sendData);
    }

    public override void OnGetVipServiceRedState(string funcName)
        => callbackHandler?.getVipServiceRedCallbackByLua = SDKBaseCallbackHandler.Lookup(funcName);

    public override string RequestPermission(string sendData) => Text("RequestPermission", p => p.RequestPermission(sendData));

    public override void CheckPermissions(string sendData) => P("CheckPermissions")?.CheckPermissions(sendData);

    public override void JumpToAppSettingsPage() => P("JumpToAppSettingsPage")?.JumpToAppSettingsPage();

    public override void ShowPhoneAlbum() => P("ShowPhoneAlbum")?.ShowPhoneAlbum();

    public override void ScanPhoto() => P("ScanPhoto")?.ScanPhoto();

    public override string GetStartGameData() => Text("GetStartGameData", p => p.GetStartGameData());

    public override string GetServerListJsonCnt() => mServerListCnt;

    /// <summary>Starts the program again with its own command line, then quits this run (tests put a recorder here).</summary>
    public static Action Relaunch { get; set; } = () =>
    {
        var path = Environment.ProcessPath;
        if (string.IsNullOrEmpty(path)) return;
        var psi = new System.Diagnostics.ProcessStartInfo(path) { UseShellExecute = false };
        var args = Environment.GetCommandLineArgs();
        // a program run through the dotnet host names its assembly first
        if (Path.GetFileNameWithoutExtension(path) == "dotnet" && args.Length > 0) psi.ArgumentList.Add(args[0]);
        foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
        System.Diagnostics.Process.Start(psi)?.Dispose();
        Application.Quit();
    };

    public override void RestartApp() => Relaunch();

    public override string GetOs() => "1";

    public override string CheckServerState(int serverID)
    {
        var url = Config()?.HostUrl;
        if (string.IsNullOrEmpty(url)) return "";
        url += string.Format("&{0}={1}&", "package_name", "") + string.Format("{0}={1}", "server_id", serverID);
        var (text, isError) = HttpGet(url);
        if (isError || string.IsNullOrEmpty(text)) return "";
        try
        {
            var reply = SdkJson.Parse(text);
            return reply?["status"] is JsonValue v && v.TryGetValue<int>(out var s) && s == 0 ? reply["data"]?.ToJsonString() ?? "" : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}

using Engine;
using Framework;

/// <summary>
/// The platform SDK as the game sees it. This base gives the defaults: start-up answers at once, getters return
/// what the host initialisation stored, the exit answers through the stored callback. Operations that start
/// something take the name of a script function, stored in a slot of the callback handler.
/// </summary>
public class SDKBaseComponent : ISDKComponent, IKernelSdk
{
    static readonly HashSet<string> s_testTags = new(StringComparer.Ordinal)
    {
        "test", "koreatest", "iostest", "ikoreatest", "cntest", "ioscntest", "ty999", "pcty999", "a1100", "pck999",
        "test11", "itest11", "pctest11", "chtest11", "chtest", "ichtest",
    };

    protected string sdkTag;
    protected PlatformBase? currentPlatform;
    protected SDKBaseCallbackHandler? callbackHandler;
    protected string mHost = "";
    protected string channelId = "";
    protected string subChannelId = "";
    protected int mPort;
    protected int mAreaID;
    protected string[]? mResUrls;
    protected string mServerListCnt = "";
    protected string noticeContent = "";
    protected int isReview;
    protected string mServertype = "3";
    string loginInfo = "";

    public SDKBaseComponent(string sdkTag) => this.sdkTag = sdkTag ?? "";

    public string LoginInfo
    {
        get => loginInfo;
        set => loginInfo = value ?? "";
    }

    public SDKBaseCallbackHandler? CallbackHandler => callbackHandler;

    public void InitCallbackHandler(SDKBaseCallbackHandler? cbh)
    {
        if (cbh == null) return;
        callbackHandler = cbh;
        SDKBaseCallbackHandler.sdkComponent = this;
    }

    protected static bool IsTestTag(string tag) => s_testTags.Contains(tag);

    // ---- start-up and host ---------------------------------------------------------------------------

    public virtual void Init(Callback<bool, string> onInit)
    {
        currentPlatform = PlatformBase.Create(sdkTag);
        var h = callbackHandler;
        if (h != null) h.initCallback = onInit;
        onInit?.Invoke(true, "SDK base Init Success");
        if (h != null) h.initCallback = null;
    }

    public virtual void InitHost(Callback<bool, string> onInitHost)
    {
        SDKConstants.Log(SDKConstants.LOG_TAG, "SDKBaseComponent InitHost ===>");
        var h = callbackHandler;
        if (h != null) h.initHostCallback = onInitHost;
        onInitHost?.Invoke(true, "SDK base InitHost Success");
        if (h != null) h.initHostCallback = null;
    }

    public virtual void SetHostInfoFromSdkCallback(string host, int port, string[]? resUrls, string serverListCnt, int areaId)
    {
    }

    public virtual void SetSDKInitSdkCallbackforOumei(string[]? resUrls, int isreview, string servertype)
    {
    }

    public virtual void InitNotice()
    {
    }

    public string GetNotice() => noticeContent;

    public virtual void LoginByLua(string funcName, string? loginType, bool isAgainLogin)
    {
        SDKConstants.Log(SDKConstants.LOG_TAG, "SDKBaseComponent LoginByLua ===>");
        if (callbackHandler != null) callbackHandler.loginCallbackByLua = SDKBaseCallbackHandler.Lookup(funcName);
    }

    public virtual void HandleLoginMsg(string ret)
    {
    }

    public virtual void LogoutByLua(string funcName)
    {
        SDKConstants.Log(SDKConstants.LOG_TAG, "SDKBaseComponent LogoutByLua ===>");
        var f = SDKBaseCallbackHandler.Lookup(funcName);
        f?.Call(true);
    }

    public virtual void RealNameAuth(string funcName)
    {
    }

    public virtual void CheckRealName(string funcName)
    {
    }

    public virtual string CheckServerState(int serverID) => "";

    // ---- events --------------------------------------------------------------------------------------

    public virtual void GameEventInfo(string eventInfo) => currentPlatform?.Call("GameEventInfo", eventInfo);

    public virtual void SetSendDataTime(int time)
    {
        if (IsTestTag(sdkTag)) return;
        currentPlatform?.Call("SetSendDataTime", time.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    void IKernelSdk.SetSendDataTime(uint value) => SetSendDataTime((int)value);

    public virtual string GetSDKBaseJson() => IsTestTag(sdkTag) ? "" : currentPlatform?.Call("GetSDKBaseJson", "") ?? "";

    // ---- channel, server and addresses ---------------------------------------------------------------

    public virtual string GetHostUrl() => mHost;
    public virtual int GetPort() => mPort;
    public virtual int GetServerAreaID() => mAreaID;
    public virtual int GetisReview() => isReview;
    public virtual string GetServerType() => mServertype;
    public virtual string GetServerListJsonCnt() => mServerListCnt;
    public virtual string GetResUrl() => mResUrls is { Length: > 0 } ? mResUrls[0] ?? "" : "";
    public virtual string GetServerListUrl() => "";
    public virtual string GetCheckVersionUpdataUrl() => "";
    public virtual string GetPlayingDownloadUrl() => "";
    public virtual string GetChannelId() => BuildManifestUtility.GetBuildManifest().SDKTag ?? "";
    public virtual string GetSubChannelId() => "";
    public virtual string GetAppVersionName() => Application.version;
    public virtual string GetDeviceId() => "";
    public virtual string GetStartGameData() => "";
    public virtual string GetOs() => currentPlatform?.Call("GetOs", "") ?? "";

    /// <summary>The Western channels: exactly "N1001" and "N2001".</summary>
    public virtual bool GetIsOuMeiChannel(string? channelId) => channelId is "N1001" or "N2001";

    public virtual bool GetIsCanQuitGame() => false;

    // ---- application control -------------------------------------------------------------------------

    public virtual void Exit(Callback<bool> onExit)
    {
        if (callbackHandler != null) callbackHandler.exitCallback = onExit;
        HandleExit("true");
    }

    public virtual void HandleExit(string ret)
    {
        bool value = bool.TryParse(ret?.Trim(), out var b) && b;
        var h = callbackHandler;
        var cb = h?.exitCallback;
        if (cb == null) return;
        h!.exitCallback = null;
        cb(value);
    }

    public virtual void OpenSDKDashBoard() => SDKConstants.Log(SDKConstants.LOG_TAG, "OpenSDKDashBoard");

    public static bool ContainsKey(string jsonData, string name)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(jsonData);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out _);
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }
}

/// <summary>
/// The platform object under the component. The publisher's platforms are not on this machine: this one logs each
/// request and answers the empty text.
/// </summary>
public class PlatformBase
{
    public static Func<string, PlatformBase> Factory { get; set; } = tag => new PlatformBase(tag);

    public PlatformBase(string objectName) => ObjectName = objectName;

    public string ObjectName { get; }

    public static PlatformBase Create(string tag) => Factory(tag);

    public virtual string Call(string operation, string sendData)
    {
        SDKConstants.Log(SDKConstants.PLATFORM_EDITOR_LOG_TAG, operation + " (no platform here)");
        return "";
    }
}

/*
 * Supplies the default behaviour behind the game's SDK requests, meant to be overridden per
 * channel. InitCallbackHandler should come first, to attach the slots that answers are delivered
 * through, and Init next, since it creates the platform object; until then platform requests are
 * logged and return an empty value. Requests either forward to that platform through P and Text,
 * answer at once through CallAtOnce, store a script function for a later answer, or do nothing.
 * The goods list is the exception, as it goes to the game server and comes back through
 * OnGetGoodsData.
 */
using System.Globalization;
using Engine;
using Framework;
using Network;

/// <summary>
/// The platform SDK as the game sees it. This base gives the defaults: start-up answers at once, getters return
/// what the host initialisation stored, the exit answers through the stored callback, most requests do nothing.
/// Operations that start something take the name of a script function, stored in a slot of the callback handler;
/// a name the scripts do not have leaves the slot empty, so nothing is called later.
/// </summary>
public class SDKBaseComponent : ISDKComponent, IKernelSdk, Zorv.ILanguageSdk
{
    /// <summary>Test and internal builds: they send no data-time setting and have no base JSON.</summary>
    static readonly HashSet<string> s_testTags = new(StringComparer.Ordinal)
    {
        "test", "koreatest", "iostest", "ikoreatest", "cntest", "ioscntest", "ty999", "pcty999", "a1100", "pck999",
        "test11", "itest11", "pctest11", "chtest11", "chtest", "ichtest",
    };

    /// <summary>
    /// Used both to send the request and to recognise its reply, so the two cannot drift apart.
    /// </summary>
    public const uint GoodsListCmd = 4000;

    /// <summary>
    /// Never null. It selects the platform object in Init and decides whether the build counts as a
    /// test build.
    /// </summary>
    protected string sdkTag;
    /// <summary>
    /// Null until Init; reach it through P, which logs the name of an operation that comes too
    /// early.
    /// </summary>
    protected PlatformBase? currentPlatform;
    protected SDKBaseCallbackHandler? callbackHandler;
    /// <summary>
    /// This and the address fields below are only read in this class. The base
    /// SetHostInfoFromSdkCallback stores nothing, so the getters return these starting values
    /// unless a subclass writes them.
    /// </summary>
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

    /// <summary>The game server channel the goods list goes out on; tests put a recorder here.</summary>
    internal static Func<IDataChnl> GameChannel { get; set; } = () => NetEngine.Instance.GetGameChnl();

    /// <summary>
    /// Only remembers the tag; the platform object is not created until Init.
    /// </summary>
    public SDKBaseComponent(string sdkTag) => this.sdkTag = sdkTag ?? "";

    public string LoginInfo
    {
        get => loginInfo;
        // Null is stored as "", so readers need no null check.
        set => loginInfo = value ?? "";
    }

    public SDKBaseCallbackHandler? CallbackHandler => callbackHandler;

    public PlatformBase? CurrentPlatform => currentPlatform;

    /// <summary>
    /// Links both ways: this component gets the slots, and the handler gets this component for host
    /// data. A null handler is ignored and keeps the earlier link; as sdkComponent is static, the
    /// component linked last receives the data.
    /// </summary>
    public void InitCallbackHandler(SDKBaseCallbackHandler? cbh)
    {
        if (cbh == null) return;
        callbackHandler = cbh;
        SDKBaseCallbackHandler.sdkComponent = this;
    }

    /// <summary>
    /// Exact, case-sensitive match; null counts as no test tag.
    /// </summary>
    public static bool IsTestTag(string? tag) => tag != null && s_testTags.Contains(tag);

    static LuaFunc? Lookup(string? funcName) => SDKBaseCallbackHandler.Lookup(funcName);

    static void Log(string text) => SDKConstants.Log(SDKConstants.LOG_TAG, text);

    // ---- the platform object -------------------------------------------------------------------------

    /// <summary>Makes the platform object for a tag: the PC channel layer's for its channel tags, the Windows
    /// platform for the Korean PC channels, the regional ones for the tags their settings name, else the Android
    /// one; tests put a recorder here.</summary>
    public static Func<string, PlatformBase> PlatformFactory { get; set; } = DefaultPlatform;

    /// <summary>
    /// The checks run in order and the first match wins, so a tag listed in two places gets the
    /// earlier platform. A tag that matches none, "" included, falls through to Android.
    /// </summary>
    public static PlatformBase DefaultPlatform(string tag)
    {
        if (Array.IndexOf(Vo_Scripts.KunoWin.Tools.PcChannelSettings.ChannelTags, tag) >= 0) return new Vo_Scripts.KunoWin.PlatformWindows(tag);
        if (PcPlatformSettings.IsKorea(tag)) return new PlatformWindows(tag);
        if (Array.IndexOf(PcPlatformSettings.GangTaiTags, tag) >= 0) return new PlatformWindows_GangTai(tag);
        if (Array.IndexOf(PcPlatformSettings.QQTags, tag) >= 0) return new PlatformWindows_QQ(tag);
        return new PlatformAndroid(tag);
    }

    /// <summary>The platform, or null before <see cref="Init"/> (logged: the request goes nowhere).</summary>
    protected PlatformBase? P(string operation)
    {
        // Callers use "?." on the result, so a request before Init is logged and then skipped
        // instead of throwing.
        var p = currentPlatform;
        if (p == null) SDKConstants.LogError(SDKConstants.LOG_TAG, operation + " before Init: no platform yet");
        return p;
    }

    /// <summary>
    /// Turns both "no platform yet" and a null answer into "", so the text getters built on it do
    /// not return null.
    /// </summary>
    protected string Text(string operation, Func<PlatformBase, string?> ask) => P(operation) is { } p ? ask(p) ?? "" : "";

    // ---- start-up and host ---------------------------------------------------------------------------

    public virtual void Init(Callback<bool, string> onInit)
    {
        // Created before the callback runs, because the callback may already make requests that
        // need the platform.
        currentPlatform = PlatformFactory(sdkTag);
        var h = callbackHandler;
        if (h != null) h.initCallback = onInit;
        onInit?.Invoke(true, "SDK base Init Success");
        // The callback has been answered, so the slot is emptied; a later "OnInit" envelope then
        // finds nothing waiting and does not start the game a second time.
        if (h != null) h.initCallback = null;
    }

    /// <summary>
    /// Same pattern as Init: the slot is filled only while the callback runs, and success is
    /// reported without contacting a host.
    /// </summary>
    public virtual void InitHost(Callback<bool, string> onInitHost)
    {
        Log("SDKBaseComponent InitHost ===>");
        var h = callbackHandler;
        if (h != null) h.initHostCallback = onInitHost;
        onInitHost?.Invoke(true, "SDK base InitHost Success");
        if (h != null) h.initHostCallback = null;
    }

    /// <summary>
    /// Called by the handler's OnInitHost with the parsed reply, just before success is reported.
    /// Override it to keep the values; port and area are 0 when the reply had no usable number.
    /// </summary>
    public virtual void SetHostInfoFromSdkCallback(string host, int port, string[]? resUrls, string serverListCnt, int areaId)
    {
    }

    /// <summary>
    /// Called by the handler's OnInit for Western channels only, with the split "cdn" addresses.
    /// </summary>
    public virtual void SetSDKInitSdkCallbackforOumei(string[]? resUrls, int isreview, string servertype)
    {
    }

    public virtual void InitHostByLua(string funcName)
    {
        Log("SDKBaseComponent InitHostByLua ===>");
        // The script function receives two arguments, true and the text, matching the success flag
        // and message of the compiled callbacks.
        CallAtOnce(funcName, (h, f) => h.initHostCallbackByLua = f, true, "SDKBaseComponent.InitHostByLua");
    }

    public virtual void InitNotice()
    {
    }

    public string GetNotice() => noticeContent;

    // ---- account and login ---------------------------------------------------------------------------

    public virtual void LoginByLua(string funcName, string? loginType, bool isAgainLogin)
    {
        Log("SDKBaseComponent LoginByLua ===>");
        // Only stores the function; the handler's OnLogin calls it when the SDK answers. With no
        // handler attached the whole assignment is skipped, lookup included.
        callbackHandler?.loginCallbackByLua = Lookup(funcName);
    }

    public virtual void HandleLoginMsg(string ret)
    {
    }

    public virtual void TokenVerify(string sendData)
    {
    }

    public virtual string CheckServerState(int serverID) => "";

    public virtual void LogoutByLua(string funcName)
    {
        Log("SDKBaseComponent LogoutByLua ===>");
        // Since the slot is empty again afterwards, a logout the SDK reports later goes to the
        // handler's default function.
        CallAtOnce(funcName, (h, f) => h.logoutCallbackByLua = f, true);
    }

    public virtual void SwitchUserByLua(string funcName)
    {
        Log("SDKBaseComponent SwitchUserByLua ===>");
        CallAtOnce(funcName, (h, f) => h.switchUserCallbackByLua = f, true);
    }

    // The base answers at once: the function goes into its slot, is called once and the slot is emptied again.
    protected void CallAtOnce(string funcName, Action<SDKBaseCallbackHandler, LuaFunc?> slot, params object?[] args)
    {
        var f = Lookup(funcName);
        var h = callbackHandler;
        // Stored even when the lookup gave null, so a function left by an earlier request cannot
        // receive the answer to this one.
        if (h != null) slot(h, f);
        if (f == null) return;
        f.Call(args);
        // Emptied after the call so that a later envelope does not run the same function again.
        if (h != null) slot(h, null);
    }

    public virtual void FastLogin()
    {
    }

    public virtual void GetWebAccountCode()
    {
    }

    public virtual void UserDeletion()
    {
    }

    public virtual void CorrelationPhone()
    {
    }

    public virtual void OpenRoleCenter()
    {
    }

    public virtual void AccountTransfer(string sendData)
    {
    }

    // No request of the game fills the home-net slot; the answer reaches the scripts only through that slot.
    public virtual void HomenetAccount(string funcName)
    {
    }

    public virtual string GetAccountBindState() => "";

    public virtual void RealNameAuth(string funcName)
    {
    }

    public virtual void CheckRealName(string funcName)
    {
    }

    public virtual void SetRealNameMode(int mode)
    {
    }

    public virtual void ScanQR() => Log("ScanQR");

    public virtual void QRCancel() => Log("QR Cancel");

    public virtual void ScanLoginQRCode() => P("ScanQRCode")?.ScanQRCode();

    /// <summary>
    /// The pattern of the platform getters: the first argument only names the operation for the
    /// log, the second asks the platform.
    /// </summary>
    public virtual string GetQRUrl() => Text("GetQRUrl", p => p.GetQRUrl());

    public virtual string GetClientTokenUrl() => Text("GetClientTokenUrl", p => p.GetClientTokenUrl());

    // ---- role and game events ------------------------------------------------------------------------

    public virtual void EnterServer(string sendData)
    {
    }

    public virtual void StartGame(string sendData)
    {
    }

    public virtual void CreateRole(string sendData)
    {
    }

    public virtual void RoleUpgrade(string sendData)
    {
    }

    public virtual void RoleHeartBeat(string sendData)
    {
    }

    public virtual void RoleRename(string sendData)
    {
    }

    public virtual bool CheckFuncSupport(int funcType) => false;

    public virtual void CallFunction(int funcType)
    {
    }

    public virtual void GameEventInfo(string eventInfo) => P("GameEventInfo")?.GameEventInfo(eventInfo);

    public virtual void CustomEvent(string sendData) => P("CustomEvent")?.CustomEvent(sendData);

    public virtual void ReportDeviceInfo(string jsonData)
    {
    }

    public virtual void OnClickUIToSDK(string sendData)
    {
    }

    public virtual void SetSendDataTime(int time)
    {
        // Tested before P, so a test build leaves without the "before Init" error.
        if (IsTestTag(sdkTag)) return;
        P("SetSendDataTime")?.SetSendDataTime(time);
    }

    /// <summary>
    /// Goes through the virtual method, so the test-build rule and any override apply to kernel
    /// calls too.
    /// </summary>
    void IKernelSdk.SetSendDataTime(uint value) => SetSendDataTime((int)value);

    public virtual void StartLoadingUI()
    {
    }

    public virtual void UpLoadBuglyUserId(string buglyId)
    {
    }

    // ---- payment and goods ---------------------------------------------------------------------------

    public virtual void Pay(string sendData, string funcName)
    {
    }

    public virtual void DoStatistics(string sendData, string funcName)
    {
    }

    public virtual string GetPayNotifyEnv() => "";

    public virtual void GetMonetaryUnitCurrentRegion(string jsonData, string funcName)
    {
    }

    public virtual void ReplaceOrder()
    {
    }

    public virtual void CallOrderInfo(string jsonData)
    {
    }

    public virtual string GetOrderUrl() => "";

    public virtual void ShareBigLottoAward(string sendData, string funcName)
    {
    }

    public virtual void OnGetVipServiceRedState(string funcName)
    {
    }

    /// <summary>Asks the game server for the pay goods list; every reply goes to the function named here.</summary>
    public void GoodsData(string funcName)
    {
        // Stored before sending so the reply finds it. An unknown name stores null, and the reply
        // is then logged and dropped.
        callbackHandler?.goodsDataCallbckByLua = Lookup(funcName);
        var ms = MemoryStreamPool.MainThreadMsPool.New("GoodsData");
        var req = new cs.CSPayGetGoodsListReq();
        req.Clear();
        cs.CSPayGetGoodsListReq.Serialize(ms, req);
        // Writing left the position at the end; rewinding lets the message be read from its start.
        ms.Position = 0;
        // The channel is fetched at each call, so a replaced channel or a test recorder takes
        // effect at once.
        GameChannel().SendMsg(GoodsListCmd, ms, OnGetGoodsData, 0, 10);
    }

    public void OnGetGoodsData(uint cmdID, CMsgResult result, MemoryStream? RecvMsg, MemoryStream? SendMsg)
    {
        // Ignores other commands, failed results and empty replies silently; the script function
        // is not told about them.
        if (cmdID != GoodsListCmd || result != CMsgResult.NoError || RecvMsg == null) return;
        // a reply that does not read passes to the channel, which reports it with the message
        var res = new cs.CSPayGetGoodsListRes();
        res.Clear();
        cs.CSPayGetGoodsListRes.Deserialize(RecvMsg, res);
        // The slot is read when the reply arrives and is not emptied, so with two requests under
        // way both replies go to the function named last.
        var f = callbackHandler?.goodsDataCallbckByLua;
        if (f == null)
        {
            Log("SDKBaseComponent HandleGoodsData goodsDataCallbckByLua is NULL!!!");
            return;
        }
        // A reply without data still calls the function, with "".
        f.Call(res.data ?? "");
    }

    // ---- permissions, photos and device --------------------------------------------------------------

    public virtual void ActivePermissions(string permisionInfo, string funcName)
    {
        // Called at once like CallAtOnce, but the function stays in its slot, so a later
        // "OnActivePermissions" envelope calls it again.
        var f = Lookup(funcName);
        callbackHandler?.activePermissionsCallbackByLua = f;
        f?.Call();
    }

    public virtual string RequestPermission(string sendData) => "";

    public virtual void CheckPermissions(string sendData)
    {
    }

    public virtual void AskPermission(string sendData, string funcName1, string funcName2)
    {
    }

    public virtual void CheckPermission(string sendData, string funcName1, string funcName2)
    {
    }

    public virtual void JumpToAppSettingsPage()
    {
    }

    public virtual void ShowPhoneAlbum()
    {
    }

    public virtual void ScanPhoto()
    {
    }

    public virtual void SavePhoto(string path) => P("SavePhoto")?.SavePhoto(path);

    public virtual void DoCopy(string copyInfo)
    {
    }

    /// <summary>
    /// Gives 0 before Init, so a caller cannot tell "no platform yet" from "no space" by the value;
    /// the log shows the difference.
    /// </summary>
    public virtual long GetSystemAvailSize() => P("GetSystemAvailSize")?.GetSystemAvailSize() ?? 0;

    public virtual long GetSDCardAvailSize() => P("GetSDCardAvailSize")?.GetSDCardAvailSize() ?? 0;

    public virtual long GetAvailableSizeByPath(string path) => P("GetAvailSizeByPath")?.GetAvailSizeByPath(path) ?? 0;

    public virtual string GetDeviceIMEI() => Text("GetDeviceIMEI", p => p.GetDeviceIMEI());

    public virtual string GetDeviceInfo() => Text("GetDeviceInfo", p => p.GetDeviceInfo());

    public virtual string GetNotchInfo() => Text("GetNotchInfo", p => p.GetNotchInfo());

    public virtual string GetDeviceId() => "";

    public virtual string GetOs() => Text("GetOs", p => p.GetOs());

    /// <summary>The platform's SDK type; 0 when its answer is not a decimal number.</summary>
    public virtual int GetSdkType()
        => int.TryParse(Text("GetSdkType", p => p.GetSdkType()), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    // ---- channel, server and addresses ---------------------------------------------------------------

    public virtual string GetHostUrl() => mHost;
    public virtual int GetPort() => mPort;
    public virtual int GetServerAreaID() => mAreaID;
    public virtual int GetisReview() => isReview;
    public virtual string GetServerType() => mServertype;
    public virtual string GetServerListJsonCnt() => mServerListCnt;
    /// <summary>
    /// Returns the first resource address only; a null or empty list and a null first entry all
    /// give "".
    /// </summary>
    public virtual string GetResUrl() => mResUrls is { Length: > 0 } ? mResUrls[0] ?? "" : "";
    public virtual string GetServerListUrl() => "";
    public virtual string GetCheckVersionUpdataUrl() => "";
    public virtual string GetPlayingDownloadUrl() => "";
    public virtual string GetCustomerServiceUrl() => Text("GetCustomerServiceUrl", p => p.GetCustomerServiceUrl());
    /// <summary>
    /// Comes from the build manifest and not from the channelId field; the handler's OnInit uses it
    /// to detect a Western channel.
    /// </summary>
    public virtual string GetChannelId() => BuildManifestUtility.GetBuildManifest().SDKTag ?? "";
    public virtual string GetSubChannelId() => "";
    public virtual string GetAppVersionName() => Application.version;
    public virtual string GetVietnamSpePcPointUrl() => Text("GetVietnamSpePcPointUrl", p => p.GetVietnamSpePcPointUrl());
    public virtual string GetStartGameData() => "";
    public virtual string GetFirstOpenServerTime() => Text("GetFirstOpenServerTime", p => p.GetFirstOpenServerTime());
    public virtual string GetSyncSdkInfo(string sendData) => "";
    /// <summary>
    /// A test build gets "" without the platform being asked.
    /// </summary>
    public virtual string GetSDKBaseJson() => IsTestTag(sdkTag) ? "" : Text("GetSDKBaseJson", p => p.GetSDKBaseJson());

    /// <summary>The Western channels: exactly "N1001" and "N2001".</summary>
    public virtual bool GetIsOuMeiChannel(string? channelId) => channelId is "N1001" or "N2001";

    public virtual bool GetIsCanQuitGame() => false;

    public virtual void InitServerList(string sendData, string funcName)
    {
    }

    public virtual void InitMyServerList(string funcName)
    {
    }

    public virtual void OnGetSdkInfo(string funcName)
    {
    }

    // ---- application control -------------------------------------------------------------------------

    public virtual void Exit(Callback<bool> onExit)
    {
        // Stored before HandleExit runs, because that is where it is read. Without a handler there
        // is nowhere to keep it, and onExit is not called.
        if (callbackHandler != null) callbackHandler.exitCallback = onExit;
        // The base has no exit dialog of its own, so it confirms straight away with the text a
        // subclass could pass on from its SDK.
        HandleExit("true");
    }

    public virtual void HandleExit(string ret)
    {
        // Case and surrounding spaces do not matter, so " True " gives true; null, "" and "1" do
        // not parse and give false.
        bool value = bool.TryParse(ret?.Trim(), out var b) && b;
        var h = callbackHandler;
        var cb = h?.exitCallback;
        if (cb == null) return;
        // Emptied before the call, so each Exit is answered once and a callback that calls Exit
        // again keeps its new entry. A non-null cb implies a non-null h, hence the "!".
        h!.exitCallback = null;
        cb(value);
    }

    public virtual void KillGame()
    {
    }

    /// <summary>
    /// False before Init, the same answer as a platform whose ExitDialog returns false.
    /// </summary>
    public virtual bool ExitDialog() => P("ExitDialog")?.ExitDialog() ?? false;

    public virtual void RestartApp() => P("RestartApp")?.RestartApp();

    public virtual void ServiceCenter(string jsonData)
    {
    }

    public virtual void FaceBookFanPage()
    {
    }

    public virtual void GuideToAppStoreReview()
    {
    }

    public virtual void OpenSDKDashBoard() => Log("OpenSDKDashBoard");

    /// <summary>
    /// Looks for the name at the top level only and compares it case-sensitively. For {"a": {"b":
    /// 1}}, "a" is found and "b" is not.
    /// </summary>
    public static bool ContainsKey(string jsonData, string name)
    {
        if (string.IsNullOrEmpty(jsonData) || name == null) return false;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(jsonData);
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // such as an array. A member whose value is null still counts as present.
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out _);
        }
        catch (System.Text.Json.JsonException)
        {
            // Malformed text counts as not having the name, so callers need no error handling of
            // their own.
            return false;
        }
    }
}

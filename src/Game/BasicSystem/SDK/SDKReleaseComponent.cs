/*
 * Carries the game's SDK requests to the platform object that Init builds from the build's SDK
 * tag. SDKManager.InitEnv creates the component and attaches the callback handler; this has to
 * come before Init, because callbacks are stored only while a handler is present. Requests then
 * reach the platform through P, which may yield null, or through Text when a string is wanted at
 * once. The handler's slots are the shared state: a request fills its slot first and asks the
 * platform second, and a later request of the same kind overwrites the slot. CheckServerState
 * differs, as it signs and sends its own blocking HTTP request. Photo requests arrive as Messenger
 * messages and carry C# callbacks instead of script function names.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// The SDK component of every build whose tag is not "test": the Android platform behind the component's
/// operations. A request stores the script function that is to receive the answer in its handler slot and calls
/// the platform operation of the same meaning; the answer comes later as a callback envelope. Data appended to
/// log lines is masked where it may carry tokens or identifiers.
/// </summary>
public class SDKReleaseComponent : SDKBaseComponent
{
    /// <summary>The blocking GET of the server-state query (8 seconds); tests put a recorder here.</summary>
    public static Func<string, (string text, bool isError)> HttpGet { get; set; } = url =>
    {
        // A Func cannot have an out parameter, so the error flag is folded into the returned
        // tuple; callers must test it before they use the text.
        var text = Network.HttpUtil.Instance.RequestSyncByGet(url, out var isError);
        return (text, isError);
    };

    /// <summary>The asynchronous GET of the login notice; tests put a recorder here.</summary>
    public static Action<string, Action<string, bool>> HttpGetAsync { get; set; } = (url, done) => Network.HttpUtil.Instance.RequestGetAsync(url, done);

    /// <summary>
    /// The photo messages are subscribed at construction, before Init has made a platform, so their
    /// handlers must cope with P yielding null. The type arguments mirror the handler signatures:
    /// the avatar message carries an int flag besides the callback, the other two only the
    /// callback.
    /// </summary>
    public SDKReleaseComponent(string sdkTag) : base(sdkTag)
    {
        Messenger.AddListener<Action<string>>("MSG_SDK_PHOTO_GALLERY_IMAGE_URL", GetPhotoImageUrl);
        Messenger.AddListener<Action<string>>("MSG_SDK_SHOW_ORIGINAL_PHONE_ALBUM", GetPhotoImageUrlOri);
        Messenger.AddListener<Action<string>, int>("MSG_SDK_AVATAR", GetAvatarUrl);
    }

    static void Log(string text) => SDKConstants.Log(SDKConstants.LOG_TAG, text);

    /// <summary>
    /// Turns a script function name into the function through the handler's static lookup. The
    /// result may be null, and callers store it as it is, so a name that finds nothing empties the
    /// slot instead of keeping the previous function.
    /// </summary>
    static LuaFunc? Lookup(string? funcName) => SDKBaseCallbackHandler.Lookup(funcName);

    // ---- start-up, host and notice -------------------------------------------------------------------

    public override void Init(Callback<bool, string> onInit)
    {
        Log("SDKReleaseComponent Init ===>");
        // The callback is stored before the platform starts, so that a result reported during the
        // platform's own Init already finds its receiver.
        if (callbackHandler != null) callbackHandler.initCallback = onInit;
        // The field is assigned before Init runs, so code called back during initialisation sees
        // the new platform.
        currentPlatform = PlatformFactory(sdkTag);
        currentPlatform.Init();
    }

    public override void InitHost(Callback<bool, string> onInitHost)
    {
        // Stored before the platform is asked, for the same reason as in Init: the host answer may
        // come during the call.
        if (callbackHandler != null) callbackHandler.initHostCallback = onInitHost;
        // A missing version becomes "", so the JSON holds a string in either case:
        // {"version":"1.2.0"} or {"version":""}.
        var version = Zorv.BundleConfig.GetCurrentVerNo(true, false)?.VersionNum ?? "";
        var json = new JsonObject { ["version"] = version }.ToJsonString();
        Log("SDKReleaseComponent InitHost ===>" + json);
        // P is asked once, so both calls go to the same platform or are both skipped; the host
        // request goes out before the configuration request.
        var p = P("InitHost");
        p?.InitHost(json);
        p?.CallInitConfigOpeInfo();
    }

    /// <summary>
    /// Receives the host answer and overwrites the whole set of host fields. Null host and server
    /// list text become "", but resUrls is kept as given, so readers of mResUrls must expect null.
    /// </summary>
    public override void SetHostInfoFromSdkCallback(string host, int port, string[]? resUrls, string serverListCnt, int areaId)
    {
        mHost = host ?? "";
        mPort = port;
        mResUrls = resUrls;
        mServerListCnt = serverListCnt ?? "";
        mAreaID = areaId;
    }

    /// <summary>
    /// Writes the same mResUrls field as SetHostInfoFromSdkCallback, so whichever of the two runs
    /// last decides the resource addresses; host, port and area stay untouched.
    /// </summary>
    public override void SetSDKInitSdkCallbackforOumei(string[]? resUrls, int isreview, string servertype)
    {
        mResUrls = resUrls;
        isReview = isreview;
        mServertype = servertype ?? "";
    }

    /// <summary>Downloads the login notice on a worker; a failure leaves "" and an empty address leaves it as it was.</summary>
    public override void InitNotice()
    {
        var url = Text("InitNotice", p => p.GetLoginNotice());
        Log("SDKReleaseComponent InitNotice ===>noticeUrl==>" + LogSafe.Url(url));
        if (url.Length == 0) return;
        // noticeContent is set only when the download ends, so a reader right after this call
        // still sees the earlier value.
        HttpGetAsync(url, (text, isError) => noticeContent = isError ? "" : text ?? "");
    }

    // ---- login and account ---------------------------------------------------------------------------

    public override void LoginByLua(string funcName, string? loginType, bool isAgainLogin)
    {
        Log("SDKReleaseComponent LoginByLua ===>");
        // The type travels as a JSON property: "guest" gives {"type":"guest"} and a null type
        // gives {"type":null}.
        var json = new JsonObject { ["type"] = loginType }.ToJsonString();
        callbackHandler?.loginCallbackByLua = Lookup(funcName);
        var p = P("LoginByLua");
        // A repeated login takes no argument, so the login type counts only when isAgainLogin is
        // false.
        if (isAgainLogin) p?.AgainLogin();
        else p?.Login(json);
    }

    /// <summary>
    /// Stores no script function here; only the masked form of the data is logged, while the
    /// platform receives it whole.
    /// </summary>
    public override void TokenVerify(string sendData)
    {
        Log("SDKReleaseComponent TokenVerify ===>" + LogSafe.MaskText(sendData));
        P("TokenVerify")?.TokenVerify(sendData);
    }

    /// <summary>
    /// The server's state from the gateway: the gateway's query pairs (less any old "sign") and "server_id", signed
    /// again; the answer's "data" as JSON text when its "status" is 0, else "". A gateway address that is not
    /// "base?key=value&amp;..." fails the call: no state can be asked with it.
    /// </summary>
    public override string CheckServerState(int serverID)
    {
        var gateway = Text("CheckServerState", p => p.GetGateWayUrl());
        if (gateway.Length == 0) return "";
        int q = gateway.IndexOf('?');
        // The query is needed because its pairs are signed again below. An address ending in "?"
        // passes this test but fails in the loop, since splitting an empty query yields one empty
        // part without "=".
        if (q < 0) throw new FormatException("CheckServerState: the gateway address has no query");
        var pairs = new List<(string, string)>();
        foreach (var part in gateway[(q + 1)..].Split('&'))
        {
            // Only the first "=" separates key from value, so "a=b=c" gives key "a" and value
            // "b=c". A trailing "&" leaves an empty part and therefore throws.
            int eq = part.IndexOf('=');
            if (eq < 0) throw new FormatException("CheckServerState: a gateway query pair has no \"=\"");
            // The old signature covers the pairs without server_id, so it is dropped and a new one
            // made. The comparison is exact: "Sign" would be kept as an ordinary pair.
            if (part[..eq] != "sign") pairs.Add((part[..eq], part[(eq + 1)..]));
        }
        // The signing pairs live in static state, so leftovers of an earlier request would join
        // this one unless cleared. Clearing, appending and signing must stay together in this
        // order.
        Network.HttpPostSignUtils.ClearData();
        foreach (var (k, v) in pairs) Network.HttpPostSignUtils.AppendKeyValue(k, v);
        // The server id joins the pairs before signing, so that the signature covers it; with
        // "version=0.1&channel=10000&sign=ab" and server 7, the signed pairs are version, channel
        // and server_id=7.
        Network.HttpPostSignUtils.AppendKeyValue("server_id", serverID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var url = gateway[..q] + "?" + Network.HttpPostSignUtils.GetPostSignResult();
        // Blocks the calling thread until the answer or the timeout.
        var (text, isError) = HttpGet(url);
        if (isError || string.IsNullOrEmpty(text)) return "";
        try
        {
            // A reply whose root is an array or a plain value makes the string indexer throw
            // InvalidOperationException, which is why the catch names it beside JsonException.
            var reply = SdkJson.Parse(text);
            // The status must be a JSON number that fits an int: {"status":0,"data":{"open":1}}
            // returns {"open":1}, while the string "0" or status 1 returns "". With status 0 and
            // data missing or null the result is the text "null", so callers can tell that from a
            // failure.
            return reply?["status"] is JsonValue s && s.GetValueKind() == JsonValueKind.Number && s.TryGetValue<int>(out var status) && status == 0
                ? reply["data"]?.ToJsonString() ?? "null"
                : "";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return "";
        }
    }

    public override void EnterServer(string sendData) => RoleEvent("EnterServer", sendData, p => p.EnterServer(sendData));

    public override void StartGame(string sendData) => RoleEvent("StartGame", sendData, p => p.StartGame(sendData));

    public override void CreateRole(string sendData) => RoleEvent("CreateRole", sendData, p => p.CreateRole(sendData));

    /// <summary>
    /// Common road of the three role events. The masked log line is written even when no platform
    /// is there, and the delegate runs only with a platform that is not null.
    /// </summary>
    void RoleEvent(string name, string sendData, Action<PlatformBase> call)
    {
        Log("SDKReleaseComponent " + name + " ===>" + LogSafe.MaskText(sendData));
        if (P(name) is { } p) call(p);
    }

    public override void RoleUpgrade(string sendData) => P("RoleUpgrade")?.RoleUpgrade(sendData);
    public override void RoleHeartBeat(string sendData) => P("RoleHeartBeat")?.RoleHeartBeat(sendData);
    /// <summary>
    /// Without a platform a function counts as unsupported, so callers get false instead of an
    /// exception.
    /// </summary>
    public override bool CheckFuncSupport(int funcType) => P("CheckFuncSupport")?.CheckFuncSupport(funcType) ?? false;
    public override void CallFunction(int funcType) => P("CallFunction")?.CallFunction(funcType);
    public override void RoleRename(string sendData) => P("RoleRename")?.RoleRename(sendData);

    public override void LogoutByLua(string funcName)
    {
        Log("SDKReleaseComponent LogoutByLua ===>");
        // The null-conditional assignment skips its right side too, so without a handler the
        // function is not even looked up; the platform is still asked to log out.
        callbackHandler?.logoutCallbackByLua = Lookup(funcName);
        P("Logout")?.Logout();
    }

    public override void SwitchUserByLua(string funcName)
    {
        Log("SDKReleaseComponent SwitchUserByLua ===>");
        // Switching users has a slot separate from logout, so a pending logout function survives
        // this request.
        callbackHandler?.switchUserCallbackByLua = Lookup(funcName);
        P("SwitchUser")?.SwitchUser();
    }

    public override void KillGame() => P("KillGame")?.KillGame();
    public override string GetAccountBindState() => Text("GetAccountBindState", p => p.GetAccountBindState());
    public override void GetWebAccountCode() => P("GetWebAccountCode")?.GetWebAccountCode();
    public override void FastLogin() => P("FastLogin")?.FastLogin();
    public override void UserDeletion() => P("UserDeletion")?.UserDeletion();
    public override void CorrelationPhone() => P("CorrelationPhone")?.CorrelationPhone();
    public override void OpenRoleCenter() => P("OpenRoleCenter")?.OpenRoleCenter();
    public override void StartLoadingUI() => P("StartLoadingUI")?.StartLoadingUI();

    public override void ShareBigLottoAward(string sendData, string funcName)
    {
        callbackHandler?.shareBigLottoCallbackByLua = Lookup(funcName);
        P("ShareBigLottoAward")?.ShareBigLottoAward(sendData);
    }

    /// <summary>
    /// Only fills the slot and asks the platform nothing; the function waits for a callback that
    /// arrives by another cause.
    /// </summary>
    public override void OnGetVipServiceRedState(string funcName) => callbackHandler?.getVipServiceRedCallbackByLua = Lookup(funcName);

    // ---- payment -------------------------------------------------------------------------------------

    public override void Pay(string sendData, string funcName)
    {
        Log("SDKReleaseComponent Pay ===>" + LogSafe.MaskText(sendData));
        // There is one pay slot, not one per order: a second payment started before the first
        // answer replaces the function that would have received it.
        callbackHandler?.payCallbackByLua = Lookup(funcName);
        P("Pay")?.Pay(sendData);
    }

    /// <summary>Shares the pay slot: a later "OnPay" reaches the statistics function.</summary>
    public override void DoStatistics(string sendData, string funcName)
    {
        Log("SDKReleaseComponent DoStatistics ===>" + LogSafe.MaskText(sendData));
        callbackHandler?.payCallbackByLua = Lookup(funcName);
        P("DoStatistics")?.DoStatistics(sendData);
    }

    public override string GetPayNotifyEnv() => Text("GetPayNotifyEnv", p => p.GetPayNotifyEnv());

    /// <summary>
    /// Registers the receiver only; no platform request is made here.
    /// </summary>
    public override void GetMonetaryUnitCurrentRegion(string jsonData, string funcName) => callbackHandler?.monetaryUnitCallbackByLua = Lookup(funcName);

    public override void UpLoadBuglyUserId(string buglyId) => P("UpLoadBuglyUserId")?.UpLoadBuglyUserId(buglyId);

    public override void RealNameAuth(string funcName)
    {
        // Authentication and the check below keep separate slots, so one can be pending while the
        // other is requested.
        callbackHandler?.realNameAuthCallbackByLua = Lookup(funcName);
        P("RealNameAuth")?.RealNameAuth();
    }

    public override void CheckRealName(string funcName)
    {
        callbackHandler?.realNameCheckCallbackByLua = Lookup(funcName);
        P("CheckRealName")?.CheckRealName();
    }

    public override void SetRealNameMode(int mode) => P("SetRealNameMode")?.SetRealNameMode(mode);

    public override void CallOrderInfo(string jsonData)
    {
        Log("SDKReleaseComponent CallOrderInfo ===>" + LogSafe.MaskText(jsonData));
        P("CallOrderInfo")?.CallOrderInfo(jsonData);
    }

    public override string GetOrderUrl() => Text("GetOrderUrl", p => p.GetOrderUrl());

    // ---- addresses and ids ---------------------------------------------------------------------------

    public override string GetCheckVersionUpdataUrl() => Text("GetVerUpdateUrl", p => p.GetVerUpdateUrl());
    public override string GetPlayingDownloadUrl() => Text("GetPlayingDownloadUrl", p => p.GetPlayingDownloadUrl());
    public override string GetCustomerServiceUrl() => Text("GetCustomerServiceUrl", p => p.GetCustomerServiceUrl());
    public override string GetFirstOpenServerTime() => Text("GetFirstOpenServerTime", p => p.GetFirstOpenServerTime());

    // a non-empty answer is kept; an empty one is asked again next time
    public override string GetChannelId()
    {
        // Nothing in this class clears a kept id, so a channel that changes after the first
        // non-empty answer is not noticed. The test needs channelId to be non-null, as "" is what
        // marks it as not yet known.
        if (channelId.Length == 0) channelId = Text("GetChannelId", p => p.GetChannelId());
        return channelId;
    }

    public override string GetSubChannelId()
    {
        if (subChannelId.Length == 0) subChannelId = Text("GetSubChannelId", p => p.GetSubChannelId());
        return subChannelId;
    }

    public override string GetAppVersionName() => Text("GetAppVersionName", p => p.GetAppVersionName());
    public override string GetDeviceId() => Text("GetDeviceId", p => p.GetDeviceId());
    public override string GetStartGameData() => Text("GetStartGameData", p => p.GetStartGameData());

    public override string GetSyncSdkInfo(string sendData)
    {
        Log("SDKReleaseComponent GetSyncSdkInfo ===>" + LogSafe.MaskText(sendData));
        // The answer is returned directly, so no script function or handler slot is involved.
        return Text("GetSyncSdkInfo", p => p.GetSyncSdkInfo(sendData));
    }

    public override void ActivePermissions(string permisionInfo, string funcName)
    {
        callbackHandler?.activePermissionsCallbackByLua = Lookup(funcName);
        P("ActivePermissions")?.ActivePermissions(permisionInfo);
    }

    public override void DoCopy(string copyInfo) => P("DoCopy")?.DoCopy(copyInfo);

    public override void AccountTransfer(string sendData) => Log("AccountTransfer===>" + LogSafe.MaskText(sendData));

    public override void HomenetAccount(string funcName)
    {
    }

    public override void GuideToAppStoreReview() => P("GuideToAppStoreReview")?.GuideToAppStoreReview();

    public override void OnClickUIToSDK(string sendData) => P("OnClickUIToSDK")?.OnClickUIToSDK(sendData);

    public override string RequestPermission(string sendData) => Text("RequestPermission", p => p.RequestPermission(sendData));

    public override void CheckPermissions(string sendData) => P("CheckPermissions")?.CheckPermissions(sendData);

    /// <summary>
    /// funcName1 receives the plain refusal and funcName2 the "no longer ask" refusal; this request
    /// registers no function for a grant.
    /// </summary>
    public override void AskPermission(string sendData, string funcName1, string funcName2)
    {
        if (callbackHandler != null)
        {
            callbackHandler.RequestPermissionRefuseCallbackByLua = Lookup(funcName1);
            callbackHandler.RequestPermissionNoLongerAskCallbackByLua = Lookup(funcName2);
        }
        P("AskPermission")?.AskPermission(sendData);
    }

    /// <summary>
    /// The failure function comes first and the success function second; swapping the names would
    /// report each outcome to the wrong function.
    /// </summary>
    public override void CheckPermission(string sendData, string funcName1, string funcName2)
    {
        // Both slots are replaced together, so a new check never leaves one function of an earlier
        // check beside one of its own. The platform is asked even without a handler.
        if (callbackHandler != null)
        {
            callbackHandler.checkPermissionFailCallbackByLua = Lookup(funcName1);
            callbackHandler.checkPermissionSuccessCallbackByLua = Lookup(funcName2);
        }
        P("CheckPermission")?.CheckPermission(sendData);
    }

    public override void JumpToAppSettingsPage() => P("JumpToAppSettingsPage")?.JumpToAppSettingsPage();
    public override void ScanPhoto() => P("ScanPhoto")?.ScanPhoto();
    public override void CustomEvent(string sendData) => P("CustomEvent")?.CustomEvent(sendData);
    public override void ReportDeviceInfo(string jsonData) => P("ReportDeviceInfo")?.ReportDeviceInfo(jsonData);

    /// <summary>
    /// True while the game's own quit handling is held back: when the hall forbids quitting, or the channel
    /// does not let the game quit by itself. On Android both allow it, so this is false.
    /// </summary>
    public override bool GetIsCanQuitGame()
        => !Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform.QQPlatformInfo.GetInstance().GetIsCanQuitGame() || !(P("GetChannelIsCanQuitGame")?.GetChannelIsCanQuitGame() ?? true);

    public override void InitServerList(string sendData, string funcName)
    {
        Log("SDKReleaseComponent InitServerList ===>" + LogSafe.MaskText(sendData));
        // The slot is filled before the platform is asked, and it is distinct from the one
        // InitMyServerList uses, so both lists can be requested side by side.
        callbackHandler?.InitServerlistCallbackByLua = Lookup(funcName);
        P("InitServerList")?.InitServerList(sendData);
    }

    public override void InitMyServerList(string funcName)
    {
        Log("SDKReleaseComponent InitMyServerList ===>");
        callbackHandler?.InitMyServerlistCallbackByLua = Lookup(funcName);
        P("InitMyServerList")?.InitMyServerList();
    }

    /// <summary>
    /// Registers the receiver only, as OnGetVipServiceRedState does; the platform is not asked.
    /// </summary>
    public override void OnGetSdkInfo(string funcName) => callbackHandler?.getSdkInfoCallbackByLua = Lookup(funcName);

    // ---- photos --------------------------------------------------------------------------------------

    public void GetPhotoImageUrl(Action<string> backCall) => Photo(backCall, (h, a) => h.PhotoImageUrlBackCall = a, p => p.ShowPhoneAlbum());

    public void GetPhotoImageUrlOri(Action<string> backCall) => Photo(backCall, (h, a) => h.OnSelectPhotoBackCall = a, p => p.ShowPhoneAlbumOri());

    /// <summary>
    /// The flag is captured by the lambda and handed to the platform unchanged; it is not kept for
    /// the answer, so the callback cannot learn from here which flag was used.
    /// </summary>
    public void GetAvatarUrl(Action<string> backCall, int flag) => Photo(backCall, (h, a) => h.AvatarBackCall = a, p => p.SelectAvatar(flag));

    // a new request replaces a pending one of the same kind; the answer (the chosen file) goes to the callback
    void Photo(Action<string> backCall, Action<SDKBaseCallbackHandler, Action<string>> slot, Action<PlatformBase> ask)
    {
        // A null callback leaves the slot as it is, unlike the script requests, which overwrite
        // theirs. The platform is asked all the same, so its answer would then go to the callback
        // stored earlier for that kind.
        if (callbackHandler != null && backCall != null) slot(callbackHandler, backCall);
        if (P("photo") is { } p) ask(p);
    }
}

/*
 * Turns the game's platform requests into named method calls on Java objects. The constructor
 * makes the bridge object and has it choose a strategy. After that, S and U look up the strategy
 * or the utility through Target, which keeps what it finds, and On makes the call and absorbs a
 * JavaException. The untyped result is then narrowed by SText, by Size or by an "is true" test, so
 * a wrong type ends as the default too. GetNotchInfo goes around the bridge object with static
 * calls. JavaSide.Bridge has to be set before construction if the desktop side is not wanted.
 */
using Engine;

/// <summary>
/// The platform of every Android build: each operation is one call on the Java side, on the bridge's strategy
/// (login, account, role events, pay, permissions, addresses, ids) or its utility (storage, clipboard, photos,
/// device report, restart). Later answers come back as "SDKCallback" envelopes to the receiver named in the
/// constructor. JSON texts pass through unchanged. A missing target or a failing Java call is logged and gives
/// the operation's default (empty text, false, 0): nothing reaches the scripts as an error, since the start-up
/// road and the per-frame readers that ask the platform have no handler for one and would stall or stop.
/// </summary>
public class PlatformAndroid : PlatformBase
{
    public const string BRIDGE_CLASS = SDKConstants.ANDROID_BRIDGE_JAVA_CLASS;
    public const string SCREEN_ADAPTATION_CLASS = "com.pelmo.screenadapter.ScreenAdaptation";

    /// <summary>
    /// Null when NewObject threw. Target then gives null for both targets, and every S and U call
    /// yields its default without touching Java.
    /// </summary>
    IJavaObject? bridageJavaObject;
    IJavaObject? gameUtilityJavaObject;
    IJavaObject? gameStrategyJavaObject;

    public PlatformAndroid(string gameObjectName)
    {
        // The Java side gets an empty name rather than null.
        gameObjectName ??= "";
        try
        {
            // The field is assigned before "_setStrategy" runs, so if only that second call
            // throws, the bridge is kept and later calls still try to read its fields.
            bridageJavaObject = JavaSide.Bridge.NewObject(BRIDGE_CLASS, gameObjectName);
            // Has to come before the first S or U call: in the desktop bridge "currentStrategy"
            // and "gameUtility" stay null until this call fills them.
            bridageJavaObject.Call("_setStrategy", gameObjectName);
        }
        catch (JavaException e)
        {
            SDKConstants.LogError(SDKConstants.PLATFORM_ANDROID_LOG_TAG, BRIDGE_CLASS + " cannot be made: " + e.Message);
        }
    }

    public IJavaObject? GetGameStrategy() => Target(ref gameStrategyJavaObject, "currentStrategy", BRIDGE_CLASS + ".currentStrategy is null",
        BRIDGE_CLASS + ".currentStrategy is null");

    public IJavaObject? GetGameUtility() => Target(ref gameUtilityJavaObject, "gameUtility", BRIDGE_CLASS + ".gameUtility is null",
        BRIDGE_CLASS + " is null");

    // an absent value is not kept: the next call reads the field again
    IJavaObject? Target(ref IJavaObject? cached, string field, string absent, string unreadable)
    {
        // Silent, because the constructor has already logged the missing bridge; a reader that
        // asks each frame would otherwise log each time.
        if (bridageJavaObject == null) return null;
        // Once found, a target is kept for the life of this object, so a later change of the Java
        // field is not seen.
        if (cached != null) return cached;
        try
        {
            // A value that is no IJavaObject becomes null here and is handled like an absent one.
            cached = bridageJavaObject.Get(field) as IJavaObject;
        }
        catch (JavaException)
        {
            SDKConstants.LogError(SDKConstants.PLATFORM_ANDROID_LOG_TAG, unreadable);
            return null;
        }
        if (cached == null) SDKConstants.LogError(SDKConstants.PLATFORM_ANDROID_LOG_TAG, absent);
        return cached;
    }

    /// <summary>
    /// A null result has three possible causes that the caller cannot tell apart: no target, a Java
    /// call that threw, or a Java method that returned null.
    /// </summary>
    object? On(IJavaObject? target, string method, params object?[] args)
    {
        if (target == null) return null;
        try
        {
            return target.Call(method, args);
        }
        catch (JavaException e)
        {
            SDKConstants.LogError(SDKConstants.PLATFORM_ANDROID_LOG_TAG, method + " failed: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The target is looked up on each call, so a strategy that appears late is picked up by the
    /// next request. Method names are plain strings: a misspelt one compiles, and the desktop side
    /// merely logs it and gives a default.
    /// </summary>
    object? S(string method, params object?[] args) => On(GetGameStrategy(), method, args);

    object? U(string method, params object?[] args) => On(GetGameUtility(), method, args);

    /// <summary>
    /// A result of another type becomes null; it is not converted to text.
    /// </summary>
    string? SText(string method, params object?[] args) => S(method, args) as string;

    /// <summary>
    /// The pattern matches a boxed long and nothing else: a boxed long 4096 gives 4096, but a boxed
    /// int 4096 gives 0. A Java side must therefore hand sizes over as long, as FreeBytes does on
    /// the desktop.
    /// </summary>
    static long Size(object? v) => v is long l ? l : 0;

    public override void Init() => S("_init");
    public override string? GetGateWayUrl() => SText("_getGateWayUrl");
    public override string? GetVerUpdateUrl() => SText("_getVerUpdateUrl");
    public override string? GetPlayingDownloadUrl() => SText("_getPlayingDownLoadUrl");
    public override string? GetLoginNotice() => SText("_getLoginNotice");
    public override string? GetPayNotifyEnv() => SText("_getPayNotifyEnv");
    /// <summary>
    /// The base class declares this abstract, so the empty answer has to be given here; Java is not
    /// asked.
    /// </summary>
    public override string? GetOrderUrl() => "";
    public override string? GetCustomerServiceUrl() => SText("_getCustomerServiceUrl");
    public override string? GetFirstOpenServerTime() => SText("_getFirstOpenServerTime");
    public override void InitHost(string jsonData) => S("_initHost", jsonData);
    public override void CallInitConfigOpeInfo() => S("_initConfigOpeInfo");
    public override void StartLoadingUI() => S("_startLoadingUI");
    public override void Login(string jsonData) => S("_login", jsonData);
    public override void AgainLogin() => S("_againOnLogin");
    public override void FastLogin() => S("_fastLogin");
    public override void TokenVerify(string jsonData) => S("_tokenVerify", jsonData);
    public override void SwitchUser() => S("_switchUser");
    public override void Logout() => S("_logout");
    public override void Pay(string jsonData) => S("_pay", jsonData);
    public override void CallOrderInfo(string jsonData) => S("_callOrderInfo", jsonData);
    public override void EnterServer(string jsonData) => S("_enterServer", jsonData);
    public override void CreateRole(string jsonData) => S("_createRole", jsonData);
    public override void StartGame(string jsonData) => S("_startGame", jsonData);
    public override void RoleUpgrade(string jsonData) => S("_roleUpgrade", jsonData);
    public override void RoleHeartBeat(string jsonData) => S("_roleHeartBeat", jsonData);
    /// <summary>
    /// Null and anything that is not a bool count as false, so a missing strategy or a failed call
    /// reads as "not supported".
    /// </summary>
    public override bool CheckFuncSupport(int funcType) => S("_checkFuncSupport", funcType) is true;
    public override void CallFunction(int funcType) => S("_callFunction", funcType);
    public override void RoleRename(string jsonData) => S("_roleRename", jsonData);
    public override void GameEventInfo(string jsonData) => S("_gameEvent", jsonData);
    public override void CustomEvent(string jsonData) => S("_customEvent", jsonData);
    public override void OnClickUIToSDK(string jsonData) => S("_onClickUIToSDK", jsonData);
    public override string? GetSyncSdkInfo(string jsonData) => SText("_getSyncSdkInfo", jsonData);
    public override bool ExitDialog() => S("_exitDialog") is true;
    public override void KillGame() => S("_killGame");
    public override void RestartApp() => U("_restartApp");
    public override void RealNameAuth() => S("_realNameAuth");
    public override void CheckRealName() => S("_checkRealName");
    public override void SetRealNameMode(int mode) => S("_setRealNameMode", mode);
    public override void ActivePermissions(string jsonData) => S("_activePermissions", jsonData);
    /// <summary>
    /// Calls the same Java method as AskPermission, but keeps the returned text; null when the call
    /// fails.
    /// </summary>
    public override string? RequestPermission(string jsonData) => SText("_requestPermission", jsonData);

    public override void AskPermission(string jsonData)
    {
        Debug.Log("权限相关 请求平台获取权限SDK回包 ");
        // The returned text is dropped here; RequestPermission is the variant that hands it back.
        S("_requestPermission", jsonData);
    }

    public override void CheckPermission(string jsonData)
    {
        Debug.Log("权限相关 请求平台检查是否拥有权限SDK回包 ");
        S("_checkPermission", jsonData);
    }

    /// <summary>
    /// Uses the same Java method as CheckPermission, so Java cannot tell the two apart by name; the
    /// difference is the log line.
    /// </summary>
    public override void CheckPermissions(string jsonData) => S("_checkPermission", jsonData);

    public override void JumpToAppSettingsPage()
    {
        Debug.Log("权限相关 拉起设置SDK ");
        S("_jumpToAppSettingsPage");
    }

    public override void DoCopy(string copyInfo)
    {
        Debug.Log("调用平台接口 DoCopy");
        U("_doCopy", copyInfo);
    }

    public override void CorrelationPhone() => S("_correlationPhone");
    public override void SetSendDataTime(int time) => S("_setSendDataTime", time);
    public override void SavePhoto(string path) => U("_savePhoto", path);
    public override void ShowPhoneAlbum() => U("_showPhoneAlbum");

    public override void ScanPhoto()
    {
        Debug.Log("调用平台接口 _scanPhoto");
        U("_scanPhoto");
    }

    public override void SelectAvatar(int flag) => U("_selectAvatar", flag);
    public override void ShowPhoneAlbumOri() => U("_showOriginalPhoneAlbum");
    public override void OpenRoleCenter() => S("_userCenter");

    public override void GuideToAppStoreReview()
    {
    }

    public override void GetWebAccountCode() => S("_getWebAccountCode");

    public override void ReportDeviceInfo(string jsonData)
    {
        // the device data may carry identifiers: only builds for testing write it
        if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
            Debug.Log("c########  =========  [上报平台device 数据] ========= " + LogSafe.MaskText(jsonData));
        // Sent in release builds as well, and as received: only the logged text goes through
        // LogSafe.MaskText.
        S("_reportDeviceInfo", jsonData);
    }

    public override void UpLoadBuglyUserId(string buglyId) => S("_setBuglyUserId", buglyId);
    public override string? GetClientTokenUrl() => "";
    public override string? GetVietnamSpePcPointUrl() => "";
    public override string? GetStartGameData() => "";
    public override string? GetAccountBindState() => "";
    public override void ScanQRCode() => U("_scanQRCode");
    public override string? GetQRUrl() => "";
    /// <summary>
    /// Shares "_onClickUIToSDK" with OnClickUIToSDK, so only the JSON content can tell the Java
    /// side which request it is.
    /// </summary>
    public override void ShareBigLottoAward(string jsonData) => S("_onClickUIToSDK", jsonData);
    public override void DoStatistics(string jsonData) => S("_doStatistics", jsonData);
    public override void UserDeletion() => S("_userDeletion");
    /// <summary>
    /// The call's return value is discarded, here and in InitMyServerList, although the Java names
    /// begin with "_get".
    /// </summary>
    public override void InitServerList(string jsonData) => S("_getServersList", jsonData);
    public override void InitMyServerList() => S("_getMyServerList", "");
    public override string? GetOs() => SText("_getOs");
    public override string? GetAppVersionName() => SText("_getAppVersionName");
    public override string? GetGameId() => SText("_getGameId");
    public override string? GetChannelId() => SText("_getChannelId");
    public override string? GetSubChannelId() => SText("_getCCHId");
    /// <summary>
    /// Only null is replaced: with no strategy SText gives null and the answer is "0", while an
    /// empty text from Java stays empty.
    /// </summary>
    public override string? GetSdkType() => SText("_getSdkType") ?? "0";
    public override string? GetSDKBaseJson() => SText("_getBaseJson");

    /// <summary>Asked afresh each time, with the player's current activity.</summary>
    public override string? GetNotchInfo()
    {
        // These static calls do not pass through On, so they need their own catch to keep a
        // JavaException from the caller. They also do not use the bridge object, so they can work
        // even when the constructor failed to make it.
        try
        {
            var activity = JavaSide.Bridge.GetStatic(JavaPlayer.ClassName, JavaPlayer.CurrentActivityField);
            return JavaSide.Bridge.CallStatic(SCREEN_ADAPTATION_CLASS, "getNotchInfo", activity) as string;
        }
        catch (JavaException e)
        {
            SDKConstants.LogError(SDKConstants.PLATFORM_ANDROID_LOG_TAG, "getNotchInfo failed: " + e.Message);
            return null;
        }
    }

    public override string? GetDeviceId() => SText("_getDeviceId");
    /// <summary>
    /// SText reads from the strategy, so this utility call does its own cast; a result that is not
    /// text gives null.
    /// </summary>
    public override string? GetDeviceInfo() => U("_getDeviceInfo") as string;
    public override string? GetDeviceIMEI() => SText("_getImei");
    /// <summary>
    /// The three sizes share Size, so a failed call gives 0, the same value as an unknown size.
    /// </summary>
    public override long GetSDCardAvailSize() => Size(U("_getSDCardAvailSize"));
    public override long GetSystemAvailSize() => Size(U("_getSystemAvailSize"));
    public override long GetAvailSizeByPath(string path) => Size(U("_getAvailSizeByPath", path));
}

/// <summary>Where the Java side is reached; a desktop run answers through its own stand-in of the Java shell.</summary>
public static class JavaSide
{
    /// <summary>
    /// Replacing this affects platforms constructed afterwards; an existing PlatformAndroid keeps
    /// the bridge object it made. GetNotchInfo is the exception, as it reads this property on every
    /// call.
    /// </summary>
    public static IJavaBridge Bridge { get; set; } = new DesktopJavaSide();
}

/*
 * Lets the game start and log in with no Java side or publisher SDK behind it. The constructor
 * looks up the receiver object, and Init, InitHost and Login take their envelopes from
 * EditorAnswers and pass them to Send. Init and Login deliver inside the call itself, so the
 * receiver must exist before construction and be ready for its callback before the request
 * returns. The other overrides give fixed values or do nothing, many of them needed because the
 * base class declares them abstract.
 */
using Engine;

/// <summary>
/// The platform of a run without any platform SDK: initialisation and login answer at once with success
/// envelopes (the login is the stored test account), the host comes from the development gateway, the notice and
/// feedback pages from the development services, and everything else is empty or does nothing. Its envelopes take
/// the Java side's road: the "SDKCallback" engine message to the receiver object.
/// </summary>
public class PlatformEditor : PlatformBase
{
    /// <summary>
    /// The leading slash matters in both paths, since they are joined to DevServiceOrigin by plain
    /// concatenation.
    /// </summary>
    public const string NoticePath = "/LoginNotice?channel_id=l1099&sub_channel_id=01";
    public const string FeedbackPath = "/outside/client/feedback";
    public const string FirstOpenServerTime = "2023-4-1 00:00:00";

    /// <summary>
    /// Looked up once, in the constructor: a receiver created later is not found. The desktop Java
    /// bridge differs, searching by name for each answer.
    /// </summary>
    readonly GameObject? go;

    public PlatformEditor(string gameObjectName) => go = GameObject.Find(gameObjectName ?? "");

    void Send(string envelope)
    {
        // The envelope is dropped after the log line; nothing queues it for a later receiver.
        if (go == null) SDKConstants.LogError(SDKConstants.PLATFORM_EDITOR_LOG_TAG, "no receiver object for the answer");
        else go.SendMessage(SDKConstants.SDK_CALLBACK_METHODNAME, envelope, SendMessageOptions.DontRequireReceiver);
    }

    public override void Init() => Send(EditorAnswers.InitEnvelope());
    /// <summary>
    /// The argument is not used. Send serves as the callback, so the answer arrives when a gateway
    /// attempt succeeds (code 0) or the last one fails (code 1).
    /// </summary>
    public override void InitHost(string jsonData) => EditorAnswers.AskGateway(SDKConstants.PLATFORM_EDITOR_LOG_TAG, Send);
    /// <summary>
    /// The stored account id is read at each login, so a changed id takes effect with the next one.
    /// </summary>
    public override void Login(string jsonData) => Send(EditorAnswers.LoginEnvelope());
    /// <summary>
    /// Login ignores its argument, so this sends the same envelope as a first login.
    /// </summary>
    public override void AgainLogin() => Login("{\"type\":\"\"}");

    public override string? GetChannelId() => "test";
    public override string? GetDeviceId() => "0";
    public override string? GetSdkType() => "0";
    public override string? GetLoginNotice() => SDKConstants.DevServiceOrigin + NoticePath;
    public override string? GetCustomerServiceUrl() => SDKConstants.DevServiceOrigin + FeedbackPath;
    public override string? GetFirstOpenServerTime() => FirstOpenServerTime;
    public override bool ExitDialog() => false;
    public override void ReportDeviceInfo(string jsonData) => Debug.Log("");

    public override string? GetGateWayUrl() => "";
    public override string? GetVerUpdateUrl() => "";
    public override string? GetPlayingDownloadUrl() => "";
    public override string? GetPayNotifyEnv() => "";
    public override string? GetOrderUrl() => "";
    public override string? GetSyncSdkInfo(string jsonData) => "";
    public override string? RequestPermission(string jsonData) => "";
    public override string? GetClientTokenUrl() => "";
    public override string? GetVietnamSpePcPointUrl() => "";
    public override string? GetStartGameData() => "";
    public override string? GetAccountBindState() => "";
    public override string? GetQRUrl() => "";
    public override string? GetOs() => "";
    public override string? GetAppVersionName() => "";
    public override string? GetGameId() => "";
    public override string? GetSubChannelId() => "";
    public override string? GetSDKBaseJson() => "";
    public override string? GetNotchInfo() => "";
    public override string? GetDeviceInfo() => "";
    public override string? GetDeviceIMEI() => "";
    public override long GetSDCardAvailSize() => 0;
    public override long GetSystemAvailSize() => 0;
    public override long GetAvailSizeByPath(string path) => 0;

    /// <summary>
    /// This and the empty overrides below send no envelope, so code that waits for a callback after
    /// such a request gets none on this platform.
    /// </summary>
    public override void TokenVerify(string jsonData)
    {
    }

    public override void SwitchUser()
    {
    }

    public override void Logout()
    {
    }

    public override void Pay(string jsonData)
    {
    }

    public override void CallOrderInfo(string jsonData)
    {
    }

    public override void EnterServer(string jsonData)
    {
    }

    public override void CreateRole(string jsonData)
    {
    }

    public override void StartGame(string jsonData)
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
}

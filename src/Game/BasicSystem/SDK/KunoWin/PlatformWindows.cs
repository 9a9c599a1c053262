using System.Text.Json;
using System.Text.Json.Nodes;
using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Platform;
using Vo_Scripts.KunoWin.Tools;

namespace Vo_Scripts.KunoWin;

/// <summary>
/// The platform of a Windows build on the PC channel layer: each operation logs one line and hands the request to
/// the channel the SDK tag picks, to the initial configuration or to the role store; results come back as
/// envelopes through the host bridge.
/// </summary>
public sealed class PlatformWindows : PlatformBase
{
    public readonly string Tag;

    public PlatformWindows(string sdkTag)
    {
        ChannelSdkPlugin.Instance.Attach(sdkTag);
        Tag = ChannelSdkPlugin.Instance.GetTag();
        TovikCallbackHelper.Instance.init(sdkTag);
        KunoLog.Info(Tag, "PlatformWindows >> sdkTag:" + sdkTag);
    }

    void Log(string operation) => KunoLog.Info(Tag, operation + " >>");

    // the game's JSON may carry the player's token
    void Log(string operation, string jsonString) => KunoLog.Info(Tag, operation + " >> jsonString:" + LogSafe.MaskText(jsonString));

    static ChannelSdkPlugin Channel => ChannelSdkPlugin.Instance;
    static InitConfigHelper Config => InitConfigHelper.Instance;

    public override void Init()
    {
        Log(nameof(Init));
        Config.Init();
        Channel.Init();
    }

    public override void InitHost(string jsonData)
    {
        Log(nameof(InitHost), jsonData);
        Config.InitHost();
    }

    public override string? GetGateWayUrl() { Log(nameof(GetGateWayUrl)); return Config.GetGateWayUrl(); }
    public override string? GetVerUpdateUrl() { Log(nameof(GetVerUpdateUrl)); return Config.GetVerUpdateUrl(); }
    public override string? GetPlayingDownloadUrl() { Log(nameof(GetPlayingDownloadUrl)); return Config.GetPlayingDownloadUrl(); }
    public override string? GetLoginNotice() { Log(nameof(GetLoginNotice)); return Config.GetLoginNotice(); }
    public override string? GetPayNotifyEnv() { Log(nameof(GetPayNotifyEnv)); return Config.GetPayNotifyEnv(); }
    public override string? GetFirstOpenServerTime() { Log(nameof(GetFirstOpenServerTime)); return Config.GetFirstOpenServerTime(); }
    public override string? GetOrderUrl() => "";

    public override void Login(string jsonData) { Log(nameof(Login), jsonData); Channel.Login(jsonData); }
    public override void AgainLogin() { Log(nameof(AgainLogin)); Login(new JsonObject { ["type"] = "" }.ToJsonString()); }
    public override void TokenVerify(string jsonData) { Log(nameof(TokenVerify), jsonData); Channel.TokenVerify(jsonData); }
    public override void SwitchUser() { Log(nameof(SwitchUser)); Channel.SwitchUser(); }
    public override void Logout() { Log(nameof(Logout)); Channel.Logout(); }
    public override void Pay(string jsonData) { Log(nameof(Pay), jsonData); Channel.Pay(jsonData); }
    public override void CallOrderInfo(string jsonData) { Log(nameof(CallOrderInfo), jsonData); Channel.CallOrderInfo(jsonData); }
    public override void GameEventInfo(string jsonData) { Log(nameof(GameEventInfo), jsonData); Channel.GameEventInfo(jsonData); }
    public override void OnClickUIToSDK(string jsonData) { Log(nameof(OnClickUIToSDK), jsonData); Channel.OnClickUIToSDK(jsonData); }
    public override string? GetSyncSdkInfo(string jsonData) { Log(nameof(GetSyncSdkInfo), jsonData); return Channel.GetSyncSdkInfo(jsonData); }
    public override void KillGame() { Log(nameof(KillGame)); Channel.KillGame(); }
    public override bool GetChannelIsCanQuitGame() { Log(nameof(GetChannelIsCanQuitGame)); return Channel.GetChannelIsCanQuitGame(); }
    public override bool ExitDialog() { Log(nameof(ExitDialog)); return false; }
    public override void DoCopy(string copyInfo) => KunoLog.Info(Tag, "DoCopy >> copyInfo:" + copyInfo);

    public override void EnterServer(string jsonData)
    {
        Log(nameof(EnterServer), jsonData);
        KeepRole(jsonData, withRole: false);
        Channel.EnterServer(jsonData);
    }

    public override void CreateRole(string jsonData) { Log(nameof(CreateRole), jsonData); KeepRole(jsonData, withRole: true); Channel.CreateRole(jsonData); }
    public override void StartGame(string jsonData) { Log(nameof(StartGame), jsonData); KeepRole(jsonData, withRole: true); Channel.StartGame(jsonData); }
    public override void RoleUpgrade(string jsonData) { Log(nameof(RoleUpgrade), jsonData); KeepRole(jsonData, withRole: true); Channel.RoleUpgrade(jsonData); }

    /// <summary>The role store keeps what the game reported; empty values keep the stored ones.</summary>
    void KeepRole(string jsonData, bool withRole)
    {
        JsonObject? o = null;
        try
        {
            o = JsonNode.Parse(jsonData ?? "") as JsonObject;
        }
        catch (JsonException)
        {
            KunoLog.Warn(Tag, "the game's role data is not JSON");
        }
        if (o == null) return;
        var role = GameRoleInfo.Instance;
        role.SetServerId(BaseUtil.OptString(o, ParamsConfig.ServerId));
        role.SetServerName(BaseUtil.OptString(o, ParamsConfig.ServerName));
        if (!withRole) return;
        role.SetRoleId(BaseUtil.OptString(o, ParamsConfig.RoleId));
        role.SetRoleName(BaseUtil.OptString(o, ParamsConfig.RoleName));
        role.SetRoleLevel(BaseUtil.OptString(o, ParamsConfig.RoleLevel));
    }

    public override string? GetOs() { Log(nameof(GetOs)); return BaseUtil.GetOs(); }
    public override string? GetAppVersionName() { Log(nameof(GetAppVersionName)); return BaseUtil.GetAppVersion(); }
    public override string? GetDeviceId() { Log(nameof(GetDeviceId)); return BaseUtil.GetDeviceId(); }
    public override string? GetGameId() { Log(nameof(GetGameId)); return Config.GetAppId(); }
    public override string? GetChannelId() { Log(nameof(GetChannelId)); return Config.GetChannelId(); }
    public override string? GetSubChannelId() { Log(nameof(GetSubChannelId)); return Config.GetSubChannelId(); }
    public override string? GetSdkType() { Log(nameof(GetSdkType)); return Config.GetSdkType(); }
    public override string? GetSDKBaseJson() { Log(nameof(GetSDKBaseJson)); return ""; }
    public override string? GetNotchInfo() { Log(nameof(GetNotchInfo)); return ""; }
    public override string? GetDeviceInfo() { Log(nameof(GetDeviceInfo)); return ""; }
}

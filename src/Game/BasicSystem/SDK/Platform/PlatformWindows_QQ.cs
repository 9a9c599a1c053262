using System.Text.Json;
using System.Text.Json.Nodes;
using Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform;
using Engine;
using Vo_Scripts.KunoWin.Bridge;

/// <summary>
/// The Windows platform inside the QQ game hall: the login comes from the hall's launch data, payments go to the
/// hall over its WebSocket, and the hall decides whether the game may quit.
/// </summary>
public class PlatformWindows_QQ : PlatformWindows
{
    public PlatformWindows_QQ(string gameObjectName) : base(gameObjectName)
    {
    }

    static readonly Func<bool> s_quitCheck = () => QQPlatformInfo.GetInstance().GetIsCanQuitGame();

    public override void Init()
    {
        // once, whichever platform object a retried start-up made
        Application.wantsToQuit -= s_quitCheck;
        Application.wantsToQuit += s_quitCheck;
        var info = QQPlatformInfo.GetInstance();
        info.Init();
        info.SetIsCanQuitGame(false);
        base.Init();
        info.SetQQUrlInfo(qq_game_order_url, qq_domain_name, isSandbox);
        QQPlatformSocketMgr.GetInstance().Init(info.GetPort(), info.GetOpenId());
    }

    /// <summary>"OnLogin" with the hall's open id and open key, "sdktype" "118".</summary>
    public override void Login(string jsonData)
    {
        var info = QQPlatformInfo.GetInstance();
        var login = new JsonObject
        {
            ["os"] = GetOs(),
            ["channel_id"] = GetChannelId(),
            ["token"] = info.GetOpenKey(),
            ["appid"] = info.GetAppId(),
            ["exdata"] = "",
            ["nickname"] = "",
            ["openid"] = info.GetOpenId(),
            ["sdktype"] = "118",
            ["cp_app_id"] = "",
            ["sub_channel_id"] = GetSubChannelId(),
        };
        Platform.SendCallback("OnLogin", 0, login.ToJsonString(TovikCallbackHelper.Json));
    }

    /// <summary>The completed pay data to the hall's pay; bad pay data answers "OnPay" 1.</summary>
    public override void Pay(string param)
    {
        string error;
        try
        {
            if (QQPlatformSocketMgr.GetInstance().OpenPay(PlatformWindows_GangTai.Complete(this, param), out error)) return;
        }
        catch (FormatException e)
        {
            error = e.Message;
        }
        Platform.SendCallback("OnPay", 1, error);
    }

    public bool OnQuitGame() => s_quitCheck();
}

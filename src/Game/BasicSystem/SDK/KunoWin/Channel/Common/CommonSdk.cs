using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Platform;
using Vo_Scripts.KunoWin.Tools;

namespace Vo_Scripts.KunoWin.Channel.Common;

/// <summary>The channel of a build without a known one: its init succeeds at once, login and pay only log.</summary>
public sealed class CommonSdk : IChannelSdkPlugin
{
    public const string SDKTag = "";
    public const string Tag = "CommonSdk";

    public CommonSdk() => InitConfigHelper.Instance.Config("30", "", "01", "");

    public override string GetTag() => Tag;

    public override void Init()
    {
        KunoLog.Test(Tag, "Init >> ");
        TovikCallbackHelper.Instance.OnInitSuccessForChannelSdk();
    }

    public override void Login(string jsonString) => KunoLog.Test(Tag, "Login >> jsonString:" + LogSafe.MaskText(jsonString));

    public override void Pay(string jsonString) => KunoLog.Test(Tag, "Pay >> jsonString:" + LogSafe.MaskText(jsonString));
}

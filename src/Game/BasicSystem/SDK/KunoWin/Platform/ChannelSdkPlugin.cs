/*
 * Routes the game's SDK calls to one channel object at a time. A caller reaches the singleton
 * facade through Instance and picks the channel with Attach; from then on each facade method hands
 * its arguments unchanged to that object. Call Attach before Init and Login, because until then
 * the calls land on a CommonSdk. Operations that return nothing report their outcome through
 * TovikCallbackHelper, while the init flag lives on the channel object and is therefore replaced
 * along with it.
 */
using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Channel.Common;
using Vo_Scripts.KunoWin.Tools;

namespace Vo_Scripts.KunoWin.Platform;

/// <summary>
/// One PC distribution channel. Every operation has a default, so a channel overrides only what it does; the
/// channel half of initialisation is <see cref="IsInitSuccess"/>.
/// </summary>
public abstract class IChannelSdkPlugin
{
    /// <summary>
    /// False in a new channel object. The base class changes it only through UpdateInitState, so a
    /// return from Init does not by itself mean success.
    /// </summary>
    public bool IsInitSuccess;

    public abstract string GetTag();
    public abstract void Init();
    public abstract void Login(string jsonString);
    /// <summary>
    /// The empty defaults raise no callback, so a caller gets no answer from a channel that does
    /// not override them.
    /// </summary>
    public virtual void TokenVerify(string jsonString) { }
    /// <summary>
    /// With no account switching of its own, a channel reports success at once, so the game still
    /// receives a result; Logout does the same.
    /// </summary>
    public virtual void SwitchUser() => TovikCallbackHelper.Instance.OnResult(FunctionConstant.OnSwitchAccount, ParamsConfig.StatusSuccess);
    public virtual void Logout() => TovikCallbackHelper.Instance.OnResult(FunctionConstant.OnLogout, ParamsConfig.StatusSuccess);

    /// <summary>The factor from the game's price to the order amount.</summary>
    public virtual int GetCurrencyConversionMultiple() => 100;
    public abstract void Pay(string jsonString);
    public virtual void EnterServer(string jsonString) { }
    public virtual void CreateRole(string jsonString) { }
    public virtual void StartGame(string jsonString) { }
    public virtual void RoleUpgrade(string jsonString) { }
    public virtual void GameEventInfo(string jsonString) { }
    public virtual void CallOrderInfo(string jsonString) { }
    public virtual void OnClickUIToSDK(string jsonString) { }
    public virtual string GetSyncSdkInfo(string jsonString) => "";
    public virtual void KillGame() { }
    public virtual bool GetChannelIsCanQuitGame() => true;

    public bool GetInitState() => IsInitSuccess;
    public void UpdateInitState(bool isSuccess) => IsInitSuccess = isSuccess;
}

/// <summary>The facade of the current channel, picked by the SDK tag; reaching it opens the PC log first.</summary>
public sealed class ChannelSdkPlugin
{
    static ChannelSdkPlugin? s_instance;

    /// <summary>
    /// Set from the start so that calls made before Attach have a target and need no null check.
    /// </summary>
    IChannelSdkPlugin _iChannelSdkPlugin = new CommonSdk();

    public static ChannelSdkPlugin Instance
    {
        get
        {
            // Runs at each access, not only the first, so it has to tolerate repeated calls. It
            // comes before the constructor, which already creates a CommonSdk.
            KunoLog.Init();
            return s_instance ??= new ChannelSdkPlugin();
        }
    }

    /// <summary>The channels this build has, by SDK tag; any other tag, or none, takes the common channel.</summary>
    public static readonly Dictionary<string, Func<IChannelSdkPlugin>> Channels = new(StringComparer.Ordinal)
    {
        [Vo_Scripts.KunoWin.Channel.Russia.RussiaSdk.SDKTag] = () => new Vo_Scripts.KunoWin.Channel.Russia.RussiaSdk(),
        [Vo_Scripts.KunoWin.Channel.Wemsi.Game360Sdk.SDKTag] = () => new Vo_Scripts.KunoWin.Channel.Wemsi.Game360Sdk(),
        [Vo_Scripts.KunoWin.Channel.Wemsi.SyGameFlashSdk.SDKTag] = () => new Vo_Scripts.KunoWin.Channel.Wemsi.SyGameFlashSdk(),
    };

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key. Matching is
    /// case-sensitive: "OC2001" builds a SyGameFlashSdk, "oc2001" a CommonSdk. Each call runs the
    /// channel's constructor again, even for the same tag, and the new object starts with its init
    /// flag false; the previous one is dropped without KillGame.
    /// </summary>
    public void Attach(string? sdkTag)
        => _iChannelSdkPlugin = sdkTag != null && Channels.TryGetValue(sdkTag, out var make) ? make() : new CommonSdk();

    public bool GetInitState() => _iChannelSdkPlugin.GetInitState();
    public void UpdateInitState(bool isSuccess) => _iChannelSdkPlugin.UpdateInitState(isSuccess);

    public string GetTag() => _iChannelSdkPlugin.GetTag();
    public void Init() => _iChannelSdkPlugin.Init();
    public void Login(string jsonString) => _iChannelSdkPlugin.Login(jsonString);
    public void TokenVerify(string jsonString) => _iChannelSdkPlugin.TokenVerify(jsonString);
    public void SwitchUser() => _iChannelSdkPlugin.SwitchUser();
    public void Logout() => _iChannelSdkPlugin.Logout();
    public int GetCurrencyConversionMultiple() => _iChannelSdkPlugin.GetCurrencyConversionMultiple();
    public void Pay(string jsonString) => _iChannelSdkPlugin.Pay(jsonString);
    public void EnterServer(string jsonString) => _iChannelSdkPlugin.EnterServer(jsonString);
    public void CreateRole(string jsonString) => _iChannelSdkPlugin.CreateRole(jsonString);
    public void StartGame(string jsonString) => _iChannelSdkPlugin.StartGame(jsonString);
    public void RoleUpgrade(string jsonString) => _iChannelSdkPlugin.RoleUpgrade(jsonString);
    public void GameEventInfo(string jsonString) => _iChannelSdkPlugin.GameEventInfo(jsonString);
    public void CallOrderInfo(string jsonString) => _iChannelSdkPlugin.CallOrderInfo(jsonString);
    public void OnClickUIToSDK(string jsonString) => _iChannelSdkPlugin.OnClickUIToSDK(jsonString);
    public string GetSyncSdkInfo(string jsonString) => _iChannelSdkPlugin.GetSyncSdkInfo(jsonString);
    public void KillGame() => _iChannelSdkPlugin.KillGame();
    public bool GetChannelIsCanQuitGame() => _iChannelSdkPlugin.GetChannelIsCanQuitGame();

    /// <summary>
    /// The next Instance access builds a new facade on a CommonSdk, so Attach is needed again.
    /// References taken earlier keep the old facade and its channel.
    /// </summary>
    internal static void Reset() => s_instance = null;
}

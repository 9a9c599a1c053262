using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Platform;
using Vo_Scripts.KunoWin.Tools;

namespace Vo_Scripts.KunoWin.Channel.Wemsi;

/// <summary>"SyGameLauncher.dll", as the flash channel uses it; tests give their own.</summary>
public interface ISyGameLauncher
{
    /// <summary>The launcher DLL when it is loaded already, else loaded from <paramref name="path"/>; 0 when neither.</summary>
    nint LoadDll(string path);

    // each entry point is looked up in the module at every call: no result when the module lacks it
    int? Isparameter(nint module, int num);
    int? UserAuthentic(nint module, nint hWnd, string uid);
    int? Pay(nint module, string payment);
    int? Start(nint module);
}

/// <summary>The launcher DLL over kernel32; off Windows it is never there. It is never unloaded.</summary>
public sealed unsafe class SyGameLauncherLibrary : ISyGameLauncher
{
    public const string DllName = "SyGameLauncher.dll";

    public nint LoadDll(string path)
    {
        if (!OperatingSystem.IsWindows()) return 0;
        var module = Win32API.Native.GetModuleHandleA(DllName);
        return module != 0 ? module : Win32API.Native.LoadLibraryExW(path, 0, Win32API.LoadWithAlteredSearchPath);
    }

    static nint Entry(nint module, string name) => OperatingSystem.IsWindows() && module != 0 ? Win32API.Native.GetProcAddress(module, name) : 0;

    public int? Isparameter(nint module, int num)
    {
        var f = Entry(module, "SY_Isparameter");
        return f == 0 ? null : ((delegate* unmanaged[Stdcall]<int, int>)f)(num);
    }

    public int? UserAuthentic(nint module, nint hWnd, string uid)
    {
        var f = Entry(module, "SY_UserAuthentic");
        if (f == 0) return null;
        var text = Marshal.StringToHGlobalAnsi(uid ?? "");
        try
        {
            return ((delegate* unmanaged[Stdcall]<nint, nint, int>)f)(hWnd, text);
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }

    public int? Pay(nint module, string payment)
    {
        var f = Entry(module, "SY_Pay");
        if (f == 0) return null;
        var text = Marshal.StringToHGlobalAnsi(payment ?? "");
        try
        {
            return ((delegate* unmanaged[Stdcall]<nint, int>)f)(text);
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }

    public int? Start(nint module)
    {
        var f = Entry(module, "SY_Start");
        return f == 0 ? null : ((delegate* unmanaged[Stdcall]<int>)f)();
    }
}

/// <summary>The flash launcher's services; every operation loads the DLL first and answers -1 without it.</summary>
public sealed class SyGameFlashSdkHelper
{
    /// <summary>The launcher every new helper uses; tests bind a fake.</summary>
    public static ISyGameLauncher Launcher { get; set; } = new SyGameLauncherLibrary();

    public const int Missing = -1;

    readonly ISyGameLauncher _launcher = Launcher;

    /// <summary>"dll\SyGameLauncher.dll" in the folder two levels above the streaming assets.</summary>
    public static string DllPath()
    {
        var dir = Application.streamingAssetsPath.Replace('\\', '/').TrimEnd('/');
        for (int i = 0; i < 2; i++)
        {
            int cut = dir.LastIndexOf('/');
            dir = cut < 0 ? "" : dir[..cut];
        }
        return (dir + "/dll/" + SyGameLauncherLibrary.DllName).Replace('/', '\\');
    }

    public nint LoadDll()
    {
        var path = DllPath();
        var module = _launcher.LoadDll(path);
        if (module == 0) KunoLog.Error(SyGameFlashSdk.SDKTag, SyGameLauncherLibrary.DllName + " 拼接路径未找到,路径为" + path);
        return module;
    }

    int Call(string entryPoint, Func<nint, int?> call)
    {
        var module = LoadDll();
        if (module == 0) return Missing;
        var result = call(module);
        if (result == null) KunoLog.Error(SyGameFlashSdk.SDKTag, SyGameLauncherLibrary.DllName + " has no entry point " + entryPoint);
        return result ?? Missing;
    }

    /// <summary>Tells the launcher whether extra launch information came (1) or not (0); 0 after a call.</summary>
    public int SYIsparameter(int num)
    {
        int result = Call("SY_Isparameter", m => _launcher.Isparameter(m, num));
        return result == Missing ? Missing : 0;
    }

    /// <summary>The player's real-name verification result.</summary>
    public int SyUserAuthentic(nint hWnd, string Uid) => Call("SY_UserAuthentic", m => _launcher.UserAuthentic(m, hWnd, Uid));

    public int SyPay(string payment) => Call("SY_Pay", m => _launcher.Pay(m, payment));

    /// <summary>Tells the launcher that the game ends.</summary>
    public int SycallbackGame() => Call("SY_Start", m => _launcher.Start(m));
}

/// <summary>
/// The Wemsi channel under the flash launcher: the login comes on the command line, and the launcher's DLL checks
/// the player's real-name verification, takes payments and hears when the game ends.
/// </summary>
public sealed class SyGameFlashSdk : IChannelSdkPlugin
{
    public const string Tag = "SyGameFlashSdk";
    public const string SDKTag = "OC2001";

    const string UidPrefix = "uid:", SidPrefix = "sid:", AuthKeyPrefix = "auth_key:", ExtraInfoPrefix = "extraInfo:";

    SyGameFlashSdkHelper? _syGameFlashSdkHelper;
    bool _gameSdkInit;
    string _uid = "", _sid = "", _authKey = "", _extraInfo = "";

    public SyGameFlashSdk()
    {
        InitConfigHelper.Instance.Config("30", SDKTag, "01", "79");
        var url = PcChannelSettings.ConfigService(PcChannelSettings.WemsiConfigHost);
        if (url.Length > 0) InitConfigHelper.Instance.SetConfigUrl(url);
    }

    public override string GetTag() => Tag;

    public override void Init()
    {
        KunoLog.Info(Tag, "Init >> 初始化");
        var helper = _syGameFlashSdkHelper = new SyGameFlashSdkHelper();
        _gameSdkInit = false;
        InitCmdInfo();
        if (!InitVerified(helper)) return;
        _gameSdkInit = true;
        TovikCallbackHelper.Instance.OnInitSuccessForChannelSdk();
    }

    /// <summary>Reads the launch arguments "uid:", "sid:", "auth_key:" and "extraInfo:" and tells the launcher about the extra information.</summary>
    public void InitCmdInfo()
    {
        _uid = _sid = _authKey = _extraInfo = "";
        var line = BaseUtil.GetCommandLine();
        if (string.IsNullOrEmpty(line)) return;
        KunoLog.Info(Tag, "InitCmdInfo >> 启动命令行参数:" + MaskAuthKey(line));
        foreach (var arg in BaseUtil.GetCommandLineArgs())
        {
            if (arg.StartsWith(UidPrefix, StringComparison.Ordinal))
            {
                _uid = arg.Replace(UidPrefix, "");
                KunoLog.Info(Tag, "InitCmdInfo >> _uid:" + _uid);
            }
            else if (arg.StartsWith(SidPrefix, StringComparison.Ordinal))
            {
                _sid = arg.Replace(SidPrefix, "");
                KunoLog.Info(Tag, "InitCmdInfo >> _sid:" + _sid);
            }
            else if (arg.StartsWith(AuthKeyPrefix, StringComparison.Ordinal))
            {
                _authKey = arg.Replace(AuthKeyPrefix, "");
                KunoLog.Info(Tag, "InitCmdInfo >> _authKey:" + LogSafe.Masked);
            }
            else if (arg.StartsWith(ExtraInfoPrefix, StringComparison.Ordinal))
            {
                _extraInfo = arg.Replace(ExtraInfoPrefix, "");
                KunoLog.Info(Tag, "InitCmdInfo >> _extraInfo:" + _extraInfo);
            }
        }
        if (_uid.Length == 0 || _authKey.Length == 0) KunoLog.Info(Tag, "InitCmdInfo >> uid或authKey 为空，无法进入游戏");
        var helper = _syGameFlashSdkHelper ??= new SyGameFlashSdkHelper();
        if (_extraInfo.Length > 0)
        {
            helper.SYIsparameter(1);
            KunoLog.Info(Tag, "InitCmdInfo >>  extraInfo不为空");
        }
        else
        {
            helper.SYIsparameter(0);
            KunoLog.Info(Tag, "InitCmdInfo >>  extraInfo为空，无法进入游戏");
        }
    }

    static string MaskAuthKey(string line)
    {
        int at = line.IndexOf(AuthKeyPrefix, StringComparison.Ordinal);
        while (at >= 0)
        {
            int start = at + AuthKeyPrefix.Length;
            int end = line.IndexOfAny([' ', '"', '\t'], start);
            if (end < 0) end = line.Length;
            line = line[..start] + LogSafe.Masked + line[end..];
            at = line.IndexOf(AuthKeyPrefix, start + LogSafe.Masked.Length, StringComparison.Ordinal);
        }
        return line;
    }

    /// <summary>
    /// The launcher's real-name verification: 0 or 3 ends the game (the exempt test account goes on, in a
    /// development build only); a missing launcher fails the channel's init.
    /// </summary>
    bool InitVerified(SyGameFlashSdkHelper helper)
    {
        var hWnd = Win32API.GetProcessWnd();
        int result = helper.SyUserAuthentic(hWnd, _uid);
        KunoLog.Info(Tag, "InitVerified >> 实名认证返回结果是：" + result.ToString(CultureInfo.InvariantCulture));
        if (result == SyGameFlashSdkHelper.Missing)
        {
            // without the launcher nobody verified the player's real name: removing the DLL must not let anyone in
            TovikCallbackHelper.Instance.OnInitFailForChannelSdk(SyGameLauncherLibrary.DllName + " is missing: the launcher cannot verify the player");
            return false;
        }
        if (result is 0 or 3 && !IsExempt())
        {
            KunoLog.Warn(Tag, "InitVerified >> the real-name verification failed: the game ends");
            Application.Quit();
            return false;
        }
        return true;
    }

    bool IsExempt()
    {
        var exempt = PcChannelSettings.FlashExemptAccount;
        return exempt.Length > 0 && _uid == exempt && !BuildManifestUtility.GetBuildManifest().IsReleaseVer;
    }

    public override void Login(string jsonString)
    {
        KunoLog.Info(Tag, "Login >> jsonString:" + LogSafe.MaskText(jsonString));
        // a launch without the launcher's user id or key is no login: reported as one, the game would enter with an
        // empty account that no server can check
        if (_uid.Length == 0 || _authKey.Length == 0)
        {
            TovikCallbackHelper.Instance.OnLoginFail("登录信息异常");
            return;
        }
        var data = new System.Text.Json.Nodes.JsonObject
        {
            [ParamsConfig.Openid] = _uid,
            [ParamsConfig.Nickname] = "",
            [ParamsConfig.Token] = _authKey,
            [ParamsConfig.Exdata] = "",
        };
        TovikCallbackHelper.Instance.OnLoginSuccess(data.ToJsonString(TovikCallbackHelper.Json));
    }

    /// <summary>The launcher's payment text: server id, user id, product id, price and order id, joined by "|".</summary>
    public string Payment(string goodId, string price, string cpOrderId)
        => string.Join("|", GameRoleInfo.Instance.GetServerId(), _uid, goodId, price, cpOrderId);

    public override void Pay(string jsonString)
    {
        KunoLog.Info(Tag, "Pay >> jsonString:" + LogSafe.MaskText(jsonString));
        var pay = WemsiPay.Read(Tag, jsonString);
        var cpOrderId = WemsiPay.OrderId(Tag, pay);
        if (cpOrderId.Length == 0) return;
        var payment = Payment(BaseUtil.OptString(pay, ParamsConfig.GoodId), BaseUtil.OptString(pay, ParamsConfig.Price), cpOrderId);
        KunoLog.Info(Tag, "Pay >> payment:" + payment);
        int result = (_syGameFlashSdkHelper ??= new SyGameFlashSdkHelper()).SyPay(payment);
        KunoLog.Info(Tag, "Pay >> 支付结果:" + result.ToString(CultureInfo.InvariantCulture));
        // the launcher's answer is not the payment's outcome, but without the launcher no pay window opened at all
        TovikCallbackHelper.Instance.OnResult(FunctionConstant.OnPay, result == SyGameFlashSdkHelper.Missing ? ParamsConfig.StatusFailed : ParamsConfig.StatusSuccess);
    }

    public override void KillGame()
    {
        KunoLog.Info(Tag, "KillGame >> 销毁");
        if (!_gameSdkInit) return;
        _syGameFlashSdkHelper?.SycallbackGame();
        _gameSdkInit = false;
        _syGameFlashSdkHelper = null;
    }
}

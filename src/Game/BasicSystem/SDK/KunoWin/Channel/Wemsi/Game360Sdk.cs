using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Platform;
using Vo_Scripts.KunoWin.Tools;

namespace Vo_Scripts.KunoWin.Channel.Wemsi;

/// <summary>The 360 game platform's engine DLL, as the channel uses it; tests give their own.</summary>
public interface IGame360Engine
{
    /// <summary>Starts the engine for the game key, game type and game window.</summary>
    bool Init(string gameKey, int gameType, nint gameWindow);

    /// <summary>The engine interface, 0 when the engine is not started.</summary>
    nint GetInterface();

    /// <summary>Copies the login parameters into <paramref name="buffer"/>; the result is the size the text needs.</summary>
    int GetGameParam(nint engine, byte[]? buffer, int size);

    bool ShowMiniPayWnd(nint engine, string uid, string skey, string amount, string roleId, string productId, string cpOrderId, string payKey);

    bool Release(nint engine);
}

/// <summary>
/// "360GameEngine.dll", loaded by name on first use. Off Windows, or without the DLL, the engine never starts: its
/// interface is 0 and every call fails.
/// </summary>
public sealed unsafe class Game360SDKHelper : IGame360Engine
{
    const string DllName = "360GameEngine.dll";

    static readonly object s_gate = new();
    static bool s_tried;
    static delegate* unmanaged[Stdcall]<byte*, int, nint, byte> s_init;
    static delegate* unmanaged[Stdcall]<nint> s_getInterface;
    static delegate* unmanaged[Stdcall]<nint, byte*, int, int> s_getGameParam;
    static delegate* unmanaged[Stdcall]<nint, byte*, byte*, byte*, byte*, byte*, byte*, byte*, byte> s_showMiniPayWnd;
    static delegate* unmanaged[Stdcall]<nint, byte> s_release;

    static bool Loaded
    {
        get
        {
            lock (s_gate)
            {
                if (!s_tried)
                {
                    s_tried = true;
                    Load();
                }
                return s_getInterface != null;
            }
        }
    }

    static void Load()
    {
        if (!OperatingSystem.IsWindows() || !NativeLibrary.TryLoad(DllName, typeof(Game360SDKHelper).Assembly, null, out var lib))
        {
            KunoLog.Error(Game360Sdk.Tag, DllName + " is not here: the 360 engine cannot start");
            return;
        }
        if (!NativeLibrary.TryGetExport(lib, "GameEngine_Init_f", out var init)
            || !NativeLibrary.TryGetExport(lib, "GameEngine_GetInterface_f", out var getInterface)
            || !NativeLibrary.TryGetExport(lib, "IGetGameParam_f", out var getGameParam)
            || !NativeLibrary.TryGetExport(lib, "BShowMiniPayWnd_f", out var showMiniPayWnd)
            || !NativeLibrary.TryGetExport(lib, "GameEngine_Release_f", out var release))
        {
            KunoLog.Error(Game360Sdk.Tag, DllName + " lacks an entry point: the 360 engine cannot start");
            return;
        }
        s_init = (delegate* unmanaged[Stdcall]<byte*, int, nint, byte>)init;
        s_getGameParam = (delegate* unmanaged[Stdcall]<nint, byte*, int, int>)getGameParam;
        s_showMiniPayWnd = (delegate* unmanaged[Stdcall]<nint, byte*, byte*, byte*, byte*, byte*, byte*, byte*, byte>)showMiniPayWnd;
        s_release = (delegate* unmanaged[Stdcall]<nint, byte>)release;
        s_getInterface = (delegate* unmanaged[Stdcall]<nint>)getInterface;
    }

    /// <summary>Zero-terminated 8-bit texts in the system's code page, freed after the call.</summary>
    sealed class AnsiTexts : IDisposable
    {
        readonly List<nint> _texts = new();

        public byte* this[string text]
        {
            get
            {
                var p = Marshal.StringToHGlobalAnsi(text ?? "");
                _texts.Add(p);
                return (byte*)p;
            }
        }

        public void Dispose()
        {
            foreach (var p in _texts) Marshal.FreeHGlobal(p);
        }
    }

    public bool Init(string gameKey, int gameType, nint gameWindow)
    {
        if (!Loaded) return false;
        using var t = new AnsiTexts();
        return s_init(t[gameKey], gameType, gameWindow) != 0;
    }

    public nint GetInterface() => Loaded ? s_getInterface() : 0;

    public int GetGameParam(nint engine, byte[]? buffer, int size)
    {
        if (!Loaded) return 0;
        size = Math.Min(size, buffer?.Length ?? 0);
        fixed (byte* p = buffer) return s_getGameParam(engine, p, size);
    }

    public bool ShowMiniPayWnd(nint engine, string uid, string skey, string amount, string roleId, string productId, string cpOrderId, string payKey)
    {
        if (!Loaded) return false;
        using var t = new AnsiTexts();
        return s_showMiniPayWnd(engine, t[uid], t[skey], t[amount], t[roleId], t[productId], t[cpOrderId], t[payKey]) != 0;
    }

    public bool Release(nint engine) => Loaded && s_release(engine) != 0;

    /// <summary>The 8-bit text in a buffer, up to its first zero.</summary>
    public static string Text(byte[] buffer)
    {
        int end = Array.IndexOf(buffer, (byte)0);
        if (end < 0) end = buffer.Length;
        if (end == 0) return "";
        fixed (byte* p = buffer) return Marshal.PtrToStringAnsi((nint)p, end);
    }
}

/// <summary>
/// The Wemsi channel inside the 360 game platform: the platform's engine DLL is started with the game key and the
/// game's window, gives the login parameters, and shows its pay window for an order.
/// </summary>
public sealed class Game360Sdk : IChannelSdkPlugin
{
    public const string Tag = "Game360Sdk";
    public const string SDKTag = "OC1001";

    /// <summary>What the 360 platform knows the game by.</summary>
    public static class Config
    {
        public const string GKey = "vubr";
        public const int GType = 2;

        /// <summary>The 360 pay key, a deployment setting.</summary>
        public static string GPayKey => PcChannelSettings.Game360PayKey;
    }

    /// <summary>The engine every new plug-in uses; tests bind a fake.</summary>
    public static IGame360Engine Engine { get; set; } = new Game360SDKHelper();

    // the parameter text of a broken engine cannot take the main thread's memory
    const int MaxGameParamSize = 1 << 16;

    readonly IGame360Engine _engine = Engine;
    nint _game360SdkObject;
    nint _gameWindowIntPtr;
    bool _gameSdkInit;
    string _uid = "", _skey = "";

    public Game360Sdk()
    {
        InitConfigHelper.Instance.Config("30", SDKTag, "01", "71");
        var url = PcChannelSettings.ConfigService(PcChannelSettings.WemsiConfigHost);
        if (url.Length > 0) InitConfigHelper.Instance.SetConfigUrl(url);
    }

    public override string GetTag() => Tag;

    public override void Init()
    {
        KunoLog.Info(Tag, "Init >> 360游戏引擎初始化");
        var running = _engine.GetInterface();
        if (running != 0)
        {
            _engine.Release(running);
            _game360SdkObject = 0;
            _gameSdkInit = false;
            KunoLog.Info(Tag, "Init >> 360游戏引擎已启动，已释放");
            // the start-up waits for "OnInit": the next Init starts the engine afresh
            TovikCallbackHelper.Instance.OnInitFailForChannelSdk("the 360 game engine was already started and has been released");
            return;
        }
        _gameSdkInit = false;
        _gameWindowIntPtr = WinDllHelper.GetProcessWnd();
        KunoLog.Info(Tag, "Init >> GKey:" + Config.GKey + " GType:" + Config.GType + " hWnd:" + _gameWindowIntPtr);
        bool bSuc = _engine.Init(Config.GKey, Config.GType, _gameWindowIntPtr);
        KunoLog.Info(Tag, "Game360SDKHelper.GameEngine_Init_f 初始化结果 >> bSuc:" + (bSuc ? "True" : "False"));
        if (!bSuc)
        {
            TovikCallbackHelper.Instance.OnInitFailForChannelSdk("the 360 game engine did not start");
            return;
        }
        _game360SdkObject = _engine.GetInterface();
        KunoLog.Info(Tag, "Game360SDKHelper.GameEngine_GetInterface_f >> _game360SdkObject:" + _game360SdkObject);
        if (_game360SdkObject != 0)
        {
            _gameSdkInit = true;
            TovikCallbackHelper.Instance.OnInitSuccessForChannelSdk();
        }
        else
        {
            TovikCallbackHelper.Instance.OnInitFailForChannelSdk("初始化异常");
        }
    }

    nint EngineInterface() => _game360SdkObject != 0 ? _game360SdkObject : _engine.GetInterface();

    public override void Login(string jsonString)
    {
        KunoLog.Info(Tag, "Login >> jsonString:" + LogSafe.MaskText(jsonString));
        var engine = EngineInterface();
        if (engine == 0)
        {
            TovikCallbackHelper.Instance.OnLoginFail("SDK未进行初始化");
            return;
        }
        int size = _engine.GetGameParam(engine, null, 0);
        string text = "";
        if (size > 0 && size <= MaxGameParamSize)
        {
            // one byte more than asked for, so the text always ends in a zero
            var buffer = new byte[size + 1];
            _engine.GetGameParam(engine, buffer, size);
            text = Game360SDKHelper.Text(buffer);
        }
        else if (size != 0)
        {
            KunoLog.Warn(Tag, "Login >> the engine asks for a parameter buffer of " + size + " bytes");
        }
        var members = ParseGameParam(text);
        KunoLog.Info(Tag, "Login >> IGetGameParam_f:" + MaskedParam(members));
        _uid = BaseUtil.OptString(members, "uid");
        _skey = BaseUtil.OptString(members, "skey");
        if (_uid.Length == 0 || _skey.Length == 0)
        {
            TovikCallbackHelper.Instance.OnLoginFail("登录信息异常");
            return;
        }
        var data = new JsonObject
        {
            [ParamsConfig.Openid] = _uid,
            [ParamsConfig.Nickname] = "",
            [ParamsConfig.Token] = BaseUtil.OptString(members, "exts"),
            [ParamsConfig.Exdata] = members.ToJsonString(TovikCallbackHelper.Json),
        };
        TovikCallbackHelper.Instance.OnLoginSuccess(data.ToJsonString(TovikCallbackHelper.Json));
    }

    /// <summary>
    /// The engine's "name=value&amp;..." text as members: a piece needs its "=" after the first character, the
    /// value is trimmed (the name is not), and a later piece of the same name wins.
    /// </summary>
    public static JsonObject ParseGameParam(string text)
    {
        var members = new JsonObject();
        foreach (var piece in (text ?? "").Split('&'))
        {
            int eq = piece.IndexOf('=');
            if (eq <= 0) continue;
            members[piece[..eq]] = piece[(eq + 1)..].Trim();
        }
        return members;
    }

    static string MaskedParam(JsonObject members)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in members)
        {
            if (text.Length > 0) text.Append('&');
            text.Append(name).Append('=').Append(LogSafe.IsSecret(name) ? LogSafe.Masked : value?.GetValue<string>());
        }
        return text.ToString();
    }

    public override void Pay(string jsonString)
    {
        KunoLog.Info(Tag, "Pay >> jsonString:" + LogSafe.MaskText(jsonString));
        var engine = EngineInterface();
        if (engine == 0)
        {
            KunoLog.Warn(Tag, "Pay >> the 360 engine is not started");
            TovikCallbackHelper.Instance.OnResult(FunctionConstant.OnPay, ParamsConfig.StatusFailed);
            return;
        }
        var pay = WemsiPay.Read(Tag, jsonString);
        var price = BaseUtil.OptString(pay, ParamsConfig.Price);
        var roleId = BaseUtil.OptString(pay, ParamsConfig.RoleId);
        var goodId = BaseUtil.OptString(pay, ParamsConfig.GoodId);
        var cpOrderId = WemsiPay.OrderId(Tag, pay);
        if (cpOrderId.Length == 0) return;
        KunoLog.Info(Tag, "Pay >> BShowMiniPayWnd_f uid:" + _uid + " skey:" + LogSafe.Masked + " amount:" + price + " roleId:" + roleId + " goodId:" + goodId + " cpOrderId:" + cpOrderId);
        bool shown = _engine.ShowMiniPayWnd(engine, _uid, _skey, price, roleId, goodId, cpOrderId, Config.GPayKey);
        KunoLog.Info(Tag, "Pay >> BShowMiniPayWnd_f:" + (shown ? "True" : "False"));
        // the window's answer says nothing of the payment, which completes between the platform and the operator's server
        TovikCallbackHelper.Instance.OnResult(FunctionConstant.OnPay, ParamsConfig.StatusSuccess);
    }

    public override void KillGame()
    {
        KunoLog.Info(Tag, "KillGame >> 释放360游戏引擎");
        if (!_gameSdkInit) return;
        _engine.Release(_game360SdkObject);
        _gameSdkInit = false;
        _game360SdkObject = 0;
    }
}

/// <summary>What both Wemsi channels read from the game's pay information and the order they obtain first.</summary>
static class WemsiPay
{
    public const string OrderFailed = "平台下单失败，请联系平台技术定位问题";

    /// <summary>The pay information, or none when it is not a JSON object (the order request then refuses it).</summary>
    public static JsonObject? Read(string tag, string jsonString)
    {
        try
        {
            if (JsonNode.Parse(jsonString ?? "") is JsonObject pay) return pay;
        }
        catch (JsonException)
        {
            // reported below
        }
        KunoLog.Warn(tag, "Pay >> the pay information is not a JSON object");
        return null;
    }

    /// <summary>The operator's order id; without one the game hears "OnPay" 1 and the empty string comes back.</summary>
    public static string OrderId(string tag, JsonObject? pay)
    {
        var id = InitConfigHelper.Instance.GenerateCpOrderId(pay);
        if (id.Length > 0) return id;
        KunoLog.Warn(tag, "Pay >> no order id: no payment");
        TovikCallbackHelper.Instance.OnResult(FunctionConstant.OnPay, ParamsConfig.StatusFailed, OrderFailed);
        return "";
    }
}

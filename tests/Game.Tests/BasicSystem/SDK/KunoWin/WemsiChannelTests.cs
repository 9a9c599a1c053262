/*
 * Covers the two Wemsi channels: OC1001, which talks to the 360 game engine, and OC2001, which
 * talks to the flash launcher. FakeEngine, FakeLauncher and FakeWindow replace the native parts
 * through static properties and record calls as text, so a test can compare arguments and order.
 * Platform creates the receiver and attaches the channel, the plugin's Init starts the native
 * side, and login, payment and KillGame follow. Orders adds a configuration and an order service
 * on loopback servers. Dispose puts the real implementations back and resets the singletons.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.net;
using Network;
using Vo_Scripts.KunoWin;
using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Channel.Wemsi;
using Vo_Scripts.KunoWin.Platform;
using Vo_Scripts.KunoWin.Tools;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.KunoWin;

public sealed class WemsiChannelTests : IDisposable
{
    const string PayKey = "abcdefghijklmnopqrstuvwxyz012345";
    /// <summary>
    /// An arbitrary window handle. It appears in decimal in the recorded calls, so the expected
    /// texts join the constant instead of spelling it out.
    /// </summary>
    const nint Window = 0x1234;
    readonly TestEngine _e = new();
    readonly List<LoopbackHttpServer> _servers = new();
    readonly FakeEngine _engine = new();
    readonly FakeLauncher _launcher = new();
    readonly FakeWindow _window = new();
    /// <summary>
    /// Fetched through a delegate whenever the arguments are read, so tests can assign it after
    /// construction.
    /// </summary>
    string[] _args = ["game.exe"];
    /// <summary>
    /// Stays null until Platform is called, because the object needs the tag of the channel under
    /// test as its name.
    /// </summary>
    EnvelopeReceiver? _receiver;

    sealed class LauncherArgs(Func<string[]> args) : ICommandLine
    {
        public string Line => string.Join(" ", args());
        public string[] Args => args();
    }

    sealed class FakeWindow : IProcessWindowFinder
    {
        public nint Wnd = Window;
        public nint GetProcessWnd() => Wnd;
    }

    /// <summary>The 360 engine: not started until its init, which starts it unless told otherwise.</summary>
    sealed class FakeEngine : IGame360Engine
    {
        /// <summary>
        /// Zero while the engine is not running. Init fills it and Release clears it, and a test
        /// can set it beforehand to imitate an engine left running.
        /// </summary>
        public nint Running;
        public bool InitResult = true;
        /// <summary>
        /// The value Init gives to Running. Setting it to 0 imitates an engine that reports success
        /// but offers no interface.
        /// </summary>
        public nint Started = 0x360;
        public bool PayResult = true;
        public string Params = "";
        public readonly List<string> Calls = new();

        public bool Init(string gameKey, int gameType, nint gameWindow)
        {
            Calls.Add($"Init {gameKey} {gameType} {gameWindow}");
            if (InitResult) Running = Started;
            return InitResult;
        }

        public nint GetInterface() => Running;

        /// <summary>
        /// Returns the full length in bytes whatever the buffer, so a caller may pass null to learn
        /// the size first. The copy stops at the smaller of the two lengths, and no terminator is
        /// added.
        /// </summary>
        public int GetGameParam(nint engine, byte[]? buffer, int size)
        {
            var bytes = Encoding.UTF8.GetBytes(Params);
            if (buffer != null) Array.Copy(bytes, buffer, Math.Min(size, bytes.Length));
            return bytes.Length;
        }

        public bool ShowMiniPayWnd(nint engine, string uid, string skey, string amount, string roleId, string productId, string cpOrderId, string payKey)
        {
            // Joined with single spaces, so an empty argument shows up as two spaces in a row in
            // the expected text.
            Calls.Add(string.Join(" ", "Pay", engine, uid, skey, amount, roleId, productId, cpOrderId, payKey));
            return PayResult;
        }

        public bool Release(nint engine)
        {
            Calls.Add("Release " + engine);
            // Lets a later Init start from a stopped engine, as the AlreadyRunning case needs.
            Running = 0;
            return true;
        }
    }

    /// <summary>The flash launcher: its DLL is there unless <see cref="Module"/> is 0.</summary>
    sealed class FakeLauncher : ISyGameLauncher
    {
        public nint Module = 0x5900;
        /// <summary>
        /// The answer to the real-name check. The tests let 1 and 2 pass and treat 0 and 3 as
        /// failures.
        /// </summary>
        public int Verification = 1;
        public int PayResult = 2;
        public readonly List<string> Calls = new();
        /// <summary>
        /// Kept apart from Calls, so a test can show that loading was tried while no function of
        /// the library was called.
        /// </summary>
        public readonly List<string> Paths = new();

        public nint LoadDll(string path)
        {
            Paths.Add(path);
            return Module;
        }

        public int? Isparameter(nint module, int num) { Calls.Add("Isparameter " + num); return 7; }
        public int? UserAuthentic(nint module, nint hWnd, string uid) { Calls.Add($"UserAuthentic {hWnd} {uid}"); return Verification; }
        public int? Pay(nint module, string payment) { Calls.Add("Pay " + payment); return PayResult; }
        public int? Start(nint module) { Calls.Add("Start"); return 0; }
    }

    public WemsiChannelTests()
    {
        PcChannelSettings.Game360PayKey = PayKey;
        BaseUtil.CommandLine = new LauncherArgs(() => _args);
        // The fakes have to be in place before a channel is initialised, as Init is what reaches
        // for the engine, the launcher and the window.
        Game360Sdk.Engine = _engine;
        SyGameFlashSdkHelper.Launcher = _launcher;
        Win32API.WindowFinder = _window;
        HttpUtil.SyncTimeoutMs = 2000;
        InitConfigHelper.Reset();
        ChannelSdkPlugin.Reset();
        GameRoleInfo.Reset();
    }

    public void Dispose()
    {
        foreach (var s in _servers) s.Dispose();
        KunoLog.CloseLogFile();
        TovikCallbackHelper.Instance.gameObject = null;
        BaseUtil.CommandLine = new ProcessCommandLine();
        Game360Sdk.Engine = new Game360SDKHelper();
        SyGameFlashSdkHelper.Launcher = new SyGameLauncherLibrary();
        Win32API.WindowFinder = new ProcessWindowSearch();
        // Init stores the game window in this static, so it would otherwise carry over into the
        // next test.
        WinDllHelper.ptrWnd = 0;
        PcChannelSettings.Game360PayKey = PcChannelSettings.FlashExemptAccount = "";
        HttpUtil.SyncTimeoutMs = 8000;
        InitConfigHelper.Reset();
        ChannelSdkPlugin.Reset();
        GameRoleInfo.Reset();
        _e.Dispose();
    }

    /// <summary>
    /// The receiver is created first under the tag's name, so it already exists when the channel
    /// sends its first message.
    /// </summary>
    Vo_Scripts.KunoWin.PlatformWindows Platform(string tag)
    {
        _receiver = new GameObject(tag).AddComponent<EnvelopeReceiver>();
        return new Vo_Scripts.KunoWin.PlatformWindows(tag);
    }

    /// <summary>
    /// Usable only after Platform has run, since it reads the receiver made there.
    /// </summary>
    List<string> Heard => _receiver!.Heard;
    List<JsonObject> Envelopes => Heard.Select(h => JsonNode.Parse(h)!.AsObject()).ToList();

    /// <summary>
    /// The envelope carries its record as JSON text, which needs a parse of its own.
    /// </summary>
    static JsonObject Record(JsonObject envelope) => JsonNode.Parse(envelope["Data"]!.GetValue<string>())!.AsObject();

    LoopbackHttpServer Serve(Func<LoopbackHttpServer.Request, (int, string)?> answer)
    {
        var s = new LoopbackHttpServer(answer);
        _servers.Add(s);
        return s;
    }

    /// <summary>A loaded configuration whose order service answers with the given order id, or fails without one.</summary>
    LoopbackHttpServer Orders(string? orderId)
    {
        // Registered before the configuration server, so it is _servers[0] in a test that starts
        // no other server earlier. The flash payment test relies on this to shut down the order
        // service alone.
        var orders = Serve(_ => orderId == null ? (500, "down") : (200, "{\"status\":0,\"data\":{\"order_id\":\"" + orderId + "\"}}"));
        var config = Serve(_ => (200, "{\"status\":0,\"data\":{\"generate_order_url\":\"" + orders.Url("/order") + "\"}}"));
        InitConfigHelper.Instance.SetConfigUrl(config.Url("/Config/v2"));
        // Payments read the order address from the configuration, so it is loaded here before the
        // order server is handed to the test.
        InitConfigHelper.Instance.Init();
        return orders;
    }

    [Theory]
    [InlineData("OC1001", "Game360Sdk", "71")]
    [InlineData("OC2001", "SyGameFlashSdk", "79")]
    public void Each_wemsi_tag_attaches_its_channel_whose_account_changes_answer_at_once(string tag, string channel, string sdkType)
    {
        // Checks the choice made from the tag alone. The platform used afterwards is built a
        // second time, together with a receiver.
        var built = Assert.IsType<Vo_Scripts.KunoWin.PlatformWindows>(SDKBaseComponent.DefaultPlatform(tag));
        Assert.Equal(channel, built.Tag);
        var p = Platform(tag);
        Assert.Equal((channel, tag, "30", "01", sdkType), (p.Tag, p.GetChannelId(), p.GetGameId(), p.GetSubChannelId(), p.GetSdkType()));
        // The multiple of 100 is what turns a price of 6 into amount=600 in the order requests.
        Assert.Equal((100, true), (ChannelSdkPlugin.Instance.GetCurrencyConversionMultiple(), p.GetChannelIsCanQuitGame()));
        p.SwitchUser();
        p.Logout();
        // Both answers carry code 0 and no Data member, and they are there as soon as the calls
        // return.
        Assert.Equal(new[] { """{"FunctionName":"OnSwitchAccount","ErrorCode":0}""", """{"FunctionName":"OnLogout","ErrorCode":0}""" }, Heard);
    }

    /// <summary>
    /// A repeated name keeps its last value. Pieces without an equals sign or without a name are
    /// dropped, and the split is at the first equals sign, so "x=y" survives as a value. Spaces are
    /// trimmed from the value but not from the name.
    /// </summary>
    [Theory]
    [InlineData("uid=u1&uid=u2&skey=k", "u2", """{"uid":"u2","skey":"k"}""")]
    [InlineData("uid=u1&noequals&=lead&skey=k&", "u1", """{"uid":"u1","skey":"k"}""")]
    [InlineData("uid= u1 & name =x=y&skey=k", "u1", """{"uid":"u1"," name ":"x=y","skey":"k"}""")]
    public void The_360_login_parameters_become_the_login_record(string param, string uid, string exdata)
    {
        var p = Platform("OC1001");
        ChannelSdkPlugin.Instance.Init();
        _engine.Params = param + "&exts=ticket-1";
        p.Login("{}");
        var record = Record(Envelopes.Single());
        var expected = JsonNode.Parse(exdata)!.AsObject();
        // Added last because the parameter stands last in the text, and the comparison of the
        // serialised records depends on member order.
        expected["exts"] = "ticket-1";
        // The token is the "exts" parameter, not "skey". The latter only travels inside exdata.
        Assert.Equal((uid, "ticket-1", "", "OC1001"), (record["openid"]!.GetValue<string>(), record["token"]!.GetValue<string>(), record["nickname"]!.GetValue<string>(), record["channel_id"]!.GetValue<string>()));
        Assert.Equal(expected.ToJsonString(), JsonNode.Parse(record["exdata"]!.GetValue<string>())!.ToJsonString());
        Assert.True(_e.Log.Contains("skey=***"));
    }

    /// <summary>
    /// An engine that did not start and an incomplete login give different messages. An empty skey
    /// counts as missing.
    /// </summary>
    [Theory]
    [InlineData(false, "uid=u1&skey=k", "SDK未进行初始化")]
    [InlineData(true, "uid=u1&skey=", "登录信息异常")]
    [InlineData(true, "skey=k", "登录信息异常")]
    public void A_360_login_without_an_engine_or_a_full_login_fails(bool started, string param, string message)
    {
        var p = Platform("OC1001");
        _engine.InitResult = started;
        ChannelSdkPlugin.Instance.Init();
        // A failed Init has already sent its own OnInit answer, which would break the Single check
        // on the login.
        Heard.Clear();
        _engine.Params = param;
        p.Login("{}");
        var login = Envelopes.Single();
        Assert.Equal(("OnLogin", 1, "{\"msg\":\"" + message + "\"}"), (login["FunctionName"]!.GetValue<string>(), login["ErrorCode"]!.GetValue<int>(), login["Data"]!.GetValue<string>()));
    }

    /// <summary>
    /// The ways the engine can react to Init. The last two differ in that Init returns false in
    /// one, while in the other it returns true but the interface stays 0.
    /// </summary>
    public enum EngineStart { Starts, AlreadyRunning, InitFalse, NoInterface }

    [Theory]
    [InlineData(EngineStart.Starts, null)]
    [InlineData(EngineStart.AlreadyRunning, "the 360 game engine was already started and has been released")]
    [InlineData(EngineStart.InitFalse, "the 360 game engine did not start")]
    [InlineData(EngineStart.NoInterface, "初始化异常")]
    public void A_360_init_starts_the_engine_with_the_game_window_or_answers_init_1(EngineStart start, string? message)
    {
        // The instance itself isn't used. Building it attaches the channel to the plugin, which
        // the test then drives directly.
        Platform("OC1001");
        // A non-zero interface before Init means that the engine is already running. The channel
        // then releases it and fails this attempt instead of reusing it.
        if (start == EngineStart.AlreadyRunning) _engine.Running = 0x99;
        _engine.InitResult = start != EngineStart.InitFalse;
        if (start == EngineStart.NoInterface) _engine.Started = 0;
        ChannelSdkPlugin.Instance.Init();

        Assert.Equal(message == null, ChannelSdkPlugin.Instance.GetInitState());
        if (message == null)
        {
            // the configuration half is still missing
            Assert.Empty(Heard);
            // Exactly one call, so a clean start neither releases nor starts the engine twice. The
            // last number is the handle from the window finder, which is also stored for later
            // use.
            Assert.Equal(["Init vubr 2 " + Window], _engine.Calls);
            Assert.Equal(Window, WinDllHelper.ptrWnd);
            return;
        }
        var init = Envelopes.Single();
        Assert.Equal(("OnInit", 1, message), (init["FunctionName"]!.GetValue<string>(), init["ErrorCode"]!.GetValue<int>(), init["Data"]!.GetValue<string>()));
        // The handle released must be the one found running, 0x99, written as 153 in the recorded
        // text. The other failures release nothing.
        Assert.Equal(start == EngineStart.AlreadyRunning, _engine.Calls.Contains("Release " + 0x99));
        if (start == EngineStart.AlreadyRunning)
        {
            // the next init starts it afresh
            ChannelSdkPlugin.Instance.Init();
            // Works because the release in the first attempt set the interface back to 0.
            Assert.True(ChannelSdkPlugin.Instance.GetInitState());
        }
    }

    [Fact]
    public void Without_the_360_dll_the_engine_never_starts_and_init_answers_1()
    {
        // The test depends on the native library failing to load, which can only be counted on
        // away from Windows.
        if (OperatingSystem.IsWindows()) return;
        Game360Sdk.Engine = new Game360SDKHelper();
        var p = Platform("OC1001");
        ChannelSdkPlugin.Instance.Init();
        Assert.Equal("""{"FunctionName":"OnInit","ErrorCode":1,"Data":"the 360 game engine did not start"}""", Heard.Single());
        p.Pay("""{"price":6,"roleId":"r1","goodId":"g60"}""");
        // The answer has no Data, unlike one for a failed order, although no order service is
        // configured here. So the engine is checked before an order is attempted.
        Assert.Equal("""{"FunctionName":"OnPay","ErrorCode":1}""", Heard[^1]);
    }

    [Fact]
    public void A_360_payment_opens_the_pay_window_with_the_order_and_the_engine_is_released_once()
    {
        var orders = Orders("CP-1");
        var p = Platform("OC1001");
        ChannelSdkPlugin.Instance.Init();
        _engine.Params = "uid=u1&skey=sk-secret";
        // The payment takes uid and skey from this login, so it has to come first.
        p.Login("{}");
        p.Pay("""{"price":6,"roleId":"r1","roleName":"Hero","goodId":"g60"}""");
        Assert.True(orders.Requests.TryDequeue(out var order));
        Assert.Contains("&amount=600&", "&" + order.Body);
        Assert.Contains("&channel_id=OC1001&", "&" + order.Body);
        // The window gets the price as written, 6, while the order service got 600. The order id
        // comes from that service, and the pay key from the settings goes last.
        Assert.Equal("Pay " + 0x360 + " u1 sk-secret 6 r1 g60 CP-1 " + PayKey, _engine.Calls[^1]);
        Assert.Equal("""{"FunctionName":"OnPay","ErrorCode":0}""", Heard[^1]);
        Assert.DoesNotContain(_e.Log.Messages, m => m.message.Contains("sk-secret") || m.message.Contains(PayKey));

        // the window's answer is not the payment's: the game hears 0 either way; the price goes as the game wrote it
        _engine.PayResult = false;
        p.Pay("""{"price":"06","goodId":"g60"}""");
        // The quoted price passes as the text "06". The payment names no role, so an empty
        // argument leaves the two spaces before g60.
        Assert.Equal("Pay " + 0x360 + " u1 sk-secret 06  g60 CP-1 " + PayKey, _engine.Calls[^1]);
        Assert.Equal("""{"FunctionName":"OnPay","ErrorCode":0}""", Heard[^1]);

        // Called twice on purpose: the second call must not release an engine that is already
        // gone.
        p.KillGame();
        p.KillGame();
        Assert.Single(_engine.Calls, c => c.StartsWith("Release"));
    }

    /// <summary>
    /// The first three cases fail while the payment is read, so no order request goes out. In the
    /// last one the request is sent and fails. The game hears the same message in all four.
    /// </summary>
    [Theory]
    [InlineData("CP-1", """{"price":6.5,"roleId":"r1","goodId":"g60"}""", false)]
    [InlineData("CP-1", """{"price":"six","roleId":"r1","goodId":"g60"}""", false)]
    [InlineData("CP-1", "not json", false)]
    [InlineData(null, """{"price":6,"roleId":"r1","goodId":"g60"}""", true)]
    public void A_360_payment_without_an_order_never_opens_the_window(string? orderId, string pay, bool ordered)
    {
        var orders = Orders(orderId);
        var p = Platform("OC1001");
        ChannelSdkPlugin.Instance.Init();
        p.Pay(pay);
        Assert.DoesNotContain(_engine.Calls, c => c.StartsWith("Pay"));
        Assert.Equal(ordered, !orders.Requests.IsEmpty);
        Assert.Equal("""{"FunctionName":"OnPay","ErrorCode":1,"Data":"平台下单失败，请联系平台技术定位问题"}""", Heard[^1]);
    }

    /// <summary>
    /// The launcher is told 1 only if text follows the prefix. A bare "extraInfo:" counts the same
    /// as no argument.
    /// </summary>
    [Theory]
    [InlineData("extraInfo:more", 1)]
    [InlineData("extraInfo:", 0)]
    [InlineData(null, 0)]
    public void The_flash_launch_arguments_give_the_login_and_tell_the_launcher_about_extra_information(string? extra, int told)
    {
        // The prefix is doubled in "uid:uid:u7", yet the user must come out as u7, so stripping it
        // only once would not be enough.
        _args = extra == null
            ? ["game.exe", "uid:uid:u7", "sid:s1", "auth_key:ak-secret"]
            : ["game.exe", "uid:uid:u7", "sid:s1", "auth_key:ak-secret", extra];
        var p = Platform("OC2001");
        ChannelSdkPlugin.Instance.Init();
        // Both calls belong to Init, and their order is checked: the extra information is reported
        // first, then the user is verified against the game window.
        Assert.Equal(["Isparameter " + told, "UserAuthentic " + Window + " u7"], _launcher.Calls);
        Assert.True(ChannelSdkPlugin.Instance.GetInitState());
        p.Login("{}");
        // A single envelope also shows that Init sent no answer of its own, since no configuration
        // is loaded here.
        var record = Record(Envelopes.Single());
        Assert.Equal(("u7", "ak-secret", "", "", "OC2001", "79"), (record["openid"]!.GetValue<string>(), record["token"]!.GetValue<string>(), record["nickname"]!.GetValue<string>(), record["exdata"]!.GetValue<string>(), record["channel_id"]!.GetValue<string>(), record["sdktype"]!.GetValue<string>()));
        Assert.DoesNotContain(_e.Log.Messages, m => m.message.Contains("ak-secret"));
        // The arguments are logged for diagnosis with the key's value masked, while the uid stays
        // readable.
        Assert.True(_e.Log.Contains("InitCmdInfo >> 启动命令行参数:game.exe uid:uid:u7 sid:s1 auth_key:***"));
        Assert.True(_e.Log.Contains(told == 1 ? "InitCmdInfo >>  extraInfo不为空" : "InitCmdInfo >>  extraInfo为空，无法进入游戏"));
    }

    /// <summary>
    /// Each case supplies only one of the two required arguments. Init merely logs the gap, and the
    /// game learns of it when it logs in.
    /// </summary>
    [Theory]
    [InlineData("uid:u7")]
    [InlineData("auth_key:ak")]
    public void A_flash_launch_without_a_user_or_its_key_fails_the_login(string arg)
    {
        _args = ["game.exe", arg];
        var p = Platform("OC2001");
        ChannelSdkPlugin.Instance.Init();
        Assert.True(_e.Log.Contains("InitCmdInfo >> uid或authKey 为空，无法进入游戏"));
        p.Login("{}");
        Assert.Equal("{\"msg\":\"登录信息异常\"}", Envelopes.Single()["Data"]!.GetValue<string>());
    }

    /// <summary>
    /// Results 1 and 2 pass in either build. Results 0 and 3 end the game unless the exempt account
    /// equals the uid and the build is no release: u7 with 0 in a development build goes on, u7
    /// with 3 in a release build quits, and so does the account "someone".
    /// </summary>
    [Theory]
    [InlineData(1, "", false, false)]
    [InlineData(2, "", true, false)]
    [InlineData(0, "", false, true)]
    [InlineData(3, "", false, true)]
    [InlineData(0, "u7", false, false)]
    [InlineData(3, "u7", true, true)]
    [InlineData(0, "someone", false, true)]
    public void A_failed_real_name_verification_ends_the_game_unless_the_test_account_runs_a_development_build(int verification, string exempt, bool release, bool quits)
    {
        // Decides whether the build counts as a release. It has to be set before Init, where the
        // exemption is judged.
        _e.Manifest(release ? "{\"IsReleaseVer\":true}" : "{\"IsReleaseVer\":false}");
        PcChannelSettings.FlashExemptAccount = exempt;
        _launcher.Verification = verification;
        _args = ["game.exe", "uid:u7", "auth_key:ak"];
        bool quit = false;
        Application.quitting += () => quit = true;
        Platform("OC2001");
        ChannelSdkPlugin.Instance.Init();
        // The two outcomes exclude each other: either the game quits or the channel counts as
        // initialised.
        Assert.Equal((quits, !quits), (quit, ChannelSdkPlugin.Instance.GetInitState()));
        Assert.True(_e.Log.Contains("InitVerified >> 实名认证返回结果是：" + verification));
    }

    [Fact]
    public void Without_the_launcher_dll_the_flash_init_fails_and_a_payment_is_refused()
    {
        // A module of 0 imitates a library that could not be loaded.
        _launcher.Module = 0;
        _args = ["game.exe", "uid:u7", "auth_key:ak"];
        var orders = Orders("CP-1");
        var p = Platform("OC2001");
        bool quit = false;
        Application.quitting += () => quit = true;
        ChannelSdkPlugin.Instance.Init();
        // A missing library only fails Init. The game is ended only when a verification was made
        // and came back negative.
        Assert.False(quit);
        Assert.False(ChannelSdkPlugin.Instance.GetInitState());
        Assert.Equal("""{"FunctionName":"OnInit","ErrorCode":1,"Data":"SyGameLauncher.dll is missing: the launcher cannot verify the player"}""", Heard.Single());
        // No function may be called on a module that is not there. The attempt to load it is
        // recorded in Paths instead.
        Assert.Empty(_launcher.Calls);
        // The game folder lies two levels above StreamingAssets. The trailing slash is trimmed
        // first, because GetDirectoryName would otherwise remove just the slash and the result
        // would be one level too deep.
        var gameDir = Path.GetDirectoryName(Path.GetDirectoryName(Application.streamingAssetsPath.TrimEnd('/')))!;
        var path = (gameDir + "/dll/SyGameLauncher.dll").Replace('/', '\\');
        Assert.Equal(path, _launcher.Paths[0]);
        Assert.True(_e.Log.Contains("KunoPc_OC2001 [Error][SyGameLauncher.dll 拼接路径未找到,路径为" + path + "]"));

        p.Pay("""{"price":6,"goodId":"g60"}""");
        // The order is placed before the launcher is tried, so one request goes out even though
        // the payment is then refused. The 360 channel checks its engine first.
        Assert.Single(orders.Requests);
        Assert.Equal("""{"FunctionName":"OnPay","ErrorCode":1}""", Heard[^1]);
    }

    [Fact]
    public void A_flash_payment_hands_the_launcher_the_bar_joined_order_and_the_game_end_reaches_it_once()
    {
        _args = ["game.exe", "uid:u7", "auth_key:ak"];
        var orders = Orders("CP-1");
        var p = Platform("OC2001");
        ChannelSdkPlugin.Instance.Init();
        // Supplies the first field of the launcher's payment text, as the payment itself names no
        // server.
        p.EnterServer("""{"serverId":"9","serverName":"North"}""");
        p.Pay("""{"price":6,"goodId":"g60","roleId":"r1","roleName":"Hero"}""");
        Assert.Contains("&amount=600&", "&" + Assert.Single(orders.Requests).Body);
        // The fields are server id, user id, goods id, price as written, and order id. The amount
        // of 600 goes to the order service only.
        Assert.Equal("Pay 9|u7|g60|6|CP-1", _launcher.Calls[^1]);
        Assert.True(_e.Log.Contains("Pay >> 支付结果:2"));
        // The launcher returned 2, which is only logged. The game is told 0 because the request
        // was handed over.
        Assert.Equal("""{"FunctionName":"OnPay","ErrorCode":0}""", Heard[^1]);

        // no order: the launcher hears nothing
        _servers[0].Dispose();
        // Only the order server was stopped. The configuration is already loaded, so the payment
        // still knows the address but gets no order id.
        p.Pay("""{"price":6,"goodId":"g60"}""");
        Assert.Equal("""{"FunctionName":"OnPay","ErrorCode":1,"Data":"平台下单失败，请联系平台技术定位问题"}""", Heard[^1]);
        // Still the one payment from before, so the failed order never reached the launcher.
        Assert.Single(_launcher.Calls, c => c.StartsWith("Pay"));

        // The repeated call must not reach the launcher again: "Start" is recorded once for the
        // whole run.
        p.KillGame();
        p.KillGame();
        Assert.Single(_launcher.Calls, c => c == "Start");
    }
}

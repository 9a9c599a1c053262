/*
 * Drives the Russian channel through PlatformWindows with the tag R1201, from the launcher's
 * Base64 login on the command line to role reports and payments. Loopback servers play the user
 * API, the configuration and the order service, an EnvelopeReceiver gathers the answers sent to
 * the game, and OpenedUrls gathers the pages opened. A typical test sets the arguments, builds the
 * platform, calls Init on the plugin and then acts through the platform. Settings, clock, command
 * line and the plugin, configuration and role singletons are static, so the constructor and
 * Dispose both reset them.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.net;
using Network;
using Vo_Scripts.KunoWin;
using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Channel.Russia;
using Vo_Scripts.KunoWin.Platform;
using Vo_Scripts.KunoWin.Tools;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.KunoWin;

public sealed class RussiaChannelTests : IDisposable
{
    /// <summary>
    /// Appended last to the text under each signature. Tests also check that it never shows up in
    /// the log after a role report.
    /// </summary>
    const string Key = "server_abcdefghijkl012345678901";
    /// <summary>
    /// A frozen clock makes the signatures and the "ts" values predictable, since both contain the
    /// time.
    /// </summary>
    const long Now = 1_767_225_600;
    readonly TestEngine _e = new();
    readonly EnvelopeReceiver _receiver;
    readonly OpenedUrls _opened = new();
    readonly List<LoopbackHttpServer> _servers = new();
    /// <summary>
    /// Read through a delegate on each access, so a test can still replace the array after the
    /// constructor has installed the command line.
    /// </summary>
    string[] _args = ["game.exe"];

    sealed class LauncherArgs(Func<string[]> args) : ICommandLine
    {
        public string Line => string.Join(" ", args());
        public string[] Args => args();
    }

    public RussiaChannelTests()
    {
        PcChannelSettings.RussiaServerKey = Key;
        PcChannelSettings.RussiaApiHost = "127.0.0.1";
        PcChannelSettings.RussiaPayHost = "pay.example";
        PcChannelSettings.AppSecretValue = "ab45me03uo25zm16";
        BaseUtil.UnixSeconds = () => Now;
        BaseUtil.CommandLine = new LauncherArgs(() => _args);
        // Shortens the blocking requests so that one without an answer can't hold a test for long.
        // Dispose sets 8000 again.
        HttpUtil.SyncTimeoutMs = 2000;
        InitConfigHelper.Reset();
        ChannelSdkPlugin.Reset();
        GameRoleInfo.Reset();
        // The object bears the same name as the tag given to the platform, and the envelopes for
        // the game end up in its Heard list.
        _receiver = new GameObject("R1201").AddComponent<EnvelopeReceiver>();
    }

    public void Dispose()
    {
        foreach (var s in _servers) s.Dispose();
        _opened.Dispose();
        KunoLog.CloseLogFile();
        // The helper is a singleton and would otherwise keep pointing at an object of the disposed
        // engine.
        TovikCallbackHelper.Instance.gameObject = null;
        BaseUtil.UnixSeconds = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        BaseUtil.CommandLine = new ProcessCommandLine();
        PcChannelSettings.RussiaServerKey = PcChannelSettings.RussiaApiHost = PcChannelSettings.RussiaPayHost = PcChannelSettings.AppSecretValue = "";
        HttpUtil.SyncTimeoutMs = 8000;
        InitConfigHelper.Reset();
        ChannelSdkPlugin.Reset();
        GameRoleInfo.Reset();
        _e.Dispose();
    }

    /// <summary>
    /// Registers the server so that Dispose stops it even when a test fails halfway.
    /// </summary>
    LoopbackHttpServer Serve(Func<LoopbackHttpServer.Request, (int, string)?> answer)
    {
        var s = new LoopbackHttpServer(answer);
        _servers.Add(s);
        return s;
    }

    static string Launcher(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// The session key and sig hold recognisable values so that the tests can search the log for
    /// leaks. The address varies because some tests need a live user API and others only the login
    /// data.
    /// </summary>
    string Login(string apiUrl, string nickname = "Иван") => Launcher(
        "{\"api_url\":\"" + apiUrl + "\",\"append_game_server_url\":true,\"nickname\":\"" + nickname + "\",\"game_server_id\":\"7\",\"game_user_id\":\"u42\",\"session_key\":\"sess-secret\",\"sig\":\"sig-secret\",\"ts\":\"1700000000\"}");

    Vo_Scripts.KunoWin.PlatformWindows Platform()
    {
        var p = new Vo_Scripts.KunoWin.PlatformWindows("R1201");
        return p;
    }

    /// <summary>
    /// Parsed afresh on each access, so it shows what has been heard up to that moment.
    /// </summary>
    List<JsonObject> Envelopes => _receiver.Heard.Select(h => JsonNode.Parse(h)!.AsObject()).ToList();

    [Fact]
    public void The_windows_platform_attaches_the_russian_channel_and_logs_under_its_tag()
    {
        var p = Platform();
        // The tag used for logging names the channel class, while the channel id stays the tag
        // that was passed in.
        Assert.Equal("RussiaSdk", p.Tag);
        Assert.Equal(("R1201", "30", "01", "66", "0"), (p.GetChannelId(), p.GetGameId(), p.GetSubChannelId(), p.GetSdkType(), p.GetOs()));
        Assert.Equal(("", "", "", false), (p.GetOrderUrl(), p.GetSDKBaseJson(), p.GetNotchInfo(), p.ExitDialog()));
        Assert.True(_e.Log.Contains("KunoPc_RussiaSdk [Info][PlatformWindows >> sdkTag:R1201]"));
        Assert.True(_e.Log.Contains("KunoPc_RussiaSdk [Info][GetChannelId >>]"));

        p.EnterServer("""{"serverId":"7","serverName":"Север"}""");
        // The empty name does not overwrite the stored one: the server id moves from 7 to 8 and
        // the name stays "Север".
        p.EnterServer("""{"serverId":"8","serverName":""}""");
        // The level is a JSON number here but is read back as the text "12". The token is in the
        // input only to prove that it isn't logged.
        p.CreateRole("""{"roleId":"r1","roleName":"","roleLevel":12,"token":"t-secret"}""");
        var role = GameRoleInfo.Instance;
        Assert.Equal(("8", "Север", "r1", "", "12"), (role.GetServerId(), role.GetServerName(), role.GetRoleId(), role.GetRoleName(), role.GetRoleLevel()));
        Assert.DoesNotContain(_e.Log.Messages, m => m.message.Contains("t-secret"));

        // the account changes only log on this channel
        p.SwitchUser();
        p.Logout();
        Assert.Empty(_receiver.Heard);
    }

    [Fact]
    public void The_launchers_login_answers_the_games_login_and_is_never_logged_in_the_clear()
    {
        // No server of the test listens at this address. Login answers from the decoded launcher
        // data alone and needs no user API.
        _args = ["game.exe", Login("http://127.0.0.1:1")];
        var p = Platform();
        ChannelSdkPlugin.Instance.Init();
        p.AgainLogin();
        // Filtered by name because Init may send envelopes of its own. Single also fails if the
        // login is answered twice.
        var login = Envelopes.Single(e => e["FunctionName"]!.GetValue<string>() == "OnLogin");
        // Data is JSON text inside the JSON envelope, so it takes a second parse.
        var record = JsonNode.Parse(login["Data"]!.GetValue<string>())!.AsObject();
        Assert.Equal(("u42", "sess-secret", "Иван", "R1201", "66"), (record["openid"]!.GetValue<string>(), record["token"]!.GetValue<string>(), record["nickname"]!.GetValue<string>(), record["channel_id"]!.GetValue<string>(), record["sdktype"]!.GetValue<string>()));
        Assert.False(record.ContainsKey("server_id"));
        Assert.DoesNotContain(_e.Log.Messages, m => m.message.Contains("sess-secret") || m.message.Contains("sig-secret"));
        // Masked fields still appear as ***, and names the launcher did not send appear as empty
        // text.
        Assert.True(_e.Log.Contains("UserData{api_url='http://127.0.0.1:1', append_game_server_url='True', first_name='', last_name='', nickname='Иван', game_server_id='7', game_user_id='u42', session_key='***', sig='***', ts='1700000000'}"));
        Assert.True(_e.Log.Contains("Login >> 俄罗斯SDK登录 jsonString:{\"type\":\"\"}"));
    }

    /// <summary>
    /// The first case decodes but has no session key, the second is not Base64 at all. Both give
    /// the game the same message, and only the second logs a decoding error.
    /// </summary>
    [Theory]
    [InlineData("{\"game_user_id\":\"u42\",\"game_server_id\":\"7\"}")]
    [InlineData(null)]
    public void A_login_without_a_session_or_that_cannot_be_decoded_fails_although_init_succeeds(string? json)
    {
        _args = ["game.exe", json == null ? "%%not base64%%" : Launcher(json)];
        // The result isn't needed: building the platform attaches the channel that
        // ChannelSdkPlugin.Instance then works on.
        Platform();
        ChannelSdkPlugin.Instance.Init();
        Assert.True(ChannelSdkPlugin.Instance.GetInitState());
        ChannelSdkPlugin.Instance.Login("{}");
        Assert.Equal("{\"msg\":\"登录信息异常\"}", Envelopes.Single()["Data"]!.GetValue<string>());
        Assert.Equal(json == null, _e.Log.Contains("俄罗斯登录数据 解码异常："));
    }

    /// <summary>
    /// Shows the two replacements: an empty nickname is sent as the text "null", and the level
    /// "twelve", which is no number, is sent as 0. Member order matters too, because the signature
    /// covers the exact body.
    /// </summary>
    [Theory]
    [InlineData("Иван", "12", "{\"id\":\"u42\",\"game_server_id\":\"7\",\"nickname\":\"Иван\",\"level\":12}")]
    [InlineData("", "twelve", "{\"id\":\"u42\",\"game_server_id\":\"7\",\"nickname\":\"null\",\"level\":0}")]
    public void Role_events_report_the_role_to_the_user_api_signed_with_the_server_key(string nickname, string level, string body)
    {
        var api = Serve(_ => (200, "{}"));
        _args = ["game.exe", Login(api.Url("/api"), nickname)];
        var p = Platform();
        ChannelSdkPlugin.Instance.Init();
        p.RoleUpgrade("{\"serverId\":\"7\",\"roleLevel\":\"" + level + "\"}");
        Assert.True(api.Requests.TryDequeue(out var req));
        Assert.Equal(("POST", "/api/game-users/u42?session_key=sess-secret", body), (req.Method, req.Target, req.Body));
        // The signature is the MD5 of body, time and key joined without separators. The time also
        // travels in its own header, so the receiver can rebuild the same text.
        Assert.Equal((EncryptUtil.MD5(body + Now + Key), Now.ToString(), "application/json"), (req.Headers["X-Signature"], req.Headers["X-Sign-Time"], req.Headers["Content-Type"]));
        Assert.DoesNotContain(_e.Log.Messages, m => m.message.Contains("sess-secret") || m.message.Contains(Key));
    }

    [Fact]
    public void A_launcher_address_on_another_host_never_gets_the_session_key()
    {
        var api = Serve(_ => (200, "{}"));
        // The server at the launcher's address is running and would answer, so its empty request
        // list shows that the client held the report back because the hosts differ.
        PcChannelSettings.RussiaApiHost = "api.example";
        _args = ["game.exe", Login(api.Url("/api"))];
        var p = Platform();
        ChannelSdkPlugin.Instance.Init();
        p.EnterServer("{\"serverId\":\"7\"}");
        Assert.Empty(api.Requests);
        Assert.True(_e.Log.Contains("uploadUserInfo >> the user API address is not the configured host"));
    }

    /// <summary>
    /// Payments take the order address from the loaded configuration, so this must run before Pay.
    /// The address has to be set before Init, which fetches it.
    /// </summary>
    void Configure(string orderUrl)
    {
        var config = Serve(_ => (200, "{\"status\":0,\"data\":{\"generate_order_url\":\"" + orderUrl + "\"}}"));
        InitConfigHelper.Instance.SetConfigUrl(config.Url("/Config/v2"));
        InitConfigHelper.Instance.Init();
    }

    [Fact]
    public void A_payment_opens_the_operators_page_with_the_signed_transit_once_the_order_is_in()
    {
        var orders = Serve(_ => (200, "{\"status\":0,\"data\":{\"order_id\":\"CP-1\"}}"));
        _args = ["game.exe", Login("http://127.0.0.1:1")];
        var p = Platform();
        Configure(orders.Url("/order"));
        ChannelSdkPlugin.Instance.Init();
        p.EnterServer("{\"serverId\":\"7\"}");
        p.Pay("""{"price":6,"productId":"pack-6","roleId":"r1","roleName":"Hero"}""");

        Assert.True(orders.Requests.TryDequeue(out var order));
        // The price 6 becomes 600. The ampersand put in front lets the pair match as a whole even
        // if it comes first in the body.
        Assert.Contains("&amount=600&", "&" + order.Body);
        Assert.Contains("&channel_id=R1201&", "&" + order.Body);
        // The role comes from the payment, the order id from the order service and the server id
        // from the earlier EnterServer call.
        var transit = "{\"role_id\":\"r1\",\"role_name\":\"Hero\",\"cp_order_id\":\"CP-1\",\"server_id\":\"7\"}";
        // Equals signs are taken out of the JSON before it is encoded. Padding that Base64 adds
        // afterwards stays, and is escaped in the query.
        var b64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(transit.Replace("=", "")));
        // The signed text joins the sorted pairs without ampersands and with unescaped values,
        // unlike the query below. The key follows directly after the last value.
        var plain = $"game_server_id=7game_user_id=u42pack_id=pack-6session_key=sess-secrettransitbase64={b64}ts={Now}";
        var query = $"game_server_id=7&game_user_id=u42&pack_id=pack-6&session_key=sess-secret&transitbase64={Uri.EscapeDataString(b64)}&ts={Now}&sign={EncryptUtil.MD5(plain + Key)}";
        Assert.Equal(["https://pay.example/api/payments?" + query], _opened.Urls);
        // Opening the page is no payment result, so the game hears nothing at this point.
        Assert.DoesNotContain(_receiver.Heard, h => h.Contains("OnPay"));
        Assert.DoesNotContain(_e.Log.Messages, m => m.message.Contains("sess-secret"));
    }

    /// <summary>
    /// A price in quotes or with a fraction stops before an order is made. A missing role id is
    /// noticed only afterwards: the order goes out but no page opens.
    /// </summary>
    [Theory]
    [InlineData("""{"price":"6","roleId":"r1","roleName":"Hero"}""", false)]
    [InlineData("""{"price":6.5,"roleId":"r1","roleName":"Hero"}""", false)]
    [InlineData("""{"price":6,"roleName":"Hero"}""", true)]
    public void A_payment_without_a_whole_price_or_a_role_opens_nothing_and_answers_nothing(string pay, bool ordered)
    {
        var orders = Serve(_ => (200, "{\"status\":0,\"data\":{\"order_id\":\"CP-1\"}}"));
        _args = ["game.exe", Login("http://127.0.0.1:1")];
        var p = Platform();
        Configure(orders.Url("/order"));
        p.Pay(pay);
        Assert.Empty(_opened.Urls);
        Assert.Equal(ordered, !orders.Requests.IsEmpty);
        Assert.DoesNotContain(_receiver.Heard, h => h.Contains("OnPay"));
    }

    [Fact]
    public void No_order_id_shows_the_box_whose_only_button_ends_the_game()
    {
        // The order service fails with 500, so no order id exists and the payment must not reach
        // the page.
        var orders = Serve(_ => (500, "down"));
        _args = ["game.exe", Login("http://127.0.0.1:1")];
        var p = Platform();
        Configure(orders.Url("/order"));
        p.Pay("""{"price":6,"roleId":"r1","roleName":"Hero"}""");
        Assert.Empty(_opened.Urls);
        var box = MessageBox.Live;
        Assert.NotNull(box);
        Assert.Equal((StartupServices.Text(60), StartupServices.Text(21279)), (box!.Title, box.Content));
        Assert.Equal(StartupServices.Text(7068), Assert.Single(box.Buttons).caption);
        Assert.DoesNotContain(_receiver.Heard, h => h.Contains("OnPay"));
        bool quit = false;
        Application.quitting += () => quit = true;
        box.Press(0);
        // The flag is set within Press itself, as no engine step runs between the click and this
        // check.
        Assert.True(quit);
        Assert.True(_e.Log.Contains("下单失败,停止打开网页"));
    }

    [Fact]
    public void The_channel_tags_build_the_windows_platform_and_other_tags_the_android_one()
    {
        // The tag alone selects the platform class: R1201 gives the Windows one, a1091 the Android
        // one.
        Assert.IsType<Vo_Scripts.KunoWin.PlatformWindows>(SDKBaseComponent.DefaultPlatform("R1201"));
        Assert.IsType<PlatformAndroid>(SDKBaseComponent.DefaultPlatform("a1091"));
    }
}

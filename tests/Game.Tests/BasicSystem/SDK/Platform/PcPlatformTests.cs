/*
 * Runs the PC platform classes against loopback HTTP servers and compares the envelopes, signed
 * addresses and request bodies they produce. PcKit replaces the static hooks (clock, command line,
 * sign salt, configuration files, SDK manager) and restores them on disposal, so a test class must
 * own one kit and dispose it. A typical test sets the Config text, calls Init, which fetches it,
 * then calls an operation and reads Heard or the requests a server recorded. The last classes
 * cover the choice of platform by tag and the order, payment and event tracking of
 * PlatformWindows_GangTai.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.net;
using Game.Tests.BasicSystem.SDK.KunoWin;
using Network;
using Vo_Scripts.KunoWin.Tools;
using Vo_Scripts.SDKConvert.PlatformSDK;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Platform;

/// <summary>The project configuration with a PC configuration service address.</summary>
sealed class PcProjectConfig(string baseUrlInPc) : IConfigFileLoader
{
    /// <summary>
    /// Answers for the one local configuration path and gives null for other paths, so the service
    /// address is the only setting a platform can find here.
    /// </summary>
    public byte[]? LoadConfigFile(string resPath, string fileSuffix)
        => resPath == "LocalConfig/" + ProjectConfigUtility.ConfigFileName ? Encoding.UTF8.GetBytes(new JsonObject { ["BaseUrlInPc"] = baseUrlInPc }.ToJsonString()) : null;
}

/// <summary>
/// The first argument is the program name, so start data go second, as on a real command line.
/// </summary>
sealed class Launcher(params string[] args) : ICommandLine
{
    public string Line => string.Join(" ", args);
    public string[] Args => args;
}

/// <summary>A Windows platform's surroundings: a fixed clock, a receiver named after the tag, the configuration
/// service and other services on loopback, an SDK component holding the login information.</summary>
sealed class PcKit : IDisposable
{
    /// <summary>
    /// Expected query strings repeat this value as the literal 1767225600; change both together.
    /// </summary>
    public const long Now = 1_767_225_600;
    public readonly TestEngine E = new();
    public readonly EnvelopeReceiver Receiver;
    public readonly OpenedUrls Opened = new();
    public readonly SDKBaseComponent Sdk;
    readonly List<LoopbackHttpServer> _servers = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this and the salt below capture the
    /// values in force before the kit replaces them.
    /// </summary>
    readonly IConfigFileLoader _configFiles = CoreHooks.ConfigFiles;
    readonly string _salt = HttpPostSignUtils.SignSalt;
    /// <summary>
    /// Read when a request arrives, not when the server is made, so a test can change the answer
    /// between two Init calls.
    /// </summary>
    public string Config = "{\"data\":{}}";
    public LoopbackHttpServer ConfigService;

    public PcKit(string tag)
    {
        BaseUtil.UnixSeconds = () => Now;
        BaseUtil.CommandLine = new Launcher("game.exe");
        // Shortened so that a call to a dead service fails within about two seconds instead of
        // holding up the run.
        HttpUtil.SyncTimeoutMs = 2000;
        HttpPostSignUtils.SignSalt = "salt=test";
        // Envelopes are heard by the object bearing the tag's name, so a platform made with
        // another tag needs its own receiver.
        Receiver = new GameObject(tag).AddComponent<EnvelopeReceiver>();
        Sdk = new SDKBaseComponent(tag);
        SDKManager.UseForTests(Sdk);
        ConfigService = Server(_ => (200, Config));
        // Comes after the server is started because the address handed to the platform contains
        // that server's URL.
        CoreHooks.ConfigFiles = new PcProjectConfig(ConfigService.Url("/Config/pc"));
    }

    /// <summary>
    /// Servers made here are disposed with the kit. A test may dispose one earlier to play a dead
    /// service, so disposing twice has to be harmless.
    /// </summary>
    public LoopbackHttpServer Server(Func<LoopbackHttpServer.Request, (int, string)?> answer)
    {
        var s = new LoopbackHttpServer(answer);
        _servers.Add(s);
        return s;
    }

    /// <summary>The envelopes heard, as (FunctionName, ErrorCode, Data or null).</summary>
    public (string fn, int code, string? data)[] Heard => Receiver.Heard.Select(h =>
    {
        var o = JsonNode.Parse(h)!.AsObject();
        // The cast to int throws when ErrorCode is sent as a string, so reading Heard also checks
        // that platforms send a number.
        return ((string)o["FunctionName"]!, (int)o["ErrorCode"]!, (string?)o["Data"]);
    }).ToArray();

    /// <summary>
    /// Works out the expected signature apart from the code under test: lowercase hex MD5 over the
    /// UTF-8 bytes.
    /// </summary>
    public static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    public void Dispose()
    {
        // Servers stop first and the engine goes last, after the static hooks are back to their
        // normal values; a hook left replaced would leak into later tests.
        foreach (var s in _servers) s.Dispose();
        Opened.Dispose();
        CoreHooks.ConfigFiles = _configFiles;
        HttpPostSignUtils.SignSalt = _salt;
        SDKManager.ResetForTests();
        BaseUtil.UnixSeconds = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        BaseUtil.CommandLine = new ProcessCommandLine();
        HttpUtil.SyncTimeoutMs = 8000;
        E.Dispose();
    }
}

/// <summary>
/// Covers the behaviour of the base platform: configuration loading, address signing, host lookup,
/// login and web payment.
/// </summary>
public sealed class PlatformSDKBaseTests : IDisposable
{
    readonly PcKit _k = new("pcx1");

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// The configuration must be set before Init, which fetches it. Init also leaves an OnInit
    /// envelope in Heard, so tests that go on from here look at the last entry.
    /// </summary>
    PlatformSDKBase Loaded(string config)
    {
        _k.Config = config;
        var p = new PlatformSDKBase("pcx1");
        p.Init();
        return p;
    }

    /// <summary>
    /// When the answer has a data object, missing entries are cleared: text becomes empty and
    /// is_sandbox becomes "0". A numeric is_sandbox of 1 is read as "1".
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"push_info\":\"p\"}}", "", "p", "0")]
    [InlineData("{\"data\":{\"feedback_url\":\"http://f/\",\"is_sandbox\":1}}", "http://f/", "", "1")]
    public void A_configuration_fills_the_entries_it_has_and_empties_the_others(string config, string feedback, string push, string sandbox)
    {
        // Fills the entries with old values first; without them, an entry that was merely left
        // alone would look the same as one that was emptied.
        var p = Loaded("{\"data\":{\"feedback_url\":\"old\",\"push_info\":\"old\",\"is_sandbox\":\"1\",\"gate_way_url\":\"old\"}}");
        _k.Config = config;
        p.Init();
        Assert.Equal((feedback, push, sandbox, ""), (p.feedbackUrl, p.pushInfo, p.isSandbox, p.hostUrl));
        Assert.All(_k.Heard, h => Assert.Equal(("OnInit", 0), (h.fn, h.code)));
        // the request carried the signed start-up pairs
        var target = _k.ConfigService.Requests.Last().Target;
        // The signed text is made of unescaped pairs in key order, each ending in "&", with the
        // salt added directly after the last "&".
        var plain = "bin_ver=" + Application.version + "&channel_id=pcx1&timestamp=" + PcKit.Now + "&uuid=" + SystemInfo.deviceUniqueIdentifier + "&";
        Assert.EndsWith("&sign=" + PcKit.Md5(plain + "salt=test"), target);
    }

    /// <summary>
    /// Unlike a data object with gaps, an answer with no data at all changes nothing: the pay
    /// address from the first load survives the second Init.
    /// </summary>
    [Fact]
    public void An_answer_without_data_keeps_the_entries_and_still_answers_OnInit()
    {
        var p = Loaded("{\"data\":{\"web_pay\":\"http://pay/\"}}");
        _k.Config = "{\"status\":0}";
        p.Init();
        Assert.Equal("http://pay/", p.webPayUrl);
        Assert.Equal(new[] { ("OnInit", 0), ("OnInit", 0) }, _k.Heard.Select(h => (h.fn, h.code)));
    }

    /// <summary>
    /// A 500 status is tried three times in all, while a 200 whose body cannot be used is asked for
    /// once. In each row the scripts hear a single OnInit with code 1, not one per try.
    /// </summary>
    [Theory]
    [InlineData(500, "{}", 3)]
    [InlineData(200, "not json", 1)]
    [InlineData(200, "{\"data\":[1]}", 1)]
    public void A_configuration_that_fails_answers_OnInit_1_with_a_reason(int status, string body, int requests)
    {
        var config = _k.Server(_ => (status, body));
        CoreHooks.ConfigFiles = new PcProjectConfig(config.Url("/c"));
        new PlatformSDKBase("pcx1").Init();
        var h = Assert.Single(_k.Heard);
        Assert.Equal(("OnInit", 1), (h.fn, h.code));
        Assert.False(string.IsNullOrEmpty(h.data));
        Assert.Equal(requests, config.Requests.Count);
    }

    /// <summary>
    /// Values are escaped in the address but signed unescaped. An address that already has a query,
    /// such as "?v=2", is continued with "&amp;", others with "?", and the existing v=2 stays out
    /// of the signature.
    /// </summary>
    [Fact]
    public void Signed_addresses_are_exact_on_a_fixed_clock_and_join_an_existing_query_with_an_ampersand()
    {
        var p = Loaded("{\"data\":{\"gate_way_url\":\"http://gw/get\",\"while_playing_url\":\"http://wp/list?v=2\",\"login_notice_url\":\"http://n/\"}}");
        string Sign(string plain) => "&sign=" + PcKit.Md5(plain + "salt=test");
        var ver = Uri.EscapeDataString(Application.version);
        var uuid = Uri.EscapeDataString(SystemInfo.deviceUniqueIdentifier);
        Assert.Equal("http://gw/get?bin_ver=" + ver + "&channel_id=pcx1&timestamp=1767225600&uuid=" + uuid
            + Sign("bin_ver=" + Application.version + "&channel_id=pcx1&timestamp=1767225600&uuid=" + SystemInfo.deviceUniqueIdentifier + "&"), p.GetGateWayUrl());
        Assert.Equal("http://wp/list?v=2&bin_ver=" + ver + "&channel_id=pcx1&os=windows&timestamp=1767225600"
            + Sign("bin_ver=" + Application.version + "&channel_id=pcx1&os=windows&timestamp=1767225600&"), p.GetPlayingDownloadUrl());
        Assert.Equal("http://n/?channel_id=pcx1&sub_channel_id=&timestamp=1767225600" + Sign("channel_id=pcx1&sub_channel_id=&timestamp=1767225600&"), p.GetLoginNotice());
        var first = p.GetGateWayUrl();
        // One second later the timestamp pair differs, so the signature must differ too; a cached
        // address would fail here.
        BaseUtil.UnixSeconds = () => PcKit.Now + 1;
        var later = p.GetGateWayUrl();
        Assert.NotEqual(first[first.IndexOf("&sign=")..], later[later.IndexOf("&sign=")..]);
        // an empty address still gets its signed query
        Assert.StartsWith("?bin_ver=", new PlatformSDKBase("pcx1").GetGateWayUrl());
    }

    /// <summary>
    /// The gateway's body is passed on whole as the envelope data, not just its inner data object.
    /// </summary>
    [Fact]
    public void The_host_answer_comes_back_as_OnInitHost_and_a_dead_gateway_as_1()
    {
        var gate = _k.Server(_ => (200, "{\"status\":0,\"data\":{\"host\":\"h\"}}"));
        var p = Loaded("{\"data\":{\"gate_way_url\":\"" + gate.Url("/gw") + "\"}}");
        p.InitHost("{}");
        Assert.Equal(("OnInitHost", 0, "{\"status\":0,\"data\":{\"host\":\"h\"}}"), _k.Heard[^1]);
        // Closing the server makes the next request fail at the connection, which has to end as an
        // envelope with code 1 and not as an exception.
        gate.Dispose();
        p.InitHost("{}");
        Assert.Equal(("OnInitHost", 1), (_k.Heard[^1].fn, _k.Heard[^1].code));
    }

    [Fact]
    public void Login_data_come_from_the_login_information_and_again_login_sends_the_same()
    {
        // The old sub channel shows that login overwrites it: the login information has none, so
        // it ends up empty.
        var p = new PlatformSDKBase("pcx1") { subchannelID = "old" };
        _k.Sdk.LoginInfo = "{\"openid\":\"o-1\",\"token\":\"t-secret\"}";
        p.Login("{\"type\":\"\"}");
        p.AgainLogin();
        var data = _k.Heard.Select(h => (h.fn, h.code, h.data)).ToArray();
        Assert.Equal(2, data.Length);
        // AgainLogin takes no argument, yet must repeat the whole envelope, token and key order
        // included.
        Assert.Equal(data[0], data[1]);
        Assert.Equal(("OnLogin", 0), (data[0].fn, data[0].code));
        Assert.Equal("{\"os\":\"0\",\"channel_id\":\"pcx1\",\"token\":\"t-secret\",\"appid\":\"\",\"exdata\":\"\",\"nickname\":\"\",\"openid\":\"o-1\",\"sdktype\":\"\",\"cp_app_id\":\"\",\"sub_channel_id\":\"\"}", data[0].data);
        Assert.Equal("", p.subchannelID);
        // The token belongs in the envelope but must not show up in any log message.
        Assert.DoesNotContain(_k.E.Log.Messages, m => m.message.Contains("t-secret"));
    }

    /// <summary>
    /// Without a page address Pay answers code 1 and opens nothing; with one it opens that address
    /// once and answers 0. Neither envelope carries data.
    /// </summary>
    [Fact]
    public void Pay_opens_the_web_pay_page_or_answers_1_without_one()
    {
        var p = new PlatformSDKBase("pcx1");
        p.Pay("{}");
        p.webPayUrl = "https://pay.example/page";
        p.Pay("{}");
        Assert.Equal(new[] { ("OnPay", 1, (string?)null), ("OnPay", 0, null) }, _k.Heard);
        Assert.Equal(new[] { "https://pay.example/page" }, _k.Opened.Urls);
    }
}

/// <summary>
/// Covers the start data and the event reports of PlatformWindows, with a second loopback server
/// receiving the reports.
/// </summary>
public sealed class PlatformWindowsTests : IDisposable
{
    const string Tag = "pck1001";
    readonly PcKit _k = new(Tag);
    readonly LoopbackHttpServer _reports;

    public PlatformWindowsTests()
    {
        _reports = _k.Server(_ => (200, "{}"));
        // The key is spelled "reprot_data_url" in the configuration itself, so correcting it here
        // would leave the platform without a report address.
        _k.Config = "{\"data\":{\"reprot_data_url\":\"" + _reports.Url("/report") + "\",\"qq_domain_name\":\"http://q\"}}";
    }

    public void Dispose() => _k.Dispose();

    JsonObject[] Reports => _reports.Requests.Select(r => JsonNode.Parse(r.Body)!.AsObject()).ToArray();

    /// <summary>
    /// Here the quotes in the argument are themselves escaped with backslashes, and the platform
    /// still has to read it. Of the calls below, Init, CreateRole and StartGame each send one
    /// report; RoleUpgrade, EnterServer and GameEventInfo send none.
    /// </summary>
    [Fact]
    public void A_Korean_channel_reads_its_escaped_start_data_and_reports_start_creation_and_entry()
    {
        BaseUtil.CommandLine = new Launcher("game.exe", "{\\\"device_id\\\":\\\"d-1\\\",\\\"channel\\\":\\\"\\\",\\\"client_id\\\":\\\"c-1\\\",\\\"token\\\":\\\"tk-9\\\"}");
        _k.Sdk.LoginInfo = "{\"openid\":\"o-5\"}";
        var p = new PlatformWindows(Tag);
        p.Init();
        Assert.Equal("http://q", p.qq_domain_name);
        // Only the three known ids are handed on. The token in the argument is dropped, and the
        // next check keeps it out of the log as well.
        Assert.Equal("{\"device_id\":\"d-1\",\"channel\":\"\",\"client_id\":\"c-1\"}", p.GetStartGameData());
        Assert.DoesNotContain(_k.E.Log.Messages, m => m.message.Contains("tk-9"));
        p.CreateRole("{\"roleId\":\"r-1\",\"roleName\":\"Kim\",\"roleLevel\":3,\"serverId\":\"s-2\"}");
        p.StartGame("{\"roleName\":\"Kim\"}");
        p.RoleUpgrade("{\"roleLevel\":4}");
        p.EnterServer("{\"serverId\":\"s-2\"}");
        p.GameEventInfo("{\"event\":\"x\"}");
        var r = Reports;
        Assert.Equal(3, r.Length);
        // The empty channel is reported as "wangba", although GetStartGameData above still returns
        // it empty.
        Assert.Equal("{\"channel\":\"wangba\",\"client_ip\":\"\",\"did\":\"d-1\",\"ds\":\"1767225600\",\"event\":\"start_app\",\"platform\":\"pc\",\"client_id\":\"c-1\",\"data\":\"{}\"}", r[0].ToJsonString());
        Assert.Equal(new[] { "channel", "client_ip", "did", "ds", "event", "platform", "client_id", "data", "ouid", "role_id", "server" }, r[1].Select(m => m.Key));
        // Report values are strings even where the input was a number: roleLevel 3 becomes "3"
        // inside data, which is itself JSON in a string.
        Assert.Equal(new[] { "wangba", "", "d-1", "1767225600", "create_role", "pc", "c-1", "{\"level\":\"3\",\"role_name\":\"Kim\"}", "o-5", "r-1", "s-2" },
            r[1].Select(m => (string)m.Value!));
        // StartGame was given no roleId, so the key is left out of the report and not sent empty.
        Assert.Equal(("role_entry", "{\"role_name\":\"Kim\"}", false), ((string)r[2]["event"]!, (string)r[2]["data"]!, r[2].ContainsKey("role_id")));
        Assert.All(_reports.Requests, q => Assert.StartsWith("application/json", q.Headers["Content-Type"]));
    }

    [Theory]
    // read as given: an escaped quote inside a value survives
    [InlineData("{\"device_id\":\"d\\\"1\",\"channel\":\"ch\",\"client_id\":\"c\"}", "{\"device_id\":\"d\\u00221\",\"channel\":\"ch\",\"client_id\":\"c\"}")]
    [InlineData("not json", "{\"device_id\":\"\",\"channel\":\"\",\"client_id\":\"\"}")]
    [InlineData(null, "{\"device_id\":\"\",\"channel\":\"\",\"client_id\":\"\"}")]
    public void Start_data_are_parsed_as_given_and_bad_or_missing_ones_leave_the_record_empty(string? arg, string expected)
    {
        BaseUtil.CommandLine = arg == null ? new Launcher("game.exe") : new Launcher("game.exe", arg);
        var p = new PlatformWindows(Tag);
        // Called directly instead of through Init, so no configuration request takes part in this
        // test.
        p.SetStartGameData();
        Assert.Equal(expected, p.GetStartGameData());
        // Broken start data are logged, while a missing argument is accepted silently.
        Assert.Equal(arg == "not json", _k.E.Log.Contains("===================【SetStartGameData】："));
    }

    /// <summary>
    /// Start data and reports depend on the tag: with "pcx9" the argument is ignored, and
    /// GetStartGameData gives an empty string instead of a record with empty ids.
    /// </summary>
    [Fact]
    public void Another_tag_reads_no_command_line_and_reports_nothing()
    {
        BaseUtil.CommandLine = new Launcher("game.exe", "{\"device_id\":\"d\"}");
        var receiver = new GameObject("pcx9").AddComponent<EnvelopeReceiver>();
        var p = new PlatformWindows("pcx9");
        p.Init();
        p.CreateRole("{\"roleId\":\"1\"}");
        Assert.Equal("OnInit", (string)JsonNode.Parse(Assert.Single(receiver.Heard))!["FunctionName"]!);
        Assert.Equal("", p.GetStartGameData());
        Assert.Equal("", p.CommandLine);
        Assert.Empty(_reports.Requests);
    }
}

/// <summary>
/// Covers the mapping from SDK tag to platform class. The two tag lists are static, so they are
/// filled before each test and emptied afterwards.
/// </summary>
public sealed class PcPlatformChoiceTests : IDisposable
{
    readonly TestEngine _e = new();

    public PcPlatformChoiceTests()
    {
        PcPlatformSettings.GangTaiTags = ["gt01"];
        PcPlatformSettings.QQTags = ["qq01"];
    }

    public void Dispose()
    {
        PcPlatformSettings.GangTaiTags = PcPlatformSettings.QQTags = [];
        _e.Dispose();
    }

    /// <summary>
    /// Matching is case-sensitive: "pck1001" gives the Windows platform, "PCK1001" falls through to
    /// Android. The last row expects a class of the same name from another namespace, hence the
    /// full name.
    /// </summary>
    [Theory]
    [InlineData("pck1001", typeof(PlatformWindows))]
    [InlineData("hdpck1001", typeof(PlatformWindows))]
    [InlineData("pck1002", typeof(PlatformWindows))]
    [InlineData("PCK1001", typeof(PlatformAndroid))]
    [InlineData("gt01", typeof(PlatformWindows_GangTai))]
    [InlineData("qq01", typeof(PlatformWindows_QQ))]
    [InlineData("R1201", typeof(Vo_Scripts.KunoWin.PlatformWindows))]
    public void The_sdk_tag_picks_the_platform(string tag, Type expected)
    {
        var p = SDKBaseComponent.DefaultPlatform(tag);
        Assert.IsType(expected, p);
        if (p is PlatformWindows w) Assert.Equal(tag, w.GetChannelId());
    }
}

/// <summary>
/// Covers publisher login, order signing, payment checks and event tracking, using a fake registry,
/// a fake publisher service and a loopback order service.
/// </summary>
public sealed class PlatformWindowsGangTaiTests : IDisposable
{
    const string Tag = "gt01";
    const string Secret = "0ae24b0c2c9def2c";
    readonly PcKit _k = new(Tag);
    readonly TavirelSDKTests.PublisherApi _api = new();
    readonly TavirelSDKTests.FakeRegistry _registry = new();
    readonly LoopbackHttpServer _orders;
    readonly string _secret = SDKConstants.APP_SECRET;

    public PlatformWindowsGangTaiTests()
    {
        // The publisher SDK keeps static state, so it is cleared before the fake registry and
        // account go in, and again on disposal.
        Tavirel.SdkCore.Forget();
        Tavirel.LocalStore.Registry = _registry;
        // The saved account that login is expected to return; its id also becomes the uuid of an
        // order.
        _registry.Values = new() { ["key_accountId"] = "acc-7", ["key_token"] = "tok-secret" };
        SDKConstants.APP_SECRET = Secret;
        _orders = _k.Server(_ => (200, "{\"data\":{\"order_id\":\"o-77\"}}"));
        _k.Config = "{\"data\":{\"generate_order_url\":\"" + _orders.Url("/order") + "\",\"pay_notify_env\":\"prod\"}}";
    }

    public void Dispose()
    {
        SDKConstants.APP_SECRET = _secret;
        Tavirel.SdkCore.Forget();
        Tavirel.LocalStore.Registry = null!;
        Tavirel.SdkSettings.ApiEndpoint = "";
        _api.Dispose();
        _k.Dispose();
    }

    PlatformWindows_GangTai Started()
    {
        var p = new PlatformWindows_GangTai(Tag);
        p.Init();
        return p;
    }

    /// <summary>
    /// Tracking requests arrive some time after the call, so this steps engine frames until the
    /// condition holds, pausing 2 ms between them, and fails the test after ten seconds instead of
    /// hanging.
    /// </summary>
    void StepUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the condition did not come true");
            _k.E.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// The price is in cents, and extBase contains "&amp;" and "=" on purpose to show whether order
    /// values are encoded.
    /// </summary>
    const string PayData = "{\"accId\":\"a1\",\"price\":1999,\"goodId\":\"g1\",\"productName\":\"Gem Pack\",\"roleId\":\"r1\",\"roleName\":\"Lee\",\"server_id\":\"s1\",\"version\":\"1.0\",\"extBase\":\"x&y=1\"}";

    /// <summary>
    /// The account comes from the registry values set in the constructor, not from the login
    /// argument.
    /// </summary>
    [Fact]
    public void The_publisher_account_logs_in_with_sdktype_40()
    {
        Started().Login("{\"type\":\"\"}");
        var login = JsonNode.Parse(_k.Heard.Single(h => h.fn == "OnLogin").data!)!;
        Assert.Equal(("acc-7", "tok-secret", "40"), ((string)login["openid"]!, (string)login["token"]!, (string)login["sdktype"]!));
    }

    [Fact]
    public void An_order_body_is_sorted_and_signed_with_the_secret_and_the_record_carries_the_order_id()
    {
        var p = Started();
        // Complete prepares the raw pay data before OnPay asks for the order. The record holds the
        // decimal amount 19.99, while the order body below keeps the cents, 1999; the service's
        // order_id comes back through getExtra.
        var info = p.OnPay(PlatformWindows_GangTai.Complete(p, PayData));
        Assert.Equal(("g1", "19.99", "USD", "o-77"), (info.getProductId(), info.getAmount(), info.getCurrencyCode(), info.getExtra()));
        var body = _orders.Requests.Single().Body;
        // Listed in key order, which is also the order sent and signed; a new pair must go in its
        // sorted place.
        var pairs = new[]
        {
            ("account_id", "a1"), ("amount", "1999"), ("app_id", "1"), ("channel_id", "gt01"), ("device", "windows"), ("extra_data", "x&y=1"),
            ("game_version", "1.0"), ("generate_params", "{}"), ("is_generate_sign", "0"), ("item_id", "g1"), ("item_name", "Gem Pack"),
            ("order_type", "1"), ("os", "0"), ("pay_notify_env", "prod"), ("pelmo_sdk_type", "40"), ("role_id", "r1"), ("role_name", "Lee"),
            ("server_id", "s1"), ("sub_chan_merchant", "01"), ("time", "1767225600"), ("uuid", "acc-7"),
        };
        var plain = string.Concat(pairs.Select(kv => kv.Item1 + "=" + kv.Item2 + "&"));
        // values are form-encoded ("extra_data" holds "&" and "="); the signature covers the plain pairs
        var encoded = string.Join("&", pairs.Select(kv => kv.Item1 + "=" + Uri.EscapeDataString(kv.Item2)));
        // The secret is appended to the signed text only, so it affects the hash but is never
        // sent, as the next line checks.
        Assert.Equal(encoded + "&sign=" + PcKit.Md5(plain + "app_secret=" + Secret), body);
        Assert.DoesNotContain(Secret, body);
    }

    /// <summary>
    /// Trailing zeros are dropped, so 600 gives "6" and not "6.00", while amounts under one unit
    /// keep a leading zero: 1 gives "0.01".
    /// </summary>
    [Theory]
    [InlineData(600, "6")]
    [InlineData(99, "0.99")]
    [InlineData(1999, "19.99")]
    [InlineData(1, "0.01")]
    public void The_amount_is_the_price_in_cents_as_a_decimal(long cents, string amount)
        => Assert.Equal(amount, PlatformWindows_GangTai.Amount(cents));

    /// <summary>
    /// Each row breaks one thing: accId missing, goodId missing, a price that is not a whole
    /// number, and text that is not JSON. The error must name the culprit, and it has to come
    /// before any order request, page or OnPay envelope.
    /// </summary>
    [Theory]
    [InlineData("{\"price\":600}", "accId")]
    [InlineData("{\"accId\":\"a1\",\"price\":600,\"productName\":\"p\",\"roleId\":\"r\",\"roleName\":\"n\",\"server_id\":\"s\",\"version\":\"1\",\"extBase\":\"\"}", "goodId")]
    [InlineData("{\"accId\":\"a1\",\"price\":\"6.5\",\"goodId\":\"g1\",\"productName\":\"p\",\"roleId\":\"r\",\"roleName\":\"n\",\"server_id\":\"s\",\"version\":\"1\",\"extBase\":\"\"}", "price")]
    [InlineData("not json", "not a JSON object")]
    public void Pay_data_that_cannot_be_paid_fail_the_call_and_ask_for_no_order(string payData, string named)
    {
        var p = Started();
        var e = Assert.ThrowsAny<Exception>(() => p.Pay(payData));
        Assert.True(e is FormatException or KeyNotFoundException, e.GetType().Name);
        Assert.Contains(named, e.Message);
        Assert.DoesNotContain(_k.Heard, h => h.fn == "OnPay");
        Assert.Empty(_orders.Requests);
        Assert.Empty(_k.Opened.Urls);
    }

    /// <summary>
    /// Four calls, two tracked events: the level must parse as an integer or the call throws, and
    /// an object without an event name adds nothing. The third expected entry, first_open, comes
    /// from no call in this test.
    /// </summary>
    [Fact]
    public void A_level_up_event_reports_its_level_and_other_events_are_tracked_by_name()
    {
        var p = Started();
        p.GameEventInfo("{\"event\":\"Enm_PCLvUp\",\"level\":\"12\"}");
        var e = Assert.Throws<FormatException>(() => p.GameEventInfo("{\"event\":\"Enm_PCLvUp\",\"level\":\"twelve\"}"));
        Assert.Contains("\"level\" is not a decimal integer", e.Message);
        p.GameEventInfo("{\"event\":\"Enm_Shop\"}");
        p.GameEventInfo("{\"level\":\"3\"}");
        StepUntil(() => _api.Seen.Count(s => s["event"] == "tracking-customer-event") >= 3);
        var custom = _api.Seen.Where(s => s["event"] == "tracking-customer-event").Select(s => s["trackingCustomerEvent"]).ToArray();
        // Sorted so that the comparison does not depend on the order in which the requests
        // arrived.
        Assert.Equal(new[] { "Enm_Shop", "first_open", "roleLevelUpgrade" }, custom.Order());
        Assert.Contains("af_param_5:12", _api.Seen.Single(s => s.GetValueOrDefault("trackingCustomerEvent") == "roleLevelUpgrade")["data"]);
    }
}

/*
 * Drives the PC channel layer from its public calls to the JSON envelopes that reach the game.
 * InitConfigHelper loads the configuration from loopback servers, ChannelSdkPlugin stands for the
 * channel half, and TovikCallbackHelper sends the results to the receiver object. The one OnInit
 * success goes out only when both halves are done, in whichever order they finish. A fixed clock,
 * salt and secret let the tests compute the expected signatures themselves. The helpers are shared
 * singletons, so setup and Dispose both reset them.
 */
using System.Text.Json.Nodes;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.net;
using Network;
using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Platform;
using Vo_Scripts.KunoWin.Tools;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.KunoWin;

/// <summary>Hears the envelopes the PC layer sends to the receiver named after the SDK tag.</summary>
public sealed class EnvelopeReceiver : MonoBehaviour
{
    /// <summary>
    /// Kept in order of arrival, since the tests pick envelopes by position.
    /// </summary>
    public readonly List<string> Heard = new();

    /// <summary>
    /// No test calls this directly; the helper reaches it through the object's name, so the method
    /// name and its single string parameter have to stay as they are.
    /// </summary>
    public void SDKCallback(string envelope) => Heard.Add(envelope);
}

public sealed class PcBridgeTests : IDisposable
{
    /// <summary>
    /// The salt goes into the signatures of the urls and the secret into that of the order, so the
    /// two differ to show up a mix-up.
    /// </summary>
    const string Salt = "0123456789abcdef0123456789abcdef";
    const string Secret = "ab45me03uo25zm16";
    /// <summary>
    /// Unix seconds; the timestamp and time fields, and the signatures over them, depend on this
    /// value.
    /// </summary>
    const long Now = 1_767_225_600;
    readonly TestEngine _e = new();
    readonly EnvelopeReceiver _receiver;
    readonly List<LoopbackHttpServer> _servers = new();

    public PcBridgeTests()
    {
        PcChannelSettings.SaltValue = Salt;
        PcChannelSettings.AppSecretValue = Secret;
        BaseUtil.UnixSeconds = () => Now;
        // Shorter than the 8000 restored in Dispose, so that a request nobody answers does not
        // hold up the run.
        HttpUtil.SyncTimeoutMs = 2000;
        InitConfigHelper.Reset();
        ChannelSdkPlugin.Reset();
        GameRoleInfo.Reset();
        // The object's name must equal the tag passed to init below, because that is how the
        // helper finds its receiver.
        _receiver = new GameObject("R1201").AddComponent<EnvelopeReceiver>();
        TovikCallbackHelper.Instance.init("R1201");
        ChannelSdkPlugin.Instance.Attach("R1201");
    }

    public void Dispose()
    {
        foreach (var s in _servers) s.Dispose();
        // The log lies in the engine's data directory, so it is closed before the engine is
        // disposed.
        KunoLog.CloseLogFile();
        // The helper outlives the test and would otherwise keep pointing at this test's receiver.
        TovikCallbackHelper.Instance.gameObject = null;
        BaseUtil.UnixSeconds = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        PcChannelSettings.SaltValue = "";
        PcChannelSettings.AppSecretValue = "";
        HttpUtil.SyncTimeoutMs = 8000;
        InitConfigHelper.Reset();
        ChannelSdkPlugin.Reset();
        GameRoleInfo.Reset();
        _e.Dispose();
    }

    /// <summary>
    /// Each server is listed so that Dispose closes it even when an assertion fails. Some tests
    /// close one earlier themselves, so a server must bear being disposed twice.
    /// </summary>
    LoopbackHttpServer Serve(Func<LoopbackHttpServer.Request, (int, string)?> answer)
    {
        var s = new LoopbackHttpServer(answer);
        _servers.Add(s);
        return s;
    }

    /// <summary>
    /// Parsed afresh on each access, so it shows what has been heard up to that moment.
    /// </summary>
    List<JsonObject> Envelopes => _receiver.Heard.Select(h => JsonNode.Parse(h)!.AsObject()).ToList();

    /// <summary>
    /// The plain text already ends in &amp;, so the salt follows as one more field of the signed
    /// string.
    /// </summary>
    static string Sign(string plain) => EncryptUtil.MD5(plain + "salt=" + Salt);

    [Fact]
    public void Envelopes_carry_data_as_a_string_only_when_there_is_some()
    {
        var helper = TovikCallbackHelper.Instance;
        // Without data the envelope has no Data member at all, rather than a null or empty one.
        helper.OnInitHostFail();
        helper.OnInitHostSuccess("{\"status\":0}");
        helper.OnLoginFail("SDK未进行初始化");
        Assert.Equal(new[]
        {
            """{"FunctionName":"OnInitHost","ErrorCode":1}""",
            """{"FunctionName":"OnInitHost","ErrorCode":0,"Data":"{\u0022status\u0022:0}"}""",
        }, _receiver.Heard.Take(2));
        // A login failure wraps its message in a msg object, while OnInitFail below passes its
        // text as it is. Parsing first keeps the check free of how the envelope escapes the
        // Chinese text.
        Assert.Equal("{\"msg\":\"SDK未进行初始化\"}", Envelopes[2]["Data"]!.GetValue<string>());

        // without a receiver the envelope is logged and dropped
        helper.init("no-such-object");
        helper.OnInitFail("lost");
        Assert.Equal(3, _receiver.Heard.Count);
        Assert.True(_e.Log.Contains("KunoPc_TovikCallbackHelper [Info][OnResult >> {\"FunctionName\":\"OnInit\",\"ErrorCode\":1,\"Data\":\"lost\"}]"));
    }

    [Fact]
    public void The_login_record_takes_the_configuration_identity_and_only_its_own_members_of_the_channel_data()
    {
        // The four values return in the record as appid, channel_id, sub_channel_id and sdktype.
        InitConfigHelper.Instance.Config("30", "R1201", "01", "66");
        TovikCallbackHelper.Instance.OnLoginSuccess("""{"openid":"u1","token":"t-secret","server_id":"9"}""");
        var data = Envelopes.Single()["Data"]!.GetValue<string>();
        // server_id is dropped because the record has no such member, and members that nobody
        // supplied stay as empty text. Comparing whole strings also fixes the member order.
        Assert.Equal("""{"appid":"30","channel_id":"R1201","sub_channel_id":"01","cp_app_id":"","openid":"u1","token":"t-secret","nickname":"","sdktype":"66","pi":"","age":"","device_tokens":"","os":"0","exdata":""}""", data);
        // the record's token never reaches the log
        Assert.DoesNotContain(_e.Log.Messages, m => m.message.Contains("t-secret"));
        Assert.True(_e.Log.Contains("OnResult >> OnLogin 0"));
    }

    /// <summary>
    /// The data is JSON text and goes in unquoted, so it may be any JSON value.
    /// </summary>
    string ConfigAnswer(string data) => "{\"status\":0,\"data\":" + data + "}";

    [Fact]
    public void The_configuration_request_is_signed_and_its_service_urls_are_signed_in_turn()
    {
        var server = Serve(_ => (200, ConfigAnswer("""{"gate_way_url":"http://gw/host","login_notice_url":"http://n/x?lang=ru","while_playing_url":"","pay_notify_env":1,"is_sandbox":true}""")));
        var config = InitConfigHelper.Instance;
        config.Config("30", "R1201", "01", "66");
        config.SetConfigUrl(server.Url("/Config/v2"));
        config.Init();

        Assert.True(server.Requests.TryDequeue(out var req));
        var uuid = SystemInfo.deviceUniqueIdentifier;
        // The request carries the escaped values, but the signature is taken over the raw ones
        // below. Both list the fields in alphabetical order and end in &.
        var q = $"bin_name={Uri.EscapeDataString(Application.productName)}&bin_ver={Application.version}&channel_id=R1201&timestamp={Now}&uuid={uuid}&";
        var plain = $"bin_name={Application.productName}&bin_ver={Application.version}&channel_id=R1201&timestamp={Now}&uuid={uuid}&";
        Assert.Equal("/Config/v2?" + q + "sign=" + Sign(plain), req.Target);

        var gwPlain = $"bin_ver={Application.version}&channel_id=R1201&sub_channel_id=01&timestamp={Now}&uuid={uuid}&";
        Assert.Equal("http://gw/host?" + gwPlain + "sign=" + Sign(gwPlain), config.GetGateWayUrl());
        var noticePlain = $"channel_id=R1201&sub_channel_id=01&timestamp={Now}&";
        // This url already has a query, so the new fields join with & instead of ?, and the
        // existing lang field stays out of the signature.
        Assert.Equal("http://n/x?lang=ru&" + noticePlain + "sign=" + Sign(noticePlain), config.GetLoginNotice());
        // An empty service url stays empty instead of turning into a bare signed query. Numbers
        // and booleans are read as text, and a missing member reads as empty.
        Assert.Equal(("", "1", "true", ""), (config.GetPlayingDownloadUrl(), config.GetPayNotifyEnv(), config.GetIsSandbox(), config.GetQQDomainName()));
        Assert.True(config.IsInitConfigState());
    }

    [Fact]
    public void Configuration_first_then_channel_gives_one_init_sent_by_the_channel()
    {
        var server = Serve(_ => (200, ConfigAnswer("""{"gate_way_url":"http://gw/host"}""")));
        InitConfigHelper.Instance.SetConfigUrl(server.Url("/Config/v2"));
        InitConfigHelper.Instance.Init();
        // The load has finished by the time Init returns, yet nothing is sent, because the channel
        // half is still open.
        Assert.Empty(_receiver.Heard);
        Assert.True(_e.Log.Contains("OnInitSuccess Cancel >> isInitConfigState:True sdkInitState:False"));

        ChannelSdkPlugin.Instance.Init();
        // The repeated call must not send a second envelope, which the single one below confirms.
        ChannelSdkPlugin.Instance.Init();
        var init = Assert.Single(Envelopes);
        Assert.Equal(("OnInit", 0), (init["FunctionName"]!.GetValue<string>(), init["ErrorCode"]!.GetValue<int>()));
        Assert.Equal("""{"gate_way_url":"http://gw/host"}""", init["Data"]!.GetValue<string>());

        // a later load without data still delivers the first one's, the channel half being done
        _servers[0].Dispose();
        var empty = Serve(_ => (200, "{\"status\":0}"));
        InitConfigHelper.Instance.SetConfigUrl(empty.Url("/Config/v2"));
        // The same answer as a first load fails with "the configuration has no data"; here the
        // data of the earlier load is still held and sent again.
        InitConfigHelper.Instance.Init();
        Assert.Equal(2, _receiver.Heard.Count);
        Assert.Equal("""{"gate_way_url":"http://gw/host"}""", Envelopes[1]["Data"]!.GetValue<string>());
    }

    [Fact]
    public void Channel_first_then_configuration_gives_one_init_sent_by_the_configuration()
    {
        ChannelSdkPlugin.Instance.Init();
        Assert.Empty(_receiver.Heard);
        Assert.True(_e.Log.Contains("OnInitSuccess Cancel >> isInitConfigState:False sdkInitState:True"));
        var server = Serve(_ => (200, ConfigAnswer("{}")));
        InitConfigHelper.Instance.SetConfigUrl(server.Url("/Config/v2"));
        InitConfigHelper.Instance.Init();
        Assert.Equal("OnInit", Assert.Single(Envelopes)["FunctionName"]!.GetValue<string>());
    }

    /// <summary>
    /// A missing status counts as 1 and any other non-zero status is passed on as its number. The
    /// remaining failures are told in words.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"data\":{}}", "1")]
    [InlineData(200, "{\"status\":7}", "7")]
    [InlineData(200, "<html>", "the configuration is not JSON")]
    [InlineData(200, "{\"status\":0}", "the configuration has no data")]
    [InlineData(503, "busy", "the configuration service did not answer")]
    public void A_configuration_that_cannot_start_the_game_answers_init_1(int status, string body, string message)
    {
        var server = Serve(_ => (status, body));
        InitConfigHelper.Instance.SetConfigUrl(server.Url("/Config/v2"));
        InitConfigHelper.Instance.Init();
        var init = Assert.Single(Envelopes);
        Assert.Equal(("OnInit", 1, message), (init["FunctionName"]!.GetValue<string>(), init["ErrorCode"]!.GetValue<int>(), init["Data"]!.GetValue<string>()));
        // Only the 503 is tried again, three requests in all. An answer with status 200 is final
        // even when its body is useless.
        Assert.Equal(status == 503 ? 3 : 1, server.Requests.Count);
        Assert.False(InitConfigHelper.Instance.IsInitConfigState());
    }

    [Fact]
    public void The_gateway_answer_goes_out_unchanged_and_three_failures_answer_init_host_1()
    {
        int calls = 0;
        // The first two calls fail and the third succeeds, so the host answer arrives on the last
        // of the three tries.
        var gw = Serve(r => ++calls < 3 ? (500, "no") : (200, "{\"status\":0,\"data\":{\"host\":\"h\"}}"));
        var server = Serve(_ => (200, ConfigAnswer("{\"gate_way_url\":\"" + gw.Url("/gw") + "\"}")));
        InitConfigHelper.Instance.SetConfigUrl(server.Url("/Config/v2"));
        InitConfigHelper.Instance.Init();
        InitConfigHelper.Instance.InitHost();
        Assert.Equal(("OnInitHost", "{\"status\":0,\"data\":{\"host\":\"h\"}}"), (Envelopes[^1]["FunctionName"]!.GetValue<string>(), Envelopes[^1]["Data"]!.GetValue<string>()));
        Assert.StartsWith("/gw?bin_ver=", gw.Requests.Last().Target);

        // With the server gone the connection itself fails, which must end in the same plain
        // failure envelope rather than an exception.
        gw.Dispose();
        InitConfigHelper.Instance.InitHost();
        Assert.Equal("""{"FunctionName":"OnInitHost","ErrorCode":1}""", _receiver.Heard[^1]);
    }

    [Fact]
    public void An_order_is_a_sorted_signed_form_of_the_pay_data_and_the_role_store()
    {
        var orders = Serve(_ => (200, "{\"status\":0,\"data\":{\"order_id\":\"CP-42\"}}"));
        var server = Serve(_ => (200, ConfigAnswer("{\"generate_order_url\":\"" + orders.Url("/order") + "\",\"pay_notify_env\":\"test\"}")));
        var config = InitConfigHelper.Instance;
        config.Config("30", "R1201", "01", "66");
        config.SetConfigUrl(server.Url("/Config/v2"));
        config.Init();
        var role = GameRoleInfo.Instance;
        role.SetServerId("9");
        // The Cyrillic letters and the & show that values are escaped in the form, where a bare &
        // would split the field, but signed raw.
        role.SetServerName("Север & Юг");

        // The price 6 becomes the amount 600, a factor of 100. The server id and name are absent
        // here and so come from the role store.
        var pay = JsonNode.Parse("""{"accId":"a1","roleId":"r1","roleName":"Hero","price":"6","goodId":"g60","productName":"60 gems"}""")!.AsObject();
        Assert.Equal("CP-42", config.GenerateCpOrderId(pay));
        Assert.True(orders.Requests.TryDequeue(out var req));
        // Ordinal sorting gives the field order of both the form and the signed text. Empty values
        // such as extra_data keep their place in both, so leaving one out would change the
        // signature.
        var fields = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["account_id"] = "a1", ["amount"] = "600", ["app_id"] = "30", ["channel_id"] = "R1201", ["device"] = SystemInfo.deviceModel,
            ["extra_data"] = "", ["game_version"] = Application.version, ["generate_params"] = "{}", ["is_generate_sign"] = "0",
            ["item_id"] = "g60", ["item_name"] = "60 gems", ["order_type"] = "1", ["os"] = "0", ["os_version"] = SystemInfo.operatingSystem,
            ["pay_notify_env"] = "test", ["pelmo_sdk_type"] = "66", ["role_id"] = "r1", ["role_name"] = "Hero", ["server_id"] = "9",
            ["server_name"] = "Север & Юг", ["sub_chan_merchant"] = "01", ["time"] = Now.ToString(), ["uuid"] = SystemInfo.deviceUniqueIdentifier,
        };
        var plain = string.Concat(fields.Select(f => f.Key + "=" + f.Value + "&"));
        var form = string.Concat(fields.Select(f => f.Key + "=" + Uri.EscapeDataString(f.Value) + "&"));
        Assert.Equal(form + "sign=" + EncryptUtil.MD5(plain + "app_secret=" + Secret), req.Body);
        Assert.DoesNotContain(Secret, req.Body);
        Assert.DoesNotContain(_e.Log.Messages, m => m.message.Contains(EncryptUtil.MD5(plain + "app_secret=" + Secret)));

        // a given amount wins over the price; a price that is no whole number sends nothing
        pay["amount"] = "600";
        pay["price"] = "9";
        config.GenerateCpOrderId(pay);
        Assert.True(orders.Requests.TryDequeue(out req));
        // The price of 9 would have given 900. The & put in front lets the search match a whole
        // field wherever it stands in the form.
        Assert.Contains("&amount=600&", "&" + req.Body);
        Assert.Equal("", config.GenerateCpOrderId(JsonNode.Parse("""{"price":"6.5"}""")!.AsObject()));
        // Both earlier requests were taken off the queue, so an empty queue proves that the price
        // 6.5 sent nothing.
        Assert.Empty(orders.Requests);
    }

    [Fact]
    public void An_order_answer_without_an_order_id_gives_nothing()
    {
        var orders = Serve(_ => (200, "{\"status\":0,\"data\":{}}"));
        var server = Serve(_ => (200, ConfigAnswer("{\"generate_order_url\":\"" + orders.Url("/order") + "\"}")));
        InitConfigHelper.Instance.SetConfigUrl(server.Url("/Config/v2"));
        InitConfigHelper.Instance.Init();
        Assert.Equal("", InitConfigHelper.Instance.GenerateCpOrderId(JsonNode.Parse("""{"amount":"100"}""")!.AsObject()));
        orders.Dispose();
        // A server that no longer answers gives the same empty id as an answer without one, so
        // callers have a single failure value to test.
        Assert.Equal("", InitConfigHelper.Instance.GenerateCpOrderId(JsonNode.Parse("""{"amount":"100"}""")!.AsObject()));
    }

    [Theory]
    [InlineData("R1202")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_tag_takes_the_common_channel_whose_account_changes_answer_at_once(string? tag)
    {
        var plugin = ChannelSdkPlugin.Instance;
        plugin.Attach(tag);
        Assert.Equal(("CommonSdk", 100, true), (plugin.GetTag(), plugin.GetCurrencyConversionMultiple(), plugin.GetChannelIsCanQuitGame()));
        // No test code calls Config here, so these are the values the layer holds without it. The
        // unknown tag does not become the channel id.
        Assert.Equal(("30", "", "01", ""), (InitConfigHelper.Instance.GetAppId(), InitConfigHelper.Instance.GetChannelId(), InitConfigHelper.Instance.GetSubChannelId(), InitConfigHelper.Instance.GetSdkType()));
        plugin.SwitchUser();
        plugin.Logout();
        // Login and Pay send no envelope on this channel; only the two account changes before them
        // are heard below.
        plugin.Login("{}");
        plugin.Pay("{}");
        Assert.Equal(new[] { """{"FunctionName":"OnSwitchAccount","ErrorCode":0}""", """{"FunctionName":"OnLogout","ErrorCode":0}""" }, _receiver.Heard);
        Assert.True(File.Exists(Path.Combine(_e.DataDir, "PlatformWin.log")));
    }

    /// <summary>
    /// Only a value with text replaces the stored one: 12 overwrites 11, while empty text and null
    /// leave Hero in place. A field never set reads as empty, not null.
    /// </summary>
    [Fact]
    public void The_role_store_keeps_old_values_over_empty_ones()
    {
        var role = GameRoleInfo.Instance;
        role.SetRoleName("Hero");
        role.SetRoleLevel("11");
        role.SetRoleName("");
        role.SetRoleName(null);
        role.SetRoleLevel("12");
        Assert.Equal(("Hero", "12", ""), (role.GetRoleName(), role.GetRoleLevel(), role.GetServerId()));
    }
}

/*
 * Exercises SDKReleaseComponent, which turns script requests into platform requests, from both
 * ends. Requests are read from the recording platform's Asked list; answers are played in through
 * the handler's OnPlatformCallBack or through the replaceable HttpGet and HttpGetAsync delegates.
 * Many operations store the name of a Lua function in a handler slot, where a later platform
 * answer finds it. Started wires component, handler and platform together and drops the requests
 * made by Init, so a test sees only its own. Two tests go through SDKManager and a Lua script
 * instead, covering the way scripts reach the component.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.BasicSystem.core.lua;
using Tools.Loopback;
using Xunit;

namespace Game.Tests.BasicSystem.SDK;

public sealed class SDKReleaseComponentTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly MemoryLuaClient _lua;
    /// <summary>
    /// Set by the factory while Init runs, so it can be used only after Started or an Init made by
    /// the test itself.
    /// </summary>
    RecordingPlatform? _platform;

    public SDKReleaseComponentTests()
    {
        KernelKit.Reset();
        SDKManager.ResetForTests();
        _lua = LuaRecorder.Start();
        SDKBaseComponent.PlatformFactory = tag => _platform = new RecordingPlatform(tag);
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        SDKBaseComponent.PlatformFactory = SDKBaseComponent.DefaultPlatform;
        // The second item of the returned pair is the error flag, true when the request failed;
        // stubs in the tests must keep that meaning.
        SDKReleaseComponent.HttpGet = url => (Network.HttpUtil.Instance.RequestSyncByGet(url, out var e), e);
        SDKReleaseComponent.HttpGetAsync = (url, done) => Network.HttpUtil.Instance.RequestGetAsync(url, done);
        // QQPlatformInfo is reached through a static GetInstance, and one test here changes its
        // quit flag, so it belongs to the state handled between tests.
        Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform.QQPlatformInfo.Unit();
        KernelKit.Reset();
        SDKManager.ResetForTests();
        _e.Dispose();
    }

    (SDKReleaseComponent c, SDKBaseCallbackHandler h) Started(string tag = "q2001")
    {
        var c = new SDKReleaseComponent(tag);
        var h = new SDKBaseCallbackHandler(tag);
        // The handler has to be attached for answers to arrive: the platform's OnInit answer comes
        // in through it and only then completes Init.
        c.InitCallbackHandler(h);
        c.Init((_, _) => { });
        // Init has asked the platform for "Init" by now; clearing the list lets tests compare
        // Asked with just their own requests. No OnInit answer is played in, so the tests run
        // while Init is still unanswered.
        _platform!.Asked.Clear();
        return (c, h);
    }

    // operation; the platform operation and data it reaches ("" none); the slot it fills (null none); the log text (null none)
    public static TheoryData<Action<SDKReleaseComponent>, string, string, Func<SDKBaseCallbackHandler, LuaFunc?>?, string?> Operations => new()
    {
        { c => c.LoginByLua("slots.f", "2", false), "Login", "{\"type\":\"2\"}", h => h.loginCallbackByLua, "SDKReleaseComponent LoginByLua ===>" },
        { c => c.LoginByLua("slots.f", "2", true), "AgainLogin", "", h => h.loginCallbackByLua, "SDKReleaseComponent LoginByLua ===>" },
        { c => c.LogoutByLua("slots.f"), "Logout", "", h => h.logoutCallbackByLua, "SDKReleaseComponent LogoutByLua ===>" },
        { c => c.SwitchUserByLua("slots.f"), "SwitchUser", "", h => h.switchUserCallbackByLua, "SDKReleaseComponent SwitchUserByLua ===>" },
        { c => c.Pay("{\"goods\":1,\"token\":\"t-9\"}", "slots.f"), "Pay", "{\"goods\":1,\"token\":\"t-9\"}", h => h.payCallbackByLua,
            "SDKReleaseComponent Pay ===>{\"goods\":1,\"token\":\"***\"}" },
        { c => c.DoStatistics("{\"s\":1}", "slots.f"), "DoStatistics", "{\"s\":1}", h => h.payCallbackByLua, "SDKReleaseComponent DoStatistics ===>{\"s\":1}" },
        { c => c.TokenVerify("{\"token\":\"abc\"}"), "TokenVerify", "{\"token\":\"abc\"}", null, "SDKReleaseComponent TokenVerify ===>{\"token\":\"***\"}" },
        { c => c.EnterServer("{\"r\":1}"), "EnterServer", "{\"r\":1}", null, "SDKReleaseComponent EnterServer ===>{\"r\":1}" },
        { c => c.RoleUpgrade("{\"r\":2}"), "RoleUpgrade", "{\"r\":2}", null, null },
        { c => c.RealNameAuth("slots.f"), "RealNameAuth", "", h => h.realNameAuthCallbackByLua, null },
        { c => c.InitServerList("{\"a\":1}", "slots.f"), "InitServerList", "{\"a\":1}", h => h.InitServerlistCallbackByLua, "SDKReleaseComponent InitServerList ===>{\"a\":1}" },
        { c => c.InitMyServerList("slots.f"), "InitMyServerList", "", h => h.InitMyServerlistCallbackByLua, "SDKReleaseComponent InitMyServerList ===>" },
        { c => c.AskPermission("{\"p\":1}", "slots.f", "slots.g"), "AskPermission", "{\"p\":1}", h => h.RequestPermissionRefuseCallbackByLua, null },
        { c => c.CheckPermission("{\"p\":1}", "slots.f", "slots.g"), "CheckPermission", "{\"p\":1}", h => h.checkPermissionFailCallbackByLua, null },
        { c => c.ShareBigLottoAward("{}", "slots.f"), "ShareBigLottoAward", "{}", h => h.shareBigLottoCallbackByLua, null },
        { c => c.ActivePermissions("{}", "slots.f"), "ActivePermissions", "{}", h => h.activePermissionsCallbackByLua, null },
        { c => c.OnGetVipServiceRedState("slots.f"), "", "", h => h.getVipServiceRedCallbackByLua, null },
        { c => c.GetMonetaryUnitCurrentRegion("{}", "slots.f"), "", "", h => h.monetaryUnitCallbackByLua, null },
        { c => c.OnGetSdkInfo("slots.f"), "", "", h => h.getSdkInfoCallbackByLua, null },
        { c => c.AccountTransfer("{\"openkey\":\"k\"}"), "", "", null, "AccountTransfer===>{\"openkey\":\"***\"}" },
        { c => c.GetSyncSdkInfo("{\"q\":1}"), "GetSyncSdkInfo", "{\"q\":1}", null, "SDKReleaseComponent GetSyncSdkInfo ===>{\"q\":1}" },
        { c => c.HomenetAccount("slots.f"), "", "", null, null },
    };

    /// <summary>
    /// In the AskPermission and CheckPermission rows the first name, "slots.f", must land in the
    /// refusal or failure slot, so swapping the two names in the component would fail here. For
    /// login, the flag chooses between Login, with the type wrapped as {"type":"2"}, and
    /// AgainLogin, with no data.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_fills_its_slot_reaches_its_platform_operation_and_logs(Action<SDKReleaseComponent> op, string platformOp,
        string data, Func<SDKBaseCallbackHandler, LuaFunc?>? slot, string? log)
    {
        var (c, h) = Started();
        op(c);
        Assert.Equal(platformOp == "" ? Array.Empty<(string, string)>() : new[] { (platformOp, data) }, _platform!.Asked);
        if (slot != null) Assert.Equal("slots.f", slot(h)?.Name);
        // The log text differs from the platform data on purpose: Pay hands over the token "t-9"
        // in full, while its log line must show "***" in that place.
        if (log != null) Assert.True(_e.Log.Contains("[SDK_LOG]==>" + log), log);
        // what may carry secrets never reaches the log in the clear
        Assert.False(_e.Log.Contains("t-9") || _e.Log.Contains("\"abc\""));
    }

    [Fact]
    public void Init_waits_for_the_platform_answer_and_the_host_sends_the_version_then_asks_for_the_operator_settings()
    {
        var c = new SDKReleaseComponent("q2001");
        var h = new SDKBaseCallbackHandler("q2001");
        c.InitCallbackHandler(h);
        var got = new List<string>();
        c.Init((ok, t) => got.Add(ok + ":" + t));
        // Nothing may be reported yet: unlike the base component, this one completes Init only
        // when the platform's OnInit answer arrives, as played in below.
        Assert.Empty(got);
        Assert.Equal(new[] { ("Init", "") }, _platform!.Asked);
        h.OnPlatformCallBack("{\"FunctionName\":\"OnInit\",\"ErrorCode\":0}");
        Assert.Equal("True:SDKBaseCallbackHandler SDK Init Success:0", got.Single());
        c.InitHost((_, _) => { });
        // Asked still holds the earlier Init request and may hold channel id lookups, so both are
        // filtered out to leave the host requests in their order.
        var host = _platform.Asked.Where(a => a.op is not ("Init" or "GetChannelId")).ToList();
        Assert.Equal(new[] { "InitHost", "CallInitConfigOpeInfo" }, host.Select(a => a.op));
        Assert.StartsWith("{\"version\":", host[0].data);
    }

    [Fact]
    public void The_server_state_is_asked_of_the_gateway_with_a_fresh_signature()
    {
        using var server = new GameServer();
        var (c, _) = Started();
        // The address already carries a sign pair, which must not survive into the query that is
        // sent.
        _platform!.Answers["GetGateWayUrl"] = server.GatewayUrl + "&sign=0ld";
        Assert.Equal("{\"server_id\":\"3\",\"state\":\"open\"}", c.CheckServerState(3));
        var query = server.LastGatewayQuery;
        // The signature covers exactly this text, including the final "&", with the salt appended
        // before the MD5 is taken. Changing the order of the pairs changes the signature.
        const string plain = "channel=10000&server_id=3&version=0.1&";
        Assert.StartsWith(plain + "sign=", query);
        // The offset of 5 skips "sign=". The slice runs to the end of the query, so a leftover of
        // the old signature behind the new one would fail the comparison.
        Assert.Equal(FileUtils.getStringMd5(plain + Network.HttpPostSignUtils.SignSalt), query[(plain.Length + 5)..]);
    }

    public static TheoryData<string, string?> StateFailures => new()
    {
        { "", null },                                              // no gateway: nothing asked
        { "http://gw/get?a=1", "{\"status\":1,\"data\":{}}" },
        { "http://gw/get?a=1", "{\"status\":\"0\",\"data\":{}}" },  // a status that is not a number
        { "http://gw/get?a=1", "{\"status\":0," },
        { "http://gw/get?a=1", "" },
    };

    [Theory]
    [MemberData(nameof(StateFailures))]
    public void A_server_state_that_cannot_be_had_is_empty(string gateway, string? answer)
    {
        var (c, _) = Started();
        _platform!.Answers["GetGateWayUrl"] = gateway;
        int asked = 0;
        SDKReleaseComponent.HttpGet = _ =>
        {
            asked++;
            return (answer ?? "", answer == null);
        };
        Assert.Equal("", c.CheckServerState(1));
        // An empty address stops the call before any request. The other rows ask exactly once, so
        // an unusable answer leads to an empty state and not to another attempt.
        Assert.Equal(gateway.Length > 0 ? 1 : 0, asked);
    }

    [Theory]
    [InlineData("http://gw/get", "the gateway address has no query")]
    [InlineData("http://gw/get?a=1&b", "a gateway query pair has no \"=\"")]
    public void A_gateway_address_that_is_not_query_pairs_fails_the_scripts_call_and_asks_nothing(string gateway, string error)
    {
        // The manager is set up from a manifest here because the script finds the component
        // through SDKManager.GetSdkInstance.
        _e.Manifest("{\"SDKTag\":\"q2001\"}");
        SDKManager.InitEnv();
        SDKManager.GetSdkInstance()!.Init((_, _) => { });
        _platform!.Answers["GetGateWayUrl"] = gateway;
        int asked = 0;
        SDKReleaseComponent.HttpGet = _ =>
        {
            asked++;
            return ("{\"status\":0,\"data\":{}}", false);
        };
        // The malformed address raises an error, unlike an unusable answer, which gives an empty
        // string. Lua's pcall turns it into false plus a message, returned as r[0] and r[1].
        var r = _lua.State.DoString("local ok, e = pcall(function() return SDKManager.GetSdkInstance():CheckServerState(1) end) return ok, tostring(e)");
        Assert.Equal(false, r[0]);
        Assert.Contains(error, (string)r[1]);
        // The address is checked while the query is being built, before HttpGet, so the stub is
        // never reached.
        Assert.Equal(0, asked);
    }

    [Fact]
    public void The_channel_id_is_kept_once_known_and_null_addresses_are_empty()
    {
        var (c, _) = Started();
        _platform!.Answers["GetChannelId"] = "";
        Assert.Equal("", c.GetChannelId());
        _platform.Answers["GetChannelId"] = "q2001";
        Assert.Equal("q2001", c.GetChannelId());
        Assert.Equal("q2001", c.GetChannelId());
        // Two lookups are expected, and the added 1 makes 3. The first call got an empty id, which
        // is not kept; the second asked again and kept "q2001"; the third was answered from the
        // kept value.
        Assert.Equal(3, _platform.Asked.Count(a => a.op == "GetChannelId") + 1);
        _platform.Answers["GetCustomerServiceUrl"] = null;
        Assert.Equal("", c.GetCustomerServiceUrl());
    }

    [Fact]
    public void Statistics_share_the_pay_slot_so_a_later_pay_answer_reaches_them()
    {
        var (c, h) = Started();
        c.Pay("{}", "slots.pay");
        c.DoStatistics("{}", "slots.stats");
        // DoStatistics has overwritten the slot that Pay filled, so this payment answer calls the
        // statistics function with code 0, and slots.pay is not called at all.
        h.OnPlatformCallBack(Envelope.Of("OnPay", 0));
        Assert.Equal("stats(0)", LuaRecorder.Calls(_lua));
    }

    [Fact]
    public void Quitting_is_held_back_only_when_the_hall_or_the_channel_forbids_it()
    {
        var (c, _) = Started();
        Assert.False(c.GetIsCanQuitGame());
        Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform.QQPlatformInfo.GetInstance().SetIsCanQuitGame(false);
        // True means that quitting is held back, so the result is the opposite of the flag just
        // set to false. Callers must read it that way round.
        Assert.True(c.GetIsCanQuitGame());
    }

    [Fact]
    public void A_photo_request_on_the_bus_asks_the_platform_and_the_answer_reaches_its_callback()
    {
        var (_, h) = Started();
        var got = new List<string>();
        // No method of the component is called here; the broadcasts alone must reach it, so it has
        // to be listening by the time Started returns. The number 1 arrives at the platform as
        // text.
        Messenger.Broadcast<Action<string>, int>("MSG_SDK_AVATAR", p => got.Add("avatar " + p), 1);
        Messenger.Broadcast<Action<string>>("MSG_SDK_SHOW_ORIGINAL_PHONE_ALBUM", p => got.Add("ori " + p));
        Assert.Equal(new[] { ("SelectAvatar", "1"), ("ShowPhoneAlbumOri", "") }, _platform!.Asked);
        h.OnPlatformCallBack(Envelope.Of("OnSelectAvatar", 0, "{\"path\":\"/p/a.png\"}"));
        // Only the avatar request was answered, so the album callback stays silent; each answer
        // goes to the callback of its own request.
        Assert.Equal(new[] { "avatar /p/a.png" }, got);
    }

    [Fact]
    public void The_notice_is_downloaded_without_blocking_and_a_failure_leaves_it_empty()
    {
        var (c, _) = Started();
        _platform!.Answers["GetLoginNotice"] = "http://n/LoginNotice?x=1";
        Action<string, bool>? pending = null;
        // The stub keeps the completion callback instead of calling it, which lets the test decide
        // when the download ends and look at the notice before that.
        SDKReleaseComponent.HttpGetAsync = (_, done) => pending = done;
        c.InitNotice();
        Assert.Equal("", c.GetNotice());
        pending!("news", false);
        Assert.Equal("news", c.GetNotice());
        c.InitNotice();
        // The second download fails, and the notice must then be empty instead of still showing
        // "news" from the first.
        pending("", true);
        Assert.Equal("", c.GetNotice());
    }

    [Fact]
    public void The_scripts_reach_the_release_component_through_the_manager()
    {
        _e.Manifest("{\"SDKTag\":\"q2001\"}");
        SDKManager.InitEnv();
        SDKManager.GetSdkInstance()!.Init((_, _) => { });
        _lua.State.DoString("SDKManager.GetSdkInstance():Pay('{\"g\":2}', 'slots.pay') SDKManager.GetSdkInstance():LoginByLua('slots.login', '1', false)");
        // Asked is not cleared on this path, so the list starts with the request made by Init. The
        // false passed from Lua must arrive as a C# bool, since it selects Login over AgainLogin.
        Assert.Equal(new[] { ("Init", ""), ("Pay", "{\"g\":2}"), ("Login", "{\"type\":\"1\"}") }, _platform!.Asked);
    }
}

/*
 * Checks what SDKBaseComponent and DevelopSDKComp do with each request, using a recording double
 * in place of the platform. The constructor resets the kernel and the SDK manager, starts a
 * recording Lua client and swaps the static platform factory; Dispose puts the statics back. Most
 * tests go through Started, which attaches a callback handler and runs Init, because Init is what
 * creates the platform. Outcomes are then read from the platform's Asked list, the text of the
 * recorded Lua calls and the callback slots on the handler.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.BasicSystem.core.lua;
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.SDK;

/// <summary>
/// xUnit builds a new instance for every test and every theory row, so the constructor and Dispose
/// bracket each row, and _platform and the Lua recorder start afresh each time.
/// </summary>
public sealed class SDKBaseComponentTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly MemoryLuaClient _lua;
    /// <summary>
    /// Null until a component's Init calls the factory; a second Init overwrites it, so it holds
    /// the latest double.
    /// </summary>
    RecordingPlatform? _platform;

    public SDKBaseComponentTests()
    {
        KernelKit.Reset();
        SDKManager.ResetForTests();
        _lua = LuaRecorder.Start();
        // The factory stores the double as it returns it, which is how a test gets hold of the
        // platform that the component creates for itself.
        SDKBaseComponent.PlatformFactory = tag => _platform = new RecordingPlatform(tag);
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        // PlatformFactory and GameChannel are static and outlive this instance; left in place,
        // they would hand later tests a recording platform or a channel from a finished test.
        SDKBaseComponent.PlatformFactory = SDKBaseComponent.DefaultPlatform;
        SDKBaseComponent.GameChannel = () => NetEngine.Instance.GetGameChnl();
        KernelKit.Reset();
        SDKManager.ResetForTests();
        _e.Dispose();
    }

    (T c, SDKBaseCallbackHandler h) Started<T>(T c) where T : SDKBaseComponent
    {
        var h = new SDKBaseCallbackHandler("cb");
        c.InitCallbackHandler(h);
        // The result of Init is ignored; the call matters because it makes the platform double
        // that the tests read through _platform.
        c.Init((_, _) => { });
        return (c, h);
    }

    public static TheoryData<string> TestTags => new()
    {
        "test", "koreatest", "iostest", "ikoreatest", "cntest", "ioscntest", "ty999", "pcty999", "a1100", "pck999",
        "test11", "itest11", "pctest11", "chtest11", "chtest", "ichtest",
    };

    [Theory]
    [MemberData(nameof(TestTags))]
    public void Test_tags_keep_the_data_time_and_base_json_from_the_platform(string tag)
    {
        var (c, _) = Started(new SDKBaseComponent(tag));
        c.SetSendDataTime(30);
        Assert.Equal("", c.GetSDKBaseJson());
        // The empty base json alone would not show where it came from; the empty Asked list shows
        // that neither call left the component.
        Assert.Empty(_platform!.Asked);
    }

    /// <summary>
    /// The tag is matched exactly, by case and by length: "pck999" is a test tag but "PCK999" is
    /// not, and neither is "test " with its trailing space.
    /// </summary>
    [Theory]
    [InlineData("PCK999")]
    [InlineData("test ")]
    [InlineData("q2001")]
    public void Other_tags_send_the_data_time_and_ask_for_the_base_json(string tag)
    {
        var (c, _) = Started(new SDKBaseComponent(tag));
        c.SetSendDataTime(30);
        c.GetSDKBaseJson();
        // The list is compared in order, and the number 30 must arrive as the text "30".
        Assert.Equal(new[] { ("SetSendDataTime", "30"), ("GetSDKBaseJson", "") }, _platform!.Asked);
    }

    // what the base asks of the platform: operation, platform operation, data handed over
    public static TheoryData<Action<SDKBaseComponent>, string, string> Forwarded => new()
    {
        { c => c.ScanLoginQRCode(), "ScanQRCode", "" },
        { c => c.GetQRUrl(), "GetQRUrl", "" },
        { c => c.GetClientTokenUrl(), "GetClientTokenUrl", "" },
        { c => c.GameEventInfo("{\"e\":1}"), "GameEventInfo", "{\"e\":1}" },
        { c => c.CustomEvent("{\"c\":2}"), "CustomEvent", "{\"c\":2}" },
        { c => c.SavePhoto("/p.png"), "SavePhoto", "/p.png" },
        { c => c.GetSystemAvailSize(), "GetSystemAvailSize", "" },
        { c => c.GetSDCardAvailSize(), "GetSDCardAvailSize", "" },
        { c => c.GetAvailableSizeByPath("/data"), "GetAvailSizeByPath", "/data" },
        { c => c.GetDeviceIMEI(), "GetDeviceIMEI", "" },
        { c => c.GetDeviceInfo(), "GetDeviceInfo", "" },
        { c => c.GetNotchInfo(), "GetNotchInfo", "" },
        { c => c.GetOs(), "GetOs", "" },
        { c => c.GetSdkType(), "GetSdkType", "" },
        { c => c.GetCustomerServiceUrl(), "GetCustomerServiceUrl", "" },
        { c => c.GetVietnamSpePcPointUrl(), "GetVietnamSpePcPointUrl", "" },
        { c => c.GetFirstOpenServerTime(), "GetFirstOpenServerTime", "" },
        { c => c.ExitDialog(), "ExitDialog", "" },
        { c => c.RestartApp(), "RestartApp", "" },
    };

    [Theory]
    [MemberData(nameof(Forwarded))]
    public void The_base_forwards_these_to_the_platform(Action<SDKBaseComponent> op, string platformOp, string data)
    {
        // Asked is not cleared after Started, so these rows also show that Init of the base
        // component records no request of its own.
        var (c, _) = Started(new SDKBaseComponent("x"));
        op(c);
        // Comparing the whole list makes an extra request fail as surely as a missing one. Names
        // may differ between the two sides: GetAvailableSizeByPath("/data") must arrive as
        // ("GetAvailSizeByPath", "/data"). An operation without an argument hands over an empty
        // string.
        Assert.Equal(new[] { (platformOp, data) }, _platform!.Asked);
    }

    [Fact]
    public void The_base_leaves_the_publisher_requests_to_the_release_component()
    {
        var (c, h) = Started(new SDKBaseComponent("x"));
        c.TokenVerify("{}");
        c.EnterServer("{}");
        c.StartGame("{}");
        c.CreateRole("{}");
        c.RoleUpgrade("{}");
        c.Pay("{}", "slots.pay");
        c.DoStatistics("{}", "slots.pay");
        c.RealNameAuth("slots.real");
        c.AskPermission("{}", "slots.a", "slots.b");
        c.InitServerList("{}", "slots.list");
        c.KillGame();
        c.ShowPhoneAlbum();
        c.ScanPhoto();
        c.FastLogin();
        Assert.Empty(_platform!.Asked);
        // Pay and DoStatistics were both given a function name, so a null slot shows that the base
        // drops the name as well as the request.
        Assert.Null(h.payCallbackByLua);
        Assert.Equal("", LuaRecorder.Calls(_lua));
        Assert.Equal(("", "", "", false), (c.GetDeviceId(), c.GetPayNotifyEnv(), c.CheckServerState(3), c.CheckFuncSupport(1)));
    }

    /// <summary>
    /// An answer that cannot be read becomes 0 instead of an exception, whether it is null, empty,
    /// a word or a lone "-". The value 8589934592 is 2 to the power 33, too large for a 32-bit
    /// integer, so that row fails if the size is ever narrowed to int.
    /// </summary>
    [Theory]
    [InlineData("GetSdkType", "12", 12L)]
    [InlineData("GetSdkType", "twelve", 0L)]
    [InlineData("GetSdkType", null, 0L)]
    [InlineData("GetSystemAvailSize", "8589934592", 8589934592L)]
    [InlineData("GetSystemAvailSize", "", 0L)]
    [InlineData("GetSystemAvailSize", "-", 0L)]
    public void Numeric_answers_that_do_not_read_as_numbers_give_0(string op, string? answer, long expected)
    {
        var (c, _) = Started(new SDKBaseComponent("x"));
        _platform!.Answers[op] = answer;
        Assert.Equal(expected, op == "GetSdkType" ? c.GetSdkType() : c.GetSystemAvailSize());
    }

    [Fact]
    public void Platform_requests_before_init_answer_empty_and_are_logged()
    {
        var c = new SDKBaseComponent("x");
        // Without Init there is no platform to ask, so each request falls back to the empty value
        // of its type: "", 0 or false. The error names the operation, which tells a caller which
        // request came too early.
        Assert.Equal("", c.GetOs());
        Assert.Equal(0, c.GetSDCardAvailSize());
        Assert.False(c.ExitDialog());
        Assert.Contains(_e.Log.Errors, m => m.Contains("GetOs before Init"));
    }

    [Fact]
    public void Logout_switch_user_and_host_by_script_answer_at_once_and_empty_their_slot()
    {
        var (c, h) = Started(new SDKBaseComponent("x"));
        c.LogoutByLua("slots.out");
        c.SwitchUserByLua("slots.switch");
        c.InitHostByLua("slots.host");
        // A name that leads to no Lua function adds nothing to the recorded calls, and the logout
        // slot must still end up null.
        c.LogoutByLua("no.such_function");
        Assert.Equal("out(true)|switch(true)|host(true,SDKBaseComponent.InitHostByLua)", LuaRecorder.Calls(_lua));
        Assert.Null(h.logoutCallbackByLua);
        Assert.Null(h.switchUserCallbackByLua);
        Assert.Null(h.initHostCallbackByLua);

        // These two differ from the three above: ActivePermissions calls its function at once but
        // keeps the slot filled, while LoginByLua only fills its slot and calls nothing.
        c.ActivePermissions("{}", "slots.active");
        c.LoginByLua("slots.login", "1", false);
        Assert.Equal("out(true)|switch(true)|host(true,SDKBaseComponent.InitHostByLua)|active()", LuaRecorder.Calls(_lua));
        Assert.Equal(("slots.active", "slots.login"), (h.activePermissionsCallbackByLua?.Name, h.loginCallbackByLua?.Name));
    }

    [Fact]
    public void Init_makes_a_platform_named_after_the_tag_and_a_retry_replaces_it()
    {
        var c = new SDKBaseComponent("q7");
        var texts = new List<string>();
        c.Init((ok, t) => texts.Add(ok + t));
        var first = c.CurrentPlatform;
        c.Init((ok, t) => texts.Add(ok + t));
        Assert.Equal("q7", ((RecordingPlatform)c.CurrentPlatform!).ObjectName);
        Assert.NotSame(first, c.CurrentPlatform);
        // Each entry is the success flag joined to the text, so "True" runs straight into "SDK
        // base Init Success". Both callbacks have already run by now, since the base answers
        // within Init itself.
        Assert.Equal(new[] { "TrueSDK base Init Success", "TrueSDK base Init Success" }, texts);
    }

    /// <summary>
    /// Only a member name of an object counts: in ["a"] the text is an array element, so the result
    /// is false. Text that is empty or not json gives false too, without throwing.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", "a", true)]
    [InlineData("{\"a\":1}", "b", false)]
    [InlineData("[\"a\"]", "a", false)]
    [InlineData("not json", "a", false)]
    [InlineData("", "a", false)]
    public void ContainsKey_reads_only_object_members(string json, string name, bool expected)
        => Assert.Equal(expected, SDKBaseComponent.ContainsKey(json, name));

    /// <summary>A game channel that keeps what it is asked to send.</summary>
    sealed class RecordingChannel : Game.Tests.BasicSystem.net.NullDataChnl
    {
        public readonly List<(uint cmd, byte[] body, int retry, float timeout)> Sent = new();
        /// <summary>
        /// The callback of the latest message, null until one is sent. Tests invoke it to play the
        /// server, as often as they like.
        /// </summary>
        public CMsgDelegate? Reply;

        public override uint SendMsg(uint cmdID, MemoryStream pbMemoryStream, CMsgDelegate? callback, int retrytime, float timeout)
        {
            // The bytes are copied out first, because the stream goes back to the pool two steps
            // later and may then be reused for another message.
            Sent.Add((cmdID, pbMemoryStream.ToArray(), retrytime, timeout));
            Reply = callback;
            MemoryStreamPool.MainThreadMsPool.Delete(pbMemoryStream);
            return 1;
        }
    }

    /// <summary>
    /// Serializes a real reply and wraps it in a new stream positioned at its start, so each
    /// simulated reply can be read independently of the others.
    /// </summary>
    static MemoryStream GoodsReply(string data)
    {
        var res = new cs.CSPayGetGoodsListRes { data = data };
        return new MemoryStream(cs.CSPayGetGoodsListRes.SerializeToBytes(res));
    }

    [Fact]
    public void The_goods_list_goes_to_the_game_server_and_every_good_reply_reaches_the_same_function()
    {
        var chnl = new RecordingChannel();
        SDKBaseComponent.GameChannel = () => chnl;
        var (c, h) = Started(new SDKBaseComponent("x"));
        c.GoodsData("slots.goods");
        var (cmd, body, retry, timeout) = Assert.Single(chnl.Sent);
        Assert.Equal((4000u, 0, 10f), (cmd, retry, timeout));
        Assert.True(string.IsNullOrEmpty(cs.CSPayGetGoodsListReq.Deserialize(body).PackageName));

        // Both replies use the callback of one request. The goods slot is not emptied after the
        // first, so the function is called twice, with [1] and then [2].
        chnl.Reply!(4000, CMsgResult.NoError, GoodsReply("[1]"), null);
        chnl.Reply!(4000, CMsgResult.NoError, GoodsReply("[2]"), null);
        // a failed request calls nothing, whatever body comes with it
        foreach (var failed in new[] { CMsgResult.NetworkError, CMsgResult.InternalError, CMsgResult.MsgTimeOut, CMsgResult.MsgChnlClose, CMsgResult.NetworkNoRes })
        {
            // Each failure is tried with no body and with a readable one, which shows that the
            // result code decides and not the body.
            chnl.Reply!(4000, failed, null, null);
            chnl.Reply!(4000, failed, GoodsReply("[x]"), null);
        }
        // The result and the body are good here, but the command is 4001 and not the 4000 that was
        // sent, so the reply must be ignored.
        chnl.Reply!(4001, CMsgResult.NoError, GoodsReply("[3]"), null);
        // a reply that does not read goes to the channel's caller (which reports it with the message), calling nothing
        Assert.ThrowsAny<IOException>(() => chnl.Reply!(4000, CMsgResult.NoError, new MemoryStream(new byte[] { 0x12, 0x7f, 0x41 }), null));
        Assert.ThrowsAny<IOException>(() => chnl.Reply!(4000, CMsgResult.NoError, new MemoryStream(new byte[] { 0x0B }), null));
        // Checked once after all the bad replies: anything they had let through would appear
        // behind the two good calls.
        Assert.Equal("goods([1])|goods([2])", LuaRecorder.Calls(_lua));

        // With the slot emptied by hand, a good reply has no function to reach and must end in a
        // log entry instead of an exception.
        h.goodsDataCallbckByLua = null;
        chnl.Reply!(4000, CMsgResult.NoError, GoodsReply("[4]"), null);
        Assert.True(_e.Log.Contains("SDKBaseComponent HandleGoodsData goodsDataCallbckByLua is NULL!!!"));
    }

    [Fact]
    public void The_test_channel_answers_real_name_checks_once_with_an_adult_age()
    {
        var (c, h) = Started(new DevelopSDKComp("test"));
        c.RealNameAuth("slots.auth");
        c.CheckRealName("slots.check");
        // Both functions are called during the request itself, without a platform answer being
        // played in, and the slots are emptied afterwards so neither can be answered twice.
        Assert.Equal("auth({\"age\":20})|check({\"age\":20})", LuaRecorder.Calls(_lua));
        Assert.Null(h.realNameAuthCallbackByLua);
        Assert.Null(h.realNameCheckCallbackByLua);
    }

    public static TheoryData<Action<SDKBaseComponent>, string, string> DevelopForwarded => new()
    {
        { c => c.ShareBigLottoAward("{\"s\":1}", "slots.share"), "ShareBigLottoAward", "{\"s\":1}" },
        { c => c.RequestPermission("{\"p\":1}"), "RequestPermission", "{\"p\":1}" },
        { c => c.CheckPermissions("{\"p\":2}"), "CheckPermissions", "{\"p\":2}" },
        { c => c.JumpToAppSettingsPage(), "JumpToAppSettingsPage", "" },
        { c => c.ShowPhoneAlbum(), "ShowPhoneAlbum", "" },
        { c => c.ScanPhoto(), "ScanPhoto", "" },
        { c => c.GetStartGameData(), "GetStartGameData", "" },
        { c => c.OnClickUIToSDK("{}"), "", "" },
        { c => c.GetOs(), "", "" },
    };

    /// <summary>
    /// Compare with the base rows: ShowPhoneAlbum and ScanPhoto, which the base ignores, reach the
    /// platform here, while GetOs, which the base forwards, does not. An empty operation name in a
    /// row means that no request is expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(DevelopForwarded))]
    public void The_test_channel_forwards_its_own_few_operations(Action<SDKBaseComponent> op, string platformOp, string data)
    {
        var (c, _) = Started(new DevelopSDKComp("test"));
        op(c);
        Assert.Equal(platformOp == "" ? Array.Empty<(string, string)>() : new[] { (platformOp, data) }, _platform!.Asked);
    }
}

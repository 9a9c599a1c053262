/*
 * Exercises the SDK layer from picking a component by manifest tag, through host lookup and login,
 * to the JSON envelopes that the platform sends back. The constructor resets the static state and
 * routes the asynchronous HTTP hook through the blocking one, so a test that sets
 * DevelopSDKComp.HttpGet has its answer before InitHost returns. The gateway tests write
 * ProjectConfig.bytes, serve it through StreamingConfig, call InitHost, then check the callback's
 * pair and the component's getters. Dispose puts the HTTP hooks back, because they are static and
 * would carry over into the next test.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.kernel;
using Xunit;

namespace Game.Tests.BasicSystem.SDK;

public sealed class SDKTests : IDisposable
{
    readonly TestEngine _e = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset runs before each one, theory
    /// rows included.
    /// </summary>
    public SDKTests()
    {
        KernelKit.Reset();
        SDKManager.ResetForTests();
        PlaformSetDataCache.ResetForTests();
        // the recorded blocking GET answers the asynchronous requests at once
        DevelopSDKComp.HttpGetAsync = (url, done) =>
        {
            // HttpGet is read when a request is made, not when this hook is set, so a test may
            // replace it later in its body and still be obeyed.
            var (text, isError) = DevelopSDKComp.HttpGet(url);
            done(text, isError);
        };
    }

    public void Dispose()
    {
        // The null check covers tests that never started a script client.
        LuaClient.Instance?.Destroy();
        KernelKit.Reset();
        SDKManager.ResetForTests();
        // The blocking hook is left answering with an error (empty text, isError true), while the
        // asynchronous one goes back to the real HttpUtil request.
        DevelopSDKComp.HttpGet = url => ("", true);
        DevelopSDKComp.HttpGetAsync = (url, done) => Network.HttpUtil.Instance.RequestGetAsync(url, done);
        _e.Dispose();
    }

    /// <summary>
    /// The tag is compared exactly: "test" gives the development component, while a capital letter,
    /// a leading space or a missing tag gives the release component.
    /// </summary>
    [Theory]
    [InlineData("test", typeof(DevelopSDKComp))]
    [InlineData("Test", typeof(SDKReleaseComponent))]
    [InlineData(" test", typeof(SDKReleaseComponent))]
    [InlineData(null, typeof(SDKReleaseComponent))]
    public void The_tag_picks_the_component_exactly(string? tag, Type expected)
    {
        Assert.Null(SDKManager.GetSdkInstance());
        // A null tag writes a manifest without the SDKTag key, since a theory row cannot express a
        // missing key otherwise.
        _e.Manifest(tag == null ? "{}" : "{\"SDKTag\":\"" + tag + "\"}");
        SDKManager.InitEnv();
        Assert.Equal(expected, SDKManager.GetSdkInstance()!.GetType());
        // The object is looked up by the raw tag, so " test" has to keep its leading space in the
        // object's name.
        if (tag != null) Assert.NotNull(GameObject.Find(tag));
        Assert.Same(SDKManager.GetSdkInstance(), SDKBaseCallbackHandler.sdkComponent);
    }

    [Fact]
    public void The_environment_hands_the_component_to_the_language_services_and_the_cache_to_the_kernel()
    {
        _e.Manifest("{\"SDKTag\":\"q2001\"}");
        var lua = LuaRecorder.Start();
        SDKManager.InitEnv();
        Assert.Same(SDKManager.GetSdkInstance(), Zorv.LanguageHooks.Sdk);
        Assert.Same(PlaformSetDataCache.Instance, KernelServices.PlatformData);

        // the platform's engine message reaches the handler through the object named after the tag
        GameObject.Find("q2001")!.SendMessage(SDKConstants.SDK_CALLBACK_METHODNAME, "{\"FunctionName\":\"OnPay\",\"ErrorCode\":-1}");
        // The handler turns the envelope's FunctionName into a fixed script function and passes
        // the ErrorCode as its one argument, hence "(-1)".
        Assert.Equal("recharge_point_data.OnPay(-1)", LuaRecorder.Calls(lua));
    }

    /// <summary>
    /// The fallback here is the opposite of the manifest's: an unknown or null channel gets the
    /// development component under the tag "test", not under its own name, whereas an unknown
    /// SDKTag gets the release component. Matching is exact, so "Q2001" and "q2001 " both fall
    /// back.
    /// </summary>
    [Theory]
    [InlineData("q2001", typeof(SDKReleaseComponent), "q2001")]
    [InlineData("OC2001", typeof(SDKReleaseComponent), "OC2001")]
    [InlineData("Q2001", typeof(DevelopSDKComp), "test")]
    [InlineData("q2001 ", typeof(DevelopSDKComp), "test")]
    [InlineData("", typeof(DevelopSDKComp), "test")]
    [InlineData(null, typeof(DevelopSDKComp), "test")]
    public void The_channel_factory_makes_release_components_for_its_two_channels_only(string? channel, Type expected, string tag)
    {
        var c = Vo_Scripts.SDKConvert.SDKPlatformFactory.Instance.CreateSDKComponent(channel);
        Assert.Equal(expected, c.GetType());
        // sdkTag is not public, so it is read by reflection from the base class; renaming the
        // field breaks this at run time, not at compile time.
        Assert.Equal(tag, typeof(SDKBaseComponent).GetField("sdkTag", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(c));
    }

    [Theory]
    [InlineData("q2001")]
    [InlineData("test")]
    [InlineData(null)]
    public void Every_sdk_type_gets_a_pc_sdk_object_carrying_it(string? type)
    {
        var f = Vo_Scripts.SDKConvert.SDKPlatformFactory.Instance;
        Assert.Same(f, Vo_Scripts.SDKConvert.SDKPlatformFactory.Instance);
        var a = f.CreateSDKBaseByType(type);
        Assert.Equal(type, a.sdkTag);
        // The factory is one shared object but its products are not: asking twice for the same
        // type gives two objects.
        Assert.NotSame(a, f.CreateSDKBaseByType(type));
    }

    [Theory]
    [InlineData("  q2001 \n", "q2001")]
    [InlineData(null, "test")]
    [InlineData("", "")]
    public void The_desktop_tag_comes_trimmed_from_its_file(string? text, string expected)
    {
        var dir = Path.Combine(Application.dataPath, "StreamingAssets");
        var path = Path.Combine(dir, "win_sdk_config.bytes");
        Directory.CreateDirectory(dir);
        try
        {
            // A null row skips the write, so GetWinSDK meets a missing file and answers "test".
            if (text != null) File.WriteAllText(path, text);
            Assert.Equal(expected, SDKFactory.GetWinSDK());
        }
        finally
        {
            // File.Delete does nothing for a file that is not there, which suits the null row; a
            // file left behind would change what the next row reads.
            File.Delete(path);
        }
    }

    [Fact]
    public void The_salt_setting_is_the_one_requests_are_signed_with()
    {
        // The salt is static, so it is kept here and restored in the finally block; otherwise
        // later signatures would use the replaced one.
        var salt = SDKConstants.SALT_VALUE;
        Assert.Equal(37, salt.Length);
        try
        {
            Network.HttpPostSignUtils.AppendKeyValue("a", "1");
            var before = Network.HttpPostSignUtils.GetPostSignResult();
            SDKConstants.SALT_VALUE = "salt=00000000000000000000000000000000";
            // The same pair is appended again, so that the changed salt is what the two signatures
            // are compared for.
            Network.HttpPostSignUtils.AppendKeyValue("a", "1");
            Assert.NotEqual(before, Network.HttpPostSignUtils.GetPostSignResult());
        }
        finally
        {
            SDKConstants.SALT_VALUE = salt;
        }
    }

    [Fact]
    public void Base_getters_exit_and_channel_rules()
    {
        var c = new SDKBaseComponent("x");
        var h = new SDKBaseCallbackHandler("x");
        c.InitCallbackHandler(h);
        Assert.Equal("", c.GetResUrl());
        Assert.True(c.GetIsOuMeiChannel("N1001"));
        // The channel check minds case: "N1001" passes and "n1001" does not.
        Assert.False(c.GetIsOuMeiChannel("n1001"));
        Assert.False(c.GetIsCanQuitGame());
        var got = new List<bool>();
        c.Exit(b => got.Add(b));
        // Exit itself answers nothing; the callback runs when HandleExit gets the platform's text.
        // "TRUE" in capitals still counts as true, while "yes" further down counts as false.
        c.HandleExit("TRUE");
        Assert.Equal(new[] { true }, got);
        h.exitCallback = b => got.Add(b);
        c.HandleExit("yes");
        Assert.Equal(new[] { true, false }, got);
        Assert.Equal("text", SDKManager.EncryptToBase64StrByXxtea("", "text"));
        Assert.NotEqual("text", SDKManager.EncryptToBase64StrByXxtea("key", "text"));
    }

    /// <summary>
    /// Data is JSON inside a JSON string, and ErrorCode may come as text or as a number. Success
    /// needs code 0 and inner status 0; a refused status passes on its message, and a non-zero code
    /// without Data gives the localized text 9532.
    /// </summary>
    [Theory]
    [InlineData("{\"FunctionName\":\"OnInitHost\",\"ErrorCode\":\"0\",\"Data\":\"{\\\"status\\\":\\\"0\\\",\\\"data\\\":{\\\"host\\\":\\\"h\\\",\\\"port\\\":\\\"7\\\"}}\"}", true, "Common Host Init Success:0")]
    [InlineData("{\"FunctionName\":\"OnInitHost\",\"ErrorCode\":0,\"Data\":\"{\\\"status\\\":\\\"1\\\",\\\"message\\\":\\\"closed\\\"}\"}", false, "closed")]
    [InlineData("{\"FunctionName\":\"OnInitHost\",\"ErrorCode\":3}", false, "{9532}")]
    public void The_host_answer_reaches_the_start_up_callback(string envelope, bool ok, string text)
    {
        var c = new RecordingHostComponent();
        var h = new SDKBaseCallbackHandler("cb");
        c.InitCallbackHandler(h);
        (bool, string)? got = null;
        h.initHostCallback = (r, t) => got = (r, t);
        h.Entity.SDKCallback(envelope);
        // Attribute arguments must be constants, so the row carries the marker "{9532}" and the
        // localized text replaces it here at run time.
        Assert.Equal((ok, text.Replace("{9532}", LocalizationMgr.GetLocalizedStrWithCodeByID(9532))), got);
        // The port arrives as the text "7" and has to come out as the number 7.
        if (ok) Assert.Equal(("h", 7), (c.GetHostUrl(), c.GetPort()));
    }

    [Fact]
    public void Bad_envelopes_are_dropped_and_logged()
    {
        var h = new SDKBaseCallbackHandler("cb");
        int calls = 0;
        h.initCallback = (_, _) => calls++;
        // Three kinds of bad envelope follow: text that is not JSON, a function name in the wrong
        // case, and an ErrorCode that is not a number. None of them may reach initCallback.
        h.OnPlatformCallBack("not json");
        h.OnPlatformCallBack("{\"FunctionName\":\"onInit\",\"ErrorCode\":0}");
        h.OnPlatformCallBack("{\"FunctionName\":\"OnInit\",\"ErrorCode\":\"x\"}");
        Assert.Equal(0, calls);
        Assert.Contains(_e.Log.Errors, m => m.Contains("not JSON"));
    }

    [Fact]
    public void Without_a_gateway_the_development_component_takes_the_host_from_the_project_configuration()
    {
        // There is no HostUrl key here, which is what makes the component use GameServerIp and
        // GameServerPort.
        _e.Put("LocalConfig/ProjectConfig.bytes", "{\"GameServerIp\":\"10.0.0.5\",\"GameServerPort\":9001}", streaming: true);
        CoreHooks.ConfigFiles = new StreamingConfig(_e.StreamingDir());
        var c = new DevelopSDKComp("test");
        c.InitCallbackHandler(new SDKBaseCallbackHandler("test"));
        int asked = 0;
        // Counts requests; the 0 asserted below shows that the configured address is taken without
        // asking the network.
        DevelopSDKComp.HttpGet = _ => { asked++; return ("", true); };
        (bool, string)? got = null;
        c.InitHost((r, t) => got = (r, t));
        Assert.True(got!.Value.Item1);
        Assert.Equal(("10.0.0.5", 9001), (c.GetHostUrl(), c.GetPort()));
        Assert.Contains("10.0.0.5", c.GetServerListJsonCnt());
        Assert.Equal(0, asked);
        Assert.Equal("", c.GetCheckVersionUpdataUrl());
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_configured_gateway_is_asked_at_most_three_times(int failures, bool ok)
    {
        _e.Put("LocalConfig/ProjectConfig.bytes", "{\"HostUrl\":\"http://gw/get\"}", streaming: true);
        CoreHooks.ConfigFiles = new StreamingConfig(_e.StreamingDir());
        int asked = 0;
        // With failures = 2, calls 1 and 2 fail and call 3 succeeds; with 3, the third call fails
        // too and InitHost reports false without a fourth. Both rows therefore end at 3 calls.
        DevelopSDKComp.HttpGet = _ => ++asked <= failures ? ("", true)
            : ("{\"status\":0,\"message\":\"ok\",\"data\":{\"host\":\"g\",\"port\":5,\"resource_url\":\"a;b\",\"server_list\":[1],\"area_id\":2}}", false);
        var c = new DevelopSDKComp("test");
        c.InitCallbackHandler(new SDKBaseCallbackHandler("test"));
        (bool, string)? got = null;
        c.InitHost((r, t) => got = (r, t));
        Assert.Equal(ok, got!.Value.Item1);
        Assert.Equal(3, asked);
        // resource_url is cut at ";", so "a;b" gives "a" first, and the server_list array is
        // handed on as its JSON text "[1]".
        if (ok) Assert.Equal(("g", 5, "a", "[1]"), (c.GetHostUrl(), c.GetPort(), c.GetResUrl(), c.GetServerListJsonCnt()));
    }

    // the gateway's answer: what the start-up callback gets
    [Theory]
    [InlineData("{\"status\":1,\"message\":\"closed for upkeep\",\"data\":{\"host\":\"g\",\"port\":5}}", false, "closed for upkeep")]
    [InlineData("{\"status\":-1,\"data\":{\"host\":\"g\",\"port\":5}}", false, "2794")]
    [InlineData("{\"status\":0,\"message\":\"ok\",\"data\":{\"host\":\"g\",\"port\":5}}", true, "ok")]
    [InlineData("{\"status\":0,\"message\":\"ok\"}", false, "ok")]
    [InlineData("{\"message\":\"no status\",\"data\":{\"host\":\"g\",\"port\":5}}", false, "no status")]
    [InlineData("{\"data\":{\"host\":\"g\",\"port\":5}}", false, "2794")]
    public void Only_gateway_status_0_is_success_and_a_failure_passes_on_the_gateways_message(string answer, bool ok, string text)
    {
        _e.Put("LocalConfig/ProjectConfig.bytes", "{\"HostUrl\":\"http://gw/get\"}", streaming: true);
        CoreHooks.ConfigFiles = new StreamingConfig(_e.StreamingDir());
        DevelopSDKComp.HttpGet = _ => (answer, false);
        var c = new DevelopSDKComp("test");
        c.InitCallbackHandler(new SDKBaseCallbackHandler("test"));
        (bool, string)? got = null;
        c.InitHost((r, t) => got = (r, t));
        Assert.Equal(ok, got!.Value.Item1);
        // "2794" marks the rows whose answer has no message; they expect the localized text of
        // that number instead.
        if (text == "2794") Assert.Equal(LocalizationMgr.GetLocalizedStrWithCodeByID(2794), got.Value.Item2);
        else Assert.Equal(text, got.Value.Item2);
        // A refused answer must leave the host unset, even where its data names one.
        Assert.Equal(ok ? "g" : "", c.GetHostUrl());
    }

    [Fact]
    public void The_test_login_sends_the_stored_account_and_never_logs_the_password()
    {
        PlayerPrefs.SetString("PREFIX_MACHINElogin_role_id", "u7");
        PlayerPrefs.SetString("PREFIX_MACHINElogin_role_passwd", "secret-pw");
        // OnLogin stores its argument in the global "got", which is how the test reads what the
        // component sent.
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function OnLogin(s) got = s end"));
        var c = new DevelopSDKComp("test");
        c.InitCallbackHandler(new SDKBaseCallbackHandler("test"));
        c.LoginByLua("OnLogin", null, false);
        // Both openid and token carry the stored role id u7; the stored password is in neither.
        Assert.Equal("{\"openid\":\"u7\",\"token\":\"u7\",\"sdktype\":\"\"}", lua.State["got"]);
        Assert.False(_e.Log.Contains("secret-pw"));
    }

    [Fact]
    public void Cached_platform_data_reaches_the_scripts_only_with_code_0_and_data()
    {
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main",
            "n = 0 platform_set_data = { SetPlatformInfoCallBackData = function(s) n = n + 1 got = s end }"));
        var h = new SDKBaseCallbackHandler("cb");
        PlaformSetDataCache.Instance.SetPlatformDataToLua();
        h.OnPlatformCallBack("{\"FunctionName\":\"OnConfigOpeInfo\",\"ErrorCode\":0}");
        PlaformSetDataCache.Instance.SetPlatformDataToLua();
        h.OnPlatformCallBack("{\"FunctionName\":\"OnConfigOpeInfo\",\"ErrorCode\":0,\"Data\":\"{\\\"a\\\": 1}\"}");
        PlaformSetDataCache.Instance.SetCaCheData(null);
        PlaformSetDataCache.Instance.SetPlatformDataToLua();
        // Just one call reaches the script in the whole sequence, from the envelope that had both
        // code 0 and Data. Lua numbers come back as doubles, hence 1.0.
        Assert.Equal(1.0, lua.State["n"]);
        // The data went in as {"a": 1} with a space and comes out without it, so it is parsed and
        // written again on the way.
        Assert.Equal("{\"a\":1}", lua.State["got"]);
    }

    sealed class RecordingHostComponent : SDKBaseComponent
    {
        public RecordingHostComponent() : base("r")
        {
        }

        /// <summary>
        /// Keeps host and port in the inherited fields so that GetHostUrl and GetPort return them;
        /// the other arguments are dropped.
        /// </summary>
        public override void SetHostInfoFromSdkCallback(string host, int port, string[]? resUrls, string serverListCnt, int areaId)
        {
            mHost = host;
            mPort = port;
        }
    }

    sealed class StreamingConfig(string dir) : IConfigFileLoader
    {
        /// <summary>
        /// Joins path and suffix with a dot, so "LocalConfig/ProjectConfig" with "bytes" finds the
        /// file the tests put there; a missing file gives null, not an exception.
        /// </summary>
        public byte[]? LoadConfigFile(string resPath, string fileSuffix)
        {
            var p = Path.Combine(dir, resPath + "." + fileSuffix);
            return File.Exists(p) ? File.ReadAllBytes(p) : null;
        }
    }
}

/*
 * Checks that PlatformAndroid turns each operation into the right Java call and copes with missing
 * or failing Java objects. RecordingJavaBridge stands in for the Java side: it writes down calls
 * and field reads as text and answers from tables that tests fill. Operations go to one of two
 * targets, currentStrategy or gameUtility, which the platform looks up on the game bridge when
 * needed and then keeps. JavaSide.Bridge is static, so it is set before a platform is made and put
 * back afterwards.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Platform;

public sealed class PlatformAndroidTests : IDisposable
{
    const string Bridge = "com.pelmo.zorv.oversea.api.tovik.GameBridge";
    readonly TestEngine _e = new();
    /// <summary>
    /// WithTargets supplies both target objects; without it the lookups would find null and
    /// operations would fall back to their defaults.
    /// </summary>
    readonly RecordingJavaBridge _java = new RecordingJavaBridge().WithTargets();

    /// <summary>
    /// Must happen before any PlatformAndroid is made, because its constructor already calls the
    /// Java side.
    /// </summary>
    public PlatformAndroidTests() => JavaSide.Bridge = _java;

    public void Dispose()
    {
        JavaSide.Bridge = new DesktopJavaSide();
        _e.Dispose();
    }

    /// <summary>
    /// Drops the two calls recorded by the constructor, so a test sees just what its own operations
    /// cause.
    /// </summary>
    PlatformAndroid Made()
    {
        var p = new PlatformAndroid("sdkobj");
        _java.Calls.Clear();
        return p;
    }

    /// <summary>
    /// Order matters here: the bridge object is created first, then the strategy is chosen, both
    /// with the receiver name.
    /// </summary>
    [Fact]
    public void The_constructor_makes_the_bridge_and_chooses_the_strategy_with_the_receiver_name()
    {
        _ = new PlatformAndroid("q2001");
        Assert.Equal(new[] { "new " + Bridge + "(\"q2001\")", Bridge + "._setStrategy(\"q2001\")" }, _java.Calls);
    }

    // operation, the one Java call it makes after the target lookups (target.method(args))
    public static TheoryData<Action<PlatformAndroid>, string> Table => new()
    {
        { p => p.Init(), "strategy._init()" },
        { p => p.GetGateWayUrl(), "strategy._getGateWayUrl()" },
        { p => p.GetPlayingDownloadUrl(), "strategy._getPlayingDownLoadUrl()" },
        { p => p.InitHost("{\"version\":\"1.0\"}"), "strategy._initHost(\"{\"version\":\"1.0\"}\")" },
        { p => p.CallInitConfigOpeInfo(), "strategy._initConfigOpeInfo()" },
        { p => p.Login("{\"type\":\"\"}"), "strategy._login(\"{\"type\":\"\"}\")" },
        { p => p.AgainLogin(), "strategy._againOnLogin()" },
        { p => p.CheckFuncSupport(7), "strategy._checkFuncSupport(7)" },
        { p => p.SetRealNameMode(2), "strategy._setRealNameMode(2)" },
        { p => p.RestartApp(), "utility._restartApp()" },
        { p => p.AskPermission("{}"), "strategy._requestPermission(\"{}\")" },
        { p => p.RequestPermission("{}"), "strategy._requestPermission(\"{}\")" },
        { p => p.CheckPermission("{}"), "strategy._checkPermission(\"{}\")" },
        { p => p.CheckPermissions("{}"), "strategy._checkPermission(\"{}\")" },
        { p => p.ShareBigLottoAward("{}"), "strategy._onClickUIToSDK(\"{}\")" },
        { p => p.OnClickUIToSDK("{}"), "strategy._onClickUIToSDK(\"{}\")" },
        { p => p.DoCopy("abc"), "utility._doCopy(\"abc\")" },
        { p => p.SelectAvatar(1), "utility._selectAvatar(1)" },
        { p => p.ShowPhoneAlbumOri(), "utility._showOriginalPhoneAlbum()" },
        { p => p.OpenRoleCenter(), "strategy._userCenter()" },
        { p => p.UpLoadBuglyUserId("b1"), "strategy._setBuglyUserId(\"b1\")" },
        { p => p.InitServerList("{}"), "strategy._getServersList(\"{}\")" },
        { p => p.InitMyServerList(), "strategy._getMyServerList(\"\")" },
        { p => p.GetSubChannelId(), "strategy._getCCHId()" },
        { p => p.GetSDKBaseJson(), "strategy._getBaseJson()" },
        { p => p.GetDeviceIMEI(), "strategy._getImei()" },
        { p => p.GetDeviceInfo(), "utility._getDeviceInfo()" },
        { p => p.GetAvailSizeByPath("/data"), "utility._getAvailSizeByPath(\"/data\")" },
        { p => p.ScanQRCode(), "utility._scanQRCode()" },
    };

    /// <summary>
    /// Several operations share a Java method, for example AskPermission and RequestPermission, so
    /// a changed Java name can affect more than one row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Each_operation_is_one_call_on_its_target(Action<PlatformAndroid> op, string call)
    {
        var p = Made();
        op(p);
        // The first use of a target also records a field read, which is filtered out. Single then
        // fails both when no call is left and when an operation makes two.
        Assert.Equal(call, _java.Calls.Single(c => !c.EndsWith(".currentStrategy") && !c.EndsWith(".gameUtility")));
    }

    /// <summary>
    /// These getters return an empty string on their own, so not even a target lookup may be
    /// recorded.
    /// </summary>
    [Fact]
    public void The_getters_without_a_Java_side_never_call_it()
    {
        var p = Made();
        Assert.Equal(new[] { "", "", "", "", "", "" }, new[] { p.GetOrderUrl(), p.GetClientTokenUrl(), p.GetVietnamSpePcPointUrl(),
            p.GetStartGameData(), p.GetAccountBindState(), p.GetQRUrl() });
        p.GuideToAppStoreReview();
        Assert.Empty(_java.Calls);
    }

    [Fact]
    public void Results_come_back_as_the_Java_side_gives_them()
    {
        var p = Made();
        // 8,589,934,592 is 2 to the power 33, beyond the range of an int, so a narrowing cast on
        // the way would show.
        _java.Returns["_getSDCardAvailSize"] = 8_589_934_592L;
        _java.Returns["_exitDialog"] = true;
        // A null from Java is handed on as null and not turned into an empty string.
        _java.Returns["_getCustomerServiceUrl"] = null;
        Assert.Equal(8_589_934_592L, p.GetSDCardAvailSize());
        Assert.True(p.ExitDialog());
        Assert.Null(p.GetCustomerServiceUrl());
        // the targets were read once and kept
        Assert.Single(_java.Calls, c => c == Bridge + ".currentStrategy");
    }

    /// <summary>
    /// A failed lookup is not remembered: once the field has a value, the same platform object
    /// finds the strategy and answers "12" instead of the default "0".
    /// </summary>
    [Fact]
    public void Without_a_strategy_the_answers_are_the_defaults_and_a_later_lookup_finds_it()
    {
        _java.Fields["currentStrategy"] = null;
        var p = Made();
        Assert.Equal(("0", false, (string?)null), (p.GetSdkType(), p.ExitDialog(), p.GetChannelId()));
        Assert.Contains(_e.Log.Errors, m => m.Contains(Bridge + ".currentStrategy is null"));
        _java.Fields["currentStrategy"] = new RecordingJavaBridge.Obj(_java, "strategy");
        _java.Returns["_getSdkType"] = "12";
        Assert.Equal("12", p.GetSdkType());
    }

    /// <summary>
    /// A Java exception must not reach the caller. Each of the three failing calls logs one error
    /// and gives its default: false, "0", or nothing for Pay.
    /// </summary>
    [Fact]
    public void A_failing_Java_call_is_logged_and_gives_the_default()
    {
        var p = Made();
        _java.Throwing.Add("_exitDialog");
        _java.Throwing.Add("_getSdkType");
        _java.Throwing.Add("_pay");
        Assert.False(p.ExitDialog());
        Assert.Equal("0", p.GetSdkType());
        p.Pay("{}");
        Assert.Equal(3, _e.Log.Errors.Count(m => m.Contains("[PlatformAndroid]") && m.Contains("threw")));
        // Now the field read itself raises instead of a method. A new platform is made so that no
        // target kept earlier can hide the failure, and the size falls back to 0.
        _java.Throwing.Add("gameUtility");
        Assert.Equal(0, Made().GetSystemAvailSize());
        Assert.Contains(_e.Log.Errors, m => m.Contains(Bridge + " is null"));
    }

    [Fact]
    public void The_notch_report_asks_the_screen_adaptation_with_the_current_activity_each_time()
    {
        var p = Made();
        _java.Returns["getNotchInfo"] = "{}";
        Assert.Equal("{}", p.GetNotchInfo());
        p.GetNotchInfo();
        // The recording bridge answers an unknown static field with an object named after it,
        // which is why the activity appears as "currentActivity". Two requests must give two Java
        // calls, so the report is not cached.
        Assert.Equal(2, _java.Calls.Count(c => c == "com.pelmo.screenadapter.ScreenAdaptation.getNotchInfo(currentActivity)"));
    }

    /// <summary>
    /// No Java answers are set up here, so these values come from the platform layer: quitting is
    /// allowed, the token is empty and nobody is logged in.
    /// </summary>
    [Fact]
    public void The_defaults_of_the_platform_layer_are_never_null()
    {
        var p = Made();
        Assert.Equal((true, "", false), (p.GetChannelIsCanQuitGame(), p.GetToken(), p.GetCurPlatformIsLogin()));
    }
}

/*
 * Checks how SDKBaseCallbackHandler turns a JSON envelope with a function name, an error code and
 * optional data into a Lua call, a C# callback or a bus event. The Lua side is a recorder that
 * writes calls as "name(arguments)" joined by '|', so an expected text is the full list of calls
 * and an empty one means that none was made. Tests fill the handler's function slots to imitate
 * earlier requests, or leave them empty to see which default script function is used. The
 * constructor resets the statics before it starts Lua and builds the handler.
 */
using System.Reflection;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.BasicSystem.SDK;

public sealed class SDKBaseCallbackHandlerTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly MemoryLuaClient _lua;
    readonly SDKBaseCallbackHandler _h;

    public SDKBaseCallbackHandlerTests()
    {
        KernelKit.Reset();
        SDKManager.ResetForTests();
        PlaformSetDataCache.ResetForTests();
        _lua = LuaRecorder.Start();
        _h = new SDKBaseCallbackHandler("cb");
    }

    public void Dispose()
    {
        // Destroys whichever client is current, since the reload test replaces the one made in the
        // constructor.
        LuaClient.Instance?.Destroy();
        KernelKit.Reset();
        SDKManager.ResetForTests();
        _e.Dispose();
    }

    /// <summary>
    /// Found by reflection, so a new public LuaFunc field is filled without a change here. The
    /// field names appear in the expected texts, so renaming a slot breaks those rows.
    /// </summary>
    static readonly FieldInfo[] s_luaSlots = typeof(SDKBaseCallbackHandler).GetFields()
        .Where(f => f.FieldType == typeof(LuaFunc)).ToArray();

    // every script slot holds a function recording under the slot's name, as if each request had been made
    void FillSlots()
    {
        foreach (var f in s_luaSlots) f.SetValue(_h, LuaRecorder.Slot(f.Name));
    }

    /// <summary>
    /// The space is deliberate: the expected texts read {"a":1}, which shows that the data is
    /// parsed and written anew before a script gets it.
    /// </summary>
    const string D = "{\"a\": 1}";

    // name, code, data, whether the requests filled their slots, what the scripts receive
    public static TheoryData<string, object?, string?, bool, string> Dispatch => new()
    {
        { "OnInitServerList", 0, D, true, "InitServerlistCallbackByLua({\"a\":1})" },
        { "OnInitServerList", 1, D, true, "" },
        { "OnInitMyServerList", "0", D, true, "InitMyServerlistCallbackByLua({\"a\":1})" },
        { "OnLogin", 0, D, true, "loginCallbackByLua({\"a\":1})" },
        { "OnLogin", "0", D, true, "loginCallbackByLua({\"a\":1})" },
        { "OnLogin", 0, null, true, "" },
        { "onLogin", 0, D, true, "" },
        { "OnHomenetAccount", 0, "{\"gameAccount\":\"g\",\"loginCode\":\"c\"}", true, "homenetAccountCallbackByLua(g,c,nil)" },
        { "OnLogout", 0, null, true, "logoutCallbackByLua(true)" },
        { "OnLogout", 0, null, false, "login_sys.Logout(true)" },
        { "OnLogout", 3, null, false, "" },
        { "OnSwitchAccount", 0, null, true, "switchUserCallbackByLua(true)" },
        { "OnSwitchAccount", 0, null, false, "login_sys.Logout(true)" },
        { "OnAccountTransfer", 0, D, true, "" },
        { "OnBindingAccount", 0, D, true, "" },
        { "OnPay", -1, null, true, "payCallbackByLua(-1)" },
        { "OnPay", "0", null, false, "recharge_point_data.OnPay(0)" },
        { "OnPay", null, null, true, "" },
        { "OnPay", "1.5", null, true, "" },
        { "OnRealNameAuth", 0, D, true, "realNameAuthCallbackByLua({\"a\":1})" },
        { "OnRealNameCheck", 0, D, true, "realNameCheckCallbackByLua({\"a\":1})" },
        { "OnRealNameCheck", 2, D, true, "" },
        { "OnActivePermissions", 0, null, true, "activePermissionsCallbackByLua()" },
        { "OnScreenCapture", 0, null, true, "SDKLuaInterface.OnScreenCapture()" },
        { "OnLoginCode", 0, D, true, "getWebAccountCodeCallbackByLua({\"a\":1})" },
        { "OnLoginCode", 0, D, false, "login_official_website.OnLoginCode({\"a\":1})" },
        { "OnFastLogin", 0, "{}", false, "login_official_website.OnFastLogin(0)" },
        { "OnFastLogin", 0, "not json", true, "" },
        { "OnQueryProductsInfo", 0, D, false, "recharge_point_data.SetMonetaryUnitOfTheCurrentRegion({\"a\":1})" },
        { "OnScanPhoto", 3, null, false, "knead_face_view.OnScanPhoto(3)" },
        { "OnScanPhoto", 0, D, true, "getSdkFaceInfoCallbackByLua({\"a\":1})" },
        { "OnScanPhoto", "x", D, true, "" },
        { "OnSendSdkInfoToClient", 5, D, false, "SDKLuaInterface.OnSendSdkInfoToClientLua({\"a\":1},5)" },
        { "OnSendSdkInfoToClient", 0, D, true, "getCallbackByLua({\"a\":1},0)" },
        // the SDK-info slot follows the payload's type
        { "OnGetSdkInfo", 0, "{\"type\":\"DOLVEX-UPLOAD-LOG\"}", true, "SDKLuaInterface.OnUploadLog({\"type\":\"DOLVEX-UPLOAD-LOG\"},0)" },
        { "OnGetSdkInfo", 2, "{\"type\":\"VASP-GET-BIND-RECEIVE\"}", true, "email_bind_ui.OnGetBindReceive(,2)" },
        { "OnGetSdkInfo", 0, "{\"type\":\"VASP-GET-PRODUCT-LIST\"}", true, "recharge_point_data.OnInitOumeiData({\"type\":\"VASP-GET-PRODUCT-LIST\"},0)" },
        { "OnGetSdkInfo", 0, "{\"type\":\"VASP-VIP-LEVEL-CALL-BACK\"}", true, "survey_ui.OnGetSdkInfo({\"type\":\"VASP-VIP-LEVEL-CALL-BACK\"},0)" },
        { "OnGetSdkInfo", 0, "{\"type\":\"TAVIREL-SHARE-SYSTEM\"}", true, "shareBigLottoCallbackByLua({\"type\":\"TAVIREL-SHARE-SYSTEM\"},0)" },
        { "OnGetSdkInfo", 0, "{\"type\":\"TAVIREL-SHARE-FACEBOOK\"}", true, "shareBigLottoCallbackByLua({\"type\":\"TAVIREL-SHARE-FACEBOOK\"},0)" },
        { "OnGetSdkInfo", 1, "{\"type\":\"TAVIREL-CUSTOMER-SERVICE\"}", true, "getVipServiceRedCallbackByLua({\"type\":\"TAVIREL-CUSTOMER-SERVICE\"},1)" },
        { "OnGetSdkInfo", 0, "{\"type\":\"other\"}", true, "getSdkInfoCallbackByLua({\"type\":\"other\"},0)" },
        { "OnGetSdkInfo", 0, "{\"type\":\"other\"}", false, "" },
        { "OnGetSdkInfo", 4, null, false, "recharge_point_data.OnInitOumeiData(,4)" },
        { "OnGetSdkInfo", 4, null, true, "getSdkInfoCallbackByLua(,4)" },
        // permission checks: "CAMERA" in the answer, "Camera" to the scripts
        { "OnCheckPermission", 0, "{\"CAMERA\":\"-1\"}", true, "checkPermissionFailCallbackByLua(Camera)" },
        { "OnCheckPermission", 0, "{\"WRITE_EXTERNAL_STORAGE\":\"-1\",\"RECORD_AUDIO\":\"0\"}", true,
            "checkPermissionSuccessCallbackByLua()|checkPermissionFailCallbackByLua(WRITE_EXTERNAL_STORAGE)" },
        { "OnCheckPermission", 1, "{\"CAMERA\":\"-1\"}", true, "" },
        { "OnRequestPermission", 1, null, true, "RequestPermissionNoLongerAskCallbackByLua()" },
        { "OnRequestPermission", 0, "{\"Camera\":\"-1\",\"RECORD_AUDIO\":\"0\"}", true, "RequestPermissionRefuseCallbackByLua()" },
        { "OnRequestPermission", 0, "{\"Camera\":\"-1\"}", false, "" },
        // malformed data: logged and dropped before anything is called
        { "OnInitServerList", 0, "not json", true, "" },
        { "OnHomenetAccount", 0, "{\"gameAccount\":\"g\"}", true, "" },
        { "OnCheckPermission", 0, "[1]", true, "" },
    };

    /// <summary>
    /// To read a row, take OnLogout with code 0: filled slots give logoutCallbackByLua(true), empty
    /// ones the default login_sys.Logout(true), and code 3 nothing. A code may also be a number in
    /// a string, so "0" acts like 0, while "1.5", "x" or a missing code calls nothing. Names are
    /// case-sensitive, as the onLogin row shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dispatch))]
    public void Each_callback_reaches_its_script_function(string name, object? code, string? data, bool filled, string expected)
    {
        if (filled) FillSlots();
        // Goes in through the entity's SDKCallback, the entry a platform's message uses; the other
        // tests call OnPlatformCallBack directly.
        _h.Entity.SDKCallback(Envelope.Of(name, code, data));
        Assert.Equal(expected, LuaRecorder.Calls(_lua));
    }

    /// <summary>
    /// Among the cases are cut-off JSON, a repeated member, a missing code and a missing member.
    /// Each has to be reported with the callback's name, so that the log tells which answer was
    /// bad.
    /// </summary>
    [Theory]
    [InlineData("OnInitServerList", 0, "not json")]
    [InlineData("OnHomenetAccount", 0, "{\"gameAccount\":\"g\"}")]
    [InlineData("OnTrimMemory", 0, "{}")]
    [InlineData("OnLogin", 0, "{\"a\":")]
    [InlineData("OnLogin", 0, "{\"a\":1,\"a\":2}")]
    [InlineData("OnPay", null, null)]
    [InlineData("OnConfigurationChanged", 0, null)]
    public void Malformed_callback_data_is_logged_as_an_error(string name, int? code, string? data)
    {
        // With the slots filled, an empty call list means that the data was refused, not that
        // there was no function to call.
        FillSlots();
        _h.OnPlatformCallBack(Envelope.Of(name, code, data));
        Assert.Contains(_e.Log.Errors, m => m.Contains("SDK callback " + name));
        Assert.Equal("", LuaRecorder.Calls(_lua));
    }

    /// <summary>
    /// A repeated FunctionName makes the envelope unreadable even when both values are equal, and
    /// so does a repeated ErrorCode. A name that is a number counts as no name.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"FunctionName\":7,\"ErrorCode\":0}")]
    [InlineData("{\"ErrorCode\":0}")]
    [InlineData("{\"FunctionName\":\"OnPay\",\"FunctionName\":\"OnPay\",\"ErrorCode\":0}")]
    [InlineData("{\"FunctionName\":\"OnPay\",\"ErrorCode\":0,\"ErrorCode\":1}")]
    public void Envelopes_without_a_function_name_call_nothing(string text)
    {
        FillSlots();
        // No exception may leave this call either, since one would fail the test.
        _h.OnPlatformCallBack(text);
        Assert.Equal("", LuaRecorder.Calls(_lua));
    }

    [Fact]
    public void Stored_functions_stay_after_their_answer_and_a_screen_capture_leaves_them_in_place()
    {
        _h.loginCallbackByLua = LuaRecorder.Slot("login");
        // The slot is not emptied by its answer, so the second login further down reaches the same
        // function without a new request.
        _h.OnPlatformCallBack(Envelope.Of("OnLogin", 0, D));
        _h.OnPlatformCallBack(Envelope.Of("OnScreenCapture", 0));
        _h.OnPlatformCallBack(Envelope.Of("OnLogin", 0, D));
        Assert.Equal("login({\"a\":1})|SDKLuaInterface.OnScreenCapture()|login({\"a\":1})", LuaRecorder.Calls(_lua));
        // a default once taken stays in its slot
        _h.OnPlatformCallBack(Envelope.Of("OnPay", 0));
        // The slot was empty before this answer. The handler looked up the default function,
        // called it and kept it, so later answers find the slot filled.
        Assert.Equal("recharge_point_data.OnPay", _h.payCallbackByLua?.Name);
    }

    [Fact]
    public void After_a_reload_a_default_function_is_taken_from_the_new_scripts()
    {
        // Puts the default function of the first Lua state into the slot. That state is destroyed
        // next, so the stored function is of no use for the second answer.
        _h.OnPlatformCallBack(Envelope.Of("OnLogout", 0));
        _lua.Destroy();
        var reloaded = LuaRecorder.Start();
        _h.OnPlatformCallBack(Envelope.Of("OnLogout", 0));
        // The call shows up in the new recorder, so the handler looked the default up again and
        // did not use the dead one.
        Assert.Equal("login_sys.Logout(true)", LuaRecorder.Calls(reloaded));
    }

    [Fact]
    public void Photo_answers_reach_the_pending_request_once()
    {
        var got = new List<string>();
        // Unlike the Lua slots, a photo callback is used up by its answer: code 5 ends the request
        // with an empty path, the field becomes null and the repeated answer finds nobody.
        _h.PhotoImageUrlBackCall = got.Add;
        _h.OnPlatformCallBack(Envelope.Of("OnShowPhoneAlbum", 5));
        _h.OnPlatformCallBack(Envelope.Of("OnShowPhoneAlbum", 5));
        Assert.Equal(new[] { "" }, got);
        Assert.Null(_h.PhotoImageUrlBackCall);

        // The two requests wait in separate fields, so each answer must find its own. A null path
        // is handed on as an empty text.
        _h.OnSelectPhotoBackCall = got.Add;
        _h.AvatarBackCall = got.Add;
        _h.OnPlatformCallBack(Envelope.Of("OnShowOriginalPhoneAlbum", 0, "{\"path\":\"/sd/p.jpg\"}"));
        _h.OnPlatformCallBack(Envelope.Of("OnSelectAvatar", 0, "{\"path\":null}"));
        Assert.Equal(new[] { "", "/sd/p.jpg", "" }, got);

        // an unreadable answer still ends the request, with no picture
        _h.AvatarBackCall = got.Add;
        _h.OnPlatformCallBack(Envelope.Of("OnSelectAvatar", 0, "nonsense"));
        Assert.Equal(new[] { "", "/sd/p.jpg", "", "" }, got);
        Assert.Contains(_e.Log.Errors, m => m.Contains("photo answer"));
    }

    [Fact]
    public void Memory_and_configuration_events_reach_the_bus_and_the_scripts()
    {
        int low = 0;
        var changed = new List<string>();
        Messenger.AddListener("MSG_LOW_MEMORY_WARNING", () => low++);
        Messenger.AddListener<string>("MSG_CONFIGURATION_CHANGED", changed.Add);
        // Configuration changes go to the scripts as well as to the C# bus, so the script-side
        // receiver is replaced by a recording one.
        _lua.State.DoString("Notifier = { dispatchCmdForCSharp = rec('Notifier') }");
        foreach (var level in new[] { "10", "15", "5" }) _h.OnPlatformCallBack(Envelope.Of("OnTrimMemory", 0, "{\"level\":" + level + "}"));
        _h.OnPlatformCallBack(Envelope.Of("OnTrimMemory", 1, "{\"level\":10}"));
        _h.OnPlatformCallBack(Envelope.Of("OnLowMemory", "not a code"));
        // Five messages were sent and only three warnings came, so the handler filters trim
        // messages instead of passing each one on.
        Assert.Equal(3, low);
        // The data is plain text, not JSON, and must arrive unchanged on both sides.
        _h.OnPlatformCallBack(Envelope.Of("OnConfigurationChanged", 0, "portrait"));
        Assert.Equal(new[] { "portrait" }, changed);
        Assert.Equal("Notifier(MSG_CONFIGURATION_CHANGED,portrait)", LuaRecorder.Calls(_lua));
    }

    [Fact]
    public void Device_information_updates_set_the_battery_level_only_with_code_0()
    {
        // The battery value is static, so it is cleared before the test and again in the finally
        // block, even if a check fails.
        HardwareInfo.Reset();
        try
        {
            _h.OnPlatformCallBack(Envelope.Of("OnUpdateDeviceInfo", 0, "{\"UPDATE_DEVICE_INFO\":{\"BatteryValue\":64}}"));
            // Carries a different level, 5, so that a handler ignoring the code would be caught by
            // the check for 64.
            _h.OnPlatformCallBack(Envelope.Of("OnUpdateDeviceInfo", 1, "{\"UPDATE_DEVICE_INFO\":{\"BatteryValue\":5}}"));
            Assert.Equal(64, HardwareInfo.sBatteryValue);
        }
        finally
        {
            HardwareInfo.Reset();
        }
    }

    /// <summary>
    /// Takes the place of a western SDK component and keeps the values the handler passes on. Once
    /// it is tied to the handler, the data of OnInit is read for addresses and a server type.
    /// </summary>
    sealed class WesternComponent() : SDKBaseComponent("N1001")
    {
        /// <summary>
        /// Null until the handler has made the call, so a missing call fails the test at the first
        /// read.
        /// </summary>
        public (string[]? urls, int review, string type)? Oumei;

        public override string GetChannelId() => sdkTag;

        public override void SetSDKInitSdkCallbackforOumei(string[]? resUrls, int isreview, string servertype) => Oumei = (resUrls, isreview, servertype);
    }

    /// <summary>
    /// Code 0 succeeds with a fixed text ending in the code. Other codes fail with the localised
    /// message, followed by the data in brackets unless it is null or "0": code 7 with "boom" ends
    /// in "[boom]", code 7 with "0" has no brackets.
    /// </summary>
    [Theory]
    [InlineData(0, null, true, "SDKBaseCallbackHandler SDK Init Success:0")]
    // {9532}: the localisation table's text 9532 with its code tag ("…[C9532]"), whatever the platform's code
    [InlineData(7, "boom", false, "{9532}[boom]")]
    [InlineData(7, "0", false, "{9532}")]
    [InlineData(-2, null, false, "{9532}")]
    public void The_init_answer_reaches_the_start_up_callback(int code, string? data, bool ok, string text)
    {
        (bool, string)? got = null;
        _h.initCallback = (r, t) => got = (r, t);
        _h.OnPlatformCallBack(Envelope.Of("OnInit", code, data));
        Assert.Equal((ok, text.Replace("{9532}", LocalizationMgr.GetLocalizedStrWithCodeByID(9532))), got);
        // The callback stays in place after its answer, so a second OnInit would reach it again.
        Assert.NotNull(_h.initCallback);
    }

    [Fact]
    public void A_western_init_keeps_the_resource_addresses_and_server_type()
    {
        var c = new WesternComponent();
        // Links the component to the handler; the western reading of the data depends on it.
        c.InitCallbackHandler(_h);
        bool? ok = null;
        _h.initCallback = (r, _) => ok = r;
        // The cdn text is split at ';' into two addresses. The server type arrives as the number 2
        // and is passed on as "2", and the review value, absent here, becomes 0.
        _h.OnPlatformCallBack(Envelope.Of("OnInit", 0, "{\"cdn\":\"http://a;http://b\",\"server_type\":2}"));
        Assert.True(ok);
        Assert.Equal(new[] { "http://a", "http://b" }, c.Oumei!.Value.urls);
        Assert.Equal((0, "2"), (c.Oumei.Value.review, c.Oumei.Value.type));

        // without the addresses nothing is called: the start-up waits for a readable answer
        ok = null;
        _h.OnPlatformCallBack(Envelope.Of("OnInit", 0, "{\"server_type\":2}"));
        Assert.Null(ok);
        // The error names the missing member, which tells this case from data that is not JSON at
        // all.
        Assert.Contains(_e.Log.Errors, m => m.Contains("\"cdn\" is missing"));
    }

    [Fact]
    public void Start_up_answers_without_a_waiting_callback_are_logged_and_ignored()
    {
        // An answer may come when no start-up is waiting; it must end in a log line, not in a call
        // on a null callback.
        _h.OnPlatformCallBack(Envelope.Of("OnInit", 0));
        _h.OnPlatformCallBack(Envelope.Of("OnInitHost", 0, "{\"status\":0}"));
        Assert.True(_e.Log.Contains("OnInit without a waiting start-up callback"));
        Assert.True(_e.Log.Contains("OnInitHost without a waiting start-up callback"));
    }

    [Fact]
    public void Release_builds_log_frequent_events_at_most_once_a_second_but_handle_each()
    {
        // The limit on log lines applies to release builds, so the manifest has to say so before
        // the first message.
        _e.Manifest("{\"SDKTag\":\"x\",\"IsReleaseVer\":true}");
        int low = 0;
        Messenger.AddListener("MSG_LOW_MEMORY_WARNING", () => low++);
        // Counts only lines with both the handler's prefix and the event's name, so other log
        // output does not disturb the numbers.
        int Logged() => _e.Log.Messages.Count(m => m.message.Contains("OnPlatformCallBack===>") && m.message.Contains("OnTrimMemory"));
        var trim = Envelope.Of("OnTrimMemory", 0, "{\"level\":15}");
        _h.OnPlatformCallBack(trim);
        _e.Step(5); // 0.5 s
        _h.OnPlatformCallBack(trim);
        // Half a second after the first message the second is handled but not logged: two
        // warnings, one line.
        Assert.Equal((2, 1), (low, Logged()));
        // Six more steps make 1.1 s since the logged message, just past the limit, so the third is
        // logged again.
        _e.Step(6);
        _h.OnPlatformCallBack(trim);
        Assert.Equal((3, 2), (low, Logged()));

        // host answers are logged by name and code only
        _h.OnPlatformCallBack(Envelope.Of("OnInitHost", "0", "{\"status\":1,\"message\":\"m\"}"));
        Assert.True(_e.Log.Contains("OnPlatformCallBack===>FunctionName:OnInitHostErrorCode:0"));
        // The quotes are searched for with backslashes because the data is a string inside the
        // envelope's JSON.
        Assert.False(_e.Log.Contains("\\\"message\\\""));
    }

    [Fact]
    public void Tokens_and_passwords_never_reach_the_log()
    {
        // Outside release builds the data of a login is logged, which is why the masking is tested
        // with this setting.
        _e.Manifest("{\"SDKTag\":\"x\",\"IsReleaseVer\":false}");
        _h.loginCallbackByLua = LuaRecorder.Slot("login");
        _h.OnPlatformCallBack(Envelope.Of("OnLogin", 0, "{\"openid\":\"u1\",\"token\":\"tok-123\",\"user\":{\"passwd\":\"pw-9\"}}"));
        // Masking touches only the log line: the script still receives the real token, which it
        // needs to log in.
        Assert.Contains("tok-123", LuaRecorder.Calls(_lua));
        // The open id stays readable, so the data was logged and the checks below do not pass
        // merely because the line is missing.
        Assert.True(_e.Log.Contains("u1"));
        Assert.False(_e.Log.Contains("tok-123"));
        // The password sits inside the nested user object, so masking only the top-level members
        // would not be enough.
        Assert.False(_e.Log.Contains("pw-9"));
    }
}

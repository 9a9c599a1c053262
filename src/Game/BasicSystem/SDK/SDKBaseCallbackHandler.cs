/*
 * Turns the platform SDK's JSON messages into calls on compiled callbacks, broadcasts and script
 * functions. The constructor creates a lasting game object whose SdkCallbackEntity forwards the
 * text to OnPlatformCallBack, which parses it, logs it and picks a handler by function name.
 * Handlers read the result through Code and the payload, itself JSON text inside a string, through
 * Data and Member; what those throw is caught in OnPlatformCallBack. The callback slots are shared
 * with SDKBaseComponent: a request has to fill its slot before the answer comes, since an empty
 * slot means a default function or no call.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>The receiver of the "SDKCallback" engine message: hands each envelope to the chain.</summary>
public sealed class SdkCallbackEntity : MonoBehaviour
{
    public delegate void OnSDKCallback(string result);

    /// <summary>
    /// Null until the first AddCallback. The delegate is a chain, so several receivers can be added
    /// and they run in the order of adding.
    /// </summary>
    OnSDKCallback? SDKCallBackHandle;

    public void AddCallback(OnSDKCallback callback) => SDKCallBackHandle += callback;

    /// <summary>
    /// Removal matches by target and method, so pass the same method of the same object that was
    /// added; a callback that is not in the chain is ignored.
    /// </summary>
    public void RemoveCallback(OnSDKCallback callback) => SDKCallBackHandle -= callback;

    /// <summary>
    /// The method name has to stay equal to the engine message name. With an empty chain the text
    /// is dropped, and an exception from one receiver keeps the later ones from running.
    /// </summary>
    public void SDKCallback(string result) => SDKCallBackHandle?.Invoke(result);
}

/// <summary>
/// Decodes the SDK's callback envelopes ({"FunctionName", "ErrorCode", "Data"}) and passes them to the start-up
/// callbacks, the event bus and the script functions stored with the requests. An envelope whose data does not
/// read as its handler expects is logged as an error and dropped at that point.
/// </summary>
public class SDKBaseCallbackHandler
{
    // the envelope's function names
    public const string onInit = "OnInit";
    public const string onInitHost = "OnInitHost";
    public const string onInitServerList = "OnInitServerList";
    public const string onInitMyServerList = "OnInitMyServerList";
    public const string onLogin = "OnLogin";
    public const string onHomenetAccount = "OnHomenetAccount";
    public const string onLogout = "OnLogout";
    public const string onSwitchAccount = "OnSwitchAccount";
    public const string onAccountTransfer = "OnAccountTransfer";
    public const string onBindingAccount = "OnBindingAccount";
    public const string onPay = "OnPay";
    public const string onRealNameAuth = "OnRealNameAuth";
    public const string onRealNameCheck = "OnRealNameCheck";
    public const string onGetSdkInfo = "OnGetSdkInfo";
    public const string onShowPhoneAlbum = "OnShowPhoneAlbum";
    public const string onShowOriginalPhoneAlbum = "OnShowOriginalPhoneAlbum";
    public const string onSelectAvatar = "OnSelectAvatar";
    public const string onUpdateDeviceInfo = "OnUpdateDeviceInfo";
    public const string onActivePermissions = "OnActivePermissions";
    public const string onCheckPermission = "OnCheckPermission";
    /// <summary>
    /// The value differs from the constant's name: the envelope says "OnRequestPermission", and
    /// that string is what the handler table matches.
    /// </summary>
    public const string onAskPermission = "OnRequestPermission";
    public const string onScreenCapture = "OnScreenCapture";
    public const string onTrimMemory = "OnTrimMemory";
    public const string onLowMemory = "OnLowMemory";
    public const string onConfigurationChanged = "OnConfigurationChanged";
    public const string onLoginCode = "OnLoginCode";
    public const string onFastLogin = "OnFastLogin";
    public const string onQueryProductsInfo = "OnQueryProductsInfo";
    public const string onConfigOpeInfo = "OnConfigOpeInfo";
    public const string onScanPhoto = "OnScanPhoto";
    public const string onSendSdkInfoToClient = "OnSendSdkInfoToClient";

    // the "type" of an "OnGetSdkInfo" payload
    public const string onGetProductList = "VASP-GET-PRODUCT-LIST";
    public const string onGetVipLevel = "VASP-VIP-LEVEL-CALL-BACK";
    public const string onGetBindReceive = "VASP-GET-BIND-RECEIVE";
    public const string onUploadLog = "DOLVEX-UPLOAD-LOG";
    public const string onShareBigLottoFaceBook = "TAVIREL-SHARE-FACEBOOK";
    public const string onShareBigLottoSystem = "TAVIREL-SHARE-SYSTEM";
    public const string onVipCustomerService = "TAVIREL-CUSTOMER-SERVICE";

    /// <summary>
    /// Set by SDKBaseComponent.InitCallbackHandler. OnInit and OnInitHost pass the channel and host
    /// data to it, and skip that step while it is null.
    /// </summary>
    public static SDKBaseComponent? sdkComponent;

    // compiled callbacks kept from requests
    public Callback<bool, string>? initCallback;
    /// <summary>
    /// SDKBaseComponent.InitHost sets this for the length of its own call. OnInitHost calls it but
    /// does not empty it, unlike the photo slots, which are cleared before their callback runs.
    /// </summary>
    public Callback<bool, string>? initHostCallback;
    /// <summary>
    /// Filled by SDKBaseComponent.Exit and taken out again by HandleExit; no envelope handler here
    /// touches it.
    /// </summary>
    public Callback<bool>? exitCallback;
    public Action<string>? PhotoImageUrlBackCall;
    public Action<string>? OnSelectPhotoBackCall;
    public Action<string>? AvatarBackCall;

    // script functions kept from requests, or looked up by their fixed names
    public LuaFunc? initHostCallbackByLua;
    public LuaFunc? loginCallbackByLua;
    public LuaFunc? logoutCallbackByLua;
    public LuaFunc? switchUserCallbackByLua;
    public LuaFunc? InitServerlistCallbackByLua;
    public LuaFunc? InitMyServerlistCallbackByLua;
    public LuaFunc? payCallbackByLua;
    /// <summary>
    /// Called by SDKBaseComponent.OnGetGoodsData when the game server replies, not by an SDK
    /// envelope.
    /// </summary>
    public LuaFunc? goodsDataCallbckByLua;
    public LuaFunc? homenetAccountCallbackByLua;
    public LuaFunc? activePermissionsCallbackByLua;
    public LuaFunc? checkPermissionSuccessCallbackByLua;
    public LuaFunc? checkPermissionFailCallbackByLua;
    public LuaFunc? RequestPermissionRefuseCallbackByLua;
    public LuaFunc? RequestPermissionNoLongerAskCallbackByLua;
    public LuaFunc? realNameAuthCallbackByLua;
    public LuaFunc? realNameCheckCallbackByLua;
    public LuaFunc? monetaryUnitCallbackByLua;
    public LuaFunc? screenCaptureCallbackByLua;
    /// <summary>
    /// OnGetSdkInfo rewrites this slot from the payload's type, so an answer without a known type
    /// goes to the function chosen last.
    /// </summary>
    public LuaFunc? getSdkInfoCallbackByLua;
    public LuaFunc? getWebAccountCodeCallbackByLua;
    public LuaFunc? fastLoginCallbackByLua;
    public LuaFunc? shareBigLottoCallbackByLua;
    public LuaFunc? getVipServiceRedCallbackByLua;
    public LuaFunc? getSdkFaceInfoCallbackByLua;
    public LuaFunc? getCallbackByLua;

    // frequent platform events are logged at most once a second in release builds; some only by name and code
    protected readonly List<string> limitDebugCallEventList;
    /// <summary>
    /// Time of the last logged message per event name, in seconds since start-up. Skipped messages
    /// do not update it.
    /// </summary>
    protected readonly Dictionary<string, float> limitDebugTimeDic;
    protected const float debugLimitInterValTime = 1.0f;
    protected readonly List<string> briefDebugCallEventList;

    protected GameObject sdkGo;
    protected SdkCallbackEntity callbackEntity;

    /// <summary>
    /// Maps the envelope's function name to its method. The delegates are bound to this instance,
    /// so a subclass's override of a virtual handler is the one that runs.
    /// </summary>
    readonly Dictionary<string, Action<JsonObject>> _handlers;

    // the handlers that do not look at the error code
    static readonly HashSet<string> s_codeIgnored = new(StringComparer.Ordinal) { onLowMemory, onConfigOpeInfo, onAccountTransfer, onBindingAccount };

    /// <summary>
    /// Builds the table and lists first and hooks up the entity last, so a message finds a complete
    /// handler. A null object name becomes "".
    /// </summary>
    public SDKBaseCallbackHandler(string gameObjectName)
    {
        gameObjectName ??= "";
        limitDebugCallEventList = new() { onUpdateDeviceInfo, onTrimMemory, onLowMemory };
        briefDebugCallEventList = new() { onInitHost, onSelectAvatar, onShowPhoneAlbum, onShowOriginalPhoneAlbum };
        limitDebugTimeDic = new(StringComparer.Ordinal);
        // Ordinal comparison makes names case-sensitive: "OnPay" finds a handler, "onPay" does
        // not. A new event needs a constant and an entry here, or OnPlatformCallBack logs it and
        // stops.
        _handlers = new(StringComparer.Ordinal)
        {
            [onInit] = OnInit,
            [onInitHost] = OnInitHost,
            [onInitServerList] = OnInitServerList,
            [onInitMyServerList] = OnInitMyServerList,
            [onLogin] = OnLogin,
            [onHomenetAccount] = OnHomenetAccount,
            [onLogout] = OnLogout,
            [onSwitchAccount] = OnSwitchAccount,
            [onAccountTransfer] = OnAccountTransfer,
            [onBindingAccount] = OnBindingAccount,
            [onPay] = OnPay,
            [onRealNameAuth] = OnRealNameAuth,
            [onRealNameCheck] = OnRealNameCheck,
            [onGetSdkInfo] = OnGetSdkInfo,
            [onShowPhoneAlbum] = OnShowPhoneAlbum,
            [onShowOriginalPhoneAlbum] = OnShowOriginalPhoneAlbum,
            [onSelectAvatar] = OnSelectAvatar,
            [onUpdateDeviceInfo] = OnUpdateDeviceInfo,
            [onActivePermissions] = OnActivePermissions,
            [onCheckPermission] = OnCheckPermission,
            [onAskPermission] = OnAskPermission,
            [onScreenCapture] = OnScreenCapture,
            [onTrimMemory] = OnTrimMemory,
            [onLowMemory] = OnLowMemory,
            [onConfigurationChanged] = OnConfigurationChanged,
            [onLoginCode] = OnLoginCode,
            [onFastLogin] = OnFastLogin,
            [onQueryProductsInfo] = OnQueryProductsInfo,
            [onConfigOpeInfo] = OnConfigOpeInfo,
            [onScanPhoto] = OnScanPhoto,
            [onSendSdkInfoToClient] = OnSendSdkInfoToClient,
        };

        SDKConstants.Log(SDKConstants.CALLBACK_LOG_TAG, "Install====>" + gameObjectName);
        sdkGo = new GameObject(gameObjectName);
        callbackEntity = sdkGo.AddComponent<SdkCallbackEntity>();
        callbackEntity.AddCallback(OnPlatformCallBack);
        // Keeps the receiving object alive across scene loads; without this a scene change would
        // destroy it and later SDK messages would have no receiver.
        Engine.Object.DontDestroyOnLoad(sdkGo);
    }

    public SdkCallbackEntity Entity => callbackEntity;

    /// <summary>The script function of that dotted name, or null when the scripts have none.</summary>
    public static LuaFunc? Lookup(string? funcName)
        => string.IsNullOrEmpty(funcName) ? null : LuaClient.Instance?.GetFunction(funcName);

    // A slot with a fixed default: an empty slot takes the default function and keeps it. A function of scripts
    // closed by a reload counts as empty, or the answer would be lost.
    static LuaFunc? OrDefault(ref LuaFunc? slot, string defaultName)
    {
        // The pattern fails for null as well as for a function that is no longer current, so one
        // test covers both. If the scripts lack the default too, the slot becomes null and the
        // callers' "?." makes no call.
        if (slot is not { IsCurrent: true }) slot = Lookup(defaultName);
        return slot;
    }

    /// <summary>
    /// Entry point for each SDK message. Bad JSON is logged, an envelope without a string
    /// "FunctionName" is left silently, and a known name runs its handler inside the catch below.
    /// </summary>
    public virtual void OnPlatformCallBack(string result)
    {
        JsonNode? parsed;
        try
        {
            // Null is parsed as "", which is not valid JSON and so ends in the catch. Past this
            // point result cannot be null, which is what the "!" further down relies on.
            parsed = SdkJson.Parse(result ?? "");
        }
        catch (JsonException e)
        {
            Debug.LogError("SDK callback is not JSON: " + e.Message);
            return;
        }
        if (parsed is not JsonObject json || json["FunctionName"] is not JsonValue nameValue || !nameValue.TryGetValue<string>(out var name)) return;
        // Logging comes before the table lookup so that names without a handler still show up in
        // the log.
        CheckDebugSdkCallBack(name, result!, json);
        if (!_handlers.TryGetValue(name, out var handler)) return;
        // This only reports the bad code; the handler still runs. Handlers that need the code test
        // it themselves and do nothing when it is null.
        if (!s_codeIgnored.Contains(name) && Code(json) == null) Debug.LogError("SDK callback " + name + ": \"ErrorCode\" is not a decimal number");
        try
        {
            // The catch also covers the callbacks and script functions the handler calls, so one
            // of the listed exceptions thrown there is logged as a dropped message. Other
            // exception types pass on to the caller.
            handler(json);
        }
        catch (Exception e) when (e is CallbackDataException or JsonException or InvalidOperationException or FormatException)
        {
            Debug.LogError("SDK callback " + name + " dropped: " + e.Message);
        }
    }

    /// <summary>
    /// Logs one message. Outside release builds neither limit applies; in release builds the rate
    /// limit is tested first and the short form second.
    /// </summary>
    public void CheckDebugSdkCallBack(string eventName, string result, JsonObject jsonResult)
    {
        string? text = null;
        if (BuildManifestUtility.GetBuildManifest().IsReleaseVer)
        {
            if (limitDebugCallEventList.Contains(eventName))
            {
                float now = Time.realtimeSinceStartup;
                // With OnTrimMemory logged at 10.0 s, one at 10.5 s is skipped because 0.5 < 1.0,
                // and one at 11.0 s is logged again. Returning before the time is stored keeps a
                // steady stream from silencing the log for good.
                if (limitDebugTimeDic.TryGetValue(eventName, out var last) && now - last < debugLimitInterValTime) return;
                limitDebugTimeDic[eventName] = now;
            }
            if (briefDebugCallEventList.Contains(eventName)) text = "FunctionName:" + eventName + "ErrorCode:" + CodeText(jsonResult);
        }
        // The short text replaces the message body when one was built; otherwise the body goes
        // through LogSafe.Mask first.
        SDKConstants.Log(SDKConstants.CALLBACK_LOG_TAG, "OnPlatformCallBack===>" + (text ?? LogSafe.Mask(result, jsonResult)));
    }

    // ---- reading the envelope ------------------------------------------------------------------------

    /// <summary>A "Data" or member that is missing or of the wrong kind: the message is dropped with this text.</summary>
    protected sealed class CallbackDataException(string message) : Exception(message);

    /// <summary>
    /// Gives "0" for both "ErrorCode": 0 and "ErrorCode": "0". A missing member and a JSON null
    /// both read as C# null and give "", which Code then turns into null.
    /// </summary>
    static string CodeText(JsonObject json) => json["ErrorCode"] switch
    {
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        JsonNode n => n.ToJsonString(),
        _ => "",
    };

    /// <summary>The "ErrorCode" as a 32-bit decimal number (numbers and numeric texts alike); null when it is neither.</summary>
    protected static int? Code(JsonObject json)
        => int.TryParse(CodeText(json), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var c) ? c : null;

    /// <summary>
    /// Codes go to scripts as culture-independent digits, so -1 is "-1" under any system language.
    /// </summary>
    protected static string Text(int code) => code.ToString(CultureInfo.InvariantCulture);

    /// <summary>The "Data" string itself.</summary>
    protected static string DataText(JsonObject json) => json["Data"] switch
    {
        null => throw new CallbackDataException("\"Data\" is missing"),
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => throw new CallbackDataException("\"Data\" is not a string"),
    };

    /// <summary>The "Data" string read as JSON.</summary>
    protected static JsonNode? Data(JsonObject json) => SdkJson.Parse(DataText(json));

    /// <summary>The "Data" string read as JSON and written back compactly, as the scripts receive it.</summary>
    protected static string DataJson(JsonObject json) => Data(json)?.ToJsonString() ?? "null";

    /// <summary>
    /// Casts or throws; the second argument only names the value in the error text. A null node,
    /// which is how JSON null is read, fails too.
    /// </summary>
    protected static JsonObject Obj(JsonNode? node, string what)
        => node as JsonObject ?? throw new CallbackDataException(what + " is not a JSON object");

    /// <summary>A member's text (strings as they are, other values as JSON, null as ""); a missing member is an error.</summary>
    protected static string Member(JsonNode? node, string member)
    {
        var o = Obj(node, "\"Data\"");
        // TryGetPropertyValue tells a missing member, which is an error, from one present with the
        // value null, which gives "".
        if (!o.TryGetPropertyValue(member, out var v)) throw new CallbackDataException("\"" + member + "\" is missing");
        // Numbers and strings come out alike: {"level": 10} and {"level": "10"} both give "10", so
        // callers can compare with plain text.
        return v switch
        {
            null => "",
            JsonValue s when s.TryGetValue<string>(out var t) => t,
            _ => v.ToJsonString(),
        };
    }

    // ---- start-up ------------------------------------------------------------------------------------

    public virtual void OnInit(JsonObject json)
    {
        // Leaves on a code that is not a number; any number, including a failure code, goes on,
        // because failures are answered as well.
        if (Code(json) is not { } code) return;
        var cb = initCallback;
        if (cb == null)
        {
            SDKConstants.Log(SDKConstants.CALLBACK_LOG_TAG, "OnInit without a waiting start-up callback");
            return;
        }
        // Success. On a Western channel the component receives the addresses before the callback
        // runs, so start-up continues with them in place.
        if (code == 0)
        {
            var sdk = sdkComponent;
            if (sdk != null && sdk.GetIsOuMeiChannel(sdk.GetChannelId()))
            {
                var data = Data(json);
                var cdn = Member(data, "cdn");
                // "a;b" becomes the two addresses "a" and "b". A payload without "cdn" or
                // "server_type" throws before this call, and the start-up callback is then not
                // called for this message.
                sdk.SetSDKInitSdkCallbackforOumei(cdn.Split(';'), 0, Member(data, "server_type"));
            }
            Debug.Log("************************SdKBaseCallBackHandlerSdk Init***************************" + cb.Method.Name);
            cb(true, "SDKBaseCallbackHandler SDK Init Success:" + Text(code));
            return;
        }
        var text = SDKText.Get(9532);
        // Adds the SDK's own detail to the failure text, but not when it is empty or "0". Data
        // "17" appends "[17]"; a Data that is not a string is ignored instead of throwing, so the
        // callback is still answered.
        if (json["Data"] is JsonValue v && v.TryGetValue<string>(out var d) && d.Length > 0 && d != "0") text += "[" + d + "]";
        cb(false, text);
    }

    /// <summary>
    /// Two results are checked in turn: the envelope's code for the SDK call, then the payload's
    /// "status" for the reply carried inside it. A failure of either answers the waiting callback
    /// with false.
    /// </summary>
    public virtual void OnInitHost(JsonObject json)
    {
        if (Code(json) is not { } code) return;
        var cb = initHostCallback;
        if (cb == null)
        {
            SDKConstants.Log(SDKConstants.CALLBACK_LOG_TAG, "OnInitHost without a waiting start-up callback");
            return;
        }
        if (code != 0)
        {
            cb(false, SDKText.Get(9532));
            return;
        }
        var reply = Obj(Data(json), "\"Data\"");
        // ToString gives the bare text for strings and numbers, so status 0 and "0" both count as
        // success; a missing status becomes "" and counts as failure.
        var status = reply["status"]?.ToString() ?? "";
        if (status == "0")
        {
            var data = Obj(reply["data"], "\"data\"");
            // The result is ignored on purpose of a default: a missing or non-numeric port or area
            // leaves 0 in the variable, and the host data is passed on regardless.
            int.TryParse(data["port"]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var port);
            int.TryParse(data["area_id"]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var area);
            // The component gets the host data before the callback reports success, so code
            // continuing from the callback comes after it. A missing "resource_url" is split from
            // "" and yields an array with one empty string, not an empty array.
            sdkComponent?.SetHostInfoFromSdkCallback(data["host"]?.ToString() ?? "", port, (data["resource_url"]?.ToString() ?? "").Split(';'),
                data["server_list"]?.ToJsonString() ?? "", area);
            cb(true, "Common Host Init Success:" + Text(code));
            return;
        }
        var message = reply["message"] is JsonValue m && m.TryGetValue<string>(out var s) ? s : null;
        // "+" binds tighter than "??": a message from the reply is used alone, and only without
        // one is the standard text joined with the status, for example "[3]".
        cb(false, message ?? SDKText.Get(9532) + "[" + status + "]");
    }

    // ---- account -------------------------------------------------------------------------------------

    public virtual void OnInitServerList(JsonObject json)
    {
        // Code returns a nullable number, and null == 0 is false, so an unreadable code is treated
        // like a failure and nothing is called. The handlers below rely on the same comparison.
        if (Code(json) == 0) InitServerlistCallbackByLua?.Call(DataJson(json));
    }

    public virtual void OnInitMyServerList(JsonObject json)
    {
        if (Code(json) == 0) InitMyServerlistCallbackByLua?.Call(DataJson(json));
    }

    public virtual void OnLogin(JsonObject json)
    {
        // Tests for Data first so that a successful login message without a payload is ignored
        // quietly; DataJson would throw and have it logged as dropped.
        if (Code(json) == 0 && json["Data"] != null) loginCallbackByLua?.Call(DataJson(json));
    }

    public virtual void OnHomenetAccount(JsonObject json)
    {
        if (Code(json) != 0) return;
        var data = Data(json);
        // Both members are read before the slot is looked at, so a payload lacking either is
        // reported even when no script waits. The script function gets three arguments, the last
        // one null.
        var gameAccount = Member(data, "gameAccount");
        var loginCode = Member(data, "loginCode");
        homenetAccountCallbackByLua?.Call(gameAccount, loginCode, null);
    }

    public virtual void OnLogout(JsonObject json)
    {
        if (Code(json) == 0) OrDefault(ref logoutCallbackByLua, "login_sys.Logout")?.Call(true);
    }

    public virtual void OnSwitchAccount(JsonObject json)
    {
        // Has the same default as OnLogout: with no function stored for switching, an account
        // switch runs the scripts' logout.
        if (Code(json) == 0) OrDefault(ref switchUserCallbackByLua, "login_sys.Logout")?.Call(true);
    }

    public virtual void OnAccountTransfer(JsonObject json)
    {
    }

    public virtual void OnBindingAccount(JsonObject json)
    {
    }

    public void OnRealNameAuth(JsonObject json) => RealNameFunc(json, realNameAuthCallbackByLua);

    public void OnRealNameCheck(JsonObject json) => RealNameFunc(json, realNameCheckCallbackByLua);

    /// <summary>
    /// Shared by the two real-name answers. There is no default function, so the answer is dropped
    /// without a stored one, and in that case its payload is not parsed either.
    /// </summary>
    public void RealNameFunc(JsonObject json, LuaFunc? func)
    {
        if (Code(json) == 0) func?.Call(DataJson(json));
    }

    public void OnLoginCode(JsonObject json)
    {
        if (Code(json) == 0) OrDefault(ref getWebAccountCodeCallbackByLua, "login_official_website.OnLoginCode")?.Call(DataJson(json));
    }

    public void OnFastLogin(JsonObject json)
    {
        // "is not 0" also holds for null, so an unreadable code leaves here together with the
        // failure codes.
        if (Code(json) is not 0) return;
        _ = Data(json); // must be JSON, though nothing of it is used
        OrDefault(ref fastLoginCallbackByLua, "login_official_website.OnFastLogin")?.Call(Text(0));
    }

    // ---- payment -------------------------------------------------------------------------------------

    public virtual void OnPay(JsonObject json)
    {
        // Failure codes are passed on as well, so the script function has to examine the code.
        // Data is not read, so a payload cannot block the payment answer.
        if (Code(json) is { } code) OrDefault(ref payCallbackByLua, "recharge_point_data.OnPay")?.Call(Text(code));
    }

    public void OnQueryProductsInfo(JsonObject json)
    {
        if (Code(json) == 0) OrDefault(ref monetaryUnitCallbackByLua, "recharge_point_data.SetMonetaryUnitOfTheCurrentRegion")?.Call(DataJson(json));
    }

    /// <summary>
    /// Picks the receiving script function by the payload's "type", then passes the payload and the
    /// code. Codes other than 0 are delivered too.
    /// </summary>
    public virtual void OnGetSdkInfo(JsonObject json)
    {
        if (Code(json) is not { } code) return;
        // Without Data there is no type to choose by, so the stored or default function gets "" in
        // place of the payload.
        if (json["Data"] == null)
        {
            OrDefault(ref getSdkInfoCallbackByLua, "recharge_point_data.OnInitOumeiData")?.Call("", Text(code));
            return;
        }
        var data = Data(json);
        if (data is JsonObject o && o["type"] is JsonValue t && t.TryGetValue<string>(out var type))
        {
            // The choice replaces the slot and stays there. The Lookup cases are resolved anew for
            // each message, which picks up reloaded scripts; the share and customer-service cases
            // use functions stored by requests and may leave the slot null, so nothing is called.
            getSdkInfoCallbackByLua = type switch
            {
                onUploadLog => Lookup("SDKLuaInterface.OnUploadLog"),
                onGetBindReceive => Lookup("email_bind_ui.OnGetBindReceive"),
                onGetProductList => Lookup("recharge_point_data.OnInitOumeiData"),
                onGetVipLevel => Lookup("survey_ui.OnGetSdkInfo"),
                onShareBigLottoSystem or onShareBigLottoFaceBook => shareBigLottoCallbackByLua,
                onVipCustomerService => getVipServiceRedCallbackByLua,
                _ => getSdkInfoCallbackByLua,
            };
        }
        // Code 2 blanks the payload but still passes the code, "2". Otherwise the payload is sent
        // as compact JSON, with "null" for a JSON null.
        getSdkInfoCallbackByLua?.Call(code == 2 ? "" : data?.ToJsonString() ?? "null", Text(code));
    }

    // ---- photos --------------------------------------------------------------------------------------

    public virtual void OnShowPhoneAlbum(JsonObject json) => PhotoAnswer(json, ref PhotoImageUrlBackCall);

    /// <summary>
    /// The slot is passed by reference because PhotoAnswer has to empty the field itself, not a
    /// copy of it.
    /// </summary>
    public virtual void OnShowOriginalPhoneAlbum(JsonObject json) => PhotoAnswer(json, ref OnSelectPhotoBackCall);

    public virtual void OnSelectAvatar(JsonObject json) => PhotoAnswer(json, ref AvatarBackCall);

    // A pending photo request is answered exactly once: with the chosen path, or "" for a failure or a bad answer.
    void PhotoAnswer(JsonObject json, ref Action<string>? pending)
    {
        var cb = pending;
        if (cb == null)
        {
            SDKConstants.Log(SDKConstants.CALLBACK_LOG_TAG, "Photo answer without a waiting request");
            return;
        }
        // Emptied before the call, so the callback can store a new request without losing it
        // afterwards, and a repeated answer finds nothing waiting.
        pending = null;
        string path = "";
        if (Code(json) == 0)
        {
            try
            {
                // Caught here and not in OnPlatformCallBack, because the waiting request must
                // still be answered; the path then stays "".
                path = Member(Data(json), "path");
            }
            catch (Exception e) when (e is CallbackDataException or JsonException)
            {
                Debug.LogError("SDK photo answer unreadable, answered with no picture: " + e.Message);
            }
        }
        cb(path);
    }

    public void OnScanPhoto(JsonObject json)
    {
        if (Code(json) is not { } code) return;
        // One argument carries either outcome: the payload's JSON on code 0, otherwise the code's
        // digits, such as "-3".
        var arg = code == 0 ? DataJson(json) : Text(code);
        OrDefault(ref getSdkFaceInfoCallbackByLua, "knead_face_view.OnScanPhoto")?.Call(arg);
    }

    public void OnScreenCapture(JsonObject json)
    {
        if (Code(json) != 0) return;
        // Looked up for each capture, so whatever was in the slot before is overwritten, with null
        // if the scripts lack the function.
        screenCaptureCallbackByLua = Lookup("SDKLuaInterface.OnScreenCapture");
        screenCaptureCallbackByLua?.Call();
    }

    // ---- device and permissions ----------------------------------------------------------------------

    public virtual void OnUpdateDeviceInfo(JsonObject json)
    {
        // Passes the Data string on as it came, without parsing it here.
        if (Code(json) == 0) HardwareInfo.TwUpdateInfo(DataText(json));
    }

    public virtual void OnActivePermissions(JsonObject json)
    {
        if (Code(json) == 0) activePermissionsCallbackByLua?.Call();
    }

    // the permissions of a check, the name the scripts get, and the log texts when granted and when missing
    static readonly (string member, string luaName, string granted, string missing)[] s_checked =
    {
        ("RECORD_AUDIO", "RECORD_AUDIO", "权限相关追踪日志，RECORD_AUDIO权限已申请", "权限相关追踪日志，没有RECORD_AUDIO权限，开始申请"),
        ("CAMERA", "Camera", "权限相关追踪日志，Camera权限已申请", "权限相关追踪日志，没有Camera权限，开始申请"),
        ("WRITE_EXTERNAL_STORAGE", "WRITE_EXTERNAL_STORAGE", "权限相关追踪日志，WRITE_EXTERNAL_STORAGE权限已申请", "权限相关追踪日志，没有WRITE_EXTERNAL_STORAGE权限，开始申请"),
    };

    // the permissions of a request, with the log texts when allowed and when refused
    static readonly (string member, string allowed, string refused)[] s_requested =
    {
        ("RECORD_AUDIO", "权限相关追踪日志，允许语音权限", "权限相关追踪日志，拒绝语音权限"),
        ("Camera", "权限相关追踪日志，允许相机权限", "权限相关追踪日志，拒绝相机权限"),
    };

    /// <summary>
    /// Each known permission in the payload is answered separately. {"RECORD_AUDIO": "0", "CAMERA":
    /// "-1"} calls the success function once and then the fail function with "Camera".
    /// </summary>
    public virtual void OnCheckPermission(JsonObject json)
    {
        Debug.Log("权限相关追踪日志，请求平台检查是否拥有权限SDK回包 OnCheckPermission");
        if (Code(json) != 0) return;
        Debug.Log("权限相关追踪日志，请求平台CheckPermission SDK回包正常 ");
        var data = Obj(Data(json), "\"Data\"");
        foreach (var (member, luaName, granted, missing) in s_checked)
        {
            // An absent permission was not part of the answer and is skipped; without this test
            // Member would throw and the rest would be lost.
            if (!data.ContainsKey(member)) continue;
            // Only "0" (granted) and "-1" (missing) lead to a call; other values are passed over.
            switch (Member(data, member))
            {
                case "0":
                    Debug.Log(granted);
                    checkPermissionSuccessCallbackByLua?.Call();
                    break;
                case "-1":
                    Debug.Log(missing);
                    checkPermissionFailCallbackByLua?.Call(luaName);
                    break;
            }
        }
    }

    /// <summary>
    /// Code 0 carries a result per permission, code 1 means the system will no longer ask, and
    /// other codes have no effect.
    /// </summary>
    public virtual void OnAskPermission(JsonObject json)
    {
        Debug.Log("权限相关追踪日志，请求平台获取权限SDK回包");
        if (Code(json) is not { } code) return;
        if (code == 0)
        {
            Debug.Log("权限相关追踪日志，请求平台获取权限SDK回包正常");
            var data = Obj(Data(json), "\"Data\"");
            foreach (var (member, allowed, refused) in s_requested)
            {
                if (!data.ContainsKey(member)) continue;
                var value = Member(data, member);
                // A granted permission is only logged. A refusal is logged and reported only when
                // a refusal function is stored, once for each refused permission.
                if (value == "0") Debug.Log(allowed);
                else if (value == "-1" && RequestPermissionRefuseCallbackByLua is { } refuse)
                {
                    Debug.Log(refused);
                    refuse.Call();
                }
            }
        }
        if (code == 1 && RequestPermissionNoLongerAskCallbackByLua is { } noLongerAsk)
        {
            Debug.Log("权限相关追踪日志，不在询问 ");
            noLongerAsk.Call();
        }
    }

    // ---- system events -------------------------------------------------------------------------------

    public void OnTrimMemory(JsonObject json)
    {
        // The level is compared as text, so a number and a string both work; other levels do
        // nothing, and a missing level drops the message as an error.
        if (Code(json) != 0) return;
        // the Android trim levels for memory running low (10) and running critical (15)
        if (Member(Data(json), "level") is "10" or "15") Messenger.Broadcast("MSG_LOW_MEMORY_WARNING");
    }

    /// <summary>
    /// Takes no code or payload into account: the arrival of the message is itself the warning, and
    /// it ends in the same broadcast as the trim levels.
    /// </summary>
    public void OnLowMemory(JsonObject json) => Messenger.Broadcast("MSG_LOW_MEMORY_WARNING");

    public void OnConfigurationChanged(JsonObject json)
    {
        if (Code(json) != 0) return;
        var text = DataText(json);
        // The same unparsed text goes out twice, through Messenger and then through LuaNotifier,
        // so keep the two event names equal.
        Messenger.Broadcast("MSG_CONFIGURATION_CHANGED", text);
        LuaNotifier.Instance.dispatchCmd("MSG_CONFIGURATION_CHANGED", text);
    }

    /// <summary>
    /// Hands over the whole envelope, not just its Data, and leaves reading it to the cache.
    /// </summary>
    public void OnConfigOpeInfo(JsonObject json) => PlaformSetDataCache.Instance.SetCaCheData(json);

    public void OnSendSdkInfoToClient(JsonObject json)
    {
        // Any numeric code is forwarded along with the payload, which must be present and valid
        // JSON or the message is dropped.
        if (Code(json) is not { } code) return;
        var data = DataJson(json);
        OrDefault(ref getCallbackByLua, "SDKLuaInterface.OnSendSdkInfoToClientLua")?.Call(data, Text(code));
    }
}

/// <summary>The SDK layer's failure texts: the localisation table's text of an id followed by its code tag ("…[C9532]").</summary>
public static class SDKText
{
    public static string Get(int id) => LocalizationMgr.GetLocalizedStrWithCodeByID(id);
}

/// <summary>JSON from the platform and the gateway. A repeated member name is refused while parsing, like any other
/// malformed text, rather than failing later when the member is read.</summary>
public static class SdkJson
{
    static readonly JsonDocumentOptions s_strict = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// Throws JsonException on empty or malformed text and returns null for the JSON text "null",
    /// so callers must handle both. Data strings are parsed separately from their envelope, so a
    /// repeated name inside one only shows up when Data is called.
    /// </summary>
    public static JsonNode? Parse(string text) => JsonNode.Parse(text, null, s_strict);
}
